using Twofold.Runtime;

namespace Twofold.Game.Input;

/// <summary>What the player can ask for from the keyboard (a gamepad arrives as keys too).</summary>
public enum KeyAction
{
    AimLeft,
    AimRight,
    Shoot,
    /// <summary>Enter: shoots on the board, submits a text field; with Alt it is the window's.</summary>
    Confirm,
    Bomb,
    MagicCube,
    Settings,
    /// <summary>The phone's back key.</summary>
    Back,
    Fullscreen,
    Screenshot,
}

/// <summary>The one place that says which keys mean what.</summary>
public static class KeyMap
{
    static readonly Key[][] _keys =
    {
        [Key.Left, Key.A],
        [Key.Right, Key.D],
        [Key.Space],
        [Key.Enter, Key.KpEnter],
        [Key.B],
        [Key.M],
        [Key.P, Key.Pause],
        [Key.Escape],
        [Key.F11],
        [Key.F12],
    };

    public static ReadOnlySpan<Key> KeysOf(KeyAction _action) => _keys[(int)_action];

    /// <summary>One of the action's keys went down this frame.</summary>
    public static bool WasPressed(KeyboardInput _keys, KeyAction _action)
    {
        foreach (var k in KeysOf(_action))
            if (_keys.WasPressed(k)) return true;
        return false;
    }

    /// <summary>One of the action's keys is held.</summary>
    public static bool IsDown(KeyboardInput _keys, KeyAction _action)
    {
        foreach (var k in KeysOf(_action))
            if (_keys.IsDown(k)) return true;
        return false;
    }
}
