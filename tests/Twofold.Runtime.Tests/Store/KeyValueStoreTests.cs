/*
 * Checks the ordinary contract of the key-value store: defaults, one value per key, exact round
 * trips, the file format and the backup. Stores with a null folder live in memory only and serve
 * the tests that need no disk. The others save into a temporary folder and open a second store on
 * it, because reading from the same instance would only show what it holds in memory. LoadMessage
 * must stay null after such a reload, since a message would mean that the store did not accept its
 * own file.
 */
using System.Text;
using System.Text.Json;

namespace Twofold.Runtime.Tests.Store;

public sealed class KeyValueStoreTests
{
    /// <summary>
    /// Each call loads the folder anew; without a log argument the entries go to a log that nobody
    /// reads.
    /// </summary>
    static KeyValueStore Open(TempFolder _folder, Log? _log = null) => new(_folder.Path, _log ?? new Log());

    [Fact]
    public void Get_ReturnsTheDefault_WhenTheKeyWasNeverSet()
    {
        var store = new KeyValueStore(null, new Log());
        // Reading a key must not create it: the three reads return their defaults and HasKey is
        // still false afterwards.
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
        Assert.False(store.HasKey("missing"));
    }

    [Fact]
    public void Keys_AreCaseSensitive()
    {
        var store = new KeyValueStore(null, new Log());
        store.SetInt("Score", 1);
        store.SetInt("score", 2);
        Assert.Equal(1, store.GetInt("Score", 0));
        Assert.Equal(2, store.GetInt("score", 0));
        // A third spelling finds nothing, so lookup does not fall back to ignoring case.
        Assert.False(store.HasKey("SCORE"));
    }

    [Fact]
    public void Set_OfAnotherKind_ReplacesTheValue_SoAKeyHoldsOneValue()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt("k", 5);
        store.SetString("k", "five");
        // A value of another kind counts as absent: "five" is not converted, and the int default
        // comes back.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("five", store.GetString("k", ""));
        store.SetFloat("k", 5.5f);
        Assert.Equal("", store.GetString("k", ""));
        store.Save();

