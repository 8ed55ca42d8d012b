using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Twofold.Game;
using Twofold.Runtime;

namespace Twofold.Bench;

/// <summary>
/// A game of shots and merges: the whole game's frame loop with the plan's cubes on a board beside the
/// real one, every shot the game's impulse on a cube at the start line. Whatever the game did to its
/// bodies (shots, cubes merged away, merged cubes tossed) is recorded and done again to a bare Jitter
/// world of cubes of the game's size and mass, so both step the same bodies.
/// </summary>
internal static class PlayCase
{
    static readonly Vector3 offset = RealGame.offset;

    public readonly record struct Result(
        FrameTimes game, FrameTimes bare, double awake, double bareAwake,
        double allocBytesPerFrame, double physicsAllocBytesPerFrame, double engineBytesPerFrame, int shots, int merges);

    enum OpKind { Shot, Appear, Vanish }

    readonly record struct Op(int frame, OpKind kind, int slot, Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity);

    public static Result Run(BoardPlan _plan, int _warmup, int _measured)
    {
        var frames = _warmup + _measured;
        var ops = new List<Op>(_plan.cubes.Count + frames * 4);
        var game = RunGame(_plan, _warmup, _measured, ops, out var settings, out var awake, out var alloc, out var engine, out var shots, out var merges);
        var bare = RunBare(_plan, _warmup, _measured, ops, settings, out var bareAwake, out var bareAlloc);
        return new Result(game, bare, awake, bareAwake, alloc, bareAlloc, engine, shots, merges);
    }

    /// <summary>What the bare world copies from the game's.</summary>
    internal readonly record struct Settings(int substeps, int iterations, int relax, bool multiThreaded, bool allowSleep,
        int ccdIterations, float ccdVelocityThreshold, float ccdSpeed, bool enableCcd, float friction, float restitution, float linearDamping, float angularDamping);

