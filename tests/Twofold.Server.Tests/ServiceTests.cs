/*
 * Tests what surrounds the score routes: health, the API description, error bodies, rate limits,
 * log contents, admin defaults and schema upkeep. The HTTP tests each start their own SQLite
 * server and do not share a fixture, because they depend on their own settings, on request counts
 * that begin at zero, or on a log that holds nothing but their own traffic. Requests go through
 * the Api helper, a plain client or, where the caller's address matters, straight into the test
 * server. The last test uses no server and works on the store class and a database file directly.
 */
using System.Net;
using Twofold.Server.Storage;

namespace Twofold.Server.Tests;

/// <summary>What the service does around the routes: health, its description, limits, logs and admin defaults.</summary>
public sealed class ServiceTests
{
    [Fact]
    public async Task Health_and_readiness_answer_and_the_OpenAPI_document_lists_the_routes()
    {
        using var f = new ServerFactory("sqlite");
        var http = f.CreateClient();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/ready")).StatusCode);
        var doc = await Api.Json(await http.GetAsync("/openapi/v1.json"), HttpStatusCode.OK);
        var paths = doc.GetProperty("paths");
        // Names are matched exactly, so renaming a route parameter such as {board} fails here as
        // well as dropping a route. The path is passed as the message to show which one is
        // missing.
        foreach (var p in new[] { "/v1/auth/device", "/v1/players/me", "/v1/players/me/export", "/v1/leaderboards/{board}/scores",
                     "/v1/submissions/{id}", "/v1/leaderboards/{board}", "/v1/leaderboards/{board}/around-me" })
            Assert.True(paths.TryGetProperty(p, out _), p);
    }

    [Fact]
    public async Task The_frameworks_own_refusals_are_problem_documents_with_a_sentence()
    {
        using var f = new ServerFactory("sqlite");
        var http = f.CreateClient();
        // None of these four gets as far as the service's own checks: no route matches, "ten" is
        // not a number, StringContent defaults to text/plain, and the last body lacks its closing
        // brace. The framework refuses them, and the answer must still be a problem document.
        await Api.Problem(await http.GetAsync("/v1/nowhere"), HttpStatusCode.NotFound);
        await Api.Problem(await http.GetAsync($"/v1/leaderboards/{Api.NewBoard()}?limit=ten"), HttpStatusCode.BadRequest);
        await Api.Problem(await http.PostAsync("/v1/auth/device", new StringContent("installId=x")), HttpStatusCode.UnsupportedMediaType);
        await Api.Problem(await http.PostAsync("/v1/auth/device", new StringContent("{\"installId\": 5", System.Text.Encoding.UTF8, "application/json")), HttpStatusCode.BadRequest);
    }

