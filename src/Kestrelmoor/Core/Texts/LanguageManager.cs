/*
 * Supplies the game's display strings as pairs of Chinese and English literals and chooses one of
 * the two each time a text is read. A read passes both literals to Pick, which asks m_eLanguage,
 * which looks up the LanguageRun held by the current engine's GameState. That one value is the
 * only state the texts depend on, so setting it changes what later reads return, while strings
 * already handed out keep the language they were read in. Nothing here loads or stores the choice.
 * Members with placeholders return the unfilled format, and the caller supplies the arguments in
 * index order.
 */
namespace Kestrelmoor.Core.Texts;

/// <summary>
/// Every text the game shows to the player, in Chinese and English. Each text is a shared constant: a
/// read is one comparison of <see cref="m_eLanguage"/> and no allocation, so per-frame callers may read
/// them every frame. Texts with placeholders are composite formats that callers fill.
/// </summary>
public sealed class LanguageManager : DataSingleton<LanguageManager>
{
    /// <summary>The language of every text: Chinese gives Chinese, any other value English.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    private sealed class LanguageRun
    {
        /// <summary>
        /// Looks the holder up through GameState.Current on each access instead of keeping it in a
        /// static field. A cached reference would go on pointing at the state of whichever engine
        /// was current first, and a later engine would then share its language.
        /// </summary>
        public static LanguageRun Of => GameState.Current.Get<LanguageRun>();
        /// <summary>
        /// Has no initializer, so a new holder starts with the zero value of ELanguage until
        /// something assigns a language.
        /// </summary>
        public ELanguage m_eLanguage;
    }

    /// <summary>
    /// Static access to the current run's value, so callers need no LanguageManager instance. An
    /// assignment raises no event and refreshes nothing on screen: a label that copied a text
    /// earlier must read the property again to show the new language.
    /// </summary>
    public static ELanguage m_eLanguage { get => LanguageRun.Of.m_eLanguage; set => LanguageRun.Of.m_eLanguage = value; }

    /// <summary>Start-up step; the texts need no preparation.</summary>
    public void Init()
    {
    }

    /// <summary>
    /// Shared by every text of the class. Only ELanguage.Chinese selects the first argument, so an
    /// undefined or newly added enum value falls to English. Both arguments are evaluated before
    /// the choice is made, which costs nothing for literals but does cost something for strings
    /// built on the spot. The arguments have the same type, so swapping them compiles and silently
    /// reverses the languages.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static string Pick(string chinese, string english) => m_eLanguage == ELanguage.Chinese ? chinese : english;

    // ---- Dialog and panel buttons and labels ----

    public static string YesText => Pick("是", "Yes");
    public static string NoText => Pick("否", "No");
    /// <summary>
    /// ConfirmText and YesText are separate texts in both languages (确定 and 是), so a dialog that
    /// asks a question and one that only asks for confirmation can be worded apart.
    /// </summary>
    public static string ConfirmText => Pick("确定", "Confirm");
    public static string SelectText => Pick("选择", "Select");
    /// <summary>
    /// Describes a state, while SelectText and UnselectText name the actions that lead into and out
    /// of it. A button that toggles has to read the matching property again after each change,
    /// because the class knows nothing of what is selected.
    /// </summary>
    public static string SelectedText => Pick("已选择", "Selected");
    public static string UnselectText => Pick("取消选择", "Unselect");
    public static string EquipText => Pick("装备", "Equip");
    public static string UnequipText => Pick("卸下", "Unequip");
    public static string SortText => Pick("整理", "Sort");
    public static string CanMakeText => Pick("可以制作", "Can make");
    public static string MaterialsRequiredText => Pick("需要材料", "Materials required");
    /// <summary>
    /// Begins with two line breaks, so it can be appended to a text above it and leaves one blank
    /// line between. Trimming the literal would run the heading into the preceding text.
    /// </summary>
    public static string RawMaterialText => Pick("\n\n合成材料：", "\n\nRaw material");
    /// <summary>
    /// The two leading spaces separate this from whatever it is appended to. The Chinese wording
    /// says only "get", while the English one also mentions the ad, so anything that must tell the
    /// player about the ad in both languages can't rely on this text alone.
    /// </summary>
    public static string WatchAdToGetText => Pick("  获得", "  watch ad to get it");

    // ---- Messages shown as pop messages or dialog texts ----

