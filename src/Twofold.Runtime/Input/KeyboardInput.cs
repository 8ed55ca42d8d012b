namespace Twofold.Runtime;

/// <summary>Keyboard keys, numbered as raylib (and GLFW) number them, so the window can hand them over as they are.</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Zero = 48, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter, Tab, Backspace, Insert, Delete, Right, Left, Down, Up, PageUp, PageDown, Home, End,
    CapsLock = 280, ScrollLock, NumLock, PrintScreen, Pause,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Kp0 = 320, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9,
    KpDecimal = 330, KpDivide, KpMultiply, KpSubtract, KpAdd, KpEnter, KpEqual,
    LeftShift = 340, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper, KbMenu,
}

/// <summary>raylib's key names in lower case without the KEY_ prefix: "left", "space", "f11", "kp_enter", "left_alt".</summary>
public static class KeyNames
{
    static readonly Dictionary<string, Key> _byName = new(StringComparer.OrdinalIgnoreCase);
    static readonly Dictionary<Key, string> _byKey = new();
    static readonly Key[] _all;

    static KeyNames()
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = SnakeCase(key.ToString());
            _byName[name] = key;
            _byKey[key] = name;
        }
        _all = _byKey.Keys.Order().ToArray();
    }

    /// <summary>Every key that has a name, in code order.</summary>
    public static IReadOnlyList<Key> All => _all;

    public static bool TryParse(string _name, out Key _key) => _byName.TryGetValue(_name, out _key);

    public static string Name(Key _key) => _byKey.TryGetValue(_key, out var n) ? n : ((int)_key).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // LeftAlt -> left_alt, Kp0 -> kp_0, F11 -> f11 (raylib's own spelling of each).
    static string SnakeCase(string _pascal)
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < _pascal.Length; i++)
        {
            var c = _pascal[i];
            var wordStart = i > 0 && (char.IsUpper(c) || (char.IsDigit(c) && _pascal.StartsWith("Kp", StringComparison.Ordinal) && i == 2));
            if (wordStart) sb.Append('_');
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }
}

/// <summary>
/// The keys held down, and those that went down or up this frame. The host writes it before each frame
/// (from the window or a script); the per-frame sets clear after the frame.
/// </summary>
public sealed class KeyboardInput
{
    readonly HashSet<Key> _down = new();
    readonly HashSet<Key> _pressed = new();
    readonly HashSet<Key> _released = new();

    public bool IsDown(Key _key) => _down.Contains(_key);
    public bool WasPressed(Key _key) => _pressed.Contains(_key);
    public bool WasReleased(Key _key) => _released.Contains(_key);
    /// <summary>A key went down or up this frame.</summary>
    public bool AnyChanged => _pressed.Count > 0 || _released.Count > 0;
    public bool AltDown => IsDown(Key.LeftAlt) || IsDown(Key.RightAlt);

    /// <summary>Holds or lets go of a key; a change is this frame's press or release.</summary>
    public void SetDown(Key _key, bool _isDown)
    {
        if (_key == Key.None) return;
        if (_isDown)
        {
            if (_down.Add(_key)) _pressed.Add(_key);
        }
        else if (_down.Remove(_key)) _released.Add(_key);
    }

    public void Press(Key _key) => SetDown(_key, true);
    public void Release(Key _key) => SetDown(_key, false);

    /// <summary>Every held key lets go (the window lost the keyboard).</summary>
    public void ReleaseAll()
    {
        foreach (var k in _down) _released.Add(k);
        _down.Clear();
    }

    internal void EndFrame()
    {
        if (_pressed.Count > 0) _pressed.Clear();
        if (_released.Count > 0) _released.Clear();
    }
}
