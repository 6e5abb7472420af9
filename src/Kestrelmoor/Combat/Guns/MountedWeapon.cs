using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat.Guns;

/// <summary>How a mounted weapon stands: carried and set down by a role, or placed in the level.</summary>
public enum EMountedDeployType
{
    None = 0,
    Equip = 1,
    Fixed = 2,
}

/// <summary>Something that is set down in the world to be used there.</summary>
public interface IDeployable
{
    void DoDeploy();
    void UnDeploy();
}

/// <summary>
/// A heavy gun operated from behind: a role that looks at it within reach steps 1.5 m behind it, holds its
/// grips, aims it with its own aim, fires it with button A and leaves it with J. A weapon of the Equip kind
/// is carried like an item and set down 1.5 m ahead on the ground by its carrier's first press of A; from
/// then on it stands registered for its team and any role may operate it. It starts with a full magazine.
/// </summary>
public class MountedWeapon : GunWeapon, IDrivable, IDeployable
{
    public EMountedDeployType m_eMountedDeployType;
    public Transform? m_pHorizontalAnchor;
    public Transform? m_pVerticalAnchor;
    public Vector3 m_vLocalScaleInit = Vector3.One;
    public bool m_bIsDeployed;
    public float m_fAngleLimitMaxX, m_fAngleLimitMinX;
    public float m_fAngleLimitMaxY, m_fAngleLimitMinY;
    public float m_fAngleSpeed;
    public ETeam m_eTeam;
    public int m_iCurrentLayer;
    public int m_iDriverSlotIndex;

    /// <summary>How far ahead of its carrier a weapon is set down, and how far behind it its operator stands.</summary>
    public const float DeployDistance = 1.5f;
    public const float OperatorDistance = 1.5f;

    public MountedWeapon()
    {
        m_fAngleSpeed = 1f;
        m_iDriverSlotIndex = StaticInfo.InvalidId;
    }

    /// <summary>True when the item is a mounted weapon of the deploy type that stands deployed.</summary>
    public static bool IsMountDeployed(Item? item, EMountedDeployType type)
        => item is MountedWeapon w && w.m_eMountedDeployType == type && w.m_bIsDeployed;

    protected override void Awake()
    {
        base.Awake();
        m_vLocalScaleInit = Transform.LocalScale;
        m_iCurrentLayer = SceneObject.Layer;
    }

    /// <summary>Moves the weapon's object to a layer (the vehicle layer is what the roles' look ray finds).</summary>
    public int Layer
    {
        set
        {
            if (value == m_iCurrentLayer) return;
            m_iCurrentLayer = value;
            SetLayerRecursive(SceneObject, value);
        }
    }

