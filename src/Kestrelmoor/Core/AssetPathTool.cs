namespace Kestrelmoor.Core;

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

    // The common sets of one engine, filled when first asked for.
    internal sealed class CommonSets
    {
        public static CommonSets Of => GameState.Current.Get(() => Fill(new CommonSets()));
        public readonly HashSet<EUIType> m_pUITypeCommonHashSet = new();
        public readonly HashSet<ECharacterType> m_pCharacterTypeCommonSet = new();
        public readonly HashSet<EItemType> m_pItemTypeCommonHashSet = new();
        public readonly HashSet<string> m_pProjectileTypeCommonHashSet = new(StringComparer.Ordinal);
        public readonly HashSet<string> m_pCommonHashSet = new(StringComparer.Ordinal);
    }

    public static HashSet<EUIType> m_pUITypeCommonHashSet => CommonSets.Of.m_pUITypeCommonHashSet;
    public static HashSet<ECharacterType> m_pCharacterTypeCommonSet => CommonSets.Of.m_pCharacterTypeCommonSet;
    public static HashSet<EItemType> m_pItemTypeCommonHashSet => CommonSets.Of.m_pItemTypeCommonHashSet;
    public static HashSet<string> m_pProjectileTypeCommonHashSet => CommonSets.Of.m_pProjectileTypeCommonHashSet;
    public static HashSet<string> m_pCommonHashSet => CommonSets.Of.m_pCommonHashSet;

    /// <summary>Clears the running engine's common sets and fills them again.</summary>
    public static void CalculationCommonHashSet() => Fill(CommonSets.Of);

    private static CommonSets Fill(CommonSets run)
    {
        run.m_pUITypeCommonHashSet.Clear();
        run.m_pCharacterTypeCommonSet.Clear();
        run.m_pItemTypeCommonHashSet.Clear();
        run.m_pProjectileTypeCommonHashSet.Clear();
        run.m_pCommonHashSet.Clear();

        run.m_pProjectileTypeCommonHashSet.Add("Arrow");
        run.m_pProjectileTypeCommonHashSet.Add("FireBall");

        foreach (var t in new[]
                 {
                     EUIType.TalkPanel, EUIType.NarratPanel, EUIType.SettingPanel, EUIType.BackPackPanel,
                     EUIType.TreasureBoxPanel, EUIType.PrivacyPolicyPanel, EUIType.SupportNamePanel, EUIType.HeroPanel,
                 })
            run.m_pUITypeCommonHashSet.Add(t);

        run.m_pCommonHashSet.Add("Dialog");
        run.m_pCommonHashSet.Add("PlayerFriction");

        run.m_pCharacterTypeCommonSet.Add(ECharacterType.Horse);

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
            run.m_pItemTypeCommonHashSet.Add(t);
        return run;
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
