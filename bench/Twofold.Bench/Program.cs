using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Twofold.Game;
using Twofold.Runtime;

namespace Twofold.Bench;

/// <summary>
/// Board bench: the same cubes stepped through the scene (adapter, sync, reports) and through a bare
/// Jitter world, side by side. One key=value line per case.
/// </summary>
public static class Program
{
    /// <summary>Jitter grows its pools while a board gets busier; WARMUP sets how long to let it.</summary>
    static readonly int _warmupFrames = int.TryParse(Environment.GetEnvironmentVariable("WARMUP"), out var w) ? w : 1200;
    const int _measuredFrames = 600;

    public static int Main(string[] _args)
    {
        if (_args.Contains(StartupCase.bareFlag)) return StartupCase.Bare();
        if (!BenchArgs.TryParse(_args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(BenchArgs.usage);
            return 2;
        }
        var counts = options.cubes;
        if (options.server)
        {
            ServerCase.Run(options.pg ?? Environment.GetEnvironmentVariable("TWOFOLD_TEST_PG"), options.players, options.clients).GetAwaiter().GetResult();
            return 0;
        }
        if (options.threads)
        {
            ThreadsCase.Run(_warmupFrames, _measuredFrames);
            return 0;
        }
        if (options.pileAlloc)
        {
            foreach (var n in counts) PileAllocCase.Run(n, 10);
            return 0;
        }
        if (options.dragAlloc)
        {
            DragAllocCase.Run();
            return 0;
        }
        if (options.awake)
        {
            foreach (var n in counts) AwakeCase.Run(n);
            return 0;
        }
        // The runtime compiles the hot paths of Jitter and the game again, optimised, after their first second
        // or so of use: untimed, so the first case measured does not pay for it in the world that runs first.
        var warm = BoardPlan.Make(counts[0], BoardLayout.cubeScale);
        RunGame(warm, DefaultCube);
        RunBare(warm, BoardLayout.cubeScale, BoardLayout.cubeMass);
        foreach (var n in counts)
        {
            var plan = BoardPlan.Make(n, BoardLayout.cubeScale);
            var game = RunGame(plan, DefaultCube);
            var bare = RunBare(plan, BoardLayout.cubeScale, BoardLayout.cubeMass);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"case=board cubes={n} game_ms={game.Times.Median:F3} physics_ms={bare.Times.Median:F3} ratio={game.Times.Median / bare.Times.Median:F2} p90_ratio={game.Times.P90 / bare.Times.P90:F2} awake={game.Awake:F0} physics_awake={bare.Awake:F0} alloc_bytes_per_frame={game.TotalBytesPerFrame:F1} physics_alloc_bytes_per_frame={bare.TotalBytesPerFrame:F1} engine_alloc_bytes_per_frame={game.EngineBytesPerFrame:F1} own_alloc_bytes_per_frame={game.TotalBytesPerFrame - game.EngineBytesPerFrame:F1}"));
        }
        foreach (var n in counts)
        {
            var r = PlayCase.Run(BoardPlan.Make(n, BoardLayout.cubeScale), _warmupFrames, _measuredFrames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"case=play cubes={n} game_ms={r.Game.Median:F3} physics_ms={r.Bare.Median:F3} ratio={r.Game.Median / r.Bare.Median:F2} p90_ratio={r.Game.P90 / r.Bare.P90:F2} awake={r.Awake:F0} physics_awake={r.BareAwake:F0} alloc_bytes_per_frame={r.AllocBytesPerFrame:F1} physics_alloc_bytes_per_frame={r.PhysicsAllocBytesPerFrame:F1} engine_alloc_bytes_per_frame={r.EngineBytesPerFrame:F1} own_alloc_bytes_per_frame={r.AllocBytesPerFrame - r.EngineBytesPerFrame:F1} shots={r.Shots} merges={r.Merges}"));
        }
        if (options.restore)
            foreach (var saved in new[] { 100, 1000, 5000, 20000 })
            {
                var r = RestoredBoard.Run(saved, _measuredFrames);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"case=restore saved={saved} start_ms={r.StartMs:F1} frame_ms={r.MedianMs:F3} max_frame_ms={r.MaxMs:F1} cubes={r.Cubes} process_peak_mb={r.PeakBytes / 1048576.0:F0}"));
            }
        if (options.render) RenderCase.Run();
        if (options.startup) StartupCase.Run();
        return 0;
    }

    /// <summary>The stand-in for the game's cube template: a plain box body of the game's size and mass.</summary>
    public static GameObject DefaultCube(Scene _scene, int _index)
    {
        var go = _scene.CreateObject($"cube{_index}");
        go.Tag = "Player";
        go.AddComponent<Rigidbody>().Mass = BoardLayout.cubeMass;
        go.AddComponent<BoxCollider>().Size = new Vector3(BoardLayout.cubeScale);
        return go;
    }

    /// <summary>Builds the board and the cubes of a plan in a scene; the factory makes each cube.</summary>
    public static List<GameObject> SetUpBoard(Scene _scene, BoardPlan _plan, Func<Scene, int, GameObject> _cubeFactory)
    {
        foreach (var wall in _plan.statics)
        {
            var go = _scene.CreateObject(wall.Name);
            go.Transform.Position = wall.Position;
            go.AddComponent<BoxCollider>().Size = wall.Size;
        }
        var cubes = new List<GameObject>(_plan.cubes.Count);
        for (var i = 0; i < _plan.cubes.Count; i++)
        {
            var go = _cubeFactory(_scene, i);
            go.Transform.Position = _plan.cubes[i];
            cubes.Add(go);
        }
        return cubes;
    }

    internal readonly record struct Result(FrameTimes Times, double ThreadBytesPerFrame, double TotalBytesPerFrame, double Awake, double EngineBytesPerFrame = 0);

    /// <summary>The plan's board stepped through a scene; <paramref name="_configure"/> may change its physics first.</summary>
    internal static Result RunGame(BoardPlan _plan, Func<Scene, int, GameObject> _factory, Action<PhysicsWorld>? _configure = null)
    {
        using var scene = new Scene();
        var cubes = SetUpBoard(scene, _plan, _factory);
        var bodies = cubes.ConvertAll(_c => _c.GetComponent<Rigidbody>()!);
        var physics = scene.Physics;
        _configure?.Invoke(physics);
        _ccd = (physics.ccdIterations, physics.ccdVelocityThreshold, physics.ccdSpeed, physics.multiThreaded);
        var t = Measure(_warmupFrames, _measuredFrames, _frame =>
        {
            if (_plan.TryThrow(_frame, out var index, out var from, out var impulse))
            {
                cubes[index].Transform.Position = from;
                cubes[index].Transform.Rotation = Quaternion.Identity;
                bodies[index].Velocity = Vector3.Zero;
                bodies[index].AngularVelocity = Vector3.Zero;
                bodies[index].AddForce(impulse * BoardLayout.cubeMass);
            }
            scene.Step(PhysicsWorld.fixedDeltaTime);
        }, () =>
        {
            var awake = 0;
            foreach (var b in bodies) if (!b.IsSleeping()) awake++;
            return awake;
        }, null, () => physics.EngineAllocatedBytes);
        return new Result(t.Times, t.ThreadBytesPerFrame, t.TotalBytesPerFrame, t.Awake, t.EngineBytesPerFrame);
    }

    /// <summary>The same bodies with the same settings, straight on Jitter.</summary>
    internal static Result RunBare(BoardPlan _plan, float _cubeSize = 1f, float _mass = 1f, float _linearDamping = 0.05f, float _angularDamping = 0.05f, float _friction = 0.4f)
    {
        using var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 4,
            SolverIterations = (8, 4),
            Gravity = new JVector(0, -9.81f, 0),
            CcdIterations = _ccd.iterations,
            CcdVelocityThreshold = _ccd.threshold,
        };
        foreach (var wall in _plan.statics)
        {
            var body = world.CreateRigidBody();
            body.Position = wall.Position;
            body.AddShape(new BoxShape(wall.Size));
            body.MotionType = MotionType.Static;
            body.Friction = 0.4f;
            body.Restitution = 0f;
        }
        var bodies = new List<RigidBody>(_plan.cubes.Count);
        var damping = 1f - MathF.Exp(-_linearDamping * PhysicsWorld.fixedDeltaTime);
        var angular = 1f - MathF.Exp(-_angularDamping * PhysicsWorld.fixedDeltaTime);
        foreach (var p in _plan.cubes)
        {
            var body = world.CreateRigidBody();
            body.Position = p;
            body.AddShape(new BoxShape(_cubeSize));
            body.SetMassInertia(_mass);
            body.Friction = _friction;
            body.Restitution = 0f;
            body.Damping = (damping, angular);
            body.EnableCcd = true;
            bodies.Add(body);
        }
        var t = Measure(_warmupFrames, _measuredFrames, _frame =>
        {
            if (_plan.TryThrow(_frame, out var index, out var from, out var impulse))
            {
                var b = bodies[index];
                b.Position = from;
                b.Orientation = JQuaternion.Identity;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                JVector j = impulse * _mass;
                b.ApplyImpulse(j, true);
            }
            if (_ccd.speed > 0f) PlayCase.GateCcd(bodies, _cubeSize, _ccd.speed);
            world.Step(PhysicsWorld.fixedDeltaTime, _ccd.multiThreaded);
        }, () =>
        {
            var awake = 0;
            foreach (var b in bodies) if (b.IsActive) awake++;
            return awake;
        });
        return new Result(t.Times, t.ThreadBytesPerFrame, t.TotalBytesPerFrame, t.Awake);
    }

    /// <summary>The game world's CCD and threading, taken by the bare world of the same case.</summary>
    static (int iterations, float threshold, float speed, bool multiThreaded) _ccd = (4, 0.1f, 0f, true);

    /// <summary>The middle of a set of timings (the mean of the two middle ones for an even count).</summary>
    internal static double Median(double[] _values)
    {
        var sorted = (double[])_values.Clone();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5;
    }

    internal readonly record struct Timing(FrameTimes Times, double ThreadBytesPerFrame, double TotalBytesPerFrame, double Awake, double EngineBytesPerFrame);

    /// <summary>
    /// Runs warm-up frames, then times the measured ones, counts what they allocate and how many bodies are awake.
    /// <paramref name="_afterFrame"/> runs after every frame, untimed, before the bodies are counted.
    /// <paramref name="_engineBytes"/> reads what the physics engine has allocated so far in the game's world.
    /// </summary>
    internal static Timing Measure(int _warmup, int _measured, Action<int> _frame, Func<int> _awake, Action<int>? _afterFrame = null, Func<long>? _engineBytes = null)
    {
        var awakeSum = 0L;
        var times = new double[_measured];
        long thread0 = 0, total0 = 0, engine0 = 0;
        for (var frame = 0; frame < _warmup + _measured; frame++)
        {
            if (frame == _warmup)
            {
                engine0 = _engineBytes?.Invoke() ?? 0;
                thread0 = GC.GetAllocatedBytesForCurrentThread();
                total0 = GC.GetTotalAllocatedBytes(true);
            }
            var start = Stopwatch.GetTimestamp();
            _frame(frame);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _afterFrame?.Invoke(frame);
            if (frame >= _warmup)
            {
                times[frame - _warmup] = elapsed;
                awakeSum += _awake();
            }
        }
        var thread = GC.GetAllocatedBytesForCurrentThread() - thread0;
        var total = GC.GetTotalAllocatedBytes(true) - total0;
        var engine = (_engineBytes?.Invoke() ?? 0) - engine0;
        return new Timing(new FrameTimes(times), thread / (double)_measured, total / (double)_measured, awakeSum / (double)_measured, engine / (double)_measured);
    }
}

