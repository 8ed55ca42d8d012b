using Twofold.Runtime;

namespace Twofold.Game.Board;

/// <summary>What the board needs of the game it is played in; the controller answers.</summary>
public interface IPlayState
{
    /// <summary>A game runs: cubes merge, bombs blast and the end line counts.</summary>
    bool IsPlaying { get; }
    /// <summary>The day's game, which is never saved.</summary>
    bool IsDaily { get; }
    long CurScore { get; }
    /// <summary>Games played on this install: which level comes next.</summary>
    int PlayTime { get; }
    /// <summary>The cube waiting at the launch point, or on its way there; not yet on the board.</summary>
    GameObject? WaitingCube { get; }
    /// <summary>The end line the game is lost at.</summary>
    CheckInOut? EndLine { get; }
    /// <summary>The body that lost the game, while the loss is shown.</summary>
    GameObject? LossObject { get; }
    void UpdateScore(long _score);
    /// <summary>True when the body in the end zone is taken off it (a continued game clearing its line) instead of ending the game.</summary>
    bool ClearsFromLine(Rigidbody _body);
}

/// <summary>
/// The board's side of a scene: the spawner, the game it is played in, and what it tells. Registered on first
/// use, so two scenes never share one.
/// </summary>
public sealed class BoardContext
{
    public CubeSpawner? cubeSpawner;
    public IPlayState? play;
    /// <summary>What the board tells the rest of the game.</summary>
    public readonly BoardEvents events = new();

    public static BoardContext Of(Scene _scene)
    {
        var context = _scene.TryGet<BoardContext>();
        if (context != null) return context;
        context = new BoardContext();
        _scene.Register(context);
        return context;
    }
}

/// <summary>A component of the board: reaches the board's side of its scene, looked up once.</summary>
public abstract class BoardComponent : Component
{
    BoardContext? _board;

    protected BoardContext Board => _board ??= BoardContext.Of(Scene);
}
