using System.Numerics;

namespace Kestrelmoor.Ai;

/// <summary>
/// The match queries the tasks ask, over the match's team registries, with the role's per-frame caches: a
/// query that fills a cache hands the cached character back while it is set and still the same live target,
/// so a condition and the movement after it see the same one.
/// </summary>
public static class AIQueries
{
    /// <summary>The characters of the role's side (mate) or of the other sides, the role and the dead left out, invisible ones dropped.</summary>
    public static List<Character> Usable(Role role, bool mate)
    {
        var match = Match.Instance;
        if (match == null)
        {
            s_pEmpty.Clear();
            return s_pEmpty;
        }
        var list = match.RefreshUsableCharacterList(role.m_eTeam, mate, role, false);
        for (int i = list.Count - 1; i >= 0; i--)
            if (!AITask.IsLive(list[i])) list.RemoveAt(i);
        return list;
    }

    private static readonly List<Character> s_pEmpty = new();

    private static bool CacheValid(Character? c) => c != null && AITask.IsLive(c);

    /// <summary>The nearest character of a side, cached on the role until the next clearing.</summary>
    public static Character? NearestCharacter(Role role, bool mate)
    {
        var cached = mate ? role.m_pNearestMateCharacter : role.m_pNearestRivalCharacter;
        if (CacheValid(cached)) return cached;
        var found = MatchBase.GetNearestUnit(role, Usable(role, mate));
        if (mate) role.m_pNearestMateCharacter = found;
        else role.m_pNearestRivalCharacter = found;
        return found;
    }

    /// <summary>The character whose direction from the role's eye makes the smallest angle with the role's aim; cached.</summary>
    public static Character? LookAtCharacter(Role role, bool mate)
    {
        var cached = mate ? role.m_pLookAtMateCharacter : role.m_pLookAtRivalCharacter;
        if (CacheValid(cached)) return cached;
        var eye = AITask.EyeOf(role);
        var aim = role.m_vLookAtPos - eye;
        Character? best = null;
        float bestAngle = float.MaxValue;
        foreach (var c in Usable(role, mate))
        {
            float a = AITask.AngleDegrees(aim, AITask.EyeOf(c) - eye);
            if (a < bestAngle)
            {
                bestAngle = a;
                best = c;
            }
        }
        if (mate) role.m_pLookAtMateCharacter = best;
        else role.m_pLookAtRivalCharacter = best;
        return best;
    }

    /// <summary>The character of a side whose aim points most nearly at the role's eye; cached.</summary>
    public static Character? OtherLookAtCharacter(Role role, bool mate)
    {
        var cached = mate ? role.m_pOtherMateLookAtCharacter : role.m_pOtherRivalLookAtCharacter;
        if (CacheValid(cached)) return cached;
        var eye = AITask.EyeOf(role);
        Character? best = null;
        float bestAngle = float.MaxValue;
        foreach (var c in Usable(role, mate))
        {
            var from = AITask.EyeOf(c);
            var aim = c.m_vLookAtPos - from;
            if (aim.LengthSquared() < 1e-6f) continue;
            float a = AITask.AngleDegrees(aim, eye - from);
            if (a < bestAngle)
            {
                bestAngle = a;
                best = c;
            }
        }
        if (mate) role.m_pOtherMateLookAtCharacter = best;
        else role.m_pOtherRivalLookAtCharacter = best;
        return best;
    }

    /// <summary>The character of a side with the lowest health ratio below 1, the first of equals.</summary>
    public static Character? HealthRateMinCharacter(Role role, bool mate)
    {
        Character? best = null;
        float bestRate = 1f;
        foreach (var c in Usable(role, mate))
        {
            float max = c.MaxHealth();
            if (max <= 0f) continue;
            float rate = c.m_pCurrentData.m_fHealth / max;
            if (rate < bestRate)
            {
                bestRate = rate;
                best = c;
            }
        }
        return best;
    }

    public static Character? ThreatCharacter(Role role, bool mate) => MatchBase.GetThreatCharacter(Usable(role, mate), role);

    /// <summary>Lying down and no longer getting up.</summary>
    public static bool IsFallenDown(Character c) => c.m_bIsFallen && !c.m_pInGetingupClock.IsRunning();

