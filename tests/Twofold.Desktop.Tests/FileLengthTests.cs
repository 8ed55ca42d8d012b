namespace Twofold.Desktop.Tests;

/// <summary>Source files stay small enough to read in one sitting; a longer one is split by what its parts do.</summary>
public sealed class FileLengthTests
{
    const int maxLines = 500;

    [Fact]
    public void NoSourceFile_IsLongerThanFiveHundredLines()
    {
        var repo = Repository.Root();
        var longer = new[] { "src", "tests", "bench" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(repo, d), "*.cs", SearchOption.AllDirectories))
            .Where(f => !Path.GetRelativePath(repo, f).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .Select(f => (file: Path.GetRelativePath(repo, f), lines: File.ReadLines(f).Count()))
            .Where(f => f.lines > maxLines)
            .Select(f => f.file + ": " + f.lines + " lines")
            .ToList();
        Assert.Empty(longer);
    }
}
