using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game;

/// <summary>
/// The keyboard (and a gamepad, which the window hands over as keys): Left/Right or A/D slide the waiting
/// cube, Space or Enter shoots it through the touch handler's own release, B, M and P press the HUD's
/// bomb, magic-cube and settings buttons.
/// </summary>
public sealed class KeyboardAim : Component
{
    /// <summary>World units a second, in scaled time: from one limit to the other in about a second.</summary>
    public const float aimSpeed = 4.5f;

    public DetectTouch? touch;
    public Button? bombButton;
    public Button? moneyButton;
    public Button? settingsButton;

    public override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || touch == null) return;
        // A video covers the whole window; the board and the HUD behind it take no keys.
        if (VideoCard.isShowing) return;
        var keys = scene.keys;
        if (keys.WasPressed(Key.B)) PressHud(bombButton);
        if (keys.WasPressed(Key.M)) PressHud(moneyButton);
        if (keys.WasPressed(Key.P) || keys.WasPressed(Key.Pause)) PressHud(settingsButton);

        if (!CanAim(gm)) return;
        var t = touch.targetCube!.transform;
        var dir = (Held(Key.Right, Key.D) ? 1 : 0) - (Held(Key.Left, Key.A) ? 1 : 0);
        if (dir != 0)
        {
            DetectTouch.HideMoveHint(gm);
            var p = t.position;
            var x = Math.Clamp(p.X + dir * aimSpeed * scene.time.deltaTime, DetectTouch.leftLimit, DetectTouch.rightLimit);
            t.position = new Vector3(x, p.Y, p.Z);
        }
        if (ShootPressed())
        {
            DetectTouch.HideMoveHint(gm);
            touch.releaseTouchEvent.Invoke();
        }
    }

    /// <summary>The touch handler's own conditions, and no drag of the mouse's in progress.</summary>
    bool CanAim(GameManager _gm) =>
        !touch!.isBusy && touch.targetCube != null && touch.targetCube.activeSelf && _gm.isPlaying && !_gm.isPause
        && !touch.isHold && !ScreenOpen(_gm);

    bool Held(Key _a, Key _b) => scene.keys.IsDown(_a) || scene.keys.IsDown(_b);

    bool ShootPressed()
    {
        var keys = scene.keys;
        if (keys.WasPressed(Key.Space)) return true;
        // Alt+Enter is the window's; Enter in a text field submits it.
        var enter = keys.WasPressed(Key.Enter) || keys.WasPressed(Key.KpEnter);
        return enter && !keys.altDown && !TextField.AnyFocused(scene);
    }

    static bool ScreenOpen(GameManager _gm)
    {
        var ui = _gm.uiManagerScript;
        if (ui == null) return false;
        foreach (var p in ui.popupList)
            if (p != null && p.gameObject.activeSelf) return true;
        foreach (var p in ui.overlayList)
            if (p != null && p.gameObject.activeSelf) return true;
        return false;
    }

    /// <summary>As a click on the button would: only when the button could be clicked, nothing laid over it.</summary>
    void PressHud(Button? _button)
    {
        if (_button == null || !UIHitTest.IsInteractable(_button)) return;
        var centre = UILayout.GetCanvasRect(_button.transform).center;
        if (UIHitTest.FindButtonAt(scene, centre) != _button) return;
        _button.Click();
    }
}
