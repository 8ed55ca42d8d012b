using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Twofold.Game.Tests;

/// <summary>What the compiled code of an assembly calls, read from its IL: no alias, lambda or <c>using static</c> hides a call.</summary>
static class MemberUses
{
    /// <summary>
    /// Each (namespace, type, member) where a method of the type calls, constructs or takes as a delegate a member of
    /// another assembly that <paramref name="_barred"/> names ("Namespace.Type", "Member"). Nested types count as
    /// their outer one.
    /// </summary>
    public static List<(string ns, string type, string member)> Of(string _assembly, Func<string, string, bool> _barred)
    {
        using var stream = File.OpenRead(_assembly);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var tokens = new Dictionary<int, string>();
        foreach (var h in md.MemberReferences)
        {
            var m = md.GetMemberReference(h);
            if (m.Parent.Kind != HandleKind.TypeReference) continue;
            var t = md.GetTypeReference((TypeReferenceHandle)m.Parent);
            var type = md.GetString(t.Namespace) + "." + md.GetString(t.Name);
            var name = md.GetString(m.Name);
            if (_barred(type, name)) tokens[MetadataTokens.GetToken(h)] = type + "." + name;
        }
        var result = new List<(string, string, string)>();
        if (tokens.Count == 0) return result;
        foreach (var th in md.TypeDefinitions)
        {
            var def = md.GetTypeDefinition(th);
            var outer = def;
            while (outer.IsNested) outer = md.GetTypeDefinition(outer.GetDeclaringType());
            var ns = md.GetString(outer.Namespace);
            var owner = md.GetString(outer.Name);
            foreach (var mh in def.GetMethods())
            {
                var rva = md.GetMethodDefinition(mh).RelativeVirtualAddress;
                if (rva == 0) continue;
                var il = pe.GetMethodBody(rva).GetILBytes()!;
                // call, callvirt, newobj, and ldftn / ldvirtftn take a member token: the four bytes after each are
                // looked up (an operand that only looks like one names no barred member).
                for (var i = 0; i + 4 < il.Length; i++)
                {
                    var at = il[i] is 0x28 or 0x6F or 0x73 ? i + 1 : il[i] == 0xFE && il[i + 1] is 0x06 or 0x07 && i + 5 < il.Length ? i + 2 : -1;
                    if (at >= 0 && tokens.TryGetValue(BitConverter.ToInt32(il, at), out var member)) result.Add((ns, owner, member));
                }
            }
        }
        return result;
    }

    /// <summary>Every type of the assembly declared at the top of <paramref name="_namespace"/>.</summary>
    public static HashSet<string> TypesOf(string _assembly, string _namespace)
    {
        using var stream = File.OpenRead(_assembly);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var types = new HashSet<string>(StringComparer.Ordinal);
        foreach (var th in md.TypeDefinitions)
        {
            var def = md.GetTypeDefinition(th);
            if (!def.IsNested && md.GetString(def.Namespace) == _namespace) types.Add(md.GetString(def.Name));
        }
        return types;
    }
}
