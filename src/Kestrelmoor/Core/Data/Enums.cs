namespace Kestrelmoor.Core.Data;

// Enumerations of the game's static data. Their numbers are part of the stored format (saves, recipes,
// preferences), so every value is written out.

/// <summary>Character kinds.</summary>
public enum ECharacterType
{
    None = 0,
    Horse = 1,
    Assassin = 2,
    Barbarian = 3,
    BearWarrior = 4,
    Captain = 5,
    Chivalrous = 6,
    Demon = 7,
    Dwarf = 8,
    HeavyKnight = 9,
    OrcWarrior = 10,
    Ursag = 11,
    VampireKnight = 12,
    End = 13,
}

/// <summary>Item families.</summary>
public enum ERootItemType : byte
{
    None = 0,
    Primary = 1,
    Secondary = 2,
    Melee = 3,
    Throw = 4,
    Shield = 5,
    Medicine = 6,
    Deploy = 7,
    Ammo = 8,
    Equip = 9,
    Raw = 10,
}

/// <summary>Second-level item category.</summary>
public enum ETrunkItemType : byte
{
    None = 0,
    Sniper = 1,
    Shotgun = 2,
    Pistol = 3,
    Mounted = 4,
    Heal = 5,
}

/// <summary>Quality grade of an item or character, lowest to highest; shown as the colour of its frame.</summary>
public enum EGrade : byte
{
    None = 0,
    Gray = 1,
    White = 2,
    Green = 3,
    Blue = 4,
    Purple = 5,
    Red = 6,
    Yellow = 7,
}

/// <summary>Equipment slot.</summary>
public enum EEquipType : byte
{
    None = 0,
    Head = 1,
    Arm = 2,
    Chest = 3,
    Foot = 4,
    Shield = 5,
    Bag = 6,
}

/// <summary>Effect kind of a consumable.</summary>
public enum EBuffType : byte
{
    None = 0,
    Health = 1,
    HealthOver = 2,
    Stamina = 3,
    Armor = 4,
    Attack = 5,
    Speed = 6,
}

/// <summary>Where an attack's hit cast starts.</summary>
public enum EBodyPart : byte
{
    None = 0,
    RightHand = 1,
    LeftHand = 2,
    RightFoot = 3,
    LeftFoot = 4,
    LeftItem = 5,
    LeftDualItem = 6,
    Hip = 7,
    RightHandLeftHand = 8,
    Head = 9,
    RightHandLeftHandHead = 10,
}

/// <summary>How an attack force is timed: by its delay (<see cref="None"/>) or by the slot's lose-control time.</summary>
public enum EForceType
{
    None = 0,
    Velocity = 1,
    Acceleration = 2,
}

/// <summary>Ammunition kind of a gun.</summary>
public enum EBulletType : byte
{
    None = 0,
    NATO = 1,
    ACP = 2,
    Rocket = 3,
    Arrow = 4,
    EnergyBullet = 5,
    EnergyRocket = 6,
    GammaBullet = 7,
}

/// <summary>What an item aims at.</summary>
public enum EAimType : byte
{
    None = 0,
    Item = 1,
    Character = 2,
}

/// <summary>What a price is paid with.</summary>
public enum ECoinType : byte
{
    None = 0,
    /// <summary>Paid by watching a rewarded advert.</summary>
    AD = 1,
    Coin = 2,
    Item = 3,
    Character = 4,
}

/// <summary>Vehicle kinds.</summary>
public enum EVehicleType : byte
{
    None = 0,
    Tank = 1,
    Helicopter = 2,
}

/// <summary>Phase of an item's use cycle, held by the character.</summary>
public enum EChargeState : byte
{
    None = 0,
    Start = 1,
    Charging = 2,
    Damage = 3,
    End = 4,
}

/// <summary>Team of characters, vehicles, flags and registries.</summary>
public enum ETeam : byte
{
    None = 0,
    TeamA = 1, TeamB = 2, TeamC = 3, TeamD = 4, TeamE = 5, TeamF = 6, TeamG = 7, TeamH = 8, TeamI = 9,
    TeamJ = 10, TeamK = 11, TeamL = 12, TeamM = 13, TeamN = 14, TeamO = 15, TeamP = 16, TeamQ = 17,
    TeamR = 18, TeamS = 19, TeamT = 20, TeamU = 21, TeamV = 22, TeamW = 23, TeamX = 24, TeamY = 25,
    TeamZ = 26,
    End = 27,
}

/// <summary>Language of the user texts.</summary>
public enum ELanguage
{
    None = 0,
    Chinese = 1,
    English = 2,
}

/// <summary>Ladder rank; each value is the stage's minimum score.</summary>
public enum ELadderStage
{
    None = -1,
    Bronze = 0,
    Silver = 10,
    Gold = 30,
    Platinum = 90,
    Diamond = 270,
    Master = 810,
    Challenger = 2430,
}
