/*
 * Answers yes or no questions about the item in hand, another character's item, the role's
 * backpack and its magic. Tests on the held item mostly fetch its data through AIItems and fail
 * when there is none. The abstract bases leave small hooks, such as whose item to read and how to
 * compare it, and keep the null handling in their own Check. Backpack tests walk the role's stack
 * list afresh on each call and keep no count between ticks. HaveMagic alone acts beyond its
 * answer: on waking it can disable another task.
 */
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

// Conditions on the item in hand, on other characters' items, on the backpack and on magic.

public class IsActiveItemRootType : BaseConditional
{
    [TaskField] public ERootItemType m_eRootItemType;
    /// <summary>
    /// No null pattern guards this one: with an empty hand the answer depends on the root that
    /// RootOf gives for null.
    /// </summary>
    protected override bool Check() => AIItems.RootOf(m_pRole.m_pAcitveItem) == m_eRootItemType;
}

public class IsActiveItemTypeIn : BaseConditional
{
    [TaskField] public List<EItemType> m_pItemTypeList = new();
    protected override bool Check() => AIItems.DataOf(m_pRole.m_pAcitveItem) is { } d && m_pItemTypeList.Contains(d.m_eItemType);
}

public class IsActiveAssetItemTypeIn : BaseConditional
{
    [TaskField] public List<EItemType> m_pItemTypeList = new();
    /// <summary>
    /// Compares m_eAssetItemType, a different field of the same data than IsActiveItemTypeIn reads,
    /// so a list written for one test need not suit the other.
    /// </summary>
    protected override bool Check() => AIItems.DataOf(m_pRole.m_pAcitveItem) is { } d && m_pItemTypeList.Contains(d.m_eAssetItemType);
}

public class IsActiveItemTrunkType : BaseConditional
{
    [TaskField] public ETrunkItemType m_eTrunkItemType;
    protected override bool Check() => AIItems.DataOf(m_pRole.m_pAcitveItem) is { } d && d.m_eTrunkItemType == m_eTrunkItemType;
}

public class IsActiveItemTrunkTypeIn : BaseConditional
{
    [TaskField] public List<ETrunkItemType> m_pTrunkItemTypeList = new();
    protected override bool Check() => AIItems.DataOf(m_pRole.m_pAcitveItem) is { } d && m_pTrunkItemTypeList.Contains(d.m_eTrunkItemType);
}

/// <summary>
/// A subclass supplies only the trunk type to compare; an item without data fails here for all of
/// them.
/// </summary>
public abstract class IsActiveItemTrunkOf : BaseConditional
{
    protected abstract ETrunkItemType Trunk { get; }
    protected override bool Check() => AIItems.DataOf(m_pRole.m_pAcitveItem) is { } d && d.m_eTrunkItemType == Trunk;
}

public class IsActiveItemSniper : IsActiveItemTrunkOf { protected override ETrunkItemType Trunk => ETrunkItemType.Sniper; }
public class IsActiveItemShotgun : IsActiveItemTrunkOf { protected override ETrunkItemType Trunk => ETrunkItemType.Shotgun; }
public class IsActiveItemMounted : IsActiveItemTrunkOf { protected override ETrunkItemType Trunk => ETrunkItemType.Mounted; }
public class IsActiveItemHeal : IsActiveItemTrunkOf { protected override ETrunkItemType Trunk => ETrunkItemType.Heal; }

/// <summary>The item in hand cannot strike: no weapon, or a bow or gun with no round loaded and no ammunition in the backpack.</summary>
public class IsActiveItemNoHaveDamage : BaseConditional
{
    protected override bool Check() => !AIItems.IsUsableWeapon(m_pRole, m_pRole.m_pAcitveItem);
}

/// <summary>Base of the tests on another character's item in hand.</summary>
public abstract class OtherItemConditional : BaseConditional
{
    [TaskField] public bool m_bMate;
    [TaskField] public ERootItemType m_eRootItemType;
    /// <summary>
    /// Read in place of m_eRootItemType by the subclasses that override Test; left empty, it
    /// matches no root.
    /// </summary>
    [TaskField] public List<ERootItemType> m_pRootItemTypeList = new();

    protected abstract Character? Other();
    protected virtual bool Test(ERootItemType root) => root == m_eRootItemType;

    /// <summary>
    /// No character means false, but a character with an empty hand still reaches Test, with
    /// whatever root RootOf gives for null.
    /// </summary>
    protected override bool Check() => Other() is { } c && Test(AIItems.RootOf(c.m_pAcitveItem));
}

public class IsNearestActiveItemRootType : OtherItemConditional
{
    protected override Character? Other() => AIQueries.NearestCharacter(m_pRole, m_bMate);
}

public class IsNearestActiveItemRootTypeIn : IsNearestActiveItemRootType
{
    protected override bool Test(ERootItemType root) => m_pRootItemTypeList.Contains(root);
}

