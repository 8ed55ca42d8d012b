using System.Diagnostics;
using System.Runtime.InteropServices;
using Twofold.Desktop.Tests.Host;
using Twofold.Game;
using Twofold.Runtime;

namespace Twofold.Desktop.Tests;

/// <summary>Runs only where the game can be sent POSIX signals; a window run needs a display too.</summary>
public sealed class SignalTheoryAttribute : TheoryAttribute
{
    public SignalTheoryAttribute(bool _window = false)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Skip = "POSIX signals cannot be sent here";
        else if (_window && OwnDisplay.SkipReason() is { } why) Skip = why;
    }
}

/// <summary>Logout, shutdown, Ctrl+C and kill end the game's executable as its close button does.</summary>
public sealed partial class QuitSignalTests : IClassFixture<OwnDisplay>
{
    readonly OwnDisplay _display;
    public QuitSignalTests(OwnDisplay _ownDisplay) { _display = _ownDisplay; }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int _pid, int _signal);

    const int _sighup = 1, _sigint = 2, _sigterm = 15;

    /// <summary>A data dir holding an unfinished board of two cubes, its score of 750 and a best of 100.</summary>
    static string SavedGame()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var store = new KeyValueStore(dir, new Log());
        // Starting at 3 lets the test recognise a started game by the count of 4.
        store.SetInt(GameConstant.keyPlayTime, 3);
        // The best score is set below the saved score of 750, so finding 750 as the best
        // afterwards proves the run updated it.
        store.SetString(GameConstant.keyBestScore, "100");
        // Cubes are separated by '|' and the fields of a cube by ':', with the cube's number last,
        // here 8 and 16.
        store.SetString(GameConstant.keySaveGame, "(1.0, 0.6, 4.0):(0.0, 0.0, 0.0):8|(-1.0, 0.6, 6.0):(0.0, 0.0, 0.0):16");
        store.SetString(GameConstant.keySaveScore, "750");
        store.Save();
        return dir;
    }

    static string Prefs(string _dir)
    {
        // The file is polled while the game may be writing it; a missing or locked file reads as
        // empty, which the caller takes as not started yet.
        try { return File.ReadAllText(Path.Combine(_dir, "prefs.json")); }
        catch (IOException) { return ""; }
    }

    [SignalTheory]
    [InlineData(_sigterm, "SIGTERM")]
    [InlineData(_sigint, "SIGINT")]
    [InlineData(_sighup, "SIGHUP")]
    public void Headless_ASignal_SavesTheBoardAndTheBestScore_ThenEnds(int _signal, string _name) => SignalEndsTheRun(_signal, _name, true, null);

    [SignalTheory(_window: true)]
    [InlineData(_sigterm, "SIGTERM")]
    [InlineData(_sigint, "SIGINT")]
    [InlineData(_sighup, "SIGHUP")]
    public void Window_ASignal_SavesTheBoardAndTheBestScore_ThenEnds(int _signal, string _name) => SignalEndsTheRun(_signal, _name, false, _display);

    static void SignalEndsTheRun(int _signal, string _name, bool _headless, OwnDisplay? _window)
    {
        var dir = SavedGame();
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = AppContext.BaseDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Twofold.dll"));
        if (_headless) psi.ArgumentList.Add("--headless");
        foreach (var a in new[] { "--frames", "100000000", "--data-dir", dir, "--state", "-" }) psi.ArgumentList.Add(a);
        _window?.Apply(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // The game has started once it has counted the game: the saved board is on the board then.
            var started = false;
            for (var i = 0; i < 1200 && !started && !p.HasExited; i++)
            {
                started = Prefs(dir).Contains("\"playTime\": 4", StringComparison.Ordinal);
                if (!started) Thread.Sleep(50);
            }
            Assert.True(started, "the game never started");
            Thread.Sleep(300);
            Assert.Equal(0, Kill(p.Id, _signal));
            Assert.True(p.WaitForExit(60_000), "the game did not end on " + _name);
            Assert.True(p.ExitCode == 0, stderr.Result);

            var store = new KeyValueStore(dir, new Log());
            Assert.Equal("750", store.GetString(GameConstant.keyBestScore, ""));
            Assert.Equal("750", store.GetString(GameConstant.keySaveScore, ""));
            var board = store.GetString(GameConstant.keySaveGame, "").Split('|');
            Assert.Equal(new[] { "16", "8" }, board.Select(_r => _r.Split(':')[^1]).Order().ToArray());
            var log = File.ReadAllText(Path.Combine(dir, "logs", "twofold.log"));
            Assert.Contains("Quitting on " + _name, log);
            // The board is written on the way out once play has begun, a frame after the count; a window slow
            // to draw that frame may be signalled before it, and then the board stays as it was stored (above).
            using var state = System.Text.Json.JsonDocument.Parse(stdout.Result);
            if (_headless || state.RootElement.GetProperty("isPlaying").GetBoolean()) Assert.Contains("Saved: ", log);
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
