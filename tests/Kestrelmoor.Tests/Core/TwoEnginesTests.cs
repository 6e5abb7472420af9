/*
 * Plays two games at once in one process, each on its own thread with its own engine, to show that
 * accessors such as PlayerProfile.Instance answer for the calling thread's engine. Play takes one
 * game from start-up to the lobby and into a level, notes foreign objects it meets and returns
 * what it saw. A shared Barrier for two makes the games start their rounds of frames together. The
 * test thread joins both threads and then judges the results.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Core;

/// <summary>Two games in one process, each on its own thread, share nothing.</summary>
public sealed class TwoEnginesTests
{
    private sealed record Seen(Engine Engine, int Coins, string Level, int RoleSetCount, List<string> Faults);

    // One game: its own stored coins, the lobby, then its own level, stepped in lock-step with the other game
    // so that their frames interleave.
    private static Seen Play(int coins, string level, Barrier together)
    {
        var faults = new List<string>();
        using var host = new HeadlessHost(new HeadlessOptions { Seed = coins });
        var engine = host.Engine;
        // Consent and this game's coins are stored before Configure, so start-up reads them and
        // goes on to the lobby.
        engine.Prefs.SetInt(Loading.PrivacyPolicyKey, 1);
        engine.Prefs.SetInt(PlayerProfile.CoinKey, coins);
        int roleSet = 0;
        // Subscribed before Configure, so a role set early in the game is counted too.
        MatchEvents.Of(engine).SelectedRoleSet += _ => roleSet++;
        Assert.True(GameSetup.Configure(engine, null, out var problem), problem);

        // Collects mismatches instead of throwing, so the game plays on and the test sees them
        // all. Managers that do not exist yet are skipped; the coins are compared on each call.
        void Check(string where)
        {
            if (PlayerProfile.Instance.m_iCoin != coins) faults.Add($"{where}: coins {PlayerProfile.Instance.m_iCoin}, not {coins}");
            if (GameManager.Instance is { } gm && !ReferenceEquals(gm.Engine, engine)) faults.Add($"{where}: another engine's game manager");
            if (UIManager.Instance is { } ui && !ReferenceEquals(ui.Engine, engine)) faults.Add($"{where}: another engine's UI");
            if (Match.Instance is { } m && !ReferenceEquals(m.Engine, engine)) faults.Add($"{where}: another engine's match");
            if (InGamePanel.Instance is { } hud && !ReferenceEquals(hud.Engine, engine)) faults.Add($"{where}: another engine's HUD");
        }

        // Up to 40 rounds of 5 frames, 200 in all, to reach the lobby scene and its panel; the
        // assertion after the loop fails if that was not enough.
        for (int i = 0; i < 40 && !(engine.Scenes.ActiveScene.Name == GameScenes.Lobby && Kestrelmoor.Ui.LobbyPanels.Lobby.Instance != null); i++)
        {
            together.SignalAndWait();
            host.RunFrames(5);
            Check("start");
        }
        Assert.Equal(GameScenes.Lobby, engine.Scenes.ActiveScene.Name);
        Assert.Same(engine, Kestrelmoor.Ui.LobbyPanels.Lobby.Instance!.Engine);

        engine.Scenes.LoadScene(level);
        for (int i = 0; i < 30; i++)
        {
            together.SignalAndWait();
            host.RunFrames(4);
            Check("match");
        }
        var match = Match.Instance;
        Assert.NotNull(match);
        Assert.Same(engine, match!.Engine);
        Assert.Same(engine, match.m_pPlayer!.Engine);
        Assert.Same(engine, InGamePanel.Instance!.Engine);
        // Read before LeaveLevel, while the level is still the active scene.
        string seenLevel = engine.Scenes.ActiveScene.Name;
        Kestrelmoor.Tests.Lobby.LobbyGame.LeaveLevel(host);
        return new Seen(engine, PlayerProfile.Instance.m_iCoin, seenLevel, roleSet, faults);
    }

    [Fact]
    public void Two_games_on_two_threads_never_see_each_other_s_profile_match_or_ui()
    {
        using var together = new Barrier(2);
        var results = new Seen?[2];
        var errors = new Exception?[2];
        var games = new[] { (Coins: 111, Level: "WinterEnvironment_61"), (Coins: 222, Level: "AsianFarEast_62") };
        var threads = games.Select((g, i) => new Thread(() =>
        {
            try
            {
                results[i] = Play(g.Coins, g.Level, together);
            }
            catch (Exception ex)
            {
                // An exception escaping the thread would end the process, so it is kept for the
                // test thread. Leaving the barrier then frees the other game, which would
                // otherwise wait for a signal that never comes.
                errors[i] = ex;
                together.RemoveParticipant();
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Errors are checked first because a game that threw has left its result null.
        Assert.All(errors, e => Assert.Null(e));
        for (int i = 0; i < 2; i++)
        {
            var r = results[i]!;
            Assert.Empty(r.Faults);
            Assert.Equal(games[i].Coins, r.Coins);
            Assert.Equal(games[i].Level, r.Level);
            // Each engine's HUD heard its own player's role once, never the other game's.
            Assert.Equal(1, r.RoleSetCount);
        }
        Assert.NotSame(results[0]!.Engine, results[1]!.Engine);
    }
}
