/*
 * Shoots or tosses cubes under the real physics and checks positions after each single frame, so a
 * cube that slips through something for only a moment is still caught. Each test builds its own
 * board with Level, steps the game until play has begun, sets a cube moving and then follows its
 * centre. The two shot tests also record how far the cube got, since a shot that never arrived
 * would pass the other checks without proving anything.
 */
using System.Numerics;
using Twofold.Runtime;
using static Twofold.Game.Tests.TestLevels;

namespace Twofold.Game.Tests;

/// <summary>Real physics at the game's speeds: nothing thrown passes into or through a cube or a wall.</summary>
public sealed class TunnellingTests
{
    /// <summary>
    /// Positions are cube centres, so a face resting on a wall or floor leaves the centre this far
    /// from it.
    /// </summary>
    const float _half = BoardLayout.cubeScale * 0.5f;
    /// <summary>How deep a box may sink into another for a frame before the solver pushes it out.</summary>
    const float _sink = 0.12f;

    /// <summary>
    /// Inverse of the touch scaling: 540 is the pixel for board x 0, and each unitsPerPixel of x
    /// adds one pixel, so the release point lands the cube at _x.
    /// </summary>
    static float PixelFor(float _x) => 540 + _x / DetectTouch.unitsPerPixel;

    [Theory]
    [InlineData(DetectTouch.leftLimit)]
    [InlineData(0f)]
    [InlineData(DetectTouch.rightLimit)]
    public void ShotAtFullImpulse_StopsAtACubeInItsWay(float _aim)
    {
        using var g = new TestGame(_options: Level((4096, _aim, 1.2f)));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        var blocker = g.Spawner.existCubes[0];
        // Corner first: the thinnest the cube can be along the shot.
        blocker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // The shot cube gets a value other than the blocker's 4096, so the two cannot merge and
        // the blocker stays there to be measured against.
        g.Touch.targetCube!.GetComponent<Cube>()!.SetPoint(2);
        var shot = g.Shoot(540, PixelFor(_aim));

        var closest = float.MaxValue;
        for (var frame = 0; frame < 180; frame++)
        {
            g.Frames(1);
            var gap = blocker.Transform.Position.Z - shot.Transform.Position.Z;
            closest = MathF.Min(closest, gap);
            Assert.True(gap > 0, $"frame {frame}: the shot cube at {shot.Transform.Position} went through the cube at {blocker.Transform.Position}");
        }
        // Two unrotated cubes touch at a centre distance of 2 * _half; the extra 0.3 allows for
        // the turned blocker and for the gap being sampled once a frame.
        Assert.True(closest < 2 * _half + 0.3f, $"the shot never reached the cube (closest {closest})");
    }

    [Theory]
    [InlineData(DetectTouch.leftLimit)]
    [InlineData(0f)]
    [InlineData(DetectTouch.rightLimit)]
    public void ShotAtFullImpulse_StopsAtTheFarWall(float _aim)
    {
        using var g = new TestGame(_options: Level());
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        // A shot from the start line slides to a stop short of the wall; from here it hits it at speed.
        var start = g.Touch.targetCube!.Transform;
        start.Position = start.Position with { Z = 3f };
        var shot = g.Shoot(540, PixelFor(_aim));
        var furthest = float.MinValue;
        for (var frame = 0; frame < 240; frame++)
        {
            g.Frames(1);
            var p = shot.Transform.Position;
            furthest = MathF.Max(furthest, p.Z);
            // A cube flush with the wall has its centre at farZ - _half; only _sink more is
            // allowed.
            Assert.True(p.Z <= BoardLayout.farZ - _half + _sink, $"frame {frame}: the shot cube at {p} is in or past the far wall");
            Assert.True(MathF.Abs(p.X) <= BoardLayout.innerHalfWidth - _half + _sink, $"frame {frame}: the shot cube at {p} is in a side wall");
        }
        Assert.True(furthest > BoardLayout.farZ - _half - 0.3f, $"the shot never reached the far wall (furthest {furthest})");
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void TossedCube_StaysBetweenTheWallsAndOnTheFloor(float _side)
    {
        // Starts the cube with its side 0.05 from the side wall, where a toss has the least room.
        var x = _side * (BoardLayout.innerHalfWidth - _half - 0.05f);
        using var g = new TestGame(_options: Level((8, x, 6)));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        var cube = g.Spawner.existCubes[0];
        // The tosses follow on from one another: each starts wherever the last 50 frames left the
        // cube, perhaps still moving.
        for (var toss = 0; toss < 8; toss++)
        {
            Cube.Toss(g.Scene, cube.GameObject);
            for (var frame = 0; frame < 50; frame++)
            {
                g.Frames(1);
                var p = cube.Transform.Position;
                Assert.True(MathF.Abs(p.X) <= BoardLayout.innerHalfWidth - _half + _sink, $"toss {toss}, frame {frame}: the cube at {p} is in a side wall");
                Assert.True(p.Y >= _half - _sink, $"toss {toss}, frame {frame}: the cube at {p} is in the floor");
            }
        }
    }
}
