using System.Numerics;
using Raylib_cs;
using Twofold.Runtime;
using Color = Twofold.Runtime.Color;
using Transform = Twofold.Runtime.Transform;
using Twofold.Runtime.UI;
using RlColor = Raylib_cs.Color;
using TfColor = Twofold.Runtime.Color;
using UiImage = Twofold.Runtime.UI.Image;
using View = Twofold.Desktop.Rendering.WorldRenderer.View;
using static Twofold.Desktop.Rendering.RenderKit;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// The canvases: images, panels, text and model views (a subtree of the scene drawn through its own
/// camera into a node), in canvas order. Owns the render targets of the model views.
/// </summary>
sealed partial class UiRenderer
{
    readonly DrawList _frame;
    readonly IconRenderer _icons;
    readonly LabelRenderer _labels;
    readonly WorldRenderer _world;
    readonly EffectRenderer _effects;

    public UiRenderer(DrawList _frame, IconRenderer _icons, LabelRenderer _labels, WorldRenderer _world, EffectRenderer _effects)
    {
        this._frame = _frame;
        this._icons = _icons;
        this._labels = _labels;
        this._world = _world;
        this._effects = _effects;
    }

    Letterbox Box => _frame.box;
    Vector2 PixelRatio => _frame.pixelRatio;
    TextLayout Layout(string _text, float _px) => _labels.Layout(_text, _px);
    void DrawPanel(Rectangle _r, float _radius, RlColor _tint)
    {
        Mark(_r, 1f);
        _icons.DrawPanel(_r, _radius, _tint);
    }

    readonly Dictionary<ModelView, RenderTexture2D> _viewTargets = new();
    readonly List<ModelView> _staleTargets = new();

    /// <summary>Releases the render targets of the model views.</summary>
    public void Unload()
    {
        foreach (var rt in _viewTargets.Values) Raylib.UnloadRenderTexture(rt);
        _viewTargets.Clear();
        UnloadCache();
    }

    internal void Draw(Scene _scene)
    {
        GatherNodes();
        DrawNodes();
        // Canvas effects that belong to no canvas cover the whole screen, over everything.
        for (var i = 0; i < _frame.canvasEffects.Count; i++)
        {
            var fx = _frame.canvasEffects[i];
            if (UILayout.GetCanvas(fx.Transform) != null) continue;
            _effects.DrawCanvasEffect(fx, new UICanvasRect(0, 0, _scene.CanvasSize.X, _scene.CanvasSize.Y, Vector2.One), 1f, true);
        }
        ForgetUnusedViews();
    }

