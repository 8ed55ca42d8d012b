using System.Data.Common;

namespace Twofold.Server.Storage;

/// <summary>What differs between the two databases: connections, a few types, and how a job is claimed.</summary>
public abstract class SqlDialect
{
    public abstract string Name { get; }
    /// <summary>The column type of 64-bit integers and of flags.</summary>
    public abstract string IntegerType { get; }
    public abstract string BytesType { get; }
    /// <summary>Added to the claim's inner select so that parallel checkers skip each other's rows.</summary>
    public abstract string ClaimLock { get; }
    public abstract Task<DbConnection> OpenAsync(CancellationToken _ct = default);
    public abstract bool IsUniqueViolation(Exception _error);
    /// <summary>Statements run once before the schema, e.g. the journal mode.</summary>
    public virtual string? MigrationLock => null;
    /// <summary>
    /// Taken in a transaction to keep one player's posts to one board in turn (@player, @board); null where writers
    /// already take turns.
    /// </summary>
    public virtual string? PlayerBoardLock => null;

    /// <summary>Held around each write transaction; a no-op where the database takes writers side by side.</summary>
    public virtual ValueTask<WriteTurn> WriteTurnAsync() => ValueTask.FromResult(default(WriteTurn));
    public virtual IEnumerable<string> Preamble => Array.Empty<string>();
}

/// <summary>One writer's turn at the database, given back when disposed.</summary>
public readonly struct WriteTurn(SemaphoreSlim? _gate) : IDisposable
{
    public void Dispose() => _gate?.Release();
}
