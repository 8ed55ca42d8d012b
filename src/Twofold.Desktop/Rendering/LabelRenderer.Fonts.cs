using Raylib_cs;

namespace Twofold.Desktop.Rendering;

sealed partial class LabelRenderer
{
    /// <summary>Font pixel sizes: a small face for ordinary UI text, a large one for big text and cube faces.</summary>
    const int _smallFontSize = 64;
    const int _largeFontSize = 160;
    const int _maxCachedLayouts = 1024;

    Font _small, _large;
    bool _ownFonts;
    readonly Dictionary<string, TextLayout> _smallLayouts = new(StringComparer.Ordinal);
    readonly Dictionary<string, TextLayout> _largeLayouts = new(StringComparer.Ordinal);

    /// <summary>The path of the font in use, or null for raylib's built-in one.</summary>
    public string? FontPath { get; private set; }

    /// <summary>A font made on the CPU: its glyphs, their places in the atlas and the atlas with its mipmaps.</summary>
    unsafe struct FontParts
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public int count;
        public int size;
        public Image atlas;
        public bool Ok => glyphs != null && count > 0 && atlas.Data != null;
    }

    sealed record PreparedFonts(string? Path, FontParts Small, FontParts Large);

    static Task<PreparedFonts>? _preparedFonts;

    /// <summary>
    /// Finds the font and rasterises both sizes on worker threads, before there is a window; only the
    /// upload of the atlases is left to <see cref="LoadFonts"/>.
    /// </summary>
    public static void PrepareFonts() => _preparedFonts ??= Task.Run(MakeFonts);

    static PreparedFonts MakeFonts()
    {
        var path = FontLocator.FindBoldSans();
        if (path == null) return new PreparedFonts(null, default, default);
        // A font file is a few megabytes; anything else at its name is left alone.
        const int maxFontBytes = 64 * 1024 * 1024;
        var data = Twofold.Runtime.RegularFile.TryReadAll(path, maxFontBytes, out _);
        if (data == null) return new PreparedFonts(null, default, default);
        var cps = Codepoints();
        var large = Task.Run(() => Rasterise(data, _largeFontSize, cps));
        var small = Rasterise(data, _smallFontSize, cps);
        var fonts = new PreparedFonts(path, small, large.GetAwaiter().GetResult());
        StartupTrace.Mark("fonts-rasterised");
        return fonts;
    }

    /// <summary>What raylib's LoadFontEx does, without the upload: glyphs, atlas, glyph images cut from the atlas.</summary>
    static unsafe FontParts Rasterise(byte[] _data, int _size, int[] _codepoints)
    {
        // raylib's own glyph padding for TrueType fonts.
        const int padding = 4;
        var parts = new FontParts { size = _size, count = _codepoints.Length };
        fixed (byte* d = _data)
        fixed (int* c = _codepoints)
            parts.glyphs = Raylib.LoadFontData(d, _data.Length, _size, c, _codepoints.Length, FontType.Default);
        if (parts.glyphs == null) return default;
        Rectangle* recs = null;
        parts.atlas = Raylib.GenImageFontAtlas(parts.glyphs, &recs, parts.count, _size, padding, 0);
        parts.recs = recs;
        // Text drawn into images (the face labels) takes the glyphs' pictures, with their alpha, from the atlas.
        for (var i = 0; i < parts.count; i++)
        {
            Raylib.UnloadImage(parts.glyphs[i].Image);
            parts.glyphs[i].Image = Raylib.ImageFromImage(parts.atlas, recs[i]);
        }
        parts.atlas = AlphaTexture.FromGrayAlpha(parts.atlas);
        // Mipmaps keep small text smooth when the big faces are drawn small.
        Raylib.ImageMipmaps(ref parts.atlas);
        return parts;
    }

    unsafe void LoadFonts()
    {
        var prepared = (_preparedFonts ?? Task.Run(MakeFonts)).GetAwaiter().GetResult();
        _preparedFonts = null;
        FontPath = prepared.Path;
        if (FontPath != null && prepared.Small.Ok && prepared.Large.Ok)
        {
            _small = Upload(prepared.Small);
            _large = Upload(prepared.Large);
            _ownFonts = Raylib.IsFontValid(_small) && Raylib.IsFontValid(_large) && _small.GlyphCount > 0;
        }
        if (!_ownFonts)
        {
            FontPath = null;
            _small = Raylib.GetFontDefault();
            _large = _small;
            Raylib.SetTextureFilter(_small.Texture, TextureFilter.Point);
        }
    }

    static unsafe Font Upload(FontParts _parts)
    {
        var tex = AlphaTexture.Upload(_parts.atlas);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = _parts.size,
            GlyphCount = _parts.count,
            GlyphPadding = 4,
            Texture = tex,
            Recs = _parts.recs,
            Glyphs = _parts.glyphs,
        };
    }

    void UnloadFonts()
    {
        if (!_ownFonts) return;
        Raylib.UnloadFont(_small);
        Raylib.UnloadFont(_large);
    }

    /// <summary>Punctuation, arrows and marks the game's texts use beyond Latin-1.</summary>
    static readonly int[] _extraGlyphs = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x221E };

    /// <summary>Latin-1 and the few symbols the game writes (÷, ×, …, arrows, stars, check marks).</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(_extraGlyphs);
        return list.ToArray();
    }

    /// <summary>The font for a pixel size, with its cached layouts.</summary>
    internal (Font font, Dictionary<string, TextLayout> cache) FontFor(float _px) =>
        TakesLarge(_px) ? (_large, _largeLayouts) : (_small, _smallLayouts);

    static bool TakesLarge(float _px) => _px > _smallFontSize * 1.05f;

    /// <summary>What a label shown from its characters was last laid out as, in one of the two fonts.</summary>
    sealed class PlainEntry
    {
        public required TextLayout layout;
        public int version = -1;
    }

    readonly Dictionary<(Runtime.UI.Label, bool), PlainEntry> _plainLayouts = new();
    readonly List<(Runtime.UI.Label, bool)> _goneLabels = new();

    /// <summary>
    /// The layout of a label set from plain characters (<see cref="Runtime.UI.Label.IsPlainChars"/>), kept per
    /// label and font and refilled only when its text changes.
    /// </summary>
    internal TextLayout PlainLayout(Runtime.UI.Label _label, float _px)
    {
        var (font, _) = FontFor(_px);
        var key = (_label, TakesLarge(_px));
        if (!_plainLayouts.TryGetValue(key, out var entry))
        {
            if (_plainLayouts.Count >= 64) ForgetGoneLabels();
            entry = new PlainEntry { layout = TextLayout.Plain(font) };
            _plainLayouts.Add(key, entry);
        }
        if (entry.version != _label.Version)
        {
            entry.layout.Refill(font, _label.Chars);
            entry.version = _label.Version;
        }
        return entry.layout;
    }

    void ForgetGoneLabels()
    {
        _goneLabels.Clear();
        foreach (var key in _plainLayouts.Keys)
            if (key.Item1.GameObject == null || key.Item1.GameObject.IsDestroyed) _goneLabels.Add(key);
        foreach (var key in _goneLabels) _plainLayouts.Remove(key);
    }

    readonly Dictionary<(string, bool, int), TextLayout> _wrapped = new();

    /// <summary>The text broken into lines no wider than a box of <paramref name="_boxWidth"/> window pixels when drawn at <paramref name="_px"/>.</summary>
    internal TextLayout WrappedLayout(string _text, float _px, float _boxWidth)
    {
        var (font, _) = FontFor(_px);
        // The box's width in the font's own pixels, to the pixel: a box that stays the same reuses its layout.
        var width = (int)MathF.Floor(_boxWidth * font.BaseSize / _px);
        var key = (_text, TakesLarge(_px), width);
        if (_wrapped.TryGetValue(key, out var layout)) return layout;
        if (_wrapped.Count >= _maxCachedLayouts) _wrapped.Clear();
        layout = TextLayout.BuildWrapped(font, _text, width);
        _wrapped[key] = layout;
        return layout;
    }

    internal TextLayout Layout(string _text, float _px)
    {
        var (font, cache) = FontFor(_px);
        if (cache.TryGetValue(_text, out var layout)) return layout;
        // Counters and scores make new texts all game long; start the cache over rather than grow.
        if (cache.Count >= _maxCachedLayouts) cache.Clear();
        layout = TextLayout.Build(font, _text);
        cache[_text] = layout;
        return layout;
    }
}
