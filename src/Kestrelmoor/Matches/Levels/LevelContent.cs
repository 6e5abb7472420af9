using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Levels;

/// <summary>
/// The places of each level that give its pieces a use: a paddock of horses to ride, a lookout tower whose ladder
/// leads to a cache and a view, a portal with its arrival points, a wanderer in the sky, the points the
/// computer-controlled characters look up (a patrol route per kind, free physics spots, navigation hints) and, per
/// level, what fits it: the arena's locked gate with the wave behind it, the ice sheet's open water and icy chute,
/// the town's cobwebbed storehouse, the forest's supply wagon. Called by the level layouts before they bake.
/// </summary>
public static class LevelContent
{
    /// <summary>Height of a lookout platform's floor above the ground at its middle, metres.</summary>
    public const float LookoutHeight = 4f;

    /// <summary>Half the side of a lookout's square platform, metres: room to land the hop at the ladder's top.</summary>
    public const float LookoutHalfWidth = 2.2f;

    /// <summary>How far a lookout's ladder reaches above its floor, metres.</summary>
    public const float LadderAboveFloor = 1.9f;

    /// <summary>Where each level keeps its paddock (horizontal coordinates).</summary>
    public static Vector2 PaddockOf(ESceneName scene) => scene switch
    {
        ESceneName.ColossalGladiatorArena_60 => new(27.5f, 16f),
        ESceneName.WinterEnvironment_61 => new(-20f, -38f),
        ESceneName.AsianFarEast_62 => new(-17f, 17f),
        ESceneName.ConiferousForest_63 => new(-22f, -14f),
        _ => Vector2.Zero,
    };

    /// <summary>Where each level keeps its lookout tower (horizontal coordinates) and which way its ladder faces.</summary>
    public static (Vector2 At, float Yaw) LookoutOf(ESceneName scene) => scene switch
    {
        ESceneName.ColossalGladiatorArena_60 => (new(0f, -35.5f), 0f),
        // On the west pond's ice, where the ground is flat.
        ESceneName.WinterEnvironment_61 => (new(-24f, 10f), 0f),
        ESceneName.AsianFarEast_62 => (new(-8f, 44f), 180f),
        ESceneName.ConiferousForest_63 => (new(20f, -36f), 0f),
        _ => (Vector2.Zero, 0f),
    };

    /// <summary>The quiet corner of each level where its residents keep camp, away from the spawn points and paths.</summary>
    public static (Vector2 At, Vector2 Toward) CampOf(ESceneName scene) => scene switch
    {
        // The arena is all fighting floor: its camp stays by the player's start (see QuestPlacement).
        ESceneName.ColossalGladiatorArena_60 => (Vector2.Zero, Vector2.UnitY),
        ESceneName.WinterEnvironment_61 => (new(46f, 30f), new(-1f, -0.3f)),
        ESceneName.AsianFarEast_62 => (new(46f, 46f), new(-1f, -1f)),
        ESceneName.ConiferousForest_63 => (new(-56f, 12f), new(1f, 0.1f)),
        _ => (Vector2.Zero, Vector2.UnitY),
    };

    /// <summary>The cache laid on a lookout's platform: a good bow and arrows.</summary>
    public static readonly (EItemType Type, int Weight)[] LookoutCache = { (EItemType.Bow_Purple, 1), (EItemType.AmmoArrow, 2) };

    private static readonly Color Timber = new(0.5f, 0.35f, 0.22f);
    private static readonly Color Stone = new(0.6f, 0.6f, 0.62f);

    public static void Arena(LevelBuilder b)
    {
        var scene = ESceneName.ColossalGladiatorArena_60;
        Common(b, scene, ESceneName.WinterEnvironment_61, new(0f, 40f), 180f);
        Patrol(b, new[] { ECharacterType.Barbarian, ECharacterType.HeavyKnight, ECharacterType.OrcWarrior }, 1.5f,
            (22f, 22f), (-22f, 22f), (-22f, -22f), (22f, -22f));
        PhysicsPoints(b, (10f, 22f), (-10f, -22f), (22f, -10f));
        GateWave(b, 315f, 44f);
    }

