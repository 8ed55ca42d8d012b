using System.Numerics;

namespace Twofold.Desktop;

/// <summary>
/// Where the scene's canvas sits in the window: the largest rectangle of the canvas's shape that fits, centred.
/// Window pixels have their origin top left with y down; canvas units bottom left with y up.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    /// <summary>The canvas's size in reference units.</summary>
    public Vector2 Canvas { get; init; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => Canvas.X > 0 ? Width / Canvas.X : 0f;

    public static Letterbox Fit(Vector2 _canvas, float _windowWidth, float _windowHeight)
    {
        if (_windowWidth <= 0 || _windowHeight <= 0 || _canvas.X <= 0 || _canvas.Y <= 0) return new Letterbox(0, 0, 0, 0) { Canvas = _canvas };
        var s = MathF.Min(_windowWidth / _canvas.X, _windowHeight / _canvas.Y);
        var w = _canvas.X * s;
        var h = _canvas.Y * s;
        return new Letterbox((_windowWidth - w) * 0.5f, (_windowHeight - h) * 0.5f, w, h) { Canvas = _canvas };
    }

    public Vector2 WindowToCanvas(Vector2 _window)
    {
        var s = Scale;
        if (s <= 0) return Vector2.Zero;
        return new Vector2((_window.X - X) / s, (Y + Height - _window.Y) / s);
    }

    public Vector2 CanvasToWindow(Vector2 _canvas)
    {
        var s = Scale;
        return new Vector2(X + _canvas.X * s, Y + Height - _canvas.Y * s);
    }

    public bool ContainsWindowPoint(Vector2 _window) =>
        _window.X >= X && _window.X < X + Width && _window.Y >= Y && _window.Y < Y + Height;

    /// <summary>A canvas point pulled inside the canvas.</summary>
    public Vector2 ClampToCanvas(Vector2 _canvas) =>
        new(Math.Clamp(_canvas.X, 0f, Canvas.X), Math.Clamp(_canvas.Y, 0f, Canvas.Y));
}
