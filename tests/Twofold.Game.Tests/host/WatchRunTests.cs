/*
 * Records a game, offers it on a fake leaderboard server under two entries, then downloads and
 * watches it through the board's own buttons. The recording's end state, obtained by a headless
 * replay check, is the yardstick for the watched run. The second entry differs in its build
 * version and must be refused without a run being handed over. Each step feeds the next: record,
 * check, publish, download, watch, compare.
 */
using System.Text;
using System.Text.Json.Nodes;
using Twofold.Tests;
using static Twofold.Game.Tests.OnlineLeaderboardTests;

namespace Twofold.Game.Tests;

/// <summary>Runs from the online board, downloaded and watched, and one from another build refused.</summary>
[Collection(AloneCollection.name)]
public sealed class WatchRunTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
    readonly FakeLeaderboardServer _server = new();

    public WatchRunTests() => Directory.CreateDirectory(_root);

    /// <summary>
    /// The server stops before its folder goes, and a file still held open must not turn a passed
    /// test into a failure.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Runs the game inside the test process, with both output streams captured so a state dump can
    /// be read back.
    /// </summary>
    static (int code, string stdout, string stderr) RunGame(params string[] _args)
    {
        var parsed = LaunchOptions.Parse(_args);
        Assert.True(parsed.Ok, parsed.Error);
        var o = new StringWriter();
        var e = new StringWriter();
        var code = GameHost.Run(parsed.Options!, new HeadlessBackend(), o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>The game's state without the two score labels, which a watching's banner rewrites.</summary>
    static string GameState(string _dump)
    {
        var node = JsonNode.Parse(_dump)!.AsObject();
        node.Remove("scoreText");
        node.Remove("bestScoreText");
        return node.ToJsonString();
    }

    [Fact]
    public void ARunFromTheBoard_IsDownloadedAndWatchedToTheStateItsCheckReaches_AndOneFromAnotherBuildIsRefused()
    {
        // A recorded best game, as a player's post carries it.
        var data = Path.Combine(_root, "data");
        var script = Path.Combine(_root, "play.txt");
        // The sample script ends with a line break, so the first added click starts on its own
        // line. Those clicks go home after the last shot.
        File.WriteAllText(script, SampleScripts.fiveShots + "420 click SettingsButton\n480 click SettingsHomeButton\n");
        Assert.Equal(0, RunGame("--headless", "--frames", "560", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", script).code);
        var best = ReplayRecorder.BestPath(data);
        var bytes = File.ReadAllBytes(best);
        var check = RunGame("--headless", "--replay", best, "--state", "-");
        Assert.Equal(0, check.code);
        var score = Replay.Parse(bytes).Replay!.BestGame!.Value.Score;
        Assert.True(score > 0, "the recorded game scored nothing");

        var other = JsonNode.Parse(bytes)!.AsObject();
        // Only the version changes, so a refusal cannot come from a damaged replay.
        other["gameVersion"] = "0.0.1+elsewhere";
        // The added points put Ann in row 0 and Old in row 1, which the two Watch clicks rely on.
        // They also make the posted score differ from the replay's own, so the later check shows
        // which of them the run carries.
        _server.Others.Add(new FakeLeaderboardServer.Entry("p-ann", "Ann", score + 1000, bytes));
        _server.Others.Add(new FakeLeaderboardServer.Entry("p-old", "Old", score + 10, Encoding.UTF8.GetBytes(other.ToJsonString())));

        RunToWatch run;
        using (var g = Online(_server.Address))
        {
            g.Frames(40);
            g.Gm.LeaderboardManager!.services!.ShowLeaderboardUI();
            var board = g.Scene.FindComponent<LeaderboardPopup>()!;
            Assert.True(Pump(g, () => board.OnlineStatus == LeaderboardPopup.OnlineState.Shown));
            g.Frames(40);
            Assert.True(board.topRows[0].watch!.ActiveSelf);

            // The refused entry goes first, while no run has been handed over, so the null check
            // means something.
            g.Click("WatchTop1");
            Assert.True(Pump(g, () => g.Gm.UiManagerScript!.ToastMessage != null));
            Assert.Contains("cannot be played here", g.Gm.UiManagerScript!.ToastMessage);
            Assert.Contains("0.0.1+elsewhere", g.Gm.UiManagerScript!.ToastMessage);
            Assert.Null(g.app.WatchDesk!.Run);

            g.Click("WatchTop0");
            Assert.True(Pump(g, () => g.app.WatchDesk!.Run != null));
            run = g.app.WatchDesk!.Run!;
            Assert.Equal("Ann", run.Player);
            Assert.Equal(score + 1000, run.Score);
        }

        // The downloading game is disposed by now; only the run taken from it is needed for
        // watching.
        using var signals = QuitSignals.Listen();
        var watched = ReplayPlayer.Watch(run.Replay, new ReplayPlayer.Labels(run.Player, run.Score), new HeadlessBackend(), signals, TextWriter.Null);
        Assert.True(watched.Ended);
        Assert.Equal("Ann's run", watched.Subtitle);
        Assert.Equal(GameState(check.stdout), GameState(watched.EndState!));
    }
}
