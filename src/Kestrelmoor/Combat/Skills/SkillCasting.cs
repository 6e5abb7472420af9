using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat.Skills;

/// <summary>
/// The casting step of the characters' skills: at the cast moment of the skill animation (its magic start
/// event) the role's current skill record picks the unit, which is taken from its match pool with the
/// skill's lifetime and started; the skill's cool-down then starts from the table record's length.
/// </summary>
public static class SkillCasting
{
    // Lifetimes of the units each skill leaves in the world, in seconds.
    public const float EarthshatterLifetime = 1f;
    public const float EchoStompLifetime = 2f;
    public const float AssaultTime = 10f;
    public const float EnergyShieldLifetime = 10f;
    public const float ShieldingFieldLifetime = 10f;
    public const float BarrageLifetime = 2f;
    public const float AbsorbBombLifetime = 6f;
    public const float PushBombLifetime = 4f;
    public const float JetLifetime = 1.5f;
    public const float CelerityLifetime = 15f;
    public const float HealCircleLifetime = 10f;
    public const float StunKnifeLifetime = 2f;
    public const float PoisonedDaggerLifetime = 2f;
    public const float RopeBoltLifetime = 1.5f;
    public const float HealBallLifetime = 3.5f;
    /// <summary>Flight speed of a skill's heal ball (the staff's ball takes its staff's bolt speed).</summary>
    public const float HealBallSpeed = 14f;
    /// <summary>Health a skill's heal ball gives every 0.25 s, 20 times (the staff's ball gives the staff's attack).</summary>
    public const float HealBallAmount = 3f;
    public const float GroundProbe = 3f;

    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class SkillCastingRun
    {
        public static SkillCastingRun Of => GameState.Current.Get<SkillCastingRun>();
        public readonly HashSet<ESkillGroup> s_pReported = new();
    }

    private static HashSet<ESkillGroup> s_pReported => SkillCastingRun.Of.s_pReported;

    /// <summary>The character kind a summoning skill brings in; null when the game has no such kind.</summary>
    public static ECharacterType? SummonKindOf(ESkillGroup group)
    {
        if (group != ESkillGroup.SummonChupacabra) return null;
        return Enum.TryParse<ECharacterType>("Chupacabra", out var kind) ? kind : null;
    }

    /// <summary>
    /// Casts the role's current skill (<see cref="Character.m_pMagic"/>); true when a unit was started. A
    /// skill with no unit, or whose unit could not be made, is reported once in the log and costs nothing.
    /// </summary>
    public static bool Cast(Role caster)
    {
        var magic = caster.m_pMagic;
        var match = Match.Instance;
        if (magic == null || match == null || caster.IsDie()) return false;
        var group = magic.m_eMagic;
        // Only the role's own live record casts (a record left from an earlier skill or life does not).
        if (!caster.m_pCurrentMagicDict.TryGetValue(group, out var live) || !ReferenceEquals(live, magic)) return false;
        bool cast = group switch
        {
            ESkillGroup.Earthshatter => Shoot(match.m_pEarthshatterPool, EarthshatterLifetime, caster, caster.LocalPosCache + caster.ForwardCache * 0.5f, Flat(caster.ForwardCache)),
            ESkillGroup.EchoStomp => Start(match.m_pEchoStompPool, EchoStompLifetime, u => u.CastDamage(caster)),
            ESkillGroup.AssaultBuff => Assault(caster),
            ESkillGroup.EnergyShield => Start(match.m_pEnergyShieldPool, EnergyShieldLifetime, u => u.CastDamage(caster)),
            ESkillGroup.ShieldingField => Start(match.m_pShieldingFieldPool, ShieldingFieldLifetime, u => u.CastDamage(caster)),
            ESkillGroup.Barrage => Start(match.m_pBarragePool, BarrageLifetime, u => u.CastDamage(caster)),
            ESkillGroup.SkillLandmine => Lay(match, caster, magic),
            ESkillGroup.AbsorbBomb => Shoot(match.m_pAbsorbBombPool, AbsorbBombLifetime, caster, Muzzle(caster), Flat(caster.ForwardCache)),
            ESkillGroup.PushBomb => Shoot(match.m_pPushBombPool, PushBombLifetime, caster, Muzzle(caster), AimFrom(caster, Muzzle(caster))),
            ESkillGroup.Jet => Start(match.m_pJetPool, JetLifetime, u => u.CastDamage(caster)),
            ESkillGroup.SummonChupacabra => Summon(match, caster, magic),
            ESkillGroup.Celerity => Start(match.m_pCeleritySpellPool, CelerityLifetime, u => u.CastDamage(caster)),
            ESkillGroup.HealCircle => Start(match.m_pHealCirclePool, HealCircleLifetime, u => u.CastDamage(caster)),
            ESkillGroup.StunKnife => Shoot(match.m_pStunKnifePool, StunKnifeLifetime, caster, Muzzle(caster), AimFrom(caster, Muzzle(caster))),
            ESkillGroup.PoisonedDagger => Shoot(match.m_pPoisonedDaggerPool, PoisonedDaggerLifetime, caster, Muzzle(caster), AimFrom(caster, Muzzle(caster))),
            ESkillGroup.RopeBolt => Shoot(match.m_pRopeBoltPool, RopeBoltLifetime, caster, Muzzle(caster), AimFrom(caster, Muzzle(caster))),
            ESkillGroup.HealSelf => HealBall(match, caster),
            _ => Unsupported(group),
        };
        if (cast)
        {
            StartCooldown(caster, magic);
            match.CountSkillCast(caster, group);
            PlayTally.Of(caster).SkillCast(group);
        }
        return cast;
    }

