using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat.Guns;

/// <summary>
/// The gun's recoil: each shot starts a kick whose weight follows the gun's curve for the curve's length
/// times the owner's gun-recoil-speed factor. While it runs, the owner's hand solver is pushed back and up
/// by the weight; a new trigger pull waits until it has finished, so the curve's length sets the rate of
/// fire. Every time value comes from the game clock.
/// </summary>
public sealed class Recoil : Component
{
    /// <summary>The weight curve over the kick (template).</summary>
    public AnimationCurve m_pRecoilWeightCurve = DefaultCurve();
    /// <summary>The curve's keys, read on the first shot and kept.</summary>
    public CurveKey[]? m_pRecoilWeightKeyArray;
    public float m_fGunRecoilSpeed = 1f;
    public bool m_bIsCollected;
    /// <summary>Random extra strength, as a share of the magnitude.</summary>
    public float magnitudeRandom = 0.1f;
    /// <summary>Largest random turn of the hands, in degrees, on each axis.</summary>
    public Vector3 m_vRotationRandom = new(4f, 2f, 0f);
    /// <summary>How far the hands are pushed at full weight: back along the gun and up (template).</summary>
    public Vector3 m_vHandOffset = new(0f, 0.03f, -0.08f);
    /// <summary>Seconds over which a kick that starts during another blends in.</summary>
    public float m_fBlendTime = 0.05f;

    public LimbIK? m_pSolver;
    public float m_fEndTime = -1f;
    public float m_fLength;
    public float m_fStrength;
    public float m_fBlendWeight = 1f;
    public float m_fRecoilWeight;
    public Quaternion m_qRotationOffset = Quaternion.Identity;

    /// <summary>Kick back fast and settle: length 0.15 s unless the template sets another curve.</summary>
    public static AnimationCurve DefaultCurve() => AnimationCurve.Smooth((0f, 0f), (0.03f, 1f), (0.15f, 0f));

    public bool isFinished => GameManager.m_fTime > m_fEndTime;

    /// <summary>The length of a kick at a gun-recoil-speed factor.</summary>
    public float LengthAt(float gunRecoilSpeed)
    {
        m_pRecoilWeightKeyArray ??= m_pRecoilWeightCurve.Keys.ToArray();
        float last = m_pRecoilWeightKeyArray.Length == 0 ? 0f : m_pRecoilWeightKeyArray[^1].Time;
        return last * gunRecoilSpeed;
    }

    /// <summary>Starts a kick of <paramref name="magnitude"/>; a kick still running blends into the new one.</summary>
    public void Fire(float magnitude, float gunRecoilSpeed)
    {
        m_fGunRecoilSpeed = gunRecoilSpeed;
        var random = GameUtility.SharedRandom;
        m_fStrength = magnitude + magnitude * random.NextSingle() * magnitudeRandom;
        float f = random.NextSingle();
        m_qRotationOffset = MathX.Euler(m_vRotationRandom.X * f, m_vRotationRandom.Y * (f - 0.5f) * 2f, m_vRotationRandom.Z * f);
        m_fBlendWeight = isFinished ? 1f : 0f;
        m_fLength = LengthAt(gunRecoilSpeed);
        m_fEndTime = GameManager.m_fTime + m_fLength;
    }

    /// <summary>The gun left its owner: the hands are no longer pushed and the solver is forgotten.</summary>
    public void BeThrow()
    {
        m_bIsCollected = true;
        if (m_pSolver != null) m_pSolver.Offset = Vector3.Zero;
        m_pSolver = null;
    }

    /// <summary>A new owner: the kick acts on its hand solver from now.</summary>
    public void BePickUp()
    {
        if (!m_bIsCollected) return;
        m_bIsCollected = false;
        m_fEndTime = -1f;
    }

    /// <summary>The weight at the current game time; 0 once the kick is over.</summary>
    public float CurrentWeight()
    {
        if (GameManager.m_fTime >= m_fEndTime) return 0f;
        float t = m_fLength - (m_fEndTime - GameManager.m_fTime);
        return m_pRecoilWeightCurve.Evaluate(t) * m_fStrength;
    }

    protected override void Update()
    {
        var solver = m_pSolver;
        if (GameManager.m_fTime >= m_fEndTime)
        {
            m_qRotationOffset = Quaternion.Identity;
            m_fRecoilWeight = 0f;
            if (solver != null) solver.Offset = Vector3.Zero;
            return;
        }
        if (m_fBlendTime < 0f) m_fBlendTime = 0f;
        m_fBlendWeight = m_fBlendTime == 0f ? 1f : MathF.Min(1f, m_fBlendWeight + GameManager.m_fDeltaTime / m_fBlendTime);
        m_fRecoilWeight = MathX.LerpUnclamped(m_fRecoilWeight, CurrentWeight(), m_fBlendWeight);
        if (solver == null) return;
        var gun = Transform.Rotation * m_qRotationOffset;
        solver.Offset = Vector3.Transform(m_vHandOffset, gun) * m_fRecoilWeight;
    }

    protected override void OnDisable()
    {
        if (m_pSolver != null) m_pSolver.Offset = Vector3.Zero;
    }
}

/// <summary>An ejected cartridge case: thrown out spinning, it clinks once on landing and goes back to its pool.</summary>
public sealed class Casing : PoolUnitBase
{
    public float minimumXForce = 40f, maximumXForce = 70f;
    public float minimumYForce = 40f, maximumYForce = 70f;
    public float minimumZForce = -10f, maximumZForce = 10f;
    public float minimumRotation = -30f, maximumRotation = 30f;
    public AudioClip[] casingSounds = Array.Empty<AudioClip>();
    public AudioSource? audioSource;
    public float speed = 2500f;
    public Rigidbody? m_pRigidbody;
    public int m_iLastSoundIndex = -1;
    public readonly CountdownTimer m_pSoundClock = new(0f);

    /// <summary>Sets the casing flying from where it was placed; its clink comes 0.25 to 0.85 s later.</summary>
    public void Play()
    {
        m_pSoundClock.RestartWithLifetime(GameUtility.RandomRange(0.25f, 0.85f));
        var body = m_pRigidbody;
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.MovePosition(Transform.Position);
        float dt = GameManager.m_fDeltaTime;
        var torque = new Vector3(GameUtility.RandomRange(minimumRotation, maximumRotation), GameUtility.RandomRange(minimumRotation, maximumRotation),
            GameUtility.RandomRange(minimumRotation, maximumRotation) * dt);
        body.AddRelativeTorque(torque, ForceMode.Force);
        var force = new Vector3(GameUtility.RandomRange(minimumXForce, maximumXForce), GameUtility.RandomRange(minimumYForce, maximumYForce),
            GameUtility.RandomRange(minimumZForce, maximumZForce));
        body.AddForce(Vector3.Transform(force, Transform.Rotation), ForceMode.Force);
    }

    protected override void Update()
    {
        if (GameManager.m_fTime >= m_fCollectTime)
        {
            Collect();
            return;
        }
        float angle = speed * GameManager.m_fDeltaTime;
        Transform.Rotation *= MathX.AngleAxis(angle, StaticInfo.m_vRight) * MathX.AngleAxis(angle, -StaticInfo.m_vUp);
        if (m_pSoundClock.ExpiredOnce() && casingSounds.Length > 0 && audioSource != null)
        {
            int index = GameUtility.SharedRandom.Next(casingSounds.Length);
            if (index != m_iLastSoundIndex)
            {
                m_iLastSoundIndex = index;
                audioSource.Clip = casingSounds[index];
            }
            audioSource.Play();
        }
    }
}
