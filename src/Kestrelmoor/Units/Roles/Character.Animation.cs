using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Roles;

// Movement, animation state requests and parameters, stamina, ground, IK and the visibility test.
public partial class Character
{
    // Cached state behind the switch properties: each touches the engine only when its value changes.
    public bool m_bEnabledCloth = true;
    public bool m_bEnabledSkinnedMeshRenderer = true;
    public bool m_bEnabledAimIK;
    public bool m_bEnabledFullBodyBipedIK;
    public bool m_bEnabledGrounderIK;
    public bool m_bActiveModelLod;
    public bool m_bActiveInfoUIGO;
    public bool m_bActivePuppetMasterGO;
    public bool m_bIsTriggerCapsuleCollider;
    public bool m_bIsKinematicCharacterController;
    public bool m_bUpdatePositionNavMeshAgent;
    public bool m_bIsStoppedNavMeshAgent;
    public bool m_bEnabledNavMeshAgent;
    public bool m_bGroundedAnimator = true;
    public bool m_bGroundedAnimatorInit = true;
    public int m_iPressAAnimator = 1;
    public int m_iPressAAnimatorInit = 1;
    public float m_fAnimationSpeed = 1f;
    public int m_iEmotionIndexAnimator;
    public int m_iAttackDirectionAnimator;
    public int m_iHitForceAnimator;
    public int m_iSetLayerWeightFullBodyAnimator;

    public bool EnabledSkinnedMeshRenderer
    {
        set
        {
            if (m_bEnabledSkinnedMeshRenderer == value) return;
            m_bEnabledSkinnedMeshRenderer = value;
            if (m_pSkinnedMeshRenderer != null) m_pSkinnedMeshRenderer.Visible = value;
        }
    }

    public bool EnabledFullBodyBipedIK
    {
        set
        {
            if (m_bEnabledFullBodyBipedIK == value) return;
            m_bEnabledFullBodyBipedIK = value;
            if (m_pFullBodyBipedIK != null) m_pFullBodyBipedIK.Enabled = value;
        }
    }

    public bool EnabledGrounderIK
    {
        set
        {
            if (m_bEnabledGrounderIK == value) return;
            m_bEnabledGrounderIK = value;
            if (m_pGrounderIK != null) m_pGrounderIK.Enabled = value;
        }
    }

    public bool EnabledAimIK
    {
        set
        {
            if (m_bEnabledAimIK == value) return;
            m_bEnabledAimIK = value;
            if (m_pAimIK != null) m_pAimIK.Enabled = value;
        }
    }

    public bool ActiveModelLod
    {
        set
        {
            if (m_bActiveModelLod == value) return;
            m_bActiveModelLod = value;
            m_pModelLod?.SetActive(value);
        }
    }

    public bool ActiveInfoUIGO
    {
        set
        {
            if (m_bActiveInfoUIGO == value) return;
            m_bActiveInfoUIGO = value;
            m_pInfoUIGO?.SetActive(value);
        }
    }

    public bool ActivePuppetMasterGO
    {
        get => m_bActivePuppetMasterGO;
        set
        {
            if (m_bActivePuppetMasterGO == value) return;
            m_bActivePuppetMasterGO = value;
            m_pPuppetMaster?.PuppetObject.SetActive(value);
        }
    }

    public bool IsTriggerCapsuleCollider
    {
        set
        {
            if (m_bIsTriggerCapsuleCollider == value) return;
            m_bIsTriggerCapsuleCollider = value;
            if (m_pCapsuleCollider != null) m_pCapsuleCollider.IsTrigger = value;
        }
    }

    public bool IsKinematicCharacterController
    {
        set
        {
            if (m_bIsKinematicCharacterController == value) return;
            m_bIsKinematicCharacterController = value;
            if (m_pCharacterController != null) m_pCharacterController.IsKinematic = value;
        }
    }

    public bool UpdatePositionNavMeshAgent
    {
        set
        {
            if (m_bUpdatePositionNavMeshAgent == value) return;
            m_bUpdatePositionNavMeshAgent = value;
            if (m_pNavMeshAgent != null) m_pNavMeshAgent.UpdatePosition = value;
        }
    }

    public bool EnabledNavMeshAgent
    {
        set
        {
            if (m_bEnabledNavMeshAgent == value) return;
            m_bEnabledNavMeshAgent = value;
            m_bIsStoppedNavMeshAgent = false;
            if (m_pNavMeshAgent != null) m_pNavMeshAgent.Enabled = value;
        }
    }

