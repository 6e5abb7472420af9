/*
 * Checks that events in the match reach the HUD without a test calling the HUD itself. The first
 * test changes a player's stamina and kills a rival in a small prepared world; the second starts a
 * whole level and looks at what the HUD has bound itself to.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.UI.Hud;

/// <summary>What the characters and the match feed the HUD.</summary>
public class HudHookTests
{
    [Fact]
    public void The_players_spent_stamina_shows_the_toast_and_a_head_kill_the_marker()
    {
        using var w = new HudWorld();
        var player = w.Player();
        var toast = StaminaToast.Instance!;
        Assert.False(toast.IsShown);
        player.m_pCurrentData.m_fStamina = player.MaxStamina() * 0.25f;
        w.Host.RunFrame();
        Assert.True(toast.IsShown);
        // A range, not 0.25 exactly, because the stamina may change during the frame that was run.
        Assert.InRange(toast.m_pStaminaImage!.FillAmount, 0.2f, 0.5f);

        var rival = w.Roles.Spawn(5, ETeam.TeamB, new Vector3(-3f, 0f, 4f));
        Assert.False(w.Hud.HeadHitShown);
        // Ten times the full health kills with one hit, and the head layer passed along is what
        // makes it a head kill.
        rival.BeHit(player, rival.MaxHealth() * 10f, GameLayers.HeadTeamB);
        Assert.True(rival.IsDie());
        Assert.True(w.Hud.HeadHitShown);
    }

    [Fact]
    public void In_a_level_the_hud_binds_to_the_matchs_player_with_its_three_mates_and_counts_the_fighters()
    {
        using var host = new HeadlessHost();
        Assert.True(GameSetup.Configure(host.Engine, "ColossalGladiatorArena_60", out var problem), problem);
        host.RunFrames(30);
        var hud = InGamePanel.Instance!;
        var match = Match.Instance!;
        Assert.True(hud.m_bInit);
        Assert.Same(match.m_pPlayer, hud.Player);
        for (int i = 0; i < 3; i++)
        {
            var mate = hud.MateBars.MateAt(i);
            Assert.NotNull(mate);
            Assert.Equal(match.m_ePlayerTeam, mate!.m_eTeam);
            Assert.False(string.IsNullOrEmpty(hud.m_pMateNameImageList[i].Value));
        }
        Assert.False(string.IsNullOrEmpty(hud.m_pRoundTimeText!.Value));
        Assert.Equal("60 Alive", hud.m_pAliveCountText!.Value);
        // Exactly one listener: with none the button would do nothing, and with two each press
        // would act twice.
        Assert.Equal(1, hud.m_pButtonA!.onDown.ListenerCount);
    }
}
