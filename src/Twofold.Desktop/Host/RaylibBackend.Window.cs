using System.Numerics;
using Raylib_cs;
using Twofold.Game.Host;
using Twofold.Runtime;

namespace Twofold.Desktop;

// The window itself: opening it, its icon, fullscreen, and its size and place from one run to the next.

public sealed partial class RaylibBackend
{
    const float _windowShareOfScreen = 0.85f;

    // The window, as the game may ask of it ----------------------------------------------------

    public bool IsFullscreen => _windowOpen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless over the whole monitor: no change of video mode, and Alt-Tab stays quick.</summary>
    public void ToggleFullscreen()
    {
        if (!_windowOpen) return;
        if (!IsFullscreen) NoteWindowed();
        Raylib.ToggleBorderlessWindowed();
        SavePlacement();
    }

    void SetIcon()
    {
        var icon = WindowIcon.Draw(_options.iconColor);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    void NoteWindowed()
    {
        if (!_windowOpen || IsFullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w < LaunchOptions.minWindowSide || h < LaunchOptions.minWindowSide) return;
        if (_windowed is { } p && p.X == (int)at.X && p.Y == (int)at.Y && p.Width == w && p.Height == h) return;
        _windowed = new WindowPlacement((int)at.X, (int)at.Y, w, h, false);
    }

    /// <summary>The remembered size and place, where a monitor still shows it; then the window shows.</summary>
    void Restore(WindowPlacement? _p)
    {
        if (_p != null)
        {
            Raylib.SetWindowSize(_p.Width, _p.Height);
            if (OnAMonitor(_p)) Raylib.SetWindowPosition(_p.X, _p.Y);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_p is { Fullscreen: true })
        {
            _windowed = _p with { Fullscreen = false };
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>A monitor shows the window's title bar (its top left part), so the player can reach it.</summary>
    static bool OnAMonitor(WindowPlacement _p)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var o = Raylib.GetMonitorPosition(m);
            var mw = Raylib.GetMonitorWidth(m);
            var mh = Raylib.GetMonitorHeight(m);
            var reach = Math.Min(100, _p.Width);
            if (_p.X + reach > o.X && _p.X < o.X + mw - reach / 2 && _p.Y >= o.Y - 10 && _p.Y < o.Y + mh - 50) return true;
        }
        return false;
    }

    void SavePlacement()
    {
        if (_placementPath == null || _scene == null || _windowed == null) return;
        (_windowed with { Fullscreen = IsFullscreen }).Save(_placementPath, _scene.Log);
    }

    /// <summary>The OpenGL renderer of the window and whether it multisamples, for the log.</summary>
    string? _rendererName;
    bool _msaa;

    /// <summary>Whether the open window multisamples (4x MSAA), as chosen for its renderer.</summary>
    public bool Multisampled => _msaa;

    bool OpenWindow(WindowOptions _options, TextWriter _err, string? _dataDir)
    {
        string? renderer = null;
        var msaa = false;
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            _err.WriteLine(NoDisplayMessage);
            return false;
        }
        // Raylib crashes inside InitWindow without a display or a usable OpenGL: look before leaping.
        // An X server whose last client just left (the previous window) resets and briefly refuses
        // connections: look again a few times before calling the display missing.
        StartupTrace.Mark("window");
        var probe = DisplayProbe.Check();
        StartupTrace.Mark("probe");
        for (var attempt = 0; attempt < 5 && probe == DisplayProbe.Result.NoDisplay; attempt++)
        {
            Thread.Sleep(200);
            probe = DisplayProbe.Check();
        }
        switch (probe)
        {
            case DisplayProbe.Result.NoDisplay: _err.WriteLine(NoDisplayMessage); return false;
            case DisplayProbe.Result.NoLibraries: _err.WriteLine(NoGraphicsMessage); return false;
            case DisplayProbe.Result.NoOpenGl: _err.WriteLine(NoOpenGlMessage); return false;
        }
        try
        {
            // Raylib's own start-up chatter stays out of the terminal; a failure gets our one line.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
            if (_options.vsync) flags |= ConfigFlags.VSyncHint;
            var (w, h) = _options.windowWidth > 0 && _options.windowHeight > 0 ? (_options.windowWidth, _options.windowHeight) : (540, 960);
            var msaaSetting = Environment.GetEnvironmentVariable(GpuInfo.msaaVariable);
            // Multisampling is chosen with the window. The display's look usually read the renderer
            // already, and the window opens once, as it should be; otherwise the hidden window opens
            // plain and is made again with MSAA where the renderer it got is a GPU.
            var known = DisplayProbe.Renderer;
            var msaaFirst = known != null && GpuInfo.WantsMsaa(known, msaaSetting);
            Raylib.SetConfigFlags(msaaFirst ? flags | ConfigFlags.Msaa4xHint : flags);
            InitWindowWithoutOwnCapture(w, h, _options.title, _dataDir);
            StartupTrace.Mark("initwindow");
            if (Raylib.IsWindowReady())
            {
                renderer = GpuInfo.RendererName();
                msaa = known != null ? msaaFirst : GpuInfo.WantsMsaa(renderer, msaaSetting);
                if (msaa && !msaaFirst)
                {
                    Raylib.CloseWindow();
                    Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
                    InitWindowWithoutOwnCapture(w, h, _options.title, _dataDir);
                    StartupTrace.Mark("msaa-window");
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _err.WriteLine(NoGraphicsMessage);
            return false;
        }
        finally
        {
            // The window holds its own connection now (or never got one): the probe's can go.
            DisplayProbe.Release();
        }
        if (!Raylib.IsWindowReady())
        {
            _err.WriteLine(WindowRefusedMessage);
            return false;
        }
        _rendererName = renderer;
        _msaa = msaa;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_options.targetFps);
        Raylib.SetWindowMinSize(270, 480);
        StartupTrace.Mark("opened");
        return true;
    }

    /// <summary>
    /// raylib (5.5) has F12 write screenshot000.png into the folder that was the working folder when the
    /// window opened, with no switch to turn it off. The window is opened from inside a fresh empty folder
    /// of the data folder that is removed at once: raylib's own capture has nowhere to land, and the
    /// player's folder stays clean. Our F12 writes into the screenshots folder instead.
    /// </summary>
    static void InitWindowWithoutOwnCapture(int _w, int _h, string _title, string? _dataDir)
    {
        string? scratch = null;
        var home = Directory.GetCurrentDirectory();
        if (_dataDir != null)
        {
            try
            {
                scratch = Path.Combine(_dataDir, OwnTemps.FolderName(StaleFiles.windowFolderPrefix));
                AtomicFile.CreateFolder(scratch);
                Directory.SetCurrentDirectory(scratch);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                scratch = null;
            }
        }
        try
        {
            Raylib.InitWindow(_w, _h, _title);
        }
        finally
        {
            if (scratch != null)
            {
                try
                {
                    Directory.SetCurrentDirectory(home);
                    Directory.Delete(scratch);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    internal const string NoSoundMessage = "twofold: no sound device; playing without sound";
    internal const string NoDisplayMessage =
        "twofold: cannot open a window (no display). Run under a desktop session or xvfb-run; on Debian install xvfb libgl1-mesa-dri.";
    internal const string WindowRefusedMessage =
        "twofold: the window system refused to open a window. Check the display and the graphics driver (on Debian: libgl1-mesa-dri).";
    internal const string NoOpenGlMessage =
        "twofold: cannot open a window (no OpenGL 3.3). Install your GPU's driver, or on Debian libgl1-mesa-dri for software rendering.";
    internal const string NoGraphicsMessage =
        "twofold: cannot load the graphics libraries. On Debian install " + DebianPackages + ".";
    /// <summary>What the window and its sound need on Debian and Ubuntu, as the README lists them.</summary>
    internal const string DebianPackages = "libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2";

    /// <summary>A window of the canvas's shape, about 85 % of the monitor's height, centred on it.</summary>
    static void FitToMonitor(Vector2 _canvas)
    {
        var m = Raylib.GetCurrentMonitor();
        var mh = Raylib.GetMonitorHeight(m);
        var mw = Raylib.GetMonitorWidth(m);
        if (mh <= 0 || mw <= 0) return;
        var (w, h) = PortraitSize(_canvas, mw, mh);
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + Math.Max(0, (mh - h) / 2));
    }

    /// <summary>Window size for a monitor: 85 % of its height at the canvas's shape, narrowed if the monitor is narrow.</summary>
    internal static (int width, int height) PortraitSize(Vector2 _canvas, int _monitorWidth, int _monitorHeight)
    {
        var h = (int)(_monitorHeight * _windowShareOfScreen);
        var w = (int)MathF.Round(h * _canvas.X / _canvas.Y);
        if (w > _monitorWidth * 0.95f)
        {
            w = (int)(_monitorWidth * 0.95f);
            h = (int)MathF.Round(w * _canvas.Y / _canvas.X);
        }
        return (Math.Max(w, 90), Math.Max(h, 160));
    }
}
