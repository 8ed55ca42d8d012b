namespace Twofold.Game.Game;

/// <summary>
/// What a screen may ask of whoever runs the game: to leave this game for a recorded one and come back to it.
/// The one who runs the game reads, checks and plays the recording; a screen only shows the answer.
/// </summary>
public interface IReplayWatching
{
    /// <summary>The player's best game is recorded, so there is something to offer.</summary>
    bool HasBest { get; }

    /// <summary>A watching was taken: this game ends before the next frame, as a quit ends it.</summary>
    bool Requested { get; }

    /// <summary>The player's best game: null when it is taken, else what to tell the player.</summary>
    string? WatchBest();

    /// <summary>
    /// A checked run of the online board, fetched first. <paramref name="_answered"/> gets null once the run can
    /// be played, else what to tell the player; it returns whether the asker still wants it (a screen left
    /// meanwhile does not), and the run is dropped otherwise.
    /// </summary>
    void WatchRun(string _submissionId, string _player, long _score, Func<string?, bool> _answered);
}
