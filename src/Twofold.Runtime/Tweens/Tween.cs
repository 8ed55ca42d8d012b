namespace Twofold.Runtime;

/// <summary>
/// One running animation of a value. Made by <see cref="TweenRunner"/>; configure it fluently right
/// after creating it. Start values are read when the tween starts (after its delay), not when it is made.
/// A reference stays valid after the tween ends: setting or killing a finished tween does nothing,
/// unless it was made <see cref="SetRecyclable"/>.
/// </summary>
public sealed partial class Tween
{
    /// <summary>Times closer than this count as equal, so sums of frame times land on a duration.</summary>
    internal const double timeEpsilon = 1e-5;

    readonly TweenRunner _runner;
    // Set by Reset, which a recycled tween goes through too.
    Ease _ease;
    float _delay;
    int _loops;
    LoopType _loopType;
    bool _unscaled;
    Action? _onStart;
    Action? _onComplete;
    Action<object>? _onCompleteWith;
    object? _completeState;
    bool _recyclable;

    double _delayElapsed;
    double _loopElapsed;
    int _completedLoops;
    bool _started;

    internal Tween(TweenRunner _owner, object _target, GameObject? _object, float _duration)
    {
        _runner = _owner;
        Reset(_target, _object, _duration);
    }

    /// <summary>Back to a new tween's state, for a recycled one.</summary>
    internal void Reset(object _target, GameObject? _object, float _duration)
    {
        Target = _target;
        OwnerObject = _object;
        Creator = _runner.faults?.current;
        Duration = _duration > 0f && float.IsFinite(_duration) ? _duration : 0f;
        IsActive = true;
        IsComplete = false;
        _ease = Ease.Unset;
        _delay = 0f;
        _loops = 1;
        _loopType = LoopType.Restart;
        _unscaled = false;
        _onStart = null;
        _onComplete = null;
        _onCompleteWith = null;
        _completeState = null;
        _recyclable = false;
        _delayElapsed = 0;
        _loopElapsed = 0;
        _completedLoops = 0;
        _started = false;
        ResetValues();
    }

    /// <summary>The object whose value this tween drives; killing by it stops this tween.</summary>
    public object? Target { get; internal set; }
    /// <summary>The scene object the target belongs to, so a whole object's tweens can be stopped at once.</summary>
    internal GameObject? OwnerObject { get; private set; }
    /// <summary>The component whose callback made this tween, which answers for its callbacks; null when made outside any.</summary>
    internal Component? Creator { get; private set; }
    /// <summary>True from creation until it completes or is killed.</summary>
    public bool IsActive { get; internal set; }
    public float Duration { get; private set; }
    public float Delay => _delay;
    public int Loops => _loops;
    public Ease Ease => _ease;
    public bool IsUnscaled => _unscaled;
    /// <summary>The delay has elapsed and the start values have been read.</summary>
    public bool HasStarted => _started;
    /// <summary>Ran to its end (not merely killed).</summary>
    public bool IsComplete { get; private set; }
    bool IsInfinite => _loops < 0;

    public Tween SetEase(Ease _value)
    {
        _ease = _value;
        return this;
    }

    /// <summary>Seconds to wait before starting; only the first loop waits.</summary>
    public Tween SetDelay(float _seconds)
    {
        _delay = _seconds > 0f && float.IsFinite(_seconds) ? _seconds : 0f;
        return this;
    }

    /// <summary>Number of loops; -1 (any negative) loops forever and never completes; 0 counts as 1.</summary>
    public Tween SetLoops(int _count, LoopType _type = LoopType.Restart)
    {
        _loops = _count == 0 ? 1 : _count < 0 ? -1 : _count;
        _loopType = _type;
        return this;
    }

    /// <summary>On unscaled time the tween keeps running while the global time scale is 0.</summary>
    public Tween SetUpdate(bool _isUnscaled)
    {
        _unscaled = _isUnscaled;
        return this;
    }

    /// <summary>Called once, when the delay has elapsed and the start values have been read. Replaces an earlier one.</summary>
    public Tween OnStart(Action _callback)
    {
        _onStart = _callback;
        return this;
    }

    /// <summary>Called once, after the final value is written. Replaces an earlier one.</summary>
    public Tween OnComplete(Action _callback)
    {
        _onComplete = _callback;
        _onCompleteWith = null;
        _completeState = null;
        return this;
    }

