/*
 * Draws particle effects and the vignette as quads through raylib's batch, using four fields'
 * worth of prepared data: three small textures and a table of corner darkness. Prepare may
 * rasterise the pictures early on a worker thread; Load waits for them and uploads them, and has
 * to run before anything is drawn, while Unload gives the textures back. No particle is stored
 * between frames: each draw asks Particles for particle i from the effect's kind, seed and age.
 * World effects are drawn by DrawWorld in two passes, solid shards and then translucent quads, and
 * canvas effects one at a time by DrawCanvasEffect. Both read the effects and the letterbox from
 * the shared DrawList, so that has to be filled for the frame first.
 */
using System.Numerics;
using Raylib_cs;
using Twofold.Runtime;
using Color = Twofold.Runtime.Color;
using Transform = Twofold.Runtime.Transform;
using Twofold.Runtime.UI;
using RlColor = Raylib_cs.Color;
using View = Twofold.Desktop.Rendering.WorldRenderer.View;
using static Twofold.Desktop.Rendering.RenderKit;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Particle effects in the world and on the canvas, and the vignette over the view. Owns the glow, star,
/// white and vignette textures.
/// </summary>
sealed class EffectRenderer
{
    readonly DrawList _frame;
    readonly WorldRenderer _world;

    public EffectRenderer(DrawList _frame, WorldRenderer _world)
    {
        this._frame = _frame;
        this._world = _world;
    }

    /// <summary>
    /// Read through the draw list at each use, so the list and the letterbox are those of its
    /// latest Gather and nothing here goes stale.
    /// </summary>
    List<ParticleEffect> WorldEffects => _frame.worldEffects;
    Letterbox Box => _frame.box;

    static readonly Color[] _festive =
    {
        Color.FromHex("#FFD166"), Color.FromHex("#EF476F"), Color.FromHex("#06D6A0"),
        Color.FromHex("#118AB2"), Color.FromHex("#FF9F1C"), Color.FromHex("#B388FF"),
    };

    Texture2D _glowTex, _starTex, _whiteTex;

    /// <summary>
    /// Static, so the pictures can be started before an instance exists. It is set while images
    /// wait to be collected, and a second Prepare in that time starts no second task.
    /// </summary>
    static Task<Raylib_cs.Image[]>? _prepared;

    /// <summary>Starts drawing the effect pictures on a worker thread; <see cref="Load"/> uploads them.</summary>
    public static void Prepare() => _prepared ??= Task.Run(Rasterise);

    static Raylib_cs.Image[] Rasterise()
    {
        // Alpha falls smoothly to nothing at distance 0.5 from the centre. At distance 0.25, d and
        // g are both 0.5, and the alpha is 0.25 * 0.8 = 0.2.
        var glow = SdfImage.Rasterize(96, _p =>
        {
            var d = _p.Length() * 2f;
            var g = MathF.Max(0f, 1f - d);
            return g * g * (0.6f + 0.4f * g);
        });
        // A sharp four-pointed core with a faint round halo that ends at a distance of about 0.31
        // (1 / 3.2). The two overlap in the middle, so their sum is capped at 1.
        var star = SdfImage.Rasterize(96, _p =>
        {
            var core = Sdf.SoftAlpha(Sdf.Star(_p, Vector2.Zero, 0.48f, 0.09f, 4), 0.06f);
            var halo = MathF.Max(0f, 1f - _p.Length() * 3.2f);
            return MathF.Min(1f, core + halo * halo * 0.6f);
        });
        // Mipmaps are made here too, off the window's thread.
        Raylib.ImageMipmaps(ref glow);
        Raylib.ImageMipmaps(ref star);
        // Plain opaque white lets flat shapes take the same textured quad path as the glows, with
        // the vertex colour alone deciding what shows.
        var white = Raylib.GenImageColor(4, 4, new RlColor(255, 255, 255, 255));
        return [glow, star, white];
    }

