/*
 * Times the two stages of putting level content into the game: building, measured once for the
 * whole set, and activation, measured level by level. Run loads the layouts and the mission table
 * first, builds into one runtime, then switches each root on for a single frame and off again
 * before going on. The per-level lines and the closing mean and worst come from that second loop.
 */
using System.Diagnostics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Bench;

/// <summary>
/// What loading the gameplay scene costs in level content: building all twenty levels (objects, renderers,
/// colliders), then activating each one (collider registration and the navigation bake), per level and in all.
/// </summary>
public sealed class LevelBuildBench : IBench
{
    public string Name => "level build";

    public void Run()
    {
        LevelLayouts.LoadAll();
        MissionTable.Load();
        // A throwaway build in its own runtime takes the first-call JIT cost and is disposed
        // before the measured runtime exists.
        using (var warm = new HeadlessRunner()) LevelBuilder.Build(0);

        using var h = new HeadlessRunner();
        int before = h.Runtime.AllObjects.Count;
        var sw = Stopwatch.StartNew();
        var all = LevelBuilder.BuildAll();
        sw.Stop();
        Console.WriteLine($"  build all {all.Length} levels: {sw.Elapsed.TotalMilliseconds:F0} ms, {h.Runtime.AllObjects.Count - before} objects");

        double worst = 0, total = 0;
        for (int i = 0; i < all.Length; i++)
        {
            var root = all[i].LevelObj;
            var renderers = root.GetComponentsInChildren<MeshRenderer>(true).Length;
            var colliders = root.GetComponentsInChildren<Collider>(true).Length;
            sw.Restart();
            root.SetActive(true);
            h.Frame();
            sw.Stop();
            var mesh = NavMesh.Current;
            double ms = sw.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, ms);
            total += ms;
            Console.WriteLine($"  {root.Name} {all[i].LevelObj.GetComponent<LevelRoot>().Layout.Name,-16} activate + bake + first frame: {ms,5:F0} ms  renderers {renderers,5}  colliders {colliders,4}  nav {mesh.Width}x{mesh.Depth} cells, {mesh.SpanCount} spans, {mesh.ComponentCount} regions");
            // Switched off again so that the next level's frame does not also carry this one.
            root.SetActive(false);
        }
        Console.WriteLine($"  level activation: mean {total / all.Length:F0} ms, worst {worst:F0} ms");
    }
}
