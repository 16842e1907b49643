using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The sound and music switches, stored inverted: 0 (or missing) means on, 1 means off.
/// </summary>
public static class Constant
{
    public static int SelectedLevel = 1;

    public static bool IsSoundOn() => Prefs.GetInt("IsSoundOn", 0) == 0;

    public static bool IsMusicOn() => Prefs.GetInt("IsMusicOn", 0) == 0;

    public static int GetTotalLevelsUnlock()
    {
        if (!Prefs.HasKey("TotalLevelsUnlock")) Prefs.SetInt("TotalLevelsUnlock", 1);
        return Prefs.GetInt("TotalLevelsUnlock", 1);
    }

    public static void SetTotalLevelsUnlock()
    {
        int next = GetTotalLevelsUnlock() + 1;
        if (next <= 20) Prefs.SetInt("TotalLevelsUnlock", next);
    }

    public static int GetTotalStars() => Prefs.GetInt("TotalStars", 0);

    public static void SetTotalStars(int newCount)
    {
        Prefs.SetInt("TotalStars", GetTotalStars() + newCount);
        Prefs.Save();
    }
}
