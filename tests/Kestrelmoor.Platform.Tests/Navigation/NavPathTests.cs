/*
 * Runs path searches on the fixture levels and checks status, corners and length against geometry
 * worked out by hand. The tests go through Calculate, which carries a search from start to finish
 * in one call, so no frames or agents are involved. Levels with a wall, a closed courtyard, a jump
 * link and a slalom cover detours, unreachable goals, link costs and masks, and the coarse cluster
 * route. Where a path must stay walkable, its segments are raycast against the mesh, and a true
 * result there means blocked.
 */
using System.Numerics;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Platform.Tests.Navigation;

public class NavPathTests
{
    /// <summary>
    /// Finish is called even when Begin returns false, so that the path still receives a status;
    /// the goals far off the mesh come back as Invalid with no corners this way. Null costs mean a
    /// fresh NavAreaCosts, and the cluster route is off unless asked for.
    /// </summary>
    private static NavPath Calculate(NavMeshData mesh, Vector3 a, Vector3 b, NavAreaCosts? costs = null, int mask = NavAreas.AllAreas, bool clusterRoute = false)
    {
        var search = new NavPathSearch { UseClusterRoute = clusterRoute };
        var path = new NavPath();
        if (search.Begin(mesh, a, b, mask, costs ?? new NavAreaCosts(), NavPathSearch.DefaultQueryExtents))
            while (search.Running) search.Step(1000);
        search.Finish(path);
        return path;
    }

