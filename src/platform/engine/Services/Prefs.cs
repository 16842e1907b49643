namespace Zolta.Engine;

/// <summary>
/// The game's preference store: ints, floats and strings under case-sensitive keys, kept in the data folder.
/// Process-wide, so it outlives scene loads and runtimes. A read with the wrong type gives the default.
/// Changes reach the disk within about a second, at every scene load and at quit.
/// </summary>
public static class Prefs
{
    static readonly object Gate = new();
    static volatile PrefsStore _store;
    static Runtime _hookedRuntime;
    static bool _exitHooked;

    /// <summary>The open store; the first use opens the one in <see cref="AppPaths.DataDir"/>.</summary>
    public static PrefsStore Store
    {
        get
        {
            var s = _store;
            if (s != null) return s;
            lock (Gate)
            {
                if (_store == null) Install(OpenDefault());
                return _store;
            }
        }
    }

    /// <summary>Closes the current store and opens (or reopens from disk) the one in <paramref name="directory"/>.</summary>
    public static void Open(string directory)
    {
        lock (Gate)
        {
            _store?.Close();
            _store = null;
            Install(PrefsStore.Open(directory));
        }
    }

    /// <summary>A store that never touches the disk (tools and tests that must leave no files).</summary>
    public static void OpenInMemory()
    {
        lock (Gate)
        {
            _store?.Close();
            _store = null;
            Install(PrefsStore.InMemory());
        }
    }

    /// <summary>Writes what is pending and closes the store; the next use opens the default one again.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            _store?.Close();
            _store = null;
        }
    }

    public static bool IsOpen => _store != null;

    /// <summary>Why progress is not reaching the disk right now; null while it is (or no store is open).</summary>
    public static string SaveProblem => _store?.SaveProblem;

    public static bool HasKey(string key) { Hook(); return Store.HasKey(key); }

    public static int GetInt(string key, int defaultValue = 0)
    {
        Hook();
        return Store.TryGet(key, out var v) && v.Kind == PrefKind.Int ? v.IntValue : defaultValue;
    }

    /// <summary>True with the value when the key holds an integer; a key of another type counts as missing.</summary>
    public static bool TryGetInt(string key, out int value)
    {
        Hook();
        if (Store.TryGet(key, out var v) && v.Kind == PrefKind.Int) { value = v.IntValue; return true; }
        value = 0;
        return false;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        Hook();
        return Store.TryGet(key, out var v) && v.Kind == PrefKind.Float ? v.FloatValue : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        Hook();
        return Store.TryGet(key, out var v) && v.Kind == PrefKind.String ? v.StringValue : defaultValue;
    }

    public static void SetInt(string key, int value) { Hook(); Store.Set(key, PrefValue.Int(value)); }
    public static void SetFloat(string key, float value) { Hook(); Store.Set(key, PrefValue.Float(value)); }
    public static void SetString(string key, string value) { Hook(); Store.Set(key, PrefValue.String(value)); }
    public static void DeleteKey(string key) { Hook(); Store.Delete(key); }

    /// <summary>Forgets every key (tests and tools; the game never resets progress).</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes pending changes now. False when the disk refused them (they stay in memory and are retried).</summary>
    public static bool Save() => Store.Save();

    /// <summary>Saves when a store is open; does not open one.</summary>
    internal static void SaveIfOpen() => _store?.Save();

    static void Install(PrefsStore store)
    {
        _store = store;
        if (_exitHooked) return;
        _exitHooked = true;
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => SaveIfOpen();
    }

    static PrefsStore OpenDefault()
    {
        string dir = null;
        try
        {
            dir = AppPaths.DataDir;
            return PrefsStore.Open(dir);
        }
        catch (Exception e)
        {
            Log.Warning($"Preferences folder '{dir}' is unusable ({e.Message}); preferences will not persist this run");
            return PrefsStore.Unsaved($"the data folder '{dir}' is unusable ({e.Message})");
        }
    }

    // The store is process-wide but scene loads belong to a runtime: each runtime that uses the
    // store saves it before its scenes unload. An event, not a system, so a first use from inside
    // another system's hook cannot change the runtime's system list while it is being walked.
    static readonly Action<string> SaveBeforeUnload = static _ => SaveIfOpen();

    static void Hook()
    {
        var rt = Runtime.Current;
        if (rt == null || ReferenceEquals(rt, _hookedRuntime)) return;
        _hookedRuntime = rt;
        rt.SceneUnloading += SaveBeforeUnload;
    }
}
