/*
 * Builds a navigation mesh from seeded random boxes and measures queries, samples and walking
 * agents on it. Level bakes the mesh, draws the pairs, takes exact lengths, times the span search
 * against the coarse graph, hands over to Chasers for the route cache, and ends with short hops,
 * nearest-point samples and, if asked, AgentsWalking. The mesh's UseClusters, HeuristicWeight and
 * UseRouteCache carry over from one stage to the next, and so does Level's random generator, so
 * moving a stage changes what later ones run on.
 */
using System.Diagnostics;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Bench;

/// <summary>
/// Path queries per second on a 256 x 256 grid with random obstacles, bytes allocated per query, and the
/// cost of 50 agents walking that level; then the queries again on a 500 x 500 grid, the size of our
/// biggest levels.
/// </summary>
public sealed class PathBench : IBench
{
    public string Name => "navigation paths";

    public void Run()
    {
        Level(128f, 700, withAgents: true); // 256 cells of 0.5 m a side
        Level(250f, 2700, withAgents: false);
    }

    static void Level(float size, int obstacles, bool withAgents)
    {
        // Fixed seed, so obstacles, pairs, hops and agents repeat from run to run; an extra draw
        // shifts the values of the draws after it.
        var rnd = new Random(7);
        var boxes = new List<NavSourceBox> { NavSourceBox.Plane(Vector3.Zero, size, size) };
        for (int i = 0; i < obstacles; i++)
        {
            // 0.5 to 4.5 m in x, 1 to 4 m high and 0.3 to 4.3 m in z; the centre below is raised
            // by half the height so that the box stands on the ground.
            var extent = new Vector3(0.5f + (float)rnd.NextDouble() * 4f, 1f + (float)rnd.NextDouble() * 3f, 0.3f + (float)rnd.NextDouble() * 4f);
            // Kept inside the ground so the grid keeps the ground's size.
            var c = new Vector3(((float)rnd.NextDouble() - 0.5f) * (size - 6f), extent.Y / 2f, ((float)rnd.NextDouble() - 0.5f) * (size - 6f));
            boxes.Add(new NavSourceBox(c, extent, MathX.Euler(0, (float)rnd.NextDouble() * 360f, 0)));
        }

        using var h = new HeadlessRunner();
        var sw = Stopwatch.StartNew();
        var mesh = NavMesh.Bake(new NavBakeSettings(), boxes);
        sw.Stop();
        Console.WriteLine($"  {mesh.Width}x{mesh.Depth} cells, {boxes.Count} boxes: bake {sw.Elapsed.TotalMilliseconds:F0} ms ({mesh.SpanCount} spans, {mesh.ComponentCount} regions)");

        const int n = 2000;
        var from = new Vector3[n];
        var to = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            from[i] = RandomPoint(mesh, rnd, size);
            to[i] = RandomPoint(mesh, rnd, size);
        }
        Console.WriteLine($"  coarse graph: {mesh.ClusterCount} clusters, {mesh.CrossingCount} crossings, {mesh.EdgeCount} edges, baked in {mesh.ClusterBakeMilliseconds:F0} ms of the bake, {mesh.ClusterGraphBytes / 1024.0:F0} KiB");
        var path = new NavPath();
        // Warm-up over the same pairs, so the corner list has reached its size: the steady state is measured.
        for (int i = 0; i < n; i++) mesh.FindPath(from[i], to[i], NavMesh.AllAreas, path);

        // The exact search (unweighted A* over the spans) is the reference for lengths.
        var exact = new float[n];
        mesh.UseClusters = false;
        mesh.HeuristicWeight = 1f;
        for (int i = 0; i < n; i++) { mesh.FindPath(from[i], to[i], NavMesh.AllAreas, path); exact[i] = path.Length; }
        mesh.HeuristicWeight = NavMesh.DefaultHeuristicWeight;

