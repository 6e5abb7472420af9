using System.Numerics;

namespace Kestrelmoor.Platform.Navigation;

/// <summary>
/// An A* search over the polygons of one mesh that can be run a few iterations at a time
/// (one iteration expands one polygon), then string-pulled into corners.
/// </summary>
public sealed class NavPathSearch
{
    /// <summary>How far from a path's ends the search looks for the mesh.</summary>
    public static readonly Vector3 DefaultQueryExtents = new(2f, 4f, 2f);

    private NavMeshData? _mesh;

    // A search state is a polygon entered through one portal (or one link, or the start), at one point of it:
    // where the straight way from the last entry point to the goal crosses the portal, or the portal's end
    // nearer that way (the point nearest the last entry prices diagonal walks as zigzags and sends routes
    // round the wrong side of walls). A single state per polygon, whatever portal it was entered by, let the
    // first way in shut out the others, and so sent paths round the wrong end of a wall; a state per portal
    // keeps each way in open. Each improvement of
    // a state makes a new record that points to the record it came from, so the chain behind any record is
    // exactly the route its cost was summed over, and the corridor delivered is the one the search priced.
    private int[] _stamp = [];          // per state
    private float[] _stateG = [];       // per state: lowest cost found
    private bool[] _stateClosed = [];   // per state
    private int[] _polyStamp = [];      // per polygon: distance to the goal computed this search
    // Per polygon: the entries expanded so far this search (up to DominanceSlots of them), as point and cost.
    // A polygon is convex, so a later way in that costs no less than an earlier one plus the straight walk
    // between their entry points can reach nothing more cheaply than the earlier one: it is dropped.
    private int[] _domStamp = [];
    private byte[] _domCount = [];
    private Vector3[] _domPos = [];
    private float[] _domG = [];
    private const int DominanceSlots = 8;
    private int _gen;

    private int _recCount;
    private int[] _recPoly = new int[256], _recParent = new int[256], _recPortal = new int[256], _recState = new int[256];
    private float[] _recG = new float[256];
    private Vector3[] _recPos = new Vector3[256];
    private NavLink?[] _recLink = new NavLink?[256];
    private bool[] _recReverse = new bool[256];
    private int _bestRec, _goalRec;

    // Where every area costs the same, a record's cost is the length of a walk through its entry points,
    // which can be longer than the string-pulled corridor behind it, so the first corridor to reach the goal
    // is not always the shortest. Each arrival at the goal is measured as the path it makes, and the search
    // goes on while open records promise less than the shortest measured, for a few arrivals at most.
    // (Costing straight lines of sight from earlier entry points, checked with the mesh's straight walk,
    // gained nothing.)
    private readonly NavPath _candidate = new();
    private float _goalLength;
    private int _goalArrivals;
    private bool _measureArrivals;
    private const int MaxGoalArrivals = 6;

    private float[] _heapKey = new float[64];
    private int[] _heapNode = new int[64];
    private int _heapCount;

    private Vector3 _start, _end;
    private int _startPoly, _endPoly, _mask;
    private float[] _costs = [];
    private float _bestDist;
    private bool _reached;
    private bool _unreachable;

    // Coarse search over clusters.
    private bool _coarse, _restricted;
    private int _startCluster, _endCluster;
    private int[] _cStamp = [], _cParent = [], _allowed = [];
    private float[] _cG = [];
    private bool[] _cClosed = [];
    private int _cGen, _allowGen;

    private readonly List<int> _corridor = new();
    private readonly List<Vector2> _left = new(), _right = new();
    private readonly List<int> _portalPoly = new();

    /// <summary>
    /// Whether long searches go through the coarse cluster route first. Off by default: over a 200 m town,
    /// confined to the route's band, paths came out 0.3 % longer on average and 1 % at the 95th percentile
    /// than the plain search, for about 15 % more iterations (the coarse steps included).
    /// </summary>
    public bool UseClusterRoute { get; set; }

    /// <summary>Whether a search has begun and not yet finished.</summary>
    public bool Running { get; private set; }

    /// <summary>Iterations used by the current or last search.</summary>
    public int Iterations { get; private set; }