    public static string NotEnoughCoinsText => Pick("金币不足", "Not enough coins.");
    public static string NotEnoughSpaceText => Pick("空间不足", "Not enough space.");
    /// <summary>
    /// Names the backpack, unlike NotEnoughSpaceText, which leaves the container open.
    /// BackpackFullPickupFailedText goes further and also reports that the pickup failed, so the
    /// three are not interchangeable.
    /// </summary>
    public static string BackpackSpaceInsufficientText => Pick("背包空间不足", "Insufficient space for backpack.");
    public static string BackpackGridOccupiedText => Pick("背包格子内存在物品", "There are supplies in the backpack grid.");
    public static string BackpackFullPickupFailedText => Pick("背包已满，拾取失败", "Backpack is full. Pickup failed.");
    public static string PickupFailedText => Pick("拾取失败", "Pickup failed.");
    public static string SelectSupplyFirstText => Pick("请先选择物品", "Select any supply first");
    public static string ClickAnyGridText => Pick("点击任意格子", "Click any grid");
    public static string CannotHaveMoreText => Pick("无法拥有更多", "Can't have more");
    public static string InsufficientStaminaText => Pick("耐力不足", "Insufficient Stamina");
    public static string CannotOpenBackpackAimingText => Pick("瞄准状态无法打开背包", "Cannot open backpack in aiming state");
    public static string CannotTransferInTalkText => Pick("对话中无法进行传送", "Cannot transfer in conversation");
    public static string UseAfterStartText => Pick("开始游戏后才可使用", "Use it after starting the game.");
    public static string CustomizeButtonsLaterText => Pick("开始游戏后才可自定义按键", "You can customize buttons after game beginning.");
    public static string SaveGameLaterText => Pick("开始游戏后才可保存游戏", "You can save game after game beginning.");
    public static string SaveGameSuccessText => Pick("保存游戏成功", "Save game successfully");
    public static string GameProgressSavedText => Pick("游戏进度已保存", "Game progress has been saved");
    public static string GameProgressNotSavedText => Pick("游戏进度保存失败", "Game progress could not be saved");
    /// <summary>
    /// Tells the player two things as facts: the old save was kept aside and a new game has begun.
    /// Show it only after both have happened, and change the wording if the recovery steps change.
    /// </summary>
    public static string SaveUnreadableText => Pick("存档无法读取，已另行保留；新游戏已开始", "The saved game could not be read and was kept aside; a new game has started.");
    /// <summary>
    /// Reports a partial loss: the save was read, but slots with unknown items or characters were
    /// emptied. SaveUnreadableText covers the other case, where the save as a whole could not be
    /// read.
    /// </summary>
    public static string SaveUnknownKindsText => Pick("存档中有无法识别的物品或角色，已清空对应格子", "Some saved items or characters are unknown and their slots were emptied.");
    /// <summary>
    /// Says that the settings were reset and the old file still exists in the save folder.
    /// PreferencesUnreadableText describes a different outcome, in which the file is left untouched
    /// and progress will not be saved, so choosing the wrong one misleads the player about whether
    /// play is being kept.
    /// </summary>
    public static string PreferencesKeptAsideText => Pick("无法读取的设置已重置；原文件保留在存档文件夹中", "Unreadable settings were reset; the old file is kept in the save folder.");
    public static string PreferencesUnreadableText => Pick("设置文件无法读取，游戏进度无法保存，原文件未被改动", "The save file cannot be read: progress will not be saved, the file is untouched.");
    /// <summary>
    /// Returns a finished sentence, not a format, which is why it is a method. Both interpolated
    /// strings are built before Pick discards one, so each call allocates, unlike the constant
    /// texts; call it when the failure occurs and not in every frame. Don't pass the result to
    /// string.Format, since a brace in the folder name would be parsed as a placeholder. A null
    /// folder is inserted as empty text.
    /// </summary>
    public static string ProgressCannotBeSavedText(string folder) => Pick($"游戏进度无法保存到 {folder}", $"Progress cannot be saved to {folder}");
    public static string UnlockRecordsUnreadableText => Pick("广告解锁记录无法读取，已另行保留", "The advert unlock records could not be read and were kept aside.");
    public static string PurchaseSuccessfulText => Pick("购买成功", "Successful Purchase");
    public static string SaleSuccessfulText => Pick("出售成功", "Successful sale");
    public static string SellOutText => Pick("售罄", "Sell out.");
    public static string MadeSuccessfullyText => Pick("制作成功", "Made successfully");
    public static string LevelUpSuccessText => Pick("升级成功", "Level up successfully");
    /// <summary>
    /// The amount 1 is written into both literals. If the depot ever grows by another step, this
    /// text and BuyDepotCapacityQuestion, which also spells out 1, have to change together.
    /// </summary>
    public static string DepotCapacityIncreasedText => Pick("仓库容积增加1", "Depot capacity has been increased 1.");
    public static string TaskLogFullText => Pick("接受失败，任务日志已满", "Failed to accept task，Task log is full");
    public static string MainQuestCannotAbandonText => Pick("主线任务无法放弃", "The main quest cannot be abandoned");
    public static string NetworkErrorText => Pick("网络错误", "Network Error");
    public static string JoinPrivateRoomFailedText => Pick("房间不存在", "Join Private Room Failed");
    public static string LevelLockedText => Pick("前关卡未解锁", "This level is locked.");
    /// <summary>
    /// The 60 seconds are part of the wording and are not read from any timer here. A change to the
    /// waiting time needs a matching edit in both languages.
    /// </summary>
    public static string WatchAgainLaterText => Pick("60秒后可重新观看", "You can watch it again after 60 seconds.");
    /// <summary>
    /// The amount is fixed in both the literal and the property name, so it has to agree with what
    /// the caller really grants. For a variable amount, CoinAmountFormat takes the number as an
    /// argument.
    /// </summary>
    public static string Get500CoinsText => Pick("获得金币500", "Get 500 coins.");
    public static string AdBreakText => Pick("玩了这么久，看个广告休息一下吧~", "After playing for so long, watch an ad and take a break.");
    public static string AdrenalineSideEffectText => Pick("肾上腺素副作用，生命值开始减少", "Health began to decline because of the side effects of adrenaline.");
    public static string QuitQuestion => Pick("是否退出？", "Quit or not？");
    /// <summary>
    /// Needs filling although it stands among the plain messages and its name does not end in
    /// Format: {0} is the price in coins. With 200 the English text reads "Spend 200 coins or not?"
    /// followed by the capacity line. Shown unfilled, it would display the braces.
    /// </summary>
    public static string BuyDepotCapacityQuestion => Pick("是否花费{0}金币\n永久增加仓库容积1", "Spend {0} coins or not?\nDepot capacity increases 1 permanently.");

