using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches;

/// <summary>Phase of a match.</summary>
public enum EMatchState : byte
{
    None = 0,
    Start = 1,
    RoundEnd = 2,
    End = 3,
}

/// <summary>
/// The per-team registries of a match and the queries over them. Every registry has an entry for each
/// team None..TeamZ after <see cref="InitData"/>; the units add and remove themselves. Queries fill shared
/// result lists or the asking role's cache fields, so none of them allocates; a caller finishes with one
/// result before asking the same query again.
/// </summary>
public abstract class MatchBase : SingletonComponent<Match>
{
    /// <summary>Number of registry entries: one per team value None (0) .. TeamZ (26).</summary>
    public const int TeamKeyCount = (int)ETeam.End;

    /// <summary>Squared distance under which a candidate counts as standing on the asking unit's spot.</summary>
    public const float SameSpotSqrDistance = 0.01f;

    /// <summary>The roles of each team (horses are never listed here).</summary>
    public readonly Dictionary<ETeam, List<Character>> m_pAllCharacterDict = new();

    /// <summary>
    /// The level's residents: characters of no team who offer and take quests. They are no fighters, so
    /// they stay out of the team lists, the team test, the alive count and every rival query; lookups by
    /// id or kind still find them.
    /// </summary>
    public readonly List<Character> m_pResidentCharacterList = new();

    /// <summary>Per team, the characters that team cannot see (fallen characters of other teams).</summary>
    public readonly Dictionary<ETeam, HashSet<Character>> m_pInvisibleCharacterDict = new();

    /// <summary>The leader of each team; nothing elects one, so every entry stays null.</summary>
    public readonly Dictionary<ETeam, Character?> m_pLeaderDict = new();

    /// <summary>Per team and skill group, the live area skills of that team's casters.</summary>
    public readonly Dictionary<ETeam, Dictionary<ESkillGroup, List<Unit>>> m_pAllBuffDict = new();

    /// <summary>Shared result of <see cref="RefreshUsableCharacterList"/>.</summary>
    public readonly List<Character> m_pResultCharacterList = new();

    /// <summary>Shared result of <see cref="RefreshBuffList"/>.</summary>
    public readonly List<Unit> m_pResultUnitList = new();

    /// <summary>Scratch lists that callers fill before a generic query.</summary>
    public readonly List<Unit> m_pCacheList = new();
    public readonly List<Character> m_pCacheCharacterList = new();

    /// <summary>Adds the empty registry entries of every team, in team order. A second call adds nothing.</summary>
    public void InitData()
    {
        for (int t = 0; t < TeamKeyCount; t++)
        {
            var team = (ETeam)t;
            m_pAllCharacterDict.TryAdd(team, new List<Character>());
            m_pInvisibleCharacterDict.TryAdd(team, new HashSet<Character>());
            m_pLeaderDict.TryAdd(team, null);
        }
    }

    /// <summary>Empties every team's character list and invisible set (the start of play).</summary>
    public void ClearCharacterRegistries()
    {
        foreach (var list in m_pAllCharacterDict.Values) list.Clear();
        foreach (var set in m_pInvisibleCharacterDict.Values) set.Clear();
        m_pResidentCharacterList.Clear();
    }

    /// <summary>Adds a character to its team's list once (a new life: it is no resident any more).</summary>
    public void AddCharacter(Character character)
    {
        m_pResidentCharacterList.Remove(character);
        if (!m_pAllCharacterDict.TryGetValue(character.m_eTeam, out var list)) return;
        if (!list.Contains(character)) list.Add(character);
    }

    /// <summary>
    /// Makes a spawned character one of the level's residents: out of the team lists, into the residents,
    /// and without a settle record, since the round's ranking lists fighters only.
    /// </summary>
    public void AddResident(Character character)
    {
        foreach (var list in m_pAllCharacterDict.Values) list.Remove(character);
        if (!m_pResidentCharacterList.Contains(character)) m_pResidentCharacterList.Add(character);
        GameManager.Instance?.m_pMatchSettleDataDict.Remove(character.m_iId);
    }

    /// <summary>Removes a character from whichever team list holds it, or from the residents.</summary>
    public void RemoveCharacter(Character character)
    {
        foreach (var list in m_pAllCharacterDict.Values) list.Remove(character);
        m_pResidentCharacterList.Remove(character);
    }

    /// <summary>Number of characters over all team lists.</summary>
    public int CharacterCount()
    {
        int n = 0;
        foreach (var list in m_pAllCharacterDict.Values) n += list.Count;
        return n;
    }

