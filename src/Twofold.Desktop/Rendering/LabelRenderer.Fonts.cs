using Raylib_cs;

namespace Twofold.Desktop.Rendering;

sealed partial class LabelRenderer
{
    /// <summary>Font pixel sizes: a small face for ordinary UI text, a large one for big text and cube faces.</summary>
    const int smallFontSize = 64;
    const int largeFontSize = 160;
    const int maxCachedLayouts = 1024;

    Font _small, _large;
    bool _ownFonts;
    readonly Dictionary<string, TextLayout> _smallLayouts = new(StringComparer.Ordinal);
    readonly Dictionary<string, TextLayout> _largeLayouts = new(StringComparer.Ordinal);

    /// <summary>The path of the font in use, or null for raylib's built-in one.</summary>
    public string? fontPath { get; private set; }

    void LoadFonts()
    {
        fontPath = FontLocator.FindBoldSans();
        if (fontPath != null)
        {
            var cps = Codepoints();
            _small = Raylib.LoadFontEx(fontPath, smallFontSize, cps, cps.Length);
            _large = Raylib.LoadFontEx(fontPath, largeFontSize, cps, cps.Length);
            _ownFonts = Raylib.IsFontValid(_small) && Raylib.IsFontValid(_large) && _small.GlyphCount > 0;
        }
        if (!_ownFonts)
        {
            fontPath = null;
            _small = Raylib.GetFontDefault();
            _large = _small;
            Raylib.SetTextureFilter(_small.Texture, TextureFilter.Point);
            return;
        }
        // Mipmaps keep small text smooth when the big faces are drawn small.
        Raylib.GenTextureMipmaps(ref _small.Texture);
        Raylib.GenTextureMipmaps(ref _large.Texture);
        Raylib.SetTextureFilter(_small.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureFilter(_large.Texture, TextureFilter.Trilinear);
    }

    void UnloadFonts()
    {
        if (!_ownFonts) return;
        Raylib.UnloadFont(_small);
        Raylib.UnloadFont(_large);
    }

    /// <summary>Punctuation, arrows and marks the game's texts use beyond Latin-1.</summary>
    static readonly int[] extraGlyphs = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x221E };

    /// <summary>Latin-1 and the few symbols the game writes (÷, ×, …, arrows, stars, check marks).</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(extraGlyphs);
        return list.ToArray();
    }

    /// <summary>The font for a pixel size, with its cached layouts.</summary>
    internal (Font font, Dictionary<string, TextLayout> cache) FontFor(float _px) =>
        _px <= smallFontSize * 1.05f ? (_small, _smallLayouts) : (_large, _largeLayouts);

    internal TextLayout Layout(string _text, float _px)
    {
        var (font, cache) = FontFor(_px);
        if (cache.TryGetValue(_text, out var layout)) return layout;
        // Counters and scores make new texts all game long; start the cache over rather than grow.
        if (cache.Count >= maxCachedLayouts) cache.Clear();
        layout = TextLayout.Build(font, _text);
        cache[_text] = layout;
        return layout;
    }
}
