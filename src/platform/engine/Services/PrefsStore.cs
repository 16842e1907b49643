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
    const int FormatVersion = 1;

    /// <summary>How long the background writer waits after a change, so a burst of writes costs one file write.</summary>
    public static int FlushDelayMilliseconds = 250;
    /// <summary>After a failed write the background writer waits this long before trying again.</summary>
    public static int RetryDelayMilliseconds = 5000;

    readonly object _gate = new();
    readonly object _ioGate = new();
    readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    readonly Thread _writer;
    long _version, _savedVersion;
    bool _closing, _closed, _failing;

    /// <summary>The data folder, or null for a store that lives only in memory.</summary>
    public string Directory { get; }
    public string FilePath { get; }
    public bool IsPersistent => Directory != null;

    PrefsStore(string directory)
    {
        Directory = directory;
        FilePath = directory == null ? null : Path.Combine(directory, FileName);
        if (directory != null)
        {
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs writer" };
            _writer.Start();
        }
    }

    /// <summary>Opens the store of a folder (created when missing). A damaged file is set aside and the store starts empty.</summary>
    public static PrefsStore Open(string directory)
    {
        directory = Path.GetFullPath(directory);
        System.IO.Directory.CreateDirectory(directory);
        var store = new PrefsStore(directory);
        store.Load();
        return store;
    }

    public static PrefsStore InMemory() => new(null);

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
        if (!IsPersistent) return true;
        lock (_ioGate)
        {
            long version;
            byte[] bytes;
            lock (_gate)
            {
                if (_version == _savedVersion) return true;
                version = _version;
                bytes = Serialize();
            }
            try
            {
                DurableFile.Replace(FilePath, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate)
                {
                    if (!_failing) Log.Warning($"Preferences could not be saved to {FilePath}: {e.Message}");
                    _failing = true;
                }
                return false;
            }
            lock (_gate)
            {
                if (version > _savedVersion) _savedVersion = version;
                if (_failing) Log.Debug($"Preferences saved to {FilePath} again");
                _failing = false;
            }
            return true;
        }
    }

    void WriterLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_closing && _version == _savedVersion) Monitor.Wait(_gate);
                if (_closing) return;
                // Let a burst of changes settle; Close cuts the wait short.
                WaitUnlessClosing(_failing ? RetryDelayMilliseconds : FlushDelayMilliseconds);
                if (_closing) return;
            }
            try { Save(); }
            catch (Exception e) { Log.Exception("preferences writer", e); }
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

    void Load()
    {
        // A temporary file is a write that never got renamed in: the committed file is the truth.
        TryDelete(FilePath + DurableFile.TempSuffix);
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"unreadable ({e.Message})");
            return;
        }
        if (!TryParse(bytes, _values, out string problem))
        {
            _values.Clear();
            SetAside(problem);
        }
    }

    /// <summary>Parses a store file into <paramref name="into"/>; false with the reason when it is not a whole, valid store.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, Dictionary<string, PrefValue> into, out string problem)
    {
        problem = null;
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
            File.Move(FilePath, aside);
            DurableFile.SyncDirectory(Directory);
            Log.Warning($"Preferences file {FilePath} is damaged ({problem}); kept as {aside}, starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {FilePath} is damaged ({problem}) and could not be set aside ({e.Message}); starting from defaults");
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
