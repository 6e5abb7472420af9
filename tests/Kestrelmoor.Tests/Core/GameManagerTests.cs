/*
 * Covers GameManager's static clock and frame flags, its rule of one instance and its starting
 * values. Each host test calls CreatePersistent, directly or from a scene loader, and then runs
 * frames, during which the manager copies the engine's time into its static fields. The flag test
 * needs no host, since it passes a frame number to SetTimeframeFlags directly.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// The order must match the parameters of the theory below, because the arrays are compared
    /// position by position.
    /// </summary>
    private static bool[] Flags() => new[]
    {
        GameManager.m_bTimeframeCountRemainder3, GameManager.m_bTimeframeCountRemainder4,
        GameManager.m_bTimeframeCountRemainder6, GameManager.m_bTimeframeCountRemainder8,
        GameManager.m_bTimeframeCountRemainder10, GameManager.m_bTimeframeCountRemainder11,
        GameManager.m_bTimeframeCountRemainder19, GameManager.m_bTimeframeCountRemainder26,
    };

    //                       frame   3      4      6      8      10     11     19     26
    [Theory]
    [InlineData(0, true, true, true, true, true, true, true, true)]
    [InlineData(24, true, true, true, true, false, false, false, false)]
    [InlineData(110, false, false, false, false, true, true, false, false)]
    [InlineData(1, false, false, false, false, false, false, false, false)]
    [InlineData(494, false, false, false, false, false, false, true, true)]
    public void Frame_flags_mark_every_nth_frame(int frame, bool f3, bool f4, bool f6, bool f8, bool f10, bool f11, bool f19, bool f26)
    {
        // A flag is set when the frame number divides evenly by its divisor. Frame 24 sets 3, 4, 6
        // and 8; 110 sets 10 and 11; 494 = 2 × 13 × 19 sets only 19 and 26. Frame 0 sets them all.
        GameManager.SetTimeframeFlags(frame);
        Assert.Equal(new[] { f3, f4, f6, f8, f10, f11, f19, f26 }, Flags());
    }

    [Fact]
    public void The_clock_follows_the_engine_each_frame()
    {
        using var host = new HeadlessHost();
        GameManager.CreatePersistent();
        // After 24 frames the flag for 8 must be set and the one for 10 clear, so both outcomes
        // are seen with a running engine.
        host.RunFrames(24);
        Assert.Equal(host.Engine.Time.FrameCount, GameManager.m_iTimeframeCount);
        Assert.Equal(host.Engine.Time.Time, GameManager.m_fTime);
        Assert.Equal(1f / 60f, GameManager.m_fDeltaTime, 5);
        Assert.True(GameManager.m_bTimeframeCountRemainder8);
        Assert.False(GameManager.m_bTimeframeCountRemainder10);
    }

    [Fact]
    public void A_second_game_manager_destroys_itself_and_the_first_keeps_counting()
    {
        using var host = new HeadlessHost();
        var first = GameManager.CreatePersistent();
        var second = GameManager.CreatePersistent();
        // The second manager is gone as soon as it is created, before any frame runs.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, GameManager.Instance);
        host.RunFrames(5);
        Assert.Equal(5, GameManager.m_iTimeframeCount);
    }

    [Fact]
    public void The_game_manager_survives_scene_changes()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, "A", _ => GameManager.CreatePersistent());
        // Scene B creates a manager as well, so loading it tests both that the first survives and
        // that the newcomer gives way.
        host.Engine.Scenes.Register(1, "B", _ => GameManager.CreatePersistent());
        host.Engine.Scenes.LoadScene(0);
        host.RunFrames(2);
        var first = GameManager.Instance;
        Assert.NotNull(first);
        host.Engine.Scenes.LoadScene(1);
        host.RunFrames(2);
        Assert.Same(first, GameManager.Instance);
        // The surviving manager must also go on updating the clock, not merely exist.
        Assert.Equal(host.Engine.Time.FrameCount, GameManager.m_iTimeframeCount);
    }

    [Fact]
    public void A_new_manager_has_nothing_chosen_and_game_start_clears_the_played_levels()
    {
        using var host = new HeadlessHost();
        var gm = GameManager.CreatePersistent();
        Assert.Equal("", gm.m_sSceneNameForShow);
        // Minus one stands for "not chosen", which keeps it apart from a chosen count of zero.
        Assert.All(new[] { gm.m_iLevelSelectTeamACount, gm.m_iLevelSelectTeamBCount, gm.m_iLevelSelectTankCount,
            gm.m_iLevelSelectHorseCount, gm.m_iLevelSelectItemGeneratorCount, gm.m_iLevelSelectFlagCount, gm.m_iRoundEndTime },
            v => Assert.Equal(-1, v));
        Assert.Equal(EMatchConditionFinish.None, gm.m_eMatchConditionFinish);
        Assert.Equal((EItemType.None, EItemType.None), (gm.m_eLevelSelectTeamAItemType, gm.m_eLevelSelectTeamBItemType));
        // This clock starts out expired, so it does not have to run for its 10 seconds first.
        Assert.True(gm.m_pPointSaveClock.IsExpired());
        Assert.Equal(10f, gm.m_pPointSaveClock.m_fLifetime);
        Assert.Equal(20f, gm.m_pAutoSaveClock.m_fLifetime);

        gm.GameStart();
        Assert.Empty(gm.m_pPlayedSceneNameHashSet);
        // The first GameStart ran on a new manager; adding a scene shows that the call also clears
        // a set that has entries.
        gm.m_pPlayedSceneNameHashSet.Add("WinterEnvironment_61");
        gm.GameStart();
        Assert.Empty(gm.m_pPlayedSceneNameHashSet);
    }
}
