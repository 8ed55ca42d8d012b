using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Twofold.Runtime;

namespace Twofold.Bench;

/// <summary>
/// Board bench: the same cubes stepped through the scene (adapter, sync, reports) and through a bare
/// Jitter world, side by side. One key=value line per case.
/// </summary>
public static class Program
{
    /// <summary>Jitter grows its pools while a board gets busier; WARMUP sets how long to let it.</summary>
    static readonly int WarmupFrames = int.TryParse(Environment.GetEnvironmentVariable("WARMUP"), out var w) ? w : 1200;
    const int MeasuredFrames = 600;

    /// <summary>Runs every case, or only those named on the command line (board, game, threads, restore).</summary>
    public static int Main(string[] _args)
    {
        if (_args.Contains(StartupCase.bareFlag)) return StartupCase.Bare();
        bool Wanted(string _case) => _args.Length == 0 || _args.Contains(_case);
        var counts = new[] { 50, 150, 300 };
        if (Wanted("board"))
            foreach (var n in counts)
            {
                var plan = BoardPlan.Make(n);
                var game = RunGame(plan, DefaultCube);
                var bare = RunBare(plan);
                var ratio = game.medianMs / bare.medianMs;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"case=board cubes={n} game_ms={game.medianMs:F3} physics_ms={bare.medianMs:F3} ratio={ratio:F2} alloc_bytes_per_frame={game.threadBytesPerFrame:F1} alloc_total_bytes_per_frame={game.totalBytesPerFrame:F1} bare_alloc_total_bytes_per_frame={bare.totalBytesPerFrame:F1} awake_at_end={game.awake}"));
            }
        if (Wanted("game"))
            foreach (var n in counts)
            {
                var plan = BoardPlan.Make(n);
                var game = RealGame.Run(plan, WarmupFrames, MeasuredFrames);
                var bare = RunBare(plan, RealGame.cubeSize, RealGame.cubeMass, 0.35f, 0.6f, 0.45f);
                var ratio = game.medianMs / bare.medianMs;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"case=game cubes={n} game_ms={game.medianMs:F3} physics_ms={bare.medianMs:F3} ratio={ratio:F2} alloc_bytes_per_frame={game.threadBytesPerFrame:F1} alloc_total_bytes_per_frame={game.totalBytesPerFrame:F1} merges={game.merges} cubes_at_end={game.cubesAtEnd}"));
            }
        if (Wanted("threads")) RunThreads();
        if (Wanted("restore"))
            foreach (var saved in new[] { 100, 1000, 5000, 20000 })
            {
                var r = RestoredBoard.Run(saved, MeasuredFrames);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"case=restore saved={saved} start_ms={r.startMs:F1} frame_ms={r.medianMs:F3} max_frame_ms={r.maxMs:F1} cubes={r.cubes} process_peak_mb={r.peakBytes / 1048576.0:F0}"));
            }
        if (_args.Contains("--render")) RenderCase.Run();
        if (_args.Contains("--startup")) StartupCase.Run();
        return 0;
    }

    /// <summary>RUNS sets how many times the threads case plays each board per threading.</summary>
    static readonly int ThreadRuns = int.TryParse(Environment.GetEnvironmentVariable("RUNS"), out var r) ? Math.Max(1, r) : 3;

    /// <summary>
    /// What single-threaded stepping costs against Jitter's workers, and whether each replays: the game
    /// plays one board several times per threading; distinct_ends=1 means every run ended bit-identical.
    /// </summary>
    static void RunThreads()
    {
        foreach (var n in new[] { 150, 300, 1000 })
        {
            var plan = BoardPlan.Make(n);
            foreach (var multi in new[] { false, true })
            {
                var bare = RunBare(plan, _multiThreaded: multi);
                var games = new List<RealGame.Result>();
                for (var i = 0; i < ThreadRuns; i++) games.Add(RealGame.Run(plan, WarmupFrames, MeasuredFrames, multi));
                var gameMs = Median(games.Select(g => g.medianMs).ToArray());
                var ends = games.Select(g => g.endState).Distinct().Count();
                var cubes = string.Join('/', games.Select(g => g.cubesAtEnd));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"case=threads cubes={n} threading={(multi ? "multi" : "single")} physics_ms={bare.medianMs:F3} game_ms={gameMs:F3} runs={ThreadRuns} distinct_ends={ends} cubes_at_end={cubes}"));
            }
        }
    }

    /// <summary>The stand-in for the game's cube template: a unit box body of mass 1.</summary>
    public static GameObject DefaultCube(Scene _scene, int _index)
    {
        var go = _scene.CreateObject($"cube{_index}");
        go.tag = "Player";
        go.AddComponent<Rigidbody>().mass = 1f;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>Builds the board and the cubes of a plan in a scene; the factory makes each cube.</summary>
    public static List<GameObject> SetUpBoard(Scene _scene, BoardPlan _plan, Func<Scene, int, GameObject> _cubeFactory)
    {
        foreach (var wall in _plan.statics)
        {
            var go = _scene.CreateObject(wall.name);
            go.transform.position = wall.position;
            go.AddComponent<BoxCollider>().size = wall.size;
        }
        var cubes = new List<GameObject>(_plan.cubes.Count);
        for (var i = 0; i < _plan.cubes.Count; i++)
        {
            var go = _cubeFactory(_scene, i);
            go.transform.position = _plan.cubes[i];
            cubes.Add(go);
        }
        return cubes;
    }

    internal readonly record struct Result(double medianMs, double threadBytesPerFrame, double totalBytesPerFrame, int awake);

    static Result RunGame(BoardPlan _plan, Func<Scene, int, GameObject> _factory)
    {
        using var scene = new Scene();
        var cubes = SetUpBoard(scene, _plan, _factory);
        var bodies = cubes.ConvertAll(c => c.GetComponent<Rigidbody>()!);
        var t = Measure(WarmupFrames, MeasuredFrames, frame =>
        {
            if (_plan.TryThrow(frame, out var index, out var from, out var impulse))
            {
                cubes[index].transform.position = from;
                cubes[index].transform.rotation = Quaternion.Identity;
                bodies[index].velocity = Vector3.Zero;
                bodies[index].angularVelocity = Vector3.Zero;
                bodies[index].AddForce(impulse);
            }
            scene.Step(PhysicsWorld.fixedDeltaTime);
        });
        var awake = 0;
        foreach (var b in bodies) if (!b.IsSleeping()) awake++;
        return new Result(t.medianMs, t.threadBytesPerFrame, t.totalBytesPerFrame, awake);
    }

    /// <summary>The same bodies with the same settings, straight on Jitter.</summary>
    internal static Result RunBare(BoardPlan _plan, float _cubeSize = 1f, float _mass = 1f, float _linearDamping = 0.05f, float _angularDamping = 0.05f, float _friction = 0.4f, bool _multiThreaded = false)
    {
        using var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 4,
            SolverIterations = (8, 4),
            Gravity = new JVector(0, -9.81f, 0),
        };
        foreach (var wall in _plan.statics)
        {
            var body = world.CreateRigidBody();
            body.Position = wall.position;
            body.AddShape(new BoxShape(wall.size));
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
        var t = Measure(WarmupFrames, MeasuredFrames, frame =>
        {
            if (_plan.TryThrow(frame, out var index, out var from, out var impulse))
            {
                var b = bodies[index];
                b.Position = from;
                b.Orientation = JQuaternion.Identity;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                JVector j = impulse;
                b.ApplyImpulse(j, true);
            }
            world.Step(PhysicsWorld.fixedDeltaTime, _multiThreaded);
        });
        var awake = 0;
        foreach (var b in bodies) if (b.IsActive) awake++;
        return new Result(t.medianMs, t.threadBytesPerFrame, t.totalBytesPerFrame, awake);
    }

    internal readonly record struct Timing(double medianMs, double threadBytesPerFrame, double totalBytesPerFrame);

    /// <summary>Runs warm-up frames, then times the measured ones and counts what they allocate.</summary>
    internal static Timing Measure(int _warmup, int _measured, Action<int> _frame)
    {
        var times = new double[_measured];
        long thread0 = 0, total0 = 0;
        for (var frame = 0; frame < _warmup + _measured; frame++)
        {
            if (frame == _warmup)
            {
                thread0 = GC.GetAllocatedBytesForCurrentThread();
                total0 = GC.GetTotalAllocatedBytes(true);
            }
            var start = Stopwatch.GetTimestamp();
            _frame(frame);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (frame >= _warmup) times[frame - _warmup] = elapsed;
        }
        var thread = GC.GetAllocatedBytesForCurrentThread() - thread0;
        var total = GC.GetTotalAllocatedBytes(true) - total0;
        return new Timing(Median(times), thread / (double)_measured, total / (double)_measured);
    }

    internal static double Median(double[] _values)
    {
        var sorted = (double[])_values.Clone();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5;
    }
}

