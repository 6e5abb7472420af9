/*
 * Checks how PersistManager loads, saves and recovers the player's progress, with real preferences
 * stored in a temporary folder. A typical test calls StartGame to read the stored record, changes
 * the manager's lists or sets a live match, saves, then closes and reopens the engine through the
 * shared _stored host and calls StartGame again. Results are read from the loaded lists, from the
 * raw preference text and from the pending player notices. A manager obtained before a restart
 * belongs to the closed engine, so checks after a restart must use the newly returned one.
 */
using System.Numerics;
using System.Text.Json;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Persist;

public sealed class PersistManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case starts with its
    /// own folder and engine and sees no record left by another.
    /// </summary>
    private readonly StoredDataHost _stored = new();

    public void Dispose()
    {
        // ActiveMatch is static and would outlive the test. It is cleared before the host closes,
        // because closing the engine saves the progress and should not meet this test's match.
        PersistManager.ActiveMatch = null;
        _stored.Dispose();
    }

    /// <summary>
    /// Takes the running engine's manager or creates one, then lets Init load the stored record or
    /// fall back to a new game. Call it again after a Restart, since the text is only read here.
    /// </summary>
    private static PersistManager StartGame()
    {
        var persist = PersistManager.Instance ?? PersistManager.CreatePersistent();
        persist.Init();
        return persist;
    }

    /// <summary>
    /// A live character without a scene behind it. SaveAll copies its state into the record whose
    /// m_iId equals PersistId, which is 0 for the default hero.
    /// </summary>
    private sealed class Role : IPersistRole
    {
        public int PersistId { get; init; }
        public bool IsLocalPlayer { get; init; }
        public CharacterData CurrentData { get; } = new();
        /// <summary>
        /// The slot count without a bag. The space of an equipped bag is added to it, so a bag of
        /// space 5 gives 15 + 5 = 20 saved slots.
        /// </summary>
        public CharacterData InitialData { get; } = new() { m_iBackPackCount = 15 };
        public Vector3 LocalPosCache { get; set; }
        public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
        public List<StackItem> BackPackDataList { get; } = CharacterPersist.EmptyBackPack(15);
    }

    private sealed class Match : IPersistMatch
    {
        public IPersistRole? Player { get; init; }
        public List<IPersistCharacter> Team { get; } = new();
        /// <summary>
        /// Hands out the Team list itself, so characters added after the match is assigned are seen
        /// by the next save.
        /// </summary>
        public IReadOnlyList<IPersistCharacter> PlayerTeamCharacters => Team;
    }

    [Fact]
    public void A_first_start_holds_the_default_hero_and_an_empty_depository()
    {
        var persist = StartGame();

        var hero = Assert.Single(persist.m_pCharacterPersistList);
        Assert.Equal((0, ECharacterType.Captain, 600f, 8f, 0, Vector3.Zero), (hero.m_iId, hero.m_eCharacterType, hero.m_fHealth, hero.m_fStamina, hero.m_iLevel, hero.m_vPos));
        // A slot's index equals its position in the list, for the backpack as for the depository
        // below.
        Assert.Equal(Enumerable.Range(0, 15), hero.m_pBackPackDataList.Select(s => s.m_iIndex));
        Assert.All(hero.m_pBackPackDataList, s => Assert.True(s.IsEmpty));
        Assert.Equal(new[] { ECharacterType.Captain }, persist.m_pHeroPersistList);
        Assert.Equal(Enumerable.Range(0, 30), persist.m_pDepositoryPersistList.Select(s => s.m_iIndex));
        Assert.All(persist.m_pDepositoryPersistList, s => Assert.Equal((EItemType.None, 0, 0, false), (s.m_eItemType, s.m_iCount, s.m_iEndure, s.m_bEquip)));
        Assert.Empty(persist.m_pFormulaPersistList);
        Assert.Empty(persist.m_pBlackSmithPersistDict);
        Assert.Empty(persist.m_pCompleteQuestPersistList);
        Assert.Empty(persist.m_pRunningQuestPersistList);
        Assert.Empty(persist.m_pTransmitScenePersistList);
        Assert.Null(persist.m_sSceneName);
        // A missing record is an ordinary first start, so the player gets no notice, unlike with a
        // damaged one.
        Assert.Empty(StoredDataNotices.Pending);
    }

    /// <summary>A record with every field away from its default; floats that do not print short.</summary>
    private static void FillEveryField(PersistManager p)
    {
        var hero = p.m_pCharacterPersistList[0];
        hero.m_bCreateInGameStart = true;
        hero.m_fHealth = 0.1f;
        hero.m_fStamina = 1f / 3f;
        // These values strain the number format: one needs eight significant digits, one is the
        // negative float closest to zero, and one is the largest finite float. A writer that
        // rounds or overflows would change them.
        hero.m_vPos = new Vector3(123456.79f, -1.401298e-45f, 3.4028235e38f);
        hero.m_iLevel = 12;
        hero.m_iExp = 345;
        hero.m_iHealthSP = 3;
        hero.m_iStaminaSP = 4;
        hero.m_fRot = -179.99998f;
        hero.m_pBackPackDataList[2] = new StackItem(2, EItemType.Medkit, 3, 0);
        hero.m_pBackPackDataList[5] = new StackItem(5, EItemType.Bow_Green, 1, 37) { m_bEquip = true };
        // Adds a second character record, so the round trip also covers a list with more than one
        // character and a backpack that is not the hero's.
        var partner = p.RecruitPartner(ECharacterType.OrcWarrior);
        partner.m_fHealth = 17.25f;
        partner.m_pBackPackDataList[0] = new StackItem(0, EItemType.LightBag_Blue, 1, 0) { m_bEquip = true };
        p.m_pDepositoryPersistList[0] = new StackItem(0, EItemType.Medkit, 3, 0);
        p.m_pDepositoryPersistList[29] = new StackItem(29, EItemType.Bow, 1, 12);
        p.m_pBlackSmithPersistDict[EItemType.Bow] = EItemType.Bow_Green;
        p.m_pBlackSmithPersistDict[EItemType.Medkit] = EItemType.Medkit_Gray;
        p.m_pHeroPersistList.Add(ECharacterType.VampireKnight);
        p.m_pFormulaPersistList.AddRange(new[] { EItemType.Bow_Blue, EItemType.Medkit });
        p.m_sSceneName = "WinterEnvironment_61";
        p.m_pCompleteQuestPersistList.AddRange(new[] { (EQuestType)1001, (EQuestType)1002 });
        p.m_pRunningQuestPersistList.Add((EQuestType)2001);
        p.m_pTransmitScenePersistList.AddRange(new[] { ESceneName.AsianFarEast_62, ESceneName.ConiferousForest_63 });
    }

    /// <summary>
    /// Turns the whole record into text, so two managers can be compared with one string assertion
    /// that shows where they differ. A field added to the record has to be added here too, or its
    /// loss would go unnoticed.
    /// </summary>
    private static string Describe(PersistManager p)
    {
        // Prints the index and the attached item data as well. Neither is in the saved text, so
        // equal output shows that loading worked them out again.
        static string Stacks(List<StackItem> list) => string.Join(" ", list.Select(s =>
            $"[{s.m_iIndex}:{s.m_eItemType}x{s.m_iCount} e{s.m_iEndure}{(s.m_bEquip ? " eq" : "")}{(s.m_pItemData == null ? "" : " data:" + s.m_pItemData.m_eItemType)}]"));
        var lines = new List<string>();
        // The R format keeps enough digits to restore the same float, and Invariant keeps the
        // decimal point independent of the machine's culture.
        foreach (var c in p.m_pCharacterPersistList)
            lines.Add(FormattableString.Invariant(
                $"{c.m_iId} {c.m_bCreateInGameStart} {c.m_fHealth:R} {c.m_fStamina:R} {c.m_vPos.X:R},{c.m_vPos.Y:R},{c.m_vPos.Z:R} {c.m_iLevel} {c.m_iExp} {c.m_iHealthSP} {c.m_iStaminaSP} {c.m_fRot:R} {c.m_eCharacterType} {Stacks(c.m_pBackPackDataList)}"));
        lines.Add(Stacks(p.m_pDepositoryPersistList));
        lines.Add(string.Join(",", p.m_pBlackSmithPersistDict.Select(kv => $"{kv.Key}->{kv.Value}")));
        lines.Add(string.Join(",", p.m_pHeroPersistList));
        lines.Add(string.Join(",", p.m_pFormulaPersistList));
        // A null scene name gets its own text, so that it differs from an empty one.
        lines.Add(p.m_sSceneName ?? "(null)");
        lines.Add(string.Join(",", p.m_pCompleteQuestPersistList.Select(q => (int)q)));
        lines.Add(string.Join(",", p.m_pRunningQuestPersistList.Select(q => (int)q)));
        lines.Add(string.Join(",", p.m_pTransmitScenePersistList));
        return string.Join("\n", lines);
    }

    [Fact]
    public void Every_field_survives_a_save_and_a_restart_with_item_data_rebuilt_from_the_table()
    {
        var persist = StartGame();
        FillEveryField(persist);
        // Taken as a string before the restart, so nothing that happens to the old manager later
        // can alter the expectation.
        var before = Describe(persist);
        Assert.True(persist.SaveData());

        _stored.Restart();
        var loaded = StartGame();

        Assert.Equal(before, Describe(loaded));
        var medkit = loaded.m_pDepositoryPersistList[0];
        // Asks for the same instance, not an equal one: the tables are built anew for the reopened
        // engine, and a loaded stack must point into those.
        Assert.Same(StaticInfo.Instance.GetItemData(EItemType.Medkit), medkit.m_pItemData);
        Assert.Empty(StoredDataNotices.Pending);
    }

    /// <summary>
    /// Pins the member names and their order in the stored JSON. Renaming or moving a member in the
    /// writer fails here, which is a warning that records already stored on players' machines use
    /// these names.
    /// </summary>
    [Fact]
    public void The_save_text_names_its_members_in_field_order()
    {
        var persist = StartGame();
        FillEveryField(persist);
        persist.SaveData();

        using var doc = JsonDocument.Parse(_stored.Prefs.GetString("SaveDataKestrelmoor"));
        static string[] Names(JsonElement o) => o.EnumerateObject().Select(m => m.Name).ToArray();
        var root = doc.RootElement;
        var hero = root.GetProperty("m_pCharacterPersistList")[0];

        Assert.Equal(new[]
        {
            "m_pCharacterPersistList", "m_pDepositoryPersistList", "m_pBlackSmithPersistDict", "m_pHeroPersistList",
            "m_pFormulaPersistList", "m_sSceneName", "m_pCompleteQuestPersistList", "m_pRunningQuestPersistList",
            "m_pTransmitScenePersistList",
        }, Names(root));
        Assert.Equal(new[]
        {
            "m_iId", "m_bCreateInGameStart", "m_fHealth", "m_fStamina", "m_vPos", "m_iLevel", "m_iExp", "m_iHealthSP",
            "m_iStaminaSP", "m_fRot", "m_pBackPackDataList", "m_eCharacterType",
        }, Names(hero));
        Assert.Equal(new[] { "x", "y", "z" }, Names(hero.GetProperty("m_vPos")));
        // A stack is stored without its index, which follows from its place in the array, so empty
        // slots have to be written too or later items would shift.
        Assert.Equal(new[] { "m_eItemType", "m_iCount", "m_iEndure", "m_bEquip" }, Names(root.GetProperty("m_pDepositoryPersistList")[0]));
        Assert.Equal(new[] { "m_eItemType", "m_iCount", "m_iEndure", "m_bEquip" }, Names(hero.GetProperty("m_pBackPackDataList")[0]));
        var smith = root.GetProperty("m_pBlackSmithPersistDict");
        // The dictionary is stored as two parallel arrays, where the value at position i belongs
        // to the key at position i. Here Bow pairs with Bow_Green and Medkit with Medkit_Gray.
        Assert.Equal(new[] { "m_Keys", "m_Values" }, Names(smith));
        Assert.Equal(new[] { (int)EItemType.Bow, (int)EItemType.Medkit }, smith.GetProperty("m_Keys").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(new[] { (int)EItemType.Bow_Green, (int)EItemType.Medkit_Gray }, smith.GetProperty("m_Values").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal((int)ECharacterType.Captain, hero.GetProperty("m_eCharacterType").GetInt32());
    }

    [Fact]
    public void An_equipped_bag_of_space_5_saves_20_slots_and_taking_it_off_trims_back_to_15()
    {
        // Pins the table value that the slot counts below rest on, so a change in the item table
        // fails here and not in a puzzling count later.
        Assert.Equal(5, StaticInfo.Instance.GetItemData(EItemType.LightBag_Blue)!.m_iSpace);
        var persist = StartGame();
        var player = new Role { PersistId = 0, IsLocalPlayer = true };
        // A hero at zero health is stored with 0.1, as checked after the save, so the record does
        // not hold a dead hero.
        player.CurrentData.m_fHealth = 0f;
        var match = new Match { Player = player };
        match.Team.Add(player);
        PersistManager.ActiveMatch = match;

        player.BackPackDataList[1] = new StackItem(1, EItemType.LightBag_Blue, 1, 0) { m_bEquip = true };
        // Adds slots 15 to 19 for the bag's space, then puts an item in the last one, which shows
        // that the save reaches the far end of the longer list.
        for (int i = 15; i < 20; i++) player.BackPackDataList.Add(new StackItem(i));
        player.BackPackDataList[19] = new StackItem(19, EItemType.Medkit, 2, 0);
        persist.SaveAll(true);

        var saved = persist.m_pCharacterPersistList[0];
        Assert.Equal(20, saved.m_pBackPackDataList.Count);
        Assert.Equal((EItemType.Medkit, 2), (saved.m_pBackPackDataList[19].m_eItemType, saved.m_pBackPackDataList[19].m_iCount));
        Assert.Equal(0.1f, saved.m_fHealth);

        // The bag comes off and its slots go.
        player.BackPackDataList.RemoveRange(15, 5);
        // Emptying the slot takes the bag out of the count, so the slot total falls from 20 to 15
        // and the saved list has to shrink with it.
        player.BackPackDataList[1].ItemType = EItemType.None;
        persist.SaveAll(true);
        Assert.Equal(15, saved.m_pBackPackDataList.Count);
        Assert.All(saved.m_pBackPackDataList, s => Assert.True(s.IsEmpty));
    }

    [Fact]
    public void A_live_backpack_shorter_than_its_slot_count_is_saved_as_it_is_and_absent_partners_keep_their_records()
    {
        var persist = StartGame();
        var away = persist.RecruitPartner(ECharacterType.Dwarf);
        away.m_fHealth = 250f;
        away.m_pBackPackDataList[3] = new StackItem(3, EItemType.Medkit, 1, 0);
        var player = new Role { PersistId = 0, IsLocalPlayer = true };
        player.CurrentData.m_fHealth = 420f;
        // Leaves 10 live slots while the slot count is still 15, so a copy that ran to the slot
        // count would read past the end of the live list.
        player.BackPackDataList.RemoveRange(10, 5);
        player.BackPackDataList[4] = new StackItem(4, EItemType.Bow, 1, 9);
        var match = new Match { Player = player };
        match.Team.Add(player);
        PersistManager.ActiveMatch = match;
        // Plants an old item in a slot that the live backpack lacks. It must be gone after the
        // save, since slots 10 to 14 are stored as empty and do not keep their former content.
        persist.m_pCharacterPersistList[0].m_pBackPackDataList[12] = new StackItem(12, EItemType.Medkit, 5, 0);

        persist.SaveAll(true);

        var hero = persist.m_pCharacterPersistList[0];
        Assert.Equal(420f, hero.m_fHealth);
        Assert.Equal(15, hero.m_pBackPackDataList.Count);
        Assert.Equal(EItemType.Bow, hero.m_pBackPackDataList[4].m_eItemType);
        Assert.True(hero.m_pBackPackDataList[12].IsEmpty);
        // The dwarf has a record but is not in the match's team, so there is no live state to copy
        // and its health and item stay as they were.
        Assert.Equal(250f, away.m_fHealth);
        Assert.Equal(EItemType.Medkit, away.m_pBackPackDataList[3].m_eItemType);
    }

    /// <summary>
    /// Each text fails at a different stage: parsing, a list that is a number, a root that is an
    /// array, an escape that is no valid string, and a list one entry over the limit. All of them
    /// must be refused as a whole.
    /// </summary>
    public static TheoryData<string, string> DamagedSaves => new()
    {
        { "not JSON", "this is not a save" },
        { "truncated", "{\"m_pCharacterPersistList\":[{\"m_iId\":0,\"m_bCreateInGameStart\":false,\"m_fHealth\":600,\"m_fSta" },
        { "wrong shape", "{\"m_pCharacterPersistList\":5}" },
        { "not an object", "[1,2,3]" },
        { "lone surrogate", "{\"m_sSceneName\":\"\\ud800\"}" },
        { "huge slot count", "{\"m_pDepositoryPersistList\":[" + string.Join(",", Enumerable.Repeat("{}", SaveRecordJson.MaxListLength + 1)) + "]}" },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_save_starts_a_new_game_and_keeps_the_text_and_the_other_keys(string what, string text)
    {
        _ = what;
        // No manager has been created yet in this test, so closing the engine in Restart has no
        // progress to store over the damaged text.
        _stored.Prefs.SetString("SaveDataKestrelmoor", text);
        _stored.Prefs.SetInt("Coin", 77);
        _stored.Prefs.SetFloat("SensitivityX", 55f);
        _stored.Restart();

        var persist = StartGame();
        // The profile and the settings read their own keys from the same preferences, which shows
        // that refusing the save record leaves the neighbouring keys alone.
        var profile = new PlayerProfile();
        profile.Init();
        new SettingManager().Init();

        Assert.Equal(ECharacterType.Captain, Assert.Single(persist.m_pCharacterPersistList).m_eCharacterType);
        Assert.Equal(30, persist.m_pDepositoryPersistList.Count);
        Assert.Equal(text, _stored.Prefs.GetString("SaveDataKestrelmoorBackup"));
        Assert.Equal(new[] { LanguageManager.SaveUnreadableText }, StoredDataNotices.Pending);
        Assert.Equal(77, profile.m_iCoin);
        Assert.Equal(55f, SettingManager.m_fSensitivityX);

        // The first save of the new game replaces the damaged text; the backup stays.
        persist.SaveData();
        _stored.Restart();
        Assert.True(StartGame().LoadSaveData());
        Assert.Equal(text, _stored.Prefs.GetString("SaveDataKestrelmoorBackup"));
    }

    [Fact]
    public void A_save_with_an_unknown_item_number_empties_that_slot_and_keeps_the_rest()
    {
        var persist = StartGame();
        FillEveryField(persist);
        persist.SaveData();
        var text = _stored.Prefs.GetString("SaveDataKestrelmoor");
        var medkit = $"{{\"m_eItemType\":{(int)EItemType.Medkit},\"m_iCount\":3,";
        Assert.Contains(medkit, text);
        // The file is edited by hand while the game is closed.
        _stored.Restart();
        // Both the hero's slot 2 and depository slot 0 match this fragment. Characters are written
        // before the depository, so the first match is the hero's slot, and the depository's
        // medkit stays as a control.
        int first = text.IndexOf(medkit, StringComparison.Ordinal);
        var edited = text[..first] + "{\"m_eItemType\":99999,\"m_iCount\":3," + text[(first + medkit.Length)..];
        _stored.Prefs.SetString("SaveDataKestrelmoor", edited);

        var loaded = StartGame();

        Assert.Equal(new[] { LanguageManager.SaveUnknownKindsText }, StoredDataNotices.Pending);
        var unknown = loaded.m_pCharacterPersistList[0].m_pBackPackDataList[2];
        // The count of 3 goes along with the unknown item, so the slot ends up truly empty and not
        // as a nameless stack.
        Assert.Equal((EItemType.None, 0, 0, false), (unknown.m_eItemType, unknown.m_iCount, unknown.m_iEndure, unknown.m_bEquip));
        Assert.Equal(EItemType.Medkit, loaded.m_pDepositoryPersistList[0].m_eItemType);
        Assert.Equal(EItemType.Bow_Green, loaded.m_pCharacterPersistList[0].m_pBackPackDataList[5].m_eItemType);
        Assert.Equal(ECharacterType.OrcWarrior, loaded.m_pCharacterPersistList[1].m_eCharacterType);
        Assert.Equal("WinterEnvironment_61", loaded.m_sSceneName);
        Assert.Equal(2, loaded.m_pBlackSmithPersistDict.Count);
        // The record is written back without the unknown item, so the text as it was is kept first.
        Assert.Equal(edited, _stored.Prefs.GetString("SaveDataKestrelmoorBackup"));
        loaded.SaveData();
        _stored.Restart();
        Assert.Equal(edited, _stored.Prefs.GetString("SaveDataKestrelmoorBackup"));
    }

    [Fact]
    public void A_save_that_fails_is_reported_and_keeps_the_stored_record()
    {
        var persist = StartGame();
        persist.m_pHeroPersistList.Add(ECharacterType.Chivalrous);
        Assert.True(persist.SaveData());
        // Reads the file and not the preferences in memory, because the claim is about what a
        // later start would find on disk.
        var stored = File.ReadAllText(_stored.Prefs.FilePath);
        _stored.Host.ExpectErrors();
        // A folder where the temporary file goes makes every write fail.
        Directory.CreateDirectory(_stored.Prefs.FilePath + ".tmp");
        persist.m_pHeroPersistList.Add(ECharacterType.OrcWarrior);

        Assert.False(persist.SaveData());
        Assert.Contains(LanguageManager.GameProgressNotSavedText, StoredDataNotices.Pending);
        Assert.Equal(stored, File.ReadAllText(_stored.Prefs.FilePath));
        // The folder has to go before Dispose closes the engine, which writes the preferences
        // through the same temporary path.
        Directory.Delete(_stored.Prefs.FilePath + ".tmp");
    }

    /// <summary>
    /// Each entry pushes one list past MaxListLength. Running quests start empty and need the limit
    /// plus one, while the depository, the backpack and the heroes already hold entries, so adding
    /// the limit itself is enough. The characters get ids -1, -2 and so on, which keeps them
    /// distinct from the hero's 0.
    /// </summary>
    public static TheoryData<string, Action<PersistManager>> OverlongRecords => new()
    {
        { "running quests", p => p.m_pRunningQuestPersistList.AddRange(Enumerable.Repeat((EQuestType)6001, SaveRecordJson.MaxListLength + 1)) },
        { "depository", p => p.m_pDepositoryPersistList.AddRange(CharacterPersist.EmptyBackPack(SaveRecordJson.MaxListLength)) },
        { "a backpack", p => p.m_pCharacterPersistList[0].m_pBackPackDataList.AddRange(CharacterPersist.EmptyBackPack(SaveRecordJson.MaxListLength)) },
        { "owned heroes", p => p.m_pHeroPersistList.AddRange(Enumerable.Repeat(ECharacterType.Captain, SaveRecordJson.MaxListLength)) },
        { "characters", p => { for (int i = 0; i <= SaveRecordJson.MaxListLength; i++) p.m_pCharacterPersistList.Add(new CharacterPersist(-1 - i, ECharacterType.Dwarf, new List<StackItem>())); } },
    };

    [Theory]
    [MemberData(nameof(OverlongRecords))]
    public void A_record_the_next_start_would_refuse_is_not_written_and_the_stored_one_stays(string what, Action<PersistManager> grow)
    {
        _ = what;
        var persist = StartGame();
        persist.m_pHeroPersistList.Add(ECharacterType.Chivalrous);
        Assert.True(persist.SaveData());
        var stored = _stored.Prefs.GetString(StaticInfo.SaveDataGameName);

        grow(persist);
        Assert.False(persist.SaveData());

        Assert.Contains(LanguageManager.GameProgressNotSavedText, StoredDataNotices.Pending);
        Assert.Equal(stored, _stored.Prefs.GetString(StaticInfo.SaveDataGameName));
        // The overlong record is still in memory when the engine closes, so the save made on
        // closing must refuse it as well for the hero below to survive.
        _stored.Restart();
        var again = StartGame();
        Assert.Contains(ECharacterType.Chivalrous, again.m_pHeroPersistList);
        // The stored text stayed readable throughout, so no start had a reason to set a backup
        // aside.
        Assert.False(_stored.Prefs.HasKey("SaveDataKestrelmoorBackup"));
    }

    [Fact]
    public void An_unreadable_record_met_at_every_start_keeps_one_backup()
    {
        // A record with an item number this build does not know reads (that slot empty) but is kept as it
        // was until the next save; a player who only looks at the lobby meets it again at every start.
        var text = "{\"m_pDepositoryPersistList\":[{\"m_eItemType\":99999,\"m_iCount\":1}]}";
        for (int start = 0; start < 4; start++)
        {
            // The restart comes before the text is set, because closing the engine saves the
            // loaded record and would otherwise replace the text.
            _stored.Restart();
            _stored.Prefs.SetString(StaticInfo.SaveDataGameName, text);
            var persist = StartGame();
            Assert.Equal(EItemType.None, persist.m_pDepositoryPersistList[0].m_eItemType);
        }
        // Collects the keys by prefix, so a further backup under a longer name would show up as an
        // extra entry.
        var keys = _stored.Prefs.Keys.Where(k => k.StartsWith("SaveDataKestrelmoor", StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal);
        Assert.Equal(new[] { "SaveDataKestrelmoor", "SaveDataKestrelmoorBackup" }, keys);
        Assert.Equal(text, _stored.Prefs.GetString("SaveDataKestrelmoorBackup"));
    }

    /// <summary>
    /// The ids fit a rule of one below the lowest in use. With 0 and -2 left, the third partner
    /// gets -3, and once only the hero remains the next gets -1 again. Numbering by list length
    /// would give the third -2, which is taken.
    /// </summary>
    [Fact]
    public void Partner_ids_stay_unique_through_recruit_dismiss_recruit()
    {
        var persist = StartGame();
        var first = persist.RecruitPartner(ECharacterType.Dwarf);
        var second = persist.RecruitPartner(ECharacterType.Demon);
        Assert.Equal((-1, -2), (first.m_iId, second.m_iId));

        // DismissPartner takes a position in the list and not an id, hence IndexOf. Position 0 is
        // the hero, whose dismissal is refused below.
        Assert.True(persist.DismissPartner(persist.m_pCharacterPersistList.IndexOf(first)));
        var third = persist.RecruitPartner(ECharacterType.Ursag);
        Assert.True(persist.DismissPartner(persist.m_pCharacterPersistList.IndexOf(third)));
        Assert.True(persist.DismissPartner(persist.m_pCharacterPersistList.IndexOf(second)));
        var fourth = persist.RecruitPartner(ECharacterType.Barbarian);

        Assert.Equal(-3, third.m_iId);
        Assert.Equal(-1, fourth.m_iId);
        var ids = persist.m_pCharacterPersistList.Select(c => c.m_iId).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.False(persist.DismissPartner(0));
    }

    [Fact]
    public void Closing_the_window_saves_the_progress()
    {
        var persist = StartGame();
        persist.m_pHeroPersistList.Add(ECharacterType.Chivalrous);

        // SaveData is not called in this test, so the added hero can only reach the next start
        // through the save made when the engine closes.
        _stored.Restart();

        var loaded = StartGame();
        Assert.Equal(new[] { ECharacterType.Captain, ECharacterType.Chivalrous }, loaded.m_pHeroPersistList);
    }
}
