using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.UI;

/// <summary>
/// The arena's own HUD: the attack buttons' pictures follow the item the player takes out through the quick
/// slots, and the in-match advert buttons ask for their adverts and pay what they promise.
/// </summary>
public class HudItemIconAndAdvertTests
{
    private static HeadlessHost Arena()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
        Assert.True(GameSetup.Configure(host.Engine, nameof(ESceneName.ColossalGladiatorArena_60), out var problem), problem);
        host.RunUntil(() => Match.Instance is { m_pPlayer: not null, m_eMatchState: EMatchState.Start } && InGamePanel.Instance is { m_bInit: true }, 10f);
        return host;
    }

    /// <summary>A resident's talk may open by itself and cover the HUD: the back key ends it.</summary>
    private static void EndTalk(HeadlessHost host)
    {
        if (!UIManager.Instance!.UIBaseIsActive(EUIType.TalkPanel)) return;
        host.Input.TapKey(Key.Escape);
        host.RunFrames(2);
        Assert.False(UIManager.Instance!.UIBaseIsActive(EUIType.TalkPanel));
    }

    private static void Click(HeadlessHost host, SceneObject control)
    {
        EndTalk(host);
        Assert.True(control.ActiveInHierarchy, $"'{control.Name}' is not on screen (open: {string.Join(", ", Enum.GetValues<EUIType>().Where(t => UIManager.Instance!.UIBaseIsActive(t)))})");
        var at = control.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Input.PointerDown(0, at);
        host.RunFrame();
        host.Input.PointerUp(0);
        host.RunFrame();
    }

    private static SceneObject Find(string name)
    {
        var hud = InGamePanel.Instance!;
        var found = FindIn(hud.Transform, name);
        Assert.True(found != null, $"the HUD has no '{name}'");
        return found!.SceneObject;
    }

    private static Transform? FindIn(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindIn(t.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    [Fact]
    public void The_attack_buttons_show_a_bow_a_sword_or_a_fist_for_what_the_player_holds()
    {
        using var host = Arena();
        var match = Match.Instance!;
        var hud = InGamePanel.Instance!;
        var player = match.m_pPlayer!;
        // One picture on each attack button (A on the right, F on the left), registered with the match.
        Assert.Equal(2, match.m_pButtonSpriteList.Count);
        var pictures = match.m_pButtonSpriteList;
        Assert.Contains(pictures, p => p.Transform.Parent == hud.m_pButtonA!.Transform);
        Assert.Contains(pictures, p => p.Transform.Parent == hud.m_pButtonF!.Transform);

        player.UnLoadAllItem();
        var pack = player.m_pBackPackDataList;
        RoleBackPack.ResetBackPack(pack, 15);
        StackItem.AddToList(pack, EItemType.CaptainAxe, 1, 0);
        StackItem.AddToList(pack, EItemType.Bow, 1, 0);
        StackItem.AddToList(pack, EItemType.AmmoArrow, 30, 0);
        StackItem.AddToList(pack, EItemType.UndeadStaff, 1, 0);
        for (int i = 0; i < 6; i++) player.MakeLiveItem(pack[i]);
        hud.RefreshInfo();
        host.RunFrame();

        void TakeOut(SmartButton slot, EItemType wanted, string picture)
        {
            host.RunSeconds(1f);
            Click(host, slot.SceneObject);
            host.RunUntil(() => player.ActiveItem?.m_eItemType == wanted, 5f);
            Assert.All(pictures, p =>
            {
                Assert.Equal(picture, p.CurrentSprite?.Name);
                Assert.True(p.m_pImage!.Enabled);
            });
        }
        TakeOut(hud.m_pButtonY!, EItemType.Bow, "Bow");
        TakeOut(hud.m_pButtonZ!, EItemType.CaptainAxe, "Sword");
        // A staff's own name picks its picture over its family (the bow's family).
        TakeOut(hud.m_pButtonW!, EItemType.UndeadStaff, "Staff");

        // The staff's own slot again puts it away: empty hands show the fist.
        host.RunSeconds(1f);
        Click(host, hud.m_pButtonW!.SceneObject);
        host.RunUntil(() => player.ActiveItem == null, 5f);
        Assert.All(pictures, p => Assert.Equal("Fist", p.CurrentSprite?.Name));

        // Another fighter's switch leaves the player's buttons alone.
        var other = match.m_pAllCharacterDict.Values.SelectMany(l => l).OfType<Role>().First(r => !r.IsLocalPlayer() && r.ActiveItem == null);
        other.SwitchItem();
        Assert.All(pictures, p => Assert.Equal("Fist", p.CurrentSprite?.Name));
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void A_picture_list_without_a_sprite_for_the_item_hides_the_image_and_the_name_list_wins()
    {
        using var host = Arena();
        var hud = InGamePanel.Instance!;
        var picture = Match.Instance!.m_pButtonSpriteList.First(p => p.Transform.Parent == hud.m_pButtonA!.Transform);
        var bow = Match.Instance.PopItem(EItemType.Bow)!;
        var axe = Match.Instance.PopItem(EItemType.CaptainAxe)!;
        bow.Init(GameUtility.NewUniqueId(), EItemType.Bow, null, null);
        axe.Init(GameUtility.NewUniqueId(), EItemType.CaptainAxe, null, null);

        // The melee family's sprite taken out: an axe has no picture and the image goes; a bow still has its own.
        int melee = picture.m_pRootItemTypeList.IndexOf(ERootItemType.Melee);
        picture.m_pSpriteList[melee] = null;
        picture.SpriteReplace(axe);
        Assert.False(picture.m_pImage!.Enabled);
        Assert.False(picture.m_bEnableImage);
        picture.SpriteReplace(bow);
        Assert.True(picture.m_pImage.Enabled);
        Assert.Equal("Bow", picture.CurrentSprite?.Name);
        picture.SpriteReplace(null);
        Assert.Equal("Fist", picture.CurrentSprite?.Name);
    }

    [Fact]
    public void The_in_match_advert_buttons_ask_for_their_adverts_and_pay_a_new_item_beside_the_kept_ones_and_coins()
    {
        using var host = Arena();
        var ads = ADManager.Instance ?? ADManager.CreatePersistent();
        host.RunFrame();
        var now = new DateTime(2026, 12, 30, 12, 0, 0);
        host.Engine.Device.ClockOverride = () => now;
        var newItem = Find("NewItemADButton");
        var coin = Find("CoinADButton");
        // Both are advert entry points: they go with the adverts when the configuration turns them off.
        Assert.Contains(newItem, ads.m_pADSwitchGoList);
        Assert.Contains(coin, ads.m_pADSwitchGoList);

        // The player carries an axe (say, bought and kept in the save) and a bandage.
        var player = Match.Instance!.m_pPlayer!;
        player.UnLoadAllItem();
        var pack = player.m_pBackPackDataList;
        RoleBackPack.ResetBackPack(pack, 15);
        StackItem.AddToList(pack, EItemType.CaptainAxe, 1, 0);
        StackItem.AddToList(pack, EItemType.Bandage, 2, 0);
        player.MakeLiveItem(pack[0]);
        player.MakeLiveItem(pack[1]);

        Click(host, newItem);
        Assert.Equal(ERewardType.NewItem, ads.m_eRewardType);
        ads.RewardADCallback(); // the advert was watched to its end
        Assert.False(GameUtility.IsPrefsTimeReached(ADManager.NewItemTimeKey));
        // The new item joins the first free quick slot and comes out; what the player carried stays.
        Assert.Equal(EItemType.CaptainAxe, pack[0].m_eItemType);
        Assert.Equal(EItemType.Bandage, pack[1].m_eItemType);
        Assert.Equal(2, pack[1].m_iCount);
        Assert.Equal(LobbyScene.TrialItem, pack[2].m_eItemType);
        host.RunUntil(() => player.ActiveItem?.m_eItemType == LobbyScene.TrialItem, 5f);
        Assert.Equal(EItemType.None, PlayerProfile.Instance.m_eTrialItemType);
        Assert.True(InGamePanel.Instance!.m_pButtonX!.SceneObject.ActiveSelf); // slot 2's button shows the new item

        // With every quick slot taken the item waits for the next match's loadout.
        for (int i = 3; i < RoleBackPack.QuickSlotCount; i++)
        {
            pack[i].ItemType = EItemType.Medkit;
            pack[i].m_iCount = 1;
        }
        Click(host, newItem);
        ads.RewardADCallback();
        Assert.Equal(LobbyScene.TrialItem, PlayerProfile.Instance.m_eTrialItemType);
        Assert.Equal(ADManager.NewItemNextMatchText, UIManager.Instance!.PopMessageText);
        PlayerProfile.Instance.m_eTrialItemType = EItemType.None;

        var profile = PlayerProfile.Instance;
        long coins = profile.m_iCoin;
        Click(host, coin);
        Assert.Equal(ERewardType.Coin, ads.m_eRewardType);
        ads.RewardADCallback();
        Assert.Equal(coins + ADManager.CoinReward, profile.m_iCoin);

        // Within the cool-down the coin button only says to come back later.
        Click(host, coin);
        Assert.Equal(ERewardType.None, ads.m_eRewardType);
        Assert.Equal(coins + ADManager.CoinReward, profile.m_iCoin);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
