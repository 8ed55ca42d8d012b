using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twofold.Runtime;

public sealed partial class PhysicsWorld
{
    /// <summary>A pair of bodies Jitter is tracking, from its first (possibly predicted) contact to the end.</summary>
    sealed class Pair
    {
        public BodyLink a = null!;
        public BodyLink b = null!;
        public Arbiter arbiter = null!;
        public long beginStep;
        public bool touched;
        public int pendingIndex = -1;
        public int lingerIndex = -1;
    }

    /// <summary>The centre of the contact patch, then up to four manifold points.</summary>
    [InlineArray(5)]
    struct ReportPoints { ContactPoint _first; }

    /// <summary>A first touch waiting for delivery; points and normals are as seen from <see cref="a"/>.</summary>
    struct ContactReport
    {
        public BodyLink a, b;
        public int generationA, generationB;
        public long beginStep;
        public int count;
        public ReportPoints points;
        public Vector3 relativeVelocity;
    }

    struct ReportOrder : IComparer<ContactReport>
    {
        public readonly int Compare(ContactReport _x, ContactReport _y)
        {
            var c = _x.beginStep.CompareTo(_y.beginStep);
            if (c != 0) return c;
            c = _x.a.id.CompareTo(_y.a.id);
            return c != 0 ? c : _x.b.id.CompareTo(_y.b.id);
        }
    }

    // Made once: sorting by the comparer struct itself boxes it and wraps it in a new delegate every step.
    static readonly Comparison<ContactReport> _reportOrder = new ReportOrder().Compare;

    readonly Dictionary<ulong, Pair> _pairs = new();
    int _pairRoom;
    readonly List<Pair> _pending = new();
    /// <summary>Touched pairs whose contact ended but whose boxes are still within <see cref="separationDistance"/>.</summary>
    readonly List<Pair> _lingering = new();
    readonly Stack<Pair> _pairPool = new();
    readonly List<ContactReport> _contactReports = new();
    readonly List<ulong> _scratchKeys = new();
    readonly Collision _collision = new();

    /// <summary>
    /// How far apart two boxes must get before a new contact counts as a new first touch. Jitter ends and
    /// begins a pair several times while a box settles or pushes another; that is one touch for the game.
    /// </summary>
    public float separationDistance = 0.05f;

    /// <summary>Pairs Jitter reported that have not touched yet (predicted contacts).</summary>
    internal int PendingPairCount => _pending.Count;

    /// <summary>Predicted pairs that ended without ever touching, since the world was made.</summary>
    internal int UntouchedPairCount { get; private set; }

    /// <summary>Pairs in contact or predicted to be.</summary>
    internal int PairCount => _pairs.Count;

    /// <summary>
    /// Room for the pairs of this many live bodies (a resting cube touches the floor and a neighbour or two),
    /// made as bodies come, so a board filling up does not grow the pair table in the middle of play.
    /// </summary>
    void ReservePairs(int _bodies)
    {
        var want = _bodies * 2;
        if (want <= _pairRoom) return;
        _pairRoom = Math.Max(want, _pairRoom * 2);
        _pairs.EnsureCapacity(_pairRoom);
        for (var n = _pairPool.Count + _pairs.Count; n < _pairRoom; n++) _pairPool.Push(new Pair());
    }

    static ulong PairKey(BodyLink _x, BodyLink _y) =>
        _x.id < _y.id ? ((ulong)(uint)_x.id << 32) | (uint)_y.id : ((ulong)(uint)_y.id << 32) | (uint)_x.id;

