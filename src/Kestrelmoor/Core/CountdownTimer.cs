namespace Kestrelmoor.Core;

/// <summary>
/// A countdown on the game clock (<see cref="GameManager.m_fTime"/>). It keeps an end time and compares it
/// with the game time whenever asked, so it costs nothing while idle and needs no per-frame step.
/// A new countdown is expired and has nothing to report.
/// </summary>
public class CountdownTimer
{
    public float m_fLifetime;
    public float m_fEndTime;
    public bool m_bExpiryReported;

    public CountdownTimer(float fLifetime)
    {
        m_fLifetime = fLifetime;
        m_fEndTime = 0f;
        m_bExpiryReported = true;
    }

    /// <summary>Starts the countdown again with the stored lifetime.</summary>
    public void Restart()
    {
        m_fEndTime = GameManager.m_fTime + m_fLifetime;
        m_bExpiryReported = false;
    }

    /// <summary>Stores a new lifetime and restarts.</summary>
    public void RestartWithLifetime(float lifetime)
    {
        m_fLifetime = lifetime;
        Restart();
    }

    public bool IsExpired() => m_fEndTime <= GameManager.m_fTime;

    public bool IsRunning() => m_fEndTime > GameManager.m_fTime;

    /// <summary>True in exactly one call after each restart: the first call at or after the end.</summary>
    public bool ExpiredOnce()
    {
        if (m_fEndTime <= GameManager.m_fTime && !m_bExpiryReported)
        {
            m_bExpiryReported = true;
            return true;
        }
        return false;
    }

    /// <summary>Seconds left; negative once expired.</summary>
    public float Remaining() => m_fEndTime - GameManager.m_fTime;

    /// <summary>
    /// 0 at the restart, rising linearly to 1 at the end, 1 afterwards. A countdown without a positive
    /// lifetime has nothing to wait for and reads 1 (never a division by zero).
    /// </summary>
    public float Progress()
    {
        if (!(m_fLifetime > 0f)) return 1f;
        float p = 1f - (m_fEndTime - GameManager.m_fTime) / m_fLifetime;
        return p < 0f ? 0f : p > 1f ? 1f : p;
    }

    /// <summary>Ends the countdown at once without anything to report.</summary>
    public void ForceExpire()
    {
        m_fEndTime = 0f;
        m_bExpiryReported = true;
    }
}

/// <summary>A countdown that holds a temporary value while it runs and its default value afterwards.</summary>
public class TimedValue : CountdownTimer
{
    public float m_fDefaultValue;
    public float m_fTemporaryValue;

    public TimedValue(float fLifetime, float fDefaultValue) : base(fLifetime)
    {
        m_fDefaultValue = fDefaultValue;
    }

    public void SetTemporaryValue(float duration, float value)
    {
        m_fTemporaryValue = value;
        m_fLifetime = duration;
        m_fEndTime = GameManager.m_fTime + duration;
        m_bExpiryReported = false;
    }

    public float GetValue() => IsExpired() ? m_fDefaultValue : m_fTemporaryValue;
}
