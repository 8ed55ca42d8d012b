/*
 * Plays many short scripted games over 16 data folders and then measures the files left in each.
 * Folders run in parallel, but the launches within one folder follow each other on the same data,
 * so its files pile up from game to game. Script writes the input for a launch, and LimitOf gives
 * the size allowed for a file. Problems go into a shared bag and the games played into a shared
 * counter, both checked after the last folder is done.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Twofold.Game;
using Twofold.Runtime;
using Xunit.Abstractions;

namespace Twofold.Desktop.Tests;

/// <summary>
/// Hundreds of short games, headless, in parallel processes over many data folders, some of them starting with
/// files at or far past their limits: no file of the data folder grows past its own.
/// TWOFOLD_LIMITS_SOAK_LAUNCHES sets the launches per folder.
/// </summary>
[Collection(SoakCollection.name)]
public sealed class DataLimitsSoakTests
{
    readonly ITestOutputHelper _output;

    public DataLimitsSoakTests(ITestOutputHelper _output) { this._output = _output; }

    const int _folders = 16;
    const int _frames = 700;
    const long _plantedBoard = 100L * 1024 * 1024;

    /// <summary>A few shots, then a restart, over and over: each restart is a game played.</summary>
    static string Script(Random _rng)
    {
        var sb = new StringBuilder();
        // With 700 frames the rounds start at 40, 150, 260, 370, 480 and 590, so a script asks for
        // six restarts. Stopping 100 frames early leaves room for the last restart click, at 670.
        for (var f = 40; f < _frames - 100; f += 110)
        {
            // Two shots, 30 frames apart. The round at 40 presses at 40 and 70, releases two
            // frames later, opens the settings at 110 and restarts at 120.
            for (var s = 0; s < 2; s++)
            {
                var x = _rng.Next(200, 881).ToString(CultureInfo.InvariantCulture);
                sb.Append(CultureInfo.InvariantCulture, $"{f + s * 30} press {x} 300\n{f + s * 30 + 2} release {x} 300\n");
            }
            sb.Append(CultureInfo.InvariantCulture, $"{f + 70} click SettingsButton\n{f + 80} click SettingsRestartButton\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// The folder decides before the name does, so a file under logs or the replay folder gets that
    /// folder's limit whatever it is called. A name not listed gets the limit of the key-value
    /// store.
    /// </summary>
    static long LimitOf(string _data, string _file)
    {
        var relative = Path.GetRelativePath(_data, _file);
        var name = Path.GetFileName(_file);
        if (relative.StartsWith("logs", StringComparison.Ordinal)) return Log.maxFileBytes;
        // A run holds its input and at most 1 MB of each start file, base64 in JSON.
        if (relative.StartsWith(ReplayRecorder.folderName, StringComparison.Ordinal)) return 8L * 1024 * 1024;
        return name switch
        {
            AnalyticsService.fileName => AnalyticsService.maxFileBytes,
            "leaderboard.json" => LocalGameServices.maxFileBytes,
            _ => KeyValueStore.maxFileBytes,
        };
    }

    [Fact]
    public async Task Hundreds_of_short_games_never_grow_a_data_file_past_its_limit()
    {
        // Unset, zero, signed or unreadable values fall back to 6 launches.
        var launches = int.TryParse(Environment.GetEnvironmentVariable("TWOFOLD_LIMITS_SOAK_LAUNCHES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 6;
        var root = Path.Combine(Path.GetTempPath(), "twofold-limits-" + Guid.NewGuid().ToString("N"));
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var games = 0;
        try
        {
            var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) };
            await Parallel.ForEachAsync(Enumerable.Range(0, _folders), parallel, async (_folder, _token) =>
            {
                var data = Path.Combine(root, "data-" + _folder.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(data);
                // Seeded by the folder number, so a folder gets the same scripts on each run of
                // the test.
                var rng = new Random(_folder);
                // The eight even folders start with a nearly full analytics file, folders 1, 5, 9
                // and 13 with the large leaderboard, and the other four empty.
                if (_folder % 2 == 0)
                {
                    // Just under the cap, so the games' own events push it over.
                    var line = "{\"event\":\"Old\",\"n\":1}\n";
                    // The line is 22 bytes, and leaving out two whole lines puts the file 44 to 65
                    // bytes under the cap.
                    File.WriteAllText(Path.Combine(data, AnalyticsService.fileName), string.Concat(Enumerable.Repeat(line, (int)(AnalyticsService.maxFileBytes / line.Length) - 2)));
                }
                if (_folder % 4 == 1)
                {
                    // A 100 MB leaderboard (sparse): never copied into a replay, set aside when read.
                    using var s = new FileStream(Path.Combine(data, "leaderboard.json"), FileMode.CreateNew);
                    s.Write("{\"scores\":["u8);
                    s.SetLength(_plantedBoard);
                }
                for (var launch = 0; launch < launches; launch++)
                {
                    // One level above the data folder, so the script is not among the files
                    // measured at the end. Each launch overwrites it.
                    var script = Path.Combine(data, "..", "script-" + _folder.ToString(CultureInfo.InvariantCulture) + ".txt");
                    File.WriteAllText(script, Script(rng));
                    var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = AppContext.BaseDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                    // Folder 2, launch 3 plays seed 204. Seeds differ between folders as long as
                    // there are at most 100 launches each.
                    foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Twofold.dll"), "--headless", "--frames", _frames.ToString(CultureInfo.InvariantCulture), "--seed", (_folder * 100 + launch + 1).ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--script", script, "--ads", "off" })
                        psi.ArgumentList.Add(a);
                    using var p = Process.Start(psi)!;
                    // Both outputs are drained during the run, so that a full pipe cannot stall
                    // the game.
                    var stderr = p.StandardError.ReadToEndAsync(CancellationToken.None);
                    _ = p.StandardOutput.ReadToEndAsync(CancellationToken.None);
                    using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
                    try { await p.WaitForExitAsync(timeout.Token); }
                    catch (OperationCanceledException)
                    {
                        // A hang ends the work on this folder, without measuring its files. A bad
                        // exit code is only noted, and the next launch goes ahead.
                        p.Kill(true);
                        failures.Add(data + ": launch " + launch + " hung");
                        return;
                    }
                    if (p.ExitCode != 0) failures.Add(data + ": launch " + launch + " exited with " + p.ExitCode + ": " + await stderr);
                }
                foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
                {
                    // What the player had is kept as it was, however large: set aside, or never opened.
                    if (file.Contains(DamagedFile.infix, StringComparison.Ordinal)) continue;
                    var length = new FileInfo(file).Length;
                    // Only the exact planted length is excused: a leaderboard of any other size is
                    // held to its limit.
                    if (_folder % 4 == 1 && Path.GetFileName(file) == "leaderboard.json" && length == _plantedBoard) continue;
                    if (length > LimitOf(data, file)) failures.Add(file + " grew to " + length + " bytes, past " + LimitOf(data, file));
                }
                // Throws if the replay folder is missing, so a folder whose games recorded nothing
                // does not pass either.
                var runs = Directory.GetFiles(Path.Combine(data, ReplayRecorder.folderName), ReplayRecorder.runPrefix + "*").Length;
                if (runs > ReplayRecorder.keptRuns) failures.Add(data + ": " + runs + " run replays kept");
                // The number stored under playTime is added up as games played. Folders finish on
                // different threads, hence the interlocked add.
                Interlocked.Add(ref games, new KeyValueStore(data, new Log()).GetInt("playTime", 0));
            });
            _output.WriteLine($"folders={_folders} launches={_folders * launches} games={games} failures={failures.Count}");
            Assert.True(failures.IsEmpty, string.Join("\n", failures.Order(StringComparer.Ordinal)));
            // Guards against a soak that passes because hardly anything was played. By default it
            // wants 16 * 6 * 3 = 288 games, half of the restarts the scripts ask for.
            Assert.True(games >= _folders * launches * 3, "only " + games + " games were played");
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