        var again = Open(folder);
        // The loader treats a key that occurs in two sections as damage. A null message therefore
        // shows that the replaced kinds were not written next to the float.
        Assert.Null(again.LoadMessage);
        Assert.Equal(5.5f, again.GetFloat("k", 0));
        Assert.Equal(-1, again.GetInt("k", -1));
        Assert.Equal("none", again.GetString("k", "none"));
    }

    [Fact]
    public void DeleteKey_RemovesTheValue_AndTheSavedFileForgetsIt()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetString("a", "x");
        store.SetInt("b", 1);
        store.Save();
        Assert.True(store.DeleteKey("a"));
        // The result tells whether there was something to delete; the second call finds nothing
        // and does not throw.
        Assert.False(store.DeleteKey("a"));
        store.Save();

        var again = Open(folder);
        Assert.False(again.HasKey("a"));
        Assert.Equal(1, again.GetInt("b", 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Ints_SurviveASaveAndReload(int _value)
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt("n", _value);
        store.Save();
        // The default of 12345 is none of the test values, so a lost entry cannot pass for a kept
        // one.
        Assert.Equal(_value, Open(folder).GetInt("n", 12345));
    }

    /// <summary>
    /// Values that a careless text format would lose: negative zero, numbers below the normal range
    /// such as 1e-40, and both ends of the range. NaN and the infinities have no JSON number form,
    /// so the file must express them in some other way that the loader accepts.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, 1f / 3f, float.Epsilon, 1e-40f, float.MaxValue, float.MinValue,
        16777216f, -123.456f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_SurviveASaveAndReload_BitForBit(float _value)
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetFloat("f", _value);
        store.Save();
        var again = Open(folder);
        Assert.Null(again.LoadMessage);
        // Comparing bits is stricter than comparing floats: 0 equals -0 as a number, but their
        // sign bits differ.
        Assert.Equal(BitConverter.SingleToInt32Bits(_value), BitConverter.SingleToInt32Bits(again.GetFloat("f", 42f)));
    }

    /// <summary>
    /// Texts that need escaping or lie outside plain ASCII, among them a NUL, line separators and
    /// emoji made of several code units. The one that looks like a store file must come back as
    /// plain text.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "plain",
        "héllo wörld",
        "日本語のテキスト",
        "cube 🧊 and 👍🏽",
        "quote \" backslash \\ slash / tab \t newline \n return \r",
        "nul \0 inside",
        "</script><!-- & ' -->",
        "\u2028\u2029 separators",
        "{\"version\":2}",
        new string('x', 100_000),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Texts_SurviveASaveAndReload_Unchanged(string _value)
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetString("t", _value);
        store.Save();
        Assert.Equal(_value, Open(folder).GetString("t", "missing"));
    }

    /// <summary>
    /// Keys become JSON property names, so quotes, backslashes and non-ASCII letters must survive
    /// there as well. "version" is also the name of a top-level property and must not clash with it
    /// inside a section.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ключ")]
    [InlineData("🔑")]
    [InlineData("a.b[0]")]
    [InlineData("with \"quotes\" and \\")]
    [InlineData("version")]
    public void Keys_OfAnyText_SurviveASaveAndReload(string _key)
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt(_key, 3);
        // A second key built from the first, holding another kind, checks that similar names stay
        // apart.
        store.SetString(_key + "/s", "v");
        store.Save();
        var again = Open(folder);
        Assert.Equal(3, again.GetInt(_key, 0));
        Assert.Equal("v", again.GetString(_key + "/s", ""));
    }

    [Fact]
    public void SetString_ReplacesAHalfSurrogate_SoTheValueReadBackMatchesTheFile()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetString("t", "a\ud800b\udc00c🧊");
        // Each lone half becomes U+FFFD while the whole pair of the emoji stays. The replacement
        // happens when the value is set, so memory and file agree even before a save.
        Assert.Equal("a\uFFFDb\uFFFDc🧊", store.GetString("t", ""));
        store.Save();
        Assert.Equal("a\uFFFDb\uFFFDc🧊", Open(folder).GetString("t", ""));
    }

    [Fact]
    public void Set_RejectsAKeyWithAHalfSurrogate_BecauseItWouldComeBackAsAnotherKey()
    {
        var store = new KeyValueStore(null, new Log());
        // Replacing the half, as is done for values, would store the number under a different
        // name, so the call throws instead. HasKey with the same text just answers false.
        Assert.Throws<ArgumentException>(() => store.SetInt("k\ud800", 1));
        Assert.False(store.HasKey("k\ud800"));
    }

    [Fact]
    public void MemoryOnly_KeepsValues_AndSaveWritesNothing()
    {
        // Counts matching files directly in the system's temporary folder, so that a save that
        // fell back to that place would be noticed.
        var before = Directory.GetFiles(Path.GetTempPath(), KeyValueStore.fileName + "*").Length;
        var store = new KeyValueStore(null, new Log());
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, store.GetInt("a", 0));
        Assert.False(store.IsPersistent);
        Assert.Null(store.Path);
        // Having no folder is a choice here and not a failure, so there is nothing to report.
        Assert.Null(store.LoadMessage);
        Assert.Equal(before, Directory.GetFiles(Path.GetTempPath(), KeyValueStore.fileName + "*").Length);
    }

    [Fact]
    public void Construction_CreatesAMissingDataFolder_AndAFirstRunHasNoMessage()
    {
        using var folder = new TempFolder();
        // Two levels are missing, so the constructor has to create the parent as well.
        var dir = Path.Combine(folder.Path, "deep", "er");
        var log = new Log();
        var store = new KeyValueStore(dir, log);
        Assert.True(Directory.Exists(dir));
        Assert.True(store.IsPersistent);
        Assert.Null(store.LoadMessage);
        // On a first run neither the main file nor the backup exists, and that must not be logged
        // as a problem.
        Assert.DoesNotContain(log.Entries, _e => _e.Level != LogLevel.Info);
        store.SetInt("a", 1);
        store.Save();
        Assert.True(File.Exists(Path.Combine(dir, KeyValueStore.fileName)));
    }

    [Fact]
    public void Save_WritesVersionOneWithTheThreeSections()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt("i", 4);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "x");
        store.Save();

        // Reads the file with a plain JSON parser instead of the store. A mistake shared by the
        // store's writer and reader would pass the round-trip tests but not this one.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.Prefs));
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(4, root.GetProperty("ints").GetProperty("i").GetInt32());
        Assert.Equal(0.5f, root.GetProperty("floats").GetProperty("f").GetSingle());
        Assert.Equal("x", root.GetProperty("strings").GetProperty("s").GetString());
    }

    /// <summary>
    /// The bytes depend on the values alone. The two stores set the same three values in opposite
    /// order, so writing them in the order of the calls would fail here.
    /// </summary>
    [Fact]
    public void Save_OfTheSameValues_WritesTheSameBytes_WhateverTheOrderTheyWereSet()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var first = Open(a);
        first.SetInt("x", 1);
        first.SetInt("a", 2);
        first.SetString("m", "z");
        first.Save();
        var second = Open(b);
        second.SetString("m", "z");
        second.SetInt("a", 2);
        second.SetInt("x", 1);
        second.Save();
        Assert.Equal(File.ReadAllBytes(a.Prefs), File.ReadAllBytes(b.Prefs));
    }

    [Fact]
    public void Save_KeepsThePreviousFileAsTheBackup_AndLeavesNoTempFile()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt("n", 1);
        store.Save();
        var first = File.ReadAllBytes(folder.Prefs);
        store.SetInt("n", 2);
        store.Save();

        // The backup equals the earlier file byte for byte, so it is that file's content and not a
        // new rendering of the values.
        Assert.Equal(first, File.ReadAllBytes(folder.Backup));
        Assert.Equal(2, Open(folder).GetInt("n", 0));
        // The pattern finds any file that ends in the temporary suffix, whatever comes before it.
        Assert.Empty(Directory.GetFiles(folder.Path, "*" + KeyValueStore.tempSuffix));
    }

    [Fact]
    public void Save_AfterReload_KeepsTheLoadedFileAsTheBackup()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt("n", 1);
        store.Save();
        var saved = File.ReadAllBytes(folder.Prefs);

        // The new instance has not saved anything yet, so the backup must come from the file on
        // disk and not from what an instance remembers of its own saves.
        var again = Open(folder);
        again.SetInt("n", 2);
        again.Save();
        Assert.Equal(saved, File.ReadAllBytes(folder.Backup));
    }

    [Fact]
    public void Load_IgnoresAStaleTempFile_FromASaveThatNeverFinished()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt("n", 1);
        store.Save();
        // Half a JSON file under a temporary name. It must not be loaded, reported as damage or
        // get in the way of the next save.
        File.WriteAllBytes(folder.Prefs + KeyValueStore.tempSuffix, Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"n\":"));

        var again = Open(folder);
        Assert.Null(again.LoadMessage);
        Assert.Equal(1, again.GetInt("n", 0));
        again.SetInt("n", 2);
        again.Save();
        Assert.Equal(2, Open(folder).GetInt("n", 0));
    }

    /// <summary>
    /// Shows where tolerance ends and damage begins: a byte-order mark, extra white space, another
    /// order of properties and an unknown property are all fine. A missing section or a trailing
    /// comma is not.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},\"floats\":{},\"strings\":{}}")]
    [InlineData("\uFEFF{\"version\":1,\"ints\":{\"a\":1},\"floats\":{},\"strings\":{}}")]
    [InlineData("  {\n \"strings\": {}, \"floats\": {}, \"ints\": {\"a\": 1}, \"version\": 1 }\n")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},\"floats\":{},\"strings\":{},\"addedLater\":[1,2]}")]
    public void Load_AcceptsAFileWeCouldHaveWritten_OrAHandEditOfIt(string _json)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Prefs, _json, new UTF8Encoding(false));
        var store = Open(folder);
        Assert.Null(store.LoadMessage);
        Assert.Equal(1, store.GetInt("a", 0));
        Assert.Empty(folder.CorruptFiles());
    }

    /// <summary>
    /// A whole number is a valid float, so 3 is read as 3.0. The reverse does not hold: a fraction
    /// in the ints section counts as damage.
    /// </summary>
    [Fact]
    public void Load_ReadsFloatsWrittenAsWholeNumbers()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Prefs, "{\"version\":1,\"ints\":{},\"floats\":{\"f\":3},\"strings\":{}}");
        Assert.Equal(3f, Open(folder).GetFloat("f", 0));
    }
}
