/*
 * Runs navigation agents through whole frames of a headless host and checks how they move, how the
 * mesh follows its scene, and how agents react when they or the mesh change. Each test starts its
 * own HeadlessHost before it creates agents, then sets the static NavMesh.Data directly or through
 * a scene load. MakeAgent supplies the walkers, SetDestination asks for a path, and running frames
 * lets the path arrive and the agent walk. Several checks deliberately come straight after an
 * assignment, with no frame between, so they demand an immediate effect.
 */
using System.Numerics;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Platform.Tests.Navigation;

public class NavSystemTests
{
    /// <summary>
    /// The radius of 0.4 m matters to the head-on test, whose distance limit is set against the 0.8
    /// m that two such agents add up to.
    /// </summary>
    private static NavAgent MakeAgent(Vector3 at, int priority)
    {
        var go = new SceneObject("Agent");
        go.Transform.Position = at;
        var a = go.AddComponent<NavAgent>();
        a.Speed = 3; a.Acceleration = 20; a.Radius = 0.4f; a.AvoidancePriority = priority;
        return a;
    }

    public static TheoryData<int, int> Priorities => new()
    {
        { 50, 50 },   // equals share the way
        { 10, 90 },   // the less important one gives way
    };

    [Theory]
    [MemberData(nameof(Priorities))]
    public void Agents_walking_head_on_pass_without_overlapping(int priorityA, int priorityB)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        NavMesh.Data = NavMeshBuilder.Build([NavFixtures.Ground()], NavFixtures.Settings);
        var a = MakeAgent(new Vector3(-6, 0, 0), priorityA);
        // B starts 5 cm off A's line, so the two do not meet in perfect mirror image; sideB below
        // subtracts the same 0.05 to measure only the sidestep.
        var b = MakeAgent(new Vector3(6, 0, 0.05f), priorityB);
        host.RunFrame();
        Assert.True(a.SetDestination(new Vector3(6, 0, 0)));
        Assert.True(b.SetDestination(new Vector3(-6, 0, 0)));
        float closest = float.MaxValue, sideA = 0, sideB = 0;
        for (int f = 0; f < 400; f++)
        {
            host.RunFrame();
            closest = Math.Min(closest, Vector3.Distance(a.NextPosition, b.NextPosition));
            sideA = Math.Max(sideA, MathF.Abs(a.NextPosition.Z));
            sideB = Math.Max(sideB, MathF.Abs(b.NextPosition.Z - 0.05f));
        }
        // The limit lies 0.2 m under the radius sum of 0.8 m, which leaves room for a slight
        // squeeze while passing but not for walking through each other.
        Assert.True(closest > 0.6f, $"agents came within {closest} m (radii sum 0.8)");
        Assert.InRange(Vector3.Distance(a.NextPosition, new Vector3(6, 0, 0)), 0f, 0.3f);
        Assert.InRange(Vector3.Distance(b.NextPosition, new Vector3(-6, 0, 0)), 0f, 0.3f);
        // A lower number means more important: with 10 against 90, B must stray further from its
        // line. The 50/50 case has no expected loser and skips this.
        if (priorityA < priorityB) Assert.True(sideB > sideA, "the less important agent should step aside more");
    }

    [Fact]
    public void Mesh_of_a_scene_is_cached_and_dropped_when_the_scene_unloads()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        int bakes = 0;
        // Counts its own calls, so the final check can tell a cached mesh from a second bake that
        // happens to look the same.
        NavMeshData Bake() { bakes++; return NavFixtures.WallLevel(); }
        host.Engine.Scenes.Register(0, "A", _ => NavMesh.GetOrBake("A", Bake));
        host.Engine.Scenes.Register(1, "B", _ => { });
        host.Engine.Scenes.LoadScene("A");
        host.RunFrame();
        var first = NavMesh.Data;
        Assert.NotNull(first);
        host.Engine.Scenes.LoadScene("B");
        host.RunFrame();
        // Scene B's loader sets no mesh, so a null here can only come from unloading A.
        Assert.Null(NavMesh.Data);
        host.Engine.Scenes.LoadScene("A");
        host.RunFrame();
        Assert.Same(first, NavMesh.Data);
        Assert.Equal(1, bakes);
    }

    [Fact]
    public void Switching_an_agent_off_drops_its_path_and_on_again_places_it_where_its_object_is()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        NavMesh.Data = NavFixtures.WallLevel();
        var system = host.Engine.GetSystem<NavigationSystem>();
        var agent = MakeAgent(new Vector3(-6, 0, 0), 50);
        host.RunFrame();
        Assert.True(agent.SetDestination(new Vector3(6, 0, 0)));
        // No frame runs before the next two checks: disabling must itself cancel the request and
        // take the agent off the system's list.
        agent.Enabled = false;
        Assert.False(agent.PathPending);
        Assert.DoesNotContain(agent, system.Agents);
        // Gives a request that survived the switch-off time to deliver a path after all.
        host.RunFrames(5);
        Assert.False(agent.HasPath);

        // Moved meanwhile (a ragdoll, say), then switched on again: the agent stands at the object.
        agent.Transform.Position = new Vector3(8, 0.2f, 8);
        agent.Enabled = true;
        Assert.Contains(agent, system.Agents);
        Assert.True(agent.IsOnNavMesh);
        // The object stands 0.2 m above the ground, yet the agent is expected at height 0: it is
        // placed on the mesh, not at the raw object position.
        Assert.InRange(Vector3.Distance(agent.NextPosition, new Vector3(8, 0, 8)), 0f, 0.01f);

        agent.SceneObject.Destroy();
        // Unlike disabling, destroying is given a frame to take effect before the list is checked.
        host.RunFrame();
        Assert.DoesNotContain(agent, system.Agents);
    }

    [Fact]
    public void A_new_mesh_places_agents_again_and_asks_their_paths_anew()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        var agent = MakeAgent(new Vector3(-6, 0, 0), 50);
        host.RunFrame();
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(6, 0, 0)));

        NavMesh.Data = NavMeshBuilder.Build([NavFixtures.Ground()], NavFixtures.Settings);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(6, 0, 0)));
        host.RunUntil(() => agent.HasPath, 1f);
        // Two corners are just the start and the end, a straight walk over open ground.
        Assert.Equal(2, agent.Path.CornerCount);

        // Rebaking with a wall in the way: the agent keeps its destination and gets a path round it.
        NavMesh.Data = NavFixtures.WallLevel();
        // SetDestination is not called again; assigning the mesh alone must start the new request.
        Assert.True(agent.PathPending);
        // Both conditions are needed, since HasPath alone could still be answering for the old
        // straight path.
        host.RunUntil(() => agent.HasPath && !agent.PathPending, 1f);
        Assert.True(agent.Path.CornerCount > 2);
    }
}
