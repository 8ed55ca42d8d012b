/*
 * Runs the game's executable as a separate process through GameProcess.Run and judges it by its
 * exit code, its output and the files it leaves in a data folder. The tests go from refused starts
 * (bad arguments, no display) to a short headless start and then a full scripted game played
 * twice. Tests that start a game use a fresh folder named by a GUID, so no saved state passes
 * between them. The shared OwnDisplay serves only the windowed run.
 */
using Twofold.Desktop.Tests.Host;

using Twofold.Game.Tests;

namespace Twofold.Desktop.Tests;

/// <summary>The game's own executable, started as a player would start it.</summary>
public sealed class ProgramTests : IClassFixture<OwnDisplay>
{
    readonly OwnDisplay _display;
    public ProgramTests(OwnDisplay _ownDisplay) { _display = _ownDisplay; }

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--bogus")]
    [InlineData("--seed")]
    [InlineData("--ads", "sometimes")]
    public void BadArguments_PrintWhatIsWrongAndTheUsage_AndExitWith2(params string[] _args)
    {
        // No data folder is passed, so these cases rely on the arguments being refused before a
        // game starts.
        var (code, _, stderr) = GameProcess.Run(null, _args);
        Assert.Equal(2, code);
        Assert.Contains("twofold:", stderr);
        Assert.Contains("Usage:", stderr);
        // Stack trace lines in .NET begin with this text, so an unhandled exception fails the test
        // even if the usage is printed too.
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void WithoutADisplay_TheWindowGivesOneClearLine_AndExitsWith1()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        // Both variables are overridden, since a Linux window can open through either X11 or
        // Wayland.
        var (code, _, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "1", "--data-dir", dir);
        Assert.Equal(1, code);
        // Dropping empty entries keeps the final line break from counting as a second line.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0]);
        // The run may end before it creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Headless_FreshDataDir_45Frames_ShowsTheFirstCubeWaiting()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        var (code, stdout, stderr) = GameProcess.Run(null, "--headless", "--frames", "45", "--data-dir", dir, "--state", "-");
        Assert.True(code == 0, stderr);
        using var doc = System.Text.Json.JsonDocument.Parse(stdout);
        var root = doc.RootElement;
        Assert.True(root.GetProperty("isPlaying").GetBoolean());
        Assert.Equal(2, root.GetProperty("targetCube").GetProperty("value").GetInt64());
        // The waiting cube and the first level's cubes, all of them 2s.
        var firstLevel = Twofold.Game.Builder.LevelFiles.LoadFolder(Path.Combine(AppContext.BaseDirectory, Twofold.Game.Board.LevelDataAsset.folderName))[0];
        Assert.Equal(1 + firstLevel.infos.Length, root.GetProperty("cubes").GetArrayLength());
        // The raw text keeps the dump's own spacing and line breaks, so they are stripped before
        // comparing. Several cubes of value 2 still give a single entry.
        Assert.Equal("[2]", root.GetProperty("pointExist").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Contains("\"playTime\": 1", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Directory.Delete(dir, true);
    }

    /// <summary>Five shots (two of them merge), a focus loss and its return, then quit.</summary>
    const string _play = SampleScripts.fiveShots + SampleScripts.focusLossAndShot + "470 quit\n";

    [OwnDisplayFact]
    public void OneScriptAndSeed_GiveTheSameStateDumpAndStore_ByteForByte_HeadlessAndInTheWindow()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "play.txt");
            File.WriteAllText(script, _play);
            (string state, byte[] prefs) Once(bool _headless)
            {
                // Each run gets its own store; with a shared one the second run would start from
                // the first one's saved game.
                var data = Path.Combine(dir, _headless ? "headless" : "window");
                var state = Path.Combine(dir, (_headless ? "headless" : "window") + ".json");
                // The 2000 frames are only an upper limit: the script quits at frame 470, which is
                // why the dump says 469 below.
                var args = new List<string> { "--seed", "7", "--data-dir", data, "--script", script, "--state", state, "--ads", "off", "--frames", "2000" };
                if (_headless) args.Add("--headless");
                else args.AddRange(new[] { "--window", "360x640" });
                var (code, _, stderr) = GameProcess.Run(_headless ? null : _display.Environment, args.ToArray());
                Assert.True(code == 0, stderr);
                // The store is compared as raw bytes, so a difference in encoding or line endings
                // counts as well.
                return (File.ReadAllText(state), File.ReadAllBytes(Path.Combine(data, "prefs.json")));
            }
            var headless = Once(true);
            var window = Once(false);

            using (var doc = System.Text.Json.JsonDocument.Parse(headless.state))
            {
                Assert.Equal(469, doc.RootElement.GetProperty("frame").GetInt32());
                // Two runs that did nothing would also match, so a score above zero proves that
                // the shots merged cubes.
                Assert.True(doc.RootElement.GetProperty("curScore").GetInt64() > 0, "no merge in the run");
            }
            Assert.Contains("\"savegame\": \"(", System.Text.Encoding.UTF8.GetString(headless.prefs));
            Assert.Equal(headless.state, window.state);
            Assert.Equal(headless.prefs, window.prefs);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
