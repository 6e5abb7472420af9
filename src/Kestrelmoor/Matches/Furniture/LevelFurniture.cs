using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Furniture;

/// <summary>
/// Furnishes the four levels: each gets its electric zone and zone points, a loot generator beside every spawn
/// point (weapons, arrows, medicines and armour, so fighters arm themselves in the first seconds), vehicle
/// generators, trigger volumes, a storehouse whose doors open an occlusion portal where it fits, and moving
/// level objects. Called by the level layouts before they bake the navigation mesh.
/// </summary>
public static class LevelFurniture
{
    /// <summary>What lies beside the spawn points: mostly weapons, with arrows for the bows.</summary>
    public static readonly (EItemType Type, int Weight)[] SpawnLoot =
    {
        (EItemType.Bow, 3), (EItemType.Bow_Green, 1), (EItemType.AmmoArrow, 3),
        (EItemType.ChivalrousKatana, 2), (EItemType.OrcSword, 2), (EItemType.CaptainAxe, 2), (EItemType.DemonSword, 1),
        (EItemType.VampireSword, 1), (EItemType.UndeadShortSword, 2), (EItemType.ElfSpear, 1), (EItemType.FishManClub, 1),
        (EItemType.KnightPlateDarkMace, 1), (EItemType.SkeletonMageStaff, 1), (EItemType.UndeadStaff, 1),
    };

    /// <summary>What lies further in: arrows, medicines, armour and the better weapons.</summary>
    public static readonly (EItemType Type, int Weight)[] FieldLoot =
    {
        (EItemType.AmmoArrow, 3), (EItemType.Medkit, 1), (EItemType.Bandage, 2), (EItemType.PainKiller, 1), (EItemType.Syringe, 1),
        (EItemType.LeatherJacket, 1), (EItemType.BronzeArmor, 1), (EItemType.LeatherCap, 1), (EItemType.WeldHelmet, 1),
        (EItemType.LeatherShoe, 1), (EItemType.LightBag, 1), (EItemType.Bow_Blue, 1), (EItemType.HeavyKnightAxe, 1),
        (EItemType.KnightPlateBlueSword, 1), (EItemType.FishManSpear, 1),
    };

    /// <summary>The store's shelves: medicines and armour.</summary>
    public static readonly (EItemType Type, int Weight)[] StoreLoot =
    {
        (EItemType.Medkit, 2), (EItemType.Bandage, 2), (EItemType.Syringe, 1), (EItemType.BronzeArmor, 1), (EItemType.BronzeShoe, 1),
        (EItemType.SkeletonArmor, 1), (EItemType.Bow_Purple, 1), (EItemType.AmmoArrow, 2),
    };

    public static void Arena(LevelBuilder b)
    {
        Zone(b, Vector3.Zero, 92f, 24f, 50f, (0f, 0f), (10f, 8f), (-12f, 6f), (6f, -12f), (-8f, -10f), (14f, -4f));
        LootBySpawnPoints(b, 4f);
        for (int i = 0; i < 8; i++)
        {
            float a = (22.5f + 45f * i) * MathX.Deg2Rad;
            if (i == 0 || i == 4) continue; // the storehouse and the football pitch
            Loot(b, 20f * MathF.Sin(a), 20f * MathF.Cos(a), FieldLoot, 2f);
        }
        Storehouse(b, new Vector3(20f * MathF.Sin(22.5f * MathX.Deg2Rad), 0f, 20f * MathF.Cos(22.5f * MathX.Deg2Rad)), 22.5f + 180f,
            new Color(0.7f, 0.62f, 0.5f), new Color(0.45f, 0.3f, 0.2f), doubleDoor: true);
        Vehicles(b, 20f * MathF.Sin(112.5f * MathX.Deg2Rad), 20f * MathF.Cos(112.5f * MathX.Deg2Rad), 22.5f, (EVehicleType.Tank, 1));
        Props(b, 20f * MathF.Sin(202.5f * MathX.Deg2Rad), 20f * MathF.Cos(202.5f * MathX.Deg2Rad), (EPropType.Soccer, 1));
        FlagModeFlags(b, (0f, -31f), (0f, 31f));
        // The dais is a place to hold: fighters standing on it wait there.
        Trigger<WaitTrigger>(b, new Vector3(0f, 1f, 0f), new Vector3(9f, 2f, 9f));
        // A weathervane turns slowly on the statue's head.
        var vane = b.Deco("Weathervane", Primitives.Box, new Vector3(0f, 4.85f, 0f), new Vector3(1.2f, 0.08f, 0.18f), new Color(0.7f, 0.5f, 0.2f));
        var turn = vane.AddComponent<Rotator>();
        turn.speed = 20f;
        turn.ForwardY = true;
    }

