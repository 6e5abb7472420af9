using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Core.Profile;

/// <summary>
/// The computer-controlled character that runs a behaviour tree, as the AI-level tasks see it: its AI level
/// from 0 to 1, drawn when the character is set up from the ladder difficulty.
/// </summary>
public interface IAILevelSource
{
    float AILevel { get; }
}

/// <summary>Registers the AI-level task types with a tree registry.</summary>
public static class AILevelTasks
{
    public static void Register(TaskRegistry registry)
    {
        if (!registry.IsRegistered(nameof(AILevelConvertToValue))) registry.Register<AILevelConvertToValue>();
        if (!registry.IsRegistered(nameof(AILevelRandomProbability))) registry.Register<AILevelRandomProbability>();
    }

    /// <summary>The AI-level source on the tree's owner, or null when the tree runs on something else.</summary>
    internal static IAILevelSource? FindSource(BehaviorTask task)
    {
        var owner = task.Tree.Owner;
        return owner == null ? null : owner.GetComponent<IAILevelSource>();
    }
}

/// <summary>
/// Writes the acting character's AI level scaled into a shared float: level × <see cref="ConvertRate"/> +
/// <see cref="ConvertBase"/>. Fails when the tree's owner has no AI level.
/// </summary>
public sealed class AILevelConvertToValue : ActionTask
{
    [TaskField] public SharedFloat ConvertRate = 1f;
    [TaskField] public SharedFloat ConvertBase = 0f;
    [TaskField] public SharedFloat AILevel = new();

    private IAILevelSource? m_pRole;
    private BehaviorStatus m_eResult;

    public override void OnWake() => m_pRole = AILevelTasks.FindSource(this);

    public override void OnStart()
    {
        m_eResult = BehaviorStatus.Failure;
        if (m_pRole == null) return;
        AILevel.Value = m_pRole.AILevel * ConvertRate.Value + ConvertBase.Value;
        m_eResult = BehaviorStatus.Success;
    }

    public override BehaviorStatus OnTick() => m_eResult;
}

/// <summary>
/// Succeeds with the probability AI level × <see cref="m_fSuccessProbabilityMultipy"/>, drawn anew on every
/// tick. The probability is taken once, when the tree wakes. With <see cref="useSeed"/> the draws come from a
/// generator of the task's own seeded with <see cref="seed"/>, so a repeatable task never disturbs the
/// sequence the rest of the game draws from the shared generator.
/// </summary>
public sealed class AILevelRandomProbability : ConditionalTask
{
    [TaskField] public float m_fSuccessProbabilityMultipy = 1f;
    [TaskField] public SharedInt seed = new();
    [TaskField] public SharedBool useSeed = new();

    private float m_fSuccessProbability;
    private Random? m_pOwnRandom;

    /// <summary>The probability taken when the tree woke.</summary>
    public float SuccessProbability => m_fSuccessProbability;

    public override void OnWake()
    {
        var role = AILevelTasks.FindSource(this);
        m_pOwnRandom = useSeed.Value ? GameUtility.NewSeededRandom(seed.Value) : null;
        m_fSuccessProbability = (role?.AILevel ?? 0f) * m_fSuccessProbabilityMultipy;
    }

    public override BehaviorStatus OnTick()
    {
        float r = m_pOwnRandom != null ? (float)m_pOwnRandom.NextDouble() : GameUtility.RandomRange(0f, 1f);
        return r < m_fSuccessProbability ? BehaviorStatus.Success : BehaviorStatus.Failure;
    }
}
