using System.Numerics;

namespace Kestrelmoor.Combat;

/// <summary>
/// Poison from a poisoned dagger: slows the target by 3 for 8 s and takes health once a second for the
/// show's whole seconds; -10 a tick, or -15 when the target's poison was still running.
/// </summary>
public sealed class PoisonBuff : Buff
{
    public OptimizeGroup? m_pOptimizeGroup;

    /// <summary>
    /// Applies the poison. <paramref name="wasRunning"/> tells whether the target's poison buff was running
    /// before the show for this hit (its holder's <see cref="BuffHolder{T}.IsRunning"/> asked before the pop).
    /// </summary>
    public void CastDamage(Character target, bool noDistance, bool wasRunning)
    {
        m_pCharacter = target;
        target.m_fTemporarySpeed = -3f;
        target.m_pTemporarySpeedClock.RestartWithLifetime(8f);
        target.m_fHealOrInjury = wasRunning ? -15f : -10f;
        target.m_pHealOrInjuryClock.RestartWithLifetime(1f);
        // One tick per whole second of the show. Rounding, not truncation: the end time is stored as a
        // float sum and can land a hair below now + duration.
        target.m_iHealOrInjuryCout = (int)MathF.Round(m_fDestoryTime - GameManager.m_fTime, MidpointRounding.AwayFromZero);
        PlayEffect(m_pOptimizeGroup, noDistance ? 0f : target.m_fCameraSqrDistance);
    }

    protected override Vector3 FollowPoint(Character character) => character.OffsetHeadPos();
}

/// <summary>A heal over time: arms the character's heal-or-injury slot with an interval, a tick count and an amount.</summary>
public sealed class HealBuff : Buff
{
    public OptimizeGroup? m_pOptimizeGroup;

    public void CastDamage(Character target, float interval, int count, float amount, bool noDistance)
    {
        m_pCharacter = target;
        target.m_pHealOrInjuryClock.RestartWithLifetime(interval);
        target.m_iHealOrInjuryCout = count;
        target.m_fHealOrInjury = amount;
        PlayEffect(m_pOptimizeGroup, noDistance ? 0f : target.m_fCameraSqrDistance);
    }

    protected override Vector3 FollowPoint(Character character) => character.LocalPosCache;
}

/// <summary>Speed for the show's remaining time: +4 speed, animations twice as fast, gun recoil speed 0.75.</summary>
public sealed class CelerityBuff : Buff
{
    public OptimizeGroup? m_pOptimizeGroup;

    public void CastDamage(Character target)
    {
        m_pCharacter = target;
        target.m_fTemporarySpeed = 4f;
        float remaining = m_fDestoryTime - GameManager.m_fTime;
        target.m_pTemporarySpeedClock.RestartWithLifetime(remaining);
        target.m_pTemporaryAnimationSpeedClock.SetTemporaryValue(remaining, 2f);
        target.m_pTemporaryGunRecoilSpeedClock.SetTemporaryValue(remaining, 0.75f);
        PlayEffect(m_pOptimizeGroup, target.m_fCameraSqrDistance);
    }

    protected override Vector3 FollowPoint(Character character) => character.LocalPosCache;
}

/// <summary>The marker over a stunned character's head for as long as the stun lasts; the stun itself is the character's lose-control clock.</summary>
public sealed class StunStar : Buff
{
    public void CastDamage(Character target) => m_pCharacter = target;

    protected override Vector3 FollowPoint(Character character) => character.OffsetHeadPos();
}

/// <summary>The assault rage shown over the head: animations twice as fast and gun recoil speed 0.5 for the show's remaining time.</summary>
public sealed class AssaultBuff : Buff
{
    public OptimizeGroup? m_pOptimizeGroup;

    public const float AnimationFactor = 2f;
    public const float GunRecoilFactor = 0.5f;

    /// <summary>Applies the factors for the time the holder's show gave the buff; call it right after the holder's pop.</summary>
    public void CastDamage(Character target)
    {
        m_pCharacter = target;
        float remaining = m_fDestoryTime - GameManager.m_fTime;
        target.m_pTemporaryAnimationSpeedClock.SetTemporaryValue(remaining, AnimationFactor);
        target.m_pTemporaryGunRecoilSpeedClock.SetTemporaryValue(remaining, GunRecoilFactor);
        PlayEffect(m_pOptimizeGroup, target.m_fCameraSqrDistance);
    }

    protected override Vector3 FollowPoint(Character character) => character.OffsetHeadPos();
}
