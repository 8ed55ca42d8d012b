using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class PersistenceTests
{
    [Fact]
    public void BestScoreAndGamesStarted_SurviveARestartOfTheApp()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = new TestGame(_dataDir: dir))
            {
                Assert.True(g.RunUntil(() => g.gm.isPlaying));
                Assert.Equal(1, new KeyValueStore(dir, new Log()).GetInt(GameConstant.keyPlayTime, 0));
                g.gm.UpdateScore(3_000_000_000);
                g.scene.SendApplicationQuit();
            }
            using (var g = new TestGame(_dataDir: dir))
            {
                g.Frames(1);
                Assert.Equal(3_000_000_000, g.gm.bestScore);
                Assert.Equal("Best: 3B", g.gm.uiManagerScript!.bestScoreText!.text.Replace(",", "").Replace(".", ""));
                Assert.True(g.RunUntil(() => g.gm.isPlaying));
                Assert.Equal(2, g.gm.playTime);
                Assert.False(g.gm.handTut!.gameObject.activeSelf);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void FirstGameOnAFreshInstall_ShowsTheHandAndTheHint_UntilTheFirstPress()
    {
        using var g = new TestGame();
        g.Frames(1);
        Assert.True(g.gm.handTut!.gameObject.activeSelf);
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.touch.targetCube != null));
        Assert.True(g.gm.uiManagerScript!.moveText!.activeSelf);
        g.Press(540, 300);
        Assert.False(g.gm.handTut.gameObject.activeSelf);
        Assert.False(g.gm.uiManagerScript!.moveText!.activeSelf);
    }

    [Fact]
    public void MusicRestarts_AndAStartJingleSounds_AtEveryGameStart()
    {
        using var g = new TestGame();
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        var audio = g.scene.audio;
        var starts = audio.totalPlays;
        Assert.NotNull(audio.lastMusicClip);
        g.gm.StartGame(0);
        g.Frames(1);
        Assert.True(audio.totalPlays >= starts + 3, "music, a jingle and the spawn sound");
        Assert.NotNull(audio.lastMusicClip);
    }
}

public sealed class DamagedStoreTests
{
    [Theory]
    [InlineData("garbage {{{")]
    [InlineData("\0\0\0\0\0\0\0\0")]
    [InlineData("{\"version\":1,\"ints\":{\"playTime\":")]
    public void ADamagedStore_IsSetAside_TheGameStartsWithDefaults_AndThePlayerIsTold(string _content)
    {
        using var g = new TestGame(_prepare: d => File.WriteAllText(Path.Combine(d, "prefs.json"), _content));
        g.Frames(1);
        var toast = g.scene.Find("Toast");
        Assert.NotNull(toast);
        Assert.True(toast!.activeSelf);
        Assert.Contains("damaged", toast.GetComponentInChildren<Twofold.Runtime.UI.Label>(true)!.text);
        Assert.Single(Directory.GetFiles(g.dataDir, "prefs.json.corrupt-*"));
        Assert.Equal(_content, File.ReadAllText(Directory.GetFiles(g.dataDir, "prefs.json.corrupt-*")[0]));
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        Assert.Equal(1, g.gm.playTime);
        g.Frames(400);
        Assert.False(toast.activeSelf);
    }
}
