using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// Projection arithmetic for the engine's world convention: X right, Y up, Z forward. View space keeps that
/// handedness (the camera looks down +Z), so the projections below map +X to the right of the picture and
/// +Y to its top. Matrices use System.Numerics' row-vector convention (<c>v * M</c>).
/// </summary>
public static class CameraMath
{
    /// <summary>World-to-view matrix of a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>Perspective projection to OpenGL clip space (depth -1 at the near plane, +1 at the far plane).</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var a = aspect > 0 ? aspect : 1f;
        return new Matrix4x4(
            f / a, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Orthographic projection of a box <paramref name="width"/> x <paramref name="height"/> centred on the view axis.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2f / width, 0, 0, 0,
        0, 2f / height, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>
    /// Viewport point of a world point: x and y from 0 (left, bottom) to 1 (right, top), z the distance in front
    /// of the camera along its forward axis (negative behind it).
    /// </summary>
    public static Vector3 WorldToViewport(Vector3 point, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var v = Vector3.Transform(point, view);
        var clip = Vector4.Transform(new Vector4(v, 1f), projection);
        var w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, v.Z);
    }

    /// <summary>The ray from the camera through a viewport point (0..1, origin bottom-left); starts on the near plane.</summary>
    public static Ray ViewportToRay(Vector2 viewport, in Matrix4x4 view, in Matrix4x4 projection)
    {
        Matrix4x4.Invert(view * projection, out var inverse);
        var ndc = new Vector2(viewport.X * 2f - 1f, viewport.Y * 2f - 1f);
        var near = Vector4.Transform(new Vector4(ndc, -1f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }
}

/// <summary>A half-line with a start point and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
