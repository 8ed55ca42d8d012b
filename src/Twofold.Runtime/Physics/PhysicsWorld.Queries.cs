using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Twofold.Runtime;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The colliders (trigger zones included) whose boxes overlap a box of <paramref name="_size"/> at the
    /// given pose, in body creation order. Touching faces do not count as overlap: shrink the box a little.
    /// </summary>
    public int OverlapBox(Vector3 _center, Vector3 _size, Quaternion _rotation, List<Collider> _results)
    {
        _results.Clear();
        if (_disposed) return 0;
        var half = Vector3.Max(Vector3.Abs(_size) * 0.5f, new Vector3(1e-4f));
        var probe = SupportPrimitives.CreateBox(half);
        // The bounds of the turned box.
        var reach = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var axis = Exact.Rotate(i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ, _rotation) * half[i];
            reach += Vector3.Abs(axis);
        }
        var bounds = new JBoundingBox(_center - reach, _center + reach);
        JQuaternion probeRotation = _rotation;
        JVector probePosition = _center;
        FindOverlaps(probe, probeRotation, probePosition, bounds, null);
        for (var i = 0; i < _found.Count; i++) _results.Add(_found[i].collider);
        _proxyHits.Clear();
        _found.Clear();
        return _results.Count;
    }
}
