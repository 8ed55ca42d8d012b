using Twofold.Runtime;

namespace Twofold.Game;

public sealed partial class GameManager
{
    /// <summary>How far the last shot must be from the launch point before a power-up may appear there.</summary>
    public const float launchClearance = 1.6f;
    /// <summary>Longest a power-up waits for the launch point (scaled seconds), in case the shot never leaves.</summary>
    public const float maxPowerUpHold = 0.5f;

    ObjectTemplate? _heldPowerUp;
    float _heldScale;
    float _heldFor;
    Action<GameObject>? _onWaitingLeft;

    /// <summary>A power-up is spent and waits for the last shot to leave the launch point.</summary>
    public bool isPowerUpHeld => _heldPowerUp != null;

    /// <summary>Makes the object the one waiting at the launch point, to be aimed and shot.</summary>
    void Await(GameObject _go)
    {
        if (detectTouchScript != null) detectTouchScript.targetCube = _go;
        LeaveNotice.Watch(_go, _onWaitingLeft ??= WaitingLeft);
    }

    /// <summary>
    /// The waiting cube or power-up went without being shot: merged with or blown away by something that
    /// landed on it. Nothing is left to aim, so the aim goes and the next cube comes as after a shot.
    /// </summary>
    void WaitingLeft(GameObject _go)
    {
        var touch = detectTouchScript;
        if (touch == null || touch.targetCube != _go) return;
        touch.targetCube = null;
        touch.isHold = false;
        touch.isBusy = true;
        dirObj?.gameObject.SetActive(false);
        if (!isPlaying || _heldPowerUp != null) return;
        _curTimeNextCube = maxTimeNextCube;
        _isSpawnedNextCube = false;
    }

    bool LaunchPointTaken()
    {
        var shot = detectTouchScript?.lastShot;
        if (shot == null || !shot.activeInHierarchy || startPos == null) return false;
        return System.Numerics.Vector3.Distance(shot.transform.position, startPos.position) < launchClearance;
    }

    void PlaceHeldPowerUp()
    {
        if (_heldPowerUp == null) return;
        _heldFor += scene.time.deltaTime;
        if (LaunchPointTaken() && _heldFor < maxPowerUpHold) return;
        var template = _heldPowerUp;
        _heldPowerUp = null;
        PlacePowerUp(template, _heldScale);
    }
}
