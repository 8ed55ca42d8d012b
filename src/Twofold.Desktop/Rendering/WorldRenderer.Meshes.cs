using System.Numerics;
using Raylib_cs;
using Twofold.Runtime;

namespace Twofold.Desktop.Rendering;

// Which mesh a cube renderer is drawn with: rounded unit cubes shared by bevel and detail, boxes of their own size.
sealed partial class WorldRenderer
{
    readonly Dictionary<int, Mesh> _roundedCubes = new();
    readonly Dictionary<(int, int, int, int), Mesh> _sizedBoxes = new();
    const int _maxSizedBoxes = 96;

    /// <summary>
    /// A rounded box for a cube renderer. Evenly scaled cubes share one unit mesh per bevel; stretched
    /// boxes (walls, the floor) get a mesh of their own size so the rounding stays round.
    /// </summary>
    Mesh CubeMeshFor(MeshRenderer _r, in Matrix4x4 _world, out Matrix4x4 _model, out int _sharedKey)
    {
        _sharedKey = -1;
        var bevel = Math.Clamp(_r.bevel, 0f, 0.5f);
        var scale = new Vector3(
            new Vector3(_world.M11, _world.M12, _world.M13).Length(),
            new Vector3(_world.M21, _world.M22, _world.M23).Length(),
            new Vector3(_world.M31, _world.M32, _world.M33).Length()) * _r.size;
        _model = Matrix4x4.CreateScale(_r.size) * _world;
        if (bevel < 0.002f) return _flatCube;
        var lo = MathF.Min(scale.X, MathF.Min(scale.Y, scale.Z));
        var hi = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var even = lo > 1e-4f && hi / lo <= 1.02f;
        if (lo > 1e-4f && hi / lo > 1.08f)
        {
            var key = (Q(scale.X), Q(scale.Y), Q(scale.Z), (int)MathF.Round(bevel * 1000f));
            if (!_sizedBoxes.TryGetValue(key, out var sized) && _sizedBoxes.Count < _maxSizedBoxes)
            {
                sized = MeshFactory.RoundedBoxMesh(scale, bevel * lo, bevel * lo > 0.03f ? 3 : 1);
                _sizedBoxes[key] = sized;
            }
            if (sized.VertexCount > 0)
            {
                // The mesh carries the size: keep only rotation and position of the world matrix.
                _model = WithoutScale(_world);
                return sized;
            }
        }
        // Fewer rounding steps for cubes that are small on the screen: the software rasteriser pays per vertex.
        var pixels = hi * _lodPixelsPerUnit / MathF.Max(0.01f, Vector3.Distance(_world.Translation, _lodEye));
        var steps = pixels < 110f ? 1 : pixels < 260f ? 2 : 3;
        var bkey = (int)MathF.Round(bevel * 400f) * 4 + steps;
        if (!_roundedCubes.TryGetValue(bkey, out var mesh))
        {
            mesh = MeshFactory.RoundedBoxMesh(Vector3.One, (bkey >> 2) / 400f, steps);
            _roundedCubes[bkey] = mesh;
        }
        if (even) _sharedKey = bkey;
        return mesh;
    }

    static Matrix4x4 WithoutScale(in Matrix4x4 _m)
    {
        var x = Vector3.Normalize(new Vector3(_m.M11, _m.M12, _m.M13));
        var y = Vector3.Normalize(new Vector3(_m.M21, _m.M22, _m.M23));
        var z = Vector3.Normalize(new Vector3(_m.M31, _m.M32, _m.M33));
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, _m.M41, _m.M42, _m.M43, 1);
    }

    static int Q(float _v) => (int)MathF.Round(_v * 100f);
}
