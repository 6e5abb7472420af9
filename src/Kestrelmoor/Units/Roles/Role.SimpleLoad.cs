using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Roles;

// The lobby figure's item: shown in the hand, worn or hung on the back without a backpack or a match;
// and the item a rewarded advert granted, which the local player's first loadout of a match takes.
public partial class Role
{
    /// <summary>
    /// The local player's default loadout takes the item a rewarded advert granted: it goes into the first
    /// free quick slot and is the one taken out first. The profile's item is cleared once it is in the
    /// backpack, so it serves one match. With <paramref name="makeLive"/> the item is made and worn or
    /// chosen at once (a loadout already made); without, the backpack's own set-up makes it.
    /// </summary>
    private void TakeAdvertItem(bool makeLive)
    {
        if (!IsLocalPlayer()) return;
        var profile = PlayerProfile.Instance;
        var type = profile.m_eTrialItemType;
        if (type == EItemType.None) return;
        if (StaticInfo.Instance.GetItemData(type) == null)
        {
            Log.Warning($"The advert item {type} has no table record; it is not given.");
            profile.m_eTrialItemType = EItemType.None;
            return;
        }
        for (int i = 0; i < m_pBackPackDataList.Count && i < RoleBackPack.QuickSlotCount; i++)
        {
            var stack = m_pBackPackDataList[i];
            if (!stack.IsEmpty) continue;
            stack.ItemType = type;
            var data = stack.m_pItemData;
            stack.m_iCount = Math.Max(1, data?.m_iPickUpCount ?? 1);
            stack.m_bEquip = data != null && data.m_eEquipType != EEquipType.None;
            stack.m_iEndure = stack.EndureInit;
            if (makeLive)
            {
                MakeLiveItem(stack);
                if (stack.m_bEquip) EquipItem(stack, true);
                else m_iDesireSlotIndex = i;
            }
            profile.m_eTrialItemType = EItemType.None;
            return;
        }
    }

    /// <summary>
    /// Puts the rewarded advert item into the first free quick slot of a loadout already made and, unless it
    /// is worn, takes it out. Returns the slot, or -1 when nothing was given (no item, or no free quick slot).
    /// </summary>
    public int TakeRewardedItem()
    {
        var type = PlayerProfile.Instance.m_eTrialItemType;
        int slot = -1;
        for (int i = 0; i < m_pBackPackDataList.Count && i < RoleBackPack.QuickSlotCount; i++)
            if (m_pBackPackDataList[i].IsEmpty) { slot = i; break; }
        if (type == EItemType.None || slot < 0) return -1;
        TakeAdvertItem(true);
        var stack = m_pBackPackDataList[slot];
        if (stack.IsEmpty) return -1;
        if (!stack.m_bEquip)
        {
            if (ActiveItem == null) SwitchItem();
            else if (!LoseControl()) SynchronizeTriggerToOthers(ECharacterState.Switch, StaticInfo.RightArmLayer, slot);
        }
        return slot;
    }

    /// <summary>The item kind the lobby figure shows.</summary>
    public EItemType m_eSimpleLoadItem;
    /// <summary>Held in the hand.</summary>
    public bool m_bSimpleLoadItem;
    /// <summary>Worn (bag on the back, shield in the left hand, head gear on the head).</summary>
    public bool m_bSimpleEquipItem;
    /// <summary>Hung on the back.</summary>
    public bool m_bSimpleBackPackItem;
    /// <summary>An item already in the hand stays where it is.</summary>
    public bool m_bDontDestorySimpleLoadItem;

    /// <summary>
    /// Makes the object of <see cref="m_eSimpleLoadItem"/> and puts it in the hand, on the body or on the
    /// back as the flags say; with <paramref name="setController"/> the figure takes the item's animation
    /// controller. The item is a still prop: its behaviour, collider and body are off. Returns the item, or
    /// null for a kind without a template.
    /// </summary>
    public Item? SimpleLoadOrEquipOrBackPackItem(bool setController)
    {
        EnsureHangPoints();
        var template = Engine.Templates.Load(AssetPathTool.GetItemTypePath(m_eSimpleLoadItem));
        var item = template?.Instantiate<Item>(Transform.Position, Transform.Rotation);
        if (item == null)
        {
            Log.Warning($"The lobby figure has no template for the item {m_eSimpleLoadItem}.");
            return null;
        }
        item.m_eItemType = m_eSimpleLoadItem;
        item.m_pInitialData = StaticInfo.Instance.GetItemData(m_eSimpleLoadItem);
        item.EnabledCollider = false;
        item.IsKinematicRigidbody = true;
        item.Enabled = false;
        Transform? at;
        if (m_bSimpleLoadItem)
        {
            at = item.m_bLeft ? m_pLeftHand : m_pRightHand;
            if (!m_bDontDestorySimpleLoadItem && at != null && at.ChildCount > 0) at.GetChild(0).SceneObject.Destroy();
        }
        else if (m_bSimpleEquipItem)
        {
            at = item.m_pInitialData?.m_eEquipType switch
            {
                EEquipType.Bag => m_pBackPack0,
                EEquipType.Shield => m_pLeftHand,
                EEquipType.Head => m_pHeadAim,
                _ => null,
            };
            if (at == null) Log.Warning($"No hang point for the worn item {m_eSimpleLoadItem}.");
        }
        else
        {
            if (m_bSimpleBackPackItem && m_pBackPack0 != null)
            {
                item.Transform.SetParent(m_pBackPack0, false);
                item.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                item.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            }
            if (setController) SetController(item.m_pAnimatorOverrideController ?? m_pDefaultAOT);
            return item;
        }
        if (at != null)
        {
            item.Transform.SetParent(at, false);
            item.Transform.LocalPosition = item.m_vPosOffset;
            item.Transform.LocalRotation = MathX.Euler(item.m_vRotOffset.X, item.m_vRotOffset.Y, item.m_vRotOffset.Z);
        }
        if (setController) SetController(item.m_pAnimatorOverrideController ?? m_pDefaultAOT);
        return item;
    }
}