public class IsOtherLookAtActiveItemRootType : OtherItemConditional
{
    protected override Character? Other() => AIQueries.OtherLookAtCharacter(m_pRole, m_bMate);
}

public class IsOtherLookAtActiveItemRootTypeIn : IsOtherLookAtActiveItemRootType
{
    protected override bool Test(ERootItemType root) => m_pRootItemTypeList.Contains(root);
}

public class IsRefActiveItemRootTypeIn : OtherItemConditional
{
    [TaskField] public BaseConditional? m_pBaseConditional;
    /// <summary>
    /// The referenced condition settles whose item is read, so the inherited m_bMate has no say
    /// here.
    /// </summary>
    protected override Character? Other() => RefResult<Character>(m_pBaseConditional);
    protected override bool Test(ERootItemType root) => m_pRootItemTypeList.Contains(root);
}

public class IsNearestChargeStateDamage : BaseConditional
{
    [TaskField] public bool m_bMate;
    /// <summary>
    /// Any state but End counts, so a member added to EChargeState would count as well.
    /// </summary>
    protected override bool Check() => AIQueries.NearestCharacter(m_pRole, m_bMate) is { } c && c.m_eChargeState != EChargeState.End;
}

public class IsBackPackAmmoFull : BaseConditional
{
    /// <summary>
    /// The limit is inclusive: with a total of 90, a count of 90 is full and 89 is not.
    /// </summary>
    protected override bool Check() =>
        AIItems.DataOf(m_pRole.m_pAcitveItem) is { } d && AIItems.CountOf(m_pRole, d.m_eConsumeItemType) >= d.m_iTotalAmmo;
}

public class IsBackPackAmmoUseUp : BaseConditional
{
    protected override bool Check()
    {
        var item = m_pRole.m_pAcitveItem;
        // An empty hand is not "used up". The magazine is not consulted, so this can be true while
        // rounds are still loaded; IsTotalAmmoUseUp covers both.
        return item != null && !AIItems.IsStaff(item) && !AIItems.BackPackHaveConsumeItemType(m_pRole, AIItems.DataOf(item));
    }
}

public class IsMagAmmoUseUp : BaseConditional
{
    protected override bool Check()
    {
        var item = m_pRole.m_pAcitveItem;
        if (item == null) return false;
        // For a bolt weapon an empty reserve is enough, even with a magazine count of 1. With a
        // reserve it falls through to the magazine test like a gun, where a count of 0 gives true.
        if (AIItems.IsBolt(item) && !AIItems.BackPackHaveConsumeItemType(m_pRole, AIItems.DataOf(item))) return true;
        return !AIItems.IsStaff(item) && AIItems.MagAmmoOf(item) < 1;
    }
}

public class IsTotalAmmoUseUp : BaseConditional
{
    protected override bool Check()
    {
        var item = m_pRole.m_pAcitveItem;
        // Reserve and magazine must both be empty: 0 loaded with 30 in the backpack gives false
        // here, though IsMagAmmoUseUp gives true.
        return item != null && !AIItems.IsStaff(item) && !AIItems.BackPackHaveConsumeItemType(m_pRole, AIItems.DataOf(item))
               && AIItems.MagAmmoOf(item) < 1;
    }
}

/// <summary>
/// Whether the nearest character of a side is out of shots: it holds nothing, or its weapon is a bow without
/// arrows in its backpack, or (not a staff) its magazine is empty. Every test reads the rival's own weapon.
/// </summary>
public class IsRivalAmmoUseUp : BaseConditional
{
    [TaskField] public bool m_bMate;

    protected override bool Check()
    {
        var other = AIQueries.NearestCharacter(m_pRole, m_bMate);
        if (other == null) return false;
        var item = other.m_pAcitveItem;
        // An empty hand counts as out of shots for the rival, whereas the tests on the role's own
        // ammunition answer false for it.
        if (item == null) return true;
        // Melee weapons and, below, staffs must leave before the magazine test, which could
        // otherwise take a weapon that needs no rounds for an empty one.
        if (AIItems.IsMelee(item)) return false;
        // The backpack lookup needs a Role, so a bow held by any other kind of character gives
        // false. It reads r's backpack, not that of the role running the task.
        if (AIItems.IsBolt(item)) return other is Role r && !AIItems.BackPackHaveConsumeItemType(r, AIItems.DataOf(item));
        if (AIItems.IsStaff(item)) return false;
        return AIItems.MagAmmoOf(item) < 1;
    }
}

public class IsBackPackHaveSpaceSlot : BaseConditional
{
    protected override bool Check() => StackItem.HasEmptySlot(m_pRole.m_pBackPackDataList);
}

public class IsBackPackSpaceCount : GreaterLessSelfIntConditional
{
    protected override bool Check()
    {
        // Counts empty slots, not items; a backpack without one sends 0 to the band rather than
        // failing outright.
        int n = 0;
        foreach (var s in m_pRole.m_pBackPackDataList) if (s.IsEmpty) n++;
        return InBand(n);
    }
}

