namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>
/// Ticks behaviour trees when the game asks: the game decides for each runner on which frames its
/// tree thinks (for instance every N frames at a random phase) and calls <see cref="Tick"/>.
/// A runner that is disabled, inactive, paused or not started is left alone.
/// </summary>
public sealed class BehaviorManager : Component
{
    /// <summary>Trees ticked through this manager since it was created.</summary>
    public int TickCount { get; private set; }

    public void Tick(BehaviorTreeRunner runner)
    {
        if (runner is null || runner.IsDestroyed)
        {
            return;
        }
        TickCount++;
        runner.TickTree();
    }
}