    /// <summary>
    /// Whether a cast of the group leaves its unit in this game; otherwise <paramref name="why"/> says why
    /// not (a skill set leaves such a group out).
    /// </summary>
    public static bool CanCast(ESkillGroup group, out string why)
    {
        why = "";
        switch (group)
        {
            case ESkillGroup.Earthshatter or ESkillGroup.EchoStomp or ESkillGroup.AssaultBuff or ESkillGroup.EnergyShield
                or ESkillGroup.ShieldingField or ESkillGroup.Barrage or ESkillGroup.SkillLandmine or ESkillGroup.AbsorbBomb
                or ESkillGroup.PushBomb or ESkillGroup.Jet or ESkillGroup.Celerity or ESkillGroup.HealCircle
                or ESkillGroup.StunKnife or ESkillGroup.PoisonedDagger or ESkillGroup.RopeBolt or ESkillGroup.HealSelf:
                return true;
            case ESkillGroup.SummonChupacabra when SummonKindOf(group) != null:
                return true;
            case ESkillGroup.SummonChupacabra:
                why = "summons a character kind the game has no record of";
                return false;
            default:
                why = "leaves no unit in the world";
                return false;
        }
    }

    /// <summary>
    /// A heal ball toward the caster's aim: a mate it reaches is healed over time, anyone else is hit. Its
    /// speed and heal are the skill's own, not those of whatever the caster holds.
    /// </summary>
    private static bool HealBall(Match match, Role caster)
    {
        var ball = match.m_pHealBallPool.Pop(HealBallLifetime);
        if (ball == null) return Missing(nameof(Kestrelmoor.Combat.HealBall));
        var from = Muzzle(caster);
        ball.Shot(caster, from, AimFrom(caster, from));
        ball.m_fSpeed = HealBallSpeed;
        ball.m_fShotAttack = HealBallAmount;
        return true;
    }

    /// <summary>The current record's ready time: now plus the table record's cool-down (none without a table record).</summary>
    public static void StartCooldown(Character caster, Magic current)
    {
        float length = caster.m_pInitialData?.m_pMagicDict is { } table && table.TryGetValue(current.m_eMagic, out var record) ? record.m_fCD : 0f;
        current.m_fCD = GameManager.m_fTime + length;
    }

    private static bool Start<T>(UnitPool<T> pool, float lifetime, Action<T> cast) where T : PoolUnitBase
    {
        var unit = pool.Pop(lifetime);
        if (unit == null) return Missing(typeof(T).Name);
        cast(unit);
        return true;
    }

    private static bool Shoot<T>(UnitPool<T> pool, float lifetime, Role caster, Vector3 from, Vector3 direction) where T : Projectile
    {
        var p = pool.Pop(lifetime);
        if (p == null) return Missing(typeof(T).Name);
        p.Shot(caster, from, direction);
        return true;
    }

    private static bool Assault(Role caster)
    {
        var buff = caster.m_pAssaultBuffHolder.Pop(AssaultTime);
        if (buff == null) return Missing(nameof(AssaultBuff));
        buff.CastDamage(caster);
        return true;
    }

    /// <summary>A mine on the ground under the caster, lying flat on it; at the caster's feet when there is no ground close below.</summary>
    private static bool Lay(Match match, Role caster, Magic magic)
    {
        var feet = caster.LocalPosCache;
        var at = feet;
        var normal = StaticInfo.m_vUp;
        if (Physics.Raycast(feet + StaticInfo.m_vUp * 0.5f, StaticInfo.m_vDown, out var hit, GroundProbe, StaticInfo.GroundLayerMask, TriggerRule.Ignore))
        {
            at = hit.Point;
            normal = hit.Normal;
        }
        return Start(match.m_pSkillLandminePool, 0f, u => u.CastDamage(caster, magic, at, normal));
    }

    private static bool Summon(Match match, Role caster, Magic magic)
    {
        if (SummonKindOf(magic.m_eMagic) is not { } kind)
        {
            if (s_pReported.Add(magic.m_eMagic)) Log.Info($"Skill {magic.m_eMagic}: the game has no such character kind; nothing is summoned.");
            return false;
        }
        var unit = match.m_pSummonPool.Pop(0f);
        if (unit == null) return Missing(nameof(Summon));
        unit.CastDamage(caster, magic, kind);
        return unit.m_pSummoned != null;
    }

    private static bool Unsupported(ESkillGroup group)
    {
        if (s_pReported.Add(group)) Log.Info($"Skill {group} leaves no unit in the world; its animation plays alone.");
        return false;
    }

    private static bool Missing(string unit)
    {
        Log.Warning($"The {unit} template could not be made; the skill is not cast.");
        return false;
    }

    /// <summary>Where bombs leave the caster: in front of its chest.</summary>
    public static Vector3 Muzzle(Role caster) => caster.OffsetHipPos() + new Vector3(0f, 0.4f, 0f) + caster.ForwardCache * 0.8f;

    /// <summary>
    /// The direction from <paramref name="from"/> to what the caster aims at: the player's look point, or
    /// the point a computer-controlled caster's focus is on now (its look point turns toward that only
    /// gradually, and a skill cast at a target it has just picked should fly at that target).
    /// </summary>
    public static Vector3 AimFrom(Role caster, Vector3 from)
    {
        var target = caster.m_bIsAi ? caster.m_pCalculateFocusPos?.Invoke() ?? caster.m_vAIFocusPos : caster.m_vLookAtPos;
        var aim = target - from;
        return aim.LengthSquared() > 0.25f ? Vector3.Normalize(aim) : Flat(caster.ForwardCache);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : StaticInfo.m_vForward;
    }
}
