using Kestrelmoor.Platform;

namespace Kestrelmoor.Demos;

/// <summary>
/// The lobby with its inventory screens walked through on their own buttons: the hero panel opens and a
/// hero row is tapped (1 s), then the depository opens beside a stocked backpack (4 s) and a stack is
/// tapped, which shows its detail box (5 s). The stocked lists belong to this scene only and never reach
/// the save record.
/// </summary>
public static class InventoryFixtureScene
{
    public const string Name = "InventoryFixture";
    public const int BuildIndex = 109;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        if (PersistManager.Instance == null) PersistManager.CreatePersistent().Init();
        LobbyScene.Build(scene);
        new SceneObject(nameof(InventoryFixture)).AddComponent<InventoryFixture>();
    }

    /// <summary>A stocked backpack of 15 slots with a worn bag, helmet and armour, and its bag's slots.</summary>
    public static List<StackItem> DemoBackPack()
    {
        var list = CharacterPersist.EmptyBackPack(15);
        StackItem.AddToList(list, EItemType.CaptainAxe_Blue, 1, 0);
        StackItem.AddToList(list, EItemType.Bandage_Green, 4, 0);
        StackItem.AddToList(list, EItemType.Baguette, 2, 0);
        var helmet = StackItem.AddToList(list, EItemType.WeldHelmet_Blue, 1, 0);
        var armour = StackItem.AddToList(list, EItemType.BronzeArmor_Purple, 1, 0);
        var bag = StackItem.AddToList(list, EItemType.LightBag_Green, 1, 0);
        StackItem.AddToList(list, EItemType.AmmoArrow, 20, 0);
        foreach (var worn in new[] { helmet, armour, bag })
        {
            if (worn == null) continue;
            worn.m_bEquip = true;
            StackItem.IncreaseBagSpace(list, worn);
        }
        return list;
    }

    /// <summary>A depository of 30 slots with a few stacks.</summary>
    public static List<StackItem> DemoDepository()
    {
        var list = CharacterPersist.EmptyBackPack(PersistManager.NewDepositorySlots);
        StackItem.AddToList(list, EItemType.CaptainAxe_Red, 1, 0);
        StackItem.AddToList(list, EItemType.HeavyBag_Blue, 1, 0);
        StackItem.AddToList(list, EItemType.LeatherCap_Purple, 1, 0);
        StackItem.AddToList(list, EItemType.Baguette, 3, 0);
        return list;
    }
}

/// <summary>Presses the lobby's and the panels' own buttons on a clock.</summary>
public sealed class InventoryFixture : Component
{
    private int m_iStep;
    private float m_fTime;

    protected override void Update()
    {
        m_fTime += GameManager.m_fDeltaTime;
        var ui = UIManager.Instance;
        var lobby = Lobby.Instance;
        if (ui == null || lobby == null) return;
        switch (m_iStep)
        {
            case 0 when m_fTime > 1f:
                lobby.ShowHeroPanel();
                m_iStep++;
                break;
            case 1 when m_fTime > 1.5f:
                var heroes = ui.GetActiveUIBase<HeroPanel>(EUIType.HeroPanel);
                var row = heroes?.m_pScrollerControl?.ActiveCellViews.OfType<HeroRow>().FirstOrDefault(r => r.m_iIndex == 1);
                row?.OnClick();
                m_iStep++;
                break;
            case 2 when m_fTime > 4f:
                ui.GetActiveUIBase<HeroPanel>(EUIType.HeroPanel)?.OnClose();
                ui.ShowSignalSurface(EUIType.DepositoryPanel, new object[] { InventoryFixtureScene.DemoDepository() });
                ui.ShowSignalSurface(EUIType.BackPackPanel, new object[] { InventoryFixtureScene.DemoBackPack() });
                m_iStep++;
                break;
            case 3 when m_fTime > 5f:
                var backpack = ui.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel);
                var cell = backpack?.m_pScrollerControl?.ActiveCellViews.OfType<StackItemRow>()
                    .SelectMany(r => r.m_pStackItemCellArray).FirstOrDefault(c => c.m_iIndex == 1);
                cell?.OnClick();
                m_iStep++;
                break;
        }
    }
}
