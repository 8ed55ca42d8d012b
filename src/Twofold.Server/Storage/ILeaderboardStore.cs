namespace Twofold.Server.Storage;

/// <summary>
/// Everything the service keeps: players, their tokens, submissions with replays, and each player's
/// best verified run per board and window. Implemented over SQLite and over PostgreSQL.
/// </summary>
public interface ILeaderboardStore
{
    /// <summary>Creates the schema, or brings an older one up to date.</summary>
    Task MigrateAsync(CancellationToken _ct = default);
    Task<bool> PingAsync(CancellationToken _ct = default);

    Task<PlayerRow?> FindPlayerByInstallAsync(string _installId);
    /// <summary>False when the install id or the display name is already taken.</summary>
    Task<bool> TryCreatePlayerAsync(PlayerRow _player);
    Task AddTokenAsync(string _tokenHash, string _playerId, DateTimeOffset _now, DateTimeOffset _expiresAt);
    Task<PlayerRow?> FindPlayerByTokenAsync(string _tokenHash, DateTimeOffset _now);
    Task<RenameOutcome> RenameAsync(string _playerId, string _displayName);
    Task<PlayerExport?> ExportAsync(string _playerId);
    Task DeletePlayerAsync(string _playerId);
    /// <summary>Hides or shows a player on the boards; false when there is no such player.</summary>
    Task<bool> SetHiddenAsync(string _playerId, bool _hidden);

    /// <summary>Stores a submission once per player and idempotency key, with whether it improves each window.</summary>
    Task<SubmitResult> SubmitAsync(NewSubmission _submission);
    Task<SubmissionRow?> GetSubmissionAsync(string _id);
    /// <summary>The replay bytes of a verified submission; null for any other.</summary>
    Task<byte[]?> GetVerifiedReplayAsync(string _id);

    Task<BoardPage> TopAsync(string _board, string _windowKey, int _limit, int _offset);
    Task<AroundPage> AroundAsync(string _board, string _windowKey, string _playerId, int _count);

    /// <summary>Takes up to this many pending submissions that no live checker holds, until the lease ends.</summary>
    Task<IReadOnlyList<ClaimedSubmission>> ClaimAsync(int _count, string _owner, DateTimeOffset _now, DateTimeOffset _leaseUntil);
    /// <summary>Records the verdict; a verified clean run becomes the player's best where it beats it.</summary>
    Task CompleteAsync(string _submissionId, CheckVerdict _verdict, DateTimeOffset _checkedAt);
}
