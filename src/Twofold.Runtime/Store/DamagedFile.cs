using System.Globalization;

namespace Twofold.Runtime;

/// <summary>Puts a data file that cannot be used out of the way, byte for byte, so nothing the player owns is overwritten.</summary>
public static class DamagedFile
{
    public const string infix = ".corrupt-";

    /// <summary>
    /// Renames the file to name.corrupt-STAMP, never over another file. Returns the new path, or null (with the
    /// reason) when the file could not be moved; then it must not be written over either.
    /// </summary>
    public static string? MoveAside(string _file, out string? _error)
    {
        _error = null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var target = _file + infix + stamp + (attempt == 0 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Move(_file, target, false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
            {
                _error = e.Message;
                return null;
            }
        }
        _error = "no free name was left";
        return null;
    }

    /// <summary>Reads a whole file of at most the given size. Missing gives null bytes and no error; a larger file gives empty bytes.</summary>
    public static byte[]? TryReadAll(string _file, int _maxBytes, out string? _error)
    {
        _error = null;
        try
        {
            if ((File.GetAttributes(_file) & FileAttributes.Directory) != 0)
            {
                _error = "it is a folder";
                return null;
            }
            using var stream = new FileStream(_file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > _maxBytes) return Array.Empty<byte>();
            var data = new byte[stream.Length];
            stream.ReadExactly(data);
            return data;
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            _error = e.Message;
            return null;
        }
    }
}
