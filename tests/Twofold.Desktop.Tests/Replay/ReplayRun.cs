/*
 * Runs the game as a child process on generated input and collects what it prints. The constructor
 * lays out a temporary folder with the script and, if a board is given, a prefs.json; Start
 * launches Twofold.dll on them, Finish takes the process that Start returned and hands back its
 * output. Dispose deletes the folder, so it must come after the process has ended and after
 * anything wanted from dataDir has been read. The static builders depend on their arguments alone,
 * so equal arguments give equal input.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Twofold.Desktop.Tests.Replay;

/// <summary>A scripted headless game played by the real executable in a data dir of its own.</summary>
sealed class ReplayRun : IDisposable
{
    public readonly string dir;
    public readonly string dataDir;
    public readonly string scriptPath;

    /// <summary>
    /// The bomb and magic counts reach the game only together with a saved board: without one no
    /// prefs.json is written and both are ignored.
    /// </summary>
    public ReplayRun(string _script, string? _savedBoard = null, int _bombs = 0, int _magic = 0)
    {
        dir = Path.Combine(Path.GetTempPath(), "twofold-replay-" + Guid.NewGuid().ToString("N"));
        dataDir = Path.Combine(dir, "data");
        Directory.CreateDirectory(dataDir);
        scriptPath = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptPath, _script);
        if (_savedBoard != null) File.WriteAllText(Path.Combine(dataDir, "prefs.json"), Prefs(_savedBoard, _bombs, _magic));
    }

    /// <summary>Starts the game; <see cref="Finish"/> waits for its state dump.</summary>
    public Process Start(int _frames, ulong _seed)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Twofold.dll");
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = AppContext.BaseDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--headless", "--frames", _frames.ToString(CultureInfo.InvariantCulture), "--seed", _seed.ToString(CultureInfo.InvariantCulture),
                     "--data-dir", dataDir, "--script", scriptPath, "--state", "-", "--ads", "off" })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    public static string Finish(Process _game)
    {
        // Both pipes are drained before the wait, because a child that fills an unread pipe blocks
        // on its next write and would then run into the time limit.
        var stdout = _game.StandardOutput.ReadToEndAsync();
        var stderr = _game.StandardError.ReadToEndAsync();
        if (!_game.WaitForExit(180_000))
        {
            _game.Kill(true);
            Assert.Fail("the game did not exit");
        }
        Assert.True(_game.ExitCode == 0, "exit code " + _game.ExitCode + ": " + stderr.Result);
        return stdout.Result;
    }

    public static string Sha256(string _text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(_text)));

    /// <summary>Shots from the launch point, aimed across the board; a lost game is restarted from its screen.</summary>
    public static string ShotScript(int _shots, int _firstFrame, int _spacing)
    {
        var sb = new StringBuilder("# aim from the middle, drag sideways, let go\n");
        for (var k = 0; k < _shots; k++)
        {
            var f = _firstFrame + k * _spacing;
            // The product is taken modulo 800, so x stays within 140 to 939. Shots 0, 1 and 3 aim
            // at 140, 513 and 459 (3 * 373 = 1119, and 1119 % 800 = 319).
            var x = 140 + k * 373 % 800;
            // The click comes 8 frames before the press and the release 4 after it, so a spacing
            // of at least 12 keeps the script's frames in order. With a first frame of 70 the
            // first shot gives 62, 70, 72, 74.
            sb.Append(CultureInfo.InvariantCulture, $"{f - 8} click RestartButton\n");
            sb.Append(CultureInfo.InvariantCulture, $"{f} press 540 300\n{f + 2} move {x} 300\n{f + 4} release {x} 300\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// A saved board of stacks at the far end: five layers of a 5 × 6 grid, neighbours never of one
    /// value, so the board stands until the shots knock it about.
    /// </summary>
    public static string StackedBoard(int _count)
    {
        var records = new List<string>();
        for (var y = 0; records.Count < _count; y++)
        for (var r = 0; r < 6 && records.Count < _count; r++)
        for (var c = 0; c < 5 && records.Count < _count; c++)
        {
            // One step in c, r or y moves the exponent by 1, 2 or 3 modulo 7, never by 0, so
            // neighbours along an axis differ. For c = 1, r = 2, y = 0 it is 5, which gives
            // "(-1.2, 0.6, 5.2):(0.0, 0.0, 0.0):64".
            var value = 2L << ((c + 2 * r + 3 * y) % 7);
            records.Add(string.Create(CultureInfo.InvariantCulture,
                $"({-2.4f + 1.2f * c:F1}, {0.6f + 1.15f * y:F1}, {3.0f + 1.1f * r:F1}):(0.0, 0.0, 0.0):{value}"));
        }
        return string.Join('|', records);
    }

    static string Prefs(string _board, int _bombs, int _magic)
    {
        var strings = new Dictionary<string, string> { ["savegame"] = _board, ["targetCube"] = "2", ["savescore"] = "0" };
        var ints = new Dictionary<string, int>();
        // A zero count leaves its key out altogether, so the game sees a missing entry and not a
        // stored 0.
        if (_bombs != 0) ints[Twofold.Game.Common.GameConstant.keyItemBomb] = _bombs;
        if (_magic != 0) ints[Twofold.Game.Common.GameConstant.keyItemMoney] = _magic;
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["version"] = 1, ["ints"] = ints, ["floats"] = new Dictionary<string, float>(), ["strings"] = strings });
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that cleanup does not replace the
        // test's own result.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
