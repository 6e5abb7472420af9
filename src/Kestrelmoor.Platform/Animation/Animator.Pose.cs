using System.Numerics;

namespace Kestrelmoor.Platform;

public sealed partial class Animator
{
    /// <summary>
    /// Blends the layers' poses and writes every bone. Layer 0 starts from the rest pose; each further
    /// layer replaces (override) or adds to (additive) the bones its mask allows and its motions animate,
    /// by the layer weight times how fully its motions cover the bone.
    /// </summary>
    internal void EvaluatePose()
    {
        var sk = Skeleton;
        if (sk == null || _acc == null || _controller == null) return;
        var def = sk.Definition;
        int n = def.BoneCount;
        var acc = _acc;
        var final = _final;
        for (int b = 0; b < n; b++) final[b] = def[b].LocalRotation;
        var root = Vector3.Zero;
        int rootBone = def.RootBone;

        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            float lw = li == 0 ? 1f : l.Weight;
            if (lw <= 0f) continue;
            bool additive = l.Def.Blending == AnimatorLayerBlending.Additive && li > 0;
            acc.Clear();
            float tf = l.InTransition ? MathX.Clamp01(l.TransitionElapsed / MathF.Max(l.TransitionDuration, 1e-6f)) : 0f;
            if (l.FromSnapshot)
            {
                AddSnapshot(l, acc, 1f - tf, def);
            }
            else if (l.Current.State != null)
            {
                var m = MotionOf(l.Current.State);
                m?.Accumulate(this, _controller, l.Current.Time, l.InTransition ? 1f - tf : 1f, acc, additive);
            }
            if (l.InTransition && l.Next.State != null)
            {
                var m = MotionOf(l.Next.State);
                m?.Accumulate(this, _controller, l.Next.Time, tf, acc, additive);
            }

            var outRot = l.OutRot;
            var outW = l.OutW;
            var mask = l.Mask;
            for (int b = 0; b < n; b++)
            {
                float w = acc.Weight[b];
                if (w <= 1e-6f) { outW[b] = 0f; continue; }
                var v = acc.Sum[b];
                float len = v.Length();
                if (len < 1e-8f) { outW[b] = 0f; continue; }
                v /= len;
                var q = new Quaternion(v.X, v.Y, v.Z, v.W);
                outRot[b] = q;
                outW[b] = w > 1f ? 1f : w;
                if (mask != null && !mask[b]) continue;
                float a = lw * outW[b];
                if (additive)
                {
                    var d = a >= 1f ? q : Nlerp(Quaternion.Identity, q, a);
                    final[b] = Quaternion.Normalize(final[b] * d);
                }
                else
                {
                    final[b] = a >= 1f ? q : Nlerp(final[b], q, a);
                }
            }
            if (acc.RootWeight > 1e-6f)
            {
                l.OutRoot = acc.RootSum / acc.RootWeight;
                l.OutRootW = MathF.Min(1f, acc.RootWeight);
                if (mask == null || mask[rootBone])
                {
                    float a = lw * l.OutRootW;
                    root = additive ? root + l.OutRoot * a : Vector3.Lerp(root, l.OutRoot, a);
                }
            }
            else
            {
                l.OutRootW = 0f;
            }
        }
        _rootOffset = root;

        var bones = sk.BoneArray;
        for (int b = 0; b < n; b++)
        {
            var p = def[b].LocalPosition;
            if (b == rootBone) p += root;
            bones[b].SetLocalPositionAndRotation(p, final[b]);
        }
    }

    private static void AddSnapshot(LayerRuntime l, PoseAccumulator acc, float weight, SkeletonDefinition def)
    {
        if (weight <= 0f) return;
        int n = def.BoneCount;
        for (int b = 0; b < n; b++)
        {
            float w = l.SnapW[b];
            if (w <= 0f) continue;
            var q = l.SnapRot[b];
            var r = acc.Reference[b];
            var v = new Vector4(q.X, q.Y, q.Z, q.W);
            if (Quaternion.Dot(q, r) < 0f) v = -v;
            acc.Sum[b] += v * (w * weight);
            acc.Weight[b] += w * weight;
        }
        if (l.SnapRootW > 0f)
        {
            acc.RootSum += l.SnapRoot * (l.SnapRootW * weight);
            acc.RootWeight += l.SnapRootW * weight;
        }
    }

    internal static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = AnimationClip.Negate(b);
        var q = new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        return Quaternion.Normalize(q);
    }
}
