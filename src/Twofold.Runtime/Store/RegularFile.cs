using Microsoft.Win32.SafeHandles;

namespace Twofold.Runtime;

/// <summary>
/// Opens only plain files. A FIFO would hang the game, a device such as /dev/zero never ends and a folder is
/// not a file: each is refused with a reason before a byte is read, and every read has a size limit.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// Opens a file to read. Missing gives FileNotFoundException or DirectoryNotFoundException; anything that is
    /// not a plain file gives IOException saying what it is. A link is followed unless told otherwise.
    /// </summary>
    public static FileStream OpenRead(string _path, bool _followLinks = true)
    {
        if (!NativeFile.IsSupported)
        {
            if (Directory.Exists(_path)) throw new NotAFileException("it is a folder, not a file");
            if (!_followLinks && new FileInfo(_path).LinkTarget != null) throw new IOException("it is a link, and links are not followed here");
            return new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        return PlainOnly(NativeFile.OpenRead(_path, _followLinks), FileAccess.Read);
    }

    /// <summary>
    /// The whole file, if it is at most <paramref name="_maxBytes"/>. Missing gives null and no error; too large,
    /// not a plain file or unreadable gives null and the reason.
    /// </summary>
    public static byte[]? TryReadAll(string _path, long _maxBytes, out string? _error, bool _followLinks = true)
    {
        _error = null;
        try
        {
            using var stream = OpenRead(_path, _followLinks);
            return ReadBounded(stream, _maxBytes, out _error);
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (IsFileProblem(e))
        {
            _error = e.Message;
            return null;
        }
    }

    /// <summary>At most <paramref name="_maxBytes"/> of a stream, whatever its length claims; null with a reason past that.</summary>
    public static byte[]? ReadBounded(Stream _stream, long _maxBytes, out string? _error)
    {
        _error = null;
        if (_stream.CanSeek && _stream.Length > _maxBytes)
        {
            _error = TooLarge(_maxBytes);
            return null;
        }
        using var buffer = new MemoryStream(_stream.CanSeek ? (int)_stream.Length : 4096);
        var chunk = new byte[64 * 1024];
        // A file that grows while it is read still stops at the limit.
        while (true)
        {
            var n = _stream.Read(chunk, 0, (int)Math.Min(chunk.Length, _maxBytes + 1 - buffer.Length));
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
            if (buffer.Length > _maxBytes)
            {
                _error = TooLarge(_maxBytes);
                return null;
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Opens a file to append, created owner-only when missing. A link at the name is never followed, and only
    /// a plain file is written to.
    /// </summary>
    public static FileStream OpenAppend(string _path)
    {
        if (!NativeFile.IsSupported)
        {
            if (new FileInfo(_path).LinkTarget != null) throw new IOException("it is a link, and links are not followed here");
            return new FileStream(_path, AtomicFile.OwnerOnlyWrite(FileMode.Append, FileShare.Read));
        }
        // Made first if missing: created new, so a link planted at the name is not followed either.
        try { new FileStream(_path, AtomicFile.OwnerOnlyWrite(FileMode.CreateNew, FileShare.Read)).Dispose(); }
        catch (IOException) when (File.Exists(_path) || Directory.Exists(_path) || new FileInfo(_path).LinkTarget != null) { }
        return PlainOnly(NativeFile.OpenAppend(_path), FileAccess.Write);
    }

    /// <summary>
    /// Flushes a folder's list of names to the disk, so a rename in it survives a power cut. Unix only (Windows
    /// keeps the rename with the file); a folder that cannot be flushed is left as it is.
    /// </summary>
    public static bool FlushFolder(string _dir) => !NativeFile.IsSupported || NativeFile.FlushFolder(_dir);

    /// <summary>A stream over an opened handle if it is a plain file; otherwise the handle is closed and the reason thrown.</summary>
    static FileStream PlainOnly(SafeFileHandle _handle, FileAccess _access)
    {
        try
        {
            Check(NativeFile.KindOf(_handle));
            return new FileStream(_handle, _access);
        }
        catch
        {
            _handle.Dispose();
            throw;
        }
    }

    static void Check(NativeFile.Kind _kind)
    {
        var what = _kind switch
        {
            NativeFile.Kind.Regular => null,
            NativeFile.Kind.Folder => "a folder",
            NativeFile.Kind.Fifo => "a FIFO (named pipe)",
            NativeFile.Kind.Device => "a device",
            NativeFile.Kind.Socket => "a socket",
            _ => "a special file",
        };
        if (what != null) throw new NotAFileException("it is " + what + ", not a file");
    }

    static string TooLarge(long _maxBytes) =>
        "it is larger than " + (_maxBytes >= 1024 * 1024 ? (_maxBytes / (1024 * 1024)) + " MB" : (_maxBytes / 1024) + " KB") + ", too large to be ours";

    internal static bool IsFileProblem(Exception _e) =>
        _e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}

/// <summary>A folder, FIFO, device or socket where a file was expected.</summary>
public sealed class NotAFileException : IOException
{
    public NotAFileException() { }
    public NotAFileException(string _message) : base(_message) { }
    public NotAFileException(string _message, Exception _inner) : base(_message, _inner) { }
}
