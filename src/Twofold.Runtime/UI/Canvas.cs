namespace Twofold.Runtime.UI;

/// <summary>
/// The root of a screen canvas of <see cref="Scene.CanvasSize"/> reference units, origin bottom left,
/// y up, letterboxed into the window. Its own placement is ignored: it always covers the whole screen.
/// A canvas below another canvas is an ordinary node of that one.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order are drawn over, and hit before, lower ones; ties go by creation order.</summary>
    public int sortOrder;
}

public enum TextAlign { Left, Center, Right }
