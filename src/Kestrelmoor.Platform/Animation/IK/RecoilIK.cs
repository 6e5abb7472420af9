using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// A recoil kick on the hands and the spine that follows a weight curve and dies away. Each shot
/// sets a strength (magnitude plus a random share), a random turn within <see cref="RotationSpread"/>
/// and a length (the curve's length times the recoil speed). The hands move by offsetting the targets
/// of their limb solvers; the spine bones turn back and up. Time is the game clock.
/// </summary>
public sealed class RecoilIK : IKSolver
{
    private float _startTime = -1f;
    private float _endTime = -1f;
    private float _strength;
    private float _blend = 1f;
    private Quaternion _randomTurn = Quaternion.Identity;

    public RecoilIK()
    {
        WeightCurve = AnimationCurve.Smooth((0f, 0f), (0.04f, 1f), (0.3f, 0f));
    }

    /// <summary>Kick over time in seconds (recoil speed 1); its last key is the recoil's length.</summary>
    public AnimationCurve WeightCurve { get; set; }

    /// <summary>Hand kick at full weight, in the character's axes (back and up by default).</summary>
    public Vector3 HandOffset { get; set; } = new(0f, 0.03f, -0.08f);

    /// <summary>Spine kick at full weight: degrees about the character's right axis (negative tips back).</summary>
    public float SpinePitch { get; set; } = -6f;

    /// <summary>Largest random turn of the spine per shot (Euler degrees), scaled by one random factor.</summary>
    public Vector3 RotationSpread { get; set; } = new(2f, 3f, 1f);

    /// <summary>Random share of the magnitude added per shot.</summary>
    public float MagnitudeRandom { get; set; } = 0.1f;

    /// <summary>Seconds over which a new shot fades in while the last still runs.</summary>
    public float BlendTime { get; set; } = 0.1f;

    /// <summary>The character's axes; by default the animator's object.</summary>
    public Transform? Character { get; set; }

    public List<LimbIK> Hands { get; } = new();
    public List<Transform> Spine { get; } = new();

    /// <summary>Recoil speed of the last shot: a factor on the length.</summary>
    public float RecoilSpeed { get; private set; } = 1f;

    public override int SolveOrder => RecoilOrder;

    /// <summary>No recoil runs (also before the first shot).</summary>
    public bool IsFinished => Time.CurrentTime > _endTime;

    public float Length => WeightCurve.EndTime * RecoilSpeed;

    /// <summary>The kick weight now (0 when finished).</summary>
    public float CurrentWeight
    {
        get
        {
            if (IsFinished) return 0f;
            float t = (Time.CurrentTime - _startTime) / MathF.Max(RecoilSpeed, 1e-4f);
            return WeightCurve.Evaluate(t) * _strength;
        }
    }

    public void Fire(float magnitude, float recoilSpeed = 1f)
    {
        var rnd = Engine.Random;
        RecoilSpeed = recoilSpeed > 0f && float.IsFinite(recoilSpeed) ? recoilSpeed : 1f;
        _strength = magnitude + magnitude * (float)rnd.NextDouble() * MagnitudeRandom;
        float k = (float)rnd.NextDouble();
        var s = RotationSpread;
        _randomTurn = MathX.Euler(((float)rnd.NextDouble() * 2f - 1f) * s.X * k, ((float)rnd.NextDouble() * 2f - 1f) * s.Y * k, ((float)rnd.NextDouble() * 2f - 1f) * s.Z * k);
        _blend = IsFinished ? 1f : 0f;
        _startTime = Time.CurrentTime;
        _endTime = _startTime + Length;
    }

    protected override void OnDisable()
    {
        foreach (var h in Hands) h.Offset = Vector3.Zero;
        base.OnDisable();
    }

    public override void Solve()
    {
        float w = CurrentWeight * MathX.Clamp01(Weight);
        if (_blend < 1f) _blend = MathF.Min(1f, _blend + Time.DeltaTime / MathF.Max(BlendTime, 1e-4f));
        w *= _blend;
        var ch = Character ?? Animator?.Transform ?? Transform;
        var offset = ch.TransformDirection(HandOffset) * w;
        foreach (var h in Hands) h.Offset = offset;
        if (w <= 0f || Spine.Count == 0) return;
        var turn = MathX.AngleAxis(SpinePitch * w / Spine.Count, ch.Right) * Quaternion.Slerp(Quaternion.Identity, _randomTurn, MathX.Clamp01(w) / Spine.Count);
        foreach (var b in Spine) b.Rotation = Quaternion.Normalize(turn * b.Rotation);
    }
}
