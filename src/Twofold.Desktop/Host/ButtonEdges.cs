using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Twofold.Runtime;

namespace Twofold.Desktop;

/// <summary>
/// raylib keeps only the state of a mouse button at each frame, so a press and its release that both
/// come between two frames (a touchpad tap, a very quick click) leave no trace. GLFW's callback sees
/// both: on Linux the callback raylib set is wrapped so that every edge of the left button is counted,
/// and raylib still hears each one.
/// </summary>
internal static unsafe class ButtonEdges
{
    static delegate* unmanaged<IntPtr, int, int, int, void> _raylibCallback;
    static int _presses;
    static int _releases;

    public static bool Installed { get; private set; }

    /// <summary>Presses and releases of the left button since the last call.</summary>
    public static (int presses, int releases) Take()
    {
        var taken = (_presses, _releases);
        _presses = 0;
        _releases = 0;
        return taken;
    }

    /// <summary>The window is closing: its callback goes with it.</summary>
    public static void Forget()
    {
        Installed = false;
        _raylibCallback = null;
        Take();
    }

    /// <summary>After the window opened; false (and raylib's frame states alone) where GLFW cannot be reached.</summary>
    public static bool TryInstall(Log? _log)
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!FindLoaded("libraylib", out var path, out var loadBase)) return Fail(_log, "raylib's library is not among the loaded ones");
            var bytes = File.ReadAllBytes(path);
            var setCallback = Symbol(bytes, "glfwSetMouseButtonCallback");
            var check = Symbol(bytes, "GetKeyPressed");
            if (setCallback == 0 || check == 0) return Fail(_log, "GLFW's symbols are not in " + path);
            // The library in memory must be the one read: an exported function lands where its symbol says.
            var lib = NativeLibrary.Load(path);
            if (!NativeLibrary.TryGetExport(lib, "GetKeyPressed", out var exported) || exported != (IntPtr)(loadBase + check))
                return Fail(_log, "the loaded library does not match " + path);
            var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)(IntPtr)(loadBase + setCallback);
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return Fail(_log, "no window");
            _raylibCallback = set(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException or FormatException or ArgumentException)
        {
            return Fail(_log, e.Message);
        }
    }

    static bool Fail(Log? _log, string _why)
    {
        _log?.Info("Mouse clicks are read once a frame (" + _why + ")");
        return false;
    }

    [UnmanagedCallersOnly]
    static void OnButton(IntPtr _window, int _button, int _action, int _mods)
    {
        if (_button == 0)
        {
            if (_action == 1) _presses++;
            else if (_action == 0) _releases++;
        }
        var next = _raylibCallback;
        if (next != null) next(_window, _button, _action, _mods);
    }

    /// <summary>The file and load address of a library this process has mapped, from /proc/self/maps.</summary>
    static bool FindLoaded(string _name, out string _path, out ulong _base)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var file = parts[5].Trim();
            if (!Path.GetFileName(file).StartsWith(_name, StringComparison.Ordinal) || parts[2] != "00000000") continue;
            _path = file;
            _base = ulong.Parse(parts[0].AsSpan(0, parts[0].IndexOf('-')), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return true;
        }
        _path = "";
        _base = 0;
        return false;
    }

    /// <summary>A symbol's value in a 64-bit little-endian ELF file's symbol table; 0 when it has none.</summary>
    internal static ulong Symbol(byte[] _elf, string _name)
    {
        var elf = _elf.AsSpan();
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return 0;
        var shOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shNum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shSize < 64 || shOff <= 0 || shOff + (long)shSize * shNum > elf.Length) return 0;
        var want = System.Text.Encoding.ASCII.GetBytes(_name);
        for (var i = 0; i < shNum; i++)
        {
            var sh = elf.Slice((int)(shOff + (long)i * shSize), shSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // the symbol table
            var symOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var symLen = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            if (link >= shNum || symOff + symLen > elf.Length) return 0;
            var str = elf.Slice((int)(shOff + (long)link * shSize), shSize);
            var strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(str[0x18..]);
            var strLen = (long)BinaryPrimitives.ReadUInt64LittleEndian(str[0x20..]);
            if (strOff + strLen > elf.Length) return 0;
            var names = elf.Slice((int)strOff, (int)strLen);
            for (long s = 0; s + 24 <= symLen; s += 24)
            {
                var sym = elf.Slice((int)(symOff + s), 24);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt + want.Length >= names.Length) continue;
                if (!names.Slice(nameAt, want.Length).SequenceEqual(want) || names[nameAt + want.Length] != 0) continue;
                return BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return 0;
    }
}
