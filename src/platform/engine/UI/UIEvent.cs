namespace Zolta.Engine;

/// <summary>
/// A list of argument-less listeners (a button's click, press, release). Invoking never allocates;
/// adding or removing copies the list, so listeners may change it while it is being invoked.
/// A listener that throws is reported and the others still run.
/// </summary>
public sealed class UIEvent : ISpawnCopy
{
    Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        if (listener == null) return;
        var n = new Action[_listeners.Length + 1];
        _listeners.CopyTo(n, 0);
        n[^1] = listener;
        _listeners = n;
    }

    /// <summary>Removes the last registration equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var n = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, n, 0, i);
        Array.Copy(_listeners, i + 1, n, i, _listeners.Length - i - 1);
        _listeners = n;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception ex) { Log.Exception("UI event listener", ex); }
        }
    }

    /// <summary>A spawned copy starts with the same listeners but its own list.</summary>
    object ISpawnCopy.CopyForSpawn() => new UIEvent { _listeners = _listeners };
}

/// <summary>A list of listeners taking one value (a slider's new value, a toggle's state).</summary>
public sealed class UIEvent<T> : ISpawnCopy
{
    Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        if (listener == null) return;
        var n = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(n, 0);
        n[^1] = listener;
        _listeners = n;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var n = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, n, 0, i);
        Array.Copy(_listeners, i + 1, n, i, _listeners.Length - i - 1);
        _listeners = n;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception ex) { Log.Exception("UI event listener", ex); }
        }
    }

    object ISpawnCopy.CopyForSpawn() => new UIEvent<T> { _listeners = _listeners };
}
