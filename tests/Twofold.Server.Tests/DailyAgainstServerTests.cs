/*
 * Plays one day's daily game as two players, running the game headless against a service started
 * in this process on a loopback port, and compares the scores the games report with what the
 * service stored. Play returns the final score from the game's state output, and Submissions reads
 * the posts straight from the SQLite file, so they are seen whatever their verdict. A player is a
 * data folder: running the game on the same folder again is the same player's second game. The
 * service has to be up before the first game, because its address goes on the game's command line.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Twofold.Server.Checker;

namespace Twofold.Server.Tests;

/// <summary>Two players' daily games of one day, from the real game headless, on the real service's daily board.</summary>
public sealed class DailyAgainstServerTests : IDisposable
{
    /// <summary>
    /// Goes to the game as --date and into the name of the board, so both sides speak of the same
    /// day.
    /// </summary>
    const string _day = "2026-12-30";
    readonly string _root = Directory.CreateTempSubdirectory("twofold-daily-server-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed; clearing the
        // pools lets the folder be deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    string Script(int _spread) => Twofold.Tests.DailyScripts.Write(_root, _spread);

    // Headless frames run far faster than real time: the run goes on long enough after the loss for the post's answer.
    static long Play(string _game, string _data, ulong _seed, string _server, string _script)
    {
        // With --state - the state comes on standard output, which is parsed below as one JSON
        // document.
        var (code, stdout, stderr) = GameRun.Run(_game, "--headless", "--frames", "24000", "--seed", _seed.ToString(CultureInfo.InvariantCulture), "--date", _day,
            "--data-dir", _data, "--state", "-", "--ads", "off", "--server", _server, "--script", _script);
        Assert.True(code == 0, stderr);
        using var state = JsonDocument.Parse(stdout);
        // The popup shows that the game was over; a score read in mid-game would not be the one
        // posted.
        Assert.Contains("EndGamePopup", state.RootElement.GetProperty("popups").EnumerateArray().Select(_p => _p.GetString()));
        return state.RootElement.GetProperty("curScore").GetInt64();
    }

    [GameBuildFact]
    public async Task Two_players_daily_games_both_go_to_the_days_board_and_a_second_game_that_day_does_not()
    {
        var game = GameBuild.Locate(null)!;
        // Port 0 lets the system choose a free port, so the address can be read only after
        // StartAsync.
        await using var app = ServerApp.Build(new[] { "--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(_root, "server"),
            "--Logging:LogLevel:Default=Warning", "--Twofold:Checker:GamePath=" + game });
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

        var ann = Play(game, Path.Combine(_root, "ann"), 3, url, Script(60));
        var bob = Play(game, Path.Combine(_root, "bob"), 77, url, Script(130));
        // Ann plays the day again: practice, never posted.
        Play(game, Path.Combine(_root, "ann"), 5, url, Script(100));

        var posted = await Submissions();
        // Both sides are sorted since the query sets no order. A post from Ann's second game would
        // make three scores against two.
        Assert.Equal(new[] { ann, bob }.Order(), posted.Select(_p => _p.score).Order());
        Assert.All(posted, _p => Assert.Equal("daily-" + _day, _p.board));

        using var http = new HttpClient { BaseAddress = new Uri(url) };
        var api = new Api(http);
        var statuses = new List<string>();
        foreach (var (id, _, _) in posted) statuses.Add((await api.Checked(id, _polls: 4800)).GetProperty("status").GetString()!);
        // A build without the verifier is allowed here: each post must then be unverifiable, and
        // the board is not looked at.
        if (await app.Services.GetRequiredService<GameBuild>().VerifiesAsync())
        {
            Assert.All(statuses, _s => Assert.Equal("verified", _s));
            var top = await api.Board("daily-" + _day, "window=all");
            Assert.Equal(new[] { ann, bob }.OrderDescending(), Api.Scores(top));
        }
        else Assert.All(statuses, _s => Assert.Equal("unverifiable", _s));
        await app.StopAsync();
    }

    async Task<List<(string id, long score, string board)>> Submissions()
    {
        // The folder must match the --data-dir given to the service above.
        await using var c = new SqliteConnection($"Data Source={Path.Combine(_root, "server", "twofold-server.db")}");
        await c.OpenAsync();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, score, board FROM submissions";
        await using var r = await cmd.ExecuteReaderAsync();
        var all = new List<(string, long, string)>();
        while (await r.ReadAsync()) all.Add((r.GetString(0), r.GetInt64(1), r.GetString(2)));
        return all;
    }
}
