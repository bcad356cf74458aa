namespace Croc.Platform;

/// <summary>
/// The components of one per-frame phase. Joining is deferred to the next flush point; leaving clears the
/// slot at once, so a loop over the list never sees it change shape under it. A component keeps its slot
/// (at or above 0 in the list, -2 and below among those waiting to join, -1 neither), so leaving costs
/// constant time either way.
/// </summary>
internal sealed class PhaseList
{
    private static readonly Comparison<Component?> ByOrder = static (a, b) =>
    {
        int c = a!.ExecutionOrder.CompareTo(b!.ExecutionOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly int _slot;
    private readonly List<Component?> _items = new();
    private readonly List<Component?> _pending = new();
    private bool _holes;

    public PhaseList(int slot) => _slot = slot;

    public int Count => _items.Count;

    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (c.PhaseSlot[_slot] != -1) return;
        c.PhaseSlot[_slot] = -2 - _pending.Count;
        _pending.Add(c);
    }

    public void Remove(Component c)
    {
        int s = c.PhaseSlot[_slot];
        if (s >= 0)
        {
            _items[s] = null;
            _holes = true;
        }
        else if (s <= -2)
        {
            _pending[-2 - s] = null;
        }
        c.PhaseSlot[_slot] = -1;
    }

    public void Flush()
    {
        if (_pending.Count == 0 && !_holes) return;
        bool needSort = false;
        if (_holes)
        {
            int w = 0;
            for (int i = 0; i < _items.Count; i++)
            {
                Component? c = _items[i];
                if (c != null) _items[w++] = c;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = false;
        }
        if (_pending.Count > 0)
        {
            foreach (Component? c in _pending)
            {
                if (c == null) continue;
                Component? last = _items.Count > 0 ? _items[^1] : null;
                if (last != null && ByOrder(last, c) > 0) needSort = true;
                _items.Add(c);
            }
            _pending.Clear();
        }
        if (needSort) _items.Sort(ByOrder);
        for (int i = 0; i < _items.Count; i++) _items[i]!.PhaseSlot[_slot] = i;
    }
}
