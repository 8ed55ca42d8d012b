/*
 * Finds the checkout by walking up from the test binaries to the nearest folder that holds
 * scripts/release.sh, and throws if none does.
 */
namespace Twofold.Desktop.Tests;

/// <summary>The checkout the tests were built from.</summary>
static class Repository
{
    public static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "scripts", "release.sh"))) return d.FullName;
        throw new InvalidOperationException("no scripts/release.sh above " + AppContext.BaseDirectory);
    }
}
