using System.Numerics;
using Jitter2.Dynamics;

namespace Twofold.Runtime;

public sealed partial class PhysicsWorld
{
    /// <summary>Both faces within about 10° of the contact plane: the boxes meet face to face.</summary>
    const float faceContactCos = 0.985f;

    /// <summary>
    /// The middle of the patch where two boxes meet face to face: the overlap of the two touching faces,
    /// seen along the normal. Jitter keeps at most four manifold points, picked for the solver and not
    /// spread evenly, so their average can lie far off the middle. Other touches (edge or corner first)
    /// keep the average of the manifold.
    /// </summary>
    static Vector3 PatchCentre(RigidBody _body1, Vector3 _size1, RigidBody _body2, Vector3 _size2, Vector3 _normal12, Vector3 _fallback)
    {
        var n = _normal12;
        var length = n.Length();
        if (length < 1e-6f) return _fallback;
        n /= length;

        Span<Vector3> face1 = stackalloc Vector3[4];
        Span<Vector3> face2 = stackalloc Vector3[4];
        if (!TouchingFace(_body1, _size1, n, face1, out var height1)) return _fallback;
        if (!TouchingFace(_body2, _size2, -n, face2, out var height2)) return _fallback;

        // A basis of the contact plane.
        var u = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        u = Vector3.Normalize(u);
        var v = Vector3.Cross(n, u);

        Span<Vector2> clip = stackalloc Vector2[4];
        Span<Vector2> polygon = stackalloc Vector2[12];
        Span<Vector2> scratch = stackalloc Vector2[12];
        for (var i = 0; i < 4; i++)
        {
            polygon[i] = new Vector2(Vector3.Dot(face1[i], u), Vector3.Dot(face1[i], v));
            clip[i] = new Vector2(Vector3.Dot(face2[i], u), Vector3.Dot(face2[i], v));
        }
        MakeCounterClockwise(polygon[..4]);
        MakeCounterClockwise(clip);

        var count = 4;
        for (var e = 0; e < 4 && count > 0; e++)
        {
            var a = clip[e];
            var b = clip[(e + 1) % 4];
            count = ClipByEdge(polygon[..count], a, b, scratch);
            scratch[..count].CopyTo(polygon);
        }
        if (count < 3 || !Centroid(polygon[..count], out var centre)) return _fallback;

        // Halfway between the two face planes.
        var height = (height1 - height2) * 0.5f;
        return u * centre.X + v * centre.Y + n * height;
    }

    /// <summary>The face of a box whose outward normal is closest to the direction, when it is close enough.</summary>
    static bool TouchingFace(RigidBody _body, Vector3 _size, Vector3 _outward, Span<Vector3> _corners, out float _height)
    {
        Quaternion rotation = _body.Orientation;
        Vector3 position = _body.Position;
        var half = _size * 0.5f;
        Span<Vector3> axes = [Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation)];
        var best = 0;
        var bestDot = 0f;
        for (var i = 0; i < 3; i++)
        {
            var d = Vector3.Dot(axes[i], _outward);
            if (MathF.Abs(d) > MathF.Abs(bestDot)) { best = i; bestDot = d; }
        }
        _height = 0;
        if (MathF.Abs(bestDot) < faceContactCos) return false;

        var normal = axes[best] * MathF.Sign(bestDot);
        var faceCentre = position + normal * half[best];
        var s = axes[(best + 1) % 3] * half[(best + 1) % 3];
        var t = axes[(best + 2) % 3] * half[(best + 2) % 3];
        _corners[0] = faceCentre + s + t;
        _corners[1] = faceCentre - s + t;
        _corners[2] = faceCentre - s - t;
        _corners[3] = faceCentre + s - t;
        _height = Vector3.Dot(faceCentre, _outward);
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
