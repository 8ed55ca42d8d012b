/*
 * Checks the arrays of positions, normals and triangle indices that MeshFactory returns for
 * rounded and chamfered boxes, without opening a window. The tests share no state, and each builds
 * its own box around the origin. That centring lets the sign of a dot product with a triangle's
 * middle tell outward winding from inward.
 */
using System.Numerics;
using Twofold.Desktop.Rendering;

namespace Twofold.Desktop.Tests.Rendering;

public sealed class MeshFactoryTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.12f, 1)]
    [InlineData(0.12f, 3)]
    public void A_rounded_box_stays_inside_its_size_with_unit_normals_and_outward_triangles(float _bevel, int _steps)
    {
        var size = new Vector3(1f, 1f, 1f);
        var (pos, nrm, idx) = MeshFactory.RoundedBox(size, _bevel, _steps);
        // Fewer than 65535 vertices, so each index fits in an unsigned 16-bit number.
        Assert.True(pos.Length < ushort.MaxValue);
        foreach (var p in pos)
        {
            Assert.InRange(MathF.Abs(p.X), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(p.Y), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(p.Z), 0f, 0.5001f);
        }
        foreach (var n in nrm) Assert.Equal(1f, n.Length(), 3);
        for (var t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = pos[idx[t]], b = pos[idx[t + 1]], c = pos[idx[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // A triangle with practically no area has no dependable direction, so its winding is
            // not judged.
            if (cross.LengthSquared() < 1e-12f) continue;
            // Counter-clockwise seen from outside: the face normal points away from the centre.
            Assert.True(Vector3.Dot(cross, (a + b + c) / 3f) > 0f);
        }
    }

    [Fact]
    public void The_chamfered_box_is_44_outward_triangles_inside_its_size()
    {
        var (pos, nrm, idx) = MeshFactory.ChamferBox(new Vector3(1f, 2f, 1f), 0.1f);
        // Six faces of 2 triangles, twelve edge strips of 2 and eight corners of 1 make 12 + 24 +
        // 8 = 44; three vertices at each of the eight corners make 24.
        Assert.Equal(44 * 3, idx.Length);
        Assert.Equal(24, pos.Length);
        foreach (var n in nrm) Assert.Equal(1f, n.Length(), 3);
        foreach (var p in pos)
        {
            Assert.InRange(MathF.Abs(p.X), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(p.Y), 0f, 1.0001f);
            Assert.InRange(MathF.Abs(p.Z), 0f, 0.5001f);
        }
        for (var t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = pos[idx[t]], b = pos[idx[t + 1]], c = pos[idx[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.LengthSquared() > 1e-10f, "degenerate triangle");
            Assert.True(Vector3.Dot(cross, (a + b + c) / 3f) > 0f);
        }
    }

    [Fact]
    public void The_bevel_rounds_the_corners_off()
    {
        var (pos, _, _) = MeshFactory.RoundedBox(Vector3.One, 0.12f, 3);
        var farthest = pos.Max(_p => _p.Length());
        // A sharp corner of the unit cube lies 0.866 from the centre, so the farthest vertex must
        // stay under about 0.816.
        Assert.True(farthest < MathF.Sqrt(3f) * 0.5f - 0.05f);
    }
}
