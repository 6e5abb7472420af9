/*
 * Checks combat skill units by casting them at spawned characters and reading the health, control
 * and pool state that results. A typical test builds a world with World, spawns fighters with
 * Sturdy, takes a unit from one of the match's pools with Pop, starts it with Shot or CastDamage,
 * advances simulated time through the host and then asserts. Some effects happen inside the cast
 * call and are asserted with no frame run; others need RunFrames or RunSeconds first. Deaths are
 * staged by writing zero health and running two frames. Sturdy and Lost share one starting health
 * figure, so they have to change together.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Combat;

namespace Kestrelmoor.Tests.Combat.Skills;

/// <summary>The skill units' rules, through real characters in a headless match.</summary>
public class SkillUnitTests
{
    /// <summary>
    /// The caller owns the returned world and disposes it. The frame length decides how many steps
    /// RunSeconds takes, so a test of per-frame behaviour passes its own; 1/60 s suits the rest.
    /// </summary>
    private static CombatWorld World(float frameDelta = 1f / 60f)
    {
        var w = new CombatWorld(frameDelta: frameDelta);
        GunTemplates.Register(w.Host.Engine);
        return w;
    }

    /// <summary>
    /// Health is overwritten after the spawn, so hits of tens of points cannot kill the character
    /// and end a test through its death. Lost only gives a true figure for characters made here.
    /// </summary>
    private static Role Sturdy(CombatWorld w, int id, ETeam team, Vector3 at, float yaw = 0f)
    {
        var r = w.Spawn(id, team, at, yaw: yaw);
        r.m_pCurrentData.m_fHealth = 100000f;
        return r;
    }

    /// <summary>
    /// Near 100000 a float moves in steps of about 0.008, so a loss carries a small rounding error.
    /// Compare a non-zero result with a tolerance; an untouched character still gives exactly 0.
    /// </summary>
    private static float Lost(Character c) => 100000f - c.m_pCurrentData.m_fHealth;

    /// <summary>
    /// The reach is only bracketed: 8.5 m must hit and 11 m must miss, so the true edge can lie
    /// anywhere between them without failing a case.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(8.5f, true)]
    [InlineData(11f, false)]
    public void An_earthshatter_reaches_about_ten_metres_and_hits_for_sixty(float distance, bool hit)
    {
        using var w = World();
        var caster = Sturdy(w, 1, ETeam.TeamA, Vector3.Zero);
        var target = Sturdy(w, 2, ETeam.TeamB, new Vector3(0f, 0f, distance));
        var wave = w.Match.m_pEarthshatterPool.Pop(1f)!;
        wave.Shot(caster, caster.LocalPosCache, Vector3.UnitZ);
        w.Host.RunSeconds(0.6f);
        Assert.Equal(hit ? 1 : 0, wave.m_iCharacterHitCount);
        // The damage is held to a range, from 1 up to Earthshatter.Attack, so reductions on the
        // way to the target do not have to be worked out here.
        if (hit) Assert.InRange(Lost(target), 1f, Earthshatter.Attack);
        else Assert.Equal(0f, Lost(target));
        // Together with the first run this makes 1.2 s, past the 1 s given to Pop, so the wave
        // must have ended by its own lifetime.
        w.Host.RunSeconds(0.6f);
        Assert.False(wave.m_bActiveGo);
    }

    [Fact]
    public void Without_penetration_an_earthshatter_ends_the_casters_attack_and_strikes_again_on_later_frames_even_with_empty_hands()
    {
        using var w = World();
        var caster = Sturdy(w, 1, ETeam.TeamA, Vector3.Zero);
        // A precondition of the case: the wave must cope with a caster whose active item is null.
        Assert.Null(caster.ActiveItem);
        var target = Sturdy(w, 2, ETeam.TeamB, new Vector3(0f, 0f, 4f));
        // The mate stands just behind the target and almost on the wave's line, so its zero loss
        // shows that the team check spares it rather than the distance.
        var mate = Sturdy(w, 3, ETeam.TeamA, new Vector3(0.3f, 0f, 6f));
        var wave = w.Match.m_pEarthshatterPool.Pop(1f)!;
        // Set between Pop and Shot, so the wave already has no penetration left when it meets its
        // first target.
        wave.m_iPenetrateCount = 0;
        caster.m_eChargeState = EChargeState.Damage;
        wave.Shot(caster, caster.LocalPosCache, Vector3.UnitZ);
        w.Host.RunSeconds(0.6f);
        // There is one enemy in the world and the mate loses nothing, so a count above 1 means the
        // same target was struck again on a later frame.
        Assert.True(wave.m_iCharacterHitCount > 1, $"hits {wave.m_iCharacterHitCount}");
        Assert.Equal(EChargeState.End, caster.m_eChargeState);
        Assert.Equal(0f, Lost(mate));
    }

    /// <summary>
    /// 3.99 m and 4.01 m pin the radius to within a centimetre on either side of 4 m.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(3.99f, true)]
    [InlineData(4.01f, false)]
    public void An_echo_stomp_hits_enemies_within_four_metres_for_fifty_as_a_body_hit(float distance, bool hit)
    {
        using var w = World();
        var caster = Sturdy(w, 1, ETeam.TeamA, Vector3.Zero);
        var target = Sturdy(w, 2, ETeam.TeamB, new Vector3(distance, 0f, 0f));
        var mate = Sturdy(w, 3, ETeam.TeamA, new Vector3(0f, 0f, 1.5f));
        // The stomp does its damage inside CastDamage, so no frame is run before the asserts. The
        // mate at 1.5 m is well inside the radius and is spared by its team alone.
        w.Match.m_pEchoStompPool.Pop(2f)!.CastDamage(caster);
        Assert.Equal(hit ? EchoStomp.Damage * target.m_fBodyArmor : 0f, Lost(target), 2);
        Assert.Equal(0f, Lost(mate));
    }

    [Fact]
    public void A_stomp_with_no_ground_below_lands_at_the_casters_feet()
    {
        using var w = World();
        // The test relies on the world having no ground at 25 m along X. If the arena grows past
        // that, the ground search would succeed and the fallback would no longer be exercised.
        var caster = Sturdy(w, 1, ETeam.TeamA, new Vector3(25f, 0f, 0f));
        var stomp = w.Match.m_pEchoStompPool.Pop(2f)!;
        stomp.CastDamage(caster);
        Assert.Equal(caster.LocalPosCache, stomp.m_vLandPos);
    }

    /// <summary>
    /// The buff holder and the two speed clocks end separately: death stops the holder at once,
    /// while the clocks run out the 10 s they were given at the cast.
    /// </summary>
    [Fact]
    public void The_assault_buff_doubles_animation_speed_and_halves_recoil_speed_for_its_time_and_they_outlive_an_early_death()
    {
        using var w = World();
        var c = Sturdy(w, 1, ETeam.TeamA, Vector3.Zero);
        c.m_pAssaultBuffHolder.Pop(10f)!.CastDamage(c);
        w.Host.RunSeconds(5f);
        Assert.Equal(2f, c.m_pTemporaryAnimationSpeedClock.GetValue());
        Assert.Equal(0.5f, c.m_pTemporaryGunRecoilSpeedClock.GetValue());
        c.m_pCurrentData.m_fHealth = 0f;
        // Writing zero health does nothing by itself; the running frames have to notice the death
        // before the holder stops.
        w.Host.RunFrames(2);
        Assert.False(c.m_pAssaultBuffHolder.IsRunning);
        Assert.Equal(2f, c.m_pTemporaryAnimationSpeedClock.GetValue());
        // 5 s, two frames and 5.2 s add up to just over 10.2 s, which is past the 10 s lifetime,
        // so both clocks must be back at the neutral 1.
        w.Host.RunSeconds(5.2f);
        Assert.Equal(1f, c.m_pTemporaryAnimationSpeedClock.GetValue());
        Assert.Equal(1f, c.m_pTemporaryGunRecoilSpeedClock.GetValue());
    }

    /// <summary>
    /// The stun area is a ring, not a disc: 3.6 m and 4.4 m are caught, while 3.4 m is too near and
    /// 4.6 m too far. The edges lie between those pairs.
    /// </summary>
    [Theory]
    [InlineData(3.4f, false)]
    [InlineData(3.6f, true)]
    [InlineData(4.4f, true)]
    [InlineData(4.6f, false)]
    public void The_shielding_field_stuns_enemies_in_its_ring_after_half_a_second_and_keeps_the_team_of_the_cast(float distance, bool stunned)
    {
        using var w = World();
        var caster = Sturdy(w, 1, ETeam.TeamA, Vector3.Zero);
        var enemy = Sturdy(w, 2, ETeam.TeamB, new Vector3(distance, 0f, 0f));
        var mate = Sturdy(w, 3, ETeam.TeamA, new Vector3(0f, 0f, 4f));
        var field = w.Match.m_pShieldingFieldPool.Pop(10f)!;
        field.CastDamage(caster);
        // 0.4 s is still before the stun. The later 0.3 s brings the total to 0.7 s, past the half
        // second.
        w.Host.RunSeconds(0.4f);
        Assert.False(enemy.LoseControl());
        // The caster goes back to its pool and comes back on the other team: the field still guards team A.
        caster.Collect();
        var reborn = Sturdy(w, 1, ETeam.TeamB, new Vector3(-9f, 0f, 0f));
        // Proves that the pool handed back the same object. Without that the team change would not
        // touch the field's caster, and the test would pass even if the field read the caster's
        // current team.
        Assert.Same(caster, reborn);
        w.Host.RunSeconds(0.3f);
        Assert.Equal(stunned, enemy.LoseControl());
        // The mate stands at 4 m, inside the ring, and would be stunned if the field followed its
        // caster to team B.
        Assert.False(mate.LoseControl());
        Assert.Equal(ETeam.TeamA, field.m_eCasterTeam);
    }

    /// <summary>
    /// The share is five times the frame time, capped at 1: 0.016 s gives 0.08, so 0.8 m of a 10 m
    /// gap, and 0.2 s gives 1, which closes the gap completely without overshooting.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 0.08f)]
    [InlineData(0.2f, 1f)]
    public void The_energy_shield_closes_a_fraction_of_its_gap_each_frame(float dt, float share)
    {
        var moved = EnergyShield.Approach(Vector3.Zero, new Vector3(10f, 0f, 0f), dt);
        Assert.Equal(10f * share, moved.X, 4);
    }

    [Fact]
    public void The_energy_shield_stands_two_metres_ahead_slows_its_caster_by_one_and_ends_with_its_death()
    {
        using var w = World();
        var caster = Sturdy(w, 1, ETeam.TeamA, Vector3.Zero);
        var shield = w.Match.m_pEnergyShieldPool.Pop(10f)!;
        shield.CastDamage(caster);
        // No frame has run yet, so the cast itself puts the shield at its goal; the gradual
        // approach only matters once the shield and its caster have drifted apart.
        Assert.Equal(caster.OffsetHipPos() + caster.ForwardCache * 2f, shield.LocalPosCache);
        Assert.Equal(-1f, caster.m_fTemporarySpeed);
        // The slowdown is timed by the caster's own clock, which takes its 10 s from the lifetime
        // given to Pop.
        Assert.Equal(10f, caster.m_pTemporarySpeedClock.m_fLifetime, 2);
        var bodies = new List<Collider>();
        shield.SceneObject.GetComponentsInChildren(bodies, true);
        Assert.Contains(bodies, c => c.SceneObject.Layer == GameLayers.BulletBlock);
        caster.m_pCurrentData.m_fHealth = 0f;
        w.Host.RunFrames(2);
        Assert.False(shield.m_bActiveGo);
    }

    /// <summary>
    /// The trigger distance has a lower bound as well: an enemy at 0.05 m does not set the mine
    /// off, while one at 0.99 m does. A mate at 0.5 m never counts as a trigger.
    /// </summary>
    [Theory]
    [InlineData(0.99f, ETeam.TeamB, true)]
    [InlineData(1.01f, ETeam.TeamB, false)]
    [InlineData(0.05f, ETeam.TeamB, false)]
    [InlineData(0.5f, ETeam.TeamA, false)]
    public void A_landmine_bursts_when_the_nearest_enemy_comes_within_a_metre(float distance, ETeam team, bool bursts)
    {
        using var w = World();
        var caster = Sturdy(w, 1, ETeam.TeamA, new Vector3(-8f, 0f, 0f));
        var other = Sturdy(w, 2, team, new Vector3(distance, 0f, 0f));
        // At 3 m this enemy is too far to trigger the mine but inside the blast, so its health
        // shows whether a burst happened and how the damage falls off.
        var bystander = Sturdy(w, 3, ETeam.TeamB, new Vector3(0f, 0f, 3f));
        // The list starts as null to show that CastDamage creates it before adding the mine.
        var magic = new Magic(ESkillGroup.SkillLandmine, 0f, 0) { m_pMagicUnitList = null };
        var mine = w.Match.m_pSkillLandminePool.Pop(0f)!;
        mine.CastDamage(caster, magic, Vector3.Zero, Vector3.UnitY);
        Assert.Single(magic.m_pMagicUnitList!);
        w.Host.RunFrames(3);
        Assert.Equal(!bursts, mine.m_bActiveGo);
        // The list counts the mines that are out, so a burst mine has to remove itself; otherwise
        // its slot would stay taken.
        Assert.Equal(bursts ? 0 : 1, magic.m_pMagicUnitList!.Count);
        if (bursts) Assert.Equal(SkillLandmine.Damage * Explosion.Falloff(Vector3.Distance(bystander.LocalPosCache, Vector3.Zero), SkillLandmine.Radius) * bystander.m_fBodyArmor, Lost(bystander), 0);
        else Assert.Equal(0f, Lost(bystander));
    }

    [Fact]
    public void The_skill_check_refuses_a_fourth_mine_of_a_three_mine_skill_until_one_bursts()
    {
        using var w = World();
        var caster = Sturdy(w, 1, ETeam.TeamA, Vector3.Zero);
        // A cool-down of 0 leaves the limit of three as the only thing that can refuse the next
        // cast.
        var current = SkillRecords.Give(caster, ESkillGroup.SkillLandmine, 0f, 3);
        // The shared data of this character type holds no skill dictionary, so the limit checked
        // below has to come from the record given to this caster.
        Assert.Null(StaticInfo.Instance.GetCharacterData(caster.m_eCharacterType)!.m_pMagicDict);
        // Cast takes only the caster, so the skill to use has to be set on it first.
        caster.m_pMagic = current;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(caster.MagicCheck(ESkillGroup.SkillLandmine, false));
            Assert.True(SkillCasting.Cast(caster));
        }
        Assert.Equal(3, current.m_pMagicUnitList!.Count);
        Assert.False(caster.MagicCheck(ESkillGroup.SkillLandmine, false));
        Sturdy(w, 2, ETeam.TeamB, caster.LocalPosCache + new Vector3(0.5f, 0f, 0f));
        w.Host.RunFrames(2);
        // Below three is enough, because one enemy can set off more than one mine laid close
        // together.
        Assert.True(current.m_pMagicUnitList.Count < 3);
        // The caster stood in its own mine's blast: it may cast again once it has its control back.
        w.Host.RunSeconds(3f);
        Assert.True(caster.MagicCheck(ESkillGroup.SkillLandmine, false));
    }

    /// <summary>
    /// 3.9 m and 4.1 m bracket the radius, and the mate at 2 m shows that being in range is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(0.5f, ETeam.TeamB, true)]
    [InlineData(3.9f, ETeam.TeamB, true)]
    [InlineData(4.1f, ETeam.TeamB, false)]
    [InlineData(2f, ETeam.TeamA, false)]
    public void An_absorb_bomb_pulls_enemies_within_four_metres_with_one_force_and_takes_their_control(float distance, ETeam team, bool pulled)
    {
        using var w = World();
        var shooter = Sturdy(w, 1, ETeam.TeamA, new Vector3(0f, 0f, -10f));
        var other = Sturdy(w, 2, team, new Vector3(distance, 0f, 0f));
        var bomb = w.Match.m_pAbsorbBombPool.Pop(6f)!;
        bomb.Shot(shooter, new Vector3(0f, 0.5f, 0f), Vector3.UnitZ);
        // With its speed at zero the bomb stays where it was shot, so the distance of the case
        // still holds when the frame runs.
        bomb.m_fSpeed = 0f;
        w.Host.RunFrames(1);
        Assert.Equal(pulled, other.LoseControl());
        Assert.Equal(pulled ? 1 : 0, bomb.m_iPulledCount);
        // The force has the same length at 0.5 m and at 4.1 m: Pull ignores the range, which is
        // tested elsewhere before a character is counted as pulled.
        Assert.Equal(AbsorbBomb.PullForce, AbsorbBomb.Pull(new Vector3(distance, 0f, 0f), new Vector3(0f, 0.5f, 0f)).Length(), 2);
        // A target straight above the bomb leaves no sideways direction to pull along, and the
        // result must then be a zero vector rather than an invalid one.
        Assert.Equal(Vector3.Zero, AbsorbBomb.Pull(new Vector3(0f, 3f, 0f), Vector3.Zero));
    }

    [Fact]
    public void An_absorb_bomb_turns_back_halfway_through_its_life_once_and_stops_pulling_once_it_returned()
    {
        using var w = World();
        var shooter = Sturdy(w, 1, ETeam.TeamA, new Vector3(0f, 0f, -10f));
        var bomb = w.Match.m_pAbsorbBombPool.Pop(6f)!;
        // Read before the shot, so the turning time can be checked as half of the 6 s life: t0 +
        // 3. The runs then look at 2.9 s, just before it, and at 3.1 s, just after.
        float t0 = GameManager.m_fTime;
        bomb.Shot(shooter, new Vector3(0f, 0.5f, -9f), Vector3.UnitZ);
        Assert.Equal(t0 + 3f, bomb.m_fTurnBackTime, 3);
        w.Host.RunSeconds(2.9f);
        Assert.False(bomb.m_bTurnedBack);
        w.Host.RunSeconds(0.2f);
        Assert.True(bomb.m_bTurnedBack);
        Assert.True(bomb.m_vDirection.Z < 0f);
        w.Host.RunSeconds(3f);
        Assert.False(bomb.m_bActiveGo);
        // Spawned 1 m from where the bomb ended, well inside its pull radius, so keeping control
        // shows that a returned bomb no longer acts.
        var enemy = Sturdy(w, 2, ETeam.TeamB, bomb.m_vPosition + new Vector3(1f, 0f, 0f));
        w.Host.RunFrames(2);
        Assert.False(enemy.LoseControl());
    }

    /// <summary>
    /// At 2.5 m of a 5 m radius the falloff is one half. At distance 0 the damage is full but the
    /// push is 0, because there is no direction to throw the target in.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0.5f, 28125f)]
    [InlineData(0f, 1f, 0f)]
    public void A_push_bomb_blast_falls_off_and_throws_the_living_with_one_and_a_half_times_the_blast_force(float distance, float falloff, float push)
    {
        Assert.Equal(push, Explosion.BlastForce(new Vector3(distance, 0f, 0f), 5f).Length() * PushBombHit.PushFactor, 0);
        using var w = World();
        var shooter = Sturdy(w, 1, ETeam.TeamA, new Vector3(0f, 0f, -10f));
        var target = Sturdy(w, 2, ETeam.TeamB, new Vector3(distance, 0f, 0f));
        // Worked back from where the target really stands, so the gap is exact even if spawning
        // shifted it a little.
        var at = target.LocalPosCache - new Vector3(distance, 0f, 0f);
        var blast = w.Match.m_pPushBombHitPool.Pop(3f)!;
        blast.CastDamage(shooter, at, 100f, 5f);
        Assert.Equal(100f * falloff * target.m_fBodyArmor, Lost(target), 1);
        // Control is lost even in the case with no push, so the knock does not depend on the size
        // of the force.
        Assert.True(target.LoseControl());
        Assert.True(target.m_pActiveCharacterControllerClock.IsRunning());
    }

    [Fact]
    public void A_push_bomb_bursts_where_it_hits_with_the_attack_taken_at_the_shot()
    {
        using var w = World();
        var shooter = Sturdy(w, 1, ETeam.TeamA, new Vector3(0f, 0f, -10f));
        var target = Sturdy(w, 2, ETeam.TeamB, new Vector3(0f, 0f, 0f));
        var bomb = w.Match.m_pPushBombPool.Pop(4f)!;
        bomb.Shot(shooter, new Vector3(0f, 1f, -4f), Vector3.UnitZ);
        bomb.m_fShotAttack = 80f;
        w.Host.RunSeconds(0.6f);
        // 0.6 s is far short of the 4 s life, so the bomb must have ended by hitting something and
        // not by running out of time.
        Assert.False(bomb.m_bActiveGo);
        Assert.True(Lost(target) > 0f);
        Assert.True(target.LoseControl());
    }

    /// <summary>
    /// The owner's team decides the share: 100 × 0.3 = 30 when the driver is the shooter's mate,
    /// and the full 100 for an enemy. The tank's centre is 2 m from the blast, yet no falloff shows
    /// in either figure.
    /// </summary>
    [Theory]
    [InlineData(ETeam.TeamA, 30f)]
    [InlineData(ETeam.TeamB, 100f)]
    public void A_push_bomb_blast_deals_a_vehicle_driven_by_a_mate_three_tenths_and_does_not_push_it(ETeam driverTeam, float loss)
    {
        using var g = new Guns.GunWorld();
        var shooter = Sturdy(g.Combat, 1, ETeam.TeamA, new Vector3(0f, 0f, -10f));
        // The driver stands far outside the blast and matters only as the tank's owner, which is
        // set by hand below.
        var driver = Sturdy(g.Combat, 2, driverTeam, new Vector3(-10f, 0f, 0f));
        var tank = g.Vehicle<Tank>(EVehicleType.Tank, new Vector3(3f, 0.3f, 0f));
        tank.m_pOwner = driver;
        float before = tank.m_pCurrentData.m_fHealth;
        var blast = g.Match.m_pPushBombHitPool.Pop(3f)!;
        blast.CastDamage(shooter, new Vector3(1f, 0.5f, 0f), 100f, 5f);
        Assert.Equal(loss, before - tank.m_pCurrentData.m_fHealth, 2);
    }

    /// <summary>
    /// Three times 0.34 is 1.02, above certainty, and three times 0 is 0, so neither case depends
    /// on a random roll.
    /// </summary>
    [Theory]
    [InlineData(0.34f, true)]
    [InlineData(0f, false)]
    public void An_earthshatter_knocks_down_a_living_target_by_three_times_its_rate(float rate, bool knockedDown)
    {
        using var w = World();
        var caster = Sturdy(w, StaticInfo.PlayerId, ETeam.TeamA, Vector3.Zero);
        var target = Sturdy(w, 2, ETeam.TeamB, new Vector3(0f, 0f, 4f));
        SkillRecords.Give(target, ESkillGroup.Jet);
        target.m_pInitialData!.m_fKnockdownRate = rate;
        var wave = w.Match.m_pEarthshatterPool.Pop(1f)!;
        wave.Shot(caster, caster.LocalPosCache, Vector3.UnitZ);
        w.Host.RunSeconds(0.3f);
        // Asserted in both cases, so a target left standing was still hit and the difference comes
        // from its rate.
        Assert.Equal(1, wave.m_iCharacterHitCount);
        Assert.Equal(knockedDown, target.m_bActivePuppetMasterGO);
    }

    /// <summary>
    /// At 1/60 s a frame closes about 0.083 of the gap; at 0.2 s it closes all of it, which covers
    /// the cap on long frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.2f)]
    public void The_energy_shield_follows_its_caster_by_the_frame_share_of_the_gap(float frameDelta)
    {
        using var w = World(frameDelta);
        var caster = Sturdy(w, 1, ETeam.TeamA, Vector3.Zero);
        var shield = w.Match.m_pEnergyShieldPool.Pop(30f)!;
        shield.CastDamage(caster);
        // The shield is knocked 6 m off its place; it comes back by the frame's share of the gap.
        shield.Place(shield.LocalPosCache + new Vector3(6f, 0f, 0f));
        var before = shield.LocalPosCache;
        w.Host.RunFrames(1);
        // Taken after the frame, so that any small movement of the caster during it is part of the
        // goal.
        var goal = caster.OffsetHipPos() + caster.ForwardCache * 2f;
        var expected = EnergyShield.Approach(before, goal, GameManager.m_fDeltaTime);
        Assert.True(Vector3.Distance(expected, shield.LocalPosCache) < 0.01f, $"{shield.LocalPosCache} vs {expected}");
        float share = Vector3.Distance(before, shield.LocalPosCache) / Vector3.Distance(before, goal);
        Assert.Equal(MathX.Clamp01(frameDelta * 5f), share, 2);
    }

    /// <summary>
    /// The two jets share one gravity switch on the character. When the first ends, at 1 s, it
    /// turns gravity back on although the second, cast at 0.5 s for 3 s, is still active.
    /// </summary>
    [Fact]
    public void A_jet_lifts_without_gravity_and_a_second_jets_end_of_the_first_brings_gravity_back_early()
    {
        using var w = World();
        var c = Sturdy(w, 1, ETeam.TeamA, Vector3.Zero);
        var first = w.Match.m_pJetPool.Pop(1f)!;
        first.CastDamage(c);
        Assert.False(c.m_pCharacterController!.UseGravity);
        Assert.True(c.m_pActiveCharacterControllerClock.IsRunning());
        w.Host.RunSeconds(0.5f);
        Assert.True(c.LocalPosCache.Y > 0.05f, $"height {c.LocalPosCache.Y}");
        var second = w.Match.m_pJetPool.Pop(3f)!;
        second.CastDamage(c);
        w.Host.RunSeconds(0.7f);
        Assert.False(first.m_bActiveGo);
        Assert.True(second.m_bActiveGo);
        Assert.True(c.m_pCharacterController.UseGravity);
        c.m_pCurrentData.m_fHealth = 0f;
        w.Host.RunFrames(2);
        Assert.False(second.m_bActiveGo);
        // A jet that was never cast goes back without a character to restore.
        var idle = w.Match.m_pJetPool.Pop(0.1f)!;
        // Outlasts the 0.1 s life of a jet with no character set, so its ending must cope with
        // having nothing to restore.
        w.Host.RunSeconds(0.3f);
        Assert.False(idle.m_bActiveGo);
    }

    [Fact]
    public void A_summon_brings_a_mate_two_metres_ahead_on_the_casters_team_and_frees_its_slot_when_it_dies()
    {
        using var w = World();
        // Turned by 90 degrees so that forward is not the default axis; a summon placed along a
        // fixed world direction would miss the expected spot.
        var caster = Sturdy(w, 1, ETeam.TeamB, Vector3.Zero, yaw: 90f);
        var magic = new Magic(ESkillGroup.SummonChupacabra, 0f, 0);
        var summon = w.Match.m_pSummonPool.Pop(0f)!;
        summon.CastDamage(caster, magic, ECharacterType.OrcWarrior);
        var summoned = summon.m_pSummoned!;
        Assert.Equal(ETeam.TeamB, summoned.m_eTeam);
        Assert.Equal(ECharacterType.OrcWarrior, summoned.m_eCharacterType);
        Assert.True(Vector3.Distance(caster.LocalPosCache + caster.ForwardCache * 2f, summoned.LocalPosCache) < 0.3f);
        Assert.Single(magic.m_pMagicUnitList!);
        w.Host.RunSeconds(2f);
        // Popped with a lifetime of 0, the summon is still out after 2 s: it lasts until its
        // character dies, not until a time is up.
        Assert.True(summon.m_bActiveGo);
        summoned.m_pCurrentData.m_fHealth = 0f;
        w.Host.RunFrames(2);
        Assert.Empty(magic.m_pMagicUnitList!);
        Assert.False(summon.m_bActiveGo);
    }

    [Fact]
    public void A_summon_whose_character_cannot_be_made_adds_nothing_and_returns_at_once()
    {
        using var w = World();
        var caster = Sturdy(w, 1, ETeam.TeamA, Vector3.Zero);
        var magic = new Magic(ESkillGroup.SummonChupacabra, 0f, 0);
        var summon = w.Match.m_pSummonPool.Pop(0f)!;
        summon.CastDamage(caster, magic, ECharacterType.None);
        Assert.Null(summon.m_pSummoned);
        // The list must exist and be empty, since Assert.Empty fails on null. No frame has run, so
        // the unit returned itself inside CastDamage.
        Assert.Empty(magic.m_pMagicUnitList!);
        Assert.False(summon.m_bActiveGo);
    }

    [Fact]
    public void The_poison_gas_is_a_danger_while_out_poisons_enemies_within_five_metres_every_half_second_and_leaves_the_list_by_any_return()
    {
        using var w = World();
        var owner = Sturdy(w, 1, ETeam.TeamA, new Vector3(-8f, 0f, 0f));
        var enemy = Sturdy(w, 2, ETeam.TeamB, new Vector3(3f, 0f, 0f));
        var far = Sturdy(w, 3, ETeam.TeamB, new Vector3(0f, 0f, 6f));
        var mate = Sturdy(w, 4, ETeam.TeamA, new Vector3(-2f, 0f, 0f));
        var gas = w.Match.m_pPoisonGasPool.Pop(10f)!;
        // The gas spreads around where it was placed, not around its owner: the enemy is 3 m from
        // this point but 11 m from the owner.
        gas.Place(Vector3.Zero);
        gas.CastDamage(owner);
        Assert.Contains(gas, w.Match.m_pAllDamageUnitList);
        // The first tick comes after half a second, not at the cast: none by 0.45 s and one by
        // 0.55 s.
        w.Host.RunSeconds(0.45f);
        Assert.Equal(0, gas.m_iTickCount);
        w.Host.RunSeconds(0.1f);
        Assert.Equal(1, gas.m_iTickCount);
        Assert.True(enemy.m_pPoisonBuffHolder.IsRunning);
        Assert.False(far.m_pPoisonBuffHolder.IsRunning);
        Assert.False(mate.m_pPoisonBuffHolder.IsRunning);
        // Returned by hand long before its 10 s are up. The second gas below runs out by itself,
        // so both ways back are shown to clear the danger list.
        gas.Collect();
        Assert.DoesNotContain(gas, w.Match.m_pAllDamageUnitList);
        var again = w.Match.m_pPoisonGasPool.Pop(0.2f)!;
        again.CastDamage(owner);
        // Exactly one entry, so a unit that has been through the pool before is not listed twice.
        Assert.Single(w.Match.m_pAllDamageUnitList, u => u == again);
        w.Host.RunSeconds(0.4f);
        Assert.DoesNotContain(again, w.Match.m_pAllDamageUnitList);
    }

    [Fact]
    public void A_barrage_fires_a_missile_every_twentieth_of_a_second_and_stops_when_its_caster_dies()
    {
        using var w = World();
        var caster = Sturdy(w, 1, ETeam.TeamA, Vector3.Zero);
        caster.m_vLookAtPos = new Vector3(0f, 1f, 20f);
        var barrage = w.Match.m_pBarragePool.Pop(2f)!;
        barrage.CastDamage(caster);
        w.Host.RunFrames(1);
        Assert.Equal(1, barrage.m_iShotCount);
        w.Host.RunSeconds(0.5f);
        // The first missile leaves on the first frame; half a second at one per 0.05 s adds about
        // ten. The range allows for shots landing on whole frames.
        Assert.InRange(barrage.m_iShotCount, 9, 12);
        caster.m_pCurrentData.m_fHealth = 0f;
        w.Host.RunFrames(2);
        // Read once the barrage has stopped. At its old pace the next 0.3 s would add about six
        // shots, and its 2 s life is not yet over, so only the death explains the unchanged count.
        int shots = barrage.m_iShotCount;
        Assert.False(barrage.m_bActiveGo);
        w.Host.RunSeconds(0.3f);
        Assert.Equal(shots, barrage.m_iShotCount);
    }

    [Fact]
    public void A_skill_button_casts_its_unit_at_the_cast_moment_and_starts_the_cool_down_of_the_skills_record()
    {
        using var w = World();
        var caster = Sturdy(w, 1, ETeam.TeamA, Vector3.Zero);
        var enemy = Sturdy(w, 2, ETeam.TeamB, new Vector3(2f, 0f, 0f));
        SkillRecords.Give(caster, ESkillGroup.AssaultBuff, 8f);
        var stomp = SkillRecords.Give(caster, ESkillGroup.EchoStomp, 5f);
        // The button pressed below casts the skill at index 1, so the stomp has to be given
        // second; the buff at index 0 is there to show that it is not cast instead.
        Assert.Equal(1, stomp.m_iIndex);
        caster.OnTouchDownAB();
        w.Host.RunSeconds(1f);
        Assert.Equal(EchoStomp.Damage * enemy.m_fBodyArmor, Lost(enemy), 1);
        // m_fCD is the time at which the skill is ready again. The cast comes some moments after
        // the press, so after 1 s a little more than 4 of the 5 s can be left.
        Assert.InRange(stomp.m_fCD - GameManager.m_fTime, 3.5f, 5f);
        Assert.False(caster.m_pAssaultBuffHolder.IsRunning);
        caster.OnTouchDownAB();
        w.Host.RunSeconds(1f);
        // The second press falls within the cool-down, so the total loss is still that of one
        // stomp.
        Assert.Equal(EchoStomp.Damage * enemy.m_fBodyArmor, Lost(enemy), 1);
    }

    [Fact]
    public void A_summoning_skill_of_a_kind_the_game_lacks_summons_nothing_and_costs_nothing()
    {
        using var w = World();
        var caster = Sturdy(w, 1, ETeam.TeamA, Vector3.Zero);
        var summon = SkillRecords.Give(caster, ESkillGroup.SummonChupacabra, 5f, 1);
        caster.m_pMagic = summon;
        // A failed cast has to report false and leave the record alone: no slot taken, and the
        // ready time still 0 although the skill has a 5 s cool-down.
        Assert.False(SkillCasting.Cast(caster));
        Assert.Empty(summon.m_pMagicUnitList!);
        Assert.Equal(0f, summon.m_fCD);
    }
}
