using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Matches;

/// <summary>
/// The arena as the game starts it: 60 fighters, the residents' camp, the HUD and the settle panel. What the
/// start of play makes ready, what the team test counts and what follows the round's end.
/// </summary>
public class LevelPlayTests
{
    private static HeadlessHost Arena(int seed = 3)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        Assert.True(GameSetup.Configure(host.Engine, nameof(ESceneName.ColossalGladiatorArena_60), out var problem), problem);
        for (int i = 0; i < 60 && QuestPlacement.Current is not { m_bPlaced: true }; i++) host.RunFrames(1);
        Assert.True(QuestPlacement.Current!.m_bPlaced);
        return host;
    }

    private static void RunToNextTeamTest(HeadlessHost host)
    {
        host.RunFrames(1);
        while (GameManager.m_iTimeframeCount % Match.RoundTestStride != 0) host.RunFrames(1);
    }

    [Fact]
    public void The_start_of_play_parks_the_arrows_its_fighter_count_asks_for_and_the_first_arrow_out_is_one_of_them()
    {
        using var host = Arena();
        var match = Match.Instance!;
        int fighters = match.CharacterCount();
        Assert.Equal(60, fighters);
        var parked = match.m_pArrowPool.m_pUnitStack.Cast<Arrow>().ToList();
        Assert.True(parked.Count >= Match.WarmUpCounts(fighters).Arrow, $"{parked.Count} arrows parked");
        Assert.All(parked, a =>
        {
            Assert.False(a.SceneObject.ActiveSelf);
            Assert.Equal(StaticInfo.InvalidPos, a.Transform.LocalPosition);
        });

        // The match's first arrow is one of the parked ones, not a new object.
        var arrow = match.m_pArrowPool.Pop(Bow.ArrowLifetime);
        Assert.Contains(arrow, parked);
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void Residents_stand_outside_the_team_lists_so_the_count_and_the_rival_queries_hold_only_fighters()
    {
        using var host = Arena();
        var match = Match.Instance!;
        var residents = QuestPlacement.Current!.m_pResidentList;
        Assert.Equal(2, residents.Count);
        var listed = match.m_pAllCharacterDict.Values.SelectMany(l => l).ToList();
        foreach (var resident in residents)
        {
            Assert.DoesNotContain(resident, listed);
            Assert.Contains(resident, match.m_pResidentCharacterList);
            // The quests still find the one they send the player to.
            Assert.Same(resident, match.FindCharacter(resident.m_eCharacterType));
            Assert.Same(resident, match.FindCharacter(resident.m_iId));
        }
        Assert.Empty(match.m_pAllCharacterDict[ETeam.None]);

        // No team's rival query offers a resident as a target.
        for (var team = ETeam.TeamA; team <= ETeam.TeamO; team++)
        {
            var rivals = match.RefreshUsableCharacterList(team, false, null, true);
            Assert.DoesNotContain(rivals, c => residents.Contains(c));
        }

        // The team test counts every team, and the HUD shows the fighters alone.
        RunToNextTeamTest(host);
        Assert.Equal(60, match.m_iAliveCount);
        Assert.Equal("60 Alive", InGamePanel.Instance!.m_pAliveCountText!.Value);
        LanguageManager.m_eLanguage = ELanguage.Chinese;
        try
        {
            RunToNextTeamTest(host);
            // The fighters fight on between the two tests: one may have fallen meanwhile.
            Assert.InRange(match.m_iAliveCount, 55, 60);
            Assert.Equal($"{match.m_iAliveCount}存活", InGamePanel.Instance.m_pAliveCountText.Value);
        }
        finally
        {
            LanguageManager.m_eLanguage = ELanguage.English;
        }

        // With every rival down the round is the player's, the residents standing by untouched.
        var player = match.m_pPlayer!;
        foreach (var (team, list) in match.m_pAllCharacterDict)
            if (team != match.m_ePlayerTeam)
                foreach (var rival in list.ToList()) rival.BeHit(player, 100000f, GameLayers.SpineTeamB);
        ETeam? winner = null;
        MatchEvents.Of(host.Engine).RoundEnded += (_, w) => winner ??= w;
        host.RunUntil(() => winner != null, 15f);
        Assert.Equal(ETeam.TeamA, winner);
        Assert.All(residents, r => Assert.False(r.IsDie()));
    }

    [Fact]
    public void The_settle_panel_asks_for_the_advert_half_a_second_after_it_opens_and_every_row_reads_on_its_background()
    {
        using var host = Arena();
        // A start in the level runs the start-up steps, which make the advert manager already.
        var ads = ADManager.Instance ?? ADManager.CreatePersistent();
        host.RunFrames(1);
        var match = Match.Instance!;
        int requests = ads.m_iFullScreenPostpone;
        match.m_fRoundEndTime = 0f;
        host.RunUntil(() => match.m_eMatchState == EMatchState.RoundEnd, 10f);
        var panel = UIManager.Instance!.GetActiveUIBase<MatchSettlePanelKestrelmoor>(EUIType.MatchSettlePanel);
        Assert.NotNull(panel);
        host.RunSeconds(0.4f);
        Assert.Equal(requests, ads.m_iFullScreenPostpone);
        host.RunSeconds(0.2f);
        Assert.Equal(requests + 1, ads.m_iFullScreenPostpone);

        // Every record through a row of the panel's own template.
        bool sawPlayer = false, sawMate = false, sawRival = false;
        for (int i = 0; i < panel!.m_pMatchSettleDataList.Count; i++)
        {
            var record = panel.m_pMatchSettleDataList[i];
            var row = panel.m_pRowFactory!();
            row.SetInfo(i, record, panel);
            var text = row.m_pText!.Color;
            var back = row.m_pBackground!.Color;
            if (record.m_iId == StaticInfo.PlayerId)
            {
                sawPlayer = true;
                Assert.Equal(MatchSettleRow.PlayerColor, text);
            }
            else
            {
                // The team colour as it stands: blue for the player's team, red for the others.
                Assert.Equal(GameUtility.GetTeamColor(record.m_eTeam), text);
                if (record.m_eTeam == ETeam.TeamA) sawMate = true;
                else sawRival = true;
            }
            // The background is opaque, so the contrast is that of the two colours: at least 3:1, the
            // measure for text of this size.
            Assert.Equal(1f, back.W);
            Assert.True(Contrast(text, back) >= 3f, $"{record.m_sName}: contrast {Contrast(text, back):0.00}");
        }
        Assert.True(sawPlayer && sawMate && sawRival);
        Assert.Equal(60, panel.m_pMatchSettleDataList.Count);
    }

    /// <summary>The contrast ratio of two colours from their relative luminance.</summary>
    private static float Contrast(Vector4 a, Vector4 b)
    {
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Vector4 c) => 0.2126f * Channel(c.X) + 0.7152f * Channel(c.Y) + 0.0722f * Channel(c.Z);
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
