/*
 * Supplies the shared setup for the physics tests: a scene that can be filled with boxes and
 * stepped, and a component that records what its object is told about contacts. Tests place boxes,
 * call Frames to let time pass, then read the logs. Disposing the board disposes its scene.
 */
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Runtime.Tests.Physics;

/// <summary>Writes down every physics report an object hears, in order.</summary>
public sealed class ReportLog : Component
{
    public readonly List<(string other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, long step)> collisions = new();
    /// <summary>
    /// True in entered marks an arrival and false a stay, kept in one list so that their order can
    /// be checked.
    /// </summary>
    public readonly List<(string other, bool entered, long step)> triggers = new();
    public Action<Collision>? onCollision;

    public override void OnCollisionEnter(Collision _collision)
    {
        var c = _collision.GetContact(0);
        // Stored before the callback runs, so a callback that switches objects off can rely on the
        // entry being there. The step number lets tests tell whether two reports belong together.
        collisions.Add((_collision.GameObject.Name, c.Point, c.Normal, _collision.RelativeVelocity, Scene.Physics.StepCount));
        onCollision?.Invoke(_collision);
    }

    public override void OnTriggerEnter(Collider _other) => triggers.Add((_other.Name, true, Scene.Physics.StepCount));
    public override void OnTriggerStay(Collider _other) => triggers.Add((_other.Name, false, Scene.Physics.StepCount));

    public int CollisionsWith(string _name) => collisions.Count(_c => _c.other == _name);
}

/// <summary>A scene with a floor and helpers to place boxes, stepped at the game's frame rate.</summary>
public sealed class PhysicsBoard : IDisposable
{
    public readonly Scene scene = new();
    public readonly GameObject floor;

    public PhysicsBoard(bool _withFloor = true)
    {
        // The floor's top is at y = 0, so a unit cube rests at 0.5; it covers x from -20 to 20 and
        // z from -20 to 40. Without it, an empty object keeps the field non-null.
        floor = _withFloor
            ? Static("floor", new Vector3(0, -0.5f, 10), new Vector3(40, 1, 60))
            : scene.CreateObject("nothing");
    }

    public GameObject Static(string _name, Vector3 _position, Vector3 _size, Quaternion? _rotation = null, bool _trigger = false)
    {
        var go = scene.CreateObject(_name);
        go.Transform.Position = _position;
        go.Transform.Rotation = _rotation ?? Quaternion.Identity;
        // With no Rigidbody added, the box stays put and other bodies collide with it.
        var box = go.AddComponent<BoxCollider>();
        box.Size = _size;
        box.IsTrigger = _trigger;
        return go;
    }

    public GameObject Cube(string _name, Vector3 _position, float _mass = 1f, bool _log = false)
    {
        var go = scene.CreateObject(_name);
        go.Transform.Position = _position;
        if (_log) go.AddComponent<ReportLog>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = _mass;
        go.AddComponent<BoxCollider>();
        return go;
    }

    public void Frames(int _count)
    {
        // Passing exactly one fixed step per frame makes frame counts and physics steps match.
        for (var i = 0; i < _count; i++) scene.Step(PhysicsWorld.fixedDeltaTime);
    }

    public static Rigidbody Body(GameObject _go) => _go.GetComponent<Rigidbody>()!;
    /// <summary>
    /// An added log hears nothing from before this call.
    /// </summary>
    public static ReportLog Log(GameObject _go) => _go.GetComponent<ReportLog>() ?? _go.AddComponent<ReportLog>();

    public void Dispose() => scene.Dispose();
}
