using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat;

/// <summary>The staff's magic bullet: the base flight and hit with the caster's item attack.</summary>
public sealed class FireBall : Projectile
{
    public override void Shot(Role shooter, Vector3 position, Vector3 direction)
    {
        base.Shot(shooter, position, direction);
        Transform.Position = position;
        FaceAlong(direction);
    }
}

/// <summary>The grappling shot: where it strikes, its shooter is moved at once, with a flash.</summary>
public sealed class RopeBolt : Projectile
{
    public const float Speed = 15f;

    /// <summary>How far the shooter lands off the struck surface, along its normal.</summary>
    public const float SurfaceOffset = 0.4f;

    public override void Shot(Role shooter, Vector3 position, Vector3 direction)
    {
        base.Shot(shooter, position, direction);
        m_fSpeed = Speed;
        Transform.Position = position;
        FaceAlong(direction);
    }

    public override void OnImpact()
    {
        var hit = m_vRaycastHit;
        if (hit.LayerIn(StaticInfo.CharacterLayerMask))
        {
            var target = hit.Character;
            if (target == null || target.m_iId == m_iShooterId) return;
            PullShooterTo(OffSurface(hit));
            Collect();
            return;
        }
        if (hit.LayerIn(StaticInfo.GroundLayerMask))
        {
            var point = hit.Point;
            var h = m_vDirection;
            h.Y = 0f;
            h = h.LengthSquared() > 1e-10f ? Vector3.Normalize(h) : Vector3.Zero;
            if (Physics.Raycast(point + h * 0.15f + 2f * StaticInfo.m_vUp, StaticInfo.m_vDown, out var down, 2.5f, StaticInfo.GroundLayerMask, TriggerRule.Ignore))
                point = down.Point;
            PullShooterTo(point);
            Collect();
            return;
        }
        if (hit.LayerIn(StaticInfo.ItemLayerMask | StaticInfo.VehicleLayerMask | StaticInfo.PropLayerMask))
        {
            PullShooterTo(OffSurface(hit));
            Collect();
        }
    }

    /// <summary>A point off a struck wall or body, so that the shooter is not put inside it.</summary>
    private static Vector3 OffSurface(in CombatHit hit)
    {
        var n = hit.Normal;
        n.Y = 0f;
        return n.LengthSquared() > 1e-8f ? hit.Point + Vector3.Normalize(n) * SurfaceOffset : hit.Point;
    }

    /// <summary>
    /// Moves the shooter and its navigation agent to the point at once, with a flash there. A shooter that
    /// died or was reused since the shot, or that drives something now, is not moved.
    /// </summary>
    public void PullShooterTo(Vector3 point)
    {
        var shooter = ValidShooter;
        if (shooter == null || shooter.m_pDrivable != null) return;
        shooter.Transform.LocalPosition = point;
        if (shooter.m_pNavMeshAgent is { } agent && agent.Enabled && agent.IsOnNavMesh) agent.Warp(point);
        var flash = Match.Instance?.m_pFlashBackPool.Pop(3f);
        if (flash != null) flash.Transform.Position = point;
    }
}

/// <summary>The poisoned dagger: a fixed 20 damage and poison for 10 s to an enemy; passes team mates.</summary>
public sealed class PoisonedDagger : Projectile
{
    public const float Speed = 20f;
    public const float Damage = 20f;

    public override void Shot(Role shooter, Vector3 position, Vector3 direction)
    {
        base.Shot(shooter, position, direction);
        m_fSpeed = Speed;
        Transform.Position = position;
        FaceAlong(direction);
    }

    public override void OnImpact()
    {
        var hit = m_vRaycastHit;
        if (hit.LayerIn(StaticInfo.CharacterLayerMask))
        {
            var target = hit.Character;
            if (target == null || target.m_iId == m_iShooterId || target.m_eTeam == m_eShooterTeam) return;
            HitCharacter(target, hit, Damage, m_fShotAttack);
            if (!target.IsDie())
            {
                bool running = target.m_pPoisonBuffHolder.IsRunning;
                target.m_pPoisonBuffHolder.Pop(10f)?.CastDamage(target, ShooterIsLocalPlayer, running);
            }
            Collect();
            return;
        }
        if (hit.LayerIn(StaticInfo.ItemLayerMask | StaticInfo.GroundLayerMask | StaticInfo.VehicleLayerMask | StaticInfo.PropLayerMask)) Collect();
    }
}

/// <summary>The stun knife: stuns an enemy for 4.5 s, no damage; passes team mates.</summary>
public sealed class StunKnife : Projectile
{
    public const float Speed = 15f;
    public const float StunTime = 4.5f;

    public override void Shot(Role shooter, Vector3 position, Vector3 direction)
    {
        base.Shot(shooter, position, direction);
        m_fSpeed = Speed;
        Transform.Position = position;
        FaceAlong(direction);
    }

    public override void OnImpact()
    {
        var hit = m_vRaycastHit;
        if (hit.LayerIn(StaticInfo.CharacterLayerMask))
        {
            var target = hit.Character;
            if (target == null || target.m_iId == m_iShooterId || target.m_eTeam == m_eShooterTeam) return;
            if (!target.IsDie()) target.Stun(StunTime);
            Collect();
            return;
        }
        if (hit.LayerIn(StaticInfo.ItemLayerMask | StaticInfo.GroundLayerMask | StaticInfo.VehicleLayerMask | StaticInfo.PropLayerMask)) Collect();
    }
}

/// <summary>The cure staff's ball: heals a mate over time, hits anyone else; flies through the ground.</summary>
public sealed class HealBall : Projectile
{
    public override void Shot(Role shooter, Vector3 position, Vector3 direction)
    {
        base.Shot(shooter, position, direction);
        Transform.Position = m_vPosition;
        FaceAlong(direction);
    }

    public override void OnImpact()
    {
        var hit = m_vRaycastHit;
        if (hit.LayerIn(StaticInfo.CharacterLayerMask))
        {
            var target = hit.Character;
            if (target == null || target.m_iId == m_iShooterId) return;
            if (target.m_eTeam == m_eShooterTeam)
                target.m_pHealBuffHolder.Pop(5f)?.CastDamage(target, 0.25f, 20, m_fShotAttack, ShooterIsLocalPlayer);
            else
                HitCharacter(target, hit, m_fShotAttack, m_fShotAttack);
            Collect();
            return;
        }
        if (hit.LayerIn(StaticInfo.ItemLayerMask))
        {
            var shield = ShieldOf(hit);
            if (shield == null) return;
            shield.Block(m_fShotAttack);
            PlayImpactEffect(4);
            Collect();
            return;
        }
        if (hit.LayerIn(StaticInfo.VehicleLayerMask))
        {
            hit.OnRoot<Vehicle>()?.BeHit(m_fShotAttack / 5f);
            PlayImpactEffect(3);
            Collect();
            return;
        }
        if (hit.LayerIn(StaticInfo.PropLayerMask))
        {
            hit.Own<DestructibleUnit>()?.BeHit(m_fShotAttack / 5f);
            PlayImpactEffect(3);
            Collect();
        }
    }
}
