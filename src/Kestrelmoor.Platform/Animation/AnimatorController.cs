namespace Kestrelmoor.Platform;

public enum AnimatorParameterType : byte
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that stays set until a transition uses it or it is reset.</summary>
    Trigger,
}

/// <summary>A named parameter of a controller; the animator addresses it by <see cref="NameHash"/>.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Starting value (bools and triggers: 0 or 1; ints: whole numbers).</summary>
    public float DefaultValue { get; }
}

public enum ConditionMode : byte
{
    /// <summary>Bool or trigger is set.</summary>
    If,
    /// <summary>Bool is clear.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly struct AnimatorCondition
{
    public AnimatorCondition(ConditionMode mode, int parameterHash, float threshold)
    {
        Mode = mode;
        ParameterHash = parameterHash;
        Threshold = threshold;
    }

    public ConditionMode Mode { get; }
    public int ParameterHash { get; }
    public float Threshold { get; }
}

/// <summary>Which transitions may cut a transition short while it runs.</summary>
public enum TransitionInterruptionSource : byte
{
    None,
    /// <summary>Transitions out of the state being left.</summary>
    Source,
    /// <summary>Transitions out of the state being entered.</summary>
    Destination,
    SourceThenDestination,
    DestinationThenSource,
}

/// <summary>A way from one state (or from any state) to another.</summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState? source, AnimatorState destination)
    {
        Source = source;
        Destination = destination;
    }

    /// <summary>Null for an any-state transition.</summary>
    public AnimatorState? Source { get; }

    /// <summary>Controller parameter index per condition (-1: unknown), set when the controller is compiled.</summary>
    internal int[] ConditionParameters = Array.Empty<int>();
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>The transition may start only once the source reaches <see cref="ExitTime"/> (normalised).</summary>
    public bool HasExitTime { get; set; }

    /// <summary>
    /// Normalised source time. Below 1 it is met once in every pass of a looping state (when the time
    /// crosses it); from 1 on it is met from that time onwards.
    /// </summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Duration in seconds when <see cref="HasFixedDuration"/>, else as a share of the source length.</summary>
    public float Duration { get; set; } = 0.25f;

    public bool HasFixedDuration { get; set; } = true;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    public TransitionInterruptionSource InterruptionSource { get; set; } = TransitionInterruptionSource.None;

    /// <summary>Any-state transitions only: whether it may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public AnimatorStateTransition When(ConditionMode mode, string parameter, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, Animator.StringToHash(parameter), threshold));
        (Source?.Layer ?? Destination.Layer).Controller.Touch();
        return this;
    }

    /// <summary>Condition: the named bool or trigger is set.</summary>
    public AnimatorStateTransition If(string parameter) => When(ConditionMode.If, parameter);
    public AnimatorStateTransition IfNot(string parameter) => When(ConditionMode.IfNot, parameter);
    public AnimatorStateTransition Greater(string parameter, float threshold) => When(ConditionMode.Greater, parameter, threshold);
    public AnimatorStateTransition Less(string parameter, float threshold) => When(ConditionMode.Less, parameter, threshold);
    public AnimatorStateTransition Equal(string parameter, float value) => When(ConditionMode.Equals, parameter, value);
    public AnimatorStateTransition NotEqual(string parameter, float value) => When(ConditionMode.NotEqual, parameter, value);

    /// <summary>Sets the exit time (and turns it on).</summary>
    public AnimatorStateTransition AtExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorStateTransition Over(float seconds)
    {
        Duration = seconds;
        HasFixedDuration = true;
        return this;
    }

    public AnimatorStateTransition Interruptible(TransitionInterruptionSource source)
    {
        InterruptionSource = source;
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "AnyState"} -> {Destination.Name}";
}

