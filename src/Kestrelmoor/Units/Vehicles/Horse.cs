using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Vehicles;

/// <summary>A character on four legs: a role without the biped inverse-kinematics steps.</summary>
public class Animal : Role
{
    public Animal() => m_bAnimal = true;

    protected override void Start()
    {
        base.Start();
        m_pEnableFullBodyBipedIKClock.ForceExpire();
    }

    public override void FullBodyBipedIKHandle() { }

    public override void GrounderIKHandle() { }
}

/// <summary>
/// The horse: a pooled animal a role rides. While ridden the rider's stick or destination becomes the
/// horse's target: it speeds up, slows down and turns toward it at its turning speed, carries the rider on
/// its saddle and rams characters with its front damage area. Nobody riding, it keeps its speed and heading.
/// </summary>
public sealed class Horse : Animal, IDrivable
{
    public Transform? m_pRidePos;
    public Vector3 m_vRidePosOffset;
    public SceneObject? m_pFrontVehicleDamageArea;
    /// <summary>Where the rider mounted from, in the horse's own axes (it turns with the horse).</summary>
    public Vector3 m_vDriverOffset;
    public bool m_bActiveFrontVehicleDamageArea;
    /// <summary>The rider, or null.</summary>
    public Role? m_pOwner;

    /// <summary>Aim clamp of a rider's upper body, and of a role on foot.</summary>
    public const float RiderAimClamp = 0.45f;

    protected override bool JoinsTeamList => false;

    // ---- IDrivable ----

    public Transform DrivableTransform => m_pTransform ?? Transform;
    public bool HidesDriver => false;

    public bool IsUsable() => !IsDie() && m_pOwner == null;

    /// <summary>Speeds up: five times faster below 1.75 m/s.</summary>
    public void Acceleration()
    {
        float a = m_pCurrentData.m_fAcceleration * GameManager.m_fDeltaTime;
        m_pCurrentData.m_fSpeed += m_pCurrentData.m_fSpeed < 1.75f ? a * 5f : a;
    }

    /// <summary>Slows down at four times the acceleration; a speed already at or below 0 becomes 0.</summary>
    public void Deceleration()
    {
        if (m_pCurrentData.m_fSpeed > 0f) m_pCurrentData.m_fSpeed -= 4f * m_pCurrentData.m_fAcceleration * GameManager.m_fDeltaTime;
        else m_pCurrentData.m_fSpeed = 0f;
    }

    void IDrivable.DriverEnter(Character driver)
    {
        if (driver is Role role) DriverEnter(role);
    }

    void IDrivable.DriverExit(Character driver) => DriverExit();

    // ---- life ----

    public override void Init(int id, ECharacterType type, ETeam team, Vector3 position, Quaternion rotation,
        bool revive, bool flag, List<StackItem>? backpack, CharacterPersist? saved)
    {
        base.Init(id, type, team, position, rotation, revive, flag, backpack, saved);
        VehicleRegistry.Add(this, m_eTeam);
        ActiveInfoUIGO = false;
        m_pCurrentData.m_fSpeed = 0f;
    }

    protected override void Start()
    {
        base.Start();
        m_pTransform = m_pModel ?? Transform;
        m_bActiveFrontVehicleDamageArea = m_pFrontVehicleDamageArea?.ActiveSelf ?? false;
        if (m_pNavMeshAgent != null && m_pInitialData != null)
            m_pNavMeshAgent.AvoidancePriority = Math.Max(0, m_pNavMeshAgent.AvoidancePriority - m_pInitialData.m_iPriority);
    }

    public override void AllExecute() { }

    public override void OnlyLocalPlayerExecute() { }

    public override bool ReceiverAnimIK() => false;

    /// <summary>Coasts without a rider; with one, carries it on the saddle facing where the horse faces.</summary>
    public override void OnlyLocalAIExecute()
    {
        var rider = m_pOwner;
        if (rider == null)
        {
            Move(m_vAIDestination);
            return;
        }
        var seat = m_pRidePos != null ? m_pRidePos.Position : LocalPosCache + new Vector3(0f, 1.3f, 0f);
        var riderBody = rider.m_pModel ?? rider.Transform;
        riderBody.Position = seat + m_vRidePosOffset;
        rider.LocalQuaternionCache = LocalQuaternionCache;
    }

