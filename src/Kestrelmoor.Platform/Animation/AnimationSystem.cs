namespace Kestrelmoor.Platform;

/// <summary>Something stepped by the animation system after the IK pass (ragdoll, secondary motion).</summary>
public interface IPostAnimationStep
{
    /// <summary>Lower runs first.</summary>
    int PostAnimationOrder { get; }

    void PostAnimate(float dt);
}

/// <summary>
/// Steps every enabled animator in the animation phase of the frame: first all state machines
/// (behaviours and clip events), with the pose of each animator not in cheap mode blended and written
/// right after its own step; then the IK pass of those animators; then the post-animation steps
/// (ragdoll puppets, then secondary motion).
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    private readonly List<IPostAnimationStep?> _post = new();
    private int _holes;
    private bool _postSorted = true;

    public override int Order => 100;

    public int AnimatorCount => _animators.Count - _holes;

    internal void Register(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i < 0) return;
        _animators[i] = null;
        _holes++;
    }

    public void AddPostStep(IPostAnimationStep step)
    {
        if (_post.Contains(step)) return;
        _post.Add(step);
        _postSorted = false;
    }

    public void RemovePostStep(IPostAnimationStep step)
    {
        int i = _post.IndexOf(step);
        if (i >= 0) _post[i] = null;
    }

    public override void Animate(float dt)
    {
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try
            {
                a.StepStateMachine(dt);
                if (!a.CheapMode) a.EvaluatePose();
            }
            catch (Exception ex) { Log.Exception(ex, $"Animator on '{a.Name}'"); }
        }
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a == null || a.CheapMode || !a.IsActiveAndEnabled) continue;
            a.RunIK();
        }
        if (!_postSorted)
        {
            _post.RemoveAll(p => p == null);
            _post.Sort(static (x, y) => x!.PostAnimationOrder.CompareTo(y!.PostAnimationOrder));
            _postSorted = true;
        }
        for (int i = 0; i < _post.Count; i++)
        {
            var p = _post[i];
            if (p == null) continue;
            try { p.PostAnimate(dt); }
            catch (Exception ex) { Log.Exception(ex, $"{p.GetType().Name} after animation"); }
        }
        if (_holes > 32)
        {
            _animators.RemoveAll(x => x == null);
            _holes = 0;
        }
    }

    public override void OnSceneUnloaded(Scene scene)
    {
        _animators.RemoveAll(x => x == null || x.IsDestroyed);
        _post.RemoveAll(x => x == null || (x is Component c && c.IsDestroyed));
        _holes = 0;
    }
}
