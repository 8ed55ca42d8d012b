/*
 * Runs the whole game loop in process and checks its exit code, state dump, saved settings and
 * lifecycle notices. Scripted runs go through LaunchOptions and GameHost with a headless back end
 * or a fake window, and are compared as text. One test drives a bare scene without a script, to
 * see window events turn into notices. The last class leaves a game midway and opens a second one
 * on the same data folder, to see the board come back.
 */
using Twofold.Runtime;

namespace Twofold.Game.Tests;

public sealed class GameHostTests
{
    /// <summary>The game's command line, headless, in this process.</summary>
    internal static (int code, string stdout, string stderr) Run(params string[] _args)
    {
        // The arguments go through the real parser, so a test with a mistyped option fails here
        // with the parser's message.
        var parsed = LaunchOptions.Parse(_args);
        Assert.True(parsed.Ok, parsed.Error);
        var o = new StringWriter();
        var e = new StringWriter();
        var code = GameHost.Run(parsed.Options!, new HeadlessBackend(), o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void TheSameSeedAndScript_GiveTheSameStateDump_ByteForByte()
    {
        var script = Path.GetTempFileName();
        File.WriteAllText(script, """
            # aim left, shoot, then shoot twice more
            40 press 540 300
            45 move 420 300
            50 release 420 300
            120 press 540 300
            121 release 540 300
            200 press 600 300
            210 move 900 300
            215 release 900 300
            """);
        var dumps = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            // A new data folder for each pass: a board or score saved by the first would otherwise
            // change the start of the second.
            var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
            var (code, stdout, stderr) = Run("--headless", "--frames", "400", "--seed", "42", "--data-dir", dir, "--script", script, "--state", "-", "--ads", "off");
            Assert.Equal(0, code);
            Assert.Equal("", stderr);
            dumps.Add(stdout);
            Directory.Delete(dir, true);
        }
        File.Delete(script);
        Assert.Equal(dumps[0], dumps[1]);
        Assert.Contains("\"cubes\"", dumps[0]);
    }

    /// <summary>Five shots (two of them merge), a focus loss and its return.</summary>
    const string _play = SampleScripts.fiveShots + SampleScripts.focusLossAndShot;

    /// <summary>
    /// The frame at which the three runs below stop. Frames count from 1 and the stop comes before
    /// this one, so 469 are played.
    /// </summary>
    const int _quitFrame = 470;

    /// <summary>The state dump and prefs.json of one run of the game on the back end.</summary>
    static (string state, string prefs) RunGame(IHostBackend _backend, string _script, params string[] _more)
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        var script = Path.Combine(dir, "play.txt");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(script, _script);
            var args = new List<string> { "--seed", "7", "--data-dir", Path.Combine(dir, "data"), "--script", script, "--state", "-", "--ads", "off" };
            // A back end with a window gets neither this option nor, from its test, a frame limit:
            // its own close event has to end the run.
            if (!_backend.HasWindow) args.Add("--headless");
            args.AddRange(_more);
            var parsed = LaunchOptions.Parse(args.ToArray());
            Assert.True(parsed.Ok, parsed.Error);
            var o = new StringWriter();
            var e = new StringWriter();
            Assert.True(GameHost.Run(parsed.Options!, _backend, o, e) == 0, e.ToString());
            // Both texts are read before the finally block deletes the folder.
            return (o.ToString(), File.ReadAllText(Path.Combine(dir, "data", "prefs.json")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AQuitLine_StopsBeforeItsFrame_AndLeavesTheStoreThatClosingTheWindowThenLeaves()
    {
        // The quit line is appended straight to the script, so _play must end with a line break.
        // The limit of 1000 frames ends the run should the quit be missed.
        var quit = RunGame(new HeadlessBackend(), _play + _quitFrame + " quit\n", "--frames", "1000");
        var window = new ClosingWindow(_quitFrame);
        var closed = RunGame(window, _play);
        // The third way to stop at the same place: a frame limit of 469, with no quit or close at
        // all.
        var framesDone = RunGame(new HeadlessBackend(), _play, "--frames", (_quitFrame - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

        using (var doc = System.Text.Json.JsonDocument.Parse(quit.state))
        {
            Assert.Equal(_quitFrame - 1, doc.RootElement.GetProperty("frame").GetInt32());
            // Without a merge the comparisons below could agree on a game in which little had
            // happened.
            Assert.True(doc.RootElement.GetProperty("curScore").GetInt64() > 0, "no merge in the run");
        }
        // The quit notice ran: the unfinished board is saved.
        var store = System.Text.Json.JsonDocument.Parse(quit.prefs).RootElement.GetProperty("strings");
        Assert.NotEqual("", store.GetProperty(GameConstant.keySaveGame).GetString());
        Assert.Equal(quit.state, closed.state);
        Assert.Equal(quit.prefs, closed.prefs);
        Assert.Equal(quit.state, framesDone.state);
        Assert.Equal(quit.prefs, framesDone.prefs);
        // Under a script the window's own input and lifecycle stay out of the game.
        Assert.Equal(0, window.inputsFed);
    }

    /// <summary>
    /// A window that loses the focus and is minimised early on, and that the player closes before a
    /// given frame: under a script, only the close may count.
    /// </summary>
    sealed class ClosingWindow(int _closeBeforeFrame) : FakeBackend
    {
        int _polls;

        public override WindowEvents PollWindowEvents()
        {
            _polls++;
            // Polls 101 to 199 report the window as both unfocused and minimised. Were that to
            // reach the game, frames would be lost and the state would differ from the headless
            // run.
            var away = _polls is > 100 and < 200;
            return new WindowEvents(_polls >= _closeBeforeFrame, !away, away);
        }
    }

    [Fact]
    public void WithoutAScript_TheWindowsFocusMinimisingAndClose_BecomeTheAppsNotices_AndAMinimisedWindowStandsStill()
    {
        using var scene = new Scene();
        var probe = scene.CreateObject("Probe").AddComponent<LifecycleProbe>();
        var window = new PlayedWindow();
        Assert.Equal(0, GameHost.Run(scene, window, new GameHostOptions()));
        // Polls 1 to 9 report a focused window and give no notice: a notice marks a change. Ten
        // polls in one state likewise give one notice, not ten.
        Assert.Equal("focus False, focus True, pause True, pause False, quit", string.Join(", ", probe.notices));
        // 49 frames before the close, 10 of them minimised.
        Assert.Equal(39, scene.Time.FrameCount);
        // Without a script the window's input is fed on the frames that are stepped, and not while
        // it is minimised.
        Assert.Equal(39, window.inputsFed);
    }

    /// <summary>A window the player leaves for another (polls 10 to 19), minimises (30 to 39), then closes (50).</summary>
    sealed class PlayedWindow : FakeBackend
    {
        int _polls;

        public override WindowEvents PollWindowEvents()
        {
            _polls++;
            return new WindowEvents(_polls >= 50, _polls is < 10 or >= 20, _polls is >= 30 and < 40);
        }
    }

    /// <summary>
    /// Writes down the notices in the order they arrive, so that one string comparison checks their
    /// kind, number and order.
    /// </summary>
    sealed class LifecycleProbe : Component
    {
        public readonly List<string> notices = new();
        public override void OnApplicationFocus(bool _hasFocus) => notices.Add("focus " + _hasFocus);
        public override void OnApplicationPause(bool _paused) => notices.Add("pause " + _paused);
        public override void OnApplicationQuit() => notices.Add("quit");
    }

    [Fact]
    public void AMalformedScript_IsRejected_WithItsLineNumber()
    {
        var script = Path.GetTempFileName();
        File.WriteAllText(script, "10 press 1 2\n11 jump\n");
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        var (code, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", dir, "--script", script);
        File.Delete(script);
        // Exit code 2 marks the rejected script, where a run that was played gives 0.
        Assert.Equal(2, code);
        Assert.Contains("line 2", stderr);
    }
}

/// <summary>
/// Checks that a game left midway can be picked up by a new process's worth of objects, whichever
/// way the player left. The two games share nothing but the data folder, and the first is disposed
/// before the second opens it.
/// </summary>
public sealed class RestartOfTheAppTests
{
    [Theory]
    [InlineData("quit")]
    [InlineData("background")]
    [InlineData("focus lost")]
    public void LeavingMidGame_AndStartingAgain_RebuildsTheBoardTheWaitingCubeAndTheScore(string _departure)
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        var script = Path.GetTempFileName();
        // Two shots, released at frames 42 and 132, then the departure at frame 300, whose name is
        // itself the script's command.
        File.WriteAllText(script, "40 press 540 300\n42 release 540 300\n130 press 540 300\n131 move 300 300\n132 release 300 300\n300 " + _departure + "\n");
        try
        {
            string saved;
            long score;
            using (var first = new TestGame(_seed: 3, _dataDir: dir, _options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = Levels() }))
            {
                var driver = new ScriptDriver(InputScript.Load(script).Commands, first.Scene.Log);
                for (var f = 1; f <= 300; f++)
                {
                    driver.BeforeFrame(first.Scene, f);
                    // The driver only records a quit, so the test sends the notice itself and
                    // leaves before frame 300 is stepped. After the other departures that frame is
                    // still played.
                    if (driver.QuitRequested) { first.Scene.SendApplicationQuit(); break; }
                    first.app.StepFrame();
                }
                // Raises the score after the departure, so the pause below has to save anew: a
                // score kept from the first save would be 96 short.
                first.Gm.UpdateScore(first.Gm.curScore + 96);
                score = first.Gm.curScore;
                first.Scene.SendApplicationPause(true);
                saved = first.Scene.Store.GetString(GameConstant.keySaveGame, "");
                Assert.NotEqual("", saved);
            }
            // A different seed from the first game's, so a matching board has to come from the
            // store and not from the same random draws.
            using var second = new TestGame(_seed: 4, _dataDir: dir, _options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = Levels() });
            Assert.True(second.RunUntil(() => second.Gm.isPlaying && second.Touch.targetCube != null));
            var records = saved.Split('|');
            // The saved board has one record per cube, parted by bars, and leaves out the cube
            // waiting to be shot. Two records therefore mean three cubes.
            Assert.Equal(records.Length + 1, second.Spawner.existCubes.Count);
            Assert.Equal(score, second.Gm.curScore);
            // The waiting cube's value is kept under a key of its own, as text, hence the
            // formatting before the comparison.
            var waiting = second.Scene.Store.GetString(GameConstant.keyTargetCube, "");
            Assert.Equal(waiting, GameConstant.FormatLong(second.Touch.targetCube!.GetComponent<Cube>()!.point));
        }
        finally
        {
            File.Delete(script);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Both launches are handed the same single level, so the board does not depend on level files
    /// on the machine.
    /// </summary>
    static LevelDataAsset[] Levels() => new[]
    {
        new LevelDataAsset { infos = new[] { new System.Numerics.Vector4(4, -1.5f, 0.55f, 6), new System.Numerics.Vector4(8, 1.5f, 0.55f, 7) } },
    };
}