        // Span search and coarse graph alternately, best of three each: the machine is shared.
        var best = new Dictionary<bool, (double us, long spans, long crossings, double bytes)>();
        // Overwritten in each round, unlike the best times, so what remains is the last round's
        // lengths.
        var lengths = new Dictionary<bool, float[]>();
        for (int round = 0; round < 3; round++)
            foreach (bool clusters in new[] { false, true })
            {
                mesh.UseClusters = clusters;
                // Random pairs seldom repeat a pair of clusters: measured without the route cache.
                mesh.UseRouteCache = false;
                var len = new float[n];
                // The mesh's counters are read before and after and subtracted, so a round reports
                // just its own expansions.
                long spans0 = mesh.SpansExpanded, cross0 = mesh.CrossingsExpanded;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (int i = 0; i < n; i++)
                {
                    mesh.FindPath(from[i], to[i], NavMesh.AllAreas, path);
                    len[i] = path.Length;
                }
                sw.Stop();
                double bytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)n;
                double us = sw.Elapsed.TotalMilliseconds * 1000 / n;
                // The whole tuple is replaced together, so the counts and bytes printed belong to
                // the same round as the time beside them.
                if (!best.TryGetValue(clusters, out var b0) || us < b0.us)
                    best[clusters] = (us, mesh.SpansExpanded - spans0, mesh.CrossingsExpanded - cross0, bytes);
                lengths[clusters] = len;
            }
        foreach (bool clusters in new[] { false, true })
        {
            var (us, spans, crossings, bytes) = best[clusters];
            var len = lengths[clusters];
            var ratios = new List<double>();
            double sum = 0;
            for (int i = 0; i < n; i++)
            {
                sum += len[i];
                // Pairs with an exact length of 1 m or less are skipped: the quotient says little
                // there, and a zero would end up as the divisor. They still count in sum, and so
                // in the average length.
                if (exact[i] > 1f) ratios.Add(len[i] / exact[i]);
            }
            ratios.Sort();
            string name = clusters ? "coarse graph" : "span search";
            // The p99 value is read at a truncated index of the sorted list: with 1,950 ratios,
            // 1950 * 0.99 = 1930.5 reads index 1930.
            Console.WriteLine($"  path queries, random pairs across the level, {name}: {us:F1} µs each, {spans / (double)n:F0} spans and {crossings / (double)n:F0} crossings expanded, {bytes:F1} bytes; {sum / n:F2} m on average, length / exact mean {ratios.Average():F4}, p99 {ratios[(int)(ratios.Count * 0.99)]:F4}, max {ratios[^1]:F4}");
        }
        Console.WriteLine($"  coarse graph / span search, µs per query: {best[true].us / best[false].us:F2}");
        // The rounds above leave the route cache off. Chasers switches it on at its end, so the
        // hops after it run with both the coarse graph and the cache.
        mesh.UseClusters = true;
        Chasers(mesh, size);
        long alloc0, alloc;

        // Short hops, the way soldiers re-aim near the player.
        alloc0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        int hops = 0;
        for (int i = 0; i < n; i++)
        {
            var a = from[i];
            // Up to 10 m along each axis from the pair's start. The end is not snapped to walkable
            // ground, so FindPath can fail; hops counts the queries that succeed.
            var b = a + new Vector3(((float)rnd.NextDouble() - 0.5f) * 20f, 0, ((float)rnd.NextDouble() - 0.5f) * 20f);
            if (mesh.FindPath(a, b, NavMesh.AllAreas, path)) hops++;
        }
        sw.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Console.WriteLine($"  path queries, hops within 10 m: {n / sw.Elapsed.TotalSeconds:F0} per second ({hops} found), {(double)alloc / n:F1} bytes each");

        alloc0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        // The point is moved 1 m up and slightly aside, so the query does not begin on the stored
        // position and has to search for the nearest one.
        for (int i = 0; i < n; i++) mesh.Sample(from[i] + new Vector3(0.3f, 1f, -0.2f), out _, 5f);
        sw.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Console.WriteLine($"  nearest-point samples within 5 m: {n / sw.Elapsed.TotalSeconds:F0} per second, {(double)alloc / n:F1} bytes each");

        if (withAgents) AgentsWalking(h, mesh, rnd, size);
    }

    /// <summary>
    /// A hundred soldiers in a 20 m patch at one end re-planning in turn toward a player walking slowly at the
    /// other end, the way a chase asks: with and without the route cache, lengths against the exact search.
    /// </summary>
    static void Chasers(NavMesh mesh, float size)
    {
        // Its own numbers, so the agents after it walk the same level as before it existed.
        var rnd = new Random(3);
        var chasers = new Vector3[100];
        // RandomPoint shrinks its square by 0.95, so dividing by 0.95 here gives offsets of up to
        // 10 m either way around the centre. The shift then carries the patch toward one corner:
        // on a 128 m level by -38.4 m on both axes.
        for (int i = 0; i < chasers.Length; i++)
            chasers[i] = RandomPoint(mesh, rnd, 20f / 0.95f) + new Vector3(-size * 0.3f, 0, -size * 0.3f);
        const int n = 2000;
        var goals = new Vector3[n];
        var track = new Vector3(size * 0.3f, 0, size * 0.3f);
        for (int i = 0; i < n; i++)
        {
            // The target moves 1 cm in x per query, 20 m over the 2,000, and sways up to 3 m in z.
            var g = track + new Vector3(i * 0.01f, 0, MathF.Sin(i * 0.01f) * 3f);
            // With no walkable point within 3 m, the previous goal is used again; the first entry
            // has no previous one and stays at the zero vector.
            goals[i] = mesh.Sample(g, out var hit, 3f) ? hit.Position : goals[Math.Max(i - 1, 0)];
        }
        var path = new NavPath();
        var exact = new float[n];
        mesh.UseClusters = false;
        mesh.HeuristicWeight = 1f;
        // The chasers take turns, so each asks 20 times, and the target has moved 1 m in x between
        // two queries of the same chaser.
        for (int i = 0; i < n; i++) { mesh.FindPath(chasers[i % 100], goals[i], NavMesh.AllAreas, path); exact[i] = path.Length; }
        mesh.HeuristicWeight = NavMesh.DefaultHeuristicWeight;
        mesh.UseClusters = true;
        var best = new double[2];
        Array.Fill(best, double.MaxValue);
        // Mean length ratio, indexed like best: 0 without the route cache, 1 with it.
        var ratio = new double[2];
        long hits = 0;
        for (int round = 0; round < 3; round++)
            for (int cached = 0; cached < 2; cached++)
            {
                mesh.UseRouteCache = cached == 1;
                long hits0 = mesh.RouteCacheHits;
                double sum = 0;
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < n; i++)
                {
                    mesh.FindPath(chasers[i % 100], goals[i], NavMesh.AllAreas, path);
                    // The floor of 1 cm keeps an exact length of zero from becoming the divisor.
                    sum += path.Length / Math.Max(exact[i], 0.01f);
                }
                best[cached] = Math.Min(best[cached], sw.Elapsed.TotalMilliseconds * 1000 / n);
                ratio[cached] = sum / n;
                if (cached == 1) hits = mesh.RouteCacheHits - hits0;
            }
        mesh.UseRouteCache = true;
        Console.WriteLine($"  100 chasers re-planning toward a walking player ~{Vector3.Distance(chasers[0], track):F0} m away: {best[0]:F1} µs per query without the route cache, {best[1]:F1} with it ({best[1] / best[0]:F2}, {hits * 100.0 / n:F0} % hits); length / exact mean {ratio[0]:F4} without, {ratio[1]:F4} with");
    }

    /// <summary>
    /// Keeps 50 agents supplied with destinations and times whole frames of the runtime, so walking
    /// and the handling of new destinations are counted together.
    /// </summary>
    static void AgentsWalking(HeadlessRunner h, NavMesh mesh, Random rnd, float size)
    {
        var agents = new List<NavMeshAgent>();
        h.Runtime.Build(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                var o = new SceneObject("agent" + i);
                o.Transform.Position = RandomPoint(mesh, rnd, size);
                agents.Add(o.AddComponent<NavMeshAgent>());
            }
        });
        // Drawn ahead of the laps so that finding random points stays out of the timing. There are
        // 400 goals for 50 agents; next runs on through the laps, and the modulo wraps it back to
        // the start.
        var goals = new Vector3[agents.Count * 8];
        for (int i = 0; i < goals.Length; i++) goals[i] = RandomPoint(mesh, rnd, size);
        int next = 0;
        foreach (var a in agents) a.SetDestination(goals[next++ % goals.Length]);
        // The frames right after the first destinations are run outside the measurement.
        h.Frames(60);

        const int frames = 1200;
        var sw = new Stopwatch();
        for (int lap = 1; lap <= 3; lap++)
        {
            int repaths = 0;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int f = 0; f < frames; f++)
            {
                h.Frame();
                // An agent with less than 0.5 m to go gets its next goal in the same frame, so the
                // walking goes on; the request itself is inside the timing.
                for (int i = 0; i < agents.Count; i++)
                    if (agents[i].RemainingDistance < 0.5f) { agents[i].SetDestination(goals[next++ % goals.Length]); repaths++; }
            }
            sw.Stop();
            long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            // A path longer than any before grows its agent's corner list once; later laps show the steady state.
            Console.WriteLine($"  50 agents walking, lap {lap}: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F0} µs per frame ({repaths} new destinations), {(double)alloc / frames:F1} bytes allocated per frame");
        }
    }

    /// <summary>
    /// Draws points in the middle 95 % of the level until one lies within 0.5 m of the mesh, and
    /// returns the snapped position. On a 128 m level the draws reach 60.8 m either way. After 100
    /// misses it gives up and returns the origin, which has not been checked against the mesh.
    /// </summary>
    static Vector3 RandomPoint(NavMesh mesh, Random rnd, float size)
    {
        for (int tries = 0; tries < 100; tries++)
        {
            var p = new Vector3(((float)rnd.NextDouble() - 0.5f) * size * 0.95f, 0, ((float)rnd.NextDouble() - 0.5f) * size * 0.95f);
            if (mesh.Sample(p, out var hit, 0.5f)) return hit.Position;
        }
        return Vector3.Zero;
    }
}
