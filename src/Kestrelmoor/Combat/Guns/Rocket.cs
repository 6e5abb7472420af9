using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat.Guns;

/// <summary>
/// The rocket: flies as any projectile but bursts on whatever its line touches, dealing its shooter's attack
/// over a radius; while it flies it is listed among the match's dangers. Out of lifetime it vanishes silently.
/// </summary>
public class Rocket : Projectile
{
    public float m_fExplosionRadius = 5f;
    public TrailRenderer? m_pTrailRenderer;
    public MeshRenderer? m_pMeshRenderer;
    public ParticleEmitter? m_pParticleSystem;
    public bool m_bHasMeshRenderer;
    public bool m_bHasTrailRenderer;

    public override void Shot(Role shooter, Vector3 position, Vector3 direction)
    {
        base.Shot(shooter, position, direction);
        Match.Instance?.m_pAllDamageUnitList.Add(this);
        if (m_bHasMeshRenderer) m_pMeshRenderer!.Enabled = true;
        FaceAlong(direction);
        m_pParticleSystem?.Play();
    }

    /// <summary>Any object on the line: a blast at the hit point with the shooter item's attack, then back to the pool.</summary>
    public override void OnImpact()
    {
        var at = m_vRaycastHit.Point;
        var blast = Match.Instance?.m_pExplosionPool.Pop(3f);
        if (blast != null)
        {
            blast.Transform.Position = at;
            blast.CastDamage(ValidShooter, at, m_fShotAttack, m_fExplosionRadius);
        }
        Collect();
    }

    public override void PlayFlyAudio() { }

    public override void OnNewGameObject()
    {
        base.OnNewGameObject();
        m_bHasMeshRenderer = m_pMeshRenderer != null;
        m_bHasTrailRenderer = m_pTrailRenderer != null;
    }

    public override void OnPush()
    {
        if (m_bHasMeshRenderer) m_pMeshRenderer!.Enabled = false;
        if (m_bHasTrailRenderer) m_pTrailRenderer!.Clear();
        m_pParticleSystem?.Clear();
        Match.Instance?.m_pAllDamageUnitList.Remove(this);
    }
}

/// <summary>
/// The homing missile: launched upward and to one side of its shooter at 18 m/s, it turns toward its target
/// direction at a rate drawn for each shot, and strikes like a bullet.
/// </summary>
public sealed class Missile : Projectile
{
    public Vector3 m_vTargetDirection;
    public float m_fTurnRate;

    public const float Speed = 18f;
    public const float MinTurnRate = 10f, MaxTurnRate = 15f;

    public override void Shot(Role shooter, Vector3 position, Vector3 direction)
    {
        m_vTargetDirection = direction;
        base.Shot(shooter, position, direction);
        float roll = GameUtility.RandomRange(-90f, 90f);
        var q = shooter.LocalQuaternionCache;
        var rotation = MathX.AngleAxis(roll, Vector3.Transform(StaticInfo.m_vForward, q)) * q;
        m_vDirection = Vector3.Transform(StaticInfo.m_vUp, rotation);
        m_fSpeed = Speed;
        Transform.Position = position;
        FaceAlong(m_vDirection);
        m_fTurnRate = GameUtility.RandomRange(MinTurnRate, MaxTurnRate);
    }

    /// <summary>The direction after one turn step of <paramref name="dt"/> toward the target (not normalised).</summary>
    public static Vector3 Turn(Vector3 direction, Vector3 target, float turnRate, float dt)
        => direction + (target - direction) * MathX.Clamp01(dt * turnRate);

    protected override void Update()
    {
        if (GameManager.m_fTime >= m_fCollectTime)
        {
            Collect();
            return;
        }
        var old = m_vPosition;
        float dt = GameManager.m_fDeltaTime;
        m_vPosition += m_vDirection * (dt * m_fSpeed);
        m_vDirection = Turn(m_vDirection, m_vTargetDirection, m_fTurnRate, dt);
        Transform.Position = m_vPosition;
        FaceAlong(m_vDirection);
        CastAndImpact(old, m_vPosition);
    }
}
