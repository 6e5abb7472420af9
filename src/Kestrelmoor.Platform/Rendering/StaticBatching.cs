using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// Combines the meshes drawn under an object, which must never move again, into static batches: one mesh per
/// material, shadow settings, layer and ground cell, with each piece's pose and colour baked into its
/// vertices. The batches hang under the object; the pieces keep their objects and colliders but are no
/// longer drawn. The cells keep the batches small enough to be culled as the pieces were. A mesh that many
/// pieces share is left alone: the renderer already draws all of them in one instanced draw, and a batch
/// would only cost draws and culling (measured: a forest level ran 20 % slower with its shared trees batched).
/// </summary>
public static class StaticBatching
{
    /// <summary>Side of the ground cells the batches are grouped by, in metres.</summary>
    public const float CellSize = 24f;

    /// <summary>Most vertices in one batch; a larger group is split.</summary>
    public const int MaxVertices = 60_000;

    /// <summary>Pieces sharing one mesh from which instancing draws them better than a batch would.</summary>
    public const int InstancedShare = 4;

    /// <summary>Name of the objects that carry the batches.</summary>
    public const string BatchName = "StaticBatch";

    private readonly record struct GroupKey(Material Material, bool CastShadows, bool ReceiveShadows, int Layer, int CellX, int CellZ);

    /// <summary>Combines the shown meshes under <paramref name="root"/>; returns the number of batches made.
    /// Pieces with a far level of detail, pieces of a widely shared mesh and groups of a single piece are
    /// left as they are.</summary>
    public static int Combine(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var shares = new Dictionary<Mesh, int>();
        foreach (var r in renderers)
            if (r.IsShown && r.Mesh != null) shares[r.Mesh] = shares.GetValueOrDefault(r.Mesh) + 1;
        var groups = new Dictionary<GroupKey, List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            if (!r.IsShown || r.FarMesh != null || r.Mesh == null || r.SceneObject.Name == BatchName) continue;
            if (shares[r.Mesh] >= InstancedShare) continue;
            var p = r.Transform.Position;
            var key = new GroupKey(r.Material, r.CastShadows, r.ReceiveShadows, r.SceneObject.Layer,
                (int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
            list.Add(r);
        }

        var toRoot = Matrix4x4.Invert(root.Transform.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        int made = 0;
        foreach (var (key, list) in groups)
        {
            if (list.Count < 2) continue;
            int start = 0;
            while (start < list.Count)
            {
                int vertices = 0, end = start;
                while (end < list.Count && (end == start || vertices + list[end].Mesh!.VertexCount <= MaxVertices))
                    vertices += list[end++].Mesh!.VertexCount;
                if (end - start >= 2)
                {
                    MakeBatch(root, key, list, start, end, vertices, toRoot);
                    made++;
                }
                start = end;
            }
        }
        return made;
    }

    private static void MakeBatch(SceneObject root, GroupKey key, List<MeshRenderer> list, int start, int end, int vertices, Matrix4x4 toRoot)
    {
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var colors = new Color[vertices];
        int at = 0;
        for (int i = start; i < end; i++)
        {
            var r = list[i];
            var mesh = r.Mesh!;
            var m = r.Transform.LocalToWorld * toRoot;
            var n = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            var p = mesh.Positions;
            var nn = mesh.Normals;
            var c = mesh.Colors;
            // A mirrored piece turns its triangles inside out: swap two corners to keep them facing out.
            bool mirrored = m.GetDeterminant() < 0f;
            for (int v = 0; v < p.Length; v += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    int src = v + (mirrored && k > 0 ? 3 - k : k);
                    positions[at + k] = Vector3.Transform(p[src], m);
                    var normal = Vector3.TransformNormal(nn[src], n);
                    normals[at + k] = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : normal;
                    colors[at + k] = c[src] * r.Color;
                }
                at += 3;
            }
            r.Visible = false;
        }
        var go = new SceneObject(BatchName) { Layer = key.Layer };
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        var batch = go.AddComponent<MeshRenderer>();
        batch.Mesh = new Mesh($"{root.Name} batch {key.CellX},{key.CellZ}", positions, normals, colors);
        batch.Material = key.Material;
        batch.CastShadows = key.CastShadows;
        batch.ReceiveShadows = key.ReceiveShadows;
    }
}
