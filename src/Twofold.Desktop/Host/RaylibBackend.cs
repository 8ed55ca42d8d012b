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
public sealed class RaylibBackend : IHostBackend, IWindowControl, IDisposable
{
    const float windowShareOfScreen = 0.85f;

    readonly WindowOptions _options;
    readonly WindowInput _input = new(new RaylibInput());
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
    Scene? _scene;
    string? _placementPath;
    /// <summary>The window's size and place when it was last not fullscreen: what a fullscreen window returns to.</summary>
    WindowPlacement? _windowed;
    ScreenshotRequest? _screenshot;
    readonly HashSet<Key> _padKeys = new();

    readonly FrameTimes _frameTimes = new();
    Log? _log;
    /// <summary>The F3 frame-time overlay: the window's own, never part of the game.</summary>
    internal bool showFrameTimes;
    /// <summary>raylib's key state; tests hand in their own.</summary>
    internal Func<KeyboardKey, bool> keyPressed;
    string _overlayTimes = "";
    string _overlayPercentiles = "";
    double _overlayUpdatedAt = double.NegativeInfinity;

    public RaylibBackend(WindowOptions? _options = null)
    {
        this._options = _options ?? new WindowOptions();
        // A tap shorter than a frame is a press all the same.
        keyPressed = _key => Raylib.IsKeyPressed(_key) || _input.WasTapped((Key)(int)_key);
    }

    public bool hasWindow => true;

    public bool OpenEarly(string? _dataDir, TextWriter _errors)
    {
        if (_windowOpen) return true;
        Renderer.Prepare();
        if (!OpenWindow(_options, _errors, _dataDir)) return false;
        _windowOpen = true;
        return true;
    }

    public bool Open(Scene _scene, TextWriter _errors)
    {
        if (!OpenEarly(_scene.dataDir, _errors)) return false;
        StartupTrace.Mark("scene");
        _log = _scene.log;
        _scene.log.Info("OpenGL renderer: " + (_rendererName ?? "unknown") + (_msaa ? ", 4x MSAA" : ", no MSAA"));
        this._scene = _scene;
        _scene.window = this;
        ButtonEdges.TryInstall(_scene.log);
        _hoverSource = _scene.FindComponent<UIInput>();
        SetIcon();
        StartupTrace.Mark("icon");
        if (_options.rememberWindow && _scene.dataDir != null)
        {
            _placementPath = Path.Combine(_scene.dataDir, WindowPlacement.fileName);
            Restore(WindowPlacement.Load(_placementPath, _scene.log));
        }
        else Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        NoteWindowed();
        StartupTrace.Mark("shown");
        // The sound device starts on a worker while the renderer loads: it touches nothing of the window.
        var audio = _options.sound ? new DesktopAudio() : null;
        var log = _scene.log;
        var audioStart = audio != null ? Task.Run(() => audio.TryInit(log)) : null;
        try
        {
            _renderer = new Renderer();
            _renderer.Load();
        }
        finally
        {
            // Closing the window never races a device still starting.
            _audio = audio;
            audioStart?.Wait();
        }
        StartupTrace.Mark("renderer");
        _scene.openUrl ??= BrowserOpener.Open;
        if (audio != null && audioStart != null)
        {
            if (!audioStart.GetAwaiter().GetResult()) _errors.WriteLine(NoSoundMessage);
            audio.Attach(_scene.audio);
            var sounds = SoundLibrary.Get();
            audio.Preload(sounds.effects, sounds.music);
            StartupTrace.Mark("sound");
        }
        return true;
    }

    public void SwitchScene(Scene _scene)
    {
        _hoverSource = _scene.FindComponent<UIInput>();
        _scene.openUrl ??= BrowserOpener.Open;
        _audio?.Attach(_scene.audio);
    }

    public bool BackPressed() => keyPressed(KeyboardKey.Escape);

