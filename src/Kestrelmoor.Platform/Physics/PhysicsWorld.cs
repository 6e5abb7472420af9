using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kestrelmoor.Platform;

/// <summary>
/// The physics world: bodies, colliders, joints, wheels; the layer matrix and trigger volumes on top of the rigid-body
/// library; queries; trigger and contact reports after each step. Single-threaded by default (one core).
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    internal readonly World Jitter;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _pendingBodies = new();
    private readonly List<PhysicsBody> _movingKinematic = new();
    private readonly List<PhysicsBody> _contactReporters = new();
    private readonly List<PhysicsCollider> _triggers = new();
    private readonly List<PhysicsJoint> _joints = new();
    private readonly List<RaycastWheel> _wheels = new();
    private readonly Filters _filters;
    private bool _disposed;

    public PhysicsWorld()
    {
        Jitter = new World();
        _filters = new Filters(this);
        Jitter.BroadPhaseFilter = _filters;
        Jitter.NarrowPhaseFilter = _filters;
        // Pairs that can never touch never enter the broad phase's pair set: every pair there costs a
        // test each step until it is swept out, and a trigger finds its partners by its own query.
        Jitter.DynamicTree.Filter = KeepsPair;
        Jitter.Gravity = new JVector(0f, -9.81f, 0f);
        Jitter.SubstepCount = 1;
        // Contacts and constraints solved in a repeatable order: the same seed and the same inputs play the
        // same match (the default order follows where the library's buffers happen to lie in memory, which
        // differs from one run of the program to the next).
        Jitter.SolveMode = SolveMode.Deterministic;
        Jitter.SolverIterations = (6, 2);
        Layers.MatrixChanged += OnMatrixChanged;
        InitQueries();
    }

    public PhysicsLayers Layers { get; } = new();

    /// <summary>Receives trigger, contact and joint-break reports.</summary>
    public IPhysicsEventListener? Listener { get; set; }

    /// <summary>Material of colliders that name none.</summary>
    public PhysicsMaterial DefaultMaterial { get; } = new("Default", 0.6f, 0f);

    /// <summary>Whether queries with <see cref="TriggerRule.UseGlobal"/> hit trigger volumes.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Uses the library's worker threads for a step. Off by default: the game budgets one core.</summary>
    public bool MultiThreaded { get; set; }

    public Vector3 Gravity
    {
        get => Jitter.Gravity.ToN();
        set => Jitter.Gravity = value.ToJ();
    }

    /// <summary>Constraint solver iterations per step (quality tiers lower or raise it).</summary>
    public int SolverIterations
    {
        get => Jitter.SolverIterations.solver;
        set => Jitter.SolverIterations = (Math.Max(1, value), Jitter.SolverIterations.relaxation);
    }

    /// <summary>Velocity relaxation iterations per step.</summary>
    public int RelaxationIterations
    {
        get => Jitter.SolverIterations.relaxation;
        set => Jitter.SolverIterations = (Jitter.SolverIterations.solver, Math.Max(0, value));
    }

    /// <summary>Sub-steps per step (more is steadier and slower).</summary>
    public int Substeps
    {
        get => Jitter.SubstepCount;
        set => Jitter.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Whether resting bodies fall asleep (and cost nothing until touched).</summary>
    public bool AllowSleep
    {
        get => Jitter.AllowDeactivation;
        set => Jitter.AllowDeactivation = value;
    }

    /// <summary>Length of the last (or the expected next) step, seconds.</summary>
    public float StepLength { get; private set; } = 1f / 60f;

    /// <summary>Number of steps taken.</summary>
    public long StepCount { get; private set; }

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    public IReadOnlyList<PhysicsJoint> Joints => _joints;

    public PhysicsBody CreateBody(BodyKind kind, Vector3 position = default, Quaternion? rotation = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var b = new PhysicsBody(this, kind, position, rotation ?? Quaternion.Identity);
        SwapList.Add(_bodies, b, ref b.WorldSlot);
        return b;
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and reports triggers and contacts.</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!(dt > 0f) || !float.IsFinite(dt))
            return;
        if (MathF.Abs(dt - StepLength) > 1e-7f)
        {
            StepLength = dt;
            foreach (var b in _bodies)
                b.ApplyDamping();
        }
        for (int i = 0; i < _wheels.Count; i++)
            _wheels[i].Simulate(dt);
        for (int i = 0; i < _joints.Count; i++)
            _joints[i].BeforeStep(dt);
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var b = _pendingBodies[i];
            if (!b.IsRemoved)
                b.ApplyPending(dt);
        }
        _pendingBodies.Clear();

        var profile = Profile;
        long t = profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        RebuildPolutedPairs(dt);
        Jitter.Step(dt, MultiThreaded);
        StepCount++;
        profile?.AddSince("physics.step", t);

        for (int i = 0; i < _movingKinematic.Count; i++)
            _movingKinematic[i].FinishKinematicMove();
        _movingKinematic.Clear();
        CheckJointBreaks(dt);
        if (profile != null) t = System.Diagnostics.Stopwatch.GetTimestamp();
        UpdateTriggers();
        profile?.AddSince("physics.triggers", t);
        UpdateContacts();
        DeliverEvents();
    }

    /// <summary>
    /// The broad phase's candidate pairs by what becomes of them: pairs with a trigger volume, pairs the layer
    /// matrix or a shared body refuses, pairs of two static bodies, pairs with a triangle of a surface, and
    /// pairs tested for contact. For benchmarks and diagnostics; walks the whole set.
    /// </summary>
    public (int Total, int Trigger, int Refused, int Static, int Triangle, int Tested) CandidatePairCensus()
    {
        int total = 0, trigger = 0, refused = 0, stat = 0, tri = 0, tested = 0;
        Jitter.DynamicTree.EnumerateOverlaps((pa, pb) =>
        {
            total++;
            if (pa is not IColliderShape a || pb is not IColliderShape b) { tested++; return; }
            if (a.Collider.IsTrigger || b.Collider.IsTrigger) trigger++;
            else if (!PairAllowed(a.Collider, b.Collider)) refused++;
            else if (a.Collider.Body.Kind == BodyKind.Static && b.Collider.Body.Kind == BodyKind.Static) stat++;
            else
            {
                tested++;
                if (pa is ColliderTriangleShape || pb is ColliderTriangleShape) tri++;
            }
        }, false);
        return (total, trigger, refused, stat, tri, tested);
    }

    /// <summary>The library's own timings of its last step (world phases, then the broad-phase tree's), for benchmarks.</summary>
    public string LibraryTimings()
    {
        var w = Jitter.DebugTimings;
        var t = Jitter.DynamicTree.DebugTimings;
        var sb = new System.Text.StringBuilder();
        foreach (Jitter2.World.Timings k in Enum.GetValues<Jitter2.World.Timings>())
            if (k != Jitter2.World.Timings.Last) sb.Append(System.FormattableString.Invariant($"{k} {w[(int)k]:F3}, "));
        foreach (DynamicTree.Timings k in Enum.GetValues<DynamicTree.Timings>())
            if (k != DynamicTree.Timings.Last) sb.Append(System.FormattableString.Invariant($"tree.{k} {t[(int)k]:F3}, "));
        sb.Append(System.FormattableString.Invariant($"{Jitter.DynamicTree.Proxies.Count} proxies, {Jitter.DynamicTree.UpdatedProxyCount} updated"));
        return sb.ToString();
    }

    /// <summary>Candidate pairs kept per proxy before the pair set counts as polluted.</summary>
    internal const int PollutedPairsPerProxy = 64;

    /// <summary>Times the pair set was swept whole because a burst of creation had polluted it.</summary>
    public int PairSetRebuilds { get; private set; }

    /// <summary>Candidate pairs the broad phase holds now.</summary>
    public int CandidatePairCount => Jitter.DynamicTree.HashSetInfo.Count;

    // The library keeps every pair of proxies whose boxes ever overlapped and sweeps out stale ones a small
    // share per step. Many colliders made at one point leave a set of millions of pairs that costs seconds
    // a step for minutes. When the set is far larger than the proxies could produce in any sane scene,
    // sweep it whole at once.
    private void RebuildPolutedPairs(float dt)
    {
        var tree = Jitter.DynamicTree;
        long pairs = tree.HashSetInfo.Count;
        long proxies = tree.Proxies.Count;
        if (pairs <= 4096 || pairs <= PollutedPairsPerProxy * proxies)
            return;
        // Each tree update sweeps one share of the set (and refreshes the proxies' boxes, which the step
        // would do anyway): as many updates as there are shares sweep all of it.
        for (int i = 0; i < DynamicTree.PruningFraction; i++)
            tree.Update(false, dt);
        PairSetRebuilds++;
    }

    /// <summary>When set, the step's parts are recorded in it.</summary>
    internal FrameProfile? Profile { get; set; }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Jitter.Dispose();
    }

    internal void OnBodyPending(PhysicsBody b) => _pendingBodies.Add(b);

    internal void OnKinematicMoving(PhysicsBody b) => _movingKinematic.Add(b);

    internal void OnBodyKindChanged(PhysicsBody b)
    {
        foreach (var c in b.Colliders)
            OnColliderStateChanged(c);
    }

    internal void OnReportContactsChanged(PhysicsBody b)
    {
        if (b.ReportContacts && !b.IsRemoved)
            _contactReporters.Add(b);
        else
            _contactReporters.Remove(b);
    }

    internal void OnBodyRemoved(PhysicsBody b)
    {
        // Only a body that holds joints or wheels searches for them.
        for (int i = _joints.Count - 1; i >= 0 && b.JointCount > 0; i--)
        {
            if (i < _joints.Count && (_joints[i].BodyA == b || _joints[i].BodyB == b))
                _joints[i].Remove();
        }
        for (int i = _wheels.Count - 1; i >= 0 && b.WheelCount > 0; i--)
        {
            if (i < _wheels.Count && _wheels[i].Body == b)
                _wheels[i].Remove();
        }
        // The last body takes the removed one's place: removing any number of bodies costs linear time.
        SwapList.Remove(_bodies, b, ref b.WorldSlot, static (x, i) => x.WorldSlot = i);
        if (b.ReportContacts)
            _contactReporters.Remove(b);
        b.RemoveFromLibrary();
    }

    internal void OnColliderAdded(PhysicsCollider c) => OnColliderStateChanged(c);

    internal void OnColliderRemoved(PhysicsCollider c) => RemoveTrigger(c);

    internal void OnColliderStateChanged(PhysicsCollider c)
    {
        bool wantTrigger = c.IsTrigger && c.Enabled && !c.Body.IsRemoved && c.Body.Colliders.Contains(c);
        if (wantTrigger)
            SwapList.Add(_triggers, c, ref c.TriggerSlot);
        else
            RemoveTrigger(c);
    }

    // The last trigger takes the removed one's place: removing any number costs linear time.
    private void RemoveTrigger(PhysicsCollider c) => SwapList.Remove(_triggers, c, ref c.TriggerSlot, static (x, i) => x.TriggerSlot = i);

    internal void AddJoint(PhysicsJoint j)
    {
        if (j.WorldSlot >= 0) return;
        SwapList.Add(_joints, j, ref j.WorldSlot);
        j.BodyA.JointCount++;
        if (j.BodyB != null) j.BodyB.JointCount++;
    }

    internal void RemoveJoint(PhysicsJoint j)
    {
        if (!SwapList.Remove(_joints, j, ref j.WorldSlot, static (x, i) => x.WorldSlot = i)) return;
        j.BodyA.JointCount--;
        if (j.BodyB != null) j.BodyB.JointCount--;
    }

    internal void AddWheel(RaycastWheel w)
    {
        _wheels.Add(w);
        w.Body.WheelCount++;
    }

    internal void RemoveWheel(RaycastWheel w)
    {
        if (_wheels.Remove(w))
            w.Body.WheelCount--;
    }

    private bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b))
            return false;
        if (a is not IColliderShape ca || b is not IColliderShape cb)
            return true;
        return !ca.Collider.IsTrigger && !cb.Collider.IsTrigger && PairAllowed(ca.Collider, cb.Collider);
    }

    private void OnMatrixChanged()
    {
        // The pair set is made anew under the changed matrix.
        Jitter.DynamicTree.Filter = KeepsPair;
        // Pairs the matrix now rejects lose their contacts at once.
        foreach (var b in _bodies)
        {
            if (b.Kind != BodyKind.Static)
                b.Rigid.SetActivationState(true);
        }
    }

    /// <summary>Whether two colliders may touch or meet as trigger partners: the layer matrix and the same-body rule.</summary>
    internal bool PairAllowed(PhysicsCollider a, PhysicsCollider b)
        => a.Body != b.Body && Layers.Collides(a.Layer, b.Layer);

    /// <summary>Broad- and narrow-phase hooks: the layer matrix, and trigger volumes that never produce contacts.</summary>
    private sealed class Filters : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly PhysicsWorld _world;

        public Filters(PhysicsWorld world) => _world = world;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
                return true;
            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.IsTrigger || cb.IsTrigger)
                return false;
            return _world.PairAllowed(ca, cb);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b)
                return !a.Collider.IsTrigger && !b.Collider.IsTrigger && _world.PairAllowed(a.Collider, b.Collider);
            return true;
        }
    }

    /// <summary>Collects tree query results into a list without allocating.</summary>
    private struct ListSink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;

        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }
}
