using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Cameras;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Demos;

/// <summary>
/// A walled courtyard for trying the roles' controls: the player's role walks by the on-screen joystick or
/// the movement keys, the mouse dragged over the screen turns the view, and every on-screen button can be
/// clicked or pressed by its key. A team mate and three rivals, all computer-controlled, walk by their
/// navigation paths between points on either side of the walls. The player is a Captain; the mate a
/// Chivalrous; the rivals an OrcWarrior, a Demon and a Barbarian.
/// </summary>
public static class RoleDemoScene
{
    public const string Name = "RoleDemo";
    public const int BuildIndex = 101;

    /// <summary>The walls of the courtyard (centre, size), standing on a 40 m square.</summary>
    public static readonly (Vector3 Center, Vector3 Size)[] Walls =
    {
        (new Vector3(0f, 1.5f, 0f), new Vector3(1f, 3f, 16f)),
        (new Vector3(-9f, 1.5f, 8f), new Vector3(10f, 3f, 1f)),
        (new Vector3(9f, 1.5f, -8f), new Vector3(10f, 3f, 1f)),
        (new Vector3(-12f, 1.5f, -10f), new Vector3(1f, 3f, 8f)),
    };

    /// <summary>Points the computer-controlled roles walk between, on both sides of the walls.</summary>
    public static readonly Vector3[] Waypoints =
    {
        new(-14f, 0f, 14f), new(14f, 0f, 14f), new(14f, 0f, -14f), new(-14f, 0f, -14f),
        new(-5f, 0f, 0f), new(5f, 0f, 0f), new(0f, 0f, 12f), new(0f, 0f, -12f),
    };

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(BuildIndex, Name, Build);
    }

    private static void Build(Scene scene)
    {
        var rs = Engine.Current.GetSystem<RenderSystem>();
        rs.Settings.FogStart = 60f;
        rs.Settings.FogEnd = 160f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        var sources = new List<NavBuildSource> { NavBuildSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f)) };
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), new Color(0.45f, 0.58f, 0.32f), GameLayers.Ground);
        foreach (var (c, s) in Walls)
        {
            Box("Wall", c, s, new Color(0.72f, 0.66f, 0.56f), GameLayers.Obstacle);
            sources.Add(NavBuildSource.Box(c, s, walkable: false));
        }
        foreach (var p in Waypoints)
            Box("Mark", p + new Vector3(0f, 0.01f, 0f), new Vector3(0.8f, 0.02f, 0.8f), new Color(0.95f, 0.8f, 0.25f), GameLayers.Default, collider: false);
        NavMesh.Data = NavMeshBuilder.Build(sources, new NavBuildSettings { AgentRadius = 0.4f, AgentHeight = 1.8f });

        var matchObject = new SceneObject("Match");
        var match = matchObject.AddComponent<Match>();
        match.m_eMatchState = EMatchState.Start;
        match.m_ePlayerTeam = ETeam.TeamA;
        matchObject.AddComponent<RoleDemoDirector>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 4f, -22f);
        cameraObject.AddComponent<Camera>().FarClip = 300f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<CameraBrain>().DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 0.4f);
        var cameras = cameraObject.AddComponent<CameraManager>();
        cameras.m_fYMinLimit = -30f;
        cameras.m_fYMaxLimit = 60f;

        RoleControls.Create();
    }

    private static void Box(string name, Vector3 center, Vector3 size, Color colour, int layer, bool collider = true)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Color = colour;
        if (collider) go.AddComponent<BoxCollider>();
    }
}

/// <summary>Puts the player, a mate and three rivals on the field and sends the computer-controlled ones from point to point.</summary>
public sealed class RoleDemoDirector : Component
{
    private readonly List<Role> _walkers = new();

    protected override void Start()
    {
        var cameras = CameraManager.Instance;
        if (cameras != null) cameras.m_fY = 12f;
        Spawn(ECharacterType.Captain, StaticInfo.PlayerId, ETeam.TeamA, new Vector3(-6f, 0f, -12f));
        _walkers.Add(Spawn(ECharacterType.Chivalrous, -1, ETeam.TeamA, new Vector3(-8f, 0f, -12f)));
        _walkers.Add(Spawn(ECharacterType.OrcWarrior, 1, ETeam.TeamB, new Vector3(8f, 0f, 12f)));
        _walkers.Add(Spawn(ECharacterType.Demon, 2, ETeam.TeamB, new Vector3(12f, 0f, 4f)));
        _walkers.Add(Spawn(ECharacterType.Barbarian, 3, ETeam.TeamB, new Vector3(4f, 0f, 14f)));
        for (int i = 0; i < _walkers.Count; i++) _walkers[i].m_vAIDestination = RoleDemoScene.Waypoints[(i * 3) % RoleDemoScene.Waypoints.Length];
    }

    private static Role Spawn(ECharacterType kind, int id, ETeam team, Vector3 at)
    {
        var template = Engine.Current.Templates.Load(AssetPathTool.GetCharacterTypePath(kind))!;
        // The root stays at the origin as a pooled character's does; the model carries the position.
        var role = template.Instantiate<Role>(Vector3.Zero, Quaternion.Identity)!;
        role.Init(id, kind, team, at, Quaternion.Identity, false, false, null, null);
        return role;
    }

    protected override void Update()
    {
        var random = Engine.Random;
        foreach (var role in _walkers)
        {
            var p = role.LocalPosCache;
            var d = role.m_vAIDestination;
            role.m_vAIFocusPos = d + new Vector3(0f, 1.5f, 0f);
            if (new Vector2(p.X - d.X, p.Z - d.Z).Length() < 1f)
                role.m_vAIDestination = RoleDemoScene.Waypoints[random.Next(RoleDemoScene.Waypoints.Length)];
        }
    }
}