    public WindowEvents PollWindowEvents()
    {
        var now = _clock.Elapsed.TotalMilliseconds;
        var minimised = Raylib.IsWindowMinimized();
        if (!double.IsNaN(_frameStart) && !minimised)
        {
            var ms = now - _frameStart;
            if (_options.stats is { } stats)
            {
                stats.totalFrameMs += ms;
                stats.maxFrameMs = Math.Max(stats.maxFrameMs, ms);
            }
            CountFrame(ms);
        }
        _frameStart = now;
        _input.BeginFrame();
        if (keyPressed(KeyboardKey.F3)) showFrameTimes = !showFrameTimes;
        _focused = Raylib.IsWindowFocused();
        if (!minimised) NoteWindowed();
        _box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return new WindowEvents(Raylib.WindowShouldClose() || (_exitAfterFirstFrame && _frame > 0), _focused, minimised);
    }

    public void FeedInput(Scene _scene)
    {
        _input.FeedPointer(_scene.input, _box, _focused);
        FeedText(_scene.input, _box, _focused);
        FeedKeys(_scene.keys);
    }

    public void AfterStep(Scene _scene)
    {
        _audio?.Update(_scene.audio);
        ShowCursor();
    }

    MouseCursor _cursor = MouseCursor.Default;
    /// <summary>The click handler of the scene shown, looked up when the scene is handed over.</summary>
    UIInput? _hoverSource;

    /// <summary>A pointing hand over a button that a click would press.</summary>
    void ShowCursor()
    {
        var want = _hoverSource?.hoveredButton != null ? MouseCursor.PointingHand : MouseCursor.Default;
        if (want == _cursor) return;
        _cursor = want;
        Raylib.SetMouseCursor(want);
    }

    public void Draw(Scene _scene)
    {
        Raylib.BeginDrawing();
        _drawStart = _clock.Elapsed.TotalMilliseconds;
        if (Raylib.IsWindowMinimized()) return;
        var stats = _options.stats;
        var before = GC.GetAllocatedBytesForCurrentThread();
        if (_frame == 0) StartupTrace.Mark("step");
        _renderer!.Draw(_scene, _box);
        if (_frame == 0) StartupTrace.Mark("drawn");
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
        if (_screenshot != null) TakeRequestedScreenshot();
        // raylib saves its own F12 screenshot inside EndDrawing; it is pointed at a folder that is gone
        // (see OpenWindow), and its complaint about that stays out of the terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.EndDrawing();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_frame == 1) StartupTrace.Finish("presented", Console.Error);
        if (_exitAfterFirstFrame && _frame == 1)
        {
            Console.Out.WriteLine("first_frame");
            Console.Out.Flush();
        }
    }

    // The window, as the game may ask of it ----------------------------------------------------

    public bool isFullscreen => _windowOpen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless over the whole monitor: no change of video mode, and Alt-Tab stays quick.</summary>
    public void ToggleFullscreen()
    {
        if (!_windowOpen) return;
        if (!isFullscreen) NoteWindowed();
        Raylib.ToggleBorderlessWindowed();
        SavePlacement();
    }

    public void RequestScreenshot(ScreenshotRequest _request)
    {
        if (_screenshot != null && !_screenshot.done)
        {
            _request.error = "another screenshot is being taken";
            _request.done = true;
            return;
        }
        _screenshot = _request;
    }

