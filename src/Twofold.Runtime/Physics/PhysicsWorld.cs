using System.Numerics;
using System.Security.Cryptography;
using Jitter2;

namespace Twofold.Runtime;

/// <summary>
/// Rigid-body world of the scene, on Jitter2. Each fixed step: settings, the Jitter step, first touches,
/// trigger zones, then body poses copied to the transforms. Reports are delivered after the step.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public const float fixedDeltaTime = 1f / 60f;
    /// <summary>Smallest side a box gets, so a cube growing from scale zero stays a valid shape.</summary>
    public const float minShapeSize = 0.05f;

    readonly Scene _scene;
    readonly World _world;
    readonly List<BodyLink> _live = new();
    int _nextLinkId;
    int _createdCount;
    long _stepIndex;
    bool _disposed;

    public Vector3 gravity = new(0, -9.81f, 0);
    public int substeps = 4;
    public int solverIterations = 8;
    public int relaxIterations = 4;
    /// <summary>Sweep passes per step for bodies with CCD on. Fewer are much cheaper on a busy board, but let a landing or spinning cube dig into the floor or a wall.</summary>
    public int ccdIterations = 4;
    /// <summary>Pairs closing slower than this (units per second) are not swept.</summary>
    public float ccdVelocityThreshold = 0.1f;
    /// <summary>
    /// Above zero, bodies with CCD on are swept only while a point of them moves faster than this (units per
    /// second); zero sweeps every moving body. A cube that lands, is shot or spins is well above it, and the
    /// contacts its sweep found hold it once it settles. Sweeping every settling cube of a heap was most of
    /// a busy board's step.
    /// </summary>
    public float ccdSpeed = 2f;
    /// <summary>Bodies at rest for a second fall asleep and cost nothing until touched.</summary>
    public bool allowSleep = true;
    /// <summary>
    /// Jitter's own worker threads. Off: with them a busy game drifts from run to run once bodies sleep
    /// and wake (islands are joined in the order the workers found new contacts). The bench's threads
    /// case shows the drift and what one thread costs.
    /// </summary>
    public bool multiThreaded;

    internal PhysicsWorld(Scene _owner)
    {
        _scene = _owner;
        _world = new World { SolveMode = SolveMode.Deterministic, NarrowPhaseFilter = new TriggerFilter() };
        _world.PostSubStep += _ => OnSubstepDone();
        // Room for a busy board up front, so play does not grow these while it runs.
        for (var i = 0; i < 256; i++) _pairPool.Push(new Pair());
        _pairs.EnsureCapacity(1024);
        _pending.Capacity = 256;
        _lingering.Capacity = 256;
        // A collapsing pile reports more than a hundred first touches in one step.
        _contactReports.Capacity = 256;
        _triggerReports.Capacity = 128;
        ApplySettings();
    }

    /// <summary>Bodies and static colliders in the simulation now (parked ones not counted).</summary>
    public int BodyCount => _live.Count;

    /// <summary>Jitter bodies held, parked or live; pooled objects reuse theirs.</summary>
    public int CreatedBodyCount => _createdCount;

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount => _stepIndex;

    internal World World => _world;

    void ApplySettings()
    {
        var sub = Math.Max(1, substeps);
        if (_world.SubstepCount != sub) _world.SubstepCount = sub;
        var iterations = (Math.Max(1, solverIterations), Math.Max(0, relaxIterations));
        if (_world.SolverIterations != iterations) _world.SolverIterations = iterations;
        _world.Gravity = gravity;
        if (_world.AllowDeactivation != allowSleep) _world.AllowDeactivation = allowSleep;
        var ccd = Math.Max(1, ccdIterations);
        if (_world.CcdIterations != ccd) _world.CcdIterations = ccd;
        var threshold = MathF.Max(0f, ccdVelocityThreshold);
        if (_world.CcdVelocityThreshold != threshold) _world.CcdVelocityThreshold = threshold;
    }

    /// <summary>
    /// Bytes Jitter allocated on the stepping thread inside its steps and the calls that take a body in or
    /// out of the simulation, since the world was made. Its islands and contact lists grow with the shape of
    /// the heap; whatever the frame allocates beyond this is the game's own.
    /// </summary>
    public long EngineAllocatedBytes { get; private set; }

    internal void Step(float _dt)
    {
        if (_disposed) return;
        ApplySettings();
        RecordStepStartVelocities();
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(_dt, multiThreaded);
        EngineAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        _stepIndex++;
        FinishContactsOfStep();
        QueryTriggers();
        SyncTransforms();
    }

    /// <summary>
    /// Every body in the simulation, in the order it joined, as the raw bits of its pose and velocities:
    /// what two runs must agree on exactly to be the same game.
    /// </summary>
    public void HashExactState(IncrementalHash _hash)
    {
        Span<byte> bytes = stackalloc byte[4 * 14];
        foreach (var link in _live)
        {
            var b = link.body;
            var p = b.Position;
            var q = b.Orientation;
            var v = b.Velocity;
            var w = b.AngularVelocity;
            ReadOnlySpan<float> values = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z, b.IsActive ? 1f : 0f];
            for (var i = 0; i < values.Length; i++)
                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes[(4 * i)..], BitConverter.SingleToInt32Bits(values[i]));
            _hash.AppendData(bytes);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
