using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor;

/// <summary>Registers the game's scenes, templates and input actions with an engine and starts the first scene.</summary>
public static class GameSetup
{
    /// <summary>The game's own scenes (indexes 0 to 7), then the demonstration and fixture scenes after them.</summary>
    private static readonly List<Action<Engine>> s_registrations = new()
    {
        GameScenes.Register,
        DemoScenes.Register,
    };

    /// <summary>Template registrations contributed by the game's subsystems.</summary>
    private static readonly List<Action<Engine>> s_templates = new()
    {
        UITemplates.Register,
        CharacterTemplates.Register,
        ItemTemplates.Register,
        VehicleTemplates.Register,
        LobbyTemplates.Register,
        HudTemplates.Register,
        InventoryTemplates.Register,
        TradeTemplates.Register,
        CombatTemplates.Register,
        GunTemplates.Register,
        FurnitureTemplates.Register,
        QuestUITemplates.Register,
    };

    public static bool Configure(Engine engine, string? startScene, out string? problem)
    {
        problem = null;
        foreach (var register in s_registrations) register(engine);
        foreach (var register in s_templates) register(engine);
        AILevelTasks.Register(engine.GetSystem<BehaviorTreeLibrary>().Registry);
        AITasks.Register(engine.GetSystem<BehaviorTreeLibrary>().Registry);
        InputActions.Define(engine.Input);
        var scenes = engine.Scenes;
        if (startScene != null)
        {
            var target = scenes.GetDefinition(startScene);
            if (target == null)
            {
                problem = $"Unknown scene '{startScene}'. Scenes: {string.Join(", ", scenes.BuildList.Select(s => s.Name))}";
                return false;
            }
            // A start past the loading scene runs the same start-up the loading scene runs.
            if (target.Index != scenes.BuildList[0].Index) Loading.StartUp(engine);
            scenes.LoadScene(startScene);
        }
        else
        {
            scenes.LoadScene(scenes.BuildList[0].Index);
        }
        return true;
    }
}
