using System.Diagnostics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Bench;

/// <summary>
/// `soak [ROUNDS] [SECONDS]`: the real gameplay scene, all twenty levels in sequence in one process and one
/// runtime, each played by the machine player for up to SECONDS of game time (default 120), ROUNDS times
/// (default 5). After each round: resident memory and the managed heap after a full collection, and the
/// error lines logged. Memory that grows from round 2 on is something a scene load leaves behind.
/// </summary>
public sealed class SoakBench : IBench, IBenchWithArgs
{
    public string Name => "soak";

    public void Run() => Run([]);

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? Math.Max(1, r) : 5;
        float seconds = args.Length > 1 && float.TryParse(args[1], out float s) ? Math.Max(1f, s) : 120f;
        var errors = new Dictionary<string, int>();
        void Listen(LogLevel level, string line)
        {
            if (level != LogLevel.Error) return;
            string first = line.Split('\n')[0];
            lock (errors) errors[first] = errors.GetValueOrDefault(first) + 1;
        }
        bool echo = Log.EchoToStderr;
        Log.EchoToStderr = false;
        Log.Line += Listen;
        try { Soak(rounds, seconds, errors); }
        finally
        {
            Log.Line -= Listen;
            Log.EchoToStderr = echo;
        }
    }

    static void Soak(int rounds, float seconds, Dictionary<string, int> errors)
    {
        Prefs.OpenInMemory();
        GameEntry.Register();
        var mission = MissionTable.Load()[0];
        int levels = mission.Levels.Length;
        Prefs.SetInt(PrefKeys.TotalLevels, levels);
        foreach (var key in new[] { PrefKeys.MP5, PrefKeys.AK47, PrefKeys.Shotgun, PrefKeys.M4Rifle, PrefKeys.SniperRifle, PrefKeys.Grenades })
            Prefs.SetInt(key, 1);

        Console.WriteLine($"  {levels} levels x {rounds} rounds, up to {seconds:F0} s of play each, one runtime");
        Console.WriteLine("  round  won  frames   wall s  resident MB  managed MB  GC committed MB  errors");
        var resident = new long[rounds];
        var managed = new long[rounds];
        var committed = new long[rounds];
        using var h = new HeadlessRunner(1f / 60f);
        for (int round = 0; round < rounds; round++)
        {
            var wall = Stopwatch.StartNew();
            int won = 0;
            long frames = 0;
            for (int level = 0; level < levels; level++)
            {
                var (w, f) = PlayLevel(h, level, mission.Levels[level].isSniperLevel, seconds, seed: 1000 + level);
                if (w) won++;
                frames += f;
            }
            wall.Stop();
            (resident[round], managed[round], committed[round]) = Memory();
            int errorCount;
            lock (errors) errorCount = errors.Values.Sum();
            Console.WriteLine($"  {round + 1,5}  {won,3}  {frames,6}  {wall.Elapsed.TotalSeconds,7:F1}  {resident[round] / 1048576.0,11:F1}  {managed[round] / 1048576.0,10:F1}  {committed[round] / 1048576.0,15:F1}  {errorCount,6}");
        }
        if (rounds >= 3)
        {
            int last = rounds - 1;
            Console.WriteLine($"  growth from round 2 to {rounds}: resident {Growth(resident[1], resident[last]):+0.0;-0.0} %, managed {Growth(managed[1], managed[last]):+0.0;-0.0} %, GC committed {Growth(committed[1], committed[last]):+0.0;-0.0} % (goal: under 5 %)");
        }
        lock (errors)
        {
            Console.WriteLine(errors.Count == 0 ? "  no error lines" : $"  error lines ({errors.Values.Sum()}):");
            foreach (var (line, n) in errors.OrderByDescending(e => e.Value)) Console.WriteLine($"    {n,5} x {line}");
        }
    }

    static (bool won, int frames) PlayLevel(HeadlessRunner h, int level, bool sniper, float seconds, int seed)
    {
        Prefs.SetInt(PrefKeys.SelectedLevel, level);
        h.LoadScene(ZoltaGameScene.Name);
        h.Frame();
        var controller = SceneObject.FindFirst<GameplayController>();
        controller._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
        var bot = new MachinePlayer(sniper, seed);
        int max = (int)(seconds * 60f), f = 0;
        for (; f < max; f++)
        {
            bot.Think(h.FrameTime * MathF.Max(Time.TimeScale, 0f));
            h.Frame();
            if (controller._levelComplete.ActiveSelf) return (true, f + 1);
            if (controller._levelFailed.ActiveSelf) break;
        }
        return (false, f + 1);
    }

    static (long resident, long managed, long committed) Memory()
    {
        // Aggressive: the collector also hands back the memory it keeps for later, so resident memory shows what
        // is held, not how much room the last round's garbage left the collector with.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return (p.WorkingSet64, GC.GetTotalMemory(false), GC.GetGCMemoryInfo(GCKind.Any).TotalCommittedBytes);
    }

    static double Growth(long from, long to) => from == 0 ? 0 : (to - from) * 100.0 / from;
}
