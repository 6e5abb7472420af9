/*
 * Checks the English and Chinese texts of LanguageManager and the random names of BotNameTable,
 * both of which depend on the static field LanguageManager.m_eLanguage at the moment of the call.
 * Tests set that field, read, and put English back in a finally block, because the value outlives
 * the test. Code that relies on the language must not run at the same time as these tests.
 * TempFolder supplies the data directories for the hosts that some tests open.
 */
namespace Kestrelmoor.Tests.Data;

public class LanguageManagerTests
{
    /// <summary>
    /// Each text is held as a delegate and not as a string, because the property has to be read
    /// again after every language switch. A stored string would keep the language that was active
    /// when this field was initialised. Spelling, spacing and full-width punctuation are compared
    /// exactly, so a changed text needs its row changed as well.
    /// </summary>
    private static readonly (Func<string> Text, string English, string Chinese)[] s_texts =
    {
        (() => LanguageManager.YesText, "Yes", "是"),
        (() => LanguageManager.ConfirmText, "Confirm", "确定"),
        (() => LanguageManager.RawMaterialText, "\n\nRaw material", "\n\n合成材料："),
        (() => LanguageManager.WatchAdToGetText, "  watch ad to get it", "  获得"),
        (() => LanguageManager.TaskLogFullText, "Failed to accept task，Task log is full", "接受失败，任务日志已满"),
        (() => LanguageManager.QuitQuestion, "Quit or not？", "是否退出？"),
        (() => LanguageManager.JoinPrivateRoomFailedText, "Join Private Room Failed", "房间不存在"),
        (() => LanguageManager.LevelLockedText, "This level is locked.", "前关卡未解锁"),
        (() => LanguageManager.BuyDepotCapacityQuestion, "Spend {0} coins or not?\nDepot capacity increases 1 permanently.", "是否花费{0}金币\n永久增加仓库容积1"),
        (() => LanguageManager.CannotHaveMoreText, "Can't have more", "无法拥有更多"),
        (() => LanguageManager.DefeatFormat, "Defeat {0}", "击败 {0}"),
        (() => LanguageManager.LevelUpFormat, "{0} Level up", "{0}升级 "),
        (() => LanguageManager.SkillCooldownFormat, "Skills in CD, {0} complete after seconds", "冷却中{0}秒"),
        (() => LanguageManager.CoinAmountFormat, "{0} Coin", "{0} 金币"),
        (() => LanguageManager.QuestWaitingReportFormat, "{0} (Waiting For Report)", "{0} (等待交付)"),
        (() => LanguageManager.QuestAddedToLogFormat, "\"{0}\"has been added to the task log", "\"{0}\"已加入任务日志"),
        (() => LanguageManager.MatchStatsLineFormat, "{0} :kill{1} Fallen{2} Help{3} Head Shot{4}", "{0} :击败{1} 倒地{2} 扶起{3} 爆头数{4}"),
        (() => LanguageManager.CharacterAttributesFormat,
            "Health {0}/{1}     Attack power {2}\nSpeed {3}                    Head damage {4}\nChest damage {5}      Limb damage {6}\nLV {7}                             Exp {8}\n",
            "生命值{0}/{1}     攻击力{2}\n速度{3}                 头部伤害倍数{4}\n胸部伤害倍数{5}     四肢伤害倍数{6}\n等级{7}                       经验{8}\n"),
        (() => LanguageManager.LadderMasterText, "Master", "星耀"),
        (() => LanguageManager.LadderChallengerText, "Challenger", "王者"),
        (() => LanguageManager.EquipSlotBackText, "Back", "背"),
        (() => LanguageManager.RandomSceneText, "Radom Scene", "随机"),
        (() => LanguageManager.SceneAncientCityText, "Ancient city", "霓裳城"),
        (() => LanguageManager.GradeGrayNameFormat, "{0}", "粗糙的{0}"),
        (() => LanguageManager.GradeYellowNameFormat, "{0}", "神之{0}"),
        (() => LanguageManager.DefaultNameFormat, "{0}", "{0}"),
        (() => LanguageManager.OrcWarriorName, "Orc Warrior", "野蛮人"),
        (() => LanguageManager.HeavyKnightAxeName, "HeavyKnight Axe", "重斧"),
        (() => LanguageManager.FishManClubName, "Fish Man Club", "艾诺月色鱼人部落"),
        (() => LanguageManager.WeldHelmetName, "Steel Helmet", "焊钢头盔"),
        (() => LanguageManager.LeatherCapYellowName, "Leather Hat", "神之皮帽"),
        (() => LanguageManager.LeatherCapName, "Leather Hat", "皮帽"),
        (() => LanguageManager.SyringeGrayName, "Syringe", "粗糙的肾上腺素"),
        (() => LanguageManager.LightBagPurpleName, "Light Backpack", "史诗的轻背包"),
        (() => LanguageManager.BronzeArmorDescriptionFormat,
            "Chest damage reduced to {0} times\nHealth increased {1}\nMove Speed {2}{3}\nIt has protective effect against explosion injuries.",
            "胸部伤害减少为{0}倍\n生命值增加{1}\n移动速度{2}{3}\n对爆炸类伤害有很好的防护效果"),
        (() => LanguageManager.BronzeArmDescriptionFormat,
            "Limb damage reduced to {0} times\nHealth increased {1} \nMove speed increased {2}{3}", "四肢伤害减少为{0}倍\n生命值增加{1}\n移动速度{2}{3}"),
        (() => LanguageManager.SyringeDescriptionFormat,
            "HP restores {0} points immediately\nand then reduces {2} HP\nevery {1} seconds\nfor {3} seconds", "立刻恢复{0}点生命值，\n负面效果之后每{1}秒，减少{2}生命值，持续{3}"),
        (() => LanguageManager.LeatherArmDescriptionFormat, "Health increased {0},Move speed increased {1}{2}", "生命值增加{0}\n移动速度{1}{2}"),
        (() => LanguageManager.ReduceText, "Reduce", "减少"),
        (() => LanguageManager.CollectProgressFormat, "Collect {0}/{1} {2}", "收集{0}/{1}个{2}"),
        (() => LanguageManager.MakeQuestNameFormat, "Make {0}", "制作{0}"),
        (() => LanguageManager.PortalText, "Portal", "传送门"),
    };

