using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using static Twofold.Game.Tests.TestLevels;

namespace Twofold.Game.Tests;

/// <summary>Bombs and magic cubes shot down the real board into cubes laid out by a level.</summary>
public sealed class PowerUpTests
{
    /// <summary>Spends a power-up from a stock of one, once a numbered cube waits; returns what now waits.</summary>
    static GameObject Waiting(TestGame _g, bool _bomb)
    {
        Assert.True(_g.RunUntil(() => _g.gm.isPlaying && _g.touch.targetCube != null && !_g.touch.isBusy));
        var ui = _g.gm.uiManagerScript!;
        if (_bomb)
        {
            _g.gm.bombNumber = 1;
            ui.UsingBomb();
        }
        else
        {
            _g.gm.moneyNumber = 1;
            ui.UsingMoney();
        }
        var go = _g.touch.targetCube!;
        Assert.NotNull(_bomb ? go.GetComponent<Bomb>() : go.GetComponent<MoneyCube>());
        _g.Frames(20);
        return go;
    }

    static Cube Place(TestGame _g, long _value, Vector3 _at, bool _kinematic = false)
    {
        var go = _g.spawner.SpawnCube(_at, _value);
        go.transform.localScale = new Vector3(1.1f);
        if (_kinematic) go.GetComponent<Rigidbody>()!.isKinematic = true;
        return go.GetComponent<Cube>()!;
    }

    /// <summary>A straight shot on an empty board stops short of the far wall; this one is sent into the right wall.</summary>
    static void ShootIntoTheSideWall(TestGame _g, GameObject _go)
    {
        _g.Shoot();
        _go.GetComponent<Rigidbody>()!.velocity += new Vector3(6f, 0, 0);
    }

    static string[] ScoreLabels(TestGame _g) =>
        _g.scene.objects.Where(o => o.activeInHierarchy && o.name == "PointText").Select(o => o.GetComponent<Label>()!.text).ToArray();

    static GameObject[] Bursts(TestGame _g, string _name) =>
        _g.scene.objects.Where(o => o.activeInHierarchy && o.name == _name).ToArray();

    static void AssertBurstUnder(TestGame _g, string _name, Vector3 _at)
    {
        var fx = Assert.Single(Bursts(_g, _name));
        Assert.Equal(new Vector3(_at.X, -1.2f, _at.Z), fx.transform.position);
        Assert.Equal(new Vector3(2f), fx.transform.localScale);
    }

    // Bomb ---------------------------------------------------------------------------------------

    [Fact]
    public void Bomb_RemovesEveryCubeWithinItsRange_AndLeavesTheScore()
    {
        using var g = new TestGame(_options: Level((8, 0, 4), (2, 1.2f, 4.5f), (32, -1.2f, 5f), (64, 2.4f, 8.5f)));
        var bomb = Waiting(g, true);
        var laid = g.spawner.existCubes.ToList();
        Assert.Equal(4, laid.Count);

        g.Shoot();
        Assert.True(g.RunUntil(() => !bomb.activeSelf, 120), "the bomb never went off");

        var at = bomb.transform.position;
        foreach (var c in laid)
            Assert.Equal(Vector3.Distance(c.transform.position, at) <= 3f, !g.spawner.existCubes.Contains(c));
        Assert.Equal(new long[] { 64 }, g.spawner.existCubes.Select(c => c.point).ToArray());
        Assert.Equal(0, g.gm.curScore);
        Assert.Equal(new[] { "+42" }, ScoreLabels(g));
        AssertBurstUnder(g, "BombFx", at);
    }

    [Theory]
    [InlineData(3.0f, true)]
    [InlineData(3.05f, false)]
    public void Bomb_TakesACubeExactlyAtItsRange_AndLeavesOneJustBeyond(float _distance, bool _removed)
    {
        using var g = new TestGame(_options: Level());
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        var waiting = g.touch.targetCube!.GetComponent<Cube>()!;

        // Held still, so its position when it goes off is exactly where it was put.
        var centre = new Vector3(0, 0.55f, 2f);
        var bomb = g.scene.pools.Spawn("CubePool", g.gm.bombTemplate!, centre, Quaternion.Identity);
        bomb.transform.localScale = new Vector3(5f);
        bomb.GetComponent<Rigidbody>()!.isKinematic = true;
        var edge = Place(g, 16, centre + new Vector3(0, 0, _distance), _kinematic: true);
        var dropped = Place(g, 4, centre + new Vector3(0, 1.7f, 0));

        Assert.True(g.RunUntil(() => !bomb.activeSelf, 120), "the dropped cube never set it off");
        Assert.Equal(centre, bomb.transform.position);
        Assert.Equal(!_removed, g.spawner.existCubes.Contains(edge));
        Assert.DoesNotContain(dropped, g.spawner.existCubes);
        Assert.Contains(waiting, g.spawner.existCubes);
        Assert.Equal(new[] { _removed ? "+20" : "+4" }, ScoreLabels(g));
    }

