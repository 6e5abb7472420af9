/*
 * Checks how a character turns state requests into animator triggers, decides whether it is shown,
 * moves while climbing, senses the ground and swaps between its full and low-detail figures. The
 * trigger tests feed a list of names to the state table and read the results from the table or
 * from a recording animator. The others spawn characters in a CharacterWorld, place the camera or
 * a floor, and then either call the check directly or run frames until the character has done it
 * itself.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Units;

public class CharacterAnimationTests
{
    /// <summary>
    /// The table splits a name at "To" into a source and a target state. The list mixes usable
    /// pairs, an "AnyState" entry and names that must add nothing.
    /// </summary>
    private static readonly string[] s_names =
    {
        "IdleToSkillD", "SkillDToSkillE", "IdleToMove", "MoveToIdle", "IdleToRoll", "IdleToSwitch",
        "AnyStateToBeHit", "MovementX", "IdleToNowhere", "Grounded",
    };

    /// <summary>
    /// A state gets a row only when some name starts from it, and "AnyState" fills only existing
    /// rows. Move has a row through "MoveToIdle", so Move to BeHit works. No name starts from Roll,
    /// so Roll to BeHit finds nothing.
    /// </summary>
    [Theory]
    [InlineData(ECharacterState.Idle, ECharacterState.SkillD, "IdleToSkillD")]
    [InlineData(ECharacterState.SkillD, ECharacterState.SkillE, "SkillDToSkillE")]
    [InlineData(ECharacterState.Move, ECharacterState.Idle, "MoveToIdle")]
    [InlineData(ECharacterState.Idle, ECharacterState.BeHit, "AnyStateToBeHit")]  // from any state with a row
    [InlineData(ECharacterState.Move, ECharacterState.BeHit, "AnyStateToBeHit")]
    [InlineData(ECharacterState.Idle, ECharacterState.SkillG, null)]             // no such transition
    [InlineData(ECharacterState.Roll, ECharacterState.Idle, null)]               // no outgoing transitions
    [InlineData(ECharacterState.Roll, ECharacterState.BeHit, null)]
    public void The_state_request_table_follows_the_trigger_names(ECharacterState from, ECharacterState to, string? trigger)
    {
        var table = new CharacterStateTable();
        table.Build(s_names);
        // A result of 0 stands for no transition; otherwise the table returns the hash of the
        // trigger's name.
        Assert.Equal(trigger == null ? 0 : AnimatorParameterHash.Of(trigger), table.GetTransition(from, to));
    }

    [Fact]
    public void Names_that_name_no_pair_of_states_add_no_row()
    {
        var table = new CharacterStateTable();
        table.Build(s_names);
        // "MovementX" has no "To"; "IdleToNowhere" names no state on one side.
        Assert.Equal(ECharacterState.Idle, table.StateOfHash(AnimatorParameterHash.Of("Idle")));
        Assert.Equal(ECharacterState.None, table.StateOfHash(AnimatorParameterHash.Of("Nowhere")));
        Assert.Equal(ECharacterState.None, table.StateOfHash(AnimatorParameterHash.Of("AnyState")));
        // An unknown side must not be stored under None: the None row stays null, and the None
        // column of the Idle row stays 0 despite "IdleToNowhere".
        Assert.Null(table.m_pTransionArray[(int)ECharacterState.None]);
        Assert.Equal(0, table.m_pTransionArray[(int)ECharacterState.Idle]![(int)ECharacterState.None]);
    }

    /// <summary>
    /// Records each call of the preparation hook, so a test can tell a request that was dropped
    /// early from one that went through.
    /// </summary>
    private sealed class RequestCounter : Character
    {
        public readonly List<(ECharacterState, int)> Prepared = new();
        public override void BeforeReciveTrigger(ECharacterState desired, int extra) => Prepared.Add((desired, extra));
    }

    [Fact]
    public void A_request_fires_its_trigger_after_the_role_prepares_and_drops_what_has_no_transition()
    {
        using var host = new HeadlessHost();
        // The table is static and shared between characters, so it must hold these names before
        // the first request is made.
        Character.s_pStateTable.Build(s_names);
        var c = new SceneObject("Figure").AddComponent<RequestCounter>();
        var animator = new RecordingAnimator();
        c.m_pAnimator = animator;
        // A request without an explicit source state starts from what the animator is playing, so
        // Idle has to be set first.
        animator.Play(StaticInfo.BaseLayer, ECharacterState.Idle);

        c.SynchronizeTriggerToOthers(ECharacterState.Idle, StaticInfo.BaseLayer);      // already playing
        c.SynchronizeTriggerToOthers(ECharacterState.SkillG, StaticInfo.BaseLayer);    // no transition
        Assert.Empty(animator.Triggers);
        Assert.Empty(c.Prepared);

        c.SynchronizeTriggerToOthers(ECharacterState.Switch, StaticInfo.BaseLayer, 3);
        // The last argument names the source state, which selects "SkillDToSkillE" even though
        // nothing was played on this layer.
        c.SynchronizeTriggerToOthers(ECharacterState.SkillE, StaticInfo.FullBodyLayer, 0, ECharacterState.SkillD);
        Assert.Equal(new[] { AnimatorParameterHash.Of("IdleToSwitch"), AnimatorParameterHash.Of("SkillDToSkillE") }, animator.Triggers);
        Assert.Equal(new[] { (ECharacterState.Switch, 3), (ECharacterState.SkillE, 0) }, c.Prepared);
    }

    /// <summary>
    /// Closeness is decided before the angle: (-12, 0, -1) has squared distance 144 + 1 = 145,
    /// under 200, so it is shown behind the camera. (60, 0, 20) is at 4000, and its angle of about
    /// 72 degrees hides it.
    /// </summary>
    public static TheoryData<Vector3, bool> ViewCases => new()
    {
        // character position (camera at the origin looking along +Z), shown
        { new Vector3(0, 0, 10), true },        // squared distance under 200
        { new Vector3(-12, 0, -1), true },      // close, even behind the camera
        { new Vector3(0, 0, 40), true },        // far but in view
        { new Vector3(60, 0, 20), false },      // more than 60 degrees off the view
        { new Vector3(0, 0, -40), false },      // behind
        { new Vector3(0, 0, 120), false },      // past the far limit
    };

    [Theory]
    [MemberData(nameof(ViewCases))]
    public void The_visibility_test_by_distance_and_angle(Vector3 position, bool shown)
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, position);
        CameraView.Set(Vector3.Zero, Vector3.UnitZ);
        c.VisibleCheck();
        Assert.Equal(shown, c.m_bIsVisable);
        Assert.Equal(shown, c.m_bEnabledSkinnedMeshRenderer);
    }

    [Fact]
    public void A_character_behind_the_ground_is_hidden_and_a_shown_one_stays_shown_seven_seconds()
    {
        using var w = new CharacterWorld();
        // At distance 30 the square is 900, above the close limit of 200, so closeness alone
        // cannot keep the character shown once the hill stands in between.
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 30));
        CameraView.Set(new Vector3(0, 1, 0), Vector3.UnitZ);
        c.VisibleCheck();
        Assert.True(c.m_bIsVisable);

        var hill = new SceneObject("Hill") { Layer = GameLayers.Ground };
        // The box spans heights -2 to 4 and depths 14.5 to 15.5, so it cuts the line from the
        // camera at height 1 to the character at depth 30.
        hill.Transform.Position = new Vector3(0, 1, 15);
        hill.AddComponent<BoxCollider>().Size = new Vector3(20, 6, 1);
        w.Host.RunFrames(2);

        // The view is set again right before the check, so the result rests on this camera
        // whatever happened during the frames.
        CameraView.Set(new Vector3(0, 1, 0), Vector3.UnitZ);
        c.VisibleCheck();
        Assert.True(c.m_bIsVisable);  // shown less than 7 s ago
        w.Host.RunSeconds(7.1f);
        CameraView.Set(new Vector3(0, 1, 0), Vector3.UnitZ);
        c.VisibleCheck();
        Assert.False(c.m_bIsVisable);
        Assert.False(c.m_bEnabledSkinnedMeshRenderer);
    }

    [Fact]
    public void The_local_player_is_always_shown()
    {
        using var w = new CharacterWorld();
        // Id 0 is the local player. At 100 units behind the camera, the distance and angle rules
        // would hide another character.
        var c = w.Spawn(0, ETeam.TeamA, new Vector3(0, 0, -100));
        CameraView.Set(Vector3.Zero, Vector3.UnitZ);
        c.VisibleCheck();
        Assert.True(c.m_bIsVisable);
    }

    [Fact]
    public void The_stick_pushed_forward_while_climbing_moves_the_character_up()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        c.m_bIsClimb = true;
        // While climbing, the forward part of the stick goes into vertical velocity, and the two
        // horizontal parts stay exactly zero.
        c.OnLocomotion(new Vector2(0, 1));
        Assert.True(c.m_vVelocity.Y > 0f);
        Assert.Equal(0f, c.m_vVelocity.X);
        Assert.Equal(0f, c.m_vVelocity.Z);
    }
}

public class CharacterGroundTests
{
    /// <summary>
    /// Builds a floor whose top face passes through the origin at any tilt. The box is 1 high and
    /// its centre is moved half a unit down along its own tilted axis, so a character at the origin
    /// stands on the surface instead of inside or above it.
    /// </summary>
    private static SceneObject Floor(float tiltDegrees)
    {
        var floor = new SceneObject("Floor") { Layer = GameLayers.Ground };
        floor.Transform.Rotation = MathX.Euler(tiltDegrees, 0, 0);
        floor.Transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), floor.Transform.Rotation);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return floor;
    }

    /// <summary>
    /// The limit between flat ground and a slope lies somewhere from 10 to 20 degrees; these rows
    /// do not pin it down further.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(10f, false)]
    [InlineData(20f, true)]
    public void The_ground_check_finds_the_floor_and_its_slope(float tilt, bool slope)
    {
        using var w = new CharacterWorld();
        Floor(tilt);
        var c = w.Spawn(0, ETeam.TeamA, new Vector3(0, 0, 0));
        w.Host.RunFrames(4);
        Assert.True(c.m_bIsGrounded);
        Assert.Equal(slope, c.m_bIsOnSlope);
        // The local player's grounder blends in on a slope and the body solver is switched on with it.
        w.Host.RunFrames(6);
        Assert.Equal(slope, c.m_bEnabledGrounderIK);
        Assert.Equal(slope, c.m_fGrounderWeight > 0f);
    }

    [Fact]
    public void Leaving_the_ground_and_landing_runs_the_landing_step_once()
    {
        using var w = new CharacterWorld();
        Floor(0f);
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 0));
        w.Host.RunFrames(4);
        // Lifting the model by 3 takes it out of reach of the ground check. m_bOnReGrounded then
        // stays true for as long as a landing is pending.
        c.m_pModel!.Position = new Vector3(0, 3f, 0);
        w.Host.RunFrames(4);
        Assert.False(c.m_bIsGrounded);
        Assert.True(c.m_bOnReGrounded);
        // Set by hand as a marker: finding it cleared afterwards shows that the landing step ran.
        c.m_bInJumpTrigger = true;
        c.m_pModel.Position = Vector3.Zero;
        w.Host.RunFrames(4);
        Assert.True(c.m_bIsGrounded);
        Assert.False(c.m_bOnReGrounded);
        Assert.False(c.m_bInJumpTrigger);
    }
}

public class CharacterDetailTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Far_in_view_a_living_character_shows_its_low_detail_figure_and_a_body_its_full_one(bool dead)
    {
        using var w = new CharacterWorld();
        // Straight ahead at 100 units, the angle is fine but the distance is too great for the
        // full figure, so m_bIsVisable is false while a living character's low-detail model is
        // active.
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 100));
        CameraView.Set(Vector3.Zero, Vector3.UnitZ);
        if (dead) c.m_pCurrentData.m_fHealth = 0f;
        c.VisibleCheck();
        Assert.False(c.m_bIsVisable);
        Assert.Equal(!dead, c.m_pModelLod!.ActiveSelf);
        Assert.Equal(dead, c.m_pSkinnedMeshRenderer!.Visible);

        // Back within range, the full figure returns and the low-detail one goes.
        c.m_pCurrentData.m_fHealth = 100f;
        // Distance 8 gives a square of 64, inside the close limit. Health was restored first, so
        // both cases finish as a living character.
        c.m_pModel!.Position = new Vector3(0, 0, 8);
        w.Host.RunFrames(1);
        CameraView.Set(Vector3.Zero, Vector3.UnitZ);
        c.VisibleCheck();
        Assert.True(c.m_bIsVisable);
        Assert.False(c.m_pModelLod.ActiveSelf);
        Assert.True(c.m_pSkinnedMeshRenderer.Visible);
    }
}
