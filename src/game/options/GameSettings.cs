using Zolta.Engine;

namespace Zolta.Game;

/// <summary>How the on-screen touch controls show.</summary>
public enum TouchControlsMode { Shown = 0, Hidden = 1, Automatic = 2 }

/// <summary>
/// The player's options, read from and written to the preference store at the moment they are needed.
/// Every read checks the stored value: a missing, damaged (wrong type, not a number) or out-of-range one
/// reads as its default, so a bad file never breaks a setting. Writes clamp to the range.
/// </summary>
public static class GameSettings
{
    public const float SensitivityMin = 0.5f, SensitivityMax = 10f, SensitivityDefault = 3f;
    public const float FieldOfViewMin = 60f, FieldOfViewMax = 100f, FieldOfViewDefault = 65f;
    public static readonly int[] FrameRateCaps = { 0, 30, 60, 120, 144, 240 };

    /// <summary>Goes up with every change, so what applies an option knows to look again.</summary>
    public static int Version { get; private set; }

    /// <summary>Aim sensitivity: the pause slider's "SensAim", the same value on both screens.</summary>
    public static float Sensitivity
    {
        get => ReadFloat(PrefKeys.SensAim, SensitivityMin, SensitivityMax, SensitivityDefault);
        set { Prefs.SetFloat(PrefKeys.SensAim, Clamp(value, SensitivityMin, SensitivityMax, SensitivityDefault)); Version++; }
    }

    public static bool InvertY { get => ReadBool(PrefKeys.OptInvertY, false); set { WriteBool(PrefKeys.OptInvertY, value); Version++; } }

    public static float FieldOfView
    {
        get => ReadFloat(PrefKeys.OptFieldOfView, FieldOfViewMin, FieldOfViewMax, FieldOfViewDefault);
        set { Prefs.SetFloat(PrefKeys.OptFieldOfView, Clamp(value, FieldOfViewMin, FieldOfViewMax, FieldOfViewDefault)); Version++; }
    }

    /// <summary>The aim key aims while held; false: each press toggles (as the on-screen zoom button always does).</summary>
    public static bool AimHold { get => ReadBool(PrefKeys.OptAimHold, true); set { WriteBool(PrefKeys.OptAimHold, value); Version++; } }

    public static int MasterVolume { get => ReadPercent(PrefKeys.OptMasterVolume); set { WritePercent(PrefKeys.OptMasterVolume, value); Version++; } }
    public static int MusicVolume { get => ReadPercent(PrefKeys.OptMusicVolume); set { WritePercent(PrefKeys.OptMusicVolume, value); Version++; } }
    public static int EffectsVolume { get => ReadPercent(PrefKeys.OptEffectsVolume); set { WritePercent(PrefKeys.OptEffectsVolume, value); Version++; } }

    public static bool Fullscreen { get => ReadBool(PrefKeys.OptFullscreen, false); set { WriteBool(PrefKeys.OptFullscreen, value); FullscreenForRun = null; Version++; } }
    public static bool VSync { get => ReadBool(PrefKeys.OptVSync, true); set { WriteBool(PrefKeys.OptVSync, value); VSyncForRun = null; Version++; } }

    /// <summary>
    /// The command line's window choices for this run (null: none given). They win over the saved options each
    /// time the options are applied, until the player changes that option in the game (which saves it).
    /// </summary>
    public static bool? FullscreenForRun, VSyncForRun;
    public static AntialiasingMode? AntialiasingForRun;

    /// <summary>What is in effect now: the command line's choice for the run, else the saved option.</summary>
    public static bool FullscreenInEffect => FullscreenForRun ?? Fullscreen;
    public static bool VSyncInEffect => VSyncForRun ?? VSync;
    public static AntialiasingMode AntialiasingInEffect => AntialiasingForRun ?? Antialiasing;

    /// <summary>0 for none, else one of <see cref="FrameRateCaps"/>.</summary>
    public static int FrameRateCap
    {
        get
        {
            int v = ReadInt(PrefKeys.OptFrameRateCap, 0);
            return Array.IndexOf(FrameRateCaps, v) >= 0 ? v : 0;
        }
        set { Prefs.SetInt(PrefKeys.OptFrameRateCap, Array.IndexOf(FrameRateCaps, value) >= 0 ? value : 0); Version++; }
    }

    public static bool ShowFps { get => ReadBool(PrefKeys.OptShowFps, false); set { WriteBool(PrefKeys.OptShowFps, value); Version++; } }

    /// <summary>Share of the window (%) the 3D scene is drawn at while <see cref="AutoRenderScale"/> is off; the UI is always drawn at full resolution.</summary>
    public static int RenderScale
    {
        get
        {
            int v = ReadInt(PrefKeys.OptRenderScale, GraphicsSettings.MaxScalePercent);
            return v is >= GraphicsSettings.MinScalePercent and <= GraphicsSettings.MaxScalePercent ? v : GraphicsSettings.MaxScalePercent;
        }
        set { Prefs.SetInt(PrefKeys.OptRenderScale, Math.Clamp(value, GraphicsSettings.MinScalePercent, GraphicsSettings.MaxScalePercent)); Version++; }
    }

