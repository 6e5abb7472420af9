using System.Collections;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Roles;

/// <summary>The bones from which the hit volume of an attack can start.</summary>
public sealed class RoleCastBones
{
    public Transform? RightHand, LeftHand, RightFoot, LeftFoot, Head, Pelvis;
}

// The role's backpack: its set-up for a life, equipment, switching the item in hand through the Switch
// state, reloading the slot of a consumable, refilling magazines from the backpack and unloading.
public partial class Role : IBackPackOwner
{
    /// <summary>The stacks, index = slot; slots 0 to 5 are the quick slots.</summary>
    public List<StackItem> m_pBackPackDataList = new();
    /// <summary>Set while the role is rebuilt from saved stacks (a worn bag then adds no slots).</summary>
    public bool m_bCreateByPersist;
    /// <summary>The treasure box stack the player tapped, taken at the next pick-up event.</summary>
    public StackItem? m_pClickCellStackItem;
    /// <summary>The world item or box chosen for the next pick-up.</summary>
    public Item? m_pDesireInteractiveItem;
    /// <summary>The nearest ownerless item (cached between its refreshes).</summary>
    public Item? m_pNearestItem;
    /// <summary>The controller the role plays with empty hands.</summary>
    public RuntimeAnimatorController? m_pDefaultAOT;
    /// <summary>Weapons drawn at the start whose ammunition was added.</summary>
    public readonly List<EItemType> m_pAmmoWeaponTypeList = new();

    private RoleCastBones? m_pCastBones;

    /// <summary>The active item as an item object.</summary>
    public Item? ActiveItem => m_pAcitveItem as Item;

    /// <summary>The bones of the body that attacks start from, found once.</summary>
    public RoleCastBones CastBones => m_pCastBones ??= FindCastBones();

    private RoleCastBones FindCastBones()
    {
        var model = m_pModel ?? Transform;
        return new RoleCastBones
        {
            RightHand = model.FindDeep(HumanoidSkeleton.RightHand),
            LeftHand = model.FindDeep(HumanoidSkeleton.LeftHand),
            RightFoot = model.FindDeep(HumanoidSkeleton.RightFoot),
            LeftFoot = model.FindDeep(HumanoidSkeleton.LeftFoot),
            Head = model.FindDeep(HumanoidSkeleton.Head),
            Pelvis = model.FindDeep(HumanoidSkeleton.Hips),
        };
    }

    /// <summary>Clears waiting animator triggers so that a stale transition cannot fire.</summary>
    public void ResetTriggers(params int[] triggers)
    {
        if (m_pAnimator is not CharacterAnimator a) return;
        foreach (var t in triggers) a.Animator.ResetTrigger(t);
    }

    // ---- set-up for a life ----

    /// <summary>
    /// Fills the backpack for a new life: from saved or revived stacks (kept whole, bag slots included,
    /// their live items made), or else emptied to the kind's slot count and filled from the default lists.
    /// </summary>
    public void SetUpBackPack(List<StackItem>? stacks)
    {
        EnsureHangPoints();
        int slots = m_pInitialData?.m_iBackPackCount ?? 0;
        if (stacks != null)
        {
            m_bCreateByPersist = true;
            RoleBackPack.RestoreBackPack(m_pBackPackDataList, stacks);
            TakeAdvertItem(false);
            LoadAllBackPackItem();
            m_bCreateByPersist = false;
            return;
        }
        m_bCreateByPersist = false;
        RoleBackPack.ResetBackPack(m_pBackPackDataList, slots);
        LoadAllDefaultItem();
    }

    /// <summary>
    /// Finds the hang points on the skeleton when the template named none: the hand points, the back and
    /// the hip, and makes the hidden holder (an inactive child, so that what hangs there is not shown).
    /// </summary>
    public void EnsureHangPoints()
    {
        var model = m_pModel ?? Transform;
        m_pRightHand ??= model.FindDeep(HumanoidSkeleton.RightHandPoint);
        m_pLeftHand ??= model.FindDeep(HumanoidSkeleton.LeftHandPoint);
        m_pBackPack0 ??= model.FindDeep(HumanoidSkeleton.BackPoint);
        m_pRightLegSlot0 ??= model.FindDeep(HumanoidSkeleton.HipPoint);
        m_pRightLegSlot1 ??= m_pRightLegSlot0;
        m_pHeadAim ??= model.FindDeep(HumanoidSkeleton.HeadPoint);
        if (m_pHiddenSlot == null)
        {
            var hidden = new SceneObject("HiddenSlot");
            hidden.Transform.SetParent(model, false);
            hidden.SetActive(false);
            m_pHiddenSlot = hidden.Transform;
        }
    }

    /// <summary>A live item object for a stack, taken from the match's pool and linked.</summary>
    public Item? MakeLiveItem(StackItem stack)
    {
        if (stack.IsEmpty) return null;
        if (stack.m_pItem is Item existing) return existing;
        var item = Match.Instance?.PopItem(stack.m_eItemType);
        item?.Init(GameUtility.NewUniqueId(), stack.m_eItemType, this, stack);
        return item;
    }

