using System.Numerics;

namespace Kestrelmoor;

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
/// result lists, so a caller finishes with one result before asking the same query again.
/// </summary>
public abstract class MatchBase : SingletonComponent<Match>
{
    /// <summary>Number of registry entries: one per team value None (0) .. TeamZ (26).</summary>
    public const int TeamKeyCount = (int)ETeam.End;

    /// <summary>The roles of each team (horses are never listed here).</summary>
    public readonly Dictionary<ETeam, List<Character>> m_pAllCharacterDict = new();

    /// <summary>Per team, the characters that team cannot see (fallen characters of other teams).</summary>
    public readonly Dictionary<ETeam, HashSet<Character>> m_pInvisibleCharacterDict = new();

    /// <summary>The leader of each team; nothing elects one, so every entry stays null.</summary>
    public readonly Dictionary<ETeam, Character?> m_pLeaderDict = new();

    /// <summary>Per team and skill group, the live area skills of that team's casters.</summary>
    public readonly Dictionary<ETeam, Dictionary<ESkillGroup, List<Unit>>> m_pAllBuffDict = new();

    /// <summary>Shared result of <see cref="RefreshUsableCharacterList"/>.</summary>
    public readonly List<Character> m_pResultCharacterList = new();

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

    /// <summary>Adds a character to its team's list once.</summary>
    public void AddCharacter(Character character)
    {
        if (!m_pAllCharacterDict.TryGetValue(character.m_eTeam, out var list)) return;
        if (!list.Contains(character)) list.Add(character);
    }

    /// <summary>Removes a character from whichever team list holds it.</summary>
    public void RemoveCharacter(Character character)
    {
        foreach (var list in m_pAllCharacterDict.Values) list.Remove(character);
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
                result.AddRange(list);
            }
        }
        if (!keepInvisible && m_pInvisibleCharacterDict.TryGetValue(team, out var hidden) && hidden.Count > 0)
            result.RemoveAll(hidden.Contains);
        return result;
    }

    /// <summary>The first listed character with the id, searching teams None..TeamZ in order; null when none.</summary>
    public Character? FindCharacter(int id)
    {
        for (int t = 0; t < TeamKeyCount; t++)
            if (m_pAllCharacterDict.TryGetValue((ETeam)t, out var list))
                foreach (var c in list)
                    if (c.m_iId == id) return c;
        return null;
    }

    /// <summary>
    /// The candidate nearest to <paramref name="from"/> by refreshed positions; candidates closer than 0.1
    /// count as the same spot and are skipped; ties keep the earlier one; null when none is left.
    /// </summary>
    public static T? GetNearestUnit<T>(Unit from, List<T> units) where T : Unit
    {
        Vector3 p = from.LocalPosCache;
        T? best = null;
        float bestSqr = float.MaxValue;
        foreach (var u in units)
        {
            if (ReferenceEquals(u, from)) continue;
            float d = Vector3.DistanceSquared(p, u.LocalPosCache);
            if (d < 0.01f) continue;
            if (d < bestSqr)
            {
                bestSqr = d;
                best = u;
            }
        }
        return best;
    }

    /// <summary>The cached unit when set; else the nearest by the candidates' stored positions, kept in the cache.</summary>
    public static T? GetNearestQuietUnitCache<T>(Unit from, List<T> units, ref T? cache) where T : Unit
    {
        if (cache != null) return cache;
        Vector3 p = from.LocalPosCache;
        T? best = null;
        float bestSqr = float.MaxValue;
        foreach (var u in units)
        {
            if (ReferenceEquals(u, from)) continue;
            float d = Vector3.DistanceSquared(p, u.m_vLocalPosCache);
            if (d < 0.01f) continue;
            if (d < bestSqr)
            {
                bestSqr = d;
                best = u;
            }
        }
        if (best != null) cache = best;
        return best;
    }

    /// <summary>Fills <paramref name="result"/> with the candidates other than <paramref name="from"/> within range.</summary>
    public static void GetRangeUnit<T>(Unit from, List<T> units, float range, List<T> result) where T : Unit
    {
        result.Clear();
        Vector3 p = from.LocalPosCache;
        float sqr = range * range;
        foreach (var u in units)
        {
            if (ReferenceEquals(u, from)) continue;
            float d = Vector3.DistanceSquared(p, u.LocalPosCache);
            if (d >= 0.01f && d < sqr) result.Add(u);
        }
    }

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
}
