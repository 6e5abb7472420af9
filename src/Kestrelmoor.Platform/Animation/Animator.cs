using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// Plays an animator controller on a skeleton: parameters, layers with weights, states and
/// transitions, state behaviours, clip events, the blended pose and the IK solvers of the character.
/// The <see cref="AnimationSystem"/> steps every enabled animator in the animation phase of a frame.
///
/// Order within one animator's step, layer by layer (0 first):
/// 1. a pending <see cref="Play(int,int,float)"/> or cross-fade is applied (exit of the old state, enter of the new);
/// 2. the playing states' times advance by the frame delta times their speeds;
/// 3. the clip events in the time just played are sent: the current state's, then the entering state's;
/// 4. a transition that has run its duration ends: exit of the state it left;
/// 5. transitions are checked (any-state first, then the playing state's in order); one that starts
///    enters its destination (a zero-length one exits the source first, then enters);
/// 6. update of the states playing.
/// Then the pose is blended and written to the bones, and after all animators the IK pass runs.
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>Stable 32-bit hash of a parameter or state name (FNV-1a over the UTF-16 text).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= (byte)c;
                h *= 16777619;
                h ^= (byte)(c >> 8);
                h *= 16777619;
            }
            return (int)h;
        }
    }

    private RuntimeAnimatorController? _controller;
    private AnimatorController? _base;
    private int _boundVersion = -1;
    private Skeleton? _skeleton;
    private bool _skeletonAssigned;
    private int _skeletonSearchCount = -1;

    private AnimatorControllerParameter[] _params = Array.Empty<AnimatorControllerParameter>();
    private float[] _values = Array.Empty<float>();
    private float[] _damping = Array.Empty<float>();
    private LayerRuntime[] _layers = Array.Empty<LayerRuntime>();
    private HashSet<int>? _warnedParameters;

    private PoseAccumulator? _acc;
    private Quaternion[] _final = Array.Empty<Quaternion>();
    private Quaternion[] _restRotations = Array.Empty<Quaternion>();
    private Vector3[] _restPositions = Array.Empty<Vector3>();
    private Vector3 _rootOffset;

    private readonly List<IAnimationEventReceiver> _eventReceivers = new();
    private readonly List<IAnimatorIKReceiver> _ikReceivers = new();
    private int _receiverComponentCount = -1;
    private readonly List<IKSolver> _solvers = new();
    private bool _solversSorted = true;

    /// <summary>What the animator plays. Swapping to another override of the same controller keeps
    /// states, times and parameters; a different controller starts over from its defaults.</summary>
    public RuntimeAnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (value == _controller) return;
            var oldBase = _base;
            _controller = value;
            if (value == null)
            {
                _base = null;
                _layers = Array.Empty<LayerRuntime>();
                _params = Array.Empty<AnimatorControllerParameter>();
                _values = Array.Empty<float>();
                _boundVersion = -1;
                return;
            }
            if (value.BaseController == oldBase && oldBase != null && _boundVersion == oldBase.Version) return;
            Bind();
        }
    }

    /// <summary>The bones the pose is written to (by default the skeleton on this object).</summary>
    public Skeleton? Skeleton
    {
        get
        {
            // Looked up again only when this object's components change, so a skeleton built after
            // the animator is still found.
            if (_skeleton == null && !_skeletonAssigned && SceneObject.Components.Count != _skeletonSearchCount)
            {
                _skeletonSearchCount = SceneObject.Components.Count;
                _skeleton = GetComponent<Skeleton>() ?? GetComponentInChildren<Skeleton>();
                if (_skeleton != null) BindPose();
            }
            return _skeleton;
        }
        set
        {
            _skeleton = value;
            _skeletonAssigned = true;
            BindPose();
        }
    }

    /// <summary>Factor on every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// For characters nobody sees: the state machine, behaviours and clip events run on time, but no
    /// pose is blended, no bone is written and no IK runs.
    /// </summary>
    public bool CheapMode { get; set; }

    /// <summary>Raised for every clip event after the receivers on this object got it.</summary>
    public event Action<Animator, int>? EventRaised;

    public int LayerCount => _layers.Length;
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _params;
    public int ParameterCount => _params.Length;

    /// <summary>The pose written last: local rotation per bone (for tools, tests and the ragdoll).</summary>
    public ReadOnlySpan<Quaternion> LocalRotations => _final;

    /// <summary>Offset of the root bone from its rest position in the pose written last.</summary>
    public Vector3 RootOffset => _rootOffset;

    protected override void OnEnable() => Engine.GetSystem<AnimationSystem>().Register(this);

    protected override void OnDisable() => Engine.TryGetSystem<AnimationSystem>()?.Unregister(this);

    // ---- binding ----

    /// <summary>Starts over: parameters to their defaults, every layer in its default state.</summary>
    public void Rebind()
    {
        if (_controller != null) Bind();
    }

    private void Bind()
    {
        var ctrl = _controller!;
        var b = ctrl.BaseController;
        b.Compile();
        _base = b;
        _boundVersion = b.Version;
        _params = b.Parameters.ToArray();
        _values = new float[_params.Length];
        _damping = new float[_params.Length];
        for (int i = 0; i < _params.Length; i++) _values[i] = _params[i].DefaultValue;
        _layers = new LayerRuntime[b.Layers.Count];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerRuntime(b.Layers[i]);
        BindPose();
    }

    private void BindPose()
    {
        var sk = _skeleton;
        if (sk == null || sk.Definition == null) { _acc = null; return; }
        var def = sk.Definition;
        _acc = PoseAccumulator.Shared(def);
        _final = new Quaternion[def.BoneCount];
        _restRotations = def.Bones.Select(b => b.LocalRotation).ToArray();
        _restPositions = def.Bones.Select(b => b.LocalPosition).ToArray();
        foreach (var l in _layers) l.BindPose(def);
    }

    private bool EnsureBound()
    {
        if (_controller == null) return false;
        if (_base == null || _boundVersion != _base.Version) Bind();
        return true;
    }

    // ---- parameters ----

    private int ParamIndex(int hash)
    {
        if (!EnsureBound()) return -1;
        int i = _base!.IndexOfParameter(hash);
        if (i < 0)
        {
            _warnedParameters ??= new HashSet<int>();
            if (_warnedParameters.Add(hash)) Log.Warning($"Animator on '{Name}': controller '{_controller!.Name}' has no parameter with hash {hash}.");
        }
        return i;
    }

    public bool HasParameter(int hash) => _controller != null && _controller.BaseController.IndexOfParameter(hash) >= 0;

    public float GetFloat(int hash)
    {
        int i = ParamIndex(hash);
        return i < 0 ? 0f : _values[i];
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetFloat(int hash, float value)
    {
        int i = ParamIndex(hash);
        if (i >= 0 && float.IsFinite(value)) _values[i] = value;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    /// <summary>Moves a float towards <paramref name="value"/> with critically damped smoothing over <paramref name="dampTime"/>.</summary>
    public void SetFloat(int hash, float value, float dampTime, float deltaTime)
    {
        int i = ParamIndex(hash);
        if (i < 0 || !float.IsFinite(value)) return;
        if (dampTime <= 0f) { _values[i] = value; _damping[i] = 0f; return; }
        _values[i] = MathX.SmoothDamp(_values[i], value, ref _damping[i], dampTime, deltaTime);
    }

    public int GetInteger(int hash)
    {
        int i = ParamIndex(hash);
        return i < 0 ? 0 : (int)_values[i];
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public void SetInteger(int hash, int value)
    {
        int i = ParamIndex(hash);
        if (i >= 0) _values[i] = value;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public bool GetBool(int hash)
    {
        int i = ParamIndex(hash);
        return i >= 0 && _values[i] != 0f;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public void SetBool(int hash, bool value)
    {
        int i = ParamIndex(hash);
        if (i >= 0) _values[i] = value ? 1f : 0f;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    /// <summary>Sets a trigger; it stays set until a transition that tests it starts, or it is reset.</summary>
    public void SetTrigger(int hash)
    {
        int i = ParamIndex(hash);
        if (i >= 0) _values[i] = 1f;
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int hash)
    {
        int i = ParamIndex(hash);
        if (i >= 0) _values[i] = 0f;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    internal float ValueAt(int index) => _values[index];

    // ---- layers and states ----

    public string GetLayerName(int layer) => _layers[layer].Def.Name;

    public int GetLayerIndex(string name)
    {
        EnsureBound();
        for (int i = 0; i < _layers.Length; i++) if (_layers[i].Def.Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer)
    {
        EnsureBound();
        return layer == 0 ? 1f : (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0f;
    }

    /// <summary>Weight of a layer (0..1); the base layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if ((uint)layer < (uint)_layers.Length) _layers[layer].Weight = MathX.Clamp01(weight);
    }

    public bool HasState(int layer, int stateHash)
    {
        EnsureBound();
        return (uint)layer < (uint)_layers.Length && _layers[layer].Def.FindState(stateHash) != null;
    }

    public bool IsInTransition(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)_layers.Length && _layers[layer].InTransition;
    }

    /// <summary>The state the layer plays (while a transition runs: the state being left).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length) return default;
        var l = _layers[layer];
        if (l.FromSnapshot) return l.SnapshotInfo;
        return l.Current.State == null ? default : Info(l.Current);
    }

    /// <summary>The state a running transition enters; empty when no transition runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length) return default;
        var l = _layers[layer];
        return l.InTransition && l.Next.State != null ? Info(l.Next) : default;
    }

    /// <summary>Share of the running transition done (0..1); 0 when none runs.</summary>
    public float GetTransitionProgress(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length) return 0f;
        var l = _layers[layer];
        return l.InTransition ? MathX.Clamp01(l.TransitionElapsed / l.TransitionDuration) : 0f;
    }

    /// <summary>
    /// Plays a state at once (applied at the start of the next animation step). <paramref name="layer"/>
    /// -1 picks the first layer with that state. <paramref name="normalizedTime"/> negative infinity keeps a
    /// state that already plays and starts another from 0; a non-looping state's time is clamped to 0..1.
    /// </summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Request(stateHash, layer, normalizedTime, PendingKind.Play, 0f, false);

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>Blends into a state over <paramref name="normalizedDuration"/> of the current state's length.</summary>
    public void CrossFade(int stateHash, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
        => Request(stateHash, layer, normalizedTimeOffset, PendingKind.CrossFade, normalizedDuration, false);

    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
        => CrossFade(StringToHash(stateName), normalizedDuration, layer, normalizedTimeOffset);

    /// <summary>Blends into a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(int stateHash, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
        => Request(stateHash, layer, normalizedTimeOffset, PendingKind.CrossFade, seconds, true);

    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
        => CrossFadeInFixedTime(StringToHash(stateName), seconds, layer, normalizedTimeOffset);

    private void Request(int stateHash, int layer, float time, PendingKind kind, float duration, bool fixedDuration)
    {
        if (!EnsureBound()) return;
        AnimatorState? state = null;
        if (layer < 0)
        {
            for (int i = 0; i < _layers.Length && state == null; i++)
            {
                state = _layers[i].Def.FindState(stateHash);
                if (state != null) layer = i;
            }
        }
        else if (layer < _layers.Length)
        {
            state = _layers[layer].Def.FindState(stateHash);
        }
        if (state == null)
        {
            Log.Warning($"Animator on '{Name}': no state with hash {stateHash} on layer {layer} of '{_controller!.Name}'.");
            return;
        }
        var l = _layers[layer];
        l.Pending = kind;
        l.PendingState = state;
        l.PendingTime = time;
        l.PendingDuration = duration;
        l.PendingFixed = fixedDuration;
    }

    // ---- receivers and solvers ----

    private void RefreshReceivers()
    {
        var comps = SceneObject.Components;
        if (comps.Count == _receiverComponentCount) return;
        _receiverComponentCount = comps.Count;
        _eventReceivers.Clear();
        _ikReceivers.Clear();
        foreach (var c in comps)
        {
            if (c is IAnimationEventReceiver e) _eventReceivers.Add(e);
            if (c is IAnimatorIKReceiver k) _ikReceivers.Add(k);
        }
    }

    internal void DeliverEvent(int id)
    {
        RefreshReceivers();
        for (int i = 0; i < _eventReceivers.Count; i++)
        {
            var r = _eventReceivers[i];
            if (r is Component c && !c.IsActiveAndEnabled) continue;
            try { r.OnAnimationEvent(id); }
            catch (Exception ex) { Log.Exception(ex, $"Animation event {id} on '{Name}'"); }
        }
        if (EventRaised != null)
        {
            try { EventRaised(this, id); }
            catch (Exception ex) { Log.Exception(ex, $"Animation event {id} handler on '{Name}'"); }
        }
    }

    internal void AddSolver(IKSolver solver)
    {
        if (_solvers.Contains(solver)) return;
        _solvers.Add(solver);
        _solversSorted = false;
    }

    internal void RemoveSolver(IKSolver solver) => _solvers.Remove(solver);

    public IReadOnlyList<IKSolver> Solvers => _solvers;

    // ---- stepping ----

    /// <summary>One whole update outside the system (tools, benchmarks): state machine, pose, then IK.</summary>
    public void Step(float deltaTime)
    {
        StepStateMachine(deltaTime);
        if (!CheapMode)
        {
            EvaluatePose();
            RunIK();
        }
    }

    /// <summary>Bumps at every state-machine step and pose evaluation: blend trees cache their weights per stamp.</summary>
    internal int EvalStamp;

    // Names this animator to caches shared by many animators (blend trees of process-wide controllers)
    // without keeping it alive.
    private static long s_nextEvalId;
    internal readonly long EvalId = Interlocked.Increment(ref s_nextEvalId);

    internal AnimatorController? BoundController => _base;

    internal void StepStateMachine(float dt)
    {
        if (!EnsureBound()) return;
        EvalStamp++;
        dt *= Speed;
        for (int i = 0; i < _layers.Length; i++) StepLayer(i, dt);
    }

    internal void RunIK()
    {
        if (CheapMode) return;
        RefreshReceivers();
        for (int i = 0; i < _ikReceivers.Count; i++)
        {
            var r = _ikReceivers[i];
            if (r is Component c && !c.IsActiveAndEnabled) continue;
            try { r.OnAnimatorIK(this); }
            catch (Exception ex) { Log.Exception(ex, $"IK callback on '{Name}'"); }
        }
        if (_solvers.Count == 0) return;
        if (!_solversSorted)
        {
            _solvers.Sort(static (a, b) => a.SolveOrder.CompareTo(b.SolveOrder));
            _solversSorted = true;
        }
        for (int i = 0; i < _solvers.Count; i++)
        {
            var s = _solvers[i];
            if (!s.IsActiveAndEnabled || s.Weight <= 0f) continue;
            try { s.Solve(); }
            catch (Exception ex) { Log.Exception(ex, $"{s.GetType().Name} on '{s.Name}'"); }
        }
    }
}
