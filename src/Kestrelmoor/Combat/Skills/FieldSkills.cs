using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat.Skills;

/// <summary>
/// A screen 2 m in front of its caster at hip height that follows it and faces it; the caster moves 1 slower
/// for the shield's whole planned time. What it stops is decided by its body's layer (bullet-blocking).
/// </summary>
public sealed class EnergyShield : SkillUnit
{
    public Character? m_pCaster;

    public const float Distance = 2f;
    public const float FollowRate = 5f;

    public EnergyShield()
    {
        m_eSkillGroup = ESkillGroup.EnergyShield;
    }

    public void CastDamage(Character caster)
    {
        m_pCaster = caster;
        TakeCaster(caster);
        Place(Goal(caster));
        Transform.Forward = -caster.ForwardCache;
        caster.m_fTemporarySpeed = -1f;
        caster.m_pTemporarySpeedClock.RestartWithLifetime(m_fCollectTime - GameManager.m_fTime);
        m_pOptimizeGroup?.PlayByDistance(caster.m_fCameraSqrDistance);
    }

    private static Vector3 Goal(Character caster) => caster.OffsetHipPos() + caster.ForwardCache * Distance;

    /// <summary>One frame's approach: the fraction clamp01(dt × 5) of the gap to the goal.</summary>
    public static Vector3 Approach(Vector3 current, Vector3 goal, float dt) => current + (goal - current) * MathX.Clamp01(dt * FollowRate);

    protected override void Update()
    {
        if (m_fCollectTime < GameManager.m_fTime) Collect();
        var caster = m_pCaster;
        if (caster == null) return;
        // A caster reused from its pool is someone else now: the shield ends and stops following.
        if (!SameLife(caster, m_iCasterId))
        {
            Collect();
            return;
        }
        if (caster.IsDie()) Collect();
        Place(Approach(LocalPosCache, Goal(caster), GameManager.m_fDeltaTime));
        Transform.Forward = -caster.ForwardCache;
    }
}

/// <summary>Marks a body of the shielding field's template; it has no behaviour.</summary>
public sealed class ShieldingFieldCollider : Component
{
}

/// <summary>
/// A ring barrier round where its caster stood: from 0.5 s after the cast, every enemy between 3.5 m and
/// 4.5 m from the centre is stunned for 0.25 s, again every frame. The team is the caster's at the cast.
/// </summary>
public sealed class ShieldingField : SkillUnit
{
    public Character? m_pCaster;
    public float m_fStunStartTime;
    public Vector3 m_vCastPos;

    public const float InnerRadius = 3.5f;
    public const float OuterRadius = 4.5f;
    public const float StunDelay = 0.5f;
    public const float StunTime = 0.25f;

    public ShieldingField()
    {
        m_eSkillGroup = ESkillGroup.ShieldingField;
    }

    public void CastDamage(Role caster)
    {
        m_pCaster = caster;
        TakeCaster(caster);
        m_vCastPos = caster.LocalPosCache;
        Place(m_vCastPos);
        m_fStunStartTime = GameManager.m_fTime + StunDelay;
        m_pOptimizeGroup?.PlayByDistance(caster.m_fCameraSqrDistance);
    }

    protected override void Update()
    {
        if (m_fCollectTime < GameManager.m_fTime) Collect();
        if (m_pCaster == null || GameManager.m_fTime <= m_fStunStartTime) return;
        var enemies = EnemiesInRange(OuterRadius);
        if (enemies == null) return;
        for (int i = 0; i < enemies.Count; i++)
        {
            var c = enemies[i];
            if (c == null) continue;
            if (Vector3.DistanceSquared(c.LocalPosCache, m_vCastPos) >= InnerRadius * InnerRadius) c.Stun(StunTime);
        }
    }
}

/// <summary>
/// A gas cloud where it was placed: listed as a danger for as long as it lasts, and every 0.5 s it poisons the
/// enemies within 5 m whose poison is not running (5 s: slowed by 3, 10 health a second).
/// </summary>
public sealed class PoisonGas : SkillUnit
{
    public AudioClip[] m_pExplosionSounds = Array.Empty<AudioClip>();
    public AudioSource? m_pAudioSource;
    public Character? m_pOwner;
    public float m_fLastTickTime;
    public int m_iLastSoundIndex = -1;

    public const float Range = 5f;
    public const float Interval = 0.5f;
    public const float PoisonTime = 5f;
    public const float SoundSqrDistance = 400f;

    /// <summary>Periodic gathers made since the cast (for tests and the fixture's record).</summary>
    public int m_iTickCount;

    private bool m_bListed;

