using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat;

/// <summary>One thing a swing or a projectile met: a physics collider, or a hit volume on a character's bone.</summary>
public struct CombatHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    /// <summary>Layer of the object hit (a body layer for a hit volume).</summary>
    public int Layer;
    public Collider? Collider;
    public HitZone? Zone;

    /// <summary>The object hit: the bone of a hit volume, else the collider's transform.</summary>
    public readonly Transform? Transform => Zone != null ? Zone.m_pBone ?? Zone.Transform : Collider?.Transform;

    /// <summary>The object the hit thing belongs to (the character of a hit volume, the collider's root otherwise).</summary>
    public readonly SceneObject? Root => Zone != null ? Zone.m_pCharacter?.SceneObject : Collider?.Transform.Root.SceneObject;

    /// <summary>The character on the root of the object hit, or null.</summary>
    public readonly Character? Character => Zone != null ? Zone.m_pCharacter : Root?.GetComponent<Character>();

    /// <summary>A component on the object hit itself (not its root), or null.</summary>
    public readonly T? Own<T>() where T : class => Collider?.SceneObject.GetComponent<T>();

    /// <summary>A component on the root of the object hit, or null.</summary>
    public readonly T? OnRoot<T>() where T : class => Root?.GetComponent<T>();

    public readonly bool LayerIn(int mask) => (uint)Layer <= 31u && (mask & (1 << Layer)) != 0;
}

/// <summary>
/// The hit tests of weapons. Colliders of the level, items, vehicles and props are asked of the physics
/// engine; the characters' hit volumes are not in the physics engine at all: a character is looked at only
/// when the swept line or box passes within the reach of its root bone, and only then are its bone
/// capsules tested, in the bones' current pose. Results of both come back sorted by distance.
/// </summary>
public static class HitQuery
{
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class HitQueryScratch
    {
        public static HitQueryScratch Of => GameState.Current.Get<HitQueryScratch>();
        public readonly RaycastHit[] s_rayScratch = new RaycastHit[32];
    }

    private static RaycastHit[] s_rayScratch => HitQueryScratch.Of.s_rayScratch;
    private const int MaxBoxSamples = 16;

    /// <summary>How many characters were tested bone by bone since start (for measurements).</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class HitQueryRun
    {
        public static HitQueryRun Of => GameState.Current.Get<HitQueryRun>();
        public long m_lBodiesTested;
    }

    public static long m_lBodiesTested { get => HitQueryRun.Of.m_lBodiesTested; set => HitQueryRun.Of.m_lBodiesTested = value; }

    /// <summary>
    /// Every hit on the line from <paramref name="from"/> to <paramref name="to"/> on the layers of
    /// <paramref name="mask"/>, nearest first, at most one per character (its nearest bone); trigger volumes
    /// are passed. Characters listed as <paramref name="ignore"/> are not tested. Returns how many were written.
    /// </summary>
    public static int Linecast(Vector3 from, Vector3 to, int mask, CombatHit[] results, Character? ignore = null)
    {
        var delta = to - from;
        float length = delta.Length();
        if (length < 1e-6f || results.Length == 0) return 0;
        var dir = delta / length;
        int count = 0;
        int physicsMask = mask & ~StaticInfo.CharacterLayerMask;
        if (physicsMask != 0)
        {
            int n = Physics.RaycastNonAlloc(from, dir, s_rayScratch, length, physicsMask, TriggerRule.Ignore);
            for (int i = 0; i < n && count < results.Length; i++) results[count++] = FromPhysics(s_rayScratch[i]);
            // The shared scratch keeps no collider past the query (they would outlive their scene).
            Array.Clear(s_rayScratch, 0, n);
        }
        if ((mask & StaticInfo.CharacterLayerMask) != 0)
        {
            var bodies = HitBody.Active;
            for (int b = 0; b < bodies.Count && count < results.Length; b++)
            {
                var body = bodies[b];
                var c = body.m_pCharacter;
                if (c == null || ReferenceEquals(c, ignore)) continue;
                var centre = body.m_pRootBone?.Position ?? c.Transform.Position;
                if (SegmentPointDistanceSq(from, to, centre) > body.m_fReach * body.m_fReach) continue;
                m_lBodiesTested++;
                if (NearestZoneOnLine(c, from, to, length, mask, out var hit)) results[count++] = hit;
            }
        }
        SortByDistance(results, count);
        return count;
    }

