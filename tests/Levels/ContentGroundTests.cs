/*
 * Compares the height grid in each shipped level file with what the same layout places on it, then
 * builds some levels to compare colliders and navigation with that grid. The layout checks need no
 * engine: they read heights through Ground and Under, and the placement checks gather their
 * findings in a list so that one failure shows them together. Tests that build a level open a
 * HeadlessRunner, activate the level and run a frame before they cast rays or sample the mesh. The
 * last tests parse a small JSON level from Fixture, once with a sound grid and then with malformed
 * ones.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Levels;

/// <summary>
/// The rolling ground of the shipped levels: it covers the floor, every slope on it is walkable, what is built
/// on the floor stands on flat ground (nothing buried in a rise), boulders, trees and edge berms sit on the ground
/// (nothing floats), the berms still keep the player in, and every start, post, waypoint and item is on the ground.
/// </summary>
public class ContentGroundTests
{
    /// <summary>
    /// MemberData looks the name up on this class, so the shared list of level indexes is passed on
    /// from here.
    /// </summary>
    public static IEnumerable<object[]> LevelIndexes() => ContentValidationTests.LevelIndexes();

    /// <summary>
    /// Metres by which the ground may miss a piece's base before the piece counts as floating or
    /// buried.
    /// </summary>
    const float Tolerance = 0.06f;

    /// <summary>Ground height at a point: the relief, or the floor where the relief is off its grid.</summary>
    static float Ground(GroundRelief r, float x, float z)
    {
        float h = r.HeightAt(x, z);
        // Off the grid HeightAt returns NaN, which MathF.Max would pass on, and a comparison with
        // NaN is false, so a fault there would go unseen. The floor's top is taken to be at 0.
        return float.IsFinite(h) ? MathF.Max(h, 0f) : 0f;
    }

    /// <summary>Ground heights over a footprint (centre, half size, yaw in degrees): its corners, its centre and a half-metre grid.</summary>
    static IEnumerable<float> Under(GroundRelief r, Vector3 center, float hx, float hz, float yaw)
    {
        var turn = MathX.Euler(0, yaw, 0);
        // Rounds down to whole steps but keeps at least one, so a narrow trunk is still sampled at
        // both edges. A half size of 1.6 gives 3.2 / 0.5 = 6.4, so 6 steps and 7 samples about
        // 0.53 m apart.
        int nx = Math.Max(1, (int)(2 * hx / 0.5f)), nz = Math.Max(1, (int)(2 * hz / 0.5f));
        for (int i = 0; i <= nx; i++)
            for (int k = 0; k <= nz; k++)
            {
                // Index 0 lands on -hx and index nx on +hx, so the edges are included. The offset
                // is turned before the centre is added, which makes the footprint rotate about its
                // own centre.
                var p = center + Vector3.Transform(new Vector3(-hx + 2 * hx * i / nx, 0, -hz + 2 * hz * k / nz), turn);
                yield return Ground(r, p.X, p.Z);
            }
    }

    /// <summary>
    /// These pieces may stand on a slope and are checked for gaps beneath them. Anything else
    /// counts as built and needs flat ground.
    /// </summary>
    static bool Natural(GeometryPiece g) => g.Kind is "rock" or "tree" || (g.Kind == "box" && g.Name == "Edge");

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void The_ground_covers_the_floor_and_every_slope_on_it_is_walkable(int i)
    {
        var layout = LevelLayouts.Load(i);
        var r = layout.Ground;
        Assert.NotNull(r);
        Assert.True(r.IsValid, $"{layout.Name}: malformed ground");
        var floor = layout.Terrain;
        // Position is the centre of the floor, so its low corner is half a size back. The 0.01
        // leaves room for rounding.
        Assert.True(r.Origin.X <= floor.Position.X - floor.Size.X / 2 + 0.01f && r.Origin.Z <= floor.Position.Z - floor.Size.Z / 2 + 0.01f,
            $"{layout.Name}: the ground starts inside the floor");
        // N samples span N - 1 cells. In the fixture below, -10 + 4 * 5 = 10, which is just the
        // edge of its 20 m floor.
        Assert.True(r.Origin.X + (r.SamplesX - 1) * r.Cell >= floor.Position.X + floor.Size.X / 2 - 0.01f
            && r.Origin.Z + (r.SamplesZ - 1) * r.Cell >= floor.Position.Z + floor.Size.Z / 2 - 0.01f, $"{layout.Name}: the ground ends inside the floor");
        // Raised is a float so that the share taken at the end is not an integer division.
        float raised = 0, steepest = 0;
        var grid = r.Grid();
        for (int x = 0; x < r.SamplesX; x++)
            for (int z = 0; z < r.SamplesZ; z++)
            {
                Assert.True(grid[x, z] >= 0f, $"{layout.Name}: the ground dips under the floor at sample ({x}, {z})");
                if (grid[x, z] > 0.3f) raised++;
            }
        // Both triangles of every cell, split as the collider splits them.
        for (int x = 0; x < r.SamplesX - 1; x++)
            for (int z = 0; z < r.SamplesZ - 1; z++)
            {
                // The cell is split along the diagonal from h00 to h11. Each triangle's steepness
                // is the length of its X and Z height changes over the cell size. With h11 = 1,
                // the other corners 0 and a 5 m cell, both triangles give 1 / 5 = 0.2, or about
                // 11.3 degrees.
                float h00 = grid[x, z], h10 = grid[x + 1, z], h01 = grid[x, z + 1], h11 = grid[x + 1, z + 1];
                float a = MathF.Sqrt(MathF.Pow(h10 - h00, 2) + MathF.Pow(h11 - h10, 2)) / r.Cell;
                float b = MathF.Sqrt(MathF.Pow(h11 - h01, 2) + MathF.Pow(h01 - h00, 2)) / r.Cell;
                steepest = MathF.Max(steepest, MathF.Atan(MathF.Max(a, b)) * MathX.Rad2Deg);
            }
        // Slopes must stay 5 degrees below the limit used for the navigation bake, not merely
        // reach it.
        Assert.True(steepest <= LevelBuilder.NavSettings.MaxSlope - 5f, $"{layout.Name}: a slope of {steepest:F0} degrees");
        // Not flat: a share of the map rolls.
        Assert.True(raised / (r.SamplesX * r.SamplesZ) > 0.1f, $"{layout.Name}: only {raised} samples stand 0.3 m over the floor");
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void What_is_built_on_the_floor_stands_on_flat_ground_and_boulders_trees_and_berms_sit_on_the_ground(int i)
    {
        var layout = LevelLayouts.Load(i);
        var r = layout.Ground;
        var problems = new List<string>();
        foreach (var g in layout.Geometry)
        {
            // The floor can't stand on itself, and water is not expected to rest on the ground.
            if (g.Tag == LevelVocabulary.TerrainTag || g.Material == "water") continue;
            var what = $"{g.Kind} {g.Name} at {g.Position}";
            float yaw = g.Rotation.Y, baseY = g.Position.Y;
            if (Natural(g))
            {
                // A tree stands on its trunk; a boulder or a berm sinks into the high side of a slope, never hangs.
                float hx = g.Kind == "tree" ? LevelGeometry.TrunkWidth / 2 : g.Size.X / 2, hz = g.Kind == "tree" ? LevelGeometry.TrunkWidth / 2 : g.Size.Z / 2;
                var under = Under(r, g.Position, hx, hz, yaw).ToList();
                // The lowest ground decides whether a piece floats. With a base at 0.5, ground
                // falling to 0.45 passes, while 0.4 is below 0.44 and is reported.
                if (under.Min() < baseY - Tolerance) problems.Add($"{what} floats: the ground under it falls to {under.Min():F2}");
                // The berm's top must clear the highest ground under it by 2 m. A 3 m berm based
                // at 0 over ground that rises to 1.2 leaves 1.8 m and is reported.
                if (g.Name == "Edge" && baseY + g.Size.Y < under.Max() + 2f)
                    problems.Add($"{what} stands only {baseY + g.Size.Y - under.Max():F1} m over the ground: the player could walk off the map");
                continue;
            }
            if (MathF.Abs(baseY) > 0.05f || MathF.Abs(g.Rotation.X) > 0.1f || MathF.Abs(g.Rotation.Z) > 0.1f) continue; // on something else, or turned over
            float highest = Under(r, g.Position, g.Size.X / 2, g.Size.Z / 2, yaw).Max();
            if (g.Kind == "building" && g.Stairs != null)
            {
                // Outside stairs reach beyond the building's footprint, so the strip under them is
                // checked as well. They climb to the roof surface, hence the added wall thickness.
                var (lx, lz, run, _) = LevelGeometry.StairsLayout(g.Size.X, g.Size.Z, g.Size.Y + LevelGeometry.Wall, g.Stairs);
                // StairsLayout answers in the building's own axes, so the offset is turned by its
                // yaw before it is added to the position.
                var c = g.Position + Vector3.Transform(new Vector3(lx, 0, lz), MathX.Euler(0, yaw, 0));
                bool alongZ = g.Stairs is "front" or "back";
                // Stairs at the front or back run along Z and are StairsWidth wide along X; at the
                // left or right the two half sizes swap.
                highest = MathF.Max(highest, Under(r, c, alongZ ? LevelGeometry.StairsWidth / 2 : run / 2, alongZ ? run / 2 : LevelGeometry.StairsWidth / 2, yaw).Max());
            }
            if (highest > Tolerance) problems.Add($"{what} is buried: the ground under it rises to {highest:F2}");
        }
        Assert.True(problems.Count == 0, $"{layout.Name}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void The_start_every_post_waypoint_pickup_and_barrel_stand_on_the_ground(int i)
    {
        var layout = LevelLayouts.Load(i);
        var r = layout.Ground;
        var problems = new List<string>();
        // With ground at 0.8, a point at 0 is buried. With ground at 0, a point at 0.2 is reported
        // because it is too low to be on something built, while one at 3.5 passes as standing on a
        // roof.
        void OnGround(string what, Vector3 p)
        {
            float g = Ground(r, p.X, p.Z);
            // Under the ground, or on the floor where a rise stands: buried. Higher up it stands on something built.
            if (p.Y < g - 0.05f || (p.Y < 0.3f && MathF.Abs(p.Y - g) > 0.05f)) problems.Add($"{what} at {p}: ground at {g:F2}");
        }
        OnGround("start", layout.Start.Position);
        foreach (var s in layout.Soldiers)
        {
            OnGround(s.Name, s.Position);
            for (int k = 0; k < s.Waypoints.Length; k++) OnGround($"{s.Name} waypoint {k}", s.Waypoints[k]);
        }
        foreach (var p in layout.Pickups) OnGround($"pickup {p.NameOfItem}", p.Position);
        foreach (var b in layout.Barrels) OnGround("barrel", b.Position);
        // The jump lands clear of any rise.
        var d = layout.Drop.Position;
        // Only X and Z of the drop point matter here; its height is not compared with the ground.
        float drop = Ground(r, d.X, d.Z);
        if (drop > 0.05f) problems.Add($"the drop point lands on a rise of {drop:F2}");
        Assert.True(problems.Count == 0, $"{layout.Name}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(19)]
    public void The_built_ground_is_solid_on_the_terrain_layer_and_the_navigation_walks_over_it(int i)
    {
        using var h = new HeadlessRunner();
        var design = LevelBuilder.Build(i);
        design.LevelObj.SetActive(true);
        h.Frame();
        var root = design.LevelObj.GetComponent<LevelRoot>();
        var r = root.Layout.Ground;
        Assert.NotNull(root.Relief);
        Assert.Equal(GameLayers.Terrain, root.Relief.Layer);
        Assert.Equal(LevelVocabulary.TerrainTag, root.Relief.Tag);
        // The relief is drawn whole (with a skirt down its rim); the floor under it is not drawn a second time.
        Assert.NotNull(root.Relief.GetComponentInChildren<MeshRenderer>());
        Assert.Null(root.Terrain.GetComponentInChildren<MeshRenderer>());
        // The floor is no longer drawn under the relief but must keep its collider.
        Assert.NotNull(root.Terrain.GetComponent<BoxCollider>());

        int tried = 0, onMesh = 0;
        var problems = new List<string>();
        var grid = r.Grid();
        // Takes every third sample and stays two samples away from the rim, which is enough to
        // cover the map with far fewer rays.
        for (int x = 2; x < r.SamplesX - 2; x += 3)
            for (int z = 2; z < r.SamplesZ - 2; z += 3)
            {
                if (grid[x, z] < 0.5f) continue;
                var p = r.Origin + new Vector3(x * r.Cell, 0, z * r.Cell);
                float ground = r.HeightAt(p.X, p.Z);
                // Only open ground: a boulder or a tree may stand on the spot.
                if (!Physics.Raycast(p + new Vector3(0, 60, 0), -Vector3.UnitY, out var hit, 100f) || hit.Collider.SceneObject != root.Relief) continue;
                // Counts spots where the ray met the relief first, so the share below is taken
                // over open ground only.
                tried++;
                if (MathF.Abs(hit.Point.Y - ground) > 0.02f) problems.Add($"ray meets the ground at {hit.Point.Y:F2}, not {ground:F2}, at {p}");
                // The nearest mesh point may lie off to one side, where the slope has another
                // height, so it counts only within 0.5 m horizontally.
                if (NavMesh.SamplePosition(p with { Y = ground }, out var nav, 0.6f) && Vector2.Distance(new(nav.Position.X, nav.Position.Z), new(p.X, p.Z)) < 0.5f)
                {
                    onMesh++;
                    // The limit is looser than the 0.02 m for the collider because a baked mesh
                    // only approximates the surface.
                    if (MathF.Abs(nav.Position.Y - ground) > 0.3f) problems.Add($"navigation at {nav.Position.Y:F2} over ground at {ground:F2}, at {p}");
                }
            }
        // A share of a handful of spots would prove little, so a map with hardly any open raised
        // ground fails here.
        Assert.True(tried > 20, $"only {tried} open raised spots");
        // The hills at the edges may be too close to a berm or a crag for the agent; most open ground is walkable.
        Assert.True(onMesh > tried * 0.6f, $"{onMesh} of {tried} raised spots on the navigation mesh");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The peak is at row 2, column 2, which the fixture's origin and cell size put at -10 + 2 * 5
    /// = 0 on both axes. The zero rim lets the mound meet the floor without a step.
    /// </summary>
    const string Mound = """
        [
          [0, 0, 0, 0, 0],
          [0, 1, 1.5, 1, 0],
          [0, 1.5, 3, 1.5, 0],
          [0, 1, 1.5, 1, 0],
          [0, 0, 0, 0, 0]
         ]
        """;

    /// <summary>
    /// The rows are pasted in as raw text, which lets a test pass a malformed grid. The doubled
    /// dollar sign makes only double braces insert a value, so the single braces of the JSON stay
    /// as they are.
    /// </summary>
    static string Fixture(string rows = Mound) => $$"""
        {
         "name": "Fixture", "setting": "desert",
         "start": {"position": [0, 0, 6], "yaw": 0},
         "geometry": [
          {"kind": "box", "name": "Ground", "position": [0, -2, 0], "size": [20, 2, 20], "material": "sand", "tag": "Terrain", "layer": 9}
         ],
         "ground": {"origin": [-10, 0, -10], "cell": 5, "heights": {{rows}}}
        }
        """;

    [Fact]
    public void A_level_file_ground_is_read_row_by_row_and_built_where_the_rows_say()
    {
        var layout = LevelLayouts.Parse(Fixture());
        Assert.Equal(5, layout.Ground.SamplesX);
        Assert.Equal(3f, layout.Ground.HeightAt(0, 0), 3);
        Assert.Equal(1.5f, layout.Ground.HeightAt(0, -5), 3);
        // The grid ends at 10, so X 11 is outside it and has no height.
        Assert.True(float.IsNaN(layout.Ground.HeightAt(11, 0)));
        using var h = new HeadlessRunner();
        var design = LevelBuilder.Build(layout, 0);
        design.LevelObj.SetActive(true);
        h.Frame();
        // The point lies between samples, where the way a cell is split shows. Split as in the
        // slope test, the height here is 1.95, while the other diagonal would give 2.15, so the
        // collider and HeightAt agree only if they split alike.
        Assert.True(Physics.Raycast(new Vector3(2.5f, 20, -1), -Vector3.UnitY, out var hit, 40f));
        Assert.Equal(LevelRelief.ObjectName, hit.Collider.Name);
        Assert.Equal(layout.Ground.HeightAt(2.5f, -1), hit.Point.Y, 2);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 3, 0), out var top, 0.5f));
        // Zero decimals compares whole metres, which allows for the mesh cutting the peak a
        // little.
        Assert.Equal(3f, top.Position.Y, 0);
        Assert.True(NavMesh.IsReachable(new Vector3(0, 0, 8), top.Position), "the mound can be walked up");
    }

    [Theory]
    [InlineData("[[0, 0, 0], [0, 1]]", "rows of unequal length")]
    [InlineData("[[0, 0, 0]]", "one row")]
    [InlineData("[]", "no rows")]
    public void A_malformed_ground_leaves_the_level_flat_with_a_report_and_the_level_still_builds(string rows, string what)
    {
        var layout = LevelLayouts.Parse(Fixture(rows));
        // Parsing must not throw on a bad grid; it returns a layout whose ground is marked
        // invalid. The second argument only labels a failure.
        Assert.False(layout.Ground.IsValid, what);
        var errors = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // Listening starts after Parse, so the report has to come from building or activating the
        // level.
        Log.Line += Listen;
        try
        {
            using var h = new HeadlessRunner();
            var design = LevelBuilder.Build(layout, 0);
            design.LevelObj.SetActive(true);
            h.Frame();
            Assert.Null(design.LevelObj.GetComponent<LevelRoot>().Relief);
            // Without a relief the floor has to be drawn itself, the reverse of what a level with
            // valid ground does.
            Assert.NotNull(design.LevelObj.GetComponent<LevelRoot>().Terrain.GetComponentInChildren<MeshRenderer>());
            Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit, 40f));
            Assert.Equal(0f, hit.Point.Y, 3);
            Assert.Contains(errors, e => e.Contains("relief"));
        }
        finally { Log.Line -= Listen; }
    }
}
