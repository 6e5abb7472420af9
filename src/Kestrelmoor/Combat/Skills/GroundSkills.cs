using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat.Skills;

/// <summary>
/// A projectile that sweeps a box instead of flying as a point: for its active time it moves straight ahead
/// and sweeps an oriented box along the way every frame, striking like a blade in its shooter's name. The
/// object shown stays where the shot placed it.
/// </summary>
public class ComplexProjectile : Projectile
{
    public int m_iPenetrateCount;
    public readonly HashSet<int> m_pPenetrateUnitHashSet = new();
    public Vector3 m_vPhysicalSize = Vector3.One;
    public Vector3 m_vPreCastPos;
    public Vector3 m_vCastDelta;
    public Quaternion m_qShotRotation = Quaternion.Identity;
    public float m_fActiveEndTime;
    public float m_fKnockdownChance;

    /// <summary>Hits resolved against characters in the current shot (for tests and the fixture's record).</summary>
    public int m_iCharacterHitCount;

    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class GroundSkillsRun
    {
        public static GroundSkillsRun Of => GameState.Current.Get<GroundSkillsRun>();
        public readonly CombatHit[] s_hits = new CombatHit[16];
    }

    private static CombatHit[] s_hits => GroundSkillsRun.Of.s_hits;

    /// <summary>The damage of one hit.</summary>
    public virtual float MaxAttack() => 0f;

    public override void Shot(Role shooter, Vector3 position, Vector3 direction)
    {
        base.Shot(shooter, position, direction);
        m_qShotRotation = MathX.FromToRotation(StaticInfo.m_vForward, direction.LengthSquared() > 1e-10f ? Vector3.Normalize(direction) : StaticInfo.m_vForward);
        m_vPreCastPos = m_vPosition;
        m_vCastDelta = Vector3.Zero;
        m_pPenetrateUnitHashSet.Clear();
        m_iCharacterHitCount = 0;
    }

    protected override void Update()
    {
        if (m_fCollectTime <= GameManager.m_fTime)
        {
            Collect();
            return;
        }
        if (GameManager.m_fTime >= m_fActiveEndTime) return;
        m_vPosition += m_vDirection * (GameManager.m_fDeltaTime * m_fSpeed);
        var d = m_vPreCastPos - m_vPosition;
        m_vCastDelta = d;
        m_vPreCastPos = m_vPosition;
        float length = d.Length();
        // A frame that moved nothing sweeps nothing (a zero-length cast has no direction).
        if (length < 1e-6f) return;
        int n = HitQuery.BoxCast(m_vPosition - d, m_vPhysicalSize, m_qShotRotation, d / length, 2f * length,
            StaticInfo.CharacterItemVehicleObstaclePropLayerMask, s_hits, m_pShooter);
        if (n > 0) OnCastHit(s_hits[0], d);
    }

    /// <summary>Resolves the first thing the box met by its layer.</summary>
    public void OnCastHit(in CombatHit hit, Vector3 castDelta)
    {
        var shooter = ValidShooter;
        if (hit.LayerIn(StaticInfo.CharacterLayerMask))
        {
            var target = hit.Character;
            if (target == null || target.m_iId == m_iShooterId || target.IsDie() || target.m_eTeam == m_eShooterTeam) return;
            float attack = MaxAttack();
            if (!Penetrate(shooter, target.m_iId)) return;
            shooter?.m_pAttackEndClock.Restart();
            m_iCharacterHitCount++;
            bool local = ShooterIsLocalPlayer;
            bool head = target.BeHit(shooter, attack, hit.Layer);
            if (local || target.m_bIsVisable)
            {
                float rate = target.m_pInitialData?.m_fKnockdownRate ?? 0f;
                if (!target.IsDie() && GameUtility.SharedRandom.NextSingle() < m_fKnockdownChance * rate)
                    KnockDown(target, hit, attack, castDelta, local);
                var from = shooter?.LocalPosCache ?? m_vPosition;
                target.BeHitEffect(m_pShooterItem, local, target.OffsetHeadPos(), target.LocalPosCache - from, head);
            }
            if (target.IsDie() && target.m_bIsVisable && hit.Transform is { } bone)
                target.RagdollMuscleAddForce(bone, MeleeWeapon.DeathPush(hit.Layer, attack, castDelta), hit.Point, 0.05f);
            return;
        }
        if (hit.LayerIn(StaticInfo.ItemLayerMask))
        {
            var item = hit.Collider?.SceneObject.GetComponentInParent<Item>();
            if (item is not Shield shield || (shooter != null && ReferenceEquals(item.m_pOwner, shooter))) return;
            shooter?.m_pAttackEndClock.Restart();
            if (!Penetrate(shooter, shield.m_iId)) return;
            shield.Block(MaxAttack());
            return;
        }
        if (hit.LayerIn(StaticInfo.VehicleLayerMask))
        {
            hit.OnRoot<Vehicle>()?.BeHit(MaxAttack() / 5f);
            return;
        }
        if (hit.LayerIn(StaticInfo.PropLayerMask)) hit.Own<DestructibleUnit>()?.BeHit(MaxAttack());
    }