    /// <summary>Hides the character from the AI of every team TeamA..TeamZ other than its own.</summary>
    public void InvisibleAddToOtherTeam(Character character)
    {
        for (int t = (int)ETeam.TeamA; t < TeamKeyCount; t++)
        {
            var team = (ETeam)t;
            if (team == character.m_eTeam) continue;
            if (m_pInvisibleCharacterDict.TryGetValue(team, out var set)) set.Add(character);
        }
    }

    /// <summary>Shows the character again to every team TeamA..TeamZ other than its own.</summary>
    public void InvisibleRemoveFromOtherTeam(Character character)
    {
        for (int t = (int)ETeam.TeamA; t < TeamKeyCount; t++)
        {
            var team = (ETeam)t;
            if (team == character.m_eTeam) continue;
            if (m_pInvisibleCharacterDict.TryGetValue(team, out var set)) set.Remove(character);
        }
    }

    // ---- usable lists ----

    /// <summary>
    /// The characters of the team (same-team flag, or team None) or of every other team (team None
    /// included, in team order), without <paramref name="exclude"/>, and unless
    /// <paramref name="keepInvisible"/> without those the asking team cannot see.
    /// </summary>
    public List<Character> RefreshUsableCharacterList(ETeam team, bool sameTeam, Character? exclude, bool keepInvisible)
    {
        var result = m_pResultCharacterList;
        result.Clear();
        if (team == ETeam.None || sameTeam)
        {
            if (m_pAllCharacterDict.TryGetValue(team, out var own))
                foreach (var c in own)
                    if (!ReferenceEquals(c, exclude)) result.Add(c);
        }
        else
        {
            for (int t = 0; t < TeamKeyCount; t++)
            {
                var other = (ETeam)t;
                if (other == team || !m_pAllCharacterDict.TryGetValue(other, out var list)) continue;
                foreach (var c in list)
                    if (!ReferenceEquals(c, exclude)) result.Add(c);
            }
        }
        if (!keepInvisible && m_pInvisibleCharacterDict.TryGetValue(team, out var hidden) && hidden.Count > 0)
        {
            // Compacted in place: a predicate would allocate a delegate on every call.
            int w = 0;
            for (int r = 0; r < result.Count; r++)
            {
                var c = result[r];
                if (!hidden.Contains(c)) result[w++] = c;
            }
            result.RemoveRange(w, result.Count - w);
        }
        return result;
    }

    /// <summary>Shared results of <see cref="RefreshUsableVehicleList"/> and <see cref="RefreshUsableHorseList"/>.</summary>
    public readonly List<Vehicle> m_pResultVehicleList = new();
    public readonly List<Horse> m_pResultHorseList = new();

    /// <summary>
    /// The live vehicles registered to the team (same-team flag, or team None) or to every other team (team
    /// None included, in team order), without <paramref name="exclude"/>.
    /// </summary>
    public List<Vehicle> RefreshUsableVehicleList(ETeam team, bool sameTeam, IDrivable? exclude)
        => Drivables(VehicleRegistry.m_pAllVehicleDict, m_pResultVehicleList, team, sameTeam, exclude);

    /// <summary>The live horses under the same rule as <see cref="RefreshUsableVehicleList"/>.</summary>
    public List<Horse> RefreshUsableHorseList(ETeam team, bool sameTeam, IDrivable? exclude)
        => Drivables(VehicleRegistry.m_pAllHorseDict, m_pResultHorseList, team, sameTeam, exclude);

    private static List<T> Drivables<T>(Dictionary<ETeam, List<T>> dict, List<T> result, ETeam team, bool sameTeam, IDrivable? exclude) where T : Unit
    {
        result.Clear();
        for (int t = 0; t < TeamKeyCount; t++)
        {
            var key = (ETeam)t;
            bool wanted = team == ETeam.None || sameTeam ? key == team : key != team;
            if (!wanted || !dict.TryGetValue(key, out var list)) continue;
            foreach (var u in list)
                if (!ReferenceEquals(u, exclude) && !u.IsDestroyed && !u.IsDie()) result.Add(u);
        }
        return result;
    }

    /// <summary>
    /// The live area skills of a group: the team's own (team None or the same-team flag) or those of every
    /// other team in team order.
    /// </summary>
    public List<Unit> RefreshBuffList(ETeam team, ESkillGroup group, bool sameTeam)
    {
        var result = m_pResultUnitList;
        result.Clear();
        if (team == ETeam.None || sameTeam)
        {
            if (m_pAllBuffDict.TryGetValue(team, out var groups) && groups.TryGetValue(group, out var own)) result.AddRange(own);
            return result;
        }
        for (int t = 0; t < TeamKeyCount; t++)
        {
            var other = (ETeam)t;
            if (other == team) continue;
            if (m_pAllBuffDict.TryGetValue(other, out var groups) && groups.TryGetValue(group, out var list)) result.AddRange(list);
        }
        return result;
    }

