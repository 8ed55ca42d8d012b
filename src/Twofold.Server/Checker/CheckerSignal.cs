namespace Twofold.Server.Checker;

/// <summary>Wakes the checker when a submission arrives here, so it need not wait for its next look at the database.</summary>
public sealed class CheckerSignal : IDisposable
{
    readonly SemaphoreSlim _gate = new(0, 1);

    public void Pulse()
    {
        try { _gate.Release(); }
        catch (SemaphoreFullException) { } // Already awake.
    }

    public Task<bool> WaitAsync(TimeSpan _timeout, CancellationToken _ct) => _gate.WaitAsync(_timeout, _ct);

    public void Dispose() => _gate.Dispose();
}
