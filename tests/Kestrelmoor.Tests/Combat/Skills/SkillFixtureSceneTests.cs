/*
 * Plays the skill fixture scene headlessly until its director reports the end, then checks that
 * each expected skill kind was seen and no error was logged.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat.Skills;

public class SkillFixtureSceneTests
{
    [Fact]
    public void Casters_cast_every_skill_unit_through_their_skill_buttons_and_the_run_ends_without_errors()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5, DataDirectory = Path.Combine(Path.GetTempPath(), "g14skillfixture") });
        Assert.True(GameSetup.Configure(host.Engine, SkillFixtureScene.Name, out var problem), problem);
        host.RunFrames(3);
        // Roots without a director yield null, which OfType drops. Single then fails unless
        // exactly one director exists.
        var director = host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<SkillFixtureDirector>()).OfType<SkillFixtureDirector>().Single();
        host.RunUntil(() => director.m_bFinished, 60f);
        Assert.True(director.m_bFinished);
        Assert.All(SkillFixtureDirector.Expected, kind => Assert.Contains(kind, director.m_pSeen));
        Assert.Equal(0, host.ErrorCount);
    }
}
