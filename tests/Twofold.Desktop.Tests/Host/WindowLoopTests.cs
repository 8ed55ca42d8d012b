using System.Numerics;
using Raylib_cs;
using Twofold.Game;
using Twofold.Runtime;
using Xunit.Abstractions;
using static Twofold.Desktop.Tests.Host.XServer;

namespace Twofold.Desktop.Tests.Host;

/// <summary>The game's whole window loop (input, recording, step, draw, present): run under xvfb-run; skipped without a display.</summary>
[Collection("window")]
public sealed class WindowLoopTests
{
    readonly ITestOutputHelper _out;
    public WindowLoopTests(ITestOutputHelper _output) { _out = _output; }

    /// <summary>Runs the real game in a window, recorded with live frame times; per warm frame, the bytes the loop's thread allocated.</summary>
    static (int code, long[] bytes) RunGame(int _width, int _height, int _frames, int _warmup, string? _screenshot = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var options = new GameSceneOptions { adsEnabled = false, analyticsAvailable = false };
            using var app = GameApp.Create(new SceneServices { seed = 3, dataDir = dir }, options);
            var bytes = new long[_frames - _warmup];
            var last = 0L;
            var code = GameHost.Run(app.Scene, new RaylibBackend(Program.WithGameLook(new WindowOptions { windowWidth = _width, windowHeight = _height })), new GameHostOptions
            {
                frames = _frames,
                fixedClock = true,
                screenshotPath = _screenshot,
                recorder = ReplayRecorder.Start(ReplayRecorder.Begin(dir, 3, options, false), app, dir),
                beforeFrame = _frame =>
                {
                    var now = GC.GetAllocatedBytesForCurrentThread();
                    if (_frame > _warmup) bytes[_frame - _warmup - 1] = now - last;
                    last = now;
                },
            });
            return (code, bytes);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void Once_warm_the_game_at_rest_runs_its_window_loop_without_allocating()
    {
        var (code, bytes) = RunGame(360, 640, 220, 100);
        Assert.Equal(0, code);
        var allocating = bytes.Count(_b => _b > 0);
        _out.WriteLine(string.Join(' ', bytes));
        // The runtime may allocate once or twice while it recompiles a hot method; the loop itself never does.
        Assert.True(allocating <= 3, $"{allocating} of {bytes.Length} warm frames allocated, {bytes.Sum()} bytes in all");
    }

    [XDisplayFact]
    public void Once_warm_a_drag_across_the_board_runs_the_window_loop_without_allocating()
    {
        const int warmup = 90;
        const int measured = 240;
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.True(x != IntPtr.Zero, "no X display");
        var dir = Directory.CreateTempSubdirectory("twofold-test-");
        var bytes = new long[measured];
        var pressed = false;
        var dragged = 0;
        var last = 0L;
        try
        {
            var options = new GameSceneOptions { adsEnabled = false, analyticsAvailable = false, levels = new[] { new LevelDataAsset() } };
            using var app = GameApp.Create(new SceneServices { seed = 3, dataDir = dir.FullName }, options);
            var gm = app.GameManager;
            var touch = gm.DetectTouchScript!;
            var replay = ReplayRecorder.Begin(dir.FullName, 3, options, false);
            var code = GameHost.Run(app.Scene, new RaylibBackend(Program.WithGameLook(new WindowOptions { windowWidth = 360, windowHeight = 640 })), new GameHostOptions
            {
                frames = 1500,
                fixedClock = true,
                // Recorded on the live clock, as a player's run is: every frame of the drag is a line of input.
                recorder = ReplayRecorder.Start(replay, app, dir.FullName),
                beforeFrame = _frame =>
                {
                    var now = GC.GetAllocatedBytesForCurrentThread();
                    if (dragged > warmup) bytes[dragged - warmup - 1] = now - last;
                    last = now;
                    if (!pressed)
                    {
                        if (!gm.isPlaying || touch.targetCube == null || touch.isBusy) return;
                        PointAt(x, new Vector2(540, 300));
                        // With no window manager the game's window is the root's child under the pointer.
                        _ = XQueryPointer(x, XDefaultRootWindow(x), out _, out var window, out _, out _, out _, out _, out _);
                        _ = XSetInputFocus(x, window, revertToParent, IntPtr.Zero);
                        Button(x, true);
                        pressed = true;
                        return;
                    }
                    if (dragged == warmup + measured)
                    {
                        app.Scene.RequestQuit();
                        return;
                    }
                    // To and fro across the board, a new place every frame.
                    dragged++;
                    PointAt(x, new Vector2(250 + 580 * Math.Abs(dragged % 80 - 40) / 40f, 300));
                },
            });
            Assert.Equal(0, code);
            Assert.True(dragged == warmup + measured, $"the drag stopped after {dragged} frames");
            Assert.True(touch.targetCube != null && !touch.isBusy, "the drag let the cube go");
            Assert.True(replay.input.Count(_l => _l.Contains(" move ", StringComparison.Ordinal)) >= measured, "the drag was not recorded");
            _out.WriteLine(string.Join(' ', bytes));
            var allocating = bytes.Count(_b => _b > 0);
            Assert.True(allocating <= 3, $"{allocating} of {bytes.Length} warm frames of the drag allocated, {bytes.Sum()} bytes in all");
        }
        finally
        {
            if (pressed) Button(x, false);
            _ = XCloseDisplay(x);
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void A_window_too_big_for_a_software_renderer_shows_the_board_as_a_small_one_does()
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // 900 x 1000 is past what the world is drawn at in full on a software renderer; 450 x 500 is not.
            Assert.Equal(0, RunGame(450, 500, 40, 39, Path.Combine(dir, "small.png")).code);
            Assert.Equal(0, RunGame(900, 1000, 40, 39, Path.Combine(dir, "big.png")).code);
            var small = Raylib.LoadImage(Path.Combine(dir, "small.png"));
            var big = Raylib.LoadImage(Path.Combine(dir, "big.png"));
            try
            {
                Assert.Equal((900, 1000), (big.Width, big.Height));
                // The board, the walls and the sky over the same parts of the picture, tiles and all.
                foreach (var (fx, fy) in new[] { (0.5f, 0.75f), (0.5f, 0.55f), (0.5f, 0.1f), (0.25f, 0.9f) })
                {
                    var a = Mean(small, fx, fy);
                    var b = Mean(big, fx, fy);
                    Assert.True((a - b).Length() < 0.04f, $"around ({fx}, {fy}) the small window shows {a}, the big one {b}");
                }
            }
            finally
            {
                Raylib.UnloadImage(small);
                Raylib.UnloadImage(big);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The mean colour of a tenth of the picture's width and height around a point given in fractions of it.</summary>
    static System.Numerics.Vector3 Mean(Image _img, float _fx, float _fy)
    {
        var sum = System.Numerics.Vector3.Zero;
        var n = 0;
        int x0 = (int)((_fx - 0.05f) * _img.Width), x1 = (int)((_fx + 0.05f) * _img.Width);
        int y0 = (int)((_fy - 0.05f) * _img.Height), y1 = (int)((_fy + 0.05f) * _img.Height);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var c = Raylib.GetImageColor(_img, x, y);
                sum += new System.Numerics.Vector3(c.R, c.G, c.B) / 255f;
                n++;
            }
        return sum / n;
    }
}
