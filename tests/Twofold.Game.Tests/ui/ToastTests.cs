/*
 * Checks what the player is told when the recorded best game cannot be played back. AtHome plants
 * a bad replay file, starts the game and goes to the home screen; the test then presses watch and
 * compares the toast, the log and the state of the watch desk.
 */
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>Messages to the player: plain words of what happened and what to do, the details in the log.</summary>
public sealed class ToastTests
{
    /// <summary>
    /// The replay file is written in the prepare step, before the game starts. The game must reach
    /// play within 120 frames before the home screen is opened, and the caller disposes the
    /// returned game.
    /// </summary>
    static TestGame AtHome(string _best)
    {
        var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } }, _prepare: _d =>
        {
            Directory.CreateDirectory(Path.Combine(_d, ReplayRecorder.folderName));
            File.WriteAllText(ReplayRecorder.BestPath(_d), _best);
        });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying, 120));
        g.Gm.UiManagerScript!.OpenMainHomeUI();
        g.Frames(60);
        return g;
    }

    /// <summary>
    /// The first text breaks off after "gameVersion", so it cannot be parsed. The second is well
    /// formed but names another version, which leads to a different message.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": "twofold-replay", "formatVersion": 1, "gameVersion": """, "it is damaged (not a readable replay file)",
        "The recording of your best game is damaged, so it cannot be played back. Beat your best score to record a new one.")]
    [InlineData("""{ "format": "twofold-replay", "formatVersion": 1, "gameVersion": "0.0.1+old" }""", "it was recorded by Twofold 0.0.1+old",
        "Your best game was recorded by another version of Twofold, so it cannot be played back here. Beat your best score to record a new one.")]
    public void ABestGameThatCannotBeWatched_IsToldInPlainWords_AndTheReaderDetailIsLogged(string _best, string _detail, string _told)
    {
        using var g = AtHome(_best);
        g.Scene.FindComponent<HomePopup>()!.OnClickWatch();
        var ui = g.Gm.UiManagerScript!;
        Assert.Equal(_told, ui.ToastMessage);
        // The friendly wording stays out of the log, and the reader's detail goes there as a
        // warning behind the refusal prefix.
        Assert.DoesNotContain(g.Scene.Log.Entries, _e => _e.Message == _told);
        Assert.Contains(g.Scene.Log.Entries, _e => _e.Level == LogLevel.Warning && _e.Message.StartsWith(ReplayPlayer.refusedToastPrefix + _detail, StringComparison.Ordinal));

        var label = g.Scene.Objects.Single(_o => _o.Name == "ToastText").GetComponent<Label>()!;
        Assert.True(label.wrap, "the toast's text does not wrap in its box");
        Assert.Equal(_told, label.Text);
        // A refused recording must not leave a request to watch pending.
        Assert.False(g.app.WatchDesk!.Requested);
    }
}
