/*
 * Covers the player's H button, which locks onto a rival or toggles the aim view, and the frames
 * on which a computer role's behaviour tree ticks. The lock tests place the player at the origin,
 * spawn the others and let visibility settle before pressing H, because a hidden rival can't be
 * locked. The think tests compare ticks, stamped with GameManager's frame counter, with the
 * interval and offset held by the role.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Units.Roles;

public class RoleLockTests
{
    /// <summary>The player at the origin looking along +Z from a camera just behind it.</summary>
    private static (RoleWorld World, Role Player) Scene(bool building = false)
    {
        // A tall block between the player and a rival 17 m ahead hides that rival.
        var walls = building ? new[] { (new Vector3(0, 2, 8), new Vector3(4, 4, 1)) } : null;
        // The caller owns this world. The tests unpack the tuple and hand the world to a using
        // variable, which disposes of it when the test ends.
        var w = new RoleWorld(walls, buildingsHide: true);
        CameraView.Set(new Vector3(0, 1.7f, -2f), Vector3.UnitZ);
        var player = w.Spawn(0, ETeam.TeamA, Vector3.Zero);
        return (w, player);
    }

    /// <summary>
    /// A new role's visibility flag isn't relied on straight after spawning; pressing H earlier
    /// could miss a rival that is in plain view.
    /// </summary>
    private static void SettleVisibility(RoleWorld w) => w.Host.RunFrames(15);

    [Theory]
    [InlineData(10f, true)]
    [InlineData(19.5f, true)]
    [InlineData(20.5f, false)]
    [InlineData(30f, false)]
    public void Lock_on_takes_only_a_rival_within_twenty_metres(float distance, bool locks)
    {
        var (w, player) = Scene();
        using var _ = w;
        var rival = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, distance));
        SettleVisibility(w);
        // Makes sure the far rivals are seen too, so that distance alone decides whether the lock
        // takes.
        Assert.True(rival.m_bIsVisable);
        // Goes in through the general button entry, while the other lock tests call OnTouchDownH
        // directly.
        player.OnButton(ERoleButton.H, ERoleButtonEvent.Down);
        Assert.Equal(locks ? rival : null, player.m_pLockCharacter);
        Assert.Equal(locks, player.m_bIsLock);
    }

    [Fact]
    public void Lock_on_ignores_team_mates_and_rivals_hidden_behind_a_building_and_prefers_the_one_nearest_the_view()
    {
        var (w, player) = Scene(building: true);
        using var _ = w;
        var hidden = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 17));
        var mate = w.Spawn(-1, ETeam.TeamA, new Vector3(0.5f, 0, 5));
        var aside = w.Spawn(5, ETeam.TeamB, new Vector3(8, 0, 8));
        // Seen from the player, this rival is about 18 degrees off the view and the one aside 45.
        // The hidden rival at 0 degrees and the team mate at about 6 would both win on angle, so
        // they must be ruled out first.
        var ahead = w.Spawn(6, ETeam.TeamB, new Vector3(-2, 0, 6));
        SettleVisibility(w);
        Assert.False(hidden.m_bIsVisable);
        Assert.True(mate.m_bIsVisable && aside.m_bIsVisable && ahead.m_bIsVisable);

        player.OnTouchDownH();
        Assert.Same(ahead, player.m_pLockCharacter);
        // A second press releases.
        player.OnTouchDownH();
        Assert.Null(player.m_pLockCharacter);
        Assert.False(player.m_bIsLock);
    }

    [Fact]
    public void A_held_lock_drops_when_the_target_dies_or_reaches_twenty_metres()
    {
        var (w, player) = Scene();
        using var _ = w;
        var rival = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 10));
        SettleVisibility(w);
        player.OnTouchDownH();
        Assert.Same(rival, player.m_pLockCharacter);

        var body = rival.m_pTransform!;
        // The body and its agent are moved together so that both agree on where the rival stands.
        // The lock holds at 19.9 and drops at exactly 20, so the limit itself is already out of
        // range.
        body.Position = new Vector3(0, 0, 19.9f);
        rival.m_pNavMeshAgent!.Warp(body.Position);
        w.Host.RunFrames(2);
        Assert.True(player.m_bIsLock);
        body.Position = new Vector3(0, 0, 20f);
        rival.m_pNavMeshAgent.Warp(body.Position);
        w.Host.RunFrames(2);
        Assert.False(player.m_bIsLock);

        var second = w.Spawn(5, ETeam.TeamB, new Vector3(1, 0, 6));
        SettleVisibility(w);
        player.OnTouchDownH();
        Assert.Same(second, player.m_pLockCharacter);
        second.m_pCurrentData.m_fHealth = 0f;
        w.Host.RunFrame();
        Assert.Null(player.m_pLockCharacter);
    }

    [Fact]
    public void H_with_a_strafing_item_toggles_the_aim_view_instead()
    {
        var (w, player) = Scene();
        using var _ = w;
        var rival = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 10));
        SettleVisibility(w);
        var item = new RecordingItem();
        player.m_pAcitveItem = item;
        // Together with the active item this changes what H does: the rival in range stays
        // unlocked and the aim view toggles.
        player.m_bStrafe = true;
        player.OnTouchDownH();
        Assert.True(player.m_bAim);
        Assert.Null(player.m_pLockCharacter);
        // The far detail distance is static and so outlives the role; leaving the aim view has to
        // put the normal value back.
        Assert.Equal(StaticInfo.FarLODSqrDistanceAim, StaticInfo.FarLODSqrDistance);
        player.OnTouchDownH();
        Assert.False(player.m_bAim);
        Assert.Equal(StaticInfo.FarLODSqrDistanceNormal, StaticInfo.FarLODSqrDistance);
        Assert.Equal(new[] { "OnAim", "OnAim" }, item.Calls);
        Assert.NotNull(rival);
    }
}

public class RoleThinkTests
{
    /// <summary>
    /// Returns the frame numbers on which the tick count changed. Ticks from before the call are
    /// left out, and several within one frame would appear as one entry.
    /// </summary>
    private static int[] TickFrames(RoleWorld w, Role role, int frames)
    {
        var ticks = new List<int>();
        int seen = role.m_iBehaviorTickCount;
        for (int i = 0; i < frames; i++)
        {
            w.Host.RunFrame();
            if (role.m_iBehaviorTickCount != seen)
            {
                ticks.Add(GameManager.m_iTimeframeCount);
                seen = role.m_iBehaviorTickCount;
            }
        }
        return ticks.ToArray();
    }

    [Theory]
    [InlineData(3f, 1f, 2)]
    [InlineData(-1f, 0f, 40)]
    public void The_ai_level_sets_how_often_the_tree_ticks(float difficulty, float level, int tick)
    {
        using var w = new RoleWorld(difficulty: difficulty);
        var roles = Enumerable.Range(1, 6).Select(i => w.Spawn(i, ETeam.TeamB, new Vector3(-6 + 2 * i, 0, 0))).ToList();
        foreach (var role in roles)
        {
            Assert.Equal(level, role.m_fAILevel);
            Assert.Equal(tick, role.m_iAITick);
            Assert.InRange(role.m_iAITickOffset, 0, tick - 1);
        }
        // Four whole intervals contain exactly four ticks, whatever the role's offset is.
        var ticks = TickFrames(w, roles[0], tick * 4);
        Assert.Equal(4, ticks.Length);
        Assert.All(ticks.Zip(ticks.Skip(1)), p => Assert.Equal(tick, p.Second - p.First));
        // A role ticks when frame plus offset is divisible by its interval. With interval 40 and
        // offset 7 that is frames 33, 73, 113 and so on.
        Assert.All(ticks, f => Assert.Equal(0, (f + roles[0].m_iAITickOffset) % tick));
        // An interval of 2 leaves just the offsets 0 and 1, which six roles could all share, so
        // the spread is checked on the longer interval.
        if (tick > 2) Assert.True(roles.Select(r => r.m_iAITickOffset).Distinct().Count() > 1, "every role thinks on the same frame");
    }

    [Theory]
    [InlineData(2431, 2)]
    [InlineData(2430, 2)]
    public void The_ladder_score_of_the_profile_raises_the_ai_level(int score, int tick)
    {
        using var w = new RoleWorld(plainRoles: true);
        // The profile is a shared instance, so its score is put back in the finally block even
        // when an assertion fails.
        int kept = PlayerProfile.Instance.m_iLadderScore;
        try
        {
            // Master and above: the difficulty alone reaches level 1, whatever the draw.
            PlayerProfile.Instance.m_iLadderScore = score;
            var role = w.Spawn(3, ETeam.TeamB, Vector3.Zero);
            Assert.Equal(typeof(Role), role.GetType());
            Assert.Equal(1f, role.m_fAILevel);
            Assert.Equal(tick, role.m_iAITick);
        }
        finally
        {
            PlayerProfile.Instance.m_iLadderScore = kept;
        }
    }

    [Fact]
    public void A_held_task_makes_the_tree_tick_every_frame_and_a_fallen_role_never_ticks()
    {
        // This difficulty gives an interval of 40 frames, so ten ticks in ten frames can come only
        // from the running flag. The 80 frames for the fallen role would otherwise bring two
        // ticks.
        using var w = new RoleWorld(difficulty: -1f);
        var role = w.Spawn(1, ETeam.TeamB, Vector3.Zero);
        role.m_bIsBehaviorRunning = true;
        Assert.Equal(10, TickFrames(w, role, 10).Length);
        role.m_bIsBehaviorRunning = false;
        role.m_bIsFallen = true;
        Assert.Empty(TickFrames(w, role, 80));
    }

    [Fact]
    public void The_focus_and_move_callbacks_run_on_every_19th_and_every_10th_frame()
    {
        using var w = new RoleWorld();
        var role = w.Spawn(1, ETeam.TeamB, Vector3.Zero);
        int focus = 0, move = 0;
        role.m_pCalculateFocusPos = () => { focus++; return new Vector3(0, 1, 9); };
        role.m_pCalculateMovePos = () => { move++; return new Vector3(2, 0, 0); };
        // 190 is 10 times 19 and 19 times 10, so both counts are exact wherever in their cycles
        // the callbacks start.
        w.Host.RunFrames(190);
        Assert.Equal(10, focus);
        Assert.Equal(19, move);
        Assert.Equal(new Vector3(0, 1, 9), role.m_vAIFocusPos);
        Assert.Equal(new Vector3(2, 0, 0), role.m_vAIDestination);
    }
}
