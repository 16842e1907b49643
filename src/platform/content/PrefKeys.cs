namespace Zolta.Content;

/// <summary>
/// Every key the game keeps in the preference store, each named once. The strings are what players' saved
/// progress already holds, so a value here never changes; a new key is added here with its type and what a
/// missing key reads as. Integer keys are 32-bit; ownership and switch keys count only when they hold 1.
/// </summary>
public static class PrefKeys
{
    // Progress and cash.
    /// <summary>int, missing = 0: level index (0-based) to play next or being played.</summary>
    public const string SelectedLevel = "SelectedLevel";
    /// <summary>int, missing = 0 (the menu stores 1): levels whose index is below it are playable.</summary>
    public const string TotalLevels = "TotalLevels";
    /// <summary>int, missing = 0 (the store reads and stores 15): the player's cash.</summary>
    public const string TotalCash = "TotalCash";
    /// <summary>string, stored "NotDone" when missing: tutorial marker.</summary>
    public const string Tutorial = "Tutorial";
    /// <summary>int, missing = 0: first unlocked entry of the simple level list.</summary>
    public const string UnlockNum = "unlockNum";

    // Weapons and gear owned (1 = owned).
    public const string MP5 = "MP5";
    public const string AK47 = "AK47";
    public const string Shotgun = "Shotgun";
    public const string M4Rifle = "M4Rifle";
    public const string SniperRifle = "SniperRifle";
    public const string Grenades = "Grenades";
    /// <summary>int, 1 = every gun unlocked.</summary>
    public const string UnlockAllGuns = "UnlockAllGuns";

    // Settings.
    /// <summary>int, stored inverted: 0 or missing = sound on, 1 = off.</summary>
    public const string IsSoundOn = "IsSoundOn";
    /// <summary>int, stored inverted: 0 or missing = music on, 1 = off.</summary>
    public const string IsMusicOn = "IsMusicOn";
    /// <summary>float, missing = 0 (the pause panel stores 3): aim sensitivity.</summary>
    public const string SensAim = "SensAim";
    /// <summary>int, stored 1 on first read: unlock counter no game flow uses.</summary>
    public const string TotalLevelsUnlock = "TotalLevelsUnlock";
    /// <summary>int, missing = 0: star counter no game flow uses.</summary>
    public const string TotalStars = "TotalStars";

    // Advertising and consent.
    /// <summary>int, stored 1 by the ads façade when missing; 0 = removed by purchase.</summary>
    public const string ShowAds = "ShowAds";
    /// <summary>int, missing = 0: 1 switches every ad off.</summary>
    public const string ProductPurchased = "productPurchased";
    /// <summary>int, missing = 0: reward videos watched.</summary>
    public const string AdsCounter = "AdsCounter";
    /// <summary>int, missing = 0: 2 once the first-run consent dialog is answered.</summary>
    public const string UserContest = "UserContest";

    /// <summary>Every key above, for checks over the table.</summary>
    public static readonly IReadOnlyList<string> All = typeof(PrefKeys).GetFields()
        .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()).ToArray();
}
