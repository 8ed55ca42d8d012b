/*
 * Exercises the player routes over HTTP, running each test once on SQLite and once on Postgres.
 * The fixture is shared by the tests of the class, so they keep apart by signing in new installs
 * and by using fresh boards and random names. Most calls go through Client; the lifetime test
 * takes the factory itself, because it has to move the service's clock. Successes are checked by
 * status and body, refusals through Api.Problem with the status expected.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Twofold.Server.Tests;

/// <summary>Sign-in, names, export and deletion, on each store.</summary>
public sealed class PlayerContractTests(Servers _servers) : IClassFixture<Servers>
{
    Api Client(string _store) => new(_servers.For(_store).CreateClient());

    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_install_gets_a_generated_name_the_same_secret_signs_in_again_and_another_secret_is_refused(string _store)
    {
        var api = Client(_store);
        var first = await api.SignIn();
        Assert.Matches(new Regex("^Player [0-9A-F]{4}$"), first.DisplayName);

        // The same install and secret lead to the same player, but each sign-in hands out a new
        // token.
        var again = await api.SignIn(first.InstallId, first.Secret);
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.NotEqual(first.Token, again.Token);

        // A known install with a wrong secret is refused as unauthorized, while a malformed
        // install id or secret is a bad request. The last line sends no token at all.
        await Api.Problem(await api.SignInRaw(first.InstallId, Api.NewSecret()), HttpStatusCode.Unauthorized);
        await Api.Problem(await api.SignInRaw("short", Api.NewSecret()), HttpStatusCode.BadRequest);
        await Api.Problem(await api.SignInRaw(Api.NewInstallId(), "not base64url!"), HttpStatusCode.BadRequest);
        await Api.Problem(await api.Send(null, HttpMethod.Get, "/v1/players/me/export"), HttpStatusCode.Unauthorized);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Renaming_checks_length_characters_and_that_no_one_else_has_the_name_in_any_case(string _store)
    {
        var api = Client(_store);
        var me = await api.SignIn();
        var other = await api.SignIn();
        // The random part keeps the name free on a shared store. The letters of "Zed" make sure
        // that the upper-case form tried below differs, even if the eight hex digits hold no
        // letter.
        var taken = "Zed " + Guid.NewGuid().ToString("N")[..8];
        Assert.Equal(HttpStatusCode.OK, (await api.Send(other, HttpMethod.Patch, "/v1/players/me", new { displayName = taken })).StatusCode);

        // One name for each rule: two characters, 21 characters, a forbidden sign, a leading
        // space, a trailing space and a tab.
        foreach (var bad in new[] { "ab", new string('x', 21), "bad!name", " lead", "trail ", "tab\there" })
            await Api.Problem(await api.Send(me, HttpMethod.Patch, "/v1/players/me", new { displayName = bad }), HttpStatusCode.BadRequest);
        await Api.Problem(await api.Send(me, HttpMethod.Patch, "/v1/players/me", new { displayName = taken.ToUpperInvariant() }), HttpStatusCode.Conflict);

        // Letters beyond ASCII, an underscore and a hyphen are allowed. The name has 11 + 6 = 17
        // characters, below the 21 refused above.
        var mine = "Ünïcode_ok-" + Guid.NewGuid().ToString("N")[..6];
        var renamed = await Api.Json(await api.Send(me, HttpMethod.Patch, "/v1/players/me", new { displayName = mine }), HttpStatusCode.OK);
        Assert.Equal(mine, renamed.GetProperty("displayName").GetString());
        // Asking for the name one already has is no conflict.
        Assert.Equal(HttpStatusCode.OK, (await api.Send(me, HttpMethod.Patch, "/v1/players/me", new { displayName = mine })).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_export_holds_the_players_submissions_and_deleting_removes_player_scores_and_tokens(string _store)
    {
        var api = Client(_store);
        var board = Api.NewBoard();
        var me = await api.SignIn();
        var posted = await api.Post(me, board, 321);

        var export = await Api.Json(await api.Send(me, HttpMethod.Get, "/v1/players/me/export"), HttpStatusCode.OK);
        Assert.Equal(me.PlayerId, export.GetProperty("player").GetProperty("playerId").GetString());
        var sub = Assert.Single(export.GetProperty("submissions").EnumerateArray());
        Assert.Equal(posted.GetProperty("submissionId").GetString(), sub.GetProperty("submissionId").GetString());
        // One run sets a best in each of three windows: day, week and all.
        Assert.Equal(3, export.GetProperty("bests").GetArrayLength());
        // The export goes to the player as a file of plain data, so the sign-in secret must not
        // appear in it.
        Assert.DoesNotContain(me.Secret, export.GetRawText(), StringComparison.Ordinal);

        Assert.Equal(HttpStatusCode.NoContent, (await api.Send(me, HttpMethod.Delete, "/v1/players/me")).StatusCode);
        // The token was good a moment ago; deleting the player ends it at once.
        await Api.Problem(await api.Send(me, HttpMethod.Get, "/v1/players/me/export"), HttpStatusCode.Unauthorized);
        var page = await api.Board(board);
        // The board was new for this test and held only this player's run, so a total of 0 means
        // that the run is gone.
        Assert.Equal(0, page.GetProperty("total").GetInt64());
        Assert.Empty(page.GetProperty("entries").EnumerateArray());
        Assert.Equal(HttpStatusCode.NotFound, (await api.Http.GetAsync($"/v1/submissions/{posted.GetProperty("submissionId").GetString()}")).StatusCode);
        // The install can start over as a new player.
        Assert.NotEqual(me.PlayerId, (await api.SignIn(me.InstallId, me.Secret)).PlayerId);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_token_ends_after_its_lifetime(string _store)
    {
        var f = _servers.For(_store);
        var api = new Api(f.CreateClient());
        var me = await api.SignIn();
        // Shows that the token works now, so that the refusal below can only come from the time
        // passed.
        Assert.Equal(HttpStatusCode.OK, (await api.Send(me, HttpMethod.Get, "/v1/players/me/export")).StatusCode);
        // The fixture's clock only moves forward; later tests sign in afresh.
        f.Clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        await Api.Problem(await api.Send(me, HttpMethod.Get, "/v1/players/me/export"), HttpStatusCode.Unauthorized);
    }
}
