using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Demos;

/// <summary>
/// A walled flat field with its navigation mesh and a running match but nobody on it: the place where the
/// computer fighters' tree branches are shown one at a time. The helpers put the level's pieces on the
/// field (fighters with a weapon, a free horse, a cover point, an electric zone, a vehicle), each the real
/// object a level would place; every character on it is computer-controlled and runs the fighters' tree.
/// </summary>
public static class FighterFixtureScene
{
    public const string Name = "FighterFixture";
    public const int BuildIndex = 111;
    public const float Half = 30f;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;
        var size = new Vector3(2f * Half, 1f, 2f * Half);
        var sources = new List<NavBuildSource> { NavBuildSource.Box(new Vector3(0f, -0.5f, 0f), size) };
        Box("Ground", new Vector3(0f, -0.5f, 0f), size, new Color(0.5f, 0.56f, 0.36f), GameLayers.Ground);
        foreach (var (c, s) in new[]
                 {
                     (new Vector3(0f, 1f, Half), new Vector3(2f * Half, 2f, 0.4f)), (new Vector3(0f, 1f, -Half), new Vector3(2f * Half, 2f, 0.4f)),
                     (new Vector3(Half, 1f, 0f), new Vector3(0.4f, 2f, 2f * Half)), (new Vector3(-Half, 1f, 0f), new Vector3(0.4f, 2f, 2f * Half)),
                 })
        {
            Box("Wall", c, s, new Color(0.7f, 0.64f, 0.55f), GameLayers.Obstacle);
            sources.Add(NavBuildSource.Box(c, s, walkable: false));
        }
        NavMesh.Data = NavMeshBuilder.Build(sources, new NavBuildSettings { AgentRadius = 0.4f, AgentHeight = 1.8f });

        var matchObject = new SceneObject("Match");
        var match = matchObject.AddComponent<Match>();
        match.m_eMatchState = EMatchState.Start;
        match.m_ePlayerTeam = ETeam.TeamA;

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 300f;
        camera.FieldOfView = 55f;
        cameraObject.Transform.Position = new Vector3(0f, 18f, -26f);
        cameraObject.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        cameraObject.AddComponent<AudioListener>();
        CameraView.Source = CameraView.MainCamera;
    }

    // Ids far above the player's keep every character here computer-controlled.
    // Per-run values kept in the engine's game state, so each engine has its own.
    private sealed class FighterFixtureRun
    {
        public static FighterFixtureRun Of => GameState.Current.Get<FighterFixtureRun>();
        public int s_nextId = 100000;
    }

    private static int s_nextId { get => FighterFixtureRun.Of.s_nextId; set => FighterFixtureRun.Of.s_nextId = value; }

    /// <summary>A computer fighter of the kind at a place, facing by <paramref name="yaw"/> degrees, holding <paramref name="weapon"/> (with <paramref name="ammo"/> units of its ammunition).</summary>
    public static Role Fighter(Match match, ECharacterType kind, ETeam team, Vector3 at, float yaw = 0f, EItemType weapon = EItemType.None, int ammo = 0)
    {
        var role = (Role)match.CreateCharacter(s_nextId++, kind, team, at, MathX.Euler(0f, yaw, 0f))!;
        role.UnLoadAllItem();
        RoleBackPack.ResetBackPack(role.m_pBackPackDataList, 15);
        if (weapon != EItemType.None && StackItem.AddToList(role.m_pBackPackDataList, weapon, 1, 0) is { } stack)
        {
            role.MakeLiveItem(stack);
            role.m_iDesireSlotIndex = stack.m_iIndex;
            role.SwitchItem();
            var data = StaticInfo.Instance.GetItemData(weapon);
            if (ammo > 0 && data != null && data.m_eConsumeItemType != EItemType.None
                && StackItem.AddToList(role.m_pBackPackDataList, data.m_eConsumeItemType, ammo, 0) is { } a && a.m_iIndex < RoleBackPack.QuickSlotCount)
                role.MakeLiveItem(a);
        }
        return role;
    }

    /// <summary>A free horse (team None, no rider) at a place.</summary>
    public static Horse FreeHorse(Match match, Vector3 at, float yaw = 0f) =>
        (Horse)match.CreateCharacter(s_nextId++, ECharacterType.Horse, ETeam.None, at, MathX.Euler(0f, yaw, 0f))!;

    /// <summary>A cover point with a low wall on its far side (toward +Z turned by <paramref name="yaw"/>).</summary>
    public static CoverPoint Cover(Vector3 at, float yaw = 0f)
    {
        var go = new SceneObject("CoverPoint");
        go.Transform.Position = at;
        var wall = Box("CoverWall", at + Vector3.Transform(new Vector3(0f, 0.75f, 0.9f), MathX.Euler(0f, yaw, 0f)), new Vector3(2f, 1.5f, 0.4f),
            new Color(0.55f, 0.5f, 0.45f), GameLayers.Obstacle);
        wall.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        return go.AddComponent<CoverPoint>();
    }

    /// <summary>The electric zone: a circle of a diameter about a centre that starts shrinking after half of <paramref name="shrinkTime"/>.</summary>
    public static ElectricZone Zone(Vector3 center, float diameter, float shrinkTime = 60f) => ElectricZone.Create(center, diameter, 20f, shrinkTime);

    private static SceneObject Box(string name, Vector3 center, Vector3 size, Color colour, int layer)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Color = colour;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
