/*
 * Checks navigation baking and queries against small hand-built levels whose right answers follow
 * from the sizes of their boxes. A test bakes a mesh from boxes or a height field, runs path,
 * sample, ray or reachability queries on it, and compares the results with distances taken from
 * the geometry. Meshes are local to their test, except where the static queries are exercised,
 * which go through one shared current mesh. FindPath returns true for a partial path too, so
 * arrival is judged by the path's status. CastRay returns true when the way is blocked, not when
 * it is clear.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.NavigationFixtures;

namespace Zolta.Tests.Engine;

public class NavigationMeshTests
{
    /// <summary>
    /// Bakes with default settings, so the limits probed below, such as step height, slope and
    /// doorway width, are the defaults of NavBakeSettings. Tests with a ready-made list or a height
    /// field call NavMesh.Build directly.
    /// </summary>
    static NavMesh Build(params NavSourceBox[] boxes) => NavMesh.Build(new NavBakeSettings(), boxes);

    /// <summary>
    /// Tests each pair of neighbouring corners as seen from above: SegmentTouches ignores height,
    /// so a segment passing over the wall would count as crossing it. A path with fewer than two
    /// corners passes without any check, so callers assert the path's status first.
    /// </summary>
    static void AssertPathAvoids(NavPath path, NavSourceBox wall, float margin)
    {
        for (int i = 1; i < path.Corners.Count; i++)
            Assert.False(SegmentTouches(path.Corners[i - 1], path.Corners[i], wall, margin),
                $"segment {i} ({path.Corners[i - 1]} -> {path.Corners[i]}) crosses the wall");
    }

    [Fact]
    public void A_path_around_a_wall_has_few_corners_and_no_segment_crosses_the_wall()
    {
        var mesh = Build(Ground(), MiddleWall);
        var path = new NavPath();
        var from = new Vector3(0, 0, -5);
        // The goal lies 1 m toward +X, which makes the wall's end at x = 5 the shorter way round;
        // with both points at x = 0 the two ends would tie.
        var to = new Vector3(1, 0, 5);

        Assert.True(mesh.FindPath(from, to, NavMesh.AllAreas, path));

        Assert.Equal(PathStatus.Complete, path.Status);
        // Start and goal plus one or two turns at the wall's end. More corners would mean the
        // route still follows the grid cell by cell.
        Assert.InRange(path.Corners.Count, 3, 4);
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[^1]);
        AssertPathAvoids(path, MiddleWall, 0.1f);
        // Around the wall's near end: no shorter than hugging the bare wall, and no longer than going by
        // the first free cell centres past the widened wall (x = 5.75, z = +-0.75) plus one cell.
        float bare = Vector2.Distance(new(0, -5), new(5f, -0.15f)) + 0.3f + Vector2.Distance(new(5f, 0.15f), new(1, 5));
        float cells = Vector2.Distance(new(0, -5), new(5.75f, -0.75f)) + 1.5f + Vector2.Distance(new(5.75f, 0.75f), new(1, 5));
        // With these numbers the length must lie between about 13.55 m and 15.02 + 0.5 = 15.52 m.
        Assert.InRange(path.Length, bare, cells + 0.5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(60f)]
    public void A_wall_thinner_than_a_cell_still_blocks_at_any_angle(float yaw)
    {
        // The wall is only 4 cm thick, so it can slip between cell centres, and turning it makes
        // it cross the grid diagonally as well as along the axes.
        var wall = Box(0, 1.5f, 0, 14f, 3f, 0.04f, yaw);
        var mesh = Build(Ground(30f), wall);
        var path = new NavPath();
        // Two points either side of the wall's middle, along its normal.
        var n = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, yaw, 0));
        var from = -n * 2f;
        var to = n * 2f;

        Assert.True(mesh.FindPath(from, to, NavMesh.AllAreas, path));

        Assert.Equal(PathStatus.Complete, path.Status);
        // The straight line is only 4 m, while rounding the bare end of the wall takes twice the
        // root of 7 x 7 + 2 x 2, about 14.6 m. A limit of 12 m therefore tells a detour from a
        // leak at each angle.
        Assert.True(path.Length > 12f, $"path of {path.Length} m must go around a 14 m wall");
        AssertPathAvoids(path, wall, 0f);
        Assert.True(mesh.CastRay(from, to, out var hit));
        Assert.True(hit.Hit);
    }

    [Fact]
    public void A_sealed_room_is_unreachable_and_a_path_into_it_ends_at_the_nearest_reachable_point()
    {
        var boxes = new List<NavSourceBox> { Ground() };
        boxes.AddRange(SealedRoom());
        var mesh = NavMesh.Build(new NavBakeSettings(), boxes);
        var outside = new Vector3(-6, 0, -6);
        var inside = new Vector3(8, 0, 8);
        var path = new NavPath();

        // Shows first that there is floor inside, so that the failures below come from the walls
        // and not from a goal without a surface.
        Assert.True(mesh.Sample(inside, out _, 0.5f), "the room's floor is walkable");
        Assert.False(mesh.Reachable(outside, inside));
        Assert.True(mesh.FindPath(outside, inside, NavMesh.AllAreas, path));

        Assert.Equal(PathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        // Just outside a wall: within the widened margin plus a cell of the room's outside.
        float outsideGap = MathF.Max(MathF.Abs(end.X - 8f), MathF.Abs(end.Z - 8f));
        // The walls are centred 2 m from the room's centre and are 0.3 m thick, which puts their
        // outer faces at 2.15 m. The larger of the two axis distances falls below that only if the
        // path ends in a wall or inside the room.
        Assert.InRange(outsideGap, 2.15f, 3.2f);
        foreach (var wall in SealedRoom())
            AssertPathAvoids(path, wall, 0f);
    }

    [Fact]
    public void A_path_to_or_from_a_point_far_from_the_mesh_is_invalid_and_has_no_corners()
    {
        var mesh = Build(Ground());
        var path = new NavPath();
        // A leftover corner from an earlier use: the path object is reusable, so a failed query
        // has to clear it as well as set the status.
        path.Corners.Add(Vector3.One);

        Assert.False(mesh.FindPath(Vector3.Zero, new Vector3(0, 0, 100), NavMesh.AllAreas, path));
        Assert.Equal(PathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
        // Here the start is the bad end, and it is off by height alone: the origin is on the mesh,
        // but 50 m below the point.
        Assert.False(mesh.FindPath(new Vector3(0, 50, 0), Vector3.Zero, NavMesh.AllAreas, path));
        Assert.Equal(PathStatus.Invalid, path.Status);
    }

    /// <summary>
    /// The first point floats 1 m above the ground, so a radius of 2 reaches it and 0.9 does not.
    /// The point at x = 15 is 3.5 m from the mesh edge at 11.5, so 4 reaches it and 2 does not. The
    /// last row repeats the first with a mask that holds only area 3, which the plain ground is not
    /// in.
    /// </summary>
    public static IEnumerable<object[]> SampleCases() => new[]
    {
        // source, radius, mask, expected hit, expected position
        new object[] { new Vector3(1, 1, 2), 2f, NavMesh.AllAreas, true, new Vector3(1, 0, 2) },
        new object[] { new Vector3(1, 1, 2), 0.9f, NavMesh.AllAreas, false, default(Vector3) },
        new object[] { new Vector3(15, 0, 0), 4f, NavMesh.AllAreas, true, new Vector3(11.5f, 0, 0) },
        new object[] { new Vector3(15, 0, 0), 2f, NavMesh.AllAreas, false, default(Vector3) },
        new object[] { new Vector3(1, 1, 2), 2f, 1 << 3, false, default(Vector3) },
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void Sampling_finds_the_nearest_surface_point_within_the_radius_or_reports_a_miss(Vector3 source, float radius, int mask, bool found, Vector3 expected)
    {
        var mesh = Build(Ground());

        bool ok = mesh.Sample(source, out var hit, radius, mask);

        Assert.Equal(found, ok);
        // The return value and the flag inside the hit have to agree, since callers may read
        // either.
        Assert.Equal(found, hit.Hit);
        if (found)
        {
            // Ground is 24 m wide; its outer cell is eroded, so the edge of the mesh lies at 11.5 m.
            Assert.Equal(expected.X, hit.Position.X, 2);
            Assert.Equal(expected.Y, hit.Position.Y, 3);
            Assert.Equal(expected.Z, hit.Position.Z, 2);
            Assert.Equal(Vector3.Distance(source, hit.Position), hit.Distance, 3);
        }
        else
        {
            // A miss still fills the hit: the position is the source itself and the distance is
            // infinite, so a comparison for the nearest hit never picks it.
            Assert.Equal(source, hit.Position);
            Assert.True(float.IsPositiveInfinity(hit.Distance));
        }
    }

    [Fact]
    public void Under_a_roof_there_are_two_layers_and_sampling_picks_the_nearer_one()
    {
        var mesh = NavMesh.Build(new NavBakeSettings(), RoofOnPillars(withRamp: true));

        // Each radius of 1 m reaches a single layer: from 0.5 m up the ground is 0.5 m away and
        // the roof's top 2.5 m, and from 3.5 m up it is 0.5 m to the roof and 3.5 m to the ground.
        // Both succeed only if the bake keeps two surfaces in the same column.
        Assert.True(mesh.Sample(new Vector3(0, 0.5f, 0), out var low, 1f));
        Assert.True(mesh.Sample(new Vector3(0, 3.5f, 0), out var high, 1f));

        Assert.Equal(0f, low.Position.Y, 3);
        Assert.Equal(RoofTop, high.Position.Y, 3);
    }

    [Theory]
    [InlineData(true, PathStatus.Complete)]
    [InlineData(false, PathStatus.Partial)]
    public void The_roof_is_reached_only_by_its_ramp(bool withRamp, PathStatus expected)
    {
        var mesh = NavMesh.Build(new NavBakeSettings(), RoofOnPillars(withRamp));
        var start = new Vector3(-10, 0, 0);
        var onRoof = new Vector3(-1, RoofTop, 0);
        var path = new NavPath();

        // True in both cases: without the ramp the path still leads to the nearest point that can
        // be reached, which the last assertion expects on the ground.
        Assert.True(mesh.FindPath(start, onRoof, NavMesh.AllAreas, path));

        Assert.Equal(expected, path.Status);
        Assert.Equal(withRamp, mesh.Reachable(start, onRoof));
        if (withRamp)
        {
            Assert.Equal(RoofTop, path.Corners[^1].Y, 2);
            // The way up is the ramp beyond x = 3, so the path goes out there and back.
            float farthest = 0;
            // Looking at corners is enough, because the largest X of a chain of straight segments
            // lies at one of its corners. The ramp's foot is at x = 9, and both start and goal
            // have negative X.
            foreach (var c in path.Corners) farthest = MathF.Max(farthest, c.X);
            Assert.True(farthest > 8f, "the path climbs the ramp from its foot");
        }
        else Assert.Equal(0f, path.Corners[^1].Y, 2);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.44f, true)]
    [InlineData(0.6f, false)]
    public void A_ledge_can_be_stepped_onto_only_up_to_the_step_height(float rise, bool reachable)
    {
        // The box covers x from 2 to 8 and its top lies exactly at the rise, so the goal below
        // stands on the ledge, 3 m from its edges. Steps of 0.3 and 0.44 m must pass and 0.6 m
        // must not.
        var mesh = Build(Ground(), Box(5, rise / 2f, 0, 6f, rise, 6f));

        Assert.Equal(reachable, mesh.Reachable(new Vector3(-6, 0, 0), new Vector3(5, rise, 0)));
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    public void A_slope_is_walkable_only_up_to_the_maximum_slope(float degrees, bool walkable)
    {
        // A height field rising along X at the given angle.
        float cell = 0.5f, tan = MathF.Tan(degrees * MathX.Deg2Rad);
        // 21 samples at 0.5 m span 10 m, and the field starts at x = -5. World x = 0 is thus
        // sample 10, with a height of 5 x tan; x = -3 and x = 3 give 2 x tan and 8 x tan, the
        // heights used below.
        var heights = new float[21, 21];
        for (int x = 0; x < 21; x++)
            for (int z = 0; z < 21; z++) heights[x, z] = x * cell * tan;
        var field = new NavSourceHeightField(new Vector3(-5, 0, -5), cell, heights);
        var mesh = NavMesh.Build(new NavBakeSettings(), null, new[] { field });

        // A surface too steep to walk on is left out of the mesh, so sampling right at its height
        // misses. At 55 degrees that height is about 7.14 m, with nothing else near.
        bool found = mesh.Sample(new Vector3(0, 5f * tan, 0), out var hit, 0.3f);

        Assert.Equal(walkable, found);
        if (walkable)
        {
            Assert.Equal(5f * tan, hit.Position.Y, 2);
            Assert.True(mesh.Reachable(new Vector3(-3, 2f * tan, 0), new Vector3(3, 8f * tan, 0)));
        }
    }

    [Fact]
    public void A_ray_over_the_surface_stops_at_a_wall_and_passes_where_the_way_is_clear()
    {
        var mesh = Build(Ground(), MiddleWall);

        Assert.True(mesh.CastRay(new Vector3(0, 0, -5), new Vector3(0, 0, 5), out var blocked));
        // x = -8 is 3 m beyond the wall's end at x = -5, so this ray never meets it.
        Assert.False(mesh.CastRay(new Vector3(-8, 0, -5), new Vector3(-8, 0, 5), out var clear));

        Assert.True(blocked.Hit);
        // The bare face is at z = -0.15. The ray may stop up to 0.75 m earlier, because the mesh
        // keeps a margin round walls.
        Assert.InRange(blocked.Position.Z, -0.9f, -0.15f);
        Assert.Equal(blocked.Position.Z + 5f, blocked.Distance, 2);
        Assert.False(clear.Hit);
        // An unblocked ray reports its own end point as the position.
        Assert.Equal(5f, clear.Position.Z, 3);
    }

    [Fact]
    public void Unusable_sources_are_skipped_and_an_empty_bake_answers_every_query_with_a_miss()
    {
        // A centre that is not a number, a box without size and a default struct. The bake below
        // adds a negative cell size, a null height field and an empty one, and must still return a
        // mesh object, only without spans.
        var bad = new[]
        {
            new NavSourceBox(new Vector3(float.NaN, 0, 0), Vector3.One),
            new NavSourceBox(Vector3.Zero, Vector3.Zero),
            default,
        };
        var mesh = NavMesh.Build(new NavBakeSettings { CellSize = -1f }, bad, new NavSourceHeightField[] { null, new() });
        var path = new NavPath();

        Assert.Equal(0, mesh.SpanCount);
        Assert.False(mesh.Sample(Vector3.Zero, out _, 10f));
        Assert.False(mesh.FindPath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        // For a ray the answer on an empty mesh is "blocked", so a caller that asks whether the
        // way is clear gets no.
        Assert.True(mesh.CastRay(Vector3.Zero, Vector3.One, out _));
        Assert.False(mesh.Reachable(Vector3.Zero, Vector3.One));
    }

    [Fact]
    public void A_level_spread_over_an_absurd_area_is_refused_instead_of_exhausting_memory()
    {
        // The counter is shared and other code may have raised it already, so only its growth is
        // checked.
        int errors = Log.ErrorCount;
        // Two small sources 100 km apart on both axes: the cost lies in the rectangle between
        // them, not in the number of boxes. The refusal shows as an empty mesh and a logged error,
        // not as an exception.
        var mesh = Build(Ground(), Box(100_000, 0, 100_000, 1, 1, 1));

        Assert.Equal(0, mesh.SpanCount);
        Assert.True(Log.ErrorCount > errors);
    }

    [Fact]
    public void The_static_queries_use_the_current_runtime_mesh_which_a_scene_load_clears()
    {
        using var h = new HeadlessRunner();
        SceneRegistry.Register("nav-empty", () => { });
        // Needs no current mesh at this point. The query then misses and hands back the source
        // position instead of throwing.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out var miss, 5f));
        Assert.Equal(Vector3.Zero, miss.Position);

        // Bake installs its result as the current mesh, unlike Build, whose result is used through
        // the returned object.
        NavMesh.Bake(new NavBakeSettings(), new[] { Ground() });
        var path = new NavPath();
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 1, 0), out var hit, 5f));
        Assert.Equal(0f, hit.Position.Y, 3);
        Assert.True(NavMesh.CalculatePath(Vector3.Zero, new Vector3(5, 0, 5), NavMesh.AllAreas, path));
        Assert.True(NavMesh.IsReachable(Vector3.Zero, new Vector3(5, 0, 5)));
        Assert.False(NavMesh.Raycast(Vector3.Zero, new Vector3(5, 0, 5), out _));

        h.LoadScene("nav-empty");

        // Paths and samples from the old scene must not survive the load, so both queries fail
        // again although the same path object held a valid route before.
        Assert.Null(NavMesh.Current);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 5f));
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
    }

    [Fact]
    public void An_area_mask_keeps_paths_off_excluded_areas()
    {
        // A strip of area 3 across the ground, 0.1 m high so it counts as its own surface.
        var strip = new NavSourceBox(new Vector3(0, 0.05f, 0), new Vector3(24f, 0.1f, 2f), Quaternion.Identity, true, 3);
        // The strip spans the full 24 m width and z from -1 to 1, so there is no way round it. The
        // first query crosses it, which shows that its 0.1 m edge is no obstacle and that only the
        // mask stops the second.
        var mesh = Build(Ground(), strip);
        var path = new NavPath();
        var from = new Vector3(0, 0, -5);
        var to = new Vector3(0, 0, 5);

        Assert.True(mesh.FindPath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(PathStatus.Complete, path.Status);
        Assert.True(mesh.FindPath(from, to, ~(1 << 3), path));
        Assert.Equal(PathStatus.Partial, path.Status);
        // The strip begins at z = -1; the path has to end on the near side, give or take 0.1 m.
        Assert.True(path.Corners[^1].Z < -0.9f);
    }

    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(1.35f, true)]
    [InlineData(0.7f, false)]
    public void A_doorway_is_passable_once_wider_than_the_body_plus_one_cell(float gap, bool passable)
    {
        // A wall across the level with one opening of the given width at x = 0.
        float half = gap / 2f, length = 12f - half;
        // Each piece runs from the opening to the edge of the ground at 12 m. For a gap of 2 the
        // half is 1 and the length 11, so the left wall is centred at -6.5 and covers -12 to -1,
        // leaving the gap as the only way through.
        var left = Box(-half - length / 2f, 1.5f, 0, length, 3f, 0.3f);
        var right = Box(half + length / 2f, 1.5f, 0, length, 3f, 0.3f);
        var mesh = Build(Ground(), left, right);
        var path = new NavPath();

        Assert.True(mesh.FindPath(new Vector3(0, 0, -4), new Vector3(0, 0, 4), NavMesh.AllAreas, path));

        Assert.Equal(passable ? PathStatus.Complete : PathStatus.Partial, path.Status);
        Assert.Equal(passable, mesh.Reachable(new Vector3(0, 0, -4), new Vector3(0, 0, 4)));
    }

    [Theory]
    [InlineData(1e9f, 0f)]
    [InlineData(-3e38f, 5f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void A_ray_toward_a_far_or_broken_point_stops_on_the_mesh_without_failing(float x, float z)
    {
        var mesh = Build(Ground());

        // The square of 3e38 overflows a float to infinity, and NaN fails every ordered
        // comparison, so stepping or normalising toward such a target needs care. In each case the
        // ray must report a block.
        Assert.True(mesh.CastRay(Vector3.Zero, new Vector3(x, 0, z), out var hit));

        Assert.True(hit.Hit);
        // A stop within 1 cm of the mesh also rules out a NaN or infinite position.
        Assert.True(mesh.Sample(hit.Position, out _, 0.01f), $"stopped off the mesh at {hit.Position}");
    }
}
