/*
 * Checks the score API over HTTP, from posting a replay to reading the boards built from the
 * verdicts. The tests take a store name, get that store's server from the class fixture, and drive
 * it through the Api helper with players they sign in themselves. A post is answered before its
 * replay is checked, so tests that read a board wait for the verdict first. The fixture outlives a
 * single test, which is why boards are new or randomly dated, and why the one test that moves the
 * clock works out its times from where the clock stands.
 */
using System.Net;
using System.Text;

namespace Twofold.Server.Tests;

/// <summary>Posting scores, the checker's verdicts, and the boards built from them, on each store.</summary>
public sealed class ScoreContractTests(Servers _servers) : IClassFixture<Servers>
{
    Api Client(string _store) => new(_servers.For(_store).CreateClient());

    [Theory, OnSqlite, OnPostgres]
    public async Task The_same_idempotency_key_twice_gives_the_first_answer_and_one_submission(string _store)
    {
        var api = Client(_store);
        var me = await api.SignIn();
        var board = Api.NewBoard();
        var replay = ServerFactory.FakeReplay("verified");

        var first = await Api.Json(await api.PostRaw(me, board, 500, replay, "key-00000001"), HttpStatusCode.Accepted);
        var again = await Api.Json(await api.PostRaw(me, board, 500, replay, "key-00000001"), HttpStatusCode.Accepted);

        // Comparing the raw JSON covers every field at once: a new submission id, or a status that
        // had moved on from pending in the meantime, would both fail here.
        Assert.Equal(first.GetRawText(), again.GetRawText());
        Assert.Equal("pending", first.GetProperty("status").GetString());
        // Retries that race each other still make one submission.
        var raced = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => api.PostRaw(me, board, 600, replay, "key-raced-01")));
        // Eight answers go into one set, and only equal ids collapse to a single entry. Each
        // answer must also be a 202, so losing the race may not surface as an error.
        var ids = new HashSet<string>();
        foreach (var r in raced) ids.Add((await Api.Json(r, HttpStatusCode.Accepted)).GetProperty("submissionId").GetString()!);
        Assert.Single(ids);
        var export = await Api.Json(await api.Send(me, HttpMethod.Get, "/v1/players/me/export"), HttpStatusCode.OK);
        // Ten accepted posts so far have left two submissions, one for key-00000001 and one for
        // key-raced-01.
        Assert.Equal(2, export.GetProperty("submissions").GetArrayLength());
        // A used key with a different score, 501 instead of 500, is a conflict and does not replay
        // the stored answer. The malformed posts after it carry fresh keys or none, so their 400
        // comes from the bad value and not from key reuse.
        await Api.Problem(await api.PostRaw(me, board, 501, replay, "key-00000001"), HttpStatusCode.Conflict);
        await Api.Problem(await api.PostRaw(me, board, 500, replay, null), HttpStatusCode.BadRequest);
        await Api.Problem(await api.PostRaw(me, board, -1, replay, "key-00000002"), HttpStatusCode.BadRequest);
        await Api.Problem(await api.PostRaw(me, board, 5, "%%%", "key-00000003"), HttpStatusCode.BadRequest);
        // This is valid Base64 that does not hold gzip data, so it gets past the decoding that
        // stops "%%%" and fails one step later.
        await Api.Problem(await api.PostRaw(me, board, 5, Convert.ToBase64String(Encoding.UTF8.GetBytes("not gzip")), "key-00000004"), HttpStatusCode.BadRequest);
        await Api.Problem(await api.PostRaw(me, "bad board!", 5, replay, "key-00000005"), HttpStatusCode.BadRequest);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_body_over_4_MB_or_a_replay_unpacking_past_16_MB_is_refused_with_413(string _store)
    {
        var api = Client(_store);
        var me = await api.SignIn();
        // Base64 turns 3 bytes into 4 characters, so these 3,146,752 bytes become 4,195,672
        // characters, just over the 4,194,304 of 4 MB. The bytes are not gzip either, so a 400
        // here would mean the content was judged before the size.
        var big = Convert.ToBase64String(new byte[3 * 1024 * 1024 + 1024]);
        await Api.Problem(await api.PostRaw(me, Api.NewBoard(), 1, big, "key-big-body"), HttpStatusCode.RequestEntityTooLarge);
        // One byte past 16 MB once unpacked, yet a run of spaces compresses to a small body. The 4
        // MB limit therefore lets it through, and only the limit on unpacked size can refuse it.
        var bomb = ServerFactory.Gzip64(new string(' ', 16 * 1024 * 1024 + 1));
        await Api.Problem(await api.PostRaw(me, Api.NewBoard(), 1, bomb, "key-big-replay"), HttpStatusCode.RequestEntityTooLarge);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Only_verified_clean_runs_rank_and_the_improved_flags_ignore_rejected_ones(string _store)
    {
        var api = Client(_store);
        var board = Api.NewBoard();
        var me = await api.SignIn();

        var rejected = await api.Post(me, board, 900, "rejected");
        // The flag compares with what stood when the score was posted. This is the first score on
        // a new board, so it is true even though the verdict turns out to be a rejection.
        Assert.True(rejected.GetProperty("improved").GetProperty("all").GetBoolean());
        var restored = await api.Post(me, board, 800, "restored");
        Assert.True(restored.GetProperty("improved").GetProperty("all").GetBoolean(), "a rejected 900 is no record to beat");
        var clean = await api.Post(me, board, 700);
        // The restored run is verified but did not start clean: it counts as the player's record,
        // so 700 is no improvement, yet it takes no place on the board.
        Assert.False(clean.GetProperty("improved").GetProperty("all").GetBoolean(), "the restored 800 stands");
        await api.Post(me, board, 650, "unverifiable");

        var page = await api.Board(board);
        // A board shows one row per player, so a 900 or 800 that wrongly counted would appear here
        // in place of the 700.
        Assert.Equal(new long[] { 700 }, Api.Scores(page));
        var entry = page.GetProperty("entries")[0];
        Assert.True(entry.GetProperty("verified").GetBoolean());
        Assert.Equal(1, entry.GetProperty("rank").GetInt64());

        // The restored run is looked up by id because the board cannot show it. Its status is
        // verified, and cleanStart alone tells why it does not rank.
        var r = await api.Checked(restored.GetProperty("submissionId").GetString()!);
        Assert.Equal("verified", r.GetProperty("status").GetString());
        Assert.False(r.GetProperty("cleanStart").GetBoolean());
        Assert.NotEqual(System.Text.Json.JsonValueKind.Null, r.GetProperty("checkedAt").ValueKind);
        var ok = await api.Http.GetAsync($"/v1/submissions/{clean.GetProperty("submissionId").GetString()}/replay");
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.Equal("application/gzip", ok.Content.Headers.ContentType?.MediaType);
        // A rejected submission's replay is not served, and the answer is the same 404 that an
        // unknown submission id gets.
        await Api.Problem(await api.Http.GetAsync($"/v1/submissions/{rejected.GetProperty("submissionId").GetString()}/replay"), HttpStatusCode.NotFound);
        await Api.Problem(await api.Http.GetAsync("/v1/submissions/nope"), HttpStatusCode.NotFound);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Day_and_week_start_at_midnight_UTC_and_on_Monday_and_ties_go_to_the_earlier_score(string _store)
    {
        var f = _servers.For(_store);
        var api = new Api(f.CreateClient());
        var board = Api.NewBoard();
        // The last minute of an ISO week: Sunday 23:59 UTC, after wherever the fixture's clock stands.
        var now = f.Clock.GetUtcNow();
        // From Wednesday 2026-12-30, DayOfWeek is 3, so 7 + 4 = 11 days lead to Sunday 2027-01-10,
        // 23:59. On a Sunday the remainder is 0 and the extra 7 days still land in the future,
        // which matters because the fake clock throws when it is set back.
        var sunday = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).AddDays(7 + ((7 - (int)now.DayOfWeek) % 7)).AddHours(23).AddMinutes(59);
        f.Clock.SetUtcNow(sunday);
        var (a, b, c) = (await api.SignIn(), await api.SignIn(), await api.SignIn());
        await api.Post(a, board, 300);
        // The clock now reads 23:59:30, in the same day and week as the first post. The equal 300s
        // differ only in time, so the order a, b can only come from the earlier score winning.
        f.Clock.Advance(TimeSpan.FromSeconds(30));
        await api.Post(b, board, 300);

        Assert.Equal(new[] { a.PlayerId, b.PlayerId }, Api.Players(await api.Board(board, "window=week")));
        Assert.Equal(new[] { a.PlayerId, b.PlayerId }, Api.Players(await api.Board(board, "window=day")));

        f.Clock.Advance(TimeSpan.FromSeconds(31)); // Monday 00:00:01
        Assert.Empty(Api.Players(await api.Board(board, "window=week")));
        Assert.Empty(Api.Players(await api.Board(board, "window=day")));
        await api.Post(c, board, 100);
        await api.Post(b, board, 50);

        // Each window ranks a player's best score inside it. This week b has only the 50 and
        // stands below c's 100, while over all time b's 300 still counts and is not replaced by
        // the later 50.
        Assert.Equal(new[] { c.PlayerId, b.PlayerId }, Api.Players(await api.Board(board, "window=week")));
        Assert.Equal(new[] { a.PlayerId, b.PlayerId, c.PlayerId }, Api.Players(await api.Board(board, "window=all")));
        // This makes it Tuesday 00:00:01: Monday's two scores leave the day board but stay on the
        // week board.
        f.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Empty(Api.Players(await api.Board(board, "window=day")));
        Assert.Equal(2, (await api.Board(board, "window=week")).GetProperty("total").GetInt64());
        await Api.Problem(await api.Http.GetAsync($"/v1/leaderboards/{board}?window=month"), HttpStatusCode.BadRequest);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Scores_past_32_bits_pages_and_the_rows_around_a_player_keep_their_ranks(string _store)
    {
        var api = Client(_store);
        var board = Api.NewBoard();
        var players = new List<Api.Player>();
        // The two largest do not fit in 32 bits at all, and the next two exceed int.MaxValue
        // (2,147,483,647). Cut to a signed int, 4,000,000,000 would become -294,967,296 and sink
        // below the 7. They are posted in descending order, so players[i] holds rank i + 1.
        var scores = new[] { 9_000_000_000_000L, 5_000_000_000L, 4_000_000_000L, 3_000_000_000L, 7L };
        foreach (var s in scores)
        {
            var p = await api.SignIn();
            players.Add(p);
            await api.Post(p, board, s);
        }
        var top = await api.Board(board);
        Assert.Equal(scores, Api.Scores(top));
        Assert.Equal(5, top.GetProperty("total").GetInt64());

        var page = await api.Board(board, "limit=2&offset=2");
        Assert.Equal(new[] { 4_000_000_000L, 3_000_000_000L }, Api.Scores(page));
        // Ranks count from the top of the board, not of the page: after an offset of 2 the first
        // row is rank 3.
        Assert.Equal(new long[] { 3, 4 }, page.GetProperty("entries").EnumerateArray().Select(_e => _e.GetProperty("rank").GetInt64()));
        await Api.Problem(await api.Http.GetAsync($"/v1/leaderboards/{board}?limit=101"), HttpStatusCode.BadRequest);

        // The count is the number of rows on each side of the player, so 1 gives three rows with
        // the caller in the middle.
        var around = await Api.Json(await api.Send(players[2], HttpMethod.Get, $"/v1/leaderboards/{board}/around-me?window=all&count=1"), HttpStatusCode.OK);
        Assert.Equal(3, around.GetProperty("rank").GetInt64());
        Assert.Equal(4_000_000_000L, around.GetProperty("score").GetInt64());
        Assert.Equal(new long[] { 2, 3, 4 }, around.GetProperty("entries").EnumerateArray().Select(_e => _e.GetProperty("rank").GetInt64()));
        Assert.Equal(new[] { players[1].PlayerId, players[2].PlayerId, players[3].PlayerId }, Api.Players(around));

        // The leader has nobody above. The missing rows are not made up from below, so count=2
        // gives three rows and not five.
        var edge = await Api.Json(await api.Send(players[0], HttpMethod.Get, $"/v1/leaderboards/{board}/around-me?count=2"), HttpStatusCode.OK);
        Assert.Equal(new long[] { 1, 2, 3 }, edge.GetProperty("entries").EnumerateArray().Select(_e => _e.GetProperty("rank").GetInt64()));

        var stranger = await api.SignIn();
        // A player without a score on the board gets a normal 200 with a null rank and no rows,
        // not a 404.
        var none = await Api.Json(await api.Send(stranger, HttpMethod.Get, $"/v1/leaderboards/{board}/around-me"), HttpStatusCode.OK);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, none.GetProperty("rank").ValueKind);
        Assert.Empty(none.GetProperty("entries").EnumerateArray());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_admin_token_hides_and_shows_a_player_and_nothing_else_opens_those_routes(string _store)
    {
        var api = Client(_store);
        var board = Api.NewBoard();
        var (cheat, fair) = (await api.SignIn(), await api.SignIn());
        await api.Post(cheat, board, 1000);
        await api.Post(fair, board, 10);

        await Api.Problem(await api.Send(null, HttpMethod.Post, $"/v1/admin/players/{cheat.PlayerId}/hide"), HttpStatusCode.Forbidden);
        // A player's own token is not the admin's.
        await Api.Problem(await api.Send(cheat, HttpMethod.Post, $"/v1/admin/players/{cheat.PlayerId}/hide"), HttpStatusCode.Forbidden);
        // Send takes its credential from a Player, so the admin token is wrapped in one whose
        // other fields stay blank.
        var admin = new Api.Player(ServerFactory.adminToken, "", "", "", "");
        Assert.Equal(HttpStatusCode.NoContent, (await api.Send(admin, HttpMethod.Post, $"/v1/admin/players/{cheat.PlayerId}/hide")).StatusCode);
        var hidden = await api.Board(board);
        Assert.Equal(new[] { fair.PlayerId }, Api.Players(hidden));
        Assert.Equal(1, hidden.GetProperty("total").GetInt64());
        // A hidden player can still post. The 2000 is stored but kept off the board, and after
        // unhide it appears without being posted again.
        await api.Post(cheat, board, 2000);
        Assert.Equal(new[] { fair.PlayerId }, Api.Players(await api.Board(board)));

        Assert.Equal(HttpStatusCode.NoContent, (await api.Send(admin, HttpMethod.Post, $"/v1/admin/players/{cheat.PlayerId}/unhide")).StatusCode);
        var shown = await api.Board(board);
        Assert.Equal(new long[] { 2000, 10 }, Api.Scores(shown));
        Assert.Equal(2, shown.GetProperty("total").GetInt64());
        await Api.Problem(await api.Send(admin, HttpMethod.Post, "/v1/admin/players/nobody/hide"), HttpStatusCode.NotFound);
    }
}

/// <summary>The daily boards: one game a player a day, of that day, ranked like any board.</summary>
public sealed class DailyBoardContractTests(Servers _servers) : IClassFixture<Servers>
{
    Api Client(string _store) => new(_servers.For(_store).CreateClient());

    /// <summary>
    /// The day inside the replay is what the server holds against the day in the board's name. The
    /// "fake" value is read only by the canned checker.
    /// </summary>
    static string DailyReplay(string _day, string _verdict = "verified") =>
        ServerFactory.Gzip64(System.Text.Json.JsonSerializer.Serialize(new { format = "twofold-replay", day = _day, fake = _verdict }));

    [Theory, OnSqlite, OnPostgres]
    public async Task Each_players_first_daily_game_ranks_and_a_second_that_day_is_refused(string _store)
    {
        var api = Client(_store);
        // A past day of its own, so runs against one database never share a board.
        var day = new DateOnly(1990, 1, 1).AddDays(Random.Shared.Next(10_000)).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // The offset runs from 0 to 9,999 days, so the day lies between 1990-01-01 and 2017-05-18,
        // before the date at which the test server's clock starts.
        var board = "daily-" + day;
        var ann = await api.SignIn();
        var bob = await api.SignIn();

        var first = await Api.Json(await api.PostRaw(ann, board, 300, DailyReplay(day), "daily-key-ann-1"), HttpStatusCode.Accepted);
        await api.Checked(first.GetProperty("submissionId").GetString()!);
        var bobs = await Api.Json(await api.PostRaw(bob, board, 500, DailyReplay(day), "daily-key-bob-1"), HttpStatusCode.Accepted);
        await api.Checked(bobs.GetProperty("submissionId").GetString()!);

        // A retry of the first is the first; another game that day is not taken, better or not.
        var again = await Api.Json(await api.PostRaw(ann, board, 300, DailyReplay(day), "daily-key-ann-1"), HttpStatusCode.Accepted);
        // The key has to be recognised before the one-game rule applies, or this retry would get
        // the 409 that the next post gets.
        Assert.Equal(first.GetRawText(), again.GetRawText());
        await Api.Problem(await api.PostRaw(ann, board, 9000, DailyReplay(day), "daily-key-ann-2"), HttpStatusCode.Conflict);
        // Posts of other games racing each other: one is taken, the rest refused.
        var dan = await api.SignIn();
        // Six different keys and scores, so key matching cannot merge the posts and only the
        // one-game rule is left to hold under the race.
        var raced = await Task.WhenAll(Enumerable.Range(0, 6).Select(_i => api.PostRaw(dan, board, 100 + _i, DailyReplay(day), "daily-key-dan-" + _i)));
        Assert.Equal(1, raced.Count(_r => _r.StatusCode == HttpStatusCode.Accepted));
        Assert.All(raced.Where(_r => _r.StatusCode != HttpStatusCode.Accepted), _r => Assert.Equal(HttpStatusCode.Conflict, _r.StatusCode));
        await api.Checked((await Api.Json(raced.Single(_r => _r.StatusCode == HttpStatusCode.Accepted), HttpStatusCode.Accepted)).GetProperty("submissionId").GetString()!);

        var page = await api.Board(board);
        // Which of dan's scores, 100 to 105, won the race is not known, so only the first two are
        // compared by value and dan is just expected last.
        Assert.Equal([500, 300], Api.Scores(page).Take(2));
        Assert.Equal(new[] { bob.PlayerId, ann.PlayerId }, Api.Players(page).Take(2));
        Assert.Equal(dan.PlayerId, Api.Players(page).Last());

        // Another day's game, a replay that names no day, and a day still to come are refused.
        var carl = await api.SignIn();
        // This date is one day before the earliest day the test can draw, so it never matches the
        // board.
        await Api.Problem(await api.PostRaw(carl, board, 100, DailyReplay("1989-12-31"), "daily-key-carl-1"), HttpStatusCode.BadRequest);
        await Api.Problem(await api.PostRaw(carl, board, 100, ServerFactory.FakeReplay("verified"), "daily-key-carl-2"), HttpStatusCode.BadRequest);
        // Board and replay agree on the day here, which leaves the future date as the only reason
        // to refuse.
        await Api.Problem(await api.PostRaw(carl, "daily-2999-01-01", 100, DailyReplay("2999-01-01"), "daily-key-carl-3"), HttpStatusCode.BadRequest);
        Assert.Equal(3, (await api.Board(board)).GetProperty("total").GetInt64());
    }
}
