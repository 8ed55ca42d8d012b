using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Twofold.Game.Tests;

/// <summary>
/// The board and what every folder shares stand on their own: their compiled code names no type, method or field
/// of the controller, the screens, the input, the services, the builder or the host. What the board has to say it
/// raises as an event; what it needs of the game it asks through an interface of its own.
/// </summary>
public sealed class BoardLayerTests
{
    const string _root = "Twofold.Game.";

    [Theory]
    [InlineData("Game", new[] { "Board", "Common" })]
    [InlineData("Board", new[] { "Common" })]
    [InlineData("Common", new string[0])]
    public void TheCompiledCode_UsesNothingAboveIt(string _folder, string[] _below)
    {
        var uses = NamespaceUses(typeof(Cube).Assembly.Location);
        var own = _root + _folder;
        Assert.Contains(uses, _u => _u.from == own);
        var above = uses.Where(_u => _u.from == own && _u.to != own && _u.to.StartsWith(_root, StringComparison.Ordinal)
                && !_below.Any(_b => _u.to == _root + _b || _u.to.StartsWith(_root + _b + ".", StringComparison.Ordinal)))
            .Select(_u => _u.type + " uses " + _u.to).Distinct().ToList();
        Assert.True(above.Count == 0, string.Join("\n", above));
    }

    [Fact]
    public void TheReading_SeesWhatTheControllerUses()
    {
        // The controller calls the board: a reading that missed it would prove nothing above.
        var uses = NamespaceUses(typeof(Cube).Assembly.Location);
        Assert.Contains(uses, _u => _u.from == typeof(GameManager).Namespace && _u.to == typeof(Cube).Namespace);
    }

    /// <summary>(namespace, type, namespace used) for every type, method or field of this assembly that a type's code names, and its base type and interfaces.</summary>
    static List<(string from, string type, string to)> NamespaceUses(string _assembly)
    {
        using var stream = File.OpenRead(_assembly);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        string Outer(TypeDefinitionHandle _h)
        {
            var t = md.GetTypeDefinition(_h);
            while (t.IsNested) t = md.GetTypeDefinition(t.GetDeclaringType());
            return md.GetString(t.Namespace);
        }
        string? Of(EntityHandle _h) => _h.Kind switch
        {
            HandleKind.TypeDefinition => Outer((TypeDefinitionHandle)_h),
            HandleKind.MethodDefinition => Outer(md.GetMethodDefinition((MethodDefinitionHandle)_h).GetDeclaringType()),
            HandleKind.FieldDefinition => Outer(md.GetFieldDefinition((FieldDefinitionHandle)_h).GetDeclaringType()),
            HandleKind.MemberReference => md.GetMemberReference((MemberReferenceHandle)_h).Parent is { Kind: HandleKind.TypeDefinition } p ? Outer((TypeDefinitionHandle)p) : null,
            HandleKind.MethodSpecification => Of(md.GetMethodSpecification((MethodSpecificationHandle)_h).Method),
            _ => null,
        };
        var result = new List<(string, string, string)>();
        foreach (var th in md.TypeDefinitions)
        {
            var def = md.GetTypeDefinition(th);
            var from = Outer(th);
            var outer = def;
            while (outer.IsNested) outer = md.GetTypeDefinition(outer.GetDeclaringType());
            var type = md.GetString(outer.Name);
            void Add(EntityHandle _h)
            {
                if (!_h.IsNil && Of(_h) is { } to) result.Add((from, type, to));
            }
            Add(def.BaseType);
            foreach (var ih in def.GetInterfaceImplementations()) Add(md.GetInterfaceImplementation(ih).Interface);
            foreach (var mh in def.GetMethods())
            {
                var rva = md.GetMethodDefinition(mh).RelativeVirtualAddress;
                if (rva == 0) continue;
                foreach (var token in Tokens(pe.GetMethodBody(rva).GetILBytes()!)) Add(MetadataTokens.EntityHandle(token));
            }
        }
        return result;
    }

    /// <summary>The metadata tokens the instructions of a method body take, walked one instruction at a time.</summary>
    static IEnumerable<int> Tokens(byte[] _il)
    {
        var i = 0;
        while (i < _il.Length)
        {
            var op = _il[i++];
            if (op == 0xFE)
            {
                var op2 = _il[i++];
                if (op2 is 0x06 or 0x07 or 0x15 or 0x16 or 0x1C) yield return BitConverter.ToInt32(_il, i);
                i += op2 switch { 0x06 or 0x07 or 0x15 or 0x16 or 0x1C => 4, >= 0x09 and <= 0x0E => 2, 0x12 or 0x19 => 1, _ => 0 };
                continue;
            }
            switch (op)
            {
                case >= 0x0E and <= 0x13 or 0x1F or >= 0x2B and <= 0x37 or 0xDE:
                    i += 1;
                    break;
                case 0x20 or 0x22 or >= 0x38 and <= 0x44 or 0xDD or 0x29 or 0x72:
                    i += 4;
                    break;
                case 0x21 or 0x23:
                    i += 8;
                    break;
                case 0x45:
                    i += 4 + 4 * BitConverter.ToInt32(_il, i);
                    break;
                case 0x27 or 0x28 or 0x6F or 0x73 or 0x70 or 0x71 or 0x74 or 0x75 or 0x79 or >= 0x7B and <= 0x81 or 0x8C or 0x8D or 0x8F
                    or 0xA3 or 0xA4 or 0xA5 or 0xC2 or 0xC6 or 0xD0:
                    yield return BitConverter.ToInt32(_il, i);
                    i += 4;
                    break;
            }
        }
        // An instruction read with the wrong length would run past the body's end.
        if (i != _il.Length) throw new InvalidDataException("the walk left the method body at " + i + " of " + _il.Length);
    }
}
