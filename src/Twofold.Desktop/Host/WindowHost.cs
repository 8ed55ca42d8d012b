using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Rendering;
using Twofold.Game;
using Twofold.Runtime;
using Color = Twofold.Runtime.Color;
using Transform = Twofold.Runtime.Transform;
using Twofold.Runtime.UI;

namespace Twofold.Desktop;

/// <summary>
/// Runs a scene in a desktop window: mouse and Escape in, the scene's frame, sound, then the picture.
/// Window focus, minimising and closing become the app's focus, pause and quit.
/// </summary>
public static class WindowHost
{
    const float fixedDelta = 1f / 60f;
    /// <summary>Longest frame handed to the scene: a window dragged or restored does not jump the game.</summary>
    const float maxDelta = 0.1f;
    const float windowShareOfScreen = 0.85f;

    /// <summary>Runs until the window closes, the scene asks to quit, or the frame count is reached. 0 on a clean exit, 1 when no window can open.</summary>
    public static int Run(Scene _scene, WindowHostOptions _options)
    {
        var err = _options.errorOutput ?? Console.Error;
        // From here a shutdown, logout or Ctrl+C closes the game as its close button does.
        using var signals = QuitSignals.Listen();
        if (!OpenWindow(_options, err)) return 1;

        using var renderer = new Renderer();
        var pointer = new PointerState();
        try
        {
            renderer.Load();
            _options.afterInit?.Invoke();
            Loop(_scene, _options, renderer, pointer, signals);
            if (signals.requested) _scene.log.Info("Quitting on " + signals.signalName);
            _scene.SendApplicationQuit();
            _options.beforeClose?.Invoke();
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    static bool OpenWindow(WindowHostOptions _options, TextWriter _err)
    {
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
            var flags = (Environment.GetEnvironmentVariable("TF_NOMSAA") == null ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
            if (_options.vsync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            var (w, h) = _options.windowWidth > 0 && _options.windowHeight > 0 ? (_options.windowWidth, _options.windowHeight) : (540, 960);
            Raylib.InitWindow(w, h, _options.title);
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
        var w = (int)MathF.Round(h * Canvas.referenceWidth / (float)Canvas.referenceHeight);
        if (w > _monitorWidth * 0.95f)
        {
            w = (int)(_monitorWidth * 0.95f);
            h = (int)MathF.Round(w * Canvas.referenceHeight / (float)Canvas.referenceWidth);
        }
        return (Math.Max(w, 90), Math.Max(h, 160));
    }

    sealed class PointerState
    {
        /// <summary>A press started inside the canvas and is not released yet.</summary>
        public bool holding;
        public bool down, pressed, released;
        public Vector2 position;
    }

    static void Loop(Scene _scene, WindowHostOptions _options, Renderer _renderer, PointerState _pointer, QuitSignals _signals)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        bool focused = Raylib.IsWindowFocused();
        var minimised = false;
        var clicks = HostClicks(_scene);
        var hoverSource = clicks ?? _scene.FindComponent<UIInput>();
        var frame = 0;
        var stats = _options.stats;

        while (!Raylib.WindowShouldClose() && !_scene.quitRequested && !_signals.requested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)(now - last);
            if (stats != null && frame > 0 && !minimised)
            {
                stats.totalFrameMs += dt * 1000.0;
                stats.maxFrameMs = Math.Max(stats.maxFrameMs, dt * 1000.0);
            }
            last = now;
            if (_options.fixedTimeStep) dt = fixedDelta;
            dt = Math.Clamp(dt, 0f, maxDelta);

            bool isMin = Raylib.IsWindowMinimized();
            if (isMin != minimised)
            {
                minimised = isMin;
                _scene.SendApplicationPause(isMin);
                // Whatever time passed while hidden is not game time.
                if (!isMin) dt = fixedDelta;
            }
            bool isFocused = Raylib.IsWindowFocused();
            if (isFocused != focused)
            {
                focused = isFocused;
                _scene.SendApplicationFocus(isFocused);
            }

            var workStart = clock.Elapsed.TotalMilliseconds;
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!minimised)
            {
                _options.beforeStep?.Invoke();
                if (!_options.scriptedInput) FeedInput(_scene.input, box, _pointer, focused);
                // A scripted pointer is as present as a mouse: its moves show what they hover.
                else _scene.input.hovers = true;
                // What the overlay sees: the pointer as handed to the scene, before the step clears its flags.
                _pointer.position = _scene.input.position;
                _pointer.down = _scene.input.isDown;
                _pointer.pressed = _scene.input.pressedThisFrame;
                _pointer.released = _scene.input.releasedThisFrame;
                clicks?.Process(_scene.input);
                _scene.Step(dt);
                if (!_options.scriptedInput) ShowCursor(hoverSource);
                _options.afterStep?.Invoke();
            }

            Raylib.BeginDrawing();
            var drawStart = clock.Elapsed.TotalMilliseconds;
            if (!minimised)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                _renderer.Draw(_scene, box);
                if (stats != null && frame >= stats.warmupFrames)
                {
                    var drawn = GC.GetAllocatedBytesForCurrentThread() - before;
                    stats.drawAllocatedBytes += drawn;
                    if (drawn > 0) stats.framesThatAllocated++;
                }
                _options.overlay?.Invoke(_renderer.Overlay(_pointer.position, _pointer.down, _pointer.pressed, _pointer.released));
            }
            frame++;
            var lastFrame = _options.frames is { } n && frame >= n;
            if (lastFrame && _options.screenshotPath != null) WriteScreenshot(_options.screenshotPath);
            var workEnd = clock.Elapsed.TotalMilliseconds;
            if (stats != null && !minimised)
            {
                stats.frames++;
                var work = workEnd - workStart;
                stats.totalWorkMs += work;
                stats.maxWorkMs = Math.Max(stats.maxWorkMs, work);
                stats.totalDrawMs += workEnd - drawStart;
            }
            Raylib.EndDrawing();
            if (lastFrame) break;
        }
    }

    /// <summary>
    /// The click handler the host drives before each step. A scene that carries its own enabled
    /// <see cref="UIInput"/> gets its clicks from it during the step instead.
    /// </summary>
    static UIInput? HostClicks(Scene _scene)
    {
        var own = _scene.FindComponent<UIInput>();
        if (own != null && own.enabled) return null;
        var go = _scene.CreateObject("HostUIInput");
        var input = go.AddComponent<UIInput>();
        // Driven by the host, not by the frame's updates.
        input.enabled = false;
        return input;
    }

    static void FeedInput(PointerInput _input, Letterbox _box, PointerState _p, bool _focused)
    {
        var mouse = Raylib.GetMousePosition();
        var canvas = _box.WindowToCanvas(mouse);
        _p.pressed = false;
        _p.released = false;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && _box.ContainsWindowPoint(mouse) && !_p.holding)
        {
            _p.holding = true;
            _p.pressed = true;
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
            _p.released = true;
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
        _p.position = _input.position;
        _input.hovers = _focused && Raylib.IsCursorOnScreen() && _box.ContainsWindowPoint(mouse);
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

    static MouseCursor _cursor = MouseCursor.Default;

    /// <summary>A pointing hand over a button that a click would press.</summary>
    static void ShowCursor(UIInput? _input)
    {
        var want = _input?.hoveredButton != null ? MouseCursor.PointingHand : MouseCursor.Default;
        if (want == _cursor) return;
        _cursor = want;
        Raylib.SetMouseCursor(want);
    }

    /// <summary>The back buffer as it is now, to a PNG (TakeScreenshot would drop the folder).</summary>
    static void WriteScreenshot(string _path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(_path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
    }
}
