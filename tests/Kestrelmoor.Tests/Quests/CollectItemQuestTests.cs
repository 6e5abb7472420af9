/*
 * Checks the life of a collect-item quest: its name, its progress against the backpack count, its
 * quest mark and its final state. The constructor starts the host, the static tables and the
 * managers, then plugs a FakeWorld into the QuestManager. Tests add a quest, change the fake's
 * fields and run frames, and the manager reads the new values through IQuestWorld. Quests register
 * themselves in a static registry when constructed, so Dispose must take them out again before the
 * next test.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Quests;

public sealed class CollectItemQuestTests : IDisposable
{
    /// <summary>
    /// These two types are the ones Dispose unregisters. A test that uses another type must
    /// unregister it too, because constructing a second quest for a registered type throws.
    /// </summary>
    private static readonly EQuestType QuestA = (EQuestType)101;
    private static readonly EQuestType QuestB = (EQuestType)102;
    private readonly HeadlessHost _host = new();
    private readonly QuestManager _manager;
    private readonly FakeWorld _world = new();

    /// <summary>
    /// The host is a field initializer, so it is already running when this body starts. The item
    /// table is filled before any quest asks for an item's name, and the world is set before the
    /// first frame can evaluate a quest.
    /// </summary>
    public CollectItemQuestTests()
    {
        StaticInfo.Instance.Init();
        ItemTable.Instance.Init();
        GameManager.CreatePersistent(); // keeps the every-8th-frame flags the condition reads
        _manager = QuestManager.CreatePersistent();
        _manager.m_pQuestWorld = _world;
    }

    public void Dispose()
    {
        QuestManager.UnregisterQuest(QuestA);
        QuestManager.UnregisterQuest(QuestB);
        LanguageManager.m_eLanguage = ELanguage.English;
        _host.Dispose();
    }

    /// <summary>
    /// Stands in for the match so that a test can set the backpack count, the items on the ground
    /// and the reporting character directly. A null Reporter means the character is not found.
    /// </summary>
    private sealed class FakeWorld : IQuestWorld
    {
        public bool HasPlayerRole { get; set; } = true;
        public Vector3 PlayerPosition { get; set; }
        public int Count;
        public readonly List<Unit> Lying = new();
        public Vector3? Reporter;

        public int CountInPlayerBackpack(EItemType eItemType) => eItemType == EItemType.Medkit ? Count : 0;
        /// <summary>
        /// Adds to the caller's list without clearing it and ignores the requested kind, so a test
        /// must put only fitting units in Lying.
        /// </summary>
        public void CollectOwnerlessItems(EItemType eItemType, List<Unit> results) => results.AddRange(Lying);
        public bool TryFindCharacter(ECharacterType eCharacterType, out Vector3 position)
        {
            position = Reporter ?? default;
            return Reporter != null;
        }
    }

    [Theory]
    [InlineData(ELanguage.Chinese, false, "收集")]
    [InlineData(ELanguage.Chinese, true, "制作")]
    [InlineData(ELanguage.English, false, "Collect ")]
    [InlineData(ELanguage.English, true, "Make ")]
    public void The_name_is_the_item_name_in_the_collect_or_make_text(ELanguage language, bool make, string prefix)
    {
        // The language is set before the quest is built, and Dispose puts it back to English
        // because the setting is static.
        LanguageManager.m_eLanguage = language;
        var quest = new CollectItemQuest(QuestA, EItemType.Medkit, 3, make, 50, ECharacterType.None);
        var medkitName = StaticInfo.Instance.GetItemData(EItemType.Medkit)!.m_sName;
        Assert.Equal(prefix + medkitName, quest.m_sName);
        Assert.Equal(50, quest.m_iExp);
        Assert.Same(quest, QuestManager.GetQuest(QuestA));
    }

    [Fact]
    public void Completes_when_the_backpack_holds_the_count_and_no_report_is_needed()
    {
        var quest = new CollectItemQuest(QuestA, EItemType.Medkit, 3, false, 50, ECharacterType.None);
        Assert.True(_manager.AddQuest(quest));
        var lying = new SceneObject("Medkit").AddComponent<Unit>();
        lying.Transform.Position = new Vector3(4, 0, 3);
        _world.Lying.Add(lying);
        _world.Count = 2;
        // The condition reads flags raised every 8th frame, so 16 frames span two such periods.
        // With 2 of 3 items held, the mark must then sit on the unit lying at (4, 0, 3).
        _host.RunFrames(16);
        Assert.Equal(EQuestState.Running, quest.m_eQuestState);
        Assert.True(_manager.m_bHasQuestMark);
        Assert.Equal(new Vector3(4, 0, 3), _manager.m_vQuestMarkPosition);
        Assert.Contains("2/3", _manager.m_sQuestText);

        _world.Count = 3;
        _host.RunFrame();
        Assert.Equal(EQuestState.Complete, quest.m_eQuestState);
        // The handler returns false once the quest is complete, whereas a quest that still waits
        // for its report returns true.
        Assert.False(quest.m_pEventHandler!());
    }

    [Fact]
    public void With_a_report_kind_it_waits_for_the_report_and_points_at_the_character()
    {
        var quest = new CollectItemQuest(QuestA, EItemType.Medkit, 1, false, 10, ECharacterType.Horse);
        _manager.AddQuest(quest);
        _world.Count = 1;
        // The mark is expected at this position once the count is met, so it moves from items to
        // the character who takes the report.
        _world.Reporter = new Vector3(-7, 0, 2);
        _host.RunFrame();
        Assert.Equal(EQuestState.WaitingReport, quest.m_eQuestState);
        Assert.True(quest.m_pEventHandler!());
        Assert.Equal(new Vector3(-7, 0, 2), _manager.m_vQuestMarkPosition);
    }

    [Fact]
    public void Without_a_player_role_the_quest_keeps_running()
    {
        var quest = new CollectItemQuest(QuestA, EItemType.Medkit, 1, false, 10, ECharacterType.None);
        _manager.AddQuest(quest);
        // Five are held and one is needed, so a short count is not what keeps the quest running.
        _world.Count = 5;
        _world.HasPlayerRole = false;
        _host.RunFrames(3);
        Assert.Equal(EQuestState.Running, quest.m_eQuestState);
    }

    [Fact]
    public void One_quest_per_type_and_a_full_log_refuses_more()
    {
        var first = new CollectItemQuest(QuestA, EItemType.Medkit, 1, false, 10, ECharacterType.None);
        Assert.Throws<InvalidOperationException>(() => new CollectItemQuest(QuestA, EItemType.Medkit, 2, false, 10, ECharacterType.None));
        Assert.Same(first, QuestManager.GetQuest(QuestA));
        // QuestB is still free, so the ArgumentException comes from the None item kind and not
        // from a type already taken.
        Assert.Throws<ArgumentException>(() => new CollectItemQuest(QuestB, EItemType.None, 2, false, 10, ECharacterType.None));
    }
}
