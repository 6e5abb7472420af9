using System.Globalization;
using System.Text;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches;

/// <summary>
/// What the fighters did in the current match, every fighter counted (the player's hero included): skills
/// cast by group, rides, vehicle entries, ladder climbs, pick-ups, shots and blows and where they landed,
/// zone deaths and cover points taken. One per engine, emptied when a match has spawned its fighters; the
/// autoplay run prints it after each match and the computer-only bench reads it.
/// </summary>
public sealed class PlayTally : EngineSystem
{
    /// <summary>A swing counts as begun in reach when a living rival stands this close (metres, flat).</summary>
    public const float MeleeReach = 1.4f;

    public static PlayTally Of(Engine engine) => engine.GetSystem<PlayTally>();

    /// <summary>The tally of the engine the component lives in.</summary>
    public static PlayTally Of(Component c) => c.Engine.GetSystem<PlayTally>();

    public readonly Dictionary<ESkillGroup, int> m_pSkillsCastDict = new();
    public int m_iHorseRides;
    public int m_iVehicleEntries;
    public int m_iLadderClimbs;
    public int m_iItemsPickedUp;
    public int m_iArrowsShot;
    public int m_iArrowsLanded;
    public int m_iFireBallsShot;
    public int m_iFireBallsLanded;
    /// <summary>Projectiles (arrows, fire balls and the rest) that struck a mate of their shooter.</summary>
    public int m_iProjectileMateHits;
    public int m_iSwings;
    public int m_iBlowsLanded;
    public int m_iSwingsInReach;
    public int m_iSwingsInReachLanded;
    public int m_iZoneDeaths;
    public int m_iCoverPointsUsed;
    public int m_iVehicleReloads;

    public int SkillsCast => m_pSkillsCastDict.Values.Sum();

    public override void Initialize()
    {
        MatchEvents.Of(Engine).MatchReadied += _ => Reset();
    }

    public void Reset()
    {
        m_pSkillsCastDict.Clear();
        m_iHorseRides = m_iVehicleEntries = m_iLadderClimbs = m_iItemsPickedUp = 0;
        m_iArrowsShot = m_iArrowsLanded = m_iFireBallsShot = m_iFireBallsLanded = m_iProjectileMateHits = 0;
        m_iSwings = m_iBlowsLanded = m_iSwingsInReach = m_iSwingsInReachLanded = 0;
        m_iZoneDeaths = m_iCoverPointsUsed = m_iVehicleReloads = 0;
    }

    public void SkillCast(ESkillGroup group) => m_pSkillsCastDict[group] = m_pSkillsCastDict.GetValueOrDefault(group) + 1;

    /// <summary>A swing starts: counted, and marked as begun in reach when a living rival stands within <see cref="MeleeReach"/>.</summary>
    public bool SwingBegun(Role owner)
    {
        m_iSwings++;
        var match = Match.Instance;
        bool inReach = false;
        if (match != null)
        {
            var p = owner.LocalPosCache;
            foreach (var (team, list) in match.m_pAllCharacterDict)
            {
                if (team == owner.m_eTeam) continue;
                foreach (var c in list)
                {
                    if (c.IsDie()) continue;
                    var d = c.LocalPosCache - p;
                    if (d.X * d.X + d.Z * d.Z <= MeleeReach * MeleeReach && MathF.Abs(d.Y) < 1.5f) { inReach = true; break; }
                }
                if (inReach) break;
            }
        }
        if (inReach) m_iSwingsInReach++;
        return inReach;
    }

    /// <summary>The first rival struck by a swing.</summary>
    public void BlowLanded(bool swingBegunInReach)
    {
        m_iBlowsLanded++;
        if (swingBegunInReach) m_iSwingsInReachLanded++;
    }

    /// <summary>A projectile struck a character: counted by kind, and as a mate hit when it is a mate of the shooter.</summary>
    public void ProjectileLanded(Projectile p, Character target)
    {
        if (target.m_eTeam == p.m_eShooterTeam && target.m_eTeam != ETeam.None)
        {
            m_iProjectileMateHits++;
            return;
        }
        if (p is Arrow) m_iArrowsLanded++;
        else if (p is FireBall) m_iFireBallsLanded++;
    }

    /// <summary>Share of the swings begun in reach that landed, in per cent (0 with none).</summary>
    public double InReachLandingPercent => m_iSwingsInReach == 0 ? 0 : 100.0 * m_iSwingsInReachLanded / m_iSwingsInReach;

    /// <summary>The line the autoplay run prints after each match.</summary>
    public string PlayLine => string.Format(CultureInfo.InvariantCulture,
        "  play: {0} skills cast, {1} horse rides, {2} vehicle entries, {3} ladder climbs, {4} items picked up, {5} arrows shot, {6} zone deaths",
        SkillsCast, m_iHorseRides, m_iVehicleEntries, m_iLadderClimbs, m_iItemsPickedUp, m_iArrowsShot, m_iZoneDeaths);

    /// <summary>The skills cast, by group ("none" without any).</summary>
    public string SkillsByGroup()
    {
        if (m_pSkillsCastDict.Count == 0) return "none";
        var sb = new StringBuilder();
        foreach (var (g, n) in m_pSkillsCastDict.OrderBy(kv => kv.Key))
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $"{g} {n}");
        }
        return sb.ToString();
    }
}
