using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Kestrelmoor.Platform;

/// <summary>Conversions between the engine's System.Numerics values and the physics library's own.
/// Both store three (or four) single floats in the same order, so the conversion is a reinterpretation.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this JVector v) => Unsafe.As<JVector, Vector3>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => Unsafe.As<Quaternion, JQuaternion>(ref q);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this JQuaternion q) => Unsafe.As<JQuaternion, Quaternion>(ref q);

    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static Quaternion SafeNormalize(Quaternion q)
    {
        float len = q.Length();
        return len < 1e-6f || !float.IsFinite(len) ? Quaternion.Identity : Quaternion.Multiply(q, 1f / len);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