    public void CastDamage(Character owner)
    {
        m_pOwner = owner;
        TakeCaster(owner);
        m_fLastTickTime = GameManager.m_fTime;
        m_iTickCount = 0;
        var match = Match.Instance;
        if (match != null && !m_bListed)
        {
            match.m_pAllDamageUnitList.Add(this);
            m_bListed = true;
        }
        m_pOptimizeGroup?.PlayByDistance(1f);
        if (owner.m_fCameraSqrDistance < SoundSqrDistance && m_pExplosionSounds.Length > 0 && m_pAudioSource != null)
        {
            int index = GameUtility.SharedRandom.Next(m_pExplosionSounds.Length);
            if (index != m_iLastSoundIndex)
            {
                m_iLastSoundIndex = index;
                m_pAudioSource.Clip = m_pExplosionSounds[index];
            }
            m_pAudioSource.Play();
        }
    }

    /// <summary>Leaves the danger list whichever way the gas goes back to its pool.</summary>
    public override void OnPush()
    {
        base.OnPush();
        if (!m_bListed) return;
        m_bListed = false;
        Match.Instance?.m_pAllDamageUnitList.Remove(this);
    }

    protected override void Update()
    {
        if (m_fCollectTime < GameManager.m_fTime) Collect();
        if (m_pOwner == null || GameManager.m_fTime - m_fLastTickTime <= Interval) return;
        m_fLastTickTime = GameManager.m_fTime;
        m_iTickCount++;
        var enemies = EnemiesInRange(Range);
        if (enemies == null) return;
        foreach (var c in enemies)
        {
            if (c.IsDie() || c.m_pPoisonBuffHolder.IsRunning) continue;
            c.m_pPoisonBuffHolder.Pop(PoisonTime)?.CastDamage(c, false, false);
        }
    }
}

/// <summary>A missile battery that follows its caster and fires a missile every 0.05 s at the point it aims at.</summary>
public sealed class Barrage : SkillUnit
{
    public Role? m_pCaster;
    public float m_fNextShotTime;

    public const float Interval = 0.05f;
    public const float MissileLifetime = 4f;

    /// <summary>Missiles fired since the cast (for tests and the fixture's record).</summary>
    public int m_iShotCount;

    public Barrage()
    {
        m_eSkillGroup = ESkillGroup.Barrage;
    }

    public void CastDamage(Role caster)
    {
        m_pCaster = caster;
        TakeCaster(caster);
        m_iShotCount = 0;
    }

    protected override void Update()
    {
        if (m_fCollectTime < GameManager.m_fTime) Collect();
        var caster = m_pCaster;
        if (caster == null || !m_bActiveGo) return;
        if (!SameLife(caster, m_iCasterId) || caster.IsDie())
        {
            Collect();
            return;
        }
        if (m_fNextShotTime >= GameManager.m_fTime) return;
        m_fNextShotTime = GameManager.m_fTime + Interval;
        var start = caster.OffsetHipPos() - caster.ForwardCache * 0.5f;
        Place(start);
        var missile = Match.Instance?.m_pMissilePool.Pop(MissileLifetime);
        if (missile == null) return;
        var aim = caster.m_vLookAtPos - start;
        var direction = aim.LengthSquared() > 1e-10f ? Vector3.Normalize(aim) : caster.ForwardCache;
        missile.Shot(caster, start, direction);
        m_iShotCount++;
    }
}

/// <summary>
/// A mine laid on a surface: it waits without time limit until the nearest enemy comes within 1 m, then bursts
/// (300, radius 5) and goes back to its pool. While it lies it counts in its skill's unit list.
/// </summary>
public sealed class SkillLandmine : SkillUnit
{
    public Character? m_pCaster;
    public Magic? m_pMagic;

    public const float TriggerDistance = 1f;
    public const float Damage = 300f;
    public const float Radius = 5f;

    public SkillLandmine()
    {
        m_eSkillGroup = ESkillGroup.SkillLandmine;
    }

    public void CastDamage(Role caster, Magic magic, Vector3 position, Vector3 normal)
    {
        m_pCaster = caster;
        TakeCaster(caster);
        m_pMagic = magic;
        (magic.m_pMagicUnitList ??= new List<object>()).Add(this);
        Place(position);
        var n = normal.LengthSquared() > 1e-10f ? Vector3.Normalize(normal) : StaticInfo.m_vUp;
        Transform.LocalRotation = MathX.FromToRotation(StaticInfo.m_vUp, n);
    }

    public override void OnPush()
    {
        base.OnPush();
        m_pMagic?.m_pMagicUnitList?.Remove(this);
    }

    protected override void Update()
    {
        if (m_pCaster == null) return;
        var match = Match.Instance;
        if (match == null) return;
        var enemy = MatchBase.GetNearestUnit(this, match.RefreshUsableCharacterList(m_eCasterTeam, false, null, false));
        if (enemy == null || Vector3.DistanceSquared(enemy.LocalPosCache, LocalPosCache) >= TriggerDistance * TriggerDistance) return;
        var at = LocalPosCache;
        var blast = match.m_pExplosionPool.Pop(3f);
        if (blast != null)
        {
            blast.Transform.Position = at;
            // The blast is credited to the caster only while it is still the life that laid the mine.
            blast.CastDamage(SameLife(m_pCaster, m_iCasterId) ? m_pCaster : null, at, Damage, Radius);
        }
        Collect();
    }
}
