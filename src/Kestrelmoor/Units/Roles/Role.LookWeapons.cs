using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Roles;

// The weapons that the figure's look builds in stand for the fighter's gear until real items take over:
// they are shown only while no real item is on the body, so a role never shows a look weapon beside (or
// instead of) the item it holds, wears on its back or has holstered at its hip.
public partial class Role
{
    /// <summary>The weapons of the figure's look (set by the template; empty for figures without them).</summary>
    public readonly List<LookWeapon> m_pLookWeaponList = new();

    /// <summary>
    /// Puts the look weapons away while any real item is on the body (in either hand, at the back point or
    /// at a leg slot) and brings them back when none is. Items in the hidden holder do not count.
    /// </summary>
    public void RefreshLookWeapons()
    {
        if (m_pLookWeaponList.Count == 0) return;
        bool carrying = HoldsItemAt(m_pRightHand) || HoldsItemAt(m_pLeftHand) || HoldsItemAt(m_pBackPack0)
            || HoldsItemAt(m_pRightLegSlot0) || HoldsItemAt(m_pRightLegSlot1);
        foreach (var weapon in m_pLookWeaponList) weapon.Shown = !carrying;
    }

    /// <summary>Whether an active item object hangs directly at <paramref name="point"/>.</summary>
    private static bool HoldsItemAt(Transform? point)
    {
        if (point == null) return false;
        var children = point.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (o.ActiveSelf && o.GetComponent<Item>() != null) return true;
        }
        return false;
    }

    /// <summary>After the frame's item moves (animation events included), before the figure is drawn.</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        RefreshLookWeapons();
    }
}
