using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game;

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
    static readonly float spinClearance = cubeSide * 0.5f * MathF.Sqrt(2f);

    /// <summary>Faces that only touch are not in the way.</summary>
    const float touchMargin = 0.02f;
    const int segmentSteps = 8;
    const int liftSteps = 12;
    const float liftStep = 0.2f;

    readonly List<Collider> _overlaps = new(32);
    readonly List<Vector3> _candidates = new();
    readonly List<float> _distances = new();

    /// <summary>
    /// Where a cube made from two others appears: at the contact point, seen from above brought onto the line
    /// between the two centres (or, one on the other, into the upper one's place), its centre far enough from
    /// the floor and the side walls that it spins clear of them, in nothing. When something is in the way, the nearest free spot
    /// between the two centres or above them. The two cubes it is made from are leaving and do not count.
    /// </summary>
    public Vector3 MergeSpot(Vector3 _contact, GameObject _a, GameObject _b)
    {
        var a = _a.transform.position;
        var b = _b.transform.position;
        var start = SpinsClear(OnLine(_contact, a, b));

        _candidates.Clear();
        for (var lift = 0; lift <= liftSteps; lift++)
        {
            var up = lift * liftStep;
            _candidates.Add(start with { Y = start.Y + up });
            for (var i = 0; i <= segmentSteps; i++)
            {
                var p = SpinsClear(Exact.Lerp(a, b, i / (float)segmentSteps));
                _candidates.Add(p with { Y = p.Y + up });
            }
        }
        // Nearest first; on a tie the earlier one, so the contact point comes before spots as near.
        _distances.Clear();
        foreach (var c in _candidates) _distances.Add(Exact.DistanceSquared(c, start));
        for (var tried = 0; tried < _candidates.Count; tried++)
        {
            var best = -1;
            for (var i = 0; i < _distances.Count; i++)
                if (_distances[i] < float.PositiveInfinity && (best < 0 || _distances[i] < _distances[best])) best = i;
            if (best < 0) break;
            _distances[best] = float.PositiveInfinity;
            if (IsFree(_candidates[best], _a, _b)) return _candidates[best];
        }
        // Off the line only when all of it is blocked (by the end line, say) and the contact is not.
        var touch = SpinsClear(_contact);
        for (var lift = 0; lift <= liftSteps; lift++)
        {
            var at = touch with { Y = touch.Y + lift * liftStep };
            if (IsFree(at, _a, _b)) return at;
        }
        return start with { Y = start.Y + liftSteps * liftStep };
    }

    /// <summary>
    /// Far enough from the floor and the side walls that the toss's spin, which turns the cube across the
    /// board, swings no corner into them.
    /// </summary>
    Vector3 SpinsClear(Vector3 _p)
    {
        var x = Math.Clamp(_p.X, leftWall + spinClearance, MathF.Max(leftWall + spinClearance, rightWall - spinClearance));
        return new Vector3(x, MathF.Max(_p.Y, floorLevel + spinClearance), _p.Z);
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
    bool IsFree(Vector3 _at, GameObject _a, GameObject _b)
    {
        scene.physics.OverlapBox(_at, new Vector3(cubeSide - 2 * touchMargin), Quaternion.Identity, _overlaps);
        foreach (var c in _overlaps)
            if (!c.isTrigger && c.gameObject != _a && c.gameObject != _b) return false;
        scene.physics.OverlapBox(_at, new Vector3(cubeSide + 2 * touchMargin), Quaternion.Identity, _overlaps);
        foreach (var c in _overlaps)
            if (c.isTrigger) return false;
        return true;
    }
}
