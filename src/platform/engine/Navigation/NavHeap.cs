using System.Runtime.CompilerServices;

namespace Zolta.Engine;

/// <summary>
/// Binary min-heap of node numbers keyed by a float, with each node's slot remembered so a cheaper key lifts it
/// in place. Sized once for every node of a graph; a search allocates nothing.
/// </summary>
internal sealed class NavHeap
{
    public int Count;
    readonly int[] _items;
    // The key sits beside its entry, so sifting compares without a trip to the node's own data.
    readonly float[] _keys;
    readonly int[] _slot;

    public NavHeap(int nodes)
    {
        _items = new int[Math.Max(nodes, 1)];
        _keys = new float[Math.Max(nodes, 1)];
        _slot = new int[Math.Max(nodes, 1)];
    }

    public long Bytes => (long)_items.Length * 12;

    public void Push(int node, float key)
    {
        _items[Count] = node;
        _keys[Count] = key;
        _slot[node] = Count;
        SiftUp(Count++);
    }

    /// <summary>Gives a node already in the heap a smaller key.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Lower(int node, float key)
    {
        int i = _slot[node];
        _keys[i] = key;
        SiftUp(i);
    }

    public int Pop()
    {
        int top = _items[0];
        Count--;
        if (Count > 0)
        {
            _items[0] = _items[Count];
            _keys[0] = _keys[Count];
            _slot[_items[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        var items = _items;
        var keys = _keys;
        var slot = _slot;
        int s = items[i];
        float f = keys[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            float pf = keys[p];
            if (pf <= f) break;
            int ps = items[p];
            items[i] = ps;
            keys[i] = pf;
            slot[ps] = i;
            i = p;
        }
        items[i] = s;
        keys[i] = f;
        slot[s] = i;
    }

    void SiftDown(int i)
    {
        var items = _items;
        var keys = _keys;
        var slot = _slot;
        int s = items[i];
        float f = keys[i];
        int n = Count;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int c = r < n && keys[r] < keys[l] ? r : l;
            float cf = keys[c];
            if (cf >= f) break;
            int cs = items[c];
            items[i] = cs;
            keys[i] = cf;
            slot[cs] = i;
            i = c;
        }
        items[i] = s;
        keys[i] = f;
        slot[s] = i;
    }
}
