using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat;

/// <summary>
/// The pooled flying missile: taken from a match pool with a lifetime, placed, then <see cref="Shot"/>. It
/// moves itself every frame, tests the line it covered for hits (nearest first) and resolves them by the
/// layer of what it met. Things it flies through (its shooter, an obstacle, an item that is no shield)
/// do not end the test: the hits behind them in the same frame are resolved in turn.
/// The shooter's id, team and attack are taken at the shot, so a shooter that dies or is reused while the
/// projectile flies is never credited.
/// </summary>
public class Projectile : PoolUnitBase
{
    public Role? m_pShooter;
    public Item? m_pShooterItem;
    public float m_fSpeed;
    public Vector3 m_vPosition;
    public Vector3 m_vDirection;
    public CombatHit m_vRaycastHit;
    public float m_fImpactTime = float.MaxValue;
    public AudioSource? m_pAudioSource;
    public AudioClip[]? m_pAudioClipArray;
    public float m_fSpeedY;

    /// <summary>The shooter's id, team and the attack of its item at the moment of the shot.</summary>
    public int m_iShooterId;
    public ETeam m_eShooterTeam;
    public float m_fShotAttack;

    private readonly CombatHit[] m_pHitBuffer = new CombatHit[12];

    /// <summary>The shooter while it is still the same living character that shot; null once it died or was reused.</summary>
    public Role? ValidShooter
    {
        get
        {
            var s = m_pShooter;
            if (s == null || s.IsDestroyed || s.m_iId != m_iShooterId || !s.SceneObject.ActiveInHierarchy || s.IsDie()) return null;
            return s;
        }
    }

    /// <summary>Whether the shooter is the local player (taken from the id, so it holds after the shooter died).</summary>
    public bool ShooterIsLocalPlayer => m_pShooter != null && m_iShooterId == StaticInfo.PlayerId;

    /// <summary>The flight has stopped (the projectile stays where it is); hits behind are not resolved.</summary>
    protected virtual bool FlightStopped => false;

    /// <summary>Starts a flight with the shooter's item in hand; the caller has placed the object.</summary>
    public virtual void Shot(Role shooter, Vector3 position, Vector3 direction)
    {
        m_pShooter = shooter;
        m_pShooterItem = shooter.ActiveItem;
        m_iShooterId = shooter.m_iId;
        m_eShooterTeam = shooter.m_eTeam;
        m_fShotAttack = m_pShooterItem?.MaxAttack() ?? 0f;
        m_fSpeed = m_pShooterItem?.m_pCurrentData.m_fBoltFlySpeed ?? 0f;
        m_vPosition = position;
        m_vDirection = direction;
        m_fImpactTime = float.MaxValue;
    }

    /// <summary>The planned impact time: <paramref name="delay"/> from now.</summary>
    public void DelayImpact(float delay) => m_fImpactTime = GameManager.m_fTime + delay;

    /// <summary>Plays the fly sound 0.1 s from now.</summary>
    public virtual void PlayFlyAudio() => m_pAudioSource?.PlayDelayed(0.1f);

    public override void OnNewGameObject()
    {
        if (m_pAudioClipArray is { Length: > 0 } clips && m_pAudioSource != null)
            m_pAudioSource.Clip = clips[GameUtility.SharedRandom.Next(clips.Length)];
    }

