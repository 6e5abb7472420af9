/*
 * Builds keyframe clips in code and wires them into two animator controllers, one for fighters and
 * one for horses. The clips are static and made once, partly by generator methods such as Gait and
 * ComboClip, while Fighter and Horse assemble states, triggers and layers on the first call and
 * return the stored controller afterwards. Both take the same lock, but their results live in the
 * current game state, so two engines share clips and not controllers. Key and event times are
 * fractions of a clip's length, from 0 to 1. States, parameters and triggers are tied together by
 * name, so a rename must be made wherever the name is used.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Assets.Characters;

/// <summary>
/// The animation controllers of the characters. The fighters share one controller on four layers
/// (0 base: movement, roll, emotion, helping up, riding, falls and death; 1 left arm: shield recoil;
/// 2 right arm: one-handed attacks, hit reaction, switching, picking up, throwing, reloading; 3 full body:
/// the combo families D to G and magic). States are named after <see cref="ECharacterState"/>, each
/// requested transition is a trigger named from-state + "To" + to-state, and the hit reaction is reached
/// from any state by "AnyStateToBeHit". Clip rotations are Euler degrees of the bones; a positive X turn
/// swings a hanging limb backwards.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>
    /// Short names for the skeleton's bones keep the key chains below readable. Being const, they
    /// need the skeleton's own names to be compile-time constants too.
    /// </summary>
    private const string Hips = HumanoidSkeleton.Hips, Spine = HumanoidSkeleton.Spine, Chest = HumanoidSkeleton.Chest,
        Head = HumanoidSkeleton.Head, LUA = HumanoidSkeleton.LeftUpperArm, LLA = HumanoidSkeleton.LeftLowerArm,
        RUA = HumanoidSkeleton.RightUpperArm, RLA = HumanoidSkeleton.RightLowerArm, RH = HumanoidSkeleton.RightHand,
        LUL = HumanoidSkeleton.LeftUpperLeg, LLL = HumanoidSkeleton.LeftLowerLeg, LF = HumanoidSkeleton.LeftFoot,
        RUL = HumanoidSkeleton.RightUpperLeg, RLL = HumanoidSkeleton.RightLowerLeg, RF = HumanoidSkeleton.RightFoot;

    /// <summary>Clip event id of a footstep (the role plays its footstep sound on it).</summary>
    public const int FootstepEvent = 20;

    // Transition triggers requested by the game, named from-state + "To" + to-state.
    public static readonly string[] FighterTriggers =
    {
        "MoveToRoll", "MoveToEmotion", "MoveToHelpGetUp", "MoveToRide", "RideToMove", "MoveToJump",
        "IdleToBlockRecoil",
        "IdleToSkillA", "SkillAToSkillA", "IdleToSwitch", "SkillAToSwitch", "IdleToPickUp", "IdleToThrow", "IdleToSkillC",
        "IdleToBeBlock", "SkillAToBeBlock",
        "IdleToSkillD", "SkillDToSkillE", "SkillEToSkillF", "SkillFToSkillG", "IdleToSkillV",
    };

    /// <summary>
    /// One lock for the whole process, although the controllers it guards are stored per game
    /// state, so engines that build at the same moment wait for each other.
    /// </summary>
    private static readonly object s_lock = new();
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class CharacterAnimationsRun
    {
        /// <summary>
        /// Looked up again at each access, so the result follows whichever game state is current at
        /// that moment.
        /// </summary>
        public static CharacterAnimationsRun Of => GameState.Current.Get<CharacterAnimationsRun>();
        /// <summary>
        /// Null until Fighter first runs in this game state, and set only once the controller is
        /// complete.
        /// </summary>
        public AnimatorController? s_fighter;
        /// <summary>
        /// Null until Horse first runs in this game state, and set only once the controller is
        /// complete.
        /// </summary>
        public AnimatorController? s_horse;
    }

    /// <summary>
    /// Reads like a static field but goes through the current game state on each get and set.
    /// Fighter checks it first and stores into it last, so the same state has to stay current
    /// during the build.
    /// </summary>
    private static AnimatorController? s_fighter { get => CharacterAnimationsRun.Of.s_fighter; set => CharacterAnimationsRun.Of.s_fighter = value; }
    /// <summary>
    /// The horse's counterpart, under the same condition: the game state that Horse checks must be
    /// the one it stores into.
    /// </summary>
    private static AnimatorController? s_horse { get => CharacterAnimationsRun.Of.s_horse; set => CharacterAnimationsRun.Of.s_horse = value; }

    // ---- fighter clips ----

    private static AnimationClip Gait(string name, float length, float swing, float knee, float arm, float lean, float bob, float direction)
    {
        // A looping cycle sampled at its quarters. There is no key at 1 because the loop runs on
        // into the key at 0.
        var c = new AnimationClip(name, length, true);
        for (int k = 0; k < 4; k++)
        {
            // Takes the values 0, 0.25, 0.5 and 0.75, so each cosine or sine below is met only at
            // its peaks and zero crossings.
            float t = k * 0.25f;
            for (int side = 0; side < 2; side++)
            {
                // The right leg runs half a cycle from the left: at t = 0.25 the left is at 0.25
                // and the right at 0.75, and at t = 0.5 the right wraps round to 0.
                float p = (t + side * 0.5f) % 1f;
                // Negative X is forward, so with direction 1 a leg is farthest forward at p = 0
                // and farthest back at p = 0.5. The walk's swing of 25 gives -25, 0, 25, 0 over
                // the four keys; direction -1 flips the signs for walking backwards.
                float leg = -swing * MathF.Cos(p * MathF.Tau) * direction;
                // The knee stays at a slight 6 degrees while the foot bears weight and bends in
                // the second half, when the leg travels back to its starting side. Of the four
                // samples only p = 0.75 shows the bend: 6 + 45 = 51 degrees in the walk.
                float kneeBend = p >= 0.5f ? 6f + knee * MathF.Sin((p - 0.5f) * MathF.Tau) : 6f;
                c.Key(side == 0 ? LUL : RUL, t, leg, 0, 0);
                c.Key(side == 0 ? LLL : RLL, t, kneeBend, 0, 0);
                // The foot turns a quarter of the thigh's angle the other way, which keeps the
                // sole nearer to level: a thigh at -25 gives a foot at 6.25.
                c.Key(side == 0 ? LF : RF, t, -leg * 0.25f, 0, 0);
                // Arms swing against the legs.
                c.Key(side == 0 ? RUA : LUA, t, arm * MathF.Cos(p * MathF.Tau) * direction, 0, side == 0 ? 8 : -8);
            }
        }
        // One key is enough for a bone that holds the same angle through the whole clip.
        c.Key(LLA, 0f, -18, 0, 0).Key(RLA, 0f, -18, 0, 0);
        // The lean is constant; only the twist about Y changes sides, once in each half cycle.
        c.Key(Spine, 0f, lean, 3, 0).Key(Spine, 0.5f, lean, -3, 0);
        // The body rises twice a cycle, at 0.25 and 0.75, when the cosine is zero and both thighs
        // hang straight, and sinks back when the legs are spread widest.
        c.RootKey(0f, Vector3.Zero).RootKey(0.25f, new Vector3(0, bob, 0)).RootKey(0.5f, Vector3.Zero).RootKey(0.75f, new Vector3(0, bob, 0));
        // A step sounds when the legs are spread widest, once for each foot. The interval is half
        // the clip's length, so 0.5 s for the walk and 0.32 s for the run; changing a length
        // changes the rhythm of the sound too.
        c.Event(0f, FootstepEvent).Event(0.5f, FootstepEvent);
        return c;
    }

    /// <summary>
    /// Both thighs tilt about Z to one side and then to the other, with the left knee lifting at
    /// 0.25 and the right at 0.75. Side 1 takes the left thigh from -14 to 6 and the right from -6
    /// to 14; side -1 reverses the signs. Unlike Gait it adds no footstep events.
    /// </summary>
    private static AnimationClip SideStep(string name, float side)
    {
        var c = new AnimationClip(name, 0.8f, true);
        c.Key(LUL, 0f, 0, 0, -14 * side).Key(LUL, 0.5f, 0, 0, 6 * side);
        c.Key(RUL, 0f, 0, 0, -6 * side).Key(RUL, 0.5f, 0, 0, 14 * side);
        c.Key(LLL, 0f, 6, 0, 0).Key(LLL, 0.25f, 30, 0, 0).Key(LLL, 0.5f, 6, 0, 0);
        c.Key(RLL, 0.5f, 6, 0, 0).Key(RLL, 0.75f, 30, 0, 0).Key(RLL, 0f, 6, 0, 0);
        c.Key(LLA, 0f, -20, 0, 0).Key(RLA, 0f, -20, 0, 0);
        c.RootKey(0f, Vector3.Zero).RootKey(0.25f, new Vector3(0, 0.02f, 0)).RootKey(0.5f, Vector3.Zero).RootKey(0.75f, new Vector3(0, 0.02f, 0));
        return c;
    }

    /// <summary>
    /// The values at 0 are the rest pose that the one-shot arm clips share: right upper arm (3, 0,
    /// 8), right forearm -16, left upper arm (3, 0, -8). Changing them here without changing the
    /// ends of those clips makes the arms shift when a use returns to idle.
    /// </summary>
    private static readonly AnimationClip s_idle = new AnimationClip("Idle", 2.6f, true)
        .Key(Spine, 0f, 1, 0, 0).Key(Spine, 0.5f, -1.5f, 0, 0)
        .Key(Chest, 0f, 0, 0, 0).Key(Chest, 0.5f, -2.5f, 0, 0)
        .Key(Head, 0f, 0, -5, 0).Key(Head, 0.5f, 2, 5, 0)
        .Key(LUA, 0f, 3, 0, -8).Key(LUA, 0.5f, 1, 0, -10).Key(RUA, 0f, 3, 0, 8).Key(RUA, 0.5f, 1, 0, 10)
        .Key(LLA, 0f, -14, 0, 0).Key(RLA, 0f, -16, 0, 0)
        .Key(LUL, 0f, -3, 0, -3).Key(RUL, 0f, 2, 0, 3).Key(LLL, 0f, 6, 0, 0).Key(RLL, 0f, 3, 0, 0)
        .RootKey(0f, new Vector3(0, -0.01f, 0)).RootKey(0.5f, new Vector3(0, -0.02f, 0));

    /// <summary>
    /// After name and length the arguments are swing, knee, arm, lean, bob and direction. The
    /// stride should suit the speed point the clip gets in the Locomotion blend, where the walk
    /// stands at 1.
    /// </summary>
    private static readonly AnimationClip s_walk = Gait("Walk", 1.0f, 25f, 45f, 20f, 3f, 0.03f, 1f);
    /// <summary>
    /// Direction -1 reverses legs and arms, and the negative lean tips the spine slightly back.
    /// </summary>
    private static readonly AnimationClip s_walkBack = Gait("WalkBack", 1.1f, 18f, 35f, 10f, -2f, 0.025f, -1f);
    /// <summary>
    /// The knee peaks at 6 + 95 = 101 degrees. The clip stands at 4 in the Locomotion blend, so
    /// speeds between 1 and 4 mix it with the walk.
    /// </summary>
    private static readonly AnimationClip s_run = Gait("Run", 0.64f, 44f, 95f, 48f, 12f, 0.06f, 1f);
    /// <summary>
    /// Placed at MovementX -1 in the Locomotion blend, so the sign of its side matches the sign of
    /// the movement.
    /// </summary>
    private static readonly AnimationClip s_left = SideStep("StepLeft", -1f);
    /// <summary>
    /// The mirror of the left step, placed at MovementX 1.
    /// </summary>
    private static readonly AnimationClip s_right = SideStep("StepRight", 1f);

    /// <summary>A forward roll: tuck, over the shoulders, back on the feet.</summary>
    private static readonly AnimationClip s_roll = new AnimationClip("Roll", 0.9f, false)
        .Key(Hips, 0f, 0, 0, 0).Key(Hips, 0.3f, 140, 0, 0).Key(Hips, 0.6f, 280, 0, 0).Key(Hips, 1f, 360, 0, 0)
        .Key(Spine, 0f, 0, 0, 0).Key(Spine, 0.3f, 40, 0, 0).Key(Spine, 0.8f, 30, 0, 0).Key(Spine, 1f, 0, 0, 0)
        .Key(LUL, 0f, 0, 0, 0).Key(LUL, 0.3f, -110, 0, 0).Key(LUL, 0.8f, -90, 0, 0).Key(LUL, 1f, 0, 0, 0)
        .Key(RUL, 0f, 0, 0, 0).Key(RUL, 0.3f, -110, 0, 0).Key(RUL, 0.8f, -90, 0, 0).Key(RUL, 1f, 0, 0, 0)
        .Key(LLL, 0f, 5, 0, 0).Key(LLL, 0.3f, 130, 0, 0).Key(LLL, 0.8f, 110, 0, 0).Key(LLL, 1f, 5, 0, 0)
        .Key(RLL, 0f, 5, 0, 0).Key(RLL, 0.3f, 130, 0, 0).Key(RLL, 0.8f, 110, 0, 0).Key(RLL, 1f, 5, 0, 0)
        .Key(LUA, 0f, 0, 0, -8).Key(LUA, 0.3f, -60, 0, -20).Key(LUA, 1f, 0, 0, -8)
        .Key(RUA, 0f, 0, 0, 8).Key(RUA, 0.3f, -60, 0, 20).Key(RUA, 1f, 0, 0, 8)
        .RootKey(0f, Vector3.Zero).RootKey(0.3f, new Vector3(0, -0.55f, 0)).RootKey(0.6f, new Vector3(0, -0.5f, 0)).RootKey(1f, Vector3.Zero);

    /// <summary>A cheer: both arms up twice.</summary>
    private static readonly AnimationClip s_emotion = new AnimationClip("Emotion", 2.5f, false)
        .Key(LUA, 0f, 0, 0, -8).Key(LUA, 0.2f, -170, 0, -20).Key(LUA, 0.4f, -120, 0, -15).Key(LUA, 0.6f, -170, 0, -20).Key(LUA, 1f, 0, 0, -8)
        .Key(RUA, 0f, 0, 0, 8).Key(RUA, 0.2f, -170, 0, 20).Key(RUA, 0.4f, -120, 0, 15).Key(RUA, 0.6f, -170, 0, 20).Key(RUA, 1f, 0, 0, 8)
        .Key(Head, 0f, 0, 0, 0).Key(Head, 0.3f, -15, 0, 0).Key(Head, 1f, 0, 0, 0)
        .RootKey(0f, Vector3.Zero).RootKey(0.2f, new Vector3(0, 0.08f, 0)).RootKey(0.3f, Vector3.Zero).RootKey(0.6f, new Vector3(0, 0.08f, 0)).RootKey(0.7f, Vector3.Zero);

    /// <summary>Kneeling beside a fallen mate, reaching down and pulling up.</summary>
    private static readonly AnimationClip s_helpGetUp = new AnimationClip("HelpGetUp", 2.0f, false)
        .Key(Spine, 0f, 0, 0, 0).Key(Spine, 0.2f, 45, 0, 0).Key(Spine, 0.8f, 45, 0, 0).Key(Spine, 1f, 0, 0, 0)
        .Key(RUL, 0f, 0, 0, 0).Key(RUL, 0.2f, -80, 0, 0).Key(RUL, 0.8f, -80, 0, 0).Key(RUL, 1f, 0, 0, 0)
        .Key(RLL, 0f, 5, 0, 0).Key(RLL, 0.2f, 90, 0, 0).Key(RLL, 0.8f, 90, 0, 0).Key(RLL, 1f, 5, 0, 0)
        .Key(LLL, 0f, 5, 0, 0).Key(LLL, 0.2f, 100, 0, 0).Key(LLL, 0.8f, 100, 0, 0).Key(LLL, 1f, 5, 0, 0)
        .Key(LUA, 0f, 0, 0, -8).Key(LUA, 0.3f, -70, 0, -5).Key(LUA, 0.8f, -100, 0, -5).Key(LUA, 1f, 0, 0, -8)
        .Key(RUA, 0f, 0, 0, 8).Key(RUA, 0.3f, -70, 0, 5).Key(RUA, 0.8f, -100, 0, 5).Key(RUA, 1f, 0, 0, 8)
        .RootKey(0f, Vector3.Zero).RootKey(0.2f, new Vector3(0, -0.45f, 0)).RootKey(0.8f, new Vector3(0, -0.4f, 0)).RootKey(1f, Vector3.Zero)
        .Event(0.1f, StaticInfo.HelpGetUpStartEvent).Event(0.9f, StaticInfo.HelpGetUpEndEvent);

    /// <summary>Sitting astride a mount.</summary>
    private static readonly AnimationClip s_ride = new AnimationClip("Ride", 1.2f, true)
        .Key(LUL, 0f, -75, 0, -25).Key(RUL, 0f, -75, 0, 25)
        .Key(LLL, 0f, 80, 0, 0).Key(RLL, 0f, 80, 0, 0)
        .Key(Spine, 0f, 4, 0, 0).Key(Spine, 0.5f, 8, 0, 0)
        .Key(LUA, 0f, -30, 0, -10).Key(RUA, 0f, -30, 0, 10).Key(LLA, 0f, -50, 0, 0).Key(RLA, 0f, -50, 0, 0)
        .RootKey(0f, new Vector3(0, -0.35f, 0)).RootKey(0.5f, new Vector3(0, -0.32f, 0));

    /// <summary>
    /// Legs tuck unevenly at 0.3 and return to the starting pose. There are no root keys, so the
    /// clip itself does not lift the body, and its state goes back to Move when the clip ends, not
    /// on landing.
    /// </summary>
    private static readonly AnimationClip s_jump = new AnimationClip("Jump", 0.8f, false)
        .Key(LUL, 0f, 0, 0, 0).Key(LUL, 0.3f, -50, 0, 0).Key(LUL, 1f, 0, 0, 0)
        .Key(RUL, 0f, 0, 0, 0).Key(RUL, 0.3f, -20, 0, 0).Key(RUL, 1f, 0, 0, 0)
        .Key(LLL, 0f, 5, 0, 0).Key(LLL, 0.3f, 80, 0, 0).Key(LLL, 1f, 5, 0, 0)
        .Key(RLL, 0f, 5, 0, 0).Key(RLL, 0.3f, 40, 0, 0).Key(RLL, 1f, 5, 0, 0)
        .Key(LUA, 0f, 0, 0, -8).Key(LUA, 0.3f, -60, 0, -30).Key(LUA, 1f, 0, 0, -8)
        .Key(RUA, 0f, 0, 0, 8).Key(RUA, 0.3f, -60, 0, 30).Key(RUA, 1f, 0, 0, 8);

    /// <summary>Lying on the back (the pose a knocked-down character keeps while animation drives it).</summary>
    private static readonly AnimationClip s_fallen = new AnimationClip("Fallen", 2f, true)
        .Key(Hips, 0f, -90, 0, 0).Key(LUA, 0f, -150, 0, -30).Key(RUA, 0f, -150, 0, 30)
        .Key(LUL, 0f, -10, 0, -6).Key(RUL, 0f, -20, 0, 6).Key(LLL, 0f, 20, 0, 0).Key(RLL, 0f, 35, 0, 0)
        .Key(Head, 0f, 10, 0, 0).Key(Head, 0.5f, 14, 8, 0)
        .RootKey(0f, new Vector3(0, -0.83f, 0));

    /// <summary>A fall backwards to the ground, ending lying still.</summary>
    private static readonly AnimationClip s_die = new AnimationClip("Die", 1.3f, false)
        .Key(Hips, 0f, 0, 0, 0).Key(Hips, 0.4f, -45, 0, 0).Key(Hips, 0.7f, -90, 0, 0).Key(Hips, 1f, -90, 0, 0)
        .Key(Spine, 0f, 0, 0, 0).Key(Spine, 0.5f, 20, 0, 0).Key(Spine, 1f, 0, 0, 0)
        .Key(LUA, 0f, 0, 0, -8).Key(LUA, 0.6f, -120, 0, -40).Key(LUA, 1f, -150, 0, -35)
        .Key(RUA, 0f, 0, 0, 8).Key(RUA, 0.6f, -120, 0, 40).Key(RUA, 1f, -150, 0, 35)
        .Key(LLL, 0f, 5, 0, 0).Key(LLL, 0.4f, 60, 0, 0).Key(LLL, 1f, 20, 0, 0)
        .Key(RLL, 0f, 5, 0, 0).Key(RLL, 0.4f, 50, 0, 0).Key(RLL, 1f, 35, 0, 0)
        .RootKey(0f, Vector3.Zero).RootKey(0.4f, new Vector3(0, -0.35f, -0.1f)).RootKey(0.7f, new Vector3(0, -0.8f, -0.3f)).RootKey(1f, new Vector3(0, -0.83f, -0.3f));

    /// <summary>
    /// Starts in the pose that the Fallen clip holds: hips at -90, root 0.83 down, the same knee
    /// and arm angles. That match lets the short blend out of Fallen pass without a jump, so the
    /// two clips have to be changed together. The root then rises in step with the unfolding legs
    /// and reaches zero as the hips come upright.
    /// </summary>
    private static readonly AnimationClip s_getUpSupine = new AnimationClip("GetUpSupine", 1.7f, false)
        .Key(Hips, 0f, -90, 0, 0).Key(Hips, 0.3f, -20, 0, 0).Key(Hips, 0.55f, 30, 0, 0).Key(Hips, 0.8f, 10, 0, 0).Key(Hips, 1f, 0, 0, 0)
        .Key(Spine, 0f, 0, 0, 0).Key(Spine, 0.3f, 25, 0, 0).Key(Spine, 0.55f, 15, 0, 0).Key(Spine, 1f, 0, 0, 0)
        .Key(LUL, 0f, -10, 0, 0).Key(LUL, 0.3f, -85, 0, 0).Key(LUL, 0.55f, -110, 0, 0).Key(LUL, 0.8f, -40, 0, 0).Key(LUL, 1f, 0, 0, 0)
        .Key(RUL, 0f, -20, 0, 0).Key(RUL, 0.3f, -70, 0, 0).Key(RUL, 0.55f, -105, 0, 0).Key(RUL, 0.8f, -35, 0, 0).Key(RUL, 1f, 0, 0, 0)
        .Key(LLL, 0f, 20, 0, 0).Key(LLL, 0.3f, 30, 0, 0).Key(LLL, 0.55f, 120, 0, 0).Key(LLL, 0.8f, 55, 0, 0).Key(LLL, 1f, 5, 0, 0)
        .Key(RLL, 0f, 35, 0, 0).Key(RLL, 0.3f, 35, 0, 0).Key(RLL, 0.55f, 115, 0, 0).Key(RLL, 0.8f, 50, 0, 0).Key(RLL, 1f, 5, 0, 0)
        .Key(LUA, 0f, -150, 0, -30).Key(LUA, 0.3f, 25, 0, -15).Key(LUA, 0.55f, -35, 0, -10).Key(LUA, 1f, 0, 0, -8)
        .Key(RUA, 0f, -150, 0, 30).Key(RUA, 0.3f, 25, 0, 15).Key(RUA, 0.55f, -35, 0, 10).Key(RUA, 1f, 0, 0, 8)
        .RootKey(0f, new Vector3(0, -0.83f, 0)).RootKey(0.3f, new Vector3(0, -0.78f, 0)).RootKey(0.55f, new Vector3(0, -0.5f, 0))
        .RootKey(0.8f, new Vector3(0, -0.16f, 0)).RootKey(1f, Vector3.Zero);

    /// <summary>
    /// The counterpart for lying face down: the hips start at +90 where the supine clip has -90.
    /// The arms push first, with the elbows opening from -60 to -10 by 0.3, then the legs gather
    /// under the body. The forearms end at -14 and -16, the idle clip's values.
    /// </summary>
    private static readonly AnimationClip s_getUpProne = new AnimationClip("GetUpProne", 1.6f, false)
        .Key(Hips, 0f, 90, 0, 0).Key(Hips, 0.3f, 65, 0, 0).Key(Hips, 0.55f, 25, 0, 0).Key(Hips, 0.8f, 10, 0, 0).Key(Hips, 1f, 0, 0, 0)
        .Key(Spine, 0f, 0, 0, 0).Key(Spine, 0.3f, -15, 0, 0).Key(Spine, 0.55f, 10, 0, 0).Key(Spine, 1f, 0, 0, 0)
        .Key(LUL, 0f, 0, 0, 0).Key(LUL, 0.3f, -35, 0, 0).Key(LUL, 0.55f, -95, 0, 0).Key(LUL, 0.8f, -55, 0, 0).Key(LUL, 1f, 0, 0, 0)
        .Key(RUL, 0f, 0, 0, 0).Key(RUL, 0.3f, -25, 0, 0).Key(RUL, 0.55f, -60, 0, 0).Key(RUL, 0.8f, -45, 0, 0).Key(RUL, 1f, 0, 0, 0)
        .Key(LLL, 0f, 0, 0, 0).Key(LLL, 0.3f, 65, 0, 0).Key(LLL, 0.55f, 100, 0, 0).Key(LLL, 0.8f, 75, 0, 0).Key(LLL, 1f, 5, 0, 0)
        .Key(RLL, 0f, 0, 0, 0).Key(RLL, 0.3f, 75, 0, 0).Key(RLL, 0.55f, 90, 0, 0).Key(RLL, 0.8f, 70, 0, 0).Key(RLL, 1f, 5, 0, 0)
        .Key(LUA, 0f, -90, 0, -20).Key(LUA, 0.3f, -80, 0, -10).Key(LUA, 0.55f, -30, 0, -10).Key(LUA, 1f, 0, 0, -8)
        .Key(RUA, 0f, -90, 0, 20).Key(RUA, 0.3f, -80, 0, 10).Key(RUA, 0.55f, -30, 0, 10).Key(RUA, 1f, 0, 0, 8)
        .Key(LLA, 0f, -60, 0, 0).Key(LLA, 0.3f, -10, 0, 0).Key(LLA, 1f, -14, 0, 0)
        .Key(RLA, 0f, -60, 0, 0).Key(RLA, 0.3f, -10, 0, 0).Key(RLA, 1f, -16, 0, 0)
        .RootKey(0f, new Vector3(0, -0.83f, 0)).RootKey(0.3f, new Vector3(0, -0.6f, 0)).RootKey(0.55f, new Vector3(0, -0.45f, 0))
        .RootKey(0.8f, new Vector3(0, -0.22f, 0)).RootKey(1f, Vector3.Zero);

    /// <summary>The shield arm knocked back by a blocked blow.</summary>
    private static readonly AnimationClip s_blockRecoil = new AnimationClip("BlockRecoil", 0.4f, false)
        .Key(LUA, 0f, -50, 0, -20).Key(LUA, 0.3f, -20, 0, -35).Key(LUA, 1f, -50, 0, -20)
        .Key(LLA, 0f, -85, 0, 0).Key(LLA, 0.3f, -105, 0, 0).Key(LLA, 1f, -85, 0, 0);

    /// <summary>
    /// The swings of the eight attack directions as one motion: the animator's "AttackDirection" (an integer
    /// 0 to 7, set at the start of each use) picks the clip, and the chosen clip's events drive the use.
    /// </summary>
    private static BlendTree1D Directions(string name, Func<int, AnimationClip> clip)
    {
        // The eight clips are all made here, at build time, and sit at the whole numbers 0 to 7. A
        // whole AttackDirection therefore lands on exactly one clip, and the given function must
        // accept each of the eight values.
        var tree = new BlendTree1D(name, "AttackDirection");
        for (int d = 0; d < 8; d++) tree.Add(d, clip(d));
        return tree;
    }

    /// <summary>
    /// The upper-body use of one direction: side slashes (0 left to right, 1 back-hand), a diagonal cut (2),
    /// the bow's draw and release (3), a rising strike (4), a smash (5), the overhead chop (6) and a wide
    /// sweep (7). The blow lands at 0.45 and the use ends at 0.95.
    /// </summary>
    private static AnimationClip UpperSwing(int d)
    {
        // At normal speed the 0.8 s length puts the blow at 0.36 s and the end of the use at 0.76
        // s. The direction is part of the name, SkillA0 to SkillA7.
        var c = new AnimationClip("SkillA" + d, 0.8f, false);
        if (d == 3)
        {
            // The arm is raised in front by 0.25 and the elbow folds to -135 at 0.42 as the draw.
            // It opens again to -60 by 0.5, so the blow event at 0.45 falls during the release.
            c.Key(RUA, 0f, 3, 0, 8).Key(RUA, 0.25f, -85, 0, 10).Key(RUA, 0.42f, -82, 0, 45).Key(RUA, 0.6f, -82, 0, 40).Key(RUA, 1f, 3, 0, 8)
                .Key(RLA, 0f, -16, 0, 0).Key(RLA, 0.25f, -30, 0, 0).Key(RLA, 0.42f, -135, 0, 0).Key(RLA, 0.5f, -60, 0, 0).Key(RLA, 1f, -16, 0, 0)
                .Key(RH, 0f, 0, 0, 0).Key(RH, 0.42f, -20, 0, 0).Key(RH, 1f, 0, 0, 0);
        }
        else
        {
            // Lift and bend are the X angles of upper arm and forearm at the top of the swing;
            // rollFrom and rollTo are the upper arm's Z before and after it. Directions 0 and 1
            // differ only in having the rolls exchanged, which reverses the slash. The last case
            // serves 7, since 3 has been handled above.
            var (lift, rollFrom, rollTo, bend) = d switch
            {
                0 => (-90f, 70f, -25f, -60f),
                1 => (-90f, -25f, 70f, -60f),
                2 => (-140f, 35f, -10f, -75f),
                4 => (-35f, 10f, 15f, -20f),
                5 => (-175f, 10f, -10f, -90f),
                6 => (-165f, 15f, -15f, -75f),
                _ => (-100f, 80f, -40f, -40f),
            };
            // The swing runs from 0.3 to 0.55, so the blow at 0.45 comes 60 per cent of the way
            // through it. Most directions bring the arm down to -40; direction 4 goes from -35 up
            // to -150 and so rises. Both ends are the rest pose.
            c.Key(RUA, 0f, 3, 0, 8).Key(RUA, 0.3f, lift, 0, rollFrom).Key(RUA, 0.55f, d == 4 ? -150f : -40f, 0, rollTo).Key(RUA, 1f, 3, 0, 8)
                .Key(RLA, 0f, -16, 0, 0).Key(RLA, 0.3f, bend, 0, 0).Key(RLA, 0.55f, -5, 0, 0).Key(RLA, 1f, -16, 0, 0)
                .Key(RH, 0f, 0, 0, 0).Key(RH, 0.55f, 25, 0, 0).Key(RH, 1f, 0, 0, 0);
        }
        // All eight directions carry the same events at the same times, so the direction does not
        // alter when a use starts, strikes or ends. The end event at 0.95 comes before the state's
        // exit at 1; placed at or after the exit, it could be missed.
        return c.Event(0.05f, StaticInfo.StartFocusIKEvent).Event(0.1f, StaticInfo.SkillResetAEvent)
            .Event(0.45f, StaticInfo.SkillStartAEvent).Event(0.95f, StaticInfo.SkillEndAEvent);
    }

    /// <summary>The weapon arm jerked aside by a hit.</summary>
    private static readonly AnimationClip s_beHit = new AnimationClip("BeHit", 0.5f, false)
        .Key(RUA, 0f, 3, 0, 8).Key(RUA, 0.3f, 25, 0, 45).Key(RUA, 1f, 3, 0, 8)
        .Key(RLA, 0f, -16, 0, 0).Key(RLA, 0.3f, -55, 0, 0).Key(RLA, 1f, -16, 0, 0)
        .Key(Chest, 0f, 0, 0, 0).Key(Chest, 0.25f, -12, 10, 0).Key(Chest, 1f, 0, 0, 0)
        .Key(Head, 0f, 0, 0, 0).Key(Head, 0.25f, -15, 0, 8).Key(Head, 1f, 0, 0, 0);

    /// <summary>A blow stopped by a shield: the arm bounces back.</summary>
    private static readonly AnimationClip s_beBlock = new AnimationClip("BeBlock", 0.7f, false)
        .Key(RUA, 0f, -120, 0, 10).Key(RUA, 0.4f, -60, 0, 30).Key(RUA, 1f, 3, 0, 8)
        .Key(RLA, 0f, -60, 0, 0).Key(RLA, 1f, -16, 0, 0)
        .Event(0.1f, StaticInfo.BeBlockEvent);

    /// <summary>Reaching over the shoulder for the next item: it changes hands at 0.5.</summary>
    private static readonly AnimationClip s_switch = new AnimationClip("Switch", 0.6f, false)
        .Key(RUA, 0f, 3, 0, 8).Key(RUA, 0.5f, -150, 0, -10).Key(RUA, 1f, 3, 0, 8)
        .Key(RLA, 0f, -16, 0, 0).Key(RLA, 0.5f, -110, 0, 0).Key(RLA, 1f, -16, 0, 0)
        .Event(0.5f, StaticInfo.ReachEvent);

    /// <summary>
    /// The pick-up event falls at 0.5, 0.45 s in, when the arm is at its full reach with the elbow
    /// almost straight.
    /// </summary>
    private static readonly AnimationClip s_pickUp = new AnimationClip("PickUp", 0.9f, false)
        .Key(Spine, 0f, 0, 0, 0).Key(Spine, 0.5f, 50, 0, 0).Key(Spine, 1f, 0, 0, 0)
        .Key(RUA, 0f, 3, 0, 8).Key(RUA, 0.5f, -60, 0, 5).Key(RUA, 1f, 3, 0, 8)
        .Key(RLA, 0f, -16, 0, 0).Key(RLA, 0.5f, -5, 0, 0).Key(RLA, 1f, -16, 0, 0)
        .Event(0.5f, StaticInfo.PickUpEvent);

    /// <summary>
    /// The arm winds up until 0.35 and whips forward until 0.55. The throw event at 0.5, 0.4 s in,
    /// lies late in that forward move, so the item leaves before the arm has come to its end.
    /// </summary>
    private static readonly AnimationClip s_throw = new AnimationClip("Throw", 0.8f, false)
        .Key(RUA, 0f, 3, 0, 8).Key(RUA, 0.35f, -170, 0, 20).Key(RUA, 0.55f, -60, 0, -10).Key(RUA, 1f, 3, 0, 8)
        .Key(RLA, 0f, -16, 0, 0).Key(RLA, 0.35f, -90, 0, 0).Key(RLA, 0.55f, -10, 0, 0).Key(RLA, 1f, -16, 0, 0)
        .Key(Chest, 0f, 0, 0, 0).Key(Chest, 0.35f, -5, -25, 0).Key(Chest, 0.55f, 8, 20, 0).Key(Chest, 1f, 0, 0, 0)
        .Event(0.5f, StaticInfo.ThrowEvent);

    /// <summary>Reloading or using a medicine: the item held before the chest, worked by both hands.</summary>
    private static readonly AnimationClip s_skillC = new AnimationClip("SkillC", 1.5f, false)
        .Key(RUA, 0f, 3, 0, 8).Key(RUA, 0.2f, -50, 0, -15).Key(RUA, 0.8f, -50, 0, -15).Key(RUA, 1f, 3, 0, 8)
        .Key(RLA, 0f, -16, 0, 0).Key(RLA, 0.2f, -90, 0, 0).Key(RLA, 0.8f, -90, 0, 0).Key(RLA, 1f, -16, 0, 0)
        .Key(LUA, 0f, 3, 0, -8).Key(LUA, 0.3f, -45, 0, 15).Key(LUA, 0.5f, -30, 0, 10).Key(LUA, 0.7f, -45, 0, 15).Key(LUA, 1f, 3, 0, -8)
        .Event(0.6f, StaticInfo.MedicineEvent);

    /// <summary>
    /// One step of the combo in one attack direction: the step's own swing turned into a slash to the right
    /// (0) or left (1), a diagonal cut (2), a thrust (3), a rising strike (4), a smash (5), the step as it is
    /// (6) or a spin (7).
    /// </summary>
    private static AnimationClip ComboDirection(string name, float length, float chestTurn, float armLift, float spin, float dip, int d) => d switch
    {
        0 => ComboClip(name + d, length, 50f, 85f, spin, dip),
        1 => ComboClip(name + d, length, -50f, 85f, spin, dip),
        2 => ComboClip(name + d, length, 25f, 130f, spin, dip),
        3 => ComboClip(name + d, length, 5f, 60f, spin, 0.05f),
        4 => ComboClip(name + d, length, 0f, 40f, spin, 0.02f),
        5 => ComboClip(name + d, length, 10f, 175f, spin, 0.2f),
        7 => ComboClip(name + d, length, chestTurn, armLift, 360f, dip),
        _ => ComboClip(name + d, length, chestTurn, armLift, spin, dip),
    };

    /// <summary>
    /// The chest winds to one side and unwinds to the other, so a negative chestTurn reverses the
    /// slash. The hips have turned 60 per cent of spin by 0.5 (216 of 360 degrees), all of it by
    /// 0.85, and stay there. The spin must therefore be a multiple of 360, as the 0 and 360 in use
    /// are, or the character would end facing another way. The blow event coincides with the
    /// deepest dip.
    /// </summary>
    private static AnimationClip ComboClip(string name, float length, float chestTurn, float armLift, float spin, float dip)
        => new AnimationClip(name, length, false)
            .Key(Hips, 0f, 0, 0, 0).Key(Hips, 0.5f, 0, spin * 0.6f, 0).Key(Hips, 0.85f, 0, spin, 0).Key(Hips, 1f, 0, spin, 0)
            .Key(Chest, 0f, 0, -chestTurn, 0).Key(Chest, 0.45f, 10, chestTurn, 0).Key(Chest, 1f, 0, 0, 0)
            .Key(RUA, 0f, 3, 0, 8).Key(RUA, 0.3f, -armLift, 0, 60).Key(RUA, 0.55f, -35, 0, -10).Key(RUA, 1f, 3, 0, 8)
            .Key(RLA, 0f, -16, 0, 0).Key(RLA, 0.3f, -60, 0, 0).Key(RLA, 0.55f, -5, 0, 0).Key(RLA, 1f, -16, 0, 0)
            .Key(LUA, 0f, 3, 0, -8).Key(LUA, 0.4f, -30, 0, -55).Key(LUA, 1f, 3, 0, -8)
            .Key(LUL, 0f, -5, 0, 0).Key(LUL, 0.5f, -35, 0, 0).Key(LUL, 1f, 0, 0, 0)
            .Key(LLL, 0f, 15, 0, 0).Key(LLL, 0.5f, 50, 0, 0).Key(LLL, 1f, 5, 0, 0)
            .Key(RLL, 0f, 15, 0, 0).Key(RLL, 0.5f, 35, 0, 0).Key(RLL, 1f, 5, 0, 0)
            .RootKey(0f, Vector3.Zero).RootKey(0.5f, new Vector3(0, -dip, 0)).RootKey(1f, Vector3.Zero)
            .Event(0.05f, StaticInfo.SkillResetAEvent).Event(0.5f, StaticInfo.SkillStartAEvent).Event(0.95f, StaticInfo.SkillEndAEvent);

    /// <summary>A step of the full-body combo (wide slash, back-hand slash, spin, overhead smash) in its eight directions.</summary>
    private static BlendTree1D ComboStep(string name, float length, float chestTurn, float armLift, float spin, float dip)
        => Directions(name, d => ComboDirection(name, length, chestTurn, armLift, spin, dip, d));

    /// <summary>A cast: both hands raised, then thrust forward at 0.5.</summary>
    private static readonly AnimationClip s_skillV = new AnimationClip("SkillV", 1.0f, false)
        .Key(LUA, 0f, 3, 0, -8).Key(LUA, 0.3f, -160, 0, -10).Key(LUA, 0.55f, -85, 0, 5).Key(LUA, 1f, 3, 0, -8)
        .Key(RUA, 0f, 3, 0, 8).Key(RUA, 0.3f, -160, 0, 10).Key(RUA, 0.55f, -85, 0, -5).Key(RUA, 1f, 3, 0, 8)
        .Key(Spine, 0f, 0, 0, 0).Key(Spine, 0.3f, -12, 0, 0).Key(Spine, 0.55f, 15, 0, 0).Key(Spine, 1f, 0, 0, 0)
        .Event(0.3f, StaticInfo.MagicStartEvent).Event(0.5f, StaticInfo.SkillStartAEvent).Event(0.95f, StaticInfo.SkillEndAEvent);

    /// <summary>The fighters' controller.</summary>
    public static AnimatorController Fighter()
    {
        // Check, build and store all happen inside the lock, so two threads asking at once cannot
        // build two controllers for one game state.
        lock (s_lock)
        {
            // Later calls in the same game state get the same object, so a change made to it
            // reaches each fighter that uses it.
            if (s_fighter != null) return s_fighter;
            // Needed only so the two arm masks below can find the bones under each upper arm.
            var sk = HumanoidSkeleton.Create();
            var c = new AnimatorController("Fighter");
            // The blend trees below look up MovementX, MovementZ and AttackDirection by these
            // names, so the spelling must agree in both places.
            foreach (var f in new[] { "MovementX", "MovementZ", "MovementY", "HitX", "HitZ", "HitForce", "AttackDirection", "EmotionIndex", "Jump", "JumpLeg" })
                c.AddFloat(f);
            // Used as the playing speed of the attack states. It starts at 1 because at 0 they
            // would stand still and never reach their exit time.
            c.AddFloat("PressA", 1f);
            // Die and Fallen are bools and not triggers because they describe lasting conditions:
            // setting one leads into its state and clearing it leads out again.
            c.AddBool("Die").AddBool("Grounded", true).AddBool("Fallen").AddBool("Crouch");
            // A transition that uses a new trigger needs that trigger added to the list, since
            // nothing else declares it apart from the hit reaction's.
            foreach (var t in FighterTriggers) c.AddTrigger(t);
            c.AddTrigger("AnyStateToBeHit");

            // Layers are numbered in the order they are added, so the order base, left arm, right
            // arm, full body must stay as it is.
            var b = c.AddLayer("Base");
            // Clips sit at points of (MovementX, MovementZ). A speed of 2.5 straight ahead lies
            // midway between the walk at 1 and the run at 4, while backward and sideways movement
            // have a single clip each at distance 1.
            var move = b.AddState(nameof(ECharacterState.Move), new BlendTree2D("Locomotion", "MovementX", "MovementZ")
                .Add(0f, 0f, s_idle).Add(0f, 1f, s_walk).Add(0f, 4f, s_run).Add(0f, -1f, s_walkBack).Add(-1f, 0f, s_left).Add(1f, 0f, s_right));
            b.DefaultState = move;
            var roll = b.AddState(nameof(ECharacterState.Roll), s_roll).AddBehaviour<RollSMReceiver>();
            var emotion = b.AddState(nameof(ECharacterState.Emotion), s_emotion).AddBehaviour<EmotionSMReceiver>();
            var help = b.AddState(nameof(ECharacterState.HelpGetUp), s_helpGetUp);
            var ride = b.AddState(nameof(ECharacterState.Ride), s_ride);
            var jump = b.AddState(nameof(ECharacterState.Jump), s_jump);
            var fallen = b.AddState(nameof(ECharacterState.Fallen), s_fallen);
            var die = b.AddState(nameof(ECharacterState.Die), s_die);
            // Its way out is the shared return to Move below; the transition out of Fallen leads
            // to the supine clip instead.
            var proneUp = b.AddState("GetUpProne", s_getUpProne);
            var supineUp = b.AddState("GetUpSupine", s_getUpSupine);
            // The roll and the jump blend in over 0.05, well below the 0.15 to 0.2 of the other
            // moves, so they answer almost at once.
            move.AddTransition(roll).If("MoveToRoll").Over(0.05f);
            move.AddTransition(emotion).If("MoveToEmotion").Over(0.15f);
            move.AddTransition(help).If("MoveToHelpGetUp").Over(0.2f);
            move.AddTransition(ride).If("MoveToRide").Over(0.2f);
            move.AddTransition(jump).If("MoveToJump").Over(0.05f);
            // Riding loops and has no exit time, so it lasts until this trigger, or death, ends
            // it.
            ride.AddTransition(move).If("RideToMove").Over(0.2f);
            // The one-shot states return by themselves when their clip has played. Ride, Fallen
            // and Die are left out because they must hold until a trigger or bool releases them.
            foreach (var s in new[] { roll, emotion, help, jump, proneUp, supineUp }) s.AddTransition(move).AtExitTime(1f).Over(0.2f);
            // Only Move leads here. If Fallen is set during a roll, the roll plays out, returns to
            // Move and then falls, because the bool is still set.
            move.AddTransition(fallen).If("Fallen").Over(0.2f);
            fallen.AddTransition(supineUp).IfNot("Fallen").Over(0.1f);
            // Death can interrupt whatever the base layer is doing. Die stays true while the
            // character is dead, so without the ban on self-transition the state would be entered
            // again and again and the fall would keep restarting.
            b.AddAnyStateTransition(die).If("Die").Over(0.15f).CanTransitionToSelf = false;
            // Clearing Die brings the character straight back to Move, without a get-up clip.
            die.AddTransition(move).IfNot("Die").Over(0.1f);

            // The mask confines this layer to the left upper arm and the bones below it, so a
            // shield recoil leaves legs, trunk and weapon arm to the other layers.
            var left = c.AddLayer("LeftArm", 1f, BoneMask.WithChildren(sk, HumanoidSkeleton.LeftUpperArm));
            // An Idle state without a motion: it gives the layer somewhere to rest between
            // recoils.
            var lIdle = left.AddState(nameof(ECharacterState.Idle));
            var lRecoil = left.AddState(nameof(ECharacterState.BlockRecoil), s_blockRecoil);
            lIdle.AddTransition(lRecoil).If("IdleToBlockRecoil").Over(0.05f);
            lRecoil.AddTransition(lIdle).AtExitTime(1f).Over(0.1f);

            // Masked to the right upper arm and the bones below it, so a character can attack,
            // switch or reload while the base layer keeps walking.
            var right = c.AddLayer("RightArm", 1f, BoneMask.WithChildren(sk, HumanoidSkeleton.RightUpperArm));
            var rIdle = right.AddState(nameof(ECharacterState.Idle)).AddBehaviour<IdleSMReceiver>();
            // One state covers all eight directions; the tree inside it chooses the clip, so no
            // transition depends on the direction.
            var skillA = right.AddState(nameof(ECharacterState.SkillA), Directions("SkillA", UpperSwing)).AddBehaviour<SkillASMReceiver>();
            // PressA scales the clip and its events together: at 0.5 the blow comes after 0.72 s
            // instead of 0.36 s.
            skillA.SpeedParameter = "PressA";
            var beHit = right.AddState(nameof(ECharacterState.BeHit), s_beHit);
            var beBlock = right.AddState(nameof(ECharacterState.BeBlock), s_beBlock);
            var sw = right.AddState(nameof(ECharacterState.Switch), s_switch).AddBehaviour<SwitchSMReceiver>();
            var pick = right.AddState(nameof(ECharacterState.PickUp), s_pickUp);
            var thr = right.AddState(nameof(ECharacterState.Throw), s_throw);
            // Shares the receiver type of SkillA but has no speed parameter, so PressA does not
            // slow it.
            var reload = right.AddState(nameof(ECharacterState.SkillC), s_skillC).AddBehaviour<SkillASMReceiver>();
            rIdle.AddTransition(skillA).If("IdleToSkillA").Over(0.08f);
            // Lets a use follow the last without passing through Idle. The trigger can cut the
            // running clip short, in which case its later events do not come.
            skillA.AddTransition(skillA).If("SkillAToSkillA").Over(0.08f);
            rIdle.AddTransition(sw).If("IdleToSwitch").Over(0.1f);
            // Switching may begin from Idle or out of an attack. The other right-arm states have
            // to return to Idle first.
            skillA.AddTransition(sw).If("SkillAToSwitch").Over(0.1f);
            rIdle.AddTransition(pick).If("IdleToPickUp").Over(0.1f);
            rIdle.AddTransition(thr).If("IdleToThrow").Over(0.1f);
            rIdle.AddTransition(reload).If("IdleToSkillC").Over(0.1f);
            rIdle.AddTransition(beBlock).If("IdleToBeBlock").Over(0.05f);
            skillA.AddTransition(beBlock).If("SkillAToBeBlock").Over(0.05f);
            // Each action gives the arm back when its clip ends. An action added to this layer
            // belongs in this list, or it would stay in its last pose.
            foreach (var s in new[] { skillA, beHit, beBlock, sw, pick, thr, reload }) s.AddTransition(rIdle).AtExitTime(1f).Over(0.15f);
            // A hit breaks into any action of this arm. A trigger is used up by the transition it
            // starts, so it needs no guard against re-entry of the kind Die has.
            right.AddAnyStateTransition(beHit).If("AnyStateToBeHit").Over(0.05f);

            // Without a mask this layer can move all bones, which the combo needs for its hip
            // turns and dips.
            var full = c.AddLayer("FullBody", 1f);
            var fIdle = full.AddState(nameof(ECharacterState.Idle)).AddBehaviour<IdleSMReceiver>();
            // The figures after the name are length, chest turn, arm lift, spin and dip. They
            // apply unchanged in direction 6, while the other directions replace some of them:
            // direction 7, for example, keeps them but turns the spin into 360.
            var d = full.AddState(nameof(ECharacterState.SkillD), ComboStep("SkillD", 0.9f, 40f, 90f, 0f, 0.08f)).AddBehaviour<SkillDSMReceiver>();
            var e = full.AddState(nameof(ECharacterState.SkillE), ComboStep("SkillE", 0.9f, -40f, 70f, 0f, 0.1f)).AddBehaviour<SkillESMReceiver>();
            // The spinning step: its 360 degrees apply in all eight directions.
            var f2 = full.AddState(nameof(ECharacterState.SkillF), ComboStep("SkillF", 1.1f, 30f, 80f, 360f, 0.14f)).AddBehaviour<SkillFSMReceiver>();
            var g = full.AddState(nameof(ECharacterState.SkillG), ComboStep("SkillG", 1.2f, 10f, 175f, 0f, 0.2f)).AddBehaviour<SkillGSMReceiver>();
            var v = full.AddState(nameof(ECharacterState.SkillV), s_skillV).AddBehaviour<SkillVSMReceiver>();
            // The combo and the cast obey the same speed parameter as SkillA, so one value paces
            // them all.
            foreach (var s in new[] { d, e, f2, g, v }) s.SpeedParameter = "PressA";
            fIdle.AddTransition(d).If("IdleToSkillD").Over(0.1f);
            // The combo runs strictly D, E, F, G, with one trigger for each link. If the next
            // trigger does not come before the clip ends, the state falls back to Idle, and the
            // combo has to begin again at D.
            d.AddTransition(e).If("SkillDToSkillE").Over(0.1f);
            e.AddTransition(f2).If("SkillEToSkillF").Over(0.1f);
            f2.AddTransition(g).If("SkillFToSkillG").Over(0.1f);
            fIdle.AddTransition(v).If("IdleToSkillV").Over(0.1f);
            foreach (var s in new[] { d, e, f2, g, v }) s.AddTransition(fIdle).AtExitTime(1f).Over(0.2f);
            // Stored only when complete, so if the build throws, nothing half-made is kept and the
            // next call starts afresh.
            return s_fighter = c;
        }
    }

    // ---- horse ----

    private static AnimationClip HorseGait(string name, float length, float swing, float knee, float[] phase, float bob, float pitch)
    {
        // The phase array must hold four values in the order of the leg names below, one for each
        // leg.
        var c = new AnimationClip(name, length, true);
        // The names are joined with UpperLeg and LowerLeg to give the bone names, such as
        // FrontLeftUpperLeg, so they must match the skeleton's. The first two have to be the front
        // legs, because the index decides which way the knee bends.
        string[] legs = { "FrontLeft", "FrontRight", "HindLeft", "HindRight" };
        for (int l = 0; l < 4; l++)
        {
            bool front = l < 2;
            // Six samples a cycle, where Gait takes four; the legs' phases differ by less than
            // half a cycle, so each leg meets its curve at its own points.
            for (int k = 0; k < 6; k++)
            {
                float t = k / 6f;
                // Shifts each leg along the shared cycle and wraps past 1: with phase 0.75 and t =
                // 0.5 the leg is at 0.25.
                float p = (t + phase[l]) % 1f;
                float upper = -swing * MathF.Cos(p * MathF.Tau);
                // The lower leg bends only in the second half, while the leg swings forward, and
                // is straight otherwise. With the walk's knee of 40 it gives 40 at p = 0.75 and 20
                // at p = 7/12.
                float lower = p >= 0.5f ? knee * MathF.Sin((p - 0.5f) * MathF.Tau) : 0f;
                c.Key(legs[l] + "UpperLeg", t, upper, 0, 0);
                // Hind legs fold the opposite way from the front ones and by four fifths as much,
                // so a bend of 40 becomes -32.
                c.Key(legs[l] + "LowerLeg", t, front ? lower : -lower * 0.8f, 0, 0);
            }
        }
        c.Key(QuadrupedSkeleton.Neck, 0f, pitch, 0, 0).Key(QuadrupedSkeleton.Neck, 0.5f, -pitch, 0, 0);
        c.Key(QuadrupedSkeleton.Tail, 0f, 25, 0, -8).Key(QuadrupedSkeleton.Tail, 0.5f, 35, 0, 8);
        // Two rises a cycle, as in the fighters' gait, but without footstep events.
        c.RootKey(0f, Vector3.Zero).RootKey(0.25f, new Vector3(0, bob, 0)).RootKey(0.5f, Vector3.Zero).RootKey(0.75f, new Vector3(0, bob, 0));
        return c;
    }

    /// <summary>
    /// Two keys half a cycle apart make neck, head and tail drift out and back, since the loop
    /// returns to the first key.
    /// </summary>
    private static readonly AnimationClip s_horseIdle = new AnimationClip("HorseIdle", 3f, true)
        .Key(QuadrupedSkeleton.Neck, 0f, 0, 0, 0).Key(QuadrupedSkeleton.Neck, 0.5f, 10, 5, 0)
        .Key(QuadrupedSkeleton.Head, 0f, 0, 0, 0).Key(QuadrupedSkeleton.Head, 0.5f, 8, -6, 0)
        .Key(QuadrupedSkeleton.Tail, 0f, 20, 0, -10).Key(QuadrupedSkeleton.Tail, 0.5f, 25, 0, 10);

    /// <summary>
    /// The phases are the four quarters of the cycle, so the legs step one after another at even
    /// intervals.
    /// </summary>
    private static readonly AnimationClip s_horseWalk = HorseGait("HorseWalk", 1.1f, 18f, 40f, new[] { 0.5f, 0f, 0.25f, 0.75f }, 0.02f, 5f);
    /// <summary>
    /// The hind phases 0 and 0.1 lie close together, as do the front ones at 0.45 and 0.55, so the
    /// horse springs from the hind pair to the front pair about half a cycle later.
    /// </summary>
    private static readonly AnimationClip s_horseGallop = HorseGait("HorseGallop", 0.55f, 42f, 80f, new[] { 0.45f, 0.55f, 0f, 0.1f }, 0.12f, 10f);

    /// <summary>
    /// Moves only neck and chest and returns both to zero, so the gait in the legs goes on
    /// undisturbed.
    /// </summary>
    private static readonly AnimationClip s_horseHit = new AnimationClip("HorseBeHit", 0.6f, false)
        .Key(QuadrupedSkeleton.Neck, 0f, 0, 0, 0).Key(QuadrupedSkeleton.Neck, 0.3f, -35, 0, 0).Key(QuadrupedSkeleton.Neck, 1f, 0, 0, 0)
        .Key(QuadrupedSkeleton.Chest, 0f, 0, 0, 0).Key(QuadrupedSkeleton.Chest, 0.3f, -8, 0, 0).Key(QuadrupedSkeleton.Chest, 1f, 0, 0, 0);

    /// <summary>
    /// The pelvis rolls 85 degrees while the root sinks by 0.9, which lays the horse on its side.
    /// Nothing leads back within the clip; the end pose lasts until Die is cleared.
    /// </summary>
    private static readonly AnimationClip s_horseDie = new AnimationClip("HorseDie", 1.4f, false)
        .Key(QuadrupedSkeleton.Pelvis, 0f, 0, 0, 0).Key(QuadrupedSkeleton.Pelvis, 1f, 0, 0, 85)
        .Key(QuadrupedSkeleton.Neck, 0f, 0, 0, 0).Key(QuadrupedSkeleton.Neck, 1f, 30, 0, 0)
        .RootKey(0f, Vector3.Zero).RootKey(1f, new Vector3(0, -0.9f, 0));

    /// <summary>The horse's controller: gaits over "MovementZ", its speed as a share of the top speed (0 stand, 0.25 walk, 1 gallop), the hit reaction and death.</summary>
    public static AnimatorController Horse()
    {
        // The same lock as Fighter's, so the two builds never run at the same time.
        lock (s_lock)
        {
            if (s_horse != null) return s_horse;
            var c = new AnimatorController("Horse");
            // The names repeat those of the fighters' controller, although the gait blend reads
            // only MovementZ.
            foreach (var f in new[] { "MovementX", "MovementZ", "MovementY", "HitX", "HitZ", "HitForce", "AttackDirection", "EmotionIndex" })
                c.AddFloat(f);
            c.AddFloat("PressA", 1f);
            c.AddBool("Die").AddBool("Grounded", true).AddBool("Fallen");
            c.AddTrigger("MoveToJump").AddTrigger("AnyStateToBeHit");
            var b = c.AddLayer("Base");
            // The scale differs from the fighters' Locomotion, where the run stands at 4: here 1
            // is the top. A value of 0.625 lies midway between walk and gallop.
            var move = b.AddState(nameof(ECharacterState.Move),
                new BlendTree1D("Gaits", "MovementZ").Add(0f, s_horseIdle).Add(0.25f, s_horseWalk).Add(1f, s_horseGallop));
            b.DefaultState = move;
            var die = b.AddState(nameof(ECharacterState.Die), s_horseDie);
            // The ban on self-transition serves the same purpose as for the fighters: Die stays
            // set, and the fall must not restart.
            b.AddAnyStateTransition(die).If("Die").Over(0.15f).CanTransitionToSelf = false;
            die.AddTransition(move).IfNot("Die").Over(0.1f);
            // An empty layer of weight 0 that keeps the numbering equal to the fighters', so the
            // right arm is layer 2 and the full body layer 3 in both controllers.
            c.AddLayer("LeftArm", 0f).AddState(nameof(ECharacterState.Idle));
            // Carries the hit reaction and has no mask, because that clip moves the neck and
            // chest.
            var right = c.AddLayer("RightArm", 1f);
            var idle = right.AddState(nameof(ECharacterState.Idle));
            var hit = right.AddState(nameof(ECharacterState.BeHit), s_horseHit);
            hit.AddTransition(idle).AtExitTime(1f).Over(0.1f);
            right.AddAnyStateTransition(hit).If("AnyStateToBeHit").Over(0.05f);
            // Keeps index 3 occupied as in the fighters' controller; with weight 0 it adds nothing
            // to the pose.
            c.AddLayer("FullBody", 0f).AddState(nameof(ECharacterState.Idle));
            return s_horse = c;
        }
    }
}
