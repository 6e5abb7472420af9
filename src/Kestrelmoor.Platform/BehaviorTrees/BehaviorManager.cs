namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>
/// Ticks behaviour trees when the game asks: the game decides for each runner on which frames its
/// tree thinks (for instance every N frames at a random phase) and calls <see cref="Tick"/>.
/// A runner that is disabled, inactive, paused or not started is left alone.
/// </summary>
public sealed class BehaviorManager : Component
{
    /// <summary>Ticks that ran a tree through this manager since it was created.</summary>
    public int TickCount { get; private set; }

    /// <summary>Ticks the runner's tree once; false when the runner is not in a state to run.</summary>
    public bool Tick(BehaviorTreeRunner runner)
    {
        if (runner is null || runner.IsDestroyed || !runner.TickTree())
        {
            return false;
        }
        TickCount++;
        return true;
    }
}
