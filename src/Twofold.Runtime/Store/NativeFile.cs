using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Twofold.Runtime;

/// <summary>
/// The few file calls .NET does not offer on Unix: opening without following a link at the name or blocking on
/// a FIFO, telling what kind of file a handle is, and flushing a folder. Linux and macOS only.
/// </summary>
static unsafe partial class NativeFile
{
    public enum Kind { Regular, Folder, Fifo, Device, Socket, Link, Other }

    public static bool IsSupported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    const int _readOnly = 0;
    const int _writeOnly = 1;
    const int _linuxAppend = 0x400, _linuxNonBlock = 0x800, _linuxCloseOnExec = 0x80000;
    const int _macAppend = 0x8, _macNonBlock = 0x4, _macNoFollow = 0x100, _macCloseOnExec = 0x1000000, _macFolder = 0x100000;

    static bool IsArm => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;
    // The link and folder flags are the two whose values differ between Linux's architectures.
    static int NoFollow => OperatingSystem.IsMacOS() ? _macNoFollow : IsArm ? 0x8000 : 0x20000;
    static int FolderFlag => OperatingSystem.IsMacOS() ? _macFolder : IsArm ? 0x4000 : 0x10000;
    static int NonBlock => OperatingSystem.IsMacOS() ? _macNonBlock : _linuxNonBlock;
    static int CloseOnExec => OperatingSystem.IsMacOS() ? _macCloseOnExec : _linuxCloseOnExec;

    /// <summary>
    /// Opens a file to read without ever waiting (a FIFO opens at once and is then refused by its kind).
    /// Throws FileNotFoundException when nothing is there, IOException for anything else that fails.
    /// </summary>
    public static SafeFileHandle OpenRead(string _path, bool _followLinks) =>
        Open(_path, _readOnly | NonBlock | CloseOnExec | (_followLinks ? 0 : NoFollow), 0);

    /// <summary>
    /// Opens an existing file to append, never through a link at its name. (open's mode is passed as a variadic
    /// argument, which macOS on arm64 does not take from a plain call: the caller creates the file first.)
    /// </summary>
    public static SafeFileHandle OpenAppend(string _path) =>
        Open(_path, _writeOnly | NonBlock | CloseOnExec | NoFollow | (OperatingSystem.IsMacOS() ? _macAppend : _linuxAppend), 0);

    /// <summary>Flushes a folder's entries (a rename inside it) to the disk; false when that could not be done.</summary>
    public static bool FlushFolder(string _dir)
    {
        int fd = OperatingSystem.IsMacOS() ? MacCalls.open(_dir, _readOnly | CloseOnExec | FolderFlag, 0) : LinuxCalls.open(_dir, _readOnly | CloseOnExec | FolderFlag, 0);
        if (fd < 0) return false;
        try { return (OperatingSystem.IsMacOS() ? MacCalls.fsync(fd) : LinuxCalls.fsync(fd)) == 0; }
        finally { _ = OperatingSystem.IsMacOS() ? MacCalls.close(fd) : LinuxCalls.close(fd); }
    }

    /// <summary>What an open handle is.</summary>
    public static Kind KindOf(SafeFileHandle _handle)
    {
        var added = false;
        _handle.DangerousAddRef(ref added);
        try
        {
            var fd = (int)_handle.DangerousGetHandle();
            uint mode;
            if (OperatingSystem.IsMacOS())
            {
                // struct stat of 64-bit inodes: st_dev (4 bytes), then st_mode (2).
                var buffer = stackalloc byte[256];
                if (MacCalls.fstat(fd, buffer) != 0) throw Failure("the file");
                mode = *(ushort*)(buffer + 4);
            }
            else
            {
                // struct statx is the same on every Linux architecture: stx_mode (2 bytes) at 28.
                const int emptyPath = 0x1000;
                const uint typeMask = 0x1;
                var buffer = stackalloc byte[256];
                if (LinuxCalls.statx(fd, "", emptyPath, typeMask, buffer) != 0) throw Failure("the file");
                mode = *(ushort*)(buffer + 28);
            }
            return (mode & 0xF000) switch
            {
                0x8000 => Kind.Regular,
                0x4000 => Kind.Folder,
                0x1000 => Kind.Fifo,
                0x2000 or 0x6000 => Kind.Device,
                0xC000 => Kind.Socket,
                0xA000 => Kind.Link,
                _ => Kind.Other,
            };
        }
        finally
        {
            if (added) _handle.DangerousRelease();
        }
    }

    static SafeFileHandle Open(string _path, int _flags, int _mode)
    {
        if (_path.Contains('\0')) throw new ArgumentException("The path contains a NUL character.", nameof(_path));
        var fd = OperatingSystem.IsMacOS() ? MacCalls.open(_path, _flags, _mode) : LinuxCalls.open(_path, _flags, _mode);
        if (fd < 0) throw Failure(_path);
        return new SafeFileHandle(fd, true);
    }

    static IOException Failure(string _path)
    {
        var errno = Marshal.GetLastPInvokeError();
        var message = Marshal.GetPInvokeErrorMessage(errno);
        const int noEntry = 2;
        if (errno == noEntry) return new FileNotFoundException(message, _path);
        // A link where none may be followed: ELOOP on Linux and macOS.
        if (errno == 40 && OperatingSystem.IsLinux() || errno == 62 && OperatingSystem.IsMacOS())
            return new IOException("it is a link, and links are not followed here");
        return new IOException(message);
    }

    static partial class LinuxCalls
    {
        const string _lib = "libc.so.6";
        [LibraryImport(_lib, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)] internal static partial int open(string _path, int _flags, int _mode);
        [LibraryImport(_lib, SetLastError = true)] internal static partial int close(int _fd);
        [LibraryImport(_lib, SetLastError = true)] internal static partial int fsync(int _fd);
        [LibraryImport(_lib, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)] internal static partial int statx(int _dirFd, string _path, int _flags, uint _mask, byte* _buffer);
    }

    static partial class MacCalls
    {
        const string _lib = "libSystem.dylib";
        [LibraryImport(_lib, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)] internal static partial int open(string _path, int _flags, int _mode);
        [LibraryImport(_lib, SetLastError = true)] internal static partial int close(int _fd);
        [LibraryImport(_lib, SetLastError = true)] internal static partial int fsync(int _fd);
        [LibraryImport(_lib, SetLastError = true)] internal static partial int fstat(int _fd, byte* _buffer);
    }
}
