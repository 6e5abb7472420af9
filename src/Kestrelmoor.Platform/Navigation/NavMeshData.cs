using System.Numerics;

namespace Kestrelmoor.Platform.Navigation;

/// <summary>
/// A baked navigation mesh. The walkable surface is a grid of cells (several per column where floors
/// stack); cells are grouped into axis-aligned rectangular polygons, each a convex patch of walkable
/// surface, joined to their neighbours by portals along shared sides and by off-mesh links.
/// </summary>
public sealed class NavMeshData
{
    // Directions of the four cell neighbours: +X, +Z, -X, -Z.
    internal static readonly int[] DirX = [1, 0, -1, 0];
    internal static readonly int[] DirZ = [0, 1, 0, -1];

    internal const int TileCells = 32;

    internal float OriginX, OriginZ, CellSize;
    internal int Width, Depth;

    // Cells: column c holds cells [ColumnStart[c], ColumnStart[c + 1]) ordered bottom to top.
    internal int[] ColumnStart = [];
    internal float[] CellY = [];
    internal float[] CellCeiling = [];
    internal byte[] CellArea = [];
    internal int[] CellLink = [];   // 4 per cell: neighbour cell or -1
    internal int[] CellPoly = [];   // polygon of the cell, -1 when removed
    // A cell by a blocker keeps only the convex part of its square that lies the agent's radius from every
    // blocker: the square cut by a few half-planes (u.x * x + u.z * z >= limit, three floats each, in
    // ClipPlanes from CellClipSlot * MaxClipPlanes * 3, ClipPlaneCount of them); -1 for a whole cell.
    // CellClip holds 4 per cell: the bounds of the kept part (x0, x1, z0, z1, world).
    internal const int MaxClipPlanes = 6;
    internal float[] CellClip = [];
    internal int[] CellClipSlot = [];
    internal float[] ClipPlanes = [];
    internal byte[] ClipPlaneCount = [];

    internal NavPolygon[] Polys = [];
    internal int[] PolyCells = [];
    internal NavPortal[] Portals = [];

    internal int TilesX, TilesZ;
    internal int[] TileStart = [];
    internal int[] TilePolys = [];

    private readonly List<NavLink> _links = new();
    private List<(NavLink Link, bool Reverse)>?[] _polyLinks = [];

    internal int[] QueryStamp = [];
    internal int QueryGeneration;

    /// <summary>Settings the mesh was baked with.</summary>
    public NavBuildSettings Settings { get; internal set; } = new();

    /// <summary>Milliseconds the bake took.</summary>
    public double BakeMilliseconds { get; internal set; }

    /// <summary>Milliseconds of each stage of the bake, in order.</summary>
    public IReadOnlyList<(string Stage, double Milliseconds)> BakeStages { get; internal set; } = [];

    public int PolygonCount => Polys.Length;
    public int CellCount => CellY.Length;
    public IReadOnlyList<NavLink> Links => _links;

    /// <summary>Bounds of the baked grid (heights of the walkable cells).</summary>
    public NavBounds Bounds { get; internal set; }

    // Islands: polygons joined by portals or links (either way) share an island; no path joins two islands.
    internal int[] PolyIsland = [];

    internal void FinishSetup()
    {
        _polyLinks = new List<(NavLink, bool)>?[Polys.Length];
        QueryStamp = new int[Polys.Length];
        BuildGraphs();
    }

    private void BuildGraphs()
    {
        BuildIslands();
        BuildClusters();
    }

    // Clusters: the polygons whose centres share a square of ClusterCells x ClusterCells cells and are joined
    // there, one node each in a coarse graph that long searches cross first.
    internal const int ClusterCells = 64;
    internal int ClusterCount;
    internal int[] PolyCluster = [];
    internal Vector3[] ClusterCenter = [];
    internal int[] ClusterEdgeStart = [];
    internal int[] ClusterEdgeTo = [];
    internal float[] ClusterEdgeCost = [];

