using System.Diagnostics.Tracing;
using System.Globalization;
using System.Numerics;
using Twofold.Game;
using Twofold.Runtime;

namespace Twofold.Bench;

/// <summary>
/// A saved board of cubes falling into a pile through the whole game, then lifted and dropped again and again
/// in the same world: what a frame allocates in the first collapses and once warm, the part of it inside
/// Jitter, and which types the runtime's allocation samples (one every 100 KB or so) named on the stepping
/// thread, in all the collapses.
/// </summary>
internal static class PileAllocCase
{
    const int _frames = 600;

    public static void Run(int _cubes, int _rounds)
    {
        using var listener = new AllocationSamples { thread = OsThreadId() };
        long thread = 0, engine = 0, firstThread = 0, firstEngine = 0;
        var dir = RestoredBoard.Save(_cubes, 3);
        try
        {
            using var app = RestoredBoard.Open(dir);
            while (app.Game.CubeSpawner!.existCubes.Count == 0) app.StepFrame();
            // The reward screen for a new big cube would stop time and the pile with it.
            app.GameManager.isPause = true;
            var rng = new Random(11);
            var physics = app.Scene.Physics;
            for (var r = 0; r < _rounds; r++)
            {
                // Every cube lifted back into the air, still: the pile falls again in the same world.
                if (r > 0)
                    foreach (var cube in app.Game.CubeSpawner.existCubes)
                    {
                        cube.Transform.Position = new Vector3(rng.NextSingle() * 4.8f - 2.4f, 0.6f + rng.NextSingle() * 8.9f, rng.NextSingle() * 9.5f);
                        cube.Transform.Rotation = Quaternion.Identity;
                        var body = cube.GameObject.GetComponent<Rigidbody>()!;
                        body.Velocity = Vector3.Zero;
                        body.AngularVelocity = Vector3.Zero;
                    }
                var engine0 = physics.EngineAllocatedBytes;
                var before = GC.GetAllocatedBytesForCurrentThread();
                listener.on = true;
                for (var f = 0; f < _frames; f++) app.StepFrame();
                listener.on = false;
                var t = GC.GetAllocatedBytesForCurrentThread() - before;
                var e = physics.EngineAllocatedBytes - engine0;
                if (r < _warmRounds) { firstThread += t; firstEngine += e; }
                else { thread += t; engine += e; }
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        double warm = _warmRounds * _frames, all = (double)(_rounds - _warmRounds) * _frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"case=pile_alloc cubes={_cubes} first_alloc_bytes_per_frame={firstThread / warm:F1} first_engine_alloc_bytes_per_frame={firstEngine / warm:F1} frames={all:F0} alloc_bytes_per_frame={thread / all:F1} engine_alloc_bytes_per_frame={engine / all:F1} samples={listener.total}"));
        foreach (var (type, n) in listener.Top(12))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"case=pile_alloc_type type={type} samples={n}"));
    }

    /// <summary>Collapses before the counting starts: the engine's stores grow to the heap's peak in them.</summary>
    const int _warmRounds = 3;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "syscall")]
    static extern long Syscall(long _number);

    /// <summary>The operating system's id of this thread, as the runtime's events name it (Linux x64: gettid).</summary>
    static long OsThreadId() => OperatingSystem.IsLinux() && Environment.Is64BitProcess && System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.X64 ? Syscall(186) : 0;

    /// <summary>The runtime's GC allocation samples, by type name, counted while <see cref="on"/>.</summary>
    sealed class AllocationSamples : EventListener
    {
        const EventKeywords _gcKeyword = (EventKeywords)0x1;
        readonly Dictionary<string, int> _byType = new();
        public volatile bool on;
        /// <summary>The stepping thread: what other threads allocate meanwhile is not the frame's.</summary>
        public long thread;
        public int total;

        protected override void OnEventSourceCreated(EventSource _source)
        {
            if (_source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(_source, EventLevel.Verbose, _gcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs _e)
        {
            if (!on || _e.OSThreadId != thread || _e.EventName == null || !_e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || _e.PayloadNames == null) return;
            var at = _e.PayloadNames.IndexOf("TypeName");
            if (at < 0 || _e.Payload?[at] is not string type) return;
            lock (_byType)
            {
                _byType[type] = _byType.GetValueOrDefault(type) + 1;
                total++;
            }
        }

        public List<(string type, int n)> Top(int _count)
        {
            lock (_byType) return _byType.OrderByDescending(_p => _p.Value).Take(_count).Select(_p => (_p.Key, _p.Value)).ToList();
        }
    }
}
