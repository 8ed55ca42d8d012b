using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using RlColor = Raylib_cs.Color;
using TfColor = Twofold.Runtime.Color;
using UiImage = Twofold.Runtime.UI.Image;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// The canvases kept in a texture while they stay the same: a software rasteriser pays for every layer
/// of every glyph (outline passes, shadows) each frame, and most frames show the HUD unchanged. Each
/// frame the nodes are gathered in drawing order with a fingerprint of what each draws. A node that changed
/// since the last frame, or that moves by itself (a 3D view, a canvas effect), is live: drawn directly each
/// frame, as before, and so is every later node that may overlap a live one, to keep the order where it
/// shows. The other nodes are drawn once into the texture, and only the parts of it with something in
/// them are copied to the window, under the live ones.
/// </summary>
sealed partial class UiRenderer
{
    /// <summary>"off" draws the canvases straight to the window every frame, to compare the two.</summary>
    public const string cacheVariable = "TWOFOLD_HUD_CACHE";

    /// <summary>Side of the squares, in pixels, the texture is copied in: only those something was drawn into.</summary>
    const int _cellSize = 16;

    readonly bool _cacheWanted = !string.Equals(Environment.GetEnvironmentVariable(cacheVariable), "off", StringComparison.OrdinalIgnoreCase);
    readonly List<UINode> _nodes = new();
    RenderTexture2D _hud;
    bool _hudValid;
    bool _cacheBroken;
    ulong _hudPrint;
    /// <summary>What each gathered node draws, this frame and the last.</summary>
    List<ulong> _prints = new(), _lastPrints = new();
    /// <summary>Per gathered node: whether it moves by itself, where it may draw (window pixels), and whether it is kept.</summary>
    readonly List<bool> _moving = new();
    readonly List<Rectangle> _spans = new();
    readonly List<bool> _kept = new();
    readonly List<Rectangle> _liveSpans = new();
    /// <summary>The frame's window and letterbox, which every node's picture depends on.</summary>
    Fingerprint _print;
    bool[] _cells = Array.Empty<bool>();
    int _columns, _rows;
    /// <summary>Set while drawing into the texture: every draw marks the squares it may touch.</summary>
    bool _marking;

    /// <summary>Whether the last frame's canvases came from the texture, drawn into it or copied (for checks).</summary>
    internal bool DrewFromCache { get; private set; }

    struct NodeGatherer : IUIVisitor
    {
        public UiRenderer renderer;
        public void Visit(in UINode _node) => renderer.Gather(in _node);
    }

    /// <summary>Every canvas's nodes in drawing order, and the fingerprint of what they will draw.</summary>
    void GatherNodes()
    {
        _nodes.Clear();
        _prints.Clear();
        _moving.Clear();
        _spans.Clear();
        _print = new Fingerprint();
        var box = Box;
        ref var p = ref _print;
        p.Add(box.X); p.Add(box.Y); p.Add(box.Width); p.Add(box.Height); p.Add(box.Scale);
        p.Add(Raylib.GetRenderWidth()); p.Add(Raylib.GetRenderHeight());
        var gatherer = new NodeGatherer { renderer = this };
        for (var i = 0; i < _frame.canvases.Count; i++)
            UILayout.Traverse(_frame.canvases[i], ref gatherer);
    }

