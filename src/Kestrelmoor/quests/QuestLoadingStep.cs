namespace Kestrelmoor;

// The start-up steps of the quest and dialogue managers.
public sealed partial class Loading
{
    partial void InitQuestManager()
    {
        var quests = QuestManager.Instance ?? QuestManager.CreatePersistent();
        quests.Init();
    }

    partial void InitDialogueManager()
    {
        var dialogue = DialogueManager.Instance ?? DialogueManager.CreatePersistent();
        dialogue.Init();
    }
}
