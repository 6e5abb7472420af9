/*
 * Checks a character's life from levelling and limits to death and reuse, and which characters run
 * a behaviour tree. Tests spawn characters in a CharacterWorld, write their fields directly, and
 * then call one method or run time to see what the character does with the values. The reuse test
 * depends on the world handing out the same object again after a death. The tree test replaces the
 * library's text source to see which trees are requested.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Units;

public class CharacterLifeTests
{
    [Theory]
    // id, starting level, experience given, level after, experience after
    [InlineData(0, 0, 800, 0, 800)]     // at the threshold: no level
    [InlineData(0, 0, 801, 1, 0)]       // one past it: a level, the experience starts again
    [InlineData(0, 0, 5000, 1, 0)]      // at most one level per call; the excess is lost
    [InlineData(-3, 0, 801, 1, 0)]      // partners level too
    [InlineData(4, 0, 801, 0, 0)]       // others never level
    [InlineData(0, 59, 100000, 59, 0)]  // the level cap
    public void LevelUp_gains_a_level_only_past_the_threshold(int id, int level, int exp, int levelAfter, int expAfter)
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(id, ETeam.TeamA, new Vector3(0, 0, 3));
        c.m_pCurrentData.m_iLevel = level;
        // Read before levelling, because a gained level adds one health point, which raises the
        // maximum by HealthSPRate.
        float maxBefore = c.MaxHealth();

        c.LevelUp(exp);

        Assert.Equal(levelAfter, c.m_pCurrentData.m_iLevel);
        Assert.Equal(expAfter, c.m_pCurrentData.m_iExp);
        bool gained = levelAfter > level;
        Assert.Equal(gained ? 1 : 0, c.m_pCurrentData.m_iHealthSP);
        Assert.Equal(maxBefore + (gained ? StaticInfo.HealthSPRate : 0f), c.MaxHealth());
    }

    [Fact]
    public void A_level_up_effect_follows_its_character_and_returns_when_the_character_dies()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(0, ETeam.TeamA, new Vector3(2, 0, 3));
        // 801 is one past the first threshold, so exactly one level is gained and one effect
        // appears among the scene roots.
        c.LevelUp(801);
        var effect = Assert.Single(w.Roots<LevelUp>());
        w.Host.RunFrames(2);
        Assert.Same(c, effect.m_pTarget);
        c.m_bIsVisable = true;
        w.Host.RunFrames(1);
        Assert.Equal(c.LocalPosCache, effect.Transform.LocalPosition);

        c.m_bIsVisable = false;
        w.Host.RunFrames(1);
        // While its character is not visible, the effect is parked at InvalidPos; only the death
        // below deactivates it.
        Assert.Equal(StaticInfo.InvalidPos, effect.Transform.LocalPosition);

        c.m_pCurrentData.m_fHealth = 0f;
        w.Host.RunFrames(1);
        Assert.False(effect.m_bActiveGo);
    }

    /// <summary>
    /// The base speed is 5 and both extras are added before the floor applies: 5 + 1 + 4 = 10,
    /// while 5 - 4.995 = 0.005 and 5 - 3 - 3 = -1 both become 0.01.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(1f, 4f, 10f)]
    [InlineData(-4.995f, 0f, 0.01f)]
    [InlineData(-3f, -3f, 0.01f)]
    [InlineData(-100f, 0f, 0.01f)]
    public void MaxSpeed_never_falls_below_a_hundredth(float additional, float temporary, float expected)
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamA, new Vector3(0, 0, 3));
        c.m_fAdditionalSpeed = additional;
        c.m_fTemporarySpeed = temporary;
        Assert.Equal(expected, c.MaxSpeed(), 4);
    }

    [Fact]
    public void HealthClamp_lowers_only_from_above()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamA, new Vector3(0, 0, 3));
        c.m_pCurrentData.m_fHealth = 10000f;
        c.HealthClamp();
        Assert.Equal(c.MaxHealth(), c.m_pCurrentData.m_fHealth);
        // The clamp has no lower bound, so a negative value passes through unchanged.
        c.m_pCurrentData.m_fHealth = -5f;
        c.HealthClamp();
        Assert.Equal(-5f, c.m_pCurrentData.m_fHealth);
    }

    [Fact]
    public void A_reused_character_starts_a_clean_life()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        var animator = new RecordingAnimator();
        c.m_pAnimator = animator;
        // From here on, fields, clocks and animator flags get values that a fresh character would
        // not have, so that anything the reset misses shows up below.
        c.m_fHeadArmor = 0.2f;
        c.m_fLimbArmor = 0.1f;
        c.m_fBodyArmor = 0.3f;
        c.m_pHeadEquip = new object();
        c.m_pBagEquip = new object();
        c.m_fAdditionalHealth = 50f;
        c.m_fAdditionalHeal = 30f;
        c.m_fAdditionalSpeed = 2f;
        c.m_pTemporaryAnimationSpeedClock.SetTemporaryValue(100f, 2f);
        c.m_pTemporaryGunRecoilSpeedClock.SetTemporaryValue(100f, 0.75f);
        c.m_fTemporarySpeed = 4f;
        c.m_bIsFallen = true;
        c.m_bIsClimb = true;
        // The character is in TeamB but is listed under TeamA, the team it is invisible to, so
        // that is where the entry must be gone.
        w.Match!.InvisibleAddToOtherTeam(c);
        animator.SetBool(StaticInfo.Fallen, true);
        // Leaves a health change in progress with 5 ticks of 10 outstanding; if it survived the
        // reset, it would alter the next life.
        c.m_pHealOrInjuryClock.RestartWithLifetime(1f);
        c.m_iHealOrInjuryCout = 5;
        c.m_fHealOrInjury = 10f;

        c.m_pCurrentData.m_fHealth = 0f;
        // Waits until the dead character's object is switched off, since only then can Spawn hand
        // it out again.
        w.RunUntil(() => !c.SceneObject.ActiveSelf, 10f);
        var again = w.Spawn(4, ETeam.TeamB, new Vector3(1, 0, 3));

        Assert.Same(c, again);
        // The starting armour values equal the damage factors of head, limb and body.
        Assert.Equal((1.5f, 0.7f, 1f), (c.m_fHeadArmor, c.m_fLimbArmor, c.m_fBodyArmor));
        Assert.Null(c.m_pHeadEquip);
        Assert.Null(c.m_pBagEquip);
        Assert.Equal(0f, c.m_fAdditionalHealth);
        Assert.Equal(0f, c.m_fAdditionalHeal);
        Assert.Equal(0f, c.m_fAdditionalSpeed);
        Assert.Equal(0f, c.m_fTemporarySpeed);
        Assert.Equal(1f, c.m_pTemporaryAnimationSpeedClock.GetValue());
        Assert.Equal(1f, c.m_pTemporaryGunRecoilSpeedClock.GetValue());
        Assert.False(c.m_bIsFallen);
        Assert.False(c.m_bIsClimb);
        Assert.False(c.LoseControl());
        Assert.False(animator.GetBool(StaticInfo.Fallen));
        Assert.False(animator.GetBool(StaticInfo.DieHash));
        Assert.DoesNotContain(c, w.Match.m_pInvisibleCharacterDict[ETeam.TeamA]);
        Assert.Equal(c.MaxHealth(), c.m_pCurrentData.m_fHealth);
        float health = c.m_pCurrentData.m_fHealth;
        // Runs past the 1 second lifetime of the old health clock, so a leftover tick would have
        // changed the health by now.
        w.Host.RunSeconds(1.5f);
        Assert.Equal(health, c.m_pCurrentData.m_fHealth);
    }

    /// <summary>
    /// Recovery is 4 a second in the End state: 2 becomes 6, and 7 would reach 11 but stops at 8.
    /// The bounds apply without recovery too, so -3 becomes 0 in Start. Charging, or an attack that
    /// ended less than 0.9 seconds ago, holds the value at 2.
    /// </summary>
    public static TheoryData<float, EChargeState, bool, float, float> StaminaCases => new()
    {
        // start, charge state, attack just ended, seconds, expected (maximum 8)
        { 2f, EChargeState.End, false, 1f, 6f },
        { 7f, EChargeState.End, false, 1f, 8f },
        { 20f, EChargeState.End, false, 0.1f, 8f },
        { -3f, EChargeState.Start, false, 0.1f, 0f },
        { 2f, EChargeState.Charging, false, 1f, 2f },
        { 2f, EChargeState.End, true, 0.9f, 2f },
    };

    [Theory]
    [MemberData(nameof(StaminaCases))]
    public void Stamina_recovers_only_after_attacks_and_stays_within_bounds(float start, EChargeState state, bool attackEnded, float seconds, float expected)
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamA, new Vector3(0, 0, 3));
        c.m_pCurrentData.m_fStamina = start;
        c.m_eChargeState = state;
        if (attackEnded) c.m_pAttackEndClock.Restart();
        w.Host.RunSeconds(seconds);
        Assert.Equal(expected, c.m_pCurrentData.m_fStamina, 1);
    }
}

public class CharacterTreeTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void Computer_controlled_characters_run_the_shared_tree_and_the_player_does_not(int id, bool runs)
    {
        using var w = new CharacterWorld();
        var library = w.Host.Engine.GetSystem<Kestrelmoor.Platform.BehaviorTrees.BehaviorTreeLibrary>();
        var asked = new List<string>();
        // Stands in for the tree files and notes each path requested; any path but the shared one
        // gets null.
        library.TextSource = path =>
        {
            asked.Add(path);
            return path == "BehaviorTree/Kestrelmoor0" ? """{ "root": { "type": "Repeater", "children": [ { "type": "Sequence", "children": [] } ] } }""" : null;
        };
        var c = w.Spawn(id, ETeam.TeamB, new Vector3(0, 0, 3));
        var runner = c.SceneObject.AddComponent<Kestrelmoor.Platform.BehaviorTrees.BehaviorTreeRunner>();
        c.m_pBehaviourTree = runner;

        // The runner was attached after Spawn, so Init is called again to make the character set
        // it up.
        c.Init(id, ECharacterType.Captain, ETeam.TeamB, new Vector3(0, 0, 3), Quaternion.Identity, false, false, null, null);
        var first = runner.ExternalTree;
        // A second Init must reuse the loaded tree: the same object stays in place and the path is
        // requested just once.
        c.Init(id, ECharacterType.Captain, ETeam.TeamB, new Vector3(0, 0, 3), Quaternion.Identity, false, false, null, null);

        Assert.Equal(runs, runner.Enabled);
        Assert.Equal(runs, c.m_bIsAi);
        if (!runs)
        {
            Assert.Empty(asked);
            return;
        }
        Assert.NotNull(first);
        Assert.Same(first, runner.ExternalTree);
        Assert.Equal(new[] { "BehaviorTree/Kestrelmoor0" }, asked);
    }
}
