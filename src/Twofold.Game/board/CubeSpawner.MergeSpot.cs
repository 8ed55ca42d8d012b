using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Board;

public sealed partial class CubeSpawner
{
    /// <summary>The side a cube grows to on the board.</summary>
    public const float cubeSide = 1.1f;

    /// <summary>The top of the board's floor.</summary>
    public float floorLevel;
    /// <summary>The inner faces of the side walls.</summary>
    public float leftWall = -BoardBounds.innerHalfWidth, rightWall = BoardBounds.innerHalfWidth;

    /// <summary>
    /// Half the diagonal of a face: the toss spins the cube about the board's forward axis, fast enough
    /// to turn it 45° within two frames, so from any lower a corner would dig into the floor and the
    /// floor's push would add to the toss.
    /// </summary>
    static readonly float _spinClearance = cubeSide * 0.5f * MathF.Sqrt(2f);

    /// <summary>Faces that only touch are not in the way.</summary>
    const float _touchMargin = 0.02f;
    const int _segmentSteps = 8;
    const int _liftSteps = 12;
    const float _liftStep = 0.2f;

    readonly List<Collider> _overlaps = new(32);
    readonly List<Vector3> _candidates = new();
    readonly List<float> _distances = new();
    /// <summary>Spots given out that no body stands on yet (a board being written): not free either.</summary>
    readonly List<Vector3> _taken = new();

    /// <summary>
    /// Where a cube made from two others appears: at the contact point, seen from above brought onto the line
    /// between the two centres (or, one on the other, into the upper one's place), its centre far enough from
    /// the floor and the side walls that it spins clear of them, in nothing. When something is in the way, the nearest free spot
    /// between the two centres or above them. The two cubes it is made from are leaving and do not count.
    /// </summary>
    public Vector3 MergeSpot(Vector3 _contact, GameObject _a, GameObject _b)
    {
        var a = _a.Transform.Position;
        var b = _b.Transform.Position;
        var start = SpinsClear(OnLine(_contact, a, b));
        if (TryFreeSpot(start, a, b, Quaternion.Identity, true, _liftSteps, _a, _b, out var spot)) return spot;
        // Off the line only when all of it is blocked (by the end line, say) and the contact is not.
        var touch = SpinsClear(_contact);
        for (var lift = 0; lift <= _liftSteps; lift++)
        {
            var at = touch with { Y = touch.Y + lift * _liftStep };
            if (IsFree(at, Quaternion.Identity, _a, _b)) return at;
        }
        return spot;
    }

    /// <summary>
    /// The nearest spot to <paramref name="_start"/> where a cube turned so fits in nothing: the start, then
    /// the spots from <paramref name="_a"/> to <paramref name="_b"/>, each also lifted by up to so many steps of 0.2. With
    /// <paramref name="_spins"/> every spot is first kept clear of the floor and the side walls for a tossed
    /// cube's spin. The two objects given are not in the way (the cubes leaving, or the one being placed).
    /// False when none is free; the spot is then the start at the top of the lift.
    /// </summary>
    internal bool TryFreeSpot(Vector3 _start, Vector3 _a, Vector3 _b, Quaternion _rotation, bool _spins, int _lifts, GameObject? _ignoreA, GameObject? _ignoreB, out Vector3 _spot)
    {
        _candidates.Clear();
        for (var lift = 0; lift <= _lifts; lift++)
        {
            var up = lift * _liftStep;
            _candidates.Add(_start with { Y = _start.Y + up });
            for (var i = 0; i <= _segmentSteps; i++)
            {
                var p = Exact.Lerp(_a, _b, i / (float)_segmentSteps);
                if (_spins) p = SpinsClear(p);
                _candidates.Add(p with { Y = p.Y + up });
            }
        }
        // Nearest first; on a tie the earlier one, so the contact point comes before spots as near.
        _distances.Clear();
        foreach (var c in _candidates) _distances.Add(Exact.DistanceSquared(c, _start));
        for (var tried = 0; tried < _candidates.Count; tried++)
        {
            var best = -1;
            for (var i = 0; i < _distances.Count; i++)
                if (_distances[i] < float.PositiveInfinity && (best < 0 || _distances[i] < _distances[best])) best = i;
            if (best < 0) break;
            _distances[best] = float.PositiveInfinity;
            _spot = _candidates[best];
            if (IsFree(_spot, _rotation, _ignoreA, _ignoreB)) return true;
        }
        _spot = _start with { Y = _start.Y + _lifts * _liftStep };
        return false;
    }

