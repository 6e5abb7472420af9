/*
 * Supplies trading-screen labels and messages in Chinese or English. Every property passes its two
 * wordings to Pick on each read, so nothing is cached and a changed language shows at the next
 * read, while text already copied into a label stays until its panel writes it again.
 */
namespace Kestrelmoor.Ui.Trade;

/// <summary>Texts of the trading screens that the shared text table does not hold.</summary>
public static class TradeTexts
{
    /// <summary>
    /// Chinese is the one language tested for; any other setting gets the English wording.
    /// </summary>
    private static string Pick(string chinese, string english) => LanguageManager.m_eLanguage == ELanguage.Chinese ? chinese : english;

    public static string ShopTitleText => Pick("商店", "Shop");
    public static string WorkTableTitleText => Pick("工作台", "Work table");
    public static string BlackSmithTitleText => Pick("铁匠", "Blacksmith");
    public static string DailySignTitleText => Pick("每日签到", "Daily sign-in");
    public static string WeaponDepotTitleText => Pick("武器库", "Weapon depot");
    public static string MakeText => Pick("制作", "Make");
    public static string LevelUpText => Pick("升级", "Level up");
    public static string NoFormulaText => Pick("该物品无法制作", "This item cannot be made.");
    public static string DoubleRewardText => Pick("看广告双倍领取", "Double reward (advert)");
    public static string ClaimText => Pick("领取", "Claim");
    public static string SignedMarkText => Pick("已领取", "Claimed");
    public static string DayFormat => Pick("第{0}天", "Day {0}");
    public static string ComeBackTomorrowText => Pick("今天已签到，明天再来", "Signed in for today; come back tomorrow.");
    public static string RewardInDepositoryText => Pick("背包已满，奖励已放入仓库", "The backpack is full: the reward went into the depository.");
    public static string RewardNoRoomText => Pick("背包和仓库都已满，腾出空间后再领取", "No room in the backpack or the depository: make room and claim again today.");
    public static string WatchAdvertText => Pick("观看广告", "Watch an advert");
    public static string UnlockedText => Pick("已解锁", "Unlocked");
    /// <summary>
    /// Both wordings take the adverts needed as {0} and those watched as {1}, the order
    /// WeaponDepotPanel.Refresh passes them in: 3 and 1 give "Watch 3 adverts to unlock this
    /// weapon; watched 1."
    /// </summary>
    public static string UnlockHintFormat => Pick("观看{0}次视屏解锁该武器,已看{1}次视屏", "Watch {0} adverts to unlock this weapon; watched {1}.");
    public static string NoUnlockRecordText => Pick("该武器没有解锁记录", "This weapon has no unlock record.");
    public static string WorkTableButtonText => Pick("工作台", "Work table");
    public static string DailySignButtonText => Pick("签到", "Daily sign-in");
    public static string WeaponDepotButtonText => Pick("武器库", "Weapon depot");
}
