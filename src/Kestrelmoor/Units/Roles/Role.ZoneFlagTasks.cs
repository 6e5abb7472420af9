using System.Numerics;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Units.Roles;

public partial class Role
{
    /// <summary>The noise this role heard nearest; kept while that noise is out of its pool.</summary>
    public Noise? m_pNearestNoise;
}
