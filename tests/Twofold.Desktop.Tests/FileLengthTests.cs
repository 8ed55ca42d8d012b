namespace Twofold.Desktop.Tests;

/// <summary>Source files stay small enough to read in one sitting; a longer one is split by what its parts do.</summary>
public sealed class FileLengthTests
{
    const int _maxLines = 500;

    [Fact]
    public void NoSourceFile_IsLongerThanFiveHundredLines()
    {
        var repo = Repository.Root();
        var longer = new[] { "src", "tests", "bench" }
            .SelectMany(_d => Directory.EnumerateFiles(Path.Combine(repo, _d), "*.cs", SearchOption.AllDirectories))
            .Where(_f => !Path.GetRelativePath(repo, _f).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar).Any(_p => _p is "bin" or "obj"))
            .Select(_f => (file: Path.GetRelativePath(repo, _f), lines: File.ReadLines(_f).Count()))
            .Where(_f => _f.lines > _maxLines)
            .Select(_f => _f.file + ": " + _f.lines + " lines")
            .ToList();
        Assert.Empty(longer);
    }
}
