using System.Runtime.InteropServices;

namespace Twofold.Desktop;

/// <summary>
/// Which OpenGL renderer the window got, and whether multisampling pays there: on a software
/// rasteriser (llvmpipe and friends) 4x MSAA doubles the cost of every frame, on a GPU it is nearly free.
/// </summary>
static class GpuInfo
{
    const int _gL_RENDERER = 0x1F01;
    /// <summary>"on" or "off" forces multisampling either way, whatever the renderer.</summary>
    public const string msaaVariable = "TWOFOLD_MSAA";

    static readonly string[] _softwareNames =
    [
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe",
        "gdi generic", "microsoft basic render", "apple software renderer",
    ];

    public static bool IsSoftware(string? _renderer)
    {
        if (string.IsNullOrEmpty(_renderer)) return false;
        foreach (var n in _softwareNames)
            if (_renderer.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Multisample on a GPU, not on a software renderer, unless the variable says otherwise.</summary>
    public static bool WantsMsaa(string? _renderer, string? _override)
    {
        if (string.Equals(_override, "on", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(_override, "off", StringComparison.OrdinalIgnoreCase)) return false;
        return !IsSoftware(_renderer);
    }

    /// <summary>The system's OpenGL library, which exports the GL 1.1 calls; a Unix without the versioned name may still have the development link.</summary>
    static readonly string[] _glLibraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    /// <summary>A GL 1.1 entry point of the system's OpenGL library; 0 when there is none.</summary>
    public static nint GlExport(string _name)
    {
        foreach (var lib in _glLibraries)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, _name, out var proc)) return proc;
        return 0;
    }

    /// <summary>The current context's GL_RENDERER; null when it cannot be read.</summary>
    public static unsafe string? RendererName()
    {
        var proc = GlExport("glGetString");
        if (proc == 0) return null;
        var text = ((delegate* unmanaged<int, byte*>)proc)(_gL_RENDERER);
        return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }
}