    /// <summary>The rider's target sets the speed and the heading; the horse moves by its body or its agent.</summary>
    public override void Move(Vector3 target)
    {
        if (IsDie()) return;
        bool physics = IsChoseCharacterController();
        var p = LocalPosCache;
        var f = ForwardCache;
        float dt = GameManager.m_fDeltaTime;
        var rider = m_pOwner;
        var agent = m_pNavMeshAgent;
        if (rider != null)
        {
            if (GameManager.m_bTimeframeCountRemainder8 && agent != null && agent.Enabled)
            {
                IsStoppedNavMeshAgent = false;
                agent.SetDestination(target);
            }
            Vector3 local;
            var inverse = Quaternion.Inverse(LocalQuaternionCache);
            if (rider.m_bIsAi && agent != null)
            {
                m_vToWardDir = agent.SteeringTarget - p;
                local = Vector3.Transform(agent.DesiredVelocity, inverse);
            }
            else
            {
                m_vToWardDir = target - p;
                local = Vector3.Transform(m_vToWardDir, inverse);
            }
            float t = local.LengthSquared() > 1e-12f ? Vector3.Normalize(local).Z : 0f;
            if (t < -0.5f) Deceleration();
            else if (t > 0.5f) Acceleration();
            float max = MaxSpeed();
            if (m_pCurrentData.m_fSpeed > max) m_pCurrentData.m_fSpeed = max;
            Steer(f, dt);
            if (agent != null && agent.Enabled) agent.NextPosition = p;
        }

        if (m_bIsVisable && GameManager.m_bTimeframeCountRemainder26
            && Physics.Raycast(p + new Vector3(0f, 0.4f, 0f), -Vector3.UnitY, out var ground, 0.8f, StaticInfo.GroundLayerMask, TriggerRule.Ignore))
            m_fSpeedFactor = (Vector3.Dot(f, ground.Normal) + 1f) * 0.5f + 0.5f;

        float speed = m_pCurrentData.m_fSpeed * m_fSpeedFactor;
        float x = f.X * speed, z = f.Z * speed;
        if (rider == null || physics)
        {
            if (m_bIsOnSlope)
            {
                m_vVelocity.Y = -10f;
                if (m_bIsJump)
                {
                    m_bIsJump = false;
                    m_vVelocity.Y = MaxJumpForce();
                }
            }
            else m_vVelocity.Y -= 9.81f * dt;
            UpdatePositionNavMeshAgent = false;
            CharacterControllerEnable(true);
            var body = m_pCharacterController;
            if (body != null)
            {
                var g = body.Velocity;
                UpdateMovementAnimation(g);
                body.Velocity = new Vector3(x, g.Y, z);
            }
            if (agent != null && agent.Enabled) agent.NextPosition = p;
        }
        else
        {
            CharacterControllerEnable(false);
            UpdatePositionNavMeshAgent = true;
            if (agent != null)
            {
                if (m_bIsVisable) UpdateMovementAnimation(agent.Velocity);
                if (agent.Enabled) agent.Velocity = new Vector3(x, m_vVelocity.Y, z);
            }
        }
    }

    /// <summary>Turns toward <see cref="Character.m_vToWardDir"/> at the turning speed when it lies more than 20° off the heading, snapping on the last step.</summary>
    private void Steer(Vector3 f, float dt)
    {
        m_vToWardDir.Y = 0f;
        if (m_vToWardDir.LengthSquared() < 1e-12f)
        {
            m_fMovementX = 0f;
            return;
        }
        float angle = MathX.Angle(f, m_vToWardDir);
        if (angle <= 20f)
        {
            m_fMovementX = 0f;
            return;
        }
        float step = m_pCurrentData.m_fAngleSpeed * dt;
        float sign = Vector3.Cross(f, m_vToWardDir).Y < 0f ? -1f : 1f;
        if (angle < 1.5f * step)
        {
            LocalQuaternionCache = MathX.FromToRotation(Vector3.UnitZ, Vector3.Normalize(m_vToWardDir));
            m_fMovementX = 0f;
        }
        else
        {
            LocalQuaternionCache = Quaternion.Normalize(LocalQuaternionCache * Quaternion.CreateFromAxisAngle(Vector3.UnitY, sign * step * MathX.Deg2Rad));
            m_fMovementX += sign * dt;
        }
    }

    /// <summary>Gait parameters from the forward speed as a share of the top speed; the front area shows while moving forward.</summary>
    public override void UpdateMovementAnimation(Vector3 velocity)
    {
        if (!m_bIsVisable) return;
        float a = Vector3.Transform(velocity, Quaternion.Inverse(LocalQuaternionCache)).Z;
        float max = MaxSpeed();
        float dt = GameManager.m_fDeltaTime;
        float z = MathX.SmoothDamp(m_fMovementZ, max > 0f ? a / max : 0f, ref m_fMovementZVelocity, 0.15f, dt);
        if (m_pAnimator != null)
        {
            float x = MathX.SmoothDamp(m_fMovementXAnimator, m_fMovementX, ref m_fMovementXVelocity, 0.15f, dt);
            m_fMovementXAnimator = x;
            m_pAnimator.SetFloat(StaticInfo.MovementX, x);
        }
        if (z != m_fMovementZ)
        {
            m_fMovementZ = z;
            m_pAnimator?.SetFloat(StaticInfo.MovementZ, z);
            m_pOwner?.m_pAnimator?.SetFloat(StaticInfo.MovementZ, z);
        }
        if (a > 0.5f) ActiveFrontVehicleDamageArea = true;
        else if (a < -0.5f) ActiveFrontVehicleDamageArea = false;
    }

    private float m_fMovementXAnimator;

    // ---- riding ----

