using System.Globalization;
using System.Numerics;
using Twofold.Game;
using Twofold.Game.Host;
using Twofold.Runtime;

namespace Twofold.Bench;

/// <summary>
/// The whole game headless, recorded on the live clock as a player's run is, while the pointer holds the
/// cube and drags it to and fro across the board a new place every frame: what a warm frame allocates on
/// the game thread, the part of it inside Jitter, and the worst frame.
/// </summary>
internal static class DragAllocCase
{
    const int _warmup = 300;
    const int _measured = 3000;

    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-bench-");
        try
        {
            var options = new GameSceneOptions { adsEnabled = false, analyticsAvailable = false };
            using var app = GameApp.Create(new SceneServices { seed = 3, dataDir = dir.FullName }, options);
            var backend = new DragBackend(app.GameManager);
            var physics = app.Scene.Physics;
            long last = 0, total = 0, worst = 0, engineStart = 0;
            var allocating = 0;
            GameHost.Run(app.Scene, backend, new GameHostOptions
            {
                frames = 20_000,
                fixedClock = true,
                recorder = ReplayRecorder.Start(ReplayRecorder.Begin(dir.FullName, 3, options, false), app, dir.FullName),
                beforeFrame = _frame =>
                {
                    var now = GC.GetAllocatedBytesForCurrentThread();
                    var d = backend.dragged;
                    if (d == _warmup) engineStart = physics.EngineAllocatedBytes;
                    if (d > _warmup)
                    {
                        var b = now - last;
                        total += b;
                        worst = Math.Max(worst, b);
                        if (b > 0) allocating++;
                    }
                    last = now;
                    if (d >= _warmup + _measured) app.Scene.RequestQuit();
                },
            });
            var engine = physics.EngineAllocatedBytes - engineStart;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"case=drag_alloc frames={_measured} alloc_bytes_per_frame={(double)total / _measured:F1} engine_alloc_bytes_per_frame={(double)engine / _measured:F1} allocating_frames={allocating} worst_frame_bytes={worst}"));
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>No window: the pointer presses on the board once the cube is ready and then moves every frame without letting go.</summary>
    sealed class DragBackend : IHostBackend
    {
        readonly GameManager _gm;
        bool _pressed;
        public int dragged;

        public DragBackend(GameManager _gm) { this._gm = _gm; }

        public bool HasWindow => true;
        public bool Open(Scene _scene, TextWriter _errors) => true;
        public WindowEvents PollWindowEvents() => new(false, true, false);

        public void FeedInput(Scene _scene)
        {
            var touch = _gm.DetectTouchScript;
            if (!_pressed)
            {
                if (!_gm.isPlaying || touch?.targetCube == null || touch.isBusy) return;
                _scene.Input.Press(new Vector2(540, 300));
                _pressed = true;
                return;
            }
            dragged++;
            _scene.Input.Move(new Vector2(250 + 580 * Math.Abs(dragged % 80 - 40) / 40f, 300));
        }

        public void AfterStep(Scene _scene) { }
        public void Draw(Scene _scene) { }
        public bool Screenshot(string _path, TextWriter _errors) => true;
        public void Present() { }
        public void Close() { }
    }
}
