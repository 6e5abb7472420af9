using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>
/// The open and close animation of a panel or dialog: "Enable" grows the panel from a slightly smaller
/// size to its full size, "Disable" shrinks it back, and the end of a state is announced once through
/// <see cref="StateEnded"/>. It runs on real (unscaled) time so that panels still open and close while
/// the game is paused.
/// </summary>
public sealed class PanelAnimator : Component
{
    private const float ClosedScale = 0.85f;

    private string? m_sState;
    private float m_fElapsed;
    private bool m_bEnded = true;
    private Vector3 m_vFullScale = Vector3.One;
    private bool m_bScaleTaken;

    /// <summary>Seconds each state lasts.</summary>
    public float m_fDuration = 0.18f;

    /// <summary>Raised once when a state has played to its end, with the state's name.</summary>
    public event Action<string>? StateEnded;

    /// <summary>The state playing or last played; null before the first.</summary>
    public string? State => m_sState;

    public bool IsPlaying => !m_bEnded;

    /// <summary>Plays a state from its start ("Enable" or "Disable").</summary>
    public void Play(string state)
    {
        if (!m_bScaleTaken)
        {
            m_vFullScale = Transform.LocalScale;
            m_bScaleTaken = true;
        }
        m_sState = state;
        m_fElapsed = 0f;
        m_bEnded = false;
        Apply(0f);
        if (m_fDuration <= 0f) Finish();
    }

    protected override void Update()
    {
        if (m_bEnded) return;
        m_fElapsed += Engine.Time.UnscaledDeltaTime;
        float t = m_fElapsed / m_fDuration;
        if (t >= 1f) Finish();
        else Apply(t);
    }

    private void Finish()
    {
        Apply(1f);
        m_bEnded = true;
        if (m_sState != null) StateEnded?.Invoke(m_sState);
    }

    private void Apply(float t)
    {
        float eased = 1f - (1f - t) * (1f - t);
        float s = m_sState == UIBase.Disable
            ? 1f + (ClosedScale - 1f) * eased
            : ClosedScale + (1f - ClosedScale) * eased;
        Transform.LocalScale = m_vFullScale * s;
    }
}
