/*
 * Compares two ways of answering the same path query on one mesh: `UseClusters` switches between
 * the exact search and the coarse graph. `Level` builds named box layouts, and the tests run both
 * modes between the same points and compare status, last corner and length. The counters
 * `CrossingsExpanded` and `RouteCacheHits` are read before and after a query to prove that the
 * graph or its cache did the work. Most tests build a private mesh; the rebake test uses the
 * static current one and so needs a runner.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.NavigationFixtures;

namespace Zolta.Tests.Engine;

/// <summary>
/// Long paths go through the coarse graph baked with the mesh. On levels with walls, doorways, a roof reached by a
/// ramp, steps, a sealed room and scattered boxes, its paths must end where the exact search's end, stay on
/// the mesh and clear of every edge, and be hardly longer.
/// </summary>
public class NavigationClusterTests
{
    /// <summary>
    /// The centre sits at half the height, so the box stands on Y 0 and its top is at `rise`: 0.9
    /// gives a centre at 0.45.
    /// </summary>
    static NavSourceBox Platform(float x, float z, float size, float rise) => Box(x, rise / 2f, z, size, rise, size);

    /// <summary>
    /// Starts from a 48 m ground, reaching from -24 to 24, and adds the boxes for the named layout.
    /// A name without a case yields the bare ground, with no error.
    /// </summary>
    static List<NavSourceBox> Level(string name)
    {
        var boxes = new List<NavSourceBox> { Ground(48f) };
        switch (name)
        {
            case "walls and doorways":
                // Three long walls across the level, each with one doorway at a different place.
                foreach (var (z, door) in new[] { (-12f, -14f), (0f, 10f), (12f, -2f) })
                {
                    // The two pieces leave a 1.8 m gap centred on `door`. For a door at -14 the
                    // left piece is 9.1 m wide, from -24 to -14.9, and the right one 37.1 m wide,
                    // from -13.1 to 24.
                    boxes.Add(Box((-24f + door - 0.9f) / 2f, 1.5f, z, door - 0.9f + 24f, 3f, 0.3f));
                    boxes.Add(Box((24f + door + 0.9f) / 2f, 1.5f, z, 24f - door - 0.9f, 3f, 0.3f));
                }
                boxes.Add(Box(-6f, 1.5f, 5f, 0.3f, 3f, 8f)); // a pocket behind it, open at its north end
                break;
            case "roof, steps and a sealed room":
                // Pieces 29 m or wider are left out, since this level already has its own ground.
                // The rest move by -10 in X and Z, which leaves room for the platforms and the
                // sealed room.
                foreach (var b in RoofOnPillars(withRamp: true))
                    if (b.Size.X < 29f) boxes.Add(new NavSourceBox(b.Center + new Vector3(-10f, 0, -10f), b.Size, b.Rotation));
                // This top is at 0.3 and the next at 0.6, so climbing both takes two rises of 0.3
                // m.
                boxes.Add(Platform(12f, -12f, 6f, 0.3f));
                boxes.Add(Platform(12f, -12f, 3f, 0.6f)); // a step up onto a step
                boxes.Add(Platform(-14f, 14f, 5f, 0.9f)); // too high: its top is a region of its own
                boxes.AddRange(SealedRoom(10f, 12f));
                break;
            case "scattered boxes":
                // The seed fixes the layout. Arguments are evaluated left to right, so reordering
                // the draws for X, Z, width, depth and angle would produce a different level.
                var rnd = new Random(11);
                for (int i = 0; i < 90; i++)
                    boxes.Add(Box(((float)rnd.NextDouble() - 0.5f) * 42f, 1f, ((float)rnd.NextDouble() - 0.5f) * 42f,
                        0.5f + (float)rnd.NextDouble() * 4f, 2f, 0.3f + (float)rnd.NextDouble() * 4f, (float)rnd.NextDouble() * 180f));
                break;
        }
        return boxes;
    }

    /// <summary>
    /// These strings must match the cases in `Level` exactly, or the theory would run on bare
    /// ground.
    /// </summary>
    public static TheoryData<string> Levels() => new() { "walls and doorways", "roof, steps and a sealed room", "scattered boxes" };

    /// <summary>
    /// Picks a random span and shifts the point by up to 0.2 m sideways and 0.2 m up, so queries
    /// start off centre and have to be snapped. Spans in closed-off regions can be drawn too, which
    /// brings partial paths into the comparison.
    /// </summary>
    static Vector3 RandomPoint(NavMesh mesh, Random rnd)
    {
        var p = mesh.SpanPosition(rnd.Next(mesh.SpanCount));
        return p + new Vector3(((float)rnd.NextDouble() - 0.5f) * 0.4f, 0.2f, ((float)rnd.NextDouble() - 0.5f) * 0.4f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Coarse_paths_end_where_exact_ones_do_stay_clear_of_every_edge_and_are_hardly_longer(string level)
    {
        var mesh = NavMesh.Build(new NavBakeSettings(), Level(level));
        // Guards the comparison below: with few clusters or no crossings the coarse search would
        // have nothing to do.
        Assert.True(mesh.ClusterCount > 20 && mesh.CrossingCount > 0, $"{mesh.ClusterCount} clusters, {mesh.CrossingCount} crossings");
        var rnd = new Random(5);
        var exact = new NavPath();
        var coarse = new NavPath();
        var problems = new List<string>();
        double ratioSum = 0;
        int measured = 0;
        long crossings = mesh.CrossingsExpanded;
        for (int i = 0; i < 300; i++)
        {
            var from = RandomPoint(mesh, rnd);
            var to = RandomPoint(mesh, rnd);
            mesh.UseClusters = false;
            // A heuristic weight of 1 keeps the reference search from trading length for speed.
            // The default weight is restored for the coarse query, so that it is tested as callers
            // get it.
            mesh.HeuristicWeight = 1f;
            Assert.True(mesh.FindPath(from, to, NavMesh.AllAreas, exact));
            mesh.UseClusters = true;
            mesh.HeuristicWeight = NavMesh.DefaultHeuristicWeight;
            // The sum rises when a query expands crossings or reuses a cached route. If neither
            // happened, as can be the case for near points, there is no coarse route whose chain
            // could be checked.
            long work = mesh.CrossingsExpanded + mesh.RouteCacheHits;
            Assert.True(mesh.FindPath(from, to, NavMesh.AllAreas, coarse));
            // The chain check reads what the last search left in the mesh, so it must come before
            // the next `FindPath`.
            if (mesh.CrossingsExpanded + mesh.RouteCacheHits > work && !SpelledAWalk(mesh, from, coarse))
                problems.Add($"pair {i}: the coarse route does not spell a walk from span to span");

            string pair = $"pair {i} {from} -> {to}";
            if (coarse.Status != exact.Status) problems.Add($"{pair}: {coarse.Status}, exact {exact.Status}");
            if (Vector3.Distance(coarse.Corners[^1], exact.Corners[^1]) > 1e-3f) problems.Add($"{pair}: ends at {coarse.Corners[^1]}, exact at {exact.Corners[^1]}");
            // One pair in a hundred may go round an obstacle on its other side; none by much.
            if (coarse.Length > exact.Length * 1.1f + 0.3f) problems.Add($"{pair}: {coarse.Length:F2} m, exact {exact.Length:F2} m");
            for (int k = 0; k < coarse.Corners.Count; k++)
            {
                var c = coarse.Corners[k];
                if (!mesh.Sample(c, out var on, 0.05f)) problems.Add($"{pair}: corner {k} {c} is off the mesh");
                // `CastRay` returns true when something stops the ray, so a hit here means that
                // the leg between two corners leaves the walkable surface.
                if (k > 0 && mesh.CastRay(coarse.Corners[k - 1], c, out var stop)) problems.Add($"{pair}: leg {k} is stopped at {stop.Position}");
            }
            // Short pairs are left out of the average, where a small absolute difference would
            // weigh too much: 0.3 m extra is 30% on 1 m but under 6% on 5.
            if (exact.Length > 5f) { ratioSum += coarse.Length / exact.Length; measured++; }
        }
        // Problems are collected over all 300 pairs and the first 20 shown together, so one
        // failing run reveals a pattern and not just its first case.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
        Assert.True(mesh.CrossingsExpanded > crossings, "the coarse graph answered none of the queries");
        // The average may exceed the exact length by 1.5% at most, far tighter than the limit for
        // a single pair. It may also dip below 1, as a coarse path can come out slightly shorter.
        Assert.InRange(ratioSum / measured, 0.95, 1.015);
    }

    /// <summary>The chain of spans behind the last coarse path steps from neighbour to neighbour, start to end.</summary>
    static bool SpelledAWalk(NavMesh mesh, Vector3 from, NavPath path)
    {
        int s = mesh.FindNearest(from, mesh.SnapDistance, NavMesh.AllAreas, -1, out _, out _);
        // The goal span is looked up from the last corner and not from the requested target,
        // because a partial path ends elsewhere.
        int g = mesh.FindNearest(path.Corners[^1], 0.01f, NavMesh.AllAreas, -1, out _, out _);
        return mesh.ChainIsConnected(s, g);
    }

    [Fact]
    public void A_path_to_its_own_start_is_complete_and_empty()
    {
        var mesh = NavMesh.Build(new NavBakeSettings(), Level("walls and doorways"));
        var path = new NavPath();
        var p = new Vector3(3.2f, 0, -5.1f);

        // Equal ends must succeed with zero length and not count as a failed search.
        Assert.True(mesh.FindPath(p, p, NavMesh.AllAreas, path));

        Assert.Equal(PathStatus.Complete, path.Status);
        Assert.Equal(0f, path.Length, 4);
    }

    [Theory]
    [InlineData(-20f, 0.05f, 20f)]    // on the ground beyond all three walls
    [InlineData(-20f, 0.05f, 11.95f)] // inside the last wall: the nearest walkable point beside it
    [InlineData(-20f, 1.5f, 16f)]     // above the ground, within reach of it
    public void A_far_target_near_the_mesh_is_reached_at_the_nearest_point_like_the_exact_search(float x, float y, float z)
    {
        var mesh = NavMesh.Build(new NavBakeSettings(), Level("walls and doorways"));
        var from = new Vector3(20f, 0, -20f);
        var to = new Vector3(x, y, z);
        var exact = new NavPath();
        var coarse = new NavPath();
        // Finds the expected end point without any path search, so both searches are held to an
        // independent answer.
        Assert.True(mesh.Sample(to, out var nearest, mesh.SnapDistance));

        mesh.UseClusters = false;
        Assert.True(mesh.FindPath(from, to, NavMesh.AllAreas, exact));
        mesh.UseClusters = true;
        long crossings = mesh.CrossingsExpanded;
        Assert.True(mesh.FindPath(from, to, NavMesh.AllAreas, coarse));

        // This is the first clustered query on a fresh mesh, so no cached route can exist and the
        // crossings must be expanded.
        Assert.True(mesh.CrossingsExpanded > crossings);
        Assert.Equal(PathStatus.Complete, coarse.Status);
        Assert.Equal(nearest.Position, coarse.Corners[^1]);
        Assert.Equal(exact.Corners[^1], coarse.Corners[^1]);
        Assert.InRange(coarse.Length, exact.Length * 0.98f, exact.Length * 1.05f);
    }

    [Fact]
    public void A_target_in_a_sealed_room_far_away_ends_at_the_same_nearest_reachable_point()
    {
        var mesh = NavMesh.Build(new NavBakeSettings(), Level("roof, steps and a sealed room"));
        var exact = new NavPath();
        var coarse = new NavPath();
        var from = new Vector3(-20f, 0, -20f);
        var inside = new Vector3(10f, 0, 12f);

        mesh.UseClusters = false;
        Assert.True(mesh.FindPath(from, inside, NavMesh.AllAreas, exact));
        mesh.UseClusters = true;
        Assert.True(mesh.FindPath(from, inside, NavMesh.AllAreas, coarse));

        Assert.Equal(PathStatus.Partial, coarse.Status);
        // Neither search can enter the room, so both must choose the same fallback point, compared
        // without tolerance.
        Assert.Equal(exact.Corners[^1], coarse.Corners[^1]);
        // The arguments repeat those used in `Level`, so these are the same walls the mesh was
        // built from.
        foreach (var wall in SealedRoom(10f, 12f))
            for (int i = 1; i < coarse.Corners.Count; i++)
                Assert.False(SegmentTouches(coarse.Corners[i - 1], coarse.Corners[i], wall, 0f));
    }

    [Fact]
    public void A_repeat_between_the_same_two_clusters_takes_the_cached_route_and_still_ends_where_asked()
    {
        var mesh = NavMesh.Build(new NavBakeSettings(), Level("walls and doorways"));
        var path = new NavPath();
        var exact = new NavPath();
        // The first query fills the route cache; the hit count is taken afterwards so that only
        // the repeat is measured.
        Assert.True(mesh.FindPath(new Vector3(21f, 0, -21f), new Vector3(-21f, 0, 21f), NavMesh.AllAreas, path));
        long hits = mesh.RouteCacheHits;

        // Other points of the same two 4 m tiles.
        var from = new Vector3(23.1f, 0, -23.2f);
        // X 23.1 and 21 both lie between 20 and 24, as do the matching values at the other end, so
        // the cluster pair is unchanged although both points differ. The cached route must be
        // joined to these new ends.
        var to = new Vector3(-20.6f, 0, 23.1f);
        Assert.True(mesh.FindPath(from, to, NavMesh.AllAreas, path));

        Assert.Equal(hits + 1, mesh.RouteCacheHits);
        Assert.True(SpelledAWalk(mesh, from, path));
        Assert.Equal(PathStatus.Complete, path.Status);
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[^1]);
        for (int k = 1; k < path.Corners.Count; k++)
            Assert.False(mesh.CastRay(path.Corners[k - 1], path.Corners[k], out _), $"leg {k} is stopped");
        mesh.UseClusters = false;
        Assert.True(mesh.FindPath(from, to, NavMesh.AllAreas, exact));
        Assert.InRange(path.Length, exact.Length * 0.98f, exact.Length * 1.05f);
    }

    [Fact]
    public void A_new_bake_brings_its_own_graph_and_an_empty_route_cache_so_paths_see_the_new_wall()
    {
        using var h = new HeadlessRunner();
        var from = new Vector3(1f, 0, -20f);
        var to = new Vector3(0, 0, 20f);
        var path = new NavPath();
        var pillar = Box(0, 1.5f, 0, 1f, 3f, 1f);
        NavMesh.Bake(new NavBakeSettings(), new[] { Ground(48f), pillar });
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        // Of two identical queries the first had to search and the second hit the cache. The
        // pillar barely bends the straight 40.01 m.
        Assert.Equal(1, NavMesh.Current.RouteCacheHits);
        Assert.InRange(path.Length, 40f, 40.5f);

        var wall = Box(0, 1.5f, 0, 30f, 3f, 0.3f);
        NavMesh.Bake(new NavBakeSettings(), new[] { Ground(48f), wall });
        // Read after the bake, because `NavMesh.Current` is now another mesh with counters of its
        // own.
        long crossings = NavMesh.Current.CrossingsExpanded;
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));

        Assert.Equal(0, NavMesh.Current.RouteCacheHits);
        Assert.True(NavMesh.Current.CrossingsExpanded > crossings);
        Assert.Equal(PathStatus.Complete, path.Status);
        // The wall reaches X ±15, so a detour round one end is roughly 24.4 + 25 = 49.4 m. A stale
        // route past the old pillar would stay near 40 m and cross the wall, which the loop below
        // also rules out.
        Assert.True(path.Length > 40f, $"{path.Length} m: the path must go around the 30 m wall");
        for (int i = 1; i < path.Corners.Count; i++)
            Assert.False(SegmentTouches(path.Corners[i - 1], path.Corners[i], wall, 0f));
    }
}
