using System.Numerics;

namespace Kestrelmoor.Platform.Cameras;

/// <summary>Where a camera is, where it looks and how wide it sees.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Position and field of view linearly, rotation along the shorter arc.</summary>
    public static CameraPose Lerp(in CameraPose from, in CameraPose to, float t)
    {
        t = MathX.Clamp01(t);
        return new CameraPose(
            Vector3.Lerp(from.Position, to.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(from.Rotation, to.Rotation, t)),
            from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t);
    }
}

/// <summary>
/// The line test a camera body uses to keep the view out of walls. The physics layer supplies the
/// real one; the engine's camera system holds the default and a body can carry its own.
/// </summary>
public interface ICameraObstacleProbe
{
    /// <summary>True when something on <paramref name="layerMask"/> lies on the segment; the nearest hit is returned.</summary>
    bool Linecast(Vector3 from, Vector3 to, int layerMask, out Vector3 hitPoint, out Vector3 hitNormal);
}

/// <summary>How the brain moves from one virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jump at once.</summary>
    Cut,
    Linear,
    /// <summary>Slow at both ends (smoothstep).</summary>
    EaseInOut,
    EaseIn,
    EaseOut,
}

public readonly record struct CameraBlend(CameraBlendStyle Style, float Seconds)
{
    public static CameraBlend Cut => new(CameraBlendStyle.Cut, 0f);

    /// <summary>The eased blend weight at a linear progress in [0, 1].</summary>
    public float Ease(float progress)
    {
        var t = MathX.Clamp01(progress);
        return Style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }
}

internal static class Damping
{
    /// <summary>
    /// The share of a remaining gap closed in one step: a damping time of d seconds closes 99% of
    /// a gap in d seconds whatever the frame rate; 0 closes it at once.
    /// </summary>
    public static float Fraction(float seconds, float dt)
    {
        if (seconds <= 0f || dt <= 0f)
        {
            return dt <= 0f && seconds > 0f ? 0f : 1f;
        }
        return 1f - MathF.Exp(-dt * 4.605f / seconds);
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> per axis of a frame.</summary>
    public static Vector3 Toward(Vector3 current, Vector3 target, Quaternion frame, Vector3 seconds, float dt)
    {
        var inverse = Quaternion.Inverse(frame);
        var gap = Vector3.Transform(target - current, inverse);
        var moved = new Vector3(
            gap.X * Fraction(seconds.X, dt),
            gap.Y * Fraction(seconds.Y, dt),
            gap.Z * Fraction(seconds.Z, dt));
        return current + Vector3.Transform(moved, frame);
    }
}
