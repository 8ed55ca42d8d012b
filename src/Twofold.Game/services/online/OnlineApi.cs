/*
 * Turns each leaderboard route into one HTTP request and its JSON answer into a small immutable
 * record. The public route methods only pick the path, body, time limit and reader; SendAsync does
 * the exchange and hands the parsed root to the reader. A reader returns null when a field it
 * needs is missing, and SendAsync turns that into a failed ApiResult. The calls share one
 * HttpClient, set up in the constructor and closed by Dispose, and keep no sign-in state: a caller
 * passes the token from SignInAsync to the calls that need one.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Twofold.Game.Services.Online;

/// <summary>An answer of the leaderboard service: the value, or why there is none.</summary>
public readonly record struct ApiResult<T>(T? Value, int Status, string? Error, string? Detail = null) where T : class
{
    /// <summary>
    /// Status alone does not tell success: an answer of 200 with an unreadable body is a failure
    /// that keeps its 200, so test this first.
    /// </summary>
    public bool Ok => Value != null && Error == null;
}

public static class ApiResult
{
    /// <summary>The status of an answer that never came: no connection, a timeout.</summary>
    public const int unreachable = 0;

    public static ApiResult<T> Ok<T>(T _value, int _status) where T : class => new(_value, _status, null);
    public static ApiResult<T> Fail<T>(int _status, string _error, string? _detail = null) where T : class => new(null, _status, _error, _detail);

    /// <summary>What went wrong, for the log: the player's words and the network's.</summary>
    public static string Describe<T>(ApiResult<T> _r) where T : class => _r.Detail == null ? _r.Error ?? "" : _r.Error + " (" + _r.Detail + ")";
}

public sealed record SignIn(string Token, DateTimeOffset ExpiresAt, string PlayerId, string DisplayName);
public sealed record PostedScore(string SubmissionId, string Status, bool ImprovedDay, bool ImprovedWeek, bool ImprovedAll);
public sealed record BoardEntry(long Rank, string PlayerId, string DisplayName, long Score, bool Verified, string? SubmissionId = null);
public sealed record BoardPage(string Window, long Total, IReadOnlyList<BoardEntry> Entries);
/// <summary>
/// Rank and Score are null when the server sends none, while Entries must be there, if only as an
/// empty list.
/// </summary>
public sealed record AroundMe(long? Rank, long? Score, IReadOnlyList<BoardEntry> Entries);
public sealed record PlayerName(string PlayerId, string DisplayName);
/// <summary>Where the check of a posted score stands: pending, verified, rejected or unverifiable.</summary>
public sealed record SubmissionStatus(string SubmissionId, long Score, string Status, string? Reason);

/// <summary>
/// The routes of the leaderboard service the game uses, over HTTP. Every call is asynchronous, has its own
/// time limit and never throws for what the network or the server does: the answer says what went wrong.
/// </summary>
public sealed partial class OnlineApi : IDisposable
{
    public static readonly TimeSpan readTimeout = TimeSpan.FromSeconds(10);
    /// <summary>A post carries a replay of up to a few megabytes.</summary>
    public static readonly TimeSpan postTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The client counts buffered bytes against this. An answer past it makes the send throw
    /// HttpRequestException, so it is reported as unreachable with status 0. ReplayAsync reads its
    /// body as a stream and keeps its own bound.
    /// </summary>
    public const int maxAnswerBytes = 1024 * 1024;
    readonly HttpClient _http;

    public OnlineApi(Uri _baseAddress, HttpMessageHandler? _handler = null)
    {
        BaseAddress = _baseAddress;
        // A handler passed in stays its caller's to dispose, hence the false; the one made here
        // goes with the client.
        _http = _handler != null
            ? new HttpClient(_handler, false)
            : new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5), AutomaticDecompression = DecompressionMethods.All });
        // Each call sets its own limit; a scene that goes away cancels what is still running.
        _http.Timeout = Timeout.InfiniteTimeSpan;
        // Our answers are a few kilobytes: a server sending far more is not ours.
        _http.MaxResponseContentBufferSize = maxAnswerBytes;
        // Drops what follows the first plus: 1.2.0+abc goes out as Twofold/1.2.0.
        _http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Twofold", GameVersion.Current.Split('+')[0]));
    }

    /// <summary>
    /// Paths are resolved against this without a leading slash, so a base with a path must end in
    /// one: /api/ gives /api/v1/players/me, but /api gives /v1/players/me.
    /// </summary>
    public Uri BaseAddress { get; }

    public Task<ApiResult<SignIn>> SignInAsync(string _installId, string _secret, CancellationToken _cancel) =>
        SendAsync(HttpMethod.Post, "v1/auth/device", null, Json(_w =>
        {
            _w.WriteString("installId", _installId);
            _w.WriteString("secret", _secret);
        }), readTimeout, ReadSignIn, _cancel);

    /// <summary>
    /// Nothing here retries. A caller that repeats a post has to pass the same idempotency key
    /// again for the server to recognise it as the same one.
    /// </summary>
    public Task<ApiResult<PostedScore>> PostScoreAsync(string _token, string _board, long _score, string _replayBase64, string _idempotencyKey, CancellationToken _cancel) =>
        SendAsync(HttpMethod.Post, "v1/leaderboards/" + Uri.EscapeDataString(_board) + "/scores", _token, Json(_w =>
        {
            _w.WriteNumber("score", _score);
            _w.WriteString("replay", _replayBase64);
        }), postTimeout, ReadPosted, _cancel, _idempotencyKey);

    public Task<ApiResult<BoardPage>> BoardAsync(string _board, string _window, int _limit, CancellationToken _cancel) =>
        SendAsync(HttpMethod.Get, "v1/leaderboards/" + Uri.EscapeDataString(_board) + "?window=" + _window
            + "&limit=" + _limit.ToString(CultureInfo.InvariantCulture), null, null, readTimeout, ReadBoard, _cancel);

    public Task<ApiResult<AroundMe>> AroundMeAsync(string _token, string _board, string _window, int _count, CancellationToken _cancel) =>
        SendAsync(HttpMethod.Get, "v1/leaderboards/" + Uri.EscapeDataString(_board) + "/around-me?window=" + _window
            + "&count=" + _count.ToString(CultureInfo.InvariantCulture), _token, null, readTimeout, ReadAround, _cancel);

    public Task<ApiResult<SubmissionStatus>> SubmissionAsync(string _id, CancellationToken _cancel) =>
        SendAsync(HttpMethod.Get, "v1/submissions/" + Uri.EscapeDataString(_id), null, null, readTimeout, ReadSubmission, _cancel);

    public Task<ApiResult<PlayerName>> RenameAsync(string _token, string _name, CancellationToken _cancel) =>
        SendAsync(HttpMethod.Patch, "v1/players/me", _token, Json(_w => _w.WriteString("displayName", _name)), readTimeout, ReadName, _cancel);

    /// <summary>
    /// Expected failures come back as results; cancellation through _cancel is thrown to the caller
    /// instead. _read runs only for a success status with a body that parses.
    /// </summary>
    async Task<ApiResult<T>> SendAsync<T>(HttpMethod _method, string _path, string? _token, byte[]? _body, TimeSpan _timeout,
        Func<JsonElement, T?> _read, CancellationToken _cancel, string? _idempotencyKey = null) where T : class
    {
        // Fires on the caller's cancellation or on the time limit, whichever comes first; the
        // catch below tells them apart by looking at _cancel itself.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_cancel);
        limit.CancelAfter(_timeout);
        try
        {
            using var request = new HttpRequestMessage(_method, new Uri(BaseAddress, _path));
            if (_token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token);
            if (_idempotencyKey != null) request.Headers.Add("Idempotency-Key", _idempotencyKey);
            if (_body != null)
            {
                request.Content = new ByteArrayContent(_body);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            }
            // The whole body is buffered before this returns, so the time limit and the size cap
            // cover the download as well as the headers.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var bytes = await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
            // Checked before parsing for a value, so an error answer keeps its status and callers
            // can tell a 409 from a 429.
            if (!response.IsSuccessStatusCode) return ApiResult.Fail<T>(status, Problem(bytes, status));
            try
            {
                using var doc = JsonDocument.Parse(bytes);
                // The document is disposed on leaving this block, so a reader must copy out
                // strings and numbers and never keep a JsonElement.
                var value = _read(doc.RootElement);
                return value != null ? ApiResult.Ok(value, status) : ApiResult.Fail<T>(status, "the server's answer is not what the game expects");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                // Also reached when a reader asks an element for the wrong kind: a total sent as
                // the string "12" makes TryGetInt64 throw InvalidOperationException.
                return ApiResult.Fail<T>(status, "the server's answer is not what the game expects");
            }
        }
        catch (OperationCanceledException) when (!_cancel.IsCancellationRequested)
        {
            return ApiResult.Fail<T>(ApiResult.unreachable, "the server did not answer in time");
        }
        catch (HttpRequestException e)
        {
            // The player is told plainly; the log says what the network said.
            return ApiResult.Fail<T>(ApiResult.unreachable, "the server cannot be reached", e.Message);
        }
    }

    /// <summary>The problem's own words when the server sent problem details, else the status.</summary>
    static string Problem(byte[] _bytes, int _status)
    {
        try
        {
            using var doc = JsonDocument.Parse(_bytes);
            var root = doc.RootElement;
            // Detail is tried before title, and blank text is passed over: a title of "Conflict"
            // with a detail of " " gives "Conflict".
            if (root.ValueKind == JsonValueKind.Object)
                foreach (var key in new[] { "detail", "title" })
                    if (root.TryGetProperty(key, out var text) && text.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(text.GetString()))
                        return text.GetString()!;
        }
        catch (JsonException) { }
        // Reached for an empty body or an HTML page too, since neither parses as JSON: a proxy's
        // 502 page gives "the server answered 502".
        return "the server answered " + _status.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The callback writes properties only, as the enclosing object is opened and closed here: a
    /// rename to Ada gives {"displayName":"Ada"}.
    /// </summary>
    static byte[] Json(Action<Utf8JsonWriter> _write)
    {
        using var ms = new MemoryStream();
        // The writer holds back output until flushed, so it must be disposed before the stream is
        // read.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            _write(w);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static SignIn? ReadSignIn(JsonElement _e)
    {
        var token = Text(_e, "token");
        var player = Text(_e, "playerId");
        var name = Text(_e, "displayName");
        if (token == null || player == null || name == null) return null;
        // A time without an offset is taken as UTC. A missing or unreadable one does not fail the
        // sign-in: the token is then taken to last an hour from now.
        var expires = DateTimeOffset.TryParse(Text(_e, "expiresAt"), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
            ? at : DateTimeOffset.UtcNow.AddHours(1);
        return new SignIn(token, expires, player, name);
    }

    static PostedScore? ReadPosted(JsonElement _e)
    {
        var id = Text(_e, "submissionId");
        if (id == null) return null;
        // A non-null id already proves _e is an object, so TryGetProperty cannot throw here.
        // Without an improved object the default element has kind Undefined, and Flag answers
        // false for it.
        var improved = _e.TryGetProperty("improved", out var i) && i.ValueKind == JsonValueKind.Object ? i : default;
        return new PostedScore(id, Text(_e, "status") ?? "pending", Flag(improved, "day"), Flag(improved, "week"), Flag(improved, "all"));
    }

    static BoardPage? ReadBoard(JsonElement _e)
    {
        var entries = Entries(_e);
        if (entries == null) return null;
        // Falls back to the number of entries received when total is absent or not a whole number,
        // such as 1.5.
        var total = _e.TryGetProperty("total", out var t) && t.TryGetInt64(out var n) ? n : entries.Count;
        return new BoardPage(Text(_e, "window") ?? "", total, entries);
    }

    static AroundMe? ReadAround(JsonElement _e)
    {
        var entries = Entries(_e);
        if (entries == null) return null;
        return new AroundMe(Long(_e, "rank"), Long(_e, "score"), entries);
    }

    static SubmissionStatus? ReadSubmission(JsonElement _e)
    {
        var id = Text(_e, "submissionId");
        var status = Text(_e, "status");
        return id == null || status == null ? null : new SubmissionStatus(id, Long(_e, "score") ?? 0, status, Text(_e, "reason"));
    }

    static PlayerName? ReadName(JsonElement _e)
    {
        var name = Text(_e, "displayName");
        return name == null ? null : new PlayerName(Text(_e, "playerId") ?? "", name);
    }

    /// <summary>
    /// Null means the list is unusable, an empty list that the board has no rows. One row without a
    /// whole-number rank and score rejects the whole list, while a missing name or id only becomes
    /// empty text.
    /// </summary>
    static List<BoardEntry>? Entries(JsonElement _e)
    {
        if (_e.ValueKind != JsonValueKind.Object || !_e.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array) return null;
        var entries = new List<BoardEntry>();
        foreach (var x in list.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Object || Long(x, "rank") is not { } rank || Long(x, "score") is not { } score) return null;
            entries.Add(new BoardEntry(rank, Text(x, "playerId") ?? "", Text(x, "displayName") ?? "", score, Flag(x, "verified"), Text(x, "submissionId")));
        }
        return entries;
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object; a missing
    /// key and a value of another type both give null.
    /// </summary>
    static string? Text(JsonElement _e, string _key) =>
        _e.ValueKind == JsonValueKind.Object && _e.TryGetProperty(_key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Null for 1.5, for "7" in quotes and for numbers beyond a long, so callers choose between
    /// failing and a default.
    /// </summary>
    static long? Long(JsonElement _e, string _key) =>
        _e.ValueKind == JsonValueKind.Object && _e.TryGetProperty(_key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : null;

    /// <summary>
    /// Only a JSON true counts; 1, "true" and a missing key are all false.
    /// </summary>
    static bool Flag(JsonElement _e, string _key) =>
        _e.ValueKind == JsonValueKind.Object && _e.TryGetProperty(_key, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>Base64 of the gzip of a file's bytes, as a post carries a replay.</summary>
    public static string GzipBase64(byte[] _bytes)
    {
        using var ms = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer, so that must come before
        // the bytes are read; the true keeps ms open for that.
        using (var gz = new System.IO.Compression.GZipStream(ms, System.IO.Compression.CompressionLevel.Optimal, true)) gz.Write(_bytes);
        // GetBuffer spares a copy but is usually longer than the content, hence the explicit
        // length. Base64 makes 4 characters of every 3 bytes, so 3 MB packed posts as 4 MB.
        return Convert.ToBase64String(ms.GetBuffer(), 0, (int)ms.Length);
    }

    /// <summary>
    /// Cancels requests still being sent; as their own _cancel has not fired, SendAsync reports
    /// them as not answered in time.
    /// </summary>
    public void Dispose() => _http.Dispose();
}