    public static void IceSheet(LevelBuilder b)
    {
        var scene = ESceneName.WinterEnvironment_61;
        Common(b, scene, ESceneName.AsianFarEast_62, new(-30f, -36f), 40f);
        Patrol(b, new[] { ECharacterType.Ursag, ECharacterType.BearWarrior }, 2f, (-30f, 0f), (-10f, -24f), (18f, -30f), (36f, -4f), (12f, 20f));
        PhysicsPoints(b, (-12f, -12f), (16f, 8f));
        // A hole in the ice of the east pond: whoever goes in does not come out. The mesh leaves it out.
        var hole = b.OnGround(28f, -16f) + new Vector3(0f, 0.05f, 0f);
        b.Deco("OpenWater", Primitives.Disc, hole, new Vector3(3.2f, 1f, 3.2f), new Color(0.1f, 0.2f, 0.32f), shadows: false);
        LevelFurniture.Trigger<KillTrigger>(b, hole + new Vector3(0f, 0.5f, 0f), new Vector3(2.6f, 1.2f, 2.6f));
        b.NavBlock(hole + new Vector3(0f, 0.5f, 0f), new Vector3(3.4f, 1.2f, 3.4f));
        // An icy chute down the west ridge pushes whoever steps on it downhill.
        IceChute(b, new Vector2(-46f, 8f), new Vector2(-38f, 8f));
        Wanderer(b, "Hawk", b.OnGround(0f, 0f) + new Vector3(0f, 22f, 0f), 40f, new Color(0.45f, 0.36f, 0.28f));
    }

    public static void AncientCity(LevelBuilder b)
    {
        var scene = ESceneName.AsianFarEast_62;
        Common(b, scene, ESceneName.ConiferousForest_63, new(-46f, -4f), 90f);
        Patrol(b, new[] { ECharacterType.Assassin, ECharacterType.Chivalrous }, 1.8f, (0f, 40f), (40f, 40f), (40f, 0f), (0f, -40f), (-40f, 0f));
        PhysicsPoints(b, (-6f, 24.5f), (24.5f, 6f), (6f, -24.5f));
        // Cobwebs hang just inside the storehouse's doorway; the player walking in tears them down.
        Cobwebs(b, StorehouseDoorway(new Vector3(19f, 0f, -19f), -45f), -45f);
        Wanderer(b, "Kite", new Vector3(0f, 26f, 0f), 34f, new Color(0.9f, 0.3f, 0.2f));
    }

    public static void Forest(LevelBuilder b)
    {
        var scene = ESceneName.ConiferousForest_63;
        Common(b, scene, ESceneName.ColossalGladiatorArena_60, new(-40f, 30f), 120f);
        Patrol(b, new[] { ECharacterType.Dwarf, ECharacterType.OrcWarrior }, 1.6f, (-40f, -20f), (-20f, 0f), (-20f, 30f), (20f, 40f), (40f, 20f));
        PhysicsPoints(b, (-14f, 18f), (30f, -12f));
        Wanderer(b, "Raven", b.OnGround(0f, 0f) + new Vector3(0f, 20f, 0f), 45f, new Color(0.1f, 0.1f, 0.12f));
    }

    /// <summary>What every level has: horses, a lookout, a portal to the next level, and a navigation hint at the ladder.</summary>
    private static void Common(LevelBuilder b, ESceneName scene, ESceneName next, Vector2 portal, float portalYaw)
    {
        var paddock = PaddockOf(scene);
        Paddock(b, paddock.X, paddock.Y, 2);
        var (at, yaw) = LookoutOf(scene);
        Lookout(b, at.X, at.Y, yaw);
        Portal(b, portal.X, portal.Y, portalYaw, next);
    }

    // ---- horses ----