    /// <summary>
    /// Every hit of an oriented box (half extents, rotation) swept from <paramref name="center"/> along
    /// <paramref name="direction"/> over <paramref name="distance"/>, nearest first, at most one per
    /// character; trigger volumes are passed and characters listed as <paramref name="ignore"/> are not tested.
    /// </summary>
    public static int BoxCast(Vector3 center, Vector3 halfExtents, Quaternion rotation, Vector3 direction, float distance,
        int mask, CombatHit[] results, Character? ignore = null)
    {
        if (results.Length == 0) return 0;
        if (direction.LengthSquared() < 1e-12f) { direction = Vector3.UnitZ; distance = 0f; }
        direction = Vector3.Normalize(direction);
        int count = 0;
        int physicsMask = mask & ~StaticInfo.CharacterLayerMask;
        if (physicsMask != 0)
        {
            int n = Physics.BoxCastNonAlloc(center, halfExtents, direction, s_rayScratch, rotation, distance, physicsMask, TriggerRule.Ignore);
            for (int i = 0; i < n && count < results.Length; i++) results[count++] = FromPhysics(s_rayScratch[i]);
            Array.Clear(s_rayScratch, 0, n);
        }
        if ((mask & StaticInfo.CharacterLayerMask) != 0)
        {
            var end = center + direction * distance;
            float boxReach = halfExtents.Length();
            var bodies = HitBody.Active;
            for (int b = 0; b < bodies.Count && count < results.Length; b++)
            {
                var body = bodies[b];
                var c = body.m_pCharacter;
                if (c == null || ReferenceEquals(c, ignore)) continue;
                var centre = body.m_pRootBone?.Position ?? c.Transform.Position;
                float reach = body.m_fReach + boxReach;
                if (SegmentPointDistanceSq(center, end, centre) > reach * reach) continue;
                m_lBodiesTested++;
                if (NearestZoneOnBox(c, center, halfExtents, rotation, direction, distance, mask, out var hit)) results[count++] = hit;
            }
        }
        SortByDistance(results, count);
        return count;
    }

    private static CombatHit FromPhysics(in RaycastHit h) => new()
    {
        Point = h.Point,
        Normal = h.Normal,
        Distance = h.Distance,
        Layer = h.Collider.SceneObject.Layer,
        Collider = h.Collider,
    };