    /// <summary>Mesh of the current or last search.</summary>
    public NavMeshData? Mesh => _mesh;

    /// <summary>
    /// Starts a search. Returns false (and the search is over, with an invalid result) when the start or
    /// the goal has no mesh within <paramref name="extents"/>.
    /// </summary>
    public bool Begin(NavMeshData mesh, Vector3 start, Vector3 end, int areaMask, NavAreaCosts costs, Vector3 extents)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(costs);
        Prepare(mesh);
        Iterations = 0;
        _reached = false;
        _mask = areaMask;
        _costs = costs.Table;
        _heapCount = 0;
        _startPoly = _endPoly = -1;
        Running = false;
        if (!float.IsFinite(start.X + start.Y + start.Z + end.X + end.Y + end.Z)) return false;
        _startPoly = mesh.FindNearestPoly(start, extents, areaMask, out _start);
        _endPoly = mesh.FindNearestPoly(end, extents, areaMask, out _end);
        if (_startPoly < 0 || _endPoly < 0) return false;
        // The mesh keeps an agent's radius clear of every wall, so an end by a wall lands that far from the
        // mesh. An end farther off (the start as the goal) lies inside an obstacle or past one, in a slot too
        // narrow for the agent: the snapped point is another place, and the path from or to it is only partial.
        float snapLimit = mesh.Settings.AgentRadius + 1.5f * mesh.CellSize;
        float snapEnd = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(_end.X, _end.Z));
        float snapStart = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(_start.X, _start.Z));
        _unreachable = snapEnd > snapLimit || snapStart > snapLimit;
        if (mesh.PolyIsland[_startPoly] != mesh.PolyIsland[_endPoly])
        {
            // The goal lies on another island: search for the reachable point nearest to it instead.
            int near = mesh.FindNearestPolyOnIsland(_end, mesh.PolyIsland[_startPoly], areaMask, out var nearPoint);
            if (near >= 0)
            {
                _endPoly = near;
                _end = nearPoint;
                _unreachable = true;
            }
        }
        Running = true;
        _restricted = false;
        if (UseClusters(mesh)) BeginCoarse(mesh);
        else BeginFine();
        return true;
    }

    /// <summary>
    /// Long searches over uniform costs first find a route through the coarse cluster graph and then
    /// search polygons only in the clusters along it and beside it.
    /// </summary>
    private bool UseClusters(NavMeshData mesh)
    {
        if (!UseClusterRoute || _mask != NavAreas.AllAreas) return false;
        if (mesh.PolyCluster[_startPoly] == mesh.PolyCluster[_endPoly]) return false;
        float span = NavMeshData.ClusterCells * mesh.CellSize * 2f;
        if (Vector2.DistanceSquared(new Vector2(_start.X, _start.Z), new Vector2(_end.X, _end.Z)) < span * span) return false;
        foreach (float c in _costs)
            if (c != 1f) return false;
        return true;
    }

    private void BeginFine()
    {
        _coarse = false;
        _heapCount = 0;
        if (++_gen == int.MaxValue) { Array.Clear(_stamp); Array.Clear(_polyStamp); Array.Clear(_domStamp); _gen = 1; }
        _recCount = 0;
        _goalRec = -1;
        _goalLength = float.MaxValue;
        _goalArrivals = 0;
        _measureArrivals = UniformCosts() && !LinkCostsOverridden();
        _bestDist = float.MaxValue;
        _bestRec = -1;
        Relax(_startPoly, StartState, 0f, _start, -1, -1, null, false);
    }

    /// <summary>State of a polygon entered through a portal (index of the portal), a link (after the
    /// portals, one per polygon) or the search's start (the last).</summary>
    private static int PortalState(int portal) => portal;

    private int LinkState(int poly) => _mesh!.Portals.Length + poly;

    private int StartState => LinkState(_startPoly);

    private void BeginCoarse(NavMeshData mesh)
    {
        int n = mesh.ClusterCount;
        if (_cStamp.Length != n)
        {
            _cStamp = new int[n];
            _cG = new float[n];
            _cParent = new int[n];
            _cClosed = new bool[n];
            _allowed = new int[n];
            _cGen = 0;
            _allowGen = 0;
        }
        if (++_cGen == int.MaxValue) { Array.Clear(_cStamp); _cGen = 1; }
        _coarse = true;
        _heapCount = 0;
        _startCluster = mesh.PolyCluster[_startPoly];
        _endCluster = mesh.PolyCluster[_endPoly];
        CoarseTouch(_startCluster);
        _cG[_startCluster] = 0;
        _cParent[_startCluster] = -1;
        Push(_startCluster, Vector3.Distance(mesh.ClusterCenter[_startCluster], _end));
    }

    private void CoarseTouch(int c)
    {
        if (_cStamp[c] == _cGen) return;
        _cStamp[c] = _cGen;
        _cG[c] = float.MaxValue;
        _cClosed[c] = false;
    }

    /// <summary>One expansion of the coarse search; on reaching the goal's cluster the polygon search begins inside the route.</summary>
    private void CoarseIteration(NavMeshData mesh)
    {
        var (_, cur) = Pop();
        if (_cClosed[cur]) return;
        _cClosed[cur] = true;
        if (cur == _endCluster)
        {
            if (++_allowGen == int.MaxValue) { Array.Clear(_allowed); _allowGen = 1; }
            // The route's clusters, each widened by all its neighbours: a band one cluster wide round a
            // route between cluster centres often leaves out the shortest way, which cuts corners of it.
            for (int c = cur; c >= 0; c = _cParent[c])
            {
                _allowed[c] = _allowGen;
                for (int e = mesh.ClusterEdgeStart[c]; e < mesh.ClusterEdgeStart[c + 1]; e++)
                {
                    int nb = mesh.ClusterEdgeTo[e];
                    _allowed[nb] = _allowGen;
                    for (int e2 = mesh.ClusterEdgeStart[nb]; e2 < mesh.ClusterEdgeStart[nb + 1]; e2++) _allowed[mesh.ClusterEdgeTo[e2]] = _allowGen;
                }
            }
            _restricted = true;
            BeginFine();
            return;
        }
        for (int e = mesh.ClusterEdgeStart[cur]; e < mesh.ClusterEdgeStart[cur + 1]; e++)
        {
            int nb = mesh.ClusterEdgeTo[e];
            CoarseTouch(nb);
            float g = _cG[cur] + mesh.ClusterEdgeCost[e];
            if (g >= _cG[nb]) continue;
            _cG[nb] = g;
            _cParent[nb] = cur;
            _cClosed[nb] = false;
            Push(nb, g + CoarseHeuristicWeight * Vector3.Distance(mesh.ClusterCenter[nb], _end));
        }
    }

    /// <summary>
    /// Weight of the distance-to-goal estimate in the coarse search. The coarse route marks where the
    /// polygon search may go, so it should be the shortest route between clusters: a leaning estimate
    /// picks routes that keep the polygon search away from the short way.
    /// </summary>
    private const float CoarseHeuristicWeight = 1f;

    /// <summary>
    /// Weight of the distance-to-goal estimate in the polygon search inside a coarse route. The route is a
    /// narrow band, so without it the search fills nearly the whole band; leaning towards the goal goes
    /// through it about twice as fast. The corridor it finds can bend more than the best one, but the
    /// corners are string-pulled and straight walks shortcut them (only uniform costs take this route), and
    /// over a town of buildings the delivered paths come out no longer on average. Short searches, costed
    /// areas and searches falling back to the whole mesh keep the plain estimate.
    /// </summary>
    private const float RouteHeuristicWeight = 1f;

    private bool Allowed(NavMeshData mesh, int poly) => !_restricted || _allowed[mesh.PolyCluster[poly]] == _allowGen;

    /// <summary>Runs at most <paramref name="maxIterations"/> iterations; returns how many were used.</summary>
    public int Step(int maxIterations)
    {
        if (!Running || _mesh == null) return 0;
        var mesh = _mesh;
        int used = 0;
        while (used < maxIterations)
        {
            if (_heapCount == 0 && _goalRec >= 0) { _reached = true; Running = false; break; }
            if (_heapCount == 0)
            {
                // No coarse route (a one-way link, say) or nothing found inside the route: search everywhere.
                if (_coarse || _restricted)
                {
                    _restricted = false;
                    BeginFine();
                    continue;
                }
                Running = false;
                break;
            }
            if (_coarse)
            {
                used++;
                CoarseIteration(mesh);
                continue;
            }
            var (key, rec) = Pop();
            if (_goalRec >= 0 && key >= _goalLength) { _reached = true; Running = false; break; }
            int state = _recState[rec];
            if (_measureArrivals && _recPoly[rec] == _endPoly)
            {
                used++;
                float length = ArrivalLength(rec);
                if (length < _goalLength) { _goalLength = length; _goalRec = rec; }
                if (++_goalArrivals >= MaxGoalArrivals) { _reached = true; Running = false; break; }
                continue;
            }
            if (_stateClosed[state] || _recG[rec] > _stateG[state]) continue;
            _stateClosed[state] = true;
            used++;
            int cur = _recPoly[rec];
            if (cur == _endPoly) { _reached = true; _goalRec = rec; Running = false; break; }
            if (Dominated(cur, _recPos[rec], _recG[rec])) continue;
            KeepEntry(cur, _recPos[rec], _recG[rec]);
            ref readonly var poly = ref mesh.Polys[cur];
            float cost = _costs[poly.Area];
            var here = _recPos[rec];
            float g0 = _recG[rec];
            for (int e = poly.PortalStart; e < poly.PortalStart + poly.PortalCount; e++)
            {
                ref readonly var portal = ref mesh.Portals[e];
                int nb = portal.To;
                if (!NavAreas.InMask(mesh.Polys[nb].Area, _mask) || !Allowed(mesh, nb)) continue;
                var p2 = PortalPoint(portal.Left, portal.Right, new Vector2(here.X, here.Z), new Vector2(_end.X, _end.Z));
                var p = new Vector3(p2.X, mesh.PolyHeight(nb, p2.X, p2.Y), p2.Y);
                Relax(nb, PortalState(e), g0 + Vector3.Distance(here, p) * cost, p, rec, e, null, false);
            }
            var links = mesh.LinksFrom(cur);
            if (links != null)
                foreach (var (link, reverse) in links)
                {
                    if (link.Removed || !NavAreas.InMask(link.Area, _mask)) continue;
                    var from = reverse ? link.End : link.Start;
                    var to = reverse ? link.Start : link.End;
                    int toPoly = reverse ? link.StartPoly : link.EndPoly;
                    if (!NavAreas.InMask(mesh.Polys[toPoly].Area, _mask) || !Allowed(mesh, toPoly)) continue;
                    float crossing = link.Definition.CostOverride >= 0 ? link.Definition.CostOverride : Vector3.Distance(from, to) * _costs[link.Area];
                    Relax(toPoly, LinkState(toPoly), g0 + Vector3.Distance(here, from) * cost + crossing, to, rec, -1, link, reverse);
                }
        }
        Iterations += used;
        return used;
    }

    /// <summary>Writes the result into <paramref name="path"/>: complete, partial (nearest reachable point) or invalid.</summary>
    public void Finish(NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        Running = false;
        if (_mesh == null || _startPoly < 0 || _endPoly < 0) { path.Iterations = Iterations; return; }
        int targetRec = _reached ? _goalRec : _bestRec;
        if (targetRec < 0) { path.Iterations = Iterations; return; }
        int target = _recPoly[targetRec];
        var goal = _reached ? _end : _mesh.ClosestPointOnPoly(target, _end);
        BuildCorners(targetRec, goal, path);
        if (UniformCosts()) Shortcut(path);
        path.Status = _reached && !_unreachable ? NavPathStatus.Complete : NavPathStatus.Partial;
        path.Iterations = Iterations;
    }

    /// <summary>Cancels a running search.</summary>
    public void Abort()
    {
        Running = false;
        _startPoly = _endPoly = -1;
    }

    private void Prepare(NavMeshData mesh)
    {
        int n = mesh.Polys.Length;
        int states = mesh.Portals.Length + n;
        if (_mesh != mesh || _stamp.Length != states || _polyStamp.Length != n)
        {
            _mesh = mesh;
            _stamp = new int[states];
            _stateG = new float[states];
            _stateClosed = new bool[states];
            _polyStamp = new int[n];
            _domStamp = new int[n];
            _domCount = new byte[n];
            _domPos = new Vector3[n * DominanceSlots];
            _domG = new float[n * DominanceSlots];
            _gen = 0;
            // Records and the heap start at one per state, so that searches after the first allocate nothing.
            if (_recPoly.Length < states) GrowRecords(states);
            if (_heapKey.Length < states)
            {
                Array.Resize(ref _heapKey, states);
                Array.Resize(ref _heapNode, states);
            }
        }
    }

    /// <summary>Offers a way into <paramref name="node"/> through <paramref name="state"/> at cost
    /// <paramref name="g"/>; a cheaper one than known becomes a new record.</summary>
    private void Relax(int node, int state, float g, Vector3 p, int parentRec, int portal, NavLink? link, bool reverse)
    {
        if (_stamp[state] != _gen)
        {
            _stamp[state] = _gen;
            _stateG[state] = float.MaxValue;
            _stateClosed[state] = false;
        }
        // Arrivals at the goal are measured one by one, so none is dropped for costing more than another.
        if (g >= _stateG[state] && !(_measureArrivals && node == _endPoly)) return;
        if (node != _endPoly && Dominated(node, p, g)) return;
        _stateG[state] = MathF.Min(g, _stateG[state]);
        _stateClosed[state] = false;
        int rec = NewRecord();
        _recPoly[rec] = node;
        _recState[rec] = state;
        _recG[rec] = g;
        _recPos[rec] = p;
        _recParent[rec] = parentRec;
        _recPortal[rec] = portal;
        _recLink[rec] = link;
        _recReverse[rec] = reverse;
        if (_polyStamp[node] != _gen)
        {
            // The first way found into a polygon stands for it when the goal cannot be reached.
            _polyStamp[node] = _gen;
            float d = Vector3.Distance(_mesh!.ClosestPointOnPoly(node, _end), _end);
            if (d < _bestDist) { _bestDist = d; _bestRec = rec; }
        }
        Push(rec, g + Heuristic(node, p));
    }

    /// <summary>Whether an entry into <paramref name="poly"/> already expanded reaches <paramref name="p"/> for no more than <paramref name="g"/>.</summary>
    private bool Dominated(int poly, Vector3 p, float g)
    {
        if (_domStamp[poly] != _gen) return false;
        float cost = _costs[_mesh!.Polys[poly].Area];
        int o = poly * DominanceSlots;
        for (int i = 0, n = _domCount[poly]; i < n; i++)
            if (_domG[o + i] + Vector3.Distance(_domPos[o + i], p) * cost <= g + 1e-4f) return true;
        return false;
    }

    private void KeepEntry(int poly, Vector3 p, float g)
    {
        if (_domStamp[poly] != _gen) { _domStamp[poly] = _gen; _domCount[poly] = 0; }
        int n = _domCount[poly];
        if (n >= DominanceSlots) return;
        _domPos[poly * DominanceSlots + n] = p;
        _domG[poly * DominanceSlots + n] = g;
        _domCount[poly] = (byte)(n + 1);
    }

    private int NewRecord()
    {
        if (_recCount == _recPoly.Length) GrowRecords(_recCount * 2);
        return _recCount++;
    }

    private void GrowRecords(int n)
    {
        Array.Resize(ref _recPoly, n); Array.Resize(ref _recParent, n); Array.Resize(ref _recPortal, n); Array.Resize(ref _recState, n);
        Array.Resize(ref _recG, n); Array.Resize(ref _recPos, n); Array.Resize(ref _recLink, n); Array.Resize(ref _recReverse, n);
    }

    private float Heuristic(int node, Vector3 p)
        => (node == _endPoly ? Vector3.Distance(p, _end) * _costs[_mesh!.Polys[node].Area] : Vector3.Distance(p, _end)) * (_restricted ? RouteHeuristicWeight : 1f);

    /// <summary>Point of portal a-b on the shortest way from <paramref name="p"/> to <paramref name="goal"/> through it.</summary>
    private static Vector2 PortalPoint(Vector2 a, Vector2 b, Vector2 p, Vector2 goal)
    {
        float ca = Cross(p, goal, a), cb = Cross(p, goal, b);
        if ((ca <= 0 && cb >= 0) || (ca >= 0 && cb <= 0))
        {
            float den = ca - cb;
            if (MathF.Abs(den) > 1e-12f)
            {
                var x = a + (b - a) * (ca / den);
                // Only where the line from p crosses the portal before the goal's side is reached.
                if (Vector2.Dot(x - p, goal - p) >= 0) return x;
            }
        }
        float da = Vector2.Distance(p, a) + Vector2.Distance(a, goal), db = Vector2.Distance(p, b) + Vector2.Distance(b, goal);
        return da <= db ? a : b;
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len <= 0) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    // ---- binary heap on f ----

    private void Push(int node, float key)
    {
        if (_heapCount == _heapKey.Length)
        {
            Array.Resize(ref _heapKey, _heapCount * 2);
            Array.Resize(ref _heapNode, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapKey[i] = _heapKey[parent];
            _heapNode[i] = _heapNode[parent];
            i = parent;
        }
        _heapKey[i] = key;
        _heapNode[i] = node;
    }

    private (float, int) Pop()
    {
        var top = (_heapKey[0], _heapNode[0]);
        int n = --_heapCount;
        if (n > 0)
        {
            float key = _heapKey[n];
            int node = _heapNode[n];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= n) break;
                if (c + 1 < n && _heapKey[c + 1] < _heapKey[c]) c++;
                if (_heapKey[c] >= key) break;
                _heapKey[i] = _heapKey[c];
                _heapNode[i] = _heapNode[c];
                i = c;
            }
            _heapKey[i] = key;
            _heapNode[i] = node;
        }
        return top;
    }

    // ---- corners ----

    private void BuildCorners(int targetRec, Vector3 goal, NavPath path)
    {
        var mesh = _mesh!;
        int target = _recPoly[targetRec];
        _corridor.Clear();
        for (int r = targetRec; r >= 0; r = _recParent[r]) _corridor.Add(r);
        _corridor.Reverse();
        _left.Clear(); _right.Clear(); _portalPoly.Clear();
        var segStart = _start;
        AddPortal(segStart, _startPoly);
        for (int i = 1; i < _corridor.Count; i++)
        {
            int rec = _corridor[i];
            int node = _recPoly[rec];
            int prevPoly = _recPoly[_corridor[i - 1]];
            var link = _recLink[rec];
            if (link == null)
            {
                ref readonly var portal = ref mesh.Portals[_recPortal[rec]];
                _left.Add(portal.Left);
                _right.Add(portal.Right);
                _portalPoly.Add(prevPoly);
                continue;
            }
            bool rev = _recReverse[rec];
            var from = rev ? link.End : link.Start;
            var to = rev ? link.Start : link.End;
            AddPortal(from, prevPoly);
            Funnel(segStart, from, path, link);
            segStart = to;
            _left.Clear(); _right.Clear(); _portalPoly.Clear();
            AddPortal(segStart, node);
        }
        AddPortal(goal, target);
        Funnel(segStart, goal, path, null);
    }

    /// <summary>Length of the path that the corridor behind <paramref name="rec"/>, at the goal, makes.</summary>
    private float ArrivalLength(int rec)
    {
        _candidate.Clear();
        BuildCorners(rec, _end, _candidate);
        Shortcut(_candidate);
        return _candidate.Length;
    }

    /// <summary>Whether a link of the mesh has a cost of its own, so that a path's cost is not its length.</summary>
    private bool LinkCostsOverridden()
    {
        var links = _mesh!.Links;
        for (int i = 0; i < links.Count; i++)
            if (!links[i].Removed && links[i].Definition.CostOverride >= 0) return true;
        return false;
    }

    private bool UniformCosts()
    {
        for (int a = 0; a < NavAreas.Count; a++)
            if (NavAreas.InMask(a, _mask) && _costs[a] != 1f) return false;
        return true;
    }

    private readonly List<Vector3> _pulled = new();
    private readonly List<NavLink?> _pulledLinks = new();

    /// <summary>
    /// Where every area costs the same, drops corners that a straight walk along the mesh can skip: the
    /// polygon corridor of the search can bend a path more than the walkable surface needs.
    /// </summary>
    private void Shortcut(NavPath path)
    {
        int n = path.CornerCount;
        if (n < 3) return;
        var mesh = _mesh!;
        _pulled.Clear();
        _pulledLinks.Clear();
        int i = 0;
        _pulled.Add(path.Corners[0]);
        _pulledLinks.Add(path.LinkAtCorner(0));
        while (i < n - 1)
        {
            int j = i + 1;
            if (path.LinkAtCorner(i) == null)
            {
                // Farthest corner in a straight walk, never skipping the start of a link.
                for (int k = n - 1; k > i + 1; k--)
                {
                    bool linkBetween = false;
                    for (int m = i + 1; m < k && !linkBetween; m++) linkBetween = path.LinkAtCorner(m) != null;
                    if (linkBetween) continue;
                    if (!mesh.Raycast(path.Corners[i], path.Corners[k], out _, _mask)) { j = k; break; }
                }
            }
            _pulled.Add(path.Corners[j]);
            _pulledLinks.Add(path.LinkAtCorner(j));
            i = j;
        }
        if (_pulled.Count == n) return;
        var status = path.Status;
        path.Clear();
        for (int k = 0; k < _pulled.Count; k++) path.AddCorner(_pulled[k], _pulledLinks[k]);
        path.Status = status;
    }

    private void AddPortal(Vector3 p, int poly)
    {
        var v = new Vector2(p.X, p.Z);
        _left.Add(v);
        _right.Add(v);
        _portalPoly.Add(poly);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>String-pulls the portals from <paramref name="from"/> to <paramref name="to"/>; the end corner carries <paramref name="endLink"/>.</summary>
    private void Funnel(Vector3 from, Vector3 to, NavPath path, NavLink? endLink)
    {
        var mesh = _mesh!;
        AppendCorner(path, from, null);
        var apex = _left[0];
        var left = apex;
        var right = apex;
        int leftI = 0, rightI = 0;
        int count = _left.Count;
        // The last portal is the goal itself, so a goal outside the funnel pulls the path round the side it passes.
        for (int i = 1; i < count; i++)
        {
            var l = _left[i];
            var r = _right[i];
            if (Cross(apex, right, r) >= 0)
            {
                if (apex == right || Cross(apex, left, r) < 0)
                {
                    right = r;
                    rightI = i;
                }
                else
                {
                    apex = left;
                    AppendCorner(path, new Vector3(apex.X, mesh.PolyHeight(_portalPoly[leftI], apex.X, apex.Y), apex.Y), null);
                    right = left = apex;
                    i = rightI = leftI;
                    continue;
                }
            }
            if (Cross(apex, left, l) <= 0)
            {
                if (apex == left || Cross(apex, right, l) > 0)
                {
                    left = l;
                    leftI = i;
                }
                else
                {
                    apex = right;
                    AppendCorner(path, new Vector3(apex.X, mesh.PolyHeight(_portalPoly[rightI], apex.X, apex.Y), apex.Y), null);
                    left = right = apex;
                    i = leftI = rightI;
                    continue;
                }
            }
        }
        AppendCorner(path, to, endLink);
    }

    private static void AppendCorner(NavPath path, Vector3 p, NavLink? link)
    {
        int n = path.CornerCount;
        if (n > 0 && Vector2.DistanceSquared(new Vector2(path.Corners[n - 1].X, path.Corners[n - 1].Z), new Vector2(p.X, p.Z)) < 1e-8f)
        {
            if (link != null) path.ReplaceLastCorner(p, link);
            return;
        }
        path.AddCorner(p, link);
    }
}
