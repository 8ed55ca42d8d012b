using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twofold.Runtime;

/// <summary>
/// Makes the object's <see cref="BoxCollider"/> a moving body. Settings apply at once; velocities and
/// impulses need the body to be in the simulation (the object active), otherwise they are ignored.
/// </summary>
public sealed partial class Rigidbody : Component
{
    internal BodyLink? link;
    float _mass = 1f;
    bool _useGravity = true;
    bool _isKinematic;
    float _linearDamping = 0.05f;
    float _angularDamping = 0.05f;
    bool _enableCcd = true;
    long _requestStep = -1;
    bool _requestedSleep;

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-4f, value); Refresh(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; Refresh(); }
    }

    /// <summary>Moved only by code (position writes or velocity); pushes dynamic bodies, is never pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; Refresh(); }
    }

    /// <summary>Share of the speed lost per second.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = MathF.Max(0f, value); Refresh(); }
    }

    /// <summary>Share of the spin lost per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = MathF.Max(0f, value); Refresh(); }
    }

    /// <summary>Sweeps fast motion so a shot cube cannot pass through a thin wall.</summary>
    public bool EnableCcd
    {
        get => _enableCcd;
        set { _enableCcd = value; Refresh(); }
    }

    RigidBody? MovingBody => link is { parked: false } l && l.body.MotionType != MotionType.Static ? l.body : null;

    public Vector3 Velocity
    {
        get => MovingBody is { } b ? b.Velocity : Vector3.Zero;
        set
        {
            if (MovingBody is not { } b) return;
            b.Velocity = value;
            if (value != Vector3.Zero) Wake(b);
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => MovingBody is { } b ? b.AngularVelocity : Vector3.Zero;
        set
        {
            if (MovingBody is not { } b) return;
            b.AngularVelocity = value;
            if (value != Vector3.Zero) Wake(b);
        }
    }

    /// <summary>Impulse: v += j / m. VelocityChange: v += j whatever the mass. Wakes the body.</summary>
    public void AddForce(Vector3 _impulse, ForceMode _mode = ForceMode.Impulse)
    {
        if (MovingBody is not { } b || b.MotionType != MotionType.Dynamic) return;
        JVector j = _mode == ForceMode.Impulse ? _impulse : _impulse * _mass;
        b.ApplyImpulse(j, true);
        Wake(b);
    }

    /// <summary>As <see cref="AddForce"/>, off the centre: the body also spins, ω += I⁻¹ (r × j).</summary>
    public void AddForceAtPosition(Vector3 _impulse, Vector3 _worldPoint, ForceMode _mode = ForceMode.Impulse)
    {
        if (MovingBody is not { } b || b.MotionType != MotionType.Dynamic) return;
        JVector j = _mode == ForceMode.Impulse ? _impulse : _impulse * _mass;
        JVector p = _worldPoint;
        b.ApplyImpulse(j, p, true);
        Wake(b);
    }

    /// <summary>Stops the body and puts it to sleep from the next step; a touch or an impulse wakes it.</summary>
    public void Sleep()
    {
        if (MovingBody is not { } b) return;
        // Jitter wakes a moving body again; asleep means at rest.
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.SetActivationState(false);
        _requestStep = Scene.Physics.StepCount;
        _requestedSleep = true;
    }

    public void WakeUp()
    {
        if (MovingBody is { } b) Wake(b);
    }

    /// <summary>Asleep, asked to sleep since the last step, or out of the simulation.</summary>
    public bool IsSleeping()
    {
        if (MovingBody is not { } b) return true;
        if (_requestStep == Scene.Physics.StepCount) return _requestedSleep;
        return !b.IsActive;
    }

    void Wake(RigidBody _body)
    {
        _body.SetActivationState(true);
        _requestStep = Scene.Physics.StepCount;
        _requestedSleep = false;
    }

    void Refresh()
    {
        if (link is { parked: false }) Scene.Physics.RefreshRigidbody(this, link.collider);
    }

    protected override void OnEnable() => Scene.Physics.RefreshRigidbody(this, GameObject.GetComponent<BoxCollider>());
}
