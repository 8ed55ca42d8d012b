/*
 * Accepts loopback TCP connections and answers one HTTP request on each, keeping players, tokens
 * and submissions in memory. The constructor starts an accept loop that gives each connection its
 * own task; that task reads the request, logs it, waits at a gate if one is closed, then picks a
 * replay download, a forced failure or a normal route. Route handlers run while Handle holds _lock
 * and build their JSON through one helper. Tests steer it from outside with Hold, Release,
 * failWith, checkStatus and Others, and read back Requests, Submissions and Players. Dispose ends
 * the loop and wakes the waiting requests.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Twofold.Tests;

/// <summary>
/// A stand-in for the leaderboard service on 127.0.0.1 (a free port), speaking just enough HTTP/1.1 for the
/// routes the game calls. Answers can be held back, or turned into failures, to show what the game does then.
/// </summary>
public sealed class FakeLeaderboardServer : IDisposable
{
    /// <summary>
    /// Replay holds the bytes after base64 and gzip are undone, so a test can compare them with the
    /// JSON the game recorded.
    /// </summary>
    public sealed record Submission(string PlayerId, string Board, long Score, string IdempotencyKey, byte[] Replay);
    /// <summary>
    /// Id is the installId sent at sign-in. The record is immutable, so a rename stores a changed
    /// copy under the same id.
    /// </summary>
    public sealed record Player(string Id, string Secret, string Name);
    /// <summary>Another player's entry; one with a replay (the JSON file) can be downloaded as its run.</summary>
    public sealed record Entry(string PlayerId, string DisplayName, long Score, byte[]? Replay = null);

    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Guards the players, tokens, answers, submissions and the gate reference. Route handlers take
    /// it for granted that Handle already holds it.
    /// </summary>
    readonly Lock _lock = new();
    readonly Dictionary<string, Player> _players = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a bearer token to a player id. Signing in again adds a token and leaves the earlier
    /// ones working.
    /// </summary>
    readonly Dictionary<string, string> _tokens = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps player id and idempotency key to the JSON first sent for that post, so a retry gets the
    /// same answer.
    /// </summary>
    readonly Dictionary<(string, string), string> _answers = new();
    readonly List<Submission> _submissions = new();
    /// <summary>
    /// A completed task means open. It starts open, so answers flow until a test calls Hold.
    /// </summary>
    TaskCompletionSource _gate = NewGate(true);
    /// <summary>
    /// Changed with Interlocked outside _lock, and read by tests that wait for a request to arrive
    /// at the gate.
    /// </summary>
    int _held;

    public FakeLeaderboardServer()
    {
        // Port 0 lets the system choose a free port, which can be read from LocalEndpoint only
        // once the listener has started.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Address = new Uri("http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture) + "/");
        _ = Task.Run(AcceptAsync);
    }

    public Uri Address { get; }
    /// <summary>Every request as "METHOD /path?query", in the order they came.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();
    /// <summary>When set, every route answers with this status and a problem.</summary>
    public volatile int failWith;
    /// <summary>The check's verdict on every submission.</summary>
    public volatile string checkStatus = "pending";
    /// <summary>Entries of other players on every board and window, best first after the players' own.</summary>
    public List<Entry> Others { get; } = new();

    /// <summary>
    /// Returns a copy made under the lock, so a test can walk the list while requests are still
    /// adding to it.
    /// </summary>
    public IReadOnlyList<Submission> Submissions { get { lock (_lock) return _submissions.ToList(); } }
    public IReadOnlyList<Player> Players { get { lock (_lock) return _players.Values.ToList(); } }
    /// <summary>Requests waiting at the held gate.</summary>
    public int Held => Volatile.Read(ref _held);

    /// <summary>From now on every answer waits until <see cref="Release"/>.</summary>
    public void Hold() { lock (_lock) if (_gate.Task.IsCompleted) _gate = NewGate(false); }
    /// <summary>
    /// TrySetResult does nothing on a gate that is already open, so calling this twice, or from
    /// Dispose without a Hold, is harmless.
    /// </summary>
    public void Release() { lock (_lock) _gate.TrySetResult(); }

    /// <summary>
    /// Counts by the start of "METHOD /path?query", so "GET /v1/leaderboards" covers each board and
    /// query below it. Requests are counted on arrival, including those still held or answered with
    /// a failure.
    /// </summary>
    public int Count(string _prefix) => Requests.Count(_r => _r.StartsWith(_prefix, StringComparison.Ordinal));

    static TaskCompletionSource NewGate(bool _open)
    {
        // Without asynchronous continuations, the waiting requests could resume inside Release, on
        // its thread and while it holds _lock.
        var g = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (_open) g.SetResult();
        return g;
    }

    async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling _stop or stopping the listener ends the pending accept with one of these
            // exceptions, which is the loop's normal way out.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            // Not awaited, so a request held at the gate doesn't keep later connections from being
            // served.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    async Task ServeAsync(TcpClient _client)
    {
        using (_client)
        {
            try
            {
                var stream = _client.GetStream();
                var (method, target, headers, body) = await ReadRequestAsync(stream);
                // Logged before the gate, so a test can see that a held request has arrived.
                Requests.Enqueue(method + " " + target);
                Task gate;
                // Takes the task of the current gate under the lock. A later Hold makes a new
                // gate, but this request keeps waiting on the one it met.
                lock (_lock) gate = _gate.Task;
                if (!gate.IsCompleted)
                {
                    Interlocked.Increment(ref _held);
                    // The stop token ends the wait when the server is disposed, and the finally
                    // block lowers the held count on either way out.
                    try { await gate.WaitAsync(_stop.Token); }
                    finally { Interlocked.Decrement(ref _held); }
                }
                // failWith is read after the gate, so a test can hold a request, set a failure and
                // then release it to see that failure.
                var run = failWith == 0 ? RunReplay(method, target) : null;
                // Replay bytes win, then the forced failure, then the ordinary routes. A forced
                // failure skips Handle, so a failed post leaves no submission and no remembered
                // answer.
                var (status, json) = run != null ? (200, null) : failWith != 0 ? (failWith, Problem(failWith, "the fake is failing on purpose")) : Handle(method, target, headers, body);
                var bytes = run ?? Encoding.UTF8.GetBytes(json ?? "");
                var type = run != null ? "application/gzip" : status >= 400 ? "application/problem+json" : "application/json";
                // The length is that of the encoded bytes, not of the string, as names may hold
                // characters longer than one byte. Connection: close tells the client to open a
                // new connection for its next request, since this one serves a single exchange.
                var head = "HTTP/1.1 " + status.ToString(CultureInfo.InvariantCulture) + " X\r\nContent-Type: " + type + "\r\nContent-Length: "
                    + bytes.Length.ToString(CultureInfo.InvariantCulture) + "\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(bytes);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    static async Task<(string method, string target, Dictionary<string, string> headers, byte[] body)> ReadRequestAsync(NetworkStream _stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Headers byte by byte up to the blank line: a test's requests are small.
        while (buffer.Count < 64 * 1024)
        {
            // Zero bytes read means the client closed before the headers ended. The IOException is
            // swallowed in ServeAsync, so the connection just ends.
            if (await _stream.ReadAsync(one) == 0) throw new IOException("closed");
            buffer.Add(one[0]);
            var n = buffer.Count;
            if (n >= 4 && buffer[n - 4] == '\r' && buffer[n - 3] == '\n' && buffer[n - 2] == '\r' && buffer[n - 1] == '\n') break;
        }
        // Element 0 is the request line, such as "GET /v1/leaderboards/high HTTP/1.1", which
        // splits into method, target and version. The blank line leaves empty strings at the end,
        // which the colon test below drops.
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var l in lines.Skip(1))
        {
            var colon = l.IndexOf(':');
            if (colon > 0) headers[l[..colon].Trim()] = l[(colon + 1)..].Trim();
        }
        // A request without Content-Length has an empty body, and the exact read of zero bytes
        // then returns at once.
        var length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl, CultureInfo.InvariantCulture) : 0;
        var body = new byte[length];
        await _stream.ReadExactlyAsync(body);
        return (first[0], first[1], headers, body);
    }

    (int, string?) Handle(string _method, string _target, Dictionary<string, string> _headers, byte[] _body)
    {
        var q = _target.IndexOf('?');
        var path = q < 0 ? _target : _target[..q];
        var query = q < 0 ? "" : _target[(q + 1)..];
        // "/v1/leaderboards/high/scores" becomes v1, leaderboards, high, scores: four parts, with
        // the board at index 2. The board is unescaped only after the split, so an escaped slash
        // in its name doesn't add a part.
        var parts = path.Trim('/').Split('/');
        // Stays null for a missing or unknown token; the routes that need a player then answer
        // 401, while board pages and submission checks need none.
        Player? me = null;
        if (_headers.TryGetValue("Authorization", out var auth) && auth.StartsWith("Bearer ", StringComparison.Ordinal))
            lock (_lock) if (_tokens.TryGetValue(auth[7..], out var id)) me = _players[id];
        lock (_lock)
        {
            // These handlers read and change shared state without locking, so they have to be
            // called inside this block.
            if (_method == "POST" && path == "/v1/auth/device") return SignIn(_body);
            if (_method == "PATCH" && path == "/v1/players/me") return me == null ? (401, Problem(401, "sign in first")) : Rename(me, _body);
            if (parts.Length == 4 && parts[1] == "leaderboards" && parts[3] == "scores" && _method == "POST")
            {
                if (me == null) return (401, Problem(401, "sign in first"));
                // Lengths 8 and 64 are both accepted. The sign-in test comes first, so a request
                // lacking both gets 401.
                if (!_headers.TryGetValue("Idempotency-Key", out var key) || key.Length is < 8 or > 64) return (400, Problem(400, "Idempotency-Key is required"));
                return Post(me, Uri.UnescapeDataString(parts[2]), key, _body);
            }
            if (parts.Length == 4 && parts[1] == "leaderboards" && parts[3] == "around-me" && _method == "GET")
                return me == null ? (401, Problem(401, "sign in first")) : Around(me, Uri.UnescapeDataString(parts[2]), query);
            if (parts.Length == 3 && parts[1] == "leaderboards" && _method == "GET") return BoardPage(Uri.UnescapeDataString(parts[2]), query);
            if (parts.Length == 3 && parts[1] == "submissions" && _method == "GET") return Check(parts[2]);
        }
        return (404, Problem(404, "no such route"));
    }

    /// <summary>GET /v1/submissions/rN/replay: the gzip of the Nth other entry's replay; null for any other request.</summary>
    byte[]? RunReplay(string _method, string _target)
    {
        var parts = _target.Trim('/').Split('/');
        if (_method != "GET" || parts.Length != 4 || parts[1] != "submissions" || parts[3] != "replay" || !parts[2].StartsWith('r')) return null;
        // NumberStyles.None refuses signs and spaces, so n can't be negative and only the upper
        // bound needs checking. "r2" gives index 2 in Others, the same id that Entries writes.
        if (!int.TryParse(parts[2].AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return null;
        byte[]? json;
        lock (_lock) json = n < Others.Count ? Others[n].Replay : null;
        if (json == null) return null;
        using var ms = new MemoryStream();
        // Closing the gzip stream writes its last block and trailer, so that has to happen before
        // ToArray. The true argument leaves the memory stream open.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, true)) gz.Write(json);
        return ms.ToArray();
    }

    (int, string?) SignIn(byte[] _body)
    {
        using var doc = JsonDocument.Parse(_body);
        var id = doc.RootElement.GetProperty("installId").GetString()!;
        var secret = doc.RootElement.GetProperty("secret").GetString()!;
        if (id.Length is < 8 or > 64 || secret.Length is < 32 or > 128) return (400, Problem(400, "bad identity"));
        // An unknown id is registered with the secret it brings; a known id has to bring the same
        // secret again.
        if (_players.TryGetValue(id, out var p))
        {
            if (p.Secret != secret) return (401, Problem(401, "wrong secret"));
        }
        else
        {
            // The number is hexadecimal and grows with the player count: the first player is
            // "Player 1000", the eleventh "Player 100A".
            p = new Player(id, secret, "Player " + (0x1000 + _players.Count).ToString("X4", CultureInfo.InvariantCulture));
            _players[id] = p;
        }
        var token = Guid.NewGuid().ToString("N");
        _tokens[token] = id;
        return (200, Json(_w =>
        {
            _w.WriteString("token", token);
            // Only reported to the client: the token table keeps no expiry, so the token works for
            // as long as the server lives.
            _w.WriteString("expiresAt", DateTime.UtcNow.AddHours(24).ToString("O", CultureInfo.InvariantCulture));
            _w.WriteString("playerId", id);
            _w.WriteString("displayName", p.Name);
        }));
    }

    (int, string?) Rename(Player _me, byte[] _body)
    {
        using var doc = JsonDocument.Parse(_body);
        var name = doc.RootElement.GetProperty("displayName").GetString()!;
        if (name.Length is < 3 or > 20) return (400, Problem(400, "3 to 20 characters"));
        // The player's own entry is left out, so changing only the case of one's name is allowed.
        // Names of the other entries count as taken too.
        if (_players.Values.Any(_p => _p.Id != _me.Id && _p.Name.Equals(name, StringComparison.OrdinalIgnoreCase))
            || Others.Any(_o => _o.DisplayName.Equals(name, StringComparison.OrdinalIgnoreCase))) return (409, Problem(409, "taken"));
        // Rankings look the name up at each request, so earlier submissions show the new name at
        // once.
        _players[_me.Id] = _me with { Name = name };
        return (200, Json(_w =>
        {
            _w.WriteString("playerId", _me.Id);
            _w.WriteString("displayName", name);
        }));
    }

    (int, string?) Post(Player _me, string _board, string _key, byte[] _body)
    {
        // A repeated key returns the first answer before the body is read, so a retry adds no
        // second submission. The player id is part of the key, so two players may use the same
        // one.
        if (_answers.TryGetValue((_me.Id, _key), out var first)) return (202, first);
        using var doc = JsonDocument.Parse(_body);
        var score = doc.RootElement.GetProperty("score").GetInt64();
        var gz = Convert.FromBase64String(doc.RootElement.GetProperty("replay").GetString()!);
        using var unzip = new GZipStream(new MemoryStream(gz), CompressionMode.Decompress);
        using var replay = new MemoryStream();
        unzip.CopyTo(replay);
        _submissions.Add(new Submission(_me.Id, _board, score, _key, replay.ToArray()));
        var answer = Json(_w =>
        {
            // The submission is already in the list, so the first gets "s1". Json runs this
            // callback at once, still under the lock, so the count can't move in between.
            _w.WriteString("submissionId", "s" + _submissions.Count.ToString(CultureInfo.InvariantCulture));
            _w.WriteString("status", "pending");
            _w.WriteStartObject("improved");
            _w.WriteBoolean("day", true);
            _w.WriteBoolean("week", true);
            _w.WriteBoolean("all", true);
            _w.WriteEndObject();
        });
        _answers[(_me.Id, _key)] = answer;
        return (202, answer);
    }

    (int, string?) Check(string _id)
    {
        // "s3" is the third submission, at index 2, undoing the numbering made in Post.
        var n = int.Parse(_id.TrimStart('s'), CultureInfo.InvariantCulture);
        if (n < 1 || n > _submissions.Count) return (404, Problem(404, "no such submission"));
        var s = _submissions[n - 1];
        return (200, Json(_w =>
        {
            _w.WriteString("submissionId", _id);
            _w.WriteString("board", s.Board);
            _w.WriteString("playerId", s.PlayerId);
            _w.WriteNumber("score", s.Score);
            _w.WriteString("status", checkStatus);
            _w.WriteNull("reason");
        }));
    }

    /// <summary>The players' best posts and the others, best first.</summary>
    List<Entry> Ranked(string _board) =>
        _submissions.Where(_s => _s.Board == _board).GroupBy(_s => _s.PlayerId)
            .Select(_g => new Entry(_g.Key, _players[_g.Key].Name, _g.Max(_s => _s.Score)))
            .Concat(Others).OrderByDescending(_e => _e.Score).ToList();

    (int, string?) BoardPage(string _board, string _query)
    {
        var window = Query(_query, "window") ?? "all";
        var limit = int.Parse(Query(_query, "limit") ?? "10", CultureInfo.InvariantCulture);
        // The window is only echoed back; the ranking is the same for day, week and all.
        var all = Ranked(_board);
        return (200, Json(_w =>
        {
            _w.WriteString("board", _board);
            _w.WriteString("window", window);
            // The total counts the whole ranking, while the entries stop at the limit.
            _w.WriteNumber("total", all.Count);
            Entries(_w, all, 0, limit);
        }));
    }

    (int, string?) Around(Player _me, string _board, string _query)
    {
        var window = Query(_query, "window") ?? "all";
        var count = int.Parse(Query(_query, "count") ?? "2", CultureInfo.InvariantCulture);
        var all = Ranked(_board);
        // Gives -1 when the player has posted nothing on this board; rank and score are then null
        // and the entries empty.
        var at = all.FindIndex(_e => _e.PlayerId == _me.Id);
        return (200, Json(_w =>
        {
            _w.WriteString("board", _board);
            _w.WriteString("window", window);
            if (at < 0) { _w.WriteNull("rank"); _w.WriteNull("score"); }
            else { _w.WriteNumber("rank", at + 1); _w.WriteNumber("score", all[at].Score); }
            // With count 2 and the player at index 5, this starts at index 3 and writes five
            // entries, ranks 4 to 8. At index 0 the start is clamped but the size isn't, so ranks
            // 1 to 5 are written.
            if (at < 0) Entries(_w, all, 0, 0);
            else Entries(_w, all, Math.Max(0, at - count), 2 * count + 1);
        }));
    }

    /// <summary>
    /// Ranks come from the position in the full list, so a slice from the middle keeps its true
    /// ranks. A range running past the end is cut short.
    /// </summary>
    void Entries(Utf8JsonWriter _w, List<Entry> _all, int _from, int _count)
    {
        _w.WriteStartArray("entries");
        for (var i = _from; i < Math.Min(_all.Count, _from + _count); i++)
        {
            _w.WriteStartObject();
            _w.WriteNumber("rank", i + 1);
            _w.WriteString("playerId", _all[i].PlayerId);
            _w.WriteString("displayName", _all[i].DisplayName);
            _w.WriteNumber("score", _all[i].Score);
            _w.WriteBoolean("verified", true);
            // An "r" id carries the index in Others, not the rank, because RunReplay looks the
            // replay up there. Entries without a replay get an "x" id, which RunReplay turns down.
            var other = _all[i].Replay == null ? -1 : Others.IndexOf(_all[i]);
            _w.WriteString("submissionId", other >= 0 ? "r" + other.ToString(CultureInfo.InvariantCulture) : "x" + i.ToString(CultureInfo.InvariantCulture));
            _w.WriteString("submittedAt", "2026-12-31T12:00:00Z");
            _w.WriteEndObject();
        }
        _w.WriteEndArray();
    }

    /// <summary>
    /// "window=day&amp;limit=5" with the key limit gives "5". The first match wins, and a missing
    /// key gives null so that callers can put in their default.
    /// </summary>
    static string? Query(string _query, string _key) =>
        _query.Split('&').Select(_p => _p.Split('=', 2)).Where(_p => _p.Length == 2 && _p[0] == _key).Select(_p => Uri.UnescapeDataString(_p[1])).FirstOrDefault();

    static string Problem(int _status, string _detail) => Json(_w =>
    {
        _w.WriteString("title", "Problem");
        _w.WriteNumber("status", _status);
        _w.WriteString("detail", _detail);
    });

    /// <summary>
    /// The callback writes only the members, as the surrounding braces are written here. The writer
    /// is disposed before the stream is read because that flushes its buffer.
    /// </summary>
    static string Json(Action<Utf8JsonWriter> _write)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            _write(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>An address on loopback where nothing listens: the server is down.</summary>
    public static Uri DownAddress()
    {
        // Starting and stopping a listener yields a port that was just free; connections to it are
        // refused as long as no other program takes it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/");
    }

    public void Dispose()
    {
        // Cancelling first makes the accept loop and held requests end as cancelled. Stopping the
        // listener then frees the port.
        _stop.Cancel();
        Release();
        _listener.Stop();
        _stop.Dispose();
    }
}
