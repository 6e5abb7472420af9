using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Assets.Items;

/// <summary>The parts of an item object that an item template builds around its model.</summary>
public sealed record ItemRigParts(
    ItemAsset Asset,
    SceneObject Model,
    Transform RightIk,
    Transform LeftIk,
    Transform Aim,
    BoxCollider Collider,
    Rigidbody Rigidbody,
    LineRenderer? BowString);

/// <summary>
/// Builds the object of an item kind: the family's model in the kind's grade colour, the hand targets
/// (right hand at the grip, left hand at the second grip or the string), the aim point, a box collider on
/// the item layer and a rigid body that lies still until the item is dropped.
/// </summary>
public static class ItemRigs
{
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class ItemRigsRun
    {
        public static ItemRigsRun Of => GameState.Current.Get<ItemRigsRun>();
        public readonly Dictionary<(EItemType, EGrade), ItemAsset?> s_assets = new();
    }

    private static Dictionary<(EItemType, EGrade), ItemAsset?> s_assets => ItemRigsRun.Of.s_assets;
    private static readonly object s_sync = new();

    /// <summary>The asset of an item kind (its table record names the family and grade), or null for a kind without one.</summary>
    public static ItemAsset? AssetOf(EItemType type)
    {
        var data = StaticInfo.Instance.GetItemData(type);
        if (data == null) return null;
        var family = data.m_eAssetItemType == EItemType.None ? type : data.m_eAssetItemType;
        var key = (family, data.m_eGrade);
        lock (s_sync)
        {
            if (!s_assets.TryGetValue(key, out var asset))
            {
                asset = ItemModels.Build(family, data.m_eGrade);
                s_assets[key] = asset;
            }
            return asset;
        }
    }

    /// <summary>Builds the rig of a kind under <paramref name="root"/>; null (and nothing built) for a kind without an asset.</summary>
    public static ItemRigParts? BuildInto(SceneObject root, EItemType type)
    {
        var asset = AssetOf(type);
        if (asset == null) return null;
        root.Layer = GameLayers.Item;

        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        asset.Model.BuildInto(model);

        var right = Child(root, "RightIkPos", Vector3.Zero);
        var left = Child(root, "LeftIkPos", asset.LeftGrip ?? Vector3.Zero);
        var aim = Child(root, "Aim", asset.AimPoint ?? asset.ColliderCenter * 2f);

        LineRenderer? bowString = null;
        if (asset.BowString is { Length: > 0 } points)
        {
            var s = new SceneObject("String");
            s.Transform.SetParent(model.Transform, false);
            bowString = s.AddComponent<LineRenderer>();
            bowString.UseWorldSpace = false;
            bowString.SetPositions(points);
            bowString.StartWidth = bowString.EndWidth = 0.008f;
            bowString.Color = new Color(0.95f, 0.94f, 0.88f);
        }

        var collider = root.AddComponent<BoxCollider>();
        collider.Center = asset.ColliderCenter;
        collider.Size = asset.ColliderSize;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 1f;
        return new ItemRigParts(asset, model, right, left, aim, collider, body, bowString);
    }

    private static Transform Child(SceneObject root, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = position;
        return o.Transform;
    }

    /// <summary>The treasure box object: the chest model and its collider on the item layer.</summary>
    public static BoxCollider BuildTreasureBox(SceneObject root)
    {
        root.Layer = GameLayers.Item;
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        ItemModels.TreasureBox().BuildInto(model);
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 0.3f, 0f);
        collider.Size = new Vector3(0.82f, 0.62f, 0.52f);
        return collider;
    }

    /// <summary>A ladder standing at a pose: the model and a climbing volume on the ladder layer in front of its rungs.</summary>
    public static SceneObject BuildLadder(Vector3 position, Quaternion rotation, float height)
    {
        var root = new SceneObject("Ladder");
        root.Transform.SetPositionAndRotation(position, rotation);
        root.Layer = GameLayers.Ladder;
        ItemModels.Ladder(height).BuildInto(root);
        var volume = root.AddComponent<BoxCollider>();
        volume.Center = new Vector3(0f, height * 0.5f, 0f);
        volume.Size = new Vector3(0.6f, height, 0.12f);
        return root;
    }
}
