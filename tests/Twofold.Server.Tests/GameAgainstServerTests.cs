/*
 * Follows one best score from a game played with no service in reach to a verified place on the
 * board. The first run loses a scripted game against a dead address and must keep its best as
 * waiting; only then is the service started, and a second run on the same data folder has to sign
 * in and deliver it. The database is then read directly to prove that there was a single post, and
 * the checker's verdict is awaited over HTTP. The order of the runs matters, as the shared data
 * folder is all that links them.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Twofold.Server.Checker;

namespace Twofold.Server.Tests;

/// <summary>The real game, headless, posting to the real service on 127.0.0.1, with the real checker behind it.</summary>
public sealed class GameAgainstServerTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("twofold-game-server-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Shots from the middle, one after another, until the pile reaches the line and the game is lost.</summary>
    string PileScript()
    {
        // Shot k presses at 70 + 70k and releases four frames later: the first at 70 and 74, the
        // last (k = 24) at 1750 and 1754, just inside the 1800 frames of the offline run.
        var path = Path.Combine(_root, "pile.txt");
        File.WriteAllLines(path, Enumerable.Range(0, 25).SelectMany(_k => new[] { $"{70 + _k * 70} press 540 300", $"{74 + _k * 70} release 540 300" }));
        return path;
    }

    /// <summary>
    /// A null script leaves the game without input. After a failed run the state is a default
    /// element that cannot be read, so callers check the code first and show stderr.
    /// </summary>
    static (int code, JsonElement state, string stderr) Play(string _game, string _data, string _server, int _frames, string? _script)
    {
        var args = new List<string> { "--headless", "--frames", _frames.ToString(CultureInfo.InvariantCulture), "--seed", "11", "--data-dir", _data,
            "--state", "-", "--ads", "off", "--server", _server };
        if (_script != null) args.AddRange(new[] { "--script", _script });
        var (code, stdout, stderr) = GameRun.Run(_game, args.ToArray());
        // Clone gives the element a life of its own, apart from the JsonDocument it was parsed
        // from.
        return (code, code == 0 ? JsonDocument.Parse(stdout).RootElement.Clone() : default, stderr);
    }

    /// <summary>An address on loopback where nothing listens.</summary>
    static string DownAddress()
    {
        // Listening on port 0 makes the system pick a free port; once the listener is stopped,
        // connections to that port are refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    [GameBuildFact]
    public async Task A_best_made_offline_waits_then_goes_to_the_service_once_and_is_checked_with_the_games_build()
    {
        var game = GameBuild.Locate(null)!;
        var data = Path.Combine(_root, "game");
        var down = Play(game, data, DownAddress(), 1800, PileScript());
        Assert.True(down.code == 0, down.stderr);
        var best = down.state.GetProperty("bestScore").GetInt64();
        // With a best of 0 the later comparisons would prove little.
        Assert.True(best > 0);
        // The failed post must leave the score in the game's state, waiting for a later run.
        Assert.Equal(best, down.state.GetProperty("online").GetProperty("scoreToPost").GetInt64());

        // Started only after the offline run, so that nothing can have been posted before.
        await using var app = ServerApp.Build(new[] { "--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(_root, "server"),
            "--Logging:LogLevel:Default=Warning", "--Twofold:Checker:GamePath=" + game });
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

        // Headless frames run far faster than real time: a few seconds of them, for the sign-in's and the post's
        // answers to come before the end on a busy machine too.
        var up = Play(game, data, url, 120_000, null);
        Assert.True(up.code == 0, up.stderr);
        var online = up.state.GetProperty("online");
        Assert.True(online.GetProperty("signedIn").GetBoolean());
        // JSON null means that no score is waiting any more.
        Assert.Equal(JsonValueKind.Null, online.GetProperty("scoreToPost").ValueKind);

        // One submission, the waiting best, and the checker has been over it with the game's own build.
        using var http = new HttpClient { BaseAddress = new Uri(url) };
        var api = new Api(http);
        var id = await OnlySubmission(best);
        var checkedOne = await api.Checked(id, _polls: 4800);
        var status = checkedOne.GetProperty("status").GetString();
        Assert.Equal(online.GetProperty("displayName").GetString(), checkedOne.GetProperty("displayName").GetString());
        if (await app.Services.GetRequiredService<GameBuild>().VerifiesAsync())
        {
            Assert.True(status == "verified", checkedOne.GetRawText());
            var board = checkedOne.GetProperty("board").GetString()!;
            var top = await api.Board(board);
            // Single also fails if the board holds a second entry.
            Assert.Equal(best, Assert.Single(Api.Scores(top)));
        }
        else Assert.True(status == "unverifiable", checkedOne.GetRawText());
        await app.StopAsync();
    }

    /// <summary>
    /// Returns the id of the one stored submission, after checking that its score is the expected
    /// one. A best posted twice fails at the second read.
    /// </summary>
    async Task<string> OnlySubmission(long _score)
    {
        await using var c = new SqliteConnection($"Data Source={Path.Combine(_root, "server", "twofold-server.db")}");
        await c.OpenAsync();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, score FROM submissions";
        await using var r = await cmd.ExecuteReaderAsync();
        Assert.True(await r.ReadAsync(), "the service has no submission");
        // The values are taken before the next ReadAsync, which moves the reader off this row.
        var (id, score) = (r.GetString(0), r.GetInt64(1));
        Assert.False(await r.ReadAsync(), "the service has more than one submission");
        Assert.Equal(_score, score);
        return id;
    }
}
