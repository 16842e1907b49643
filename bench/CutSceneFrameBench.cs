using System.Diagnostics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Bench;

/// <summary>
/// The helicopter insertion on the first level and the largest map, phase by phase: the scene's build, the
/// intro flight, the hover waiting for the jump, the jump and free fall, and the fall under the canopy.
/// Figures per phase: mean and 99th-percentile frame cost, bytes allocated per frame, GC counts.
/// </summary>
public sealed class CutSceneFrameBench : IBench
{
    public string Name => "cutscene frame";

    public void Run()
    {
        Prefs.OpenInMemory();
        GameEntry.Register();
        if (!SceneRegistry.Has("Loading 1")) SceneRegistry.Register("Loading 1", () => new SceneObject("Loading"));
        int largest = 0;
        float area = 0f;
        for (int i = 0; i < LevelLayouts.Count; i++)
        {
            var t = LevelLayouts.Load(i).Terrain;
            if (t != null && t.Size.X * t.Size.Z > area) { area = t.Size.X * t.Size.Z; largest = i; }
        }
        // One warm pass so the figures do not carry the JIT.
        RunLevel(0, report: false);
        RunLevel(0, report: true);
        if (largest != 0) RunLevel(largest, report: true);
        Prefs.Close();
    }

    static void RunLevel(int level, bool report)
    {
        Prefs.OpenInMemory();
        Prefs.SetInt("SelectedLevel", level);
        using var h = new HeadlessRunner(1f / 60f);
        h.Runtime.GetSystem<AudioSystem>().Backend = new SilentAudio();
        h.Runtime.GetSystem<RenderWorld>();
        h.Runtime.GetSystem<EffectsSystem>();
        var build = Stopwatch.StartNew();
        h.LoadScene(CutSceneScene.Name);
        build.Stop();
        h.Frames(60);

        var intro = Measure(h, 60 * 35);
        h.RunGameSeconds(41.2f - 36f);
        var hover = Measure(h, 120);
        var c = SceneObject.FindFirst<CutSceneController>();
        c.jumpNow();
        var jump = Measure(h, 150);
        c.openParachuteButton();
        var canopy = Measure(h, 240);

        if (!report) return;
        Console.WriteLine($"  level {level + 1}: scene built in {build.Elapsed.TotalMilliseconds:F0} ms");
        Print("intro flight", intro);
        Print("waiting to jump", hover);
        Print("jump and free fall", jump);
        Print("under the canopy", canopy);
    }

    readonly record struct Figures(int Frames, double MeanUs, double P99Us, double BytesPerFrame, int Gen0, int Gen1, int Gen2);

    static void Print(string what, Figures f) =>
        Console.WriteLine($"    {what,-20} {f.Frames,5} frames  mean {f.MeanUs,6:F0} µs  p99 {f.P99Us,6:F0} µs  {f.BytesPerFrame,7:F0} B/frame  GC {f.Gen0}/{f.Gen1}/{f.Gen2}");

    static Figures Measure(HeadlessRunner h, int frames)
    {
        var costs = new double[frames];
        var ui = UISystem.For(h.Runtime);
        ui.CollectDrawList(DrawList);
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            h.Frame();
            // The host collects the screen's draw list every frame it draws.
            ui.CollectDrawList(DrawList);
            sw.Stop();
            costs[i] = sw.Elapsed.TotalMicroseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        var sorted = (double[])costs.Clone();
        Array.Sort(sorted);
        return new Figures(frames, costs.Average(), sorted[Math.Min(frames - 1, (int)Math.Ceiling(0.99 * frames) - 1)], (double)alloc / frames,
            GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
    }

    static readonly List<UIDrawItem> DrawList = new();
}
