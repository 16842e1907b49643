using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The saved counts, indexes and amounts as the game reads them: a value no player could have made (a
/// hand-edited or damaged save) is mended at the read, within what the mission holds, and cash saturates
/// instead of wrapping. A key holding another type reads as missing. Keys and meanings stay as they are.
/// </summary>
public static class SavedProgress
{
    /// <summary>Levels of the first mission (the shipped count before the table is loaded).</summary>
    public static int LevelCount
    {
        get
        {
            var data = GameData.Instance;
            int n = data.IsAlive() && data.Missions.Length > 0 ? data.Missions[0].Levels?.Length ?? 0 : LevelLayouts.Count;
            return Math.Max(1, n);
        }
    }

    /// <summary>Whether "TotalLevels" holds an integer at all.</summary>
    public static bool HasUnlockedCount => Prefs.TryGetInt(PrefKeys.TotalLevels, out _);

    /// <summary>"TotalLevels": 1 to the level count; <paramref name="missing"/> when absent.</summary>
    public static int UnlockedCount(int missing = 0) =>
        Prefs.TryGetInt(PrefKeys.TotalLevels, out int v) ? Math.Clamp(v, 1, LevelCount) : missing;

    /// <summary>"SelectedLevel": an index among the unlocked levels (among all of them while no count is saved); 0 when absent.</summary>
    public static int SelectedLevel
    {
        get
        {
            if (!Prefs.TryGetInt(PrefKeys.SelectedLevel, out int v)) return 0;
            int limit = HasUnlockedCount ? UnlockedCount() : LevelCount;
            return Math.Clamp(v, 0, limit - 1);
        }
    }

    /// <summary>"TotalCash": never below 0; <paramref name="missing"/> when absent (the gun store reads 15).</summary>
    public static int Cash(int missing = 0) => Prefs.TryGetInt(PrefKeys.TotalCash, out int v) ? Math.Max(0, v) : missing;

    /// <summary>Adds to (or, negative, takes from) the cash, stopping at 0 and at the largest amount an integer holds.</summary>
    public static void AddCash(int amount, int missing = 0) => Prefs.SetInt(PrefKeys.TotalCash, SaturatingAdd(Cash(missing), amount));

    /// <summary>A count read from <paramref name="key"/>: within 0 (or <paramref name="min"/>) and <paramref name="max"/>.</summary>
    public static int Count(string key, int missing = 0, int min = 0, int max = int.MaxValue) =>
        Prefs.TryGetInt(key, out int v) ? Math.Clamp(v, min, max) : missing;

    /// <summary>a + b within 0 and <see cref="int.MaxValue"/>.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, 0L, int.MaxValue);
}