    public bool IsStoppedNavMeshAgent
    {
        set
        {
            if (!m_bEnabledNavMeshAgent || m_pNavMeshAgent == null) return;
            if (m_bIsStoppedNavMeshAgent == value) return;
            m_pNavMeshAgent.IsStopped = value;
            m_bIsStoppedNavMeshAgent = m_pNavMeshAgent.IsStopped;
        }
    }

    public bool GroundedAnimator
    {
        set
        {
            if (m_bGroundedAnimator == value) return;
            m_bGroundedAnimator = value;
            m_pAnimator?.SetBool(StaticInfo.Grounded, value);
        }
    }

    public bool EnabledCloth
    {
        set
        {
            if (m_bEnabledCloth == value) return;
            m_bEnabledCloth = value;
        }
    }

    // ---- state machine ----

    /// <summary>The state the layer plays now; None for a state the table does not know.</summary>
    public ECharacterState CurrentState(int layer)
        => m_pAnimator == null ? ECharacterState.None : s_pStateTable.StateOfHash(m_pAnimator.CurrentStateHash(layer));

    /// <summary>The trigger that leads from the layer's current state to <paramref name="desired"/>, or 0.</summary>
    public int GetDesireStateTransition(ECharacterState desired, int layer)
        => s_pStateTable.GetTransition(CurrentState(layer), desired);

    /// <summary>
    /// Asks the state machine to go to <paramref name="desired"/> on a layer. <paramref name="known"/>, when
    /// not None, stands for the current state. Nothing happens for the state already playing or when the
    /// controller has no such transition; otherwise the role prepares first and then the trigger fires.
    /// </summary>
    public void SynchronizeTriggerToOthers(ECharacterState desired, int layer, int extra = 0, ECharacterState known = ECharacterState.None)
    {
        if (m_pAnimator == null) return;
        var current = known != ECharacterState.None ? known : CurrentState(layer);
        if (desired == current) return;
        int trigger = s_pStateTable.GetTransition(current, desired);
        if (trigger == 0) return;
        BeforeReciveTrigger(desired, extra);
        m_pAnimator.SetTrigger(trigger);
    }

    /// <summary>Sets an animator bool.</summary>
    public void SynchronizeBooleanToOthers(int parameter, bool value) => m_pAnimator?.SetBool(parameter, value);

    /// <summary>Chooses the attack record and attack speed for a direction, then writes "AttackDirection" when it changed.</summary>
    public int AttackDirectionAnimator
    {
        set
        {
            var item = m_pAcitveItem;
            if (item == null) return;
            var key = (ESkillGroup)(value + (int)m_eSkillGroup);
            var dict = (int)key > (int)ESkillGroup.MagicStart ? m_pCharacterParamDict : item.m_pComplexParamDict;
            float speed = 1f;
            if (dict != null && dict.TryGetValue(key, out var record))
            {
                item.m_pComplexParam = record;
                speed = record.m_fAnimationSpeed;
            }
            else
            {
                item.m_pComplexParam = null;
            }
            AnimationSpeed = speed;
            if (m_iAttackDirectionAnimator == value) return;
            m_iAttackDirectionAnimator = value;
            m_pAnimator?.SetFloat(StaticInfo.AttackDirection, value);
        }
    }

    /// <summary>The attack animation speed, times the temporary animation-speed factor; carried in "PressA".</summary>
    public float AnimationSpeed
    {
        set
        {
            float speed = value * m_pTemporaryAnimationSpeedClock.GetValue();
            if (speed == m_fAnimationSpeed) return;
            m_fAnimationSpeed = speed;
            m_pAnimator?.SetFloat(StaticInfo.PressA, m_fAnimationSpeed * m_iPressAAnimator);
        }
    }

    /// <summary>The held attack button (0 or 1), carried in "PressA" together with the attack speed.</summary>
    public int PressAAnimator
    {
        set
        {
            if (m_iPressAAnimator == value) return;
            m_iPressAAnimator = value;
            m_pAnimator?.SetFloat(StaticInfo.PressA, m_fAnimationSpeed * value);
        }
    }

    public int EmotionIndexAnimator
    {
        set
        {
            if (m_iEmotionIndexAnimator == value) return;
            m_iEmotionIndexAnimator = value;
            m_pAnimator?.SetFloat(StaticInfo.EmotionIndex, value);
        }
    }