    // ---- Formats filled by the caller ----

    public static string PickUpFormat => Pick("捡起{0}", "Pick up {0}");
    /// <summary>
    /// For the formats in this group, string.Format throws a FormatException when an index has no
    /// argument and ignores surplus arguments. Both languages of a format use the same set of
    /// indexes, so one argument list serves both; keep that when editing, or a call will fail in
    /// only one language.
    /// </summary>
    public static string HelpUpFormat => Pick("扶起{0}", "Help {0}");
    public static string CureFormat => Pick("治疗{0}", "Cure {0}");
    /// <summary>
    /// The Chinese text has a space before the name, which DefeatQuestNameFormat leaves out, while
    /// the English texts are equal. Replacing one with the other would therefore change only the
    /// Chinese display.
    /// </summary>
    public static string DefeatFormat => Pick("击败 {0}", "Defeat {0}");
    public static string EveryoneFormat => Pick("所有人{0}", "Everyone {0}");
    public static string AliveCountFormat => Pick("{0}存活", "{0} Alive");
    public static string NoItemFormat => Pick("没有{0}", "No {0}");
    public static string LackFormat => Pick("缺少:{0}", "Lack:{0}");
    public static string ItemBadlyDamagedFormat => Pick("{0}近乎损坏", "Your {0} is badly damaged.");
    public static string ItemBrokeFormat => Pick("{0}已损坏", "Your {0} broke!");
    public static string EquipSuccessFormat => Pick("{0}装备成功", "{0} equip successfully");
    /// <summary>
    /// The Chinese text ends with a space, which leaves room for something appended after it; the
    /// English one has none. UpgradedToLevelFormat differs in its argument: it takes the level
    /// reached, while this one takes the name of what levelled up.
    /// </summary>
    public static string LevelUpFormat => Pick("{0}升级 ", "{0} Level up");
    public static string UpgradedToLevelFormat => Pick("已升级到LV{0}", "Upgraded to LV{0}");
    public static string SkillCooldownFormat => Pick("冷却中{0}秒", "Skills in CD, {0} complete after seconds");
    public static string CoinAmountFormat => Pick("{0} 金币", "{0} Coin");
    /// <summary>
    /// {0} is the coin amount here and in CoinsPurchaseFormat; the two differ only in the direction
    /// of the trade.
    /// </summary>
    public static string CoinsForSaleFormat => Pick("{0}出售", "{0} coins for sale");
    public static string CoinsPurchaseFormat => Pick("{0}购买", "{0} coins Purchase");
    public static string QuestWaitingReportFormat => Pick("{0} (等待交付)", "{0} (Waiting For Report)");
    /// <summary>
    /// The quotation marks belong to the text, so pass the bare quest name; a name that is already
    /// quoted would show them twice.
    /// </summary>
    public static string QuestAddedToLogFormat => Pick("\"{0}\"已加入任务日志", "\"{0}\"has been added to the task log");
    /// <summary>
    /// Takes five arguments in a fixed order: the name, defeats, times fallen, times helping others
    /// up, and head shots. The last four are all counts, so a swapped pair raises no error and
    /// simply shows the wrong figures.
    /// </summary>
    public static string MatchStatsLineFormat => Pick("{0} :击败{1} 倒地{2} 扶起{3} 爆头数{4}", "{0} :kill{1} Fallen{2} Help{3} Head Shot{4}");
    /// <summary>
    /// Takes nine arguments: {0}/{1} health, {2} attack, {3} speed, {4} head, {5} chest and {6}
    /// limb damage multipliers, {7} level, {8} experience. The runs of spaces push the second value
    /// of a line to the right, and their lengths differ between the languages because the labels
    /// do. Longer values move that column, and the text ends with a line break.
    /// </summary>
    public static string CharacterAttributesFormat => Pick("生命值{0}/{1}     攻击力{2}\n速度{3}                 头部伤害倍数{4}\n胸部伤害倍数{5}     四肢伤害倍数{6}\n等级{7}                       经验{8}\n", "Health {0}/{1}     Attack power {2}\nSpeed {3}                    Head damage {4}\nChest damage {5}      Limb damage {6}\nLV {7}                             Exp {8}\n");

    // ---- Ladder stage names, lowest first ----

