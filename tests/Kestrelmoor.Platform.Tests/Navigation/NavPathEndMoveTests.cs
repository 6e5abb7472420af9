/*
 * Runs an agent in a headless host on a level with a thin wall and changes its destination after
 * its path has arrived or while the search is still going. Each test puts its mesh into the static
 * NavMesh.Data before it creates the agent, then drives everything by frames. The agent's pending
 * flag, its count of delivered paths and the system's queue show whether a new search was asked
 * for. Path geometry is then checked against the new goal and, in the first test, against the mesh
 * and the wall.
 */
using System.Numerics;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Platform.Tests.Navigation;

/// <summary>An agent whose destination moves a little keeps the path in hand instead of queuing a new search.</summary>
public class NavPathEndMoveTests
{
    /// <summary>A 60 m square with a thin wall (x from -0.125 to 0.125, z from -8 to 8) in the middle.</summary>
    private static NavMeshData ThinWallLevel() => NavMeshBuilder.Build(
        [NavFixtures.Ground(60), NavFixtures.Wall(new Vector3(0, 1.5f, 0), new Vector3(0.25f, 3, 16))], NavFixtures.Settings);

    /// <summary>
    /// Must match the wall box in ThinWallLevel, since AssertWalkable tests against these numbers
    /// and not against the level.
    /// </summary>
    private static readonly (float MinX, float MaxX, float MinZ, float MaxZ) ThinWall = (-0.125f, 0.125f, -8f, 8f);

    private static NavAgent MakeAgent(Vector3 at)
    {
        var go = new SceneObject("Agent");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 5f;
        agent.Acceleration = 20f;
        agent.Radius = 0.4f;
        return agent;
    }

    /// <summary>
    /// Checks each segment twice, by a mesh raycast, which returns true when blocked, and by plain
    /// geometry that does not depend on the mesh. A path of fewer than two corners passes
    /// unchecked.
    /// </summary>
    private static void AssertWalkable(NavMeshData mesh, NavPath path)
    {
        for (int i = 1; i < path.CornerCount; i++)
        {
            var p = path.Corners[i - 1];
            var q = path.Corners[i];
            Assert.False(mesh.Raycast(p, q, out var hit), $"segment {i} from {p} to {q} leaves the mesh at {hit.Position}");
            // The segment stays off the wall (sampled finely: the wall is thin).
            for (int k = 0; k <= 200; k++)
            {
                // A segment of 34 m, about the longest first leg round the wall, is sampled every
                // 0.17 m, less than the wall's 0.25 m thickness, so a square crossing cannot slip
                // between two samples.
                var s = Vector3.Lerp(p, q, k / 200f);
                Assert.False(s.X > ThinWall.MinX && s.X < ThinWall.MaxX && s.Z > ThinWall.MinZ && s.Z < ThinWall.MaxZ, $"segment {i} from {p} to {q} cuts the wall");
            }
        }
    }

