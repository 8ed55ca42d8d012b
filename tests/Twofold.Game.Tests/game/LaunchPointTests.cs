/*
 * Checks that the launch point recovers when its cube changes at an awkward moment. Ready brings a
 * game to the state where a cube waits and can be aimed; each test then disturbs it, by using a
 * power-up while a shot is leaving or by dropping something on the waiting cube. Both end by
 * waiting for a usable next cube, since a lost targetCube would leave the player with nothing to
 * shoot.
 */
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>What waits at the launch point: a power-up used just after a shot, and a waiting cube something lands on.</summary>
public sealed class LaunchPointTests
{
    /// <summary>
    /// The stock is saved before the game starts, and one of each item is enough because a test
    /// uses a single power-up. The caller owns the returned game and must dispose it.
    /// </summary>
    static TestGame Ready(int _bombs = 1, int _money = 1)
    {
        var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } }, _prepare: _d =>
        {
            var s = new KeyValueStore(_d, new Log());
            s.SetInt(GameConstant.keyItemBomb, _bombs);
            s.SetInt(GameConstant.keyItemMoney, _money);
            s.Save();
        });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy), "no cube to aim");
        return g;
    }

    /// <summary>
    /// Press and release get a frame each, so the game sees the key go down and then up.
    /// </summary>
    static void TapSpace(TestGame _g)
    {
        _g.Scene.Keys.Press(Key.Space);
        _g.Frames(1);
        _g.Scene.Keys.Release(Key.Space);
        _g.Frames(1);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    [InlineData(false, 2)]
    public void APowerUpUsedJustAfterAShot_LeavesTheDepartingCubeAlone_AndTheNextCubeStillComes(bool _bomb, int _framesAfterShot)
    {
        using var g = Ready();
        var shot = g.Shoot();
        var cube = shot.GetComponent<Cube>()!;
        // With 0 the power-up is used before another frame runs, while the shot cube is still at
        // the launch point; larger values let it travel a little first.
        g.Frames(_framesAfterShot);
        if (_bomb) g.Gm.UiManagerScript!.UsingBomb();
        else g.Gm.UiManagerScript!.UsingMoney();
        // The item is paid for at once, although the power-up itself may only arrive some frames
        // later.
        Assert.Equal(0, _bomb ? g.Gm.bombNumber : g.Gm.moneyNumber);

        Assert.True(g.RunUntil(() => g.Touch.targetCube != null && !g.Touch.isBusy, 60), "the power-up never came");
        var powerUp = g.Touch.targetCube!;
        Assert.True(_bomb ? powerUp.GetComponent<Bomb>() != null : powerUp.GetComponent<MoneyCube>() != null);
        // Gives a power-up that touches the departing cube time to go off, which the next checks
        // would notice.
        g.Frames(20);
        Assert.True(powerUp.ActiveSelf, "the power-up went off at the launch point");
        Assert.Same(powerUp, g.Touch.targetCube);
        Assert.True(shot.ActiveSelf);
        Assert.Contains(cube, g.Spawner.existCubes);

        TapSpace(g);
        Assert.True(g.RunUntil(() => g.Touch.targetCube?.GetComponent<Cube>() != null && !g.Touch.isBusy, 120), "no numbered cube after the power-up");
    }

    [Theory]
    [InlineData("merge")]
    [InlineData("bomb")]
    public void AWaitingCubeThatSomethingLandsOn_LetsGoOfTheAim_AndTheNextCubeComes(string _what)
    {
        using var g = Ready();
        var waiting = g.Touch.targetCube!;
        Assert.True(g.RunUntil(() => waiting.Transform.LocalScale.X >= 1.09f, 60));
        var value = waiting.GetComponent<Cube>()!.point;
        var above = waiting.Transform.Position + new Vector3(0, 1.6f, 0);
        GameObject falling;
        // An equal value is what makes the falling cube merge with the waiting one; the other case
        // drops a bomb from the pool instead.
        if (_what == "merge") falling = g.Spawner.SpawnCube(above, value);
        else
        {
            falling = g.Scene.Pools.Spawn(GameNames.cubePool, g.Gm.bombTemplate!, above, Quaternion.Identity);
            falling.Transform.LocalScale = new Vector3(5f);
        }
        falling.SetActive(true);

        // Either outcome counts as a hit: the waiting cube is switched off, or it stays active
        // with a new value after a merge.
        Assert.True(g.RunUntil(() => !waiting.ActiveSelf || waiting.GetComponent<Cube>()!.point != value, 120), "nothing happened to the waiting cube");
        g.Frames(1);
        Assert.NotSame(waiting, g.Touch.targetCube);
        Assert.False(g.Gm.dirObj!.GameObject.ActiveSelf && g.Touch.targetCube == null, "the aim still shows with nothing to aim");

        Assert.True(g.RunUntil(() => g.Touch.targetCube != null && !g.Touch.isBusy, 120), "no next cube after the waiting one was lost");
        var next = g.Touch.targetCube!;
        Assert.True(next.ActiveSelf);
        Assert.True(Vector3.Distance(next.Transform.Position, g.Gm.startPos!.Position) < 0.5f, "the cube to aim is not at the launch point");
        // Positions are copied before the drag, so the loop below can show that moving the pointer
        // from 540 to 700 shifts no cube other than the aimed one, to one decimal place.
        var onBoard = g.Spawner.existCubes.Where(_c => _c.GameObject != next).Select(_c => (c: _c, position: _c.Transform.Position)).ToArray();
        g.Press(540, 300);
        g.Move(700, 300);
        foreach (var (c, at) in onBoard) Assert.Equal(at.X, c.Transform.Position.X, 1);
        g.Release(700, 300);
    }
}
