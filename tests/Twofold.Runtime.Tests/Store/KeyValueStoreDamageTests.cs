/*
 * Feeds the key-value store damaged, missing or blocked files and checks that it starts, reports
 * what happened and can save again. Each test prepares a temporary folder, and the store loads
 * from it in its constructor, so opening a second store on the same folder shows what is really on
 * disk. The save tests use a hook that Save calls after each named step: an exception thrown there
 * stands for a failing disk or a process that stops. Through all of them, damaged content is set
 * aside byte for byte and the previous save serves as the backup.
 */
using System.Text;

namespace Twofold.Runtime.Tests.Store;

public sealed class KeyValueStoreDamageTests
{
    /// <summary>
    /// A whole file with one value of each kind, so a restore can be checked across ints, floats
    /// and strings. It is also the base for cases where only something around it is wrong.
    /// </summary>
    const string _goodJson = "{\"version\":1,\"ints\":{\"coins\":12},\"floats\":{\"volume\":0.75},\"strings\":{\"name\":\"Ana\"}}";

    static byte[] Utf8(string _text) => Encoding.UTF8.GetBytes(_text);

    /// <summary>
    /// Runs a real save and returns its bytes, so the cut and padded cases follow whatever the
    /// store writes now. The bytes are read before the folder is disposed.
    /// </summary>
    static byte[] Saved(Action<KeyValueStore> _fill)
    {
        using var folder = new TempFolder();
        var store = new KeyValueStore(folder.Path, new Log());
        _fill(store);
        store.Save();
        return File.ReadAllBytes(folder.Prefs);
    }

