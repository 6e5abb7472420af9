using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Cameras;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Matches.Levels;

/// <summary>
/// Puts a level scene together: the sun, the camera rig, the on-screen controls, the match with its scene
/// data, the ground and the solid pieces (each also a source of the navigation bake), the placed points
/// and the character generators. <see cref="Finish"/> bakes the navigation mesh from what was placed.
/// </summary>
public sealed class LevelBuilder
{
    public readonly string Name;
    public readonly Match Match;
    public readonly SceneData SceneData;
    private readonly List<NavBuildSource> _sources = new();
    private Func<float, float, float> _height = static (_, _) => 0f;
    private readonly List<PathPoint> _path = new();
    private readonly List<NavLinkDefinition> _links = new();

    /// <summary>The off-mesh links the level placed (ladders), baked with the mesh.</summary>
    public IReadOnlyList<NavLinkDefinition> Links => _links;

    /// <summary>Characters on the walls and stands would be unfair: pieces above this are obstacles only.</summary>
    public const float AgentRadius = 0.4f;

    /// <summary>The parent of the level's fixed scenery (trees, rocks, huts, pillars), batched on the first frame.</summary>
    public SceneObject? StaticScenery => _scenery;
    private SceneObject? _scenery;

    /// <summary>A drawn piece that never moves: it joins the static batches of the scenery.</summary>
    public SceneObject Scenery(string name, Mesh mesh, Vector3 center, Vector3 size, Color colour, float yaw = 0f)
    {
        if (_scenery == null)
        {
            _scenery = new SceneObject("StaticScenery");
            _scenery.AddComponent<StaticBatchRoot>();
        }
        var go = Deco(name, mesh, center, size, colour, yaw);
        go.Transform.SetParent(_scenery.Transform, worldPositionStays: true);
        return go;
    }

