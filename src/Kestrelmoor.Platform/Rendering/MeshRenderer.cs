using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform while the object is
/// active, the component enabled and <see cref="Visible"/> set. With a <see cref="FarMesh"/> it is a
/// level-of-detail pair: the far mesh is shown beyond <see cref="LodDistance"/> times the quality's LOD bias
/// from the main camera, unless the game forces a level.
/// </summary>
public sealed class MeshRenderer : Component
{
    internal int SlotIndex = -1;

    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = Material.Default;

    /// <summary>Per-renderer colour multiplied with the material (white leaves it unchanged).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Show or hide without touching the object's active state.</summary>
    public bool Visible { get; set; } = true;

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Low-detail mesh shown far away; null: always <see cref="Mesh"/>.</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Distance at LOD bias 1 beyond which the far mesh is shown.</summary>
    public float LodDistance { get; set; } = 40f;

    /// <summary>-1 chooses by distance; 0 forces the near mesh, 1 the far mesh.</summary>
    public int ForcedLod { get; set; } = -1;

    /// <summary>The level chosen at the last update: 0 near, 1 far.</summary>
    public int CurrentLod { get; internal set; }

    /// <summary>True when the renderer would be drawn this frame (visible, enabled, active, with a mesh).</summary>
    public bool IsShown => Visible && IsActiveAndEnabled && CurrentMesh != null;

    /// <summary>The mesh for the current level of detail.</summary>
    public Mesh? CurrentMesh => CurrentLod == 1 && FarMesh != null ? FarMesh : Mesh;

    /// <summary>Centre and radius of the world-space sphere around the current mesh.</summary>
    public (Vector3 Center, float Radius) WorldBounds
    {
        get
        {
            var mesh = CurrentMesh;
            if (mesh == null)
                return (Transform.Position, 0f);
            var m = Transform.LocalToWorld;
            var scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
            return (Vector3.Transform(mesh.BoundsCenter, m), mesh.BoundingRadius * scale);
        }
    }

    /// <summary>Level for a camera distance: far when a far mesh exists and the distance exceeds the biased switch distance.</summary>
    public static int SelectLod(float distance, float lodDistance, float lodBias, bool hasFar, int forced)
    {
        if (!hasFar)
            return 0;
        if (forced is 0 or 1)
            return forced;
        return distance > lodDistance * Math.Max(lodBias, 0f) ? 1 : 0;
    }

    protected override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Engine.TryGetSystem<RenderSystem>()?.Remove(this);
}

/// <summary>
/// Switches between a detailed and a simple version of a model (two child objects) by distance to the main
/// camera times the LOD bias, or as the game forces it.
/// </summary>
public sealed class LodSwitch : Component
{
    public SceneObject? Near { get; set; }
    public SceneObject? Far { get; set; }

    /// <summary>Distance at LOD bias 1 beyond which <see cref="Far"/> is shown.</summary>
    public float Distance { get; set; } = 40f;

    /// <summary>-1 by distance, 0 near, 1 far.</summary>
    public int ForcedLevel { get; set; } = -1;

    /// <summary>The level shown: 0 near, 1 far.</summary>
    public int Level { get; private set; } = -1;

    /// <summary>Chooses the level for a distance and bias and activates the matching object.</summary>
    public void Apply(float distance, float lodBias)
    {
        var level = MeshRenderer.SelectLod(distance, Distance, lodBias, Far != null, ForcedLevel);
        if (level == Level)
            return;
        Level = level;
        Near?.SetActive(level == 0);
        Far?.SetActive(level == 1);
    }

    protected override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Engine.TryGetSystem<RenderSystem>()?.Remove(this);
}
