using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>One piece of a composite model: a mesh with a colour and a pose relative to its parent part (or the model root).</summary>
public sealed record ModelPart(
    string Name,
    Mesh Mesh,
    Color Color,
    Vector3 LocalPosition,
    Quaternion LocalRotation,
    Vector3 LocalScale,
    string? Parent,
    Material? Material,
    bool Visible = true);

/// <summary>
/// A model put together in code from primitive parts (humanoids, animals, vehicles, weapons, props). Build it
/// once and instantiate it many times: every instance shares the parts' meshes. Parts may hang under other
/// parts (a forearm under an upper arm) so that animation can move them as bones. <see cref="FarMesh"/> merges
/// every part into one mesh for the far level of detail.
/// </summary>
public sealed class CompositeModel
{
    private readonly List<ModelPart> _parts = [];
    private Mesh? _far;

    public CompositeModel(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<ModelPart> Parts => _parts;

    /// <summary>Adds a part. Rotation is given as Euler angles in degrees (applied Z, X, Y).</summary>
    public CompositeModel Part(string name, Mesh mesh, Color color, Vector3 position, Vector3? eulerDegrees = null,
        Vector3? scale = null, string? parent = null, Material? material = null)
    {
        if (_parts.Any(p => p.Name == name))
            throw new ArgumentException($"Model '{Name}' already has a part named '{name}'.");
        if (parent != null && _parts.All(p => p.Name != parent))
            throw new ArgumentException($"Model '{Name}': parent part '{parent}' of '{name}' must be added first.");
        var e = eulerDegrees ?? Vector3.Zero;
        var rotation = MathX.Euler(e.X, e.Y, e.Z);
        _parts.Add(new ModelPart(name, mesh, color, position, rotation, scale ?? Vector3.One, parent, material));
        _far = null;
        return this;
    }

    /// <summary>Adds an empty joint (no mesh drawn) that other parts can hang under.</summary>
    public CompositeModel Joint(string name, Vector3 position, Vector3? eulerDegrees = null, string? parent = null)
    {
        Part(name, Primitives.Box, Color.White, position, eulerDegrees, Vector3.One, parent);
        _parts[^1] = _parts[^1] with { Visible = false };
        return this;
    }

    /// <summary>Pose of a part in the model's own space.</summary>
    public Matrix4x4 ModelSpace(string partName)
    {
        var part = _parts.First(p => p.Name == partName);
        var local = Matrix4x4.CreateScale(part.LocalScale) * Matrix4x4.CreateFromQuaternion(part.LocalRotation) * Matrix4x4.CreateTranslation(part.LocalPosition);
        return part.Parent == null ? local : local * ModelSpace(part.Parent);
    }

    /// <summary>A coarse stand-in drawn far away; without one the far mesh is made from this model's own parts.</summary>
    public CompositeModel? FarModel { get; private set; }

    /// <summary>Sets the coarse model merged into <see cref="FarMesh"/> (a few boxes for a figure seen from afar).</summary>
    public CompositeModel WithFarModel(CompositeModel far)
    {
        FarModel = far;
        _far = null;
        return this;
    }

    /// <summary>
    /// One mesh in model space for the far level of detail, built once: the <see cref="FarModel"/>'s parts
    /// merged, or else this model's visible parts merged.
    /// </summary>
    public Mesh FarMesh
    {
        get
        {
            if (_far != null)
                return _far;
            var source = FarModel ?? this;
            var b = new MeshBuilder();
            foreach (var p in source._parts)
                if (p.Visible)
                    b.AddMesh(p.Mesh, source.ModelSpace(p.Name), p.Color * (p.Material?.Color ?? Color.White));
            return _far = b.Build(Name + ".far");
        }
    }

    /// <summary>
    /// Makes the part objects under <paramref name="root"/>: one child object per part (named as the part, with a
    /// <see cref="MeshRenderer"/> for visible parts), nested as the parts are. Returns the root.
    /// </summary>
    public SceneObject BuildInto(SceneObject root)
    {
        var made = new Dictionary<string, SceneObject>(_parts.Count);
        foreach (var p in _parts)
        {
            var o = new SceneObject(p.Name);
            var parent = p.Parent != null ? made[p.Parent].Transform : root.Transform;
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = p.LocalPosition;
            o.Transform.LocalRotation = p.LocalRotation;
            o.Transform.LocalScale = p.LocalScale;
            if (p.Visible)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = p.Mesh;
                r.Color = p.Color;
                if (p.Material != null)
                    r.Material = p.Material;
            }
            made[p.Name] = o;
        }
        return root;
    }

    /// <summary>A new object at a pose holding the model's parts.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = new SceneObject(Name);
        if (parent != null)
            root.Transform.SetParent(parent, false);
        root.Transform.SetPositionAndRotation(position, rotation);
        return BuildInto(root);
    }

    /// <summary>
    /// A new object with a <see cref="LodSwitch"/>: the detailed parts ("Near") close up and the merged
    /// <see cref="FarMesh"/> ("Far", one draw instance) beyond <paramref name="lodDistance"/> at LOD bias 1.
    /// </summary>
    public SceneObject InstantiateWithLod(Vector3 position, Quaternion rotation, float lodDistance, Transform? parent = null)
    {
        var root = new SceneObject(Name);
        if (parent != null)
            root.Transform.SetParent(parent, false);
        root.Transform.SetPositionAndRotation(position, rotation);
        var near = new SceneObject("Near");
        near.Transform.SetParent(root.Transform, false);
        BuildInto(near);
        var far = new SceneObject("Far");
        far.Transform.SetParent(root.Transform, false);
        var r = far.AddComponent<MeshRenderer>();
        r.Mesh = FarMesh;
        var lod = root.AddComponent<LodSwitch>();
        lod.Near = near;
        lod.Far = far;
        lod.Distance = lodDistance;
        far.SetActive(false);
        return root;
    }
}
