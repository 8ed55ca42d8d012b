using System.Text.RegularExpressions;

namespace Twofold.Desktop.Tests;

/// <summary>
/// The window draws and plays what the engine describes; the game reaches it only through the composition
/// root. No global using brings the game into the window's files, so a file that uses a game type names the
/// game's namespace itself, and that is what these checks read.
/// </summary>
public sealed partial class LayeringTests
{
    const string _desktop = "src/Twofold.Desktop";

    /// <summary>The files that may name the game, and which of its namespaces.</summary>
    static readonly (Regex file, Regex allowed)[] _allowed =
    {
        // The composition root hands the game's icons, colours and sounds to the window.
        (new("^Program\\.cs$"), new("^Twofold\\.Game(\\.|$)")),
        // The back end answers the game's host: its interface, its events, its launch limits and its temp folders.
        (new("^Host/RaylibBackend(\\.[A-Za-z]+)?\\.cs$"), new("^Twofold\\.Game\\.Host$")),
    };

    [Fact]
    public void WindowFiles_NameNoGameNamespace_OutsideTheCompositionRootAndTheBackEnd()
    {
        var root = Path.Combine(Repository.Root(), _desktop);
        var offenders = new List<string>();
        foreach (var path in SourceFiles(root))
        {
            var rel = Path.GetRelativePath(root, path).Replace('\\', '/');
            var lineNo = 0;
            foreach (var line in File.ReadLines(path))
            {
                lineNo++;
                foreach (Match m in GameName().Matches(StripComment(line)))
                    if (!Allowed(rel, m.Value)) offenders.Add($"{rel}:{lineNo}: {m.Value}");
            }
        }
        Assert.Empty(offenders);
    }

    [Fact]
    public void NoGlobalUsing_BringsTheGameIntoTheWindow()
    {
        var repo = Repository.Root();
        var props = File.ReadAllText(Path.Combine(repo, "Directory.Build.props"));
        foreach (Match group in ItemGroup().Matches(props))
            if (group.Groups["body"].Value.Contains("Include=\"Twofold.Game", StringComparison.Ordinal))
                Assert.DoesNotContain("'Twofold.Desktop'", group.Groups["condition"].Value, StringComparison.Ordinal);
        var project = File.ReadAllText(Path.Combine(repo, _desktop, "Twofold.Desktop.csproj"));
        Assert.DoesNotContain("Using Include=\"Twofold.Game", project, StringComparison.Ordinal);
        var globals = SourceFiles(Path.Combine(repo, _desktop))
            .Where(_f => File.ReadLines(_f).Any(_l => _l.TrimStart().StartsWith("global using Twofold.Game", StringComparison.Ordinal)));
        Assert.Empty(globals);
    }

    [Theory]
    [InlineData("Rendering/DrawList.cs", "Twofold.Game.Board", false)]
    [InlineData("Audio/DesktopAudio.cs", "Twofold.Game.Builder", false)]
    [InlineData("Host/WindowIcon.cs", "Twofold.Game.Builder", false)]
    [InlineData("Host/RaylibBackend.cs", "Twofold.Game.Host", true)]
    [InlineData("Host/RaylibBackend.Window.cs", "Twofold.Game.Host", true)]
    [InlineData("Host/RaylibBackend.Window.cs", "Twofold.Game.Builder", false)]
    [InlineData("Host/RaylibBackendHelper.cs", "Twofold.Game.Host", false)]
    [InlineData("Program.cs", "Twofold.Game.Builder", true)]
    public void TheRule_TellsAllowedNamesFromTheRest(string _file, string _name, bool _ok) => Assert.Equal(_ok, Allowed(_file, _name));

    static bool Allowed(string _file, string _name) =>
        _allowed.Any(_a => _a.file.IsMatch(_file) && _a.allowed.IsMatch(_name));

    static string StripComment(string _line)
    {
        var i = _line.IndexOf("//", StringComparison.Ordinal);
        return i < 0 ? _line : _line[..i];
    }

    static IEnumerable<string> SourceFiles(string _root) =>
        Directory.EnumerateFiles(_root, "*.cs", SearchOption.AllDirectories)
            .Where(_f => !_f.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar).Any(_p => _p is "bin" or "obj"));

    [GeneratedRegex(@"\bTwofold\.Game(\.[A-Z][A-Za-z]*)*")]
    private static partial Regex GameName();

    [GeneratedRegex(@"<ItemGroup\s+Condition=""(?<condition>[^""]*)""\s*>(?<body>.*?)</ItemGroup>", RegexOptions.Singleline)]
    private static partial Regex ItemGroup();
}
