/*
 * Builds the starting records for vehicles and playable characters and puts them in the two tables
 * held by StaticInfo. Each Init fetches its table first and throws if it is still null, so the
 * constants have to be set up before either runs. Vehicles are written out one by one, as is the
 * horse. The fighters come from a loop that joins the few values FighterOf gives per kind with
 * stats they all share. Names are read from LanguageManager while Init runs, so a record holds the
 * text current at that moment.
 */
using System.Numerics;

namespace Kestrelmoor.Core.Data;

/// <summary>Fills the vehicle table once at start-up: the tank and the helicopter.</summary>
public sealed class VehicleTable : DataSingleton<VehicleTable>
{
    /// <summary>Adds the two vehicle records; <see cref="StaticInfo.Init"/> must have run.</summary>
    public void Init()
    {
        var table = StaticInfo.Instance.m_pVehicleInitialData
            ?? throw new InvalidOperationException("The constants must be initialised before the vehicle table.");
        table.Add(EVehicleType.Tank, new VehicleData
        {
            m_sName = LanguageManager.TankName,
            m_eVehicleType = EVehicleType.Tank,
            m_fHealth = 900f,
            m_fSpeed = 30f,
        });
        table.Add(EVehicleType.Helicopter, new VehicleData
        {
            m_sName = LanguageManager.HelicopterName,
            m_eVehicleType = EVehicleType.Helicopter,
            m_fHealth = 700f,
            m_fSpeed = 30f,
        });
    }
}

/// <summary>Fills the character table once at start-up: the horse and the eleven fighter kinds.</summary>
public sealed class CharacterTable : DataSingleton<CharacterTable>
{
    /// <summary>
    /// The values that differ between fighters. Name is a function, so the text is read when the
    /// loop calls it, and it may return null.
    /// </summary>
    private readonly record struct Fighter(EItemType[] Weapons, float Height, Func<string?> Name, int Price);

    /// <summary>Adds the twelve character records; <see cref="StaticInfo.Init"/> must have run.</summary>
    public void Init()
    {
        var table = StaticInfo.Instance.m_pCharacterInitialData
            ?? throw new InvalidOperationException("The constants must be initialised before the character table.");

        // The horse is built apart from the loop because its stats differ widely, such as stamina
        // 500 against a fighter's 8. It is given no weapons and no MagicStart slot here.
        var horse = new CharacterData(true)
        {
            m_eCharacterType = ECharacterType.Horse,
            m_eAssetCharacterType = ECharacterType.Horse,
            m_sName = LanguageManager.HorseName,
            m_sDescription = "",
            m_fHealth = 500f,
            m_fStamina = 500f,
            m_fSpeed = 6f,
            m_fAcceleration = 1f,
            m_fAngleSpeed = 60f,
            m_fJumpForce = 30000f,
            m_fRadius = 1f,
            m_fHeight = 2.4f,
            m_iPriority = 20,
            m_iBackPackCount = 15,
            m_fKnockdownRate = 1f,
            m_fStiffRate = 1f,
        };
        table.Add(ECharacterType.Horse, horse);

        // Runs over the enum numbers 2 to 12, eleven passes, and so relies on them being
        // contiguous. A kind numbered after VampireKnight is skipped until this bound moves, and
        // one without an arm in FighterOf throws.
        for (var type = ECharacterType.Assassin; type <= ECharacterType.VampireKnight; type++)
        {
            var f = FighterOf(type);
            var d = new CharacterData(true)
            {
                m_eCharacterType = type,
                m_eAssetCharacterType = type,
            };
            // Needs the list to exist once the record is constructed; the null-forgiving mark
            // checks nothing at run time.
            d.m_pItemXList!.AddRange(f.Weapons);
            d.m_fHeight = f.Height;
            d.m_sName = f.Name();
            d.m_iPrice = f.Price;

            d.m_sDescription = "";
            d.m_fHealth = 600f;
            d.m_fStamina = 8f;
            d.m_fSpeed = 5f;
            d.m_fAcceleration = 7f;
            d.m_fAngleSpeed = 360f;
            d.m_fJumpForce = 18000f;
            d.m_fRadius = 0.4f;
            d.m_fAttack = 0f;
            d.m_iPriority = 50;
            d.m_iBackPackCount = 15;
            d.m_fKnockdownRate = 1f;
            d.m_fStiffRate = 1f;

            // Passing the record and then this slot to the constructors is the only link made
            // here, which is why the force object below can be discarded. With force type None the
            // push is timed by its own 0.7 delay, not the slot's 1.025 lose-control time.
            var magic = new ComplexParam(d, ESkillGroup.MagicStart)
            {
                m_fLoseControlTime = 1.025f,
                m_fAttackRate = 1f,
                m_fKnockdownRate = 1f,
            };
            _ = new ForceParam(magic) { m_fDelay = 0.7f, m_vForceDir = new Vector3(0f, 0f, 50000f), m_eForceType = EForceType.None };

            table.Add(type, d);
        }
        // Runs last, so it receives the table with all twelve records present.
        TradeContent.Furnish(table);
    }

    /// <summary>
    /// Barbarian alone has two weapons, added in the order written. Names can be null (Assassin) or
    /// empty (Dwarf), so readers of m_sName must accept both.
    /// </summary>
    private static Fighter FighterOf(ECharacterType type) => type switch
    {
        ECharacterType.Assassin => new(new[] { EItemType.AssassinSword }, 1.6f, () => null, 0),
        ECharacterType.Barbarian => new(new[] { EItemType.BarbarianAxe, EItemType.BarbarianMace }, 1.6f, () => null, 0),
        ECharacterType.BearWarrior => new(new[] { EItemType.BearHummer }, 1.75f, () => LanguageManager.BearWarriorName, 100),
        ECharacterType.Captain => new(new[] { EItemType.CaptainAxe }, 1.85f, () => LanguageManager.CaptainName, 0),
        ECharacterType.Chivalrous => new(new[] { EItemType.ChivalrousKatana }, 1.9f, () => LanguageManager.ChivalrousName, 250),
        ECharacterType.Demon => new(new[] { EItemType.DemonSword }, 2.2f, () => LanguageManager.DemonName, 0),
        ECharacterType.Dwarf => new(new[] { EItemType.DwarfAxe }, 1.6f, () => "", 0),
        ECharacterType.HeavyKnight => new(new[] { EItemType.HeavyKnightAxe }, 2f, () => LanguageManager.HeavyKnightName, 0),
        ECharacterType.OrcWarrior => new(new[] { EItemType.OrcSword }, 1.84f, () => LanguageManager.OrcWarriorName, 500),
        ECharacterType.Ursag => new(new[] { EItemType.UrsagMachete }, 1.6f, () => "", 0),
        ECharacterType.VampireKnight => new(new[] { EItemType.VampireSword }, 1.87f, () => LanguageManager.VampireKnightName, 1000),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a fighter kind."),
    };
}
