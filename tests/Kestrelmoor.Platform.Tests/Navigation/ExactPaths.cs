using System.Numerics;

namespace Kestrelmoor.Platform.Tests.Navigation;

/// <summary>
/// Exact shortest paths in the ground plane for a disc of radius r among convex obstacle footprints: a
/// visibility graph over the footprints grown by r, solved with Dijkstra. Each grown corner's arc is
/// replaced by the polygon that circumscribes it in steps of at most 90° / <c>arcSteps</c> (15° by
/// default), so an answer is never shorter than the true shortest and longer by at most 0.86 % of the
/// length it spends wrapped round corners (under a millimetre per corner for a 0.4 m radius).
/// Clearances are measured exactly from the footprints themselves.
/// </summary>
public sealed class ExactPaths
{
    private const float Inset = 1e-4f;
    private const float BucketSize = 4f;
    private readonly List<Vector2[]> _footprints;
    private readonly List<Vector2[]> _grown = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _grownBox = new(), _footBox = new();
    private readonly List<Vector2> _nodes = new();
    private readonly List<(int Poly, int Index)> _nodeAt = new();
    private readonly List<(int To, float Cost)>[] _edges;
    private readonly Dictionary<(int, int), List<int>> _buckets = new();
    private readonly int[] _polyStamp;
    private int _stamp;

    public float Radius { get; }
    public int NodeCount => _nodes.Count;

    /// <param name="footprints">Convex obstacle outlines in the ground plane (x, z), either winding.</param>
    public ExactPaths(IEnumerable<Vector2[]> footprints, float radius, int arcSteps = 6)
    {
        Radius = radius;
        _footprints = footprints.Select(Ccw).ToList();
        foreach (var f in _footprints)
        {
            var g = Grow(f, radius, arcSteps);
            _grown.Add(g);
            _grownBox.Add(Bounds(g));
            _footBox.Add(Bounds(f));
        }
        _polyStamp = new int[_grown.Count];
        for (int i = 0; i < _grown.Count; i++)
        {
            var (mn, mx) = _grownBox[i];
            for (int bx = Bucket(mn.X); bx <= Bucket(mx.X); bx++)
            for (int bz = Bucket(mn.Y); bz <= Bucket(mx.Y); bz++)
            {
                if (!_buckets.TryGetValue((bx, bz), out var list)) _buckets[(bx, bz)] = list = new List<int>();
                list.Add(i);
            }
        }
        // Graph nodes: grown corners that lie outside every other grown obstacle.
        for (int i = 0; i < _grown.Count; i++)
            for (int k = 0; k < _grown[i].Length; k++)
            {
                var v = _grown[i][k];
                if (InsideAny(v)) continue;
                _nodes.Add(v);
                _nodeAt.Add((i, k));
            }
        _edges = new List<(int, float)>[_nodes.Count];
        for (int i = 0; i < _nodes.Count; i++) _edges[i] = new List<(int, float)>();
        for (int i = 0; i < _nodes.Count; i++)
            for (int j = i + 1; j < _nodes.Count; j++)
            {
                if (!Tangent(i, _nodes[j]) || !Tangent(j, _nodes[i]) || !Sees(_nodes[i], _nodes[j])) continue;
                float d = Vector2.Distance(_nodes[i], _nodes[j]);
                _edges[i].Add((j, d));
                _edges[j].Add((i, d));
            }
    }

