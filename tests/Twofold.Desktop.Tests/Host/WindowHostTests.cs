/*
 * Runs the host in real windows and checks what comes out: screenshot pixels, scripted clicks, the
 * frame count at quit and allocations while drawing. The window tests build a small scene, pass it
 * to RunWindow, which blocks until the run ends, and only then read their results. The screenshot
 * tests project a cube's position through the camera into image pixels and judge the colours found
 * there with the helpers at the end of the class. The test for a missing display starts a separate
 * process instead.
 */
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop;
using Twofold.Game;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using Xunit.Abstractions;
using Color = Twofold.Runtime.Color;
using Image = Twofold.Runtime.UI.Image;

namespace Twofold.Desktop.Tests.Host;

/// <summary>Opens real windows: run under xvfb-run (CI does); without a display they are reported as skipped unless CI is set.</summary>
[Collection("window")]
public sealed class WindowHostTests
{
    readonly ITestOutputHelper _out;
    public WindowHostTests(ITestOutputHelper _output) { _out = _output; }

    /// <summary>
    /// Used both to paint the cube and to judge its pixel, so the two can't drift apart.
    /// </summary>
    static readonly Color _cubeRed = Color.FromHex("#E63946");

    /// <summary>
    /// Builds a red cube on a pale floor against a dark background. The caller owns the scene and
    /// has to dispose it.
    /// </summary>
    static (Scene scene, Camera camera, GameObject cube) CubeScene()
    {
        var scene = new Scene(new SceneServices { canvasSize = GameCanvas.Size });
        var camGo = scene.CreateObject("Main Camera", new Vector3(0, 4f, -6f));
        // Aims the camera at the cube's centre. The way there is (0, -3.5, 6), or (0, -0.504,
        // 0.864) at unit length, so yaw is 0 and pitch is about 0.53 radians (30 degrees). The
        // minus sign is needed because a positive pitch turns the view down.
        var f = Vector3.Normalize(new Vector3(0, 0.5f, 0) - camGo.Transform.Position);
        camGo.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(f.X, f.Z), -MathF.Asin(f.Y), 0);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.backgroundColor = Color.FromHex("#2B2D42");
        var floor = scene.CreateObject("Ground", new Vector3(0, -0.5f, 2f));
        floor.Tag = "ground";
        floor.Transform.LocalScale = new Vector3(8f, 1f, 12f);
        floor.AddComponent<MeshRenderer>().color = Color.FromHex("#E9EEF2");
        var cube = scene.CreateObject("Cube", new Vector3(0, 0.5f, 0));
        var r = cube.AddComponent<MeshRenderer>();
        r.color = _cubeRed;
        r.bevel = 0.12f;
        return (scene, cam, cube);
    }

    [WindowFact]
    public void A_screenshot_has_the_window_size_and_the_cube_shows_in_its_colour_at_its_projected_centre()
    {
        var (scene, cam, cube) = CubeScene();
        using var _ = scene;
        // This folder doesn't exist yet, so the file can only appear if the run creates the folder
        // too.
        var path = Path.Combine(Path.GetTempPath(), "twofold-tests", Guid.NewGuid().ToString("N"), "shot.png");
        var why = new StringWriter();
        var code = RunWindow(scene, new GameHostOptions { frames = 4, screenshotPath = path, fixedClock = true, errors = why });
        Assert.True(code == 0, "the window did not open: " + why);
        Assert.True(File.Exists(path));

        var img = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(360, img.Width);
            Assert.Equal(640, img.Height);
            var v = cam.WorldToViewportPoint(cube.Transform.Position);
            // Viewport y grows upwards and image rows grow downwards, hence 1 - v.Y. The camera
            // looks straight at this cube, so v is about (0.5, 0.5) and the pixel lies near (180,
            // 320).
            var px = (int)(v.X * img.Width);
            var py = (int)((1f - v.Y) * img.Height);
            var at = Raylib.GetImageColor(img, px, py);
            var corner = Raylib.GetImageColor(img, 4, 4);
            _out.WriteLine($"cube pixel ({px},{py}) = {at.R},{at.G},{at.B}; corner = {corner.R},{corner.G},{corner.B}");
            // Comparing hues rather than channels lets shading darken the pixel without failing
            // the test.
            Assert.InRange(HueDistance(Hue(at), Hue(_cubeRed)), 0f, 20f);
            // Needed beside the hue check: Hue gives 0 for grey, which is less than 5 degrees from
            // the cube's red, so a grey pixel would pass that check.
            Assert.True(Saturation(at) > 0.4f, "the cube pixel is washed out");
            // Either a clearly different hue or a nearly grey pixel will do, since the hue of a
            // greyish colour means little.
            Assert.True(HueDistance(Hue(corner), Hue(_cubeRed)) > 60f || Saturation(corner) < 0.3f, "the background should not be the cube's colour");
        }
        finally
        {
            // Raylib keeps image data in unmanaged memory, which the garbage collector doesn't
            // free.
            Raylib.UnloadImage(img);
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [WindowFact]
    public void A_scripted_press_and_release_on_a_button_clicks_it_and_a_quit_line_closes_cleanly_before_its_frame_after_the_quit_message()
    {
        var (scene, _, _) = CubeScene();
        using var _s = scene;
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = scene.CreateObject("Play", canvas.Transform);
        var rect = button.AddComponent<UIRect>();
        // The script's pointer at (540, 960) has to land inside this rectangle.
        rect.size = new Vector2(300, 200);
        button.AddComponent<Image>().icon = "play";
        var b = button.AddComponent<Button>();
        var clicks = 0;
        b.onClick.AddListener(() => clicks++);
        var probe = scene.CreateObject("Probe").AddComponent<QuitProbe>();

        // Holds the number of the last frame that was started, because each call overwrites it.
        var stepped = 0;
        var why = new StringWriter();
        // The script presses on frame 3, releases on frame 5 and quits on frame 8, far below the
        // limit of 120 frames, so the quit line is what ends the run.
        var code = RunWindow(scene, new GameHostOptions
        {
            errors = why,
            frames = 120,
            fixedClock = true,
            script = InputScript.Parse("3 press 540 960\n5 release 540 960\n8 quit\n").Commands,
            beforeFrame = _frame => stepped = _frame,
        });
        Assert.True(code == 0, "the window did not open: " + why);
        Assert.Equal(1, clicks);
        // The scene is disposed only when the method returns, so this count comes from the run
        // itself.
        Assert.Equal(1, probe.quits);
        // The quit line stops the run before its frame.
        Assert.Equal(7, stepped);
        // The scene's own clock has to agree with the callback that frame 8 was not stepped.
        Assert.Equal(7, scene.Time.FrameCount);
    }

    [WindowFact]
    public void Face_labels_read_upright_and_unmirrored_on_all_six_faces()
    {
        using var scene = new Scene(new SceneServices { canvasSize = GameCanvas.Size });
        var camGo = scene.CreateObject("Main Camera", new Vector3(0, 2.4f, -10f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        // Each cube is turned so that a different face looks at the camera; only that face has a label.
        (Vector3 euler, Vector3 labelPos, Vector3 labelEuler)[] cases =
        {
            (new(0, 0, 0), new(0, 0, -0.502f), new(0, 0, 0)),
            (new(0, 180, 0), new(0, 0, 0.502f), new(0, 180, 0)),
            (new(-90, 0, 0), new(0, 0.502f, 0), new(90, 0, 0)),
            (new(90, 0, 0), new(0, -0.502f, 0), new(270, 0, 0)),
            (new(0, 90, 0), new(0.502f, 0, 0), new(0, 270, 0)),
            (new(0, 270, 0), new(-0.502f, 0, 0), new(0, 90, 0)),
        };
        // Kept so that each cube can be projected into the screenshot after the run.
        var cubes = new GameObject[cases.Length];
        for (var i = 0; i < cases.Length; i++)
        {
            // Lays the cubes out in two columns and three rows. For i = 3 that gives x = 1.2 and y
            // = 4.8 - 2.4 = 2.4, the right-hand cube of the middle row.
            var cube = scene.CreateObject("Cube" + i, new Vector3(i % 2 == 0 ? -1.2f : 1.2f, 4.8f - (i / 2) * 2.4f, 0));
            cube.Transform.LocalEulerAngles = cases[i].euler;
            cube.AddComponent<MeshRenderer>().color = new Color(0.45f, 0.45f, 0.45f);
            // As a child of the cube the label turns with it, so its position and angles are in
            // the cube's own space. At 0.502 from the centre it sits just outside a face 0.5 away
            // and isn't hidden by it.
            var face = scene.CreateObject("Face", cube.Transform);
            face.Transform.LocalPosition = cases[i].labelPos;
            face.Transform.LocalEulerAngles = cases[i].labelEuler;
            var label = face.AddComponent<TextLabel3D>();
            // Red then green on the first line, blue below: mirrored or upside-down text swaps them.
            label.text = "<color=#FF0000>II</color><color=#00FF00>II</color>\n<color=#0000FF>IIII</color>";
            label.fontSize = 0.32f;
            label.maxWidth = 0.9f;
            cubes[i] = cube;
        }
        var path = Path.Combine(Path.GetTempPath(), "twofold-tests", Guid.NewGuid().ToString("N"), "faces.png");
        var why = new StringWriter();
        Assert.True(RunWindow(scene, new GameHostOptions { frames = 3, screenshotPath = path, fixedClock = true, errors = why }) == 0, "the window did not open: " + why);
        var img = Raylib.LoadImage(path);
        try
        {
            for (var i = 0; i < cubes.Length; i++)
            {
                var v = cam.WorldToViewportPoint(cubes[i].Transform.Position);
                var cx = (int)(v.X * img.Width);
                var cy = (int)((1f - v.Y) * img.Height);
                // The limits leave room for blended glyph edges, yet no pixel can match two
                // colours. Red needs R above 140 where the others need it below 90, and green
                // needs G above 120 where blue needs it below 110.
                var red = Centroid(img, cx, cy, 32, _c => _c.R > 140 && _c.G < 90 && _c.B < 90);
                var green = Centroid(img, cx, cy, 32, _c => _c.G > 120 && _c.R < 90 && _c.B < 90);
                var blue = Centroid(img, cx, cy, 32, _c => _c.B > 140 && _c.R < 90 && _c.G < 110);
                _out.WriteLine($"cube {i}: red {red} green {green} blue {blue}");
                // Red is written before green, so it must lie further left in the image.
                Assert.True(red.X < green.X, $"face {i} reads mirrored");
                // Image y grows downwards, so the first line must have the smaller value.
                Assert.True(red.Y < blue.Y, $"face {i} reads upside down");
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    /// <summary>
    /// Averages the positions of the matching pixels in a square around the given centre, clipped
    /// to the image. A radius of 32 covers at most 64 by 64 pixels, which keeps the search near one
    /// cube.
    /// </summary>
    static Vector2 Centroid(Raylib_cs.Image _img, int _cx, int _cy, int _r, Func<Raylib_cs.Color, bool> _match)
    {
        var sum = Vector2.Zero;
        var n = 0;
        for (var y = Math.Max(0, _cy - _r); y < Math.Min(_img.Height, _cy + _r); y++)
            for (var x = Math.Max(0, _cx - _r); x < Math.Min(_img.Width, _cx + _r); x++)
                if (_match(Raylib.GetImageColor(_img, x, y))) { sum += new Vector2(x, y); n++; }
        // Fails on three or fewer matches, so stray pixels don't count as text and the division
        // below never sees zero.
        Assert.True(n > 3, "colour not found on the face");
        return sum / n;
    }

    [WindowFact]
    public void Once_warm_a_frame_is_drawn_without_allocating()
    {
        var (scene, _, cube) = CubeScene();
        using var _s = scene;
        // From here on the scene gains a 3D label, particles, a two-line coloured UI label and an
        // icon, so the measured frames cover several kinds of drawing.
        var face = scene.CreateObject("Face", cube.Transform);
        face.Transform.LocalPosition = new Vector3(0, 0, -0.502f);
        face.AddComponent<TextLabel3D>().text = "2048";
        var fx = scene.CreateObject("Sparkles", new Vector3(0, 1.5f, 0)).AddComponent<ParticleEffect>();
        fx.kind = EffectKind.Sparkle;
        fx.duration = 10f;
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = scene.CreateObject("Title", canvas.Transform);
        title.AddComponent<UIRect>().size = new Vector2(800, 150);
        title.AddComponent<Label>().Text = "<color=#FFD166>BEST</color> 1024\nline two";
        var icon = scene.CreateObject("Icon", canvas.Transform);
        icon.AddComponent<UIRect>().size = new Vector2(120, 120);
        icon.AddComponent<Image>().icon = "trophy";

        // The first 20 frames are warm-up, which leaves 40 of the 60 to be judged.
        var stats = new FrameStats { warmupFrames = 20 };
        var why = new StringWriter();
        var code = RunWindow(scene, new GameHostOptions { frames = 60, fixedClock = true, errors = why }, stats);
        Assert.True(code == 0, "the window did not open: " + why);
        // Shows that the statistics were really gathered. Otherwise a count of zero allocating
        // frames could mean that nothing was measured.
        Assert.Equal(60, stats.frames);
        // The runtime may allocate once while it recompiles a hot draw method; drawing itself allocates nothing.
        Assert.True(stats.framesThatAllocated <= 2, stats.framesThatAllocated + " of 40 warm frames allocated " + stats.drawAllocatedBytes + " bytes");
    }

    [LinuxFact]
    public void Without_a_display_the_host_says_what_to_install_in_one_line_and_returns_1()
    {
        // In a process of its own: taking the display away from this one would take it from every test running beside it.
        var dir = Directory.CreateTempSubdirectory("twofold-nodisplay-").FullName;
        try
        {
            // Both the X and the Wayland variable are overridden, so that neither can lead to a
            // window.
            var (code, _, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
                "--frames", "1", "--data-dir", dir);
            Assert.Equal(1, code);
            // Dropping empty entries keeps the final line break from counting as a second line.
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("xvfb", lines[0]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Returns the host's exit code, which the tests take as 0 when the window opened. The
    /// screenshot test relies on the 360 by 640 size set here.
    /// </summary>
    static int RunWindow(Scene _scene, GameHostOptions _options, FrameStats? _stats = null) =>
        GameHost.Run(_scene, new RaylibBackend(Program.WithGameLook(new WindowOptions { windowWidth = 360, windowHeight = 640, stats = _stats })), _options);

    /// <summary>
    /// Counts the quit messages instead of setting a flag, so that a second one would be noticed.
    /// </summary>
    sealed class QuitProbe : Component
    {
        public int quits;
        public override void OnApplicationQuit() => quits++;
    }

    /// <summary>
    /// Image channels are bytes and runtime colours run from 0 to 1, so this scales them to share
    /// one calculation.
    /// </summary>
    static float Hue(Raylib_cs.Color _c) => Hue(_c.R / 255f, _c.G / 255f, _c.B / 255f);
    static float Hue(Color _c) => Hue(_c.R, _c.G, _c.B);

    /// <summary>
    /// Gives the hue in degrees, from the channel that is largest and the difference between the
    /// other two. For #E63946 red leads with 230 and the spread is 173, so (57 - 70) / 173 * 60 is
    /// about -4.5, which wraps to 355.5.
    /// </summary>
    static float Hue(float _r, float _g, float _b)
    {
        var max = MathF.Max(_r, MathF.Max(_g, _b));
        var min = MathF.Min(_r, MathF.Min(_g, _b));
        var d = max - min;
        // Grey has no hue, and dividing by a spread near zero would give a meaningless one. The
        // result 0 is also that of pure red, so callers have to check saturation as well.
        if (d < 1e-5f) return 0f;
        float h;
        if (max == _r) h = (_g - _b) / d % 6f;
        else if (max == _g) h = (_b - _r) / d + 2f;
        else h = (_r - _g) / d + 4f;
        h *= 60f;
        // The remainder operator keeps the sign, so a red with more blue than green is still
        // negative here.
        return h < 0 ? h + 360f : h;
    }

    /// <summary>
    /// The spread between the channels as a share of the brightest one: 0 for grey, 1 for a pure
    /// colour. #E63946 gives (230 - 57) / 230, about 0.75. Black returns 0 instead of dividing by
    /// zero.
    /// </summary>
    static float Saturation(Raylib_cs.Color _c)
    {
        var max = Math.Max(_c.R, Math.Max(_c.G, _c.B)) / 255f;
        var min = Math.Min(_c.R, Math.Min(_c.G, _c.B)) / 255f;
        return max <= 0 ? 0 : (max - min) / max;
    }

    /// <summary>
    /// Takes the shorter way round the colour circle. Hues 355.5 and 10 differ by 345.5, which
    /// becomes 14.5, so reds on both sides of 0 count as close.
    /// </summary>
    static float HueDistance(float _a, float _b)
    {
        var d = MathF.Abs(_a - _b) % 360f;
        return d > 180f ? 360f - d : d;
    }
}
