/*
 * Tests UiMesh, which gathers rectangles and polygons into one vertex and index list and notes a
 * run for each stretch of equal texture. The tests set a clip where they need one, add shapes, and
 * read Vertices, Indices and Runs back without a graphics device. The add calls return whether
 * anything was kept, and the tests hold that answer against the contents. Texture coordinates are
 * chosen as functions of position, so that a vertex made by a cut can be checked on its own.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.UI;

/// <summary>The frame batch the desktop painter uploads: clipping on the CPU, culling, texture runs.</summary>
public class UiMeshTests
{
    /// <summary>
    /// Texture ids; the tests depend only on the two being different.
    /// </summary>
    private const uint Atlas = 7, Photo = 9;

    public static TheoryData<float, float, float, float, bool, float, float, float, float> RectClipCases => new()
    {
        // rectangle x0, y0, x1, y1; kept; expected clipped x0, y0, x1, y1 (clip: 100.4, 50.6 sized 199.2 x 99.1)
        { 120f, 70f, 180f, 120f, true, 120f, 70f, 180f, 120f },   // inside: untouched
        { 80f, 70f, 180f, 120f, true, 100f, 70f, 180f, 120f },    // cut on the left at the clip's floor
        { 120f, 30f, 180f, 200f, true, 120f, 50f, 180f, 150f },   // cut top and bottom (50 + ceil 99.1)
        { 250f, 70f, 400f, 120f, true, 250f, 70f, 300f, 120f },   // cut on the right (100 + ceil 199.2)
        { 310f, 70f, 400f, 120f, false, 0f, 0f, 0f, 0f },         // wholly right of the clip
        { 120f, 150f, 180f, 170f, false, 0f, 0f, 0f, 0f },        // touches the bottom edge only
    };

    [Theory]
    [MemberData(nameof(RectClipCases))]
    public void Rectangles_are_cut_to_the_pixels_a_scissor_would_keep_with_texture_coordinates_following(
        float x0, float y0, float x1, float y1, bool kept, float ex0, float ey0, float ex1, float ey1)
    {
        var mesh = new UiMesh();
        // The clip widens to whole pixels: the origin is rounded down to 100, 50 and the size up
        // to 200 by 100, so the kept area ends at 300 and 150.
        mesh.SetClip(new UiRect(100.4f, 50.6f, 199.2f, 99.1f));
        // Texture coordinates equal to the position / 1000, so after a cut they must still match it.
        bool added = mesh.AddRect(Atlas, x0, y0, x1, y1, x0 / 1000f, y0 / 1000f, x1 / 1000f, y1 / 1000f, 255, 255, 255, 255);
        Assert.Equal(kept, added);
        Assert.Equal(kept ? 4 : 0, mesh.VertexCount);
        if (!kept) return;
        var v = mesh.Vertices;
        // The bounds are gathered from the vertices, so the test does not depend on the order in
        // which the corners are stored.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in v)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            // A left edge cut from 80 to 100 must carry U = 0.1 and not the 0.08 it was given.
            Assert.Equal(p.X / 1000f, p.U, 5);
            Assert.Equal(p.Y / 1000f, p.V, 5);
        }
        Assert.Equal((ex0, ey0, ex1, ey1), (minX, minY, maxX, maxY));
    }

    [Fact]
    public void A_polygon_crossing_the_clip_keeps_exactly_the_overlap_and_its_texture_mapping()
    {
        var mesh = new UiMesh();
        mesh.SetClip(new UiRect(0f, 0f, 100f, 100f));
        // A triangle reaching past the right and bottom edges; uv is an affine function of position.
        Vector2[] pts = [new(50f, 20f), new(160f, 80f), new(40f, 150f)];
        // U depends on both axes, so a cut that interpolated along the wrong edge or swapped the
        // axes would show. The corner 50, 20 maps to 0.33, 0.56.
        static Vector2 Uv(Vector2 p) => new(0.25f + p.X * 0.002f - p.Y * 0.001f, 0.5f + p.Y * 0.003f);
        Vector2[] uvs = pts.Select(Uv).ToArray();
        Assert.True(mesh.AddPolygon(Atlas, pts, uvs, 10, 20, 30, 255));

        var v = mesh.Vertices.ToArray();
        Assert.All(v, p =>
        {
            Assert.InRange(p.X, 0f, 100f);
            Assert.InRange(p.Y, 0f, 100f);
            var want = Uv(new Vector2(p.X, p.Y));
            Assert.Equal(want.X, p.U, 4);
            Assert.Equal(want.Y, p.V, 4);
            Assert.Equal((10, 20, 30, 255), (p.R, p.G, p.B, p.A));
        });
        // The kept area equals the overlap of the triangle and the clip square, sampled on a fine grid.
        float kept = 0f;
        var ix = mesh.Indices;
        for (int i = 0; i < ix.Length; i += 3)
        {
            var a = v[ix[i]]; var b = v[ix[i + 1]]; var c = v[ix[i + 2]];
            // Half the cross product of two edges is a triangle's area; the absolute value allows
            // either winding.
            kept += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        int inside = 0;
        // Samples sit in the middle of cells 0.5 wide, 200 by 200 over the clip square, and each
        // stands for an area of 0.25.
        for (float y = 0.25f; y < 100f; y += 0.5f)
            for (float x = 0.25f; x < 100f; x += 0.5f)
                if (InTriangle(new Vector2(x, y), pts[0], pts[1], pts[2])) inside++;
        float sampled = inside * 0.25f;
        // The grid is only approximate along the edges, hence the one percent either way.
        // Overlapping triangles would make the sum too large and gaps too small.
        Assert.InRange(kept, sampled * 0.99f, sampled * 1.01f);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(7, 5)]
    public void Polygons_become_fans_without_degenerate_triangles(int corners, int triangles)
    {
        var mesh = new UiMesh();
        var pts = Enumerable.Range(0, corners)
            .Select(i => new Vector2(50f + 40f * MathF.Cos(i * MathF.Tau / corners), 50f + 40f * MathF.Sin(i * MathF.Tau / corners)))
            .ToArray();
        // No clip is set, so the corners stay as given. The points double as texture coordinates,
        // which this test does not look at.
        Assert.True(mesh.AddPolygon(Atlas, pts, pts, 255, 255, 255, 255));
        Assert.Equal(corners, mesh.VertexCount);
        // A fan over n corners has n - 2 triangles, so 7 corners give 5 triangles and 15 indices.
        Assert.Equal(3 * triangles, mesh.IndexCount);
        var ix = mesh.Indices;
        for (int i = 0; i < ix.Length; i += 3)
            Assert.True(ix[i] != ix[i + 1] && ix[i + 1] != ix[i + 2] && ix[i] != ix[i + 2]);
    }

    [Fact]
    public void Transparent_and_empty_shapes_add_nothing()
    {
        var mesh = new UiMesh();
        Vector2[] tri = [new(0f, 0f), new(10f, 0f), new(0f, 10f)];
        // Four ways to draw nothing: a rectangle with zero alpha, one with no width, a polygon
        // with zero alpha, and a polygon of only two points.
        Assert.False(mesh.AddRect(Atlas, 0f, 0f, 10f, 10f, 0f, 0f, 1f, 1f, 255, 255, 255, 0));
        Assert.False(mesh.AddRect(Atlas, 5f, 0f, 5f, 10f, 0f, 0f, 1f, 1f, 255, 255, 255, 255));
        Assert.False(mesh.AddPolygon(Atlas, tri, tri, 255, 255, 255, 0));
        Assert.False(mesh.AddPolygon(Atlas, tri.AsSpan(0, 2), tri.AsSpan(0, 2), 255, 255, 255, 255));
        Assert.Equal(0, mesh.VertexCount);
        // A rejected shape must not open a run either, or the painter would get an empty one.
        Assert.Empty(mesh.Runs);
    }

    [Fact]
    public void Texture_changes_split_the_batch_into_runs_in_drawing_order()
    {
        var mesh = new UiMesh();
        void Quad(uint tex) => mesh.AddRect(tex, 0f, 0f, 10f, 10f, 0f, 0f, 1f, 1f, 255, 255, 255, 255);
        Quad(Atlas); Quad(Atlas); Quad(Photo); Quad(Atlas);
        var runs = mesh.Runs;
        // The last quad uses the first texture again but gets its own run; joining it to the first
        // would draw it before the photo.
        Assert.Equal([Atlas, Photo, Atlas], runs.Select(r => r.Texture));
        // A quad has 6 indices, so the two neighbours sharing a texture make one run of 12.
        Assert.Equal([12, 6, 6], runs.Select(r => r.IndexCount));
        Assert.Equal([0, 12, 18], runs.Select(r => r.FirstIndex));

        // After Clear the offsets must start again at 0, with no run left over.
        mesh.Clear();
        Quad(Photo);
        Assert.Equal([(Photo, 0, 6)], mesh.Runs.Select(r => (r.Texture, r.FirstIndex, r.IndexCount)));
    }

    [Fact]
    public void The_batch_grows_past_its_first_capacity_and_reports_when_sixteen_bit_indices_run_out()
    {
        var mesh = new UiMesh(64);
        for (int i = 0; i < 100; i++) mesh.AddRect(Atlas, i, 0f, i + 1f, 1f, 0f, 0f, 1f, 1f, 255, 255, 255, 255);
        Assert.Equal(400, mesh.VertexCount);
        Assert.Equal(600, mesh.IndexCount);
        // The last quad must point at its own vertices, 396 to 399, after the storage has grown.
        Assert.Equal(399, mesh.Indices[^1]);
        while (mesh.Fits(4)) mesh.AddRect(Atlas, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, 255, 255, 255, 255);
        // The loop stops once Fits refuses another quad, so the count ends just under the limit;
        // the range leaves up to seven vertices unused.
        Assert.InRange(mesh.VertexCount, UiMesh.MaxVertices - 7, UiMesh.MaxVertices);
        // An index that had wrapped around in sixteen bits would no longer match the last vertex.
        Assert.Equal(mesh.VertexCount - 1, mesh.Indices[^1]);
    }

    /// <summary>
    /// A point is inside when it lies on the same side of all three edges. Both signs are accepted,
    /// so the winding does not matter, and points on an edge count as inside. For the triangle
    /// above, the point 80, 80 gives 4800, 5600 and 4500, so it is inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
    }
}
