namespace Kestrelmoor.Platform;

/// <summary>
/// An IK solver of a character. It runs in the IK pass after the animator's pose is written, in
/// <see cref="SolveOrder"/> (grounder, aim, recoil, look-at, limbs), when enabled and weighted.
/// It attaches to the animator on its own object or above it, or to <see cref="Animator"/> when set.
/// </summary>
public abstract class IKSolver : Component
{
    private Animator? _animator;
    private Animator? _registeredWith;

    public const int GrounderOrder = 100;
    public const int AimOrder = 200;
    public const int RecoilOrder = 300;
    public const int LookAtOrder = 400;
    public const int LimbOrder = 500;

    /// <summary>Blend of the solved pose over the animated one (0..1).</summary>
    public float Weight { get; set; } = 1f;

    public virtual int SolveOrder => LimbOrder;

    public Animator? Animator
    {
        get => _animator;
        set
        {
            _animator = value;
            if (IsActiveAndEnabled) Attach();
        }
    }

    protected override void OnEnable() => Attach();

    protected override void OnDisable()
    {
        _registeredWith?.RemoveSolver(this);
        _registeredWith = null;
    }

    private void Attach()
    {
        _animator ??= GetComponentInParent<Animator>();
        if (_registeredWith == _animator) return;
        _registeredWith?.RemoveSolver(this);
        _registeredWith = _animator;
        _animator?.AddSolver(this);
    }

    /// <summary>Solves once, moving bones from the animated pose (called by the animator's IK pass).</summary>
    public abstract void Solve();
}
