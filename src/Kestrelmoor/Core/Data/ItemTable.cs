/*
 * Fills the shared item dictionary of StaticInfo with fixed balance data, one ItemData for each
 * kind and grade. Init fetches that dictionary and passes it to one method per item group; apart
 * from the single arrow, these loop over the seven grade indexes, take a base from NewRecord,
 * overwrite what differs, build the description from the values just set and store the record
 * through Add. Equipment also passes through NewEquipment for its price and recipe. Melee weapons
 * and staffs come from rows of WeaponFamily, whose Slots delegate attaches the skill slots with
 * Slot, F and P. StaticInfo.Init must run first, and the language must already be chosen, because
 * texts are stored as finished strings.
 */
using System.Globalization;
using System.Numerics;

namespace Kestrelmoor.Core.Data;

/// <summary>
/// Builds, once at start-up, the record of every item kind the game can spawn, carry, equip, use or
/// craft: the arrow and 35 families of seven grades, 246 records in all. Names and descriptions are
/// taken in the language current while the table is built. Kinds outside the table (firearms, shields,
/// materials, food, hands ...) have no record; recipes name materials only as keys.
/// </summary>
public sealed class ItemTable : DataSingleton<ItemTable>
{
    /// <summary>Number of records the table builds.</summary>
    public const int RecordCount = 246;

    // A list of seven values gives the value for grade index 0..6 (Gray .. Yellow).
    private const int Grades = 7;

    /// <summary>The fixed attack distance shown in melee descriptions.</summary>
    private const double MeleeAttackDistance = 0.8;

    /// <summary>Adds every record to <see cref="StaticInfo.m_pItemInitialData"/>; <see cref="StaticInfo.Init"/> must have run.</summary>
    public void Init()
    {
        // StaticInfo owns the dictionary; this method only fills it. The null check turns a wrong
        // start-up order into a clear error here rather than a null reference inside the first
        // step. Add refuses a key that is already present, so a second call on the same filled
        // dictionary stops with an ArgumentException at the arrow.
        var table = StaticInfo.Instance.m_pItemInitialData
            ?? throw new InvalidOperationException("The constants must be initialised before the item table.");

        // The steps add 1 arrow, 7 bows, 7 medkits, 84 pieces of equipment, 7 bandages, 7
        // syringes, 7 pain killers, 7 bags and 119 melee and staff weapons, which makes 246. Init
        // does not compare the result with RecordCount, so whoever adds or removes a family has to
        // change the constant too.
        AddAmmoArrow(table);
        AddBow(table);
        AddMedkit(table);
        AddEquipment(table);
        AddBandage(table);
        AddSyringe(table);
        AddPainKiller(table);
        AddLightBag(table);
        AddMeleeWeapons(table);
    }

    // ---- shared building steps ----

    private static ItemData NewRecord(EItemType family, int g)
        => new()
        {
            m_eItemType = GameUtility.GetGradeItemType(family, g),
            m_eGrade = (EGrade)(g + 1),
            m_iPreCreateCount = 1,
            m_iStackLimit = 1,
            m_iPickUpCount = 1,
            m_fFrequency = 1f,
            m_eAssetItemType = family,
        };

