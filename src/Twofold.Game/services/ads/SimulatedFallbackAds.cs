using System.Globalization;

namespace Twofold.Game.Services.Ads;

/// <summary>
/// The second ads service on the desktop: after initialisation it keeps each placement filled by
/// itself, at the loop's latency and fill rate, and plays a shown placement on the video card.
/// </summary>
public sealed class SimulatedFallbackAds : IFallbackAdsService
{
    public const string defaultPlacementId = "video";

    readonly AdNetworkLoop _loop;
    readonly VideoCard? _card;
    readonly List<IFallbackAdsListener> _listeners = new();
    readonly Dictionary<string, bool> _ready = new();
    readonly string[] _placements;

    /// <summary>Real seconds before a placement that found no ad tries again.</summary>
    public float retrySeconds = 10f;

    public SimulatedFallbackAds(AdNetworkLoop _loop, VideoCard? _card, IEnumerable<string> _placements)
    {
        this._loop = _loop;
        this._card = _card;
        this._placements = _placements.Prepend(defaultPlacementId).Distinct().ToArray();
    }

    public bool Initialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    public void AddListener(IFallbackAdsListener _listener)
    {
        if (!_listeners.Contains(_listener)) _listeners.Add(_listener);
    }

    public void RemoveListener(IFallbackAdsListener _listener) => _listeners.Remove(_listener);

    public void Initialize(string _gameId, bool _testMode)
    {
        if (Initialized) return;
        Initialized = true;
        GameId = _gameId;
        TestMode = _testMode;
        if (!IsGameId(_gameId))
        {
            Notify(_l => _l.OnAdsError("Initialisation failed: invalid game id '" + _gameId + "'"));
            return;
        }
        foreach (var p in _placements) Fill(p);
    }

    public bool IsReady(string? _placementId = null) =>
        _ready.TryGetValue(_placementId ?? defaultPlacementId, out var ready) && ready;

    public void Show(string? _placementId = null)
    {
        var placement = _placementId ?? defaultPlacementId;
        if (!IsReady(placement))
        {
            Notify(_l => _l.OnAdsError("Placement '" + placement + "' is not ready"));
            Notify(_l => _l.OnAdsFinished(placement, AdShowResult.Failed));
            return;
        }
        if (_card == null || !_card.Play("Partner video", () => Ended(placement, AdShowResult.Finished), () => Ended(placement, AdShowResult.Skipped)))
        {
            Notify(_l => _l.OnAdsError(_card == null ? "No screen to show the ad on" : "Another ad is showing"));
            Notify(_l => _l.OnAdsFinished(placement, AdShowResult.Failed));
            return;
        }
        _ready[placement] = false;
        Notify(_l => _l.OnAdsStarted(placement));
    }

    void Ended(string _placement, AdShowResult _result)
    {
        _loop.Post(() =>
        {
            NotifyNow(_l => _l.OnAdsFinished(_placement, _result));
            _card?.Delivered();
        });
        // The service refills what was shown, as it does after every ad.
        Fill(_placement);
    }

    void Fill(string _placement)
    {
        _ready[_placement] = false;
        _loop.PostAfter(_loop.latency, () =>
        {
            if (_loop.DrawFill())
            {
                _ready[_placement] = true;
                NotifyNow(_l => _l.OnAdsReady(_placement));
                return;
            }
            NotifyNow(_l => _l.OnAdsError(_loop.NoFillMessage + " for placement '" + _placement + "'"));
            // With ads off there is nothing to come back for.
            if (_loop.adsEnabled) _loop.PostAfter(retrySeconds, () => Fill(_placement));
        });
    }

    static bool IsGameId(string _id) =>
        _id.Length == 7 && long.TryParse(_id, NumberStyles.None, CultureInfo.InvariantCulture, out _);

    void Notify(Action<IFallbackAdsListener> _call) => _loop.Post(() => NotifyNow(_call));

    void NotifyNow(Action<IFallbackAdsListener> _call)
    {
        // A listener may leave while hearing the news.
        foreach (var l in _listeners.ToArray()) _call(l);
    }
}
