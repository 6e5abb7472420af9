namespace Kestrelmoor;

// The start-up step of the quest manager.
public sealed partial class Loading
{
    partial void InitQuestManager()
    {
        var quests = QuestManager.Instance ?? QuestManager.CreatePersistent();
        quests.Init();
    }
}