    [Fact]
    public void Bomb_WithNoCubeInRange_ShowsPlusZero_AndStillExplodes()
    {
        using var g = new TestGame(_options: Level());
        var bomb = Waiting(g, true);
        ShootIntoTheSideWall(g, bomb);
        Assert.True(g.RunUntil(() => !bomb.activeSelf, 120), "the bomb never reached the wall");
        Assert.True(bomb.transform.position.X > BoardLayout.innerHalfWidth - 0.7f);
        Assert.Equal(new[] { "+0" }, ScoreLabels(g));
        AssertBurstUnder(g, "BombFx", bomb.transform.position);
    }

    [Fact]
    public void Bomb_OnTheFloorAlone_DoesNotGoOff()
    {
        using var g = new TestGame(_options: Level());
        var bomb = Waiting(g, true);
        g.Frames(120);
        Assert.True(bomb.activeSelf);
        Assert.False(bomb.GetComponent<Bomb>()!.isExploded);
        Assert.Same(bomb, g.touch.targetCube);
        Assert.InRange(bomb.transform.position.Y, 0.4f, 0.6f);
        Assert.Empty(Bursts(g, "BombFx"));
    }

    [Fact]
    public void Bomb_ThatHitsACubeWhileNoGameRuns_RemovesAndShowsNothing_ButIsGone()
    {
        using var g = new TestGame(_options: Level((8, 0, 3)));
        var bomb = Waiting(g, true);
        g.Shoot();
        g.gm.isPlaying = false;
        Assert.True(g.RunUntil(() => !bomb.activeSelf, 120), "the bomb is still on the board");
        Assert.Contains(g.spawner.existCubes, c => c.point == 8);
        Assert.Empty(ScoreLabels(g));
        Assert.Empty(Bursts(g, "BombFx"));
    }

    [Fact]
    public void ABombFromThePool_GoesOffAgainInItsNextLife()
    {
        using var g = new TestGame(_options: Level((8, 0, 3), (16, 0, 8)));
        var first = Waiting(g, true);
        g.Shoot();
        Assert.True(g.RunUntil(() => !first.activeSelf, 120));
        Assert.DoesNotContain(g.spawner.existCubes, c => c.point == 8);

        var second = Waiting(g, true);
        Assert.Same(first, second);
        Assert.False(second.GetComponent<Bomb>()!.isExploded);
        g.Shoot();
        Assert.True(g.RunUntil(() => !second.activeSelf, 180), "the reused bomb never went off");
        Assert.DoesNotContain(g.spawner.existCubes, c => c.point == 16);
    }

    // Magic cube ---------------------------------------------------------------------------------

    [Fact]
    public void MagicCube_LandingOnA64_MakesA128AtTheContact_TossedUp_AndScores128()
    {
        using var g = new TestGame(_options: Level((64, 0, 3)));
        var magic = Waiting(g, false);
        g.Shoot();
        Assert.True(g.RunUntil(() => !magic.activeSelf, 120), "the magic cube never acted");

        var merged = Assert.Single(g.spawner.existCubes, c => c.point == 128);
        Assert.DoesNotContain(g.spawner.existCubes, c => c.point == 64);
        Assert.False(merged.isPaired);
        Assert.InRange(merged.transform.position.Z, 1.5f, 3.2f);
        Assert.True(merged.rid!.velocity.Y > 0.5f, "the new cube is tossed up");
        Assert.Equal(128, g.gm.curScore);
        Assert.Equal(new[] { "+128" }, ScoreLabels(g));
        Assert.Contains(128L, g.spawner.pointExist);
        AssertBurstUnder(g, "MagicFx", magic.transform.position);
        g.Frames(15);
        Assert.Equal(new Vector3(1.1f), merged.transform.localScale);
    }

    [Fact]
    public void MagicCube_MakesItsCubeAtTheMiddleOfTheTouch_AboveTheFloor_AndInNothing()
    {
        using var g = new TestGame(_options: Level((64, 0, 3), (2, 1.1f, 3)));
        var magic = Waiting(g, false);
        g.Shoot();
        Assert.True(g.RunUntil(() => !magic.activeSelf, 120), "the magic cube never acted");

        var merged = Assert.Single(g.spawner.existCubes, c => c.point == 128);
        var box = new WorldBox(merged.transform.position, merged.transform.rotation, new Vector3(0.55f));
        Assert.InRange(box.center.X, -0.1f, 0.1f);
        Assert.True(box.center.Y >= 0.55f, $"centre at {box.center}");
        var neighbour = Assert.Single(g.spawner.existCubes, c => c.point == 2);
        Assert.True(box.Penetration(WorldBox.Of(neighbour)) < 0.03f, $"{box.center} cuts into the 2 at {neighbour.transform.position}");
    }