    public static void IceSheet(LevelBuilder b)
    {
        Zone(b, b.OnGround(0f, 0f), 118f, 40f, 60f, (0f, 0f), (-20f, 10f), (18f, -14f), (8f, 22f), (-10f, -20f), (26f, 6f));
        LootBySpawnPoints(b, 5f);
        foreach (var (x, z) in new[] { (-30f, 0f), (-10f, -24f), (18f, -30f), (36f, -4f), (12f, 20f), (-14f, 30f) }) Loot(b, x + 2f, z + 2f, FieldLoot, 2f);
        Storehouse(b, b.OnGround(20f, 30f), 200f, new Color(0.55f, 0.4f, 0.28f), new Color(0.92f, 0.94f, 0.98f), doubleDoor: false);
        Vehicles(b, -34f, -14f, 60f, (EVehicleType.Tank, 1));
        Vehicles(b, 4f, -40f, 0f, (EVehicleType.Helicopter, 1));
        FlagModeFlags(b, (-36f, -20f), (36f, -10f));
        // The hamlet is a place to hold.
        Trigger<WaitTrigger>(b, b.OnGround(31f, 22f) + new Vector3(0f, 1f, 0f), new Vector3(14f, 3f, 14f));
        // A lantern bobs over the middle pond.
        var lantern = b.Deco("PondLantern", Primitives.SphereWith(10, 6), new Vector3(-22f, 3f, 14f), new Vector3(0.6f, 0.6f, 0.6f), new Color(1f, 0.8f, 0.4f), shadows: false);
        var bob = lantern.AddComponent<Oscillator>();
        bob.m_Amplitude = 0.4f;
        bob.m_Period = 3f;
    }