    /// <summary>
    /// Each entry is a case name and the full content of the file. Many differ from a valid file in
    /// a single point, so that one rule alone must reject them. An unknown extra property is no
    /// damage in itself; in the "nested too deep" case it is the 100 nested arrays that must be
    /// refused. 2147483648 is one more than int.MaxValue, and 1e39 lies above the largest float,
    /// about 3.4e38. The "random bytes" come from a formula, so each run sees the same ones.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles
    {
        get
        {
            // The 300-character text makes the file long enough that cutting it in half leaves a
            // real but unfinished beginning.
            var good = Saved(_s => { _s.SetInt("coins", 12); _s.SetString("board", new string('7', 300)); });
            return new()
            {
                { "empty", Array.Empty<byte>() },
                { "zeros", new byte[4096] },
                { "garbage", Utf8("this is not json at all") },
                { "random bytes", Enumerable.Range(0, 512).Select(_i => (byte)(_i * 37 + 11)).ToArray() },
                { "cut short", good[..(good.Length / 2)] },
                { "cut before the last brace", good[..(Array.LastIndexOf(good, (byte)'}'))] },
                { "valid file then zeros", good.Concat(new byte[64]).ToArray() },
                { "trailing garbage", Utf8(_goodJson + " x") },
                { "two objects", Utf8(_goodJson + _goodJson) },
                { "top level array", Utf8("[1,2,3]") },
                { "top level string", Utf8("\"prefs\"") },
                { "null", Utf8("null") },
                { "no version", Utf8("{\"ints\":{},\"floats\":{},\"strings\":{}}") },
                { "version 2", Utf8("{\"version\":2,\"ints\":{},\"floats\":{},\"strings\":{}}") },
                { "version 0", Utf8("{\"version\":0,\"ints\":{},\"floats\":{},\"strings\":{}}") },
                { "version as text", Utf8("{\"version\":\"1\",\"ints\":{},\"floats\":{},\"strings\":{}}") },
                { "version twice", Utf8("{\"version\":1,\"version\":2,\"ints\":{},\"floats\":{},\"strings\":{}}") },
                { "no strings section", Utf8("{\"version\":1,\"ints\":{},\"floats\":{}}") },
                { "ints is an array", Utf8("{\"version\":1,\"ints\":[1],\"floats\":{},\"strings\":{}}") },
                { "floats is null", Utf8("{\"version\":1,\"ints\":{},\"floats\":null,\"strings\":{}}") },
                { "int with a fraction", Utf8("{\"version\":1,\"ints\":{\"a\":1.5},\"floats\":{},\"strings\":{}}") },
                { "int past 32 bits", Utf8("{\"version\":1,\"ints\":{\"a\":2147483648},\"floats\":{},\"strings\":{}}") },
                { "int as text", Utf8("{\"version\":1,\"ints\":{\"a\":\"12\"},\"floats\":{},\"strings\":{}}") },
                { "int as true", Utf8("{\"version\":1,\"ints\":{\"a\":true},\"floats\":{},\"strings\":{}}") },
                { "float as a word", Utf8("{\"version\":1,\"ints\":{},\"floats\":{\"f\":\"loud\"},\"strings\":{}}") },
                { "float past its range", Utf8("{\"version\":1,\"ints\":{},\"floats\":{\"f\":1e39},\"strings\":{}}") },
                { "float as an object", Utf8("{\"version\":1,\"ints\":{},\"floats\":{\"f\":{}},\"strings\":{}}") },
                { "text as a number", Utf8("{\"version\":1,\"ints\":{},\"floats\":{},\"strings\":{\"s\":5}}") },
                { "text as null", Utf8("{\"version\":1,\"ints\":{},\"floats\":{},\"strings\":{\"s\":null}}") },
                { "same key in two kinds", Utf8("{\"version\":1,\"ints\":{\"k\":1},\"floats\":{},\"strings\":{\"k\":\"1\"}}") },
                { "same key twice", Utf8("{\"version\":1,\"ints\":{\"k\":1,\"k\":2},\"floats\":{},\"strings\":{}}") },
                { "half a surrogate pair", Utf8("{\"version\":1,\"ints\":{},\"floats\":{},\"strings\":{\"s\":\"\\ud800\"}}") },
                { "invalid UTF-8 in a text", Utf8("{\"version\":1,\"ints\":{},\"floats\":{},\"strings\":{\"s\":\"").Concat(new byte[] { 0xFF, 0xFE }).Concat(Utf8("\"}}")).ToArray() },
                { "a comment", Utf8("// settings\n" + _goodJson) },
                { "a trailing comma", Utf8("{\"version\":1,\"ints\":{},\"floats\":{},\"strings\":{},}") },
                { "nested too deep", Utf8("{\"version\":1,\"ints\":{},\"floats\":{},\"strings\":{},\"x\":" + new string('[', 100) + new string(']', 100) + "}") },
                { "UTF-16 with a byte-order mark", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(_goodJson)).ToArray() },
            };
        }
    }

    /// <summary>
    /// Runs each damaged content through the whole cycle: load, set aside, report, save and load
    /// again.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Load_MovesADamagedFileAside_Untouched_AndStartsFromDefaults(string _case, byte[] _content)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.Prefs, _content);
        var log = new Log();

        var store = new KeyValueStore(folder.Path, log);

        // The case name is the failure message, because raw bytes say little in a test report.
        Assert.False(File.Exists(folder.Prefs), _case);
        var aside = Assert.Single(folder.CorruptFiles());
        Assert.Equal(_content, File.ReadAllBytes(aside));
        // Some cases hold a readable "coins" value before the damage. It must not be there either:
        // a file is taken whole or not at all.
        Assert.False(store.HasKey("coins"));
        Assert.NotNull(store.LoadMessage);
        // The message for the player and the log warning both have to name the file set aside, so
        // that it can be found.
        Assert.Contains(Path.GetFileName(aside), store.LoadMessage);
        Assert.Contains("reset", store.LoadMessage);
        Assert.Contains(log.Entries, _e => _e.Level == LogLevel.Warning && _e.Message.Contains(Path.GetFileName(aside)));

        // The game goes on and saves; the damaged file stays where it was put.
        store.SetInt("coins", 1);
        store.Save();
        Assert.Equal(_content, File.ReadAllBytes(aside));
        var again = new KeyValueStore(folder.Path, new Log());
        // The new save has to load without a message, which shows that the store recovered on disk
        // and not only in memory.
        Assert.Null(again.LoadMessage);
        Assert.Equal(1, again.GetInt("coins", 0));
    }

    [Fact]
    public void Load_MovesAsideAFileFarTooLargeToBeOurs_WithoutReadingIt()
    {
        using var folder = new TempFolder();
        // SetLength gives the file its size without building the content in memory. One byte past
        // the limit is the smallest size that must be refused, and 1L keeps the sum in 64-bit
        // arithmetic.
        using (var f = File.Create(folder.Prefs)) f.SetLength(KeyValueStore.maxFileBytes + 1L);

        var store = new KeyValueStore(folder.Path, new Log());

        var aside = Assert.Single(folder.CorruptFiles());
        Assert.Equal(KeyValueStore.maxFileBytes + 1L, new FileInfo(aside).Length);
        Assert.NotNull(store.LoadMessage);
    }

    [Fact]
    public void Load_UsesTheBackup_WhenTheMainFileIsDamaged_AndSaysSo()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Backup, _goodJson);
        // A hundred zero bytes are not JSON, so the main file must be set aside and the values
        // have to come from the backup.
        File.WriteAllBytes(folder.Prefs, new byte[100]);

        var store = new KeyValueStore(folder.Path, new Log());

        Assert.Equal(12, store.GetInt("coins", 0));
        Assert.Equal(0.75f, store.GetFloat("volume", 0));
        Assert.Equal("Ana", store.GetString("name", ""));
        Assert.NotNull(store.LoadMessage);
        Assert.Contains("restored", store.LoadMessage);
        Assert.Single(folder.CorruptFiles());
        // Restoring only reads the backup. Were it moved or rewritten during load, a stop before
        // the next save could lose the last good copy.
        Assert.Equal(_goodJson, File.ReadAllText(folder.Backup));
    }

    [Fact]
    public void Load_UsesTheBackup_Quietly_WhenTheMainFileIsMissing()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Backup, _goodJson);
        var log = new Log();

        var store = new KeyValueStore(folder.Path, log);

        Assert.Equal(12, store.GetInt("coins", 0));
        // A missing main file is no damage to tell the player about, because the backup gives the
        // values; only the log gets a warning. A damaged main file, by contrast, does set
        // LoadMessage.
        Assert.Null(store.LoadMessage);
        Assert.Contains(log.Entries, _e => _e.Level == LogLevel.Warning);
        Assert.Empty(folder.CorruptFiles());
    }

    [Fact]
    public void Load_MovesADamagedBackupAside_WhenTheMainFileIsMissing()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Backup, "{\"version\":1,");

        var store = new KeyValueStore(folder.Path, new Log());

        Assert.False(File.Exists(folder.Backup));
        var aside = Assert.Single(folder.CorruptFiles());
        // The name keeps the backup suffix before the corrupt part, so one can tell which of the
        // two files was damaged.
        Assert.StartsWith(KeyValueStore.fileName + KeyValueStore.backupSuffix + KeyValueStore.corruptInfix, Path.GetFileName(aside));
        Assert.NotNull(store.LoadMessage);
        // Damage in a file does not make the folder unusable, so saving stays switched on.
        Assert.True(store.IsPersistent);
    }

    [Fact]
    public void Load_MovesBothAside_WhenTheMainFileAndTheBackupAreDamaged()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Prefs, "garbage");
        File.WriteAllText(folder.Backup, "more garbage");

        var store = new KeyValueStore(folder.Path, new Log());

        // Each damaged file gets its own name; neither may replace the other.
        Assert.Equal(2, folder.CorruptFiles().Length);
        Assert.Contains("reset", store.LoadMessage);
        store.SetInt("n", 1);
        store.Save();
        Assert.Equal(1, new KeyValueStore(folder.Path, new Log()).GetInt("n", 0));
        // Still two: the save and the reload after it found nothing more to set aside.
        Assert.Equal(2, folder.CorruptFiles().Length);
    }

    /// <summary>
    /// Three damaged files are set aside in quick succession, so their names must differ even when
    /// they are made at almost the same moment.
    /// </summary>
    [Fact]
    public void Load_NeverOverwritesAnEarlierDamagedFile_WhenDamageComesBackAtOnce()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Prefs, "first");
        _ = new KeyValueStore(folder.Path, new Log());
        File.WriteAllText(folder.Prefs, "second");
        _ = new KeyValueStore(folder.Path, new Log());
        File.WriteAllText(folder.Prefs, "third");
        _ = new KeyValueStore(folder.Path, new Log());

        // Directory listings promise no order, so the contents are sorted before they are
        // compared.
        var contents = folder.CorruptFiles().Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "first", "second", "third" }, contents);
    }

    [Fact]
    public void Load_StaysInMemory_WhenTheDataFolderIsAFile()
    {
        using var folder = new TempFolder();
        // The store is given a path that exists but is a file, so no data folder can be created
        // there.
        var notAFolder = Path.Combine(folder.Path, "file");
        File.WriteAllText(notAFolder, "keep me");
        var log = new Log();

        var store = new KeyValueStore(notAFolder, log);
        store.SetInt("a", 1);
        // Save must return without throwing and leave the blocking file alone; the value lives on
        // in memory.
        store.Save();

        Assert.False(store.IsPersistent);
        Assert.NotNull(store.LoadMessage);
        Assert.Equal(1, store.GetInt("a", 0));
        Assert.Equal("keep me", File.ReadAllText(notAFolder));
        Assert.Contains(log.Entries, _e => _e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// A bad folder name is reported through LoadMessage instead of an exception. A null folder
    /// differs: it asks for a store in memory and gives no message.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("bad\0name")]
    public void Load_StaysInMemory_WhenTheDataFolderNameIsUnusable(string _dir)
    {
        var store = new KeyValueStore(_dir, new Log());
        Assert.False(store.IsPersistent);
        Assert.NotNull(store.LoadMessage);
    }

    [Fact]
    public void Load_SetsAFolderInTheFilesPlaceAsideWhole_AndRestoresTheBackup()
    {
        using var folder = new TempFolder();
        // Not a file of ours: renamed out of the way with all it holds, never read, never deleted.
        Directory.CreateDirectory(folder.Prefs);
        File.WriteAllText(Path.Combine(folder.Prefs, "inside"), "x");
        File.WriteAllText(folder.Backup, _goodJson);

        var store = new KeyValueStore(folder.Path, new Log());
        store.SetInt("coins", 99);
        // Saving needs the main file's name to be free, so this also shows that the folder was
        // really moved away.
        store.Save();

        Assert.True(store.IsPersistent);
        Assert.Contains("restored from the backup", store.LoadMessage, StringComparison.Ordinal);
        var aside = Assert.Single(folder.CorruptFiles());
        // Reading the inner file through the new path shows that the folder was renamed with its
        // content.
        Assert.Equal("x", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.Equal("Ana", store.GetString("name", ""));
        Assert.Equal(99, new KeyValueStore(folder.Path, new Log()).GetInt("coins", 0));
    }

    [Fact]
    public void Save_LogsAndKeepsTheValues_WhenTheTempFileCannotBeWritten()
    {
        // An IOException during Save is caught and logged, so the game goes on. Memory then holds
        // 2 while the disk still holds 1.
        using var folder = new TempFolder();
        var log = new Log();
        var store = new KeyValueStore(folder.Path, log);
        store.SetInt("n", 1);
        store.Save();
        // Temp names are fresh each time, so nothing planted can block them; a failing disk is injected.
        store.afterSaveStep = _step => { if (_step == "temp written") throw new IOException("No space left on device"); };

        store.SetInt("n", 2);
        store.Save();

        Assert.Equal(2, store.GetInt("n", 0));
        Assert.Contains(log.Entries, _e => _e.Level == LogLevel.Warning && _e.Message.Contains("could not save"));
        Assert.Equal(1, new KeyValueStore(folder.Path, new Log()).GetInt("n", 0));
    }

    [Fact]
    public void Save_StillWritesTheMainFile_WhenTheBackupCannotBeKept()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var store = new KeyValueStore(folder.Path, log);
        store.SetInt("n", 1);
        store.Save();
        // A folder that is not empty now sits where the backup belongs, so no file can take that
        // name. CreateDirectory would throw if a backup file were there, so the test relies on the
        // first save leaving none.
        Directory.CreateDirectory(folder.Backup);
        File.WriteAllText(Path.Combine(folder.Backup, "inside"), "x");

        store.SetInt("n", 2);
        store.Save();

        // The new values matter more than the backup: the main file gets 2, and the lost backup
        // only costs a warning.
        Assert.Equal(2, new KeyValueStore(folder.Path, new Log()).GetInt("n", 0));
        Assert.Contains(log.Entries, _e => _e.Level == LogLevel.Warning && _e.Message.Contains("backup"));
    }

    /// <summary>
    /// Save turns an IOException into a warning but lets this type through, so it ends at the
    /// chosen step much as a killed process would.
    /// </summary>
    sealed class SimulatedKill : Exception { }

    /// <summary>
    /// The number is the value a reader must find. Until the main file is replaced it is the old 1;
    /// after the "renamed" step it is the new 2.
    /// </summary>
    [Theory]
    [InlineData("temp written", 1)]
    [InlineData("backup written", 1)]
    [InlineData("backup renamed", 1)]
    [InlineData("renamed", 2)]
    public void Save_StoppedAtAnyStep_LeavesAWholeFile_OldOrNew(string _step, int _expected)
    {
        using var folder = new TempFolder();
        var store = new KeyValueStore(folder.Path, new Log());
        // Two full saves come first, so a main file and a backup both exist and the interrupted
        // save has to replace each of them.
        store.SetInt("n", 0);
        store.Save();
        store.SetInt("n", 1);
        store.SetString("board", new string('1', 2000));
        store.Save();

        store.afterSaveStep = _name => { if (_name == _step) throw new SimulatedKill(); };
        store.SetInt("n", 2);
        // The long text changes along with the number, so a file mixed from two saves would show
        // up as a mismatch.
        store.SetString("board", new string('2', 2000));
        Assert.Throws<SimulatedKill>(store.Save);

        var log = new Log();
        var after = new KeyValueStore(folder.Path, log);
        Assert.Null(after.LoadMessage);
        // An interrupted save is ordinary, so whatever it left must not even cause a warning on
        // the next load.
        Assert.DoesNotContain(log.Entries, _e => _e.Level != LogLevel.Info);
        Assert.Equal(_expected, after.GetInt("n", -1));
        // '0' + 1 is the character '1', so the text is 2000 times the digit of the expected
        // number.
        Assert.Equal(new string((char)('0' + _expected), 2000), after.GetString("board", ""));
        Assert.Empty(folder.CorruptFiles());

        // Whatever the stop left behind, the next save goes through and keeps a good backup.
        after.SetInt("n", 3);
        after.Save();
        Assert.Equal(3, new KeyValueStore(folder.Path, new Log()).GetInt("n", -1));
        File.Delete(folder.Prefs);
        // With the main file gone, the value can only come from the backup, which must be the file
        // that was current before 3 was saved.
        Assert.Equal(_expected, new KeyValueStore(folder.Path, new Log()).GetInt("n", -1));
    }

    public static TheoryData<string> DamagedMainStates => new() { "truncated", "zeros", "garbage", "empty" };

    [Theory]
    [MemberData(nameof(DamagedMainStates))]
    public void Load_FallsBackToThePreviousSave_WhenTheMainFileWasDamagedAfterASave(string _damage)
    {
        using var folder = new TempFolder();
        var store = new KeyValueStore(folder.Path, new Log());
        // After two saves the main file holds 2 and the backup holds 1, so reading 1 later proves
        // that the backup was used.
        store.SetInt("n", 1);
        store.Save();
        store.SetInt("n", 2);
        store.Save();
        var length = (int)new FileInfo(folder.Prefs).Length;
        switch (_damage)
        {
            // OpenWrite keeps the existing content and SetLength cuts it, so the first third of a
            // real save remains.
            case "truncated": using (var f = File.OpenWrite(folder.Prefs)) f.SetLength(length / 3); break;
            case "zeros": File.WriteAllBytes(folder.Prefs, new byte[length]); break;
            case "garbage": File.WriteAllText(folder.Prefs, "}{"); break;
            case "empty": File.WriteAllBytes(folder.Prefs, Array.Empty<byte>()); break;
        }

        var after = new KeyValueStore(folder.Path, new Log());

        Assert.Equal(1, after.GetInt("n", -1));
        Assert.Contains("restored", after.LoadMessage);
    }
}
