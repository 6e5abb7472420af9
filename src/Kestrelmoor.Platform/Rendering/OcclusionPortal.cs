using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// A doorway that hides what lies behind it while it is closed. The opening is a rectangle in the object's
/// local X/Y plane (<see cref="Size"/> around <see cref="Center"/>). While closed, a renderer whose bounding
/// sphere is seen from the camera wholly through that rectangle, and lies wholly beyond it, is not drawn: the
/// closed door and the walls round it stand in front. Doors open and close it through <see cref="Open"/>.
/// </summary>
public sealed class OcclusionPortal : Component
{
    /// <summary>Open portals hide nothing.</summary>
    public bool Open { get; set; } = true;

    /// <summary>Width and height of the opening, in the object's local units.</summary>
    public Vector2 Size { get; set; } = new(1f, 2f);

    /// <summary>Centre of the opening in the object's local space.</summary>
    public Vector3 Center { get; set; }

    protected override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);
    protected override void OnDisable() => Engine.TryGetSystem<RenderSystem>()?.Remove(this);

    /// <summary>
    /// Whether this portal, closed, hides the sphere from the eye. The sphere's bounding cube must lie wholly on
    /// the far side of the opening's plane and every ray from the eye to a corner of that cube must cross the
    /// plane inside the rectangle; the cone of the cube holds the sphere's, so nothing of it can show round the edge.
    /// </summary>
    public bool Hides(Vector3 eye, Vector3 center, float radius)
    {
        if (Open || !IsActiveAndEnabled) return false;
        var m = Transform.LocalToWorld;
        var origin = Vector3.Transform(Center, m);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        float sx = ax.Length(), sy = ay.Length();
        if (sx <= 0f || sy <= 0f) return false;
        ax /= sx;
        ay /= sy;
        return HidesBehindRectangle(eye, center, radius, origin, ax, ay, Size.X * sx * 0.5f, Size.Y * sy * 0.5f);
    }

    /// <summary>The test of <see cref="Hides"/> for a rectangle given by its centre, unit axes and half extents.</summary>
    public static bool HidesBehindRectangle(Vector3 eye, Vector3 center, float radius, Vector3 origin, Vector3 axisX, Vector3 axisY,
        float halfWidth, float halfHeight)
    {
        var normal = Vector3.Normalize(Vector3.Cross(axisX, axisY));
        float eyeSide = Vector3.Dot(eye - origin, normal);
        if (MathF.Abs(eyeSide) < 1e-4f) return false;
        // Face the normal away from the eye, so "beyond" is positive.
        if (eyeSide > 0f)
        {
            normal = -normal;
            eyeSide = -eyeSide;
        }
        // The cube's nearest corner to the plane must be beyond it.
        float extent = radius * (MathF.Abs(normal.X) + MathF.Abs(normal.Y) + MathF.Abs(normal.Z));
        if (Vector3.Dot(center - origin, normal) - extent <= 0f) return false;
        for (int i = 0; i < 8; i++)
        {
            var corner = center + new Vector3((i & 1) == 0 ? -radius : radius, (i & 2) == 0 ? -radius : radius, (i & 4) == 0 ? -radius : radius);
            var dir = corner - eye;
            float along = Vector3.Dot(dir, normal);
            if (along <= 0f) return false;
            float t = -eyeSide / along;
            var hit = eye + dir * t - origin;
            if (MathF.Abs(Vector3.Dot(hit, axisX)) > halfWidth || MathF.Abs(Vector3.Dot(hit, axisY)) > halfHeight) return false;
        }
        return true;
    }
}
