using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Furniture;


public enum EPropType : byte
{
    None = 0,
    Soccer = 1,
    JellyRoll = 2,
    LimeCupcake = 3,
    ChocolateCake = 4,
}

/// <summary>One entry of a prop generator's weight list.</summary>
public sealed class PropWeight
{
    public string m_sPropType;
    public EPropType m_ePropType;
    public int m_iWeight;
    public int m_iWidth;

    public PropWeight(EPropType type, int weight)
    {
        m_ePropType = type;
        m_sPropType = type.ToString();
        m_iWeight = weight;
    }

    public static void ExpandWeights(List<PropWeight> weights, List<EPropType> types)
    {
        foreach (var w in weights)
            for (int i = 0; i < w.m_iWeight; i++) types.Add(w.m_ePropType);
    }
}

/// <summary>
/// Lays loot into a level from the match's item pools: a kind by weight (or in list order) at one of its spawn
/// spots. Far from the player the items' models are hidden (checked every 11th frame, at most every 7 s while
/// near); once its lifetime is over it hands its items back one a frame while the player is over 30 m away.
/// Kinds without a record or a template are dropped from the draw with one log line.
/// </summary>
public class ItemGenerator : UnitGenerator
{
    /// <summary>Beyond this squared distance from the player the items' models are hidden (50 m).</summary>
    public const float HideSqrDistance = 2500f;
    /// <summary>Beyond this squared distance an expired generator takes its items back (30 m).</summary>
    public const float CollectSqrDistance = 900f;
    /// <summary>Seconds between two visibility checks that find the player near.</summary>
    public const float VisibleCheckTime = 7f;

    /// <summary>Kinds made by singleton item generators in this match; emptied when a match is created.</summary>
    public static HashSet<EItemType> m_pSingletonItemHashSet => MatchScope.Current.m_pSingletonItemHashSet;

    public readonly List<EItemType> m_pItemTypeList = new();
    public List<ItemWeight> m_pItemWeightList = new();
    /// <summary>Never started at first, so the first check runs at once.</summary>
    public readonly CountdownTimer m_pVisibleCheckClock = new(VisibleCheckTime) { m_fEndTime = float.MinValue };

    /// <summary>The stored flag that removes a conditional item generator: "I{level number}_{generator id}".</summary>
    public static string StoredFlagKey(int sceneNumber, int generatorId) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "I{0}_{1}", sceneNumber, generatorId);

    protected override void Awake()
    {
        base.Awake();
        if (m_eCondition != EGeneratorCondition.None)
        {
            int level = GameManager.Instance?.m_iSceneNumberName ?? 0;
            if (GameUtility.GetPrefsBool(StoredFlagKey(level, m_iId)))
            {
                SceneObject.Destroy();
                return;
            }
        }
        BuildTypeList();
        DropUnmakeableKinds();
    }

    public virtual void BuildTypeList()
    {
        m_pItemTypeList.Clear();
        ItemWeight.ExpandWeights(m_pItemWeightList, m_pItemTypeList);
    }

    /// <summary>A kind with no table record or no template can never be made: it leaves the draw, logged once.</summary>
    private void DropUnmakeableKinds()
    {
        var templates = Engine.Current.Templates;
        HashSet<EItemType>? dropped = null;
        for (int i = m_pItemTypeList.Count - 1; i >= 0; i--)
        {
            var type = m_pItemTypeList[i];
            if (StaticInfo.Instance.GetItemData(type) != null && templates.Contains(AssetPathTool.GetItemTypePath(type))) continue;
            m_pItemTypeList.RemoveAt(i);
            (dropped ??= new()).Add(type);
        }
        if (dropped != null)
            Log.Info($"Item generator '{SceneObject.Name}': no record or template for {string.Join(", ", dropped)}; those kinds are not made.");
        if (m_pItemTypeList.Count == 0 && this is not ItemLadderGenerator)
            Log.Info($"Item generator '{SceneObject.Name}' has no kinds to make; it makes nothing.");
    }

    public override void Generate()
    {
        var match = Match.Instance;
        if (match == null || m_pItemTypeList.Count == 0) return;
        EItemType type;
        if (m_bOrderedArrange)
        {
            if (m_iArrangeIndex >= m_pItemTypeList.Count) m_iArrangeIndex = 0;
            type = m_pItemTypeList[m_iArrangeIndex];
            m_iArrangeIndex = m_iArrangeIndex + 1 >= m_pItemTypeList.Count ? 0 : m_iArrangeIndex + 1;
        }
        else type = m_pItemTypeList[Engine.Random.Next(m_pItemTypeList.Count)];
        int index = Engine.Random.Next(m_pSpawnPositionArray.Length);
        if (m_bSingleton && !m_pSingletonItemHashSet.Add(type)) return;
        var item = match.PopItem(type);
        if (item == null) return;
        item.Transform.SetPositionAndRotation(m_pSpawnPositionArray[index] + item.m_vGeneratorPosOffset, m_pSpawnRotationArray[index]);
        item.Init(GameUtility.NewUniqueId(), type, null, null);
        // A fire arm starts with a full magazine (bows draw arrows from the backpack instead).
        if (item is GunWeapon && item.m_pInitialData != null) item.m_pCurrentData.m_iMagAmmo = item.m_pInitialData.m_iMagAmmo;
        AddToGenerator(item);
    }

    /// <summary>Hands back the first item of the generator to its pool; one item per call.</summary>
    public override void DistanceCollectUnit()
    {
        foreach (var unit in m_pGeneratedHashSet)
        {
            if (unit is Item item)
            {
                item.RemoveFromGenerator();
                item.Collect();
            }
            return;
        }
    }

    public override void DestoryCollectUnit()
    {
        var player = Match.Instance?.m_pPlayer;
        if (player != null && Vector3.DistanceSquared(m_vOrigin, player.LocalPosCache) > CollectSqrDistance) DistanceCollectUnit();
    }

    public override void IsVisableCheck()
    {
        var player = Match.Instance?.m_pPlayer;
        if (!m_pVisibleCheckClock.IsExpired() || player == null) return;
        bool near = Vector3.DistanceSquared(m_vOrigin, player.LocalPosCache) <= HideSqrDistance;
        foreach (var unit in m_pGeneratedHashSet)
            if (unit is Item item) item.Optimize(near);
        m_bAutoRotateVisible = near;
        if (near) m_pVisibleCheckClock.Restart();
    }
}

