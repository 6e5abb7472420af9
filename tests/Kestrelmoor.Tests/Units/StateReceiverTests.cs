/*
 * Drives the animation state receivers by hand: each test spawns a character in a CharacterWorld,
 * puts it in the condition it would have in play, then calls Enter or Exit directly. The effects
 * are read back from the character, its clocks and the item it holds. HeldItem stands in for that
 * item and counts the calls made on it. Where a receiver takes control for a time, the host must
 * run so that the clock can expire.
 */
using System.Numerics;

namespace Kestrelmoor.Tests.Units;

public class StateReceiverTests
{
    /// <summary>
    /// Movement is relative to the character's facing and is normalised: (3, 4) pushes along (0.6,
    /// 0.8), and forward at yaw 90 becomes world +X. With no movement there is no push, yet stamina
    /// and control are still taken.
    /// </summary>
    [Theory]
    // yaw of the character, movement parameters, expected push direction (world), expected speed gained
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 3f, 4f, 0.6f, 0f, 0.8f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void A_roll_pushes_along_the_movement_costs_stamina_and_takes_control(float yaw, float mx, float mz, float dx, float dy, float dz)
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 5, 0), yaw);
        c.m_fMovementX = mx;
        c.m_fMovementZ = mz;
        c.m_pCurrentData.m_fStamina = 8f;
        c.m_eChargeState = EChargeState.Start; // no recovery while the roll is measured
        var roll = new RollSMReceiver();

        roll.Enter(c, 0.9f);
        // The force acts for one physics step.
        w.Host.RunUntil(() => c.m_pCharacterController!.Velocity.Y < 0f, 1f);

        var v = c.m_pCharacterController!.Velocity;
        // The speed gained is force / mass * step time. Y is left out of the comparison because
        // gravity has already changed it.
        float gained = RollSMReceiver.RollForce / c.m_pCharacterController.Mass * Kestrelmoor.Platform.Time.FixedDeltaTime;
        var expected = new Vector3(dx, dy, dz) * gained;
        Assert.Equal(expected.X, v.X, 1);
        Assert.Equal(expected.Z, v.Z, 1);
        // The roll costs 2 of the 8 stamina set above.
        Assert.Equal(6f, c.m_pCurrentData.m_fStamina, 4);
        Assert.True(c.LoseControl());
        Assert.True(c.IsChoseCharacterController());
        // Control is back after 0.72 s plus the steps already run, earlier than the 0.9 s passed
        // to Enter.
        w.Host.RunSeconds(0.72f);
        Assert.False(c.LoseControl());
    }

    [Fact]
    public void An_emotion_takes_control_for_its_length_and_leaving_early_gives_it_back()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        var emotion = new EmotionSMReceiver();
        emotion.Enter(c, 2.5f);
        // The two runs bracket the length of 2.5 s: control is still lost at 2.4 s and has
        // returned by 2.6 s.
        w.Host.RunSeconds(2.4f);
        Assert.True(c.LoseControl());
        w.Host.RunSeconds(0.2f);
        Assert.False(c.LoseControl());

        // The second time Exit comes after 0.5 s with about 2 s left, so only Exit itself can have
        // given control back.
        emotion.Enter(c, 2.5f);
        w.Host.RunSeconds(0.5f);
        emotion.Exit(c);
        Assert.False(c.LoseControl());
    }

    [Fact]
    public void Attack_end_closes_the_cycle_and_a_medicine_frees_both_characters()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        var patient = w.Spawn(5, ETeam.TeamB, new Vector3(1, 0, 3));
        c.m_pAcitveItem = new HeldItem { m_eRootItemType = ERootItemType.Medicine };
        c.m_pDesireInteractiveCharacter = patient;
        c.m_eChargeState = EChargeState.Damage;
        c.m_bPressA = true;
        // Both clocks get 5 s and no frame runs before the checks, so they cannot expire by
        // themselves. Exit has to stop them, the patient's through m_pDesireInteractiveCharacter.
        c.m_pLoseControlClock.RestartWithLifetime(5f);
        patient.m_pLoseControlClock.RestartWithLifetime(5f);

        new SkillASMReceiver().Exit(c);

        Assert.Equal(EChargeState.End, c.m_eChargeState);
        Assert.False(c.m_bPressA);
        Assert.True(c.m_pAttackEndClock.IsRunning());
        Assert.False(c.LoseControl());
        Assert.False(patient.LoseControl());
    }

    [Theory]
    [InlineData(-9999, 0)]
    [InlineData(2, 1)]
    public void A_finished_switch_starts_the_next_only_when_a_slot_waits(int slot, int triggers)
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        // The state table and an animator that is idle on the right arm layer are set up before
        // Exit, so that the waiting slot is the only difference between the two cases. Slot -9999
        // must fire no trigger.
        Character.s_pStateTable.Build(new[] { "IdleToSwitch" });
        var animator = new RecordingAnimator();
        animator.Play(StaticInfo.RightArmLayer, ECharacterState.Idle);
        c.m_pAnimator = animator;
        c.m_iDesireSlotIndex = slot;
        new SwitchSMReceiver().Exit(c);
        Assert.Equal(triggers, animator.Triggers.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_magic_cast_takes_the_characters_own_record_for_the_skill(bool hasRecord)
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        var item = new HeldItem { m_pCastStart = c.m_pModel };
        c.m_pAcitveItem = item;
        ComplexParam? record = null;
        if (hasRecord)
        {
            var own = new CharacterData();
            // Nothing here adds the record to the dictionary; the test relies on the constructor,
            // which is given own, to file it under the skill group.
            record = new ComplexParam(own, ESkillGroup.StunKnife) { m_fAnimationSpeed = 1.5f };
            c.m_pCharacterParamDict = own.m_pComplexParamDict;
        }
        c.m_pMagic = new Magic(ESkillGroup.StunKnife, 0f, 0);

        new SkillVSMReceiver().Enter(c, 1f);

        // Without a record both sides are null, so the item must be left with no parameters and
        // the animation speed at 1.
        Assert.Same(record, item.m_pComplexParam);
        Assert.Equal(hasRecord ? 1.5f : 1f, c.m_fAnimationSpeed);
        Assert.Equal(EChargeState.Start, c.m_eChargeState);
        // HeldItem starts with an entry in this set, so finding it empty proves that Enter cleared
        // it.
        Assert.Empty(item.m_pPenetrateUnitHashSet);
        Assert.True(item.m_bSkipFrame);
        Assert.Equal(1, item.Motions);
        // The motion call comes in both cases, but the cast size and the cast start are set only
        // when a record exists.
        Assert.Equal(hasRecord ? 1 : 0, item.CastSizes);
        Assert.Equal(hasRecord ? 1 : 0, item.m_pCastStartList.Count);
        Assert.Equal(1, c.m_iSetLayerWeightFullBodyAnimator);
        // A fresh receiver does the Exit, so undoing the layer weight count must rest on the
        // character and not on fields of the instance that entered.
        new SkillVSMReceiver().Exit(c);
        Assert.Equal(0, c.m_iSetLayerWeightFullBodyAnimator);
    }

    /// <summary>
    /// Each receiver is created by reflection and so needs a public constructor without parameters.
    /// A new combo family is covered by adding its type and first skill group here.
    /// </summary>
    [Theory]
    [InlineData(typeof(SkillDSMReceiver), ESkillGroup.SkillD0)]
    [InlineData(typeof(SkillESMReceiver), ESkillGroup.SkillE0)]
    [InlineData(typeof(SkillFSMReceiver), ESkillGroup.SkillF0)]
    [InlineData(typeof(SkillGSMReceiver), ESkillGroup.SkillG0)]
    public void A_combo_state_selects_its_family_and_starts_the_item(Type receiver, ESkillGroup group)
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        var item = new HeldItem();
        c.m_pAcitveItem = item;
        ((CharacterStateReceiver)Activator.CreateInstance(receiver)!).Enter(c, 1f);
        Assert.Equal(group, c.m_eSkillGroup);
        Assert.Equal(1, item.ChargeStarts);
    }

    /// <summary>
    /// Plain settable properties let a test choose the item's state, while the counters show which
    /// calls a receiver made and how often.
    /// </summary>
    internal sealed class HeldItem : ICharacterItem
    {
        public int ChargeStarts;
        public ItemData? m_pInitialData { get; set; }
        public Dictionary<ESkillGroup, ComplexParam>? m_pComplexParamDict { get; set; }
        public ComplexParam? m_pComplexParam { get; set; }
        public bool m_bFullBodyAnimation { get; set; }
        public ERootItemType m_eRootItemType { get; set; }
        public void OnChargeStart() => ChargeStarts++;
        /// <summary>
        /// Seeded with one entry so that a test can tell a cleared set from an untouched one.
        /// </summary>
        public HashSet<int> m_pPenetrateUnitHashSet { get; } = new() { 7 };
        public bool m_bSkipFrame { get; set; }
        public List<Kestrelmoor.Platform.Transform> m_pCastStartList { get; } = new();
        public Kestrelmoor.Platform.Transform? m_pCastStart { get; set; }
        public int Motions, CastSizes;
        public void ComplexParamMotion() => Motions++;
        public void ComplexParamCastSize() => CastSizes++;
    }
}
