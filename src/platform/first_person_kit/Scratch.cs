using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// Reusable lists and collider buffers for frame code. Rented and returned in nested order, so a hook that
/// sets off another sweep (a blast setting off a barrel) gets buffers of its own.
/// </summary>
internal static class Scratch<T> where T : class
{
    [ThreadStatic] static List<List<T>> _lists;
    [ThreadStatic] static int _depth;

    public static List<T> Rent()
    {
        _lists ??= new List<List<T>>();
        if (_depth == _lists.Count) _lists.Add(new List<T>(8));
        var l = _lists[_depth++];
        l.Clear();
        return l;
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        if (_depth > 0) _depth--;
    }
}

internal static class ColliderBuffers
{
    public const int Size = 1024;
    [ThreadStatic] static List<Collider[]> _buffers;
    [ThreadStatic] static int _depth;

    public static Collider[] Rent()
    {
        _buffers ??= new List<Collider[]>();
        if (_depth == _buffers.Count) _buffers.Add(new Collider[Size]);
        return _buffers[_depth++];
    }

    public static void Return(Collider[] buffer, int used)
    {
        Array.Clear(buffer, 0, Math.Min(used, buffer.Length));
        if (_depth > 0) _depth--;
    }
}
