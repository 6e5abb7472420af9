namespace Kestrelmoor.Ui.Inventory;

/// <summary>Labels of the inventory and character screens that the shared text table does not hold.</summary>
public static class InventoryTexts
{
    private static string Pick(string chinese, string english) => LanguageManager.m_eLanguage == ELanguage.Chinese ? chinese : english;

    public static string BackpackTitleText => Pick("背包", "Backpack");
    public static string PartnerBackpackTitleText => Pick("伙伴背包", "Partner's backpack");
    public static string PartnersTitleText => Pick("伙伴", "Partners");
    public static string ChooseBackpackTitleText => Pick("选择角色", "Whose backpack?");
    public static string BuyText => Pick("购买", "Buy");
    public static string RecruitText => Pick("招募", "Recruit");

    /// <summary>Why the tavern's hire list is empty, and where partners are found instead.</summary>
    public static string TavernEmptyText => Pick("营地里没有可招募的人。\n在比赛中与关卡里的居民交谈,有些人愿意花金币加入你的队伍。",
        "No one in the camp is for hire.\nIn a match, talk to the residents of a level: some of them join your team for coins.");
    public static string DismissText => Pick("解雇", "Dismiss");
    public static string DepotCapacityButtonText => Pick("扩充容量", "More room");
    public static string SwitchText => Pick("使用", "Use");
    public static string DepositText => Pick("存入", "Deposit");
    public static string TakeText => Pick("取出", "Take");
    public static string SellText => Pick("出售", "Sell");
    public static string ThrowText => Pick("丢弃", "Throw away");
}
