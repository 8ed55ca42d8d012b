/*
 * Plays a short input script through a complete headless game and checks the popup names in the
 * state printed at the end. The helper owns the temporary folder, the run and the JSON parsing;
 * the theory gives it two scripts that differ only in the closing key.
 */
using System.Globalization;
using System.Text.Json;

namespace Twofold.Game.Tests;

/// <summary>What `--state` says is on screen: every open screen, the ones laid over the home screen too.</summary>
public sealed class StatePopupsTests
{
    /// <summary>
    /// Results come from standard output, since "--state -" writes the dump there. A parse error or
    /// non-zero exit code fails the test before the JSON is read.
    /// </summary>
    static string[] PopupsAfter(string _script, int _frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "script.txt");
            File.WriteAllText(script, _script);
            var parsed = LaunchOptions.Parse(new[] { "--headless", "--frames", _frames.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"),
                "--script", script, "--state", "-", "--ads", "off" });
            Assert.True(parsed.Ok, parsed.Error);
            var o = new StringWriter();
            var e = new StringWriter();
            Assert.Equal(0, GameHost.Run(parsed.Options!, new HeadlessBackend(), o, e));
            using var doc = JsonDocument.Parse(o.ToString());
            // ToArray copies the names out while the JsonDocument is still open; a lazy query
            // would read it after disposal.
            return doc.RootElement.GetProperty("popups").EnumerateArray().Select(_p => _p.GetString()!).ToArray();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("LeaderBoardButton", "LeaderboardPopup")]
    [InlineData("StatsButton", "StatsPopup")]
    public void A_screen_opened_from_home_is_listed_while_open_and_gone_once_the_back_key_closes_it(string _button, string _screen)
    {
        // The first home screen asks about sharing play data: answered, it is out of the way.
        const string toHome = "60 click SettingsButton\n90 click SettingsHomeButton\n150 click ConsentNoButton\n";
        // The click at frame 250 gets 50 frames before the dump at 300.
        var open = PopupsAfter(toHome + "250 click " + _button + "\n", 300);
        Assert.Equal(["HomePopup", _screen], open);

        // Escape at 280 leaves 80 frames for the closing to finish.
        var closed = PopupsAfter(toHome + "250 click " + _button + "\n280 key escape\n", 360);
        Assert.Equal(["HomePopup"], closed);
    }
}
