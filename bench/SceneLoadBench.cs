using System.Diagnostics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Bench;

/// <summary>
/// What loading each scene costs: the scenes of the build table (every registered scene when there is no
/// table yet), then the gameplay scene once per level. Each load runs in a fresh runtime; the first load of a
/// scene in the process is reported apart (it carries the JIT), then the best of a few warm loads.
/// Figures: time to build the scene, time of its first frame (activations, navigation bake), bytes allocated.
/// </summary>
public sealed class SceneLoadBench : IBench
{
    public string Name => "scene load";

    const int WarmRuns = 3;

    public void Run()
    {
        Prefs.OpenInMemory();
        GameEntry.Register();
        var names = SceneRegistry.BuildTable.Count > 0 ? SceneRegistry.BuildTable : SceneRegistry.Names;
        Console.WriteLine(SceneRegistry.BuildTable.Count > 0
            ? $"  {names.Count} scenes of the build table"
            : $"  no build table yet: all {names.Count} registered scenes");
        Console.WriteLine($"  {"scene",-28} {"cold ms",8} {"build ms",9} {"frame ms",9} {"MB",7} {"objects",8}");
        foreach (var name in names)
        {
            if (!SceneRegistry.Has(name)) { Console.WriteLine($"  {name,-28} not registered"); continue; }
            Report(name, name, level: 0);
        }

        int levels = LevelLayouts.Count;
        for (int level = 0; level < levels; level++)
            Report($"{ZoltaGameScene.Name} level {level + 1}", ZoltaGameScene.Name, level);
        Prefs.Close();
    }

    static void Report(string label, string scene, int level)
    {
        var cold = Load(scene, level);
        var best = cold;
        for (int i = 0; i < WarmRuns; i++)
        {
            var r = Load(scene, level);
            if (r.BuildMs + r.FrameMs < best.BuildMs + best.FrameMs) best = r;
        }
        Console.WriteLine($"  {label,-28} {cold.BuildMs + cold.FrameMs,8:F0} {best.BuildMs,9:F1} {best.FrameMs,9:F1} {best.Bytes / 1048576.0,7:F1} {best.Objects,8}");
    }

    readonly record struct LoadFigures(double BuildMs, double FrameMs, long Bytes, int Objects);

    static LoadFigures Load(string scene, int level)
    {
        Prefs.OpenInMemory();
        Prefs.SetInt("SelectedLevel", level);
        using var h = new HeadlessRunner(1f / 60f);
        h.Runtime.GetSystem<RenderWorld>();
        h.Runtime.GetSystem<EffectsSystem>();
        GC.Collect();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        h.LoadScene(scene);
        double build = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        h.Frame();
        double frame = sw.Elapsed.TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        return new LoadFigures(build, frame, bytes, h.Runtime.AllObjects.Count);
    }
}
