using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Twofold.Server.Storage;

/// <summary>The embedded store: one file in the data folder, written through a write-ahead log.</summary>
public sealed class SqliteDialect : SqlDialect, IDisposable
{
    readonly string _connectionString;
    // SQLite has one writer at a time and makes the others sleep and retry; queueing them here is far faster.
    readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteDialect(string _path)
    {
        this._connectionString = new SqliteConnectionStringBuilder { DataSource = _path, Pooling = true, DefaultTimeout = 30 }.ToString();
    }

    public override string Name => "sqlite";
    public override string IntegerType => "INTEGER";
    public override string BytesType => "BLOB";
    // SQLite writes one transaction at a time, so a plain update already claims a row for one checker.
    public override string ClaimLock => "";
    public override IEnumerable<string> Preamble => new[] { "PRAGMA journal_mode=WAL" };

    public override async Task<DbConnection> OpenAsync(CancellationToken _ct = default)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(_ct).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
        // With the log, a crash loses at most the last commits, never the file.
        cmd.CommandText = "PRAGMA synchronous=NORMAL";
        await cmd.ExecuteNonQueryAsync(_ct).ConfigureAwait(false);
        return c;
    }

    public override async ValueTask<WriteTurn> WriteTurnAsync()
    {
        await _writer.WaitAsync().ConfigureAwait(false);
        return new WriteTurn(_writer);
    }

    public override bool IsUniqueViolation(Exception _error) =>
        _error is SqliteException { SqliteErrorCode: 19 };

    public void Dispose() => _writer.Dispose();
}
