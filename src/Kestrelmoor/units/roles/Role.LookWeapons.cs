using Kestrelmoor.Platform;

namespace Kestrelmoor;

// The weapons that the figure's look builds in: each is shown only while no real item takes its place,
// so that a role holding or wearing an item does not also show the look's weapon there.
public partial class Role
{
    /// <summary>The weapons of the figure's look (set by the template; empty for figures without them).</summary>
    public readonly List<LookWeapon> m_pLookWeaponList = new();

    /// <summary>
    /// Puts each look weapon away while an item takes its place and brings it back when the place is free:
    /// the hand place is taken by an item in either hand, the back by one at the back point, the hip by one
    /// at either leg slot. Items in the hidden holder take no place.
    /// </summary>
    public void RefreshLookWeapons()
    {
        if (m_pLookWeaponList.Count == 0) return;
        bool hand = HoldsItemAt(m_pRightHand) || HoldsItemAt(m_pLeftHand);
        bool back = HoldsItemAt(m_pBackPack0);
        bool hip = HoldsItemAt(m_pRightLegSlot0) || HoldsItemAt(m_pRightLegSlot1);
        foreach (var weapon in m_pLookWeaponList)
        {
            bool taken = weapon.m_ePlace switch
            {
                ELookWeaponPlace.Hand => hand,
                ELookWeaponPlace.Back => back,
                _ => hip,
            };
            weapon.Shown = !taken;
        }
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
