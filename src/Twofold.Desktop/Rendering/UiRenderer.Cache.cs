using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Twofold.Game;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using RlColor = Raylib_cs.Color;
using TfColor = Twofold.Runtime.Color;
using UiImage = Twofold.Runtime.UI.Image;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// The canvases kept in a texture while they stay the same: a software rasteriser pays for every layer
/// of every glyph (outline passes, shadows) each frame, and most frames show the HUD unchanged. Each
/// frame the nodes are gathered with a fingerprint of all they draw; a fingerprint seen two frames in a
/// row is drawn once into the texture, and from then on only the parts of it with something in them are
/// copied to the window. Anything that moves by itself (a 3D view, a canvas effect) is drawn directly.
/// </summary>
sealed partial class UiRenderer
{
    /// <summary>"off" draws the canvases straight to the window every frame, to compare the two.</summary>
    public const string cacheVariable = "TWOFOLD_HUD_CACHE";

    /// <summary>Side of the squares, in pixels, the texture is copied in: only those something was drawn into.</summary>
    const int cellSize = 32;

    readonly bool _cacheWanted = !string.Equals(Environment.GetEnvironmentVariable(cacheVariable), "off", StringComparison.OrdinalIgnoreCase);
    readonly List<UINode> _nodes = new();
    RenderTexture2D _hud;
    bool _hudValid;
    bool _cacheBroken;
    ulong _hudPrint;
    ulong _lastPrint;
    bool _uncacheable;
    Fingerprint _print;
    bool[] _cells = Array.Empty<bool>();
    int _columns, _rows;
    /// <summary>Set while drawing into the texture: every draw marks the squares it may touch.</summary>
    bool _marking;

    /// <summary>Whether the last frame's canvases came from the texture, drawn into it or copied (for checks).</summary>
    internal bool drewFromCache { get; private set; }

    struct NodeGatherer : IUIVisitor
    {
        public UiRenderer renderer;
        public void Visit(in UINode _node) => renderer.Gather(in _node);
    }

    /// <summary>Every canvas's nodes in drawing order, and the fingerprint of what they will draw.</summary>
    void GatherNodes()
    {
        _nodes.Clear();
        _uncacheable = false;
        _print = new Fingerprint();
        var box = _box;
        _print.Add(box.x); _print.Add(box.y); _print.Add(box.width); _print.Add(box.height); _print.Add(box.scale);
        _print.Add(Raylib.GetRenderWidth()); _print.Add(Raylib.GetRenderHeight());
        var gatherer = new NodeGatherer { renderer = this };
        for (var i = 0; i < _frame.canvases.Count; i++)
            UILayout.Traverse(_frame.canvases[i], ref gatherer);
    }

