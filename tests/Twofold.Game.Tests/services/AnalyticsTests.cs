/*
 * Runs whole games through TestGame, with ads switched off, and checks what the analytics service
 * records and how it copes with trouble. Tests that log events first step frames until
 * AnalyticsCanUse is true, the flag the start-up check sets on the game. Events are read back from
 * the service's Logged list or from the file in the game's data directory. Failures are looked for
 * in the scene's log, because a failed check or a blocked file must not stop play.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Twofold.Runtime;
using Twofold.Tests;

namespace Twofold.Game.Tests;

public sealed class AnalyticsTests
{
    [Fact]
    public void CreateBigPoint_IsLoggedOncePerGame_ForEachNewMultipleOf2048()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = true, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Gm.AnalyticsCanUse));
        // Each cube is switched off as soon as it is spawned, so spawning alone has to produce the
        // event. Of 1024, 2048, 2048 and 4096, the first is too small and the third repeats a
        // value, which leaves two events for this game.
        var far = new Vector3(0, 0.55f, 8);
        g.Spawner.SpawnCube(far, 1024).SetActive(false);
        g.Spawner.SpawnCube(far, 2048).SetActive(false);
        g.Spawner.SpawnCube(far, 2048).SetActive(false);
        g.Spawner.SpawnCube(far, 4096).SetActive(false);
        // A new game forgets which values were reached, so the next 2048 is logged again, now with
        // PlayTime 2.
        g.Gm.StartGame(0);
        g.Frames(2);
        g.Spawner.SpawnCube(far, 2048).SetActive(false);
        var big = g.Game.Analytics!.Logged.Where(_l => _l.Contains("CreateBigPoint")).ToArray();
        Assert.Equal(new[]
        {
            "{\"event\":\"CreateBigPoint\",\"Point\":2048,\"PlayTime\":1}",
            "{\"event\":\"CreateBigPoint\",\"Point\":4096,\"PlayTime\":1}",
            "{\"event\":\"CreateBigPoint\",\"Point\":2048,\"PlayTime\":2}",
        }, big);
        // The game is still running here, so the events must reach the file as they happen and not
        // only on disposal.
        Assert.Equal(3, File.ReadAllLines(Path.Combine(g.dataDir, "analytics.jsonl")).Count(_l => _l.Contains("CreateBigPoint")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void TheStartUpCheck_ReachesTheGameAtItsFirstFrame_HoweverSlowTheWorker(int _latencyMs)
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = true });
        // Set before the first frame is stepped. The flag must be true right after that one frame,
        // even with a latency of 300 ms.
        g.Game.Analytics!.checkLatency = TimeSpan.FromMilliseconds(_latencyMs);
        Assert.False(g.Gm.AnalyticsCanUse);
        g.Frames(1);
        Assert.True(g.Gm.AnalyticsCanUse);
    }

    [Fact]
    public void AnUnavailableCheck_IsLoggedByTheGameThread_NotByTheCheck()
    {
        const string line = "Could not resolve all analytics dependencies: UnavailableOther";
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false }, _consent: TestGame.Consent.Agreed);
        // The callback runs on whichever thread writes the entry, possibly a worker, hence the
        // concurrent queue of thread ids.
        var writers = new ConcurrentQueue<int>();
        g.Scene.Log.written = _e => { if (_e.Message == line) writers.Enqueue(Environment.CurrentManagedThreadId); };

        Assert.True(g.RunUntil(() => !writers.IsEmpty));
        // Further frames give a duplicate report time to appear before the single writer is
        // checked.
        g.Frames(5);

        Assert.Equal(Environment.CurrentManagedThreadId, Assert.Single(writers));
        Assert.False(g.Gm.AnalyticsCanUse);
    }

    [Fact]
    public void AnUnavailableService_IsReportedAtErrorLevelWithItsStatus_AndTheGamePlaysOnWithoutIt()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false }, _consent: TestGame.Consent.Agreed);
        const string line = "Could not resolve all analytics dependencies: UnavailableOther";
        Assert.True(g.RunUntil(() => g.Scene.Log.Contains(LogLevel.Error, line)), "the failed check was never reported");
        Assert.True(g.RunUntil(() => g.Gm.isPlaying));
        g.Frames(30);
        Assert.False(g.Gm.AnalyticsCanUse);
        // The failure is reported once, not again on later frames.
        Assert.Single(g.Scene.Log.Entries, _e => _e.Message == line);
    }

    static string Events(TestGame _g) => Path.Combine(_g.dataDir, AnalyticsService.fileName);

    [Fact]
    public void A_full_file_drops_its_oldest_whole_lines_and_keeps_the_newest_within_the_cap()
    {
        // The old events and one long line of x characters fill the file to 9 bytes below the cap:
        // the filler stops 10 short and its newline takes one. Any event longer than that forces
        // old lines out.
        var old = string.Concat(Enumerable.Range(0, 80_000).Select(_i => "{\"event\":\"Old\",\"n\":" + _i + "}\n"));
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = true },
            _prepare: _dir => File.WriteAllText(Path.Combine(_dir, AnalyticsService.fileName), old + new string('x', (int)AnalyticsService.maxFileBytes - old.Length - 10) + "\n"));
        Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Gm.AnalyticsCanUse));
        for (var i = 0; i < 3; i++) g.Game.Analytics!.LogEvent("Newest", ("n", i));

        // The length is checked while the game still runs, so the cap holds between writes and not
        // just at the end.
        Assert.InRange(new FileInfo(Events(g)).Length, 1, AnalyticsService.maxFileBytes);
        var lines = File.ReadAllLines(Events(g));
        Assert.StartsWith("{\"event\":\"Newest\",\"n\":2,", lines[^1]);
        // A surviving line is either a complete JSON object or the x filler. An old event cut in
        // the middle would lose its opening brace and fail.
        Assert.All(lines, _l => Assert.True(_l.StartsWith('{') && _l.EndsWith('}') || _l.All(_c => _c == 'x'), "a line was cut: " + _l[..Math.Min(40, _l.Length)]));
        Assert.Single(g.Scene.Log.Entries, _e => _e.Message.Contains("the oldest events were dropped", StringComparison.Ordinal));
    }

    [UnixFact]
    public void A_link_planted_at_the_file_is_never_written_through_and_is_told_once()
    {
        // The link's target lies in the temp directory under a random name, so parallel runs do
        // not collide.
        var victim = Path.Combine(Path.GetTempPath(), "twofold-victim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(victim, "root:x:0:0\n");
        try
        {
            using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = true },
                _prepare: _dir => File.CreateSymbolicLink(Path.Combine(_dir, AnalyticsService.fileName), victim));
            Assert.True(g.RunUntil(() => g.Gm.isPlaying && g.Gm.AnalyticsCanUse));
            // Three attempts show that the target stays unchanged and that repeated failures still
            // give a single log entry.
            for (var i = 0; i < 3; i++) g.Game.Analytics!.LogEvent("Probe", ("n", i));

            Assert.Equal("root:x:0:0\n", File.ReadAllText(victim));
            Assert.Single(g.Scene.Log.Entries, _e => _e.Message.StartsWith("Analytics: cannot write", StringComparison.Ordinal));
        }
        finally { File.Delete(victim); }
    }
}
