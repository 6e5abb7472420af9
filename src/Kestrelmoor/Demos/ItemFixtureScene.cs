/*
 * Builds a small walled yard and plays a fixed sequence of item actions in it through the roles'
 * own handlers. Build lays out the ground, wall, nav mesh, ladder and camera, and puts a Match
 * into its started state by hand. ItemFixtureDirector then spawns the two fighters and drops the
 * items in Start, and its Update fires one numbered step at a time against the game clock. The
 * Match has to exist before the director starts, because Start reads Match.Instance without a null
 * check.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Demos;

/// <summary>
/// A small yard where the item rules play out with real fighters and their animations: the player's
/// Captain picks a bow and arrows up from the ground and holds the bow, picks up a helmet that it puts on,
/// switches to its axe, and helps up a mate who was knocked down; a ladder leans on a wall and a treasure
/// box lies by it.
/// </summary>
public static class ItemFixtureScene
{
    public const string Name = "ItemFixture";
    public const int BuildIndex = 94;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -40f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        // The nav sources are listed apart from the visible boxes, so a change to the ground's
        // size or place has to be made in both.
        var sources = new List<NavBuildSource> { NavBuildSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(24f, 1f, 24f)) };
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(24f, 1f, 24f), new Color(0.47f, 0.6f, 0.34f), GameLayers.Ground);
        // One centre and size serve both the visible wall and its nav blocker, which keeps the two
        // in step.
        var wall = (new Vector3(0f, 1.5f, 4f), new Vector3(8f, 3f, 0.4f));
        Box("Wall", wall.Item1, wall.Item2, new Color(0.72f, 0.66f, 0.56f), GameLayers.Obstacle);
        sources.Add(NavBuildSource.Box(wall.Item1, wall.Item2, walkable: false));
        NavMesh.Data = NavMeshBuilder.Build(sources, new NavBuildSettings { AgentRadius = 0.4f, AgentHeight = 1.8f });
        // The foot stands at z 3.6, 0.2 in front of the wall's near face at 3.8.
        ItemRigs.BuildLadder(new Vector3(-2.5f, 0f, 3.6f), MathX.Euler(-12f, 0f, 0f), 3.2f);

        var matchObject = new SceneObject("Match");
        var match = matchObject.AddComponent<Match>();
        match.m_eMatchState = EMatchState.Start;
        match.m_ePlayerTeam = ETeam.TeamA;
        matchObject.AddComponent<ItemFixtureDirector>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 200f;
        camera.FieldOfView = 45f;
        cameraObject.Transform.Position = new Vector3(2.4f, 1.9f, 3.2f);
        cameraObject.Transform.LookAt(new Vector3(0.3f, 0.8f, 0.3f), Vector3.UnitY);
        cameraObject.AddComponent<AudioListener>();
        CameraView.Source = CameraView.MainCamera;
    }

    /// <summary>
    /// The object's scale sizes the mesh and the collider together, so the collider's own Size is
    /// left alone.
    /// </summary>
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

/// <summary>The steps of the yard, one every 1.5 s, each through the role's own handlers and animations.</summary>
public sealed class ItemFixtureDirector : Component
{
    /// <summary>
    /// Null until Start has run; Update does nothing while it is null.
    /// </summary>
    public Role? m_pPlayer;
    public Role? m_pMate;
    /// <summary>
    /// Each stays null when the match has no such item to hand out; its step then passes without an
    /// action.
    /// </summary>
    public Item? m_pBow, m_pArrows, m_pHelmet;
    /// <summary>
    /// Number of the next step. Past 5 it goes on counting, but no case matches.
    /// </summary>
    public int m_iStep;
    /// <summary>
    /// Game time before which Update waits.
    /// </summary>
    private float _next;

    /// <summary>Seconds between two steps.</summary>
    public const float StepTime = 1.5f;

    protected override void Start()
    {
        var match = Match.Instance!;
        m_pPlayer = Spawn(ECharacterType.Captain, StaticInfo.PlayerId, new Vector3(0f, 0f, 0f), 0f);
        m_pMate = Spawn(ECharacterType.Chivalrous, -2, new Vector3(0.75f, 0f, 0.45f), -120f);
        // The mate is a prop of the yard: it lies down and is helped up, it does not think.
        m_pMate.HoldStill();
        // Unloading and the reset to 15 slots come before the axe is added, because the reset
        // works on the same list the axe goes into.
        m_pPlayer.UnLoadAllItem();
        RoleBackPack.ResetBackPack(m_pPlayer.m_pBackPackDataList, 15);
        var axe = StackItem.AddToList(m_pPlayer.m_pBackPackDataList, EItemType.CaptainAxe, 1, 0)!;
        m_pPlayer.MakeLiveItem(axe);
        m_pBow = Drop(match, EItemType.Bow_Blue, new Vector3(0.25f, 0.05f, 0.45f));
        m_pArrows = Drop(match, EItemType.AmmoArrow, new Vector3(-0.3f, 0.05f, 0.4f));
        m_pHelmet = Drop(match, EItemType.WeldHelmet_Green, new Vector3(0.1f, 0.05f, -0.4f));
        var box = match.m_pTreasureBoxPool.Pop(TreasureBoxSlots.Lifetime);
        box?.Init(GameUtility.NewUniqueId(), 3, new List<EItemType> { EItemType.Medkit, EItemType.Bandage, EItemType.LightBag }, new Vector3(-1.4f, 0f, 2.6f));
        // The first step comes after 0.8 s and the others follow at StepTime, so they fall at
        // about 0.8, 2.3, 3.8, 5.3, 6.8 and 8.3 s.
        _next = GameManager.m_fTime + 0.8f;
    }

    private static Role Spawn(ECharacterType kind, int id, Vector3 at, float yaw)
    {
        var template = Engine.Current.Templates.Load(AssetPathTool.GetCharacterTypePath(kind))!;
        // The template is created at the origin; Init receives the real place and heading.
        var role = template.Instantiate<Role>(Vector3.Zero, Quaternion.Identity)!;
        role.Init(id, kind, ETeam.TeamA, at, MathX.Euler(0f, yaw, 0f), false, false, null, null);
        return role;
    }

    private static Item? Drop(Match match, EItemType type, Vector3 at)
    {
        var item = match.PopItem(type);
        if (item == null) return null;
        item.Init(GameUtility.NewUniqueId(), type, null, null);
        // The pose is set after Init, so it is the one that stands; the 90 degree pitch lays the
        // item down.
        item.Transform.SetPositionAndRotation(at, MathX.Euler(90f, 30f, 0f));
        return item;
    }

    protected override void Update()
    {
        var player = m_pPlayer;
        if (player == null || GameManager.m_fTime < _next) return;
        // Counted from the current time and not from the old _next, so a long frame delays the
        // later steps instead of letting them bunch up.
        _next = GameManager.m_fTime + StepTime;
        // The counter moves on even when a step finds its target missing, so the sequence cannot
        // get stuck.
        switch (m_iStep++)
        {
            case 0: if (m_pBow != null) player.ItemInteractive(m_pBow, false); break;
            case 1: if (m_pArrows != null) player.ItemInteractive(m_pArrows, false); break;
            case 2: if (m_pHelmet != null) player.ItemInteractive(m_pHelmet, false); break;
            case 3:
                // The axe is found by type because its slot index is not stored at the start; with
                // no axe in the pack the step does nothing.
                var axe = player.m_pBackPackDataList.Find(s => s.m_eItemType == EItemType.CaptainAxe);
                if (axe != null) player.OnTouchDownSlot(axe.m_iIndex);
                break;
            case 4:
                // The hit has no attacker and is worth 60 percent of the mate's full health, 60
                // for a maximum of 100. It must come before the K step, which relies on the mate
                // being down.
                if (m_pMate != null) m_pMate.BeHit(null, m_pMate.MaxHealth() * 0.6f, GameLayers.SpineTeamA);
                break;
            case 5: player.OnTouchDownK(); break;
        }
    }
}