    /// <summary>The frame just drawn, under a fresh name beside the target, then moved into place without replacing anything.</summary>
    void TakeRequestedScreenshot()
    {
        var r = _screenshot!;
        _screenshot = null;
        var dir = Path.GetDirectoryName(r.path) ?? ".";
        var temp = Path.Combine(dir, "." + Guid.NewGuid().ToString("N") + ".png");
        var why = new StringWriter();
        try
        {
            if (!Screenshot(temp, why))
            {
                r.error = why.ToString().Trim();
                return;
            }
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, AtomicFile.ownerOnly);
            File.Move(temp, r.path, false);
            r.ok = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            r.error = e.Message;
        }
        finally
        {
            if (!r.ok) TryDelete(temp);
            r.done = true;
        }
    }

    static void TryDelete(string _path)
    {
        try { File.Delete(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void SetIcon()
    {
        var icon = WindowIcon.Draw();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    void NoteWindowed()
    {
        if (!_windowOpen || isFullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w < LaunchOptions.minWindowSide || h < LaunchOptions.minWindowSide) return;
        if (_windowed is { } p && p.x == (int)at.X && p.y == (int)at.Y && p.width == w && p.height == h) return;
        _windowed = new WindowPlacement((int)at.X, (int)at.Y, w, h, false);
    }

    /// <summary>The remembered size and place, where a monitor still shows it; then the window shows.</summary>
    void Restore(WindowPlacement? _p)
    {
        if (_p != null)
        {
            Raylib.SetWindowSize(_p.width, _p.height);
            if (OnAMonitor(_p)) Raylib.SetWindowPosition(_p.x, _p.y);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_p is { fullscreen: true })
        {
            _windowed = _p with { fullscreen = false };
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
            var reach = Math.Min(100, _p.width);
            if (_p.x + reach > o.X && _p.x < o.X + mw - reach / 2 && _p.y >= o.Y - 10 && _p.y < o.Y + mh - 50) return true;
        }
        return false;
    }

    void SavePlacement()
    {
        if (_placementPath == null || _scene == null || _windowed == null) return;
        (_windowed with { fullscreen = isFullscreen }).Save(_placementPath, _scene.log);
    }

    public void Dispose() => Close();

    public void Close()
    {
        _audio?.Dispose();
        _audio = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_windowOpen)
        {
            SavePlacement();
            // raylib keeps the mode in its own state past CloseWindow: a window opened later in the same
            // process would start out believing it is fullscreen.
            if (isFullscreen) Raylib.ToggleBorderlessWindowed();
        }
        if (_scene?.window == this) _scene.window = null;
        // The hook lives on this window; a window opened later in the process gets its own.
        ButtonEdges.Forget();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
    }

    /// <summary>The OpenGL renderer of the window and whether it multisamples, for the log.</summary>
    string? _rendererName;
    bool _msaa;

    /// <summary>Whether the open window multisamples (4x MSAA), as chosen for its renderer.</summary>
    public bool multisampled => _msaa;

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
            var known = DisplayProbe.renderer;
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
        if (_options.windowWidth <= 0 || _options.windowHeight <= 0) FitToMonitor();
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
                scratch = Path.Combine(_dataDir, OwnTemps.FolderName(Twofold.Game.Host.StaleFiles.windowFolderPrefix));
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

    /// <summary>Hovering, the right button and typed text, for the screens.</summary>
    static void FeedText(PointerInput _input, Letterbox _box, bool _focused)
    {
        var mouse = Raylib.GetMousePosition();
        _input.hovers = _focused && Raylib.IsCursorOnScreen() && _box.ContainsWindowPoint(mouse);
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
    }

    const float stickDeadZone = 0.4f;

    /// <summary>
    /// The keyboard, and the first gamepad as the keys it stands for: stick or pad sideways for the arrows,
    /// A for Space, X for B, Y for M, Start for Pause, B for Escape. Scripts and replays see keys only.
    /// </summary>
    void FeedKeys(KeyboardInput _keys)
    {
        _padKeys.Clear();
        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (stick < -stickDeadZone || Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) _padKeys.Add(Key.Left);
            if (stick > stickDeadZone || Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) _padKeys.Add(Key.Right);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) _padKeys.Add(Key.Space);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft)) _padKeys.Add(Key.B);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp)) _padKeys.Add(Key.M);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight)) _padKeys.Add(Key.Escape);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight)) _padKeys.Add(Key.Pause);
        }
        _input.FeedKeys(_keys, _focused, _padKeys);
    }
}
