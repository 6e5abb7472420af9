/*
 * Runs furniture objects inside a real match on a headless host and reads the outcome from the
 * match's lists and the objects' state. Each test goes through World, whose build callback creates
 * the scene objects while the MatchWorld is being constructed, so they are ready when World
 * returns. Time moves only when a test calls RunSeconds or RunFrames on the host, which makes the
 * timed expectations repeatable. The zone, its target point, the flags, noises, defended units and
 * quest objects are all found through the match, which the tests use as the shared meeting place.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Matches;

namespace Kestrelmoor.Tests.Furniture;

/// <summary>The electric zone, flags, small match objects and quest objects on a headless field with a match.</summary>
public class ZoneAndMatchObjectTests
{
    // The player alone: the round test would end the round at once, so it is kept from running.
    private static MatchWorld World(Action<SceneData>? build = null)
    {
        var w = new MatchWorld(1, MatchWorld.Ring(3, 30f), build: build);
        w.Match.m_bPlayStarted = false;
        return w;
    }

    /// <summary>
    /// The position is set before the component is added, so the component does not exist at the
    /// origin even for a moment.
    /// </summary>
    private static ElectricZonePoint ZonePoint(Vector3 at)
    {
        var go = new SceneObject("ZonePoint");
        go.Transform.Position = at;
        return go.AddComponent<ElectricZonePoint>();
    }

    /// <summary>
    /// The period is 60 s, so the zone stands for 30 s and shrinks for 30 s. At 2 m a second it
    /// loses 60 m, from 200 to 140, while its centre covers the 20 m to the point.
    /// </summary>
    [Fact]
    public void A_zone_holds_for_half_a_period_then_shrinks_and_drifts_onto_its_point_and_hits_harder_next_period()
    {
        ElectricZone zone = null!;
        using var w = World(_ =>
        {
            ZonePoint(new Vector3(20f, 0f, 0f));
            zone = ElectricZone.Create(Vector3.Zero, 200f, 50f, 60f);
        });
        var match = w.Match;
        Assert.Same(zone, match.m_pElectricZone);
        // One second short of the half period: the target is already chosen, but size, place and
        // damage are still those of the start.
        w.Host.RunSeconds(29f);
        Assert.NotNull(match.m_pElectricZonePoint);
        Assert.Equal(200f, zone.m_fDiameter);
        Assert.Equal(0f, zone.Transform.Position.X, 3);
        Assert.Equal(2.5f, zone.m_fDamage);
        w.Host.RunSeconds(16f);
        // A quarter into the shrinking: 15 s at 2 m a second, half way to the point.
        Assert.InRange(zone.m_fDiameter, 168f, 172f);
        Assert.InRange(zone.Transform.Position.X, 9f, 11f);
        Assert.Equal(0f, zone.Transform.Position.Y, 2);
        // The total is now 60.2 s, just into the second period. The zone is holding again, so the
        // diameter stays near 140, and the damage has gone from 2.5 to 5.
        w.Host.RunSeconds(15.2f);
        Assert.InRange(zone.m_fDiameter, 139f, 141.5f);
        Assert.InRange(zone.Transform.Position.X, 19.5f, 20.01f);
        Assert.Equal(5f, zone.m_fDamage);
        // The squared radius is a stored copy that has to follow the shrinking diameter.
        Assert.Equal(zone.m_fRadius * zone.m_fRadius, zone.m_fRadiusSqr, 3);
        // The scale carries the diameter on X and Z and the height on Y; the height stays at the
        // 50 given to Create.
        Assert.Equal(new Vector3(zone.m_fDiameter, 50f, zone.m_fDiameter), zone.Transform.LocalScale);
    }

    [Fact]
    public void The_next_target_is_the_nearest_other_point_inside_the_circle_and_a_point_outside_is_never_chosen()
    {
        ElectricZone zone = null!;
        ElectricZonePoint a = null!, near = null!, far = null!, outside = null!;
        using var w = World(_ =>
        {
            a = ZonePoint(new Vector3(0f, 0f, 0f));
            near = ZonePoint(new Vector3(6f, 0f, 0f));
            far = ZonePoint(new Vector3(-12f, 0f, 0f));
            // At 80 m from the centre this point lies far beyond the starting radius of 20.
            outside = ZonePoint(new Vector3(0f, 0f, 80f));
            zone = ElectricZone.Create(Vector3.Zero, 40f, 20f, 4f);
        });
        // Setting the target by hand gives a known start: the point on the centre, from which the
        // next choice has to move to another one.
        w.Match.m_pElectricZonePoint = a;
        var seen = new HashSet<ElectricZonePoint>();
        // Sampling every second over 40 s looks about four times into each 4 s period, so no
        // target goes unnoticed between two samples.
        for (int i = 0; i < 40; i++)
        {
            w.Host.RunSeconds(1f);
            seen.Add(w.Match.m_pElectricZonePoint!);
        }
        Assert.Contains(near, seen);
        Assert.DoesNotContain(outside, seen);
    }

    /// <summary>
    /// A period of zero or less switches off shrinking and choosing a target, but not the damage.
    /// The falling health also shows that the player stands outside this 10 m circle.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void Without_points_or_periods_the_zone_stays_on_its_centre_keeps_its_size_and_still_damages(float shrinkTime)
    {
        ElectricZone zone = null!;
        using var w = World(_ => zone = ElectricZone.Create(new Vector3(5f, 0f, 5f), 10f, 20f, shrinkTime));
        var player = w.Match.m_pPlayer!;
        float before = player.m_pCurrentData.Health;
        w.Host.RunSeconds(5f);
        Assert.Null(w.Match.m_pElectricZonePoint);
        Assert.Equal(10f, zone.m_fDiameter);
        Assert.Equal(new Vector3(5f, 0f, 5f), zone.Transform.Position);
        Assert.True(player.m_pCurrentData.Health < before);
        Assert.Equal(0, w.Host.Engine.ErrorCount);
    }

    /// <summary>
    /// With a period of 2 s, 4.1 s hold two full shrinking halves. The size changes, yet without a
    /// point there is nowhere to drift to.
    /// </summary>
    [Fact]
    public void Shrinking_without_points_stays_on_the_centre()
    {
        ElectricZone zone = null!;
        using var w = World(_ => zone = ElectricZone.Create(new Vector3(3f, 0f, -2f), 30f, 20f, 2f));
        w.Host.RunSeconds(4.1f);
        Assert.True(zone.m_fDiameter < 30f);
        Assert.Equal(3f, zone.Transform.Position.X, 3);
        Assert.Equal(-2f, zone.Transform.Position.Z, 3);
        Assert.Equal(0, w.Host.Engine.ErrorCount);
    }

    /// <summary>
    /// The zone is 2 high and sits level with the player, 60 above or 60 below. The loss must be
    /// the same each time, so the distance is measured on the ground plane and height is ignored.
    /// </summary>
    [Theory]
    // zone height offset, expected damage ticks over ~2.1 s (a tick needs more than 0.5 s)
    [InlineData(0f, false)]
    [InlineData(60f, false)]
    [InlineData(-60f, false)]
    public void Outside_the_circle_health_goes_in_ticks_of_the_period_damage_whatever_the_height(float zoneHeight, bool _)
    {
        ElectricZone zone = null!;
        using var w = World(_ => zone = ElectricZone.Create(new Vector3(0f, zoneHeight, 0f), 6f, 2f, 0f));
        var player = w.Match.m_pPlayer!;
        // Fills the health and remembers the same number, so the loss is counted from a full bar.
        float start = player.m_pCurrentData.Health = player.MaxHealth();
        w.Host.RunSeconds(2.1f);
        float lost = start - player.m_pCurrentData.Health;
        // 2.1 s hold four ticks at most, three at least; each takes 2.5.
        Assert.InRange(lost, 3 * 2.5f - 0.01f, 4 * 2.5f + 0.01f);
        // No remainder means that the health went in whole ticks and not as a steady drain.
        Assert.Equal(0f, lost % 2.5f, 3);

        // Inside the circle (any height): nothing more.
        zone.m_fRadiusSqr = 10000f;
        // The distance check reads the squared radius, so writing 10000 (a radius of 100 m) puts
        // the player inside without resizing the zone. With a period of 0 there is no shrinking to
        // overwrite it. The 1.2 s that follow would otherwise hold two ticks.
        float now = player.m_pCurrentData.Health;
        w.Host.RunSeconds(1.2f);
        Assert.Equal(now, player.m_pCurrentData.Health);
    }

    [Fact]
    public void The_tick_that_leaves_a_role_below_half_health_knocks_it_down()
    {
        using var w = World(_ => ElectricZone.Create(Vector3.Zero, 6f, 2f, 0f));
        var player = w.Match.m_pPlayer!;
        // Two points above half: a single tick of 2.5 leaves the health 0.5 below it, enough to
        // cross the line without coming near zero.
        player.m_pCurrentData.Health = player.MaxHealth() * 0.5f + 2f;
        // 0.3 s is shorter than a tick, so nothing has happened yet. The next 0.6 s bring the
        // total to 0.9 s, which holds exactly one tick.
        w.Host.RunSeconds(0.3f);
        Assert.False(player.m_bIsFallen);
        w.Host.RunSeconds(0.6f);
        Assert.True(player.m_pCurrentData.Health < player.MaxHealth() * 0.5f);
        Assert.True(player.m_bIsFallen);
    }

    /// <summary>
    /// Spots are children in the scene and become free objects once the flag has collected them, so
    /// they must keep their world position when the parent is removed.
    /// </summary>
    [Fact]
    public void A_flag_detaches_its_three_spawn_spots_in_place_and_draws_among_them_and_one_without_spots_offers_itself()
    {
        Flag flag = null!, bare = null!;
        var spots = new List<Transform>();
        using var w = World(_ =>
        {
            var go = new SceneObject("Flag");
            go.Transform.Position = new Vector3(10f, 0f, 10f);
            var root = new SceneObject("SpawnRoot");
            root.Transform.SetParent(go.Transform, false);
            for (int i = 0; i < 3; i++)
            {
                var s = new SceneObject("Spot" + i);
                s.Transform.SetParent(root.Transform, false);
                s.Transform.LocalPosition = new Vector3(i + 1f, 0f, 0f);
                spots.Add(s.Transform);
            }
            // Added after the whole hierarchy is built, so the spots are there whenever the flag
            // looks for them.
            flag = go.AddComponent<Flag>();
            bare = new SceneObject("BareFlag").AddComponent<Flag>();
        });
        Assert.Equal(0, flag.m_pSpawnRoot!.ChildCount);
        Assert.Equal(spots.ToHashSet(), flag.m_pSpawnPosList.ToHashSet());
        Assert.All(flag.m_pSpawnPosList, s => Assert.Null(s.Parent));
        // The flag at X = 10 plus the first local offset of 1 gives 11; a spot that kept its local
        // value on detaching would be at 1.
        Assert.Equal(new Vector3(11f, 0f, 10f), spots[0].Position);
        // The draw is random, so it is repeated; each result must be one of the spots and not the
        // flag itself.
        for (int i = 0; i < 20; i++) Assert.Contains(flag.GetRandomSpawnPos(), spots);
        Assert.Empty(bare.m_pSpawnPosList);
        // Without spots the flag's own transform is returned, so callers get a usable place and
        // not null.
        Assert.Same(bare.Transform, bare.GetRandomSpawnPos());
        Assert.True(w.Match.m_pAllFlagList.Contains(flag), $"flags listed: {w.Match.m_pAllFlagList.Count}, state {w.Match.m_eMatchState}");
        Assert.Equal(new Vector3(10f, 0f, 10f), flag.m_vLocalPosCache);
    }

    /// <summary>
    /// The object stays only if both modes are equal. None is a mode like the others, not a
    /// wildcard: an object marked None goes away when Flag is chosen.
    /// </summary>
    [Theory]
    [InlineData(EMatchConditionFinish.Flag, EMatchConditionFinish.Flag, true)]
    [InlineData(EMatchConditionFinish.Flag, EMatchConditionFinish.None, false)]
    [InlineData(EMatchConditionFinish.Flag, EMatchConditionFinish.Bomb, false)]
    [InlineData(EMatchConditionFinish.None, EMatchConditionFinish.None, true)]
    [InlineData(EMatchConditionFinish.None, EMatchConditionFinish.Flag, false)]
    public void A_mode_bound_object_exists_only_in_its_mode(EMatchConditionFinish objectMode, EMatchConditionFinish chosen, bool stays)
    {
        SceneObject go = null!;
        using var w = World(_ =>
        {
            // The mode is chosen before the component exists, since the component compares its own
            // mode with this one as the match is set up.
            GameManager.Instance!.m_eMatchConditionFinish = chosen;
            go = new SceneObject("ModeContent");
            go.AddComponent<MatchConditionGenerator>().m_eMatchConditionFinish = objectMode;
        });
        Assert.Equal(stays, go.ActiveSelf);
        // The manager is reached through a static instance, so the mode is put back to keep it
        // from leaking into other tests.
        GameManager.Instance!.m_eMatchConditionFinish = EMatchConditionFinish.None;
    }

    [Fact]
    public void A_noise_is_listed_exactly_while_it_is_out_of_its_pool()
    {
        using var w = World();
        // The noise pool needs the furniture templates to make its first object; World does not
        // register them here.
        FurnitureTemplates.Register(w.Host.Engine);
        var noise = w.Match.m_pNoisePool.Pop(5f)!;
        Assert.Contains(noise, w.Match.m_pAllNoiseList);
        noise.Collect();
        Assert.DoesNotContain(noise, w.Match.m_pAllNoiseList);
        // The pool hands out the same object again, so joining the list has to happen on each Pop
        // and not just on creation. The single entry shows that it is not added twice either.
        var again = w.Match.m_pNoisePool.Pop(5f)!;
        Assert.Same(noise, again);
        Assert.Single(w.Match.m_pAllNoiseList);
    }

    /// <summary>
    /// "1", "End" and " 1 " all name the same quest, so numbers, names and surrounding blanks are
    /// accepted. An empty, unknown or negative text names none, and the object stays visible
    /// without an engine error.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("End", true)]
    [InlineData(" 1 ", true)]
    [InlineData("", false)]
    [InlineData("NoSuchQuest", false)]
    [InlineData("-4", false)]
    public void Quest_objects_name_their_quest_by_number_or_name_and_unreadable_text_leaves_them_shown(string text, bool hidden)
    {
        SceneObject go = null!;
        using var w = World(_ =>
        {
            go = new SceneObject("Hidden");
            // The text is set after AddComponent returns, so the component must read it later than
            // the moment it is added.
            go.AddComponent<QuestActiveGo>().m_sQuestType = text;
        });
        Assert.Equal(!hidden, go.ActiveSelf);
        if (hidden) Assert.Contains(go, w.Match.m_pAllQuestActiveGameObjectDict[EQuestType.End]);
        Assert.Equal(0, w.Host.Engine.ErrorCount);
    }

    [Fact]
    public void Two_objects_of_one_quest_are_revealed_together_and_a_door_lock_frees_its_doors_then()
    {
        SceneObject a = null!, b = null!;
        DoorsLock doorsLock = null!;
        Rigidbody body = null!;
        // The number is cast, not taken from a named member, so the test can use an id of its own;
        // the objects name it with the text "907".
        const EQuestType quest = (EQuestType)907;
        using var w = World(_ =>
        {
            a = new SceneObject("A");
            a.AddComponent<QuestActiveGo>().m_sQuestType = "907";
            var door = new SceneObject("Door");
            door.Transform.Position = new Vector3(4f, 1f, 4f);
            door.AddComponent<BoxCollider>();
            body = door.AddComponent<Rigidbody>();
            // Without gravity the door stays where it is once it is freed.
            body.UseGravity = false;
            b = new SceneObject("Lock");
            doorsLock = b.AddComponent<DoorsLock>();
            doorsLock.m_sQuestType = "907";
            doorsLock.m_pRigidbodyArray = new[] { body };
        });
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        // A locked door is held by making its body kinematic, so physics cannot move it although
        // the lock object itself is hidden.
        Assert.True(body.IsKinematic);
        ((IQuestWorld)w.Match).ActivateQuestObjects((EQuestType)999); // no objects: nothing
        Assert.False(a.ActiveSelf);
        ((IQuestWorld)w.Match).ActivateQuestObjects(quest);
        // The lock was inactive until now, and it frees its doors once it runs, so frames must
        // pass before the body is read.
        w.Host.RunFrames(2);
        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        Assert.False(body.IsKinematic);
    }

    /// <summary>
    /// Membership follows the enabled state, whether it changes through the object or the
    /// component. Single after each return guards against a second entry for the same unit.
    /// </summary>
    [Fact]
    public void A_defended_unit_is_listed_exactly_while_enabled_and_again_after_re_enabling()
    {
        DefendUnit unit = null!;
        using var w = World(_ =>
        {
            unit = new SceneObject("Defend").AddComponent<DefendUnit>();
            unit.m_fInitialHealth = 100f;
        });
        var list = w.Match.m_pAllDefendUnitList;
        Assert.Single(list, unit);
        unit.SceneObject.SetActive(false);
        Assert.Empty(list);
        unit.SceneObject.SetActive(true);
        Assert.Single(list, unit);
        unit.Enabled = false;
        Assert.Empty(list);
        unit.Enabled = true;
        // Gives re-enabling through the component a frame to take effect before the list is read.
        w.Host.RunFrames(1);
        Assert.Single(list, unit);
        unit.SceneObject.Destroy();
        // Destroying is carried out with the frame, so the list is checked after one has run.
        w.Host.RunFrames(1);
        Assert.Empty(list);
    }
}
