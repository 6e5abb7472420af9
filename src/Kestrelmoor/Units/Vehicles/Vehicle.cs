using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Units.Vehicles;

/// <summary>
/// A vehicle a role drives: a rigid body on raycast wheels steered by differential motor torque, its seats,
/// a team flag, damage smoke and fire, front and back ramming areas and an engine heard only by the local
/// driver. Entering moves the driver's position queries onto the vehicle; destruction kills the driver, pushes
/// the wreck up and removes it 8 s later.
/// </summary>
public class Vehicle : Unit, IDrivable
{
    public VehicleData? m_pInitialData;
    public VehicleData m_pCurrentData = new();
    public EVehicleType m_eVehicleType;
    public Rigidbody? m_pRigidbody;
    public NavAgent? m_pNavMeshAgent;
    public WheelCollider[] m_pWheelCollidersLeft = [];
    public WheelCollider[] m_pWheelCollidersRight = [];
    public float m_fMaxTorque;
    public float m_fBrakeTorque;
    public float m_fLeftMotorTorque, m_fRightMotorTorque;
    public float m_fAppliedBrakeTorque, m_fAppliedLeftMotorTorque, m_fAppliedRightMotorTorque;
    public float m_fAppliedStiffness;
    public WheelFrictionCurve m_vForwardFriction = WheelFrictionCurve.DefaultForward;
    public Role? m_pOwner;
    public Seat[] m_pSeat = [];
    public MeshRenderer? m_pFlagMeshRenderer;
    public float m_fInactiveForce;
    public SceneObject?[] m_pDamageDegreeParticleSystemGoArray = new SceneObject?[3];
    public ETeam m_eTeam;
    public SceneObject? m_pFrontVehicleDamageArea, m_pBackVehicleDamageArea;
    public AudioSource? m_pEngineSound;
    public int m_iWheelCount;
    /// <summary>Where the driver stood at entry, in the vehicle's own axes (it turns with the vehicle).</summary>
    public Vector3 m_vDriverOffset;
    public bool m_bActiveFrontVehicleDamageArea, m_bActiveBackVehicleDamageArea;
    public bool m_bUpdatePositionNavMeshAgent, m_bIsStoppedNavMeshAgent;
    /// <summary>Mount points for the guns fitted later; empty on a vehicle without one.</summary>
    public Transform? m_pTurretMount;

    public Vehicle()
    {
        m_fMaxTorque = 100000f;
        m_fInactiveForce = 10f;
    }

    // ---- IDrivable ----

    public Transform DrivableTransform => m_pTransform ?? Transform;
    public bool HidesDriver => true;

    public bool IsUsable() => !IsDie() && m_pOwner == null;

    public void Acceleration() { }

    public void Deceleration() { }

    void IDrivable.DriverEnter(Character driver)
    {
        if (driver is Role role) DriverEnter(role);
    }

    void IDrivable.DriverExit(Character driver)
    {
        if (driver is Role role) DriverExit(role);
    }

    // ---- creation ----

    /// <summary>Takes the vehicle's table record and prepares its navigation agent; called once by the spawner.</summary>
    public virtual void Init(int id, EVehicleType type)
    {
        m_eVehicleType = type;
        m_pInitialData = StaticInfo.Instance.GetVehicleData(type);
        m_pNavMeshAgent = SceneObject.GetComponent<NavAgent>();
        if (m_pNavMeshAgent != null)
        {
            m_bUpdatePositionNavMeshAgent = m_pNavMeshAgent.UpdatePosition;
            m_bIsStoppedNavMeshAgent = m_pNavMeshAgent.IsStopped;
            UpdatePositionNavMeshAgent = false;
            m_pNavMeshAgent.UpdateRotation = false;
            m_pNavMeshAgent.Speed = MaxSpeed();
        }
        ResetCurrentData();
        m_iId = id;
        if (m_pEngineSound != null) m_pEngineSound.Enabled = false;
    }

    protected override void Start()
    {
        m_pRigidbody = SceneObject.GetComponent<Rigidbody>();
        if (m_pWheelCollidersLeft.Length > 0)
        {
            m_vForwardFriction = m_pWheelCollidersLeft[0].ForwardFriction;
            m_fAppliedStiffness = m_vForwardFriction.Stiffness;
        }
        m_iWheelCount = Math.Min(m_pWheelCollidersLeft.Length, m_pWheelCollidersRight.Length);
        SetTeamColor(ETeam.None);
        VehicleRegistry.Add(this, m_eTeam);
        m_bActiveFrontVehicleDamageArea = m_pFrontVehicleDamageArea?.ActiveSelf ?? false;
        m_bActiveBackVehicleDamageArea = m_pBackVehicleDamageArea?.ActiveSelf ?? false;
    }

