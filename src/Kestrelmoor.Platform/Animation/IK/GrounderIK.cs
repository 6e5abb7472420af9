using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Finds the ground below a point for the grounder (a physics ray cast, or any other source).</summary>
public interface IGroundCaster
{
    /// <summary>Casts straight down from <paramref name="origin"/> at most <paramref name="distance"/> metres.</summary>
    bool CastDown(Vector3 origin, float distance, out Vector3 point, out Vector3 normal);
}

/// <summary>
/// Keeps the feet on uneven ground: each foot is moved to the ground height found under it (within
/// a step up or down), the pelvis is lowered to let the lower foot reach, the legs bend by two-bone
/// IK and the feet turn to the ground's slope. Offsets ease in and out over time.
/// </summary>
public sealed class GrounderIK : IKSolver
{
    private readonly List<Leg> _legs = new();
    private float _pelvisOffset;

    private sealed class Leg
    {
        public Transform Upper = null!, Mid = null!, Foot = null!;
        public float Offset;
        public Quaternion Tilt = Quaternion.Identity;
    }

    public Transform? Pelvis { get; set; }

    /// <summary>The character's ground plane reference (its root); feet heights are measured from it.</summary>
    public Transform? Root { get; set; }

    public IGroundCaster? Caster { get; set; }

    /// <summary>Largest step up or down a foot adapts to, metres.</summary>
    public float MaxStep { get; set; } = 0.45f;

    /// <summary>How fast offsets follow the ground (per second, as a share of the gap).</summary>
    public float Speed { get; set; } = 12f;

    public bool RotateFeet { get; set; } = true;

    /// <summary>Largest foot tilt to the slope, degrees.</summary>
    public float MaxFootAngle { get; set; } = 35f;

    public override int SolveOrder => GrounderOrder;

    public int LegCount => _legs.Count;
    public float PelvisOffset => _pelvisOffset;
    public float LegOffset(int leg) => _legs[leg].Offset;

    public GrounderIK AddLeg(Transform upper, Transform mid, Transform foot)
    {
        _legs.Add(new Leg { Upper = upper, Mid = mid, Foot = foot });
        return this;
    }

    /// <summary>Sets pelvis and legs from a humanoid skeleton.</summary>
    public GrounderIK BindHumanoid(Skeleton s)
    {
        Pelvis = s.GetBone(HumanoidSkeleton.Hips);
        AddLeg(s.GetBone(HumanoidSkeleton.LeftUpperLeg)!, s.GetBone(HumanoidSkeleton.LeftLowerLeg)!, s.GetBone(HumanoidSkeleton.LeftFoot)!);
        AddLeg(s.GetBone(HumanoidSkeleton.RightUpperLeg)!, s.GetBone(HumanoidSkeleton.RightLowerLeg)!, s.GetBone(HumanoidSkeleton.RightFoot)!);
        Root ??= s.Transform;
        MaxStep *= s.Definition.Scale;
        return this;
    }

    public override void Solve()
    {
        if (Pelvis == null || _legs.Count == 0) return;
        var root = Root ?? Transform;
        var up = root.Up;
        float rootH = Vector3.Dot(root.Position, up);
        float dt = Time.DeltaTime;
        float ease = 1f - MathF.Exp(-Speed * dt);
        float lowest = 0f;
        Span<Vector3> animatedFeet = _legs.Count <= 8 ? stackalloc Vector3[_legs.Count] : new Vector3[_legs.Count];

        for (int i = 0; i < _legs.Count; i++)
        {
            var leg = _legs[i];
            var foot = leg.Foot.Position;
            animatedFeet[i] = foot;
            float want = 0f;
            var tilt = Quaternion.Identity;
            // The sole's height above the root in the animation: a lifted foot keeps its lift above the ground found.
            var origin = foot - up * (Vector3.Dot(foot, up) - rootH) + up * MaxStep;
            if (Caster != null && Caster.CastDown(origin, MaxStep * 2f, out var hit, out var normal))
            {
                want = MathX.Clamp(Vector3.Dot(hit, up) - rootH, -MaxStep, MaxStep);
                if (RotateFeet)
                {
                    var q = MathX.FromToRotation(up, normal);
                    float ang = MathX.Angle(up, normal);
                    tilt = ang > MaxFootAngle ? Quaternion.Slerp(Quaternion.Identity, q, MaxFootAngle / ang) : q;
                }
            }
            leg.Offset += (want - leg.Offset) * ease;
            leg.Tilt = Quaternion.Slerp(leg.Tilt, tilt, ease);
            if (leg.Offset < lowest) lowest = leg.Offset;
        }
        _pelvisOffset += (lowest - _pelvisOffset) * ease;

        float w = MathX.Clamp01(Weight);
        Pelvis.Position += up * (_pelvisOffset * w);
        for (int i = 0; i < _legs.Count; i++)
        {
            var leg = _legs[i];
            var footRot = leg.Foot.Rotation;
            var target = animatedFeet[i] + up * (leg.Offset * w);
            IKMath.SolveTwoBone(leg.Upper, leg.Mid, leg.Foot, target, null, 1f);
            var tilted = leg.Tilt * footRot;
            leg.Foot.Rotation = w >= 1f ? tilted : Quaternion.Slerp(footRot, tilted, w);
        }
    }
}
