using Kestrelmoor.Platform;

namespace Kestrelmoor.Demos;

/// <summary>
/// The demonstration and fixture scenes, registered after the game's own scenes (<see cref="GameScenes"/>).
/// Each is started by name (<c>--scene</c>) and relies on the start-up having run, as the lobby does.
/// </summary>
public static class DemoScenes
{
    /// <summary>The demonstration and fixture scenes, in build-list order.</summary>
    private static readonly Action<Engine>[] s_registrations =
    {
        UiDemoScene.Register,
        RenderDemoScene.Register,
        AnimationDemoScene.Register,
        CharacterDemoScene.Register,
        RoleDemoScene.Register,
        ItemDemoScene.Register,
        ItemFixtureScene.Register,
        VehicleFixtureScene.Register,
        HudFixtureScene.Register,
        InventoryFixtureScene.Register,
        CombatFixtureScene.Register,
        FighterFixtureScene.Register,
        TradeFixtureScene.Register,
        DevTestScene.Register,
        TurretFixtureScene.Register,
        SkillFixtureScene.Register,
        QuestFixtureScene.Register,
        LevelFixtureScene.Register,
    };

    public static void Register(Engine engine)
    {
        foreach (var register in s_registrations) register(engine);
    }
}
