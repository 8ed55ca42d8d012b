/*
 * Starts a real leaderboard server on a loopback port and times it twice, through HTTP and by
 * calling its store directly. Run takes the player counts one at a time and hands each to RunOne,
 * which makes a scratch folder and, for PostgreSQL, a scratch database, and removes both at the
 * end. Inside a case the order matters: Seed creates the board's rows and counters, the clients
 * register, PlaceClients adds them to those counters, and only then do Rate and Latency run. Both
 * fan out over _clients parallel tasks. Each case ends as one line of key=value pairs on the
 * console.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Dapper;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Twofold.Server;
using Twofold.Server.Storage;

namespace Twofold.Bench;

/// <summary>
/// The online service under load: 64 clients posting scores and reading the top 10, their own rank and the
/// rows around them, through HTTP, beside the same store calls made straight on the database.
/// </summary>
static class ServerCase
{
    /// <summary>
    /// Run overwrites this before the first case. It sizes the token, id and sample arrays as well
    /// as the load, so it must not change while a case is running.
    /// </summary>
    static int _clients = 64;
    /// <summary>
    /// With 64 clients this gives 64 * 40 = 2560 samples per read, enough to leave 25 of them above
    /// the 99th percentile.
    /// </summary>
    const int _readsPerClient = 40;
    const int _postsPerClient = 40;
    /// <summary>
    /// The SQLite insert into bests in Seed spells this name out as a literal, so the two must
    /// change together.
    /// </summary>
    const string _board = "bench";
    /// <summary>
    /// Bulk binds these in this order, so _p[0] is $a and _p[4] is $e whatever their place in the
    /// SQL.
    /// </summary>
    static readonly string[] _parameterNames = { "$a", "$b", "$c", "$d", "$e" };

    /// <summary>
    /// Cases run strictly one after another so they don't compete for the machine. A null _pg
    /// leaves out the PostgreSQL half.
    /// </summary>
    public static async Task Run(string? _pg, int[] _players, int _clientCount)
    {
        _clients = _clientCount;
        foreach (var n in _players)
        {
            await RunOne("sqlite", null, n).ConfigureAwait(false);
            if (_pg != null) await RunOne("postgresql", _pg, n).ConfigureAwait(false);
        }
    }

    static async Task RunOne(string _kind, string? _pg, int _players)
    {
        var scratch = Directory.CreateTempSubdirectory("twofold-bench-server-").FullName;
        string? database = null;
        try
        {
            // Port 0 lets the system pick a free port, which is read back once the server is up.
            // The rate limits are raised far above what the run sends, because the clients share
            // one address.
            var args = new List<string> { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning", "--Twofold:Checker:Enabled=false",
                "--Twofold:RateLimits:PerPlayerPerMinute=100000000", "--Twofold:RateLimits:PerAddressPerMinute=100000000", "--data-dir", scratch };
            if (_pg != null)
            {
                // The name is set before the database is created, so the cleanup also covers a
                // failed CREATE. A GUID in "N" format has only lowercase hex digits, so it can
                // stand unquoted in SQL, where a database name can't be a parameter.
                database = "twofold_bench_" + Guid.NewGuid().ToString("N");
                await Admin(_pg, $"CREATE DATABASE {database}").ConfigureAwait(false);
                args.Add("--db");
                args.Add(new NpgsqlConnectionStringBuilder(_pg) { Database = database, MaxPoolSize = 200 }.ToString());
            }
            await using var app = ServerApp.Build(args.ToArray());
            await app.StartAsync().ConfigureAwait(false);
            // The cast gives access to Dialect, through which Seed and PlaceClients write rows
            // without going through the service.
            var store = (SqlLeaderboardStore)app.Services.GetRequiredService<ILeaderboardStore>();
            // Only after StartAsync does this list hold the port really bound instead of 0.
            var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

            var seedWatch = Stopwatch.StartNew();
            await Seed(store.Dialect, _players).ConfigureAwait(false);
            var seedS = seedWatch.Elapsed.TotalSeconds;

            // Each client has one request in flight at a time, so two connections per client (128
            // for 64) keep requests from queueing inside HttpClient and adding to the measured
            // times.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = _clients * 2 }) { BaseAddress = new Uri(url) };
            var tokens = new string[_clients];
            var ids = new string[_clients];
            for (var c = 0; c < _clients; c++)
            {
                var r = await http.PostAsJsonAsync("/v1/auth/device", new { installId = $"bench-client-{c:D4}", secret = new string('s', 40) }).ConfigureAwait(false);
                var j = JsonDocument.Parse(await r.Content.ReadAsStringAsync().ConfigureAwait(false)).RootElement;
                tokens[c] = j.GetProperty("token").GetString()!;
                ids[c] = j.GetProperty("playerId").GetString()!;
            }
            // The clients sit spread over the board, so their ranks are counted from all depths.
            await PlaceClients(store.Dialect, ids, _players).ConfigureAwait(false);

            // Decoded once, outside the timing: the store takes the bytes, while the API gets the
            // same replay as base64 text.
            var replay = Convert.FromBase64String(_gzipReplay);
            // The posts go to the boards "bench-bare" and "bench-api", so the reads below still
            // meet "bench" exactly as it was seeded.
            var barePosts = await Rate(_c => store.SubmitAsync(new NewSubmission(Guid.CreateVersion7().ToString("N"), ids[_c], _board + "-bare", 1000,
                Guid.NewGuid().ToString("N"), replay, DateTimeOffset.UtcNow))).ConfigureAwait(false);
            var apiPosts = await Rate(async _c =>
            {
                using var m = new HttpRequestMessage(HttpMethod.Post, $"/v1/leaderboards/{_board}-api/scores") { Content = JsonContent.Create(new { score = 1000, replay = _gzipReplay }) };
                m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[_c]);
                // A fresh key for each request makes every post a new submission and not a repeat
                // of an earlier one.
                m.Headers.Add("Idempotency-Key", Guid.NewGuid().ToString("N"));
                (await http.SendAsync(m).ConfigureAwait(false)).EnsureSuccessStatusCode();
            }).ConfigureAwait(false);

            const string all = "all";
            var top = await Latency(_ => store.TopAsync(_board, all, 10, 0)).ConfigureAwait(false);
            var apiTop = await Latency(_ => Get(http, null, $"/v1/leaderboards/{_board}?window=all&limit=10")).ConfigureAwait(false);
            // The rank is the around query with no neighbours: count 0 here, 5 for the rows
            // around.
            var rank = await Latency(_c => store.AroundAsync(_board, all, ids[_c], 0)).ConfigureAwait(false);
            var apiRank = await Latency(_c => Get(http, tokens[_c], $"/v1/leaderboards/{_board}/around-me?window=all&count=0")).ConfigureAwait(false);
            var around = await Latency(_c => store.AroundAsync(_board, all, ids[_c], 5)).ConfigureAwait(false);
            var apiAround = await Latency(_c => Get(http, tokens[_c], $"/v1/leaderboards/{_board}/around-me?window=all&count=5")).ConfigureAwait(false);
            await app.StopAsync().ConfigureAwait(false);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"case=server store={_kind} players={_players} clients={_clients} seed_s={seedS:F1} posts_per_s={apiPosts:F0} bare_posts_per_s={barePosts:F0} " +
                $"top10_p50_ms={apiTop.p50:F2} top10_p99_ms={apiTop.p99:F2} bare_top10_p50_ms={top.p50:F2} bare_top10_p99_ms={top.p99:F2} " +
                $"rank_p50_ms={apiRank.p50:F2} rank_p99_ms={apiRank.p99:F2} bare_rank_p50_ms={rank.p50:F2} bare_rank_p99_ms={rank.p99:F2} " +
                $"around_p50_ms={apiAround.p50:F2} around_p99_ms={apiAround.p99:F2} bare_around_p50_ms={around.p50:F2} bare_around_p99_ms={around.p99:F2}"));
        }
        finally
        {
            // The app is already disposed here, as its scope ends with the try block. Idle pooled
            // connections would still hold the SQLite file and the PostgreSQL sessions open, so
            // they are closed before the deletes.
            SqliteConnection.ClearAllPools();
            NpgsqlConnection.ClearAllPools();
            // FORCE ends sessions that are still connected, which would otherwise make the drop
            // fail. The command runs over the caller's own connection string, since a database
            // can't be dropped from inside itself.
            if (database != null) await Admin(_pg!, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)").ConfigureAwait(false);
            Directory.Delete(scratch, true);
        }
    }

    static async Task Get(HttpClient _http, string? _token, string _path)
    {
        using var m = new HttpRequestMessage(HttpMethod.Get, _path);
        if (_token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token);
        using var r = await _http.SendAsync(m).ConfigureAwait(false);
        // A failed request throws and ends the case, so a quick error never counts as a fast
        // answer.
        r.EnsureSuccessStatusCode();
        await r.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
    }

    /// <summary>Operations a second, with every client posting its share back to back.</summary>
    static async Task<double> Rate(Func<int, Task> _op)
    {
        var watch = Stopwatch.StartNew();
        // Each client awaits one operation before starting the next, so at most _clients are in
        // flight. One failure faults WhenAll and no rate is returned.
        await Task.WhenAll(Enumerable.Range(0, _clients).Select(_c => Task.Run(async () =>
        {
            for (var i = 0; i < _postsPerClient; i++) await _op(_c).ConfigureAwait(false);
        }))).ConfigureAwait(false);
        // For example, 64 clients * 40 posts finished in 4 seconds give 640 a second.
        return _clients * _postsPerClient / watch.Elapsed.TotalSeconds;
    }

    static async Task<(double p50, double p99)> Latency(Func<int, Task> _op)
    {
        var samples = new double[_clients * _readsPerClient];
        await Task.WhenAll(Enumerable.Range(0, _clients).Select(_c => Task.Run(async () =>
        {
            for (var i = 0; i < _readsPerClient; i++)
            {
                var t = Stopwatch.GetTimestamp();
                await _op(_c).ConfigureAwait(false);
                // Each client writes only its own stretch of the array, so no lock is needed:
                // client 2, read 5 lands at 2 * 40 + 5 = 85.
                samples[_c * _readsPerClient + i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
        }))).ConfigureAwait(false);
        Array.Sort(samples);
        // For 2560 sorted samples these are the elements at 1280 and 2534. At least one client is
        // needed, as an empty array has no element to return.
        return (samples[samples.Length / 2], samples[(int)(samples.Length * 0.99)]);
    }

    /// <summary>Players and their all-time bests, written in one transaction (one COPY per table on PostgreSQL).</summary>
    static async Task Seed(SqlDialect _dialect, int _players)
    {
        // The fixed seed gives both databases the same scores for the same player count.
        var rng = new Random(20261231);
        var scores = new long[_players];
        for (var i = 0; i < _players; i++) scores[i] = rng.NextInt64(0, 50_000_000);
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        if (c is NpgsqlConnection pg)
        {
            // Binary COPY converts nothing: the values must follow the column list in order and in
            // type, hence 0L and (long)i.
            await using (var w = await pg.BeginBinaryImportAsync("COPY players (id, install_id, secret_hash, display_name, display_key, hidden, created_at) FROM STDIN (FORMAT BINARY)").ConfigureAwait(false))
            {
                for (var i = 0; i < _players; i++)
                {
                    var name = $"Bench {i:X8}";
                    await w.WriteRowAsync(default, $"seed{i}", $"seed-install-{i}", "x", name, name.ToUpperInvariant(), 0L, 0L).ConfigureAwait(false);
                }
                // Disposing the writer without this call cancels the import and leaves no rows.
                await w.CompleteAsync().ConfigureAwait(false);
            }
            await using (var w = await pg.BeginBinaryImportAsync("COPY bests (board, window_key, player_id, score, bucket, submitted_at, submission_id) FROM STDIN (FORMAT BINARY)").ConfigureAwait(false))
            {
                for (var i = 0; i < _players; i++) await w.WriteRowAsync(default, _board, "all", $"seed{i}", scores[i], Bests.Bucket(scores[i]), (long)i, $"seed-sub-{i}").ConfigureAwait(false);
                await w.CompleteAsync().ConfigureAwait(false);
            }
            // What autovacuum does soon after a load: without it every count reads the table as well as the index.
            await c.ExecuteAsync("VACUUM ANALYZE bests", commandType: System.Data.CommandType.Text).ConfigureAwait(false);
        }
        else
        {
            // Outside a transaction SQLite would commit each row by itself, which makes a large
            // load very slow.
            await using var tx = await c.BeginTransactionAsync().ConfigureAwait(false);
            await Bulk(c, tx, "INSERT INTO players (id, install_id, secret_hash, display_name, display_key, hidden, created_at) VALUES ($a, $b, 'x', $c, $d, 0, $e)",
                _players, (_i, _p) => { var name = $"Bench {_i:X8}"; _p[0].Value = $"seed{_i}"; _p[1].Value = $"seed-install-{_i}"; _p[2].Value = name; _p[3].Value = name.ToUpperInvariant(); _p[4].Value = 0L; }).ConfigureAwait(false);
            // In this statement $e comes before $c, so _p[4] is the bucket and _p[2] the
            // submission time.
            await Bulk(c, tx, "INSERT INTO bests (board, window_key, player_id, score, bucket, submitted_at, submission_id) VALUES ('bench', 'all', $a, $b, $e, $c, $d)",
                _players, (_i, _p) => { _p[0].Value = $"seed{_i}"; _p[1].Value = scores[_i]; _p[2].Value = (long)_i; _p[3].Value = $"seed-sub-{_i}"; _p[4].Value = Bests.Bucket(scores[_i]); }).ConfigureAwait(false);
            await tx.CommitAsync().ConfigureAwait(false);
            await c.ExecuteAsync("ANALYZE bests", commandType: System.Data.CommandType.Text).ConfigureAwait(false);
        }
        await c.ExecuteAsync("INSERT INTO board_totals (board, window_key, total) VALUES (@board, 'all', @n)", new { board = _board, n = (long)_players }).ConfigureAwait(false);
        // Writes one row per bucket that holds a score; empty buckets get none, which is why
        // PlaceClients has to insert or update.
        foreach (var g in scores.GroupBy(Bests.Bucket))
            await c.ExecuteAsync("INSERT INTO score_buckets (board, window_key, bucket, n) VALUES (@board, 'all', @bucket, @n)",
                new { board = _board, bucket = g.Key, n = (long)g.Count() }).ConfigureAwait(false);
    }

    static async Task Bulk(DbConnection _c, DbTransaction _tx, string _sql, int _rows, Action<int, DbParameter[]> _fill)
    {
        await using var cmd = _c.CreateCommand();
        cmd.Transaction = _tx;
        cmd.CommandText = _sql;
        // The parameters are created once and kept through all rows; _fill only changes their
        // values, so the statement prepared below is reused.
        var ps = _parameterNames.Select(_n => { var p = cmd.CreateParameter(); p.ParameterName = _n; cmd.Parameters.Add(p); return p; }).ToArray();
        await cmd.PrepareAsync().ConfigureAwait(false);
        for (var i = 0; i < _rows; i++)
        {
            _fill(i, ps);
            await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
    }

    static async Task PlaceClients(SqlDialect _dialect, string[] _ids, int _players)
    {
        await using var c = await _dialect.OpenAsync().ConfigureAwait(false);
        for (var i = 0; i < _ids.Length; i++)
        {
            // Splits the seeded score range evenly without touching its ends: 64 clients get
            // 769,230 for the first and 49,230,769 for the last. The long literal matters, as the
            // product passes the int range before the division.
            var score = 50_000_000L * (i + 1) / (_ids.Length + 1);
            await c.ExecuteAsync("INSERT INTO bests (board, window_key, player_id, score, bucket, submitted_at, submission_id) VALUES (@board, 'all', @id, @score, @bucket, @at, @sub)",
                new { board = _board, id = _ids[i], score, bucket = Bests.Bucket(score), at = (long)_players + i, sub = "client-" + i }).ConfigureAwait(false);
        }
        // Rows written straight into bests don't touch the counters, so the total and the buckets
        // are raised by hand. The UPDATE relies on the row Seed inserted.
        await c.ExecuteAsync("UPDATE board_totals SET total = total + @n WHERE board = @board AND window_key = 'all'", new { board = _board, n = (long)_ids.Length }).ConfigureAwait(false);
        for (var i = 0; i < _ids.Length; i++)
            await c.ExecuteAsync("INSERT INTO score_buckets (board, window_key, bucket, n) VALUES (@board, 'all', @bucket, 1) ON CONFLICT (board, window_key, bucket) DO UPDATE SET n = score_buckets.n + 1",
                new { board = _board, bucket = Bests.Bucket(50_000_000L * (i + 1) / (_ids.Length + 1)) }).ConfigureAwait(false);
    }

    /// <summary>
    /// Uses a connection of its own with no transaction, because PostgreSQL refuses CREATE and DROP
    /// DATABASE inside one.
    /// </summary>
    static async Task Admin(string _pg, string _sql)
    {
        await using var c = new NpgsqlConnection(_pg);
        await c.OpenAsync().ConfigureAwait(false);
        await c.ExecuteAsync(_sql).ConfigureAwait(false);
    }

    /// <summary>A small gzipped replay: the posts measure the service, not the upload of a long game.</summary>
    static readonly string _gzipReplay = MakeReplay();

    static string MakeReplay()
    {
        using var ms = new MemoryStream();
        // The gzip stream must be closed before the bytes are taken, since closing writes its last
        // block and trailer. ToArray still works on the MemoryStream that this closes too.
        using (var gz = new System.IO.Compression.GZipStream(ms, System.IO.Compression.CompressionLevel.Fastest))
            gz.Write(System.Text.Encoding.UTF8.GetBytes("{\"format\":\"twofold-replay\",\"formatVersion\":1,\"gameVersion\":\"bench\",\"frames\":600,\"input\":[]}"));
        return Convert.ToBase64String(ms.ToArray());
    }
}
