using System.Diagnostics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game;

/// <summary>How a <see cref="GameHost"/> runs a scene.</summary>
public sealed class GameHostOptions
{
    /// <summary>Stop after this many frames; null runs until quit.</summary>
    public int? frames;
    /// <summary>Every frame is exactly <see cref="GameHost.frameLength"/> instead of the measured time.</summary>
    public bool fixedClock;
    /// <summary>The input of the run; null reads the back end's mouse, keys and window instead.</summary>
    public IReadOnlyList<ScriptCommand>? script;
    /// <summary>PNG of the last frame, written when the run ends.</summary>
    public string? screenshotPath;
    /// <summary>The state written when the run ends, to <see cref="statePath"/> ("-" for <see cref="output"/>).</summary>
    public Func<string>? state;
    public string? statePath;
    /// <summary>Called before each frame with its number (from 1), after the script's commands for it.</summary>
    public Action<int>? beforeFrame;
    public TextWriter output = Console.Out;
    public TextWriter errors = Console.Error;
}

/// <summary>
/// The one frame loop of the game, whatever it runs on: the clock, the script, the step, the app's
/// focus, pause and quit notices, the end of the run and the state dump. The back end supplies the
/// window, the mouse, the sound and the picture; headless it supplies nothing.
/// </summary>
public sealed class GameHost
{
    /// <summary>One frame of a repeatable run: one physics step, on every back end.</summary>
    public const float frameLength = PhysicsWorld.fixedDeltaTime;
    public const int defaultHeadlessFrames = 600;
    public const int failureExitCode = 1;

    readonly Scene _scene;
    readonly IHostBackend _backend;
    readonly GameHostOptions _options;
    readonly QuitSignals _signals;
    readonly ScriptDriver? _driver;
    readonly UIInput? _hostClicks;

    GameHost(Scene _scene, IHostBackend _backend, GameHostOptions _options, QuitSignals _signals)
    {
        this._scene = _scene;
        this._backend = _backend;
        this._options = _options;
        this._signals = _signals;
        if (_options.script != null) _driver = new ScriptDriver(_options.script, _scene.log);
        _hostClicks = HostClicks(_scene);
    }

    /// <summary>
    /// The game from its command line. Headless, scripted and screenshot runs are repeatable: fixed
    /// frames and seed 1 unless one is given, so the same line gives the same game on every back end.
    /// </summary>
    public static int Run(LaunchOptions _launch, IHostBackend _backend, TextWriter _output, TextWriter _errors)
    {
        // From here a shutdown, logout or Ctrl+C ends the run as the window's close button does.
        using var signals = QuitSignals.Listen();
        var dir = DataDirectory.Resolve(_launch.dataDir);
        if (!dir.ok)
        {
            _errors.WriteLine("twofold: " + dir.error);
            return failureExitCode;
        }
        if (!ScriptDriver.TryLoad(_launch.scriptPath, _errors, out var commands)) return LaunchOptions.badArgumentsExitCode;

        var repeatable = IsRepeatable(_launch, _backend);
        // The scene is built on a worker while the window opens: the first frame waits for the longer
        // of the two, not for both. Everything after this runs on this thread.
        var building = Task.Run(() => GameApp.Create(
            new SceneServices { seed = _launch.seed ?? (repeatable ? 1 : (ulong)Environment.TickCount64), dataDir = dir.path },
            SceneOptions(_launch)));
        bool opened;
        try
        {
            opened = _backend.OpenEarly(_errors);
        }
        catch
        {
            building.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            _backend.Close();
            throw;
        }
        GameApp built;
        try
        {
            built = building.GetAwaiter().GetResult();
        }
        catch
        {
            _backend.Close();
            throw;
        }
        using var app = built;
        if (!opened)
        {
            // Nothing ran when the window cannot open: no quit notice, no state.
            _backend.Close();
            return failureExitCode;
        }
        var options = new GameHostOptions
        {
            frames = _launch.frames ?? (_backend.hasWindow ? null : defaultHeadlessFrames),
            fixedClock = repeatable,
            script = _launch.scriptPath != null ? commands : null,
            screenshotPath = _launch.screenshotPath,
            state = () => StateDump.ToJson(app),
            statePath = _launch.statePath,
            output = _output,
            errors = _errors,
        };
        return new GameHost(app.scene, _backend, options, signals).Run();
    }

