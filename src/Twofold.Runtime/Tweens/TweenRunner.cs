using System.Numerics;
using Twofold.Runtime.UI;

namespace Twofold.Runtime;

/// <summary>
/// Makes and advances the scene's tweens. The frame loop advances it once per frame, after the
/// component updates and routines; tests call <see cref="Advance"/> by hand.
/// Advancing does not allocate: tweens are made once and dropped from a pre-grown list in place.
/// Recyclable tweens that have ended are kept and handed out again by the makers.
/// </summary>
public sealed partial class TweenRunner
{
    readonly List<Tween> _tweens = new(64);
    readonly Stack<Tween> _spare = new(64);

    public TweenRunner()
    {
        // Room for the tweens of a busy stretch of play up front, so a run of merges makes none.
        for (var i = 0; i < 64; i++) _spare.Push(new Tween(this, this, null, 0f) { IsActive = false });
    }

    /// <summary>The scene's policy for callbacks that throw; none lets them go on up to the caller of <see cref="Advance"/>.</summary>
    internal ComponentFaults? faults;

    /// <summary>The curve used by tweens that set none.</summary>
    public Ease defaultEase = Ease.OutQuad;

    /// <summary>Tweens made and not yet completed or killed.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive) n++;
            return n;
        }
    }

    // Makers -------------------------------------------------------------------

    public Tween ScaleTo(Transform _t, Vector3 _to, float _duration)
    {
        var tw = Make(_t, _duration, Tween.Kind.Scale);
        tw.transform = _t;
        tw.to = new Vector4(_to, 0f);
        return tw;
    }

    public Tween MoveLocal(Transform _t, Vector3 _to, float _duration)
    {
        var tw = Make(_t, _duration, Tween.Kind.LocalMove);
        tw.transform = _t;
        tw.to = new Vector4(_to, 0f);
        return tw;
    }

    /// <summary>Moves the local y only; x and z stay free for others to change meanwhile.</summary>
    public Tween MoveLocalY(Transform _t, float _to, float _duration, bool _snapping = false)
    {
        var tw = Make(_t, _duration, Tween.Kind.LocalMoveY);
        tw.transform = _t;
        tw.snapping = _snapping;
        tw.to = new Vector4(_to, 0f, 0f, 0f);
        return tw;
    }

    /// <summary>The opacity of a whole subtree.</summary>
    public Tween Fade(CanvasGroup _group, float _to, float _duration)
    {
        var tw = Make(_group, _duration, Tween.Kind.GroupAlpha);
        tw.group = _group;
        tw.to = new Vector4(_to, 0f, 0f, 0f);
        return tw;
    }

    /// <summary>The alpha of a label's colour; its red, green and blue are left as they are.</summary>
    public Tween FadeLabel(Label _label, float _to, float _duration)
    {
        var tw = Make(_label, _duration, Tween.Kind.LabelAlpha);
        tw.label = _label;
        tw.to = new Vector4(_to, 0f, 0f, 0f);
        return tw;
    }

    /// <summary>
    /// Swings the scale around its start value by up to <paramref name="_punch"/>, with
    /// <paramref name="_vibrato"/> swings per second, decaying, and ends exactly on the start scale.
    /// Elasticity 1 swings as far back past the start as forward; 0 only goes forward and back.
    /// </summary>
    public Tween PunchScale(Transform _t, Vector3 _punch, float _duration, int _vibrato = 10, float _elasticity = 1f)
    {
        var tw = Make(_t, _duration, Tween.Kind.PunchScale);
        tw.transform = _t;
        tw.to = new Vector4(_punch, 0f);
        // Computed in float, so a short punch gets the same count of swings as in the tools it mimics.
        var swings = (int)(_vibrato * tw.Duration);
        tw.punchSegments = swings < 2 ? 2 : swings;
        tw.punchElasticity = Math.Clamp(_elasticity, 0f, 1f);
        return tw;
    }

    /// <summary>Any float; the getter is read when the tween starts.</summary>
    public Tween To(object _target, Func<float> _getter, Action<float> _setter, float _to, float _duration)
    {
        var tw = Make(_target, _duration, Tween.Kind.Float);
        tw.floatGetter = _getter;
        tw.floatSetter = _setter;
        tw.to = new Vector4(_to, 0f, 0f, 0f);
        return tw;
    }

    public Tween To(object _target, Func<Vector3> _getter, Action<Vector3> _setter, Vector3 _to, float _duration)
    {
        var tw = Make(_target, _duration, Tween.Kind.Vector);
        tw.vectorGetter = _getter;
        tw.vectorSetter = _setter;
        tw.to = new Vector4(_to, 0f);
        return tw;
    }

    public Tween To(object _target, Func<Color> _getter, Action<Color> _setter, Color _to, float _duration)
    {
        var tw = Make(_target, _duration, Tween.Kind.Colour);
        tw.colourGetter = _getter;
        tw.colourSetter = _setter;
        tw.to = new Vector4(_to.R, _to.G, _to.B, _to.A);
        return tw;
    }

    Tween Make(object _target, float _duration, Tween.Kind _kind)
    {
        ArgumentNullException.ThrowIfNull(_target);
        Tween tw;
        if (_spare.TryPop(out var spare))
        {
            tw = spare;
            tw.Reset(_target, OwnerOf(_target), _duration);
        }
        else tw = new Tween(this, _target, OwnerOf(_target), _duration);
        tw.kind = _kind;
        _tweens.Add(tw);
        return tw;
    }

    static GameObject? OwnerOf(object _target) => _target switch
    {
        GameObject go => go,
        Transform t => t.GameObject,
        Component c => ObjectOf(c),
        _ => null,
    };

    static GameObject? ObjectOf(Component _c)
    {
        try { return _c.GameObject; }
        catch (InvalidOperationException) { return null; }
    }

    // Stopping -----------------------------------------------------------------

    /// <summary>
    /// Stops every tween whose target is <paramref name="_target"/>. A scene object stands for itself,
    /// its transform and its components; any other target matches only itself. Returns how many stopped.
    /// </summary>
    public int Kill(object _target, bool _complete = false)
    {
        var n = 0;
        // Callbacks of completed tweens may add tweens; those are new and are left alone.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tw = _tweens[i];
            if (!tw.IsActive || !Matches(tw, _target)) continue;
            tw.Kill(_complete);
            n++;
        }
        return n;
    }

    /// <summary>Whether any active tween would be stopped by <see cref="Kill(object, bool)"/> with this target.</summary>
    public bool IsTweening(object _target)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tw = _tweens[i];
            if (tw.IsActive && Matches(tw, _target)) return true;
        }
        return false;
    }

    static bool Matches(Tween _tween, object _target) =>
        ReferenceEquals(_tween.Target, _target)
        || (_target is GameObject go && ReferenceEquals(_tween.OwnerObject, go));

    // Frame loop ---------------------------------------------------------------

    internal void Advance(float _scaledDelta, float _unscaledDelta)
    {
        // Tweens made by callbacks during this pass wait for the next frame.
        var count = _tweens.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var tw = _tweens[i];
                if (tw.IsActive) tw.Advance(_scaledDelta, _unscaledDelta);
            }
        }
        finally
        {
            Compact();
        }
    }

    void Compact()
    {
        var w = 0;
        for (var r = 0; r < _tweens.Count; r++)
        {
            var tw = _tweens[r];
            if (!tw.IsActive)
            {
                if (tw.IsRecyclable) _spare.Push(tw);
                continue;
            }
            if (w != r) _tweens[w] = tw;
            w++;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
