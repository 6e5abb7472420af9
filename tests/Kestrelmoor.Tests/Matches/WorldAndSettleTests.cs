/*
 * Tests the world scene, which chooses and loads the next level, and the per-fighter records
 * behind the match result. WorldScene sets up a host with a running WorldManager; tests then set
 * the stored play count, the advert locks or a forced level name and either call the choice
 * directly or let time run until the level loads. The result tests stand apart: one lands hits in
 * a CharacterWorld and reads the records by character id, the other computes a score from a bare
 * record.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Data;
using Kestrelmoor.Tests.Units;

namespace Kestrelmoor.Tests.Matches;

public class WorldAndSettleTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The single frame is needed before
    /// WorldManager.Instance is read.
    /// </summary>
    private static (HeadlessHost Host, WorldManager World) WorldScene()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 4 });
        Assert.True(GameSetup.Configure(host.Engine, GameScenes.World, out var problem), problem);
        host.RunFrames(1);
        return (host, WorldManager.Instance!);
    }

    [Theory]
    [InlineData(1, "WinterEnvironment_61")]
    [InlineData(2, "AsianFarEast_62")]
    public void The_first_plays_load_the_ice_sheet_then_the_ancient_city(int played, string level)
    {
        var (host, world) = WorldScene();
        using var _ = host;
        world.RefreshCandidates();
        // The count is read when the scene is chosen, so setting it after the world has started
        // still decides the result.
        host.Engine.Prefs.SetInt("PlayedCount", played);
        // The call returns only the number, such as 61, and as side effects stores the level's
        // name and adds it to the played set.
        Assert.Equal(WorldManager.SceneNumber(level), world.ChooseScene());
        Assert.Equal(level, GameManager.Instance!.m_sSceneName);
        Assert.Contains(level, GameManager.Instance.m_pPlayedSceneNameHashSet);
    }

    [Fact]
    public void The_candidates_are_the_four_levels_without_those_locked_behind_adverts()
    {
        var (host, world) = WorldScene();
        using var _ = host;
        world.RefreshCandidates();
        Assert.Equal(GameScenes.Levels, world.m_pSceneNameList);
        var locks = PlayerProfile.Instance.m_pLevelADUnLockDict;
        // One advert watched out of three keeps a level locked; one out of one, as on the next
        // line, opens it.
        locks["AsianFarEast_62"] = new ADUnLock { m_iADUnlockCount = 3, m_iADCurrentCount = 1 };
        locks["ConiferousForest_63"] = new ADUnLock { m_iADUnlockCount = 1, m_iADCurrentCount = 1 };
        world.RefreshCandidates();
        Assert.DoesNotContain("AsianFarEast_62", world.m_pSceneNameList);
        Assert.Contains("ConiferousForest_63", world.m_pSceneNameList);
        host.Engine.Prefs.SetInt("PlayedCount", 2);
        // The second play falls back to a random unlocked level when the ancient city is locked.
        for (int i = 0; i < 20; i++) Assert.NotEqual(WorldManager.SceneNumber("AsianFarEast_62"), world.ChooseScene());

        // Every level locked: the locks are ignored with a log line, never an empty choice.
        using var log = new LogCapture();
        foreach (var level in GameScenes.Levels) locks[level] = new ADUnLock { m_iADUnlockCount = 2, m_iADCurrentCount = 0 };
        world.RefreshCandidates();
        Assert.Equal(4, world.m_pSceneNameList.Count);
        Assert.Contains(log.Lines, l => l.Contains("locked"));
        // The profile is reached through a static instance, so locks left behind could affect
        // whatever uses it next.
        locks.Clear();
    }

    [Fact]
    public void A_forced_level_is_loaded_whatever_the_count_and_the_count_still_rises()
    {
        var (host, world) = WorldScene();
        using var _ = host;
        GameManager.Instance!.m_sSceneNameForShow = "ConiferousForest_63";
        host.Engine.Prefs.SetInt("PlayedCount", 0);
        // The limit of 8 s leaves room beyond the 5 s the load takes at the least.
        host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name != GameScenes.World, 8f);
        Assert.Equal("ConiferousForest_63", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, host.Engine.Prefs.GetInt("PlayedCount", 0));
        Assert.Equal(63, GameManager.Instance!.m_iSceneNumberName);
        // Not before 5 s: 2 s of waiting, then 3 s after the load began.
        Assert.True(GameManager.m_fTime >= 5f, $"activated at {GameManager.m_fTime} s");
        // Clears the forced name on the game manager, which is still in use after the scene
        // change, so that it does not force a later choice.
        GameManager.Instance.m_sSceneNameForShow = "";
        host.RunFrames(2);
        Assert.NotNull(Match.Instance);
    }

    [Fact]
    public void The_world_scene_clears_its_troops_and_its_column_follows_the_standard()
    {
        var (host, world) = WorldScene();
        using var _ = host;
        Assert.Equal(4, world.m_pAllCorpsDict.Count);
        var before = world.m_pFollowerArray[0]!.Position;
        // Stops just short of the 2 s mark, while the column is still marching and can be
        // measured. The further 0.3 s crosses the mark, and the troops are gone.
        host.RunSeconds(1.9f);
        Assert.True(Vector3.Distance(before, world.m_pFollowerArray[0]!.Position) > 0.1f);
        host.RunSeconds(0.3f);
        Assert.Empty(world.m_pAllCorpsDict);
    }

    /// <summary>
    /// Digits count only directly after the first underscore, so A_7_b gives 7. A name without an
    /// underscore, or with a letter after it, gives -1.
    /// </summary>
    [Theory]
    [InlineData("WinterEnvironment_61", 61)]
    [InlineData("A_7_b", 7)]
    [InlineData("Lobby", -1)]
    [InlineData("Level_x", -1)]
    public void A_level_number_is_the_number_after_the_first_underscore(string name, int number)
        => Assert.Equal(number, WorldManager.SceneNumber(name));

    [Fact]
    public void A_role_hit_again_while_down_counts_its_fall_and_the_head_shot_once()
    {
        using var w = new CharacterWorld();
        var attacker = w.Spawn(0, ETeam.TeamA, new Vector3(0, 0, 2));
        var victim = (Role)w.Spawn(6, ETeam.TeamB, new Vector3(0, 0, 5));
        // The records are made on first use, even when the dictionary was cleared after the roles were set up.
        GameManager.Instance!.m_pMatchSettleDataDict.Clear();
        float max = victim.MaxHealth();
        // Dividing by the head armor cancels the factor a head hit applies, so the blow costs
        // about 60% of full health, enough to bring the role down in one hit.
        victim.BeHit(attacker, max * 0.6f / victim.m_fHeadArmor, GameLayers.HeadTeamB);
        Assert.True(victim.m_bIsFallen);
        // Two more head hits worth 1 health each land while the role is down. They must raise
        // neither the fall count nor the attacker's defeats and head shots, which all stay at 1.
        victim.BeHit(attacker, 1f / victim.m_fHeadArmor, GameLayers.HeadTeamB);
        victim.BeHit(attacker, 1f / victim.m_fHeadArmor, GameLayers.HeadTeamB);
        var mine = GameManager.Instance.m_pMatchSettleDataDict[victim.m_iId];
        var theirs = GameManager.Instance.m_pMatchSettleDataDict[attacker.m_iId];
        Assert.Equal(1, mine.m_iFallenCount);
        Assert.Equal(1, theirs.m_iDefeatCount);
        Assert.Equal(1, theirs.m_iHeadShotCount);
        Assert.Equal(ETeam.TeamB, mine.m_eTeam);
    }

    /// <summary>
    /// Row one is (3 + 1) / (1 + 1) = 2. The added one keeps the divisor above zero for a fighter
    /// who never fell, as in row two: (1 + 0) / (0 + 1) = 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1, 2)]
    [InlineData(1, 0, 0, 1)]
    [InlineData(0, 0, 4, 0)]
    public void The_rank_score_is_defeats_and_helps_over_falls_plus_one(int defeats, int helps, int falls, int score)
    {
        var record = new MatchSettleData(1, ETeam.TeamA, "x") { m_iDefeatCount = defeats, m_iHelpCount = helps, m_iFallenCount = falls };
        Assert.Equal(score, record.ComputeScore());
        Assert.Empty(record.m_pKillTypeDict);
    }
}
