using System.Numerics;

namespace Kestrelmoor;

// How the match save sees a character: its run-time id.
public partial class Character : IPersistCharacter
{
    int IPersistCharacter.PersistId => m_iId;
}

// How the match save sees a role of the player's team: its live values, pose and backpack.
public partial class Role : IPersistRole
{
    bool IPersistRole.IsLocalPlayer => IsLocalPlayer();
    CharacterData IPersistRole.CurrentData => m_pCurrentData;
    CharacterData IPersistRole.InitialData => m_pInitialData ?? m_pCurrentData;
    Vector3 IPersistRole.LocalPosCache => LocalPosCache;
    Quaternion IPersistRole.LocalRotation => LocalQuaternionCache;
    List<StackItem> IPersistRole.BackPackDataList => m_pBackPackDataList;
}
