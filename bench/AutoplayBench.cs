using System.Diagnostics;
using Zolta.Game;

namespace Zolta.Bench;

/// <summary>
/// `autoplay`: the machine player plays all twenty levels of the real gameplay scene, each level in its own
/// process (several at once), up to three tries a level with a fresh seed each. One row per level; the exit
/// code is non-zero when a level is not won. `autoplay N [N…]` plays only those levels.
/// </summary>
public static class AutoplayBench
{
    public const int Tries = 3;

    public static int Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == "autoplay-level")
            return PlayOne(int.Parse(args[1]), int.Parse(args[2]));

        var levels = args.Skip(1).Select(int.Parse).ToList();
        if (levels.Count == 0) levels = Enumerable.Range(1, LevelLayouts.Count).ToList();
        int parallel = Math.Clamp(Environment.ProcessorCount * 2 / 3, 1, levels.Count);
        Console.WriteLine($"machine player: {levels.Count} level(s), {parallel} at a time, up to {Tries} tries each");
        var wall = Stopwatch.StartNew();
        var rows = new string[levels.Count];
        var won = new bool[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            string last = null;
            for (int attempt = 0; attempt < Tries; attempt++)
            {
                var line = RunChild(levels[i], attempt);
                var parts = line?.Split('\t');
                if (parts == null || parts.Length < 9) { last = $"{levels[i],3}  (no result: {line})"; continue; }
                var r = new MachineResult(int.Parse(parts[0]), parts[1], parts[2] == "won", float.Parse(parts[3]), int.Parse(parts[4]),
                    int.Parse(parts[5]), int.Parse(parts[6]), float.Parse(parts[7]), int.Parse(parts[8]));
                last = r.Row(attempt) + (r.Won ? "" : $"   ({r.TargetsLeft} left)");
                if (r.Won) { won[i] = true; break; }
            }
            rows[i] = last;
        });
        Console.WriteLine(MachineResult.Header);
        foreach (var r in rows) Console.WriteLine(r);
        int wins = won.Count(w => w);
        Console.WriteLine($"{wins} of {levels.Count} levels won; wall time {wall.Elapsed.TotalSeconds:F0} s");
        return wins == levels.Count ? 0 : 1;
    }

    static string RunChild(int level, int attempt)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var exe = Environment.ProcessPath!;
        psi.FileName = exe;
        // Started through the dotnet host, the child needs the bench assembly named.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(AutoplayBench).Assembly.Location);
        foreach (var a in new[] { "autoplay-level", level.ToString(), attempt.ToString() }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string result = null;
        string line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith("RESULT\t")) result = line.Substring(7);
        p.WaitForExit();
        return result;
    }

    static int PlayOne(int level, int attempt)
    {
        var r = MachineRun.Play(level - 1, seed: 1000 * level + attempt);
        Console.WriteLine(string.Join('\t', "RESULT", r.Level, r.Name, r.Won ? "won" : "lost", r.Seconds.ToString("F1"), r.Shots, r.Hits,
            r.HeadShots, r.HealthLeft.ToString("F0"), r.TargetsLeft));
        return 0;
    }
}
