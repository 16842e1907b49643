namespace Zolta.Game;

/// <summary>What the host needs from the game: its scenes and where it starts.</summary>
public static class GameEntry
{
    /// <summary>Registers every scene builder and the build table. Safe to call more than once.</summary>
    public static void Register()
    {
    }

    /// <summary>The scene the game opens with (build index 0 once the game's scenes exist).</summary>
    public static string FirstScene => Zolta.Engine.SceneRegistry.NameAt(0);
}
