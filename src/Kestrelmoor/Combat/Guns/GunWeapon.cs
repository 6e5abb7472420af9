using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat.Guns;

/// <summary>
/// Every firearm: button A pulls the trigger, the magazine lives in the item's current data, the owner's
/// backpack holds the reserve and the owner's reload fills the magazine, the recoil modifier sets the rate
/// of fire, the local player's view shakes and kicks up, casings fly out, the muzzle flashes, and a few
/// hundredths of a second after each pull pooled projectiles leave the barrel. Guns skip the charge phases
/// of the use cycle and never wear out.
/// </summary>
public class GunWeapon : Item
{
    public bool m_bAuto;
    public OptimizeGroup? m_pMuzzleflashOptimizeGroup;
    /// <summary>The flash's glow; the renderer has no point lights, so it is an additive glow whose size follows its range.</summary>
    public MuzzleLight? m_pMuzzleflashLight;
    public Transform? m_pCasingSpawnPoint;
    public Transform? m_pBulletSpawnPoint;
    public Recoil? m_pRecoil;
    public float m_fShotTime;
    public EBulletType m_eBulletType;
    public bool m_bEnabledMuzzleflashLight;
    public bool m_bEnabledRecoil;

    /// <summary>Shot delays of a press and of held automatic fire.</summary>
    public const float PressShotDelay = 0.016f;
    public const float HeldShotDelay = 0.063f;

    /// <summary>How far the aim ray of a shot looks for what it will strike.</summary>
    public const float AimRayLength = 1000f;

    private readonly CombatHit[] m_pAimBuffer = new CombatHit[4];

    public GunWeapon()
    {
        m_bAuto = true;
        m_fShotTime = float.MaxValue;
    }

    public override bool IsHandGun => true;

    /// <summary>Pool lifetime of a projectile of the bullet type.</summary>
    public static float LifetimeOf(EBulletType type) => type switch
    {
        EBulletType.Rocket => 5f,
        EBulletType.Arrow => 10f,
        EBulletType.EnergyBullet => 6f,
        EBulletType.EnergyRocket => 7f,
        EBulletType.GammaBullet => 6f,
        _ => 4f,
    };

    /// <summary>Takes a projectile of the bullet type from the match's pool with its lifetime.</summary>
    public static Projectile? PopProjectile(Match match, EBulletType type)
    {
        float life = LifetimeOf(type);
        return type switch
        {
            EBulletType.Rocket => match.m_pRocketPool.Pop(life),
            EBulletType.Arrow => match.m_pArrowPool.Pop(life),
            EBulletType.EnergyBullet => match.m_pEnergyBulletPool.Pop(life),
            EBulletType.EnergyRocket => match.m_pEnergyRocketPool.Pop(life),
            EBulletType.GammaBullet => match.m_pGammaBulletPool.Pop(life),
            _ => match.m_pBulletPool.Pop(life),
        };
    }

    // ---- creation ----

    protected override void Awake()
    {
        m_bEnabledMuzzleflashLight = m_pMuzzleflashLight?.Enabled ?? false;
        base.Awake();
        SetUpMuzzleflashAndRecoil();
        m_bFocusIK = true;
    }

    /// <summary>The flash is off; the recoil is the gun's own; the glow lights only characters at low quality and reaches farther from level 4.</summary>
    public virtual void SetUpMuzzleflashAndRecoil()
    {
        EnabledMuzzleflashLight = false;
        m_pRecoil = SceneObject.GetComponent<Recoil>();
        if (m_pMuzzleflashLight == null) return;
        int q = SettingManager.m_iQualityLevel;
        if (q <= 2) m_pMuzzleflashLight.m_iCullingMask = StaticInfo.CharacterLayerMask;
        m_pMuzzleflashLight.Range = 3f + 2f * MathX.Clamp01(q / 4);
    }

    // ---- owner ----

    public override void BePickUp(Role owner, StackItem stack, bool justCreated)
    {
        base.BePickUp(owner, stack, justCreated);
        SetAudioSpatialBlend(owner);
        VMBePickUp();
    }

    /// <summary>Binds the recoil to the new owner's hands.</summary>
    public virtual void VMBePickUp()
    {
        if (m_pRecoil == null || m_pOwner == null) return;
        m_pRecoil.m_pSolver = m_pOwner.m_pFullBodyBipedIK;
        m_pRecoil.BePickUp();
    }

    public override void OnSwitch(bool active)
    {
        base.OnSwitch(active);
        VMOnSwitch(active);
    }

    public virtual void VMOnSwitch(bool active)
    {
        EnabledRecoil = active;
        if (active && m_pOwner != null) m_pOwner.m_bStartFocusIK = true;
    }

