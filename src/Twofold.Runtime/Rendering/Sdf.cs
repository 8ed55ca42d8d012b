using System.Numerics;

namespace Twofold.Runtime;

/// <summary>
/// Signed distances of simple shapes (negative inside) in a unit box centred on the origin, y up: what
/// icons are described in, for the renderer to rasterise.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 _p, Vector2 _c, float _r) => Vector2.Distance(_p, _c) - _r;

    public static float Box(Vector2 _p, Vector2 _c, Vector2 _half)
    {
        var d = Vector2.Abs(_p - _c) - _half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    public static float RoundedBox(Vector2 _p, Vector2 _half, float _r) => Box(_p, Vector2.Zero, _half - new Vector2(_r)) - _r;

    public static float RoundedBox(Vector2 _p, Vector2 _c, Vector2 _half, float _r) => RoundedBox(_p - _c, _half, _r);

    /// <summary>A capsule from a to b with the given half thickness.</summary>
    public static float Segment(Vector2 _p, Vector2 _a, Vector2 _b, float _halfWidth)
    {
        var pa = _p - _a;
        var ba = _b - _a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - _halfWidth;
    }

    public static float Ring(Vector2 _p, Vector2 _c, float _r, float _halfWidth) => MathF.Abs(Vector2.Distance(_p, _c) - _r) - _halfWidth;

    /// <summary>Exact distance to a simple polygon.</summary>
    public static float Polygon(Vector2 _p, ReadOnlySpan<Vector2> _v)
    {
        var d = Vector2.DistanceSquared(_p, _v[0]);
        var s = 1f;
        for (int i = 0, j = _v.Length - 1; i < _v.Length; j = i, i++)
        {
            var e = _v[j] - _v[i];
            var w = _p - _v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = _p.Y >= _v[i].Y;
            var c2 = _p.Y < _v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static float Triangle(Vector2 _p, Vector2 _a, Vector2 _b, Vector2 _c)
    {
        Span<Vector2> v = stackalloc Vector2[] { _a, _b, _c };
        return Polygon(_p, v);
    }

    /// <summary>A star of <paramref name="_points"/> tips, the first pointing up.</summary>
    public static float Star(Vector2 _p, Vector2 _c, float _outer, float _inner, int _points = 5)
    {
        Span<Vector2> v = stackalloc Vector2[_points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = MathF.PI / 2f + i * MathF.PI / _points;
            var r = (i & 1) == 0 ? _outer : _inner;
            v[i] = _c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(_p, v);
    }

    public static Vector2 Rotate(Vector2 _p, float _radians)
    {
        var c = MathF.Cos(_radians);
        var s = MathF.Sin(_radians);
        return new Vector2(c * _p.X - s * _p.Y, s * _p.X + c * _p.Y);
    }

    public static float Union(float _a, float _b) => MathF.Min(_a, _b);
    public static float Subtract(float _a, float _b) => MathF.Max(_a, -_b);
    public static float Intersect(float _a, float _b) => MathF.Max(_a, _b);

    /// <summary>Coverage of a pixel from a distance measured in pixels.</summary>
    public static float Coverage(float _distancePixels) => Math.Clamp(0.5f - _distancePixels, 0f, 1f);

    /// <summary>A blurred edge: opacity falling from 1 inside to 0 over <paramref name="_softness"/> units.</summary>
    public static float SoftAlpha(float _distance, float _softness)
    {
        var t = Math.Clamp(0.5f - _distance / _softness, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
