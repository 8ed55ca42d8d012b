using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twofold.Desktop.Tests.Host;

/// <summary>The X calls the window tests drive the real window with: the pointer, the focus, the stacking, and XTest's synthetic mouse and keys.</summary>
internal static class XServer
{
    public const int revertToParent = 2;

    [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(IntPtr _name);
    [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr _display);
    [DllImport("libX11.so.6")] public static extern int XSetInputFocus(IntPtr _display, IntPtr _window, int _revertTo, IntPtr _time);
    [DllImport("libX11.so.6")] public static extern int XWarpPointer(IntPtr _display, IntPtr _src, IntPtr _dest, int _srcX, int _srcY, uint _srcW, uint _srcH, int _destX, int _destY);
    [DllImport("libX11.so.6")] public static extern IntPtr XDefaultRootWindow(IntPtr _display);
    [DllImport("libX11.so.6")] public static extern int XQueryPointer(IntPtr _display, IntPtr _window, out IntPtr _root, out IntPtr _child, out int _rootX, out int _rootY, out int _winX, out int _winY, out uint _mask);
    [DllImport("libX11.so.6")] public static extern int XSync(IntPtr _display, int _discard);
    [DllImport("libX11.so.6")] public static extern int XRaiseWindow(IntPtr _display, IntPtr _window);
    [DllImport("libX11.so.6")] public static extern byte XKeysymToKeycode(IntPtr _display, IntPtr _keysym);
    [DllImport("libXtst.so.6")] public static extern int XTestFakeButtonEvent(IntPtr _display, uint _button, int _isPress, IntPtr _delay);
    [DllImport("libXtst.so.6")] public static extern int XTestFakeKeyEvent(IntPtr _display, uint _keycode, int _isPress, IntPtr _delay);

    /// <summary>Moves the pointer over a point of the game's canvas in the open raylib window.</summary>
    public static void PointAt(IntPtr _display, Vector2 _canvas)
    {
        var box = Letterbox.Fit(GameCanvas.Size, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var w = box.CanvasToWindow(_canvas) + Raylib.GetWindowPosition();
        _ = XWarpPointer(_display, IntPtr.Zero, XDefaultRootWindow(_display), 0, 0, 0, 0, (int)w.X, (int)w.Y);
        _ = XSync(_display, 0);
    }

    /// <summary>Presses or releases the left mouse button.</summary>
    public static void Button(IntPtr _display, bool _down)
    {
        _ = XTestFakeButtonEvent(_display, 1, _down ? 1 : 0, IntPtr.Zero);
        _ = XSync(_display, 0);
    }
}
