/*
 * Runs the game's executable once for each pair of file kind and damage, then checks how it ended
 * and what it left in the data folder. The theory plays two good games into a template folder;
 * each case then works on its own copy of it, puts one damaged file in place and starts the game
 * through RunGame. The template, the script and one recorded run are shared by the cases, so they
 * must be finished before the parallel part starts and only be read after that. Cases report into
 * one concurrent bag, and the test asserts on it after the last case.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Twofold.Game;
using Twofold.Game.Tests;
using Twofold.Runtime;
using Xunit.Abstractions;

namespace Twofold.Desktop.Tests;

/// <summary>
/// Every file the game reads, damaged every way (cut, a bit flipped, a value of the wrong type, a FIFO, a link to
/// /dev/zero, a folder, far too large), through the real executable: no crash, no hang, and nothing good lost.
/// The cases run as parallel processes.
/// </summary>
[Collection(SoakCollection.name)]
public sealed partial class DamagedFilesTableTests
{
    readonly ITestOutputHelper _output;

    public DamagedFilesTableTests(ITestOutputHelper _output) { this._output = _output; }

    /// <summary>
    /// The two added clicks fall on frames 420 and 480, inside the 500 frames that each run is
    /// given.
    /// </summary>
    const string _play = SampleScripts.fiveShots + "420 click SettingsButton\n480 click SettingsHomeButton\n";
    /// <summary>
    /// The store key the test reads the best score from, kept there as text that parses to a long.
    /// </summary>
    const string _bestKey = "bm1*fdfd";
    /// <summary>
    /// These strings also select the branch that makes the damage: the first three change the bytes
    /// in Damaged, the next three go to SpecialFiles.Plant, and huge is built in the test itself. A
    /// new entry needs a branch too, or it is treated as a wrong type.
    /// </summary>
    static readonly string[] _damages = { "cut", "bit flip", "wrong type", "fifo", "device link", "folder", "huge" };

    /// <summary>Where a file kind lives and how large it may be before the game refuses it.</summary>
    sealed record FileKind(string Name, string Where, string Path, long Limit);

    /// <summary>
    /// Where picks the folder that Path is joined to: data is the case's copy of the player's
    /// folder, app its mirrored game folder, and argument the case folder itself, with the file
    /// named on the command line.
    /// </summary>
    static readonly FileKind[] _kinds =
    {
        new("prefs", "data", KeyValueStore.fileName, KeyValueStore.maxFileBytes),
        new("prefs backup", "data", KeyValueStore.fileName + KeyValueStore.backupSuffix, KeyValueStore.maxFileBytes),
        new("leaderboard", "data", "leaderboard.json", LocalGameServices.maxFileBytes),
        new("analytics", "data", AnalyticsService.fileName, AnalyticsService.maxFileBytes),
        new("best replay", "data", Path.Combine(ReplayRecorder.folderName, ReplayRecorder.bestFileName), Twofold.Game.Host.Replay.maxFileBytes),
        new("game settings", "app", Path.Combine("settings", GameSettings.fileName), GameSettings.maxFileBytes),
        new("level", "app", Path.Combine(LevelDataAsset.folderName, LevelDataAsset.FileName(0)), LevelDataAsset.maxFileBytes),
        new("script", "argument", "script.txt", InputScript.maxFileBytes),
        new("replay", "argument", "replay.json", Twofold.Game.Host.Replay.maxFileBytes),
    };

    /// <summary>
    /// Matches a number or a quoted text that follows a colon, an opening bracket or a comma. A key
    /// after a comma matches as well, so {"a":1,"b":2} turns into {"a":"1",7:"2"}, while the first
    /// key, after the brace, stays.
    /// </summary>
    [GeneratedRegex(@"(?<=[:\[,]\s*)(-?\d+(\.\d+)?|""[^""]*"")")]
    private static partial Regex JsonValue();

    /// <summary>
    /// Returns a new array and leaves the good bytes as they were. The good bytes must not be
    /// empty, because a bit flip has to index one of them.
    /// </summary>
    static byte[] Damaged(byte[] _good, string _damage, bool _isScript, Random _rng)
    {
        switch (_damage)
        {
            // Half the length, rounded down: 101 bytes become the first 50.
            case "cut": return _good[..(_good.Length / 2)];
            case "bit flip":
                var flipped = (byte[])_good.Clone();
                // The mask has exactly one bit set, so the xor is certain to change the chosen
                // byte.
                flipped[_rng.Next(flipped.Length)] ^= (byte)(1 << _rng.Next(8));
                return flipped;
            default:
                var text = Encoding.UTF8.GetString(_good);
                // A script is not JSON, so its wrong type is words where the coordinates belong. A
                // script without that exact press line would come back unchanged.
                if (_isScript) return Encoding.UTF8.GetBytes(text.Replace("press 540 300", "press left right", StringComparison.Ordinal));
                // Every number becomes a text and every text a number.
                return Encoding.UTF8.GetBytes(JsonValue().Replace(text, _m => _m.Value.StartsWith('"') ? "7" : "\"" + _m.Value + "\""));
        }
    }

    static void Mirror(string _from, string _to)
    {
        // The app beside its own levels and settings: everything else is linked, not copied.
        Directory.CreateDirectory(_to);
        foreach (var entry in Directory.EnumerateFileSystemEntries(_from))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(_to, name);
            // These two folders hold the files that a case deletes and replaces. Through a link
            // that would change the build output that the other cases run from, so they are real
            // copies.
            if (name is LevelDataAsset.folderName or "settings")
            {
                Directory.CreateDirectory(target);
                foreach (var f in Directory.GetFiles(entry)) File.Copy(f, Path.Combine(target, Path.GetFileName(f)));
            }
            else if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
    }

    static void CopyFolder(string _from, string _to)
    {
        // File.Copy does not create folders and refuses to overwrite, so the subfolders are made
        // first and the target must not hold the same files yet.
        foreach (var dir in Directory.GetDirectories(_from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(_to, Path.GetRelativePath(_from, dir)));
        Directory.CreateDirectory(_to);
        foreach (var file in Directory.GetFiles(_from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(_to, Path.GetRelativePath(_from, file)));
    }

    /// <summary>The game run to its end or killed after a minute; hung says which.</summary>
    static async Task<(int code, string stderr, bool hung)> RunGame(string _app, params string[] _args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = AppContext.BaseDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(_app, "Twofold.dll"));
        foreach (var a in _args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the game runs. Left unread, a full pipe would block the game
        // on its next write and look like a hang.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            // Kills the child processes too, then waits for the exit so that reading stderr can
            // finish. The -1 is no exit code of the game; callers look at hung first.
            p.Kill(true);
            await p.WaitForExitAsync();
            return (-1, await stderr, true);
        }
        return (p.ExitCode, await stderr, false);
    }

    /// <summary>
    /// The argument is the slice of the case table to run, so the three rows together cover it
    /// once.
    /// </summary>
    [SpecialFilesTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public async Task Every_file_kind_damaged_every_way_never_crashes_or_hangs_the_game_and_loses_nothing_good(int _slice)
    {
        // A fresh name for each row, so rows and repeated runs never share files.
        var root = Path.Combine(Path.GetTempPath(), "twofold-damage-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A player's folder as the game leaves it after two runs, with a leaderboard and analytics beside.
            var template = Path.Combine(root, "template");
            Directory.CreateDirectory(root);
            var scriptFile = Path.Combine(root, "play.txt");
            File.WriteAllText(scriptFile, _play);
            for (var i = 0; i < 2; i++)
                Assert.Equal(0, (await RunGame(AppContext.BaseDirectory, "--headless", "--frames", "500", "--seed", "7", "--ads", "off", "--data-dir", template, "--script", scriptFile)).code);
            File.WriteAllText(Path.Combine(template, "leaderboard.json"), "{\"leaderboard\":\"board\",\"player\":\"Ana\",\"scores\":[{\"score\":12,\"date\":\"2026-12-30\"}]}");
            File.WriteAllText(Path.Combine(template, AnalyticsService.fileName), "{\"event\":\"EndGame\",\"Point\":12}\n{\"event\":\"EndGame\",\"Point\":4}\n");
            // Parse throws if the template holds no number here, so the later comparisons cannot
            // pass against a missing score.
            var best = long.Parse(new KeyValueStore(template, new Log()).GetString(_bestKey, ""), CultureInfo.InvariantCulture);
            var backupDir = Path.Combine(root, "backup");
            Directory.CreateDirectory(backupDir);
            // Copied under the main file's name into a folder of its own, so the store loads the
            // backup as if it were the main file.
            File.Copy(Path.Combine(template, KeyValueStore.fileName + KeyValueStore.backupSuffix), Path.Combine(backupDir, KeyValueStore.fileName));
            // When prefs.json itself is the damaged file, the backup's best is the newest good copy left.
            var backupBest = long.Parse(new KeyValueStore(backupDir, new Log()).GetString(_bestKey, ""), CultureInfo.InvariantCulture);
            // A run recorded by the games above serves as the good replay file; the index throws
            // if they recorded none.
            var recorded = Directory.GetFiles(Path.Combine(template, ReplayRecorder.folderName), ReplayRecorder.runPrefix + "*")[0];

            // Nine kinds times seven damages give 63 cases, 21 to a slice. Index 8, the prefs
            // backup with a bit flip, has remainder 2 and runs in slice 2.
            var cases = (from k in _kinds from d in _damages select (kind: k, damage: d)).Where((_, _i) => _i % 3 == _slice).ToArray();
            var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
            // Half the cores, held between 2 and 8, since each case is a process of its own: 12
            // cores give 6, 32 give 8.
            var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) };
            // The index within the slice names the case folder and seeds the damage, so the same
            // case is damaged the same way on a later run. A return inside the body ends only that
            // case.
            await Parallel.ForEachAsync(cases.Select((_c, _i) => (_c.kind, _c.damage, i: _i)), parallel, async (_c, _) =>
            {
                var what = _c.kind.Name + " / " + _c.damage;
                var dir = Path.Combine(root, "case-" + _c.i.ToString(CultureInfo.InvariantCulture));
                var data = Path.Combine(dir, "data");
                CopyFolder(template, data);
                var app = AppContext.BaseDirectory;
                if (_c.kind.Where == "app")
                {
                    app = Path.Combine(dir, "app");
                    Mirror(AppContext.BaseDirectory, app);
                }
                var target = _c.kind.Where switch
                {
                    "data" => Path.Combine(data, _c.kind.Path),
                    "app" => Path.Combine(app, _c.kind.Path),
                    _ => Path.Combine(dir, _c.kind.Path),
                };
                // Data and app files are already at the target in the case's copy. The script and
                // the replay have no file there yet, so their good content comes from the constant
                // and the recorded run.
                var good = _c.kind.Name switch
                {
                    "script" => Encoding.UTF8.GetBytes(_play),
                    "replay" => File.ReadAllBytes(recorded),
                    _ => File.ReadAllBytes(target),
                };
                // The way must be clear before planting: CreateNew fails on an existing file.
                if (File.Exists(target)) File.Delete(target);
                // Stays null for the special files and the huge one, which turns off the byte
                // comparison further down.
                byte[]? planted = null;
                if (_c.damage is "fifo" or "device link" or "folder") SpecialFiles.Plant(target, _c.damage);
                else if (_c.damage == "huge")
                {
                    // Sparse: far past the limit on paper, nothing on the disk.
                    using var s = new FileStream(target, FileMode.CreateNew);
                    s.Write(good);
                    // The length ends one byte past the limit, with the good content still at the
                    // start. The stream closes with this block, before the game starts.
                    s.SetLength(_c.kind.Limit + 1);
                }
                else
                {
                    planted = Damaged(good, _c.damage, _c.kind.Name == "script", new Random(_c.i));
                    File.WriteAllBytes(target, planted);
                }

                var args = new List<string> { "--headless", "--frames", "500", "--seed", "7", "--ads", "off" };
                // A replay run is given neither the data folder nor the script, so the checks
                // below then look at a copy the game was not pointed to.
                if (_c.kind.Name == "replay") args.AddRange(new[] { "--replay", target });
                else args.AddRange(new[] { "--data-dir", data, "--script", _c.kind.Name == "script" ? target : scriptFile });
                var (code, stderr, hung) = await RunGame(app, args.ToArray());

                if (hung) { failures.Add(what + ": hung"); return; }
                // An unhandled .NET exception prints its name and its stack lines to stderr, and
                // the latter start with these three spaces and "at".
                if (stderr.Contains("Unhandled", StringComparison.Ordinal) || stderr.Contains("   at ", StringComparison.Ordinal)) { failures.Add(what + ": crashed: " + stderr); return; }
                var argumentKind = _c.kind.Where == "argument";
                // Damage in the data or app folder must still end in exit code 0. A file named on
                // the command line may also be refused, but only with the bad arguments code and a
                // message of the game's own.
                if (!(code == 0 || argumentKind && code == LaunchOptions.badArgumentsExitCode && stderr.StartsWith("twofold: ", StringComparison.Ordinal)))
                {
                    failures.Add(what + ": exit code " + code + ": " + stderr);
                    return;
                }
                // The best score outlives a damaged copy of it, and a file set aside keeps every byte.
                var store = new KeyValueStore(data, new Log());
                // Text that is not plain digits counts as 0, so an unreadable score is reported as
                // a lost one.
                var kept = long.TryParse(store.GetString(_bestKey, ""), NumberStyles.None, CultureInfo.InvariantCulture, out var b) ? b : 0;
                var least = _c.kind.Name == "prefs" ? backupBest : best;
                if (kept < least) failures.Add(what + ": the best score went from " + least + " to " + kept);
                // By now the game must have left a store that loads without a complaint, whatever
                // it was started with.
                if (store.LoadMessage != null) failures.Add(what + ": the store reads back as '" + store.LoadMessage + "'");
                var folder = Path.GetDirectoryName(target)!;
                // Planted is tested first, so a FIFO or a device link that was set aside is never
                // opened here; reading one could go on forever.
                foreach (var aside in Directory.GetFileSystemEntries(folder, Path.GetFileName(target) + DamagedFile.infix + "*"))
                    if (planted != null && !File.ReadAllBytes(aside).AsSpan().SequenceEqual(planted)) failures.Add(what + ": " + Path.GetFileName(aside) + " is not the file as it was");
                if (Directory.EnumerateFiles(data, "*" + AtomicFile.tempSuffix, SearchOption.AllDirectories).Any()) failures.Add(what + ": a temp file was left");
                // No file may pass 16 MB, apart from links, files set aside, and the huge file
                // itself if it still lies where it was planted.
                foreach (var f in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
                    if (!f.Contains(DamagedFile.infix, StringComparison.Ordinal) && new FileInfo(f).LinkTarget == null && new FileInfo(f).Length > 16L * 1024 * 1024 && !(_c.damage == "huge" && f == target))
                        failures.Add(what + ": " + f + " grew to " + new FileInfo(f).Length);
            });
            _output.WriteLine($"cases={cases.Length} failures={failures.Count}");
            // Sorted, because parallel cases finish in a different order each time.
            Assert.True(failures.IsEmpty, string.Join("\n", failures.Order(StringComparer.Ordinal)));
        }
        finally
        {
            // Cleaning up is best effort: a folder that cannot be deleted must not hide the result
            // of the test.
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
