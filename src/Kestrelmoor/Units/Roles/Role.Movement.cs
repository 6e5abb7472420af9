using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Units.Roles;

// Movement, speed, turning, the body that carries the role, stops, the camera view, lock-on, the aim
// solver, the jump and leg animation values and footsteps.
public partial class Role
{
    /// <summary>Footstep clips and the source that plays them (configured on the character template).</summary>
    public AudioClip[]? m_pFootStepAudioClipArray;
    public AudioSource? m_pFootstepAudioSource;
    /// <summary>Time toward the next footstep.</summary>
    public float m_fFootstepSoundTime;

    // ---- movement step ----

    /// <summary>
    /// One movement step toward a world point: by the navigation path for a computer-controlled role, by
    /// the stick's target for the local player; accelerates to the cruise cap, decides the run, turns and
    /// hands the velocity to the body. Nothing happens while control is lost.
    /// </summary>
    public override void Move(Vector3 target)
    {
        if (m_pLoseControlClock.IsRunning()) return;
        var p = LocalPosCache;
        var f = ForwardCache;
        m_vMoveStartForward = f;

        Vector3 direction;
        bool faceUnit = false;
        if (m_bIsAi)
        {
            direction = AIMoveDirection(target, p, f, RoleRules.RoleRepathStride);
            if (AIFaceUnit is { } face)
            {
                // A melee fighter in reach faces its rival while it steps to the weapon's distance.
                faceUnit = true;
                m_vToWardDir = NormalizedOrZero(face.LocalPosCache - p);
            }
            else if (m_bIsLock || m_bStrafe) m_vToWardDir = NormalizedOrZero(m_vAIFocusPos - p);
        }
        else
        {
            direction = target - p;
            if (m_bIsLock && m_pLockCharacter != null)
            {
                m_vToWardDir = m_pLockCharacter.LocalPosCache - p;
                CameraManager.Instance?.TurnYawToward(m_vToWardDir, 5f * GameManager.m_fDeltaTime);
            }
            else if (m_bStrafe)
            {
                m_vToWardDir = CameraView.ForwardCache;
            }
        }
        if (direction.LengthSquared() > 1f) direction = Vector3.Normalize(direction);

        float cap = RoleRules.CruiseFactor * MaxSpeed();
        m_bRun = RoleRules.Accelerate(ref m_pCurrentData.m_fSpeed, m_pCurrentData.m_fAcceleration, GameManager.m_fDeltaTime, cap)
                 && RoleRules.CanRun(CurrentRunState());

        if (m_bIsLock || m_bStrafe || faceUnit)
        {
            RotateHandle();
        }
        else if (!m_bIsClimb)
        {
            float turn = RoleRules.MoveTurnDegrees(f, direction, m_pCurrentData.m_fAngleSpeed * GameManager.m_fDeltaTime);
            if (turn != 0f) TurnAboutUp(turn);
        }

        float speed = CalculateSpeed();
        m_vVelocity.X = speed * direction.X;
        m_vVelocity.Z = speed * direction.Z;
        CalculateCharacterPos();
        FootStepSoundHandle();
    }

    /// <summary>What the run rule reads this step.</summary>
    protected RoleRules.RunState CurrentRunState()
    {
        var item = ActiveRoleItem;
        return new RoleRules.RunState(m_bPressA, m_bIsGrounded, m_bIsCrouch, m_bIsLock, m_bAim, m_eChargeState,
            m_pAttackEndClock.IsExpired(), m_pAcitveItem != null, item?.CurrentReloadTime ?? 0f);
    }