    [Theory]
    [InlineData(0f, 540f)]
    [InlineData(0.3f, 560f)]
    [InlineData(-0.5f, 500f)]
    public void MagicCube_HittingACubeBetweenNeighbours_MakesTheDoubleInItsLane_AboveTheFloor_ClearOfThem(float _x, float _aimX)
    {
        using var g = new TestGame(_options: Level((64, _x, 3), (8, _x + 1.2f, 3), (4, _x - 1.2f, 3)));
        var magic = Waiting(g, false);
        var target = g.spawner.existCubes.Single(c => c.point == 64).transform.position;
        g.Shoot(540, _aimX);
        Assert.True(g.RunUntil(() => !magic.activeSelf, 120), "the magic cube never acted");

        // Where it was made, before the toss has moved it; the hit itself nudges the 64 a little first.
        var at = Assert.Single(g.spawner.existCubes, c => c.point == 128).transform.position;
        Assert.True(at.Y >= 0.5f, $"the doubled cube starts at height {at.Y}, in the floor");
        Assert.True(MathF.Abs(at.X - target.X) < 0.1f && at.Z <= target.Z + 0.1f, $"made at {at}, the 64 was at {target}");
        foreach (var n in g.spawner.existCubes.Where(c => c.point != 128))
            Assert.True(MathF.Abs(n.transform.position.X - at.X) >= 1.05f, $"the doubled cube at {at} cuts into the {n.point} at {n.transform.position}");
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("pairedCube")]
    [InlineData("noGame")]
    public void MagicCube_WithNoCubeToDouble_ShowsItsBurst_AndVanishesWithoutAMerge(string _case)
    {
        using var g = new TestGame(_options: _case == "wall" ? Level() : Level((64, 0, 3)));
        var magic = Waiting(g, false);
        if (_case == "pairedCube") g.spawner.existCubes.Single(c => c.point == 64).isPaired = true;
        if (_case == "wall") ShootIntoTheSideWall(g, magic);
        else g.Shoot();
        if (_case == "noGame") g.gm.isPlaying = false;

        Assert.True(g.RunUntil(() => !magic.activeSelf, 300), "the magic cube is still on the board");
        Assert.Equal(0, g.gm.curScore);
        Assert.DoesNotContain(g.spawner.existCubes, c => c.point == 128);
        if (_case != "wall") Assert.Contains(g.spawner.existCubes, c => c.point == 64);
        Assert.Empty(ScoreLabels(g));
        AssertBurstUnder(g, "MagicFx", magic.transform.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APowerUpThatHasActedInThisLife_IgnoresItsNextContact(bool _bomb)
    {
        using var g = new TestGame(_options: Level((64, 0, 3)));
        var go = Waiting(g, _bomb);
        if (_bomb) go.GetComponent<Bomb>()!.isExploded = true;
        else go.GetComponent<MoneyCube>()!.isExploded = true;
        g.Shoot();
        g.Frames(90);
        Assert.True(go.activeSelf);
        Assert.Contains(g.spawner.existCubes, c => c.point == 64);
        Assert.Equal(0, g.gm.curScore);
        Assert.Empty(Bursts(g, _bomb ? "BombFx" : "MagicFx"));
    }

    [Fact]
    public void MagicCube_ThatMakesTheFirst256_OpensTheNewCubeReward()
    {
        using var g = new TestGame(_options: Level((128, 0, 3)));
        var magic = Waiting(g, false);
        g.Shoot();
        Assert.True(g.RunUntil(() => !magic.activeSelf, 120));
        Assert.Contains(g.spawner.existCubes, c => c.point == 256);
        Assert.True(g.gm.uiManagerScript!.popupList[UIManager.newCubePopupIndex]!.gameObject.activeSelf);
        Assert.Equal(0f, g.scene.time.timeScale);
    }

    [Fact]
    public void BothPowerUps_GoBackToTheCubePool_WhenDeactivated()
    {
        using var g = new TestGame(_options: Level());
        var idle = g.scene.pools.IdleCount("CubePool");
        var bomb = Waiting(g, true);
        bomb.SetActive(false);
        Assert.True(bomb.GetComponent<Rigidbody>()!.IsSleeping());
        var magic = Waiting(g, false);
        magic.SetActive(false);
        // The waiting numbered cube, the bomb and the magic cube are all idle in the pool now.
        Assert.Equal(idle + 3, g.scene.pools.IdleCount("CubePool"));
    }
}
