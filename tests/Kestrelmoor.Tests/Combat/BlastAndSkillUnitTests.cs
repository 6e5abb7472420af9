/*
 * Tests area effects that start from one point: explosions, the heal circle and the celerity
 * spell. Blasts are either made directly as a RecordingBlast, which notes its pushes, or popped
 * from the match's pool, as the two skills are. Characters are placed just inside and just outside
 * the reach, next to dead ones or rivals, and CastDamage starts the effect. Frames are then run
 * where the effect works over time, and health, buff holders and the match's buff lists are read.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat;

/// <summary>A blast that records the pushes it hands out.</summary>
internal sealed class RecordingBlast : Explosion
{
    /// <summary>
    /// The override below only notes the push and does not call the base method, so the list holds
    /// what the blast asked for.
    /// </summary>
    public readonly List<(Character Target, Vector3 Force)> Pushes = new();
    public override void ApplyBlastForce(Character target, Vector3 force) => Pushes.Add((target, force));
}

public class BlastAndSkillUnitTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(2.5f, 0.5f, 18750f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(6f, 0f, 0f)]
    public void A_blast_falls_off_with_distance_and_pushes_hardest_halfway_out(float distance, float falloff, float push)
    {
        // Falloff drops in a straight line from 1 to 0 at the radius: 2.5 of 5 gives 0.5. At 6 it
        // stays at 0 rather than going negative, which would turn damage into healing.
        Assert.Equal(falloff, Explosion.Falloff(distance, 5f), 4);
        Assert.Equal(push, Explosion.BlastForce(new Vector3(distance, 0f, 0f), 5f).Length(), 1);
    }

    [Fact]
    public void A_blast_damages_each_character_once_with_falloff_skips_the_dead_and_the_rim()
    {
        using var w = new CombatWorld();
        // The owner stands 8 m off, beyond the 5 m radius, so it adds nothing to the count of
        // pushes.
        var owner = w.Spawn(1, ETeam.TeamA, new Vector3(-8f, 0f, 0f));
        var centre = w.Spawn(2, ETeam.TeamB, new Vector3(0f, 0f, 0f));
        var half = w.Spawn(3, ETeam.TeamB, new Vector3(2.5f, 0f, 0f));
        var dead = w.Spawn(4, ETeam.TeamB, new Vector3(0f, 0f, 2f));
        var rim = w.Spawn(5, ETeam.TeamB, new Vector3(-5.1f, 0f, 0f));
        dead.m_pCurrentData.m_fHealth = 0f;
        // Health far above the blast's 200 keeps the struck characters alive, so the whole loss
        // can be read off.
        foreach (var c in new[] { centre, half, rim }) c.m_pCurrentData.m_fHealth = 10000f;
        w.Host.RunFrames(2);
        var blast = new SceneObject("Blast").AddComponent<RecordingBlast>();
        blast.m_bActiveGo = true;

        blast.CastDamage(owner, new Vector3(0f, 0f, 0f), 200f, 5f);

        float lostCentre = 10000f - centre.m_pCurrentData.m_fHealth;
        float lostHalf = 10000f - half.m_pCurrentData.m_fHealth;
        Assert.True(lostCentre > 150f, $"centre lost {lostCentre}");
        // Compares the two losses as a ratio, so a factor common to both characters, such as
        // armour, cancels out. The cached positions are used instead of the spawn points, so a
        // small shift after spawning does not matter; at 2.5 m the loss is about half of the
        // centre's.
        Assert.Equal(lostCentre * Explosion.Falloff(Vector3.Distance(half.LocalPosCache, Vector3.Zero), 5f)
                     / Explosion.Falloff(centre.LocalPosCache.Length(), 5f), lostHalf, 0);
        Assert.Equal(10000f, rim.m_pCurrentData.m_fHealth);
        Assert.Equal(0f, dead.m_pCurrentData.m_fHealth);
        // Only the centre and halfway characters are pushed; the dead one, the one at 5.1 m and
        // the owner are not.
        Assert.Equal(2, blast.Pushes.Count);
        Assert.Single(blast.Pushes, p => p.Target == half);
        Assert.True(blast.Pushes.Single(p => p.Target == half).Force.Length() > blast.Pushes.Single(p => p.Target == centre).Force.Length());
    }

    [Fact]
    public void A_character_with_several_shapes_in_the_sphere_is_struck_once()
    {
        using var w = new CombatWorld();
        var target = w.Spawn(2, ETeam.TeamB, new Vector3(2.5f, 0f, 0f));
        target.m_pCurrentData.m_fHealth = 10000f;
        // A second collider on the whole-body layer, parented to the target, makes the sphere meet
        // more than one shape of the same character.
        var extra = new SceneObject("Shoulder") { Layer = GameLayers.WholeBody };
        extra.Transform.SetParent(target.Transform, false);
        extra.AddComponent<SphereCollider>().Radius = 0.3f;
        w.Host.RunFrames(2);
        var blast = new SceneObject("Blast").AddComponent<RecordingBlast>();
        blast.CastDamage(null, Vector3.Zero, 200f, 5f);
        Assert.Single(blast.Pushes);
        float falloff = Explosion.Falloff(target.LocalPosCache.Length(), 5f);
        // The armour value is a factor on the damage: about 200 * 0.5 = 100 at 2.5 m, times
        // m_fBodyArmor. A second strike would double the loss.
        Assert.Equal(200f * falloff * target.m_fBodyArmor, 10000f - target.m_pCurrentData.m_fHealth, 1);
    }

    [Fact]
    public void A_blast_without_an_owner_or_with_nothing_in_reach_still_shows_or_returns_itself()
    {
        using var w = new CombatWorld();
        var blast = w.Match.m_pExplosionPool.Pop(3f)!;
        blast.CastDamage(null, new Vector3(0f, 0f, 30f), 100f, 4f);
        Assert.True(blast.m_pExplosionSounds.Length > 0);
        // 200 frames are about 3.3 seconds, just past the 3 given to Pop, so the blast must have
        // ended by itself.
        w.Host.RunFrames(200);
        Assert.False(blast.m_bActiveGo);
    }

    [Fact]
    public void The_heal_circle_ticks_every_half_second_within_seven_metres_and_skips_the_dead_and_other_teams()
    {
        using var w = new CombatWorld();
        var caster = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        var near = w.Spawn(2, ETeam.TeamA, new Vector3(6.9f, 0f, 0f));
        var far = w.Spawn(3, ETeam.TeamA, new Vector3(-7.1f, 0f, 0f));
        var dead = w.Spawn(4, ETeam.TeamA, new Vector3(0f, 0f, 3f));
        var rival = w.Spawn(5, ETeam.TeamB, new Vector3(0f, 0f, -3f));
        foreach (var c in new[] { near, far, rival }) c.m_pCurrentData.m_fHealth = 100f;
        dead.m_pCurrentData.m_fHealth = 0f;
        var circle = w.Match.m_pHealCirclePool.Pop(3f)!;
        circle.CastDamage(caster);
        Assert.Contains(circle, w.Match.m_pAllBuffDict[ETeam.TeamA][ESkillGroup.HealCircle]);
        // 30 frames are half a second, and the first tick has not landed yet; two more frames
        // carry the time past it.
        w.Host.RunFrames(30);
        Assert.Equal(100f, near.m_pCurrentData.m_fHealth);
        w.Host.RunFrames(2);
        Assert.Equal(110f, near.m_pCurrentData.m_fHealth);
        // 63 frames in all, about 1.05 seconds, so exactly two ticks of 10 have come.
        w.Host.RunFrames(31);
        Assert.Equal(120f, near.m_pCurrentData.m_fHealth);
        Assert.Equal(100f, far.m_pCurrentData.m_fHealth);
        Assert.Equal(100f, rival.m_pCurrentData.m_fHealth);
        Assert.Equal(0f, dead.m_pCurrentData.m_fHealth);
        // 213 frames are about 3.55 seconds, past the circle's 3, after which it must also have
        // left the team's buff list.
        w.Host.RunFrames(150);
        Assert.False(circle.m_bActiveGo);
        Assert.DoesNotContain(circle, w.Match.m_pAllBuffDict[ETeam.TeamA][ESkillGroup.HealCircle]);
    }

    [Fact]
    public void The_celerity_spell_buffs_living_mates_within_four_metres_and_its_caster_but_not_the_casters_next_life()
    {
        using var w = new CombatWorld();
        var caster = w.Spawn(1, ETeam.TeamA, Vector3.Zero);
        var near = w.Spawn(2, ETeam.TeamA, new Vector3(3.99f, 0f, 0f));
        var far = w.Spawn(3, ETeam.TeamA, new Vector3(0f, 0f, 4.01f));
        var dead = w.Spawn(4, ETeam.TeamA, new Vector3(-2f, 0f, 0f));
        dead.m_pCurrentData.m_fHealth = 0f;
        var spell = w.Match.m_pCeleritySpellPool.Pop(5f)!;
        spell.CastDamage(caster);
        w.Host.RunFrames(1);
        Assert.True(near.m_pCelerityBuffHolder.IsRunning);
        Assert.True(caster.m_pCelerityBuffHolder.IsRunning);
        Assert.False(far.m_pCelerityBuffHolder.IsRunning);
        Assert.False(dead.m_pCelerityBuffHolder.IsRunning);

        // The caster leaves play and comes back as someone else far away: it is not buffed in its new life.
        caster.Collect();
        // The pool hands back the very object just collected, so a spell that remembers only the
        // reference would take the new character for its caster.
        var reused = (Role)w.Match.CreateCharacter(9, ECharacterType.Captain, ETeam.TeamA, new Vector3(12f, 0f, 12f), Quaternion.Identity)!;
        Assert.Same(caster, reused);
        // Ends a buff left from the former life; if the holder runs after this, the spell, still
        // within its 5 seconds, must have buffed the new one.
        reused.m_pCelerityBuffHolder.m_pBuff?.Collect();
        w.Host.RunFrames(3);
        Assert.False(reused.m_pCelerityBuffHolder.IsRunning);
    }
}