    /// <summary>
    /// Keeps the part t0 to t1 of the segment that lies inside the slabs handled so far; the Y of
    /// the vectors is world Z. From (-3, 0) to (3, 0) with the wall grown by 0.3, the X slab of
    /// -0.8 to 0.8 leaves t from 0.37 to 0.63, the Z slab takes nothing away, and the result is a
    /// hit. Touching the edge counts as a hit.
    /// </summary>
    private static bool SegmentHitsRect(Vector2 a, Vector2 b, (float MinX, float MaxX, float MinZ, float MaxZ) r, float grow)
    {
        // Slab clip of the segment against the grown rectangle.
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float p = axis == 0 ? a.X : a.Y, dp = axis == 0 ? d.X : d.Y;
            float lo = (axis == 0 ? r.MinX : r.MinZ) - grow, hi = (axis == 0 ? r.MaxX : r.MaxZ) + grow;
            // Parallel to this slab, so dividing by dp is out of the question: the segment is
            // either outside all along, or the slab sets no limit.
            if (MathF.Abs(dp) < 1e-9f) { if (p < lo || p > hi) return false; continue; }
            float ta = (lo - p) / dp, tb = (hi - p) / dp;
            // Moving in the negative direction meets the high side first, so the two are put in
            // order before they narrow the range.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = Math.Max(t0, ta); t1 = Math.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    public static TheoryData<float, float, float, float> AroundWall => new()
    {
        { -6, 0, 6, 0 },
        { 6, 0, -6, 0 },
        { -3, -7, 3, 7 },
        { -1.2f, 7.5f, 1.2f, -7.5f },
        { -10, 2, 10, 2 },
    };

    [Theory]
    [MemberData(nameof(AroundWall))]
    public void Path_around_a_wall_never_crosses_it(float ax, float az, float bx, float bz)
    {
        var mesh = NavFixtures.WallLevel();
        var a = new Vector3(ax, 0, az);
        var b = new Vector3(bx, 0, bz);
        var path = Calculate(mesh, a, b);

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount >= 3, "a path round the wall needs at least one turning corner");
        Assert.Equal(b.X, path.Corners[^1].X, 3);
        Assert.Equal(b.Z, path.Corners[^1].Z, 3);
        for (int i = 1; i < path.CornerCount; i++)
        {
            var p = path.Corners[i - 1];
            var q = path.Corners[i];
            Assert.False(mesh.Raycast(p, q, out var hit), $"segment {i} from {p} to {q} leaves the mesh at {hit.Position}");
            // Growing by 0.3 m stays under the agent's radius of 0.4 m, which leaves room for
            // rounding at the wall's corners.
            Assert.False(SegmentHitsRect(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z), NavFixtures.WallRect, 0.3f), $"segment {i} from {p} to {q} cuts the wall");
            Assert.InRange(q.Y, -0.01f, 0.01f);
        }
        // String-pulled: no longer than going via the nearer wall end with a margin.
        // The mesh keeps 0.5 m (the radius rounded up to whole cells) from the wall, so the shortest way round
        // passes its corners at x = -1 and 1, z = 8.5 or -8.5; the polygon corridor may cost a little more.
        float s = MathF.Sign(ax);
        // Start to the near corner, 2 m across, then on to the goal; it holds only for ends on
        // opposite sides of the wall. From (-6, 0) to (6, 0) this gives 9.86 + 2 + 9.86 = 21.72 m,
        // so the path may measure at most about 22.2 m.
        float Via(float zEnd) => Vector2.Distance(new(ax, az), new(s, zEnd)) + 2f + Vector2.Distance(new(-s, zEnd), new(bx, bz));
        Assert.InRange(path.Length, Vector2.Distance(new(ax, az), new(bx, bz)), Math.Min(Via(8.5f), Via(-8.5f)) * 1.02f + 0.05f);
    }

    [Fact]
    public void Straight_path_in_the_open_is_two_corners()
    {
        var mesh = NavFixtures.WallLevel();
        var path = Calculate(mesh, new Vector3(-10, 0, -12), new Vector3(10, 0, -11));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The line passes x = 0 at z = -11.5, clear of the wall's end at -8, so only start and
        // goal may remain and no corner from a polygon border crossed on the way.
        Assert.Equal(2, path.CornerCount);
    }

    public static TheoryData<Vector3, NavPathStatus> Unreachable => new()
    {
        // On the mesh inside the closed courtyard: partial, ending outside the ring nearest the goal.
        { new Vector3(0, 0, 0), NavPathStatus.Partial },
        { new Vector3(1.5f, 0, 0.5f), NavPathStatus.Partial },
        // Far above the level, no mesh near: invalid.
        { new Vector3(0, 40, 0), NavPathStatus.Invalid },
        // Outside the baked region.
        { new Vector3(100, 0, 0), NavPathStatus.Invalid },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void Unreachable_goal_gives_partial_path_to_the_nearest_reachable_point(Vector3 goal, NavPathStatus expected)
    {
        var mesh = NavFixtures.CourtyardLevel();
        var start = new Vector3(-10, 0, -10);
        var path = Calculate(mesh, start, goal);
        Assert.Equal(expected, path.Status);
        if (expected == NavPathStatus.Invalid)
        {
            Assert.Equal(0, path.CornerCount);
            return;
        }
        var end = path.Corners[^1];
        // Nearest reachable point: on the outer side of the ring (outer half size 3.5, eroded by 0.5).
        float outside = Math.Max(MathF.Abs(end.X), MathF.Abs(end.Z));
        // 3.5 plus 0.5 puts the mesh edge at 4.0; the range allows for a little slack on both
        // sides.
        Assert.InRange(outside, 3.9f, 4.3f);
        // No reachable mesh point lies nearer to the goal than the end of the partial path.
        float best = float.MaxValue;
        for (float x = -14; x <= 14; x += 0.25f)
        for (float z = -14; z <= 14; z += 0.25f)
        {
            var p = new Vector3(x, 0, z);
            // Skips the courtyard, which is on the mesh but cannot be reached. Its points would
            // bring the best distance down to about zero and make the comparison below fail.
            if (Math.Max(MathF.Abs(x), MathF.Abs(z)) < 3.9f) continue;
            if (mesh.SamplePosition(p, out var hit, 0.01f)) best = Math.Min(best, Vector3.Distance(hit.Position, goal));
        }
        Assert.InRange(Vector3.Distance(end, goal), 0, best + 0.2f);
        for (int i = 1; i < path.CornerCount; i++)
            Assert.False(mesh.Raycast(path.Corners[i - 1], path.Corners[i], out var hit), $"{string.Join(" ", path.Corners)} blocked at {hit.Position}");
    }

    public static TheoryData<float, bool> LinkCosts => new()
    {
        { 1f, true },
        { 200f, false },
    };

    [Theory]
    [MemberData(nameof(LinkCosts))]
    public void Jump_link_is_taken_when_it_is_shorter(float linkCost, bool takesLink)
    {
        var mesh = NavFixtures.JumpLevel(29, out var link);
        var costs = new NavAreaCosts { [29] = linkCost };
        // Through the link the way is a straight 10 m. Round the wall by the gap at the north end
        // it is about 28 m, which is why 25 m separates the two outcomes.
        var path = Calculate(mesh, new Vector3(-5, 0, 0), new Vector3(5, 0, 0), costs);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        int linkCorner = -1;
        // Stays at -1 when no corner carries a link. The corner that does is where the jump
        // starts, and the next one is where it lands.
        for (int i = 0; i < path.CornerCount; i++)
            if (path.LinkAtCorner(i) != null) linkCorner = i;
        if (takesLink)
        {
            Assert.True(linkCorner >= 0);
            Assert.Same(link, path.LinkAtCorner(linkCorner));
            Assert.Equal(29, path.LinkAtCorner(linkCorner)!.Area);
            Assert.Equal(link.Start, path.Corners[linkCorner]);
            Assert.Equal(link.End, path.Corners[linkCorner + 1]);
            Assert.InRange(path.Length, 10f, 11f);
        }
        else
        {
            Assert.Equal(-1, linkCorner);
            Assert.True(path.Length > 25f);
        }
    }

    [Fact]
    public void Link_outside_the_area_mask_is_not_taken()
    {
        var mesh = NavFixtures.JumpLevel(31, out _);
        // The mask clears just the bit of the link's area. The ground stays allowed, so the path
        // is still Complete but has to use the gap in the wall.
        var path = Calculate(mesh, new Vector3(-5, 0, 0), new Vector3(5, 0, 0), mask: ~NavAreas.Mask(31));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.Length > 25f);
    }

    [Theory]
    [InlineData(-45f, 0f, 45f, 0f)]
    [InlineData(45f, 8f, -45f, -8f)]
    [InlineData(-45f, -8f, 20f, 8f)]
    public void Long_paths_through_a_slalom_of_walls_stay_walkable_and_short(float ax, float az, float bx, float bz)
    {
        // 100 m x 20 m with walls from alternate sides every 10 m: long searches cross the coarse cluster graph first.
        var sources = new List<NavBuildSource> { NavBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 20)) };
        for (int i = 0; i < 9; i++)
        {
            // Even walls cover z from -10 to 4 and odd ones from -4 to 10, so the 6 m openings
            // change sides and a path has to swing across between neighbouring walls.
            float x = -40 + i * 10, z = i % 2 == 0 ? -3 : 3;
            sources.Add(NavFixtures.Wall(new Vector3(x, 1.5f, z), new Vector3(1, 3, 14)));
        }
        var mesh = NavMeshBuilder.Build(sources, NavFixtures.Settings);
        var a = new Vector3(ax, 0, az);
        var b = new Vector3(bx, 0, bz);
        var viaClusters = Calculate(mesh, a, b, clusterRoute: true);
        // Leaving out area 31 (absent here) keeps the plain polygon search.
        var plain = Calculate(mesh, a, b, mask: int.MaxValue);
        Assert.Equal(NavPathStatus.Complete, viaClusters.Status);
        Assert.Equal(NavPathStatus.Complete, plain.Status);
        for (int i = 1; i < viaClusters.CornerCount; i++)
            Assert.False(mesh.Raycast(viaClusters.Corners[i - 1], viaClusters.Corners[i], out var hit), $"segment {i} leaves the mesh at {hit.Position}: {string.Join(" ", viaClusters.Corners)}; plain {string.Join(" ", plain.Corners)}");
        // The bound works both ways: the cluster route may choose a slightly different corridor
        // than the plain search, but neither may be more than about 3 % off the other.
        Assert.InRange(viaClusters.Length, plain.Length * 0.97f, plain.Length * 1.03f);
        Assert.True(viaClusters.CornerCount > 9, "the path must wind round the walls");
    }
}
