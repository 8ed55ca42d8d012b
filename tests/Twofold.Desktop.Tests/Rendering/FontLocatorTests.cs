/*
 * Runs small shell scripts through FontLocator.RunHelper to check that it returns the trimmed
 * output of a helper that finishes in time, and null for one that is late or missing.
 */
using Twofold.Desktop.Rendering;

namespace Twofold.Desktop.Tests.Rendering;

public sealed class FontLocatorTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "twofold-font-" + Guid.NewGuid().ToString("N"));

    public FontLocatorTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    string Helper(string _body)
    {
        var path = Path.Combine(_dir, "helper-" + Guid.NewGuid().ToString("N") + ".sh");
        File.WriteAllText(path, "#!/bin/sh\n" + _body + "\n");
        // Without the execute bit the system would refuse to start the script directly.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [UnixFact]
    public void AHelperThatAnswers_GivesItsOutput()
    {
        // The script prints two spaces, its first argument and a newline, so this covers both
        // argument passing and trimming.
        Assert.Equal("/fonts/Bold.ttf", FontLocator.RunHelper(Helper("printf '  %s\\n' \"$1\""), new[] { "/fonts/Bold.ttf" }, TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// The cases are no output in time, half an answer followed by a stall, and a shell that exits
    /// at once while its background sleep keeps the output pipe open.
    /// </summary>
    [UnixTheory]
    [InlineData("sleep 10; printf /fonts/Late.ttf")]
    [InlineData("printf /fonts/Half; sleep 10; printf .ttf")]
    [InlineData("sleep 10 & printf /fonts/Held.ttf")]
    public void AHelperThatTakesTooLong_OutputIncluded_GivesNothing(string _body)
    {
        Assert.Null(FontLocator.RunHelper(Helper(_body), Array.Empty<string>(), TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public void AMissingHelper_GivesNothing()
    {
        Assert.Null(FontLocator.RunHelper(Path.Combine(_dir, "no-such-helper"), Array.Empty<string>(), TimeSpan.FromSeconds(1)));
    }
}
