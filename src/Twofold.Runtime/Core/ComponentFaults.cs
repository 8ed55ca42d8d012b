using System.Text;

namespace Twofold.Runtime;

/// <summary>One callback of a component that threw.</summary>
/// <param name="Component">The component switched off for it; null when no component owns the callback (a tween made outside any).</param>
/// <param name="GameObject">The object the callback belonged to.</param>
/// <param name="Callback">Which callback: Start, Update, OnCollisionEnter, OnTriggerEnter, OnTriggerStay, routine, tween OnStart, tween OnComplete, click, OnApplicationFocus, OnApplicationPause, OnApplicationQuit, game-thread work.</param>
public sealed record ComponentFault(Component? Component, GameObject? GameObject, string Callback, Exception Exception);

/// <summary>How a scene meets a component callback that throws.</summary>
public enum FaultHandling
{
    /// <summary>The exception goes on up to whoever stepped the scene, as if nothing were in between.</summary>
    Rethrow,
    /// <summary>
    /// The fault is logged with its object and component, that component is switched off, the scene's
    /// <see cref="Scene.componentFailed"/> listeners hear of it, and the frame goes on with the rest.
    /// </summary>
    Contain,
}

/// <summary>The scene's one policy for callbacks that throw, shared by the frame loop, routines, tweens, physics and buttons.</summary>
public sealed class ComponentFaults
{
    readonly Log _log;
    bool _reporting;

    internal ComponentFaults(Log _log, FaultHandling _handling)
    {
        this._log = _log;
        Handling = _handling;
    }

    public FaultHandling Handling { get; set; }

    /// <summary>Whether a callback's exception is caught here rather than left to the caller.</summary>
    public bool Contains => Handling == FaultHandling.Contain;

    /// <summary>The component whose callback runs now, so that tweens it makes are known to be its own.</summary>
    internal Component? current;

    /// <summary>Told of every contained fault, after the component is off: the game saves and tells the player.</summary>
    public readonly GameEvent<ComponentFault> failed = new();

    /// <summary>Faults contained so far.</summary>
    public int Count { get; private set; }

    /// <summary>Handles a fault caught under <see cref="Contains"/>.</summary>
    internal void Report(Component? _component, GameObject? _object, string _callback, Exception _exception)
    {
        Count++;
        var go = _object ?? ObjectOf(_component);
        _log.Error(Describe(_component, go, _callback, _exception));
        if (_exception.StackTrace != null) _log.Error(_exception.StackTrace);
        if (_component != null && _component.Enabled)
        {
            try
            {
                _component.Enabled = false;
            }
            catch (Exception e)
            {
                _log.Error("Switching it off threw too: " + e.GetType().Name + ": " + e.Message);
            }
        }
        // What listeners do (a save, a message) may fail in turn: that is logged, never reported again.
        if (_reporting) return;
        _reporting = true;
        try
        {
            failed.Invoke(new ComponentFault(_component, go, _callback, _exception));
        }
        catch (Exception e)
        {
            _log.Error("Handling the failure threw too: " + e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            _reporting = false;
        }
    }

    /// <summary>The log line of a fault: the callback, the component, the object's path and the exception.</summary>
    public static string Describe(Component? _component, GameObject? _object, string _callback, Exception _exception)
    {
        ArgumentNullException.ThrowIfNull(_exception);
        var text = new StringBuilder("Component failed: ").Append(_callback);
        if (_component != null) text.Append(" of ").Append(_component.GetType().Name);
        if (_object != null) text.Append(" on '").Append(PathOf(_object)).Append('\'');
        text.Append(" threw ").Append(_exception.GetType().Name).Append(": ").Append(_exception.Message);
        text.Append(_component != null ? "; it is switched off" : _callback.StartsWith("tween", StringComparison.Ordinal) ? "; the tween is stopped" : "; it is dropped");
        return text.ToString();
    }

    static GameObject? ObjectOf(Component? _c)
    {
        if (_c == null) return null;
        try { return _c.GameObject; }
        catch (InvalidOperationException) { return null; }
    }

    static string PathOf(GameObject _go)
    {
        var path = _go.Name;
        for (var t = _go.Transform.Parent; t != null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }
}
