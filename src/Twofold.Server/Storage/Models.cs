namespace Twofold.Server.Storage;

// Rows as the database gives them: times are Unix milliseconds, flags 0 or 1, so both stores read alike.

public sealed class PlayerRow
{
    public string Id { get; set; } = "";
    public string InstallId { get; set; } = "";
    public string SecretHash { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public long Hidden { get; set; }
    public long CreatedAt { get; set; }
}

public sealed class SubmissionRow
{
    public string Id { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public string Board { get; set; } = "";
    public long Score { get; set; }
    public string IdempotencyKey { get; set; } = "";
    public string Status { get; set; } = "";
    public string? Reason { get; set; }
    public long SubmittedAt { get; set; }
    public long? CheckedAt { get; set; }
    public long? CheckMs { get; set; }
    public long? CleanStart { get; set; }
    public long ImprovedDay { get; set; }
    public long ImprovedWeek { get; set; }
    public long ImprovedAll { get; set; }
}

public sealed class BoardEntry
{
    public long Rank { get; set; }
    public string PlayerId { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public long Score { get; set; }
    public string SubmissionId { get; set; } = "";
    public long SubmittedAt { get; set; }
}

/// <summary>A player's best run on one board in one window (a day, a week or all time).</summary>
public sealed class PlayerBest
{
    public string Board { get; set; } = "";
    public string WindowKey { get; set; } = "";
    public long Score { get; set; }
    public string SubmissionId { get; set; } = "";
    public long SubmittedAt { get; set; }
}

/// <summary>A new submission as the API hands it to the store.</summary>
public sealed record NewSubmission(string Id, string PlayerId, string Board, long Score, string IdempotencyKey, byte[] Replay, DateTimeOffset SubmittedAt);

public enum SubmitOutcome { Created, Repeated, KeyReused, DailyTaken }

public sealed record SubmitResult(SubmitOutcome Outcome, SubmissionRow Submission);

public sealed record BoardPage(long Total, IReadOnlyList<BoardEntry> Entries);

public sealed record AroundPage(long? Rank, long? Score, IReadOnlyList<BoardEntry> Entries);

/// <summary>A submission the checker has taken, with the replay it must play.</summary>
public sealed class ClaimedSubmission
{
    public string Id { get; set; } = "";
    public string Board { get; set; } = "";
    public long Score { get; set; }
    public byte[] Replay { get; set; } = Array.Empty<byte>();
}

/// <summary>The checker's verdict on one submission.</summary>
public sealed record CheckVerdict(string Status, string? Reason, bool? CleanStart, long CheckMs);

public enum RenameOutcome { Renamed, Taken, NoPlayer }

/// <summary>Everything stored about one player, for the export.</summary>
public sealed record PlayerExport(PlayerRow Player, IReadOnlyList<SubmissionRow> Submissions, IReadOnlyList<PlayerBest> Bests, long ActiveTokens);

public static class SubmissionStatus
{
    public const string pending = "pending";
    public const string verified = "verified";
    public const string rejected = "rejected";
    public const string unverifiable = "unverifiable";
}