    public virtual float MaxSpeed() => m_pInitialData?.m_fSpeed ?? 0f;

    public virtual void ResetCurrentData() => m_pCurrentData.Health = m_pInitialData?.m_fHealth ?? m_pCurrentData.m_fHealth;

    // ---- driving ----

    /// <summary>Steers toward a point by differential wheel torque; a centred stick lets the vehicle roll freely.</summary>
    public virtual void Move(Vector3 target)
    {
        var driver = m_pOwner;
        if (driver == null) return;
        var p = LocalPosCache;
        var inverse = Quaternion.Inverse(LocalQuaternionCache);
        Vector3 d;
        if (driver.m_bIsAi && m_pNavMeshAgent != null)
        {
            if (GameManager.m_bTimeframeCountRemainder4)
            {
                IsStoppedNavMeshAgent = false;
                m_pNavMeshAgent.SetDestination(target);
            }
            d = Vector3.Transform(m_pNavMeshAgent.DesiredVelocity, inverse);
        }
        else d = Vector3.Transform(target - p, inverse);
        SetDrive(d);
        if (m_pNavMeshAgent != null) m_pNavMeshAgent.NextPosition = p;
    }

    /// <summary>Torques, damage areas and friction from a steering vector in the vehicle's own axes.</summary>
    public void SetDrive(Vector3 local)
    {
        var n = local.LengthSquared() > 1e-12f ? Vector3.Normalize(local) : Vector3.Zero;
        float f = n.Z, s = n.X;
        if (f > 0.5f)
        {
            ActiveFrontVehicleDamageArea = true;
            ActiveBackVehicleDamageArea = false;
        }
        else
        {
            ActiveFrontVehicleDamageArea = false;
            ActiveBackVehicleDamageArea = f < -0.5f;
        }
        float t = m_fMaxTorque;
        m_fBrakeTorque = 0f;
        m_fLeftMotorTorque = Math.Clamp(f * t + s * t, -t, t);
        m_fRightMotorTorque = Math.Clamp(f * t - s * t, -t, t);
        m_vForwardFriction.Stiffness = 3f;
    }

    /// <summary>Stops the motors and brakes fully.</summary>
    public virtual void StopMove()
    {
        m_fLeftMotorTorque = 0f;
        m_fRightMotorTorque = 0f;
        m_fBrakeTorque = m_fMaxTorque;
        m_vForwardFriction.Stiffness = 1f;
    }

    /// <summary>Hands the wanted torques, brake and friction to the wheels, only when they changed.</summary>
    protected override void FixedUpdate() => WheelStep();

    protected void WheelStep()
    {
        int n = m_iWheelCount;
        if (m_fLeftMotorTorque != m_fAppliedLeftMotorTorque)
        {
            m_fAppliedLeftMotorTorque = m_fLeftMotorTorque;
            for (int i = 0; i < n; i++) m_pWheelCollidersLeft[i].MotorTorque = m_fLeftMotorTorque;
        }
        if (m_fRightMotorTorque != m_fAppliedRightMotorTorque)
        {
            m_fAppliedRightMotorTorque = m_fRightMotorTorque;
            for (int i = 0; i < n; i++) m_pWheelCollidersRight[i].MotorTorque = m_fRightMotorTorque;
        }
        if (m_fBrakeTorque != m_fAppliedBrakeTorque)
        {
            m_fAppliedBrakeTorque = m_fBrakeTorque;
            for (int i = 0; i < n; i++)
            {
                m_pWheelCollidersLeft[i].BrakeTorque = m_fBrakeTorque;
                m_pWheelCollidersRight[i].BrakeTorque = m_fBrakeTorque;
            }
        }
        if (m_vForwardFriction.Stiffness != m_fAppliedStiffness)
        {
            m_fAppliedStiffness = m_vForwardFriction.Stiffness;
            for (int i = 0; i < n; i++)
            {
                m_pWheelCollidersLeft[i].ForwardFriction = m_vForwardFriction;
                m_pWheelCollidersRight[i].ForwardFriction = m_vForwardFriction;
            }
        }
    }

    // ---- entering and leaving ----

