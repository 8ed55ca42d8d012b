using System.Numerics;

namespace Twofold.Runtime;

/// <summary>
/// The single pointer, in canvas units (origin bottom left, y up), plus the back key.
/// The host writes it before each frame; the per-frame flags clear after the frame.
/// </summary>
public sealed class PointerInput
{
    public Vector2 position;
    public bool isDown;
    /// <summary>The pointer floats over the screen between presses (a mouse in a window), so what is under it can show a hover.</summary>
    public bool hovers;
    public bool pressedThisFrame;
    public bool releasedThisFrame;
    public bool backPressedThisFrame;
    /// <summary>The secondary button (right click) went down this frame.</summary>
    public bool secondaryPressedThisFrame;
    /// <summary>Characters typed this frame, and the editing keys, for text fields.</summary>
    public readonly List<char> typedThisFrame = new();
    public bool backspaceThisFrame;
    public bool enterThisFrame;
    public bool multiTouchEnabled = true;

    /// <summary>Screen height in the units of <see cref="position"/>: the scene's canvas.</summary>
    public float screenHeight;
    public float screenWidth;

    public void Press(Vector2 _at) { position = _at; isDown = true; pressedThisFrame = true; }
    public void Move(Vector2 _to) { position = _to; }
    public void Release(Vector2 _at) { position = _at; isDown = false; releasedThisFrame = true; }

    internal void EndFrame()
    {
        pressedThisFrame = false;
        releasedThisFrame = false;
        backPressedThisFrame = false;
        secondaryPressedThisFrame = false;
        backspaceThisFrame = false;
        enterThisFrame = false;
        if (typedThisFrame.Count > 0) typedThisFrame.Clear();
    }
}
