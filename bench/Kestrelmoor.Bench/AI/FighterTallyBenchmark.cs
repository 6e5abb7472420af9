/*
 * Plays headless matches between computer-driven fighters, one per chosen level and seed, and
 * condenses them into a line per match and a block of totals. Run owns one Totals and hands it to
 * Play, which builds a host, steps it frame by frame, samples the fighters every tenth frame and
 * adds its counts at the end. Swing and shot counts come from PlayTally, while armed shares and
 * stuck fighters are worked out here. When FIGHTER_DIAG is 1, Diagnose also sorts swings into
 * static bins, which gather over the whole run until PrintDiag prints them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Bench.AI;

/// <summary>
/// Computer-only matches on the real levels, every character driven by its behaviour tree (nobody is the
/// local player), each played until the round ends. Per match it prints the share of living fighters armed
/// at 20 s and 60 s, the stuck fighters (alive, on foot, moved less than 1 m in a 10 s window while neither
/// attacking nor being hit), swings and landed blows (and the landing share of swings begun with a rival in
/// reach), arrows and fire balls shot and landed, projectile hits on mates, vehicle entries, horse rides,
/// ladder climbs, skills cast by group, zone deaths and cover points used; then the totals.
/// Arguments: [seeds per level, default 8] [level name filter].
/// </summary>
public sealed class FighterTallyBenchmark : IBenchmark
{
    public string Name => "fighter-tally";
    public string Description => "computer-only matches on the four levels x 8 seeds: armed share, stuck fighters, melee landing, shots, rides, climbs, skills, zone deaths (args: seeds level)";

    /// <summary>
    /// Sums over the matches of one run; Play adds to it only after its loop has ended, so a match
    /// that throws leaves nothing behind in it.
    /// </summary>
    private sealed class Totals
    {
        public int Matches, Fighters, Stuck;
        /// <summary>
        /// Sums of per-match shares from 0 to 1, not head counts. Divided by Armed20N and Armed60N,
        /// the matches that lasted long enough to be sampled, they give a mean in which a small
        /// match weighs as much as a large one.
        /// </summary>
        public double Armed20, Armed60;
        public int Armed20N, Armed60N;
        public int Swings, Blows, InReach, InReachLanded, Arrows, ArrowsLanded, FireBalls, FireBallsLanded, MateHits;
        public int Vehicles, Horses, Ladders, Items, ZoneDeaths, Cover, Skills, Reloads;
        public readonly Dictionary<ESkillGroup, int> SkillGroups = new();
    }

    public void Run(string[] args)
    {
        // A count of zero or less plays nothing, and the percentages then print as "-".
        int seeds = args.Length > 0 && int.TryParse(args[0], out int s) ? s : 8;
        string? only = args.Length > 1 ? args[1] : null;
        var total = new Totals();
        var clock = Stopwatch.StartNew();
        foreach (var level in GameScenes.Levels)
        {
            // The filter matches any part of the level name, ignoring case.
            if (only != null && !level.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            // The seeds start at 400 on each level, so a repeated run asks for the same set of
            // matches.
            for (int i = 0; i < seeds; i++) Play(level, 400 + i, total);
        }
        // The zero check avoids a division by zero. For the armed shares n is a number of matches:
        // shares adding up to 3.2 over 4 matches print as 80.0 %.
        static string Pct(double a, int n) => n == 0 ? "-" : (100.0 * a / n).ToString("F1", CultureInfo.InvariantCulture) + " %";
        Console.WriteLine($"  totals over {total.Matches} matches ({clock.Elapsed.TotalSeconds:F0} s wall time):");
        Console.WriteLine($"    armed at 20 s {Pct(total.Armed20, total.Armed20N)}, at 60 s {Pct(total.Armed60, total.Armed60N)}; stuck fighters {total.Stuck} of {total.Fighters} ({Pct(total.Stuck, total.Fighters)})");
        Console.WriteLine($"    swings {total.Swings}, landed {total.Blows} ({Pct(total.Blows, total.Swings)}); begun in reach {total.InReach}, landed {total.InReachLanded} ({Pct(total.InReachLanded, total.InReach)})");
        Console.WriteLine($"    arrows shot {total.Arrows}, landed {total.ArrowsLanded}; fire balls shot {total.FireBalls}, landed {total.FireBallsLanded}; projectile hits on mates {total.MateHits}");
        Console.WriteLine($"    vehicle entries {total.Vehicles}, vehicle gun reloads {total.Reloads}, horse rides {total.Horses}, ladder climbs {total.Ladders}, items picked up {total.Items}, zone deaths {total.ZoneDeaths}, cover points used {total.Cover}");
        if (Diag) PrintDiag();
        Console.WriteLine($"    skills cast {total.Skills}: {string.Join(", ", total.SkillGroups.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}"))}");
    }

    private static readonly bool Diag = Environment.GetEnvironmentVariable("FIGHTER_DIAG") == "1";
    /// <summary>
    /// The latest swing seen per weapon, with the situation in which it began. Count is the
    /// weapon's attack count at that moment and tells one swing from the next.
    /// </summary>
    private static readonly Dictionary<MeleeWeapon, (int Count, float Gap, float Angle, bool Fallen, bool Moving, bool Landed)> s_swings = new();
    /// <summary>
    /// The first index is the situation chosen in Diagnose, the second is 0 for a miss and 1 for a
    /// landed swing. Rows 0 to 5 are used and must stay in step with the names in PrintDiag.
    /// </summary>
    private static readonly int[,] s_bins = new int[8, 2];

    /// <summary>
    /// Detects swings by polling: a changed attack count on a held melee weapon means a new swing.
    /// It has to run after every frame, since a swing that starts and is followed by another
    /// between two calls would be seen as one.
    /// </summary>
    private static void Diagnose(Kestrelmoor.Matches.Match match)
    {
        foreach (var list in match.m_pAllCharacterDict.Values)
            foreach (var c in list)
            {
                if (c is not Role r || r.IsDie() || r.m_pAcitveItem is not MeleeWeapon w) continue;
                if (s_swings.TryGetValue(w, out var prev) && prev.Count == w.m_iAttackCount)
                {
                    // The count is unchanged, so this is still the same swing; it can only turn
                    // from missed to landed, and the situation noted at its start is kept.
                    if (w.m_bSwingLanded && !prev.Landed) s_swings[w] = prev with { Landed = true };
                    continue;
                }
                // A new swing closes the previous one, whose outcome is now settled. A count of 0
                // only marks a weapon seen before its first attack, so it is not binned.
                if (s_swings.TryGetValue(w, out prev) && prev.Count > 0)
                {
                    // The first test that holds wins, so the order matters. A fallen rival at a
                    // gap of 2 m goes to bin 0, not 1; a standing one at 1.1 m and 20 degrees goes
                    // to bin 3 whether or not it moves.
                    int bin = prev.Fallen ? 0 : prev.Gap > 1.4f ? 1 : prev.Angle > 45f ? 2 : prev.Gap > 0.9f ? 3 : prev.Moving ? 4 : 5;
                    s_bins[bin, prev.Landed ? 1 : 0]++;
                }
                Character? best = null; float bd = float.MaxValue;
                foreach (var (team, l2) in match.m_pAllCharacterDict)
                {
                    if (team == r.m_eTeam) continue;
                    foreach (var o in l2) { if (o.IsDie()) continue; float d = Vector3.Distance(o.LocalPosCache, r.LocalPosCache); if (d < bd) { bd = d; best = o; } }
                }
                // With no living rival there is nothing to measure; the gap of 99 puts the swing
                // in the "gap>1.4" bin.
                if (best == null) { s_swings[w] = (w.m_iAttackCount, 99f, 0f, false, false, w.m_bSwingLanded); continue; }
                // Height is dropped from both directions so that the angle is a pure turn on the
                // ground; the distance used for the gap still includes height.
                var dir = best.LocalPosCache - r.LocalPosCache; dir.Y = 0; var f = r.ForwardCache; f.Y = 0;
                // Distance between the body edges rather than the centres: centres 1.8 m apart
                // with radii of 0.3 m leave a gap of 1.2 m.
                float gap = bd - (r.m_pInitialData?.m_fRadius ?? 0.3f) - (best.m_pInitialData?.m_fRadius ?? 0.3f);
                s_swings[w] = (w.m_iAttackCount, gap, AITask.AngleDegrees(f, dir), best.m_bIsFallen, best.m_vVelocity.LengthSquared() > 0.5f, w.m_bSwingLanded);
            }
    }

    /// <summary>
    /// Builds the diagnostic text for a stuck fighter from its state at that moment, finding the
    /// nearest living rival by the same search as Diagnose.
    /// </summary>
    private static string Describe(Kestrelmoor.Matches.Match match, Role r)
    {
        Character? best = null; float bd = float.MaxValue;
        foreach (var (team, l) in match.m_pAllCharacterDict)
        {
            if (team == r.m_eTeam) continue;
            foreach (var o in l) { if (o.IsDie()) continue; float d = Vector3.Distance(o.LocalPosCache, r.LocalPosCache); if (d < bd) { bd = d; best = o; } }
        }
        var zone = match.m_pElectricZone;
        // Distance to the zone's centre on the ground plane, to be read against the radius printed
        // after it; -1 means there is no zone.
        float zd = zone == null ? -1 : new Vector2(zone.LocalPosCache.X - r.LocalPosCache.X, zone.LocalPosCache.Z - r.LocalPosCache.Z).Length();
        return $"{r.m_eCharacterType} holding {r.m_pAcitveItem?.m_pInitialData?.m_eItemType.ToString() ?? "nothing"} usable {AIItems.IsUsableWeapon(r, r.m_pAcitveItem)} at {r.LocalPosCache:F1} dest {Vector3.Distance(r.m_vAIDestination, r.LocalPosCache):F1} m away, rival {bd:F1} m (fallen {best?.m_bIsFallen}, dy {(best == null ? 0 : best.LocalPosCache.Y - r.LocalPosCache.Y):F1}), zone {zd:F0}/{zone?.m_fRadius:F0}, face {r.AIFaceUnit != null}, pressA {r.m_bPressA}, lose {r.m_pLoseControlClock.IsRunning()}";
    }

    public static void PrintDiag()
    {
        string[] names = { "rival down", "gap>1.4", "angle>45", "gap 0.9-1.4", "rival moving", "in reach, still" };
        for (int i = 0; i < 6; i++) Console.WriteLine($"    diag {names[i]}: {s_bins[i, 1]} landed of {s_bins[i, 0] + s_bins[i, 1]}");
    }

    /// <summary>
    /// Leaves out animals, horses and characters without a team, so they count neither as fighters
    /// nor as stuck. Passing this test also guarantees a Role, which the cast in Play relies on.
    /// </summary>
    private static bool IsFighter(Character c) => c is Role { m_bAnimal: false } && c.m_eTeam != ETeam.None && c.m_eCharacterType != ECharacterType.Horse;

    /// <summary>
    /// A fighter on a drivable counts as armed whatever it holds.
    /// </summary>
    private static bool Armed(Role r) =>
        r.m_pDrivable != null || AIItems.IsUsableWeapon(r, r.m_pAcitveItem);

    /// <summary>
    /// Plays one match in a host of its own, which is disposed on return. The tables are
    /// initialised before Configure loads the level, and a level that cannot be configured ends the
    /// whole benchmark with an exception.
    /// </summary>
    private static void Play(string level, int seed, Totals total)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        LanguageManager.Instance.Init();
        StaticInfo.Instance.Init();
        ItemTable.Instance.Init();
        VehicleTable.Instance.Init();
        CharacterTable.Instance.Init();
        PlayerProfile.Instance.m_iPlayerId = -77;
        if (!GameSetup.Configure(host.Engine, level, out var problem)) throw new InvalidOperationException(problem);
        // One frame is run before Match.Instance is read, as the code below takes the match to
        // exist.
        host.RunFrames(1);
        var match = Kestrelmoor.Matches.Match.Instance!;
        var tally = PlayTally.Of(host.Engine);
        tally.Reset();
        bool ended = false;
        // Only raises a flag; the loop sees it once the current frame has finished.
        void OnEnd(Kestrelmoor.Matches.Match _, ETeam w) => ended = true;
        MatchEvents.Of(host.Engine).RoundEnded += OnEnd;
        float start = GameManager.m_fTime;
        // Filled from the living at each sample, so a fighter who dies later stays in the count.
        var fighters = new HashSet<Role>();
        var stuck = new HashSet<Role>();
        // Where each fighter stood and its health when the current window opened; Active turns
        // true once an attack is seen within that window.
        var windowStart = new Dictionary<Role, (Vector3 Pos, float Health, bool Active)>();
        // Negative means not sampled yet. A match that ends before the mark keeps -1, prints "-"
        // and stays out of the mean.
        double armed20 = -1, armed60 = -1;
        float nextWindow = start + 10f;
        int frame = 0;
        try
        {
            // The limit of 400 s of game time ends a match whose round never does; such a match
            // still enters the totals.
            while (!ended && GameManager.m_fTime - start < 400f)
            {
                host.RunFrame();
                frame++;
                if (Diag) Diagnose(match);
                // The rest of the loop is a sample taken every tenth frame, while the swing
                // diagnosis above needs each frame.
                if (frame % 10 != 0) continue;
                float t = GameManager.m_fTime - start;
                var living = new List<Role>();
                foreach (var list in match.m_pAllCharacterDict.Values)
                    foreach (var c in list)
                        if (IsFighter(c) && !c.IsDie()) living.Add((Role)c);
                foreach (var r in living) fighters.Add(r);
                // Taken once, at the first sample at or past 20 s. If nobody is left alive the
                // share is set to 1, which avoids dividing by zero.
                if (armed20 < 0 && t >= 20f) armed20 = living.Count == 0 ? 1 : (double)living.Count(Armed) / living.Count;
                if (armed60 < 0 && t >= 60f) armed60 = living.Count == 0 ? 1 : (double)living.Count(Armed) / living.Count;
                // Marks an attack at any sample in the window, because a check at the window's end
                // alone would miss one that had already finished.
                foreach (var r in living)
                    if (r.m_eChargeState != EChargeState.End && windowStart.TryGetValue(r, out var w) && !w.Active)
                        windowStart[r] = w with { Active = true };
                if (GameManager.m_fTime >= nextWindow)
                {
                    // Stepping from the previous boundary keeps the windows at 10, 20, 30 s and so
                    // on, without drift from late samples.
                    nextWindow += 10f;
                    foreach (var r in living)
                    {
                        // The first boundary only records positions, so nobody can be judged
                        // before the second, at about 20 s. Health below its starting value means
                        // the fighter was hit, which clears it.
                        if (windowStart.TryGetValue(r, out var w) && r.m_pDrivable == null && !r.m_bIsClimb && !r.m_bIsFallen
                            && Vector3.Distance(w.Pos, r.LocalPosCache) < 1f && !w.Active && r.m_pCurrentData.Health >= w.Health)
                        {
                            // Add returns true only the first time, so a fighter stuck in several
                            // windows is described and counted once.
                            if (Diag && stuck.Add(r)) Console.WriteLine("    stuck: " + Describe(match, r));
                            else stuck.Add(r);
                        }
                        // Opens the next window for each living fighter, stuck or not.
                        windowStart[r] = (r.LocalPosCache, r.m_pCurrentData.Health, false);
                    }
                }
            }
        }
        finally
        {
            // Detached even when a frame throws, and before the host is disposed.
            MatchEvents.Of(host.Engine).RoundEnded -= OnEnd;
        }
        host.ExpectErrors();
        float length = GameManager.m_fTime - start;
        total.Matches++;
        total.Fighters += fighters.Count;
        total.Stuck += stuck.Count;
        if (armed20 >= 0) { total.Armed20 += armed20; total.Armed20N++; }
        if (armed60 >= 0) { total.Armed60 += armed60; total.Armed60N++; }
        total.Swings += tally.m_iSwings; total.Blows += tally.m_iBlowsLanded; total.InReach += tally.m_iSwingsInReach; total.InReachLanded += tally.m_iSwingsInReachLanded;
        total.Arrows += tally.m_iArrowsShot; total.ArrowsLanded += tally.m_iArrowsLanded; total.FireBalls += tally.m_iFireBallsShot; total.FireBallsLanded += tally.m_iFireBallsLanded;
        total.MateHits += tally.m_iProjectileMateHits; total.Vehicles += tally.m_iVehicleEntries; total.Horses += tally.m_iHorseRides; total.Ladders += tally.m_iLadderClimbs;
        total.Items += tally.m_iItemsPickedUp; total.ZoneDeaths += tally.m_iZoneDeaths; total.Cover += tally.m_iCoverPointsUsed; total.Skills += tally.SkillsCast; total.Reloads += tally.m_iVehicleReloads;
        foreach (var (g, n) in tally.m_pSkillsCastDict) total.SkillGroups[g] = total.SkillGroups.GetValueOrDefault(g) + n;
        string Pc(double v) => v < 0 ? "-" : (100 * v).ToString("F0", CultureInfo.InvariantCulture) + " %";
        Console.WriteLine($"  {level} seed {seed}: {length:F0} s, {fighters.Count} fighters; armed {Pc(armed20)} at 20 s, {Pc(armed60)} at 60 s; stuck {stuck.Count}; "
            + $"swings {tally.m_iSwings} landed {tally.m_iBlowsLanded}, in reach {tally.m_iSwingsInReach} landed {tally.m_iSwingsInReachLanded} ({tally.InReachLandingPercent:F0} %); "
            + $"arrows {tally.m_iArrowsShot}/{tally.m_iArrowsLanded}, fire balls {tally.m_iFireBallsShot}/{tally.m_iFireBallsLanded}, mate hits {tally.m_iProjectileMateHits}; "
            + $"vehicles {tally.m_iVehicleEntries} (reloads {tally.m_iVehicleReloads}), horses {tally.m_iHorseRides}, ladders {tally.m_iLadderClimbs}, items {tally.m_iItemsPickedUp}, zone deaths {tally.m_iZoneDeaths}, cover {tally.m_iCoverPointsUsed}; skills {tally.SkillsByGroup()}");
    }
}