    private static void SetLayerRecursive(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Transform.Children) SetLayerRecursive(child.SceneObject, layer);
    }

    /// <summary>A mounted weapon starts full.</summary>
    public override void ResetCurrentData()
    {
        base.ResetCurrentData();
        m_pCurrentData.m_iMagAmmo = m_pInitialData?.m_iMagAmmo ?? 0;
    }

    /// <summary>A fixed weapon whose magazine is empty and that nobody operates is spent for good.</summary>
    public override bool IsDie() => m_eMountedDeployType == EMountedDeployType.Fixed && m_pCurrentData.m_iMagAmmo <= 0 && m_pOwner == null;

    /// <summary>
    /// Whether the computer's roles should leave it alone: dying, or an Equip weapon with an empty magazine
    /// (it stays usable for the player, who reloads it with C, but a computer would stand behind it doing nothing).
    /// </summary>
    public bool IsSpent => IsDie() || (m_eMountedDeployType == EMountedDeployType.Equip && m_pCurrentData.m_iMagAmmo <= 0 && m_pCurrentData.m_fReloadTime <= 0f);

    public bool IsUsable() => !IsDie() && m_pOwner == null;

    // ---- IDrivable ----

    public Transform DrivableTransform => Transform;
    public bool HidesDriver => false;
    public void Move(Vector3 target) { }
    public void StopMove() { }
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

    /// <summary>The role steps 1.5 m behind the weapon, puts its item away, and takes the grips.</summary>
    public virtual void DriverEnter(Role driver)
    {
        m_pOwner = driver;
        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(StaticInfo.m_vForward, rotation);
        var body = driver.m_pModel ?? driver.Transform;
        body.Rotation = rotation;
        body.Position = Transform.Position - forward * OperatorDistance;
        driver.m_iLocalPosFrameCount = StaticInfo.InvalidId;
        driver.m_iLocalQuaternionFrameCount = StaticInfo.InvalidId;
        driver.m_bRun = false;
        driver.m_pDrivable = this;
        if (driver.IsLocalPlayer()) RoleControls.Instance?.GetButton(ERoleButton.J)?.SceneObject.SetActive(true);
        var held = driver.ActiveItem;
        m_iDriverSlotIndex = held?.m_pStackItem?.m_iIndex ?? StaticInfo.InvalidId;
        if (held != null)
        {
            driver.m_iDesireSlotIndex = StaticInfo.InvalidId;
            driver.SwitchItem();
        }
        driver.m_pAcitveItem = this;
        driver.StopForInteractive();
        driver.EnabledNavMeshAgent = false;
        driver.m_pEnableFullBodyBipedIKClock.ForceExpire();
        driver.EnabledFullBodyBipedIK = true;
        if (driver.m_pFullBodyBipedIK is { } hands)
        {
            hands.Target = m_pLeftIkPos;
            hands.Weight = 1f;
        }
    }

    /// <summary>The operator lets go and steps away; a living one takes out the item it held before.</summary>
    public virtual void DriverExit(Role driver)
    {
        var op = m_pOwner;
        if (op != null)
        {
            op.EnabledFullBodyBipedIK = false;
            op.EnabledNavMeshAgent = true;
            if (op.m_pFullBodyBipedIK is { } hands)
            {
                hands.Target = null;
                hands.Weight = 0f;
            }
        }
        m_pOwner = null;
        if (!driver.IsDie())
        {
            driver.m_pAcitveItem = null;
            driver.m_iDesireSlotIndex = m_iDriverSlotIndex;
        }
        driver.SwitchItem();
        driver.m_pDrivable = null;
        if (driver.IsLocalPlayer()) RoleControls.Instance?.GetButton(ERoleButton.J)?.SceneObject.SetActive(false);
    }

    // ---- deploying ----

    /// <summary>Sets the carried weapon down 1.5 m ahead of its carrier on the ground below that point.</summary>
    public virtual void DoDeploy()
    {
        if (m_bIsDeployed) return;
        var carrier = m_pOwner;
        m_bIsDeployed = true;
        Layer = StaticInfo.VehicleLayer;
        Transform.LocalScale = StaticInfo.m_vOne;
        if (carrier == null) return;
        var p = carrier.LocalPosCache + carrier.ForwardCache * DeployDistance;
        Transform.SetParent(null, true);
        var (position, rotation) = DeployPlacement(p, carrier.LocalQuaternionCache);
        Transform.Position = position;
        Transform.Rotation = rotation;
        bool local = carrier.IsLocalPlayer();
        m_eCollectState = ECollectState.Inactive;
        m_fDestoryTime = GameManager.m_fTime + StaticInfo.DefaultDestoryTime;
        RemoveFromStack(-1);
        Match.Instance?.m_pAllNoOwnerItemList.Add(this);
        EnabledCollider = true;
        IsKinematicRigidbody = false;
        if (local) ItemHud.Of(Engine).RefreshAll();
        IsKinematicRigidbody = true;
        Match.Instance?.m_pAllNoOwnerItemList.Remove(this);
        Match.Instance?.MountedWeaponsOf(m_eTeam).Add(this);
        m_vLocalPosCache = Transform.Position;
        // Its steps keep running where it stands.
        EnabledScript = true;
    }

    /// <summary>
    /// Where a weapon set down at <paramref name="p"/> stands: on the ground below it, turned onto the
    /// ground's slope; at <paramref name="p"/> with the carrier's rotation over empty space.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) DeployPlacement(Vector3 p, Quaternion rotation)
    {
        if (!Physics.Raycast(p + new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f), out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, TriggerRule.Ignore))
            return (p, rotation);
        var up = Vector3.Transform(StaticInfo.m_vUp, rotation);
        return (hit.Point, MathX.FromToRotation(up, hit.Normal) * rotation);
    }

    public virtual void UnDeploy()
    {
        m_bIsDeployed = false;
        Layer = StaticInfo.ItemLayer;
        Transform.LocalScale = m_vLocalScaleInit;
        Match.Instance?.MountedWeaponsOf(m_eTeam).Remove(this);
        if (m_pOwner is { } op) op.m_pDrivable?.DriverExit(op);
    }

    public override void OnPush()
    {
        base.OnPush();
        UnDeploy();
    }

    /// <summary>Only a carried weapon goes into the hand or the slot; a deployed one stays where it stands.</summary>
    public override void OnSwitch(bool active)
    {
        if (!m_bIsDeployed) base.OnSwitch(active);
    }

    public override void VMOnSwitch(bool active)
    {
        if (active && m_pOwner != null) m_pOwner.m_bStartFocusIK = false;
    }

    public override void VMBePickUp() { }
    public override void VMBeThrow() { }

    /// <summary>
    /// A press fires at once (also faster than the frequency) and starts the frequency clock, so that the
    /// held fire of the same press waits one interval instead of spending a second cartridge on the same launch.
    /// </summary>
    public override void OnChargeStart()
    {
        if (!m_bIsDeployed)
        {
            DoDeploy();
            return;
        }
        Fire(PressShotDelay);
        m_pFrequencyClock?.RestartWithLifetime(m_pInitialData?.m_fFrequency ?? 0f);
    }

    public override void OnCharging()
    {
        if (!m_bIsDeployed)
        {
            DoDeploy();
            return;
        }
        if (!m_bAuto || m_pFrequencyClock == null || !m_pFrequencyClock.IsExpired()) return;
        Fire(HeldShotDelay);
        m_pFrequencyClock.RestartWithLifetime(m_pInitialData?.m_fFrequency ?? 0f);
    }

    /// <summary>One shot: no casing, no recoil, the operator's hands untouched; the view shakes but does not kick up.</summary>
    public override void Fire(float shotDelay)
    {
        var owner = m_pOwner;
        if (owner == null) return;
        if (m_pCurrentData.m_iMagAmmo < 1)
        {
            if (owner.IsLocalPlayer()) owner.OnTouchDownC();
            return;
        }
        if (m_pCurrentData.m_fReloadTime > 0.1f) return;
        m_pCurrentData.m_iMagAmmo--;
        if (owner.m_fCameraSqrDistance < 900f) PlayAudio(m_pSkillAAudioClipArray);
        bool local = owner.IsLocalPlayer();
        if (local)
        {
            ItemHud.Of(Engine).RefreshAll();
            ShakeCamera(kick: false);
        }
        if (local || ((Match.Instance?.m_fFPS ?? 60f) > 25f && SettingManager.m_iQualityLevel >= 0)) EnabledMuzzleflashLight = true;
        if (owner.m_bIsVisable || local) m_pMuzzleflashOptimizeGroup?.PlayByDistance(owner.m_fCameraSqrDistance);
        m_fShotTime = GameManager.m_fTime + shotDelay;
    }

    // ---- per frame ----

    /// <summary>The barrel turns toward the operator's aim point at <see cref="m_fAngleSpeed"/>, within the limits.</summary>
    protected void Aim(bool limitYaw, bool keepVerticalYaw)
    {
        var owner = m_pOwner;
        var vertical = m_pVerticalAnchor;
        var horizontal = m_pHorizontalAnchor;
        if (owner == null || owner.IsDie() || vertical == null) return;
        var s = (m_pBulletSpawnPoint ?? vertical).Position;
        var want = owner.m_vLookAtPos - s;
        var d = RotateTowards(vertical.Forward, want, GameManager.m_fDeltaTime * m_fAngleSpeed);
        if (d.LengthSquared() < 1e-10f) return;
        if (horizontal != null)
        {
            horizontal.Rotation = MathX.LookRotation(d, Vector3.UnitY);
            float y = MathX.ToEuler(horizontal.LocalRotation).Y;
            float yaw = limitYaw ? GameUtility.ClampEulerAngle(y, m_fAngleLimitMinY, m_fAngleLimitMaxY) : y;
            horizontal.LocalRotation = MathX.Euler(0f, yaw, 0f);
        }
        vertical.Rotation = MathX.LookRotation(d, Vector3.UnitY);
        var e = MathX.ToEuler(vertical.LocalRotation);
        float x = GameUtility.ClampEulerAngle(e.X, m_fAngleLimitMinX, m_fAngleLimitMaxX);
        vertical.LocalRotation = keepVerticalYaw ? MathX.Euler(x, e.Y, e.Z) : MathX.Euler(x, 0f, 0f);
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxRadians"/>; the length of <paramref name="from"/> is kept.</summary>
    public static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-8f || lt < 1e-8f) return from;
        var a = from / lf;
        var b = to / lt;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle <= maxRadians || angle < 1e-6f) return b * lf;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f) axis = MathF.Abs(a.Y) < 0.9f ? Vector3.Cross(a, Vector3.UnitY) : Vector3.Cross(a, Vector3.UnitX);
        axis = Vector3.Normalize(axis);
        return Vector3.Transform(a, Quaternion.CreateFromAxisAngle(axis, maxRadians)) * lf;
    }

    protected void PendingShot()
    {
        if (m_fShotTime < GameManager.m_fTime)
        {
            m_fShotTime = float.MaxValue;
            LaunchProjectiles();
        }
    }

    /// <summary>The pending shot, then the end of a spent weapon: put away, then back to its pool at its destroy time.</summary>
    protected override void Update()
    {
        PendingShot();
        EndOfLife();
    }

    protected void EndOfLife()
    {
        if (!IsDie()) return;
        if (m_eCollectState == ECollectState.Active)
        {
            m_eCollectState = ECollectState.Inactive;
            SetToInactive();
        }
        else if (m_eCollectState == ECollectState.Inactive && m_fDestoryTime < GameManager.m_fTime) Collect();
    }
}

