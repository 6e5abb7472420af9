namespace Kestrelmoor;

/// <summary>
/// Base of the level's spawners. It keeps the units it spawned that still count and the time of its next
/// spawn; a unit that leaves the field gives itself back through <see cref="Unit.RemoveFromGenerator"/>.
/// The kinds of generator (characters, items, vehicles) add their own spawning on top of this.
/// </summary>
public class UnitGenerator : Unit
{
    /// <summary>Units this generator spawned that still count against it.</summary>
    public readonly HashSet<Unit> m_pGeneratedHashSet = new();

    /// <summary>After one of its units is given back, wait a random time before spawning again.</summary>
    public bool m_bWaitBeforeCollected;

    /// <summary>Game time of the next spawn.</summary>
    public float m_fGenerateTime;

    /// <summary>Bounds of the random wait after a unit is given back, in seconds.</summary>
    public float m_fMimGenerateTime;
    public float m_fMaxGenerateTime;

    /// <summary>Records a unit as spawned by this generator.</summary>
    public void AddGenerated(Unit unit)
    {
        m_pGeneratedHashSet.Add(unit);
        unit.m_pUnitGenerator = this;
    }
}
