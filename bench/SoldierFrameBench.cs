using System.Diagnostics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Bench;

/// <summary>
/// What the enemies cost per frame in steady play: the level with the most soldiers, every soldier alerted
/// and chasing or shooting at the (invulnerable) player, against the same level built without its actors.
/// Figures: mean and worst frame time, and bytes allocated per frame on the game thread.
/// </summary>
public sealed class SoldierFrameBench : IBench
{
    public string Name => "soldier frame";

    const int Warmup = 600, Measured = 600;

    public void Run()
    {
        LevelLayouts.LoadAll();
        int busiest = 0, most = -1;
        for (int i = 0; i < LevelLayouts.Count; i++)
        {
            int n = LevelLayouts.Load(i).Soldiers.Count;
            if (n > most) { most = n; busiest = i; }
        }
        var without = Measure(busiest, withActors: false, out _);
        var with = Measure(busiest, withActors: true, out int soldiers);
        Console.WriteLine($"  level {busiest + 1}, {soldiers} soldiers alerted, {Measured} frames of 1/60 s");
        Console.WriteLine($"  without actors: mean {without.mean:F3} ms, worst {without.worst:F2} ms, {without.bytes:F0} B/frame");
        Console.WriteLine($"  with soldiers:  mean {with.mean:F3} ms, worst {with.worst:F2} ms, {with.bytes:F0} B/frame");
        Console.WriteLine($"  soldiers' share: {(with.mean - without.mean) * 1000.0 / Math.Max(1, soldiers):F1} us per soldier per frame, {(with.bytes - without.bytes):F0} B/frame");
    }

    static (double mean, double worst, double bytes) Measure(int level, bool withActors, out int soldiers)
    {
        Prefs.OpenInMemory();
        using var h = new HeadlessRunner();
        // The headless recorder keeps a growing list of every sound played; a silent output keeps that out of the figures.
        h.Runtime.GetSystem<AudioSystem>().Backend = new SilentAudio();
        BenchLevel.WithPlayer(h, level, withActors);
        var all = SceneObject.FindAll<TerroristAI>();
        soldiers = all.Length;
        foreach (var s in all) s.setAlert();

        h.Frames(Warmup);
        var sw = new Stopwatch();
        double worst = 0, total = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++)
        {
            sw.Restart();
            h.Frame();
            sw.Stop();
            double ms = sw.Elapsed.TotalMilliseconds;
            total += ms;
            worst = Math.Max(worst, ms);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Prefs.Close();
        return (total / Measured, worst, (double)allocated / Measured);
    }
}
