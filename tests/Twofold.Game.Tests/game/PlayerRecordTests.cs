/*
 * Checks the player's statistics from counting to display. Ended games are either really played
 * and lost or fed straight to the record, and the results are compared in memory, in the record's
 * own JSON file and on the statistics screen. One game must count once, even if it is continued
 * after a loss, so the first test follows a single record through loss, continue, retry and
 * restart. Damaged files must be kept aside while counting begins again from zero.
 */
using System.Numerics;
using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>The player's record: counted from real games, kept in its own file, read back, and safe from damage.</summary>
public sealed class PlayerRecordTests
{
    /// <summary>
    /// Waits for a running game with a cube to aim, then ends it by placing a full-size cube where
    /// it loses the game. It can be called again after Continue, because it waits for play to
    /// resume.
    /// </summary>
    static void Lose(TestGame _g)
    {
        Assert.True(_g.RunUntil(() => _g.Gm.isPlaying && _g.Touch.targetCube != null));
        _g.Spawner.SpawnCube(new Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new Vector3(1.1f);
        Assert.True(_g.RunUntil(() => !_g.Gm.isPlaying, 30));
    }

    /// <summary>
    /// Reads the record from disk on each call, so it shows what has been saved so far. The
    /// method's name hides the File class inside this class, which is why file calls here are
    /// written with System.IO.
    /// </summary>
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
                Assert.True(g.RunUntil(() => g.Gm.curScore > 0, 300), "the first shot merged nothing");
                var record = g.Gm.Record!;
                merges = record.Merges;
                Assert.True(merges >= 1);
                Assert.True(record.LongestChain >= 1);
                // Kept as the base for the later expectations, since the exact points of the first
                // merge do not matter.
                var score = g.Gm.curScore;

                Lose(g);
                Assert.Equal(1, record.GamesPlayed);
                Assert.Equal(new[] { score }, record.RecentScores);
                // The file is already up to date at the moment of the loss, without a quit or a
                // restart.
                Assert.Equal(score, File(g).GetProperty("bestScore").GetInt64());
                if (!OperatingSystem.IsWindows())
                    Assert.Equal(AtomicFile.ownerOnly, System.IO.File.GetUnixFileMode(Path.Combine(dir, PlayerRecord.fileName)));

                // Continued and lost again: the same game, with its new score.
                g.Gm.Continue();
                g.Gm.UpdateScore(score + 40);
                Lose(g);
                Assert.Equal(1, record.GamesPlayed);
                // The continued game replaces its earlier entry: the list still has one score, now
                // 40 higher, and GamesPlayed stays at 1.
                Assert.Equal(new[] { score + 40 }, record.RecentScores);

                // The retry is a new game; one left for another with points in it counts too.
                g.Gm.StartGame(0);
                // The lost game was counted when it ended, so starting the next one must not count
                // it again.
                Assert.Equal(1, record.GamesPlayed);
                // Leaving a game that has points ends it: the next StartGame raises the count to 2
                // and appends 12.
                g.Gm.UpdateScore(12);
                g.Gm.StartGame(0);
                Assert.Equal(2, record.GamesPlayed);
                Assert.Equal(new[] { score + 40, 12L }, record.RecentScores);
                Assert.Equal(score + 40, record.BestScore);
                Assert.True(record.HighestCube >= 4);
            }
            using (var again = new TestGame(_dataDir: dir))
            {
                var record = again.Gm.Record!;
                Assert.Equal(2, record.GamesPlayed);
                // The number was read just after the first merge, so it also requires that nothing
                // merged later in the first run.
                Assert.Equal(merges, record.Merges);
                Assert.Equal(2, File(again).GetProperty("recentScores").GetArrayLength());
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheScreen_ShowsTheCounts_TheAverageOfTheLast20_AndABarForEachOfTheLast50()
    {
        using var g = new TestGame();
        var record = g.Gm.Record!;
        // Feeds in scores 1 to 60. Only the last 50 are kept, oldest first, so the list runs from
        // 11 to 60.
        for (var s = 1; s <= 60; s++) record.GameEnded(s, 64, false);
        Assert.Equal(50, record.RecentScores.Count);
        Assert.Equal(11, record.RecentScores[0]);
        // The mean of 41..60 is 50.5, rounded up.
        Assert.Equal(51, record.AverageScore);

        g.Frames(40);
        g.Gm.UiManagerScript!.OpenMainHomeUI();
        g.Frames(90);
        g.Click("StatsButton");
        var screen = g.Scene.FindComponent<StatsPopup>()!;
        Assert.True(screen.IsOpen);
        // Sixty games with a best score of 60, a highest cube of 64, no merges and no chain, and
        // the rounded average of 51.
        Assert.Equal(new[] { "60", "60", "64", "0", "0", "51" }, screen.values.Select(_v => _v!.Text));
        Assert.Equal(50, screen.bars.Count(_b => _b!.GameObject.ActiveSelf));
        // The last bar stands for the newest score, 60, which is also the highest shown, so it
        // fills the chart's whole height.
        Assert.Equal(screen.chartHeight, screen.bars[^1]!.GameObject.GetComponent<Twofold.Runtime.UI.UIRect>()!.size.Y);
        g.Frames(40);
        g.Click("StatsCloseButton");
        Assert.True(g.RunUntil(() => !screen.IsOpen, 60));
    }

    /// <summary>
    /// The rows cover broken JSON, a root that is not an object, a negative count, a score written
    /// as text, and missing fields. Parsing alone would accept all but the first, so the contents
    /// must be checked too.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\":1,\"gamesPlayed\":-3,\"bestScore\":0,\"highestCube\":0,\"merges\":0,\"longestChain\":0,\"recentScores\":[]}")]
    [InlineData("{\"version\":1,\"gamesPlayed\":3,\"bestScore\":0,\"highestCube\":0,\"merges\":0,\"longestChain\":0,\"recentScores\":[\"5\"]}")]
    [InlineData("{\"version\":1,\"gamesPlayed\":3}")]
    public void ADamagedFile_IsSetAsideByteForByte_TheRecordStartsAgain_AndThePlayerIsTold(string _content)
    {
        using var g = new TestGame(_prepare: _d => System.IO.File.WriteAllText(Path.Combine(_d, PlayerRecord.fileName), _content));
        g.Frames(1);
        var record = g.Gm.Record!;
        Assert.Equal(0, record.GamesPlayed);
        Assert.Contains("statistics were damaged", g.Gm.UiManagerScript!.ToastMessage);
        var aside = Assert.Single(Directory.GetFiles(g.dataDir, PlayerRecord.fileName + DamagedFile.infix + "*"));
        Assert.Equal(_content, System.IO.File.ReadAllText(aside));

        // Ending a game writes a fresh file under the normal name, and the copy set aside must
        // keep its content.
        record.GameEnded(30, 8, false);
        Assert.Equal(1, File(g).GetProperty("gamesPlayed").GetInt64());
        Assert.Equal(_content, System.IO.File.ReadAllText(aside));
    }
}
