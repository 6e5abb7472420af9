using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Levels;

/// <summary>
/// The four places to fight in. Each is laid out in code in the model kit's low-poly style, with ground on
/// the ground layer, cover and buildings that stop arrows, spawn points for a full match of 60, vantage,
/// cover and path points for the computer-controlled characters and a character generator, and bakes its
/// navigation mesh as it loads.
/// </summary>
public static class LevelScenes
{
    /// <summary>Characters a match on each level spawns (the default of a full match).</summary>
    public const int Characters = 60;

    public static void Build(Scene scene, string name)
    {
        switch (name)
        {
            case nameof(ESceneName.ColossalGladiatorArena_60): Arena(); break;
            case nameof(ESceneName.WinterEnvironment_61): IceSheet(); break;
            case nameof(ESceneName.AsianFarEast_62): AncientCity(); break;
            case nameof(ESceneName.ConiferousForest_63): Forest(); break;
            default:
                Log.Warning($"Level '{name}' has no layout; it is an empty field.");
                var b = new LevelBuilder(name, new Color(0.7f, 0.75f, 0.8f), 60f, 200f);
                b.FlatGround(120f, LevelScene.GroundColor(name));
                b.FirstRing(17, 40f);
                b.Finish(Characters, 240f, EMatchConditionFinish.None);
                break;
        }
    }

    // ---- the arena: a sand floor inside a ring wall with four gates, pillars, low walls and stands ----