    /// <summary>Exact distance from <paramref name="p"/> to the nearest footprint (0 inside one).</summary>
    public float Clearance(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < _footprints.Count; i++)
        {
            var (mn, mx) = _footBox[i];
            float dx = Math.Max(0, Math.Max(mn.X - p.X, p.X - mx.X)), dz = Math.Max(0, Math.Max(mn.Y - p.Y, p.Y - mx.Y));
            if (dx * dx + dz * dz >= best * best) continue;
            best = Math.Min(best, PointPolygon(p, _footprints[i]));
        }
        return best;
    }

    /// <summary>Exact least distance from segment a-b to the footprints.</summary>
    public float Clearance(Vector2 a, Vector2 b)
    {
        float best = float.MaxValue;
        var mn = Vector2.Min(a, b);
        var mx = Vector2.Max(a, b);
        for (int i = 0; i < _footprints.Count; i++)
        {
            var (fmn, fmx) = _footBox[i];
            float dx = Math.Max(0, Math.Max(fmn.X - mx.X, mn.X - fmx.X)), dz = Math.Max(0, Math.Max(fmn.Y - mx.Y, mn.Y - fmx.Y));
            if (dx * dx + dz * dz >= best * best) continue;
            best = Math.Min(best, SegmentPolygon(a, b, _footprints[i]));
        }
        return best;
    }

    /// <summary>Least clearance along a path of corners (ground plane).</summary>
    public float PathClearance(IReadOnlyList<Vector3> corners)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < corners.Count; i++)
            best = Math.Min(best, Clearance(Flat(corners[i]), Flat(corners[i + 1])));
        if (corners.Count == 1) best = Clearance(Flat(corners[0]));
        return best;
    }

    /// <summary>Length of the shortest path from <paramref name="s"/> to <paramref name="t"/>; infinity when none.</summary>
    public float Shortest(Vector2 s, Vector2 t)
    {
        if (InsideAny(s) || InsideAny(t)) return float.PositiveInfinity;
        if (Sees(s, t)) return Vector2.Distance(s, t);
        int n = _nodes.Count;
        var dist = new float[n];
        Array.Fill(dist, float.PositiveInfinity);
        var toGoal = new float[n];
        var queue = new PriorityQueue<int, float>();
        for (int i = 0; i < n; i++)
        {
            toGoal[i] = Tangent(i, t) && Sees(_nodes[i], t) ? Vector2.Distance(_nodes[i], t) : float.PositiveInfinity;
            if (!Tangent(i, s) || !Sees(s, _nodes[i])) continue;
            dist[i] = Vector2.Distance(s, _nodes[i]);
            queue.Enqueue(i, dist[i]);
        }
        float best = float.PositiveInfinity;
        var closed = new bool[n];
        while (queue.TryDequeue(out int u, out float du))
        {
            if (closed[u] || du > dist[u]) continue;
            if (du >= best) break;
            closed[u] = true;
            best = MathF.Min(best, du + toGoal[u]);
            foreach (var (v, cost) in _edges[u])
            {
                float nd = du + cost;
                if (nd < dist[v]) { dist[v] = nd; queue.Enqueue(v, nd); }
            }
        }
        return best;
    }

    /// <summary>Whether segment a-b stays out of every grown obstacle's interior.</summary>
    public bool Sees(Vector2 a, Vector2 b)
    {
        if (++_stamp == int.MaxValue) { Array.Clear(_polyStamp); _stamp = 1; }
        var mn = Vector2.Min(a, b);
        var mx = Vector2.Max(a, b);
        // Walk the buckets the segment's box covers (segments here are short against the world).
        int bx0 = Bucket(mn.X), bx1 = Bucket(mx.X), bz0 = Bucket(mn.Y), bz1 = Bucket(mx.Y);
        var d = b - a;
        for (int bx = bx0; bx <= bx1; bx++)
        for (int bz = bz0; bz <= bz1; bz++)
        {
            if (!_buckets.TryGetValue((bx, bz), out var list)) continue;
            // Skip buckets the segment's line misses.
            if (bx1 > bx0 && bz1 > bz0)
            {
                float x0 = bx * BucketSize, z0 = bz * BucketSize, x1 = x0 + BucketSize, z1 = z0 + BucketSize;
                float c0 = Cross(d, new Vector2(x0, z0) - a), c1 = Cross(d, new Vector2(x1, z0) - a);
                float c2 = Cross(d, new Vector2(x0, z1) - a), c3 = Cross(d, new Vector2(x1, z1) - a);
                if ((c0 > 0 && c1 > 0 && c2 > 0 && c3 > 0) || (c0 < 0 && c1 < 0 && c2 < 0 && c3 < 0)) continue;
            }
            foreach (int i in list)
            {
                if (_polyStamp[i] == _stamp) continue;
                _polyStamp[i] = _stamp;
                var (gmn, gmx) = _grownBox[i];
                if (mx.X <= gmn.X || mn.X >= gmx.X || mx.Y <= gmn.Y || mn.Y >= gmx.Y) continue;
                if (EntersInterior(a, b, _grown[i])) return false;
            }
        }
        return true;
    }

    private bool InsideAny(Vector2 p)
    {
        for (int i = 0; i < _grown.Count; i++)
        {
            var (mn, mx) = _grownBox[i];
            if (p.X <= mn.X || p.X >= mx.X || p.Y <= mn.Y || p.Y >= mx.Y) continue;
            if (Inside(p, _grown[i])) return true;
        }
        return false;
    }

    /// <summary>Whether a shortest path can bend at node i coming from or going to q: q sees both of the node's polygon neighbours on one side.</summary>
    private bool Tangent(int i, Vector2 q)
    {
        var (poly, k) = _nodeAt[i];
        var g = _grown[poly];
        var v = g[k];
        var prev = g[(k + g.Length - 1) % g.Length];
        var next = g[(k + 1) % g.Length];
        var dir = v - q;
        float a = Cross(dir, prev - v), b = Cross(dir, next - v);
        return a * b >= -1e-9f;
    }

    private int Bucket(float x) => (int)MathF.Floor(x / BucketSize);

    private static bool Inside(Vector2 p, Vector2[] poly)
    {
        for (int i = 0; i < poly.Length; i++)
            if (Cross(poly[(i + 1) % poly.Length] - poly[i], p - poly[i]) <= Inset * Vector2.Distance(poly[(i + 1) % poly.Length], poly[i])) return false;
        return true;
    }

    /// <summary>Cyrus-Beck clip of a-b against the polygon shrunk by a hair; true when a piece of positive length is left.</summary>
    private static bool EntersInterior(Vector2 a, Vector2 b, Vector2[] poly)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (int i = 0; i < poly.Length; i++)
        {
            var e = poly[(i + 1) % poly.Length] - poly[i];
            float len = e.Length();
            if (len <= 0) continue;
            // Inside: cross(e, p - v) > Inset * len.
            float num = Cross(e, a - poly[i]) - Inset * len, den = Cross(e, d);
            if (MathF.Abs(den) < 1e-12f)
            {
                if (num <= 0) return false;
                continue;
            }
            float t = -num / den;
            if (den > 0) t0 = Math.Max(t0, t); else t1 = Math.Min(t1, t);
            if (t1 - t0 <= 1e-6f) return false;
        }
        return t1 - t0 > 1e-6f;
    }

    private static float PointPolygon(Vector2 p, Vector2[] poly)
    {
        bool inside = true;
        float best = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            if (Cross(b - a, p - a) < 0) inside = false;
            best = Math.Min(best, PointSegment(p, a, b));
        }
        return inside ? 0 : best;
    }

    private static float SegmentPolygon(Vector2 a, Vector2 b, Vector2[] poly)
    {
        if (EntersInteriorExact(a, b, poly)) return 0;
        float best = Math.Min(PointPolygon(a, poly), PointPolygon(b, poly));
        foreach (var v in poly) best = Math.Min(best, PointSegment(v, a, b));
        return best;
    }

    private static bool EntersInteriorExact(Vector2 a, Vector2 b, Vector2[] poly)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (int i = 0; i < poly.Length; i++)
        {
            var e = poly[(i + 1) % poly.Length] - poly[i];
            float num = Cross(e, a - poly[i]), den = Cross(e, d);
            if (den == 0) { if (num < 0) return false; continue; }
            float t = -num / den;
            if (den > 0) t0 = Math.Max(t0, t); else t1 = Math.Min(t1, t);
            if (t1 < t0) return false;
        }
        return t1 >= t0;
    }

    private static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2[] Grow(Vector2[] poly, float r, int arcSteps)
    {
        var result = new List<Vector2>();
        int n = poly.Length;
        for (int i = 0; i < n; i++)
        {
            var prev = poly[(i + n - 1) % n];
            var v = poly[i];
            var next = poly[(i + 1) % n];
            float a0 = OutwardAngle(prev, v), a1 = OutwardAngle(v, next);
            float turn = a1 - a0;
            while (turn < 0) turn += 2 * MathF.PI;
            while (turn >= 2 * MathF.PI) turn -= 2 * MathF.PI;
            int steps = Math.Max(1, (int)MathF.Ceiling(turn / (MathF.PI / 2 / arcSteps) - 1e-4f));
            float delta = turn / steps;
            // Corners of the lines tangent to the arc at a0, a0 + delta, ..., a1.
            float reach = r / MathF.Cos(delta / 2);
            for (int k = 0; k < steps; k++)
            {
                float ang = a0 + delta * (k + 0.5f);
                result.Add(v + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * reach);
            }
        }
        return result.ToArray();
    }

    private static float OutwardAngle(Vector2 a, Vector2 b)
    {
        var e = b - a;
        return MathF.Atan2(-e.X, e.Y); // right-hand normal of a counter-clockwise edge points out
    }

    private static Vector2[] Ccw(Vector2[] poly)
    {
        float area = 0;
        for (int i = 0; i < poly.Length; i++) area += Cross(poly[i], poly[(i + 1) % poly.Length]);
        return area >= 0 ? poly : poly.Reverse().ToArray();
    }

    private static (Vector2, Vector2) Bounds(Vector2[] p)
    {
        var mn = new Vector2(float.MaxValue);
        var mx = new Vector2(float.MinValue);
        foreach (var v in p) { mn = Vector2.Min(mn, v); mx = Vector2.Max(mx, v); }
        return (mn, mx);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