    public static TheoryData<Vector3, bool> Moves => new()
    {
        { new Vector3(0.3f, 0, 0.3f), true },     // a chased character's step: the path in hand serves
        { new Vector3(0, 0, 12f), false },        // far off: searched anew
        { new Vector3(-1.8f, 0, 0), false },      // near, but behind the wall from the last turn: searched anew
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_destination_moved_a_little_keeps_the_path_with_its_end_moved(Vector3 move, bool kept)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        var mesh = ThinWallLevel();
        NavMesh.Data = mesh;
        var system = host.Engine.GetSystem<NavigationSystem>();
        var agent = MakeAgent(new Vector3(-28, 0, -28));
        host.RunFrame();
        var goal = new Vector3(0.9f, 0, 0);
        Assert.True(agent.SetDestination(goal));
        host.RunUntil(() => agent.HasPath && !agent.PathPending, 1f);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // A copy, so that the later comparison holds even if the agent changes its path in place.
        var before = agent.Path.Corners.ToArray();
        Assert.True(before.Length >= 3, "the path turns round the wall's end");
        int delivered = agent.PathsDelivered;

        var target = goal + move;
        if (!kept && move.Length() < 3f)
            Assert.True(move.Length() <= NavAgent.MovedEndShare * agent.RemainingDistance, "the case must lie within the share so that the walk is what refuses it");
        Assert.True(agent.SetDestination(target));

        // No frame has run since SetDestination, so the decision must fall inside that call: a
        // kept path is ready at once with nothing queued, while a refused one is already waiting
        // in the queue.
        Assert.Equal(!kept, agent.PathPending);
        Assert.Equal(!kept, system.Queue.Count > 0);
        if (kept)
        {
            // Moving the end counts as a delivery too, and only the last corner may differ from
            // before.
            Assert.Equal(delivered + 1, agent.PathsDelivered);
            Assert.Equal(before.Length, agent.Path.CornerCount);
            for (int i = 0; i < before.Length - 1; i++) Assert.Equal(before[i], agent.Path.Corners[i]);
        }
        host.RunUntil(() => !agent.PathPending, 1f);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Compared in the XZ plane only, so a small height difference between mesh and target does
        // not matter.
        Assert.InRange(Vector2.Distance(new Vector2(agent.Path.Corners[^1].X, agent.Path.Corners[^1].Z), new Vector2(target.X, target.Z)), 0f, 0.01f);
        AssertWalkable(mesh, agent.Path);

        // Walking on while the target keeps drifting, every path in hand stays off the wall and ends at the target.
        for (int f = 0; f < 600; f++)
        {
            if (f % 4 == 0)
            {
                // The target circles at 0.4 m, one turn in about 126 frames, and shifts by some
                // 0.08 m at each update.
                target = goal + move + new Vector3(MathF.Cos(f * 0.05f), 0, MathF.Sin(f * 0.05f)) * 0.4f;
                agent.SetDestination(target);
            }
            host.RunFrame();
            if (agent.HasPath && !agent.PathPending) AssertWalkable(mesh, agent.Path);
        }
        // The agent must have arrived by now. The ways are roughly 39 to 49 m long, so at 5 m/s
        // the walk alone takes about 8 to 10 s; a slower agent or a shorter loop would fail here.
        Assert.InRange(Vector3.Distance(agent.NextPosition, target), 0f, 0.5f);
    }

    public static TheoryData<float, bool> ResetDuringSearch => new()
    {
        { 0.3f, false },   // served by the delivered path
        { 12f, true },     // queued again for the newer goal
    };

    [Theory]
    [MemberData(nameof(ResetDuringSearch))]
    public void A_destination_set_again_during_the_search_is_served_by_its_path_when_near(float shift, bool queuedAgain)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        NavMesh.Data = ThinWallLevel();
        // One iteration per frame stretches the search over several frames, which is what lets the
        // second SetDestination fall in the middle of it.
        NavMesh.PathfindingIterationsPerFrame = 1;
        var system = host.Engine.GetSystem<NavigationSystem>();
        var agent = MakeAgent(new Vector3(-28, 0, -28));
        host.RunFrame();
        var goal = new Vector3(0.9f, 0, 0);
        Assert.True(agent.SetDestination(goal));
        host.RunFrame();
        Assert.True(agent.PathPending, "the search takes more than one iteration");
        var newer = goal + new Vector3(0, 0, shift);
        Assert.True(agent.SetDestination(newer));

        host.RunUntil(() => agent.PathsDelivered > 0, 2f);
        // This is the moment the first search delivers. With a shift of 0.3 m its path also serves
        // the newer goal and nothing is left to do; with 12 m one more request stands in the
        // queue, and the wait below covers it.
        Assert.Equal(queuedAgain, agent.PathPending);
        Assert.Equal(queuedAgain ? 1 : 0, system.Queue.Count);
        host.RunUntil(() => !agent.PathPending, 2f);
        Assert.InRange(Vector2.Distance(new Vector2(agent.Path.Corners[^1].X, agent.Path.Corners[^1].Z), new Vector2(newer.X, newer.Z)), 0f, 0.01f);
    }
}
