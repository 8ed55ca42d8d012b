using Twofold.Runtime;

namespace Twofold.Game.Game;

/// <summary>
/// The game's managers in one scene. The scene builder registers it; each manager enters itself when it
/// wakes and leaves when destroyed, so two scenes in one process never see each other's.
/// </summary>
public sealed class GameContext
{
    readonly BoardContext _boardSide;

    public GameContext(BoardContext _boardSide) => this._boardSide = _boardSide;

    public GameManager? gameManager;
    public CubeSpawner? CubeSpawner => _boardSide.cubeSpawner;
    // The audio manager, the analytics and the video card as the game sees them; each enters itself when it wakes.
    public IGameSounds? sounds;
    public IAnalyticsCheck? analyticsCheck;
    public IVideoCover? videoCover;
    /// <summary>Whoever runs the game, asked to play a recorded game in its place; null where nothing could.</summary>
    public IReplayWatching? watching;
    /// <summary>The identifier of the game's one leaderboard; its value is a setting of the build.</summary>
    public string leaderboardId = "";
    /// <summary>What the board tells the rest of the game.</summary>
    public BoardEvents Board => _boardSide.events;

    /// <summary>A video covers the screen or is handing its outcome over: input stays with the card.</summary>
    public bool IsVideoShowing => videoCover is { } card && card.IsShowing;

    /// <summary>The context of a scene, registered on first use where no builder did (a bare scene in a test).</summary>
    public static GameContext Of(Scene _scene)
    {
        var context = _scene.TryGet<GameContext>();
        if (context != null) return context;
        context = new GameContext(BoardContext.Of(_scene));
        _scene.Register(context);
        return context;
    }
}

/// <summary>A component of the game: reaches the game's managers through its own scene, looked up once.</summary>
public abstract class GameComponent : Component
{
    GameContext? _game;

    protected GameContext Game => _game ??= GameContext.Of(Scene);
}
