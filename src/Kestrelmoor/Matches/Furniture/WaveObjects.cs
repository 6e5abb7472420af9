using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Furniture;

/// <summary>
/// A wave of attackers held back until its quest reveals it. When it first becomes active it hands the units
/// that hang directly under it to the scene data (which switches them off and keeps their places) and stops its
/// own per-frame step; whatever else it holds (the generators that bring the attackers in) starts with it.
/// </summary>
public sealed class AWaveGenerator : QuestActiveGo
{
    /// <summary>The units handed to the scene data when the wave started.</summary>
    public readonly List<SceneObject> m_pHandedList = new();

    protected override void Start()
    {
        var units = new List<Unit>();
        SceneObject.GetComponentsInChildren(units, includeInactive: true);
        m_pHandedList.Clear();
        foreach (var u in units)
        {
            if (u.SceneObject == SceneObject || u.Transform.Parent != Transform || m_pHandedList.Contains(u.SceneObject)) continue;
            m_pHandedList.Add(u.SceneObject);
        }
        SceneData.Instance?.AddToTriggerPhysicsBlockList(m_pHandedList);
        Enabled = false;
    }
}
