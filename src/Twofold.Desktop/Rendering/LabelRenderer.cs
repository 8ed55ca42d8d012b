using System.Numerics;
using Raylib_cs;
using Twofold.Runtime;
using Color = Twofold.Runtime.Color;
using Transform = Twofold.Runtime.Transform;
using RlColor = Raylib_cs.Color;
using View = Twofold.Desktop.Rendering.WorldRenderer.View;
using static Twofold.Desktop.Rendering.RenderKit;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Text: the two fonts and their cached layouts (the canvas text uses them too) and the labels on the
/// faces of 3D objects, each text drawn once into a texture of its own.
/// </summary>
sealed partial class LabelRenderer
{
    readonly DrawList _frame;

    public LabelRenderer(DrawList _frame) { this._frame = _frame; }

    List<TextLabel3D> Labels => _frame.labels;

    /// <summary>Labels read from one mip level, not blended between two (for software rasterisers).</summary>
    internal bool SingleMipLevel { get; set; }

    /// <summary>3D labels drawn last frame.</summary>
    public int DrawnLabels { get; private set; }

    /// <summary>Loads the fonts; needs a window.</summary>
    public void Load() => LoadFonts();

    public void Unload()
    {
        UnloadLabels();
        UnloadFonts();
    }

    /// <summary>A text drawn once into a texture for the 3D labels.</summary>
    sealed class LabelTexture
    {
        public Texture2D texture;
        /// <summary>Texture size and the text block inside it, in pixels.</summary>
        public float width, height, textWidth, textHeight;
    }

    struct LabelQuad
    {
        public uint texture;
        public Vector3 a, b, c, d;
        public RlColor color;
    }

    const int _maxLabelTextures = 512;
    readonly Dictionary<(string text, bool mark), LabelTexture> _labelTextures = new();
    LabelQuad[] _quads = new LabelQuad[256];
    uint[] _quadKeys = new uint[256];

