using System.Numerics;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Platform.Tests.Navigation;

/// <summary>Small levels for the navigation tests, each a ground slab with top at y = 0 plus a few blocks.</summary>
internal static class NavFixtures
{
    public static readonly NavBuildSettings Settings = new() { AgentRadius = 0.4f, AgentHeight = 1.8f, StepHeight = 0.4f, MaxSlope = 45f, CellSize = 0.25f };

    public static NavBuildSource Ground(float size = 30f) => NavBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    public static NavBuildSource Wall(Vector3 center, Vector3 size) => NavBuildSource.Box(center, size, walkable: false);

    /// <summary>A wall 1 m thick along Z from z = -8 to 8 through the middle of a 30 m square.</summary>
    public static readonly (float MinX, float MaxX, float MinZ, float MaxZ) WallRect = (-0.5f, 0.5f, -8f, 8f);

    public static NavMeshData WallLevel() => NavMeshBuilder.Build([Ground(), Wall(new Vector3(0, 1.5f, 0), new Vector3(1, 3, 16))], Settings);

    /// <summary>A closed square ring of walls (inner half size 3, 0.5 thick) around a courtyard at the centre.</summary>
    public static NavMeshData CourtyardLevel() => NavMeshBuilder.Build(
    [
        Ground(),
        Wall(new Vector3(0, 1.5f, 3.25f), new Vector3(7, 3, 0.5f)),
        Wall(new Vector3(0, 1.5f, -3.25f), new Vector3(7, 3, 0.5f)),
        Wall(new Vector3(3.25f, 1.5f, 0), new Vector3(0.5f, 3, 7)),
        Wall(new Vector3(-3.25f, 1.5f, 0), new Vector3(0.5f, 3, 7)),
    ], Settings);

    /// <summary>
    /// A wall across the whole 30 m square at x = 0 except for a gap at its north end (z from 12 to 15);
    /// a jump link crosses it at z = 0.
    /// </summary>
    public static NavMeshData JumpLevel(int linkArea, out NavLink link)
    {
        var mesh = NavMeshBuilder.Build([Ground(), Wall(new Vector3(0, 1.5f, -1.5f), new Vector3(1, 3, 27))], Settings,
            [new NavLinkDefinition { Start = new Vector3(-1.5f, 0, 0), End = new Vector3(1.5f, 0, 0), Area = linkArea }]);
        link = mesh.Links.Single();
        return mesh;
    }
}