    void DrawNode(in UINode _node)
    {
        var alpha = _node.Alpha;
        if (alpha <= 0.002f) return;
        var comps = _node.GameObject.Components;
        // Whatever order they were added in: the picture, then the 3D view, then the text, then effects.
        for (var pass = 0; pass < 4; pass++)
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Enabled) continue;
                switch (c)
                {
                    case UiImage img when pass == 0: DrawImage(img, in _node, alpha); break;
                    case ModelView mv when pass == 1: DrawModelView(mv, in _node, alpha); break;
                    case Label label when pass == 2: DrawLabel(label, in _node, alpha); break;
                    case ParticleEffect fx when pass == 3 && fx.onCanvas:
                        _effects.DrawCanvasEffect(fx, _node.Rect, alpha, _node.Depth == 0 || _node.Rect.Width >= _node.GameObject.Scene.CanvasSize.X * 0.99f);
                        break;
                }
            }
    }

    /// <summary>A canvas rectangle in window pixels (x, y top left).</summary>
    internal Rectangle ToWindow(UICanvasRect _r)
    {
        var s = Box.Scale;
        return new Rectangle(Box.X + _r.X * s, Box.Y + Box.Height - (_r.Y + _r.Height) * s, _r.Width * s, _r.Height * s);
    }

    /// <summary>The node's turn on the canvas, in degrees clockwise on the screen.</summary>
    static float ScreenAngle(Transform _t)
    {
        var q = _t.Rotation;
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return 0f;
        var v = Vector3.Transform(Vector3.UnitX, q);
        var a = MathF.Atan2(v.Y, v.X);
        return MathF.Abs(a) < 1e-4f ? 0f : -a * (180f / MathF.PI);
    }

    void DrawImage(UiImage _img, in UINode _node, float _alpha)
    {
        var col = _img.color;
        if (col.A * _alpha <= 0.002f) return;
        var rect = ToWindow(_node.Rect);
        if (rect.Width < 0.5f || rect.Height < 0.5f) return;
        var button = _img.GameObject.GetComponent<Button>();
        var state = ButtonState(button);
        if (state == PointerState.Pressed) rect = Inset(rect, 0.03f);
        // A white icon cannot get lighter: it grows a little instead.
        else if (state == PointerState.Hovered && _img.icon != "panel") rect = Inset(rect, -0.06f);
        col = Tinted(col, state, _img.icon == "panel");
        var tint = ToRl(col, _alpha);
        if (_img.icon == "panel" || !_icons.TryGetValue(_img.icon, out var tex))
        {
            var radius = MathF.Max(0f, _img.cornerRadius) * MathF.Abs(_node.Rect.Scale.Y) * Box.Scale;
            DrawPanel(rect, radius, tint);
            return;
        }
        var side = MathF.Min(rect.Width, rect.Height);
        var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var angle = ScreenAngle(_node.Transform);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (angle == 0f)
        {
            Mark(center.X - side * 0.5f, center.Y - side * 0.5f, center.X + side * 0.5f, center.Y + side * 0.5f);
            Raylib.DrawTexturePro(tex, src, new Rectangle(center.X - side * 0.5f, center.Y - side * 0.5f, side, side), Vector2.Zero, 0f, tint);
            return;
        }
        // Turn about the node's pivot.
        var pivot = Box.CanvasToWindow(_node.Pivot);
        var offset = center - pivot;
        var rad = angle * MathF.PI / 180f;
        var turned = new Vector2(offset.X * MathF.Cos(rad) - offset.Y * MathF.Sin(rad), offset.X * MathF.Sin(rad) + offset.Y * MathF.Cos(rad));
        var c = pivot + turned;
        // Turned about its centre: within the circle through its corners.
        Mark(c.X - side * 0.71f, c.Y - side * 0.71f, c.X + side * 0.71f, c.Y + side * 0.71f);
        Raylib.DrawTexturePro(tex, src, new Rectangle(c.X, c.Y, side, side), new Vector2(side * 0.5f, side * 0.5f), angle, tint);
    }

    internal enum PointerState { None, Hovered, Pressed }

    static PointerState ButtonState(Button? _button)
    {
        if (_button == null || !_button.Enabled || !_button.interactable) return PointerState.None;
        if (_button.IsPressed) return PointerState.Pressed;
        return _button.IsHovered ? PointerState.Hovered : PointerState.None;
    }

    /// <summary>
    /// Pressed: a touch darker; hovered: a touch lighter. A panel that is nearly clear (a text link) gets a
    /// faint light plate instead, so it still answers the pointer.
    /// </summary>
    internal static TfColor Tinted(TfColor _c, PointerState _state, bool _isPanel)
    {
        if (_state == PointerState.None) return _c;
        if (_isPanel && _c.A < 0.2f)
        {
            var a = _state == PointerState.Pressed ? 0.2f : 0.1f;
            return new TfColor(1f, 1f, 1f, MathF.Max(_c.A, a));
        }
        return _state == PointerState.Pressed ? Shade(_c, 0.82f) : Lighten(_c, 0.14f);
    }

    static Rectangle Inset(Rectangle _r, float _fraction)
    {
        var dx = _r.Width * _fraction * 0.5f;
        var dy = _r.Height * _fraction * 0.5f;
        return new Rectangle(_r.X + dx, _r.Y + dy, _r.Width - 2 * dx, _r.Height - 2 * dy);
    }

    void DrawLabel(Label _label, in UINode _node, float _alpha)
    {
        // A counting label is drawn from its characters: no string or layout is made for each new number.
        var plain = _label.IsPlainChars;
        if (plain ? _label.Chars.IsEmpty : string.IsNullOrEmpty(_label.Text)) return;
        var col = _label.color;
        if (col.A * _alpha <= 0.002f) return;
        var rect = ToWindow(_node.Rect);
        var px = _label.fontSize * MathF.Abs(_node.Rect.Scale.Y) * Box.Scale;
        if (px < 1f) return;
        if (_label.wrap && !plain && rect.Width > 1f)
        {
            DrawWrapped(_label, rect, px, _alpha);
            return;
        }
        var layout = plain ? _labels.PlainLayout(_label, px) : Layout(_label.Text, px);
        // Too wide for its box: shrink rather than spill.
        var width = layout.Width * px / layout.size;
        if (rect.Width > 1f && width > rect.Width)
        {
            px *= rect.Width / width;
            layout = plain ? _labels.PlainLayout(_label, px) : Layout(_label.Text, px);
        }
        DrawTextBlock(layout, rect, px, _label.align, col, _alpha, _label.outline, _label.runColor);
    }

    /// <summary>Broken into lines that fit the box's width; smaller only while the lines are too many for its height.</summary>
    void DrawWrapped(Label _label, Rectangle _rect, float _px, float _alpha)
    {
        var layout = _labels.WrappedLayout(_label.Text, _px, _rect.Width);
        for (var i = 0; i < 4 && _rect.Height > 1f; i++)
        {
            var height = layout.Height * _px / layout.size;
            var width = layout.Width * _px / layout.size;
            if (height <= _rect.Height && width <= _rect.Width) break;
            _px *= MathF.Min(1f, MathF.Min(_rect.Height / height, _rect.Width / width)) * 0.97f;
            layout = _labels.WrappedLayout(_label.Text, _px, _rect.Width);
        }
        DrawTextBlock(layout, _rect, _px, _label.align, _label.color, _alpha, _label.outline, _label.runColor);
    }

    void DrawTextBlock(TextLayout _layout, Rectangle _rect, float _px, TextAlign _align, TfColor _color, float _alpha, bool _outline, Func<TfColor, TfColor>? _runColor = null)
    {
        var font = _labels.FontFor(_px).font;
        var blockH = _layout.Height * _px / _layout.size;
        var top = new Vector2(MathF.Round(_rect.X), MathF.Round(_rect.Y + (_rect.Height - blockH) * 0.5f));
        var dark = new TfColor(0.05f, 0.06f, 0.1f, 1f);
        if (_marking)
        {
            // Each line sits left, right or centred in the box; glyphs, outline and shadow reach a little past.
            var w = _layout.Width * _px / _layout.size;
            var pad = _px * 0.3f + 2f;
            Mark(_rect.X + MathF.Min(0f, _rect.Width - w) - pad, top.Y - pad, _rect.X + MathF.Max(w, _rect.Width) + pad, top.Y + blockH + pad);
        }
        if (_outline)
        {
            var o = MathF.Max(1f, _px * 0.06f);
            var a = _alpha * _color.A * 0.85f;
            for (var k = 0; k < 8; k++)
            {
                var ang = k * MathF.PI / 4f;
                _layout.Draw(font, top, _px, _align, _rect.Width, dark, a, new Vector2(MathF.Cos(ang) * o, MathF.Sin(ang) * o), true);
            }
        }
        else if (Luma(_color) > 0.45f)
        {
            // Light text gets a faint drop shadow so it reads over the board.
            _layout.Draw(font, top, _px, _align, _rect.Width, dark, _alpha * _color.A * 0.28f, new Vector2(0, MathF.Max(1f, _px * 0.05f)), true);
        }
        _layout.Draw(font, top, _px, _align, _rect.Width, _color, _alpha, Vector2.Zero, false, _runColor);
    }

    static float Luma(TfColor _c) => 0.3f * _c.R + 0.59f * _c.G + 0.11f * _c.B;

    // Model views ---------------------------------------------------------------------

    /// <summary>The subject of a model view drawn through its own camera into the node's rectangle.</summary>
    void DrawModelView(ModelView _mv, in UINode _node, float _alpha)
    {
        var subject = _mv.subject;
        if (subject == null || !subject.ActiveInHierarchy) return;
        var rect = ToWindow(_node.Rect);
        if (rect.Width < 2f || rect.Height < 2f) return;
        // Twice the pixels, filtered down: render textures have no multisampling.
        var w = Math.Clamp((int)MathF.Ceiling(rect.Width * PixelRatio.X * 2f), 8, 2048);
        var h = Math.Clamp((int)MathF.Ceiling(rect.Height * PixelRatio.Y * 2f), 8, 2048);
        if (!_viewTargets.TryGetValue(_mv, out var rt) || rt.Texture.Width != w || rt.Texture.Height != h)
        {
            if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
            rt = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            _viewTargets[_mv] = rt;
        }
        _usedTargets.Add(_mv);

        var target = subject.Transform.Position;
        var eye = target + _mv.cameraOffset;
        var view = new View(eye, LookRotation(target - eye), _mv.fieldOfView, rect.Width / rect.Height, 0.05f, 200f);
        var bg = _mv.background;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RlColor((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), (byte)(bg.A * 255)));
        _world.Begin3D(view, 0, 0, w, h, true, h);
        _world.SetLighting(view, bg, 500f, 1000f);
        var root = subject.Transform;
        _world.DrawMeshes(view, root);
        _labels.Draw(view, root);
        _world.DrawTransparent(view);
        _effects.DrawWorld(view, root);
        _world.End3D(true, w, h);
        Raylib.EndTextureMode();

        // Render textures are stored bottom-up: flip while drawing.
        Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, w, -h), rect, Vector2.Zero, 0f, ToRl(TfColor.white, _alpha));
    }

    readonly HashSet<ModelView> _usedTargets = new();

    void ForgetUnusedViews()
    {
        if (_viewTargets.Count == _usedTargets.Count) { _usedTargets.Clear(); return; }
        _staleTargets.Clear();
        foreach (var kv in _viewTargets)
            if (!_usedTargets.Contains(kv.Key)) _staleTargets.Add(kv.Key);
        foreach (var mv in _staleTargets)
        {
            // Kept while the view only hides for a moment; dropped when its object is gone.
            if (!mv.GameObject.IsDestroyed) continue;
            Raylib.UnloadRenderTexture(_viewTargets[mv]);
            _viewTargets.Remove(mv);
        }
        _usedTargets.Clear();
    }

    /// <summary>Rotation whose forward (+z) points along the direction, world up kept up.</summary>
    static Quaternion LookRotation(Vector3 _forward)
    {
        if (_forward.LengthSquared() < 1e-10f) return Quaternion.Identity;
        var f = Vector3.Normalize(_forward);
        var yaw = MathF.Atan2(f.X, f.Z);
        var pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }
}
