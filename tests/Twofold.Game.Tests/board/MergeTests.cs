/*
 * Plays whole shots through the physics of a TestGame and checks when cubes merge, where the new
 * cube appears and how it moves. A test usually lays out a level, shoots the waiting cube and
 * steps frames until WaitForMerge finds the new value. AssertInNothing then checks that the new
 * cube overlaps no other cube, side wall or end zone. Where a test changes the waiting cube or
 * spawns others, it first waits until that cube exists, because the game deals it only after
 * starting.
 */
using System.Numerics;
using Twofold.Runtime;
using static Twofold.Game.Tests.TestLevels;

namespace Twofold.Game.Tests;

/// <summary>Real physics: cubes shot down the board into cubes laid out by a level.</summary>
public sealed class MergeTests
{
    [Fact]
    public void EqualCubes_MergeIntoTheirDouble_AtTheContactPoint()
    {
        using var g = new TestGame(_options: Level((8, 0, 3)));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        var shot = g.Touch.targetCube!.GetComponent<Cube>()!;
        // The level's cube is on the board before the waiting cube is dealt, so it comes first in
        // the list.
        var target = g.Spawner.existCubes[0];
        Assert.Equal(8, shot.point);

        g.Shoot();
        Assert.True(g.RunUntil(() => g.Spawner.existCubes.Any(_c => _c.point == 16), 240), "no merge");
        var merged = g.Spawner.existCubes.Single(_c => _c.point == 16);
        Assert.DoesNotContain(shot, g.Spawner.existCubes);
        Assert.DoesNotContain(target, g.Spawner.existCubes);
        // A merge scores the value it makes: 8 and 8 give 16.
        Assert.Equal(16, g.Gm.curScore);
        Assert.InRange(merged.Transform.Position.Z, 1.5f, 3.2f);
        // Either sign of the toss is enough: the cube is still rising, or it already stands higher
        // than a cube resting on the floor.
        Assert.True(merged.rid!.Velocity.Y > 0.5f || merged.Transform.Position.Y > 0.7f, "the merged cube is tossed up");
        Assert.Contains(16L, g.Spawner.PointExist);
    }

    [Fact]
    public void UnequalCubes_DoNotMerge()
    {
        using var g = new TestGame(_options: Level((8, 0, 3)));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        // The waiting cube would be an 8 like the one in the level, so it is turned into a 4 to
        // make the pair unequal.
        g.Touch.targetCube!.GetComponent<Cube>()!.SetPoint(4);
        g.Shoot();
        g.Frames(150);
        Assert.Equal(0, g.Gm.curScore);
        Assert.Contains(g.Spawner.existCubes, _c => _c.point == 8);
        Assert.Contains(g.Spawner.existCubes, _c => _c.point == 4);
    }

