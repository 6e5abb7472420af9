/*
 * Plays short fights on the fighter fixture field and on a real arena level, and judges the
 * fighters' behavior trees by what happens on the field. Field starts a seeded headless match and
 * offers its tally of swings, shots, rides and cover points, which the tests read together with
 * positions and held items. A typical test places fighters and props, then runs frames in small
 * steps until a condition holds or its game time is used up. Trees are switched off on characters
 * that should merely stand as targets or obstacles. The ladder test does its own setup, because it
 * needs a level with a lookout.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;
using Xunit.Abstractions;

namespace Kestrelmoor.Tests.AI;

/// <summary>The fighters' tree branches, each on the fighter fixture field with the real pieces a level places.</summary>
public class FighterTreeTests(ITestOutputHelper output)
{
    /// <summary>
    /// One running match per test. Dispose ends the headless host, so a test must keep the field in
    /// a using declaration for as long as it touches its roles.
    /// </summary>
    private sealed class Field : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly Match Match;

        /// <summary>
        /// The order matters: game data and the skill override come before the scene is configured,
        /// the match is read after frames have started it, and the tally is cleared last so that
        /// start-up leaves nothing in the counts.
        /// </summary>
        public Field(int seed = 5)
        {
            Host = new HeadlessHost(new HeadlessOptions { Seed = seed });
            Kestrelmoor.Tests.Data.GameDataFixture.Build();
            // The branches under test are the fight's own: the fixture's fighters carry no skills to cast.
            Kestrelmoor.Tests.Combat.Skills.SkillSetsFixture.CastNothing(Host.Engine);
            Assert.True(GameSetup.Configure(Host.Engine, FighterFixtureScene.Name, out var problem), problem);
            Host.RunFrames(2);
            Match = Match.Instance!;
            PlayTally.Of(Host.Engine).Reset();
        }

        public PlayTally Tally => PlayTally.Of(Host.Engine);

        /// <summary>Runs up to <paramref name="seconds"/> of game time in steps of 10 frames until <paramref name="done"/>.</summary>
        public bool RunUntil(Func<bool> done, float seconds)
        {
            // The limit is game time, not wall-clock time, so a slow machine does not shorten the
            // wait.
            float end = GameManager.m_fTime + seconds;
            while (GameManager.m_fTime < end)
            {
                // The condition is tested before the first step, so one that already holds costs
                // no frames. Between tests 10 frames pass, which means that a state lasting fewer
                // frames can be missed.
                if (done()) return true;
                Host.RunFrames(10);
            }
            // The last step may run past the limit, and a condition met during that step still
            // counts.
            return done();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Distance on the ground plane. Height is left out, so a rider's raised position does not add
    /// to it.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void A_fighter_with_no_rival_in_sight_walks_to_a_free_horse_mounts_it_and_rides_it()
    {
        using var f = new Field();
        var role = FighterFixtureScene.Fighter(f.Match, ECharacterType.Captain, ETeam.TeamA, new Vector3(-8f, 0f, 0f), 90f, EItemType.OrcSword);
        // 12 m along X and 3 m along Z from the fighter, about 12.4 m to walk.
        var horse = FighterFixtureScene.FreeHorse(f.Match, new Vector3(4f, 0f, 3f), 0f);
        Assert.True(f.RunUntil(() => role.m_pDrivable is Horse, 30f),
            $"never mounted: at {role.LocalPosCache}, horse at {horse.LocalPosCache}, {Flat(role.LocalPosCache, horse.LocalPosCache):F1} m away");
        // The seat link has to agree from both ends: the role's m_pDrivable is a horse, and this
        // horse names the role as its owner.
        Assert.Same(role, horse.m_pOwner);
        // Exactly one ride: mounting, getting off and mounting again would be counted twice.
        Assert.Equal(1, f.Tally.m_iHorseRides);
        // A rival far across the field: the hunt rides the horse toward it.
        var start = horse.LocalPosCache;
        // About 40 m from where the horse stood at the start. The rival is added after the
        // mounting, since with one in sight the fighter might not look for a horse first.
        FighterFixtureScene.Fighter(f.Match, ECharacterType.Captain, ETeam.TeamB, new Vector3(-25f, 0f, -25f), 0f, EItemType.OrcSword);
        // Both parts must hold at the same check: 5 m covered by the horse and the fighter still
        // on it, so neither a fighter who walked off nor a horse standing still passes.
        Assert.True(f.RunUntil(() => Flat(horse.LocalPosCache, start) > 5f && role.m_pDrivable is Horse, 20f), "the horse was not ridden anywhere");
    }

    [Fact]
    public void Fighters_near_the_edge_of_the_electric_zone_move_inside_before_it_reaches_them()
    {
        using var f = new Field();
        var zone = FighterFixtureScene.Zone(Vector3.Zero, 36f, 600f);
        // The three stand at Z -12, 0 and 12, about 20.4, 16.5 and 20.4 m from the centre. The
        // cast gives each its own team, which relies on the team values after TeamA being
        // consecutive.
        var fighters = new List<Role>();
        for (int i = 0; i < 3; i++)
            fighters.Add(FighterFixtureScene.Fighter(f.Match, ECharacterType.Captain, (ETeam)((int)ETeam.TeamA + i), new Vector3(16.5f, 0f, -12f + 12f * i), 0f, EItemType.OrcSword));
        f.Host.RunFrames(2);
        // The radius is read again at each check, so the 5 m margin is measured against the circle
        // as it is then. The fighters must be inside it together, not one after another.
        Assert.True(f.RunUntil(() => fighters.All(r => Flat(r.LocalPosCache, zone.LocalPosCache) < zone.m_fRadius - 5f), 20f),
            string.Join("; ", fighters.Select(r => $"{Flat(r.LocalPosCache, zone.LocalPosCache):F1} m from the centre of a {zone.m_fRadius:F1} m circle")));
        // Getting inside does not suffice: a fighter who died on the way would still have a
        // position within the circle.
        Assert.All(fighters, r => Assert.False(r.IsDie()));
    }

    [Fact]
    public void Two_swordsmen_face_each_other_in_reach_and_most_swings_begun_in_reach_land()
    {
        using var f = new Field();
        var a = FighterFixtureScene.Fighter(f.Match, ECharacterType.Captain, ETeam.TeamA, new Vector3(-4f, 0f, 0f), 90f, EItemType.OrcSword);
        var b = FighterFixtureScene.Fighter(f.Match, ECharacterType.Captain, ETeam.TeamB, new Vector3(4f, 0f, 1f), -90f, EItemType.OrcSword);
        int near = 0, facing = 0;
        // The two start about 8 m apart and have 25 s to close in and fight. The loop also ends
        // once either is dead or fallen, as a downed fighter's facing says nothing about aim.
        float end = GameManager.m_fTime + 25f;
        while (GameManager.m_fTime < end && !a.IsDie() && !b.IsDie() && !a.m_bIsFallen && !b.m_bIsFallen)
        {
            f.Host.RunFrames(5);
            var d = b.LocalPosCache - a.LocalPosCache;
            d.Y = 0f;
            // Samples taken while the two are still approaching are skipped, so the facing share
            // describes the fight at sword range.
            if (d.Length() > 1.4f) continue;
            near++;
            var fa = a.ForwardCache;
            fa.Y = 0f;
            // Measured from the first swordsman's side; both vectors are flattened so that slopes
            // or a tilted body do not widen the angle.
            if (AITask.AngleDegrees(fa, d) < 35f) facing++;
        }
        var t = f.Tally;
        output.WriteLine($"near {near} samples, facing {facing}; swings {t.m_iSwings}, in reach {t.m_iSwingsInReach}, landed {t.m_iSwingsInReachLanded}");
        // Guards the share below: with no near samples it would compare 0 with 0 and tell nothing
        // about facing. For 25 samples, 0.8 * 25 is 20, so at least 21 must be facing.
        Assert.True(near > 20, $"the two never closed in ({near} samples within 1.4 m)");
        Assert.True(facing > 0.8 * near, $"in reach, the swordsman faced his rival in {facing} of {near} samples");
        // A landing percentage from one or two swings would be mere chance. With three, two landed
        // (66.7) pass the 60 below; with five, three landed (exactly 60) do not.
        Assert.True(t.m_iSwingsInReach >= 3, $"{t.m_iSwingsInReach} swings begun in reach");
        Assert.True(t.InReachLandingPercent > 60.0, $"{t.m_iSwingsInReachLanded} of {t.m_iSwingsInReach} swings begun in reach landed");
    }

    [Fact]
    public void An_archer_with_an_empty_bow_fetches_arrows_lying_near_and_then_shoots()
    {
        using var f = new Field();
        var archer = FighterFixtureScene.Fighter(f.Match, ECharacterType.Captain, ETeam.TeamA, new Vector3(-10f, 0f, -10f), 0f, EItemType.Bow);
        // Makes sure that the bow is in hand, so a missing shot later cannot be put down to a
        // missing weapon.
        Assert.IsType<Bow>(archer.m_pAcitveItem);
        var arrows = f.Match.PopItem(EItemType.AmmoArrow)!;
        // About 6.3 m from the archer and off the direct way to the rival, who stands some 14.6 m
        // away.
        arrows.Transform.Position = new Vector3(-4f, 0f, -12f);
        arrows.Init(GameUtility.NewUniqueId(), EItemType.AmmoArrow, null, null);
        var rival = FighterFixtureScene.Fighter(f.Match, ECharacterType.Captain, ETeam.TeamB, new Vector3(-6f, 0f, 4f), 180f, EItemType.Bow, 30);
        // With its tree off the rival neither moves nor shoots by its own decision. That matters
        // for the tally, which is shared by the whole match: the shots counted below are then the
        // archer's.
        rival.SceneObject.GetComponent<BehaviorTreeRunner>()!.Enabled = false;
        Assert.True(f.RunUntil(() => AIItems.CountOf(archer, EItemType.AmmoArrow) > 0, 20f),
            $"no arrows taken: at {archer.LocalPosCache}, holding {archer.m_pAcitveItem?.m_pInitialData?.m_eItemType}");
        // Taken after the arrows are in the backpack, so the second wait needs a new shot.
        int shotsBefore = f.Tally.m_iArrowsShot;
        Assert.True(f.RunUntil(() => f.Tally.m_iArrowsShot > shotsBefore, 15f), "the archer never shot after taking the arrows");
    }

    [Fact]
    public void An_archer_holds_fire_while_a_mate_stands_in_the_line_of_fire()
    {
        using var f = new Field();
        var archer = FighterFixtureScene.Fighter(f.Match, ECharacterType.Captain, ETeam.TeamA, new Vector3(0f, 0f, -8f), 0f, EItemType.Bow, 30);
        // Archer, mate and rival share X = 0 at Z -8, -2 and 6, which puts the mate squarely
        // between the other two.
        var mate = FighterFixtureScene.Fighter(f.Match, ECharacterType.Captain, ETeam.TeamA, new Vector3(0f, 0f, -2f), 0f);
        var rival = FighterFixtureScene.Fighter(f.Match, ECharacterType.Captain, ETeam.TeamB, new Vector3(0f, 0f, 6f), 180f);
        foreach (var still in new[] { mate, rival })
            still.SceneObject.GetComponent<BehaviorTreeRunner>()!.Enabled = false;
        // The archer stays put so the mate stays in its line: only its shots are measured.
        f.Host.RunFrames(4 * 60);
        int blocked = f.Tally.m_iArrowsShot;
        mate.Transform.Position = new Vector3(6f, 0f, -2f);
        // Position was written directly, so the frame stamp of the cached position is reset;
        // otherwise the archer's check could still see the mate in the line.
        mate.m_iLocalPosFrameCount = StaticInfo.InvalidId;
        // This wait gives the zero below its meaning: an archer unable to shoot would also have
        // left the count at 0.
        Assert.True(f.RunUntil(() => f.Tally.m_iArrowsShot > blocked, 10f), "the archer did not shoot once the line was clear");
        Assert.Equal(0, blocked);
    }

    [Fact]
    public void A_ranged_fighter_under_a_ranged_rival_takes_the_nearest_cover_point()
    {
        using var f = new Field();
        // About 6.4 m from the archer, at the same X as the rival and between the two along Z.
        var cover = FighterFixtureScene.Cover(new Vector3(-3f, 0f, -6f));
        var archer = FighterFixtureScene.Fighter(f.Match, ECharacterType.Captain, ETeam.TeamA, new Vector3(-8f, 0f, -10f), 0f, EItemType.Bow, 60);
        var rival = FighterFixtureScene.Fighter(f.Match, ECharacterType.Captain, ETeam.TeamB, new Vector3(-3f, 0f, 8f), 180f, EItemType.Bow, 60);
        Assert.True(f.RunUntil(() => f.Tally.m_iCoverPointsUsed > 0, 20f),
            $"no cover taken: archer at {archer.LocalPosCache} dest {archer.m_vAIDestination} holding {archer.m_pAcitveItem?.m_pInitialData?.m_eItemType} arrows {AIItems.CountOf(archer, EItemType.AmmoArrow)} shots {f.Tally.m_iArrowsShot}, rival at {rival.LocalPosCache}, {Flat(archer.LocalPosCache, cover.LocalPosCache):F1} m from the cover point");
        // The tally does not say who took cover, and the rival's tree runs too, so the archer
        // itself must hold this point.
        Assert.Same(cover, archer.m_pCoverPointTaken);
    }
}

/// <summary>
/// The ladder branch through a real level: on the arena, whose lookout's vantage point is the advantage point
/// nearest its foot, a computer archer with no rival in sight walks the ladder link and climbs.
/// </summary>
public class FighterLadderTests(ITestOutputHelper output)
{
    [Fact]
    public void An_archer_with_no_rival_in_sight_climbs_the_arena_lookout_to_its_vantage_point()
    {
        string level = nameof(ESceneName.ColossalGladiatorArena_60);
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3 });
        Kestrelmoor.Tests.Data.GameDataFixture.Build();
        Assert.True(GameSetup.Configure(host.Engine, level, out var problem), problem);
        host.RunFrames(1);
        var match = Match.Instance!;
        // Horses are roles as well and are kept out of the list, so none is chosen as archer or
        // rival. ToList makes a copy, which lets the loop below remove characters from the match
        // safely while it walks the list.
        var all = match.m_pAllCharacterDict.Values.SelectMany(l => l).OfType<Role>().Where(r => r is not Horse).ToList();
        var archer = all.First(r => !r.IsLocalPlayer() && r.m_eTeam != ETeam.None);
        // One rival stays, still and far off, so that the round goes on.
        var rival = all.First(r => r.m_eTeam != archer.m_eTeam && r.m_eTeam != ETeam.None);
        rival.SceneObject.GetComponent<Kestrelmoor.Platform.BehaviorTrees.BehaviorTreeRunner>()!.Enabled = false;
        foreach (var other in all.Where(r => r != archer && r != rival))
        {
            match.RemoveCharacter(other);
            other.SceneObject.Destroy();
        }
        archer.UnLoadAllItem();
        RoleBackPack.ResetBackPack(archer.m_pBackPackDataList, 15);
        var bow = StackItem.AddToList(archer.m_pBackPackDataList, EItemType.Bow, 1, 0)!;
        archer.MakeLiveItem(bow);
        // Slot 1 is filled directly with arrows. This counts on the bow lying in another slot; its
        // real index is taken from the stack below.
        archer.m_pBackPackDataList[1].ItemType = EItemType.AmmoArrow;
        archer.m_pBackPackDataList[1].m_iCount = 30;
        // SwitchItem takes no argument and goes by this index, so it has to be set first, with the
        // bow already made live.
        archer.m_iDesireSlotIndex = bow.m_iIndex;
        archer.SwitchItem();
        var (at, yaw) = LevelContent.LookoutOf(Enum.Parse<ESceneName>(level));
        // The lookout's second coordinate is world Z. The foot is 6 m along its local negative Z,
        // turned by its yaw: with yaw 0 and the lookout at (10, 20) it is (10, 0, 14).
        var foot = new Vector3(at.X, 0f, at.Y) + Vector3.Transform(new Vector3(0f, 0f, -6f), MathX.Euler(0f, yaw, 0f));
        void Place(Role r, Vector3 where)
        {
            // The search starts 3 m above the wanted spot and reaches 8 m, so uneven ground still
            // gives a point. Finding none fails the test here, before a fighter is left off the
            // mesh.
            Assert.True(Kestrelmoor.Platform.Navigation.NavMesh.SamplePosition(where + new Vector3(0f, 3f, 0f), out var hit, 8f, Kestrelmoor.Platform.Navigation.NavAreas.AllAreas));
            (r.m_pModel ?? r.Transform).Position = hit.Position;
            r.m_iLocalPosFrameCount = StaticInfo.InvalidId;
            // The navigation agent keeps a position of its own and has to follow the move, or it
            // would steer from the old place.
            r.WarpAgentToPosition();
        }
        Place(archer, foot);
        // The lookout's position mirrored through the origin, so the rival is twice as far from it
        // as the origin is.
        Place(rival, new Vector3(-at.X, 0f, -at.Y));
        PlayTally.Of(host.Engine).Reset();
        float end = GameManager.m_fTime + 40f;
        float top = float.MinValue;
        while (GameManager.m_fTime < end && PlayTally.Of(host.Engine).m_iLadderClimbs == 0)
        {
            host.RunFrames(10);
            // Kept for the failure message, where it tells an archer who never left the ground
            // from one who got part of the way up.
            top = MathF.Max(top, archer.LocalPosCache.Y);
        }
        output.WriteLine($"{level}: climbs {PlayTally.Of(host.Engine).m_iLadderClimbs}, archer at {archer.LocalPosCache}, destination {archer.m_vAIDestination}");
        Assert.True(PlayTally.Of(host.Engine).m_iLadderClimbs > 0,
            $"{level}: no climb; archer at {archer.LocalPosCache}, destination {archer.m_vAIDestination}, highest {top:F1}, lookout at {at}");
    }
}
