using Raylib_cs;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Textures of coverage alone (the font atlases): one byte a pixel that the GPU reads as white with that
/// alpha. Half the bytes of raylib's grey-and-alpha, and a software GL uploads their mipmaps several
/// times faster. Where the GL calls for the swizzle cannot be found, the picture goes up as grey-and-alpha.
/// </summary>
static unsafe class AlphaTexture
{
    const int _gL_TEXTURE_2D = 0x0DE1, _gL_TEXTURE_SWIZZLE_R = 0x8E42, _gL_TEXTURE_SWIZZLE_A = 0x8E45, _gL_RED = 0x1903, _gL_ONE = 1;

    static bool _looked;
    static delegate* unmanaged<int, uint, void> _bindTexture;
    static delegate* unmanaged<int, int, int, void> _texParameteri;

    /// <summary>A grey-and-alpha image's alpha as a one-channel image; the source is freed.</summary>
    public static Image FromGrayAlpha(Image _source)
    {
        var n = _source.Width * _source.Height;
        var dst = (byte*)Raylib.MemAlloc((uint)n);
        var src = (byte*)_source.Data;
        for (var i = 0; i < n; i++) dst[i] = src[2 * i + 1];
        Raylib.UnloadImage(_source);
        return new Image { Data = dst, Width = _source.Width, Height = _source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Uploads a one-channel image (and frees it) as white with the image as alpha.</summary>
    public static Texture2D Upload(Image _coverage)
    {
        if (!Look())
        {
            var expanded = ToGrayAlpha(_coverage);
            var plain = Raylib.LoadTextureFromImage(expanded);
            Raylib.UnloadImage(expanded);
            return plain;
        }
        var tex = Raylib.LoadTextureFromImage(_coverage);
        Raylib.UnloadImage(_coverage);
        if (tex.Id == 0) return tex;
        _bindTexture(_gL_TEXTURE_2D, tex.Id);
        for (var c = _gL_TEXTURE_SWIZZLE_R; c < _gL_TEXTURE_SWIZZLE_A; c++) _texParameteri(_gL_TEXTURE_2D, c, _gL_ONE);
        _texParameteri(_gL_TEXTURE_2D, _gL_TEXTURE_SWIZZLE_A, _gL_RED);
        _bindTexture(_gL_TEXTURE_2D, 0);
        return tex;
    }

    static bool Look()
    {
        if (_looked) return _bindTexture != null && _texParameteri != null;
        _looked = true;
        _bindTexture = (delegate* unmanaged<int, uint, void>)GpuInfo.GlExport("glBindTexture");
        _texParameteri = (delegate* unmanaged<int, int, int, void>)GpuInfo.GlExport("glTexParameteri");
        return _bindTexture != null && _texParameteri != null;
    }

    /// <summary>The level-0 coverage as white grey-and-alpha with fresh mipmaps; the source is freed.</summary>
    static Image ToGrayAlpha(Image _coverage)
    {
        var n = _coverage.Width * _coverage.Height;
        var dst = (byte*)Raylib.MemAlloc((uint)(2 * n));
        var src = (byte*)_coverage.Data;
        for (var i = 0; i < n; i++)
        {
            dst[2 * i] = 255;
            dst[2 * i + 1] = src[i];
        }
        var img = new Image { Data = dst, Width = _coverage.Width, Height = _coverage.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.UnloadImage(_coverage);
        if (_coverage.Mipmaps > 1) Raylib.ImageMipmaps(ref img);
        return img;
    }
}
