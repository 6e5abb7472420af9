namespace Kestrelmoor.Items;

/// <summary>
/// The live object of a stack: the item that hangs on a body, lies in a hand or in the world while its
/// stack is linked to it. A stack and its object point at each other; the object clears the stack's side
/// of the link when it leaves its owner.
/// </summary>
public interface IStackItemObject
{
    /// <summary>The stack the object belongs to, or null.</summary>
    StackItem? m_pStackItem { get; set; }

    /// <summary>Leaves the owner and goes back to its pool while the stack keeps its contents.</summary>
    void CollectInBackPack();
}

/// <summary>
/// What the stack rules ask of the character whose backpack they edit: whether it is the local player
/// (who only upgrades within a series automatically) and the wear and take-off steps of its equipment.
/// </summary>
public interface IBackPackOwner
{
    bool IsLocalPlayer();

    /// <summary>Wears a stack marked equipped (making its item object when needed); false when it cannot be worn.</summary>
    bool EquipItem(StackItem stack, bool keepOthers);

    /// <summary>Takes the stack's piece off (stats and bag slots); the equipped flag is the caller's.</summary>
    bool UnEquipItem(StackItem stack);
}
