using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat;

/// <summary>
/// A timed effect shown on one character. The kind's cast writes the gameplay effect into the character's
/// own timed slots; the buff object only follows its character and ends itself at its end time
/// (<see cref="Unit.m_fDestoryTime"/>) or when the character dies. Each character holds one object per
/// kind through a <see cref="BuffHolder{T}"/>.
/// </summary>
public abstract class Buff : Unit
{
    /// <summary>The character the buff acts on and follows.</summary>
    public Character? m_pCharacter;
    public SceneObject? m_pSceneObject;
    /// <summary>Placed on its character; follows the character's visibility.</summary>
    public bool m_bVisible;
    /// <summary>Running: set by the holder's show, cleared by <see cref="Collect"/>.</summary>
    public bool m_bActiveGo;

    protected override void Awake()
    {
        base.Awake();
        m_pSceneObject = SceneObject;
    }

    /// <summary>Ends the buff: clears the running flag and deactivates its object; nothing when it has ended.</summary>
    public void Collect()
    {
        if (!m_bActiveGo) return;
        m_bActiveGo = false;
        (m_pSceneObject ?? SceneObject).SetActive(false);
    }

    /// <summary>Follows the character's visibility; a hidden buff is parked out of sight.</summary>
    public void SetVisible(bool visible)
    {
        if (visible == m_bVisible) return;
        m_bVisible = visible;
        if (!visible) (m_pTransform ?? Transform).LocalPosition = StaticInfo.InvalidPos;
    }

    /// <summary>The point of the character that the buff sits on.</summary>
    protected abstract Vector3 FollowPoint(Character character);

    /// <summary>The family step: end at the end time or at the character's death; follow the character while it is seen.</summary>
    protected override void Update()
    {
        if (m_fDestoryTime < GameManager.m_fTime) Collect();
        var character = m_pCharacter;
        if (character == null) return;
        if (character.IsDie()) Collect();
        SetVisible(character.m_bIsVisable);
        if (m_bVisible) (m_pTransform ?? Transform).LocalPosition = FollowPoint(character);
    }

    /// <summary>Plays the template's effect at the detail level for the squared camera distance.</summary>
    protected static void PlayEffect(OptimizeGroup? group, float sqrDistance) => group?.PlayByDistance(sqrDistance);
}

/// <summary>
/// A character's holder of one buff kind. It makes the kind's object from its template the first time the
/// buff is shown and shows the same object every later time.
/// </summary>
public sealed class BuffHolder<T> where T : Buff
{
    public string m_sPath;
    public T? m_pBuff;

    public BuffHolder()
    {
        m_sPath = "";
    }

    /// <param name="sPath">Resource path of the kind's template.</param>
    /// <param name="bPreCreate">Make the object at once (ended, until shown).</param>
    public BuffHolder(string sPath, bool bPreCreate)
    {
        m_sPath = sPath;
        if (!bPreCreate) return;
        m_pBuff = Create();
        if (m_pBuff != null) (m_pBuff.m_pSceneObject ?? m_pBuff.SceneObject).SetActive(false);
    }

    /// <summary>The holder's buff is running.</summary>
    public bool IsRunning => m_pBuff != null && m_pBuff.m_bActiveGo;

    /// <summary>
    /// Shows the buff for <paramref name="duration"/> seconds from now and returns it: a second show of a
    /// running buff restarts its time (shorter or longer). Null when the template cannot be made, in which
    /// case nothing is shown and the caller skips its cast.
    /// </summary>
    public T? Pop(float duration)
    {
        if (m_pBuff == null || m_pBuff.IsDestroyed)
        {
            m_pBuff = Create();
            if (m_pBuff == null) return null;
        }
        else if (!m_pBuff.m_bActiveGo)
        {
            (m_pBuff.m_pSceneObject ?? m_pBuff.SceneObject).SetActive(true);
        }
        m_pBuff.m_fDestoryTime = GameManager.m_fTime + duration;
        m_pBuff.m_bActiveGo = true;
        return m_pBuff;
    }

    private T? Create()
    {
        var template = ResourceCache.LoadResource<Template>(m_sPath);
        if (template == null) return null;
        var buff = template.Instantiate<T>(Vector3.Zero, Quaternion.Identity);
        if (buff == null)
        {
            Log.Error($"The template at '{m_sPath}' carries no {typeof(T).Name}.");
            return null;
        }
        return buff;
    }
}
