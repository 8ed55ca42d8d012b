/*
 * Plays key scripts through the whole game without a window and judges them by the JSON state it
 * writes at the end. Run does this for most tests: it saves the script to a temporary file, starts
 * GameHost with a fresh data folder and returns the exit code, the state and the error output. The
 * last test leaves the host out and steps a Scene with a ScriptDriver itself, because it needs the
 * key states of each frame and not only the final state.
 */
using System.Text.Json;

namespace Twofold.Game.Tests;

/// <summary>The keyboard through a script, end to end headless, as a player's keys in the window would go.</summary>
public sealed class KeyScriptTests
{
    static (int code, JsonElement state, string stderr) Run(string _script, int _frames)
    {
        var script = Path.GetTempFileName();
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(script, _script);
            // "--state -" sends the state to the writer for standard output, so anything else
            // printed there would break the JSON parsing below.
            var parsed = LaunchOptions.Parse(new[] { "--headless", "--frames", _frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir, "--script", script, "--state", "-", "--ads", "off" });
            Assert.True(parsed.Ok, parsed.Error);
            var o = new StringWriter();
            var e = new StringWriter();
            var code = GameHost.Run(parsed.Options!, new HeadlessBackend(), o, e);
            // The clone no longer depends on its JsonDocument, so callers can keep it after this
            // method returns.
            return (code, JsonDocument.Parse(o.ToString()).RootElement.Clone(), e.ToString());
        }
        finally
        {
            File.Delete(script);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ArrowsAimAndSpaceShoots_TheShotCubeLeavesFromWhereTheKeysPutIt()
    {
        // Right held for 30 frames: 30 × 4.5 / 60 = 2.25 units; then a tap of Space.
        var (code, state, stderr) = Run("""
            100 keydown right
            130 keyup right
            140 key space
            """, 150);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // The run ends ten frames after the shot, when no new cube is waiting to be aimed.
        Assert.Equal(JsonValueKind.Null, state.GetProperty("targetCube").ValueKind);
        // The first level's cubes rest far down the board; the shot one is the nearest.
        var cube = state.GetProperty("cubes").EnumerateArray().MinBy(_c => _c.GetProperty("position")[2].GetDouble());
        var at = cube.GetProperty("position");
        // Compared to two decimals, since the position is summed from many small float steps.
        Assert.Equal(2.25, at[0].GetDouble(), 2);
        Assert.True(at[2].GetDouble() > -2.0, "the cube is on its way down the board");
    }

    [Fact]
    public void A_DHeldPastTheEdge_StopsAtTheRightLimit_AndAHeldKeyWaitsForItsRelease()
    {
        // Held for 100 frames at 4.5 units a second, D would move the cube 7.5 units if nothing
        // stopped it. The exact match with rightLimit shows that it is clamped.
        var (_, state, _) = Run("""
            100 keydown d
            200 keyup d
            """, 210);
        var target = state.GetProperty("targetCube").GetProperty("position");
        Assert.Equal(DetectTouch.rightLimit, target[0].GetSingle());
    }

    [Fact]
    public void P_OpensTheSettings_AndEscapeClosesThem_AsTheBackKey()
    {
        var (_, opened, _) = Run("100 key p", 140);
        Assert.Contains("SettingPanel", opened.GetProperty("popups").EnumerateArray().Select(_p => _p.GetString()));
        Assert.True(opened.GetProperty("isPause").GetBoolean());

        // The same opening as above, then Escape 40 frames later; the panel must be gone and the
        // pause lifted.
        var (_, closed, _) = Run("100 key p\n140 key escape", 180);
        Assert.DoesNotContain("SettingPanel", closed.GetProperty("popups").EnumerateArray().Select(_p => _p.GetString()));
        Assert.False(closed.GetProperty("isPause").GetBoolean());
    }

    [Fact]
    public void ATap_IsDownForOneFrame_AndUpTheNext()
    {
        using var scene = new Twofold.Runtime.Scene();
        var script = InputScript.Parse("3 key space\n3 keydown left");
        Assert.True(script.Ok, script.Error);
        var driver = new ScriptDriver(script.Commands, scene.Log);
        var seen = new List<(bool space, bool pressed, bool left)>();
        for (var f = 1; f <= 5; f++)
        {
            // The order matters: the driver sets the keys for frame f, the test reads them, and
            // only then does Step end the frame.
            driver.BeforeFrame(scene, f);
            seen.Add((scene.Keys.IsDown(Twofold.Runtime.Key.Space), scene.Keys.WasPressed(Twofold.Runtime.Key.Space), scene.Keys.IsDown(Twofold.Runtime.Key.Left)));
            scene.Step(GameHost.frameLength);
        }
        // Both commands are due at frame 3. Space is down and newly pressed in that frame alone,
        // while left stays down to the end because no keyup follows.
        Assert.Equal(new[] { (false, false, false), (false, false, false), (true, true, true), (false, false, true), (false, false, true) }, seen);
    }
}
