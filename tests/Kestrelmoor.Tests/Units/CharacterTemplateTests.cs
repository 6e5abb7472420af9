/*
 * Runs characters built from the registered templates in a headless world and checks what they are
 * made of and how they react. The tests with a CharacterWorld spawn into it, let a few frames run
 * so that components settle, then act through SynchronizeTriggerToOthers, BeHitEffect or BeHit. A
 * request shows its result only in later frames, so they wait with RunUntil, which itself fails
 * the test when the time is up. The transition test needs no world and compares trigger names,
 * controller states and the state table directly.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Units;

public class CharacterTemplateTests
{
    public static TheoryData<ECharacterType> Kinds()
    {
        var d = new TheoryData<ECharacterType>();
        // Takes the values from Horse up to, but not including, End, so a kind added between the
        // two is tested without a change here.
        for (var t = ECharacterType.Horse; t < ECharacterType.End; t++) d.Add(t);
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_spawns_as_a_figure_with_its_rig_and_team_hit_boxes(ECharacterType type)
    {
        using var w = new CharacterWorld();
        // Two figures of the same kind, one for each team, let the loop check the hit box layers
        // of both teams and let the last line compare their models.
        var a = w.Spawn(3, ETeam.TeamA, new Vector3(-2, 0, 4), type: type);
        var b = w.Spawn(4, ETeam.TeamB, new Vector3(2, 0, 4), type: type);
        w.Host.RunFrames(3);

        foreach (var (c, team) in new[] { (a, ETeam.TeamA), (b, ETeam.TeamB) })
        {
            Assert.Equal(type, c.m_eCharacterType);
            Assert.NotNull(c.m_pModel);
            Assert.NotNull(c.m_pAnimator);
            Assert.NotNull(c.m_pPuppetMaster);
            Assert.NotNull(c.m_pModelLod);
            Assert.NotNull(c.m_pCharacterController);
            Assert.NotNull(c.m_pNavMeshAgent);
            Assert.True(c.m_pSkinnedMeshRenderer!.m_pRenderers.Count > 15);
            Assert.Equal(GameLayers.WholeBody, c.m_pCapsuleCollider!.SceneObject.Layer);
            // The puppet stays switched off while the character lives; the ragdoll test below
            // expects it on after a kill.
            Assert.False(c.m_pPuppetMaster!.PuppetObject.ActiveSelf);
            Assert.Contains(c.m_pHitZoneList, z => z.m_ePart == EHitZonePart.Head);
            Assert.Contains(c.m_pHitZoneList, z => z.m_ePart == EHitZonePart.Limb);
            Assert.Contains(c.m_pHitZoneList, z => z.m_ePart == EHitZonePart.Spine);
            foreach (var zone in c.m_pHitZoneList)
            {
                // The layer depends on the body part and on the team together, so a zone built for
                // the wrong team fails here even when its part is right.
                Assert.Equal(HitZone.LayerOf(zone.m_ePart, team), zone.SceneObject.Layer);
                // The hit volume is read where its bone stands, and is no physics collider.
                Assert.True(Vector3.Distance(zone.m_pBone!.Position, zone.WorldCenter) < 0.5f);
                Assert.Null(zone.SceneObject.GetComponent<Collider>());
            }
            Assert.Equal(ECharacterState.Move, c.CurrentState(StaticInfo.BaseLayer));
            Assert.Equal(ECharacterState.Idle, c.CurrentState(StaticInfo.RightArmLayer));
        }
        Assert.NotSame(a.m_pModel, b.m_pModel);
    }

    [Fact]
    public void Every_requested_transition_of_the_fighters_names_two_states_of_the_controller()
    {
        // Set by hand because no CharacterWorld is made here, whose constructor does it otherwise.
        // The hashes expected from the table below come from this same function.
        AnimatorParameterHash.Provider = Animator.StringToHash;
        var controller = CharacterAnimations.Fighter();
        var states = controller.Layers.SelectMany(l => l.States).Select(s => s.Name).ToHashSet();
        var table = new CharacterStateTable();
        table.Build(controller.Parameters.Select(p => p.Name));
        foreach (var trigger in CharacterAnimations.FighterTriggers)
        {
            // A trigger is named after its two states with "To" between them, so "MoveToRoll"
            // would give "Move" and "Roll". A state whose own name held "To" would split in the
            // wrong place.
            var parts = trigger.Split("To");
            Assert.Contains(parts[0], states);
            Assert.Contains(parts[1], states);
            var from = Enum.Parse<ECharacterState>(parts[0]);
            var to = Enum.Parse<ECharacterState>(parts[1]);
            Assert.Equal(Animator.StringToHash(trigger), table.GetTransition(from, to));
        }
        // Apart from the two markers None and End, three states are exempt. A new enum value needs
        // a controller state of exactly the same name, or a place in this list.
        Assert.All(Enum.GetValues<ECharacterState>().Where(s => s is not ECharacterState.None and not ECharacterState.End
                and not ECharacterState.BePush and not ECharacterState.SkillB and not ECharacterState.Catch),
            s => Assert.Contains(s.ToString(), states));
    }

    [Fact]
    public void A_roll_requested_through_the_state_machine_pushes_and_takes_control()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0.05f, 3));
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        // The box is 1 high and centred at -0.5, which puts its top at height 0, just under the
        // spawn height of 0.05.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        c.m_bIsVisable = true;
        c.m_fMovementZ = 1f;
        // A known starting value: 8 less the 2 spent on the roll gives the lower bound of 6
        // checked below.
        c.m_pCurrentData.m_fStamina = 8f;
        w.Host.RunFrames(2);

        c.SynchronizeTriggerToOthers(ECharacterState.Roll, StaticInfo.BaseLayer);
        w.RunUntil(() => c.CurrentState(StaticInfo.BaseLayer) == ECharacterState.Roll, 1f);
        w.Host.RunFrames(2);
        Assert.True(c.LoseControl());
        Assert.InRange(c.m_pCurrentData.m_fStamina, 6f, 6.5f);  // 2 spent, a few frames of recovery since
        w.RunUntil(() => c.CurrentState(StaticInfo.BaseLayer) == ECharacterState.Move, 3f);
        // The character started at Z 3, so the roll must have carried it more than 0.2 forward.
        Assert.True(c.LocalPosCache.Z > 3.2f);
    }

    [Fact]
    public void The_combo_families_select_their_attack_records_as_their_states_are_entered()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        var item = new StateReceiverTests.HeldItem();
        c.m_pAcitveItem = item;
        c.m_pAnimator!.SetLayerWeight(StaticInfo.FullBodyLayer, 1f);
        w.Host.RunFrames(2);

        c.SynchronizeTriggerToOthers(ECharacterState.SkillD, StaticInfo.FullBodyLayer);
        w.RunUntil(() => c.CurrentState(StaticInfo.FullBodyLayer) == ECharacterState.SkillD, 1f);
        Assert.Equal(ESkillGroup.SkillD0, c.m_eSkillGroup);
        // SkillE is requested while SkillD is still the current state, and the selected group must
        // move on from SkillD0 to SkillE0.
        c.SynchronizeTriggerToOthers(ECharacterState.SkillE, StaticInfo.FullBodyLayer, 0, ECharacterState.SkillD);
        w.RunUntil(() => c.m_eSkillGroup == ESkillGroup.SkillE0, 1f);
        Assert.Equal(2, item.ChargeStarts);
        // Written by hand so that the End expected after the return to Idle can only come from
        // code that ran in between.
        c.m_eChargeState = EChargeState.Charging;
        w.RunUntil(() => c.CurrentState(StaticInfo.FullBodyLayer) == ECharacterState.Idle, 3f);
        w.Host.RunFrames(2);
        Assert.Equal(EChargeState.End, c.m_eChargeState);
    }

    [Fact]
    public void A_one_handed_attack_sends_its_damage_and_end_events_once_each()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        var animator = ((CharacterAnimator)c.m_pAnimator!).Animator;
        var events = new List<int>();
        animator.EventRaised += (_, id) => events.Add(id);
        w.Host.RunFrames(2);
        // Drops what was raised while the character settled, so the list holds only events from
        // the attack onwards.
        events.Clear();

        c.SynchronizeTriggerToOthers(ECharacterState.SkillA, StaticInfo.RightArmLayer);
        // The wait for SkillA must come first: the layer may still be in Idle right after the
        // request, and a wait for Idle alone could then end at once.
        w.RunUntil(() => c.CurrentState(StaticInfo.RightArmLayer) == ECharacterState.SkillA, 1f);
        w.RunUntil(() => c.CurrentState(StaticInfo.RightArmLayer) == ECharacterState.Idle, 3f);

        // Footsteps can mix with the attack's events, so ids from FootstepEvent upwards are left
        // out. The comparison then covers order and number, and an event sent twice fails it.
        var attack = events.Where(e => e < CharacterAnimations.FootstepEvent).ToList();
        Assert.Equal(new[] { StaticInfo.StartFocusIKEvent, StaticInfo.SkillResetAEvent, StaticInfo.SkillStartAEvent, StaticInfo.SkillEndAEvent }, attack);
        Assert.True(c.m_pAttackEndClock.IsRunning());
    }

    [Fact]
    public void A_stiff_hit_on_a_seen_character_plays_the_hit_reaction_and_bleeds()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        c.m_bIsVisable = true;
        w.Host.RunFrames(2);
        var item = new StateReceiverTests.HeldItem { m_pInitialData = new ItemData { m_fStiff = 1f } };

        c.BeHitEffect(item, false, c.OffsetHeadPos(), Vector3.UnitZ, head: true);
        w.RunUntil(() => c.CurrentState(StaticInfo.RightArmLayer) == ECharacterState.BeHit, 1f);
        // Exactly one root object of each kind is allowed, so a hit that spawned its effect twice
        // would fail. The head hit must give HeadBlood in addition to the ordinary Blood.
        Assert.Single(w.Roots<Blood>());
        Assert.Single(w.Roots<HeadBlood>());
        Assert.Equal(1, c.m_iHitForceAnimator);
    }

    [Fact]
    public void A_body_killed_by_the_player_falls_as_a_ragdoll_and_is_collected_later()
    {
        using var w = new CharacterWorld();
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        // Id 0 equals the StaticInfo.PlayerId set by CharacterWorld, which makes the attacker the
        // local player.
        var player = w.Spawn(0, ETeam.TeamA, new Vector3(0, 0, 0));
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        w.Host.RunFrames(5);
        var hips = c.m_pPuppetMaster!.MuscleBones[0];
        // Read after the figure has settled and before the blow, as the height the fall is
        // measured from.
        float standing = hips.Position.Y;

        c.BeHit(player, 10000f, GameLayers.SpineTeamB);
        // The push points along +Z, away from the player at Z 0 and past the victim at Z 3.
        c.RagdollMuscleAddForce(hips, new Vector3(0, 0, 2500f), hips.Position, 0.05f);
        w.Host.RunSeconds(2.5f);

        Assert.True(c.m_pPuppetMaster.PuppetObject.ActiveSelf);
        Assert.Equal(EPuppetState.Dead, c.m_pPuppetMaster.State);
        Assert.True(hips.Position.Y < standing - 0.4f, $"hips at {hips.Position.Y}, standing {standing}");
        // Collection comes after the fall: the object is given 8 more seconds to be switched off,
        // and only then is its collect state read.
        w.RunUntil(() => !c.SceneObject.ActiveSelf, 8f);
        Assert.Equal(ECollectState.Inactive, c.m_eCollectState);
    }
}
