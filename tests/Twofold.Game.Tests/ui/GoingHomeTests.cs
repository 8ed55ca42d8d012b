using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>The home screen as a way out: nothing of the left game runs behind it, and its own screens close one at a time.</summary>
public sealed class GoingHomeTests
{
    static GameSceneOptions EmptyLevels => new() { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } };

    static TestGame Lost()
    {
        var g = new TestGame(_options: EmptyLevels);
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.gm.isPlaying, 30));
        g.Frames(100);
        return g;
    }

    static UIManager Ui(TestGame _g) => _g.gm.uiManagerScript!;

    [Theory]
    [InlineData("restart")]
    [InlineData("continue")]
    public void GoingHome_WithinThePlayDelay_LeavesPlayOff(string _way)
    {
        using var g = Lost();
        var endGame = (EndGamePopup)Ui(g).popupList[UIManager.endGamePopupIndex]!;
        // Retry gives play back 0.8 s later, a watched video 1 s later; the player goes home before that.
        if (_way == "restart") g.Click("RestartButton");
        else endGame.OnCompleteVideo();
        g.Frames(20);
        g.Click("SettingsButton");
        g.Frames(3);
        g.Click("SettingsHomeButton");
        Assert.True(Ui(g).popupList[UIManager.homePopupIndex]!.isOpen);
        var target = g.touch.targetCube;

        // A cube resting in the end zone behind the home screen.
        g.spawner.SpawnCube(new Vector3(-1.5f, 0.55f, -1.05f), 8).transform.localScale = new Vector3(1.1f);
        g.Frames(120);
        Assert.False(g.gm.isPlaying);
        Assert.Same(target, g.touch.targetCube);
        Assert.False(endGame.isOpen);
        Assert.True(Ui(g).popupList[UIManager.homePopupIndex]!.isOpen);

        g.scene.SendApplicationFocus(false);
        Assert.DoesNotContain(g.scene.log.entries, e => e.message.StartsWith("Saved:", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayFromTheHomeScreen_AfterALeftRestart_StartsAtTheNextFrame()
    {
        using var g = Lost();
        g.Click("RestartButton");
        g.Frames(20);
        g.Click("SettingsButton");
        g.Frames(3);
        g.Click("SettingsHomeButton");
        g.Frames(80);
        g.Click("PlayButton");
        Assert.False(g.gm.isPlaying);
        g.Frames(1);
        Assert.True(g.gm.isPlaying);
        Assert.False(g.gm.isPause);
    }

    [Fact]
    public void BackOnTheLeaderboard_ClosesOnlyTheLeaderboard()
    {
        using var g = Lost();
        g.Click("HomeButton");
        g.Frames(100);
        g.Click("LeaderBoardButton");
        g.Frames(40);
        var board = g.scene.FindComponent<LeaderboardPopup>()!;
        var home = Ui(g).popupList[UIManager.homePopupIndex]!;
        Assert.True(board.isOpen);

        g.scene.input.backPressedThisFrame = true;
        g.Frames(40);
        Assert.False(board.isOpen);
        Assert.True(home.isOpen);
        Assert.Equal(1f, home.canvasGroup!.alpha);

        // Nothing runs under the home screen: Back leaves it where it is.
        g.scene.input.backPressedThisFrame = true;
        g.Frames(40);
        Assert.True(home.isOpen);
        Assert.False(home.isClosing);
    }
}
