/*
 * Checks how a match finds characters: nearest, farthest, aimed at, lowest in health and in range,
 * plus the usable list and the box test. Characters are spawned in a fresh CharacterWorld at
 * hand-picked coordinates, so each expected answer follows from the distances or angles. Queries
 * on the match itself need the characters registered with AddCharacter first, while the static
 * MatchBase queries take a list from the caller. Statement order matters, because queries remember
 * answers on the asker or in caller-held variables, and later asserts build on characters taken
 * out earlier.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Units;

namespace Kestrelmoor.Tests.Matches;

public class RegistryQueryTests
{
    [Fact]
    public void Role_queries_skip_fallen_rivals_keep_the_earlier_on_ties_and_cache_their_answer()
    {
        using var w = new CharacterWorld();
        var m = w.Match!;
        var asker = (Role)w.Spawn(1, ETeam.TeamA, new Vector3(0, 0, 0));
        var mate = w.Spawn(2, ETeam.TeamA, new Vector3(0, 0, 6));
        var b1 = w.Spawn(3, ETeam.TeamB, new Vector3(3, 0, 0));
        var b2 = w.Spawn(4, ETeam.TeamB, new Vector3(-3, 0, 0));
        // Stands 0.05 from the asker, against 3 for b1 and b2, which is close enough for the
        // generic query to treat it as the same spot.
        var twin = w.Spawn(5, ETeam.TeamB, new Vector3(0.05f, 0, 0));
        foreach (var c in new[] { asker, mate, b1, b2, twin }) m.AddCharacter(c);
        w.Host.RunFrames(1);

        // The role query takes a rival on the asker's own spot, the generic one skips it.
        Assert.Same(twin, m.GetNearestCharacter(asker, false));
        Assert.Same(b1, MatchBase.GetNearestUnit(asker, new List<Character> { twin, b1, b2 }));
        // The query keeps its answer in this field. Clearing it forces a new search; otherwise the
        // twin could be returned again after leaving the rivals.
        asker.m_pNearestRivalCharacter = null;
        m.InvisibleAddToOtherTeam(twin);
        // b1 and b2 are equally far: the earlier listed wins.
        Assert.Same(b1, m.GetNearestCharacter(asker, false));
        Assert.Same(b1, asker.m_pNearestRivalCharacter);
        // Passing true searches the asker's own team. The mate 6 away is the answer, so the asker
        // does not find itself at distance 0.
        Assert.Same(mate, m.GetNearestCharacter(asker, true));
        // A fallen team B character is absent from team A's rivals unless invisible ones are included.
        m.InvisibleAddToOtherTeam(b1);
        Assert.DoesNotContain(b1, m.RefreshUsableCharacterList(ETeam.TeamA, false, asker, false));
        Assert.Contains(b1, m.RefreshUsableCharacterList(ETeam.TeamA, false, asker, true));
        asker.m_pNearestRivalCharacter = null;
        // The twin and b1 are both out of the rivals by now, which leaves b2 as the destination.
        Assert.Same(b2, m.GetDestUnit(asker));
        // A destination that is already set wins over the nearest rival, even when it is a team
        // mate.
        asker.m_pAiDestUnit = mate;
        Assert.Same(mate, m.GetDestUnit(asker));

        // The returned list is the match's own reused buffer. The next refresh changes its
        // contents, so a caller that wants to keep the result must copy it.
        Assert.Same(m.m_pResultCharacterList, m.RefreshUsableCharacterList(ETeam.TeamA, false, asker, false));
        Assert.Same(asker, m.FindCharacter(ECharacterType.Captain));
        Assert.Same(asker, m.FindRole(ECharacterType.Captain));
    }

    [Fact]
    public void Look_at_queries_pick_the_smallest_angle()
    {
        using var w = new CharacterWorld();
        var m = w.Match!;
        var asker = (Role)w.Spawn(1, ETeam.TeamA, new Vector3(0, 0, 0));
        var ahead = w.Spawn(2, ETeam.TeamB, new Vector3(1, 0, 10));
        var aside = w.Spawn(3, ETeam.TeamB, new Vector3(10, 0, 1));
        foreach (var c in new[] { asker, ahead, aside }) m.AddCharacter(c);
        w.Host.RunFrames(1);
        // The asker aims straight along +Z. Seen from there, ahead at (1, 10) is about 6 degrees
        // off and aside at (10, 1) about 84, so ahead wins.
        asker.m_vLookAtPos = asker.LocalPosCache + new Vector3(0, asker.m_fFocusOffset, 20f);
        ahead.m_vLookAtPos = ahead.LocalPosCache + new Vector3(0, 0, 5f);
        // The second query measures the candidates' aim instead: aside looks exactly at the
        // asker's focus point, while ahead looks along +Z, away from the asker.
        aside.m_vLookAtPos = asker.LocalPosCache + new Vector3(0, asker.m_fFocusOffset, 0);
        Assert.Same(ahead, m.GetLookAtCharacter(asker, false));
        Assert.Same(aside, m.GetOtherLookAtCharacter(asker, false));
        // Candidates that aim nowhere are left out.
        ahead.m_vLookAtPos = Vector3.Zero;
        // By angle ahead would win again, so getting aside shows that the zero aim point removed
        // ahead.
        Assert.Same(aside, m.GetLookAtCharacter(asker, new List<Character> { ahead, aside }));
    }

    [Fact]
    public void Generic_queries_farthest_quiet_timed_caches_and_range()
    {
        using var w = new CharacterWorld();
        var from = w.Spawn(1, ETeam.TeamA, new Vector3(0, 0, 0));
        var near = w.Spawn(2, ETeam.TeamB, new Vector3(2, 0, 0));
        var far = w.Spawn(3, ETeam.TeamB, new Vector3(8, 0, 0));
        var list = new List<Character> { near, far };
        Assert.Same(far, MatchBase.GetFarthestUnit(from, list));
        // Quiet queries read the stored positions without refreshing them.
        near.m_vLocalPosCache = new Vector3(20, 0, 0);
        Assert.Same(near, MatchBase.GetFarthestQuietUnit(from, list));
        Assert.Same(far, MatchBase.GetNearestQuietUnit(from, list));

        w.Host.RunFrames(1);
        Character? cache = null;
        float stamp = 0f;
        Assert.Same(near, MatchBase.GetNearestUnitCache(from, list, ref cache, ref stamp, 1f));
        list.Remove(near);
        // Near has left the list but is still returned, because the answer is less than 1 s old
        // and is not checked against the list.
        Assert.Same(near, MatchBase.GetNearestUnitCache(from, list, ref cache, ref stamp, 1f));
        w.Host.RunSeconds(1.1f);
        // After 1.1 s the 1 s lifetime is over, so the list is searched again and only far is in
        // it.
        Assert.Same(far, MatchBase.GetNearestUnitCache(from, list, ref cache, ref stamp, 1f));
        list.Clear();
        w.Host.RunSeconds(1.1f);
        // An expired answer with nothing to replace it becomes null, and the caller's cache
        // variable is emptied as well.
        Assert.Null(MatchBase.GetNearestUnitCache(from, list, ref cache, ref stamp, 1f));
        Assert.Null(cache);
        Assert.True(MatchBase.NearestQuietUnitCacheOvertime(ref cache, ref stamp, 1f));

        var result = new List<Character>();
        // Of the distances 0, 2 and 8, only 2 qualifies: the unit asking is left out and 8 exceeds
        // the range of 5. The answer goes into the list the caller supplies.
        MatchBase.GetRangeUnit(from, new List<Character> { from, near, far }, 5f, result);
        Assert.Equal(new[] { near }, result);
        Assert.True(MatchBase.RangeHaveUnit(far.LocalPosCache + new Vector3(0, 0, 1), new List<Character> { near, far }, 1.5f));
        Assert.False(MatchBase.RangeHaveUnit(new Vector3(30, 0, 30), new List<Character> { near, far }, 1.5f));
    }

    [Fact]
    public void Health_rate_query_skips_the_whole_and_the_asker()
    {
        using var w = new CharacterWorld();
        var a = w.Spawn(1, ETeam.TeamA, new Vector3(0, 0, 0));
        var b = w.Spawn(2, ETeam.TeamA, new Vector3(2, 0, 0));
        var c = w.Spawn(3, ETeam.TeamA, new Vector3(4, 0, 0));
        var list = new List<Character> { a, b, c };
        // With everyone at full health nobody qualifies, so the result is null and not the first
        // of the list.
        Assert.Null(MatchBase.GetHealthRateMinCharacter(a, list));
        // The asker now has the least health of the three, so an answer of b proves that the asker
        // is passed over.
        a.m_pCurrentData.m_fHealth = 1f;
        b.m_pCurrentData.m_fHealth = b.MaxHealth() * 0.5f;
        Assert.Same(b, MatchBase.GetHealthRateMinCharacter(a, list));
    }

    /// <summary>
    /// The size reaches from centre to face. Size 2 covers x above -2 up to and including 2, so 1.9
    /// and 2 are inside while -2 and 3 are not. Size 0 leaves an empty range, so even the centre is
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, true)]
    [InlineData(0.5f, -0.5f, 0f, false)]
    [InlineData(0.5f, 0.3f, 0f, true)]
    [InlineData(2f, 1.9f, 0f, true)]
    [InlineData(2f, 3f, 0f, false)]
    [InlineData(2f, -2f, 0f, false)]
    [InlineData(2f, 2f, 0f, true)]
    [InlineData(2f, 0f, 2.5f, false)]
    [InlineData(0f, 0f, 0f, false)]
    public void InsideBox_uses_half_extents_with_exclusive_lower_and_inclusive_upper_faces(float size, float x, float z, bool inside)
        => Assert.Equal(inside, MatchBase.InsideBox(new Vector3(x, 0, z), Vector3.Zero, new Vector3(size, size, size), Quaternion.Identity));

    [Fact]
    public void InsideBox_turns_with_the_box_and_moves_with_its_centre()
    {
        // A quarter turn about Y swings the long reach of 4 from X to Z and leaves a reach of 1
        // along X. A point 3.5 from the centre is then inside along Z and outside along X.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var size = new Vector3(4f, 1f, 1f);
        var center = new Vector3(10f, 0f, 0f);
        Assert.True(MatchBase.InsideBox(new Vector3(10f, 0f, 3.5f), center, size, turned));
        Assert.False(MatchBase.InsideBox(new Vector3(13.5f, 0f, 0f), center, size, turned));
        Assert.True(MatchBase.InsideBox(new Vector3(13.5f, 0f, 0f), center, size, Quaternion.Identity));
    }

    [Fact]
    public void The_usable_list_allocates_nothing()
    {
        using var w = new CharacterWorld();
        var m = w.Match!;
        var asker = (Role)w.Spawn(1, ETeam.TeamA, new Vector3(0, 0, 0));
        var b = w.Spawn(2, ETeam.TeamB, new Vector3(3, 0, 0));
        m.AddCharacter(asker);
        m.AddCharacter(b);
        m.InvisibleAddToOtherTeam(b);
        // One call ahead of the measurement lets the reused list grow to its size, so that growth
        // is not counted.
        m.RefreshUsableCharacterList(ETeam.TeamA, false, asker, false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            m.RefreshUsableCharacterList(ETeam.TeamA, false, asker, false);
            // Without this a remembered rival could answer every round, and the search itself
            // would not be measured.
            asker.m_pNearestRivalCharacter = null;
            m.GetNearestCharacter(asker, false);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
