using System.Numerics;

namespace Kestrelmoor.Platform.Navigation;

/// <summary>
/// A baked navigation mesh. The walkable surface is a grid of cells (several per column where floors
/// stack); cells are grouped into axis-aligned rectangular polygons, each a convex piece of walkable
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
        BuildIslands();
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
        BuildIslands();
        return link;
    }

    /// <summary>Detaches a link added to this mesh.</summary>
    public bool RemoveLink(NavLink link)
    {
        if (!_links.Remove(link)) return false;
        _polyLinks[link.StartPoly]?.RemoveAll(e => e.Link == link);
        _polyLinks[link.EndPoly]?.RemoveAll(e => e.Link == link);
        link.Removed = true;
        BuildIslands();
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
        float e = CellSize * 1e-3f;
        float x = Math.Clamp(pos.X, OriginX + p.X0 * CellSize + e, OriginX + p.X1 * CellSize - e);
        float z = Math.Clamp(pos.Z, OriginZ + p.Z0 * CellSize + e, OriginZ + p.Z1 * CellSize - e);
        return new Vector3(x, PolyHeight(poly, x, z), z);
    }

    /// <summary>Nearest polygon within the half extents, or -1.</summary>
    internal int FindNearestPoly(Vector3 pos, Vector3 halfExtents, int areaMask, out Vector3 nearest)
    {
        nearest = pos;
        if (Polys.Length == 0) return -1;
        // The cell right under the point answers most queries at once.
        int direct = CellAt(pos.X, pos.Y, pos.Z, halfExtents.Y, halfExtents.Y);
        if (direct >= 0 && NavAreas.InMask(CellArea[direct], areaMask))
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
        int start = CellAt(source.X, source.Y, source.Z, Settings.AgentHeight, Settings.AgentHeight);
        if (start < 0)
        {
            // A point on the outer side of a polygon (a path corner, say) belongs to the cell just inside it.
            int poly = FindNearestPoly(source, new Vector3(CellSize * 0.01f, Settings.AgentHeight, CellSize * 0.01f), areaMask, out var snapped);
            if (poly >= 0)
            {
                source = snapped;
                start = PolyCellAt(poly, snapped.X, snapped.Z);
            }
        }
        if (start < 0 || !NavAreas.InMask(CellArea[start], areaMask))
        {
            hit = new NavHit { Position = source, Hit = true, Distance = 0, Area = start >= 0 ? CellArea[start] : 0 };
            return true;
        }
        // A target on the outer side of a polygon is pulled a hair inside it, as the source was.
        if (CellAt(target.X, target.Y, target.Z, Settings.AgentHeight, Settings.AgentHeight) < 0
            && FindNearestPoly(target, new Vector3(CellSize * 0.01f, Settings.AgentHeight, CellSize * 0.01f), areaMask, out var inside) >= 0)
            target = inside;
        bool blocked = Walk(start, source, target, areaMask, out int endCell, out var endPos, out var normal);
        float d = Vector2.Distance(new Vector2(source.X, source.Z), new Vector2(endPos.X, endPos.Z));
        hit = new NavHit { Position = endPos, Normal = normal, Distance = d, Area = CellArea[endCell], Hit = blocked };
        return blocked;
    }

    /// <summary>
    /// Cell walk along the segment in the ground plane; stops where a neighbour is missing or of an area outside the mask.
    /// </summary>
    internal bool Walk(int startCell, Vector3 from, Vector3 to, int areaMask, out int endCell, out Vector3 endPos, out Vector3 normal)
    {
        normal = Vector3.Zero;
        int cell = startCell;
        float fx = (from.X - OriginX) / CellSize, fz = (from.Z - OriginZ) / CellSize;
        float tx = (to.X - OriginX) / CellSize, tz = (to.Z - OriginZ) / CellSize;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (cx + 1 - fx) * tDeltaX : sx < 0 ? (fx - cx) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (cz + 1 - fz) * tDeltaZ : sz < 0 ? (fz - cz) * tDeltaZ : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            float t;
            int next;
            Vector3 n;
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
            if (next < 0)
            {
                t = Math.Clamp(t, 0f, 1f);
                float px = from.X + (to.X - from.X) * t, pz = from.Z + (to.Z - from.Z) * t;
                endCell = cell;
                endPos = new Vector3(px, CellY[cell], pz);
                normal = n;
                return true;
            }
            cell = next;
        }
        endCell = cell;
        endPos = new Vector3(to.X, CellY[cell], to.Z);
        return false;
    }

    private int Step(int cell, int dir, int areaMask)
    {
        int n = CellLink[cell * 4 + dir];
        return n >= 0 && NavAreas.InMask(CellArea[n], areaMask) ? n : -1;
    }
}

/// <summary>A rectangular convex polygon of the mesh, in cell coordinates [X0, X1) x [Z0, Z1).</summary>
internal struct NavPolygon
{
    public int X0, Z0, X1, Z1;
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
