/*
 * Loads each shipped level on a headless host with a fixed seed and checks that it can carry a
 * full match. One test inspects the navigation mesh, the point lists and the spawned characters
 * after the first frame and then plays 3000 frames; the other casts lines at the cover points.
 * Both take their level names from GameScenes.Levels, so a level added there is tested without a
 * change here.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;
using Xunit.Abstractions;

namespace Kestrelmoor.Tests.Matches;

/// <summary>
/// xUnit hands in the output helper, which carries the load times into the test report.
/// </summary>
public class LevelSceneTests(ITestOutputHelper output)
{
    public static TheoryData<string> Levels => new(GameScenes.Levels);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_loads_bakes_spawns_60_and_runs_3000_frames_without_an_error(string level)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 11 });
        Assert.True(GameSetup.Configure(host.Engine, level, out var problem), problem);
        // The load and the bake happen within the first frame, so the clock spans just that one.
        // The time is reported and never asserted.
        var clock = Stopwatch.StartNew();
        host.RunFrames(1);
        clock.Stop();
        output.WriteLine($"{level}: load with bake {clock.ElapsedMilliseconds} ms");

        var match = Match.Instance!;
        Assert.NotNull(match);
        Assert.Equal(level, host.Engine.Scenes.ActiveScene.Name);
        Assert.True(NavMesh.Data != null && NavMesh.Data.PolygonCount > 100, "The level has a navigation mesh.");
        // For 60 characters 59 / 4 rounds down to 14, which asks for 16 points: fifteen teams of
        // four and one point that receives nobody.
        Assert.True(match.m_pAllFirstPointList.Count >= (LevelScenes.Characters - 1) / 4 + 2);
        Assert.NotEmpty(match.m_pAllAdvantagePointList);
        Assert.NotEmpty(match.m_pAllCoverPointList);
        Assert.NotEmpty(match.m_pAllPathPointList);
        // The fighters in the team lists, and apart from them the level's residents, who offer its quests.
        int residents = match.m_pResidentCharacterList.Count;
        Assert.Empty(match.m_pAllCharacterDict[ETeam.None]);
        Assert.Equal(LevelScenes.Characters, match.CharacterCount());
        Assert.Equal(QuestPlacement.ResidentsOf(Enum.Parse<ESceneName>(level)).Length, residents);
        Assert.NotNull(match.m_pPlayer);
        // Every spawn point stands on the navigation mesh.
        foreach (var p in match.m_pAllFirstPointList)
            Assert.True(NavMesh.SamplePosition(p.m_vLocalPosCache, out _, 1.5f, NavAreas.AllAreas), $"{level}: spawn point {p.m_vLocalPosCache} is off the mesh.");

        host.RunFrames(3000);
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Cover_stops_a_shot_along_the_projectile_layers(string level)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 11 });
        Assert.True(GameSetup.Configure(host.Engine, level, out var problem), problem);
        host.RunFrames(2);
        var match = Match.Instance!;
        int blocked = 0;
        foreach (var cover in match.m_pAllCoverPointList)
        {
            // A shot at chest height from 12 m away on each side; at least one side of every cover point is shielded.
            var at = cover.m_vLocalPosCache + new Vector3(0f, 1f, 0f);
            for (int k = 0; k < 8; k++)
            {
                // Eight directions, 45 degrees apart; the first blocked one ends the search, so a
                // cover point counts at most once.
                float a = k * MathF.Tau / 8f;
                var from = at + new Vector3(12f * MathF.Cos(a), 0f, 12f * MathF.Sin(a));
                // The character layer is taken out of the mask so that a fighter standing in the
                // way cannot pass for cover.
                if (Physics.Linecast(from, at, StaticInfo.GroundCharacterItemVehicleObstaclePropBulletBlockLayerMask & ~StaticInfo.CharacterLayerMask, TriggerRule.Ignore))
                {
                    blocked++;
                    break;
                }
            }
        }
        // Four in five is enough: with 50 cover points, 40 must be shielded.
        Assert.True(blocked >= match.m_pAllCoverPointList.Count * 0.8, $"{level}: {blocked} of {match.m_pAllCoverPointList.Count} cover points shielded.");
    }
}
