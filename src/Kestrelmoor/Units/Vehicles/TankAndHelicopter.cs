using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Vehicles;

/// <summary>
/// The wheeled armoured vehicle: it drives as every vehicle does, with a lower centre of mass. The item the
/// driver held goes away while it drives and comes back into its hands when it leaves alive. The cannon is
/// fitted on <see cref="Vehicle.m_pTurretMount"/> by the turret's own code.
/// </summary>
public sealed class Tank : Vehicle
{
    /// <summary>Backpack slot of the item the driver held at entry, or the invalid id.</summary>
    public int m_iDriverSlotIndex = StaticInfo.InvalidId;
    /// <summary>The cannon, part of the template; deployed for its whole life.</summary>
    public Turret? m_pTurret;

    public override void Init(int id, EVehicleType type)
    {
        base.Init(id, type);
        m_pTurret = VehicleGuns.Init(this, m_pTurret, EItemType.TankCannon);
    }

    public override void SetToInactive()
    {
        VehicleGuns.Wreck(m_pTurret);
        m_pTurret = null;
        base.SetToInactive();
    }

    protected override void Start()
    {
        base.Start();
        if (m_pRigidbody != null) m_pRigidbody.CenterOfMass += new Vector3(0f, -2f, 0f);
    }

    public override void DriverEnter(Role driver)
    {
        base.DriverEnter(driver);
        driver.m_pModel?.SceneObject.SetActive(false);
        m_iDriverSlotIndex = driver.ActiveItem?.m_pStackItem?.m_iIndex ?? StaticInfo.InvalidId;
        PutAway(driver);
        m_pTurret?.TakenBy(driver);
    }

    public override void DriverExit(Role driver)
    {
        if (!ReferenceEquals(m_pOwner, driver)) return;
        driver.m_pModel?.SceneObject.SetActive(true);
        m_pTurret?.LeftBy(driver);
        if (!driver.IsDie())
        {
            driver.m_iDesireSlotIndex = m_iDriverSlotIndex;
            if (driver.ActiveItem == null) driver.SwitchItem();
        }
        driver.SetLayerWeightFullBodyAnimator = 0;
        base.DriverExit(driver);
    }

    /// <summary>The item in hand goes back into the backpack: nobody drives holding a sword.</summary>
    internal static void PutAway(Role driver)
    {
        if (driver.m_pAcitveItem == null) return;
        driver.m_iDesireSlotIndex = StaticInfo.InvalidId;
        // A backpack item goes back through the switch; anything else held simply leaves the hand.
        if (driver.ActiveItem != null) driver.SwitchItem();
        else driver.m_pAcitveItem = null;
    }
}

/// <summary>
/// The flying vehicle. A rotor that spins up while a pilot sits in it gives yaw authority; the stick gives
/// a heading, holding D climbs and E descends, a constant thrust moves it along its nose, and its airspeed
/// sets two drag terms and a lift.
/// </summary>
public sealed class Helicopter : Vehicle
{
    /// <summary>The gun under the nose, part of the template; deployed when the helicopter is made.</summary>
    public Turret? m_pTurret;
    public Transform? m_pBladeMain;
    public Transform? m_pBladeTail;
    public float m_fRotorPower;
    public Vector3 m_vToWardDir;
    public Vector3 m_vVelocity;
    /// <summary>Climb and descent rate that D and E give (m/s² of thrust).</summary>
    public const float ClimbThrust = 10f;

    public override void Init(int id, EVehicleType type)
    {
        base.Init(id, type);
        if (m_pRigidbody == null) m_pRigidbody = SceneObject.GetComponent<Rigidbody>();
        // Deployed now, so that the pilot's first press of A fires rather than only deploying it.
        m_pTurret = VehicleGuns.Init(this, m_pTurret, EItemType.HelicopterGun);
    }