    /// <summary>Health below the rate of the maximum, strictly.</summary>
    public static bool HealthBelow(Character c, float rate) => c.m_pCurrentData.m_fHealth < rate * c.MaxHealth();

    /// <summary>The nearest character of a side below a health rate (not fallen; mates not while they use a slot item); cached.</summary>
    public static Character? NearestHealthRateLess(Role role, bool mate, float rate)
    {
        if (role.m_pHealthRateCharacter is Character cached && AITask.IsLive(cached)) return cached;
        var match = Match.Instance;
        if (match == null) return null;
        var candidates = match.m_pCacheCharacterList;
        candidates.Clear();
        foreach (var c in Usable(role, mate))
        {
            if (c.m_bIsFallen || (mate && c.m_pInUseSlotUClock.IsRunning())) continue;
            if (HealthBelow(c, rate)) candidates.Add(c);
        }
        var found = MatchBase.GetNearestUnit(role, candidates);
        role.m_pHealthRateCharacter = found;
        return found;
    }

    /// <summary>The nearest fallen character of a side that is not getting up.</summary>
    public static Character? NearestFallen(Role role, bool mate)
    {
        var list = Usable(role, mate);
        for (int i = list.Count - 1; i >= 0; i--)
            if (!IsFallenDown(list[i])) list.RemoveAt(i);
        return MatchBase.GetNearestUnit(role, list);
    }

    /// <summary>The first registered character of a kind, any team.</summary>
    public static Character? FindCharacterOfType(ECharacterType type)
    {
        var match = Match.Instance;
        if (match == null || type == ECharacterType.None) return null;
        for (int t = 0; t < MatchBase.TeamKeyCount; t++)
            if (match.m_pAllCharacterDict.TryGetValue((ETeam)t, out var list))
                foreach (var c in list)
                    if (c.m_eCharacterType == type && AITask.IsLive(c)) return c;
        foreach (var c in match.m_pResidentCharacterList)
            if (c.m_eCharacterType == type && AITask.IsLive(c)) return c;
        return null;
    }

    /// <summary>The attacker a hostility task follows: by relation, the mate attacker first for None and All.</summary>
    public static Character? Hostility(Character of, ERelationType relation) => relation switch
    {
        ERelationType.Rival => of.m_pRivalHostility,
        ERelationType.Mate => of.m_pMateHostility,
        _ => of.m_pMateHostility ?? of.m_pRivalHostility,
    };

    /// <summary>The free items of a kind (all when None), filled into <paramref name="result"/>.</summary>
    public static List<Item> NoOwnerItems(EItemType type, List<Item> result)
    {
        var match = Match.Instance;
        result.Clear();
        if (match == null) return result;
        foreach (var item in match.m_pAllNoOwnerItemList)
            if (item.m_pOwner == null && AITask.IsLive(item) && (type == EItemType.None || item.m_eItemType == type)) result.Add(item);
        return result;
    }

    /// <summary>The free items of a root type (all when None), filled into <paramref name="result"/>.</summary>
    public static List<Item> NoOwnerItemsOfRoot(ERootItemType root, List<Item> result)
    {
        var match = Match.Instance;
        result.Clear();
        if (match == null) return result;
        foreach (var item in match.m_pAllNoOwnerItemList)
            if (item.m_pOwner == null && AITask.IsLive(item) && (root == ERootItemType.None || item.m_eRootItemType == root)) result.Add(item);
        return result;
    }

    /// <summary>The nearest by stored positions (items lie still), kept in a timed role cache slot.</summary>
    public static Item? NearestItemCached(Role role, List<Item> items, AIRoleCaches.Slot slot)
    {
        var caches = role.AICaches;
        if (caches.TryGet(slot, out var cached) && cached is Item live && live.m_pOwner == null && AITask.IsLive(live)) return live;
        Item? none = null;
        var found = MatchBase.GetNearestQuietUnitCache(role, items, ref none);
        caches.Put(slot, found);
        return found;
    }

