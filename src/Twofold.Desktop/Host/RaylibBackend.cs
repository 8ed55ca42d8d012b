using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Rendering;
using Twofold.Game;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Desktop;

/// <summary>
/// The window under a <see cref="GameHost"/>: raylib's window, mouse and Escape, the sound device, the
/// renderer and screenshots. Window focus, minimising and closing are reported to the host, which
/// turns them into the app's focus, pause and quit.
/// </summary>
public sealed class RaylibBackend : IHostBackend
{
    const float windowShareOfScreen = 0.85f;

    readonly WindowOptions _options;
    readonly PointerState _pointer = new();
    readonly Stopwatch _clock = Stopwatch.StartNew();
    Renderer? _renderer;
    DesktopAudio? _audio;
    bool _windowOpen;
    bool _focused = true;
    Letterbox _box;
    int _frame;
    /// <summary>Set by the start-up bench: say "first_frame" once the first frame is shown, then close.</summary>
    readonly bool _exitAfterFirstFrame = Environment.GetEnvironmentVariable("TWOFOLD_FIRST_FRAME_EXIT") == "1";
    double _frameStart = double.NaN;
    double _drawStart;

    readonly FrameTimes _frameTimes = new();
    Log? _log;
    /// <summary>The F3 frame-time overlay: the window's own, never part of the game.</summary>
    internal bool showFrameTimes;
    /// <summary>raylib's key state; tests hand in their own.</summary>
    internal Func<KeyboardKey, bool> keyPressed = _key => Raylib.IsKeyPressed(_key);
    string _overlayTimes = "";
    string _overlayPercentiles = "";
    double _overlayUpdatedAt = double.NegativeInfinity;

    public RaylibBackend(WindowOptions? _options = null) { this._options = _options ?? new WindowOptions(); }

    public bool hasWindow => true;

    public bool OpenEarly(TextWriter _errors)
    {
        if (_windowOpen) return true;
        Renderer.Prepare();
        if (!OpenWindow(_options, _errors)) return false;
        _windowOpen = true;
        return true;
    }

    public bool Open(Scene _scene, TextWriter _errors)
    {
        if (!OpenEarly(_errors)) return false;
        _log = _scene.log;
        _scene.log.Info("OpenGL renderer: " + (_rendererName ?? "unknown") + (_msaa ? ", 4x MSAA" : ", no MSAA"));
        _renderer = new Renderer();
        _renderer.Load();
        _scene.openUrl ??= BrowserOpener.Open;
        if (_options.sound)
        {
            _audio = new DesktopAudio();
            _audio.TryInit(_scene.log);
            _audio.Attach(_scene.audio);
            var sounds = SoundLibrary.Get();
            _audio.Preload(sounds.effects, sounds.music);
        }
        return true;
    }

    public WindowEvents PollWindowEvents()
    {
        var now = _clock.Elapsed.TotalMilliseconds;
        var minimised = Raylib.IsWindowMinimized();
        if (_options.stats is { } stats && !double.IsNaN(_frameStart) && !minimised)
        {
            stats.totalFrameMs += now - _frameStart;
            stats.maxFrameMs = Math.Max(stats.maxFrameMs, now - _frameStart);
        }
        if (!double.IsNaN(_frameStart) && !minimised) CountFrame(now - _frameStart);
        _frameStart = now;
        if (keyPressed(KeyboardKey.F3)) showFrameTimes = !showFrameTimes;
        _focused = Raylib.IsWindowFocused();
        _box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return new WindowEvents(Raylib.WindowShouldClose() || (_exitAfterFirstFrame && _frame > 0), _focused, minimised);
    }

    public void FeedInput(Scene _scene) => FeedInput(_scene.input, _box, _pointer, _focused);

    public void AfterStep(Scene _scene) => _audio?.Update(_scene.audio);