/// <summary>An item generator whose kinds come from the player's ladder stage; no stage offers kinds yet, so it makes nothing.</summary>
public sealed class ItemLadderGenerator : ItemGenerator
{
    public ELadderStage m_eLadderStage;

    public override void BuildTypeList()
    {
        m_pItemTypeList.Clear();
        m_eLadderStage = GameUtility.GetLadderStage(PlayerProfile.Instance.m_iLadderScore);
    }
}

/// <summary>Places play objects (a football, cakes) from the templates "Prop/{kind}"; they stay for the level.</summary>
public sealed class PropGenerator : UnitGenerator
{
    public static HashSet<EPropType> m_pSingletonPropHashSet => MatchScope.Current.m_pSingletonPropHashSet;

    public readonly List<EPropType> m_pPropTypeList = new();
    public List<PropWeight> m_pPropWeightList = new();

    public static string TemplatePath(EPropType type) => "Prop/" + type;

    protected override void Awake()
    {
        base.Awake();
        m_pPropTypeList.Clear();
        PropWeight.ExpandWeights(m_pPropWeightList, m_pPropTypeList);
        if (m_pPropTypeList.Count == 0) Log.Info($"Prop generator '{SceneObject.Name}' has no kinds to make; it makes nothing.");
    }

    private readonly HashSet<EPropType> _missing = new();

    public override void Generate()
    {
        if (m_pPropTypeList.Count == 0) return;
        EPropType type;
        if (m_bOrderedArrange)
        {
            if (m_iArrangeIndex >= m_pPropTypeList.Count) m_iArrangeIndex = 0;
            type = m_pPropTypeList[m_iArrangeIndex];
            m_iArrangeIndex = m_iArrangeIndex + 1 >= m_pPropTypeList.Count ? 0 : m_iArrangeIndex + 1;
        }
        else type = m_pPropTypeList[Engine.Random.Next(m_pPropTypeList.Count)];
        int index = Engine.Random.Next(m_pSpawnPositionArray.Length);
        if (m_bSingleton && !m_pSingletonPropHashSet.Add(type)) return;
        var path = TemplatePath(type);
        var template = Engine.Current.Templates.Contains(path) ? ResourceCache.LoadResource<Template>(path) : null;
        if (template == null)
        {
            if (_missing.Add(type)) Log.Info($"Prop generator '{SceneObject.Name}': no template at {TemplatePath(type)}; it makes none.");
            return;
        }
        var go = template.Instantiate(m_pSpawnPositionArray[index], m_pSpawnRotationArray[index]);
        var unit = go.GetComponent<Unit>() ?? go.AddComponent<Unit>();
        AddToGenerator(unit);
    }
}
