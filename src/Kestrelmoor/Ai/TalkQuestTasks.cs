using System.Numerics;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

// Tasks that read the dialogue manager and the quest manager: who is being talked to, opening a talk, and where
// the target unit of the player's latest quest stands.

internal static class AIQuest
{
    /// <summary>The live target unit of the quest manager's latest quest, or null.</summary>
    public static Unit? LastQuestTarget() =>
        QuestManager.Instance?.m_pLastQuest?.m_pTarget is { } u && AITask.IsLive(u) ? u : null;

    /// <summary>The live target unit of the last quest of the player's quest list, or null.</summary>
    public static Unit? ListedQuestTarget()
    {
        var list = QuestManager.Instance?.m_pPlayerQuestList;
        if (list == null || list.Count == 0) return null;
        return list[^1].m_pTarget is { } u && AITask.IsLive(u) ? u : null;
    }
}

public class IsTalkCharacter : BaseConditional
{
    protected override bool Check() => DialogueManager.Instance is { } d && d.m_pTalkRole != null && ReferenceEquals(d.m_pTalkRole, m_pRole);
}

public class IsHavePlayerQuestUnit : BaseConditional
{
    protected override bool Check() => AIQuest.LastQuestTarget() != null;
}

/// <summary>The player stands nearer the target of the player's last listed quest than the role does, strictly.</summary>
public class IsPlayerNearerThanFromQuestPos : BaseConditional
{
    protected override bool Check()
    {
        var target = AIQuest.ListedQuestTarget();
        var player = AIPick.Player();
        if (target == null || player == null) return false;
        var t = target.LocalPosCache;
        return Vector3.DistanceSquared(player.LocalPosCache, t) < Vector3.DistanceSquared(m_pRole.LocalPosCache, t);
    }
}

/// <summary>Of the player's team, the character nearest the target of the player's last listed quest is the player.</summary>
public class IsPlayerNearestFromQuestPos : BaseConditional
{
    protected override bool Check()
    {
        var target = AIQuest.ListedQuestTarget();
        var match = Match.Instance;
        var player = AIPick.Player();
        if (target == null || match == null || player == null) return false;
        var nearest = MatchBase.GetNearestUnit(target, match.RefreshUsableCharacterList(match.m_ePlayerTeam, true, null, true));
        return ReferenceEquals(nearest, player);
    }
}

public class MoveToPlayerQuestUnit : MoveAction
{
    protected override Unit? SelectUnit()
    {
        var target = AIQuest.LastQuestTarget();
        m_eResult = target == null ? BehaviorStatus.Failure : BehaviorStatus.Success;
        return target;
    }
}

/// <summary>Opens a talk from the start of a dialogue graph (named by its asset name) once the previous one has finished.</summary>
public class Answer : BaseAction
{
    [TaskField] public string m_pDialogueContainer = "";

    public override void OnStart()
    {
        base.OnStart();
        var dialogue = DialogueManager.Instance;
        if (dialogue == null || !dialogue.m_bDialogueIsFinish || m_pDialogueContainer.Length == 0) return;
        var graph = dialogue.GetGraph(m_pDialogueContainer);
        if (graph == null) return;
        dialogue.ShowTalkCore(graph, -1);
        m_eResult = BehaviorStatus.Success;
    }
}
