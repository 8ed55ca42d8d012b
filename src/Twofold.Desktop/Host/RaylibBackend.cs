using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Rendering;
using Twofold.Game.Host;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Desktop;

/// <summary>
/// The window under a <see cref="GameHost"/>: raylib's window, mouse and Escape, the sound device, the
/// renderer and screenshots. Window focus, minimising and closing are reported to the host, which
/// turns them into the app's focus, pause and quit.
/// </summary>
public sealed partial class RaylibBackend : IHostBackend, IWindowControl, IDisposable
{
    readonly WindowOptions _options;
    readonly WindowInput _input = new(new RaylibInput());
    readonly Stopwatch _clock = Stopwatch.StartNew();
    Renderer? _renderer;
    DesktopAudio? _audio;
    bool _windowOpen;
    bool _focused = true;
    Letterbox _box;
    /// <summary>The canvas of the scene shown, in reference units.</summary>
    System.Numerics.Vector2 _canvas;
    bool _fitted;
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

    public bool HasWindow => true;

    public bool OpenEarly(string? _dataDir, TextWriter _errors)
    {
        if (_windowOpen) return true;
        Renderer.Prepare(_options.icons);
        if (!OpenWindow(_options, _errors, _dataDir)) return false;
        _windowOpen = true;
        return true;
    }

    public bool Open(Scene _scene, TextWriter _errors)
    {
        if (!OpenEarly(_scene.DataDir, _errors)) return false;
        StartupTrace.Mark("scene");
        _log = _scene.Log;
        _scene.Log.Info("OpenGL renderer: " + (_rendererName ?? "unknown") + (_msaa ? ", 4x MSAA" : ", no MSAA"));
        this._scene = _scene;
        _canvas = _scene.CanvasSize;
        _scene.window = this;
        ButtonEdges.TryInstall(_scene.Log);
        _hoverSource = _scene.FindComponent<UIInput>();
        SetIcon();
        StartupTrace.Mark("icon");
        // Sized once, to the first scene's canvas, before it shows; later the player's size stands.
        if (!_fitted && (_options.windowWidth <= 0 || _options.windowHeight <= 0)) FitToMonitor(_canvas);
        _fitted = true;
        if (_options.rememberWindow && _scene.DataDir != null)
        {
            _placementPath = Path.Combine(_scene.DataDir, WindowPlacement.fileName);
            Restore(WindowPlacement.Load(_placementPath, _scene.Log));
        }
        else Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        NoteWindowed();
        StartupTrace.Mark("shown");
        // The sound device starts on a worker while the renderer loads: it touches nothing of the window.
        var audio = _options.sound ? new DesktopAudio() : null;
        var log = _scene.Log;
        var audioStart = audio != null ? Task.Run(() => audio.TryInit(log)) : null;
        try
        {
            _renderer = new Renderer(_options.icons);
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
            audio.Attach(_scene.Audio);
            if (_options.sounds != null)
            {
                var (effects, music) = _options.sounds();
                audio.Preload(effects, music);
            }
            StartupTrace.Mark("sound");
        }
        return true;
    }

    public void SwitchScene(Scene _scene)
    {
        _canvas = _scene.CanvasSize;
        _hoverSource = _scene.FindComponent<UIInput>();
        _scene.openUrl ??= BrowserOpener.Open;
        _audio?.Attach(_scene.Audio);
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
        _box = Letterbox.Fit(_canvas, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return new WindowEvents(Raylib.WindowShouldClose() || (_exitAfterFirstFrame && _frame > 0), _focused, minimised);
    }

    public void FeedInput(Scene _scene)
    {
        _input.FeedPointer(_scene.Input, _box, _focused);
        FeedText(_scene.Input, _box, _focused);
        FeedKeys(_scene.Keys);
    }

    public void AfterStep(Scene _scene)
    {
        _audio?.Update(_scene.Audio);
        ShowCursor();
    }

    MouseCursor _cursor = MouseCursor.Default;
    /// <summary>The click handler of the scene shown, looked up when the scene is handed over.</summary>
    UIInput? _hoverSource;

    /// <summary>A pointing hand over a button that a click would press.</summary>
    void ShowCursor()
    {
        var want = _hoverSource?.HoveredButton != null ? MouseCursor.PointingHand : MouseCursor.Default;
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
        if (_frameTimes.PeriodMs < FrameTimes.reportPeriodSeconds * 1000) return;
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
        var canvas = _renderer!.Overlay();
        canvas.FillRoundedRect(new Vector2(24, 24), new Vector2(560, 130), 18, new Twofold.Runtime.Color(0, 0, 0, 0.6f));
        canvas.DrawText(_overlayTimes, new Vector2(48, 120), 44, new Twofold.Runtime.Color(1, 1, 1, 1), TextAlign.Left);
        canvas.DrawText(_overlayPercentiles, new Vector2(48, 62), 36, new Twofold.Runtime.Color(0.85f, 0.9f, 1, 1), TextAlign.Left);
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
            if (IsFullscreen) Raylib.ToggleBorderlessWindowed();
        }
        if (_scene?.window == this) _scene.window = null;
        // The hook lives on this window; a window opened later in the process gets its own.
        ButtonEdges.Forget();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
        _fitted = false;
    }
}
