/*
 * Covers the game-over screen from the loss to the next game: when its buttons appear, how the
 * best score is shown and kept, and where restart, home and the back key lead. Lose ends a game
 * with a cube in the end zone, Popup fetches the screen, and FramesUntilGrowing turns its button
 * animations into frame counts at 60 to the second. The timing checks count from the moment Lose
 * returns, so steps inserted between the two shift their results.
 */
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>Losing a game and what the game-over screen offers, on the real scene.</summary>
public sealed class EndGamePopupTests
{
    static GameSceneOptions EmptyLevels => new() { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } };

    static void Lose(TestGame _g)
    {
        // Waits for a cube to shoot as well as for play, so the board is fully set up before the
        // losing cube is placed.
        Assert.True(_g.RunUntil(() => _g.Gm.isPlaying && _g.Touch.targetCube != null));
        _g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(_g.RunUntil(() => !_g.Gm.isPlaying, 30));
    }

    static EndGamePopup Popup(TestGame _g) => (EndGamePopup)_g.Gm.UiManagerScript!.popupList[UIManager.endGamePopupIndex]!;

    /// <summary>Frames from the game over until the node has begun to grow.</summary>
    static int FramesUntilGrowing(TestGame _g, Transform _node, int _max = 200)
    {
        // The scale is read before stepping, so a node already growing gives 0. A node that never
        // grows gives -1, which falls outside the ranges the callers accept.
        for (var f = 0; f < _max; f++)
        {
            if (_node.LocalScale.X > 0) return f;
            _g.Frames(1);
        }
        return -1;
    }

    [Fact]
    public void WithoutVideo_NoContinue_AndRestartAndHomeAtOneSecond()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false });
        Lose(g);
        var p = Popup(g);
        Assert.True(p.GameObject.ActiveSelf);
        var restartAt = FramesUntilGrowing(g, p.restartBtn!);
        // The frame that ends the game opens the screen; T + 0.5 s later the buttons pop in.
        Assert.InRange(restartAt, 59, 61);
        Assert.True(p.homeButton!.Transform.LocalScale.X > 0);
        // Two more seconds show that the continue button stays hidden for good rather than just
        // arriving late.
        g.Frames(120);
        Assert.Equal(Vector3.Zero, p.continueButton!.LocalScale);
        Assert.Equal(Vector3.One, p.restartBtn!.LocalScale);
    }

    [Fact]
    public void WithAVideoReady_ContinueComesFirst_ThenRestartAndHomeASecondLater()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = true, adLatency = 0, adFillRate = 1, analyticsAvailable = false });
        // Gives the ads service time to load a video before the loss, as the next line confirms.
        g.Frames(20);
        Assert.True(UIManager.IsVideoAvailable(g.Game));
        Lose(g);
        var p = Popup(g);
        var continueAt = FramesUntilGrowing(g, p.continueButton!);
        Assert.InRange(continueAt, 59, 61);
        Assert.Equal(Vector3.Zero, p.restartBtn!.LocalScale);
        var restartAt = FramesUntilGrowing(g, p.restartBtn!);
        // The second count starts where the first stopped, so the sum is measured from the loss:
        // about 60 + 60 = 120 frames.
        Assert.InRange(continueAt + restartAt, 119, 121);
    }

    [Fact]
    public void NewBestScore_IsStoredAndPosted_AndALowerScoreShowsTheBest()
    {
        using var g = new TestGame(_prepare: _d =>
        {
            // The best score is written and saved before the game is built, so the game finds it
            // as if left by an earlier run.
            var s = new KeyValueStore(_d, new Log());
            s.SetString(GameConstant.keyBestScore, "500");
            s.Save();
        });
        Lose(g);
        var p = Popup(g);
        g.Frames(90);
        Assert.Equal("Your Score", p.scoreTitleText!.Text);
        Assert.Equal("500", p.bestText!.Text);
        Assert.True(p.bestScoreObj!.ActiveSelf);
        Assert.Equal("", g.Scene.Store.GetString(GameConstant.keyScoreToPost, ""));

        // With no stored best, even a score of 0 counts as a new best.
        using var fresh = new TestGame();
        Lose(fresh);
        var q = Popup(fresh);
        Assert.Equal("New Best Score", q.scoreTitleText!.Text);
        Assert.False(q.bestScoreObj!.ActiveSelf);
        // Reading through a new store on the same folder shows that the value reached the disk;
        // the default "x" would reveal a missing key.
        Assert.Equal("0", new KeyValueStore(fresh.dataDir, new Log()).GetString(GameConstant.keyBestScore, "x"));
    }

    /// <summary>Confetti marks a new best: not a score below the best, not an empty game on a fresh install.</summary>
    [Theory]
    [InlineData(null, 0L, false)]
    [InlineData("500", 120L, false)]
    [InlineData("100", 120L, true)]
    [InlineData("120", 120L, true)]
    public void Confetti_FallsForANewBestOnly(string? _storedBest, long _score, bool _confetti)
    {
        using var g = new TestGame(_prepare: _d =>
        {
            // Leaves the folder without a best score, like a fresh install.
            if (_storedBest == null) return;
            var s = new KeyValueStore(_d, new Log());
            s.SetString(GameConstant.keyBestScore, _storedBest);
            s.Save();
        });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        // The score is set before the loss, which is when the screen compares it with the best.
        g.Gm.UpdateScore(_score);
        Lose(g);
        var p = Popup(g);
        var fell = false;
        // Past the score's fade-in, which is when confetti would start.
        for (var f = 0; f < 90 && !fell; f++)
        {
            g.Frames(1);
            fell = p.confettiFx!.ActiveSelf;
        }
        // The expected results put the limit at equality: 120 against a best of 120 brings
        // confetti, 120 against 500 does not. A score of 0 with nothing stored brings none,
        // although the title would still call it a best.
        Assert.Equal(_confetti, fell);
    }

    [Fact]
    public void Restart_LaysOutAFreshBoard_AndPlayBegins0Point8SecondsLater()
    {
        using var g = new TestGame(_options: EmptyLevels);
        Lose(g);
        g.Frames(100);
        var p = Popup(g);
        p.OnClickRestart();
        Assert.False(g.Gm.isPlaying);
        // The level has no starting cubes, so the one left is the new cube waiting to be shot.
        Assert.Single(g.Spawner.existCubes);
        var frames = 0;
        while (!g.Gm.isPlaying && frames < 200) { g.Frames(1); frames++; }
        // 0.8 s at 60 frames a second is 48; one extra frame is allowed. The cap of 200 in the
        // loop above keeps a restart that never happens from hanging the test.
        Assert.InRange(frames, 48, 49);
        g.Frames(30);
        Assert.False(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void BackKey_OnAFinishedGame_ClosesEveryScreenButHome()
    {
        using var g = new TestGame();
        Lose(g);
        g.Gm.UiManagerScript!.OpenMainHomeUI();
        g.Frames(5);
        // Home was opened over the game-over screen, so both are up before the back key is
        // pressed.
        Assert.Equal(2, g.Gm.UiManagerScript!.popupList.Count(_x => _x != null && _x.GameObject.ActiveSelf));
        g.Scene.Input.backPressedThisFrame = true;
        g.Frames(60);
        var open = g.Gm.UiManagerScript!.popupList.Where(_x => _x != null && _x.GameObject.ActiveSelf).ToArray();
        Assert.Same(g.Gm.UiManagerScript!.popupList[UIManager.homePopupIndex], Assert.Single(open));
        Assert.False(g.Gm.isPlaying);
    }

    [Fact]
    public void Home_StopsPlay_AndItsPlayButtonStartsAFreshGame()
    {
        using var g = new TestGame(_options: EmptyLevels);
        Lose(g);
        g.Frames(100);
        Popup(g).OnClickHome();
        var home = (HomePopup)g.Gm.UiManagerScript!.popupList[UIManager.homePopupIndex]!;
        Assert.True(home.GameObject.ActiveSelf);
        Assert.False(g.Gm.isPlaying);
        Assert.True(g.Gm.isPause);
        g.Frames(60);
        Assert.False(g.Gm.isPlaying);
        Assert.Equal("2048", home.cubeObj!.GameObject.GetComponent<FakeCube>()!.textAround[0].text);
        g.Frames(60);
        Assert.Equal(Vector3.One, home.settingButton!.LocalScale);

        home.OnClickPlay();
        // Play from home skips the 0.8 s delay that restart has, so two frames are enough.
        g.Frames(2);
        Assert.True(g.Gm.isPlaying);
        Assert.Single(g.Spawner.existCubes);
        Assert.Equal("", g.Scene.Store.GetString(GameConstant.keySaveGame, "x"));
    }
}
