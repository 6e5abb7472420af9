/*
 * Drives navigation agents through simulated frames on small baked levels and checks path
 * requests, placement on the mesh, movement and jump links. Each test starts a host, assigns
 * NavMesh.Data, then creates agents and runs a frame before relying on them being on the mesh.
 * Setting a destination only starts a request; the path arrives in a later frame, so the tests
 * keep running frames until HasPath or PathPending shows it. NavMesh settings are static, so each
 * test assigns its own level.
 */
using System.Numerics;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Platform.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// The object is moved before the component is added, so the agent starts out at the given
    /// spot. Speed 5 is the figure behind the step and frame limits in the tests below.
    /// </summary>
    private static NavAgent MakeAgent(Vector3 at, string name = "Agent")
    {
        var go = new SceneObject(name);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 5f;
        agent.Acceleration = 20f;
        agent.Radius = 0.4f;
        return agent;
    }

    /// <summary>
    /// Looks at the ground plane only and ignores height; a point exactly on the wall's edge counts
    /// as outside.
    /// </summary>
    private static bool InsideWall(Vector3 p)
    {
        var r = NavFixtures.WallRect;
        return p.X > r.MinX && p.X < r.MaxX && p.Z > r.MinZ && p.Z < r.MaxZ;
    }

    public static TheoryData<int> Budgets => new() { 100, 400, 1000 };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Iteration_budget_spreads_200_requests_over_several_frames_and_each_gets_its_path(int budget)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        NavMesh.Data = NavFixtures.WallLevel();
        NavMesh.PathfindingIterationsPerFrame = budget;
        var system = host.Engine.GetSystem<NavigationSystem>();
        var agents = new List<NavAgent>();
        // Ten columns 0.9 apart and twenty rows 1.2 apart, from (-12, -12) to (-3.9, 10.8).
        for (int i = 0; i < 200; i++)
            agents.Add(MakeAgent(new Vector3(-12 + (i % 10) * 0.9f, 0, -12 + (i / 10) * 1.2f), $"Agent{i}"));
        host.RunFrame();
        // Requests go in by index, which the check on serving order below depends on. Goals repeat
        // every twenty agents, with z from 12 down to -7.
        foreach (var (a, i) in agents.Select((a, i) => (a, i)))
            Assert.True(a.SetDestination(new Vector3(12, 0, 12 - (i % 20))));
        Assert.All(agents, a => Assert.True(a.PathPending));

        // Zero means not yet served; it cannot clash with a real frame, as counting starts at 1.
        var servedAt = new int[agents.Count];
        int frame = 0;
        while (agents.Any(a => a.PathPending))
        {
            host.RunFrame();
            frame++;
            // Something is still pending when the frame starts, so it must do at least one
            // iteration, and never more than the budget.
            Assert.InRange(system.Queue.LastIterations, 1, budget);
            for (int i = 0; i < agents.Count; i++)
                if (servedAt[i] == 0 && !agents[i].PathPending) servedAt[i] = frame;
            Assert.True(frame < 10_000, "the queue never drained");
        }
        Assert.True(frame > 1, "200 paths round a wall cannot fit one frame's budget");
        // Requests are served first come, first served; equal numbers are fine because one frame
        // can finish several.
        for (int i = 1; i < servedAt.Length; i++)
            Assert.True(servedAt[i] >= servedAt[i - 1], $"request {i} was served before request {i - 1}");
        Assert.All(agents, a =>
        {
            Assert.True(a.HasPath);
            Assert.Equal(NavPathStatus.Complete, a.PathStatus);
        });
    }

    /// <summary>
    /// The flag is the expected answer of Warp, of IsOnNavMesh and of the SetDestination call that
    /// follows.
    /// </summary>
    public static TheoryData<Vector3, bool> WarpTargets => new()
    {
        { new Vector3(-6, 0.3f, 4), true },      // just above the ground: snapped onto it
        { new Vector3(8, 0, -8), true },
        { new Vector3(0, 1.5f, 0), false },      // inside the wall
        { new Vector3(-6, 30, 4), false },       // high above the level
        { new Vector3(60, 0, 0), false },        // outside the baked region
    };

    [Fact]
    public void An_agent_made_off_the_mesh_places_itself_once_its_object_is_moved()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        NavMesh.Data = NavFixtures.WallLevel();
        var agent = MakeAgent(new Vector3(0, 1.5f, 0)); // inside the wall
        host.RunFrame();
        Assert.False(agent.IsOnNavMesh);
        host.RunFrames(3);
        Assert.False(agent.IsOnNavMesh); // standing still, it stays off

        // Moving the transform alone, without Warp, must be enough for the next frame to place the
        // agent.
        agent.Transform.Position = new Vector3(-8, 0, -8);
        host.RunFrame();
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(8, 0, 8)));
        host.RunUntil(() => agent.HasPath, 2f);
    }

    [Theory]
    [MemberData(nameof(WarpTargets))]
    public void Warp_onto_and_off_the_mesh(Vector3 target, bool onMesh)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        NavMesh.Data = NavFixtures.WallLevel();
        var agent = MakeAgent(new Vector3(-10, 0, 0));
        // A non-zero offset shows that the object's height comes from the mesh plus the offset: a
        // warp to y = 0.3 ends at 0 - 0.07 = -0.07.
        agent.BaseOffset = -0.07f;
        host.RunFrame();
        Assert.True(agent.IsOnNavMesh);

        Assert.Equal(onMesh, agent.Warp(target));
        Assert.Equal(onMesh, agent.IsOnNavMesh);
        // The answer must hold at once and also after a frame, so an agent warped off the mesh is
        // not put back by the update.
        host.RunFrame();
        Assert.Equal(onMesh, agent.IsOnNavMesh);
        Assert.Equal(onMesh, agent.SetDestination(new Vector3(10, 0, 10)));
        if (onMesh)
        {
            Assert.Equal(target.X, agent.Transform.Position.X, 3);
            Assert.Equal(target.Z, agent.Transform.Position.Z, 3);
            Assert.Equal(-0.07f, agent.Transform.Position.Y, 3);
        }
        else
        {
            // A refused destination must leave nothing queued, so ten frames later there is still
            // no path and no motion.
            Assert.False(agent.PathPending);
            host.RunFrames(10);
            Assert.False(agent.HasPath);
            Assert.Equal(Vector3.Zero, agent.Velocity);
        }

        // And back onto the mesh.
        Assert.True(agent.Warp(new Vector3(-10, 0, 2)));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(10, 0, 10)));
        host.RunUntil(() => agent.HasPath && !agent.PathPending, 2f);
    }

    public static TheoryData<bool> UpdatePositionCases => new() { true, false };

    [Theory]
    [MemberData(nameof(UpdatePositionCases))]
    public void Update_position_switch_decides_whether_the_agent_moves_its_object(bool updatePosition)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        NavMesh.Data = NavFixtures.WallLevel();
        // The straight line from start to goal runs through the wall, so the agent has to walk
        // round it.
        var start = new Vector3(-6, 0, 0);
        var goal = new Vector3(6, 0, 0);
        var agent = MakeAgent(start);
        agent.UpdatePosition = updatePosition;
        host.RunFrame();
        Assert.True(agent.SetDestination(goal));
        host.RunUntil(() => agent.HasPath, 1f);

        bool sawDesired = false;
        var lastNext = agent.NextPosition;
        // The frame cap also ends the loop, so arrival is asserted separately afterwards.
        for (int frame = 0; frame < 600 && Vector3.Distance(agent.NextPosition, goal) > 0.2f; frame++)
        {
            host.RunFrame();
            Assert.False(InsideWall(agent.NextPosition), $"next position {agent.NextPosition} is inside the wall");
            if (agent.DesiredVelocity.Length() > 4f) sawDesired = true;
            // At 60 frames a second a step is 5 / 60, about 0.083; with the slack, anything over
            // about 0.133 counts as a jump.
            Assert.InRange(Vector3.Distance(agent.NextPosition, lastNext), 0f, agent.Speed / 60f + 0.05f);
            lastNext = agent.NextPosition;
            // The simulated position advances in both cases. With the switch off, the object must
            // stay exactly at its start while NextPosition goes on to the goal.
            if (updatePosition) Assert.Equal(agent.NextPosition, agent.Transform.Position);
            else Assert.Equal(start, agent.Transform.Position);
        }
        Assert.True(sawDesired, "the agent never asked to move at full speed");
        Assert.InRange(Vector3.Distance(agent.NextPosition, goal), 0f, 0.2f);
        Assert.InRange(agent.RemainingDistance, 0f, 0.2f);
    }

    public static TheoryData<int, bool, bool> LinkCases => new()
    {
        { 29, false, false },   // jumped: the game completes the link
        { 31, false, false },
        { 28, true, false },    // walked across by the agent itself
        { 28, true, true },     // ... while the game keeps re-setting the destination every 4th frame
        { 29, false, true },
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public void Jump_link_is_taken_and_reported_with_its_area(int area, bool autoTraverse, bool repathEvery4thFrame)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        NavMesh.Data = NavFixtures.JumpLevel(area, out var link);
        var agent = MakeAgent(new Vector3(-5, 0, 0));
        agent.AutoTraverseOffMeshLink = autoTraverse;
        host.RunFrame();
        var goal = new Vector3(5, 0, 0);
        Assert.True(agent.SetDestination(goal));
        // Shared by all calls of Run, so the repath rhythm carries on between phases. It advances
        // only when repathing is on, because && skips the increment otherwise.
        int frame = 0;
        void Run(Func<bool> until, int maxFrames, bool mustReach = true)
        {
            // The condition is tested before each frame, so one that already holds runs none. On
            // repath frames frame % 8 is 4 or 0, so the goal's z switches between 0.04 and 0.
            for (int i = 0; i < maxFrames && !until(); i++)
            {
                // A chased target drifts a little, so the destination changes each time.
                if (repathEvery4thFrame && ++frame % 4 == 0) agent.SetDestination(goal + new Vector3(0, 0, (frame % 8) * 0.01f));
                host.RunFrame();
            }
            if (mustReach) Assert.True(until(), "condition not reached");
        }
        Run(() => agent.IsOnOffMeshLink, 300);

        var data = agent.CurrentOffMeshLinkData;
        Assert.True(data.Valid);
        Assert.Equal(area, data.Area);
        Assert.Same(link, data.Link);
        Assert.InRange(Vector3.Distance(data.StartPos, link.Start), 0f, 0.01f);
        Assert.InRange(Vector3.Distance(data.EndPos, link.End), 0f, 0.01f);
        // Looser than the link's own ends, as the agent need only be near the start when it takes
        // the link.
        Assert.InRange(Vector3.Distance(agent.NextPosition, link.Start), 0f, 0.3f);

        if (!autoTraverse)
        {
            // A condition that is never true makes this a plain wait of 30 frames, with repaths
            // still going on in the cases that ask for them.
            Run(() => false, 30, mustReach: false);
            Assert.True(agent.IsOnOffMeshLink, "the agent left the link without the game completing it");
            Assert.InRange(Vector3.Distance(agent.NextPosition, link.Start), 0f, 0.3f);
            agent.CompleteOffMeshLink();
            Assert.False(agent.IsOnOffMeshLink);
            // No frame runs after the completion call, so the call itself has to put the agent at
            // the link's far end.
            Assert.InRange(Vector3.Distance(agent.NextPosition, link.End), 0f, 0.01f);
        }
        else
        {
            Run(() => !agent.IsOnOffMeshLink, 180);
        }
        // Arrival is measured to the undrifted goal; the 0.04 drift fits within 0.2. The frame
        // limit below covers the whole test: at speed 5, 10 m takes about 120 frames plus the 30
        // waited, while 30 m would take about 360.
        Run(() => Vector3.Distance(agent.NextPosition, goal) < 0.2f, 300);
        // The way round the wall is about 30 m; crossing the link makes it about 10.
        Assert.True(host.Engine.Time.FrameCount < 60 * 5, "the agent took the long way round");
    }
}
