/*
 * Runs whole item scenarios in a headless match: picking up, holding, wearing, swapping, breaking,
 * healing, reloading, saving and reviving. ItemWorld builds the engine, game data, ground,
 * templates and match, and its helpers spawn roles, drop items and fill backpacks. A test then
 * calls the game methods itself, sends the animation events that finish an action, or advances the
 * host's clock, and reads the resulting fields. The game data, the player id and the game manager
 * are static state, so a world must be built before any role or stack is used, and each test
 * builds and disposes its own.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Data;

namespace Kestrelmoor.Tests.Items;

/// <summary>A headless match on a flat slab with item templates and plain roles that carry hang points.</summary>
internal sealed class ItemWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Match Match;
    /// <summary>
    /// Null unless the world was built with withUi; tests that read a message text need that
    /// option.
    /// </summary>
    public readonly UIManager? Ui;

    /// <summary>
    /// The order matters: game data and the game manager come first, then the templates, and the
    /// match last, because spawning and dropping go through the match and draw on what was
    /// registered. With realFighters the full character templates are used; otherwise BuildRole
    /// supplies a bare dummy for each type.
    /// </summary>
    public ItemWorld(bool withUi = false, bool realFighters = false)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
        GameDataFixture.Build();
        // Makes id 0 the local player. Tests that expect a player message spawn their role with id
        // 0, and the others mostly use different ids.
        StaticInfo.PlayerId = 0;
        GameManager.CreatePersistent();
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        // The slab is 1 high and centred at -0.5, so its top face lies at y = 0, the height at
        // which the tests spawn their roles.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);
        var t = Host.Engine.Templates;
        if (realFighters) CharacterTemplates.RegisterCharacters(Host.Engine);
        else
            for (var type = ECharacterType.Horse; type < ECharacterType.End; type++)
                t.Register(AssetPathTool.GetCharacterTypePath(type), BuildRole);
        if (withUi)
        {
            UITemplates.Register(Host.Engine);
            UITemplates.CreateUIRoot();
            Ui = new SceneObject(nameof(UIManager)).AddComponent<UIManager>();
        }
        CharacterTemplates.RegisterBuffs(Host.Engine);
        CharacterTemplates.RegisterHitEffects(Host.Engine);
        ItemTemplates.Register(Host.Engine);
        Match = new SceneObject("Match").AddComponent<Match>();
        // Set by hand, so the tests begin in a started match without going through the earlier
        // states.
        Match.m_eMatchState = EMatchState.Start;
        // The view starts 60 up and 60 back and points down at 45 degrees, so its centre line
        // meets the ground at the origin, where the roles stand.
        CameraView.Set(new Vector3(0f, 60f, -60f), Vector3.Normalize(new Vector3(0f, -1f, 1f)));
        Host.RunFrames(1);
    }

    /// <summary>
    /// Builds the dummy role: a model child with the hang points below it. Tests compare an item's
    /// parent with these very transforms to tell whether it is in a hand, holstered, worn or
    /// hidden.
    /// </summary>
    private static void BuildRole(SceneObject root)
    {
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var role = root.AddComponent<Role>();
        role.m_pModel = model.Transform;
        role.m_fFocusOffset = 1.6f;
        // The item tests drive the roles by hand: they stand as dummies, without a behaviour tree.
        role.HoldStill();
        // Parents the point before setting its local position, so the offset counts from the model
        // and follows it when the role moves.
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

    /// <summary>
    /// Goes through the match as the game does, then runs one frame before handing the role over.
    /// The role keeps whatever it was created with; use EmptyRole when slot numbers must be
    /// predictable.
    /// </summary>
    public Role Spawn(int id, ETeam team, Vector3 position, ECharacterType type = ECharacterType.Captain)
    {
        var role = (Role)Match.CreateCharacter(id, type, team, position, Quaternion.Identity)!;
        Host.RunFrames(1);
        return role;
    }

    /// <summary>
    /// Takes an item from the match's pool and gives it a fresh unique id. It has no owner, so it
    /// counts among the match's ownerless items until a role picks it up.
    /// </summary>
    public Item Drop(EItemType type, Vector3 position)
    {
        var item = Match.PopItem(type)!;
        item.Init(GameUtility.NewUniqueId(), type, null, null);
        item.Transform.Position = position;
        return item;
    }

    /// <summary>A role with an empty 15-slot backpack and nothing in hand.</summary>
    public Role EmptyRole(int id, ETeam team, Vector3 position)
    {
        // The reset to 15 slots comes after unloading, so the items the role was created with are
        // taken off through the role before their slots are replaced.
        var role = Spawn(id, team, position);
        role.UnLoadAllItem();
        RoleBackPack.ResetBackPack(role.m_pBackPackDataList, 15);
        return role;
    }

    /// <summary>Adds units to a role's backpack and makes the quick-slot object.</summary>
    public StackItem Give(Role role, EItemType type, int count = 1)
    {
        // An endurance of 0 asks for the kind's full endurance. AddToList returns null when
        // nothing fits, so callers must leave room for the units.
        var stack = StackItem.AddToList(role.m_pBackPackDataList, type, count, 0)!;
        // Only quick slots get a live object here; a stack that lands further back stays as data.
        if (stack.m_iIndex < RoleBackPack.QuickSlotCount) role.MakeLiveItem(stack);
        return stack;
    }

    /// <summary>
    /// Puts the given stack in the role's hand. One SwitchItem call with something in hand only
    /// puts that away, so a second call is needed to take the wanted slot out. The stack must sit
    /// in a quick slot.
    /// </summary>
    public static void Hold(Role role, StackItem stack)
    {
        if (role.m_pAcitveItem != null) role.SwitchItem();
        role.m_iDesireSlotIndex = stack.m_iIndex;
        role.SwitchItem();
    }

    public void Dispose() => Host.Dispose();
}

public class RoleItemTests
{
    /// <summary>
    /// Covers the whole pick-up path. ItemInteractive only begins it and the pick-up event
    /// completes it, so the test sends that event itself after each item.
    /// </summary>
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
        // The test sets no count on the drop, so the 30 comes from the arrow item itself.
        Assert.Equal((EItemType.AmmoArrow, 30), (role.m_pBackPackDataList[1].m_eItemType, role.m_pBackPackDataList[1].m_iCount));
        Assert.Same(bow, role.m_pAcitveItem);
        Assert.Same(role, bow.m_pOwner);
        // The first weapon goes straight into the hand, and a bow hangs on the left one. The
        // arrows have a slot but no visible place, so their object is parented to the hidden
        // point.
        Assert.Same(role.m_pLeftHand, bow.Transform.Parent);
        Assert.DoesNotContain(bow, w.Match.m_pAllNoOwnerItemList);
        Assert.Same(role.m_pHiddenSlot, arrows.Transform.Parent);
    }

    /// <summary>
    /// The axe, medkit and mask take slots 0, 1 and 2. Touching the mask's slot toggles it on and
    /// later off, while the switches change only what is in hand.
    /// </summary>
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
        // Head armour reads 1.5 bare and 1.2 with the mask, so a lower number means better
        // protection.
        Assert.Equal(1.2f, role.m_fHeadArmor, 4);
        Assert.Same(role.m_pHeadAim, ((Item)helmet.m_pItem!).Transform.Parent);

        role.m_iDesireSlotIndex = 0;
        role.SwitchItem();
        Assert.Equal(EItemType.CaptainAxe, ((Item)role.m_pAcitveItem!).m_eItemType);
        role.m_iDesireSlotIndex = 1;
        // With the axe in hand this call only holsters it and leaves the hand empty; the next call
        // takes out the medkit in slot 1.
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

    /// <summary>
    /// A hit of 0.6 of full health leaves the role under half, which makes it fall instead of die.
    /// The helper has to be on its feet as well, since a team with nobody standing dies.
    /// </summary>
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
        // Bleeding costs about 4 health a second; the range leaves room for where the frames fall
        // within that second.
        Assert.InRange(before - fallen.m_pCurrentData.m_fHealth, 3.5f, 4.5f);

        // The target is set by hand in place of the interaction that would choose it. The event
        // lifts the fallen mate and clears the target, so a repeated event has nobody to act on.
        helper.m_pDesireInteractiveCharacter = fallen;
        helper.ReceiverAnimEvent(StaticInfo.HelpGetUpStartEvent);
        Assert.False(fallen.m_bIsFallen);
        Assert.Null(helper.m_pDesireInteractiveCharacter);
    }

    /// <summary>
    /// The role is not emptied first, so the expected kinds are read from its list after the
    /// additions instead of being written out.
    /// </summary>
    [Fact]
    public void A_dying_role_leaves_its_backpack_in_a_treasure_box()
    {
        using var w = new ItemWorld();
        var role = w.Spawn(3, ETeam.TeamB, new Vector3(2f, 0f, 2f));
        StackItem.AddToList(role.m_pBackPackDataList, EItemType.Bow_Green, 1, 3);
        StackItem.AddToList(role.m_pBackPackDataList, EItemType.Bandage, 7, 0);
        var carried = role.m_pBackPackDataList.Where(s => !s.IsEmpty).Select(s => s.m_eItemType).ToList();
        // Health is set to zero directly, without a hit; the death is noticed while the next
        // frames run, and that is when the box appears.
        role.m_pCurrentData.m_fHealth = 0f;
        w.Host.RunFrames(2);
        var box = w.Match.m_pAllNoOwnerItemList.OfType<TreasureBox>().Single();
        Assert.Equal(carried, box.m_pStackItemList.Where(s => !s.IsEmpty).Select(s => s.m_eItemType));
        Assert.Equal(20, box.m_pStackItemList[0].m_iEndure);
        // The box is a timed object: it is there just after the death and must be gone from the
        // ownerless list after 121 s.
        w.Host.RunSeconds(121f);
        Assert.DoesNotContain(box, w.Match.m_pAllNoOwnerItemList);
    }

    /// <summary>
    /// Charging only starts the mate's in-use clock. Health and stock change at the medicine event,
    /// which also clears the target.
    /// </summary>
    [Fact]
    public void A_bandage_on_a_mate_heals_the_mate_and_uses_one_unit()
    {
        using var w = new ItemWorld();
        var user = w.EmptyRole(1, ETeam.TeamA, Vector3.Zero);
        var mate = w.EmptyRole(2, ETeam.TeamA, new Vector3(1f, 0f, 0f));
        var stack = w.Give(user, EItemType.Bandage, 5);
        ItemWorld.Hold(user, stack);
        Assert.IsType<Bandage>(user.m_pAcitveItem);
        float max = mate.MaxHealth();
        // Half health leaves room for the whole 40 points as long as the maximum is at least 80;
        // otherwise a cap at the maximum would hide the amount.
        mate.m_pCurrentData.m_fHealth = max * 0.5f;

        user.m_pDesireInteractiveCharacter = mate;
        user.m_pAcitveItem!.OnChargeStart();
        Assert.True(mate.m_pInUseSlotUClock.IsRunning());
        user.ReceiverAnimEvent(StaticInfo.MedicineEvent);

        Assert.Equal(max * 0.5f + 40f, mate.m_pCurrentData.m_fHealth, 3);
        Assert.Equal(4, stack.m_iCount);
        Assert.Null(user.m_pDesireInteractiveCharacter);
    }

    /// <summary>
    /// The target is checked again at the medicine event, not only when the treatment starts. No
    /// frame runs between the death and the event, so the dead mate is still the target when it
    /// arrives.
    /// </summary>
    [Fact]
    public void A_mate_who_died_before_the_medicine_moment_is_not_treated_and_costs_nothing()
    {
        using var w = new ItemWorld();
        var user = w.EmptyRole(1, ETeam.TeamA, Vector3.Zero);
        var mate = w.EmptyRole(2, ETeam.TeamA, new Vector3(1f, 0f, 0f));
        var stack = w.Give(user, EItemType.Medkit, 1);
        ItemWorld.Hold(user, stack);
        user.m_pDesireInteractiveCharacter = mate;
        mate.m_pCurrentData.m_fHealth = 0f;
        user.ReceiverAnimEvent(StaticInfo.MedicineEvent);
        Assert.Equal(0f, mate.m_pCurrentData.m_fHealth);
        Assert.Equal((EItemType.Medkit, 1), (stack.m_eItemType, stack.m_iCount));

        // Without a medicine in hand the moment uses nothing up either.
        var axe = w.Give(user, EItemType.CaptainAxe);
        // Hold puts the medkit away first, so the event finds an axe in hand and must leave its
        // stack alone.
        ItemWorld.Hold(user, axe);
        user.ReceiverAnimEvent(StaticInfo.MedicineEvent);
        Assert.Equal(EItemType.CaptainAxe, axe.m_eItemType);
    }

    /// <summary>
    /// The bag's space of 5 turns 15 slots into 20, the extra ones being 15 to 19. Role 0 and the
    /// UI are both needed, because the outcome is also read from the player's message.
    /// </summary>
    [Fact]
    public void A_bag_adds_five_slots_in_a_match_and_cannot_come_off_while_they_hold_supplies()
    {
        using var w = new ItemWorld(withUi: true);
        var role = w.EmptyRole(0, ETeam.TeamA, Vector3.Zero);
        var bag = w.Give(role, EItemType.LightBag_Blue);
        role.OnTouchDownSlot(bag.m_iIndex);
        Assert.True(bag.m_bEquip);
        Assert.Equal(20, role.m_pBackPackDataList.Count);
        Assert.IsType<BagItem>(role.m_pBagEquip);
        Assert.Equal("Light Backpack equip successfully", w.Ui!.PopMessageText);
        // Waits out the 2 s message, so the refusal below is shown on its own.
        w.Host.RunSeconds(2.1f);

        // Index 19 is the last of the bag's slots. A filled one there must block taking the bag
        // off, or the supplies would vanish with the slot.
        role.m_pBackPackDataList[19].ItemType = EItemType.Bandage;
        role.m_pBackPackDataList[19].m_iCount = 3;
        role.OnTouchDownSlot(bag.m_iIndex);
        Assert.True(bag.m_bEquip);
        Assert.Equal(20, role.m_pBackPackDataList.Count);
        Assert.Equal("There are supplies in the backpack grid.", w.Ui.PopMessageText);

        // Setting the kind to None is enough to make the slot empty, and the same touch now
        // succeeds and shrinks the list to 15.
        role.m_pBackPackDataList[19].ItemType = EItemType.None;
        role.OnTouchDownSlot(bag.m_iIndex);
        Assert.False(bag.m_bEquip);
        Assert.Equal(15, role.m_pBackPackDataList.Count);
        Assert.Null(role.m_pBagEquip);
    }

    /// <summary>
    /// The saved list already has 20 slots, the bag's five among them. Wearing the bag again while
    /// rebuilding must not add five more, which would give 25.
    /// </summary>
    [Fact]
    public void A_role_rebuilt_from_a_save_with_a_worn_bag_keeps_every_slot_once()
    {
        using var w = new ItemWorld();
        var saved = Stacks.Empty(20);
        Stacks.Worn(saved, 0, EItemType.LightBag_Blue);
        saved[18].ItemType = EItemType.Medkit;
        saved[18].m_iCount = 1;
        var record = new CharacterPersist(0, ECharacterType.Captain, saved);
        var role = (Role)w.Match.CreateCharacter(4, ECharacterType.Captain, ETeam.TeamA, Vector3.Zero, Quaternion.Identity, saved: record)!;
        w.Host.RunFrames(1);
        Assert.Equal(20, role.m_pBackPackDataList.Count);
        Assert.Equal(EItemType.Medkit, role.m_pBackPackDataList[18].m_eItemType);
        Assert.IsType<BagItem>(role.m_pBagEquip);
        Assert.False(role.m_bCreateByPersist);

        // The same pooled role taken again for the saved record keeps the bag's slots as well.
        role.Collect();
        // The pool hands back the same object, so this also shows that the list left from the
        // earlier life does not add to the new one.
        var again = (Role)w.Match.CreateCharacter(4, ECharacterType.Captain, ETeam.TeamA, Vector3.Zero, Quaternion.Identity, saved: record)!;
        Assert.Same(role, again);
        Assert.Equal(20, again.m_pBackPackDataList.Count);
        Assert.Equal(EItemType.Medkit, again.m_pBackPackDataList[18].m_eItemType);
    }

    /// <summary>
    /// Breaking is decided at exactly zero: 10 - 10 = 0 empties the stack, while 10 - 9.5 = 0.5
    /// keeps it.
    /// </summary>
    [Fact]
    public void A_shield_of_endurance_10_breaks_on_a_hit_of_10_and_holds_at_9_5()
    {
        using var w = new ItemWorld();
        var role = w.EmptyRole(1, ETeam.TeamA, Vector3.Zero);
        foreach (var (hit, breaks) in new[] { (10f, true), (9.5f, false) })
        {
            var stack = w.Give(role, EItemType.WeldHelmet);
            var go = new SceneObject("Shield");
            var shield = go.AddComponent<Shield>();
            shield.m_pOwner = role;
            shield.m_pStackItem = stack;
            // Give has already made a live object for the helmet stack. The shield takes over that
            // link, and the stack merely serves as the slot that a broken shield must empty.
            stack.m_pItem = shield;
            shield.m_pCurrentData.m_fHealth = 10f;
            shield.Block(hit);
            Assert.Equal(breaks, stack.IsEmpty);
            Assert.Equal(breaks ? 0f : 0.5f, shield.m_pCurrentData.m_fHealth, 3);
            // Leaves the backpack empty again, so each round starts from the same state whether or
            // not the shield broke.
            stack.ItemType = EItemType.None;
        }
    }

    /// <summary>
    /// One use from 7 brings the damage warning and one use from 1 breaks the bow. Breaking empties
    /// the stack, clears the hand and switches the object off.
    /// </summary>
    [Fact]
    public void The_local_player_s_weapon_breaks_with_its_message_and_goes_back_to_its_pool()
    {
        using var w = new ItemWorld(withUi: true);
        var role = w.EmptyRole(0, ETeam.TeamA, Vector3.Zero);
        var stack = w.Give(role, EItemType.Bow);
        ItemWorld.Hold(role, stack);
        // Kept in a variable because the role's reference is null once the bow has broken, and the
        // object's state is still to be checked.
        var bow = (Item)role.m_pAcitveItem!;
        stack.m_iEndure = 7;
        bow.ConsumeEndure();
        Assert.Equal("Your Bow is badly damaged.", w.Ui!.PopMessageText);
        stack.m_iEndure = 1;
        // Lets the first message run out before the second is raised.
        w.Host.RunSeconds(2.1f);
        bow.ConsumeEndure();
        Assert.Equal("Your Bow broke!", w.Ui.PopMessageText);
        Assert.True(stack.IsEmpty);
        Assert.Null(role.m_pAcitveItem);
        Assert.False(bow.m_bActiveGo);
    }

    /// <summary>
    /// A swap between roles must carry everything along: the live objects change owner, the axe
    /// goes to its new owner's holster, and the armour bonus leaves one role and reaches the other.
    /// </summary>
    [Fact]
    public void Swapping_stacks_between_two_roles_moves_the_objects_owners_holsters_and_bonuses()
    {
        using var w = new ItemWorld();
        var a = w.EmptyRole(1, ETeam.TeamA, Vector3.Zero);
        var b = w.EmptyRole(2, ETeam.TeamA, new Vector3(2f, 0f, 0f));
        var jacket = w.Give(a, EItemType.LeatherJacket_Blue);
        // The flag is set first because the role is asked directly to wear the stack, without the
        // slot touch that would normally mark it.
        jacket.m_bEquip = true;
        a.EquipItem(jacket, false);
        float armour = a.m_fBodyArmor;
        Assert.True(armour < StaticInfo.BodyArmor);
        var axe = w.Give(b, EItemType.CaptainAxe);
        // The objects are taken before the swap, since afterwards each slot's link points to the
        // other one.
        var jacketObject = (Item)jacket.m_pItem!;
        var axeObject = (Item)axe.m_pItem!;

        // Each stack is followed by the role that holds it; the stacks stay in their lists and
        // exchange contents.
        Role.SwapStacks(jacket, a, axe, b);

        Assert.Same(b, jacketObject.m_pOwner);
        Assert.Same(a, axeObject.m_pOwner);
        Assert.Same(a.m_pRightLegSlot0, axeObject.Transform.Parent);
        Assert.Equal(StaticInfo.BodyArmor, a.m_fBodyArmor, 4);
        Assert.Equal(armour, b.m_fBodyArmor, 4);
        Assert.Same(jacketObject, b.m_pChestEquip);
        Assert.Null(a.m_pChestEquip);
    }

    /// <summary>
    /// Uses the full character templates, because here the roles must carry the help-up through by
    /// themselves: the test starts it and sends no animation events.
    /// </summary>
    [Fact]
    public void A_help_up_puts_the_helper_s_item_away_into_its_own_slot_and_brings_it_back()
    {
        using var w = new ItemWorld(realFighters: true);
        var helper = w.EmptyRole(1, ETeam.TeamA, Vector3.Zero);
        var mate = w.EmptyRole(2, ETeam.TeamA, new Vector3(0.6f, 0f, 0f));
        w.Give(helper, EItemType.Medkit);
        w.Give(helper, EItemType.Bandage, 3);
        var axe = w.Give(helper, EItemType.CaptainAxe);
        ItemWorld.Hold(helper, axe);
        // The medkit and the bandages fill slots 0 and 1, so the axe's slot differs from the first
        // one and a wrong index would show.
        Assert.Equal(2, axe.m_iIndex);

        mate.BeHit(null, mate.MaxHealth() * 0.6f, GameLayers.SpineTeamA);
        Assert.True(mate.m_bIsFallen);
        helper.HelpGetUpHandle(false);
        // The switch to put the axe away names the axe's own slot, whatever its family's number.
        Assert.Equal(axe.m_iIndex, helper.m_iDesireSlotIndex);
        // Waits until the condition holds or 8 s have passed; the assertion after each wait tells
        // a real result from a timeout.
        w.Host.RunUntil(() => !mate.m_bIsFallen, 8f);
        Assert.False(mate.m_bIsFallen);
        w.Host.RunUntil(() => helper.m_pAcitveItem == axe.m_pItem, 8f);
        Assert.Same(axe.m_pItem, helper.m_pAcitveItem);
    }

    /// <summary>
    /// The first member falls while a mate still stands and only lies there. When the second falls
    /// nobody is left to help, so both die, including the one who was already down.
    /// </summary>
    [Fact]
    public void The_last_standing_member_knocked_down_takes_the_whole_team_down()
    {
        using var w = new ItemWorld();
        var first = w.EmptyRole(1, ETeam.TeamB, Vector3.Zero);
        var last = w.EmptyRole(2, ETeam.TeamB, new Vector3(3f, 0f, 0f));
        first.BeHit(null, first.MaxHealth() * 0.6f, GameLayers.SpineTeamB);
        w.Host.RunFrames(3);
        Assert.True(first.m_bIsFallen);
        Assert.False(first.IsDie());
        last.BeHit(null, last.MaxHealth() * 0.6f, GameLayers.SpineTeamB);
        w.Host.RunFrames(3);
        Assert.True(first.IsDie());
        Assert.True(last.IsDie());
    }

    /// <summary>
    /// The box is taken the second time without Init, so any contents left from the first use would
    /// show. Taking it must also put it back on the ownerless list.
    /// </summary>
    [Fact]
    public void A_pooled_box_taken_again_starts_empty()
    {
        using var w = new ItemWorld();
        var box = w.Match.m_pTreasureBoxPool.Pop(120f)!;
        box.Init(1, Stacks.Of((EItemType.Medkit, 1), (EItemType.Bow, 1)), Vector3.Zero);
        box.Collect();
        var again = w.Match.m_pTreasureBoxPool.Pop(120f)!;
        Assert.Same(box, again);
        Assert.True(TreasureBoxSlots.IsEmpty(again.m_pStackItemList));
        Assert.Contains(again, w.Match.m_pAllNoOwnerItemList);
    }

    /// <summary>
    /// Checks both sides of the 9 s delay: no character is found at about 8.8 s and one is back at
    /// about 9.2 s.
    /// </summary>
    [Fact]
    public void A_dead_role_with_the_revive_flag_comes_back_after_9_s_and_keeps_its_record()
    {
        using var w = new ItemWorld();
        var role = (Role)w.Match.CreateCharacter(7, ECharacterType.Captain, ETeam.TeamB, new Vector3(3f, 0f, 0f), Quaternion.Identity, revive: true)!;
        w.Host.RunFrames(1);
        // The record is fetched before the death so that the last check can prove it is the same
        // object, with its death count, and not a new one.
        var record = GameManager.Instance!.m_pMatchSettleDataDict[7];
        role.m_pCurrentData.m_fHealth = 0f;
        w.Host.RunFrames(2);
        Assert.Equal(1, record.m_iDeathCount);

        w.Host.RunSeconds(8.8f);
        Assert.Null(w.Match.FindCharacter(7));
        w.Host.RunSeconds(0.4f);
        var back = w.Match.FindCharacter(7);
        Assert.NotNull(back);
        Assert.False(back!.IsDie());
        Assert.Same(record, GameManager.Instance.m_pMatchSettleDataDict[7]);
    }

    [Fact]
    public void A_role_looking_at_a_ladder_within_reach_climbs_and_stops_when_the_ladder_ends()
    {
        using var w = new ItemWorld();
        var role = w.EmptyRole(1, ETeam.TeamA, Vector3.Zero);
        var ladder = ItemRigs.BuildLadder(new Vector3(0f, 0f, 1f), Quaternion.Identity, 3f);
        w.Host.RunFrames(2);
        // The look point has the focus height and lies 3 ahead, so the view runs level through the
        // ladder standing 1 ahead.
        role.m_vLookAtPos = new Vector3(0f, role.m_fFocusOffset, 3f);
        role.LadderHandle();
        Assert.True(role.m_bLadderAhead);
        Assert.True(role.m_bIsClimb);
        Assert.True(role.m_pClimbStartClock.IsRunning());

        // Within the toggle time nothing changes; afterwards a ray that finds no ladder ends the climb.
        ladder.Destroy();
        w.Host.RunFrames(2);
        role.m_pClimbToggleClock.ForceExpire();
        role.LadderHandle();
        Assert.False(role.m_bIsClimb);
        Assert.True(role.m_pClimbToggleClock.IsRunning());

        // The ladder is back in place and the toggle clock has run out, so crouching is the one
        // thing left to prevent the climb.
        role.m_bIsCrouch = true;
        ItemRigs.BuildLadder(new Vector3(0f, 0f, 1f), Quaternion.Identity, 3f);
        w.Host.RunFrames(2);
        role.m_pClimbToggleClock.ForceExpire();
        role.LadderHandle();
        Assert.False(role.m_bIsClimb);
    }

    /// <summary>
    /// The magazine needs 30 - 10 = 20 arrows. The last stack gives its 12 and is emptied, and the
    /// first gives the other 8, leaving 30 - 8 = 22.
    /// </summary>
    [Fact]
    public void A_reload_counts_down_and_then_fills_the_magazine_from_the_last_stack()
    {
        using var w = new ItemWorld();
        var role = w.EmptyRole(1, ETeam.TeamA, Vector3.Zero);
        var bow = w.Give(role, EItemType.Bow);
        var first = w.Give(role, EItemType.AmmoArrow, 30);
        // Written straight into slot 7, because adding through AddToList would use the earliest
        // fitting slot and leave no gap between the stacks.
        role.m_pBackPackDataList[7].ItemType = EItemType.AmmoArrow;
        role.m_pBackPackDataList[7].m_iCount = 12;
        ItemWorld.Hold(role, bow);
        var item = (Item)role.m_pAcitveItem!;
        item.m_pCurrentData.m_iMagAmmo = 10;

        role.StartReload();
        Assert.Equal(role.MaxReloadTime(), item.m_pCurrentData.m_fReloadTime);
        w.Host.RunSeconds(0.5f);
        // Half a second in, nothing has moved yet: the arrows change place only when the countdown
        // ends, which is before 1.2 s in all.
        Assert.Equal(10, item.m_pCurrentData.m_iMagAmmo);
        w.Host.RunSeconds(0.7f);
        Assert.Equal(30, item.m_pCurrentData.m_iMagAmmo);
        Assert.True(role.m_pBackPackDataList[7].IsEmpty);
        Assert.Equal(22, first.m_iCount);
        Assert.Equal(Item.NoReload, item.m_pCurrentData.m_fReloadTime);
    }

    /// <summary>
    /// A saved health of 0 means a start at full health. The expected -1 is only a marker for that,
    /// since the maximum is known only once the role exists.
    /// </summary>
    [Theory]
    [InlineData(350f, 350f)]
    [InlineData(0f, -1f)]
    public void A_life_from_a_saved_record_takes_its_level_points_and_health(float savedHealth, float expected)
    {
        using var w = new ItemWorld();
        var record = new CharacterPersist(0, ECharacterType.Captain, Stacks.Empty(15))
        {
            m_iLevel = 4, m_iExp = 120, m_iHealthSP = 3, m_iStaminaSP = 2, m_fHealth = savedHealth,
        };
        var role = (Role)w.Match.CreateCharacter(5, ECharacterType.Captain, ETeam.TeamA, Vector3.Zero, Quaternion.Identity, saved: record)!;
        Assert.Equal((4, 120, 3, 2), (role.m_pCurrentData.m_iLevel, role.m_pCurrentData.m_iExp, role.m_pCurrentData.m_iHealthSP, role.m_pCurrentData.m_iStaminaSP));
        // Three health points add 30 and two stamina points add 10, so a point is worth 10 health
        // or 5 stamina.
        Assert.Equal(role.m_pInitialData!.m_fHealth + 30f, role.MaxHealth());
        Assert.Equal(role.m_pInitialData.m_fStamina + 10f, role.MaxStamina());
        Assert.Equal(expected < 0f ? role.MaxHealth() : expected, role.m_pCurrentData.m_fHealth);

        // A role made without a record must start at level 0 with full health, untouched by the
        // saved one created just before.
        var fresh = (Role)w.Match.CreateCharacter(6, ECharacterType.Captain, ETeam.TeamA, Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(0, fresh.m_pCurrentData.m_iLevel);
        Assert.Equal(fresh.MaxHealth(), fresh.m_pCurrentData.m_fHealth);
    }
}
