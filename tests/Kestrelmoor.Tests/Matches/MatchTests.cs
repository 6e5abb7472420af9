/*
 * Checks how a match spawns its teams, sizes its budgets and pools, ends its round, revives roles
 * and shows itself to the save and the quests. Each running case builds a MatchWorld, steps its
 * host and reads the match or the recorded round ends in Ends; the sizing rules are static and are
 * tested by plain numbers. The hook tests at the end check that subscriptions belong to one engine
 * and die with it.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Matches;

public class MatchTests
{
    /// <summary>
    /// Teams are filled four at a time in id order, so ids 0 to 3 form the player's team and id 4
    /// opens the next one.
    /// </summary>
    [Fact]
    public void Count_5_puts_the_saved_hero_and_three_mates_on_one_point_and_the_fifth_alone_on_another()
    {
        using var w = new MatchWorld(5, MatchWorld.Ring(4, 30f), hero: ECharacterType.Demon);
        var all = w.All();
        Assert.Equal(5, all.Count);
        var teamA = w.Match.m_pAllCharacterDict[ETeam.TeamA].OrderBy(c => c.m_iId).ToList();
        var teamB = w.Match.m_pAllCharacterDict[ETeam.TeamB];
        Assert.Equal(new[] { 0, 1, 2, 3 }, teamA.Select(c => c.m_iId));
        Assert.Equal(4, Assert.Single(teamB).m_iId);
        Assert.Equal(ECharacterType.Demon, teamA[0].m_eCharacterType);
        Assert.Same(teamA[0], w.Match.m_pPlayer);
        Assert.True(teamA.Skip(1).All(c => c.m_bIsAi));

        // Point 0 of the shuffled list receives nobody; the team members stand within 2 m of their point.
        var pointA = w.Match.m_pAllFirstPointList[1].m_vLocalPosCache;
        var pointB = w.Match.m_pAllFirstPointList[2].m_vLocalPosCache;
        Assert.True(teamA.All(c => Flat(c.LocalPosCache, pointA) <= 2.01f));
        // The player stands on the point itself, while the mates are only held to the 2 m around
        // it.
        Assert.Equal(pointA.X, teamA[0].LocalPosCache.X, 2);
        Assert.True(Flat(teamB[0].LocalPosCache, pointB) <= 2.01f);

        // Run-time ids handed out from now on never meet the spawn ids.
        Assert.Equal(StaticInfo.MaxDefaultId + 1, GameUtility.NewUniqueId());
        Assert.Equal(EMatchState.Start, w.Match.m_eMatchState);
        Assert.Same(w.Match, PersistManager.ActiveMatch);
    }

    /// <summary>
    /// Distance on the ground plane; height is left out so that uneven ground cannot spoil a
    /// comparison.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// The pairs 99 and 100 mark a step from 100 to 250, and 600 and 900 share the same top value
    /// of 1000.
    /// </summary>
    [Theory]
    [InlineData(10, 100)]
    [InlineData(99, 100)]
    [InlineData(100, 250)]
    [InlineData(300, 550)]
    [InlineData(600, 1000)]
    [InlineData(900, 1000)]
    public void The_path_budget_grows_with_the_character_count(int characters, int budget)
        => Assert.Equal(budget, Match.PathIterationBudget(characters));

    /// <summary>
    /// The pools grow more slowly than the match: 30 times the characters raise the four counts by
    /// only 3, 6, 10 and 2.5 times.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 10, 5, 20)]
    [InlineData(300, 60, 60, 50, 50)]
    public void Pools_are_warmed_up_for_the_character_count(int characters, int blood, int head, int arrows, int boxes)
        => Assert.Equal((blood, head, arrows, boxes), Match.WarmUpCounts(characters));

    /// <summary>
    /// One point stays empty and each other takes four, so 10 points give 9 * 4 = 36 and a single
    /// point gives 0. With 30 points there is room for 116, and the limit of 70 comes from the
    /// kinds.
    /// </summary>
    [Theory]
    [InlineData(60, 16, 60)]
    [InlineData(60, 10, 36)]
    [InlineData(5, 1, 0)]
    [InlineData(90, 30, 70)]
    public void The_spawn_count_is_held_to_what_the_points_and_kinds_allow(int asked, int points, int spawned)
        => Assert.Equal(spawned, Match.SpawnableCount(asked, points));

    [Fact]
    public void More_characters_than_the_points_allow_spawns_what_fits_with_a_warning()
    {
        using var log = new LogCapture();
        using var w = new MatchWorld(20, MatchWorld.Ring(3, 20f));
        // Three points leave two usable ones, and two teams of four make 8.
        Assert.Equal(8, w.All().Count);
        Assert.Contains(log.Lines, m => m.Contains("spawn points"));
    }

    /// <summary>
    /// A lone player has won from the start, yet the round ends only at the first team test, since
    /// the winner is looked for once every RoundTestStride frames.
    /// </summary>
    [Fact]
    public void Count_1_ends_at_frame_280_with_the_players_team_as_winner()
    {
        using var w = new MatchWorld(1, MatchWorld.Ring(2, 10f));
        w.Host.RunUntil(() => w.Ends.Count > 0, 10f);
        var end = Assert.Single(w.Ends);
        Assert.Equal(ETeam.TeamA, end.Winner);
        Assert.Equal(Match.RoundTestStride, end.Frame);
        Assert.Equal(EMatchState.RoundEnd, w.Match.m_eMatchState);
        w.Host.RunFrames(2);
        // Every character's object is destroyed and the lists empty themselves without a fault.
        Assert.Empty(w.All());
    }

    [Fact]
    public void The_round_ends_for_the_player_when_every_rival_is_killed()
    {
        using var w = new MatchWorld(8, MatchWorld.Ring(4, 25f));
        var hero = w.Match.m_pPlayer!;
        w.Host.RunFrames(30);
        // The loop runs over a copy because a kill can change the team's list.
        foreach (var rival in w.Match.m_pAllCharacterDict[ETeam.TeamB].ToList())
            rival.BeHit(hero, 100000f, GameLayers.SpineTeamB);
        w.Host.RunUntil(() => w.Ends.Count > 0, 15f);
        Assert.Equal(ETeam.TeamA, w.Ends[0].Winner);
        Assert.Equal(0, w.Ends[0].Frame % Match.RoundTestStride);
        // Eight characters make two teams of four, so all four rivals must be credited to the
        // player, whose record has key 0.
        Assert.Equal(4, GameManager.Instance!.m_pMatchSettleDataDict[0].m_iRivalKillCount);
    }

    /// <summary>
    /// Both teams are left to fight for only 2 s, and running out of time yields ETeam.None and not
    /// the larger team.
    /// </summary>
    [Fact]
    public void The_round_ends_with_no_winner_when_the_time_runs_out()
    {
        using var w = new MatchWorld(8, MatchWorld.Ring(4, 25f), roundTime: 2f);
        w.Host.RunUntil(() => w.Ends.Count > 0, 10f);
        Assert.Equal(ETeam.None, w.Ends[0].Winner);
        Assert.Equal(0f, w.Match.m_fRoundEndTime);
    }

    [Fact]
    public void A_revived_role_comes_back_at_a_spawn_point_not_where_it_fell()
    {
        using var w = new MatchWorld(8, new[] { new Vector3(-40f, 0f, 0f), new Vector3(40f, 0f, 0f), new Vector3(0f, 0f, 40f) });
        var mate = (Role)w.Match.m_pAllCharacterDict[ETeam.TeamA].First(c => c.m_iId == 2);
        mate.m_bRevive = true;
        // It walks away from its spawn point before it dies.
        mate.m_pTransform!.Position += new Vector3(8f, 0f, 8f);
        w.Host.RunFrames(10);
        var fell = mate.LocalPosCache;
        mate.BeHit(null, 100000f, GameLayers.SpineTeamA);
        // The wait has two stages: first until the id is gone, then until it is back. With the
        // second alone, the fallen role could be found at once. The result is looked up by id
        // again and not taken from mate.
        w.Host.RunUntil(() => w.Match.FindCharacter(2) == null, 5f);
        w.Host.RunUntil(() => w.Match.FindCharacter(2) != null, 12f);
        var back = w.Match.FindCharacter(2)!;
        var points = w.Match.m_pAllFirstPointList.Select(p => p.m_vLocalPosCache).ToList();
        Assert.Contains(points, p => Flat(p, back.LocalPosCache) < 0.5f);
        // The flag must be carried over to the role that returns.
        Assert.True(back.m_bRevive);
        Assert.True(Flat(fell, back.LocalPosCache) > 1f);
    }

    [Fact]
    public void The_save_and_the_quests_reach_the_running_match()
    {
        using var w = new MatchWorld(4, MatchWorld.Ring(2, 10f));
        // The match is read through the interfaces that the save and the quests use, so their view
        // is checked and not the match's own fields.
        IPersistMatch persist = w.Match;
        Assert.Same(w.Match.m_pPlayer, persist.Player);
        Assert.Equal(4, persist.PlayerTeamCharacters.Count);
        Assert.Equal(0, persist.Player!.PersistId);
        IQuestWorld quests = w.Match;
        Assert.True(quests.HasPlayerRole);
        Assert.True(quests.TryFindCharacter(w.Match.m_pPlayer!.m_eCharacterType, out _));
    }
}

/// <summary>A listener of the match's hooks that counts what it hears.</summary>
internal sealed class HookListener : Component
{
    /// <summary>
    /// The static total outlives any one listener, which lets a test count calls to a listener it
    /// can no longer reach. Being per thread, it is not raised by tests on other threads, but it
    /// has to be reset before use.
    /// </summary>
    [ThreadStatic] public static int HeardByAll;
    public int Heard;
    public void OnRole(Role role)
    {
        Heard++;
        HeardByAll++;
    }
    public void Listen() => MatchEvents.Of(Engine).SelectedRoleSet += OnRole;
    public void Stop() => MatchEvents.Of(Engine).SelectedRoleSet -= OnRole;
}

public class MatchHookTests
{
    /// <summary>
    /// A subscription made on a disposed engine must not reach a later match, nor keep its listener
    /// in memory.
    /// </summary>
    [Fact]
    public void A_listener_left_behind_by_a_finished_engine_neither_hears_nor_is_kept_by_a_new_match()
    {
        HookListener.HeardByAll = 0;
        var weak = Leave();
        using (var w = new MatchWorld(4, MatchWorld.Ring(2, 10f)))
        {
            Assert.NotNull(w.Match.m_pPlayer);
            Assert.Equal(0, HookListener.HeardByAll);
        }
        // Collection is repeated because objects held by finalizers are freed only in a later
        // pass.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(weak.TryGetTarget(out _));

        // The counterpart: a listener on the live engine does hear the call, so the silence above
        // is not due to a hook that never fires. It subscribes after the match has started and so
        // counts just the one call.
        using var again = new MatchWorld(4, MatchWorld.Ring(2, 10f));
        var live = new SceneObject("Listener").AddComponent<HookListener>();
        live.Listen();
        again.Match.SetSelectedRole(again.Match.m_pPlayer!);
        live.Stop();
        Assert.Equal(1, live.Heard);
    }

    /// <summary>
    /// Without inlining, the listener's local stays in this frame and is gone on return; inlined,
    /// it could keep the object alive in the caller and spoil the weak reference check.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<HookListener> Leave()
    {
        var host = new HeadlessHost();
        var listener = new SceneObject("Listener").AddComponent<HookListener>();
        listener.Listen();
        // The host goes without destroying its objects, so the listener never unsubscribes.
        host.Dispose();
        return new WeakReference<HookListener>(listener);
    }
}
