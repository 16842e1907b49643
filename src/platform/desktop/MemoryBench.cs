/*
 * Drives the game through a fixed series of screens and prints a table of resident memory by kind
 * of mapping. Run enters each scene through RendererBench, plays a set number of frames with Play,
 * and Take then records a row. Mappings fills the row's parts by walking smaps once, with Kind
 * naming the group that the following Rss lines count towards. Printing waits for the last row,
 * because the table's lines are the union of the kinds seen in all rows.
 */
using System.Diagnostics;
using System.Globalization;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Desktop;

/// <summary>
/// `--bench memory`: the process's resident memory at the consent card, the main menu, level 20 in play and
/// level 20 again after every level has been played, each with what holds it, grouped by kind of mapping
/// (Linux: /proc/self/smaps). The built-in promotion service is not started here; where it runs as a child
/// process it is not part of the game's figure anyway.
/// </summary>
static class MemoryBench
{
    const double MiB = 1024 * 1024;

    public static void Run(DesktopHost host)
    {
        Console.WriteLine(F($"memory bench: {host.Width}x{host.Height}, GL {host.GlRenderer}; resident MiB after each screen has run 5 s"));
        var rows = new List<(string label, long rss, Dictionary<string, long> parts, string gc)>();
        // The mappings, the GC figures and the working set are read one after another, so the
        // kinds need not add up exactly to the resident line. GetTotalMemory(false) forces no
        // collection, so garbage still waiting is counted as live.
        void Take(string label)
        {
            var parts = Mappings();
            var info = GC.GetGCMemoryInfo();
            using var p = Process.GetCurrentProcess();
            rows.Add((label, p.WorkingSet64, parts, F($"managed live {GC.GetTotalMemory(false) / MiB:0.0}, GC committed {info.TotalCommittedBytes / MiB:0.0}, peak so far {p.PeakWorkingSet64 / MiB:0}")));
        }

        Prefs.DeleteKey(PrefKeys.UserContest);
        RendererBench.Enter(host, GameEntry.FirstScene, 0, play: false);
        // 300 frames at Play's step of 1/60 are the 5 seconds of game time named in the heading.
        Play(host, 300);
        Take("consent card");
        Prefs.SetInt(PrefKeys.UserContest, 2);
        RendererBench.Enter(host, "MainMenu", 0, play: false);
        Play(host, 300);
        Take("main menu");
        // Levels count from 0, so 19 is the one labelled level 20.
        RendererBench.Enter(host, "ZoltaGame", 19, play: true);
        Play(host, 300);
        Take("level 20 in play");
        for (int level = 0; level < 20; level++)
        {
            RendererBench.Enter(host, "ZoltaGame", level, play: true);
            Play(host, 60);
        }
        RendererBench.Enter(host, "ZoltaGame", 19, play: true);
        Play(host, 300);
        Take("level 20 after all twenty");

        // Kinds are ordered by their largest figure in any row, so a group that is big on one
        // screen only still ranks high.
        var kinds = rows.SelectMany(r => r.parts.Keys).Distinct()
            .OrderByDescending(k => rows.Max(r => r.parts.GetValueOrDefault(k))).ToList();
        Console.WriteLine(F($"{"",-28}") + string.Concat(rows.Select(r => F($"{r.label,28}"))));
        Console.WriteLine(F($"{"resident",-28}") + string.Concat(rows.Select(r => F($"{r.rss / MiB,28:0.0}"))));
        foreach (var k in kinds)
            Console.WriteLine(F($"{"  " + k,-28}") + string.Concat(rows.Select(r => F($"{r.parts.GetValueOrDefault(k) / MiB,28:0.0}"))));
        foreach (var r in rows) Console.WriteLine(F($"{r.label}: {r.gc}"));
    }

    // Fixed frame steps, so every run plays the same frames.
    static void Play(DesktopHost host, int frames)
    {
        host.FixedFrameTime = 1f / 60f;
        // RunLoop stops at a total of frames drawn, so the wanted frames are added to the count
        // reached so far.
        host.RunLoop(host.FramesDrawn + frames);
        host.FixedFrameTime = null;
    }

    /// <summary>Resident bytes by kind of mapping; empty where the system does not tell.</summary>
    internal static Dictionary<string, long> Mappings(string smaps = "/proc/self/smaps")
    {
        var parts = new Dictionary<string, long>();
        if (!File.Exists(smaps)) return parts;
        string kind = "anonymous";
        foreach (var line in File.ReadLines(smaps))
        {
            if (line.Length > 0 && IsMappingLine(line))
            {
                kind = Kind(MappingName(line));
                continue;
            }
            // "Rss: 1024 kB" loses its label and unit, parses as 1024 and adds 1048576 bytes. Many
            // mappings share a kind, so the values accumulate.
            if (line.StartsWith("Rss:", StringComparison.Ordinal)
                && long.TryParse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                parts[kind] = parts.GetValueOrDefault(kind) + kb * 1024;
        }
        return parts;
    }

    static bool IsMappingLine(string line)
    {
        // A header begins with an address range, so a dash comes before its first space.
        // AnonHugePages also starts with a hex digit, but without a dash it is not taken for a
        // header.
        int dash = line.IndexOf('-');
        return dash > 0 && line.IndexOf(' ') > dash && Uri.IsHexDigit(line[0]);
    }

    // The sixth field on: the path, [heap], [stack] or nothing.
    static string MappingName(string line)
    {
        int field = 0, i = 0;
        // Steps over five fields, treating a run of spaces as one gap. The rest of the line is
        // kept whole, so a path containing spaces survives.
        while (i < line.Length && field < 5)
        {
            while (i < line.Length && line[i] != ' ') i++;
            while (i < line.Length && line[i] == ' ') i++;
            field++;
        }
        return i < line.Length ? line[i..].Trim() : "";
    }

    internal static string Kind(string name)
    {
        // The first match wins, so the order matters: libcoreclr.so must meet the runtime test
        // before the general .so test, and System.Private.CoreLib.dll before the .dll test.
        if (name.Length == 0) return "anonymous (GC heap, arenas)";
        if (name.Contains("libLLVM", StringComparison.Ordinal)) return "GL driver's compiler (LLVM)";
        if (name.Contains("_dri.so", StringComparison.Ordinal) || name.Contains("libgallium", StringComparison.Ordinal) || name.Contains("libGL", StringComparison.Ordinal))
            return "GL driver";
        if (name == "[heap]") return "C heap";
        if (name.StartsWith("[stack", StringComparison.Ordinal)) return "stacks";
        if (name.Contains("doublemapper", StringComparison.Ordinal)) return "JIT code";
        if (name.Contains("libcoreclr", StringComparison.Ordinal) || name.Contains("libclrjit", StringComparison.Ordinal)
            || name.Contains("System.Private.CoreLib", StringComparison.Ordinal)) return "runtime";
        if (name.EndsWith(".dll", StringComparison.Ordinal)) return "managed assemblies";
        if (name.StartsWith("/SYSV", StringComparison.Ordinal) || name.StartsWith("/dev/shm", StringComparison.Ordinal)) return "shared with X";
        if (name.Contains(".so", StringComparison.Ordinal)) return "other native libraries";
        return "other";
    }

    /// <summary>
    /// Numbers print with a decimal point whatever the machine's locale.
    /// </summary>
    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
