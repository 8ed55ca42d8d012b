using System.Globalization;
using System.Text.Json;

namespace Twofold.Server.Checker;

/// <summary>The game's verify report, read, and the verdict it gives on a claimed score.</summary>
public static class VerifyReport
{
    /// <summary>
    /// The claim must equal the best score the replay reached. That best from a game on a fresh board ranks;
    /// from a restored board it is true but not ranked. A replay of another build proves nothing either way.
    /// </summary>
    /// <param name="_daily">
    /// A daily board's replay is the run up to the end of the day's game, which may follow better games of the same
    /// run: the claim is that last game's score, and that game started on a fresh board as every daily game does.
    /// </param>
    public static CheckDecision Decide(long _claimed, string _replayBuild, string _reportJson, bool _daily = false)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(_reportJson, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException)
        {
            return CheckDecision.Unverifiable("the game's report could not be read");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return CheckDecision.Unverifiable("the game's report could not be read");
            if (root.TryGetProperty("build", out var build) && build.ValueKind == JsonValueKind.String && build.GetString() != _replayBuild)
                return CheckDecision.Unverifiable($"the replay is from build {_replayBuild}; the checker played build {build.GetString()}");
            if (!root.TryGetProperty("bestScore", out var bestElement) || !bestElement.TryGetInt64(out var best)
                || !root.TryGetProperty("games", out var games) || games.ValueKind != JsonValueKind.Array)
                return CheckDecision.Unverifiable("the game's report has no best score or games");
            if (_daily) return DecideDaily(_claimed, games);
            if (best != _claimed)
                return CheckDecision.Rejected(string.Create(CultureInfo.InvariantCulture, $"the replay reaches {best}, not the claimed {_claimed}"));
            var reached = false;
            foreach (var g in games.EnumerateArray())
            {
                if (g.ValueKind != JsonValueKind.Object || !g.TryGetProperty("score", out var s) || !s.TryGetInt64(out var score) || score != best) continue;
                reached = true;
                var restored = g.TryGetProperty("restoredBoard", out var r) && r.ValueKind == JsonValueKind.True;
                if (!restored) return new CheckDecision(Storage.SubmissionStatus.verified, null, true);
            }
            return reached
                ? new CheckDecision(Storage.SubmissionStatus.verified, "the best game went on from a restored board, so it is not ranked", false)
                : CheckDecision.Rejected("no game in the replay reaches its own best score");
        }
    }

    static CheckDecision DecideDaily(long _claimed, JsonElement _games)
    {
        var last = _games.GetArrayLength() == 0 ? default : _games[_games.GetArrayLength() - 1];
        if (last.ValueKind != JsonValueKind.Object || !last.TryGetProperty("score", out var s) || !s.TryGetInt64(out var score))
            return CheckDecision.Rejected("the replay holds no game");
        if (score != _claimed)
            return CheckDecision.Rejected(string.Create(CultureInfo.InvariantCulture, $"the replay's last game reaches {score}, not the claimed {_claimed}"));
        if (last.TryGetProperty("restoredBoard", out var r) && r.ValueKind == JsonValueKind.True)
            return CheckDecision.Rejected("a daily game never goes on from a saved board");
        return new CheckDecision(Storage.SubmissionStatus.verified, null, true);
    }

    /// <summary>The refusal the game prints with exit code 2: a JSON error on stdout or a line on stderr.</summary>
    public static CheckDecision Refused(string _stdout, string _stderr)
    {
        var reason = _stderr.Trim();
        try
        {
            using var doc = JsonDocument.Parse(_stdout);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String)
                reason = e.GetString()!;
        }
        catch (JsonException)
        {
        }
        if (reason.Length == 0) reason = "the game refused the replay";
        if (reason.Length > 300) reason = reason[..300];
        // Another build or a newer format is not the player's doing; a damaged file is.
        return reason.Contains("version", StringComparison.OrdinalIgnoreCase) || reason.Contains("build", StringComparison.OrdinalIgnoreCase)
            ? CheckDecision.Unverifiable("the game refused the replay: " + reason)
            : CheckDecision.Rejected("the game refused the replay: " + reason);
    }
}