    private static void Arena()
    {
        var b = new LevelBuilder(nameof(ESceneName.ColossalGladiatorArena_60), new Color(0.86f, 0.78f, 0.64f), 70f, 230f);
        var sand = new Color(0.82f, 0.7f, 0.5f);
        var stone = new Color(0.78f, 0.72f, 0.62f);
        var darkStone = new Color(0.6f, 0.55f, 0.48f);
        var red = new Color(0.62f, 0.2f, 0.16f);
        b.FlatGround(130f, sand);
        // A darker ring of raked sand marks the fighting floor.
        b.Deco("Floor", Primitives.Disc, new Vector3(0f, 0.02f, 0f), new Vector3(86f, 1f, 86f), sand * 0.93f, shadows: false);

        const float wallRadius = 44f;
        const int segments = 40;
        for (int i = 0; i < segments; i++)
        {
            float deg = 360f * (i + 0.5f) / segments;
            // Four gates, north, east, south and west, leave gaps in the ring.
            if (i % 10 == 4 || i % 10 == 5) continue;
            float a = deg * MathX.Deg2Rad;
            var c = new Vector3(wallRadius * MathF.Sin(a), 3f, wallRadius * MathF.Cos(a));
            b.Solid("RingWall", c, new Vector3(7.2f, 6f, 1.4f), i % 2 == 0 ? stone : stone * 0.95f, yaw: deg);
            b.Deco("Parapet", Primitives.Box, c + new Vector3(0f, 3.3f, 0f), new Vector3(7.2f, 0.6f, 1.8f), darkStone, deg);
            // The stands rise in three tiers behind the wall.
            for (int t = 0; t < 3; t++)
            {
                float r = wallRadius + 2.5f + t * 2.6f;
                var s = new Vector3(r * MathF.Sin(a), 3.5f + t * 1.6f, r * MathF.Cos(a));
                b.Solid("Stand", s, new Vector3(7.6f + t * 1.2f, 7f + t * 3.2f, 2.6f), t % 2 == 0 ? stone * 0.9f : stone * 0.84f, yaw: deg);
            }
        }
        // Gatehouses: two towers and a lintel with a red banner at each gap.
        for (int g = 0; g < 4; g++)
        {
            float deg = 90f * g + 45f;
            float a = deg * MathX.Deg2Rad;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var side = new Vector3(dir.Z, 0f, -dir.X);
            var gate = dir * wallRadius;
            b.Solid("GateTower", gate + side * 6f + new Vector3(0f, 4.5f, 0f), new Vector3(3f, 9f, 3f), darkStone, yaw: deg);
            b.Solid("GateTower", gate - side * 6f + new Vector3(0f, 4.5f, 0f), new Vector3(3f, 9f, 3f), darkStone, yaw: deg);
            b.Deco("Lintel", Primitives.Box, gate + new Vector3(0f, 8f, 0f), new Vector3(12f, 1.6f, 2f), darkStone, deg);
            b.Deco("Banner", Primitives.Box, gate + dir * -1.1f + new Vector3(0f, 6.2f, 0f), new Vector3(2.2f, 2.6f, 0.08f), red, deg);
            // A closed portcullis behind each gate keeps the fight inside; the west gate has locked doors instead.
            if (g == 3) continue;
            b.Solid("Portcullis", gate + dir * 3f + new Vector3(0f, 3.5f, 0f), new Vector3(10f, 7f, 0.4f), new Color(0.3f, 0.26f, 0.22f), yaw: deg);
        }
        // Twelve pillars between the spawn ring and the floor's middle.
        for (int i = 0; i < 12; i++)
        {
            float a = (15f + 30f * i) * MathX.Deg2Rad;
            var foot = new Vector3(28f * MathF.Sin(a), 0f, 28f * MathF.Cos(a));
            b.Pillar(foot, 1.8f, 7f, stone);
            b.Deco("Capital", Primitives.Box, foot + new Vector3(0f, 7.2f, 0f), new Vector3(2.4f, 0.4f, 2.4f), darkStone);
            b.Cover(foot.X * 0.93f, foot.Z * 0.93f);
        }
        // Low walls in a broken ring round the dais: cover from arrows.
        for (int i = 0; i < 8; i++)
        {
            float deg = 45f * i;
            float a = deg * MathX.Deg2Rad;
            var foot = new Vector3(16f * MathF.Sin(a), 0f, 16f * MathF.Cos(a));
            b.CoverWall(foot, 6f, deg + 90f, darkStone);
            b.Cover(foot.X * 0.9f, foot.Z * 0.9f);
            b.Cover(foot.X * 1.1f, foot.Z * 1.1f);
        }
        // The dais in the middle, a step up, with a bronze statue.
        b.Solid("Dais", new Vector3(0f, 0.15f, 0f), new Vector3(9f, 0.3f, 9f), stone, GameLayers.Ground, walkable: true);
        b.Solid("Plinth", new Vector3(0f, 1.1f, 0f), new Vector3(2.2f, 1.6f, 2.2f), darkStone);
        b.Deco("Statue", Primitives.Capsule, new Vector3(0f, 3.3f, 0f), new Vector3(1f, 2.8f, 1f), new Color(0.55f, 0.4f, 0.2f));
        b.Advantage(0f, 5.5f);
        b.Advantage(0f, -5.5f);
        b.Advantage(5.5f, 0f);
        b.Advantage(-5.5f, 0f);
        b.FirstRing(18, 37f, 10f);
        for (int i = 0; i < 8; i++)
        {
            float a = 45f * i * MathX.Deg2Rad;
            b.Path(22f * MathF.Sin(a), 22f * MathF.Cos(a));
        }
        b.EndPath();
        b.Generator(0f, 35f, ETeam.TeamZ, 40f, 3, (ECharacterType.Barbarian, 3), (ECharacterType.HeavyKnight, 1));
        LevelFurniture.Arena(b);
        LevelContent.Arena(b);
        QuestPlacement.Add(ESceneName.ColossalGladiatorArena_60);
        b.Finish(Characters, 180f, EMatchConditionFinish.None);
    }

    // ---- the ice sheet: snow fields between ridges, frozen ponds, rocks and a hamlet of huts ----

