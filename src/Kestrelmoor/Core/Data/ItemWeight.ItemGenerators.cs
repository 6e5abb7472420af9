using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Core.Data;

// An item generator's weight entry (the record of the item table): a kind and how many times it enters the draw.
public sealed partial class ItemWeight
{
    public ItemWeight() { }

    public ItemWeight(EItemType type, int weight)
    {
        m_eItemType = type;
        m_sItemType = type.ToString();
        m_iWeight = weight;
    }

    /// <summary>Appends each entry's kind to the list as many times as its weight, in list order.</summary>
    public static void ExpandWeights(List<ItemWeight> weights, List<EItemType> types)
    {
        foreach (var w in weights)
            for (int i = 0; i < w.m_iWeight; i++) types.Add(w.m_eItemType);
    }
}
