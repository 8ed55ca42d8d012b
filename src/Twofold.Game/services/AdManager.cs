// Skeleton: the simulated ad networks land with the screens.
using Twofold.Runtime;

namespace Twofold.Game;

public sealed class AdManager : Component
{
    public GameEvent onReceiveRewardEvent = new();
    public void Init() { }
    public void HideBaner() { }
    public bool IsVideoRewardLoaded() => false;
    public bool ShowVideo() => false;
}
