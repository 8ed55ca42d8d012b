using Raylib_cs;
using Twofold.Runtime;

namespace Twofold.Desktop;

// What the scene hears of the mouse, typed text, the keyboard and the gamepad, beyond the pointer.

public sealed partial class RaylibBackend
{
    /// <summary>Hovering, the right button and typed text, for the screens.</summary>
    static void FeedText(PointerInput _input, Letterbox _box, bool _focused)
    {
        var mouse = Raylib.GetMousePosition();
        _input.hovers = _focused && Raylib.IsCursorOnScreen() && _box.ContainsWindowPoint(mouse);
        if (Raylib.IsMouseButtonPressed(MouseButton.Right) && _box.ContainsWindowPoint(mouse)) _input.secondaryPressedThisFrame = true;
        // Typed text for text fields; held keys repeat.
        for (var cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x10000) _input.typedThisFrame.Add((char)cp);
            else
            {
                var v = cp - 0x10000;
                _input.typedThisFrame.Add((char)(0xD800 + (v >> 10)));
                _input.typedThisFrame.Add((char)(0xDC00 + (v & 0x3FF)));
            }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) _input.backspaceThisFrame = true;
    }

    const float _stickDeadZone = 0.4f;

    /// <summary>
    /// The keyboard, and the first gamepad as the keys it stands for: stick or pad sideways for the arrows,
    /// A for Space, X for B, Y for M, Start for Pause, B for Escape. Scripts and replays see keys only.
    /// </summary>
    void FeedKeys(KeyboardInput _keys)
    {
        _padKeys.Clear();
        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (stick < -_stickDeadZone || Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) _padKeys.Add(Key.Left);
            if (stick > _stickDeadZone || Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) _padKeys.Add(Key.Right);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) _padKeys.Add(Key.Space);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft)) _padKeys.Add(Key.B);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp)) _padKeys.Add(Key.M);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight)) _padKeys.Add(Key.Escape);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight)) _padKeys.Add(Key.Pause);
        }
        _input.FeedKeys(_keys, _focused, _padKeys);
    }
}
