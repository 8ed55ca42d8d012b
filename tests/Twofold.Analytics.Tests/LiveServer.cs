using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Twofold.Server;
using Twofold.Server.Analytics;

namespace Twofold.Analytics.Tests;

/// <summary>
/// The real service on 127.0.0.1, on a free port the system picks (or the one it had before a restart), over
/// SQLite in a folder of the test's own. <see cref="dropAnswers"/> makes it store a batch and then cut the
/// connection before answering: what a game killed mid-upload sees.
/// </summary>
public sealed class LiveServer : IAsyncDisposable
{
    public const string adminToken = "analytics-test-admin-token-51d2";
    readonly WebApplication _app;

    LiveServer(WebApplication _app, Uri _address, string _dataDir)
    {
        this._app = _app;
        Address = _address;
        DataDir = _dataDir;
    }

    /// <summary>
    /// The database of a test: "sqlite" keeps it in the data folder; "postgres" makes a fresh database on the
    /// server TWOFOLD_TEST_PG names and gives its connection string.
    /// </summary>
    public static string? Database(string _store)
    {
        if (_store != "postgres") return null;
        var admin = Environment.GetEnvironmentVariable("TWOFOLD_TEST_PG") ?? throw new InvalidOperationException("TWOFOLD_TEST_PG is not set");
        var name = "twofold_analytics_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The name is ours (a fixed prefix and hex digits), not input.
            cmd.CommandText = "CREATE DATABASE " + name;
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }

    public static void DropDatabase(string? _connection)
    {
        if (_connection == null) return;
        var name = new NpgsqlConnectionStringBuilder(_connection).Database;
        NpgsqlConnection.ClearAllPools();
        using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable("TWOFOLD_TEST_PG"));
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "DROP DATABASE IF EXISTS " + name + " WITH (FORCE)";
        cmd.ExecuteNonQuery();
    }

    public Uri Address { get; }
    public string DataDir { get; }
    public volatile bool dropAnswers;
    public IEventStore Events => _app.Services.GetRequiredService<IEventStore>();
    public IServiceProvider Services => _app.Services;

    public static async Task<LiveServer> StartAsync(string _dataDir, int _port = 0, string? _postgres = null)
    {
        LiveServer? made = null;
        var args = new List<string>
        {
            "--urls", "http://127.0.0.1:" + _port,
            "--data-dir", _dataDir,
            "--admin-token", adminToken,
            "--Twofold:RateLimits:PerAddressPerMinute=1000000",
            "--Twofold:Checker:Enabled=false",
            "--Logging:LogLevel:Default=Warning",
        };
        if (_postgres != null) args.AddRange(new[] { "--db", _postgres });
        var app = ServerApp.Build(args.ToArray(), _b => _b.Services.AddSingleton<IStartupFilter>(new Cutter(() => made)));
        await app.StartAsync();
        var url = app.Urls.Single();
        made = new LiveServer(app, new Uri(url.EndsWith('/') ? url : url + "/"), _dataDir);
        return made;
    }

    public ValueTask DisposeAsync() => _app.DisposeAsync();

    sealed class Cutter(Func<LiveServer?> _server) : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> _next) => _b =>
        {
            _b.Use(async (HttpContext _c, RequestDelegate _n) =>
            {
                if (_server()?.dropAnswers != true || _c.Request.Path != "/v1/events")
                {
                    await _n(_c);
                    return;
                }
                // The answer is held back, then the connection cut: the events are stored, the game never hears so.
                var real = _c.Response.Body;
                _c.Response.Body = new MemoryStream();
                await _n(_c);
                _c.Response.Body = real;
                _c.Abort();
            });
            _next(_b);
        };
    }
}
