/*
 * Drives a banner, an interstitial and a rewarded video through one ads service. Configure has to
 * supply the service and unit ids before Init makes the first requests; Start only replaces the
 * reward event and initializes the service. After that the ads' own events keep things going: a
 * failed interstitial or rewarded load starts a timed wait that ends in a new request, and a
 * closed rewarded video pays out and requests its successor. A failed banner is only logged. The
 * flag _canEarnReward carries the result from the earned event to the closed event.
 */
using System.Collections;
using System.Globalization;
using Twofold.Runtime;

namespace Twofold.Game.Services;

/// <summary>
/// The primary source of rewarded videos: keeps one loaded, shows it on request and raises
/// <see cref="onReceiveRewardEvent"/> when a video closes after earning its reward. It also requests
/// a banner and an interstitial at start, which the game never displays itself.
/// </summary>
public sealed class AdManager : Component, IGameAds
{
    public const float interstitialRetrySeconds = 8f;
    public const float rewardedRetrySeconds = 15f;

    public IBannerView? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd;
    public GameEvent onReceiveRewardEvent = new();
    public bool isTestAds;
    string _bannerAdsId = "";
    string _interstitialId = "";
    string _videoRewardId = "";
    /// <summary>
    /// True from the moment the current video earns its reward until the next rewarded ad is
    /// created.
    /// </summary>
    bool _canEarnReward;

    /// <summary>
    /// Used in place of the production ids while isTestAds is set.
    /// </summary>
    AdUnitIds _testUnits = AdUnitIds.none;
    IMobileAdsService? _service;
    /// <summary>
    /// The pending retry, kept so that a further failure can cancel it; null when no wait is
    /// running.
    /// </summary>
    Routine? _waitToLoadInterstitial;
    Routine? _waitToLoadRewardedVideo;

    /// <summary>Set by the scene before the first frame: the service and the ad units of this build.</summary>
    public void Configure(IMobileAdsService _service, AdUnitIds _production, AdUnitIds _test)
    {
        this._service = _service;
        _bannerAdsId = _production.Banner;
        _interstitialId = _production.Interstitial;
        _videoRewardId = _production.Rewarded;
        _testUnits = _test;
    }

    public bool CanEarnReward => _canEarnReward;

    protected override void Start()
    {
        // Swaps in a fresh event, so a listener has to be added after Start: one added earlier
        // stays on the discarded object.
        onReceiveRewardEvent = new GameEvent();
        // Nothing waits for the service to be ready: requests made before that simply queue up in it.
        _service?.Initialize(_ => { });
    }

    public void Init()
    {
        // Without a service nothing is requested, and the request methods below rely on this check
        // when they use _service unguarded.
        if (_service == null) return;
        RequestBanner();
        RequestInterstitial();
        CreateAndLoadRewardedAd();
    }

    public void HideBanner() => bannerView?.Hide();

    public bool IsVideoRewardLoaded() => rewardedAd != null && rewardedAd.IsLoaded();

    /// <summary>
    /// True means only that the show was requested; the reward is reported later through the event,
    /// once the video closes. False leaves the caller free to try another source.
    /// </summary>
    public bool ShowVideo()
    {
        if (!IsVideoRewardLoaded()) return false;
        rewardedAd!.Show();
        return true;
    }

    /// <summary>
    /// The flag is read at each request, so changing isTestAds affects the next ad created and not
    /// one already loaded.
    /// </summary>
    string BannerUnit => isTestAds ? _testUnits.Banner : _bannerAdsId;
    string InterstitialUnit => isTestAds ? _testUnits.Interstitial : _interstitialId;
    string RewardedUnit => isTestAds ? _testUnits.Rewarded : _videoRewardId;

    void RequestBanner()
    {
        bannerView = _service!.CreateBanner(BannerUnit, AdSize.SmartBanner, AdPosition.Bottom);
        bannerView.Loaded += HandleOnBannerAdLoaded;
        bannerView.FailedToLoad += HandleOnBannerAdFailedToLoad;
        bannerView.Opening += HandleOnBannerAdOpened;
        bannerView.Closed += HandleOnBannerAdClosed;
        bannerView.LeavingApplication += HandleOnBannerAdLeavingApplication;
        bannerView.LoadAd(AdRequest.Plain());
    }

