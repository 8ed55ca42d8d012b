/*
 * Runs the game against a fake HTTP leaderboard and, separately, tests the identity file that a
 * device signs in with. A post needs a signed-in game, a score waiting in the store and a
 * best-game replay on disk; the waiting score is cleared once the server accepts it. Replies
 * arrive outside the frame loop and are handed to the game thread, so tests wait with Pump, which
 * steps frames and sleeps in between. The fake server counts requests, records submissions, and
 * can fail or hold them. DeviceIdentityTests needs no game, just a temporary folder.
 */
using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>The game against a stand-in leaderboard service on loopback: sign-in, posts, the waiting score.</summary>
[Collection(AloneCollection.name)]
public sealed class OnlineLeaderboardTests : IDisposable
{
    /// <summary>
    /// One server per test, since xUnit builds the class anew each time, so counts and players
    /// start at zero.
    /// </summary>
    readonly FakeLeaderboardServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Builds a game that uses the given server, with ads and analytics off. Passing the data
    /// directory of an earlier game makes the new one the same install.
    /// </summary>
    internal static TestGame Online(Uri _server, string? _dataDir = null, Action<string>? _prepare = null) =>
        new(_options: new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() }, server = _server },
            _dataDir: _dataDir, _prepare: _prepare);

    /// <summary>Steps frames, leaving the network a moment between them, until the condition holds; bounded.</summary>
    internal static bool Pump(TestGame _g, Func<bool> _condition, int _maxFrames = 3000)
    {
        // At the default of 3000 frames the sleeps alone add up to about 6 seconds before this
        // gives up.
        for (var i = 0; i < _maxFrames; i++)
        {
            if (_condition()) return true;
            _g.app.StepFrame();
            Thread.Sleep(2);
        }
        // One last look, because the final frame may have made the condition true.
        return _condition();
    }

    /// <summary>
    /// Puts a replay where the game looks for its best one, making the folder first because writing
    /// a file does not create it. The tests pass "{}" where the contents do not matter.
    /// </summary>
    static void PlantBestReplay(string _dataDir, string _json)
    {
        Directory.CreateDirectory(Path.Combine(_dataDir, ReplayRecorder.folderName));
        File.WriteAllText(ReplayRecorder.BestPath(_dataDir), _json);
    }

    static bool LoggedError(TestGame _g, string _message) => _g.Scene.Log.Entries.Any(_e => _e.Level == LogLevel.Error && _e.Message == _message);

    static string Waiting(TestGame _g) => _g.Scene.Store.GetString(GameConstant.keyScoreToPost, "");

    [Fact]
    public void SignInAtStart_LogsSuccess_KeepsTheIdentityOwnerOnly_AndTheStateShowsTheName()
    {
        using var g = Online(_server.Address);
        Assert.True(Pump(g, () => g.Gm.LeaderboardManager!.online!.SignedIn));
        Assert.True(LoggedError(g, "Logged success"));

        var identity = Path.Combine(g.dataDir, DeviceIdentity.fileName);
        // File modes are checked on Unix-like systems only.
        if (!OperatingSystem.IsWindows()) Assert.Equal(FileModes.ownerOnly, FileModes.Of(identity));
        // The server knows the secret from the sign-in, so the test can search the log for the
        // very text that must not be there.
        var secret = _server.Players.Single().Secret;
        Assert.DoesNotContain(g.Scene.Log.Entries, _e => _e.Message.Contains(secret, StringComparison.Ordinal));

        using var state = JsonDocument.Parse(StateDump.ToJson(g.app));
        var online = state.RootElement.GetProperty("online");
        Assert.True(online.GetProperty("enabled").GetBoolean());
        Assert.True(online.GetProperty("signedIn").GetBoolean());
        Assert.Equal("Player 1000", online.GetProperty("displayName").GetString());
        // With no score waiting, the key is present with a null value; without a server the whole
        // "online" object is absent, as the next test shows.
        Assert.Equal(JsonValueKind.Null, online.GetProperty("scoreToPost").ValueKind);

        // The same install signs in as the same player next time.
        var dir = g.dataDir;
        // The first game is closed before a second one opens the same data directory.
        g.app.Dispose();
        using var again = Online(_server.Address, dir);
        Assert.True(Pump(again, () => again.Gm.LeaderboardManager!.online!.SignedIn));
        Assert.Single(_server.Players);
        // Two sign-ins but a single player: the second run sent the stored identity and did not
        // make a new one.
        Assert.Equal(2, _server.Count("POST /v1/auth/device"));
    }

    [Fact]
    public void WithoutAServer_TheStateHasNoOnlineKey()
    {
        using var g = new TestGame();
        g.Frames(5);
        using var state = JsonDocument.Parse(StateDump.ToJson(g.app));
        Assert.False(state.RootElement.TryGetProperty("online", out _));
    }

    [Fact]
    public void AGameOverWithANewBest_PostsTheScoreWithTheBestGamesReplay_AndClearsTheWaitingScore()
    {
        const string replay = "{\"format\":\"twofold-replay\",\"games\":[{\"start\":31,\"end\":200,\"score\":640}]}";
        using var g = Online(_server.Address, _prepare: _d => PlantBestReplay(_d, replay));
        // Sign-in has to be complete before the game is lost, so that the post at game over can
        // leave at once.
        Assert.True(Pump(g, () => g.Gm.isPlaying && g.Gm.LeaderboardManager!.online!.SignedIn));
        g.Gm.UpdateScore(640);
        g.Spawner.SpawnCube(new System.Numerics.Vector3(1.5f, 0.55f, -1.05f), 4).Transform.LocalScale = new System.Numerics.Vector3(1.1f);
        Assert.True(g.RunUntil(() => !g.Gm.isPlaying, 30));

        Assert.True(Pump(g, () => Waiting(g).Length == 0));
        var posted = Assert.Single(_server.Submissions);
        Assert.Equal(640, posted.Score);
        Assert.Equal(g.Game.leaderboardId, posted.Board);
        // The replay arrives exactly as it was on disk, neither parsed and rewritten nor
        // shortened.
        Assert.Equal(replay, System.Text.Encoding.UTF8.GetString(posted.Replay));
        // The key went to the disk before the post left.
        var saved = File.ReadAllText(Path.Combine(g.dataDir, "prefs.json"));
        // Score and idempotency key are saved together, as "640 " and then the key. A later run
        // that still finds 640 waiting can therefore repeat the post under the same key.
        Assert.Contains("640 " + posted.IdempotencyKey, saved);
    }

    [Fact]
    public void WithTheServerDown_TheBestStaysWaiting_AndGoesOutWithTheNextBest_AsOnePost()
    {
        // Every request fails from the start, sign-in included, so the game begins signed out.
        _server.failWith = 503;
        using var g = Online(_server.Address, _prepare: _d => PlantBestReplay(_d, "{}"));
        Assert.True(Pump(g, () => LoggedError(g, "FAILED TO LOGIN")));
        var manager = g.Gm.LeaderboardManager!;

        g.Scene.Store.SetString(GameConstant.keyScoreToPost, "120");
        manager.UpdateScore();
        // Waits for the failure to be logged, so that the first attempt is over before the server
        // comes back.
        Assert.True(Pump(g, () => g.Scene.Log.Entries.Any(_e => _e.Message.StartsWith("Posting 120 to the leaderboard failed", StringComparison.Ordinal))));
        Assert.Equal("120", Waiting(g));

        _server.failWith = 0;
        g.Scene.Store.SetString(GameConstant.keyScoreToPost, "150");
        manager.UpdateScore();
        Assert.True(Pump(g, () => Waiting(g).Length == 0));
        // The store holds one waiting score, so 150 took the place of 120 and no separate post for
        // 120 follows.
        Assert.Equal(150, Assert.Single(_server.Submissions).Score);
        // Further frames give a late second post the chance to show itself.
        g.Frames(30);
        Assert.Single(_server.Submissions);
    }

    [Fact]
    public void AScoreLeftWaiting_IsPostedOnceAfterSignIn_UnderItsKeptKey_SoARetryAfterACrashIsNoSecondPost()
    {
        // The test makes the directory itself because two games use it in turn.
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        PlantBestReplay(dir, "{}");
        using (var first = Online(_server.Address, dir))
        {
            Assert.True(Pump(first, () => first.Gm.LeaderboardManager!.online!.SignedIn));
            first.Scene.Store.SetString(GameConstant.keyScoreToPost, "300");
            // Puts the waiting 300 on disk before the post. Clearing it later happens in memory
            // alone, so the next run finds it again.
            first.Scene.Store.Save();
            first.Gm.LeaderboardManager!.UpdateScore();
            Assert.True(Pump(first, () => Waiting(first).Length == 0));
            // The game dies here: the cleared key was never saved.
        }
        using var second = Online(_server.Address, dir);
        Assert.Equal("300", Waiting(second));
        Assert.True(Pump(second, () => Waiting(second).Length == 0));
        // Two requests but one submission: the second run repeats the post under the stored key,
        // and the server takes it as the one it already has.
        Assert.Equal(2, _server.Count("POST /v1/leaderboards/"));
        Assert.Equal(300, Assert.Single(_server.Submissions).Score);
        second.Frames(30);
        Assert.Equal(2, _server.Count("POST /v1/leaderboards/"));
        // Closed by hand, because the using declaration would dispose of it only after the
        // directory had been deleted.
        second.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void WithoutABestReplayToSend_NothingIsPosted_AndTheScoreStaysWaiting()
    {
        // No replay is planted here, which is the one thing missing for a post.
        using var g = Online(_server.Address);
        Assert.True(Pump(g, () => g.Gm.LeaderboardManager!.online!.SignedIn));
        g.Scene.Store.SetString(GameConstant.keyScoreToPost, "80");
        g.Gm.LeaderboardManager!.UpdateScore();
        Assert.True(Pump(g, () => g.Scene.Log.Entries.Any(_e => _e.Message.StartsWith("Posting 80 to the leaderboard failed", StringComparison.Ordinal))));
        Assert.Contains(g.Scene.Log.Entries, _e => _e.Message.Contains("replay cannot be sent", StringComparison.Ordinal));
        Assert.Equal("80", Waiting(g));
        // The attempt fails inside the game, before a request reaches the server.
        Assert.Equal(0, _server.Count("POST /v1/leaderboards/"));
    }

    /// <summary>
    /// Traces a race: the post of 200 is held at the server, 260 is stored meanwhile, and then the
    /// 200 is accepted. Since the key no longer holds what was posted, it must stay at 260.
    /// </summary>
    [Fact]
    public void ANewBestStoredWhileAPostRuns_IsNotClearedByThatPost()
    {
        using var g = Online(_server.Address, _prepare: _d => PlantBestReplay(_d, "{}"));
        Assert.True(Pump(g, () => g.Gm.LeaderboardManager!.online!.SignedIn));
        _server.Hold();
        g.Scene.Store.SetString(GameConstant.keyScoreToPost, "200");
        g.Gm.LeaderboardManager!.UpdateScore();
        // The request has to be at the server before the key changes; otherwise the post might not
        // be under way yet.
        Assert.True(Pump(g, () => _server.Held == 1));
        g.Scene.Store.SetString(GameConstant.keyScoreToPost, "260");
        _server.Release();
        // Both conditions are needed. The post may have finished while its result still waits for
        // the game thread, and the key could then be read too early.
        Assert.True(Pump(g, () => g.Gm.LeaderboardManager!.online!.Running == 0 && g.Scene.GameThread.PendingCount == 0));
        g.Frames(2);
        Assert.Equal("260", Waiting(g));
    }
}

