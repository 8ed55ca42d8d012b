/*
 * Starts the built game as five child processes that replay one recording, four of them with a
 * runtime switch set to 0, and compares what they write. LongReplayForThisBuild first stamps the
 * recording with the version the game itself reports. Start gives each run its own folder, and
 * Finish waits for the run and reads its files back. The first entry of _settings must stay the
 * one without a switch, because its result is the reference for the others.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Twofold.Desktop.Tests.Replay;

/// <summary>
/// A long, busy recorded game (a saved board of 150 cubes, five minutes of shots, merges and chains,
/// bombs and magic cubes from videos, losses paid for with a video, a loss and a new game) plays to the
/// same bits whichever vector instructions the CPU lends the runtime: older CPUs, other vendors and
/// arm64 take the paths these switches force.
/// </summary>
public sealed class InstructionSetTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-isa-" + Guid.NewGuid().ToString("N"));

    public InstructionSetTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passing test into a failure.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Runtime switches: none, no AVX2 (nor FMA), no AVX, no AVX-512, and no vector instructions at all.</summary>
    static readonly (string name, string? variable)[] _settings =
    [
        ("default", null),
        ("no AVX2", "DOTNET_EnableAVX2"),
        ("no AVX", "DOTNET_EnableAVX"),
        ("no AVX-512", "DOTNET_EnableAVX512F"),
        ("no hardware intrinsics", "DOTNET_EnableHWIntrinsic"),
    ];

    [Fact]
    public void TheLongReplay_UnderEveryInstructionSet_EndsInTheSameBits_SecondBySecond()
    {
        var replay = LongReplayForThisBuild(_root);
        var frames = JsonNode.Parse(File.ReadAllText(replay))!["frames"]!.GetValue<int>();

        // ToList starts all the runs here, side by side; left lazy, each would start only when the
        // next statement came to finish it.
        var runs = _settings.Select((_s, _i) => Start(replay, Path.Combine(_root, "run" + _i), _s.variable)).ToList();
        // Results keep the order of _settings, so index i names the same run in both.
        var results = runs.Select(_r => Finish(_r.process, _r.dir)).ToList();

        var first = results[0];
        // One checkpoint for each full 60 frames: 150 frames would give 2.
        Assert.Equal(frames / 60, first.checkpoints.Length);
        using (var report = JsonDocument.Parse(first.report))
        {
            // Confirms that the recording really went through a restored board, a loss and a new
            // game, since equal results from a shorter course would say less.
            var games = report.RootElement.GetProperty("games");
            Assert.True(games.GetArrayLength() >= 2, "the game never started again after a loss: " + first.report);
            Assert.True(games[0].GetProperty("restoredBoard").GetBoolean());
            Assert.Equal("lost", games[0].GetProperty("ending").GetString());
        }
        for (var i = 1; i < results.Count; i++)
        {
            var other = results[i];
            var at = FirstDifference(first.checkpoints, other.checkpoints);
            // Checkpoint indices start at 0, so a first difference at index 4 is reported as frame
            // 300. Checking this before the final state shows when the runs parted, not just that
            // they did.
            Assert.True(at < 0, $"{_settings[i].name}: the state first differs from the default's at the checkpoint of frame {(at + 1) * 60}");
            Assert.True(first.state == other.state, _settings[i].name + ": another final state");
            Assert.Equal(first.report, other.report);
        }
    }

    /// <summary>
    /// Returns -1 when the lists are equal. If one is only the beginning of the other, the shorter
    /// length is the answer: 3 and 5 matching entries give 3.
    /// </summary>
    static int FirstDifference(string[] _a, string[] _b)
    {
        for (var k = 0; k < Math.Max(_a.Length, _b.Length); k++)
            if (k >= _a.Length || k >= _b.Length || _a[k] != _b[k]) return k;
        return -1;
    }

    /// <summary>The checked-in recording, stamped with this build's version (a replay plays only in the build that made it).</summary>
    internal static string LongReplayForThisBuild(string _folder)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Replay", "long-game.json");
        var json = JsonNode.Parse(File.ReadAllText(source))!;
        // Changes only the parsed copy, which is written to the given folder; the source recording
        // stays as it is.
        json["gameVersion"] = BuildVersion();
        var path = Path.Combine(_folder, "long-game.json");
        File.WriteAllText(path, json.ToJsonString());
        return path;
    }

    /// <summary>
    /// Asks the game itself, so the stamp matches the build under test. The prefix is asserted
    /// before it is sliced off.
    /// </summary>
    internal static string BuildVersion()
    {
        using var p = Game(null, "--version");
        var line = p.StandardOutput.ReadToEnd().Trim();
        Assert.True(p.WaitForExit(60_000));
        Assert.StartsWith("twofold ", line, StringComparison.Ordinal);
        return line["twofold ".Length..];
    }

    /// <summary>
    /// The caller owns the process. ArgumentList passes each argument whole, so paths with spaces
    /// survive, and the switch is set in the child's environment alone.
    /// </summary>
    static Process Game(string? _switchedOff, params string[] _args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Twofold.dll"));
        foreach (var a in _args) psi.ArgumentList.Add(a);
        if (_switchedOff != null) psi.Environment[_switchedOff] = "0";
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Returns without waiting, and hands the folder back so that Finish knows where to read.
    /// </summary>
    static (Process process, string dir) Start(string _replay, string _dir, string? _switchedOff)
    {
        Directory.CreateDirectory(_dir);
        return (Game(_switchedOff, "--replay", _replay, "--verify", Path.Combine(_dir, "report.json"),
            "--checkpoints", Path.Combine(_dir, "checkpoints.txt"), "--state", Path.Combine(_dir, "state.json")), _dir);
    }

    static (string[] checkpoints, string state, string report) Finish(Process _game, string _dir)
    {
        using (_game)
        {
            // Error output is read in the background while standard output is drained; reading one
            // after the other could leave the child stuck on a full pipe.
            var stderr = _game.StandardError.ReadToEndAsync();
            _game.StandardOutput.ReadToEnd();
            if (!_game.WaitForExit(300_000))
            {
                // Ends the game's own child processes too.
                _game.Kill(true);
                Assert.Fail("the game did not exit");
            }
            Assert.True(_game.ExitCode == 0, "exit code " + _game.ExitCode + ": " + stderr.Result);
        }
        // Read only after a clean exit, when the game has finished writing them.
        return (File.ReadAllLines(Path.Combine(_dir, "checkpoints.txt")), File.ReadAllText(Path.Combine(_dir, "state.json")), File.ReadAllText(Path.Combine(_dir, "report.json")));
    }
}
