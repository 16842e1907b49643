/*
 * Compares two ways of answering the same path queries against an exact length, level by level.
 * Run builds a level without actors in its own runtime, activates it so that NavMesh.Current is
 * its mesh, and lets Pairs2 choose the end points. The exact lengths have to be taken before the
 * timed rounds, which divide by them. Which search answers is set by the mesh's UseClusters and
 * HeuristicWeight, so these are switched around the query loops.
 */
using System.Diagnostics;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Bench;

/// <summary>
/// Path queries on each of the twenty levels' own meshes: random pairs of points on the walkable area the most
/// of it shares, answered by the exact search (the length reference), the span search and the coarse graph.
/// Prints time per query, the coarse path's length against the exact one, and what the coarse graph costs.
/// </summary>
public sealed class LevelPathBench : IBench
{
    public string Name => "level paths";

    const int Pairs = 400;

    public void Run()
    {
        LevelLayouts.LoadAll();
        MissionTable.Load();
        var all = new List<double>();
        double spanUs = 0, coarseUs = 0;
        for (int level = 0; level < 20; level++)
        {
            using var h = new HeadlessRunner();
            var design = LevelBuilder.Build(level, null, withActors: false);
            design.LevelObj.SetActive(true);
            var mesh = NavMesh.Current;
            var (from, to) = Pairs2(mesh, new Random(100 + level));
            var path = new NavPath();
            var exact = new float[Pairs];
            // With clusters off and the heuristic unweighted, A* gives the shortest length the
            // spans allow; the weight goes back to its default before anything is timed.
            mesh.UseClusters = false;
            mesh.HeuristicWeight = 1f;
            for (int i = 0; i < Pairs; i++) { mesh.FindPath(from[i], to[i], NavMesh.AllAreas, path); exact[i] = path.Length; }
            mesh.HeuristicWeight = NavMesh.DefaultHeuristicWeight;

            var ratios = new List<double>();
            // Microseconds per query, index 0 for the span search and 1 for the coarse graph. The
            // fastest of five rounds is kept to shed noise: 8 ms for 400 pairs gives 20 µs.
            double[] best = { double.MaxValue, double.MaxValue };
            for (int round = 0; round < 5; round++)
                for (int mode = 0; mode < 2; mode++)
                {
                    mesh.UseClusters = mode == 1;
                    var sw = Stopwatch.StartNew();
                    for (int i = 0; i < Pairs; i++)
                    {
                        mesh.FindPath(from[i], to[i], NavMesh.AllAreas, path);
                        // One round is enough for the lengths. Pairs with an exact length of 5 m
                        // or less are left out, which also keeps zero out of the divisor; 41 m
                        // against an exact 40 m adds 1.025.
                        if (mode == 1 && round == 0 && exact[i] > 5f) ratios.Add(path.Length / exact[i]);
                    }
                    best[mode] = Math.Min(best[mode], sw.Elapsed.TotalMilliseconds * 1000 / Pairs);
                }
            mesh.UseClusters = true;
            ratios.Sort();
            all.AddRange(ratios);
            spanUs += best[0];
            coarseUs += best[1];
            Console.WriteLine($"  level {level + 1,2} {mesh.Width}x{mesh.Depth}: span search {best[0],6:F1} µs, coarse graph {best[1],5:F1} µs ({best[1] / best[0]:F2}); length / exact mean {ratios.Average():F4}, p99 {ratios[(int)(ratios.Count * 0.99)]:F4}, max {ratios[^1]:F4}; {mesh.ClusterCount} clusters, {mesh.CrossingCount} crossings, {mesh.ClusterGraphBytes / 1024.0:F0} KiB, baked in {mesh.ClusterBakeMilliseconds:F1} ms");
        }
        all.Sort();
        Console.WriteLine($"  all twenty levels, {all.Count} paths over 5 m: length / exact mean {all.Average():F4}, p99 {all[(int)(all.Count * 0.99)]:F4}, max {all[^1]:F4}; mean µs span search {spanUs / 20:F1}, coarse graph {coarseUs / 20:F1} ({coarseUs / spanUs:F2})");
    }

    /// <summary>Random points on spans of the region most spans belong to.</summary>
    static (Vector3[], Vector3[]) Pairs2(NavMesh mesh, Random rnd)
    {
        // Counts spans per region id; taking both ends from the largest region means a query is
        // not lost to two areas with no link between them.
        var count = new Dictionary<int, int>();
        foreach (int c in mesh._comp) count[c] = count.GetValueOrDefault(c) + 1;
        int main = count.MaxBy(kv => kv.Value).Key;
        var spans = Enumerable.Range(0, mesh.SpanCount).Where(s => mesh._comp[s] == main).ToArray();
        var from = new Vector3[Pairs];
        var to = new Vector3[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            from[i] = mesh.SpanPosition(spans[rnd.Next(spans.Length)]);
            to[i] = mesh.SpanPosition(spans[rnd.Next(spans.Length)]);
        }
        return (from, to);
    }
}
