using System.Collections.Concurrent;
using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class AnalyticsTests
{
    [Fact]
    public void CreateBigPoint_IsLoggedOncePerGame_ForEachNewMultipleOf2048()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = true, levels = new[] { new LevelDataAsset() } });
        Assert.True(g.RunUntil(() => g.gm.isPlaying && g.gm.analyticsCanUse));
        var far = new Vector3(0, 0.55f, 8);
        g.spawner.SpawnCube(far, 1024).SetActive(false);
        g.spawner.SpawnCube(far, 2048).SetActive(false);
        g.spawner.SpawnCube(far, 2048).SetActive(false);
        g.spawner.SpawnCube(far, 4096).SetActive(false);
        g.gm.StartGame(0);
        g.Frames(2);
        g.spawner.SpawnCube(far, 2048).SetActive(false);
        var big = AnalyticsService.instance!.logged.Where(l => l.Contains("CreateBigPoint")).ToArray();
        Assert.Equal(new[]
        {
            "{\"event\":\"CreateBigPoint\",\"Point\":2048,\"PlayTime\":1}",
            "{\"event\":\"CreateBigPoint\",\"Point\":4096,\"PlayTime\":1}",
            "{\"event\":\"CreateBigPoint\",\"Point\":2048,\"PlayTime\":2}",
        }, big);
        Assert.Equal(3, File.ReadAllLines(Path.Combine(g.dataDir, "analytics.jsonl")).Count(l => l.Contains("CreateBigPoint")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void TheStartUpCheck_ReachesTheGameAtItsFirstFrame_HoweverSlowTheWorker(int _latencyMs)
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = true });
        AnalyticsService.instance!.checkLatency = TimeSpan.FromMilliseconds(_latencyMs);
        Assert.False(g.gm.analyticsCanUse);
        g.Frames(1);
        Assert.True(g.gm.analyticsCanUse);
    }

    [Fact]
    public void AnUnavailableCheck_IsLoggedByTheGameThread_NotByTheCheck()
    {
        const string line = "Could not resolve all analytics dependencies: UnavailableOther";
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false });
        var writers = new ConcurrentQueue<int>();
        g.scene.log.written = _e => { if (_e.message == line) writers.Enqueue(Environment.CurrentManagedThreadId); };

        Assert.True(g.RunUntil(() => !writers.IsEmpty));
        g.Frames(5);

        Assert.Equal(Environment.CurrentManagedThreadId, Assert.Single(writers));
        Assert.False(g.gm.analyticsCanUse);
    }

    [Fact]
    public void AnUnavailableService_IsReportedAtErrorLevelWithItsStatus_AndTheGamePlaysOnWithoutIt()
    {
        using var g = new TestGame(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false });
        const string line = "Could not resolve all analytics dependencies: UnavailableOther";
        Assert.True(g.RunUntil(() => g.scene.log.Contains(LogLevel.Error, line)), "the failed check was never reported");
        Assert.True(g.RunUntil(() => g.gm.isPlaying));
        g.Frames(30);
        Assert.False(g.gm.analyticsCanUse);
        Assert.Single(g.scene.log.entries, e => e.message == line);
    }
}
