namespace Kestrelmoor.Matches;

// The match's pools of rockets, missiles and casings and its deployed mounted weapons (armed grenades and
// flying rockets join its list of damaging units).
public sealed partial class Match
{
    public UnitPool<Rocket> m_pRocketPool = new("Projectile/Rocket");
    public UnitPool<Rocket> m_pEnergyRocketPool = new(AssetPathTool.GetProjectilePath("EnergyRocket"));
    public UnitPool<Missile> m_pMissilePool = new(AssetPathTool.GetProjectilePath("Missile"));
    public UnitPool<Casing> m_pBigCasingPool = new("Casing/BigCasing");

    /// <summary>The deployed mounted weapons of every team key.</summary>
    public readonly Dictionary<ETeam, List<MountedWeapon>> m_pAllMountedWeaponDict = new();

    private readonly List<MountedWeapon> m_pUsableMountedWeaponList = new();

    /// <summary>The list of deployed mounted weapons under a team key (made on first use).</summary>
    public List<MountedWeapon> MountedWeaponsOf(ETeam team)
    {
        if (!m_pAllMountedWeaponDict.TryGetValue(team, out var list)) m_pAllMountedWeaponDict[team] = list = new List<MountedWeapon>();
        return list;
    }

    /// <summary>
    /// The deployed weapons of team None that a computer-controlled role may step behind: nobody operates
    /// them and they are not spent (a dying weapon, or an Equip weapon with an empty magazine).
    /// </summary>
    public List<MountedWeapon> RefreshUsableMountedWeaponList()
    {
        m_pUsableMountedWeaponList.Clear();
        foreach (var w in MountedWeaponsOf(ETeam.None))
            if (w.m_pOwner == null && !w.IsSpent) m_pUsableMountedWeaponList.Add(w);
        return m_pUsableMountedWeaponList;
    }
}
