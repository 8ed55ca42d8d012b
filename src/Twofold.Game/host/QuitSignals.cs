using System.Runtime.InteropServices;

namespace Twofold.Game.Host;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (shutdown, logout, Ctrl+C, kill) ask the frame loop to quit, as the
/// window's close button does, so the quit handlers run on the game thread before the process ends.
/// A second signal while the first is still waiting ends the process the default way.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    int _signal;

    QuitSignals() { }

    /// <summary>Starts listening; on a platform without these signals it listens to nothing.</summary>
    public static QuitSignals Listen()
    {
        var q = new QuitSignals();
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { q._registrations.Add(PosixSignalRegistration.Create(s, q.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return q;
    }

    /// <summary>A quit signal came; the frame loop reads it once a frame.</summary>
    public bool Requested => Volatile.Read(ref _signal) != 0;

    /// <summary>The first signal that came, for the log.</summary>
    public string SignalName => Volatile.Read(ref _signal) switch
    {
        0 => "",
        var s => ((PosixSignal)s).ToString(),
    };

    void OnSignal(PosixSignalContext _context)
    {
        // Runs on a worker thread: it only raises the flag. Cancelling keeps the runtime from ending the process now.
        if (Interlocked.CompareExchange(ref _signal, (int)_context.Signal, 0) == 0) _context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