    public virtual void DriverEnter(Role driver)
    {
        VehicleRegistry.Remove(this, m_eTeam);
        m_eTeam = driver.m_eTeam;
        VehicleRegistry.Add(this, m_eTeam);
        var world = driver.LocalPosCache - LocalPosCache;
        m_vDriverOffset = Vector3.Transform(world, Quaternion.Inverse(LocalQuaternionCache));
        m_pOwner = driver;
        driver.m_bRun = false;
        driver.m_pTransform = Transform;
        driver.m_iLocalPosFrameCount = StaticInfo.InvalidId;
        driver.m_iLocalQuaternionFrameCount = StaticInfo.InvalidId;
        SetTeamColor(driver.m_eTeam);
        driver.m_pDrivable = this;
        PlayTally.Of(this).m_iVehicleEntries++;
        driver.EnabledNavMeshAgent = false;
        driver.CharacterControllerEnable(false);
        driver.SwitchCMV(false);
        if (driver.IsLocalPlayer())
        {
            if (m_pEngineSound != null)
            {
                m_pEngineSound.Enabled = true;
                if (!m_pEngineSound.IsPlaying) m_pEngineSound.Play();
            }
            InGamePanel.ButtonOf(ERoleButton.J)?.SceneObject.SetActive(true);
        }
    }

    public virtual void DriverExit(Role driver)
    {
        if (!ReferenceEquals(m_pOwner, driver)) return;
        VehicleRegistry.Remove(this, m_eTeam);
        m_eTeam = ETeam.None;
        if (!IsDie()) VehicleRegistry.Add(this, ETeam.None);
        driver.m_pDrivable = null;
        driver.m_pTransform = driver.m_pModel ?? driver.Transform;
        driver.m_iLocalPosFrameCount = StaticInfo.InvalidId;
        driver.m_iLocalQuaternionFrameCount = StaticInfo.InvalidId;
        if (driver.IsLocalPlayer())
        {
            if (m_pEngineSound != null)
            {
                m_pEngineSound.Stop();
                m_pEngineSound.Enabled = false;
            }
            InGamePanel.ButtonOf(ERoleButton.J)?.SceneObject.SetActive(false);
        }
        if (driver.IsDie()) driver.SwitchCMV(false);
        else
        {
            driver.SwitchCMV(true);
            SetTeamColor(ETeam.None);
            var model = driver.m_pModel ?? driver.Transform;
            var wanted = LocalPosCache + Vector3.Transform(m_vDriverOffset, LocalQuaternionCache);
            model.Position = ExitPlacement.Find(wanted, LocalPosCache, ExitPlacement.VehicleBlockMask, driver);
            model.Rotation = MathX.Euler(0f, MathX.ToEuler(LocalQuaternionCache).Y, 0f);
            driver.EnabledNavMeshAgent = true;
            driver.WarpAgentToPosition();
            driver.CharacterControllerEnable(true);
        }
        m_pOwner = null;
    }

    // ---- hits and destruction ----

    /// <summary>Lowers the health, switches on the damage effects it has reached and refreshes the driver's HUD.</summary>
    public void BeHit(float damage)
    {
        if (IsDie()) return;
        m_pCurrentData.Health = m_pCurrentData.m_fHealth - damage;
        float initial = m_pInitialData?.m_fHealth ?? 0f;
        float r = initial > 0f ? m_pCurrentData.m_fHealth / initial : 0f;
        if (r <= 0f)
        {
            Show(2);
            Show(1);
        }
        else if (r < 0.2f) Show(1);
        else if (r < 0.5f) Show(0);
    }

    private void Show(int index)
    {
        if (index < m_pDamageDegreeParticleSystemGoArray.Length) m_pDamageDegreeParticleSystemGoArray[index]?.SetActive(true);
    }

    public override bool IsDie() => m_pCurrentData.m_fHealth <= 0f;

    protected override void Update()
    {
        if (IsDie())
        {
            if (m_eCollectState == ECollectState.Active)
            {
                m_eCollectState = ECollectState.Inactive;
                SetToInactive();
            }
            else if (GameManager.m_fTime > m_fDestoryTime) SceneObject.Destroy();
            return;
        }
        if (m_pOwner != null && m_pOwner.m_pModel != null) m_pOwner.m_pModel.LocalPosition = LocalPosCache;
    }

    /// <summary>Destruction: a driver inside dies, the wreck is pushed up, and it leaves the spawner and the registry.</summary>
    public override void SetToInactive()
    {
        var driver = m_pOwner;
        if (driver != null)
        {
            driver.m_pCurrentData.Health = 0f;
            driver.m_eCollectState = ECollectState.Inactive;
            driver.SetToInactive();
            // A driver whose own death did not let it out leaves now, so the wreck never holds it.
            if (ReferenceEquals(m_pOwner, driver)) DriverExit(driver);
        }
        m_fDestoryTime = GameManager.m_fTime + StaticInfo.DefaultDestoryTime;
        m_pRigidbody?.AddForce(StaticInfo.m_vUp * m_fInactiveForce, ForceMode.Force);
        RemoveFromGenerator();
        VehicleRegistry.Remove(this, m_eTeam);
        StopMove();
        ActiveFrontVehicleDamageArea = false;
        ActiveBackVehicleDamageArea = false;
    }

