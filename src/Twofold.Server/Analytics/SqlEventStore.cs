/*
 * Stores analytics events in one table and reads them back as daily counts, sorted lists and
 * grouped rows. Each method opens its own connection through the dialect, and AddAsync also takes
 * a write turn first. MigrateAsync has to run before the event queries, because it creates the
 * table they use. Ranges are in milliseconds and half open: the start is included, the end is not.
 * SubmissionsAsync reads the submissions table, which MigrateAsync does not create.
 */
using Dapper;
using Twofold.Server.Storage;

namespace Twofold.Server.Analytics;

/// <summary>The events table on SQLite or PostgreSQL: the dialect says which.</summary>
public sealed class SqlEventStore : IEventStore
{
    /// <summary>
    /// Dividing a millisecond timestamp by this with integer division gives the UTC day number:
    /// 172_800_005 / 86_400_000 is 2. The queries insert it as a literal, so SQL and C# cut days at
    /// the same instants.
    /// </summary>
    public const long dayMs = 86_400_000;
    readonly SqlDialect _dialect;

    public SqlEventStore(SqlDialect _dialect) { this._dialect = _dialect; }

    public async Task MigrateAsync(CancellationToken _ct)
    {
        var i = _dialect.IntegerType;
        await using var c = await _dialect.OpenAsync(_ct).ConfigureAwait(false);
        // A table of its own beside the leaderboard's: created when missing, never changed in place.
        await c.ExecuteAsync($"""
            CREATE TABLE IF NOT EXISTS analytics_events (
                install_id TEXT NOT NULL,
                session_id TEXT NOT NULL,
                seq {i} NOT NULL,
                name TEXT NOT NULL,
                score {i},
                point {i},
                play_time {i},
                client_time {i},
                server_time {i} NOT NULL,
                PRIMARY KEY (install_id, session_id, seq))
            """).ConfigureAwait(false);
        // The time comes first because the range queries filter on server_time; the primary key
        // starts with the install and cannot serve them.
        await c.ExecuteAsync("CREATE INDEX IF NOT EXISTS analytics_events_time ON analytics_events (server_time, name)").ConfigureAwait(false);
    }

    public async Task<int> AddAsync(IReadOnlyList<StoredEvent> _events, CancellationToken _ct)
    {
        if (_events.Count == 0) return 0;
        // Taken before the connection is opened and released last, since using variables are
        // disposed in reverse order: transaction, connection, turn. Moving it down would let
        // writers hold open connections while they wait.
        using var turn = await _dialect.WriteTurnAsync().ConfigureAwait(false);
        await using var c = await _dialect.OpenAsync(_ct).ConfigureAwait(false);
        await using var tx = await c.BeginTransactionAsync(_ct).ConfigureAwait(false);
        // Each insert reports 1 row when stored and 0 when the key already exists, so the sum
        // counts new events. A batch of three with one already stored gives 2, and sending the
        // same batch again gives 0.
        var added = 0;
        foreach (var e in _events)
            added += await c.ExecuteAsync(new CommandDefinition("""
                INSERT INTO analytics_events (install_id, session_id, seq, name, score, point, play_time, client_time, server_time)
                VALUES (@InstallId, @SessionId, @Seq, @Name, @Score, @Point, @PlayTime, @ClientTime, @ServerTime)
                ON CONFLICT (install_id, session_id, seq) DO NOTHING
                """, e, tx, cancellationToken: _ct)).ConfigureAwait(false);
        // If an insert throws or is cancelled, this line is not reached and disposing the
        // transaction rolls the whole batch back, so the caller can send it again.
        await tx.CommitAsync(_ct).ConfigureAwait(false);
        return added;
    }

    public async Task<IReadOnlyList<DayCount>> CountsAsync(long _from, long _to, CancellationToken _ct)
    {
        await using var c = await _dialect.OpenAsync(_ct).ConfigureAwait(false);
        // Dapper fills tuples by column position, not by name, so the order of the SELECT list
        // must stay that of the tuple.
        var rows = await c.QueryAsync<(long day, string key, long count)>(new CommandDefinition(
            $"SELECT server_time / {dayMs} AS day, name AS key, COUNT(*) AS count FROM analytics_events WHERE server_time >= @from AND server_time < @to GROUP BY server_time / {dayMs}, name ORDER BY day, key",
            new { from = _from, to = _to }, cancellationToken: _ct)).ConfigureAwait(false);
        return rows.Select(_r => new DayCount(_r.day, _r.key, _r.count)).ToList();
    }

