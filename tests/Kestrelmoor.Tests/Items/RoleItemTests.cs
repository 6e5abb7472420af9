using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Data;

namespace Kestrelmoor.Tests.Items;

/// <summary>A headless match on a flat slab with item templates and plain roles that carry hang points.</summary>
internal sealed class ItemWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Match Match;

    public ItemWorld()
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
        GameDataFixture.Build();
        StaticInfo.PlayerId = 0;
        GameManager.CreatePersistent();
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);
        var t = Host.Engine.Templates;
        for (var type = ECharacterType.Horse; type < ECharacterType.End; type++)
            t.Register(AssetPathTool.GetCharacterTypePath(type), BuildRole);
        CharacterTemplates.RegisterBuffs(Host.Engine);
        CharacterTemplates.RegisterHitEffects(Host.Engine);
        ItemTemplates.Register(Host.Engine);
        Match = new SceneObject("Match").AddComponent<Match>();
        Match.m_eMatchState = EMatchState.Start;
        CameraView.Set(new Vector3(0f, 60f, -60f), Vector3.Normalize(new Vector3(0f, -1f, 1f)));
        Host.RunFrames(1);
    }

    private static void BuildRole(SceneObject root)
    {
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var role = root.AddComponent<Role>();
        role.m_pModel = model.Transform;
        role.m_fFocusOffset = 1.6f;
        Transform Point(string name, Vector3 at)
        {
            var p = new SceneObject(name);
            p.Transform.SetParent(model.Transform, false);
            p.Transform.LocalPosition = at;
            return p.Transform;
        }
        role.m_pRightHand = Point("RightHandPoint", new Vector3(0.3f, 1f, 0.2f));
        role.m_pLeftHand = Point("LeftHandPoint", new Vector3(-0.3f, 1f, 0.2f));
        role.m_pBackPack0 = Point("BackPoint", new Vector3(0f, 1.4f, -0.15f));
        role.m_pRightLegSlot0 = Point("HipPoint", new Vector3(0.2f, 0.9f, 0f));
        role.m_pRightLegSlot1 = Point("HipPointLow", new Vector3(0.2f, 0.7f, 0f));
        role.m_pHiddenSlot = Point("Hidden", Vector3.Zero);
        role.m_pHeadAim = Point("HeadPoint", new Vector3(0f, 1.85f, 0f));
    }

    public Role Spawn(int id, ETeam team, Vector3 position, ECharacterType type = ECharacterType.Captain)
    {
        var role = (Role)Match.CreateCharacter(id, type, team, position, Quaternion.Identity)!;
        Host.RunFrames(1);
        return role;
    }

    public Item Drop(EItemType type, Vector3 position)
    {
        var item = Match.PopItem(type)!;
        item.Init(GameUtility.NewUniqueId(), type, null, null);
        item.Transform.Position = position;
        return item;
    }

    public void Dispose() => Host.Dispose();
}

public class RoleItemTests
{
    [Fact]
    public void A_role_picks_up_a_bow_and_arrows_from_the_ground_and_holds_the_bow()
    {
        using var w = new ItemWorld();
        var role = w.Spawn(0, ETeam.TeamA, Vector3.Zero);
        role.UnLoadAllItem();
        RoleBackPack.ResetBackPack(role.m_pBackPackDataList, 15);

        var bow = w.Drop(EItemType.Bow, new Vector3(0.4f, 0f, 0.3f));
        var arrows = w.Drop(EItemType.AmmoArrow, new Vector3(-0.4f, 0f, 0.3f));
        Assert.Contains(bow, w.Match.m_pAllNoOwnerItemList);

        role.ItemInteractive(bow, false);
        role.ReceiverAnimEvent(StaticInfo.PickUpEvent);
        role.ItemInteractive(arrows, false);
        role.ReceiverAnimEvent(StaticInfo.PickUpEvent);

        Assert.Equal(EItemType.Bow, role.m_pBackPackDataList[0].m_eItemType);
        Assert.Equal((EItemType.AmmoArrow, 30), (role.m_pBackPackDataList[1].m_eItemType, role.m_pBackPackDataList[1].m_iCount));
        Assert.Same(bow, role.m_pAcitveItem);
        Assert.Same(role, bow.m_pOwner);
        Assert.Same(role.m_pLeftHand, bow.Transform.Parent);
        Assert.DoesNotContain(bow, w.Match.m_pAllNoOwnerItemList);
        Assert.Same(role.m_pHiddenSlot, arrows.Transform.Parent);
    }