    // ---- cached switches ----

    public bool UpdatePositionNavMeshAgent
    {
        set
        {
            if (m_bUpdatePositionNavMeshAgent == value) return;
            m_bUpdatePositionNavMeshAgent = value;
            if (m_pNavMeshAgent != null) m_pNavMeshAgent.UpdatePosition = value;
        }
    }

    public bool IsStoppedNavMeshAgent
    {
        set
        {
            if (m_bIsStoppedNavMeshAgent == value) return;
            if (m_pNavMeshAgent == null) return;
            m_pNavMeshAgent.IsStopped = value;
            m_bIsStoppedNavMeshAgent = m_pNavMeshAgent.IsStopped;
        }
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

    public bool ActiveBackVehicleDamageArea
    {
        set
        {
            if (m_bActiveBackVehicleDamageArea == value) return;
            m_bActiveBackVehicleDamageArea = value;
            m_pBackVehicleDamageArea?.SetActive(value);
        }
    }

    /// <summary>Colours the flag in the team's colour (grey for no team).</summary>
    public void SetTeamColor(ETeam team)
    {
        if (m_pFlagMeshRenderer == null) return;
        var c = team == ETeam.None ? new Vector4(0.75f, 0.75f, 0.75f, 1f) : GameUtility.GetTeamColor(team);
        m_pFlagMeshRenderer.Color = new Color(c.X, c.Y, c.Z, c.W);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        VehicleRegistry.Remove(this, m_eTeam);
    }
}

/// <summary>Marks a vehicle's or a horse's seat collider; a role looking at it within reach gets in.</summary>
public sealed class Seat : Unit
{
    public Vehicle? m_pVehicle;
    public Horse? m_pHorse;
}

/// <summary>
/// A trigger at the front or back of a vehicle (the front of a horse) that hurts and, when it kills, throws
/// the characters it runs into. It hurts only while someone drives, never the driver or the driver's mates.
/// </summary>
public sealed class VehicleDamageArea : Component, ITriggerReceiver
{
    public Vehicle? m_pVehicle;
    public Horse? m_pHorse;
    public float m_fAttack = 1000f;
    public float m_fForce = 5000f;

    public void OnTriggerEnter(Collider other) => Contact(other.Transform.Root.SceneObject.GetComponent<Character>()
                                                           ?? other.SceneObject.GetComponentInParent<Character>());

    public void OnTriggerStay(Collider other) { }
    public void OnTriggerExit(Collider other) { }

    /// <summary>One contact with a character.</summary>
    public void Contact(Character? target)
    {
        if (target == null) return;
        Character? attacker;
        Unit origin;
        Vector3 velocity;
        bool pushAlways;
        if (m_pVehicle != null)
        {
            attacker = m_pVehicle.m_pOwner;
            origin = m_pVehicle;
            velocity = m_pVehicle.m_pRigidbody?.Velocity ?? Vector3.Zero;
            pushAlways = false;
        }
        else if (m_pHorse != null)
        {
            attacker = m_pHorse.m_pOwner;
            origin = m_pHorse;
            velocity = m_pHorse.IsChoseCharacterController()
                ? m_pHorse.m_pCharacterController?.Velocity ?? Vector3.Zero
                : m_pHorse.m_pNavMeshAgent?.Velocity ?? Vector3.Zero;
            pushAlways = true;
        }
        else return;
        if (attacker == null || ReferenceEquals(target, attacker) || ReferenceEquals(target, origin) || target.IsDie()) return;
        // Team mates of the driver are spared.
        if (target.m_eTeam == attacker.m_eTeam) return;

        // The damage goes to the target's body, named by its body layer.
        bool head = target.BeHit(attacker, m_fAttack, HitZone.LayerOf(EHitZonePart.Spine, target.m_eTeam));
        bool attackerIsPlayer = attacker.IsLocalPlayer();
        if (attackerIsPlayer || target.m_bIsVisable)
            target.BeHitEffect(null, attackerIsPlayer, target.OffsetHeadPos(), target.LocalPosCache - origin.LocalPosCache, head);
        if (target.IsDie() && target.m_bIsVisable && (pushAlways || GameUtility.SharedRandom.Next(0, 3) == 0))
            target.RagdollWholeBodyAddForce(velocity * m_fForce, 0.04f, target.m_pAcitveItem);
    }
}

/// <summary>Where someone getting out of a vehicle or off a horse lands: on the ground and clear of solid things.</summary>
public static class ExitPlacement
{
    /// <summary>What a landing spot must be clear of.</summary>
    public const int VehicleBlockMask = (1 << GameLayers.Obstacle) | (1 << GameLayers.Vehicle) | (1 << GameLayers.Prop);

    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class VehicleRun
    {
        public static VehicleRun Of => GameState.Current.Get<VehicleRun>();
        public readonly Collider[] s_hits = new Collider[8];
        public readonly Dictionary<ETeam, List<Vehicle>> m_pAllVehicleDict = new();
        public readonly Dictionary<ETeam, List<Horse>> m_pAllHorseDict = new();
    }

