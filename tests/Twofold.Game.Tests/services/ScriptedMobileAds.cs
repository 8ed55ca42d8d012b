/*
 * Acts as a primary ad service under the test's control. The Create methods log the request, keep
 * the new ad in a list and return it; the test then fetches it through LastBanner,
 * LastInterstitial or LastRewarded and calls its Raise methods to play the network's part. Load
 * and show calls are counted and raise no event, so an answer comes when the test sends it,
 * synchronously on the calling thread.
 */
namespace Twofold.Game.Tests;

/// <summary>
/// A primary ads service whose notifications the test raises by hand, between frames, as the game
/// thread would receive them. It remembers what the manager asked of it.
/// </summary>
public sealed class ScriptedMobileAds : IMobileAdsService
{
    /// <summary>
    /// Grows in call order across the ad kinds, so a test can check both what was asked and in
    /// which sequence. Loads and shows are not listed here but counted on the ad itself.
    /// </summary>
    public readonly List<string> calls = new();
    public readonly List<Banner> banners = new();
    public readonly List<Interstitial> interstitials = new();
    public readonly List<Rewarded> rewardeds = new();
    public Action<AdsInitStatus>? initCallback;

    /// <summary>
    /// Throws when no banner has been created yet, so a missing CreateBanner call fails the test at
    /// once.
    /// </summary>
    public Banner LastBanner => banners[^1];
    public Interstitial LastInterstitial => interstitials[^1];
    public Rewarded LastRewarded => rewardeds[^1];

    public void Initialize(Action<AdsInitStatus> _onComplete)
    {
        calls.Add("Initialize");
        // Kept, not invoked: initialisation stays pending until the test calls it. A second
        // Initialize replaces the callback.
        initCallback = _onComplete;
    }

    public IBannerView CreateBanner(string _adUnitId, AdSize _size, AdPosition _position)
    {
        calls.Add("CreateBanner " + _adUnitId + " " + _size + " " + _position);
        var b = new Banner(_adUnitId);
        banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string _adUnitId)
    {
        calls.Add("CreateInterstitial " + _adUnitId);
        var i = new Interstitial(_adUnitId);
        interstitials.Add(i);
        return i;
    }

    public IRewardedAd CreateRewardedAd(string _adUnitId)
    {
        calls.Add("CreateRewardedAd " + _adUnitId);
        var r = new Rewarded(_adUnitId);
        rewardeds.Add(r);
        return r;
    }

    public sealed class Banner(string _adUnitId) : IBannerView
    {
        public readonly string adUnitId = _adUnitId;
        public int loadCount;
        public int hideCount;
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;
        public event Action? LeavingApplication;
        public void LoadAd(AdRequest _request) => loadCount++;
        public void Hide() => hideCount++;
        public void RaiseLoaded() => Loaded?.Invoke();
        public void RaiseFailedToLoad(string _message) => FailedToLoad?.Invoke(_message);
        public void RaiseOpening() => Opening?.Invoke();
        public void RaiseClosed() => Closed?.Invoke();
        public void RaiseLeavingApplication() => LeavingApplication?.Invoke();
    }

    public sealed class Interstitial(string _adUnitId) : IInterstitialAd
    {
        public readonly string adUnitId = _adUnitId;
        public int loadCount;
        /// <summary>
        /// Public, so a test can also set it without raising Loaded. RaiseFailedToLoad leaves it as
        /// it is.
        /// </summary>
        public bool loaded;
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public void LoadAd(AdRequest _request) => loadCount++;
        public bool IsLoaded() => loaded;
        public void RaiseLoaded() { loaded = true; Loaded?.Invoke(); }
        public void RaiseFailedToLoad(string _message) => FailedToLoad?.Invoke(_message);
    }

    public sealed class Rewarded(string _adUnitId) : IRewardedAd
    {
        public readonly string adUnitId = _adUnitId;
        public int loadCount;
        public int showCount;
        public bool loaded;
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action<string>? FailedToShow;
        public event Action<AdReward>? UserEarnedReward;
        public event Action? Closed;
        public void LoadAd(AdRequest _request) => loadCount++;
        public bool IsLoaded() => loaded;
        /// <summary>
        /// Leaves loaded true and raises nothing; opening, reward and close are raised by the test,
        /// in whatever order it wants to try.
        /// </summary>
        public void Show() => showCount++;
        /// <summary>
        /// The flag is set before the event, so a handler that asks IsLoaded gets true.
        /// </summary>
        public void RaiseLoaded() { loaded = true; Loaded?.Invoke(); }
        public void RaiseFailedToLoad(string _message) => FailedToLoad?.Invoke(_message);
        public void RaiseOpening() => Opening?.Invoke();
        public void RaiseFailedToShow(string _message) => FailedToShow?.Invoke(_message);
        public void RaiseEarned(double _amount, string _type) => UserEarnedReward?.Invoke(new AdReward(_amount, _type));
        /// <summary>
        /// Cleared before the event, so a handler that runs on close already sees the ad as used
        /// up.
        /// </summary>
        public void RaiseClosed() { loaded = false; Closed?.Invoke(); }
    }
}