    public static string LadderBronzeText => Pick("青铜", "Bronze");
    /// <summary>
    /// The stages are independent properties with no array or index behind them, so code that turns
    /// a rank into a name must do its own mapping. Reordering the declarations changes nothing at
    /// run time.
    /// </summary>
    public static string LadderSilverText => Pick("白银", "Silver");
    public static string LadderGoldText => Pick("黄金", "Gold");
    public static string LadderPlatinumText => Pick("铂金", "Platinum");
    public static string LadderDiamondText => Pick("钻石", "Diamond");
    public static string LadderMasterText => Pick("星耀", "Master");
    public static string LadderChallengerText => Pick("王者", "Challenger");

    // ---- Equipment slot names ----

    public static string EquipSlotHeadText => Pick("头", "Head");
    /// <summary>
    /// The Chinese slot labels are one character each, while the English ones run to six letters
    /// (Shield), so a slot label has to be laid out for the English width.
    /// </summary>
    public static string EquipSlotChestText => Pick("胸", "Chest");
    public static string EquipSlotHandText => Pick("手", "Hand");
    public static string EquipSlotFeetText => Pick("脚", "Feet");
    public static string EquipSlotBackText => Pick("背", "Back");
    public static string EquipSlotShieldText => Pick("盾", "Shield");

    // ---- Scene display names ----

    public static string RandomSceneText => Pick("随机", "Radom Scene");
    public static string SceneArenaText => Pick("竞技场", "Arena");
    public static string SceneIceSheetText => Pick("冰原", "Ice sheet");
    /// <summary>
    /// The Chinese text is a proper name, while the English one is a general description. Neither
    /// can be derived from the other, so edit them separately.
    /// </summary>
    public static string SceneAncientCityText => Pick("霓裳城", "Ancient city");
    public static string SceneForestText => Pick("森林", "Forest");

    // ---- Grade name formats, applied to a plain item name ----

    public static string GradeGrayNameFormat => Pick("粗糙的{0}", "{0}");
    /// <summary>
    /// The neutral member of the grade formats: it returns the name unchanged in both languages, so
    /// a caller can run an ungraded item through the same formatting step as a graded one.
    /// </summary>
    public static string DefaultNameFormat => Pick("{0}", "{0}");
    public static string GradeGreenNameFormat => Pick("优秀的{0}", "{0}");
    /// <summary>
    /// With BowName as the argument this gives 精良的弓 in Chinese and plain Bow in English. The
    /// English side of each grade format is just {0}, so the grade has to be shown by some other
    /// means, such as colour, if an English player is to see it.
    /// </summary>
    public static string GradeBlueNameFormat => Pick("精良的{0}", "{0}");
    public static string GradePurpleNameFormat => Pick("史诗的{0}", "{0}");
    public static string GradeRedNameFormat => Pick("传说的{0}", "{0}");
    /// <summary>
    /// This prefix joins the name without the 的 that the other grade words end in: 神之 plus 弓 gives
    /// 神之弓. The joining character is therefore part of each format and must not be added by the
    /// caller.
    /// </summary>
    public static string GradeYellowNameFormat => Pick("神之{0}", "{0}");

    // ---- Character and vehicle names ----

    public static string HorseName => Pick("马", "Horse");
    /// <summary>
    /// These names can be dropped into the formats: DefeatQuestNameFormat filled with this one
    /// gives 击败熊战士 or Defeat Bear Warrior. Read the format and the name under the same language, or
    /// the sentence comes out mixed.
    /// </summary>
    public static string BearWarriorName => Pick("熊战士", "Bear Warrior");
    public static string CaptainName => Pick("船长", "Captain");
    public static string ChivalrousName => Pick("侠客", "Chivalrous");
    public static string DemonName => Pick("恶魔", "Demon");
    public static string HeavyKnightName => Pick("重骑士", "Heavy Knight");
    public static string OrcWarriorName => Pick("野蛮人", "Orc Warrior");
    public static string VampireKnightName => Pick("吸血鬼骑士", "Vampire Knight");
    public static string TankName => Pick("坦克", "Tank");
    public static string HelicopterName => Pick("直升飞机", "Helicopter");

    // ---- Plain item names ----

    public static string AmmoArrowName => Pick("箭", "Arrow");
    public static string BowName => Pick("弓", "Bow");
    public static string MedkitName => Pick("医疗包", "Medkit");
    /// <summary>
    /// The displayed English name is Steel Helmet, so searching the code for the text a player
    /// reports will not lead to the property by name. Several other items, such as LeatherCapName
    /// with Leather Hat, behave the same way.
    /// </summary>
    public static string WeldHelmetName => Pick("焊钢头盔", "Steel Helmet");
    public static string BearHummerName => Pick("上古之锤", "Bear Hummer");
    public static string CaptainAxeName => Pick("海军斧", "Captain Axe");
    public static string ChivalrousKatanaName => Pick("狂刀", "Chivalrous Katana");
    public static string DemonSwordName => Pick("魔刃", "Demon Sword");
    public static string HeavyKnightAxeName => Pick("重斧", "HeavyKnight Axe");
    public static string VampireSwordName => Pick("灰烬长剑", "Vampire Sword");
    public static string OrcSwordName => Pick("野蛮人劈刀", "Orc Sword");
    public static string SkeletonWarriorSwordName => Pick("骷髅魔刀", "Skeleton Warrior Sword");
    public static string SkeletonMageStaffName => Pick("骷髅法杖", "Skeleton Mage Staff");
    public static string KnightPlateBlueSwordName => Pick("骑士碧剑", "Knight Plate Blue Sword");
    public static string KnightPlateDarkMaceName => Pick("骑士墨锤", "Knight Plate Dark Mace");
    public static string UndeadStaffName => Pick("亡灵法杖", "Undead Staff");
    public static string UndeadShortSwordName => Pick("亡灵短剑", "Undead Short Sword");
    public static string ElfSpearName => Pick("精灵火矛", "Elf Spear");
    public static string FishManSpearName => Pick("鱼人石矛", "Fish Man Spear");
    public static string FishManSwordName => Pick("鱼人兽剑", "Fish Man Sword");
    public static string FishManClubName => Pick("艾诺月色鱼人部落", "Fish Man Club");

