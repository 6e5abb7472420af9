using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>Gives a pooled unit back to the pool that made it.</summary>
public delegate void CollectHandler(PoolUnitBase unit);

/// <summary>
/// A unit that lives in a unit pool: it knows when it returns itself, whether it is out of the pool,
/// and the handler that gives it back.
/// </summary>
public class PoolUnitBase : Unit
{
    /// <summary>Set by the pool that created the unit; unset for a unit that never came from a pool.</summary>
    public CollectHandler? m_pCollectHandler;

    /// <summary>Game time at which the unit returns itself.</summary>
    public float m_fCollectTime;

    /// <summary>The unit's own scene object, cached at creation.</summary>
    public SceneObject? m_pGameObject;

    /// <summary>True while the unit is out of its pool.</summary>
    public bool m_bActiveGo;

    /// <summary>The unit was given back to its pool (called while its object is still active).</summary>
    public virtual void OnPush() { }

    /// <summary>A parked unit was handed out again.</summary>
    public virtual void OnPop() { }

    /// <summary>The unit was just created from its template.</summary>
    public virtual void OnNewGameObject() { }

    /// <summary>Gives the unit back to its pool now; nothing when it is not out.</summary>
    public void Collect()
    {
        if (!m_bActiveGo) return;
        m_bActiveGo = false;
        m_pCollectHandler?.Invoke(this);
        (m_pGameObject ?? SceneObject).SetActive(false);
    }

    protected override void Awake()
    {
        base.Awake();
        m_pGameObject = SceneObject;
    }

    /// <summary>Returns the unit once its lifetime has passed. Subclasses that replace it call it or collect themselves.</summary>
    protected override void Update()
    {
        if (m_fCollectTime < GameManager.m_fTime) Collect();
    }
}

/// <summary>A pooled particle effect.</summary>
public class ParticlePoolUnit : PoolUnitBase
{
}

/// <summary>A pooled sound: each time it is handed out (its object enabled) it plays one of its clips,
/// chosen uniformly at random, once.</summary>
public class AudioPool : PoolUnitBase
{
    public AudioClip[] m_pAudioClipArray = Array.Empty<AudioClip>();
    public AudioSource? m_pAudioSource;

    /// <summary>The clip played last (null before the first or with no clips).</summary>
    public AudioClip? LastPlayed { get; private set; }

    protected override void Start()
    {
        if (m_pAudioSource != null) m_pAudioSource.PlayOnAwake = false;
    }

    protected override void OnEnable()
    {
        if (m_pAudioSource == null || m_pAudioClipArray.Length == 0) return;
        var clip = m_pAudioClipArray[Engine.Random.Next(m_pAudioClipArray.Length)];
        LastPlayed = clip;
        m_pAudioSource.Clip = clip;
        m_pAudioSource.Play();
    }
}

/// <summary>A pooled impact sound.</summary>
public class ImpactAudio : AudioPool
{
}

/// <summary>
/// A stack of parked units made from one object template. <see cref="Pop"/> hands one out, creating it
/// only when the stack is empty; the unit returns itself when its lifetime has passed or its owner
/// collects it. A pool never destroys its units and never shrinks.
/// </summary>
public class UnitPool<T> where T : PoolUnitBase
{
    public string m_sPath;
    public Stack<PoolUnitBase> m_pUnitStack;

    public UnitPool(string sPath)
    {
        m_sPath = sPath;
        m_pUnitStack = new Stack<PoolUnitBase>();
    }

    /// <summary>Hands out a unit whose object is active, or null when the template path names no template.</summary>
    public T? Pop(float lifetime) => Take(lifetime, activate: true);

    /// <summary>As <see cref="Pop"/>, but a parked unit's object stays inactive for the caller to activate.</summary>
    public T? PopInactive(float lifetime) => Take(lifetime, activate: false);

    /// <summary>Gives a unit back (bound as each unit's collect handler). A unit already parked is stacked once.</summary>
    public void Push(PoolUnitBase unit)
    {
        if (!m_pUnitStack.Contains(unit)) m_pUnitStack.Push(unit);
        unit.OnPush();
    }

    /// <summary>Creates units in advance and parks them, inactive, at <see cref="StaticInfo.InvalidPos"/>.</summary>
    public void Preload(int count)
    {
        var made = new List<T>(Math.Max(0, count));
        for (int i = 0; i < count; i++)
        {
            var unit = Create();
            if (unit == null) break;
            unit.Transform.LocalPosition = StaticInfo.InvalidPos;
            made.Add(unit);
        }
        foreach (var unit in made)
        {
            (unit.m_pGameObject ?? unit.SceneObject).SetActive(false);
            m_pUnitStack.Push(unit);
        }
    }

    private T? Take(float lifetime, bool activate)
    {
        T? unit = null;
        while (m_pUnitStack.Count > 0)
        {
            // A parked unit whose object was destroyed with its scene or by hand is dropped, not handed out.
            var parked = m_pUnitStack.Pop();
            if (parked is T t && !t.IsDestroyed) { unit = t; break; }
        }
        if (unit == null)
        {
            unit = Create();
            if (unit == null) return null;
        }
        else
        {
            if (activate) (unit.m_pGameObject ?? unit.SceneObject).SetActive(true);
            unit.OnPop();
        }
        unit.m_bActiveGo = true;
        unit.m_fCollectTime = GameManager.m_fTime + lifetime;
        return unit;
    }

    private T? Create()
    {
        var template = ResourceCache.LoadResource<Template>(m_sPath);
        if (template == null) return null;
        var unit = template.Instantiate<T>(Vector3.Zero, Quaternion.Identity);
        if (unit == null) return null;
        unit.m_pCollectHandler = Push;
        unit.OnNewGameObject();
        return unit;
    }
}
