using System.Numerics;
using Raylib_cs;
using Twofold.Runtime;
using Color = Twofold.Runtime.Color;
using Transform = Twofold.Runtime.Transform;
using Twofold.Runtime.UI;
using RlColor = Raylib_cs.Color;
using TfColor = Twofold.Runtime.Color;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Draws a scene: the 3D board through the main camera, the labels on the cubes, the particle effects,
/// then the canvases. It only reads the scene; everything it makes (meshes, text textures, icons) is
/// cached inside it and released by <see cref="Dispose"/>.
/// </summary>
public sealed partial class Renderer : IDisposable
{
    readonly List<MeshRenderer> _meshes = new();
    readonly List<TextLabel3D> _labels = new();
    readonly List<ParticleEffect> _worldEffects = new();
    readonly List<ParticleEffect> _canvasEffects = new();
    readonly List<Canvas> _canvases = new();
    readonly List<ModelView> _modelViews = new();
    readonly List<Transform> _subjects = new();
    bool _loaded;
    bool _disposed;

    /// <summary>Letterbox of the frame being drawn.</summary>
    Letterbox _box;
    /// <summary>Framebuffer pixels per window pixel (1 unless the platform scales the window).</summary>
    Vector2 _pixelRatio = Vector2.One;

    /// <summary>Objects drawn last frame, for checks and the frame report.</summary>
    public int drawnMeshes { get; private set; }
    public int drawnLabels { get; private set; }

    /// <summary>Makes the GPU resources; needs a window.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        LoadWorld();
        LoadFonts();
        LoadIcons();
        LoadEffects();
    }

    /// <summary>Draws one frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene _scene, Letterbox _letterbox)
    {
        if (!_loaded) Load();
        _box = _letterbox;
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        _pixelRatio = sw > 0 && sh > 0 ? new Vector2(Raylib.GetRenderWidth() / (float)sw, Raylib.GetRenderHeight() / (float)sh) : Vector2.One;

        Gather(_scene);
        var cam = _scene.mainCamera;
        var bg = cam?.backgroundColor ?? new TfColor(0.16f, 0.17f, 0.24f, 1f);
        DrawBackdrop(bg);
        if (cam != null) DrawWorld(_scene, cam);
        DrawVignette();
        DrawCanvases(_scene);
    }

    void Gather(Scene _scene)
    {
        _meshes.Clear();
        _labels.Clear();
        _worldEffects.Clear();
        _canvasEffects.Clear();
        _canvases.Clear();
        _modelViews.Clear();
        _subjects.Clear();
        var all = _scene.allComponents;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer m: _meshes.Add(m); break;
                case TextLabel3D l: if (!string.IsNullOrEmpty(l.text)) _labels.Add(l); break;
                case ParticleEffect p: (p.onCanvas ? _canvasEffects : _worldEffects).Add(p); break;
                case ModelView mv:
                    _modelViews.Add(mv);
                    if (mv.subject != null) _subjects.Add(mv.subject.transform);
                    break;
            }
        }
        UILayout.CollectCanvases(_scene, _canvases);
    }

    /// <summary>True when the object sits in the subtree shown by a model view (not drawn by the main camera).</summary>
    bool UnderSubject(Transform _t)
    {
        if (_subjects.Count == 0) return false;
        for (var p = _t; p != null; p = p.parent)
            for (var i = 0; i < _subjects.Count; i++)
                if (ReferenceEquals(_subjects[i], p)) return true;
        return false;
    }

    static bool IsUnder(Transform _t, Transform _root)
    {
        for (var p = _t; p != null; p = p.parent)
            if (ReferenceEquals(p, _root)) return true;
        return false;
    }

    void DrawBackdrop(TfColor _bg)
    {
        // The bars: a darker shade of the camera colour.
        Raylib.ClearBackground(ToRl(Shade(_bg, 0.55f)));
        var b = _box;
        // A gentle vertical gradient: lighter at the top, the camera colour at the bottom.
        Raylib.DrawRectangleGradientV((int)MathF.Floor(b.x), (int)MathF.Floor(b.y), (int)MathF.Ceiling(b.width) + 1, (int)MathF.Ceiling(b.height) + 1,
            ToRl(Lighten(_bg, 0.16f)), ToRl(Shade(_bg, 0.92f)));
    }

    /// <summary>Corners of the view a little darker, which draws the eye to the board.</summary>
    void DrawVignette()
    {
        var b = _box;
        if (b.width <= 0f) return;
        var src = new Rectangle(0, 0, _vignetteTex.Width, _vignetteTex.Height);
        Raylib.DrawTexturePro(_vignetteTex, src, new Rectangle(b.x, b.y, b.width, b.height), Vector2.Zero, 0f, new RlColor(0, 0, 0, 255));
    }

    // Colours ----------------------------------------------------------------------

    internal static RlColor ToRl(TfColor _c, float _alpha = 1f) => new(
        (byte)Math.Clamp(_c.r * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(_c.g * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(_c.b * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(_c.a * _alpha * 255f + 0.5f, 0f, 255f));

    static TfColor Shade(TfColor _c, float _k) => new(_c.r * _k, _c.g * _k, _c.b * _k, _c.a);

    static TfColor Lighten(TfColor _c, float _t) => new(
        _c.r + (1f - _c.r) * _t, _c.g + (1f - _c.g) * _t, _c.b + (1f - _c.b) * _t, _c.a);

    static Vector3 Rgb(TfColor _c) => new(_c.r, _c.g, _c.b);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_loaded) return;
        UnloadEffects();
        UnloadIcons();
        UnloadFonts();
        UnloadWorld();
    }
}
