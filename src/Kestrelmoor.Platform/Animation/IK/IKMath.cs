using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>The solvers' geometry, on transforms in world space.</summary>
public static class IKMath
{
    /// <summary>
    /// Two-bone limb: turns <paramref name="upper"/> and <paramref name="mid"/> so that <paramref name="end"/>
    /// reaches <paramref name="target"/> (as near as the limb's length allows), bending towards
    /// <paramref name="bendGoal"/> when given, else in the plane the limb bends in now. The result is
    /// blended over the current pose by <paramref name="weight"/>.
    /// </summary>
    public static void SolveTwoBone(Transform upper, Transform mid, Transform end, Vector3 target, Vector3? bendGoal, float weight)
    {
        if (weight <= 0f) return;
        weight = MathX.Clamp01(weight);
        var a = upper.Position;
        var b = mid.Position;
        var c = end.Position;
        float lab = Vector3.Distance(a, b);
        float lbc = Vector3.Distance(b, c);
        if (lab < 1e-5f || lbc < 1e-5f) return;
        var toTarget = target - a;
        float lat = toTarget.Length();
        if (lat < 1e-5f) return;
        var d = toTarget / lat;
        lat = MathX.Clamp(lat, MathF.Abs(lab - lbc) + 1e-4f, lab + lbc - 1e-4f);

        // Direction the middle joint bends to, perpendicular to the reach direction.
        var bendRef = bendGoal.HasValue ? bendGoal.Value - a : b - a;
        var u = bendRef - d * Vector3.Dot(bendRef, d);
        if (u.LengthSquared() < 1e-10f)
        {
            // Straight limb: bend in the plane of the current chain, or any perpendicular.
            var n = Vector3.Cross(b - a, c - b);
            u = n.LengthSquared() > 1e-10f ? Vector3.Cross(n, d) : Vector3.Cross(d, MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        u = Vector3.Normalize(u);
        float cosA = MathX.Clamp((lab * lab + lat * lat - lbc * lbc) / (2f * lab * lat), -1f, 1f);
        float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        var bWanted = a + d * (lab * cosA) + u * (lab * sinA);

        var upperStart = upper.Rotation;
        var midStartLocal = mid.LocalRotation;
        upper.Rotation = Quaternion.Normalize(MathX.FromToRotation(b - a, bWanted - a) * upperStart);
        var b1 = mid.Position;
        var c1 = end.Position;
        var tWanted = a + d * lat;
        mid.Rotation = Quaternion.Normalize(MathX.FromToRotation(c1 - b1, tWanted - b1) * mid.Rotation);
        if (weight < 1f)
        {
            var upperSolved = upper.Rotation;
            var midSolved = mid.LocalRotation;
            upper.Rotation = Quaternion.Slerp(upperStart, upperSolved, weight);
            mid.LocalRotation = Quaternion.Slerp(midStartLocal, midSolved, weight);
        }
    }

    /// <summary>
    /// Turns a chain (root first) so the <paramref name="axis"/> of <paramref name="aim"/> points at
    /// <paramref name="target"/>: each pass turns every bone part of the way by its weight. The target
    /// direction is first limited to (1 - clamp) × 180 degrees from the animated aim direction.
    /// </summary>
    public static void AimChain(IReadOnlyList<(Transform Bone, float Weight)> chain, Transform aim, Vector3 axis, Vector3 target, int iterations, float weight, float clamp)
    {
        if (weight <= 0f || chain.Count == 0) return;
        var animatedDir = Vector3.Normalize(aim.TransformDirection(axis));
        float maxAngle = (1f - MathX.Clamp01(clamp)) * 180f;
        iterations = Math.Max(1, iterations);
        for (int it = 0; it < iterations; it++)
        {
            for (int i = 0; i < chain.Count; i++)
            {
                var (bone, w) = chain[i];
                float bw = MathX.Clamp01(w * weight);
                if (bw <= 0f) continue;
                var desired = ClampDirection(animatedDir, target - aim.Position, maxAngle);
                if (desired == Vector3.Zero) return;
                var dir = aim.TransformDirection(axis);
                var q = MathX.FromToRotation(dir, desired);
                if (bw < 1f) q = Quaternion.Slerp(Quaternion.Identity, q, bw);
                bone.Rotation = Quaternion.Normalize(q * bone.Rotation);
            }
        }
    }

    /// <summary><paramref name="wanted"/> normalised and turned back to at most <paramref name="maxAngle"/> degrees from <paramref name="from"/>.</summary>
    public static Vector3 ClampDirection(Vector3 from, Vector3 wanted, float maxAngle)
    {
        if (wanted.LengthSquared() < 1e-10f) return Vector3.Zero;
        var w = Vector3.Normalize(wanted);
        if (maxAngle >= 180f) return w;
        float angle = MathX.Angle(from, w);
        if (angle <= maxAngle || angle < 1e-3f) return w;
        var q = MathX.FromToRotation(from, w);
        return Vector3.Normalize(Vector3.Transform(from, Quaternion.Slerp(Quaternion.Identity, q, maxAngle / angle)));
    }
}
