/*
 * Plays whole levels without a display and checks what was placed in them. The first test takes
 * the names in GameScenes.Levels one at a time: it configures an engine, runs a frame before it
 * reads the match, checks the zone, item, vehicle and trigger objects, then plays on to see that
 * fighters arm themselves and the engine counts no error. The flag test follows the same path for
 * one arena, and changes the finish mode on GameManager between configuring the level and running
 * its first frame.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Matches;
using Xunit.Abstractions;

namespace Kestrelmoor.Tests.Furniture;

public class LevelFurnitureTests(ITestOutputHelper output)
{
    public static TheoryData<string> Levels => new(GameScenes.Levels);

    /// <summary>
    /// The or-patterns all belong to the one "is" test, so a null item gives false and any of the
    /// three root types gives true.
    /// </summary>
    private static bool IsWeapon(Item? item) => item != null
        && item.m_eRootItemType is ERootItemType.Primary or ERootItemType.Secondary or ERootItemType.Melee;

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_has_its_zone_loot_vehicles_and_triggers_arms_its_fighters_and_runs_3000_frames_clean(string level)
    {
        // Opened before the host, so that lines logged while the level is configured and built are
        // there for the check on log.Lines below.
        using var log = new LogCapture();
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
        Assert.True(GameSetup.Configure(host.Engine, level, out var problem), problem);
        host.RunFrames(1);
        var match = Match.Instance!;
        var engine = host.Engine;

        Assert.NotNull(match.m_pElectricZone);
        Assert.True(match.m_pAllElectricZonePointList.Count >= 3);
        var items = new List<ItemGenerator>();
        engine.FindObjectsOfType(items);
        Assert.True(items.Count >= match.m_pAllFirstPointList.Count, $"{level}: {items.Count} item generators");
        // Every weighted kind can be made: nothing was dropped from a draw.
        Assert.DoesNotContain(log.Lines, l => l.Contains("no record or template"));
        var vehicles = new List<VehicleGenerator>();
        engine.FindObjectsOfType(vehicles);
        Assert.NotEmpty(vehicles);
        var waits = new List<WaitTrigger>();
        engine.FindObjectsOfType(waits);
        var jumps = new List<JumpTrigger>();
        engine.FindObjectsOfType(jumps);
        var doors = new List<DoorsPortal>();
        engine.FindObjectsOfType(doors);
        // One trigger or door of any of the three kinds is enough, as a level need not have them
        // all.
        Assert.True(waits.Count + jumps.Count + doors.Count > 0);

        // About 20 s of play: count the fighters holding (or carrying) a weapon.
        host.RunSeconds(20f);
        var roles = match.m_pAllCharacterDict.Values.SelectMany(l => l).OfType<Role>().Where(r => !r.IsDie()).ToList();
        int holding = roles.Count(r => IsWeapon(r.ActiveItem));
        int carrying = roles.Count(r => r.m_pBackPackDataList.Any(s => s.m_eItemType != EItemType.None
            && StaticInfo.Instance.GetItemData(s.m_eItemType)?.m_eRootItemType is ERootItemType.Primary or ERootItemType.Secondary or ERootItemType.Melee));
        output.WriteLine($"{level}: after 20 s {holding} of {roles.Count} fighters hold a weapon, {carrying} carry one; "
            + $"{roles.Count(r => r.m_bIsFallen)} are down; {match.m_pAllNoOwnerItemList.Count} items lie free "
            + $"({match.m_pAllNoOwnerItemList.Count(i => IsWeapon(i))} weapons); vehicles {vehicles.Sum(v => v.m_pGeneratedHashSet.Count)}");
        // A strict majority is needed: 6 of 10 passes, 5 of 10 gives 10 > 10 and fails, and so
        // does a match with nobody left alive (0 > 0).
        Assert.True(carrying * 2 > roles.Count, $"{level}: only {carrying} of {roles.Count} fighters armed");
        Assert.True(vehicles.Sum(v => v.m_pGeneratedHashSet.Count) >= 1);

        // The 20 s above count as 1200 frames at 60 a second, so 1800 more are run to reach 3000.
        host.RunFrames(3000 - (int)(20f * 60f));
        Assert.Equal(0, engine.ErrorCount);
    }
}

public class LevelFlagModeTests
{
    [Theory]
    [InlineData(EMatchConditionFinish.Flag, 2)]
    [InlineData(EMatchConditionFinish.None, 0)]
    public void The_arena_raises_its_two_team_flags_only_in_a_flag_match(EMatchConditionFinish mode, int flags)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
        Assert.True(GameSetup.Configure(host.Engine, nameof(ESceneName.ColossalGladiatorArena_60), out var problem), problem);
        // Set after Configure and before the first frame, so the match comes up with this mode
        // already in place; the finally block puts None back even when an assertion throws.
        GameManager.Instance!.m_eMatchConditionFinish = mode;
        try
        {
            host.RunFrames(2);
            var match = Match.Instance!;
            Assert.Equal(flags, match.m_pAllFlagList.Count);
            // Assert.All passes on an empty list, so in the None case the count above is what
            // decides.
            Assert.All(match.m_pAllFlagList, f => Assert.Equal(4, f.m_pSpawnPosList.Count));
            if (flags > 0)
                Assert.Equal(new[] { ETeam.TeamA, ETeam.TeamB }, match.m_pAllFlagList.Select(f => f.m_eTeam).OrderBy(t => t));
        }
        finally
        {
            GameManager.Instance!.m_eMatchConditionFinish = EMatchConditionFinish.None;
        }
    }
}