    public int HitForceAnimator
    {
        set
        {
            if (m_iHitForceAnimator == value) return;
            m_iHitForceAnimator = value;
            m_pAnimator?.SetFloat(StaticInfo.HitForce, value);
        }
    }

    /// <summary>Weight (0 or 1) of the full-body layer.</summary>
    public int SetLayerWeightFullBodyAnimator
    {
        set
        {
            if (m_iSetLayerWeightFullBodyAnimator == value) return;
            m_iSetLayerWeightFullBodyAnimator = value;
            m_pAnimator?.SetLayerWeight(StaticInfo.FullBodyLayer, value);
        }
    }

    // ---- movement ----

    /// <summary>Turns stick input into a movement target: up a wall while climbing, for the drivable while driving, else on the ground.</summary>
    public void OnLocomotion(Vector2 stick)
    {
        if (IsDie()) return;
        var d = new Vector3(stick.X, 0f, stick.Y);
        Vector3 target;
        if (m_bIsClimb)
        {
            target = LocalPosCache + Vector3.Transform(new Vector3(d.X, d.Z, d.Y), LocalQuaternionCache);
            m_vTempVector3 = target;
            Climb(target);
            return;
        }
        if (m_pDrivable != null)
        {
            var t = m_pDrivable.DrivableTransform;
            target = t.Position + Vector3.Transform(d, t.Rotation);
            m_vTempVector3 = target;
            m_pDrivable.Move(target);
            return;
        }
        Quaternion frame = m_bIsLock || m_bStrafe
            ? LocalQuaternionCache
            : Quaternion.CreateFromAxisAngle(Vector3.UnitY, CameraYawRadians());
        target = LocalPosCache + Vector3.Transform(d, frame);
        m_vTempVector3 = target;
        Move(target);
    }

    private static float CameraYawRadians()
    {
        var f = CameraView.ForwardCache;
        return MathF.Atan2(f.X, f.Z);
    }

    /// <summary>One step of climbing toward the target while the character is in control.</summary>
    public virtual void Climb(Vector3 target)
    {
        if (m_pLoseControlClock.IsRunning()) return;
        if (m_bIsAi && target != m_vNavDestination && m_pNavMeshAgent != null)
        {
            m_vNavDestination = target;
            IsStoppedNavMeshAgent = false;
            m_pNavMeshAgent.SetDestination(target);
        }
        var d = target - LocalPosCache;
        if (d.LengthSquared() > 1f) d = Vector3.Normalize(d);
        float speed = m_pCurrentData.m_fSpeed + m_pCurrentData.m_fAcceleration * GameManager.m_fDeltaTime;
        float cap = MaxSpeed() * StaticInfo.ClimbSpeedFactor;
        if (speed > cap) speed = cap;
        m_pCurrentData.m_fSpeed = speed;
        m_vVelocity = new Vector3(d.X * speed, d.Y * speed, 0f);
        if (m_bIsVisable)
        {
            UpdatePositionNavMeshAgent = false;
            IsTriggerCapsuleCollider = false;
            IsKinematicCharacterController = false;
            UpdateMovementAnimation(m_vVelocity);
            if (m_pCharacterController != null) m_pCharacterController.Velocity = m_vVelocity;
            if (m_pNavMeshAgent != null) m_pNavMeshAgent.NextPosition = LocalPosCache;
        }
        else
        {
            IsTriggerCapsuleCollider = true;
            IsKinematicCharacterController = true;
            UpdatePositionNavMeshAgent = true;
            UpdateMovementAnimation(m_vVelocity);
            if (m_pNavMeshAgent != null) m_pNavMeshAgent.Velocity = m_vVelocity;
        }
    }

    /// <summary>Movement animation parameters from a velocity, smoothed over 0.15 s; only while visible.</summary>
    public virtual void UpdateMovementAnimation(Vector3 velocity)
    {
        if (!m_bIsVisable || m_pAnimator == null) return;
        float max = MaxSpeed();
        if (m_bIsClimb)
        {
            m_pAnimator.SetFloat(StaticInfo.MovementY, velocity.Y / (max * StaticInfo.ClimbSpeedFactor));
            return;
        }
        var local = Vector3.Transform(velocity, Quaternion.Inverse(LocalQuaternionCache));
        float scale = m_bRun ? 4f : 1f;
        float dt = GameManager.m_fDeltaTime;
        float x = MathX.SmoothDamp(m_fMovementX, local.X / max * scale, ref m_fMovementXVelocity, 0.15f, dt);
        float z = MathX.SmoothDamp(m_fMovementZ, local.Z / max * scale, ref m_fMovementZVelocity, 0.15f, dt);
        if (x != m_fMovementX)
        {
            m_fMovementX = x;
            m_pAnimator.SetFloat(StaticInfo.MovementX, x);
        }
        if (z != m_fMovementZ)
        {
            m_fMovementZ = z;
            m_pAnimator.SetFloat(StaticInfo.MovementZ, z);
        }
    }

