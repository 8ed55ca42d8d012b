namespace Twofold.Game;

/// <summary>A run downloaded from the leaderboard, to be watched: its replay, whose it is and what it scored.</summary>
public sealed record RunToWatch(Replay replay, string player, long score);

public sealed partial class GameManager
{
    /// <summary>Set when the player asked to watch a run from the leaderboard; the host acts on it between frames.</summary>
    public RunToWatch? runToWatch { get; private set; }

    /// <summary>Ends this game as a quit would, plays the run in the window, then brings the player's game back.</summary>
    public void WatchRun(Replay _replay, string _player, long _score) => runToWatch = new RunToWatch(_replay, _player, _score);
}
