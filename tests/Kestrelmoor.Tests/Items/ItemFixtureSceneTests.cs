/*
 * Plays the scripted item scene in a headless host and follows its director through picking up,
 * wearing, switching and reviving. The waits must keep the order of the script, as each one starts
 * from the state the previous one reached.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Items;

public class ItemFixtureSceneTests
{
    [Fact]
    public void In_the_yard_the_player_picks_up_a_bow_and_arrows_wears_a_helmet_switches_and_helps_a_mate_up()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3, DataDirectory = Path.Combine(Path.GetTempPath(), "g6itemyard") });
        Assert.True(GameSetup.Configure(host.Engine, ItemFixtureScene.Name, out var problem), problem);
        host.RunFrames(3);
        var director = host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<ItemFixtureDirector>()).OfType<ItemFixtureDirector>().Single();
        var player = director.m_pPlayer!;
        var mate = director.m_pMate!;

        host.RunUntil(() => director.m_iStep >= 1 && player.m_pAcitveItem == director.m_pBow, 4f);
        Assert.Same(director.m_pBow, player.m_pAcitveItem);
        Assert.Same(player.m_pLeftHand, director.m_pBow!.Transform.Parent);

        host.RunUntil(() => StackItem.CountOf(player.m_pBackPackDataList, EItemType.AmmoArrow) == 30, 4f);
        host.RunUntil(() => player.m_pHeadEquip != null, 4f);
        Assert.Same(director.m_pHelmet, player.m_pHeadEquip);
        Assert.True(player.m_fHeadArmor < StaticInfo.HeadArmor);

        host.RunUntil(() => player.m_pAcitveItem is Item { m_eItemType: EItemType.CaptainAxe }, 5f);
        // The stowed bow stays the live object of its stack and only changes its parent from the
        // left hand to the back.
        Assert.Same(player.m_pBackPackDataList.Find(s => s.m_eItemType == EItemType.Bow_Blue)!.m_pItem, director.m_pBow);
        Assert.Same(player.m_pBackPack0, director.m_pBow.Transform.Parent);

        host.RunUntil(() => mate.m_bIsFallen, 4f);
        // The fall has to be awaited first, because a mate who has not fallen yet would meet this
        // condition at once.
        host.RunUntil(() => !mate.m_bIsFallen, 10f);
        Assert.False(mate.IsDie());
        Assert.Equal(0, host.ErrorCount);
    }
}
