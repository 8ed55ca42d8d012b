using System.Reflection;
using Xunit.Sdk;

namespace Twofold.Server.Tests;

/// <summary>Runs a contract test on the embedded SQLite store.</summary>
public sealed class OnSqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => new[] { new object[] { "sqlite" } };
}

/// <summary>Runs a contract test on the PostgreSQL named by TWOFOLD_TEST_PG; skipped without one.</summary>
public sealed class OnPostgresAttribute : DataAttribute
{
    public OnPostgresAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("TWOFOLD_TEST_PG")))
            Skip = "needs a PostgreSQL: set TWOFOLD_TEST_PG to a connection string (.ci/run starts one)";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => new[] { new object[] { "postgres" } };
}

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
