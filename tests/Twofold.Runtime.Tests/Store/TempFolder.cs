/*
 * Gives a store test a directory of its own, named with a new GUID so that tests running side by
 * side don't meet, and derives the store's file paths from it.
 */
namespace Twofold.Runtime.Tests.Store;

/// <summary>A fresh folder under the system temp dir, removed with everything in it.</summary>
sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "twofold-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string Prefs => System.IO.Path.Combine(Path, KeyValueStore.fileName);
    public string Backup => Prefs + KeyValueStore.backupSuffix;

    public string[] CorruptFiles() =>
        Directory.GetFileSystemEntries(Path, "*" + KeyValueStore.corruptInfix + "*").Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Failed removal is ignored, so a leftover folder can't fail a test or hide the exception that
    /// ended it.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