    /// <summary>
    /// Every visible label on the plane of its object, facing its local -z, centred, one line high per
    /// <see cref="TextLabel3D.fontSize"/> and shrunk to <see cref="TextLabel3D.maxWidth"/>.
    /// </summary>
    internal void Draw(in View _view, Transform? _only)
    {
        var n = 0;
        for (var i = 0; i < Labels.Count; i++)
        {
            var l = Labels[i];
            if (l.color.A <= 0.002f) continue;
            if (_frame.Skips(l.Transform, _only)) continue;
            var m = _frame.labelWorlds[i];
            var o = m.Translation;
            var ax = new Vector3(m.M11, m.M12, m.M13);
            var ay = new Vector3(m.M21, m.M22, m.M23);
            var az = new Vector3(m.M31, m.M32, m.M33);
            var azLen = az.Length();
            var facing = azLen > 1e-6f ? -az / azLen : -Vector3.UnitZ;
            if (!FacesViewer(facing, o, _view.position)) continue;
            var span = MathF.Max(ax.Length(), ay.Length()) * l.fontSize * 2f;
            if (!_view.SeesSphere(o, span)) continue;
            var tex = LabelTextureFor(l.text, l.baselineMark);
            if (tex == null) continue;

            // Quad size in the label's own units: one line per fontSize, shrunk to the allowed width.
            var perPixel = l.fontSize / _largeFontSize;
            if (tex.textWidth * perPixel > l.maxWidth && l.maxWidth > 0) perPixel = l.maxWidth / tex.textWidth;
            var hw = tex.width * perPixel * 0.5f;
            var hh = tex.height * perPixel * 0.5f;
            // Just off the face, toward the viewer, so the face never hides it.
            var lift = facing * 0.004f;
            var shade = 0.55f + 0.45f * MathF.Min(WorldRenderer.LightAt(facing), 1.1f);
            var c = l.color;
            if (n == _quads.Length)
            {
                Array.Resize(ref _quads, n * 2);
                Array.Resize(ref _quadKeys, n * 2);
            }
            _quadKeys[n] = tex.texture.Id;
            _quads[n++] = new LabelQuad
            {
                texture = tex.texture.Id,
                a = o - ax * hw + ay * hh + lift,
                b = o - ax * hw - ay * hh + lift,
                c = o + ax * hw - ay * hh + lift,
                d = o + ax * hw + ay * hh + lift,
                color = ToRl(new Color(MathF.Min(c.R * shade, 1f), MathF.Min(c.G * shade, 1f), MathF.Min(c.B * shade, 1f), c.A)),
            };
        }
        DrawnLabels = n;
        if (n == 0) return;
        // Keys and items, default order: sorting with a comparer object would allocate a delegate each call.
        Array.Sort(_quadKeys, _quads, 0, n);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        uint bound = uint.MaxValue;
        for (var i = 0; i < n; i++)
        {
            ref var q = ref _quads[i];
            if (q.texture != bound)
            {
                if (bound != uint.MaxValue) Rlgl.End();
                bound = q.texture;
                Rlgl.SetTexture(bound);
                Rlgl.Begin(DrawMode.Quads);
            }
            Rlgl.Color4ub(q.color.R, q.color.G, q.color.B, q.color.A);
            QuadVertex(q.a, 0, 0);
            QuadVertex(q.b, 0, 1);
            QuadVertex(q.c, 1, 1);
            QuadVertex(q.d, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Whether a label facing a way at a point is drawn for an eye. One-sided: seen from behind the text
    /// would read mirrored; edge-on text is unreadable and costs as much as any other.
    /// </summary>
    internal static bool FacesViewer(Vector3 _facing, Vector3 _at, Vector3 _eye)
    {
        var toEye = _eye - _at;
        return Vector3.Dot(_facing, toEye) > 0.08f * toEye.Length();
    }

    LabelTexture? LabelTextureFor(string _text, bool _mark)
    {
        if (_labelTextures.TryGetValue((_text, _mark), out var hit)) return hit;
        if (_labelTextures.Count >= _maxLabelTextures)
        {
            foreach (var t in _labelTextures.Values) Raylib.UnloadTexture(t.texture);
            _labelTextures.Clear();
        }
        var made = MakeLabelTexture(_text, _mark);
        _labelTextures[(_text, _mark)] = made;
        return made;
    }

    /// <summary>Offsets of the passes that thicken the strokes and ring them with a dark edge, in font sizes.</summary>
    static readonly Vector2[] _ring = Ring(8);
    static readonly Vector2[] _bold = { new(0.012f, 0), new(-0.012f, 0), new(0, 0.012f), new(0, -0.012f), Vector2.Zero };

    static Vector2[] Ring(int _n)
    {
        var r = new Vector2[_n];
        for (var i = 0; i < _n; i++) r[i] = new Vector2(MathF.Cos(i * MathF.Tau / _n), MathF.Sin(i * MathF.Tau / _n)) * 0.034f;
        return r;
    }

    /// <summary>
    /// White text, thickened, with a thin dark edge and a soft drop shadow, so it reads on any colour; the
    /// label's colour tints it when drawn. Colour tags keep their colour.
    /// </summary>
    LabelTexture MakeLabelTexture(string _text, bool _mark)
    {
        var layout = Layout(_text, _largeFontSize);
        var font = _large;
        var size = layout.size;
        var pad = MathF.Ceiling(size * 0.12f);
        var w = (int)MathF.Ceiling(layout.Width + pad * 2);
        var h = (int)MathF.Ceiling(layout.Height + pad * 2);
        w = Math.Max(w, 4);
        h = Math.Max(h, 4);
        var img = Raylib.GenImageColor(w, h, new RlColor(255, 255, 255, 0));
        var shadow = new Vector2(size * 0.035f, size * 0.05f);
        var bar = _mark && layout.lines.Length > 0 && HasDigit(_text)
            ? BaselineBar(pad + (layout.Width - layout.lines[^1].Width) * 0.5f, layout.lines[^1].Width,
                pad + (layout.lines.Length - 1) * size * TextLayout.lineSpacing + Baseline(font, size), size)
            : (Rectangle?)null;
        void Pass(Vector2 _offset, RlColor? _colour)
        {
            for (var i = 0; i < layout.lines.Length; i++)
            {
                var line = layout.lines[i];
                var x0 = pad + (layout.Width - line.Width) * 0.5f;
                var y = pad + i * size * TextLayout.lineSpacing;
                foreach (var run in line.runs)
                {
                    var colour = _colour ?? (run.color is { } rc ? ToRl(rc) : new RlColor(255, 255, 255, 255));
                    Raylib.ImageDrawTextEx(ref img, font, run.text, new Vector2(x0 + run.x, y) + _offset, (int)size, 0, colour);
                }
            }
            if (bar is { } b)
                Raylib.ImageDrawRectangleRec(ref img, new Rectangle(b.X + _offset.X, b.Y + _offset.Y, b.Width, b.Height), _colour ?? new RlColor(255, 255, 255, 255));
        }
        Pass(shadow, new RlColor(0, 0, 0, 60));
        foreach (var o in _ring) Pass(o * size, new RlColor(0, 0, 0, 34));
        foreach (var o in _bold) Pass(o * size, null);
        var tex = MakeTexture(img, true);
        // One mip level a pixel instead of two: half the texture reads, and the labels look the same.
        if (SingleMipLevel) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return new LabelTexture { texture = tex, width = w, height = h, textWidth = layout.Width, textHeight = layout.Height };
    }

    /// <summary>Signs without digits ("÷", "?") read the same either way up and get no bar.</summary>
    internal static bool HasDigit(string _text)
    {
        foreach (var c in _text)
            if (char.IsAsciiDigit(c)) return true;
        return false;
    }

    /// <summary>
    /// The bar under a line of text, in the texture's pixels: centred under the line, a little below the
    /// baseline where digits have no descenders, never narrower than a short dash under a lone digit.
    /// </summary>
    internal static Rectangle BaselineBar(float _lineLeft, float _lineWidth, float _baseline, float _size)
    {
        var w = MathF.Max(_lineWidth * 0.78f, _size * 0.42f);
        return new Rectangle(_lineLeft + (_lineWidth - w) * 0.5f, _baseline + _size * 0.07f, w, _size * 0.08f);
    }

    /// <summary>Distance from a line's top to its baseline: where the foot of a digit sits.</summary>
    static float Baseline(Font _font, float _size)
    {
        var g = Raylib.GetGlyphInfo(_font, '0');
        var atBase = g.OffsetY + g.Image.Height;
        return (atBase > 0 ? atBase : _font.BaseSize * 0.8f) * _size / Math.Max(1, _font.BaseSize);
    }

    void UnloadLabels()
    {
        foreach (var t in _labelTextures.Values) Raylib.UnloadTexture(t.texture);
        _labelTextures.Clear();
    }
}
