using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat.Guns;

/// <summary>An item that leaves the hand at the release point of the throw and flies as a free body; one to throw at a time.</summary>
public class ThrowItem : Item
{
    public override void ResetCurrentData()
    {
        base.ResetCurrentData();
        m_pCurrentData.m_iMagAmmo = 1;
    }
}

/// <summary>
/// The hand grenade: released at the throw's damage point, it is armed and listed among the match's
/// dangers, its fuse (the use interval) runs, and then it blows up through a pooled blast with the
/// thrower as the blast's owner.
/// </summary>
public sealed class Grenade : ThrowItem
{
    public bool m_bArmed;
    public float m_fExplosionRadius = 5f;

    /// <summary>An armed grenade is not picked up again.</summary>
    public override bool CanBePickedUp => !m_bArmed;

    public override void OnChargeStart()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        owner.AttackDirectionAnimator = 5;
        base.OnChargeStart();
    }

    /// <summary>The release: armed, fuse started, thrown toward the aim point; the next grenade comes into the hand 0.8 s later.</summary>
    public override void OnDamage()
    {
        base.OnDamage();
        var owner = m_pOwner;
        if (owner == null) return;
        Match.Instance?.m_pAllDamageUnitList.Add(this);
        m_bArmed = true;
        m_pFrequencyClock ??= new CountdownTimer(m_pInitialData?.m_fFrequency ?? 0f);
        m_pFrequencyClock.RestartWithLifetime(m_pInitialData?.m_fFrequency ?? 0f);
        int slot = m_pStackItem?.m_iIndex ?? StaticInfo.InvalidId;
        var from = (m_pRigidbody != null ? m_pRigidbody.Position : Transform.Position) + owner.ForwardCache * 0.3f;
        Transform.SetParent(null, true);
        Transform.Position = from;
        m_pRigidbody?.MovePosition(from);
        var d = owner.m_vLookAtPos - from;
        d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : owner.ForwardCache;
        bool local = owner.IsLocalPlayer();
        InViewBeThrow(d * m_pCurrentData.m_fBoltFlySpeed, 1);
        Optimize(true);
        if (owner.m_eCollectState == ECollectState.Active && owner.SceneObject.ActiveInHierarchy) owner.ReloadSlot(slot, 0.8f);
        if (local) ItemHud.Of(Engine).RefreshAll();
    }

    /// <summary>The table attack plus the thrower's bonus; the thrower's temporary attack factor does not apply.</summary>
    public override float MaxAttack()
    {
        float attack = m_pInitialData?.m_fAttack ?? 0f;
        var thrower = m_pPreOwner;
        return thrower != null ? attack + thrower.m_fAdditionalAttack : attack;
    }

    protected override void Update()
    {
        base.Update();
        if (!m_bArmed || m_pFrequencyClock == null || !m_bActiveGo || !m_pFrequencyClock.ExpiredOnce()) return;
        m_pFrequencyClock = null;
        var match = Match.Instance;
        var at = Transform.Position;
        var blast = match?.m_pExplosionPool.Pop(3f);
        if (blast != null)
        {
            blast.Transform.Position = at;
            blast.CastDamage(m_pPreOwner, at, MaxAttack(), m_fExplosionRadius);
        }
        match?.m_pAllDamageUnitList.Remove(this);
        Collect();
    }

    public override void OnPush()
    {
        base.OnPush();
        m_bArmed = false;
        Match.Instance?.m_pAllDamageUnitList.Remove(this);
    }
}