    /// <summary>
    /// Where a body that got out of the board is set down: the point nearest to where it got out that is
    /// inside the walls, ahead of the end line and low enough to lift from, then the nearest free spot from
    /// there towards the middle of the board or above.
    /// </summary>
    internal Vector3 SpotBackOnBoard(Vector3 _from, CheckInOut? _line, GameObject _self)
    {
        var half = cubeSide * 0.5f;
        var nearest = (_line != null ? _line.LineZ : BoardLayout.endZoneCenter.Z + BoardLayout.endZoneSize.Z * 0.5f) + half + _touchMargin;
        var from = float.IsFinite(_from.X) && float.IsFinite(_from.Y) && float.IsFinite(_from.Z) ? _from : Vector3.Zero;
        var start = new Vector3(
            Math.Clamp(from.X, leftWall + half + _touchMargin, rightWall - half - _touchMargin),
            floorLevel + half + _touchMargin,
            Math.Clamp(from.Z, nearest, BoardBounds.farZ - half - _touchMargin));
        var middle = new Vector3(0, start.Y, MathF.Max(nearest, (nearest + BoardBounds.farZ) * 0.5f));
        return OnTheFloorElseStacked(start, middle, Quaternion.Identity, _self);
    }

    /// <summary>
    /// A spot for a cube that is to lie still: on the floor from <paramref name="_start"/> towards
    /// <paramref name="_towards"/> if one is free there, else lifted onto what is in the way. Nearest first
    /// in each pass: a spot in the air counts only when none on the floor is left.
    /// </summary>
    Vector3 OnTheFloorElseStacked(Vector3 _start, Vector3 _towards, Quaternion _rotation, GameObject _self)
    {
        if (TryFreeSpot(_start, _start, _towards, _rotation, false, 0, _self, null, out var spot)) return spot;
        TryFreeSpot(_start, _start, _towards, _rotation, false, _liftSteps, _self, null, out spot);
        return spot;
    }

    /// <summary>
    /// Far enough from the floor and the side walls that the toss's spin, which turns the cube across the
    /// board, swings no corner into them.
    /// </summary>
    Vector3 SpinsClear(Vector3 _p)
    {
        var x = Math.Clamp(_p.X, leftWall + _spinClearance, MathF.Max(leftWall + _spinClearance, rightWall - _spinClearance));
        return new Vector3(x, MathF.Max(_p.Y, floorLevel + _spinClearance), _p.Z);
    }

    /// <summary>
    /// Turned cubes can touch at a corner well off the line between their centres; seen from above, the
    /// new cube appears on that line, as far along it as the contact, so it is between the two it is made from.
    /// </summary>
    static Vector3 OnLine(Vector3 _contact, Vector3 _a, Vector3 _b)
    {
        var a = new Vector2(_a.X, _a.Z);
        var ab = new Vector2(_b.X, _b.Z) - a;
        var p = new Vector2(_contact.X, _contact.Z);
        if (Exact.Length(ab) < cubeSide * 0.5f) return InTheUppersPlace(_contact, _a, _b);
        var t = Math.Clamp(Exact.Dot(p - a, ab) / Exact.LengthSquared(ab), 0f, 1f);
        var flat = a + ab * t;
        return new Vector3(flat.X, _contact.Y, flat.Y);
    }

    /// <summary>
    /// One on the other: from above the line is too short to say which side the contact is off it, and the
    /// contact can lie out at an edge. The new cube takes the upper one's place, at the height where they touch.
    /// </summary>
    static Vector3 InTheUppersPlace(Vector3 _contact, Vector3 _a, Vector3 _b)
    {
        var upper = _a.Y >= _b.Y ? _a : _b;
        return new Vector3(upper.X, _contact.Y, upper.Z);
    }

    /// <summary>Solid bodies may touch the new cube; a zone (the end line) may not even do that.</summary>
    bool IsFree(Vector3 _at, Quaternion _rotation, GameObject? _a, GameObject? _b)
    {
        foreach (var taken in _taken)
        {
            var d = Vector3.Abs(taken - _at);
            if (MathF.Max(d.X, MathF.Max(d.Y, d.Z)) < cubeSide - 2 * _touchMargin) return false;
        }
        Scene.Physics.OverlapBox(_at, new Vector3(cubeSide - 2 * _touchMargin), _rotation, _overlaps);
        foreach (var c in _overlaps)
            if (!c.IsTrigger && c.GameObject != _a && c.GameObject != _b) return false;
        Scene.Physics.OverlapBox(_at, new Vector3(cubeSide + 2 * _touchMargin), _rotation, _overlaps);
        foreach (var c in _overlaps)
            if (c.IsTrigger) return false;
        return true;
    }
}
