using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Assets.Characters;

/// <summary>
/// The portrait of every character kind, painted once in the engine's <see cref="IconStudio"/> as the item
/// icons are: the kind's dressed figure stands in the studio and its camera frames head and shoulders.
/// </summary>
public sealed class CharacterIcons
{
    /// <summary>Portrait size in pixels.</summary>
    public const int Size = 128;

    private static readonly Vector3 StudioPosition = new(0f, -5200f, 0f);

    private readonly IconStudio _studio;
    private readonly Dictionary<ECharacterType, Sprite> _icons = new();

    internal CharacterIcons(IconStudio studio) => _studio = studio;

    /// <summary>The portraits of the running engine (its studio is made on first use and survives scene changes).</summary>
    public static CharacterIcons Studio => IconStudio.Of(Engine.Current).Characters;

    /// <summary>Lets the resource cache ask the studio for the portraits of character kinds.</summary>
    public static void InstallIconSource() => ResourceCache.CharacterIconSource = type => Studio.Get(type);

    /// <summary>Number of portraits painted so far.</summary>
    public int Count => _icons.Count;

    /// <summary>The portrait of a character kind (painted at the first request); null for a kind that is no fighter.</summary>
    public Sprite? Get(ECharacterType type)
    {
        if (_icons.TryGetValue(type, out var icon)) return icon;
        if (type is ECharacterType.None or ECharacterType.Horse or ECharacterType.End || !Enum.IsDefined(type)) return null;

        var spot = _studio.NextSpot(StudioPosition);
        // The figure turns a little aside from the camera, which looks along +Z at its face.
        var figure = new SceneObject("Portrait_" + type);
        figure.Transform.SetParent(_studio.Transform, false);
        figure.Transform.Position = spot;
        figure.Transform.Rotation = MathX.Euler(0f, 200f, 0f);
        float height = CharacterModels.BuildFigure(figure, type);

        icon = _studio.Paint(figure, Size, 12f, camera =>
        {
            // Head and shoulders: the upper quarter of the figure fills the picture.
            var face = spot + new Vector3(0f, height * 0.78f, 0f);
            float distance = height * 0.24f / MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
            camera.Transform.Position = face + new Vector3(0f, height * 0.04f, -distance);
            camera.Transform.LookAt(face, Vector3.UnitY);
        }, type.ToString());
        _icons[type] = icon;
        return icon;
    }
}
