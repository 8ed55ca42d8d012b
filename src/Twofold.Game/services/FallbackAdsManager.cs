using Twofold.Runtime;

namespace Twofold.Game.Services;

/// <summary>
/// The second source of videos, for when the primary one has nothing loaded: the placement
/// "rewardedVideo", or else the service's default placement. Any of its ads watched to the end
/// raises <see cref="onReceiveRewardEvent"/>.
/// </summary>
public sealed class FallbackAdsManager : Component, IFallbackAdsListener
{
    public string gameId = "";
    public string myPlacementId = "rewardedVideo";
    public bool testMode;
    public GameEvent onReceiveRewardEvent = new();

    IFallbackAdsService? _service;

    /// <summary>Set by the scene before the first frame: the service and this build's game identifier.</summary>
    public void Configure(IFallbackAdsService _service, string _gameId)
    {
        this._service = _service;
        gameId = _gameId;
    }

    protected override void Start()
    {
        if (_service == null) return;
        _service.AddListener(this);
        _service.Initialize(gameId, testMode);
    }

    protected override void OnDestroy() => _service?.RemoveListener(this);

    public bool IsLoadedReward() => _service != null && _service.IsReady(myPlacementId);

    public bool IsLoadedInterstitial() => _service != null && _service.IsReady();

    public void ShowRewardedVideo()
    {
        if (IsLoadedReward()) _service!.Show(myPlacementId);
        else Scene.Log.Info("Rewarded video is not ready at the moment! Please try again later!");
    }

    public bool ShowInterstitialAd()
    {
        if (!IsLoadedInterstitial()) return false;
        _service!.Show();
        return true;
    }

    public void OnAdsReady(string _placementId) { }

    public void OnAdsError(string _message) { }

    public void OnAdsStarted(string _placementId) { }

    public void OnAdsFinished(string _placementId, AdShowResult _result)
    {
        // Whatever the placement: an ad watched to the end earns the reward.
        switch (_result)
        {
            case AdShowResult.Failed:
                Scene.Log.Warning("The ad did not finish due to an error.");
                break;
            case AdShowResult.Finished:
                onReceiveRewardEvent.Invoke();
                break;
            case AdShowResult.Skipped:
                break;
        }
    }
}
