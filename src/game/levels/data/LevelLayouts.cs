using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zolta.Game;

/// <summary>Reads the level maps from content/levels/levelNN.json (NN = level number, 01…).</summary>
public static class LevelLayouts
{
    /// <summary>Levels shipped with the mission.</summary>
    public const int Count = 20;

    static readonly Dictionary<string, LevelLayout> Cache = new();

    public static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
        };
        o.Converters.Add(new Vector3JsonConverter());
        // Behaviours are written by name; a misspelt one fails the load instead of becoming IDLE.
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: false));
        return o;
    }

    public static string FileName(int levelIndex) => $"levels/level{levelIndex + 1:00}.json";

    /// <summary>The layout of a level by its 0-based index; parsed once per process (the data is read-only).</summary>
    public static LevelLayout Load(int levelIndex)
    {
        var path = GameContent.Path(FileName(levelIndex));
        if (Cache.TryGetValue(path, out var cached)) return cached;
        LevelLayout layout;
        try { layout = Parse(File.ReadAllText(path)); }
        catch (JsonException e) { throw new InvalidDataException($"{FileName(levelIndex)}: {e.Message}", e); }
        Cache[path] = layout;
        return layout;
    }

    public static LevelLayout[] LoadAll()
    {
        var all = new LevelLayout[Count];
        for (int i = 0; i < Count; i++) all[i] = Load(i);
        return all;
    }

    public static LevelLayout Parse(string json)
    {
        var l = JsonSerializer.Deserialize<LevelLayout>(json, Options) ?? throw new InvalidDataException("empty level file");
        l.Start ??= new Pose();
        l.Drop ??= new Pose();
        l.Geometry ??= new();
        l.Soldiers ??= new();
        l.Pickups ??= new();
        l.Barrels ??= new();
        foreach (var s in l.Soldiers) s.Waypoints ??= Array.Empty<System.Numerics.Vector3>();
        return l;
    }
}
