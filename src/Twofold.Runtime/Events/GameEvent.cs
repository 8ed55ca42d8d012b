namespace Twofold.Runtime;

/// <summary>An ordered list of listeners: add one, remove all, invoke in the order added.</summary>
public sealed class GameEvent
{
    readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action _listener) => _listeners.Add(_listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Listeners added while invoking wait for the next invocation.
        var n = _listeners.Count;
        for (var i = 0; i < n && i < _listeners.Count; i++) _listeners[i]();
    }
}

/// <summary>The same with one argument.</summary>
public class GameEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> _listener) => _listeners.Add(_listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T _arg)
    {
        var n = _listeners.Count;
        for (var i = 0; i < n && i < _listeners.Count; i++) _listeners[i](_arg);
    }
}