    private void BuildClusters()
    {
        int n = Polys.Length;
        var parent = new int[n];
        var square = new int[n];
        int squaresX = Width / ClusterCells + 1;
        for (int i = 0; i < n; i++)
        {
            parent[i] = i;
            ref readonly var p = ref Polys[i];
            square[i] = (p.Z0 + p.Z1) / 2 / ClusterCells * squaresX + (p.X0 + p.X1) / 2 / ClusterCells;
        }
        int Find(int x)
        {
            while (parent[x] != x) { parent[x] = parent[parent[x]]; x = parent[x]; }
            return x;
        }
        for (int i = 0; i < n; i++)
            for (int e = Polys[i].PortalStart; e < Polys[i].PortalStart + Polys[i].PortalCount; e++)
            {
                int j = Portals[e].To;
                if (square[i] != square[j]) continue;
                int a = Find(i), b = Find(j);
                if (a != b) parent[Math.Max(a, b)] = Math.Min(a, b);
            }
        PolyCluster = new int[n];
        var idOfRoot = new Dictionary<int, int>();
        var sum = new List<Vector3>();
        var weight = new List<float>();
        for (int i = 0; i < n; i++)
        {
            int r = Find(i);
            if (!idOfRoot.TryGetValue(r, out int id))
            {
                id = idOfRoot.Count;
                idOfRoot[r] = id;
                sum.Add(Vector3.Zero);
                weight.Add(0);
            }
            PolyCluster[i] = id;
            ref readonly var p = ref Polys[i];
            float area = (p.X1 - p.X0) * (p.Z1 - p.Z0);
            var c = new Vector3(OriginX + (p.X0 + p.X1) * 0.5f * CellSize, (p.MinY + p.MaxY) * 0.5f, OriginZ + (p.Z0 + p.Z1) * 0.5f * CellSize);
            sum[id] += c * area;
            weight[id] += area;
        }
        ClusterCount = idOfRoot.Count;
        ClusterCenter = new Vector3[ClusterCount];
        for (int c = 0; c < ClusterCount; c++) ClusterCenter[c] = sum[c] / weight[c];
        // Edge cost: the shortest way from centre to centre through one of the portals between the two clusters.
        var edges = new List<(int From, int To, float Cost)>();
        var index = new Dictionary<long, int>();
        void Add(int a, int b, float cost)
        {
            if (a == b) return;
            long key = (long)a * ClusterCount + b;
            if (index.TryGetValue(key, out int k))
            {
                if (cost < edges[k].Cost) edges[k] = (a, b, cost);
            }
            else
            {
                index[key] = edges.Count;
                edges.Add((a, b, cost));
            }
        }
        for (int i = 0; i < n; i++)
            for (int e = Polys[i].PortalStart; e < Polys[i].PortalStart + Polys[i].PortalCount; e++)
            {
                int a = PolyCluster[i], b = PolyCluster[Portals[e].To];
                if (a == b) continue;
                var mid2 = (Portals[e].Left + Portals[e].Right) * 0.5f;
                var mid = new Vector3(mid2.X, PolyHeight(i, mid2.X, mid2.Y), mid2.Y);
                Add(a, b, Vector3.Distance(ClusterCenter[a], mid) + Vector3.Distance(mid, ClusterCenter[b]));
            }
        foreach (var l in _links)
        {
            int a = PolyCluster[l.StartPoly], b = PolyCluster[l.EndPoly];
            float cost = Math.Max(Vector3.Distance(ClusterCenter[a], ClusterCenter[b]), Vector3.Distance(l.Start, l.End));
            Add(a, b, cost);
            if (l.Bidirectional) Add(b, a, cost);
        }
        edges.Sort((x, y) => x.From.CompareTo(y.From));
        ClusterEdgeStart = new int[ClusterCount + 1];
        ClusterEdgeTo = new int[edges.Count];
        ClusterEdgeCost = new float[edges.Count];
        for (int k = 0; k < edges.Count; k++)
        {
            ClusterEdgeStart[edges[k].From + 1]++;
            ClusterEdgeTo[k] = edges[k].To;
            ClusterEdgeCost[k] = edges[k].Cost;
        }
        for (int c = 0; c < ClusterCount; c++) ClusterEdgeStart[c + 1] += ClusterEdgeStart[c];
    }

