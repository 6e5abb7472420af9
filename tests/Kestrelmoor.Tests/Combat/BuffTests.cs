/*
 * Follows poison, heal, celerity and stun on a character through game time. A character has one
 * holder per buff kind: Pop shows the holder's single buff for a time, and the buff's CastDamage
 * then applies the effect. Poison and heal share the character's tick counter and amount per tick,
 * so the later one takes the place of the earlier. Stun shows its star through a holder of its
 * own. Times are checked a little before and a little after the expected end, to keep clear of
 * frame rounding.
 */
using System.Numerics;
using Kestrelmoor.Tests.Units;

namespace Kestrelmoor.Tests.Combat;

public class BuffTests
{
    /// <summary>
    /// Poisons for 10 seconds. IsRunning has to be read before Pop, since Pop starts the show and
    /// would make a first poisoning look like a repeated one.
    /// </summary>
    private static void Poison(Character target)
    {
        bool running = target.m_pPoisonBuffHolder.IsRunning;
        var buff = target.m_pPoisonBuffHolder.Pop(10f)!;
        buff.CastDamage(target, false, running);
    }

    [Fact]
    public void A_poisoning_takes_ten_a_second_for_ten_ticks_and_a_second_one_fifteen()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        float full = c.m_pCurrentData.m_fHealth;

        Poison(c);
        Assert.Equal(10, c.m_iHealOrInjuryCout);
        Assert.Equal(-10f, c.m_fHealOrInjury);
        Assert.Equal(-3f, c.m_fTemporarySpeed);
        // Four whole seconds have passed, so four ticks of 10 are gone; the extra half second
        // keeps the check away from a tick's edge.
        w.Host.RunSeconds(4.5f);
        Assert.Equal(full - 40f, c.m_pCurrentData.m_fHealth);

        // The second dose starts the count again at 10 instead of adding to the 6 ticks left, so
        // it costs 10 * 15 = 150 in all.
        Poison(c);
        Assert.Equal(10, c.m_iHealOrInjuryCout);
        Assert.Equal(-15f, c.m_fHealOrInjury);
        w.Host.RunSeconds(11f);
        Assert.Equal(full - 40f - 150f, c.m_pCurrentData.m_fHealth);
        Assert.Equal(0, c.m_iHealOrInjuryCout);
        Assert.False(c.m_pPoisonBuffHolder.IsRunning);

