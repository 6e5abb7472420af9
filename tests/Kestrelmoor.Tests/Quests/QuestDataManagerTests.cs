/*
 * Checks that a QuestDataManager added as a component is what QuestManager.Instance returns after
 * one frame, and that its Init leaves the quest dictionary empty.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Quests;

public class QuestDataManagerTests
{
    [Fact]
    public void The_data_manager_is_the_quest_registry_but_builds_no_catalogue()
    {
        using var host = new HeadlessHost();
        var data = new SceneObject(nameof(QuestDataManager)).AddComponent<QuestDataManager>();
        host.RunFrame();
        Assert.Same(data, QuestManager.Instance);
        data.Init();
        Assert.Empty(data.m_pAllQuestDict);

        // The constructor alone registers the quest: it is not passed to data, yet GetQuest
        // returns it and AddQuest accepts its id.
        var quest = new TalkQuest((EQuestType)321, ECharacterType.Dwarf, 0) { m_sName = "Held" };
        Assert.Same(quest, data.GetQuest((EQuestType)321));
        data.AddQuest((EQuestType)321, fromSave: true);
        Assert.Equal(new QuestBase[] { quest }, data.m_pPlayerQuestList);
        host.RunFrames(3);
        Assert.Equal(EQuestState.Running, quest.m_eQuestState);
        Assert.Equal(0, host.ErrorCount);
    }
}
