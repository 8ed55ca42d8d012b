using System.Security.Cryptography;

namespace Twofold.Runtime;

/// <summary>
/// Replaces a file whole. The bytes go to a temp file beside it under a fresh random name, created new so that
/// it never follows a link planted there nor reuses a file; it is flushed to the disk, then renamed over the
/// target (a rename replaces a link at the target itself, never what it points to).
/// </summary>
public static class AtomicFile
{
    public const string tempSuffix = ".tmp";
    /// <summary>The data folder holds the player's name and progress: owner only.</summary>
    public const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode ownerOnlyFolder = ownerOnly | UnixFileMode.UserExecute;

    /// <summary>How to open a file for writing that, when this creates it, its owner alone may read (on Unix).</summary>
    public static FileStreamOptions OwnerOnlyWrite(FileMode _mode, FileShare _share)
    {
        var options = new FileStreamOptions { Mode = _mode, Access = FileAccess.Write, Share = _share };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = ownerOnly;
        return options;
    }
    const int _randomChars = 16;

    /// <summary>Writes the whole file or leaves the old one as it was. A null mode leaves it to the umask.</summary>
    public static void Write(string _path, ReadOnlySpan<byte> _bytes, UnixFileMode? _mode = ownerOnly)
    {
        var temp = WriteTemp(_path, _bytes, _mode);
        ReplaceOrDelete(temp, _path);
    }

    /// <summary>As <see cref="Write(string, ReadOnlySpan{byte}, UnixFileMode?)"/>, with the bytes written straight to the file as they are made.</summary>
    public static void Write(string _path, Action<Stream> _write, UnixFileMode? _mode = ownerOnly)
    {
        var temp = CreateTemp(_path, _mode, out var stream);
        try
        {
            using (stream)
            {
                _write(stream);
                stream.Flush(true);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        ReplaceOrDelete(temp, _path);
    }

    static void ReplaceOrDelete(string _temp, string _path)
    {
        try { Replace(_temp, _path); }
        catch
        {
            TryDelete(_temp);
            throw;
        }
    }

    /// <summary>The first half of <see cref="Write"/>: a flushed temp file beside the target; its path.</summary>
    public static string WriteTemp(string _path, ReadOnlySpan<byte> _bytes, UnixFileMode? _mode = ownerOnly)
    {
        var temp = CreateTemp(_path, _mode, out var stream);
        try
        {
            using (stream)
            {
                stream.Write(_bytes);
                stream.Flush(true);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return temp;
    }

    /// <summary>A new temp file beside the target, open for writing; its path.</summary>
    static string CreateTemp(string _path, UnixFileMode? _mode, out FileStream _stream)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (_mode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        for (var attempt = 0; ; attempt++)
        {
            var temp = _path + "." + RandomName() + tempSuffix;
            try
            {
                _stream = new FileStream(temp, options);
                return temp;
            }
            catch (IOException e) when (attempt < 4 && e is not DirectoryNotFoundException && Taken(temp))
            {
                // Someone else holds that name: it is never opened, only another one tried.
            }
        }
    }

    /// <summary>
    /// The second half of <see cref="Write"/>. The folder is flushed after the rename: on some file systems a
    /// power cut could otherwise lose the rename and bring back the old file, or none.
    /// </summary>
    public static void Replace(string _temp, string _path)
    {
        File.Move(_temp, _path, true);
        var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (!string.IsNullOrEmpty(dir)) RegularFile.FlushFolder(dir);
    }

    /// <summary>Removes temp files of <paramref name="_path"/> that a killed process left behind (never one of a process still running).</summary>
    public static void RemoveStale(string _path)
    {
        try
        {
            var dir = Path.GetDirectoryName(_path);
            var name = Path.GetFileName(_path);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
            var now = DateTime.UtcNow;
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir, name + ".*" + tempSuffix))
            {
                // Another instance's write in progress is left to finish.
                if (!TryTempTarget(Path.GetFileName(entry), out var target, out var infix) || target != name || Directory.Exists(entry)) continue;
                if (OwnTemps.IsStale(OwnTemps.TempFileOwner(infix), File.GetLastWriteTimeUtc(entry), OwnTemps.IsRunning, now)) TryDelete(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    /// <summary>Creates a folder; one made here is the owner's alone, one that exists is left as it is.</summary>
    public static void CreateFolder(string _dir)
    {
        if (Directory.Exists(_dir)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(_dir);
        else Directory.CreateDirectory(_dir, ownerOnlyFolder);
    }

    internal static bool IsTempName(string _file, string _of)
    {
        if (_file.Length != _of.Length + 1 + _randomChars + tempSuffix.Length) return false;
        if (!_file.StartsWith(_of + ".", StringComparison.Ordinal) || !_file.EndsWith(tempSuffix, StringComparison.Ordinal)) return false;
        for (var i = _of.Length + 1; i < _of.Length + 1 + _randomChars; i++)
            if (!char.IsAsciiHexDigitLower(_file[i])) return false;
        return true;
    }

    // The process id leads, so a clean-up at start can tell a killed writer's temp from a running one's.
    static string RandomName() => OwnTemps.TempFileInfix(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(_randomChars / 4)));

    /// <summary>The file a temp name of ours was for, and its random part; false for any other name.</summary>
    internal static bool TryTempTarget(string _file, out string _target, out string _infix)
    {
        _target = "";
        _infix = "";
        var end = _file.Length - tempSuffix.Length - _randomChars - 1;
        if (end < 1 || !IsTempName(_file, _file[..end])) return false;
        _target = _file[..end];
        _infix = _file.Substring(end + 1, _randomChars);
        return true;
    }

    static bool Taken(string _path) => File.Exists(_path) || Directory.Exists(_path) || new FileInfo(_path).LinkTarget != null;

    /// <summary>Deletes a file if it can; a file that will not go is left for the next clean-up.</summary>
    internal static void TryDelete(string _path)
    {
        try { File.Delete(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException) { }
    }
}
