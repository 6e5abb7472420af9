using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Draws skeleton bones as primitive parts (boxes, capsules, spheres) from the bones' shapes.</summary>
public static class SkeletonVisuals
{
    /// <summary>Name of the child object that carries a bone's drawn part.</summary>
    public const string PartName = "Part";

    /// <summary>A dresser for <see cref="SkeletonDefinition.Instantiate"/> that gives each bone its part in a colour chosen per bone.</summary>
    public static Action<SceneObject, BoneDefinition> Dresser(Func<BoneDefinition, Color> colour)
        => (bone, def) => AddPart(bone, def, colour(def));

    /// <summary>Adds the drawn part of <paramref name="def"/> under <paramref name="bone"/>; null for a bone without a shape.</summary>
    public static MeshRenderer? AddPart(SceneObject bone, BoneDefinition def, Color colour)
    {
        if (def.Shape == BoneShapeKind.None || def.ShapeSize == Vector3.Zero) return null;
        var part = new SceneObject(PartName) { Layer = bone.Layer };
        part.Transform.SetParent(bone.Transform, false);
        part.Transform.LocalPosition = def.ShapeCenter;
        var size = def.ShapeSize;
        var r = part.AddComponent<MeshRenderer>();
        switch (def.Shape)
        {
            case BoneShapeKind.Capsule:
                r.Mesh = Primitives.Capsule;
                // The unit capsule is 1 across and 2 tall.
                part.Transform.LocalScale = new Vector3(size.X, size.Y * 0.5f, size.Z);
                break;
            case BoneShapeKind.Sphere:
                r.Mesh = Primitives.Sphere;
                part.Transform.LocalScale = size;
                break;
            default:
                r.Mesh = Primitives.Box;
                part.Transform.LocalScale = size;
                break;
        }
        r.Color = colour;
        return r;
    }

    /// <summary>Shows or hides every drawn part of a skeleton (the full-detail model switch).</summary>
    public static void SetVisible(Skeleton skeleton, bool visible)
    {
        foreach (var bone in skeleton.Bones)
        {
            var part = bone.Find(PartName);
            var r = part?.SceneObject.GetComponent<MeshRenderer>();
            if (r != null) r.Visible = visible;
        }
    }
}

/// <summary>The grounder's and the puppet's ground finder on the physics world: a ray cast down against a layer mask.</summary>
public sealed class PhysicsGroundCaster : IGroundCaster
{
    public PhysicsGroundCaster(int layerMask) => LayerMask = layerMask;

    public int LayerMask { get; set; }

    public bool CastDown(Vector3 origin, float distance, out Vector3 point, out Vector3 normal)
    {
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, distance, LayerMask, TriggerRule.Ignore))
        {
            point = hit.Point;
            normal = hit.Normal;
            return true;
        }
        point = origin;
        normal = Vector3.UnitY;
        return false;
    }
}
