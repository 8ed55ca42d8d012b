using System.Diagnostics;
using System.Globalization;

namespace Twofold.Runtime;

/// <summary>
/// The names of the game's own temp files and folders, which carry the process that made them, and the
/// clean-up at start of those a killed process left. A name of another form, a link or a temp of a process
/// still running is never touched.
/// </summary>
public static class OwnTemps
{
    /// <summary>Past this a temp is stale even when its process id is taken again: a write takes seconds.</summary>
    public static readonly TimeSpan maxAge = TimeSpan.FromMinutes(10);

    /// <summary>A fresh folder name under <paramref name="_prefix"/>: the process id, a dash and 32 random hex digits.</summary>
    public static string FolderName(string _prefix) =>
        _prefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");

    /// <summary>The process that made a folder of <paramref name="_prefix"/>'s form; null for another form, 0 for the older one without it.</summary>
    internal static int? FolderOwner(string _name, string _prefix)
    {
        if (!_name.StartsWith(_prefix, StringComparison.Ordinal)) return null;
        var rest = _name.AsSpan(_prefix.Length);
        if (IsHex(rest, 32)) return 0;
        var dash = rest.IndexOf('-');
        if (dash < 1 || !IsHex(rest[(dash + 1)..], 32)) return null;
        return int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid > 0 ? pid : null;
    }

    /// <summary>The random part of a temp file of <see cref="AtomicFile"/>: the process id in 8 hex digits, then 8 random ones.</summary>
    internal static string TempFileInfix(string _random8) =>
        ((uint)Environment.ProcessId).ToString("x8", CultureInfo.InvariantCulture) + _random8;

    // Names of the older, all-random form read as some id, most likely of no process: they go as they did.
    internal static int TempFileOwner(ReadOnlySpan<char> _infix) =>
        uint.TryParse(_infix[..8], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var pid) ? (int)Math.Min(pid, int.MaxValue) : int.MaxValue;

    /// <summary>Whether a temp of process <paramref name="_pid"/> (0: unknown) last written at <paramref name="_written"/> is left over.</summary>
    internal static bool IsStale(int _pid, DateTime _writtenUtc, Func<int, bool> _running, DateTime _nowUtc)
    {
        if (_pid == Environment.ProcessId) return false;
        if (_nowUtc - _writtenUtc > maxAge) return true;
        return _pid > 0 && !_running(_pid);
    }

    internal static bool IsRunning(int _pid)
    {
        try
        {
            using var p = Process.GetProcessById(_pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
        // Cannot tell: keep it for the age rule.
        catch (System.ComponentModel.Win32Exception) { return true; }
        catch (NotSupportedException) { return true; }
    }

    /// <summary>
    /// Removes stale temp files of <see cref="AtomicFile"/> in <paramref name="_dir"/> whose target name
    /// <paramref name="_isOurs"/> accepts, and empty stale folders of <paramref name="_folderPrefix"/>'s form; the names removed.
    /// </summary>
    public static List<string> RemoveStaleIn(string _dir, Func<string, bool> _isOurs, string? _folderPrefix = null)
    {
        var removed = new List<string>();
        var now = DateTime.UtcNow;
        try
        {
            if (!Directory.Exists(_dir)) return removed;
            foreach (var entry in Directory.EnumerateFileSystemEntries(_dir))
            {
                var name = Path.GetFileName(entry);
                var info = new FileInfo(entry);
                // A link is never followed, nor removed: it is not one of ours.
                if (info.LinkTarget != null) continue;
                if (name.EndsWith(AtomicFile.tempSuffix, StringComparison.Ordinal))
                {
                    if ((info.Attributes & FileAttributes.Directory) != 0 || !AtomicFile.TryTempTarget(name, out var target, out var infix) || !_isOurs(target)) continue;
                    if (!IsStale(TempFileOwner(infix), info.LastWriteTimeUtc, IsRunning, now)) continue;
                    AtomicFile.TryDelete(entry);
                    if (!File.Exists(entry)) removed.Add(name);
                }
                else if (_folderPrefix != null && FolderOwner(name, _folderPrefix) is { } pid && Directory.Exists(entry))
                {
                    if (!IsStale(pid, Directory.GetLastWriteTimeUtc(entry), IsRunning, now)) continue;
                    // Only an empty one: what is inside is not known to be ours.
                    if (TryDeleteFolder(entry, false)) removed.Add(name);
                }
            }
        }
        catch (Exception e) when (RegularFile.IsFileProblem(e)) { }
        return removed;
    }

    /// <summary>
    /// Removes stale folders of <paramref name="_prefix"/>'s form under <paramref name="_parent"/> (the system temp
    /// folder) with all they hold, never through a link; the names removed.
    /// </summary>
    public static List<string> RemoveStaleFolders(string _parent, string _prefix)
    {
        var removed = new List<string>();
        var now = DateTime.UtcNow;
        try
        {
            foreach (var entry in Directory.EnumerateDirectories(_parent, _prefix + "*"))
            {
                var name = Path.GetFileName(entry);
                if (FolderOwner(name, _prefix) is not { } pid) continue;
                var info = new DirectoryInfo(entry);
                if (info.LinkTarget != null) continue;
                if (!IsStale(pid, info.LastWriteTimeUtc, IsRunning, now)) continue;
                // Links inside are removed as links, never followed.
                if (TryDeleteFolder(entry, true)) removed.Add(name);
            }
        }
        catch (Exception e) when (RegularFile.IsFileProblem(e)) { }
        return removed;
    }

    static bool TryDeleteFolder(string _path, bool _withContents)
    {
        try
        {
            Directory.Delete(_path, _withContents);
            return true;
        }
        catch (Exception e) when (RegularFile.IsFileProblem(e)) { return false; }
    }

    static bool IsHex(ReadOnlySpan<char> _text, int _length)
    {
        if (_text.Length != _length) return false;
        foreach (var c in _text)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }
}
