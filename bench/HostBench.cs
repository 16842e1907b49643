using System.Diagnostics;

namespace Zolta.Bench;

/// <summary>
/// The desktop renderer's figures: runs `ZoltaCommando --bench` (the menu, levels 1, 3 and 20 and a synthetic scene at
/// 1280×720, ours against plain raylib drawing, with anti-aliasing and the automatic scale, memory, where the frame goes)
/// under xvfb-run when there is no display, and prints its lines.
/// By hand: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project src/platform/desktop -- --bench 5
/// </summary>
public sealed class HostBench : IBench
{
    public string Name => "desktop renderer";

    public void Run()
    {
        string root = FindRoot();
        if (root == null) { Console.WriteLine("  skipped: repository root not found"); return; }
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string xvfb = display ? null : Which("xvfb-run");
        if (!display && xvfb == null) { Console.WriteLine("  skipped: no display and no xvfb-run"); return; }

        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        if (xvfb != null)
        {
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        foreach (var a in new[] { "run", "-c", "Release", "--project", Path.Combine("src", "platform", "desktop"), "--", "--bench", "6", "--data-dir", Path.Combine(Path.GetTempPath(), "zolta-bench") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (!line.StartsWith("[") && !line.StartsWith("ALSA")) Console.WriteLine("  " + line);
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine($"  failed with exit code {p.ExitCode}: {err.Result.Trim()}");
    }

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ZoltaCommando.sln"))) return d.FullName;
        return null;
    }

    static string Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}
