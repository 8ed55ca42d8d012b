using System.Diagnostics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Host;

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
    /// <summary>Called after each frame's step with its number (from 1).</summary>
    public Action<int>? afterFrame;
    public TextWriter output = Console.Out;
    public TextWriter errors = Console.Error;
    /// <summary>Records the run into the data folder's replays.</summary>
    public ReplayRecorder? recorder;
    /// <summary>Plays a recorded run instead of a script or the back end's input; its frames are the run's.</summary>
    public Replay? replay;
    /// <summary>Frames of a replay run through without drawing before the watching starts.</summary>
    public int skipFrames;
    /// <summary>Ends the loop as a quit would, for the host to do something else with the window.</summary>
    public Func<bool>? stopRequested;
    /// <summary>The back key ends the run early (watching a replay in the window).</summary>
    public bool stopOnBack;
    /// <summary>Frames already run under the same script before this scene (the script's numbers go on).</summary>
    public int frameOffset;
}

/// <summary>
/// The one frame loop of the game, whatever it runs on: the clock, the script, the step, the app's
/// focus, pause and quit notices, the end of the run and the state dump. The back end supplies the
/// window, the mouse, the sound and the picture; headless it supplies nothing.
/// </summary>
public sealed partial class GameHost
{
    /// <summary>One frame of a repeatable run: one physics step, on every back end.</summary>
    public const float frameLength = PhysicsWorld.fixedDeltaTime;
    public const int defaultHeadlessFrames = 600;
    public const int failureExitCode = 1;

    readonly Scene _scene;
    readonly IHostBackend _backend;
    readonly GameHostOptions _options;
    readonly QuitSignals _signals;
    ScriptDriver? _driver;
    readonly ReplayDriver? _replayDriver;
    readonly UIInput? _hostClicks;
    readonly List<Twofold.Runtime.AudioRequest> _skippedSounds = new();

    GameHost(Scene _scene, IHostBackend _backend, GameHostOptions _options, QuitSignals _signals)
    {
        this._scene = _scene;
        this._backend = _backend;
        this._options = _options;
        this._signals = _signals;
        if (_options.replay != null) _replayDriver = new ReplayDriver(_options.replay, _scene.Log);
        else if (_options.script != null) _driver = new ScriptDriver(_options.script, _scene.Log);
        _hostClicks = HostClicks(_scene);
    }

    GameHost(Scene _scene, IHostBackend _backend, GameHostOptions _options, QuitSignals _signals, ScriptDriver? _driver)
        : this(_scene, _backend, _options, _signals)
    {
        // The same script goes on in the next scene, where the last one left it.
        if (_driver != null && _options.replay == null) this._driver = _driver;
        if (this._driver != null && _options.recorder is { } r) this._driver.applied = _c => r.Command(_c, _options.frameOffset);
    }

