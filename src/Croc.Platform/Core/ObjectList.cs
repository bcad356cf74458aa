namespace Croc.Platform;

/// <summary>
/// Objects in the order they joined, with constant-time joining and leaving: each object keeps its slot in
/// the list, and leaving clears that slot. The holes are closed by <see cref="Compact"/> at a flush point,
/// and only once they are at least half of the list, so each change costs constant time on average and a
/// loop over the slots never sees the list change shape under it. Readers skip the empty slots.
/// </summary>
internal sealed class ObjectList
{
    private const int MinHolesToCompact = 16;

    private readonly List<GameObject?> _items = new();
    private readonly bool _roots;
    private int _holes;

    /// <param name="roots">Which slot of an object this list keeps: its root slot, or else its tag slot.</param>
    public ObjectList(bool roots) => _roots = roots;

    /// <summary>Slots in use, empty ones included: the bound of a loop over the list.</summary>
    public int SlotCount => _items.Count;

    /// <summary>Members of the list.</summary>
    public int Count => _items.Count - _holes;

    /// <summary>Whether the holes are many enough for <see cref="Compact"/> to close them.</summary>
    public bool Sparse => _holes >= MinHolesToCompact && _holes * 2 >= _items.Count;

    /// <summary>The object in a slot, or null for an empty one.</summary>
    public GameObject? this[int slot] => _items[slot];

    public void Add(GameObject go)
    {
        ref int slot = ref Slot(go);
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(go);
    }

    /// <summary>Clears the object's slot; returns whether the list just became sparse.</summary>
    public bool Remove(GameObject go)
    {
        ref int slot = ref Slot(go);
        if (slot < 0 || slot >= _items.Count || _items[slot] != go) return false;
        bool was = Sparse;
        if (slot == _items.Count - 1) _items.RemoveAt(slot);
        else
        {
            _items[slot] = null;
            _holes++;
        }
        slot = -1;
        return !was && Sparse;
    }

    /// <summary>Closes the holes, keeping the order. Never call it while a loop runs over the slots.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            GameObject? go = _items[i];
            if (go == null) continue;
            Slot(go) = w;
            _items[w++] = go;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }

    private ref int Slot(GameObject go) => ref _roots ? ref go.RootSlot : ref go.TagSlot;
}
