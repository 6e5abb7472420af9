/*
 * Builds clips and state machines in code for two skeletons, a humanoid and a quadruped. Gait,
 * Strafe and HorseGait make the cyclic clips, the others are keyed by hand in static fields, and
 * Fighter and Horse join them into controllers. Key and event times are fractions of a clip's
 * length, so a new length stretches the motion without touching its keys. Users steer the
 * controllers through the parameters named by the constants. Several clips start or end in the
 * first pose of Idle or ShieldHold, so a pose changed there has to be carried over to them.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>
/// Clips and controllers of the animation showcase: a fighter on four layers (locomotion blend,
/// shield arm, weapon arm, full-body skill) with get-up states, and a horse that walks and gallops.
/// Degrees are Euler angles of bone rotations; a positive X turn swings a hanging limb backwards.
/// </summary>
public static class AnimationDemoContent
{
    /// <summary>
    /// These names tie the controllers to the code that sets their parameters. Horse declares Speed
    /// alone and Fighter declares the others.
    /// </summary>
    public const string MovementX = "MovementX";
    public const string MovementZ = "MovementZ";
    public const string Speed = "Speed";
    public const string PressA = "PressA";
    public const string IdleToSkillA = "IdleToSkillA";
    public const string IdleToSkillD = "IdleToSkillD";
    public const string IdleToBlockRecoil = "IdleToBlockRecoil";
    public const string AnyStateToBeHit = "AnyStateToBeHit";
    public const string ShieldUp = "ShieldUp";

    /// <summary>
    /// Attack and SpinSlash raise the same start and end numbers, so a listener cannot tell the two
    /// skills apart by number. Footsteps come from the Gait clips only; Strafe and HorseGait raise
    /// none.
    /// </summary>
    public const int SkillStartAEvent = 4;
    public const int SkillEndAEvent = 6;
    public const int FootstepEvent = 20;

    private const string Hips = HumanoidSkeleton.Hips, Spine = HumanoidSkeleton.Spine, Chest = HumanoidSkeleton.Chest,
        Neck = HumanoidSkeleton.Neck, Head = HumanoidSkeleton.Head,
        LUA = HumanoidSkeleton.LeftUpperArm, LLA = HumanoidSkeleton.LeftLowerArm, RUA = HumanoidSkeleton.RightUpperArm, RLA = HumanoidSkeleton.RightLowerArm,
        LUL = HumanoidSkeleton.LeftUpperLeg, LLL = HumanoidSkeleton.LeftLowerLeg, LF = HumanoidSkeleton.LeftFoot,
        RUL = HumanoidSkeleton.RightUpperLeg, RLL = HumanoidSkeleton.RightLowerLeg, RF = HumanoidSkeleton.RightFoot;

    /// <summary>
    /// Filled by the first call of Fighter or Horse and returned by later calls, so users of a
    /// controller share one object and a change to it reaches them all.
    /// </summary>
    private static AnimatorController? s_fighter;
    private static AnimatorController? s_horse;

    /// <summary>One gait cycle: legs swing by <paramref name="swing"/>, knees lift by <paramref name="knee"/>, arms counter-swing.</summary>
    private static AnimationClip Gait(string name, float length, float swing, float knee, float arm, float elbow, float lean, float bob, float direction = 1f)
    {
        var c = new AnimationClip(name, length, true);
        foreach (var (ul, ll, foot, ua, phase) in new[] { (LUL, LLL, LF, LUA, 0f), (RUL, RLL, RF, RUA, 0.5f) })
        {
            // Four keys a quarter cycle apart catch both extremes and the middle of the swing. For
            // Walk (swing 24, knee 45) the left upper leg gets -24, 0, 24, 0 and the left knee 5,
            // 11.75, 5, 50; the right leg has the same values half a cycle later.
            for (int k = 0; k < 4; k++)
            {
                float t = k * 0.25f;
                // The remainder wraps the phase: the right leg at t 0.75 gets p 0.25, not 1.25.
                float p = (t + phase) % 1f;
                // p 0: leg forward, 0.5: leg back; the knee lifts while the leg swings forward (0.5..1).
                float legX = -swing * MathF.Cos(p * MathF.Tau) * direction;
                // The constant 5 keeps the knee slightly bent at each key. Direction flips legX
                // but not the knee, so in WalkBack the knee lifts while the leg travels backwards.
                float kneeX = p >= 0.5f ? knee * MathF.Sin((p - 0.5f) * MathF.Tau) + 5f : 5f + knee * 0.15f * MathF.Sin(p * MathF.Tau);
                c.Key(ul, t, legX, 0, 0);
                c.Key(ll, t, kneeX, 0, 0);
                // The foot turns against the leg by 30 percent of its angle, so -24 gives 7.2 and
                // the sole stays nearer to level.
                c.Key(foot, t, -legX * 0.3f, 0, 0);
                // The sign is opposite to legX, which sends each arm back while the leg of its
                // side goes forward. A swing of zero or less keeps the arms from swinging.
                c.Key(ua, t, swing > 0f ? arm * MathF.Cos(p * MathF.Tau) * direction : 0f, 0, ua == LUA ? -6 : 6);
            }
        }
        c.Key(LLA, 0f, -elbow, 0, 0).Key(RLA, 0f, -elbow, 0, 0);
        c.Key(Spine, 0f, lean, 4, 0).Key(Spine, 0.5f, lean, -4, 0);
        c.Key(Hips, 0f, 0, -5, 0).Key(Hips, 0.5f, 0, 5, 0);
        // The body is highest where the legs pass each other and lowest at the widest stride,
        // hence two rises per cycle.
        c.RootKey(0f, Vector3.Zero).RootKey(0.25f, new Vector3(0, bob, 0)).RootKey(0.5f, Vector3.Zero).RootKey(0.75f, new Vector3(0, bob, 0));
        // At 0 the left leg and at 0.5 the right leg has p 0, the end of its knee lift, so the
        // step sounds as that foot comes down, forwards or backwards.
        c.Event(0f, FootstepEvent).Event(0.5f, FootstepEvent);
        return c;
    }

    /// <summary>
    /// The side is -1 for left and 1 for right and flips only the Z turns. At side 1 the left leg
    /// sweeps from -18 to 8 and the right from -8 to 18, 26 degrees each; the left knee lifts first
    /// in both directions.
    /// </summary>
    private static AnimationClip Strafe(string name, float side)
    {
        var c = new AnimationClip(name, 0.9f, true);
        c.Key(LUL, 0f, 0, 0, -18 * side).Key(LUL, 0.5f, 0, 0, 8 * side);
        c.Key(RUL, 0f, 0, 0, -8 * side).Key(RUL, 0.5f, 0, 0, 18 * side);
        c.Key(LLL, 0f, 8, 0, 0).Key(LLL, 0.25f, 35, 0, 0).Key(LLL, 0.5f, 8, 0, 0);
        c.Key(RLL, 0.5f, 8, 0, 0).Key(RLL, 0.75f, 35, 0, 0).Key(RLL, 0f, 8, 0, 0);
        c.Key(LLA, 0f, -20, 0, 0).Key(RLA, 0f, -20, 0, 0);
        c.Key(Spine, 0f, 0, 0, -3 * side);
        c.RootKey(0f, Vector3.Zero).RootKey(0.25f, new Vector3(0, 0.025f, 0)).RootKey(0.5f, Vector3.Zero).RootKey(0.75f, new Vector3(0, 0.025f, 0));
        return c;
    }

    /// <summary>
    /// The first arm keys (upper 4, 0 and 7 to either side, lower -12) are also the last ones of
    /// the attack, hit, block, spin and get-up clips wherever those key the same bones. Change them
    /// together, or the arms have further to travel in the blend back.
    /// </summary>
    public static readonly AnimationClip Idle = new AnimationClip("Idle", 2.4f, true)
        .Key(Spine, 0f, 1, 0, 0).Key(Spine, 0.5f, -1.5f, 0, 0)
        .Key(Chest, 0f, 0, 0, 0).Key(Chest, 0.5f, -2, 0, 0)
        .Key(Head, 0f, 0, -4, 0).Key(Head, 0.5f, 2, 4, 0)
        .Key(LUA, 0f, 4, 0, -7).Key(LUA, 0.5f, 2, 0, -9).Key(RUA, 0f, 4, 0, 7).Key(RUA, 0.5f, 2, 0, 9)
        .Key(LLA, 0f, -12, 0, 0).Key(RLA, 0f, -12, 0, 0)
        .Key(LUL, 0f, -3, 0, -2).Key(RUL, 0f, 2, 0, 3).Key(LLL, 0f, 6, 0, 0).Key(RLL, 0f, 3, 0, 0)
        .RootKey(0f, new Vector3(0, -0.01f, 0)).RootKey(0.5f, new Vector3(0, -0.02f, 0));

    public static readonly AnimationClip Walk = Gait("Walk", 1.0f, 24f, 45f, 18f, 15f, 3f, 0.03f);
    public static readonly AnimationClip WalkBack = Gait("WalkBack", 1.1f, 18f, 35f, 10f, 15f, -2f, 0.025f, -1f);
    public static readonly AnimationClip Run = Gait("Run", 0.66f, 42f, 95f, 45f, 75f, 12f, 0.06f);
    public static readonly AnimationClip StrafeLeft = Strafe("StrafeLeft", -1f);
    public static readonly AnimationClip StrafeRight = Strafe("StrafeRight", 1f);

    /// <summary>A one-handed overhead swing of the weapon arm; the hit lands at 0.45, the swing ends at 1.</summary>
    public static readonly AnimationClip Attack = new AnimationClip("Attack", 0.8f, false)
        .Key(RUA, 0f, 4, 0, 7).Key(RUA, 0.3f, -160, 0, 15).Key(RUA, 0.55f, -45, 0, -12).Key(RUA, 1f, 4, 0, 7)
        .Key(RLA, 0f, -12, 0, 0).Key(RLA, 0.3f, -70, 0, 0).Key(RLA, 0.55f, -5, 0, 0).Key(RLA, 1f, -12, 0, 0)
        .Key(HumanoidSkeleton.RightHand, 0f, 0, 0, 0).Key(HumanoidSkeleton.RightHand, 0.55f, 25, 0, 0).Key(HumanoidSkeleton.RightHand, 1f, 0, 0, 0)
        .Event(0.45f, SkillStartAEvent).Event(1f, SkillEndAEvent);

    public static readonly AnimationClip BeHit = new AnimationClip("BeHit", 0.5f, false)
        .Key(RUA, 0f, 4, 0, 7).Key(RUA, 0.3f, 25, 0, 40).Key(RUA, 1f, 4, 0, 7)
        .Key(RLA, 0f, -12, 0, 0).Key(RLA, 0.3f, -50, 0, 0).Key(RLA, 1f, -12, 0, 0);

    /// <summary>
    /// Starts with the arm at -120, between the -160 and -45 of Attack's downswing, and from there
    /// only sinks back to the idle pose.
    /// </summary>
    public static readonly AnimationClip BeBlock = new AnimationClip("BeBlock", 0.7f, false)
        .Key(RUA, 0f, -120, 0, 10).Key(RUA, 1f, 4, 0, 7).Key(RLA, 0f, -60, 0, 0).Key(RLA, 1f, -12, 0, 0);

    public static readonly AnimationClip ShieldHold = new AnimationClip("ShieldHold", 1.5f, true)
        .Key(LUA, 0f, -45, 0, -20).Key(LUA, 0.5f, -48, 0, -22).Key(LLA, 0f, -85, 0, 0).Key(LLA, 0.5f, -88, 0, 0);

    /// <summary>
    /// The first and last keys equal the first keys of ShieldHold, the state the controller enters
    /// this from and returns to.
    /// </summary>
    public static readonly AnimationClip BlockRecoil = new AnimationClip("BlockRecoil", 0.4f, false)
        .Key(LUA, 0f, -45, 0, -20).Key(LUA, 0.3f, -20, 0, -35).Key(LUA, 1f, -45, 0, -20)
        .Key(LLA, 0f, -85, 0, 0).Key(LLA, 0.3f, -100, 0, 0).Key(LLA, 1f, -85, 0, 0);

    /// <summary>A full-body spinning slash.</summary>
    public static readonly AnimationClip SpinSlash = new AnimationClip("SkillD", 1.2f, false)
        .Key(Hips, 0f, 0, 0, 0).Key(Hips, 0.25f, 0, 120, 0).Key(Hips, 0.5f, 0, 240, 0).Key(Hips, 0.75f, 0, 360, 0).Key(Hips, 1f, 0, 360, 0)
        .Key(RUA, 0f, 4, 0, 7).Key(RUA, 0.2f, -20, 0, 85).Key(RUA, 0.75f, -20, 0, 85).Key(RUA, 1f, 4, 0, 7)
        .Key(LUA, 0f, 4, 0, -7).Key(LUA, 0.2f, -10, 0, -70).Key(LUA, 0.75f, -10, 0, -70).Key(LUA, 1f, 4, 0, -7)
        .Key(LUL, 0f, -10, 0, 0).Key(LUL, 0.5f, -30, 0, 0).Key(LUL, 1f, 0, 0, 0)
        .Key(LLL, 0f, 20, 0, 0).Key(LLL, 0.5f, 50, 0, 0).Key(LLL, 1f, 5, 0, 0)
        .Key(RLL, 0f, 20, 0, 0).Key(RLL, 0.5f, 30, 0, 0).Key(RLL, 1f, 5, 0, 0)
        .RootKey(0f, Vector3.Zero).RootKey(0.3f, new Vector3(0, -0.12f, 0)).RootKey(0.6f, new Vector3(0, -0.15f, 0)).RootKey(1f, Vector3.Zero)
        .Event(0.5f, SkillStartAEvent).Event(1f, SkillEndAEvent);

    /// <summary>From lying on the back (head behind, feet ahead) through sitting and crouching to standing.</summary>
    public static readonly AnimationClip GetUpSupine = new AnimationClip("GetUpSupine", 1.6f, false)
        .Key(Hips, 0f, -90, 0, 0).Key(Hips, 0.3f, -15, 0, 0).Key(Hips, 0.55f, 35, 0, 0).Key(Hips, 0.8f, 10, 0, 0).Key(Hips, 1f, 0, 0, 0)
        .Key(Spine, 0f, 0, 0, 0).Key(Spine, 0.3f, 20, 0, 0).Key(Spine, 0.55f, 15, 0, 0).Key(Spine, 1f, 0, 0, 0)
        .Key(LUL, 0f, 0, 0, 0).Key(LUL, 0.3f, -80, 0, 0).Key(LUL, 0.55f, -115, 0, 0).Key(LUL, 0.8f, -45, 0, 0).Key(LUL, 1f, 0, 0, 0)
        .Key(RUL, 0f, 0, 0, 0).Key(RUL, 0.3f, -70, 0, 0).Key(RUL, 0.55f, -110, 0, 0).Key(RUL, 0.8f, -40, 0, 0).Key(RUL, 1f, 0, 0, 0)
        .Key(LLL, 0f, 0, 0, 0).Key(LLL, 0.3f, 15, 0, 0).Key(LLL, 0.55f, 125, 0, 0).Key(LLL, 0.8f, 60, 0, 0).Key(LLL, 1f, 0, 0, 0)
        .Key(RLL, 0f, 0, 0, 0).Key(RLL, 0.3f, 25, 0, 0).Key(RLL, 0.55f, 120, 0, 0).Key(RLL, 0.8f, 55, 0, 0).Key(RLL, 1f, 0, 0, 0)
        .Key(LUA, 0f, -160, 0, -10).Key(LUA, 0.3f, 30, 0, -15).Key(LUA, 0.55f, -40, 0, -10).Key(LUA, 1f, 4, 0, -7)
        .Key(RUA, 0f, -160, 0, 10).Key(RUA, 0.3f, 30, 0, 15).Key(RUA, 0.55f, -40, 0, 10).Key(RUA, 1f, 4, 0, 7)
        .RootKey(0f, new Vector3(0, -0.83f, 0)).RootKey(0.3f, new Vector3(0, -0.8f, 0)).RootKey(0.55f, new Vector3(0, -0.5f, 0))
        .RootKey(0.8f, new Vector3(0, -0.18f, 0)).RootKey(1f, Vector3.Zero);

    /// <summary>From lying face down (head ahead): push up, kneel, crouch, stand.</summary>
    public static readonly AnimationClip GetUpProne = new AnimationClip("GetUpProne", 1.5f, false)
        .Key(Hips, 0f, 90, 0, 0).Key(Hips, 0.3f, 70, 0, 0).Key(Hips, 0.55f, 25, 0, 0).Key(Hips, 0.8f, 12, 0, 0).Key(Hips, 1f, 0, 0, 0)
        .Key(Spine, 0f, 0, 0, 0).Key(Spine, 0.3f, -15, 0, 0).Key(Spine, 0.55f, 10, 0, 0).Key(Spine, 1f, 0, 0, 0)
        .Key(LUL, 0f, 0, 0, 0).Key(LUL, 0.3f, -30, 0, 0).Key(LUL, 0.55f, -95, 0, 0).Key(LUL, 0.8f, -60, 0, 0).Key(LUL, 1f, 0, 0, 0)
        .Key(RUL, 0f, 0, 0, 0).Key(RUL, 0.3f, -20, 0, 0).Key(RUL, 0.55f, -60, 0, 0).Key(RUL, 0.8f, -50, 0, 0).Key(RUL, 1f, 0, 0, 0)
        .Key(LLL, 0f, 0, 0, 0).Key(LLL, 0.3f, 60, 0, 0).Key(LLL, 0.55f, 100, 0, 0).Key(LLL, 0.8f, 80, 0, 0).Key(LLL, 1f, 0, 0, 0)
        .Key(RLL, 0f, 0, 0, 0).Key(RLL, 0.3f, 70, 0, 0).Key(RLL, 0.55f, 90, 0, 0).Key(RLL, 0.8f, 75, 0, 0).Key(RLL, 1f, 0, 0, 0)
        .Key(LUA, 0f, -90, 0, -20).Key(LUA, 0.3f, -80, 0, -10).Key(LUA, 0.55f, -30, 0, -10).Key(LUA, 1f, 4, 0, -7)
        .Key(RUA, 0f, -90, 0, 20).Key(RUA, 0.3f, -80, 0, 10).Key(RUA, 0.55f, -30, 0, 10).Key(RUA, 1f, 4, 0, 7)
        .Key(LLA, 0f, -60, 0, 0).Key(LLA, 0.3f, -10, 0, 0).Key(LLA, 1f, -12, 0, 0)
        .Key(RLA, 0f, -60, 0, 0).Key(RLA, 0.3f, -10, 0, 0).Key(RLA, 1f, -12, 0, 0)
        .RootKey(0f, new Vector3(0, -0.83f, 0)).RootKey(0.3f, new Vector3(0, -0.62f, 0)).RootKey(0.55f, new Vector3(0, -0.45f, 0))
        .RootKey(0.8f, new Vector3(0, -0.25f, 0)).RootKey(1f, Vector3.Zero);

    /// <summary>
    /// The fighter's controller: 0 base (2D locomotion over MovementX/MovementZ, get-ups), 1 left arm
    /// (shield hold, block recoil), 2 right arm (attack, hit reaction from any state, be-block), 3 full body (spin slash).
    /// </summary>
    public static AnimatorController Fighter()
    {
        if (s_fighter != null) return s_fighter;
        var sk = HumanoidSkeleton.Create();
        var c = new AnimatorController("Fighter");
        // PressA starts at 1 because SkillA takes its speed from it. At 1, Attack lasts 0.8
        // seconds and its start event comes after 0.36.
        c.AddFloat(MovementX).AddFloat(MovementZ).AddFloat(PressA, 1f)
            .AddTrigger(IdleToSkillA).AddTrigger(IdleToSkillD).AddTrigger(IdleToBlockRecoil).AddTrigger(AnyStateToBeHit).AddBool(ShieldUp);

        var baseLayer = c.AddLayer("Base");
        // Only the forward axis reaches past 1: a MovementZ of 2.5 lies halfway between Walk and
        // Run, while backward and sideways motion have no faster clip.
        var move = baseLayer.AddState("Move", new BlendTree2D("Locomotion", MovementX, MovementZ)
            .Add(0f, 0f, Idle).Add(0f, 1f, Walk).Add(0f, 4f, Run).Add(0f, -1f, WalkBack).Add(-1f, 0f, StrafeLeft).Add(1f, 0f, StrafeRight));
        // No transition made here leads into the get-ups, so they are entered by state name, which
        // is the clip's name. Both bring the root from 0.83 below back to zero, so the blend into
        // Move has almost no height to make up.
        foreach (var clip in new[] { GetUpProne, GetUpSupine })
            baseLayer.AddState(clip.Name, clip).AddTransition(move).AtExitTime(1f).Over(0.25f);

        // The mask limits this layer to the left arm, so the legs keep walking under a raised
        // shield.
        var left = c.AddLayer("LeftArm", 1f, BoneMask.WithChildren(sk, HumanoidSkeleton.LeftUpperArm));
        var lIdle = left.AddState("Idle");
        var lHold = left.AddState("ShieldHold", ShieldHold);
        var lRecoil = left.AddState("BlockRecoil", BlockRecoil);
        lIdle.AddTransition(lHold).If(ShieldUp).Over(0.2f);
        lHold.AddTransition(lIdle).IfNot(ShieldUp).Over(0.2f);
        // Recoil can start only from ShieldHold. It returns there even if ShieldUp was cleared
        // meanwhile, and the IfNot transition then lowers the arm.
        lHold.AddTransition(lRecoil).If(IdleToBlockRecoil).Over(0.05f);
        lRecoil.AddTransition(lHold).AtExitTime(1f).Over(0.1f);

        var right = c.AddLayer("RightArm", 1f, BoneMask.WithChildren(sk, HumanoidSkeleton.RightUpperArm));
        var rIdle = right.AddState("Idle");
        var rAttack = right.AddState("SkillA", Attack);
        rAttack.SpeedParameter = PressA;
        var rHit = right.AddState("BeHit", BeHit);
        var rBlock = right.AddState("BeBlock", BeBlock);
        // SkillA starts only from Idle, so a swing has to finish or be broken off by a hit before
        // the next one.
        rIdle.AddTransition(rAttack).If(IdleToSkillA).Over(0.08f);
        rAttack.AddTransition(rIdle).AtExitTime(1f).Over(0.15f);
        rHit.AddTransition(rIdle).AtExitTime(1f).Over(0.15f);
        rBlock.AddTransition(rIdle).AtExitTime(1f).Over(0.1f);
        // A hit can break off SkillA before its time 1, so listeners should not count on an end
        // event after each start event.
        right.AddAnyStateTransition(rHit).If(AnyStateToBeHit).Over(0.05f);

        // This layer has no mask because SpinSlash turns the hips and moves both arms and legs.
        // Its Idle state has no clip, which leaves the pose to the other layers between skills.
        var full = c.AddLayer("FullBody", 1f);
        var fIdle = full.AddState("Idle");
        var fSkill = full.AddState("SkillD", SpinSlash);
        fIdle.AddTransition(fSkill).If(IdleToSkillD).Over(0.1f);
        fSkill.AddTransition(fIdle).AtExitTime(1f).Over(0.2f);
        return s_fighter = c;
    }

    private const string P = QuadrupedSkeleton.Pelvis;

    /// <summary>
    /// Works like Gait, but with a phase for each leg: a leg is furthest forward at t = 1 - phase,
    /// wrapped to 0..1.
    /// </summary>
    private static AnimationClip HorseGait(string name, float length, float swing, float knee, (float FL, float FR, float HL, float HR) phase, float bob, float pitch)
    {
        var c = new AnimationClip(name, length, true);
        foreach (var (leg, ph) in new[] { ("FrontLeft", phase.FL), ("FrontRight", phase.FR), ("HindLeft", phase.HL), ("HindRight", phase.HR) })
        {
            // Six keys sample the curve, so the keyed peak depends on the phase. In HorseWalk the
            // front knees reach 34.6 of 40, while the hind legs hit p 0.75 exactly and get the
            // full -32.
            for (int k = 0; k < 6; k++)
            {
                float t = k / 6f;
                float p = (t + ph) % 1f;
                float legX = -swing * MathF.Cos(p * MathF.Tau);
                float kneeX = p >= 0.5f ? knee * MathF.Sin((p - 0.5f) * MathF.Tau) : 0f;
                // Front knees bend backwards, hind hocks forwards.
                bool front = leg.StartsWith("Front", StringComparison.Ordinal);
                // The joined names, such as FrontLeftUpperLeg, have to match the bone names of the
                // quadruped skeleton.
                c.Key(leg + "UpperLeg", t, legX, 0, 0);
                c.Key(leg + "LowerLeg", t, front ? kneeX : -kneeX * 0.8f, 0, 0);
            }
        }
        // Neck and spine nod once per cycle, the spine by 30 percent of the neck's angle: 10 and 3
        // degrees in the gallop.
        c.Key(QuadrupedSkeleton.Neck, 0f, pitch, 0, 0).Key(QuadrupedSkeleton.Neck, 0.5f, -pitch, 0, 0);
        c.Key(QuadrupedSkeleton.Spine, 0f, pitch * 0.3f, 0, 0).Key(QuadrupedSkeleton.Spine, 0.5f, -pitch * 0.3f, 0, 0);
        c.Key(QuadrupedSkeleton.Tail, 0f, 25, 0, -8).Key(QuadrupedSkeleton.Tail, 0.5f, 35, 0, 8);
        c.RootKey(0f, Vector3.Zero).RootKey(0.25f, new Vector3(0, bob, 0)).RootKey(0.5f, Vector3.Zero).RootKey(0.75f, new Vector3(0, bob, 0));
        return c;
    }

    public static readonly AnimationClip HorseIdle = new AnimationClip("HorseIdle", 3f, true)
        .Key(QuadrupedSkeleton.Neck, 0f, 0, 0, 0).Key(QuadrupedSkeleton.Neck, 0.5f, 8, 4, 0)
        .Key(QuadrupedSkeleton.Head, 0f, 0, 0, 0).Key(QuadrupedSkeleton.Head, 0.5f, 10, -5, 0)
        .Key(QuadrupedSkeleton.Tail, 0f, 20, 0, -10).Key(QuadrupedSkeleton.Tail, 0.5f, 25, 0, 10);

    /// <summary>
    /// Phases a quarter apart give four even beats: front right at 0, hind right at 0.25, front
    /// left at 0.5, hind left at 0.75.
    /// </summary>
    public static readonly AnimationClip HorseWalk = HorseGait("HorseWalk", 1.1f, 18f, 40f, (0.5f, 0f, 0.25f, 0.75f), 0.02f, 5f);
    /// <summary>
    /// The legs of each pair are 0.1 apart and the pairs about half a cycle, so the hind legs and
    /// the front legs reach forward in turn.
    /// </summary>
    public static readonly AnimationClip HorseGallop = HorseGait("HorseGallop", 0.55f, 42f, 80f, (0.45f, 0.55f, 0f, 0.1f), 0.12f, 10f);

    /// <summary>The horse's controller: one layer, a blend over Speed (0 idle, 1 walk, 3 gallop).</summary>
    public static AnimatorController Horse()
    {
        if (s_horse != null) return s_horse;
        var c = new AnimatorController("Horse");
        c.AddFloat(Speed);
        // The gaits sit at uneven distances: Speed 2, not 1.5, is the middle between walk and
        // gallop.
        c.AddLayer("Base").AddState("Move", new BlendTree1D("Gaits", Speed).Add(0f, HorseIdle).Add(1f, HorseWalk).Add(3f, HorseGallop));
        return s_horse = c;
    }
}
