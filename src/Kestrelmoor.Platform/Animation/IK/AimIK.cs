using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// Turns a chain of spine bones so that an aim transform (a weapon's muzzle, the head) points at a
/// target, over a number of passes, with a weight and a clamp that keeps the aim near the animation.
/// </summary>
public sealed class AimIK : IKSolver
{
    private readonly List<(Transform Bone, float Weight)> _chain = new();

    /// <summary>Bones turned, root first, each with its share.</summary>
    public IReadOnlyList<(Transform Bone, float Weight)> Chain => _chain;

    /// <summary>The transform whose <see cref="Axis"/> should point at the target.</summary>
    public Transform? AimTransform { get; set; }

    /// <summary>Aim direction in the aim transform's own axes.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitZ;

    public Transform? Target { get; set; }
    public Vector3 TargetPosition { get; set; }

    /// <summary>Passes over the chain (more passes aim closer when the aim transform is off the chain's axis).</summary>
    public int Iterations { get; set; } = 1;

    /// <summary>0 aims anywhere; towards 1 the aim stays nearer the animated direction ((1 - clamp) × 180 degrees at most).</summary>
    public float ClampWeight { get; set; }

    public override int SolveOrder => AimOrder;

    public AimIK AddBone(Transform bone, float weight = 1f)
    {
        _chain.Add((bone, weight));
        return this;
    }

    public void ClearChain() => _chain.Clear();

    public Vector3 CurrentTarget => Target != null ? Target.Position : TargetPosition;

    public override void Solve()
    {
        if (AimTransform == null || Iterations <= 0) return;
        IKMath.AimChain(_chain, AimTransform, Axis, CurrentTarget, Iterations, Weight, ClampWeight);
    }
}

/// <summary>Turns the head (and a little of the neck and chest) to look at a point.</summary>
public sealed class LookAtIK : IKSolver
{
    private readonly List<(Transform Bone, float Weight)> _chain = new();

    public Transform? Head { get; set; }

    /// <summary>Bones below the head that share the turn (neck, chest), root first.</summary>
    public List<Transform> Body { get; } = new();

    public float HeadWeight { get; set; } = 1f;
    public float BodyWeight { get; set; } = 0.3f;
    public float ClampWeight { get; set; } = 0.5f;
    public Vector3 TargetPosition { get; set; }
    public Transform? Target { get; set; }

    /// <summary>The head's facing in its own axes.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitZ;

    public override int SolveOrder => LookAtOrder;

    public override void Solve()
    {
        if (Head == null) return;
        _chain.Clear();
        foreach (var b in Body) _chain.Add((b, BodyWeight / Math.Max(1, Body.Count)));
        _chain.Add((Head, HeadWeight));
        IKMath.AimChain(_chain, Head, Axis, Target != null ? Target.Position : TargetPosition, 1, Weight, ClampWeight);
    }
}