        // Long after the last poison ended, a new one counts as a first poisoning again.
        Poison(c);
        Assert.Equal(-10f, c.m_fHealOrInjury);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(3.3f)]
    [InlineData(1020.3f)]
    [InlineData(8190.1f)]   // the end time rounds just below now + 10
    [InlineData(65530.13f)]
    public void The_poison_tick_count_is_the_whole_seconds_of_the_show_at_any_game_time(float now)
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        // Sets the clock by hand to times where floats are coarse: near 65530 they lie 1/256
        // apart. End minus now can then come out just under 10, and cutting off the fraction would
        // give 9 ticks.
        GameManager.SetClock(GameManager.m_iTimeframeCount, now, 1f / 60f);
        Poison(c);
        Assert.Equal(10, c.m_iHealOrInjuryCout);
    }

    [Fact]
    public void The_slow_of_a_poison_lasts_eight_seconds()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        Poison(c);
        // The base speed of 5 less the slow of 3.
        Assert.Equal(2f, c.MaxSpeed(), 3);
        w.Host.RunSeconds(7.9f);
        Assert.Equal(-3f, c.m_fTemporarySpeed);
        // 8.1 seconds in, the slow is over although the poison itself was popped for 10.
        w.Host.RunSeconds(0.2f);
        Assert.Equal(0f, c.m_fTemporarySpeed);
        Assert.Equal(5f, c.MaxSpeed(), 3);
    }

    [Fact]
    public void A_heal_ball_gives_twenty_ticks_each_capped_at_the_maximum()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        float max = c.MaxHealth();
        c.m_pCurrentData.m_fHealth = 200f;
        var heal = c.m_pHealBuffHolder.Pop(5f)!;
        // 20 ticks, 0.25 seconds apart, of 30 each: 5 seconds in all, matching the time given to
        // Pop.
        heal.CastDamage(c, 0.25f, 20, 30f, false);

        int seen = 0;
        float last = 200f;
        w.RunUntil(() =>
        {
            float h = c.m_pCurrentData.m_fHealth;
            // Counts changes of health, not ticks, and checks the size of each one, so two ticks
            // falling together would fail here. The 13th step reaches 590 and the 14th adds only
            // the last 10.
            if (h != last)
            {
                seen++;
                Assert.Equal(MathF.Min(max, last + 30f), h);
                last = h;
            }
            Assert.True(h <= max);
            return c.m_iHealOrInjuryCout == 0;
        }, 7f);
        Assert.Equal(max, c.m_pCurrentData.m_fHealth);
        Assert.Equal(14, seen); // (600 - 200) / 30 rounded up; the later ticks find the health at the cap
        w.Host.RunSeconds(1f);
        Assert.False(c.m_pHealBuffHolder.IsRunning);
    }

    [Fact]
    public void A_heal_replaces_a_running_poison()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        c.m_pCurrentData.m_fHealth = 300f;
        Poison(c);
        w.Host.RunSeconds(2.5f);
        c.m_pHealBuffHolder.Pop(2f)!.CastDamage(c, 1f, 1, 20f, false);
        // Two poison ticks took 20 and the single heal tick gives 20 back. Had the poison run on,
        // these 10 seconds would show its remaining ticks.
        w.Host.RunSeconds(10f);
        Assert.Equal(300f - 20f + 20f, c.m_pCurrentData.m_fHealth);
    }

    [Fact]
    public void Celerity_speeds_the_character_and_its_animations_for_the_show()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        c.m_pCelerityBuffHolder.Pop(20f)!.CastDamage(c);
        // Celerity adds 4 to the base speed of 5.
        Assert.Equal(9f, c.MaxSpeed(), 3);
        Assert.Equal(2f, c.m_pTemporaryAnimationSpeedClock.GetValue());
        Assert.Equal(0.75f, c.m_pTemporaryGunRecoilSpeedClock.GetValue());
        w.Host.RunSeconds(20.1f);
        Assert.Equal(5f, c.MaxSpeed(), 3);
        Assert.Equal(1f, c.m_pTemporaryAnimationSpeedClock.GetValue());
        Assert.Equal(1f, c.m_pTemporaryGunRecoilSpeedClock.GetValue());
    }

    [Fact]
    public void A_later_shorter_stun_cuts_the_star_and_the_stun()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        c.Stun(4.5f);
        var star = c.m_pStunStarHolder.m_pBuff!;
        Assert.Same(c, star.m_pCharacter);
        w.Host.RunSeconds(1f);
        Assert.True(c.LoseControl());

        // About 3.5 seconds of the first stun are left; the new one replaces that time instead of
        // keeping the longer, so control returns 0.25 seconds from here.
        c.Stun(0.25f);
        Assert.Same(star, c.m_pStunStarHolder.m_pBuff);
        w.Host.RunSeconds(0.2f);
        Assert.True(c.LoseControl());
        Assert.True(c.m_pStunStarHolder.IsRunning);
        w.Host.RunSeconds(0.1f);
        Assert.False(c.LoseControl());
        Assert.False(c.m_pStunStarHolder.IsRunning);
        Assert.False(star.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_star_follows_the_head_parks_while_hidden_and_ends_with_a_death()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(2, 0, 3));
        c.m_bIsVisable = true;
        c.m_bIsCrouch = true;
        c.Stun(4.5f);
        w.Host.RunFrames(1);
        var star = c.m_pStunStarHolder.m_pBuff!;
        // For the crouched character the star hangs at 0.65 of the focus offset above its
        // position.
        Assert.Equal(c.LocalPosCache + new Vector3(0, c.m_fFocusOffset * 0.65f, 0), star.Transform.LocalPosition);

        c.m_bIsVisable = false;
        w.Host.RunFrames(1);
        Assert.Equal(StaticInfo.InvalidPos, star.Transform.LocalPosition);

        // Most of the 4.5 seconds remain, so only the death can end the star within this one
        // frame.
        c.m_pCurrentData.m_fHealth = 0f;
        w.Host.RunFrames(1);
        Assert.False(c.m_pStunStarHolder.IsRunning);
    }

    [Fact]
    public void A_holder_makes_its_buff_once_and_a_second_show_restarts_its_time()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        Assert.False(c.m_pHealBuffHolder.IsRunning);
        var first = c.m_pHealBuffHolder.Pop(4f)!;
        w.Host.RunSeconds(1f);
        // The new time counts from this call: the show ends at 1 + 2 = 3 seconds, neither at the
        // old end of 4 nor at the sum of both.
        var second = c.m_pHealBuffHolder.Pop(2f)!;
        Assert.Same(first, second);
        w.Host.RunSeconds(1.9f);
        Assert.True(c.m_pHealBuffHolder.IsRunning);
        w.Host.RunSeconds(0.2f);
        Assert.False(c.m_pHealBuffHolder.IsRunning);

        var third = c.m_pHealBuffHolder.Pop(1f)!;
        Assert.Same(first, third);
        Assert.True(third.SceneObject.ActiveSelf);
        // Three shows have left a single buff object in the scene.
        Assert.Single(w.Roots<HealBuff>());
    }

    [Fact]
    public void A_buff_whose_template_cannot_be_made_is_skipped()
    {
        // With no buff templates registered, making the star logs errors, so the host is told to
        // expect them.
        using var w = new CharacterWorld(withBuffTemplates: false);
        w.Host.ExpectErrors();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        Assert.Null(c.m_pStunStarHolder.Pop(2f));
        // The stun must work without its star: control is lost for the full 2 seconds while the
        // holder stays idle.
        c.Stun(2f);
        Assert.True(c.LoseControl());
        Assert.False(c.m_pStunStarHolder.IsRunning);
        w.Host.RunSeconds(2.1f);
        Assert.False(c.LoseControl());
    }
}
