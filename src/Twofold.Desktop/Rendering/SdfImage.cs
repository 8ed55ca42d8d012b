using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Rendering;

/// <summary>Signed-distance pictures (see <see cref="Twofold.Runtime.Sdf"/>) rasterised into anti-aliased white-on-clear images.</summary>
static class SdfImage
{
    /// <summary>
    /// A square image whose opacity is <paramref name="_alpha"/> of each pixel centre (unit box, y up);
    /// colour white, so a tint gives the final colour.
    /// </summary>
    public static Image Rasterize(int _size, Func<Vector2, float> _alpha) =>
        RasterizeColored(_size, _p => new Vector4(1, 1, 1, _alpha(_p)));

    /// <summary>The same with a colour per pixel (rgb and alpha in 0..1).</summary>
    public static unsafe Image RasterizeColored(int _size, Func<Vector2, Vector4> _rgba)
    {
        var img = Raylib.GenImageColor(_size, _size, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (byte*)img.Data;
        for (var y = 0; y < _size; y++)
            for (var x = 0; x < _size; x++)
            {
                var p = new Vector2((x + 0.5f) / _size - 0.5f, 0.5f - (y + 0.5f) / _size);
                var c = Vector4.Clamp(_rgba(p), Vector4.Zero, Vector4.One);
                var o = (y * _size + x) * 4;
                px[o] = (byte)(c.X * 255f + 0.5f);
                px[o + 1] = (byte)(c.Y * 255f + 0.5f);
                px[o + 2] = (byte)(c.Z * 255f + 0.5f);
                px[o + 3] = (byte)(c.W * 255f + 0.5f);
            }
        return img;
    }
}
