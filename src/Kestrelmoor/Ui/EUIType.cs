namespace Kestrelmoor.Ui;

/// <summary>Identity of a UI surface. The value name is also the name of the surface's object template.</summary>
public enum EUIType : byte
{
    None = 0,
    MatchSettlePanel = 1,
    ShopPanel = 2,
    CharacterPanel = 3,
    MatchResultPanel = 4,
    LoginPanel = 5,
    GuidePanel = 6,
    RankPanel = 7,
    BackPackPanel = 8,
    SettingPanel = 9,
    TalkPanel = 10,
    NarratPanel = 11,
    LevelSelectPanel = 12,
    DepositoryPanel = 13,
    TreasureBoxPanel = 14,
    TavernPanel = 15,
    PartnerPanel = 16,
    ChoosePartnerPanel = 17,
    PrivacyPolicyPanel = 18,
    DailySignPanel = 19,
    BlackSmithPanel = 20,
    HeroPanel = 21,
    WorkTablePanel = 22,
    QuestPanel = 23,
    TransmitPanel = 24,
    PartnerBackPackPanel = 25,
    RoguelikeChoosePanel = 26,
    SupportNamePanel = 27,
    WeaponDepotPanel = 28,
}

/// <summary>Sounds the UI may play.</summary>
public enum EUIAudio : byte
{
    None = 0,
    ButtonClick = 1,
}
