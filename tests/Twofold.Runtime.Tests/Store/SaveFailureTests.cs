/*
 * Drives KeyValueStore through failing saves, planted entries and leftovers, then judges it by the
 * bytes on disk and by what a second store loads from them. Saved builds the usual starting point,
 * a folder with a main file and a backup, and Temps lists what remains under the temp suffix.
 * Failures are forced either through the afterSaveStep hook or by putting a file where the data
 * folder belongs. SaveFailed messages are gathered in a list, so tests can count how often the
 * player was told.
 */
namespace Twofold.Runtime.Tests.Store;

/// <summary>Saves that cannot be written, and files planted where a save writes.</summary>
public sealed class SaveFailureTests
{
    /// <summary>
    /// Saves twice so that a backup stands beside the main file. The last value is _n + 1, so
    /// Saved(folder, 1) leaves 2 to be loaded.
    /// </summary>
    static KeyValueStore Saved(TempFolder _folder, int _n, List<string>? _told = null)
    {
        var store = new KeyValueStore(_folder.Path, new Log());
        if (_told != null) store.SaveFailed += _told.Add;
        store.SetInt("n", _n);
        store.Save();
        store.SetInt("n", _n + 1);
        store.Save();
        return store;
    }

    /// <summary>
    /// Lists folders and links as well as files, so a planted link that was left behind would show
    /// up here.
    /// </summary>
    static string[] Temps(TempFolder _folder) => Directory.GetFileSystemEntries(_folder.Path, "*" + KeyValueStore.tempSuffix);

    [Fact]
    public void Save_ThatFailsAtTheWrite_TellsThePlayer_KeepsTheLastGoodFiles_AndTheNextSaveTriesAgain()
    {
        using var folder = new TempFolder();
        var told = new List<string>();
        var store = Saved(folder, 1, told);
        var main = File.ReadAllBytes(folder.Prefs);
        var backup = File.ReadAllBytes(folder.Backup);
        // The hook gets the name of the step just done. Throwing after "temp written" acts like a
        // full disk before the main file is replaced.
        store.afterSaveStep = _name => { if (_name == "temp written") throw new IOException("No space left on device"); };

        store.SetInt("n", 5);
        store.Save();
        // Nothing changed since the failed save, yet this one must try again because 5 is still
        // unsaved. That makes two messages and a count of 2.
        store.Save();

        Assert.Equal(new[] { new StoreMessages().saveFailed, new StoreMessages().saveFailed }, told);
        Assert.Equal(2, store.FailedSaves);
        Assert.Equal(main, File.ReadAllBytes(folder.Prefs));
        Assert.Equal(backup, File.ReadAllBytes(folder.Backup));
        Assert.Empty(Temps(folder));

        // No value is set again, so the save succeeds only in writing 5 if the store still holds
        // it as pending. Success resets FailedSaves to 0 and sends no message.
        store.afterSaveStep = null;
        store.Save();
        Assert.Equal(2, told.Count);
        Assert.Equal(0, store.FailedSaves);
        // A new store has only the disk to read from, so this proves that 5 reached the file.
        Assert.Equal(5, new KeyValueStore(folder.Path, new Log()).GetInt("n", 0));
    }

    [Fact]
    public void Save_IntoAFolderThatWasTakenAway_TellsThePlayer_AndSavesOnceItIsBack()
    {
        using var folder = new TempFolder();
        var told = new List<string>();
        var data = Path.Combine(folder.Path, "data");
        var store = new KeyValueStore(data, new Log());
        store.SaveFailed += told.Add;
        store.SetInt("n", 1);
        store.Save();
        Directory.Delete(data, true);
        // Deleting the folder is not enough, because the store creates a missing one, as the first
        // save did. A plain file at its path blocks that.
        File.WriteAllText(data, "not a folder");

        store.SetInt("n", 2);
        store.Save();

        Assert.Equal(new StoreMessages().saveFailed, Assert.Single(told));
        Assert.Equal("not a folder", File.ReadAllText(data));
        File.Delete(data);
        Directory.CreateDirectory(data);
        store.Save();
        Assert.Single(told);
        Assert.Equal(2, new KeyValueStore(data, new Log()).GetInt("n", 0));
    }

