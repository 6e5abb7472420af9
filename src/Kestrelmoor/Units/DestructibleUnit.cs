using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units;

/// <summary>
/// A breakable prop with health. When its health is gone it waits the default destroy time and then
/// disappears (<see cref="m_bDisappear"/>) or stays as an inert wreck. A broken prop never mends.
/// </summary>
public class DestructibleUnit : Unit
{
    public float m_fInitialHealth;
    /// <summary>Current health; may go below 0.</summary>
    public float m_fCurrentHealth;
    /// <summary>Deactivate the object once broken and its time passed; otherwise only this behaviour stops.</summary>
    public bool m_bDisappear = true;

    protected override void Awake()
    {
        base.Awake();
        m_fCurrentHealth = m_fInitialHealth;
    }

    public void BeHit(float damage) => m_fCurrentHealth -= damage;

    public override bool IsDie() => m_fCurrentHealth <= 0f;

    public override void SetToInactive() => m_fDestoryTime = GameManager.m_fTime + StaticInfo.DefaultDestoryTime;

    protected override void Update()
    {
        if (!IsDie()) return;
        if (m_eCollectState == ECollectState.Active)
        {
            m_eCollectState = ECollectState.Inactive;
            SetToInactive();
        }
        else if (m_eCollectState == ECollectState.Inactive && m_fDestoryTime < GameManager.m_fTime)
        {
            if (m_bDisappear) SceneObject.SetActive(false);
            else Enabled = false;
        }
    }
}

/// <summary>Shared countdown of the timed behaviours: counts the frame delta down from enabling and acts on the first frame that starts with none left.</summary>
public abstract class TimedUnitBehaviour : Unit
{
    public float m_fMaxTime;
    public float m_fRemainingTime;

    protected override void OnEnable() => m_fRemainingTime = m_fMaxTime;

    protected override void Update()
    {
        if (m_fRemainingTime > 0f)
        {
            m_fRemainingTime -= GameManager.m_fDeltaTime;
            return;
        }
        m_fRemainingTime = m_fMaxTime;
        Act();
    }

    protected abstract void Act();
}

/// <summary>Destroys its object a fixed time after it was enabled.</summary>
public sealed class AutoDestroy : TimedUnitBehaviour
{
    protected override void Act() => SceneObject.Destroy();
}

/// <summary>Deactivates its object a fixed time after it was enabled; every enabling counts again.</summary>
public sealed class AutoDisable : TimedUnitBehaviour
{
    protected override void Act() => SceneObject.SetActive(false);
}

/// <summary>Turns its object steadily about an axis in its own frame.</summary>
public sealed class AutoRotate : Unit
{
    public Vector3 m_vAxis = Vector3.UnitY;
    /// <summary>Degrees per second.</summary>
    public float m_fAngle;

    protected override void Update()
    {
        var t = Transform;
        t.LocalRotation = t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(m_vAxis), m_fAngle * GameManager.m_fDeltaTime * MathX.Deg2Rad);
    }
}
