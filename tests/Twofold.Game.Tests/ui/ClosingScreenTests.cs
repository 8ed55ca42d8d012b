using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>A screen on its way out: its buttons no longer act, and opening it again keeps it open.</summary>
public sealed class ClosingScreenTests
{
    static GameSceneOptions EmptyLevels => new() { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } };

    /// <summary>A lost game with the game-over screen fully shown.</summary>
    static TestGame Lost()
    {
        var g = new TestGame(_options: EmptyLevels);
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.gm.isPlaying, 30));
        g.Frames(100);
        return g;
    }

    static int ButtonSounds(TestGame _g) => _g.scene.audio.PlayCount(_g.game.audioManager!.clips[7].name);

    [Fact]
    public void Retry_ClickedTwiceWhileTheScreenCloses_StartsOneGame()
    {
        using var g = Lost();
        var games = g.gm.playTime;
        g.Click("RestartButton");
        g.Frames(6);
        g.Click("RestartButton");
        g.Frames(60);
        Assert.Equal(games + 1, g.gm.playTime);
        Assert.True(g.gm.isPlaying);
    }

    /// <summary>A running game with the in-game settings fully shown.</summary>
    static TestGame InSettings()
    {
        var g = new TestGame(_options: EmptyLevels);
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        g.Click("SettingsButton");
        g.Frames(40);
        return g;
    }

    [Theory]
    [InlineData("HomeButton")]
    [InlineData("SettingsHomeButton")]
    public void Home_ClickedTwiceWhileTheScreenCloses_OpensTheHomeScreenOnce(string _button)
    {
        using var g = _button == "HomeButton" ? Lost() : InSettings();
        var sounds = ButtonSounds(g);
        g.Click(_button);
        // The opening of the home screen sounds once.
        var once = ButtonSounds(g);
        Assert.True(once > sounds);
        g.Frames(6);
        g.Click(_button);
        Assert.Equal(once, ButtonSounds(g));
        g.Frames(60);
        var ui = g.gm.uiManagerScript!;
        Assert.True(ui.popupList[UIManager.homePopupIndex]!.isOpen);
        Assert.False(ui.popupList[UIManager.endGamePopupIndex]!.isOpen);
        Assert.False(ui.popupList[UIManager.settingPopupIndex]!.isOpen);
        Assert.False(g.gm.isPlaying);
    }

    [Fact]
    public void Retry_ThenHomeOnTheClosingScreen_LeavesTheNewGameRunning()
    {
        using var g = Lost();
        g.Click("RestartButton");
        g.Frames(3);
        g.Click("HomeButton");
        g.Frames(60);
        Assert.False(g.gm.uiManagerScript!.popupList[UIManager.homePopupIndex]!.isOpen);
        Assert.True(g.gm.isPlaying);
    }

    [Fact]
    public void SettingsRetry_ClickedTwiceWhileTheScreenCloses_StartsOneGame()
    {
        using var g = InSettings();
        var games = g.gm.playTime;
        g.Click("SettingsRestartButton");
        g.Frames(4);
        g.Click("SettingsRestartButton");
        g.Frames(30);
        Assert.Equal(games + 1, g.gm.playTime);
        Assert.False(g.gm.isPause);
    }

    [Fact]
    public void AScreenOpenedAgainWhileItsExitRuns_StaysOpen()
    {
        using var g = new TestGame(_options: EmptyLevels);
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null && !g.touch.isBusy));
        var ui = g.gm.uiManagerScript!;
        var reward = ui.popupList[UIManager.newCubePopupIndex]!;
        ui.OpenNewCubeCreatedPopup(0, 1, 256, Palette.cubeColors[7]);
        g.Frames(110);
        g.Click("NoThanksButton");
        Assert.True(reward.isOpen, "the exit should still be running");
        // A chain makes the next new highest cube while the first reward is still on its way out.
        g.Frames(5);
        ui.OpenNewCubeCreatedPopup(1, 1, 512, Palette.cubeColors[8]);
        g.Frames(60);
        Assert.True(reward.isOpen);
        Assert.Equal(Vector3.One, reward.content!.localScale);
        Assert.Equal(0f, g.scene.time.timeScale);
        g.Frames(60);
        g.Click("NoThanksButton");
        g.Frames(30);
        Assert.False(reward.isOpen);
        Assert.Equal(1f, g.scene.time.timeScale);
        Assert.Equal(1, g.gm.bombNumber);
        Assert.Equal(1, g.gm.moneyNumber);
    }
}
