using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Cameras;

namespace Kestrelmoor.Units.Cameras;

/// <summary>
/// The main camera of a level scene. It owns the player's three views (normal, aim and vehicle virtual
/// cameras, one active at a time as the role chooses), moves their shared follow point with the player,
/// turns it once per frame from the look input times the view sensitivity within the pitch limits, plays
/// the short shake of a hit on the player, and serves the camera's position and forward direction, read
/// from the engine at most once per frame.
/// </summary>
public sealed class CameraManager : SingletonComponent<CameraManager>
{
    public Transform? m_pTransform;
    public Camera? m_pMainCamera;
    /// <summary>The point all three views follow and look at.</summary>
    public Transform? m_pFollowTrans;
    public float m_fYMinLimit;
    public float m_fYMaxLimit = 90f;
    /// <summary>Yaw and pitch of the follow point, in degrees.</summary>
    public float m_fX, m_fY;
    public readonly CountdownTimer m_pShakeClock = new(0f);
    public float m_fShakeRotForce;
    public float m_fShakeZForce;
    public CameraBrain? m_pBrain;
    public VirtualCamera? m_pNormalCMV, m_pAimCMV, m_pVehicleCMV;
    public OrbitalBody? m_pOrbitalBody;
    public ThirdPersonBody? m_pThirdPersonBody;
    /// <summary>Width and height of the HUD canvas, for placing markers over world points.</summary>
    public Vector2 m_vCanvasSizeDelta = new(1280f, 720f);
    public Vector3 m_vFollowLocalPos;
    /// <summary>The character the views follow, or null.</summary>
    public Character? m_pPlayer;

    /// <summary>The camera's world position, read at most once per game frame.</summary>
    public static Vector3 PosCache => CameraView.PosCache;

    /// <summary>The camera's forward direction, read at most once per game frame.</summary>
    public static Vector3 ForwardCache => CameraView.ForwardCache;

    protected override void OnSingletonAwake()
    {
        m_pTransform = Transform;
        CameraView.Source = () => m_pTransform;
        Character.CameraShake = OnPlayerHit;
    }

    protected override void Start()
    {
        m_pMainCamera = SceneObject.GetComponent<Camera>();
        m_pBrain = SceneObject.GetComponent<CameraBrain>();
        if (m_pBrain != null && m_pMainCamera != null)
        {
            var camera = m_pMainCamera;
            m_pBrain.FieldOfViewSink ??= fov => camera.FieldOfView = fov;
        }
        var controls = RoleControls.Instance;
        if (controls?.CanvasSize is { } size) m_vCanvasSizeDelta = size;

        // A scene started on its own, without the game tables, keeps the camera where the scene put it.
        if (m_pBrain != null && (Dictionary<ECharacterType, CharacterData>?)StaticInfo.Instance.m_pCharacterInitialData == null) m_pBrain.Enabled = false;

        if (m_pFollowTrans == null)
        {
            var follow = new SceneObject("CameraFollow");
            m_pFollowTrans = follow.Transform;
        }
        // Over the right shoulder, a little above the head: the hero stands left of the crosshair in the lower
        // half of the screen. Only the scenery pulls the view in; characters (the hero's own hat among them)
        // and the items they hold never do.
        m_pNormalCMV ??= MakeView("NormalView", new ThirdPersonBody { CameraDistance = 4.4f, ShoulderOffset = new Vector3(0.9f, 0f, 0f), VerticalArmLength = 0.3f, CollisionLayers = ViewBlockingLayers }, 60f);
        m_pAimCMV ??= MakeView("AimView", new ThirdPersonBody { CameraDistance = 1.6f, ShoulderOffset = new Vector3(0.7f, 0.15f, 0f), CollisionLayers = ViewBlockingLayers }, 40f);
        // Vehicles move fast: the vehicle view keeps up within a fifth of a second.
        m_pVehicleCMV ??= MakeView("VehicleView", new OrbitalBody { FollowOffset = new Vector3(0f, 4f, -9f), MinHeight = 2f, MaxHeight = 8f, Damping = new Vector3(0.2f, 0.2f, 0.2f) }, 60f);
        m_pNormalCMV.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        m_pOrbitalBody = m_pNormalCMV.Orbital;
        m_pThirdPersonBody = m_pNormalCMV.ThirdPerson;
        var gm = GameManager.Instance;
        if (gm != null)
        {
            m_fX = gm.m_fCameraX;
            m_fY = gm.m_fCameraY;
        }
        ShowViews(normal: true, aim: false, vehicle: false);
    }

    /// <summary>The layers that pull the player's view in toward the hero: the level's ground, walls and props.</summary>
    public static readonly int ViewBlockingLayers = (1 << GameLayers.Default) | (1 << GameLayers.Ground) | (1 << GameLayers.Obstacle)
        | (1 << GameLayers.Vehicle) | (1 << GameLayers.Prop) | (1 << GameLayers.Ladder) | (1 << GameLayers.BulletBlock);

    private VirtualCamera MakeView(string name, CameraBody body, float fieldOfView)
    {
        var go = new SceneObject(name);
        var view = go.AddComponent<VirtualCamera>();
        view.Body = body;
        view.FieldOfView = fieldOfView;
        view.Follow = m_pFollowTrans;
        view.LookAt = m_pFollowTrans;
        return view;
    }