/// <summary>A named state of a layer: plays a motion at a speed, and owns its outgoing transitions and behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private readonly List<Func<StateMachineBehaviour>> _behaviours = new();

    internal AnimatorState(AnimatorControllerLayer layer, string name, Motion? motion)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
        Motion = motion;
    }

    public AnimatorControllerLayer Layer { get; }
    public string Name { get; }

    /// <summary>Position of the state in its layer.</summary>
    public int Index { get; internal set; }

    /// <summary>Controller parameter index of <see cref="SpeedParameter"/>, set when the controller is compiled.</summary>
    internal int SpeedParameterIndex = -1;

    /// <summary>Hash of the state's own name (short name).</summary>
    public int NameHash { get; }

    /// <summary>Hash of "Layer.State".</summary>
    public int FullPathHash { get; }

    /// <summary>The clip or blend tree played; null for an empty state that contributes no pose.</summary>
    public Motion? Motion { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Float parameter that multiplies <see cref="Speed"/>; null for none.</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = value;
            SpeedParameterHash = value == null ? 0 : Animator.StringToHash(value);
            Layer.Controller.Touch();
        }
    }

    private string? _speedParameter;
    public int SpeedParameterHash { get; private set; }

    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value;
            TagHash = Animator.StringToHash(value);
        }
    }

    private string _tag = "";
    public int TagHash { get; private set; } = Animator.StringToHash("");

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;
    internal IReadOnlyList<Func<StateMachineBehaviour>> BehaviourFactories => _behaviours;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        if (destination.Layer != Layer) throw new ArgumentException($"Transition from '{Name}' to '{destination.Name}' crosses layers.");
        var t = new AnimatorStateTransition(this, destination);
        _transitions.Add(t);
        Layer.Controller.Touch();
        return t;
    }

    /// <summary>Attaches a behaviour type; each animator gets its own instance.</summary>
    public AnimatorState AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        _behaviours.Add(static () => new T());
        Layer.Controller.Touch();
        return this;
    }

    public AnimatorState AddBehaviour(Func<StateMachineBehaviour> create)
    {
        _behaviours.Add(create);
        Layer.Controller.Touch();
        return this;
    }

    public override string ToString() => $"{Layer.Name}.{Name}";
}

public enum AnimatorLayerBlending : byte
{
    /// <summary>The layer's pose replaces the layers below by the layer weight, on the bones it animates.</summary>
    Override,
    /// <summary>The layer's change from its clips' first frames is added on top of the layers below.</summary>
    Additive,
}

/// <summary>A layer of a controller: a state machine with a weight, a bone mask and a blending mode.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyState = new();

    internal AnimatorControllerLayer(AnimatorController controller, string name, float weight, BoneMask? mask, AnimatorLayerBlending blending)
    {
        Controller = controller;
        Name = name;
        DefaultWeight = weight;
        Mask = mask;
        Blending = blending;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public float DefaultWeight { get; set; }

    /// <summary>Bones this layer may change; null for all.</summary>
    public BoneMask? Mask { get; set; }

    public AnimatorLayerBlending Blending { get; set; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    /// <summary>The state the layer starts in (the first state added unless set).</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        if (_states.Any(s => s.Name == name)) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.");
        var s = new AnimatorState(this, name, motion) { Index = _states.Count };
        _states.Add(s);
        DefaultState ??= s;
        Controller.Touch();
        return s;
    }

    public AnimatorState? FindState(string name) => _states.FirstOrDefault(s => s.Name == name);

    public AnimatorState? FindState(int hash) => _states.FirstOrDefault(s => s.NameHash == hash || s.FullPathHash == hash);

    /// <summary>Adds a transition from any state of this layer to <paramref name="destination"/>.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (destination.Layer != this) throw new ArgumentException($"Any-state transition to '{destination.Name}' crosses layers.");
        var t = new AnimatorStateTransition(null, destination);
        _anyState.Add(t);
        Controller.Touch();
        return t;
    }
}

/// <summary>What an animator plays: a controller, or an override of one that swaps clips.</summary>
public abstract class RuntimeAnimatorController
{
    protected RuntimeAnimatorController(string name) => Name = name;

    public string Name { get; }

    /// <summary>The controller whose layers, states and parameters this one uses.</summary>
    public abstract AnimatorController BaseController { get; }

    /// <summary>The motion to play in place of <paramref name="motion"/> (a clip may be swapped).</summary>
    public abstract Motion? Resolve(Motion? motion);

    public override string ToString() => Name;
}

