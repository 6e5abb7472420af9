using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;
using Kestrelmoor.Tests.Data;

namespace Kestrelmoor.Tests.Units.Roles;

/// <summary>A role whose ladder difficulty the test chooses (the AI level is that plus a draw in [0, 1], clamped).</summary>
internal sealed class LadderRole : Role
{
    // Per thread: each test sets it and spawns on its own thread while other tests run beside it.
    [ThreadStatic] public static float Difficulty;
    protected override float LadderDifficulty() => Difficulty;
}

internal sealed class LadderTPSRole : TPSRole
{
    protected override float LadderDifficulty() => LadderRole.Difficulty;
}

/// <summary>An item in hand that records what the role asks of it.</summary>
internal sealed class RecordingItem : IRoleItem
{
    public readonly List<string> Calls = new();
    public ItemData? m_pInitialData { get; set; } = new() { m_fFieldOfView = 40f };
    public Dictionary<ESkillGroup, ComplexParam>? m_pComplexParamDict => null;
    public ComplexParam? m_pComplexParam { get; set; }
    public bool m_bFullBodyAnimation => false;
    public ERootItemType m_eRootItemType { get; set; } = ERootItemType.Melee;
    public float CurrentReloadTime { get; set; } = float.MinValue;
    public bool IsMeleeWeapon { get; set; } = true;
    public bool IsHandGun { get; set; }
    public void OnChargeStart() => Calls.Add(nameof(OnChargeStart));
    public HashSet<int> m_pPenetrateUnitHashSet { get; } = new();
    public bool m_bSkipFrame { get; set; }
    public List<Transform> m_pCastStartList { get; } = new();
    public Transform? m_pCastStart => null;
    public void ComplexParamMotion() => Calls.Add(nameof(ComplexParamMotion));
    public void ComplexParamCastSize() => Calls.Add(nameof(ComplexParamCastSize));
    public void OnChargePrepare() => Calls.Add(nameof(OnChargePrepare));
    public void OnCharging() => Calls.Add(nameof(OnCharging));
    public void OnChargeEnd() => Calls.Add(nameof(OnChargeEnd));
    public void OnAim() => Calls.Add(nameof(OnAim));
}

/// <summary>
/// A headless match on a small level: a 30 m ground slab (top at y = 0) with walls, the same boxes baked
/// into the navigation mesh and placed as colliders, the game tables, a game manager, a match and
/// templates for every character kind built as roles.
/// </summary>
internal sealed class RoleWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Match Match;
    public readonly List<(Vector3 Center, Vector3 Size)> Walls = new();

    public static readonly NavBuildSettings NavSettings = new() { AgentRadius = 0.4f, AgentHeight = 1.8f, StepHeight = 0.4f, MaxSlope = 45f, CellSize = 0.25f };

    /// <param name="walls">Boxes standing on the ground (centre, size).</param>
    /// <param name="thirdPerson">Build the characters as third-person roles.</param>
    /// <param name="links">Off-mesh links baked into the mesh.</param>
    public RoleWorld(IEnumerable<(Vector3 Center, Vector3 Size)>? walls = null, bool thirdPerson = false,
        IReadOnlyList<NavLinkDefinition>? links = null, float difficulty = 3f, bool buildingsHide = false, bool withUi = false, bool plainRoles = false, bool thinking = false)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = 11 });
        GameDataFixture.Build();
        InputActions.Define(Host.Engine.Input);
        StaticInfo.PlayerId = 0;
        LadderRole.Difficulty = difficulty;
        GameManager.CreatePersistent();

        var sources = new List<NavBuildSource> { NavBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30)) };
        MakeBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), GameLayers.Ground);
        foreach (var (c, s) in walls ?? [])
        {
            Walls.Add((c, s));
            sources.Add(NavBuildSource.Box(c, s, walkable: false));
            MakeBox("Wall", c, s, buildingsHide ? GameLayers.Ground : GameLayers.Obstacle);
        }
        NavMesh.Data = NavMeshBuilder.Build(sources, NavSettings, links);

        var templates = Host.Engine.Templates;
        for (var type = ECharacterType.Horse; type < ECharacterType.End; type++)
            templates.Register(AssetPathTool.GetCharacterTypePath(type), root => BuildRole(root, thirdPerson, plainRoles, thinking));
        templates.Register(AssetPathTool.GetProjectilePath("HealBuff"), root => root.AddComponent<HealBuff>());
        templates.Register(AssetPathTool.GetProjectilePath("CelerityBuff"), root => root.AddComponent<CelerityBuff>());
        templates.Register(AssetPathTool.GetProjectilePath("PoisonBuff"), root => root.AddComponent<PoisonBuff>());
        templates.Register(AssetPathTool.GetProjectilePath("StunStar"), root => root.AddComponent<StunStar>());
        templates.Register(AssetPathTool.GetProjectilePath("AssaultBuff"), root => root.AddComponent<AssaultBuff>());
        templates.Register(AssetPathTool.GetProjectilePath("LevelUp"), root => root.AddComponent<LevelUp>());
        templates.Register("Impact/Blood", root => root.AddComponent<Blood>());
        templates.Register("Impact/HeadBlood", root => root.AddComponent<HeadBlood>());

        if (withUi)
        {
            UITemplates.Register(Host.Engine);
            UITemplates.CreateUIRoot();
            new SceneObject(nameof(UIManager)).AddComponent<UIManager>();
        }
        Match = new SceneObject("Match").AddComponent<Match>();
        Match.m_eMatchState = EMatchState.Start;
        // Far above the level by default: every role is carried by its navigation agent.
        CameraView.Set(new Vector3(0f, 60f, -60f), Vector3.Normalize(new Vector3(0f, -1f, 1f)));
        Host.RunFrames(1);
    }

    private static void MakeBox(string name, Vector3 center, Vector3 size, int layer)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <param name="thinking">Whether computer-controlled roles run their behaviour tree; off, they stand as dummies.</param>
    private static void BuildRole(SceneObject root, bool thirdPerson, bool plain, bool thinking)
    {
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        Role role = plain ? root.AddComponent<Role>() : thirdPerson ? root.AddComponent<LadderTPSRole>() : root.AddComponent<LadderRole>();
        role.m_pModel = model.Transform;
        role.m_fFocusOffset = 1.6f;
        if (!thinking) role.HoldStill();
    }

    /// <summary>Takes a role of the kind from the match's pool and runs one frame.</summary>
    public Role Spawn(int id, ETeam team, Vector3 position, float yawDegrees = 0f, ECharacterType type = ECharacterType.Captain)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathX.Deg2Rad);
        var role = (Role)Match.CreateCharacter(id, type, team, position, rot)!;
        Host.RunFrames(1);
        return role;
    }

    /// <summary>Whether a ground point lies inside one of the walls, grown by <paramref name="margin"/>.</summary>
    public bool InsideWall(Vector3 p, float margin = 0f)
    {
        foreach (var (c, s) in Walls)
        {
            var h = s * 0.5f;
            if (MathF.Abs(p.X - c.X) < h.X + margin && MathF.Abs(p.Z - c.Z) < h.Z + margin) return true;
        }
        return false;
    }

    public void RunUntil(Func<bool> condition, float seconds)
    {
        Host.RunUntil(condition, seconds);
        Assert.True(condition(), "The condition was not reached in time.");
    }

    public void Dispose()
    {
        // The aim view widens the far detail range for everyone; leave it as a new match finds it.
        StaticInfo.FarLODSqrDistance = StaticInfo.FarLODSqrDistanceNormal;
        Host.Dispose();
    }
}
