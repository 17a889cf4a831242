namespace Fathom.Host.Scene;

/// <summary>
/// The behaviours that take one handler, in registration order. Removal leaves a hole that is compacted at
/// the end of the frame, so a handler may add or remove entries while the list is being walked.
/// </summary>
internal sealed class BehaviourList
{
    // Sized for a deep band's worth of behaviours, so a template placed mid-dive never grows them.
    private readonly List<Behaviour?> _items = new(1024);
    private readonly HashSet<Behaviour> _members = new(1024, ReferenceEqualityComparer.Instance);
    private int _holes;

    public int Count => _items.Count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (_members.Add(b)) _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if (!_members.Remove(b)) return;
        int i = RefLists.IndexOf(_items, b);
        if (i >= 0)
        {
            _items[i] = null;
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
            if (b is not null) items[w++] = b;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