    private static void SortByDistance(CombatHit[] hits, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var x = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > x.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = x;
        }
    }

    private static bool ZoneUsable(HitZone zone, int mask)
        => zone.m_pBone != null && (mask & (1 << zone.SceneObject.Layer)) != 0;

    private static bool NearestZoneOnLine(Character c, Vector3 from, Vector3 to, float length, int mask, out CombatHit hit)
    {
        hit = default;
        float best = float.MaxValue;
        var dir = (to - from) / length;
        foreach (var zone in c.m_pHitZoneList)
        {
            if (!ZoneUsable(zone, mask)) continue;
            var a = zone.m_pBone!.TransformPoint(zone.m_vLocalA);
            var b = zone.m_pBone.TransformPoint(zone.m_vLocalB);
            float t = RayCapsule(from, dir, a, b, zone.m_fRadius);
            if (t < 0f || t > length || t >= best) continue;
            best = t;
            var point = from + dir * t;
            var core = ClosestOnSegment(a, b, point);
            var n = point - core;
            hit = new CombatHit
            {
                Point = point,
                Normal = n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : -dir,
                Distance = t,
                Layer = zone.SceneObject.Layer,
                Zone = zone,
            };
        }
        return best < float.MaxValue;
    }

    private static bool NearestZoneOnBox(Character c, Vector3 center, Vector3 half, Quaternion rotation, Vector3 dir, float distance,
        int mask, out CombatHit hit)
    {
        hit = default;
        float best = float.MaxValue;
        var inverse = Quaternion.Inverse(rotation);
        float minHalf = MathF.Max(0.02f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        int samples = distance <= 0f ? 1 : Math.Clamp((int)MathF.Ceiling(distance / minHalf) + 1, 2, MaxBoxSamples);
        foreach (var zone in c.m_pHitZoneList)
        {
            if (!ZoneUsable(zone, mask)) continue;
            var a = zone.m_pBone!.TransformPoint(zone.m_vLocalA);
            var b = zone.m_pBone.TransformPoint(zone.m_vLocalB);
            float r2 = zone.m_fRadius * zone.m_fRadius;
            for (int i = 0; i < samples; i++)
            {
                float s = samples == 1 ? 0f : distance * i / (samples - 1);
                if (s >= best) break;
                var at = center + dir * s;
                var la = Vector3.Transform(a - at, inverse);
                var lb = Vector3.Transform(b - at, inverse);
                if (SegmentBoxDistanceSq(la, lb, half, out var onSegment, out var onBox) > r2) continue;
                best = s;
                var point = at + Vector3.Transform(onBox, rotation);
                var n = Vector3.Transform(onBox - onSegment, rotation);
                hit = new CombatHit
                {
                    Point = point,
                    Normal = n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : -dir,
                    Distance = s,
                    Layer = zone.SceneObject.Layer,
                    Zone = zone,
                };
                break;
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>Squared distance from a point to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float SegmentPointDistanceSq(Vector3 a, Vector3 b, Vector3 p) => (ClosestOnSegment(a, b, p) - p).LengthSquared();

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float d = ab.LengthSquared();
        if (d < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / d, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Distance along a ray (unit direction) to where it enters the capsule round the segment a–b, 0 when it
    /// starts inside, -1 when it misses.
    /// </summary>
    public static float RayCapsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float r)
    {
        if (SegmentPointDistanceSq(a, b, origin) <= r * r) return 0f;
        var ba = b - a;
        var oa = origin - a;
        float baba = Vector3.Dot(ba, ba);
        float best = -1f;
        if (baba > 1e-12f)
        {
            float bard = Vector3.Dot(ba, dir);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(dir, oa);
            float oaoa = Vector3.Dot(oa, oa);
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (qa > 1e-9f && h >= 0f)
            {
                float t = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + t * bard;
                if (t >= 0f && y > 0f && y < baba) best = t;
            }
        }
        // The end balls.
        best = MinPositive(best, RaySphere(origin, dir, a, r));
        best = MinPositive(best, RaySphere(origin, dir, b, r));
        return best;
    }

    private static float MinPositive(float x, float y) => x < 0f ? y : y < 0f ? x : MathF.Min(x, y);

    private static float RaySphere(Vector3 origin, Vector3 dir, Vector3 c, float r)
    {
        var oc = origin - c;
        float b = Vector3.Dot(oc, dir);
        float cc = Vector3.Dot(oc, oc) - r * r;
        float h = b * b - cc;
        if (h < 0f) return -1f;
        float t = -b - MathF.Sqrt(h);
        return t >= 0f ? t : -1f;
    }

    /// <summary>
    /// Squared distance between the segment p–q and the box of half extents <paramref name="half"/> round the
    /// origin, with the nearest points on both (alternating projection, exact enough for convex shapes).
    /// </summary>
    public static float SegmentBoxDistanceSq(Vector3 p, Vector3 q, Vector3 half, out Vector3 onSegment, out Vector3 onBox)
    {
        var d = q - p;
        float dd = d.LengthSquared();
        float t = dd > 1e-12f ? Math.Clamp(Vector3.Dot(-p, d) / dd, 0f, 1f) : 0f;
        onSegment = p + d * t;
        onBox = Vector3.Clamp(onSegment, -half, half);
        for (int i = 0; i < 4; i++)
        {
            if (dd <= 1e-12f) break;
            t = Math.Clamp(Vector3.Dot(onBox - p, d) / dd, 0f, 1f);
            onSegment = p + d * t;
            onBox = Vector3.Clamp(onSegment, -half, half);
        }
        return (onSegment - onBox).LengthSquared();
    }
}