/// <summary>The machine gun that a role carries and sets down; its barrel is limited on both axes.</summary>
public sealed class MachineGun : MountedWeapon
{
    protected override void Update()
    {
        if (m_bIsDeployed) Aim(limitYaw: true, keepVerticalYaw: false);
        base.Update();
    }

    public override void DoDeploy()
    {
        bool was = m_bIsDeployed;
        base.DoDeploy();
        if (!was) m_eRootItemType = ERootItemType.Primary;
    }

    public override void UnDeploy()
    {
        base.UnDeploy();
        m_eRootItemType = ERootItemType.Deploy;
    }
}

/// <summary>A mounted weapon with no behaviour of its own.</summary>
public sealed class Mortar : MountedWeapon { }

/// <summary>
/// The gun of a tank or a helicopter: the vehicle makes its driver the owner and puts it in the driver's
/// hands. It turns freely about the vertical axis, ignores temporary attack factors, and falls off as a
/// wreck of its own when its vehicle is destroyed, vanishing at its destroy time. Its item data are the
/// table record of its kind, or, where the table has none, the values its vehicle's template gives it.
/// </summary>
public sealed class Turret : MountedWeapon
{
    public float m_fInactiveForce;
    /// <summary>The vehicle's own values for its gun, used when the item table has no record of the kind (template).</summary>
    public ItemData? m_pTemplateData;
    /// <summary>The vehicle it belongs to (template).</summary>
    public Vehicle? m_pVehicle;
    /// <summary>The box the fallen-off gun rests on, in its own axes (template).</summary>
    public Vector3 m_vWreckSize = new(0.6f, 0.4f, 0.6f);
    public Vector3 m_vWreckCenter;