    protected override void Update()
    {
        base.Update();
        float dt = GameManager.m_fDeltaTime;
        if (m_pOwner != null && !IsDie())
        {
            m_fRotorPower = MathX.Clamp01(m_fRotorPower + 0.3f * dt);
            if (m_pOwner.m_pModel != null) m_pOwner.m_pModel.LocalPosition = LocalPosCache;
        }
        else m_fRotorPower = MathX.Clamp01(m_fRotorPower - 0.3f * dt);
        float turn = 1000f * m_fRotorPower * dt;
        if (m_pBladeMain != null) m_pBladeMain.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathX.Deg2Rad);
        if (m_pBladeTail != null) m_pBladeTail.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, turn * MathX.Deg2Rad);
    }

    /// <summary>
    /// Heading toward the target and thrust: along the nose always, up while D is held, down at a constant
    /// rate while E is held (D wins when both are).
    /// </summary>
    public override void Move(Vector3 target)
    {
        var pilot = m_pOwner;
        if (pilot == null) return;
        var p = LocalPosCache;
        var f = ForwardCache;
        if (pilot.m_bIsAi && m_pNavMeshAgent != null && m_pNavMeshAgent.HasPath) target = m_pNavMeshAgent.SteeringTarget;
        m_vToWardDir = target - p;
        m_vToWardDir.Y = 0f;
        float max = MaxSpeed();
        if (m_pCurrentData.m_fSpeed > max) m_pCurrentData.m_fSpeed = max;
        m_vVelocity.X = f.X * 10f;
        m_vVelocity.Z = f.Z * 10f;
        m_vVelocity.Y = pilot.m_bPressD ? ClimbThrust : pilot.m_bPressE ? -ClimbThrust : 0f;
        if (m_pNavMeshAgent != null) m_pNavMeshAgent.NextPosition = p;
    }

    /// <summary>Yaw rate, in radians per second, at full rotor power.</summary>
    public const float YawRate = 1.4f;

    /// <summary>
    /// Airspeed drag and lift always; with a pilot, the rotor holds the helicopter up against gravity (the
    /// climb and descent thrust then give a steady rate, the vertical speed being damped), the thrust of the
    /// latest move pushes it, the yaw turns it toward the target side, and its speed stays within the top speed.
    /// </summary>
    protected override void FixedUpdate()
    {
        var body = m_pRigidbody;
        if (body == null) return;
        var rotation = Transform.Rotation;
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var v = body.Velocity;
        var a = Vector3.Normalize(f + 0.15f * u);
        float along = Vector3.Dot(a, v);
        float across = Vector3.Cross(a, v).Length();
        body.AngularDrag = 0.01f * along + 0.2f;
        body.Drag = 0.01f * across + 0.05f;
        body.AddForce(u * along * 0.03f, ForceMode.Acceleration);
        if (m_pOwner == null || IsDie()) return;

        var hover = new Vector3(0f, -Physics.Gravity.Y * m_fRotorPower - v.Y * m_fRotorPower, 0f);
        body.AddForce(m_vVelocity + hover, ForceMode.Acceleration);
        float max = MaxSpeed();
        var flat = new Vector3(v.X, 0f, v.Z);
        if (flat.Length() > max) body.Velocity = flat * (max / flat.Length()) + new Vector3(0f, v.Y, 0f);

        float sign = YawSign(f, m_vToWardDir);
        float angle = m_vToWardDir.LengthSquared() > 1e-6f ? MathX.Angle(new Vector3(f.X, 0f, f.Z), m_vToWardDir) * MathX.Deg2Rad : 0f;
        float wanted = sign * m_fRotorPower * MathF.Min(YawRate, angle * 3f);
        float spin = Vector3.Dot(body.AngularVelocity, u);
        body.AddRelativeTorque(new Vector3(0f, wanted - spin, 0f), ForceMode.VelocityChange);
    }

    /// <summary>The side to yaw toward a wanted direction: −1 left, +1 right, 0 with no direction (stick centred) or dead ahead.</summary>
    public static float YawSign(Vector3 forward, Vector3 toward)
    {
        toward.Y = 0f;
        if (toward.LengthSquared() < 1e-6f) return 0f;
        var flatForward = new Vector3(forward.X, 0f, forward.Z);
        if (MathX.Angle(flatForward, toward) < 2f) return 0f;
        return Vector3.Cross(flatForward, toward).Y < 0f ? -1f : 1f;
    }

    public override void DriverEnter(Role driver)
    {
        // Nobody flies holding a weapon: the item in hand is put away first.
        Tank.PutAway(driver);
        base.DriverEnter(driver);
        driver.m_pModel?.SceneObject.SetActive(false);
        m_pTurret?.TakenBy(driver);
        SetButtonLabels(driver, LanguageManager.m_eLanguage == (ELanguage)1 ? "升" : "Up", LanguageManager.m_eLanguage == (ELanguage)1 ? "降" : "Down");
    }

    public override void DriverExit(Role driver)
    {
        if (!ReferenceEquals(m_pOwner, driver)) return;
        SetButtonLabels(driver, RoleButtonMap.Letter(ERoleButton.D), RoleButtonMap.Letter(ERoleButton.E));
        driver.m_pModel?.SceneObject.SetActive(true);
        driver.m_bPressD = driver.m_bPressE = false;
        m_pTurret?.LeftBy(driver);
        base.DriverExit(driver);
    }

    private static void SetButtonLabels(Role pilot, string d, string e)
    {
        if (!pilot.IsLocalPlayer()) return;
        var controls = RoleControls.Instance;
        if (controls?.GetButton(ERoleButton.D)?.m_pText is { } dt) dt.Value = d;
        if (controls?.GetButton(ERoleButton.E)?.m_pText is { } et) et.Value = e;
    }

    /// <summary>
    /// Destruction: the pilot is thrown out and killed first, so it never dies inside a wreck, then the
    /// helicopter is wrecked as every vehicle is.
    /// </summary>
    public override void SetToInactive()
    {
        VehicleGuns.Wreck(m_pTurret);
        m_pTurret = null;
        var pilot = m_pOwner;
        if (pilot != null)
        {
            DriverExit(pilot);
            pilot.m_pCurrentData.Health = 0f;
            pilot.m_eCollectState = ECollectState.Inactive;
            pilot.SetToInactive();
        }
        base.SetToInactive();
    }
}
