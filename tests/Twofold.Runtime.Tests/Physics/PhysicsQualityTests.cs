/*
 * Checks that boxes behave believably at the extremes: fast ones stop at walls and floors, sliding
 * ones come to rest, and stacks stand still. The tests give a cube speed or a starting height,
 * step the board long enough for the motion to end, then look at where it finished and whether it
 * still moves.
 */
using System.Numerics;
using static Twofold.Runtime.Tests.Physics.PhysicsBoard;

namespace Twofold.Runtime.Tests.Physics;

public sealed class PhysicsQualityTests
{
    [Theory]
    [InlineData(20f, 1f, true)]
    [InlineData(20f, 0.2f, true)]
    [InlineData(40f, 0.2f, true)]
    [InlineData(40f, 0.2f, false)]
    public void FastCube_DoesNotPassThroughAWall(float _impulse, float _thickness, bool _ccd)
    {
        using var board = new PhysicsBoard();
        // The centre shifts with the thickness so that the near face stays at z = 6 for each case.
        board.Static("wall", new Vector3(0, 1, 6 + _thickness / 2), new Vector3(8, 2, _thickness));
        var cube = board.Cube("cube", new Vector3(0, 0.5f, 0));
        Body(cube).EnableCcd = _ccd;
        board.Frames(20);

        // At mass 1, an impulse of 40 moves the cube about 0.67 a step, more than the thin wall's
        // 0.2. The case without CCD must hold as well.
        Body(cube).AddForce(new Vector3(0, 0, _impulse));
        board.Frames(120);

        Assert.True(cube.Transform.Position.Z < 6f, $"cube at {cube.Transform.Position}");
    }

    [Fact]
    public void FallingCube_DoesNotPassThroughTheFloor()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(0, 3, 0));
        // At 60 units a second the cube covers a whole unit per step, as much as the floor is
        // thick.
        Body(cube).Velocity = new Vector3(0, -60, 0);
        board.Frames(60);

        Assert.Equal(0.5f, cube.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void ShotCube_SlidesAndStops()
    {
        using var board = new PhysicsBoard();
        var cube = board.Cube("cube", new Vector3(0, 0.5f, -20));
        board.Frames(20);

        Body(cube).AddForce(new Vector3(0, 0, 12));
        board.Frames(300);

        // The cube must slide more than 15 units and still stop, which bounds friction from both
        // sides.
        Assert.True(cube.Transform.Position.Z > -5f, $"cube at {cube.Transform.Position}");
        Assert.True(Body(cube).Velocity.Length() < 0.01f);
        Assert.Equal(0.5f, cube.Transform.Position.Y, 0.01f);
        Assert.Equal(0f, cube.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void Stack_SettlesWithoutJitter_AndSleeps()
    {
        using var board = new PhysicsBoard();
        // The spacing of 1.001 leaves a gap of 0.001 between boxes, so the stack does not start
        // out overlapping.
        var cubes = Enumerable.Range(0, 4).Select(_i => board.Cube($"c{_i}", new Vector3(0, 0.5f + _i * 1.001f, 0))).ToList();
        board.Frames(180);
        var settled = cubes.Select(_c => _c.Transform.Position).ToList();
        board.Frames(60);

        for (var i = 0; i < cubes.Count; i++)
        {
            // Movement is measured from the settled pose, so slight sinking is allowed by the next
            // check, but creeping afterwards is not.
            Assert.True(Vector3.Distance(settled[i], cubes[i].Transform.Position) < 0.001f, $"c{i} moved");
            Assert.Equal(0.5f + i, cubes[i].Transform.Position.Y, 0.02f);
            Assert.True(Body(cubes[i]).IsSleeping(), $"c{i} awake");
        }
    }
}