    static FrameTimes RunGame(BoardPlan _plan, int _warmup, int _measured, List<Op> _ops, out Settings _settings,
        out double _awake, out double _alloc, out double _engine, out int _shots, out int _merges)
    {
        // The shots below are the one the game's release gives the waiting cube.
        using var app = RealGame.Open(_plan);
        var scene = app.scene;
        var spawner = app.game.cubeSpawner!;
        var slots = new Dictionary<Cube, int>(4096);
        var freeSlots = new Stack<int>(4096);
        var nextSlot = 0;
        var onBoard = new List<Cube>(4096);
        var seen = new HashSet<Cube>(4096);
        var queue = new Queue<Cube>(4096);

        for (var i = 0; i < _plan.cubes.Count; i++)
        {
            // Neighbours often share a value, so shots and tosses merge.
            var go = spawner.SpawnCube(Place(_plan.cubes[i]), 2L << (i * 7 % 5));
            go.transform.localScale = new Vector3(BoardLayout.cubeScale);
            go.SetActive(true);
        }

        var physics = scene.physics;
        var sample = spawner.existCubes[^1];
        var body = sample.rid!;
        var collider = sample.GetComponent<BoxCollider>()!;
        _settings = new Settings(physics.substeps, physics.solverIterations, physics.relaxIterations, physics.multiThreaded, physics.allowSleep,
            physics.ccdIterations, physics.ccdVelocityThreshold, physics.ccdSpeed, body.enableCcd, collider.friction, collider.restitution, body.linearDamping, body.angularDamping);

        var shots = 0;
        var score0 = app.gameManager.curScore;
        var mergeCount = 0;
        var awakeNow = 0;
        Track(0);
        var timing = Program.Measure(_warmup, _measured, frame =>
        {
            if (_plan.TryThrow(frame, out _, out var from, out var impulse))
            {
                // The oldest cube on the board goes back to the start line; a board short of its count gets a new one,
                // as the game brings a waiting cube.
                Cube? cube = null;
                if (onBoard.Count >= _plan.cubes.Count)
                    while (queue.Count > 0 && cube == null)
                    {
                        var c = queue.Dequeue();
                        if (c.gameObject.activeSelf && !c.isPaired && slots.ContainsKey(c)) cube = c;
                    }
                var go = cube?.gameObject ?? spawner.SpawnCube(Place(from), 0);
                go.transform.localScale = new Vector3(BoardLayout.cubeScale);
                go.transform.position = Place(from);
                go.transform.rotation = Quaternion.Identity;
                go.SetActive(true);
                var rb = go.GetComponent<Rigidbody>()!;
                rb.velocity = Vector3.Zero;
                rb.angularVelocity = Vector3.Zero;
                rb.AddForce(new Vector3(impulse.X / impulse.Z, 0, 1) * DetectTouch.shotImpulse, ForceMode.Impulse);
                cube = go.GetComponent<Cube>()!;
                if (cube != null)
                {
                    var (slot, isNew) = SlotOf(cube);
                    var t = go.transform;
                    _ops.Add(new Op(frame, isNew ? OpKind.Appear : OpKind.Shot, slot, t.position, t.rotation, rb.velocity, rb.angularVelocity));
                    if (isNew) onBoard.Add(cube);
                    else queue.Enqueue(cube);
                }
                shots++;
            }
            app.StepFrame();
        }, () => awakeNow, frame =>
        {
            if (app.gameManager.curScore != score0) { score0 = app.gameManager.curScore; mergeCount++; }
            awakeNow = Track(frame + 1);
        }, () => physics.engineAllocatedBytes);
        _alloc = timing.totalBytesPerFrame;
        _engine = timing.engineBytesPerFrame;
        _awake = timing.awake;
        _shots = shots;
        _merges = mergeCount;
        return timing.times;

        (int slot, bool isNew) SlotOf(Cube _cube)
        {
            if (slots.TryGetValue(_cube, out var s)) return (s, false);
            s = freeSlots.Count > 0 ? freeSlots.Pop() : nextSlot++;
            slots.Add(_cube, s);
            queue.Enqueue(_cube);
            return (s, true);
        }

        // Cubes that left the bench board since the last look vanish; new ones appear where they are, moving as they move.
        int Track(int _frame)
        {
            seen.Clear();
            var awakeCount = 0;
            // The bench board has no barriers: a cube tossed over its low walls falls for ever, awake, in
            // both worlds. It leaves the game as a merged cube does, and so vanishes from the bare world too.
            _fallen.Clear();
            foreach (var c in spawner.existCubes)
                if (c.gameObject.activeSelf && c.transform.position.Y < -2f) _fallen.Add(c);
            foreach (var c in _fallen) c.gameObject.SetActive(false);
            foreach (var c in spawner.existCubes)
            {
                if (!c.gameObject.activeSelf || c.transform.position.X < offset.X / 2) continue;
                seen.Add(c);
                if (!c.rid!.IsSleeping()) awakeCount++;
            }
            for (var i = onBoard.Count - 1; i >= 0; i--)
            {
                var c = onBoard[i];
                if (seen.Contains(c)) continue;
                var s = slots[c];
                slots.Remove(c);
                freeSlots.Push(s);
                onBoard.RemoveAt(i);
                _ops.Add(new Op(_frame, OpKind.Vanish, s, default, default, default, default));
            }
            foreach (var c in seen)
            {
                if (slots.ContainsKey(c)) continue;
                var (s, _) = SlotOf(c);
                onBoard.Add(c);
                var t = c.transform;
                _ops.Add(new Op(_frame, OpKind.Appear, s, t.position, t.rotation, c.rid!.velocity, c.rid.angularVelocity));
            }
            return awakeCount;
        }
    }

    static readonly List<Cube> _fallen = new();

    static Vector3 Place(Vector3 _p) => _p + offset;

    static FrameTimes RunBare(BoardPlan _plan, int _warmup, int _measured, List<Op> _ops, Settings _s, out double _awake, out double _alloc)
    {
        using var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = _s.substeps,
            SolverIterations = (_s.iterations, _s.relax),
            Gravity = new JVector(0, -9.81f, 0),
            AllowDeactivation = _s.allowSleep,
            CcdIterations = _s.ccdIterations,
            CcdVelocityThreshold = _s.ccdVelocityThreshold,
        };
        foreach (var wall in _plan.statics)
        {
            var b = world.CreateRigidBody();
            b.Position = wall.position + offset;
            b.AddShape(new BoxShape(wall.size));
            b.MotionType = MotionType.Static;
            b.Friction = 0.4f;
            b.Restitution = 0f;
        }
        var damping = (Loss(_s.linearDamping), Loss(_s.angularDamping));
        var bodies = new List<RigidBody>(4096);
        var shapes = new List<BoxShape>(4096);
        var live = new List<bool>(4096);

