/*
 * Checks how roles walk, turn, follow paths, cross links, sound their steps and stop. The local
 * player is steered by calling OnLocomotion before each frame, whereas computer roles are given
 * m_vAIDestination and pass it on to their navigation agent. Speeds are compared as shares of
 * MaxSpeed, and turning as degrees per frame at 60 frames a second. Some tests call step methods
 * such as RotateHandle directly, without running frames in between, to look at one step alone.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Tests.Units.Roles;

public class RoleMovementTests
{
    /// <summary>
    /// Drops Y, so that falling or settling on the ground doesn't count as walking speed.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>Walks the local player forward by the stick for two seconds and returns it.</summary>
    private static Role WalkPlayer(RoleWorld w, Action<Role>? setUp = null, Vector2? stick = null, RecordingItem? item = null)
    {
        var role = w.Spawn(0, ETeam.TeamA, new Vector3(0, 0, -10));
        // The role must stand on the ground before the item and the condition are applied, so that
        // the walk isn't measured during the landing.
        w.RunUntil(() => role.m_bIsGrounded, 2f);
        if (item != null) role.m_pAcitveItem = item;
        // Runs once before the walk, so whatever it sets has to last for all 120 frames.
        setUp?.Invoke(role);
        for (int i = 0; i < 120; i++)
        {
            role.OnLocomotion(stick ?? new Vector2(0, 1));
            w.Host.RunFrame();
        }
        return role;
    }

    public enum Condition { Free, Crouch, Aim, Reload, HoldA, Lock }

    /// <summary>
    /// Each row gives the condition, its share of the maximum speed and whether the role runs. The
    /// cruise share of 0.65 is multiplied by the condition's factor: 0.845 when free, 0.455 when
    /// crouching or aiming, 0.52 when reloading. Holding A or a lock just takes away the running
    /// bonus.
    /// </summary>
    public static TheoryData<Condition, float, bool> SpeedCases => new()
    {
        { Condition.Free, 0.65f * 1.3f, true },
        { Condition.Crouch, 0.65f * 0.7f, false },
        { Condition.Aim, 0.65f * 0.7f, false },
        { Condition.Reload, 0.65f * 0.8f, false },
        { Condition.HoldA, 0.65f, false },
        { Condition.Lock, 0.65f, false },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void A_role_cruises_at_065_of_its_maximum_and_each_condition_takes_or_adds_its_share(Condition condition, float share, bool runs)
    {
        using var w = new RoleWorld();
        // Reloading is posed by an item with reload time left. The other conditions walk with
        // empty hands and are set through the callback.
        var item = condition == Condition.Reload ? new RecordingItem { CurrentReloadTime = 5f } : null;
        Role? rival = null;
        // Spawned before the walk because the callback needs it. It starts about 10.4 from the
        // player, inside the 20 at which a lock drops.
        if (condition == Condition.Lock) rival = w.Spawn(9, ETeam.TeamB, new Vector3(3, 0, 0));
        var role = WalkPlayer(w, r =>
        {
            switch (condition)
            {
                case Condition.Crouch: r.m_bIsCrouch = true; break;
                case Condition.Aim: r.m_bAim = true; break;
                case Condition.HoldA: r.m_bPressA = true; break;
                case Condition.Lock: r.SetLockCharacter = rival; break;
            }
        }, item: item);

        float max = role.MaxSpeed();
        // The stored speed stays at the plain cruise share under every condition; the condition's
        // factor enters in CalculateSpeed and shows up in the velocity.
        Assert.Equal(0.65f * max, role.m_pCurrentData.m_fSpeed, 3);
        Assert.Equal(runs, role.m_bRun);
        Assert.Equal(share * max, role.CalculateSpeed(), 3);
        Assert.Equal(share * max, Flat(role.m_vVelocity), 3);
        // The body carries it at that speed, less a little ground friction.
        Assert.InRange(Flat(role.m_pCharacterController!.Velocity), share * max * 0.9f, share * max * 1.01f);
    }

    [Fact]
    public void The_speed_factor_of_the_character_multiplies_the_whole_speed()
    {
        using var w = new RoleWorld();
        var role = WalkPlayer(w, r => r.m_fSpeedFactor = 0.5f);
        // The factor applies on top of the running bonus: 0.65 times 1.3 times 0.5 is 0.4225 of
        // the maximum.
        Assert.Equal(0.65f * 1.3f * 0.5f * role.MaxSpeed(), role.CalculateSpeed(), 3);
    }

    [Fact]
    public void Without_control_the_movement_step_does_nothing()
    {
        using var w = new RoleWorld();
        // The clock's lifetime of 100 outlasts the two seconds of stick input, so control stays
        // lost for the whole walk.
        var role = WalkPlayer(w, r => r.m_pLoseControlClock.RestartWithLifetime(100f));
        Assert.Equal(0f, role.m_pCurrentData.m_fSpeed);
        Assert.InRange(role.LocalPosCache.Z, -10.05f, -9.95f);
    }

    [Fact]
    public void The_player_turns_toward_its_walking_direction_at_its_turn_rate()
    {
        using var w = new RoleWorld();
        // Facing +Z, walking toward +X.
        var role = w.Spawn(0, ETeam.TeamA, new Vector3(0, 0, -10));
        // Degrees per second, so one frame turns by a sixtieth of it.
        float rate = role.m_pCurrentData.m_fAngleSpeed;
        var start = role.ForwardCache;
        role.OnLocomotion(new Vector2(1, 0));
        w.Host.RunFrame();
        float turned = MathX.Angle(start, role.ForwardCache);
        Assert.Equal(rate / 60f, turned, 1);
        w.Host.RunSeconds(0.1f);
        for (int i = 0; i < 120; i++)
        {
            role.OnLocomotion(new Vector2(1, 0));
            w.Host.RunFrame();
        }
        // The allowed gap is one and a half turning steps plus a tenth of a degree, since a turn
        // closes a gap below 1.5 steps in one go.
        Assert.True(MathX.Angle(role.ForwardCache, Vector3.UnitX) < 1.5f * rate / 60f + 0.1f);
    }

    [Fact]
    public void Without_a_path_a_role_keeps_its_last_direction_for_five_seconds_then_heads_straight_and_asks_again()
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(-8, 0, 0));
        // Off the mesh: no path can ever be found there.
        var target = new Vector3(40, 0, 0);
        role.m_vAIDestination = target;
        var start = role.LocalPosCache;

        // Stops half a second short of the five, while the role must still be waiting with no
        // direction.
        w.Host.RunSeconds(4.5f);
        Assert.False(role.m_pNavMeshAgent!.HasPath);
        Assert.True(Flat(start - role.LocalPosCache) < 0.05f, $"the role moved without a direction to {role.LocalPosCache}");
        Assert.Equal(Vector3.Zero, role.m_vAIMoveDirection);

        // This window spans 4.5 to 5.5 seconds, so the direction has to appear around the five
        // second mark. The stuck time near zero shows that the wait starts over at that moment.
        w.RunUntil(() => role.m_vAIMoveDirection != Vector3.Zero, 1f);
        Assert.InRange(role.m_fPathStuckTime, 0f, 0.1f);
        // Kept to show that the agent's destination changes again. The eight frames that follow
        // cover at least one turn of the role's stride for handing destinations on.
        var asked = role.m_vNavDestination;
        w.Host.RunFrames(8);
        // The raised destination differs from the target, so the target is handed on again.
        Assert.Equal(target, role.m_vNavDestination);
        Assert.NotEqual(asked, role.m_vNavDestination);
        w.Host.RunSeconds(1f);
        var moved = role.LocalPosCache - start;
        // Start and target share the same Z, so a straight heading shows as movement in X with
        // almost none sideways.
        Assert.True(moved.X > 1f && MathF.Abs(moved.Z) < 0.2f, $"moved {moved}");
    }

    /// <summary>
    /// The area number and whether the link is jumped: 28 is walked as a ladder, 29 and 31 are
    /// jumped.
    /// </summary>
    public static TheoryData<int, bool> LinkCases => new()
    {
        { 28, false },
        { 29, true },
        { 31, true },
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public void A_visible_role_walks_a_ladder_link_and_jumps_the_others(int area, bool jumped)
    {
        // A wall across the slab but for a gap at its far end; the link crosses it in the middle.
        var links = new[] { new NavLinkDefinition { Start = new Vector3(-1.5f, 0, 0), End = new Vector3(1.5f, 0, 0), Area = area } };
        using var w = new RoleWorld([(new Vector3(0, 1.5f, -1.5f), new Vector3(1, 3, 27))], links: links);
        // The wall runs from z = -15 to 12, so the way round through the gap is long. A cost of 1
        // keeps the link the cheaper route.
        NavMesh.SetAreaCost(area, 1f);
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(-5, 0, 0));
        role.m_vAIDestination = new Vector3(5, 0, 0);

        bool sawLink = false, sawJump = false;
        int linkFrames = 0;
        w.Host.RunUntil(() =>
        {
            // Set on every check so that the role counts as visible for the whole crossing,
            // whatever the visibility update decides.
            role.m_bIsVisable = true;
            var agent = role.m_pNavMeshAgent!;
            if (agent.IsOnOffMeshLink) { sawLink = true; linkFrames++; }
            // Collected over all checks, because the trigger may be gone again by the time the
            // role is across.
            sawJump |= role.m_bInJumpTrigger;
            // Ends as soon as the body or the agent is nearly at the link's far end, x = 1.5; on a
            // link the two need not be in the same place.
            return role.LocalPosCache.X > 1.4f || agent.NextPosition.X > 1.4f;
        }, 20f);

        Assert.Equal(jumped, sawJump);
        // The two ways of crossing differ in how long the agent stays on the link: at most one
        // frame for a jump, more than five for a walk.
        if (jumped) Assert.True(linkFrames <= 1, $"a jumped link took {linkFrames} frames");
        else Assert.True(sawLink && linkFrames > 5, $"a walked link took {linkFrames} frames");
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 8)]
    public void A_computer_role_hands_a_changed_destination_to_its_agent_only_on_its_own_stride(bool thirdPerson, int stride)
    {
        using var w = new RoleWorld(thirdPerson: thirdPerson);
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(-5, 0, 0));
        Assert.Equal(thirdPerson, role is TPSRole);
        var handed = new List<int>();
        var last = role.m_vNavDestination;
        for (int i = 0; i < 48; i++)
        {
            // A destination that changes every frame.
            role.m_vAIDestination = new Vector3(5, 0, -6 + i * 0.25f);
            w.Host.RunFrame();
            // Because the wanted destination differs on every frame, a handover always shows as a
            // changed value here.
            if (role.m_vNavDestination != last)
            {
                handed.Add(GameManager.m_iTimeframeCount);
                last = role.m_vNavDestination;
            }
        }
        // 48 divides by both strides, giving exactly 12 or 6 handovers whatever the offset.
        Assert.Equal(48 / stride, handed.Count);
        // The offset shifts the stride per role. With stride 4 and offset 3, the handovers fall on
        // frames 1, 5, 9 and so on.
        Assert.All(handed, f => Assert.Equal(0, (f + role.m_iAITickOffset) % stride));
    }

    /// <summary>
    /// Whether an item is held, the stick direction and the expected share of the maximum speed. An
    /// item lowers the share to 0.6, and to 0.25 when walking backwards; empty hands give 0.65 in
    /// every direction.
    /// </summary>
    public static TheoryData<bool, Vector2, float> ThirdPersonCaps => new()
    {
        { true, new Vector2(0, -1), 0.25f },
        { true, new Vector2(0, 1), 0.6f },
        { true, new Vector2(1, 0), 0.6f },
        { false, new Vector2(0, -1), 0.65f },
        { false, new Vector2(1, 0), 0.65f },
        { false, new Vector2(0, 1), 0.65f },
    };

    [Theory]
    [MemberData(nameof(ThirdPersonCaps))]
    public void A_third_person_role_is_slower_backwards_with_an_item_and_cruises_at_065_with_empty_hands(bool item, Vector2 stick, float cap)
    {
        using var w = new RoleWorld(thirdPerson: true);
        CameraView.Set(new Vector3(0, 2, -20), Vector3.UnitZ);
        var role = WalkPlayer(w, stick: stick, item: item ? new RecordingItem() : null);
        Assert.Equal(cap * role.MaxSpeed(), role.m_pCurrentData.m_fSpeed, 3);
        // It faces the camera's direction whichever way it walks.
        Assert.True(MathX.Angle(role.ForwardCache, Vector3.UnitZ) < 1f);
        // It runs only when walking within about 18 degrees of its facing.
        Assert.Equal(stick == new Vector2(0, 1), role.m_bRun);
    }

    [Fact]
    public void A_third_person_role_keeps_its_facing_without_control()
    {
        using var w = new RoleWorld(thirdPerson: true);
        CameraView.Set(new Vector3(0, 2, -20), Vector3.UnitX);
        var role = w.Spawn(0, ETeam.TeamA, Vector3.Zero);
        // Lasts longer than the first second, in which the role must ignore the camera. Once the
        // clock is forced to expire, one second is enough to turn to the camera's direction.
        role.m_pLoseControlClock.RestartWithLifetime(10f);
        var facing = role.ForwardCache;
        w.Host.RunSeconds(1f);
        Assert.True(MathX.Angle(role.ForwardCache, facing) < 0.01f);
        Assert.True(MathX.Angle(role.ForwardCache, Vector3.UnitX) > 45f);
        role.m_pLoseControlClock.ForceExpire();
        w.Host.RunSeconds(1f);
        Assert.True(MathX.Angle(role.ForwardCache, Vector3.UnitX) < 0.5f);
    }

    /// <summary>
    /// The distance cases sit on either side of the limit: 99 is heard and 100 is not, which is 10
    /// metres once the root is taken. Slower legs sound less often, with one step at 0.6 against
    /// two at 1, and still legs make no sound.
    /// </summary>
    [Theory]
    // crouching, squared camera distance, leg values, steps heard in one second of calls
    [InlineData(false, 4f, 1f, 2)]
    [InlineData(false, 99f, 0.6f, 1)]
    [InlineData(true, 4f, 1f, 0)]
    [InlineData(false, 100f, 1f, 0)]
    [InlineData(false, 4f, 0f, 0)]
    public void Footsteps_sound_near_the_camera_and_never_from_crouching_or_far_roles(bool crouch, float cameraSqr, float legs, int steps)
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, Vector3.Zero);
        w.RunUntil(() => role.m_bIsGrounded, 2f);
        role.m_pFootstepAudioSource = role.m_pModel!.SceneObject.AddComponent<AudioSource>();
        role.m_pFootStepAudioClipArray = [new AudioClip("Step", SoundSynth.Tone(200f, 2f))];
        role.m_bIsCrouch = crouch;
        // Written by hand, and no frame runs afterwards that could replace it with the real camera
        // distance.
        role.m_fCameraSqrDistance = cameraSqr;
        role.m_fMovementZ = legs;
        role.m_fFootstepSoundTime = 0f;
        // One second of movement steps at the frame rate.
        for (int i = 0; i < 60; i++) role.FootStepSoundHandle();
        Assert.Equal(steps, role.m_pFootstepAudioSource.OneShotCount);
        // A crouching or distant role has its step timer held at 1 through all the calls. Still
        // legs are silent too, but this check leaves them out.
        if (crouch || cameraSqr >= 100f) Assert.Equal(1f, role.m_fFootstepSoundTime);
    }

    [Fact]
    public void RotateHandle_turns_one_step_at_a_time_and_snaps_the_last_small_gap()
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, Vector3.Zero);
        // Shows that RotateHandle itself still turns the role while control is lost.
        role.m_pLoseControlClock.RestartWithLifetime(100f);
        float step = role.m_pCurrentData.m_fAngleSpeed / 60f;
        role.m_vToWardDir = Vector3.UnitX;
        var before = role.ForwardCache;
        role.RotateHandle();
        // The target is far more than one step away, so a single call must turn by exactly one
        // step and no further.
        Assert.Equal(step, MathX.Angle(before, role.ForwardCache), 1);

        // A gap under 1.5 steps closes at once.
        var small = Vector3.Transform(role.ForwardCache, Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * 1.2f * MathX.Deg2Rad));
        role.m_vToWardDir = small;
        // The gap is 1.2 steps. A plain step would leave 0.2 of a step open, so ending on the
        // target proves the snap.
        role.RotateHandle();
        Assert.True(MathX.Angle(role.ForwardCache, small) < 0.05f);
    }

    public enum Stop { Move, Attack, Interactive }

    /// <summary>
    /// The same stops work in the Start state and are ignored in RoundEnd and End, where the role
    /// keeps its speed.
    /// </summary>
    [Theory]
    [InlineData(Stop.Move, EMatchState.Start, true)]
    [InlineData(Stop.Attack, EMatchState.Start, true)]
    [InlineData(Stop.Interactive, EMatchState.Start, true)]
    [InlineData(Stop.Move, EMatchState.RoundEnd, false)]
    [InlineData(Stop.Interactive, EMatchState.End, false)]
    public void The_stops_halt_a_walking_role_only_while_the_match_runs(Stop stop, EMatchState state, bool stops)
    {
        using var w = new RoleWorld();
        var role = w.Spawn(5, ETeam.TeamB, new Vector3(-5, 0, 0));
        role.m_vAIDestination = new Vector3(5, 0, 5);
        w.Host.RunSeconds(1f);
        // The role must really be walking first, or a speed of zero afterwards would prove nothing
        // about the stop.
        Assert.True(role.m_pCurrentData.m_fSpeed > 0f);
        // Changed just before the stop, so that the second of walking takes place in the world's
        // own match state.
        w.Match.m_eMatchState = state;
        switch (stop)
        {
            case Stop.Move: role.StopMove(); break;
            case Stop.Attack: role.StopForAttack(); break;
            default: role.StopForInteractive(); break;
        }
        Assert.Equal(stops, role.m_pCurrentData.m_fSpeed == 0f);
        if (!stops) return;
        Assert.True(role.m_bIsStoppedNavMeshAgent);
        if (stop == Stop.Move)
        {
            // StopMove also drops the goal: the agent's destination becomes invalid and the wanted
            // one is the role's own position, so the old target no longer pulls it.
            Assert.Equal(StaticInfo.InvalidPos, role.m_vNavDestination);
            Assert.Equal(role.LocalPosCache, role.m_vAIDestination);
        }
        if (stop == Stop.Attack) Assert.True(role.m_bIsKinematicCharacterController);
        // Stopping for an interaction goes further than stopping for an attack: the capsule
        // becomes a trigger as well as the controller turning kinematic.
        if (stop == Stop.Interactive) Assert.True(role.m_bIsTriggerCapsuleCollider && role.m_bIsKinematicCharacterController);
    }
}
