using System.Numerics;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

// Tasks over the electric zone, the flags and the noises of a level.


internal static class AIFurniture
{
    /// <summary>
    /// The nearest flag of the role's team (mate) or of any other team, by the flags' stored positions; the
    /// strictly nearest wins, so the earlier of two as near. Null when there is none.
    /// </summary>
    public static Flag? NearestFlag(Role role, bool mate)
    {
        var flags = Match.Instance?.m_pAllFlagList;
        if (flags == null) return null;
        Flag? best = null;
        float bestSqr = float.MaxValue;
        var at = role.LocalPosCache;
        foreach (var f in flags)
        {
            if (f.IsDestroyed || (f.m_eTeam == role.m_eTeam) != mate) continue;
            float d = Vector3.DistanceSquared(at, f.m_vLocalPosCache);
            if (d < bestSqr)
            {
                bestSqr = d;
                best = f;
            }
        }
        return best;
    }

    /// <summary>The nearest noise out of its pool, by refreshed positions, kept in the role's noise slot while it stays out.</summary>
    public static Noise? NearestNoise(Role role)
    {
        var list = Match.Instance?.m_pAllNoiseList;
        if (list == null) return null;
        var cached = role.m_pNearestNoise;
        if (cached != null && list.Contains(cached) && AITask.IsLive(cached)) return cached;
        return role.m_pNearestNoise = MatchBase.GetNearestUnit(role, list);
    }

    public static ElectricZone? Zone => Match.Instance?.m_pElectricZone is { IsDestroyed: false } z ? z : null;

    /// <summary>Horizontal squared distance (x and z only).</summary>
    public static float FlatSqr(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}

public class MoveToElectricCenter : MoveAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIFurniture.Zone;
    }
}

public class FocusToElectricCenter : FocusAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIFurniture.Zone;
    }
}

public class MoveToFlagPos : MoveQuiet
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIFurniture.NearestFlag(m_pRole, m_bMate);
    }
}

public class FocusToNearestFlag : FocusQuiet
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIFurniture.NearestFlag(m_pRole, m_bMate);
    }
}

/// <summary>Distance to the nearest flag of the role's team (Mate) or of another team, by its stored position.</summary>
public class IsDistanceFromFlag : GreaterLessSqrAllConditional
{
    protected override bool Check() =>
        AIFurniture.NearestFlag(m_pRole, m_bMate) is { } flag && InSqrBand(SqrFromRole(flag.m_vLocalPosCache));
}

/// <summary>Distance to the nearest noise (refreshed position, no radius correction).</summary>
public class IsDistanceFromNoise : GreaterLessRadiusSqrFloatConditional
{
    protected override bool Check() =>
        AIFurniture.NearestNoise(m_pRole) is { } noise && InSqrBand(SqrFromRole(noise.LocalPosCache));
}

/// <summary>Whether a character of the chosen side (the role excluded) stands strictly within Radius of the chosen side's nearest flag.</summary>
public class IsFlagRadiusRole : BaseConditional
{
    [TaskField] public SharedFloat Radius = new();
    [TaskField] public SharedBool MateFlag = new();
    [TaskField] public SharedBool Mate = new();

    protected override bool Check()
    {
        var match = Match.Instance;
        var flag = AIFurniture.NearestFlag(m_pRole, MateFlag.Value);
        if (match == null || flag == null) return false;
        float r = Radius.Value;
        float sqr = r * r;
        bool mate = Mate.Value;
        foreach (var (team, list) in match.m_pAllCharacterDict)
        {
            if ((team == m_pRole.m_eTeam) != mate) continue;
            foreach (var c in list)
            {
                if (ReferenceEquals(c, m_pRole) || !AITask.IsLive(c)) continue;
                if (Vector3.DistanceSquared(c.LocalPosCache, flag.m_vLocalPosCache) < sqr) return true;
            }
        }
        return false;
    }
}

/// <summary>Succeeds when the role stands outside the safe circle (radius plus offset); fails without a zone.</summary>
public class IsInElectricZone : BaseConditional
{
    [TaskField] public SharedFloat m_fDistanceOffset = new();

    protected override bool Check()
    {
        var zone = AIFurniture.Zone;
        if (zone == null) return false;
        float r = zone.m_fRadius + m_fDistanceOffset.Value;
        return AIFurniture.FlatSqr(m_pRole.LocalPosCache, zone.LocalPosCache) > r * r;
    }
}

/// <summary>Succeeds when a zone exists and its radius lies within [DistanceGreater, DistanceLess].</summary>
public class IsElectricZoneRadius : GreaterLessFloatConditional
{
    protected override bool Check() => AIFurniture.Zone is { } zone && InBand(zone.m_fRadius);
}

/// <summary>
/// Succeeds without a zone, or when the nearest free item of the root type (as the distance test finds it)
/// is missing or lies inside the safe circle; fails when it lies outside.
/// </summary>
public class IsNearestItemRootTypeNoInElectricZone : BaseConditional
{
    [TaskField] public ERootItemType m_pRootItemType;
    public readonly List<Item> m_pResultItemList = new();

    protected override bool Check()
    {
        var zone = AIFurniture.Zone;
        if (zone == null) return true;
        var item = AIQueries.NearestItemCached(m_pRole, AIQueries.NoOwnerItemsOfRoot(m_pRootItemType, m_pResultItemList), AIQueries.SlotOfRoot(m_pRootItemType));
        return item == null || AIFurniture.FlatSqr(item.m_vLocalPosCache, zone.LocalPosCache) < zone.m_fRadiusSqr;
    }
}
