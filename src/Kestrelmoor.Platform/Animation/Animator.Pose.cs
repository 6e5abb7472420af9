using System.Numerics;

namespace Kestrelmoor.Platform;

public sealed partial class Animator
{
    /// <summary>
    /// Blends the layers' poses and writes every bone. Layer 0 starts from the rest pose; each further
    /// layer replaces (override) or adds to (additive) the bones its mask allows and its motions animate,
    /// by the layer weight times how fully its motions cover the bone. The summing buffers are shared by
    /// every animator of a skeleton kind, so each animator keeps only its final pose.
    /// </summary>
    internal void EvaluatePose()
    {
        var sk = Skeleton;
        if (sk == null || _acc == null || _controller == null) return;
        EvalStamp++;
        var def = sk.Definition;
        int n = def.BoneCount;
        var acc = _acc;
        var final = _final;
        Array.Copy(_restRotations, final, n);
        var root = Vector3.Zero;
        int rootBone = def.RootBone;
        var sums = acc.Sum;
        var weights = acc.Weight;

        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            float lw = li == 0 ? 1f : l.Weight;
            if (lw <= 0f) continue;
            bool additive = l.Def.Blending == AnimatorLayerBlending.Additive && li > 0;
            if (!AccumulateLayer(l, acc, additive)) continue;
            var mask = l.Mask;
            for (int b = 0; b < n; b++)
            {
                float w = weights[b];
                if (w <= 1e-6f || (mask != null && !mask[b])) continue;
                var v = sums[b];
                float len = v.Length();
                if (len < 1e-8f) continue;
                v /= len;
                var q = new Quaternion(v.X, v.Y, v.Z, v.W);
                float a = lw * (w > 1f ? 1f : w);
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
            if (acc.RootWeight > 1e-6f && (mask == null || mask[rootBone]))
            {
                var r = acc.RootSum / acc.RootWeight;
                float a = lw * MathF.Min(1f, acc.RootWeight);
                root = additive ? root + r * a : Vector3.Lerp(root, r, a);
            }
        }
        _rootOffset = root;

        // All bones are written first and the hierarchy is told once, from its top bone.
        var bones = sk.BoneArray;
        var restPos = _restPositions;
        for (int b = 0; b < n; b++)
        {
            var p = restPos[b];
            if (b == rootBone) p += root;
            bones[b].SetLocalPoseSilently(p, final[b]);
        }
        if (n > 0) bones[0].MarkSubtreeChanged();
    }

    /// <summary>Sums the pose a layer plays now into <paramref name="acc"/>; false when it plays nothing.</summary>
    private bool AccumulateLayer(LayerRuntime l, PoseAccumulator acc, bool additive)
    {
        if (!l.FromSnapshot && (l.Current.State == null || l.Current.State.Motion == null)
            && (!l.InTransition || l.Next.State == null || l.Next.State.Motion == null))
            return false; // an empty state (e.g. an arm layer at rest) adds nothing
        acc.Clear();
        float tf = l.InTransition ? MathX.Clamp01(l.TransitionElapsed / MathF.Max(l.TransitionDuration, 1e-6f)) : 0f;
        if (l.FromSnapshot)
        {
            AddSnapshot(l, acc, 1f - tf);
        }
        else if (l.Current.State != null)
        {
            MotionOf(l.Current.State)?.Accumulate(this, _controller!, l.Current.Time, l.InTransition ? 1f - tf : 1f, acc, additive);
        }
        if (l.InTransition && l.Next.State != null)
            MotionOf(l.Next.State)?.Accumulate(this, _controller!, l.Next.Time, tf, acc, additive);
        return true;
    }

    /// <summary>Freezes what a layer shows now (its blend of states) as the source of a transition that cuts it short.</summary>
    private void CaptureSnapshot(LayerRuntime l)
    {
        var acc = _acc;
        if (acc == null || l.SnapRot.Length == 0)
        {
            Array.Clear(l.SnapW);
            l.SnapRootW = 0f;
            return;
        }
        bool additive = l.Def.Blending == AnimatorLayerBlending.Additive && l != _layers[0];
        EvalStamp++;
        if (!AccumulateLayer(l, acc, additive))
        {
            Array.Clear(l.SnapW);
            l.SnapRootW = 0f;
            return;
        }
        for (int b = 0; b < l.SnapRot.Length; b++)
        {
            float w = acc.Weight[b];
            var v = acc.Sum[b];
            float len = v.Length();
            if (w <= 1e-6f || len < 1e-8f) { l.SnapW[b] = 0f; continue; }
            v /= len;
            l.SnapRot[b] = new Quaternion(v.X, v.Y, v.Z, v.W);
            l.SnapW[b] = MathF.Min(1f, w);
        }
        l.SnapRoot = acc.RootWeight > 1e-6f ? acc.RootSum / acc.RootWeight : Vector3.Zero;
        l.SnapRootW = MathF.Min(1f, acc.RootWeight);
    }

    private static void AddSnapshot(LayerRuntime l, PoseAccumulator acc, float weight)
    {
        if (weight <= 0f) return;
        int n = l.SnapW.Length;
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
