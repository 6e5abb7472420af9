/*
 * Runs Program.Main inside the test process for the refused start scenes and reads its exit code
 * and error text; for the accepted ones it asks StartSceneProblem directly, where null means no
 * objection.
 */
namespace Kestrelmoor.Tests.Loop;

/// <summary>The executable's --autoplay refuses a start scene its loop cannot play from, instead of standing still.</summary>
public class AutoplayStartSceneTests
{
    [Theory]
    [InlineData("World")]
    [InlineData("ColossalGladiatorArena_60")]
    [InlineData("Celebrate")]
    public void Autoplay_in_a_scene_past_the_lobby_says_so_and_exits_with_an_error(string scene)
    {
        var error = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so the finally block restores it even if
        // Main throws.
        Console.SetError(error);
        int code;
        try
        {
            code = Program.Main(new[] { "--headless", "--autoplay", "--scene", scene });
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Equal(2, code);
        Assert.Contains($"--autoplay cannot start in the scene '{scene}'", error.ToString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Loading")]
    [InlineData("Lobby")]
    public void Autoplay_starts_from_the_loading_scene_or_the_lobby(string? scene)
        => Assert.Null(Kestrelmoor.Core.Autoplay.AutoplayRun.StartSceneProblem(scene));
}
