using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>
/// An effect's detail levels by viewing distance: entries in template order, each an effect object and the
/// squared camera distance up to which it is the one to play.
/// </summary>
public sealed class OptimizeGroup : Component
{
    /// <summary>One detail level: the effect object and its squared distance limit.</summary>
    public sealed class OptimizeEntry
    {
        public SceneObject? m_pParticleSystem;
        public float m_fSqrDistance;
    }

    public OptimizeEntry[] m_pOptimizeArray = Array.Empty<OptimizeEntry>();

    /// <summary>Index of the entry played last, -1 when none played.</summary>
    public int m_iPlayedIndex = -1;

    /// <summary>
    /// Plays the first entry whose distance limit is greater than <paramref name="sqrDistance"/> (restarting
    /// its effect) and stops the others; plays nothing when no entry reaches that far.
    /// </summary>
    public void PlayByDistance(float sqrDistance)
    {
        m_iPlayedIndex = -1;
        for (int i = 0; i < m_pOptimizeArray.Length; i++)
        {
            if (m_pOptimizeArray[i].m_fSqrDistance > sqrDistance)
            {
                m_iPlayedIndex = i;
                break;
            }
        }
        for (int i = 0; i < m_pOptimizeArray.Length; i++)
        {
            var effect = m_pOptimizeArray[i].m_pParticleSystem;
            if (effect == null) continue;
            effect.SetActive(false);
            if (i == m_iPlayedIndex) effect.SetActive(true);
        }
    }
}
