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
    /// <summary>The callback name a fault of this work is logged under.</summary>
    public const string callbackName = "game-thread work";

    readonly ConcurrentQueue<Action> _queue = new();
    readonly CancellationTokenSource _closed = new();
    readonly ComponentFaults? _faults;

    /// <param name="_faults">The scene's policy for callbacks that throw; null lets every exception through.</param>
    public GameThreadQueue(ComponentFaults? _faults = null) { this._faults = _faults; }

    /// <summary>Cancelled when the scene is disposed: work off the game thread stops with it.</summary>
    public CancellationToken Closing => _closed.Token;

    public bool IsClosed => _closed.IsCancellationRequested;

    public int PendingCount => _queue.Count;

    /// <summary>Safe from any thread. After the scene is gone the action is dropped.</summary>
    public void Post(Action _action)
    {
        ArgumentNullException.ThrowIfNull(_action);
        if (!IsClosed) _queue.Enqueue(_action);
    }

    /// <summary>Runs what was queued before this call; what those actions post waits for the next frame.</summary>
    public void Drain()
    {
        for (var n = _queue.Count; n > 0 && _queue.TryDequeue(out var action); n--)
        {
            if (_faults == null || !_faults.Contains)
            {
                action();
                continue;
            }
            // A failing answer is dropped as a failing callback is: logged, and the frame goes on.
            try { action(); }
            catch (Exception e) { _faults.Report(null, null, callbackName, e); }
        }
    }

    public void Close()
    {
        if (IsClosed) return;
        _closed.Cancel();
        _queue.Clear();
    }
}
