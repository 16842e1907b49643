using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Zolta.Engine;

/// <summary>
/// The preference store of one data folder: values in memory, written whole to one JSON file by
/// atomic replace. A background thread writes pending changes shortly after they are made;
/// <see cref="Save"/> writes at once. Thread-safe.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.json";
    /// <summary>Held (locked) by the one store that writes the folder, for as long as it is open.</summary>
    public const string LockFileName = "prefs.lock";
    const int FormatVersion = 1;

    /// <summary>How long the background writer waits after a change, so a burst of writes costs one file write.</summary>
    public static int FlushDelayMilliseconds = 250;
    /// <summary>After a failed write the background writer waits this long before trying again, doubling up to <see cref="MaxRetryDelayMilliseconds"/>.</summary>
    public static int RetryDelayMilliseconds = 2000;
    public static int MaxRetryDelayMilliseconds = 60_000;
    /// <summary>The largest file the store reads or writes: far above what the game saves, far below what hurts.</summary>
    public const int MaxFileBytes = 1 << 20;

    readonly object _gate = new();
    readonly object _ioGate = new();
    readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    Thread _writer;
    long _version, _savedVersion;
    bool _closing, _closed;
    int _failStreak, _failedSaves;
    volatile string _saveProblem;
    // Set when the file is there but cannot be read: it is never written over this run.
    string _readProblem;
    FileStream _lock;

    /// <summary>The data folder, or null for a store that lives only in memory.</summary>
    public string Directory { get; }
    public string FilePath { get; }
    public bool IsPersistent => Directory != null;

    /// <summary>Why progress is not reaching the disk right now (a failed save, or a file that could not be read); null while it is.</summary>
    public string SaveProblem => _saveProblem;
    /// <summary>Saves that failed since the store opened.</summary>
    public int FailedSaves => _failedSaves;

    PrefsStore(string directory)
    {
        Directory = directory;
        FilePath = directory == null ? null : Path.Combine(directory, FileName);
    }

    /// <summary>Opens the store of a folder (created when missing). A damaged file is set aside and the store starts empty.</summary>
    public static PrefsStore Open(string directory)
    {
        directory = Path.GetFullPath(directory);
        System.IO.Directory.CreateDirectory(directory);
        var store = new PrefsStore(directory);
        // A second copy of the game on the folder would write what it read at its start over the first one's
        // progress (and clear its half-written file): it reads, plays and saves nothing.
        if (!store.TryLock(out bool createdLock))
        {
            store.LoadWithoutTouching();
            store._readProblem = "in use by another copy of the game";
            store._saveProblem = $"{directory} is in use by another copy of the game";
            Log.Warning($"Preferences folder {directory} is in use by another copy of the game; this run's progress will not be saved");
            return store;
        }
        store.Load();
        // Only once the file is read, so a load that fails leaves no thread behind.
        if (store._readProblem == null)
        {
            store._writer = new Thread(store.WriterLoop) { IsBackground = true, Name = "prefs writer" };
            store._writer.Start();
        }
        else store.Unlock(deleteFile: createdLock); // nothing is written: the folder is left as it was found
        return store;
    }

    // How a lock held elsewhere shows: Windows' sharing and lock violations; EWOULDBLOCK from flock on Linux and on BSD/macOS.
    static bool HeldElsewhere(IOException e) =>
        e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021) ||
        (OperatingSystem.IsLinux() && e.HResult == 11) || ((OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) && e.HResult == 35);

    /// <summary>False only when another open store holds the folder; a folder where no lock can be made is used as before.</summary>
    bool TryLock(out bool created)
    {
        string path = Path.Combine(Directory, LockFileName);
        created = !File.Exists(path);
        try
        {
            _lock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            created = false;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            created = false;
            Log.Debug($"Preferences folder {Directory}: no lock file ({e.Message})");
            return true;
        }
    }

    void Unlock(bool deleteFile)
    {
        var held = _lock;
        _lock = null;
        if (held == null) return;
        held.Dispose();
        if (!deleteFile) return;
        try { File.Delete(Path.Combine(Directory, LockFileName)); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static PrefsStore InMemory() => new(null);

    /// <summary>A store in memory standing in for one that could not be opened: it says so, and its saves fail.</summary>
    public static PrefsStore Unsaved(string problem) => new(null) { _saveProblem = problem };

    // ---- values ----

    public bool TryGet(string key, out PrefValue value)
    {
        if (key == null) { value = default; return false; }
        lock (_gate) return _values.TryGetValue(key, out value);
    }

    public bool HasKey(string key)
    {
        if (key == null) return false;
        lock (_gate) return _values.ContainsKey(key);
    }

    public void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
            _values[key] = value;
            Changed();
        }
    }

    public void Delete(string key)
    {
        if (key == null) return;
        lock (_gate)
            if (_values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            Changed();
        }
    }

    public int Count { get { lock (_gate) return _values.Count; } }

    /// <summary>True while a change has not reached the file yet.</summary>
    public bool HasPendingWrites { get { lock (_gate) return IsPersistent && _version != _savedVersion; } }

    void Changed()
    {
        _version++;
        Monitor.Pulse(_gate);
    }

    // ---- writing ----

    /// <summary>Writes pending changes now. False when the file could not be written (the values stay in memory).</summary>
    public bool Save()
    {
        if (!IsPersistent) return _saveProblem == null;
        lock (_ioGate)
        {
            long version;
            byte[] bytes;
            lock (_gate)
            {
                if (_version == _savedVersion) return true;
                if (_readProblem != null) return false;
                version = _version;
                bytes = Serialize();
            }
            string problem = null;
            if (bytes.Length > MaxFileBytes) problem = $"the store has grown to {bytes.Length} bytes, over the {MaxFileBytes}-byte limit";
            else
            {
                try { DurableFile.Replace(FilePath, bytes); }
                catch (Exception e) { problem = e.Message; }
            }
            lock (_gate)
            {
                if (problem != null)
                {
                    _failedSaves++;
                    if (_failStreak++ == 0)
                        Log.Warning($"Preferences could not be saved to {FilePath} ({problem}); they are kept in memory and saving is retried");
                    _saveProblem = problem;
                    return false;
                }
                if (version > _savedVersion) _savedVersion = version;
                if (_failStreak > 0) Log.Debug($"Preferences saved to {FilePath} again after {_failStreak} failed attempts");
                _failStreak = 0;
                _saveProblem = null;
            }
            return true;
        }
    }

    /// <summary>The wait before the next attempt after <paramref name="failures"/> failed saves in a row.</summary>
    static int RetryDelay(int failures) =>
        (int)Math.Min(MaxRetryDelayMilliseconds, (long)RetryDelayMilliseconds << Math.Min(failures - 1, 16));

    void WriterLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_closing && _version == _savedVersion) Monitor.Wait(_gate);
                if (_closing) return;
                // Let a burst of changes settle; Close cuts the wait short.
                WaitUnlessClosing(_failStreak > 0 ? RetryDelay(_failStreak) : FlushDelayMilliseconds);
                if (_closing) return;
            }
            // Nothing may leave this thread: an exception here would end the process.
            try { Save(); }
            catch (Exception e) { try { Log.Exception("preferences writer", e); } catch (Exception) { } }
        }
    }

    void WaitUnlessClosing(int milliseconds)
    {
        long end = Environment.TickCount64 + milliseconds;
        while (!_closing)
        {
            long left = end - Environment.TickCount64;
            if (left <= 0) return;
            Monitor.Wait(_gate, (int)left);
        }
    }

    /// <summary>Writes what is pending and stops the background writer.</summary>
    public void Close()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        _writer?.Join(5000);
        Save();
        Unlock(deleteFile: false);
    }

    public void Dispose() => Close();

    byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256 + _values.Count * 32);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, v) in _values)
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefKind.Int: w.WriteNumber("int", v.IntValue); break;
                    case PrefKind.Float:
                        if (float.IsFinite(v.FloatValue)) w.WriteNumber("float", v.FloatValue);
                        else w.WriteString("float", v.FloatValue.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", v.StringValue); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    // ---- reading ----

    // The other copy owns the folder: its files are read as they are, never set aside or cleaned.
    void LoadWithoutTouching()
    {
        if (SmallFile.Read(FilePath, MaxFileBytes, out byte[] bytes, out _) != SmallFileKind.Read) return;
        if (!TryParse(bytes, _values, out _)) _values.Clear();
    }

    void Load()
    {
        // A temporary file is a write that never got renamed in: the committed file is the truth.
        DurableFile.ClearTemp(FilePath);
        var kind = SmallFile.Read(FilePath, MaxFileBytes, out byte[] bytes, out string problem);
        switch (kind)
        {
            case SmallFileKind.Missing:
                return;
            case SmallFileKind.Unreadable:
                // The file may hold good progress: leave it exactly as it is and write nothing this run.
                _readProblem = problem;
                _saveProblem = $"{FilePath} cannot be read ({problem})";
                Log.Warning($"Preferences file {FilePath} cannot be read ({problem}); it is left untouched and this run's progress will not be saved");
                return;
            case SmallFileKind.NotRegular:
            case SmallFileKind.TooLarge:
                SetAside($"it is {problem}");
                return;
        }
        if (!TryParse(bytes, _values, out problem))
        {
            _values.Clear();
            SetAside(problem);
        }
    }

    /// <summary>Parses a store file into <paramref name="into"/>; false with the reason when it is not a whole, valid store.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, Dictionary<string, PrefValue> into, out string problem)
    {
        problem = null;
        // Editors on some systems start UTF-8 text with a byte-order mark; it says nothing about the content.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (bytes.Length == 0) { problem = "empty file"; return false; }
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != FormatVersion)
            { problem = "unknown format"; return false; }
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            { problem = "no values"; return false; }
            foreach (var entry in values.EnumerateObject())
            {
                if (!TryParseValue(entry.Value, out var v)) { problem = $"bad value for key '{entry.Name}'"; return false; }
                into[entry.Name] = v;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            problem = $"not valid JSON ({e.Message})";
            return false;
        }
    }

    static bool TryParseValue(JsonElement e, out PrefValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        int n = 0;
        foreach (var p in e.EnumerateObject())
        {
            if (++n > 1) return false;
            switch (p.Name)
            {
                case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i):
                    value = PrefValue.Int(i); break;
                case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f):
                    value = PrefValue.Float(f); break;
                case "float" when p.Value.ValueKind == JsonValueKind.String
                                  && float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float nf)
                                  && !float.IsFinite(nf):
                    value = PrefValue.Float(nf); break;
                case "string" when p.Value.ValueKind == JsonValueKind.String:
                    value = PrefValue.String(p.Value.GetString()); break;
                default: return false;
            }
        }
        return n == 1;
    }

    void SetAside(string problem)
    {
        string aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";
        for (int i = 2; File.Exists(aside) || System.IO.Directory.Exists(aside); i++)
            aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}-{i}";
        try
        {
            if (System.IO.Directory.Exists(FilePath) && !File.GetAttributes(FilePath).HasFlag(FileAttributes.ReparsePoint))
                System.IO.Directory.Move(FilePath, aside);
            else
                File.Move(FilePath, aside);
            DurableFile.SyncDirectory(Directory);
            Log.Warning($"Preferences file {FilePath} is damaged ({problem}); kept as {aside}, starting from defaults");
        }
        catch (Exception e)
        {
            Log.Warning($"Preferences file {FilePath} is damaged ({problem}) and could not be set aside ({e.Message}); starting from defaults");
        }
    }
}
