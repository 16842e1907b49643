using System.Reflection;
using System.Text.Json;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>What the host needs from the game: its scenes and where it starts.</summary>
public static class GameEntry
{
    static bool _registered;

    /// <summary>
    /// Registers every method marked <see cref="SceneBuilderAttribute"/> and the build table from
    /// content/scenes.json (a JSON array of scene names, index = build index). Safe to call more than once.
    /// </summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        SaveNotice.Present = static text => ScreenNotice.Show(text, ScreenNotice.LongShowSeconds);
        foreach (var type in typeof(GameEntry).Assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                foreach (var a in m.GetCustomAttributes<SceneBuilderAttribute>())
                {
                    if (m.GetParameters().Length != 0) { Log.Error($"Scene builder {type.Name}.{m.Name} must take no arguments"); continue; }
                    var method = m;
                    SceneRegistry.Register(a.SceneName, () => method.Invoke(null, null));
                }
        var table = GameContent.Path("scenes.json");
        if (File.Exists(table))
        {
            try { SceneRegistry.SetBuildTable(JsonSerializer.Deserialize<string[]>(File.ReadAllText(table)) ?? Array.Empty<string>()); }
            catch (Exception e) { Log.Error($"content/scenes.json unreadable: {e.Message}"); }
        }
    }

    /// <summary>The scene the game opens with (build index 0), or null while the game has none.</summary>
    public static string FirstScene => SceneRegistry.NameAt(0);
}
