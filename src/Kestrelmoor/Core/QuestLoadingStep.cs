namespace Kestrelmoor.Core;

// The start-up steps of the quest and dialogue managers.
public sealed partial class Loading
{
    private static void InitQuestManager()
    {
        var quests = QuestManager.Instance ?? QuestManager.CreatePersistent();
        quests.Init();
    }

    private static void InitDialogueManager()
    {
        var dialogue = DialogueManager.Instance ?? DialogueManager.CreatePersistent();
        dialogue.Init();
    }
}
