/*
 * Exercises the GameUtility helpers: ladder and grade lookups, angle clamping, ids, shuffles, enum
 * stepping, expiring preferences and deep copies. Pure functions are called directly, while the
 * shuffle, preference and ragdoll tests create a HeadlessHost first and give it a folder from
 * TempFolder. A fixed seed makes the shuffle tests repeatable. Some helpers read or write static
 * state, such as the current language and the id counter, so tests set that state themselves, and
 * the one that switches to Chinese switches back in a finally block.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Data;

public class GameUtilityTests
{
    /// <summary>
    /// Each limit is the last score of the lower stage, so 10 is still Bronze and 11 is Silver.
    /// From 10 the limits triple: 30, 90, 270, 810 and 2430. Negative scores count as Bronze.
    /// </summary>
    [Theory]
    [InlineData(-5, ELadderStage.Bronze)]
    [InlineData(0, ELadderStage.Bronze)]
    [InlineData(10, ELadderStage.Bronze)]
    [InlineData(11, ELadderStage.Silver)]
    [InlineData(30, ELadderStage.Silver)]
    [InlineData(31, ELadderStage.Gold)]
    [InlineData(90, ELadderStage.Gold)]
    [InlineData(91, ELadderStage.Platinum)]
    [InlineData(270, ELadderStage.Platinum)]
    [InlineData(271, ELadderStage.Diamond)]
    [InlineData(810, ELadderStage.Diamond)]
    [InlineData(811, ELadderStage.Master)]
    [InlineData(2430, ELadderStage.Master)]
    [InlineData(2431, ELadderStage.Challenger)]
    public void Ladder_stage_by_score(int score, ELadderStage stage) => Assert.Equal(stage, GameUtility.GetLadderStage(score));

    /// <summary>
    /// The plain kind is the grade between Gray and Green, so Bow steps down to Bow_Gray and up to
    /// Bow_Green. The ends hold: lowering Bow_Gray or raising Bow_Yellow returns the same kind, so
    /// a caller can detect the limit by comparing input and result.
    /// </summary>
    [Theory]
    [InlineData(EItemType.Bow_Gray, EItemType.Bow, EItemType.Bow_Gray)]
    [InlineData(EItemType.Bow, EItemType.Bow_Green, EItemType.Bow_Gray)]
    [InlineData(EItemType.Bow_Green, EItemType.Bow_Blue, EItemType.Bow)]
    [InlineData(EItemType.Bow_Red, EItemType.Bow_Yellow, EItemType.Bow_Purple)]
    [InlineData(EItemType.Bow_Yellow, EItemType.Bow_Yellow, EItemType.Bow_Red)]
    [InlineData(EItemType.SkeletonWarriorSword_Green, EItemType.SkeletonWarriorSword_Blue, EItemType.SkeletonWarriorSword)]
    [InlineData(EItemType.GiantSpiderHand, EItemType.GiantSpiderHand_Green, EItemType.GiantSpiderHand_Gray)]
    public void Grades_step_up_and_down(EItemType kind, EItemType higher, EItemType lower)
    {
        Assert.Equal(higher, GameUtility.GetHigherGradeItemType(kind));
        Assert.Equal(lower, GameUtility.GetLowerGradeItemType(kind));
    }

    /// <summary>
    /// The index counts from 0 for Gray, with 1 for the plain kind and 6 for Yellow. It is one less
    /// than the EGrade number, where Gray is 1 and Yellow is 7.
    /// </summary>
    [Theory]
    [InlineData(EItemType.Bow, 1, EItemType.Bow)]
    [InlineData(EItemType.Bow, 0, EItemType.Bow_Gray)]
    [InlineData(EItemType.Bow, 2, EItemType.Bow_Green)]
    [InlineData(EItemType.LightBag, 6, EItemType.LightBag_Yellow)]
    public void Grade_index_gives_the_graded_kind(EItemType baseKind, int g, EItemType expected)
        => Assert.Equal(expected, GameUtility.GetGradeItemType(baseKind, g));

    [Fact]
    public void Kinds_without_grades_are_reported_by_the_grade_operations()
    {
        Assert.Throws<ArgumentException>(() => GameUtility.GetLowerGradeItemType(EItemType.AmmoArrow));
        // The enumeration has no HighdemonHand_Gray, so the grade operation throws instead of
        // returning some other kind.
        Assert.Throws<ArgumentException>(() => GameUtility.GetGradeItemType(EItemType.HighdemonHand, 0));
        Assert.False(GameUtility.TryParseEnum<EItemType>("HighdemonHand_Gray", out _));
        // Enum.TryParse on its own would accept the digits as the value 5. Here only exact names
        // pass, so the number fails, and so does bow in lower case below.
        Assert.False(GameUtility.TryParseEnum<EItemType>("5", out _));
        Assert.Throws<ArgumentException>(() => GameUtility.ParseEnum<EItemType>("bow"));
        Assert.Equal(EItemType.Bow_Blue, GameUtility.ParseEnum<EItemType>("Bow_Blue"));
    }

    /// <summary>
    /// Index 1 is the plain grade and adds no prefix, and 9 is outside the grades and also returns
    /// the bare name. In English the name stays Bow for every index in these rows.
    /// </summary>
    [Theory]
    [InlineData(0, "粗糙的弓")]
    [InlineData(1, "弓")]
    [InlineData(4, "史诗的弓")]
    [InlineData(9, "弓")]
    public void Grade_names_follow_the_grade_format(int g, string chinese)
    {
        Assert.Equal("Bow", GameUtility.GetGradeItemName("Bow", g));
        LanguageManager.m_eLanguage = ELanguage.Chinese;
        try { Assert.Equal(chinese, GameUtility.GetGradeItemName("弓", g)); }
        finally { LanguageManager.m_eLanguage = ELanguage.English; }
    }

    /// <summary>
    /// Angles are compared round the circle, so 350 counts as -10 and clamps to 10, the nearer
    /// bound. A range may pass through zero: 5 lies inside 350 to 20 and is kept. Input outside 0
    /// to 360 is brought back first, so 400 gives 40, and -30, which is 330, clamps to 340.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 80f, 10f)]
    [InlineData(40f, 10f, 80f, 40f)]
    [InlineData(100f, 10f, 80f, 80f)]
    [InlineData(5f, 350f, 20f, 5f)]
    [InlineData(-30f, 340f, 20f, 340f)]
    [InlineData(400f, 10f, 80f, 40f)]
    public void Euler_angles_clamp_the_short_way_round(float angle, float min, float max, float expected)
        => Assert.Equal(expected, GameUtility.ClampEulerAngle(angle, min, max), 3);

    [Fact]
    public void Unique_ids_count_up_from_the_reset_value()
    {
        // The counter is static, so it is set here to make the ids predictable. The first id
        // returned is one above MaxDefaultId, which keeps new ids clear of that value.
        GameUtility.m_iUniqueId = StaticInfo.MaxDefaultId;
        Assert.Equal(20001, GameUtility.NewUniqueId());
        Assert.Equal(20002, GameUtility.NewUniqueId());
    }

    [Fact]
    public void Distinct_places_get_distinct_position_ids_and_one_place_a_stable_one()
    {
        // The old sum of truncated coordinates gave these pairs the same id.
        var pairs = new[]
        {
            (new Vector3(1, 2, 3), new Vector3(3, 2, 1)),
            (new Vector3(1.9f, -1.9f, 2.5f), new Vector3(2, 0, 0)),
            (new Vector3(10, 0, -10), new Vector3(0, 0, 0)),
            (new Vector3(0.4f, 0, 0), new Vector3(-0.4f, 0, 0) + new Vector3(1, 0, 0)),
        };
        foreach (var (a, b) in pairs) Assert.NotEqual(GameUtility.GetPositionId(a), GameUtility.GetPositionId(b));
        // Truncating would separate these points, since their X values become 1 and 2. Rounded to
        // whole numbers with halves away from zero, both are (2, -2, 3), so small shifts inside
        // one cell keep the id.
        Assert.Equal(GameUtility.GetPositionId(new Vector3(1.9f, -1.9f, 2.5f)), GameUtility.GetPositionId(new Vector3(2.1f, -2.2f, 2.6f)));

        // Add returns false for an id already in the set, so each of the 58 x 21 x 45 = 54,810
        // grid points is checked against all earlier ones, negative coordinates included.
        var ids = new HashSet<int>();
        for (int x = -200; x <= 200; x += 7)
            for (int y = -20; y <= 40; y += 3)
                for (int z = -200; z <= 200; z += 9)
                    Assert.True(ids.Add(GameUtility.GetPositionId(new Vector3(x, y, z))));
    }

    [Fact]
    public void A_shuffle_is_fair_over_many_runs_of_three_entries()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 11, DataDirectory = TempFolder.Make() });
        var counts = new Dictionary<string, int>();
        const int runs = 60000;
        for (int r = 0; r < runs; r++)
        {
            var list = GameUtility.Shuffle(new List<int> { 1, 2, 3 });
            // The joined entries name the order, for example 231, so the dictionary counts how
            // often each order came up.
            var key = string.Join("", list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // This check is needed beside the statistic, because an order that never came up has no
        // entry in counts and would add nothing to the sum.
        Assert.Equal(6, counts.Count);
        double expected = runs / 6.0;
        // Each order is expected 10,000 times. One that came up 10,100 times adds 100 x 100 /
        // 10,000 = 1 to the sum.
        double chiSquare = counts.Values.Sum(c => (c - expected) * (c - expected) / expected);
        // 5 degrees of freedom: 20.5 is the 0.999 quantile. The biased draw gave far above 1000.
        Assert.True(chiSquare < 20.5, $"chi-square {chiSquare}");

        int swapped = 0;
        for (int r = 0; r < 1000; r++)
            if (GameUtility.Shuffle(new List<int> { 1, 2 })[0] == 2) swapped++;
        // A fair shuffle swaps two entries about 500 times in 1000 with a standard deviation near
        // 16, so these bounds lie more than six deviations out.
        Assert.InRange(swapped, 400, 600);
        Assert.Empty(GameUtility.Shuffle(new List<int>()));
        Assert.Equal(new[] { 5 }, GameUtility.Shuffle(new List<int> { 5 }));
    }

    [Fact]
    public void A_shuffle_uses_the_engine_generator_and_a_seeded_generator_leaves_it_alone()
    {
        // Each run creates a new host with seed 5, so both shuffles start from the same generator
        // state. If drawing from NewSeededRandom advanced the engine's generator, the second run
        // would give a different order of the 20 entries.
        List<int> Run(bool drawOwn)
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = 5, DataDirectory = TempFolder.Make() });
            if (drawOwn) GameUtility.NewSeededRandom(99).Next();
            return GameUtility.Shuffle(Enumerable.Range(0, 20).ToList());
        }
        Assert.Equal(Run(false), Run(true));
    }

    [Fact]
    public void Enumeration_order_and_next_values()
    {
        Assert.Equal(6, GameUtility.GetEnumIndex(ELadderStage.Challenger));
        // Enum.GetValues orders members by their unsigned bits, so None, which is -1, comes last
        // at index 7 and not before Bronze.
        Assert.Equal(7, GameUtility.GetEnumIndex(ELadderStage.None));
        Assert.Equal(0, GameUtility.GetEnumIndex(ELadderStage.Bronze));
        Assert.Equal(ELadderStage.Challenger, GameUtility.GetNextEnumValue(ELadderStage.Master));
        // Next follows that same order, so Challenger leads to None. The last member returns
        // itself and does not wrap to the first.
        Assert.Equal(ELadderStage.None, GameUtility.GetNextEnumValue(ELadderStage.Challenger));
        Assert.Equal(ELadderStage.None, GameUtility.GetNextEnumValue(ELadderStage.None));
        Assert.Equal(EGrade.Gray, GameUtility.GetNextEnumValue(EGrade.None));
        // The method accepts any type at compile time, so a value that is not an enum is rejected
        // at run time, with the type named in the message.
        var e = Assert.Throws<ArgumentException>(() => GameUtility.GetEnumIndex(3));
        Assert.Equal("Argument System.Int32 is not an Enum", e.Message);
        Assert.Throws<ArgumentException>(() => GameUtility.GetNextEnumValue(2.5));
    }

    [Fact]
    public void Stored_stamps_expire_after_their_time()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = TempFolder.Make() });
        var now = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);
        // The lambda captures the variable and not its value, so assigning now below moves the
        // device clock without waiting.
        host.Engine.Device.ClockOverride = () => now;
        // A key that was never stored counts as reached, so a first use is not held back.
        Assert.True(GameUtility.IsPrefsTimeReached("CoinTime"));
        GameUtility.SetPrefsExpireTime("CoinTime", 60);
        // The expiry moment is stored as its tick count in text, independent of the culture.
        Assert.Equal(now.AddSeconds(60).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Engine.Prefs.GetString("CoinTime"));
        now = now.AddSeconds(59);
        Assert.False(GameUtility.IsPrefsTimeReached("CoinTime"));
        now = now.AddSeconds(1);
        // The stamp has to be passed, not just met: at exactly 60 seconds it still holds, and one
        // tick later it has expired.
        Assert.False(GameUtility.IsPrefsTimeReached("CoinTime"));
        now = now.AddTicks(1);
        Assert.True(GameUtility.IsPrefsTimeReached("CoinTime"));

        host.Engine.Prefs.SetString("ShopRefreshTime", "");
        Assert.True(GameUtility.IsPrefsTimeReached("ShopRefreshTime"));
        // Text that is not a number, and a number too large for a 64-bit tick count as below, are
        // treated like an empty stamp and count as reached instead of throwing.
        host.Engine.Prefs.SetString("ShopRefreshTime", "soon");
        Assert.True(GameUtility.IsPrefsTimeReached("ShopRefreshTime"));
        host.Engine.Prefs.SetString("ShopRefreshTime", "99999999999999999999");
        Assert.True(GameUtility.IsPrefsTimeReached("ShopRefreshTime"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(null, false)]
    public void Stored_flags_are_true_only_for_one(int? stored, bool expected)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = TempFolder.Make() });
        // A null row stores nothing, so it tests a missing key, which must read as false.
        if (stored is { } v) host.Engine.Prefs.SetInt("C1_5", v);
        Assert.Equal(expected, GameUtility.GetPrefsBool("C1_5"));
    }

    [Fact]
    public void Ragdoll_force_lies_in_its_range_by_layer()
    {
        GameDataFixture.Build();
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = TempFolder.Make() });
        for (int i = 0; i < 500; i++)
        {
            // The force is random, so many draws are checked against the range. Each range starts
            // at three quarters of its top: 1080 of 1440, 2250 of 3000, and 900 of 1200 for layer
            // -1. With the same 10, the head range is 1.2 times the one for layer -1.
            Assert.InRange(GameUtility.GetRagdollHitForce(GameLayers.HeadTeamB, 10f), 1080f, 1440f);
            Assert.InRange(GameUtility.GetRagdollHitForce(GameLayers.SpineTeamA, 100f), 2250f, 3000f);
        }
        Assert.InRange(GameUtility.GetRagdollHitForce(-1, 10f), 900f, 1200f);
    }

    [Fact]
    public void Small_helpers()
    {
        Assert.Equal(new Vector3(1, 0, 2), GameUtility.ToVector3XZ(new Vector2(1, 2)));
        Assert.Equal(new Vector3(1, 3, 2), GameUtility.SwapYZ(new Vector3(1, 2, 3)));
        // SwapYZ also leaves its result in this static field, so a call changes what other readers
        // of the field see.
        Assert.Equal(new Vector3(1, 3, 2), GameUtility.m_vScratch);
        // Each axis differs by 3, so the squared distance is 9 + 9 + 9 = 27. The overloads that
        // take loose coordinates must agree.
        Assert.Equal(27f, GameUtility.SqrDistance(new Vector3(1, 1, 1), new Vector3(4, 4, 4)));
        Assert.Equal(27f, GameUtility.SqrDistance(1, 1, 1, new Vector3(4, 4, 4)));
        Assert.Equal(27f, GameUtility.SqrDistance(new Vector3(1, 1, 1), 4, 4, 4));
        // The 5 along Z lies on the line's direction and does not count, which leaves the sideways
        // 2.
        Assert.Equal(2f, GameUtility.DistanceToLine(Vector3.Zero, Vector3.UnitZ, new Vector3(2, 0, 5)), 5);
        Assert.Equal(new Vector4(0, 0, 1, 1), GameUtility.GetTeamColor(ETeam.TeamA));
        Assert.Equal(new Vector4(1, 0, 0, 1), GameUtility.GetTeamColor(ETeam.None));
        Assert.Equal(new[] { 1, 2, 0 }, new[] { 0, 1, 2 }.Select(i => GameUtility.NextLoopIndex(i, 3)));
        // Empty pieces are kept, so positions in the result match positions in the text. A
        // separator of several characters is matched as a whole, as the next case shows.
        Assert.Equal(new[] { "a", "", "b" }, GameUtility.SplitString("a,,b", ","));
        Assert.Equal(new[] { "a", "b" }, GameUtility.SplitString("a=>b", "=>"));
        // The set decides the folder: a kind in it loads from Item, any other from
        // Kestrelmoor/Item.
        Assert.Equal("Item/Bow", GameUtility.GetItemPath(new HashSet<EItemType> { EItemType.Bow }, EItemType.Bow));
        Assert.Equal("Kestrelmoor/Item/Sword", GameUtility.GetItemPath(new HashSet<EItemType> { EItemType.Bow }, EItemType.Sword));
        int a = 1, b = 2;
        GameUtility.Swap(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
        Assert.Equal("m_fHealth", GameUtility.GetMemberName(() => new ItemData().m_fHealth));
        // The lambda body has to be a member access, because a plain calculation has no name to
        // return.
        Assert.Throws<ArgumentException>(() => GameUtility.GetMemberName(() => 1 + 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameUtility.RandomAverage(0, 1, 0));
        Assert.InRange(GameUtility.RandomAverage(2, 4, 5), 2f, 4f);
    }

    [Fact]
    public void A_deep_copy_is_equal_and_independent()
    {
        var d = new ItemData { m_eItemType = EItemType.Bow, m_fAttack = 15f, m_pFormulaItemTypeList = new() { EItemType.Diamond } };
        // The constructors attach the new objects to their owner: the slot goes into the item's
        // dictionary under SkillA3, and the force into the slot's list. That is why the ForceParam
        // result can be discarded and still appear in the copy.
        var slot = new ComplexParam(d, ESkillGroup.SkillA3) { m_vPhysicalSize = new Vector3(1, 2, 3) };
        _ = new ForceParam(slot) { m_fDelay = 0.3f };
        var copy = GameUtility.DeepCopy(d)!;
        Assert.NotSame(d, copy);
        // The direction count is not set above, so 1 is the value the item starts with, and the
        // copy has to carry it.
        Assert.Equal((EItemType.Bow, 15f, 1), (copy.m_eItemType, copy.m_fAttack, copy.m_iDirectionCount));
        Assert.Equal(new Vector3(1, 2, 3), copy.m_pComplexParamDict![ESkillGroup.SkillA3].m_vPhysicalSize);
        Assert.Equal(0.3f, copy.m_pComplexParamDict[ESkillGroup.SkillA3].m_pForceParamList![0].m_fDelay);
        copy.m_pFormulaItemTypeList!.Add(EItemType.Ruby);
        // Ruby was added to the copy's list only. If both items shared one list, this one would
        // now hold two entries.
        Assert.Single(d.m_pFormulaItemTypeList);
    }
}
