/*
 * Pops every item kind in the templates through a CombatWorld match and compares the class it gets
 * with the one its static record implies. The expected class comes from the asset family first and
 * from the Melee root type second. Items that turn out to be melee weapons also have their cast
 * start and size checked.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat;

public class WeaponClassTests
{
    [Fact]
    public void Every_weapon_record_of_the_item_table_becomes_its_weapon_class()
    {
        using var w = new CombatWorld();
        int weapons = 0;
        foreach (var type in ItemTemplates.Kinds())
        {
            var data = StaticInfo.Instance.GetItemData(type);
            if (data == null || data.m_eEquipType != EEquipType.None) continue;
            var item = w.Match.PopItem(type);
            Assert.NotNull(item);
            // A record that names no asset type is judged by its own type; otherwise the type
            // whose asset it uses decides.
            var family = data.m_eAssetItemType == EItemType.None ? type : data.m_eAssetItemType;
            System.Type expected = family switch
            {
                EItemType.Bow => typeof(Bow),
                EItemType.SkeletonMageStaff => typeof(SkeletonMageStaff),
                EItemType.UndeadStaff => typeof(UndeadStaff),
                EItemType.BearHummer or EItemType.KnightPlateDarkMace or EItemType.FishManClub => typeof(Cudgel),
                EItemType.ElfSpear or EItemType.FishManSpear => typeof(Spear),
                EItemType.CaptainAxe or EItemType.HeavyKnightAxe => typeof(ComplexMeleeWeapon),
                _ when data.m_eRootItemType == ERootItemType.Melee => typeof(Sword),
                _ => item!.GetType(),
            };
            Assert.IsType(expected, item);
            if (item is MeleeWeapon melee)
            {
                weapons++;
                Assert.NotNull(melee.m_pDefaultCastStart);
                Assert.True(melee.m_vDefaultPhysicalSize.Y >= 0.2f);
            }
        }
        // Keeps the loop from passing when the filter above skips nearly everything.
        Assert.True(weapons > 50);
    }
}