    public void DriverEnter(Role rider)
    {
        m_pOwner = rider;
        var world = rider.LocalPosCache - LocalPosCache;
        world.Y = 0f;
        var dir = world.LengthSquared() > 1e-6f ? Vector3.Normalize(world) : -Vector3.UnitX;
        m_vDriverOffset = Vector3.Transform(dir, Quaternion.Inverse(LocalQuaternionCache));
        rider.m_pDrivable = this;
        PlayTally.Of(this).m_iHorseRides++;
        rider.m_bRun = false;
        if (rider.IsLocalPlayer()) InGamePanel.ButtonOf(ERoleButton.J)?.SceneObject.SetActive(true);
        if (rider.m_pAimIK != null) rider.m_pAimIK.ClampWeight = RiderAimClamp;
        rider.SynchronizeTriggerToOthers(ECharacterState.Ride, StaticInfo.BaseLayer);
        rider.EnabledNavMeshAgent = false;
        rider.CharacterControllerEnable(false);
    }

    /// <summary>Lets the rider off, 1 m from the saddle on the side it mounted from, on the ground and clear of solid things.</summary>
    public void DriverExit()
    {
        var rider = m_pOwner;
        if (rider == null) return;
        if (rider.IsLocalPlayer()) InGamePanel.ButtonOf(ERoleButton.J)?.SceneObject.SetActive(false);
        if (rider.m_pAimIK != null) rider.m_pAimIK.ClampWeight = StaticInfo.AimIKClampWeight;
        rider.SynchronizeTriggerToOthers(ECharacterState.Move, StaticInfo.BaseLayer);
        rider.m_pDrivable = null;
        if (!rider.IsDie())
        {
            var body = rider.m_pModel ?? rider.Transform;
            var side = Vector3.Transform(m_vDriverOffset, LocalQuaternionCache);
            var wanted = LocalPosCache + side * (m_pInitialData?.m_fRadius ?? 1f);
            body.Position = ExitPlacement.Find(wanted, LocalPosCache, ExitPlacement.VehicleBlockMask, rider);
            rider.m_iLocalPosFrameCount = StaticInfo.InvalidId;
        }
        rider.EnabledNavMeshAgent = true;
        rider.WarpAgentToPosition();
        rider.CharacterControllerEnable(true);
        m_pOwner = null;
    }

    // ---- hits and death ----

    /// <summary>A head hit costs four times the damage, a limb 0.6 times, anything else once; no armour.</summary>
    public override bool BeHit(Character? attacker, float attack, int hitLayer)
    {
        int bit = (uint)hitLayer <= 31u ? 1 << hitLayer : 0;
        bool head = false;
        float health = m_pCurrentData.m_fHealth;
        if ((StaticInfo.HeadLayerMask & bit) != 0)
        {
            health -= 3f * attack;
            head = true;
        }
        health -= (StaticInfo.LimbLayerMask & bit) != 0 ? 0.6f * attack : attack;
        m_pCurrentData.m_fHealth = health < 0f ? 0f : health;
        m_fBeAttackedTime = GameManager.m_fTime;
        return head;
    }

    /// <summary>Blood at the hit and a stop; no hit reaction. A hidden horse hit by the player is shown.</summary>
    public override void BeHitEffect(ICharacterItem? item, bool attackerIsLocalPlayer, Vector3 point, Vector3 direction, bool head)
    {
        if (!m_bIsVisable)
        {
            if (!attackerIsLocalPlayer) return;
            m_bIsVisable = true;
            SetModelVisible(true);
            return;
        }
        var match = Match.Instance;
        if (match != null)
        {
            if (head && match.m_pHeadBloodPool.Pop(1f) is { } headBlood)
            {
                headBlood.Transform.Position = point;
                if (direction.LengthSquared() > 0f) headBlood.Transform.Rotation = MathX.FromToRotation(Vector3.UnitZ, -Vector3.Normalize(direction));
            }
            if (match.m_pBloodPool.Pop(1f) is { } blood)
            {
                blood.Transform.Position = point;
                if (attackerIsLocalPlayer || m_fCameraSqrDistance < 20f) blood.PlayAudio();
            }
        }
        StopMove();
    }

    public override void SetToInactive()
    {
        base.SetToInactive();
        ActivePuppetMasterGO = true;
        if (m_pPuppetMaster != null)
        {
            m_pPuppetMaster.Mode = EPuppetMode.Active;
            m_pPuppetMaster.State = EPuppetState.Dead;
        }
    }

    public override void InactiveImmediateThing()
    {
        if (m_bInactiveImmediateDone) return;
        VehicleRegistry.Remove(this, m_eTeam);
        DriverExit();
        base.InactiveImmediateThing();
    }

    public override void OnPush()
    {
        base.OnPush();
        InactiveImmediateThing();
    }

    // A horse destroyed with its scene leaves the process-wide registry too.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        VehicleRegistry.Remove(this, m_eTeam);
    }

    public bool ActiveFrontVehicleDamageArea
    {
        set
        {
            if (m_bActiveFrontVehicleDamageArea == value) return;
            m_bActiveFrontVehicleDamageArea = value;
            m_pFrontVehicleDamageArea?.SetActive(value);
        }
    }
}