    /// <summary>
    /// A paddock: a hitching rail and a trough with one horse generator per horse (team None, so anyone may ride);
    /// a horse that dies is replaced 20 to 40 s later.
    /// </summary>
    public static List<CharacterGenerator> Paddock(LevelBuilder b, float x, float z, int horses)
    {
        var foot = b.OnGround(x, z);
        b.Deco("HitchingRail", Primitives.Box, foot + new Vector3(0f, 1f, -1.6f), new Vector3(4.5f, 0.12f, 0.12f), Timber);
        foreach (var sx in new[] { -2.1f, 2.1f })
            b.Deco("HitchingPost", Primitives.Box, b.OnGround(x + sx, z - 1.6f) + new Vector3(0f, 0.55f, 0f), new Vector3(0.16f, 1.1f, 0.16f), Timber * 0.85f);
        b.Deco("Trough", Primitives.Box, b.OnGround(x + 3.4f, z) + new Vector3(0f, 0.3f, 0f), new Vector3(0.7f, 0.6f, 2f), Timber * 0.7f);
        var list = new List<CharacterGenerator>();
        for (int i = 0; i < horses; i++)
        {
            var go = new SceneObject("HorseGenerator");
            go.Transform.Position = b.OnGround(x - 1f + 2.2f * i, z) + new Vector3(0f, 0.05f, 0f);
            go.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
            var g = go.AddComponent<CharacterGenerator>();
            g.m_eTeam = ETeam.None;
            g.m_fFirstGenerateTime = 0.5f;
            g.m_fMimGenerateTime = 20f;
            g.m_fMaxGenerateTime = 40f;
            g.m_pCharacterWeightList.Add(new CharacterWeight(ECharacterType.Horse, 1));
            list.Add(g);
        }
        return list;
    }

    // ---- the lookout ----

