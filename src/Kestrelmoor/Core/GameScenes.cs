using Kestrelmoor.Platform;

namespace Kestrelmoor.Core;

/// <summary>The game's build list of scenes: the fixed scenes first, then the level scenes.</summary>
public static class GameScenes
{
    public const int LoadingIndex = 0;
    public const int LobbyIndex = 1;
    public const int WorldIndex = 2;
    public const int CelebrateIndex = 3;

    public const string Loading = "Loading";
    public const string Lobby = "Lobby";
    public const string World = "World";
    public const string Celebrate = "Celebrate";

    /// <summary>The level scenes, in build order after the fixed scenes.</summary>
    public static readonly IReadOnlyList<string> Levels = new[]
    {
        "ColossalGladiatorArena_60",
        "WinterEnvironment_61",
        "AsianFarEast_62",
        "ConiferousForest_63",
    };

    /// <summary>The scenes a level is never drawn from.</summary>
    public static readonly IReadOnlySet<string> FixedScenes = new HashSet<string>(StringComparer.Ordinal)
    {
        Loading, Lobby, World, Celebrate,
    };

    public static void Register(Engine engine)
    {
        var scenes = engine.Scenes;
        scenes.Register(LoadingIndex, Loading, LoadingScene.Build);
        scenes.Register(LobbyIndex, Lobby, LobbyScene.Build);
        scenes.Register(WorldIndex, World, WorldScene.Build);
        scenes.Register(CelebrateIndex, Celebrate, CelebrateScene.Build);
        for (int i = 0; i < Levels.Count; i++)
        {
            string name = Levels[i];
            scenes.Register(CelebrateIndex + 1 + i, name, scene => LevelScene.Build(scene, name));
        }
    }
}
