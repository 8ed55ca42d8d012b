using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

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
        Assert.Contains(found, f => f.StartsWith(nameof(WatchDesk) + " uses System.IO.File.", StringComparison.Ordinal));
    }

    /// <summary>"Type uses Member" for each file-system member the types of a namespace reach in their code (nested types count as their outer one).</summary>
    static (List<string> found, HashSet<string> types) FileSystemUses(string _assembly, string _namespace)
    {
        using var stream = File.OpenRead(_assembly);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var barred = new Dictionary<int, string>();
        foreach (var h in md.MemberReferences)
        {
            var m = md.GetMemberReference(h);
            if (m.Parent.Kind != HandleKind.TypeReference) continue;
            var t = md.GetTypeReference((TypeReferenceHandle)m.Parent);
            var type = md.GetString(t.Namespace) + "." + md.GetString(t.Name);
            var name = md.GetString(m.Name);
            if (_fileSystem.TryGetValue(type, out var members) && (members == null || members.Contains(name))) barred[MetadataTokens.GetToken(h)] = type + "." + name;
        }
        var found = new List<string>();
        var types = new HashSet<string>(StringComparer.Ordinal);
        foreach (var th in md.TypeDefinitions)
        {
            var def = md.GetTypeDefinition(th);
            var outer = def;
            while (outer.IsNested) outer = md.GetTypeDefinition(outer.GetDeclaringType());
            if (md.GetString(outer.Namespace) != _namespace) continue;
            var owner = md.GetString(outer.Name);
            types.Add(owner);
            foreach (var mh in def.GetMethods())
            {
                var rva = md.GetMethodDefinition(mh).RelativeVirtualAddress;
                if (rva == 0) continue;
                var il = pe.GetMethodBody(rva).GetILBytes()!;
                // call, callvirt, newobj, and ldftn / ldvirtftn (a method handed on as a delegate) take a member token.
                for (var i = 0; i + 4 < il.Length; i++)
                {
                    var at = il[i] is 0x28 or 0x6F or 0x73 ? i + 1 : il[i] == 0xFE && il[i + 1] is 0x06 or 0x07 && i + 5 < il.Length ? i + 2 : -1;
                    if (at < 0) continue;
                    if (barred.TryGetValue(BitConverter.ToInt32(il, at), out var member)) found.Add(owner + " uses " + member);
                }
            }
        }
        return (found.Distinct().ToList(), types);
    }
}
