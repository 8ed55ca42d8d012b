/*
 * Computes the signed distance from a point to a named icon by combining Sdf shapes with Union,
 * Subtract and Intersect. Distance picks the icon by name; simple ones are built inside its
 * switch, the rest in private helpers that take the same point. Nothing is kept between calls, so
 * the result depends on the name and the point alone. Taking a constant off a distance grows the
 * shape and rounds its corners, which several icons rely on. The name list and the switch are kept
 * in step by hand, so a new icon needs an entry in both.
 */
using System.Numerics;
using Twofold.Runtime;
using static Twofold.Runtime.Sdf;

namespace Twofold.Game.Builder;

/// <summary>
/// The game's icons as signed distance functions in a unit box (centre origin, y up, negative inside).
/// The window rasterises them once at start-up into white textures that the UI tints.
/// </summary>
public sealed class IconArt : IIconArt
{
    /// <summary>
    /// A name listed here without an arm in Distance is drawn as the fallback rounded square, not
    /// rejected.
    /// </summary>
    static readonly string[] _names =
    {
        "circle", "play", "pause", "settings", "trophy", "home", "restart", "video", "bomb", "magic",
        "hand", "plus", "close", "sound", "sound_off", "music", "music_off", "star", "arrow", "check", "chart", "share",
    };

    public IReadOnlyList<string> Names => _names;

    public bool HasRim(string _name) => _name == "hand";

    /// <summary>
    /// An unknown name gives a rounded square of half-size 0.45 and no exception. For "video" the
    /// point is multiplied by 1.9 to shrink the play sign, and the result divided by 1.9 to return
    /// to the box's units: the sign's tip at x 0.38 lands at 0.2.
    /// </summary>
    public float Distance(string _name, Vector2 _p) => _name switch
    {
        "circle" => Circle(_p, Vector2.Zero, 0.47f),
        "play" => Play(_p, 1f),
        "pause" => Union(RoundedBox(_p, new Vector2(-0.15f, 0), new Vector2(0.09f, 0.32f), 0.04f),
                         RoundedBox(_p, new Vector2(0.15f, 0), new Vector2(0.09f, 0.32f), 0.04f)),
        "settings" => Gear(_p),
        "trophy" => Trophy(_p),
        "home" => Home(_p),
        "restart" => Restart(_p),
        "video" => Subtract(RoundedBox(_p, new Vector2(0, 0), new Vector2(0.44f, 0.32f), 0.08f), Play(_p * 1.9f, 1f) / 1.9f),
        "bomb" => Bomb(_p),
        // The magic cube wears a "?" on the board, so its button does too.
        "magic" => Subtract(RoundedBox(_p, new Vector2(0.4f), 0.1f), Question(_p) - 0.01f),
        "hand" => Hand(_p),
        // An arrow rising out of a tray: data that leaves the computer.
        "share" => Union(Union(Segment(_p, new Vector2(0f, -0.14f), new Vector2(0f, 0.3f), 0.06f),
                               Union(Segment(_p, new Vector2(0f, 0.32f), new Vector2(-0.16f, 0.16f), 0.06f),
                                     Segment(_p, new Vector2(0f, 0.32f), new Vector2(0.16f, 0.16f), 0.06f))),
                         Union(Segment(_p, new Vector2(-0.32f, -0.08f), new Vector2(-0.32f, -0.32f), 0.06f),
                               Union(Segment(_p, new Vector2(-0.32f, -0.32f), new Vector2(0.32f, -0.32f), 0.06f),
                                     Segment(_p, new Vector2(0.32f, -0.32f), new Vector2(0.32f, -0.08f), 0.06f)))),
        "plus" => Union(RoundedBox(_p, new Vector2(0.08f, 0.36f), 0.05f), RoundedBox(_p, new Vector2(0.36f, 0.08f), 0.05f)),
        "close" => Union(Segment(_p, new Vector2(-0.28f, -0.28f), new Vector2(0.28f, 0.28f), 0.075f),
                         Segment(_p, new Vector2(-0.28f, 0.28f), new Vector2(0.28f, -0.28f), 0.075f)),
        "sound" => Union(Speaker(_p), Waves(_p)),
        "sound_off" => Union(Speaker(_p), Union(Segment(_p, new Vector2(0.12f, -0.14f), new Vector2(0.38f, 0.14f), 0.045f),
                                                 Segment(_p, new Vector2(0.12f, 0.14f), new Vector2(0.38f, -0.14f), 0.045f))),
        "music" => Note(_p),
        "music_off" => Struck(Note(_p), _p),
        "star" => Star(_p, new Vector2(0, -0.02f), 0.47f, 0.2f) - 0.015f,
        "arrow" => Arrow(_p),
        "check" => Union(Segment(_p, new Vector2(-0.3f, 0.0f), new Vector2(-0.08f, -0.22f), 0.08f),
                         Segment(_p, new Vector2(-0.08f, -0.22f), new Vector2(0.32f, 0.24f), 0.08f)),
        // Three rising bars on a base line: the player's record.
        "chart" => Union(Union(RoundedBox(_p, new Vector2(-0.26f, -0.14f), new Vector2(0.08f, 0.16f), 0.03f),
                               RoundedBox(_p, new Vector2(0f, -0.04f), new Vector2(0.08f, 0.26f), 0.03f)),
                         Union(RoundedBox(_p, new Vector2(0.26f, 0.06f), new Vector2(0.08f, 0.36f), 0.03f),
                               RoundedBox(_p, new Vector2(0f, -0.36f), new Vector2(0.42f, 0.035f), 0.02f))),
        _ => RoundedBox(_p, new Vector2(0.45f), 0.12f),
    };

