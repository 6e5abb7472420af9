/*
 * Checks how a match files characters by team and answers questions about them: who is usable, who
 * is hidden, who is nearest, in range or the biggest threat. World() spawns four characters in a
 * row along X and adds them to the match; the tests then query that match or the static helpers of
 * MatchBase. The expected lists depend on that spacing and on list order, so moving a spawn point
 * changes the results.
 */
using System.Numerics;

namespace Kestrelmoor.Tests.Units;

public class TeamRegistryTests
{
    /// <summary>
    /// The characters stand at x 0, 2, 4 and 6. The caller owns the returned world and has to
    /// dispose it, which is why the tests bind it to a using variable.
    /// </summary>
    private static (CharacterWorld w, Character a1, Character a2, Character b1, Character none) World()
    {
        var w = new CharacterWorld();
        var a1 = w.Spawn(1, ETeam.TeamA, new Vector3(0, 0, 3));
        var a2 = w.Spawn(2, ETeam.TeamA, new Vector3(2, 0, 3));
        var b1 = w.Spawn(3, ETeam.TeamB, new Vector3(4, 0, 3));
        var none = w.Spawn(4, ETeam.None, new Vector3(6, 0, 3));
        foreach (var c in new[] { a1, a2, b1, none }) w.Match!.AddCharacter(c);
        return (w, a1, a2, b1, none);
    }

    [Fact]
    public void Every_team_has_its_entries_after_InitData()
    {
        using var w = new CharacterWorld();
        var m = w.Match!;
        // The entries are there before InitData is called by hand, so the second count shows that
        // the call neither adds nor drops a key.
        Assert.Equal(MatchBase.TeamKeyCount, m.m_pAllCharacterDict.Count);
        Assert.Equal(MatchBase.TeamKeyCount, m.m_pInvisibleCharacterDict.Count);
        Assert.All(m.m_pLeaderDict.Values, Assert.Null);
        m.InitData();
        Assert.Equal(MatchBase.TeamKeyCount, m.m_pAllCharacterDict.Count);
    }

    [Fact]
    public void Usable_lists_by_team_flag_and_visibility()
    {
        var (w, a1, a2, b1, none) = World();
        using var _ = w;
        var m = w.Match!;

        // The third argument is left out of the result: a1 is on team A too, yet a2 comes back
        // alone.
        Assert.Equal(new[] { a2 }, m.RefreshUsableCharacterList(ETeam.TeamA, true, a1, false));
        // Rivals of team A include team None, in team order.
        Assert.Equal(new[] { none, b1 }, m.RefreshUsableCharacterList(ETeam.TeamA, false, a1, false));
        // Team None sees its own team whatever the same-team flag says.
        Assert.Equal(m.RefreshUsableCharacterList(ETeam.None, true, null, false).ToArray(),
            m.RefreshUsableCharacterList(ETeam.None, false, null, false).ToArray());

        // A fallen team B character is hidden from team A, still there with the flag and for its own team.
        m.InvisibleAddToOtherTeam(b1);
        Assert.DoesNotContain(b1, m.RefreshUsableCharacterList(ETeam.TeamA, false, a1, false));
        Assert.Contains(b1, m.RefreshUsableCharacterList(ETeam.TeamA, false, a1, true));
        Assert.Contains(b1, m.RefreshUsableCharacterList(ETeam.TeamB, true, null, false));
        // Hiding b1 does not touch team None's entry, so None still sees it.
        Assert.Empty(m.m_pInvisibleCharacterDict[ETeam.None]);
        m.InvisibleRemoveFromOtherTeam(b1);
        Assert.Contains(b1, m.RefreshUsableCharacterList(ETeam.TeamA, false, a1, false));
    }

    [Fact]
    public void Nearest_range_and_threat_queries()
    {
        var (w, a1, a2, b1, none) = World();
        using var _ = w;
        var list = new List<Character> { a1, b1, a2, none };
        Assert.Same(a2, MatchBase.GetNearestUnit(a1, list));
        // The twin goes in first and is just 0.05 away, so it would win on distance or on order if
        // near-identical positions were not skipped.
        var twin = w.Spawn(9, ETeam.TeamB, a1.LocalPosCache + new Vector3(0.05f, 0, 0));
        list.Insert(0, twin);
        Assert.Same(a2, MatchBase.GetNearestUnit(a1, list)); // closer than 0.1 counts as the same spot

        var result = new List<Character>();
        // Within 4.5 of a1 are b1 at 4 and a2 at 2; none at 6 is too far, and a1 itself and the
        // twin are left out. The result keeps the list's order, not the order of distance.
        MatchBase.GetRangeUnit(a1, list, 4.5f, result);
        Assert.Equal(new[] { b1, a2 }, result);

        b1.m_pCurrentData.m_iThreat = 5;
        none.m_pCurrentData.m_iThreat = 5;
        // Both have threat 5, and the earlier one in the list wins the tie.
        Assert.Same(b1, MatchBase.GetThreatCharacter(list, null));
        // The single candidate is also the excluded one, so there is nobody to return.
        Assert.Null(MatchBase.GetThreatCharacter(new List<Character> { a1 }, a1));
        Assert.Same(b1, w.Match!.FindCharacter(3));
        Assert.Null(w.Match.FindCharacter(77));
    }
}
