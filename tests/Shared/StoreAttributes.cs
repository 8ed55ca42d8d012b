using System.Reflection;
using Xunit.Sdk;

namespace Twofold.Tests;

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
