using Kestrelmoor.Platform;

namespace Kestrelmoor.Assets.Characters;

/// <summary>What a fighter wears on its head.</summary>
public enum EHeadGear : byte
{
    None = 0,
    Hood = 1,
    WildHair = 2,
    FurHood = 3,
    Tricorn = 4,
    Kabuto = 5,
    Horns = 6,
    DwarfHelm = 7,
    GreatHelm = 8,
    Tusks = 9,
    BeastSnout = 10,
    HighCollar = 11,
}

/// <summary>The shape of a fighter's signature weapon.</summary>
public enum EWeaponShape : byte
{
    None = 0,
    Dagger = 1,
    Axe = 2,
    Hammer = 3,
    Katana = 4,
    GreatSword = 5,
    Sword = 6,
    Machete = 7,
    Mace = 8,
}

/// <summary>Where on the body one of the look's own weapons sits.</summary>
public enum ELookWeaponPlace : byte
{
    Hand = 0,
    Back = 1,
    Hip = 2,
}

/// <summary>
/// One of the weapons a look builds into the figure (the signature weapon in the hand, a second one at
/// the hip). It marks the weapon's place so that a role can put it away while a real item takes that
/// place, and bring it back when the place is free again; a figure that carries no items keeps it shown.
/// </summary>
public sealed class LookWeapon : Component
{
    public ELookWeaponPlace m_ePlace;

    /// <summary>Whether the weapon is shown; it is switched only when the value changes.</summary>
    public bool Shown
    {
        get => SceneObject.ActiveSelf;
        set
        {
            if (SceneObject.ActiveSelf != value) SceneObject.SetActive(value);
        }
    }
}

/// <summary>
/// The look of one fighter kind: build (how broad the figure is), skin, clothes or armour, an accent colour
/// for trims and belts, the head gear, and the signature weapon with its colour.
/// </summary>
public sealed record CharacterLook(
    float Width,
    Color Skin,
    Color Body,
    Color Limbs,
    Color Accent,
    Color Boots,
    EHeadGear Gear,
    Color GearColor,
    EWeaponShape Weapon,
    Color WeaponColor,
    EWeaponShape SideWeapon = EWeaponShape.None);

/// <summary>The looks of the eleven fighter kinds.</summary>
public static class CharacterLooks
{
    private static readonly Color Steel = new(0.68f, 0.70f, 0.74f);
    private static readonly Color DarkSteel = new(0.32f, 0.33f, 0.37f);
    private static readonly Color Leather = new(0.42f, 0.27f, 0.16f);
    private static readonly Color Gold = new(0.90f, 0.72f, 0.22f);
    private static readonly Color SkinLight = new(0.93f, 0.76f, 0.62f);
    private static readonly Color SkinTan = new(0.80f, 0.58f, 0.42f);

    public static CharacterLook Of(ECharacterType type) => type switch
    {
        ECharacterType.Assassin => new(0.85f, SkinLight, new(0.16f, 0.16f, 0.20f), new(0.20f, 0.20f, 0.24f), new(0.50f, 0.18f, 0.62f),
            new(0.10f, 0.10f, 0.12f), EHeadGear.Hood, new(0.14f, 0.14f, 0.18f), EWeaponShape.Dagger, Steel),
        ECharacterType.Barbarian => new(1.18f, SkinTan, new(0.52f, 0.36f, 0.22f), SkinTan, new(0.62f, 0.20f, 0.14f),
            Leather, EHeadGear.WildHair, new(0.35f, 0.20f, 0.10f), EWeaponShape.Axe, DarkSteel, EWeaponShape.Mace),
        ECharacterType.BearWarrior => new(1.25f, SkinTan, new(0.40f, 0.27f, 0.17f), new(0.34f, 0.22f, 0.13f), new(0.85f, 0.80f, 0.70f),
            Leather, EHeadGear.FurHood, new(0.36f, 0.24f, 0.14f), EWeaponShape.Hammer, DarkSteel),
        ECharacterType.Captain => new(1.0f, SkinLight, new(0.14f, 0.20f, 0.45f), new(0.88f, 0.86f, 0.80f), Gold,
            new(0.12f, 0.10f, 0.08f), EHeadGear.Tricorn, new(0.10f, 0.10f, 0.14f), EWeaponShape.Axe, Steel),
        ECharacterType.Chivalrous => new(0.92f, SkinLight, new(0.80f, 0.16f, 0.16f), new(0.92f, 0.90f, 0.86f), new(0.10f, 0.10f, 0.10f),
            new(0.10f, 0.10f, 0.10f), EHeadGear.Kabuto, new(0.16f, 0.16f, 0.18f), EWeaponShape.Katana, new(0.85f, 0.88f, 0.92f)),
        ECharacterType.Demon => new(1.3f, new(0.72f, 0.14f, 0.12f), new(0.14f, 0.10f, 0.10f), new(0.60f, 0.12f, 0.10f), new(0.95f, 0.50f, 0.10f),
            new(0.12f, 0.08f, 0.08f), EHeadGear.Horns, new(0.15f, 0.12f, 0.10f), EWeaponShape.GreatSword, new(0.25f, 0.22f, 0.24f)),
        ECharacterType.Dwarf => new(1.35f, SkinLight, new(0.45f, 0.30f, 0.20f), new(0.30f, 0.36f, 0.22f), Gold,
            Leather, EHeadGear.DwarfHelm, Steel, EWeaponShape.Axe, Steel),
        ECharacterType.HeavyKnight => new(1.22f, SkinLight, Steel, new(0.58f, 0.60f, 0.64f), new(0.20f, 0.30f, 0.60f),
            DarkSteel, EHeadGear.GreatHelm, Steel, EWeaponShape.Axe, DarkSteel),
        ECharacterType.OrcWarrior => new(1.15f, new(0.36f, 0.55f, 0.26f), new(0.35f, 0.24f, 0.15f), new(0.36f, 0.55f, 0.26f), new(0.70f, 0.62f, 0.40f),
            Leather, EHeadGear.Tusks, new(0.95f, 0.93f, 0.85f), EWeaponShape.Sword, DarkSteel),
        ECharacterType.Ursag => new(1.2f, new(0.28f, 0.22f, 0.18f), new(0.24f, 0.18f, 0.14f), new(0.28f, 0.22f, 0.18f), new(0.75f, 0.55f, 0.25f),
            new(0.18f, 0.14f, 0.10f), EHeadGear.BeastSnout, new(0.24f, 0.18f, 0.14f), EWeaponShape.Machete, Steel),
        ECharacterType.VampireKnight => new(1.0f, new(0.90f, 0.88f, 0.92f), new(0.12f, 0.10f, 0.14f), new(0.20f, 0.14f, 0.20f), new(0.62f, 0.06f, 0.12f),
            new(0.08f, 0.06f, 0.08f), EHeadGear.HighCollar, new(0.55f, 0.06f, 0.12f), EWeaponShape.Sword, new(0.75f, 0.10f, 0.16f)),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a fighter kind."),
    };
}