    /// <summary>Fills the emptied backpack from the kind's default lists and takes the first item out.</summary>
    public void LoadAllDefaultItem()
    {
        m_pAmmoWeaponTypeList.Clear();
        var data = m_pInitialData;
        if (data == null) return;
        var plan = RoleBackPack.FillDefaults(m_pBackPackDataList, data, Engine.Random, skipFirstList: false);
        m_pAmmoWeaponTypeList.AddRange(plan.AmmoWeaponTypes);
        foreach (var entry in plan.Entries)
        {
            var stack = m_pBackPackDataList[entry.Slot];
            if (entry.NeedsLiveItem) MakeLiveItem(stack);
            if (entry.GoesThroughEquip) EquipItem(stack, true);
        }
        m_iDesireSlotIndex = plan.DesireSlotIndex;
        TakeAdvertItem(true);
        SwitchItem();
    }

    /// <summary>Makes the live items of a restored backpack, wears what is marked and takes the first item out.</summary>
    public void LoadAllBackPackItem()
    {
        for (int i = 0; i < m_pBackPackDataList.Count; i++)
        {
            var stack = m_pBackPackDataList[i];
            if (i < RoleBackPack.QuickSlotCount && !stack.IsEmpty) MakeLiveItem(stack);
            EquipItem(stack, false);
        }
        m_iDesireSlotIndex = RoleBackPack.RestoredDesireSlot(m_pBackPackDataList);
        SwitchItem();
    }

    // ---- equipment ----

    /// <summary>Wears a stack marked equipped (making its object when needed), taking other pieces of its slot off unless kept.</summary>
    public virtual bool EquipItem(StackItem stack, bool keepOthers)
    {
        var data = stack.m_pItemData;
        if (stack.IsEmpty || data == null || data.m_eEquipType == EEquipType.None) return false;
        var item = MakeLiveItem(stack);
        if (!stack.m_bEquip || item == null) return false;
        if (!keepOthers)
        {
            foreach (var other in m_pBackPackDataList)
            {
                if (ReferenceEquals(other, stack) || other.IsEmpty || !other.m_bEquip) continue;
                if (other.m_pItemData?.m_eEquipType != data.m_eEquipType) continue;
                (other.m_pItem as Item)?.UnEquip();
                other.m_bEquip = false;
            }
        }
        item.Equip();
        return true;
    }

    /// <summary>Takes a stack's piece off (the equipped flag is the caller's).</summary>
    public virtual bool UnEquipItem(StackItem stack)
    {
        if (stack.IsEmpty || stack.m_pItemData is not { m_eEquipType: not EEquipType.None }) return false;
        (stack.m_pItem as Item)?.UnEquip();
        return true;
    }

    // ---- switching ----

    /// <summary>True when switching is not allowed now: an empty slot, or a full-body use still playing.</summary>
    public bool LoseSwitch(int slot)
    {
        if (slot != -1 && (slot >= m_pBackPackDataList.Count || m_pBackPackDataList[slot].IsEmpty)) return true;
        // An operator of a mounted gun keeps its hands on the grips until it leaves.
        if (m_pDrivable is MountedWeapon) return true;
        var item = ActiveItem;
        if (item == null) return false;
        return item.m_bFullBodyAnimation && CurrentState(StaticInfo.FullBodyLayer) != ECharacterState.Idle;
    }

    /// <summary>A quick-slot button: a wearable is put on or off, anything else is switched to.</summary>
    public void OnTouchDownSlot(int slot)
    {
        if (LoseControl() || LoseSwitch(slot)) return;
        var stack = m_pBackPackDataList[slot];
        if (stack.m_pItemData?.m_eEquipType is null or EEquipType.None)
        {
            SynchronizeTriggerToOthers(ECharacterState.Switch, StaticInfo.RightArmLayer, slot);
            return;
        }
        StackItem.ToggleEquip(stack, m_pBackPackDataList, this);
        if (IsLocalPlayer()) ItemHud.Of(Engine).RefreshAll();
    }

    public void OnTouchDownZ() => OnTouchDownSlot(0);
    public void OnTouchDownY() => OnTouchDownSlot(1);
    public void OnTouchDownX() => OnTouchDownSlot(2);
    public void OnTouchDownW() => OnTouchDownSlot(3);
    public void OnTouchDownU() => OnTouchDownSlot(4);
    public void OnTouchDownT() => OnTouchDownSlot(5);

    /// <summary>
    /// Puts the item in hand away (pressing its own slot again leaves the hand empty) or, with empty hands,
    /// takes the desired slot's item out. For the local player the HUD's item pictures follow.
    /// </summary>
    public virtual void SwitchItem()
    {
        SwitchItemInHand();
        if (IsLocalPlayer()) ButtonSprite.ReplaceAll(ActiveItem);
    }

