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
    readonly IconRenderer _icons;
    readonly EffectRenderer _effects;
    readonly UiRenderer _ui;
    readonly Backdrop _backdrop = new();
    bool _loaded;
    bool _disposed;

    /// <param name="_icons">The pictures the scene's images name, handed in by the game.</param>
    public Renderer(IIconArt? _icons)
    {
        this._icons = new IconRenderer(_icons);
        _world = new WorldRenderer(_frame);
        _labels = new LabelRenderer(_frame);
        _effects = new EffectRenderer(_frame, _world);
        _ui = new UiRenderer(_frame, this._icons, _labels, _world, _effects);
    }

    /// <summary>Objects drawn last frame, for checks and the frame report.</summary>
    public int DrawnMeshes => _world.DrawnMeshes;
    public int DrawnLabels => _labels.DrawnLabels;

    /// <summary>The path of the font in use, or null for raylib's built-in one.</summary>
    public string? FontPath => _labels.FontPath;

    /// <summary>Work of <see cref="Load"/> that needs no window, started ahead on worker threads.</summary>
    public static void Prepare(IIconArt? _icons)
    {
        IconRenderer.Prepare(_icons);
        LabelRenderer.PrepareFonts();
        EffectRenderer.Prepare();
    }

    /// <summary>Makes the GPU resources; needs a window.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _software = GpuInfo.IsSoftware(GpuInfo.RendererName());
        _world.Load(_software);
        _labels.SingleMipLevel = _software;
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
        var cam = _scene.MainCamera;
        var bg = cam?.backgroundColor ?? new TfColor(0.16f, 0.17f, 0.24f, 1f);
        if (WorldScale() < 1f && ScaledTarget())
        {
            DrawScaled(cam, bg, _letterbox, sw, sh);
        }
        else
        {
            DrawBackdropAndWorld(cam, bg, sw, sh, false);
            _effects.DrawVignette();
        }
        _ui.Draw(_scene);
    }

    /// <summary>
    /// Window pixels a software rasteriser fills for the world at 60 frames a second with a full board;
    /// a bigger window gets the world drawn smaller and scaled up. The canvases keep the full size.
    /// </summary>
    const float _softwarePixelBudget = 540f * 960f;

    RenderTexture2D _scaled;
    bool _software;

    /// <summary>The share of the window's pixels the world is drawn at along each side.</summary>
    float WorldScale()
    {
        if (!_software) return 1f;
        var pixels = (float)Raylib.GetRenderWidth() * Raylib.GetRenderHeight();
        return pixels <= _softwarePixelBudget ? 1f : MathF.Sqrt(_softwarePixelBudget / pixels);
    }

    /// <summary>The texture the world is drawn into, made again when the window's size changes.</summary>
    bool ScaledTarget()
    {
        var s = WorldScale();
        var w = Math.Max(1, (int)MathF.Round(Raylib.GetRenderWidth() * s));
        var h = Math.Max(1, (int)MathF.Round(Raylib.GetRenderHeight() * s));
        if (_scaled.Id != 0 && _scaled.Texture.Width == w && _scaled.Texture.Height == h) return true;
        if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
        _scaled = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(_scaled))
        {
            _scaled = default;
            _software = false;
            return false;
        }
        Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>The backdrop, the world and the vignette at the texture's size, then the texture over the window.</summary>
    void DrawScaled(Camera? _cam, TfColor _bg, Letterbox _box, int _sw, int _sh)
    {
        int tw = _scaled.Texture.Width, th = _scaled.Texture.Height;
        float kx = tw / (float)_sw, ky = th / (float)_sh;
        _frame.box = _box with { X = _box.X * kx, Y = _box.Y * ky, Width = _box.Width * kx, Height = _box.Height * ky };
        Raylib.BeginTextureMode(_scaled);
        DrawBackdropAndWorld(_cam, _bg, tw, th, true);
        _effects.DrawVignette(tw, th);
        Raylib.EndTextureMode();
        _frame.box = _box;
        // Every texel is opaque already: copied as it is, not blended with what the window held.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, _sw, _sh), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Submit();
    }

    /// <summary>Drawing over everything in canvas units, for what the window shows outside the scene.</summary>
    internal UiRenderer.OverlayCanvas Overlay() => _ui.Overlay();

    void DrawBackdropAndWorld(Camera? _cam, TfColor _bg, int _width, int _height, bool _toTexture)
    {
        // Depth needs clearing for the world; the colour is covered by the backdrop, bars and all.
        Raylib.ClearBackground(ToRl(Shade(_bg, 0.55f)));
        if (_cam != null && _frame.box.Width > 0f && _frame.box.Height > 0f)
        {
            DrawWorld(_cam, _bg, _width, _height, _toTexture);
        }
        else
        {
            _backdrop.Draw(_bg, _frame.box, _width, _height);
            if (_cam != null) DrawWorld(_cam, null, _width, _height, _toTexture);
        }
        Submit();
    }

    /// <summary>The backdrop behind what the world's opaque meshes left uncovered, drawn in the middle of the world's pass.</summary>
    void DrawBackdropBehind(TfColor _bg, int _width, int _height)
    {
        Rlgl.DrawRenderBatchActive();
        // Set outright and put back: rlgl's matrix stack would carry the camera into the vertices.
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, _width, _height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _backdrop.DrawBehind(_bg, _frame.box, _width, _height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    /// <summary>The world through the camera over a surface of <paramref name="_width"/> by <paramref name="_height"/> (the window, or the world's texture).</summary>
    void DrawWorld(Camera _cam, TfColor? _backdropBehind, int _width, int _height, bool _toTexture)
    {
        var sw = _width;
        var sh = _height;
        var t = _cam.Transform;
        var box = _frame.box;
        // The world runs on into the bars of a wider or taller window: the frustum grows with the window
        // so the game area keeps exactly the picture it has without bars, and the board has no cut edge.
        var fov = _cam.fieldOfView;
        var aspect = _cam.Aspect;
        float vx = box.X, vy = box.Y, vw = box.Width, vh = box.Height;
        if (box.Width > 0f && box.Height > 0f && sw > 0 && sh > 0)
        {
            var tanHalf = MathF.Tan(fov * MathF.PI / 360f);
            var grownUp = tanHalf * sh / box.Height;
            var grownRight = tanHalf * aspect * sw / box.Width;
            fov = MathF.Atan(grownUp) * 360f / MathF.PI;
            aspect = grownRight / grownUp;
            vx = 0; vy = 0; vw = sw; vh = sh;
        }
        var view = new View(t.Position, t.Rotation, fov, aspect, _cam.nearClip, _cam.farClip);
        var bg = _cam.backgroundColor;
        _world.Begin3D(view, vx, vy, vw, vh, _toTexture, sh);
        _world.SetLighting(view, bg, 14f, 34f);
        _world.CollectGrounds();
        _world.DrawMeshes(view, null);
        if (_backdropBehind is { } bd) DrawBackdropBehind(bd, _width, _height);
        _world.DrawShadows(view, null);
        Submit();
        _labels.Draw(view, null);
        _world.DrawTransparent(view);
        // Bursts and confetti stay inside the game area.
        BeginScissor(box);
        _effects.DrawWorld(view, null);
        Raylib.EndScissorMode();
        _world.End3D(_toTexture, sw, sh);
    }

    internal static void BeginScissor(Letterbox _box)
    {
        var x0 = (int)MathF.Floor(_box.X);
        var y0 = (int)MathF.Floor(_box.Y);
        Raylib.BeginScissorMode(x0, y0, (int)MathF.Ceiling(_box.X + _box.Width) - x0, (int)MathF.Ceiling(_box.Y + _box.Height) - y0);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_loaded) return;
        _ui.Unload();
        if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
        _backdrop.Unload();
        _effects.Unload();
        _icons.Unload();
        _labels.Unload();
        _world.Unload();
    }
}