    /// <summary>The nearest of still units (points) by their stored positions, kept in a role cache slot.</summary>
    public static T? NearestQuietCached<T>(Role role, List<T> units, AIRoleCaches.Slot slot) where T : Unit
    {
        var caches = role.AICaches;
        if (caches.TryGet(slot, out var cached) && cached is T live && AITask.IsLive(live)) return live;
        var found = MatchBase.GetNearestQuietUnit(role, units);
        caches.Put(slot, found);
        return found;
    }

    /// <summary>The nearest of moving units by refreshed positions, kept in a role cache slot.</summary>
    public static T? NearestCached<T>(Role role, List<T> units, AIRoleCaches.Slot slot) where T : Unit
    {
        var caches = role.AICaches;
        if (caches.TryGet(slot, out var cached) && cached is T live && AITask.IsLive(live)) return live;
        var found = MatchBase.GetNearestUnit(role, units);
        caches.Put(slot, found);
        return found;
    }

    /// <summary>The cache slot a free-item search by root type uses.</summary>
    public static AIRoleCaches.Slot SlotOfRoot(ERootItemType root) => root switch
    {
        ERootItemType.Primary => AIRoleCaches.Slot.NearestPrimary,
        ERootItemType.Melee => AIRoleCaches.Slot.NearestMelee,
        ERootItemType.Medicine => AIRoleCaches.Slot.NearestMedicine,
        _ => AIRoleCaches.Slot.NearestItem,
    };

    /// <summary>Whether a line between two points crosses the ground layer (buildings and terrain).</summary>
    public static bool GroundBetween(Vector3 a, Vector3 b) =>
        Kestrelmoor.Platform.Physics.Linecast(a, b, StaticInfo.GroundLayerMask, Kestrelmoor.Platform.TriggerRule.Ignore);
}

/// <summary>Whose attacker a hostility task follows.</summary>
public enum ERelationType
{
    None = 0,
    Rival = 1,
    Mate = 2,
    All = 3,
}

/// <summary>
/// The AI caches of a role that the match queries do not keep on the role itself: the untimed ones are dropped
/// with the role's other caches every sixth frame, the timed ones when older than their clean time.
/// </summary>
public sealed class AIRoleCaches
{
    public enum Slot
    {
        NearestItem,
        NearestPrimary,
        NearestMelee,
        NearestMedicine,
        NearestPrimaryAmmo,
        FarthestNoOwnerItem,
        NearestCoverPoint,
        NearestAdvantagePoint,
        NearestPathPoint,
        NearestDamageUnit,
        FarthestCoverPoint,
        NearestVehicle,
        NearestHorse,
        Count,
    }

    private readonly Unit?[] m_pUnits = new Unit?[(int)Slot.Count];
    private readonly float[] m_pTimes = new float[(int)Slot.Count];

    /// <summary>Seconds a timed slot is kept; 0 for the slots dropped every sixth frame.</summary>
    public static float CleanTime(Slot slot) => slot switch
    {
        Slot.NearestPrimary or Slot.NearestMelee or Slot.NearestMedicine or Slot.NearestPrimaryAmmo => 0.5f,
        Slot.FarthestNoOwnerItem => 3f,
        Slot.FarthestCoverPoint => 5f,
        _ => 0f,
    };

    public bool TryGet(Slot slot, out Unit? unit)
    {
        unit = m_pUnits[(int)slot];
        float clean = CleanTime(slot);
        if (unit != null && clean > 0f && GameManager.m_fTime - m_pTimes[(int)slot] > clean) unit = m_pUnits[(int)slot] = null;
        return unit != null;
    }

    /// <summary>Whether a timed slot is due for a new search.</summary>
    public bool IsDue(Slot slot) => GameManager.m_fTime - m_pTimes[(int)slot] > CleanTime(slot) || m_pUnits[(int)slot] == null;

    public void Put(Slot slot, Unit? unit)
    {
        m_pUnits[(int)slot] = unit;
        m_pTimes[(int)slot] = GameManager.m_fTime;
    }

    /// <summary>Drops the slots without a clean time (the every-sixth-frame caches).</summary>
    public void ClearFrameCaches()
    {
        for (int i = 0; i < m_pUnits.Length; i++)
            if (CleanTime((Slot)i) == 0f) m_pUnits[i] = null;
    }

    public void ClearAll()
    {
        Array.Clear(m_pUnits);
        Array.Clear(m_pTimes);
    }
}