    public static void AncientCity(LevelBuilder b)
    {
        Zone(b, Vector3.Zero, 124f, 30f, 60f, (0f, 0f), (17f, 17f), (-17f, 24f), (24f, -24f), (-24f, -17f), (0f, 40f));
        LootBySpawnPoints(b, 3f);
        foreach (var (x, z) in new[] { (-6f, -14f), (6f, -14f), (-14f, 4f), (14f, 4f), (0f, 24.5f), (24.5f, 0f), (-24.5f, 0f) }) Loot(b, x, z, FieldLoot, 2f);
        Storehouse(b, new Vector3(19f, 0f, -19f), -45f, new Color(0.84f, 0.78f, 0.66f), new Color(0.22f, 0.28f, 0.3f), doubleDoor: true);
        Vehicles(b, 0f, 44f, 180f, (EVehicleType.Tank, 1));
        Vehicles(b, -19f, -19f, 45f, (EVehicleType.Helicopter, 1));
        FlagModeFlags(b, (0f, -42f), (0f, 36f));
        // Jumping off the terrace's edge.
        Trigger<JumpTrigger>(b, new Vector3(0f, 0.8f, 6.8f), new Vector3(14f, 1.6f, 0.6f));
        Trigger<WaitTrigger>(b, new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 8f));
        // Lanterns in the courtyard turn in the wind.
        foreach (var (x, z) in new[] { (-12f, -12f), (12f, -12f), (-12f, 12f), (12f, 12f) })
        {
            var tassel = b.Deco("Tassel", Primitives.Box, new Vector3(x, 2.1f, z), new Vector3(0.15f, 0.3f, 0.15f), new Color(0.9f, 0.2f, 0.15f), shadows: false);
            tassel.AddComponent<Rotateobject>().speed = 45f;
        }
    }

    public static void Forest(LevelBuilder b)
    {
        Zone(b, b.OnGround(0f, 0f), 136f, 50f, 70f, (0f, 0f), (-24f, 12f), (30f, 20f), (-20f, -30f), (26f, -24f), (-40f, -10f));
        LootBySpawnPoints(b, 2.5f);
        foreach (var (x, z) in new[] { (-40f, -20f), (-20f, 0f), (40f, 20f), (20f, 40f), (-20f, 30f) }) Loot(b, x + 1.5f, z + 1.5f, FieldLoot, 1.5f);
        Vehicles(b, 18f, -6f, 90f, (EVehicleType.Helicopter, 1), (EVehicleType.Tank, 1));
        FlagModeFlags(b, (-44f, -10f), (40f, 2f));
        // The bridge is a place to hold.
        Trigger<WaitTrigger>(b, b.OnGround(8f, 0f) + new Vector3(0f, 1.5f, 0f), new Vector3(18f, 3f, 4f));
        // A raft drifts up and down the river.
        var raft = b.Deco("Raft", Primitives.Box, new Vector3(5f, 2.35f, -20f), new Vector3(2.4f, 0.25f, 3f), new Color(0.5f, 0.35f, 0.2f));
        var move = raft.AddComponent<MoveObject>();
        move.m_pMoveObjectNodeArray = new[]
        {
            new MoveObjectNode { m_vPos = new Vector3(4.3f, 2.35f, -26f), m_fVelocity = 1.2f, m_fSleepTime = 3f },
            new MoveObjectNode { m_vPos = new Vector3(6.6f, 2.35f, -14f), m_fVelocity = 1.2f, m_fSleepTime = 3f },
        };
    }

    // ---- pieces ----

    /// <summary>Half the side of the square round the player's team flag that offers the flag guide, metres.</summary>
    public const float FlagGuideReach = 6f;

    /// <summary>
    /// Two team flags that exist only in flag matches, each with spawn spots round it; walking up to the player's
    /// team flag (team A) offers the flag guide quest.
    /// </summary>
    public static void FlagModeFlags(LevelBuilder b, (float X, float Z) teamA, (float X, float Z) teamB)
    {
        var mode = new SceneObject("FlagMode");
        mode.AddComponent<MatchConditionGenerator>().m_eMatchConditionFinish = EMatchConditionFinish.Flag;
        Flag.Create(b.OnGround(teamA.X, teamA.Z), ETeam.TeamA, 3f, 4).Transform.SetParent(mode.Transform, true);
        Flag.Create(b.OnGround(teamB.X, teamB.Z), ETeam.TeamB, 3f, 4).Transform.SetParent(mode.Transform, true);
        var guide = Trigger<QuestTrigger>(b, b.OnGround(teamA.X, teamA.Z) + new Vector3(0f, 1.5f, 0f), new Vector3(FlagGuideReach * 2f, 3f, FlagGuideReach * 2f));
        guide.m_eQuestType = QuestCatalogue.FlagGuide;
        guide.Transform.SetParent(mode.Transform, true);
    }

    /// <summary>The electric zone at a place with its points (horizontal coordinates, on the ground).</summary>
    public static ElectricZone Zone(LevelBuilder b, Vector3 at, float diameter, float height, float shrinkTime, params (float X, float Z)[] points)
    {
        foreach (var (x, z) in points)
        {
            var go = new SceneObject("ElectricZonePoint");
            go.Transform.Position = b.OnGround(x, z);
            go.AddComponent<ElectricZonePoint>();
        }
        return ElectricZone.Create(at, diameter, height, shrinkTime);
    }

    /// <summary>A loot generator a little in from every spawn point of the level, toward the middle.</summary>
    /// <summary>Weapons laid at once beside each spawn point, besides the one its lasting generator keeps there.</summary>
    public const int BurstCount = 4;

    public static void LootBySpawnPoints(LevelBuilder b, float inward)
    {
        var points = new List<FirstPoint>();
        Engine.Current.FindObjectsOfType(points, includeInactive: true);
        foreach (var p in points)
        {
            var at = p.Transform.Position;
            var flat = new Vector2(at.X, at.Z);
            var toward = flat.LengthSquared() > 1f ? -Vector2.Normalize(flat) : Vector2.UnitX;
            var spot = flat + toward * inward;
            Loot(b, spot.X, spot.Y, SpawnLoot, 1.5f);
            // A first armful for the three or four fighters who start here, laid in the first two seconds.
            var burst = Loot(b, spot.X, spot.Y, SpawnLoot, 2.5f);
            burst.m_bWaitBeforeCollected = false;
            burst.m_fMimGenerateTime = 0.3f;
            burst.m_fMaxGenerateTime = 0.6f;
            burst.m_iMaxGenerateCount = BurstCount;
        }
    }

    /// <summary>An item generator with three spots round it; the first item at once, the next 1 to 4 s after one is taken.</summary>
    public static ItemGenerator Loot(LevelBuilder b, float x, float z, (EItemType Type, int Weight)[] kinds, float spread)
    {
        var go = Spots(b, "ItemGenerator", x, z, spread, 0.05f);
        var g = go.AddComponent<ItemGenerator>();
        g.m_fFirstGenerateTime = 0f;
        g.m_fMimGenerateTime = 1f;
        g.m_fMaxGenerateTime = 4f;
        g.m_bAutoRotate = true;
        foreach (var (type, weight) in kinds) g.m_pItemWeightList.Add(new ItemWeight(type, weight));
        return g;
    }

    public static PropGenerator Props(LevelBuilder b, float x, float z, params (EPropType Type, int Weight)[] kinds)
    {
        var go = Spots(b, "PropGenerator", x, z, 0f, 0.3f);
        var g = go.AddComponent<PropGenerator>();
        g.m_fFirstGenerateTime = 1f;
        g.m_iMaxGenerateCount = 1;
        foreach (var (type, weight) in kinds) g.m_pPropWeightList.Add(new PropWeight(type, weight));
        return g;
    }

    /// <summary>A singleton vehicle generator: one vehicle of its kind per match, a new one 30 to 60 s after it is wrecked.</summary>
    public static VehicleGenerator Vehicles(LevelBuilder b, float x, float z, float yaw, params (EVehicleType Type, int Weight)[] kinds)
    {
        var go = new SceneObject("VehicleGenerator");
        go.Transform.Position = b.OnGround(x, z) + new Vector3(0f, 0.6f, 0f);
        go.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var g = go.AddComponent<VehicleGenerator>();
        g.m_fFirstGenerateTime = 0.5f;
        g.m_fMimGenerateTime = 30f;
        g.m_fMaxGenerateTime = 60f;
        foreach (var (type, weight) in kinds) g.m_pVehicleWeightList.Add(new VehicleWeight(type, weight));
        return g;
    }

    /// <summary>A trigger volume of a kind: a box on the default layer, which meets every moving body; queries skip triggers.</summary>
    public static T Trigger<T>(LevelBuilder b, Vector3 center, Vector3 size) where T : Component, new()
    {
        var go = new SceneObject(typeof(T).Name) { Layer = GameLayers.Default };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// A storehouse: walls, a roof and a doorway in its front (−Z before turning) with a closed occlusion portal
    /// and swinging doors, and a shelf of medicines and armour inside.
    /// </summary>
    public static DoorsPortal Storehouse(LevelBuilder b, Vector3 foot, float yaw, Color walls, Color roof, bool doubleDoor)
    {
        const float width = 7f, depth = 6f, height = 3.2f, wall = 0.4f, door = 2f, doorHeight = 2.4f;
        var rotation = MathX.Euler(0f, yaw, 0f);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rotation);
        b.Solid("StoreWall", At(0f, height * 0.5f, depth * 0.5f), new Vector3(width, height, wall), walls, yaw: yaw);
        b.Solid("StoreWall", At(-width * 0.5f, height * 0.5f, 0f), new Vector3(wall, height, depth), walls, yaw: yaw);
        b.Solid("StoreWall", At(width * 0.5f, height * 0.5f, 0f), new Vector3(wall, height, depth), walls, yaw: yaw);
        float side = (width - door) * 0.5f;
        b.Solid("StoreFront", At(-(door + side) * 0.5f, height * 0.5f, -depth * 0.5f), new Vector3(side, height, wall), walls, yaw: yaw);
        b.Solid("StoreFront", At((door + side) * 0.5f, height * 0.5f, -depth * 0.5f), new Vector3(side, height, wall), walls, yaw: yaw);
        b.Deco("Lintel", Primitives.Box, At(0f, (height + doorHeight) * 0.5f, -depth * 0.5f), new Vector3(door, height - doorHeight, wall), walls * 0.9f, yaw);
        b.Deco("StoreRoof", Primitives.Box, At(0f, height + 0.15f, 0f), new Vector3(width + 0.6f, 0.3f, depth + 0.6f), roof, yaw);
        b.Deco("StoreFloor", Primitives.Box, At(0f, 0.03f, 0f), new Vector3(width - wall, 0.06f, depth - wall), walls * 0.6f, yaw, shadows: false);
        var doors = DoorsPortal.Create(At(0f, 0f, -depth * 0.5f), yaw, door, doorHeight, doubleDoor, walls * 0.55f);
        var inside = At(0f, 0f, depth * 0.15f);
        var shelf = Loot(b, inside.X, inside.Z, StoreLoot, 1.6f);
        shelf.m_fMimGenerateTime = 6f;
        shelf.m_fMaxGenerateTime = 12f;
        return doors;
    }

    /// <summary>A generator object with spots on a small circle round it (none when the spread is 0).</summary>
    private static SceneObject Spots(LevelBuilder b, string name, float x, float z, float spread, float lift)
    {
        var go = new SceneObject(name);
        go.Transform.Position = b.OnGround(x, z) + new Vector3(0f, lift, 0f);
        if (spread <= 0f) return go;
        for (int i = 0; i < 3; i++)
        {
            var spot = new SceneObject("Spot");
            spot.Transform.SetParent(go.Transform, false);
            float a = i * MathF.Tau / 3f;
            float sx = x + spread * MathF.Cos(a), sz = z + spread * MathF.Sin(a);
            spot.Transform.Position = b.OnGround(sx, sz) + new Vector3(0f, lift, 0f);
        }
        return go;
    }
}
