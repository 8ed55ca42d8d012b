using System.Globalization;
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>
/// The last line of defence for the board: after every frame, a body of ours whose centre is outside the
/// board's box (through a wall, over the barriers, under the floor) is set down again, upright and at rest,
/// at the free spot nearest to where it got out, ahead of the end line, and the log says so. A cube lost
/// that way would take its value with it and be saved where it flew to; no play should ever need this.
/// </summary>
public sealed class BoardGuard : BoardComponent
{
    /// <summary>Every line the guard writes holds these words.</summary>
    public const string logMark = "left the board";

    public CheckInOut? line;
    readonly List<Rigidbody> _outside = new(4);

    static readonly Vector3 _boxMin = new(-BoardBounds.innerHalfWidth, -0.5f, BoardBounds.nearZ);
    static readonly Vector3 _boxMax = new(BoardBounds.innerHalfWidth, BoardBounds.top, BoardBounds.farZ);

    /// <summary>How many bodies were put back since the scene started.</summary>
    public int PutBackCount { get; private set; }

    public override void Update()
    {
        if (Scene.Physics.BodiesOutside(_boxMin, _boxMax, _outside) == 0) return;
        foreach (var body in _outside) PutBack(body);
        _outside.Clear();
    }

    void PutBack(Rigidbody _body)
    {
        var spawner = Board.cubeSpawner;
        var go = _body.GameObject;
        var from = go.Transform.Position;
        var speed = _body.Velocity;
        var spin = _body.AngularVelocity;
        var spot = spawner != null ? spawner.SpotBackOnBoard(from, line, go) : BoardLayout.startPos with { Z = 4f };
        go.Transform.Rotation = Quaternion.Identity;
        go.Transform.Position = spot;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _body.WakeUp();
        PutBackCount++;
        var cube = go.GetComponent<Cube>();
        var what = cube != null ? "cube of " + GameConstant.FormatLong(cube.point) : go.Name;
        Scene.Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Board: {what} {logMark} in frame {Scene.Time.FrameCount} at {from} moving {speed} spinning {spin}; put back at {spot}"));
    }
}