    /// <summary>
    /// As <see cref="OnComplete(Action)"/>, handing the callback a state object: a callback kept in a static
    /// field then makes a tween with no closure behind it.
    /// </summary>
    public Tween OnComplete(Action<object> _callback, object _state)
    {
        _onCompleteWith = _callback;
        _completeState = _state;
        _onComplete = null;
        return this;
    }

    /// <summary>
    /// Lets the runner reuse this tween for a later one once it has ended, so fire-and-forget tweens of a
    /// busy frame allocate nothing. The caller must keep no reference to it past that point.
    /// </summary>
    public Tween SetRecyclable()
    {
        _recyclable = true;
        return this;
    }

    internal bool IsRecyclable => _recyclable;

    /// <summary>
    /// Stops the tween. With <paramref name="_complete"/> it first jumps to its final value and runs
    /// its callbacks (OnStart too, if it had not started); a tween that loops forever has no final
    /// value and is just stopped.
    /// </summary>
    public void Kill(bool _complete = false)
    {
        if (!IsActive) return;
        if (_complete && !IsInfinite)
        {
            if (!_started && !Begin()) return;
            Finish();
            return;
        }
        IsActive = false;
    }

    /// <summary>Moves the tween on by its own kind of frame time.</summary>
    internal void Advance(float _scaledDelta, float _unscaledDelta)
    {
        if (OwnerObject != null && OwnerObject.IsDestroyed)
        {
            // Nothing left to animate; no callbacks for a target that is gone.
            IsActive = false;
            return;
        }
        double dt = _unscaled ? _unscaledDelta : _scaledDelta;
        if (!(dt > 0)) dt = 0;

        if (!_started)
        {
            _delayElapsed += dt;
            if (_delayElapsed + timeEpsilon < _delay) return;
            // What the frame had left after the delay goes into the tween itself.
            dt = Math.Max(0, _delayElapsed - _delay);
            if (!Begin()) return;
        }

        if (Duration <= 0f)
        {
            if (IsInfinite) Apply(1f);
            else Finish();
            return;
        }

        _loopElapsed += dt;
        while (_loopElapsed + timeEpsilon >= Duration)
        {
            if (!IsInfinite && _completedLoops + 1 >= _loops)
            {
                Finish();
                return;
            }
            _completedLoops++;
            _loopElapsed = Math.Max(0, _loopElapsed - Duration);
        }
        Apply(Position());
    }

    /// <summary>Reads the start values, writes the value at time 0 and runs OnStart; false when that killed it.</summary>
    bool Begin()
    {
        _started = true;
        CaptureStart();
        Apply(0f);
        if (_onStart != null && !Call(_onStart, null, null, "tween OnStart")) IsActive = false;
        return IsActive;
    }

    /// <summary>Normalised time within the current loop, run backwards on the return legs of a yoyo.</summary>
    float Position()
    {
        var p = (float)(_loopElapsed / Duration);
        if (p > 1f) p = 1f;
        if (_loopType == LoopType.Yoyo && (_completedLoops & 1) == 1) p = 1f - p;
        return p;
    }

    void Finish()
    {
        _completedLoops = _loops;
        // A yoyo with an even number of legs ends where it began.
        var end = _loopType == LoopType.Yoyo && (_loops & 1) == 0 ? 0f : 1f;
        Apply(end);
        IsActive = false;
        IsComplete = true;
        if (_onComplete != null) Call(_onComplete, null, null, "tween OnComplete");
        if (_onCompleteWith != null) Call(null, _onCompleteWith, _completeState, "tween OnComplete");
    }

    /// <summary>Runs one callback under the scene's policy for callbacks that throw; false when it threw and was contained.</summary>
    bool Call(Action? _callback, Action<object>? _withState, object? _state, string _name)
    {
        var faults = _runner.faults;
        if (faults == null || !faults.Contains)
        {
            if (_callback != null) _callback();
            else _withState!(_state!);
            return true;
        }
        var outer = faults.current;
        faults.current = Creator;
        try
        {
            if (_callback != null) _callback();
            else _withState!(_state!);
            return true;
        }
        catch (Exception e)
        {
            faults.Report(Creator, OwnerObject, _name, e);
            return false;
        }
        finally
        {
            faults.current = outer;
        }
    }

    Ease EffectiveEase() => _ease == Ease.Unset ? _runner.defaultEase : _ease;
}
