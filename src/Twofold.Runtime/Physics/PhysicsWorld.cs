// STUB: to be replaced by the Jitter2 adapter.
using System.Numerics;

namespace Twofold.Runtime;

/// <summary>Rigid-body world of the scene, on Jitter2.</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public const float fixedDeltaTime = 1f / 60f;
    readonly Scene _scene;
    internal PhysicsWorld(Scene _scene) { this._scene = _scene; }
    public Vector3 gravity = new(0, -9.81f, 0);
    public int substeps = 4;
    public int solverIterations = 8;
    internal void Step(float _dt) { }
    internal void DeliverReports() { }
    public void Dispose() { }
}

public sealed partial class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public float linearDamping = 0.05f;
    public float angularDamping = 0.05f;
    public Vector3 velocity { get; set; }
    public Vector3 angularVelocity { get; set; }
    public void AddForce(Vector3 _impulse, ForceMode _mode = ForceMode.Impulse) { }
    public void AddForceAtPosition(Vector3 _impulse, Vector3 _worldPoint, ForceMode _mode = ForceMode.Impulse) { }
    public void Sleep() { }
    public void WakeUp() { }
    public bool IsSleeping() => false;
}