    public async Task<IReadOnlyList<DayCount>> InstallsAsync(long _from, long _to, CancellationToken _ct)
    {
        await using var c = await _dialect.OpenAsync(_ct).ConfigureAwait(false);
        // An install with fifty events on one day counts once for that day, and once more on each
        // other day it was active. Adding up the days therefore does not give the number of
        // installs.
        var active = await c.QueryAsync<(long day, long count)>(new CommandDefinition(
            $"SELECT server_time / {dayMs} AS day, COUNT(DISTINCT install_id) AS count FROM analytics_events WHERE server_time >= @from AND server_time < @to GROUP BY server_time / {dayMs} ORDER BY day",
            new { from = _from, to = _to }, cancellationToken: _ct)).ConfigureAwait(false);
        // The inner query looks at the whole table, not the range: otherwise an old install would
        // count as new on its first day inside the range. The bounds are whole days, the end
        // rounded up: an end at day 2.5 gives toDay 3 and includes day 2, while an end exactly at
        // day 2 excludes it.
        var first = await c.QueryAsync<(long day, long count)>(new CommandDefinition($"""
            SELECT f.day AS day, COUNT(*) AS count FROM (SELECT install_id, MIN(server_time) / {dayMs} AS day FROM analytics_events GROUP BY install_id) f
            WHERE f.day >= @fromDay AND f.day < @toDay GROUP BY f.day ORDER BY f.day
            """, new { fromDay = _from / dayMs, toDay = (_to + dayMs - 1) / dayMs }, cancellationToken: _ct)).ConfigureAwait(false);
        // Both series share one list and are told apart by the key. A day without rows is absent
        // rather than zero, so a reader must fill the gaps.
        return active.Select(_r => new DayCount(_r.day, "active", _r.count)).Concat(first.Select(_r => new DayCount(_r.day, "new", _r.count))).ToList();
    }

    public async Task<IReadOnlyList<long>> ScoresAsync(long _from, long _to, CancellationToken _ct) =>
        await ListAsync<long>(
            "SELECT score FROM analytics_events WHERE name = 'EndGame' AND score IS NOT NULL AND server_time >= @from AND server_time < @to ORDER BY score",
            new { from = _from, to = _to }, _ct).ConfigureAwait(false);

    public async Task<IReadOnlyList<BigPointRow>> BigPointsAsync(long _from, long _to, CancellationToken _ct)
    {
        await using var c = await _dialect.OpenAsync(_ct).ConfigureAwait(false);
        // Per install and value: the first game in which the value appeared, as its play count then says.
        var rows = await c.QueryAsync<(long point, long events, long first)>(new CommandDefinition("""
            SELECT point, COUNT(*) AS events, MIN(play_time) AS first FROM analytics_events
            WHERE name = 'CreateBigPoint' AND point IS NOT NULL AND play_time IS NOT NULL AND server_time >= @from AND server_time < @to
            GROUP BY point, install_id ORDER BY point, first
            """, new { from = _from, to = _to }, cancellationToken: _ct)).ConfigureAwait(false);
        // The query returns one row per value and install, so the row count of a group is its
        // number of installs. If one install made 64 three times, first in game 2, and another
        // once in game 5, the result is 4 events, 2 installs and first play times 2 and 5.
        return rows.GroupBy(_r => _r.point)
            .Select(_g => new BigPointRow(_g.Key, _g.Sum(_r => _r.events), _g.Count(), _g.Select(_r => _r.first).OrderBy(_v => _v).ToList()))
            .ToList();
    }

    public async Task<IReadOnlyList<CheckedSubmission>> SubmissionsAsync(long _from, long _to, CancellationToken _ct)
    {
        await using var c = await _dialect.OpenAsync(_ct).ConfigureAwait(false);
        // One row per submission, not a count; CheckMs stays null where the table has no check
        // time.
        var rows = await c.QueryAsync<(long day, string status, long? checkMs)>(new CommandDefinition(
            $"SELECT submitted_at / {dayMs} AS day, status, check_ms AS checkMs FROM submissions WHERE submitted_at >= @from AND submitted_at < @to ORDER BY submitted_at",
            new { from = _from, to = _to }, cancellationToken: _ct)).ConfigureAwait(false);
        return rows.Select(_r => new CheckedSubmission(_r.day, _r.status, _r.checkMs)).ToList();
    }

    public async Task<IReadOnlyList<StoredEvent>> SessionAsync(string _installId, string _sessionId, CancellationToken _ct) =>
        await ListAsync<StoredEvent>(
            "SELECT install_id, session_id, seq, name, score, point, play_time, client_time, server_time FROM analytics_events WHERE install_id = @i AND session_id = @s ORDER BY seq",
            new { i = _installId, s = _sessionId }, _ct).ConfigureAwait(false);

    // One connection per read, closed before the rows are handed on.
    async Task<List<T>> ListAsync<T>(string _sql, object _args, CancellationToken _ct)
    {
        await using var c = await _dialect.OpenAsync(_ct).ConfigureAwait(false);
        // Dapper buffers the rows by default, so the list is complete before the connection is
        // disposed. An unbuffered query would be read after its connection had closed.
        return (await c.QueryAsync<T>(new CommandDefinition(_sql, _args, cancellationToken: _ct)).ConfigureAwait(false)).AsList();
    }
}
