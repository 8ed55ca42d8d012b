using Twofold.Runtime;

namespace Twofold.Game.Host;

/// <summary>A run downloaded from the leaderboard, to be watched: its replay, whose it is and what it scored.</summary>
public sealed record RunToWatch(Replay Replay, string Player, long Score);

/// <summary>
/// The host's side of watching a replay. Asked with the game still running, it reads and checks the recording
/// then, so a refusal leaves the game as it was; a watching it takes ends the game between two frames, and the
/// host plays the recording and brings the player's game back.
/// </summary>
public sealed class WatchDesk : IReplayWatching
{
    readonly Scene _scene;
    readonly string _bestPath;

    public WatchDesk(Scene _scene, string _dataDir)
    {
        this._scene = _scene;
        _bestPath = ReplayRecorder.BestPath(_dataDir);
    }

    /// <summary>The player's best game is to be watched; the host reads it again once this game has ended.</summary>
    public bool BestRequested { get; private set; }

    /// <summary>A run of the online board is to be watched.</summary>
    public RunToWatch? Run { get; private set; }

    public bool Requested => BestRequested || Run != null;

    public bool HasBest => File.Exists(_bestPath);

    public string? WatchBest()
    {
        var loaded = ReplayRecorder.LoadBest(_bestPath, _scene.Log, out var keptAs);
        if (loaded.Ok)
        {
            BestRequested = true;
            return null;
        }
        var reason = Replay.Reason(loaded.Error!);
        var kept = string.IsNullOrEmpty(keptAs) ? "" : "; it was kept as " + keptAs;
        _scene.Log.Warning(ReplayPlayer.refusedToastPrefix + reason + kept);
        return GameTexts.ReplayRefused(reason);
    }

    public void WatchRun(string _submissionId, string _player, long _score, Func<string?, bool> _answered)
    {
        var online = GameContext.Of(_scene).gameManager?.LeaderboardManager?.online;
        if (online == null)
        {
            _answered(_cannotPlay);
            return;
        }
        online.DownloadRun(_submissionId, ReadRun, (_replay, _error) =>
        {
            if (_replay == null) _answered(_error ?? _cannotPlay);
            else if (_answered(null)) Run = new RunToWatch(_replay, _player, _score);
        });
    }

    /// <summary>A downloaded run, or why this build cannot play it.</summary>
    static (Replay? run, string? why) ReadRun(byte[] _bytes)
    {
        var loaded = Replay.Parse(_bytes);
        return loaded.Ok ? (loaded.Replay, null) : (null, Replay.Reason(loaded.Error!));
    }

    const string _cannotPlay = "The run cannot be played.";
}
