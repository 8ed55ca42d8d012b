namespace Twofold.Runtime.Tests.Store;

/// <summary>A fresh folder under the system temp dir, removed with everything in it.</summary>
sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        path = Path.Combine(Path.GetTempPath(), "twofold-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    public string path { get; }
    public string Prefs => Path.Combine(path, KeyValueStore.fileName);
    public string Backup => Prefs + KeyValueStore.backupSuffix;

    public string[] CorruptFiles() =>
        Directory.GetFileSystemEntries(path, "*" + KeyValueStore.corruptInfix + "*").Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
