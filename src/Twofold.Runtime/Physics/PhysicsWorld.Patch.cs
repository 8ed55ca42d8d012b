using System.Numerics;
using Jitter2.Dynamics;

namespace Twofold.Runtime;

public sealed partial class PhysicsWorld
{
    /// <summary>A face or edge within about 10° of the contact plane counts as lying in it.</summary>
    const float _featureSin = 0.17f;

    /// <summary>
    /// The middle of the patch where two boxes meet: the overlap of the two touching features (face, edge
    /// or corner) seen along the normal; for two faces, the middle of the overlap of the faces. Jitter
    /// keeps at most four manifold points, picked for the solver and not spread evenly, so their average
    /// can lie far off the middle; it is kept only when the features do not meet.
    /// </summary>
    static Vector3 PatchCentre(RigidBody _body1, Vector3 _size1, RigidBody _body2, Vector3 _size2, Vector3 _normal12, Vector3 _fallback)
    {
        var n = _normal12;
        var length = Exact.Length(n);
        if (length < 1e-6f) return _fallback;
        n /= length;

        Span<Vector3> feature1 = stackalloc Vector3[4];
        Span<Vector3> feature2 = stackalloc Vector3[4];
        var count1 = TouchingFeature(_body1, _size1, n, feature1, out var height1);
        var count2 = TouchingFeature(_body2, _size2, -n, feature2, out var height2);

        // A basis of the contact plane.
        var u = Exact.Normalize(Exact.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Exact.Cross(n, u);
        Span<Vector2> flat1 = stackalloc Vector2[4];
        Span<Vector2> flat2 = stackalloc Vector2[4];
        for (var i = 0; i < count1; i++) flat1[i] = new Vector2(Exact.Dot(feature1[i], u), Exact.Dot(feature1[i], v));
        for (var i = 0; i < count2; i++) flat2[i] = new Vector2(Exact.Dot(feature2[i], u), Exact.Dot(feature2[i], v));

        // The smaller feature against the larger one.
        var small = flat1[..count1];
        var large = flat2[..count2];
        if (count1 > count2) { small = flat2[..count2]; large = flat1[..count1]; }

        bool found;
        Vector2 centre;
        if (small.Length == 1)
        {
            centre = small[0];
            found = true;
        }
        else if (large.Length == 4)
        {
            MakeCounterClockwise(large);
            found = small.Length == 4 ? ClipCentre(small, large, out centre) : ClipSegment(small[0], small[1], large, out centre);
        }
        else
        {
            found = MeetSegments(small[0], small[1], large[0], large[1], out centre);
        }
        if (!found) return _fallback;

        // Halfway between the two features.
        var height = (height1 - height2) * 0.5f;
        return u * centre.X + v * centre.Y + n * height;
    }

    /// <summary>
    /// The corners of the box's feature furthest along the direction: four for a face, two for an edge,
    /// one for a corner; the height is how far along the direction the feature lies.
    /// </summary>
    static int TouchingFeature(RigidBody _body, Vector3 _size, Vector3 _outward, Span<Vector3> _corners, out float _height)
    {
        Quaternion rotation = _body.Orientation;
        Vector3 position = _body.Position;
        var half = _size * 0.5f;
        Span<Vector3> axes = [Exact.Rotate(Vector3.UnitX, rotation) * half.X, Exact.Rotate(Vector3.UnitY, rotation) * half.Y, Exact.Rotate(Vector3.UnitZ, rotation) * half.Z];
        Span<bool> flat = stackalloc bool[3];
        var flatCount = 0;
        var centre = position;
        for (var i = 0; i < 3; i++)
        {
            var unit = Exact.Normalize(axes[i]);
            var dot = Exact.Dot(unit, _outward);
            flat[i] = MathF.Abs(dot) < _featureSin;
            if (flat[i]) flatCount++;
            else centre += axes[i] * MathF.Sign(dot);
        }
        var count = 1;
        _corners[0] = centre;
        if (flatCount == 2)
        {
            // A face: the axis that is not flat points out of it.
            var s = flat[0] ? 0 : 1;
            var t = flat[2] ? 2 : 1;
            _corners[0] = centre + axes[s] + axes[t];
            _corners[1] = centre - axes[s] + axes[t];
            _corners[2] = centre - axes[s] - axes[t];
            _corners[3] = centre + axes[s] - axes[t];
            count = 4;
        }
        else if (flatCount == 1)
        {
            var k = flat[0] ? 0 : flat[1] ? 1 : 2;
            _corners[0] = centre + axes[k];
            _corners[1] = centre - axes[k];
            count = 2;
        }
        _height = Exact.Dot(centre, _outward);
        return count;
    }

    static bool ClipCentre(ReadOnlySpan<Vector2> _subject, ReadOnlySpan<Vector2> _clip, out Vector2 _centre)
    {
        Span<Vector2> polygon = stackalloc Vector2[12];
        Span<Vector2> scratch = stackalloc Vector2[12];
        _subject.CopyTo(polygon);
        MakeCounterClockwise(polygon[..4]);
        var count = 4;
        for (var e = 0; e < _clip.Length && count > 0; e++)
        {
            count = ClipByEdge(polygon[..count], _clip[e], _clip[(e + 1) % _clip.Length], scratch);
            scratch[..count].CopyTo(polygon);
        }
        _centre = Vector2.Zero;
        return count >= 3 && Centroid(polygon[..count], out _centre);
    }

    /// <summary>The middle of the part of segment p→q inside the counter-clockwise polygon.</summary>
    static bool ClipSegment(Vector2 _p, Vector2 _q, ReadOnlySpan<Vector2> _polygon, out Vector2 _centre)
    {
        float from = 0, to = 1;
        var d = _q - _p;
        for (var e = 0; e < _polygon.Length; e++)
        {
            var a = _polygon[e];
            var edge = _polygon[(e + 1) % _polygon.Length] - a;
            // Inside is left of the edge: Cross(edge, x - a) >= 0.
            var start = Cross(edge, _p - a);
            var rate = Cross(edge, d);
            if (MathF.Abs(rate) < 1e-9f)
            {
                if (start < 0) { _centre = default; return false; }
                continue;
            }
            var t = -start / rate;
            if (rate > 0) from = MathF.Max(from, t);
            else to = MathF.Min(to, t);
        }
        _centre = _p + d * ((from + to) * 0.5f);
        return from <= to;
    }

    /// <summary>Where two edges cross, or the middle of their shared stretch when they lie along each other.</summary>
    static bool MeetSegments(Vector2 _a, Vector2 _b, Vector2 _c, Vector2 _d, out Vector2 _centre)
    {
        var r = _b - _a;
        var s = _d - _c;
        var denominator = Cross(r, s);
        _centre = default;
        if (MathF.Abs(denominator) < 1e-6f * MathF.Max(Exact.LengthSquared(r), 1e-6f))
        {
            var lengthSquared = Exact.LengthSquared(r);
            if (lengthSquared < 1e-9f) return false;
            var t0 = Exact.Dot(_c - _a, r) / lengthSquared;
            var t1 = Exact.Dot(_d - _a, r) / lengthSquared;
            var from = MathF.Max(0, MathF.Min(t0, t1));
            var to = MathF.Min(1, MathF.Max(t0, t1));
            if (from > to) return false;
            _centre = _a + r * ((from + to) * 0.5f);
            return true;
        }
        var t = Cross(_c - _a, s) / denominator;
        var w = Cross(_c - _a, r) / denominator;
        if (t < 0 || t > 1 || w < 0 || w > 1) return false;
        _centre = _a + r * t;
        return true;
    }

    static void MakeCounterClockwise(Span<Vector2> _polygon)
    {
        if (SignedArea(_polygon) < 0) _polygon.Reverse();
    }

    static float SignedArea(ReadOnlySpan<Vector2> _polygon)
    {
        var area = 0f;
        for (var i = 0; i < _polygon.Length; i++)
        {
            var a = _polygon[i];
            var b = _polygon[(i + 1) % _polygon.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    /// <summary>One step of Sutherland–Hodgman: keeps the part of the polygon left of the edge a→b.</summary>
    static int ClipByEdge(ReadOnlySpan<Vector2> _polygon, Vector2 _a, Vector2 _b, Span<Vector2> _result)
    {
        var count = 0;
        var edge = _b - _a;
        for (var i = 0; i < _polygon.Length; i++)
        {
            var p = _polygon[i];
            var q = _polygon[(i + 1) % _polygon.Length];
            var sideP = Cross(edge, p - _a);
            var sideQ = Cross(edge, q - _a);
            if (sideP >= 0 && count < _result.Length) _result[count++] = p;
            if ((sideP >= 0) != (sideQ >= 0) && count < _result.Length)
                _result[count++] = p + (q - p) * (sideP / (sideP - sideQ));
        }
        return count;
    }

    static float Cross(Vector2 _a, Vector2 _b) => _a.X * _b.Y - _a.Y * _b.X;

    static bool Centroid(ReadOnlySpan<Vector2> _polygon, out Vector2 _centre)
    {
        var area = 0f;
        var sum = Vector2.Zero;
        for (var i = 0; i < _polygon.Length; i++)
        {
            var a = _polygon[i];
            var b = _polygon[(i + 1) % _polygon.Length];
            var cross = Cross(a, b);
            area += cross;
            sum += (a + b) * cross;
        }
        _centre = Vector2.Zero;
        if (MathF.Abs(area) < 1e-6f) return false;
        _centre = sum / (3f * area);
        return true;
    }
}
