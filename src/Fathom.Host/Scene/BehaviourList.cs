namespace Fathom.Host.Scene;

/// <summary>
/// The behaviours that take one handler, in registration order. Removal leaves a hole that is compacted at
/// the end of the frame, so a handler may add or remove entries while the list is being walked.
/// The update list also keeps, beside each entry, whether the behaviour is idle (<see cref="Behaviour.UpdateIdle"/>),
/// and each behaviour knows its place there: the frame passes an idle one by without reading the behaviour itself,
/// which for a hundred pearls lying still in memory far apart is most of the walk's cost.
/// </summary>
internal sealed class BehaviourList
{
    // Sized for a deep band's worth of behaviours, so a template placed mid-dive never grows them.
    private readonly List<Behaviour?> _items = new(1024);
    private readonly HashSet<Behaviour> _members = new(1024, ReferenceEqualityComparer.Instance);
    private int _holes;
    private readonly bool _keepsSlots;
    private bool[] _idle;

    /// <param name="keepsSlots">The update list: each behaviour's place and idle flag are kept.</param>
    public BehaviourList(bool keepsSlots = false)
    {
        _keepsSlots = keepsSlots;
        _idle = new bool[keepsSlots ? 1024 : 0];
    }

    public int Count => _items.Count;

    public Behaviour? this[int index] => _items[index];

    /// <summary>Whether the entry at <paramref name="index"/> is idle (always false but in the update list).</summary>
    public bool IsIdle(int index) => _keepsSlots && _idle[index];

    internal void SetIdle(int slot, bool idle) => _idle[slot] = idle;

    public void Add(Behaviour b)
    {
        if (!_members.Add(b)) return;
        if (_keepsSlots)
        {
            int slot = _items.Count;
            if (slot == _idle.Length) Array.Resize(ref _idle, _idle.Length * 2);
            _idle[slot] = b.UpdateIdle;
            b.UpdateSlot = slot;
        }
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if (!_members.Remove(b)) return;
        int i = _keepsSlots && b.UpdateSlot >= 0 && b.UpdateSlot < _items.Count && ReferenceEquals(_items[b.UpdateSlot], b)
            ? b.UpdateSlot
            : RefLists.IndexOf(_items, b);
        if (_keepsSlots) b.UpdateSlot = -1;
        if (i >= 0)
        {
            _items[i] = null;
            if (_keepsSlots) _idle[i] = false;
            _holes++;
        }
    }

    public void Compact()
    {
        if (_holes == 0) return;
        // Through a span: the list's own setter checks each store against the array's element type.
        Span<Behaviour?> items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        int w = 0;
        for (int r = 0; r < items.Length; r++)
        {
            Behaviour? b = items[r];
            if (b is null) continue;
            if (_keepsSlots)
            {
                _idle[w] = _idle[r];
                b.UpdateSlot = w;
            }
            items[w++] = b;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
