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
    /// <param name="_dailyDay">
    /// The day of a daily board. Its replay is the run up to the end of the day's first finished daily game, which
    /// may follow better games of the same run: the claim is that last game's score, and that game must be the
    /// daily game of this day, on a fresh board as every daily game is, with no finished daily game of the day before it.
    /// </param>
    public static CheckDecision Decide(long _claimed, string _replayBuild, string _reportJson, DateOnly? _dailyDay = null)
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
            if (_dailyDay is { } day) return DecideDaily(_claimed, games, day);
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

    static CheckDecision DecideDaily(long _claimed, JsonElement _games, DateOnly _day)
    {
        var count = _games.GetArrayLength();
        var last = count == 0 ? default : _games[count - 1];
        if (last.ValueKind != JsonValueKind.Object || !last.TryGetProperty("score", out var s) || !s.TryGetInt64(out var score))
            return CheckDecision.Rejected("the replay holds no game");
        // A build that does not tell daily games apart cannot confirm one; that is not the player's doing.
        if (!last.TryGetProperty("daily", out var lastDay))
            return CheckDecision.Unverifiable("the game's report does not say which games were daily games");
        var dayText = _day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (!IsDailyOf(last, dayText))
            return CheckDecision.Rejected(lastDay.ValueKind == JsonValueKind.String
                ? $"the replay's last game is the daily game of {lastDay.GetString()}, not of {dayText}"
                : $"the replay's last game is a normal game, not the daily game of {dayText}");
        if (!last.TryGetProperty("ending", out var ending) || ending.ValueKind != JsonValueKind.String || ending.GetString() != "lost")
            return CheckDecision.Rejected("the replay's daily game was not played to its end");
        for (var i = 0; i < count - 1; i++)
        {
            var g = _games[i];
            if (IsDailyOf(g, dayText) && g.TryGetProperty("ending", out var e) && e.ValueKind == JsonValueKind.String && e.GetString() == "lost")
                return CheckDecision.Rejected($"an earlier daily game of {dayText} was finished in this replay, and only the first counts");
        }
        if (score != _claimed)
            return CheckDecision.Rejected(string.Create(CultureInfo.InvariantCulture, $"the replay's last game reaches {score}, not the claimed {_claimed}"));
        if (last.TryGetProperty("restoredBoard", out var r) && r.ValueKind == JsonValueKind.True)
            return CheckDecision.Rejected("a daily game never goes on from a saved board");
        return new CheckDecision(Storage.SubmissionStatus.verified, null, true);
    }

    static bool IsDailyOf(JsonElement _game, string _dayText) =>
        _game.ValueKind == JsonValueKind.Object && _game.TryGetProperty("daily", out var d) && d.ValueKind == JsonValueKind.String && d.GetString() == _dayText;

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
