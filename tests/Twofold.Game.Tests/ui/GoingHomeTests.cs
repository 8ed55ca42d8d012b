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
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 30));
        g.Frames(100);
        return g;
    }

    static UIManager Ui(TestGame _g) => _g.Gm.UiManagerScript!;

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
        Assert.True(Ui(g).popupList[UIManager.homePopupIndex]!.IsOpen);
        var target = g.Touch.targetCube;

        // A cube resting in the end zone behind the home screen.
        g.Spawner.SpawnCube(new Vector3(-1.5f, 0.55f, -1.05f), 8).Transform.LocalScale = new Vector3(1.1f);
        g.Frames(120);
        Assert.False(g.Gm.isPlaying);
        Assert.Same(target, g.Touch.targetCube);
        Assert.False(endGame.IsOpen);
        Assert.True(Ui(g).popupList[UIManager.homePopupIndex]!.IsOpen);

        g.Scene.SendApplicationFocus(false);
        Assert.DoesNotContain(g.Scene.Log.Entries, _e => _e.Message.StartsWith("Saved:", StringComparison.Ordinal));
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
        Assert.False(g.Gm.isPlaying);
        g.Frames(1);
        Assert.True(g.Gm.isPlaying);
        Assert.False(g.Gm.isPause);
    }

    [Fact]
    public void BackOnTheLeaderboard_ClosesOnlyTheLeaderboard()
    {
        using var g = Lost();
        g.Click("HomeButton");
        g.Frames(100);
        g.Click("LeaderBoardButton");
        g.Frames(40);
        var board = g.Scene.FindComponent<LeaderboardPopup>()!;
        var home = Ui(g).popupList[UIManager.homePopupIndex]!;
        Assert.True(board.IsOpen);

        g.Scene.Input.backPressedThisFrame = true;
        g.Frames(40);
        Assert.False(board.IsOpen);
        Assert.True(home.IsOpen);
        Assert.Equal(1f, home.canvasGroup!.alpha);

        // Nothing runs under the home screen: Back leaves it where it is.
        g.Scene.Input.backPressedThisFrame = true;
        g.Frames(40);
        Assert.True(home.IsOpen);
        Assert.False(home.IsClosing);
    }
}
