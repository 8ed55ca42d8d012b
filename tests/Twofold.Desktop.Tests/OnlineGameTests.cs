using System.Text.Json;

namespace Twofold.Desktop.Tests;

/// <summary>The real executable, headless, with --server pointing at a stand-in service on loopback.</summary>
public sealed class OnlineGameTests : IDisposable
{
    readonly FakeLeaderboardServer _server = new();
    readonly string _dir = Path.Combine(Path.GetTempPath(), "twofold-online-" + Guid.NewGuid().ToString("N"));

    public OnlineGameTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Shots from the middle, one after another: the pile reaches the line and the first game is lost (near frame 1300, seed 11).</summary>
    string PileScript()
    {
        var path = Path.Combine(_dir, "pile.txt");
        var lines = Enumerable.Range(0, 25).SelectMany(_k => new[] { $"{70 + _k * 70} press 540 300", $"{74 + _k * 70} release 540 300" });
        File.WriteAllLines(path, lines);
        return path;
    }

    // Frames run far faster than real time headless: the runs go on for a few seconds of real time after the
    // loss, so that the answers come before the end (nothing in the game waits for them), on a busy machine too.
    const int _answerFrames = 120_000;

    (int code, string stdout, string stderr) Play(string _data, Uri _server, int _frames, string? _script) =>
        GameProcess.Run(null, new[] { "--headless", "--frames", _frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "11", "--data-dir", _data,
            "--state", "-", "--ads", "off", "--server", _server.ToString() }.Concat(_script != null ? new[] { "--script", _script } : Array.Empty<string>()).ToArray());

    [Fact]
    public void ANewBest_IsPostedWithTheReplayOfTheGameThatMadeIt_AndTheStateSaysSo()
    {
        var data = Path.Combine(_dir, "data");
        var (code, stdout, stderr) = Play(data, _server.Address, _answerFrames, PileScript());
        Assert.True(code == 0, stderr);

        using var state = JsonDocument.Parse(stdout);
        var best = state.RootElement.GetProperty("bestScore").GetInt64();
        Assert.True(best > 0);
        var posted = Assert.Single(_server.Submissions);
        Assert.Equal(best, posted.Score);
        using var replay = JsonDocument.Parse(posted.Replay);
        Assert.Equal("twofold-replay", replay.RootElement.GetProperty("format").GetString());
        Assert.Equal(best, replay.RootElement.GetProperty("games").EnumerateArray().Max(_g => _g.GetProperty("score").GetInt64()));
        Assert.Equal(File.ReadAllBytes(Path.Combine(data, "replays", "best.json")), posted.Replay);

        var online = state.RootElement.GetProperty("online");
        Assert.True(online.GetProperty("signedIn").GetBoolean());
        Assert.Equal(JsonValueKind.Null, online.GetProperty("scoreToPost").ValueKind);
        Assert.DoesNotContain(_server.Players.Single().Secret, File.ReadAllText(Directory.GetFiles(Path.Combine(data, "logs")).Single()), StringComparison.Ordinal);

        // The run plays back offline to the same state: the network never reached the game itself.
        var run = Directory.GetFiles(Path.Combine(data, "replays"), "run-*.json").Single();
        var back = GameProcess.Run(null, "--headless", "--replay", run, "--state", "-");
        Assert.True(back.code == 0, back.stderr);
        var original = System.Text.Json.Nodes.JsonNode.Parse(stdout)!.AsObject();
        Assert.True(original.Remove("online"));
        Assert.Equal(original.ToJsonString(), System.Text.Json.Nodes.JsonNode.Parse(back.stdout)!.ToJsonString());
        Assert.Equal(1, _server.Count("POST /v1/leaderboards/"));
    }

    [Fact]
    public void WithTheServerDown_TheBestWaits_AndTheNextRunPostsItOnce()
    {
        var data = Path.Combine(_dir, "data");
        var down = Play(data, FakeLeaderboardServer.DownAddress(), 1800, PileScript());
        Assert.True(down.code == 0, down.stderr);
        long best;
        using (var state = JsonDocument.Parse(down.stdout))
        {
            var online = state.RootElement.GetProperty("online");
            Assert.False(online.GetProperty("signedIn").GetBoolean());
            best = state.RootElement.GetProperty("bestScore").GetInt64();
            Assert.Equal(best, online.GetProperty("scoreToPost").GetInt64());
        }

        var up = Play(data, _server.Address, _answerFrames, null);
        Assert.True(up.code == 0, up.stderr);
        Assert.Equal(best, Assert.Single(_server.Submissions).Score);
        Assert.Equal(1, _server.Count("POST /v1/leaderboards/"));
        using var after = JsonDocument.Parse(up.stdout);
        Assert.Equal(JsonValueKind.Null, after.RootElement.GetProperty("online").GetProperty("scoreToPost").ValueKind);
    }
}
