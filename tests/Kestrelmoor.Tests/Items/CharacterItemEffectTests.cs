/*
 * Applies worn pieces, medicine and food to bare Character objects and checks the resulting
 * factors, maxima, health and timers. The constructor builds the game data and sets the clock,
 * Fighter then makes a character with known base values, and each test calls CharacterItemEffects
 * on it. Time stands still until a test calls Clock, so an effect that lasts minutes is run out by
 * advancing the time by hand. The tests poll the character's clocks themselves where a tick is
 * expected.
 */
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Data;

namespace Kestrelmoor.Tests.Items;

/// <summary>Item effects written into real characters, with the game clock set by hand.</summary>
public sealed class CharacterItemEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private float _time = 100f;
    private int _frame = 1000;

    public CharacterItemEffectTests()
    {
        // The game data has to be built before any test looks up an item through Data. Advancing
        // by zero then publishes the starting time, so clocks started in a test have a defined
        // now.
        GameDataFixture.Build();
        Clock(0f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each call counts as a new frame even when no time passes. The frame length handed over stays
    /// 1/60 s however far the time jumps, so code that reads it does not see the jump.
    /// </summary>
    private void Clock(float advance)
    {
        _time += advance;
        GameManager.SetClock(++_frame, _time, 1f / 60f);
    }

    /// <summary>
    /// The component is disabled and these tests run no host frames, so a character changes through
    /// the calls a test makes. The base stamina of 100 and speed of 4 are the numbers the later
    /// checks add to.
    /// </summary>
    private Character Fighter(float maxHealth, float health, ETeam team = ETeam.TeamA)
    {
        var go = new SceneObject("Fighter");
        var c = go.AddComponent<Character>();
        c.Enabled = false;
        c.m_pInitialData = new CharacterData { m_fHealth = maxHealth, m_fStamina = 100f, m_fSpeed = 4f };
        c.m_pCurrentData.m_fHealth = health;
        c.m_eTeam = team;
        c.m_iId = 7;
        return c;
    }

    private static ItemData Data(EItemType t) => StaticInfo.Instance.GetItemData(t)!;

    [Fact]
    public void Armour_0_3_takes_the_head_factor_from_1_5_to_1_2_and_back()
    {
        var c = Fighter(200f, 200f);
        var mask = Data(EItemType.SkeletonMask_Yellow);
        Assert.Equal(0.3f, mask.m_fArmor);

        CharacterItemEffects.PutOn(c, mask);
        // The head factor starts at 1.5 and the mask's armour is subtracted: 1.5 - 0.3 = 1.2. A 10
        // point hit then costs 12 health, from 200 to 188.
        Assert.Equal(1.2f, c.m_fHeadArmor, 4);
        Assert.Equal(mask.m_fAttack, c.m_fAdditionalAttack);
        // A hit on the head now takes 1.2 times the attack.
        c.BeHit(null, 10f, GameLayers.HeadTeamA);
        Assert.Equal(188f, c.m_pCurrentData.m_fHealth, 3);

        CharacterItemEffects.TakeOff(c, mask, slotStillHoldsIt: true);
        Assert.Equal(1.5f, c.m_fHeadArmor, 4);
        Assert.Equal(0f, c.m_fAdditionalAttack, 4);
    }

    [Fact]
    public void A_worn_piece_s_health_bonus_raises_the_maximum()
    {
        var c = Fighter(200f, 200f);
        var jacket = Data(EItemType.LeatherJacket_Blue);
        CharacterItemEffects.PutOn(c, jacket);
        Assert.Equal(200f + jacket.m_fHealth, c.MaxHealth(), 3);
        // The body factor starts at 1, so the jacket's armour comes off that and not off the
        // head's 1.5.
        Assert.Equal(1f - jacket.m_fArmor, c.m_fBodyArmor, 4);
        // For this worn piece m_fBoltFlySpeed is added to the running speed, despite its name.
        Assert.Equal(4f + jacket.m_fBoltFlySpeed, c.MaxSpeed(), 3);
    }

    [Fact]
    public void A_syringe_heals_at_once_and_then_takes_5_every_5_s_for_300_s()
    {
        var c = Fighter(400f, 100f);
        CharacterItemEffects.ApplyMedicine(c, Data(EItemType.Syringe_Gray), 0f);
        // The syringe gives 250 at once, from 100 to 350, and books 60 ticks, which is 300 s
        // divided by 5 s.
        Assert.Equal(350f, c.m_pCurrentData.m_fHealth);
        Assert.Equal(60, c.m_iHealOrInjuryCout);

        int ticks = 0;
        // The loop runs 100 s past the expected end, so a tick too many would show in the count.
        // Sixty ticks of 5 take 300 health, from 350 down to 50.
        for (int second = 0; second < 400; second++)
        {
            Clock(1f);
            if (c.m_iHealOrInjuryCout > 0 && c.m_pHealOrInjuryClock.ExpiredOnce())
            {
                c.OnHealOrInjury();
                ticks++;
            }
        }
        Assert.Equal(60, ticks);
        Assert.Equal(50f, c.m_pCurrentData.m_fHealth, 3);
    }

    [Fact]
    public void A_later_medicine_replaces_the_heal_or_injury_slot()
    {
        var c = Fighter(200f, 100f);
        CharacterItemEffects.ApplyMedicine(c, Data(EItemType.Syringe_Gray), 0f);
        CharacterItemEffects.ApplyMedicine(c, Data(EItemType.PainKiller), 2f);
        // Both medicines show 60 ticks, so the amount is what proves the replacement: 7 is a gain,
        // where the syringe would have taken 5.
        Assert.Equal((60, 7f), (c.m_iHealOrInjuryCout, c.m_fHealOrInjury));
        Clock(5f);
        Assert.True(c.m_pHealOrInjuryClock.ExpiredOnce());
        c.OnHealOrInjury();
        // Health stops at the maximum of 200, even with the tick of 7 added.
        Assert.Equal(200f, c.m_pCurrentData.m_fHealth);
    }

    [Fact]
    public void Stamina_food_lifts_the_maximum_and_fills_it_for_180_s()
    {
        var c = Fighter(200f, 200f);
        c.m_pCurrentData.m_fStamina = 10f;
        // For food, m_fHealth carries the strength of the buff and not health. Here it lifts the
        // stamina maximum from 100 to 125, and the current value jumps from 10 to the new maximum.
        var food = new ItemData { m_eBuffType = EBuffType.Stamina, m_fHealth = 25f };
        CharacterItemEffects.ApplyMedicine(c, food, 0f);
        Assert.Equal(125f, c.MaxStamina());
        Assert.Equal(125f, c.m_pCurrentData.m_fStamina);
        Clock(179f);
        Assert.Equal(125f, c.MaxStamina());
        // The two advances add up to 181 s, just past the 180 s the buff lasts.
        Clock(2f);
        Assert.Equal(100f, c.MaxStamina());
    }

    [Theory]
    [InlineData(EBuffType.Armor, 0.5f, 120f)]
    [InlineData(EBuffType.Attack, 1.5f, 60f)]
    public void Armour_and_attack_food_hold_their_factor_for_their_time(EBuffType buff, float value, float seconds)
    {
        var c = Fighter(200f, 200f);
        CharacterItemEffects.ApplyMedicine(c, new ItemData { m_eBuffType = buff, m_fHealth = value }, 0f);
        var clock = buff == EBuffType.Armor ? c.m_pTemporaryArmorClock : c.m_pTemporaryAttackClock;
        Assert.Equal(value, clock.GetValue());
        Clock(seconds + 0.1f);
        // A factor of 1 changes nothing, so an expired clock can still be multiplied in.
        Assert.Equal(1f, clock.GetValue());
    }

    [Fact]
    public void Speed_food_adds_to_the_maximum_speed()
    {
        var c = Fighter(200f, 200f);
        CharacterItemEffects.ApplyMedicine(c, new ItemData { m_eBuffType = EBuffType.Speed, m_fHealth = 2f }, 0f);
        Assert.Equal(6f, c.MaxSpeed());
        Assert.True(c.m_pTemporarySpeedClock.IsRunning());
        Clock(120.1f);
        Assert.True(c.m_pTemporarySpeedClock.ExpiredOnce());
    }

    [Fact]
    public void A_mate_being_treated_cannot_be_chosen_again_until_the_use_time_ends()
    {
        var user = Fighter(200f, 200f);
        var other = Fighter(200f, 200f);
        var mate = Fighter(200f, 50f);
        Assert.True(CharacterItemEffects.CanTreat(user, mate));

        CharacterItemEffects.HoldForUse(user, mate, 2f, 4f);
        Assert.True(user.m_pLoseControlClock.IsRunning());
        Assert.True(mate.m_pLoseControlClock.IsRunning());
        Assert.False(CharacterItemEffects.CanTreat(other, mate));
        // Longer than both times given to HoldForUse, 2 and 4 s, so neither can still hold the
        // mate.
        Clock(4.1f);
        Assert.True(CharacterItemEffects.CanTreat(other, mate));

        // Treatment is refused for the user himself, for someone with no health left, for the
        // other team and for no target.
        Assert.False(CharacterItemEffects.CanTreat(user, user));
        Assert.False(CharacterItemEffects.CanTreat(user, Fighter(200f, 0f)));
        Assert.False(CharacterItemEffects.CanTreat(user, Fighter(200f, 50f, ETeam.TeamB)));
        Assert.False(CharacterItemEffects.CanTreat(user, null));

        // Without a mate the hold is still valid and starts the user's own slot clock.
        CharacterItemEffects.HoldForUse(user, null, 2f, 4f);
        Assert.True(user.m_pInUseSlotUClock.IsRunning());
    }
}