    /// <summary>
    /// The walking direction of a computer-controlled role for this step: hands a changed destination to the
    /// agent on the role's every-<paramref name="repathStride"/>th frame, crosses off-mesh links by walking
    /// or jumping, follows the agent's path, and after 5 s without one heads straight for the target and
    /// asks again. The vertical part is always 0.
    /// </summary>
    protected Vector3 AIMoveDirection(Vector3 target, Vector3 p, Vector3 f, int repathStride)
    {
        var agent = m_pNavMeshAgent;
        if (target != m_vNavDestination && RoleRules.IsPhaseFrame(m_iAITickOffset, GameManager.m_iTimeframeCount, repathStride))
        {
            m_vNavDestination = target;
            IsStoppedNavMeshAgent = false;
            if (agent != null && agent.Enabled) agent.SetDestination(target);
        }

        Vector3 direction;
        if (agent != null && agent.IsOnOffMeshLink)
        {
            var link = agent.CurrentOffMeshLinkData;
            if (RoleRules.LinkCrossing(link.Link != null, link.Area, link.StartPos, link.EndPos, m_bIsVisable) == ELinkCrossing.Walk)
            {
                direction = agent.DesiredVelocity;
            }
            else
            {
                m_bInJumpTrigger = true;
                m_pActiveCharacterControllerClock.RestartWithLifetime(StaticInfo.JumpActiveCharacterControllerTime);
                agent.CompleteOffMeshLink();
                direction = f;
            }
        }
        else if (agent == null || agent.PathPending || !agent.HasPath)
        {
            direction = m_vAIMoveDirection;
            if (RoleRules.StepWithoutPath(ref m_fPathStuckTime, GameManager.m_fDeltaTime))
            {
                m_vAIMoveDirection = target - p;
                m_vNavDestination.Y += RoleRules.PathStuckNudge;
            }
        }
        else
        {
            direction = agent.DesiredVelocity;
            m_vAIMoveDirection = direction;
            m_fPathStuckTime = 0f;
        }
        direction.Y = 0f;
        return direction;
    }

    /// <summary>The speed of this step: the current speed times the speed factor and the crouch, aim, reload and run factors.</summary>
    public virtual float CalculateSpeed()
        => m_pCurrentData.m_fSpeed * m_fSpeedFactor
           * RoleRules.SpeedFactor(m_bIsCrouch, m_bAim, ActiveRoleItem?.CurrentReloadTime ?? 0f, m_bRun);

    /// <summary>
    /// Hands the velocity to the body: far from the camera and on the ground the navigation agent carries
    /// the role; otherwise the rigid body does, and a pending jump is applied.
    /// </summary>
    public virtual void CalculateCharacterPos()
    {
        var agent = m_pNavMeshAgent;
        if (!IsChoseCharacterController())
        {
            CharacterControllerEnable(false);
            UpdatePositionNavMeshAgent = true;
            if (agent != null)
            {
                if (m_bIsVisable) UpdateMovementAnimation(agent.Velocity);
                if (agent.Enabled) agent.Velocity = m_vVelocity;
            }
            return;
        }

        UpdatePositionNavMeshAgent = false;
        CharacterControllerEnable(true);
        var body = m_pCharacterController;
        if (m_bIsJump && m_bIsGrounded && m_pJumpCoolDownClock.IsExpired())
        {
            m_pActiveCharacterControllerClock.RestartWithLifetime(StaticInfo.JumpActiveCharacterControllerTime);
            m_bIsJump = false;
            m_bInJumpTrigger = false;
            m_bIsGrounded = false;
            m_pJumpCoolDownClock.Restart();
            body?.AddForce(new Vector3(0f, MaxJumpForce(), 0f), ForceMode.Force);
        }
        if (body == null) return;
        UpdateMovementAnimation(body.Velocity);
        float vy = body.Velocity.Y;
        body.Velocity = new Vector3(m_vVelocity.X, vy, m_vVelocity.Z);
        m_vVelocity.Y = vy;
        if (agent != null && agent.Enabled) agent.NextPosition = LocalPosCache;
    }

    // ---- turning ----

    /// <summary>Turns toward <see cref="Character.m_vToWardDir"/> by the turn rate, snapping when less than 1.5 steps are left.</summary>
    public virtual void RotateHandle()
    {
        m_vToWardDir.Y = 0f;
        if (m_bIsClimb || m_vToWardDir.LengthSquared() < 1e-12f) return;
        float step = m_pCurrentData.m_fAngleSpeed * GameManager.m_fDeltaTime;
        var forward = ForwardCache;
        if (MathX.Angle(forward, m_vToWardDir) < 1.5f * step)
        {
            if (IsLocalPlayer()) ForwardCache = Vector3.Normalize(m_vToWardDir);
            else LocalQuaternionCache = MathX.FromToRotation(Vector3.UnitZ, Vector3.Normalize(m_vToWardDir));
            return;
        }
        TurnAboutUp(Vector3.Cross(forward, m_vToWardDir).Y < 0f ? -step : step);
    }

