/*
 * Exercises the item, prop and vehicle generators inside a running match: what they make, when
 * they hide or return it, and when they make nothing. World registers the templates and then runs
 * the test's build callback, where Place sets up a generator with its weights. Tests then step the
 * host and read m_pGeneratedHashSet, the set of objects a generator currently accounts for.
 * Distance rules are tested by moving the generator's m_vOrigin away from the player, which leaves
 * the objects and the player where they are.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Matches;

namespace Kestrelmoor.Tests.Furniture;

/// <summary>Item, prop and vehicle generators on a headless field with a match and the player.</summary>
public class FurnitureGeneratorTests
{
    /// <summary>
    /// Passing false for vehicles leaves out the vehicle templates, which lets a test see how a
    /// generator copes without them.
    /// </summary>
    private static MatchWorld World(Action<SceneData>? build = null, bool vehicles = true)
    {
        var w = new MatchWorld(1, MatchWorld.Ring(3, 30f), build: s =>
        {
            // The MatchWorld is still being constructed here, so the engine is reached through
            // Engine.Current and not through w. Templates go in before the test's own objects, so
            // a generator finds them on its first try.
            if (vehicles) VehicleTemplates.Register(Engine.Current);
            FurnitureTemplates.Register(Engine.Current);
            build?.Invoke(s);
        });
        // With play marked as not started, the round cannot end because the player is alone.
        w.Match.m_bPlayStarted = false;
        return w;
    }

    /// <summary>
    /// Spots become children at 1.5, 3 and so on along X, and exist before the generator is added.
    /// The first generation time is zeroed before the set action runs, so a test gets its object at
    /// once but can still choose another time.
    /// </summary>
    private static T Place<T>(Vector3 at, Action<T> set, int spots = 0) where T : UnitGenerator, new()
    {
        var go = new SceneObject(typeof(T).Name);
        go.Transform.Position = at;
        for (int i = 0; i < spots; i++)
        {
            var spot = new SceneObject("Spot");
            spot.Transform.SetParent(go.Transform, false);
            spot.Transform.LocalPosition = new Vector3(1.5f * (i + 1), 0f, 0f);
        }
        var g = go.AddComponent<T>();
        g.m_fFirstGenerateTime = 0f;
        set(g);
        return g;
    }

    private static Vector3 PlayerAt(MatchWorld w) => w.Match.m_pPlayer!.LocalPosCache;

    /// <summary>
    /// Models show at 40 m and hide at 60 m, so the limit lies between the two. Turning goes with
    /// visibility: a hidden item keeps its rotation.
    /// </summary>
    [Fact]
    public void Items_far_from_the_player_hide_near_ones_show_and_turn_and_a_near_check_waits_seven_seconds()
    {
        ItemGenerator g = null!;
        using var w = World(_ => g = Place<ItemGenerator>(new Vector3(0f, 0.05f, 0f), x =>
        {
            x.m_bAutoRotate = true;
            x.m_pItemWeightList.Add(new ItemWeight(EItemType.OrcSword, 1));
        }));
        var player = PlayerAt(w);
        w.Host.RunFrames(3);
        var item = (Item)Assert.Single(g.m_pGeneratedHashSet);
        Assert.Equal(EItemType.OrcSword, item.m_eItemType);
        Assert.Null(item.m_pOwner);
        Assert.Contains(item, w.Match.m_pAllNoOwnerItemList);

        g.m_vOrigin = player + new Vector3(60f, 0f, 0f);
        // Ends any wait left over from a near check, so the new distance is noticed within the
        // next frames.
        g.m_pVisibleCheckClock.ForceExpire();
        w.Host.RunFrames(12);
        Assert.False(item.ActiveModelGO);
        Assert.False(g.m_bAutoRotateVisible);
        var turned = item.Transform.LocalRotation;
        w.Host.RunFrames(5);
        Assert.Equal(turned, item.Transform.LocalRotation);

        g.m_vOrigin = player + new Vector3(40f, 0f, 0f);
        w.Host.RunFrames(12);
        Assert.True(item.ActiveModelGO);
        Assert.True(g.m_bAutoRotateVisible);
        // Seeing the player near starts the clock, and it has to be running for the last part of
        // this test.
        Assert.True(g.m_pVisibleCheckClock.IsRunning());
        turned = item.Transform.LocalRotation;
        w.Host.RunFrames(5);
        Assert.NotEqual(turned, item.Transform.LocalRotation);

        // Far again: the clock keeps the models shown for 7 s before the next check hides them.
        g.m_vOrigin = player + new Vector3(60f, 0f, 0f);
        // Still short of 7 s, even with the frames that have run since the near check. The next
        // 0.8 s take the total past it.
        w.Host.RunSeconds(6.5f);
        Assert.True(item.ActiveModelGO);
        w.Host.RunSeconds(0.8f);
        Assert.False(item.ActiveModelGO);
    }

    /// <summary>
    /// The generator outlives its 1 s lifetime while the player is 20 m away and clears up at 40 m.
    /// It returns one item a frame, so that a large stock does not go in a single frame, and
    /// removes itself when the set is empty.
    /// </summary>
    [Fact]
    public void An_expired_generator_keeps_its_items_while_the_player_is_near_then_returns_one_a_frame_and_goes()
    {
        ItemGenerator g = null!;
        using var w = World(_ => g = Place<ItemGenerator>(new Vector3(0f, 0.05f, 0f), x =>
        {
            // Without this wait the second item comes while the first still lies there, which is
            // how the count reaches 2.
            x.m_bWaitBeforeCollected = false;
            // Equal bounds take the randomness out of the interval: both items are due long before
            // the lifetime ends.
            x.m_fMimGenerateTime = x.m_fMaxGenerateTime = 0.1f;
            x.m_iMaxGenerateCount = 2;
            x.m_fMaxDestoryTime = 1f;
            x.m_pItemWeightList.Add(new ItemWeight(EItemType.Bandage, 1));
        }, spots: 2));
        var player = PlayerAt(w);
        g.m_vOrigin = player + new Vector3(20f, 0f, 0f);
        w.Host.RunSeconds(2f);
        Assert.Equal(2, g.m_pGeneratedHashSet.Count);
        // A copy is needed, because the set empties as items are returned and their state is
        // checked afterwards.
        var items = g.m_pGeneratedHashSet.Cast<Item>().ToList();

        g.m_vOrigin = player + new Vector3(40f, 0f, 0f);
        w.Host.RunFrames(1);
        Assert.Single(g.m_pGeneratedHashSet);
        Assert.Single(items, i => !i.m_bActiveGo);
        w.Host.RunFrames(3);
        Assert.Empty(g.m_pGeneratedHashSet);
        Assert.All(items, i => Assert.False(i.m_bActiveGo));
        Assert.True(g.IsDestroyed);
    }

    /// <summary>
    /// Generate and InTeam make the generator obey the stored flag; with None the same flag is
    /// ignored and the generator stays.
    /// </summary>
    [Theory]
    [InlineData(EGeneratorCondition.Generate, true)]
    [InlineData(EGeneratorCondition.InTeam, true)]
    [InlineData(EGeneratorCondition.None, false)]
    public void The_stored_flag_of_a_conditional_item_generator_removes_it(EGeneratorCondition condition, bool removed)
    {
        var at = new Vector3(7f, 0f, -3f);
        ItemGenerator g = null!;
        using var w = World(_ =>
        {
            int level = GameManager.Instance!.m_iSceneNumberName;
            // The flag is stored before the generator is placed, under a key made from the level
            // number and the id of its position. Both must match what the generator works out for
            // itself, so the same at is used twice.
            Engine.Current.Prefs.SetInt(ItemGenerator.StoredFlagKey(level, GameUtility.GetPositionId(at)), 1);
            g = Place<ItemGenerator>(at, x =>
            {
                x.m_eCondition = condition;
                x.m_pItemWeightList.Add(new ItemWeight(EItemType.Bandage, 1));
            });
        });
        Assert.Equal(removed, g.IsDestroyed);
        Assert.StartsWith("I", ItemGenerator.StoredFlagKey(3, 5));
        // The key is saved in the preferences, so its exact form matters: a change would orphan
        // flags already stored.
        Assert.Equal("I3_5", ItemGenerator.StoredFlagKey(3, 5));
    }

    [Fact]
    public void Generators_with_nothing_to_make_or_unmakeable_kinds_make_nothing_and_say_so_once()
    {
        ItemGenerator empty = null!, unknown = null!;
        PropGenerator props = null!;
        // Declared before the world, so it catches messages from construction on and is disposed
        // after the world has closed.
        using var log = new LogCapture();
        using var w = World(_ =>
        {
            empty = Place<ItemGenerator>(new Vector3(3f, 0f, 3f), _ => { });
            // A kind that has neither a record nor a template.
            unknown = Place<ItemGenerator>(new Vector3(-3f, 0f, 3f), x => x.m_pItemWeightList.Add(new ItemWeight((EItemType)4321, 2)));
            props = Place<PropGenerator>(new Vector3(3f, 0f, -3f), _ => { });
        });
        // Leaves time for several attempts, so a message repeated on each attempt would break the
        // Single check below.
        w.Host.RunSeconds(3f);
        Assert.Empty(empty.m_pGeneratedHashSet);
        Assert.Empty(unknown.m_pGeneratedHashSet);
        Assert.Empty(props.m_pGeneratedHashSet);
        Assert.Single(log.Lines, l => l.Contains("no record or template for 4321"));
        // A generator that cannot make anything counts as a logged condition, not as an engine
        // error.
        Assert.Equal(0, w.Host.Engine.ErrorCount);
    }

    [Fact]
    public void A_prop_generator_places_a_prop_from_its_template()
    {
        PropGenerator g = null!;
        using var w = World(_ => g = Place<PropGenerator>(new Vector3(4f, 0.3f, 4f), x =>
        {
            x.m_iMaxGenerateCount = 1;
            x.m_pPropWeightList.Add(new PropWeight(EPropType.Soccer, 1));
            // A weight of 0 must exclude the kind altogether; otherwise the name check would fail
            // now and then.
            x.m_pPropWeightList.Add(new PropWeight(EPropType.ChocolateCake, 0));
        }));
        w.Host.RunFrames(3);
        var prop = Assert.Single(g.m_pGeneratedHashSet);
        Assert.Equal("Soccer", prop.SceneObject.Name);
        Assert.NotNull(prop.GetComponent<Rigidbody>());
    }

    /// <summary>
    /// One of the two kinds has weight 0 in each row, so the result is certain despite the random
    /// draw. Three generators give three chances to catch a wrong pick.
    /// </summary>
    [Theory]
    [InlineData(1, 0, EVehicleType.Tank)]
    [InlineData(0, 3, EVehicleType.Helicopter)]
    public void A_vehicle_generator_makes_only_the_kinds_its_weights_allow(int tank, int helicopter, EVehicleType expected)
    {
        var made = new List<VehicleGenerator>();
        using var w = World(_ =>
        {
            for (int i = 0; i < 3; i++)
                made.Add(Place<VehicleGenerator>(new Vector3(-20f + 20f * i, 1f, 20f), x =>
                {
                    x.m_pVehicleWeightList.Add(new VehicleWeight(EVehicleType.Tank, tank));
                    x.m_pVehicleWeightList.Add(new VehicleWeight(EVehicleType.Helicopter, helicopter));
                }));
        });
        w.Host.RunFrames(3);
        foreach (var g in made)
        {
            var v = (Vehicle)Assert.Single(g.m_pGeneratedHashSet);
            Assert.Equal(expected, v.m_eVehicleType);
            // Generated vehicles take ids above MaxDefaultId, which keeps them apart from the ids
            // up to that limit.
            Assert.True(v.m_iId > StaticInfo.MaxDefaultId);
        }
    }

    [Fact]
    public void Singleton_vehicle_generators_make_one_vehicle_of_a_kind_per_match()
    {
        VehicleGenerator a = null!, b = null!;
        using var w = World(_ =>
        {
            a = Place<VehicleGenerator>(new Vector3(-15f, 1f, 20f), x => { x.m_bSingleton = true; x.m_pVehicleWeightList.Add(new VehicleWeight(EVehicleType.Tank, 1)); });
            b = Place<VehicleGenerator>(new Vector3(15f, 1f, 20f), x => { x.m_bSingleton = true; x.m_pVehicleWeightList.Add(new VehicleWeight(EVehicleType.Tank, 1)); });
        });
        w.Host.RunSeconds(2f);
        // The sum is checked because either generator may come first; the other must find the kind
        // taken and make nothing.
        Assert.Equal(1, a.m_pGeneratedHashSet.Count + b.m_pGeneratedHashSet.Count);
    }

    [Fact]
    public void A_vehicle_generator_without_its_template_makes_none_and_says_so_once()
    {
        using var log = new LogCapture();
        VehicleGenerator bare = null!;
        using var w2 = World(_ => bare = Place<VehicleGenerator>(new Vector3(0f, 1f, 20f), x =>
        {
            x.m_bWaitBeforeCollected = false;
            // A fixed 0.2 s interval leaves room for about ten attempts in 2 s, yet the missing
            // template may be reported just once.
            x.m_fMimGenerateTime = x.m_fMaxGenerateTime = 0.2f;
            x.m_pVehicleWeightList.Add(new VehicleWeight(EVehicleType.Tank, 1));
        }), vehicles: false);
        w2.Host.RunSeconds(2f);
        Assert.Empty(bare.m_pGeneratedHashSet);
        Assert.Single(log.Lines, l => l.Contains("no vehicle template"));
        Assert.Equal(0, w2.Host.Engine.ErrorCount);
    }
}
