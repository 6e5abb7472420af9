/*
 * Plays the combat fixture scene from setup to its end with a fixed seed, then reads from its
 * director who won and whether an arrow, a blow and the keg's blast came about.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat;

public class CombatFixtureSceneTests
{
    [Fact]
    public void Two_teams_fight_with_swords_bows_and_staffs_until_one_team_is_down()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3, DataDirectory = Path.Combine(Path.GetTempPath(), "g7combatfixture") });
        Assert.True(GameSetup.Configure(host.Engine, CombatFixtureScene.Name, out var problem), problem);
        host.RunFrames(3);
        var director = host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<CombatFixtureDirector>()).OfType<CombatFixtureDirector>().Single();
        // The 5 seconds beyond the director's own limit let it end the fight itself before the
        // wait gives up.
        host.RunUntil(() => director.m_bFinished, CombatFixtureDirector.TimeLimit + 5f);
        Assert.True(director.m_bFinished);
        Assert.NotEqual(ETeam.None, director.m_eWinner);
        // A frame number above zero is taken as proof that the event happened.
        Assert.True(director.m_iFirstArrowFrame > 0, "no arrow was shot");
        Assert.True(director.m_iFirstBlowFrame > 0, "no blow landed");
        Assert.True(director.m_iBlastFrame > 0, "the keg did not burst");
        Assert.All(director.m_pFighters.Where(f => f.Role.m_eTeam != director.m_eWinner), f => Assert.True(f.Role.IsDie()));
        Assert.Equal(0, host.ErrorCount);
    }
}
