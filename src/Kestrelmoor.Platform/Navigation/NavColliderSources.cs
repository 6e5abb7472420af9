using System.Numerics;

namespace Kestrelmoor.Platform.Navigation;

/// <summary>Build sources from the static colliders of a scene.</summary>
public static class NavColliderSources
{
    /// <summary>
    /// Collects the static colliders (no rigid body above them, not triggers) of the active objects under the
    /// scene's roots: those on a layer of <paramref name="walkableLayers"/> become walkable ground of
    /// <paramref name="area"/>, those on a layer of <paramref name="obstacleLayers"/> obstacles; the rest are left out.
    /// </summary>
    public static List<NavBuildSource> FromScene(Scene scene, int walkableLayers, int obstacleLayers, int area = NavAreas.Walkable)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var colliders = new List<Collider>();
        var some = new List<Collider>();
        foreach (var root in scene.Roots)
        {
            some.Clear();
            root.GetComponentsInChildren(some);
            colliders.AddRange(some);
        }
        return FromColliders(colliders, walkableLayers, obstacleLayers, area);
    }

    /// <inheritdoc cref="FromScene"/>
    public static List<NavBuildSource> FromColliders(IEnumerable<Collider> colliders, int walkableLayers, int obstacleLayers, int area = NavAreas.Walkable)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        var list = new List<NavBuildSource>();
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || c.GetComponentInParent<Rigidbody>() != null) continue;
            int bit = 1 << c.SceneObject.Layer;
            bool walkable = (walkableLayers & bit) != 0;
            if (!walkable && (obstacleLayers & bit) == 0) continue;
            if (From(c, walkable, area) is { } source) list.Add(source);
        }
        return list;
    }

    private static NavBuildSource? From(Collider c, bool walkable, int area)
    {
        var t = c.Transform;
        var s = t.LossyScale;
        var scale = new Vector3(MathF.Max(MathF.Abs(s.X), 1e-4f), MathF.Max(MathF.Abs(s.Y), 1e-4f), MathF.Max(MathF.Abs(s.Z), 1e-4f));
        ColliderGeometry geometry;
        try { geometry = c.BuildGeometry(scale); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // A collider without its data yet (a mesh or terrain never given one) has nothing to bake.
            return null;
        }
        var rotation = t.Rotation * geometry.BaseRotation;
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(t.TransformPoint(c.Center));
        switch (geometry)
        {
            case BoxGeometry box:
                return NavBuildSource.Box(t.TransformPoint(c.Center), box.Size, rotation, walkable, area);
            case SphereGeometry sphere:
            {
                var (v, i) = Capsule(sphere.Radius, 0f);
                return NavBuildSource.Mesh(v, i, pose, walkable, area, solid: true);
            }
            case CapsuleGeometry capsule:
            {
                var (v, i) = Capsule(capsule.Radius, capsule.Height - 2f * capsule.Radius);
                return NavBuildSource.Mesh(v, i, pose, walkable, area, solid: true);
            }
            case ConvexHullGeometry hull:
            {
                // The hull's local bounds, as a box.
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var p in hull.Points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
                var size = Vector3.Max(max - min, new Vector3(1e-3f));
                var center = Vector3.Transform((min + max) * 0.5f, pose);
                return NavBuildSource.Box(center, size, rotation, walkable, area);
            }
            default:
            {
                if (!geometry.IsTriangleSurface) return null;
                var verts = new List<Vector3>();
                var idx = new List<int>();
                geometry.GetTriangles(verts, idx);
                if (idx.Count == 0) return null;
                return NavBuildSource.Mesh(verts.ToArray(), idx.ToArray(), pose, walkable, area);
            }
        }
    }

    /// <summary>A closed capsule along local Y (a sphere when <paramref name="straight"/> is 0), 12 segments round.</summary>
    private static (Vector3[] Vertices, int[] Indices) Capsule(float radius, float straight)
    {
        const int around = 12, rings = 4; // rings per half sphere
        var v = new List<Vector3>();
        var idx = new List<int>();
        float half = straight * 0.5f;
        // Ring rows from the bottom pole to the top pole.
        var rows = new List<(float Y, float R)> { (-half - radius, 0f) };
        for (int k = 1; k <= rings; k++)
        {
            float a = -MathF.PI / 2 + k * (MathF.PI / 2) / rings;
            rows.Add((-half + MathF.Sin(a) * radius, MathF.Cos(a) * radius));
        }
        for (int k = 0; k < rings; k++)
        {
            float a = k * (MathF.PI / 2) / rings;
            rows.Add((half + MathF.Sin(a) * radius, MathF.Cos(a) * radius));
        }
        rows.Add((half + radius, 0f));
        foreach (var (y, r) in rows)
            for (int j = 0; j < around; j++)
            {
                float a = j * 2 * MathF.PI / around;
                v.Add(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
            }
        for (int row = 0; row < rows.Count - 1; row++)
            for (int j = 0; j < around; j++)
            {
                int a = row * around + j, b = row * around + (j + 1) % around;
                int c = a + around, d = b + around;
                idx.AddRange([a, c, d, a, d, b]);
            }
        return (v.ToArray(), idx.ToArray());
    }
}
