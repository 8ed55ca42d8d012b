/*
 * Checks how leftover temp files and folders are told from those still in use. The theory gives
 * OwnTemps.IsStale a fixed clock and a stubbed process check, while the two Unix tests plant
 * entries in a real folder and run RemoveStaleIn and RemoveStaleFolders over it. DeadPid supplies
 * the id of an ended process and Environment.ProcessId one that surely runs, and the planted names
 * are built from these two.
 */
using System.Diagnostics;
using Twofold.Tests;

namespace Twofold.Runtime.Tests.Store;

public sealed class OwnTempsTests
{
    /// <summary>
    /// IsStale takes the current time as an argument, so ages are exact and the result doesn't
    /// depend on when the test runs.
    /// </summary>
    static readonly DateTime _now = new(2026, 12, 31, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(0, 1, false, true)]       // the older form, young: kept
    [InlineData(0, 11, false, false)]     // the older form, old: removed
    [InlineData(4242, 1, true, true)]     // its process runs: kept
    [InlineData(4242, 1, false, false)]   // its process is gone: removed
    [InlineData(4242, 11, true, false)]   // old, whoever has that id now
    public void A_temp_is_stale_when_its_process_is_gone_or_it_is_older_than_any_write(int _pid, int _minutesOld, bool _running, bool _kept)
    {
        // The lambda answers for the process table, so a real process 4242 has no effect. In the
        // last row the temp dates from 11:49 and is stale though the id is running, since ids get
        // reused.
        Assert.Equal(!_kept, OwnTemps.IsStale(_pid, _now.AddMinutes(-_minutesOld), _ => _running, _now));
        // This process's own are never stale.
        Assert.False(OwnTemps.IsStale(Environment.ProcessId, _now.AddHours(-5), _ => false, _now));
    }

    [UnixFact]
    public void The_clean_up_removes_only_stale_temps_of_its_own_form_and_never_a_link_or_what_is_not_ours()
    {
        using var folder = new TempFolder();
        var dead = DeadPid();
        // The form is target name, dot, process id as eight hex digits, eight more hex digits,
        // suffix: id 4242 gives "00001092" and then "0a1b2c3d".
        string Temp(string _of, int _pid) => Path.Combine(folder.Path, _of + "." + ((uint)_pid).ToString("x8", System.Globalization.CultureInfo.InvariantCulture) + "0a1b2c3d" + AtomicFile.tempSuffix);
        var killed = Temp("prefs.json", dead);
        var mine = Temp("prefs.json", Environment.ProcessId);
        var notOurs = Temp("notes.txt", dead);
        // The filter below accepts this name and its process is dead, so being a link is all that
        // keeps it.
        var link = Temp("leaderboard.json", dead);
        var victim = Path.Combine(folder.Path, "victim");
        foreach (var f in new[] { killed, mine, notOurs, victim }) File.WriteAllText(f, "x");
        File.CreateSymbolicLink(link, victim);
        // Folders carry the id in decimal, then a dash and 32 hex digits.
        var emptyStale = Path.Combine(folder.Path, ".window-" + dead + "-" + Guid.NewGuid().ToString("N"));
        var fullStale = Path.Combine(folder.Path, ".window-" + dead + "-" + Guid.NewGuid().ToString("N"));
        var live = Path.Combine(folder.Path, ".window-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        foreach (var d in new[] { emptyStale, fullStale, live }) Directory.CreateDirectory(d);
        // RemoveStaleIn takes a stale folder only when it is empty, so one file is enough to keep
        // this one.
        File.WriteAllText(Path.Combine(fullStale, "kept"), "x");

        var removed = OwnTemps.RemoveStaleIn(folder.Path, _name => _name is "prefs.json" or "leaderboard.json", ".window-");

        // Both sides are sorted because directory listings have no promised order.
        Assert.Equal(new[] { Path.GetFileName(emptyStale), Path.GetFileName(killed) }.Order(StringComparer.Ordinal), removed.Order(StringComparer.Ordinal));
        Assert.True(File.Exists(mine) && File.Exists(notOurs) && File.Exists(victim) && Directory.Exists(fullStale) && Directory.Exists(live));
        // LinkTarget looks at the link itself, where File.Exists could be answered by the victim.
        Assert.NotNull(new FileInfo(link).LinkTarget);
    }

    [UnixFact]
    public void Stale_throwaway_folders_go_with_what_they_hold_but_links_inside_are_never_followed()
    {
        using var folder = new TempFolder();
        var outside = Path.Combine(folder.Path, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep"), "x");
        var stale = Path.Combine(folder.Path, "game-replay-" + DeadPid() + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(stale);
        File.WriteAllText(Path.Combine(stale, "prefs.json"), "x");
        Directory.CreateSymbolicLink(Path.Combine(stale, "link"), outside);
        var running = Path.Combine(folder.Path, "game-replay-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(running);
        // The prefix matches but no process id or GUID follows, so the folder must stay.
        var otherForm = Path.Combine(folder.Path, "game-replay-mine");
        Directory.CreateDirectory(otherForm);

        var removed = OwnTemps.RemoveStaleFolders(folder.Path, "game-replay-");

        Assert.Equal(new[] { Path.GetFileName(stale) }, removed);
        Assert.True(File.Exists(Path.Combine(outside, "keep")));
        Assert.True(Directory.Exists(running) && Directory.Exists(otherForm));
    }

    /// <summary>The id of a process that has ended.</summary>
    static int DeadPid()
    {
        // "true" is a Unix command that exits at once, so callers need a Unix-only test. The id is
        // read before the process object is disposed.
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }
}