    public Turret() => m_fInactiveForce = 10f;

    // Kinds already reported missing from the item table: one log line each.
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class MountedWeaponRun
    {
        public static MountedWeaponRun Of => GameState.Current.Get<MountedWeaponRun>();
        public readonly HashSet<EItemType> s_reportedMissing = new();
    }

    private static HashSet<EItemType> s_reportedMissing => MountedWeaponRun.Of.s_reportedMissing;

    public override void Init(int id, EItemType itemType, Role? owner, StackItem? stack)
    {
        base.Init(id, itemType, owner, stack);
        if (m_pInitialData != null) return;
        if (s_reportedMissing.Add(itemType))
            Log.Info($"The item table has no {itemType} record; the {m_pVehicle?.m_eVehicleType.ToString() ?? "vehicle"}'s gun uses its template's values.");
        m_pInitialData = m_pTemplateData;
        m_eRootItemType = ERootItemType.Primary;
        ResetCurrentData();
    }

    public override float MaxAttack()
    {
        float attack = m_pInitialData?.m_fAttack ?? 0f;
        return m_pOwner != null ? attack + m_pOwner.m_fAdditionalAttack : attack;
    }

    public override void SetUpMuzzleflashAndRecoil()
    {
        m_eRootItemType = ERootItemType.Primary;
        if (m_pMuzzleflashLight != null) EnabledMuzzleflashLight = false;
    }

