namespace Kestrelmoor.Core.Data;

/// <summary>
/// Attack and skill slots that carry attack parameters and magic. The first group has two names per
/// number (A and D), and <see cref="None"/> shares 0 with them. A slot key is the group's first value
/// plus a direction index.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1069:Enums values should not be duplicated",
    Justification = "The first group has two names per number, and None shares 0 with them; stored data uses these numbers.")]
public enum ESkillGroup
{
    None = 0,

    // First attack group, eight direction variants (A and D name the same numbers).
    SkillA0 = 0,
    SkillA1 = 1,
    SkillA2 = 2,
    SkillA3 = 3,
    SkillA4 = 4,
    SkillA5 = 5,
    SkillA6 = 6,
    SkillA7 = 7,
    SkillD0 = 0,
    SkillD1 = 1,
    SkillD2 = 2,
    SkillD3 = 3,
    SkillD4 = 4,
    SkillD5 = 5,
    SkillD6 = 6,
    SkillD7 = 7,

    // Second, third and fourth attack groups.
    SkillE0 = 8,
    SkillE1 = 9,
    SkillE2 = 10,
    SkillE3 = 11,
    SkillE4 = 12,
    SkillE5 = 13,
    SkillE6 = 14,
    SkillE7 = 15,
    SkillF0 = 16,
    SkillF1 = 17,
    SkillF2 = 18,
    SkillF3 = 19,
    SkillF4 = 20,
    SkillF5 = 21,
    SkillF6 = 22,
    SkillF7 = 23,
    SkillG0 = 24,
    SkillG1 = 25,
    SkillG2 = 26,
    SkillG3 = 27,
    SkillG4 = 28,
    SkillG5 = 29,
    SkillG6 = 30,
    SkillG7 = 31,

    // Character skills and their attack parameters.
    MagicStart = 32,
    HealCircle = 33,
    StunKnife = 34,
    EchoStomp = 35,
    DashMove = 36,
    FlashBack = 37,
    EnergyShield = 38,
    Earthshatter = 39,
    Jet = 40,
    Barrage = 41,
    LandingThump = 42,
    ShieldingField = 43,
    SummonChupacabra = 44,
    Celerity = 45,
    PoisonedDagger = 46,
    FlashForward = 47,
    Pounce = 48,
    AssaultBuff = 49,
    PushBomb = 50,
    AbsorbBomb = 51,
    HealSelf = 52,
    RopeBolt = 53,
    SkillLandmine = 54,

    End = 55,
}
