using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// Secondary motion for capes, tassels and tails: a chain of points hanging from an anchor bone,
/// moved by verlet integration (inertia, gravity, damping), kept at their segment lengths, and pulled
/// a little back to the chain's rest shape. Each segment transform is placed at its point and turned
/// along its segment. Runs after the IK pass and the ragdoll; sleeps while the animator is in cheap mode.
/// </summary>
public sealed class SecondaryChain : Component, IPostAnimationStep
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private Vector3[] _previous = Array.Empty<Vector3>();
    private Vector3[] _restLocal = Array.Empty<Vector3>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    private bool _initialised;

    /// <summary>The bone the chain hangs from.</summary>
    public Transform? Anchor { get; set; }

    /// <summary>Segment transforms, top first; each should be a child of the anchor (or of the previous segment).</summary>
    public List<Transform> Segments { get; } = new();

    /// <summary>The chain's free end below the last segment, in the last segment's axes.</summary>
    public Vector3 TipOffset { get; set; } = new(0f, -0.2f, 0f);

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Share of velocity lost per step (0..1).</summary>
    public float Damping { get; set; } = 0.08f;

    /// <summary>Pull towards the rest shape per step (0..1).</summary>
    public float Stiffness { get; set; } = 0.06f;

    public int Iterations { get; set; } = 2;

    /// <summary>An anchor jump longer than this in one step (a warp) resets the chain to its rest shape.</summary>
    public float TeleportDistance { get; set; } = 1f;

    /// <summary>When set, the chain rests while this animator is in cheap mode.</summary>
    public Animator? Animator { get; set; }

    public int PostAnimationOrder => 200;

    public IReadOnlyList<Vector3> Points => _points;

    protected override void OnEnable()
    {
        _initialised = false;
        Engine.GetSystem<AnimationSystem>().AddPostStep(this);
    }

    protected override void OnDisable() => Engine.TryGetSystem<AnimationSystem>()?.RemovePostStep(this);

    private void Initialise()
    {
        int n = Segments.Count + 1;
        _points = new Vector3[n];
        _previous = new Vector3[n];
        _restLocal = new Vector3[n];
        _restRotation = new Quaternion[Segments.Count];
        var anchor = Anchor!;
        for (int i = 0; i < Segments.Count; i++)
        {
            _points[i] = Segments[i].Position;
            _restRotation[i] = Quaternion.Inverse(anchor.Rotation) * Segments[i].Rotation;
        }
        _points[n - 1] = Segments[^1].TransformPoint(TipOffset);
        for (int i = 0; i < n; i++)
        {
            _previous[i] = _points[i];
            _restLocal[i] = anchor.InverseTransformPoint(_points[i]);
        }
        _initialised = true;
    }

    public void PostAnimate(float dt)
    {
        if (Anchor == null || Segments.Count == 0 || !IsActiveAndEnabled) return;
        if (Animator != null && Animator.CheapMode) { _initialised = false; return; }
        if (!_initialised) Initialise();
        if (dt <= 0f) return;
        dt = MathF.Min(dt, 1f / 30f);
        var anchor = Anchor;
        int n = _points.Length;
        var top = anchor.TransformPoint(_restLocal[0]);
        if (Vector3.DistanceSquared(top, _points[0]) > TeleportDistance * TeleportDistance)
        {
            // The character was placed somewhere else: start again from the rest shape there.
            for (int i = 0; i < n; i++) _points[i] = _previous[i] = anchor.TransformPoint(_restLocal[i]);
        }
        _points[0] = top;
        _previous[0] = _points[0];
        var g = Gravity * (dt * dt);
        for (int i = 1; i < n; i++)
        {
            var p = _points[i];
            var v = (p - _previous[i]) * (1f - Damping);
            _previous[i] = p;
            var rest = anchor.TransformPoint(_restLocal[i]);
            _points[i] = p + v + g + (rest - p) * Stiffness;
        }
        for (int it = 0; it < Iterations; it++)
        {
            for (int i = 1; i < n; i++)
            {
                float len = Vector3.Distance(anchor.TransformPoint(_restLocal[i]), anchor.TransformPoint(_restLocal[i - 1]));
                var d = _points[i] - _points[i - 1];
                float l = d.Length();
                if (l < 1e-6f) continue;
                _points[i] = _points[i - 1] + d * (len / l);
            }
        }
        for (int i = 0; i < Segments.Count; i++)
        {
            var seg = Segments[i];
            var restRot = anchor.Rotation * _restRotation[i];
            var restDir = Vector3.Transform(-Vector3.UnitY, restRot);
            var dir = _points[i + 1] - _points[i];
            var rot = dir.LengthSquared() > 1e-10f ? MathX.FromToRotation(restDir, dir) * restRot : restRot;
            seg.SetPositionAndRotation(_points[i], rot);
        }
    }
}
