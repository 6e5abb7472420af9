/*
 * Checks the tasks that act for a role: pressing buttons, switching and discarding backpack items,
 * and judging positions, sight and rivals. Button tests run whole JSON trees on a role's
 * SceneObject, because presses and aborts depend on the flow between tasks. Backpack and condition
 * tests mostly build a task directly, set m_pRole themselves and call OnStart, OnTick or a probe's
 * Choose. HeldItem and FixedResult supply the item in hand and another task's result, so a test
 * controls what the task sees. The backpack helpers go in order: Role makes the slots, Put fills
 * them, and Hold ties a filled stack to the role's hand.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;
using Kestrelmoor.Tests.Units.Roles;

namespace Kestrelmoor.Tests.AI;

/// <summary>An item in hand that is also a backpack stack's object, recording the charge calls.</summary>
internal sealed class HeldItem : IRoleItem, IStackItemObject
{
    /// <summary>
    /// Names are added in call order and repeats are kept, so a test can tell one press from two.
    /// </summary>
    public readonly List<string> Calls = new();
    public ItemData? m_pInitialData { get; set; }
    public Dictionary<ESkillGroup, ComplexParam>? m_pComplexParamDict => null;
    public ComplexParam? m_pComplexParam { get; set; }
    public bool m_bFullBodyAnimation => false;
    /// <summary>
    /// An item without initial data counts as melee, so a bare HeldItem is enough for the button
    /// tests.
    /// </summary>
    public ERootItemType m_eRootItemType => m_pInitialData?.m_eRootItemType ?? ERootItemType.Melee;
    public float CurrentReloadTime => float.MinValue;
    public bool IsMeleeWeapon => true;
    public bool IsHandGun => false;
    public void OnChargeStart() => Calls.Add(nameof(OnChargeStart));
    public HashSet<int> m_pPenetrateUnitHashSet { get; } = new();
    public bool m_bSkipFrame { get; set; }
    public List<Transform> m_pCastStartList { get; } = new();
    public Transform? m_pCastStart => null;
    public void ComplexParamMotion() { }
    public void ComplexParamCastSize() { }
    public void OnChargePrepare() => Calls.Add(nameof(OnChargePrepare));
    public void OnCharging() => Calls.Add(nameof(OnCharging));
    public void OnChargeEnd() => Calls.Add(nameof(OnChargeEnd));
    public void OnAim() { }
    public StackItem? m_pStackItem { get; set; }
    public void CollectInBackPack() { }
}

/// <summary>A conditional that hands on a fixed unit, for the readers of another task's result.</summary>
internal sealed class FixedResult : BaseConditional
{
    public Unit? Found;
    /// <summary>
    /// Gives null both when nothing was found and when the found unit is not of the type asked for,
    /// so a reader has one case to handle.
    /// </summary>
    public override T? GetResult<T>() where T : class => Found as T;
    protected override bool Check() => Found != null;
}

/// <summary>
/// Opens the protected slot choice to the tests, so the chosen index can be checked without
/// carrying out the switch.
/// </summary>
internal sealed class SwitchGradeProbe : SwitchItemGrade { public int Choose() => ChooseSlot(); }
internal sealed class SwitchProbe : SwitchItem { public int Choose() => ChooseSlot(); }

public sealed class ButtonTaskTests
{
    [Fact]
    public void TouchDownA_twice_presses_once_and_TouchUpA_releases_once()
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(2, 0, 2));
        var item = new HeldItem();
        role.m_pAcitveItem = item;
        var tree = AITestKit.Tree(w.Host.Engine, """
            { "root": { "type": "Sequence", "children": [
                { "type": "TouchDownA" }, { "type": "TouchDownA" }, { "type": "TouchUpA", "id": "up1" }, { "type": "TouchUpA", "id": "up2" } ] } }
            """, role.SceneObject, restart: false);
        // The Failure comes from up2, which finds the button already released. The second
        // TouchDownA must have succeeded without a new press, or the Sequence would have stopped
        // before up1.
        Assert.Equal(BehaviorStatus.Failure, tree.Tick());
        Assert.Equal(1, item.Calls.Count(c => c == nameof(HeldItem.OnChargePrepare)));
        Assert.Equal(1, item.Calls.Count(c => c == nameof(HeldItem.OnChargeEnd)));
        Assert.Equal(BehaviorStatus.Success, tree.FindTask("up1")!.Status);
        Assert.Equal(BehaviorStatus.Failure, tree.FindTask("up2")!.Status);
        Assert.False(role.m_bPressA);
    }

    /// <summary>
    /// The Gate starts closed, so the Selector falls through to the holding task. Opening it lets
    /// the higher branch abort the hold, and the button must come up although the hold did not
    /// finish by itself.
    /// </summary>
    [Theory]
    [InlineData("PressedA")]
    [InlineData("PressedB")]
    public void A_held_button_is_released_when_a_conditional_abort_ends_the_hold(string task)
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(2, 0, 2));
        role.m_pAcitveItem = new HeldItem();
        var tree = AITestKit.Tree(w.Host.Engine, $$"""
            { "variables": [ { "name": "Go", "type": "bool", "value": false } ],
              "root": { "type": "Selector", "fields": { "AbortType": "LowerPriority" }, "children": [
                { "type": "Sequence", "fields": { "AbortType": "LowerPriority" }, "children": [ { "type": "Gate", "fields": { "Open": { "var": "Go" } } }, { "type": "Running" } ] },
                { "type": "{{task}}", "id": "hold", "fields": { "MinRandomDurationTime": 5, "MaxRandomDurationTime": 5 } } ] } }
            """, role.SceneObject);
        tree.Tick();
        tree.Tick();
        // PressedA is also expected to raise the role's running flag, so that flag is checked only
        // in its case.
        Assert.True(task == "PressedA" ? role.m_bPressA && role.m_bIsBehaviorRunning : role.m_bPressB);
        // The test does not advance the clock, so the 5 s hold can't run out; the release in the
        // next tick has to come from the abort.
        tree.Variables.SetValue("Go", true);
        tree.Tick();
        Assert.False(role.m_bPressA);
        Assert.False(role.m_bPressB);
        Assert.False(role.m_bIsBehaviorRunning);
    }

    [Theory]
    [InlineData(2, 5)]
    [InlineData(4, 4)]
    [InlineData(6, 3)]
    public void TouchDownM_draws_from_the_lower_bound_up_to_below_the_upper_and_never_throws(int min, int max)
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(2, 0, 2));
        var task = new TouchDownM { m_pRole = role, m_iMinIndex = min, m_iMaxIndex = max };
        var seen = new HashSet<int>();
        // For the bounds 2 and 5 the possible values are 2, 3 and 4. Sixty draws make it very
        // unlikely that one is missed, which the exact set comparison below relies on.
        for (int i = 0; i < 60; i++)
        {
            task.OnStart();
            seen.Add(role.m_iEmotionIndex);
        }
        if (max > min) Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
        else Assert.Equal(new HashSet<int> { min }, seen);
    }

    [Fact]
    public void Acceleration_on_foot_runs_for_its_time_then_fails()
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(2, 0, 2));
        var tree = AITestKit.Tree(w.Host.Engine, AITestKit.One("Acceleration", """{ "MinRandomDurationTime": 0.5, "MaxRandomDurationTime": 0.5 }"""), role.SceneObject, restart: false);
        Assert.Equal(BehaviorStatus.Running, tree.Tick());
        // 0.6 s passes the fixed 0.5 s run time. The task ends in Failure, so a Sequence holding
        // it would stop here and a Selector would go on to its next child.
        GameManager.m_fTime += 0.6f;
        Assert.Equal(BehaviorStatus.Failure, tree.Tick());
    }
}

/// <summary>A conditional whose answer is a shared bool, to drive aborts in tests.</summary>
public sealed class Gate : ConditionalTask
{
    /// <summary>
    /// A tree can bind this to a variable by name, as the abort test does with Go, and so change
    /// the answer between ticks.
    /// </summary>
    [TaskField] public SharedBool Open = new();
    public override BehaviorStatus OnTick() => Open.Value ? BehaviorStatus.Success : BehaviorStatus.Failure;
}

public sealed class BackPackTaskTests
{
    /// <summary>
    /// Finds an item type in the loaded table instead of naming one, and returns the first match in
    /// table order. The grade is ignored for Throw and Medicine, equip None accepts any equipment
    /// type, and a Primary must consume some item type, which the ammunition test needs. Throws
    /// when nothing fits, so a table change shows up here and not as an odd assertion later.
    /// </summary>
    private static EItemType Kind(ERootItemType root, EGrade grade, EEquipType equip = EEquipType.None)
    {
        foreach (var (type, d) in StaticInfo.Instance.m_pItemInitialData)
            if (d.m_eRootItemType == root && (d.m_eGrade == grade || root is ERootItemType.Throw or ERootItemType.Medicine) && d.m_iSpace == 0 && (equip == EEquipType.None || d.m_eEquipType == equip)
                && (root != ERootItemType.Primary || d.m_eConsumeItemType != EItemType.None)) return type;
        throw new InvalidOperationException($"No {root} of grade {grade} in the table.");
    }

    /// <summary>A medicine: the discard walk keeps the first two and empties the rest.</summary>
    private static EItemType Throwable() => Kind(ERootItemType.Medicine, EGrade.White);

    /// <summary>
    /// Replaces whatever the spawned role carried with twelve new stacks, so list position and slot
    /// number agree and no starting item disturbs the counts. The caller owns the returned world
    /// and must dispose it.
    /// </summary>
    private static (RoleWorld, Role) Role()
    {
        var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(2, 0, 2));
        role.m_pBackPackDataList.Clear();
        for (int i = 0; i < 12; i++) role.m_pBackPackDataList.Add(new StackItem(i));
        return (w, role);
    }

    /// <summary>
    /// Overwrites the slot and returns the same stack object that the role holds, so a test can
    /// look at it again after a task has run.
    /// </summary>
    private static StackItem Put(Role role, int slot, EItemType type, int count = 1)
    {
        var s = role.m_pBackPackDataList[slot];
        s.ItemType = type;
        s.m_iCount = count;
        return s;
    }

    /// <summary>
    /// Links the item both to the stack and to the role's hand, which marks that stack as the held
    /// one. Call it after Put, because the item takes its data from the stack at this moment.
    /// </summary>
    private static void Hold(Role role, StackItem s)
    {
        var item = new HeldItem { m_pInitialData = s.m_pItemData };
        s.m_pItem = item;
        role.m_pAcitveItem = item;
    }

    [Fact]
    public void SwitchItemGrade_takes_the_last_stack_better_than_the_one_in_hand_and_SwitchItem_may_take_the_held_one()
    {
        var (w, role) = Role();
        using var _ = w;
        var held = Put(role, 0, Kind(ERootItemType.Primary, EGrade.White));
        Put(role, 1, Kind(ERootItemType.Primary, EGrade.Blue));
        Put(role, 2, Kind(ERootItemType.Primary, EGrade.Red));
        Put(role, 3, Kind(ERootItemType.Primary, EGrade.Purple));
        Hold(role, held);
        // Slot 3 is the last of the stacks placed, not slot 1, the first one above the held grade.
        Assert.Equal(3, new SwitchGradeProbe { m_pRole = role, m_eRootItemType = ERootItemType.Primary }.Choose());
        // The plain switch looks at the kind and not at the grade, so it may answer with slot 0,
        // which is already in hand. For a kind the backpack lacks, the answer is -1.
        Assert.Equal(0, new SwitchProbe { m_pRole = role, m_eRootItemType = ERootItemType.Primary }.Choose());
        Assert.Equal(-1, new SwitchProbe { m_pRole = role, m_eRootItemType = ERootItemType.Throw }.Choose());
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(9, 3)]
    public void BackPackDestroy_empties_at_most_its_count_and_keeps_the_held_stack(int destroyCount, int expected)
    {
        var (w, role) = Role();
        using var _ = w;
        var held = Put(role, 0, Kind(ERootItemType.Melee, EGrade.White));
        Hold(role, held);
        var grenade = Throwable();
        // Five medicines of which two are kept leave three to discard. A count of 2 therefore
        // empties 2, while a count of 9 stops at 3.
        for (int i = 1; i <= 5; i++) Put(role, i, grenade);
        var task = new BackPackDestroy { m_pRole = role, m_iDestroyCount = destroyCount };
        task.OnStart();
        Assert.Equal(expected, role.m_pBackPackDataList.Skip(1).Take(5).Count(s => s.IsEmpty));
        Assert.False(held.IsEmpty);
        // A second run within the cool-down changes nothing.
        task.m_iDestroyCount = 9;
        // The clock has not moved since the first run. A count of 9 could still empty more stacks
        // after a first count of 2 or 0, so the unchanged number shows the cool-down at work, even
        // after a run that emptied nothing.
        task.OnStart();
        Assert.Equal(BehaviorStatus.Failure, task.m_eResult);
        Assert.Equal(expected, role.m_pBackPackDataList.Skip(1).Take(5).Count(s => s.IsEmpty));
    }

    [Fact]
    public void BackPackDestroy_keeps_two_medicines_one_melee_weapon_and_needed_ammunition()
    {
        var (w, role) = Role();
        using var _ = w;
        var melee = Kind(ERootItemType.Melee, EGrade.White);
        // Equipment is in hand here, so neither melee stack is spared for being held and the rule
        // of keeping one melee weapon is tested by itself.
        Hold(role, Put(role, 0, Kind(ERootItemType.Equip, EGrade.White)));
        var gun = Put(role, 1, Kind(ERootItemType.Primary, EGrade.White));
        // The ammunition type is read from the gun, so this stack is needed as long as the gun
        // stays in the backpack.
        var ammo = Put(role, 2, gun.m_pItemData!.m_eConsumeItemType, 30);
        var med = Kind(ERootItemType.Medicine, EGrade.White);
        Put(role, 3, med);
        Put(role, 4, med);
        var third = Put(role, 5, med);
        Put(role, 6, melee);
        var secondMelee = Put(role, 7, melee);
        // Ten is more than the stacks that may go, so whatever survives was kept by a rule and not
        // by the limit.
        new BackPackDestroy { m_pRole = role, m_iDestroyCount = 10 }.OnStart();
        Assert.False(gun.IsEmpty);
        Assert.False(ammo.IsEmpty);
        Assert.False(role.m_pBackPackDataList[3].IsEmpty || role.m_pBackPackDataList[4].IsEmpty || role.m_pBackPackDataList[6].IsEmpty);
        Assert.True(third.IsEmpty);
        Assert.True(secondMelee.IsEmpty);
    }

    [Fact]
    public void The_grade_discard_keeps_the_best_of_each_kind_and_never_a_held_stack()
    {
        var (w, role) = Role();
        using var _ = w;
        var low = Put(role, 0, Kind(ERootItemType.Primary, EGrade.White));
        var high = Put(role, 1, Kind(ERootItemType.Primary, EGrade.Blue));
        var lowMelee = Put(role, 2, Kind(ERootItemType.Melee, EGrade.White));
        Put(role, 3, Kind(ERootItemType.Melee, EGrade.Green));
        // The held stack is the weaker of the two Primary weapons. It would lose to the Blue one
        // on grade, so being in hand is what saves it, while the White melee weapon has no such
        // protection and goes.
        Hold(role, low);
        new BackPackItemRootTypeGradeDestroy { m_pRole = role }.OnStart();
        Assert.False(low.IsEmpty);
        Assert.False(high.IsEmpty);
        Assert.True(lowMelee.IsEmpty);
    }

    [Fact]
    public void An_empty_handed_role_discards_nothing()
    {
        var (w, role) = Role();
        using var _ = w;
        var grenade = Throwable();
        for (int i = 0; i < 4; i++) Put(role, i, grenade);
        var task = new BackPackRandomDestroy { m_pRole = role, m_fDestroyRate = 2f };
        // Hold was not called, so the role has no item in hand. The task must then report Failure
        // and leave all four stacks as they were.
        task.OnStart();
        Assert.Equal(BehaviorStatus.Failure, task.m_eResult);
        Assert.All(role.m_pBackPackDataList.Take(4), s => Assert.False(s.IsEmpty));
    }
}

public sealed class ConditionTaskTests
{
    [Theory]
    [InlineData(0.29f, true)]
    [InlineData(0.3f, false)]
    public void IsAtPosition_holds_strictly_inside_the_tolerance(float offset, bool at)
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, Vector3.Zero);
        var task = new IsAtPosition { m_pRole = role };
        var p = role.LocalPosCache;
        // The target is the role's own cached position moved along X alone, so the distance equals
        // the offset. At 0.3, the tolerance itself, the role no longer counts as being there.
        task.position.Value = new Vector3(offset, p.Y, p.Z) + new Vector3(p.X, 0, 0);
        Assert.Equal(at ? BehaviorStatus.Success : BehaviorStatus.Failure, task.OnTick());
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void A_wall_between_two_references_hides_them_from_each_other(bool wall, bool notInView, bool refInView)
    {
        // The wall is centred at z 5, on the straight line between the roles at z 2 and z 8. The
        // world must also be told that buildings hide units.
        var walls = wall ? new[] { (new Vector3(0, 2, 5), new Vector3(6, 4, 0.5f)) } : null;
        using var w = new RoleWorld(walls, buildingsHide: true);
        var a = w.Spawn(5, ETeam.TeamB, new Vector3(0, 0, 2));
        var b = w.Spawn(6, ETeam.TeamC, new Vector3(0, 0, 8));
        // Both references are fixed, so the line of sight alone decides the answers. The
        // not-in-view task must answer the opposite of the in-view tasks in both cases.
        var refA = new FixedResult { m_pRole = a, Found = a };
        var refB = new FixedResult { m_pRole = a, Found = b };
        var hidden = new IsRefToRefNotInView { m_pRole = a, m_pBaseConditionalA = refA, m_pBaseConditionalB = refB };
        Assert.Equal(notInView ? BehaviorStatus.Success : BehaviorStatus.Failure, hidden.OnTick());
        Assert.Equal(refInView ? BehaviorStatus.Success : BehaviorStatus.Failure, new IsRefInView { m_pRole = a, m_pBaseConditional = refB }.OnTick());
        Assert.Equal(refInView ? BehaviorStatus.Success : BehaviorStatus.Failure, new IsNearestInView { m_pRole = a }.OnTick());
        // A reference that found nothing fails its reader.
        Assert.Equal(BehaviorStatus.Failure, new IsRefInView { m_pRole = a, m_pBaseConditional = new FixedResult { m_pRole = a } }.OnTick());
    }

    [Fact]
    public void The_rival_faces_the_role_by_its_own_facing_and_its_ammunition_is_its_own()
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(0, 0, 0));
        // The rival 5 m ahead, turned toward the role (yaw 180: facing -Z).
        var rival = w.Spawn(6, ETeam.TeamC, new Vector3(0, 0, 5), 180f);
        var facing = new IsRivalForwardSelf { m_pRole = role, m_fDistanceGreater = 0f, m_fDistanceLess = 10f };
        Assert.Equal(BehaviorStatus.Success, facing.OnTick());
        // Empty-handed rivals have nothing to shoot with.
        Assert.Equal(BehaviorStatus.Success, new IsRivalAmmoUseUp { m_pRole = role }.OnTick());
        // A melee weapon does not count as out of ammunition. The asking role's hands stay the
        // same between the two checks, so the changed answer can come only from the rival's item.
        rival.m_pAcitveItem = new HeldItem { m_pInitialData = new ItemData { m_eRootItemType = ERootItemType.Melee } };
        Assert.Equal(BehaviorStatus.Failure, new IsRivalAmmoUseUp { m_pRole = role }.OnTick());
    }

    [Fact]
    public void A_dead_target_is_dropped_and_IsFallenCount_counts()
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(0, 0, 0));
        var mates = new[] { w.Spawn(6, ETeam.TeamB, new Vector3(2, 0, 0)), w.Spawn(7, ETeam.TeamB, new Vector3(-2, 0, 0)), w.Spawn(8, ETeam.TeamB, new Vector3(0, 0, 2)) };
        var found = new IsDistanceFromNearestCharacter { m_pRole = role, m_fSqrDistanceLess = 100f * 100f, m_bMate = true };
        Assert.Equal(BehaviorStatus.Success, found.OnTick());
        var first = found.GetResult<Character>()!;
        // The conditional is not ticked again after this, so GetResult itself must notice at
        // reading time that the remembered target has died.
        first.m_pCurrentData.m_fHealth = 0f;
        Assert.Null(found.GetResult<Character>());

        foreach (var m in mates) m.m_bIsFallen = true;
        // All three mates are flagged as fallen, the first of them also at zero health. A lower
        // bound of 2 passes and 3 fails, with the upper bound of 5 out of reach.
        var count = new IsFallenCount { m_pRole = role, m_bMate = true, m_iGreater = 2, m_iLess = 5 };
        Assert.Equal(BehaviorStatus.Success, count.OnTick());
        count.m_iGreater = 3;
        Assert.Equal(BehaviorStatus.Failure, count.OnTick());
        Assert.Equal(BehaviorStatus.Failure, new HaveMagic { m_pRole = role }.OnTick());
        // Integer division or remainder by zero throws in C#, so a divisor of 0 has to be answered
        // with Failure before any arithmetic.
        Assert.Equal(BehaviorStatus.Failure, new AttackCountDivide { m_pRole = role, m_iDivide = 0 }.OnTick());
    }
}
