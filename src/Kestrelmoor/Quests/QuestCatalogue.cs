namespace Kestrelmoor.Quests;

/// <summary>
/// The game's quests: a few per level, offered and handed in by the level's residents through talks.
/// Quest ids are the level's number times 100 plus a running number. Built once when the quest manager
/// starts; the residents' talk lists name the quests they offer and the plain talks they fall back on.
/// </summary>
public static class QuestCatalogue
{
    // The arena: the quartermaster (a dwarf) and the gatekeeper (an ursag).
    public const EQuestType SpeakToGatekeeper = (EQuestType)6001;
    public const EQuestType ThinTheBarbarians = (EQuestType)6002;
    public const EQuestType ClimbTheDais = (EQuestType)6003;
    public const EQuestType GuardTheGatekeeper = (EQuestType)6004;
    /// <summary>The gatekeeper's talk opens the locked west gate and lets a wave of orcs in.</summary>
    public const EQuestType OpenTheWestGate = (EQuestType)6005;
    // The winter hamlet: the trapper (an assassin).
    public const EQuestType GatherMedkits = (EQuestType)6101;
    public const EQuestType SeeTheTrapperHome = (EQuestType)6102;
    // The far-east town: the monk (a barbarian).
    public const EQuestType TakeAKatana = (EQuestType)6201;
    public const EQuestType VisitAShrine = (EQuestType)6202;
    public const EQuestType RingTheBell = (EQuestType)6203;
    /// <summary>The narration that reminds the player of the bell; a graph, not a quest.</summary>
    public const EQuestType BellReminder = (EQuestType)6299;
    // The forest: the pale knight (a vampire knight, for hire).
    public const EQuestType BringTheBand = (EQuestType)6301;
    public const EQuestType HoldTheClearing = (EQuestType)6302;
    public const EQuestType HireASword = (EQuestType)6303;
    public const EQuestType ShareTheFire = (EQuestType)6304;
    // The guide steps of a first match. The flag guide is offered at the player's team flag in a flag match;
    // the levels have no safe areas, so the first two are not offered.
    public const EQuestType FirstMatchGuide = (EQuestType)6901;
    public const EQuestType SafeAreaGuide = (EQuestType)6902;
    public const EQuestType FlagGuide = (EQuestType)6903;

    /// <summary>Who offers what: each resident kind's talk list.</summary>
    public static readonly (ECharacterType Kind, string[] Talks)[] TalkLists =
    {
        (ECharacterType.Dwarf, new[] { "6001", "6002", "DwarfTalk" }),
        (ECharacterType.Ursag, new[] { "6003", "6004", "6005", "UrsagTalk" }),
        (ECharacterType.Assassin, new[] { "6101", "6102", "AssassinTalk" }),
        (ECharacterType.Barbarian, new[] { "6201", "6202", "6203", "BarbarianTalk" }),
        (ECharacterType.VampireKnight, new[] { "6303", "6301", "6302", "6304", "VampireTalk" }),
    };

