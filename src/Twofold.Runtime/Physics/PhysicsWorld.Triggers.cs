using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Twofold.Runtime;

public sealed partial class PhysicsWorld
{
    /// <summary>Trigger pairs get no contact and so no response. Runs on Jitter's workers: read only.</summary>
    sealed class TriggerFilter : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape _shapeA, RigidBodyShape _shapeB, ref JVector _pointA, ref JVector _pointB,
            ref JVector _normal, ref float _penetration) => !IsTrigger(_shapeA) && !IsTrigger(_shapeB);

        static bool IsTrigger(RigidBodyShape _shape) => _shape.RigidBody?.Tag is BodyLink { isTrigger: true };
    }

    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> hits;
        public readonly void Add(in IDynamicTreeProxy _proxy) => hits.Add(_proxy);
    }

    readonly struct TriggerReport(BodyLink _zone, BodyLink _other, bool _entered)
    {
        public readonly BodyLink zone = _zone;
        public readonly BodyLink other = _other;
        public readonly int zoneGeneration = _zone.generation;
        public readonly int otherGeneration = _other.generation;
        public readonly bool entered = _entered;
    }

    /// <summary>Live trigger zones by id.</summary>
    readonly List<BodyLink> _zones = new();
    readonly List<IDynamicTreeProxy> _proxyHits = new();
    readonly List<BodyLink> _found = new();
    readonly List<TriggerReport> _triggerReports = new();

    void AddZone(BodyLink _zone)
    {
        var at = _zones.Count;
        while (at > 0 && _zones[at - 1].id > _zone.id) at--;
        _zones.Insert(at, _zone);
        _zone.inside.Clear();
    }

    void RemoveZone(BodyLink _zone)
    {
        _zones.Remove(_zone);
        _zone.inside.Clear();
        _zone.insideNext.Clear();
    }

    /// <summary>
    /// Asks every zone which bodies it holds after the step. Jitter stops checking pairs whose bodies
    /// sleep, so the zone is queried directly; a body asleep inside stays inside.
    /// </summary>
    void QueryTriggers()
    {
        for (var z = 0; z < _zones.Count; z++)
        {
            var zone = _zones[z];
            var zoneOrientation = zone.body.Orientation;
            var zonePosition = zone.body.Position;
            FindOverlaps(zone.shape, zoneOrientation, zonePosition, zone.shape.WorldBoundingBox, zone);

            var was = zone.inside;
            var now = zone.insideNext;
            now.Clear();
            for (var i = 0; i < _found.Count; i++)
            {
                var other = _found[i];
                var occupant = new Occupant(other, other.generation);
                now.Add(occupant);
                _triggerReports.Add(new TriggerReport(zone, other, !was.Contains(occupant)));
            }
            zone.inside = now;
            zone.insideNext = was;
        }
        _proxyHits.Clear();
        _found.Clear();
    }

    /// <summary>
    /// Fills <see cref="_found"/>, in id order, with the live bodies whose boxes overlap the probe at the pose.
    /// For a zone, only what it can hold: no zone (itself included), no static body in a static zone.
    /// </summary>
    void FindOverlaps<TProbe>(in TProbe _probe, in JQuaternion _rotation, in JVector _position, in JBoundingBox _bounds, BodyLink? _zone)
        where TProbe : ISupportMappable
    {
        _proxyHits.Clear();
        _found.Clear();
        var sink = new ProxySink { hits = _proxyHits };
        _world.DynamicTree.Query(ref sink, _bounds);
        for (var i = 0; i < _proxyHits.Count; i++)
        {
            if (_proxyHits[i] is not BoxShape shape || shape.RigidBody?.Tag is not BodyLink other || other.parked) continue;
            if (_zone != null && (other.isTrigger || (other.isStatic && _zone.isStatic))) continue;
            var orientation = other.body.Orientation;
            var position = other.body.Position;
            if (!NarrowPhase.Overlap(_probe, shape, _rotation, orientation, _position, position)) continue;
            InsertById(_found, other);
        }
    }

    static void InsertById(List<BodyLink> _list, BodyLink _link)
    {
        var at = _list.Count;
        while (at > 0 && _list[at - 1].id > _link.id) at--;
        _list.Insert(at, _link);
    }

    /// <summary>Zones in id order, the bodies in each by id; the zone hears first, then the body.</summary>
    void DeliverTriggerReports()
    {
        var reports = _triggerReports;
        for (var i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            if (!r.zone.IsCurrent(r.zoneGeneration) || !r.other.IsCurrent(r.otherGeneration)) continue;
            SendTrigger(r.zone.gameObject, r.other.collider, r.entered);
            if (!r.zone.IsCurrent(r.zoneGeneration) || !r.other.IsCurrent(r.otherGeneration)) continue;
            SendTrigger(r.other.gameObject, r.zone.collider, r.entered);
        }
        reports.Clear();
    }

    void SendTrigger(GameObject _to, Collider _other, bool _entered)
    {
        var components = _to.Components;
        var faults = _scene.Faults;
        for (var i = 0; i < components.Count; i++)
        {
            if (!_to.ActiveInHierarchy) return;
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            faults.current = c;
            try
            {
                if (_entered) c.OnTriggerEnter(_other);
                else c.OnTriggerStay(_other);
            }
            catch (Exception e) when (faults.Contains)
            {
                faults.Report(c, null, _entered ? nameof(Component.OnTriggerEnter) : nameof(Component.OnTriggerStay), e);
            }
            finally
            {
                faults.current = null;
            }
        }
    }
}
