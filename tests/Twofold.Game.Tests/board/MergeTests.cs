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
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        var shot = g.touch.targetCube!.GetComponent<Cube>()!;
        var target = g.spawner.existCubes[0];
        Assert.Equal(8, shot.point);

        g.Shoot();
        Assert.True(g.RunUntil(() => g.spawner.existCubes.Any(c => c.point == 16), 240), "no merge");
        var merged = g.spawner.existCubes.Single(c => c.point == 16);
        Assert.DoesNotContain(shot, g.spawner.existCubes);
        Assert.DoesNotContain(target, g.spawner.existCubes);
        Assert.Equal(16, g.gm.curScore);
        Assert.InRange(merged.transform.position.Z, 1.5f, 3.2f);
        Assert.True(merged.rid!.velocity.Y > 0.5f || merged.transform.position.Y > 0.7f, "the merged cube is tossed up");
        Assert.Contains(16L, g.spawner.pointExist);
    }

    [Fact]
    public void UnequalCubes_DoNotMerge()
    {
        using var g = new TestGame(_options: Level((8, 0, 3)));
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        g.touch.targetCube!.GetComponent<Cube>()!.SetPoint(4);
        g.Shoot();
        g.Frames(150);
        Assert.Equal(0, g.gm.curScore);
        Assert.Contains(g.spawner.existCubes, c => c.point == 8);
        Assert.Contains(g.spawner.existCubes, c => c.point == 4);
    }

    [Fact]
    public void ACubeRestingInTheEndZone_EndsTheGameOnce()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.gm.isPlaying, 30));
        g.Frames(30);
        Assert.Equal(1, g.scene.log.entries.Count(e => e.message == "=========================END====================="));
        Assert.Null(g.touch.targetCube);
    }

    [Fact]
    public void AShotCube_CrossesTheEndZone_WithoutEndingTheGame()
    {
        using var g = new TestGame();
        g.Shoot();
        g.Frames(120);
        Assert.True(g.gm.isPlaying);
    }

    /// <summary>Steps until a cube of the value is on the board; returns it as it appeared.</summary>
    static Cube WaitForMerge(TestGame _g, long _value, int _frames = 240)
    {
        Assert.True(_g.RunUntil(() => _g.spawner.existCubes.Any(c => c.point == _value && c.gameObject != _g.touch.targetCube), _frames), "no " + _value);
        return _g.spawner.existCubes.Single(c => c.point == _value && c.gameObject != _g.touch.targetCube);
    }

    static void AssertInNothing(TestGame _g, Cube _merged)
    {
        var box = new WorldBox(_merged.transform.position, _merged.transform.rotation, new Vector3(BoardLayout.cubeScale * 0.5f));
        foreach (var other in _g.spawner.existCubes)
            if (other != _merged) Assert.True(box.Penetration(WorldBox.Of(other)) < 0.03f, $"{_merged.point} at {box.center} cuts into {other.point} at {other.transform.position}");
        Assert.InRange(box.minX, -BoardLayout.innerHalfWidth, BoardLayout.innerHalfWidth);
        Assert.InRange(box.maxX, -BoardLayout.innerHalfWidth, BoardLayout.innerHalfWidth);
        Assert.True(box.Penetration(WorldBox.Aligned(BoardLayout.endZoneCenter, BoardLayout.endZoneSize)) <= 0, $"{box.center} reaches into the end zone");
    }

    [Fact]
    public void AStraightShot_MergesAtTheMiddleOfTheTouchingFaces_AboveTheFloor()
    {
        using var g = new TestGame(_options: Level((8, 0, 5)));
        g.Shoot();
        var merged = WaitForMerge(g, 16);

        var p = merged.transform.position;
        Assert.InRange(p.X, -0.05f, 0.05f);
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
        var from = merged.transform.position.Y;
        var top = from;
        for (var i = 0; i < 60; i++)
        {
            g.Frames(1);
            top = MathF.Max(top, merged.transform.position.Y);
        }

        // Seven units of impulse on a cube of 1.6 rise v² / 2g ≈ 0.98, a little less for the air drag; the floor adds nothing.
        Assert.InRange(top - from, 0.85f, 1.0f);
    }

    [Fact]
    public void ACubeMadeFromOneThatShrankAwayBeforeIt_IsTossedAtFullSize_WithTheUsualSpin_AndLandsOnTheBoard()
    {
        using var g = new TestGame(_options: Level((8, 0, 3)));
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy));
        // A cube cleared off the line after a continue shrinks to nothing, then goes back to the pool as it is.
        var shrunk = g.spawner.SpawnCube(new Vector3(2f, 0.55f, 8f), 64);
        shrunk.transform.localScale = Vector3.Zero;
        shrunk.SetActive(false);

        g.Shoot();
        var merged = WaitForMerge(g, 16);
        Assert.Same(shrunk, merged.gameObject);
        Assert.Equal(new Vector3(BoardLayout.cubeScale), merged.transform.localScale);
        var spin = 0f;
        for (var i = 0; i < 150; i++)
        {
            g.Frames(1);
            spin = MathF.Max(spin, merged.rid!.angularVelocity.Length());
            Assert.True(BoardBounds.IsOnBoard(merged.transform.position), $"off the board at {merged.transform.position} after {i + 1} frames");
            Assert.True(merged.rid.velocity.Length() < 20f, $"thrown at {merged.rid.velocity} after {i + 1} frames");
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

        var p = merged.transform.position;
        Assert.InRange(p.X, -0.1f, 1.0f);
        Assert.InRange(p.Z, 3.3f, 5.2f);
        AssertInNothing(g, merged);
    }

    [Fact]
    public void ACubeDroppedOnTheWaitingCube_MergesOutsideTheEndZone_AndTheGameGoesOn()
    {
        using var g = new TestGame(_options: Level());
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy));
        g.Frames(30);
        var waiting = g.touch.targetCube!.GetComponent<Cube>()!;
        // Tipped forward, just behind the zone: its front edge lands on the waiting cube's top, half a cube from the zone.
        var drop = g.spawner.SpawnCube(new Vector3(0, 2.0f, -2.1f), waiting.point);
        drop.transform.localScale = new Vector3(BoardLayout.cubeScale);
        drop.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 15f * MathF.PI / 180f);

        var merged = WaitForMerge(g, waiting.point * 2, 120);
        AssertInNothing(g, merged);
        g.Frames(90);
        Assert.True(g.gm.isPlaying, "the merge ended the game");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADivCube_HalvesTheCubeItTouches_WhicheverHandlerRunsFirst(bool _divIsShot)
    {
        using var g = new TestGame(_options: Level((2, 0, 5)));
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy));
        var shot = g.touch.targetCube!.GetComponent<Cube>()!;
        var resting = g.spawner.existCubes.Single(c => c != shot);
        // The resting cube came first, so its handler hears the touch first.
        var div = _divIsShot ? shot : resting;
        div.type = Cube.CubeType.DIV;
        div.point = 2;
        (_divIsShot ? resting : shot).SetPoint(2);
        g.gm.UpdateScore(10);

        g.Shoot();
        Assert.True(g.RunUntil(() => g.gm.curScore != 10, 240), "no merge");
        Assert.Equal(8, g.gm.curScore);
        var left = g.spawner.existCubes.Where(c => c.gameObject != g.touch.targetCube).ToList();
        Assert.Equal(2, Assert.Single(left).point);
        div.type = Cube.CubeType.NORMAL;
    }
}
