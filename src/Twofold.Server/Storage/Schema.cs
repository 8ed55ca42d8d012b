using System.Data.Common;
using Dapper;

namespace Twofold.Server.Storage;

/// <summary>
/// The schema as a list of steps; the database records how many it has run, and a start runs the rest.
/// A step once shipped never changes: a change is a new step at the end.
/// </summary>
static class Schema
{
    static string[][] Steps(SqlDialect _d)
    {
        var i = _d.IntegerType;
        return new[]
        {
            new[]
            {
                $"""
                CREATE TABLE players (
                    id TEXT PRIMARY KEY,
                    install_id TEXT NOT NULL UNIQUE,
                    secret_hash TEXT NOT NULL,
                    display_name TEXT NOT NULL,
                    display_key TEXT NOT NULL UNIQUE,
                    hidden {i} NOT NULL DEFAULT 0,
                    created_at {i} NOT NULL)
                """,
                $"CREATE TABLE tokens (token_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, expires_at {i} NOT NULL)",
                "CREATE INDEX tokens_player ON tokens (player_id)",
                $"""
                CREATE TABLE submissions (
                    id TEXT PRIMARY KEY,
                    player_id TEXT NOT NULL,
                    board TEXT NOT NULL,
                    score {i} NOT NULL,
                    idempotency_key TEXT NOT NULL,
                    replay {_d.BytesType} NOT NULL,
                    status TEXT NOT NULL,
                    reason TEXT,
                    submitted_at {i} NOT NULL,
                    checked_at {i},
                    check_ms {i},
                    clean_start {i},
                    improved_day {i} NOT NULL,
                    improved_week {i} NOT NULL,
                    improved_all {i} NOT NULL,
                    lease_owner TEXT,
                    lease_until {i},
                    UNIQUE (player_id, idempotency_key))
                """,
                "CREATE INDEX submissions_pending ON submissions (submitted_at) WHERE status = 'pending'",
                "CREATE INDEX submissions_player ON submissions (player_id, board, submitted_at)",
                // One row per player, board and window (all, a week, a day): the board reads never group.
                $"""
                CREATE TABLE bests (
                    board TEXT NOT NULL,
                    window_key TEXT NOT NULL,
                    player_id TEXT NOT NULL,
                    score {i} NOT NULL,
                    bucket {i} NOT NULL,
                    submitted_at {i} NOT NULL,
                    submission_id TEXT NOT NULL,
                    PRIMARY KEY (board, window_key, player_id))
                """,
                "CREATE INDEX bests_rank ON bests (board, window_key, score DESC, submitted_at, submission_id)",
                // A rank counts the rows ahead within one score bucket.
                "CREATE INDEX bests_bucket ON bests (board, window_key, bucket, score DESC, submitted_at, submission_id)",
                "CREATE INDEX bests_player ON bests (player_id)",
                // Counting a million rows for every page would cost more than the page.
                $"CREATE TABLE board_totals (board TEXT NOT NULL, window_key TEXT NOT NULL, total {i} NOT NULL, PRIMARY KEY (board, window_key))",
                // How many bests fall in each score bucket, so that a rank need not count every row above it.
                $"CREATE TABLE score_buckets (board TEXT NOT NULL, window_key TEXT NOT NULL, bucket {i} NOT NULL, n {i} NOT NULL, PRIMARY KEY (board, window_key, bucket))",
            },
        };
    }

    public static int LatestVersion(SqlDialect _d) => Steps(_d).Length;

    public static async Task MigrateAsync(SqlDialect _d, CancellationToken _ct)
    {
        await using var c = await _d.OpenAsync(_ct).ConfigureAwait(false);
        foreach (var p in _d.Preamble) await c.ExecuteAsync(p).ConfigureAwait(false);
        var steps = Steps(_d);
        await using var tx = await c.BeginTransactionAsync(_ct).ConfigureAwait(false);
        // Two servers starting together: the second waits, then finds the schema made.
        if (_d.MigrationLock is { } lockSql) await c.ExecuteAsync(lockSql, transaction: tx).ConfigureAwait(false);
        await c.ExecuteAsync($"CREATE TABLE IF NOT EXISTS schema_version (version {_d.IntegerType} NOT NULL)", transaction: tx).ConfigureAwait(false);
        var current = await Current(c, tx).ConfigureAwait(false);
        if (current > steps.Length)
            throw new InvalidOperationException($"the database is at schema version {current}, newer than this server's {steps.Length}; run a newer server");
        for (var v = current; v < steps.Length; v++)
            foreach (var sql in steps[v]) await c.ExecuteAsync(sql, transaction: tx).ConfigureAwait(false);
        if (current == 0) await c.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", new { v = (long)steps.Length }, tx).ConfigureAwait(false);
        else if (current < steps.Length) await c.ExecuteAsync("UPDATE schema_version SET version = @v", new { v = (long)steps.Length }, tx).ConfigureAwait(false);
        await tx.CommitAsync(_ct).ConfigureAwait(false);
    }

    static async Task<long> Current(DbConnection _c, DbTransaction _tx) =>
        await _c.ExecuteScalarAsync<long?>("SELECT MAX(version) FROM schema_version", transaction: _tx).ConfigureAwait(false) ?? 0;
}
