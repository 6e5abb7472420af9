namespace Kestrelmoor.Platform;

/// <summary>
/// An ordered list of scene objects in which an object is removed in constant time: its entry is cleared
/// where it stands (the object keeps its own slot number) and the holes are closed in one pass, in order,
/// the next time the list is read whole. Destroying any number of objects in a frame so costs time linear in
/// their number, where removing each by search cost the square of the count.
/// </summary>
internal sealed class SlotList
{
    private readonly List<SceneObject> _items = new();
    private readonly Func<SceneObject, int> _getSlot;
    private readonly Action<SceneObject, int> _setSlot;
    private int _holes;

    public SlotList(Func<SceneObject, int> getSlot, Action<SceneObject, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    /// <summary>Live entries (holes excluded).</summary>
    public int Count => _items.Count - _holes;

    /// <summary>Whether the object has an entry here; the caller keeps one list per slot field.</summary>
    public bool Contains(SceneObject o)
    {
        int slot = _getSlot(o);
        return slot >= 0 && slot < _items.Count && ReferenceEquals(_items[slot], o);
    }

    /// <summary>Appends the object unless it already has an entry.</summary>
    public void Add(SceneObject o)
    {
        if (Contains(o)) return;
        _setSlot(o, _items.Count);
        _items.Add(o);
    }

    /// <summary>Clears the object's entry; false when it had none.</summary>
    public bool Remove(SceneObject o)
    {
        if (!Contains(o)) return false;
        _items[_getSlot(o)] = null!;
        _setSlot(o, -1);
        _holes++;
        return true;
    }

    /// <summary>The object's place among the live entries; -1 when it has none.</summary>
    public int IndexOf(SceneObject o)
    {
        if (!Contains(o)) return -1;
        Compact();
        return _getSlot(o);
    }

    /// <summary>The live entries in order, holes closed.</summary>
    public List<SceneObject> Items
    {
        get
        {
            Compact();
            return _items;
        }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var o = _items[r];
            if (o is null) continue;
            _items[w] = o;
            _setSlot(o, w);
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
