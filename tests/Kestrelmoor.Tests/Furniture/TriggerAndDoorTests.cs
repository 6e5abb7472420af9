/*
 * Checks trigger volumes, doors and moving level objects inside a small MatchWorld. World passes a
 * build callback to the MatchWorld constructor, so a test's objects are created during world
 * construction and captured in locals for later use. The two tests that need the player's position
 * first add their volume or door afterwards, between BeginConstruction and EndConstruction.
 * Trigger tests mostly call OnTriggerEnter and OnTriggerExit by hand, while the door and mover
 * tests change a transform or let time pass and then run frames before reading the result.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Matches;

namespace Kestrelmoor.Tests.Furniture;

/// <summary>Trigger volumes, doors with their portal, and the moving level objects.</summary>
public class TriggerAndDoorTests
{
    /// <summary>
    /// The callback runs inside the MatchWorld constructor, so locals it assigns are set once World
    /// returns. Play is marked as not started before the test gets the world.
    /// </summary>
    private static MatchWorld World(Action<SceneData>? build = null, int count = 1)
    {
        var w = new MatchWorld(count, MatchWorld.Ring(3, 30f), build: build);
        w.Match.m_bPlayStarted = false;
        return w;
    }

    /// <summary>
    /// The collider is sized and made a trigger before T is added, so T finds a finished volume on
    /// its object when it is attached. Fields of T itself are set by the caller afterwards.
    /// </summary>
    private static T Volume<T>(Vector3 at, Vector3 size) where T : Component, new()
    {
        var go = new SceneObject(typeof(T).Name) { Layer = GameLayers.Default };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go.AddComponent<T>();
    }

    private static Collider BodyOf(Character c) => c.SceneObject.GetComponentInChildren<Collider>()!;

    /// <summary>
    /// Adds nothing to QuestBase but a way to construct it. The test never puts the quest into
    /// m_pAllQuestDict itself, yet the trigger finds it by type and the cleanup removes it there,
    /// so constructing one is enough to register it.
    /// </summary>
    private sealed class FixtureQuest : QuestBase
    {
        public FixtureQuest(EQuestType type) : base(type) { }
    }

    [Fact]
    public void Character_triggers_mark_wait_and_jump_and_a_pit_kills_on_the_way_in_and_out()
    {
        WaitTrigger wait = null!;
        JumpTrigger jump = null!;
        KillTrigger kill = null!;
        using var w = World(_ =>
        {
            // The volumes hang at y = 50 and their handlers are called directly, so the outcome
            // does not depend on the physics engine finding an overlap.
            wait = Volume<WaitTrigger>(new Vector3(0f, 50f, 0f), Vector3.One);
            jump = Volume<JumpTrigger>(new Vector3(5f, 50f, 0f), Vector3.One);
            kill = Volume<KillTrigger>(new Vector3(10f, 50f, 0f), Vector3.One);
        });
        var player = w.Match.m_pPlayer!;
        var body = BodyOf(player);
        wait.OnTriggerEnter(body);
        Assert.True(player.m_bInWaitTrigger);
        wait.OnTriggerExit(body);
        Assert.False(player.m_bInWaitTrigger);
        jump.OnTriggerEnter(body);
        Assert.True(player.m_bInJumpTrigger);
        jump.OnTriggerExit(body);
        // Unlike the wait mark, the jump mark outlives the exit: leaving the volume must not clear
        // it.
        Assert.True(player.m_bInJumpTrigger);
        kill.OnTriggerEnter(body);
        Assert.Equal(0f, player.m_pCurrentData.Health);
        // Health is raised again so that the exit has something to take away; without this the
        // second zero would prove nothing.
        player.m_pCurrentData.Health = 5f;
        kill.OnTriggerExit(body);
        Assert.Equal(0f, player.m_pCurrentData.Health);

        // A collider whose root carries no character changes nothing.
        var stone = new SceneObject("Stone").AddComponent<BoxCollider>();
        wait.OnTriggerEnter(stone);
        kill.OnTriggerEnter(stone);
        Assert.Equal(0, w.Host.Engine.ErrorCount);
    }

    [Fact]
    public void A_wait_trigger_round_a_standing_player_is_entered_through_the_physics_engine()
    {
        WaitTrigger wait = null!;
        using var w = World();
        // The player's position is known only once the world stands, so the volume is built
        // afterwards around it. Raised by 1 and 3 high, it reaches from 0.5 below that point to
        // 2.5 above it, and 2 to each side.
        var at = w.Match.m_pPlayer!.LocalPosCache;
        w.Host.Engine.BeginConstruction();
        wait = Volume<WaitTrigger>(at + new Vector3(0f, 1f, 0f), new Vector3(4f, 3f, 4f));
        w.Host.Engine.EndConstruction();
        // No handler is called here: the mark can only come from the engine reporting the overlap
        // during these frames.
        w.Host.RunFrames(5);
        Assert.True(w.Match.m_pPlayer!.m_bInWaitTrigger);
    }

    [Fact]
    public void A_reveal_trigger_shows_its_hidden_child_once_for_its_layers_only()
    {
        ActiveGOTrigger trigger = null!;
        SceneObject hidden = null!;
        using var w = World(_ =>
        {
            trigger = Volume<ActiveGOTrigger>(new Vector3(0f, 50f, 0f), Vector3.One);
            trigger.m_vLayerMask = 1 << GameLayers.WholeBody;
            hidden = new SceneObject("Hidden");
            hidden.Transform.SetParent(trigger.Transform, false);
        });
        // The child was created active, so finding it inactive shows that the trigger hides it
        // before anything enters.
        Assert.False(hidden.ActiveSelf);
        // The mask has only the WholeBody bit, so a collider on the Item layer must leave the
        // child hidden.
        var other = new SceneObject("Other") { Layer = GameLayers.Item }.AddComponent<BoxCollider>();
        trigger.OnTriggerEnter(other);
        Assert.False(hidden.ActiveSelf);
        var a = new SceneObject("A") { Layer = GameLayers.WholeBody }.AddComponent<BoxCollider>();
        var b = new SceneObject("B") { Layer = GameLayers.WholeBody }.AddComponent<BoxCollider>();
        trigger.OnTriggerEnter(a);
        Assert.True(hidden.ActiveSelf);
        // Hidden again by hand so that a second reveal would show. No frame has run since the
        // first hit, so the trigger is still there to be called and must itself remember that it
        // has fired.
        hidden.SetActive(false);
        trigger.OnTriggerEnter(b);
        Assert.False(hidden.ActiveSelf);
        // Removal of the trigger is checked only after a frame has run.
        w.Host.RunFrames(1);
        Assert.True(trigger.IsDestroyed);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    [InlineData("Enemy", false)]
    public void A_destroy_trigger_goes_only_when_its_tag_enters(string tag, bool destroyed)
    {
        DestroyOnTrigger trigger = null!;
        using var w = World(_ => trigger = Volume<DestroyOnTrigger>(new Vector3(0f, 50f, 0f), Vector3.One));
        var other = new SceneObject("Toucher") { Tag = tag }.AddComponent<BoxCollider>();
        trigger.OnTriggerEnter(other);
        // The frame lets a requested destruction take effect before the flag is read; for the
        // other two tags the object must still be there afterwards.
        w.Host.RunFrames(1);
        Assert.Equal(destroyed, trigger.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_quest_trigger_offers_its_registered_quest_to_the_match_player_only()
    {
        // Both types are cast from numbers, so no named quest is touched. A quest is constructed
        // for 931 only, which leaves 932 as the lookup that finds nothing.
        const EQuestType type = (EQuestType)931, unregistered = (EQuestType)932;
        QuestTrigger trigger = null!, nobody = null!;
        using var w = World(_ =>
        {
            // The manager can already exist when this world is built, so it is created only if
            // missing. What the test puts into it may therefore outlast the world, which is why
            // the finally block removes it.
            if (QuestManager.Instance == null) QuestManager.CreatePersistent();
            trigger = Volume<QuestTrigger>(new Vector3(0f, 50f, 0f), Vector3.One);
            trigger.m_eQuestType = type;
            nobody = Volume<QuestTrigger>(new Vector3(4f, 50f, 0f), Vector3.One);
            nobody.m_eQuestType = unregistered;
        }, count: 2);
        var quests = QuestManager.Instance!;
        var quest = new FixtureQuest(type);
        try
        {
            // The world holds two characters, and the one that is not the match player must get no
            // quest even though its body enters the same trigger.
            var rival = w.All().First(c => c != w.Match.m_pPlayer);
            trigger.OnTriggerEnter(BodyOf(rival));
            Assert.DoesNotContain(quest, quests.m_pPlayerQuestList);
            int before = quests.m_pPlayerQuestList.Count;
            nobody.OnTriggerEnter(BodyOf(w.Match.m_pPlayer!));
            Assert.Equal(before, quests.m_pPlayerQuestList.Count);
            trigger.OnTriggerEnter(BodyOf(w.Match.m_pPlayer!));
            Assert.Single(quests.m_pPlayerQuestList, q => ReferenceEquals(q, quest));
            // Entering again must not add the quest twice: Assert.Single fails on a second entry
            // as well as on none.
            trigger.OnTriggerEnter(BodyOf(w.Match.m_pPlayer!));
            Assert.Single(quests.m_pPlayerQuestList, q => ReferenceEquals(q, quest));
        }
        finally
        {
            // The quest leaves the player's list, the registry and the saved running quests, so
            // that a later test does not meet it in any of them.
            quests.m_pPlayerQuestList.Remove(quest);
            quests.m_pAllQuestDict.Remove(type);
            PersistManager.Instance?.m_pRunningQuestPersistList.Remove(type);
        }
    }

    [Fact]
    public void A_portal_trigger_lists_itself_and_marks_the_minimap_in_the_player_language()
    {
        TransmitTrigger portal = null!;
        using var w = World(_ =>
        {
            var go = new SceneObject("Portal");
            go.AddComponent<BoxCollider>().IsTrigger = true;
            portal = go.AddComponent<TransmitTrigger>();
            portal.m_sSceneName = nameof(ESceneName.AsianFarEast_62);
        });
        Assert.Contains(portal, w.Match.m_pAllTransmitTriggerList);
        Assert.Equal("Portal", LanguageManager.PortalText);
        // The portal must also take itself off the match's list when its object goes, or the list
        // would keep a destroyed entry.
        portal.SceneObject.Destroy();
        w.Host.RunFrames(1);
        Assert.DoesNotContain(portal, w.Match.m_pAllTransmitTriggerList);
    }

    // ---- doors ----

    private static void Swing(Transform door, float degrees)
    {
        var hinge = door.SceneObject.GetComponent<HingeJoint>()!;
        door.RotateAround(door.TransformPoint(hinge.Anchor), Vector3.UnitY, degrees);
    }

    /// <summary>
    /// The cases lie on both sides of the limit and in both directions: 10 degrees either way keeps
    /// the portal shut, while 15 and -40 open it. The size of the angle counts, not its sign.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(-10f, false)]
    [InlineData(15f, true)]
    [InlineData(-40f, true)]
    public void A_door_opens_its_portal_past_about_thirteen_degrees(float degrees, bool open)
    {
        DoorsPortal doors = null!;
        using var w = World(_ => doors = DoorsPortal.Create(new Vector3(0f, 0f, 12f), 0f, 1.6f, 2.2f, false, Color.White));
        // The door rests for two frames first, so that its closed state is established before it
        // is swung.
        w.Host.RunFrames(2);
        var portal = doors.m_pOcclusionPortal!;
        Assert.False(portal.Open);
        Assert.True(doors.m_bSingleDoor);
        Swing(doors.m_pDoorMain!, degrees);
        w.Host.RunFrames(1);
        Assert.Equal(open, portal.Open);
        Assert.Equal(open, doors.m_bDoorOpen);
    }

    [Fact]
    public void A_door_that_comes_back_is_snapped_shut_once_as_its_portal_closes()
    {
        DoorsPortal doors = null!;
        using var w = World(_ => doors = DoorsPortal.Create(new Vector3(0f, 0f, 12f), 30f, 1.6f, 2.2f, false, Color.White));
        w.Host.RunFrames(2);
        // Read before the first swing, as the direction the door has to return to.
        var closed = doors.m_vDoorMainClosedForward;
        Swing(doors.m_pDoorMain!, 30f);
        w.Host.RunFrames(1);
        Assert.True(doors.m_pOcclusionPortal!.Open);
        // This leaves 5 degrees, inside the limit but not closed. The dot product at 5 degrees is
        // about 0.9962, so the check for more than 0.9999 (about 0.8 degrees) passes only if the
        // door was really snapped back.
        Swing(doors.m_pDoorMain!, -25f);
        w.Host.RunFrames(2);
        Assert.False(doors.m_pOcclusionPortal.Open);
        Assert.True(Vector3.Dot(doors.m_pDoorMain!.Forward, closed) > 0.9999f);
    }

    [Fact]
    public void A_character_standing_against_a_door_pushes_it_open()
    {
        using var w = World();
        var at = w.Match.m_pPlayer!.LocalPosCache;
        w.Host.Engine.BeginConstruction();
        // Placed 0.45 in front of the player, near enough for the body to press on it. The test
        // gives no movement input, so the push comes from the standing character alone.
        var doors = DoorsPortal.Create(at + new Vector3(0f, 0f, 0.45f), 0f, 1.6f, 2.2f, false, Color.White);
        w.Host.Engine.EndConstruction();
        w.Host.RunFrames(2);
        Assert.False(doors.m_pOcclusionPortal!.Open);
        w.Host.RunSeconds(1.5f);
        Assert.True(doors.m_pOcclusionPortal.Open);
        Assert.Equal(0, w.Host.Engine.ErrorCount);
    }

    [Fact]
    public void A_double_door_keeps_its_portal_open_while_either_door_is_open()
    {
        DoorsPortal doors = null!;
        using var w = World(_ => doors = DoorsPortal.Create(new Vector3(0f, 0f, 12f), 0f, 2.4f, 2.2f, true, Color.White));
        w.Host.RunFrames(2);
        Assert.False(doors.m_bSingleDoor);
        // Only the second door is swung. The main door stays closed, and the further frames below
        // check that it does not shut the portal again.
        Swing(doors.m_pDoorOther!, -30f);
        w.Host.RunFrames(1);
        Assert.True(doors.m_pOcclusionPortal!.Open);
        w.Host.RunFrames(3);
        Assert.True(doors.m_pOcclusionPortal.Open);
    }

    [Fact]
    public void A_box_portal_opens_its_chosen_portals_while_enabled_and_leaves_them_in_place_when_switched_off()
    {
        BoxPortal box = null!;
        OcclusionPortal a = null!, b = null!;
        using var w = World(_ =>
        {
            var parent = new SceneObject("Room");
            var go = new SceneObject("Switch");
            go.Transform.SetParent(parent.Transform, false);
            var pa = new SceneObject("PortalA");
            pa.Transform.SetParent(go.Transform, false);
            a = pa.AddComponent<OcclusionPortal>();
            a.Open = false;
            var pb = new SceneObject("PortalB");
            pb.Transform.SetParent(go.Transform, false);
            b = pb.AddComponent<OcclusionPortal>();
            b.Open = false;
            box = go.AddComponent<BoxPortal>();
            // Index 1 picks the second portal; 7 lies beyond the two that exist and has to be
            // skipped without an error.
            box.m_pOpenIndexArray = new[] { 1, 7 };
        });
        Assert.Equal(2, box.m_pOcclusionPortalArray.Length);
        // The portals started as children of the switch and have moved up to its parent. That is
        // what keeps them active below when the switch object is turned off.
        Assert.Same(box.Transform.Parent, a.Transform.Parent);
        // Taken from the array and not from a or b, so the test does not depend on the order in
        // which the portals were collected.
        var opened = box.m_pOcclusionPortalArray[1];
        Assert.True(opened.Open);
        Assert.False(box.m_pOcclusionPortalArray[0].Open);
        box.SceneObject.SetActive(false);
        Assert.False(opened.Open);
        Assert.True(opened.IsActiveAndEnabled);
    }

    // ---- movers ----

    [Fact]
    public void A_moving_object_shuttles_between_two_waypoints_pausing_for_the_sleep_of_the_one_it_left()
    {
        MoveObject mover = null!;
        using var w = World(_ =>
        {
            var go = new SceneObject("Mover");
            mover = go.AddComponent<MoveObject>();
            // A leg uses the speed and the sleep of the waypoint it leaves: out, 4 units at 2 take
            // 2 s and then hold 1 s; back, 4 units at 4 take 1 s and then hold 3 s.
            mover.m_pMoveObjectNodeArray = new[]
            {
                new MoveObjectNode { m_vPos = new Vector3(0f, 5f, 0f), m_fVelocity = 2f, m_fSleepTime = 1f },
                new MoveObjectNode { m_vPos = new Vector3(4f, 5f, 0f), m_fVelocity = 4f, m_fSleepTime = 3f },
            };
        });
        w.Host.RunSeconds(1f);
        // After 1 s at speed 2 the mover is half way, near x = 2.
        Assert.InRange(mover.Transform.LocalPosition.X, 1.8f, 2.2f);
        w.Host.RunSeconds(1.5f);
        // Arrived after 2 s; held 1 s, the sleep of the first waypoint.
        Assert.Equal(4f, mover.Transform.LocalPosition.X, 2);
        w.Host.RunSeconds(1f);
        // Back at 4 m/s: a second leg of 1 s.
        Assert.InRange(mover.Transform.LocalPosition.X, 0f, 3.9f);
        w.Host.RunSeconds(1.2f);
        Assert.Equal(0f, mover.Transform.LocalPosition.X, 2);
        // Now 6.7 s in. The mover came back at about 4 s and holds until about 7 s, so it must
        // still be at 0.
        w.Host.RunSeconds(2f);
        Assert.Equal(0f, mover.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Movers_without_waypoints_or_speed_or_period_stay_put_without_NaN()
    {
        MoveObject none = null!, still = null!;
        Oscillator flat = null!;
        WaypointMaster lost = null!;
        using var w = World(_ =>
        {
            none = new SceneObject("None").AddComponent<MoveObject>();
            none.Transform.Position = new Vector3(1f, 2f, 3f);
            still = new SceneObject("Still").AddComponent<MoveObject>();
            // Two waypoints without a speed: the object is put on the first one, at y = 1, and
            // must never leave for the second.
            still.m_pMoveObjectNodeArray = new[]
            {
                new MoveObjectNode { m_vPos = new Vector3(0f, 1f, 0f) },
                new MoveObjectNode { m_vPos = new Vector3(5f, 1f, 0f) },
            };
            var o = new SceneObject("Flat");
            o.Transform.Position = new Vector3(0f, 3f, 0f);
            flat = o.AddComponent<Oscillator>();
            // A zero period would give NaN or infinity if it were divided by, and the exact
            // position check below would then fail.
            flat.m_Period = 0f;
            lost = new SceneObject("Lost").AddComponent<WaypointMaster>();
        });
        w.Host.RunSeconds(2f);
        Assert.Equal(new Vector3(1f, 2f, 3f), none.Transform.Position);
        Assert.Equal(new Vector3(0f, 1f, 0f), still.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 3f, 0f), flat.Transform.Position);
        Assert.Equal(Vector3.Zero, lost.Transform.Position);
        Assert.Equal(0, w.Host.Engine.ErrorCount);
    }

    [Fact]
    public void A_wanderer_that_never_reaches_its_waypoint_speeds_up_to_its_limit_toward_the_same_target()
    {
        WaypointMaster wanderer = null!;
        Transform[] points = null!;
        using var w = World(_ =>
        {
            // Both points are 200 from the start, too far to reach in the second that follows, so
            // the target index must not change whichever point was chosen first.
            points = new[] { new Vector3(0f, 2f, 200f), new Vector3(200f, 2f, 0f) }
                .Select(p => { var go = new SceneObject("Waypoint"); go.Transform.Position = p; return go.Transform; }).ToArray();
            var m = new SceneObject("Wanderer");
            m.Transform.Position = new Vector3(0f, 2f, 0f);
            wanderer = m.AddComponent<WaypointMaster>();
            wanderer.waypoints = points;
        });
        int index = wanderer.waypointIndex;
        w.Host.RunSeconds(1f);
        Assert.Equal(wanderer.speedLimit, wanderer.currentSpeed);
        Assert.Equal(index, wanderer.waypointIndex);
        Assert.Same(points[index], wanderer.targetWaypoint);
        Assert.True(wanderer.accelerating);

        // Within the detect distance it brakes by inertia per frame down to the least speed, then speeds up again.
        wanderer.WaypointDetectDistance = 1000f;
        w.Host.RunFrames(2);
        Assert.True(wanderer.braking);
        Assert.True(wanderer.currentSpeed < wanderer.speedLimit);
        wanderer.WaypointDetectDistance = 0f;
        w.Host.RunFrames(40);
        Assert.True(wanderer.accelerating);
    }

    /// <summary>
    /// 45 degrees a second for 2 s gives 90. With both flags set the two turns cancel to 0, and the
    /// reverse flag alone gives -90.
    /// </summary>
    [Theory]
    [InlineData(true, false, 90f)]
    [InlineData(true, true, 0f)]
    [InlineData(false, true, -90f)]
    public void A_rotator_turns_about_its_flags_and_opposite_flags_cancel(bool forwardY, bool reverseY, float expectedYaw)
    {
        Rotator r = null!;
        using var w = World(_ =>
        {
            r = new SceneObject("Rotor").AddComponent<Rotator>();
            r.speed = 45f;
            r.ForwardY = forwardY;
            r.ReverseY = reverseY;
        });
        w.Host.RunSeconds(2f);
        var fwd = r.Transform.Forward;
        // Yaw is 0 along +Z and grows toward +X. The 3 degrees of tolerance below absorb small
        // differences in the number of frames run.
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg;
        Assert.InRange(yaw, expectedYaw - 3f, expectedYaw + 3f);
    }
}