    void Gather(in UINode _node)
    {
        if (_node.alpha <= 0.002f) return;
        _nodes.Add(_node);
        var r = _node.rect;
        _print.Add(r.x); _print.Add(r.y); _print.Add(r.width); _print.Add(r.height); _print.Add(r.scale.X); _print.Add(r.scale.Y);
        _print.Add(_node.pivot.X); _print.Add(_node.pivot.Y); _print.Add(_node.alpha); _print.Add(_node.depth);
        var q = _node.transform.rotation;
        _print.Add(q.X); _print.Add(q.Y); _print.Add(q.Z); _print.Add(q.W);
        var comps = _node.gameObject.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled) continue;
            switch (c)
            {
                case UiImage img:
                    _print.Add(1);
                    _print.Add(img.color);
                    _print.Add(img.icon.GetHashCode());
                    _print.Add(img.cornerRadius);
                    _print.Add((int)ButtonState(img.gameObject.GetComponent<Button>()));
                    break;
                case Label label:
                    _print.Add(2);
                    _print.Add(RuntimeHelpers.GetHashCode(label));
                    _print.Add(label.version);
                    _print.Add(label.color);
                    _print.Add(label.fontSize);
                    _print.Add((int)label.align);
                    _print.Add((label.outline ? 1 : 0) | (label.wrap ? 2 : 0));
                    _print.Add(label.runColor == null ? 0 : RuntimeHelpers.GetHashCode(label.runColor));
                    break;
                case ModelView:
                    _uncacheable = true;
                    break;
                case ParticleEffect fx when fx.onCanvas:
                    _uncacheable = true;
                    break;
            }
        }
    }

    /// <summary>The gathered nodes, from the texture where that pays, else straight to the window.</summary>
    void DrawNodes()
    {
        var print = _print.value;
        var steady = print == _lastPrint;
        _lastPrint = print;
        drewFromCache = false;
        if (_cacheWanted && !_cacheBroken && !_uncacheable && _pixelRatio == Vector2.One)
        {
            if (_hudValid && print == _hudPrint) drewFromCache = true;
            // Drawn into the texture only once it has held still for a frame: a HUD that changes every
            // frame would pay for the texture and the copy on top of the drawing.
            else if (steady) drewFromCache = DrawIntoTexture(print);
        }
        if (drewFromCache) CopyTexture();
        else
            for (var i = 0; i < _nodes.Count; i++) DrawNode(_nodes[i]);
    }

    bool DrawIntoTexture(ulong _value)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return false;
        if (_hud.Id == 0 || _hud.Texture.Width != w || _hud.Texture.Height != h)
        {
            if (_hud.Id != 0) Raylib.UnloadRenderTexture(_hud);
            _hud = Raylib.LoadRenderTexture(w, h);
            if (!Raylib.IsRenderTextureValid(_hud))
            {
                _hud = default;
                _cacheBroken = true;
                return false;
            }
            _columns = (w + cellSize - 1) / cellSize;
            _rows = (h + cellSize - 1) / cellSize;
            _cells = new bool[_columns * _rows];
        }
        Array.Clear(_cells);
        Raylib.BeginTextureMode(_hud);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blended as on the window, coverage added up: the texture holds the layers premultiplied,
        // and laid over the window once it gives what drawing them one by one would.
        Rlgl.SetBlendFactorsSeparate(glSrcAlpha, glOneMinusSrcAlpha, glOne, glOneMinusSrcAlpha, glFuncAdd, glFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _marking = true;
        for (var i = 0; i < _nodes.Count; i++) DrawNode(_nodes[i]);
        _marking = false;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _hudValid = true;
        _hudPrint = _value;
        return true;
    }

    const int glOne = 1, glSrcAlpha = 0x0302, glOneMinusSrcAlpha = 0x0303, glFuncAdd = 0x8006;

    /// <summary>The texture over the window, square by square where something was drawn, row runs in one quad.</summary>
    void CopyTexture()
    {
        float w = _hud.Texture.Width, h = _hud.Texture.Height;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(_hud.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (var row = 0; row < _rows; row++)
        {
            var y0 = row * cellSize;
            var y1 = Math.Min(h, y0 + cellSize);
            var col = 0;
            while (col < _columns)
            {
                if (!_cells[row * _columns + col]) { col++; continue; }
                var start = col;
                while (col < _columns && _cells[row * _columns + col]) col++;
                float x0 = start * cellSize, x1 = Math.Min(w, col * cellSize);
                // Render textures are stored bottom-up.
                Rlgl.TexCoord2f(x0 / w, 1f - y0 / h); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(x0 / w, 1f - y1 / h); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(x1 / w, 1f - y1 / h); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(x1 / w, 1f - y0 / h); Rlgl.Vertex2f(x1, y0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    /// <summary>While drawing into the texture: the squares a draw within this window rectangle may touch.</summary>
    void Mark(float _x0, float _y0, float _x1, float _y1)
    {
        if (!_marking) return;
        // A pixel of margin for filtering at the edges.
        var c0 = Math.Max(0, (int)MathF.Floor((_x0 - 1f) / cellSize));
        var r0 = Math.Max(0, (int)MathF.Floor((_y0 - 1f) / cellSize));
        var c1 = Math.Min(_columns - 1, (int)MathF.Floor((_x1 + 1f) / cellSize));
        var r1 = Math.Min(_rows - 1, (int)MathF.Floor((_y1 + 1f) / cellSize));
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
                _cells[r * _columns + c] = true;
    }

    void Mark(Rectangle _r, float _margin) => Mark(_r.X - _margin, _r.Y - _margin, _r.X + _r.Width + _margin, _r.Y + _r.Height + _margin);

    void UnloadCache()
    {
        if (_hud.Id != 0) Raylib.UnloadRenderTexture(_hud);
        _hud = default;
        _hudValid = false;
    }

    /// <summary>A 64-bit running hash of what a frame's canvases draw.</summary>
    struct Fingerprint
    {
        ulong _h;

        public readonly ulong value => _h;

        public void Add(ulong _v)
        {
            var h = (_h ^ _v) + 0x9E3779B97F4A7C15UL;
            h = (h ^ (h >> 30)) * 0xBF58476D1CE4E5B9UL;
            h = (h ^ (h >> 27)) * 0x94D049BB133111EBUL;
            _h = h ^ (h >> 31);
        }

        public void Add(int _v) => Add((ulong)(uint)_v);
        public void Add(float _v) => Add((ulong)BitConverter.SingleToUInt32Bits(_v));

        public void Add(TfColor _c)
        {
            Add(_c.r); Add(_c.g); Add(_c.b); Add(_c.a);
        }
    }
}
