/*
 * Checks that a screen playing its exit ignores further clicks, and that opening it again during
 * the exit leaves it open. Each test drives a whole TestGame: it brings the game to a settled
 * screen, clicks a button, steps a few frames so that the exit is still running, and then acts
 * again. A longer run of frames lets the animations finish before the result is read. The short
 * gaps are thus essential, since a second click after the exit would prove nothing.
 */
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
        // Waits for a cube to be in hand, as the game must be under way before it can be lost.
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        // The enlarged cube is placed so that the running game ends by itself, which the next wait
        // confirms.
        g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 30));
        // Gives the game-over screen time to finish opening, so its buttons can be clicked.
        g.Frames(100);
        return g;
    }

    /// <summary>
    /// Counts plays by clip name, so callers compare counts before and after a click instead of
    /// expecting a fixed total.
    /// </summary>
    static int ButtonSounds(TestGame _g) => _g.Scene.Audio.PlayCount(_g.Game.AudioManager!.clips[7].Name);

    [Fact]
    public void Retry_ClickedTwiceWhileTheScreenCloses_StartsOneGame()
    {
        using var g = Lost();
        // playTime serves here as a count of games started, not as a duration: one retry must
        // raise it by exactly one.
        var games = g.Gm.playTime;
        g.Click("RestartButton");
        g.Frames(6);
        g.Click("RestartButton");
        g.Frames(60);
        Assert.Equal(games + 1, g.Gm.playTime);
        Assert.True(g.Gm.isPlaying);
    }

    /// <summary>A running game with the in-game settings fully shown.</summary>
    static TestGame InSettings()
    {
        var g = new TestGame(_options: EmptyLevels);
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        g.Click("SettingsButton");
        g.Frames(40);
        return g;
    }

    /// <summary>
    /// Runs the same double click on two screens: the game-over screen after a loss, and the
    /// settings opened during play.
    /// </summary>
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
        // Makes sure the first click was heard; otherwise the equal counts after the second click
        // would hold trivially.
        Assert.True(once > sounds);
        g.Frames(6);
        g.Click(_button);
        Assert.Equal(once, ButtonSounds(g));
        g.Frames(60);
        var ui = g.Gm.UiManagerScript!;
        Assert.True(ui.popupList[UIManager.homePopupIndex]!.IsOpen);
        Assert.False(ui.popupList[UIManager.endGamePopupIndex]!.IsOpen);
        Assert.False(ui.popupList[UIManager.settingPopupIndex]!.IsOpen);
        Assert.False(g.Gm.isPlaying);
    }

    [Fact]
    public void Retry_ThenHomeOnTheClosingScreen_LeavesTheNewGameRunning()
    {
        using var g = Lost();
        g.Click("RestartButton");
        // Three frames in, the game-over screen is still closing, so its home button must not take
        // the player out of the new game.
        g.Frames(3);
        g.Click("HomeButton");
        g.Frames(60);
        Assert.False(g.Gm.UiManagerScript!.popupList[UIManager.homePopupIndex]!.IsOpen);
        Assert.True(g.Gm.isPlaying);
    }

    [Fact]
    public void SettingsRetry_ClickedTwiceWhileTheScreenCloses_StartsOneGame()
    {
        using var g = InSettings();
        var games = g.Gm.playTime;
        g.Click("SettingsRestartButton");
        g.Frames(4);
        g.Click("SettingsRestartButton");
        g.Frames(30);
        Assert.Equal(games + 1, g.Gm.playTime);
        // The settings paused the game, so the retry also has to lift the pause.
        Assert.False(g.Gm.isPause);
    }

    [Fact]
    public void AScreenOpenedAgainWhileItsExitRuns_StaysOpen()
    {
        using var g = new TestGame(_options: EmptyLevels);
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null && !g.Touch.isBusy));
        var ui = g.Gm.UiManagerScript!;
        var reward = ui.popupList[UIManager.newCubePopupIndex]!;
        ui.OpenNewCubeCreatedPopup(0, 1, 256, Palette.cubeColors[7]);
        g.Frames(110);
        g.Click("NoThanksButton");
        // IsOpen stays true until the exit has finished, so true here means closing and not yet
        // closed.
        Assert.True(reward.IsOpen, "the exit should still be running");
        // A chain makes the next new highest cube while the first reward is still on its way out.
        g.Frames(5);
        ui.OpenNewCubeCreatedPopup(1, 1, 512, Palette.cubeColors[8]);
        // Longer than an exit takes, so a leftover exit from the first closing would have shut the
        // screen by now.
        g.Frames(60);
        Assert.True(reward.IsOpen);
        // Full scale and a frozen clock show that the old exit neither shrinks the reopened screen
        // nor sets time running behind it.
        Assert.Equal(Vector3.One, reward.content!.LocalScale);
        Assert.Equal(0f, g.Scene.Time.timeScale);
        g.Frames(60);
        g.Click("NoThanksButton");
        g.Frames(30);
        Assert.False(reward.IsOpen);
        Assert.Equal(1f, g.Scene.Time.timeScale);
        // Both totals stand at one after two openings and two clicks: the interrupted exit must
        // neither lose a reward nor pay one twice.
        Assert.Equal(1, g.Gm.bombNumber);
        Assert.Equal(1, g.Gm.moneyNumber);
    }
}
