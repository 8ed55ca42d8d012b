using Xunit.Abstractions;
using System.Text.RegularExpressions;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Twofold.Runtime.Tests;

/// <summary>The engine stands on its own: the game gives it every name, size and sentence it uses.</summary>
public sealed class LayeringTests
{
    static readonly System.Reflection.Assembly _runtime = typeof(Scene).Assembly;

    [Fact]
    public void Runtime_ReferencesNoOtherAssemblyOfOurs()
    {
        var ours = _runtime.GetReferencedAssemblies().Where(_a => _a.Name!.StartsWith("Twofold", StringComparison.Ordinal));
        Assert.Empty(ours.Select(_a => _a.Name));
    }

    [Theory]
    [InlineData("twofold")]
    [InlineData("FxVol")]
    [InlineData("MusicVol")]
    [InlineData("CubePool")]
    [InlineData("FxPool")]
    [InlineData("Your ")]
    public void Runtime_HoldsNoNameOrSentenceOfTheGame(string _word)
    {
        var hits = RuntimeStrings().Where(_s => _s.Contains(_word, StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Empty(hits);
    }

    /// <summary>Every text literal of the engine's code and every string constant it declares.</summary>
    static List<string> RuntimeStrings()
    {
        using var stream = File.OpenRead(_runtime.Location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var texts = new List<string>();
        var heap = md.GetHeapSize(HeapIndex.UserString);
        // Offset 0 of this heap is the empty entry, so the walk starts at 1 and stops at a nil
        // handle or the heap's end.
        for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil && MetadataTokens.GetHeapOffset(h) < heap; h = md.GetNextHandle(h))
            texts.Add(md.GetUserString(h));
        // Metadata rows count from 1, hence the inclusive bound. Constants need this second pass
        // because a declared const is in the user string heap only if some code loads it.
        for (var i = 1; i <= md.GetTableRowCount(TableIndex.Constant); i++)
        {
            var c = md.GetConstant(MetadataTokens.ConstantHandle(i));
            if (c.TypeCode == ConstantTypeCode.String) texts.Add(md.GetBlobReader(c.Value).ReadUTF16(md.GetBlobReader(c.Value).Length));
        }
        // Without this, a reader that found no text would make every word look absent.
        Assert.NotEmpty(texts);
        return texts;
    }
}

/// <summary>
/// The game's folders stand in one direction: host, then builder (what assembles the scene), then ui, input and services
/// side by side, then game (the controller), then board, then common (names, stored keys and score arithmetic that
/// every folder shares). A file may use what is below its folder or beside it, never what is above.
/// </summary>
public sealed partial class GameLayeringTests(ITestOutputHelper _output)
{
    static readonly Dictionary<string, int> _level = new()
    {
        ["host"] = 5, ["builder"] = 4, ["ui"] = 3, ["input"] = 3, ["services"] = 3, ["game"] = 2, ["board"] = 1, ["common"] = 0,
    };


    /// <summary>
    /// A type declared at the top of a file. A nested type is reached through its outer type's name, so a member or
    /// a local function that shares a nested type's name (a task's <c>Result</c>) is no use of it.
    /// </summary>
    [GeneratedRegex(@"^(?:(?:public|internal|private|protected|sealed|static|abstract|partial|readonly|file|ref)\s+)*(?:class|struct|enum|interface|record)\s+([A-Z]\w*)", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    [GeneratedRegex(@"//.*|""(?:\\.|[^""\\])*""")]
    private static partial Regex CommentOrText();

    [GeneratedRegex(@"\b[A-Z]\w*\b")]
    private static partial Regex Name();

    static string GameSource()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Twofold.sln"))) return Path.Combine(d.FullName, "src", "Twofold.Game");
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Every (file, folder) where a file of the game uses a type declared in another folder.</summary>
    static List<(string file, string folder)> Uses()
    {
        var root = GameSource();
        var files = Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(_f => Path.GetRelativePath(root, _f).Replace('\\', '/'))
            .Where(_f => _level.ContainsKey(_f.Split('/')[0]))
            .ToDictionary(_f => _f, _f => CommentOrText().Replace(File.ReadAllText(Path.Combine(root, _f)), ""));
        var declaredIn = new Dictionary<string, HashSet<string>>();
        foreach (var (file, code) in files)
            foreach (Match m in Declaration().Matches(code))
            {
                if (!declaredIn.TryGetValue(m.Groups[1].Value, out var set)) declaredIn[m.Groups[1].Value] = set = new HashSet<string>();
                set.Add(file.Split('/')[0]);
            }
        var uses = new HashSet<(string, string)>();
        foreach (var (file, code) in files)
        {
            var own = file.Split('/')[0];
            foreach (var name in Name().Matches(code).Select(_m => _m.Value).Distinct())
                if (declaredIn.TryGetValue(name, out var folders))
                    foreach (var f in folders)
                        if (f != own) uses.Add((file, f));
        }
        return uses.ToList();
    }

    /// <summary>Every "file -> folder" where a file of the game uses a type declared in a folder above its own.</summary>
    static SortedSet<string> ReachingUp() =>
        new(Uses().Where(_u => _level[_u.folder] > _level[_u.file.Split('/')[0]]).Select(_u => _u.file + " -> " + _u.folder), StringComparer.Ordinal);

    /// <summary>How many files of the row's folder use types of the column's folder, as a Markdown table.</summary>
    static string EdgeTable()
    {
        var counts = Uses().GroupBy(_u => (_u.file.Split('/')[0], _u.folder)).ToDictionary(_g => _g.Key, _g => _g.Count());
        var folders = _level.Keys.Order(StringComparer.Ordinal).ToList();
        var t = new System.Text.StringBuilder("| | " + string.Join(" | ", folders) + " |\n|" + string.Concat(Enumerable.Repeat("---|", folders.Count + 1)) + "\n");
        foreach (var row in folders)
            t.Append("| ").Append(row).Append(" | ").Append(string.Join(" | ", folders.Select(_c => counts.TryGetValue((row, _c), out var n) ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : ""))).Append(" |\n");
        return t.ToString();
    }

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [Fact]
    public void EveryFileOfTheGame_IsInTheNamespaceOfItsFolder()
    {
        var root = GameSource();
        var wrong = new List<string>();
        foreach (var path in Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var file = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (file.StartsWith("obj/", StringComparison.Ordinal) || file.StartsWith("bin/", StringComparison.Ordinal)) continue;
            var folders = file.Split('/')[..^1].Select(_f => _f == "ui" ? "UI" : char.ToUpperInvariant(_f[0]) + _f[1..]);
            var expected = string.Join('.', new[] { "Twofold", "Game" }.Concat(folders));
            var declared = Namespace().Matches(File.ReadAllText(path)).Select(_m => _m.Groups[1].Value).ToList();
            if (declared.Count != 1 || declared[0] != expected) wrong.Add(file + ": " + string.Join(", ", declared) + " (expected " + expected + ")");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void NoFileOfTheGame_ReachesUpToAFolderAboveItsOwn()
    {
        // Which folder leans on which, for whoever reads the test's output.
        _output.WriteLine(EdgeTable());
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(GameSource(), "board"), "*.cs"));
        Assert.Empty(ReachingUp());
    }
}