    /// <summary>
    /// The penetration rule: with no penetration every hit ends the shooter's attack; otherwise an id already
    /// hit is skipped (false), and the hit that takes the set beyond the count ends the attack.
    /// </summary>
    private bool Penetrate(Role? shooter, int id)
    {
        if (m_iPenetrateCount == 0)
        {
            if (shooter != null) shooter.m_eChargeState = EChargeState.End;
            return true;
        }
        if (!m_pPenetrateUnitHashSet.Add(id)) return false;
        if (m_pPenetrateUnitHashSet.Count > m_iPenetrateCount && shooter != null) shooter.m_eChargeState = EChargeState.End;
        return true;
    }

    private void KnockDown(Character target, in CombatHit hit, float attack, Vector3 castDelta, bool local)
    {
        target.UseRagdoll(true);
        target.m_pLoseControlClock.RestartWithLifetime(1f);
        if (target.m_pPuppetMaster != null) target.m_pPuppetMaster.PinWeight = 0f;
        if (hit.Transform is { } bone) target.RagdollMuscleAddForce(bone, MeleeWeapon.KnockDownPush(hit.Layer, attack, castDelta), hit.Point, 0.05f);
        if (target is Role rider && rider.m_pDrivable != null)
        {
            if (local) rider.m_pJClock.Restart();
            rider.m_pDrivable.DriverExit(rider);
        }
    }
}

/// <summary>A shock wave along the ground: 0.35 s at 28 m/s, 60 a hit, knock-down chance 3 times the target's rate.</summary>
public sealed class Earthshatter : ComplexProjectile
{
    public const float Speed = 28f;
    public const float ActiveTime = 0.35f;
    public const float Attack = 60f;
    public const float KnockdownChance = 3f;

    public override float MaxAttack() => Attack;

    public override void Shot(Role shooter, Vector3 position, Vector3 direction)
    {
        // The box rests on the ground instead of being centred in it.
        var raised = position + new Vector3(0f, m_vPhysicalSize.Y, 0f);
        base.Shot(shooter, raised, direction);
        m_fSpeed = Speed;
        Transform.SetPositionAndRotation(position, m_qShotRotation);
        m_fKnockdownChance = KnockdownChance;
        m_fActiveEndTime = GameManager.m_fTime + ActiveTime;
    }
}

/// <summary>A stomp on the ground under its caster: 50 to every visible enemy within 4 m, the dead thrown away from it.</summary>
public sealed class EchoStomp : SkillUnit
{
    public const float Range = 4f;
    public const float Damage = 50f;
    public const float ForceFactor = 5000f;
    public const float GroundRay = 6f;

    /// <summary>Where the last stomp landed.</summary>
    public Vector3 m_vLandPos;

    public EchoStomp()
    {
        m_eSkillGroup = ESkillGroup.EchoStomp;
    }

    public void CastDamage(Character caster)
    {
        TakeCaster(caster);
        var from = caster.LocalPosCache;
        // The ray starts a hair above the feet, so that feet resting on the ground still find it.
        var origin = from + StaticInfo.m_vUp * 0.05f;
        m_vLandPos = Physics.Raycast(origin, StaticInfo.m_vDown, out var ground, GroundRay + 0.05f, StaticInfo.GroundLayerMask, TriggerRule.Ignore)
            ? ground.Point : from;
        Place(m_vLandPos);
        var targets = EnemiesInRange(Range);
        bool local = caster.IsLocalPlayer();
        if (targets != null)
        {
            foreach (var target in targets)
            {
                if (target.IsDie()) continue;
                bool head = target.BeHit(caster, Damage, HitZone.LayerOf(EHitZonePart.Spine, target.m_eTeam));
                var force = (target.LocalPosCache - m_vLandPos) * ForceFactor;
                if (local || target.m_bIsVisable) target.BeHitEffect(null, local, target.LocalPosCache, force, head);
                if (target.IsDie() && target.m_bIsVisable)
                {
                    target.UseRagdoll(true);
                    target.RagdollWholeBodyAddForce(force, 0.04f, target.m_pAcitveItem);
                }
            }
        }
        if (caster.m_bIsVisable) m_pOptimizeGroup?.PlayByDistance(caster.m_fCameraSqrDistance);
    }
}
