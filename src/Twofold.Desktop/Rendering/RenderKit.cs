using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using TfColor = Twofold.Runtime.Color;

namespace Twofold.Desktop.Rendering;

/// <summary>Small helpers every part of the renderer uses: colours, texture upload, immediate-mode quads.</summary>
static class RenderKit
{
    internal static RlColor ToRl(TfColor _c, float _alpha = 1f) => new(
        (byte)Math.Clamp(_c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(_c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(_c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(_c.A * _alpha * 255f + 0.5f, 0f, 255f));

    internal static TfColor Shade(TfColor _c, float _k) => new(_c.R * _k, _c.G * _k, _c.B * _k, _c.A);

    internal static TfColor Lighten(TfColor _c, float _t) => new(
        _c.R + (1f - _c.R) * _t, _c.G + (1f - _c.G) * _t, _c.B + (1f - _c.B) * _t, _c.A);

    internal static Vector3 Rgb(TfColor _c) => new(_c.R, _c.G, _c.B);

    /// <summary>Uploads an image (and frees it), with mipmaps and trilinear filtering when asked.</summary>
    internal static Texture2D MakeTexture(RlImage _img, bool _mipmaps)
    {
        // Mipmaps made on the CPU go up with the image: a software GL's own mipmapping compiles a
        // shader on first use and is slow after.
        if (_mipmaps && _img.Mipmaps <= 1) Raylib.ImageMipmaps(ref _img);
        var tex = Raylib.LoadTextureFromImage(_img);
        Raylib.UnloadImage(_img);
        if (_mipmaps)
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    internal static void QuadVertex(Vector3 _p, float _u, float _v)
    {
        Rlgl.TexCoord2f(_u, _v);
        Rlgl.Vertex3f(_p.X, _p.Y, _p.Z);
    }

    /// <summary>
    /// Sends what is drawn so far to the GPU. A software GL only starts rasterising when flushed: handing
    /// it each finished layer lets its threads fill that one while this thread builds the next.
    /// </summary>
    internal static unsafe void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        var flush = _glFlush.Value;
        if (flush != 0) ((delegate* unmanaged<void>)flush)();
    }

    static readonly Lazy<nint> _glFlush = new(() => GpuInfo.GlExport("glFlush"));
}
