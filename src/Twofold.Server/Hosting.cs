using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;
using Twofold.Server.Storage;

namespace Twofold.Server;

/// <summary>Brings the schema up to date before the first request is served.</summary>
public sealed class StoreMigrator : IHostedService
{
    readonly ILeaderboardStore _store;
    readonly ILogger<StoreMigrator> _log;

    public StoreMigrator(ILeaderboardStore _store, ILogger<StoreMigrator> _log)
    {
        this._store = _store;
        this._log = _log;
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await _store.MigrateAsync(cancellationToken).ConfigureAwait(false);
        _log.StorageReady(_store is SqlLeaderboardStore s ? s.Dialect.Name : _store.GetType().Name);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

/// <summary>Ready means the database answers.</summary>
public sealed class DatabaseHealthCheck : IHealthCheck
{
    readonly ILeaderboardStore _store;

    public DatabaseHealthCheck(ILeaderboardStore _store)
    {
        this._store = _store;
    }

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        await _store.PingAsync(cancellationToken).ConfigureAwait(false) ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("the database does not answer");
}

/// <summary>Where the data lives: PostgreSQL when a connection string is configured, else SQLite in the data folder.</summary>
public static class StorageChoice
{
    public const string connectionName = "Twofold";

    public static SqlDialect Make(IConfiguration _config, IOptions<ServerOptions> _options)
    {
        var pg = _config.GetConnectionString(connectionName);
        if (!string.IsNullOrWhiteSpace(pg)) return new PostgresDialect(pg);
        var dir = _options.Value.DataDir is { Length: > 0 } d ? Path.GetFullPath(d) : DefaultDataDir();
        CreateOwnerOnly(dir);
        // SQLite's driver does its work on the calling thread even in its async calls: keep enough threads
        // ready that a burst of requests does not wait for the pool to grow.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount + 64), io);
        return new SqliteDialect(Path.Combine(dir, "twofold-server.db"));
    }

    /// <summary>The platform's per-user data folder (~/.local/share on Linux), in a folder of its own.</summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "twofold-server");

    static void CreateOwnerOnly(string _dir)
    {
        if (File.Exists(_dir)) throw new InvalidOperationException($"the data folder '{_dir}' is a file");
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(_dir);
        else if (!Directory.Exists(_dir)) Directory.CreateDirectory(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
