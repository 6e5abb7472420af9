using System.Collections;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Roles;

// Ladders, the reload countdown of the item in hand, and coming back after death.
public partial class Role
{
    /// <summary>A ladder was ahead at the last ray (within reach, not crouching).</summary>
    public bool m_bLadderAhead;
    /// <summary>Where the last ladder ray hit and the ladder's face normal.</summary>
    public Vector3 m_vLadderPoint, m_vLadderNormal;

    /// <summary>Squared horizontal distance within which a ladder ahead starts a climb.</summary>
    public const float ClimbStartSqrDistance = 2f;

    /// <summary>Looks for a ladder along the view (from the eye, 2.5 m) and starts or ends a climb.</summary>
    public void LadderHandle()
    {
        var origin = LocalPosCache + new Vector3(0f, m_fFocusOffset, 0f);
        var direction = m_vLookAtPos - origin;
        m_bLadderAhead = false;
        if (!m_bIsCrouch && direction.LengthSquared() > 1e-6f
            && Physics.Raycast(origin, Vector3.Normalize(direction), out var hit, EyeReach, StaticInfo.LadderLayerMask, TriggerRule.Collide))
        {
            m_bLadderAhead = true;
            m_vLadderPoint = hit.Point;
            m_vLadderNormal = hit.Normal;
        }
        ClimbStep();
    }

    /// <summary>
    /// Starts a climb with a ladder ahead and close; ends it on the ground moving down, or at the top when
    /// no ladder is ahead any more (with a hop over the edge); each change is followed by 2 s without one.
    /// </summary>
    public void ClimbStep()
    {
        if (m_pClimbToggleClock.IsRunning()) return;
        bool ladder = m_bLadderAhead;
        if (m_bIsClimb && ((m_pClimbStartClock.IsExpired() && m_bIsGrounded && m_vVelocity.Y < 0f) || !ladder))
        {
            EndClimb();
            return;
        }
        if (ladder == m_bIsClimb || !ladder) return;
        var p = LocalPosCache;
        var h = m_vLadderPoint;
        float dx = p.X - h.X, dz = p.Z - h.Z;
        if (dx * dx + dz * dz >= ClimbStartSqrDistance) return;
        var n = m_vLadderNormal;
        var flat = new Vector3(h.X, p.Y, h.Z);
        float r = m_pInitialData?.m_fRadius ?? 0.3f;
        var body = m_pCharacterController;
        if (body != null)
        {
            body.UseGravity = false;
            body.Constraints |= BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ;
        }
        var model = m_pModel ?? Transform;
        model.Position = p - n * Vector3.Dot(p - flat, n) + n * r;
        m_iLocalPosFrameCount = StaticInfo.InvalidId;
        if (n.LengthSquared() > 0f) ForwardCache = -n;
        SynchronizeBooleanToOthers(StaticInfo.Climb, true);
        m_bIsClimb = true;
        PlayTally.Of(this).m_iLadderClimbs++;
        if (m_pAimIK != null) m_pAimIK.Iterations = 0;
        m_pClimbStartClock.Restart();
    }

    private void EndClimb()
    {
        var body = m_pCharacterController;
        if (body != null)
        {
            body.UseGravity = true;
            body.Constraints &= ~(BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ);
            if (!m_bIsGrounded) body.AddForce((Vector3.UnitY + ForwardCache) * MaxJumpForce());
        }
        SynchronizeBooleanToOthers(StaticInfo.Climb, false);
        m_bIsClimb = false;
        ResetAimIKIterations();
        m_pClimbToggleClock.Restart();
    }

    // ---- reload ----

    /// <summary>The reload time of the item in hand with the equipment bonus.</summary>
    public virtual float MaxReloadTime() => (ActiveItem?.m_pInitialData?.m_fReloadTime ?? 0f) + m_fAdditionalReloadTime;

    /// <summary>Every frame: a running reload counts down; one that ran out refills the magazine and goes idle.</summary>
    public void ReloadHandle()
    {
        var item = ActiveItem;
        if (item == null) return;
        ref float t = ref item.m_pCurrentData.m_fReloadTime;
        if (t > 0f) t -= GameManager.m_fDeltaTime;
        else if (t > StaticInfo.InvalidFloat)
        {
            t = Item.NoReload;
            RefillMagazine(item);
        }
    }

    /// <summary>Starts a reload of the item in hand: its sound near the camera, the countdown, back to the normal view.</summary>
    public void StartReload()
    {
        var item = ActiveItem;
        if (item == null) return;
        if (m_fCameraSqrDistance < 16f) item.PlayAudio(item.m_pReloadAudioClipArray);
        item.m_pCurrentData.m_fReloadTime = MaxReloadTime();
        if (m_bAim) SwitchCMV(false);
    }

    // ---- coming back ----

    /// <summary>Seconds after death before a role with the revive flag comes back.</summary>
    public const float ReviveDelay = RoleLifeRules.ReviveDelay;

    /// <summary>
    /// A dead role with the revive flag comes back after the delay as a new role of its kind, with default
    /// items, where it fell and facing its revive rotation; its settle record is kept.
    /// </summary>
    private void StartRevive()
    {
        var match = Match.Instance;
        if (match == null) return;
        // The role comes back at one of the level's spawn points, not where it fell.
        match.StartRoutine(match.Revive(m_iId, m_eCharacterType, m_eTeam, m_qReviveRotation, ReviveDelay, null, LocalPosCache));
    }
}
