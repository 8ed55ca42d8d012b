/*
 * Defines the request and response shapes of the API, and the mapping from stored rows to them.
 * Request fields are nullable, so a missing one arrives as null and the endpoint can answer it.
 * The static Of methods turn stored Unix milliseconds into UTC dates through Time.Utc.
 */
using Twofold.Server.Storage;

namespace Twofold.Server.Api;

// What goes over the wire, camelCase as JSON. Times are UTC and written with a "Z".

public sealed record DeviceSignIn(string? InstallId, string? Secret);
public sealed record SignedIn(string Token, DateTime ExpiresAt, string PlayerId, string DisplayName);
public sealed record RenameRequest(string? DisplayName);
public sealed record PlayerName(string PlayerId, string DisplayName);
/// <summary>
/// A nullable score keeps a missing score apart from a real 0.
/// </summary>
public sealed record ScorePost(long? Score, string? Replay);
public sealed record Improved(bool Day, bool Week, bool All);
public sealed record Submitted(string SubmissionId, string Status, Improved Improved);

public sealed record SubmissionView(string SubmissionId, string Board, string PlayerId, string DisplayName, long Score, string Status,
    string? Reason, DateTime SubmittedAt, DateTime? CheckedAt, long? CheckMs, bool? CleanStart)
{
    /// <summary>
    /// CleanStart is stored as a number: 1 becomes true, any other number false, and null stays
    /// null. CheckedAt likewise stays null when the row has none, rather than becoming 1970.
    /// </summary>
    public static SubmissionView Of(SubmissionRow _s) => new(_s.Id, _s.Board, _s.PlayerId, _s.DisplayName, _s.Score, _s.Status, _s.Reason,
        Time.Utc(_s.SubmittedAt), _s.CheckedAt is { } c ? Time.Utc(c) : null, _s.CheckMs, _s.CleanStart is { } f ? f == 1 : null);
}

public sealed record EntryView(long Rank, string PlayerId, string DisplayName, long Score, bool Verified, string SubmissionId, DateTime SubmittedAt)
{
    /// <summary>
    /// Verified is a constant true here, not read from the entry, so use this only for entries
    /// whose score has been verified.
    /// </summary>
    public static EntryView Of(BoardEntry _e) => new(_e.Rank, _e.PlayerId, _e.DisplayName, _e.Score, true, _e.SubmissionId, Time.Utc(_e.SubmittedAt));
}

public sealed record BoardView(string Board, string Window, long Total, IReadOnlyList<EntryView> Entries);
/// <summary>
/// Rank and Score are nullable, so clients must handle a board answer without them.
/// </summary>
public sealed record AroundView(string Board, string Window, long? Rank, long? Score, IReadOnlyList<EntryView> Entries);

public sealed record ExportedPlayer(string PlayerId, string InstallId, string DisplayName, bool Hidden, DateTime CreatedAt, string SecretStoredAs);
public sealed record ExportedBest(string Board, string Window, long Score, string SubmissionId, DateTime SubmittedAt);
/// <summary>The export leaves the replay bytes out (they are the player's own file); GET /v1/submissions/{id}/replay gives a verified one.</summary>
public sealed record ExportView(DateTime ExportedAt, ExportedPlayer Player, IReadOnlyList<SubmissionView> Submissions, IReadOnlyList<ExportedBest> Bests,
    long ActiveTokens, string Note);

public static class Time
{
    /// <summary>
    /// The result has DateTimeKind.Utc, which is what makes the JSON serializer write the "Z"; an
    /// unspecified kind would be written without it.
    /// </summary>
    public static DateTime Utc(long _unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(_unixMs).UtcDateTime;
}
