/*
 * Starts the service with its real checker, posts replays over HTTP and polls each submission
 * until it has a verdict. One test has the real build record a replay and claims scores from it;
 * the other two point the checker at shell scripts that play the game's part, so that a damaged
 * replay, a hang or a build without the verifier can be produced at will. The scripts, the
 * recorded replay and the game's data lie in one scratch folder per test instance, which Dispose
 * deletes. The attribute asks the build for its help text first, and skips the real-build test
 * when that does not name the verifier.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Twofold.Server.Checker;

namespace Twofold.Server.Tests;

/// <summary>A test that needs the game's build with its replay verifier; skipped, with the reason, without one.</summary>
public sealed class VerifyingGameFactAttribute : FactAttribute
{
    /// <summary>
    /// Asked once per process, on first use, because every question starts a child process and the
    /// attribute can be constructed more than once. Null means that nothing is missing.
    /// </summary>
    static readonly Lazy<string?> _missing = new(Missing);

    public VerifyingGameFactAttribute()
    {
        // A Skip text makes xunit skip the test and show it as the reason; left null, the test
        // runs.
        if (_missing.Value is { } why) Skip = why;
    }

    static string? Missing()
    {
        var game = GameBuild.Locate(null);
        if (game == null) return "the game's build (src/Twofold.Desktop/bin/*/net10.0/Twofold.dll) was not found";
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(game);
        psi.ArgumentList.Add("--help");
        using var p = Process.Start(psi)!;
        // Standard output is read in the background while standard error is drained here. Read
        // strictly one after the other, the child could block on a full pipe that nobody empties.
        var help = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); return "the game's build did not answer --help"; }
        return help.Result.Contains("--verify", StringComparison.Ordinal) ? null : "the game's build has no --verify report yet";
    }
}

