using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

/// <summary>What the AI asks of a role's backpack and of the items in hand.</summary>
public static class AIItems
{
    public static ItemData? DataOf(ICharacterItem? item) => item?.m_pInitialData;

    public static ERootItemType RootOf(ICharacterItem? item) =>
        item is IRoleItem r ? r.m_eRootItemType : DataOf(item)?.m_eRootItemType ?? ERootItemType.None;

    /// <summary>The kind an item shows (its model family), which tells bows and staffs apart.</summary>
    private static EItemType AssetOf(ItemData? d) => d == null ? EItemType.None : d.m_eAssetItemType != EItemType.None ? d.m_eAssetItemType : d.m_eItemType;

    /// <summary>A bow: its shots fly as bolts and need ammunition from the backpack.</summary>
    public static bool IsBolt(ICharacterItem? item) => item is BoltWeapon || (item is not Item && AssetOf(DataOf(item)) == EItemType.Bow);

    /// <summary>A staff: its shots cost nothing.</summary>
    public static bool IsStaff(ICharacterItem? item) => item is StaffWeapon || (item is not Item && AssetOf(DataOf(item)) is EItemType.SkeletonMageStaff or EItemType.UndeadStaff);

    public static bool IsMelee(ICharacterItem? item) => RootOf(item) == ERootItemType.Melee;

    /// <summary>
    /// A weapon that can strike now: melee, thrown, a staff, or a bow or gun with a round in its magazine or
    /// ammunition in the backpack. An empty bow or gun is no weapon to the trees.
    /// </summary>
    public static bool IsUsableWeapon(Role role, ICharacterItem? item)
    {
        if (item == null || RootOf(item) is not (ERootItemType.Primary or ERootItemType.Secondary or ERootItemType.Melee or ERootItemType.Throw)) return false;
        var d = DataOf(item);
        if (d == null || d.m_eConsumeItemType == EItemType.None || IsStaff(item)) return true;
        return MagAmmoOf(item) > 0 || BackPackHaveConsumeItemType(role, d);
    }

    /// <summary>
    /// The distance between two fighters' centres at which a melee weapon strikes surely: 0.85 m for a sword
    /// whose blade box is half a metre long, more for longer weapons, between 0.7 and 1.3 m (hands 0.75 m).
    /// </summary>
    public static float MeleeReach(ICharacterItem? item)
    {
        if (item is not MeleeWeapon w) return 0.75f;
        var size = w.m_vPhysicalSize;
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        return Math.Clamp(0.55f + 0.6f * longest, 0.7f, 1.3f);
    }

    /// <summary>Whether a backpack stack's weapon could strike once in hand (see <see cref="IsUsableWeapon"/>).</summary>
    public static bool IsUsableWeaponStack(Role role, StackItem s)
    {
        var d = s.m_pItemData;
        if (s.IsEmpty || s.m_iCount <= 0 || d == null) return false;
        if (s.m_pItem is ICharacterItem live) return IsUsableWeapon(role, live);
        if (d.m_eRootItemType is not (ERootItemType.Primary or ERootItemType.Secondary or ERootItemType.Melee or ERootItemType.Throw)) return false;
        return d.m_eConsumeItemType == EItemType.None || d.m_eAssetItemType is EItemType.SkeletonMageStaff or EItemType.UndeadStaff
               || d.m_eItemType is EItemType.SkeletonMageStaff or EItemType.UndeadStaff || BackPackHaveConsumeItemType(role, d);
    }

    /// <summary>The magazine of the item in hand, or 0.</summary>
    public static int MagAmmoOf(ICharacterItem? item) => item is Item i ? i.m_pCurrentData.m_iMagAmmo : 0;

    /// <summary>The stack whose item is in the role's hand, or null.</summary>
    public static StackItem? HeldStack(Role role)
    {
        var active = role.m_pAcitveItem;
        if (active == null) return null;
        foreach (var s in role.m_pBackPackDataList)
            if (!s.IsEmpty && ReferenceEquals(s.m_pItem, active)) return s;
        return null;
    }

    /// <summary>Whether the backpack holds a non-empty stack of the kind (the ammunition test).</summary>
    public static bool BackPackHaveItemType(Role role, EItemType type)
    {
        if (type == EItemType.None) return false;
        foreach (var s in role.m_pBackPackDataList)
            if (s.m_eItemType == type && s.m_iCount > 0) return true;
        return false;
    }

    /// <summary>Whether the backpack holds ammunition for an item kind.</summary>
    public static bool BackPackHaveConsumeItemType(Role role, ItemData? weapon) =>
        weapon != null && BackPackHaveItemType(role, weapon.m_eConsumeItemType);