    /// <summary>Uploads the effect textures; needs a window.</summary>
    public void Load()
    {
        // Without an earlier Prepare the work starts here and the caller waits for all of it. A
        // failure while rasterising is rethrown here as the exception itself, not wrapped in an
        // AggregateException.
        var images = (_prepared ?? Task.Run(Rasterise)).GetAwaiter().GetResult();
        // The images are taken once; a later Load or Prepare rasterises a new set.
        _prepared = null;
        // The indexes follow the order in which Rasterise returns its images: glow, star, white.
        _glowTex = MakeTexture(images[0], true);
        _starTex = MakeTexture(images[1], true);
        _whiteTex = MakeTexture(images[2], false);
    }

    public void Unload()
    {
        Raylib.UnloadTexture(_glowTex);
        Raylib.UnloadTexture(_starTex);
        Raylib.UnloadTexture(_whiteTex);
    }

    /// <summary>Corners of the window a little darker, which draws the eye to the board; over the bars too, so no seam shows at the game area's edge.</summary>
    internal void DrawVignette() => DrawVignette(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The vignette over a surface of the given size in its own units (the window, or the world's texture).</summary>
    internal void DrawVignette(float _width, float _height)
    {
        // A letterbox without width means there is no game area to frame.
        if (Box.Width <= 0f) return;
        // Black quads whose corners carry the darkening, and only where there is some: no texture to sample
        // and nothing over the clear middle, which a software rasteriser pays for pixel by pixel.
        const int n = _vignetteCells;
        Rlgl.SetTexture(_whiteTex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                // Rows of the table hold n + 1 corners, one more than there are cells, hence the
                // stride. The first digit of each name is the step across, the second the step
                // down.
                byte a00 = _vignetteAlpha[j * (n + 1) + i], a10 = _vignetteAlpha[j * (n + 1) + i + 1];
                byte a01 = _vignetteAlpha[(j + 1) * (n + 1) + i], a11 = _vignetteAlpha[(j + 1) * (n + 1) + i + 1];
                // One dark corner is enough to draw the cell, as the GPU blends from it towards
                // the clear ones.
                if ((a00 | a10 | a01 | a11) == 0) continue;
                // The right edge of one cell is worked out by the same expression as the left edge
                // of the next, so neighbours meet without a gap or a doubled line.
                float x0 = _width * i / n, x1 = _width * (i + 1) / n, y0 = _height * j / n, y1 = _height * (j + 1) / n;
                // Top left, bottom left, bottom right, top right: the winding has to stay this way
                // round, or back-face culling would drop the quads.
                VignetteVertex(x0, y0, a00);
                VignetteVertex(x0, y1, a01);
                VignetteVertex(x1, y1, a11);
                VignetteVertex(x1, y0, a10);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Every corner samples the middle of the white texture, so only the black vertex colour and
    /// its alpha reach the screen.
    /// </summary>
    static void VignetteVertex(float _x, float _y, byte _alpha)
    {
        Rlgl.Color4ub(0, 0, 0, _alpha);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(_x, _y);
    }

    /// <summary>
    /// 24 cells a side need 25 by 25 corners in the table. The table is built from this number, so
    /// the two cannot drift apart.
    /// </summary>
    const int _vignetteCells = 24;

    /// <summary>The vignette's darkening at the corners of the cells, row by row from the top.</summary>
    static readonly byte[] _vignetteAlpha = VignetteAlpha();

    static byte[] VignetteAlpha()
    {
        const int n = _vignetteCells;
        var a = new byte[(n + 1) * (n + 1)];
        // Both loops include n, to reach the far edges. Adding 0.5 before the cast rounds to the
        // nearest byte: a window corner gives about 0.251, which becomes 64, and the middle of an
        // edge gives about 0.036, which becomes 9.
        for (var j = 0; j <= n; j++)
            for (var i = 0; i <= n; i++)
                a[j * (n + 1) + i] = (byte)(Vignette(new Vector2(i / (float)n - 0.5f, 0.5f - j / (float)n)) * 255f + 0.5f);
        return a;
    }

    /// <summary>Stretched over a portrait rectangle: a wider falloff across than along.</summary>
    static float Vignette(Vector2 _p)
    {
        // The point runs from -0.5 to 0.5 on each axis, so d is 1 at the middle of an edge and
        // about 1.41 in a corner. Nothing darkens below 0.75, and squaring t makes the start of
        // the falloff gentle.
        var d = new Vector2(_p.X * 2f, _p.Y * 2f).Length();
        var t = Math.Clamp((d - 0.75f) / 0.75f, 0f, 1f);
        return t * t * 0.32f;
    }

    /// <summary>
    /// Palette 0 stands for the effect's own colour; other numbers wrap round the festive list, so
    /// 6 picks its first entry and 7 its second.
    /// </summary>
    static Color Festive(ParticleEffect _fx, int _palette) => _palette == 0 ? _fx.color : _festive[_palette % _festive.Length];

    /// <summary>
    /// With _only null this draws the world without what the model views show; otherwise it draws
    /// just the effects under _only. The view's right and up vectors turn the flat quads towards
    /// the camera.
    /// </summary>
    internal void DrawWorld(in View _view, Transform? _only)
    {
        if (WorldEffects.Count == 0) return;
        var right = _view.Right;
        var up = _view.Up;
        // Solid shards first, with depth, then the glows over them.
        for (var e = 0; e < WorldEffects.Count; e++)
        {
            var fx = WorldEffects[e];
            if (_frame.Skips(fx.Transform, _only)) continue;
            if (fx.kind != EffectKind.MergeBurst && fx.kind != EffectKind.Explosion) continue;
            var age = fx.Age;
            var origin = fx.Transform.Position;
            for (var i = 0; i < fx.particleCount; i++)
            {
                // This pass has no age test of its own: a shard drops out when Particles.World
                // returns false.
                if (!Particles.World(fx.kind, fx.seed, i, age, fx.duration, fx.radius, out var p)) continue;
                // Explosion shards run from dark grey at tint 0 to the effect's colour at tint 1;
                // merge shards start at the effect's colour and get lighter.
                var c = fx.kind == EffectKind.Explosion
                    ? Color.Lerp(new Color(0.25f, 0.22f, 0.22f), fx.color, p.Tint)
                    : Lighten(fx.color, p.Tint * 0.4f);
                // System.Numerics multiplies row vectors, so the order reads left to right: scale,
                // turn about the shard's own centre, then move into place. Any other order would
                // swing or stretch the offset.
                var model = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromAxisAngle(p.Axis, p.Rotation) * Matrix4x4.CreateTranslation(origin + p.Position);
                _world.DrawShard(model, c.WithAlpha(1f));
            }
        }
        // Shards have to be drawn while depth writes are still on, so that the glows that follow
        // are hidden behind them where they should be.
        _world.FlushShards();
        // rlgl holds quads back in a batch, but the depth and culling switches act at once.
        // Without this flush, quads queued earlier would be drawn under the new state.
        Rlgl.DrawRenderBatchActive();
        // Translucent quads leave the depth buffer alone, so overlapping glows blend instead of
        // cutting pieces out of each other.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var e = 0; e < WorldEffects.Count; e++)
        {
            var fx = WorldEffects[e];
            if (_frame.Skips(fx.Transform, _only)) continue;
            var age = fx.Age;
            // Past this line the duration is positive and life lies from 0 up to, but not
            // including, 1, which the divisions and fades below count on.
            if (age < 0f || age >= fx.duration || fx.duration <= 0f) continue;
            var life = age / fx.duration;
            var origin = fx.Transform.Position;
            switch (fx.kind)
            {
                case EffectKind.MergeBurst:
                case EffectKind.Explosion:
                {
                    var boom = fx.kind == EffectKind.Explosion;
                    // The flash fades in a straight line and is gone at 0.4 of an explosion's
                    // life, or 0.3 of a merge's. An explosion at life 0.1 has a flash of 0.75.
                    var flash = MathF.Max(0f, 1f - life / (boom ? 0.4f : 0.3f));
                    if (boom) Fireball(fx, origin, life, right, up);
                    if (flash > 0f)
                    {
                        // Half the side of the flash quad: it starts at half its full size and
                        // reaches the full size at life 0.3.
                        var s = fx.radius * (boom ? 0.9f : 0.7f) * (0.5f + 0.5f * MathF.Sqrt(MathF.Min(1f, life / 0.3f)));
                        // Blended so it shows on the light floor; an additive core makes it glow on dark.
                        Billboard(_glowTex, origin, s, 0f, right, up, ToRl(Lighten(fx.color, 0.55f), flash * 0.85f));
                        Raylib.BeginBlendMode(BlendMode.Additive);
                        Billboard(_glowTex, origin, s * 0.55f, 0f, right, up, ToRl(new Color(1f, 0.95f, 0.8f), flash));
                        Raylib.EndBlendMode();
                    }
                    // The shock ring runs out fast and then slows while it fades: halfway through
                    // an explosion it is at 1.3 * 0.875, about 1.14 times the radius, with half
                    // its opacity left.
                    FlatRing(origin, fx.radius * (boom ? 1.3f : 0.95f) * EaseOut(life), fx.radius * 0.06f + 0.03f, ToRl(Lighten(fx.color, 0.35f), 0.7f * (1f - life)));
                    break;
                }
                case EffectKind.Ring:
                    // Three ripples start 0.18 of a life apart and last 0.64 each, so the third
                    // ends exactly with the effect (0.36 + 0.64 = 1). At life 0.5 they stand at
                    // about 0.78, 0.5 and 0.22 of their own run.
                    for (var k = 0; k < 3; k++)
                    {
                        var local = (life - k * 0.18f) / 0.64f;
                        if (local < 0f || local > 1f) continue;
                        FlatRing(origin, fx.radius * EaseOut(local), 0.05f + 0.05f * (1f - local), ToRl(fx.color, 0.85f * (1f - local)));
                    }
                    break;
                case EffectKind.Alert:
                    Alert(fx, origin, age, right, up);
                    break;
                case EffectKind.Sparkle:
                    for (var i = 0; i < fx.particleCount; i++)
                    {
                        if (!Particles.World(fx.kind, fx.seed, i, age, fx.duration, fx.radius, out var p)) continue;
                        Billboard(_starTex, origin + p.Position, p.Size, p.Rotation, right, up, ToRl(Lighten(fx.color, 0.1f + 0.25f * p.Tint)));
                    }
                    // The bright cores get a second loop so that they lie over all the coloured
                    // stars and the blend mode, whose change flushes the batch, switches once per
                    // effect. Asking with the same seed, index and age is what puts each core on
                    // its star.
                    Raylib.BeginBlendMode(BlendMode.Additive);
                    for (var i = 0; i < fx.particleCount; i++)
                    {
                        if (!Particles.World(fx.kind, fx.seed, i, age, fx.duration, fx.radius, out var p)) continue;
                        Billboard(_starTex, origin + p.Position, p.Size * 0.45f, p.Rotation, right, up, ToRl(new Color(1f, 1f, 0.9f), 0.9f));
                    }
                    Raylib.EndBlendMode();
                    break;
                case EffectKind.Confetti:
                    for (var i = 0; i < fx.particleCount; i++)
                    {
                        if (!Particles.World(fx.kind, fx.seed, i, age, fx.duration, fx.radius, out var p)) continue;
                        // A paper strip turning about its own axis: its width swings with the turn.
                        var turn = MathF.Abs(MathF.Cos(p.Rotation * 0.7f));
                        Billboard(_whiteTex, origin + p.Position, p.Size, p.Rotation, right * (0.3f + 0.7f * turn), up * 0.6f, ToRl(Festive(fx, p.Palette), p.Alpha));
                    }
                    break;
            }
        }
        // The queued quads have to go out before culling and depth writes come back on, which
        // later drawing relies on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// A beating halo round a cube (its own body hides the middle) and a ring on the floor under it, with a
    /// second ring running outwards on each beat.
    /// </summary>
    void Alert(ParticleEffect _fx, Vector3 _origin, float _age, Vector3 _right, Vector3 _up)
    {
        // The beat follows age, not life, so its tempo is the same for any duration: two beats per
        // unit of age. At age 0.125 the phase is 0.25 and beat peaks at 1; at 0.375 it is 0.
        var phase = _age * 2f;
        var beat = 0.5f + 0.5f * MathF.Sin(phase * MathF.Tau);
        var r = _fx.radius;
        Billboard(_glowTex, _origin, r * (1.25f + 0.2f * beat), 0f, _right, _up, ToRl(_fx.color, 0.45f + 0.4f * beat));
        // The floor rings keep a fixed world height, so they stay down when the origin is higher
        // up.
        var floor = _origin with { Y = 0.025f };
        FlatRing(floor, r * (0.92f + 0.06f * beat), 0.1f, ToRl(_fx.color, 0.7f + 0.3f * beat));
        // The fraction of the phase restarts the outward ring at each beat: age 0.8 gives phase
        // 1.6 and wave 0.6. The ring grows from 0.95 to 1.55 radii and is fully faded when it
        // jumps back.
        var wave = phase - MathF.Floor(phase);
        FlatRing(floor, r * (0.95f + 0.6f * EaseOut(wave)), 0.07f, ToRl(Lighten(_fx.color, 0.3f), 0.8f * (1f - wave)));
    }

    static readonly Color _fireHot = new(1f, 0.92f, 0.45f);
    static readonly Color _fireMid = new(1f, 0.45f, 0.1f);
    static readonly Color _smoke = new(0.24f, 0.21f, 0.21f);

    /// <summary>Puffs that swell from yellow through orange into dark smoke, rising a little.</summary>
    void Fireball(ParticleEffect _fx, Vector3 _origin, float _life, Vector3 _right, Vector3 _up)
    {
        const int puffs = 9;
        for (var i = 0; i < puffs; i++)
        {
            // The last argument sets the three values of one puff apart. They are worked out anew
            // each frame, so a puff moves smoothly only as long as Hash gives the same result for
            // the same arguments.
            var h1 = Particles.Hash(_fx.seed, i, 31);
            var h2 = Particles.Hash(_fx.seed, i, 32);
            var h3 = Particles.Hash(_fx.seed, i, 33);
            var dir = new Vector3(MathF.Cos(h1 * MathF.Tau), 0.4f + h2 * 0.6f, MathF.Sin(h1 * MathF.Tau));
            // Full size and spread are reached at life 0.625; after that only the steady rise
            // moves the puff.
            var grow = EaseOut(MathF.Min(1f, _life * 1.6f));
            var pos = _origin + dir * _fx.radius * (0.15f + 0.5f * h3) * grow + new Vector3(0, _life * 0.6f, 0);
            var size = _fx.radius * (0.3f + 0.25f * h2) * (0.5f + grow);
            // Heat 0 to 1 blends yellow to orange, and 1 to 2 orange to smoke. At life 0.5 with h3
            // at 0 it is 1.1, a tenth of the way to smoke. The h3 part lets some puffs darken
            // sooner than others.
            var heat = Math.Clamp(_life * 2.2f + h3 * 0.3f, 0f, 2f);
            var c = heat < 1f ? Color.Lerp(_fireHot, _fireMid, heat) : Color.Lerp(_fireMid, _smoke, heat - 1f);
            // Needs life to be no more than 1, as the caller's age test ensures; a negative base
            // with this exponent would give NaN.
            var a = MathF.Pow(1f - _life, 1.4f);
            Billboard(_glowTex, pos, size, h1 * 6f, _right, _up, ToRl(c, a));
        }
    }

    /// <summary>
    /// Cubic ease: quick at first, then slowing to a stop, so 0.5 gives 0.875. Input outside 0 to 1
    /// is clamped.
    /// </summary>
    static float EaseOut(float _t)
    {
        var u = 1f - Math.Clamp(_t, 0f, 1f);
        return 1f - u * u * u;
    }

    /// <summary>
    /// Draws a quad centred on _c with sides of twice _half, turned by _angle radians in the plane
    /// of the two axes. The axes need not have unit length: confetti passes shortened ones to make
    /// a strip out of a square.
    /// </summary>
    static void Billboard(Texture2D _tex, Vector3 _c, float _half, float _angle, Vector3 _right, Vector3 _up, RlColor _color)
    {
        var cs = MathF.Cos(_angle);
        var sn = MathF.Sin(_angle);
        var r = (_right * cs + _up * sn) * _half;
        var u = (_up * cs - _right * sn) * _half;
        Rlgl.SetTexture(_tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(_color.R, _color.G, _color.B, _color.A);
        QuadVertex(_c - r + u, 0, 0);
        QuadVertex(_c - r - u, 0, 1);
        QuadVertex(_c + r - u, 1, 1);
        QuadVertex(_c + r + u, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    const int _ringSegments = 48;
    /// <summary>Unit directions round the ring, the last one closing it; made once rather than per ring drawn.</summary>
    static readonly Vector3[] _ringCircle = RingCircle();

    static Vector3[] RingCircle()
    {
        // One entry more than there are segments: the last repeats the first direction, so the
        // drawing loop can read i + 1 without wrapping.
        var d = new Vector3[_ringSegments + 1];
        for (var i = 0; i <= _ringSegments; i++)
        {
            var a = i * MathF.Tau / _ringSegments;
            d[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
        return d;
    }

    /// <summary>A flat ring lying on the horizontal plane through the centre.</summary>
    void FlatRing(Vector3 _c, float _radius, float _width, RlColor _color)
    {
        if (_radius <= 0f || _color.A == 0) return;
        // While the ring is smaller than half its band the hole closes and it is a disc: radius
        // 0.02 with width 0.1 gives 0 to 0.07. A negative inner radius would fold the quads across
        // the centre.
        var inner = MathF.Max(0f, _radius - _width * 0.5f);
        var outer = _radius + _width * 0.5f;
        Rlgl.SetTexture(_whiteTex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(_color.R, _color.G, _color.B, _color.A);
        for (var i = 0; i < _ringSegments; i++)
        {
            var d0 = _ringCircle[i];
            var d1 = _ringCircle[i + 1];
            QuadVertex(_c + d0 * inner, 0, 0);
            QuadVertex(_c + d0 * outer, 0, 1);
            QuadVertex(_c + d1 * outer, 1, 1);
            QuadVertex(_c + d1 * inner, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An effect drawn on the canvas, over the rectangle of its node (or the whole canvas), never past the game area.</summary>
    internal void DrawCanvasEffect(ParticleEffect _fx, UICanvasRect _rect, float _alpha, bool _wholeCanvas)
    {
        var age = _fx.Age;
        if (age < 0f || age >= _fx.duration || _fx.duration <= 0f || _alpha <= 0f) return;
        // The clip is opened and closed here, round a separate method, so that the early return
        // for rings in there still ends the scissor.
        Renderer.BeginScissor(Box);
        DrawCanvasParticles(_fx, _rect, _alpha, _wholeCanvas);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Positions are in canvas units until CanvasToWindow, and lengths are multiplied by the
    /// letterbox scale to match. The caller has already ruled out a duration of zero, by which life
    /// is divided.
    /// </summary>
    void DrawCanvasParticles(ParticleEffect _fx, UICanvasRect _rect, float _alpha, bool _wholeCanvas)
    {
        var age = _fx.Age;
        var origin = _rect.Center;
        var s = Box.Scale;
        var life = age / _fx.duration;
        // Confetti over the whole canvas gets at least 90 pieces: 40 becomes 90, while 120 stays.
        var count = _fx.kind == EffectKind.Confetti && _wholeCanvas ? Math.Max(_fx.particleCount, 90) : _fx.particleCount;
        switch (_fx.kind)
        {
            case EffectKind.Ring:
                // The same three staggered ripples as in the world, with the radius converted to
                // canvas units and the whole faded by the node's alpha.
                for (var k = 0; k < 3; k++)
                {
                    var local = (life - k * 0.18f) / 0.64f;
                    if (local < 0f || local > 1f) continue;
                    var r = _fx.radius * Particles.canvasUnitsPerRadius * EaseOut(local) * s;
                    var wdt = (10f + 10f * (1f - local)) * s;
                    var c = Box.CanvasToWindow(origin);
                    Raylib.DrawRing(c, MathF.Max(0, r - wdt * 0.5f), r + wdt * 0.5f, 0, 360, 64, ToRl(_fx.color, 0.85f * (1f - local) * _alpha));
                }
                // Rings have no particles; the burst case below breaks instead, so its particles
                // are drawn over the flash.
                return;
            case EffectKind.MergeBurst:
            case EffectKind.Explosion:
            {
                var flash = MathF.Max(0f, 1f - life / 0.35f);
                if (flash > 0f)
                {
                    var c = Box.CanvasToWindow(origin);
                    var size = _fx.radius * Particles.canvasUnitsPerRadius * (0.6f + 0.6f * life) * s;
                    Raylib.BeginBlendMode(BlendMode.Additive);
                    // The target rectangle is placed by its origin, here the middle of the quad,
                    // so the glow is centred on c.
                    Raylib.DrawTexturePro(_glowTex, new Rectangle(0, 0, _glowTex.Width, _glowTex.Height), new Rectangle(c.X, c.Y, size * 2, size * 2), new Vector2(size, size), 0, ToRl(Lighten(_fx.color, 0.5f), flash * _alpha));
                    Raylib.EndBlendMode();
                }
                break;
            }
        }
        for (var i = 0; i < count; i++)
        {
            if (!Particles.Canvas(_fx.kind, _fx.seed, i, age, _fx.duration, origin, _fx.radius, _wholeCanvas, Box.Canvas, out var p)) continue;
            var at = Box.CanvasToWindow(new Vector2(p.Position.X, p.Position.Y));
            var size = p.Size * s;
            var colour = _fx.kind switch
            {
                EffectKind.Confetti => Festive(_fx, p.Palette),
                EffectKind.Explosion => Color.Lerp(new Color(0.25f, 0.22f, 0.22f), _fx.color, p.Tint),
                _ => Lighten(_fx.color, p.Tint * 0.4f),
            };
            // raylib's 2D calls take degrees, while the particle's rotation is in radians.
            var deg = p.Rotation * (180f / MathF.PI);
            if (_fx.kind == EffectKind.Sparkle)
            {
                // Stars use size as half their side; the rectangles further down use it as the
                // full side.
                Raylib.BeginBlendMode(BlendMode.Additive);
                Raylib.DrawTexturePro(_starTex, new Rectangle(0, 0, _starTex.Width, _starTex.Height), new Rectangle(at.X, at.Y, size * 2, size * 2), new Vector2(size, size), deg, ToRl(Lighten(colour, 0.3f), p.Alpha * _alpha));
                Raylib.EndBlendMode();
                continue;
            }
            var w = size;
            // A confetti strip's height swings between about 0.14 and 0.55 of its width as it
            // turns, so it looks as if it flips without ever shrinking to nothing. Other pieces
            // are square.
            var h = _fx.kind == EffectKind.Confetti ? size * 0.55f * (0.25f + 0.75f * MathF.Abs(MathF.Cos(p.Rotation * 1.3f))) : size;
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), deg, ToRl(colour, p.Alpha * _alpha));
        }
    }
}
