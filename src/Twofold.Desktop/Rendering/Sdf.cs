using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Signed distances of simple shapes (negative inside) in a unit box centred on the origin, y up,
/// and their rasterisation into anti-aliased white-on-clear images.
/// </summary>
static class Sdf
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

    /// <summary>
    /// A square image whose opacity is <paramref name="_alpha"/> of each pixel centre (unit box, y up);
    /// colour white, so a tint gives the final colour.
    /// </summary>
    public static Image Rasterize(int _size, Func<Vector2, float> _alpha) =>
        RasterizeColored(_size, _p => new Vector4(1, 1, 1, _alpha(_p)));

    /// <summary>The same with a colour per pixel (rgb and alpha in 0..1).</summary>
    public static unsafe Image RasterizeColored(int _size, Func<Vector2, Vector4> _rgba)
    {
        var img = Raylib.GenImageColor(_size, _size, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (byte*)img.Data;
        for (var y = 0; y < _size; y++)
            for (var x = 0; x < _size; x++)
            {
                var p = new Vector2((x + 0.5f) / _size - 0.5f, 0.5f - (y + 0.5f) / _size);
                var c = Vector4.Clamp(_rgba(p), Vector4.Zero, Vector4.One);
                var o = (y * _size + x) * 4;
                px[o] = (byte)(c.X * 255f + 0.5f);
                px[o + 1] = (byte)(c.Y * 255f + 0.5f);
                px[o + 2] = (byte)(c.Z * 255f + 0.5f);
                px[o + 3] = (byte)(c.W * 255f + 0.5f);
            }
        return img;
    }
}
