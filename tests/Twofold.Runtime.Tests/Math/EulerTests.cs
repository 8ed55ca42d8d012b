using System.Numerics;

// Not ".Math": that would hide System.Math from every test in the assembly.
namespace Twofold.Runtime.Tests;

public sealed class EulerTests
{
    static void Near(Vector3 _expected, Vector3 _actual, float _tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(_expected, _actual) < _tolerance, $"expected {_expected}, got {_actual}");

    /// <summary>Two rotations are the same when they carry the axes to the same places.</summary>
    static void SameRotation(Quaternion _expected, Quaternion _actual, float _tolerance = 1e-4f)
    {
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            Near(Vector3.Transform(axis, _expected), Vector3.Transform(axis, _actual), _tolerance);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 350, 200)]
    [InlineData(300, 120, 15)]
    [InlineData(45, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 0, 180)]
    [InlineData(89.5f, 30, 40)]
    [InlineData(271, 200, 100)]
    public void Angles_in_range_and_off_the_poles_come_back_as_they_went_in(float _x, float _y, float _z)
    {
        var e = new Vector3(_x, _y, _z);
        var back = Euler.FromQuaternion(Euler.ToQuaternion(e));
        var d = back - e;
        Assert.True(MathF.Abs(Wrap180(d.X)) < 1e-2f && MathF.Abs(Wrap180(d.Y)) < 1e-2f && MathF.Abs(Wrap180(d.Z)) < 1e-2f, $"{e} came back as {back}");
    }

    static float Wrap180(float _d) => (_d % 360f + 540f) % 360f - 180f;

    [Theory]
    [InlineData(90, 30, 40)]
    [InlineData(270, 30, 40)]
    [InlineData(89.8f, 30, 40)]
    [InlineData(89.95f, 200, 10)]
    [InlineData(270.2f, 30, 40)]
    [InlineData(-89.9f, 0, 70)]
    public void At_and_near_the_poles_the_angles_read_back_give_the_same_rotation(float _x, float _y, float _z)
    {
        var q = Euler.ToQuaternion(new Vector3(_x, _y, _z));
        SameRotation(q, Euler.ToQuaternion(Euler.FromQuaternion(q)), 1e-3f);
    }

    [Fact]
    public void Every_angle_read_back_lies_in_0_to_360()
    {
        var random = new GameRandom(5);
        for (var i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)));
            var e = Euler.FromQuaternion(i % 2 == 0 ? q : -q);
            foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.99999f);
            SameRotation(q, Euler.ToQuaternion(e), 1e-3f);
        }
        Near(new Vector3(270, 350, 0), Euler.FromQuaternion(Euler.ToQuaternion(new Vector3(-90, -10, 0))), 0.01f);
    }

    [Fact]
    public void Angles_apply_z_then_x_then_y()
    {
        // z first turns up into -x, then y carries -x to +z; y first would leave it at -x.
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(new Vector3(0, 90, 90))));
        // x first turns up into +z, then y carries +z to +x.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(new Vector3(90, 90, 0))));
        // Left-handed: a positive turn about x tips the forward axis down.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(new Vector3(90, 0, 0))));
    }
}
