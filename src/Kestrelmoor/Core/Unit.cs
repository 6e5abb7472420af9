using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Core;

/// <summary>Pool life state of a unit.</summary>
public enum ECollectState : byte
{
    None = 0,
    Active = 1,
    Inactive = 2,
    Destory = 3,
}

/// <summary>
/// Base of every game object with an identity on the field: run-time id, focus offset, collect state,
/// destroy time, and position and rotation read from the engine at most once per frame.
/// </summary>
public class Unit : Component
{
    private const int StaleFrame = -9999;

    /// <summary>The transform the caches read; the unit's own unless a subclass points it elsewhere.</summary>
    public Transform? m_pTransform;
    public int m_iId;
    public float m_fFocusOffset;
    public float m_fDestoryTime = float.MinValue;
    public ECollectState m_eCollectState;
    public bool m_bIsCrouch;
    /// <summary>The generator that spawned this unit, or null.</summary>
    public UnitGenerator? m_pUnitGenerator;
    public Vector3 m_vLocalPosCache;
    public int m_iLocalPosFrameCount = StaleFrame;
    public Quaternion m_qLocalQuaternionCache = Quaternion.Identity;
    public int m_iLocalQuaternionFrameCount = StaleFrame;

    private Transform CacheTransform => m_pTransform ??= Transform;

    /// <summary>Local position, read from the engine at most once per game frame.</summary>
    public Vector3 LocalPosCache
    {
        get
        {
            if (m_iLocalPosFrameCount != GameManager.m_iTimeframeCount)
            {
                m_vLocalPosCache = CacheTransform.LocalPosition;
                m_iLocalPosFrameCount = GameManager.m_iTimeframeCount;
            }
            return m_vLocalPosCache;
        }
    }

    /// <summary>Local rotation, read at most once per game frame. Setting it writes the transform and marks
    /// the cache stale, so the next read sees the engine's value.</summary>
    public Quaternion LocalQuaternionCache
    {
        get
        {
            if (m_iLocalQuaternionFrameCount != GameManager.m_iTimeframeCount)
            {
                m_qLocalQuaternionCache = CacheTransform.LocalRotation;
                m_iLocalQuaternionFrameCount = GameManager.m_iTimeframeCount;
            }
            return m_qLocalQuaternionCache;
        }
        set
        {
            m_qLocalQuaternionCache = value;
            m_iLocalQuaternionFrameCount = StaleFrame;
            CacheTransform.LocalRotation = value;
        }
    }

    /// <summary>The forward direction of the cached rotation; setting it turns the transform.</summary>
    public Vector3 ForwardCache
    {
        get => Vector3.Transform(Vector3.UnitZ, LocalQuaternionCache);
        set
        {
            m_iLocalQuaternionFrameCount = StaleFrame;
            CacheTransform.Forward = value;
        }
    }

    /// <summary>
    /// Gives the unit back to the generator that spawned it: the generator stops counting it and, when it
    /// waits before spawning again, draws its next spawn time. A second call does nothing.
    /// </summary>
    public virtual void RemoveFromGenerator()
    {
        var generator = m_pUnitGenerator;
        if (generator == null) return;
        generator.m_pGeneratedHashSet.Remove(this);
        if (generator.m_bWaitBeforeCollected)
            generator.m_fGenerateTime = GameManager.m_fTime
                + GameUtility.RandomRange(generator.m_fMimGenerateTime, generator.m_fMaxGenerateTime);
        m_pUnitGenerator = null;
    }

    /// <summary>Whether the unit counts as dead; a plain unit never does.</summary>
    public virtual bool IsDie() => false;

    /// <summary>The step a unit takes when its per-frame update finds it dead; nothing for a plain unit.</summary>
    public virtual void SetToInactive() { }

    /// <summary>Creation step: caches the own transform and marks the unit active. Subclasses call it first.</summary>
    protected override void Awake()
    {
        m_pTransform = Transform;
        m_eCollectState = ECollectState.Active;
    }
}
