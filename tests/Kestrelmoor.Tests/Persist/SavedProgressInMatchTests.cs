using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Data;
using Kestrelmoor.Tests.Lobby;

namespace Kestrelmoor.Tests.Persist;

/// <summary>
/// A real profile in a data folder of its own, played through a real level started by name: the hero enters
/// with what the player owns, and what the match writes back adds to the stored progress instead of
/// replacing it.
/// </summary>
public sealed class SavedProgressInMatchTests : IDisposable
{
    private const string Level = "ColossalGladiatorArena_60";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrelmoor-progress-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        StoredDataNotices.TakeAll();
        LobbyGame.ResetProcessState();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The player's stacks, as the lobby's screens leave them: a bow and arrows, medicine and three worn pieces.</summary>
    private static readonly (int Slot, EItemType Kind, int Count, bool Worn)[] s_stacks =
    {
        (0, EItemType.Bow_Green, 1, false),
        (1, EItemType.AmmoArrow, 40, false),
        (2, EItemType.Medkit, 3, false),
        (8, EItemType.LeatherCap, 1, true),
        (9, EItemType.LeatherJacket, 1, true),
        (10, EItemType.LightBag, 1, true),
    };

    /// <summary>A first run of the game: the stored record and profile keys as the lobby writes them.</summary>
    private void StoreProfile(Action<PersistManager>? fill = null, Action<StoredPreferences>? prefs = null)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _folder });
        GameDataFixture.Build();
        var persist = PersistManager.Instance ?? PersistManager.CreatePersistent();
        persist.Init();
        fill?.Invoke(persist);
        Assert.True(persist.SaveData());
        prefs?.Invoke(host.Engine.Prefs);
        host.Engine.Prefs.SetInt(Loading.PrivacyPolicyKey, 1);
        Assert.True(host.Engine.Prefs.Save());
    }

    private static void FillBackPack(PersistManager persist)
    {
        var hero = persist.m_pCharacterPersistList[0];
        hero.m_iLevel = 3;
        hero.m_iExp = 120;
        hero.m_iHealthSP = 2;
        foreach (var (slot, kind, count, worn) in s_stacks)
            hero.m_pBackPackDataList[slot] = new StackItem(slot, kind, count, 0) { m_bEquip = worn };
    }

    private StoredPreferences Stored() => StoredPreferences.Open(_folder);

    private static PersistDataList StoredRecord(StoredPreferences prefs)
        => SaveRecordJson.Read(prefs.GetString(StaticInfo.SaveDataGameName), new SaveRecordJson.ReadReport());

    private static void AssertHolds(List<StackItem> backpack, string when)
    {
        foreach (var (slot, kind, count, worn) in s_stacks)
        {
            Assert.True(slot < backpack.Count, $"{when}: slot {slot} is gone");
            var s = backpack[slot];
            Assert.True((kind, count, worn) == (s.m_eItemType, s.m_iCount, s.m_bEquip), $"{when}: slot {slot} holds {s.m_eItemType} x{s.m_iCount} (worn {s.m_bEquip}), not {kind} x{count} (worn {worn})");
        }
    }

    /// <summary>Starts the level by name on the folder, as <c>--scene</c> does, and runs until the residents stand.</summary>
    private HeadlessHost StartLevel()
    {
        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _folder, Seed = 7 });
        Assert.True(GameSetup.Configure(host.Engine, Level, out var problem), problem);
        for (int i = 0; i < 60 && QuestPlacement.Current is not { m_bPlaced: true }; i++) host.RunFrames(1);
        Assert.True(QuestPlacement.Current is { m_bPlaced: true });
        return host;
    }

    [Fact]
    public void The_hero_enters_with_its_saved_backpack_and_a_residents_talk_keeps_every_stack()
    {
        StoreProfile(FillBackPack);

        var host = StartLevel();
        try
        {
            var player = Match.Instance!.m_pPlayer!;
            // The saved hero took the field: its stacks, its worn pieces and its level.
            AssertHolds(player.m_pBackPackDataList, "on the field");
            Assert.Equal(3, player.m_pCurrentData.m_iLevel);
            Assert.Equal(player.MaxHealth(), player.m_pCurrentData.m_fHealth);
            Assert.Contains(player.m_pBackPackDataList, s => s.m_eItemType == EItemType.LeatherCap && s.m_pItem is Item { SceneObject.ActiveSelf: true });

            // The quartermaster offers a quest: the talk saves the game.
            var dwarf = QuestPlacement.Current!.m_pResidentList.Single(c => c.m_eCharacterType == ECharacterType.Dwarf);
            var dialogue = DialogueManager.Instance!;
            dialogue.ShowTalk(dwarf);
            Assert.False(dialogue.m_bDialogueIsFinish);
            AssertHolds(StoredRecord(host.Engine.Prefs).m_pCharacterPersistList[0].m_pBackPackDataList, "saved by the talk");

            // Escape leaves the talk; the HUD is back and the match goes on.
            host.Input.TapKey(Key.Escape);
            host.RunFrames(2);
            Assert.True(dialogue.m_bDialogueIsFinish);
            Assert.False(UIManager.Instance!.UIBaseIsActive(EUIType.TalkPanel));
            Assert.False(UIManager.Instance.CurrentDialog is { IsOpen: true });
            Assert.True(InGamePanel.Instance!.m_pRootContainer!.ActiveSelf);
            host.RunFrames(30);
            Assert.Equal(EMatchState.Start, Match.Instance!.m_eMatchState);
            Assert.Equal(0, host.Engine.ErrorCount);
        }
        finally
        {
            LobbyGame.LeaveLevel(host);
            host.Dispose();
        }

        // Closing the game wrote the record once more; the next start still has every stack and the level.
        // The record is read outside any engine: that code gets the tables built on this thread.
        GameDataFixture.Build();
        var record = StoredRecord(Stored()).m_pCharacterPersistList[0];
        AssertHolds(record.m_pBackPackDataList, "after the game closed");
        Assert.Equal(3, record.m_iLevel);
        Assert.Equal(2, record.m_iHealthSP);
    }

    [Fact]
    public void A_role_that_did_not_enter_from_its_record_never_writes_its_backpack_over_it()
    {
        StoreProfile(FillBackPack);
        var host = StartLevel();
        try
        {
            var player = Match.Instance!.m_pPlayer!;
            // Something gives the player's role a life of its own (not from the record) and empties its backpack.
            player.m_pPersistRecord = null;
            foreach (var s in player.m_pBackPackDataList) s.ItemType = EItemType.None;
            PersistManager.Instance!.SaveAll(true);
            AssertHolds(StoredRecord(host.Engine.Prefs).m_pCharacterPersistList[0].m_pBackPackDataList, "saved from a role without its record");
        }
        finally
        {
            LobbyGame.LeaveLevel(host);
            host.Dispose();
        }
    }

    [Fact]
    public void A_named_level_start_adds_its_match_to_the_stored_totals()
    {
        StoreProfile(prefs: p =>
        {
            p.SetInt(PlayerProfile.CoinKey, 1234);
            p.SetInt(StaticInfo.LadderScore, 57);
            p.SetInt(StaticInfo.MatchCount, 3);
        });
        var host = StartLevel();
        SettleReward reward;
        try
        {
            Assert.Equal((1234, 57, 3), (PlayerProfile.Instance.m_iCoin, PlayerProfile.Instance.m_iLadderScore, PlayerProfile.Instance.m_iMatchCount));
            Match.Instance!.RoundEnd(ETeam.None);
            host.RunFrames(2);
            var panel = UIManager.Instance!.GetActiveUIBase<MatchSettlePanelKestrelmoor>(EUIType.MatchSettlePanel)!;
            reward = panel.m_pReward;
        }
        finally
        {
            LobbyGame.LeaveLevel(host);
            host.Dispose();
        }
        var stored = Stored();
        Assert.Equal(4, stored.GetInt(StaticInfo.MatchCount));
        Assert.Equal(1234 + reward.CoinChange, stored.GetInt(PlayerProfile.CoinKey));
        Assert.Equal(SettleRules.StoredLadder(57 + reward.LadderChange), stored.GetInt(StaticInfo.LadderScore));
    }

    [Theory]
    [InlineData(int.MaxValue - 5, int.MaxValue - 5, int.MaxValue)]
    [InlineData(100, 40, 3)]
    public void Totals_near_the_largest_number_stop_there_instead_of_wrapping(int coins, int ladder, int matches)
    {
        StoreProfile(prefs: p =>
        {
            p.SetInt(PlayerProfile.CoinKey, coins);
            p.SetInt(StaticInfo.LadderScore, ladder);
            p.SetInt(StaticInfo.MatchCount, matches);
        });
        var host = StartLevel();
        SettleReward reward;
        try
        {
            var match = Match.Instance!;
            // The player's team wins: the reward pays coins and ladder points.
            match.RoundEnd(match.m_ePlayerTeam);
            host.RunFrames(2);
            reward = UIManager.Instance!.GetActiveUIBase<MatchSettlePanelKestrelmoor>(EUIType.MatchSettlePanel)!.m_pReward;
            Assert.True(reward.CoinChange > 0 && reward.LadderChange > 0);
        }
        finally
        {
            LobbyGame.LeaveLevel(host);
            host.Dispose();
        }
        static int Sum(int total, int change) => (int)Math.Min(int.MaxValue, (long)total + change);
        var stored = Stored();
        Assert.Equal(Sum(coins, reward.CoinChange), stored.GetInt(PlayerProfile.CoinKey));
        Assert.Equal(Sum(ladder, reward.LadderChange), stored.GetInt(StaticInfo.LadderScore));
        Assert.Equal(Sum(matches, 1), stored.GetInt(StaticInfo.MatchCount));
    }
}