    /// <summary>
    /// The game from its command line. Headless, scripted and screenshot runs are repeatable: fixed
    /// frames and seed 1 unless one is given, so the same line gives the same game on every back end.
    /// </summary>
    public static int Run(LaunchOptions _launch, IHostBackend _backend, TextWriter _output, TextWriter _errors)
    {
        // From here a shutdown, logout or Ctrl+C ends the run as the window's close button does.
        using var signals = QuitSignals.Listen();
        if (_launch.replayPath != null) return ReplayPlayer.Run(_launch, _backend, _output, _errors, signals);
        var dir = DataDirectory.Resolve(_launch.dataDir);
        if (!dir.Ok)
        {
            _errors.WriteLine("twofold: " + dir.Error);
            return failureExitCode;
        }
        if (!ScriptDriver.TryLoad(_launch.scriptPath, _errors, out var commands)) return LaunchOptions.badArgumentsExitCode;
        // Temp files of writes that a kill cut short go before the worker below reads or writes anything.
        // The window's own folder, made meanwhile, belongs to this live process and stays.
        string? cleaned = null;
        var firstBuild = true;

        var repeatable = IsRepeatable(_launch, _backend);
        var sceneOptions = SceneOptions(_launch);
        // One day for the whole run, recorded with it, so a watched daily game is that day's.
        sceneOptions.day ??= DateOnly.FromDateTime(DateTime.UtcNow);
        sceneOptions.fixedClock = repeatable;
        ScriptDriver? driver = null;
        var offset = 0;
        string? toast = null;
        var watchedFrames = 0;
        GameApp? app = null;
        GameHost? host = null;
        var opened = false;
        var openedEarly = false;
        var earlyOk = false;
        var screenshotOk = true;
        try
        {
            try
            {
                while (true)
                {
                    var seed = _launch.seed ?? (repeatable ? 1 : (ulong)Environment.TickCount64);
                    // The player's name, the replay's copy of the start files and the first scene are made on a
                    // worker while the window opens, in that order: the first frame waits for the longer of the
                    // two, not for both. Everything after this runs on this thread.
                    var clean = firstBuild;
                    firstBuild = false;
                    var building = Task.Run(() =>
                    {
                        if (clean) cleaned = StaleFiles.Remove(dir.Path);
                        PlayerProfile.Ensure(dir.Path!, repeatable ? seed : null);
                        var begun = ReplayRecorder.Begin(dir.Path!, seed, sceneOptions, repeatable);
                        return (app: GameApp.Create(new SceneServices { seed = seed, dataDir = dir.Path }, sceneOptions), replay: begun);
                    });
                    if (!openedEarly)
                    {
                        openedEarly = true;
                        try { earlyOk = _backend.OpenEarly(dir.Path, _errors); }
                        catch
                        {
                            building.ContinueWith(_t => _t.Result.app.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
                            _backend.Close();
                            throw;
                        }
                    }
                    (app, var replay) = building.GetAwaiter().GetResult();
                    if (cleaned != null) app.Scene.Log.Info(cleaned);
                    cleaned = null;
                    if (toast != null)
                    {
                        app.Scene.Log.Warning(ReplayPlayer.refusedToastPrefix + toast);
                        app.GameManager.UiManagerScript?.ShowToast(GameTexts.ReplayRefused(toast));
                    }
                    toast = null;
                    if (watchedFrames > 0) app.Scene.Log.Info("Played the best game back: " + watchedFrames.ToString(System.Globalization.CultureInfo.InvariantCulture) + " frames");
                    watchedFrames = 0;
                    var current = app;
                    var options = new GameHostOptions
                    {
                        frames = (_launch.frames ?? (_backend.HasWindow ? null : defaultHeadlessFrames)) - offset,
                        fixedClock = repeatable,
                        script = _launch.scriptPath != null ? commands : null,
                        screenshotPath = _launch.screenshotPath,
                        state = () => StateDump.ToJson(current),
                        statePath = _launch.statePath,
                        output = _output,
                        errors = _errors,
                        recorder = ReplayRecorder.Start(replay, app, dir.Path!),
                        stopRequested = () => current.WatchDesk?.Requested == true,
                        frameOffset = offset,
                    };
                    host = new GameHost(app.Scene, _backend, options, signals, driver);
                    if (!opened)
                    {
                        opened = true;
                        // Nothing ran when the window cannot open: no quit notice, no state.
                        if (!earlyOk || !_backend.Open(app.Scene, _errors)) return failureExitCode;
                    }
                    else _backend.SwitchScene(app.Scene);
                    var ran = host.Loop();
                    var watch = host._stoppedToWatch;
                    screenshotOk = host.EndRun(!watch);
                    if (!watch) break;

                    // The player's game ends as a quit ends it; the best game plays from a throwaway folder,
                    // then the player's own game starts again from what was saved.
                    driver = host._driver;
                    offset += ran;
                    // Should the run end before the player's game is back, its state is the one left here.
                    if (_launch.statePath != null)
                    {
                        var left = options.state();
                        options.state = () => left;
                    }
                    var run = app.WatchDesk?.Run;
                    app.Dispose();
                    app = null;
                    var watched = run != null
                        ? ReplayPlayer.Watch(run.Replay, new ReplayPlayer.Labels(run.Player, run.Score), _backend, signals, _errors)
                        : ReplayPlayer.Watch(ReplayRecorder.BestPath(dir.Path!), _backend, signals, _errors);
                    if (watched.Closed) return 0;
                    if (watched.Ended)
                    {
                        var card = ShowEndCard(watched, _backend, _launch, commands, driver, offset, repeatable, signals, _output, _errors);
                        offset += card.frames;
                        if (!card.back)
                        {
                            screenshotOk = card.screenshotOk;
                            break;
                        }
                    }
                    toast = watched.Refused;
                    watchedFrames = watched.Frames;
                }
            }
            finally
            {
                if (opened || openedEarly) _backend.Close();
            }
            var stateOk = host!.WriteState();
            return screenshotOk && stateOk ? 0 : failureExitCode;
        }
        finally
        {
            app?.Dispose();
        }
    }

    /// <summary>Any scene (the authoring mode, checks of the window) under the same loop.</summary>
    public static int Run(Scene _scene, IHostBackend _backend, GameHostOptions _options)
    {
        using var signals = QuitSignals.Listen();
        return new GameHost(_scene, _backend, _options, signals).Run();
    }

    internal static int Run(Scene _scene, IHostBackend _backend, GameHostOptions _options, QuitSignals _signals) =>
        new GameHost(_scene, _backend, _options, _signals).Run();

    /// <summary>A scene in the window already open, to its end (or the back key) and its quit notice; the frames it ran.</summary>
    internal static (int frames, bool stoppedByBack) Watch(Scene _scene, IHostBackend _backend, GameHostOptions _options, QuitSignals _signals)
    {
        var host = new GameHost(_scene, _backend, _options, _signals);
        var ran = host.Loop();
        host.EndRun(false);
        return (ran, host._stoppedByBack);
    }

    /// <summary>Without a window, under a script or for a screenshot, frames are fixed: the run can be replayed.</summary>
    public static bool IsRepeatable(LaunchOptions _launch, IHostBackend _backend) =>
        !_backend.HasWindow || _launch.scriptPath != null || _launch.screenshotPath != null;

    public static GameSceneOptions SceneOptions(LaunchOptions _options)
    {
        var o = new GameSceneOptions { adsEnabled = _options.adsEnabled, server = _options.server, serverFromSettings = _options.server == null && !_options.serverOff, day = _options.date };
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
            screenshotOk = EndRun(true);
        }
        finally
        {
            _backend.Close();
        }
        var stateOk = WriteState();
        return screenshotOk && stateOk ? 0 : failureExitCode;
    }

