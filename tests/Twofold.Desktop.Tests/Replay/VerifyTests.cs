/*
 * Runs the executable with --replay and --verify and checks its exit code, its JSON report and its
 * error output. The main test first records a real game through ReplayRun, then compares the
 * report with the recorded file game by game; the theory feeds in replays that must be refused.
 * Game is the one way these tests start the checker, and each test works in a temporary folder of
 * its own, made by the constructor and deleted by Dispose.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Twofold.Game;

namespace Twofold.Desktop.Tests.Replay;

/// <summary><c>--replay FILE --verify</c>: what a checker learns from a replay, and what it refuses.</summary>
public sealed class VerifyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory case, so no two of them share this
    /// folder.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "twofold-verify-" + Guid.NewGuid().ToString("N"));

    public VerifyTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static (int code, string stdout, string stderr) Game(IDictionary<string, string>? _environment, params string[] _args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Twofold.dll"));
        foreach (var a in _args) psi.ArgumentList.Add(a);
        // The entries are laid over the inherited environment, so variables not named here keep
        // their values; null changes nothing.
        if (_environment != null) foreach (var (k, v) in _environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // One pipe is read in the background while the other is read here. Reading them one after
        // the other could stall the child on the pipe nobody is emptying.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        return (p.ExitCode, stdout, stderr.Result);
    }

    [Fact]
    public void TheBestGameOfARecordedRun_IsReportedFieldByField_FromItsRestoredBoardOn()
    {
        // A saved board near the end line with items in hand: the shots lose it, a new game starts from a level.
        using var run = new ReplayRun(ReplayRun.ShotScript(60, 70, 80), ReplayRun.StackedBoard(150), _bombs: 2, _magic: 1);
        // The last of the 60 shots is pressed at 70 + 59 * 80 = 4790, so 5000 frames cover them
        // all. Finish must return before the replay is looked up, as it also asserts that the game
        // exited with 0.
        ReplayRun.Finish(run.Start(5000, 11));
        var best = ReplayRecorder.BestPath(run.dataDir);
        var recorded = JsonNode.Parse(File.ReadAllText(best))!;
        var recordedGames = recorded["games"]!.AsArray();
        // With two games or more, the loop below meets both a restored board and a game that began
        // without one.
        Assert.True(recordedGames.Count >= 2, "the run never lost its restored board");

        // The checker's environment: a home with no data folder, which must stay that way.
        var home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data") };
        var (code, stdout, stderr) = Game(env, "--replay", best, "--verify", "-");

        Assert.True(code == 0, stderr);
        // Checked right after the run that was given this home: verifying may not create even an
        // empty folder in it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
        var report = JsonDocument.Parse(stdout).RootElement;
        // The names are compared as a sequence, so a field that is added, missing or moved fails
        // here.
        Assert.Equal(["build", "seed", "games", "bestScore", "stateHash"], report.EnumerateObject().Select(_p => _p.Name));
        Assert.Equal(recorded["gameVersion"]!.GetValue<string>(), report.GetProperty("build").GetString());
        // The seed is reported as a JSON string; GetString would throw on a number.
        Assert.Equal("11", report.GetProperty("seed").GetString());
        var games = report.GetProperty("games").EnumerateArray().ToList();
        Assert.Equal(recordedGames.Count, games.Count);
        for (var i = 0; i < games.Count; i++)
        {
            var g = games[i];
            Assert.Equal(["start", "end", "score", "ending", "restoredBoard", "itemsAtStart", "daily"], g.EnumerateObject().Select(_p => _p.Name));
            Assert.Equal(JsonValueKind.Null, g.GetProperty("daily").ValueKind);
            Assert.Equal(recordedGames[i]!["start"]!.GetValue<int>(), g.GetProperty("start").GetInt32());
            Assert.Equal(recordedGames[i]!["end"]!.GetValue<int>(), g.GetProperty("end").GetInt32());
            Assert.Equal(recordedGames[i]!["score"]!.GetValue<long>(), g.GetProperty("score").GetInt64());
            // The shots ran the earlier games into the end line; the best one ended so too, or was still played when the run ended.
            Assert.Contains(g.GetProperty("ending").GetString(), i < games.Count - 1 ? ["lost"] : new[] { "lost", "running" });
            // Just the first game continues the saved board; those after it start anew.
            Assert.Equal(i == 0, g.GetProperty("restoredBoard").GetBoolean());
            var items = g.GetProperty("itemsAtStart");
            Assert.Equal(["bomb", "magic"], items.EnumerateObject().Select(_p => _p.Name));
            // The first game's items are known from the counts put into prefs.json, 2 and 1. For
            // later games only the field names are checked, since their counts depend on play.
            if (i == 0)
            {
                Assert.Equal(2, items.GetProperty("bomb").GetInt32());
                Assert.Equal(1, items.GetProperty("magic").GetInt32());
            }
        }
        Assert.Equal(games.Max(_g => _g.GetProperty("score").GetInt64()), report.GetProperty("bestScore").GetInt64());
        // The hash is checked for its form only; its repeatability is tested by the second
        // verification below.
        Assert.Matches("^[0-9a-f]{64}$", report.GetProperty("stateHash").GetString());

        // The same replay proves the same thing again, to a file as to the output.
        var file = Path.Combine(_root, "report.json");
        Assert.Equal(0, Game(null, "--replay", best, "--verify", file).code);
        // Equal text also shows that the report holds nothing that varies between runs or with the
        // place it is written to.
        Assert.Equal(stdout, File.ReadAllText(file));
    }

    [Theory]
    [InlineData("other build")]
    [InlineData("damaged")]
    public void ARefusedReplay_ExitsWith2_AndSaysWhyInTheReportAndOnOneLine(string _case)
    {
        var path = Path.Combine(_root, "replay.json");
        if (_case == "damaged") File.WriteAllText(path, "{\"format\":\"twofold-replay\",");
        else
        {
            // A replay that belongs to this build gets another version and no other change, so the
            // version is what must cause the refusal.
            var json = JsonNode.Parse(File.ReadAllText(InstructionSetTests.LongReplayForThisBuild(_root)))!;
            json["gameVersion"] = "0.0.1+another";
            File.WriteAllText(path, json.ToJsonString());
        }

        var (code, stdout, stderr) = Game(null, "--replay", path, "--verify", "-");

        Assert.Equal(2, code);
        var error = JsonDocument.Parse(stdout).RootElement.GetProperty("error").GetString()!;
        Assert.Contains(_case == "damaged" ? "damaged" : "recorded by Twofold 0.0.1+another", error, StringComparison.Ordinal);
        // The whole trimmed output is compared, so a second line or a stack trace would fail, and
        // the reason must be word for word the one in the report.
        Assert.Equal("twofold: cannot play the replay '" + path + "': " + error, stderr.Trim());
    }
}
