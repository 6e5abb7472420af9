using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Cameras;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Demos;

/// <summary>
/// A short round on a walled yard under the in-match HUD: the player's Captain with two mates (a partner
/// and a generated ally) against three rivals. The player moves, turns the view and uses every on-screen
/// button by mouse or key; the mates follow their orders; the round ends after its time, the player's
/// team winning when it knocked more rivals down than it lost, and the settle panel returns to the lobby
/// when it is closed.
/// </summary>
public static class HudFixtureScene
{
    public const string Name = "HudFixture";
    public const int BuildIndex = 108;

    /// <summary>Length of the round, in seconds.</summary>
    public const float RoundTime = 20f;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        SceneUi.Add();
        var rs = Engine.Current.GetSystem<RenderSystem>();
        rs.Settings.FogStart = 60f;
        rs.Settings.FogEnd = 160f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        var sources = new List<NavBuildSource> { NavBuildSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f)) };
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), new Color(0.76f, 0.66f, 0.47f), GameLayers.Ground);
        foreach (var (c, s) in RoleDemoScene.Walls)
        {
            Box("Wall", c, s, new Color(0.72f, 0.66f, 0.56f), GameLayers.Obstacle);
            sources.Add(NavBuildSource.Box(c, s, walkable: false));
        }
        NavMesh.Data = NavMeshBuilder.Build(sources, new NavBuildSettings { AgentRadius = 0.4f, AgentHeight = 1.8f });

        var matchObject = new SceneObject("Match");
        var match = matchObject.AddComponent<Match>();
        match.m_eMatchState = EMatchState.Start;
        match.m_ePlayerTeam = ETeam.TeamA;
        match.m_fRoundEndTime = RoundTime;
        matchObject.AddComponent<HudFixtureDirector>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 4f, -22f);
        cameraObject.AddComponent<Camera>().FarClip = 300f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<CameraBrain>().DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 0.4f);
        var cameras = cameraObject.AddComponent<CameraManager>();
        cameras.m_fYMinLimit = -30f;
        cameras.m_fYMaxLimit = 60f;

        MinimapCamera.Create(Vector3.Zero, 40f);
        InGamePanel.Create();
    }

    private static void Box(string name, Vector3 center, Vector3 size, Color colour, int layer)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Color = colour;
        go.AddComponent<BoxCollider>();
    }
}

/// <summary>Puts the fighters on the yard, walks the computer-controlled ones and ends the round when its time is up.</summary>
public sealed class HudFixtureDirector : Component
{
    public Role? m_pPlayer;
    public readonly List<Role> m_pWalkerList = new();
    private bool m_bEnded;

    protected override void Start()
    {
        var match = Match.Instance!;
        StaticInfo.PlayerId = PlayerProfile.Instance.m_iPlayerId;
        var cameras = CameraManager.Instance;
        if (cameras != null) cameras.m_fY = 12f;
        m_pPlayer = Spawn(ECharacterType.Captain, StaticInfo.PlayerId, ETeam.TeamA, new Vector3(-6f, 0f, -12f));
        match.SetSelectedRole(m_pPlayer);
        // The player's kit: an axe in hand, a bow with arrows, bandages, a medkit and a cap.
        m_pPlayer.UnLoadAllItem();
        var pack = m_pPlayer.m_pBackPackDataList;
        RoleBackPack.ResetBackPack(pack, 15);
        var axe = StackItem.AddToList(pack, EItemType.CaptainAxe, 1, 0);
        StackItem.AddToList(pack, EItemType.Bow, 1, 0);
        StackItem.AddToList(pack, EItemType.AmmoArrow, 30, 0);
        StackItem.AddToList(pack, EItemType.Bandage, 3, 0);
        StackItem.AddToList(pack, EItemType.Medkit, 1, 0);
        StackItem.AddToList(pack, EItemType.LeatherCap, 1, 0);
        if (axe != null) m_pPlayer.MakeLiveItem(axe);
        m_pWalkerList.Add(Spawn(ECharacterType.Chivalrous, -1, ETeam.TeamA, new Vector3(-8f, 0f, -12f)));
        m_pWalkerList.Add(Spawn(ECharacterType.Barbarian, GameUtility.NewUniqueId(), ETeam.TeamA, new Vector3(-4f, 0f, -13f)));
        m_pWalkerList.Add(Spawn(ECharacterType.OrcWarrior, GameUtility.NewUniqueId(), ETeam.TeamB, new Vector3(8f, 0f, 12f)));
        m_pWalkerList.Add(Spawn(ECharacterType.Demon, GameUtility.NewUniqueId(), ETeam.TeamB, new Vector3(12f, 0f, 4f)));
        m_pWalkerList.Add(Spawn(ECharacterType.Barbarian, GameUtility.NewUniqueId(), ETeam.TeamB, new Vector3(4f, 0f, 14f)));
        for (int i = 0; i < m_pWalkerList.Count; i++)
            m_pWalkerList[i].m_vAIDestination = RoleDemoScene.Waypoints[(i * 3) % RoleDemoScene.Waypoints.Length];
        InGamePanel.Instance?.RefreshInfo();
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
        var match = Match.Instance;
        if (match == null || m_bEnded) return;
        var random = Engine.Random;
        foreach (var role in m_pWalkerList)
        {
            if (role.IsDestroyed) continue;
            var p = role.LocalPosCache;
            var d = role.m_vAIDestination;
            role.m_vAIFocusPos = d + new Vector3(0f, 1.5f, 0f);
            if (new Vector2(p.X - d.X, p.Z - d.Z).Length() < 1f)
                role.m_vAIDestination = RoleDemoScene.Waypoints[random.Next(RoleDemoScene.Waypoints.Length)];
        }
        if (match.m_eMatchState == EMatchState.Start && match.m_fRoundEndTime <= 0f)
        {
            m_bEnded = true;
            match.RoundEnd(Winner(match));
        }
    }

    /// <summary>The player's team wins when its members knocked more rivals down than they lost.</summary>
    private static ETeam Winner(Match match)
    {
        var gm = GameManager.Instance;
        if (gm == null) return ETeam.None;
        int dealt = 0, taken = 0;
        foreach (var r in gm.m_pMatchSettleDataDict.Values)
            if (r.m_eTeam == match.m_ePlayerTeam)
            {
                dealt += r.m_iDefeatCount;
                taken += r.m_iFallenCount;
            }
        return dealt > taken ? match.m_ePlayerTeam : ETeam.None;
    }
}
