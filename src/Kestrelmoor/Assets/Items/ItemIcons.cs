using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Assets.Items;

/// <summary>
/// The inventory icon of every item kind, painted once in the engine's <see cref="IconStudio"/>: the
/// kind's model is set up in the studio and its camera frames the model's box.
/// </summary>
public sealed class ItemIcons
{
    /// <summary>Layer of the studio's models; only the studio camera draws it.</summary>
    public const int StudioLayer = IconStudio.StudioLayer;
    /// <summary>Icon size in pixels.</summary>
    public const int Size = 96;

    private static readonly Vector3 StudioPosition = new(0f, -5000f, 0f);

    private readonly IconStudio _studio;
    private readonly Dictionary<EItemType, Sprite> _icons = new();

    internal ItemIcons(IconStudio studio) => _studio = studio;

    /// <summary>The item icons of the running engine (its studio is made on first use and survives scene changes).</summary>
    public static ItemIcons Studio => IconStudio.Of(Engine.Current).Items;

    /// <summary>Lets the resource cache ask the studio for the icons of item kinds.</summary>
    public static void InstallIconSource() => ResourceCache.ItemIconSource = type => Studio.Get(type);

    /// <summary>The studio's own object, under which the models wait for their picture.</summary>
    public Transform Transform => _studio.Transform;

    /// <summary>The icon of an item kind (painted at the first request), or null for a kind without a model.</summary>
    public Sprite? Get(EItemType type)
    {
        if (_icons.TryGetValue(type, out var icon)) return icon;
        var asset = ItemRigs.AssetOf(type);
        if (asset == null) return null;

        var spot = _studio.NextSpot(StudioPosition);
        var model = asset.Model.Instantiate(spot, MathX.Euler(-20f, 35f, 0f), _studio.Transform);
        icon = _studio.Paint(model, Size, 8f, camera => Frame(camera, asset, spot), type.ToString());
        _icons[type] = icon;
        return icon;
    }

    /// <summary>Number of icons painted so far.</summary>
    public int Count => _icons.Count;

    /// <summary>Places the camera so that the model's box fills the picture.</summary>
    private static void Frame(Camera camera, ItemAsset asset, Vector3 spot)
    {
        float extent = MathF.Max(asset.ColliderSize.X, MathF.Max(asset.ColliderSize.Y, asset.ColliderSize.Z));
        float distance = MathF.Max(0.3f, extent * 0.6f / MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad));
        var centre = spot + Vector3.Transform(asset.ColliderCenter, MathX.Euler(-20f, 35f, 0f));
        camera.Transform.Position = centre + new Vector3(0f, 0f, -distance);
        camera.Transform.LookAt(centre, Vector3.UnitY);
    }
}
