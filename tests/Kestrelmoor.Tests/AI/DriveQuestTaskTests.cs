/*
 * Exercises the AI conditions and tasks for driving, mounted guns, quests and talks in small
 * worlds set up by hand. Conditions are built directly, given m_pRole and asked through OnTick,
 * while movement, focus and answer tasks run as one-task trees from AITestKit, owned by the role's
 * scene object. Picked is the shared path for target lookups: it ticks a new tree once and reads
 * the unit the task chose. Steps within a test depend on their order, since later assertions build
 * on seats, quests and health changed by earlier ones. The last test instead lets a fighter's own
 * behavior run until it takes a seat.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;
using Kestrelmoor.Tests.Combat.Guns;
using Kestrelmoor.Tests.Quests;
using Kestrelmoor.Tests.Vehicles;
using Kestrelmoor.Tests.Units.Roles;

namespace Kestrelmoor.Tests.AI;

public sealed class DriveTaskTests
{
    /// <summary>The target a one-task tree of a movement or focus task picked on its first tick.</summary>
    private static Unit? Picked(Engine engine, Role role, string task, string fields = "{}")
    {
        // The tests change seats and health between calls, so a target remembered from an earlier
        // lookup must not answer this one.
        role.AICaches.ClearAll();
        var tree = AITestKit.Tree(engine, AITestKit.One(task, fields), role.SceneObject, restart: false);
        tree.Tick();
        // FindTask gets the id "t" that AITestKit.One writes. Null comes back both when the task
        // chose no unit and when it is neither a MoveAction nor a FocusAction, so a new kind of
        // task needs its own arm here before a null result means anything.
        return AITestKit.Task<BehaviorTask>(tree) switch
        {
            MoveAction m => m.m_pDestinationUnit,
            FocusAction f => f.m_pDestinationUnit,
            _ => null,
        };
    }

    /// <summary>
    /// Each row names the ride and the results expected from IsDrive, IsDriveHorse and the two
    /// IsDriveVehicle checks, in that order. The horse row expects true, true, false, false: a
    /// horse counts as driving but matches neither vehicle type.
    /// </summary>
    [Theory]
    [InlineData("nothing", false, false, false, false)]
    [InlineData("horse", true, true, false, false)]
    [InlineData("tank", true, false, true, false)]
    [InlineData("helicopter", true, false, false, true)]
    public void What_the_role_drives_is_told_apart_by_kind_and_vehicle_type(string drives, bool drive, bool horse, bool tank, bool helicopter)
    {
        using var w = new VehicleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(0, 0, 0));
        IDrivable? seat = drives switch
        {
            "horse" => w.Horse(new Vector3(3, 0, 0)),
            "tank" => w.Vehicle<Tank>(EVehicleType.Tank, new Vector3(0, 0.3f, 6)),
            "helicopter" => w.Vehicle<Helicopter>(EVehicleType.Helicopter, new Vector3(0, 0.3f, -6)),
            _ => null,
        };
        // The "nothing" row has a null seat, so the role stays on foot and all four conditions
        // must fail.
        seat?.DriverEnter(role);
        Assert.Equal(drive, new IsDrive { m_pRole = role }.OnTick() == BehaviorStatus.Success);
        Assert.Equal(horse, new IsDriveHorse { m_pRole = role }.OnTick() == BehaviorStatus.Success);
        Assert.Equal(tank, new IsDriveVehicle { m_pRole = role, m_eVehicleType = EVehicleType.Tank }.OnTick() == BehaviorStatus.Success);
        Assert.Equal(helicopter, new IsDriveVehicle { m_pRole = role, m_eVehicleType = EVehicleType.Helicopter }.OnTick() == BehaviorStatus.Success);
    }

    [Fact]
    public void The_empty_horse_and_vehicle_tasks_pick_the_nearest_free_one_and_never_the_vehicle_the_role_drives()
    {
        using var w = new VehicleWorld();
        var engine = w.Host.Engine;
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(0, 0, 0));
        var rider = w.Spawn(6, ETeam.TeamC, new Vector3(-8, 0, -8));
        // Squared flat distances from the role at the origin decide the picks: near tank 16, far
        // tank 200, ridden horse 9, free horse 81.
        var near = w.Vehicle<Tank>(EVehicleType.Tank, new Vector3(4, 0.3f, 0));
        var far = w.Vehicle<Tank>(EVehicleType.Tank, new Vector3(-10, 0.3f, 10));
        var ridden = w.Horse(new Vector3(0, 0, 3));
        var free = w.Horse(new Vector3(0, 0, -9));
        // Built outside a pool, as taken out of one in a match.
        ridden.m_bActiveGo = free.m_bActiveGo = true;
        ((IDrivable)ridden).DriverEnter(rider);
        w.Host.RunFrames(1);

        foreach (var task in new[] { "MoveToNearestEmptyVehicle", "FocusToNearestEmptyVehicle" })
            Assert.Same(near, Picked(engine, role, task));
        // The ridden horse is closer, 3 m against 9 m, so a lookup that ignored riders would
        // return the wrong one.
        foreach (var task in new[] { "MoveToNearestEmptyHorse", "FocusToNearestEmptyHorse" })
            Assert.Same(free, Picked(engine, role, task));
        // The limit is a squared distance. The free horse is at 81, so 25 (5 m) fails here and 100
        // (10 m) succeeds below; the ridden horse at 9 would have passed the first limit.
        var band = new IsDistanceFromNearestEmptyHorse { m_pRole = role, m_fSqrDistanceLess = 25f };
        Assert.Equal(BehaviorStatus.Failure, band.OnTick());
        band = new IsDistanceFromNearestEmptyHorse { m_pRole = role, m_fSqrDistanceLess = 100f };
        Assert.Equal(BehaviorStatus.Success, band.OnTick());

        // In the near tank, the far one is the nearest free vehicle.
        ((IDrivable)near).DriverEnter(role);
        w.Host.RunFrames(1);
        Assert.Same(far, Picked(engine, role, "MoveToNearestEmptyVehicle"));
        // The far tank lies well beyond 5 m. Success here would mean that the tank the role sits
        // in had been counted as an empty one.
        var vehicleBand = new IsDistanceFromNearestEmptyVehicle { m_pRole = role, m_fSqrDistanceLess = 25f };
        Assert.Equal(BehaviorStatus.Failure, vehicleBand.OnTick());

        // A rival of another team sees vehicles of every other team, team None included, but never its own seat.
        Assert.Same(near, Picked(engine, rider, "FocusToNearestVehicle"));
        // Both tanks are candidates for this task, driven or not, so the role's own seat has to be
        // left out explicitly; the driverless far tank remains.
        Assert.Same(far, Picked(engine, role, "FocusToNearestVehicle"));
        // With m_bMate set the lookup wants vehicles of the role's own team. The one tank with a
        // TeamB driver is the role's own seat, which leaves nothing.
        Assert.Null(Picked(engine, role, "FocusToNearestVehicle", """{ "m_bMate": true }"""));

        // A destroyed vehicle is nobody's target.
        far.m_pCurrentData.m_fHealth = 0f;
        // The near tank is the role's own seat and the far one has no health left, so no candidate
        // remains. No frame runs after the health change; the cleared caches in Picked make it
        // count at once.
        Assert.Null(Picked(engine, role, "MoveToNearestEmptyVehicle"));
    }

    [Fact]
    public void A_deployed_gun_nobody_operates_is_the_empty_mounted_weapon_and_its_operator_holds_it_deployed()
    {
        using var w = new GunWorld();
        var engine = w.Host.Engine;
        GunWorld.MachineGunRecord();
        var carrier = w.Spawn(3, ETeam.TeamA, Vector3.Zero);
        var gun = w.Arm<MachineGun>(carrier, EItemType.M2Browning);
        var deploy = gun.m_eMountedDeployType;
        var seeker = w.Spawn(4, ETeam.TeamB, new Vector3(6, 0, 6));
        // The gun is still in the carrier's hands, and a carried gun is not an empty mounted
        // weapon.
        Assert.Null(Picked(engine, seeker, "MoveToNearestEmptyMountedWeapon"));
        // The carrier's tap deploys the gun, and the frames after it let that take effect before
        // the lookups.
        w.Combat.Tap(carrier);
        w.Host.RunFrames(2);

        Assert.Same(gun, Picked(engine, seeker, "MoveToNearestEmptyMountedWeapon"));
        Assert.Same(gun, Picked(engine, seeker, "FocusToNearestEmptyMountedWeapon"));
        // 400 is 20 m squared. The carrier, who has just put the gun down, stands 36 + 36 = 72
        // from the seeker, well inside the limit.
        var band = new IsDistanceFromNearestEmptyMountedWeapon { m_pRole = seeker, m_fSqrDistanceLess = 400f };
        Assert.Equal(BehaviorStatus.Success, band.OnTick());

        ((IDrivable)gun).DriverEnter(seeker);
        Assert.Equal(BehaviorStatus.Success, new IsActiveItemMountDeployed { m_pRole = seeker, m_eMountedDeployType = deploy }.OnTick());
        // Picks a type sure to differ from the gun's own, whichever that is, so the failure below
        // tests the type comparison and not a missing gun.
        var other = deploy == EMountedDeployType.Equip ? EMountedDeployType.Fixed : EMountedDeployType.Equip;
        Assert.Equal(BehaviorStatus.Failure, new IsActiveItemMountDeployed { m_pRole = seeker, m_eMountedDeployType = other }.OnTick());
        // The type matches here but the role does not: after the seeker took the gun over, its
        // former carrier no longer counts as holding it deployed.
        Assert.Equal(BehaviorStatus.Failure, new IsActiveItemMountDeployed { m_pRole = carrier, m_eMountedDeployType = deploy }.OnTick());
        // Operated, it is nobody's empty weapon any more.
        Assert.Equal(BehaviorStatus.Failure, band.OnTick());
        Assert.Null(Picked(engine, carrier, "MoveToNearestEmptyMountedWeapon"));
    }
}

/// <summary>
/// Covers the quest conditions, which compare distances to the target of the latest quest, and the
/// talk tasks, which depend on the dialogue system's current role and on whether a talk is still
/// running.
/// </summary>
public sealed class TalkQuestTaskTests
{
    [Fact]
    public void The_quest_conditions_read_the_latest_quests_target_and_fail_without_one()
    {
        using var w = new QuestWorld();
        var engine = w.Host.Engine;
        var role = w.Spawn(5, ETeam.TeamA, new Vector3(6, 0, 6));
        var target = w.Spawn(9, ETeam.None, new Vector3(-4, 0, -4));
        w.Host.RunFrames(1);
        var have = new IsHavePlayerQuestUnit { m_pRole = role };
        var nearer = new IsPlayerNearerThanFromQuestPos { m_pRole = role };
        var nearest = new IsPlayerNearestFromQuestPos { m_pRole = role };
        // No quest exists yet, so there is no target to measure from; the conditions must answer
        // Failure instead of throwing.
        Assert.Equal(BehaviorStatus.Failure, have.OnTick());
        Assert.Equal(BehaviorStatus.Failure, nearer.OnTick());
        Assert.Equal(BehaviorStatus.Failure, nearest.OnTick());
        // Zero bounds on the random duration let the single Tick in each tree below give a final
        // status instead of Running.
        const string noWait = """{ "MinRandomDurationTime": 0, "MaxRandomDurationTime": 0 }""";
        Assert.Equal(BehaviorStatus.Failure, AITestKit.Tree(engine, AITestKit.One("MoveToPlayerQuestUnit", noWait), role.SceneObject, restart: false).Tick());

        var quest = new QuestBase((EQuestType)901) { m_pTarget = target };
        w.Quests.m_pPlayerQuestList.Add(quest);
        w.Quests.m_pLastQuest = quest;
        Assert.Equal(BehaviorStatus.Success, have.OnTick());
        // The player stands at (-1, -2), nearer the target than the role and nearest of its team.
        Assert.Equal(BehaviorStatus.Success, nearer.OnTick());
        // From the target at (-4, -4) the player's squared distance is 9 + 4 = 13, the role's 100
        // + 100 = 200.
        Assert.Equal(BehaviorStatus.Success, nearest.OnTick());
        // A mate beside the target: the player is no longer nearer than it, nor the nearest of its team.
        var close = w.Spawn(7, ETeam.TeamA, new Vector3(-4, 0, -3));
        w.Host.RunFrames(1);
        // The mate stands 1 m from the target, so the player's 13 is no longer less than the
        // mate's 1. The role's own nearest check fails for the same reason, as it weighs the
        // player against the whole team.
        Assert.Equal(BehaviorStatus.Failure, new IsPlayerNearerThanFromQuestPos { m_pRole = close }.OnTick());
        Assert.Equal(BehaviorStatus.Failure, nearest.OnTick());
        var move = AITestKit.Tree(engine, AITestKit.One("MoveToPlayerQuestUnit", noWait), role.SceneObject, restart: false);
        Assert.Equal(BehaviorStatus.Success, move.Tick());
        Assert.Same(target, AITestKit.Task<MoveAction>(move).m_pDestinationUnit);

        // A dead target is no target.
        target.m_pCurrentData.m_fHealth = 0f;
        // The quest itself stays in place, so these failures come from the target's health alone.
        Assert.Equal(BehaviorStatus.Failure, have.OnTick());
        Assert.Equal(BehaviorStatus.Failure, nearest.OnTick());
    }

    [Fact]
    public void Answer_opens_its_talk_only_after_the_previous_one_finished_and_IsTalkCharacter_names_the_talked_to_role()
    {
        using var w = new QuestWorld();
        var engine = w.Host.Engine;
        // The link from -1 leads to node 1, which holds the English text, and the link from node 1
        // leads to 0, which has no entry in the node list.
        w.AddGraph("Greeting", """{"m_pNodeDataList":[{"m_iId":1,"m_sContent":"","m_sContentEn":"well met","m_sEndAction":""}],"m_pLinkDataList":[{"m_iBaseNodeId":-1,"m_sPortName":"","m_iTargetNodeId":1},{"m_iBaseNodeId":1,"m_sPortName":"","m_iTargetNodeId":0}]}""");
        var role = w.Spawn(5, ETeam.None, new Vector3(3, 0, -4));
        var other = w.Spawn(6, ETeam.None, new Vector3(-3, 0, -4));
        // No talk role is set at this point, so the condition fails for the very role that passes
        // once it is set.
        Assert.Equal(BehaviorStatus.Failure, new IsTalkCharacter { m_pRole = role }.OnTick());
        w.Dialogue.m_pTalkRole = role;
        Assert.Equal(BehaviorStatus.Success, new IsTalkCharacter { m_pRole = role }.OnTick());
        Assert.Equal(BehaviorStatus.Failure, new IsTalkCharacter { m_pRole = other }.OnTick());

        var answer = AITestKit.Tree(engine, AITestKit.One("Answer", """{ "m_pDialogueContainer": "Greeting" }"""), role.SceneObject, restart: false);
        // Success means that the talk was opened, not that it has ended: the dialogue is still
        // unfinished right after it.
        Assert.Equal(BehaviorStatus.Success, answer.Tick());
        Assert.False(w.Dialogue.m_bDialogueIsFinish);
        Assert.Equal("well met", w.Ui.GetUIBase<TalkPanel>(EUIType.TalkPanel)!.m_pContentText!.Value);
        // While that talk runs a second answer opens nothing.
        var again = AITestKit.Tree(engine, AITestKit.One("Answer", """{ "m_pDialogueContainer": "Greeting" }"""), role.SceneObject, restart: false);
        Assert.Equal(BehaviorStatus.Failure, again.Tick());
        var missing = AITestKit.Tree(engine, AITestKit.One("Answer", """{ "m_pDialogueContainer": "" }"""), role.SceneObject, restart: false);
        Assert.Equal(BehaviorStatus.Failure, missing.Tick());
    }
}

public sealed class FighterTreeDriveTests
{
    [Fact]
    public void A_fighter_with_no_rival_in_sight_gets_into_a_free_vehicle_nearby()
    {
        // The rival stands behind a building: out of sight, so the fighter looks for a ride first.
        using var w = new RoleWorld(new[] { (new Vector3(0, 2, 6), new Vector3(30, 4, 1)) }, buildingsHide: true, thinking: true);
        // The registry is static and outlives a test's world. It is emptied before the run so that
        // no vehicle left there can be chosen, and again in the finally block so that this tank
        // does not reach later tests, even when an assertion throws.
        VehicleRegistry.Clear();
        // Templates have to be registered before the tank's path is loaded from them below.
        VehicleTemplates.Register(w.Host.Engine);
        ItemTemplates.Register(w.Host.Engine);
        try
        {
            var tank = w.Host.Engine.Templates.Load(VehicleTemplates.PathOf(EVehicleType.Tank))!.Instantiate<Tank>(new Vector3(-6, 0.3f, -6), Quaternion.Identity)!;
            tank.Init(GameUtility.NewUniqueId(), EVehicleType.Tank);
            // Held as IDrivable so that the wait can compare it by reference with the role's
            // m_pDrivable.
            IDrivable seat = tank;
            w.Host.RunFrames(1);
            var role = w.Spawn(5, ETeam.TeamB, new Vector3(2, 0, -2));
            w.Spawn(6, ETeam.TeamC, new Vector3(0, 0, 12));
            // The tank is 8 m and 4 m off along the two axes, about 8.9 m away. Waiting for this
            // very seat rules out a ride in anything else.
            w.RunUntil(() => ReferenceEquals(role.m_pDrivable, seat), 20f);
            Assert.Equal(BehaviorStatus.Success, new IsDrive { m_pRole = role }.OnTick());
            Assert.Equal(0, w.Host.Engine.ErrorCount);
        }
        finally
        {
            VehicleRegistry.Clear();
        }
    }
}
