/*
 * Copies the solid cubes and the camera out of a running scene, then times a plain raylib loop
 * drawing that copy. FloorScene.Take needs the live scene, but what it returns holds only values
 * and strings, so FloorCase.Run works from it alone. Run opens its own window, builds one mesh,
 * one material and a texture per distinct number, draws the warm-up and measured frames, then
 * frees everything and closes the window. Take keeps the game's left-handed coordinates; Run
 * mirrors them before drawing.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Twofold.Game;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using Color = Raylib_cs.Color;

namespace Twofold.Bench;

/// <summary>
/// What the game's frame showed: the camera, the board's boxes, and each cube's place, colour and number.
/// The look (backdrop, shadows, effects, the HUD) is left out.
/// </summary>
internal sealed class FloorScene
{
    /// <summary>
    /// World already includes the renderer's size, so it places a unit cube centred on the origin.
    /// Text is empty for the board's boxes.
    /// </summary>
    public readonly record struct Box(Matrix4x4 World, Color Color, string Text, Color TextColor);

    public int width, height;
    public bool msaa;
    public Vector3 eye, forward, up;
    public float fov;
    public Color background;
    public readonly List<Box> cubes = new();
    public readonly List<Box> board = new();

    /// <summary>The main camera and every cube of the running game.</summary>
    public static FloorScene Take(Scene _scene, int _width, int _height, bool _msaa)
    {
        var s = new FloorScene { width = _width, height = _height, msaa = _msaa };
        var cam = _scene.MainCamera!;
        s.eye = cam.Transform.Position;
        s.forward = cam.Transform.Forward;
        s.up = cam.Transform.Up;
        s.fov = cam.fieldOfView;
        s.background = ToRl(cam.backgroundColor);
        foreach (var c in _scene.AllComponents)
        {
            // Only opaque, active cube meshes count; an alpha under 0.999 leaves a box out.
            if (c is not MeshRenderer m || !m.IsActiveAndEnabled || m.mesh != MeshKind.Cube || m.color.A < 0.999f) continue;
            // A cube mesh under a canvas belongs to the UI, not to the board.
            if (UILayout.GetCanvas(m.Transform) != null) continue;
            // Row vectors: the leftmost matrix acts first, so the size is applied in local space,
            // before rotation and position.
            var world = Matrix4x4.CreateScale(m.size) * m.Transform.LocalToWorldMatrix;
            var cube = m.GameObject.GetComponent<Cube>();
            if (cube != null && cube.textAround.Length > 0)
                s.cubes.Add(new Box(world, ToRl(m.color), cube.textAround[0].text, ToRl(cube.textAround[0].color)));
            else s.board.Add(new Box(world, ToRl(m.color), "", default));
        }
        return s;
    }

    /// <summary>
    /// The clamp keeps an out-of-range channel from wrapping in the cast, which cuts the fraction:
    /// 0.5 becomes 127.5, then 127.
    /// </summary>
    static Color ToRl(Twofold.Runtime.Color _c) => new(
        (byte)Math.Clamp(_c.R * 255f, 0f, 255f), (byte)Math.Clamp(_c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(_c.B * 255f, 0f, 255f), (byte)Math.Clamp(_c.A * 255f, 0f, 255f));
}

/// <summary>
/// The true floor of a frame: the same cubes under the same camera in a window of the same size, drawn as
/// a plain raylib program would: one lit mesh draw per cube and per box of the board (a Lambert shader
/// with ambient) and each cube's number on each face as a textured quad, back faces culled.
/// </summary>
internal static class FloorCase
{
    const string _vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string _fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec3 l = normalize(vec3(0.4, 1.0, -0.6));
            float d = max(dot(normalize(fragNormal), l), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.6 * d), colDiffuse.a);
        }
        """;

    // The game's world is left-handed; mirroring x gives raylib's right-handed one the same picture.
    static readonly Matrix4x4 _mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>
    /// The vector form of _mirror; it serves positions and directions alike.
    /// </summary>
    static Vector3 Mirror(Vector3 _v) => new(-_v.X, _v.Y, _v.Z);

    /// <summary>
    /// CpuMs is processor time summed over the process's threads per measured frame, so it can
    /// exceed the frame's wall time.
    /// </summary>
    public readonly record struct Result(RenderCase.Frames Frames, double CpuMs);

    /// <summary>
    /// _measured must be at least 1, since the result reads an element of the sorted times. A null
    /// _shot means no screenshot.
    /// </summary>
    public static Result Run(FloorScene _s, int _warmup, int _measured, string? _shot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(_s.msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(_s.width, _s.height, "floor");
        var shader = Raylib.LoadShaderFromMemory(_vertex, _fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        var labels = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        foreach (var c in _s.cubes)
        {
            // Cubes with the same number share one texture; the text colour comes in later as a
            // vertex tint over white glyphs.
            if (labels.ContainsKey(c.Text)) continue;
            // Clear white rather than clear black, so filtering at the glyph edges doesn't darken
            // them.
            var img = Raylib.GenImageColor(128, 128, new Color(255, 255, 255, 0));
            var size = c.Text.Length <= 2 ? 64 : c.Text.Length == 3 ? 44 : 32;
            var w = Raylib.MeasureText(c.Text, size);
            Raylib.ImageDrawText(ref img, c.Text, (128 - w) / 2, (128 - size) / 2, size, Color.White);
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            labels[c.Text] = tex;
        }
        // The second argument is a point to look at, not a direction, hence eye plus forward.
        var camera = new Camera3D(Mirror(_s.eye), Mirror(_s.eye + _s.forward), Mirror(_s.up), _s.fov, CameraProjection.Perspective);
        var worlds = new Matrix4x4[_s.cubes.Count];
        // Mirroring on both sides cancels the reflection: a cube at x = 2 lands at x = -2, yet the
        // determinant stays positive. With a single mirror the faces would wind backwards, be
        // culled wrongly, and show their numbers reversed.
        for (var i = 0; i < worlds.Length; i++) worlds[i] = _mirror * _s.cubes[i].World * _mirror;
        var boards = new Matrix4x4[_s.board.Count];
        for (var i = 0; i < boards.Length; i++) boards[i] = _mirror * _s.board[i].World * _mirror;

        var times = new double[_measured];
        var last = Stopwatch.GetTimestamp();
        var cpu0 = TimeSpan.Zero;
        for (var f = 0; f < _warmup + _measured; f++)
        {
            if (f == _warmup) cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_s.background);
            Raylib.BeginMode3D(camera);
            for (var i = 0; i < worlds.Length; i++)
            {
                // Maps points to native memory, so this recolours the one shared material in
                // place. It must come just before the DrawMesh that uses it.
                unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = _s.cubes[i].Color; }
                // System.Numerics keeps translation in the last row, and raylib's mesh call wants
                // it in the last column, hence the transpose. DrawNumbers takes the untransposed
                // matrix, because it transforms with System.Numerics.
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(worlds[i]));
            }
            for (var i = 0; i < boards.Length; i++)
            {
                unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = _s.board[i].Color; }
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(boards[i]));
            }
            // Numbers come after the boxes because they blend with what is already in the frame;
            // drawn earlier, their clear margins would hold the depth and keep the face behind
            // from showing.
            for (var i = 0; i < worlds.Length; i++) DrawNumbers(worlds[i], labels[_s.cubes[i].Text], _s.cubes[i].TextColor);
            Raylib.EndMode3D();
            // Taken before EndDrawing, while the finished picture is still in the buffer being
            // drawn.
            if (f == _warmup + _measured - 1 && _shot != null) Shot(_shot);
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            // Time runs from the end of one frame to the end of the next, so the buffer swap in
            // EndDrawing is included.
            if (f >= _warmup) times[f - _warmup] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / _measured;
        // GPU objects go before CloseWindow, which destroys the context they live in.
        foreach (var t in labels.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadMesh(mesh);
        unsafe { Raylib.MemFree(material.Maps); }
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        Array.Sort(times);
        // The 90th percentile is picked by index: of 1000 sorted times it is times[900].
        return new Result(new RenderCase.Frames(Program.Median(times), times[(int)(times.Length * 0.9)], _s.cubes.Count, 0), cpu);
    }

    /// <summary>
    /// In each row u × v = n, for example Y × Z = X, so the corners run counter-clockwise seen from
    /// outside and culling keeps the outer side. Swapping u and v would hide that face's number.
    /// </summary>
    static readonly (Vector3 n, Vector3 u, Vector3 v)[] _faces =
    {
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    };

    /// <summary>The number on all six faces, just off each; the faces turned away are culled.</summary>
    static void DrawNumbers(in Matrix4x4 _world, Texture2D _tex, Color _tint)
    {
        Rlgl.SetTexture(_tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(_tint.R, _tint.G, _tint.B, _tint.A);
        foreach (var (n, u, v) in _faces)
        {
            // A face lies at 0.5, so 0.502 lifts the quad just clear of it and avoids depth
            // fighting. Half-width 0.42 makes the label 84% of the edge.
            var c = n * 0.502f;
            var a = u * 0.42f;
            var b = v * 0.42f;
            Corner(c - a - b, 0, 1, _world);
            Corner(c + a - b, 1, 1, _world);
            Corner(c + a + b, 1, 0, _world);
            Corner(c - a + b, 0, 0, _world);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(Vector3 _local, float _u, float _v, in Matrix4x4 _world)
    {
        // The texture coordinate goes first because rlgl attaches the current one to the next
        // vertex.
        var p = Vector3.Transform(_local, _world);
        Rlgl.TexCoord2f(_u, _v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void Shot(string _path)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, _path);
        Raylib.UnloadImage(img);
    }
}
