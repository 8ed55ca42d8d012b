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

    static readonly Vector3 boxMin = new(-BoardBounds.innerHalfWidth, -0.5f, BoardBounds.nearZ);
    static readonly Vector3 boxMax = new(BoardBounds.innerHalfWidth, BoardBounds.top, BoardBounds.farZ);

    /// <summary>How many bodies were put back since the scene started.</summary>
    public int putBackCount { get; private set; }

    public override void Update()
    {
        if (scene.physics.BodiesOutside(boxMin, boxMax, _outside) == 0) return;
        foreach (var body in _outside) PutBack(body);
        _outside.Clear();
    }

    void PutBack(Rigidbody _body)
    {
        var spawner = board.cubeSpawner;
        var go = _body.gameObject;
        var from = go.transform.position;
        var speed = _body.velocity;
        var spin = _body.angularVelocity;
        var spot = spawner != null ? spawner.SpotBackOnBoard(from, line, go) : BoardLayout.startPos with { Z = 4f };
        go.transform.rotation = Quaternion.Identity;
        go.transform.position = spot;
        _body.velocity = Vector3.Zero;
        _body.angularVelocity = Vector3.Zero;
        _body.WakeUp();
        putBackCount++;
        var cube = go.GetComponent<Cube>();
        var what = cube != null ? "cube of " + GameConstant.FormatLong(cube.point) : go.name;
        scene.log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Board: {what} {logMark} in frame {scene.time.frameCount} at {from} moving {speed} spinning {spin}; put back at {spot}"));
    }
}
