using System.Runtime.CompilerServices;

namespace Zolta.Engine;

/// <summary>
/// A value each runtime keeps for itself: what would otherwise be a static, so that two runtimes in one process
/// (tests side by side, a tool next to the game) never see each other's. With no runtime current, reads and
/// writes go to a value of the process's own; a runtime's first read takes that value once it has been written
/// (set-up done before the runtime starts), else the initial value.
/// </summary>
public sealed class RuntimeLocal<T>
{
    readonly Func<T> _initial;
    readonly ConditionalWeakTable<Runtime, StrongBox<T>> _values = new();
    readonly object _gate = new();
    StrongBox<T> _detached;
    volatile bool _detachedWritten;

    public RuntimeLocal(Func<T> initial = null) => _initial = initial;

    public T Value
    {
        get => Box(Runtime.Current).Value;
        set
        {
            var rt = Runtime.Current;
            Box(rt).Value = value;
            if (rt == null) _detachedWritten = true;
        }
    }

    /// <summary>The value of a given runtime (null: the process's own).</summary>
    public T For(Runtime runtime) => Box(runtime).Value;

    StrongBox<T> Box(Runtime runtime)
    {
        if (runtime == null)
        {
            var d = _detached;
            if (d != null) return d;
            lock (_gate) return _detached ??= new StrongBox<T>(_initial != null ? _initial() : default);
        }
        if (_values.TryGetValue(runtime, out var box)) return box;
        lock (_gate)
        {
            if (_values.TryGetValue(runtime, out box)) return box;
            box = new StrongBox<T>(_detachedWritten ? _detached.Value : _initial != null ? _initial() : default);
            _values.Add(runtime, box);
            return box;
        }
    }
}
