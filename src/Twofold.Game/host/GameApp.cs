using Twofold.Runtime;

namespace Twofold.Game;

/// <summary>A running game: the scene with everything the game needs, built and ready to step.</summary>
public sealed class GameApp : IDisposable
{
    GameApp(Scene _scene, GameManager _gm) { scene = _scene; gameManager = _gm; }

    public Scene scene { get; }
    public GameManager gameManager { get; }

    public static GameApp Create(SceneServices _services, GameSceneOptions? _options = null)
    {
        ResetSingletons();
        Configure(_services);
        var scene = new Scene(_services);
        var gm = GameScene.Build(scene, _options);
        if (scene.store.loadMessage != null) gm.uiManagerScript?.ShowToast(scene.store.loadMessage);
        scene.store.saveFailed += _message => gm.uiManagerScript?.ShowToast(_message);
        return new GameApp(scene, gm);
    }

    /// <summary>What the engine takes from the game before the scene exists: the log's name, the store's words. A host's own choice stays.</summary>
    public static void Configure(SceneServices _services)
    {
        _services.logFileName ??= GameNames.logFileName;
        _services.storeMessages ??= GameTexts.Store();
        // A player's game goes on past a failing component, with the board saved; tests may ask to see the exception instead.
        _services.faultHandling ??= FaultHandling.Contain;
    }

    /// <summary>Managers are reached through static fields; a new scene in the same process starts clean.</summary>
    static void ResetSingletons() => GameStatics.Reset();

    public void StepFrame(float _dt = GameHost.frameLength) => scene.Step(_dt);

    public void StepFrames(int _n)
    {
        for (var i = 0; i < _n; i++) scene.Step(GameHost.frameLength);
    }

    public void Dispose()
    {
        scene.Dispose();
        gameManager.leaderboardManager?.online?.Dispose();
        if (GameManager.instance == gameManager) ResetSingletons();
    }
}
