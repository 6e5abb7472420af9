using System.Numerics;

namespace Kestrelmoor.Core.Persist;

/// <summary>A character of the player's team as the match save finds it: its run-time id.</summary>
public interface IPersistCharacter
{
    /// <summary>The character's run-time id (0 for the local player, negative for partners).</summary>
    int PersistId { get; }
}

/// <summary>A role of the player's team whose live state the match save copies into its record.</summary>
public interface IPersistRole : IPersistCharacter
{
    /// <summary>True for the local player's own role.</summary>
    bool IsLocalPlayer { get; }

    /// <summary>The role's current values (health, stamina, level, experience, skill points).</summary>
    CharacterData CurrentData { get; }

    /// <summary>The role's table record (its backpack slot count).</summary>
    CharacterData InitialData { get; }

    /// <summary>Local position, read at most once per frame.</summary>
    Vector3 LocalPosCache { get; }

    Quaternion LocalRotation { get; }

    /// <summary>The live backpack, in slot order.</summary>
    List<StackItem> BackPackDataList { get; }

    /// <summary>
    /// Whether the live backpack was set up from this record (the role entered the match from it, or the
    /// record was made from the role): only then may the save copy the backpack over the record's.
    /// </summary>
    bool HoldsBackPackOf(CharacterPersist record) => true;
}

/// <summary>The running match as the save sees it; the match registers itself while it runs.</summary>
public interface IPersistMatch
{
    /// <summary>The local player's role, or null before it exists.</summary>
    IPersistRole? Player { get; }

    /// <summary>Every character of the player's team, in registry order.</summary>
    IReadOnlyList<IPersistCharacter> PlayerTeamCharacters { get; }
}
