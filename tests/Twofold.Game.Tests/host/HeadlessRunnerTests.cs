/*
 * Covers headless runs from the command line and the return to a game left midway. `Run` parses
 * the arguments, plays on a `HeadlessBackend` and hands back the exit code with the captured
 * output, for one test that compares two equal runs and one that feeds in a bad script. The
 * restart test drives a `TestGame` frame by frame, leaves it, then opens a second one on the same
 * data folder and compares the two.
 */
namespace Twofold.Game.Tests;

public sealed class HeadlessRunnerTests
{
    /// <summary>
    /// Wrong arguments fail the test here, while a failing run is reported through the returned
    /// code for the caller to judge.
    /// </summary>
    static (int code, string stdout, string stderr) Run(params string[] _args)
    {
        var parsed = LaunchOptions.Parse(_args);
        Assert.True(parsed.ok, parsed.error);
        var o = new StringWriter();
        var e = new StringWriter();
        var code = GameHost.Run(parsed.options!, new HeadlessBackend(), o, e);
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
            // A new folder for each pass keeps the first run's saved game out of the second, so
            // seed and script are the inputs they share.
            var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
            var (code, stdout, stderr) = Run("--headless", "--frames", "400", "--seed", "42", "--data-dir", dir, "--script", script, "--state", "-", "--ads", "off");
            Assert.Equal(0, code);
            // An empty error stream shows that the script ran without complaint; equal dumps alone
            // would not.
            Assert.Equal("", stderr);
            dumps.Add(stdout);
            Directory.Delete(dir, true);
        }
        File.Delete(script);
        Assert.Equal(dumps[0], dumps[1]);
        Assert.Contains("\"cubes\"", dumps[0]);
    }

    [Fact]
    public void AMalformedScript_IsRejected_WithItsLineNumber()
    {
        var script = Path.GetTempFileName();
        File.WriteAllText(script, "10 press 1 2\n11 jump\n");
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        var (code, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", dir, "--script", script);
        File.Delete(script);
        // A script error ends the run with exit code 2, and the message goes to the error stream.
        Assert.Equal(2, code);
        Assert.Contains("line 2", stderr);
    }
}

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
        // Two shots are released, at frames 42 and 132, and the departure follows at frame 300, so
        // there is a board to save.
        File.WriteAllText(script, "40 press 540 300\n42 release 540 300\n130 press 540 300\n131 move 300 300\n132 release 300 300\n300 " + _departure + "\n");
        try
        {
            string saved;
            long score;
            using (var first = new TestGame(_seed: 3, _dataDir: dir, _options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = Levels() }))
            {
                var driver = new ScriptDriver(InputScript.Load(script).commands, first.scene.log);
                for (var f = 1; f <= 300; f++)
                {
                    // The script acts before the frame it names is stepped. A quit has to be seen
                    // between the two, or frame 300 would still run.
                    driver.BeforeFrame(first.scene, f);
                    if (driver.quitRequested) { first.scene.SendApplicationQuit(); break; }
                    first.app.StepFrame();
                }
                first.gm.UpdateScore(first.gm.curScore + 96);
                score = first.gm.curScore;
                // Comes after the score is raised, and the saved board is read only afterwards.
                first.scene.SendApplicationPause(true);
                saved = first.scene.store.GetString(GameConstant.keySaveGame, "");
                Assert.NotEqual("", saved);
            }
            // A different seed, so what matches the first game must have been read from the store.
            using var second = new TestGame(_seed: 4, _dataDir: dir, _options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = Levels() });
            Assert.True(second.RunUntil(() => second.gm.isPlaying && second.touch.targetCube != null));
            var records = saved.Split('|');
            // One record for each cube on the board, plus the waiting cube, which is stored apart
            // from them.
            Assert.Equal(records.Length + 1, second.spawner.existCubes.Count);
            Assert.Equal(score, second.gm.curScore);
            var waiting = second.scene.store.GetString(GameConstant.keyTargetCube, "");
            // The store holds the waiting cube's points as text, so the live value is formatted
            // the same way before the two are compared.
            Assert.Equal(waiting, GameConstant.FormatLong(second.touch.targetCube!.GetComponent<Cube>()!.point));
        }
        finally
        {
            File.Delete(script);
            Directory.Delete(dir, true);
        }
    }

    static LevelDataAsset[] Levels() => new[]
    {
        new LevelDataAsset { infos = new[] { new System.Numerics.Vector4(4, -1.5f, 0.55f, 6), new System.Numerics.Vector4(8, 1.5f, 0.55f, 7) } },
    };
}
