using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>The end line: a body at rest in the zone, or moving back into it, ends the game.</summary>
public sealed class CheckInOut : BoardComponent
{
    public GameEvent endGameEvent = new();
    /// <summary>
    /// Room in front of the zone that counts as the line: a saved board is rounded to a tenth, so a cube
    /// kept this far out cannot be rebuilt inside.
    /// </summary>
    public float clearance = 0.05f;
    /// <summary>The body that last raised the event: the one the player is shown as the reason for the loss.</summary>
    public Rigidbody? lastBody;

    public override void OnTriggerEnter(Collider _other) => Check(_other);
    public override void OnTriggerStay(Collider _other) => Check(_other);

    void Check(Collider _other)
    {
        var body = _other.AttachedRigidbody;
        if (body == null) return;
        // Jitter leaves rounding in the velocity of a body it puts to sleep; asleep is at rest.
        if (body.Velocity.Z > 0 && !body.IsSleeping()) return;
        var play = Board.play;
        if (play == null || !play.IsPlaying) return;
        if (play.ClearsFromLine(body)) return;
        lastBody = body;
        endGameEvent.Invoke();
    }

    BoxCollider? _zone;

    /// <summary>The z where the zone ends on the board's side, plus the clearance.</summary>
    public float LineZ
    {
        get
        {
            // Read for every cube a saved board puts back, many times over: the zone's collider is looked up once.
            var zone = _zone ??= GameObject.GetComponent<BoxCollider>();
            var t = Transform;
            if (zone == null) return t.Position.Z + clearance;
            var scale = t.LossyScale;
            return t.Position.Z + (zone.Center.Z + zone.Size.Z * 0.5f) * scale.Z + clearance;
        }
    }

    /// <summary>True when a box of this size, placed so, reaches the line or lies behind it.</summary>
    public bool Reaches(Vector3 _position, Quaternion _rotation, Vector3 _size) =>
        // A cube exactly on the line stays: float rounding of its rest must not tip it over.
        NearestZ(_position, _rotation, _size) < LineZ - 1e-4f;

    /// <summary>As <see cref="Reaches(Vector3, Quaternion, Vector3)"/> for a body on the board, by its turned extent.</summary>
    public bool Reaches(Transform _body)
    {
        var (centre, size) = WorldBox(_body);
        return Reaches(centre, _body.Rotation, size);
    }

    /// <summary>A body's box in the world: its collider's centre and size under its scale, else its transform alone.</summary>
    static (Vector3 centre, Vector3 size) WorldBox(Transform _body) => WorldBox(_body, _body.GameObject.GetComponent<BoxCollider>());

    static (Vector3 centre, Vector3 size) WorldBox(Transform _body, BoxCollider? _box)
    {
        var scale = Vector3.Abs(_body.LossyScale);
        return _box != null ? (_body.TransformPoint(_box.Center), Vector3.Abs(_box.Size) * scale) : (_body.Position, scale);
    }

    /// <summary>
    /// How far in front of a line already read (<see cref="LineZ"/>, once for a whole board) a body on the
    /// board, with its collider already known, reaches by its turned extent; below 0 behind it.
    /// </summary>
    public static float Gap(Transform _body, BoxCollider? _box, float _lineZ)
    {
        var (centre, size) = WorldBox(_body, _box);
        return NearestZ(centre, _body.Rotation, size) - _lineZ;
    }

    /// <summary>The nearest z a turned box reaches toward the player.</summary>
    public static float NearestZ(Vector3 _centre, Quaternion _rotation, Vector3 _size)
    {
        var x = Exact.Rotate(Vector3.UnitX, _rotation);
        var y = Exact.Rotate(Vector3.UnitY, _rotation);
        var z = Exact.Rotate(Vector3.UnitZ, _rotation);
        var reach = (MathF.Abs(x.Z) * _size.X + MathF.Abs(y.Z) * _size.Y + MathF.Abs(z.Z) * _size.Z) * 0.5f;
        return _centre.Z - reach;
    }
}