/// <summary>
/// Layers, states, transitions and parameters, shared by every animator that plays it. Build it
/// once per character kind; animators keep their own parameter values, times and behaviours.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();

    public AnimatorController(string name) : base(name) { }

    public override AnimatorController BaseController => this;
    public override Motion? Resolve(Motion? motion) => motion;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    /// <summary>Bumps on every change, so animators rebuild their bindings.</summary>
    internal int Version { get; private set; }

    private int _compiledVersion = -1;
    private readonly Dictionary<int, int> _parameterIndex = new();

    internal void Touch() => Version++;

    /// <summary>Index of the parameter with this name hash, or -1.</summary>
    public int IndexOfParameter(int hash)
    {
        Compile();
        return _parameterIndex.TryGetValue(hash, out int i) ? i : -1;
    }

    /// <summary>Resolves parameter references of conditions and speed multipliers to indices (once per change).</summary>
    internal void Compile()
    {
        if (_compiledVersion == Version) return;
        _parameterIndex.Clear();
        for (int i = 0; i < _parameters.Count; i++) _parameterIndex[_parameters[i].NameHash] = i;
        int Lookup(int hash, string what)
        {
            if (_parameterIndex.TryGetValue(hash, out int i)) return i;
            Log.Warning($"Controller '{Name}': {what} names a parameter it does not have.");
            return -1;
        }
        foreach (var layer in _layers)
        {
            foreach (var t in layer.AnyStateTransitions)
                t.ConditionParameters = t.Conditions.Select(c => Lookup(c.ParameterHash, $"transition {t}")).ToArray();
            foreach (var s in layer.States)
            {
                s.SpeedParameterIndex = s.SpeedParameterHash == 0 ? -1 : Lookup(s.SpeedParameterHash, $"speed of state {s}");
                foreach (var t in s.Transitions)
                    t.ConditionParameters = t.Conditions.Select(c => Lookup(c.ParameterHash, $"transition {t}")).ToArray();
            }
        }
        _compiledVersion = Version;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (_parameters.Any(p => p.Name == name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.");
        int hash = Animator.StringToHash(name);
        var clash = _parameters.FirstOrDefault(p => p.NameHash == hash);
        if (clash != null) throw new ArgumentException($"Parameters '{name}' and '{clash.Name}' of controller '{Name}' share a hash.");
        var p = new AnimatorControllerParameter(name, type, defaultValue);
        _parameters.Add(p);
        Touch();
        return p;
    }

    public AnimatorController AddFloat(string name, float value = 0f) { AddParameter(name, AnimatorParameterType.Float, value); return this; }
    public AnimatorController AddInt(string name, int value = 0) { AddParameter(name, AnimatorParameterType.Int, value); return this; }
    public AnimatorController AddBool(string name, bool value = false) { AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f); return this; }
    public AnimatorController AddTrigger(string name) { AddParameter(name, AnimatorParameterType.Trigger); return this; }

    public AnimatorControllerLayer AddLayer(string name, float weight = 1f, BoneMask? mask = null, AnimatorLayerBlending blending = AnimatorLayerBlending.Override)
    {
        var l = new AnimatorControllerLayer(this, name, _layers.Count == 0 ? 1f : weight, mask, blending);
        _layers.Add(l);
        Touch();
        return l;
    }

    /// <summary>Every clip any state may play, for building override lists.</summary>
    public IEnumerable<AnimationClip> AllClips()
        => _layers.SelectMany(l => l.States).Where(s => s.Motion != null).SelectMany(s => s.Motion!.Clips).Distinct();
}

/// <summary>
/// Plays a controller with some of its clips swapped (for example the arm clips of a held weapon).
/// Swapping between overrides of the same controller keeps the animator's states, times and parameters.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<AnimationClip, AnimationClip> _overrides = new();

    public AnimatorOverrideController(RuntimeAnimatorController baseController, string? name = null)
        : base(name ?? baseController.Name + " override")
    {
        Base = baseController;
    }

    /// <summary>The controller (or override) this one changes.</summary>
    public RuntimeAnimatorController Base { get; }

    public override AnimatorController BaseController => Base.BaseController;

    public int OverrideCount => _overrides.Count;

    /// <summary>The clip played in place of <paramref name="original"/>; null clears the swap.</summary>
    public AnimationClip? this[AnimationClip original]
    {
        get => _overrides.TryGetValue(original, out var c) ? c : null;
        set
        {
            if (value == null || value == original) _overrides.Remove(original);
            else _overrides[original] = value;
        }
    }

    /// <summary>Swaps the base clip named <paramref name="originalName"/>.</summary>
    public AnimationClip? this[string originalName]
    {
        get => FindOriginal(originalName) is { } o ? this[o] : null;
        set
        {
            var o = FindOriginal(originalName) ?? throw new ArgumentException($"Controller '{BaseController.Name}' plays no clip named '{originalName}'.");
            this[o] = value;
        }
    }

    private AnimationClip? FindOriginal(string name) => BaseController.AllClips().FirstOrDefault(c => c.Name == name);

    public override Motion? Resolve(Motion? motion)
    {
        // This override's own swaps win over those of the override it builds on.
        if (motion is AnimationClip c && _overrides.TryGetValue(c, out var r)) return r;
        return Base.Resolve(motion);
    }
}
