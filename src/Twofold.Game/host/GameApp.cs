using Twofold.Runtime;

namespace Twofold.Game.Host;

/// <summary>A running game: the scene with everything the game needs, built and ready to step.</summary>
public sealed class GameApp : IDisposable
{
    GameApp(Scene _scene, GameManager _gm, WatchDesk? _watchDesk) { Scene = _scene; GameManager = _gm; WatchDesk = _watchDesk; }

    public Scene Scene { get; }
    public GameManager GameManager { get; }
    /// <summary>What the screens asked to watch; null without a data folder, where no game is recorded.</summary>
    public WatchDesk? WatchDesk { get; }
    /// <summary>The managers of this game's scene.</summary>
    public GameContext Game => GameContext.Of(Scene);

    public static GameApp Create(SceneServices _services, GameSceneOptions? _options = null)
    {
        Configure(_services);
        var scene = new Scene(_services);
        var gm = GameScene.Build(scene, _options);
        if (scene.Store.LoadMessage != null) gm.UiManagerScript?.ShowToast(scene.Store.LoadMessage);
        scene.Store.SaveFailed += _message => gm.UiManagerScript?.ShowToast(_message);
        var desk = scene.DataDir != null ? new WatchDesk(scene, scene.DataDir) : null;
        GameContext.Of(scene).watching = desk;
        return new GameApp(scene, gm, desk);
    }

    /// <summary>What the engine takes from the game before the scene exists: the log's name, the store's words. A host's own choice stays.</summary>
    public static void Configure(SceneServices _services)
    {
        _services.logFileName ??= GameNames.logFileName;
        _services.storeMessages ??= GameTexts.Store();
        // A player's game goes on past a failing component, with the board saved; tests may ask to see the exception instead.
        _services.faultHandling ??= FaultHandling.Contain;
    }

    public void StepFrame(float _dt = GameHost.frameLength) => Scene.Step(_dt);

    public void Dispose()
    {
        Scene.Dispose();
        GameManager.LeaderboardManager?.online?.Dispose();
    }
}
