/*
 * Runs one game from launch options to an exit code without a host back end. It resolves the data
 * folder and loads the script before building the game, so bad input ends the run early. Each
 * frame then applies its script commands and steps once, and the state is written last, while the
 * game still exists.
 */
using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>The game without a window: fixed 1/60 s frames, scripted input, a state dump at the end.</summary>
public static class HeadlessRunner
{
    public const int defaultFrames = 600;

    public static int Run(LaunchOptions _options, TextWriter _stdout, TextWriter _stderr)
    {
        var dir = DataDirectory.Resolve(_options.dataDir);
        if (!dir.ok)
        {
            _stderr.WriteLine("twofold: " + dir.error);
            return 1;
        }

        if (!ScriptDriver.TryLoad(_options.scriptPath, _stderr, out var commands)) return LaunchOptions.badArgumentsExitCode;

        using var signals = QuitSignals.Listen();

        // Without a given seed it is 1, so repeated runs start from the same seed.
        using var app = GameApp.Create(
            new SceneServices { seed = _options.seed ?? 1, dataDir = dir.path },
            SceneOptions(_options));
        var driver = new ScriptDriver(commands, app.scene.log);
        var frames = _options.frames ?? defaultFrames;
        for (var f = 1; f <= frames; f++)
        {
            // Commands go in before the step they belong to. A quit raised for frame 10 therefore
            // leaves nine frames stepped.
            driver.BeforeFrame(app.scene, f);
            if (driver.quitRequested || app.scene.quitRequested || signals.requested) break;
            app.StepFrame();
        }
        if (signals.requested) app.scene.log.Info("Quitting on " + signals.signalName);
        // The quit notice goes out only when something asked to quit; a run that just uses up its
        // frames sends none.
        if (driver.quitRequested || app.scene.quitRequested || signals.requested) app.scene.SendApplicationQuit();

        if (_options.statePath != null)
        {
            var json = StateDump.ToJson(app);
            if (_options.stateToStandardOutput) _stdout.Write(json);
            else
            {
                try { File.WriteAllText(_options.statePath, json); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _stderr.WriteLine("twofold: cannot write the state to " + _options.statePath + ": " + e.Message);
                    return 1;
                }
            }
        }
        return 0;
    }

    public static GameSceneOptions SceneOptions(LaunchOptions _options)
    {
        var o = new GameSceneOptions { adsEnabled = _options.adsEnabled };
        // Options not given on the command line keep the defaults of GameSceneOptions.
        if (_options.fillRate is { } fill) o.adFillRate = fill;
        if (_options.adLatency is { } latency) o.adLatency = latency;
        return o;
    }
}
