/*
 * Checks what ItemRigs builds for items, the treasure box and the ladder, and how ItemIcons paints
 * icons from those models. Rigs are built into a fresh SceneObject, and their carry place is
 * compared with one worked out from the item table. The tables must be built before an asset or
 * rig is asked for. The icon test also installs a static icon source, which it has to remove
 * again.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Data;

namespace Kestrelmoor.Tests.Items;

public class ItemModelTests
{
    /// <summary>
    /// xUnit calls this while collecting cases, before a test body runs, so it builds the tables
    /// itself. A kind added to the item table becomes a new case without a change here.
    /// </summary>
    public static TheoryData<EItemType> TableKinds()
    {
        var data = new TheoryData<EItemType>();
        foreach (var type in GameDataFixture.Build().m_pItemInitialData.Keys) data.Add(type);
        return data;
    }

    [Theory]
    [MemberData(nameof(TableKinds))]
    public void Every_kind_of_the_item_table_builds_its_rig(EItemType type)
    {
        using var host = new HeadlessHost();
        GameDataFixture.Build();
        var data = StaticInfo.Instance.GetItemData(type)!;
        var root = new SceneObject(type.ToString());
        var rig = ItemRigs.BuildInto(root, type);

        Assert.NotNull(rig);
        Assert.Equal(GameLayers.Item, root.Layer);
        var renderers = new List<MeshRenderer>();
        rig!.Model.GetComponentsInChildren(renderers);
        Assert.True(renderers.Count >= 3, $"{type} has {renderers.Count} parts");
        Assert.All(new[] { rig.Asset.ColliderSize.X, rig.Asset.ColliderSize.Y, rig.Asset.ColliderSize.Z }, v => Assert.True(v > 0f));
        Assert.True(rig.Rigidbody.IsKinematic);
        Assert.Same(root.Transform, rig.RightIk.Parent);

        // The equipment type decides first. What is left is split by ammunition, which is hidden,
        // then by asset type: Bow_Blue shares the asset type Bow and goes to the left hand. A
        // shield has no arm of its own here and falls through to the right hand.
        var expected = data.m_eEquipType switch
        {
            EEquipType.Head => EItemCarry.Head,
            EEquipType.Bag => EItemCarry.Back,
            EEquipType.Arm or EEquipType.Chest or EEquipType.Foot => EItemCarry.Hidden,
            _ => data.m_eRootItemType == ERootItemType.Ammo ? EItemCarry.Hidden
                : data.m_eAssetItemType == EItemType.Bow ? EItemCarry.LeftHand : EItemCarry.RightHand,
        };
        Assert.Equal(expected, rig.Asset.Carry);
        Assert.Equal(data.m_eAssetItemType == EItemType.Bow, rig.BowString != null);
    }

    [Fact]
    public void Grades_of_a_family_share_the_shape_and_differ_in_the_accent()
    {
        GameDataFixture.Build();
        var gray = ItemRigs.AssetOf(EItemType.CaptainAxe_Gray)!;
        var yellow = ItemRigs.AssetOf(EItemType.CaptainAxe_Yellow)!;
        // Names and meshes are compared in order, so the grades must also list their parts in the
        // same sequence.
        Assert.Equal(gray.Model.Parts.Select(p => (p.Name, p.Mesh)), yellow.Model.Parts.Select(p => (p.Name, p.Mesh)));
        Assert.NotEqual(gray.Model.Parts.Single(p => p.Name == "Band").Color, yellow.Model.Parts.Single(p => p.Name == "Band").Color);
        // Asking twice for one kind returns the same asset object, not an equal copy.
        Assert.Same(gray, ItemRigs.AssetOf(EItemType.CaptainAxe_Gray));
        // Arm guards of other series use the arm guard model.
        Assert.Equal(EItemType.LeatherArm, ItemRigs.AssetOf(EItemType.SkeletonArm_Red)!.Family);
        Assert.Null(ItemRigs.AssetOf(EItemType.Apple));
    }

    [Fact]
    public void The_bow_string_runs_tip_to_tip_through_the_drawing_hand()
    {
        using var host = new HeadlessHost();
        GameDataFixture.Build();
        var rig = ItemRigs.BuildInto(new SceneObject("Bow"), EItemType.Bow_Blue)!;
        var line = rig.BowString!;
        Assert.Equal(3, line.PositionCount);
        Assert.False(line.UseWorldSpace);
        // The middle point can be compared with a local position because the line does not use
        // world space; the ends lie more than 0.5 above and below the origin.
        Assert.Equal(rig.LeftIk.LocalPosition, line.GetPosition(1));
        Assert.True(line.GetPosition(0).Y > 0.5f && line.GetPosition(2).Y < -0.5f);
    }

    [Fact]
    public void Icons_are_painted_once_per_kind_and_their_models_leave_the_studio()
    {
        using var host = new HeadlessHost();
        GameManager.CreatePersistent();
        GameDataFixture.Build();
        host.RunFrames(1);
        ItemIcons.InstallIconSource();
        try
        {
            var bow = ResourceCache.Instance.GetItemIcon(EItemType.Bow);
            var axe = ResourceCache.Instance.GetItemIcon(EItemType.CaptainAxe);
            Assert.NotNull(bow);
            Assert.NotSame(bow, axe);
            Assert.Same(bow, ResourceCache.Instance.GetItemIcon(EItemType.Bow));
            Assert.Null(ResourceCache.Instance.GetItemIcon(EItemType.Apple));
            // Two icons were painted: the second request for the bow came from the cache, and the
            // apple, which has no model, added nothing.
            Assert.Equal(2, ItemIcons.Studio.Count);
            Assert.Equal(ItemIcons.Size, bow!.Texture.Width);

            var studio = ItemIcons.Studio.Transform;
            // The models are still in the studio right after painting and leave it only as frames
            // run, so this count must be read before RunFrames.
            Assert.Equal(2, studio.ChildCount);
            host.RunFrames(2);
            Assert.Equal(0, studio.ChildCount);
        }
        finally
        {
            // The source is static and would outlive this test, so it is cleared even when an
            // assertion fails.
            ResourceCache.ItemIconSource = null;
        }
    }

    [Fact]
    public void The_treasure_box_and_the_ladder_stand_on_their_layers()
    {
        using var host = new HeadlessHost();
        var box = new SceneObject("TreasureBox");
        var collider = ItemRigs.BuildTreasureBox(box);
        Assert.Equal(GameLayers.Item, box.Layer);
        Assert.True(collider.Size.Y > 0.5f);

        var ladder = ItemRigs.BuildLadder(new Vector3(2f, 0f, 3f), Quaternion.Identity, 3f);
        Assert.Equal(GameLayers.Ladder, ladder.Layer);
        Assert.Equal(3f, ladder.GetComponent<BoxCollider>()!.Size.Y);
        var rungs = new List<MeshRenderer>();
        ladder.GetComponentsInChildren(rungs);
        // The list holds all rendered pieces of a ladder 3 high, 12 in total, and not just its
        // rungs.
        Assert.Equal(2 + 10, rungs.Count);
    }
}