    /// <summary>
    /// The fixed temp names of the main file and the backup, without the hex part that the
    /// leftovers in the load test carry.
    /// </summary>
    public static TheoryData<string> PlantedNames => new() { KeyValueStore.fileName + KeyValueStore.tempSuffix, KeyValueStore.fileName + KeyValueStore.backupSuffix + KeyValueStore.tempSuffix };

    [UnixTheory]
    [MemberData(nameof(PlantedNames))]
    public void Save_NeverFollowsALinkPlantedAtATempName(string _name)
    {
        using var folder = new TempFolder();
        var store = Saved(folder, 1);
        var victim = Path.Combine(folder.Path, "victim.txt");
        File.WriteAllText(victim, "mine");
        var link = Path.Combine(folder.Path, _name);
        File.CreateSymbolicLink(link, victim);

        store.SetInt("n", 9);
        store.Save();

        Assert.Equal("mine", File.ReadAllText(victim));
        // A null LinkTarget shows that the link wasn't moved into place as the data file, which a
        // check of the victim's text alone would miss.
        Assert.Null(new FileInfo(folder.Prefs).LinkTarget);
        Assert.Null(new FileInfo(folder.Backup).LinkTarget);
        Assert.Equal(9, new KeyValueStore(folder.Path, new Log()).GetInt("n", 0));
    }

    [Fact]
    public void Save_GoesThrough_WhenAFolderSitsAtTheOldTempName()
    {
        using var folder = new TempFolder();
        var told = new List<string>();
        var store = Saved(folder, 1, told);
        // A save that wrote to exactly this name could not open it, so success shows that a
        // different temp name is used.
        Directory.CreateDirectory(folder.Prefs + KeyValueStore.tempSuffix);

        store.SetInt("n", 7);
        store.Save();

        Assert.Empty(told);
        Assert.Equal(7, new KeyValueStore(folder.Path, new Log()).GetInt("n", 0));
        Assert.True(Directory.Exists(folder.Prefs + KeyValueStore.tempSuffix));
    }

    [UnixFact]
    public void Load_RemovesTempFilesOfSavesThatAKillCutShort_WithoutFollowingLinks()
    {
        using var folder = new TempFolder();
        Saved(folder, 1);
        var victim = Path.Combine(folder.Path, "victim.txt");
        File.WriteAllText(victim, "mine");
        // Sixteen hex digits between file name and suffix mark a save's own temp. ".notes" below
        // has the same start and end but fails that form, so it is kept.
        var stale = folder.Prefs + ".0123456789abcdef" + KeyValueStore.tempSuffix;
        File.WriteAllText(stale, "{\"version\":1,");
        File.CreateSymbolicLink(folder.Backup + ".fedcba9876543210" + KeyValueStore.tempSuffix, victim);
        var notOurs = folder.Prefs + ".notes" + KeyValueStore.tempSuffix;
        File.WriteAllText(notOurs, "keep");

        // Creating the store does both the load and the clean-up; no save is needed. The cut-off
        // JSON must not count as damage, so LoadMessage stays null.
        var store = new KeyValueStore(folder.Path, new Log());

        Assert.Null(store.LoadMessage);
        Assert.Equal(2, store.GetInt("n", 0));
        Assert.Equal(new[] { notOurs }, Temps(folder));
        Assert.Equal("mine", File.ReadAllText(victim));
    }

    [UnixFact]
    public void Save_LeavesTheFilesAndANewFolder_ToTheirOwnerAlone()
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        // The folder doesn't exist yet, so its mode is the one the store gives it.
        var store = new KeyValueStore(data, new Log());
        store.SetInt("n", 1);
        store.Save();
        // A second save is made so that the backup's mode can be checked too.
        store.SetInt("n", 2);
        store.Save();

        Assert.Equal(FileModes.ownerOnlyFolder, FileModes.Of(data));
        Assert.Equal(FileModes.ownerOnly, FileModes.Of(store.Path!));
        Assert.Equal(FileModes.ownerOnly, FileModes.Of(store.BackupPath!));
    }
}