    /// <summary>
    /// A lookout tower: a platform on four posts with a rail, a ladder up one side (a ladder link of the mesh
    /// joins its foot and its top), a vantage point on top and a cache of a good bow and arrows that appears when
    /// someone first stands up there.
    /// </summary>
    public static SceneObject Lookout(LevelBuilder b, float x, float z, float yaw)
    {
        var rotation = MathX.Euler(0f, yaw, 0f);
        var ground = b.OnGround(x, z);
        Vector3 At(float lx, float ly, float lz) => ground + Vector3.Transform(new Vector3(lx, ly, lz), rotation);
        const float half = LookoutHalfWidth, floor = LookoutHeight;
        foreach (var (px, pz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var post = At(px * (half - 0.15f), 0f, pz * (half - 0.15f));
            float h = floor - (b.HeightAt(post.X, post.Z) - ground.Y);
            b.Solid("LookoutPost", new Vector3(post.X, b.HeightAt(post.X, post.Z) + h * 0.5f - 0.3f, post.Z), new Vector3(0.3f, h + 0.6f, 0.3f), Timber * 0.8f, yaw: yaw);
        }
        var deck = b.Solid("LookoutDeck", At(0f, floor - 0.15f, 0f), new Vector3(half * 2f, 0.3f, half * 2f), Timber, GameLayers.Ground, yaw, walkable: true);
        // A rail on three sides; the ladder's side stays open.
        b.Solid("LookoutRail", At(0f, floor + 0.5f, half - 0.05f), new Vector3(half * 2f, 1f, 0.1f), Timber * 0.9f, yaw: yaw);
        b.Solid("LookoutRail", At(-half + 0.05f, floor + 0.5f, 0f), new Vector3(0.1f, 1f, half * 2f), Timber * 0.9f, yaw: yaw);
        b.Solid("LookoutRail", At(half - 0.05f, floor + 0.5f, 0f), new Vector3(0.1f, 1f, half * 2f), Timber * 0.9f, yaw: yaw);
        // No roof: the view behind a player standing up there must not end inside it.

        // The ladder stands against the open side, its rungs facing out (−Z before turning). Its rails reach well
        // above the floor, so a climber's eyes clear the floor before the ladder ends and the hop lands on it.
        var ladderFoot = At(0f, 0f, -half - 0.12f);
        float ladderBase = b.HeightAt(ladderFoot.X, ladderFoot.Z);
        var ladder = ItemRigs.BuildLadder(new Vector3(ladderFoot.X, ladderBase, ladderFoot.Z), MathX.Euler(0f, yaw + 180f, 0f), ground.Y + floor - ladderBase + LadderAboveFloor);
        var bottom = At(0f, 0f, -half - 1.1f);
        bottom.Y = b.HeightAt(bottom.X, bottom.Z);
        var top = At(0f, floor, -half + 0.7f);
        b.Link(bottom, top, StaticInfo.LadderNavLayer, ladder);
        foreach (var p in new[] { bottom, top })
        {
            var hint = new SceneObject("NavPoint");
            hint.Transform.Position = p;
            hint.AddComponent<NavPoint>();
        }

        var vantage = new SceneObject("AdvantagePoint");
        vantage.Transform.Position = At(0f, floor, 0.3f);
        vantage.AddComponent<AdvantagePoint>();
        // The cache shows the first time a character stands on the platform.
        var reveal = LevelFurniture.Trigger<ActiveGOTrigger>(b, At(0f, floor + 0.9f, 0.2f), new Vector3(half * 1.8f, 1.6f, half * 1.6f));
        reveal.SceneObject.Name = "LookoutCacheTrigger";
        reveal.m_vLayerMask = StaticInfo.WholeBodyLayerMask;
        var cache = LevelFurniture.Loot(b, 0f, 0f, LookoutCache, 0f);
        cache.SceneObject.Name = "LookoutCache";
        cache.Transform.Position = At(0.5f, floor + 0.05f, 0.6f);
        cache.m_iMaxGenerateCount = 2;
        cache.m_bWaitBeforeCollected = false;
        cache.m_fMimGenerateTime = 0.2f;
        cache.m_fMaxGenerateTime = 0.5f;
        cache.Transform.SetParent(reveal.Transform, true);
        return deck;
    }

    // ---- the portal ----

    /// <summary>A standing-stone portal to another level, marked on the minimap, with two arrival points before it.</summary>
    public static TransmitTrigger Portal(LevelBuilder b, float x, float z, float yaw, ESceneName to)
    {
        var rotation = MathX.Euler(0f, yaw, 0f);
        var foot = b.OnGround(x, z);
        Vector3 At(float lx, float ly, float lz) => foot + Vector3.Transform(new Vector3(lx, ly, lz), rotation);
        b.Solid("PortalStone", At(-1.6f, 1.6f, 0f), new Vector3(0.8f, 3.2f, 0.8f), Stone, yaw: yaw);
        b.Solid("PortalStone", At(1.6f, 1.6f, 0f), new Vector3(0.8f, 3.2f, 0.8f), Stone, yaw: yaw);
        b.Deco("PortalLintel", Primitives.Box, At(0f, 3.5f, 0f), new Vector3(4.2f, 0.6f, 0.9f), Stone * 0.9f, yaw);
        b.Deco("PortalGlow", Primitives.Box, At(0f, 1.5f, 0f), new Vector3(2.3f, 3f, 0.05f), new Color(0.45f, 0.6f, 1f), yaw, shadows: false);
        var go = new SceneObject("TransmitTrigger") { Layer = GameLayers.Default };
        go.Transform.Position = At(0f, 1.5f, 0f);
        go.Transform.Rotation = rotation;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.4f, 3f, 1.2f);
        box.IsTrigger = true;
        var portal = go.AddComponent<TransmitTrigger>();
        portal.m_sSceneName = to.ToString();
        foreach (var side in new[] { -1.2f, 1.2f })
        {
            var point = new SceneObject("TransmitPoint");
            point.Transform.Position = b.OnGround(At(side, 0f, 2.5f).X, At(side, 0f, 2.5f).Z);
            point.Transform.Rotation = rotation;
            portal.m_pTransmitPointList.Add(point.AddComponent<TransmitPoint>());
        }
        return portal;
    }

    // ---- small pieces ----

    /// <summary>Just inside the doorway of a storehouse laid at a foot and a heading (as the furniture lays it).</summary>
    public static Vector3 StorehouseDoorway(Vector3 foot, float yaw)
        => foot + Vector3.Transform(new Vector3(0f, 1.2f, -2.3f), MathX.Euler(0f, yaw, 0f));

