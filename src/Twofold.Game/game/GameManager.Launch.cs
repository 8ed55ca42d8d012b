using Twofold.Runtime;

namespace Twofold.Game.Game;

public sealed partial class GameManager
{
    /// <summary>How far the last shot must be from the launch point before a power-up may appear there.</summary>
    public const float launchClearance = 1.6f;
    /// <summary>Longest a power-up waits for the launch point (scaled seconds), in case the shot never leaves.</summary>
    public const float maxPowerUpHold = 0.5f;

    /// <summary>Longest the next cube waits for the launch point once its countdown is over (scaled seconds).</summary>
    public const float maxLaunchWait = 1f;

    ObjectTemplate? _heldPowerUp;
    float _launchWait;
    float _heldScale;
    float _heldFor;
    Action<GameObject>? _onWaitingLeft;

    /// <summary>Makes the object the one waiting at the launch point, to be aimed and shot.</summary>
    void Await(GameObject _go)
    {
        if (launchTouch != null) launchTouch.TargetCube = _go;
        LeaveNotice.Watch(_go, _onWaitingLeft ??= WaitingLeft);
    }

    /// <summary>
    /// The waiting cube or power-up went without being shot: merged with or blown away by something that
    /// landed on it. Nothing is left to aim, so the aim goes and the next cube comes as after a shot.
    /// </summary>
    void WaitingLeft(GameObject _go)
    {
        var touch = launchTouch;
        if (touch == null || touch.TargetCube != _go) return;
        touch.TargetCube = null;
        touch.IsHold = false;
        touch.IsBusy = true;
        dirObj?.GameObject.SetActive(false);
        if (!isPlaying || _heldPowerUp != null) return;
        _curTimeNextCube = maxTimeNextCube;
        _isSpawnedNextCube = false;
    }

    /// <summary>
    /// Something of ours is at the launch point or about to come down on it: the shot still leaving, or a
    /// cube tossed up there by a merge. What comes next waits for it rather than being knocked into the zone.
    /// </summary>
    bool LaunchPointTaken()
    {
        if (startPos == null) return false;
        var at = startPos.Position;
        var shot = launchTouch?.LastShot;
        if (shot != null && shot.ActiveInHierarchy && Near(shot.Transform.Position, at)) return true;
        var cubes = Game.CubeSpawner?.existCubes;
        if (cubes == null) return false;
        foreach (var c in cubes)
            if (c.GameObject != launchTouch?.TargetCube && Near(c.Transform.Position, at)) return true;
        return false;
    }

    /// <summary>Beside or above the launch point, within a cube and a half.</summary>
    static bool Near(System.Numerics.Vector3 _p, System.Numerics.Vector3 _at)
    {
        var dx = _p.X - _at.X;
        var dz = _p.Z - _at.Z;
        return dx * dx + dz * dz < launchClearance * launchClearance && _p.Y < _at.Y + 4f;
    }

    /// <summary>The countdown is over: the next cube comes once the launch point is free, or after a short wait.</summary>
    void SpawnNextWhenFree()
    {
        _launchWait += Scene.Time.DeltaTime;
        if (LaunchPointTaken() && _launchWait < maxLaunchWait) return;
        SpawnCube(0);
    }

    void PlaceHeldPowerUp()
    {
        if (_heldPowerUp == null) return;
        _heldFor += Scene.Time.DeltaTime;
        if (LaunchPointTaken() && _heldFor < maxPowerUpHold) return;
        var template = _heldPowerUp;
        _heldPowerUp = null;
        PlacePowerUp(template, _heldScale);
    }
}
