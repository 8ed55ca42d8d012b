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
/// The game's whole frame in a window (step, draw, swap) with a board of N cubes, against the true floor:
/// the same cubes with their numbers, lit, under the same camera in a window of the same size and
/// multisampling, drawn by a plain raylib program (<see cref="FloorCase"/>). A bare window that only clears
/// with a gradient is a second reference. Every side runs without vsync or a frame cap; CPU is the
/// process's time per frame, the software rasteriser's threads included.
/// </summary>
internal static class RenderCase
{
    public const int width = 540;
    public const int height = 960;
    const int _warmupFrames = 90;
    const int _measuredFrames = 240;
    /// <summary>A folder to keep each case's last frame in, to compare pictures across changes.</summary>
    static readonly string? _shotsDir = Environment.GetEnvironmentVariable("TWOFOLD_RENDER_SHOTS");
    /// <summary>One case alone ("540x960:20"), to look at while changing something.</summary>
    static readonly string? _only = Environment.GetEnvironmentVariable("TWOFOLD_RENDER_ONLY");

    public static void Run()
    {
        foreach (var (w, h) in new[] { (width, height), (width * 2, height * 2) })
        {
            var bare = BareMs(w, h, _warmupFrames, _measuredFrames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"case=render_empty window={w}x{h} frame_ms={bare.Frames.MedianMs:F2} cpu_ms={bare.CpuMs:F2}"));
            foreach (var n in new[] { 20, 150 })
            {
                if (!string.IsNullOrEmpty(_only) && _only != $"{w}x{h}:{n}") continue;
                // Taken next to each other, so a busy machine weighs on both alike.
                var game = GameMs(n, w, h);
                var floor = FloorCase.Run(game.Scene, _warmupFrames, _measuredFrames, Shot($"floor-{n}-{w}x{h}.png"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"case=render window={w}x{h} cubes={n} drawn={game.Frames.Cubes} awake={game.Frames.Awake:F0} frame_ms={game.Frames.MedianMs:F2} floor_ms={floor.Frames.MedianMs:F2} ratio={game.Frames.MedianMs / floor.Frames.MedianMs:F2} cpu_ratio={game.CpuMs / floor.CpuMs:F2} fps={1000.0 / game.Frames.MedianMs:F1} p90_ms={game.Frames.P90Ms:F2} cpu_ms={game.CpuMs:F2} floor_cpu_ms={floor.CpuMs:F2} msaa={(game.Scene.msaa ? "on" : "off")} alloc_bytes_per_frame={game.AllocBytesPerFrame:F1} loop_alloc_bytes_per_frame={game.LoopAllocBytesPerFrame:F1} engine_alloc_bytes_per_frame={game.EngineAllocBytesPerFrame:F1}"));
            }
        }
    }

    static string? Shot(string _name) => string.IsNullOrEmpty(_shotsDir) ? null : Path.Combine(_shotsDir, _name);

    internal readonly record struct Frames(double MedianMs, double P90Ms, int Cubes, double Awake);

    /// <summary>Allocations of every thread, of the window loop's own, and of the physics engine inside it.</summary>
    readonly record struct GameRun(Frames Frames, double CpuMs, double AllocBytesPerFrame, double LoopAllocBytesPerFrame, double EngineAllocBytesPerFrame, FloorScene Scene);

    static GameRun GameMs(int _cubes, int _width, int _height)
    {
        var dir = Path.Combine(Path.GetTempPath(), "twofold-render-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sceneOptions = new GameSceneOptions { adsEnabled = false, analyticsAvailable = false };
            using var app = GameApp.Create(new SceneServices { seed = 5, dataDir = dir }, sceneOptions);
            var times = new double[_measuredFrames];
            var last = 0L;
            var placed = false;
            var cpu0 = TimeSpan.Zero;
            var cpuMs = 0.0;
            long alloc0 = 0, allocBytes = 0, thread0 = 0, threadBytes = 0, engine0 = 0, engineBytes = 0;
            var awake = 0L;
            FloorScene? scene = null;
            var backend = new RaylibBackend(Twofold.Desktop.Program.WithGameLook(new WindowOptions { windowWidth = _width, windowHeight = _height, vsync = false, targetFps = 0 }));
            // Recorded as a played run is, with its frame times, since the recorder is part of the window's loop.
            var recorder = ReplayRecorder.Start(ReplayRecorder.Begin(dir, 5, sceneOptions, false), app, dir);
            GameHost.Run(app.Scene, backend, new GameHostOptions
            {
                frames = _warmupFrames + _measuredFrames + 1,
                fixedClock = true,
                recorder = recorder,
                screenshotPath = Shot($"game-{_cubes}-{_width}x{_height}.png"),
                beforeFrame = _frame =>
                {
                    var now = Stopwatch.GetTimestamp();
                    if (_frame > _warmupFrames + 1) times[_frame - _warmupFrames - 2] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                    last = now;
                    if (_frame == _warmupFrames + 1)
                    {
                        cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                    }
                    else if (_frame == _warmupFrames + 2)
                    {
                        // A frame after the CPU clock was read: reading it allocates.
                        alloc0 = GC.GetTotalAllocatedBytes(true);
                        thread0 = GC.GetAllocatedBytesForCurrentThread();
                        engine0 = app.Scene.Physics.EngineAllocatedBytes;
                    }
                    else if (_frame == _warmupFrames + _measuredFrames + 1)
                    {
                        allocBytes = GC.GetTotalAllocatedBytes(true) - alloc0;
                        threadBytes = GC.GetAllocatedBytesForCurrentThread() - thread0;
                        engineBytes = app.Scene.Physics.EngineAllocatedBytes - engine0;
                        cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / _measuredFrames;
                        scene = FloorScene.Take(app.Scene, _width, _height, backend.Multisampled);
                    }
                    if (_frame > _warmupFrames + 1)
                        foreach (var c in app.Game.CubeSpawner!.existCubes)
                            if (c.rid != null && !c.rid.IsSleeping()) awake++;
                    if (!placed && app.GameManager.isPlaying)
                    {
                        placed = true;
                        // Keeps the reward screen for a new big cube shut.
                        app.GameManager.isPause = true;
                        Fill(app, _cubes);
                    }
                },
            });
            Array.Sort(times);
            var frames = new Frames(Program.Median(times), times[(int)(times.Length * 0.9)], scene!.cubes.Count, awake / (double)_measuredFrames);
            const double allocFrames = _measuredFrames - 1;
            return new GameRun(frames, cpuMs, allocBytes / allocFrames, threadBytes / allocFrames, engineBytes / allocFrames, scene);
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Layers of cubes over the board; neighbours never share a value, so the pile stays.</summary>
    static void Fill(GameApp _app, int _count)
    {
        var spawner = _app.Game.CubeSpawner!;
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
            go.Transform.LocalScale = new Vector3(BoardLayout.cubeScale);
        }
    }

    static FloorCase.Result BareMs(int _width, int _height, int _warmup, int _measured)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(_width, _height, "bare");
        var times = new double[_measured];
        var last = Stopwatch.GetTimestamp();
        var cpu0 = TimeSpan.Zero;
        for (var f = 0; f < _warmup + _measured; f++)
        {
            if (f == _warmup) cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            DrawBareFrame();
            var now = Stopwatch.GetTimestamp();
            if (f >= _warmup) times[f - _warmup] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / _measured;
        Raylib.CloseWindow();
        Array.Sort(times);
        return new FloorCase.Result(new Frames(Program.Median(times), times[(int)(times.Length * 0.9)], 0, 0), cpu);
    }

    internal static void DrawBareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Color(40, 44, 80, 255), new Color(10, 12, 24, 255));
        Raylib.EndDrawing();
    }
}
