using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Roles;

/// <summary>How a computer-controlled role crosses the off-mesh link it stands on.</summary>
public enum ELinkCrossing : byte
{
    /// <summary>Walk along the link by the agent's desired velocity.</summary>
    Walk = 0,
    /// <summary>Jump: the agent completes the link at once and the role keeps its heading.</summary>
    Jump = 1,
}

/// <summary>
/// The rules of a role's think rate, speed, crouch, paths and lock-on as plain functions of their inputs,
/// so that the per-frame steps stay thin and every number can be checked on its own.
/// </summary>
public static class RoleRules
{
    // ---- think rate ----

    /// <summary>Frames between two behaviour-tree ticks at AI level 1 and at AI level 0.</summary>
    public const int FastestAITick = 2, SlowestAITick = 40;

    /// <summary>The AI level from the ladder difficulty and a uniform draw in [0, 1].</summary>
    public static float AILevel(float ladderDifficulty, float draw) => MathX.Clamp01(ladderDifficulty + draw);

    /// <summary>Frames between two behaviour-tree ticks: 2 at level 1, 40 at level 0.</summary>
    public static int AITick(float aiLevel) => (int)MathX.Lerp(2.0001f, SlowestAITick, 1f - MathX.Clamp01(aiLevel));

    /// <summary>A random phase in [0, tick) so that roles made together do not think on the same frame.</summary>
    public static int AITickOffset(int tick, Random random) => random.Next(0, Math.Max(1, tick));

    /// <summary>Whether the frame is one of the role's own every-<paramref name="stride"/>th frames.</summary>
    public static bool IsPhaseFrame(int offset, int frame, int stride) => stride > 0 && (offset + frame) % stride == 0;

    /// <summary>Whether the tree ticks this frame: not while fallen; on the role's think frames, or every frame while a held task runs.</summary>
    public static bool ShouldTickTree(bool fallen, int offset, int frame, int tick, bool behaviorRunning)
        => !fallen && (IsPhaseFrame(offset, frame, tick) || behaviorRunning);

    // ---- paths ----

    /// <summary>A role hands a changed destination to its agent on every 4th frame of its phase, a third-person role on every 8th.</summary>
    public const int RoleRepathStride = 4, ThirdPersonRepathStride = 8;

    /// <summary>Seconds without a path before the role heads straight for its target and asks again.</summary>
    public const float PathStuckLimit = 5f;

    /// <summary>Height added to the remembered destination so that the next step asks for a new path.</summary>
    public const float PathStuckNudge = 0.1f;

    /// <summary>
    /// One step without a path: the clock runs while below the limit; once it has reached the limit it
    /// starts again and the caller heads straight for the target and asks again (true).
    /// </summary>
    public static bool StepWithoutPath(ref float stuckTime, float deltaTime)
    {
        if (stuckTime < PathStuckLimit)
        {
            stuckTime += deltaTime;
            return false;
        }
        stuckTime = 0f;
        return true;
    }

    /// <summary>Navigation area of links that are always walked (ladders), and of the two kinds that are always jumped.</summary>
    public const int WalkLinkArea = StaticInfo.LadderNavLayer;
    public const int JumpLinkArea = StaticInfo.JumpUpNavLayer, HighJumpLinkArea = StaticInfo.JumpAcrossNavLayer;

    /// <summary>
    /// How a link is crossed: area 28 is walked; a role that is not visible walks every link; other areas
    /// than 29 and 31 are walked when they drop more than 1 m; everything else is jumped. A link without a
    /// link object counts as one of another area with no drop.
    /// </summary>
    public static ELinkCrossing LinkCrossing(bool hasLinkObject, int area, Vector3 start, Vector3 end, bool visible)
    {
        if (!visible) return ELinkCrossing.Walk;
        if (!hasLinkObject) return ELinkCrossing.Jump;
        if (area == WalkLinkArea) return ELinkCrossing.Walk;
        if (area != JumpLinkArea && area != HighJumpLinkArea && start.Y - end.Y > 1f) return ELinkCrossing.Walk;
        return ELinkCrossing.Jump;
    }

    // ---- speed ----

    /// <summary>A role cruises at this fraction of its maximum speed and runs only at that cap.</summary>
    public const float CruiseFactor = 0.65f;
    public const float RunFactor = 1.3f, CrouchFactor = 0.7f, AimFactor = 0.7f, ReloadFactor = 0.8f;

    /// <summary>A reload countdown above this counts as reloading for the speed.</summary>
    public const float ReloadingThreshold = 0.1f;

