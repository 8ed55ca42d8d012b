using System.Diagnostics;
using Microsoft.Extensions.Options;
using Twofold.Server.Storage;

namespace Twofold.Server.Checker;

/// <summary>
/// Takes pending submissions from the database and plays them, up to one per core at a time, off the
/// request path. Each claim is a lease: a checker that dies lets its submissions go to another when it ends.
/// </summary>
public sealed class ReplayChecker : BackgroundService
{
    readonly ILeaderboardStore _store;
    readonly IReplayVerifier _verifier;
    readonly CheckerSignal _signal;
    readonly TimeProvider _clock;
    readonly CheckerOptions _options;
    readonly ILogger<ReplayChecker> _log;
    readonly string _owner = $"{Environment.MachineName}-{Environment.ProcessId}-{Guid.NewGuid():N}";

    public ReplayChecker(ILeaderboardStore _store, IReplayVerifier _verifier, CheckerSignal _signal, TimeProvider _clock,
        IOptions<ServerOptions> _options, ILogger<ReplayChecker> _log)
    {
        this._store = _store;
        this._verifier = _verifier;
        this._signal = _signal;
        this._clock = _clock;
        this._options = _options.Value.Checker;
        this._log = _log;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var stop = stoppingToken;
        if (!_options.Enabled) return;
        var parallel = Math.Max(1, _options.MaxParallel);
        using var slots = new SemaphoreSlim(parallel, parallel);
        var running = new List<Task>();
        // Hand start-up back at once; the schema is ready, its migration starts first.
        await Task.Yield();
        while (!stop.IsCancellationRequested)
        {
            var claimed = 0;
            var free = slots.CurrentCount;
            if (free > 0)
            {
                try
                {
                    var now = _clock.GetUtcNow();
                    var jobs = await _store.ClaimAsync(free, _owner, now, now + _options.Timeout * 2).ConfigureAwait(false);
                    claimed = jobs.Count;
                    foreach (var job in jobs)
                    {
                        await slots.WaitAsync(stop).ConfigureAwait(false);
                        running.Add(Check(job, slots, stop));
                    }
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    _log.ClaimFailed(e);
                }
            }
            running.RemoveAll(_t => _t.IsCompleted);
            // Work was found and slots are free: look again at once. Otherwise sleep until a post, a freed slot or the next look.
            if (claimed > 0 && slots.CurrentCount > 0) continue;
            try
            {
                await _signal.WaitAsync(_options.PollInterval, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
        await Task.WhenAll(running).ConfigureAwait(false);
    }

    async Task Check(ClaimedSubmission _job, SemaphoreSlim _slots, CancellationToken _stop)
    {
        try
        {
            var watch = Stopwatch.StartNew();
            CheckDecision decision;
            try
            {
                decision = await Task.Run(() => _verifier.VerifyAsync(_job, _stop), _stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                _log.CheckFailed(e, _job.Id);
                decision = CheckDecision.Unverifiable("the checker failed on this replay");
            }
            await _store.CompleteAsync(_job.Id, new CheckVerdict(decision.Status, decision.Reason, decision.CleanStart, watch.ElapsedMilliseconds),
                _clock.GetUtcNow()).ConfigureAwait(false);
            _log.Checked(_job.Id, decision.Status, watch.ElapsedMilliseconds);
        }
        catch (OperationCanceledException)
        {
            // Stopping: the lease runs out and another checker takes the submission.
        }
        catch (Exception e)
        {
            _log.VerdictNotStored(e, _job.Id);
        }
        finally
        {
            _slots.Release();
            _signal.Pulse();
        }
    }
}
