using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop;

/// <summary>The window's icon, drawn here: the "2" cube, a rounded square of the game's colour lit from above.</summary>
static class WindowIcon
{
    public const int size = 64;

    /// <summary>An RGBA image the caller unloads.</summary>
    public static Image Draw(Twofold.Runtime.Color _color)
    {
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var baseColor = _color;
        const float half = size * 0.5f - 2f;
        const float radius = 12f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Signed distance to the rounded square, for a soft one-pixel edge.
            var p = new Vector2(MathF.Abs(x + 0.5f - size * 0.5f), MathF.Abs(y + 0.5f - size * 0.5f)) - new Vector2(half - radius);
            var d = Vector2.Max(p, Vector2.Zero).Length() + MathF.Min(MathF.Max(p.X, p.Y), 0f) - radius;
            var cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover <= 0f) continue;
            // Lighter at the top, darker at the bottom: a face of a lit cube.
            var shade = 1.15f - 0.35f * y / size;
            var c = new Color(
                (byte)Math.Clamp(baseColor.R * shade * 255f, 0f, 255f),
                (byte)Math.Clamp(baseColor.G * shade * 255f, 0f, 255f),
                (byte)Math.Clamp(baseColor.B * shade * 255f, 0f, 255f),
                (byte)(cover * 255f));
            Raylib.ImageDrawPixel(ref img, x, y, c);
        }
        const int fontSize = 44;
        var w = Raylib.MeasureText("2", fontSize);
        Raylib.ImageDrawText(ref img, "2", (size - w) / 2 + 1, (size - fontSize) / 2 + 3, fontSize, new Color(0, 0, 0, 70));
        Raylib.ImageDrawText(ref img, "2", (size - w) / 2, (size - fontSize) / 2 + 1, fontSize, new Color(255, 255, 255, 255));
        return img;
    }
}
