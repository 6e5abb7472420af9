using System.Numerics;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Platform.Tests.Navigation;

/// <summary>
/// A wall across a 30 m square with one gap: the agent (radius 0.4 m, cells 0.25 m) passes exactly when the gap
/// is wide enough, wherever the gap's edges fall on the grid.
/// </summary>
public sealed class NavWallGapTests
{
    public static TheoryData<float, float, bool> Gaps()
    {
        var data = new TheoryData<float, float, bool>();
        // Offsets of the gap's centre from a cell line (the grid starts at the ground's edge, -15 m).
        float[] offsets = [0f, 0.06f, 0.125f, 0.19f];
        foreach (float off in offsets)
        {
            // Narrower than the agent: closed at every offset.
            data.Add(0.6f, off, false);
            data.Add(0.78f, off, false);
            // Wider than the diameter plus one cell: open at every offset.
            data.Add(1.06f, off, true);
            data.Add(1.15f, off, true);
            data.Add(1.25f, off, true);
            data.Add(1.3f, off, true);
            data.Add(1.5f, off, true);
            data.Add(2.5f, off, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_gap_is_passable_exactly_when_the_agent_fits_through_it(float gap, float offset, bool passable)
    {
        float zc = 2f + offset;
        float lowerEnd = zc - gap * 0.5f, upperStart = zc + gap * 0.5f;
        var mesh = NavMeshBuilder.Build(
        [
            NavFixtures.Ground(),
            NavFixtures.Wall(new Vector3(0, 1.5f, (-15f + lowerEnd) * 0.5f), new Vector3(1, 3, lowerEnd + 15f)),
            NavFixtures.Wall(new Vector3(0, 1.5f, (upperStart + 15f) * 0.5f), new Vector3(1, 3, 15f - upperStart)),
        ], NavFixtures.Settings);

        var search = new NavPathSearch();
        var path = new NavPath();
        Assert.True(search.Begin(mesh, new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavAreas.AllAreas, new NavAreaCosts(), NavPathSearch.DefaultQueryExtents));
        while (search.Running) search.Step(1000);
        search.Finish(path);

        Assert.Equal(passable ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
        if (!passable) return;
        // Through the gap, never closer to its edges than the agent's radius, less the half cell by which
        // the mesh's polygons (whole cells round the kept cell centres) reach out.
        for (int i = 1; i < path.CornerCount; i++)
        {
            var a = path.Corners[i - 1];
            var b = path.Corners[i];
            foreach (float x in new[] { -0.5f, 0f, 0.5f })
            {
                if ((a.X - x) * (b.X - x) > 0 || a.X == b.X) continue;
                float z = a.Z + (b.Z - a.Z) * (x - a.X) / (b.X - a.X);
                Assert.InRange(z, lowerEnd + 0.4f - 0.125f - 1e-3f, upperStart - 0.4f + 0.125f + 1e-3f);
            }
        }
    }
}
