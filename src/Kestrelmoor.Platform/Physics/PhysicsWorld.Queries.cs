/*
 * Answers ray, sweep, overlap and closest-point queries against the world's colliders. A filtered
 * query calls BeginQuery, which stores its filter in shared fields, and AcceptProxy then checks
 * candidates against them before the exact shape test. Raycast walks the broad-phase tree itself,
 * the nearest sweeps leave the walk to the library, and the forms with many results collect
 * candidates first and test them one by one. Filter, candidate list and ray stack are shared, so
 * queries on one world must not overlap in time. InitQueries must run before the first nearest
 * sweep.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrelmoor.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>Length that stands for an unlimited cast.</summary>
    public const float MaxQueryDistance = 1e6f;

    /// <summary>
    /// Scratch list, cleared and refilled by each query that collects its candidates first.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _queryCandidates = new();
    private int _queryMask;
    private bool _queryTriggers;
    private PhysicsBody? _queryIgnore;
    /// <summary>
    /// Number of the current query. Overlap writes it into colliders it has reported, so marks left
    /// by earlier queries do not count.
    /// </summary>
    private int _queryStamp;
    /// <summary>
    /// Room for one result, which makes Overlap stop at the first collider found for CheckSphere.
    /// </summary>
    private readonly PhysicsCollider[] _one = new PhysicsCollider[1];
    /// <summary>
    /// Reused between rays. NearestRayHit doubles it when a walk needs more room and keeps the
    /// larger array.
    /// </summary>
    private RayNode[] _rayStack = new RayNode[64];
    /// <summary>
    /// Both filters are created once in InitQueries, so a sweep does not allocate a delegate per
    /// call.
    /// </summary>
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;

    private void InitQueries()
    {
        _sweepPre = AcceptProxy;
        // Lambda 0 means the shapes already overlap at the start, and such colliders are not
        // reported.
        _sweepPost = r => r.Lambda > 0f;
    }

    /// <summary>
    /// Must come before any AcceptProxy call of a query, or the filter of the previous query would
    /// still apply.
    /// </summary>
    private void BeginQuery(int mask, TriggerRule rule, PhysicsBody? ignore)
    {
        _queryMask = mask;
        // Collide gives true and Ignore gives false whatever the world's setting; only UseGlobal
        // reads QueriesHitTriggers.
        _queryTriggers = rule == TriggerRule.Collide || (rule == TriggerRule.UseGlobal && QueriesHitTriggers);
        _queryIgnore = ignore;
        _queryStamp++;
    }

    /// <summary>
    /// The cheap test made before exact shape work; also handed to the library's sweeps as their
    /// first filter.
    /// </summary>
    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs)
            return false;
        var c = cs.Collider;
        // The mask has one bit per layer, so layer 5 is tested with 1 << 5 = 32. A null
        // _queryIgnore leaves no body out.
        return c.InWorld
            && (_queryMask & (1 << c.Layer)) != 0
            && (_queryTriggers || !c.IsTrigger)
            && c.Body != _queryIgnore;
    }

    /// <summary>
    /// Keeps the length finite: 50 stays 50, while 2e6 and infinity become 1e6. SweepAll depends on
    /// this, because infinity times a zero direction component would be NaN.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? MathF.Min(maxDistance, MaxQueryDistance) : MaxQueryDistance;

    /// <summary>
    /// Scales a direction to length 1, so that the lambda of a cast is a distance in world units:
    /// (0, 3, 4) becomes (0, 0.6, 0.8). Returns false for a direction that is zero, nearly zero or
    /// not finite.
    /// </summary>
    private static bool Direction(Vector3 direction, out Vector3 dir)
    {
        float len = direction.Length();
        // Written as a negated comparison so that a NaN length is rejected too.
        if (!(len > 1e-9f) || !float.IsFinite(len))
        {
            dir = default;
            return false;
        }
        dir = direction / len;
        return true;
    }

    /// <summary>The nearest collider along a ray. A ray starting inside a collider does not report that collider.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal, PhysicsBody? ignoreBody = null)
    {
        hit = default;
        // The negated comparison turns away a NaN distance as well as zero and negative ones.
        if (!Direction(direction, out var dir) || !(maxDistance > 0f))
            return false;
        BeginQuery(layerMask, triggers, ignoreBody);
        float max = Limit(maxDistance);
        if (!NearestRayHit(origin.ToJ(), dir.ToJ(), max, out var proxy, out var normal, out float lambda))
            return false;
        hit = new PhysicsHit
        {
            Point = origin + dir * lambda,
            Normal = normal.ToN(),
            Distance = lambda,
            Collider = ((IColliderShape)proxy!).Collider,
        };
        return true;
    }

    /// <summary>
    /// Nearest accepted hit along a ray of unit direction within <paramref name="max"/> (exclusive), walking the broad-phase
    /// tree nearest box first and skipping every box that starts beyond the best hit so far. Colliders the query rejects
    /// (layer, trigger rule, ignored body) are dropped before their exact test; hits at distance 0 (the origin lies inside)
    /// do not count.
    /// </summary>
    private bool NearestRayHit(JVector origin, JVector dir, float max, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = JVector.Zero;
        lambda = 0f;
        var tree = Jitter.DynamicTree;
        int root = tree.Root;
        // An empty tree has no root node to index.
        if (root == DynamicTree.NullNode)
            return false;
        var nodes = tree.Nodes;
        var o = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        var inv = Vector128.Create(InverseComponent(dir.X), InverseComponent(dir.Y), InverseComponent(dir.Z), 0f);
        // Starts at the ray's length and shrinks with each accepted hit, which cuts off more and
        // more of the tree.
        float best = max;
        if (!EnterBox(in nodes[root].ExpandedBox, o, inv, best, out float rootEnter))
            return false;

        var stack = _rayStack;
        int top = 0;
        stack[top++] = new RayNode(root, rootEnter);
        while (top > 0)
        {
            var entry = stack[--top];
            // The box was near enough when it was pushed, but best may have shrunk since. After a
            // hit at 4, a waiting node entered at 6 is dropped here without looking at its
            // children.
            if (entry.Enter >= best)
                continue;
            ref readonly var node = ref nodes[entry.Index];
            // Only leaves carry a proxy; a node without one has two children to test.
            if (node.Proxy is { } leaf)
            {
                if (!AcceptProxy(leaf) || leaf is not RigidBodyShape shape)
                    continue;
                // Strictly below best, so a hit exactly at the maximum distance does not count,
                // and of two equal hits the first one found stays.
                if (shape.RayCast(in origin, in dir, out var n, out float l) && l > 0f && l < best)
                {
                    best = l;
                    proxy = leaf;
                    normal = n;
                    lambda = l;
                }
                continue;
            }
            bool hitL = EnterBox(in nodes[node.Left].ExpandedBox, o, inv, best, out float tl);
            bool hitR = EnterBox(in nodes[node.Right].ExpandedBox, o, inv, best, out float tr);
            // A node pushes at most two children, so room for two is checked once, before either
            // push.
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref _rayStack, stack.Length * 2);
                // Array.Resize puts a new array in the field, so the local must be read again or
                // the pushes would go to the old one.
                stack = _rayStack;
            }
            // The nearer child goes on top so that it is searched first.
            if (hitL && hitR)
            {
                // On a tie the left child is searched first.
                if (tl <= tr)
                {
                    stack[top++] = new RayNode(node.Right, tr);
                    stack[top++] = new RayNode(node.Left, tl);
                }
                else
                {
                    stack[top++] = new RayNode(node.Left, tl);
                    stack[top++] = new RayNode(node.Right, tr);
                }
            }
            else if (hitL)
            {
                stack[top++] = new RayNode(node.Left, tl);
            }
            else if (hitR)
            {
                stack[top++] = new RayNode(node.Right, tr);
            }
        }
        return proxy != null;
    }

    /// <summary>Slab test of the ray against a box: where the ray enters it, if it does within [0, <paramref name="limit"/>].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool EnterBox(in TreeBox box, Vector128<float> origin, Vector128<float> inverseDir, float limit, out float enter)
    {
        // Distances along the ray to the two planes of each axis; which is nearer depends on the
        // sign of the direction, so min and max sort them. On X, a box from 2 to 4 seen from 0
        // gives 2 and 4 looking along +X, but -2 and -4 along -X, where the exit lies behind the
        // origin and the test fails.
        var t1 = (box.VectorMin - origin) * inverseDir;
        var t2 = (box.VectorMax - origin) * inverseDir;
        // Lane 3 carries 0 (enter) and the limit (exit), so the three slabs and the ray's own range meet in one reduction.
        var near = Vector128.WithElement(Vector128.MinNative(t1, t2), 3, 0f);
        // Whatever the box vectors hold in lane 3 is overwritten here and in the line above.
        var far = Vector128.WithElement(Vector128.MaxNative(t1, t2), 3, limit);
        // Reduces four lanes to one value in two rounds: lanes two apart are compared first, then
        // neighbours. Near values (2, -5, -1, 0) become (2, 0, 2, 0) and then 2 in all lanes. The
        // far values go the same way with the minimum.
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
        // The largest entry distance, never below 0: a ray that starts inside the box gets 0.
        enter = near.ToScalar();
        // The ray is inside all three slabs at once only if the last entry comes no later than the
        // first exit.
        return enter <= far.ToScalar();
    }

    /// <summary>1 / d, with a zero component replaced by a tiny one of the same sign so the slab test never meets 0 · ∞.</summary>
    private static float InverseComponent(float d) => 1f / (MathF.Abs(d) < 1e-20f ? (d < 0f ? -1e-20f : 1e-20f) : d);

    /// <summary>
    /// A node still to be searched, with the distance at which the ray enters its box, so the walk
    /// can drop it later without a second box test.
    /// </summary>
    private readonly record struct RayNode(int Index, float Enter);

    /// <summary>The nearest collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out PhysicsHit hit, int layerMask = PhysicsLayers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        // Same threshold as in Direction: a segment this short has no usable direction.
        if (len < 1e-9f)
        {
            hit = default;
            return false;
        }
        // Raycast normalizes d itself, so the length goes in as the maximum distance. From (0, 0,
        // 0) to (0, 3, 4) that is 5, and a surface exactly at the end point is not reported.
        return Raycast(start, d, out hit, len, layerMask, triggers);
    }

    /// <summary>Every collider along a ray (one hit each, its nearest), sorted by distance into <paramref name="results"/>;
    /// returns how many were written. With more hits than room, the nearest ones are kept.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<PhysicsHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        if (results.Length == 0 || !Direction(direction, out var dir) || !(maxDistance > 0f))
            return 0;
        BeginQuery(layerMask, triggers, null);
        float max = Limit(maxDistance);
        _queryCandidates.Clear();
        var sink = new ListSink { List = _queryCandidates };
        var o = origin.ToJ();
        var jd = dir.ToJ();
        // This tree query takes no length, so candidates beyond max are returned too and are
        // dropped by the lambda test below.
        Jitter.DynamicTree.Query(ref sink, in o, in jd);
        int count = 0;
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            var proxy = _queryCandidates[i];
            if (!AcceptProxy(proxy))
                continue;
            var shape = (RigidBodyShape)proxy;
            // Unlike Raycast, a hit at exactly max is kept. Lambda 0 or less means the ray starts
            // inside the shape.
            if (!shape.RayCast(in o, in jd, out var normal, out float lambda) || lambda <= 0f || lambda > max)
                continue;
            var h = new PhysicsHit { Point = origin + dir * lambda, Normal = normal.ToN(), Distance = lambda, Collider = ((IColliderShape)proxy).Collider };
            // Several shapes of one collider can be hit; InsertSorted keeps only the nearest of
            // them.
            count = InsertSorted(results, count, h);
        }
        return count;
    }

    /// <summary>Allocating form of <see cref="RaycastAll(Vector3, Vector3, Span{PhysicsHit}, float, int, TriggerRule)"/>.</summary>
    public PhysicsHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        // Caps the result at 256 hits; with more, the nearest 256 are returned.
        var buffer = new PhysicsHit[256];
        int n = RaycastAll(origin, direction, buffer, maxDistance, layerMask, triggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>The first collider met by a sphere moved along a direction (colliders it overlaps at the start are not reported).</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal, PhysicsBody? ignoreBody = null)
    {
        hit = default;
        // A radius of zero, below zero or NaN leaves no sphere to sweep, so the cast becomes a
        // plain ray.
        if (!(radius > 0f))
            return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, ignoreBody);
        if (!Direction(direction, out var dir) || !(maxDistance > 0f))
            return false;
        BeginQuery(layerMask, triggers, ignoreBody);
        var o = origin.ToJ();
        var jd = dir.ToJ();
        // The library finds the nearest hit itself. It calls _sweepPre on candidates and
        // _sweepPost on results, so the BeginQuery above must already have set the filter.
        if (!Jitter.DynamicTree.SweepCastSphere(radius, in o, in jd, Limit(maxDistance), _sweepPre, _sweepPost,
                out IDynamicTreeProxy? proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        hit = SweepHit(proxy!, pointB, normal, lambda, dir);
        return true;
    }

    /// <summary>The first collider met by an oriented box (half extents) moved along a direction.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out PhysicsHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        hit = default;
        // Unlike SphereCast, a box without volume is not turned into a ray: any extent that is not
        // positive and finite gives no hit.
        if (!Direction(direction, out var dir) || !(maxDistance > 0f) || !ValidExtents(halfExtents))
            return false;
        BeginQuery(layerMask, triggers, null);
        var he = halfExtents.ToJ();
        var q = JitterMath.SafeNormalize(orientation).ToJ();
        var c = center.ToJ();
        var jd = dir.ToJ();
        if (!Jitter.DynamicTree.SweepCastBox(in he, in q, in c, in jd, Limit(maxDistance), _sweepPre, _sweepPost,
                out IDynamicTreeProxy? proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        hit = SweepHit(proxy!, pointB, normal, lambda, dir);
        return true;
    }

    /// <summary>The first collider met by a capsule (centre, radius, total height along its rotated Y axis) moved along a direction.</summary>
    public bool CapsuleCast(Vector3 center, float radius, float height, Quaternion orientation, Vector3 direction, out PhysicsHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal, PhysicsBody? ignoreBody = null)
    {
        hit = default;
        if (!Direction(direction, out var dir) || !(maxDistance > 0f) || !(radius > 0f))
            return false;
        BeginQuery(layerMask, triggers, ignoreBody);
        // Height counts the round ends, so the straight part is what remains after both radii.
        // Height 2 and radius 0.5 give a half length of 0.5; height 0.8 would give -0.1, which is
        // raised to 0 and leaves a sphere.
        float halfLength = MathF.Max(0f, height * 0.5f - radius);
        var q = JitterMath.SafeNormalize(orientation).ToJ();
        var c = center.ToJ();
        var jd = dir.ToJ();
        if (!Jitter.DynamicTree.SweepCastCapsule(radius, halfLength, in q, in c, in jd, Limit(maxDistance), _sweepPre, _sweepPost,
                out IDynamicTreeProxy? proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        hit = SweepHit(proxy!, pointB, normal, lambda, dir);
        return true;
    }

    /// <summary>Every collider met by a moving sphere, sorted by distance into <paramref name="results"/>.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<PhysicsHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        if (!(radius > 0f))
            return RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);
        var support = SupportPrimitives.CreateSphere(radius);
        // A sphere reaches its radius along each axis whatever its rotation, so identity will do.
        return SweepAll(ref support, Quaternion.Identity, origin, new Vector3(radius), direction, results, maxDistance, layerMask, triggers);
    }

    /// <summary>Every collider met by a moving oriented box, sorted by distance into <paramref name="results"/>.</summary>
    public int BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Span<PhysicsHit> results, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        if (!ValidExtents(halfExtents))
            return 0;
        var support = SupportPrimitives.CreateBox(halfExtents.ToJ());
        var rot = Matrix4x4.CreateFromQuaternion(JitterMath.SafeNormalize(orientation));
        // Half size of the world-aligned box that just holds the rotated one, used to widen the
        // tree query. Each axis sums what the three rotated extents add to it: (1, 2, 3) turned 90
        // degrees about Z gives (2, 1, 3).
        var reach = new Vector3(
            MathF.Abs(rot.M11) * halfExtents.X + MathF.Abs(rot.M21) * halfExtents.Y + MathF.Abs(rot.M31) * halfExtents.Z,
            MathF.Abs(rot.M12) * halfExtents.X + MathF.Abs(rot.M22) * halfExtents.Y + MathF.Abs(rot.M32) * halfExtents.Z,
            MathF.Abs(rot.M13) * halfExtents.X + MathF.Abs(rot.M23) * halfExtents.Y + MathF.Abs(rot.M33) * halfExtents.Z);
        return SweepAll(ref support, orientation, center, reach, direction, results, maxDistance, layerMask, triggers);
    }

    /// <summary>
    /// Shared body of the sweeps that return many hits. The caller gives the shape as a support
    /// mapping and in reach its half size along the world axes; too small a reach would make the
    /// tree query miss colliders.
    /// </summary>
    private int SweepAll<T>(ref T support, Quaternion orientation, Vector3 origin, Vector3 reach, Vector3 direction, Span<PhysicsHit> results,
        float maxDistance, int layerMask, TriggerRule triggers) where T : struct, ISupportMappable
    {
        if (results.Length == 0 || !Direction(direction, out var dir) || !(maxDistance > 0f))
            return 0;
        float max = Limit(maxDistance);
        BeginQuery(layerMask, triggers, null);
        var end = origin + dir * max;
        // Holds the whole path of the shape. A sphere of radius 1 moved 10 along X from the origin
        // gives a box from (-1, -1, -1) to (11, 1, 1).
        var box = new JBoundingBox((Vector3.Min(origin, end) - reach).ToJ(), (Vector3.Max(origin, end) + reach).ToJ());
        _queryCandidates.Clear();
        var sink = new ListSink { List = _queryCandidates };
        Jitter.DynamicTree.Query(ref sink, in box);
        var q = JitterMath.SafeNormalize(orientation).ToJ();
        var p = origin.ToJ();
        var sweep = dir.ToJ();
        int count = 0;
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            var proxy = _queryCandidates[i];
            if (!AcceptProxy(proxy))
                continue;
            var shape = (RigidBodyShape)proxy;
            // The box also takes in colliders beside the path, so the exact sweep decides.
            // Overlaps at the start are dropped, and a hit at exactly max is kept.
            if (!shape.Sweep(in support, in q, in p, in sweep, out _, out var pointB, out var normal, out float lambda) || lambda <= 0f || lambda > max)
                continue;
            count = InsertSorted(results, count, SweepHit(proxy, pointB, normal, lambda, dir));
        }
        return count;
    }

    /// <summary>Colliders overlapping a sphere, written to <paramref name="results"/> (at most its length); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<PhysicsCollider> results,
        int layerMask = PhysicsLayers.AllLayers, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        if (!(radius > 0f))
            return 0;
        var support = SupportPrimitives.CreateSphere(radius);
        return Overlap(ref support, Quaternion.Identity, center, new Vector3(radius), results, layerMask, triggers);
    }

    /// <summary>Colliders overlapping an oriented box (half extents), written to <paramref name="results"/>; returns the count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Span<PhysicsCollider> results,
        int layerMask = PhysicsLayers.AllLayers, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        if (!ValidExtents(halfExtents))
            return 0;
        var support = SupportPrimitives.CreateBox(halfExtents.ToJ());
        // Half the diagonal covers the box in any rotation, so no rotated extents are needed: (1,
        // 2, 2) gives 3. The larger query box only adds candidates, which the exact test removes.
        float r = halfExtents.Length();
        return Overlap(ref support, orientation, center, new Vector3(r), results, layerMask, triggers);
    }

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = PhysicsLayers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        return OverlapSphere(center, radius, _one, layerMask, triggers) > 0;
    }

    /// <summary>
    /// Shared body of the overlap queries. The caller passes the shape and a reach that covers it
    /// in world axes.
    /// </summary>
    private int Overlap<T>(ref T support, Quaternion orientation, Vector3 center, Vector3 reach, Span<PhysicsCollider> results,
        int layerMask, TriggerRule triggers) where T : struct, ISupportMappable
    {
        if (results.Length == 0)
            return 0;
        BeginQuery(layerMask, triggers, null);
        var box = new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ());
        _queryCandidates.Clear();
        var sink = new ListSink { List = _queryCandidates };
        Jitter.DynamicTree.Query(ref sink, in box);
        var q = JitterMath.SafeNormalize(orientation).ToJ();
        var p = center.ToJ();
        int count = 0;
        // Stops when the results are full. The colliders kept are the first ones found in tree
        // order, not the nearest.
        for (int i = 0; i < _queryCandidates.Count && count < results.Length; i++)
        {
            var proxy = _queryCandidates[i];
            if (!AcceptProxy(proxy))
                continue;
            var c = ((IColliderShape)proxy).Collider;
            // A collider with several shapes comes up once per shape; once reported, its other
            // shapes are skipped.
            if (c.QueryStamp == _queryStamp)
                continue;
            var shape = (RigidBodyShape)proxy;
            var bo = c.Body.Rigid.Orientation;
            var bp = c.Body.Rigid.Position;
            if (!NarrowPhase.Overlap(in support, shape, in q, in bo, in p, in bp))
                continue;
            // Stamped only after a real overlap, so a collider whose first shape misses can still
            // be found through another shape.
            c.QueryStamp = _queryStamp;
            results[count++] = c;
        }
        return count;
    }

    /// <summary>The point of a collider nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(PhysicsCollider collider, Vector3 point)
    {
        if (!collider.InWorld)
            return point;
        // The point is treated as a shape without size, so the library's distance test between two
        // shapes can be used.
        var support = SupportPrimitives.CreatePoint();
        var q = JQuaternion.Identity;
        var p = point.ToJ();
        Vector3 best = point;
        float bestD = float.MaxValue;
        foreach (var s in collider.Shapes)
        {
            // No distance is given when the point touches or lies inside a shape, and then the
            // point is its own nearest point.
            if (!s.Distance(in support, in q, in p, out _, out var pointB, out _, out float distance))
                return point;
            if (distance < bestD)
            {
                bestD = distance;
                best = pointB.ToN();
            }
        }
        // Still the given point if the collider has no shapes.
        return best;
    }

    /// <summary>
    /// Builds the hit for all sweeps, with the normal facing against the motion. For a sweep along
    /// (1, 0, 0), a normal of (1, 0, 0) is turned to (-1, 0, 0).
    /// </summary>
    private static PhysicsHit SweepHit(IDynamicTreeProxy proxy, JVector pointB, JVector normal, float lambda, Vector3 dir)
    {
        var n = normal.ToN();
        if (Vector3.Dot(n, dir) > 0f)
            n = -n;
        return new PhysicsHit { Point = pointB.ToN(), Normal = n, Distance = lambda, Collider = ((IColliderShape)proxy).Collider };
    }

    /// <summary>
    /// NaN fails the comparisons and infinity fails the last test.
    /// </summary>
    private static bool ValidExtents(Vector3 he) => he.X > 0f && he.Y > 0f && he.Z > 0f && JitterMath.IsFinite(he);

    /// <summary>Adds a hit to a distance-sorted buffer, one per collider (the nearer wins); drops the farthest when full.</summary>
    private static int InsertSorted(Span<PhysicsHit> results, int count, in PhysicsHit h)
    {
        // If the collider is already listed, the new hit either loses to it or replaces it. In the
        // second case the old entry is closed up first, so the insertion below sees a sorted list
        // without it.
        for (int i = 0; i < count; i++)
        {
            if (results[i].Collider == h.Collider)
            {
                if (results[i].Distance <= h.Distance)
                    return count;
                for (int k = i; k < count - 1; k++)
                    results[k] = results[k + 1];
                count--;
                break;
            }
        }
        // Walks back past the farther hits; an equal distance stays in front, so ties keep the
        // order in which they were found.
        int pos = count;
        while (pos > 0 && results[pos - 1].Distance > h.Distance)
            pos--;
        // The buffer is full and the new hit is no nearer than any in it.
        if (pos >= results.Length)
            return count;
        // In a full buffer the shift starts at the last slot and overwrites the farthest hit. With
        // room for three and distances 2, 5, 9, a hit at 4 goes to index 1, which leaves 2, 4, 5
        // and a count of 3.
        int last = Math.Min(count, results.Length - 1);
        for (int k = last; k > pos; k--)
            results[k] = results[k - 1];
        results[pos] = h;
        return Math.Min(count + 1, results.Length);
    }
}
