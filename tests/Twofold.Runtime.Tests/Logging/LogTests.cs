/*
 * Checks the log's two outputs: the entries held in memory and the file in its folder. The file
 * tests write through a Log in a temporary folder, dispose it, then read the file back to check
 * line format, recovery after failed writes, the size cap, and how links and permissions are
 * handled. The threading tests use a Log without a folder and count the entries that two
 * concurrent writers leave.
 */
using System.Text.RegularExpressions;
using Twofold.Runtime.Tests.Store;

namespace Twofold.Runtime.Tests.Logging;

public sealed class LogTests
{
    static string LogFile(TempFolder _folder) => Path.Combine(_folder.Path, "logs", Log.defaultFileName);

    [Fact]
    public void EachLine_StartsWithItsTimeInUtc_ThenItsLevel()
    {
        using var folder = new TempFolder();
        // The inner block disposes the log before the file is read.
        using (var log = new Log(Path.Combine(folder.Path, "logs")))
        {
            // A fixed clock makes the whole line predictable; 89 milliseconds must be padded to
            // 089.
            log.Now = () => new DateTime(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc);
            log.Info("one");
            log.Error("two");
        }

        Assert.Equal(new[] { "2026-03-04T05:06:07.089Z [info] one", "2026-03-04T05:06:07.089Z [error] two" }, File.ReadAllLines(LogFile(folder)));
    }

    [Fact]
    public void After_the_disk_was_full_the_file_takes_lines_again_and_says_how_many_were_lost()
    {
        using var folder = new TempFolder();
        var full = true;
        // With no retry delay, the line after the failures tries the file again at once instead of
        // being counted as lost too.
        using (var log = new Log(Path.Combine(folder.Path, "logs")) { retryMilliseconds = 0 })
        {
            log.Info("before");
            // Stands in for a full disk by throwing just before each write until the flag is
            // cleared.
            log.beforeFileWrite = () => { if (full) throw new IOException("No space left on device"); };
            log.Info("lost 1");
            log.Info("lost 2");
            full = false;
            log.Info("after");
        }

        var lines = File.ReadAllLines(LogFile(folder));
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("[info] before", lines[0], StringComparison.Ordinal);
        // The loss notice comes before the line that got through, so the gap shows where it
        // happened.
        Assert.Contains("2 log lines were lost", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("[info] after", lines[2], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(8 * 1024 * 1024, 1, false)]
    [InlineData(4_000, 200, true)]
    [InlineData(300, 5_000, true)]
    public void TheFile_StaysWithinItsCap_CountingTheLineBeingWritten(long _lineLength, int _lines, bool _fills)
    {
        using var folder = new TempFolder();
        var log = new Log(Path.Combine(folder.Path, "logs"));
        // This letter takes two bytes in UTF-8, so a cap counted in characters would be off by
        // half: 200 lines of 4,000 characters are 1.6 million bytes of text.
        var line = new string('é', (int)_lineLength);
        for (var i = 0; i < _lines; i++) log.Warning(line);
        log.Dispose();

        Assert.InRange(new FileInfo(LogFile(folder)).Length, 1, Log.maxFileBytes);
        var last = File.ReadLines(LogFile(folder)).Last();
        // A single oversized line does not fill the file, but many lines do, and then the last one
        // must be the notice that the file is full.
        Assert.Equal(_fills, Regex.IsMatch(last, @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[warn\] log file full"));
        Assert.Equal(_lines, log.Entries.Count);
        // The cap limits the file alone; memory keeps each message whole.
        Assert.Equal(line, log.Entries[^1].Message);
    }

    [Fact]
    public void AVeryLongLine_IsCutInTheFile_AndTheNextLinesStillGetThere()
    {
        using var folder = new TempFolder();
        var log = new Log(Path.Combine(folder.Path, "logs"));
        log.Info(new string('x', 8 * 1024 * 1024));
        log.Info("after");
        log.Dispose();

        var lines = File.ReadAllLines(LogFile(folder));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" more characters)", lines[0]);
        Assert.EndsWith("[info] after", lines[1]);
    }

    [Fact]
    public async Task TwoWriters_LoseNoEntry_AndNeitherThrows()
    {
        // The limit is above the 40,000 entries written, so trimming cannot be mistaken for a lost
        // entry.
        var log = new Log { MaxEntries = 100_000 };
        var writers = Enumerable.Range(0, 2).Select(_w => Task.Run(() =>
        {
            for (var i = 0; i < 20_000; i++) log.Info($"{_w}:{i}");
        })).ToArray();
        await Task.WhenAll(writers);

        Assert.Equal(40_000, log.Entries.Count);
        // Each message is unique, so a duplicate that hid a lost entry in the count would show
        // here.
        Assert.Equal(40_000, log.Entries.Select(_e => _e.Message).Distinct().Count());
    }

    [UnixFact]
    public void TheFile_NeverFollowsALinkPlantedAtItsName_AndIsTheOwnersAlone()
    {
        using var folder = new TempFolder();
        var logs = Path.Combine(folder.Path, "logs");
        var victim = Path.Combine(folder.Path, "victim.txt");
        File.WriteAllText(victim, "mine");
        // The first log creates the folder, which must exist before the link can take the log
        // file's place.
        var created = new Log(logs);
        created.Dispose();
        File.Delete(LogFile(folder));
        File.CreateSymbolicLink(LogFile(folder), victim);

        using (var log = new Log(logs)) log.Info("hello");

        Assert.Equal("mine", File.ReadAllText(victim));
        // No link target means the name now holds a regular file, not the link.
        Assert.Null(new FileInfo(LogFile(folder)).LinkTarget);
        Assert.Matches(new Regex(@"\[info\] hello$"), File.ReadAllText(LogFile(folder)).TrimEnd());
        Assert.Equal(FileModes.ownerOnly, FileModes.Of(LogFile(folder)));
        Assert.Equal(FileModes.ownerOnlyFolder, FileModes.Of(logs));
    }

    [Fact]
    public void LinesWrittenFromAWorkerThread_WhileTheGameThreadLogs_AreAllKept()
    {
        using var log = new Log { MaxEntries = 1_000_000 };
        const int each = 50_000;
        // Both threads wait here until the other arrives, so their loops overlap. The worker must
        // be started before this thread waits, or neither would get past.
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

        Assert.Equal(2 * each, log.Entries.Count);
        Assert.Equal(each, log.Entries.Count(_e => _e.Level == LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, "worker " + (each - 1)));
    }
}
