// STUB: to be replaced by the UI node library.
using System.Numerics;

namespace Twofold.Runtime.UI;

/// <summary>The root of the screen canvas, 1080 × 1920 reference units, letterboxed into the window.</summary>
public sealed class Canvas : Component
{
    public const int referenceWidth = 1080;
    public const int referenceHeight = 1920;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A rectangle on the canvas: anchored to a point of its parent's rectangle, offset by the local position.</summary>
public sealed class UIRect : Component
{
    /// <summary>Point of the parent rectangle, (0,0) bottom left to (1,1) top right.</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 size = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);
}

/// <summary>Rich text: &lt;color=#RRGGBB&gt;…&lt;/color&gt; and line breaks.</summary>
public sealed class Label : Component
{
    public string text = "";
    public Color color = Color.white;
    public float fontSize = 48f;
    public TextAlign align = TextAlign.Center;
    public bool outline;
}

/// <summary>A procedural picture: a named icon or a rounded panel.</summary>
public sealed class Image : Component
{
    public string icon = "panel";
    public Color color = Color.white;
    public float cornerRadius = 24f;
}

public sealed class Button : Component
{
    public readonly GameEvent onClick = new();
    public bool interactable = true;
}

public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
}
