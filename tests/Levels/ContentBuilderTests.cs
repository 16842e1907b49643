/*
 * Builds levels from small hand-made layouts and from the shipped ones, then checks them through
 * navigation queries, raycasts and the scene tree. A test opens a HeadlessRunner, builds, and only
 * then activates the level, because a built level starts inactive and has no navigation mesh until
 * it is switched on. The hand-made layouts come from Flat and House, and Activate does the build
 * and the switch in one step. LevelBuilder's factories, GameContent.Root and Log.Line are static
 * and outlive a test, so a test that changes one puts it back through FactoryScope or a finally
 * block.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Levels;

public class ContentBuilderTests
{
    /// <summary>Restores the builder's factories, whatever a test installed.</summary>
    sealed class FactoryScope : IDisposable
    {
        /// <summary>
        /// The field initialisers read the static factories at construction, so a scope has to be
        /// opened before the test installs its own; opened later it would save and restore the
        /// test's factory.
        /// </summary>
        readonly Func<SoldierEntry, Transform, SceneObject> _soldier = LevelBuilder.SoldierFactory;
        readonly Func<PickupEntry, Transform, SceneObject> _pickup = LevelBuilder.PickupFactory;
        readonly Func<BarrelEntry, Transform, SceneObject> _barrel = LevelBuilder.BarrelFactory;
        readonly Type _receiver = LevelBuilder.SoldierHitReceiver;

        /// <summary>
        /// Tests declare the scope before the runner. Using variables are disposed in reverse
        /// order, so the factories come back only after the runner has gone.
        /// </summary>
        public void Dispose()
        {
            LevelBuilder.SoldierFactory = _soldier;
            LevelBuilder.PickupFactory = _pickup;
            LevelBuilder.BarrelFactory = _barrel;
            LevelBuilder.SoldierHitReceiver = _receiver;
        }
    }

    /// <summary>
    /// A piece's Position is the centre of its base, so the floor's top lies at -2 + 2 = 0 and
    /// reaches from -40 to 40 on X and Z. Pieces placed at Y 0 therefore stand on it.
    /// </summary>
    static LevelLayout Flat(params GeometryPiece[] pieces)
    {
        var l = new LevelLayout { Name = "Fixture", Setting = "desert" };
        l.Geometry.Add(new GeometryPiece { Kind = "box", Position = new Vector3(0, -2, 0), Size = new Vector3(80, 2, 80), Material = "sand", Tag = "Terrain", Layer = GameLayers.Terrain });
        l.Geometry.AddRange(pieces);
        return l;
    }

    /// <summary>
    /// Needs a live HeadlessRunner in the caller. Navigation can be queried as soon as this
    /// returns, without running a frame, because activation bakes the mesh.
    /// </summary>
    static void Activate(LevelLayout layout)
    {
        var design = LevelBuilder.Build(layout, 0);
        design.LevelObj.SetActive(true);
    }

    /// <summary>
    /// The house is centred on the origin with a 10 by 8 m footprint. An empty doors array gives
    /// closed walls, and null stairs give a roof with no way up.
    /// </summary>
    static GeometryPiece House(string[] doors, string stairs = null, float yaw = 0) => new()
    {
        Kind = "building", Position = Vector3.Zero, Rotation = new Vector3(0, yaw, 0), Size = new Vector3(10, 3.5f, 8),
        Material = "plaster", Doors = doors, Stairs = stairs,
    };

    [Theory]
    [InlineData(new[] { "front" }, 0f, true)]
    [InlineData(new[] { "back" }, 0f, true)]
    [InlineData(new[] { "left", "right" }, 0f, true)]
    [InlineData(new[] { "front" }, 90f, true)]
    [InlineData(new string[0], 0f, false)]
    public void A_doorway_lets_soldiers_walk_into_a_building_and_a_closed_one_does_not(string[] doors, float yaw, bool open)
    {
        using var h = new HeadlessRunner();
        Activate(Flat(House(doors, yaw: yaw)));
        // This must hold for the closed house too. Otherwise a failed reachability query could
        // mean a missing floor inside instead of walls that shut it off.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out var inside, 0.5f), "the floor inside is walkable");
        // The walk starts at Z 20, well outside: the walls stand about 4 m from the centre along
        // Z, or 5 m when the house is turned by 90 degrees.
        Assert.Equal(open, NavMesh.IsReachable(new Vector3(0, 0, 20), inside.Position));
    }

    [Theory]
    [InlineData("front")]
    [InlineData("back")]
    [InlineData("left")]
    [InlineData("right")]
    [InlineData(null)]
    public void Outside_stairs_lead_from_the_ground_onto_the_roof(string side)
    {
        using var h = new HeadlessRunner();
        // The door goes in a wall that has no stairs: stairs at the front put it at the back, and
        // any other side, or none, puts it at the front.
        Activate(Flat(House(new[] { side == "front" ? "back" : "front" }, side)));
        var roof = new Vector3(0, 3.5f + LevelGeometry.Wall, 0);
        // The search radius alone would accept a mesh point up to half a metre off, so the height
        // is checked separately to be sure the point is on the roof surface.
        Assert.True(NavMesh.SamplePosition(roof, out var top, 0.5f) && MathF.Abs(top.Position.Y - roof.Y) < 0.2f, "the roof is walkable");
        // With no stairs the roof still has mesh, but it is an island, so the null case expects it
        // to be unreachable from the ground.
        Assert.Equal(side != null, NavMesh.IsReachable(new Vector3(25, 0, 25), top.Position));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(270f, -1f, 0f)]
    public void A_ramp_climbs_toward_its_heading(float yaw, float awayX, float awayZ)
    {
        // A 4 m terrace; the ramp's high end meets its edge, its foot lies away from it.
        using var h = new HeadlessRunner();
        // Points from the terrace to the ramp's foot, opposite to the climb. At yaw 0 it is +Z, so
        // the ramp climbs toward -Z; at yaw 90 it is +X and the climb goes toward -X.
        var away = new Vector3(awayX, 0, awayZ);
        var edge = away * 8f;
        // The terrace is 4 m high, so this is the length that gives the ramp the same steepness as
        // the stairs. Its centre then lies run / 2 beyond the edge, which is 8 m from the origin.
        var run = 4f * LevelGeometry.StairsRunPerRise;
        Activate(Flat(
            new GeometryPiece { Kind = "box", Position = Vector3.Zero, Size = new Vector3(16, 4, 16), Material = "rock" },
            new GeometryPiece { Kind = "ramp", Position = edge + away * (run / 2), Rotation = new Vector3(0, yaw, 0), Size = new Vector3(3, 4, run), Material = "rock" }));
        // The path runs from 3 m past the foot to the terrace top. The ramp is the only way up, so
        // one facing the wrong way would present its high end to the walker and leave the top
        // unreachable.
        Assert.True(NavMesh.IsReachable(edge + away * (run + 3f), new Vector3(0, 4, 0)));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(2, 8)]
    public void A_built_level_is_an_inactive_root_with_its_start_pose_terrain_and_sniper_bullets(int index, int bullets)
    {
        using var h = new HeadlessRunner();
        var layout = LevelLayouts.Load(index);
        var design = LevelBuilder.Build(index);
        var root = design.LevelObj;
        Assert.Equal(LevelBuilder.RootName(index), root.Name);
        Assert.False(root.ActiveSelf);
        // Building must not bake. The check after SetActive at the end of the test shows that
        // activation is what creates the mesh.
        Assert.Null(NavMesh.Current);
        Assert.Equal(bullets, design.SniperBullets);
        Assert.Equal(MissionTable.Load()[0].Levels[index].isSniperLevel, design.isSniperLevel);
        Assert.Equal(layout.Start.Position, design.PlayerStartPose.Position);
        // Rotations are compared by the angle between them, which leaves room for rounding that
        // exact equality would reject.
        Assert.True(MathX.Angle(layout.Start.Rotation, design.PlayerStartPose.Rotation) < 0.01f);

        var info = root.GetComponent<LevelRoot>();
        Assert.Equal("Terrain", info.Terrain.Tag);
        Assert.Equal(GameLayers.Terrain, info.Terrain.Layer);
        Assert.Equal(layout.Drop.Position, info.DropPoint.Position);
        Assert.Equal(layout.Soldiers.Count, root.Transform.Find(LevelBuilder.SoldierGroup).ChildCount);

        root.SetActive(true);
        Assert.NotNull(NavMesh.Current);
    }

    /// <summary>
    /// Switches a level on from inside Awake and looks for the mesh on the very next line, so the
    /// bake has to finish within SetActive. Target is assigned after AddComponent, which works only
    /// if Awake runs later than that; the tests therefore create this component inside
    /// Runtime.Build.
    /// </summary>
    sealed class ActivateOnAwake : Component
    {
        public SceneObject Target;
        public bool SawMesh;
        public override void Awake()
        {
            Target.SetActive(true);
            SawMesh = NavMesh.Current != null;
        }
    }

    [Fact]
    public void A_level_activated_while_its_scene_is_built_has_its_mesh_as_soon_as_it_is_active()
    {
        using var h = new HeadlessRunner();
        ActivateOnAwake activator = null;
        h.Runtime.Build(() =>
        {
            var design = LevelBuilder.Build(0);
            activator = new SceneObject("Controller").AddComponent<ActivateOnAwake>();
            activator.Target = design.LevelObj;
        });
        Assert.True(activator.SawMesh);
        h.Frame();
        var start = LevelLayouts.Load(0).Start.Position;
        Assert.True(NavMesh.SamplePosition(start, out _, 0.5f));
        // The ray starts 1 m above the start and may travel 3 m, so it should meet the ground
        // after about 1 m. This checks the collider separately from the mesh sampled just before.
        Assert.True(Physics.Raycast(start + Vector3.UnitY, -Vector3.UnitY, out var hit, 3f));
        Assert.True(MathF.Abs(hit.Point.Y - start.Y) < 0.05f, "the ground under the start has its collider");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(19)]
    public void Activating_a_level_while_its_scene_is_built_turns_the_scene_sun_to_its_setting(int index)
    {
        using var h = new HeadlessRunner();
        Light sun = null;
        h.Runtime.Build(() =>
        {
            var design = LevelBuilder.Build(index);
            new SceneObject("Controller").AddComponent<ActivateOnAwake>().Target = design.LevelObj;
            // The light is created last, after the level and its activator, so the setting has to
            // reach a sun that comes later in the same scene build.
            sun = new SceneObject("Sun").AddComponent<Light>();
        });
        var look = LevelAmbience.For(LevelLayouts.Load(index).Setting);
        Assert.NotNull(look);
        // The ambience direction need not have unit length, so it is normalised before the
        // comparison with the light's direction.
        Assert.True(Vector3.Distance(Vector3.Normalize(look.Sun), sun.Direction) < 1e-3f, $"sun points {sun.Direction}");
        Assert.Equal(look.FogEnd, RenderSettings.FogEnd);
        Assert.Equal(look.SunColor, sun.Color);
    }

    [Theory]
    [InlineData("LampPost", "White")]
    [InlineData("QuayLamp", "Lamp")]
    public void A_lamp_post_is_drawn_with_its_arm_and_head_and_a_quay_lamp_is_lit(string name, string head)
    {
        using var h = new HeadlessRunner();
        var piece = new GeometryPiece { Kind = "cylinder", Name = name, Position = Vector3.Zero, Size = new Vector3(0.25f, 5, 0.25f), Material = "metal" };
        var solids = new List<LevelSolid>();
        // Expands and dresses the piece directly, without building a level. Only the first solid
        // is dressed, and the test looks for the arm and the head under that one object.
        LevelGeometry.Expand(piece, 0, solids);
        var o = new SceneObject(name);
        LevelVisuals.Dress(solids[0], piece, o);
        var parts = o.GetComponentsInChildren<MeshRenderer>(true).Select(r => (r.SceneObject.Name, r.Material.Name)).ToList();
        Assert.Contains(("Arm", "DarkMetal"), parts);
        Assert.Contains(("Lamp", head), parts);
        // The expected material name also decides the lighting: "Lamp" must glow with a red
        // emission above 0.5, while "White" must not.
        Assert.Equal(head == "Lamp", Materials.Get(head).Emission.R > 0.5f);
    }

    [Fact]
    public void No_two_settings_share_a_sky_or_a_sun()
    {
        // Sums the absolute channel differences, so (1, 0, 0) against (0, 0.5, 0) gives 1.5. Alpha
        // is not counted.
        static float Gap(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        var settings = new[] { "desert", "harbour", "forest", "city", "mountain" };
        foreach (var a in settings)
            foreach (var b in settings)
            {
                // Ordinal order keeps one of each mirrored pair and drops a setting paired with
                // itself, which leaves 10 pairs out of 25.
                if (string.CompareOrdinal(a, b) >= 0) continue;
                var (la, lb) = (LevelAmbience.For(a), LevelAmbience.For(b));
                // The four gaps are added before the limit is applied, so two settings may be
                // close in one colour if the others make up for it. Sun colour is weighted by
                // intensity, so brightness counts as a difference too.
                float gap = Gap(la.Sky, lb.Sky) + Gap(la.Horizon, lb.Horizon) + Gap(la.Fog, lb.Fog) + Gap(la.SunColor * la.SunIntensity, lb.SunColor * lb.SunIntensity);
                Assert.True(gap > 0.5f, $"{a} and {b} look alike (colour gap {gap:0.00})");
            }
    }

    [Fact]
    public void Activating_another_level_bakes_navigation_for_that_level()
    {
        using var h = new HeadlessRunner();
        // The rock covers the origin out to 2 m on each side and its top is at 6 m, so a search of
        // 0.5 m at ground level can't slip past it. Level B has only the floor there.
        var a = LevelBuilder.Build(Flat(new GeometryPiece { Kind = "box", Position = new Vector3(0, 0, 0), Size = new Vector3(4, 6, 4), Material = "rock" }), 0);
        var b = LevelBuilder.Build(Flat(), 1);
        a.LevelObj.SetActive(true);
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 0.5f), "level A has a rock there");
        // Level A is switched off before B is switched on, so the second query has to be answered
        // by a mesh baked from B alone.
        a.LevelObj.SetActive(false);
        b.LevelObj.SetActive(true);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 0.5f), "level B is open ground");
    }

    [Fact]
    public void A_broken_map_gets_an_empty_stand_in_and_the_other_levels_are_built()
    {
        var saved = GameContent.Root;
        var dir = Directory.CreateTempSubdirectory("zolta-content").FullName;
        File.Copy(Path.Combine(saved, MissionTable.DefaultFile), Path.Combine(dir, MissionTable.DefaultFile));
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        // Leaves out index 3, so that level's file is missing. File names count from one, which is
        // why the errors for indexes 3 and 4 are looked up as level04.json and level05.json.
        for (int i = 0; i < LevelLayouts.Count; i++)
            if (i != 3) File.Copy(Path.Combine(saved, LevelLayouts.FileName(i)), Path.Combine(dir, LevelLayouts.FileName(i)));
        // Overwrites the copy of index 4 with well-formed JSON whose startBehave value the loader
        // can't use. That gives a second kind of failure beside the missing file.
        File.WriteAllText(Path.Combine(dir, LevelLayouts.FileName(4)), """{ "soldiers": [ { "startBehave": "SLEEPER" } ] }""");
        var errors = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.Line += Listen;
        try
        {
            GameContent.Root = dir;
            // Declared inside the try block, so the runner is disposed before the finally block
            // restores the content root and deletes the directory.
            using var h = new HeadlessRunner();
            var all = LevelBuilder.BuildAll();
            // Broken levels keep their place in the array, so an index still names the same level.
            Assert.Equal(LevelLayouts.Count, all.Length);
            Assert.All(all, d => Assert.NotNull(d.LevelObj));
            Assert.Empty(all[3].LevelObj.GetComponentsInChildren<SoldierSpawnPoint>(true));
            Assert.Empty(all[4].LevelObj.GetComponentsInChildren<SoldierSpawnPoint>(true));
            // Index 5 comes after both broken levels, so its spawn points show that building
            // carried on past them.
            Assert.NotEmpty(all[5].LevelObj.GetComponentsInChildren<SoldierSpawnPoint>(true));
            Assert.Contains(errors, e => e.Contains("level04.json"));
            Assert.Contains(errors, e => e.Contains("level05.json"));
        }
        finally
        {
            Log.Line -= Listen;
            // The root is restored before the directory is deleted, so it doesn't point at a
            // folder that has gone.
            GameContent.Root = saved;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_soldier_factory_gets_each_soldier_with_its_spawn_point_and_waypoints_in_order()
    {
        using var scope = new FactoryScope();
        using var h = new HeadlessRunner();
        var seen = new List<(SoldierEntry entry, Vector3[] wps, Vector3 at)>();
        LevelBuilder.SoldierFactory = (entry, parent) =>
        {
            // The spawn point and its waypoints must already exist under the parent when the
            // factory is called. If the builder added them afterwards, this lookup would fail.
            var sp = parent.SceneObject.GetComponent<SoldierSpawnPoint>();
            var wps = new Vector3[sp.WayPoints.ChildCount];
            for (int i = 0; i < wps.Length; i++) wps[i] = sp.WayPoints.GetChild(i).Position;
            seen.Add((entry, wps, parent.Position));
            return new SceneObject("Made", parent);
        };
        var layout = LevelLayouts.Load(1);
        var design = LevelBuilder.Build(layout, 1);

        Assert.Equal(layout.Soldiers.Count, seen.Count);
        for (int i = 0; i < seen.Count; i++)
        {
            // Same checks for the very entry object from the layout, so the factory is called in
            // layout order and is not handed a copy.
            Assert.Same(layout.Soldiers[i], seen[i].entry);
            Assert.Equal(layout.Soldiers[i].Waypoints, seen[i].wps);
            Assert.Equal(layout.Soldiers[i].Position, seen[i].at);
        }
        var points = design.LevelObj.GetComponentsInChildren<SoldierSpawnPoint>(true);
        // The object a factory returns has to end up in its spawn point's Soldier.
        Assert.All(points, p => Assert.Equal("Made", p.Soldier.Name));
    }

    [Fact]
    public void A_failing_factory_leaves_its_spot_empty_and_the_rest_of_the_level_is_built()
    {
        using var scope = new FactoryScope();
        using var h = new HeadlessRunner();
        int calls = 0;
        // The counter rises before it is compared, so only the first call throws and later ones
        // return an object.
        LevelBuilder.SoldierFactory = (entry, parent) => ++calls == 1 ? throw new InvalidOperationException("no template") : new SceneObject("Made", parent);
        var errors = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.Line += Listen;
        try
        {
            var layout = LevelLayouts.Load(0);
            var design = LevelBuilder.Build(layout, 0);
            var points = design.LevelObj.GetComponentsInChildren<SoldierSpawnPoint>(true);
            Assert.Null(points[0].Soldier);
            Assert.All(points.Skip(1), p => Assert.NotNull(p.Soldier));
            Assert.Equal(layout.Pickups.Count, design.LevelObj.GetComponentsInChildren<PickupPoint>(true).Length);
            // The exception is caught by the builder, but its message must still reach the error
            // log.
            Assert.Contains(errors, e => e.Contains("no template"));
        }
        finally { Log.Line -= Listen; }
    }

    [Fact]
    public void A_factory_marked_in_an_assembly_is_installed_with_its_hit_receiver_and_a_mismatched_one_is_reported()
    {
        using var scope = new FactoryScope();
        var errors = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.Line += Listen;
        // The listener is needed only during discovery, where a factory of the wrong shape is
        // logged instead of thrown.
        try { LevelBuilder.DiscoverIn(typeof(MarkedFactories).Assembly); }
        finally { Log.Line -= Listen; }
        using var h = new HeadlessRunner();
        Assert.Equal("Marked", LevelBuilder.SoldierFactory(new SoldierEntry(), new SceneObject("p").Transform).Name);
        Assert.Equal(typeof(MarkedFactories.Receiver), LevelBuilder.SoldierHitReceiver);
        Assert.Contains(errors, e => e.Contains(nameof(MarkedFactories.WrongShape)));
    }

    [Fact]
    public void Without_a_factory_a_soldier_stands_in_with_a_head_and_a_body_on_the_enemy_layer()
    {
        using var scope = new FactoryScope();
        using var h = new HeadlessRunner();
        // With null the builder makes its own figure. The scope restores whatever factory was
        // installed before.
        LevelBuilder.SoldierFactory = null;
        var design = LevelBuilder.Build(0);
        var soldier = design.LevelObj.GetComponentsInChildren<SoldierSpawnPoint>(true)[0].Soldier;
        var head = soldier.Transform.FindDeep("Head").SceneObject;
        Assert.Equal(GameLayers.NPCs, head.Layer);
        Assert.Equal("Head", head.Tag);
        Assert.NotNull(head.GetComponent<Collider>());
        var spine = soldier.Transform.FindDeep("Spine").SceneObject;
        Assert.Equal("Body", spine.Tag);
        Assert.Equal(GameLayers.NPCs, spine.Layer);
    }
}

/// <summary>Factories found by marking, as the combat side installs them.</summary>
public static class MarkedFactories
{
    /// <summary>
    /// Has no behaviour, because the test only compares its type with
    /// LevelBuilder.SoldierHitReceiver.
    /// </summary>
    public sealed class Receiver : Component { }

    [LevelActorFactory(LevelActorKind.Soldier, HitReceiver = typeof(Receiver))]
    public static SceneObject Soldier(SoldierEntry entry, Transform parent) => new("Marked", parent);

    /// <summary>
    /// Must stay mismatched: a pickup factory takes a PickupEntry and a Transform, so this method
    /// can't be bound, and the test expects an error that contains its name.
    /// </summary>
    [LevelActorFactory(LevelActorKind.Pickup)]
    public static SceneObject WrongShape(int nothing) => null;
}