    // ---- Graded item families: the English name for every grade; in Chinese the grade word before the name ----

    public static string LeatherCapGrayName => Pick("粗糙的皮帽", "Leather Hat");
    /// <summary>
    /// The member without a colour is the ungraded name, and each family declares its seven in the
    /// order gray, plain, green, blue, purple, red, yellow. Each name is a full literal, so reading
    /// it needs no formatting. The blue cap, for example, equals GradeBlueNameFormat filled with
    /// this name: 精良的 plus 皮帽. A changed grade word must therefore be edited in the grade format
    /// and in every family.
    /// </summary>
    public static string LeatherCapName => Pick("皮帽", "Leather Hat");
    public static string LeatherCapGreenName => Pick("优秀的皮帽", "Leather Hat");
    public static string LeatherCapBlueName => Pick("精良的皮帽", "Leather Hat");
    public static string LeatherCapPurpleName => Pick("史诗的皮帽", "Leather Hat");
    public static string LeatherCapRedName => Pick("传说的皮帽", "Leather Hat");
    public static string LeatherCapYellowName => Pick("神之皮帽", "Leather Hat");
    /// <summary>
    /// In English the seven names of a family are identical, and the text changes with the
    /// language, so a displayed name can't serve as a key or tell one grade from another. Compare
    /// the item's own kind or grade instead.
    /// </summary>
    public static string SkeletonMaskGrayName => Pick("粗糙的骷髅面具", "Skeleton Mask");
    public static string SkeletonMaskName => Pick("骷髅面具", "Skeleton Mask");
    public static string SkeletonMaskGreenName => Pick("优秀的骷髅面具", "Skeleton Mask");
    public static string SkeletonMaskBlueName => Pick("精良的骷髅面具", "Skeleton Mask");
    public static string SkeletonMaskPurpleName => Pick("史诗的骷髅面具", "Skeleton Mask");
    public static string SkeletonMaskRedName => Pick("传说的骷髅面具", "Skeleton Mask");
    public static string SkeletonMaskYellowName => Pick("神之骷髅面具", "Skeleton Mask");
    public static string SkeletonArmorGrayName => Pick("粗糙的骷髅甲", "Skeleton Armor");
    public static string SkeletonArmorName => Pick("骷髅甲", "Skeleton Armor");
    public static string SkeletonArmorGreenName => Pick("优秀的骷髅甲", "Skeleton Armor");
    public static string SkeletonArmorBlueName => Pick("精良的骷髅甲", "Skeleton Armor");
    public static string SkeletonArmorPurpleName => Pick("史诗的骷髅甲", "Skeleton Armor");
    public static string SkeletonArmorRedName => Pick("传说的骷髅甲", "Skeleton Armor");
    public static string SkeletonArmorYellowName => Pick("神之骷髅甲", "Skeleton Armor");
    public static string LeatherJacketGrayName => Pick("粗糙的皮夹克", "Leather Jacket");
    public static string LeatherJacketName => Pick("皮夹克", "Leather Jacket");
    public static string LeatherJacketGreenName => Pick("优秀的皮夹克", "Leather Jacket");
    public static string LeatherJacketBlueName => Pick("精良的皮夹克", "Leather Jacket");
    public static string LeatherJacketPurpleName => Pick("史诗的皮夹克", "Leather Jacket");
    public static string LeatherJacketRedName => Pick("传说的皮夹克", "Leather Jacket");
    public static string LeatherJacketYellowName => Pick("神之皮夹克", "Leather Jacket");
    public static string BronzeArmorGrayName => Pick("粗糙的青铜甲", "Bronze Armor");
    public static string BronzeArmorName => Pick("青铜甲", "Bronze Armor");
    public static string BronzeArmorGreenName => Pick("优秀的青铜甲", "Bronze Armor");
    public static string BronzeArmorBlueName => Pick("精良的青铜甲", "Bronze Armor");
    public static string BronzeArmorPurpleName => Pick("史诗的青铜甲", "Bronze Armor");
    public static string BronzeArmorRedName => Pick("传说的青铜甲", "Bronze Armor");
    public static string BronzeArmorYellowName => Pick("神之青铜甲", "Bronze Armor");
    public static string LeatherShoeGrayName => Pick("粗糙的皮鞋", "Leather Shoes");
    public static string LeatherShoeName => Pick("皮鞋", "Leather Shoes");
    public static string LeatherShoeGreenName => Pick("优秀的皮鞋", "Leather Shoes");
    public static string LeatherShoeBlueName => Pick("精良的皮鞋", "Leather Shoes");
    public static string LeatherShoePurpleName => Pick("史诗的皮鞋", "Leather Shoes");
    public static string LeatherShoeRedName => Pick("传说的皮鞋", "Leather Shoes");
    public static string LeatherShoeYellowName => Pick("神之皮鞋", "Leather Shoes");
    public static string BronzeShoeGrayName => Pick("粗糙的铜靴", "Bronze Boots");
    public static string BronzeShoeName => Pick("铜靴", "Bronze Boots");
    public static string BronzeShoeGreenName => Pick("优秀的铜靴", "Bronze Boots");
    public static string BronzeShoeBlueName => Pick("精良的铜靴", "Bronze Boots");
    public static string BronzeShoePurpleName => Pick("史诗的铜靴", "Bronze Boots");
    public static string BronzeShoeRedName => Pick("传说的铜靴", "Bronze Boots");
    public static string BronzeShoeYellowName => Pick("神之铜靴", "Bronze Boots");
    public static string SpikeShoeGrayName => Pick("粗糙的钉靴", "Spike Boots");
    public static string SpikeShoeName => Pick("钉靴", "Spike Boots");
    public static string SpikeShoeGreenName => Pick("优秀的钉靴", "Spike Boots");
    public static string SpikeShoeBlueName => Pick("精良的钉靴", "Spike Boots");
    public static string SpikeShoePurpleName => Pick("史诗的钉靴", "Spike Boots");
    public static string SpikeShoeRedName => Pick("传说的钉靴", "Spike Boots");
    public static string SpikeShoeYellowName => Pick("神之钉靴", "Spike Boots");
    /// <summary>
    /// Members with Arm in their name are gloves in both languages, not armour; the body pieces are
    /// the Armor and Jacket families.
    /// </summary>
    public static string LeatherArmGrayName => Pick("粗糙的皮手套", "Leather Gloves");
    public static string LeatherArmName => Pick("皮手套", "Leather Gloves");
    public static string LeatherArmGreenName => Pick("优秀的皮手套", "Leather Gloves");
    public static string LeatherArmBlueName => Pick("精良的皮手套", "Leather Gloves");
    public static string LeatherArmPurpleName => Pick("史诗的皮手套", "Leather Gloves");
    public static string LeatherArmRedName => Pick("传说的皮手套", "Leather Gloves");
    public static string LeatherArmYellowName => Pick("神之皮手套", "Leather Gloves");
    public static string BronzeArmGrayName => Pick("粗糙的青铜手套", "Bronze Gloves");
    public static string BronzeArmName => Pick("青铜手套", "Bronze Gloves");
    public static string BronzeArmGreenName => Pick("优秀的青铜手套", "Bronze Gloves");
    public static string BronzeArmBlueName => Pick("精良的青铜手套", "Bronze Gloves");
    public static string BronzeArmPurpleName => Pick("史诗的青铜手套", "Bronze Gloves");
    public static string BronzeArmRedName => Pick("传说的青铜手套", "Bronze Gloves");
    public static string BronzeArmYellowName => Pick("神之青铜手套", "Bronze Gloves");
    public static string SkeletonArmGrayName => Pick("粗糙的骷髅手套", "Skeleton Gloves");
    public static string SkeletonArmName => Pick("骷髅手套", "Skeleton Gloves");
    public static string SkeletonArmGreenName => Pick("优秀的骷髅手套", "Skeleton Gloves");
    public static string SkeletonArmBlueName => Pick("精良的骷髅手套", "Skeleton Gloves");
    public static string SkeletonArmPurpleName => Pick("史诗的骷髅手套", "Skeleton Gloves");
    public static string SkeletonArmRedName => Pick("传说的骷髅手套", "Skeleton Gloves");
    public static string SkeletonArmYellowName => Pick("神之骷髅手套", "Skeleton Gloves");
    public static string BandageGrayName => Pick("粗糙的绷带", "Bandage");
    public static string BandageName => Pick("绷带", "Bandage");
    public static string BandageGreenName => Pick("优秀的绷带", "Bandage");
    public static string BandageBlueName => Pick("精良的绷带", "Bandage");
    public static string BandagePurpleName => Pick("史诗的绷带", "Bandage");
    public static string BandageRedName => Pick("传说的绷带", "Bandage");
    public static string BandageYellowName => Pick("神之绷带", "Bandage");
    public static string SyringeGrayName => Pick("粗糙的肾上腺素", "Syringe");
    /// <summary>
    /// The Chinese name is the word for adrenaline, the same word AdrenalineSideEffectText uses,
    /// whereas the English name is Syringe. Renaming the item in Chinese means checking that
    /// message too.
    /// </summary>
    public static string SyringeName => Pick("肾上腺素", "Syringe");
    public static string SyringeGreenName => Pick("优秀的肾上腺素", "Syringe");
    public static string SyringeBlueName => Pick("精良的肾上腺素", "Syringe");
    public static string SyringePurpleName => Pick("史诗的肾上腺素", "Syringe");
    public static string SyringeRedName => Pick("传说的肾上腺素", "Syringe");
    public static string SyringeYellowName => Pick("神之肾上腺素", "Syringe");
    public static string PainKillerGrayName => Pick("粗糙的止疼药", "Pain Killer");
    public static string PainKillerName => Pick("止疼药", "Pain Killer");
    public static string PainKillerGreenName => Pick("优秀的止疼药", "Pain Killer");
    public static string PainKillerBlueName => Pick("精良的止疼药", "Pain Killer");
    public static string PainKillerPurpleName => Pick("史诗的止疼药", "Pain Killer");
    public static string PainKillerRedName => Pick("传说的止疼药", "Pain Killer");
    public static string PainKillerYellowName => Pick("神之止疼药", "Pain Killer");
    public static string LightBagGrayName => Pick("粗糙的轻背包", "Light Backpack");
    public static string LightBagName => Pick("轻背包", "Light Backpack");
    public static string LightBagGreenName => Pick("优秀的轻背包", "Light Backpack");
    public static string LightBagBlueName => Pick("精良的轻背包", "Light Backpack");
    public static string LightBagPurpleName => Pick("史诗的轻背包", "Light Backpack");
    public static string LightBagRedName => Pick("传说的轻背包", "Light Backpack");
    public static string LightBagYellowName => Pick("神之轻背包", "Light Backpack");

