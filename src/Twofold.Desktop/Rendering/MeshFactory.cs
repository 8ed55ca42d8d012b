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

    public static Mesh RoundedBoxMesh(Vector3 _size, float _radius, int _bevelSteps)
    {
        var (p, n, i) = RoundedBox(_size, _radius, _bevelSteps);
        return Upload(p, n, i);
    }
}
