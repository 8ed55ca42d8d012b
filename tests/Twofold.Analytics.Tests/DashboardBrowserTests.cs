/*
 * Fills a live server's database with scripted events and leaderboard submissions, signs in to its
 * dashboard through headless Chromium, and compares what the page shows with figures counted again
 * in C#. Seed has to run first in each test, since it starts the server and fills the lists that
 * the expected figures come from. Bars and Rows read charts and tables out of the page, while
 * Median and Bucket write numbers the way the page does. A second test covers a refused sign-in
 * and access with a bearer token. DisposeAsync stops the server and removes the database and
 * folder.
 */
using System.Globalization;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using Twofold.Server.Analytics;
using Twofold.Server.Storage;

namespace Twofold.Analytics.Tests;

/// <summary>
/// The dashboard in the system's Chromium over a database seeded from a few hundred scripted games: what its
/// charts and tables show is checked against the same counts made here from the events.
/// </summary>
public sealed class DashboardBrowserTests : IAsyncLifetime
{
    readonly string _root = Directory.CreateTempSubdirectory("twofold-dashboard-test-").FullName;
    LiveServer? _server;
    string? _database;
    List<StoredEvent> _events = new();
    /// <summary>
    /// What Seed inserted, kept for the expected figures. The day is a whole number of days since
    /// the Unix epoch, and checkMs is null for a pending submission.
    /// </summary>
    readonly List<(long day, string status, long? checkMs)> _submissions = new();

    /// <summary>
    /// Usable only after Seed has run; before that the field is null.
    /// </summary>
    LiveServer Server => _server!;
    static string From => ScriptedGames.firstDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    /// <summary>
    /// The range includes both ends, so the last day is days - 1 after the first.
    /// </summary>
    static string To => ScriptedGames.firstDay.AddDays(ScriptedGames.days - 1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Nothing can be prepared here, because the store to seed is known only from the test's
    /// argument.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    async Task Seed(string _store)
    {
        // Stored before the server starts, so DisposeAsync still has the name to drop if the start
        // fails.
        _database = LiveServer.Database(_store);
        _server = await LiveServer.StartAsync(Path.Combine(_root, "server"), 0, _database);
        _events = ScriptedGames.Make(300, 40, 7);
        // Adds the events in batches of 500, the last one holding what is left.
        for (var i = 0; i < _events.Count; i += 500) await Server.Events.AddAsync(_events.Skip(i).Take(500).ToList(), default);
        // Leaderboard posts of those days, as the checker leaves them.
        var dialect = Server.Services.GetRequiredService<SqlDialect>();
        await using var c = await dialect.OpenAsync();
        string[] statuses = { "verified", "verified", "rejected", "unverifiable", "pending" };
        for (var i = 0; i < 40; i++)
        {
            // Post i falls on day i modulo the number of days, at i minutes past ten UTC. With 40
            // posts the minute stays below 60, which TimeOnly requires.
            var at = new DateTimeOffset(ScriptedGames.firstDay.AddDays(i % ScriptedGames.days).ToDateTime(new TimeOnly(10, i)), TimeSpan.Zero).ToUnixTimeMilliseconds();
            // i / days adds one more step through the statuses each time the days start over.
            // "verified" stands twice in the list, so it is drawn more often.
            var status = statuses[(i / ScriptedGames.days + i) % statuses.Length];
            // Check times run from 100 to 999 ms: i = 25 gives 925 % 900 = 25, so 125. A pending
            // post has no check time and has to stay out of the median.
            long? check = status == "pending" ? null : 100 + i * 37 % 900;
            _submissions.Add((at / SqlEventStore.dayMs, status, check));
            // Written straight to the table, so the test sets each status and check time itself.
            // The id doubles as the idempotency key, which gives this one player a different key
            // per row.
            await c.ExecuteAsync("""
                INSERT INTO submissions (id, player_id, board, score, idempotency_key, replay, status, submitted_at, checked_at, check_ms, improved_day, improved_week, improved_all)
                VALUES (@id, 'p1', 'high', 10, @id, @replay, @status, @at, @at, @check, 0, 0, 0)
                """, new { id = "sub-" + i, replay = new byte[] { 1 }, status, at, check });
        }
    }

    public async Task DisposeAsync()
    {
        // The server goes first, so that it no longer uses the database and folder when they are
        // removed. It is null if Seed failed before the start.
        if (_server != null) await _server.DisposeAsync();
        LiveServer.DropDatabase(_database);
        // A folder that can't be deleted is left behind instead of failing the test.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Uses the installed browser instead of one downloaded by Playwright. Chromium refuses to run
    /// as root with its sandbox on, hence the argument.
    /// </summary>
    static async Task<IBrowser> Launch(IPlaywright _pw) =>
        await _pw.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = ChromiumFactAttribute.Path, Headless = true, Args = new[] { "--no-sandbox" } });

