using Kestrelmoor.Platform;

namespace Kestrelmoor;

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
    public string[] m_pAudioClipArray = Array.Empty<string>();
    /// <summary>The sound this object plays; chosen once, when the object was made.</summary>
    public string? m_sAudioClip;
    /// <summary>Plays the chosen sound; set by the template (null plays nothing).</summary>
    public ISoundPlayer? m_pAudioSource;
    /// <summary>Game time at which the asked-for sound starts; the lowest float while none is pending.</summary>
    public float m_fAudioStartTime = float.MinValue;

    public override void OnNewGameObject()
    {
        if (m_pAudioClipArray.Length == 0) return;
        m_sAudioClip = m_pAudioClipArray[GameUtility.SharedRandom.Next(m_pAudioClipArray.Length)];
    }

    /// <summary>Starts the sound after a short delay.</summary>
    public void PlayAudio() => m_fAudioStartTime = GameManager.m_fTime + AudioDelay;

    public override void OnPush()
    {
        m_fAudioStartTime = float.MinValue;
        m_pAudioSource?.Stop();
    }

    protected override void Update()
    {
        base.Update();
        if (m_fAudioStartTime != float.MinValue && m_fAudioStartTime <= GameManager.m_fTime)
        {
            m_fAudioStartTime = float.MinValue;
            if (m_sAudioClip != null) m_pAudioSource?.Play(m_sAudioClip);
        }
    }
}

/// <summary>The extra blood spray of a head hit.</summary>
public class HeadBlood : PoolUnitBase
{
}

/// <summary>A sound source as the effects use it: play a named clip, stop.</summary>
public interface ISoundPlayer
{
    void Play(string clip);
    void Stop();
}
