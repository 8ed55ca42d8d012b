using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using TfColor = Twofold.Runtime.Color;
using static Twofold.Desktop.Rendering.RenderKit;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// The backdrop behind the board and in the letterbox bars: a gradient in the camera colour with a glow
/// and a few soft discs in the cube colours, baked once per colour and drawn as one window-sized quad.
/// </summary>
sealed class Backdrop
{
    /// <summary>The baked picture covers a band twice as wide as the game area is high, centred on it.</summary>
    const float _bandAspect = 2f;
    const int _texWidth = 256;
    const int _texHeight = 128;
    const int _maxCached = 8;

    static readonly TfColor _glow = TfColor.FromHex("#8338EC");
    static readonly TfColor _deep = TfColor.FromHex("#118AB2");
    static readonly (Vector2 at, float radius, TfColor color, float alpha)[] _discs =
    {
        // In band units: x from 0 (left) to 2, y from 0 (top) to 1.
        (new Vector2(0.22f, 0.30f), 0.16f, TfColor.FromHex("#FF006E"), 0.10f),
        (new Vector2(0.36f, 0.74f), 0.20f, TfColor.FromHex("#3A86FF"), 0.09f),
        (new Vector2(1.68f, 0.20f), 0.13f, TfColor.FromHex("#FFB627"), 0.08f),
        (new Vector2(1.72f, 0.66f), 0.20f, TfColor.FromHex("#06D6A0"), 0.08f),
        (new Vector2(0.40f, 0.06f), 0.07f, TfColor.FromHex("#FFD166"), 0.10f),
        (new Vector2(1.52f, 0.92f), 0.12f, TfColor.FromHex("#8338EC"), 0.10f),
    };

    readonly Dictionary<int, Texture2D> _baked = new();

    public void Unload()
    {
        foreach (var t in _baked.Values) Raylib.UnloadTexture(t);
        _baked.Clear();
    }

    /// <summary>Fills the whole window; the band is laid over the game area so the bars continue it.</summary>
    public void Draw(TfColor _bg, Letterbox _box, int _windowWidth, int _windowHeight)
    {
        var tex = TextureFor(_bg);
        if (!BandCorners(_box, _windowWidth, _windowHeight, out var u0, out var u1, out var v0, out var v1)) return;
        // Texels of the window's corners; past the band the clamped edge carries on.
        u0 *= _texWidth;
        u1 *= _texWidth;
        v0 *= _texHeight;
        v1 *= _texHeight;
        Raylib.DrawTexturePro(tex, new Rectangle(u0, v0, u1 - u0, v1 - v0), new Rectangle(0, 0, _windowWidth, _windowHeight), Vector2.Zero, 0f, RlColor.White);
    }

    /// <summary>
    /// The same picture at the far end of the depth range, after the world's opaque meshes: the depth test
    /// spares every pixel the board already covers, which a software rasteriser would otherwise fill twice.
    /// Needs a 2D projection of <paramref name="_width"/> by <paramref name="_height"/> with depth from 0 to 1.
    /// </summary>
    public void DrawBehind(TfColor _bg, Letterbox _box, int _width, int _height)
    {
        var tex = TextureFor(_bg);
        if (!BandCorners(_box, _width, _height, out var u0, out var u1, out var v0, out var v1)) return;
        // Just in front of the far plane of a 0 to 1 orthographic depth range.
        const float z = -0.99995f;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(0, 0, z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(0, _height, z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(_width, _height, z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(_width, 0, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The window's corners in band units (0 to 1 across the band); false when there is nothing to fill.</summary>
    static bool BandCorners(Letterbox _box, int _width, int _height, out float _u0, out float _u1, out float _v0, out float _v1)
    {
        _u0 = _u1 = _v0 = _v1 = 0f;
        var bandH = _box.Height > 0f ? _box.Height : _height;
        if (bandH <= 0f || _width <= 0) return false;
        var bandW = bandH * _bandAspect;
        var left = _box.X + _box.Width * 0.5f - bandW * 0.5f;
        var top = _box.Height > 0f ? _box.Y : 0f;
        _u0 = (0f - left) / bandW;
        _u1 = (_width - left) / bandW;
        _v0 = (0f - top) / bandH;
        _v1 = (_height - top) / bandH;
        return true;
    }

    Texture2D TextureFor(TfColor _bg)
    {
        var c = ToRl(_bg);
        var key = c.R << 16 | c.G << 8 | c.B;
        if (_baked.TryGetValue(key, out var hit)) return hit;
        if (_baked.Count >= _maxCached) Unload();
        var tex = Bake(_bg);
        _baked[key] = tex;
        return tex;
    }

    static Texture2D Bake(TfColor _bg)
    {
        var top = Mix(Lighten(_bg, 0.10f), _glow, 0.22f);
        var bottom = Mix(Shade(_bg, 0.72f), _deep, 0.12f);
        var glow = Lighten(Mix(_bg, _glow, 0.45f), 0.18f);
        var img = Raylib.GenImageColor(_texWidth, _texHeight, RlColor.Black);
        unsafe
        {
            var px = (RlColor*)img.Data;
            for (var y = 0; y < _texHeight; y++)
            {
                var fy = (y + 0.5f) / _texHeight;
                for (var x = 0; x < _texWidth; x++)
                {
                    var fx = (x + 0.5f) / _texWidth * _bandAspect;
                    var col = Mix(top, bottom, Smooth(fy));
                    // A glow high in the middle, behind the far end of the board.
                    var g = Vector2.Distance(new Vector2(fx, fy * 1.4f), new Vector2(_bandAspect * 0.5f, 0.2f));
                    col = Mix(col, glow, 0.55f * MathF.Pow(MathF.Max(0f, 1f - g / 0.75f), 2f));
                    foreach (var d in _discs)
                    {
                        var r = Vector2.Distance(new Vector2(fx, fy), d.at);
                        var edge = Math.Clamp((d.radius - r) / (d.radius * 0.35f), 0f, 1f);
                        if (edge > 0f) col = Mix(col, d.color, d.alpha * edge);
                    }
                    px[y * _texWidth + x] = ToRl(col.WithAlpha(1f));
                }
            }
        }
        return MakeTexture(img, false);
    }

    static float Smooth(float _t) => _t * _t * (3f - 2f * _t);

    static TfColor Mix(TfColor _a, TfColor _b, float _t) => new(
        _a.R + (_b.R - _a.R) * _t, _a.G + (_b.G - _a.G) * _t, _a.B + (_b.B - _a.B) * _t, 1f);
}