    /// <summary>The buff list of a team and group, made when first asked for (the skill units register into it).</summary>
    public List<Unit> BuffList(ETeam team, ESkillGroup group)
    {
        if (!m_pAllBuffDict.TryGetValue(team, out var groups))
        {
            groups = new Dictionary<ESkillGroup, List<Unit>>();
            m_pAllBuffDict[team] = groups;
        }
        if (!groups.TryGetValue(group, out var list))
        {
            list = new List<Unit>();
            groups[group] = list;
        }
        return list;
    }

    // ---- lookups ----

    /// <summary>The first character with the id, searching the residents, then teams None..TeamZ in order; null when none.</summary>
    public Character? FindCharacter(int id)
    {
        foreach (var c in m_pResidentCharacterList)
            if (c.m_iId == id) return c;
        for (int t = 0; t < TeamKeyCount; t++)
            if (m_pAllCharacterDict.TryGetValue((ETeam)t, out var list))
                foreach (var c in list)
                    if (c.m_iId == id) return c;
        return null;
    }

    /// <summary>The first character of the kind, searching the residents, then teams None..TeamZ in order; null when none.</summary>
    public Character? FindCharacter(ECharacterType type)
    {
        foreach (var c in m_pResidentCharacterList)
            if (c.m_eCharacterType == type) return c;
        for (int t = 0; t < TeamKeyCount; t++)
            if (m_pAllCharacterDict.TryGetValue((ETeam)t, out var list))
                foreach (var c in list)
                    if (c.m_eCharacterType == type) return c;
        return null;
    }

    /// <summary>The first listed character whose table record has the asset kind; null when none.</summary>
    public Character? FindCharacterByAssetType(ECharacterType type)
    {
        foreach (var c in m_pResidentCharacterList)
            if (c.m_pInitialData != null && c.m_pInitialData.m_eAssetCharacterType == type) return c;
        for (int t = 0; t < TeamKeyCount; t++)
            if (m_pAllCharacterDict.TryGetValue((ETeam)t, out var list))
                foreach (var c in list)
                    if (c.m_pInitialData != null && c.m_pInitialData.m_eAssetCharacterType == type) return c;
        return null;
    }

    /// <summary>The first character of the kind when it is a role; null otherwise.</summary>
    public Role? FindRole(ECharacterType type) => FindCharacter(type) as Role;

    // ---- role-centred queries ----

