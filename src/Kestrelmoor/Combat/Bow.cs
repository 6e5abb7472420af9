using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat;

/// <summary>A hand weapon that pays each shot with one unit of its ammunition from the owner's backpack.</summary>
public class BoltWeapon : Item
{
    /// <summary>Takes one unit of the ammunition from the last backpack stack that holds it; an emptied stack becomes empty.</summary>
    public void AutoConsume()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        var type = m_pInitialData?.m_eConsumeItemType ?? EItemType.None;
        var list = owner.m_pBackPackDataList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var stack = list[i];
            if (stack.m_eItemType != type) continue;
            stack.m_iCount--;
            if (stack.m_iCount <= 0) stack.ItemType = EItemType.None;
            break;
        }
        if (owner.IsLocalPlayer()) ItemHud.Of(Engine).RefreshAll();
    }

    /// <summary>True when the owner's backpack holds the ammunition (or the weapon needs none).</summary>
    public static bool BackPackHaveConsumeItemType(Role owner, ItemData? weapon)
    {
        var type = weapon?.m_eConsumeItemType ?? EItemType.None;
        if (type == EItemType.None) return true;
        foreach (var stack in owner.m_pBackPackDataList)
            if (stack.m_eItemType == type && stack.m_iCount > 0) return true;
        return false;
    }

    public override void BePickUp(Role owner, StackItem stack, bool justCreated)
    {
        base.BePickUp(owner, stack, justCreated);
        SetAudioSpatialBlend(owner);
    }

    public override void DetachFromOwner()
    {
        var owner = m_pOwner;
        if (owner != null && ReferenceEquals(owner.m_pAcitveItem, this) && !owner.IsDie())
        {
            // The aim pose lets go at once rather than fading out on a hand that holds nothing.
            owner.m_bStartFocusIK = false;
            if (owner.m_pAimIK != null) owner.m_pAimIK.Weight = 0f;
            base.DetachFromOwner();
            m_eCurrentAimType = m_eAimType;
            m_pPreOwner?.SwitchItem();
            return;
        }
        base.DetachFromOwner();
        m_eCurrentAimType = m_eAimType;
    }
}

/// <summary>The bow: a drawn string that follows the drawing hand, and one arrow from the arrow pool per shot.</summary>
public sealed class Bow : BoltWeapon
{
    public LineRenderer? m_pLineRenderer;
    public Transform? m_pStringCenter;
    public Transform? m_pStringAnchor0;
    public Transform? m_pStringAnchor1;
    public bool m_bEnabledLineRenderer = true;

    /// <summary>Lifetime of a shot arrow.</summary>
    public const float ArrowLifetime = 10f;

    private Vector3 m_vStringMiddle;

    public bool EnabledLineRenderer
    {
        get => m_bEnabledLineRenderer;
        set
        {
            if (value == m_bEnabledLineRenderer) return;
            m_bEnabledLineRenderer = value;
            if (m_pLineRenderer != null) m_pLineRenderer.Enabled = value;
        }
    }

    protected override void Update()
    {
        base.Update();
        var owner = m_pOwner;
        if (owner == null || !owner.m_bIsVisable || m_pLineRenderer == null)
        {
            EnabledLineRenderer = false;
            return;
        }
        EnabledLineRenderer = true;
        var line = m_pLineRenderer.Transform;
        var p0 = m_pStringAnchor0 != null ? line.InverseTransformPoint(m_pStringAnchor0.Position) : m_pLineRenderer.GetPosition(0);
        var p2 = m_pStringAnchor1 != null ? line.InverseTransformPoint(m_pStringAnchor1.Position) : m_pLineRenderer.GetPosition(2);
        bool drawn = owner.m_eChargeState is EChargeState.Start or EChargeState.Charging;
        if (drawn && owner.m_pLeftHand != null)
        {
            // While drawn, the middle of the string is pulled toward the drawing hand.
            var hand = line.InverseTransformPoint(owner.m_pRightHand?.Position ?? owner.m_pLeftHand.Position);
            m_vStringMiddle += (hand - m_vStringMiddle) * MathX.Clamp01(GameManager.m_fDeltaTime * 20f);
        }
        else
        {
            m_vStringMiddle = m_pStringCenter != null ? line.InverseTransformPoint(m_pStringCenter.Position) : (p0 + p2) * 0.5f;
        }
        m_pLineRenderer.SetPosition(0, p0);
        m_pLineRenderer.SetPosition(1, m_vStringMiddle);
        m_pLineRenderer.SetPosition(2, p2);
    }

