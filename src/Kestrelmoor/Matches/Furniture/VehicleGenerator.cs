/*
 * Turns a weighted list of vehicle kinds into vehicles placed at a generator's spawn points. Awake
 * expands the weights into a flat list of kinds, and Generate picks from that list in order or at
 * random, instantiates the kind's template and registers the new vehicle through AddToGenerator.
 * Singleton generators share one set of claimed kinds through MatchScope.Current, so a kind
 * claimed by one is refused to the others.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Furniture;

/// <summary>One entry of a vehicle generator's weight list.</summary>
public sealed class VehicleWeight
{
    public string m_sVehicleType;
    public EVehicleType m_eVehicleType;
    public int m_iWeight;
    public int m_iWidth;

    public VehicleWeight(EVehicleType type, int weight)
    {
        m_eVehicleType = type;
        m_sVehicleType = type.ToString();
        m_iWeight = weight;
    }

    /// <summary>
    /// Weights become repeats, so a uniform draw over the result is weighted: weights 3 and 1 give
    /// four entries and odds of 3/4 and 1/4. A weight of 0 or less adds nothing.
    /// </summary>
    public static void ExpandWeights(List<VehicleWeight> weights, List<EVehicleType> types)
    {
        foreach (var w in weights)
            for (int i = 0; i < w.m_iWeight; i++) types.Add(w.m_eVehicleType);
    }
}

/// <summary>
/// Places drivable tanks and helicopters from the templates "Vehicle/{kind}"; a vehicle belongs to it until it
/// is wrecked. A kind without a template is made never, logged once.
/// </summary>
public sealed class VehicleGenerator : UnitGenerator
{
    public static HashSet<EVehicleType> m_pSingletonVehicleHashSet => MatchScope.Current.m_pSingletonVehicleHashSet;

    public readonly List<EVehicleType> m_pVehicleTypeList = new();
    public List<VehicleWeight> m_pVehicleWeightList = new();
    private readonly HashSet<EVehicleType> _missing = new();

    protected override void Awake()
    {
        base.Awake();
        m_pVehicleTypeList.Clear();
        VehicleWeight.ExpandWeights(m_pVehicleWeightList, m_pVehicleTypeList);
        if (m_pVehicleTypeList.Count == 0) Log.Info($"Vehicle generator '{SceneObject.Name}' has no kinds to make; it makes nothing.");
    }

    public override void Generate()
    {
        if (m_pVehicleTypeList.Count == 0) return;
        EVehicleType type;
        if (m_bOrderedArrange)
        {
            if (m_iArrangeIndex >= m_pVehicleTypeList.Count) m_iArrangeIndex = 0;
            type = m_pVehicleTypeList[m_iArrangeIndex];
            m_iArrangeIndex = m_iArrangeIndex + 1 >= m_pVehicleTypeList.Count ? 0 : m_iArrangeIndex + 1;
        }
        else type = m_pVehicleTypeList[Engine.Random.Next(m_pVehicleTypeList.Count)];
        int index = Engine.Random.Next(m_pSpawnPositionArray.Length);
        // Add tests and claims the kind in one step. The ordered index has already moved on, so
        // after a refusal the next call tries the following entry.
        if (m_bSingleton && !m_pSingletonVehicleHashSet.Add(type)) return;
        var path = VehicleTemplates.PathOf(type);
        var template = Engine.Current.Templates.Contains(path) ? ResourceCache.LoadResource<Template>(path) : null;
        var vehicle = template?.Instantiate(m_pSpawnPositionArray[index], m_pSpawnRotationArray[index]).GetComponent<Vehicle>();
        if (vehicle == null)
        {
            // The set belongs to this generator, so each generator logs a missing kind once.
            if (_missing.Add(type)) Log.Info($"Vehicle generator '{SceneObject.Name}': no vehicle template at {path}; it makes none.");
            return;
        }
        vehicle.Init(GameUtility.NewUniqueId(), type);
        AddToGenerator(vehicle);
    }
}
