using System.Numerics;

namespace Kestrelmoor.Units.Roles;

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
    bool IPersistRole.HoldsBackPackOf(CharacterPersist record) => ReferenceEquals(m_pPersistRecord, record);

    /// <summary>The save record this life was set up from (or made into), or null: a life without one never writes its backpack into a record.</summary>
    public CharacterPersist? m_pPersistRecord;
}
