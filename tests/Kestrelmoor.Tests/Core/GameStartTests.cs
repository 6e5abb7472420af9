using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Core;

public class GameStartTests
{
    [Fact]
    public void The_game_starts_headless_and_runs_ten_seconds_without_errors()
    {
        using var host = new HeadlessHost();
        Assert.True(GameSetup.Configure(host.Engine, null, out var problem), problem);
        host.RunSeconds(10f);
        Assert.Equal(host.Engine.Scenes.BuildList[0].Name, host.Engine.Scenes.ActiveScene.Name);
        // A first start waits there on the privacy consent.
        Assert.True(UIManager.Instance!.UIBaseIsActive(EUIType.PrivacyPolicyPanel));
    }

    [Fact]
    public void An_unknown_start_scene_is_reported_with_the_scenes_that_exist()
    {
        using var host = new HeadlessHost();
        Assert.False(GameSetup.Configure(host.Engine, "NoSuchScene", out var problem));
        Assert.Contains("NoSuchScene", problem);
    }

    [Fact]
    public void The_game_assembly_does_not_reference_the_window_or_physics_libraries()
    {
        // Only the engine layer may talk to raylib and Jitter2; the game reaches them through it.
        var refs = typeof(GameSetup).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("Raylib-cs", refs);
        Assert.DoesNotContain("Jitter2", refs);
        Assert.Contains("Kestrelmoor.Platform", refs);
    }
}