    /// <summary>A curtain of cobwebs that the player tears down by walking through it (its object is removed).</summary>
    public static DestroyOnTrigger Cobwebs(LevelBuilder b, Vector3 at, float yaw)
    {
        var webs = LevelFurniture.Trigger<DestroyOnTrigger>(b, at, new Vector3(1.9f, 2.3f, 0.6f));
        webs.SceneObject.Name = "Cobwebs";
        webs.m_Tag = LevelWatch.PlayerTag;
        var sheet = new SceneObject("CobwebSheet");
        sheet.Transform.SetParent(webs.Transform, false);
        sheet.Transform.LocalScale = new Vector3(1.8f, 2.2f, 0.02f);
        sheet.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var r = sheet.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Color = new Color(0.9f, 0.9f, 0.88f, 0.35f);
        r.CastShadows = false;
        return webs;
    }

    /// <summary>A bird (or a kite) wandering between random waypoints high over the level.</summary>
    public static WaypointMaster Wanderer(LevelBuilder b, string name, Vector3 centre, float radius, Color colour)
    {
        var go = b.Deco(name, Primitives.Wedge, centre, new Vector3(1.6f, 0.25f, 0.9f), colour, shadows: false);
        var w = go.AddComponent<WaypointMaster>();
        w.WaypointDetectDistance = 4f;
        w.speedLimit = 7f;
        w.minSpeed = 2f;
        w.accel = 0.3f;
        w.rotationDamping = 1.5f;
        var points = new List<Transform>();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var p = new SceneObject(name + "Waypoint");
            p.Transform.Position = centre + new Vector3(radius * MathF.Cos(a), (i % 2) * 4f, radius * MathF.Sin(a) * 0.8f);
            points.Add(p.Transform);
        }
        w.waypoints = points.ToArray();
        return w;
    }

    /// <summary>A patrol route of move points' waypoints for some character kinds (the first move point of a kind is its route).</summary>
    public static MovePoint Patrol(LevelBuilder b, ECharacterType[] kinds, float pause, params (float X, float Z)[] nodes)
    {
        var go = new SceneObject("MovePoint");
        go.Transform.Position = b.OnGround(nodes[0].X, nodes[0].Z);
        var move = go.AddComponent<MovePoint>();
        move.m_sCharacterType = kinds[0].ToString();
        for (int i = 1; i < kinds.Length; i++) move.m_pCharacterTypeList.Add(kinds[i].ToString());
        var list = new List<MoveObjectNode>();
        foreach (var (x, z) in nodes)
        {
            var node = new SceneObject("MoveNode");
            node.Transform.Position = b.OnGround(x, z);
            list.Add(new MoveObjectNode { m_pTransform = node.Transform, m_vPos = node.Transform.Position, m_fSleepTime = pause });
        }
        move.m_pMoveObjectNodeArray = list.ToArray();
        return move;
    }

    /// <summary>Physics points: spots a computer-controlled character may take while no one stands in them.</summary>
    public static void PhysicsPoints(LevelBuilder b, params (float X, float Z)[] spots)
    {
        foreach (var (x, z) in spots)
        {
            var go = new SceneObject("PhysicsPoint") { Layer = GameLayers.Default };
            go.Transform.Position = b.OnGround(x, z) + new Vector3(0f, 1f, 0f);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = 1f;
            sphere.IsTrigger = true;
            go.AddComponent<PhysicsPoint>();
        }
    }

    /// <summary>An icy chute between two places: a slick strip that pushes whoever stands on it toward its low end.</summary>
    public static ConveyorThing IceChute(LevelBuilder b, Vector2 high, Vector2 low)
    {
        var a = b.OnGround(high.X, high.Y);
        var c = b.OnGround(low.X, low.Y);
        var mid = (a + c) * 0.5f;
        var along = new Vector2(c.X - a.X, c.Z - a.Z);
        float length = along.Length();
        float yaw = MathF.Atan2(along.X, along.Y) * MathX.Rad2Deg;
        var go = new SceneObject("IceChute") { Layer = GameLayers.Ground };
        // The strip lies along the slope from its high end to its low end, a little above the ground.
        float drop = a.Y - c.Y;
        go.Transform.Position = mid + new Vector3(0f, 0.12f, 0f);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        var downhill = Vector3.Normalize(new Vector3(along.X, -drop, along.Y));
        go.Transform.Rotation = MathX.LookRotation(downhill);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Color = new Color(0.7f, 0.85f, 0.97f);
        r.CastShadows = false;
        go.Transform.LocalScale = new Vector3(2.4f, 0.2f, MathF.Sqrt(length * length + drop * drop));
        go.AddComponent<BoxCollider>();
        var conveyor = go.AddComponent<ConveyorThing>();
        // Characters set their own velocity every frame and touch the chute only now and then as they step, so each
        // physics step of contact must give a strong shove to carry them down.
        conveyor.m_vForce = new Vector3(0f, 0f, 30000f);
        conveyor.m_bLocalSpaceForce = true;
        return conveyor;
    }

    /// <summary>The forest's supply wagon: a breakable cart by the camp that the player's side must keep whole.</summary>
    public static DefendUnit Wagon(Vector3 at, float yaw)
    {
        var go = new SceneObject("SupplyWagon") { Layer = GameLayers.Obstacle };
        go.Transform.Position = at;
        go.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var bed = new SceneObject("WagonBed");
        bed.Transform.SetParent(go.Transform, false);
        bed.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        bed.Transform.LocalScale = new Vector3(1.6f, 0.5f, 2.8f);
        var r = bed.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Color = Timber;
        foreach (var (wx, wz) in new[] { (-0.85f, -0.9f), (0.85f, -0.9f), (-0.85f, 0.9f), (0.85f, 0.9f) })
        {
            var wheel = new SceneObject("WagonWheel");
            wheel.Transform.SetParent(go.Transform, false);
            wheel.Transform.LocalPosition = new Vector3(wx, 0.45f, wz);
            wheel.Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
            wheel.Transform.LocalScale = new Vector3(0.9f, 0.12f, 0.9f);
            var wr = wheel.AddComponent<MeshRenderer>();
            wr.Mesh = Primitives.Cylinder;
            wr.Color = Timber * 0.6f;
        }
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.8f, 0f);
        box.Size = new Vector3(1.6f, 1f, 2.8f);
        var unit = go.AddComponent<DefendUnit>();
        unit.m_fInitialHealth = 400f;
        // Added during play, so it has already woken: its current health is set here too.
        unit.m_fCurrentHealth = unit.m_fInitialHealth;
        unit.m_fFocusOffset = 0.8f;
        return unit;
    }

    // ---- the arena's locked gate ----

    /// <summary>The quest whose talk opens the arena's west gate and lets the wave in.</summary>
    public const EQuestType GateQuest = QuestCatalogue.OpenTheWestGate;

    /// <summary>
    /// The locked gate: double doors in one of the ring's gates, held shut (kinematic) until the gate quest frees
    /// them, with the tunnel's portals behind them switched open at the same moment, and the wave of attackers
    /// waiting in the tunnel, which the same quest starts.
    /// </summary>
    public static AWaveGenerator GateWave(LevelBuilder b, float gateDegrees, float gateRadius)
    {
        float a = gateDegrees * MathX.Deg2Rad;
        var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        var doorway = dir * (gateRadius + 3f);
        var doors = DoorsPortal.Create(doorway, gateDegrees, 10f, 6f, doubleDoor: true, new Color(0.36f, 0.24f, 0.14f));
        doors.SceneObject.Name = "WestGate";
        var bodies = new List<Rigidbody>();
        doors.SceneObject.GetComponentsInChildren(bodies, includeInactive: true);

        var questName = ((int)GateQuest).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var lockGo = new SceneObject("WestGateLock");
        lockGo.Transform.Position = doorway;
        var doorsLock = lockGo.AddComponent<DoorsLock>();
        doorsLock.m_sQuestType = questName;
        doorsLock.m_pRigidbodyArray = bodies.ToArray();
        // The tunnel behind the gate is not drawn through the closed doors; the lock's portal switch opens it with the gate.
        var switchGo = new SceneObject("TunnelPortals");
        switchGo.Transform.SetParent(lockGo.Transform, false);
        var tunnel = new SceneObject("TunnelPortal");
        tunnel.Transform.SetParent(switchGo.Transform, false);
        tunnel.Transform.Position = dir * (gateRadius + 6f) + new Vector3(0f, 3f, 0f);
        tunnel.Transform.Rotation = MathX.Euler(0f, gateDegrees, 0f);
        var portal = tunnel.AddComponent<OcclusionPortal>();
        portal.Size = new Vector2(10f, 6f);
        portal.Open = false;
        switchGo.AddComponent<BoxPortal>().m_pOpenIndexArray = new[] { 0 };

        var waveGo = new SceneObject("GateWave");
        waveGo.Transform.Position = dir * (gateRadius + 10f);
        var wave = waveGo.AddComponent<AWaveGenerator>();
        wave.m_sQuestType = questName;
        // The attackers come in fours from the tunnel, a second or two apart.
        var attackers = new SceneObject("Attackers");
        attackers.Transform.SetParent(waveGo.Transform, false);
        var gen = new SceneObject("WaveGenerator");
        gen.Transform.SetParent(attackers.Transform, false);
        gen.Transform.Position = dir * (gateRadius + 10f);
        var side = new Vector3(dir.Z, 0f, -dir.X);
        for (int i = 0; i < 3; i++)
        {
            var spot = new SceneObject("Spawn");
            spot.Transform.SetParent(gen.Transform, false);
            spot.Transform.Position = dir * (gateRadius + 10f) + side * (i - 1) * 2.5f;
            spot.Transform.Rotation = MathX.Euler(0f, gateDegrees + 180f, 0f);
        }
        var g = gen.AddComponent<CharacterGenerator>();
        g.m_eTeam = ETeam.TeamY;
        g.m_fFirstGenerateTime = 0.5f;
        g.m_bWaitBeforeCollected = false;
        g.m_fMimGenerateTime = 1f;
        g.m_fMaxGenerateTime = 2f;
        g.m_iMaxGenerateCount = WaveSize;
        g.m_pCharacterWeightList.Add(new CharacterWeight(ECharacterType.OrcWarrior, 1));
        return wave;
    }

    /// <summary>How many attackers the arena's wave brings.</summary>
    public const int WaveSize = 4;
}

