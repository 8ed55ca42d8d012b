using System.Numerics;
using Twofold.Game;
using Twofold.Runtime.UI;

namespace Twofold.Desktop;

/// <summary>
/// Where the portrait canvas sits in the window: the largest 1080:1920 rectangle that fits, centred.
/// Window pixels have their origin top left with y down; canvas units bottom left with y up.
/// </summary>
public readonly record struct Letterbox(float x, float y, float width, float height)
{
    /// <summary>Window pixels per canvas unit.</summary>
    public float scale => width / GameCanvas.width;

    public static Letterbox Fit(float _windowWidth, float _windowHeight)
    {
        if (_windowWidth <= 0 || _windowHeight <= 0) return new Letterbox(0, 0, 0, 0);
        var s = MathF.Min(_windowWidth / GameCanvas.width, _windowHeight / GameCanvas.height);
        var w = GameCanvas.width * s;
        var h = GameCanvas.height * s;
        return new Letterbox((_windowWidth - w) * 0.5f, (_windowHeight - h) * 0.5f, w, h);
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
    public static Vector2 ClampToCanvas(Vector2 _canvas) =>
        new(Math.Clamp(_canvas.X, 0f, GameCanvas.width), Math.Clamp(_canvas.Y, 0f, GameCanvas.height));
}
