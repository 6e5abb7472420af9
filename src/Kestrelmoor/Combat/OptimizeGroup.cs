using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat;

/// <summary>
/// An effect's detail levels by viewing distance: entries in template order, each a particle system and the
/// squared camera distance up to which it is the one to play.
/// </summary>
public sealed class OptimizeGroup : Component
{
    /// <summary>One detail level: the effect object and its squared distance limit.</summary>
    public sealed class OptimizeEntry
    {
        public ParticleEmitter? m_pParticleSystem;
        public float m_fSqrDistance;
    }

    public OptimizeEntry[] m_pOptimizeArray = Array.Empty<OptimizeEntry>();

    /// <summary>Index of the entry played last, -1 when none played.</summary>
    public int m_iPlayedIndex = -1;

    /// <summary>
    /// Plays the particle system of the first entry whose distance limit is greater than
    /// <paramref name="sqrDistance"/>; plays nothing when no entry reaches that far.
    /// </summary>
    public void PlayByDistance(float sqrDistance)
    {
        m_iPlayedIndex = -1;
        for (int i = 0; i < m_pOptimizeArray.Length; i++)
        {
            if (m_pOptimizeArray[i].m_fSqrDistance > sqrDistance)
            {
                m_iPlayedIndex = i;
                m_pOptimizeArray[i].m_pParticleSystem?.Play();
                return;
            }
        }
    }
}