/// <summary>
/// The level's watch over the local player: it tags the player's body "Player" (the tag the pick-up-by-touch
/// objects listen for) and, each time the game manager's point-save clock has run out, lets the save points
/// save when the player has come into one since the last look (standing on in it saves nothing more).
/// </summary>
public sealed class LevelWatch : Component
{
    /// <summary>The tag the player's body colliders carry.</summary>
    public const string PlayerTag = "Player";

    private Role? m_pTagged;
    private readonly List<Collider> m_pColliders = new();

    protected override void Update()
    {
        var match = Match.Instance;
        if (match?.m_pPlayer is not { } player || match.m_eMatchState != EMatchState.Start) return;
        if (!ReferenceEquals(player, m_pTagged))
        {
            m_pTagged = player;
            player.SceneObject.Tag = PlayerTag;
            player.SceneObject.GetComponentsInChildren(m_pColliders, includeInactive: true);
            foreach (var c in m_pColliders) c.SceneObject.Tag = PlayerTag;
        }
        var gm = GameManager.Instance;
        if (gm == null || match.m_pAllSavePointList.Count == 0 || !gm.m_pPointSaveClock.IsExpired() || player.IsDie()) return;
        gm.m_pPointSaveClock.Restart();
        var at = player.LocalPosCache;
        bool inside = false;
        foreach (var point in match.m_pAllSavePointList)
        {
            if (Vector3.DistanceSquared(at, point.m_vLocalPosCache) >= point.m_fSqrRadius) continue;
            inside = true;
            if (!m_bInside) point.SaveHandle(at);
            break;
        }
        m_bInside = inside;
    }

    /// <summary>The player stood in a save point at the last look.</summary>
    public bool m_bInside;
}