    private void SwitchItemInHand()
    {
        var active = ActiveItem;
        if (active != null)
        {
            if (active.m_pStackItem != null && active.m_pStackItem.m_iIndex == m_iDesireSlotIndex)
            {
                m_iDesireSlotIndex = StaticInfo.InvalidId;
                SetController(m_pDefaultAOT);
            }
            m_pPreAcitveItem = active;
            active.OnSwitch(false);
            m_pAcitveItem = null;
            m_bStartFocusIK = false;
            return;
        }
        StackItem? wanted = null;
        foreach (var s in m_pBackPackDataList)
        {
            if (s.m_iIndex != m_iDesireSlotIndex || s.m_iCount <= 0) continue;
            wanted = s;
            break;
        }
        m_iDesireSlotIndex = StaticInfo.InvalidId;
        if (wanted == null) return;
        var item = MakeLiveItem(wanted);
        if (item == null) return;
        m_pAcitveItem = item;
        item.OnSwitch(true);
        if (item.m_bLeft) m_pAnimator?.SetLayerWeight(StaticInfo.LeftArmLayer, 0f);
        SetController(item.m_pAnimatorOverrideController ?? m_pDefaultAOT);
        SetLayerWeightFullBodyAnimator = item.m_bFullBodyAnimation ? 1 : 0;
    }

    private void SetController(RuntimeAnimatorController? controller)
    {
        if (controller != null && m_pAnimator is CharacterAnimator a) a.Animator.Controller = controller;
    }

    /// <summary>After <paramref name="seconds"/> of play, the Switch state takes the slot's item out again.</summary>
    public void ReloadSlot(int slot, float seconds) => StartRoutine(ReloadSlotRoutine(slot, seconds));

    private IEnumerator ReloadSlotRoutine(int slot, float seconds)
    {
        yield return new WaitSeconds(seconds);
        SynchronizeTriggerToOthers(ECharacterState.Switch, StaticInfo.RightArmLayer, slot);
    }

    /// <summary>
    /// Swaps two stacks that may belong to different owners during a match (a role's backpack, a
    /// partner's, or a list without a role). The live objects move with their stacks: worn pieces come
    /// off their old wearer first, every object takes its new owner and holster, and a piece that is
    /// still marked worn goes on its new wearer; an object that ends in a list without a role returns to
    /// its pool while its stack keeps the contents. Callers run the bag-slot guard first.
    /// </summary>
    public static void SwapStacks(StackItem a, Role? ownerA, StackItem b, Role? ownerB)
    {
        if (a.m_bEquip && a.m_pItem is Item wornA) wornA.UnEquip();
        if (b.m_bEquip && b.m_pItem is Item wornB) wornB.UnEquip();
        StackItem.Swap(a, b);
        Rehome(a, ownerA);
        Rehome(b, ownerB);
    }

    private static void Rehome(StackItem stack, Role? owner)
    {
        if (stack.m_pItem is not Item item) return;
        var before = item.m_pOwner;
        if (owner == null)
        {
            item.CollectInBackPack();
            return;
        }
        if (!ReferenceEquals(before, owner))
        {
            if (before != null && ReferenceEquals(before.m_pAcitveItem, item))
            {
                before.m_pPreAcitveItem = item;
                before.m_pAcitveItem = null;
            }
            item.m_pPreOwner = before;
            item.m_pOwner = owner;
            item.SetAudioSpatialBlend(owner);
        }
        if (!ReferenceEquals(owner.m_pAcitveItem, item)) item.InSlot();
        if (stack.m_bEquip) item.Equip();
    }

    // ---- ammunition ----

    /// <summary>Refills a weapon's magazine from the backpack, the last ammunition stack first.</summary>
    public void RefillMagazine(Item? weapon)
    {
        var data = weapon?.m_pInitialData;
        if (weapon == null || data == null) return;
        if (data.m_eConsumeItemType == EItemType.None)
        {
            // A gun that names no ammunition (a vehicle's gun) is refilled from its own supply.
            if (weapon is GunWeapon) weapon.m_pCurrentData.m_iMagAmmo = data.m_iMagAmmo;
            return;
        }
        int need = data.m_iMagAmmo - weapon.m_pCurrentData.m_iMagAmmo;
        weapon.m_pCurrentData.m_iMagAmmo += RoleBackPack.RefillMagazine(m_pBackPackDataList, data.m_eConsumeItemType, need);
        if (IsLocalPlayer()) ItemHud.Of(Engine).RefreshAll();
    }

    /// <summary>Gives every live item of the backpack back to its pool; the hand is empty afterwards.</summary>
    public void UnLoadAllItem()
    {
        foreach (var s in m_pBackPackDataList)
            (s.m_pItem as Item)?.CollectBeThrow(-1);
        m_pAcitveItem = null;
    }
}
