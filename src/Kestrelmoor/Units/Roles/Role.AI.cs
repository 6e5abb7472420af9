using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Units.Roles;

// The role's side of computer control: its behaviour-tree runner and the AI caches the tasks keep on it.
public partial class Role : IAILevelSource
{
    /// <summary>The AI-level tasks read the level drawn when the role started.</summary>
    float IAILevelSource.AILevel => m_fAILevel;

    /// <summary>The tree every computer-controlled fighter runs.</summary>
    public const string FighterTreePath = "BehaviorTree/Kestrelmoor{0}";
    /// <summary>The tree the player's recruited partners run.</summary>
    public const string PartnerTreePath = "BehaviorTree/Partner";

    private AIRoleCaches? m_pAICaches;

    /// <summary>Set by <see cref="HoldStill"/>: the role never gets a tree runner.</summary>
    private bool m_bHoldStill;

    /// <summary>The timed and per-frame item caches of the AI queries.</summary>
    public AIRoleCaches AICaches => m_pAICaches ??= new AIRoleCaches();

    /// <summary>The unit the role turns to face while it walks, until <see cref="m_fAIFaceUntil"/> (game time).</summary>
    public Unit? m_pAIFaceUnit;
    public float m_fAIFaceUntil = -1f;

    /// <summary>Faces <paramref name="unit"/> instead of the walking direction for the next <paramref name="seconds"/>.</summary>
    public void FaceWhileMoving(Unit unit, float seconds)
    {
        m_pAIFaceUnit = unit;
        m_fAIFaceUntil = GameManager.m_fTime + seconds;
    }

    /// <summary>The live unit the role faces now, or null.</summary>
    public Unit? AIFaceUnit => m_fAIFaceUntil > GameManager.m_fTime && AITask.IsLive(m_pAIFaceUnit) ? m_pAIFaceUnit : null;

    /// <summary>The cover point the role reached last (each new one counts once in the match tally).</summary>
    public Unit? m_pCoverPointTaken;
    /// <summary>The advantage point the role stood on last (it moves on from there).</summary>
    public Unit? m_pAdvantagePointTaken;

    /// <summary>The advantage point the role moves to, kept until it returns to its pool.</summary>
    public Unit? m_pRangeAdvantagePoint;

    /// <summary>A fighter in a match gets its tree runner once; the tree itself is chosen when a life starts.</summary>
    private void CreateBehaviourTreeRunner()
    {
        if (m_bHoldStill || m_bAnimal || Match.Instance == null || m_pBehaviourTree != null) return;
        // Whatever set the engine up, the trees can name the game's tasks.
        AITasks.Register(Engine.GetSystem<BehaviorTreeLibrary>().Registry);
        var runner = SceneObject.GetComponent<BehaviorTreeRunner>() ?? SceneObject.AddComponent<BehaviorTreeRunner>();
        runner.StartWhenEnabled = true;
        runner.PauseWhenDisabled = true;
        runner.RestartWhenComplete = true;
        runner.Enabled = false;
        m_pBehaviourTree = runner;
    }

    /// <summary>Gives a recruited partner the partner tree (it replaces the fighter tree for this life on).</summary>
    public void UsePartnerTree()
    {
        if (m_pBehaviourTree == null) return;
        if (m_pBehaviourTree.ExternalTree?.ResourcePath != PartnerTreePath) m_pBehaviourTree.SetExternalTree(PartnerTreePath);
        m_pBehaviourTree.Enabled = m_bIsAi;
    }

    /// <summary>
    /// Makes a staged character (a prop of a demonstration yard or a test) that never thinks: its tree runner
    /// is removed for good, so only what presses its buttons from outside moves it.
    /// </summary>
    public void HoldStill()
    {
        m_bHoldStill = true;
        var runner = m_pBehaviourTree;
        m_pBehaviourTree = null;
        m_bIsBehaviorRunning = false;
        if (runner == null) return;
        runner.Enabled = false;
        runner.Destroy();
    }

    /// <summary>What computer control leaves behind when the role goes back to its pool.</summary>
    private void ClearAIOnPush()
    {
        m_bIsBehaviorRunning = false;
        m_pRangeAdvantagePoint = null;
        m_pCoverPointTaken = null;
        m_pAdvantagePointTaken = null;
        m_pAIFaceUnit = null;
        m_pAICaches?.ClearAll();
        if (m_pBehaviourTree != null) m_pBehaviourTree.Enabled = false;
    }
}
