namespace Twofold.Runtime.UI;

/// <summary>
/// The root of a screen canvas: 1080 × 1920 reference units, origin bottom left, y up, letterboxed
/// into the window. Its own placement is ignored: it always covers the whole screen. A canvas
/// below another canvas is an ordinary node of that one.
/// </summary>
public sealed class Canvas : Component
{
    public const int referenceWidth = 1080;
    public const int referenceHeight = 1920;

    /// <summary>Canvases with a higher order are drawn over, and hit before, lower ones; ties go by creation order.</summary>
    public int sortOrder;
}

public enum TextAlign { Left, Center, Right }
