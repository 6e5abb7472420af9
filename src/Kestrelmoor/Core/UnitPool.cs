using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Core;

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

    /// <summary>
    /// Puts a unit just built from its template where it will first stand (its own parking place when the
    /// caller gives none), before any of its components is enabled, so its colliders enter the physics
    /// world there. Units whose moving part is a child (a character's model) place that child instead.
    /// </summary>
    public virtual void PlaceBeforeEnable(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);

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
    public T? Pop(float lifetime) => Take(lifetime, activate: true, null, Quaternion.Identity);

    /// <summary>As <see cref="Pop"/>, but a parked unit's object stays inactive for the caller to activate.</summary>
    public T? PopInactive(float lifetime) => Take(lifetime, activate: false, null, Quaternion.Identity);

    /// <summary>As <see cref="PopInactive(float)"/>, for a unit about to be placed at <paramref name="position"/>:
    /// a unit made for the call is built there, so its colliders enter the physics world where it will stand.</summary>
    public T? PopInactive(float lifetime, Vector3 position, Quaternion rotation) => Take(lifetime, activate: false, position, rotation);

    /// <summary>Gives a unit back (bound as each unit's collect handler). A unit already parked is stacked once.</summary>
    public void Push(PoolUnitBase unit)
    {
        if (!m_pUnitStack.Contains(unit)) m_pUnitStack.Push(unit);
        unit.OnPush();
    }

    /// <summary>Creates units in advance (each built at its own place) and parks them, inactive, at <see cref="StaticInfo.InvalidPos"/>.</summary>
    public void Preload(int count)
    {
        var made = new List<T>(Math.Max(0, count));
        for (int i = 0; i < count; i++)
        {
            var unit = Create(null, Quaternion.Identity);
            if (unit == null) break;
            made.Add(unit);
        }
        foreach (var unit in made)
        {
            // Moved before the physics world sees it there, and disabled: a parked unit meets nothing.
            unit.Transform.LocalPosition = StaticInfo.InvalidPos;
            (unit.m_pGameObject ?? unit.SceneObject).SetActive(false);
            m_pUnitStack.Push(unit);
        }
    }

    private T? Take(float lifetime, bool activate, Vector3? position, Quaternion rotation)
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
            unit = Create(position, rotation);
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

    // Units built without a place of their own are parked apart, on a grid of slots far below the field:
    // a burst of units built at one point would put all their colliders on top of each other, and the
    // physics world would pair every one of them with every other.
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class UnitPoolRun
    {
        public static UnitPoolRun Of => GameState.Current.Get<UnitPoolRun>();
        public int s_parkSlot;
    }

    private static int s_parkSlot { get => UnitPoolRun.Of.s_parkSlot; set => UnitPoolRun.Of.s_parkSlot = value; }
    private const float ParkSpacing = 16f;
    private const int ParkRow = 256;

    /// <summary>A place to build a unit that has none: its own slot near <see cref="StaticInfo.InvalidPos"/>.</summary>
    internal static Vector3 NextParkingPlace()
    {
        int slot = s_parkSlot++ & 0xFFFF;
        return StaticInfo.InvalidPos + new Vector3(slot % ParkRow * ParkSpacing, 0f, slot / ParkRow * ParkSpacing);
    }

    private T? Create(Vector3? position, Quaternion rotation)
    {
        var template = ResourceCache.LoadResource<Template>(m_sPath);
        if (template == null) return null;
        T? unit;
        var engine = Engine.Current;
        // Held back until placed: the components (colliders among them) are enabled at the unit's place.
        engine.BeginConstruction();
        try
        {
            unit = template.Instantiate<T>(Vector3.Zero, Quaternion.Identity);
            unit?.PlaceBeforeEnable(position ?? NextParkingPlace(), position.HasValue ? rotation : Quaternion.Identity);
        }
        finally
        {
            engine.EndConstruction();
        }
        if (unit == null) return null;
        unit.m_pCollectHandler = Push;
        unit.OnNewGameObject();
        return unit;
    }
}
