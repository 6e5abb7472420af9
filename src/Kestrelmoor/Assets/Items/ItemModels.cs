/*
 * Turns an item family and a grade into an ItemAsset: a low-poly model put together from scaled
 * primitives, plus the pose, collider box, hand grip and aim data that a rig needs. Build picks
 * the accent colour, then hands over to one builder per shape; most weapon builders finish through
 * Held and most worn pieces through Worn, which fill in the common pose. ItemRigs.AssetOf calls
 * Build on a cache miss and keeps the result per family and grade, so one asset serves many item
 * objects and must not be changed after it is built. TreasureBox and Ladder stand apart: they
 * return bare models, and ItemRigs adds their colliders itself.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Assets.Items;

/// <summary>How an item is carried, which decides its hang point and its rig.</summary>
public enum EItemCarry : byte
{
    /// <summary>Held in the right hand (melee weapons, staffs, medicines).</summary>
    RightHand = 0,
    /// <summary>Held in the left hand with the right hand on the string (bows).</summary>
    LeftHand = 1,
    /// <summary>Worn on the head point.</summary>
    Head = 2,
    /// <summary>Worn on the back point.</summary>
    Back = 3,
    /// <summary>Worn but not shown (armour, jackets, shoes, arm guards) or carried unseen (ammunition).</summary>
    Hidden = 4,
}

/// <summary>
/// The look and the rig of one item model family: the low-poly model in the item's own space (the grip at
/// the origin, a held item's long axis along +Y), its pose at the hang point, the second hand's grip, the
/// aim point, the bow string, and the box that its collider takes.
/// </summary>
public sealed record ItemAsset(
    EItemType Family,
    CompositeModel Model,
    EItemCarry Carry,
    Vector3 PosOffset,
    Vector3 RotOffset,
    Vector3 ColliderCenter,
    Vector3 ColliderSize,
    Vector3? LeftGrip = null,
    Vector3? AimPoint = null,
    Vector3[]? BowString = null);

/// <summary>
/// The model kit of every item family of the item table, in the game's low-poly style: primitives in a
/// few material colours, with the grade shown by an accent part (guard, band, trim, rivets) in the grade's
/// frame colour, so that every grade of a family shares its shape and differs in its accent.
/// </summary>
public static class ItemModels
{
    /// <summary>
    /// These colours are shared between builders, so changing one recolours each family that uses
    /// it. Steel has a second role as the accent for an item without a grade, where accent parts
    /// then match the steel ones.
    /// </summary>
    private static readonly Color Steel = new(0.72f, 0.74f, 0.78f);
    private static readonly Color DarkSteel = new(0.32f, 0.33f, 0.37f);
    private static readonly Color Wood = new(0.46f, 0.31f, 0.17f);
    private static readonly Color DarkWood = new(0.3f, 0.2f, 0.11f);
    private static readonly Color Leather = new(0.55f, 0.36f, 0.2f);
    private static readonly Color Bronze = new(0.72f, 0.5f, 0.24f);
    private static readonly Color Bone = new(0.9f, 0.87f, 0.76f);
    private static readonly Color Cloth = new(0.93f, 0.92f, 0.88f);
    private static readonly Color Crimson = new(0.78f, 0.12f, 0.12f);
    private static readonly Color Scale = new(0.24f, 0.52f, 0.5f);
    private static readonly Color Violet = new(0.42f, 0.22f, 0.55f);

    /// <summary>The pose of a held item at the hand point: pointing forward out of the fist.</summary>
    private static readonly Vector3 HeldRotation = new(80f, 0f, 0f);

    /// <summary>Every model family of the item table, in table order.</summary>
    public static readonly EItemType[] Families =
    {
        EItemType.AmmoArrow, EItemType.Bow, EItemType.Medkit, EItemType.WeldHelmet, EItemType.LeatherCap,
        EItemType.SkeletonMask, EItemType.SkeletonArmor, EItemType.LeatherJacket, EItemType.BronzeArmor,
        EItemType.LeatherShoe, EItemType.BronzeShoe, EItemType.SpikeShoe, EItemType.LeatherArm, EItemType.Bandage,
        EItemType.Syringe, EItemType.PainKiller, EItemType.LightBag, EItemType.BearHummer, EItemType.CaptainAxe,
        EItemType.ChivalrousKatana, EItemType.DemonSword, EItemType.HeavyKnightAxe, EItemType.VampireSword,
        EItemType.OrcSword, EItemType.SkeletonWarriorSword, EItemType.SkeletonMageStaff,
        EItemType.KnightPlateBlueSword, EItemType.KnightPlateDarkMace, EItemType.UndeadStaff,
        EItemType.UndeadShortSword, EItemType.ElfSpear, EItemType.FishManSpear, EItemType.FishManSword,
        EItemType.FishManClub,
    };

    /// <summary>The accent colour of a grade (its frame colour, opaque); the plain steel for no grade.</summary>
    public static Color AccentOf(EGrade grade)
    {
        // The pattern below unwraps the nullable result, and only X, Y and Z are copied, so any
        // transparency in the frame colour does not reach the model.
        var c = StaticInfo.GradeFrameColor(grade);
        return c is { } v ? new Color(v.X, v.Y, v.Z) : Steel;
    }

    /// <summary>The asset of a family with the accent of a grade, or null for a family without a model.</summary>
    public static ItemAsset? Build(EItemType family, EGrade grade)
    {
        // The accent is worked out before the family is known to have a model, so a family that
        // ends in null still costs this lookup.
        var a = AccentOf(grade);
        // The grade is part of the model name because two grades of one family are separate models
        // with different accent colours.
        string name = $"{family}_{grade}";
        // A new family needs an arm here and an entry in Families; the two lists currently cover
        // the same families. Without an arm the result is null, which AssetOf caches and BuildInto
        // answers by building nothing. Arrows is the one builder that gets no accent, so its
        // grades look alike and differ only in name. Families that share a builder differ by the
        // colours, sizes and flags passed here.
        return family switch
        {
            EItemType.AmmoArrow => Arrows(name),
            EItemType.Bow => Bow(name, a),
            EItemType.Medkit => Medkit(name, a),
            EItemType.Bandage => Bandage(name, a),
            EItemType.Syringe => Syringe(name, a),
            EItemType.PainKiller => PainKiller(name, a),
            EItemType.WeldHelmet => Helmet(name, a),
            EItemType.LeatherCap => Cap(name, a),
            EItemType.SkeletonMask => Mask(name, a),
            EItemType.SkeletonArmor => Armour(name, Bone, a, EItemType.SkeletonArmor),
            EItemType.BronzeArmor => Armour(name, Bronze, a, EItemType.BronzeArmor),
            EItemType.LeatherJacket => Jacket(name, a),
            EItemType.LeatherShoe => Shoes(name, Leather, a, false, EItemType.LeatherShoe),
            EItemType.BronzeShoe => Shoes(name, Bronze, a, false, EItemType.BronzeShoe),
            EItemType.SpikeShoe => Shoes(name, DarkSteel, a, true, EItemType.SpikeShoe),
            EItemType.LeatherArm => ArmGuards(name, a),
            EItemType.LightBag => Bag(name, a),
            EItemType.BearHummer => Hammer(name, a),
            EItemType.CaptainAxe => Axe(name, a, EItemType.CaptainAxe, 0.85f, false),
            EItemType.HeavyKnightAxe => Axe(name, a, EItemType.HeavyKnightAxe, 1.05f, true),
            EItemType.ChivalrousKatana => Katana(name, a),
            EItemType.DemonSword => Sword(name, a, EItemType.DemonSword, Crimson, 1.0f, 0.08f),
            EItemType.VampireSword => Sword(name, a, EItemType.VampireSword, DarkSteel, 0.9f, 0.06f),
            EItemType.OrcSword => Sword(name, a, EItemType.OrcSword, DarkSteel, 0.8f, 0.12f),
            EItemType.SkeletonWarriorSword => Sword(name, a, EItemType.SkeletonWarriorSword, Bone, 0.75f, 0.06f),
            EItemType.KnightPlateBlueSword => Sword(name, a, EItemType.KnightPlateBlueSword, new Color(0.55f, 0.65f, 0.9f), 0.85f, 0.07f),
            EItemType.UndeadShortSword => Sword(name, a, EItemType.UndeadShortSword, new Color(0.5f, 0.55f, 0.5f), 0.5f, 0.06f),
            EItemType.FishManSword => Sword(name, a, EItemType.FishManSword, Scale, 0.6f, 0.09f),
            EItemType.KnightPlateDarkMace => Mace(name, a),
            EItemType.SkeletonMageStaff => Staff(name, a, EItemType.SkeletonMageStaff, Bone, new Color(0.45f, 0.85f, 1f)),
            EItemType.UndeadStaff => Staff(name, a, EItemType.UndeadStaff, DarkWood, new Color(0.55f, 1f, 0.45f)),
            EItemType.ElfSpear => Spear(name, a, EItemType.ElfSpear, new Color(0.82f, 0.76f, 0.5f)),
            EItemType.FishManSpear => Spear(name, a, EItemType.FishManSpear, Scale),
            EItemType.FishManClub => Club(name, a),
            _ => null,
        };
    }

    // ---- weapons ----

    private static ItemAsset Held(EItemType family, CompositeModel m, float length, float width, Vector3? leftGrip = null)
        => new(family, m, EItemCarry.RightHand, Vector3.Zero, HeldRotation,
            new Vector3(0f, length * 0.5f, 0f), new Vector3(width, length, width), leftGrip);

    /// <summary>
    /// The bow does not go through Held, because it hangs on the left hand, is gripped at its
    /// middle and needs a string and its own aim point.
    /// </summary>
    private static ItemAsset Bow(string name, Color a)
    {
        // The limbs lean by opposite angles so that both outer ends fall back to the tips. For the
        // upper one, half its length is 0.24, and a turn of -12 degrees puts its end near y = 0.3
        // + 0.235 = 0.535 and z = -0.04 - 0.05 = -0.09, which is where TipUpper sits. Changing the
        // angle, length or centre of a limb means moving its tip and the string end as well.
        var m = new CompositeModel(name)
            .Part("Grip", Primitives.Cylinder, Leather, Vector3.Zero, scale: new Vector3(0.045f, 0.14f, 0.045f))
            .Part("LimbUpper", Primitives.Box, Wood, new Vector3(0f, 0.3f, -0.04f), new Vector3(-12f, 0f, 0f), new Vector3(0.03f, 0.48f, 0.035f))
            .Part("LimbLower", Primitives.Box, Wood, new Vector3(0f, -0.3f, -0.04f), new Vector3(12f, 0f, 0f), new Vector3(0.03f, 0.48f, 0.035f))
            .Part("TipUpper", Primitives.Box, a, new Vector3(0f, 0.54f, -0.09f), scale: new Vector3(0.04f, 0.05f, 0.04f))
            .Part("TipLower", Primitives.Box, a, new Vector3(0f, -0.54f, -0.09f), scale: new Vector3(0.04f, 0.05f, 0.04f))
            .Part("Rest", Primitives.Box, a, new Vector3(0f, 0.08f, 0.02f), scale: new Vector3(0.05f, 0.02f, 0.03f));
        // The string runs tip to tip through the nocking point, which the drawing hand pulls back.
        var stringPoints = new[] { new Vector3(0f, 0.56f, -0.1f), new Vector3(0f, 0f, -0.1f), new Vector3(0f, -0.56f, -0.1f) };
        // The box is centred on the grip and reaches 0.575 up and down, just past the string ends
        // at 0.56. LeftGrip must stay equal to the middle string point, (0, 0, -0.1), or the hand
        // target leaves the string. The aim point lies at the height of the arrow rest, 0.08, and
        // a little in front of it.
        return new ItemAsset(EItemType.Bow, m, EItemCarry.LeftHand, Vector3.Zero, new Vector3(0f, 0f, 0f),
            new Vector3(0f, 0f, -0.05f), new Vector3(0.08f, 1.15f, 0.12f),
            LeftGrip: new Vector3(0f, 0f, -0.1f), AimPoint: new Vector3(0f, 0.08f, 0.05f), BowString: stringPoints);
    }

    /// <summary>
    /// This takes no accent colour, unlike the other item builders here; the fletchings have fixed
    /// colours.
    /// </summary>
    private static ItemAsset Arrows(string name)
    {
        // The shafts start at y = 0.32, below the quiver's top at 0.36, so they seem to come out
        // of it rather than float above it.
        var m = new CompositeModel(name)
            .Part("Quiver", Primitives.Cylinder, Leather, new Vector3(0f, 0.18f, 0f), scale: new Vector3(0.09f, 0.36f, 0.09f))
            .Part("Shaft0", Primitives.Box, Wood, new Vector3(0.02f, 0.42f, 0f), scale: new Vector3(0.01f, 0.2f, 0.01f))
            .Part("Shaft1", Primitives.Box, Wood, new Vector3(-0.02f, 0.42f, 0.01f), scale: new Vector3(0.01f, 0.2f, 0.01f))
            .Part("Fletch0", Primitives.Box, Cloth, new Vector3(0.02f, 0.5f, 0f), scale: new Vector3(0.03f, 0.05f, 0.005f))
            .Part("Fletch1", Primitives.Box, Crimson, new Vector3(-0.02f, 0.5f, 0.01f), scale: new Vector3(0.03f, 0.05f, 0.005f));
        // Hidden does not stop the rig from being built: BuildInto never reads Carry, so the
        // quiver still gets its model, collider and body.
        return new ItemAsset(EItemType.AmmoArrow, m, EItemCarry.Hidden, Vector3.Zero, Vector3.Zero,
            new Vector3(0f, 0.26f, 0f), new Vector3(0.12f, 0.52f, 0.12f));
    }

    /// <summary>
    /// Length is that of the blade alone, without grip or tip, and width is the blade's width, from
    /// which the guard, the tip and the collider are derived.
    /// </summary>
    private static ItemAsset Sword(string name, Color a, EItemType family, Color blade, float length, float width)
    {
        // The blade starts at y = 0.1, inside the guard, whose top is at 0.105, so no gap shows.
        // The tip is turned by 90 degrees about Z, which lays its X size, width * 0.8, along the
        // blade; half of that, width * 0.4, is therefore the offset that rests it on the blade's
        // end. With length 1.0 and width 0.08 the blade ends at 1.1 and the tip is centred at
        // 1.132.
        var m = new CompositeModel(name)
            .Part("Grip", Primitives.Cylinder, DarkWood, Vector3.Zero, scale: new Vector3(0.035f, 0.16f, 0.035f))
            .Part("Pommel", Primitives.Sphere, a, new Vector3(0f, -0.09f, 0f), scale: new Vector3(0.05f, 0.05f, 0.05f))
            .Part("Guard", Primitives.Box, a, new Vector3(0f, 0.09f, 0f), scale: new Vector3(width * 2.6f, 0.03f, 0.045f))
            .Part("Blade", Primitives.Box, blade, new Vector3(0f, 0.1f + length * 0.5f, 0f), scale: new Vector3(width, length, 0.012f))
            .Part("Tip", Primitives.Wedge, blade, new Vector3(0f, 0.1f + length + width * 0.4f, 0f), new Vector3(0f, 0f, 90f), new Vector3(width * 0.8f, width, 0.012f));
        // The extra 0.2 covers the 0.1 below the blade and leaves room for the tip: a blade of 0.8
        // by 0.12 has its tip end at 0.996, under a box 1.0 high. The box is as wide as the guard.
        // With no second grip and no aim point given, BuildInto puts the left hand target at the
        // origin and the aim point at twice the box centre, which is the top of the box.
        return Held(family, m, length + 0.2f, width * 2.6f);
    }

    private static ItemAsset Katana(string name, Color a)
    {
        // Blade and Edge share the same centre height and the same turn of -4 degrees, which keeps
        // the two strips parallel; change both together. The grip is centred below the origin so
        // that it has room for two hands, from y = -0.17 to 0.09.
        var m = new CompositeModel(name)
            .Part("Grip", Primitives.Cylinder, new Color(0.12f, 0.1f, 0.1f), new Vector3(0f, -0.04f, 0f), scale: new Vector3(0.032f, 0.26f, 0.032f))
            .Part("Tsuba", Primitives.Cylinder, a, new Vector3(0f, 0.1f, 0f), scale: new Vector3(0.08f, 0.015f, 0.08f))
            .Part("Blade", Primitives.Box, Steel, new Vector3(0f, 0.5f, 0.01f), new Vector3(-4f, 0f, 0f), new Vector3(0.035f, 0.78f, 0.01f))
            .Part("Edge", Primitives.Box, Cloth, new Vector3(0f, 0.5f, 0.028f), new Vector3(-4f, 0f, 0f), new Vector3(0.008f, 0.74f, 0.012f));
        // The second hand goes below the first, at -0.12, which is still on the grip. The longer
        // hafted weapons put it above the origin instead.
        return Held(EItemType.ChivalrousKatana, m, 0.95f, 0.08f, leftGrip: new Vector3(0f, -0.12f, 0f));
    }

    /// <summary>
    /// Heights are fractions of length, so a longer axe keeps its proportions, while the thickness
    /// of the haft and the size of the head stay fixed.
    /// </summary>
    private static ItemAsset Axe(string name, Color a, EItemType family, float length, bool doubleHead)
    {
        // The haft is centred at 0.45 of its length, so it runs from -0.05 to 0.95 of it and
        // passes the head at 0.88. For a length of 0.85 the head sits at about 0.75, for 1.05 at
        // about 0.92. Band is thicker than the haft, or the accent would be buried in it.
        var m = new CompositeModel(name)
            .Part("Haft", Primitives.Cylinder, Wood, new Vector3(0f, length * 0.45f, 0f), scale: new Vector3(0.04f, length, 0.04f))
            .Part("Head", Primitives.Box, Steel, new Vector3(0f, length * 0.88f, 0.1f), scale: new Vector3(0.03f, 0.16f, 0.16f))
            .Part("Edge", Primitives.Box, DarkSteel, new Vector3(0f, length * 0.88f, 0.19f), scale: new Vector3(0.02f, 0.24f, 0.03f))
            .Part("Band", Primitives.Cylinder, a, new Vector3(0f, length * 0.88f, 0f), scale: new Vector3(0.055f, 0.08f, 0.055f));
        if (doubleHead)
        {
            // The second head mirrors the first by negating Z, so a change to one side has to be
            // repeated on the other. The result of Part is dropped here: the code relies on it
            // adding to m in place.
            m.Part("HeadBack", Primitives.Box, Steel, new Vector3(0f, length * 0.88f, -0.1f), scale: new Vector3(0.03f, 0.16f, 0.16f));
            m.Part("EdgeBack", Primitives.Box, DarkSteel, new Vector3(0f, length * 0.88f, -0.19f), scale: new Vector3(0.02f, 0.24f, 0.03f));
        }
        // The double head also decides the hold: only that axe gets a second grip, at 0.3 of its
        // length, which is 0.315 for 1.05. With null the left hand target falls back to the
        // origin.
        return Held(family, m, length, 0.32f, leftGrip: doubleHead ? new Vector3(0f, length * 0.3f, 0f) : null);
    }

    private static ItemAsset Hammer(string name, Color a)
    {
        // The accent plates are larger than the head, 0.2 against 0.18, and start at 0.165, inside
        // the head's end at 0.17, so they join without a gap and show as a rim from the side.
        var m = new CompositeModel(name)
            .Part("Haft", Primitives.Cylinder, DarkWood, new Vector3(0f, 0.42f, 0f), scale: new Vector3(0.045f, 0.95f, 0.045f))
            .Part("Head", Primitives.Box, DarkSteel, new Vector3(0f, 0.86f, 0f), scale: new Vector3(0.18f, 0.18f, 0.34f))
            .Part("FaceFront", Primitives.Box, a, new Vector3(0f, 0.86f, 0.18f), scale: new Vector3(0.2f, 0.2f, 0.03f))
            .Part("FaceBack", Primitives.Box, a, new Vector3(0f, 0.86f, -0.18f), scale: new Vector3(0.2f, 0.2f, 0.03f));
        return Held(EItemType.BearHummer, m, 0.95f, 0.36f, leftGrip: new Vector3(0f, 0.25f, 0f));
    }

    private static ItemAsset Mace(string name, Color a)
    {
        // The two flanges are the same plate with X and Z swapped, forming a cross around the
        // head. At 0.22 they stick out 0.03 on each side of the 0.16 sphere, which is what makes
        // the accent visible.
        var m = new CompositeModel(name)
            .Part("Haft", Primitives.Cylinder, DarkSteel, new Vector3(0f, 0.3f, 0f), scale: new Vector3(0.04f, 0.7f, 0.04f))
            .Part("Head", Primitives.Sphere, DarkSteel, new Vector3(0f, 0.66f, 0f), scale: new Vector3(0.16f, 0.16f, 0.16f))
            .Part("FlangeX", Primitives.Box, a, new Vector3(0f, 0.66f, 0f), scale: new Vector3(0.22f, 0.12f, 0.03f))
            .Part("FlangeZ", Primitives.Box, a, new Vector3(0f, 0.66f, 0f), scale: new Vector3(0.03f, 0.12f, 0.22f));
        // The width of the box equals the span of the flanges, and its top at 0.76 clears the
        // head, which ends at 0.74.
        return Held(EItemType.KnightPlateDarkMace, m, 0.76f, 0.22f);
    }

    private static ItemAsset Club(string name, Color a)
    {
        // Turning the body cone by 180 degrees puts its wide end at the top and its narrow end
        // inside the handle, which it overlaps from about y = 0.225 to 0.25. The spike is turned
        // by 90 degrees about X so that it points along +Z.
        var m = new CompositeModel(name)
            .Part("Handle", Primitives.Cylinder, Wood, new Vector3(0f, 0.1f, 0f), scale: new Vector3(0.04f, 0.3f, 0.04f))
            .Part("Body", Primitives.Cone, Wood, new Vector3(0f, 0.5f, 0f), new Vector3(180f, 0f, 0f), new Vector3(0.14f, 0.55f, 0.14f))
            .Part("Band", Primitives.Cylinder, a, new Vector3(0f, 0.3f, 0f), scale: new Vector3(0.07f, 0.04f, 0.07f))
            .Part("Spike", Primitives.Cone, Scale, new Vector3(0f, 0.62f, 0.08f), new Vector3(90f, 0f, 0f), new Vector3(0.04f, 0.08f, 0.04f));
        return Held(EItemType.FishManClub, m, 0.8f, 0.2f);
    }

    private static ItemAsset Spear(string name, Color a, EItemType family, Color shaft)
    {
        // The shaft runs from -0.3 to 1.4, well behind the hand as well as in front of it. The
        // collar sits on the upper end and spans 1.37 to 1.43, covering the small gap before the
        // head starts at 1.42. Move the shaft end, collar and head together.
        var m = new CompositeModel(name)
            .Part("Shaft", Primitives.Cylinder, shaft, new Vector3(0f, 0.55f, 0f), scale: new Vector3(0.035f, 1.7f, 0.035f))
            .Part("Collar", Primitives.Cylinder, a, new Vector3(0f, 1.4f, 0f), scale: new Vector3(0.05f, 0.06f, 0.05f))
            .Part("Head", Primitives.Cone, Steel, new Vector3(0f, 1.55f, 0f), scale: new Vector3(0.07f, 0.26f, 0.03f))
            .Part("Butt", Primitives.Cone, a, new Vector3(0f, -0.32f, 0f), new Vector3(180f, 0f, 0f), new Vector3(0.04f, 0.06f, 0.04f));
        // The box reaches from the hand to 1.7, just past the head's end at 1.68. As no aim point
        // is given, BuildInto derives it from the box and places it at that same height.
        return Held(family, m, 1.7f, 0.1f, leftGrip: new Vector3(0f, 0.45f, 0f));
    }

    private static ItemAsset Staff(string name, Color a, EItemType family, Color shaft, Color orb)
    {
        // The shaft ends at 1.275, exactly where the underside of the orb begins (1.33 - 0.055),
        // so the orb rests on it.
        var m = new CompositeModel(name)
            .Part("Shaft", Primitives.Cylinder, shaft, new Vector3(0f, 0.5f, 0f), scale: new Vector3(0.04f, 1.55f, 0.04f))
            .Part("Claw", Primitives.Torus, a, new Vector3(0f, 1.3f, 0f), new Vector3(90f, 0f, 0f), new Vector3(0.3f, 0.3f, 0.3f))
            .Part("Orb", Primitives.Sphere, orb, new Vector3(0f, 1.33f, 0f), scale: new Vector3(0.11f, 0.11f, 0.11f))
            .Part("Heel", Primitives.Cylinder, a, new Vector3(0f, -0.25f, 0f), scale: new Vector3(0.05f, 0.06f, 0.05f));
        var asset = Held(family, m, 1.55f, 0.14f);
        // Held has no parameter for an aim point, so a copy of the record is made with it set to
        // the orb's centre. Without this BuildInto would take twice the box centre, y = 1.55,
        // which lies above the orb. If the orb moves, this value must follow.
        return asset with { AimPoint = new Vector3(0f, 1.33f, 0f) };
    }

    // ---- medicines ----

    private static ItemAsset Medkit(string name, Color a)
    {
        // The cross bars are centred at z = 0.062, just in front of the case's face at 0.06, so
        // they stand out from it instead of being hidden inside. The pose is given directly rather
        // than through Held, since the case is turned about Y and stays upright.
        var m = new CompositeModel(name)
            .Part("Case", Primitives.Box, Cloth, new Vector3(0f, 0.1f, 0f), scale: new Vector3(0.28f, 0.2f, 0.12f))
            .Part("CrossV", Primitives.Box, Crimson, new Vector3(0f, 0.1f, 0.062f), scale: new Vector3(0.05f, 0.14f, 0.01f))
            .Part("CrossH", Primitives.Box, Crimson, new Vector3(0f, 0.1f, 0.062f), scale: new Vector3(0.14f, 0.05f, 0.01f))
            .Part("Handle", Primitives.Box, a, new Vector3(0f, 0.22f, 0f), scale: new Vector3(0.12f, 0.03f, 0.03f));
        // On the back while carried, in the hand while used.
        return new ItemAsset(EItemType.Medkit, m, EItemCarry.RightHand, new Vector3(0f, -0.05f, 0.04f), new Vector3(0f, 90f, 0f),
            new Vector3(0f, 0.11f, 0f), new Vector3(0.28f, 0.24f, 0.12f));
    }

    private static ItemAsset Bandage(string name, Color a)
    {
        // The 90 degree turn about Z lays the cylinders on their side, so their Y size becomes the
        // width of the roll along X. Band is slightly thicker than the roll, 0.085 against 0.08,
        // to show on its surface.
        var m = new CompositeModel(name)
            .Part("Roll", Primitives.Cylinder, Cloth, Vector3.Zero, new Vector3(0f, 0f, 90f), new Vector3(0.08f, 0.09f, 0.08f))
            .Part("Band", Primitives.Cylinder, a, Vector3.Zero, new Vector3(0f, 0f, 90f), new Vector3(0.085f, 0.02f, 0.085f))
            .Part("Tail", Primitives.Box, Cloth, new Vector3(0f, -0.06f, 0.03f), scale: new Vector3(0.07f, 0.08f, 0.005f));
        // The roll is centred on the origin, so the box is too. With a box centre of zero, the aim
        // point that BuildInto derives from it is also the origin.
        return new ItemAsset(EItemType.Bandage, m, EItemCarry.RightHand, Vector3.Zero, Vector3.Zero,
            Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f));
    }

    private static ItemAsset Syringe(string name, Color a)
    {
        var m = new CompositeModel(name)
            .Part("Barrel", Primitives.Cylinder, new Color(0.85f, 0.92f, 0.95f), new Vector3(0f, 0.05f, 0f), scale: new Vector3(0.03f, 0.12f, 0.03f))
            .Part("Dose", Primitives.Cylinder, new Color(1f, 0.78f, 0.2f), new Vector3(0f, 0.03f, 0f), scale: new Vector3(0.026f, 0.07f, 0.026f))
            .Part("Plunger", Primitives.Box, a, new Vector3(0f, -0.03f, 0f), scale: new Vector3(0.05f, 0.01f, 0.05f))
            .Part("Needle", Primitives.Cylinder, Steel, new Vector3(0f, 0.14f, 0f), scale: new Vector3(0.005f, 0.06f, 0.005f));
        // The pose is the one that Held gives, but the box is not: Held starts its box at y = 0,
        // while this one runs from -0.04 to 0.16 and so takes in the plunger at -0.03.
        return new ItemAsset(EItemType.Syringe, m, EItemCarry.RightHand, Vector3.Zero, HeldRotation,
            new Vector3(0f, 0.06f, 0f), new Vector3(0.05f, 0.2f, 0.05f));
    }

    private static ItemAsset PainKiller(string name, Color a)
    {
        // Label shares the bottle's centre and is wider by only 0.002; at an equal size the two
        // surfaces would coincide and flicker.
        var m = new CompositeModel(name)
            .Part("Bottle", Primitives.Cylinder, new Color(0.95f, 0.6f, 0.15f), new Vector3(0f, 0.05f, 0f), scale: new Vector3(0.05f, 0.1f, 0.05f))
            .Part("Label", Primitives.Cylinder, Cloth, new Vector3(0f, 0.05f, 0f), scale: new Vector3(0.052f, 0.05f, 0.052f))
            .Part("Cap", Primitives.Cylinder, a, new Vector3(0f, 0.11f, 0f), scale: new Vector3(0.055f, 0.025f, 0.055f));
        // The bottle is held upright, without the forward turn of the weapons. The box runs from
        // -0.005 to 0.125, around the bottle's base at 0 and the cap's top at 0.1225.
        return new ItemAsset(EItemType.PainKiller, m, EItemCarry.RightHand, Vector3.Zero, Vector3.Zero,
            new Vector3(0f, 0.06f, 0f), new Vector3(0.06f, 0.13f, 0.06f));
    }

    // ---- worn pieces ----

    private static ItemAsset Helmet(string name, Color a)
    {
        // The rim is wider than the dome in both directions, 0.28 by 0.29 against 0.26 by 0.27, so
        // the accent shows as a ring all the way round.
        var m = new CompositeModel(name)
            .Part("Dome", Primitives.Sphere, DarkSteel, new Vector3(0f, 0.02f, 0f), scale: new Vector3(0.26f, 0.22f, 0.27f))
            .Part("Visor", Primitives.Box, new Color(0.15f, 0.18f, 0.2f), new Vector3(0f, -0.02f, 0.12f), scale: new Vector3(0.22f, 0.1f, 0.04f))
            .Part("Rim", Primitives.Cylinder, a, new Vector3(0f, -0.04f, 0f), scale: new Vector3(0.28f, 0.02f, 0.29f));
        return Worn(EItemType.WeldHelmet, m, EItemCarry.Head, new Vector3(0f, -0.12f, 0.01f), new Vector3(0.28f, 0.24f, 0.29f));
    }

    private static ItemAsset Cap(string name, Color a)
    {
        // Band and Crown differ by only 0.005 across, but the band sits 0.03 below the centre,
        // where the crown is already narrower, so it stands out more than the sizes suggest.
        var m = new CompositeModel(name)
            .Part("Crown", Primitives.Sphere, Leather, Vector3.Zero, scale: new Vector3(0.24f, 0.14f, 0.25f))
            .Part("Band", Primitives.Cylinder, a, new Vector3(0f, -0.03f, 0f), scale: new Vector3(0.245f, 0.03f, 0.255f))
            .Part("Brim", Primitives.Box, Leather, new Vector3(0f, -0.04f, 0.13f), new Vector3(-8f, 0f, 0f), new Vector3(0.18f, 0.015f, 0.08f));
        return Worn(EItemType.LeatherCap, m, EItemCarry.Head, new Vector3(0f, -0.1f, 0.01f), new Vector3(0.25f, 0.16f, 0.3f));
    }

    private static ItemAsset Mask(string name, Color a)
    {
        // The skull is a sphere flattened to a depth of 0.1. At the eyes' position its surface is
        // near z = 0.043, so eyes centred at 0.045 sink in halfway and reach 0.055 in front. The
        // horn starts at 0.1, below the skull's top at 0.12, to hide its base.
        var m = new CompositeModel(name)
            .Part("Skull", Primitives.Sphere, Bone, Vector3.Zero, scale: new Vector3(0.22f, 0.24f, 0.1f))
            .Part("EyeL", Primitives.Sphere, new Color(0.08f, 0.06f, 0.06f), new Vector3(-0.05f, 0.03f, 0.045f), scale: new Vector3(0.05f, 0.05f, 0.02f))
            .Part("EyeR", Primitives.Sphere, new Color(0.08f, 0.06f, 0.06f), new Vector3(0.05f, 0.03f, 0.045f), scale: new Vector3(0.05f, 0.05f, 0.02f))
            .Part("Horn", Primitives.Cone, a, new Vector3(0f, 0.14f, 0f), scale: new Vector3(0.04f, 0.08f, 0.04f));
        return Worn(EItemType.SkeletonMask, m, EItemCarry.Head, new Vector3(0f, -0.13f, 0.1f), new Vector3(0.22f, 0.3f, 0.1f));
    }

    /// <summary>
    /// Both armour families share this shape; only the metal and the accent tell them apart.
    /// </summary>
    private static ItemAsset Armour(string name, Color metal, Color a, EItemType family)
    {
        // Accent parts have to stand out from the plate to be seen: the belt is 0.01 larger in
        // width and depth, and the rivets reach z = 0.117 where the plate ends at 0.11.
        var m = new CompositeModel(name)
            .Part("Plate", Primitives.Box, metal, new Vector3(0f, 0.18f, 0f), scale: new Vector3(0.38f, 0.34f, 0.22f))
            .Part("ShoulderL", Primitives.Sphere, metal, new Vector3(-0.21f, 0.32f, 0f), scale: new Vector3(0.14f, 0.1f, 0.16f))
            .Part("ShoulderR", Primitives.Sphere, metal, new Vector3(0.21f, 0.32f, 0f), scale: new Vector3(0.14f, 0.1f, 0.16f))
            .Part("Rivets", Primitives.Box, a, new Vector3(0f, 0.24f, 0.112f), scale: new Vector3(0.2f, 0.03f, 0.01f))
            .Part("Belt", Primitives.Box, a, new Vector3(0f, 0.03f, 0f), scale: new Vector3(0.39f, 0.04f, 0.23f));
        return Worn(family, m, EItemCarry.Hidden, new Vector3(0f, 0.18f, 0f), new Vector3(0.5f, 0.38f, 0.24f));
    }

    private static ItemAsset Jacket(string name, Color a)
    {
        // The sleeves are mirrored by negating both the X position and the angle about Z; changing
        // one side alone makes the jacket lopsided.
        var m = new CompositeModel(name)
            .Part("Body", Primitives.Box, Leather, new Vector3(0f, 0.18f, 0f), scale: new Vector3(0.36f, 0.36f, 0.2f))
            .Part("SleeveL", Primitives.Box, Leather, new Vector3(-0.22f, 0.22f, 0f), new Vector3(0f, 0f, 20f), new Vector3(0.1f, 0.26f, 0.11f))
            .Part("SleeveR", Primitives.Box, Leather, new Vector3(0.22f, 0.22f, 0f), new Vector3(0f, 0f, -20f), new Vector3(0.1f, 0.26f, 0.11f))
            .Part("Collar", Primitives.Box, a, new Vector3(0f, 0.36f, 0f), scale: new Vector3(0.24f, 0.04f, 0.21f));
        return Worn(EItemType.LeatherJacket, m, EItemCarry.Hidden, new Vector3(0f, 0.2f, 0f), new Vector3(0.56f, 0.4f, 0.22f));
    }

    /// <summary>
    /// One item is the pair of shoes, built side by side around X = 0, with the soles at y = 0.
    /// </summary>
    private static ItemAsset Shoes(string name, Color material, Color a, bool spikes, EItemType family)
    {
        var m = new CompositeModel(name)
            .Part("ShoeL", Primitives.Box, material, new Vector3(-0.08f, 0.04f, 0.02f), scale: new Vector3(0.1f, 0.08f, 0.24f))
            .Part("ShoeR", Primitives.Box, material, new Vector3(0.08f, 0.04f, 0.02f), scale: new Vector3(0.1f, 0.08f, 0.24f))
            .Part("LaceL", Primitives.Box, a, new Vector3(-0.08f, 0.085f, 0.04f), scale: new Vector3(0.06f, 0.01f, 0.1f))
            .Part("LaceR", Primitives.Box, a, new Vector3(0.08f, 0.085f, 0.04f), scale: new Vector3(0.06f, 0.01f, 0.1f));
        if (spikes)
        {
            // The cones are turned over to point down. Each spans y = -0.025 to 0.005, so its base
            // is sunk 0.005 into the sole and no gap shows.
            m.Part("SpikeL", Primitives.Cone, Steel, new Vector3(-0.08f, -0.01f, 0.1f), new Vector3(180f, 0f, 0f), new Vector3(0.03f, 0.03f, 0.03f));
            m.Part("SpikeR", Primitives.Cone, Steel, new Vector3(0.08f, -0.01f, 0.1f), new Vector3(180f, 0f, 0f), new Vector3(0.03f, 0.03f, 0.03f));
        }
        // Plain and spiked shoes get the same box. It is as wide as the pair, 0.08 + 0.05 = 0.13
        // to each side, and ends at the top of the laces, 0.09.
        return Worn(family, m, EItemCarry.Hidden, new Vector3(0f, 0.04f, 0.02f), new Vector3(0.26f, 0.1f, 0.26f));
    }

    private static ItemAsset ArmGuards(string name, Color a)
    {
        // Both guards belong to one model, like the shoes. The straps are a little thicker than
        // the guards, 0.085 against 0.08, so that the accent lies on the outside.
        var m = new CompositeModel(name)
            .Part("GuardL", Primitives.Cylinder, Leather, new Vector3(-0.1f, 0.1f, 0f), scale: new Vector3(0.08f, 0.2f, 0.08f))
            .Part("GuardR", Primitives.Cylinder, Leather, new Vector3(0.1f, 0.1f, 0f), scale: new Vector3(0.08f, 0.2f, 0.08f))
            .Part("StrapL", Primitives.Cylinder, a, new Vector3(-0.1f, 0.12f, 0f), scale: new Vector3(0.085f, 0.025f, 0.085f))
            .Part("StrapR", Primitives.Cylinder, a, new Vector3(0.1f, 0.12f, 0f), scale: new Vector3(0.085f, 0.025f, 0.085f));
        // One box spans both guards and the space between them; it reaches 0.15 to each side, past
        // the straps at 0.1425.
        return Worn(EItemType.LeatherArm, m, EItemCarry.Hidden, new Vector3(0f, 0.1f, 0f), new Vector3(0.3f, 0.2f, 0.09f));
    }

    private static ItemAsset Bag(string name, Color a)
    {
        // The roll is laid along X by its turn about Z, and at 0.32 it sticks out 0.01 past each
        // side of the 0.3 sack. That is also the width of the collider.
        var m = new CompositeModel(name)
            .Part("Sack", Primitives.Box, new Color(0.5f, 0.46f, 0.3f), new Vector3(0f, 0.18f, 0f), scale: new Vector3(0.3f, 0.36f, 0.16f))
            .Part("Flap", Primitives.Box, new Color(0.42f, 0.38f, 0.24f), new Vector3(0f, 0.33f, 0.04f), new Vector3(-15f, 0f, 0f), new Vector3(0.31f, 0.08f, 0.13f))
            .Part("Buckle", Primitives.Box, a, new Vector3(0f, 0.28f, 0.09f), scale: new Vector3(0.05f, 0.05f, 0.01f))
            .Part("Roll", Primitives.Cylinder, Violet, new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0f, 90f), new Vector3(0.07f, 0.32f, 0.07f));
        // Worn on the back point, facing backwards from the wearer.
        return new ItemAsset(EItemType.LightBag, m, EItemCarry.Back, new Vector3(0f, -0.2f, -0.02f), new Vector3(0f, 180f, 0f),
            new Vector3(0f, 0.18f, 0f), new Vector3(0.32f, 0.4f, 0.18f));
    }

    /// <summary>
    /// Worn pieces sit at their hang point without offset or turn. The bag needs both, so it calls
    /// the constructor itself. The optional points stay null here, so the rig puts the left hand
    /// target at the origin and the aim point at twice the given centre: 0.36 up for armour centred
    /// at 0.18.
    /// </summary>
    private static ItemAsset Worn(EItemType family, CompositeModel m, EItemCarry carry, Vector3 centre, Vector3 size)
        => new(family, m, carry, Vector3.Zero, Vector3.Zero, centre, size);

    // ---- containers and props ----

    /// <summary>A wooden chest with iron bands and a gold lock: the treasure box a fallen role leaves.</summary>
    public static CompositeModel TreasureBox() => new CompositeModel("TreasureBox")
        .Part("Chest", Primitives.Box, Wood, new Vector3(0f, 0.22f, 0f), scale: new Vector3(0.8f, 0.44f, 0.5f))
        .Part("Lid", Primitives.Cylinder, DarkWood, new Vector3(0f, 0.44f, 0f), new Vector3(0f, 0f, 90f), new Vector3(0.5f, 0.8f, 0.5f))
        .Part("BandL", Primitives.Box, DarkSteel, new Vector3(-0.28f, 0.3f, 0f), scale: new Vector3(0.05f, 0.62f, 0.52f))
        .Part("BandR", Primitives.Box, DarkSteel, new Vector3(0.28f, 0.3f, 0f), scale: new Vector3(0.05f, 0.62f, 0.52f))
        .Part("Lock", Primitives.Box, new Color(0.95f, 0.78f, 0.2f), new Vector3(0f, 0.4f, 0.26f), scale: new Vector3(0.1f, 0.12f, 0.03f));

    /// <summary>A wooden ladder of a given height: two rails and a rung every 0.3 m, its climbing face toward -Z.</summary>
    public static CompositeModel Ladder(float height)
    {
        // The rails are centred at half the height so that the ladder's foot is at y = 0, its
        // object's origin. BuildLadder places its climbing volume by the same rule and must be
        // given the same height.
        var m = new CompositeModel("Ladder")
            .Part("RailL", Primitives.Box, Wood, new Vector3(-0.25f, height * 0.5f, 0f), scale: new Vector3(0.06f, height, 0.06f))
            .Part("RailR", Primitives.Box, Wood, new Vector3(0.25f, height * 0.5f, 0f), scale: new Vector3(0.06f, height, 0.06f));
        // The division is cut to a whole number, so the rungs never pass the rails once the height
        // is at least 0.3. A height of 2.5 gives 8.33, thus 8 rungs from 0.2 to 2.3. Below 0.3 the
        // quotient is cut to zero, and the lower limit still leaves one rung at 0.2.
        int rungs = Math.Max(1, (int)(height / 0.3f));
        // The index keeps the rung names distinct. A rung lies along X and is 0.5 long, the
        // distance between the rail centres, so its ends are hidden inside the rails; a change of
        // rail spacing must change this length too.
        for (int i = 0; i < rungs; i++)
            m.Part($"Rung{i}", Primitives.Cylinder, DarkWood, new Vector3(0f, 0.2f + i * 0.3f, 0f), new Vector3(0f, 0f, 90f), new Vector3(0.04f, 0.5f, 0.04f));
        return m;
    }
}
