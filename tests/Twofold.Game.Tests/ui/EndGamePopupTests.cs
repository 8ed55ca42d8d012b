using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>Losing a game and what the game-over screen offers, on the real scene.</summary>
public sealed class EndGamePopupTests
{
    static GameSceneOptions EmptyLevels => new() { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } };

    static void Lose(TestGame _g)
    {
        Assert.True(_g.RunUntil(() => _g.gm.isPlaying && _g.touch.targetCube != null));
        _g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(_g.RunUntil(() => !_g.gm.isPlaying, 30));
    }

    static EndGamePopup Popup(TestGame _g) => (EndGamePopup)_g.gm.uiManagerScript!.popupList[UIManager.endGamePopupIndex]!;

    /// <summary>Frames from the game over until the node has begun to grow.</summary>
    static int FramesUntilGrowing(TestGame _g, Transform _node, int _max = 200)
    {
        for (var f = 0; f < _max; f++)
        {
            if (_node.localScale.X > 0) return f;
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
        Assert.True(p.gameObject.activeSelf);
        var restartAt = FramesUntilGrowing(g, p.restartBtn!);
        // The frame that ends the game opens the screen; T + 0.5 s later the buttons pop in.
        Assert.InRange(restartAt, 59, 61);
        Assert.True(p.homeButton!.transform.localScale.X > 0);
        g.Frames(120);
        Assert.Equal(Vector3.Zero, p.continueButton!.localScale);
        Assert.Equal(Vector3.One, p.restartBtn!.localScale);
    }

    [Fact]
    public void WithAVideoReady_ContinueComesFirst_ThenRestartAndHomeASecondLater()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = true, adLatency = 0, adFillRate = 1, analyticsAvailable = false });
        g.Frames(20);
        Assert.True(UIManager.IsVideoAvailable(g.game));
        Lose(g);
        var p = Popup(g);
        var continueAt = FramesUntilGrowing(g, p.continueButton!);
        Assert.InRange(continueAt, 59, 61);
        Assert.Equal(Vector3.Zero, p.restartBtn!.localScale);
        var restartAt = FramesUntilGrowing(g, p.restartBtn!);
        Assert.InRange(continueAt + restartAt, 119, 121);
    }

    [Fact]
    public void NewBestScore_IsStoredAndPosted_AndALowerScoreShowsTheBest()
    {
        using var g = new TestGame(_prepare: d =>
        {
            var s = new KeyValueStore(d, new Log());
            s.SetString(GameConstant.keyBestScore, "500");
            s.Save();
        });
        Lose(g);
        var p = Popup(g);
        g.Frames(90);
        Assert.Equal("Your Score", p.scoreTitleText!.text);
        Assert.Equal("500", p.bestText!.text);
        Assert.True(p.bestScoreObj!.activeSelf);
        Assert.Equal("", g.scene.store.GetString(GameConstant.keyScoreToPost, ""));

        using var fresh = new TestGame();
        Lose(fresh);
        var q = Popup(fresh);
        Assert.Equal("New Best Score", q.scoreTitleText!.text);
        Assert.False(q.bestScoreObj!.activeSelf);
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
        using var g = new TestGame(_prepare: d =>
        {
            if (_storedBest == null) return;
            var s = new KeyValueStore(d, new Log());
            s.SetString(GameConstant.keyBestScore, _storedBest);
            s.Save();
        });
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        g.gm.UpdateScore(_score);
        Lose(g);
        var p = Popup(g);
        var fell = false;
        // Past the score's fade-in, which is when confetti would start.
        for (var f = 0; f < 90 && !fell; f++)
        {
            g.Frames(1);
            fell = p.confettiFx!.activeSelf;
        }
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
        Assert.False(g.gm.isPlaying);
        Assert.Single(g.spawner.existCubes);
        var frames = 0;
        while (!g.gm.isPlaying && frames < 200) { g.Frames(1); frames++; }
        Assert.InRange(frames, 48, 49);
        g.Frames(30);
        Assert.False(p.gameObject.activeSelf);
    }

    [Fact]
    public void BackKey_OnAFinishedGame_ClosesEveryScreenButHome()
    {
        using var g = new TestGame();
        Lose(g);
        g.gm.uiManagerScript!.OpenMainHomeUI();
        g.Frames(5);
        Assert.Equal(2, g.gm.uiManagerScript.popupList.Count(x => x != null && x.gameObject.activeSelf));
        g.scene.input.backPressedThisFrame = true;
        g.Frames(60);
        var open = g.gm.uiManagerScript.popupList.Where(x => x != null && x.gameObject.activeSelf).ToArray();
        Assert.Same(g.gm.uiManagerScript.popupList[UIManager.homePopupIndex], Assert.Single(open));
        Assert.False(g.gm.isPlaying);
    }

    [Fact]
    public void Home_StopsPlay_AndItsPlayButtonStartsAFreshGame()
    {
        using var g = new TestGame(_options: EmptyLevels);
        Lose(g);
        g.Frames(100);
        Popup(g).OnClickHome();
        var home = (HomePopup)g.gm.uiManagerScript!.popupList[UIManager.homePopupIndex]!;
        Assert.True(home.gameObject.activeSelf);
        Assert.False(g.gm.isPlaying);
        Assert.True(g.gm.isPause);
        g.Frames(60);
        Assert.False(g.gm.isPlaying);
        Assert.Equal("2048", home.cubeObj!.gameObject.GetComponent<FakeCube>()!.textAround[0].text);
        g.Frames(60);
        Assert.Equal(Vector3.One, home.settingButton!.localScale);

        home.OnClickPlay();
        g.Frames(2);
        Assert.True(g.gm.isPlaying);
        Assert.Single(g.spawner.existCubes);
        Assert.Equal("", g.scene.store.GetString(GameConstant.keySaveGame, "x"));
    }
}
