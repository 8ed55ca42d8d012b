using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Input;

/// <summary>Aims the waiting cube with a sideways drag in the lower half of the screen and shoots it on release.</summary>
public sealed class DetectTouch : GameComponent, ILaunchTouch
{
    public const float leftLimit = -2.361f;
    public const float rightLimit = 2.345f;
    public const float unitsPerPixel = 0.01f;
    public const float shotImpulse = 20f;

    public GameEvent releaseTouchEvent = new();
    public bool isBusy;
    float _firstMousePosX;
    float _firstCubePosX;
    bool _isHold;
    public GameObject? targetCube;
    /// <summary>The cube or power-up shot last, still leaving the launch point for a few frames after its shot.</summary>
    public GameObject? lastShot;
    float _halfScreenY;
    UIInput? _uiInput;

    GameObject? ILaunchTouch.TargetCube { get => targetCube; set => targetCube = value; }
    GameObject? ILaunchTouch.LastShot => lastShot;
    bool ILaunchTouch.IsBusy { get => isBusy; set => isBusy = value; }
    GameEvent ILaunchTouch.ReleaseTouchEvent => releaseTouchEvent;

    public bool IsHold
    {
        get => _isHold;
        set => _isHold = value;
    }

    protected override void Start()
    {
        _halfScreenY = Scene.Input.screenHeight * 0.5f;
        releaseTouchEvent.AddListener(ReleaseTouch);
        _uiInput = Scene.FindComponent<UIInput>();
    }

    public void Init()
    {
        _isHold = false;
        isBusy = false;
        lastShot = null;
        var waiting = targetCube;
        targetCube = null;
        waiting?.SetActive(false);
    }

    public void SetTarget(GameObject _tg) => targetCube = _tg;

    public override void Update()
    {
        var gm = Game.gameManager;
        if (isBusy || targetCube == null || gm == null || !gm.isPlaying) return;
        // A video covers the whole window: the board behind it does not see the pointer.
        if (Game.IsVideoShowing) { _isHold = false; return; }
        if (gm.isPause) _isHold = false;

        var input = Scene.Input;
        if (input.pressedThisFrame)
        {
            if (input.position.Y >= _halfScreenY) return;
            // A press meant for a screen, or made while one is up, is not a drag: closing the screen
            // on its release must not shoot the waiting cube.
            if (gm.isPause || PressOnScreen(input))
            {
                _isHold = false;
                return;
            }
            _firstMousePosX = input.position.X;
            _firstCubePosX = targetCube.Transform.Position.X;
            _isHold = true;
            HideMoveHint(gm);
        }

        if (input.releasedThisFrame)
        {
            if (!_isHold) return;
            if (input.position.Y >= _halfScreenY) return;
            releaseTouchEvent.Invoke();
        }

        if (_isHold && targetCube != null)
        {
            var t = targetCube.Transform;
            var x = _firstCubePosX + (input.position.X - _firstMousePosX) * unitsPerPixel;
            // Anchored at the limit itself, the cube stays at the edge while the finger rests past it
            // and comes back as soon as the finger does.
            if (x <= leftLimit)
            {
                x = leftLimit;
                _firstMousePosX = input.position.X;
                _firstCubePosX = x;
            }
            else if (x >= rightLimit)
            {
                x = rightLimit;
                _firstMousePosX = input.position.X;
                _firstCubePosX = x;
            }
            var p = t.Position;
            t.Position = new System.Numerics.Vector3(x, p.Y, p.Z);
        }
    }

    /// <summary>The first aim of a game puts away the move hint and the tutorial hand.</summary>
    public static void HideMoveHint(GameManager _gm)
    {
        var moveText = _gm.UiManagerScript?.moveText;
        if (moveText == null || !moveText.ActiveSelf) return;
        if (_gm.handTut != null)
        {
            _gm.handTut.Enabled = false;
            _gm.handTut.GameObject.SetActive(false);
        }
        moveText.SetActive(false);
    }

    /// <summary>
    /// Judged by the click handler when the press came, before its click could close the screen; that
    /// handler runs ahead of this one in the frame.
    /// </summary>
    bool PressOnScreen(PointerInput _input) =>
        _uiInput != null ? _uiInput.PressBeganOverUI : UIHitTest.IsOverUI(Scene, _input.position);

    /// <summary>Focus went elsewhere mid-drag (another window, a notification): the drag is dropped, not shot.</summary>
    public override void OnApplicationFocus(bool _hasFocus)
    {
        if (!_hasFocus) _isHold = false;
    }

    public override void OnApplicationPause(bool _paused)
    {
        if (_paused) _isHold = false;
    }

    public void ReleaseTouch()
    {
        if (targetCube != null && targetCube.ActiveSelf)
        {
            Game.AudioManager?.PlayShootSound();
            targetCube.GetComponent<Rigidbody>()?.AddForce(new System.Numerics.Vector3(0, 0, shotImpulse), ForceMode.Impulse);
            lastShot = targetCube;
        }
        targetCube = null;
        isBusy = true;
        _isHold = false;
    }
}