/// <summary>The checker with the real game: a recorded run verifies, a raised claim or another build does not.</summary>
public sealed class CheckerGameTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so no two tests share this folder.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("twofold-checker-test-").FullName;

    public void Dispose()
    {
        // A file still held open makes the delete throw. The leftovers then stay in the temp
        // folder instead of failing a test that has passed.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [VerifyingGameFact]
    public async Task A_recorded_run_is_verified_a_raised_claim_rejected_and_a_replay_of_another_build_unverifiable()
    {
        var game = GameBuild.Locate(null)!;
        var replay = JsonNode.Parse(File.ReadAllText(Record(game)))!.AsObject();
        // The honest claim is taken from the replay itself: the highest score among its games, or
        // 0 when it lists none.
        var best = replay["games"]!.AsArray().Select(_g => _g!["score"]!.GetValue<long>()).DefaultIfEmpty(0).Max();

        // The checker gets the same build that recorded the replay, since a replay naming another
        // build is not judged, as the last case below shows.
        using var f = new ServerFactory("sqlite", new Dictionary<string, string?> { ["Twofold:Checker:GamePath"] = game }, _realChecker: true);
        var api = new Api(f.CreateClient());
        var me = await api.SignIn();
        var board = Api.NewBoard();

        // Posts a replay with a claim, expects 202, then waits for the verdict. A new GUID goes
        // with each post, so that repeated posts of the same replay do not share a key.
        async Task<JsonElement> Check(long _claim, JsonObject _replay)
        {
            var r = await api.PostRaw(me, board, _claim, ServerFactory.Gzip64(_replay.ToJsonString()), Guid.NewGuid().ToString("N"));
            var posted = await Api.Json(r, HttpStatusCode.Accepted);
            return await api.Checked(posted.GetProperty("submissionId").GetString()!, _polls: 4800);
        }

        var honest = await Check(best, replay);
        Assert.True(honest.GetProperty("status").GetString() == "verified", honest.GetRawText());
        Assert.True(honest.GetProperty("cleanStart").GetBoolean());
        Assert.Contains(me.PlayerId, Api.Players(await api.Board(board)));

        // One point too many with the replay unchanged, so only the claim can be the cause of the
        // rejection.
        var raised = await Check(best + 1, replay);
        Assert.Equal("rejected", raised.GetProperty("status").GetString());

        // A deep copy, so the recorded replay stays as it was. Only gameVersion differs and the
        // claim is the honest one, which leaves the version as the sole reason for the verdict.
        var other = replay.DeepClone().AsObject();
        other["gameVersion"] = "0.0.0-elsewhere";
        var foreign = await Check(best, other);
        Assert.Equal("unverifiable", foreign.GetProperty("status").GetString());
    }

    [UnixFact]
    public async Task The_checker_runs_the_game_with_an_argument_list_reads_its_report_and_stops_it_past_the_time_cap()
    {
        // Tells the platform analyzer that StandIn, marked as unsupported on Windows, is not
        // reached there.
        if (OperatingSystem.IsWindows()) return;
        // A stand-in executable that answers as the game does: its build, then a report, a refusal or a hang.
        var fake = StandIn("fake-game", """
            #!/bin/sh
            if [ "$1" = "--version" ]; then echo "twofold 9.9.9"; exit 0; fi
            if [ "$1" = "--help" ]; then echo "  --replay FILE --verify -   check a replay"; exit 0; fi
            if [ "$1" != "--replay" ] || [ "$3" != "--verify" ] || [ "$4" != "-" ]; then echo "bad arguments: $*" >&2; exit 3; fi
            if grep -q slow "$2"; then exec sleep 30; fi
            if grep -q damaged "$2"; then echo '{"error":"it is damaged (no frames)"}'; exit 2; fi
            echo '{"build":"9.9.9","seed":1,"games":[{"start":0,"end":10,"score":77,"ending":"lost","restoredBoard":false,"itemsAtStart":{"bomb":0,"magic":0}}],"bestScore":77,"stateHash":"x"}'
            """);
        // The cap of one second is far below the script's 30 second sleep, so the slow case ends
        // soon; the other cases have to answer within it as well.
        using var f = new ServerFactory("sqlite", new Dictionary<string, string?>
        {
            ["Twofold:Checker:GamePath"] = fake,
            ["Twofold:Checker:Timeout"] = "00:00:01",
        }, _realChecker: true);
        var api = new Api(f.CreateClient());
        var me = await api.SignIn();
        var board = Api.NewBoard();

        // The note is there for the script's grep to find. _build becomes the replay's gameVersion
        // and by default equals the 9.9.9 that the script gives for --version.
        async Task<JsonElement> Check(long _claim, string _note, string _build = "9.9.9")
        {
            var replay = JsonSerializer.Serialize(new { gameVersion = _build, frames = 10, note = _note });
            var posted = await Api.Json(await api.PostRaw(me, board, _claim, ServerFactory.Gzip64(replay), Guid.NewGuid().ToString("N")), HttpStatusCode.Accepted);
            return await api.Checked(posted.GetProperty("submissionId").GetString()!, _polls: 1200);
        }

        var ok = await Check(77, "fine");
        Assert.True(ok.GetProperty("status").GetString() == "verified", ok.GetRawText());
        Assert.True(ok.GetProperty("checkMs").GetInt64() >= 0);
        // 78 is one above the script's 77. The damaged replay on the next line claims the right 77
        // and is rejected for the refusal alone.
        Assert.Equal("rejected", (await Check(78, "fine")).GetProperty("status").GetString());
        Assert.Equal("rejected", (await Check(77, "damaged")).GetProperty("status").GetString());
        Assert.Equal("unverifiable", (await Check(77, "fine", "1.0.0")).GetProperty("status").GetString());
        var slow = await Check(77, "slow");
        Assert.Equal("unverifiable", slow.GetProperty("status").GetString());
        Assert.Contains("longer than", slow.GetProperty("reason").GetString(), StringComparison.Ordinal);
        // Five posts were made and only the first was verified. Had the rejected 78 counted, it
        // would show here.
        Assert.Equal(new long[] { 77 }, Api.Scores(await api.Board(board)));
    }

    [UnixFact]
    public async Task A_game_build_without_the_verifier_leaves_scores_unverifiable_never_rejected()
    {
        if (OperatingSystem.IsWindows()) return;
        // This script gives the same version, but its help does not name --verify. It exits with 2
        // on the option, the code the other script uses for a damaged replay, so the exit code
        // alone cannot tell the two cases apart.
        var old = StandIn("old-game", """
            #!/bin/sh
            if [ "$1" = "--version" ]; then echo "twofold 9.9.9"; exit 0; fi
            if [ "$1" = "--help" ]; then echo "  --replay FILE   play a replay"; exit 0; fi
            echo "twofold: unknown option $3" >&2; exit 2
            """);
        using var f = new ServerFactory("sqlite", new Dictionary<string, string?> { ["Twofold:Checker:GamePath"] = old }, _realChecker: true);
        var api = new Api(f.CreateClient());
        var me = await api.SignIn();
        // The version matches the script's, so the missing verifier is all that stands in the way
        // of a verdict.
        var replay = ServerFactory.Gzip64(JsonSerializer.Serialize(new { gameVersion = "9.9.9", frames = 10 }));
        var posted = await Api.Json(await api.PostRaw(me, Api.NewBoard(), 5, replay, "key-old-build"), HttpStatusCode.Accepted);
        var s = await api.Checked(posted.GetProperty("submissionId").GetString()!, _polls: 1200);
        Assert.Equal("unverifiable", s.GetProperty("status").GetString());
    }

    /// <summary>An executable shell script in the scratch folder, standing in for the game.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    string StandIn(string _name, string _script)
    {
        var path = Path.Combine(_root, _name);
        // Source checked out with Windows line endings would carry them into the script, and a
        // carriage return after /bin/sh would name an interpreter that does not exist.
        File.WriteAllText(path, _script.Replace("\r", "", StringComparison.Ordinal));
        // A file written as text has no execute bit, and without it the script cannot be started
        // as a program.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>A short scripted game recorded by the game itself.</summary>
    string Record(string _game)
    {
        var script = Path.Combine(_root, "play.txt");
        // Two plain presses, at 40 and 110, then one that moves from 540 to 500 before its release
        // at 184, all well within the 300 frames of the run.
        File.WriteAllText(script, "40 press 540 300\n42 release 540 300\n110 press 540 300\n112 release 540 300\n180 press 540 300\n182 move 500 300\n184 release 500 300\n");
        var data = Path.Combine(_root, "data");
        var (code, _, stderr) = GameRun.Run(_game, "--headless", "--frames", "300", "--seed", "7", "--ads", "off", "--data-dir", data, "--script", script);
        Assert.True(code == 0, stderr);
        // Single throws unless the run left exactly one replay, so a run that recorded nothing
        // fails here.
        return Directory.GetFiles(Path.Combine(data, "replays"), "run-*.json").Single();
    }
}
