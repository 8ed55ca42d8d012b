using Twofold.Runtime;

namespace Twofold.Game.Host;

/// <summary>
/// Plays a recorded run. The game runs in a throwaway folder of its own, made from the files the run
/// started with and deleted afterwards, so playing never touches the player's store or replays.
/// </summary>
public static class ReplayPlayer
{
    public const string refusedToastPrefix = "The best game cannot be played back: ";

    /// <summary><c>--replay FILE</c>: the run to its end, then the state as the original wrote it.</summary>
    public static int Run(LaunchOptions _launch, IHostBackend _backend, TextWriter _output, TextWriter _errors, QuitSignals _signals)
    {
        StaleFiles.Remove(null);
        var loaded = Replay.Load(_launch.replayPath!);
        if (!loaded.Ok)
        {
            _errors.WriteLine("twofold: " + loaded.Error);
            if (_launch.verifyPath != null) ReplayCheck.WriteOut(_launch.verifyPath, ReplayCheck.Refusal(Replay.Reason(loaded.Error!)), _output, _errors, "report");
            return LaunchOptions.badArgumentsExitCode;
        }
        var replay = loaded.Replay!;
        foreach (var (name, why) in replay.filesLeftOut)
            _errors.WriteLine($"twofold: the recording left out {name} ({why}); the playback may differ from the run");
        if (!TryPrepare(replay, out var app, out var dir, out var error))
        {
            _errors.WriteLine("twofold: cannot prepare the replay: " + error);
            return GameHost.failureExitCode;
        }
        var ledger = _launch.verifyPath != null ? new GameLedger(app!.GameManager) : null;
        var checkpoints = _launch.checkpointsPath != null ? new System.Text.StringBuilder() : null;
        var last = 0;
        try
        {
            var code = GameHost.Run(app!.Scene, _backend, new GameHostOptions
            {
                replay = replay,
                fixedClock = true,
                screenshotPath = _launch.screenshotPath,
                state = () => StateDump.ToJson(app),
                statePath = _launch.statePath,
                output = _output,
                errors = _errors,
                afterFrame = _f =>
                {
                    last = _f;
                    ledger?.AfterStep(_f);
                    if (checkpoints != null && _f % ReplayCheck.checkpointFrames == 0) checkpoints.Append(ReplayCheck.CheckpointLine(_f, app)).Append('\n');
                },
            }, _signals);
            if (checkpoints != null && !ReplayCheck.WriteOut(_launch.checkpointsPath!, checkpoints.ToString(), _output, _errors, "checkpoints")) code = GameHost.failureExitCode;
            if (ledger == null) return code;
            if (last < replay.frames)
            {
                var stopped = "stopped at frame " + last.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of " + replay.frames.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", before the end of the replay";
                _errors.WriteLine("twofold: " + stopped);
                ReplayCheck.WriteOut(_launch.verifyPath!, ReplayCheck.Refusal(stopped), _output, _errors, "report");
                return GameHost.failureExitCode;
            }
            ledger.Finish(last);
            var report = ReplayCheck.Report(replay, ledger.Games, ReplayCheck.StateHash(app));
            return ReplayCheck.WriteOut(_launch.verifyPath!, report, _output, _errors, "report") ? code : GameHost.failureExitCode;
        }
        finally
        {
            app!.Dispose();
            Remove(dir!);
        }
    }

    /// <summary>
    /// How a watching went: <c>ended</c> when the game was played to its end (then the card shows its
    /// <c>score</c> and <c>topValue</c>, the highest cube of the game).
    /// </summary>
    public readonly record struct Watched(bool Closed, string? Refused, int Frames = 0, bool Ended = false, long Score = 0, long TopValue = 0,
        string Subtitle = GameScene.replayOwnSubtitle, string? EndState = null);

    /// <summary>Whose run is watched and its score, for the banner and the card; null for the player's own best game.</summary>
    public sealed record Labels(string Player, long Score);

    /// <summary>
    /// The best game in the window already open, from its own start to its end; <c>closed</c> when the
    /// window was closed meanwhile, <c>refused</c> with the reason when it cannot be played.
    /// </summary>
    public static Watched Watch(string _path, IHostBackend _backend, QuitSignals _signals, TextWriter _errors)
    {
        var loaded = Replay.Load(_path);
        if (!loaded.Ok) return new Watched(false, Replay.Reason(loaded.Error!));
        return Watch(loaded.Replay!, null, _backend, _signals, _errors);
    }

    /// <summary>A run in the window already open, from its best game's start to its end: the player's own, or one from the leaderboard.</summary>
    public static Watched Watch(Replay _replay, Labels? _labels, IHostBackend _backend, QuitSignals _signals, TextWriter _errors)
    {
        var replay = _replay;
        if (!TryPrepare(replay, out var app, out var dir, out var error)) return new Watched(false, error);
        try
        {
            var score = _labels?.Score ?? replay.BestGame?.Score ?? 0;
            var banner = _labels == null ? GameScene.replayBannerText : "Replay of " + _labels.Player + "'s run: " + GameConstant.FormatLong(_labels.Score);
            GameScene.AddWatchBanner(app!.Scene, score, banner);
            _backend.SwitchScene(app.Scene);
            var host = new GameHostOptions
            {
                replay = replay,
                fixedClock = true,
                skipFrames = Math.Max(0, (replay.BestGame?.Start ?? 1) - 1),
                errors = _errors,
                // Escape leaves the watching for the game, as it leaves a screen.
                stopOnBack = true,
            };
            var (ran, back) = GameHost.Watch(app.Scene, _backend, host, _signals);
            var seen = GameContext.Of(app.Scene).CubeSpawner?.PointExist;
            var top = seen is { Count: > 0 } ? seen.Max() : 0;
            var ended = ran >= replay.frames && !back;
            var subtitle = _labels == null ? GameScene.replayOwnSubtitle : _labels.Player + "'s run";
            return new Watched(ran < replay.frames && !back, null, ran, ended, score, top, subtitle, ended ? StateDump.ToJson(app) : null);
        }
        finally
        {
            app!.Dispose();
            Remove(dir!);
        }
    }

    /// <summary>A fresh folder holding the run's start files, and the game built on it as the run's was.</summary>
    static bool TryPrepare(Replay _replay, out GameApp? _app, out string? _dir, out string? _error)
    {
        _app = null;
        _error = null;
        _dir = Path.Combine(Path.GetTempPath(), OwnTemps.FolderName(StaleFiles.replayFolderPrefix));
        try
        {
            AtomicFile.CreateFolder(_dir);
            foreach (var (name, bytes) in _replay.files) AtomicFile.Write(Path.Combine(_dir, name), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error = e.Message;
            Remove(_dir);
            return false;
        }
        var options = new GameSceneOptions { adsEnabled = _replay.adsEnabled, day = _replay.PlayDay, fixedClock = true };
        if (_replay.adFillRate is { } fill) options.adFillRate = fill;
        if (_replay.adLatency is { } latency) options.adLatency = latency;
        _app = GameApp.Create(new SceneServices { seed = _replay.seed, dataDir = _dir }, options);
        return true;
    }

    static void Remove(string _dir)
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