    public override void OnChargePrepare()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        if (BackPackHaveConsumeItemType(owner, m_pInitialData))
        {
            base.OnChargePrepare();
            return;
        }
        if (owner.IsLocalPlayer())
        {
            var ammo = StaticInfo.Instance.GetItemData(m_pInitialData?.m_eConsumeItemType ?? EItemType.None);
            UIManager.Instance?.ShowPopMessage(TextFormatter.Format(LanguageManager.NoItemFormat, ammo?.m_sName ?? ""), 2f, false);
        }
    }

    public override void OnChargeStart()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        owner.AttackDirectionAnimator = 3;
        base.OnChargeStart();
        if (owner.m_fCameraSqrDistance < 16f) PlayAudio(m_pChargeStartAudioClipArray);
    }

    /// <summary>The release: one arrow toward the owner's aim point from the bow.</summary>
    public override void OnDamage()
    {
        base.OnDamage();
        var owner = m_pOwner;
        if (owner == null) return;
        if (owner.m_fCameraSqrDistance < 16f) PlayAudio(m_pSkillAAudioClipArray);
        var arrow = Match.Instance?.m_pArrowPool.Pop(ArrowLifetime);
        if (arrow != null)
        {
            var start = Transform.Position;
            var d = ShotDirection(start, owner.m_vLookAtPos, Transform.Forward, owner.m_pHead?.Position ?? start, owner.IsLocalPlayer());
            arrow.Shot(owner, start, d);
            PlayTally.Of(this).m_iArrowsShot++;
        }
        AutoConsume();
        ConsumeEndure();
    }

    /// <summary>
    /// The arrow's direction: straight at the aimed point, except for the local player whose bow is turned
    /// away from it, whose arrow bends toward the line from the eyes through the bow.
    /// </summary>
    public static Vector3 ShotDirection(Vector3 start, Vector3 lookAt, Vector3 bowForward, Vector3 head, bool local)
    {
        var d = lookAt - start;
        d = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : bowForward;
        if (!local) return d;
        var h = start - head;
        h = h.LengthSquared() > 1e-10f ? Vector3.Normalize(h) : d;
        float t = MathX.Clamp01(Vector3.Dot(bowForward, d) + 0.4f);
        var bent = h + (d - h) * t;
        return bent.LengthSquared() > 1e-10f ? Vector3.Normalize(bent) : d;
    }

    public override void OnSwitch(bool active)
    {
        base.OnSwitch(active);
        EnabledLineRenderer = active;
    }
}

/// <summary>
/// The arrow: flies with a slight drop, faces its flight, does 1.5 times the attack to characters and
/// sticks in characters, items and the ground.
/// </summary>
public sealed class Arrow : Projectile
{
    public TrailRenderer? m_pTrailRenderer;
    public bool m_bStopped = true;
    public bool m_bEnabledTrailRenderer = true;

    /// <summary>How fast the flight direction bends down, per second.</summary>
    public const float Drop = 0.03f;

    protected override bool FlightStopped => m_bStopped;

    public bool EnabledTrailRenderer
    {
        get => m_bEnabledTrailRenderer;
        set
        {
            if (value == m_bEnabledTrailRenderer) return;
            m_bEnabledTrailRenderer = value;
            if (m_pTrailRenderer == null) return;
            m_pTrailRenderer.Emitting = value;
            if (!value) m_pTrailRenderer.Clear();
        }
    }

    public override void Shot(Role shooter, Vector3 position, Vector3 direction)
    {
        base.Shot(shooter, position, direction);
        m_bStopped = false;
        Transform.Position = position;
        FaceAlong(direction);
        m_pTrailRenderer?.Clear();
        EnabledTrailRenderer = shooter.IsLocalPlayer();
    }

    public override void PlayFlyAudio() { }

    protected override void Update()
    {
        if (GameManager.m_fTime < m_fCollectTime)
        {
            if (!m_bStopped)
            {
                var old = m_vPosition;
                float dt = GameManager.m_fDeltaTime;
                m_vPosition += m_vDirection * (dt * m_fSpeed);
                m_vDirection.Y -= Drop * dt;
                Transform.Position = m_vPosition;
                FaceAlong(m_vDirection);
                CastAndImpact(old, m_vPosition);
            }
        }
        else
        {
            // Stuck in an item or the ground, or still flying: back to the pool at the end of its life.
            if (Transform.Parent != null) Transform.SetParent(null, true);
            Collect();
        }
        if (m_bActiveGo && m_vPosition.Y < -100f) Collect();
    }

    public override void OnImpact()
    {
        var hit = m_vRaycastHit;
        if (hit.LayerIn(StaticInfo.CharacterLayerMask))
        {
            var target = hit.Character;
            if (target == null || target.m_iId == m_iShooterId) return;
            EnabledTrailRenderer = false;
            m_bStopped = true;
            HitCharacter(target, hit, m_fShotAttack * 1.5f, m_fShotAttack * 1.5f);
            Embed(hit);
            if (hit.Transform != null) Transform.SetParent(hit.Transform, true);
            target.m_pArrowList.Add(this);
            Enabled = false;
            return;
        }
        if (hit.LayerIn(StaticInfo.ItemLayerMask))
        {
            var item = hit.Collider?.SceneObject.GetComponentInParent<Item>();
            if (item == null) return;
            EnabledTrailRenderer = false;
            m_bStopped = true;
            if (item is Shield shield) shield.Block(m_fShotAttack);
            Embed(hit);
            // Stays with the item; its own step keeps running so that it goes back to the pool at the end of its life.
            Transform.SetParent(item.Transform, true);
            return;
        }
        if (hit.LayerIn(StaticInfo.VehicleLayerMask))
        {
            var vehicle = hit.OnRoot<Vehicle>();
            if (vehicle == null) return;
            vehicle.BeHit(m_fShotAttack / 5f);
            Collect();
            return;
        }
        if (hit.LayerIn(StaticInfo.GroundLayerMask))
        {
            EnabledTrailRenderer = false;
            Embed(hit);
            m_bStopped = true;
        }
    }

    /// <summary>Sinks the arrow up to half a unit into the surface along its flight line.</summary>
    private void Embed(in CombatHit hit)
    {
        m_vPosition = hit.Point - Transform.Forward * GameUtility.RandomRange(0f, 0.5f);
        Transform.Position = m_vPosition;
    }

    public override void OnPush()
    {
        Enabled = true;
        m_bStopped = true;
        EnabledTrailRenderer = false;
        if (Transform.Parent != null) Transform.SetParent(null, true);
    }
}
