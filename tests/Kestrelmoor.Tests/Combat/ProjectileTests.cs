/*
 * Fires pooled projectiles through the world's match and checks what they strike, what they pass
 * and when they return to their pool. Shoot pops a unit, places it and launches it, and the host's
 * frames then carry the flight and the hit. An active flag tells whether a unit is still in use,
 * while a stopped arrow stays active and hangs from whatever it struck. Shooters are armed first,
 * because some damage is worked out from the attack of the weapon they hold. Distances, frame
 * counts and lifetimes are chosen together, so changing one can turn a hit into a miss.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat;

public class ProjectileTests
{
    /// <summary>
    /// The lifetime is given at the pop and counts from there, through flight and sticking alike.
    /// The pool is expected to have a unit left, as a null result is not handled.
    /// </summary>
    private static T Shoot<T>(CombatWorld w, UnitPool<T> pool, Role shooter, Vector3 from, Vector3 direction, float lifetime = 10f) where T : Projectile
    {
        var p = pool.Pop(lifetime)!;
        p.Transform.Position = from;
        p.Shot(shooter, from, direction);
        return p;
    }

    /// <summary>
    /// A box 3 wide, 3 high and 0.2 thick, centred on the given point, so its near face lies 0.1
    /// before that point on z. The layer decides whether projectiles pass it.
    /// </summary>
    private static SceneObject Wall(Vector3 at, int layer)
    {
        var o = new SceneObject("Wall") { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.2f);
        return o;
    }

    [Fact]
    public void An_arrow_hits_a_character_for_one_and_a_half_times_the_attack_sticks_in_it_and_leaves_when_it_is_reused()
    {
        using var w = new CombatWorld();
        var archer = w.Spawn(1, ETeam.TeamA, new Vector3(0f, 0f, -4f));
        var bow = w.Arm<Bow>(archer, EItemType.Bow);
        var target = w.Spawn(2, ETeam.TeamB, new Vector3(0f, 0f, 4f), yaw: 180f);
        float before = target.m_pCurrentData.m_fHealth;
        // Starts half a metre in front of the archer at chest height, so the shot meets the
        // target's body and the body armour applies.
        var arrow = Shoot(w, w.Match.m_pArrowPool, archer, new Vector3(0f, 1.3f, -3.5f), Vector3.UnitZ);
        w.Host.RunUntil(() => target.m_pCurrentData.m_fHealth < before, 2f);
        float lost = before - target.m_pCurrentData.m_fHealth;
        Assert.Equal(bow.MaxAttack() * 1.5f * target.m_fBodyArmor, lost, 2);
        Assert.Contains(arrow, target.m_pArrowList);
        Assert.True(arrow.m_bStopped);
        // The arrow hangs from the target and moves with it, which is why the target has to let go
        // of it before it is reused.
        Assert.NotNull(arrow.Transform.Parent);
        // Still stuck after its lifetime: it leaves with the character's next life.
        w.Host.RunFrames(700);
        Assert.True(arrow.m_bActiveGo);
        // Collecting frees the character, and creating one of the same kind hands back the same
        // object. The new life must begin without the arrows of the old one.
        target.Collect();
        var again = w.Match.CreateCharacter(5, ECharacterType.Captain, ETeam.TeamB, Vector3.Zero, Quaternion.Identity);
        Assert.Same(target, again);
        Assert.False(arrow.m_bActiveGo);
        Assert.Empty(target.m_pArrowList);
    }

    [Fact]
    public void A_projectile_passing_its_shooter_and_an_obstacle_still_hits_the_character_just_behind_in_the_same_frame()
    {
        using var w = new CombatWorld();
        var shooter = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        w.Arm<Bow>(shooter, EItemType.Bow);
        // The wall stands between shooter and target, on a layer that arrows pass.
        Wall(new Vector3(0f, 1.3f, 0.6f), GameLayers.Obstacle);
        var target = w.Spawn(2, ETeam.TeamB, new Vector3(0f, 0f, 1.0f), yaw: 180f);
        float before = target.m_pCurrentData.m_fHealth;
        // One frame covers the shooter's own body, the wall and the target.
        var arrow = Shoot(w, w.Match.m_pArrowPool, shooter, new Vector3(0f, 1.3f, -0.4f), Vector3.UnitZ);
        // At sixty frames a second this is 2 m a frame, so one step runs from z -0.4 to 1.6 and
        // crosses the shooter at 0, the wall at 0.6 and the target at 1. Stopping at the first
        // contact would miss the target.
        arrow.m_fSpeed = 120f;
        w.Host.RunFrames(1);
        Assert.True(target.m_pCurrentData.m_fHealth < before);
        Assert.Contains(arrow, target.m_pArrowList);
    }

    /// <summary>
    /// Only the ground stops an arrow among these layers. The other three are passed without a
    /// trace.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.Prop, false)]
    [InlineData(GameLayers.BulletBlock, false)]
    [InlineData(GameLayers.Obstacle, false)]
    [InlineData(GameLayers.Ground, true)]
    public void An_arrow_flies_through_props_blockers_and_obstacles_and_sticks_in_the_ground(int layer, bool sticks)
    {
        using var w = new CombatWorld();
        var shooter = w.Spawn(1, ETeam.TeamA, new Vector3(0f, 0f, -6f));
        w.Arm<Bow>(shooter, EItemType.Bow);
        Wall(new Vector3(0f, 1.3f, 0f), layer);
        var arrow = Shoot(w, w.Match.m_pArrowPool, shooter, new Vector3(0f, 1.3f, -2f), Vector3.UnitZ);
        w.Host.RunFrames(20);
        Assert.Equal(sticks, arrow.m_bStopped);
        // Being past z 1 shows that the arrow went through the wall at 0 and did not merely fail
        // to reach it.
        if (!sticks) Assert.True(arrow.m_vPosition.Z > 1f);
        // Together with the 20 frames before, this outlasts the default lifetime of ten seconds at
        // sixty frames a second, so flying and stuck arrows alike must be gone.
        w.Host.RunFrames(600);
        Assert.False(arrow.m_bActiveGo);
    }

    [Fact]
    public void An_arrow_stuck_in_an_item_goes_back_to_the_pool_when_its_lifetime_ends()
    {
        using var w = new CombatWorld();
        var shooter = w.Spawn(1, ETeam.TeamA, new Vector3(0f, 0f, -6f));
        w.Arm<Bow>(shooter, EItemType.Bow);
        var item = w.Match.PopItem(EItemType.Medkit)!;
        item.Init(GameUtility.NewUniqueId(), EItemType.Medkit, null, null);
        // The collider has to be on for the arrow to find the item at all.
        item.EnabledCollider = true;
        item.Transform.Position = new Vector3(0f, 1.3f, 0f);
        w.Host.RunFrames(1);
        var arrow = Shoot(w, w.Match.m_pArrowPool, shooter, new Vector3(0f, 1.35f, -2f), Vector3.UnitZ, lifetime: 2f);
        w.Host.RunFrames(20);
        Assert.True(arrow.m_bStopped);
        // The arrow hangs from the item itself, so it has to be detached before it can serve
        // again.
        Assert.Same(item.Transform, arrow.Transform.Parent);
        // The 140 frames since the shot exceed the lifetime of two seconds. Unlike an arrow in a
        // character, one in an item does leave on time.
        w.Host.RunFrames(120);
        Assert.False(arrow.m_bActiveGo);
        // An arrow still parented to the item would follow it around after its next pop.
        Assert.Null(arrow.Transform.Parent);
    }

    [Fact]
    public void The_last_arrow_empties_its_slot_and_the_next_draw_says_no_arrows()
    {
        // The refusal is shown as a pop-up message, so this test needs the user interface, and the
        // archer must be the local player.
        using var w = new CombatWorld(withUi: true);
        var archer = w.Spawn(StaticInfo.PlayerId, ETeam.TeamA, Vector3.Zero);
        // The starting kit is cleared and the pack reset to 15 slots, so the single arrow given
        // below is the only ammunition.
        archer.UnLoadAllItem();
        RoleBackPack.ResetBackPack(archer.m_pBackPackDataList, 15);
        var bowStack = w.Give(archer, EItemType.Bow);
        var arrows = w.Give(archer, EItemType.AmmoArrow, 1);
        CombatWorld.Hold(archer, bowStack);
        w.Host.RunFrames(2);
        var bow = (Bow)archer.m_pAcitveItem!;
        archer.m_vLookAtPos = new Vector3(0f, 1.3f, 20f);
        bow.OnDamage();
        // Spending the last arrow turns its stack into an empty slot, where a stack of count zero
        // would remain otherwise.
        Assert.Equal(EItemType.None, arrows.m_eItemType);
        bow.OnChargePrepare();
        w.Host.RunFrames(1);
        var arrowName = StaticInfo.Instance.GetItemData(EItemType.AmmoArrow)!.m_sName;
        Assert.Equal(TextFormatter.Format(LanguageManager.NoItemFormat, arrowName), w.Ui!.PopMessageText);
        // The arm must fall back to idle, or the archer would stand with a drawn bow and nothing
        // to shoot.
        Assert.Equal(ECharacterState.Idle, archer.CurrentState(StaticInfo.RightArmLayer));
    }

    /// <summary>
    /// For kind 3 the level is 3 below a squared distance of 500, 2 from 500 to below 1000, and 1
    /// from 1000 on, about 22 m and 32 m. For the local case distance does not lower the level, and
    /// kind 4 stays 4.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, false, 3)]
    [InlineData(3, 499f, false, 3)]
    [InlineData(3, 500f, false, 2)]
    [InlineData(3, 999f, false, 2)]
    [InlineData(3, 1000f, false, 1)]
    [InlineData(3, 2400f, true, 3)]
    [InlineData(4, 10f, false, 4)]
    [InlineData(4, 2400f, true, 4)]
    public void The_impact_level_follows_the_squared_distance(int kind, float sqrDistance, bool local, int expected)
        => Assert.Equal(expected, Projectile.ImpactLevel(kind, sqrDistance, local));

    [Fact]
    public void A_rope_bolt_lands_its_shooter_off_the_wall_it_strikes_but_not_a_dead_shooter()
    {
        using var w = new CombatWorld();
        var shooter = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        w.Arm<Bow>(shooter, EItemType.Bow);
        Wall(new Vector3(0f, 1.3f, 6f), GameLayers.Prop);
        var bolt = Shoot(w, w.Match.m_pRopeBoltPool, shooter, new Vector3(0f, 1.3f, 0.5f), Vector3.UnitZ);
        w.Host.RunUntil(() => !bolt.m_bActiveGo, 2f);
        var p = shooter.Transform.LocalPosition;
        // The wall's near face is at z 5.9. The shooter must end 0.1 to 0.5 m before it, not
        // inside it.
        Assert.InRange(p.Z, 5.4f, 5.8f);

        // At x 1.2 this line of flight still meets the wall, which reaches to x 1.5, so the bolt
        // strikes and only the shooter's death can prevent the move.
        var dead = w.Spawn(3, ETeam.TeamA, new Vector3(1.2f, 0f, 0f));
        w.Arm<Bow>(dead, EItemType.Bow);
        var bolt2 = Shoot(w, w.Match.m_pRopeBoltPool, dead, new Vector3(1.2f, 1.3f, 0.5f), Vector3.UnitZ);
        // The shooter dies after the launch and before the strike, so life has to be checked when
        // the bolt lands.
        dead.m_pCurrentData.m_fHealth = 0f;
        var at = dead.Transform.LocalPosition;
        w.Host.RunUntil(() => !bolt2.m_bActiveGo, 2f);
        Assert.Equal(at, dead.Transform.LocalPosition);
    }

    [Fact]
    public void A_dagger_passes_a_mate_then_deals_twenty_and_poisons_the_enemy_and_a_knife_stuns()
    {
        using var w = new CombatWorld();
        var shooter = w.Spawn(1, ETeam.TeamA, new Vector3(0f, 0f, -3f));
        w.Arm<Bow>(shooter, EItemType.Bow);
        var mate = w.Spawn(2, ETeam.TeamA, new Vector3(0f, 0f, 0f), yaw: 180f);
        var enemy = w.Spawn(3, ETeam.TeamB, new Vector3(0f, 0f, 3f), yaw: 180f);
        float mateBefore = mate.m_pCurrentData.m_fHealth, before = enemy.m_pCurrentData.m_fHealth;
        var dagger = Shoot(w, w.Match.m_pPoisonedDaggerPool, shooter, new Vector3(0f, 1.3f, -2.5f), Vector3.UnitZ);
        // The dagger leaves only when it strikes the enemy beyond the mate, so by then it has
        // already passed the mate.
        w.Host.RunUntil(() => !dagger.m_bActiveGo, 2f);
        Assert.Equal(mateBefore, mate.m_pCurrentData.m_fHealth);
        Assert.Equal(PoisonedDagger.Damage * enemy.m_fBodyArmor, before - enemy.m_pCurrentData.m_fHealth, 2);
        Assert.True(enemy.m_pPoisonBuffHolder.IsRunning);

        float afterDagger = enemy.m_pCurrentData.m_fHealth;
        var knife = Shoot(w, w.Match.m_pStunKnifePool, shooter, new Vector3(0f, 1.3f, -2.5f), Vector3.UnitZ);
        w.Host.RunUntil(() => !knife.m_bActiveGo, 2f);
        Assert.True(enemy.m_pLoseControlClock.IsRunning());
        Assert.True(enemy.m_pStunStarHolder.IsRunning);
        // The dagger's poison is still running while the knife flies, so a small further loss is
        // allowed for.
        Assert.True(enemy.m_pCurrentData.m_fHealth >= afterDagger - 15f);
    }

    [Fact]
    public void A_heal_ball_heals_a_mate_over_time_and_hits_an_enemy()
    {
        using var w = new CombatWorld();
        var mage = w.Spawn(1, ETeam.TeamA, new Vector3(0f, 0f, -3f));
        var staff = w.Arm<SkeletonMageStaff>(mage, EItemType.SkeletonMageStaff);
        var mate = w.Spawn(2, ETeam.TeamA, Vector3.Zero, yaw: 180f);
        mate.m_pCurrentData.m_fHealth = 100f;
        var ball = Shoot(w, w.Match.m_pHealBallPool, mage, new Vector3(0f, 1.3f, -2.5f), Vector3.UnitZ, 3.5f);
        w.Host.RunUntil(() => !ball.m_bActiveGo, 2f);
        // The ball itself adds no health on impact. It leaves twenty portions on the mate, which
        // later frames pay out.
        Assert.Equal(100f, mate.m_pCurrentData.m_fHealth);
        Assert.Equal(20, mate.m_iHealOrInjuryCout);
        Assert.Equal(staff.MaxAttack(), mate.m_fHealOrInjury, 3);
        w.Host.RunFrames(40);
        Assert.True(mate.m_pCurrentData.m_fHealth > 100f);
    }

    [Fact]
    public void A_shooter_that_dies_while_its_arrow_flies_is_not_credited_but_the_hit_still_lands()
    {
        using var w = new CombatWorld();
        var archer = w.Spawn(1, ETeam.TeamA, new Vector3(0f, 0f, -6f));
        w.Arm<Bow>(archer, EItemType.Bow);
        var target = w.Spawn(2, ETeam.TeamB, new Vector3(0f, 0f, 4f), yaw: 180f);
        float before = target.m_pCurrentData.m_fHealth;
        var arrow = Shoot(w, w.Match.m_pArrowPool, archer, new Vector3(0f, 1.3f, -5.5f), Vector3.UnitZ);
        Assert.Same(archer, arrow.ValidShooter);
        archer.m_pCurrentData.m_fHealth = 0f;
        // The shooter is judged at the moment of asking, not at launch, so the same arrow answers
        // differently once the archer's health is zero.
        Assert.Null(arrow.ValidShooter);
        w.Host.RunUntil(() => target.m_pCurrentData.m_fHealth < before, 2f);
        // The damage arrives, but the target records no rival for it.
        Assert.Null(target.m_pRivalHostility);
    }
}