    /// <summary>Made without an owner: only active; never in the list of ownerless items, its bodies left alone.</summary>
    public override void PlaceInWorld() => m_eCollectState = ECollectState.Active;

    public override void DoDeploy() => m_bIsDeployed = true;

    public override void UnDeploy() => m_bIsDeployed = false;

    /// <summary>The vehicle's driver takes the gun: it becomes its owner and the item in its hands.</summary>
    public void TakenBy(Role driver)
    {
        m_pOwner = driver;
        driver.m_pAcitveItem = this;
        EnabledScript = true;
        if (driver.IsLocalPlayer()) ItemHud.Of(Engine).ShowFor(ERootItemType.Primary);
    }

    /// <summary>The vehicle's driver lets go of the gun.</summary>
    public void LeftBy(Role driver)
    {
        OnSwitch(false);
        if (ReferenceEquals(driver.m_pAcitveItem, this)) driver.m_pAcitveItem = null;
        m_pOwner = null;
    }

    /// <summary>The vehicle was destroyed: the gun comes off as a wreck of its own, pushed up, and is removed 8 s later.</summary>
    public override void SetToInactive()
    {
        m_fDestoryTime = GameManager.m_fTime + StaticInfo.DefaultDestoryTime;
        if (m_pOwner is { } op && ReferenceEquals(op.m_pAcitveItem, this)) op.m_pAcitveItem = null;
        m_pOwner = null;
        Transform.SetParent(null, true);
        // The gun comes to rest on the ground as a wreck of its own.
        if (SceneObject.GetComponent<Collider>() == null)
        {
            var box = SceneObject.AddComponent<BoxCollider>();
            box.Size = m_vWreckSize;
            box.Center = m_vWreckCenter;
        }
        m_pRigidbody = SceneObject.GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        m_pRigidbody.Mass = 10f;
        m_pRigidbody.IsKinematic = false;
        m_pRigidbody.AddForce(StaticInfo.m_vUp * m_fInactiveForce, ForceMode.Force);
        m_pVehicle = null;
        EnabledScript = true;
    }

    /// <summary>
    /// Aims, launches the pending shot, and ends: a turret put away by its destroyed vehicle is removed at its
    /// destroy time whether or not its magazine still holds rounds.
    /// </summary>
    protected override void Update()
    {
        Aim(limitYaw: false, keepVerticalYaw: true);
        PendingShot();
        if (IsDie() && m_eCollectState == ECollectState.Active)
        {
            m_eCollectState = ECollectState.Inactive;
            SetToInactive();
        }
        else if (m_eCollectState == ECollectState.Inactive && m_fDestoryTime < GameManager.m_fTime)
        {
            SceneObject.Destroy();
        }
    }
}
