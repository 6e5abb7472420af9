namespace Kestrelmoor.Matches;

// The match's item side: one pool of item objects per kind, the treasure box pool, the items lying in the
// world without an owner and the untouched drop platforms.
public sealed partial class Match
{
    /// <summary>One pool of item objects per kind, made when a kind is first asked for.</summary>
    public readonly Dictionary<EItemType, UnitPool<Item>> m_pItemTypePoolDict = new();

    private UnitPool<TreasureBox>? m_pTreasureBoxPoolValue;

    /// <summary>The pool of treasure boxes that leaving roles fill with their backpacks.</summary>
    public UnitPool<TreasureBox> m_pTreasureBoxPool => m_pTreasureBoxPoolValue ??= new UnitPool<TreasureBox>(TreasureBox.TemplatePath);

    /// <summary>Every item that lies in the world without an owner (the roles' pick-up search); items add and remove themselves.</summary>
    public readonly List<Item> m_pAllNoOwnerItemList = new();

    /// <summary>The untouched drop platforms of the level (the computer-controlled characters' target).</summary>
    public static List<DropThing> m_pAllDropThingList => MatchScope.Current.m_pAllDropThingList;

    /// <summary>The pool of a kind's item objects.</summary>
    public UnitPool<Item> ItemPool(EItemType type)
    {
        if (!m_pItemTypePoolDict.TryGetValue(type, out var pool))
        {
            pool = new UnitPool<Item>(AssetPathTool.GetItemTypePath(type));
            m_pItemTypePoolDict[type] = pool;
        }
        return pool;
    }

    /// <summary>Takes an item object of a kind from its pool; null when the kind has no template.</summary>
    public Item? PopItem(EItemType type, float lifetime = 0f) => ItemPool(type).Pop(lifetime);
}
