/*
 * Gives scene code static access to the current engine's physics, translating between
 * physics-level results and scene components. A query runs in the PhysicsWorld, and its hits are
 * then mapped to Collider components through the physics collider's Owner; those without such an
 * owner are dropped. Queries with many results write into scratch arrays held by the
 * PhysicsSystem, copy the owned entries out and clear the used part before returning. Those arrays
 * are shared between queries, so one query must finish copying before the next one starts.
 */
using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>What a query hit, seen through the scene: the collider component, its body and objects.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    /// <summary>
    /// Null in the default value that a failed query hands back, so the properties below may be
    /// read only after the query returned true.
    /// </summary>
    public Collider Collider;

    /// <summary>
    /// Read from the collider at the time of the call, not stored with the hit: null for static
    /// geometry, and also null once the collider has been detached.
    /// </summary>
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public readonly Transform Transform => Collider.Transform;
    public readonly SceneObject SceneObject => Collider.SceneObject;
    /// <summary>Root object of the collider's hierarchy.</summary>
    public readonly SceneObject Root => Collider.Transform.Root.SceneObject;
}

/// <summary>Layer names and masks of the current engine's physics.</summary>
public static class LayerMask
{
    public static int NameToLayer(string name) => Physics.Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Physics.Layers.LayerToName(layer);
    public static int GetMask(params string[] names) => Physics.Layers.GetMask(names);
}

/// <summary>Physics of the current engine: queries, gravity, layers and the collision matrix.</summary>
public static class Physics
{
    /// <summary>
    /// The casts and CheckSphere default to this mask, while the overlap queries default to
    /// AllLayers, so the same call without a mask can cover different layers.
    /// </summary>
    public const int DefaultRaycastLayers = PhysicsLayers.DefaultQueryMask;
    public const int AllLayers = PhysicsLayers.AllLayers;

    /// <summary>
    /// Looked up again on each access so that a change of Engine.Current takes effect at once; a
    /// cached system would keep answering for the previous engine.
    /// </summary>
    private static PhysicsSystem System => Engine.Current.GetSystem<PhysicsSystem>();

    public static PhysicsWorld World => System.World;

    public static PhysicsLayers Layers => World.Layers;

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    public static int SolverIterations { get => World.SolverIterations; set => World.SolverIterations = value; }

    /// <summary>
    /// The layer matrix stores whether two layers collide, the opposite of ignoring, hence the
    /// negation: ignore = true stores false, and GetIgnoreLayerCollision negates it back to true.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Layers.SetCollision(a, b, !ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => !Layers.Collides(a, b);

    /// <summary>
    /// Goes through the overload with a hit, so the owner test in Convert applies here too.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        bool ok = World.Raycast(origin, direction, out var h, maxDistance, layerMask, triggers);
        return Convert(ok, h, out hit);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the world call has already filled h when it is
    /// passed on as the second argument.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.UseGlobal)
        => Convert(World.Linecast(start, end, out var h, layerMask, triggers), h, out hit);

    /// <summary>
    /// Returns the world's answer without the owner test, so a collider with no scene component
    /// also counts as blocking the line.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.UseGlobal)
        => World.Linecast(start, end, out _, layerMask, triggers);

