using System.Globalization;
using System.Text.Json;
using Twofold.Tests;

namespace Twofold.Game.Tests;

/// <summary>The day's first finished daily game goes to the day's board online, once; later ones that day stay home.</summary>
[Collection(AloneCollection.name)]
public sealed class DailyBoardTests : IDisposable
{
    const string _day = "2027-01-01";
    readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
    readonly FakeLeaderboardServer _server = new();

    public DailyBoardTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    string Script(int _spread) => Twofold.Tests.DailyScripts.Write(_root, _spread);

    /// <summary>A run headless; frames run far faster than real time, so it goes on long enough for the post to be answered.</summary>
    JsonElement Play(string _data, ulong _seed, string _script)
    {
        var parsed = LaunchOptions.Parse(new[] { "--headless", "--frames", "24000", "--seed", _seed.ToString(CultureInfo.InvariantCulture), "--date", _day,
            "--data-dir", _data, "--ads", "off", "--server", _server.Address.ToString(), "--script", _script, "--state", "-" });
        Assert.True(parsed.Ok, parsed.Error);
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.True(GameHost.Run(parsed.Options!, new HeadlessBackend(), o, e) == 0, e.ToString());
        using var doc = JsonDocument.Parse(o.ToString());
        var state = doc.RootElement.Clone();
        Assert.Contains("EndGamePopup", state.GetProperty("popups").EnumerateArray().Select(_p => _p.GetString()));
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
        var posted = Assert.Single(_server.Submissions, _s => _s.Board == "daily-" + _day);
        Assert.Equal(score, posted.Score);
        Assert.Equal("", Prefs(a, GameConstant.keyDailyToPost));
        Assert.Equal(_day + " " + score.ToString(CultureInfo.InvariantCulture), Prefs(a, GameConstant.keyDailyResult));
        // The replay posted is the run up to that game's end, of that day.
        var replay = Replay.Parse(posted.Replay).Replay!;
        Assert.Equal(DateOnly.Parse(_day, CultureInfo.InvariantCulture), replay.day);
        Assert.Equal(score, replay.games[^1].Score);

        // The same player again that day, aiming otherwise: practice, neither posted nor kept.
        var second = Play(a, 5, Script(110));
        Assert.NotEqual(score, second.GetProperty("curScore").GetInt64());
        Assert.Single(_server.Submissions, _s => _s.Board == "daily-" + _day);
        Assert.Equal(_day + " " + score.ToString(CultureInfo.InvariantCulture), Prefs(a, GameConstant.keyDailyResult));
    }
}
