using Kestrelmoor.Platform;

namespace Kestrelmoor.Demos;

/// <summary>
/// The lobby with its trading screens walked through on their own buttons and rows: the shop opens and
/// its first row is tapped (about frame 90), then the work table opens beside a stocked backpack and its
/// first row is tapped (about frame 230), then the daily sign-in opens (about frame 380). The stocked
/// backpack belongs to this scene only and never reaches the save record.
/// </summary>
public static class TradeFixtureScene
{
    public const string Name = "TradeFixture";
    public const int BuildIndex = 140;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        if (PersistManager.Instance == null) PersistManager.CreatePersistent().Init();
        LobbyScene.Build(scene);
        new SceneObject(nameof(TradeFixture)).AddComponent<TradeFixture>();
    }

    /// <summary>A backpack with the materials of two of the work table's products.</summary>
    public static List<StackItem> DemoBackPack()
    {
        var list = CharacterPersist.EmptyBackPack(15);
        StackItem.AddToList(list, EItemType.AmmoArrow, 6, 0);
        for (int i = 0; i < 3; i++) StackItem.AddToList(list, EItemType.SkeletonWarriorSword, 1, 0);
        StackItem.AddToList(list, EItemType.Bandage, 4, 0);
        StackItem.AddToList(list, EItemType.LeatherCap_Gray, 1, 0);
        return list;
    }
}

/// <summary>Opens the trading screens and taps their rows on a frame clock.</summary>
public sealed class TradeFixture : Component
{
    private int m_iFrame;

    protected override void Update()
    {
        var ui = UIManager.Instance;
        var lobby = Lobby.Instance;
        if (ui == null || lobby == null) return;
        m_iFrame++;
        switch (m_iFrame)
        {
            case 40:
                PlayerProfile.Instance.SetCoin(Math.Max(PlayerProfile.Instance.m_iCoin, 1500));
                lobby.RefreshUI();
                lobby.ShowShopPanel();
                break;
            case 70:
                Tap<ShopRow>(ui.GetActiveUIBase<ShopPanel>(EUIType.ShopPanel));
                break;
            case 160:
                ui.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel)?.OnClose();
                break;
            case 190:
                ui.ShowSignalSurface(EUIType.WorkTablePanel, new object[] { TradeContent.LobbyWorkTable() });
                ui.ShowSignalSurface(EUIType.BackPackPanel, new object[] { TradeFixtureScene.DemoBackPack() });
                ui.GetActiveUIBase<WorkTablePanel>(EUIType.WorkTablePanel)?.InitArgs(new object[] { TradeContent.LobbyWorkTable() });
                break;
            case 220:
                Tap<WorkTableRow>(ui.GetActiveUIBase<WorkTablePanel>(EUIType.WorkTablePanel));
                break;
            case 320:
                ui.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel)?.OnClose();
                break;
            case 350:
                lobby.ShowDailySignPanel();
                break;
        }
    }

    private static void Tap<T>(ScrollViewUIBase? panel) where T : IndexActiveRowView
    {
        var row = panel?.m_pScrollerControl?.ActiveCellViews.OfType<T>().FirstOrDefault(r => r.m_iIndex == 0);
        switch (row)
        {
            case ShopRow s: s.OnClick(); break;
            case WorkTableRow w: w.OnClick(); break;
        }
    }
}
