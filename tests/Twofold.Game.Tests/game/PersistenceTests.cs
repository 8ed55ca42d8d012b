/*
 * Checks what the game remembers between runs and how it behaves at a first or repeated start.
 * Restarts are played as two TestGame instances over one directory, the first disposed before the
 * second opens it. The second class starts the game on an unreadable store and expects defaults, a
 * message and a kept copy of the bad content.
 */
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class PersistenceTests
{
    [Fact]
    public void BestScoreAndGamesStarted_SurviveARestartOfTheApp()
    {
        // The test names the directory itself so that it outlives the first game, and deletes it
        // in the finally block even when an assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = new TestGame(_dataDir: dir))
            {
                Assert.True(g.RunUntil(() => g.Gm.isPlaying));
                Assert.Equal(1, new KeyValueStore(dir, new Log()).GetInt(GameConstant.keyPlayTime, 0));
                // Larger than int.MaxValue (2,147,483,647), so a best score stored or read as an
                // int would not come back intact.
                g.Gm.UpdateScore(3_000_000_000);
                g.Scene.SendApplicationQuit();
            }
            using (var g = new TestGame(_dataDir: dir))
            {
                g.Frames(1);
                Assert.Equal(3_000_000_000, g.Gm.bestScore);
                Assert.Equal("Best: 3B", g.Gm.UiManagerScript!.bestScoreText!.Text.Replace(",", "").Replace(".", ""));
                Assert.True(g.RunUntil(() => g.Gm.isPlaying));
                // One start was saved by the first run and this run adds its own. A play time
                // above 1 also means the hand tutorial stays hidden.
                Assert.Equal(2, g.Gm.playTime);
                Assert.False(g.Gm.handTut!.GameObject.ActiveSelf);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void FirstGameOnAFreshInstall_ShowsTheHandAndTheHint_UntilTheFirstPress()
    {
        using var g = new TestGame();
        g.Frames(1);
        Assert.True(g.Gm.handTut!.GameObject.ActiveSelf);
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Touch.targetCube != null));
        Assert.True(g.Gm.UiManagerScript!.moveText!.ActiveSelf);
        g.Press(540, 300);
        Assert.False(g.Gm.handTut.GameObject.ActiveSelf);
        Assert.False(g.Gm.UiManagerScript!.moveText!.ActiveSelf);
    }

    [Fact]
    public void MusicRestarts_AndAStartJingleSounds_AtEveryGameStart()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        var audio = g.Scene.Audio;
        // Taken after the first game has begun, so only plays caused by the second start count
        // towards the three expected.
        var starts = audio.TotalPlays;
        Assert.NotNull(audio.LastMusicClip);
        g.Gm.StartGame(0);
        g.Frames(1);
        Assert.True(audio.TotalPlays >= starts + 3, "music, a jingle and the spawn sound");
        Assert.NotNull(audio.LastMusicClip);
    }
}

public sealed class DamagedStoreTests
{
    /// <summary>
    /// The rows cover text that is not JSON, a run of NUL characters, and JSON cut off in the
    /// middle.
    /// </summary>
    [Theory]
    [InlineData("garbage {{{")]
    [InlineData("\0\0\0\0\0\0\0\0")]
    [InlineData("{\"version\":1,\"ints\":{\"playTime\":")]
    public void ADamagedStore_IsSetAside_TheGameStartsWithDefaults_AndThePlayerIsTold(string _content)
    {
        using var g = new TestGame(_prepare: _d => File.WriteAllText(Path.Combine(_d, "prefs.json"), _content));
        g.Frames(1);
        var toast = g.Scene.Find("Toast");
        Assert.NotNull(toast);
        Assert.True(toast!.ActiveSelf);
        Assert.Contains("damaged", toast.GetComponentInChildren<Twofold.Runtime.UI.Label>(true)!.Text);
        Assert.Single(Directory.GetFiles(g.dataDir, "prefs.json.corrupt-*"));
        Assert.Equal(_content, File.ReadAllText(Directory.GetFiles(g.dataDir, "prefs.json.corrupt-*")[0]));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        // The count restarted from 0 and this game added one, so nothing was taken from the
        // damaged content.
        Assert.Equal(1, g.Gm.playTime);
        // The message must also go away by itself.
        g.Frames(400);
        Assert.False(toast.ActiveSelf);
    }
}
