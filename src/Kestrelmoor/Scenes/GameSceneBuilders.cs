using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Scenes;

/// <summary>Objects every scene with UI holds: the "UIRoot" panels are placed under, the UI manager and the path resolver.</summary>
internal static class SceneUi
{
    public static Canvas Add()
    {
        var root = UITemplates.CreateUIRoot();
        new SceneObject(nameof(UIManager)).AddComponent<UIManager>();
        new SceneObject(nameof(AssetPathTool)).AddComponent<AssetPathTool>();
        return root;
    }
}

/// <summary>The first scene: the game manager (kept across scenes), the UI and the start-up controller.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        GameManager.CreatePersistent();
        SceneUi.Add();
        new SceneObject(nameof(Loading)).AddComponent<Loading>();
    }
}

/// <summary>The world scene, which chooses and loads a level.</summary>
public static class WorldScene
{
    public static void Build(Scene scene) => WorldSceneContent.Build(scene);
}

/// <summary>The celebration scene, which returns to the lobby after its show: the last played character on a lit floor.</summary>
public static class CelebrateScene
{
    public static void Build(Scene scene)
    {
        new SceneObject(nameof(Celebrate)).AddComponent<Celebrate>();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(40f, -20f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;
        // The celebrating character: the kind the player last took into a match (the horse when none).
        var kind = PlayerProfile.Instance.m_eLastCharacterType;
        if (kind == ECharacterType.None) kind = ECharacterType.Horse;
        var template = ResourceCache.LoadResource<Template>(AssetPathTool.GetCharacterTypePath(kind));
        if (template == null)
        {
            Log.Info($"No template for the celebrating kind {kind}; the celebration shows no character.");
            return;
        }
        var hero = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        hero.Name = "Celebrating " + kind;
        var floor = new SceneObject("Floor") { Layer = GameLayers.Ground };
        floor.Transform.LocalScale = new Vector3(12f, 1f, 12f);
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Plane;
        renderer.Color = new Color(0.55f, 0.5f, 0.42f);
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 1.8f, 4.5f);
        eye.Transform.LookAt(new Vector3(0f, 1f, 0f), Vector3.UnitY);
        eye.AddComponent<Camera>();
    }
}

/// <summary>A level scene: one of the four places to fight in, with its UI.</summary>
public static class LevelScene
{
    public static void Build(Scene scene, string name)
    {
        SceneUi.Add();
        LevelScenes.Build(scene, name);
    }

    /// <summary>Sand for the arena, snow for the winter level, grass for the far east and moss for the forest.</summary>
    public static Color GroundColor(string levelName) => levelName switch
    {
        "ColossalGladiatorArena_60" => new Color(0.76f, 0.66f, 0.47f),
        "WinterEnvironment_61" => new Color(0.9f, 0.93f, 0.97f),
        "AsianFarEast_62" => new Color(0.45f, 0.6f, 0.35f),
        "ConiferousForest_63" => new Color(0.25f, 0.42f, 0.25f),
        _ => new Color(0.5f, 0.5f, 0.5f),
    };
}
