/*
 * Checks what RegularFile agrees to open for reading and appending, and how DamagedFile reports
 * the same refusals. RegularFile.TryReadAll returns null with an error for a refused path, while
 * DamagedFile.TryReadAll returns empty data and puts the reason in its damage result. The tests
 * plant FIFOs, devices, folders and links in a TempFolder under names that a data file would have.
 */
using Twofold.Tests;

namespace Twofold.Runtime.Tests.Store;

public sealed class RegularFileTests
{
    [SpecialFilesTheory]
    [InlineData("fifo", "FIFO")]
    [InlineData("device link", "device")]
    [InlineData("folder", "folder")]
    public void A_file_that_is_not_plain_is_refused_at_once_with_what_it_is(string _kind, string _said)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "prefs.json");
        SpecialFiles.Plant(path, _kind);

        // A FIFO with no writer would block an ordinary open for good.
        var read = Task.Run(() => RegularFile.TryReadAll(path, 1024, out var error) is { } ? "read" : error);
        // The read runs on another thread and the wait has a limit, so an open that blocks fails
        // the test after 30 seconds and doesn't hang the run.
        Assert.True(read.Wait(TimeSpan.FromSeconds(30)), "the read waited on the " + _kind);
        // A read that wrongly succeeded would give "read", which holds none of the expected words.
        Assert.Contains(_said, read.Result, StringComparison.Ordinal);
        // A data file that cannot be ours is damage, to be set aside, not a read that failed.
        Assert.Empty(DamagedFile.TryReadAll(path, 1024, out var readError, out var damage)!);
        // The two outputs are exclusive here: a null read error means the caller may start from
        // empty data, and the reason is found in damage alone.
        Assert.Null(readError);
        Assert.Contains(_said, damage, StringComparison.Ordinal);
    }

    [Fact]
    public void A_plain_file_reads_whole_up_to_its_limit_and_is_refused_past_it()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "a.json");
        File.WriteAllBytes(path, new byte[1000]);
        // The limit is inclusive: 1000 bytes pass at 1000 and are refused at 999.
        Assert.Equal(1000, RegularFile.TryReadAll(path, 1000, out var error)!.Length);
        Assert.Null(error);
        Assert.Null(RegularFile.TryReadAll(path, 999, out error));
        Assert.Contains("too large", error, StringComparison.Ordinal);
        Assert.Empty(DamagedFile.TryReadAll(path, 999, out _)!);
        // A missing file also gives null, but with no error. Callers must look at the error to
        // tell "not there" from "refused".
        Assert.Null(RegularFile.TryReadAll(Path.Combine(folder.Path, "missing"), 10, out error));
        Assert.Null(error);
    }

    [UnixFact]
    public void A_link_to_a_plain_file_is_read_unless_links_are_refused()
    {
        using var folder = new TempFolder();
        var target = Path.Combine(folder.Path, "target");
        File.WriteAllText(target, "{}");
        var link = Path.Combine(folder.Path, "link");
        File.CreateSymbolicLink(link, target);
        // Links are followed by default, and 2 is the length of the target's "{}".
        Assert.Equal(2, RegularFile.TryReadAll(link, 10, out _)!.Length);
        Assert.Null(RegularFile.TryReadAll(link, 10, out var error, _followLinks: false));
        Assert.Contains("link", error, StringComparison.Ordinal);
    }

    [UnixFact]
    public void Appending_never_writes_through_a_planted_link()
    {
        using var folder = new TempFolder();
        var victim = Path.Combine(folder.Path, "passwd");
        File.WriteAllText(victim, "root:x:0:0\n");
        var path = Path.Combine(folder.Path, "analytics.jsonl");
        File.CreateSymbolicLink(path, victim);

        // The refusal comes from the open itself, before there is a stream to write to. Dispose
        // matters only if the open wrongly succeeds.
        var e = Assert.Throws<IOException>(() => RegularFile.OpenAppend(path).Dispose());
        Assert.Contains("link", e.Message, StringComparison.Ordinal);
        Assert.Equal("root:x:0:0\n", File.ReadAllText(victim));

        var fresh = Path.Combine(folder.Path, "fresh.jsonl");
        // The first open creates the file and the second must add to its end; truncating would
        // leave only "b".
        using (var s = RegularFile.OpenAppend(fresh)) s.Write("a\n"u8);
        using (var s = RegularFile.OpenAppend(fresh)) s.Write("b\n"u8);
        Assert.Equal("a\nb\n", File.ReadAllText(fresh));
        // The file was created by OpenAppend, so its mode shows what that method sets for new
        // files.
        Assert.Equal(FileModes.ownerOnly, FileModes.Of(fresh));
        Assert.True(RegularFile.FlushFolder(folder.Path));
    }
}
