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
    public const string ProductFolder = "Kestrelmoor";

    public static readonly HashSet<EUIType> m_pUITypeCommonHashSet;
    public static readonly HashSet<string> m_pProjectileTypeCommonHashSet;
    public static readonly HashSet<string> m_pCommonHashSet;

    static AssetPathTool()
    {
        m_pUITypeCommonHashSet = new HashSet<EUIType>();
        m_pProjectileTypeCommonHashSet = new HashSet<string>(StringComparer.Ordinal);
        m_pCommonHashSet = new HashSet<string>(StringComparer.Ordinal);
        CalculationCommonHashSet();
    }

    /// <summary>Clears the common sets and fills them again.</summary>
    public static void CalculationCommonHashSet()
    {
        m_pUITypeCommonHashSet.Clear();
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
    }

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
