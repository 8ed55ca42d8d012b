/*
 * Plays the fallback ads service for a test that acts as the network. Requests from the code under
 * test are written to plain lists and start nothing, so readiness comes from the ready set and
 * events come from the Raise methods. A raised event reaches the registered listeners before the
 * Raise call returns, in the order they were added.
 */
namespace Twofold.Game.Tests;

/// <summary>A second ads service whose readiness and notifications the test sets by hand.</summary>
public sealed class ScriptedFallbackAds : IFallbackAdsService
{
    public const string defaultPlacement = "video";

    public readonly List<string> calls = new();
    public readonly List<IFallbackAdsListener> listeners = new();
    public readonly HashSet<string> ready = new();
    public readonly List<string> shown = new();

    public void AddListener(IFallbackAdsListener _listener) { calls.Add("AddListener"); listeners.Add(_listener); }
    public void RemoveListener(IFallbackAdsListener _listener) { calls.Add("RemoveListener"); listeners.Remove(_listener); }
    public void Initialize(string _gameId, bool _testMode) => calls.Add("Initialize " + _gameId + " " + _testMode);
    public bool IsReady(string? _placementId = null) => ready.Contains(_placementId ?? defaultPlacement);
    /// <summary>
    /// Recorded even when the placement is not ready, and no event follows.
    /// </summary>
    public void Show(string? _placementId = null) => shown.Add(_placementId ?? defaultPlacement);

    public void RaiseFinished(string _placement, AdShowResult _result)
    {
        // Walks a copy, so a listener may remove itself while it handles the event.
        foreach (var l in listeners.ToArray()) l.OnAdsFinished(_placement, _result);
    }

    public void RaiseReady(string _placement) { foreach (var l in listeners.ToArray()) l.OnAdsReady(_placement); }
    public void RaiseError(string _message) { foreach (var l in listeners.ToArray()) l.OnAdsError(_message); }
    public void RaiseStarted(string _placement) { foreach (var l in listeners.ToArray()) l.OnAdsStarted(_placement); }
}
