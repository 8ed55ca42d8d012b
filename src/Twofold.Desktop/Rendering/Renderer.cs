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
    readonly Backdrop _backdrop = new();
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

    /// <summary>Work of <see cref="Load"/> that needs no window, started ahead on worker threads.</summary>
    public static void Prepare()
    {
        IconRenderer.Prepare();
        LabelRenderer.PrepareFonts();
        EffectRenderer.Prepare();
    }

    /// <summary>Makes the GPU resources; needs a window.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _world.Load();
        StartupTrace.Mark("world-loaded");
        _labels.Load();
        StartupTrace.Mark("labels-loaded");
        _icons.Load();
        StartupTrace.Mark("icons-loaded");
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
        Submit();
        if (cam != null) DrawWorld(cam);
        Submit();
        _effects.DrawVignette();
        _ui.Draw(_scene);
    }

    /// <summary>The overlay drawing surface for this frame, with the pointer the host handed to the scene.</summary>
    internal IOverlayCanvas Overlay(Vector2 _pointer, bool _down, bool _pressed, bool _released) =>
        _ui.Overlay(_pointer, _down, _pressed, _released);

    void DrawWorld(Camera _cam)
    {
        var t = _cam.transform;
        var box = _frame.box;
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        // The world runs on into the bars of a wider or taller window: the frustum grows with the window
        // so the game area keeps exactly the picture it has without bars, and the board has no cut edge.
        var fov = _cam.fieldOfView;
        var aspect = _cam.aspect;
        float vx = box.x, vy = box.y, vw = box.width, vh = box.height;
        if (box.width > 0f && box.height > 0f && sw > 0 && sh > 0)
        {
            var tanHalf = MathF.Tan(fov * MathF.PI / 360f);
            var grownUp = tanHalf * sh / box.height;
            var grownRight = tanHalf * aspect * sw / box.width;
            fov = MathF.Atan(grownUp) * 360f / MathF.PI;
            aspect = grownRight / grownUp;
            vx = 0; vy = 0; vw = sw; vh = sh;
        }
        var view = new View(t.position, t.rotation, fov, aspect, _cam.nearClip, _cam.farClip);
        var bg = _cam.backgroundColor;
        _world.Begin3D(view, vx, vy, vw, vh);
        _world.SetLighting(view, bg, 14f, 34f);
        _world.CollectGrounds();
        _world.DrawMeshes(view, null);
        _world.DrawShadows(view, null);
        Submit();
        _labels.Draw(view, null);
        _world.DrawTransparent(view);
        // Bursts and confetti stay inside the game area.
        BeginScissor(box);
        _effects.DrawWorld(view, null);
        Raylib.EndScissorMode();
        _world.End3D();
    }

    internal static void BeginScissor(Letterbox _box)
    {
        var x0 = (int)MathF.Floor(_box.x);
        var y0 = (int)MathF.Floor(_box.y);
        Raylib.BeginScissorMode(x0, y0, (int)MathF.Ceiling(_box.x + _box.width) - x0, (int)MathF.Ceiling(_box.y + _box.height) - y0);
    }

    void DrawBackdrop(TfColor _bg)
    {
        // Depth needs clearing for the world; the colour is covered at once by the backdrop, bars and all.
        Raylib.ClearBackground(ToRl(Shade(_bg, 0.55f)));
        _backdrop.Draw(_bg, _frame.box, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_loaded) return;
        _ui.Unload();
        _backdrop.Unload();
        _effects.Unload();
        _icons.Unload();
        _labels.Unload();
        _world.Unload();
    }
}
