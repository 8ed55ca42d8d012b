using System.Security.Cryptography;
using Twofold.Runtime;

namespace Twofold.Game.Services.Online;

/// <summary>What the leaderboard screen shows of one window: the top, and the player among their neighbours.</summary>
public sealed record BoardView(string Window, ApiResult<BoardPage> Top, ApiResult<AroundMe>? Around, ApiResult<SubmissionStatus>? Mine = null);

/// <summary>
/// The game-services provider with a leaderboard service behind it. Sign-in, posts, board reads and renames
/// run off the game thread with time limits; their answers come back through the scene's game-thread
/// queue, where the state below and the callbacks are touched. Nothing here makes a frame wait.
/// </summary>
public sealed class OnlineGameServices : IDisposable
{
    public const int topCount = 10;
    public const int aroundCount = 2;
    /// <summary>The windows of the boards, as the service names them.</summary>
    public static readonly string[] windows = { "day", "week", "all" };

    readonly Scene _scene;
    readonly OnlineSession _session;
    readonly CancellationToken _closing;
    int _running;

    public OnlineGameServices(Scene _scene, Uri _address, HttpMessageHandler? _handler = null)
    {
        this._scene = _scene;
        Address = _address;
        _session = new OnlineSession(new OnlineApi(_address, _handler), _scene.DataDir, _scene.Log);
        _closing = _scene.GameThread.Closing;
        // The device's secret and its token travel with the requests: plain http is for a server on this machine.
        if (_address.Scheme == Uri.UriSchemeHttp && !_address.IsLoopback)
            _scene.Log.Warning("The leaderboard server " + _address + " is reached over plain http: sign-ins and scores travel unencrypted; use https for a server on another machine");
    }

    public Uri Address { get; }
    public bool SignedIn { get; private set; }
    public string? DisplayName { get; private set; }
    public string? PlayerId { get; private set; }
    /// <summary>Why the last call failed, in words for the player; null after one that worked.</summary>
    public string? LastError { get; private set; }
    /// <summary>The last score this run posted, whose check the leaderboard screen follows.</summary>
    public PostedScore? LastPost { get; private set; }
    /// <summary>Calls still running off the game thread.</summary>
    public int Running => _running;

    /// <summary>Opens the leaderboard screen; the scene code wires it.</summary>
    public Action? showLeaderboard;
    public void ShowLeaderboardUI() => showLeaderboard?.Invoke();

    public void Authenticate(Action<bool> _completed) =>
        Run(_c => _session.SignInAsync(null, _c), _r =>
        {
            Apply(_r.Ok ? _r.Value : null, _r);
            if (!_r.Ok) _scene.Log.Warning("Leaderboard sign-in at " + Address + " failed: " + ApiResult.Describe(_r));
            _completed(_r.Ok);
        });

    /// <summary>Posts a score with the best game's replay, under the idempotency key kept for that score.</summary>
    public void ReportScore(long _score, string _board, Action<bool> _completed) =>
        ReportScore(_score, _board, IdempotencyKeyFor(_score), _scene.DataDir == null ? null : ReplayFiles.BestPath(_scene.DataDir), _completed);

    /// <summary>Posts a score with the replay at <paramref name="_replayPath"/> under the given idempotency key.</summary>
    public void ReportScore(long _score, string _board, string _key, string? _replayPath, Action<bool> _completed)
    {
        var key = _key;
        var replayPath = _replayPath;
        // The recorder keeps the best game after the frame in which play stopped: the post reads it a frame later.
        _scene.GameThread.Post(() => Run(async _c =>
        {
            var (replay, why) = ReadReplay(replayPath);
            if (replay == null) return ApiResult.Fail<PostedScore>(ApiResult.unreachable, "the best game's replay cannot be sent", why);
            return await _session.WithTokenAsync(_t => _session.Api.PostScoreAsync(_t, _board, _score, replay, key, _c), _c).ConfigureAwait(false);
        }, _r =>
        {
            Apply(_session.Current, _r);
            if (_r.Ok) LastPost = _r.Value;
            if (_r.Ok) _scene.Log.Info("Posted " + GameConstant.FormatLong(_score) + " to the leaderboard: submission " + _r.Value!.SubmissionId + ", " + _r.Value.Status);
            else _scene.Log.Warning("Posting " + GameConstant.FormatLong(_score) + " to the leaderboard failed; it stays waiting: " + ApiResult.Describe(_r));
            _completed(_r.Ok);
        }));
    }