    private static float IceHeight(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        // Ridges rise toward the rim; long swells cross the middle.
        float rim = MathF.Max(0f, r - 50f) * 0.22f;
        float swell = 1.1f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f) + 0.6f * MathF.Sin((x + z) * 0.11f);
        float ridge = 2.2f * MathF.Max(0f, MathF.Sin(x * 0.045f + 1.3f)) * MathX.Clamp01((r - 20f) / 20f);
        // The ponds lie in flat hollows.
        float pond = 0f;
        foreach (var (px, pz, pr) in Ponds)
        {
            float d = MathF.Sqrt((x - px) * (x - px) + (z - pz) * (z - pz));
            pond = MathF.Max(pond, MathX.Clamp01(1f - (d - pr) / 6f));
        }
        float h = 2f + rim + swell + ridge;
        return h * (1f - pond) + 1.2f * pond;
    }

    private static readonly (float X, float Z, float R)[] Ponds = { (-22f, 14f, 8f), (26f, -18f, 7f), (6f, 34f, 5f) };

    private static void IceSheet()
    {
        var b = new LevelBuilder(nameof(ESceneName.WinterEnvironment_61), new Color(0.82f, 0.86f, 0.92f), 50f, 180f);
        var snow = new HeightColorRamp(0.5f, (0f, new Color(0.78f, 0.84f, 0.9f)), (2f, new Color(0.9f, 0.93f, 0.97f)),
            (5f, new Color(0.96f, 0.97f, 1f)), (9f, new Color(0.75f, 0.78f, 0.82f)));
        b.Terrain(170f, 68, 16f, IceHeight, snow);
        foreach (var (px, pz, pr) in Ponds)
            b.Deco("FrozenPond", Primitives.Disc, new Vector3(px, 1.23f, pz), new Vector3(pr * 2f, 1f, pr * 2f), new Color(0.62f, 0.78f, 0.9f), shadows: false);
        var rock = new Color(0.48f, 0.5f, 0.54f);
        var rng = SeededRandom.Create(61);
        for (int i = 0; i < 34; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau), r = 12f + (float)rng.NextDouble() * 50f;
            float x = r * MathF.Cos(a), z = r * MathF.Sin(a);
            if (NearPond(x, z, 3f) || MathF.Abs(x - 30f) < 9f && MathF.Abs(z - 22f) < 9f) continue;
            var size = new Vector3(1.4f + (float)rng.NextDouble() * 2.6f, 1.2f + (float)rng.NextDouble() * 1.6f, 1.4f + (float)rng.NextDouble() * 2.2f);
            b.Rock(x, z, size, (float)(rng.NextDouble() * 360f), rock);
            if (i % 2 == 0) b.Cover(x + size.X, z);
        }
        // A hamlet of huts with snow on their roofs on the north-east slope.
        var walls = new Color(0.55f, 0.4f, 0.28f);
        var roof = new Color(0.92f, 0.94f, 0.98f);
        (float x, float z, float yaw)[] huts = { (26f, 18f, 20f), (34f, 24f, 200f), (30f, 30f, 110f), (36f, 15f, -60f) };
        foreach (var (x, z, yaw) in huts) b.Hut(b.OnGround(x, z) - new Vector3(0f, 0.3f, 0f), 4.5f, 3.6f, 2.6f, yaw, walls, roof);
        b.Advantage(30f, 22f);
        // Ridge tops overlook the snow fields.
        b.Advantage(-40f, -30f);
        b.Advantage(42f, -34f);
        b.Advantage(-44f, 30f);
        b.Advantage(0f, -45f);
        b.FirstRing(18, 46f, 5f);
        foreach (var (x, z) in new[] { (-30f, 0f), (-10f, -24f), (18f, -30f), (36f, -4f), (12f, 20f), (-14f, 30f) }) b.Path(x, z);
        b.EndPath();
        b.Generator(-8f, -8f, ETeam.TeamZ, 45f, 3, (ECharacterType.Ursag, 2), (ECharacterType.BearWarrior, 1));
        LevelFurniture.IceSheet(b);
        LevelContent.IceSheet(b);
        QuestPlacement.Add(ESceneName.WinterEnvironment_61);
        b.Finish(Characters, 240f, EMatchConditionFinish.None);
    }

    private static bool NearPond(float x, float z, float margin)
    {
        foreach (var (px, pz, pr) in Ponds)
            if ((x - px) * (x - px) + (z - pz) * (z - pz) < (pr + margin) * (pr + margin)) return true;
        return false;
    }

    // ---- the ancient city: walls with four gates, streets between tiered buildings, a courtyard ----

    private static void AncientCity()
    {
        var b = new LevelBuilder(nameof(ESceneName.AsianFarEast_62), new Color(0.8f, 0.82f, 0.78f), 60f, 210f);
        var paving = new Color(0.62f, 0.6f, 0.55f);
        var wallColour = new Color(0.72f, 0.66f, 0.56f);
        var red = new Color(0.66f, 0.16f, 0.12f);
        var roof = new Color(0.22f, 0.28f, 0.3f);
        var wood = new Color(0.5f, 0.3f, 0.18f);
        b.FlatGround(150f, new Color(0.45f, 0.58f, 0.36f));
        // The streets: a cross of main streets and a ring road inside the walls.
        b.Deco("Street", Primitives.Box, new Vector3(0f, 0.01f, 0f), new Vector3(8f, 0.02f, 120f), paving, shadows: false);
        b.Deco("Street", Primitives.Box, new Vector3(0f, 0.01f, 0f), new Vector3(120f, 0.02f, 8f), paving, shadows: false);
        b.Deco("Courtyard", Primitives.Box, new Vector3(0f, 0.015f, 0f), new Vector3(30f, 0.02f, 30f), paving * 1.1f, shadows: false);

        const float half = 60f;
        // City walls with a gate in the middle of each side.
        for (int side = 0; side < 4; side++)
        {
            float yaw = 90f * side;
            var rotation = MathX.Euler(0f, yaw, 0f);
            Vector3 At(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), rotation);
            b.Solid("CityWall", At(-33f, 3.5f, half), new Vector3(54f, 7f, 2.4f), wallColour, yaw: yaw);
            b.Solid("CityWall", At(33f, 3.5f, half), new Vector3(54f, 7f, 2.4f), wallColour, yaw: yaw);
            b.Deco("Crenel", Primitives.Box, At(-33f, 7.3f, half), new Vector3(54f, 0.6f, 2.8f), wallColour * 0.9f, yaw);
            b.Deco("Crenel", Primitives.Box, At(33f, 7.3f, half), new Vector3(54f, 0.6f, 2.8f), wallColour * 0.9f, yaw);
            // The gatehouse: two red posts, a tiered roof above the opening and a barred gate outside.
            b.Solid("GatePost", At(-5f, 4f, half), new Vector3(2.4f, 8f, 3f), red, yaw: yaw);
            b.Solid("GatePost", At(5f, 4f, half), new Vector3(2.4f, 8f, 3f), red, yaw: yaw);
            b.Deco("GateBeam", Primitives.Box, At(0f, 8.3f, half), new Vector3(13f, 1f, 3.4f), red * 0.9f, yaw);
            b.Deco("GateRoof", Primitives.Box, At(0f, 9.3f, half), new Vector3(16f, 0.5f, 5.5f), roof, yaw);
            b.Deco("GateRoof", Primitives.Box, At(0f, 10.3f, half), new Vector3(11f, 0.45f, 4f), roof, yaw);
            b.Solid("GateBars", At(0f, 3f, half + 2f), new Vector3(8f, 6f, 0.4f), wood * 0.6f, yaw: yaw);
        }
        b.Solid("CornerTower", new Vector3(half, 4.5f, half), new Vector3(5f, 9f, 5f), wallColour * 0.9f);
        b.Solid("CornerTower", new Vector3(-half, 4.5f, half), new Vector3(5f, 9f, 5f), wallColour * 0.9f);
        b.Solid("CornerTower", new Vector3(half, 4.5f, -half), new Vector3(5f, 9f, 5f), wallColour * 0.9f);
        b.Solid("CornerTower", new Vector3(-half, 4.5f, -half), new Vector3(5f, 9f, 5f), wallColour * 0.9f);

        // The quarters: blocks of tiered houses between the streets, with alleys between them.
        for (int qx = -1; qx <= 1; qx += 2)
            for (int qz = -1; qz <= 1; qz += 2)
                for (int i = 0; i < 3; i++)
                    for (int j = 0; j < 3; j++)
                    {
                        if (i == 0 && j == 0) continue; // the corner next to the courtyard stays open as a square
                        float x = qx * (12f + i * 15f + 5f), z = qz * (12f + j * 15f + 5f);
                        int tiers = 1 + (i + j + (qx > 0 ? 1 : 0)) % 3;
                        Tiered(b, new Vector3(x, 0f, z), 9f, 8f, tiers, (i * 3 + j) % 2 == 0 ? new Color(0.86f, 0.8f, 0.68f) : new Color(0.78f, 0.7f, 0.58f), roof, red);
                        b.Cover(x - qx * 6f, z);
                    }
        // The courtyard: a raised terrace with a pagoda on its north side, lanterns and a low balustrade.
        b.Solid("Terrace", new Vector3(0f, 0.2f, 10f), new Vector3(14f, 0.4f, 6f), new Color(0.7f, 0.66f, 0.6f), GameLayers.Ground, walkable: true);
        Tiered(b, new Vector3(0f, 0.4f, 11f), 6f, 4f, 4, new Color(0.84f, 0.22f, 0.16f), roof, red);
        foreach (var x in new[] { -9f, 9f })
        {
            b.CoverWall(new Vector3(x, 0f, -6f), 7f, 90f, new Color(0.7f, 0.66f, 0.6f), 1.2f);
            b.Cover(x * 0.8f, -6f);
        }
        foreach (var (x, z) in new[] { (-12f, -12f), (12f, -12f), (-12f, 12f), (12f, 12f) })
        {
            b.Pillar(new Vector3(x, 0f, z), 0.6f, 2.4f, wood);
            b.Deco("Lantern", Primitives.Box, new Vector3(x, 2.7f, z), new Vector3(0.8f, 0.9f, 0.8f), new Color(0.95f, 0.55f, 0.2f));
        }
        b.Advantage(0f, 7f);
        b.Advantage(-20f, 0f);
        b.Advantage(20f, 0f);
        b.Advantage(0f, -20f);
        b.Advantage(0f, 40f);
        // Spawn points along the ring road and the main streets.
        foreach (var (x, z) in new[]
                 {
                     (0f, 55f), (0f, -55f), (55f, 0f), (-55f, 0f), (55f, 55f), (-55f, 55f), (55f, -55f), (-55f, -55f),
                     (24.5f, 55f), (-24.5f, 55f), (24.5f, -55f), (-24.5f, -55f), (55f, 24.5f), (55f, -24.5f), (-55f, 24.5f), (-55f, -24.5f),
                     (0f, 30f), (0f, -30f),
                 })
            b.First(x, z);
        foreach (var (x, z) in new[] { (0f, 40f), (40f, 40f), (40f, 0f), (40f, -40f), (0f, -40f), (-40f, -40f), (-40f, 0f), (-40f, 40f) }) b.Path(x, z);
        b.EndPath();
        b.Generator(0f, -16f, ETeam.TeamZ, 40f, 3, (ECharacterType.Assassin, 2), (ECharacterType.Chivalrous, 1));
        LevelFurniture.AncientCity(b);
        LevelContent.AncientCity(b);
        QuestPlacement.Add(ESceneName.AsianFarEast_62);
        b.Finish(Characters, 240f, EMatchConditionFinish.None);
    }

    /// <summary>A house of stacked storeys, each under a wider dark roof slab with red corner posts.</summary>
    private static void Tiered(LevelBuilder b, Vector3 foot, float width, float depth, int tiers, Color walls, Color roof, Color posts)
    {
        float y = foot.Y;
        for (int t = 0; t < tiers; t++)
        {
            float shrink = 1f - 0.18f * t;
            float h = t == 0 ? 3.4f : 2.6f;
            var size = new Vector3(width * shrink, h, depth * shrink);
            if (t == 0) b.Solid("House", new Vector3(foot.X, y + h * 0.5f, foot.Z), size, walls);
            else b.Deco("Storey", Primitives.Box, new Vector3(foot.X, y + h * 0.5f, foot.Z), size, walls);
            b.Deco("Eave", Primitives.Box, new Vector3(foot.X, y + h + 0.15f, foot.Z), new Vector3(size.X + 2.2f, 0.35f, size.Z + 2.2f), roof);
            if (t == 0)
                foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                    b.Deco("Post", Primitives.Box, new Vector3(foot.X + sx * size.X * 0.5f, y + h * 0.5f, foot.Z + sz * size.Z * 0.5f), new Vector3(0.4f, h, 0.4f), posts);
            y += h + 0.3f;
        }
        b.Deco("Finial", Primitives.Cone, new Vector3(foot.X, y + 0.5f, foot.Z), new Vector3(1.2f, 1.2f, 1.2f), roof * 0.8f);
    }

    // ---- the forest: conifers on rolling hills, a river with a bridge, fallen logs and cabins ----

    private static float ForestHeight(float x, float z)
    {
        float hills = 2.6f * MathF.Sin(x * 0.05f + 0.4f) * MathF.Cos(z * 0.045f) + 1.4f * MathF.Sin(z * 0.09f + x * 0.03f);
        float r = MathF.Sqrt(x * x + z * z);
        float rim = MathF.Max(0f, r - 62f) * 0.35f;
        // The river valley: the banks flatten toward the water and the bed lies 2 m down.
        float fromRiver = MathF.Abs(x - RiverX(z));
        float bank = MathX.Clamp01((fromRiver - 10f) / 12f);
        float bed = fromRiver < 5f ? -2f * MathX.Clamp01((5f - fromRiver) / 2.5f) : 0f;
        return 3f + (hills + rim) * bank + bed;
    }

    /// <summary>The river winds north to south a little east of the middle.</summary>
    private static float RiverX(float z) => 8f + 6f * MathF.Sin(z * 0.04f);

    private static void Forest()
    {
        var b = new LevelBuilder(nameof(ESceneName.ConiferousForest_63), new Color(0.62f, 0.72f, 0.7f), 40f, 160f);
        var ramp = new HeightColorRamp(0.6f, (0f, new Color(0.36f, 0.32f, 0.24f)), (2.6f, new Color(0.25f, 0.42f, 0.22f)),
            (5f, new Color(0.3f, 0.48f, 0.26f)), (9f, new Color(0.4f, 0.5f, 0.34f)));
        b.Terrain(180f, 72, 20f, ForestHeight, ramp);
        // The water: a still surface in the river bed; the bed below it is no place to walk.
        for (float z = -85f; z < 85f; z += 10f)
        {
            float x = RiverX(z + 5f);
            float yaw = MathF.Atan2(RiverX(z + 10f) - RiverX(z), 10f) * MathX.Rad2Deg;
            b.Solid("River", new Vector3(x, 1.9f, z + 5f), new Vector3(8f, 0.6f, 10.6f), new Color(0.22f, 0.42f, 0.55f), GameLayers.Obstacle, yaw);
        }
        // The bridge crosses in the middle: a plank deck with rails.
        float bx = RiverX(0f);
        var planks = new Color(0.52f, 0.36f, 0.22f);
        b.Solid("BridgeDeck", new Vector3(bx, 3.05f, 0f), new Vector3(18f, 0.3f, 4f), planks, GameLayers.Ground, walkable: true);
        b.Solid("BridgeRail", new Vector3(bx, 3.7f, 2.1f), new Vector3(14f, 1f, 0.2f), planks * 0.8f);
        b.Solid("BridgeRail", new Vector3(bx, 3.7f, -2.1f), new Vector3(14f, 1f, 0.2f), planks * 0.8f);
        b.Advantage(bx - 10f, 0f);
        b.Advantage(bx + 10f, 0f);

        var rng = SeededRandom.Create(63);
        var needles = new Color(0.14f, 0.36f, 0.2f);
        int trees = 0;
        for (int i = 0; i < 400 && trees < 140; i++)
        {
            float x = (float)(rng.NextDouble() * 160 - 80), z = (float)(rng.NextDouble() * 160 - 80);
            if (MathF.Abs(x - RiverX(z)) < 9f || ClearingNear(x, z)) continue;
            b.Conifer(x, z, 0.8f + (float)rng.NextDouble() * 0.6f, needles * (0.85f + (float)rng.NextDouble() * 0.3f));
            trees++;
            if (trees % 5 == 0) b.Cover(x + 1.2f, z);
        }
        // Fallen logs to crouch behind.
        var bark = new Color(0.38f, 0.26f, 0.16f);
        foreach (var (x, z, yaw) in new[] { (-20f, -10f, 30f), (-36f, 18f, 100f), (30f, 30f, 70f), (34f, -28f, 150f), (-10f, 40f, 10f), (-30f, -40f, 60f) })
        {
            var foot = b.OnGround(x, z);
            b.Solid("Log", foot + new Vector3(0f, 0.45f, 0f), new Vector3(6f, 0.9f, 0.9f), bark, yaw: yaw);
            b.Cover(x + 1.5f * MathF.Cos(yaw * MathX.Deg2Rad), z - 1.5f * MathF.Sin(yaw * MathX.Deg2Rad));
        }
        // Cabins in two clearings, one on each side of the river.
        var logs = new Color(0.46f, 0.32f, 0.2f);
        var shingles = new Color(0.3f, 0.22f, 0.18f);
        foreach (var (x, z, yaw) in new[] { (-30f, 0f, 90f), (-26f, 10f, 120f), (38f, 8f, -90f), (42f, -4f, -60f) })
            b.Hut(b.OnGround(x, z) - new Vector3(0f, 0.3f, 0f), 5f, 4f, 2.8f, yaw, logs, shingles);
        b.Advantage(-34f, 6f);
        b.Advantage(40f, 2f);
        b.Advantage(-55f, -40f);
        b.Advantage(50f, 45f);

        foreach (var (x, z) in new[]
                 {
                     (-60f, 0f), (-55f, 30f), (-50f, -30f), (-40f, 50f), (-38f, -52f), (-18f, 60f), (-16f, -60f), (-10f, 20f), (-12f, -24f),
                     (60f, 0f), (56f, 28f), (52f, -30f), (40f, 52f), (38f, -52f), (26f, 60f), (24f, -60f), (26f, 20f), (24f, -22f),
                 })
            b.First(x, z);
        foreach (var (x, z) in new[] { (-40f, -20f), (-20f, 0f), (bx - 8f, 0f), (bx + 8f, 0f), (40f, 20f), (20f, 40f), (-20f, 30f) }) b.Path(x, z);
        b.EndPath();
        b.Generator(-44f, -10f, ETeam.TeamZ, 45f, 3, (ECharacterType.Dwarf, 2), (ECharacterType.OrcWarrior, 1));
        LevelFurniture.Forest(b);
        LevelContent.Forest(b);
        QuestPlacement.Add(ESceneName.ConiferousForest_63);
        b.Finish(Characters, 300f, EMatchConditionFinish.None);
    }

    /// <summary>The open ground the trees keep off: the spawn points, the cabins' clearings and the bridge's ends.</summary>
    private static bool ClearingNear(float x, float z)
    {
        (float X, float Z, float R)[] clear =
        {
            (-60f, 0f, 5f), (-55f, 30f, 5f), (-50f, -30f, 5f), (-40f, 50f, 5f), (-38f, -52f, 5f), (-18f, 60f, 5f), (-16f, -60f, 5f), (-10f, 20f, 5f), (-12f, -24f, 5f),
            (60f, 0f, 5f), (56f, 28f, 5f), (52f, -30f, 5f), (40f, 52f, 5f), (38f, -52f, 5f), (26f, 60f, 5f), (24f, -60f, 5f), (26f, 20f, 5f), (24f, -22f, 5f),
            (-28f, 5f, 10f), (40f, 2f, 10f), (8f, 0f, 14f), (-44f, -10f, 5f),
            // the paddock, the lookout, the camp, the portal
            (-22f, -14f, 6f), (20f, -36f, 5f), (-56f, 12f, 9f), (-40f, 30f, 4f),
        };
        foreach (var (cx, cz, r) in clear)
            if ((x - cx) * (x - cx) + (z - cz) * (z - cz) < r * r) return true;
        return false;
    }
}
