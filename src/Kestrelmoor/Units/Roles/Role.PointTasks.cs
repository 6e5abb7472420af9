using System.Numerics;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Units.Roles;

public partial class Role
{
    /// <summary>The path a generator gave this role to walk, in order; empty for roles without one.</summary>
    public readonly List<PathPoint> m_pPathPointList = new();
    /// <summary>Scratch list of advantage points in range.</summary>
    public readonly List<AdvantagePoint> m_pRangeAdvantagePointList = new();
}
