namespace Twofold.Game.Services.Ads;

/// <summary>
/// The operations the game uses of the second ads service. It manages its placements itself; the
/// listeners hear of them on the game thread, inside the frame loop.
/// </summary>
public interface IFallbackAdsService
{
    void AddListener(IFallbackAdsListener _listener);
    void RemoveListener(IFallbackAdsListener _listener);
    void Initialize(string _gameId, bool _testMode);
    /// <summary>Null asks about the default placement.</summary>
    bool IsReady(string? _placementId = null);
    /// <summary>Null shows the default placement.</summary>
    void Show(string? _placementId = null);
}

/// <summary>What the second ads service tells its listeners, in this order of declaration.</summary>
public interface IFallbackAdsListener
{
    void OnAdsReady(string _placementId);
    void OnAdsError(string _message);
    void OnAdsStarted(string _placementId);
    void OnAdsFinished(string _placementId, AdShowResult _result);
}

public enum AdShowResult { Failed = 0, Skipped = 1, Finished = 2 }
