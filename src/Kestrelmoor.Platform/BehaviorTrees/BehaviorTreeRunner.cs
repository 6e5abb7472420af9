namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>
/// Runs one behaviour tree for its scene object. The tree comes from an external tree asset (by
/// resource path or object) and is ticked only through a <see cref="BehaviorManager"/>. With
/// <see cref="StartWhenEnabled"/> the tree starts when the component becomes enabled; with
/// <see cref="PauseWhenDisabled"/> disabling pauses it (running tasks keep their place and get their
/// pause hooks) instead of stopping it. Swapping the external tree ends the running tasks of the
/// old tree and starts the new one from its root on its next tick; variables set by name before
/// that tick are seen by the new tasks' wake hooks.
/// </summary>
public sealed class BehaviorTreeRunner : Component
{
    private BehaviorTreeAsset? _asset;
    private BehaviorTree? _tree;
    private bool _restartWhenComplete;

    public bool StartWhenEnabled { get; set; } = true;

    public bool PauseWhenDisabled { get; set; } = true;

    /// <summary>When set, the tree starts again from its root after it finishes.</summary>
    public bool RestartWhenComplete
    {
        get => _restartWhenComplete;
        set
        {
            _restartWhenComplete = value;
            if (_tree is not null) _tree.RestartWhenComplete = value;
        }
    }

    /// <summary>The asset the current tree was built from.</summary>
    public BehaviorTreeAsset? ExternalTree
    {
        get => _asset;
        set => SetExternalTree(value);
    }

    /// <summary>The loaded tree instance, or null when no asset is set.</summary>
    public BehaviorTree? Tree => _tree;

    /// <summary>Running while the tree runs, its last result after it finished, else inactive.</summary>
    public BehaviorStatus Status => _tree?.Status ?? BehaviorStatus.Inactive;

    public bool IsStarted => _tree?.IsStarted ?? false;

    public bool IsPaused => _tree?.IsPaused ?? false;

    /// <summary>Raised when the tree's root finishes.</summary>
    public event Action<BehaviorTreeRunner, BehaviorStatus>? Completed;

    /// <summary>Loads the asset at a resource path and swaps to it; false (and nothing changed) when it cannot be loaded.</summary>
    public bool SetExternalTree(string resourcePath)
    {
        var asset = Engine.GetSystem<BehaviorTreeLibrary>().Load(resourcePath);
        if (asset is null)
        {
            return false;
        }
        SetExternalTree(asset);
        return true;
    }

    /// <summary>Swaps to a new instance of the asset (null removes the tree).</summary>
    public void SetExternalTree(BehaviorTreeAsset? asset)
    {
        var wasRunning = _tree is { IsStarted: true, IsPaused: false };
        if (_tree is not null)
        {
            _tree.Stop();
            _tree.Completed -= OnTreeCompleted;
        }
        _asset = asset;
        _tree = null;
        if (asset is null)
        {
            return;
        }
        _tree = asset.CreateTree(Engine.Random.Next());
        _tree.Owner = SceneObject;
        _tree.RestartWhenComplete = _restartWhenComplete;
        _tree.Completed += OnTreeCompleted;
        if (wasRunning || (IsActiveAndEnabled && StartWhenEnabled))
        {
            _tree.Start();
        }
    }

    /// <summary>Starts the tree (or resumes it when paused); the root is entered on its next tick.</summary>
    public void StartBehavior()
    {
        if (_tree is null)
        {
            return;
        }
        if (_tree.IsPaused)
        {
            _tree.Resume();
        }
        else
        {
            _tree.Start();
        }
    }

    /// <summary>Ends the running tasks; the tree keeps what its tasks learned when they woke.</summary>
    public void StopBehavior() => _tree?.Stop();

    public void PauseBehavior() => _tree?.Pause();

    /// <summary>Stops and starts again from the root.</summary>
    public void Restart() => _tree?.Restart();

    public SharedVariable? GetVariable(string name) => _tree?.Variables.Get(name);

    /// <summary>
    /// Sets a tree variable by name (creating it when the tree does not declare it); false when there
    /// is no tree or the value does not fit the declared variable.
    /// </summary>
    public bool SetVariableValue(string name, object? value)
    {
        if (_tree is null)
        {
            Log.Warning($"'{Name}' has no behaviour tree to set '{name}' on.");
            return false;
        }
        if (_tree.Variables.SetValue(name, value))
        {
            return true;
        }
        Log.Warning($"Behaviour tree '{_tree.Name}' on '{Name}': variable '{name}' is {_tree.Variables.Get(name)?.KindName}, not {value?.GetType().Name ?? "null"}.");
        return false;
    }

    internal bool TickTree()
    {
        if (_tree is not { IsStarted: true, IsPaused: false } || !IsActiveAndEnabled)
        {
            return false;
        }
        _tree.Tick();
        return true;
    }

    protected override void OnEnable()
    {
        if (_tree is null)
        {
            return;
        }
        if (_tree.IsPaused)
        {
            _tree.Resume();
        }
        else if (StartWhenEnabled && !_tree.IsStarted)
        {
            _tree.Start();
        }
    }

    protected override void OnDisable()
    {
        if (_tree is null)
        {
            return;
        }
        if (PauseWhenDisabled)
        {
            _tree.Pause();
        }
        else
        {
            _tree.Stop();
        }
    }

    protected override void OnDestroy() => _tree?.Stop();

    private void OnTreeCompleted(BehaviorTree tree, BehaviorStatus status) => Completed?.Invoke(this, status);
}
