/*
 * Plays scripted games through the command-line options and checks that recordings come back the
 * same in a window. Run parses arguments as a launch would and hands them to GameHost with the
 * chosen backend, capturing both output streams. The tests then compare the state dump with the
 * recording or log left in the data folder.
 */
using System.Text.Json;
using Twofold.Game;

using Twofold.Game.Tests;

namespace Twofold.Desktop.Tests.Host;

/// <summary>Replays played in a real window: run under xvfb-run; without a display they are reported as skipped.</summary>
[Collection("window")]
public sealed class ReplayWindowTests : IDisposable
{
    /// <summary>Five shots, two of them merging (seed 7), then the in-game settings' way home.</summary>
    const string play = SampleScripts.fiveShots + "420 click SettingsButton\n480 click SettingsHomeButton\n";

    /// <summary>
    /// xUnit makes a new instance for each test, so the tests do not share this folder.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));

    public ReplayWindowTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Takes the backend from the caller, so one set of options can run headless or in a window.
    /// Bad arguments fail the test here, before anything starts.
    /// </summary>
    static (int code, string stdout, string stderr) Run(IHostBackend _backend, params string[] _args)
    {
        var parsed = LaunchOptions.Parse(_args);
        Assert.True(parsed.ok, parsed.error);
        var o = new StringWriter();
        var e = new StringWriter();
        var code = GameHost.Run(parsed.options!, _backend, o, e);
        return (code, o.ToString(), e.ToString());
    }

    static RaylibBackend Window() => new(new WindowOptions { windowWidth = 360, windowHeight = 640 });

    string Script(string _text)
    {
        var path = Path.Combine(_root, "script.txt");
        File.WriteAllText(path, _text);
        return path;
    }

    [WindowFact]
    public void AGameRecordedHeadless_PlayedBackInTheWindow_EndsInTheSameStateDump()
    {
        var data = Path.Combine(_root, "data");
        // The run ends at frame 360, before the script's clicks at 420 and 480, so the recording
        // holds only the shots.
        var original = Run(new HeadlessBackend(), "--headless", "--frames", "360", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", Script(play), "--state", "-");
        Assert.Equal(0, original.code);
        var replay = Directory.GetFiles(Path.Combine(data, ReplayRecorder.folderName), ReplayRecorder.runPrefix + "*.json").Single();

        // No seed, script or frame count is passed: the replay has to supply them for the two
        // dumps to match exactly.
        var played = Run(Window(), "--replay", replay, "--state", "-");

        Assert.True(played.code == 0, played.stderr);
        Assert.Equal(original.stdout, played.stdout);
    }

    [WindowFact]
    public void WatchBestGame_InTheWindow_PlaysTheBestGameInTheSameWindow_ThenThePlayersGameGoesOn()
    {
        var data = Path.Combine(_root, "data");
        var (code, stdout, stderr) = Run(Window(), "--frames", "640", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", Script(play + "600 click WatchButton\n"), "--state", "-");

        Assert.True(code == 0, stderr);
        var log = string.Concat(Directory.GetFiles(Path.Combine(data, "logs")).Select(File.ReadAllText));
        var best = Twofold.Game.Replay.Load(ReplayRecorder.BestPath(data)).replay!;
        Assert.Contains("Played the best game back: " + best.frames + " frames", log);
        using var doc = JsonDocument.Parse(stdout);
        // 40 is the 640 frames less the 600 before the click on WatchButton, so the frames of the
        // best game are not counted in the player's own.
        Assert.Equal(40, doc.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal(2, doc.RootElement.GetProperty("playTime").GetInt32());
    }
}