    // ---- Item descriptions, filled with the item's values ----

    public static string AmmoArrowDescriptionText => Pick("弓使用", "For Bow.");
    public static string BowDescriptionFormat => Pick("伤害{0}\n射速{1}", "Damage {0}\nFire rate {1}");
    /// <summary>
    /// {0} is the level health is brought to, not the amount added: 75 reads as "Restore health to
    /// 75%". BandageDescriptionFormat is the opposite case, an added amount followed by a
    /// percentage cap.
    /// </summary>
    public static string MedkitDescriptionFormat => Pick("恢复到{0}%的生命值", "Restore health to {0}%");
    /// <summary>
    /// {0} is the multiplier that remains, not the reduction: 0.8 reads as "reduced to 0.8 times",
    /// which is 20 percent less damage. {2} and {3} stand side by side without a space, so any
    /// separator between them has to come from the arguments.
    /// </summary>
    public static string WeldHelmetDescriptionFormat => Pick("头部伤害减少为{0}倍\n生命值增加{1}\n移动速度{2}{3}", "Head damage reduced to {0} times\nHealth increased {1}\nMove speed {2}{3}");
    /// <summary>
    /// Has no damage multiplier, so health is {0} and the movement pair is {1}{2}, one index lower
    /// than in WeldHelmetDescriptionFormat. An argument list made for one of these formats does not
    /// fit the other.
    /// </summary>
    public static string LeatherCapDescriptionFormat => Pick("生命值增加{0}\n移动速度{1}{2}", "Health increased {0}\nMove speed {1}{2}");
    /// <summary>
    /// The skeleton formats for mask, armour and gloves share one argument order, multiplier then
    /// attack power, and differ only in the body part named.
    /// </summary>
    public static string SkeletonMaskDescriptionFormat => Pick("头部伤害减少为{0}倍\n攻击力增加{1}", "Head damage reduced to {0} times\nAttack power increased {1}");
    public static string SkeletonArmorDescriptionFormat => Pick("胸部伤害减少为{0}倍\n攻击力增加{1}", "Chest damage reduced to {0} times\nAttack power increased {1}");
    public static string LeatherJacketDescriptionFormat => Pick("胸部伤害减少为{0}倍\n生命值增加{1}\n移动速度{2}{3}", "Chest damage reduced to {0} times\nHealth increased {1}\nMove speed {2}{3}");
    public static string BronzeArmorDescriptionFormat => Pick("胸部伤害减少为{0}倍\n生命值增加{1}\n移动速度{2}{3}\n对爆炸类伤害有很好的防护效果", "Chest damage reduced to {0} times\nHealth increased {1}\nMove Speed {2}{3}\nIt has protective effect against explosion injuries.");
    /// <summary>
    /// The word "increased" is fixed in the text, so {0} should be a positive amount; a negative
    /// one would read as an increase of minus something.
    /// </summary>
    public static string LeatherShoeDescriptionFormat => Pick("移动速度增加{0}", "Move speed increased {0}");
    public static string BronzeShoeDescriptionFormat => Pick("移动速度增加{0},生命值增加{1}", "Move speed increased {0},Health increased {1}");
    public static string SpikeShoeDescriptionFormat => Pick("弹跳力增加{0}\n移动速度{1}{2}", "Spring force increased{0}\nMove speed{1}{2}");
    public static string LeatherArmDescriptionFormat => Pick("生命值增加{0}\n移动速度{1}{2}", "Health increased {0},Move speed increased {1}{2}");
    public static string BronzeArmDescriptionFormat => Pick("四肢伤害减少为{0}倍\n生命值增加{1}\n移动速度{2}{3}", "Limb damage reduced to {0} times\nHealth increased {1} \nMove speed increased {2}{3}");
    public static string SkeletonArmDescriptionFormat => Pick("四肢伤害减少为{0}倍\n攻击力增加{1}", "Limb damage reduced to {0} times\nAttack power increased {1}");
    public static string BandageDescriptionFormat => Pick("恢复{0}生命值,最大不超过{1}%", "Restore {0} health, maximum {1}%");
    /// <summary>
    /// The arguments are the instant gain, the interval, the loss per interval and the duration.
    /// English mentions the loss before the interval, so its placeholders run {0}, {2}, {1}, {3}.
    /// Arguments 50, 2, 5, 10 mean 50 points at once, then 5 lost every 2 seconds for 10 seconds,
    /// in both languages.
    /// </summary>
    public static string SyringeDescriptionFormat => Pick("立刻恢复{0}点生命值，\n负面效果之后每{1}秒，减少{2}生命值，持续{3}", "HP restores {0} points immediately\nand then reduces {2} HP\nevery {1} seconds\nfor {3} seconds");
    /// <summary>
    /// The interval is {0} and the health per interval {1}, although the English sentence names the
    /// health first. Arguments 3, 5, 30 read "Restore 5 health every 3 seconds for 30 seconds";
    /// ordering them by the English wording would swap the first two.
    /// </summary>
    public static string PainKillerDescriptionFormat => Pick("每{0}秒，恢复{1}生命值，持续{2}", "Restore {1} health every {0} seconds for {2} seconds");
    public static string LightBagDescriptionFormat => Pick("增加背包容量{0}", "Backpack capacity increased {0}");
    public static string MeleeWeaponDescriptionFormat => Pick("伤害{0}\n攻速{1}\n攻击距离{2}", "Damage {0}\nAttack speed {1}\nAttack distance {2}");
    /// <summary>
    /// A bare direction word, paired with ReduceText. As the first of two adjacent placeholders it
    /// completes a Chinese line: 移动速度 with 增加 and 5 gives 移动速度增加5.
    /// </summary>
    public static string IncreaseText => Pick("增加", "Increase");
    public static string ReduceText => Pick("减少", "Reduce");

