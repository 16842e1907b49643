using System.Diagnostics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Bench;

/// <summary>
/// The gameplay scene loaded the way the game loads it, one level after another in one runtime: all twenty
/// levels, a second of play each, five rounds. Figures per round: load time and bytes allocated by the
/// loads, the scene's objects on level 20, managed heap and resident memory at the end of the round; then
/// the growth from round 1 to round 5.
/// </summary>
public sealed class LevelCycleBench : IBench
{
    public string Name => "level cycle";

    const int Rounds = 5, PlayFrames = 60;

    public void Run()
    {
        Prefs.OpenInMemory();
        GameEntry.Register();
        LevelLayouts.LoadAll();
        int levels = LevelLayouts.Count;
        using var h = new HeadlessRunner(1f / 60f);
        h.Runtime.GetSystem<RenderWorld>();
        h.Runtime.GetSystem<EffectsSystem>();
        Console.WriteLine($"  {"round",5} {"load ms",9} {"MB allocated",13} {"objects on 20",14} {"heap MB",8} {"resident MB",12}");
        double firstHeap = 0, firstResident = 0, lastHeap = 0, lastResident = 0;
        for (int round = 1; round <= Rounds; round++)
        {
            double loadMs = 0;
            long bytes = 0;
            int objects = 0;
            for (int level = 0; level < levels; level++)
            {
                Prefs.SetInt("SelectedLevel", level);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                h.LoadScene(ZoltaGameScene.Name);
                h.Frame();
                loadMs += sw.Elapsed.TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                if (level == levels - 1) objects = h.Runtime.AllObjects.Count;
                h.Frames(PlayFrames);
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            double heap = GC.GetTotalMemory(false) / 1048576.0;
            double resident = Process.GetCurrentProcess().WorkingSet64 / 1048576.0;
            if (round == 1) { firstHeap = heap; firstResident = resident; }
            lastHeap = heap;
            lastResident = resident;
            Console.WriteLine($"  {round,5} {loadMs,9:F0} {bytes / 1048576.0,13:F1} {objects,14} {heap,8:F1} {resident,12:F1}");
        }
        Console.WriteLine($"  round 1 to {Rounds}: heap {100 * (lastHeap - firstHeap) / firstHeap:+0.0;-0.0}%, resident {100 * (lastResident - firstResident) / firstResident:+0.0;-0.0}%");
        Prefs.Close();
    }
}
