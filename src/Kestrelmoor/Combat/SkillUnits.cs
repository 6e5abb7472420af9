using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat;

/// <summary>
/// The shape every skill unit shares: taken from its match pool with a lifetime, started once by its
/// caster's cast in the same frame, listed in the match's buff registry under the caster's team and its
/// skill group while it lasts, and back in its pool when its time is up. The caster's id is kept at the
/// cast, so a caster that is reused from its pool is no longer treated as this unit's caster.
/// </summary>
public abstract class SkillUnit : PoolUnitBase
{
    public OptimizeGroup? m_pOptimizeGroup;
    public ETeam m_eCasterTeam;
    public ESkillGroup m_eSkillGroup;
    public int m_iCasterId;

    private bool m_bRegistered;

    /// <summary>Adds the unit to the registry list of its team and group.</summary>
    protected void Register()
    {
        var match = Match.Instance;
        if (match == null) return;
        if (!match.m_pAllBuffDict.TryGetValue(m_eCasterTeam, out var groups))
        {
            groups = new Dictionary<ESkillGroup, List<Unit>>();
            match.m_pAllBuffDict[m_eCasterTeam] = groups;
        }
        if (!groups.TryGetValue(m_eSkillGroup, out var list))
        {
            list = new List<Unit>();
            groups[m_eSkillGroup] = list;
        }
        list.Add(this);
        m_bRegistered = true;
    }

    public override void OnPush()
    {
        if (!m_bRegistered) return;
        m_bRegistered = false;
        var match = Match.Instance;
        if (match != null && match.m_pAllBuffDict.TryGetValue(m_eCasterTeam, out var groups)
            && groups.TryGetValue(m_eSkillGroup, out var list))
            list.Remove(this);
    }

    /// <summary>Places the unit and its position cache, so that queries later in this frame see the new place.</summary>
    public void Place(Vector3 position)
    {
        Transform.LocalPosition = position;
        m_vLocalPosCache = position;
        m_iLocalPosFrameCount = GameManager.m_iTimeframeCount;
    }

    /// <summary>Keeps the caster's id and team from the moment of the cast.</summary>
    protected void TakeCaster(Character caster)
    {
        m_iCasterId = caster.m_iId;
        m_eCasterTeam = caster.m_eTeam;
    }

    /// <summary>The living characters of every other team than the caster's (those hidden from it left out) within <paramref name="range"/> of the unit.</summary>
    protected List<Character>? EnemiesInRange(float range)
    {
        var match = Match.Instance;
        if (match == null) return null;
        var enemies = match.RefreshUsableCharacterList(m_eCasterTeam, false, null, false);
        MatchBase.GetRangeUnit(this, enemies, range, match.m_pCacheCharacterList);
        return match.m_pCacheCharacterList;
    }

    /// <summary>The caster while it is still the same life that cast (same id, in play).</summary>
    protected static bool SameLife(Character? caster, int id) => caster != null && !caster.IsDestroyed && caster.m_iId == id && caster.SceneObject.ActiveInHierarchy;

    /// <summary>The living characters of the caster's team within <paramref name="range"/> (not within 0.1 m) of the unit, in the match's shared list.</summary>
    protected List<Character>? MatesInRange(float range)
    {
        var match = Match.Instance;
        if (match == null) return null;
        var mates = match.RefreshUsableCharacterList(m_eCasterTeam, true, null, false);
        MatchBase.GetRangeUnit(this, mates, range, match.m_pCacheCharacterList);
        return match.m_pCacheCharacterList;
    }
}

/// <summary>
/// The speed skill: where its caster stood, every living mate within 4 m and the caster itself get a 20 s
/// celerity buff whenever they have none running.
/// </summary>
public sealed class CeleritySpell : SkillUnit
{
    public Character? m_pCaster;
    public Vector3 m_vCastPos;

    public const float Range = 4f;
    public const float BuffTime = 20f;

    public CeleritySpell()
    {
        m_eSkillGroup = ESkillGroup.Celerity;
    }

    public void CastDamage(Role caster)
    {
        m_pCaster = caster;
        m_iCasterId = caster.m_iId;
        m_vCastPos = caster.LocalPosCache;
        Transform.LocalPosition = m_vCastPos;
        m_pOptimizeGroup?.PlayByDistance(caster.m_fCameraSqrDistance);
        m_eCasterTeam = caster.m_eTeam;
        Register();
    }

    protected override void Update()
    {
        if (m_fCollectTime < GameManager.m_fTime) Collect();
        if (m_pCaster == null) return;
        var mates = MatesInRange(Range);
        if (mates != null)
            foreach (var mate in mates)
                if (!mate.IsDie()) Buff(mate);
        if (SameLife(m_pCaster, m_iCasterId) && !m_pCaster.IsDie()) Buff(m_pCaster);
    }

    private static void Buff(Character c)
    {
        if (c.m_pCelerityBuffHolder.IsRunning) return;
        c.m_pCelerityBuffHolder.Pop(BuffTime)?.CastDamage(c);
    }
}

/// <summary>The heal circle: every 0.5 s, 10 health to every living mate within 7 m of where it was cast.</summary>
public sealed class HealCircle : SkillUnit
{
    public float m_fLastTickTime;
    public Character? m_pCaster;

    public const float Range = 7f;
    public const float Interval = 0.5f;
    public const float Amount = 10f;

    public HealCircle()
    {
        m_eSkillGroup = ESkillGroup.HealCircle;
    }

    public void CastDamage(Character caster)
    {
        m_pCaster = caster;
        m_iCasterId = caster.m_iId;
        m_fLastTickTime = GameManager.m_fTime;
        Transform.LocalPosition = caster.LocalPosCache;
        m_pOptimizeGroup?.PlayByDistance(caster.m_fCameraSqrDistance);
        m_eCasterTeam = caster.m_eTeam;
        Register();
    }

    protected override void Update()
    {
        if (m_fCollectTime < GameManager.m_fTime) Collect();
        if (GameManager.m_fTime - m_fLastTickTime <= Interval) return;
        m_fLastTickTime = GameManager.m_fTime;
        var mates = MatesInRange(Range);
        if (mates == null) return;
        foreach (var mate in mates)
        {
            if (mate.IsDie()) continue;
            mate.m_pCurrentData.m_fHealth += Amount;
            mate.HealthClamp();
            if (mate.IsLocalPlayer()) ItemHud.Of(Engine).RefreshHealth();
        }
    }
}
