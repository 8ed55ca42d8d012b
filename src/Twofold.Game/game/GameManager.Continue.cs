using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Game.Game;

public sealed partial class GameManager
{
    /// <summary>Longest a board given back is watched for cubes still settling after play resumes.</summary>
    public const float maxSettleTime = 5f;

    /// <summary>
    /// Cubes of a board the player gets back (paid for with a video, or rebuilt from a save) that have
    /// not come to rest since play resumed: one that falls or topples into the zone goes the way of the
    /// cubes cleared from the line, rather than ending the game.
    /// </summary>
    readonly List<Cube> _unsettled = new();
    readonly HashSet<Cube> _clearing = new();
    float _settleTimeLeft;
    Action<Cube>? _forget;

    /// <summary>Every cube that reaches the line shrinks away; the others are watched until they settle.</summary>
    void ClearLine()
    {
        _unsettled.Clear();
        var cubes = Game.CubeSpawner!.existCubes;
        for (var i = cubes.Count - 1; i >= 0; i--)
        {
            var cube = cubes[i];
            // By its turned extent: a cube turned on the line reaches into the zone with its centre out of it.
            if (checkEndGame != null && checkEndGame.Reaches(cube.Transform)) ShrinkAway(cube, 0.3f);
            else WatchUntilSettled(cube);
        }
        _settleTimeLeft = maxSettleTime;
    }

    void WatchUntilSettled(Cube _cube)
    {
        _unsettled.Add(_cube);
        _cube.destroyedEvent.AddListener(_forget ??= Forget);
    }

    void ShrinkAway(Cube _cube, float _delay)
    {
        if (!_clearing.Add(_cube)) return;
        _cube.destroyedEvent.AddListener(_forget ??= Forget);
        var go = _cube.GameObject;
        Scene.Tweens.ScaleTo(_cube.Transform, Vector3.Zero, 0.5f).SetEase(Ease.InBounce).SetDelay(_delay)
            .OnComplete(() => go.SetActive(false));
    }

    void Forget(Cube _cube)
    {
        _unsettled.Remove(_cube);
        _clearing.Remove(_cube);
    }

    /// <summary>
    /// Asked by the end line before it ends the game: true when the body is a cube of a board given back
    /// still settling, or one already shrinking away; such a cube is cleared and the game goes on.
    /// </summary>
    public bool ClearsFromLine(Rigidbody _body)
    {
        // Asked on every step a body stays in the zone: nothing is being watched most of the time.
        if (_unsettled.Count == 0 && _clearing.Count == 0) return false;
        var cube = _body.GameObject.GetComponent<Cube>();
        if (cube == null) return false;
        if (_clearing.Contains(cube)) return true;
        if (!_unsettled.Remove(cube)) return false;
        ShrinkAway(cube, 0f);
        return true;
    }

    /// <summary>Each frame of play: a cube at rest has settled, and the watch ends after a few seconds.</summary>
    void WatchSettling()
    {
        if (_unsettled.Count == 0) return;
        _settleTimeLeft -= Scene.Time.DeltaTime;
        if (_settleTimeLeft <= 0)
        {
            _unsettled.Clear();
            return;
        }
        for (var i = _unsettled.Count - 1; i >= 0; i--)
            if (_unsettled[i].rid?.IsSleeping() != false) _unsettled.RemoveAt(i);
    }
}
