using System.Diagnostics;
using Zolta.Engine;

namespace Zolta.Desktop;

/// <summary>
/// Milliseconds since the process started, for the start-up log line: what the first frame waited for.
/// </summary>
static class StartupClock
{
    static readonly List<(string what, double ms)> Marks = new();
    static bool _reported;

    public static double Now
    {
        get
        {
            try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
            catch (InvalidOperationException) { return 0; }
        }
    }

    public static void Mark(string what)
    {
        if (!_reported) Marks.Add((what, Now));
    }

    /// <summary>Logs the marks once, at the first frame shown; returns that frame's time.</summary>
    public static double FirstFrameShown()
    {
        if (_reported) return 0;
        _reported = true;
        double t = Now;
        var parts = string.Join(", ", Marks.Select(m => $"{m.what} {m.ms:0}"));
        Log.Debug($"first frame shown after {t:0} ms ({parts})");
        return t;
    }
}
