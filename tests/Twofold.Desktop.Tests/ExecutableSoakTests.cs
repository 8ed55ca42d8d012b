/*
 * Starts a private copy of the game over freshly damaged data, run after run, and checks each time
 * that it exits cleanly and that what it saved can be read back. Each run writes new levels, a
 * store, perhaps a leaderboard and a random script, then starts the process and samples its memory
 * until it ends. One fuzzer and one random source serve the whole loop, so a run's data depends on
 * the runs before it. The highest memory use seen over the runs is checked last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Twofold.Game;
using Twofold.Game.Tests;
using Twofold.Runtime;
using Xunit.Abstractions;

namespace Twofold.Desktop.Tests;

/// <summary>
/// The real executable, started again and again over damaged level files, saved boards, leaderboards and
/// settings, with random shots, clicks, focus losses and quits. TWOFOLD_SOAK_RUNS sets the number of starts.
/// </summary>
public sealed class ExecutableSoakTests
{
    readonly ITestOutputHelper _output;

    public ExecutableSoakTests(ITestOutputHelper _output) { this._output = _output; }

    /// <summary>
    /// Script picks from these blindly, so a click can name a button that is not on the screen at
    /// that moment.
    /// </summary>
    static readonly string[] _buttons =
    {
        "RestartButton", "HomeButton", "PlayButton", "ContinueButton", "SettingsButton", "SettingButton", "ResumeButton",
        "SettingsRestartButton", "SettingsHomeButton", "LeaderBoardButton", "AddBombButton", "AddMoneyButton", "OfferCloseButton",
        "NoThanksButton", "OkButton", "ConsentYesButton", "ConsentNoButton", "HomeAnalyticsButton", "Button",
    };

    /// <summary>
    /// Events are written in rising frame order: each step moves f past its own events before the
    /// random gap is added.
    /// </summary>
    static string Script(Random _rng, int _frames)
    {
        var sb = new StringBuilder();
        var f = 35;
        while (f < _frames - 5)
        {
            switch (_rng.Next(10))
            {
                // Half of the steps are shots. The drag may end anywhere from -100 to 1199, so
                // some releases have a negative x.
                case <= 4:
                    var to = _rng.Next(-100, 1200);
                    sb.Append(CultureInfo.InvariantCulture, $"{f} press {_rng.Next(100, 980)} {_rng.Next(50, 900)}\n{f + 3} move {to} 300\n{f + 6} release {to} 300\n");
                    f += 6;
                    break;
                case 5: sb.Append(CultureInfo.InvariantCulture, $"{f} focus lost\n{f + 4} focus gained\n"); f += 4; break;
                case 6: sb.Append(CultureInfo.InvariantCulture, $"{f} background\n{f + 2} foreground\n"); f += 2; break;
                case 7: sb.Append(CultureInfo.InvariantCulture, $"{f} key back\n"); break;
                // Taken in one step of sixty: 8 comes up once in ten, and then the guard holds
                // once in six. When it fails, 8 falls to the default and clicks a button. Nothing
                // after a quit would be played, so the script ends there.
                case 8 when _rng.Next(6) == 0: sb.Append(CultureInfo.InvariantCulture, $"{f} quit\n"); return sb.ToString();
                default: sb.Append(CultureInfo.InvariantCulture, $"{f} click {_buttons[_rng.Next(_buttons.Length)]}\n"); break;
            }
            f += _rng.Next(15, 70);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Linux keeps the peak resident size in VmHWM, in kB, so a sample also covers peaks before it.
    /// A line with 51200 kB gives 52428800 bytes. If the file cannot be read, as when the process
    /// has just ended, 0 leaves the caller's maximum alone.
    /// </summary>
    static long ResidentPeak(int _pid)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/" + _pid.ToString(CultureInfo.InvariantCulture) + "/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    static void CopyApp(string _from, string _to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(_from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(_to, Path.GetRelativePath(_from, dir)));
        foreach (var file in Directory.GetFiles(_from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(_to, Path.GetRelativePath(_from, file)));
    }

    [Fact]
    public async Task TheGame_StartedOverDamagedData_NeverCrashes_AndLeavesAStoreThatReadsBackWhole()
    {
        // Anything but a plain positive number gives 8 runs.
        var runs = int.TryParse(Environment.GetEnvironmentVariable("TWOFOLD_SOAK_RUNS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 8;
        const int frames = 600;
        var root = Path.Combine(Path.GetTempPath(), "twofold-exe-soak-" + Guid.NewGuid().ToString("N"));
        // A copy of the game of our own, so its level files can be damaged too.
        var app = Path.Combine(root, "app");
        CopyApp(AppContext.BaseDirectory, app);
        var levels = Path.Combine(app, LevelDataAsset.folderName);
        // Fixed seeds make the sequence repeatable. To see run 5 again, the runs before it must be
        // made too, as they draw from the same two sources.
        var fuzz = new DataFuzzer(11);
        var rng = new Random(11);
        var peak = 0L;
        var quits = 0;
        try
        {
            for (var run = 0; run < runs; run++)
            {
                // The four levels are replaced for each run, so no level of an earlier run or of
                // the build is left.
                foreach (var f in Directory.GetFiles(levels)) File.Delete(f);
                for (var i = 0; i < 4; i++) File.WriteAllBytes(Path.Combine(levels, LevelDataAsset.FileName(i)), fuzz.Level());
                var data = Path.Combine(root, "data-" + run);
                var store = new KeyValueStore(data, new Log());
                fuzz.Store(store);
                store.Save();
                // About one store in eight is also damaged on disk. This has to follow Save, which
                // writes the file that is read here.
                if (rng.Next(8) == 0) File.WriteAllBytes(store.Path!, fuzz.Damage(File.ReadAllText(store.Path!)));
                var board = Path.Combine(data, "leaderboard.json");
                // Three runs in four start with a fuzzed leaderboard. Null means none was planted,
                // and the check at the end depends on that.
                var planted = rng.Next(4) != 0 ? fuzz.Leaderboard() : null;
                if (planted != null) File.WriteAllBytes(board, planted);
                var script = Path.Combine(root, "script-" + run + ".txt");
                var text = Script(rng, frames);
                if (text.Contains(" quit")) quits++;
                File.WriteAllText(script, text);

                var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = AppContext.BaseDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                // The state dump is read from standard output below, which is what the dash after
                // --state asks for.
                foreach (var a in new[] { Path.Combine(app, "Twofold.dll"), "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", (run + 1).ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--script", script, "--state", "-", "--ads", "off" })
                    psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                var waited = Stopwatch.StartNew();
                // Waits in steps of 25 ms, so that memory can be sampled while the process is
                // still alive.
                while (!p.WaitForExit(25))
                {
                    peak = Math.Max(peak, ResidentPeak(p.Id));
                    Assert.True(waited.Elapsed < TimeSpan.FromMinutes(2), "run " + run + " never ended");
                }
                var what = "run " + run + " (" + data + ")";
                var errors = await stderr;
                var output = await stdout;
                Assert.True(p.ExitCode == 0, what + " exited with " + p.ExitCode + ": " + errors);
                Assert.DoesNotContain("Unhandled", errors);
                Assert.DoesNotContain("   at ", errors);
                // The whole output must parse as one JSON document, so any stray text printed
                // beside the state fails the run.
                using (var state = JsonDocument.Parse(output))
                    Assert.Equal(JsonValueKind.Array, state.RootElement.GetProperty("cubes").ValueKind);

                // A new store reads the folder as the next start would. A load message means that
                // the game left something it could not read whole.
                var back = new KeyValueStore(data, new Log());
                Assert.True(back.LoadMessage == null, what + ": " + back.LoadMessage);
                using (var scene = new Scene(new SceneServices { dataDir = data }))
                {
                    // One the game never opened is left as it was planted.
                    var untouched = planted != null && File.Exists(board) && File.ReadAllBytes(board).AsSpan().SequenceEqual(planted);
                    // Collects what the services would tell the player while reading the scores; a
                    // leaderboard that reads well gives no message.
                    var told = new List<string>();
                    var services = new LocalGameServices(scene) { tellPlayer = told.Add };
                    services.ReadScores();
                    // A planted file that is still byte for byte the same may be damaged, so
                    // complaints count only when the game wrote or removed it, or none was
                    // planted.
                    Assert.True(untouched || told.Count == 0, what + ": the leaderboard the game wrote reads back as damaged");
                }
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
        _output.WriteLine($"runs={runs} frames_each={frames} quits={quits} peak_rss={peak / 1048576.0:F0}MB");
        // The bound is 400 MB. Zero is accepted, because it is what remains when no sample could
        // be read.
        Assert.InRange(peak, 0, 400L * 1024 * 1024);
    }
}
