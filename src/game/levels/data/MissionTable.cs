/*
 * Turns the mission JSON into Mission objects whose name, description and level list are not null.
 * Load finds the shipped file, hands its text to Parse and keeps the result together with its
 * path; Parse accepts either root shape, rejects null entries and fills null members.
 */
using System.Text.Json;

namespace Zolta.Game;

/// <summary>Reads the mission table from content/mission.json (one mission object, or an array of them).</summary>
public static class MissionTable
{
    public const string DefaultFile = "mission.json";

    static Mission[] _cached;
    static string _cachedPath;

    /// <summary>
    /// IncludeFields is needed because Mission and Level hold their data in public fields, which
    /// the serializer skips by default.
    /// </summary>
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The shipped table; parsed once per process because nothing writes it at run time.</summary>
    public static Mission[] Load()
    {
        var path = GameContent.Path(DefaultFile);
        if (_cached != null && _cachedPath == path) return _cached;
        var missions = Parse(File.ReadAllText(path));
        // Stored only after Parse succeeds, so a read that throws is not cached.
        _cachedPath = path;
        return _cached = missions;
    }

    public static Mission[] Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // A root of null becomes a one-item array holding null, which the loop below rejects.
        var missions = doc.RootElement.ValueKind == JsonValueKind.Array
            ? doc.RootElement.Deserialize<Mission[]>(Options)
            : new[] { doc.RootElement.Deserialize<Mission>(Options) };
        foreach (var m in missions)
        {
            if (m == null) throw new InvalidDataException("mission table holds an empty entry");
            m.name ??= "";
            m.description ??= "";
            m.Levels ??= Array.Empty<Level>();
            foreach (var l in m.Levels)
            {
                if (l == null) throw new InvalidDataException($"mission '{m.name}' holds an empty level entry");
                l.objective ??= "";
            }
        }
        return missions;
    }
}
