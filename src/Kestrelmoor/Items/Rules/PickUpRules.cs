namespace Kestrelmoor.Items.Rules;

/// <summary>What a pick-up of a world item did.</summary>
public enum EPickUpResult : byte
{
    /// <summary>No unit found room: the world item stays as it was.</summary>
    Full = 0,
    /// <summary>Some units merged into stacks, the rest found no room: the world item stays with the rest.</summary>
    Partly = 1,
    /// <summary>All units went onto a stack whose live object exists: the world object is used up.</summary>
    Merged = 2,
    /// <summary>All units went onto a stack without a live object: the world object becomes that stack's object.</summary>
    Linked = 3,
}

/// <summary>The stack side of picking a world item up into a backpack.</summary>
public static class PickUpRules
{
    /// <summary>
    /// Adds the <paramref name="worldCount"/> units that a world item carries to a backpack.
    /// <paramref name="worldCount"/> is left holding what stays in the world (0 unless the backpack ran out
    /// of room), so no unit is ever both in the backpack and on the ground.
    /// </summary>
    public static EPickUpResult PickUp(List<StackItem> backpack, EItemType type, ref int worldCount, int endure, out StackItem? stack)
    {
        int before = worldCount;
        stack = StackItem.AddToList(backpack, type, before, endure, out int left);
        worldCount = left;
        if (stack == null) return left < before ? EPickUpResult.Partly : EPickUpResult.Full;
        return stack.m_pItem != null ? EPickUpResult.Merged : EPickUpResult.Linked;
    }

    /// <summary>The message the local player sees for a pick-up result, or null.</summary>
    public static string? Message(EPickUpResult result)
        => result is EPickUpResult.Full or EPickUpResult.Partly ? LanguageManager.BackpackFullPickupFailedText : null;
}