public class IsRootItemTypeCount : GreaterLessSelfIntConditional
{
    [TaskField] public ERootItemType m_eRootItemType;

    protected override bool Check()
    {
        int n = 0;
        // Adds up the items, not the stacks: stacks of 30 and 12 give 42. A stack without item
        // data matches no root, since null never equals an enum value.
        foreach (var s in m_pRole.m_pBackPackDataList)
            if (!s.IsEmpty && s.m_pItemData?.m_eRootItemType == m_eRootItemType) n += s.m_iCount;
        return InBand(n);
    }
}

public class IsRootItemTypeCountIsZero : BaseConditional
{
    [TaskField] public ERootItemType m_eRootItemType;

    protected bool AnyOfRoot()
    {
        foreach (var s in m_pRole.m_pBackPackDataList)
            if (!s.IsEmpty && s.m_pItemData?.m_eRootItemType == m_eRootItemType) return true;
        return false;
    }

    protected override bool Check() => !AnyOfRoot();
}

/// <summary>
/// Gives the exact opposite answer from the same scan, so a change to AnyOfRoot moves both
/// conditions.
/// </summary>
public class IsRootItemTypeCountNoZero : IsRootItemTypeCountIsZero
{
    protected override bool Check() => AnyOfRoot();
}

public class IsRootItemTypeCountNoHaveDamage : BaseConditional
{
    /// <summary>
    /// True when no stack in the backpack could do damage. A Primary weapon without ammunition
    /// beside a healing item gives true; adding one Throw stack turns it false. Rounds already
    /// loaded in a weapon are not looked at.
    /// </summary>
    protected override bool Check()
    {
        foreach (var s in m_pRole.m_pBackPackDataList)
        {
            if (s.IsEmpty || s.m_pItemData == null) continue;
            switch (s.m_pItemData.m_eRootItemType)
            {
                case ERootItemType.Melee or ERootItemType.Throw:
                    return false;
                // The guard covers both roots. When it fails, no case matches and the scan goes
                // on, so a later stack can still give false.
                case ERootItemType.Primary or ERootItemType.Secondary when AIItems.BackPackHaveConsumeItemType(m_pRole, s.m_pItemData):
                    return false;
            }
        }
        return true;
    }
}

public class IsNearestItemNoPicked : BaseConditional
{
    [TaskField] public EItemType m_eItemType;
    protected override bool Check() => true;
}

/// <summary>A melee weapon whose blow counter has the remainder (0 as divisor compares the counter itself).</summary>
public class AttackCountDivide : BaseConditional
{
    [TaskField] public int m_iDivide = 1;
    [TaskField] public int m_iRemainder;

    protected override bool Check()
    {
        var item = m_pRole.m_pAcitveItem;
        if (item is not MeleeWeapon melee) return false;
        int n = melee.m_iAttackCount;
        // Divisors 0 and -1 are kept away from the % operator: 0 would throw, and so would -1 with
        // the smallest int, while any other count leaves 0 for -1 anyway. With divisor 3 and
        // remainder 1, counts 1, 4 and 7 pass; the defaults 1 and 0 pass for any melee weapon.
        int r = m_iDivide == 0 ? n : m_iDivide == -1 ? 0 : n % m_iDivide;
        return r == m_iRemainder;
    }
}

/// <summary>
/// The named magic is ready. A role whose magic does not include the group has the branch under
/// <see cref="m_pRootTask"/> disabled for the tree's life.
/// </summary>
public class HaveMagic : BaseConditional
{
    [TaskField] public string m_sSkillGroup = "None";
    [TaskField] public BehaviorTask? m_pRootTask;
    public ESkillGroup m_eSkillGroup;

    public override void OnWake()
    {
        base.OnWake();
        // Parse is case-sensitive and throws for a name that ESkillGroup lacks, so a misspelt
        // group fails on waking, not at the first Check. The group must be set before the lookup
        // below, which uses it as key.
        m_eSkillGroup = Enum.Parse<ESkillGroup>(m_sSkillGroup);
        if (m_pRole != null && !m_pRole.m_pCurrentMagicDict.ContainsKey(m_eSkillGroup) && m_pRootTask != null) m_pRootTask.Disabled = true;
    }

    /// <summary>
    /// The key test comes first so that MagicCheck is asked only about a group the role has. It is
    /// repeated on each call because the dictionary may have changed since waking.
    /// </summary>
    protected override bool Check() =>
        m_pRole.m_pCurrentMagicDict.ContainsKey(m_eSkillGroup) && m_pRole.MagicCheck(m_eSkillGroup, false);
}

public class HaveAnyMagic : BaseConditional
{
    /// <summary>
    /// Holding a magic is enough; unlike HaveMagic, this does not ask whether it is ready.
    /// </summary>
    protected override bool Check() => m_pRole.m_pCurrentMagicDict.Count > 0;
}
