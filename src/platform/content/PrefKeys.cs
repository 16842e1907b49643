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

    // Options screen (desktop comforts). Each reads its default when missing, damaged or out of range.
    /// <summary>int 0/1, missing = 0: look up and down inverted.</summary>
    public const string OptInvertY = "OptInvertY";
    /// <summary>float 60–100, missing = 65: field of view in degrees.</summary>
    public const string OptFieldOfView = "OptFieldOfView";
    /// <summary>int 0/1, missing = 1: the aim key aims while held (0 = each press toggles).</summary>
    public const string OptAimHold = "OptAimHold";
    /// <summary>int 0–100, missing = 100: master volume in percent.</summary>
    public const string OptMasterVolume = "OptMasterVolume";
    /// <summary>int 0–100, missing = 100: music volume in percent.</summary>
    public const string OptMusicVolume = "OptMusicVolume";
    /// <summary>int 0–100, missing = 100: effects volume in percent.</summary>
    public const string OptEffectsVolume = "OptEffectsVolume";
    /// <summary>int 0/1, missing = 0: full screen.</summary>
    public const string OptFullscreen = "OptFullscreen";
    /// <summary>int 0/1, missing = 1: wait for the display's refresh.</summary>
    public const string OptVSync = "OptVSync";
    /// <summary>int, one of 0 (none), 30, 60, 120, 144, 240; missing = 0: frame-rate cap.</summary>
    public const string OptFrameRateCap = "OptFrameRateCap";
    /// <summary>int 0/1, missing = 0: frames-per-second counter shown.</summary>
    public const string OptShowFps = "OptShowFps";
    /// <summary>int 50-100, missing = 100: share of the window (%) the 3D scene is drawn at while the automatic scale is off.</summary>
    public const string OptRenderScale = "OptRenderScale";
    /// <summary>int, missing = 1: 1 = the render scale follows the frame time, 0 = fixed at OptRenderScale.</summary>
    public const string OptRenderScaleAuto = "OptRenderScaleAuto";
    /// <summary>int, missing = 0: 0 = automatic (off on a software GL driver), 1 = off, 2 = 4x multisampling.</summary>
    public const string OptAntialiasing = "OptAntialiasing";
    /// <summary>int 0 shown, 1 hidden, 2 automatic; missing = 0: the on-screen controls.</summary>
    public const string OptTouchControls = "OptTouchControls";
    /// <summary>int 0/1, missing = 1: subtitles for shouts, pain and radio lines.</summary>
    public const string OptSubtitles = "OptSubtitles";
    /// <summary>int 0/1, missing = 1: off-screen markers differ by shape as well as colour.</summary>
    public const string OptMarkerShapes = "OptMarkerShapes";
    /// <summary>int 0/1, missing = 0: assist, the gun fires by itself on an enemy under the crosshair.</summary>
    public const string OptAutoFire = "OptAutoFire";
    /// <summary>int 0/1, missing = 0: assist, the bullet camera follows the last kill of a sniper level.</summary>
    public const string OptBulletCamera = "OptBulletCamera";
    /// <summary>int 0/1, missing = 0: the insertion flight is always skipped.</summary>
    public const string OptSkipFlight = "OptSkipFlight";
    /// <summary>int 0/1, missing = 0: the player has seen the insertion flight once (the Skip button is offered).</summary>
    public const string FlightSeen = "FlightSeen";
    /// <summary>int, prefix of one key per play action ("OptBind.Fire"...): a key code, or 1000 + a mouse button; missing = the default key.</summary>
    public const string OptBindPrefix = "OptBind.";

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
