using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// Blends motions by float parameters. All children play at the same normalised time; the tree's
/// length is the weighted mean of the children's, and its events are those of the heaviest clip.
/// </summary>
public abstract class BlendTree : Motion
{
    private float[] _weights = Array.Empty<float>();
    // The animator of the cached weights, by its id: a shared tree never keeps a destroyed model alive.
    private long _cachedFor = -1;
    private int _cachedStamp;

    protected BlendTree(string name) : base(name) { }

    /// <summary>
    /// Child weights for the animator now, computed once per animator step: trees are evaluated on the
    /// main thread one animator at a time, so one cached entry serves the step's length, pose and events.
    /// </summary>
    private float[] CachedWeights(Animator animator)
    {
        if (_weights.Length != ChildCount) { _weights = new float[ChildCount]; _cachedFor = -1; }
        if (_cachedFor == animator.EvalId && _cachedStamp == animator.EvalStamp) return _weights;
        ComputeWeights(animator, _weights);
        _cachedFor = animator.EvalId;
        _cachedStamp = animator.EvalStamp;
        return _weights;
    }

    /// <summary>Value of a float parameter by hash, with its index remembered per controller.</summary>
    protected static float ReadFloat(Animator animator, int hash, ref AnimatorController? controller, ref int index)
    {
        var c = animator.BoundController;
        if (c == null) return 0f;
        if (c != controller)
        {
            controller = c;
            index = c.IndexOfParameter(hash);
        }
        return index >= 0 ? animator.ValueAt(index) : animator.GetFloat(hash);
    }

    protected abstract int ChildCount { get; }
    protected abstract Motion ChildAt(int i);

    /// <summary>Child weights (summing to 1) for the animator's current parameters.</summary>
    protected abstract void ComputeWeights(Animator animator, Span<float> weights);

    public override bool IsLooping => ChildCount > 0 && ChildAt(0).IsLooping;

    public override IEnumerable<AnimationClip> Clips
    {
        get
        {
            for (int i = 0; i < ChildCount; i++)
                foreach (var c in ChildAt(i).Clips) yield return c;
        }
    }

    /// <summary>Child weights for the animator's parameters (for tests and tools).</summary>
    public float[] Weights(Animator animator)
    {
        var w = new float[ChildCount];
        ComputeWeights(animator, w);
        return w;
    }

    public override float GetLength(Animator animator, RuntimeAnimatorController controller)
    {
        int n = ChildCount;
        if (n == 0) return 1f;
        var w = CachedWeights(animator);
        float len = 0f;
        for (int i = 0; i < n; i++)
            if (w[i] > 0f) len += w[i] * controller.Resolve(ChildAt(i))!.GetLength(animator, controller);
        return len > 0f ? len : 1f;
    }

    internal override void Accumulate(Animator animator, RuntimeAnimatorController controller, float normalizedTime, float weight, PoseAccumulator acc, bool additive)
    {
        int n = ChildCount;
        if (n == 0 || weight <= 0f) return;
        var w = CachedWeights(animator);
        for (int i = 0; i < n; i++)
        {
            float cw = w[i];
            if (cw > 1e-4f) controller.Resolve(ChildAt(i))!.Accumulate(animator, controller, normalizedTime, weight * cw, acc, additive);
        }
    }

    internal override AnimationClip? EventClip(Animator animator, RuntimeAnimatorController controller)
    {
        int n = ChildCount;
        if (n == 0) return null;
        var w = CachedWeights(animator);
        int best = 0;
        for (int i = 1; i < n; i++) if (w[i] > w[best]) best = i;
        return controller.Resolve(ChildAt(best))!.EventClip(animator, controller);
    }
}

/// <summary>Blends motions placed on a line by one float parameter (e.g. speed: idle, walk, run).</summary>
public sealed class BlendTree1D : BlendTree
{
    private readonly List<(float Threshold, Motion Motion)> _children = new();

    public BlendTree1D(string name, string parameter) : base(name)
    {
        Parameter = parameter;
        ParameterHash = Animator.StringToHash(parameter);
    }

    public string Parameter { get; }
    public int ParameterHash { get; }

    private AnimatorController? _controller;
    private int _index = -1;

    public BlendTree1D Add(float threshold, Motion motion)
    {
        int at = _children.FindIndex(c => c.Threshold > threshold);
        if (at < 0) _children.Add((threshold, motion)); else _children.Insert(at, (threshold, motion));
        return this;
    }

    protected override int ChildCount => _children.Count;
    protected override Motion ChildAt(int i) => _children[i].Motion;

    protected override void ComputeWeights(Animator animator, Span<float> weights)
    {
        weights.Clear();
        int n = _children.Count;
        if (n == 0) return;
        float x = ReadFloat(animator, ParameterHash, ref _controller, ref _index);
        if (x <= _children[0].Threshold) { weights[0] = 1f; return; }
        if (x >= _children[n - 1].Threshold) { weights[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = _children[i].Threshold, b = _children[i + 1].Threshold;
            if (x >= a && x <= b)
            {
                float t = b - a < 1e-6f ? 0f : (x - a) / (b - a);
                weights[i] = 1f - t;
                weights[i + 1] = t;
                return;
            }
        }
    }
}

/// <summary>
/// Blends motions placed on a plane by two float parameters (e.g. MovementX and MovementZ), with
/// gradient-band weights: each motion's influence falls off linearly towards every other motion.
/// </summary>
public sealed class BlendTree2D : BlendTree
{
    private readonly List<(Vector2 Position, Motion Motion)> _children = new();

    public BlendTree2D(string name, string parameterX, string parameterY) : base(name)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
        HashX = Animator.StringToHash(parameterX);
        HashY = Animator.StringToHash(parameterY);
    }

    public string ParameterX { get; }
    public string ParameterY { get; }
    public int HashX { get; }
    public int HashY { get; }

    private AnimatorController? _controllerX, _controllerY;
    private int _indexX = -1, _indexY = -1;

    public BlendTree2D Add(float x, float y, Motion motion)
    {
        _children.Add((new Vector2(x, y), motion));
        return this;
    }

    protected override int ChildCount => _children.Count;
    protected override Motion ChildAt(int i) => _children[i].Motion;

    protected override void ComputeWeights(Animator animator, Span<float> weights)
    {
        int n = _children.Count;
        weights.Clear();
        if (n == 0) return;
        var p = new Vector2(ReadFloat(animator, HashX, ref _controllerX, ref _indexX), ReadFloat(animator, HashY, ref _controllerY, ref _indexY));
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var pi = _children[i].Position;
            float w = 1f;
            for (int j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                var d = _children[j].Position - pi;
                float len2 = d.LengthSquared();
                if (len2 < 1e-9f) continue;
                float h = 1f - Vector2.Dot(p - pi, d) / len2;
                if (h < w) w = h;
            }
            if (w < 0f) w = 0f;
            weights[i] = w;
            total += w;
        }
        if (total <= 1e-9f)
        {
            // Outside every band: the nearest motion plays alone.
            int best = 0;
            for (int i = 1; i < n; i++)
                if (Vector2.DistanceSquared(p, _children[i].Position) < Vector2.DistanceSquared(p, _children[best].Position)) best = i;
            weights[best] = 1f;
            return;
        }
        for (int i = 0; i < n; i++) weights[i] /= total;
    }
}
