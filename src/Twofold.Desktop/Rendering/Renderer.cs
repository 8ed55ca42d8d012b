using System.Numerics;
using Raylib_cs;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using TfColor = Twofold.Runtime.Color;
using View = Twofold.Desktop.Rendering.WorldRenderer.View;
using static Twofold.Desktop.Rendering.RenderKit;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Draws a scene: the 3D board through the main camera, the labels on the cubes, the particle effects,
/// then the canvases. It only reads the scene. Each part owns what it makes on the GPU and releases it
/// in its own Unload; this class gathers the frame and runs the parts in order.
/// </summary>
public sealed class Renderer : IDisposable
{
    readonly DrawList _frame = new();
    readonly WorldRenderer _world;
    readonly LabelRenderer _labels;
    readonly IconRenderer _icons = new();
    readonly EffectRenderer _effects;
    readonly UiRenderer _ui;
    bool _loaded;
    bool _disposed;

    public Renderer()
    {
        _world = new WorldRenderer(_frame);
        _labels = new LabelRenderer(_frame);
        _effects = new EffectRenderer(_frame, _world);
        _ui = new UiRenderer(_frame, _icons, _labels, _world, _effects);
    }

    /// <summary>Objects drawn last frame, for checks and the frame report.</summary>
    public int drawnMeshes => _world.drawnMeshes;
    public int drawnLabels => _labels.drawnLabels;

    /// <summary>The path of the font in use, or null for raylib's built-in one.</summary>
    public string? fontPath => _labels.fontPath;

    /// <summary>Makes the GPU resources; needs a window.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _world.Load();
        _labels.Load();
        _icons.Load();
        _effects.Load();
    }

    /// <summary>Draws one frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene _scene, Letterbox _letterbox)
    {
        if (!_loaded) Load();
        _frame.box = _letterbox;
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        _frame.pixelRatio = sw > 0 && sh > 0 ? new Vector2(Raylib.GetRenderWidth() / (float)sw, Raylib.GetRenderHeight() / (float)sh) : Vector2.One;

        _frame.Gather(_scene);
        var cam = _scene.mainCamera;
        var bg = cam?.backgroundColor ?? new TfColor(0.16f, 0.17f, 0.24f, 1f);
        DrawBackdrop(bg);
        if (cam != null) DrawWorld(cam);
        _effects.DrawVignette();
        _ui.Draw(_scene);
    }

    /// <summary>The overlay drawing surface for this frame, with the pointer the host handed to the scene.</summary>
    internal IOverlayCanvas Overlay(Vector2 _pointer, bool _down, bool _pressed, bool _released) =>
        _ui.Overlay(_pointer, _down, _pressed, _released);

    void DrawWorld(Camera _cam)
    {
        var t = _cam.transform;
        var view = new View(t.position, t.rotation, _cam.fieldOfView, _cam.aspect, _cam.nearClip, _cam.farClip);
        var bg = _cam.backgroundColor;
        var box = _frame.box;
        _world.Begin3D(view, box.x, box.y, box.width, box.height);
        _world.SetLighting(view, bg, 14f, 34f);
        _world.CollectGrounds();
        _world.DrawMeshes(view, null);
        _world.DrawShadows(view, null);
        _labels.Draw(view, null);
        _world.DrawTransparent(view);
        _effects.DrawWorld(view, null);
        _world.End3D();
    }

    void DrawBackdrop(TfColor _bg)
    {
        // The bars: a darker shade of the camera colour.
        Raylib.ClearBackground(ToRl(Shade(_bg, 0.55f)));
        var b = _frame.box;
        // A gentle vertical gradient: lighter at the top, the camera colour at the bottom.
        Raylib.DrawRectangleGradientV((int)MathF.Floor(b.x), (int)MathF.Floor(b.y), (int)MathF.Ceiling(b.width) + 1, (int)MathF.Ceiling(b.height) + 1,
            ToRl(Lighten(_bg, 0.16f)), ToRl(Shade(_bg, 0.92f)));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_loaded) return;
        _ui.Unload();
        _effects.Unload();
        _icons.Unload();
        _labels.Unload();
        _world.Unload();
    }
}