/// <summary>
/// Where the walls and cubes go: two thirds of the cubes resting in a grid up the board, the rest
/// waiting behind the start line and shot up the board one after another with the game's impulse.
/// </summary>
public sealed class BoardPlan
{
    public readonly record struct StaticBox(string name, Vector3 position, Vector3 size);

    public readonly List<StaticBox> statics = new();
    public readonly List<Vector3> cubes = new();
    int _resting;
    int _throwers;
    float _width;

    public static BoardPlan Make(int _count)
    {
        var plan = new BoardPlan();
        const int columns = 8;
        const float spacing = 1.25f;
        plan._width = columns * spacing + 1f;
        plan._resting = _count * 2 / 3;
        plan._throwers = _count - plan._resting;
        var rows = (plan._resting + columns - 1) / columns;
        var length = 4f + rows * spacing + 6f;
        var half = plan._width / 2;
        plan.statics.Add(new StaticBox("floor", new Vector3(0, -1f, length / 2 - 4f), new Vector3(plan._width + 4, 2f, length + 12)));
        plan.statics.Add(new StaticBox("wallLeft", new Vector3(-half - 1f, 1f, length / 2 - 4f), new Vector3(2f, 2f, length + 12)));
        plan.statics.Add(new StaticBox("wallRight", new Vector3(half + 1f, 1f, length / 2 - 4f), new Vector3(2f, 2f, length + 12)));
        plan.statics.Add(new StaticBox("wallBack", new Vector3(0, 1f, length + 1f), new Vector3(plan._width + 4, 2f, 2f)));
        for (var i = 0; i < plan._resting; i++)
            plan.cubes.Add(new Vector3(-half + 1f + i % columns * spacing, 0.5f, 4f + i / columns * spacing));
        // Waiting cubes stand on a strip behind the start line, out of each other's way.
        for (var i = 0; i < plan._throwers; i++)
            plan.cubes.Add(new Vector3(-half + 1f + i % columns * spacing, 0.5f + i / columns * 1.05f, -3f));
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
        _from = new Vector3(lane, 0.5f, 0f);
        _impulse = new Vector3((k % 3 - 1) * 0.5f, 0f, 20f);
        return true;
    }
}
