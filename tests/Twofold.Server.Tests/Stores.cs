namespace Twofold.Server.Tests;

/// <summary>One running service per store for a test class; tests keep apart by board names and players of their own.</summary>
public sealed class Servers : IDisposable
{
    readonly Dictionary<string, ServerFactory> _factories = new();
    readonly object _gate = new();

    public ServerFactory For(string _store)
    {
        lock (_gate)
        {
            if (!_factories.TryGetValue(_store, out var f)) _factories[_store] = f = new ServerFactory(_store);
            return f;
        }
    }

    public void Dispose()
    {
        foreach (var f in _factories.Values) f.Dispose();
    }
}
