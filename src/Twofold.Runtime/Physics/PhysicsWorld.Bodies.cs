using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twofold.Runtime;

public sealed partial class PhysicsWorld
{
    /// <summary>Puts the collider's body into the simulation at the object's pose, at rest.</summary>
    internal void Activate(BoxCollider _collider)
    {
        if (_disposed) return;
        var link = _collider.link ??= CreateLink(_collider);
        if (!link.parked) return;

        var rb = _collider.GameObject.GetComponent<Rigidbody>();
        link.rigidbody = rb;
        link.isStatic = rb == null;
        link.isTrigger = _collider.IsTrigger;
        link.parked = false;
        link.generation++;
        link.stepStartVelocity = Vector3.Zero;

        var body = link.body;
        UpdateShapeSize(link);
        PlaceBody(link);
        var before = GC.GetAllocatedBytesForCurrentThread();
        body.AddShape(link.shape, MassInertiaUpdateMode.Preserve);
        body.Friction = _collider.Friction;
        body.Restitution = _collider.Restitution;
        ApplyMotion(link);
        if (!link.isStatic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(true);
        }
        EngineAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        if (rb != null) rb.link = link;

        link.liveIndex = _live.Count;
        _live.Add(link);
        ReservePairs(_live.Count);
        if (link.isTrigger) AddZone(link);
    }

    /// <summary>Takes the body out of the simulation but keeps it for the object's next activation.</summary>
    internal void Park(BoxCollider _collider)
    {
        var link = _collider.link;
        if (_disposed || link == null || link.parked) return;

        DropPairs(link);
        if (link.isTrigger) RemoveZone(link);

        var body = link.body;
        var before = GC.GetAllocatedBytesForCurrentThread();
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.AffectedByGravity = false;
            body.MotionType = MotionType.Static;
        }
        // The one shape, by itself: clearing all shapes builds a set of them on every park.
        body.RemoveShape(link.shape, MassInertiaUpdateMode.Preserve);
        EngineAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;