/// <summary>
/// Checks that a damaged identity file is kept aside and replaced by a valid one, and that the
/// secret stays out of logs and text output. Each test has its own folder, deleted afterwards.
/// </summary>
public sealed class DeviceIdentityTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "twofold-identity-" + Guid.NewGuid().ToString("N"));

    public DeviceIdentityTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The cases are text that is no JSON, JSON with a malformed id and a short secret, and a path
    /// in place of the id. The last has a long secret, so the id is what gets it refused.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"installId\":\"x\",\"secret\":\"short\"}")]
    [InlineData("{\"installId\":\"../../etc/passwd\",\"secret\":\"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\"}")]
    public void ADamagedIdentity_IsSetAside_AndANewOneMade_WithoutLoggingTheSecret(string _content)
    {
        var path = Path.Combine(_dir, DeviceIdentity.fileName);
        File.WriteAllText(path, _content);
        var log = new Log(null, false);
        var made = DeviceIdentity.LoadOrCreate(_dir, log)!;
        Assert.NotNull(made);
        Assert.True(DeviceIdentity.IsInstallId(made.InstallId));
        Assert.Single(Directory.GetFiles(_dir, DeviceIdentity.fileName + DamagedFile.infix + "*"));
        // The old content survives unchanged under the new name, as with other damaged files.
        Assert.Equal(_content, File.ReadAllText(Directory.GetFiles(_dir, DeviceIdentity.fileName + DamagedFile.infix + "*")[0]));
        Assert.Contains(log.Entries, _e => _e.Level == LogLevel.Warning && _e.Message.Contains("damaged", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, _e => _e.Message.Contains(made.Secret, StringComparison.Ordinal));
        // ToString must not show the secret either, since an object is easily put into a log
        // message whole.
        Assert.DoesNotContain(made.Secret, made.ToString(), StringComparison.Ordinal);

        // Kept: the next run is the same device.
        var again = DeviceIdentity.LoadOrCreate(_dir, log)!;
        // The second call has to read the file written by the first; a fresh identity would differ
        // in both values.
        Assert.Equal((installId: made.InstallId, secret: made.Secret), (installId: again.InstallId, secret: again.Secret));
        Assert.True(made.Secret.Length >= 32);
    }
}