    [Fact]
    public void A_helmet_goes_on_from_its_quick_slot_and_switching_changes_the_item_in_hand()
    {
        using var w = new ItemWorld();
        var role = w.Spawn(0, ETeam.TeamA, Vector3.Zero);
        role.UnLoadAllItem();
        RoleBackPack.ResetBackPack(role.m_pBackPackDataList, 15);
        StackItem.AddToList(role.m_pBackPackDataList, EItemType.CaptainAxe, 1, 0);
        StackItem.AddToList(role.m_pBackPackDataList, EItemType.Medkit, 1, 0);
        var helmet = StackItem.AddToList(role.m_pBackPackDataList, EItemType.SkeletonMask_Yellow, 1, 0)!;

        role.OnTouchDownSlot(helmet.m_iIndex);
        Assert.True(helmet.m_bEquip);
        Assert.Equal(1.2f, role.m_fHeadArmor, 4);
        Assert.Same(role.m_pHeadAim, ((Item)helmet.m_pItem!).Transform.Parent);

        role.m_iDesireSlotIndex = 0;
        role.SwitchItem();
        Assert.Equal(EItemType.CaptainAxe, ((Item)role.m_pAcitveItem!).m_eItemType);
        role.m_iDesireSlotIndex = 1;
        role.SwitchItem();
        Assert.Null(role.m_pAcitveItem);
        role.SwitchItem();
        Assert.Equal(EItemType.Medkit, ((Item)role.m_pAcitveItem!).m_eItemType);
        var axe = (Item)role.m_pBackPackDataList[0].m_pItem!;
        Assert.Same(role.m_pRightLegSlot0, axe.Transform.Parent);

        role.OnTouchDownSlot(helmet.m_iIndex);
        Assert.False(helmet.m_bEquip);
        Assert.Equal(1.5f, role.m_fHeadArmor, 4);
    }

    [Fact]
    public void A_role_knocked_below_half_bleeds_and_a_mate_helps_it_up()
    {
        using var w = new ItemWorld();
        var helper = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        var fallen = w.Spawn(2, ETeam.TeamA, new Vector3(0.5f, 0f, 0f));
        float max = fallen.MaxHealth();
        fallen.BeHit(null, max * 0.6f, GameLayers.SpineTeamA);
        Assert.True(fallen.m_bIsFallen);
        float before = fallen.m_pCurrentData.m_fHealth;
        w.Host.RunSeconds(1f);
        Assert.InRange(before - fallen.m_pCurrentData.m_fHealth, 3.5f, 4.5f);

        helper.m_pDesireInteractiveCharacter = fallen;
        helper.ReceiverAnimEvent(StaticInfo.HelpGetUpStartEvent);
        Assert.False(fallen.m_bIsFallen);
        Assert.Null(helper.m_pDesireInteractiveCharacter);
    }

    [Fact]
    public void A_dying_role_leaves_its_backpack_in_a_treasure_box()
    {
        using var w = new ItemWorld();
        var role = w.Spawn(3, ETeam.TeamB, new Vector3(2f, 0f, 2f));
        StackItem.AddToList(role.m_pBackPackDataList, EItemType.Bow_Green, 1, 3);
        StackItem.AddToList(role.m_pBackPackDataList, EItemType.Bandage, 7, 0);
        var carried = role.m_pBackPackDataList.Where(s => !s.IsEmpty).Select(s => s.m_eItemType).ToList();
        role.m_pCurrentData.m_fHealth = 0f;
        w.Host.RunFrames(2);
        var box = w.Match.m_pAllNoOwnerItemList.OfType<TreasureBox>().Single();
        Assert.Equal(carried, box.m_pStackItemList.Where(s => !s.IsEmpty).Select(s => s.m_eItemType));
        Assert.Equal(20, box.m_pStackItemList[0].m_iEndure);
        w.Host.RunSeconds(121f);
        Assert.DoesNotContain(box, w.Match.m_pAllNoOwnerItemList);
    }
}
