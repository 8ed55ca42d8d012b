using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Twofold.Desktop;

/// <summary>
/// Checks on Linux, before raylib starts, that an X display can be opened and an OpenGL 3.3 context
/// made on it: raylib 5.5 crashes inside InitWindow when either fails, so we ask first.
/// </summary>
static unsafe partial class DisplayProbe
{
    public enum Result { Ok, NoDisplay, NoLibraries, NoOpenGl }

    const string _x11 = "libX11.so.6";
    const string _gl = "libGL.so.1";

    [LibraryImport(_x11)] private static partial IntPtr XOpenDisplay(IntPtr _name);
    [LibraryImport(_x11)] private static partial int XCloseDisplay(IntPtr _display);
    [LibraryImport(_x11)] private static partial int XDefaultScreen(IntPtr _display);
    [LibraryImport(_x11)] private static partial int XFree(IntPtr _data);
    [LibraryImport(_x11)] private static partial int XSync(IntPtr _display, int _discard);
    [LibraryImport(_x11)] private static partial IntPtr XSetErrorHandler(IntPtr _handler);
    [LibraryImport(_gl)] private static partial IntPtr glXChooseFBConfig(IntPtr _display, int _screen, int* _attribs, out int _count);
    [LibraryImport(_gl)] private static partial IntPtr glXGetProcAddressARB(byte* _name);
    [LibraryImport(_gl)] private static partial void glXDestroyContext(IntPtr _display, IntPtr _context);
    [LibraryImport(_gl)] private static partial int glXMakeContextCurrent(IntPtr _display, nuint _draw, nuint _read, IntPtr _context);

    static int _xErrors;

    /// <summary>X reports failures as errors whose default handler ends the process; count them instead.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnXError(IntPtr _display, IntPtr _event)
    {
        _xErrors++;
        return 0;
    }

    static IntPtr _held;
    static Task<Result>? _early;

    /// <summary>
    /// GL_RENDERER of the context the last <see cref="Check"/> made, where the driver lets a context be
    /// current without a window; null otherwise. The window is made with or without multisampling from it.
    /// </summary>
    public static string? Renderer { get; private set; }

    /// <summary>
    /// Starts the first <see cref="Check"/> on a worker thread: loading the OpenGL driver is most of its
    /// time, and it needs nothing the game starts with, so it runs while the rest starts.
    /// </summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || _early != null) return;
        _early = Task.Factory.StartNew(Look, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>
    /// Looks at the display and, when it is usable, keeps this connection open until
    /// <see cref="Release"/>: an X server with no client left resets itself, and a window asked for
    /// during that reset is refused. The first call takes the answer of <see cref="Start"/> when it ran.
    /// </summary>
    public static Result Check()
    {
        if (!OperatingSystem.IsLinux()) return Result.Ok;
        var early = _early;
        _early = null;
        if (early != null) return early.GetAwaiter().GetResult();
        Release();
        return Look();
    }

    static Result Look()
    {
        StartupTrace.Mark("probe-start");
        Renderer = null;
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return Result.NoLibraries;
        }
        if (display == IntPtr.Zero) return Result.NoDisplay;
        var result = Result.NoOpenGl;
        try
        {
            result = CheckGl(display);
            return result;
        }
        catch (DllNotFoundException)
        {
            return result = Result.NoLibraries;
        }
        catch (EntryPointNotFoundException)
        {
            return result = Result.NoOpenGl;
        }
        finally
        {
            if (result == Result.Ok) _held = display;
            else _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Closes the connection kept by <see cref="Check"/>, once the window holds its own; waits for an early
    /// look still running, so that the process never ends in the middle of the driver's start.
    /// </summary>
    public static void Release()
    {
        var early = _early;
        _early = null;
        if (early != null) early.Wait();
        if (_held == IntPtr.Zero) return;
        _ = XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }

    static Result CheckGl(IntPtr _display)
    {
        const int GLX_X_RENDERABLE = 0x8012, GLX_DRAWABLE_TYPE = 0x8010, GLX_WINDOW_BIT = 1, GLX_RENDER_TYPE = 0x8011,
            GLX_RGBA_BIT = 1, GLX_DOUBLEBUFFER = 5, GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092,
            GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1;
        var fbAttribs = stackalloc int[] { GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DOUBLEBUFFER, 1, 0 };
        var configs = glXChooseFBConfig(_display, XDefaultScreen(_display), fbAttribs, out var count);
        if (configs == IntPtr.Zero || count == 0) return Result.NoOpenGl;
        try
        {
            var name = "glXCreateContextAttribsARB\0"u8;
            IntPtr proc;
            fixed (byte* p = name) proc = glXGetProcAddressARB(p);
            if (proc == IntPtr.Zero) return Result.NoOpenGl;
            var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)proc;
            var ctxAttribs = stackalloc int[] { GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3, GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0 };
            _xErrors = 0;
            var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
            IntPtr context;
            string? found = null;
            var failed = false;
            try
            {
                context = create(_display, *(IntPtr*)configs, IntPtr.Zero, 1, ctxAttribs);
                _ = XSync(_display, 0);
                failed = context == IntPtr.Zero || _xErrors > 0;
                if (!failed) found = RendererOf(_display, context);
            }
            finally
            {
                XSetErrorHandler(previous);
            }
            if (failed)
            {
                if (context != IntPtr.Zero) glXDestroyContext(_display, context);
                return Result.NoOpenGl;
            }
            glXDestroyContext(_display, context);
            Renderer = found;
            return Result.Ok;
        }
        finally
        {
            _ = XFree(configs);
        }
    }

    /// <summary>
    /// A 3.3 context may be current with no window (GLX_ARB_create_context): long enough to read its
    /// renderer. A driver that refuses says so with an X error, which only leaves the name unknown.
    /// </summary>
    static string? RendererOf(IntPtr _display, IntPtr _context)
    {
        if (glXMakeContextCurrent(_display, 0, 0, _context) == 0)
        {
            _ = XSync(_display, 0);
            return null;
        }
        var name = GpuInfo.RendererName();
        _ = glXMakeContextCurrent(_display, 0, 0, IntPtr.Zero);
        _ = XSync(_display, 0);
        return string.IsNullOrEmpty(name) ? null : name;
    }
}
