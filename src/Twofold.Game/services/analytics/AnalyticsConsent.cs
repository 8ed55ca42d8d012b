using Twofold.Runtime;

namespace Twofold.Game.Services.Analytics;

/// <summary>
/// Whether the player agreed to share play data, and the random id their events carry. Both live in
/// the store; nothing is written before the player answers, so runs that were never asked stay as they were.
/// </summary>
public sealed class AnalyticsConsent
{
    public const string keyConsent = "analyticsConsent";
    public const string keyInstallId = "analyticsInstallId";
    readonly KeyValueStore _store;

    public AnalyticsConsent(KeyValueStore _store) { this._store = _store; }

    /// <summary>The player has answered the question, one way or the other.</summary>
    public bool Answered => _store.HasKey(keyConsent);
    public bool Agreed => _store.GetInt(keyConsent, 0) == 1 && DeviceIdentity.IsInstallId(InstallId);
    /// <summary>Unrelated to the leaderboard's device identity, and to the player's name or machine.</summary>
    public string InstallId => _store.GetString(keyInstallId, "");

    public void Agree()
    {
        _store.SetInt(keyConsent, 1);
        if (!DeviceIdentity.IsInstallId(InstallId)) _store.SetString(keyInstallId, NewId());
        _store.Save();
    }

    /// <summary>No, and no id kept either: a later yes starts as a new install.</summary>
    public void Decline()
    {
        _store.SetInt(keyConsent, 0);
        _store.DeleteKey(keyInstallId);
        _store.Save();
    }

    public void ResetInstallId()
    {
        if (!Agreed) return;
        _store.SetString(keyInstallId, NewId());
        _store.Save();
    }

    static string NewId() => Guid.NewGuid().ToString("D");
}
