using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Lobby;
using Xunit.Abstractions;

namespace Kestrelmoor.Tests.Loop;

/// <summary>
/// The game's whole loop on its real scenes, headless, walked by the autoplay driver through the game's own
/// buttons: a first start from an empty data folder, the consent, the lobby, a match, the settle panel and
/// the lobby again; then a second start from the same folder that carries the progress on into a match on
/// another level.
/// </summary>
public class WholeLoopTests(ITestOutputHelper output)
{
    private sealed class Visit
    {
        public readonly List<EAutoplayPhase> Phases = new();
        public AutoplayMatchReport? Report;
        public (int Ladder, int Coins, int Matches) Before, SettleShown;
        public string? LobbyScoreText, LobbyCoinText;
        public bool PlayerDrivenByTree, HudBoundToPlayer;
        public float PlayerTravel;
        public StoredPreferences? StoredAfterSettle;
        public List<string> StaleStatics = new();
    }

    /// <summary>Starts the game on a data folder, plays one match with the driver and watches every step.</summary>
    private Visit PlayOnce(string folder, int seed, bool consentAsked)
    {
        var visit = new Visit();
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed, DataDirectory = folder });
        try
        {
            Assert.True(GameSetup.Configure(host.Engine, null, out var problem), problem);
            var driver = AutoplayDriver.Start(host.Engine, 1, null);
            driver.PhaseStarted += (d, phase) =>
            {
                visit.Phases.Add(phase);
                var profile = PlayerProfile.Instance;
                if (phase == EAutoplayPhase.Lobby && visit.Report == null)
                    visit.Before = (profile.m_iLadderScore, profile.m_iCoin, profile.m_iMatchCount);
            };
            driver.MatchReported += (d, report) =>
            {
                visit.Report = report;
                var profile = PlayerProfile.Instance;
                visit.SettleShown = (profile.m_iLadderScore, profile.m_iCoin, profile.m_iMatchCount);
                visit.StoredAfterSettle = StoredPreferences.Open(host.Engine.Prefs.Folder);
            };

            // The consent is the only thing on screen at a first start; a later start goes straight on.
            host.RunFrames(30);
            bool asked = UIManager.Instance?.GetActiveUIBase<PrivacyPolicyPanel>(EUIType.PrivacyPolicyPanel) != null;
            Assert.Equal(consentAsked, asked);

            host.RunUntil(() => driver.m_ePhase == EAutoplayPhase.Match, 60f);
            WatchMatch(host, visit);
            // The round time ends a match that no side wins; the driver closes the panel and the lobby returns.
            host.RunUntil(() => driver.Finished, 400f);
            Assert.Equal(EAutoplayPhase.Done, driver.m_ePhase);
            var lobby = Kestrelmoor.Ui.LobbyPanels.Lobby.Instance!;
            visit.LobbyScoreText = lobby.m_pLadderScoreText?.Value;
            visit.LobbyCoinText = lobby.m_pCoinText?.Value;
            host.RunFrames(5);
            visit.StaleStatics = StaleStatics.Find();
            visit.StaleStatics.AddRange(ADManager.Instance!.m_pADSwitchGoList.Where(go => go.IsDestroyed).Select(go => $"the advert manager lists the destroyed '{go.Name}'"));
            Assert.True(host.Engine.ErrorCount == 0, string.Join("\n", host.Engine.Errors));
            output.WriteLine(visit.Report!.Line);
        }
        finally
        {
            LobbyGame.ResetProcessState();
        }
        return visit;
    }

    /// <summary>Watches the player's role for 40 s of the match.</summary>
    private static void WatchMatch(HeadlessHost host, Visit visit)
    {
        var player = Match.Instance!.m_pPlayer!;
        Assert.NotNull(player);
        var start = player.LocalPosCache;
        for (int i = 0; i < 40 && !player.IsDestroyed; i++)
        {
            host.RunSeconds(1f);
            visit.PlayerTravel = MathF.Max(visit.PlayerTravel, System.Numerics.Vector3.Distance(start, player.LocalPosCache));
            if (i == 0)
            {
                visit.PlayerDrivenByTree = player.m_bIsAi && player.m_pBehaviourTree is { Enabled: true };
                visit.HudBoundToPlayer = InGamePanel.Instance != null && ReferenceEquals(Match.Instance?.m_pPlayer, player);
            }
        }
    }

    [Fact]
    public void From_an_empty_data_folder_two_matches_on_two_levels_move_the_profile_as_the_settle_panel_says()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kestrelmoor-loop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var first = PlayOnce(folder, 21, consentAsked: true);
            var second = PlayOnce(folder, 22, consentAsked: false);

            foreach (var (visit, n) in new[] { (first, 1), (second, 2) })
            {
                Assert.Equal(new[] { EAutoplayPhase.Lobby, EAutoplayPhase.World, EAutoplayPhase.Match, EAutoplayPhase.Settle, EAutoplayPhase.Lobby, EAutoplayPhase.Done }, visit.Phases);
                var r = visit.Report!;
                // Back in the lobby nothing static holds on to the finished level.
                Assert.True(visit.StaleStatics.Count == 0, string.Join("\n", visit.StaleStatics));
                Assert.Contains(r.Level, GameScenes.Levels);
                Assert.InRange(r.PlayerRank, 1, r.Fighters);
                // The player's role played under the HUD, driven by the fighters' tree.
                Assert.True(visit.PlayerDrivenByTree);
                Assert.True(visit.HudBoundToPlayer);
                Assert.True(visit.PlayerTravel > 2f, $"the player's role went at most {visit.PlayerTravel:F1} m from its spawn point in 40 s");

                // The settle panel's reward, the profile, the lobby's labels and the stored file agree.
                int ladder = SettleRules.StoredLadder(visit.Before.Ladder + r.LadderChange);
                int coins = visit.Before.Coins + r.CoinChange;
                Assert.Equal((ladder, coins, visit.Before.Matches + 1), visit.SettleShown);
                Assert.Equal((ladder, coins, n), (r.LadderAfter, r.CoinsAfter, r.MatchCountAfter));
                Assert.Equal(ladder.ToString(System.Globalization.CultureInfo.InvariantCulture), visit.LobbyScoreText);
                Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), visit.LobbyCoinText);
                var stored = visit.StoredAfterSettle!;
                Assert.Equal(ladder, stored.GetInt(StaticInfo.LadderScore, -1));
                Assert.Equal(n, stored.GetInt(StaticInfo.MatchCount, -1));
                Assert.Equal(coins, stored.GetInt(PlayerProfile.CoinKey, 0));
            }
            Assert.Equal((0, 0, 0), first.Before);
            Assert.Equal(first.SettleShown, second.Before);
            Assert.NotEqual(first.Report!.Level, second.Report!.Level);

            // The save record written when the game closed reads back whole.
            var prefs = StoredPreferences.Open(folder);
            Assert.Equal(1, prefs.GetInt(Loading.PrivacyPolicyKey, 0));
            var text = prefs.GetString(StaticInfo.SaveDataGameName, "");
            Assert.False(string.IsNullOrEmpty(text));
            var report = new SaveRecordJson.ReadReport();
            var record = SaveRecordJson.Read(text, report);
            Assert.NotEmpty(record.m_pCharacterPersistList);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