    private void BuildIslands()
    {
        int n = Polys.Length;
        var parent = new int[n];
        for (int i = 0; i < n; i++) parent[i] = i;
        int Find(int x)
        {
            while (parent[x] != x) { parent[x] = parent[parent[x]]; x = parent[x]; }
            return x;
        }
        void Union(int a, int b)
        {
            a = Find(a); b = Find(b);
            if (a != b) parent[Math.Max(a, b)] = Math.Min(a, b);
        }
        for (int i = 0; i < n; i++)
            for (int e = Polys[i].PortalStart; e < Polys[i].PortalStart + Polys[i].PortalCount; e++) Union(i, Portals[e].To);
        foreach (var l in _links) Union(l.StartPoly, l.EndPoly);
        PolyIsland = new int[n];
        for (int i = 0; i < n; i++) PolyIsland[i] = Find(i);
    }

    /// <summary>
    /// Nearest polygon to <paramref name="pos"/> on island <paramref name="island"/>, searched in growing rings of tiles; -1 when none.
    /// </summary>
    internal int FindNearestPolyOnIsland(Vector3 pos, int island, int areaMask, out Vector3 nearest)
    {
        nearest = pos;
        float tileSize = CellSize * TileCells;
        int tx0 = Math.Clamp((int)MathF.Floor((pos.X - OriginX) / tileSize), 0, TilesX - 1);
        int tz0 = Math.Clamp((int)MathF.Floor((pos.Z - OriginZ) / tileSize), 0, TilesZ - 1);
        int gen = NextQueryGeneration();
        int best = -1;
        float bestD = float.MaxValue;
        int maxRing = Math.Max(TilesX, TilesZ);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Everything in this ring lies at least (ring - 1) tiles away in the ground plane.
            float ringMin = Math.Max(0, ring - 1) * tileSize;
            if (best >= 0 && ringMin * ringMin > bestD) break;
            for (int tz = tz0 - ring; tz <= tz0 + ring; tz++)
            for (int tx = tx0 - ring; tx <= tx0 + ring; tx++)
            {
                if (Math.Max(Math.Abs(tx - tx0), Math.Abs(tz - tz0)) != ring || (uint)tx >= (uint)TilesX || (uint)tz >= (uint)TilesZ) continue;
                int t = tz * TilesX + tx;
                for (int i = TileStart[t]; i < TileStart[t + 1]; i++)
                {
                    int pi = TilePolys[i];
                    if (QueryStamp[pi] == gen) continue;
                    QueryStamp[pi] = gen;
                    if (PolyIsland[pi] != island || !NavAreas.InMask(Polys[pi].Area, areaMask)) continue;
                    var c = ClosestPointOnPoly(pi, pos);
                    float d = Vector3.DistanceSquared(c, pos);
                    if (d < bestD) { bestD = d; best = pi; nearest = c; }
                }
            }
        }
        return best;
    }

    // ---- links ----------------------------------------------------------------------------

    /// <summary>Attaches an off-mesh link; returns null when either end has no mesh within the attach distance.</summary>
    public NavLink? AddLink(NavLinkDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (definition.Area is < 0 or >= NavAreas.Count) throw new ArgumentOutOfRangeException(nameof(definition), $"Link area {definition.Area} is outside 0..31.");
        float reach = Math.Max(Settings.LinkAttachDistance, CellSize);
        var ext = new Vector3(reach, reach + Settings.StepHeight, reach);
        int a = FindNearestPoly(definition.Start, ext, NavAreas.AllAreas, out var sa);
        int b = FindNearestPoly(definition.End, ext, NavAreas.AllAreas, out var sb);
        if (a < 0 || b < 0 || Vector3.Distance(sa, definition.Start) > reach + Settings.StepHeight || Vector3.Distance(sb, definition.End) > reach + Settings.StepHeight)
            return null;
        var link = new NavLink(definition, sa, sb, a, b, _links.Count == 0 ? 0 : _links[^1].Id + 1);
        _links.Add(link);
        (_polyLinks[a] ??= new()).Add((link, false));
        if (definition.Bidirectional) (_polyLinks[b] ??= new()).Add((link, true));
        BuildGraphs();
        return link;
    }

    /// <summary>Detaches a link added to this mesh.</summary>
    public bool RemoveLink(NavLink link)
    {
        if (!_links.Remove(link)) return false;
        _polyLinks[link.StartPoly]?.RemoveAll(e => e.Link == link);
        _polyLinks[link.EndPoly]?.RemoveAll(e => e.Link == link);
        link.Removed = true;
        BuildGraphs();
        return true;
    }

    internal List<(NavLink Link, bool Reverse)>? LinksFrom(int poly) => _polyLinks[poly];

    // ---- cell and polygon lookups -----------------------------------------------------------

    internal int ColumnOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - OriginX) / CellSize);
        cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth) return -1;
        return cz * Width + cx;
    }

    /// <summary>The live cell of the column under (x, z) whose surface is nearest <paramref name="y"/> within the tolerances.</summary>
    internal int CellAt(float x, float y, float z, float below, float above)
    {
        int col = ColumnOf(x, z, out _, out _);
        if (col < 0) return -1;
        int best = -1;
        float bestD = float.MaxValue;
        for (int c = ColumnStart[col]; c < ColumnStart[col + 1]; c++)
        {
            if (CellPoly[c] < 0) continue;
            float dy = CellY[c] - y;
            if (dy > above || -dy > below) continue;
            float d = MathF.Abs(dy);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    internal float PolyHeight(int poly, float x, float z) => CellY[PolyCellAt(poly, x, z)];

    internal int PolyCellAt(int poly, float x, float z)
    {
        ref readonly var p = ref Polys[poly];
        int cx = Math.Clamp((int)MathF.Floor((x - OriginX) / CellSize), p.X0, p.X1 - 1);
        int cz = Math.Clamp((int)MathF.Floor((z - OriginZ) / CellSize), p.Z0, p.Z1 - 1);
        return PolyCells[p.CellStart + (cz - p.Z0) * (p.X1 - p.X0) + (cx - p.X0)];
    }

    /// <summary>The point of polygon <paramref name="poly"/> nearest to <paramref name="pos"/> (nearest in the ground plane, on the surface).</summary>
    internal Vector3 ClosestPointOnPoly(int poly, Vector3 pos)
    {
        ref readonly var p = ref Polys[poly];
        // Kept a hair inside the rectangle so the point maps back to one of the polygon's own cells.
        float ex = Math.Min(CellSize * 1e-3f, (p.MaxX - p.MinX) * 0.25f), ez = Math.Min(CellSize * 1e-3f, (p.MaxZ - p.MinZ) * 0.25f);
        float x = Math.Clamp(pos.X, p.MinX + ex, p.MaxX - ex);
        float z = Math.Clamp(pos.Z, p.MinZ + ez, p.MaxZ - ez);
        int slot = CellClipSlot.Length > 0 ? CellClipSlot[PolyCells[p.CellStart]] : -1;
        if (slot >= 0)
        {
            // A cut cell: onto the violated half-planes and back into the bounds, a few times over.
            int o = slot * MaxClipPlanes * 3;
            for (int pass = 0; pass < 4; pass++)
            {
                bool moved = false;
                for (int k = 0; k < ClipPlaneCount[slot]; k++)
                {
                    float ux = ClipPlanes[o + k * 3], uz = ClipPlanes[o + k * 3 + 1], lim = ClipPlanes[o + k * 3 + 2] + ClipInset;
                    float v = ux * x + uz * z;
                    if (v >= lim) continue;
                    x += ux * (lim - v); z += uz * (lim - v);
                    moved = true;
                }
                x = Math.Clamp(x, p.MinX + ex, p.MaxX - ex);
                z = Math.Clamp(z, p.MinZ + ez, p.MaxZ - ez);
                if (!moved) break;
            }
        }
        return new Vector3(x, PolyHeight(poly, x, z), z);
    }

    /// <summary>Nearest polygon within the half extents, or -1.</summary>
    internal int FindNearestPoly(Vector3 pos, Vector3 halfExtents, int areaMask, out Vector3 nearest)
    {
        nearest = pos;
        if (Polys.Length == 0) return -1;
        // The cell right under the point answers most queries at once.
        int direct = CellAt(pos.X, pos.Y, pos.Z, halfExtents.Y, halfExtents.Y);
        if (direct >= 0 && NavAreas.InMask(CellArea[direct], areaMask) && InClip(direct, pos.X, pos.Z, 0f))
        {
            nearest = new Vector3(pos.X, CellY[direct], pos.Z);
            if (MathF.Abs(nearest.Y - pos.Y) <= CellSize) return CellPoly[direct];
        }
        int t0x = Math.Max(0, (int)MathF.Floor((pos.X - halfExtents.X - OriginX) / (CellSize * TileCells)));
        int t1x = Math.Min(TilesX - 1, (int)MathF.Floor((pos.X + halfExtents.X - OriginX) / (CellSize * TileCells)));
        int t0z = Math.Max(0, (int)MathF.Floor((pos.Z - halfExtents.Z - OriginZ) / (CellSize * TileCells)));
        int t1z = Math.Min(TilesZ - 1, (int)MathF.Floor((pos.Z + halfExtents.Z - OriginZ) / (CellSize * TileCells)));
        int gen = NextQueryGeneration();
        int best = -1;
        float bestD = float.MaxValue;
        for (int tz = t0z; tz <= t1z; tz++)
        for (int tx = t0x; tx <= t1x; tx++)
        {
            int t = tz * TilesX + tx;
            for (int i = TileStart[t]; i < TileStart[t + 1]; i++)
            {
                int pi = TilePolys[i];
                if (QueryStamp[pi] == gen) continue;
                QueryStamp[pi] = gen;
                ref readonly var p = ref Polys[pi];
                if (!NavAreas.InMask(p.Area, areaMask)) continue;
                if (p.MinY > pos.Y + halfExtents.Y || p.MaxY < pos.Y - halfExtents.Y) continue;
                var c = ClosestPointOnPoly(pi, pos);
                var d3 = c - pos;
                if (MathF.Abs(d3.X) > halfExtents.X || MathF.Abs(d3.Z) > halfExtents.Z || MathF.Abs(d3.Y) > halfExtents.Y) continue;
                float d = d3.LengthSquared();
                if (d < bestD) { bestD = d; best = pi; nearest = c; }
            }
        }
        return best;
    }

    internal int NextQueryGeneration()
    {
        if (++QueryGeneration == int.MaxValue)
        {
            Array.Clear(QueryStamp);
            QueryGeneration = 1;
        }
        return QueryGeneration;
    }

    // ---- public queries ---------------------------------------------------------------------

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> of <paramref name="position"/>.</summary>
    public bool SamplePosition(Vector3 position, out NavHit hit, float maxDistance, int areaMask = NavAreas.AllAreas)
    {
        hit = default;
        if (!(maxDistance >= 0) || !float.IsFinite(position.X + position.Y + position.Z)) return false;
        int poly = FindNearestPoly(position, new Vector3(maxDistance), areaMask, out var p);
        if (poly < 0) return false;
        float d = Vector3.Distance(p, position);
        if (d > maxDistance) return false;
        hit = new NavHit { Position = p, Distance = d, Area = Polys[poly].Area, Hit = true };
        return true;
    }

    /// <summary>
    /// Walks a straight line along the mesh surface from <paramref name="source"/> towards <paramref name="target"/>.
    /// Returns true when the walk is blocked by a mesh edge (the hit tells where); false when the target is reached.
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavHit hit, int areaMask = NavAreas.AllAreas)
    {
        hit = default;
        var flat = new Vector3(target.X - source.X, 0, target.Z - source.Z);
        bool moving = flat.LengthSquared() > 1e-12f;
        var dir = moving ? Vector3.Normalize(flat) : Vector3.Zero;
        float eps = CellSize * 0.01f;
        var nudge = dir * eps;
        var side = new Vector3(-dir.Z, 0, dir.X) * eps;
        // Ends on a corner or side of a cell (path corners lie there) belong to the cells the walk passes
        // through; a walk along the mesh's edge may run on either side of it. Try the walk just inside the
        // segment and shifted a hair to each side, and keep the best.
        bool any = false, bestBlocked = true;
        NavHit best = default;
        for (int attempt = 0; attempt < (moving ? 3 : 1); attempt++)
        {
            var shift = attempt == 1 ? side : attempt == 2 ? -side : Vector3.Zero;
            var s = source + nudge + shift;
            int start = CellAt(s.X, s.Y, s.Z, Settings.AgentHeight, Settings.AgentHeight);
            if (start < 0 || !NavAreas.InMask(CellArea[start], areaMask)) continue;
            var t = target - nudge + shift;
            if (CellAt(t.X, t.Y, t.Z, Settings.AgentHeight, Settings.AgentHeight) < 0) t = target;
            bool blocked = Walk(start, s, t, areaMask, out int endCell, out var endPos, out var normal);
            float d = Vector2.Distance(new Vector2(source.X, source.Z), new Vector2(endPos.X, endPos.Z));
            if (!any || (!blocked && bestBlocked) || (blocked == bestBlocked && d > best.Distance))
            {
                best = new NavHit { Position = blocked ? endPos : new Vector3(target.X, endPos.Y, target.Z), Normal = normal, Distance = blocked ? d : flat.Length(), Area = CellArea[endCell], Hit = blocked };
                bestBlocked = blocked;
                any = true;
            }
            if (!blocked) break;
        }
        if (any)
        {
            hit = best;
            return bestBlocked;
        }
        // The source is off the mesh, or only just: a point on a polygon's outer side belongs to it.
        int startCell = -1;
        int poly = FindNearestPoly(source, new Vector3(eps, Settings.AgentHeight, eps), areaMask, out var snapped);
        if (poly >= 0)
        {
            source = snapped;
            startCell = PolyCellAt(poly, snapped.X, snapped.Z);
        }
        if (startCell < 0 || !NavAreas.InMask(CellArea[startCell], areaMask))
        {
            hit = new NavHit { Position = source, Hit = true, Distance = 0, Area = startCell >= 0 ? CellArea[startCell] : 0 };
            return true;
        }
        bool stop = Walk(startCell, source, target, areaMask, out int last, out var lastPos, out var n);
        hit = new NavHit { Position = lastPos, Normal = n, Distance = Vector2.Distance(new Vector2(source.X, source.Z), new Vector2(lastPos.X, lastPos.Z)), Area = CellArea[last], Hit = stop };
        return stop;
    }

    /// <summary>
    /// Cell walk along the segment in the ground plane; stops where a neighbour is missing or of an area outside the mask.
    /// </summary>
    internal bool Walk(int startCell, Vector3 from, Vector3 to, int areaMask, out int endCell, out Vector3 endPos, out Vector3 normal)
    {
        normal = Vector3.Zero;
        int cell = startCell;
        // The walk is tracked from the start cell's own column; the start point is kept inside it.
        int startCol = ColumnOfCell(startCell);
        int cx = startCol % Width, cz = startCol / Width;
        float fx = Math.Clamp((from.X - OriginX) / CellSize, cx + 1e-4f, cx + 1 - 1e-4f);
        float fz = Math.Clamp((from.Z - OriginZ) / CellSize, cz + 1e-4f, cz + 1 - 1e-4f);
        float tx = (to.X - OriginX) / CellSize, tz = (to.Z - OriginZ) / CellSize;
        from = new Vector3(OriginX + fx * CellSize, from.Y, OriginZ + fz * CellSize);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (cx + 1 - fx) * tDeltaX : sx < 0 ? (fx - cx) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (cz + 1 - fz) * tDeltaZ : sz < 0 ? (fz - cz) * tDeltaZ : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        float tIn = 0f;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            float t;
            int next;
            Vector3 n;
            // The piece of the walk inside this cell's square must stay inside its clipped rectangle.
            float tOut = Math.Min(1f, Math.Min(tMaxX, tMaxZ));
            if (LeavesClip(cell, from, to, tIn, tOut, out float tLeave, out var leaveNormal))
                return Blocked(cell, from, to, tLeave, leaveNormal, out endCell, out endPos, out normal);
            if (tMaxX < tMaxZ - 1e-6f)
            {
                t = tMaxX; n = new Vector3(-sx, 0, 0);
                next = Step(cell, dirX, areaMask);
                if (next >= 0) { cx += sx; tMaxX += tDeltaX; }
            }
            else if (tMaxZ < tMaxX - 1e-6f)
            {
                t = tMaxZ; n = new Vector3(0, 0, -sz);
                next = Step(cell, dirZ, areaMask);
                if (next >= 0) { cz += sz; tMaxZ += tDeltaZ; }
            }
            else
            {
                // Through a corner: either way round will do.
                t = tMaxX; n = Vector3.Normalize(new Vector3(-sx, 0, -sz));
                int viaX = Step(cell, dirX, areaMask);
                next = viaX >= 0 ? Step(viaX, dirZ, areaMask) : -1;
                if (next < 0)
                {
                    int viaZ = Step(cell, dirZ, areaMask);
                    next = viaZ >= 0 ? Step(viaZ, dirX, areaMask) : -1;
                }
                if (next >= 0) { cx += sx; cz += sz; tMaxX += tDeltaX; tMaxZ += tDeltaZ; }
            }
            if (next < 0) return Blocked(cell, from, to, t, n, out endCell, out endPos, out normal);
            cell = next;
            tIn = Math.Clamp(t, 0f, 1f);
        }
        if (LeavesClip(cell, from, to, tIn, 1f, out float tLast, out var lastNormal))
            return Blocked(cell, from, to, tLast, lastNormal, out endCell, out endPos, out normal);
        endCell = cell;
        endPos = new Vector3(to.X, CellY[cell], to.Z);
        return false;
    }

    private bool Blocked(int cell, Vector3 from, Vector3 to, float t, Vector3 n, out int endCell, out Vector3 endPos, out Vector3 normal)
    {
        t = Math.Clamp(t, 0f, 1f);
        float px = from.X + (to.X - from.X) * t, pz = from.Z + (to.Z - from.Z) * t;
        endCell = cell;
        endPos = new Vector3(px, CellY[cell], pz);
        normal = n;
        return true;
    }

    /// <summary>Slack allowed past a clipped rectangle's side (a tenth of a millimetre).</summary>
    private const float ClipSlack = 1e-4f;

    /// <summary>How far inside a cut cell's half-planes a snapped point is put.</summary>
    private const float ClipInset = 2e-4f;

    internal bool InClip(int cell, float x, float z, float slack)
    {
        if (!(x >= CellClip[cell * 4] - slack && x <= CellClip[cell * 4 + 1] + slack && z >= CellClip[cell * 4 + 2] - slack && z <= CellClip[cell * 4 + 3] + slack)) return false;
        int slot = CellClipSlot[cell];
        if (slot < 0) return true;
        int o = slot * MaxClipPlanes * 3;
        for (int k = 0; k < ClipPlaneCount[slot]; k++)
            if (ClipPlanes[o + k * 3] * x + ClipPlanes[o + k * 3 + 1] * z < ClipPlanes[o + k * 3 + 2] - slack) return false;
        return true;
    }

    /// <summary>Cuts the segment a + (b - a) * [t0, t1] down to where it lies inside cell <paramref name="cell"/>'s half-planes.</summary>
    internal void ClipToPlanes(int cell, Vector2 a, Vector2 b, ref float t0, ref float t1)
    {
        int slot = CellClipSlot[cell];
        if (slot < 0) return;
        int o = slot * MaxClipPlanes * 3;
        var d = b - a;
        for (int k = 0; k < ClipPlaneCount[slot]; k++)
        {
            float ux = ClipPlanes[o + k * 3], uz = ClipPlanes[o + k * 3 + 1], lim = ClipPlanes[o + k * 3 + 2];
            float f = ux * a.X + uz * a.Y - lim, df = ux * d.X + uz * d.Y;
            if (MathF.Abs(df) < 1e-12f) { if (f < 0) { t1 = t0 - 1; return; } continue; }
            float t = -f / df;
            if (df > 0) t0 = Math.Max(t0, t); else t1 = Math.Min(t1, t);
        }
    }

    /// <summary>Whether the walk's piece [t0, t1] leaves the cell's clipped rectangle; if so, where it first does and through which side.</summary>
    private bool LeavesClip(int cell, Vector3 from, Vector3 to, float t0, float t1, out float tLeave, out Vector3 normal)
    {
        tLeave = 1f;
        normal = Vector3.Zero;
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float x0 = from.X + dx * t0, z0 = from.Z + dz * t0, x1 = from.X + dx * t1, z1 = from.Z + dz * t1;
        if (InClip(cell, x1, z1, ClipSlack) && (InClip(cell, x0, z0, ClipSlack) || t0 == 0f)) return false;
        // The first side crossed after t0 (a start already outside stops at once).
        float best = t1;
        Side(x0, dx, CellClip[cell * 4 + 1] + ClipSlack, true, new Vector3(-1, 0, 0), t0, ref best, ref normal);
        Side(x0, dx, CellClip[cell * 4] - ClipSlack, false, new Vector3(1, 0, 0), t0, ref best, ref normal);
        Side(z0, dz, CellClip[cell * 4 + 3] + ClipSlack, true, new Vector3(0, 0, -1), t0, ref best, ref normal);
        Side(z0, dz, CellClip[cell * 4 + 2] - ClipSlack, false, new Vector3(0, 0, 1), t0, ref best, ref normal);
        int slot = CellClipSlot[cell];
        if (slot >= 0)
        {
            int o = slot * MaxClipPlanes * 3;
            for (int k = 0; k < ClipPlaneCount[slot]; k++)
            {
                float ux = ClipPlanes[o + k * 3], uz = ClipPlanes[o + k * 3 + 1], lim = ClipPlanes[o + k * 3 + 2] - ClipSlack;
                float f = ux * x0 + uz * z0 - lim, df = ux * dx + uz * dz;
                var nrm = new Vector3(ux, 0, uz);
                // A walk that starts outside a cut (an agent pushed there by its body) may still head back in.
                if (f < 0) { if ((t0 > 0f || df < 0f) && t0 <= best) { best = t0; normal = nrm; } continue; }
                if (df >= 0) continue;
                float t = t0 - f / df;
                if (t < best) { best = t; normal = nrm; }
            }
        }
        tLeave = best;
        return true;
    }

    private static void Side(float p0, float d, float bound, bool isMax, Vector3 nrm, float t0, ref float best, ref Vector3 normal)
    {
        float outside = isMax ? p0 - bound : bound - p0;
        if (outside > 0f)
        {
            // Outside already: stopped at once, unless this is the walk's start and it heads back in or along.
            bool outward = isMax ? d > 0 : d < 0;
            if ((t0 > 0f || outward) && t0 <= best) { best = t0; normal = nrm; }
            return;
        }
        if (isMax ? d <= 0 : d >= 0) return;
        float t = t0 + (bound - p0) / d;
        if (t < best) { best = t; normal = nrm; }
    }

    /// <summary>Column holding <paramref name="cell"/> (cells are stored column by column).</summary>
    internal int ColumnOfCell(int cell)
    {
        int lo = 0, hi = ColumnStart.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (ColumnStart[mid] <= cell) lo = mid; else hi = mid;
        }
        return lo;
    }

    private int Step(int cell, int dir, int areaMask)
    {
        int n = CellLink[cell * 4 + dir];
        return n >= 0 && NavAreas.InMask(CellArea[n], areaMask) ? n : -1;
    }
}

