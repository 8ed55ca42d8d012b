// API surface of the physics adapter. Bodies live in PhysicsWorld (Jitter2).
using System.Numerics;

namespace Twofold.Runtime;

public enum ForceMode { Impulse, VelocityChange }

/// <summary>One contact point of a first touch, in world coordinates.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

/// <summary>What a first touch reports to each of the two objects. Reused between reports: do not keep it.</summary>
public sealed class Collision
{
    internal readonly ContactPoint[] contactBuffer = new ContactPoint[4];
    public GameObject gameObject { get; internal set; } = null!;
    public Collider collider { get; internal set; } = null!;
    public Rigidbody? rigidbody { get; internal set; }
    public Transform transform => gameObject.transform;
    public int contactCount { get; internal set; }
    public ContactPoint GetContact(int _index) => contactBuffer[_index];
    public Vector3 relativeVelocity { get; internal set; }
}

/// <summary>Base of the colliders; a collider without a rigid body on its object is static.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public float friction = 0.4f;
    public float restitution = 0f;
    public Rigidbody? attachedRigidbody => gameObject.GetComponent<Rigidbody>();
}

/// <summary>A box of <see cref="size"/> (full side lengths, before the object's scale) around <see cref="center"/>.</summary>
public sealed partial class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    public Vector3 center = Vector3.Zero;
}
