/*
 * Keeps a list of pending calls and runs those whose game time has come. Schedule adds entries,
 * and Tick moves the due ones to a second list, sorts them and invokes them by reflection. Cancel
 * works on both lists, so a running call can still stop a later one of the same tick.
 */
namespace Zolta.Engine;

/// <summary>Delayed calls by name: a named operation of a component, after N seconds of scaled time.</summary>
internal sealed class Invoker
{
    struct Entry
    {
        public Component Target;
        public string Method;
        public double Due;
        /// <summary>
        /// Zero or less means the call happens once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    readonly Runtime _rt;
    readonly List<Entry> _entries = new();
    readonly List<Entry> _due = new();

    public Invoker(Runtime rt) { _rt = rt; }

    public int Count => _entries.Count;

    public void Schedule(Component target, string method, float delay, float repeat)
    {
        // An unknown name is reported here, so Tick can rely on finding the method.
        if (target._info.FindMethod(method) == null)
        {
            Log.Error($"Invoke {method}: {target.GetType().Name} on '{target.Name}' has no such operation");
            return;
        }
        _entries.Add(new Entry { Target = target, Method = method, Due = _rt.TimeState.GameTime + Math.Max(0f, delay), Repeat = repeat });
    }

    public void Cancel(Component target, string method)
    {
        _entries.RemoveAll(e => e.Target == target && (method == null || e.Method == method));
        for (int i = 0; i < _due.Count; i++)
        {
            var e = _due[i];
            // Entry is a struct, so the changed copy has to be stored back.
            if (e.Target == target && (method == null || e.Method == method)) { e.Cancelled = true; _due[i] = e; }
        }
    }

    public bool IsPending(Component target, string method)
    {
        foreach (var e in _entries)
            if (e.Target == target && (method == null || e.Method == method)) return true;
        return false;
    }

    public void Tick()
    {
        if (_entries.Count == 0) return;
        double now = _rt.TimeState.GameTime;
        _due.Clear();
        // Backwards, so RemoveAt does not shift entries still to be visited.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Due <= now + 1e-9)
            {
                _due.Add(e);
                // The next time counts from the due time, not from now, so repeats do not drift.
                // An entry runs at most once per tick: due at 1.0 with repeat 0.1 and now 1.35, it
                // runs once and is next due at 1.1.
                if (e.Repeat > 0f) { e.Due += e.Repeat; _entries[i] = e; }
                else _entries.RemoveAt(i);
            }
        }
        // Call in the order they fell due.
        _due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        // Calls scheduled from inside these callbacks go to _entries and wait for a later Tick.
        for (int i = 0; i < _due.Count; i++)
        {
            var e = _due[i];
            if (e.Cancelled || !e.Target.IsAlive()) continue;
            var m = e.Target._info.FindMethod(e.Method);
            try { m.Invoke(e.Target, null); }
            catch (Exception ex) { Log.Exception($"{e.Target.GetType().Name}.{e.Method} on '{e.Target.Name}'", ex); }
        }
        _due.Clear();
        _entries.RemoveAll(static e => !e.Target.IsAlive());
    }

    public void RemoveFor(Component target) => _entries.RemoveAll(e => e.Target == target);
}