    void Gather(in UINode _node)
    {
        if (_node.Alpha <= 0.002f) return;
        var p = new Fingerprint();
        p.Add(RuntimeHelpers.GetHashCode(_node.Transform));
        var r = _node.Rect;
        p.Add(r.X); p.Add(r.Y); p.Add(r.Width); p.Add(r.Height); p.Add(r.Scale.X); p.Add(r.Scale.Y);
        p.Add(_node.Pivot.X); p.Add(_node.Pivot.Y); p.Add(_node.Alpha); p.Add(_node.Depth);
        var q = _node.Transform.Rotation;
        p.Add(q.X); p.Add(q.Y); p.Add(q.Z); p.Add(q.W);
        var moving = false;
        var draws = false;
        var spreads = false;
        // Text may stand out of its box by up to a line; a hovered button grows a little.
        var reach = 4f;
        var comps = _node.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case UiImage img:
                    p.Add(1);
                    p.Add(img.color);
                    p.Add(img.icon.GetHashCode());
                    p.Add(img.cornerRadius);
                    p.Add((int)ButtonState(img.GameObject.GetComponent<Button>()));
                    draws = true;
                    break;
                case Label label:
                    p.Add(2);
                    p.Add(RuntimeHelpers.GetHashCode(label));
                    p.Add(label.Version);
                    p.Add(label.color);
                    p.Add(label.fontSize);
                    p.Add((int)label.align);
                    p.Add((label.outline ? 1 : 0) | (label.wrap ? 2 : 0));
                    p.Add(label.runColor == null ? 0 : RuntimeHelpers.GetHashCode(label.runColor));
                    reach = MathF.Max(reach, label.fontSize * MathF.Abs(r.Scale.Y) * Box.Scale * 1.5f + 4f);
                    draws = true;
                    break;
                case ModelView:
                    moving = draws = true;
                    break;
                case ParticleEffect { onCanvas: true }:
                    // Its particles fly out of its box.
                    moving = draws = spreads = true;
                    break;
            }
        }
        var span = ToWindow(r);
        reach += MathF.Max(span.Width, span.Height) * 0.25f;
        // Turned, a node may land anywhere about its pivot, and so may an effect's particles; one that draws
        // nothing covers nothing.
        if (!draws) span = default;
        else if (spreads || q.X != 0f || q.Y != 0f || q.Z != 0f) span = new Rectangle(-1e6f, -1e6f, 2e6f, 2e6f);
        else span = new Rectangle(span.X - reach, span.Y - reach, span.Width + 2f * reach, span.Height + 2f * reach);
        _nodes.Add(_node);
        _prints.Add(p.Value);
        _moving.Add(moving);
        _spans.Add(span);
    }

    static bool Overlap(Rectangle _a, Rectangle _b) =>
        _a.Width > 0f && _b.Width > 0f && _a.X < _b.X + _b.Width && _b.X < _a.X + _a.Width && _a.Y < _b.Y + _b.Height && _b.Y < _a.Y + _a.Height;

    /// <summary>The gathered nodes, from the texture where that pays, else straight to the window.</summary>
    void DrawNodes()
    {
        // Kept: a node that drew the same last frame and lies clear of every live node before it. One that
        // changes every frame is drawn directly; the texture is drawn again only when the kept set changes.
        _kept.Clear();
        _liveSpans.Clear();
        var print = _print;
        var kept = 0;
        for (var i = 0; i < _nodes.Count; i++)
        {
            var keep = !_moving[i] && i < _lastPrints.Count && _prints[i] == _lastPrints[i];
            for (var j = 0; keep && j < _liveSpans.Count; j++)
                if (Overlap(_spans[i], _liveSpans[j])) keep = false;
            if (keep)
            {
                kept++;
                print.Add(i);
                print.Add(_prints[i]);
            }
            else if (_spans[i].Width > 0f) _liveSpans.Add(_spans[i]);
            _kept.Add(keep);
        }
        (_prints, _lastPrints) = (_lastPrints, _prints);
        DrewFromCache = false;
        if (_cacheWanted && !_cacheBroken && kept > 0 && PixelRatio == Vector2.One)
            DrewFromCache = (_hudValid && print.Value == _hudPrint) || DrawIntoTexture(print.Value);
        if (DrewFromCache) CopyTexture();
        for (var i = 0; i < _nodes.Count; i++)
            if (!DrewFromCache || !_kept[i]) DrawNode(_nodes[i]);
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
            _columns = (w + _cellSize - 1) / _cellSize;
            _rows = (h + _cellSize - 1) / _cellSize;
            _cells = new bool[_columns * _rows];
        }
        Array.Clear(_cells);
        Raylib.BeginTextureMode(_hud);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blended as on the window, coverage added up: the texture holds the layers premultiplied,
        // and laid over the window once it gives what drawing them one by one would.
        Rlgl.SetBlendFactorsSeparate(_glSrcAlpha, _glOneMinusSrcAlpha, _glOne, _glOneMinusSrcAlpha, _glFuncAdd, _glFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _marking = true;
        for (var i = 0; i < _nodes.Count; i++)
            if (_kept[i]) DrawNode(_nodes[i]);
        _marking = false;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _hudValid = true;
        _hudPrint = _value;
        return true;
    }

    const int _glOne = 1, _glSrcAlpha = 0x0302, _glOneMinusSrcAlpha = 0x0303, _glFuncAdd = 0x8006;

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
            var y0 = row * _cellSize;
            var y1 = Math.Min(h, y0 + _cellSize);
            var col = 0;
            while (col < _columns)
            {
                if (!_cells[row * _columns + col]) { col++; continue; }
                var start = col;
                while (col < _columns && _cells[row * _columns + col]) col++;
                float x0 = start * _cellSize, x1 = Math.Min(w, col * _cellSize);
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
        var c0 = Math.Max(0, (int)MathF.Floor((_x0 - 1f) / _cellSize));
        var r0 = Math.Max(0, (int)MathF.Floor((_y0 - 1f) / _cellSize));
        var c1 = Math.Min(_columns - 1, (int)MathF.Floor((_x1 + 1f) / _cellSize));
        var r1 = Math.Min(_rows - 1, (int)MathF.Floor((_y1 + 1f) / _cellSize));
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

        public readonly ulong Value => _h;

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
            Add(_c.R); Add(_c.G); Add(_c.B); Add(_c.A);
        }
    }
}
