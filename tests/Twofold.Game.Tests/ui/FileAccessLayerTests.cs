namespace Twofold.Game.Tests;

/// <summary>
/// Screens show and ask, the controller and the board play; what is on the disk is read and written by the stores,
/// the services, the scene's builder and the host.
/// Checked in the compiled code, so an alias, a <c>using static</c> or a lambda hides nothing.
/// </summary>
public sealed class FileAccessLayerTests
{
    /// <summary>Types whose use touches the file system, by namespace and name; a null set bars every member.</summary>
    static readonly Dictionary<string, HashSet<string>?> _fileSystem = new(StringComparer.Ordinal)
    {
        ["System.IO.File"] = null,
        ["System.IO.Directory"] = null,
        ["System.IO.FileInfo"] = null,
        ["System.IO.DirectoryInfo"] = null,
        ["System.IO.FileSystemInfo"] = null,
        ["System.IO.FileStream"] = null,
        ["System.IO.FileSystemWatcher"] = null,
        ["System.IO.StreamReader"] = new(StringComparer.Ordinal) { ".ctor" },
        ["System.IO.StreamWriter"] = new(StringComparer.Ordinal) { ".ctor" },
        ["System.IO.Path"] = new(StringComparer.Ordinal) { "GetTempPath", "GetTempFileName", "GetFullPath" },
        ["Twofold.Runtime.AtomicFile"] = null,
        // Its ReadJson only parses bytes already read.
        ["Twofold.Runtime.DamagedFile"] = new(StringComparer.Ordinal) { "MoveAside", "TryReadAll" },
        ["Twofold.Runtime.RegularFile"] = new(StringComparer.Ordinal) { "OpenRead", "TryReadAll", "OpenAppend", "FlushFolder" },
        ["Twofold.Runtime.OwnTemps"] = null,
    };

    /// <summary>The screens, the controller, the board, the input and what they share: none of them reads or writes a file.</summary>
    [Theory]
    [InlineData(typeof(HomePopup))]
    [InlineData(typeof(GameManager))]
    [InlineData(typeof(Cube))]
    [InlineData(typeof(WindowKeys))]
    [InlineData(typeof(GameConstant))]
    public void NoScreenControllerOrBoardCode_TouchesTheFileSystem(Type _ofNamespace)
    {
        var (found, types) = FileSystemUses(_ofNamespace.Assembly.Location, _ofNamespace.Namespace!);
        Assert.Contains(_ofNamespace.Name, types);
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void TheCheck_SeesTheFileSystemWhereItIsUsed()
    {
        // The host reads the replays: the same reading of its namespace must find it.
        var (found, _) = FileSystemUses(typeof(WatchDesk).Assembly.Location, typeof(WatchDesk).Namespace!);
        Assert.Contains(found, _f => _f.StartsWith(nameof(WatchDesk) + " uses System.IO.File.", StringComparison.Ordinal));
    }

    /// <summary>"Type uses Member" for each file-system member the types of a namespace reach in their code, and those types.</summary>
    static (List<string> found, HashSet<string> types) FileSystemUses(string _assembly, string _namespace)
    {
        var found = MemberUses.Of(_assembly, (_type, _member) => _fileSystem.TryGetValue(_type, out var members) && (members == null || members.Contains(_member)))
            .Where(_u => _u.ns == _namespace).Select(_u => _u.type + " uses " + _u.member).Distinct().ToList();
        return (found, MemberUses.TypesOf(_assembly, _namespace));
    }
}