    public LevelBuilder(string name, Color fog, float fogStart, float fogEnd)
    {
        Name = name;
        var rs = Engine.Current.GetSystem<RenderSystem>();
        rs.Settings.FogColor = fog;
        rs.Settings.SkyHorizon = fog;
        rs.Settings.FogStart = fogStart;
        rs.Settings.FogEnd = fogEnd;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        Match = new SceneObject("Match").AddComponent<Match>();
        SceneData = Match.SceneObject.AddComponent<SceneData>();
        Match.SceneObject.AddComponent<LevelWatch>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 12f, -30f);
        cameraObject.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        cameraObject.AddComponent<Camera>().FarClip = 400f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<CameraBrain>().DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 0.4f);
        var cameras = cameraObject.AddComponent<CameraManager>();
        cameras.m_fYMinLimit = -30f;
        cameras.m_fYMaxLimit = 60f;
        // The in-match HUD; a build without its template keeps the bare controls.
        if (Engine.Current.Templates.Contains(InGamePanel.TemplatePath)) InGamePanel.Create();
        else RoleControls.Create();
    }

    /// <summary>The ground height the points are placed on (the terrain's, or 0 on flat ground).</summary>
    public float HeightAt(float x, float z) => _height(x, z);

    /// <summary>A point on the ground.</summary>
    public Vector3 OnGround(float x, float z) => new(x, HeightAt(x, z), z);

    // ---- ground ----

    /// <summary>A flat slab whose top is at y = 0.</summary>
    public void FlatGround(float size, Color colour)
    {
        var center = new Vector3(0f, -0.5f, 0f);
        Solid("Ground", center, new Vector3(size, 1f, size), colour, GameLayers.Ground, walkable: true);
        MinimapCamera.Create(Vector3.Zero, size);
    }

    /// <summary>A height-field ground of the given size, drawn with the colour ramp and baked as walkable.</summary>
    public void Terrain(float size, int cells, float maxHeight, Func<float, float, float> height, HeightColorRamp ramp)
    {
        _height = height;
        MinimapCamera.Create(Vector3.Zero, size);
        var look = new SceneObject("Terrain") { Layer = GameLayers.Ground };
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Terrain(size, size, cells, cells, height, ramp);
        r.CastShadows = false;

        var heights = new float[cells + 1, cells + 1];
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
                heights[i, j] = height(-size * 0.5f + size * i / cells, -size * 0.5f + size * j / cells) / maxHeight;
        var body = new SceneObject("TerrainCollider") { Layer = GameLayers.Ground };
        body.Transform.Position = new Vector3(-size * 0.5f, 0f, -size * 0.5f);
        body.AddComponent<TerrainCollider>().SetHeights(heights, new Vector3(size, maxHeight, size));
        var scaled = new float[cells + 1, cells + 1];
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
                scaled[i, j] = heights[i, j] * maxHeight;
        _sources.Add(NavBuildSource.HeightField(scaled, new Vector2(size / cells, size / cells),
            Matrix4x4.CreateTranslation(-size * 0.5f, 0f, -size * 0.5f)));
    }

    // ---- pieces ----

    /// <summary>A solid box: drawn, collided with and baked (walkable on top for ground, an obstacle otherwise).</summary>
    public SceneObject Solid(string name, Vector3 center, Vector3 size, Color colour, int layer = GameLayers.Obstacle,
        float yaw = 0f, bool walkable = false, Mesh? mesh = null)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = center;
        var rotation = MathX.Euler(0f, yaw, 0f);
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Primitives.Box;
        r.Color = colour;
        go.AddComponent<BoxCollider>();
        _sources.Add(NavBuildSource.Box(center, size, rotation, walkable));
        return go;
    }

    /// <summary>A drawn piece with no collider (roof slabs, trims, water, snow caps).</summary>
    public SceneObject Deco(string name, Mesh mesh, Vector3 center, Vector3 size, Color colour, float yaw = 0f, float pitch = 0f, float roll = 0f,
        bool shadows = true)
    {
        var go = new SceneObject(name);
        go.Transform.Position = center;
        go.Transform.Rotation = MathX.Euler(pitch, yaw, roll);
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        r.CastShadows = shadows;
        return go;
    }

    /// <summary>A round pillar (drawn as a cylinder, collided and baked as its square core).</summary>
    public void Pillar(Vector3 foot, float diameter, float height, Color colour)
    {
        Scenery("Pillar", Primitives.Cylinder, foot + new Vector3(0f, height * 0.5f, 0f), new Vector3(diameter, height, diameter), colour);
        var core = new Vector3(diameter * 0.8f, height, diameter * 0.8f);
        var go = new SceneObject("PillarCore") { Layer = GameLayers.Obstacle };
        go.Transform.Position = foot + new Vector3(0f, height * 0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = core;
        _sources.Add(NavBuildSource.Box(go.Transform.Position, core, walkable: false));
    }

    /// <summary>A conifer: a trunk that stops arrows and three cones of needles.</summary>
    public void Conifer(float x, float z, float scale, Color needles)
    {
        var foot = OnGround(x, z);
        Pillar(foot - new Vector3(0f, 0.3f, 0f), 0.5f * scale, 2.4f * scale + 0.3f, new Color(0.4f, 0.27f, 0.16f));
        Scenery("Needles", Primitives.Cone, foot + new Vector3(0f, 2.6f * scale, 0f), new Vector3(3f, 2.6f, 3f) * scale, needles);
        Scenery("Needles", Primitives.Cone, foot + new Vector3(0f, 3.9f * scale, 0f), new Vector3(2.3f, 2.2f, 2.3f) * scale, needles * 1.12f);
        Scenery("Needles", Primitives.Cone, foot + new Vector3(0f, 5f * scale, 0f), new Vector3(1.5f, 1.8f, 1.5f) * scale, needles * 1.25f);
    }

    /// <summary>A rock: a turned, leaning block that gives cover.</summary>
    public void Rock(float x, float z, Vector3 size, float yaw, Color colour)
    {
        var foot = OnGround(x, z);
        Solid("Rock", foot + new Vector3(0f, size.Y * 0.4f, 0f), size, colour, GameLayers.Obstacle, yaw);
        Scenery("RockTop", Primitives.SphereWith(6, 4), foot + new Vector3(0f, size.Y * 0.85f, 0f), size * new Vector3(0.8f, 0.5f, 0.8f), colour * 1.08f, yaw);
    }

    /// <summary>A small building: walls, a door on its front (−Z before turning) and a pitched roof.</summary>
    public void Hut(Vector3 foot, float width, float depth, float height, float yaw, Color walls, Color roof)
    {
        var rotation = MathX.Euler(0f, yaw, 0f);
        Solid("Hut", foot + new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, depth), walls, GameLayers.Obstacle, yaw);
        Vector3 At(Vector3 local) => foot + Vector3.Transform(local, rotation);
        Scenery("Roof", Primitives.Wedge, At(new Vector3(-width * 0.26f, height + 0.5f, 0f)), new Vector3(depth + 0.6f, 1f, width * 0.56f), roof, yaw + 90f);
        Scenery("Roof", Primitives.Wedge, At(new Vector3(width * 0.26f, height + 0.5f, 0f)), new Vector3(depth + 0.6f, 1f, width * 0.56f), roof, yaw - 90f);
        Deco("Door", Primitives.Box, At(new Vector3(0f, 0.9f, -depth * 0.5f - 0.03f)), new Vector3(1f, 1.8f, 0.06f), walls * 0.5f, yaw);
    }

    /// <summary>A low wall a fighter crouches behind; it stops arrows.</summary>
    public void CoverWall(Vector3 foot, float length, float yaw, Color colour, float height = 1.3f)
        => Solid("CoverWall", foot + new Vector3(0f, height * 0.5f, 0f), new Vector3(length, height, 0.6f), colour, GameLayers.Obstacle, yaw);

    /// <summary>An off-mesh link between two places on the mesh (both ways), of a navigation area.</summary>
    public NavLinkDefinition Link(Vector3 start, Vector3 end, int area, object? owner = null)
    {
        var link = new NavLinkDefinition { Start = start, End = end, Area = area, Bidirectional = true, Owner = owner };
        _links.Add(link);
        return link;
    }

    /// <summary>A place the navigation mesh leaves out (open water, a pit) without a collider of its own.</summary>
    public void NavBlock(Vector3 center, Vector3 size, float yaw = 0f)
        => _sources.Add(NavBuildSource.Box(center, size, MathX.Euler(0f, yaw, 0f), walkable: false));

    // ---- points ----

    public FirstPoint First(float x, float z, float yawTowardCentre = float.NaN)
    {
        var go = new SceneObject("FirstPoint");
        go.Transform.Position = OnGround(x, z);
        float yaw = float.IsNaN(yawTowardCentre) ? MathF.Atan2(-x, -z) * MathX.Rad2Deg : yawTowardCentre;
        go.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        return go.AddComponent<FirstPoint>();
    }

    /// <summary>Spawn points on a circle, facing its centre.</summary>
    public void FirstRing(int count, float radius, float phaseDegrees = 0f)
    {
        for (int i = 0; i < count; i++)
        {
            float a = (phaseDegrees + 360f * i / count) * MathX.Deg2Rad;
            First(radius * MathF.Sin(a), radius * MathF.Cos(a));
        }
    }

    public void Advantage(float x, float z) => Place<AdvantagePoint>("AdvantagePoint", x, z);
    public void Cover(float x, float z) => Place<CoverPoint>("CoverPoint", x, z);

    /// <summary>One waypoint of the path being laid; <see cref="EndPath"/> closes it.</summary>
    public void Path(float x, float z)
    {
        var p = Place<PathPoint>("PathPoint", x, z);
        p.m_fRadius = 2f;
        _path.Add(p);
    }

    public void EndPath()
    {
        if (_path.Count > 0) Match.m_pAllPathPointList.Add(new List<PathPoint>(_path));
        _path.Clear();
    }

    private T Place<T>(string name, float x, float z) where T : Component, new()
    {
        var go = new SceneObject(name);
        go.Transform.Position = OnGround(x, z);
        return go.AddComponent<T>();
    }

    /// <summary>A character generator with spawn spots around it, making kinds by weight for a team.</summary>
    public CharacterGenerator Generator(float x, float z, ETeam team, float first, int maxCount, params (ECharacterType Type, int Weight)[] kinds)
    {
        var go = new SceneObject("CharacterGenerator");
        go.Transform.Position = OnGround(x, z);
        for (int i = 0; i < 3; i++)
        {
            var spot = new SceneObject("Spawn");
            spot.Transform.SetParent(go.Transform, false);
            float a = i * MathF.Tau / 3f;
            var p = new Vector3(x + 2.5f * MathF.Cos(a), 0f, z + 2.5f * MathF.Sin(a));
            spot.Transform.Position = OnGround(p.X, p.Z);
        }
        var g = go.AddComponent<CharacterGenerator>();
        g.m_eTeam = team;
        g.m_fFirstGenerateTime = first;
        g.m_iMaxGenerateCount = maxCount;
        g.m_fMimGenerateTime = 6f;
        g.m_fMaxGenerateTime = 14f;
        foreach (var (type, weight) in kinds) g.m_pCharacterWeightList.Add(new CharacterWeight(type, weight));
        return g;
    }

    /// <summary>Bakes the navigation mesh from every placed piece and sets the scene data.</summary>
    public NavMeshData Finish(int characters, float roundTime, EMatchConditionFinish mode)
    {
        EndPath();
        SceneData.m_iMatchDefaultAICount = characters;
        SceneData.m_fRoundEndTime = roundTime;
        SceneData.m_eMatchConditionFinish = mode;
        var data = NavMeshBuilder.Build(_sources, new NavBuildSettings { AgentRadius = AgentRadius, AgentHeight = 1.8f }, _links);
        NavMesh.Data = data;
        return data;
    }
}
