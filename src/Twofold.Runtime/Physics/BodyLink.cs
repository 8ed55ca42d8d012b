using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Twofold.Runtime;

/// <summary>
/// The Jitter body behind one box collider. It outlives deactivation: a pooled object parks its body
/// and takes the same one back when it is reused, since a removed Jitter body is gone for good.
/// </summary>
internal sealed class BodyLink
{
    /// <summary>Creation order; the tie-breaker of every report order.</summary>
    public readonly int id;
    public readonly RigidBody body;
    public readonly BoxShape shape;
    public readonly BoxCollider collider;
    public readonly GameObject gameObject;
    public readonly Transform transform;
    public readonly Action<Jitter2.Dynamics.Arbiter> onBegin;
    public readonly Action<Jitter2.Dynamics.Arbiter> onEnd;
    public readonly Action<Transform> onPose;
    public readonly Action<Transform> onScale;

    public Rigidbody? rigidbody;
    public bool parked = true;
    public bool isTrigger;
    /// <summary>No rigid body on the object: a fixed part of the board.</summary>
    public bool isStatic;
    /// <summary>Bumped on every park and reuse, so reports queued for an earlier life are dropped.</summary>
    public int generation;
    public int liveIndex = -1;
    /// <summary>Box centre from the object origin, scaled, in the object's axes.</summary>
    public Vector3 offset;
    public Vector3 shapeSize;
    public Vector3 stepStartVelocity;

    /// <summary>Bodies inside this trigger zone after the last step, by id.</summary>
    public List<Occupant> inside = new();
    public List<Occupant> insideNext = new();

    public BodyLink(PhysicsWorld _physics, BoxCollider _collider, int _id, RigidBody _body, BoxShape _shape)
    {
        id = _id;
        body = _body;
        shape = _shape;
        collider = _collider;
        gameObject = _collider.GameObject;
        transform = gameObject.Transform;
        onBegin = _arbiter => _physics.OnBeginCollide(this, _arbiter);
        onEnd = _arbiter => _physics.OnEndCollide(this, _arbiter);
        onPose = _ => _physics.OnPoseWritten(this);
        onScale = _ => _physics.OnScaleWritten(this);
    }

    public bool IsCurrent(int _generation) => !parked && generation == _generation && gameObject.ActiveInHierarchy;

    public override string ToString() => $"{gameObject.Name}#{id}";
}

internal readonly record struct Occupant(BodyLink Link, int Generation);
