using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Twofold.Game;
using Xunit.Abstractions;

namespace Twofold.Desktop.Tests;

/// <summary>
/// Long games through the real executable, many processes at once: random shots, bombs and magic cubes,
/// paid continues, retries and the new-cube rewards, over sixteen thousand frames a process (a game, lost
/// and continued a few times, lasts some ten thousand). The game checks
/// every body against the board after every frame and logs any it has to put back; none may need it.
/// TWOFOLD_LONG_RUNS sets the number of processes, TWOFOLD_LONG_FRAMES the frames of each.
/// </summary>
public sealed class LongGameTests
{
    readonly ITestOutputHelper _output;

    public LongGameTests(ITestOutputHelper _output) { this._output = _output; }

    /// <summary>Twenty of each power-up, as a player who watched videos for them.</summary>
    const string _stockedPrefs = "{\"version\":1,\"ints\":{\"vd@12&gf\":20,\"as75a%$gf\":20},\"floats\":{},\"strings\":{}}";

    /// <summary>
    /// What a restless player does: a shot every half second to two seconds, now and then a bomb or a magic
    /// cube first, and the screens' buttons tried on a steady beat (a click where no such button is shown does nothing).
    /// </summary>
    static string Script(Random _rng, int _frames)
    {
        var sb = new StringBuilder();
        var f = 40;
        while (f < _frames - 10)
        {
            switch (_rng.Next(12))
            {
                case 0: sb.Append(CultureInfo.InvariantCulture, $"{f} key b\n"); f += 2; break;
                case 1: sb.Append(CultureInfo.InvariantCulture, $"{f} key m\n"); f += 2; break;
            }
            var to = _rng.Next(-150, 1230);
            sb.Append(CultureInfo.InvariantCulture, $"{f} press {_rng.Next(100, 980)} {_rng.Next(50, 900)}\n{f + 2} move {to} 300\n{f + 4} release {to} 300\n");
            f += 5;
            var gap = _rng.Next(25, 110);
            // Between shots, the buttons of whatever screen is open: continue mostly, a retry now and then.
            var button = _rng.Next(10) switch { 0 or 1 => "RestartButton", 2 or 3 => "NoThanksButton", 4 => "RewardVideoButton", _ => "ContinueButton" };
            sb.Append(CultureInfo.InvariantCulture, $"{f + 6} click {button}\n");
            f += gap;
        }
        return sb.ToString();
    }

    sealed record RunResult(int Run, int Frames, int Games, int Losses, long Score, List<string> Problems);

    [Fact]
    public async Task HundredsOfLongGames_WithPowerUpsAndContinues_KeepEveryBodyOnTheBoard()
    {
        var runs = EnvCount("TWOFOLD_LONG_RUNS", 128);
        var frames = EnvCount("TWOFOLD_LONG_FRAMES", 16000);
        var root = Path.Combine(Path.GetTempPath(), "twofold-long-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var clock = Stopwatch.StartNew();
        var keep = false;
        try
        {
            using var gate = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
            var results = await Task.WhenAll(Enumerable.Range(0, runs).Select(async _run =>
            {
                await gate.WaitAsync();
                try { return await Task.Run(() => Play(root, _run, frames)); }
                finally { gate.Release(); }
            }));

            var games = results.Sum(_r => _r.Games);
            var losses = results.Sum(_r => _r.Losses);
            var summary = $"runs={runs} frames_each={frames} frames={(long)runs * frames} games={games} losses={losses} score={results.Sum(_r => _r.Score)} seconds={clock.Elapsed.TotalSeconds:F0}";
            _output.WriteLine(summary);
            var problems = results.SelectMany(_r => _r.Problems).ToList();
            // The scripts and data of a failure stay for a look; they are named in the message.
            keep = problems.Count > 0;
            Assert.True(problems.Count == 0, summary + "\n" + string.Join("\n", problems.Take(20)));
            // Long games: most runs lose and go on more than once.
            Assert.True(losses > runs, summary);
        }
        finally
        {
            if (!keep) try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int EnvCount(string _name, int _default) =>
        int.TryParse(Environment.GetEnvironmentVariable(_name), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : _default;

    static RunResult Play(string _root, int _run, int _frames)
    {
        var data = Path.Combine(_root, "data-" + _run.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), _stockedPrefs);
        var script = Path.Combine(_root, "script-" + _run.ToString(CultureInfo.InvariantCulture) + ".txt");
        File.WriteAllText(script, Script(new Random(1000 + _run), _frames));
        var seed = (_run + 1).ToString(CultureInfo.InvariantCulture);
        var what = $"run {_run} (--seed {seed}, script {script})";

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Twofold.dll"), "--headless", "--frames", _frames.ToString(CultureInfo.InvariantCulture), "--seed", seed, "--data-dir", data, "--script", script, "--state", "-", "--fill-rate", "1", "--ad-latency", "0.2" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var problems = new List<string>();
        if (!p.WaitForExit(240_000))
        {
            p.Kill(true);
            problems.Add(what + ": never ended");
            return new RunResult(_run, _frames, 0, 0, 0, problems);
        }
        if (p.ExitCode != 0) problems.Add(what + $": exited with {p.ExitCode}: {stderr.Result}");

        var log = File.ReadAllLines(Path.Combine(data, "logs", GameNames.logFileName));
        foreach (var line in log)
            if (line.Contains(BoardGuard.logMark, StringComparison.Ordinal)) problems.Add(what + ": " + line);
        var losses = log.Count(_l => _l.Contains("=====END=====", StringComparison.Ordinal));
        var score = 0L;
        var games = 0;
        try
        {
            using var state = JsonDocument.Parse(stdout.Result);
            games = state.RootElement.GetProperty("playTime").GetInt32();
            foreach (var cube in state.RootElement.GetProperty("cubes").EnumerateArray())
            {
                var at = cube.GetProperty("position");
                var pos = new Vector3(at[0].GetSingle(), at[1].GetSingle(), at[2].GetSingle());
                if (!BoardBounds.IsOnBoard(pos)) problems.Add(what + $": a {cube.GetProperty("value").GetInt64()} off the board at {pos} after the last frame");
            }
            score = state.RootElement.GetProperty("curScore").GetInt64();
        }
        catch (JsonException e)
        {
            problems.Add(what + ": no state: " + e.Message);
        }
        return new RunResult(_run, _frames, games, losses, score, problems);
    }
}
