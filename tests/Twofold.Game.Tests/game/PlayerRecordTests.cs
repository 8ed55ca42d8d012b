using System.Numerics;
using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>The player's record: counted from real games, kept in its own file, read back, and safe from damage.</summary>
public sealed class PlayerRecordTests
{
    static void Lose(TestGame _g)
    {
        Assert.True(_g.RunUntil(() => _g.gm.isPlaying && _g.touch.targetCube != null));
        _g.spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).transform.localScale = new Vector3(1.1f);
        Assert.True(_g.RunUntil(() => !_g.gm.isPlaying, 30));
    }

    static JsonElement File(TestGame _g) => JsonDocument.Parse(System.IO.File.ReadAllText(Path.Combine(_g.dataDir, PlayerRecord.fileName))).RootElement;

    [Fact]
    public void PlayedGames_AreCountedOnce_EvenWhenContinued_AndAreThereAfterARestart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            long merges;
            using (var g = new TestGame(_dataDir: dir))
            {
                // The first shot of level 0 lands on its twin.
                g.Shoot();
                Assert.True(g.RunUntil(() => g.gm.curScore > 0, 300), "the first shot merged nothing");
                var record = g.gm.record!;
                merges = record.merges;
                Assert.True(merges >= 1);
                Assert.True(record.longestChain >= 1);
                var score = g.gm.curScore;

                Lose(g);
                Assert.Equal(1, record.gamesPlayed);
                Assert.Equal(new[] { score }, record.recentScores);
                Assert.Equal(score, File(g).GetProperty("bestScore").GetInt64());
                if (!OperatingSystem.IsWindows())
                    Assert.Equal(AtomicFile.ownerOnly, System.IO.File.GetUnixFileMode(Path.Combine(dir, PlayerRecord.fileName)));

                // Continued and lost again: the same game, with its new score.
                g.gm.Continue();
                g.gm.UpdateScore(score + 40);
                Lose(g);
                Assert.Equal(1, record.gamesPlayed);
                Assert.Equal(new[] { score + 40 }, record.recentScores);

                // The retry is a new game; one left for another with points in it counts too.
                g.gm.StartGame(0);
                Assert.Equal(1, record.gamesPlayed);
                g.gm.UpdateScore(12);
                g.gm.StartGame(0);
                Assert.Equal(2, record.gamesPlayed);
                Assert.Equal(new[] { score + 40, 12L }, record.recentScores);
                Assert.Equal(score + 40, record.bestScore);
                Assert.True(record.highestCube >= 4);
            }
            using (var again = new TestGame(_dataDir: dir))
            {
                var record = again.gm.record!;
                Assert.Equal(2, record.gamesPlayed);
                Assert.Equal(merges, record.merges);
                Assert.Equal(2, File(again).GetProperty("recentScores").GetArrayLength());
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheScreen_ShowsTheCounts_TheAverageOfTheLast20_AndABarForEachOfTheLast50()
    {
        using var g = new TestGame();
        var record = g.gm.record!;
        for (var s = 1; s <= 60; s++) record.GameEnded(s, 64, false);
        Assert.Equal(50, record.recentScores.Count);
        Assert.Equal(11, record.recentScores[0]);
        // The mean of 41..60 is 50.5, rounded up.
        Assert.Equal(51, record.averageScore);

        g.Frames(40);
        g.gm.uiManagerScript!.OpenMainHomeUI();
        g.Frames(90);
        g.Click("StatsButton");
        var screen = g.scene.FindComponent<StatsPopup>()!;
        Assert.True(screen.isOpen);
        Assert.Equal(new[] { "60", "60", "64", "0", "0", "51" }, screen.values.Select(v => v!.text));
        Assert.Equal(50, screen.bars.Count(b => b!.gameObject.activeSelf));
        Assert.Equal(screen.chartHeight, screen.bars[^1]!.gameObject.GetComponent<Twofold.Runtime.UI.UIRect>()!.size.Y);
        g.Frames(40);
        g.Click("StatsCloseButton");
        Assert.True(g.RunUntil(() => !screen.isOpen, 60));
    }

    [Theory]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\":1,\"gamesPlayed\":-3,\"bestScore\":0,\"highestCube\":0,\"merges\":0,\"longestChain\":0,\"recentScores\":[]}")]
    [InlineData("{\"version\":1,\"gamesPlayed\":3,\"bestScore\":0,\"highestCube\":0,\"merges\":0,\"longestChain\":0,\"recentScores\":[\"5\"]}")]
    [InlineData("{\"version\":1,\"gamesPlayed\":3}")]
    public void ADamagedFile_IsSetAsideByteForByte_TheRecordStartsAgain_AndThePlayerIsTold(string _content)
    {
        using var g = new TestGame(_prepare: d => System.IO.File.WriteAllText(Path.Combine(d, PlayerRecord.fileName), _content));
        g.Frames(1);
        var record = g.gm.record!;
        Assert.Equal(0, record.gamesPlayed);
        Assert.Contains("statistics were damaged", g.gm.uiManagerScript!.toastMessage);
        var aside = Assert.Single(Directory.GetFiles(g.dataDir, PlayerRecord.fileName + DamagedFile.infix + "*"));
        Assert.Equal(_content, System.IO.File.ReadAllText(aside));

        record.GameEnded(30, 8, false);
        Assert.Equal(1, File(g).GetProperty("gamesPlayed").GetInt64());
        Assert.Equal(_content, System.IO.File.ReadAllText(aside));
    }
}