    /// <summary>Physics-driven movement on (solid collider, dynamic body) or off (trigger collider, kinematic body).</summary>
    public void CharacterControllerEnable(bool enable)
    {
        IsTriggerCapsuleCollider = !enable;
        IsKinematicCharacterController = !enable;
    }

    /// <summary>Whether this frame's movement goes through the rigid body rather than the navigation agent.</summary>
    public bool IsChoseCharacterController()
    {
        if ((!m_bIsGrounded && m_bIsVisable) || m_fCameraSqrDistance < 25f || m_bIsJump || m_iId == 0
            || m_pActiveCharacterControllerClock.IsRunning())
            return true;
        return ActivePuppetMasterGO;
    }

    /// <summary>Stamina recovers while no item use runs and 1 s after the last attack ended, and stays within [0, maximum].</summary>
    public virtual void StaminaHandle()
    {
        var data = m_pCurrentData;
        if (m_eChargeState == EChargeState.End && m_pAttackEndClock.IsExpired())
            data.m_fStamina += StaticInfo.StaminaRecover * GameManager.m_fDeltaTime;
        float max = MaxStamina();
        if (data.m_fStamina > max) data.m_fStamina = max;
        else if (data.m_fStamina < 0f) data.m_fStamina = 0f;
        // The local player sees its stamina while it is not full.
        if (max > 0f && data.m_fStamina != max && IsLocalPlayer()) StaminaToast.Instance?.Play(3f, data.m_fStamina / max);
    }

    // ---- ground and IK ----

    /// <summary>On every 3rd frame: a 1 m ray down from just above the feet finds the ground and the slope.</summary>
    public virtual void GroundCheck()
    {
        if (!GameManager.m_bTimeframeCountRemainder3) return;
        var origin = LocalPosCache + new Vector3(0f, StaticInfo.GroundRaycastOffset, 0f);
        if (Physics.Raycast(origin, StaticInfo.m_vDown, out var hit, 1f, StaticInfo.GroundWholeBodyObstacleLadderLayerMask, TriggerRule.Ignore)
            && !IsOwnCollider(hit.Collider))
        {
            m_bIsOnSlope = Vector3.Dot(hit.Normal, Vector3.UnitY) <= 0.97f;
            if (!m_bIsGrounded && m_bOnReGrounded)
            {
                m_bOnReGrounded = false;
                OnReGrounded();
            }
            m_bIsGrounded = true;
        }
        else
        {
            m_bIsOnSlope = false;
            m_bIsGrounded = false;
            m_bOnReGrounded = true;
        }
    }

    private bool IsOwnCollider(Collider collider) => ReferenceEquals(collider.Transform.Root, Transform.Root);

    public virtual void OnReGrounded()
    {
        m_bInJumpTrigger = false;
        WarpAgentToPosition();
    }

    /// <summary>Puts the navigation agent on the character's current position.</summary>
    public void WarpAgentToPosition()
    {
        if (m_pNavMeshAgent != null && m_pNavMeshAgent.Enabled) m_pNavMeshAgent.Warp((m_pModel ?? Transform).Position);
    }

    /// <summary>Blends the foot grounder in on slopes for characters seen up close (always for the local player).</summary>
    public virtual void GrounderIKHandle()
    {
        var match = Match.Instance;
        bool active = m_pDrivable == null
                      && ((m_bIsVisable && match != null && match.m_fFPS > 27f && m_fCameraSqrDistance < 400f) || IsLocalPlayer());
        if (active && m_bIsOnSlope)
        {
            if (!m_bEnabledGrounderIK)
            {
                m_fGrounderWeight = 0f;
                EnabledGrounderIK = true;
            }
            m_pEnableFullBodyBipedIKClock.Restart();
            EnabledFullBodyBipedIK = true;
            m_fGrounderWeight = MathF.Min(1f, m_fGrounderWeight + 15f * GameManager.m_fDeltaTime);
        }
        else if (active && m_fGrounderWeight >= 0.05f)
        {
            m_fGrounderWeight -= 15f * GameManager.m_fDeltaTime;
        }
        else
        {
            EnabledGrounderIK = false;
        }
        if (m_pGrounderIK != null) m_pGrounderIK.Weight = m_fGrounderWeight;
    }

