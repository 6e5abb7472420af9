using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Units;

namespace Kestrelmoor.Tests.Items;

/// <summary>Loot boxes through several lives of the pool, and pickups placed in a level, in a real match.</summary>
public class PooledAndPlacedPickupTests
{
    private const string BoxPath = "Test/TreasureBox";

    [Fact]
    public void A_reused_treasure_box_still_leaves_when_its_lifetime_ends()
    {
        using var world = new CharacterWorld();
        world.Host.Engine.Templates.Register(BoxPath, root => root.AddComponent<TreasureBox>());
        var pool = new UnitPool<TreasureBox>(BoxPath);
        var loot = new List<StackItem> { new(0) { ItemType = EItemType.Medkit, m_iCount = 1 } };

        TreasureBox? first = null;
        for (int life = 0; life < 3; life++)
        {
            var box = pool.Pop(TreasureBoxSlots.Lifetime)!;
            if (life == 0) first = box;
            else Assert.Same(first, box); // the same box, handed out again
            box.Init(life, loot, new Vector3(life, 0f, 0f));
            world.Host.RunSeconds(TreasureBoxSlots.Lifetime - 1f);
            Assert.True(box.m_bActiveGo, $"life {life} ended early");
            world.Host.RunSeconds(2f);
            Assert.False(box.m_bActiveGo, $"life {life} never ended");
            Assert.False(box.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void Gold_placed_in_the_level_flies_to_the_player_and_is_collected()
    {
        using var world = new CharacterWorld();
        var player = world.Spawn(StaticInfo.PlayerId, ETeam.TeamA, Vector3.Zero);
        var gold = new SceneObject("Gold").AddComponent<DropGold>();
        gold.Transform.Position = new Vector3(3f, 0f, 0f);
        world.Host.RunFrames(2);
        Assert.True(gold.m_bActiveGo);
        Assert.True(gold.Transform.Position.X < 3f, "the placed pickup never moved");
        world.RunUntil(() => !gold.SceneObject.ActiveSelf, 10f);
        Assert.False(gold.m_bActiveGo);
        _ = player;
    }
}
