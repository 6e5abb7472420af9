using Kestrelmoor.Platform;

namespace Kestrelmoor.Units;

/// <summary>
/// The level-up effect: follows its character for its lifetime, parked out of sight while the character
/// is hidden, and goes back to its pool at once when the character dies.
/// </summary>
public class LevelUp : PoolUnitBase
{
    public OptimizeGroup? m_pOptimizeGroup;
    public Character? m_pTarget;
    /// <summary>Placed on the target; kept across pool reuse.</summary>
    public bool m_bVisible;

    public void CastDamage(Character target)
    {
        m_pTarget = target;
        m_pOptimizeGroup?.PlayByDistance(target.m_fCameraSqrDistance);
    }

    public void SetVisible(bool visible)
    {
        if (visible == m_bVisible) return;
        m_bVisible = visible;
        if (!visible) Transform.LocalPosition = StaticInfo.InvalidPos;
    }

    protected override void Update()
    {
        base.Update();
        var target = m_pTarget;
        if (target == null) return;
        if (target.IsDie()) Collect();
        SetVisible(target.m_bIsVisable);
        if (m_bVisible) Transform.LocalPosition = target.LocalPosCache;
    }
}

/// <summary>
/// The blood splash at a hit point. Each blood object keeps one sound, chosen when its pool made it; the
/// sound starts 0.15 s after it is asked for and stops when the object goes back to its pool.
/// </summary>
public class Blood : PoolUnitBase
{
    public const float AudioDelay = 0.15f;

    /// <summary>The sounds to choose from, set in the template.</summary>
    public AudioClip[] m_pAudioClipArray = Array.Empty<AudioClip>();
    public AudioSource? m_pAudioSource;

    public override void OnNewGameObject()
    {
        if (m_pAudioSource == null || m_pAudioClipArray.Length == 0) return;
        m_pAudioSource.Clip = m_pAudioClipArray[GameUtility.SharedRandom.Next(m_pAudioClipArray.Length)];
    }

    /// <summary>Starts the sound after a short delay.</summary>
    public void PlayAudio() => m_pAudioSource?.PlayDelayed(AudioDelay);

    public override void OnPush() => m_pAudioSource?.Stop();
}

/// <summary>The extra blood spray of a head hit.</summary>
public class HeadBlood : PoolUnitBase
{
}
