// API surface of the physics adapter. Bodies live in PhysicsWorld (Jitter2).
using System.Numerics;

namespace Twofold.Runtime;

public enum ForceMode { Impulse, VelocityChange }

/// <summary>
/// One contact point of a first touch, in world coordinates. The normal points from the other
/// object towards the one receiving the report; separation is negative while the boxes overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a first touch reports to each of the two objects. Contact 0 is the centre of the contact patch
/// (the middle of the face where two boxes meet face to face), with the deepest separation; the manifold
/// points follow it, deepest first. Reused between reports: do not keep it.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] contactBuffer = new ContactPoint[5];
    public GameObject GameObject { get; internal set; } = null!;
    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody { get; internal set; }
    public int ContactCount { get; internal set; }
    public ContactPoint GetContact(int _index) => contactBuffer[_index];
    /// <summary>Velocity of the receiving body relative to the other one, just before they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

/// <summary>Base of the colliders; a collider without a rigid body on its object is static.</summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    float _friction = 0.4f;
    float _restitution;

    /// <summary>A zone that reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; OnShapeSettingsChanged(); }
    }

    /// <summary>Coulomb friction, handed to the Jitter body (Jitter combines the two of a pair).</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); OnMaterialChanged(); }
    }

    /// <summary>Bounciness in [0, 1], handed to the Jitter body.</summary>
    public float Restitution
    {
        get => _restitution;
        set { _restitution = Math.Clamp(value, 0f, 1f); OnMaterialChanged(); }
    }

    public Rigidbody? AttachedRigidbody => GameObject.GetComponent<Rigidbody>();

    private protected virtual void OnShapeSettingsChanged() { }
    private protected virtual void OnMaterialChanged() { }
}

/// <summary>A box of <see cref="Size"/> (full side lengths, before the object's scale) around <see cref="Center"/>.</summary>
public sealed partial class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;
    Vector3 _center = Vector3.Zero;

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; OnShapeSettingsChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; OnShapeSettingsChanged(); }
    }
}
