/*
 * Exercises the headless engine's rendering side: static and dynamic renderer lists, batch
 * merging, camera choice and projection, view-volume tests, render settings and shared materials.
 * Scene tests open a HeadlessRunner, build objects inside Runtime.Build, and then query
 * RenderWorld.For(h.Runtime), StaticBatcher or Camera. The runner must exist before anything is
 * built, and it is disposed when the test ends. Box supplies unit cubes whose 24 vertices and
 * half-unit extents underlie the expected totals, and MakeCamera supplies the fixed view behind
 * the pixel figures.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.Rendering.MeshGeometry;

namespace Zolta.Tests.Engine.Rendering;

public class RenderWorldTests
{
    /// <summary>
    /// Builds a one-unit cube, so a box at X = 58 spans 57.5 to 58.5. A null parent leaves it at
    /// the top level, where only isStatic or a later change can make it static.
    /// </summary>
    static MeshRenderer Box(string name, Transform parent, Vector3 at, string material = "Concrete", bool isStatic = false)
    {
        var o = Models.Block(name, parent, at, Vector3.One, Materials.Get(material));
        var r = o.GetComponent<MeshRenderer>();
        r.Static = isStatic;
        return r;
    }

    [Fact]
    public void Renderers_under_a_static_root_are_batched_and_hiding_the_root_rebuilds_the_batches()
    {
        using var h = new HeadlessRunner();
        SceneObject level = null;
        MeshRenderer loose = null, marked = null;
        h.Runtime.Build(() =>
        {
            level = new SceneObject("Level");
            // The walls never set Static themselves, so they can only count as static through this
            // component on their parent.
            level.AddComponent<StaticBatch>();
            for (int i = 0; i < 5; i++) Box("Wall", level.Transform, new Vector3(i, 0, 0));
            loose = Box("Crate", null, Vector3.Zero);
            marked = Box("Rock", null, new Vector3(0, 0, 5), isStatic: true);
        });
        var world = RenderWorld.For(h.Runtime);
        // Five walls under the level plus the separately marked rock make six, while the crate
        // stays dynamic.
        Assert.Equal(6, world.StaticRenderers.Count);
        Assert.Contains(loose, world.DynamicRenderers);
        Assert.True(marked.IsBatched);

        int v = world.StaticVersion;
        level.SetActive(false);
        // Hiding the level takes its five walls out and leaves only the rock, which has no parent.
        Assert.Single(world.StaticRenderers);
        Assert.NotEqual(v, world.StaticVersion);
        // The version is read again here so that the last check measures only the change made by
        // showing the level.
        v = world.StaticVersion;
        level.SetActive(true);
        Assert.Equal(6, world.StaticRenderers.Count);
        Assert.NotEqual(v, world.StaticVersion);
    }

    [Fact]
    public void Destroying_renderers_in_any_order_leaves_exactly_the_others_listed()
    {
        using var h = new HeadlessRunner();
        var all = new List<MeshRenderer>();
        h.Runtime.Build(() => { for (int i = 0; i < 20; i++) all.Add(Box("B" + i, null, new Vector3(i, 0, 0))); });
        var world = RenderWorld.For(h.Runtime);
        // The indices take the first, the last, two neighbours and one more, in unsorted order, so
        // list upkeep that depends on removal order or on a renderer's position would lose or keep
        // the wrong entry.
        foreach (int i in new[] { 0, 19, 7, 8, 3 }) SceneObject.Destroy(all[i].SceneObject);
        // A frame runs before the list is read, so removal may happen at the Destroy call or
        // during that frame.
        h.Frame();
        var expected = all.Where((_, i) => i is not (0 or 19 or 7 or 8 or 3)).ToHashSet();
        Assert.Equal(expected, world.DynamicRenderers.ToHashSet());
        // Comparing sets hides duplicates, so the count (20 - 5 = 15) also proves that no renderer
        // is listed twice.
        Assert.Equal(expected.Count, world.DynamicRenderers.Count);
    }

    [Fact]
    public void Static_batches_merge_per_material_in_world_space_and_stay_under_the_vertex_limit()
    {
        using var h = new HeadlessRunner();
        var renderers = new List<MeshRenderer>();
        h.Runtime.Build(() =>
        {
            for (int i = 0; i < 30; i++) renderers.Add(Box("C", null, new Vector3(i * 2f, 0, 0), "Concrete", true));
            for (int i = 0; i < 10; i++) renderers.Add(Box("W", null, new Vector3(i * 2f, 5, 0), "Wood", true));
            // The tinted box uses the same Wood material as the plain ones, so its colour has to
            // travel in the vertices rather than in a material of its own.
            var tinted = Box("T", null, new Vector3(0, 10, 0), "Wood", true);
            tinted.Tint = new Color(1, 0, 0);
            renderers.Add(tinted);
            renderers.Add(Box("Hidden", null, new Vector3(0, 20, 0), "Wood", true));
            // The index ^1 is the hidden box just added. It must add no vertices to the Wood total
            // below.
            renderers[^1].Visible = false;
        });
        // A limit of 100 vertices holds four 24-vertex boxes per batch.
        var batches = StaticBatcher.Build(renderers, maxVertices: 100);
        Assert.All(batches, b => Assert.True(b.Mesh.VertexCount <= 100));
        // The vertices are summed over batches because the limit splits each material: 30 boxes
        // give 720 vertices, which needs at least eight batches of up to 96.
        Assert.Equal(30 * 24, batches.Where(b => b.Material.Name == "Concrete").Sum(b => b.Mesh.VertexCount));
        // Ten plain boxes and the tinted one make 11 × 24 = 264. Counting the hidden box would
        // give 288.
        Assert.Equal(11 * 24, batches.Where(b => b.Material.Name == "Wood").Sum(b => b.Mesh.VertexCount));
        var concrete = batches.Where(b => b.Material.Name == "Concrete").Select(b => b.Bounds).ToList();
        Assert.Equal(-0.5f, concrete.Min(b => b.Min.X), 3);
        // The last concrete box is centred at 29 × 2 = 58, so its far face is at 58.5. Vertices
        // left in local space would never reach beyond 0.5.
        Assert.Equal(58.5f, concrete.Max(b => b.Max.X), 3);
        Assert.Contains(batches, b => b.Mesh.Colors != null && b.Mesh.Colors.Contains(new Color32(255, 0, 0)));
    }

    [Fact]
    public void A_static_mesh_larger_than_the_limit_is_split_across_batches()
    {
        using var h = new HeadlessRunner();
        MeshRenderer ground = null;
        h.Runtime.Build(() =>
        {
            ground = Models.Part("Ground", null, new Vector3(0, -1, 0), MeshFactory.Plane(300, 300, 300), Materials.Get("Grass")).GetComponent<MeshRenderer>();
            ground.Static = true;
        });
        // The cell size is far larger than the default view of such a mesh needs, which leaves the
        // vertex limit as the reason for a split.
        var batches = StaticBatcher.Build(new[] { ground }, cellSize: 10000f);
        Assert.True(batches.Count >= 2);
        Assert.All(batches, b => Assert.True(b.Mesh.VertexCount <= StaticBatcher.MaxVertices));
        // The grid has 300 × 300 squares of two triangles, 180,000 in all. An equal sum means the
        // split neither drops nor repeats triangles.
        Assert.Equal(300 * 300 * 2, batches.Sum(b => b.Mesh.TriangleCount));
        // The plane is flat at Y = -1, so each piece must keep that height after its vertices move
        // to world space.
        Assert.All(batches, b => Assert.Equal(-1f, b.Bounds.Center.Y, 3));
    }

    [Fact]
    public void The_main_camera_is_the_deepest_tagged_one_else_the_deepest_enabled_one()
    {
        using var h = new HeadlessRunner();
        Camera low = null, high = null, tagged = null;
        h.Runtime.Build(() =>
        {
            low = new SceneObject("Low").AddComponent<Camera>();
            high = new SceneObject("High").AddComponent<Camera>();
            high.Depth = 5;
            tagged = new SceneObject("Tagged") { Tag = "MainCamera" }.AddComponent<Camera>();
            tagged.Depth = 1;
        });
        // The tag outranks depth: the tagged camera wins at depth 1 although another has depth 5.
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(high, Camera.Main);
        // Here the whole object is switched off, whereas the tagged camera lost only its Enabled
        // flag. Either one takes a camera out of the choice.
        high.SceneObject.SetActive(false);
        Assert.Same(low, Camera.Main);
        var order = new List<Camera>();
        high.SceneObject.SetActive(true);
        tagged.Enabled = true;
        RenderWorld.For(h.Runtime).SortedCameras(order);
        // The order is by rising depth alone (low, then 1, then 5), so the main camera gets no
        // special place in it.
        Assert.Equal(new[] { low, tagged, high }, order);
    }

    /// <summary>
    /// Places an unrotated camera at (1, 2, 10) looking along -Z, so (1, 2, 0) lies exactly 10
    /// units ahead. The window is set to 1280 × 720, and the pixel values in the tests hold only
    /// for that size.
    /// </summary>
    static Camera MakeCamera(HeadlessRunner h)
    {
        Camera cam = null;
        h.Runtime.Build(() =>
        {
            var o = new SceneObject("Cam");
            o.Transform.Position = new Vector3(1, 2, 10);
            cam = o.AddComponent<Camera>();
            cam.FieldOfView = 60f;
        });
        Screen.SetSize(1280, 720);
        return cam;
    }

    [Fact]
    public void Points_project_to_window_pixels_with_the_origin_at_the_top_left()
    {
        using var h = new HeadlessRunner();
        var cam = MakeCamera(h);
        var centre = cam.WorldToScreenPoint(new Vector3(1, 2, 0));
        // X and Y are pixels at the window's middle, and Z is the distance in front of the camera,
        // 10 - 0.
        Near(new Vector3(640, 360, 10), centre, 0.01f);
        var rightUp = cam.WorldToScreenPoint(new Vector3(3, 4, 0));
        // Pixel Y grows downwards, so a point higher in the world gets a smaller Y.
        Assert.True(rightUp.X > 640 && rightUp.Y < 360, rightUp.ToString());
        // The top edge of the view at distance 10 sits at tan(30°) × 10 above the centre.
        var top = cam.WorldToScreenPoint(new Vector3(1, 2 + MathF.Tan(MathF.PI / 6) * 10f, 0));
        Assert.Equal(0f, top.Y, 1);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 2, 20)).Z < 0, "a point behind has negative depth");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 650f)]
    [InlineData(1279f, 1f)]
    [InlineData(640f, 360f)]
    public void A_ray_through_a_pixel_passes_through_the_points_that_project_to_it(float x, float y)
    {
        using var h = new HeadlessRunner();
        var cam = MakeCamera(h);
        // Tilting and turning the camera makes the round trip depend on its rotation, which an
        // unrotated view would not test.
        cam.Transform.Rotation = MathX.Euler(-20, 35, 0);
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Any point along the ray should land on the same pixel, so the distance of 25 is
        // arbitrary and the depth is not compared.
        var p = ray.GetPoint(25f);
        var back = cam.WorldToScreenPoint(p);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
    }

    [Fact]
    public void A_camera_in_part_of_the_window_maps_points_into_its_own_rectangle()
    {
        using var h = new HeadlessRunner();
        var cam = MakeCamera(h);
        cam.ViewportRect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        // The rectangle starts at pixel (640, 0) and measures 640 × 360, so its centre is (640 +
        // 320, 180) = (960, 180). Depth is unaffected.
        Near(new Vector3(960, 180, 10), cam.WorldToScreenPoint(new Vector3(1, 2, 0)), 0.01f);
        Assert.Equal(640f / 360f, cam.Aspect, 3);
    }

    [Fact]
    public void The_view_volume_keeps_boxes_in_front_and_drops_boxes_behind_or_past_the_far_clip()
    {
        using var h = new HeadlessRunner();
        var cam = MakeCamera(h);
        cam.FarClip = 100f;
        var f = cam.GetFrustum();
        Assert.True(f.Intersects(new Bounds(new Vector3(1, 2, 0), Vector3.One)));
        // This box spans Z from 8 to 12 with the camera inside it, so only its front part lies in
        // view. Testing the centre alone could drop it.
        Assert.True(f.Intersects(new Bounds(new Vector3(1, 2, 10), new Vector3(4))), "a box round the camera is kept");
        Assert.False(f.Intersects(new Bounds(new Vector3(1, 2, 20), Vector3.One)));
        // With the camera at Z = 10 and a far clip of 100, the view ends at Z = -90, well before
        // this box.
        Assert.False(f.Intersects(new Bounds(new Vector3(1, 2, -200), Vector3.One)));
        // At distance 10 the view reaches about tan(30°) × 10 × 16/9 ≈ 10.3 units to the side,
        // while this box is centred 59 units off.
        Assert.False(f.Intersects(new Bounds(new Vector3(60, 2, 0), Vector3.One)), "far off to the side");
    }

    [Fact]
    public void World_bounds_follow_the_renderer_when_it_moves()
    {
        using var h = new HeadlessRunner();
        MeshRenderer r = null;
        h.Runtime.Build(() => r = Box("Crate", null, Vector3.Zero));
        // Reading the bounds before the move means a value kept from this first read would fail
        // the checks that follow.
        Near(Vector3.Zero, r.WorldBounds.Center);
        r.Transform.Position = new Vector3(5, 0, 0);
        Near(new Vector3(5, 0, 0), r.WorldBounds.Center);
        r.Transform.LocalScale = new Vector3(2, 4, 2);
        Near(new Vector3(2, 4, 2), r.WorldBounds.Size);
    }

    [Fact]
    public void Each_scene_starts_with_the_default_sky_fog_and_ambient_light()
    {
        using var h = new HeadlessRunner();
        // Scene A changes the fog while it is being built and scene B leaves it alone, so any 12
        // seen after loading B would have leaked from A.
        SceneRegistry.Register("RenderSettingsA", () => { RenderSettings.FogEnd = 12f; new SceneObject("Cam").AddComponent<Camera>(); });
        SceneRegistry.Register("RenderSettingsB", () => new SceneObject("Cam").AddComponent<Camera>());
        h.LoadScene("RenderSettingsA");
        Assert.Equal(12f, RenderSettings.FogEnd);
        h.LoadScene("RenderSettingsB");
        Assert.Equal(320f, RenderSettings.FogEnd);
        // A distance past the end at 320 gives exactly full fog, not more, and one close to the
        // camera gives none.
        Assert.Equal(1f, RenderSettings.FogAmount(1000f));
        Assert.Equal(0f, RenderSettings.FogAmount(10f));
    }

    [Fact]
    public void The_sun_direction_comes_from_the_light_when_there_is_one()
    {
        using var h = new HeadlessRunner();
        RenderSettings.SunDirection = new Vector3(0, -1, 0);
        // No light exists yet, so the assigned direction is what comes back.
        Near(new Vector3(0, -1, 0), RenderSettings.SunDirection);
        h.Runtime.Build(() =>
        {
            var sun = new SceneObject("Sun");
            sun.Transform.Rotation = MathX.LookRotation(new Vector3(1, -1, 0));
            sun.AddComponent<Light>();
        });
        // The light's forward direction now replaces the assigned one, normalised to about (0.707,
        // -0.707, 0).
        Near(Vector3.Normalize(new Vector3(1, -1, 0)), RenderSettings.SunDirection);
        RenderSettings.Reset();
    }

    [Fact]
    public void Materials_are_shared_by_name_and_an_unknown_name_gives_grey_with_a_warning()
    {
        Assert.Same(Materials.Get("Concrete"), Materials.Get("concrete"));
        foreach (var n in Materials.Names) Assert.Equal(n, Materials.Get(n).Name, ignoreCase: true);
        var lines = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Warning) lines.Add(m); }
        // Log.Line is static, so the listener has to come off again in the finally block or it
        // would go on collecting after this test.
        Log.Line += Listen;
        try
        {
            var m = Materials.Get("NoSuchMaterialHere");
            Assert.Same(m, Materials.Get("NoSuchMaterialHere"));
            // Two lookups but one warning: the first reports the unknown name, and the second
            // returns the same material silently. Filtering by name ignores warnings from
            // elsewhere.
            Assert.Single(lines, l => l.Contains("NoSuchMaterialHere"));
        }
        finally { Log.Line -= Listen; }
    }
}