    public virtual void FullBodyBipedIKHandle()
    {
        if (m_pEnableFullBodyBipedIKClock.ExpiredOnce()) EnabledFullBodyBipedIK = false;
    }

    /// <summary>From the animation IK pass: whether the head looks at <see cref="m_vLookAtPos"/> this frame.</summary>
    public virtual bool ReceiverAnimIK()
        => !IsDie() && m_bIsVisable && m_fCameraSqrDistance < StaticInfo.LookAtIKLODSqrDistance;

    // ---- visibility and focus points ----

    /// <summary>
    /// Decides how much of the character is simulated and drawn: the local player always; others by
    /// distance, view angle and a line of sight past the ground, never changed within 7 s of being shown.
    /// </summary>
    public void VisibleCheck()
    {
        if (IsLocalPlayer())
        {
            m_bIsVisable = true;
            return;
        }
        var cam = CameraView.PosCache;
        var hip = OffsetHipPos();
        m_fCameraSqrDistance = Vector3.DistanceSquared(cam, hip);
        if (m_pVisibleHoldClock.IsRunning()) return;
        if (m_pDrivable != null && m_pDrivable.HidesDriver)
        {
            m_bIsVisable = false;
            return;
        }
        if (m_fCameraSqrDistance >= StaticInfo.CloseLODSqrDistance)
        {
            var toHip = hip - cam;
            if (MathX.Angle(toHip, CameraView.ForwardCache) > StaticInfo.FOV
                || Physics.Linecast(cam, OffsetHeadPos(), StaticInfo.GroundLayerMask, TriggerRule.Ignore))
            {
                m_bIsVisable = false;
                SetModelVisible(false);
                ActiveModelLod = false;
                return;
            }
            if (m_fCameraSqrDistance > StaticInfo.FarLODSqrDistance)
            {
                m_bIsVisable = false;
                if (IsDie())
                {
                    EnabledSkinnedMeshRenderer = true;
                    ActiveModelLod = false;
                }
                else
                {
                    SetModelVisible(false);
                    ActiveModelLod = true;
                }
                return;
            }
        }
        m_bIsVisable = true;
        if (IsDie()) EnabledSkinnedMeshRenderer = true;
        else SetModelVisible(true);
        ActiveModelLod = false;
    }

    /// <summary>Shows the full model (and holds that for 7 s) or hides it and drops the ragdoll.</summary>
    public virtual void SetModelVisible(bool show)
    {
        if (show) m_pVisibleHoldClock.Restart();
        else UseRagdoll(false);
        EnabledSkinnedMeshRenderer = show;
    }

    /// <summary>The head point: the position raised by the focus offset, by 0.65 of it while crouching.</summary>
    public Vector3 OffsetHeadPos()
    {
        float h = m_bIsCrouch ? m_fFocusOffset * StaticInfo.CrouchFocusOffsetScale : m_fFocusOffset;
        m_vTempVector3 = LocalPosCache + new Vector3(0f, h, 0f);
        return m_vTempVector3;
    }

    /// <summary>The hip point: the position raised by 0.55 of the focus offset.</summary>
    public Vector3 OffsetHipPos()
    {
        m_vTempVector3 = LocalPosCache + new Vector3(0f, 0.55f * m_fFocusOffset, 0f);
        return m_vTempVector3;
    }

    /// <summary>Whether the character is seen close enough, at a low enough frame rate, for the cheap path.</summary>
    public bool IsLowQuality(float sqrDistance, float frameRate = 60f)
    {
        if (!m_bIsVisable || m_fCameraSqrDistance > sqrDistance) return false;
        return IsLocalPlayer() || (Match.Instance?.m_fFPS ?? 60f) <= frameRate;
    }

    /// <summary>The model carries simulated cloth.</summary>
    public bool m_bHasCloth;

    /// <summary>Cloth simulates only on characters seen from within 10 m.</summary>
    protected virtual void ClothHandle()
    {
        if (!m_bHasCloth || !m_bEnabledSkinnedMeshRenderer) return;
        EnabledCloth = m_fCameraSqrDistance < 100f;
    }
}
