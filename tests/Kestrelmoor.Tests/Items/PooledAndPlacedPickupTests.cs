/*
 * Runs pickups, pooled fighters and footsteps in a simulated match and judges them by what has
 * changed after a number of frames or seconds. CharacterWorld or ItemWorld supplies the host, and
 * objects are spawned before time is advanced. The pool tests go through more than one life,
 * because state left over from an earlier life shows up only on reuse.
 */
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
        // The pool is given just the path, so the template has to be registered under it before
        // the first Pop.
        world.Host.Engine.Templates.Register(BoxPath, root => root.AddComponent<TreasureBox>());
        var pool = new UnitPool<TreasureBox>(BoxPath);
        var loot = new List<StackItem> { new(0) { ItemType = EItemType.Medkit, m_iCount = 1 } };

        TreasureBox? first = null;
        // The first life uses a new box and the next two reuse it. Each round must end with the
        // box inactive, or the pool could not hand the same one out again.
        for (int life = 0; life < 3; life++)
        {
            var box = pool.Pop(TreasureBoxSlots.Lifetime)!;
            if (life == 0) first = box;
            else Assert.Same(first, box); // the same box, handed out again
            box.Init(life, loot, new Vector3(life, 0f, 0f));
            // Checks both sides of the end: one second before the lifetime is over the box is
            // active, and two seconds later, one second past it, it is gone.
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
        // The component is added straight to a scene object, without a pool or an Init call, as
        // for a pickup that is part of the level.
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

public class LifeStartHealthTests
{
    [Fact]
    public void A_life_with_worn_pieces_starts_at_the_maximum_they_give()
    {
        using var world = new ItemWorld();
        var helmet = StaticInfo.Instance.GetItemData(EItemType.WeldHelmet)!;
        // Guards the test itself: with a helmet that gives no health, the comparisons below would
        // prove nothing about the bonus.
        Assert.True(helmet.m_fHealth > 0f);
        var backpack = CharacterPersist.EmptyBackPack(15);
        backpack[0].ItemType = EItemType.WeldHelmet;
        backpack[0].m_iCount = 1;
        backpack[0].m_iEndure = helmet.m_iEndure;
        // The flag marks the stack as worn, and the health bonus expected below depends on it.
        backpack[0].m_bEquip = true;

        var role = (Role)world.Match.CreateCharacter(5, ECharacterType.Captain, ETeam.TeamB, Vector3.Zero, Quaternion.Identity, backpack: backpack)!;
        world.Host.RunFrames(1);

        Assert.True(role.m_fAdditionalHealth >= helmet.m_fHealth);
        // Current health must equal the maximum with the helmet's bonus included, so it has to be
        // filled after the worn pieces are counted.
        Assert.Equal(role.MaxHealth(), role.m_pCurrentData.m_fHealth);

        // The next life, handed out by the pool again, starts full as well.
        role.Collect();
        var again = (Role)world.Match.CreateCharacter(6, ECharacterType.Captain, ETeam.TeamB, Vector3.Zero, Quaternion.Identity, backpack: backpack)!;
        world.Host.RunFrames(1);
        Assert.Equal(again.MaxHealth(), again.m_pCurrentData.m_fHealth);
    }
}

public class FootstepTests
{
    [Fact]
    public void A_fighter_walking_near_the_camera_plays_footsteps_and_stands_silent()
    {
        using var world = new CharacterWorld();
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        // The box is 1 high and centred at -0.5, which puts its top at height 0, where the player
        // is spawned.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        InputActions.Define(world.Host.Engine.Input);
        var controls = RoleControls.Create();
        world.Host.RunFrame();
        var player = (Role)world.Spawn(StaticInfo.PlayerId, ETeam.TeamA, new Vector3(0f, 0f, -6f));
        // The controls were created before the player and must have taken it over, otherwise the
        // key press below would move nobody.
        Assert.Same(player, controls.m_pRole);
        var feet = player.m_pFootstepAudioSource;
        Assert.NotNull(feet);
        Assert.NotEmpty(player.m_pFootStepAudioClipArray!);

        world.Host.RunSeconds(1f);
        Assert.Equal(0, feet!.OneShotCount);

        world.Host.Input.PressKey(Key.W);
        int sounding = 0;
        for (int i = 0; i < 180; i++)
        {
            world.Host.RunFrame();
            // Counts frames in which a one-shot is present, not single steps, so the check below
            // asks only for more than zero.
            if (feet.OneShotCount > 0) sounding++;
        }
        Assert.True(sounding > 0, $"grounded {player.m_bIsGrounded} move {player.m_fMovementZ} cam {player.m_fCameraSqrDistance}: no footstep was heard in three seconds of walking");
    }
}
