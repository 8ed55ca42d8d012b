/*
 * Gives overlay code an immediate-mode drawing surface that shares the renderer's letterbox,
 * icons, panels and text layouts. Overlay stores the frame's pointer state in one reused canvas
 * and returns it, so a reference kept from an earlier call shows the newest state. Callers pass
 * positions and sizes in canvas units; Rect turns them into window pixels just before drawing.
 * Only FillWindow works in window pixels directly, which lets it cover the letterbox bars too.
 */
using System.Numerics;
using Raylib_cs;
using Twofold.Runtime;
using Color = Twofold.Runtime.Color;
using Transform = Twofold.Runtime.Transform;
using Twofold.Runtime.UI;
using static Twofold.Desktop.Rendering.RenderKit;

namespace Twofold.Desktop.Rendering;

sealed partial class UiRenderer
{
    OverlayCanvas? _overlay;

    /// <summary>The overlay drawing surface for this frame, with the pointer the host handed to the scene.</summary>
    internal IOverlayCanvas Overlay(Vector2 _pointer, bool _down, bool _pressed, bool _released)
    {
        _overlay ??= new OverlayCanvas(this);
        _overlay.pointer = _pointer;
        _overlay.pointerDown = _down;
        _overlay.pointerPressed = _pressed;
        _overlay.pointerReleased = _released;
        return _overlay;
    }

    sealed class OverlayCanvas : IOverlayCanvas
    {
        readonly UiRenderer _r;
        public OverlayCanvas(UiRenderer _renderer) { _r = _renderer; }

        public Letterbox letterbox => _r._box;
        public Vector2 pointer { get; set; }
        public bool pointerDown { get; set; }
        public bool pointerPressed { get; set; }
        public bool pointerReleased { get; set; }

        Rectangle Rect(Vector2 _min, Vector2 _size) => _r.ToWindow(new UICanvasRect(_min.X, _min.Y, _size.X, _size.Y, Vector2.One));

        public void FillWindow(Color _color) =>
            Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ToRl(_color));

        public void FillRect(Vector2 _min, Vector2 _size, Color _color) => Raylib.DrawRectangleRec(Rect(_min, _size), ToRl(_color));

        /// <summary>
        /// The radius is scaled here because DrawPanel gets a rectangle already in window pixels.
        /// </summary>
        public void FillRoundedRect(Vector2 _min, Vector2 _size, float _radius, Color _color) =>
            _r.DrawPanel(Rect(_min, _size), _radius * _r._box.scale, ToRl(_color));

        public void DrawIcon(string _icon, Vector2 _center, float _size, Color _color)
        {
            var rect = Rect(_center - new Vector2(_size * 0.5f), new Vector2(_size));
            // An unknown icon name still draws something: a rounded panel in the same place, its
            // corner radius a fifth of the width.
            if (!_r._icons.TryGetValue(_icon, out var tex))
            {
                _r.DrawPanel(rect, rect.Width * 0.2f, ToRl(_color));
                return;
            }
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0f, ToRl(_color));
        }

        public void DrawText(string _text, Vector2 _anchor, float _fontSize, Color _color, TextAlign _align = TextAlign.Center)
        {
            if (string.IsNullOrEmpty(_text)) return;
            var px = _fontSize * _r._box.scale;
            // Text under one pixel is skipped, which also keeps a zero scale out of the divisions
            // below.
            if (px < 1f) return;
            var layout = _r.Layout(_text, px);
            // The layout is measured at its own size, so it is rescaled to px. At scale 2, font
            // size 24 gives px 48; a layout 300 wide at size 96 becomes 150 pixels, or 75 canvas
            // units, so right-aligned text anchored at 500 starts at 425.
            var w = layout.width * px / layout.size;
            var h = layout.height * px / layout.size;
            var left = _align switch
            {
                TextAlign.Left => _anchor.X,
                TextAlign.Right => _anchor.X - w / _r._box.scale,
                _ => _anchor.X - w / _r._box.scale * 0.5f,
            };
            var rect = Rect(new Vector2(left, _anchor.Y - h / _r._box.scale * 0.5f), new Vector2(w / _r._box.scale, h / _r._box.scale));
            _r.DrawTextBlock(layout, rect, px, _align, _color, 1f, false);
        }

        public float MeasureText(string _text, float _fontSize)
        {
            if (string.IsNullOrEmpty(_text)) return 0f;
            // The clamp affects only which layout is requested; the result scales with the
            // unclamped font size, in canvas units.
            var px = Math.Max(1f, _fontSize * _r._box.scale);
            var layout = _r.Layout(_text, px);
            return layout.width / layout.size * _fontSize;
        }
    }
}
