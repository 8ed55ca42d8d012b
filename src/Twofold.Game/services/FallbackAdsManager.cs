// Skeleton: the simulated ad networks land with the screens.
using Twofold.Runtime;

namespace Twofold.Game;

public sealed class FallbackAdsManager : Component
{
    public GameEvent onReceiveRewardEvent = new();
    public bool IsLoadedReward() => false;
    public bool IsLoadedIntertitial() => false;
    public void ShowRewardedVideo() { }
    public bool ShowInterstitialAd() => false;
}