    /// <summary>A question mark: a hook open at its lower left, a short stem, a dot.</summary>
    static float Question(Vector2 _p)
    {
        const float r = 0.14f, w = 0.06f;
        var c = new Vector2(0, 0.11f);
        var d = _p - c;
        var a = MathF.Atan2(d.Y, d.X);
        var open0 = -160f * MathF.PI / 180f;
        var open1 = -MathF.PI / 2f;
        float hook;
        // Atan2 runs from -180 to 180 degrees, so the opening from -160 to -90 is one plain range.
        // Inside it the nearest part of the hook is one of its two ends, e0 or e1, which gives
        // them round caps; elsewhere it is the circle of radius r.
        if (a > open0 && a < open1)
        {
            var e0 = c + new Vector2(MathF.Cos(open0), MathF.Sin(open0)) * r;
            var e1 = c + new Vector2(0, -r);
            hook = MathF.Min(Vector2.Distance(_p, e0), Vector2.Distance(_p, e1)) - w;
        }
        else hook = MathF.Abs(d.Length() - r) - w;
        // Starts at e1, the hook's end at y -0.03, so hook and stem join without a seam.
        var stem = Segment(_p, c + new Vector2(0, -r), c + new Vector2(0, -r - 0.08f), w);
        var dot = Circle(_p, new Vector2(0, c.Y - r - 0.22f), 0.065f);
        return Union(Union(hook, stem), dot);
    }

    /// <summary>
    /// _k scales the corners but not the 0.04 rounding. Both callers pass 1; "video" scales the
    /// point instead, which shrinks the rounding too.
    /// </summary>
    static float Play(Vector2 _p, float _k) =>
        Triangle(_p, new Vector2(-0.2f, 0.32f) * _k, new Vector2(-0.2f, -0.32f) * _k, new Vector2(0.34f, 0f) * _k) - 0.04f;

    static float Gear(Vector2 _p)
    {
        const int teeth = 8;
        var step = MathF.Tau / teeth;
        var a = MathF.Atan2(_p.Y, _p.X);
        // Finds the nearest of the eight teeth and turns the point back by that angle, so one
        // tooth on the +x axis serves for them all. A point at 100 degrees gives 100 / 45 = 2.2,
        // sector 2, and is measured at 10 degrees. Sectors 4 and -4 are the same half turn, so the
        // jump in Atan2 does no harm.
        var sector = MathF.Round(a / step);
        var q = Rotate(_p, -sector * step);
        // Spans x 0.27 to 0.47, starting inside the body's radius of 0.31 so that no gap shows at
        // the root.
        var tooth = RoundedBox(q, new Vector2(0.37f, 0), new Vector2(0.1f, 0.075f), 0.03f);
        var body = Circle(_p, Vector2.Zero, 0.31f);
        return Subtract(Union(body, tooth), Circle(_p, Vector2.Zero, 0.12f));
    }