    /// <summary>Accelerates the current speed by one step; true when it reached the cap (and was held there).</summary>
    public static bool Accelerate(ref float speed, float acceleration, float deltaTime, float cap)
    {
        speed += acceleration * deltaTime;
        if (speed <= cap) return false;
        speed = cap;
        return true;
    }

    /// <summary>The product of the speed factors: crouch and aim 0.7, reloading 0.8, running 1.3.</summary>
    public static float SpeedFactor(bool crouch, bool aim, float reloadTime, bool run)
    {
        float f = 1f;
        if (crouch) f *= CrouchFactor;
        if (aim) f *= AimFactor;
        if (reloadTime > ReloadingThreshold) f *= ReloadFactor;
        if (run) f *= RunFactor;
        return f;
    }

    /// <summary>What keeps a role from running at its cruise cap.</summary>
    public readonly record struct RunState(bool PressA, bool Grounded, bool Crouch, bool Locked, bool Aim,
        EChargeState ChargeState, bool AttackEndClockExpired, bool HasItem, float ItemReloadTime);

    /// <summary>
    /// A role at its cap runs only with A not held, grounded, not crouching, not aiming, its item's use
    /// over and the attack-end clock expired, with empty hands or no reload running; locking on stops it
    /// too unless <paramref name="lockStopsRun"/> is false (the third-person role).
    /// </summary>
    public static bool CanRun(in RunState s, bool lockStopsRun = true)
        => !s.PressA && s.Grounded && !s.Crouch && !(lockStopsRun && s.Locked) && !s.Aim
           && s.ChargeState == EChargeState.End && s.AttackEndClockExpired
           && (!s.HasItem || s.ItemReloadTime <= 0f);

    /// <summary>
    /// The cap factor of a third-person role for how far the walking direction agrees with its facing
    /// (<paramref name="agreement"/> = dot product, -1 backwards .. 1 forwards): 0.65 with empty hands; with an
    /// item from 0.25 straight backwards up to 0.6.
    /// </summary>
    public static float ThirdPersonCapFactor(bool hasItem, float agreement)
        => hasItem ? MathX.Clamp((agreement + 1.5f) * 0.5f, 0.25f, 0.6f) : CruiseFactor;

    /// <summary>A third-person role runs only within about 18 degrees of its facing.</summary>
    public const float ThirdPersonRunAgreement = 0.95f;

    // ---- turning ----

    /// <summary>
    /// Degrees to turn about the vertical axis in one movement step toward <paramref name="direction"/>: one
    /// step of <paramref name="stepDegrees"/> with the sign of the turn, or 0 when the gap is under 1.5 steps
    /// (the movement step leaves small gaps alone).
    /// </summary>
    public static float MoveTurnDegrees(Vector3 forward, Vector3 direction, float stepDegrees)
    {
        if (direction.LengthSquared() < 1e-12f) return 0f;
        if (MathX.Angle(forward, direction) < 1.5f * stepDegrees) return 0f;
        return Vector3.Cross(forward, direction).Y < 0f ? -stepDegrees : stepDegrees;
    }

    // ---- crouch ----

    /// <summary>Seconds without control after a crouch toggle.</summary>
    public const float CrouchLoseControlTime = 0.15f;

    /// <summary>Stamina a roll needs, and how long the local player is told it lacks it.</summary>
    public const float RollStamina = 2f, InsufficientStaminaMessageTime = 0.5f;

    /// <summary>Capsule (and agent) height and capsule centre for the standing height: halved when crouching.</summary>
    public static (float Height, Vector3 Center) CrouchCapsule(float standingHeight, bool crouch)
        => crouch
            ? (standingHeight * 0.5f, new Vector3(0f, standingHeight * 0.25f, 0f))
            : (standingHeight, new Vector3(0f, standingHeight * 0.5f, 0f));

    // ---- lock-on ----

    /// <summary>Lock-on reaches rivals within 20 m; a lock is dropped at a squared distance of 400 or more.</summary>
    public const float LockRange = 20f, LockSqrDistance = 400f;

    /// <summary>Whether a held lock on a target survives this frame.</summary>
    public static bool KeepsLock(bool targetDead, float sqrDistance) => !targetDead && sqrDistance < LockSqrDistance;

    // ---- death of the local player ----

    /// <summary>Seconds a round goes on after the local player dies.</summary>
    public const float PlayerDeathRoundTime = 3f;

    /// <summary>
    /// The round's remaining time once the local player dies: 3 s, but never more than was left, so that
    /// a death in the last seconds does not lengthen the round.
    /// </summary>
    public static float RoundTimeAfterPlayerDeath(float remaining) => MathF.Min(PlayerDeathRoundTime, remaining);
}
