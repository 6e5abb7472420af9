using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat.Skills;

/// <summary>Takes a character's control for a push by physics: 3 s moved by its body, 1 s without control.</summary>
internal static class PhysicsPush
{
    public const float BodyTime = 3f;
    public const float LoseControlTime = 1f;

    public static void Apply(Character target, Vector3 force)
    {
        target.m_pActiveCharacterControllerClock.RestartWithLifetime(BodyTime);
        target.CharacterControllerEnable(true);
        target.m_pCharacterController?.AddForce(force);
        target.m_pLoseControlClock.RestartWithLifetime(LoseControlTime);
    }
}

/// <summary>
/// A slow bomb that flies out, turns back halfway through its life and flies home, dragging every enemy within
/// 4 m towards itself and taking their control while they are caught. It never bursts: hits do nothing.
/// </summary>
public sealed class AbsorbBomb : Projectile
{
    public bool m_bTurnedBack;
    public float m_fTurnBackTime;
    public OptimizeGroup? m_pOptimizeGroup;

    public const float Speed = 5f;
    public const float Range = 4f;
    public const float PullForce = 1500f;
    public const float SoundSqrDistance = 400f;

    /// <summary>Characters pulled in the last step (for tests and the fixture's record).</summary>
    public int m_iPulledCount;

    public override void Shot(Role shooter, Vector3 position, Vector3 direction)
    {
        base.Shot(shooter, position, direction);
        Transform.Position = position;
        m_bTurnedBack = false;
        m_fSpeed = Speed;
        float now = GameManager.m_fTime;
        m_fTurnBackTime = now + (m_fCollectTime - now) * 0.5f;
        if (shooter.m_fCameraSqrDistance < SoundSqrDistance) m_pAudioSource?.Play();
        m_pOptimizeGroup?.PlayByDistance(shooter.m_fCameraSqrDistance);
    }

    /// <summary>Walls, ground and characters do not stop it.</summary>
    public override void OnImpact() { }

    public override void PlayFlyAudio() { }

    /// <summary>The horizontal pull on a character at <paramref name="characterPos"/>: 1500 towards the bomb, zero straight above or below it.</summary>
    public static Vector3 Pull(Vector3 characterPos, Vector3 bombPos)
    {
        var d = characterPos - bombPos;
        d.Y = 0f;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) * -PullForce : Vector3.Zero;
    }

    protected override void Update()
    {
        base.Update();
        // A bomb that went back to its pool in this step pulls no more.
        if (!m_bActiveGo || m_pShooter == null) return;
        if (m_fTurnBackTime < GameManager.m_fTime && !m_bTurnedBack)
        {
            m_bTurnedBack = true;
            m_vDirection = -m_vDirection;
            if (m_pShooter.m_fCameraSqrDistance < SoundSqrDistance) m_pAudioSource?.Play();
        }
        var match = Match.Instance;
        if (match == null) return;
        m_vLocalPosCache = m_vPosition;
        m_iLocalPosFrameCount = GameManager.m_iTimeframeCount;
        var enemies = match.RefreshUsableCharacterList(m_eShooterTeam, false, null, false);
        MatchBase.GetRangeUnit(this, enemies, Range, match.m_pCacheCharacterList);
        m_iPulledCount = 0;
        foreach (var c in match.m_pCacheCharacterList)
        {
            if (c.IsDie()) continue;
            PhysicsPush.Apply(c, Pull(c.LocalPosCache, m_vPosition));
            m_iPulledCount++;
        }
    }
}

/// <summary>A blast that pulls towards its centre instead of pushing; it shows nothing of its own.</summary>
public sealed class AbsorbBombHit : Explosion
{
    public override void ShowBlast() { }

    public override void ApplyBlastForce(Character target, Vector3 force) => PhysicsPush.Apply(target, force * -1.5f);
}

/// <summary>A bomb that bursts where it hits: a push bomb blast at the hit point, with the attack its shooter's item had at the shot.</summary>
public sealed class PushBomb : Projectile
{
    public float m_fExplosionRadius = 5f;
    public OptimizeGroup? m_pOptimizeGroup;

    public const float Speed = 15f;
    public const float BlastLifetime = 3f;

    public override void Shot(Role shooter, Vector3 position, Vector3 direction)
    {
        base.Shot(shooter, position, direction);
        Transform.Position = position;
        FaceAlong(direction);
        m_fSpeed = Speed;
        m_pOptimizeGroup?.PlayByDistance(shooter.m_fCameraSqrDistance);
    }

    public override void OnImpact()
    {
        var at = m_vRaycastHit.Point;
        var blast = Match.Instance?.m_pPushBombHitPool.Pop(BlastLifetime);
        if (blast != null)
        {
            blast.Transform.Position = at;
            blast.CastDamage(ValidShooter, at, m_fShotAttack, m_fExplosionRadius);
        }
        Collect();
    }
}

/// <summary>An ordinary blast that also throws every living character it hits (1.5 × the blast force) and shows only particles.</summary>
public sealed class PushBombHit : Explosion
{
    public const float PushFactor = 1.5f;

    public override void ApplyBlastForce(Character target, Vector3 force) => PhysicsPush.Apply(target, force * PushFactor);

    public override void ShowBlast()
    {
        float sqr = 0f;
        if (m_pOwner == null || !m_pOwner.IsLocalPlayer())
        {
            var toBlast = m_vCenter - CameraView.PosCache;
            sqr = toBlast.LengthSquared();
            if (sqr >= 200f && Projectile.AngleDegrees(toBlast, CameraView.ForwardCache) >= StaticInfo.FOV)
            {
                Collect();
                return;
            }
        }
        m_pOptimizeGroup?.PlayByDistance(sqr);
    }
}
