using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>Registers the game's scenes, templates and input actions with an engine and starts the first scene.</summary>
public static class GameSetup
{
    /// <summary>Scene registrations contributed by the game's subsystems, in build-list order.</summary>
    private static readonly List<Action<Engine>> s_registrations = new()
    {
        BootScene.Register,
        UiDemoScene.Register,
    };

    public static bool Configure(Engine engine, string? startScene, out string? problem)
    {
        problem = null;
        foreach (var register in s_registrations) register(engine);
        InputActions.Define(engine.Input);
        var scenes = engine.Scenes;
        if (startScene != null)
        {
            if (scenes.GetDefinition(startScene) == null)
            {
                problem = $"Unknown scene '{startScene}'. Scenes: {string.Join(", ", scenes.BuildList.Select(s => s.Name))}";
                return false;
            }
            scenes.LoadScene(startScene);
        }
        else
        {
            scenes.LoadScene(scenes.BuildList[0].Index);
        }
        return true;
    }
}
