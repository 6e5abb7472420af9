using System.Numerics;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Platform.Tests.Navigation;

/// <summary>A flat level of box obstacles, with the obstacles' footprints for <see cref="ExactPaths"/>.</summary>
public sealed class ExactWorld
{
    public required string Name { get; init; }
    public List<NavBuildSource> Sources { get; } = new();
    public List<Vector2[]> Footprints { get; } = new();
    /// <summary>Where start and goal points are drawn.</summary>
    public Vector2 SampleMin { get; init; }
    public Vector2 SampleMax { get; init; }
    /// <summary>Least ground distance between the two ends of a drawn pair.</summary>
    public float MinPairDistance { get; init; }

    public static readonly NavBuildSettings Settings = new() { AgentRadius = 0.4f, AgentHeight = 1.8f, StepHeight = 0.4f, MaxSlope = 45f, CellSize = 0.25f };

    /// <summary>An obstacle box standing on the ground (top of the ground at y = 0), turned by <paramref name="yaw"/> radians.</summary>
    public void Block(Vector2 centre, Vector2 size, float yaw = 0f, float height = 3f)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        Sources.Add(NavBuildSource.Box(new Vector3(centre.X, height * 0.5f, centre.Y), new Vector3(size.X, height, size.Y), rot, walkable: false));
        var corners = new Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3((i is 1 or 2 ? 0.5f : -0.5f) * size.X, 0, (i >= 2 ? 0.5f : -0.5f) * size.Y);
            var w = Vector3.Transform(local, rot);
            corners[i] = centre + new Vector2(w.X, w.Z);
        }
        Footprints.Add(corners);
    }

    /// <summary>Ground from <paramref name="min"/> to <paramref name="max"/> with a rim wall round it just outside.</summary>
    public void GroundWithRim(Vector2 min, Vector2 max)
    {
        var c = (min + max) * 0.5f;
        var s = max - min;
        Sources.Add(NavBuildSource.Box(new Vector3(c.X, -0.5f, c.Y), new Vector3(s.X + 2f, 1f, s.Y + 2f)));
        Block(new Vector2(c.X, min.Y - 0.5f), new Vector2(s.X + 2f, 1f));
        Block(new Vector2(c.X, max.Y + 0.5f), new Vector2(s.X + 2f, 1f));
        Block(new Vector2(min.X - 0.5f, c.Y), new Vector2(1f, s.Y));
        Block(new Vector2(max.X + 0.5f, c.Y), new Vector2(1f, s.Y));
    }

    public NavMeshData Bake() => NavMeshBuilder.Build(Sources, Settings);

    /// <summary>A 100 m field with 30 straight walls 4-14 m long at random places.</summary>
    public static ExactWorld Field(int seed = 17)
    {
        var rng = SeededRandom.Create(seed);
        var w = new ExactWorld { Name = "field", SampleMin = new Vector2(-45), SampleMax = new Vector2(45), MinPairDistance = 30f };
        w.GroundWithRim(new Vector2(-49), new Vector2(49));
        for (int i = 0; i < 30; i++)
        {
            bool alongX = rng.Next(2) == 0;
            float length = 4f + (float)rng.NextDouble() * 10f;
            var centre = new Vector2((float)(rng.NextDouble() * 2 - 1) * 38f, (float)(rng.NextDouble() * 2 - 1) * 38f);
            w.Block(centre, alongX ? new Vector2(length, 1f) : new Vector2(1f, length));
        }
        return w;
    }

    /// <summary>A 120 m town: plots on a 20 m grid, each with a building turned a little and crates beside it.</summary>
    public static ExactWorld Town(int seed = 7)
    {
        var rng = SeededRandom.Create(seed);
        var w = new ExactWorld { Name = "town", SampleMin = new Vector2(-58), SampleMax = new Vector2(58), MinPairDistance = 40f };
        w.GroundWithRim(new Vector2(-60), new Vector2(60));
        for (int px = -60; px < 60; px += 20)
        for (int pz = -60; pz < 60; pz += 20)
        {
            if (rng.NextDouble() < 0.15) continue;
            float bw = 6 + (float)rng.NextDouble() * 8, bd = 6 + (float)rng.NextDouble() * 8;
            var c = new Vector2(px + 10, pz + 10);
            w.Block(c, new Vector2(bw, bd), (float)(rng.NextDouble() * 0.4 - 0.2));
            for (int k = 0; k < 3; k++)
            {
                var p = c + new Vector2((float)(rng.NextDouble() * 2 - 1) * (bw * 0.5f + 2), (float)(rng.NextDouble() * 2 - 1) * (bd * 0.5f + 2));
                w.Block(p, new Vector2(1 + (float)rng.NextDouble() * 2, 1 + (float)rng.NextDouble() * 3), (float)(rng.NextDouble() * 0.6 - 0.3), 1f);
            }
        }
        return w;
    }

    /// <summary>
    /// A 40 m square of blocks 2-5 m wide separated by alleys all <paramref name="width"/> wide (so the
    /// alleys fall at every offset to the grid), a tenth of the blocks left out.
    /// </summary>
    public static ExactWorld Alleys(float width, int seed = 3)
    {
        var rng = SeededRandom.Create(seed);
        var w = new ExactWorld { Name = $"alleys {width:F2} m", SampleMin = new Vector2(-19.5f), SampleMax = new Vector2(19.5f), MinPairDistance = 15f };
        w.GroundWithRim(new Vector2(-20), new Vector2(20));
        var xs = Cuts(rng, width);
        var zs = Cuts(rng, width);
        foreach (var (x0, x1) in xs)
        foreach (var (z0, z1) in zs)
        {
            if (rng.NextDouble() < 0.1) continue;
            w.Block(new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f), new Vector2(x1 - x0, z1 - z0));
        }
        return w;
    }

    private static List<(float, float)> Cuts(Random rng, float width)
    {
        var list = new List<(float, float)>();
        for (float x = -20f + width + (float)rng.NextDouble(); ;)
        {
            float b = 2f + (float)rng.NextDouble() * 3f;
            if (x + b > 20f - width) break;
            list.Add((x, x + b));
            x += b + width;
        }
        return list;
    }

    /// <summary>
    /// A 12 m by 8 m yard cut across at z = 0 by a wall with one gap <paramref name="width"/> wide whose
    /// west side lies <paramref name="offset"/> past a cell line.
    /// </summary>
    public static ExactWorld Gap(float width, float offset)
    {
        var w = new ExactWorld { Name = $"gap {width:F2} m at +{offset:F4}", SampleMin = new Vector2(-6, -4), SampleMax = new Vector2(6, 4), MinPairDistance = 0f };
        w.GroundWithRim(new Vector2(-6, -4), new Vector2(6, 4));
        float west = offset, east = offset + width;
        w.Block(new Vector2((-7f + west) * 0.5f, 0), new Vector2(west + 7f, 0.5f));
        w.Block(new Vector2((east + 7f) * 0.5f, 0), new Vector2(7f - east, 0.5f));
        return w;
    }
}