        link.parked = true;
        link.generation++;
        var last = _live[^1];
        _live[link.liveIndex] = last;
        last.liveIndex = link.liveIndex;
        _live.RemoveAt(_live.Count - 1);
        link.liveIndex = -1;
    }

    /// <summary>The object is gone: its body leaves the world for good.</summary>
    internal void Release(BoxCollider _collider)
    {
        var link = _collider.link;
        if (link == null) return;
        // Does nothing if already parked. The transform handlers below are detached even in a
        // disposed world; only the Jitter side is skipped then.
        Park(_collider);
        link.transform.poseWritten -= link.onPose;
        link.transform.scaleWritten -= link.onScale;
        _collider.link = null;
        // The rigid body may point to another link by now, which must stay.
        if (link.rigidbody != null && link.rigidbody.link == link) link.rigidbody.link = null;
        if (_disposed) return;
        link.body.BeginCollide -= link.onBegin;
        link.body.EndCollide -= link.onEnd;
        _world.Remove(link.body);
        _createdCount--;
    }

    /// <summary>The collider's shape or trigger flag changed; a changed role means a fresh start.</summary>
    internal void Rebuild(BoxCollider _collider)
    {
        var link = _collider.link;
        if (_disposed || link == null || link.parked) return;
        if (link.isTrigger != _collider.IsTrigger)
        {
            Park(_collider);
            Activate(_collider);
            return;
        }
        if (UpdateShapeSize(link)) AfterShapeChange(link);
    }

    internal void ApplyMaterial(BoxCollider _collider)
    {
        var link = _collider.link;
        if (_disposed || link == null) return;
        link.body.Friction = _collider.Friction;
        link.body.Restitution = _collider.Restitution;
    }

    /// <summary>A rigid body was enabled or changed its settings.</summary>
    internal void RefreshRigidbody(Rigidbody _rb, BoxCollider? _collider)
    {
        // Without an active link there is nothing to update: Activate looks up the rigid body
        // itself.
        if (_disposed || _collider?.link is not { parked: false } link) return;
        var wasStatic = link.isStatic;
        link.rigidbody = _rb;
        link.isStatic = false;
        _rb.link = link;
        ApplyMotion(link);
        // Only a body that was static starts from rest; one already moving keeps its velocity
        // through a settings change.
        if (wasStatic)
        {
            link.body.Velocity = JVector.Zero;
            link.body.AngularVelocity = JVector.Zero;
            link.body.SetActivationState(true);
        }
    }

    BodyLink CreateLink(BoxCollider _collider)
    {
        // Starts static, without a shape and parked; Activate sizes the unit box before attaching
        // it.
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var link = new BodyLink(this, _collider, _nextLinkId++, body, new BoxShape(1f));
        // Leads from a Jitter body back to its link.
        body.Tag = link;
        body.BeginCollide += link.onBegin;
        body.EndCollide += link.onEnd;
        link.transform.poseWritten += link.onPose;
        link.transform.scaleWritten += link.onScale;
        _createdCount++;
        return link;
    }

    void ApplyMotion(BodyLink _link)
    {
        var body = _link.body;
        var rb = _link.rigidbody;
        if (rb == null || _link.isStatic)
        {
            if (body.MotionType != MotionType.Static)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.MotionType = MotionType.Static;
            }
            return;
        }
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != type) body.MotionType = type;
        if (type == MotionType.Dynamic) body.SetMassInertia(rb.Mass);
        body.AffectedByGravity = rb.UseGravity;
        body.Damping = (StepDamping(rb.LinearDamping), StepDamping(rb.AngularDamping));
        body.EnableCcd = rb.EnableCcd;
    }

    /// <summary>Loss per second as Jitter's loss per step.</summary>
    static float StepDamping(float _perSecond) =>
        Math.Clamp(1f - Exact.Exp(-MathF.Max(0f, _perSecond) * fixedDeltaTime), 0f, 1f);

    /// <summary>Box size and centre follow the world scale; tiny sides are clamped to stay valid.</summary>
    static bool UpdateShapeSize(BodyLink _link)
    {
        var scale = Vector3.Abs(_link.transform.LossyScale);
        var size = Vector3.Max(Vector3.Abs(_link.collider.Size) * scale, new Vector3(minShapeSize));
        var offset = _link.collider.Center * scale;
        if (size == _link.shapeSize && offset == _link.offset) return false;
        _link.shape.Size = size;
        _link.shapeSize = size;
        _link.offset = offset;
        return true;
    }

    void AfterShapeChange(BodyLink _link)
    {
        // Placing the body again refreshes its bounds in the broad phase, asleep or static.
        PlaceBody(_link);
        if (_link.body.MotionType == MotionType.Dynamic && _link.rigidbody != null)
        {
            var before = _link.body.InverseInertia;
            _link.body.SetMassInertia(_link.rigidbody.Mass);
            KeepSpinEnergy(_link.body, before);
            _link.body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Jitter keeps a body's rate of turn when its inertia changes. A box that grows keeps its angular momentum
    /// instead and turns slower, as a real one would; one that shrinks keeps its rate. Otherwise a box spun while
    /// tiny (a spin costs a speck almost nothing) would keep that rate at full size, with its energy grown by the
    /// square of the growth, and throw whatever it lands on, or itself, off the board.
    /// </summary>
    static void KeepSpinEnergy(RigidBody _body, in JSymmetricMatrix _inverseBefore)
    {
        var spin = _body.AngularVelocity;
        if (spin.X == 0 && spin.Y == 0 && spin.Z == 0) return;
        var after = _body.InverseInertia;
        var turn = _body.Orientation;
        // In the body's own axes, where a box's inertia is diagonal.
        var local = JVector.ConjugatedTransform(spin, turn);
        local.X *= Slower(_inverseBefore.M11, after.M11);
        local.Y *= Slower(_inverseBefore.M22, after.M22);
        local.Z *= Slower(_inverseBefore.M33, after.M33);
        _body.AngularVelocity = JVector.Transform(local, turn);
    }

    /// <summary>I_before / I_after for a body that got harder to turn, else 1.</summary>
    static float Slower(float _inverseBefore, float _inverseAfter) =>
        _inverseAfter < _inverseBefore && _inverseBefore > 0 ? _inverseAfter / _inverseBefore : 1f;

    static void PlaceBody(BodyLink _link)
    {
        var t = _link.transform;
        var rotation = t.Rotation;
        var position = t.Position;
        if (_link.offset != Vector3.Zero) position += Exact.Rotate(_link.offset, rotation);
        _link.body.Orientation = rotation;
        _link.body.Position = position;
    }

    internal void OnPoseWritten(BodyLink _link)
    {
        // A write to a parked object is not lost, since Activate places the body from the
        // transform.
        if (_disposed || _link.parked) return;
        PlaceBody(_link);
    }

    internal void OnScaleWritten(BodyLink _link)
    {
        if (_disposed || _link.parked) return;
        if (UpdateShapeSize(_link)) AfterShapeChange(_link);
    }

    void RecordStepStartVelocities()
    {
        var live = _live;
        var gate = MathF.Max(0f, ccdSpeed);
        for (var i = 0; i < live.Count; i++)
        {
            var link = live[i];
            if (link.isStatic) continue;
            var body = link.body;
            link.stepStartVelocity = body.IsActive ? body.Velocity : JVector.Zero;
            if (link.rigidbody is not { } rb || !body.IsActive) continue;
            var sweep = rb.EnableCcd && (gate <= 0f || NeedsSweep(body, link.shapeSize, gate));
            if (body.EnableCcd != sweep) body.EnableCcd = sweep;
        }
    }

    /// <summary>Whether a point of the box moves faster than the gate, by its motion or its spin.</summary>
    static bool NeedsSweep(RigidBody _body, Vector3 _size, float _gate)
    {
        var speed = Exact.Length((Vector3)_body.Velocity) + Exact.Length((Vector3)_body.AngularVelocity) * Exact.Length(_size) * 0.5f;
        return speed > _gate;
    }

    void SyncTransforms()
    {
        var live = _live;
        for (var i = 0; i < live.Count; i++)
        {
            var link = live[i];
            if (link.isStatic) continue;
            var body = link.body;
            // Jitter leaves sleeping bodies where they are, and a teleport moved body and transform together.
            if (!body.IsActive) continue;
            Quaternion rotation = body.Orientation;
            Vector3 position = body.Position;
            if (link.offset != Vector3.Zero) position -= Exact.Rotate(link.offset, rotation);
            var t = link.transform;
            var parent = t.Parent;
            if (parent == null)
                t.SetPoseSilently(position, rotation);
            else
                t.SetPoseSilently(parent.InverseTransformPoint(position), Exact.Multiply(Exact.Inverse(parent.Rotation), rotation));
        }
    }
}
