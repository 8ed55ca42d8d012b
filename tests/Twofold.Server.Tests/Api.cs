/*
 * Wraps an HttpClient so that server tests can sign in, post scores and read leaderboards in a
 * line each. SignIn yields a Player, whose token As puts on later requests. The raw methods return
 * the response untouched for tests of failures, while SignIn, Post and Board assert success first.
 * Post also waits through Checked, because a score is accepted before its replay has been checked.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Twofold.Server.Tests;

/// <summary>The service's routes as a game calls them, with the answers as JSON.</summary>
public sealed class Api(HttpClient _http)
{
    public HttpClient Http => _http;

    /// <summary>
    /// InstallId and Secret are the values sent, not read from the answer, so a test can sign in
    /// again as the same device.
    /// </summary>
    public sealed record Player(string Token, string PlayerId, string DisplayName, string InstallId, string Secret);

    public static string NewInstallId() => "install-" + Guid.NewGuid().ToString("N")[..16];
    /// <summary>
    /// Two GUIDs make 32 bytes, which is 44 base64 characters with one '=' of padding. Trimming
    /// leaves 43, and the replacements keep them to the URL-safe alphabet.
    /// </summary>
    public static string NewSecret() => Convert.ToBase64String(Guid.NewGuid().ToByteArray().Concat(Guid.NewGuid().ToByteArray()).ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    public static string NewBoard() => "b-" + Guid.NewGuid().ToString("N")[..12];

    public async Task<HttpResponseMessage> SignInRaw(string _installId, string _secret) =>
        await _http.PostAsJsonAsync("/v1/auth/device", new { installId = _installId, secret = _secret });

    public async Task<Player> SignIn(string? _installId = null, string? _secret = null)
    {
        var id = _installId ?? NewInstallId();
        var secret = _secret ?? NewSecret();
        var r = await SignInRaw(id, secret);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var j = await Json(r);
        return new Player(j.GetProperty("token").GetString()!, j.GetProperty("playerId").GetString()!, j.GetProperty("displayName").GetString()!, id, secret);
    }

    /// <summary>
    /// A null player sends no Authorization header, for testing anonymous calls. HttpClient refuses
    /// to send the same message twice, so build a new one for each request.
    /// </summary>
    public HttpRequestMessage As(Player? _p, HttpMethod _method, string _path, object? _body = null)
    {
        var m = new HttpRequestMessage(_method, _path);
        if (_p != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _p.Token);
        if (_body != null) m.Content = JsonContent.Create(_body);
        return m;
    }

    public Task<HttpResponseMessage> Send(Player? _p, HttpMethod _method, string _path, object? _body = null) => _http.SendAsync(As(_p, _method, _path, _body));

    public async Task<HttpResponseMessage> PostRaw(Player _p, string _board, long _score, string _replay, string? _key)
    {
        var m = As(_p, HttpMethod.Post, $"/v1/leaderboards/{_board}/scores", new { score = _score, replay = _replay });
        // A null key leaves the header out altogether; passing the same key twice lets a test
        // repeat a post.
        if (_key != null) m.Headers.Add("Idempotency-Key", _key);
        return await _http.SendAsync(m);
    }

    /// <summary>Posts a score whose replay the canned checker gives this verdict, and waits until it is checked.</summary>
    public async Task<JsonElement> Post(Player _p, string _board, long _score, string _verdict = "verified")
    {
        // The fresh key keeps two posts of the same score from looking like one post repeated.
        var r = await PostRaw(_p, _board, _score, ServerFactory.FakeReplay(_verdict), Guid.NewGuid().ToString("N"));
        Assert.Equal(HttpStatusCode.Accepted, r.StatusCode);
        var posted = await Json(r);
        await Checked(posted.GetProperty("submissionId").GetString()!);
        // This is the answer from before the check. A test that needs the verdict has to ask
        // Checked for the submission again.
        return posted;
    }

    /// <summary>The submission once the checker has been over it; a bounded wait.</summary>
    public async Task<JsonElement> Checked(string _id, int _polls = 400)
    {
        // 400 polls with 25 ms between them wait about 10 seconds, plus the time of the requests.
        for (var i = 0; i < _polls; i++)
        {
            var s = await Json(await _http.GetAsync($"/v1/submissions/{_id}"));
            // Any status other than pending ends the wait, a refusal included, so the caller has
            // to look at which it was.
            if (s.GetProperty("status").GetString() != "pending") return s;
            await Task.Delay(25);
        }
        throw new TimeoutException("the checker did not get to the submission");
    }

    /// <summary>
    /// The query comes without its question mark: "a=1" becomes "?a=1", and an empty one adds
    /// nothing.
    /// </summary>
    public async Task<JsonElement> Board(string _board, string _query = "") =>
        await Json(await _http.GetAsync($"/v1/leaderboards/{_board}{(_query.Length > 0 ? "?" + _query : "")}"), HttpStatusCode.OK);

    /// <summary>
    /// Keeps the order of the page, so a test can check the ranking by comparing arrays.
    /// </summary>
    public static long[] Scores(JsonElement _page) => _page.GetProperty("entries").EnumerateArray().Select(_e => _e.GetProperty("score").GetInt64()).ToArray();
    public static string[] Players(JsonElement _page) => _page.GetProperty("entries").EnumerateArray().Select(_e => _e.GetProperty("playerId").GetString()!).ToArray();

    public static async Task<JsonElement> Json(HttpResponseMessage _r, HttpStatusCode? _expect = null)
    {
        var text = await _r.Content.ReadAsStringAsync();
        // The body is read first so that a wrong status shows the server's own words in the
        // failure.
        if (_expect != null) Assert.True(_r.StatusCode == _expect, $"{(int)_r.StatusCode}: {text}");
        // Clone detaches the element from its JsonDocument, so it stays usable after the document
        // is gone.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>Asserts an error answer is a problem document with this status and a sentence saying why.</summary>
    public static async Task<string> Problem(HttpResponseMessage _r, HttpStatusCode _status)
    {
        var text = await _r.Content.ReadAsStringAsync();
        Assert.True(_r.StatusCode == _status, $"{(int)_r.StatusCode}: {text}");
        Assert.Equal("application/problem+json", _r.Content.Headers.ContentType?.MediaType);
        var j = JsonDocument.Parse(text).RootElement;
        Assert.Equal((int)_status, j.GetProperty("status").GetInt32());
        Assert.False(string.IsNullOrEmpty(j.GetProperty("title").GetString()));
        // A missing detail becomes null here, so that the assertion below reports it instead of a
        // lookup exception.
        var detail = j.TryGetProperty("detail", out var d) ? d.GetString() : null;
        Assert.False(string.IsNullOrEmpty(detail), "the problem says what went wrong");
        return detail!;
    }
}
