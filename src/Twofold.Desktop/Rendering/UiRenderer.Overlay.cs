/*
 * Draws overlay panels and rich text in canvas units by scaling sizes with the letterbox and
 * passing the results to the renderer's own panel and text drawing.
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

    /// <summary>Drawing over everything in canvas units, for what the window shows outside the scene (the frame times).</summary>
    internal OverlayCanvas Overlay() => _overlay ??= new OverlayCanvas(this);

    internal sealed class OverlayCanvas
    {
        readonly UiRenderer _r;
        public OverlayCanvas(UiRenderer _renderer) { _r = _renderer; }

        /// <summary>
        /// Canvas y runs upwards, so the minimum is the lower left corner; ToWindow flips it into a
        /// top-left window rectangle.
        /// </summary>
        Rectangle Rect(Vector2 _min, Vector2 _size) => _r.ToWindow(new UICanvasRect(_min.X, _min.Y, _size.X, _size.Y, Vector2.One));

        public void FillRoundedRect(Vector2 _min, Vector2 _size, float _radius, Color _color) =>
            _r.DrawPanel(Rect(_min, _size), _radius * _r.Box.Scale, ToRl(_color));

        /// <summary>Rich text centred vertically on the anchor; horizontally by the alignment.</summary>
        public void DrawText(string _text, Vector2 _anchor, float _fontSize, Color _color, TextAlign _align = TextAlign.Center)
        {
            if (string.IsNullOrEmpty(_text)) return;
            var px = _fontSize * _r.Box.Scale;
            if (px < 1f) return;
            var layout = _r.Layout(_text, px);
            var w = layout.Width * px / layout.size;
            var h = layout.Height * px / layout.size;
            // The layout is measured in window pixels, so its width is divided by the scale to get
            // back to canvas units. With 200 px at scale 2 and an anchor at x 500, the left edge
            // is 500, 400 or 450 for left, right and centre.
            var left = _align switch
            {
                TextAlign.Left => _anchor.X,
                TextAlign.Right => _anchor.X - w / _r.Box.Scale,
                _ => _anchor.X - w / _r.Box.Scale * 0.5f,
            };
            var rect = Rect(new Vector2(left, _anchor.Y - h / _r.Box.Scale * 0.5f), new Vector2(w / _r.Box.Scale, h / _r.Box.Scale));
            _r.DrawTextBlock(layout, rect, px, _align, _color, 1f, false);
        }
    }
}