    public void Draw(Scene _scene)
    {
        Raylib.BeginDrawing();
        _drawStart = _clock.Elapsed.TotalMilliseconds;
        if (Raylib.IsWindowMinimized()) return;
        var stats = _options.stats;
        var before = GC.GetAllocatedBytesForCurrentThread();
        _renderer!.Draw(_scene, _box);
        if (stats != null && _frame >= stats.warmupFrames)
        {
            var drawn = GC.GetAllocatedBytesForCurrentThread() - before;
            stats.drawAllocatedBytes += drawn;
            if (drawn > 0) stats.framesThatAllocated++;
        }
        if (showFrameTimes) DrawFrameTimes();
    }

    void CountFrame(double _ms)
    {
        _frameTimes.Add(_ms);
        if (_frameTimes.periodMs < FrameTimes.reportPeriodSeconds * 1000) return;
        var line = _frameTimes.TakeReport();
        if (line != null) _log?.Info(line);
    }

    /// <summary>Frame rate and frame-time percentiles in a corner; the texts change twice a second.</summary>
    void DrawFrameTimes()
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (now - _overlayUpdatedAt >= 0.5)
        {
            _overlayUpdatedAt = now;
            var (mean, p50, p90, p99) = _frameTimes.Recent();
            _overlayTimes = string.Create(CultureInfo.InvariantCulture, $"{(mean > 0 ? 1000 / mean : 0):F0} fps  {mean:F1} ms");
            _overlayPercentiles = string.Create(CultureInfo.InvariantCulture, $"p50 {p50:F1}  p90 {p90:F1}  p99 {p99:F1}");
        }
        var canvas = _renderer!.Overlay(Vector2.Zero, false, false, false);
        canvas.FillRoundedRect(new Vector2(24, 24), new Vector2(560, 130), 18, new Twofold.Runtime.Color(0, 0, 0, 0.6f));
        canvas.DrawText(_overlayTimes, new Vector2(48, 120), 44, new Twofold.Runtime.Color(1, 1, 1, 1), TextAlign.Left);
        canvas.DrawText(_overlayPercentiles, new Vector2(48, 62), 36, new Twofold.Runtime.Color(0.85f, 0.9f, 1, 1), TextAlign.Left);
    }

    /// <summary>The back buffer as it is now, to a PNG (TakeScreenshot would drop the folder).</summary>
    public bool Screenshot(string _path, TextWriter _errors)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(_path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.WriteLine("twofold: cannot write the screenshot to " + full + ": " + e.Message);
            return false;
        }
        var img = Raylib.LoadImageFromScreen();
        var written = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!written) _errors.WriteLine("twofold: cannot write the screenshot to " + full);
        return written;
    }

    public void Present()
    {
        if (_options.stats is { } stats && !Raylib.IsWindowMinimized())
        {
            var end = _clock.Elapsed.TotalMilliseconds;
            stats.frames++;
            var work = end - _frameStart;
            stats.totalWorkMs += work;
            stats.maxWorkMs = Math.Max(stats.maxWorkMs, work);
            stats.totalDrawMs += end - _drawStart;
        }
        _frame++;
        Raylib.EndDrawing();
        if (_exitAfterFirstFrame && _frame == 1)
        {
            Console.Out.WriteLine("first_frame");
            Console.Out.Flush();
        }
    }

    public void Close()
    {
        _audio?.Dispose();
        _audio = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
    }

    /// <summary>The OpenGL renderer of the window and whether it multisamples, for the log.</summary>
    string? _rendererName;
    bool _msaa;

    bool OpenWindow(WindowOptions _options, TextWriter _err)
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
        var probe = DisplayProbe.Check();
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
            Raylib.SetConfigFlags(flags);
            var (w, h) = _options.windowWidth > 0 && _options.windowHeight > 0 ? (_options.windowWidth, _options.windowHeight) : (540, 960);
            Raylib.InitWindow(w, h, _options.title);
            // Multisampling is chosen with the window, but the renderer is known only once there is one:
            // the hidden window opens plain and is made again with MSAA where a GPU does it cheaply.
            if (Raylib.IsWindowReady())
            {
                renderer = GpuInfo.RendererName();
                msaa = GpuInfo.WantsMsaa(renderer, Environment.GetEnvironmentVariable(GpuInfo.msaaVariable));
                if (msaa)
                {
                    Raylib.CloseWindow();
                    Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
                    Raylib.InitWindow(w, h, _options.title);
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
        if (_options.windowWidth <= 0 || _options.windowHeight <= 0) FitToMonitor();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    internal const string NoDisplayMessage =
        "twofold: cannot open a window (no display). Run under a desktop session or xvfb-run; on Debian install xvfb libgl1-mesa-dri.";
    internal const string WindowRefusedMessage =
        "twofold: the window system refused to open a window. Check the display and the graphics driver (on Debian: libgl1-mesa-dri).";
    internal const string NoOpenGlMessage =
        "twofold: cannot open a window (no OpenGL 3.3). Install your GPU's driver, or on Debian libgl1-mesa-dri for software rendering.";
    internal const string NoGraphicsMessage =
        "twofold: cannot load the graphics libraries. On Debian install libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1.";

    /// <summary>A portrait window of about 85 % of the monitor's height, centred on it.</summary>
    static void FitToMonitor()
    {
        var m = Raylib.GetCurrentMonitor();
        var mh = Raylib.GetMonitorHeight(m);
        var mw = Raylib.GetMonitorWidth(m);
        if (mh <= 0 || mw <= 0) return;
        var (w, h) = PortraitSize(mw, mh);
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + Math.Max(0, (mh - h) / 2));
    }

    /// <summary>Window size for a monitor: 85 % of its height at 1080:1920, narrowed if the monitor is narrow.</summary>
    internal static (int width, int height) PortraitSize(int _monitorWidth, int _monitorHeight)
    {
        var h = (int)(_monitorHeight * windowShareOfScreen);
        var w = (int)MathF.Round(h * GameCanvas.width / (float)GameCanvas.height);
        if (w > _monitorWidth * 0.95f)
        {
            w = (int)(_monitorWidth * 0.95f);
            h = (int)MathF.Round(w * GameCanvas.height / (float)GameCanvas.width);
        }
        return (Math.Max(w, 90), Math.Max(h, 160));
    }

    sealed class PointerState
    {
        /// <summary>A press started inside the canvas and is not released yet.</summary>
        public bool holding;
    }

    static void FeedInput(PointerInput _input, Letterbox _box, PointerState _p, bool _focused)
    {
        var mouse = Raylib.GetMousePosition();
        var canvas = _box.WindowToCanvas(mouse);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && _box.ContainsWindowPoint(mouse) && !_p.holding)
        {
            _p.holding = true;
            _input.Press(canvas);
        }
        else if (_p.holding && !_focused)
        {
            // Focus went elsewhere (Alt-Tab, a notification) mid-press: the press is dropped, not
            // released, so it neither clicks the button under it nor shoots the cube being aimed.
            _p.holding = false;
            _input.isDown = false;
            _input.Move(Letterbox.ClampToCanvas(canvas));
        }
        else if (_p.holding && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            _p.holding = false;
            _input.Release(Letterbox.ClampToCanvas(canvas));
        }
        else if (_p.holding)
        {
            _input.Move(Letterbox.ClampToCanvas(canvas));
        }
        else
        {
            _input.Move(canvas);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _input.backPressedThisFrame = true;
        if (Raylib.IsMouseButtonPressed(MouseButton.Right) && _box.ContainsWindowPoint(mouse)) _input.secondaryPressedThisFrame = true;
        // Typed text for text fields; held keys repeat.
        for (var cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x10000) _input.typedThisFrame.Add((char)cp);
            else
            {
                var v = cp - 0x10000;
                _input.typedThisFrame.Add((char)(0xD800 + (v >> 10)));
                _input.typedThisFrame.Add((char)(0xDC00 + (v & 0x3FF)));
            }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) _input.backspaceThisFrame = true;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) _input.enterThisFrame = true;
    }
}
