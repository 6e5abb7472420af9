/*
 * Runs level objects inside a live match on a headless host and checks what they do as simulated
 * time passes. Tests that need objects in the scene create them in the build callback given to
 * World, keep them in captured locals, then advance the clock through w.Host and read their
 * fields. Check times sit a little before and a little after the moment a change is due, so moving
 * a delay in a test means moving the run lengths around it too. The scene name test needs no match
 * and uses a bare host with the data fixture.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Data;

namespace Kestrelmoor.Tests.Matches;

/// <summary>Generators, points, scene data and the world manager on a headless field with a match and real fighters.</summary>
public class LevelObjectTests
{
    private static MatchWorld World(Action<SceneData>? build = null, int count = 1) => new(count, MatchWorld.Ring(3, 30f), build: build);

    /// <summary>
    /// Builds a generator at a position, with optional child spots on its X axis: two spots stand
    /// at local 2 and 4. The spots are attached before the component is added, so they are there
    /// from its first moment.
    /// </summary>
    private static CharacterGenerator PlaceGenerator(Vector3 at, Action<CharacterGenerator> set, int spawnSpots = 0)
    {
        var go = new SceneObject("Generator");
        go.Transform.Position = at;
        for (int i = 0; i < spawnSpots; i++)
        {
            var spot = new SceneObject("Spot");
            spot.Transform.SetParent(go.Transform, false);
            spot.Transform.LocalPosition = new Vector3(2f * (i + 1), 0f, 0f);
        }
        var g = go.AddComponent<CharacterGenerator>();
        // The team is set ahead of the callback, so a test can still override it.
        g.m_eTeam = ETeam.TeamC;
        set(g);
        return g;
    }

    /// <summary>
    /// Traces one waiting generator through its limit of two units: the first is due at 1 s, the
    /// next 2 s after the first has been taken away, and a third must not come.
    /// </summary>
    [Fact]
    public void A_waiting_generator_makes_its_first_unit_on_time_then_the_next_only_after_it_has_gone()
    {
        // The build callback fills this local while the world is being made, so it may be read
        // only after World has returned.
        CharacterGenerator g = null!;
        using var w = World(_ => g = PlaceGenerator(new Vector3(5f, 0f, 5f), x =>
        {
            x.m_fFirstGenerateTime = 1f;
            // Equal lower and upper bounds leave a single possible interval, which makes the check
            // times below exact.
            x.m_fMimGenerateTime = x.m_fMaxGenerateTime = 2f;
            x.m_iMaxGenerateCount = 2;
            x.m_pCharacterWeightList.Add(new CharacterWeight(ECharacterType.Dwarf, 1));
        }));
        w.Host.RunSeconds(0.9f);
        Assert.Empty(g.m_pGeneratedHashSet);
        w.Host.RunSeconds(0.3f);
        var first = (Character)Assert.Single(g.m_pGeneratedHashSet);
        // Ids up to MaxDefaultId are kept for the fighters spawned at the start, so a generated
        // unit must lie above them.
        Assert.True(first.m_iId > StaticInfo.MaxDefaultId);
        Assert.Equal(ETeam.TeamC, first.m_eTeam);
        Assert.Same(g, first.m_pUnitGenerator);
        // Five seconds is more than two intervals, so a set that still holds one unit shows the
        // generator waiting and not merely being slow.
        w.Host.RunSeconds(5f);
        Assert.Single(g.m_pGeneratedHashSet);

        // The interval starts over at the removal: nothing after 1.8 s, a unit by 2.2 s.
        first.RemoveFromGenerator();
        w.Host.RunSeconds(1.8f);
        Assert.Empty(g.m_pGeneratedHashSet);
        w.Host.RunSeconds(0.4f);
        var second = Assert.Single(g.m_pGeneratedHashSet);
        second.RemoveFromGenerator();
        // The count limit holds: no third unit.
        w.Host.RunSeconds(4f);
        // The set holds only units not yet removed, while the count keeps the total made, so the
        // limit compares with 2 even when the set is empty.
        Assert.Empty(g.m_pGeneratedHashSet);
        Assert.Equal(2, g.m_iGeneratedCount);
    }

    /// <summary>
    /// With a 2 s interval and nothing removed, three units by 5.1 s fit makes near 0, 2 and 4 s;
    /// the next would be due near 6 s.
    /// </summary>
    [Fact]
    public void Without_waiting_a_generator_makes_one_every_interval_whatever_became_of_the_others()
    {
        CharacterGenerator g = null!;
        using var w = World(_ => g = PlaceGenerator(new Vector3(5f, 0f, 5f), x =>
        {
            x.m_bWaitBeforeCollected = false;
            x.m_fMimGenerateTime = x.m_fMaxGenerateTime = 2f;
            x.m_pCharacterWeightList.Add(new CharacterWeight(ECharacterType.Dwarf, 1));
        }));
        w.Host.RunSeconds(5.1f);
        Assert.Equal(3, g.m_pGeneratedHashSet.Count);
    }

    /// <summary>
    /// Pairs a generator 200 m out with an active distance of 50 m and one whose lifetime of 1 s
    /// runs out after it has made a unit at 0.5 s.
    /// </summary>
    [Fact]
    public void A_generator_beyond_its_distance_stops_and_its_lifetime_ends_it()
    {
        CharacterGenerator far = null!, timed = null!;
        using var w = World(_ =>
        {
            far = PlaceGenerator(new Vector3(200f, 0f, 0f), x =>
            {
                x.m_fActiveDistance = 50f;
                x.m_pCharacterWeightList.Add(new CharacterWeight(ECharacterType.Dwarf, 1));
            });
            timed = PlaceGenerator(new Vector3(-5f, 0f, 5f), x =>
            {
                x.m_fFirstGenerateTime = 0.5f;
                x.m_fMaxDestoryTime = 1f;
                x.m_pCharacterWeightList.Add(new CharacterWeight(ECharacterType.Dwarf, 1));
            });
        });
        // The field is squared in place at start, 50 becoming 2500, so code that reads it later
        // must compare it with a squared distance.
        Assert.Equal(2500f, far.m_fActiveDistance);
        w.Host.RunSeconds(1f);
        Assert.False(far.m_bActive);
        Assert.Empty(far.m_pGeneratedHashSet);
        var made = (Character)Assert.Single(timed.m_pGeneratedHashSet);
        // Out of view once the lifetime is over, the unit goes back to its pool and the generator goes.
        made.m_bIsVisable = false;
        w.Host.RunSeconds(1f);
        Assert.Empty(timed.m_pGeneratedHashSet);
        Assert.True(timed.IsDestroyed);
    }

    /// <summary>
    /// Covers the ways a kind is chosen: a weighted draw, the list order with wrap-around, and a
    /// draw from a cache of a few kinds.
    /// </summary>
    [Fact]
    public void Kinds_are_drawn_by_weight_in_order_or_from_a_small_cache()
    {
        var types = new List<ECharacterType>();
        // Each kind is repeated as often as its weight, so 3, 1 and 0 give three Barbarians, one
        // Dwarf and no Demon. A uniform pick from that list is then a weighted one.
        CharacterWeight.ExpandWeights(new List<CharacterWeight> { new(ECharacterType.Barbarian, 3), new(ECharacterType.Dwarf, 1), new(ECharacterType.Demon, 0) }, types);
        Assert.Equal(new[] { ECharacterType.Barbarian, ECharacterType.Barbarian, ECharacterType.Barbarian, ECharacterType.Dwarf }, types);

        CharacterGenerator ordered = null!, cached = null!, weighted = null!;
        using var w = World(_ =>
        {
            ordered = PlaceGenerator(new Vector3(5f, 0f, 5f), x =>
            {
                // Four units from three kinds force the order to wrap, so the fourth must be a
                // Barbarian again. At 0.1 s apart all four fit into the one second run below.
                x.m_bOrderedArrange = true;
                x.m_bWaitBeforeCollected = false;
                x.m_fMimGenerateTime = x.m_fMaxGenerateTime = 0.1f;
                x.m_iMaxGenerateCount = 4;
                x.m_pCharacterWeightList.AddRange(new[] { new CharacterWeight(ECharacterType.Barbarian, 1), new CharacterWeight(ECharacterType.Dwarf, 1), new CharacterWeight(ECharacterType.Demon, 1) });
            });
            cached = PlaceGenerator(new Vector3(-5f, 0f, 5f), x =>
            {
                // Four kinds and one spot must leave two entries in the cache, so some listed
                // kinds cannot come from this generator.
                x.m_bRandomCache = true;
                x.m_pCharacterWeightList.AddRange(new[] { new CharacterWeight(ECharacterType.Barbarian, 1), new CharacterWeight(ECharacterType.Dwarf, 1), new CharacterWeight(ECharacterType.Demon, 1), new CharacterWeight(ECharacterType.Captain, 1) });
            }, spawnSpots: 1);
            weighted = PlaceGenerator(new Vector3(0f, 0f, -5f), x => x.m_pCharacterWeightList.AddRange(new[] { new CharacterWeight(ECharacterType.Barbarian, 3), new CharacterWeight(ECharacterType.Dwarf, 1) }));
        });
        w.Host.RunSeconds(1f);
        // A hash set promises no order. Run-time ids rise as units are made, so sorting by id
        // recovers the order of creation.
        var order = ordered.m_pGeneratedHashSet.Cast<Character>().OrderBy(c => c.m_iId).Select(c => c.m_eCharacterType).ToArray();
        Assert.Equal(new[] { ECharacterType.Barbarian, ECharacterType.Dwarf, ECharacterType.Demon, ECharacterType.Barbarian }, order);
        Assert.Equal(2, cached.m_pRandomCacheList.Count);

        // The weighted draw over many picks: about three of the first kind to one of the second.
        int barbarians = 0;
        // The private method is looked up by its name as text, so renaming it still compiles and
        // fails only here, when the null result is invoked.
        var pick = typeof(CharacterGenerator).GetMethod("ChooseType", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        for (int i = 0; i < 4000; i++)
            if ((ECharacterType)pick.Invoke(weighted, null)! == ECharacterType.Barbarian) barbarians++;
        // Weights 3 and 1 expect 0.75. Over 4000 picks the standard deviation is about 0.007, so a
        // margin of 0.04 leaves chance failures very unlikely.
        Assert.InRange(barbarians / 4000.0, 0.71, 0.79);
        // If the cache were ignored, about half of these 200 picks would fall on a kind outside
        // it.
        for (int i = 0; i < 200; i++) Assert.Contains((ECharacterType)pick.Invoke(cached, null)!, cached.m_pRandomCacheList);
    }

    /// <summary>
    /// Two generators offer the same singleton kind, and the one that comes second must neither
    /// make it nor count it as made.
    /// </summary>
    [Fact]
    public void Singleton_kinds_are_made_once_per_match_and_an_empty_list_makes_nothing()
    {
        CharacterGenerator a = null!, b = null!, empty = null!;
        // The capture opens ahead of the world so that messages logged while the scene starts are
        // caught as well.
        using var log = new LogCapture();
        using var w = World(_ =>
        {
            a = PlaceGenerator(new Vector3(5f, 0f, 5f), x => { x.m_bSingleton = true; x.m_pCharacterWeightList.Add(new CharacterWeight(ECharacterType.Ursag, 1)); });
            // The delay of 0.5 s lets the other generator go first, which settles which of the two
            // makes the unit.
            b = PlaceGenerator(new Vector3(-5f, 0f, 5f), x => { x.m_bSingleton = true; x.m_fFirstGenerateTime = 0.5f; x.m_pCharacterWeightList.Add(new CharacterWeight(ECharacterType.Ursag, 1)); });
            empty = PlaceGenerator(new Vector3(0f, 0f, -5f), _ => { });
        });
        w.Host.RunSeconds(2f);
        Assert.Single(a.m_pGeneratedHashSet);
        Assert.Empty(b.m_pGeneratedHashSet);
        Assert.True(b.m_iGeneratedCount == 0);
        Assert.Empty(empty.m_pGeneratedHashSet);
        Assert.Contains(log.Lines, l => l.Contains("no kinds"));
    }

    /// <summary>
    /// The stored flag is found by a key made of the scene number and the generator's position, so
    /// moving a generator in a level changes its key.
    /// </summary>
    [Fact]
    public void A_conditional_generator_is_removed_by_its_stored_flag()
    {
        var at = new Vector3(12.7f, 0f, 30.2f);
        string key = "C61_" + GameUtility.GetPositionId(at);
        Assert.Equal(key, CharacterGenerator.StoredFlagKey(61, GameUtility.GetPositionId(at)));
        CharacterGenerator g = null!;
        using var w = World(_ =>
        {
            // Scene number and flag are both in place before the generator exists, since it looks
            // for the flag under a key that contains the number.
            GameManager.Instance!.m_iSceneNumberName = 61;
            Engine.Current.Prefs.SetInt(key, 1);
            g = PlaceGenerator(at, x =>
            {
                x.m_eCondition = EGeneratorCondition.Killed;
                x.m_pCharacterWeightList.Add(new CharacterWeight(ECharacterType.Dwarf, 1));
            });
        });
        w.Host.RunFrames(2);
        Assert.True(g.IsDestroyed);
    }

    /// <summary>
    /// Follows the inside count through 2, 1 and 0: the point leaves the free list while the count
    /// is above zero and returns once at zero.
    /// </summary>
    [Fact]
    public void A_physics_point_is_free_exactly_while_nothing_is_inside_it()
    {
        PhysicsPoint p = null!;
        using var w = World(_ =>
        {
            var go = new SceneObject("PhysicsPoint");
            p = go.AddComponent<PhysicsPoint>();
        });
        var list = w.Match.m_pAllPhysicsPointList;
        Assert.Equal(new[] { p }, list);
        // The handlers are called by hand without a collider, so only the number of calls matters
        // here.
        p.OnTriggerEnter(null!);
        p.OnTriggerEnter(null!);
        Assert.Empty(list);
        p.OnTriggerExit(null!);
        Assert.Empty(list);
        p.OnTriggerExit(null!);
        // This exit has no matching enter. The count must stay at 0 and the point must not be
        // listed a second time.
        p.OnTriggerExit(null!);
        Assert.Equal(new[] { p }, list);
        Assert.Equal(0, p.m_iInsideCount);
    }

    /// <summary>
    /// Each node's time is that of the leg leaving it. From A the 4 m take 2 s at the 2 m/s given
    /// to Init; from B the node's own 4 m/s brings it down to 1 s.
    /// </summary>
    [Fact]
    public void A_move_point_walks_its_loop_and_pauses_at_each_waypoint()
    {
        MovePoint m = null!;
        using var w = World(_ =>
        {
            var go = new SceneObject("MovePoint");
            m = go.AddComponent<MovePoint>();
            m.m_sCharacterType = nameof(ECharacterType.Dwarf);
            var a = new SceneObject("A").Transform;
            var b = new SceneObject("B").Transform;
            b.LocalPosition = new Vector3(4f, 0f, 0f);
            m.m_pMoveObjectNodeArray = new[] { new MoveObjectNode { m_pTransform = a, m_fSleepTime = 1f }, new MoveObjectNode { m_pTransform = b, m_fVelocity = 4f } };
            m.Init(2f);
        });
        // The kind is set as text on the point but the match files it under the enum value, so the
        // text has to be a valid name of that enum.
        Assert.Same(m, w.Match.m_pAllMovePointDict[ECharacterType.Dwarf]);
        Assert.Equal(2f, m.m_pMoveObjectNodeArray[0].m_fTime, 3);
        Assert.Equal(1f, m.m_pMoveObjectNodeArray[1].m_fTime, 3);
        w.Host.RunSeconds(1f);
        // Halfway through the 2 s leg the point should be near X = 2; by 2.05 s it should be at B.
        Assert.InRange(m.m_vLocalPosCache.X, 1.8f, 2.2f);
        w.Host.RunSeconds(1.05f);
        Assert.Equal(0f, m.m_vLocalPosCache.X - 4f, 1);
    }

    /// <summary>
    /// Checks fall just after each delay: 3.1 s for the 3 s object, then 5.1 s and 10.1 s for the
    /// random pair.
    /// </summary>
    [Fact]
    public void Scene_data_switches_delayed_and_random_objects_on_after_their_delays()
    {
        SceneObject soon = null!, late = null!, r1 = null!, r2 = null!;
        using var w = World(scene =>
        {
            soon = new SceneObject("Soon");
            late = new SceneObject("Late");
            r1 = new SceneObject("R1");
            r2 = new SceneObject("R2");
            scene.m_pTimeActiveList = new List<TimeActive> { new() { m_pActiveGameObject = soon, m_fTime = 0f }, new() { m_pActiveGameObject = late, m_fTime = 3f } };
            scene.m_pRandomActiveList = new List<SceneObject> { r1, r2 };
            scene.m_pRandomActiveTimeList = new List<float> { 5f, 10f };
        });
        Assert.True(soon.ActiveSelf);
        // No line here switches these objects off, so the scene data must have done it at the
        // start.
        Assert.False(late.ActiveSelf);
        Assert.False(r1.ActiveSelf || r2.ActiveSelf);
        w.Host.RunSeconds(3.1f);
        Assert.True(late.ActiveSelf);
        w.Host.RunSeconds(2f);
        // Which of the two comes first is drawn at random, so exactly one being on is all that can
        // be asked at this time.
        Assert.True(r1.ActiveSelf ^ r2.ActiveSelf);
        w.Host.RunSeconds(5f);
        Assert.True(r1.ActiveSelf && r2.ActiveSelf);
    }

    /// <summary>
    /// Drives the block by hand with a fake sight test first, then with the real one and a wall.
    /// </summary>
    [Fact]
    public void A_block_switches_off_out_of_sight_after_its_retain_time_and_on_when_seen()
    {
        PhysicsBlock block = null!;
        SceneObject thing = null!;
        using var w = World(scene =>
        {
            thing = new SceneObject("Crate");
            var check = new SceneObject("Check");
            check.Transform.Position = new Vector3(0f, 1f, 20f);
            block = new SceneObject("Block").AddComponent<PhysicsBlock>();
            block.m_pDisableObjectArray = new[] { thing };
            block.m_pCheckPointArray = new[] { check.Transform };
            block.m_fRetainEnableTime = 2f;
            scene.m_pPhysicsBlockList.Add(block);
        });
        // The scene's own passes from the player's eye are kept out of this test.
        SceneData.Instance!.m_iPhysicsBlockCount = 0;
        block.Prepare();
        bool visible = true;
        // The lambda captures the variable and not its value, so setting visible later changes
        // what the next pass sees.
        Func<Vector3, Vector3, bool> sight = (_, _) => visible;
        block.Cull(Vector3.Zero, sight);
        Assert.True(thing.ActiveSelf);
        visible = false;
        w.Host.RunSeconds(1.5f);
        block.Cull(Vector3.Zero, sight);
        Assert.True(thing.ActiveSelf);
        // 2.1 s have now passed since the last seen pass but only 0.6 s since the first unseen
        // one, so the retain time counts from the last time the block was seen.
        w.Host.RunSeconds(0.6f);
        block.Cull(Vector3.Zero, sight);
        Assert.False(thing.ActiveSelf);
        // Coming back into sight switches the objects on in the same pass, with no delay.
        visible = true;
        block.Cull(Vector3.Zero, sight);
        Assert.True(thing.ActiveSelf);

        // The real line of sight: a wall on the ground layer between the eye and the check point hides it.
        var wall = new SceneObject("Wall") { Layer = GameLayers.Ground };
        wall.Transform.Position = new Vector3(0f, 1f, 10f);
        // Centred at height 1 and 4 m high, the wall covers heights from -1 to 3, and the line
        // between eye and check point crosses it at 1.25.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 1f);
        w.Host.RunFrames(2);
        // Confirms that the physics world already holds the wall, so a failure further down points
        // to the block and not to the setup.
        Assert.True(Physics.Linecast(new Vector3(0f, 1f, 20f), new Vector3(0f, 1.5f, 0f), StaticInfo.GroundLayerMask, TriggerRule.Ignore));
        w.Host.RunSeconds(2.5f);
        block.Cull(new Vector3(0f, 1.5f, 0f), SceneData.InSight);
        Assert.False(thing.ActiveSelf);
        // The wall reaches only 5 m to each side, so a line at X = 20 passes it freely.
        Assert.True(SceneData.InSight(new Vector3(20f, 1f, 20f), new Vector3(20f, 1.5f, 0f)));
    }

    /// <summary>
    /// Unlike a test that calls Cull itself, this one leaves culling to the scene's regular passes
    /// and checks the default retain time with a real wall.
    /// </summary>
    [Fact]
    public void A_block_left_at_its_default_keeps_its_objects_five_seconds_after_the_player_lost_sight_of_it()
    {
        PhysicsBlock block = null!;
        SceneObject thing = null!;
        Transform check = null!;
        using var w = World(scene =>
        {
            thing = new SceneObject("Crate");
            check = new SceneObject("Check").Transform;
            block = new SceneObject("Block").AddComponent<PhysicsBlock>();
            block.m_pDisableObjectArray = new[] { thing };
            block.m_pCheckPointArray = new[] { check };
            scene.m_pPhysicsBlockList.Add(block);
        });
        Assert.Equal(5f, block.m_fRetainEnableTime);
        // The check point stands ten metres ahead of the player; the scene's own passes from the
        // player's eye see it until a wall rises between.
        var player = w.Match.m_pPlayer!;
        var at = player.LocalPosCache;
        check.Position = at + new Vector3(0f, 1f, 10f);
        // The check point receives its place only after the scene has started, so Prepare is
        // called once it has been moved.
        block.Prepare();
        w.Host.RunSeconds(1f);
        Assert.True(thing.ActiveSelf);
        var wall = new SceneObject("Wall") { Layer = GameLayers.Ground };
        wall.Transform.Position = at + new Vector3(0f, 1f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 6f, 1f);
        // 4.4 s is short of the 5 s, so the crate must still be there although the wall hides the
        // check point.
        w.Host.RunSeconds(4.4f);
        Assert.True(thing.ActiveSelf);
        // Off within a 21-frame pass after the five seconds.
        w.Host.RunSeconds(1.2f);
        Assert.False(thing.ActiveSelf);
        wall.Destroy();
        // Half a second covers the wait for a pass; the retain time plays no part in switching on.
        w.Host.RunSeconds(0.5f);
        Assert.True(thing.ActiveSelf);
    }

    [Fact]
    public void The_scene_name_table_has_the_random_choice_and_the_four_levels()
    {
        using var host = new HeadlessHost();
        GameDataFixture.Build();
        var names = SceneDataManager.CreatePersistent();
        names.Init();
        Assert.Equal(5, names.m_pSceneNameDict.Count);
        Assert.Equal("Radom Scene", names.m_pSceneNameDict[""]);
        Assert.Equal("Arena", names.m_pSceneNameDict["ColossalGladiatorArena_60"]);
        Assert.Equal("Ice sheet", names.m_pSceneNameDict["WinterEnvironment_61"]);
        Assert.Equal("Ancient city", names.m_pSceneNameDict["AsianFarEast_62"]);
        Assert.Equal("Forest", names.m_pSceneNameDict["ConiferousForest_63"]);
        // With the random choice set aside, both sides are sorted because dictionary order means
        // nothing. A level added to only one of the two lists fails here.
        Assert.Equal(GameScenes.Levels.Order(), names.m_pSceneNameDict.Keys.Where(k => k != "").Order());
        using var log = new LogCapture();
        // An unknown scene is shown under its own name and leaves a line in the log, so a missing
        // entry does not stop the caller.
        Assert.Equal("Nowhere_9", names.DisplayName("Nowhere_9"));
        Assert.Contains(log.Lines, l => l.Contains("Nowhere_9"));
    }
}
