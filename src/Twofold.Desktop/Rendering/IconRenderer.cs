using System.Numerics;
using Raylib_cs;
using Twofold.Runtime;
using RlColor = Raylib_cs.Color;
using static Twofold.Desktop.Rendering.RenderKit;

namespace Twofold.Desktop.Rendering;

/// <summary>The procedural icons the game hands in and the rounded panel texture, drawn into textures at start-up.</summary>
sealed class IconRenderer
{
    static readonly IIconArt _none = new NoIcons();
    const int _iconSize = 192;
    /// <summary>Corner radius, in texture pixels, of the rounded square the panels are sliced from.</summary>
    const int _panelRadius = 64;
    const int _panelSize = 160;

    readonly Dictionary<string, Texture2D> _icons = new(StringComparer.Ordinal);
    Texture2D _panelTex;
    /// <summary>Icons made but not uploaded yet, in the order of <see cref="IIconArt.Names"/>.</summary>
    Image[]? _waiting;
    readonly IIconArt _art;

    public IconRenderer(IIconArt? _art) { this._art = _art ?? _none; }

    /// <summary>
    /// The icon's texture, uploaded the first time it is asked for: the first frame shows a few icons
    /// and need not wait for the rest.
    /// </summary>
    public unsafe bool TryGetValue(string _icon, out Texture2D _texture)
    {
        if (_icons.TryGetValue(_icon, out _texture)) return true;
        var i = IndexOf(_art.Names, _icon);
        if (i < 0 || _waiting == null || _waiting[i].Data == null) return false;
        _texture = MakeTexture(_waiting[i], true);
        _waiting[i] = default;
        _icons[_icon] = _texture;
        return true;
    }

    static int IndexOf(IReadOnlyList<string> _names, string _name)
    {
        for (var i = 0; i < _names.Count; i++)
            if (string.Equals(_names[i], _name, StringComparison.Ordinal)) return i;
        return -1;
    }

    sealed record Pictures(IIconArt Art, Image[] Icons, Image Panel);

    static Task<Pictures>? _prepared;

    /// <summary>
    /// Starts rasterising the icons on worker threads, before there is a window: the pictures are pure
    /// CPU work and can be made while the window opens. <see cref="Load"/> and first use upload them.
    /// </summary>
    public static void Prepare(IIconArt? _art)
    {
        var art = _art ?? _none;
        _prepared ??= Task.Run(() => RasteriseAll(art));
    }

    /// <summary>Takes the icons over and uploads the panel texture; needs a window.</summary>
    public void Load()
    {
        var pictures = (_prepared ?? Task.Run(() => RasteriseAll(_art))).GetAwaiter().GetResult();
        _prepared = null;
        if (!ReferenceEquals(pictures.Art, _art))
        {
            // Made ahead for other art: of no use here.
            Unload(pictures);
            pictures = RasteriseAll(_art);
        }
        _waiting = pictures.Icons;
        _panelTex = MakeTexture(pictures.Panel, false);
    }

    static void Unload(Pictures _pictures)
    {
        foreach (var img in _pictures.Icons) Raylib.UnloadImage(img);
        Raylib.UnloadImage(_pictures.Panel);
    }

    /// <summary>The icons and their mipmaps, on all cores: they do not depend on each other.</summary>
    static Pictures RasteriseAll(IIconArt _art)
    {
        var names = _art.Names;
        var images = new Image[names.Count];
        Parallel.For(0, names.Count, _i =>
        {
            var img = Rasterise(_art, names[_i]);
            Raylib.ImageMipmaps(ref img);
            images[_i] = img;
        });
        var half = 0.5f - 0.5f / _panelSize;
        var r = _panelRadius / (float)_panelSize;
        var panel = SdfImage.Rasterize(_panelSize, _p => Sdf.Coverage(Sdf.RoundedBox(_p, new Vector2(half), r) * _panelSize));
        StartupTrace.Mark("icons-rasterised");
        return new Pictures(_art, images, panel);
    }

    static Image Rasterise(IIconArt _art, string _name)
    {
        var px = 1f / _iconSize;
        return _art.HasRim(_name)
            ? SdfImage.RasterizeColored(_iconSize, _p =>
            {
                var d = _art.Distance(_name, _p);
                var a = Sdf.Coverage(d / px);
                var inner = Sdf.Coverage((d + 0.035f) / px);
                var rim = new Vector3(0.16f, 0.17f, 0.24f);
                var rgb = Vector3.Lerp(rim, Vector3.One, inner);
                return new Vector4(rgb, a);
            })
            : SdfImage.Rasterize(_iconSize, _p => Sdf.Coverage(_art.Distance(_name, _p) / px));
    }

    public unsafe void Unload()
    {
        foreach (var t in _icons.Values) Raylib.UnloadTexture(t);
        _icons.Clear();
        if (_waiting != null)
            foreach (var img in _waiting)
                if (img.Data != null) Raylib.UnloadImage(img);
        _waiting = null;
        Raylib.UnloadTexture(_panelTex);
    }

    /// <summary>A rounded rectangle from nine slices of one texture, so corners stay round at any size.</summary>
    internal void DrawPanel(Rectangle _r, float _radius, RlColor _tint)
    {
        var rad = MathF.Min(_radius, MathF.Min(_r.Width, _r.Height) * 0.5f);
        if (rad < 0.75f)
        {
            Raylib.DrawRectangleRec(_r, _tint);
            return;
        }
        float s0 = 0, s1 = _panelRadius, s2 = _panelSize - _panelRadius, s3 = _panelSize;
        Slice(s0, s0, s1, s1, _r.X, _r.Y, rad, rad, _tint);
        Slice(s1, s0, s2, s1, _r.X + rad, _r.Y, _r.Width - 2 * rad, rad, _tint);
        Slice(s2, s0, s3, s1, _r.X + _r.Width - rad, _r.Y, rad, rad, _tint);
        Slice(s0, s1, s1, s2, _r.X, _r.Y + rad, rad, _r.Height - 2 * rad, _tint);
        Slice(s1, s1, s2, s2, _r.X + rad, _r.Y + rad, _r.Width - 2 * rad, _r.Height - 2 * rad, _tint);
        Slice(s2, s1, s3, s2, _r.X + _r.Width - rad, _r.Y + rad, rad, _r.Height - 2 * rad, _tint);
        Slice(s0, s2, s1, s3, _r.X, _r.Y + _r.Height - rad, rad, rad, _tint);
        Slice(s1, s2, s2, s3, _r.X + rad, _r.Y + _r.Height - rad, _r.Width - 2 * rad, rad, _tint);
        Slice(s2, s2, s3, s3, _r.X + _r.Width - rad, _r.Y + _r.Height - rad, rad, rad, _tint);
    }

    void Slice(float _u0, float _v0, float _u1, float _v1, float _x, float _y, float _w, float _h, RlColor _tint)
    {
        if (_w <= 0f || _h <= 0f) return;
        Raylib.DrawTexturePro(_panelTex, new Rectangle(_u0, _v0, _u1 - _u0, _v1 - _v0), new Rectangle(_x, _y, _w, _h), Vector2.Zero, 0f, _tint);
    }

    /// <summary>No art handed in: every image falls back to a plain panel.</summary>
    sealed class NoIcons : IIconArt
    {
        public IReadOnlyList<string> Names => Array.Empty<string>();
        public bool HasRim(string _name) => false;
        public float Distance(string _name, System.Numerics.Vector2 _p) => 1f;
    }
}
