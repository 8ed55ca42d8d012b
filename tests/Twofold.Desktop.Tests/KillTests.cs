/*
 * Starts the built game headless as a child process, kills it at varied moments, and checks what
 * is left on disk. One test kills it during constant saves and reopens the store in this process,
 * comparing it with the round before. The other kills it around replay writing and watching, then
 * launches the game again and expects that launch to clear the leftovers. Rounds share one data
 * folder, so each starts from what the previous kill left. Both drive the game with a generated
 * input script and wait for a sign on disk before the kill.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Twofold.Game;
using Twofold.Game.Tests;
using Twofold.Runtime;
using Xunit.Abstractions;

namespace Twofold.Desktop.Tests;

/// <summary>The real executable killed hard while it saves, over and over; the store must come back whole each time.</summary>
public sealed class KillTests
{
    // TWOFOLD_KILL_ROUNDS=500 for a long run.
    static readonly int _rounds = int.TryParse(Environment.GetEnvironmentVariable("TWOFOLD_KILL_ROUNDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 16;
    /// <summary>
    /// An entry is two triples with exactly one decimal each and a whole number, such as (1.0,
    /// -2.5, 0.0):(0.0, 0.0, 0.0):4. The anchors make an entry with a missing start or a broken
    /// middle fail.
    /// </summary>
    static readonly Regex _boardEntry = new(@"^\(-?\d+\.\d, -?\d+\.\d, -?\d+\.\d\):\(-?\d+\.\d, -?\d+\.\d, -?\d+\.\d\):\d+$");

    readonly ITestOutputHelper _output;

    public KillTests(ITestOutputHelper _output) { this._output = _output; }

    /// <summary>Saves at every frame from the start of play (focus losses), with shots in between so the board keeps changing.</summary>
    static string Script(int _seed)
    {
        // Seeded by the round, so each round shoots at other places but a rerun sends the same
        // script.
        var random = new Random(_seed);
        var sb = new StringBuilder();
        for (var f = 35; f < 20_000; f++)
        {
            sb.Append(f).Append(" focus lost\n");
            // The first shot is at frame 45: press at 45, move at 46, release at 47. The last two
            // lines are written before the focus lines of frames 46 and 47, so the script is not
            // strictly in frame order.
            if (f % 45 == 0)
            {
                // The upper bound is exclusive, so x runs from 200 to 880.
                var x = random.Next(200, 881).ToString(CultureInfo.InvariantCulture);
                sb.Append(f).Append(" press ").Append(x).Append(" 300\n");
                sb.Append(f + 1).Append(" move ").Append(x).Append(" 300\n");
                sb.Append(f + 2).Append(" release ").Append(x).Append(" 300\n");
            }
        }
        return sb.ToString();
    }

    /// <summary>Reads prefs.json as the running game left it, without touching anything in the folder.</summary>
    static (int playTime, long kept)? Peek(string _file)
    {
        // Null means the file cannot be read yet: it is missing, busy, not valid JSON, or lacks a
        // section. The caller then just polls again. A readable file without playTime counts as 0
        // games.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_file));
            var root = doc.RootElement;
            var playTime = root.GetProperty("ints").TryGetProperty("playTime", out var p) ? p.GetInt32() : 0;
            return (playTime, Kept(_s => root.GetProperty("strings").TryGetProperty(_s, out var v) ? v.GetString() ?? "" : ""));
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException) { return null; }
    }

    // What the player cannot lose: the best score, or the score of the board they will come back to.
    static long Kept(Func<string, string> _text)
    {
        // A missing, empty or unreadable number counts as 0, so a fresh store starts the
        // comparison at the bottom.
        long Parse(string _s) => long.TryParse(_s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
        // Taking the larger of the two means a score that moves from the saved board to the best
        // score is not seen as a loss: 120 and 300 give 300, and 300 and 0 still do.
        return Math.Max(Parse(_text("bm1*fdfd")), Parse(_text("savescore")));
    }

    static void AssertWholeBoard(string _board, string _where)
    {
        // Empty text means no board was saved, which is allowed. Otherwise a stray separator at
        // either end yields an empty entry, and that fails the pattern.
        if (_board.Length == 0) return;
        foreach (var entry in _board.Split('|'))
            Assert.True(_boardEntry.IsMatch(entry), $"{_where}: board entry '{entry}' is not one the game writes");
    }

    /// <summary>
    /// Each round must start at least one more game than the last and keep at least as high a
    /// score; playTime and kept carry those floors from round to round.
    /// </summary>
    [Fact]
    public async Task TheGame_KilledHardWhileSaving_AlwaysLeavesAWholeStore_AndLosesNothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-kill-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(dir);
        var dll = Path.Combine(AppContext.BaseDirectory, "Twofold.dll");
        var prefs = Path.Combine(data, KeyValueStore.fileName);
        // The fixed seed repeats the delays, though where a kill lands still depends on the
        // machine's speed.
        var random = new Random(11);
        int playTime = 0, midSave = 0, boards = 0;
        long kept = 0;
        try
        {
            for (var round = 0; round < _rounds; round++)
            {
                var script = Path.Combine(dir, "script.txt");
                File.WriteAllText(script, Script(round));
                var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = AppContext.BaseDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                // The frame limit is far beyond the script's 20,000 frames, so that the run is
                // still going when the kill comes.
                foreach (var a in new[] { dll, "--headless", "--frames", "1000000", "--seed", (round + 1).ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--script", script })
                    psi.ArgumentList.Add(a);
                using (var p = Process.Start(psi)!)
                {
                    // Both pipes are drained in the background, since a child blocks once a
                    // redirected pipe is full.
                    var stderr = p.StandardError.ReadToEndAsync();
                    _ = p.StandardOutput.ReadToEndAsync();
                    // Wait until this run's game start is on the disk, then kill at a varied moment of the saves that follow.
                    var started = Stopwatch.StartNew();
                    // The count on disk must pass the previous round's. If that round ended at 3,
                    // a file still showing 3 is the old store and the loop goes on until it reads
                    // 4.
                    while (!(Peek(prefs) is { } seen && seen.playTime > playTime))
                    {
                        if (p.HasExited) Assert.Fail($"round {round}: the game exited with {p.ExitCode}: {await stderr}");
                        if (started.Elapsed > TimeSpan.FromSeconds(60)) { p.Kill(true); Assert.Fail($"round {round}: the game never saved its start"); }
                        await Task.Delay(5);
                    }
                    await Task.Delay(random.Next(0, 400));
                    // A game that ended by itself was not killed, so the round would prove
                    // nothing.
                    if (p.HasExited) Assert.Fail($"round {round}: the game exited with {p.ExitCode} before the kill: {await stderr}");
                    p.Kill(true);
                    // Kill only asks for the end; the folder must not be inspected until the
                    // process is really gone.
                    await p.WaitForExitAsync();
                    var errors = await stderr;
                    Assert.DoesNotContain("Unhandled exception", errors);
                }

                // Counted before the store is opened, because opening it is expected to remove
                // these files, as checked below.
                if (Directory.EnumerateFiles(data, "*" + KeyValueStore.tempSuffix).Any()) midSave++;
                var log = new Log();
                var store = new KeyValueStore(data, log);
                // A load message, a log entry other than Info, or a file set aside as corrupt
                // would each mean the kill had damaged the store.
                Assert.True(store.LoadMessage == null, $"round {round}: {store.LoadMessage}");
                Assert.DoesNotContain(log.Entries, _e => _e.Level != LogLevel.Info);
                Assert.Empty(Directory.GetFileSystemEntries(data, "*" + KeyValueStore.corruptInfix + "*"));
                Assert.Empty(Directory.GetFiles(data, "*" + KeyValueStore.tempSuffix));

                var nowPlayTime = store.GetInt("playTime", 0);
                var nowKept = Kept(_k => store.GetString(_k, ""));
                Assert.True(nowPlayTime > playTime, $"round {round}: {nowPlayTime} games started after {playTime}");
                Assert.True(nowKept >= kept, $"round {round}: the score kept went from {kept} to {nowKept}");
                var board = store.GetString("savegame", "");
                AssertWholeBoard(board, $"round {round}");
                if (board.Length > 0) boards++;

                // The previous good state is kept beside it, whole as well.
                var backupDir = Path.Combine(dir, "backup");
                Directory.CreateDirectory(backupDir);
                // The backup is copied under the main file's name into a folder of its own, so it
                // loads as an ordinary store and the data folder is left as it was for the next
                // round.
                File.Copy(prefs + KeyValueStore.backupSuffix, Path.Combine(backupDir, KeyValueStore.fileName), true);
                var backup = new KeyValueStore(backupDir, new Log());
                Assert.Null(backup.LoadMessage);
                // The backup may be a save behind, but not older than the state the previous round
                // ended with.
                Assert.InRange(backup.GetInt("playTime", 0), playTime, nowPlayTime);
                AssertWholeBoard(backup.GetString("savegame", ""), $"round {round}, backup");

                // The floors move only after every check of the round has used the old ones.
                playTime = nowPlayTime;
                kept = nowKept;
            }
            _output.WriteLine($"kills={_rounds} whole_store={_rounds} cut_mid_save={midSave} boards_saved={boards} games_started={playTime} kept_score={kept}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Games ended over and over (each writes the run's replay) and the best game watched again and again.</summary>
    static string ReplayScript()
    {
        // After the sample shots, a cycle starts every 200 frames: at 420 the settings open, at
        // 450 the home button ends the game, at 570 the watch button is clicked, and at 620 it
        // begins again.
        var sb = new StringBuilder(SampleScripts.fiveShots);
        for (var f = 420; f < 100_000; f += 200)
            sb.Append(CultureInfo.InvariantCulture, $"{f} click SettingsButton\n{f + 30} click SettingsHomeButton\n{f + 150} click WatchButton\n");
        return sb.ToString();
    }

    [UnixFact]
    public async Task Killed_hard_while_writing_replays_or_watching_the_next_launch_leaves_no_temp_file_or_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-kill-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        // The game's own temp folder, so what it leaves there can be seen.
        var temp = Path.Combine(dir, "tmp");
        // This also creates the parent folder, which the script file written next needs.
        Directory.CreateDirectory(temp);
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, ReplayScript());
        // A large start file makes every replay write take a while.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "leaderboard.json"), "{\"player\":\"" + new string('a', 700_000) + "\",\"scores\":[]}");
        // Answered once, so the question never stands between the home screen and its watch button.
        new AnalyticsConsent(new KeyValueStore(data, new Log())).Decline();
        var random = new Random(12);
        var left = 0;
        var lastPid = 0;
        // The default 16 rounds give 8 kills here and 500 give 250; a smaller setting still gives
        // 8.
        var killRounds = Math.Max(8, _rounds / 2);
        try
        {
            for (var round = 0; round < killRounds; round++)
            {
                using (var p = Start(temp, "--headless", "--frames", "1000000", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", script))
                {
                    var stderr = p.StandardError.ReadToEndAsync();
                    _ = p.StandardOutput.ReadToEndAsync();
                    var started = Stopwatch.StartNew();
                    // The data folder is shared, so a replay kept from an earlier round ends this
                    // wait at once, and the kill is then timed from the launch itself.
                    while (!Directory.Exists(Path.Combine(data, "replays")) || !Directory.EnumerateFiles(Path.Combine(data, "replays"), "run-*").Any())
                    {
                        if (p.HasExited) Assert.Fail($"round {round}: the game exited with {p.ExitCode}: {await stderr}");
                        if (started.Elapsed > TimeSpan.FromSeconds(60)) { p.Kill(true); Assert.Fail($"round {round}: no replay was written"); }
                        await Task.Delay(5);
                    }
                    await Task.Delay(random.Next(0, 1500));
                    if (p.HasExited) Assert.Fail($"round {round}: the game exited with {p.ExitCode} before the kill: {await stderr}");
                    // Remembered beyond the process object, because the planted folders below must
                    // carry the id of a process that has ended.
                    lastPid = p.Id;
                    p.Kill(true);
                    await p.WaitForExitAsync();
                    Assert.DoesNotContain("Unhandled exception", await stderr);
                }
                // Looked at before the next launch, which is expected to clear it all.
                if (Leftovers(data, temp).Length > 0) left++;
                // Where each kill happens to land is timing: when none left anything, leave what a killed
                // run leaves (its throwaway folders, named after its process), so the clean-up is always tried.
                if (round == killRounds - 1 && left == 0)
                {
                    var owner = lastPid.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
                    var planted = Directory.CreateDirectory(Path.Combine(temp, StaleFiles.replayFolderPrefix + owner));
                    File.WriteAllText(Path.Combine(planted.FullName, KeyValueStore.fileName), "{}");
                    Directory.CreateDirectory(Path.Combine(data, StaleFiles.windowFolderPrefix + owner));
                    // Proves that Leftovers recognises what was planted; otherwise the empty check
                    // after the launch would pass without testing anything.
                    Assert.NotEmpty(Leftovers(data, temp));
                }

                // Five frames without a script: this launch is there for its start-up and clean
                // exit, over the same data and temp folders.
                using (var next = Start(temp, "--headless", "--frames", "5", "--ads", "off", "--data-dir", data))
                {
                    _ = next.StandardOutput.ReadToEndAsync();
                    var errors = next.StandardError.ReadToEndAsync();
                    Assert.True(next.WaitForExit(60_000), "the next launch did not end");
                    Assert.True(next.ExitCode == 0, await errors);
                }
                Assert.Empty(Leftovers(data, temp));
                // The interrupted writes must not have left anything that the next launch set
                // aside as damaged.
                Assert.Empty(Directory.GetFileSystemEntries(data, "*" + DamagedFile.infix + "*", SearchOption.AllDirectories));
            }
            _output.WriteLine($"kills={killRounds} left_temps_behind={left}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static Process Start(string _temp, params string[] _args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = AppContext.BaseDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Twofold.dll"));
        foreach (var a in _args) psi.ArgumentList.Add(a);
        // On Unix the temp path of .NET comes from TMPDIR, so the child's throwaway folders land
        // where Leftovers looks.
        psi.Environment["TMPDIR"] = _temp;
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Collects temp files at any depth of the data folder, window folders directly in it, and
    /// replay folders in the temp folder. Both folders must exist, or the listing throws. The two
    /// folder patterns are spelled out here and have to keep matching the StaleFiles prefixes.
    /// </summary>
    static string[] Leftovers(string _data, string _temp) =>
        Directory.GetFiles(_data, "*" + AtomicFile.tempSuffix, SearchOption.AllDirectories)
            .Concat(Directory.GetDirectories(_data, ".window-*"))
            .Concat(Directory.GetFileSystemEntries(_temp, "twofold-replay-*"))
            .ToArray();
}
