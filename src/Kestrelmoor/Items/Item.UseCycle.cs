using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Items;

// The use cycle under button A and the motion of the owner during an attack.
public partial class Item
{
    /// <summary>
    /// Button A went down: unless the use interval or the owner's recoil still runs, asks the animator for
    /// the use state: SkillA on the upper-body layer, or the next link of the full-body chain D to G.
    /// </summary>
    public virtual void OnChargePrepare()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        if (m_pFrequencyClock != null && !m_pFrequencyClock.IsExpired()) return;
        if (!owner.m_pBeBlockClock.IsExpired()) return;
        if (!m_bFullBodyAnimation)
        {
            owner.SynchronizeTriggerToOthers(ECharacterState.SkillA, StaticInfo.RightArmLayer, -1);
            return;
        }
        bool local = owner.IsLocalPlayer();
        switch (owner.CurrentState(StaticInfo.FullBodyLayer))
        {
            case ECharacterState.SkillD:
                if (local) owner.ResetTriggers(StaticInfo.IdleToSkillD);
                if (HasParam(ESkillGroup.SkillE0)) owner.SynchronizeTriggerToOthers(ECharacterState.SkillE, StaticInfo.FullBodyLayer, -1, ECharacterState.SkillD);
                break;
            case ECharacterState.SkillE:
                if (local) owner.ResetTriggers(StaticInfo.IdleToSkillD, StaticInfo.SkillDToSkillE);
                if (HasParam(ESkillGroup.SkillF0)) owner.SynchronizeTriggerToOthers(ECharacterState.SkillF, StaticInfo.FullBodyLayer, -1, ECharacterState.SkillE);
                break;
            case ECharacterState.SkillF:
                if (local) owner.ResetTriggers(StaticInfo.IdleToSkillD, StaticInfo.SkillDToSkillE, StaticInfo.SkillEToSkillF);
                if (HasParam(ESkillGroup.SkillG0)) owner.SynchronizeTriggerToOthers(ECharacterState.SkillG, StaticInfo.FullBodyLayer, -1, ECharacterState.SkillF);
                break;
            case ECharacterState.SkillG:
                if (local) owner.ResetTriggers(StaticInfo.SkillDToSkillE, StaticInfo.SkillEToSkillF, StaticInfo.SkillFToSkillG);
                break;
            default:
                if (HasParam(ESkillGroup.None)) owner.SynchronizeTriggerToOthers(ECharacterState.SkillD, StaticInfo.FullBodyLayer, -1);
                break;
        }
    }

    private bool HasParam(ESkillGroup key) => m_pComplexParamDict != null && m_pComplexParamDict.ContainsKey(key);

    /// <summary>The use state was entered: the phase starts, the interval restarts, the attack motion begins.</summary>
    public virtual void OnChargeStart()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        owner.m_eChargeState = EChargeState.Start;
        m_pFrequencyClock ??= new CountdownTimer(m_pInitialData?.m_fFrequency ?? 0f);
        m_pFrequencyClock.RestartWithLifetime(m_pInitialData?.m_fFrequency ?? 0f);
        ComplexParamMotion();
    }

    /// <summary>Every frame while A is held; the base item does nothing.</summary>
    public virtual void OnCharging() { }

    /// <summary>A was released: the animation goes on; a held charge is released into the damage point.</summary>
    public virtual void OnChargeEnd()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        owner.PressAAnimator = 1;
        if (owner.m_eChargeState != EChargeState.Charging) return;
        owner.m_eChargeState = EChargeState.Damage;
        OnDamage();
    }

    /// <summary>The damage point of a use; weapons and throwables fill it in.</summary>
    public virtual void OnDamage() { }

    /// <summary>Put on by its owner; wearables fill it in.</summary>
    public virtual void Equip() { }

    /// <summary>Taken off by its owner; wearables fill it in.</summary>
    public virtual void UnEquip() { }

    /// <summary>The owner's view changed: a narrow aim view shows the aim crosshair, anything else the normal one.</summary>
    public virtual void OnAim()
    {
        var owner = m_pOwner;
        if (owner == null || !owner.IsLocalPlayer()) return;
        bool narrow = owner.m_bAim && (CameraManager.Instance?.m_pAimCMV?.FieldOfView ?? 60f) < 25f;
        ItemHud.Of(Engine).ShowCrosshair(aim: narrow);
    }

    // ---- attack motion ----

    /// <summary>
    /// Starts the owner's motion of the current attack record: no control for its lose-control time, and
    /// its timed forces one after the other (the first after its delay, or for the lose-control time).
    /// </summary>
    public void ComplexParamMotion()
    {
        var p = m_pComplexParam;
        var owner = m_pOwner;
        if (p == null || owner == null) return;
        float speed = AnimationSpeedFactor(owner);
        if (p.m_fLoseControlTime != 0f)
        {
            owner.m_pLoseControlClock.RestartWithLifetime(p.m_fLoseControlTime / speed);
            owner.StopForAttack();
        }
        if (p.m_pForceParamList == null || p.m_pForceParamList.Count == 0) return;
        m_iForceParamIndex = 0;
        owner.m_pActiveCharacterControllerClock.RestartWithLifetime(p.m_fActiveCharacterControllerTime);
        owner.CharacterControllerEnable(true);
        var first = p.m_pForceParamList[0];
        m_eCurrentForceType = first.m_eForceType;
        if (m_eCurrentForceType == EForceType.None) m_pForceDelayClock.RestartWithLifetime(first.m_fDelay / speed);
        else m_pForceDurationClock.RestartWithLifetime(p.m_fLoseControlTime / speed);
    }

    private static float AnimationSpeedFactor(Role owner)
    {
        float f = owner.m_pTemporaryAnimationSpeedClock.GetValue();
        return f > 0f ? f : 1f;
    }

    /// <summary>Once per frame after the per-frame steps: the current force acts when its time comes, then the next one.</summary>
    public void UpdateForceMotion()
    {
        var list = m_pComplexParam?.m_pForceParamList;
        if (list == null || m_iForceParamIndex < 0 || m_iForceParamIndex >= list.Count) return;
        var entry = list[m_iForceParamIndex];
        switch (m_eCurrentForceType)
        {
            case EForceType.None:
                if (m_pForceDelayClock.ExpiredOnce())
                {
                    ApplyForceOnce(entry);
                    NextForceParam();
                }
                break;
            case EForceType.Velocity:
            case EForceType.Acceleration:
                if (!m_pForceDelayClock.IsExpired()) break;
                if (m_pForceDurationClock.IsRunning())
                {
                    if (m_eCurrentForceType == EForceType.Velocity) ApplyForceVelocity(entry);
                    else ApplyForceAcceleration(entry);
                }
                else if (m_pForceDurationClock.ExpiredOnce())
                {
                    NextForceParam();
                }
                break;
        }
    }

    private Vector3 Turned(ForceParam entry) => Vector3.Transform(entry.m_vForceDir, m_pOwner!.LocalQuaternionCache);

    private void ApplyForceOnce(ForceParam entry)
    {
        var body = m_pOwner?.m_pCharacterController;
        if (body == null) return;
        if (entry.m_vForceDir == StaticInfo.InvalidPos) body.Velocity = Vector3.Zero;
        else body.AddForce(StopAtRival(Turned(entry)));
    }

    private void ApplyForceVelocity(ForceParam entry)
    {
        var body = m_pOwner?.m_pCharacterController;
        if (body != null) body.Velocity = StopAtRival(Turned(entry) * GameManager.m_fDeltaTime);
    }

    private void ApplyForceAcceleration(ForceParam entry)
    {
        var body = m_pOwner?.m_pCharacterController;
        if (body == null) return;
        body.AddForce(StopAtRival(Turned(entry) * GameManager.m_fDeltaTime));
        body.Velocity = StopAtRival(body.Velocity);
    }

    /// <summary>Centre-to-centre distance at which an attack's push stops in front of a rival: inside the blade's reach.</summary>
    public const float PushStandOff = 0.8f;

    /// <summary>
    /// An attack's push without its part toward a live rival standing closer than <see cref="PushStandOff"/>:
    /// a lunge carries the attacker up to the rival, not through it and past the reach of its own blow.
    /// </summary>
    public Vector3 StopAtRival(Vector3 push)
    {
        var owner = m_pOwner;
        if (owner == null || push.X * push.X + push.Z * push.Z < 1e-10f) return push;
        var p = owner.LocalPosCache;
        var bodies = HitBody.Active;
        for (int i = 0; i < bodies.Count; i++)
        {
            var c = bodies[i].m_pCharacter;
            if (c == null || ReferenceEquals(c, owner) || c.IsDie() || c.m_eTeam == owner.m_eTeam) continue;
            var to = c.LocalPosCache - p;
            to.Y = 0f;
            float d2 = to.LengthSquared();
            if (d2 > PushStandOff * PushStandOff) continue;
            if (d2 < 1e-8f) return new Vector3(0f, push.Y, 0f);
            var n = to / MathF.Sqrt(d2);
            float along = push.X * n.X + push.Z * n.Z;
            if (along > 0f) push -= n * along;
        }
        return push;
    }

    private void NextForceParam()
    {
        var list = m_pComplexParam?.m_pForceParamList;
        if (list == null) return;
        if (m_iForceParamIndex + 1 < list.Count)
        {
            m_iForceParamIndex++;
            var entry = list[m_iForceParamIndex];
            m_eCurrentForceType = entry.m_eForceType;
            m_pForceDelayClock.RestartWithLifetime(entry.m_fDelay / AnimationSpeedFactor(m_pOwner!));
        }
        else
        {
            m_eCurrentForceType = EForceType.None;
        }
    }

    /// <summary>Sets the hit volume of the current attack: its size and the bone where it starts.</summary>
    public void ComplexParamCastSize()
    {
        var p = m_pComplexParam;
        if (p == null) return;
        m_vPhysicalSize = p.m_vPhysicalSize == Vector3.Zero ? m_vDefaultPhysicalSize : p.m_vPhysicalSize;
        var bones = m_pOwner?.CastBones;
        switch (p.m_eBodyPart)
        {
            case EBodyPart.None: m_pCastStart = m_pDefaultCastStart; break;
            case EBodyPart.RightHand: m_pCastStart = bones?.RightHand; break;
            case EBodyPart.LeftHand: m_pCastStart = bones?.LeftHand; break;
            case EBodyPart.RightFoot: m_pCastStart = bones?.RightFoot; break;
            case EBodyPart.LeftFoot: m_pCastStart = bones?.LeftFoot; break;
            case EBodyPart.Head: m_pCastStart = bones?.Head; break;
            case EBodyPart.LeftItem:
            case EBodyPart.LeftDualItem:
                break;
            case EBodyPart.RightHandLeftHand:
                AddCastStart(bones?.RightHand);
                AddCastStart(bones?.LeftHand);
                break;
            case EBodyPart.RightHandLeftHandHead:
                AddCastStart(bones?.Head);
                AddCastStart(bones?.RightHand);
                AddCastStart(bones?.LeftHand);
                break;
            default: m_pCastStart = bones?.Pelvis; break;
        }
    }

    private void AddCastStart(Transform? bone)
    {
        if (bone != null) m_pCastStartList.Add(bone);
    }
}
