namespace Twofold.Server.Analytics;

/// <summary>One event as stored: who (a random install id), which run and which event of it, what, and when.</summary>
public sealed record StoredEvent(string InstallId, string SessionId, long Seq, string Name, long? Score, long? Point, long? PlayTime, long? ClientTime, long ServerTime);

/// <summary>What a dashboard range holds, counted by the database.</summary>
public sealed record DayCount(long Day, string Key, long Count);
public sealed record BigPointRow(long Point, long Events, long Installs, IReadOnlyList<long> FirstPlayTimes);
public sealed record CheckedSubmission(long Day, string Status, long? CheckMs);

/// <summary>Where the analytics events live; the same database as the leaderboard.</summary>
public interface IEventStore
{
    Task MigrateAsync(CancellationToken _ct);
    /// <summary>Stores the new ones; an event already stored (same install, session and sequence) is left alone. Returns how many were new.</summary>
    Task<int> AddAsync(IReadOnlyList<StoredEvent> _events, CancellationToken _ct);
    /// <summary>Events per UTC day (days since 1970) and name, between two instants in milliseconds.</summary>
    Task<IReadOnlyList<DayCount>> CountsAsync(long _from, long _to, CancellationToken _ct);
    /// <summary>Installs seen each day, and those seen first that day.</summary>
    Task<IReadOnlyList<DayCount>> InstallsAsync(long _from, long _to, CancellationToken _ct);
    Task<IReadOnlyList<long>> ScoresAsync(long _from, long _to, CancellationToken _ct);
    Task<IReadOnlyList<BigPointRow>> BigPointsAsync(long _from, long _to, CancellationToken _ct);
    Task<IReadOnlyList<CheckedSubmission>> SubmissionsAsync(long _from, long _to, CancellationToken _ct);
    /// <summary>Every event of one session in sequence order, for tests and support.</summary>
    Task<IReadOnlyList<StoredEvent>> SessionAsync(string _installId, string _sessionId, CancellationToken _ct);
}