    void RequestInterstitial()
    {
        interstitial = _service!.CreateInterstitial(InterstitialUnit);
        interstitial.Loaded += HandleOnInterstitialAdLoaded;
        interstitial.FailedToLoad += HandleOnInterstitialAdFailedToLoad;
        interstitial.LoadAd(AdRequest.Plain());
    }

    void CreateAndLoadRewardedAd()
    {
        // Each ad starts unearned; without this reset, a reward earned on one video would also pay
        // out when the next was closed early.
        _canEarnReward = false;
        rewardedAd = _service!.CreateRewardedAd(RewardedUnit);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.UserEarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(AdRequest.Plain());
    }

    IEnumerator WaitToLoadInterstitial()
    {
        yield return new WaitForSeconds(interstitialRetrySeconds);
        // Cleared before the request: should that fail during the call, the handler stores a new
        // wait here, which clearing afterwards would wipe out.
        _waitToLoadInterstitial = null;
        RequestInterstitial();
    }

    IEnumerator WaitToLoadRewardedVideo()
    {
        yield return new WaitForSeconds(rewardedRetrySeconds);
        _waitToLoadRewardedVideo = null;
        CreateAndLoadRewardedAd();
    }

    // Banner ---------------------------------------------------------------------------------

    void HandleOnBannerAdLoaded() => Scene.Log.Info("HandleOnBannerAdLoaded event received");

    void HandleOnBannerAdFailedToLoad(string _message) =>
        Scene.Log.Info("HandleFailedToReceiveAd event received with message: " + _message);

    void HandleOnBannerAdOpened() => Scene.Log.Info("HandleAdOpened event received");

    void HandleOnBannerAdClosed() => Scene.Log.Info("HandleAdClosed event received");

    void HandleOnBannerAdLeavingApplication() => Scene.Log.Info("HandleAdLeavingApplication event received");

    // Interstitial ---------------------------------------------------------------------------

    void HandleOnInterstitialAdLoaded() => Scene.Log.Info("HandleAdLoaded event received");

    void HandleOnInterstitialAdFailedToLoad(string _message)
    {
        // Restarted on every failure, so the wait always runs from the latest one.
        StopCoroutine(_waitToLoadInterstitial);
        _waitToLoadInterstitial = StartCoroutine(WaitToLoadInterstitial());
        Scene.Log.Info("HandleFailedToReceiveAd event received with message: " + _message);
    }

    // Rewarded video -------------------------------------------------------------------------

    void HandleRewardedAdLoaded() => Scene.Log.Info("HandleRewardedAdLoaded event received");

    void HandleRewardedAdFailedToLoad(string _message)
    {
        // Leaves at most one retry pending: a failure at 100 s plans a request for 115 s, and
        // another at 110 s moves it to 125 s.
        StopCoroutine(_waitToLoadRewardedVideo);
        _waitToLoadRewardedVideo = StartCoroutine(WaitToLoadRewardedVideo());
        Scene.Log.Info("HandleRewardedAdFailedToLoad event received with message: " + _message);
    }

    void HandleRewardedAdOpening() => Scene.Log.Info("HandleRewardedAdOpening event received");

    void HandleRewardedAdFailedToShow(string _message) =>
        Scene.Log.Info("HandleRewardedAdFailedToShow event received with message: " + _message);

    void HandleUserEarnedReward(AdReward _reward)
    {
        // Only noted here; the payout waits for the closed event, so listeners run after the video
        // is gone.
        _canEarnReward = true;
        Scene.Log.Info("HandleRewardedAdRewarded event received for " + _reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + _reward.Type);
    }

    void HandleRewardedAdClosed()
    {
        Scene.Log.Info("HandleRewardedAdClosed event received");
        // Has to come before the new ad is created, since that resets the flag. A video closed
        // without earning skips the event but is still replaced.
        if (_canEarnReward) onReceiveRewardEvent.Invoke();
        CreateAndLoadRewardedAd();
    }
}
