using System.Reflection;
using System.Text.Json;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>What the host needs from the game: its scenes and where it starts.</summary>
public static class GameEntry
{
    static readonly object Gate = new();
    static List<(string name, Action build)> _builders;
    static string[] _buildTable;
    static bool _defaultsSet;

    /// <summary>
    /// Registers every method marked <see cref="SceneBuilderAttribute"/> and the build table from
    /// content/scenes.json (a JSON array of scene names, index = build index) into the scene defaults every new
    /// runtime starts from, and into the current runtime's table where it lacks them. Safe to call more than once.
    /// </summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_builders == null) Discover();
            if (!_defaultsSet)
            {
                _defaultsSet = true;
                SaveNotice.Present = static text => ScreenNotice.Show(text, ScreenNotice.LongShowSeconds);
                foreach (var (name, build) in _builders) SceneRegistry.Defaults.Register(name, build);
                if (_buildTable != null) SceneRegistry.Defaults.SetBuildTable(_buildTable);
            }
            var own = Runtime.Current?.SceneTable;
            if (own == null) return;
            foreach (var (name, build) in _builders)
                if (!own.Has(name)) own.Register(name, build);
            if (_buildTable != null && own.BuildTable.Count == 0) own.SetBuildTable(_buildTable);
        }
    }

    static void Discover()
    {
        _builders = new();
        foreach (var type in typeof(GameEntry).Assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                foreach (var a in m.GetCustomAttributes<SceneBuilderAttribute>())
                {
                    if (m.GetParameters().Length != 0) { Log.Error($"Scene builder {type.Name}.{m.Name} must take no arguments"); continue; }
                    var method = m;
                    _builders.Add((a.SceneName, () => method.Invoke(null, null)));
                }
        var table = GameContent.Path("scenes.json");
        if (File.Exists(table))
        {
            try { _buildTable = JsonSerializer.Deserialize<string[]>(File.ReadAllText(table)) ?? Array.Empty<string>(); }
            catch (Exception e) { Log.Error($"content/scenes.json unreadable: {e.Message}"); }
        }
    }

    /// <summary>The scene the game opens with (build index 0), or null while the game has none.</summary>
    public static string FirstScene => SceneRegistry.NameAt(0);
}