    private static Collider[] s_hits => VehicleRun.Of.s_hits;

    /// <summary>
    /// The wanted spot put on the ground below it when free; otherwise the first free spot on rings around
    /// <paramref name="centre"/>; the wanted spot itself when none is free.
    /// </summary>
    public static Vector3 Find(Vector3 wanted, Vector3 centre, int blockMask, Character? who)
    {
        if (TryAt(wanted, blockMask, who, out var spot)) return spot;
        var flat = new Vector3(wanted.X - centre.X, 0f, wanted.Z - centre.Z);
        float start = MathF.Atan2(flat.X, flat.Z);
        for (float radius = MathF.Max(1.5f, flat.Length()); radius <= 8f; radius += 1.5f)
        {
            for (int i = 0; i < 12; i++)
            {
                float a = start + i * (MathF.Tau / 12f);
                var candidate = centre + new Vector3(MathF.Sin(a) * radius, wanted.Y - centre.Y, MathF.Cos(a) * radius);
                if (TryAt(candidate, blockMask, who, out spot)) return spot;
            }
        }
        return wanted;
    }

    private static bool TryAt(Vector3 p, int blockMask, Character? who, out Vector3 spot)
    {
        spot = p;
        var from = new Vector3(p.X, p.Y + 3f, p.Z);
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, 12f, StaticInfo.GroundLayerMask | blockMask, TriggerRule.Ignore)) return false;
        if ((blockMask & (1 << hit.Collider.SceneObject.Layer)) != 0) return false;
        spot = hit.Point;
        int n = Physics.OverlapSphereNonAlloc(spot + new Vector3(0f, 0.9f, 0f), 0.45f, s_hits, blockMask, TriggerRule.Ignore);
        bool clear = true;
        for (int i = 0; i < n && clear; i++)
        {
            var root = s_hits[i].Transform.Root;
            if (who == null || root != who.Transform.Root) clear = false;
        }
        // The scratch array keeps no collider past the query, so none outlives its scene here.
        Array.Clear(s_hits, 0, n);
        return clear;
    }
}

/// <summary>The match's free and driven vehicles and horses by team, for the AI to find a ride.</summary>
public static class VehicleRegistry
{
    public static Dictionary<ETeam, List<Vehicle>> m_pAllVehicleDict => ExitPlacement.VehicleRun.Of.m_pAllVehicleDict;
    public static Dictionary<ETeam, List<Horse>> m_pAllHorseDict => ExitPlacement.VehicleRun.Of.m_pAllHorseDict;

    public static void Add(Vehicle v, ETeam team)
    {
        if (!m_pAllVehicleDict.TryGetValue(team, out var list)) m_pAllVehicleDict[team] = list = new List<Vehicle>();
        if (!list.Contains(v)) list.Add(v);
    }

    public static void Remove(Vehicle v, ETeam team)
    {
        if (m_pAllVehicleDict.TryGetValue(team, out var list)) list.Remove(v);
    }

    public static void Add(Horse h, ETeam team)
    {
        if (!m_pAllHorseDict.TryGetValue(team, out var list)) m_pAllHorseDict[team] = list = new List<Horse>();
        if (!list.Contains(h)) list.Add(h);
    }

    public static void Remove(Horse h, ETeam team)
    {
        if (m_pAllHorseDict.TryGetValue(team, out var list)) list.Remove(h);
    }

    /// <summary>Whether the vehicle is listed under the team.</summary>
    public static bool Lists(ETeam team, Vehicle v) => m_pAllVehicleDict.TryGetValue(team, out var list) && list.Contains(v);

    public static void Clear()
    {
        m_pAllVehicleDict.Clear();
        m_pAllHorseDict.Clear();
    }
}
