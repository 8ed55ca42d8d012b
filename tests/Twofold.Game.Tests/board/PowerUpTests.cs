/*
 * Plays whole games on levels laid out cube by cube and checks what a bomb or a magic cube does at
 * its first contact. A test usually builds a board with Level, has Waiting swap the numbered cube
 * in hand for a power-up, shoots it, and runs frames until its object goes inactive, which is the
 * sign that it has acted. It then reads the spawner's live cubes, the score, the floating labels
 * and the bursts straight away, because later frames would move or grow what was just made.
 * Waiting has to come before the shot, since it needs a running game with a cube ready to aim.
 */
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
        Assert.True(_g.RunUntil(() => _g.Gm.isPlaying && _g.Touch.targetCube != null && !_g.Touch.isBusy));
        var ui = _g.Gm.UiManagerScript!;
        if (_bomb)
        {
            _g.Gm.bombNumber = 1;
            ui.UsingBomb();
        }
        else
        {
            _g.Gm.moneyNumber = 1;
            ui.UsingMoney();
        }
        var go = _g.Touch.targetCube!;
        // No frame has run since the call, so the swap must happen inside it; a numbered cube
        // still in hand fails here rather than later in the test.
        Assert.NotNull(_bomb ? go.GetComponent<Bomb>() : go.GetComponent<MoneyCube>());
        _g.Frames(20);
        return go;
    }

    /// <summary>
    /// Spawning through the spawner puts the cube among existCubes, where blasts and checks look
    /// for it. The scale is set to the full 1.1 at once, and a kinematic cube stays exactly where
    /// it is put.
    /// </summary>
    static Cube Place(TestGame _g, long _value, Vector3 _at, bool _kinematic = false)
    {
        var go = _g.Spawner.SpawnCube(_at, _value);
        go.Transform.LocalScale = new Vector3(1.1f);
        if (_kinematic) go.GetComponent<Rigidbody>()!.IsKinematic = true;
        return go.GetComponent<Cube>()!;
    }

    /// <summary>A straight shot on an empty board stops short of the far wall; this one is sent into the right wall.</summary>
    static void ShootIntoTheSideWall(TestGame _g, GameObject _go)
    {
        // The sideways speed is added after the shot, so the body keeps its forward speed and
        // drifts right into the wall.
        _g.Shoot();
        _go.GetComponent<Rigidbody>()!.Velocity += new Vector3(6f, 0, 0);
    }

    /// <summary>
    /// Only active labels count, so one that has been switched off cannot pass for a new score.
    /// </summary>
    static string[] ScoreLabels(TestGame _g) =>
        _g.Scene.Objects.Where(_o => _o.ActiveInHierarchy && _o.Name == "PointText").Select(_o => _o.GetComponent<Label>()!.Text).ToArray();

    static GameObject[] Bursts(TestGame _g, string _name) =>
        _g.Scene.Objects.Where(_o => _o.ActiveInHierarchy && _o.Name == _name).ToArray();

    /// <summary>
    /// Exactly one burst may be active. It takes x and z from the power-up but has a fixed height
    /// of -1.2, whatever height the contact was at.
    /// </summary>
    static void AssertBurstUnder(TestGame _g, string _name, Vector3 _at)
    {
        var fx = Assert.Single(Bursts(_g, _name));
        Assert.Equal(new Vector3(_at.X, -1.2f, _at.Z), fx.Transform.Position);
        Assert.Equal(new Vector3(2f), fx.Transform.LocalScale);
    }

    // Bomb ---------------------------------------------------------------------------------------

    [Fact]
    public void Bomb_RemovesEveryCubeWithinItsRange_AndLeavesTheScore()
    {
        // Each entry is value, x, z. The 8, 2 and 32 lie close enough together for one blast,
        // while the 64 at z 8.5 is out of reach; the label therefore reads 8 + 2 + 32 = 42, though
        // the score stays 0.
        using var g = new TestGame(_options: Level((8, 0, 4), (2, 1.2f, 4.5f), (32, -1.2f, 5f), (64, 2.4f, 8.5f)));
        var bomb = Waiting(g, true);
        // A copy, because the blast takes cubes out of the live collection. The count of 4 also
        // shows that the numbered cube the bomb replaced has left it.
        var laid = g.Spawner.existCubes.ToList();
        Assert.Equal(4, laid.Count);

        g.Shoot();
        Assert.True(g.RunUntil(() => !bomb.ActiveSelf, 120), "the bomb never went off");

        var at = bomb.Transform.Position;
        // The expected result is worked out from centre-to-centre distance where the cubes are
        // now, as the hit may have pushed them from their laid places.
        foreach (var c in laid)
            Assert.Equal(Vector3.Distance(c.Transform.Position, at) <= 3f, !g.Spawner.existCubes.Contains(c));
        Assert.Equal(new long[] { 64 }, g.Spawner.existCubes.Select(_c => _c.point).ToArray());
        Assert.Equal(0, g.Gm.curScore);
        Assert.Equal(new[] { "+42" }, ScoreLabels(g));
        AssertBurstUnder(g, "BombFx", at);
    }

    /// <summary>
    /// With the bomb at z 2, the edge cube sits at z 5 or 5.05. The first distance is exactly 3 in
    /// floating point, so it tells an inclusive limit from an exclusive one.
    /// </summary>
    [Theory]
    [InlineData(3.0f, true)]
    [InlineData(3.05f, false)]
    public void Bomb_TakesACubeExactlyAtItsRange_AndLeavesOneJustBeyond(float _distance, bool _removed)
    {
        using var g = new TestGame(_options: Level());
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        var waiting = g.Touch.targetCube!.GetComponent<Cube>()!;

        // Held still, so its position when it goes off is exactly where it was put.
        var centre = new Vector3(0, 0.55f, 2f);
        // Taken straight from the pool instead of through the UI, so the numbered cube stays in
        // hand and can be checked as a survivor outside the blast.
        var bomb = g.Scene.Pools.Spawn("CubePool", g.Gm.bombTemplate!, centre, Quaternion.Identity);
        bomb.Transform.LocalScale = new Vector3(5f);
        bomb.GetComponent<Rigidbody>()!.IsKinematic = true;
        var edge = Place(g, 16, centre + new Vector3(0, 0, _distance), _kinematic: true);
        // Starts 1.7 above the bomb and falls onto it, which sets it off. It is always in range,
        // so its 4 is in both labels: 16 + 4 = 20 with the edge cube, 4 without.
        var dropped = Place(g, 4, centre + new Vector3(0, 1.7f, 0));

        Assert.True(g.RunUntil(() => !bomb.ActiveSelf, 120), "the dropped cube never set it off");
        Assert.Equal(centre, bomb.Transform.Position);
        Assert.Equal(!_removed, g.Spawner.existCubes.Contains(edge));
        Assert.DoesNotContain(dropped, g.Spawner.existCubes);
        Assert.Contains(waiting, g.Spawner.existCubes);
        Assert.Equal(new[] { _removed ? "+20" : "+4" }, ScoreLabels(g));
    }

    [Fact]
    public void Bomb_WithNoCubeInRange_ShowsPlusZero_AndStillExplodes()
    {
        using var g = new TestGame(_options: Level());
        var bomb = Waiting(g, true);
        ShootIntoTheSideWall(g, bomb);
        Assert.True(g.RunUntil(() => !bomb.ActiveSelf, 120), "the bomb never reached the wall");
        // Within 0.7 of the right wall's inner face, so it was the wall that set it off and not
        // the floor on the way.
        Assert.True(bomb.Transform.Position.X > BoardLayout.innerHalfWidth - 0.7f);
        Assert.Equal(new[] { "+0" }, ScoreLabels(g));
        AssertBurstUnder(g, "BombFx", bomb.Transform.Position);
    }

    [Fact]
    public void Bomb_OnTheFloorAlone_DoesNotGoOff()
    {
        using var g = new TestGame(_options: Level());
        var bomb = Waiting(g, true);
        // The bomb rests on the floor all this time, so floor contact must not count as a hit.
        g.Frames(120);
        Assert.True(bomb.ActiveSelf);
        Assert.False(bomb.GetComponent<Bomb>()!.isExploded);
        Assert.Same(bomb, g.Touch.targetCube);
        Assert.InRange(bomb.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Empty(Bursts(g, "BombFx"));
    }

    [Fact]
    public void Bomb_ThatHitsACubeWhileNoGameRuns_RemovesAndShowsNothing_ButIsGone()
    {
        using var g = new TestGame(_options: Level((8, 0, 3)));
        var bomb = Waiting(g, true);
        g.Shoot();
        // Stopped only after the shot, so the bomb is already under way and meets the 8 with no
        // game running.
        g.Gm.isPlaying = false;
        Assert.True(g.RunUntil(() => !bomb.ActiveSelf, 120), "the bomb is still on the board");
        Assert.Contains(g.Spawner.existCubes, _c => _c.point == 8);
        Assert.Empty(ScoreLabels(g));
        Assert.Empty(Bursts(g, "BombFx"));
    }

    [Fact]
    public void ABombFromThePool_GoesOffAgainInItsNextLife()
    {
        // The cubes are 5 apart and the blast reaches 3, so the first bomb, going off against the
        // 8, leaves the 16 for the second.
        using var g = new TestGame(_options: Level((8, 0, 3), (16, 0, 8)));
        var first = Waiting(g, true);
        g.Shoot();
        Assert.True(g.RunUntil(() => !first.ActiveSelf, 120));
        Assert.DoesNotContain(g.Spawner.existCubes, _c => _c.point == 8);

        var second = Waiting(g, true);
        // The pool hands back the same object, so its exploded mark must have been cleared, or the
        // second contact would be ignored.
        Assert.Same(first, second);
        Assert.False(second.GetComponent<Bomb>()!.isExploded);
        g.Shoot();
        Assert.True(g.RunUntil(() => !second.ActiveSelf, 180), "the reused bomb never went off");
        Assert.DoesNotContain(g.Spawner.existCubes, _c => _c.point == 16);
    }

    // Magic cube ---------------------------------------------------------------------------------

    [Fact]
    public void MagicCube_LandingOnA64_MakesA128AtTheContact_TossedUp_AndScores128()
    {
        using var g = new TestGame(_options: Level((64, 0, 3)));
        var magic = Waiting(g, false);
        g.Shoot();
        Assert.True(g.RunUntil(() => !magic.ActiveSelf, 120), "the magic cube never acted");

        var merged = Assert.Single(g.Spawner.existCubes, _c => _c.point == 128);
        Assert.DoesNotContain(g.Spawner.existCubes, _c => _c.point == 64);
        // A paired cube is passed over by a magic cube, so the new one must start unpaired.
        Assert.False(merged.isPaired);
        Assert.InRange(merged.Transform.Position.Z, 1.5f, 3.2f);
        Assert.True(merged.rid!.Velocity.Y > 0.5f, "the new cube is tossed up");
        Assert.Equal(128, g.Gm.curScore);
        Assert.Equal(new[] { "+128" }, ScoreLabels(g));
        Assert.Contains(128L, g.Spawner.PointExist);
        AssertBurstUnder(g, "MagicFx", magic.Transform.Position);
        // The new cube grows to its full size over some frames; the scale is checked only after
        // that.
        g.Frames(15);
        Assert.Equal(new Vector3(1.1f), merged.Transform.LocalScale);
    }

    [Fact]
    public void MagicCube_MakesItsCubeAtTheMiddleOfTheTouch_AboveTheFloor_AndInNothing()
    {
        // Cubes are 1.1 wide, so the 2 at x 1.1 stands flush against the 64 and leaves no spare
        // room on that side.
        using var g = new TestGame(_options: Level((64, 0, 3), (2, 1.1f, 3)));
        var magic = Waiting(g, false);
        g.Shoot();
        Assert.True(g.RunUntil(() => !magic.ActiveSelf, 120), "the magic cube never acted");

        var merged = Assert.Single(g.Spawner.existCubes, _c => _c.point == 128);
        // Built with the full half-size of 0.55 because the cube is still growing; its present
        // size would hide an overlap it is about to grow into. A centre at 0.55 puts its underside
        // on the floor.
        var box = new WorldBox(merged.Transform.Position, merged.Transform.Rotation, new Vector3(0.55f));
        Assert.InRange(box.Center.X, -0.1f, 0.1f);
        Assert.True(box.Center.Y >= 0.55f, $"centre at {box.Center}");
        var neighbour = Assert.Single(g.Spawner.existCubes, _c => _c.point == 2);
        Assert.True(box.Penetration(WorldBox.Of(neighbour)) < 0.03f, $"{box.Center} cuts into the 2 at {neighbour.Transform.Position}");
    }

    [Theory]
    [InlineData(0f, 540f)]
    [InlineData(0.3f, 560f)]
    [InlineData(-0.5f, 500f)]
    public void MagicCube_HittingACubeBetweenNeighbours_MakesTheDoubleInItsLane_AboveTheFloor_ClearOfThem(float _x, float _aimX)
    {
        // Neighbours 1.2 to each side leave gaps of only 0.1 beside the 64.
        using var g = new TestGame(_options: Level((64, _x, 3), (8, _x + 1.2f, 3), (4, _x - 1.2f, 3)));
        var magic = Waiting(g, false);
        // Read before the shot, since the 64 is gone from the collection once it has been doubled.
        var target = g.Spawner.existCubes.Single(_c => _c.point == 64).Transform.Position;
        g.Shoot(540, _aimX);
        Assert.True(g.RunUntil(() => !magic.ActiveSelf, 120), "the magic cube never acted");

        // Where it was made, before the toss has moved it; the hit itself nudges the 64 a little first.
        var at = Assert.Single(g.Spawner.existCubes, _c => _c.point == 128).Transform.Position;
        Assert.True(at.Y >= 0.5f, $"the doubled cube starts at height {at.Y}, in the floor");
        Assert.True(MathF.Abs(at.X - target.X) < 0.1f && at.Z <= target.Z + 0.1f, $"made at {at}, the 64 was at {target}");
        // Full-size cubes need 1.1 between centres; 0.05 is allowed for contact.
        foreach (var n in g.Spawner.existCubes.Where(_c => _c.point != 128))
            Assert.True(MathF.Abs(n.Transform.Position.X - at.X) >= 1.05f, $"the doubled cube at {at} cuts into the {n.point} at {n.Transform.Position}");
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("pairedCube")]
    [InlineData("noGame")]
    public void MagicCube_WithNoCubeToDouble_ShowsItsBurst_AndVanishesWithoutAMerge(string _case)
    {
        using var g = new TestGame(_options: _case == "wall" ? Level() : Level((64, 0, 3)));
        var magic = Waiting(g, false);
        // The mark goes on before the shot, while the game is stopped after it, so that each
        // condition holds by the time of contact.
        if (_case == "pairedCube") g.Spawner.existCubes.Single(_c => _c.point == 64).isPaired = true;
        if (_case == "wall") ShootIntoTheSideWall(g, magic);
        else g.Shoot();
        if (_case == "noGame") g.Gm.isPlaying = false;

        Assert.True(g.RunUntil(() => !magic.ActiveSelf, 300), "the magic cube is still on the board");
        Assert.Equal(0, g.Gm.curScore);
        Assert.DoesNotContain(g.Spawner.existCubes, _c => _c.point == 128);
        if (_case != "wall") Assert.Contains(g.Spawner.existCubes, _c => _c.point == 64);
        Assert.Empty(ScoreLabels(g));
        // Unlike a bomb, a magic cube shows its burst even when no game runs.
        AssertBurstUnder(g, "MagicFx", magic.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APowerUpThatHasActedInThisLife_IgnoresItsNextContact(bool _bomb)
    {
        using var g = new TestGame(_options: Level((64, 0, 3)));
        var go = Waiting(g, _bomb);
        // Marked as already used before the shot, so its hit on the 64 must change nothing and
        // leave it active.
        if (_bomb) go.GetComponent<Bomb>()!.isExploded = true;
        else go.GetComponent<MoneyCube>()!.isExploded = true;
        g.Shoot();
        g.Frames(90);
        Assert.True(go.ActiveSelf);
        Assert.Contains(g.Spawner.existCubes, _c => _c.point == 64);
        Assert.Equal(0, g.Gm.curScore);
        Assert.Empty(Bursts(g, _bomb ? "BombFx" : "MagicFx"));
    }

    [Fact]
    public void MagicCube_ThatMakesTheFirst256_OpensTheNewCubeReward()
    {
        // Doubling the 128 makes 256, a value new to this game and large enough for a reward; the
        // popup stops the clock by setting the time scale to 0.
        using var g = new TestGame(_options: Level((128, 0, 3)));
        var magic = Waiting(g, false);
        g.Shoot();
        Assert.True(g.RunUntil(() => !magic.ActiveSelf, 120));
        Assert.Contains(g.Spawner.existCubes, _c => _c.point == 256);
        Assert.True(g.Gm.UiManagerScript!.popupList[UIManager.newCubePopupIndex]!.GameObject.ActiveSelf);
        Assert.Equal(0f, g.Scene.Time.timeScale);
    }

    [Fact]
    public void BothPowerUps_GoBackToTheCubePool_WhenDeactivated()
    {
        using var g = new TestGame(_options: Level());
        var idle = g.Scene.Pools.IdleCount("CubePool");
        var bomb = Waiting(g, true);
        // Deactivating the object is all that is done here; the return to the pool and the
        // sleeping body must follow from that alone.
        bomb.SetActive(false);
        Assert.True(bomb.GetComponent<Rigidbody>()!.IsSleeping());
        var magic = Waiting(g, false);
        magic.SetActive(false);
        // The waiting numbered cube, the bomb and the magic cube are all idle in the pool now.
        Assert.Equal(idle + 3, g.Scene.Pools.IdleCount("CubePool"));
    }
}
