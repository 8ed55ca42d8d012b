/*
 * Plays a plan through the whole game, then replays what happened to its cubes in a bare Jitter
 * world, and returns both timings. RunGame must finish first, since it produces the ops and the
 * settings that RunBare consumes. The link between the two is the slot: a number held by one game
 * cube while it is on the bench board, and by one bare body throughout. Ops are written in frame
 * order and applied before the bare step of the same frame. FrameTimes turns the raw times into
 * percentiles.
 */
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
    static readonly Vector3 _offset = RealGame.offset;

    /// <summary>
    /// AllocBytesPerFrame and EngineBytesPerFrame come from the game's run;
    /// PhysicsAllocBytesPerFrame is what the bare world's run allocated.
    /// </summary>
    public readonly record struct Result(
        FrameTimes Game, FrameTimes Bare, double Awake, double BareAwake,
        double AllocBytesPerFrame, double PhysicsAllocBytesPerFrame, double EngineBytesPerFrame, int Shots, int Merges);

    /// <summary>
    /// Shot resets a body already in play, Appear brings a slot into play, Vanish parks it.
    /// </summary>
    enum OpKind { Shot, Appear, Vanish }

    /// <summary>
    /// Frame is the step the op must precede. Vanish needs only the slot, so its other values stay
    /// default.
    /// </summary>
    readonly record struct Op(int Frame, OpKind Kind, int Slot, Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity);

    public static Result Run(BoardPlan _plan, int _warmup, int _measured)
    {
        var frames = _warmup + _measured;
        // Room is reserved up front so that growing the list seldom adds to the measured
        // allocations: 150 cubes and 1000 frames reserve 4150 ops.
        var ops = new List<Op>(_plan.cubes.Count + frames * 4);
        var game = RunGame(_plan, _warmup, _measured, ops, out var settings, out var awake, out var alloc, out var engine, out var shots, out var merges);
        var bare = RunBare(_plan, _warmup, _measured, ops, settings, out var bareAwake, out var bareAlloc);
        return new Result(game, bare, awake, bareAwake, alloc, bareAlloc, engine, shots, merges);
    }

    /// <summary>What the bare world copies from the game's.</summary>
    internal readonly record struct Settings(int Substeps, int Iterations, int Relax, bool MultiThreaded, bool AllowSleep,
        int CcdIterations, float CcdVelocityThreshold, float CcdSpeed, bool EnableCcd, float Friction, float Restitution, float LinearDamping, float AngularDamping);

    static FrameTimes RunGame(BoardPlan _plan, int _warmup, int _measured, List<Op> _ops, out Settings _settings,
        out double _awake, out double _alloc, out double _engine, out int _shots, out int _merges)
    {
        // The shots below are the one the game's release gives the waiting cube.
        using var app = RealGame.Open(_plan);
        var scene = app.Scene;
        var spawner = app.Game.CubeSpawner!;
        var slots = new Dictionary<Cube, int>(4096);
        var freeSlots = new Stack<int>(4096);
        var nextSlot = 0;
        var onBoard = new List<Cube>(4096);
        var seen = new HashSet<Cube>(4096);
        var queue = new Queue<Cube>(4096);

        // The shift i * 7 % 5 runs 0, 2, 4, 1, 3, so the values cycle through 2, 8, 32, 4, 16.
        for (var i = 0; i < _plan.cubes.Count; i++)
        {
            // Neighbours often share a value, so shots and tosses merge.
            var go = spawner.SpawnCube(Place(_plan.cubes[i]), 2L << (i * 7 % 5));
            go.Transform.LocalScale = new Vector3(BoardLayout.cubeScale);
            go.SetActive(true);
        }

        var physics = scene.Physics;
        // One cube stands for the rest: its friction, restitution, damping and CCD flag are given
        // to each bare body. The list must not be empty here.
        var sample = spawner.existCubes[^1];
        var body = sample.rid!;
        var collider = sample.GetComponent<BoxCollider>()!;
        _settings = new Settings(physics.substeps, physics.solverIterations, physics.relaxIterations, physics.multiThreaded, physics.allowSleep,
            physics.ccdIterations, physics.ccdVelocityThreshold, physics.ccdSpeed, body.EnableCcd, collider.Friction, collider.Restitution, body.LinearDamping, body.AngularDamping);

        var shots = 0;
        var score0 = app.GameManager.curScore;
        var mergeCount = 0;
        var awakeNow = 0;
        // Records the opening cubes as Appear ops of frame 0, so the bare world has them before
        // its first step, and fills the queue of cubes to shoot.
        Track(0);
        var timing = Program.Measure(_warmup, _measured, _frame =>
        {
            if (_plan.TryThrow(_frame, out _, out var from, out var impulse))
            {
                // The oldest cube on the board goes back to the start line; a board short of its count gets a new one,
                // as the game brings a waiting cube.
                Cube? cube = null;
                // Entries for cubes merged or switched off since they were queued are dropped here
                // as they reach the front, which saves searching the queue at each merge. If none
                // is usable, a new cube is spawned.
                if (onBoard.Count >= _plan.cubes.Count)
                    while (queue.Count > 0 && cube == null)
                    {
                        var c = queue.Dequeue();
                        if (c.GameObject.ActiveSelf && !c.isPaired && slots.ContainsKey(c)) cube = c;
                    }
                var go = cube?.GameObject ?? spawner.SpawnCube(Place(from), 0);
                go.Transform.LocalScale = new Vector3(BoardLayout.cubeScale);
                go.Transform.Position = Place(from);
                go.Transform.Rotation = Quaternion.Identity;
                go.SetActive(true);
                var rb = go.GetComponent<Rigidbody>()!;
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
                // Only the plan's aim is used, the strength being the game's: an impulse of (1, 0,
                // 4) gives the direction (0.25, 0, 1). Z must not be zero.
                rb.AddForce(new Vector3(impulse.X / impulse.Z, 0, 1) * DetectTouch.shotImpulse, ForceMode.Impulse);
                cube = go.GetComponent<Cube>()!;
                if (cube != null)
                {
                    var (slot, isNew) = SlotOf(cube);
                    var t = go.Transform;
                    // The op stores the state read back after the impulse, so the bare world sets
                    // a velocity and needs no force of its own.
                    _ops.Add(new Op(_frame, isNew ? OpKind.Appear : OpKind.Shot, slot, t.Position, t.Rotation, rb.Velocity, rb.AngularVelocity));
                    // SlotOf has already queued a new cube, while a reused one was taken off the
                    // queue above. Either way the cube ends up at the back, as the youngest.
                    if (isNew) onBoard.Add(cube);
                    else queue.Enqueue(cube);
                }
                shots++;
            }
            app.StepFrame();
        }, () => awakeNow, _frame =>
        {
            // Merges are counted as frames in which the score changed, so several in one frame
            // count once.
            if (app.GameManager.curScore != score0) { score0 = app.GameManager.curScore; mergeCount++; }
            // Recorded under the next frame, because this frame's step is over and ops are applied
            // ahead of a step.
            awakeNow = Track(_frame + 1);
        }, () => physics.EngineAllocatedBytes);
        _alloc = timing.TotalBytesPerFrame;
        _engine = timing.EngineBytesPerFrame;
        _awake = timing.Awake;
        _shots = shots;
        _merges = mergeCount;
        return timing.Times;

        (int slot, bool isNew) SlotOf(Cube _cube)
        {
            // Freed slots are used before new numbers, so the bare world needs only as many bodies
            // as there were slots in use at once.
            if (slots.TryGetValue(_cube, out var s)) return (s, false);
            s = freeSlots.Count > 0 ? freeSlots.Pop() : nextSlot++;
            slots.Add(_cube, s);
            queue.Enqueue(_cube);
            return (s, true);
        }

        // Cubes that left the bench board since the last look vanish; new ones appear where they are, moving as they move.
        int Track(int _frame)
        {
            // Compares the game's cubes with onBoard, writes the differences as ops for the given
            // frame, and returns how many bench cubes are awake.
            seen.Clear();
            var awakeCount = 0;
            // The bench board has no barriers: a cube tossed over its low walls falls for ever, awake, in
            // both worlds. It leaves the game as a merged cube does, and so vanishes from the bare world too.
            _fallen.Clear();
            foreach (var c in spawner.existCubes)
                if (c.GameObject.ActiveSelf && c.Transform.Position.Y < -2f) _fallen.Add(c);
            // Switched off in a second loop, so nothing this does to existCubes can upset the
            // enumeration above.
            foreach (var c in _fallen) c.GameObject.SetActive(false);
            foreach (var c in spawner.existCubes)
            {
                // The bench board lies off along x; a cube short of half that offset belongs to
                // the real board and is ignored.
                if (!c.GameObject.ActiveSelf || c.Transform.Position.X < _offset.X / 2) continue;
                seen.Add(c);
                if (!c.rid!.IsSleeping()) awakeCount++;
            }
            // Backwards, so RemoveAt doesn't skip an entry. Vanish ops must precede the Appear ops
            // below: a slot freed here may go to a new cube in the same call, and the replay has
            // to park the body before reviving it.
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
            // A seen cube without a slot is new to the board, such as one made by a merge.
            foreach (var c in seen)
            {
                if (slots.ContainsKey(c)) continue;
                var (s, _) = SlotOf(c);
                onBoard.Add(c);
                var t = c.Transform;
                _ops.Add(new Op(_frame, OpKind.Appear, s, t.Position, t.Rotation, c.rid!.Velocity, c.rid.AngularVelocity));
            }
            return awakeCount;
        }
    }

    /// <summary>
    /// Kept between calls and cleared in Track, so looking for fallen cubes doesn't allocate a list
    /// each frame.
    /// </summary>
    static readonly List<Cube> _fallen = new();

    static Vector3 Place(Vector3 _p) => _p + _offset;

    static FrameTimes RunBare(BoardPlan _plan, int _warmup, int _measured, List<Op> _ops, Settings _s, out double _awake, out double _alloc)
    {
        // The game's CcdSpeed has no counterpart among these world settings; GateCcd applies it
        // body by body before each step.
        using var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = _s.Substeps,
            SolverIterations = (_s.Iterations, _s.Relax),
            Gravity = new JVector(0, -9.81f, 0),
            AllowDeactivation = _s.AllowSleep,
            CcdIterations = _s.CcdIterations,
            CcdVelocityThreshold = _s.CcdVelocityThreshold,
        };
        foreach (var wall in _plan.statics)
        {
            var b = world.CreateRigidBody();
            b.Position = wall.Position + _offset;
            b.AddShape(new BoxShape(wall.Size));
            b.MotionType = MotionType.Static;
            b.Friction = 0.4f;
            b.Restitution = 0f;
        }
        var damping = (Loss(_s.LinearDamping), Loss(_s.AngularDamping));
        // Three parallel lists indexed by slot; live tells whether the body currently has its
        // shape and moves.
        var bodies = new List<RigidBody>(4096);
        var shapes = new List<BoxShape>(4096);
        var live = new List<bool>(4096);

        // A cursor into the ops, which must be in frame order: an op whose frame had already
        // passed would block all those after it. Ops recorded after the last step are left
        // unapplied.
        var next = 0;
        var timing = Program.Measure(_warmup, _measured, _frame =>
        {
            while (next < _ops.Count && _ops[next].Frame == _frame) Apply(_ops[next++]);
            // After the ops, so a cube shot in this frame is judged by its new speed.
            if (_s.EnableCcd && _s.CcdSpeed > 0f) GateCcd(bodies, BoardLayout.cubeScale, _s.CcdSpeed);
            world.Step(PhysicsWorld.fixedDeltaTime, _s.MultiThreaded);
        }, () =>
        {
            var awake = 0;
            for (var i = 0; i < bodies.Count; i++) if (live[i] && bodies[i].IsActive) awake++;
            return awake;
        });
        _alloc = timing.TotalBytesPerFrame;
        _awake = timing.Awake;
        return timing.Times;

        void Apply(in Op _op)
        {
            // Fills the lists up to the slot with parked bodies, static and without a shape: slot
            // 3 on empty lists creates 0 to 3.
            while (bodies.Count <= _op.Slot)
            {
                var b = world.CreateRigidBody();
                b.MotionType = MotionType.Static;
                bodies.Add(b);
                shapes.Add(new BoxShape(BoardLayout.cubeScale));
                live.Add(false);
            }
            var body = bodies[_op.Slot];
            switch (_op.Kind)
            {
                case OpKind.Vanish:
                    // Parked as the adapter parks a pooled cube: no shape, static.
                    if (!live[_op.Slot]) return;
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    body.MotionType = MotionType.Static;
                    body.RemoveShape(shapes[_op.Slot], MassInertiaUpdateMode.Preserve);
                    live[_op.Slot] = false;
                    return;
                case OpKind.Appear:
                    if (!live[_op.Slot])
                    {
                        body.Position = _op.Position;
                        body.Orientation = _op.Rotation;
                        // Preserve skips working out the mass from the shape; SetMassInertia below
                        // sets it to the game cube's mass.
                        body.AddShape(shapes[_op.Slot], MassInertiaUpdateMode.Preserve);
                        body.Friction = _s.Friction;
                        body.Restitution = _s.Restitution;
                        body.MotionType = MotionType.Dynamic;
                        body.SetMassInertia(BoardLayout.cubeMass);
                        body.Damping = damping;
                        body.EnableCcd = _s.EnableCcd;
                        live[_op.Slot] = true;
                    }
                    break;
            }
            // Reached by Shot and Appear, which both overwrite the whole motion state. Between ops
            // a bare body runs freely and is not pulled back to its game cube.
            body.Position = _op.Position;
            body.Orientation = _op.Rotation;
            body.Velocity = _op.Velocity;
            body.AngularVelocity = _op.AngularVelocity;
            // A sleeping body would otherwise stay where it was put despite its new velocity.
            body.SetActivationState(true);
        }
    }

    /// <summary>The adapter's CCD gate: a body is swept only while a point of it moves faster than the gate.</summary>
    internal static void GateCcd(List<RigidBody> _bodies, float _size, float _gate)
    {
        // Half the cube's diagonal, the distance from centre to corner. Speed plus spin times this
        // radius bounds the speed of any point: size 1, speed 3 and spin 2 give 3 + 2 × 0.866,
        // about 4.73.
        var radius = _size * MathF.Sqrt(3f) * 0.5f;
        foreach (var b in _bodies)
        {
            // Static and sleeping bodies are passed over and keep the flag they had.
            if (b.MotionType != MotionType.Dynamic || !b.IsActive) continue;
            var sweep = ((Vector3)b.Velocity).Length() + ((Vector3)b.AngularVelocity).Length() * radius > _gate;
            if (b.EnableCcd != sweep) b.EnableCcd = sweep;
        }
    }

    /// <summary>
    /// Turns a damping rate per second into the share of velocity lost in one step: a rate of 1
    /// with a step of 0.02 s would give 1 - e^-0.02, about 0.0198. A rate of 0 loses nothing.
    /// </summary>
    static float Loss(float _perSecond) => 1f - MathF.Exp(-_perSecond * PhysicsWorld.fixedDeltaTime);
}

/// <summary>Per-frame times of the measured frames.</summary>
internal sealed class FrameTimes
{
    readonly double[] _sorted;

    public FrameTimes(double[] _times)
    {
        // Sorts a copy, so the caller's array keeps its frame order. At least one time is needed,
        // as Max and the percentiles index into it.
        _sorted = (double[])_times.Clone();
        Array.Sort(_sorted);
    }

    public double Median => Percentile(0.5);
    public double P90 => Percentile(0.9);
    public double Max => _sorted[^1];

    /// <summary>
    /// Interpolates between the two nearest ranks: for 1, 2, 3, 10 and _q = 0.9, at is 2.7 and the
    /// result 3 + 7 × 0.7 = 7.9. The Min keeps high inside the array when low is the last index, as
    /// with a single time.
    /// </summary>
    double Percentile(double _q)
    {
        var at = _q * (_sorted.Length - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(low + 1, _sorted.Length - 1);
        return _sorted[low] + (_sorted[high] - _sorted[low]) * (at - low);
    }
}
