using System.Numerics;

namespace Kestrelmoor.Platform.Navigation;

/// <summary>
/// Holds the current scene's navigation mesh, serves queued path requests under the per-frame
/// iteration budget and steps every enabled <see cref="NavAgent"/> (after the frame's Update and
/// routines, before LateUpdate).
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavAgent> _agents = new();
    private readonly Dictionary<string, NavMeshData> _cache = new(StringComparer.Ordinal);
    private readonly NavPathSearch _syncSearch = new();
    private NavMeshData? _mesh;
    private Scene? _meshScene;

    // Neighbour lookup for avoidance: agents sorted by grid key.
    private long[] _keys = [];
    private int[] _order = [];
    private const float NeighbourCell = 4f;

    public override int Order => 100;

    /// <summary>The request queue (iteration budget, area costs, query extents).</summary>
    public NavPathQueue Queue { get; } = new();

    public NavAreaCosts AreaCosts => Queue.Costs;

    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>The current mesh; setting it places every agent again and asks their paths anew.</summary>
    public NavMeshData? Mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value) return;
            _mesh = value;
            _meshScene = value == null ? null : Engine.Scenes.ActiveScene;
            Queue.Mesh = value;
            foreach (var a in _agents) a.OnMeshChanged();
        }
    }

    /// <summary>Bakes a mesh and makes it current.</summary>
    public NavMeshData Bake(IReadOnlyList<NavBuildSource> sources, NavBuildSettings settings, IReadOnlyList<NavLinkDefinition>? links = null)
    {
        var mesh = NavMeshBuilder.Build(sources, settings, links);
        Mesh = mesh;
        return mesh;
    }

    /// <summary>Makes the mesh cached under <paramref name="key"/> current, baking it with <paramref name="bake"/> the first time.</summary>
    public NavMeshData GetOrBake(string key, Func<NavMeshData> bake)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(bake);
        if (!_cache.TryGetValue(key, out var mesh))
        {
            mesh = bake() ?? throw new InvalidOperationException($"Baking the navigation mesh '{key}' gave nothing.");
            _cache[key] = mesh;
        }
        Mesh = mesh;
        return mesh;
    }

    /// <summary>Forgets cached meshes (all, or the one under <paramref name="key"/>).</summary>
    public void ClearCache(string? key = null)
    {
        if (key == null) _cache.Clear();
        else _cache.Remove(key);
    }

    /// <summary>Calculates a path at once, outside the budget. Returns false when no path (not even partial) exists.</summary>
    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (_mesh == null) return false;
        if (_syncSearch.Begin(_mesh, source, target, areaMask, AreaCosts, Queue.QueryExtents))
            while (_syncSearch.Running) _syncSearch.Step(4096);
        _syncSearch.Finish(path);
        return path.Status != NavPathStatus.Invalid;
    }

    internal void Register(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        _agents.Remove(agent);
        Queue.Cancel(agent.Request);
    }

    public override void Animate(float dt)
    {
        foreach (var a in _agents) a.BeforePathing();
        Queue.Process();
        if (dt <= 0) return;
        SortForNeighbours();
        for (int i = 0; i < _agents.Count; i++) _agents[i].Simulate(dt, this);
    }

    public override void OnSceneUnloaded(Scene scene)
    {
        if (_meshScene == scene) Mesh = null;
    }

    public override void Shutdown()
    {
        _agents.Clear();
        _cache.Clear();
        _mesh = null;
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private void SortForNeighbours()
    {
        int n = _agents.Count;
        if (_keys.Length < n)
        {
            _keys = new long[Math.Max(n, 16) * 2];
            _order = new int[_keys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            var p = _agents[i].SimPosition;
            _keys[i] = Key((int)MathF.Floor(p.X / NeighbourCell), (int)MathF.Floor(p.Z / NeighbourCell));
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);
    }

    /// <summary>Calls <paramref name="visit"/> for every other agent in the grid cells around <paramref name="agent"/>.</summary>
    internal void ForNeighbours<TVisit>(NavAgent agent, ref TVisit visit) where TVisit : struct, INeighbourVisitor
    {
        int n = _agents.Count;
        var p = agent.SimPosition;
        int cx = (int)MathF.Floor(p.X / NeighbourCell), cz = (int)MathF.Floor(p.Z / NeighbourCell);
        for (int dx = -1; dx <= 1; dx++)
        for (int dz = -1; dz <= 1; dz++)
        {
            long key = Key(cx + dx, cz + dz);
            int i = LowerBound(key, n);
            for (; i < n && _keys[i] == key; i++)
            {
                var other = _agents[_order[i]];
                if (other != agent) visit.Visit(other);
            }
        }
    }

    private int LowerBound(long key, int n)
    {
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid] < key) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}

internal interface INeighbourVisitor
{
    void Visit(NavAgent other);
}

/// <summary>Static access to the current engine's navigation: mesh, budget, costs and queries.</summary>
public static class NavMesh
{
    public const int AllAreas = NavAreas.AllAreas;

    private static NavigationSystem System => Engine.Current.GetSystem<NavigationSystem>();

    public static NavMeshData? Data
    {
        get => System.Mesh;
        set => System.Mesh = value;
    }

    /// <summary>Search iterations per frame shared by all queued agent path requests.</summary>
    public static int PathfindingIterationsPerFrame
    {
        get => System.Queue.IterationsPerFrame;
        set => System.Queue.IterationsPerFrame = value;
    }

    public static NavMeshData Bake(IReadOnlyList<NavBuildSource> sources, NavBuildSettings settings, IReadOnlyList<NavLinkDefinition>? links = null)
        => System.Bake(sources, settings, links);

    public static NavMeshData GetOrBake(string key, Func<NavMeshData> bake) => System.GetOrBake(key, bake);

    public static void SetAreaCost(int area, float cost) => System.AreaCosts[area] = cost;

    public static float GetAreaCost(int area) => System.AreaCosts[area];

    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavPath path)
        => System.CalculatePath(source, target, areaMask, path);

    public static bool SamplePosition(Vector3 position, out NavHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        return System.Mesh is { } m && m.SamplePosition(position, out hit, maxDistance, areaMask);
    }

    /// <summary>True when the straight walk along the mesh from source to target is blocked.</summary>
    public static bool Raycast(Vector3 source, Vector3 target, out NavHit hit, int areaMask)
    {
        if (System.Mesh is { } m) return m.Raycast(source, target, out hit, areaMask);
        hit = new NavHit { Position = source, Hit = true };
        return true;
    }

    /// <summary>Attaches an off-mesh link to the current mesh; null when there is none or an end has no mesh near.</summary>
    public static NavLink? AddLink(NavLinkDefinition definition) => System.Mesh?.AddLink(definition);
}
