/*
 * Reads the saved sound and music switches and keeps level and star progress in Prefs, where both
 * setters add to the stored value.
 */
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The sound and music switches, stored inverted: 0 (or missing) means on, 1 means off.
/// </summary>
public static class Constant
{
    public static int SelectedLevel = 1;

    public static bool IsSoundOn() => Prefs.GetInt(PrefKeys.IsSoundOn, 0) == 0;

    public static bool IsMusicOn() => Prefs.GetInt(PrefKeys.IsMusicOn, 0) == 0;

    /// <summary>
    /// A missing key is first written as 1, so this read can change Prefs.
    /// </summary>
    public static int GetTotalLevelsUnlock()
    {
        if (!Prefs.TryGetInt(PrefKeys.TotalLevelsUnlock, out _)) Prefs.SetInt(PrefKeys.TotalLevelsUnlock, 1);
        return SavedProgress.Count(PrefKeys.TotalLevelsUnlock, missing: 1, min: 1, max: 20);
    }

    /// <summary>
    /// At 20 the next count would be 21, so nothing is written.
    /// </summary>
    public static void SetTotalLevelsUnlock()
    {
        int next = GetTotalLevelsUnlock() + 1;
        if (next <= 20) Prefs.SetInt(PrefKeys.TotalLevelsUnlock, next);
    }

    public static int GetTotalStars() => SavedProgress.Count(PrefKeys.TotalStars);

    /// <summary>
    /// Adds newCount to the total: 12 stored and 3 passed give 15.
    /// </summary>
    public static void SetTotalStars(int newCount)
    {
        Prefs.SetInt(PrefKeys.TotalStars, SavedProgress.SaturatingAdd(GetTotalStars(), newCount));
        Prefs.Save();
    }
}
