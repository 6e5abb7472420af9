namespace Kestrelmoor;

/// <summary>
/// Turns a kind of asset into its resource path: a small set of common assets lies in the top folder of
/// its kind ("UI/SettingPanel"), every other asset in the same folder below the product folder
/// ("Kestrelmoor/UI/ShopPanel"). The common sets are filled when the class is first used, so the paths are
/// right even before the resolver's scene object exists; its creation step only refreshes them.
/// </summary>
public sealed class AssetPathTool : SingletonComponent<AssetPathTool>
{
    /// <summary>The product folder that holds every asset outside the common sets.</summary>
    public const string ProductFolder = StaticInfo.GameName;

    public static readonly HashSet<EUIType> m_pUITypeCommonHashSet;
    public static readonly HashSet<ECharacterType> m_pCharacterTypeCommonSet;
    public static readonly HashSet<EItemType> m_pItemTypeCommonHashSet;
    public static readonly HashSet<string> m_pProjectileTypeCommonHashSet;
    public static readonly HashSet<string> m_pCommonHashSet;

    static AssetPathTool()
    {
        m_pUITypeCommonHashSet = new HashSet<EUIType>();
        m_pCharacterTypeCommonSet = new HashSet<ECharacterType>();
        m_pItemTypeCommonHashSet = new HashSet<EItemType>();
        m_pProjectileTypeCommonHashSet = new HashSet<string>(StringComparer.Ordinal);
        m_pCommonHashSet = new HashSet<string>(StringComparer.Ordinal);
        CalculationCommonHashSet();
    }

    /// <summary>Clears the common sets and fills them again.</summary>
    public static void CalculationCommonHashSet()
    {
        m_pUITypeCommonHashSet.Clear();
        m_pCharacterTypeCommonSet.Clear();
        m_pItemTypeCommonHashSet.Clear();
        m_pProjectileTypeCommonHashSet.Clear();
        m_pCommonHashSet.Clear();

        m_pProjectileTypeCommonHashSet.Add("Arrow");
        m_pProjectileTypeCommonHashSet.Add("FireBall");

        foreach (var t in new[]
                 {
                     EUIType.TalkPanel, EUIType.NarratPanel, EUIType.SettingPanel, EUIType.BackPackPanel,
                     EUIType.TreasureBoxPanel, EUIType.PrivacyPolicyPanel, EUIType.SupportNamePanel, EUIType.HeroPanel,
                 })
            m_pUITypeCommonHashSet.Add(t);

        m_pCommonHashSet.Add("Dialog");
        m_pCommonHashSet.Add("PlayerFriction");

        m_pCharacterTypeCommonSet.Add(ECharacterType.Horse);

        foreach (var t in new[]
                 {
                     EItemType.Bow, EItemType.AmmoArrow, EItemType.LeatherCap, EItemType.WeldHelmet, EItemType.SkeletonMask,
                     EItemType.LeatherJacket, EItemType.BronzeArmor, EItemType.SkeletonArmor, EItemType.LeatherShoe,
                     EItemType.BronzeShoe, EItemType.SpikeShoe, EItemType.LeatherArm, EItemType.BronzeArm, EItemType.SkeletonArm,
                     EItemType.Medkit, EItemType.Bandage, EItemType.Syringe, EItemType.PainKiller, EItemType.LightBag,
                     EItemType.BearHummer, EItemType.CaptainAxe, EItemType.ChivalrousKatana, EItemType.DemonSword,
                     EItemType.HeavyKnightAxe, EItemType.OrcSword, EItemType.VampireSword, EItemType.SkeletonWarriorSword,
                     EItemType.SkeletonMageStaff, EItemType.KnightPlateBlueSword, EItemType.KnightPlateDarkMace,
                     EItemType.UndeadStaff, EItemType.UndeadShortSword, EItemType.ElfSpear, EItemType.FishManSpear,
                     EItemType.FishManSword, EItemType.FishManClub,
                 })
            m_pItemTypeCommonHashSet.Add(t);
    }

    public static string GetItemTypePath(EItemType type)
        => m_pItemTypeCommonHashSet.Contains(type) ? $"Item/{type}" : $"{ProductFolder}/Item/{type}";

    public static string GetCharacterTypePath(ECharacterType type)
        => m_pCharacterTypeCommonSet.Contains(type) ? $"Character/{type}" : $"{ProductFolder}/Character/{type}";

    public static string GetProjectilePath(string name)
        => m_pProjectileTypeCommonHashSet.Contains(name) ? $"Projectile/{name}" : $"{ProductFolder}/Projectile/{name}";

    /// <summary>The template path of the shared confirmation dialog.</summary>
    public static string GetPath()
        => m_pCommonHashSet.Contains("Dialog") ? "UI/Dialog" : $"{ProductFolder}/UI/Dialog";

    public static string GetPhysicsMaterialPath()
        => m_pCommonHashSet.Contains("PlayerFriction") ? "PhysicsMaterial/PlayerFriction" : $"{ProductFolder}/PhysicsMaterial/PlayerFriction";

    public static string GetUITypePath(EUIType type)
        => m_pUITypeCommonHashSet.Contains(type) ? $"UI/{type}" : $"{ProductFolder}/UI/{type}";

    protected override void OnSingletonAwake() => CalculationCommonHashSet();
}
