using System.Numerics;
using Twofold.Runtime;

namespace Twofold.Desktop;

/// <summary>What the window's mouse and keys read from raylib each frame; tests hand in their own.</summary>
internal interface IRawInput
{
    Vector2 MousePosition { get; }
    bool LeftDown { get; }
    /// <summary>
    /// Presses and releases of the left button since the last frame, counted even when both fell between
    /// two frames; each frame's are read once.
    /// </summary>
    (int presses, int releases) TakeLeftEdges();
    bool KeyDown(Key _key);
    /// <summary>Keys that went down since the last frame, also the ones already up again; each frame's are read once.</summary>
    void TakePressedKeys(ICollection<Key> _into);
}

/// <summary>
/// The window's mouse and keys as the game's pointer and keyboard. A press and release that both fall
/// between two frames still count, as a click or a tap; the click that brings the window forward
/// reaches nothing.
/// </summary>
internal sealed class WindowInput
{
    readonly IRawInput _raw;
    readonly HashSet<Key> _tapped = new();
    /// <summary>A press started inside the canvas and is not released yet.</summary>
    bool _holding;
    /// <summary>The press that focused the window, held until its release: neither a click nor a shot.</summary>
    bool _focusing;
    bool _wasFocused = true;

    public WindowInput(IRawInput _raw) { this._raw = _raw; }

    public bool Holding => _holding;

    /// <summary>Reads the keys pressed since the last frame; once per frame, before <see cref="FeedKeys"/>.</summary>
    public void BeginFrame()
    {
        _tapped.Clear();
        _raw.TakePressedKeys(_tapped);
    }

    /// <summary>Pressed since the last frame, even when let go again before it.</summary>
    public bool WasTapped(Key _key) => _tapped.Contains(_key);

    public void FeedPointer(PointerInput _input, Letterbox _box, bool _focused)
    {
        var mouse = _raw.MousePosition;
        var canvas = _box.WindowToCanvas(mouse);
        var (presses, releases) = _raw.TakeLeftEdges();
        var pressed = presses > 0;
        var released = releases > 0;
        var down = _raw.LeftDown;
        var focusedBefore = _wasFocused;
        _wasFocused = _focused;

        if (_holding)
        {
            if (!_focused)
            {
                // Focus went elsewhere (Alt-Tab, a notification) mid-press: the press is dropped, not
                // released, so it neither clicks the button under it nor shoots the cube being aimed.
                _holding = false;
                _input.isDown = false;
                _input.Move(_box.ClampToCanvas(canvas));
            }
            else if (released || !down)
            {
                _holding = false;
                _input.Release(_box.ClampToCanvas(canvas));
            }
            else _input.Move(_box.ClampToCanvas(canvas));
            return;
        }
        if (_focusing)
        {
            if (released || !down) _focusing = false;
            _input.Move(canvas);
            return;
        }
        if (pressed && _box.ContainsWindowPoint(mouse))
        {
            if (!_focused || !focusedBefore)
            {
                // The click that brings the window forward only brings it forward.
                _focusing = down;
                _input.Move(canvas);
                return;
            }
            _input.Press(canvas);
            // Down and up again between two frames: a click all the same.
            if (down) _holding = true;
            else _input.Release(canvas);
            return;
        }
        _input.Move(canvas);
    }

    /// <summary>Held keys, and keys tapped between two frames: down for this frame, up the next.</summary>
    public void FeedKeys(KeyboardInput _keys, bool _focused, IReadOnlySet<Key> _padKeys)
    {
        if (!_focused)
        {
            _keys.ReleaseAll();
            return;
        }
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var all = KeyNames.All;
        for (var i = 0; i < all.Count; i++)
        {
            var k = all[i];
            _keys.SetDown(k, _raw.KeyDown(k) || _padKeys.Contains(k) || (_tapped.Contains(k) && !_keys.IsDown(k)));
        }
    }
}
