namespace Twofold.Runtime.Tests;

public sealed class LogTests
{
    [Fact]
    public void LinesWrittenFromAWorkerThread_WhileTheGameThreadLogs_AreAllKept()
    {
        using var log = new Log { maxEntries = 1_000_000 };
        const int each = 50_000;
        using var start = new Barrier(2);
        Exception? failed = null;
        var worker = new Thread(() =>
        {
            start.SignalAndWait();
            try { for (var i = 0; i < each; i++) log.Error("worker " + i); }
            catch (Exception e) { failed = e; }
        });
        worker.Start();
        start.SignalAndWait();
        for (var i = 0; i < each; i++) log.Info("game " + i);
        worker.Join();

        Assert.Null(failed);

        Assert.Equal(2 * each, log.entries.Count);
        Assert.Equal(each, log.entries.Count(e => e.level == LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, "worker " + (each - 1)));
    }
}
