using System.Collections;

namespace Twofold.Runtime;

/// <summary>Yield this to wait a number of scaled seconds (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float _seconds)
{
    public float Seconds { get; } = _seconds;
}

/// <summary>Yield this to wait a number of real seconds.</summary>
public sealed class WaitForSecondsRealtime(float _seconds)
{
    public float Seconds { get; } = _seconds;
}

/// <summary>A running waiting routine, owned by the component that started it.</summary>
public sealed class Routine
{
    internal Routine(Component _owner, IEnumerator _body) { owner = _owner; body = _body; }
    internal readonly Component owner;
    internal readonly IEnumerator body;
    internal double resumeAt;
    internal bool realtime;
    internal int startedFrame;
    public bool IsDone { get; internal set; }
}

/// <summary>Runs waiting routines inside the frame loop. A wait of 0 ends at the next frame, never the same one.</summary>
public sealed class RoutineRunner
{
    // Waits that land within this much of their end count as over, so that 30 frames of 1/60 s make 0.5 s.
    const double _slack = 1e-6;
    readonly List<Routine> _running = new();
    readonly Clock _clock;
    readonly ComponentFaults? _faults;

    internal RoutineRunner(Clock _clock, ComponentFaults? _faults = null)
    {
        this._clock = _clock;
        this._faults = _faults;
    }

    public int Count => _running.Count;

    internal Routine Start(Component _owner, IEnumerator _body)
    {
        var r = new Routine(_owner, _body);
        _running.Add(r);
        try
        {
            Advance(r);
        }
        catch
        {
            // Its first step runs inside the starter's own callback, which answers for it.
            r.IsDone = true;
            throw;
        }
        return r;
    }

    internal void Stop(Routine _r)
    {
        _r.IsDone = true;
    }

    internal void StopAll(Component _owner)
    {
        foreach (var r in _running)
            if (r.owner == _owner) r.IsDone = true;
    }

    void Advance(Routine _r)
    {
        _r.startedFrame = _clock.FrameCount;
        if (!_r.body.MoveNext()) { _r.IsDone = true; return; }
        switch (_r.body.Current)
        {
            case WaitForSeconds w:
                _r.realtime = false;
                _r.resumeAt = _clock.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                _r.realtime = true;
                _r.resumeAt = _clock.UnscaledTime + w.Seconds;
                break;
            default:
                _r.realtime = false;
                _r.resumeAt = double.NegativeInfinity;
                break;
        }
    }

    internal void Tick()
    {
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.IsDone || r.startedFrame >= _clock.FrameCount) continue;
            var now = r.realtime ? _clock.UnscaledTime : _clock.Time;
            if (now + _slack < r.resumeAt) continue;
            if (_faults == null)
            {
                Advance(r);
                continue;
            }
            var outer = _faults.current;
            _faults.current = r.owner;
            try
            {
                Advance(r);
            }
            catch (Exception e) when (_faults.Contains)
            {
                r.IsDone = true;
                _faults.Report(r.owner, null, "routine", e);
            }
            finally
            {
                _faults.current = outer;
            }
        }
        _running.RemoveAll(static _r => _r.IsDone);
    }
}