    /// <summary>
    /// Hands over only the row number, since the test runner can serialise an int and list each row
    /// as a case of its own, which it cannot do with a delegate. A failing case therefore shows an
    /// index into s_texts, counted from 0 for YesText.
    /// </summary>
    public static IEnumerable<object[]> Texts => s_texts.Select((t, i) => new object[] { i });

    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_text_is_exact_in_both_languages(int row)
    {
        var (text, english, chinese) = s_texts[row];
        try
        {
            LanguageManager.m_eLanguage = ELanguage.English;
            Assert.Equal(english, text());
            // None and a raw 7 must both fall back to English. A getter that tested for English
            // and treated the rest as Chinese would fail here.
            LanguageManager.m_eLanguage = ELanguage.None;
            Assert.Equal(english, text());
            LanguageManager.m_eLanguage = (ELanguage)7;
            Assert.Equal(english, text());
            LanguageManager.m_eLanguage = ELanguage.Chinese;
            Assert.Equal(chinese, text());
        }
        finally
        {
            // Runs after a failed assertion too, so that the tests that follow do not read Chinese
            // texts.
            LanguageManager.m_eLanguage = ELanguage.English;
        }
    }

    [Fact]
    public void Every_text_has_both_languages_and_returns_one_shared_object()
    {
        // Collects the texts by reflection, so a newly added public static string property is
        // covered without being listed anywhere.
        var props = typeof(LanguageManager).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(string)).ToArray();
        // Keeps the loop below from passing on an empty or nearly empty selection.
        Assert.True(props.Length > 250);
        try
        {
            foreach (var p in props)
            {
                LanguageManager.m_eLanguage = ELanguage.English;
                var en = (string)p.GetValue(null)!;
                Assert.False(string.IsNullOrEmpty(en), p.Name);
                // Compares references, not content: a getter that concatenates or formats on each
                // read would return equal text and still fail.
                Assert.Same(en, p.GetValue(null));
                // The range covers the common Chinese characters only. Full-width punctuation,
                // such as the question mark in QuitQuestion, lies outside it and is allowed in
                // English texts.
                Assert.DoesNotMatch(@"[\u4e00-\u9fff]", en);
                LanguageManager.m_eLanguage = ELanguage.Chinese;
                // Chinese is checked only for being present, because a text may rightly contain no
                // Chinese character, as DefaultNameFormat with its bare {0} does.
                Assert.False(string.IsNullOrEmpty((string)p.GetValue(null)!), p.Name);
            }
        }
        finally
        {
            LanguageManager.m_eLanguage = ELanguage.English;
        }
    }
}

