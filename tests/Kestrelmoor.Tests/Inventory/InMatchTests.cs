/*
 * Plays the backpack panel inside a running match, on a headless HUD world. Both tests begin with
 * Match, which clears static inventory state, creates the player and puts two green bandages in
 * the live backpack, then drive the panel with key taps and clicks sent through the host. One goes
 * from opening with Tab to closing with the button, checking that the HUD root gives way and
 * returns. The other takes the player out of the match while the panel is open and checks that
 * taps no longer select.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.UI;
using Kestrelmoor.Tests.UI.Hud;

namespace Kestrelmoor.Tests.Inventory;

public class InMatchTests
{
    /// <summary>
    /// The persist manager is reused when one exists, and the partner index and selected stack are
    /// static, so state left by an earlier test is reset before the player is created. The caller
    /// owns the returned world and has to dispose it.
    /// </summary>
    private static (HudWorld World, Role Player) Match()
    {
        var w = new HudWorld();
        InventoryTemplates.Register(w.Host.Engine);
        var persist = PersistManager.Instance ?? PersistManager.CreatePersistent();
        persist.m_pCharacterPersistList.Clear();
        persist.m_pCharacterPersistList.Add(new CharacterPersist(StaticInfo.PlayerId, ECharacterType.Captain, CharacterPersist.EmptyBackPack(15)));
        ChoosePartnerPanel.m_iSelectedIndex = 0;
        StackItemContainer.m_pSelectedStackItem = null;
        var player = w.Player();
        StackItem.AddToList(player.m_pBackPackDataList, EItemType.Bandage_Green, 2, 0);
        return (w, player);
    }

    [Fact]
    public void The_backpack_key_opens_the_players_backpack_over_the_hud_with_the_attribute_sheet()
    {
        var (w, player) = Match();
        using var _ = w;
        w.Host.Input.TapKey(Key.Tab);
        w.Host.RunFrames(2);
        var backpack = UIManager.Instance!.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel)!;
        Assert.NotNull(backpack);
        Assert.Same(player.m_pBackPackDataList, backpack.m_pStackItemList);
        Assert.Same(player, backpack.m_pRole);
        Assert.False(w.Hud.m_pRootContainer!.ActiveSelf);
        var sheet = backpack.m_pAttributeText!;
        Assert.True(sheet.Transform.Parent!.SceneObject.ActiveSelf);
        // The sheet prints the maximum health before the current one, both with one decimal.
        Assert.StartsWith($"Health {player.MaxHealth():f1}/{player.m_pCurrentData.m_fHealth:f1}", sheet.Value);

        // In a match the use button is offered for a stack without an equipment slot.
        var stack = player.m_pBackPackDataList.First(s => s.m_eItemType == EItemType.Bandage_Green);
        UiClicks.Click(w.Host, InventoryGame.Cell(backpack, stack.m_iIndex).SceneObject);
        Assert.Same(stack, StackItemContainer.m_pSelectedStackItem);
        Assert.True(backpack.m_pItemDetailSubPanel!.m_pSwitchButtonGo!.ActiveSelf);
        Assert.True(backpack.m_pItemDetailSubPanel.m_pThrowButtonGo!.ActiveSelf);

        UiClicks.Click(w.Host, InventoryGame.Find(backpack.SceneObject, "CloseButton"));
        // The panel counts as closed, and the HUD root is back, once the close animation has had
        // its time.
        w.Host.RunSeconds(0.6f);
        Assert.False(backpack.m_bActiveGO);
        Assert.True(w.Hud.m_pRootContainer.ActiveSelf);
    }

    [Fact]
    public void Without_a_living_player_the_stacks_do_not_move()
    {
        var (w, player) = Match();
        using var _ = w;
        UIManager.Instance!.ShowSignalSurface(EUIType.BackPackPanel, new object[] { false });
        w.Host.RunFrame();
        var backpack = UIManager.Instance.GetActiveUIBase<BackPackPanel>(EUIType.BackPackPanel)!;
        var first = player.m_pBackPackDataList.First(s => !s.IsEmpty);
        UiClicks.Click(w.Host, InventoryGame.Cell(backpack, first.m_iIndex).SceneObject);
        Assert.Same(first, StackItemContainer.m_pSelectedStackItem);
        UiClicks.Click(w.Host, InventoryGame.Cell(backpack, first.m_iIndex).SceneObject);
        // The player's role is gone: taps do nothing.
        w.Match.m_pPlayer = null;
        Assert.False(StackItem.CanOperate());
        UiClicks.Click(w.Host, InventoryGame.Cell(backpack, first.m_iIndex).SceneObject);
        // The second tap had already cleared the selection, so a tap that still worked would have
        // selected the stack again. Null here means the third tap was ignored.
        Assert.Null(StackItemContainer.m_pSelectedStackItem);
        w.Match.m_pPlayer = player;
    }
}