    // ---- Quest, lobby and service texts that other screens show in both languages ----

    public static string CollectQuestNameFormat => Pick("收集{0}", "Collect {0}");
    public static string MakeQuestNameFormat => Pick("制作{0}", "Make {0}");
    /// <summary>
    /// {0} is the progress so far, {1} the target and {2} the item name. With 3, 5 and the bandage
    /// name, English gives "Collect 3/5 Bandage"; the name is inserted as it is, with no plural
    /// form. DefeatProgressFormat uses the same argument order.
    /// </summary>
    public static string CollectProgressFormat => Pick("收集{0}/{1}个{2}", "Collect {0}/{1} {2}");
    public static string LootQuestNameFormat => Pick("搜刮{0}", "Loot {0}");
    public static string DefeatQuestNameFormat => Pick("击败{0}", "Defeat {0}");
    public static string DefeatProgressFormat => Pick("击败{0}/{1}{2}", "Defeat {0}/{1} {2}");
    public static string TeamSizeProgressFormat => Pick("队伍人数达到{0}/{1}人", "Team members {0}/{1}");
    public static string JoinedTeamFormat => Pick("{0}加入了队伍", "{0} joined the team");
    public static string NotForHireFormat => Pick("{0}不接受雇佣", "{0} is not for hire.");
    public static string QuestListTitleText => Pick("任务日志", "Quest log");
    public static string PinQuestText => Pick("置顶", "Pin");
    public static string AbandonQuestText => Pick("放弃", "Abandon");
    public static string MainQuestMarkText => Pick("主线", "Main");
    public static string TransmitTitleText => Pick("传送", "Travel");
    public static string NoQuestsText => Pick("没有任务", "No quests");
    public static string NoTransmitScenesText => Pick("还没有可去的地方", "No places to travel to yet");
    public static string PortalText => Pick("传送门", "Portal");
    public static string CharacterDeadText => Pick("该角色已死亡", "This character is dead.");
    /// <summary>
    /// {0} is the number of ads required and {1} the number already watched, in that order in both
    /// languages.
    /// </summary>
    public static string WeaponAdUnlockHintFormat => Pick("观看{0}次视屏解锁该武器,已看{1}次视屏", "Watch {0} ads to unlock this weapon, watched {1}");
    public static string UnlockedText => Pick("已解锁", "Unlocked");
    public static string NotYetOpenText => Pick("暂未开放", "Not open yet");
    public static string ClientVersionTooLowText => Pick("客户端版本过低，请重新下载", "The client version is too old. Please download it again.");
    public static string AccountIdResetText => Pick("账号id重置", "Account id reset");
    public static string SponsorText => Pick("赞助我们", "Sponsor us");

    // The in-match HUD and its panels.
    public static string ResetText => Pick("重置", "Reset");
    public static string VictoryText => Pick("胜利", "Victory");
    /// <summary>
    /// The English word equals the verb in DefeatFormat, but here it is the result of a lost match,
    /// and the Chinese texts differ (失败 against 击败). Sharing one property because the English
    /// matches would break the Chinese.
    /// </summary>
    public static string FailText => Pick("失败", "Defeat");
    public static string TreasureBoxText => Pick("宝箱", "Treasure box");
    /// <summary>
    /// Unlike PickUpFormat this takes no argument and can be shown as it is.
    /// </summary>
    public static string PickUpAllText => Pick("全部拾取", "Take all");
}
