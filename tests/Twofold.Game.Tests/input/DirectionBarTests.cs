using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>The aim bar under whatever waits at the launch point.</summary>
public sealed class DirectionBarTests
{
    static TestGame WithStock() => new(_prepare: _d =>
    {
        var s = new KeyValueStore(_d, new Log());
        s.SetInt(GameConstant.keyItemBomb, 2);
        s.SetInt(GameConstant.keyItemMoney, 2);
        s.Save();
    });

    /// <summary>Lowest world height of the bar's drawn parts.</summary>
    static float BarBottom(TestGame _g)
    {
        var bar = _g.Gm.dirObj!;
        var bottom = float.MaxValue;
        foreach (var part in new[] { "Beam", "Tip" })
        {
            var t = bar.Find(part)!;
            bottom = MathF.Min(bottom, t.Position.Y - t.LocalScale.Y * 0.5f);
        }
        return bottom;
    }

    [Theory]
    [InlineData("BombIcon")]
    [InlineData("MoneyIcon")]
    public void EveryPowerUp_ShowsTheBarAboveTheFloor_WhereACubeShowsIt(string _button)
    {
        using var g = WithStock();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && g.Gm.dirObj!.GameObject.ActiveSelf));
        g.Frames(30);
        var cubeBar = BarBottom(g);
        Assert.True(cubeBar > 0f, $"the bar under a cube lies above the floor (bottom at {cubeBar})");

        g.Click(_button);
        // Let it grow in and settle on the floor.
        g.Frames(60);
        var target = g.Touch.targetCube!;
        Assert.True(g.Gm.dirObj!.GameObject.ActiveInHierarchy);
        Assert.Equal(cubeBar, BarBottom(g), 3);
        Assert.Equal(target.Transform.Position.X, g.Gm.dirObj.Position.X, 4);
        Assert.Equal(target.Transform.Position.Z, g.Gm.dirObj.Position.Z, 4);

        // It follows the aim sideways.
        g.Press(540, 300);
        g.Move(640, 300);
        g.Frames(1);
        Assert.Equal(1f, g.Gm.dirObj.Position.X, 3);
        Assert.Equal(cubeBar, BarBottom(g), 3);
    }
}

/// <summary>The aim guide runs straight ahead to what the shot would meet first.</summary>
public sealed class AimGuideTests
{
    static readonly Vector3 _from = new(0f, 0.55f, -2f);
    static readonly Vector3 _half = new(0.55f);

