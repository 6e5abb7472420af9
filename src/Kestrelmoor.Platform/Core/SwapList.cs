namespace Kestrelmoor.Platform;

/// <summary>
/// Unordered lists whose entries know their place: an entry is added at the end and removed by moving the last
/// entry into its place, so removing any number of entries costs time linear in their number.
/// </summary>
internal static class SwapList
{
    /// <summary>Appends the item unless it is listed, recording its place in <paramref name="slot"/>.</summary>
    public static void Add<T>(List<T> list, T item, ref int slot) where T : class
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    /// <summary>Takes the item out (the last entry moves into its place, told by <paramref name="setSlot"/>); false when it was not listed.</summary>
    public static bool Remove<T>(List<T> list, T item, ref int slot, Action<T, int> setSlot) where T : class
    {
        int at = slot;
        if (at < 0 || at >= list.Count || !ReferenceEquals(list[at], item)) return false;
        var last = list[^1];
        list[at] = last;
        setSlot(last, at);
        list.RemoveAt(list.Count - 1);
        slot = -1;
        return true;
    }
}
