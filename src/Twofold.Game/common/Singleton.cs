using Twofold.Runtime;

namespace Twofold.Game.Common;

/// <summary>The managers' rule: the first instance stays; a second one destroys its own scene object.</summary>
internal static class Singleton
{
    public static bool Claim<T>(ref T? _instance, T _candidate) where T : Component
    {
        if (_instance != null && _instance != _candidate && !_instance.gameObject.isDestroyed)
        {
            _candidate.Destroy(_candidate.gameObject);
            return false;
        }
        _instance = _candidate;
        return true;
    }
}
