using System.Numerics;

namespace Twofold.Desktop;

/// <summary>
/// Where the scene's canvas sits in the window: the largest rectangle of the canvas's shape that fits, centred.
/// Window pixels have their origin top left with y down; canvas units bottom left with y up.
/// </summary>
public readonly record struct Letterbox(float x, float y, float width, float height)
{
    /// <summary>The canvas's size in reference units.</summary>
    public Vector2 canvas { get; init; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float scale => canvas.X > 0 ? width / canvas.X : 0f;

    public static Letterbox Fit(Vector2 _canvas, float _windowWidth, float _windowHeight)
    {
        if (_windowWidth <= 0 || _windowHeight <= 0 || _canvas.X <= 0 || _canvas.Y <= 0) return new Letterbox(0, 0, 0, 0) { canvas = _canvas };
        var s = MathF.Min(_windowWidth / _canvas.X, _windowHeight / _canvas.Y);
        var w = _canvas.X * s;
        var h = _canvas.Y * s;
        return new Letterbox((_windowWidth - w) * 0.5f, (_windowHeight - h) * 0.5f, w, h) { canvas = _canvas };
    }

    public Vector2 WindowToCanvas(Vector2 _window)
    {
        var s = scale;
        if (s <= 0) return Vector2.Zero;
        return new Vector2((_window.X - x) / s, (y + height - _window.Y) / s);
    }

    public Vector2 CanvasToWindow(Vector2 _canvas)
    {
        var s = scale;
        return new Vector2(x + _canvas.X * s, y + height - _canvas.Y * s);
    }

    public bool ContainsWindowPoint(Vector2 _window) =>
        _window.X >= x && _window.X < x + width && _window.Y >= y && _window.Y < y + height;

    /// <summary>A canvas point pulled inside the canvas.</summary>
    public Vector2 ClampToCanvas(Vector2 _canvas) =>
        new(Math.Clamp(_canvas.X, 0f, canvas.X), Math.Clamp(_canvas.Y, 0f, canvas.Y));
}
