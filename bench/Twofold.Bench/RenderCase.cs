using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop;
using Twofold.Game;
using Twofold.Runtime;
using Color = Raylib_cs.Color;

namespace Twofold.Bench;

/// <summary>
/// The game's whole frame in a window (step, draw, swap) with a board of N cubes, against a bare raylib
/// window of the same size that only clears with a gradient. Both run without vsync or a frame cap.
/// </summary>
internal static class RenderCase
{
    public const int width = 540;
    public const int height = 960;
    const int warmupFrames = 90;
    const int measuredFrames = 240;
    /// <summary>A folder to keep each case's last frame in, to compare pictures across changes.</summary>
    static readonly string? shotsDir = Environment.GetEnvironmentVariable("TWOFOLD_RENDER_SHOTS");

    public static void Run()
    {
        foreach (var n in new[] { 0, 150, 300 })
        {
            // Taken next to each game run, so a busy machine weighs on both alike.
            var bare = BareMs(warmupFrames, measuredFrames);
            var game = GameMs(n);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"case=render cubes={n} frame_ms={game.medianMs:F2} p90_ms={game.p90Ms:F2} bare_ms={bare.medianMs:F2} ratio={game.medianMs / bare.medianMs:F2} drawn_cubes={game.cubes}"));
        }
    }

    readonly record struct Frames(double medianMs, double p90Ms, int cubes);

    static Frames GameMs(int _cubes)
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-render-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var app = GameApp.Create(new SceneServices { seed = 5, dataDir = dir }, new GameSceneOptions { adsEnabled = false, analyticsAvailable = false });
            var times = new List<double>();
            var last = 0L;
            var placed = false;
            var backend = new RaylibBackend(new WindowOptions { windowWidth = width, windowHeight = height, vsync = false, targetFps = 0 });
            GameHost.Run(app.scene, backend, new GameHostOptions
            {
                frames = warmupFrames + measuredFrames,
                fixedClock = true,
                screenshotPath = string.IsNullOrEmpty(shotsDir) ? null : Path.Combine(shotsDir, $"render-{_cubes}.png"),
                beforeFrame = frame =>
                {
                    var now = Stopwatch.GetTimestamp();
                    if (frame > warmupFrames) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                    last = now;
                    if (!placed && app.gameManager.isPlaying)
                    {
                        placed = true;
                        // Keeps the reward screen for a new big cube shut.
                        app.gameManager.isPause = true;
                        Fill(app, _cubes);
                    }
                },
            });
            var sorted = times.ToArray();
            Array.Sort(sorted);
            return new Frames(Program.Median(sorted), sorted[(int)(sorted.Length * 0.9)], app.game.cubeSpawner?.existCubes.Count ?? 0);
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Layers of cubes over the board; neighbours never share a value, so the pile stays.</summary>
    static void Fill(GameApp _app, int _count)
    {
        var spawner = _app.game.cubeSpawner!;
        const float step = BoardLayout.cubeScale * 1.05f;
        var columns = (int)(2 * BoardLayout.innerHalfWidth / step);
        var rows = (int)((BoardLayout.farZ - 1f) / step);
        for (var i = 0; i < _count; i++)
        {
            var x = i % columns;
            var z = i / columns % rows;
            var y = i / (columns * rows);
            var pos = new Vector3(-BoardLayout.innerHalfWidth + step * (x + 0.5f), BoardLayout.cubeScale * (0.5f + y * 1.02f), 1f + z * step);
            var go = spawner.SpawnCube(pos, 2L << ((x + 2 * z + 3 * y) % 10));
            go.transform.localScale = new Vector3(BoardLayout.cubeScale);
        }
    }

    static Frames BareMs(int _warmup, int _measured)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "bare");
        var times = new double[_measured];
        var last = Stopwatch.GetTimestamp();
        for (var f = 0; f < _warmup + _measured; f++)
        {
            DrawBareFrame();
            var now = Stopwatch.GetTimestamp();
            if (f >= _warmup) times[f - _warmup] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        Raylib.CloseWindow();
        Array.Sort(times);
        return new Frames(Program.Median(times), times[(int)(times.Length * 0.9)], 0);
    }

    internal static void DrawBareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Color(40, 44, 80, 255), new Color(10, 12, 24, 255));
        Raylib.EndDrawing();
    }
}