    /// <summary>The render scale follows the frame time (toward the frame-rate cap, or 60 frames a second without one).</summary>
    public static bool AutoRenderScale { get => ReadBool(PrefKeys.OptRenderScaleAuto, true); set { WriteBool(PrefKeys.OptRenderScaleAuto, value); Version++; } }

    public static AntialiasingMode Antialiasing
    {
        get
        {
            int v = ReadInt(PrefKeys.OptAntialiasing, 0);
            return Enum.IsDefined(typeof(AntialiasingMode), v) ? (AntialiasingMode)v : AntialiasingMode.Auto;
        }
        set { Prefs.SetInt(PrefKeys.OptAntialiasing, Enum.IsDefined(value) ? (int)value : 0); AntialiasingForRun = null; Version++; }
    }

    public static TouchControlsMode TouchControls
    {
        get
        {
            int v = ReadInt(PrefKeys.OptTouchControls, 0);
            return v is >= 0 and <= 2 ? (TouchControlsMode)v : TouchControlsMode.Shown;
        }
        set { Prefs.SetInt(PrefKeys.OptTouchControls, value is >= TouchControlsMode.Shown and <= TouchControlsMode.Automatic ? (int)value : 0); Version++; }
    }

    public static bool Subtitles { get => ReadBool(PrefKeys.OptSubtitles, true); set { WriteBool(PrefKeys.OptSubtitles, value); Version++; } }
    public static bool MarkerShapes { get => ReadBool(PrefKeys.OptMarkerShapes, true); set { WriteBool(PrefKeys.OptMarkerShapes, value); Version++; } }
    public static bool AutoFire { get => ReadBool(PrefKeys.OptAutoFire, false); set { WriteBool(PrefKeys.OptAutoFire, value); Version++; } }
    public static bool BulletCamera { get => ReadBool(PrefKeys.OptBulletCamera, false); set { WriteBool(PrefKeys.OptBulletCamera, value); Version++; } }
    public static bool AlwaysSkipFlight { get => ReadBool(PrefKeys.OptSkipFlight, false); set { WriteBool(PrefKeys.OptSkipFlight, value); Version++; } }
    public static bool FlightSeen { get => ReadBool(PrefKeys.FlightSeen, false); set { WriteBool(PrefKeys.FlightSeen, value); Version++; } }

    /// <summary>Pushes the sound and window options to the engine and the host; safe to call at any time.</summary>
    public static void Apply()
    {
        ApplyAudio();
        ApplyDisplay();
    }

    public static void ApplyAudio()
    {
        var rt = Runtime.Current;
        if (rt == null) return;
        var audio = rt.GetSystem<AudioSystem>();
        audio.MasterVolume = MasterVolume / 100f;
        audio.MusicVolume = MusicVolume / 100f;
        audio.EffectsVolume = EffectsVolume / 100f;
    }

    public static void ApplyDisplay()
    {
        Display.Fullscreen = FullscreenInEffect;
        Display.VSync = VSyncInEffect;
        Display.FrameRateCap = FrameRateCap;
        Display.ShowFps = ShowFps;
        Display.FullscreenToggled = v => Fullscreen = v;
        GraphicsSettings.RenderScalePercent = RenderScale;
        GraphicsSettings.AutoRenderScale = AutoRenderScale;
        GraphicsSettings.Antialiasing = AntialiasingInEffect;
        GraphicsSettings.TargetFrameRate = Display.FrameRateCap > 0 ? Display.FrameRateCap : GraphicsSettings.DefaultTargetFrameRate;
        Version++;
    }

    // ---- checked reads ----

    internal static float ReadFloat(string key, float min, float max, float fallback)
    {
        if (!Prefs.HasKey(key)) return fallback;
        float v = Prefs.GetFloat(key, float.NaN);
        return float.IsFinite(v) && v >= min && v <= max ? v : fallback;
    }

    internal static int ReadInt(string key, int fallback)
    {
        if (!Prefs.HasKey(key)) return fallback;
        // A wrong-typed value reads as the sentinel, which no option uses.
        return Prefs.GetInt(key, int.MinValue) is var v && v != int.MinValue ? v : fallback;
    }

    static bool ReadBool(string key, bool fallback) => ReadInt(key, fallback ? 1 : 0) switch { 0 => false, 1 => true, _ => fallback };

    static void WriteBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    static int ReadPercent(string key)
    {
        int v = ReadInt(key, 100);
        return v is >= 0 and <= 100 ? v : 100;
    }

    static void WritePercent(string key, int value) => Prefs.SetInt(key, Math.Clamp(value, 0, 100));

    static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