    /// <summary>All hits along a ray, sorted by distance (allocates the result).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        // Fetched once so that the query, the count and the copy all work on the same scratch
        // array.
        var s = System;
        int n = s.World.RaycastAll(origin, direction, s.HitScratch, maxDistance, layerMask, triggers);
        // Counting must come before Fill, which clears the scratch. The exact size leaves no
        // default entries at the end; the scratch length caps how many hits can be found.
        var result = new RaycastHit[CountOwned(s.HitScratch, n)];
        Fill(s.HitScratch, n, result);
        return result;
    }

    /// <summary>Hits along a ray sorted by distance into <paramref name="results"/>; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        var s = System;
        // The span is cut to the shorter of the two arrays, so the world never reports more hits
        // than results can hold. Unowned hits still use up places: with room for 4 and one unowned
        // hit among 4 found, 3 are returned and results[3] keeps its old value.
        int n = s.World.RaycastAll(origin, direction, s.HitScratch.AsSpan(0, Math.Min(results.Length, s.HitScratch.Length)), maxDistance, layerMask, triggers);
        return Fill(s.HitScratch, n, results);
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.UseGlobal)
        => Convert(World.SphereCast(origin, radius, direction, out var h, maxDistance, layerMask, triggers), h, out hit);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        var s = System;
        int n = s.World.SphereCastAll(origin, radius, direction, s.HitScratch.AsSpan(0, Math.Min(results.Length, s.HitScratch.Length)), maxDistance, layerMask, triggers);
        return Fill(s.HitScratch, n, results);
    }

    /// <summary>Sweeps an oriented box (half extents) along a direction; the first hit.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.UseGlobal)
        => Convert(World.BoxCast(center, halfExtents, direction, out var h, orientation, maxDistance, layerMask, triggers), h, out hit);

    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        var s = System;
        int n = s.World.BoxCastAll(center, halfExtents, direction, s.HitScratch.AsSpan(0, Math.Min(results.Length, s.HitScratch.Length)), orientation, maxDistance, layerMask, triggers);
        return Fill(s.HitScratch, n, results);
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        var s = System;
        int n = s.World.OverlapSphere(center, radius, s.ColliderScratch, layerMask, triggers);
        // Owners returns an array of exactly the owned colliders, empty when there are none.
        return Owners(s.ColliderScratch, n);
    }

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/> (at most its length); returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        var s = System;
        // The cap applies before unowned colliders are dropped, so the count can be below
        // results.Length even when more colliders overlap.
        int n = s.World.OverlapSphere(center, radius, s.ColliderScratch.AsSpan(0, Math.Min(results.Length, s.ColliderScratch.Length)), layerMask, triggers);
        return FillOwners(s.ColliderScratch, n, results);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        var s = System;
        int n = s.World.OverlapBox(center, halfExtents, orientation, s.ColliderScratch, layerMask, triggers);
        return Owners(s.ColliderScratch, n);
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        var s = System;
        int n = s.World.OverlapBox(center, halfExtents, orientation, s.ColliderScratch.AsSpan(0, Math.Min(results.Length, s.ColliderScratch.Length)), layerMask, triggers);
        return FillOwners(s.ColliderScratch, n, results);
    }

    /// <summary>
    /// A plain yes or no from the world; owners are not looked at, so colliders without a scene
    /// component count as well.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, TriggerRule triggers = TriggerRule.UseGlobal)
        => World.CheckSphere(center, radius, layerMask, triggers);

    private static bool Convert(bool ok, in PhysicsHit h, out RaycastHit hit)
    {
        // The collider is read only when ok is true, since a miss need not carry one. If the
        // single hit has no Collider owner the query reports a miss; nothing farther along is
        // tried.
        if (ok && h.Collider.Owner is Collider c)
        {
            hit = new RaycastHit { Point = h.Point, Normal = h.Normal, Distance = h.Distance, Collider = c };
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// Uses the same owner test as Fill; the two must stay in step, or RaycastAll's array would end
    /// up too long or too short.
    /// </summary>
    private static int CountOwned(PhysicsHit[] hits, int n)
    {
        int k = 0;
        for (int i = 0; i < n; i++)
            if (hits[i].Collider.Owner is Collider) k++;
        return k;
    }

    private static int Fill(PhysicsHit[] hits, int n, RaycastHit[] results)
    {
        int k = 0;
        // k advances only for owned hits, closing the gaps while keeping the order: with hits 0, 1
        // and 2 and no owner on 1, results gets 0 and 2 and the method returns 2.
        for (int i = 0; i < n && k < results.Length; i++)
        {
            if (hits[i].Collider.Owner is Collider c)
                results[k++] = new RaycastHit { Point = hits[i].Point, Normal = hits[i].Normal, Distance = hits[i].Distance, Collider = c };
        }
        // The engine's scratch keeps no collider past the query: it would keep a left scene's objects alive.
        Array.Clear(hits, 0, n);
        return k;
    }

    private static Collider[] Owners(PhysicsCollider[] found, int n)
    {
        // n is only an upper bound for the capacity; colliders without a component owner are
        // skipped.
        var list = new List<Collider>(n);
        for (int i = 0; i < n; i++)
            if (found[i].Owner is Collider c) list.Add(c);
        // Only the first n entries were written by this query, so clearing those is enough to
        // release the references.
        Array.Clear(found, 0, n);
        return list.ToArray();
    }

    private static int FillOwners(PhysicsCollider[] found, int n, Collider[] results)
    {
        int k = 0;
        // Stops at the end of results, and entries past the returned count are left untouched, so
        // callers must read only that many.
        for (int i = 0; i < n && k < results.Length; i++)
            if (found[i].Owner is Collider c) results[k++] = c;
        Array.Clear(found, 0, n);
        return k;
    }
}
