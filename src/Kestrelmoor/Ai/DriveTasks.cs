using System.Numerics;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

// Tasks about what a role can drive, ride or stand behind: free horses and vehicles of nobody's team, deployed
// mounted weapons nobody operates, and what the role drives now. A role that walks up to a free seat while
// looking at it gets in by itself (its interaction sense looks for seats); a mounted weapon is taken with K.

/// <summary>Target pickers shared by the drive movement, focus and distance tasks.</summary>
internal static class AIDrive
{
    /// <summary>The nearest live horse of team None without a rider, kept in the role's horse cache.</summary>
    public static Horse? NearestEmptyHorse(Role role)
    {
        var match = Match.Instance;
        if (match == null) return null;
        var caches = role.AICaches;
        if (caches.TryGet(AIRoleCaches.Slot.NearestHorse, out var cached) && cached is Horse h && h.m_pOwner == null && AITask.IsLive(h)) return h;
        var list = match.m_pCacheList;
        list.Clear();
        foreach (var horse in match.RefreshUsableHorseList(ETeam.None, true, null))
            if (horse.m_pOwner == null && AITask.IsLive(horse)) list.Add(horse);
        var found = MatchBase.GetNearestUnit(role, list) as Horse;
        caches.Put(AIRoleCaches.Slot.NearestHorse, found);
        return found;
    }

    /// <summary>The nearest live vehicle of team None, never the one the role drives, kept in the role's vehicle cache.</summary>
    public static Vehicle? NearestEmptyVehicle(Role role)
    {
        var match = Match.Instance;
        if (match == null) return null;
        var caches = role.AICaches;
        if (caches.TryGet(AIRoleCaches.Slot.NearestVehicle, out var cached) && cached is Vehicle v && v.IsUsable()
            && !ReferenceEquals(v, role.m_pDrivable) && VehicleRegistry.Lists(ETeam.None, v)) return v;
        var found = MatchBase.GetNearestUnit(role, match.RefreshUsableVehicleList(ETeam.None, true, role.m_pDrivable));
        caches.Put(AIRoleCaches.Slot.NearestVehicle, found);
        return found;
    }

    /// <summary>The nearest deployed mounted weapon of team None that nobody operates (by stored positions, not cached).</summary>
    public static MountedWeapon? NearestEmptyMountedWeapon(Role role)
    {
        var match = Match.Instance;
        if (match == null) return null;
        return MatchBase.GetNearestQuietUnit(role, match.RefreshUsableMountedWeaponList());
    }

    /// <summary>The nearest vehicle of the role's team (mate flag) or of every other team, never its own.</summary>
    public static Vehicle? NearestVehicle(Role role, bool mate)
    {
        var match = Match.Instance;
        if (match == null) return null;
        return MatchBase.GetNearestUnit(role, match.RefreshUsableVehicleList(role.m_eTeam, mate, role.m_pDrivable));
    }
}

public class MoveToNearestEmptyHorse : MoveAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIDrive.NearestEmptyHorse(m_pRole);
    }
}

public class MoveToNearestEmptyVehicle : MoveAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIDrive.NearestEmptyVehicle(m_pRole);
    }
}

public class MoveToNearestEmptyMountedWeapon : MoveQuiet
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIDrive.NearestEmptyMountedWeapon(m_pRole);
    }
}

public class FocusToNearestEmptyHorse : FocusAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIDrive.NearestEmptyHorse(m_pRole);
    }
}

public class FocusToNearestEmptyVehicle : FocusAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIDrive.NearestEmptyVehicle(m_pRole);
    }
}

public class FocusToNearestEmptyMountedWeapon : FocusQuiet
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIDrive.NearestEmptyMountedWeapon(m_pRole);
    }
}

public class FocusToNearestVehicle : FocusAction
{
    protected override Unit? SelectUnit()
    {
        m_eResult = BehaviorStatus.Success;
        return AIDrive.NearestVehicle(m_pRole, m_bMate);
    }
}

public class IsDistanceFromNearestEmptyHorse : GreaterLessSqrFloatConditional
{
    protected override bool Check() => AIDrive.NearestEmptyHorse(m_pRole) is { } h && InSqrBand(SqrFromRole(h.LocalPosCache));
}

public class IsDistanceFromNearestEmptyVehicle : GreaterLessSqrFloatConditional
{
    protected override bool Check() => AIDrive.NearestEmptyVehicle(m_pRole) is { } v && InSqrBand(SqrFromRole(v.LocalPosCache));
}

public class IsDistanceFromNearestEmptyMountedWeapon : GreaterLessSqrFloatConditional
{
    protected override bool Check() => AIDrive.NearestEmptyMountedWeapon(m_pRole) is { } w && InSqrBand(SqrFromRole(w.m_vLocalPosCache));
}

/// <summary>The item in hand is a mounted weapon of the authored deploy type and stands deployed.</summary>
public class IsActiveItemMountDeployed : BaseConditional
{
    [TaskField] public EMountedDeployType m_eMountedDeployType;
    protected override bool Check() => MountedWeapon.IsMountDeployed(m_pRole.m_pAcitveItem as Item, m_eMountedDeployType);
}

public class IsDriveHorse : BaseConditional
{
    protected override bool Check() => m_pRole.m_pDrivable is Horse;
}

public class IsDriveVehicle : BaseConditional
{
    [TaskField] public EVehicleType m_eVehicleType;
    protected override bool Check() => m_pRole.m_pDrivable is Vehicle v && v.m_eVehicleType == m_eVehicleType;
}
