using System.Globalization;
using System.Text.Json;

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
                // A folder in the file's place is set aside the same way, by a rename; a link as the link itself.
                if (Directory.Exists(_file) && new DirectoryInfo(_file).LinkTarget == null) Directory.Move(_file, target);
                else File.Move(_file, target, false);
                RegularFile.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(target))!);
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
    public static byte[]? TryReadAll(string _file, int _maxBytes, out string? _error) => TryReadAll(_file, _maxBytes, out _error, out _);

    /// <summary>
    /// Reads a whole data file. Missing gives null bytes and no error; one that cannot be read gives null and the
    /// error. One that cannot be ours (larger than the limit, a folder, a FIFO, a device) gives empty bytes and
    /// <paramref name="_damage"/> says why: it is damage to set aside, read without waiting on it.
    /// </summary>
    public static byte[]? TryReadAll(string _file, int _maxBytes, out string? _error, out string? _damage)
    {
        _error = null;
        _damage = null;
        try
        {
            using var stream = RegularFile.OpenRead(_file);
            var bytes = RegularFile.ReadBounded(stream, _maxBytes, out _damage);
            return _damage != null ? Array.Empty<byte>() : bytes;
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (NotAFileException e)
        {
            _damage = e.Message;
            return Array.Empty<byte>();
        }
        catch (Exception e) when (RegularFile.IsFileProblem(e))
        {
            _error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Opens a whole data file as JSON and hands its root to <paramref name="_read"/>; returns what is wrong with
    /// the file, or null. Anything the reader throws for bad JSON or bad text counts as damage too.
    /// </summary>
    public static string? ReadJson(byte[] _bytes, Func<JsonElement, string?> _read)
    {
        if (_bytes.Length == 0) return "empty or too large";
        ReadOnlyMemory<byte> json = _bytes;
        // A text editor may add a byte-order mark; it is harmless.
        if (_bytes.Length >= 3 && _bytes[0] == 0xEF && _bytes[1] == 0xBB && _bytes[2] == 0xBF) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            return _read(root);
        }
        catch (JsonException e) { return e.Message; }
        // Invalid UTF-8 or UTF-16 inside a text shows up only when the text is read.
        catch (InvalidOperationException e) { return e.Message; }
        catch (ArgumentException e) { return e.Message; }
    }
}
