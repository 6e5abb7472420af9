namespace Kestrelmoor.Core.Persist;

/// <summary>
/// Quest identity. Only None and End are named; real quests use other numbers, written in texts as their
/// decimal number. The numbers are part of the save record.
/// </summary>
public enum EQuestType
{
    None = 0,
    End = 1,
}

/// <summary>Level scenes reachable by the transmit screen; a value's name is the scene's name.</summary>
public enum ESceneName
{
    None = 0,
    ColossalGladiatorArena_60 = 1,
    WinterEnvironment_61 = 2,
    AsianFarEast_62 = 3,
    ConiferousForest_63 = 4,
}
