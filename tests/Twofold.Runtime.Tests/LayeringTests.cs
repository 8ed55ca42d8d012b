/*
 * Inspects the compiled engine assembly to check that it refers to no sibling assembly and carries
 * none of the listed words. Reference names come from reflection, while texts are read from the
 * metadata of the assembly file on disk.
 */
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
        var ours = _runtime.GetReferencedAssemblies().Where(a => a.Name!.StartsWith("Twofold", StringComparison.Ordinal));
        Assert.Empty(ours.Select(a => a.Name));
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
        var hits = RuntimeStrings().Where(s => s.Contains(_word, StringComparison.OrdinalIgnoreCase)).ToList();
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