    // Our handlers run inside Jitter's step; what they allocate is ours, not the engine's.
    internal void OnBeginCollide(BodyLink _subscriber, Arbiter _arbiter)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        BeginCollide(_subscriber, _arbiter);
        EngineAllocatedBytes -= GC.GetAllocatedBytesForCurrentThread() - before;
    }

    internal void OnEndCollide(BodyLink _subscriber, Arbiter _arbiter)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        EndCollide(_subscriber, _arbiter);
        EngineAllocatedBytes -= GC.GetAllocatedBytesForCurrentThread() - before;
    }

    internal void OnSubstepDone()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        ScanPendingPairs();
        EngineAllocatedBytes -= GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Runs on the stepping thread, inside Jitter's step: record only, call no game code.
    void BeginCollide(BodyLink _subscriber, Arbiter _arbiter)
    {
        // Raised on both bodies; take it once.
        if (_arbiter.Body1 != _subscriber.body) return;
        if (_arbiter.Body1.Tag is not BodyLink x || _arbiter.Body2.Tag is not BodyLink y) return;
        if (x.parked || y.parked || x.isTrigger || y.isTrigger) return;

        var key = PairKey(x, y);
        if (_pairs.TryGetValue(key, out var known))
        {
            // Back in contact before they got apart: the same touch goes on.
            known.arbiter = _arbiter;
            if (known.lingerIndex >= 0) RemoveLingering(known);
            return;
        }
        var pair = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
        pair.a = x.id < y.id ? x : y;
        pair.b = x.id < y.id ? y : x;
        pair.arbiter = _arbiter;
        pair.beginStep = _stepIndex + 1;
        pair.touched = false;
        pair.pendingIndex = _pending.Count;
        _pending.Add(pair);
        _pairs.Add(key, pair);
    }

    void EndCollide(BodyLink _subscriber, Arbiter _arbiter)
    {
        if (_arbiter.Body1 != _subscriber.body) return;
        if (_arbiter.Body1.Tag is not BodyLink x || _arbiter.Body2.Tag is not BodyLink y) return;
        var key = PairKey(x, y);
        if (!_pairs.TryGetValue(key, out var pair) || pair.arbiter != _arbiter) return;
        pair.arbiter = null!;
        if (pair.touched)
        {
            pair.lingerIndex = _lingering.Count;
            _lingering.Add(pair);
            return;
        }
        UntouchedPairCount++;
        _pairs.Remove(key);
        Recycle(pair);
    }

    void Recycle(Pair _pair)
    {
        if (_pair.pendingIndex >= 0) RemovePending(_pair);
        if (_pair.lingerIndex >= 0) RemoveLingering(_pair);
        _pair.arbiter = null!;
        _pair.a = null!;
        _pair.b = null!;
        _pairPool.Push(_pair);
    }

    void RemovePending(Pair _pair)
    {
        var last = _pending[^1];
        _pending[_pair.pendingIndex] = last;
        last.pendingIndex = _pair.pendingIndex;
        _pending.RemoveAt(_pending.Count - 1);
        _pair.pendingIndex = -1;
    }

    void RemoveLingering(Pair _pair)
    {
        var last = _lingering[^1];
        _lingering[_pair.lingerIndex] = last;
        last.lingerIndex = _pair.lingerIndex;
        _lingering.RemoveAt(_lingering.Count - 1);
        _pair.lingerIndex = -1;
    }

    /// <summary>Ended touches are forgotten once the boxes' bounds are more than the separation apart.</summary>
    void ForgetSeparatedPairs()
    {
        var margin = MathF.Max(0f, separationDistance);
        for (var i = _lingering.Count - 1; i >= 0; i--)
        {
            var pair = _lingering[i];
            var boxA = pair.a.shape.WorldBoundingBox;
            var boxB = pair.b.shape.WorldBoundingBox;
            var apart = boxA.Min.X > boxB.Max.X + margin || boxB.Min.X > boxA.Max.X + margin
                || boxA.Min.Y > boxB.Max.Y + margin || boxB.Min.Y > boxA.Max.Y + margin
                || boxA.Min.Z > boxB.Max.Z + margin || boxB.Min.Z > boxA.Max.Z + margin;
            if (!apart) continue;
            _pairs.Remove(PairKey(pair.a, pair.b));
            Recycle(pair);
        }
    }

    /// <summary>A parked body's contacts vanish without an end event from Jitter.</summary>
    void DropPairs(BodyLink _link)
    {
        _scratchKeys.Clear();
        foreach (var entry in _pairs)
            if (entry.Value.a == _link || entry.Value.b == _link) _scratchKeys.Add(entry.Key);
        foreach (var key in _scratchKeys)
            if (_pairs.Remove(key, out var pair)) Recycle(pair);
        _scratchKeys.Clear();
    }

    /// <summary>
    /// After every substep: predicted pairs that overlap or that the solver pushed apart become first
    /// touches. A glancing hit may push only in the first substep, so the end of the step is too late.
    /// </summary>
    void ScanPendingPairs()
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var pair = _pending[i];
            var arbiter = pair.arbiter;
            if (!IsTouching(arbiter)) continue;
            pair.touched = true;
            RemovePending(pair);
            QueueContact(pair, arbiter);
        }
    }

    void FinishContactsOfStep()
    {
        ScanPendingPairs();
        ForgetSeparatedPairs();
        if (_contactReports.Count > 1) CollectionsMarshal.AsSpan(_contactReports).Sort(_reportOrder);
    }

    static uint ContactMask(in ContactData _data) =>
        (_data.UsageMask | (_data.UsageMask >> 4)) & ContactData.MaskContactAll;

    static ref ContactData.Contact Slot(ref ContactData _data, int _index)
    {
        switch (_index)
        {
            case 0: return ref _data.Contact0;
            case 1: return ref _data.Contact1;
            case 2: return ref _data.Contact2;
            default: return ref _data.Contact3;
        }
    }

    /// <summary>
    /// Touching: a contact point overlaps, or the solver pushed on it this step. A predicted contact
    /// the solver left alone is still a gap.
    /// </summary>
    static bool IsTouching(Arbiter _arbiter)
    {
        ref var data = ref _arbiter.Handle.Data;
        var mask = ContactMask(data);
        if (mask == 0) return false;
        var position1 = _arbiter.Body1.Position;
        var position2 = _arbiter.Body2.Position;
        for (var i = 0; i < 4; i++)
        {
            if ((mask & (ContactData.MaskContact0 << i)) == 0) continue;
            ref var c = ref Slot(ref data, i);
            if (c.Impulse > 0f) return true;
            var p1 = position1 + c.RelativePosition1;
            var p2 = position2 + c.RelativePosition2;
            if (JVector.Dot(p1 - p2, c.Normal) >= 0f) return true;
        }
        return false;
    }

    void QueueContact(Pair _pair, Arbiter _arbiter)
    {
        ref var data = ref _arbiter.Handle.Data;
        var mask = ContactMask(data);
        var aIsBody1 = _arbiter.Body1 == _pair.a.body;
        Vector3 position1 = _arbiter.Body1.Position;
        Vector3 position2 = _arbiter.Body2.Position;

        var report = new ContactReport
        {
            a = _pair.a,
            b = _pair.b,
            generationA = _pair.a.generation,
            generationB = _pair.b.generation,
            beginStep = _pair.beginStep,
            relativeVelocity = _pair.a.stepStartVelocity - _pair.b.stepStartVelocity,
        };
        var sum = Vector3.Zero;
        var jitterNormalSum = Vector3.Zero;
        var manifold = 0;
        for (var i = 0; i < 4; i++)
        {
            if ((mask & (ContactData.MaskContact0 << i)) == 0) continue;
            ref var c = ref Slot(ref data, i);
            Vector3 p1 = position1 + (Vector3)c.RelativePosition1;
            Vector3 p2 = position2 + (Vector3)c.RelativePosition2;
            Vector3 normal = c.Normal;
            var penetration = Exact.Dot(p1 - p2, normal);
            // Jitter's normal points from body 1 to body 2; ours points at the receiver.
            var point = new ContactPoint((p1 + p2) * 0.5f, aIsBody1 ? -normal : normal, -penetration);
            sum += point.Point;
            jitterNormalSum += normal;
            // After the centre, deepest first.
            var at = manifold + 1;
            while (at > 1 && report.points[at - 1].Separation > point.Separation)
            {
                report.points[at] = report.points[at - 1];
                at--;
            }
            report.points[at] = point;
            manifold++;
        }
        if (manifold > 0)
        {
            var length = Exact.Length(jitterNormalSum);
            var centreNormal = length > 1e-6f ? (aIsBody1 ? -jitterNormalSum : jitterNormalSum) / length : report.points[1].Normal;
            var link1 = aIsBody1 ? _pair.a : _pair.b;
            var link2 = aIsBody1 ? _pair.b : _pair.a;
            var centre = PatchCentre(_arbiter.Body1, link1.shapeSize, _arbiter.Body2, link2.shapeSize, jitterNormalSum, sum / manifold);
            report.points[0] = new ContactPoint(centre, centreNormal, report.points[1].Separation);
            // A single point is its own centre.
            report.count = manifold == 1 ? 1 : manifold + 1;
        }
        _contactReports.Add(report);
    }

    /// <summary>
    /// On the game thread after each step: first touches (in order of the step their pair began, then
    /// by body creation order), then trigger zones. Objects deactivated meanwhile are skipped.
    /// </summary>
    internal void DeliverReports()
    {
        var reports = _contactReports;
        for (var i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            if (!r.a.IsCurrent(r.generationA) || !r.b.IsCurrent(r.generationB)) continue;
            Fill(r, false);
            SendCollision(r.a.gameObject, _collision);
            if (!r.a.IsCurrent(r.generationA) || !r.b.IsCurrent(r.generationB)) continue;
            Fill(r, true);
            SendCollision(r.b.gameObject, _collision);
        }
        reports.Clear();
        DeliverTriggerReports();
        _collision.GameObject = null!;
        _collision.Collider = null!;
        _collision.Rigidbody = null;
    }

    void Fill(in ContactReport _report, bool _forB)
    {
        var other = _forB ? _report.a : _report.b;
        var c = _collision;
        c.GameObject = other.gameObject;
        c.Collider = other.collider;
        c.Rigidbody = other.rigidbody;
        c.ContactCount = _report.count;
        c.RelativeVelocity = _forB ? -_report.relativeVelocity : _report.relativeVelocity;
        for (var i = 0; i < _report.count; i++)
        {
            var p = _report.points[i];
            c.contactBuffer[i] = _forB ? p with { Normal = -p.Normal } : p;
        }
    }

    void SendCollision(GameObject _to, Collision _collision)
    {
        var components = _to.Components;
        var faults = _scene.Faults;
        for (var i = 0; i < components.Count; i++)
        {
            if (!_to.ActiveInHierarchy) return;
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            faults.current = c;
            try
            {
                c.OnCollisionEnter(_collision);
            }
            catch (Exception e) when (faults.Contains)
            {
                faults.Report(c, null, nameof(Component.OnCollisionEnter), e);
            }
            finally
            {
                faults.current = null;
            }
        }
    }
}
