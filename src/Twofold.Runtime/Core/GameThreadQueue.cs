using System.Collections.Concurrent;

namespace Twofold.Runtime;

/// <summary>
/// Work handed to the game thread from any other thread (a finished download, a worker's answer). The
/// frame loop runs it at the start of the next frame, in the order it came; the scene objects are then
/// touched by the game thread alone, without locks.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Workers that outlive the scene still read the cancelled token; a cancelled source holds no timer or handle.")]
public sealed class GameThreadQueue
{
    readonly ConcurrentQueue<Action> _queue = new();
    readonly CancellationTokenSource _closed = new();

    /// <summary>Cancelled when the scene is disposed: work off the game thread stops with it.</summary>
    public CancellationToken closing => _closed.Token;

    public bool isClosed => _closed.IsCancellationRequested;

    public int pendingCount => _queue.Count;

    /// <summary>Safe from any thread. After the scene is gone the action is dropped.</summary>
    public void Post(Action _action)
    {
        ArgumentNullException.ThrowIfNull(_action);
        if (!isClosed) _queue.Enqueue(_action);
    }

    /// <summary>Runs what was queued before this call; what those actions post waits for the next frame.</summary>
    public void Drain()
    {
        for (var n = _queue.Count; n > 0 && _queue.TryDequeue(out var action); n--) action();
    }

    public void Close()
    {
        if (isClosed) return;
        _closed.Cancel();
        _queue.Clear();
    }
}
