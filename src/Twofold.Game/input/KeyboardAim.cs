using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Input;

/// <summary>
/// The keyboard (and a gamepad, which the window hands over as keys): Left/Right or A/D slide the waiting
/// cube, Space or Enter shoots it through the touch handler's own release, B, M and P press the HUD's
/// bomb, magic-cube and settings buttons.
/// </summary>
public sealed class KeyboardAim : GameComponent
{
    /// <summary>World units a second, in scaled time: from one limit to the other in about a second.</summary>
    public const float aimSpeed = 4.5f;

    public DetectTouch? touch;
    public Button? bombButton;
    public Button? moneyButton;
    public Button? settingsButton;

    public override void Update()
    {
        var gm = Game.gameManager;
        if (gm == null || touch == null) return;
        // A video covers the whole window; the board and the HUD behind it take no keys.
        if (Game.IsVideoShowing) return;
        var keys = Scene.Keys;
        if (KeyMap.WasPressed(keys, KeyAction.Bomb)) PressHud(bombButton);
        if (KeyMap.WasPressed(keys, KeyAction.MagicCube)) PressHud(moneyButton);
        if (KeyMap.WasPressed(keys, KeyAction.Settings)) PressHud(settingsButton);

        if (!CanAim(gm)) return;
        var t = touch.targetCube!.Transform;
        var dir = (KeyMap.IsDown(keys, KeyAction.AimRight) ? 1 : 0) - (KeyMap.IsDown(keys, KeyAction.AimLeft) ? 1 : 0);
        if (dir != 0)
        {
            DetectTouch.HideMoveHint(gm);
            var p = t.Position;
            var x = Math.Clamp(p.X + dir * aimSpeed * Scene.Time.DeltaTime, DetectTouch.leftLimit, DetectTouch.rightLimit);
            t.Position = new Vector3(x, p.Y, p.Z);
        }
        if (ShootPressed())
        {
            DetectTouch.HideMoveHint(gm);
            touch.releaseTouchEvent.Invoke();
        }
    }

    /// <summary>The touch handler's own conditions, and no drag of the mouse's in progress.</summary>
    bool CanAim(GameManager _gm) =>
        !touch!.isBusy && touch.targetCube != null && touch.targetCube.ActiveSelf && _gm.isPlaying && !_gm.isPause
        && !touch.IsHold && !ScreenOpen(_gm);

    bool ShootPressed()
    {
        var keys = Scene.Keys;
        if (KeyMap.WasPressed(keys, KeyAction.Shoot)) return true;
        // Alt+Enter is the window's; Enter in a text field submits it.
        var enter = KeyMap.WasPressed(keys, KeyAction.Confirm);
        return enter && !keys.AltDown && !TextField.AnyFocused(Scene);
    }

    static bool ScreenOpen(GameManager _gm)
    {
        var ui = _gm.UiManagerScript;
        if (ui == null) return false;
        foreach (var p in ui.popupList)
            if (p != null && p.GameObject.ActiveSelf) return true;
        foreach (var p in ui.overlayList)
            if (p != null && p.GameObject.ActiveSelf) return true;
        return false;
    }

    /// <summary>As a click on the button would: only when the button could be clicked, nothing laid over it.</summary>
    void PressHud(Button? _button)
    {
        if (_button == null || !UIHitTest.IsInteractable(_button)) return;
        var centre = UILayout.GetCanvasRect(_button.Transform).Center;
        if (UIHitTest.FindButtonAt(Scene, centre) != _button) return;
        _button.Click();
    }
}
