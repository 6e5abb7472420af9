using Kestrelmoor.Platform;

namespace Kestrelmoor.Items;

/// <summary>
/// A wearable piece: putting it on adds its bonuses to the wearer and lowers the damage factor of the body
/// part it covers; taking it off reverses that. Helmets and masks show on the head, bags on the back,
/// shields in the left hand; armour, arm guards and shoes are worn unseen.
/// </summary>
public class EquipItem : Item
{
    private EEquipType Slot => m_pInitialData?.m_eEquipType ?? EEquipType.None;

    public override void Equip()
    {
        var owner = m_pOwner;
        var data = m_pInitialData;
        if (owner == null || data == null) return;
        CharacterItemEffects.PutOn(owner, data);
        switch (Slot)
        {
            case EEquipType.Head: owner.m_pHeadEquip = this; break;
            case EEquipType.Arm: owner.m_pArmEquip = this; break;
            case EEquipType.Chest: owner.m_pChestEquip = this; break;
            case EEquipType.Foot: owner.m_pFootEquip = this; break;
            case EEquipType.Bag: owner.m_pBagEquip = this; break;
        }
        var point = Slot switch
        {
            EEquipType.Shield => owner.m_pLeftHand,
            EEquipType.Head => owner.m_pHeadAim,
            EEquipType.Bag => owner.m_pBackPack0,
            _ => owner.m_pHiddenSlot,
        };
        Transform.SetParent(point, false);
        if (Slot is EEquipType.Shield or EEquipType.Head or EEquipType.Bag)
        {
            Transform.LocalPosition = m_vPosOffset;
            Transform.LocalRotation = m_qRotOffset;
        }
        if (ReferenceEquals(owner.m_pAcitveItem, this)) owner.m_pAcitveItem = null;
    }

    public override void UnEquip()
    {
        var owner = m_pOwner;
        var data = m_pInitialData;
        if (owner == null || data == null) return;
        bool holds = Slot switch
        {
            EEquipType.Head => ReferenceEquals(owner.m_pHeadEquip, this),
            EEquipType.Arm => ReferenceEquals(owner.m_pArmEquip, this),
            EEquipType.Chest => ReferenceEquals(owner.m_pChestEquip, this),
            EEquipType.Foot => ReferenceEquals(owner.m_pFootEquip, this),
            EEquipType.Bag => ReferenceEquals(owner.m_pBagEquip, this),
            _ => false,
        };
        CharacterItemEffects.TakeOff(owner, data, holds);
        Transform.SetParent(owner.m_pHiddenSlot, false);
        if (!holds) return;
        switch (Slot)
        {
            case EEquipType.Head: owner.m_pHeadEquip = null; break;
            case EEquipType.Arm: owner.m_pArmEquip = null; break;
            case EEquipType.Chest: owner.m_pChestEquip = null; break;
            case EEquipType.Foot: owner.m_pFootEquip = null; break;
            case EEquipType.Bag: owner.m_pBagEquip = null; break;
        }
    }

    /// <summary>A worn piece comes off before it leaves a living owner (a bag gives its slots back).</summary>
    public override void DetachFromOwner()
    {
        if (m_pStackItem is { m_bEquip: true } && m_pOwner != null && !m_pOwner.IsDie()) UnEquip();
        base.DetachFromOwner();
    }
}

/// <summary>A bag: worn on the back, it adds slots at the end of its wearer's backpack.</summary>
public class BagItem : EquipItem
{
    public override void Equip()
    {
        base.Equip();
        var owner = m_pOwner;
        if (owner == null || m_pStackItem == null) return;
        // A role rebuilt from its save already has the bag's slots in its list.
        if (Match.Instance != null && owner.m_bCreateByPersist) owner.m_bCreateByPersist = false;
        else IncreaseSpace(owner.m_pBackPackDataList, m_pStackItem);
    }

    public override void UnEquip()
    {
        var owner = m_pOwner;
        var stack = m_pStackItem;
        base.UnEquip();
        if (owner != null && stack != null) DecreaseSpace(owner.m_pBackPackDataList, stack);
    }

    public static void IncreaseSpace(List<StackItem> list, StackItem bag) => StackItem.IncreaseBagSpace(list, bag);
    public static void DecreaseSpace(List<StackItem> list, StackItem bag) => StackItem.DecreaseBagSpace(list, bag);
    public static int DecreaseSpaceCheck(List<StackItem> list, StackItem bag) => (int)StackItem.DecreaseBagSpaceCheck(list, bag);
}

/// <summary>A carried shield: its endurance absorbs the hits it blocks until it breaks.</summary>
public class Shield : EquipItem
{
    public AudioClip[]? m_pBeBlockAudioClipArray;

    public override void Init(int id, EItemType itemType, Role? owner, StackItem? stack)
    {
        base.Init(id, itemType, owner, stack);
        EnabledCollider = true;
    }

    /// <summary>Takes a blocked hit: breaks at no endurance left, otherwise rings and recoils the owner.</summary>
    public void Block(float damage)
    {
        var owner = m_pOwner;
        if (owner == null) return;
        float endurance = m_pCurrentData.m_fHealth;
        bool broke = ShieldEndurance.Absorb(ref endurance, damage);
        m_pCurrentData.m_fHealth = endurance;
        if (broke)
        {
            CollectBeThrow(-1);
            return;
        }
        if (owner.m_fCameraSqrDistance < 20f) PlayAudio(m_pBeBlockAudioClipArray);
        if (owner.m_bIsVisable) owner.SynchronizeTriggerToOthers(ECharacterState.BlockRecoil, StaticInfo.LeftArmLayer, -1);
    }
}
