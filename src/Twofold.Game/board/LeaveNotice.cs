using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>
/// Tells its listener once when its object leaves play (deactivated: merged, blown up, pooled), so whoever
/// still points at it can let go before the pool hands the object out again.
/// </summary>
public sealed class LeaveNotice : Component
{
    Action<GameObject>? _onLeave;

    /// <summary>Listens for this life of the object only; a later call replaces the listener.</summary>
    public static void Watch(GameObject _go, Action<GameObject> _onLeave)
    {
        var notice = _go.GetComponent<LeaveNotice>() ?? _go.AddComponent<LeaveNotice>();
        notice._onLeave = _onLeave;
    }

    protected override void OnDisable()
    {
        var call = _onLeave;
        _onLeave = null;
        call?.Invoke(GameObject);
    }
}
