using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Items;

/// <summary>The weapons a fighter's look builds in give way to the real items on the body.</summary>
public class LookWeaponTests
{
    /// <summary>
    /// A Barbarian (its look has an axe in the hand and a mace at the hip) with an empty backpack; a weapon
    /// on the back is added so that every place is watched.
    /// </summary>
    private static Role Barbarian(ItemWorld w)
    {
        var role = w.Spawn(1, ETeam.TeamA, Vector3.Zero, ECharacterType.Barbarian);
        role.UnLoadAllItem();
        RoleBackPack.ResetBackPack(role.m_pBackPackDataList, 15);
        var back = new SceneObject("BackWeapon");
        back.Transform.SetParent(role.m_pBackPack0, false);
        var tag = back.AddComponent<LookWeapon>();
        tag.m_ePlace = ELookWeaponPlace.Back;
        role.m_pLookWeaponList.Add(tag);
        w.Host.RunFrames(1);
        return role;
    }

    private static (bool Hand, bool Back, bool Hip) Shown(Role role)
    {
        bool Of(ELookWeaponPlace place) => role.m_pLookWeaponList.Single(l => l.m_ePlace == place).Shown;
        return (Of(ELookWeaponPlace.Hand), Of(ELookWeaponPlace.Back), Of(ELookWeaponPlace.Hip));
    }

    [Theory]
    [InlineData(EItemType.None, false, true, true, true)]
    [InlineData(EItemType.CaptainAxe, false, false, false, false)] // a melee weapon hangs at the hip
    [InlineData(EItemType.CaptainAxe, true, false, false, false)] // in the right hand
    [InlineData(EItemType.Bow, false, false, false, false)] // a bow hangs on the back
    [InlineData(EItemType.Bow, true, false, false, false)] // in the left hand
    [InlineData(EItemType.Bandage, false, true, true, true)] // in the hidden holder it is not on the body
    public void Look_weapons_are_shown_only_while_no_item_is_on_the_body(EItemType type, bool held, bool hand, bool back, bool hip)
    {
        using var w = new ItemWorld(realFighters: true);
        var role = Barbarian(w);
        Assert.Equal(3, role.m_pLookWeaponList.Count);
        if (type != EItemType.None)
        {
            var stack = w.Give(role, type);
            if (held) ItemWorld.Hold(role, stack);
        }
        w.Host.RunFrames(1);
        Assert.Equal((hand, back, hip), Shown(role));
        Assert.Equal(0, w.Host.ErrorCount);
    }

    [Fact]
    public void Look_weapons_come_back_when_the_last_item_leaves_the_body()
    {
        using var w = new ItemWorld(realFighters: true);
        var role = Barbarian(w);
        var axe = w.Give(role, EItemType.CaptainAxe);
        ItemWorld.Hold(role, axe);
        w.Host.RunFrames(1);
        Assert.Equal((false, false, false), Shown(role));

        role.SwitchItem(); // put away: from the hand to the hip, still on the body
        w.Host.RunFrames(1);
        Assert.Equal((false, false, false), Shown(role));

        ItemWorld.Hold(role, axe);
        w.Host.RunFrames(1);
        var item = (Item)axe.m_pItem!;
        item.InViewBeThrow(Vector3.Zero, -1); // dropped to the ground: no place is taken
        w.Host.RunFrames(1);
        Assert.Equal((true, true, true), Shown(role));
        Assert.Null(item.Transform.Parent);
        Assert.Equal(0, w.Host.ErrorCount);
    }

    [Fact]
    public void Fighters_in_the_demo_yard_carry_no_items_and_keep_their_look_weapons()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3, DataDirectory = Path.Combine(Path.GetTempPath(), "lookweapons") });
        Assert.True(GameSetup.Configure(host.Engine, CharacterDemoScene.Name, out var problem), problem);
        host.RunFrames(60);
        var fighters = host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<Role>()).OfType<Role>().Where(r => !r.m_bAnimal).ToList();
        Assert.NotEmpty(fighters);
        foreach (var f in fighters)
        {
            Assert.NotEmpty(f.m_pLookWeaponList);
            Assert.All(f.m_pLookWeaponList, l => Assert.True(l.Shown, $"{f.SceneObject.Name}: {l.SceneObject.Name} is hidden"));
        }
        Assert.Equal(0, host.ErrorCount);
    }
}
