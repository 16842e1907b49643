using System.Collections.Concurrent;

namespace Zolta.Engine;

/// <summary>Scene builders by name, and the build table (index → name): one runtime's, or the process's defaults.</summary>
public sealed class SceneTable
{
    readonly ConcurrentDictionary<string, Action> _builders = new();
    volatile string[] _buildTable = Array.Empty<string>();

    /// <summary>A table starting with everything another holds.</summary>
    public static SceneTable CopyOf(SceneTable other)
    {
        var t = new SceneTable();
        foreach (var kv in other._builders) t._builders[kv.Key] = kv.Value;
        t._buildTable = other._buildTable;
        return t;
    }

    public void Register(string name, Action build) => _builders[name] = build;
    public bool Has(string name) => name != null && _builders.ContainsKey(name);
    public Action Get(string name) => _builders[name];
    public IReadOnlyList<string> Names => _builders.Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void SetBuildTable(IEnumerable<string> names) => _buildTable = names.ToArray();
    public IReadOnlyList<string> BuildTable => _buildTable;

    public string NameAt(int buildIndex)
    {
        var t = _buildTable;
        return buildIndex >= 0 && buildIndex < t.Length ? t[buildIndex] : null;
    }

    public int BuildIndexOf(string name) => Array.IndexOf(_buildTable, name);
}

/// <summary>
/// The current runtime's scene builders and build table. With no runtime running this is the process's
/// <see cref="Defaults"/>, which every runtime starts from; a runtime's own registrations stay its own.
/// </summary>
public static class SceneRegistry
{
    /// <summary>What every new runtime starts with (the game registers its scenes here at start-up).</summary>
    public static readonly SceneTable Defaults = new();

    static SceneTable T => Runtime.Current?.SceneTable ?? Defaults;

    public static void Register(string name, Action build) => T.Register(name, build);
    public static bool Has(string name) => T.Has(name);
    public static Action Get(string name) => T.Get(name);
    /// <summary>Every registered scene, in name order (tools and benchmarks walk them).</summary>
    public static IReadOnlyList<string> Names => T.Names;

    public static void SetBuildTable(IEnumerable<string> names) => T.SetBuildTable(names);
    public static IReadOnlyList<string> BuildTable => T.BuildTable;

    public static string NameAt(int buildIndex) => T.NameAt(buildIndex);

    public static int BuildIndexOf(string name) => T.BuildIndexOf(name);
}

/// <summary>Scene loading by name or build index for game code.</summary>
public static class Scenes
{
    public static string ActiveName => Runtime.Current.ActiveSceneName;
    public static int ActiveBuildIndex => Runtime.Current.ActiveSceneBuildIndex;

    public static void Load(string name) => Runtime.Current.RequestLoad(name);

    public static void Load(int buildIndex)
    {
        var n = SceneRegistry.NameAt(buildIndex);
        if (n == null) { Log.Error($"No scene at build index {buildIndex}"); return; }
        Runtime.Current.RequestLoad(n);
    }

    public static SceneLoadOperation LoadAsync(string name) => Runtime.Current.RequestLoadAsync(name);

    public static SceneLoadOperation LoadAsync(int buildIndex)
    {
        var n = SceneRegistry.NameAt(buildIndex);
        if (n == null) Log.Error($"No scene at build index {buildIndex}");
        return Runtime.Current.RequestLoadAsync(n ?? "");
    }
}