/// <summary>
/// A rectangular convex polygon of the mesh over the cells [X0, X1) x [Z0, Z1); its walkable rectangle
/// is [MinX, MaxX] x [MinZ, MaxZ] in world coordinates (smaller than the cells' for a cell by a wall).
/// </summary>
internal struct NavPolygon
{
    public int X0, Z0, X1, Z1;
    public float MinX, MaxX, MinZ, MaxZ;
    public int Area;
    public int CellStart;
    public float MinY, MaxY;
    public int PortalStart, PortalCount;
}

/// <summary>A shared side between two polygons; Left and Right as seen walking from the owner into <see cref="To"/>.</summary>
internal struct NavPortal
{
    public int To;
    public Vector2 Left, Right;
}

/// <summary>An off-mesh link attached to a baked mesh.</summary>
public sealed class NavLink
{
    internal NavLink(NavLinkDefinition definition, Vector3 start, Vector3 end, int startPoly, int endPoly, int id)
    {
        Definition = definition;
        Start = start;
        End = end;
        StartPoly = startPoly;
        EndPoly = endPoly;
        Id = id;
    }

    public NavLinkDefinition Definition { get; }

    /// <summary>Start of the link on the mesh.</summary>
    public Vector3 Start { get; }

    /// <summary>End of the link on the mesh.</summary>
    public Vector3 End { get; }

    public int Area => Definition.Area;
    public bool Bidirectional => Definition.Bidirectional;
    public object? Owner => Definition.Owner;
    internal int StartPoly { get; }
    internal int EndPoly { get; }
    internal int Id { get; }
    internal bool Removed { get; set; }
}
