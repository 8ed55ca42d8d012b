using Twofold.Desktop.Rendering;

namespace Twofold.Desktop.Tests.Rendering;

public sealed class FontLocatorTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "twofold-font-" + Guid.NewGuid().ToString("N"));

    public FontLocatorTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// A helper script run through sh: a file just written cannot be executed while another test's child is between
    /// fork and exec (it still holds the file open for writing), which made this flaky with the tests side by side.
    /// </summary>
    (string program, string[] args) Helper(string _body, params string[] _args)
    {
        var path = Path.Combine(_dir, "helper-" + Guid.NewGuid().ToString("N") + ".sh");
        File.WriteAllText(path, _body + "\n");
        return ("/bin/sh", new[] { path }.Concat(_args).ToArray());
    }

    [UnixFact]
    public void AHelperThatAnswers_GivesItsOutput()
    {
        Assert.Equal("/fonts/Bold.ttf", Run(Helper("printf '  %s\\n' \"$1\"", "/fonts/Bold.ttf"), TimeSpan.FromSeconds(30)));
    }

    [UnixTheory]
    [InlineData("sleep 10; printf /fonts/Late.ttf")]
    [InlineData("printf /fonts/Half; sleep 10; printf .ttf")]
    [InlineData("sleep 10 & printf /fonts/Held.ttf")]
    public void AHelperThatTakesTooLong_OutputIncluded_GivesNothing(string _body)
    {
        Assert.Null(Run(Helper(_body), TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public void AMissingHelper_GivesNothing()
    {
        Assert.Null(FontLocator.RunHelper(Path.Combine(_dir, "no-such-helper"), Array.Empty<string>(), TimeSpan.FromSeconds(1)));
    }

    static string? Run((string program, string[] args) _helper, TimeSpan _timeout) =>
        FontLocator.RunHelper(_helper.program, _helper.args, _timeout);
}