    public static void Build()
    {
        var arena = ESceneName.ColossalGladiatorArena_60;
        var winter = ESceneName.WinterEnvironment_61;
        var east = ESceneName.AsianFarEast_62;
        var forest = ESceneName.ConiferousForest_63;

        Describe(new TalkQuest(SpeakToGatekeeper, ECharacterType.Ursag, 50), arena, "Speak to the gatekeeper",
            "The quartermaster wants the gatekeeper to know you have arrived. Find the ursag by the gate and speak to him.",
            main: true, opens: winter);
        Describe(new KillQuest(ThinTheBarbarians, new HashSet<ECharacterType> { ECharacterType.Barbarian }, 3, 150, ECharacterType.Dwarf), arena, null,
            "Barbarians come through the gates to pick fights. Defeat three of them, then tell the quartermaster.");
        Describe(new ReachPlaceQuest(ClimbTheDais, 50), arena, "Climb the dais",
            "The gatekeeper says the crowd only cheers for those who stand on the dais by the statue. Go there.");
        Describe(new TimedDefendQuest(GuardTheGatekeeper, 60f), arena, "Guard the gatekeeper",
            "Stay near the gate for a minute and see that no one cuts the gatekeeper down.");
        Describe(new KillQuest(OpenTheWestGate, new HashSet<ECharacterType> { ECharacterType.OrcWarrior }, 3, 150, ECharacterType.Ursag), arena, "Break the wave",
            "The gatekeeper has unbarred the west gate. Orcs pour in from the tunnel: defeat three of them and tell him.");

        Describe(new CollectItemQuest(GatherMedkits, EItemType.Medkit, 2, false, 100, ECharacterType.Assassin), winter, null,
            "The trapper left medkits on the snow by the huts. Pick up two of them and bring them back to her.", opens: east);
        Describe(new EscortQuest(SeeTheTrapperHome), winter, "See the trapper home",
            "The trapper will walk with you to her hut on the ridge. Keep her alive until she is there.");

        Describe(new LootQuest(TakeAKatana, EItemType.ChivalrousKatana, new HashSet<ECharacterType> { ECharacterType.Chivalrous }, 1, 120), east, null,
            "The monk wants a chivalrous knight's katana for the temple. Take one from a knight and bring it to him.", opens: forest);
        Describe(new ReachAnyPlaceQuest(VisitAShrine), east, "Visit a shrine",
            "Three small shrines stand around the town. Pay your respects at any one of them.");
        Describe(new RemindReachPlaceQuest(RingTheBell, 45f, BellReminder), east, "Ring the old bell",
            "The old bell hangs beyond the town's far gate. Walk to it and ring it.");

        Describe(new TeamReachPlaceQuest(BringTheBand), forest, "Bring your band to the standing stone",
            "Lead your band to the standing stone in the clearing; any one of you reaching it will do.");
        Describe(new TimedDefendQuest(HoldTheClearing, 90f), forest, "Hold the clearing",
            "Keep fighting in the forest for ninety seconds, and see that no one breaks the supply wagon by the camp.");
        Describe(new RecruitQuest(HireASword, 2), forest, "Hire a sword",
            "The pale knight fights for coin. Grow your band to two.");
        Describe(new InstantQuest(ShareTheFire), forest, "Share the fire",
            "Sit by the knight's fire for a while.");

        Describe(new FirstPlayGuideQuest(FirstMatchGuide), ESceneName.None, "First match", "Learn the basics in your first match.");
        Describe(new SafeAreaGuideQuest(SafeAreaGuide), ESceneName.None, "Find a safe area", "Reach a safe area.");
        Describe(new FlagGuideQuest(FlagGuide), ESceneName.None, "Take a flag", "Stand by another team's flag.");

        ApplyTalkLists();
    }

    /// <summary>Gives each resident kind its talk list.</summary>
    public static void ApplyTalkLists()
    {
        foreach (var (kind, talks) in TalkLists)
            if (StaticInfo.Instance.GetCharacterData(kind) is { } data) data.m_pTalkList = new List<string>(talks);
    }

    private static void Describe(QuestBase quest, ESceneName scene, string? name, string description, bool main = false, ESceneName opens = ESceneName.None)
    {
        quest.m_eSceneName = scene;
        if (name != null) quest.m_sName = name;
        quest.m_sDescription = description;
        quest.m_bMainQuest = main;
        if (opens != ESceneName.None)
            quest.m_pCompleteAction = _ =>
            {
                // Finishing a level's first quest opens the way to the next level.
                var list = PersistManager.Instance?.m_pTransmitScenePersistList;
                if (list == null) return;
                if (!list.Contains(scene) && scene != ESceneName.None) list.Add(scene);
                if (!list.Contains(opens)) list.Add(opens);
            };
    }
}
