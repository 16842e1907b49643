namespace Zolta.Engine;

/// <summary>Something a <see cref="Roster{T}"/> can hold; the slot is 0 when it is in none.</summary>
internal interface IRosterMember
{
    int RosterSlot { get; set; }
}

/// <summary>
/// The enabled members of one kind that a system ticks. Adding and removing are O(1) and safe while the
/// roster is being walked: removals leave a hole that is closed when the walk ends.
/// </summary>
internal sealed class Roster<T> where T : class, IRosterMember
{
    readonly List<T> _items = new();
    int _walking, _holes;

    public int Count => _items.Count;
    public T this[int i] => _items[i];

    public void Add(T item)
    {
        if (item.RosterSlot != 0) return;
        _items.Add(item);
        item.RosterSlot = _items.Count;
    }

    public void Remove(T item)
    {
        int i = item.RosterSlot - 1;
        item.RosterSlot = 0;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        if (_walking > 0)
        {
            _items[i] = null;
            _holes++;
            return;
        }
        int last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].RosterSlot = i + 1;
        }
        _items.RemoveAt(last);
    }

    public int BeginWalk()
    {
        _walking++;
        return _items.Count;
    }

    public void EndWalk()
    {
        if (--_walking > 0 || _holes == 0) return;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var it = _items[r];
            if (it == null) continue;
            _items[w++] = it;
            it.RosterSlot = w;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }

    public void Clear()
    {
        foreach (var it in _items) if (it != null) it.RosterSlot = 0;
        _items.Clear();
        _holes = 0;
    }
}
