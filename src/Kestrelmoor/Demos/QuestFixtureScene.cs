using Kestrelmoor.Platform;

namespace Kestrelmoor.Demos;

/// <summary>
/// The arena with its residents, where the first talk plays by itself: a second after the camp is set up
/// the quartermaster's talk opens as if the player had walked up to her, and a few seconds later its
/// nodes are read through, so the quest is accepted and the HUD's quest mark points to the gatekeeper.
/// The player can take over at any time.
/// </summary>
public static class QuestFixtureScene
{
    public const string Name = "QuestFixture";
    public const int BuildIndex = 110;

    /// <summary>Frames after the camp is placed at which the talk opens and at which it is read through.</summary>
    public const int TalkFrame = 40, ReadFrame = 160;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        LevelScene.Build(scene, nameof(ESceneName.ColossalGladiatorArena_60));
        new SceneObject("QuestShowcase").AddComponent<QuestShowcase>();
    }
}

/// <summary>Plays the fixture's first talk on its own.</summary>
public sealed class QuestShowcase : Component
{
    private int m_iPlacedFrame = -1;
    private bool m_bTalked, m_bRead;

    protected override void Update()
    {
        var placement = QuestPlacement.Current;
        if (placement is not { m_bPlaced: true }) return;
        if (m_iPlacedFrame < 0) m_iPlacedFrame = GameManager.m_iTimeframeCount;
        int since = GameManager.m_iTimeframeCount - m_iPlacedFrame;
        if (!m_bTalked && since >= QuestFixtureScene.TalkFrame)
        {
            m_bTalked = true;
            SceneObject.Find("TalkTrigger" + ECharacterType.Dwarf)?.GetComponent<TalkTrigger>()?.StartTalk();
        }
        if (m_bTalked && !m_bRead && since >= QuestFixtureScene.ReadFrame)
        {
            m_bRead = true;
            for (int i = 0; i < 3; i++)
                UIManager.Instance?.GetActiveUIBase<TalkPanel>(EUIType.TalkPanel)?.OnTalkClose();
        }
    }
}
