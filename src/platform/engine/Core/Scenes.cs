using System.Collections.Concurrent;

namespace Zolta.Engine;

/// <summary>Scene builders by name, and the build table (index → name).</summary>
public static class SceneRegistry
{
    static readonly ConcurrentDictionary<string, Action> Builders = new();
    static string[] _buildTable = Array.Empty<string>();

    public static void Register(string name, Action build) => Builders[name] = build;
    public static bool Has(string name) => name != null && Builders.ContainsKey(name);
    public static Action Get(string name) => Builders[name];
    /// <summary>Every registered scene, in name order (tools and benchmarks walk them).</summary>
    public static IReadOnlyList<string> Names => Builders.Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public static void SetBuildTable(IEnumerable<string> names) => _buildTable = names.ToArray();
    public static IReadOnlyList<string> BuildTable => _buildTable;

    public static string NameAt(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildTable.Length ? _buildTable[buildIndex] : null;

    public static int BuildIndexOf(string name) => Array.IndexOf(_buildTable, name);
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
