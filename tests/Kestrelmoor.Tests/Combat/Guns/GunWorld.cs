using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Combat;

namespace Kestrelmoor.Tests.Combat.Guns;

/// <summary>
/// The combat world with the gun content and the vehicles. The item table has no firearm records, so the
/// records a test needs are built here and put into the running table for that test only.
/// </summary>
internal sealed class GunWorld : IDisposable
{
    public readonly CombatWorld Combat;
    public HeadlessHost Host => Combat.Host;
    public Match Match => Combat.Match;

    public GunWorld(bool withUi = false)
    {
        Combat = new CombatWorld(withUi: withUi);
        GunTemplates.Register(Host.Engine);
        VehicleRegistry.Clear();
        VehicleTemplates.Register(Host.Engine);
        Ammo(EItemType.Ammo762, "7.62mm");
        Ammo(EItemType.Ammo556, "5.56mm");
        Ammo(EItemType.AmmoShotgun, "12 gauge");
    }

    public static ItemData Put(ItemData d)
    {
        StaticInfo.Instance.m_pItemInitialData[d.m_eItemType] = d;
        return d;
    }

    public static ItemData Ammo(EItemType type, string name) => Put(new ItemData
    {
        m_eItemType = type, m_sName = name, m_eRootItemType = ERootItemType.Ammo, m_iStackLimit = 999, m_iPickUpCount = 30,
    });

    /// <summary>A firearm record: magazine, ammunition, attack, recoil, reload and projectiles per shot.</summary>
    public static ItemData Gun(EItemType type, int mag = 30, EItemType ammo = EItemType.Ammo762, float attack = 30f, float reload = 1.5f,
        int bullets = 1, float scatter = 0f, float speed = 120f, float frequency = 0.1f, ERootItemType root = ERootItemType.Primary) => Put(new ItemData
    {
        m_eItemType = type, m_sName = type.ToString(), m_fHealth = 1f, m_iMagAmmo = mag, m_eConsumeItemType = ammo, m_fAttack = attack,
        m_fReloadTime = reload, m_iBulletCount = bullets, m_fBulletScatter = scatter, m_fBoltFlySpeed = speed, m_fFrequency = frequency,
        m_fRecoilY = 0.5f, m_fRecoilZ = 0.2f, m_fFieldOfView = 40f, m_eRootItemType = root, m_iStackLimit = 1, m_iPickUpCount = 1,
    });

    public static ItemData GrenadeRecord(float attack = 100f, float fuse = 2f) => Put(new ItemData
    {
        m_eItemType = EItemType.Grenade, m_sName = "Grenade", m_fHealth = 1f, m_fAttack = attack, m_fFrequency = fuse, m_fBoltFlySpeed = 400f,
        m_eRootItemType = ERootItemType.Throw, m_iStackLimit = 5, m_iPickUpCount = 1,
    });

    public static ItemData MachineGunRecord(float frequency = 0.2f, int mag = 50) => Gun(EItemType.M2Browning, mag, EItemType.Ammo762, 40f, 2f,
        frequency: frequency, root: ERootItemType.Deploy);

    /// <summary>A role that the test moves, aims and presses buttons for: no behaviour tree thinks for it.</summary>
    public Role Spawn(int id, ETeam team, Vector3 at, float yaw = 0f)
    {
        var role = Combat.Spawn(id, team, at, yaw: yaw);
        TurretFixtureDirector.Scripted(role);
        return role;
    }

    /// <summary>Puts <paramref name="count"/> of a kind into backpack slot <paramref name="slot"/> (no live object: ammunition).</summary>
    public static StackItem Stack(Role role, int slot, EItemType type, int count)
    {
        var stack = role.m_pBackPackDataList[slot];
        stack.ItemType = EItemType.None;
        stack.ItemType = type;
        stack.m_iCount = count;
        return stack;
    }

    /// <summary>Gives the role a fresh item of the kind in slot 0 and takes it into its hands.</summary>
    public T Arm<T>(Role role, EItemType type, int count = 1) where T : Item
    {
        var stack = Stack(role, 0, type, count);
        role.MakeLiveItem(stack);
        CombatWorld.Hold(role, stack);
        Host.RunFrames(2);
        return Assert.IsAssignableFrom<T>(role.m_pAcitveItem);
    }

    /// <summary>Holds button A for <paramref name="seconds"/> of game time, then lets it go.</summary>
    public void HoldA(Role role, float seconds)
    {
        role.OnTouchDownA();
        float end = GameManager.m_fTime + seconds;
        while (GameManager.m_fTime < end)
        {
            role.OnPressedA();
            Host.RunFrames(1);
        }
        role.OnTouchUpA();
        Host.RunFrames(1);
    }

    /// <summary>The number of projectiles in flight of a pool's kind.</summary>
    public static int Flying<T>() where T : Projectile
    {
        var all = new List<T>();
        Engine.Current!.FindObjectsOfType(all);
        return all.Count(p => p.m_bActiveGo);
    }

    public T Vehicle<T>(EVehicleType type, Vector3 at, float yaw = 0f) where T : Vehicle
    {
        var v = Host.Engine.Templates.Load(VehicleTemplates.PathOf(type))!.Instantiate<T>(at, MathX.Euler(0f, yaw, 0f))!;
        v.Init(GameUtility.NewUniqueId(), type);
        Host.RunFrame();
        return v;
    }

    public void Dispose()
    {
        VehicleRegistry.Clear();
        Combat.Dispose();
    }
}
