namespace Twofold.Game.Services.Ads;

/// <summary>
/// The operations the game uses of the primary ads service. Notifications of the objects it creates
/// are raised on the game thread, inside the frame loop, never from within the call that caused them.
/// </summary>
public interface IMobileAdsService
{
    void Initialize(Action<AdsInitStatus> _onComplete);
    IBannerView CreateBanner(string _adUnitId, AdSize _size, AdPosition _position);
    IInterstitialAd CreateInterstitial(string _adUnitId);
    IRewardedAd CreateRewardedAd(string _adUnitId);
}

public interface IBannerView
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? LeavingApplication;
    void LoadAd(AdRequest _request);
    void Hide();
}

public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    void LoadAd(AdRequest _request);
    bool IsLoaded();
}

public interface IRewardedAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action<string>? FailedToShow;
    event Action<AdReward>? UserEarnedReward;
    event Action? Closed;
    void LoadAd(AdRequest _request);
    bool IsLoaded();
    void Show();
}

/// <summary>A load request. The game sends only plain ones: no targeting, keywords or extras.</summary>
public sealed class AdRequest
{
    AdRequest() { }
    public static AdRequest Plain() => new();
}

public readonly record struct AdReward(double Amount, string Type);

public readonly record struct AdsInitStatus(bool Ready, string Message);

public enum AdSize { SmartBanner }

public enum AdPosition { Top, Bottom }