    [Fact]
    public async Task Past_the_limit_a_player_gets_429_with_Retry_After()
    {
        using var f = new ServerFactory("sqlite", new Dictionary<string, string?> { ["Twofold:RateLimits:PerPlayerPerMinute"] = "3" });
        var api = new Api(f.CreateClient());
        var me = await api.SignIn();
        var other = await api.SignIn();
        var board = Api.NewBoard();
        // Three calls use up the whole allowance. That all three succeed also shows that signing
        // in did not count against the player's limit.
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await api.Send(me, HttpMethod.Get, $"/v1/leaderboards/{board}/around-me")).StatusCode);

        var refused = await api.Send(me, HttpMethod.Get, $"/v1/leaderboards/{board}/around-me");
        await Api.Problem(refused, HttpStatusCode.TooManyRequests);
        // Single demands exactly one header value, and it must be whole seconds within the
        // one-minute period of the limit.
        Assert.True(int.Parse(refused.Headers.GetValues("Retry-After").Single(), System.Globalization.CultureInfo.InvariantCulture) is >= 1 and <= 60);
        // Counted per player: someone else is still served.
        Assert.Equal(HttpStatusCode.OK, (await api.Send(other, HttpMethod.Get, $"/v1/leaderboards/{board}/around-me")).StatusCode);
    }

    [Fact]
    public async Task Past_the_limit_an_address_gets_429_even_without_signing_in()
    {
        using var f = new ServerFactory("sqlite", new Dictionary<string, string?> { ["Twofold:RateLimits:PerAddressPerMinute"] = "2" });
        var http = f.CreateClient();
        var board = Api.NewBoard();
        // No token is sent, so the caller's address is all there is to count by.
        for (var i = 0; i < 2; i++) Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"/v1/leaderboards/{board}")).StatusCode);
        var refused = await http.GetAsync($"/v1/leaderboards/{board}");
        await Api.Problem(refused, HttpStatusCode.TooManyRequests);
        Assert.True(refused.Headers.Contains("Retry-After"));
        // The address has used up its allowance by now, so this 200 shows that the limit does not
        // cover the health route.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
    }

    [Fact]
    public async Task Behind_a_trusted_proxy_each_forwarded_client_has_its_own_limit_and_others_cannot_forge_one()
    {
        using var f = new ServerFactory("sqlite", new Dictionary<string, string?>
        {
            ["Twofold:RateLimits:PerAddressPerMinute"] = "2",
            ["Twofold:TrustedProxies:0"] = "10.0.0.1",
        });
        var board = Api.NewBoard();
        // An HttpClient cannot choose the address it connects from. Building the request context
        // directly lets the test set both the connection's address and the forwarded header.
        async Task<int> Get(string _from, string _forwardedFor)
        {
            var c = await f.Server.SendAsync(_c =>
            {
                _c.Connection.RemoteIpAddress = IPAddress.Parse(_from);
                _c.Request.Method = "GET";
                _c.Request.Path = $"/v1/leaderboards/{board}";
                _c.Request.Headers["X-Forwarded-For"] = _forwardedFor;
            });
            return c.Response.StatusCode;
        }
        // The awaits inside the array run one after another, so with a limit of 2 it is the third
        // call that gets the 429.
        Assert.Equal(new[] { 200, 200, 429 }, new[] { await Get("10.0.0.1", "203.0.113.5"), await Get("10.0.0.1", "203.0.113.5"), await Get("10.0.0.1", "203.0.113.5") });
        // This is the fourth request over the same proxy connection address. It would be refused
        // if requests were counted by connection and not by forwarded client.
        Assert.Equal(200, await Get("10.0.0.1", "203.0.113.6"));
        // Not a trusted proxy: its header is ignored, so a new forged address each time does not help.
        Assert.Equal(new[] { 200, 200, 429 }, new[] { await Get("10.0.0.9", "198.51.100.1"), await Get("10.0.0.9", "198.51.100.2"), await Get("10.0.0.9", "198.51.100.3") });
    }

    [Fact]
    public async Task Secrets_tokens_and_the_admin_token_never_reach_the_log()
    {
        using var f = new ServerFactory("sqlite");
        var api = new Api(f.CreateClient());
        var me = await api.SignIn();
        await api.Post(me, Api.NewBoard(), 42);
        await api.Send(me, HttpMethod.Get, "/v1/players/me/export");
        var admin = new Api.Player(ServerFactory.adminToken, "", "", "", "");
        await api.Send(admin, HttpMethod.Post, $"/v1/admin/players/{me.PlayerId}/hide");
        // A known install id with a different secret, so that whatever a mismatched sign-in logs
        // is searched as well.
        await api.SignInRaw(me.InstallId, Api.NewSecret());

        var lines = f.Logs.Lines.ToList();
        // An empty or disconnected capture would let the search below pass without proving
        // anything. These two checks show that lines arrived and that the sign-in request is among
        // them.
        Assert.NotEmpty(lines);
        Assert.Contains(lines, _l => _l.Contains("/v1/auth/device", StringComparison.Ordinal));
        foreach (var secret in new[] { me.Token, me.Secret, ServerFactory.adminToken })
            Assert.DoesNotContain(lines, _l => _l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_an_admin_token_configured_the_admin_routes_are_absent()
    {
        // The factory applies extra settings after its own, so this blank value replaces the test
        // token.
        using var f = new ServerFactory("sqlite", new Dictionary<string, string?> { ["Twofold:AdminToken"] = "" });
        var api = new Api(f.CreateClient());
        var me = await api.SignIn();
        var anyone = new Api.Player("", "", "", "", "");
        // The 404 is the point, since a configured server answers a wrong token with 403. The
        // player named in the path exists, so the 404 cannot be about an unknown player.
        await Api.Problem(await api.Send(anyone, HttpMethod.Post, $"/v1/admin/players/{me.PlayerId}/hide"), HttpStatusCode.NotFound);
        await Api.Problem(await api.Send(me, HttpMethod.Post, $"/v1/admin/players/{me.PlayerId}/hide"), HttpStatusCode.NotFound);
    }

    [Fact]
    public async Task A_second_start_on_the_same_database_keeps_its_data_and_schema_version()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-schema-").FullName;
        try
        {
            var path = Path.Combine(dir, "s.db");
            // The store is used without a host, so that MigrateAsync can be run twice on one file
            // at moments the test chooses.
            var store = new SqlLeaderboardStore(new SqliteDialect(path));
            await store.MigrateAsync();
            Assert.True(await store.TryCreatePlayerAsync(new PlayerRow { Id = "p1", InstallId = "install-1", SecretHash = "h", DisplayName = "Kept", CreatedAt = 1 }));
            // A new store object on the same path stands for the second start. It shares only the
            // file with the first, so the player it finds must have come from disk.
            var again = new SqlLeaderboardStore(new SqliteDialect(path));
            await again.MigrateAsync();
            Assert.Equal("Kept", (await again.FindPlayerByInstallAsync("install-1"))?.DisplayName);
            await using var c = await again.Dialect.OpenAsync();
            using var cmd = c.CreateCommand();
            // Joins the row count and the highest version into one text. A second migration that
            // recorded itself again would give "2:1", and a newer schema version changes the
            // expected text too.
            cmd.CommandText = "SELECT COUNT(*) || ':' || MAX(version) FROM schema_version";
            Assert.Equal("1:1", (string?)await cmd.ExecuteScalarAsync());
        }
        finally
        {
            // Disposed connections go back to the pool and keep the database file open, which
            // would make deleting the folder fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}