    public override void DetachFromOwner()
    {
        var owner = m_pOwner;
        bool inHand = owner != null && ReferenceEquals(owner.m_pAcitveItem, this) && !owner.IsDie();
        if (inHand)
        {
            owner!.m_bStartFocusIK = false;
            if (owner.m_pAimIK != null) owner.m_pAimIK.Weight = 0f;
        }
        VMBeThrow();
        base.DetachFromOwner();
        if (inHand) m_pPreOwner?.SwitchItem();
    }

    /// <summary>Unbinds the recoil from the hands it leaves.</summary>
    public virtual void VMBeThrow() => m_pRecoil?.BeThrow();

    public override void OnPush()
    {
        base.OnPush();
        EnabledRecoil = false;
        m_fShotTime = float.MaxValue;
    }

    // ---- trigger ----

    public override void OnChargePrepare()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        owner.m_pAttackEndClock.Restart();
        OnChargeStart();
    }

    public override void OnChargeStart()
    {
        if (m_pRecoil == null || m_pRecoil.isFinished) Fire(PressShotDelay);
    }

    public override void OnCharging()
    {
        if (m_bAuto && (m_pRecoil == null || m_pRecoil.isFinished)) Fire(HeldShotDelay);
    }

    public override void OnChargeEnd() { }

    /// <summary>One trigger pull: a cartridge leaves the magazine and the shot is due after <paramref name="shotDelay"/>.</summary>
    public virtual void Fire(float shotDelay)
    {
        var owner = m_pOwner;
        if (owner == null) return;
        if (m_pCurrentData.m_iMagAmmo < 1)
        {
            EmptyPull(owner);
            return;
        }
        if (m_pCurrentData.m_fReloadTime > 0.1f) return;
        m_pCurrentData.m_iMagAmmo--;
        bool visible = owner.m_bIsVisable;
        if (visible)
        {
            owner.EnabledFullBodyBipedIK = true;
            owner.m_pEnableFullBodyBipedIKClock.Restart();
        }
        if (owner.m_fCameraSqrDistance < 900f) PlayAudio(m_pSkillAAudioClipArray);
        m_pRecoil?.Fire(1f, owner.m_pTemporaryGunRecoilSpeedClock.GetValue());
        if (visible)
        {
            bool local = owner.IsLocalPlayer();
            if (local)
            {
                if (m_pStackItem != null) ItemHud.Of(Engine).RefreshSlot(m_pStackItem);
                ShakeCamera(kick: true);
            }
            float fps = Match.Instance?.m_fFPS ?? 60f;
            bool casing = fps > 25f ? owner.m_fCameraSqrDistance < 64f || local : local;
            if (casing) EjectCasing();
            if (fps > 30f && SettingManager.m_iQualityLevel >= 2 && owner.m_fCameraSqrDistance < 100f) EnabledMuzzleflashLight = true;
            m_pMuzzleflashOptimizeGroup?.PlayByDistance(owner.m_fCameraSqrDistance);
        }
        m_fShotTime = GameManager.m_fTime + shotDelay;
    }

    /// <summary>An empty magazine: the local player reloads when the backpack holds the ammunition, else reads "No {0}" for 2 s.</summary>
    protected void EmptyPull(Role owner)
    {
        if (!owner.IsLocalPlayer()) return;
        if (BoltWeapon.BackPackHaveConsumeItemType(owner, m_pInitialData))
        {
            owner.OnTouchDownC();
            return;
        }
        var ammo = StaticInfo.Instance.GetItemData(m_pInitialData?.m_eConsumeItemType ?? EItemType.None);
        UIManager.Instance?.ShowPopMessage(TextFormatter.Format(LanguageManager.NoItemFormat, ammo?.m_sName ?? ""), 2f, false);
    }

    /// <summary>The local player's view shakes (and with <paramref name="kick"/> pitches up by the gun's kick).</summary>
    protected void ShakeCamera(bool kick)
    {
        var cam = CameraManager.Instance;
        if (cam == null) return;
        var random = GameUtility.SharedRandom;
        cam.m_pShakeClock.RestartWithLifetime(0.09f);
        cam.m_fShakeRotForce = MaxAttack() / 166.25f * (random.Next(0, 2) == 0 ? -1f : 1f);
        cam.m_fShakeZForce = -(m_pInitialData?.m_fRecoilZ ?? 0f);
        if (!kick) return;
        float y = m_pInitialData?.m_fRecoilY ?? 0f;
        cam.m_fY -= y + GameUtility.RandomRange(-0.1f * y, 0.1f * y);
    }

    private void EjectCasing()
    {
        var casing = Match.Instance?.m_pBigCasingPool.Pop(1f);
        if (casing == null) return;
        var at = m_pCasingSpawnPoint ?? Transform;
        casing.Transform.Position = at.Position;
        casing.Transform.Rotation = RandomRotation();
        casing.Play();
    }

    private static Quaternion RandomRotation()
    {
        var r = GameUtility.SharedRandom;
        return MathX.Euler(r.NextSingle() * 360f, r.NextSingle() * 360f, r.NextSingle() * 360f);
    }

    // ---- the shot ----

    protected override void Update()
    {
        if (m_fShotTime < GameManager.m_fTime)
        {
            m_fShotTime = float.MaxValue;
            LaunchProjectiles();
        }
        base.Update();
    }

    /// <summary>The pending shot leaves the barrel: one pooled projectile per bullet, each scattered on its own.</summary>
    public void LaunchProjectiles()
    {
        EnabledMuzzleflashLight = false;
        var owner = m_pOwner;
        var match = Match.Instance;
        if (owner == null || owner.IsDie() || match == null) return;
        var spawn = m_pBulletSpawnPoint ?? Transform;
        var start = spawn.Position;
        var r = spawn.Rotation;
        int count = Math.Max(1, m_pInitialData?.m_iBulletCount ?? 1);
        float scatter = m_pInitialData?.m_fBulletScatter ?? 0f;
        for (int i = 0; i < count; i++)
        {
            var projectile = PopProjectile(match, m_eBulletType);
            if (projectile == null) return;
            var d = Vector3.Transform(StaticInfo.m_vForward, ScatterRotation(r, scatter));
            projectile.Transform.Position = start;
            projectile.Transform.Rotation = r;
            projectile.Shot(owner, start, d);
            int n = HitQuery.Linecast(start, start + d * AimRayLength, StaticInfo.GroundCharacterItemVehicleObstaclePropBulletBlockLayerMask, m_pAimBuffer, owner);
            if (n > 0)
            {
                projectile.m_vRaycastHit = m_pAimBuffer[0];
                float speed = projectile.m_fSpeed > 0f ? projectile.m_fSpeed : 1f;
                projectile.DelayImpact(m_pAimBuffer[0].Distance / speed - GameManager.m_fDeltaTime);
            }
            else if (i == 0 && m_eBulletType != EBulletType.Rocket && NearMiss(match, owner, start, d))
            {
                projectile.PlayFlyAudio();
            }
        }
    }

    /// <summary>The aim turned by two random angles within ± scatter degrees (sideways first, then up or down); the aim itself below 0.001.</summary>
    public static Quaternion ScatterRotation(Quaternion aim, float scatter)
    {
        if (scatter < 0.001f) return aim;
        float a = GameUtility.RandomRange(-scatter, scatter);
        float b = GameUtility.RandomRange(-scatter, scatter);
        var pitch = MathX.AngleAxis(b, Vector3.Transform(StaticInfo.m_vLeft, aim));
        var yaw = MathX.AngleAxis(a, StaticInfo.m_vUp);
        return pitch * yaw * aim;
    }

    /// <summary>Whether a computer's shot passes the player 1 to 4 units from its line, ahead of the barrel.</summary>
    public static bool NearMiss(Match match, Role shooter, Vector3 start, Vector3 d)
    {
        var player = match.FindCharacter(StaticInfo.PlayerId);
        if (player == null || ReferenceEquals(player, shooter)) return false;
        var p = player.LocalPosCache - start;
        if (Vector3.Dot(d, p) <= 0.9f) return false;
        float off = Vector3.Cross(d, p).Length();
        return off > 1f && off < 4f;
    }

    // ---- cached switches ----

    public bool EnabledMuzzleflashLight
    {
        get => m_bEnabledMuzzleflashLight;
        set
        {
            if (m_bEnabledMuzzleflashLight == value) return;
            m_bEnabledMuzzleflashLight = value;
            if (m_pMuzzleflashLight != null) m_pMuzzleflashLight.Enabled = value;
        }
    }

    public bool EnabledRecoil
    {
        get => m_bEnabledRecoil;
        set
        {
            if (m_bEnabledRecoil == value) return;
            m_bEnabledRecoil = value;
            if (m_pRecoil != null) m_pRecoil.Enabled = value;
        }
    }
}

/// <summary>The rocket launcher: a gun whose bullet type is Rocket, with the rocket shown on the launcher.</summary>
public sealed class RocketLauncher : GunWeapon
{
    public SceneObject? m_pRocketModel;
}

/// <summary>
/// The muzzle flash's glow: shown for the frame of a shot. Its range scales the glow; its mask says what it
/// would light (characters only at low quality).
/// </summary>
public sealed class MuzzleLight : Component
{
    public SceneObject? m_pGlow;
    public int m_iCullingMask = -1;
    private float m_fRange = 3f;

    public float Range
    {
        get => m_fRange;
        set
        {
            m_fRange = value;
            if (m_pGlow != null) m_pGlow.Transform.LocalScale = new Vector3(value * 0.08f);
        }
    }

    protected override void OnEnable() => m_pGlow?.SetActive(true);

    protected override void OnDisable() => m_pGlow?.SetActive(false);
}
