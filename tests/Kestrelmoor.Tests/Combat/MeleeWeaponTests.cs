/*
 * Checks melee weapons mostly by calling their swing methods directly, without waiting for an
 * animation to bring a blade into contact. A test puts the attacker in the damage state, hands the
 * weapon a made-up hit through OnCastHit, and reads back health, weapon wear and charge state.
 * Wear is kept on the weapon's stack item and the charge state on the attacker, so both are read
 * there. The remaining tests cover the start of a swing, with its stamina cost and direction, and
 * the pure functions that choose directions, volley turns and pushes.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat;

public class MeleeWeaponTests
{
    /// <summary>
    /// The three parts select three different armour factors, so a mix-up of zones shows as a wrong
    /// amount of damage.
    /// </summary>
    [Theory]
    [InlineData(EHitZonePart.Head)]
    [InlineData(EHitZonePart.Spine)]
    [InlineData(EHitZonePart.Limb)]
    public void A_blow_deals_the_attack_times_the_records_rate_times_the_armour_of_the_part(EHitZonePart part)
    {
        using var w = new CombatWorld();
        var attacker = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        var target = w.Spawn(2, ETeam.TeamB, new Vector3(0f, 0f, 1f), yaw: 180f);
        var sword = w.Arm<Sword>(attacker, EItemType.ChivalrousKatana);
        // The record is picked by hand because no swing start runs here to select one, and its
        // attack rate enters the expected damage.
        sword.m_pComplexParam = sword.m_pComplexParamDict![ESkillGroup.SkillA0];
        attacker.m_eChargeState = EChargeState.Damage;
        // Spine has no arm of its own and falls to the default, the body armour.
        float armour = part switch { EHitZonePart.Head => target.m_fHeadArmor, EHitZonePart.Limb => target.m_fLimbArmor, _ => target.m_fBodyArmor };
        float expected = sword.MaxAttack() * sword.m_pComplexParam.m_fAttackRate * armour;
        float before = target.m_pCurrentData.m_fHealth;
        int endure = sword.m_pStackItem!.m_iEndure;

        sword.OnCastHit(CombatWorld.HitOn(target, part), new Vector3(0f, 0f, -0.2f));

        Assert.Equal(expected, before - target.m_pCurrentData.m_fHealth, 3);
        Assert.Equal(endure - 1, sword.m_pStackItem.m_iEndure);
        // One struck body is enough to end this swing, whereas a penetration count of one lets the
        // first hit pass.
        Assert.Equal(EChargeState.End, attacker.m_eChargeState);
    }

    /// <summary>
    /// Mate differs from the rival by team, Self by being the attacker, and Dead by health alone.
    /// </summary>
    public enum Victim { Mate, Self, Dead }

    [Theory]
    [InlineData(Victim.Mate)]
    [InlineData(Victim.Self)]
    [InlineData(Victim.Dead)]
    public void A_mate_the_attacker_itself_or_a_dead_character_takes_no_damage_and_causes_no_wear(Victim victim)
    {
        using var w = new CombatWorld();
        var attacker = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        // Only the mate shares the attacker's team. The dead victim stays on the rival team, so
        // its zero health is the only reason left to refuse the hit.
        var other = w.Spawn(2, victim == Victim.Mate ? ETeam.TeamA : ETeam.TeamB, new Vector3(0f, 0f, 1f), yaw: 180f);
        var sword = w.Arm<Sword>(attacker, EItemType.ChivalrousKatana);
        attacker.m_eChargeState = EChargeState.Damage;
        var target = victim == Victim.Self ? attacker : other;
        if (victim == Victim.Dead) target.m_pCurrentData.m_fHealth = 0f;
        // Read after the victim may have been set to zero, so for the dead case the test checks
        // that health stays at zero.
        float before = target.m_pCurrentData.m_fHealth;
        int endure = sword.m_pStackItem!.m_iEndure;

        sword.OnCastHit(CombatWorld.HitOn(target, EHitZonePart.Spine), new Vector3(0f, 0f, -0.2f));

        Assert.Equal(before, target.m_pCurrentData.m_fHealth);
        Assert.Equal(endure, sword.m_pStackItem.m_iEndure);
        // A refused hit must not use up the swing: the state stays at Damage, so the blade can
        // still strike somebody else.
        Assert.Equal(EChargeState.Damage, attacker.m_eChargeState);
    }

    [Fact]
    public void Penetration_one_hits_at_most_two_targets_once_each_and_the_second_ends_the_swing()
    {
        using var w = new CombatWorld();
        var attacker = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        var first = w.Spawn(2, ETeam.TeamB, new Vector3(-0.5f, 0f, 1f), yaw: 180f);
        var second = w.Spawn(3, ETeam.TeamB, new Vector3(0.5f, 0f, 1f), yaw: 180f);
        var sword = w.Arm<Sword>(attacker, EItemType.ChivalrousKatana);
        // The count is the number of bodies a swing may pass through, not the number it may hit:
        // with 1, the first target is passed and the second stops the blade.
        sword.m_iPenetrateCount = 1;
        attacker.m_eChargeState = EChargeState.Damage;
        float h1 = first.m_pCurrentData.m_fHealth;

        sword.OnCastHit(CombatWorld.HitOn(first, EHitZonePart.Spine), Vector3.UnitX);
        float afterOne = first.m_pCurrentData.m_fHealth;
        Assert.True(afterOne < h1);
        Assert.Equal(EChargeState.Damage, attacker.m_eChargeState);
        // The same body is struck again within one swing. It loses nothing more, and the repeat
        // does not use up the penetration either, since the second target is still hurt below.
        sword.OnCastHit(CombatWorld.HitOn(first, EHitZonePart.Spine), Vector3.UnitX);
        Assert.Equal(afterOne, first.m_pCurrentData.m_fHealth);
        sword.OnCastHit(CombatWorld.HitOn(second, EHitZonePart.Spine), Vector3.UnitX);
        // No earlier reading was taken for this target, so the check relies on it having spawned
        // at full health.
        Assert.True(second.m_pCurrentData.m_fHealth < second.MaxHealth());
        Assert.Equal(EChargeState.End, attacker.m_eChargeState);
    }

    [Fact]
    public void A_shield_takes_the_raw_attack_and_the_attacker_recoils_for_one_and_a_half_seconds()
    {
        using var w = new CombatWorld();
        var attacker = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        var holder = w.Spawn(2, ETeam.TeamB, new Vector3(0f, 0f, 1f), yaw: 180f);
        var sword = w.Arm<Sword>(attacker, EItemType.ChivalrousKatana);
        sword.m_pComplexParam = sword.m_pComplexParamDict![ESkillGroup.SkillA0];
        // The item table holds no shields: a shield object made by hand, held by the rival.
        var shieldObject = new SceneObject("Shield") { Layer = GameLayers.Item };
        var collider = shieldObject.AddComponent<BoxCollider>();
        var shield = shieldObject.AddComponent<Shield>();
        shield.m_pCollider = collider;
        shield.m_pOwner = holder;
        // The shield has a health of its own, set high enough to outlast the blow so that the
        // exact loss can be read.
        shield.m_pCurrentData.m_fHealth = 1000f;
        attacker.m_eChargeState = EChargeState.Damage;
        float holderHealth = holder.m_pCurrentData.m_fHealth;
        // The hit carries the shield's collider on the item layer, not a hit zone of the holder,
        // so the weapon has to find the shield through the collider.
        var hit = new CombatHit { Collider = shield.m_pCollider, Layer = GameLayers.Item, Point = shield.Transform.Position };

        sword.OnCastHit(hit, Vector3.UnitX);

        // Neither the record's attack rate nor an armour factor enters here, unlike a blow on a
        // body.
        Assert.Equal(1000f - sword.MaxAttack(), shield.m_pCurrentData.m_fHealth, 3);
        Assert.Equal(holderHealth, holder.m_pCurrentData.m_fHealth);
        Assert.True(attacker.m_pBeBlockClock.IsRunning());
        // The recoil must still run after 80 frames and be over after 95. At sixty frames a second
        // that brackets the 90 frames of one and a half seconds.
        w.Host.RunFrames(80);
        Assert.True(attacker.m_pBeBlockClock.IsRunning());
        w.Host.RunFrames(15);
        Assert.False(attacker.m_pBeBlockClock.IsRunning());
    }

    [Fact]
    public void A_prop_in_the_path_of_a_swing_is_damaged_and_wears_the_weapon_once_per_swing()
    {
        using var w = new CombatWorld();
        var attacker = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        var sword = w.Arm<Sword>(attacker, EItemType.ChivalrousKatana);
        var prop = new SceneObject("Crate") { Layer = GameLayers.Prop };
        var col = prop.AddComponent<BoxCollider>();
        var unit = prop.AddComponent<DestructibleUnit>();
        unit.m_fCurrentHealth = 500f;
        attacker.m_eChargeState = EChargeState.Damage;
        // The start of a swing comes first so that the five casts below belong to one fresh swing.
        // The damage state is set again afterwards, whatever state the start left behind.
        sword.OnChargeStart();
        attacker.m_eChargeState = EChargeState.Damage;
        int endure = sword.m_pStackItem!.m_iEndure;
        var hit = new CombatHit { Collider = col, Layer = GameLayers.Prop };
        // A blade resting in a prop reports it on frame after frame. Five reports must cost the
        // prop one attack and the weapon one point of wear, not five.
        for (int i = 0; i < 5; i++) sword.OnCastHit(hit, Vector3.UnitX);
        Assert.Equal(500f - sword.MaxAttack(), unit.m_fCurrentHealth, 3);
        Assert.Equal(endure - 1, sword.m_pStackItem.m_iEndure);
    }

    /// <summary>
    /// Sideways movement that outweighs forward gives 0 for positive x and 1 for negative x.
    /// Otherwise the result is 6, except for a katana moving forward, which goes by its count: 0,
    /// 1, 2, 3 give 3, 2, 2, 3. A katana moving backward is back at 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 0, 6)]
    [InlineData(1f, 0.2f, false, 0, 0)]
    [InlineData(-1f, 0.2f, false, 0, 1)]
    [InlineData(0f, 1f, false, 0, 6)]
    [InlineData(0f, 1f, true, 0, 3)]
    [InlineData(0f, 1f, true, 1, 2)]
    [InlineData(0f, 1f, true, 2, 2)]
    [InlineData(0f, 1f, true, 3, 3)]
    [InlineData(0f, -1f, true, 0, 6)]
    public void Sword_directions_standing_and_moving(float x, float z, bool katana, int count, int expected)
        => Assert.Equal(expected, Sword.DirectionOnFoot(x, z, katana, count));

    /// <summary>
    /// The axis with the larger magnitude decides and its sign picks the result: positive gives 4,
    /// negative or standing still gives 5. For (-1, 0.5) x wins, so the answer is 5 although z is
    /// positive.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5)]
    [InlineData(0f, 1f, 4)]
    [InlineData(0f, -1f, 5)]
    [InlineData(1f, 0.5f, 4)]
    [InlineData(-1f, 0.5f, 5)]
    public void Cudgel_directions_follow_the_dominant_movement_axis(float x, float z, int expected)
        => Assert.Equal(expected, Cudgel.Direction(x, z));

    /// <summary>
    /// A plain spear gives 4 whatever the count. The halberd gives 6 at counts 0 and 3 and 4 at
    /// count 1, so its special swing comes round again after three.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 4)]
    [InlineData(false, 3, 4)]
    [InlineData(true, 0, 6)]
    [InlineData(true, 1, 4)]
    [InlineData(true, 3, 6)]
    public void Spear_directions_and_the_halberds_third_swing(bool halberd, int count, int expected)
        => Assert.Equal(expected, Spear.Direction(halberd, count));

    [Fact]
    public void A_swing_start_costs_the_records_stamina_and_counts_and_the_gate_refuses_too_little_stamina()
    {
        using var w = new CombatWorld();
        var attacker = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        var sword = w.Arm<Sword>(attacker, EItemType.DemonSword);
        // The gate lies between this refused value and the accepted one below. At sixty frames a
        // second four frame deltas come to about 0.067, just above 0.05.
        attacker.m_pCurrentData.m_fStamina = 0.05f;
        Assert.False(sword.VMOnChargePrepare());
        attacker.m_pCurrentData.m_fStamina = 4f * GameManager.m_fDeltaTime + 0.01f;
        Assert.True(sword.VMOnChargePrepare());
        attacker.m_pCurrentData.m_fStamina = 10f;
        // Movement to positive x makes the direction predictable: the sword then answers 0, which
        // is asserted after the start.
        attacker.m_fMovementX = 1f;
        sword.OnChargeStart();
        Assert.Equal(0, attacker.m_iAttackDirectionAnimator);
        // The cost is read from the record after the start, because the start is what selects the
        // record.
        Assert.Equal(10f - sword.m_pComplexParam!.m_fStamina, attacker.m_pCurrentData.m_fStamina, 3);
        Assert.Equal(1, sword.m_iAttackCount);
        Assert.True(sword.m_bSkipFrame);
    }

    [Fact]
    public void A_staff_swing_costs_twice_the_stamina_and_the_undead_staff_shoots_its_ring_and_fans()
    {
        using var w = new CombatWorld();
        var mage = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        var staff = w.Arm<UndeadStaff>(mage, EItemType.UndeadStaff);
        mage.m_pCurrentData.m_fStamina = 7.9f;
        Assert.False(staff.VMOnChargePrepare());
        mage.m_pCurrentData.m_fStamina = 40f;
        staff.OnChargeStart();
        Assert.Equal(40f - 2f * staff.m_pComplexParam!.m_fStamina, mage.m_pCurrentData.m_fStamina, 3);
        // The aim point lies ahead of the mage and above its feet, which gives the volley a
        // direction to spread around.
        mage.m_vLookAtPos = mage.LocalPosCache + new Vector3(0f, 1f, 10f);
        // Direction 0 is the ring of 18 balls. It is set by hand because the swing start above
        // chose its own direction.
        mage.AttackDirectionAnimator = 0;
        staff.OnDamage();
        Assert.Equal(18, CountActive<FireBall>(w));
    }

    /// <summary>
    /// Counts active root objects only. Pooled units that are switched off do not count, nor does a
    /// component on a child object.
    /// </summary>
    private static int CountActive<T>(CombatWorld w) where T : Component
        => w.Host.Engine.Scenes.ActiveScene.Roots.Count(r => r.ActiveSelf && r.GetComponent<T>() != null);

    /// <summary>
    /// The last column has two meanings: for the ring it is the step between neighbours, for a fan
    /// the whole width. The ring has 18 turns of 20 degrees, ending at 340. The fans reach 40 or 20
    /// degrees to either side, so they are 80 or 40 wide.
    /// </summary>
    [Theory]
    [InlineData(0, 18, 340f, 20f)]
    [InlineData(1, 5, 40f, 80f)]
    [InlineData(4, 5, 20f, 40f)]
    public void The_undead_volleys_spread_as_a_ring_or_as_fans(int direction, int count, float maxTurn, float outerSpread)
    {
        var turns = StaffWeapon.UndeadVolley(direction);
        Assert.Equal(count, turns.Length);
        // The first ball flies straight along the aim, and the others are turned away from it.
        Assert.Equal(0f, turns[0]);
        Assert.Equal(maxTurn, turns.Max());
        if (count == 5) Assert.Equal(outerSpread, turns.Max() - turns.Min());
        else Assert.Equal(outerSpread, turns[1] - turns[0]);
        var aim = Vector3.Normalize(new Vector3(0f, 0.3f, 1f));
        // Turning is about the vertical axis only, so a ball keeps the height of the aim however
        // far round it is sent.
        var turned = StaffWeapon.Yaw(aim, turns[^1]);
        Assert.Equal(aim.Y, turned.Y, 4);
    }

    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(1f, 1f)]
    public void A_knock_down_pushes_along_the_swing_and_upward_twice_as_hard_for_a_downward_blade(float bladeY, float upPerForward)
    {
        // The blade moves forward (+Z) and down or up; the cast delta is the previous minus the current start.
        var movement = Vector3.Normalize(new Vector3(0f, bladeY, 1f));
        var push = MeleeWeapon.KnockDownPush(GameLayers.SpineTeamA, 100f, -movement);
        Assert.True(push.Z > 0f);
        // With forward and vertical movement equal, a downward blade gives an upward push of twice
        // the forward one, and an upward blade gives equal parts.
        Assert.Equal(upPerForward, push.Y / push.Z, 3);
        var death = MeleeWeapon.DeathPush(GameLayers.SpineTeamA, 100f, -movement);
        // The push on a dying body keeps the blade's vertical sense, so a downward cut drives it
        // down where the knock-down push above still lifts.
        Assert.Equal(MathF.Sign(bladeY), MathF.Sign(death.Y));
    }

    [Fact]
    public void A_zombie_hand_keeps_its_left_hand_start_for_direction_five_after_the_attack_record_set_its_box()
    {
        using var w = new CombatWorld();
        var zombie = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        var hand = new SceneObject("ZombieHand").AddComponent<ZombieHand>();
        var own = new SceneObject("Claw").Transform;
        hand.m_pCastStart = own;
        // Must follow the assignment of the cast start, since this is the start that swings in
        // other directions have to return to.
        hand.SaveDefaultCast();
        hand.m_pOwner = zombie;
        // An empty dictionary gives the hand no attack record to draw on, so the cast start is
        // decided by the hand itself.
        hand.m_pComplexParamDict = new Dictionary<ESkillGroup, ComplexParam>();
        zombie.m_pAcitveItem = hand;
        bool sawFive = false;
        // The direction varies from swing to swing, so many starts are made to meet 5 at least
        // once, and other directions after it to prove that the hand's own start is restored.
        for (int i = 0; i < 40; i++)
        {
            hand.OnChargeStart();
            int d = zombie.m_iAttackDirectionAnimator;
            Assert.InRange(d, 3, 6);
            if (d == 5)
            {
                sawFive = true;
                Assert.Same(zombie.m_pLeftHand, hand.m_pCastStart);
            }
            else Assert.Same(own, hand.m_pCastStart);
        }
        Assert.True(sawFive);
        // Without this, the comparison in the loop could pass with null on both sides.
        Assert.NotNull(zombie.m_pLeftHand);
    }
}
