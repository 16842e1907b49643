/*
 * Runs the built game as a child process and returns its exit code together with everything it
 * printed. Callers should consult WhyNoWindow first: with no display, Run takes its launcher from
 * XvfbRun, which is null when the tool is not on the PATH.
 */
using System.Diagnostics;

namespace Zolta.Tests.Desktop;

/// <summary>Starts the built desktop executable, under Xvfb when there is no display.</summary>
static class DesktopProcess
{
    /// <summary>
    /// Found beside the loaded Program assembly; being a .dll, it is passed to the dotnet host as
    /// an argument.
    /// </summary>
    public static string ExecutablePath =>
        Path.Combine(Path.GetDirectoryName(typeof(Zolta.Desktop.Program).Assembly.Location)!, "ZoltaCommando.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string XvfbRun
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                if (dir.Length == 0) continue;
                var p = Path.Combine(dir, "xvfb-run");
                if (File.Exists(p)) return p;
            }
            return null;
        }
    }

    /// <summary>Why a window cannot be opened here, or null when it can.</summary>
    public static string WhyNoWindow =>
        HasDisplay || XvfbRun != null ? null : "no display and no xvfb-run: install xvfb (apt-get install -y xvfb xauth libgl1-mesa-dri) to run the window test";

    public static (int exitCode, string output) Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay)
        {
            psi.FileName = "dotnet";
        }
        else
        {
            psi.FileName = XvfbRun;
            // The -a option lets xvfb-run pick a free display number, so parallel runs do not
            // collide.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("ZOLTA_DATA_DIR");
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; if one filled up unread, the child would
        // block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            // Kills the whole process tree, because under xvfb-run the game is a descendant of the
            // started process. The exception covers a child that exits just before the kill.
            try { p.Kill(true); } catch (InvalidOperationException) { }
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
