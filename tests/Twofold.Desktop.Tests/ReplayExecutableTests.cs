/*
 * Tests recording and playback from the command line, with the game as a child process. The first
 * test plays a script while the game records it, finds the recording in the data folder, plays it
 * in a second process and compares the two state files; the second passes a cut-off file and
 * expects a refusal. Both go through Game and keep their own files under one temporary folder per
 * test.
 */
using System.Diagnostics;
using Twofold.Game;

namespace Twofold.Desktop.Tests;

/// <summary>The real executable records a game in one process and plays it back in another.</summary>
public sealed class ReplayExecutableTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));

    public ReplayExecutableTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static (int code, string stderr) Game(params string[] _args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Twofold.dll"));
        foreach (var a in _args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard output is not returned, but it still has to be emptied, or a full pipe would
        // stop the game while standard error is read.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(300_000), "the game did not end");
        stdout.Wait();
        return (p.ExitCode, stderr);
    }

    [Fact]
    public void AScriptedGame_PlayedBackByAnotherProcessInAFreshDataFolder_WritesTheSameStateFile()
    {
        var script = Path.Combine(_root, "play.txt");
        // Taps, a drag, key presses and a switch to the background and back put several kinds of
        // input into the recording. The last entry is at frame 392, before the run ends at 420.
        File.WriteAllText(script, "40 press 540 300\n42 release 540 300\n110 press 540 300\n112 release 540 300\n180 press 540 300\n182 move 500 300\n184 release 500 300\n250 press 540 300\n252 release 540 300\n300 key p\n330 key escape\n360 key left\n390 background\n392 foreground\n");
        var data = Path.Combine(_root, "data");
        var original = Path.Combine(_root, "original.json");
        Assert.Equal(0, Game("--headless", "--frames", "420", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", script, "--state", original).code);
        // Single fails the test if the run left no recording or more than one.
        var replay = Directory.GetFiles(Path.Combine(data, ReplayRecorder.folderName), ReplayRecorder.runPrefix + "*.json").Single();
        // Taps are kept as a script writes them.
        Assert.Contains("\"300 key p\"", File.ReadAllText(replay), StringComparison.Ordinal);

        var played = Path.Combine(_root, "played.json");
        // Neither seed, script nor frame count is passed, so they have to come from the replay.
        // The separate data folder keeps anything the first run saved from helping.
        var (code, stderr) = Game("--headless", "--replay", replay, "--data-dir", Path.Combine(_root, "fresh"), "--state", played);

        Assert.True(code == 0, stderr);
        Assert.Equal(File.ReadAllBytes(original), File.ReadAllBytes(played));
    }

    [Fact]
    public void ADamagedReplay_EndsTheExecutableWithExitCode2_AndOneLine()
    {
        var damaged = Path.Combine(_root, "damaged.json");
        // The text stops after a comma inside the object, so it cannot be parsed as JSON.
        File.WriteAllText(damaged, "{\"format\":\"twofold-replay\",\"formatVersion\":1,");

        var (code, stderr) = Game("--headless", "--replay", damaged);

        Assert.Equal(2, code);
        Assert.Equal("twofold: cannot play the replay '" + damaged + "': it is damaged (not a readable replay file)", stderr.Trim());
    }
}
