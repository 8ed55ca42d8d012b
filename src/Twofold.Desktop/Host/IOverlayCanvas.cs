using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Desktop;

/// <summary>
/// Drawing over everything, in canvas units (1080 × 1920, origin bottom left, y up), for cards the
/// host shows outside the scene (a video playing). Texts are cached by their string.
/// </summary>
public interface IOverlayCanvas
{
    Letterbox letterbox { get; }
    /// <summary>The pointer of this frame in canvas units, as handed to the scene.</summary>
    Vector2 pointer { get; }
    bool pointerDown { get; }
    bool pointerPressed { get; }
    bool pointerReleased { get; }

    /// <summary>Covers the whole window, the bars included.</summary>
    void FillWindow(Color _color);
    void FillRect(Vector2 _min, Vector2 _size, Color _color);
    void FillRoundedRect(Vector2 _min, Vector2 _size, float _radius, Color _color);
    /// <summary>One of the renderer's icons ("close", "play", …) fitted in a square around a centre.</summary>
    void DrawIcon(string _icon, Vector2 _center, float _size, Color _color);
    /// <summary>Rich text centred vertically on the anchor; horizontally by the alignment.</summary>
    void DrawText(string _text, Vector2 _anchor, float _fontSize, Color _color, TextAlign _align = TextAlign.Center);
    /// <summary>Width of a text in canvas units at a font size.</summary>
    float MeasureText(string _text, float _fontSize);
}
