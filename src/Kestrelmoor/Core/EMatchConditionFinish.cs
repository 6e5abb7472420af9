namespace Kestrelmoor.Core;

/// <summary>The match mode: chosen in the lobby, adopted by a level's scene data, read by the HUD and the AI.</summary>
public enum EMatchConditionFinish : byte
{
    None = 0,
    Parkour = 1,
    Soccer = 2,
    Survival = 3,
    TimeLimit = 4,
    Egg = 5,
    Bomb = 6,
    Flag = 7,
    Defend = 8,
    Quest = 9,
    Chicken = 10,
    EscapeLoot = 11,
    Endless = 12,
    CarryingGolem = 13,
    MOBA = 14,
    TeamFight = 15,
}