    private void TurnAboutUp(float degrees)
        => LocalQuaternionCache = Quaternion.Normalize(LocalQuaternionCache * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad));

    private static Vector3 NormalizedOrZero(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    // ---- stops ----

    private bool CanStop() => !IsDie() && Match.Instance is { m_eMatchState: EMatchState.Start };

    /// <summary>Stands still where the role is and forgets its destination.</summary>
    public override void StopMove()
    {
        if (!CanStop()) return;
        m_pCurrentData.m_fSpeed = 0f;
        m_vAIDestination = LocalPosCache;
        IsStoppedNavMeshAgent = true;
        m_vNavDestination = StaticInfo.InvalidPos;
        if (m_bIsVisable && m_pAnimator != null)
        {
            float dt = GameManager.m_fDeltaTime;
            m_fMovementX = MathX.SmoothDamp(m_fMovementX, 0f, ref m_fMovementXVelocity, 0.1f, dt);
            m_fMovementZ = MathX.SmoothDamp(m_fMovementZ, 0f, ref m_fMovementZVelocity, 0.1f, dt);
            m_pAnimator.SetFloat(StaticInfo.MovementX, m_fMovementX);
            m_pAnimator.SetFloat(StaticInfo.MovementZ, m_fMovementZ);
        }
    }

    /// <summary>Stops for an attack: the body turns kinematic.</summary>
    public override void StopForAttack()
    {
        if (!CanStop()) return;
        m_pCurrentData.m_fSpeed = 0f;
        IsKinematicCharacterController = true;
        IsStoppedNavMeshAgent = true;
    }

    /// <summary>Stops for an interaction: the leg values drop to 0 at once and the physics body is off.</summary>
    public override void StopForInteractive()
    {
        if (!CanStop()) return;
        m_pCurrentData.m_fSpeed = 0f;
        IsStoppedNavMeshAgent = true;
        if (m_bIsVisable && m_pAnimator != null)
        {
            m_fMovementX = 0f;
            m_fMovementZ = 0f;
            m_pAnimator.SetFloat(StaticInfo.MovementX, 0f);
            m_pAnimator.SetFloat(StaticInfo.MovementZ, 0f);
        }
        CharacterControllerEnable(false);
    }

    // ---- camera view ----

    /// <summary>
    /// The local player's view: <paramref name="reset"/> shows the normal view; driving a vehicle shows the
    /// vehicle view; with an item in hand each call flips between the normal and the aim view (the aim view
    /// takes the item's field of view); with neither, nothing changes.
    /// </summary>
    public void SwitchCMV(bool reset)
    {
        if (!IsLocalPlayer()) return;
        var cameras = CameraManager.Instance;
        if (reset)
        {
            m_bAim = false;
            cameras?.ShowViews(normal: true, aim: false, vehicle: false);
        }
        else if (m_pDrivable is { HidesDriver: true })
        {
            cameras?.ShowViews(normal: false, aim: false, vehicle: true);
            m_bAim = false;
        }
        else if (m_pAcitveItem != null)
        {
            bool aim = !m_bAim;
            cameras?.ShowViews(normal: !aim, aim: aim, vehicle: false);
            m_bAim = aim;
            if (aim && cameras?.m_pAimCMV != null && m_pAcitveItem.m_pInitialData != null)
                cameras.m_pAimCMV.FieldOfView = m_pAcitveItem.m_pInitialData.m_fFieldOfView;
        }
        StaticInfo.FarLODSqrDistance = m_bAim ? StaticInfo.FarLODSqrDistanceAim : StaticInfo.FarLODSqrDistanceNormal;
        ActiveRoleItem?.OnAim();
    }

    // ---- lock-on ----

    /// <summary>
    /// Releases a held lock; otherwise locks on the rival within 20 m, visible on screen, whose direction from
    /// the eye is nearest the view's.
    /// </summary>
    public void LockToggle()
    {
        if (m_pLockCharacter != null)
        {
            SetLockCharacter = null;
            return;
        }
        SetLockCharacter = FindLockTarget();
    }

    /// <summary>The rival that lock-on would take now, or null.</summary>
    public Character? FindLockTarget()
    {
        var match = Match.Instance;
        if (match == null) return null;
        var candidates = match.RefreshUsableCharacterList(m_eTeam, false, null, false);
        MatchBase.GetRangeUnit(this, candidates, RoleRules.LockRange, m_pRangeCharacterList);
        m_pRangeCharacterList.RemoveAll(c => !c.m_bIsVisable || c.IsDie());
        var eye = OffsetHeadPos();
        var view = CameraView.ForwardCache;
        Character? best = null;
        float bestAngle = float.MaxValue;
        foreach (var c in m_pRangeCharacterList)
        {
            float angle = MathX.Angle(c.OffsetHeadPos() - eye, view);
            if (angle < bestAngle)
            {
                bestAngle = angle;
                best = c;
            }
        }
        if (best == null) return null;
        return Vector3.DistanceSquared(best.LocalPosCache, LocalPosCache) < RoleRules.LockSqrDistance ? best : null;
    }

    /// <summary>Each frame for the local player: a lock ends when its target dies or is 20 m away.</summary>
    public void LockHandle()
    {
        var target = m_pLockCharacter;
        if (!m_bIsLock || target == null) return;
        if (!RoleRules.KeepsLock(target.IsDie(), Vector3.DistanceSquared(target.LocalPosCache, LocalPosCache)))
            SetLockCharacter = null;
    }

    // ---- aim solver, jump and leg values, footsteps ----

    /// <summary>
    /// The spine follows the look-at point: off while a full-body item animation plays; for visible roles the
    /// weight eases up by 2 per second while focusing and down by 4 per second otherwise or while running.
    /// </summary>
    public virtual void AimIKHandle()
    {
        var solver = m_pAimIK as AimIK;
        if (m_iSetLayerWeightFullBodyAnimator != 0)
        {
            EnabledAimIK = false;
            return;
        }
        bool focus = m_bStartFocusIK && !m_bRun;
        if (m_bIsVisable)
        {
            if (solver != null)
            {
                solver.TargetPosition = m_vLookAtPos;
                float dt = GameManager.m_fDeltaTime;
                solver.Weight = MathX.Clamp01(solver.Weight + (focus ? 2f * dt : -4f * dt));
                EnabledAimIK = solver.Weight >= 0.01f;
            }
            return;
        }
        if (focus)
        {
            if (solver != null)
            {
                solver.TargetPosition = m_vLookAtPos;
                solver.Weight = 1f;
            }
            EnabledAimIK = true;
        }
        else
        {
            EnabledAimIK = false;
        }
    }

    /// <summary>The animator's leg and jump values and the grounded flag (visible roles, not climbing).</summary>
    public void JumpAnimatorHandle()
    {
        if (m_bIsClimb || m_pAnimator == null) return;
        if (m_bIsGrounded)
        {
            float leg = m_fMovementZ / 0.6f;
            if (IsLocalPlayer())
            {
                float t = (m_pAnimator as CharacterAnimator)?.Animator.GetCurrentAnimatorStateInfo(StaticInfo.BaseLayer).NormalizedTime ?? 0f;
                float phase = (t + 0.44f) % 1f;
                if (phase < 0f) phase += 1f;
                leg *= phase < 0.5f ? 1f : -1f;
            }
            if (leg != m_fJumpLegAnimator)
            {
                m_fJumpLegAnimator = leg;
                m_pAnimator.SetFloat(StaticInfo.JumpLeg, leg);
            }
        }
        else
        {
            m_pAnimator.SetFloat(StaticInfo.Jump, m_bIsDive ? 10f : m_pCharacterController?.Velocity.Y ?? 0f);
        }
        GroundedAnimator = m_bIsGrounded;
    }

    /// <summary>
    /// Footsteps near the camera: the step time grows with the leg values (tripled when slow) and a random
    /// clip plays each time it passes 0.35; airborne, crouching and far roles are silent.
    /// </summary>
    public void FootStepSoundHandle()
    {
        if (m_bAnimal) return;
        if (m_fCameraSqrDistance >= StaticInfo.FootStepAudioSqrDistance || !m_bIsGrounded || m_bIsCrouch)
        {
            m_fFootstepSoundTime = 1f;
            return;
        }
        if (m_fMovementZ == 0f && m_fMovementX == 0f)
        {
            m_fFootstepSoundTime = 0f;
            return;
        }
        float rate = MathF.Min(MathF.Abs(m_fMovementZ) + MathF.Abs(m_fMovementX), 1.1f);
        if (rate < 0.15f) rate *= 3f;
        m_fFootstepSoundTime += rate * GameManager.m_fDeltaTime;
        if (m_fFootstepSoundTime <= 0.35f) return;
        m_fFootstepSoundTime = 0f;
        var clips = m_pFootStepAudioClipArray;
        if (clips == null || clips.Length == 0 || m_pFootstepAudioSource == null) return;
        var clip = clips[GameUtility.SharedRandom.Next(0, clips.Length)];
        if (clip != null) m_pFootstepAudioSource.PlayOneShot(clip);
    }
}