public class BotNameTableTests
{
    [Fact]
    public void The_English_list_holds_250_distinct_handles_of_the_stated_form()
    {
        var names = BotNameTable.m_sNameListEn;
        Assert.Equal(250, names.Length);
        Assert.Equal(250, names.Distinct(StringComparer.Ordinal).Count());
        // The leading space is part of the stored name in 238 of the 250 entries, so trimming the
        // list would break this count. The next check trims first and thus counts only names with
        // a space inside.
        Assert.Equal(238, names.Count(n => n.StartsWith(' ')));
        Assert.Equal(12, names.Count(n => n.Trim().Contains(' ')));
        Assert.All(names, n =>
        {
            Assert.InRange(n.Length, 5, 35);
            // Letters, digits, space, dot, underscore, hyphen and the curly apostrophe U+2019 are
            // the whole permitted set. A straight apostrophe fails.
            Assert.Matches("^[A-Za-z0-9 ._\\-\u2019]+$", n);
        });
        Assert.Equal(new[] { "空" }, BotNameTable.m_sNameList);
    }

    [Theory]
    [InlineData(ELanguage.English)]
    [InlineData(ELanguage.None)]
    public void Names_come_from_the_English_list_outside_Chinese(ELanguage language)
    {
        using var host = new Kestrelmoor.Platform.HeadlessHost(new Kestrelmoor.Platform.HeadlessOptions { Seed = 3, DataDirectory = TempFolder.Make() });
        LanguageManager.m_eLanguage = language;
        try
        {
            var seen = new HashSet<string>();
            for (int i = 0; i < 5000; i++)
            {
                var name = BotNameTable.GetRandomName();
                Assert.Contains(name, BotNameTable.m_sNameListEn);
                seen.Add(name);
            }
            // With an even draw, a given name is missed 5000 times with a chance of about
            // (249/250)^5000, or 2 in a billion, so practically all 250 should turn up. A draw
            // that reaches only part of the list fails here.
            Assert.True(seen.Count > 240);
        }
        finally
        {
            LanguageManager.m_eLanguage = ELanguage.English;
        }
    }

    [Fact]
    public void Chinese_always_gives_the_one_Chinese_name()
    {
        LanguageManager.m_eLanguage = ELanguage.Chinese;
        try
        {
            // Same demands the very object from the list, so the name may not be copied or
            // formatted on the way.
            for (int i = 0; i < 20; i++) Assert.Same(BotNameTable.m_sNameList[0], BotNameTable.GetRandomName());
        }
        finally
        {
            LanguageManager.m_eLanguage = ELanguage.English;
        }
    }
}

internal static class TempFolder
{
    public static string Make()
    {
        // A new GUID for each call keeps hosts from seeing each other's files. CreateDirectory
        // also creates the parent folder when it is absent.
        var path = Path.Combine(Path.GetTempPath(), "kestrelmoor-data-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
