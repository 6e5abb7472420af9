namespace Kestrelmoor.Matches;

// The match's registries of level furniture: the electric zone and its points, flags, noises and portals.
// The objects add and remove themselves; the AI and the HUD read them.
public sealed partial class Match
{
    /// <summary>The level's electric zone, when it has one.</summary>
    public ElectricZone? m_pElectricZone;

    /// <summary>The point the zone is drifting toward; null until the zone's first running frame.</summary>
    public ElectricZonePoint? m_pElectricZonePoint;

    public readonly List<ElectricZonePoint> m_pAllElectricZonePointList = new();

    /// <summary>Flags of the round; emptied when the round ends.</summary>
    public readonly List<Flag> m_pAllFlagList = new();

    /// <summary>Noises out of their pool.</summary>
    public readonly List<Noise> m_pAllNoiseList = new();

    private UnitPool<Noise>? m_pNoisePoolValue;

    /// <summary>The pool of noise markers ("Common/Noise").</summary>
    public UnitPool<Noise> m_pNoisePool => m_pNoisePoolValue ??= new UnitPool<Noise>(Noise.TemplatePath);

    public readonly List<TransmitTrigger> m_pAllTransmitTriggerList = new();

    /// <summary>Empties the class-wide sets of the singleton generators, so each match starts with none made.</summary>
    public static void ClearFurnitureSingletons()
    {
        ItemGenerator.m_pSingletonItemHashSet.Clear();
        PropGenerator.m_pSingletonPropHashSet.Clear();
        VehicleGenerator.m_pSingletonVehicleHashSet.Clear();
    }
}
