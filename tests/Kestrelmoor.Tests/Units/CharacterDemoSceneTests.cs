/*
 * Plays the demo yard without a screen and checks that its dummies go through a whole cycle: hit,
 * knocked down, up again, dead and back. The loop samples the dummies after each frame and stores
 * the game time at which each stage is first seen, and the end of the test compares these times.
 * The times are shared by the group, so different dummies may supply different stages.
 */
using Kestrelmoor.Platform;
using Xunit.Abstractions;

namespace Kestrelmoor.Tests.Units;

public class CharacterDemoSceneTests
{
    private readonly ITestOutputHelper _out;

    public CharacterDemoSceneTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void In_the_demo_yard_dummies_are_hit_knocked_down_get_up_die_and_come_back()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3, DataDirectory = Path.Combine(Path.GetTempPath(), "g4demo") });
        Assert.True(GameSetup.Configure(host.Engine, CharacterDemoScene.Name, out var problem), problem);
        host.RunFrames(3);
        var match = Match.Instance!;
        Assert.NotNull(match);
        Assert.Equal(12 + 2 * CharacterDemoScene.Bouts.Length, Roots<Character>(host).Count);

        var dummies = Roots<CharacterDemoDummy>(host).Select(d => d.m_pCharacter!).ToList();
        Assert.Equal(CharacterDemoScene.Bouts.Length, dummies.Count);
        float? hit = null, down = null, up = null, dead = null, back = null;
        var seenDown = new HashSet<Character>();
        var deadOnce = new HashSet<Character>();
        // Gives up after 5400 frames; a stage not reached by then stays null and fails its own
        // check below.
        for (int frame = 0; frame < 60 * 90 && back == null; frame++)
        {
            host.RunFrame();
            float t = GameManager.m_fTime;
            foreach (var d in dummies)
            {
                if (hit == null && d.m_fBeAttackedTime > 0f) hit = t;
                if (d.m_bLoseBalance && !d.IsDie()) { down ??= t; seenDown.Add(d); }
                // Only a dummy seen down earlier can count as up, and it must be alive, balanced
                // and out of its puppet. Dying on the ground does not count.
                if (seenDown.Contains(d) && !d.m_bLoseBalance && !d.m_bActivePuppetMasterGO && !d.IsDie()) up ??= t;
                if (d.IsDie()) { dead ??= t; deadOnce.Add(d); }
                // A revived dummy must be active as well as alive.
                if (deadOnce.Contains(d) && !d.IsDie() && d.SceneObject.ActiveSelf) back ??= t;
            }
        }
        _out.WriteLine($"first hit {hit}, knocked down {down}, up {up}, dead {dead}, back {back}");
        Assert.NotNull(hit);
        Assert.NotNull(down);
        Assert.NotNull(up);
        Assert.NotNull(dead);
        Assert.NotNull(back);
        Assert.True(hit < down && down < up && up < dead && dead < back);
        Assert.Equal(0, host.ErrorCount);
    }

    /// <summary>
    /// Looks only at the root objects of the active scene, not their children; OfType drops the
    /// nulls from roots without the component.
    /// </summary>
    private static List<T> Roots<T>(HeadlessHost host) where T : Component
        => host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<T>()).OfType<T>().ToList();
}
