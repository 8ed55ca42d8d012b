/*
 * Checks on the running scene that what a player sees fits the state of the game: the aim bar and
 * hint, the rows of the game-over panel, button texts with and without a video, hovering, the home
 * sparkle and the leaderboard columns. NewGame yields a game with a cube ready to shoot and video
 * availability settled, and Lose takes it from there to a settled game-over screen. Layout is
 * judged in canvas units through UILayout, so the checks measure rectangles rather than pixels.
 */
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>What the screens show, on the real scene: aim help that goes with the waiting cube, panels laid out for what they hold, buttons that say what they do.</summary>
public sealed class ScreenLookTests
{
    static TestGame NewGame(bool _video)
    {
        // No latency and a fill rate of 1 let _video settle whether a video can play. The wait
        // below confirms it, because panel layout and button texts depend on it.
        var g = new TestGame(_options: new GameSceneOptions
        {
            adsEnabled = _video, adLatency = 0, adFillRate = 1, analyticsAvailable = false,
            levels = new[] { new LevelDataAsset() },
        });
        g.Scene.FindComponent<VideoCard>()!.duration = 0.5f;
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy
            && UIManager.IsVideoAvailable(g.Game) == _video), "the game never got ready");
        return g;
    }

    /// <summary>A cube dropped behind the line ends the game at once.</summary>
    static void Lose(TestGame _g)
    {
        // Scale 1.1 is the full size of a cube in play, so the spawned cube counts at once and not
        // only after growing.
        _g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(_g.RunUntil(() => !_g.Gm.isPlaying, 30));
        // 150 frames, 2.5 s, let the game-over screen open and come to rest before a test measures
        // it.
        _g.Frames(150);
    }

    static EndGamePopup EndGame(TestGame _g) => (EndGamePopup)_g.Gm.UiManagerScript!.popupList[UIManager.endGamePopupIndex]!;
    static GameObject AimBar(TestGame _g) => _g.Gm.dirObj!.GameObject;
    static GameObject Hint(TestGame _g) => _g.Gm.UiManagerScript!.moveText!;

    // Aim help ------------------------------------------------------------------------------

    [Fact]
    public void AtGameOver_TheAimBarAndTheHintGo_AndStayGoneAfterTheBackKey()
    {
        using var g = NewGame(_video: false);
        g.Frames(30);
        Assert.True(AimBar(g).ActiveSelf);
        Assert.True(Hint(g).ActiveSelf);
        Lose(g);
        Assert.False(AimBar(g).ActiveSelf);
        Assert.False(Hint(g).ActiveSelf);

        // The back key closes the game-over screen, but no cube is waiting afterwards, so the bar
        // has to stay hidden.
        g.Scene.Input.backPressedThisFrame = true;
        g.Frames(60);
        Assert.False(EndGame(g).GameObject.ActiveSelf);
        Assert.False(AimBar(g).ActiveSelf);
    }

    [Fact]
    public void AfterContinue_TheAimBarComesBackWithTheNextCube_AndTheHintStaysGone()
    {
        using var g = NewGame(_video: true);
        // Shooting uses up the waiting cube, which leaves a stretch after the continue with
        // nothing to aim.
        g.Shoot();
        Lose(g);
        // As a watched video does.
        EndGame(g).OnCompleteVideo();
        // Checks the bar in each frame until the next cube arrives, so a flicker of one frame
        // fails too. The limit of 200 keeps a missing cube from hanging the test.
        for (var f = 0; f < 200 && g.Touch.targetCube == null; f++)
        {
            Assert.False(AimBar(g).ActiveSelf, $"the aim bar shows with no cube to aim, frame {f}, playing {g.Gm.isPlaying}");
            g.Frames(1);
        }
        Assert.NotNull(g.Touch.targetCube);
        // The bar may follow some frames after the cube, so it gets up to 30 to appear.
        Assert.True(g.RunUntil(() => AimBar(g).ActiveSelf, 30), "the aim bar did not come back with the cube");
        Assert.Equal(g.Touch.targetCube!.Transform.Position.X, AimBar(g).Transform.Position.X, 3);
        Assert.False(Hint(g).ActiveSelf);
    }

    [Fact]
    public void ACubeShotWhileItStillGrows_LeavesNoAimBarBehind()
    {
        using var g = NewGame(_video: false);
        g.Shoot();
        Assert.True(g.RunUntil(() => g.Touch.targetCube != null, 120));
        // At once, before its growing has ended.
        g.Press(540, 300);
        g.Release(540, 300);
        // Gives the cut-off growth time to end. A bar switched on by that end, with the cube
        // already gone, is the failure looked for here.
        g.Frames(20);
        Assert.Null(g.Touch.targetCube);
        Assert.False(AimBar(g).ActiveSelf);
    }

    [Fact]
    public void ARestart_BringsTheHintBack()
    {
        using var g = NewGame(_video: false);
        Lose(g);
        // Unlike a continue, which leaves the hint hidden, a restart is a new game and shows it
        // again.
        g.Click("RestartButton");
        g.Frames(5);
        Assert.True(Hint(g).ActiveSelf);
    }

    // Game-over layout ------------------------------------------------------------------------

    /// <summary>Top and bottom edges, in canvas units, of the shown rows of the game-over panel, in order.</summary>
    static List<(string name, float top, float bottom)> ShownRows(EndGamePopup _p)
    {
        var rows = new List<(string, float, float)>();
        // Rows are taken in layout order, top row first, which the spacing checks rely on.
        foreach (var row in _p.layout!.rows)
        {
            if (row == null || !row.GameObject.ActiveSelf) continue;
            // Without a video the continue button is left out whatever its active flag says.
            if (row == _p.continueButton && !UIManager.IsVideoAvailable(GameContext.Of(_p.Scene))) continue;
            var r = UILayout.GetCanvasRect(row.GameObject.GetComponent<UIRect>()!);
            // Canvas y grows upward, so Y is the bottom edge and Y + Height the top.
            rows.Add((row.GameObject.Name, r.Y + r.Height, r.Y));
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
        using var g = NewGame(_video);
        // Set before the loss, because the panel compares the score with the best when it opens.
        // 5000 is far more than this short game scores.
        if (_belowBest) g.Gm.bestScore = 5000;
        Lose(g);
        var p = EndGame(g);
        Assert.Equal(_belowBest, p.bestScoreObj!.ActiveSelf);
        var rows = ShownRows(p);
        Assert.Equal(_video, rows.Exists(_r => _r.name == "ContinueButton"));
        for (var i = 1; i < rows.Count; i++)
        {
            // Bottom of the upper row minus top of the lower one. A negative value is an overlap
            // and more than 80 is a hole.
            var space = rows[i - 1].bottom - rows[i].top;
            Assert.True(space >= 0f && space <= 80f, $"{rows[i - 1].name} to {rows[i].name}: {space}");
        }
        var panel = UILayout.GetCanvasRect(p.content!.GameObject.GetComponent<UIRect>()!);
        // The first and last rows must also lie inside the panel, at most 100 units from its
        // edges.
        Assert.InRange(panel.Y + panel.Height - rows[0].top, 0f, 100f);
        Assert.InRange(rows[^1].bottom - panel.Y, 0f, 100f);
    }

    [Fact]
    public void TheGameOverPanel_ShrinksWhenContinueAndTheBestBlockAreLeftOut()
    {
        // Compares the two extremes, a panel with both the continue button and the best block and
        // a panel with neither.
        using var full = NewGame(_video: true);
        full.Gm.bestScore = 5000;
        Lose(full);
        using var bare = NewGame(_video: false);
        Lose(bare);
        var fullHeight = EndGame(full).content!.GameObject.GetComponent<UIRect>()!.size.Y;
        var bareHeight = EndGame(bare).content!.GameObject.GetComponent<UIRect>()!.size.Y;
        // Asks for at least 300 units less, so dropping just a little height does not pass.
        Assert.True(bareHeight < fullHeight - 300, $"{bareHeight} vs {fullHeight}");
    }

    // Buttons without a video -----------------------------------------------------------------

    static Label TextOf(TestGame _g, string _button) =>
        UIHitTest.FindButtonByName(_g.Scene, _button)!.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;

    [Theory]
    [InlineData(true, "Get it free")]
    [InlineData(false, "No video")]
    public void TheItemOffersVideoButton_SaysWhetherAVideoCanPlay(bool _video, string _text)
    {
        using var g = NewGame(_video);
        g.Click("AddBombButton");
        // The offer gets two frames to open and set its text.
        g.Frames(2);
        Assert.Equal(_text, TextOf(g, "OfferVideoButton").Text);
    }

    [Theory]
    [InlineData(true, "No, thanks")]
    [InlineData(false, "Collect")]
    public void TheNoThanksButton_SaysItCollectsTheReward_WhenItIsTheOnlyWayOn(bool _video, string _text)
    {
        using var g = NewGame(_video);
        g.Gm.UiManagerScript!.OpenNewCubeCreatedPopup(0, 1, 256, Palette.cubeColors[7]);
        var p = (CreateNewCubePopup)g.Gm.UiManagerScript!.popupList[UIManager.newCubePopupIndex]!;
        g.Frames(2);
        Assert.Equal(_text, p.noButton!.Find("Text")!.GameObject.GetComponent<Label>()!.Text);
        // Alone, it takes the video button's place rather than leave a hole above it.
        Assert.Equal(!_video, p.noButton.LocalPosition == p.x2Button!.LocalPosition);
        var bombs = g.Gm.bombNumber;
        g.Frames(200);
        // Called directly, since with a video the button is still at zero about 3.4 s after
        // opening and could not be clicked. Either way a count of 1 pays one bomb.
        p.OnClickNoThanks();
        Assert.Equal(bombs + 1, g.Gm.bombNumber);
    }

    // Hover ---------------------------------------------------------------------------------------

    [Fact]
    public void Headless_NoButtonIsHovered_EvenWithThePointerOnIt()
    {
        using var g = NewGame(_video: false);
        var settings = UIHitTest.FindButtonByName(g.Scene, "SettingsButton")!;
        // The input's hovers flag is left as it is, so a pointer on the button's centre alone must
        // not be enough.
        g.Move(UILayout.GetCanvasRect(settings.Transform).Center.X, UILayout.GetCanvasRect(settings.Transform).Center.Y);
        g.Frames(2);
        Assert.False(settings.IsHovered);
    }

    [Fact]
    public void WithAHoveringPointer_TheHudSettingsButtonIsHovered()
    {
        using var g = NewGame(_video: false);
        var settings = UIHitTest.FindButtonByName(g.Scene, "SettingsButton")!;
        // This flag is the one thing that differs from the test above.
        g.Scene.Input.hovers = true;
        var at = UILayout.GetCanvasRect(settings.Transform).Center;
        g.Move(at.X, at.Y);
        g.Frames(1);
        Assert.True(settings.IsHovered);
    }

    // Home and leaderboard --------------------------------------------------------------------

    [Fact]
    public void TheHomeTitleSparkle_StillShows_WhenTheHomeScreenOpensLongAfterTheStart()
    {
        using var g = NewGame(_video: false);
        // Ten seconds pass before the home screen opens, so an effect that aged from the start of
        // the game and ran out would be caught by the Age check.
        g.Frames(600);
        g.Gm.UiManagerScript!.OpenMainHomeUI();
        var home = (HomePopup)g.Gm.UiManagerScript!.popupList[UIManager.homePopupIndex]!;
        g.Frames(90);
        var fx = home.cubeFx!.GameObject.GetComponent<ParticleEffect>()!;
        Assert.True(fx.IsActiveAndEnabled);
        Assert.InRange(fx.Age, 0f, fx.duration);
        Assert.True(home.cubeFx.LocalScale.Y > 1f);
    }

    [Fact]
    public void LeaderboardRanks_StandInTheirOwnColumn_SoTheTenthNameLinesUpWithTheFirst()
    {
        using var g = NewGame(_video: false);
        var services = g.Scene.FindComponent<LeaderboardPopup>()!.services!;
        // Reports ten different scores under the same name before the board opens. Rows 1 and 10
        // can then read alike only if neither rank nor score is part of the row text.
        for (var i = 0; i < 10; i++) services.ReportScore(100 + i, "", _ => { });
        var board = g.Scene.FindComponent<LeaderboardPopup>()!;
        board.GameObject.SetActive(true);
        board.Open();
        Assert.Equal("10.", board.rankTexts[9]!.Text);
        Assert.Equal(board.rows[0]!.Text, board.rows[9]!.Text);
        // Equal left edges show that the wider "10." does not push its name to the right.
        Assert.Equal(UILayout.GetCanvasRect(board.rows[0]!.Transform).X, UILayout.GetCanvasRect(board.rows[9]!.Transform).X, 3);
    }
}
