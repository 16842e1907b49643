namespace Zolta.Engine;

/// <summary>Where the game keeps its preferences and log.</summary>
public static class AppPaths
{
    public const string EnvironmentVariable = "ZOLTA_DATA_DIR";
    public const string LogFileName = "zolta.log";

    /// <summary>Set by the host from its --data-dir option.</summary>
    public static string Override;

    /// <summary>
    /// $ZOLTA_DATA_DIR when set, else <see cref="Override"/>, else the platform's per-user data folder
    /// (XDG data home on Linux, roaming app data on Windows, Application Support on macOS).
    /// </summary>
    public static string DataDir
    {
        get
        {
            string env = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
            if (!string.IsNullOrWhiteSpace(Override)) return Path.GetFullPath(Override);
            return PlatformDataDir();
        }
    }

    public static string PlatformDataDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "ZoltaCommando");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "ZoltaCommando");
        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "zolta-commando");
    }

    public static string LogFilePath => Path.Combine(DataDir, LogFileName);

    /// <summary>Starts writing the log file in the data folder (the host calls this once at start-up).</summary>
    public static void OpenLogFile() => Log.OpenFile(LogFilePath);
}
