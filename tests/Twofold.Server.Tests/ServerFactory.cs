/*
 * Runs the whole service in the test process and replaces what a test has to control: settings,
 * clock, log output and, unless told otherwise, the replay checker. The constructor prepares the
 * temp folder, the settings and, for PostgreSQL, a new database; ConfigureWebHost applies them
 * when the host is built; Dispose stops the host and then removes what the constructor made.
 * FakeReplay and CannedVerifier are two ends of one agreement: the test packs a verdict into a
 * gzipped JSON replay and the checker unpacks it. LogCapture gathers the log lines in memory for
 * tests to search.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Npgsql;
using Twofold.Server.Checker;
using Twofold.Server.Storage;

namespace Twofold.Server.Tests;

/// <summary>
/// The service in the test host over a real store: SQLite in a temp folder, or a fresh database on the
/// PostgreSQL that TWOFOLD_TEST_PG names. The clock is fake, and the replay checker is a stand-in that
/// reads its verdict from the test's replay, unless the test asks for the real game.
/// </summary>
public sealed class ServerFactory : WebApplicationFactory<Program>
{
    /// <summary>
    /// Tests send this token and also search the log for it, so it must be text that would not turn
    /// up there by chance.
    /// </summary>
    public const string adminToken = "test-admin-token-4c1f0d7a9b";

    readonly string _root = Directory.CreateTempSubdirectory("twofold-server-test-").FullName;
    readonly Dictionary<string, string?> _settings;
    readonly string? _pgDatabase;
    readonly bool _realChecker;

    /// <summary>
    /// Stands still until a test moves it, and moves only forward. It starts on a Wednesday at noon
    /// UTC, away from day and week boundaries.
    /// </summary>
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 30, 12, 0, 0, TimeSpan.Zero));
    public LogCapture Logs { get; } = new();
    public string Store { get; }

    public ServerFactory(string _store, IDictionary<string, string?>? _extra = null, bool _realChecker = false)
    {
        Store = _store;
        // The parameter hides the field of the same name. Without "this." the parameter would be
        // assigned to itself and the field would stay false.
        this._realChecker = _realChecker;
        _settings = new Dictionary<string, string?>
        {
            ["Twofold:DataDir"] = Path.Combine(_root, "data"),
            ["Twofold:AdminToken"] = adminToken,
            ["Twofold:RateLimits:PerPlayerPerMinute"] = "100000",
            ["Twofold:RateLimits:PerAddressPerMinute"] = "100000",
            ["Twofold:Checker:PollInterval"] = "00:00:00.200",
        };
        // The database is created here, before any host starts, so constructing the factory
        // already needs a reachable PostgreSQL.
        if (_store == "postgres")
        {
            // The "N" format gives 32 lower-case hex digits, so the name is 45 characters long. It
            // fits PostgreSQL's 63-byte limit and needs no quotes, since unquoted names are folded
            // to lower case.
            _pgDatabase = "twofold_test_" + Guid.NewGuid().ToString("N");
            _settings["ConnectionStrings:Twofold"] = CreateDatabase(_pgDatabase);
        }
        // Extras go in last so that they replace the defaults above: a test that passes a player
        // limit of 3 gets 3 and not 100000.
        if (_extra != null)
            foreach (var (k, v) in _extra) _settings[k] = v;
    }

    public string Root => _root;

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.ConfigureAppConfiguration((_, _c) => _c.AddInMemoryCollection(_settings));
        // A filter rule naming a provider wins over rules that name only a category, so log levels
        // configured for the service cannot keep lines from the capture.
        builder.ConfigureLogging(_l => _l.SetMinimumLevel(LogLevel.Trace).AddProvider(Logs).AddFilter<LogCapture>(null, LogLevel.Trace));
        // These registrations run after the service's own, so RemoveAll finds the real ones and
        // the replacements are what gets resolved.
        builder.ConfigureTestServices(_s =>
        {
            _s.RemoveAll<TimeProvider>();
            _s.AddSingleton<TimeProvider>(Clock);
            if (!_realChecker)
            {
                _s.RemoveAll<IReplayVerifier>();
                _s.AddSingleton<IReplayVerifier, CannedVerifier>();
            }
        });
    }

    static string CreateDatabase(string _name)
    {
        var admin = Environment.GetEnvironmentVariable("TWOFOLD_TEST_PG") ?? throw new InvalidOperationException("TWOFOLD_TEST_PG is not set");
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The name is ours (a fixed prefix and hex digits), not input.
            cmd.CommandText = $"CREATE DATABASE {_name}";
            cmd.ExecuteNonQuery();
        }
        // Only the database name changes, so the service uses the same server and account that
        // created the database.
        return new NpgsqlConnectionStringBuilder(admin) { Database = _name }.ToString();
    }

    protected override void Dispose(bool disposing)
    {
        // The host must stop first, because it still uses the database and the folder removed
        // below.
        base.Dispose(disposing);
        if (!disposing) return;
        if (_pgDatabase != null)
        {
            // Idle pooled connections would keep the database in use. FORCE ends any that remain,
            // and IF EXISTS lets a repeated call pass.
            NpgsqlConnection.ClearAllPools();
            using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable("TWOFOLD_TEST_PG"));
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"DROP DATABASE IF EXISTS {_pgDatabase} WITH (FORCE)";
            cmd.ExecuteNonQuery();
        }
        // A file still held open leaves the folder behind in temp and does not fail the test. A
        // folder already gone is an IOException as well.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A stand-in replay whose verdict the canned checker reads back: verified, restored, rejected or unverifiable.</summary>
    public static string FakeReplay(string _verdict) => Gzip64(JsonSerializer.Serialize(new { fake = _verdict }));

    public static string Gzip64(string _text)
    {
        using var ms = new MemoryStream();
        // The inner using closes the gzip stream before ToArray, since the last block and the
        // trailer are written only on closing. That closes the memory stream too, but ToArray
        // still works on a closed one.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest)) gz.Write(Encoding.UTF8.GetBytes(_text));
        return Convert.ToBase64String(ms.ToArray());
    }
}

/// <summary>The checker's verdict, read from the replay the test posted.</summary>
sealed class CannedVerifier : IReplayVerifier
{
    public Task<CheckDecision> VerifyAsync(ClaimedSubmission _submission, CancellationToken _ct)
    {
        using var gz = new GZipStream(new MemoryStream(_submission.Replay), CompressionMode.Decompress);
        using var doc = JsonDocument.Parse(gz);
        // A replay without "fake" yields null and, like any unknown word, falls through to
        // rejected. "restored" gives the verified status with false as its last value, which the
        // API reports as cleanStart.
        var verdict = doc.RootElement.TryGetProperty("fake", out var f) ? f.GetString() : null;
        return Task.FromResult(verdict switch
        {
            "verified" => new CheckDecision(SubmissionStatus.verified, null, true),
            "restored" => new CheckDecision(SubmissionStatus.verified, "restored", false),
            "unverifiable" => CheckDecision.Unverifiable("canned"),
            _ => CheckDecision.Rejected("canned"),
        });
    }
}

/// <summary>Every log line the service writes, with its values, so a test can look for what must not be there.</summary>
public sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Requests and background work log from several threads at once, hence a concurrent queue
    /// shared by the sinks of all categories.
    /// </summary>
    readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() { }

    sealed class Sink(LogCapture _owner, string _category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The values are added by name after the formatted message: "Hi {Name}" with Ann
            // logged under C gives "C: Hi Ann Name=Ann {OriginalFormat}=Hi {Name}". A value the
            // message leaves out or shortens can still be found this way.
            var sb = new StringBuilder(_category).Append(": ").Append(formatter(state, exception));
            if (state is IEnumerable<KeyValuePair<string, object?>> values)
                foreach (var (k, v) in values) sb.Append(' ').Append(k).Append('=').Append(v);
            if (exception != null) sb.Append(' ').Append(exception);
            _owner._lines.Enqueue(sb.ToString());
        }
    }
}