    /// <summary>A game with an empty board and every cube of the level taken off.</summary>
    static TestGame EmptyBoard()
    {
        var g = new TestGame(_prepare: _d =>
        {
            var s = new KeyValueStore(_d, new Log());
            s.SetInt(GameConstant.keyItemBomb, 2);
            s.Save();
        });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy && g.Gm.dirObj!.GameObject.ActiveSelf));
        foreach (var c in g.Spawner.existCubes.ToArray())
            if (c.GameObject != g.Touch.targetCube) c.GameObject.SetActive(false);
        return g;
    }

    static Cube Place(TestGame _g, Vector3 _at, long _value = 8)
    {
        var go = _g.Spawner.SpawnCube(_at, _value);
        _g.Scene.Tweens.Kill(go);
        go.Transform.LocalScale = new Vector3(BoardLayout.cubeScale);
        go.Transform.Position = _at;
        go.SetActive(true);
        return go.GetComponent<Cube>()!;
    }

    [Theory]
    [InlineData(0f, 0.55f, 4f, true)]      // straight ahead
    [InlineData(1.05f, 0.55f, 4f, true)]   // overlapping the lane by a sliver
    [InlineData(1.15f, 0.55f, 4f, false)]  // just beside the lane
    [InlineData(-1.15f, 0.55f, 4f, false)]
    [InlineData(0f, 0.55f, -3.5f, false)]  // behind the launch point
    [InlineData(0f, 3.0f, 4f, false)]      // tossed high over the lane
    public void ShotReach_StopsAtTheFirstCubeInTheLane_ElseAtTheFarWall(float _x, float _y, float _z, bool _inTheWay)
    {
        using var g = EmptyBoard();
        var cube = Place(g, new Vector3(_x, _y, _z));
        var reach = DirectionBar.ShotReach(_from, _half, g.Spawner.existCubes, g.Touch.targetCube, BoardLayout.farZ, out var hit);
        var front = _from.Z + _half.Z;
        if (_inTheWay)
        {
            Assert.Same(cube, hit);
            Assert.Equal(_z - 0.55f - front, reach, 3);
        }
        else
        {
            Assert.Null(hit);
            Assert.Equal(BoardLayout.farZ - front, reach, 3);
        }
    }

    /// <summary>
    /// Beside the lane square on, yet in it once turned: a quarter turn about the vertical brings a face
    /// diagonal, and a turn that points a body diagonal sideways the corner, into the lane.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 0f, 0f, false)]
    [InlineData(1.25f, 45f, 0f, true)]
    [InlineData(1.45f, 45f, 0f, false)]
    [InlineData(1.45f, 45f, 35.26f, true)]
    public void ShotReach_SeesATurnedCubeByItsCorners(float _x, float _yawDegrees, float _rollDegrees, bool _inTheWay)
    {
        using var g = EmptyBoard();
        var cube = Place(g, new Vector3(_x, 0.55f, 4f));
        const float toRadians = MathF.PI / 180f;
        cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _rollDegrees * toRadians)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yawDegrees * toRadians);
        DirectionBar.ShotReach(_from, _half, g.Spawner.existCubes, g.Touch.targetCube, BoardLayout.farZ, out var hit);
        if (_inTheWay) Assert.Same(cube, hit);
        else Assert.Null(hit);
    }

    [Fact]
    public void ShotReach_TakesTheNearestOfSeveralCubesInLine_AndSkipsTheWaitingOne()
    {
        using var g = EmptyBoard();
        Place(g, new Vector3(0.3f, 0.55f, 7f));
        var near = Place(g, new Vector3(-0.4f, 0.55f, 2.5f));
        Place(g, new Vector3(0f, 0.55f, 5f));
        var waiting = g.Touch.targetCube!;
        var reach = DirectionBar.ShotReach(waiting.Transform.Position, _half, g.Spawner.existCubes, waiting, BoardLayout.farZ, out var hit);
        Assert.Same(near, hit);
        Assert.Equal(2.5f - 0.55f - (waiting.Transform.Position.Z + 0.55f), reach, 2);
    }

    [Fact]
    public void ABombsGuide_EndsAtTheCubeAhead_AndRunsToTheFarWallOnceAimedPastIt()
    {
        using var g = EmptyBoard();
        g.Click("BombIcon");
        g.Frames(60);
        var bomb = g.Touch.targetCube!;
        Assert.Null(bomb.GetComponent<Cube>());
        var cube = Place(g, new Vector3(0f, 0.55f, 3f));
        var bar = g.Gm.dirObj!.GameObject.GetComponent<DirectionBar>()!;
        g.Frames(1);
        Assert.Same(cube, bar.AimedAt);
        // The drawn line and its head stop short of the cube it points at.
        var tip = g.Gm.dirObj.Find("Tip")!;
        Assert.True(tip.Position.Z < 3f - 0.55f, $"the arrow head at z {tip.Position.Z} lies before the cube");
        var mark = g.Gm.dirObj.Find("StopMark")!;
        Assert.Equal(3f - 0.55f, mark.Position.Z + mark.LocalScale.Z * 0.5f, 2);

        // Aimed two units to the right, the shot passes the cube and the guide runs to the far wall.
        g.Press(540, 300);
        g.Move(740, 300);
        g.Frames(1);
        Assert.Null(bar.AimedAt);
        Assert.Equal(BoardLayout.farZ, mark.Position.Z + mark.LocalScale.Z * 0.5f, 2);
        Assert.Equal(3f, cube.Transform.Position.Z, 2);
    }
}
