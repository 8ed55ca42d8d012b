namespace Twofold.Runtime;

public sealed partial class Scene
{
    readonly Dictionary<Type, object> _shared = new();

    /// <summary>Keeps one object of its type for every component of this scene to find; a later one of the same type replaces it.</summary>
    public void Register<T>(T _value) where T : class
    {
        ArgumentNullException.ThrowIfNull(_value);
        _shared[typeof(T)] = _value;
    }

    /// <summary>The object of this type registered with the scene, or null.</summary>
    public T? TryGet<T>() where T : class => _shared.TryGetValue(typeof(T), out var v) ? (T)v : null;

}
