namespace Zolta.Engine;

/// <summary>
/// The last answer kept per address and kind, with its entity tag, bounded in entries and bytes (the
/// least recently used go first). Safe to use from the download threads.
/// </summary>
internal sealed class ConditionalCache(int maxEntries, long maxBytes)
{
    internal sealed record Entry(string ETag, byte[] Bytes, string Text, Texture2D Texture, long Size);

    readonly object _gate = new();
    readonly Dictionary<(string, WebContent), LinkedListNode<((string, WebContent) key, Entry entry)>> _map = new();
    readonly LinkedList<((string, WebContent) key, Entry entry)> _order = new();
    long _bytes;

    public int Count { get { lock (_gate) return _map.Count; } }

    public Entry Find(string url, WebContent content)
    {
        lock (_gate)
        {
            if (!_map.TryGetValue((url, content), out var node)) return null;
            _order.Remove(node);
            _order.AddFirst(node);
            return node.Value.entry;
        }
    }

    public void Keep(string url, WebContent content, string etag, byte[] bytes, string text, Texture2D texture)
    {
        long size = (bytes?.LongLength ?? 0) + (text?.Length ?? 0) * 2L + (texture != null ? texture.Width * (long)texture.Height * 4 : 0);
        if (size > maxBytes / 4) return; // one huge answer must not push everything else out
        var key = (url, content);
        lock (_gate)
        {
            if (_map.TryGetValue(key, out var old)) Drop(old);
            var node = _order.AddFirst((key, new Entry(etag, bytes, text, texture, size)));
            _map[key] = node;
            _bytes += size;
            while (_map.Count > maxEntries || _bytes > maxBytes) Drop(_order.Last);
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _map.Clear();
            _order.Clear();
            _bytes = 0;
        }
    }

    void Drop(LinkedListNode<((string, WebContent) key, Entry entry)> node)
    {
        _order.Remove(node);
        _map.Remove(node.Value.key);
        _bytes -= node.Value.entry.Size;
    }
}