    /// <summary>The follow point goes with the character at its focus height; all three views follow it.</summary>
    public void FollowCharacter(Character player)
    {
        m_pPlayer = player;
        if (m_pFollowTrans == null) m_pFollowTrans = new SceneObject("CameraFollow").Transform;
        var body = player.m_pTransform ?? player.Transform;
        m_pFollowTrans.SetParent(body, false);
        FollowTransOffset(player);
        foreach (var view in Views())
        {
            if (view == null) continue;
            view.Follow = m_pFollowTrans;
            view.LookAt = m_pFollowTrans;
        }
    }

    /// <summary>Puts the follow point at the character's focus height, lowered to 0.65 of it while crouching.</summary>
    public void FollowTransOffset(Character player)
    {
        if (m_pFollowTrans == null) return;
        m_vFollowLocalPos = new Vector3(0f, FocusHeight(player), m_vFollowLocalPos.Z);
        m_pFollowTrans.LocalPosition = m_vFollowLocalPos;
    }

    private static float FocusHeight(Character player)
        => player.m_bIsCrouch ? player.m_fFocusOffset * StaticInfo.CrouchFocusOffsetScale : player.m_fFocusOffset;

    private IEnumerable<VirtualCamera?> Views()
    {
        yield return m_pNormalCMV;
        yield return m_pAimCMV;
        yield return m_pVehicleCMV;
    }

    /// <summary>Activates the chosen views' objects and deactivates the others; the brain follows the active one.</summary>
    public void ShowViews(bool normal, bool aim, bool vehicle)
    {
        m_pNormalCMV?.SceneObject.SetActive(normal);
        m_pAimCMV?.SceneObject.SetActive(aim);
        m_pVehicleCMV?.SceneObject.SetActive(vehicle);
    }

    /// <summary>Turns the yaw toward a direction by the fraction <paramref name="t"/> of the angle between them.</summary>
    public void TurnYawToward(Vector3 direction, float t)
    {
        if (direction.X == 0f && direction.Z == 0f) return;
        float yaw = MathF.Atan2(direction.X, direction.Z) * MathX.Rad2Deg;
        m_fX = MathX.LerpAngle(m_fX, yaw, t);
    }

    /// <summary>Arms the shake of a hit on the player: 0.2 s, a roll of damage × 0.125 and a push of damage × 0.003, each with a random sign.</summary>
    public void OnPlayerHit(float damage)
    {
        var random = GameUtility.SharedRandom;
        m_pShakeClock.RestartWithLifetime(0.2f);
        m_fShakeRotForce = damage * 0.125f * (random.Next(0, 2) == 0 ? -1f : 1f);
        m_fShakeZForce = damage * 0.003f * (random.Next(0, 2) == 0 ? -1f : 1f);
    }

    /// <summary>Brings an angle beyond ±360 back by one turn, then clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return MathX.Clamp(angle, min, max);
    }

    protected override void LateUpdate()
    {
        float h = 0f, v = 0f;
        var pad = TouchPad.Instance;
        if (pad != null)
        {
            h = pad.HorizontalValue;
            v = pad.VerticalValue;
        }
        float s = SettingManager.m_fSensitivityX;
        var player = m_pPlayer;
        if (player == null || player.IsDestroyed) return;

        if (m_pOrbitalBody != null && m_pFollowTrans != null)
        {
            m_pFollowTrans.Position = player.OffsetHeadPos();
            Orbit(m_pOrbitalBody, h * s, v * s);
        }
        // The vehicle view orbits the vehicle by the same drag, so a driver can look around.
        if (m_pVehicleCMV is { Orbital: { } vehicleOrbit } && m_pVehicleCMV.SceneObject.ActiveSelf && vehicleOrbit != m_pOrbitalBody)
            Orbit(vehicleOrbit, h * s, v * s);
        if (m_pThirdPersonBody == null || m_pFollowTrans == null) return;

        float pitch;
        if (player.m_bAim)
        {
            float k = (player.m_pAcitveItem?.m_pInitialData?.m_fFieldOfView ?? 50f) / 50f;
            m_fX += k * (h * s * 0.5f);
            pitch = m_fY - k * (v * s * 0.5f);
        }
        else
        {
            m_fX += h * s;
            pitch = m_fY - v * s;
        }
        m_fY = ClampAngle(pitch, m_fYMinLimit, m_fYMaxLimit);

        float roll = 0f, z = 0f;
        if (!m_pShakeClock.IsExpired())
        {
            float p = m_pShakeClock.Progress();
            if (p < 0.5f) roll = MathX.Lerp(0f, m_fShakeRotForce, 2f * p);
            else
            {
                roll = MathX.Lerp(m_fShakeRotForce, 0f, (p - 0.5f) * 2f);
                z = m_fShakeZForce;
            }
        }
        var rotation = MathX.Euler(m_fY, m_fX, roll);
        m_vFollowLocalPos = new Vector3(0f, FocusHeight(player), z);
        m_pFollowTrans.LocalPosition = m_vFollowLocalPos;
        m_pFollowTrans.Rotation = rotation;
    }

    /// <summary>Turns an orbital body's heading by <paramref name="yaw"/> and moves its height by -<paramref name="rise"/>, kept in [2, 8].</summary>
    public static void Orbit(OrbitalBody body, float yaw, float rise)
    {
        body.HeadingAxisValue += yaw;
        var offset = body.FollowOffset;
        body.FollowOffset = offset with { Y = MathX.Clamp(offset.Y - rise, 2f, 8f) };
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Character.CameraShake == OnPlayerHit) Character.CameraShake = null;
        CameraView.Source = CameraView.MainCamera;
    }
}