    /// <summary>The nearest mate or rival of the role that its team can see, kept in the role's cache while it lives.</summary>
    public Character? GetNearestCharacter(Role role, bool mate)
    {
        var cached = mate ? role.m_pNearestMateCharacter : role.m_pNearestRivalCharacter;
        if (cached != null && !cached.IsDie()) return cached;
        var candidates = RefreshUsableCharacterList(role.m_eTeam, mate, role, false);
        Vector3 p = role.LocalPosCache;
        Character? best = null;
        float bestSqr = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c.m_iId == role.m_iId) continue;
            float d = Vector3.DistanceSquared(p, c.LocalPosCache);
            if (d < bestSqr)
            {
                bestSqr = d;
                best = c;
            }
        }
        if (best == null) return null;
        if (mate) role.m_pNearestMateCharacter = best;
        else role.m_pNearestRivalCharacter = best;
        return best;
    }

    /// <summary>The mate or rival closest to the role's line of aim, kept in the role's cache while it lives.</summary>
    public Character? GetLookAtCharacter(Role role, bool mate)
    {
        var cached = mate ? role.m_pLookAtMateCharacter : role.m_pLookAtRivalCharacter;
        if (cached != null && !cached.IsDie()) return cached;
        var best = GetLookAtCharacter(role, RefreshUsableCharacterList(role.m_eTeam, mate, role, false));
        if (best == null) return null;
        if (mate) role.m_pLookAtMateCharacter = best;
        else role.m_pLookAtRivalCharacter = best;
        return best;
    }

    /// <summary>The candidate closest to the role's line of aim; reads and writes no cache.</summary>
    public Character? GetLookAtCharacter(Role role, List<Character> candidates)
    {
        Vector3 eye = role.LocalPosCache + new Vector3(0f, role.m_fFocusOffset, 0f);
        Vector3 aim = role.m_vLookAtPos - eye;
        Character? best = null;
        float bestAngle = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c.m_iId == role.m_iId || c.m_vLookAtPos == Vector3.Zero) continue;
            Vector3 ceye = c.LocalPosCache + new Vector3(0f, c.m_fFocusOffset, 0f);
            float angle = MathX.Angle(aim, ceye - eye);
            if (angle < bestAngle)
            {
                bestAngle = angle;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The mate or rival that aims most directly at the role, kept in the role's cache while it lives.</summary>
    public Character? GetOtherLookAtCharacter(Role role, bool mate)
    {
        var cached = mate ? role.m_pOtherMateLookAtCharacter : role.m_pOtherRivalLookAtCharacter;
        if (cached != null && !cached.IsDie()) return cached;
        var candidates = RefreshUsableCharacterList(role.m_eTeam, mate, role, false);
        Vector3 eye = role.LocalPosCache + new Vector3(0f, role.m_fFocusOffset, 0f);
        Character? best = null;
        float bestAngle = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c.m_iId == role.m_iId || c.m_vLookAtPos == Vector3.Zero) continue;
            Vector3 ceye = c.LocalPosCache + new Vector3(0f, c.m_fFocusOffset, 0f);
            float angle = MathX.Angle(c.m_vLookAtPos - ceye, eye - ceye);
            if (angle < bestAngle)
            {
                bestAngle = angle;
                best = c;
            }
        }
        if (best == null) return null;
        if (mate) role.m_pOtherMateLookAtCharacter = best;
        else role.m_pOtherRivalLookAtCharacter = best;
        return best;
    }

    /// <summary>Where the role's AI heads: its given destination unit, else its nearest rival.</summary>
    public Unit? GetDestUnit(Role role) => role.m_pAiDestUnit ?? GetNearestCharacter(role, false);

    /// <summary>The candidate other than <paramref name="exclude"/> with the strictly greatest current threat.</summary>
    public static Character? GetThreatCharacter(List<Character> candidates, Character? exclude)
    {
        Character? best = null;
        long bestThreat = long.MinValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, exclude)) continue;
            int threat = c.m_pCurrentData?.m_iThreat ?? 0;
            if (threat > bestThreat)
            {
                bestThreat = threat;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The candidate other than the asking one with the strictly lowest health rate below full; null when all are whole.</summary>
    public static Character? GetHealthRateMinCharacter(Character? asking, List<Character> candidates)
    {
        Character? best = null;
        float bestRate = 1f;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, asking)) continue;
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

    /// <summary>
    /// Whether the point lies in the box of half-extents <paramref name="size"/> around the centre, turned
    /// by the rotation: lower faces exclusive, upper faces inclusive. A box with a zero or negative extent
    /// holds nothing.
    /// </summary>
    public static bool InsideBox(Vector3 point, Vector3 center, Vector3 size, Quaternion rotation)
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f)) return false;
        // The box's transform has scale 2·size, so its inside maps to the unit cube (−0.5, 0.5].
        Vector3 local = Vector3.Transform(point - center, Quaternion.Conjugate(Quaternion.Normalize(rotation)));
        local = new Vector3(local.X / (2f * size.X), local.Y / (2f * size.Y), local.Z / (2f * size.Z));
        return local.X > -0.5f && local.X <= 0.5f
            && local.Y > -0.5f && local.Y <= 0.5f
            && local.Z > -0.5f && local.Z <= 0.5f;
    }

    // ---- generic queries ----

    private static T? Nearest<T>(Unit from, List<T> units, bool quiet, bool farthest) where T : Unit
    {
        Vector3 p = from.LocalPosCache;
        T? best = null;
        float bestSqr = farthest ? float.MinValue : float.MaxValue;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (ReferenceEquals(u, from)) continue;
            float d = Vector3.DistanceSquared(p, quiet ? u.m_vLocalPosCache : u.LocalPosCache);
            if (d < SameSpotSqrDistance) continue;
            if (farthest ? d > bestSqr : d < bestSqr)
            {
                bestSqr = d;
                best = u;
            }
        }
        return best;
    }

    /// <summary>The candidate nearest to <paramref name="from"/> by refreshed positions (closer than 0.1 skipped; ties keep the earlier).</summary>
    public static T? GetNearestUnit<T>(Unit from, List<T> units) where T : Unit => Nearest(from, units, false, false);

    /// <summary>The nearest candidate by the candidates' stored positions.</summary>
    public static T? GetNearestQuietUnit<T>(Unit from, List<T> units) where T : Unit => Nearest(from, units, true, false);

    /// <summary>The farthest candidate by refreshed positions.</summary>
    public static T? GetFarthestUnit<T>(Unit from, List<T> units) where T : Unit => Nearest(from, units, false, true);

    /// <summary>The farthest candidate by the candidates' stored positions.</summary>
    public static T? GetFarthestQuietUnit<T>(Unit from, List<T> units) where T : Unit => Nearest(from, units, true, true);

    private static T? Cached<T>(Unit from, List<T> units, ref T? cache, bool quiet, bool farthest) where T : Unit
    {
        if (cache != null) return cache;
        var found = Nearest(from, units, quiet, farthest);
        if (found != null) cache = found;
        return found;
    }

    private static T? Timed<T>(Unit from, List<T> units, ref T? cache, ref float stamp, float interval, bool quiet, bool farthest) where T : Unit
    {
        if (cache != null && stamp > GameManager.m_fTime - interval) return cache;
        cache = Nearest(from, units, quiet, farthest);
        if (cache != null) stamp = GameManager.m_fTime;
        return cache;
    }

    /// <summary>The cached unit when set; else the nearest (refreshed positions), kept in the cache when found.</summary>
    public static T? GetNearestUnitCache<T>(Unit from, List<T> units, ref T? cache) where T : Unit => Cached(from, units, ref cache, false, false);
    public static T? GetNearestQuietUnitCache<T>(Unit from, List<T> units, ref T? cache) where T : Unit => Cached(from, units, ref cache, true, false);
    public static T? GetFarthestUnitCache<T>(Unit from, List<T> units, ref T? cache) where T : Unit => Cached(from, units, ref cache, false, true);
    public static T? GetFarthestQuietUnitCache<T>(Unit from, List<T> units, ref T? cache) where T : Unit => Cached(from, units, ref cache, true, true);

    /// <summary>
    /// The cached unit while it is set and younger than <paramref name="interval"/> seconds; else a new
    /// search whose result (null included) replaces the cache, the stamp taking the game time when found.
    /// </summary>
    public static T? GetNearestUnitCache<T>(Unit from, List<T> units, ref T? cache, ref float stamp, float interval) where T : Unit
        => Timed(from, units, ref cache, ref stamp, interval, false, false);
    public static T? GetNearestQuietUnitCache<T>(Unit from, List<T> units, ref T? cache, ref float stamp, float interval) where T : Unit
        => Timed(from, units, ref cache, ref stamp, interval, true, false);
    public static T? GetFarthestUnitCache<T>(Unit from, List<T> units, ref T? cache, ref float stamp, float interval) where T : Unit
        => Timed(from, units, ref cache, ref stamp, interval, false, true);
    public static T? GetFarthestQuietUnitCache<T>(Unit from, List<T> units, ref T? cache, ref float stamp, float interval) where T : Unit
        => Timed(from, units, ref cache, ref stamp, interval, true, true);

    /// <summary>False while the cache is set and younger than the interval; else drops the cache, stamps the time and answers true.</summary>
    public static bool NearestQuietUnitCacheOvertime<T>(ref T? cache, ref float stamp, float interval) where T : Unit
    {
        if (cache != null && stamp > GameManager.m_fTime - interval) return false;
        stamp = GameManager.m_fTime;
        cache = null;
        return true;
    }

    private static void Range<T>(Unit from, List<T> units, float range, List<T> result, bool quiet) where T : Unit
    {
        result.Clear();
        Vector3 p = from.LocalPosCache;
        float sqr = range * range;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (ReferenceEquals(u, from)) continue;
            float d = Vector3.DistanceSquared(p, quiet ? u.m_vLocalPosCache : u.LocalPosCache);
            if (d >= SameSpotSqrDistance && d < sqr) result.Add(u);
        }
    }

    /// <summary>Fills <paramref name="result"/> with the candidates other than <paramref name="from"/> within range (refreshed positions).</summary>
    public static void GetRangeUnit<T>(Unit from, List<T> units, float range, List<T> result) where T : Unit => Range(from, units, range, result, false);

    /// <summary>As <see cref="GetRangeUnit{T}"/> with the candidates' stored positions.</summary>
    public static void GetRangeQuietUnit<T>(Unit from, List<T> units, float range, List<T> result) where T : Unit => Range(from, units, range, result, true);

    /// <summary>Whether any unit of the list lies within range of the point.</summary>
    public static bool RangeHaveUnit<T>(Vector3 point, List<T> units, float range) where T : Unit
    {
        float sqr = range * range;
        for (int i = 0; i < units.Count; i++)
            if (Vector3.DistanceSquared(point, units[i].LocalPosCache) < sqr) return true;
        return false;
    }
}