    [Fact]
    public void ACubeRestingInTheEndZone_EndsTheGameOnce()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 30));
        g.Frames(30);
        // The cube is left in the zone for 30 more frames, so an end that fired on each frame
        // would log this message more than once.
        Assert.Equal(1, g.Scene.Log.Entries.Count(_e => _e.Message == "=========================END====================="));
        Assert.Null(g.Touch.targetCube);
    }

    [Fact]
    public void AShotCube_CrossesTheEndZone_WithoutEndingTheGame()
    {
        using var g = new TestGame();
        g.Shoot();
        g.Frames(120);
        Assert.True(g.Gm.isPlaying);
    }

    /// <summary>Steps until a cube of the value is on the board; returns it as it appeared.</summary>
    static Cube WaitForMerge(TestGame _g, long _value, int _frames = 240)
    {
        // The waiting cube is left out because it may be dealt with the value being looked for.
        // Single below also fails the test if two such cubes lie on the board.
        Assert.True(_g.RunUntil(() => _g.Spawner.existCubes.Any(_c => _c.point == _value && _c.GameObject != _g.Touch.targetCube), _frames), "no " + _value);
        return _g.Spawner.existCubes.Single(_c => _c.point == _value && _c.GameObject != _g.Touch.targetCube);
    }

    static void AssertInNothing(TestGame _g, Cube _merged)
    {
        // The merged cube's box is built at full cubeScale whatever its current scale, so a cube
        // that appears small is still judged by the room it needs when grown. Other cubes are
        // measured as they are, and an overlap under 0.03 is tolerated.
        var box = new WorldBox(_merged.Transform.Position, _merged.Transform.Rotation, new Vector3(BoardLayout.cubeScale * 0.5f));
        foreach (var other in _g.Spawner.existCubes)
            if (other != _merged) Assert.True(box.Penetration(WorldBox.Of(other)) < 0.03f, $"{_merged.point} at {box.Center} cuts into {other.point} at {other.Transform.Position}");
        Assert.InRange(box.MinX, -BoardLayout.innerHalfWidth, BoardLayout.innerHalfWidth);
        Assert.InRange(box.MaxX, -BoardLayout.innerHalfWidth, BoardLayout.innerHalfWidth);
        // The end zone gets no tolerance, since a merged cube that reaches into it could end the
        // game.
        Assert.True(box.Penetration(WorldBox.Aligned(BoardLayout.endZoneCenter, BoardLayout.endZoneSize)) <= 0, $"{box.Center} reaches into the end zone");
    }

    [Fact]
    public void AStraightShot_MergesAtTheMiddleOfTheTouchingFaces_AboveTheFloor()
    {
        using var g = new TestGame(_options: Level((8, 0, 5)));
        g.Shoot();
        var merged = WaitForMerge(g, 16);

        var p = merged.Transform.Position;
        Assert.InRange(p.X, -0.05f, 0.05f);
        // With an edge of 1.1, the near face of the cube at z = 5 lies at 4.45. The range leaves
        // room for the push before the merge.
        Assert.InRange(p.Z, 4.0f, 4.7f);
        Assert.True(p.Y >= BoardLayout.cubeScale * 0.5f, $"centre at {p}");
        AssertInNothing(g, merged);
    }

    [Theory]
    [InlineData(1ul)]
    [InlineData(2ul)]
    [InlineData(3ul)]
    [InlineData(4ul)]
    public void TheToss_CarriesTheMergedCubeUpAsTheImpulseAlone_Would(ulong _seed)
    {
        using var g = new TestGame(_seed, Level((8, 0, 5)));
        g.Shoot();
        var merged = WaitForMerge(g, 16);
        // The rise is measured from where the cube appeared, so the height of the contact does not
        // count. A new cube overlapping the floor would be pushed out of it and rise beyond the
        // upper limit.
        var from = merged.Transform.Position.Y;
        var top = from;
        for (var i = 0; i < 60; i++)
        {
            g.Frames(1);
            top = MathF.Max(top, merged.Transform.Position.Y);
        }

        // Seven units of impulse on a cube of 1.6 rise v² / 2g ≈ 0.98, a little less for the air drag; the floor adds nothing.
        Assert.InRange(top - from, 0.85f, 1.0f);
    }

    [Fact]
    public void ACubeMadeFromOneThatShrankAwayBeforeIt_IsTossedAtFullSize_WithTheUsualSpin_AndLandsOnTheBoard()
    {
        using var g = new TestGame(_options: Level((8, 0, 3)));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        // A cube cleared off the line after a continue shrinks to nothing, then goes back to the pool as it is.
        var shrunk = g.Spawner.SpawnCube(new Vector3(2f, 0.55f, 8f), 64);
        shrunk.Transform.LocalScale = Vector3.Zero;
        // The scale is set to zero before the object is released, so the pool holds it at that
        // size when the merge asks for a cube.
        shrunk.SetActive(false);

        g.Shoot();
        var merged = WaitForMerge(g, 16);
        // Without this check the test could pass on another object that never had a zero scale.
        Assert.Same(shrunk, merged.GameObject);
        Assert.Equal(new Vector3(BoardLayout.cubeScale), merged.Transform.LocalScale);
        var spin = 0f;
        for (var i = 0; i < 150; i++)
        {
            g.Frames(1);
            // The highest spin of all frames is kept, because later contacts with the floor slow
            // the cube down.
            spin = MathF.Max(spin, merged.rid!.AngularVelocity.Length());
            Assert.True(BoardBounds.IsOnBoard(merged.Transform.Position), $"off the board at {merged.Transform.Position} after {i + 1} frames");
            Assert.True(merged.rid.Velocity.Length() < 20f, $"thrown at {merged.rid.Velocity} after {i + 1} frames");
        }
        // Seven units of impulse at most 1.2 off the centre of a full-size cube turn it at some 40 radians a second at most.
        Assert.InRange(spin, 0f, 45f);
    }

    [Fact]
    public void AMergedCube_MovesClearOfANeighbour_ThatStandsWhereItWouldAppear()
    {
        // The shot hits the 8 off centre, towards the 2 beside it: the middle of the touch lies too close to the 2.
        using var g = new TestGame(_options: Level((8, 0, 5), (2, 1.1f, 5)));
        g.Shoot(540, 630);
        var merged = WaitForMerge(g, 16);

        var p = merged.Transform.Position;
        Assert.InRange(p.X, -0.1f, 1.0f);
        Assert.InRange(p.Z, 3.3f, 5.2f);
        // This is the check that matters: a cube placed at the plain middle of the touch would cut
        // into the 2.
        AssertInNothing(g, merged);
    }

    [Fact]
    public void ACubeDroppedOnTheWaitingCube_MergesOutsideTheEndZone_AndTheGameGoesOn()
    {
        using var g = new TestGame(_options: Level());
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        g.Frames(30);
        var waiting = g.Touch.targetCube!.GetComponent<Cube>()!;
        // Tipped forward, just behind the zone: its front edge lands on the waiting cube's top, half a cube from the zone.
        var drop = g.Spawner.SpawnCube(new Vector3(0, 2.0f, -2.1f), waiting.point);
        drop.Transform.LocalScale = new Vector3(BoardLayout.cubeScale);
        drop.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 15f * MathF.PI / 180f);

        var merged = WaitForMerge(g, waiting.point * 2, 120);
        AssertInNothing(g, merged);
        // The merged cube is given time to fall and settle, as it could still end the game after
        // appearing clear of the zone.
        g.Frames(90);
        Assert.True(g.Gm.isPlaying, "the merge ended the game");
    }

    /// <summary>
    /// The two rows swap the roles: with true the resting cube, which hears the touch first, is the
    /// normal one; with false it is the DIV cube. Both must end the same way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADivCube_HalvesTheCubeItTouches_WhicheverHandlerRunsFirst(bool _divIsShot)
    {
        using var g = new TestGame(_options: Level((2, 0, 5)));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        var shot = g.Touch.targetCube!.GetComponent<Cube>()!;
        var resting = g.Spawner.existCubes.Single(_c => _c != shot);
        // The resting cube came first, so its handler hears the touch first.
        var div = _divIsShot ? shot : resting;
        div.type = Cube.CubeType.DIV;
        div.point = 2;
        (_divIsShot ? resting : shot).SetPoint(2);
        // A starting score of 10 leaves something to take away, and a change from 10 is the sign
        // that the cubes have met.
        g.Gm.UpdateScore(10);

        g.Shoot();
        Assert.True(g.RunUntil(() => g.Gm.curScore != 10, 240), "no merge");
        // The meeting takes 2 off the score, 10 to 8, and one cube of value 2 is left of the pair.
        // The waiting cube is left out of that count, as a new one may already have been dealt.
        Assert.Equal(8, g.Gm.curScore);
        var left = g.Spawner.existCubes.Where(_c => _c.GameObject != g.Touch.targetCube).ToList();
        Assert.Equal(2, Assert.Single(left).point);
        div.type = Cube.CubeType.NORMAL;
    }
}
