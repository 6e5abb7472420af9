using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Lobby;
using Kestrelmoor.Tests.UI;

namespace Kestrelmoor.Tests.Inventory;

/// <summary>The real game in its lobby, with the presses a player makes on the inventory screens.</summary>
internal sealed class InventoryGame : IDisposable
{
    public InventoryGame(int coins = 0)
    {
        Game = new LobbyGame();
        PlayerProfile.Instance.SetCoin(coins);
        StackItemContainer.m_pSelectedStackItem = null;
        ChoosePartnerPanel.m_iSelectedIndex = 0;
    }

    public LobbyGame Game { get; }
    public HeadlessHost Host => Game.Host;
    public UIManager Ui => Game.Ui;
    public PersistManager Persist => PersistManager.Instance!;
    public int Coins => PlayerProfile.Instance.m_iCoin;

    /// <summary>Presses one of the lobby's panel buttons.</summary>
    public void PressLobby(EUIType panel)
    {
        var button = Game.Lobby.m_pPanelButtonList.First(b => b.Panel == panel).Button;
        UiClicks.Click(Host, button);
    }

    public T Panel<T>(EUIType type) where T : UIBase => Ui.GetActiveUIBase<T>(type) ?? throw new Xunit.Sdk.XunitException($"{type} is not open");

    /// <summary>Presses the button of that name inside a panel.</summary>
    public void Press(Component panel, string name) => UiClicks.Click(Host, Find(panel.SceneObject, name));

    public static SceneObject Find(SceneObject root, string name)
        => FindOrNull(root, name) ?? throw new Xunit.Sdk.XunitException($"'{name}' not found under '{root.Name}'");

    public static SceneObject? FindOrNull(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var found = FindOrNull(root.Transform.GetChild(i).SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The visible cell that shows a slot of a stack screen.</summary>
    public static StackItemCell Cell(StackItemContainer panel, int index)
        => Cells(panel).First(c => c.m_iIndex == index);

    public static List<StackItemCell> Cells(StackItemContainer panel)
        => panel.m_pScrollerControl!.ActiveCellViews.OfType<StackItemRow>().SelectMany(r => r.m_pStackItemCellArray).ToList();

    public void Tap(StackItemCell cell) => UiClicks.Click(Host, cell.SceneObject);

    /// <summary>Presses the dialog's Yes.</summary>
    public void Yes() => UiClicks.Click(Host, Ui.CurrentDialog!.m_pYesButton!);

    /// <summary>Lets the close animations end.</summary>
    public void Settle() => Host.RunSeconds(0.6f);

    public string Pop => Ui.PopMessageText;

    /// <summary>Whether a pop message with that text is showing or waiting.</summary>
    public bool Said(string text) => (Ui.IsPopMessageShowing && Ui.PopMessageText == text) || Ui.PopMessageQueue.Any(m => m.m_sText == text);

    public void Dispose() => Game.Dispose();
}
