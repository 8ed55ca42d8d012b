using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>What waits at the launch point: a power-up used just after a shot, and a waiting cube something lands on.</summary>
public sealed class LaunchPointTests
{
    static TestGame Ready(int _bombs = 1, int _money = 1)
    {
        var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } }, _prepare: d =>
        {
            var s = new KeyValueStore(d, new Log());
            s.SetInt(GameConstant.keyItemBomb, _bombs);
            s.SetInt(GameConstant.keyItemMoney, _money);
            s.Save();
        });
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy), "no cube to aim");
        return g;
    }

    static void TapSpace(TestGame _g)
    {
        _g.scene.keys.Press(Key.Space);
        _g.Frames(1);
        _g.scene.keys.Release(Key.Space);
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
        g.Frames(_framesAfterShot);
        if (_bomb) g.gm.uiManagerScript!.UsingBomb();
        else g.gm.uiManagerScript!.UsingMoney();
        Assert.Equal(0, _bomb ? g.gm.bombNumber : g.gm.moneyNumber);

        Assert.True(g.RunUntil(() => g.touch.targetCube != null && !g.touch.isBusy, 60), "the power-up never came");
        var powerUp = g.touch.targetCube!;
        Assert.True(_bomb ? powerUp.GetComponent<Bomb>() != null : powerUp.GetComponent<MoneyCube>() != null);
        g.Frames(20);
        Assert.True(powerUp.activeSelf, "the power-up went off at the launch point");
        Assert.Same(powerUp, g.touch.targetCube);
        Assert.True(shot.activeSelf);
        Assert.Contains(cube, g.spawner.existCubes);

        TapSpace(g);
        Assert.True(g.RunUntil(() => g.touch.targetCube?.GetComponent<Cube>() != null && !g.touch.isBusy, 120), "no numbered cube after the power-up");
    }

    [Theory]
    [InlineData("merge")]
    [InlineData("bomb")]
    public void AWaitingCubeThatSomethingLandsOn_LetsGoOfTheAim_AndTheNextCubeComes(string _what)
    {
        using var g = Ready();
        var waiting = g.touch.targetCube!;
        Assert.True(g.RunUntil(() => waiting.transform.localScale.X >= 1.09f, 60));
        var value = waiting.GetComponent<Cube>()!.point;
        var above = waiting.transform.position + new Vector3(0, 1.6f, 0);
        GameObject falling;
        if (_what == "merge") falling = g.spawner.SpawnCube(above, value);
        else
        {
            falling = g.scene.pools.Spawn(GameNames.cubePool, g.gm.bombTemplate!, above, Quaternion.Identity);
            falling.transform.localScale = new Vector3(5f);
        }
        falling.SetActive(true);

        Assert.True(g.RunUntil(() => !waiting.activeSelf || waiting.GetComponent<Cube>()!.point != value, 120), "nothing happened to the waiting cube");
        g.Frames(1);
        Assert.NotSame(waiting, g.touch.targetCube);
        Assert.False(g.gm.dirObj!.gameObject.activeSelf && g.touch.targetCube == null, "the aim still shows with nothing to aim");

        Assert.True(g.RunUntil(() => g.touch.targetCube != null && !g.touch.isBusy, 120), "no next cube after the waiting one was lost");
        var next = g.touch.targetCube!;
        Assert.True(next.activeSelf);
        Assert.True(Vector3.Distance(next.transform.position, g.gm.startPos!.position) < 0.5f, "the cube to aim is not at the launch point");
        var onBoard = g.spawner.existCubes.Where(c => c.gameObject != next).Select(c => (c, c.transform.position)).ToArray();
        g.Press(540, 300);
        g.Move(700, 300);
        foreach (var (c, at) in onBoard) Assert.Equal(at.X, c.transform.position.X, 1);
        g.Release(700, 300);
    }
}
