using System.Data.Common;
using Npgsql;

namespace Twofold.Server.Storage;

/// <summary>The store of a public deployment; several servers and checkers can share it.</summary>
public sealed class PostgresDialect : SqlDialect, IAsyncDisposable
{
    readonly NpgsqlDataSource _source;

    public PostgresDialect(string _connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(_connectionString);
        // The same few statements run all day: let the driver prepare them once per connection, unless told otherwise.
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 32;
        this._source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    public override string Name => "postgresql";
    public override string IntegerType => "BIGINT";
    public override string BytesType => "BYTEA";
    public override string ClaimLock => "FOR UPDATE SKIP LOCKED";

    public override string MigrationLock => "SELECT pg_advisory_xact_lock(20261231)";
    public override string PlayerBoardLock => "SELECT pg_advisory_xact_lock(hashtext(@player), hashtext(@board))";

    public override async Task<DbConnection> OpenAsync(CancellationToken _ct = default) =>
        await _source.OpenConnectionAsync(_ct).ConfigureAwait(false);

    public override bool IsUniqueViolation(Exception _error) =>
        _error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