    static float Trophy(Vector2 _p)
    {
        // The circle reaches y 0.42; the half-plane cuts it flat at 0.38, where the rim lies.
        var bowl = Intersect(Circle(_p, new Vector2(0, 0.15f), 0.27f), _p.Y - 0.38f);
        var rim = RoundedBox(_p, new Vector2(0, 0.38f), new Vector2(0.29f, 0.045f), 0.02f);
        var handles = Union(Ring(_p, new Vector2(-0.27f, 0.22f), 0.1f, 0.035f), Ring(_p, new Vector2(0.27f, 0.22f), 0.1f, 0.035f));
        // A switch, not a distance: beyond 0.2 from the centre line, -1 leaves the rings as they
        // are, and nearer than that, 1 puts them far outside. This keeps the handles' inner parts
        // from showing beside the bowl.
        handles = Intersect(handles, 0.2f - MathF.Abs(_p.X) < 0 ? -1 : 1);
        var stem = RoundedBox(_p, new Vector2(0, -0.19f), new Vector2(0.05f, 0.12f), 0.01f);
        var bas = RoundedBox(_p, new Vector2(0, -0.35f), new Vector2(0.2f, 0.065f), 0.03f);
        return Union(Union(Union(bowl, rim), handles), Union(stem, bas));
    }

    static float Home(Vector2 _p)
    {
        var roof = Triangle(_p, new Vector2(-0.46f, 0.02f), new Vector2(0.46f, 0.02f), new Vector2(0, 0.44f)) - 0.02f;
        var body = Box(_p, new Vector2(0, -0.19f), new Vector2(0.3f, 0.24f));
        // Reaches y -0.44, just below the body's bottom at -0.43, so no sliver of wall is left
        // under the opening.
        var door = Box(_p, new Vector2(0, -0.28f), new Vector2(0.08f, 0.16f));
        var chimney = Box(_p, new Vector2(0.25f, 0.28f), new Vector2(0.05f, 0.12f));
        return Subtract(Union(Union(roof, body), chimney), door);
    }

    static float Restart(Vector2 _p)
    {
        var ring = Ring(_p, Vector2.Zero, 0.29f, 0.075f);
        // Leave a gap in the upper right, where the arrow head sits.
        var a = MathF.Atan2(_p.Y, _p.X);
        // The gap runs from 0.15 to 1.2 radians, about 9 to 69 degrees. Inside it the ring's
        // distance is raised to at least 0.02, which counts as outside.
        var gap = a > 0.15f && a < 1.2f;
        if (gap) ring = MathF.Max(ring, 0.02f);
        // Despite its name, this is the middle of the arrow head's base, on the ring at the gap's
        // upper end. n points outward and dir counter-clockwise, so going back along dir puts the
        // point of the head clockwise, into the gap. The angle 1.2 must match the one used for the
        // gap.
        var tip = new Vector2(MathF.Cos(1.2f), MathF.Sin(1.2f)) * 0.29f;
        var dir = new Vector2(-MathF.Sin(1.2f), MathF.Cos(1.2f));
        var n = new Vector2(MathF.Cos(1.2f), MathF.Sin(1.2f));
        var head = Triangle(_p, tip + n * 0.17f, tip - n * 0.17f, tip - dir * 0.2f);
        return Union(ring, head);
    }

    static float Bomb(Vector2 _p)
    {
        var body = Circle(_p, new Vector2(-0.05f, -0.07f), 0.33f);
        // The point is moved to the cap's centre before it is turned; turning first would swing
        // the cap around the icon's centre. The angle is about 45 degrees, in line with the fuse.
        var cap = RoundedBox(Rotate(_p - new Vector2(0.17f, 0.2f), -0.78f), new Vector2(0.09f, 0.07f), 0.02f);
        var fuse = Segment(_p, new Vector2(0.22f, 0.26f), new Vector2(0.3f, 0.34f), 0.025f);
        var spark = Star(_p, new Vector2(0.35f, 0.39f), 0.11f, 0.04f, 6);
        return Union(Union(body, cap), Union(fuse, spark));
    }

