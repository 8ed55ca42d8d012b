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

    /// <summary>
    /// The moving bodies in the simulation whose centres lie outside the box from <paramref name="_min"/> to
    /// <paramref name="_max"/> (or are not finite numbers), in body creation order.
    /// </summary>
    public int BodiesOutside(Vector3 _min, Vector3 _max, List<Rigidbody> _results)
    {
        _results.Clear();
        if (_disposed) return 0;
        var live = _live;
        for (var i = 0; i < live.Count; i++)
        {
            var link = live[i];
            if (link.isStatic || link.isTrigger || link.rigidbody is not { } rb) continue;
            Vector3 p = link.body.Position;
            var inside = p.X >= _min.X && p.Y >= _min.Y && p.Z >= _min.Z && p.X <= _max.X && p.Y <= _max.Y && p.Z <= _max.Z;
            if (!inside) _results.Add(rb);
        }
        if (_results.Count > 1) _results.Sort(static (_a, _b) => _a.link!.id.CompareTo(_b.link!.id));
        return _results.Count;
    }
}