    /// <summary>True when the loop ended for <see cref="GameHostOptions.stopRequested"/>.</summary>
    bool _stoppedToWatch;
    /// <summary>True when the back key ended the loop (<see cref="GameHostOptions.stopOnBack"/>).</summary>
    bool _stoppedByBack;

    /// <summary>The scene's frames until the run ends; how many were stepped.</summary>
    int Loop()
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var frame = 0;
        var seen = _backend.PollWindowEvents();
        var firstPoll = true;
        var recorder = _options.recorder;
        var replay = _options.replay;
        var frames = replay?.frames ?? _options.frames;
        while (true)
        {
            if (frames is { } n && frame >= n) return frame;
            if (_scene.QuitRequested || _signals.Requested) return frame;
            if (_options.stopRequested?.Invoke() == true)
            {
                _stoppedToWatch = true;
                return frame;
            }
            var skipping = frame < _options.skipFrames;
            var events = firstPoll || skipping ? seen : _backend.PollWindowEvents();
            firstPoll = false;
            if (events.CloseRequested) return frame;
            if (_options.stopOnBack && !skipping && _backend.BackPressed())
            {
                _stoppedByBack = true;
                return frame;
            }

            var now = clock.Elapsed.TotalSeconds;
            var dt = Math.Clamp((float)(now - last), 0f, Clock.maxDeltaTime);
            last = now;
            // A script or a replay is the whole input: what happens to the window does not reach the game.
            var scripted = _driver != null || _replayDriver != null;
            var minimised = !scripted && events.Minimised;
            if (!scripted)
            {
                if (events.Minimised != seen.Minimised)
                {
                    _scene.SendApplicationPause(events.Minimised);
                    recorder?.Notice(frame + 1, events.Minimised ? ScriptCommandKind.Background : ScriptCommandKind.Foreground);
                    // Whatever time passed while hidden is not game time.
                    if (!events.Minimised) dt = frameLength;
                }
                if (events.Focused != seen.Focused)
                {
                    _scene.SendApplicationFocus(events.Focused);
                    recorder?.Notice(frame + 1, events.Focused ? ScriptCommandKind.FocusGained : ScriptCommandKind.FocusLost);
                }
            }
            seen = events;
            if (_options.fixedClock) dt = frameLength;
            // The live clock in whole microseconds, as a replay keeps it, so playing it back steps the same.
            else if (recorder != null) dt = ReplayRecorder.Quantize(dt);
            if (replay != null) dt = replay.FrameTime(frame + 1);

            if (!minimised)
            {
                var next = frame + 1;
                if (_replayDriver != null) _replayDriver.BeforeFrame(_scene, next);
                else if (_driver != null)
                {
                    _driver.BeforeFrame(_scene, next + _options.frameOffset);
                    // Stops before its frame, as a window closed between two frames does.
                    if (_driver.QuitRequested) return frame;
                }
                else
                {
                    _backend.FeedInput(_scene);
                    recorder?.Pointer(next, _scene.Input);
                    recorder?.Keys(next, _scene.Keys);
                }
                // A scripted pointer in a window is as present as a mouse: its moves show what they hover.
                if ((_driver != null || _replayDriver != null) && _backend.HasWindow) _scene.Input.hovers = true;
                KeysToPointer(_scene);
                _options.beforeFrame?.Invoke(next);
                if (_scene.QuitRequested) return frame;
                _hostClicks?.Process(_scene.Input);
                _scene.Step(dt);
                frame = next;
                recorder?.AfterStep(frame, dt);
                _options.afterFrame?.Invoke(frame);
                if (skipping)
                {
                    // Run through unseen and unheard: the watching starts at the game's own start.
                    _scene.Audio.DrainRequests(_skippedSounds);
                    _skippedSounds.Clear();
                    continue;
                }
                _backend.AfterStep(_scene);
            }
            else if (skipping) continue;
            _backend.Draw(_scene);
            _backend.Present();
        }
    }

    /// <summary>
    /// Every end of a run, whatever ended it (frames done, a quit line, the window closed, a signal, the
    /// game's own quit button), comes here once: the picture, then the app's quit notice, as on a phone
    /// closing the app. False when the screenshot could not be written.
    /// </summary>
    bool EndRun(bool _last)
    {
        if (_signals.Requested) _scene.Log.Info("Quitting on " + _signals.SignalName);
        var ok = true;
        if (_last && _options.screenshotPath != null)
        {
            _backend.Draw(_scene);
            ok = _backend.Screenshot(_options.screenshotPath, _options.errors);
            _backend.Present();
        }
        _scene.SendApplicationQuit();
        _options.recorder?.Finish();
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
    /// Escape is the phone's back key, Enter submits a text field: from the player's keyboard and a
    /// script's keys alike. Alt+Enter belongs to the window.
    /// </summary>
    static void KeysToPointer(Scene _scene)
    {
        var keys = _scene.Keys;
        if (KeyMap.WasPressed(keys, KeyAction.Back)) _scene.Input.backPressedThisFrame = true;
        if (KeyMap.WasPressed(keys, KeyAction.Confirm) && !keys.AltDown) _scene.Input.enterThisFrame = true;
    }

    /// <summary>
    /// The click handler the host drives before each step. A scene that carries its own enabled
    /// <see cref="UIInput"/> gets its clicks from it during the step instead.
    /// </summary>
    static UIInput? HostClicks(Scene _scene)
    {
        var own = _scene.FindComponent<UIInput>();
        if (own != null && own.Enabled) return null;
        var input = _scene.CreateObject("HostUIInput").AddComponent<UIInput>();
        // Driven by the host, not by the frame's updates.
        input.Enabled = false;
        return input;
    }
}