/// <summary>
/// Where the walls and cubes go: two thirds of the cubes resting in a grid up the board, the rest
/// waiting behind the start line and shot up the board one after another with the game's impulse.
/// </summary>
public sealed class BoardPlan
{
    public readonly record struct StaticBox(string Name, Vector3 Position, Vector3 Size);

    public readonly List<StaticBox> statics = new();
    public readonly List<Vector3> cubes = new();
    int _resting;
    int _throwers;
    float _width;

    /// <summary>From the middle of the board to the inner face of a side wall.</summary>
    public float HalfWidth => _width / 2;
    float _size = 1f;

    /// <summary>The plan for unit cubes, scaled up for cubes of the given size.</summary>
    public static BoardPlan Make(int _count, float _size = 1f)
    {
        var plan = new BoardPlan { _size = _size };
        const int columns = 8;
        var spacing = 1.25f * _size;
        plan._width = columns * spacing + _size;
        plan._resting = _count * 2 / 3;
        plan._throwers = _count - plan._resting;
        var rows = (plan._resting + columns - 1) / columns;
        var length = (4f + 6f) * _size + rows * spacing;
        var half = plan._width / 2;
        plan.statics.Add(new StaticBox("floor", new Vector3(0, -1f, length / 2 - 4f), new Vector3(plan._width + 4, 2f, length + 12)));
        plan.statics.Add(new StaticBox("wallLeft", new Vector3(-half - 1f, 1f, length / 2 - 4f), new Vector3(2f, 2f, length + 12)));
        plan.statics.Add(new StaticBox("wallRight", new Vector3(half + 1f, 1f, length / 2 - 4f), new Vector3(2f, 2f, length + 12)));
        plan.statics.Add(new StaticBox("wallBack", new Vector3(0, 1f, length + 1f), new Vector3(plan._width + 4, 2f, 2f)));
        for (var i = 0; i < plan._resting; i++)
            plan.cubes.Add(new Vector3(-half + _size + i % columns * spacing, 0.5f * _size, 4f * _size + i / columns * spacing));
        // Waiting cubes stand on a strip behind the start line, out of each other's way.
        for (var i = 0; i < plan._throwers; i++)
            plan.cubes.Add(new Vector3(-half + _size + i % columns * spacing, (0.5f + i / columns * 1.05f) * _size, -3f * _size));
        return plan;
    }

    /// <summary>Every 10 frames one waiting cube goes back to the start line and is shot.</summary>
    public bool TryThrow(int _frame, out int _index, out Vector3 _from, out Vector3 _impulse)
    {
        _index = 0;
        _from = default;
        _impulse = default;
        if (_throwers == 0 || _frame % 10 != 0) return false;
        var k = _frame / 10;
        _index = _resting + k % _throwers;
        var lane = (k * 7 % 9 - 4) * (_width / 10f);
        _from = new Vector3(lane, 0.5f * _size, 0f);
        _impulse = new Vector3((k % 3 - 1) * 0.5f, 0f, 20f);
        return true;
    }
}
