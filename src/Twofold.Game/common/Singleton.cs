using Twofold.Runtime;

namespace Twofold.Game.Common;

/// <summary>The managers' rule: the first instance stays; a second one destroys its own scene object.</summary>
internal static class Singleton
{
    public static bool Claim<T>(ref T? _instance, T _candidate) where T : Component
    {
        if (_instance != null && _instance != _candidate && !_instance.GameObject.IsDestroyed)
        {
            _candidate.Destroy(_candidate.GameObject);
            return false;
        }
        _instance = _candidate;
        return true;
    }

    /// <summary>The same rule for a slot that knows the manager only by an interface.</summary>
    public static bool ClaimSlot<TSlot, T>(ref TSlot? _slot, T _candidate) where TSlot : class where T : Component, TSlot
    {
        if (_slot is Component held && held != _candidate && !held.GameObject.IsDestroyed)
        {
            _candidate.Destroy(_candidate.GameObject);
            return false;
        }
        _slot = _candidate;
        return true;
    }
}