    /// <summary>
    /// An even count takes the mean of the middle two: 3 and 4 give "3.50", 2 and 4 give "3". No
    /// values give a dash. The text has to match the page's to the character, as it is searched for
    /// in the notes.
    /// </summary>
    static string Median(IEnumerable<long> _values)
    {
        var v = _values.Order().ToList();
        if (v.Count == 0) return "–";
        var m = v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + (double)v[v.Count / 2]) / 2;
        return m == Math.Floor(m) ? ((long)m).ToString(CultureInfo.InvariantCulture) : m.ToString("F2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads each bar's data attributes instead of its drawn size, so the figures are exact.
    /// ToDictionary throws if a series has two bars with one label, and looking up a bar that isn't
    /// there fails the test.
    /// </summary>
    static async Task<Dictionary<(string series, string label), long>> Bars(IPage _page, string _chart)
    {
        var bars = await _page.EvalOnSelectorAllAsync<string[][]>($"svg[data-chart={_chart}] rect[data-series]",
            "els => els.map(e => [e.dataset.series, e.dataset.label, e.dataset.value])");
        return bars.ToDictionary(_b => (_b[0], _b[1]), _b => long.Parse(_b[2], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Takes the text of each body cell, row by row; header rows are outside tbody and so left out.
    /// </summary>
    static async Task<string[][]> Rows(IPage _page, string _table) =>
        await _page.EvalOnSelectorAllAsync<string[][]>($"table[data-table={_table}] tbody tr", "rows => rows.map(r => [...r.cells].map(c => c.textContent))");

    /// <summary>
    /// Runs once per store, with the store's name as the argument.
    /// </summary>
    [ChromiumTheory]
    [OnSqlite]
    [OnPostgres]
    public async Task TheDashboard_ShowsTheFiguresOfTheEvents_InChartsAndTables(string _store)
    {
        await Seed(_store);
        using var pw = await Playwright.CreateAsync();
        await using var browser = await Launch(pw);
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1400, Height = 1000 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(new Uri(Server.Address, "dashboard").ToString());
        await page.FillAsync("#token", LiveServer.adminToken);
        await page.ClickAsync("#signin");
        await page.WaitForSelectorAsync("#range");
        // The session cookie has to be out of reach of page scripts, sent only from the same site,
        // and must not carry the admin token itself.
        var cookie = Assert.Single(await context.CookiesAsync(), _c => _c.Name == DashboardEndpoints.cookieName);
        Assert.True(cookie.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, cookie.SameSite);
        Assert.DoesNotContain(LiveServer.adminToken, cookie.Value, StringComparison.Ordinal);

        await page.FillAsync("#from", From);
        await page.FillAsync("#to", To);
        await page.ClickAsync("#show");
        // The page marks its body with the range it has loaded. Waiting for exactly this range
        // keeps the checks from reading charts that are empty or show another range.
        await page.WaitForSelectorAsync($"body[data-loaded='{From}/{To}']");

        var ends = _events.Where(_e => _e.Name == "EndGame").ToList();
        var games = await Bars(page, "games");
        for (var d = 0; d < ScriptedGames.days; d++)
        {
            var day = ScriptedGames.firstDay.AddDays(d).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            // The lookup needs a bar for each day, so a day without games has to be drawn with the
            // value 0.
            Assert.Equal(ends.Count(_e => ScriptedGames.Day(_e.ServerTime) == day), games[("games", day)]);
            var installs = await Bars(page, "installs");
            // An install is active on a day if it sent an event of whatever kind, and counts once.
            Assert.Equal(_events.Where(_e => ScriptedGames.Day(_e.ServerTime) == day).Select(_e => _e.InstallId).Distinct().Count(), installs[("active", day)]);
            // An install is new on the day of its earliest event, so it is counted on one day
            // only.
            Assert.Equal(_events.GroupBy(_e => _e.InstallId).Count(_g => ScriptedGames.Day(_g.Min(_e => _e.ServerTime)) == day), installs[("new", day)]);
            var subs = await Bars(page, "submissions");
            foreach (var status in new[] { "verified", "rejected", "unverifiable" })
                Assert.Equal(_submissions.Count(_s => ScriptedGames.Day(_s.day * SqlEventStore.dayMs) == day && _s.status == status), subs[(status, day)]);
        }
        // The sum over the bars equals the 300 games asked for in Seed, so no game is lost or
        // counted twice across the days.
        Assert.Equal(300, games.Values.Sum());

        // Scores in powers of two: 0 apart, then [1, 2), [2, 4), ...
        var scores = await Bars(page, "scores");
        foreach (var group in ends.GroupBy(_e => _e.Score!.Value <= 0 ? "0" : Bucket(_e.Score.Value)))
            Assert.Equal(group.Count(), scores[("games", group.Key)]);
        // The groups above check only the bars they expect; the sum shows that no other bar holds
        // games.
        Assert.Equal(ends.Count, scores.Values.Sum());
        Assert.Contains("median " + Median(ends.Select(_e => _e.Score!.Value)) + ".", await page.TextContentAsync("#scores .note"));

        long N(string _name) => _events.Count(_e => _e.Name == _name);
        var funnels = await Bars(page, "funnels");
        Assert.Equal(N("EndGame"), funnels[("opened", "Game over")]);
        Assert.Equal(N("NoVideoEndGame"), funnels[("no video", "Game over")]);
        Assert.Equal(N("PlayVideoEndGame"), funnels[("pressed", "Game over")]);
        Assert.Equal(N("CompleteVideoEndGame"), funnels[("completed", "Game over")]);
        Assert.Equal(N("WatchVideoNewCubePopup"), funnels[("pressed", "New cube")]);
        Assert.Equal(N("CompleteWatchAdsGetItem"), funnels[("completed", "Item offer")]);
        var gameOver = (await Rows(page, "funnels"))[0];
        // Column 7 is the share of pressed videos that were completed, to one decimal: 3 of 4
        // would read "75.0 %".
        Assert.Equal((100.0 * N("CompleteVideoEndGame") / N("PlayVideoEndGame")).ToString("F1", CultureInfo.InvariantCulture) + " %", gameOver[7]);

        var big = await Rows(page, "bigcubes");
        var expected = _events.Where(_e => _e.Name == "CreateBigPoint").GroupBy(_e => _e.Point!.Value).OrderBy(_g => _g.Key).ToList();
        // Comparing the first column also proves that both lists have the same length and order.
        // Zip below relies on that, as it stops at the shorter list without a word.
        Assert.Equal(expected.Select(_g => _g.Key.ToString(CultureInfo.InvariantCulture)), big.Select(_r => _r[0]));
        foreach (var (g, row) in expected.Zip(big))
        {
            // For each install, the lowest play time at which it made this cube. The row then
            // shows all creations, the number of installs, and the median and minimum of these
            // first times.
            var firsts = g.GroupBy(_e => _e.InstallId).Select(_i => _i.Min(_e => _e.PlayTime!.Value)).ToList();
            Assert.Equal(new[] { g.Count().ToString(CultureInfo.InvariantCulture), firsts.Count.ToString(CultureInfo.InvariantCulture), Median(firsts), firsts.Min().ToString(CultureInfo.InvariantCulture) }, row[1..]);
        }
        Assert.Contains("median check time " + Median(_submissions.Where(_s => _s.checkMs != null).Select(_s => _s.checkMs!.Value)) + " ms", await page.TextContentAsync("#submissions .note"));

        // Each table comes as a CSV file with the same rows.
        var download = await page.RunAndWaitForDownloadAsync(() => page.ClickAsync("button[data-csv=games]"));
        var csv = await File.ReadAllLinesAsync(await download.PathAsync());
        Assert.Equal("day,games", csv[0]);
        // One header line and one line per day, days without games included.
        Assert.Equal(ScriptedGames.days + 1, csv.Length);

        // The store's name goes into a chosen file name, so the two runs don't overwrite each
        // other: "dash.png" becomes "dash-sqlite.png". Without the variable the picture lands in
        // the temporary folder and is deleted with it.
        var shot = Environment.GetEnvironmentVariable("TWOFOLD_DASHBOARD_SHOT") is { Length: > 0 } p ? p.Replace(".png", "-" + _store + ".png", StringComparison.Ordinal) : Path.Combine(_root, "dashboard.png");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = shot, FullPage = true });
        Assert.True(new FileInfo(shot).Length > 10_000);
    }

    /// <summary>
    /// k is the position of the highest set bit: 5 gives k = 2 and the label "4–7", 1 gives "1–1".
    /// The score has to be positive; the caller labels zero and below "0" itself.
    /// </summary>
    static string Bucket(long _score)
    {
        var k = 63 - (int)ulong.LeadingZeroCount((ulong)_score);
        return (1L << k).ToString(CultureInfo.InvariantCulture) + "–" + ((1L << (k + 1)) - 1).ToString(CultureInfo.InvariantCulture);
    }

    [ChromiumFact]
    public async Task AWrongToken_IsRefused_AndTheFiguresNeedASignIn()
    {
        await Seed("sqlite");
        using var pw = await Playwright.CreateAsync();
        await using var browser = await Launch(pw);
        var page = await browser.NewPageAsync();
        await page.GotoAsync(new Uri(Server.Address, "dashboard").ToString());
        await page.FillAsync("#token", "not-the-token");
        await page.ClickAsync("#signin");
        // The error element is in the page from the start but hidden, so the wait is for it to
        // lose that attribute. Only then has the refusal arrived and the cookie check means
        // something.
        await page.WaitForSelectorAsync("#error:not([hidden])");
        Assert.Empty(await page.Context.CookiesAsync());
        // This request shares the page's cookies, so the 401 shows that the failed sign-in opened
        // no session.
        var data = await page.APIRequest.GetAsync(new Uri(Server.Address, "dashboard/data").ToString());
        Assert.Equal(401, data.Status);

        using var http = new HttpClient { BaseAddress = Server.Address };
        using var request = new HttpRequestMessage(HttpMethod.Get, $"dashboard/data?from={From}&to={To}");
        // A separate client with no cookie gets the same data with the admin token in the header,
        // so the 401 above comes from the missing sign-in and not from a broken route.
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", LiveServer.adminToken);
        Assert.True((await http.SendAsync(request)).IsSuccessStatusCode);
    }
}
