using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>What the screens show, on the real scene: aim help that goes with the waiting cube, panels laid out for what they hold, buttons that say what they do.</summary>
public sealed class ScreenLookTests
{
    static TestGame Game(bool _video)
    {
        var g = new TestGame(_options: new GameSceneOptions
        {
            adsEnabled = _video, adLatency = 0, adFillRate = 1, analyticsAvailable = false,
            levels = new[] { new LevelDataAsset() },
        });
        g.scene.FindComponent<VideoCard>()!.duration = 0.5f;
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy
            && UIManager.IsVideoAvailable(g.game) == _video), "the game never got ready");
        return g;
    }

    /// <summary>A cube dropped behind the line ends the game at once.</summary>
    static void Lose(TestGame _g)
    {
        _g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(_g.RunUntil(() => !_g.gm.isPlaying, 30));
        _g.Frames(150);
    }

    static EndGamePopup EndGame(TestGame _g) => (EndGamePopup)_g.gm.uiManagerScript!.popupList[UIManager.endGamePopupIndex]!;
    static GameObject AimBar(TestGame _g) => _g.gm.dirObj!.gameObject;
    static GameObject Hint(TestGame _g) => _g.gm.uiManagerScript!.moveText!;

    // Aim help ------------------------------------------------------------------------------

    [Fact]
    public void AtGameOver_TheAimBarAndTheHintGo_AndStayGoneAfterTheBackKey()
    {
        using var g = Game(_video: false);
        g.Frames(30);
        Assert.True(AimBar(g).activeSelf);
        Assert.True(Hint(g).activeSelf);
        Lose(g);
        Assert.False(AimBar(g).activeSelf);
        Assert.False(Hint(g).activeSelf);

        g.scene.input.backPressedThisFrame = true;
        g.Frames(60);
        Assert.False(EndGame(g).gameObject.activeSelf);
        Assert.False(AimBar(g).activeSelf);
    }

    [Fact]
    public void AfterContinue_TheAimBarComesBackWithTheNextCube_AndTheHintStaysGone()
    {
        using var g = Game(_video: true);
        g.Shoot();
        Lose(g);
        // As a watched video does.
        EndGame(g).OnCompleteVideo();
        for (var f = 0; f < 200 && g.touch.targetCube == null; f++)
        {
            Assert.False(AimBar(g).activeSelf, $"the aim bar shows with no cube to aim, frame {f}, playing {g.gm.isPlaying}");
            g.Frames(1);
        }
        Assert.NotNull(g.touch.targetCube);
        Assert.True(g.RunUntil(() => AimBar(g).activeSelf, 30), "the aim bar did not come back with the cube");
        Assert.Equal(g.touch.targetCube!.transform.position.X, AimBar(g).transform.position.X, 3);
        Assert.False(Hint(g).activeSelf);
    }

    [Fact]
    public void ACubeShotWhileItStillGrows_LeavesNoAimBarBehind()
    {
        using var g = Game(_video: false);
        g.Shoot();
        Assert.True(g.RunUntil(() => g.touch.targetCube != null, 120));
        // At once, before its growing has ended.
        g.Press(540, 300);
        g.Release(540, 300);
        g.Frames(20);
        Assert.Null(g.touch.targetCube);
        Assert.False(AimBar(g).activeSelf);
    }

    [Fact]
    public void ARestart_BringsTheHintBack()
    {
        using var g = Game(_video: false);
        Lose(g);
        g.Click("RestartButton");
        g.Frames(5);
        Assert.True(Hint(g).activeSelf);
    }

    // Game-over layout ------------------------------------------------------------------------

    /// <summary>Top and bottom edges, in canvas units, of the shown rows of the game-over panel, in order.</summary>
    static List<(string name, float top, float bottom)> ShownRows(EndGamePopup _p)
    {
        var rows = new List<(string, float, float)>();
        foreach (var row in _p.layout!.rows)
        {
            if (row == null || !row.gameObject.activeSelf) continue;
            if (row == _p.continueButton && !UIManager.IsVideoAvailable(GameContext.Of(_p.scene))) continue;
            var r = UILayout.GetCanvasRect(row.gameObject.GetComponent<UIRect>()!);
            rows.Add((row.gameObject.name, r.y + r.height, r.y));
        }
        return rows;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TheGameOverPanel_HoldsWhatItShows_WithNoHoleAndNoOverlap(bool _video, bool _belowBest)
    {
        using var g = Game(_video);
        if (_belowBest) g.gm.bestScore = 5000;
        Lose(g);
        var p = EndGame(g);
        Assert.Equal(_belowBest, p.bestScoreObj!.activeSelf);
        var rows = ShownRows(p);
        Assert.Equal(_video, rows.Exists(r => r.name == "ContinueButton"));
        for (var i = 1; i < rows.Count; i++)
        {
            var space = rows[i - 1].bottom - rows[i].top;
            Assert.True(space >= 0f && space <= 80f, $"{rows[i - 1].name} to {rows[i].name}: {space}");
        }
        var panel = UILayout.GetCanvasRect(p.content!.gameObject.GetComponent<UIRect>()!);
        Assert.InRange(panel.y + panel.height - rows[0].top, 0f, 100f);
        Assert.InRange(rows[^1].bottom - panel.y, 0f, 100f);
    }

    [Fact]
    public void TheGameOverPanel_ShrinksWhenContinueAndTheBestBlockAreLeftOut()
    {
        using var full = Game(_video: true);
        full.gm.bestScore = 5000;
        Lose(full);
        using var bare = Game(_video: false);
        Lose(bare);
        var fullHeight = EndGame(full).content!.gameObject.GetComponent<UIRect>()!.size.Y;
        var bareHeight = EndGame(bare).content!.gameObject.GetComponent<UIRect>()!.size.Y;
        Assert.True(bareHeight < fullHeight - 300, $"{bareHeight} vs {fullHeight}");
    }

    // Buttons without a video -----------------------------------------------------------------

    static Label TextOf(TestGame _g, string _button) =>
        UIHitTest.FindButtonByName(_g.scene, _button)!.transform.Find("Text")!.gameObject.GetComponent<Label>()!;

    [Theory]
    [InlineData(true, "Get it free")]
    [InlineData(false, "No video")]
    public void TheItemOffersVideoButton_SaysWhetherAVideoCanPlay(bool _video, string _text)
    {
        using var g = Game(_video);
        g.Click("AddBombButton");
        g.Frames(2);
        Assert.Equal(_text, TextOf(g, "OfferVideoButton").text);
    }

    [Theory]
    [InlineData(true, "No, thanks")]
    [InlineData(false, "Collect")]
    public void TheNoThanksButton_SaysItCollectsTheReward_WhenItIsTheOnlyWayOn(bool _video, string _text)
    {
        using var g = Game(_video);
        g.gm.uiManagerScript!.OpenNewCubeCreatedPopup(0, 1, 256, Palette.cubeColors[7]);
        var p = (CreateNewCubePopup)g.gm.uiManagerScript!.popupList[UIManager.newCubePopupIndex]!;
        g.Frames(2);
        Assert.Equal(_text, p.noButton!.Find("Text")!.gameObject.GetComponent<Label>()!.text);
        // Alone, it takes the video button's place rather than leave a hole above it.
        Assert.Equal(!_video, p.noButton.localPosition == p.x2Button!.localPosition);
        var bombs = g.gm.bombNumber;
        g.Frames(200);
        p.OnClickNoThanks();
        Assert.Equal(bombs + 1, g.gm.bombNumber);
    }

    // Hover ---------------------------------------------------------------------------------------

    [Fact]
    public void Headless_NoButtonIsHovered_EvenWithThePointerOnIt()
    {
        using var g = Game(_video: false);
        var settings = UIHitTest.FindButtonByName(g.scene, "SettingsButton")!;
        g.Move(UILayout.GetCanvasRect(settings.transform).center.X, UILayout.GetCanvasRect(settings.transform).center.Y);
        g.Frames(2);
        Assert.False(settings.isHovered);
    }

    [Fact]
    public void WithAHoveringPointer_TheHudSettingsButtonIsHovered()
    {
        using var g = Game(_video: false);
        var settings = UIHitTest.FindButtonByName(g.scene, "SettingsButton")!;
        g.scene.input.hovers = true;
        var at = UILayout.GetCanvasRect(settings.transform).center;
        g.Move(at.X, at.Y);
        g.Frames(1);
        Assert.True(settings.isHovered);
    }

    // Home and leaderboard --------------------------------------------------------------------

    [Fact]
    public void TheHomeTitleSparkle_StillShows_WhenTheHomeScreenOpensLongAfterTheStart()
    {
        using var g = Game(_video: false);
        g.Frames(600);
        g.gm.uiManagerScript!.OpenMainHomeUI();
        var home = (HomePopup)g.gm.uiManagerScript!.popupList[UIManager.homePopupIndex]!;
        g.Frames(90);
        var fx = home.cubeFx!.gameObject.GetComponent<ParticleEffect>()!;
        Assert.True(fx.isActiveAndEnabled);
        Assert.InRange(fx.Age, 0f, fx.duration);
        Assert.True(home.cubeFx.localScale.Y > 1f);
    }

    [Fact]
    public void LeaderboardRanks_StandInTheirOwnColumn_SoTheTenthNameLinesUpWithTheFirst()
    {
        using var g = Game(_video: false);
        var services = g.scene.FindComponent<LeaderboardPopup>()!.services!;
        for (var i = 0; i < 10; i++) services.ReportScore(100 + i, "", _ => { });
        var board = g.scene.FindComponent<LeaderboardPopup>()!;
        board.gameObject.SetActive(true);
        board.Open();
        Assert.Equal("10.", board.rankTexts[9]!.text);
        Assert.Equal(board.rows[0]!.text, board.rows[9]!.text);
        Assert.Equal(UILayout.GetCanvasRect(board.rows[0]!.transform).x, UILayout.GetCanvasRect(board.rows[9]!.transform).x, 3);
    }
}
