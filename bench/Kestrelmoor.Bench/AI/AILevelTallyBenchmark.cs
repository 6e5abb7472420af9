using System.Diagnostics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Bench.AI;

/// <summary>
/// Whether a higher AI level plays better: headless matches on the arena between two teams of four
/// computer-controlled fighters, one at AI level 1 and one at level 0.2, everyone else taken off the field.
/// Every fighter holds its kind's signature weapon. The teams swap levels every other match, so spawn points
/// and kinds favour neither level. A match ends by the team test (one team all down) or by the round clock.
/// Arguments: [matches] [high level] [low level].
/// </summary>
public sealed class AILevelTallyBenchmark : IBenchmark
{
    public string Name => "ai-tally";
    public string Description => "AI level 1 against level 0.2 on the arena, 4 v 4 computer fighters: wins per level over 20 matches (args: matches high low)";

    private const string Level = "ColossalGladiatorArena_60";

    public void Run(string[] args)
    {
        int matches = args.Length > 0 && int.TryParse(args[0], out int m) ? m : 20;
        float high = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out float h) ? h : 1f;
        float low = args.Length > 2 && float.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out float l) ? l : 0.2f;
        int highWins = 0, lowWins = 0, draws = 0;
        double seconds = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < matches; i++)
        {
            bool highIsA = i % 2 == 0;
            var (winner, length) = Play(100 + i, highIsA ? high : low, highIsA ? low : high);
            seconds += length;
            string result;
            if (winner == ETeam.TeamA) { if (highIsA) highWins++; else lowWins++; result = highIsA ? "high" : "low"; }
            else if (winner == ETeam.TeamB) { if (highIsA) lowWins++; else highWins++; result = highIsA ? "low" : "high"; }
            else { draws++; result = "time"; }
            Console.WriteLine($"  match {i + 1,2}: level {high:F1} is team {(highIsA ? "A" : "B")}, won by {result} after {length:F0} s");
        }
        Console.WriteLine($"  tally over {matches} matches: level {high:F1} won {highWins}, level {low:F1} won {lowWins}, {draws} ran out of time; mean length {seconds / matches:F0} s of game time; {clock.Elapsed.TotalSeconds:F0} s of wall time");
    }

    /// <summary>One match; the winning team (None when the round clock ran out) and its length in game seconds.</summary>
    private static (ETeam Winner, float Seconds) Play(int seed, float levelA, float levelB)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        LanguageManager.Instance.Init();
        StaticInfo.Instance.Init();
        ItemTable.Instance.Init();
        VehicleTable.Instance.Init();
        CharacterTable.Instance.Init();
        // Nobody is the local player: every character is computer-controlled.
        PlayerProfile.Instance.m_iPlayerId = -77;
        if (!GameSetup.Configure(host.Engine, Level, out var problem)) throw new InvalidOperationException(problem);
        host.RunFrames(1);
        var match = Kestrelmoor.Matches.Match.Instance!;
        var teams = new Dictionary<ETeam, float> { [ETeam.TeamA] = levelA, [ETeam.TeamB] = levelB };
        foreach (var (team, list) in match.m_pAllCharacterDict)
        {
            foreach (var c in list.ToList())
            {
                if (!teams.TryGetValue(team, out float level) || c is not Role role)
                {
                    match.RemoveCharacter(c);
                    c.SceneObject.Destroy();
                    continue;
                }
                Arm(role);
                role.m_fAILevel = level;
                role.m_iAITick = RoleRules.AITick(level);
                role.m_iAITickOffset = RoleRules.AITickOffset(role.m_iAITick, GameUtility.SharedRandom);
                // A fresh tree, so every task wakes with the level just set.
                role.m_pBehaviourTree?.SetExternalTree(TextFormatter.Format(Role.FighterTreePath, 0));
            }
        }
        // The player's team is the one the team test measures; the match has no player.
        match.m_ePlayerTeam = ETeam.TeamA;
        ETeam? winner = null;
        void OnEnd(Kestrelmoor.Matches.Match _, ETeam w) => winner = w;
        MatchEvents.Of(host.Engine).RoundEnded += OnEnd;
        float start = GameManager.m_fTime;
        try
        {
            while (winner == null) host.RunFrames(60);
        }
        finally
        {
            MatchEvents.Of(host.Engine).RoundEnded -= OnEnd;
        }
        float length = GameManager.m_fTime - start;
        // RoundEnd(None) is the player's team all down, or the clock: tell them apart by the clock.
        if (winner == ETeam.None && length < (SceneData.Instance?.m_fRoundEndTime ?? float.MaxValue) - 1f) winner = ETeam.TeamB;
        host.ExpectErrors();
        return (winner ?? ETeam.None, length);
    }

    private static void Arm(Role role)
    {
        if (role.m_pInitialData?.m_pItemXList is not { Count: > 0 } weapons) return;
        var stack = StackItem.AddToList(role.m_pBackPackDataList, weapons[0], 1, 0);
        if (stack == null) return;
        role.MakeLiveItem(stack);
        if (role.m_pAcitveItem != null) role.SwitchItem();
        role.m_iDesireSlotIndex = stack.m_iIndex;
        role.SwitchItem();
    }
}
