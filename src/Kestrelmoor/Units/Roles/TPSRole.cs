using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Roles;

/// <summary>
/// A role that always faces where it aims: the player's faces the camera's direction and walks in any
/// direction relative to it (slower backwards with an item in hand); a computer-controlled one faces its
/// focus point while its navigation agent moves it. The facing is set every frame, not by the movement.
/// </summary>
public class TPSRole : Role
{
    public override void AllExecute()
    {
        base.AllExecute();
        if (m_bIsClimb || m_pLoseControlClock.IsRunning() || m_pDrivable != null) return;
        if (m_bIsAi)
        {
            var to = m_vAIFocusPos - LocalPosCache;
            m_vToWardDir = to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) : Vector3.Zero;
        }
        else
        {
            m_vToWardDir = CameraView.ForwardCache;
        }
        RotateHandle();
    }

    /// <summary>
    /// One movement step: as a role's, but re-pathing on every 8th frame, with no turning of its own and a
    /// cap that depends on how far the walking direction agrees with the facing.
    /// </summary>
    public override void Move(Vector3 target)
    {
        if (m_pLoseControlClock.IsRunning()) return;
        var p = LocalPosCache;
        var f = ForwardCache;
        m_vMoveStartForward = f;

        var direction = m_bIsAi ? AIMoveDirection(target, p, f, RoleRules.ThirdPersonRepathStride) : target - p;
        if (direction.LengthSquared() > 1f) direction = Vector3.Normalize(direction);

        m_pCurrentData.m_fSpeed += m_pCurrentData.m_fAcceleration * GameManager.m_fDeltaTime;
        float agreement = Vector3.Dot(m_vToWardDir, direction);
        float cap = RoleRules.ThirdPersonCapFactor(m_pAcitveItem != null, agreement) * MaxSpeed();
        if (m_pCurrentData.m_fSpeed > cap)
        {
            m_pCurrentData.m_fSpeed = cap;
            m_bRun = agreement > RoleRules.ThirdPersonRunAgreement && RoleRules.CanRun(CurrentRunState(), lockStopsRun: false);
        }
        else
        {
            m_bRun = false;
        }

        float speed = CalculateSpeed();
        m_vVelocity.X = speed * direction.X;
        m_vVelocity.Z = speed * direction.Z;
        CalculateCharacterPos();
        FootStepSoundHandle();
    }
}

/// <summary>A role of the platform levels; it behaves exactly as a role.</summary>
public class PlatformRole : Role
{
}

/// <summary>A villager; it behaves exactly as a role.</summary>
public class Villager : Role
{
}

/// <summary>A villager child; it behaves exactly as a villager.</summary>
public class VillagerChild : Villager
{
}

/// <summary>A villager with a part of its own in a level; it behaves exactly as a villager.</summary>
public class VillagerSpecial : Villager
{
}
