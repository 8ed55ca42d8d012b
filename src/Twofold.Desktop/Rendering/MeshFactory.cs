using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Rendering;

/// <summary>Meshes made in code: a box with rounded edges of a given size and bevel radius.</summary>
static class MeshFactory
{
    /// <summary>Positions, normals and triangle indices of a box centred on the origin.</summary>
    public static (Vector3[] positions, Vector3[] normals, ushort[] indices) RoundedBox(Vector3 _size, float _radius, int _bevelSteps)
    {
        var half = _size * 0.5f;
        var r = MathF.Min(_radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 0.999f);
        if (r <= 1e-5f) { r = 0; _bevelSteps = 0; }
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();

        // Each face: normal axis, and two tangent axes whose cross product points outward.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        var inner = half - new Vector3(r);
        foreach (var (n, u, v) in faces)
        {
            var hu = MathF.Abs(Vector3.Dot(half, u));
            var hv = MathF.Abs(Vector3.Dot(half, v));
            var hn = MathF.Abs(Vector3.Dot(half, n));
            var us = Samples(hu, r, _bevelSteps);
            var vs = Samples(hv, r, _bevelSteps);
            var start = positions.Count;
            foreach (var tv in vs)
                foreach (var tu in us)
                {
                    var p = n * hn + u * tu + v * tv;
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    var len = d.Length();
                    var normal = len > 1e-6f ? d / len : n;
                    positions.Add(r > 0 ? core + normal * r : p);
                    normals.Add(normal);
                }
            var row = us.Length;
            for (var j = 0; j < vs.Length - 1; j++)
                for (var i = 0; i < row - 1; i++)
                {
                    var a = (ushort)(start + j * row + i);
                    var b = (ushort)(a + 1);
                    var c = (ushort)(a + row);
                    var d = (ushort)(c + 1);
                    indices.Add(a); indices.Add(b); indices.Add(d);
                    indices.Add(a); indices.Add(d); indices.Add(c);
                }
        }
        return (positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// The cheapest rounded box: six flat faces inset by the radius, a strip along each edge and a
    /// triangle at each corner (44 triangles). Each face keeps its own normal, so the strips blend
    /// one face's shading into the next and the edges read as round at small sizes.
    /// </summary>
    public static (Vector3[] positions, Vector3[] normals, ushort[] indices) ChamferBox(Vector3 _size, float _radius)
    {
        var half = _size * 0.5f;
        var r = MathF.Min(_radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 0.999f);
        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        var faceStart = new int[6];
        for (var f = 0; f < 6; f++)
        {
            var n = axes[f];
            // Two tangents with u × v = n.
            var u = MathF.Abs(n.X) > 0.5f ? new Vector3(0, 0, -n.X) : MathF.Abs(n.Y) > 0.5f ? new Vector3(1, 0, 0) : new Vector3(n.Z, 0, 0);
            var v = Vector3.Cross(n, u);
            var hn = MathF.Abs(Vector3.Dot(half, n));
            var hu = MathF.Abs(Vector3.Dot(half, u)) - r;
            var hv = MathF.Abs(Vector3.Dot(half, v)) - r;
            faceStart[f] = positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add(n * hn + u * (su * hu) + v * (sv * hv));
                normals.Add(n);
            }
            var s0 = (ushort)faceStart[f];
            AddOutward(positions, indices, s0, (ushort)(s0 + 1), (ushort)(s0 + 2));
            AddOutward(positions, indices, s0, (ushort)(s0 + 2), (ushort)(s0 + 3));
        }
        // Edge strips: for each pair of touching faces, the two vertices of each along their shared edge.
        for (var a = 0; a < 6; a++)
            for (var b = a + 1; b < 6; b++)
            {
                if (MathF.Abs(Vector3.Dot(axes[a], axes[b])) > 0.5f) continue;
                var dir = axes[a] + axes[b];
                var pa = Nearest(positions, faceStart[a], dir, 2);
                var pb = Nearest(positions, faceStart[b], dir, 2);
                // Pair the ends that lie on the same side of the edge.
                var along = Vector3.Cross(axes[a], axes[b]);
                if (Vector3.Dot(positions[pa.Item1], along) > Vector3.Dot(positions[pa.Item2], along)) pa = (pa.Item2, pa.Item1);
                if (Vector3.Dot(positions[pb.Item1], along) > Vector3.Dot(positions[pb.Item2], along)) pb = (pb.Item2, pb.Item1);
                AddOutward(positions, indices, (ushort)pa.Item1, (ushort)pa.Item2, (ushort)pb.Item2);
                AddOutward(positions, indices, (ushort)pa.Item1, (ushort)pb.Item2, (ushort)pb.Item1);
            }
        // Corner triangles.
        var corner = new int[3];
        for (var c = 0; c < 8; c++)
        {
            var sign = new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
            var k = 0;
            for (var f = 0; f < 6; f++)
                if (Vector3.Dot(axes[f], sign) > 0.5f) corner[k++] = Nearest(positions, faceStart[f], sign, 1).Item1;
            AddOutward(positions, indices, (ushort)corner[0], (ushort)corner[1], (ushort)corner[2]);
        }
        return (positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>The one or two vertices of a face's four that reach farthest along a direction.</summary>
    static (int, int) Nearest(List<Vector3> _pos, int _start, Vector3 _dir, int _count)
    {
        int best = -1, second = -1;
        float bestD = float.NegativeInfinity, secondD = float.NegativeInfinity;
        for (var i = _start; i < _start + 4; i++)
        {
            var d = Vector3.Dot(_pos[i], _dir);
            if (d > bestD + 1e-6f) { second = best; secondD = bestD; best = i; bestD = d; }
            else if (d > secondD + 1e-6f) { second = i; secondD = d; }
        }
        return _count == 1 ? (best, best) : (best, second);
    }

    /// <summary>A triangle wound counter-clockwise seen from outside (the box is convex and centred).</summary>
    static void AddOutward(List<Vector3> _pos, List<ushort> _idx, ushort _a, ushort _b, ushort _c)
    {
        var cross = Vector3.Cross(_pos[_b] - _pos[_a], _pos[_c] - _pos[_a]);
        var centroid = (_pos[_a] + _pos[_b] + _pos[_c]) / 3f;
        if (Vector3.Dot(cross, centroid) < 0f) (_b, _c) = (_c, _b);
        _idx.Add(_a); _idx.Add(_b); _idx.Add(_c);
    }

    /// <summary>Coordinates along one side: even angular steps through each rounded edge, flat between.</summary>
    static float[] Samples(float _half, float _r, int _steps)
    {
        if (_r <= 0 || _steps <= 0) return new[] { -_half, _half };
        var list = new List<float>();
        for (var k = 0; k <= _steps; k++)
        {
            var phi = MathF.PI / 4f * (_steps - k) / _steps;
            list.Add(-_half + _r - _r * MathF.Tan(phi));
        }
        for (var k = _steps; k >= 0; k--)
        {
            var phi = MathF.PI / 4f * (_steps - k) / _steps;
            list.Add(_half - _r + _r * MathF.Tan(phi));
        }
        return list.ToArray();
    }

    /// <summary>Uploads geometry into a raylib mesh (memory owned by raylib, freed by UnloadMesh).</summary>
    public static unsafe Mesh Upload(Vector3[] _positions, Vector3[] _normals, ushort[] _indices)
    {
        var mesh = new Mesh
        {
            VertexCount = _positions.Length,
            TriangleCount = _indices.Length / 3,
        };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(_positions.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(_normals.Length * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(_positions.Length * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(_indices.Length * sizeof(ushort)));
        for (var i = 0; i < _positions.Length; i++)
        {
            mesh.Vertices[i * 3] = _positions[i].X;
            mesh.Vertices[i * 3 + 1] = _positions[i].Y;
            mesh.Vertices[i * 3 + 2] = _positions[i].Z;
            mesh.Normals[i * 3] = _normals[i].X;
            mesh.Normals[i * 3 + 1] = _normals[i].Y;
            mesh.Normals[i * 3 + 2] = _normals[i].Z;
            mesh.TexCoords[i * 2] = 0;
            mesh.TexCoords[i * 2 + 1] = 0;
        }
        for (var i = 0; i < _indices.Length; i++) mesh.Indices[i] = _indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A rounded box; one step gives the cheap chamfered form.</summary>
    public static Mesh RoundedBoxMesh(Vector3 _size, float _radius, int _bevelSteps)
    {
        var (p, n, i) = _bevelSteps <= 1 && _radius > 1e-5f ? ChamferBox(_size, _radius) : RoundedBox(_size, _radius, _bevelSteps);
        return Upload(p, n, i);
    }
}