    /// <summary>Any scene (the authoring mode, checks of the window) under the same loop.</summary>
    public static int Run(Scene _scene, IHostBackend _backend, GameHostOptions _options)
    {
        using var signals = QuitSignals.Listen();
        return new GameHost(_scene, _backend, _options, signals).Run();
    }

    /// <summary>Without a window, under a script or for a screenshot, frames are fixed: the run can be replayed.</summary>
    public static bool IsRepeatable(LaunchOptions _launch, IHostBackend _backend) =>
        !_backend.hasWindow || _launch.scriptPath != null || _launch.screenshotPath != null;

    public static GameSceneOptions SceneOptions(LaunchOptions _options)
    {
        var o = new GameSceneOptions { adsEnabled = _options.adsEnabled };
        if (_options.fillRate is { } fill) o.adFillRate = fill;
        if (_options.adLatency is { } latency) o.adLatency = latency;
        return o;
    }

    int Run()
    {
        bool screenshotOk;
        try
        {
            // Nothing ran when the window cannot open: no quit notice, no state.
            if (!_backend.Open(_scene, _options.errors)) return failureExitCode;
            Loop();
            screenshotOk = EndRun();
        }
        finally
        {
            _backend.Close();
        }
        var stateOk = WriteState();
        return screenshotOk && stateOk ? 0 : failureExitCode;
    }

    void Loop()
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var frame = 0;
        var seen = _backend.PollWindowEvents();
        var firstPoll = true;
        while (true)
        {
            if (_options.frames is { } n && frame >= n) return;
            if (_scene.quitRequested || _signals.requested) return;
            var events = firstPoll ? seen : _backend.PollWindowEvents();
            firstPoll = false;
            if (events.closeRequested) return;

            var now = clock.Elapsed.TotalSeconds;
            var dt = Math.Clamp((float)(now - last), 0f, Clock.maxDeltaTime);
            last = now;
            // A script is the whole input: what happens to the window does not reach the game.
            var minimised = _driver == null && events.minimised;
            if (_driver == null)
            {
                if (events.minimised != seen.minimised)
                {
                    _scene.SendApplicationPause(events.minimised);
                    // Whatever time passed while hidden is not game time.
                    if (!events.minimised) dt = frameLength;
                }
                if (events.focused != seen.focused) _scene.SendApplicationFocus(events.focused);
            }
            seen = events;
            if (_options.fixedClock) dt = frameLength;

            if (!minimised)
            {
                var next = frame + 1;
                if (_driver != null)
                {
                    _driver.BeforeFrame(_scene, next);
                    // Stops before its frame, as a window closed between two frames does.
                    if (_driver.quitRequested) return;
                }
                else _backend.FeedInput(_scene);
                _options.beforeFrame?.Invoke(next);
                if (_scene.quitRequested) return;
                _hostClicks?.Process(_scene.input);
                _scene.Step(dt);
                frame = next;
                _backend.AfterStep(_scene);
            }
            _backend.Draw(_scene);
            _backend.Present();
        }
    }

    /// <summary>
    /// Every end of a run, whatever ended it (frames done, a quit line, the window closed, a signal, the
    /// game's own quit button), comes here once: the picture, then the app's quit notice, as on a phone
    /// closing the app. False when the screenshot could not be written.
    /// </summary>
    bool EndRun()
    {
        if (_signals.requested) _scene.log.Info("Quitting on " + _signals.signalName);
        var ok = true;
        if (_options.screenshotPath != null)
        {
            _backend.Draw(_scene);
            ok = _backend.Screenshot(_options.screenshotPath, _options.errors);
            _backend.Present();
        }
        _scene.SendApplicationQuit();
        return ok;
    }

    bool WriteState()
    {
        if (_options.state == null || _options.statePath == null) return true;
        var json = _options.state();
        if (_options.statePath == "-")
        {
            _options.output.Write(json);
            return true;
        }
        try
        {
            File.WriteAllText(_options.statePath, json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _options.errors.WriteLine("twofold: cannot write the state to " + _options.statePath + ": " + e.Message);
            return false;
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
        var input = _scene.CreateObject("HostUIInput").AddComponent<UIInput>();
        // Driven by the host, not by the frame's updates.
        input.enabled = false;
        return input;
    }
}

