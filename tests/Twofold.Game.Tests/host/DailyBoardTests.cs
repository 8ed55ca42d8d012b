using System.Globalization;
using System.Text;
using System.Text.Json;
using Twofold.Tests;

namespace Twofold.Game.Tests;

/// <summary>The day's first finished daily game goes to the day's board online, once; later ones that day stay home.</summary>
public sealed class DailyBoardTests : IDisposable
{
    const string day = "2027-01-01";
    readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
    readonly FakeLeaderboardServer _server = new();

    public DailyBoardTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>From the home screen into the daily game, then shots spread by <paramref name="_spread"/> until the board fills.</summary>
    string Script(int _spread)
    {
        var sb = new StringBuilder("60 click SettingsButton\n100 click SettingsHomeButton\n250 click DailyButton\n");
        var f = 330;
        for (var k = 0; k < 90; k++, f += 75)
        {
            var x = (540 + (k * 137 % 5 - 2) * _spread).ToString(CultureInfo.InvariantCulture);
            // A new highest cube's offer is passed on; the click does nothing while it is not shown.
            sb.Append(CultureInfo.InvariantCulture, $"{f} press 540 300\n{f + 2} move {x} 300\n{f + 4} release {x} 300\n{f + 60} click NoThanksButton\n");
        }
        var path = Path.Combine(_root, "daily-" + _spread.ToString(CultureInfo.InvariantCulture) + ".txt");
        File.WriteAllText(path, sb.ToString());
        return path;
    }

    /// <summary>A run headless; frames run far faster than real time, so it goes on long enough for the post to be answered.</summary>
    JsonElement Play(string _data, ulong _seed, string _script)
    {
        var parsed = LaunchOptions.Parse(new[] { "--headless", "--frames", "24000", "--seed", _seed.ToString(CultureInfo.InvariantCulture), "--date", day,
            "--data-dir", _data, "--ads", "off", "--server", _server.address.ToString(), "--script", _script, "--state", "-" });
        Assert.True(parsed.ok, parsed.error);
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.True(GameHost.Run(parsed.options!, new HeadlessBackend(), o, e) == 0, e.ToString());
        using var doc = JsonDocument.Parse(o.ToString());
        var state = doc.RootElement.Clone();
        Assert.Contains("EndGamePopup", state.GetProperty("popups").EnumerateArray().Select(p => p.GetString()));
        return state;
    }

    static string Prefs(string _data, string _key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json")));
        return doc.RootElement.GetProperty("strings").TryGetProperty(_key, out var v) ? v.GetString() ?? "" : "";
    }

    [Fact]
    public void TheFirstDailyGame_IsPostedToTheDaysBoardWithItsReplay_AndASecondThatDayIsNot()
    {
        var a = Path.Combine(_root, "a");
        var first = Play(a, 3, Script(60));
        var score = first.GetProperty("curScore").GetInt64();
        var posted = Assert.Single(_server.submissions, s => s.board == "daily-" + day);
        Assert.Equal(score, posted.score);
        Assert.Equal("", Prefs(a, GameConstant.keyDailyToPost));
        Assert.Equal(day + " " + score.ToString(CultureInfo.InvariantCulture), Prefs(a, GameConstant.keyDailyResult));
        // The replay posted is the run up to that game's end, of that day.
        var replay = Replay.Parse(posted.replay).replay!;
        Assert.Equal(DateOnly.Parse(day, CultureInfo.InvariantCulture), replay.day);
        Assert.Equal(score, replay.games[^1].score);

        // The same player again that day, aiming otherwise: practice, neither posted nor kept.
        var second = Play(a, 5, Script(110));
        Assert.NotEqual(score, second.GetProperty("curScore").GetInt64());
        Assert.Single(_server.submissions, s => s.board == "daily-" + day);
        Assert.Equal(day + " " + score.ToString(CultureInfo.InvariantCulture), Prefs(a, GameConstant.keyDailyResult));
    }
}
