using Twofold.Runtime;

namespace Twofold.Game.Host;

public sealed partial class GameHost
{
    /// <summary>
    /// The card after a best game watched to its end, until the player goes back to their game. It takes
    /// the player's input: the window's, or the script's, whose frame numbers go on through the card, so a
    /// script clicks its button by name. <c>back</c> is false when the run ended on the card.
    /// </summary>
    static (int frames, bool back, bool screenshotOk) ShowEndCard(ReplayPlayer.Watched _watched, IHostBackend _backend, LaunchOptions _launch,
        IReadOnlyList<ScriptCommand> _commands, ScriptDriver? _driver, int _offset, bool _repeatable, QuitSignals _signals, TextWriter _output, TextWriter _errors)
    {
        using var scene = new Scene(new SceneServices { canvasSize = GameCanvas.Size });
        var card = GameScene.BuildReplayEndCard(scene, _watched.Score, _watched.TopValue, _watched.Subtitle);
        // What the card receives belongs to no recorded game.
        if (_driver != null) _driver.applied = null;
        var options = new GameHostOptions
        {
            frames = (_launch.frames ?? (_backend.HasWindow ? null : defaultHeadlessFrames)) - _offset,
            fixedClock = _repeatable,
            script = _launch.scriptPath != null ? _commands : null,
            screenshotPath = _launch.screenshotPath,
            output = _output,
            errors = _errors,
            stopRequested = () => card.BackRequested,
            frameOffset = _offset,
        };
        _backend.SwitchScene(scene);
        var host = new GameHost(scene, _backend, options, _signals, _driver);
        var ran = host.Loop();
        var back = host._stoppedToWatch;
        var shot = host.EndRun(!back);
        return (ran, back, shot);
    }
}