    static float Hand(Vector2 _p)
    {
        var finger = Segment(_p, new Vector2(-0.06f, -0.05f), new Vector2(-0.06f, 0.38f), 0.075f);
        var palm = RoundedBox(_p, new Vector2(0.05f, -0.2f), new Vector2(0.2f, 0.2f), 0.09f);
        var f2 = Segment(_p, new Vector2(0.06f, -0.04f), new Vector2(0.06f, 0.06f), 0.065f);
        var f3 = Segment(_p, new Vector2(0.17f, -0.06f), new Vector2(0.17f, 0.03f), 0.06f);
        var thumb = Segment(_p, new Vector2(-0.14f, -0.2f), new Vector2(-0.26f, -0.04f), 0.06f);
        // The top at y -0.39 overlaps the palm's bottom at -0.4, and the bottom at -0.49 only just
        // stays in the unit box.
        var cuff = RoundedBox(_p, new Vector2(0.05f, -0.44f), new Vector2(0.17f, 0.05f), 0.02f);
        return Union(Union(Union(finger, palm), Union(f2, f3)), Union(thumb, cuff));
    }

    static float Speaker(Vector2 _p)
    {
        var box = RoundedBox(_p, new Vector2(-0.28f, 0), new Vector2(0.09f, 0.11f), 0.02f);
        // Starts at x -0.22, inside the box that ends at -0.19, so the two merge. The points live
        // on the stack, so a call allocates nothing on the heap for them.
        Span<Vector2> cone = stackalloc Vector2[] { new(-0.22f, -0.11f), new(0.02f, -0.3f), new(0.02f, 0.3f), new(-0.22f, 0.11f) };
        return Union(box, Polygon(_p, cone) - 0.015f);
    }

    static float Waves(Vector2 _p)
    {
        // The angle is taken around the rings' shared centre, and its absolute value treats the
        // upper and lower halves alike. Only the part within 0.85 radians, about 49 degrees, of
        // the +x axis is kept; the rest is pushed outside.
        var a = MathF.Abs(MathF.Atan2(_p.Y, _p.X - 0.02f));
        var w = Union(Ring(_p, new Vector2(0.02f, 0), 0.17f, 0.04f), Ring(_p, new Vector2(0.02f, 0), 0.32f, 0.04f));
        return a < 0.85f ? w : MathF.Max(w, 0.03f);
    }

    static float Note(Vector2 _p)
    {
        // Squeezing x by 0.85 stretches the circle sideways into an oval, with a half-width of 0.1
        // / 0.85, about 0.118. The second head sits 0.08 higher, as do its stem and its end of the
        // beam.
        var head1 = Circle(new Vector2((_p.X + 0.17f) * 0.85f, _p.Y + 0.27f), Vector2.Zero, 0.1f);
        var head2 = Circle(new Vector2((_p.X - 0.23f) * 0.85f, _p.Y + 0.19f), Vector2.Zero, 0.1f);
        var stem1 = Box(_p, new Vector2(-0.06f, 0.02f), new Vector2(0.035f, 0.3f));
        var stem2 = Box(_p, new Vector2(0.34f, 0.1f), new Vector2(0.035f, 0.3f));
        // The ends at x -0.095 and 0.375 line up with the outer sides of the two stems.
        Span<Vector2> beam = stackalloc Vector2[] { new(-0.095f, 0.22f), new(0.375f, 0.3f), new(0.375f, 0.42f), new(-0.095f, 0.34f) };
        return Union(Union(Union(head1, head2), Union(stem1, stem2)), Polygon(_p, beam));
    }

    /// <summary>The shape with a diagonal stroke through it and a thin clear margin around the stroke.</summary>
    static float Struck(float _shape, Vector2 _p)
    {
        var slash = Segment(_p, new Vector2(-0.38f, 0.38f), new Vector2(0.38f, -0.38f), 0.045f);
        // The widened stroke is cut out before the stroke is added; the other way round, the cut
        // would remove the stroke as well.
        return Union(Subtract(_shape, slash - 0.05f), slash);
    }

    static float Arrow(Vector2 _p)
    {
        // Ends at x 0.14, past the head's base at 0.06, so the two overlap.
        var shaft = RoundedBox(_p, new Vector2(-0.12f, 0), new Vector2(0.26f, 0.09f), 0.04f);
        var head = Triangle(_p, new Vector2(0.06f, 0.3f), new Vector2(0.06f, -0.3f), new Vector2(0.44f, 0f)) - 0.02f;
        return Union(shaft, head);
    }
}
