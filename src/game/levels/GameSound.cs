namespace Zolta.Game;

/// <summary>
/// The level's calls on the sound controller, each skipped while the scene has none.
/// </summary>
internal static class GameSound
{
    public static void StopMusicPlay() { }
    public static void dinoBiteSoundPlay() { }
    public static void GameOverSound() { }
    public static void GameComplete() { }
}