    /// <summary>Faces the object along <paramref name="direction"/>.</summary>
    protected void FaceAlong(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-10f) return;
        Transform.Rotation = MathX.FromToRotation(StaticInfo.m_vForward, Vector3.Normalize(direction));
    }

    /// <summary>The flight step.</summary>
    protected override void Update()
    {
        if (GameManager.m_fTime >= m_fCollectTime)
        {
            Collect();
            return;
        }
        var old = m_vPosition;
        float dt = GameManager.m_fDeltaTime;
        m_vPosition += m_vDirection * (dt * m_fSpeed);
        m_vDirection.Y -= dt * m_fSpeedY;
        Transform.Position = m_vPosition;
        CastAndImpact(old, m_vPosition);
    }

    /// <summary>Tests the line flown in this frame and resolves its hits nearest first until one ends the flight.</summary>
    protected void CastAndImpact(Vector3 from, Vector3 to)
    {
        int n = HitQuery.Linecast(from, to, StaticInfo.GroundCharacterItemVehicleObstaclePropBulletBlockLayerMask, m_pHitBuffer, m_pShooter);
        for (int i = 0; i < n; i++)
        {
            m_vRaycastHit = m_pHitBuffer[i];
            OnImpact();
            if (!m_bActiveGo || FlightStopped) return;
        }
    }

    /// <summary>Resolves <see cref="m_vRaycastHit"/>; returns without collecting to fly on.</summary>
    public virtual void OnImpact()
    {
        var hit = m_vRaycastHit;
        if (hit.LayerIn(StaticInfo.CharacterLayerMask))
        {
            var target = hit.Character;
            if (target == null || target.m_iId == m_iShooterId) return;
            HitCharacter(target, hit, m_fShotAttack, m_fShotAttack);
            Collect();
            return;
        }
        if (hit.LayerIn(StaticInfo.ItemLayerMask))
        {
            var shield = ShieldOf(hit);
            if (shield == null) return;
            shield.Block(m_fShotAttack);
            PlayImpactEffect(4);
            Collect();
            return;
        }
        if (hit.LayerIn(StaticInfo.GroundMask))
        {
            PlayImpactEffect(3);
            Collect();
            return;
        }
        if (hit.LayerIn(StaticInfo.VehicleLayerMask))
        {
            hit.OnRoot<Vehicle>()?.BeHit(m_fShotAttack / 5f);
            PlayImpactEffect(3);
            Collect();
            return;
        }
        if (hit.LayerIn(StaticInfo.PropLayerMask))
        {
            hit.Own<DestructibleUnit>()?.BeHit(m_fShotAttack / 5f);
            PlayImpactEffect(3);
            Collect();
            return;
        }
        if (hit.LayerIn(StaticInfo.BulletBlockLayerMask))
        {
            PlayImpactEffect(3);
            Collect();
        }
    }

    /// <summary>The shield that was hit (on the object hit or its item root), or null.</summary>
    protected static Shield? ShieldOf(in CombatHit hit) => hit.Collider?.SceneObject.GetComponentInParent<Shield>();

    /// <summary>
    /// A character hit: its own hit handling with the attack, the hit reaction when the shooter is the local
    /// player or the target is seen, and a ragdoll push along the projectile for a seen dead target.
    /// </summary>
    protected bool HitCharacter(Character target, in CombatHit hit, float attack, float forceAttack)
    {
        if (!target.IsDie()) PlayTally.Of(this).ProjectileLanded(this, target);
        var direction = Transform.Forward;
        bool local = ShooterIsLocalPlayer;
        bool head = target.BeHit(ValidShooter, attack, hit.Layer);
        if (local || target.m_bIsVisable) target.BeHitEffect(m_pShooterItem, local, hit.Point, direction, head);
        if (target.IsDie() && target.m_bIsVisable && hit.Transform is { } bone)
            target.RagdollMuscleAddForce(bone, direction * GameUtility.GetRagdollHitForce(hit.Layer, forceAttack), hit.Point, 0.05f);
        return head;
    }

    /// <summary>
    /// Shows a pooled impact at the hit point, within the camera's 60° cone and 50 m (any distance for the
    /// local player's shots), at the level the squared distance gives (4 for a shield).
    /// </summary>
    protected void PlayImpactEffect(int kind)
    {
        var offset = m_vPosition - CameraView.PosCache;
        if (AngleDegrees(offset, CameraView.ForwardCache) >= StaticInfo.FOV) return;
        float d2 = offset.LengthSquared();
        bool local = ShooterIsLocalPlayer;
        if (!(d2 < 2500f || local)) return;
        var effect = Match.Instance?.m_pImpactConcretePool.Pop(3f);
        if (effect == null) return;
        effect.Transform.Position = m_vRaycastHit.Point;
        var normal = m_vRaycastHit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(m_vRaycastHit.Normal) : -StaticInfo.m_vForward;
        effect.Transform.Rotation = MathX.FromToRotation(StaticInfo.m_vForward, normal);
        effect.Play(ImpactLevel(kind, d2, local));
    }

    /// <summary>The impact level: 4 for a shield; 3 close (below 500) or for the local player's shots, 2 below 1000, else 1.</summary>
    public static int ImpactLevel(int kind, float sqrDistance, bool localShooter)
    {
        if (kind == 4) return 4;
        if (sqrDistance < 500f || localShooter) return 3;
        return sqrDistance < 1000f ? 2 : 1;
    }

    /// <summary>Angle in degrees between two vectors; 0 when either is zero.</summary>
    public static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float l = a.Length() * b.Length();
        if (l < 1e-8f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / l, -1f, 1f)) * MathX.Rad2Deg;
    }
}

/// <summary>A plain bullet with one trail.</summary>
public class Bullet : Projectile
{
    public TrailRenderer? m_pTrailRenderer;

    public override void OnPush() => m_pTrailRenderer?.Clear();
}

/// <summary>A bullet with several trails.</summary>
public class EnergyBullet : Bullet
{
    public TrailRenderer[] m_pTrailRendererArray = Array.Empty<TrailRenderer>();

    public override void OnPush()
    {
        foreach (var t in m_pTrailRendererArray) t.Clear();
    }
}

/// <summary>A bullet whose return leaves its trail as it is.</summary>
public class GammaBullet : Bullet
{
    public override void OnPush() { }
}

/// <summary>The mark a projectile leaves on a hard surface: dirt debris and, close up, a hole.</summary>
public sealed class ImpactEffect : PoolUnitBase
{
    public ParticleEmitter? m_pDirtDebrisParticlesCollision;
    public ParticleEmitter? m_pConcreteBulletHoleParticles;

    /// <summary>The level played last (for tests and the fixture's record).</summary>
    public int m_iLastLevel;

    /// <summary>Level 1 shows nothing, 3 debris and the hole, any other debris only.</summary>
    public void Play(int level)
    {
        m_iLastLevel = level;
        if (level == 1) return;
        m_pDirtDebrisParticlesCollision?.Play();
        if (level == 3) m_pConcreteBulletHoleParticles?.Play();
    }

    public override void OnPush()
    {
        m_pDirtDebrisParticlesCollision?.Clear();
        m_pConcreteBulletHoleParticles?.Clear();
    }
}
