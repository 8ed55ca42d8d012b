namespace Twofold.Game.Services.Ads;

/// <summary>
/// The primary ads service on the desktop: loads answer after the loop's latency and find an ad at
/// its fill rate; a rewarded video plays on the video card and earns its reward only when watched to the end.
/// </summary>
public sealed class SimulatedMobileAds : IMobileAdsService
{
    readonly AdNetworkLoop _loop;
    readonly VideoCard? _card;

    public SimulatedMobileAds(AdNetworkLoop _loop, VideoCard? _card)
    {
        this._loop = _loop;
        this._card = _card;
    }

    public AdReward reward = new(1, "Reward");
    public bool Initialized { get; private set; }

    public void Initialize(Action<AdsInitStatus> _onComplete)
    {
        Initialized = true;
        var status = _loop.adsEnabled ? new AdsInitStatus(true, "Ready") : new AdsInitStatus(false, _loop.NoFillMessage);
        _loop.Post(() => _onComplete(status));
    }

    public IBannerView CreateBanner(string _adUnitId, AdSize _size, AdPosition _position) => new Banner(_loop, _adUnitId);
    public IInterstitialAd CreateInterstitial(string _adUnitId) => new Interstitial(_loop, _adUnitId);
    public IRewardedAd CreateRewardedAd(string _adUnitId) => new Rewarded(this, _adUnitId);

    enum LoadState { Idle, Loading, Loaded, Failed, Showing, Used }

    /// <summary>A load answered later through the loop: the ad found, or the reason it was not.</summary>
    static void Load(AdNetworkLoop _loop, Action<LoadState> _setState, Action _loaded, Action<string> _failed)
    {
        _setState(LoadState.Loading);
        _loop.PostAfter(_loop.latency, () =>
        {
            if (_loop.DrawFill())
            {
                _setState(LoadState.Loaded);
                _loaded();
            }
            else
            {
                _setState(LoadState.Failed);
                _failed(_loop.NoFillMessage);
            }
        });
    }

    /// <summary>Loads like the others; the desktop never draws it, it only remembers being hidden.</summary>
    sealed class Banner(AdNetworkLoop _loop, string _adUnitId) : IBannerView
    {
        LoadState _state;
        public string AdUnitId => _adUnitId;
        public bool IsHidden { get; private set; }
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        // Nobody can tap a banner that is never drawn: these never fire.
        public event Action? Opening { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action? LeavingApplication { add { } remove { } }

        public void LoadAd(AdRequest _request) =>
            Load(_loop, _s => _state = _s, () => Loaded?.Invoke(), _m => FailedToLoad?.Invoke(_m));

        public void Hide() => IsHidden = true;
    }

    sealed class Interstitial(AdNetworkLoop _loop, string _adUnitId) : IInterstitialAd
    {
        LoadState _state;
        public string AdUnitId => _adUnitId;
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;

        public void LoadAd(AdRequest _request) =>
            Load(_loop, _s => _state = _s, () => Loaded?.Invoke(), _m => FailedToLoad?.Invoke(_m));

        public bool IsLoaded() => _state == LoadState.Loaded;
    }

    sealed class Rewarded(SimulatedMobileAds _service, string _adUnitId) : IRewardedAd
    {
        LoadState _state;
        public string AdUnitId => _adUnitId;
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action<string>? FailedToShow;
        public event Action<AdReward>? UserEarnedReward;
        public event Action? Closed;

        AdNetworkLoop Loop => _service._loop;

        public void LoadAd(AdRequest _request)
        {
            // An ad that is showing or already shown is done with; the next one is a new object.
            if (_state is LoadState.Showing or LoadState.Used) return;
            Load(Loop, _s => _state = _s, () => Loaded?.Invoke(), _m => FailedToLoad?.Invoke(_m));
        }

        public bool IsLoaded() => _state == LoadState.Loaded;

        public void Show()
        {
            if (_state != LoadState.Loaded)
            {
                Loop.Post(() => FailedToShow?.Invoke("The ad is not loaded"));
                return;
            }
            var card = _service._card;
            if (card == null || !card.Play("Rewarded video", Watched, ClosedEarly))
            {
                Loop.Post(() => FailedToShow?.Invoke(card == null ? "No screen to show the ad on" : "Another ad is showing"));
                return;
            }
            _state = LoadState.Showing;
            Loop.Post(() => Opening?.Invoke());
        }

        void Watched()
        {
            _state = LoadState.Used;
            var reward = _service.reward;
            Loop.Post(() => UserEarnedReward?.Invoke(reward));
            Loop.Post(() =>
            {
                Closed?.Invoke();
                _service._card?.Delivered();
            });
        }

        void ClosedEarly()
        {
            _state = LoadState.Used;
            Loop.Post(() =>
            {
                Closed?.Invoke();
                _service._card?.Delivered();
            });
        }
    }
}