        var next = 0;
        var timing = Program.Measure(_warmup, _measured, frame =>
        {
            while (next < _ops.Count && _ops[next].frame == frame) Apply(_ops[next++]);
            if (_s.enableCcd && _s.ccdSpeed > 0f) GateCcd(bodies, BoardLayout.cubeScale, _s.ccdSpeed);
            world.Step(PhysicsWorld.fixedDeltaTime, _s.multiThreaded);
        }, () =>
        {
            var awake = 0;
            for (var i = 0; i < bodies.Count; i++) if (live[i] && bodies[i].IsActive) awake++;
            return awake;
        });
        _alloc = timing.totalBytesPerFrame;
        _awake = timing.awake;
        return timing.times;

        void Apply(in Op _op)
        {
            while (bodies.Count <= _op.slot)
            {
                var b = world.CreateRigidBody();
                b.MotionType = MotionType.Static;
                bodies.Add(b);
                shapes.Add(new BoxShape(BoardLayout.cubeScale));
                live.Add(false);
            }
            var body = bodies[_op.slot];
            switch (_op.kind)
            {
                case OpKind.Vanish:
                    // Parked as the adapter parks a pooled cube: no shape, static.
                    if (!live[_op.slot]) return;
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    body.MotionType = MotionType.Static;
                    body.RemoveShape(shapes[_op.slot], MassInertiaUpdateMode.Preserve);
                    live[_op.slot] = false;
                    return;
                case OpKind.Appear:
                    if (!live[_op.slot])
                    {
                        body.Position = _op.position;
                        body.Orientation = _op.rotation;
                        body.AddShape(shapes[_op.slot], MassInertiaUpdateMode.Preserve);
                        body.Friction = _s.friction;
                        body.Restitution = _s.restitution;
                        body.MotionType = MotionType.Dynamic;
                        body.SetMassInertia(BoardLayout.cubeMass);
                        body.Damping = damping;
                        body.EnableCcd = _s.enableCcd;
                        live[_op.slot] = true;
                    }
                    break;
            }
            body.Position = _op.position;
            body.Orientation = _op.rotation;
            body.Velocity = _op.velocity;
            body.AngularVelocity = _op.angularVelocity;
            body.SetActivationState(true);
        }
    }

    /// <summary>The adapter's CCD gate: a body is swept only while a point of it moves faster than the gate.</summary>
    internal static void GateCcd(List<RigidBody> _bodies, float _size, float _gate)
    {
        var radius = _size * MathF.Sqrt(3f) * 0.5f;
        foreach (var b in _bodies)
        {
            if (b.MotionType != MotionType.Dynamic || !b.IsActive) continue;
            var sweep = ((Vector3)b.Velocity).Length() + ((Vector3)b.AngularVelocity).Length() * radius > _gate;
            if (b.EnableCcd != sweep) b.EnableCcd = sweep;
        }
    }

    static float Loss(float _perSecond) => 1f - MathF.Exp(-_perSecond * PhysicsWorld.fixedDeltaTime);
}

/// <summary>Per-frame times of the measured frames.</summary>
internal sealed class FrameTimes
{
    readonly double[] _sorted;

    public FrameTimes(double[] _times)
    {
        _sorted = (double[])_times.Clone();
        Array.Sort(_sorted);
    }

    public double median => Percentile(0.5);
    public double p90 => Percentile(0.9);
    public double max => _sorted[^1];

    double Percentile(double _q)
    {
        var at = _q * (_sorted.Length - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(low + 1, _sorted.Length - 1);
        return _sorted[low] + (_sorted[high] - _sorted[low]) * (at - low);
    }
}