    /// <summary>Whether some weapon in the backpack uses this ammunition.</summary>
    public static bool BackPackConsumeHaveOwnerItemType(Role role, EItemType ammo)
    {
        foreach (var s in role.m_pBackPackDataList)
            if (!s.IsEmpty && s.m_pItemData?.m_eConsumeItemType == ammo) return true;
        return false;
    }

    /// <summary>Summed counts of the stacks of a kind.</summary>
    public static int CountOf(Role role, EItemType type)
    {
        int n = 0;
        foreach (var s in role.m_pBackPackDataList)
            if (s.m_eItemType == type && type != EItemType.None) n += s.m_iCount;
        return n;
    }

    /// <summary>Whether a stack may be emptied by a discard task: not empty, not in hand, not a bag.</summary>
    public static bool MayDiscard(Role role, StackItem s, StackItem? held) =>
        !s.IsEmpty && !ReferenceEquals(s, held) && (s.m_pItemData?.m_iSpace ?? 0) == 0;

    /// <summary>Empties a stack; worn equipment is taken off first so its bonuses leave with it.</summary>
    public static void Discard(Role role, StackItem s)
    {
        if (s.m_bEquip) role.UnEquipItem(s);
        s.m_bEquip = false;
        s.ItemType = EItemType.None;
    }

    public static EGrade GradeOf(StackItem s) => s.m_pItemData?.m_eGrade ?? EGrade.None;
}

/// <summary>Base of the item tasks: the cooling-down latch; the first run always acts.</summary>
public abstract class CoolDownBackPackAction : BaseAction
{
    [TaskField] public float m_fMinRandomDurationTime = 2f;
    [TaskField] public float m_fMaxRandomDurationTime = 2f;
    public float m_fDurationTime;
    public float m_fRandomDurationTime = -float.MaxValue;

    public override void OnStart()
    {
        m_eResult = BehaviorStatus.Failure;
        if (m_pRole == null || GameManager.m_fTime < m_fDurationTime || !CanAct()) return;
        if (!Act()) return;
        m_eResult = BehaviorStatus.Success;
        m_fRandomDurationTime = AITask.DrawDuration(m_fMinRandomDurationTime, m_fMaxRandomDurationTime);
        m_fDurationTime = GameManager.m_fTime + m_fRandomDurationTime;
    }

    protected virtual bool CanAct() => m_pRole.m_pAcitveItem != null;

    protected abstract bool Act();
}

/// <summary>Starts the switch animation to the first stack of a root type (the held one included).</summary>
public class SwitchItem : CoolDownBackPackAction
{
    [TaskField] public ERootItemType m_eRootItemType;

    public SwitchItem()
    {
        m_fMinRandomDurationTime = 1f;
        m_fMaxRandomDurationTime = 2f;
    }

    protected override bool CanAct() => !m_pRole.LoseControl();

    protected virtual int ChooseSlot()
    {
        var list = m_pRole.m_pBackPackDataList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].m_iCount > 0 && !list[i].IsEmpty && list[i].m_pItemData?.m_eRootItemType == m_eRootItemType) return i;
        return -1;
    }

    protected override bool Act()
    {
        int slot = ChooseSlot();
        if (slot < 0 || m_pRole.LoseSwitch(-1)) return false;
        m_pRole.SynchronizeTriggerToOthers(ECharacterState.Switch, StaticInfo.RightArmLayer, slot);
        return true;
    }
}

/// <summary>Switches to the last stack of the root type whose grade beats the item in hand.</summary>
public class SwitchItemGrade : SwitchItem
{
    protected override int ChooseSlot()
    {
        var list = m_pRole.m_pBackPackDataList;
        var held = AIItems.HeldStack(m_pRole);
        var heldGrade = AIItems.DataOf(m_pRole.m_pAcitveItem)?.m_eGrade ?? EGrade.None;
        int chosen = -1;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (ReferenceEquals(s, held) || s.IsEmpty || s.m_iCount <= 0 || s.m_pItemData?.m_eRootItemType != m_eRootItemType) continue;
            if (AIItems.GradeOf(s) > heldGrade) chosen = i;
        }
        return chosen;
    }
}

/// <summary>Switches to a random stack of the root type other than the held one.</summary>
public class SwitchItemRandom : SwitchItem
{
    public readonly List<int> m_pSlotIndexList = new();

    protected override int ChooseSlot()
    {
        m_pSlotIndexList.Clear();
        var list = m_pRole.m_pBackPackDataList;
        var held = AIItems.HeldStack(m_pRole);
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!ReferenceEquals(s, held) && !s.IsEmpty && s.m_iCount > 0 && s.m_pItemData?.m_eRootItemType == m_eRootItemType) m_pSlotIndexList.Add(i);
        }
        return m_pSlotIndexList.Count == 0 ? -1 : m_pSlotIndexList[GameUtility.SharedRandom.Next(m_pSlotIndexList.Count)];
    }
}