    /// <summary>
    /// The invariant culture gives numbers a decimal point whatever the system's regional settings,
    /// even though the format text itself is localised. A format that refers to more arguments than
    /// the caller passes throws FormatException, so a translation with a wrong placeholder stops
    /// the table from being built.
    /// </summary>
    private static string Describe(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// Supplies the word for a signed change; callers print the size separately through MathF.Abs
    /// so that the sign is not shown twice. Zero falls on the reduce side: 0.9 gives the increase
    /// text, while -0.2 and 0 both give the reduce text.
    /// </summary>
    private static string Direction(float speed) => speed > 0f ? LanguageManager.IncreaseText : LanguageManager.ReduceText;

    /// <summary>
    /// Keyed by the record's own kind, so m_eItemType must be final before this call.
    /// Dictionary.Add throws on a duplicate key, which exposes two families that map to the same
    /// kind; assigning through the indexer would silently replace the earlier record.
    /// </summary>
    private static void Add(Dictionary<EItemType, ItemData> table, ItemData d) => table.Add(d.m_eItemType, d);

    /// <summary>
    /// Creates the tuning values of one skill group for an item. Many callers drop the returned
    /// slot, so the link to the item has to come from passing d to the ComplexParam constructor.
    /// Omitted rates are 1, omitted control loss is 0 and body time is 4, so a call site lists only
    /// what deviates. Callers use named arguments because the run of float parameters would let
    /// swapped values compile unnoticed.
    /// </summary>
    private static ComplexParam Slot(ItemData d, ESkillGroup group, float damage = 1f, float stamina = 1f, float animation = 1f,
        float knockdown = 1f, float lose = 0f, float body = 4f, EBodyPart part = EBodyPart.None, Vector3 size = default)
        => new(d, group)
        {
            m_fAttackRate = damage,
            m_fStamina = stamina,
            m_fAnimationSpeed = animation,
            m_fKnockdownRate = knockdown,
            m_fLoseControlTime = lose,
            m_fActiveCharacterControllerTime = body,
            m_eBodyPart = part,
            m_vPhysicalSize = size,
        };

    /// <summary>Appends a force; a delay of -1 keeps the default (due at the first check).</summary>
    private static ComplexParam F(ComplexParam slot, float delay, float x, float y, float z, EForceType type = EForceType.None)
    {
        // The new object is discarded on purpose: passing the slot to the constructor is what ties
        // the force to it. Returning the slot lets calls nest, as in F(F(Slot(...), first),
        // second), where the inner force is created before the outer one.
        _ = new ForceParam(slot) { m_fDelay = delay, m_vForceDir = new Vector3(x, y, z), m_eForceType = type };
        return slot;
    }

    /// <summary>The standard push: one force at 0.3 s of (0, 0, 30000) and 0.5 s without control.</summary>
    private static ComplexParam P(ComplexParam slot)
    {
        // This overwrites whatever control loss was given to Slot, so a lose argument on a slot
        // wrapped in P has no effect. A slot that needs another duration has to call F directly,
        // as many of the slot methods below do.
        slot.m_fLoseControlTime = 0.5f;
        return F(slot, 0.3f, 0f, 0f, 30000f);
    }

    // ---- ammunition and bow ----

    private static void AddAmmoArrow(Dictionary<EItemType, ItemData> table)
    {
        // The arrow has a single record, so there is no loop. Index 1 selects the kind through
        // GetGradeItemType, but it also makes NewRecord set the grade to value 2, which is why the
        // next line puts the grade back to Gray.
        var d = NewRecord(EItemType.AmmoArrow, 1);
        d.m_eGrade = EGrade.Gray;
        d.m_sName = LanguageManager.AmmoArrowName;
        d.m_eRootItemType = ERootItemType.Ammo;
        d.m_iPrice = 1;
        d.m_fHealth = 1f;
        d.m_fAttack = 1f;
        d.m_fReloadTime = 1f;
        d.m_fFieldOfView = 35f;
        // Replaces the limit of 1 from NewRecord. Stack limit and pick-up count are both 30, so
        // one pick-up equals a full stack, and the figure also matches the bow's magazine of 30.
        d.m_iStackLimit = 30;
        d.m_iPickUpCount = 30;
        d.m_sDescription = LanguageManager.AmmoArrowDescriptionText;
        Add(table, d);
    }

    private static void AddBow(Dictionary<EItemType, ItemData> table)
    {
        // The pattern of the graded methods: g runs from 0 to 6, and NewRecord turns it into the
        // kind for that grade and the grade value g + 1, so index 0 becomes 1 and index 6 becomes
        // 7. NewRecord also sets the asset kind to the family, so the grades share one asset
        // unless a method overrides it.
        for (int g = 0; g < Grades; g++)
        {
            var d = NewRecord(EItemType.Bow, g);
            d.m_sName = GameUtility.GetGradeItemName(LanguageManager.BowName, g);
            d.m_eRootItemType = ERootItemType.Primary;
            // The base of 50 belongs to index 1, not to Gray, and each grade moves it by 12.5
            // before the factor 0.3. Index 0 gives 37.5 * 0.3 = 11.25, index 1 gives 15 and index
            // 6 gives 112.5 * 0.3 = 33.75. The sum is done in double and narrowed once at the end.
            d.m_fAttack = (float)(((g - 1) * 12.5 + 50.0) * 0.3);
            // Gray needs its own price because 10 * 0 would make it free. The prices are therefore
            // 5, 10, 20, 30, 40, 50 and 60.
            d.m_iPrice = g == 0 ? 5 : 10 * g;
            d.m_fHealth = 1f;
            d.m_iEndure = 20;
            d.m_iMagAmmo = 30;
            d.m_iTotalAmmo = 30;
            d.m_fBoltFlySpeed = 50f;
            d.m_fReloadTime = 1f;
            d.m_fFieldOfView = 35f;
            d.m_fStiff = 1f;
            // Ties the bow to the arrow by kind only; no arrow record is looked up while the bow
            // is built.
            d.m_eConsumeItemType = EItemType.AmmoArrow;
            // The bow gets just this one skill slot, with animation speed 0.7 and every other
            // value at the default of Slot.
            Slot(d, ESkillGroup.SkillA3, animation: 0.7f);
            // The frequency was not set in this loop; it is the 1 that NewRecord gives every
            // record.
            d.m_sDescription = Describe(LanguageManager.BowDescriptionFormat, d.m_fAttack, d.m_fFrequency);
            Add(table, d);
        }
    }

    // ---- healing items ----

    private static void AddMedkit(Dictionary<EItemType, ItemData> table)
    {
        int[] price = { 10, 20, 40, 60, 80, 100, 120 };
        // For the medkit, m_fHealth is a fraction, unlike the plain amounts used for the bandage.
        // The description multiplies it by 100, so the Gray value 0.8 is shown as 80.
        float[] health = { 0.8f, 0.825f, 0.85f, 0.875f, 0.9f, 0.925f, 0.95f };
        for (int g = 0; g < Grades; g++)
        {
            var d = NewRecord(EItemType.Medkit, g);
            // The medkit has one localised base name, and GetGradeItemName derives the name for
            // the grade from it. Bandage, syringe and pain killer instead have one text per grade
            // and go through GradedFamilyName.
            d.m_sName = GameUtility.GetGradeItemName(LanguageManager.MedkitName, g);
            d.m_eRootItemType = ERootItemType.Medicine;
            d.m_iPrice = price[g];
            d.m_fHealth = health[g];
            d.m_fReloadTime = 1f;
            d.m_fFieldOfView = 35f;
            d.m_sDescription = Describe(LanguageManager.MedkitDescriptionFormat, d.m_fHealth * 100f);
            Add(table, d);
        }
    }

    private static void AddBandage(Dictionary<EItemType, ItemData> table)
    {
        int[] price = { 2, 4, 8, 12, 16, 20, 24 };
        // Two scales meet in this item: health is a plain amount from 20 to 140, while cap is a
        // fraction kept in m_fParam0. Only the cap is multiplied by 100 for the text, so Gray
        // prints 20 and 77.5.
        float[] health = { 20f, 40f, 60f, 80f, 100f, 120f, 140f };
        float[] cap = { 0.775f, 0.8f, 0.825f, 0.85f, 0.875f, 0.9f, 0.925f };
        for (int g = 0; g < Grades; g++)
        {
            var d = NewRecord(EItemType.Bandage, g);
            // GradedFamilyName throws ArgumentOutOfRangeException for a family it does not list
            // and for an index outside 0 to 6. A new family with one text per grade therefore
            // needs a branch there before it can be built here.
            d.m_sName = GradedFamilyName(EItemType.Bandage, g);
            d.m_eRootItemType = ERootItemType.Medicine;
            d.m_iPrice = price[g];
            d.m_fHealth = health[g];
            d.m_fParam0 = cap[g];
            // Bandages are the only healing item that stacks; the other three keep the limit of 1
            // from NewRecord. One pick-up of 10 fills a stack.
            d.m_iStackLimit = 10;
            d.m_iPickUpCount = 10;
            d.m_sDescription = Describe(LanguageManager.BandageDescriptionFormat, d.m_fHealth, d.m_fParam0 * 100f);
            Add(table, d);
        }
    }

    private static void AddSyringe(Dictionary<EItemType, ItemData> table)
    {
        int[] price = { 10, 20, 40, 60, 80, 100, 120 };
        // Only price and this amount, stored in m_fParam1, change with the grade. The negative
        // health value, m_fParam0 and m_iParam0 are the same for all seven syringes.
        float[] instant = { 250f, 300f, 350f, 400f, 450f, 500f, 550f };
        for (int g = 0; g < Grades; g++)
        {
            var d = NewRecord(EItemType.Syringe, g);
            d.m_sName = GradedFamilyName(EItemType.Syringe, g);
            d.m_eRootItemType = ERootItemType.Medicine;
            d.m_iPrice = price[g];
            // The sign carries meaning: this is a loss, whereas the pain killer stores a positive
            // amount in the same field. The description passes the absolute value, so its wording
            // has to say that health goes down.
            d.m_fHealth = -5f;
            d.m_fParam1 = instant[g];
            d.m_fParam0 = 5f;
            d.m_iParam0 = 60;
            d.m_fReloadTime = 1f;
            // The last argument is a product, not a stored field: 5 * 60 = 300. Changing m_fParam0
            // or m_iParam0 updates the text by itself. For Gray the four values are 250, 5, 5 and
            // 300.
            d.m_sDescription = Describe(LanguageManager.SyringeDescriptionFormat,
                d.m_fParam1, d.m_fParam0, MathF.Abs(d.m_fHealth), d.m_fParam0 * d.m_iParam0);
            Add(table, d);
        }
    }

    private static void AddPainKiller(Dictionary<EItemType, ItemData> table)
    {
        int[] price = { 13, 25, 50, 75, 100, 125, 150 };
        // This is the amount that m_fHealth holds, rising by 2.5 per grade from 2.5 to 17.5. It is
        // positive, so the description can pass it without MathF.Abs.
        float[] health = { 2.5f, 5f, 7.5f, 10f, 12.5f, 15f, 17.5f };
        for (int g = 0; g < Grades; g++)
        {
            var d = NewRecord(EItemType.PainKiller, g);
            d.m_sName = GradedFamilyName(EItemType.PainKiller, g);
            d.m_eRootItemType = ERootItemType.Medicine;
            d.m_iPrice = price[g];
            d.m_fHealth = health[g];
            // The same pair of values as for the syringe, 5 and 60, so the description again ends
            // with 300.
            d.m_fParam0 = 5f;
            d.m_iParam0 = 60;
            d.m_fReloadTime = 1f;
            d.m_sDescription = Describe(LanguageManager.PainKillerDescriptionFormat,
                d.m_fParam0, d.m_fHealth, d.m_fParam0 * d.m_iParam0);
            Add(table, d);
        }
    }

    // ---- equipment ----

    private static readonly EItemType[] s_bullionByGrade =
    {
        EItemType.BronzeBullion, EItemType.IronBullion, EItemType.TitaniumBullion, EItemType.SilverBullion,
        EItemType.GoldBullion, EItemType.ThoriumBullion, EItemType.KryptonBullion,
    };

    /// <summary>
    /// Runs in step with the bullion array: both are indexed by the same grade index and need seven
    /// entries in the order Gray to Yellow. None only fills index 0, since a Gray recipe takes no
    /// gem.
    /// </summary>
    private static readonly EItemType[] s_gemByGrade =
    {
        EItemType.None, EItemType.Diamond, EItemType.Emerald, EItemType.Aquamarine,
        EItemType.Amethyst, EItemType.Ruby, EItemType.Topaz,
    };

    /// <summary>
    /// The recipe of an equipment kind: Gray takes three bronze bullions and the family's flower twice;
    /// every other grade its bullion twice, the family's kind one grade lower and its gem.
    /// </summary>
    private static List<EItemType> EquipmentRecipe(EItemType family, EItemType flower, int g)
    {
        // Gray has no lower grade to build on, so it must return before the general case, which
        // would ask for index -1. The result has five entries; a repeated kind stands for the
        // quantity needed.
        if (g == 0)
            return new List<EItemType> { EItemType.BronzeBullion, EItemType.BronzeBullion, EItemType.BronzeBullion, flower, flower };
        // For index 2 the list is two titanium bullions, the family's own kind at index 1 and an
        // emerald. The flower is not used above Gray. Only kinds are stored, so the lower grade's
        // record need not be in the table yet.
        var bullion = s_bullionByGrade[g];
        return new List<EItemType> { bullion, bullion, GameUtility.GetGradeItemType(family, g - 1), s_gemByGrade[g] };
    }

    /// <summary>
    /// Builds the part that the twelve equipment families and the bag have in common: name, slot,
    /// price and recipe. It does not store the record; the caller still has to set the stats and
    /// the description and then call Add. The price array needs seven entries, because a shorter
    /// one fails with IndexOutOfRangeException at the first missing grade.
    /// </summary>
    private static ItemData NewEquipment(EItemType family, int g, EEquipType slot, EItemType flower, int[] price)
    {
        var d = NewRecord(family, g);
        // The weld helmet is the one equipment family with a single base name. It has no branch in
        // GradedFamilyName, which would throw for it, so its name is derived from the base name
        // and the grade.
        d.m_sName = family == EItemType.WeldHelmet
            ? GameUtility.GetGradeItemName(LanguageManager.WeldHelmetName, g)
            : GradedFamilyName(family, g);
        d.m_eRootItemType = ERootItemType.Equip;
        d.m_eEquipType = slot;
        d.m_iPrice = price[g];
        d.m_pFormulaItemTypeList = EquipmentRecipe(family, flower, g);
        return d;
    }

    private static void AddEquipment(Dictionary<EItemType, ItemData> table)
    {
        // Each block below handles one family, and every inline array lists seven values indexed
        // by g. The stat fields serve several item groups: on equipment, m_fBoltFlySpeed holds a
        // signed speed change rather than the speed of a projectile. Stats have to be set before
        // Describe, which reads them back from the record.
        for (int g = 0; g < Grades; g++)
        {
            var d = NewEquipment(EItemType.WeldHelmet, g, EEquipType.Head, EItemType.Epipremnum, new[] { 20, 40, 80, 120, 160, 200, 240 });
            d.m_fHealth = new[] { 75f, 100f, 125f, 150f, 175f, 200f, 225f }[g];
            d.m_fArmor = new[] { 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f }[g];
            d.m_fBoltFlySpeed = new[] { -0.2f, -0.4f, -0.6f, -0.8f, -1f, -1.2f, -1.4f }[g];
            // The stored armour is a bonus on top of the base for that body part, so the text adds
            // StaticInfo.HeadArmor to it. Chest pieces add BodyArmor and arm pieces LimbArmor in
            // the same way. For Gray the arguments are 0.4 plus the head base, 75, the reduce word
            // and 0.2.
            d.m_sDescription = Describe(LanguageManager.WeldHelmetDescriptionFormat,
                d.m_fArmor + StaticInfo.HeadArmor, d.m_fHealth, Direction(d.m_fBoltFlySpeed), MathF.Abs(d.m_fBoltFlySpeed));
            Add(table, d);
        }
        for (int g = 0; g < Grades; g++)
        {
            var d = NewEquipment(EItemType.LeatherCap, g, EEquipType.Head, EItemType.FireFlower, new[] { 20, 40, 80, 120, 160, 200, 240 });
            d.m_fHealth = new[] { 15f, 20f, 25f, 30f, 35f, 40f, 45f }[g];
            d.m_fArmor = 0f;
            // Positive throughout, so the cap prints the increase word, the opposite of the weld
            // helmet. In return it has no armour, and its text leaves armour out.
            d.m_fBoltFlySpeed = new[] { 0.9f, 1.1f, 1.3f, 1.5f, 1.7f, 1.9f, 2.1f }[g];
            d.m_sDescription = Describe(LanguageManager.LeatherCapDescriptionFormat,
                d.m_fHealth, Direction(d.m_fBoltFlySpeed), MathF.Abs(d.m_fBoltFlySpeed));
            Add(table, d);
        }
        for (int g = 0; g < Grades; g++)
        {
            var d = NewEquipment(EItemType.SkeletonMask, g, EEquipType.Head, EItemType.Gelsemium, new[] { 12, 25, 50, 75, 100, 125, 150 });
            // Gray adds nothing, so its description shows the head base alone. The mask trades
            // health and speed for the attack value on the next line.
            d.m_fArmor = new[] { 0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.25f, 0.3f }[g];
            d.m_fAttack = new[] { 18f, 25f, 31f, 37f, 43f, 50f, 56f }[g];
            d.m_sDescription = Describe(LanguageManager.SkeletonMaskDescriptionFormat, d.m_fArmor + StaticInfo.HeadArmor, d.m_fAttack);
            Add(table, d);
        }
        for (int g = 0; g < Grades; g++)
        {
            var d = NewEquipment(EItemType.SkeletonArmor, g, EEquipType.Chest, EItemType.GlassFlower, new[] { 20, 40, 80, 120, 160, 200, 240 });
            d.m_fArmor = new[] { 0.03f, 0.05f, 0.08f, 0.11f, 0.14f, 0.17f, 0.2f }[g];
            // The zero speed change is not printed; the description has only armour and attack.
            d.m_fBoltFlySpeed = 0f;
            d.m_fAttack = new[] { 23f, 30f, 37f, 44f, 51f, 58f, 65f }[g];
            d.m_sDescription = Describe(LanguageManager.SkeletonArmorDescriptionFormat, d.m_fArmor + StaticInfo.BodyArmor, d.m_fAttack);
            Add(table, d);
        }
        for (int g = 0; g < Grades; g++)
        {
            var d = NewEquipment(EItemType.LeatherJacket, g, EEquipType.Chest, EItemType.Burdock, new[] { 30, 60, 120, 180, 240, 300, 360 });
            d.m_fHealth = new[] { 37f, 50f, 62f, 75f, 87f, 100f, 112f }[g];
            d.m_fArmor = new[] { 0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.35f, 0.4f }[g];
            // The jacket speeds the wearer up while the bronze armour below slows him down. Both
            // use the same argument layout, and Direction chooses the word from the sign.
            d.m_fBoltFlySpeed = new[] { 0.9f, 1.15f, 1.4f, 1.65f, 1.9f, 2.15f, 2.4f }[g];
            d.m_sDescription = Describe(LanguageManager.LeatherJacketDescriptionFormat,
                d.m_fArmor + StaticInfo.BodyArmor, d.m_fHealth, Direction(d.m_fBoltFlySpeed), MathF.Abs(d.m_fBoltFlySpeed));
            Add(table, d);
        }
        for (int g = 0; g < Grades; g++)
        {
            var d = NewEquipment(EItemType.BronzeArmor, g, EEquipType.Chest, EItemType.Lupinus, new[] { 40, 80, 160, 240, 320, 400, 480 });
            d.m_fHealth = new[] { 112f, 150f, 187f, 225f, 262f, 300f, 337f }[g];
            d.m_fArmor = new[] { 0.4f, 0.45f, 0.5f, 0.55f, 0.6f, 0.65f, 0.7f }[g];
            d.m_fBoltFlySpeed = new[] { -0.2f, -0.4f, -0.6f, -0.8f, -1f, -1.2f, -1.4f }[g];
            d.m_sDescription = Describe(LanguageManager.BronzeArmorDescriptionFormat,
                d.m_fArmor + StaticInfo.BodyArmor, d.m_fHealth, Direction(d.m_fBoltFlySpeed), MathF.Abs(d.m_fBoltFlySpeed));
            Add(table, d);
        }
        for (int g = 0; g < Grades; g++)
        {
            var d = NewEquipment(EItemType.LeatherShoe, g, EEquipType.Foot, EItemType.Poppy, new[] { 30, 60, 120, 180, 240, 300, 360 });
            // The steps are not even: 0.6 from Gray to the next grade, then 0.3. The text prints
            // the raw value without Direction or MathF.Abs, so it relies on the numbers staying
            // positive.
            d.m_fBoltFlySpeed = new[] { 1.3f, 1.9f, 2.2f, 2.5f, 2.8f, 3.1f, 3.4f }[g];
            d.m_sDescription = Describe(LanguageManager.LeatherShoeDescriptionFormat, d.m_fBoltFlySpeed);
            Add(table, d);
        }
        for (int g = 0; g < Grades; g++)
        {
            var d = NewEquipment(EItemType.BronzeShoe, g, EEquipType.Foot, EItemType.SunFlower, new[] { 22, 45, 90, 135, 180, 225, 270 });
            d.m_fHealth = new[] { 68f, 90f, 113f, 135f, 157f, 180f, 203f }[g];
            // The same for all grades, so only health and price reward a better bronze shoe. It
            // too is printed raw and has to stay positive.
            d.m_fBoltFlySpeed = 1.4f;
            d.m_sDescription = Describe(LanguageManager.BronzeShoeDescriptionFormat, d.m_fBoltFlySpeed, d.m_fHealth);
            Add(table, d);
        }
        for (int g = 0; g < Grades; g++)
        {
            var d = NewEquipment(EItemType.SpikeShoe, g, EEquipType.Foot, EItemType.Tulipa, new[] { 22, 55, 110, 165, 220, 275, 330 });
            d.m_fBoltFlySpeed = 0.9f;
            // Stored on the scale of the force values, where 10000 is the unit of the description:
            // 11000 is printed as 1.1 and 14000 as 1.4. A change of scale here needs the same
            // change in the divisor below.
            d.m_fParam2 = new[] { 11000f, 11500f, 12000f, 12500f, 13000f, 13500f, 14000f }[g];
            d.m_sDescription = Describe(LanguageManager.SpikeShoeDescriptionFormat,
                d.m_fParam2 / 10000f, Direction(d.m_fBoltFlySpeed), MathF.Abs(d.m_fBoltFlySpeed));
            Add(table, d);
        }
        for (int g = 0; g < Grades; g++)
        {
            var d = NewEquipment(EItemType.LeatherArm, g, EEquipType.Arm, EItemType.Violet, new[] { 32, 65, 130, 195, 260, 325, 390 });
            d.m_fHealth = new[] { 30f, 40f, 50f, 60f, 70f, 80f, 90f }[g];
            d.m_fArmor = 0.1f;
            // The last step is 0.2 where the others are 0.1, so the values cannot be replaced by a
            // formula linear in g.
            d.m_fBoltFlySpeed = new[] { 0.7f, 0.8f, 0.9f, 1f, 1.1f, 1.2f, 1.4f }[g];
            d.m_sDescription = Describe(LanguageManager.LeatherArmDescriptionFormat,
                d.m_fHealth, Direction(d.m_fBoltFlySpeed), MathF.Abs(d.m_fBoltFlySpeed));
            Add(table, d);
        }
        for (int g = 0; g < Grades; g++)
        {
            var d = NewEquipment(EItemType.BronzeArm, g, EEquipType.Arm, EItemType.WarmFlower, new[] { 35, 70, 140, 210, 280, 350, 420 });
            d.m_fHealth = new[] { 22.5f, 30f, 37.5f, 45f, 52.5f, 60f, 67.5f }[g];
            d.m_fArmor = new[] { 0.25f, 0.3f, 0.35f, 0.4f, 0.45f, 0.5f, 0.55f }[g];
            // The first two grades have no penalty. Direction treats zero as a reduction, so their
            // text gets the reduce word with the amount 0.
            d.m_fBoltFlySpeed = new[] { 0f, 0f, -0.6f, -0.8f, -1f, -1.2f, -1.4f }[g];
            // Replaces the family that NewRecord put here, so the bronze arm uses the leather
            // arm's asset. Only the asset is shared; kind, name, recipe and stats remain its own.
            d.m_eAssetItemType = EItemType.LeatherArm;
            d.m_sDescription = Describe(LanguageManager.BronzeArmDescriptionFormat,
                d.m_fArmor + StaticInfo.LimbArmor, d.m_fHealth, Direction(d.m_fBoltFlySpeed), MathF.Abs(d.m_fBoltFlySpeed));
            Add(table, d);
        }
        for (int g = 0; g < Grades; g++)
        {
            var d = NewEquipment(EItemType.SkeletonArm, g, EEquipType.Arm, EItemType.SpinalFlower, new[] { 42, 85, 170, 255, 340, 425, 510 });
            // The lowest two grades are negative, so they lower the limb base instead of raising
            // it: Gray shows LimbArmor minus 0.05.
            d.m_fArmor = new[] { -0.05f, -0.025f, 0f, 0.025f, 0.05f, 0.075f, 0.1f }[g];
            d.m_fAttack = new[] { 15f, 20f, 25f, 30f, 35f, 40f, 45f }[g];
            // Shares the leather arm's asset, as the bronze arm does.
            d.m_eAssetItemType = EItemType.LeatherArm;
            d.m_sDescription = Describe(LanguageManager.SkeletonArmDescriptionFormat, d.m_fArmor + StaticInfo.LimbArmor, d.m_fAttack);
            Add(table, d);
        }
    }

    private static void AddLightBag(Dictionary<EItemType, ItemData> table)
    {
        for (int g = 0; g < Grades; g++)
        {
            var d = NewEquipment(EItemType.LightBag, g, EEquipType.Bag, EItemType.WinterRoot, new[] { 50, 100, 200, 300, 400, 500, 600 });
            // Capacity follows from the grade index: Gray has 2 places and index 6 has 8. It is
            // the only stat of the bag that the description shows.
            d.m_iSpace = g + 2;
            d.m_sDescription = Describe(LanguageManager.LightBagDescriptionFormat, d.m_iSpace);
            Add(table, d);
        }
    }

    // ---- melee and staff weapons ----

    private enum Recipe
    {
        /// <summary>
        /// Gives a null recipe list, not an empty one, so code that reads m_pFormulaItemTypeList
        /// has to allow for null.
        /// </summary>
        None,
        TwoArrows,
        FourBlueCudgels,
        /// <summary>
        /// The ingredients are not listed in this class; GameUtility.GetFormulaItemTypeList works
        /// them out from the graded kind.
        /// </summary>
        LowerGradeThreeTimes,
    }

    /// <summary>
    /// One row of the weapon table. Base is the attack at index 1 and Step the change per grade.
    /// HealthAndMagazine feeds two fields of the record. Name is a delegate that is called as each
    /// record is built, and Slots attaches the skill slots to the record it is given.
    /// </summary>
    private readonly record struct WeaponFamily(
        EItemType Kind, ERootItemType Root, float Base, float Step, float Frequency, float BoltSpeed,
        float HealthAndMagazine, float Knockdown, float Stiff, Recipe Recipe, Func<string> Name, Action<ItemData> Slots);

    private static void AddMeleeWeapons(Dictionary<EItemType, ItemData> table)
    {
        // Seven plain floats stand side by side in each row, so two swapped numbers would still
        // compile; check them against the parameter order of WeaponFamily. In every row Step is a
        // quarter of Base, which makes Gray 0.75 times and index 6 2.25 times the base attack. The
        // two staffs are the rows with the Primary root type and a bolt speed well above 1.
        WeaponFamily[] families =
        {
            new(EItemType.BearHummer, ERootItemType.Melee, 60f, 15f, 1f, 1f, 1f, 0.2f, 1f, Recipe.None, () => LanguageManager.BearHummerName, BearHummerSlots),
            new(EItemType.CaptainAxe, ERootItemType.Melee, 70f, 17.5f, 1f, 1f, 1f, 0.2f, 1f, Recipe.TwoArrows, () => LanguageManager.CaptainAxeName, CaptainAxeSlots),
            new(EItemType.ChivalrousKatana, ERootItemType.Melee, 65f, 16.25f, 1f, 1f, 1f, 0.05f, 1f, Recipe.FourBlueCudgels, () => LanguageManager.ChivalrousKatanaName, ChivalrousKatanaSlots),
            new(EItemType.DemonSword, ERootItemType.Melee, 75f, 18.75f, 1f, 1f, 1f, 0.7f, 1f, Recipe.TwoArrows, () => LanguageManager.DemonSwordName, DemonSwordSlots),
            new(EItemType.HeavyKnightAxe, ERootItemType.Melee, 65f, 16.25f, 1f, 1f, 1f, 0.2f, 1f, Recipe.None, () => LanguageManager.HeavyKnightAxeName, HeavyKnightAxeSlots),
            new(EItemType.VampireSword, ERootItemType.Melee, 70f, 17.5f, 0.1f, 1f, 1f, 0.2f, 1f, Recipe.None, () => LanguageManager.VampireSwordName, VampireSwordSlots),
            new(EItemType.OrcSword, ERootItemType.Melee, 70f, 17.5f, 1f, 1f, 1f, 0.2f, 1f, Recipe.None, () => LanguageManager.OrcSwordName, OrcSwordSlots),
            new(EItemType.SkeletonWarriorSword, ERootItemType.Melee, 35f, 8.75f, 0.1f, 0f, 0f, 0.2f, 1f, Recipe.LowerGradeThreeTimes, () => LanguageManager.SkeletonWarriorSwordName, d => MonsterSlots(d, 1f)),
            new(EItemType.SkeletonMageStaff, ERootItemType.Primary, 60f, 15f, 0.1f, 40f, 0f, 0.2f, 1f, Recipe.LowerGradeThreeTimes, () => LanguageManager.SkeletonMageStaffName, SkeletonMageStaffSlots),
            new(EItemType.KnightPlateBlueSword, ERootItemType.Melee, 35f, 8.75f, 0.1f, 0f, 0f, 0.2f, 1f, Recipe.LowerGradeThreeTimes, () => LanguageManager.KnightPlateBlueSwordName, d => MonsterSlots(d, 1f)),
            new(EItemType.KnightPlateDarkMace, ERootItemType.Melee, 40f, 10f, 0.1f, 0f, 0f, 0.5f, 1.5f, Recipe.LowerGradeThreeTimes, () => LanguageManager.KnightPlateDarkMaceName, d => MonsterSlots(d, 1f)),
            new(EItemType.UndeadStaff, ERootItemType.Primary, 60f, 15f, 0.1f, 20f, 0f, 0.2f, 1f, Recipe.LowerGradeThreeTimes, () => LanguageManager.UndeadStaffName, UndeadStaffSlots),
            new(EItemType.UndeadShortSword, ERootItemType.Melee, 35f, 8.75f, 0.1f, 0f, 0f, 0.1f, 0.5f, Recipe.LowerGradeThreeTimes, () => LanguageManager.UndeadShortSwordName, UndeadShortSwordSlots),
            new(EItemType.ElfSpear, ERootItemType.Melee, 45f, 11.25f, 0.1f, 0f, 0f, 0.2f, 1f, Recipe.LowerGradeThreeTimes, () => LanguageManager.ElfSpearName, ElfSpearSlots),
            new(EItemType.FishManSpear, ERootItemType.Melee, 35f, 8.75f, 0.1f, 0f, 0f, 0.2f, 1f, Recipe.LowerGradeThreeTimes, () => LanguageManager.FishManSpearName, d => MonsterSlots(d, 1f)),
            new(EItemType.FishManSword, ERootItemType.Melee, 35f, 8.75f, 0.1f, 0f, 0f, 0.1f, 0.5f, Recipe.LowerGradeThreeTimes, () => LanguageManager.FishManSwordName, FishManSwordSlots),
            new(EItemType.FishManClub, ERootItemType.Melee, 35f, 8.75f, 0.1f, 0f, 0f, 0.5f, 1f, Recipe.LowerGradeThreeTimes, () => LanguageManager.FishManClubName, d => MonsterSlots(d, 0.8f)),
        };

        foreach (var f in families)
        {
            for (int g = 0; g < Grades; g++)
            {
                var d = NewRecord(f.Kind, g);
                d.m_sName = GameUtility.GetGradeItemName(f.Name(), g);
                d.m_eRootItemType = f.Root;
                // With base 60 and step 15, index 0 gives 45, index 1 gives 60 and index 6 gives
                // 135. The offset of one keeps the base at index 1, as in the bow's formula.
                d.m_fAttack = (g - 1) * f.Step + f.Base;
                // Gray is set apart because 30 * 0 would be free; the prices run 15, 30, 60 and so
                // on up to 180.
                d.m_iPrice = g == 0 ? 15 : 30 * g;
                d.m_iEndure = 15;
                d.m_fReloadTime = 1f;
                d.m_fFieldOfView = 35f;
                d.m_fFrequency = f.Frequency;
                d.m_fBoltFlySpeed = f.BoltSpeed;
                d.m_fHealth = f.HealthAndMagazine;
                // The cast drops any fraction. The rows use only 0 and 1, but a value such as 0.5
                // would give health 0.5 and an empty magazine.
                d.m_iMagAmmo = (int)f.HealthAndMagazine;
                d.m_fKnockdown = f.Knockdown;
                d.m_fStiff = f.Stiff;
                // The two fixed recipes are the same for all seven grades, and each record gets
                // its own new list, so changing one does not affect another. The third case relies
                // on m_eItemType, which NewRecord has already set for this grade.
                d.m_pFormulaItemTypeList = f.Recipe switch
                {
                    Recipe.TwoArrows => new List<EItemType> { EItemType.AmmoArrow, EItemType.AmmoArrow },
                    Recipe.FourBlueCudgels => new List<EItemType> { EItemType.Cudgel_Blue, EItemType.Cudgel_Blue, EItemType.Cudgel_Blue, EItemType.Cudgel_Blue },
                    Recipe.LowerGradeThreeTimes => GameUtility.GetFormulaItemTypeList(d.m_eItemType),
                    _ => null,
                };
                // Runs once per record, so each grade has its own slot and force objects, even
                // though their values do not depend on the grade.
                f.Slots(d);
                // All seventeen families use this one format, staffs included, with the same fixed
                // distance of 0.8. Attack and frequency come from the record and must be set by
                // now.
                d.m_sDescription = Describe(LanguageManager.MeleeWeaponDescriptionFormat, d.m_fAttack, d.m_fFrequency, MeleeAttackDistance);
                Add(table, d);
            }
        }
    }

    /// <summary>
    /// Passed as the delay to F where a force should be due at the first check. Zero is not used
    /// for this anywhere in the slot methods.
    /// </summary>
    private const float Unset = -1f;

    /// <summary>
    /// Eight slots in four pairs. The A and E pairs deal reduced damage at 0.5 and 0.75, while F
    /// and G stay at 1 apart from F1. Standard pushes give way to individual forces in the later
    /// slots.
    /// </summary>
    private static void BearHummerSlots(ItemData d)
    {
        P(Slot(d, ESkillGroup.SkillA0, damage: 0.5f));
        P(Slot(d, ESkillGroup.SkillA1, damage: 0.5f, knockdown: 2f));
        P(Slot(d, ESkillGroup.SkillE0, damage: 0.75f));
        Slot(d, ESkillGroup.SkillE1, damage: 0.75f, animation: 0.75f, knockdown: 2f, lose: 1.5f);
        // Two nested forces make a leap: at 0.1 s one of 35000 along y and 10000 along z, then at
        // 0.25 s one of -35000 along y, which cancels the first on that axis but leaves the z
        // part.
        F(F(Slot(d, ESkillGroup.SkillF0, knockdown: 2f, lose: 1f), 0.1f, 0f, 35000f, 10000f), 0.25f, 0f, -35000f, 0f);
        // The only force in the table with a type other than None. Its 300 is a velocity and
        // cannot be compared with the tens of thousands used elsewhere. It is also the only slot
        // to change the body time: control is lost for 4.28 s, longer than the default of 4, and
        // the slot uses 6.
        F(Slot(d, ESkillGroup.SkillF1, body: 6f, damage: 0.75f, animation: 0.7f, lose: 4.28f), 3f, 0f, 0f, 300f, EForceType.Velocity);
        F(Slot(d, ESkillGroup.SkillG0, animation: 0.9f, knockdown: 5f), 0.01f, 0f, 20000f, 0f);
        F(Slot(d, ESkillGroup.SkillG1, knockdown: 5f, lose: 1.025f), 0.7f, 0f, 0f, 50000f);
    }

    /// <summary>
    /// Uses pushes of 15000, half the standard one, that are due at the first check and bring no
    /// loss of control.
    /// </summary>
    private static void CaptainAxeSlots(ItemData d)
    {
        F(Slot(d, ESkillGroup.SkillA0, damage: 0.5f), Unset, 0f, 0f, 15000f);
        Slot(d, ESkillGroup.SkillA1, damage: 0.5f, knockdown: 5f);
        // The negative z pushes against the direction of the other forces in this set.
        F(Slot(d, ESkillGroup.SkillE0, damage: 0.75f), Unset, 0f, 0f, -15000f);
        // Names a body part and a size instead of leaving them at None and zero. Wherever one of
        // the two is set, the other is set as well, so keep them together. The low damage rate of
        // 0.3 comes with a knockdown rate of 5.
        Slot(d, ESkillGroup.SkillE1, part: EBodyPart.LeftFoot, size: new Vector3(0.15f, 0.2f, 0.1f), damage: 0.3f, knockdown: 5f);
        F(Slot(d, ESkillGroup.SkillF0), Unset, 0f, 0f, 15000f);
        P(Slot(d, ESkillGroup.SkillF1));
        P(Slot(d, ESkillGroup.SkillG0));
        Slot(d, ESkillGroup.SkillG1, damage: 0.75f, animation: 0.6f, knockdown: 0.5f, lose: 3f);
    }

    /// <summary>
    /// Slots up to F0 run at animation speed 0.7. A1 leaves out damage and so has the full rate of
    /// 1, unlike the 0.5 of A0. The G pair has no force and loses control for 2 s instead.
    /// </summary>
    private static void ChivalrousKatanaSlots(ItemData d)
    {
        P(Slot(d, ESkillGroup.SkillA0, damage: 0.5f, animation: 0.7f));
        P(Slot(d, ESkillGroup.SkillA1, animation: 0.7f));
        P(Slot(d, ESkillGroup.SkillE0, damage: 0.75f, animation: 0.7f));
        P(Slot(d, ESkillGroup.SkillE1, damage: 0.75f, animation: 0.7f));
        P(Slot(d, ESkillGroup.SkillF0, animation: 0.7f));
        P(Slot(d, ESkillGroup.SkillF1, knockdown: 6f));
        Slot(d, ESkillGroup.SkillG0, lose: 2f);
        Slot(d, ESkillGroup.SkillG1, lose: 2f);
    }

    /// <summary>
    /// No slot has a force; the effect comes from control loss of 1 s in the A pair and 2 s in the
    /// rest. Every slot sets stamina to 2, twice the default, so a new slot here has to state it
    /// too.
    /// </summary>
    private static void DemonSwordSlots(ItemData d)
    {
        Slot(d, ESkillGroup.SkillA0, stamina: 2f, damage: 0.5f, knockdown: 0.57f, lose: 1f);
        Slot(d, ESkillGroup.SkillA1, stamina: 2f, damage: 0.5f, knockdown: 0.57f, lose: 1f);
        Slot(d, ESkillGroup.SkillE0, stamina: 2f, damage: 0.75f, knockdown: 0.85f, lose: 2f);
        Slot(d, ESkillGroup.SkillE1, stamina: 2f, damage: 0.75f, knockdown: 0.85f, lose: 2f);
        Slot(d, ESkillGroup.SkillF0, stamina: 2f, lose: 2f);
        Slot(d, ESkillGroup.SkillF1, stamina: 2f, lose: 2f);
        Slot(d, ESkillGroup.SkillG0, stamina: 2f, lose: 2f);
        Slot(d, ESkillGroup.SkillG1, stamina: 2f, lose: 2f);
    }

    /// <summary>
    /// Stamina is 2 in all eight slots, as with the demon sword, but here most slots push as well.
    /// </summary>
    private static void HeavyKnightAxeSlots(ItemData d)
    {
        P(Slot(d, ESkillGroup.SkillA0, stamina: 2f, damage: 0.5f));
        P(Slot(d, ESkillGroup.SkillA1, stamina: 2f, damage: 0.5f));
        P(Slot(d, ESkillGroup.SkillE0, stamina: 2f, damage: 0.75f));
        P(Slot(d, ESkillGroup.SkillE1, stamina: 2f, damage: 0.75f));
        F(Slot(d, ESkillGroup.SkillF0, stamina: 2f, knockdown: 2.5f, lose: 1f), 0.5f, 0f, 0f, 30000f);
        // A force of 20000 along y at 0.2 s is followed by -50000 at 0.6 s, so unlike the bear
        // hummer's leap the pair ends with a net -30000 on that axis.
        F(F(Slot(d, ESkillGroup.SkillF1, stamina: 2f, knockdown: 2.5f, lose: 1f), 0.2f, 0f, 20000f, 0f), 0.6f, 0f, -50000f, 0f);
        Slot(d, ESkillGroup.SkillG0, stamina: 2f, animation: 0.5f, knockdown: 5f);
        Slot(d, ESkillGroup.SkillG1, stamina: 2f, lose: 2.5f);
    }

    /// <summary>
    /// Mostly pushes weaker than the standard 30000, from 9000 to 20000, each with its own delay.
    /// They go through F rather than P, so control loss stays 0 unless a slot states it; A0 asks
    /// for 0.3 s.
    /// </summary>
    private static void VampireSwordSlots(ItemData d)
    {
        F(Slot(d, ESkillGroup.SkillA0, damage: 0.4f, lose: 0.3f), 0.1f, 0f, 0f, 9000f);
        P(Slot(d, ESkillGroup.SkillA1, damage: 0.5f));
        F(Slot(d, ESkillGroup.SkillE0, damage: 0.75f), 0.4f, 0f, 0f, 13000f);
        // A second case of a body part with its size, here the right foot, with the same rates as
        // the captain axe's E1: damage 0.3 and knockdown 5.
        Slot(d, ESkillGroup.SkillE1, part: EBodyPart.RightFoot, size: new Vector3(0.1f, 0.1f, 0.1f), damage: 0.3f, knockdown: 5f);
        F(Slot(d, ESkillGroup.SkillF0, damage: 1.3f), 0.2f, 0f, 0f, 20000f);
        F(Slot(d, ESkillGroup.SkillF1), 0.3f, 0f, 10000f, 10000f);
        F(Slot(d, ESkillGroup.SkillG0), 0.5f, 0f, 0f, 11000f);
        Slot(d, ESkillGroup.SkillG1, lose: 1.5f);
    }

    private static void OrcSwordSlots(ItemData d)
    {
        P(Slot(d, ESkillGroup.SkillA0, damage: 0.5f, animation: 0.7f));
        P(Slot(d, ESkillGroup.SkillA1, damage: 0.5f, animation: 0.8f));
        P(Slot(d, ESkillGroup.SkillE0, damage: 0.75f, animation: 0.7f));
        // The second force is twice the first and opposite along y, only 0.1 s later. Control loss
        // is 0.2 s, which P would have replaced with 0.5.
        F(F(Slot(d, ESkillGroup.SkillE1, damage: 0.75f, lose: 0.2f), 0.2f, 0f, 20000f, 0f), 0.3f, 0f, -40000f, 0f);
        F(Slot(d, ESkillGroup.SkillF0), 0.3f, 0f, 17000f, 0f);
        P(Slot(d, ESkillGroup.SkillF1, animation: 0.7f));
        P(Slot(d, ESkillGroup.SkillG0, knockdown: 5f));
        Slot(d, ESkillGroup.SkillG1, damage: 0.5f, lose: 3f);
    }

    /// <summary>The standard monster set, with one animation speed for every slot.</summary>
    private static void MonsterSlots(ItemData d, float animation)
    {
        // Six slots, each with the standard push. The variants ending in 1 deal 1.3 times damage
        // for stamina 2; those ending in 0 use the defaults, except A0 with damage 0.9. Four
        // weapon rows share this set: three at speed 1 and the fish man club at 0.8, so a change
        // here reaches all of them.
        P(Slot(d, ESkillGroup.SkillA0, damage: 0.9f, animation: animation));
        P(Slot(d, ESkillGroup.SkillA1, damage: 1.3f, stamina: 2f, animation: animation));
        P(Slot(d, ESkillGroup.SkillE0, animation: animation));
        P(Slot(d, ESkillGroup.SkillE1, damage: 1.3f, stamina: 2f, animation: animation));
        P(Slot(d, ESkillGroup.SkillF0, animation: animation));
        P(Slot(d, ESkillGroup.SkillF1, damage: 1.3f, stamina: 2f, animation: animation));
    }

    /// <summary>
    /// Close to MonsterSlots at speed 0.9, and the same from E0 on, but the A pair is turned round:
    /// A0 is the heavy one with damage 1.3 and stamina 2, and A1 the light one, without a push. For
    /// that reason it cannot simply call the shared set.
    /// </summary>
    private static void UndeadShortSwordSlots(ItemData d)
    {
        P(Slot(d, ESkillGroup.SkillA0, damage: 1.3f, stamina: 2f, animation: 0.9f));
        Slot(d, ESkillGroup.SkillA1, damage: 0.9f, animation: 0.9f);
        P(Slot(d, ESkillGroup.SkillE0, animation: 0.9f));
        P(Slot(d, ESkillGroup.SkillE1, damage: 1.3f, stamina: 2f, animation: 0.9f));
        P(Slot(d, ESkillGroup.SkillF0, animation: 0.9f));
        P(Slot(d, ESkillGroup.SkillF1, damage: 1.3f, stamina: 2f, animation: 0.9f));
    }

    /// <summary>
    /// Only four slots, with no F pair. The A pair matches the standard monster set at speed 1.
    /// </summary>
    private static void FishManSwordSlots(ItemData d)
    {
        P(Slot(d, ESkillGroup.SkillA0, damage: 0.9f));
        P(Slot(d, ESkillGroup.SkillA1, damage: 1.3f, stamina: 2f));
        // A short hop: 9000 along y and 12000 along z at the first check, then -9000 along y after
        // 0.25 s, leaving only the z part. E1 repeats the same forces with higher damage and
        // stamina.
        F(F(Slot(d, ESkillGroup.SkillE0, lose: 0.5f), Unset, 0f, 9000f, 12000f), 0.25f, 0f, -9000f, 0f);
        F(F(Slot(d, ESkillGroup.SkillE1, damage: 1.3f, stamina: 2f, lose: 0.5f), Unset, 0f, 9000f, 12000f), 0.25f, 0f, -9000f, 0f);
    }

    /// <summary>
    /// Two groups of four variants instead of pairs. In both groups stamina rises 1, 1.5, 2, 2.5
    /// from variant 0 to 3. The A variants push with 60000, twice the standard force, while the E
    /// variants use P.
    /// </summary>
    private static void ElfSpearSlots(ItemData d)
    {
        F(Slot(d, ESkillGroup.SkillA0, damage: 0.9f, lose: 0.7f), 0.6f, 0f, 0f, 60000f);
        F(Slot(d, ESkillGroup.SkillA1, damage: 1.3f, stamina: 1.5f, lose: 0.7f), 0.6f, 0f, 0f, 60000f);
        F(Slot(d, ESkillGroup.SkillA2, stamina: 2f, lose: 0.5f), 0.3f, 0f, 0f, 60000f);
        // The third case with a body part, the left hand, and the largest size of the three: 0.3
        // on each axis.
        F(Slot(d, ESkillGroup.SkillA3, part: EBodyPart.LeftHand, size: new Vector3(0.3f, 0.3f, 0.3f), stamina: 2.5f, lose: 0.5f), 0.3f, 0f, 0f, 60000f);
        P(Slot(d, ESkillGroup.SkillE0));
        P(Slot(d, ESkillGroup.SkillE1, damage: 1.3f, stamina: 1.5f));
        P(Slot(d, ESkillGroup.SkillE2, stamina: 2f));
        P(Slot(d, ESkillGroup.SkillE3, stamina: 2.5f));
    }

    /// <summary>
    /// Stamina 8 is the highest rate in the table and is shared with the undead staff. Neither slot
    /// has a force; each only takes control away for 0.5 s.
    /// </summary>
    private static void SkeletonMageStaffSlots(ItemData d)
    {
        Slot(d, ESkillGroup.SkillA0, stamina: 8f, lose: 0.5f);
        Slot(d, ESkillGroup.SkillA1, damage: 1.3f, stamina: 8f, lose: 0.5f);
    }

    /// <summary>
    /// Three slots without forces. A0 has the lowest damage of the three but the longest control
    /// loss, 2.5 s against 0.5 s.
    /// </summary>
    private static void UndeadStaffSlots(ItemData d)
    {
        Slot(d, ESkillGroup.SkillA0, damage: 0.9f, stamina: 8f, lose: 2.5f);
        Slot(d, ESkillGroup.SkillA1, damage: 1.3f, stamina: 8f, lose: 0.5f);
        Slot(d, ESkillGroup.SkillA2, stamina: 8f, lose: 0.5f);
    }

    // Names of the families that carry one localised name per grade, Gray .. Yellow.
    private static string GradedFamilyName(EItemType family, int g) => family switch
    {
        EItemType.LeatherCap => g switch
        {
            0 => LanguageManager.LeatherCapGrayName,
            1 => LanguageManager.LeatherCapName,
            2 => LanguageManager.LeatherCapGreenName,
            3 => LanguageManager.LeatherCapBlueName,
            4 => LanguageManager.LeatherCapPurpleName,
            5 => LanguageManager.LeatherCapRedName,
            6 => LanguageManager.LeatherCapYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.SkeletonMask => g switch
        {
            0 => LanguageManager.SkeletonMaskGrayName,
            1 => LanguageManager.SkeletonMaskName,
            2 => LanguageManager.SkeletonMaskGreenName,
            3 => LanguageManager.SkeletonMaskBlueName,
            4 => LanguageManager.SkeletonMaskPurpleName,
            5 => LanguageManager.SkeletonMaskRedName,
            6 => LanguageManager.SkeletonMaskYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.SkeletonArmor => g switch
        {
            0 => LanguageManager.SkeletonArmorGrayName,
            1 => LanguageManager.SkeletonArmorName,
            2 => LanguageManager.SkeletonArmorGreenName,
            3 => LanguageManager.SkeletonArmorBlueName,
            4 => LanguageManager.SkeletonArmorPurpleName,
            5 => LanguageManager.SkeletonArmorRedName,
            6 => LanguageManager.SkeletonArmorYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.LeatherJacket => g switch
        {
            0 => LanguageManager.LeatherJacketGrayName,
            1 => LanguageManager.LeatherJacketName,
            2 => LanguageManager.LeatherJacketGreenName,
            3 => LanguageManager.LeatherJacketBlueName,
            4 => LanguageManager.LeatherJacketPurpleName,
            5 => LanguageManager.LeatherJacketRedName,
            6 => LanguageManager.LeatherJacketYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.BronzeArmor => g switch
        {
            0 => LanguageManager.BronzeArmorGrayName,
            1 => LanguageManager.BronzeArmorName,
            2 => LanguageManager.BronzeArmorGreenName,
            3 => LanguageManager.BronzeArmorBlueName,
            4 => LanguageManager.BronzeArmorPurpleName,
            5 => LanguageManager.BronzeArmorRedName,
            6 => LanguageManager.BronzeArmorYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.LeatherShoe => g switch
        {
            0 => LanguageManager.LeatherShoeGrayName,
            1 => LanguageManager.LeatherShoeName,
            2 => LanguageManager.LeatherShoeGreenName,
            3 => LanguageManager.LeatherShoeBlueName,
            4 => LanguageManager.LeatherShoePurpleName,
            5 => LanguageManager.LeatherShoeRedName,
            6 => LanguageManager.LeatherShoeYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.BronzeShoe => g switch
        {
            0 => LanguageManager.BronzeShoeGrayName,
            1 => LanguageManager.BronzeShoeName,
            2 => LanguageManager.BronzeShoeGreenName,
            3 => LanguageManager.BronzeShoeBlueName,
            4 => LanguageManager.BronzeShoePurpleName,
            5 => LanguageManager.BronzeShoeRedName,
            6 => LanguageManager.BronzeShoeYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.SpikeShoe => g switch
        {
            0 => LanguageManager.SpikeShoeGrayName,
            1 => LanguageManager.SpikeShoeName,
            2 => LanguageManager.SpikeShoeGreenName,
            3 => LanguageManager.SpikeShoeBlueName,
            4 => LanguageManager.SpikeShoePurpleName,
            5 => LanguageManager.SpikeShoeRedName,
            6 => LanguageManager.SpikeShoeYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.LeatherArm => g switch
        {
            0 => LanguageManager.LeatherArmGrayName,
            1 => LanguageManager.LeatherArmName,
            2 => LanguageManager.LeatherArmGreenName,
            3 => LanguageManager.LeatherArmBlueName,
            4 => LanguageManager.LeatherArmPurpleName,
            5 => LanguageManager.LeatherArmRedName,
            6 => LanguageManager.LeatherArmYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.BronzeArm => g switch
        {
            0 => LanguageManager.BronzeArmGrayName,
            1 => LanguageManager.BronzeArmName,
            2 => LanguageManager.BronzeArmGreenName,
            3 => LanguageManager.BronzeArmBlueName,
            4 => LanguageManager.BronzeArmPurpleName,
            5 => LanguageManager.BronzeArmRedName,
            6 => LanguageManager.BronzeArmYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.SkeletonArm => g switch
        {
            0 => LanguageManager.SkeletonArmGrayName,
            1 => LanguageManager.SkeletonArmName,
            2 => LanguageManager.SkeletonArmGreenName,
            3 => LanguageManager.SkeletonArmBlueName,
            4 => LanguageManager.SkeletonArmPurpleName,
            5 => LanguageManager.SkeletonArmRedName,
            6 => LanguageManager.SkeletonArmYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.Bandage => g switch
        {
            0 => LanguageManager.BandageGrayName,
            1 => LanguageManager.BandageName,
            2 => LanguageManager.BandageGreenName,
            3 => LanguageManager.BandageBlueName,
            4 => LanguageManager.BandagePurpleName,
            5 => LanguageManager.BandageRedName,
            6 => LanguageManager.BandageYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.Syringe => g switch
        {
            0 => LanguageManager.SyringeGrayName,
            1 => LanguageManager.SyringeName,
            2 => LanguageManager.SyringeGreenName,
            3 => LanguageManager.SyringeBlueName,
            4 => LanguageManager.SyringePurpleName,
            5 => LanguageManager.SyringeRedName,
            6 => LanguageManager.SyringeYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.PainKiller => g switch
        {
            0 => LanguageManager.PainKillerGrayName,
            1 => LanguageManager.PainKillerName,
            2 => LanguageManager.PainKillerGreenName,
            3 => LanguageManager.PainKillerBlueName,
            4 => LanguageManager.PainKillerPurpleName,
            5 => LanguageManager.PainKillerRedName,
            6 => LanguageManager.PainKillerYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        EItemType.LightBag => g switch
        {
            0 => LanguageManager.LightBagGrayName,
            1 => LanguageManager.LightBagName,
            2 => LanguageManager.LightBagGreenName,
            3 => LanguageManager.LightBagBlueName,
            4 => LanguageManager.LightBagPurpleName,
            5 => LanguageManager.LightBagRedName,
            6 => LanguageManager.LightBagYellowName,
            _ => throw new ArgumentOutOfRangeException(nameof(g)),
        },
        _ => throw new ArgumentOutOfRangeException(nameof(family)),
    };
}
