// STUB: to be replaced by the tween library.
using System.Numerics;

namespace Twofold.Runtime;

public enum Ease
{
    /// <summary>
    /// Unset comes first, so it is the enum's zero value. It is no curve itself: EffectiveEase
    /// swaps it for the runner's defaultEase, while any other value is used as set.
    /// </summary>
    Unset, Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// Yoyo runs every second loop backwards: with a duration of 1 and two loops, 1.25 seconds in, one
/// loop is complete and position 0.25 becomes 0.75. An even loop count therefore finishes on the
/// start value.
/// </summary>
public enum LoopType { Restart, Yoyo }

public sealed partial class Tween
{
    public object? target { get; internal set; }
    public bool isActive { get; internal set; }
    /// <summary>
    /// Returns the same instance, so setters chain directly on a maker's result.
    /// </summary>
    public Tween SetEase(Ease _ease) => this;
    public Tween SetDelay(float _seconds) => this;
    public Tween SetLoops(int _loops, LoopType _type = LoopType.Restart) => this;
    public Tween SetUpdate(bool _unscaled) => this;
    public Tween OnStart(Action _callback) => this;
    public Tween OnComplete(Action _callback) => this;
    public void Kill(bool _complete = false) { }
}

public sealed partial class TweenRunner
{
    /// <summary>
    /// EffectiveEase reads this at each call instead of keeping a copy, so changing it also affects
    /// existing tweens whose ease is Unset.
    /// </summary>
    public Ease defaultEase = Ease.OutQuad;
    public Tween ScaleTo(Transform _t, Vector3 _to, float _duration) => new();
    public Tween MoveLocal(Transform _t, Vector3 _to, float _duration) => new();
    public Tween MoveLocalY(Transform _t, float _to, float _duration, bool _snapping = false) => new();
    public Tween Fade(UI.CanvasGroup _group, float _to, float _duration) => new();
    public Tween FadeLabel(UI.Label _label, float _to, float _duration) => new();
    public Tween PunchScale(Transform _t, Vector3 _punch, float _duration, int _vibrato = 10, float _elasticity = 1f) => new();
    public int Kill(object _target, bool _complete = false) => 0;
    public int activeCount => 0;
    internal void Advance(float _scaledDelta, float _unscaledDelta) { }
}