    /// <summary>The top of a window and, once signed in, the player's rank with the entries around it.</summary>
    public void LoadBoard(string _board, string _window, Action<BoardView> _completed)
    {
        var posted = LastPost;
        Run(async _c =>
        {
            var top = _session.Api.BoardAsync(_board, _window, topCount, _c);
            var around = _session.WithTokenAsync(_t => _session.Api.AroundMeAsync(_t, _board, _window, aroundCount, _c), _c);
            var mine = posted == null ? Task.FromResult<ApiResult<SubmissionStatus>?>(null) : Mine(posted.SubmissionId, _c);
            await Task.WhenAll(top, around, mine).ConfigureAwait(false);
            return new BoardView(_window, top.Result, around.Result, mine.Result);
        }, _v =>
        {
            Apply(_session.Current, _v.Top);
            _completed(_v);
        });
    }

    /// <summary>
    /// Downloads a verified run's replay and reads it with <paramref name="_read"/> off the game thread; the callback
    /// gets what was read, or what to tell the player (a run the reader refuses is refused here, before anything
    /// stops). The reader answers the run, or null and why it cannot be played.
    /// </summary>
    public void DownloadRun<T>(string _submissionId, Func<byte[], (T? run, string? why)> _read, Action<T?, string?> _completed) where T : class
    {
        Run(async _c =>
        {
            var r = await _session.Api.ReplayAsync(_submissionId, _c).ConfigureAwait(false);
            if (!r.Ok) return ((T?)null, (string?)("The run cannot be downloaded: " + r.Error + "."));
            var loaded = _read(r.Value!);
            return loaded.why == null ? (loaded.run, null) : (null, "This run cannot be played here: " + loaded.why + ".");
        }, _v => _completed(_v.Item1, _v.Item2));
    }

    async Task<ApiResult<SubmissionStatus>?> Mine(string _id, CancellationToken _cancel) =>
        await _session.Api.SubmissionAsync(_id, _cancel).ConfigureAwait(false);

    /// <summary>Renames the player; the callback gets null when it worked, else what to tell the player.</summary>
    public void Rename(string _name, Action<string?> _completed)
    {
        var problem = NameRules.Check(_name);
        if (problem != null)
        {
            _completed(problem);
            return;
        }
        Run(_c => _session.WithTokenAsync(_t => _session.Api.RenameAsync(_t, _name.Trim(), _c), _c), _r =>
        {
            if (_r.Ok) DisplayName = _r.Value!.DisplayName;
            else Apply(_session.Current, _r);
            _completed(_r.Ok ? null : NameRules.Explain(_r));
        });
    }

    /// <summary>The key kept with the waiting score; a new one when the score is new. Written and saved before the post leaves.</summary>
    string IdempotencyKeyFor(long _score)
    {
        var store = _scene.Store;
        var scoreText = GameConstant.FormatLong(_score);
        var kept = store.GetString(GameConstant.keyScoreToPostKey, "");
        var space = kept.IndexOf(' ');
        if (space > 0 && kept[..space] == scoreText && kept.Length - space - 1 is >= 8 and <= 64) return kept[(space + 1)..];
        var key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        store.SetString(GameConstant.keyScoreToPostKey, scoreText + " " + key);
        store.Save();
        return key;
    }

    /// <summary>The service plays back at most this much replay, unpacked.</summary>
    public const long maxReplayBytes = 16L * 1024 * 1024;

    /// <summary>The best game's replay as a post carries it, or why there is none to send.</summary>
    static (string? replay, string? why) ReadReplay(string? _path)
    {
        if (_path == null) return (null, "the game keeps no files");
        var bytes = RegularFile.TryReadAll(_path, maxReplayBytes, out var error);
        if (bytes == null) return (null, error ?? "there is no best game recorded");
        return (OnlineApi.GzipBase64(bytes), null);
    }

    void Apply<T>(SignIn? _signIn, ApiResult<T> _result) where T : class
    {
        SignedIn = _signIn != null;
        if (_signIn != null)
        {
            // A rename since the sign-in is newer than the name the sign-in brought.
            if (DisplayName == null || PlayerId != _signIn.PlayerId) DisplayName = _signIn.DisplayName;
            PlayerId = _signIn.PlayerId;
        }
        LastError = _result.Ok ? null : _result.Error;
    }

    /// <summary>Work off the game thread; its result handed to the game thread. Dropped when the scene is gone.</summary>
    void Run<T>(Func<CancellationToken, Task<T>> _work, Action<T> _completed)
    {
        Interlocked.Increment(ref _running);
        var closing = _closing;
        var queue = _scene.GameThread;
        var log = _scene.Log;
        _ = Task.Run(async () =>
        {
            try
            {
                var result = await _work(closing).ConfigureAwait(false);
                queue.Post(() => _completed(result));
            }
            // The scene is gone: nobody waits for the answer.
            catch (Exception) when (closing.IsCancellationRequested) { }
            catch (Exception e)
            {
                queue.Post(() => log.Warning("A leaderboard call failed unexpectedly: " + e.GetType().Name + ": " + e.Message));
            }
            finally
            {
                Interlocked.Decrement(ref _running);
            }
        }, CancellationToken.None);
    }

    public void Dispose() => _session.Api.Dispose();
}