/// <summary>Empties each stack that may go with the given chance; no limit.</summary>
public class BackPackRandomDestroy : CoolDownBackPackAction
{
    [TaskField] public float m_fDestroyRate = 0.5f;

    protected override bool Act()
    {
        var held = AIItems.HeldStack(m_pRole);
        foreach (var s in m_pRole.m_pBackPackDataList)
        {
            float r = GameUtility.RandomRange(0f, 1f);
            if (m_fDestroyRate > r && AIItems.MayDiscard(m_pRole, s, held)) AIItems.Discard(m_pRole, s);
        }
        return true;
    }
}

/// <summary>
/// Keeps two medicines, one melee weapon, up to three primaries with ammunition, ammunition some weapon uses
/// and worn equipment; empties other stacks, at most <see cref="m_iDestroyCount"/> per run.
/// </summary>
public class BackPackDestroy : CoolDownBackPackAction
{
    [TaskField] public int m_iDestroyCount = 2;

    protected override bool Act()
    {
        var held = AIItems.HeldStack(m_pRole);
        int medicine = 0, melee = 0, primary = 0, destroyed = 0;
        foreach (var s in m_pRole.m_pBackPackDataList)
        {
            if (destroyed >= m_iDestroyCount) break;
            if (!AIItems.MayDiscard(m_pRole, s, held)) continue;
            var d = s.m_pItemData;
            bool keep = d?.m_eRootItemType switch
            {
                ERootItemType.Medicine => medicine++ < 2,
                ERootItemType.Melee => melee++ < 1,
                ERootItemType.Primary => AIItems.BackPackHaveConsumeItemType(m_pRole, d) && primary++ < 3,
                ERootItemType.Ammo => AIItems.BackPackConsumeHaveOwnerItemType(m_pRole, s.m_eItemType),
                ERootItemType.Equip => s.m_bEquip,
                _ => false,
            };
            if (keep) continue;
            AIItems.Discard(m_pRole, s);
            destroyed++;
        }
        return true;
    }
}

/// <summary>Empties stacks of the listed root types, at most <see cref="m_iDestroyCount"/> per run.</summary>
public class BackPackItemRootTypeInDestroy : CoolDownBackPackAction
{
    [TaskField] public List<ERootItemType> m_pRootItemTypeList = new();
    [TaskField] public int m_iDestroyCount = 2;

    protected override bool Act()
    {
        var held = AIItems.HeldStack(m_pRole);
        int destroyed = 0;
        foreach (var s in m_pRole.m_pBackPackDataList)
        {
            if (destroyed >= m_iDestroyCount) break;
            if (!AIItems.MayDiscard(m_pRole, s, held) || s.m_pItemData == null || !m_pRootItemTypeList.Contains(s.m_pItemData.m_eRootItemType)) continue;
            AIItems.Discard(m_pRole, s);
            destroyed++;
        }
        return true;
    }
}

/// <summary>Keeps only the best grade of each kind of weapon, shield, medicine, deployable and equipment slot.</summary>
public class BackPackItemRootTypeGradeDestroy : CoolDownBackPackAction
{
    private readonly Dictionary<int, EGrade> m_pBest = new();

    /// <summary>The kind a stack is graded within, or -1 for stacks this task never touches.</summary>
    private static int KindOf(StackItem s)
    {
        var d = s.m_pItemData;
        if (d == null) return -1;
        switch (d.m_eRootItemType)
        {
            case ERootItemType.Primary or ERootItemType.Secondary or ERootItemType.Melee or ERootItemType.Throw
                or ERootItemType.Shield or ERootItemType.Medicine or ERootItemType.Deploy:
                return (int)d.m_eRootItemType;
            case ERootItemType.Equip when d.m_eEquipType is EEquipType.Head or EEquipType.Arm or EEquipType.Chest or EEquipType.Foot or EEquipType.Shield:
                return 100 + (int)d.m_eEquipType;
            default:
                return -1;
        }
    }

    protected override bool Act()
    {
        m_pBest.Clear();
        var list = m_pRole.m_pBackPackDataList;
        foreach (var s in list)
        {
            if (s.IsEmpty) continue;
            int kind = KindOf(s);
            if (kind < 0) continue;
            var g = AIItems.GradeOf(s);
            if (!m_pBest.TryGetValue(kind, out var best) || g > best) m_pBest[kind] = g;
        }
        var held = AIItems.HeldStack(m_pRole);
        foreach (var s in list)
        {
            if (!AIItems.MayDiscard(m_pRole, s, held)) continue;
            int kind = KindOf(s);
            if (kind >= 0 && AIItems.GradeOf(s) < m_pBest[kind]) AIItems.Discard(m_pRole, s);
        }
        return true;
    }
}
