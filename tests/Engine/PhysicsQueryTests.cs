/*
 * Checks the physics queries (rays, sphere casts, overlaps, closest points, bounds) against scenes
 * small enough to work out by hand. Scene tests start a HeadlessRunner, create their objects
 * inside Runtime.Build and then ask the static Physics class, so the runner has to stay alive
 * until the last query. Expected numbers follow from box faces lying half a size from the centre.
 * Tests that move, resize or break a collider query before and after the change. The capsule tests
 * near the end need no scene: they call PhysicsSystem's own capsule routines and mostly compare
 * them with Jitter2's general collision search over seeded random cases.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.PhysicsFixture;

namespace Zolta.Tests.Engine;

public class PhysicsQueryTests
{
    static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>
    /// The ground's top lies at y = 0, so a ray from y = 10 travels exactly 10 and lands at (3, 0,
    /// 4).
    /// </summary>
    [Fact]
    public void A_ray_down_onto_the_ground_reports_the_collider_point_normal_and_distance()
    {
        using var h = new HeadlessRunner();
        BoxCollider ground = null;
        h.Runtime.Build(() => ground = Ground());
        Assert.True(Physics.Raycast(new Vector3(3, 10, 4), Down, out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(10f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 4), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f);
        Assert.Same(ground.Transform, hit.Transform);
        // The limit of 9.5 ends the ray half a metre above the ground, so a hit here would mean
        // maxDistance is ignored.
        Assert.False(Physics.Raycast(new Vector3(3, 10, 4), Down, out _, maxDistance: 9.5f));
        Assert.False(Physics.Raycast(new Vector3(3, 10, 4), Vector3.UnitY, out _));
    }

    /// <summary>
    /// Layers are bit indexes and masks are bit sets, hence the shifts. The rows cover the default
    /// mask leaving out only IgnoreRaycast among the layers tried, a mask with a single bit, and an
    /// inverted mask. Layer 31 is the sign bit of an int, so a mask test written as "greater than
    /// zero" would fail that row.
    /// </summary>
    public static TheoryData<int, int, bool> LayerCases => new()
    {
        // layer of the box, mask of the ray, hit?
        { Layers.Default, Layers.DefaultRaycastMask, true },
        { GameLayers.NPCs, Layers.DefaultRaycastMask, true },
        { Layers.IgnoreRaycast, Layers.DefaultRaycastMask, false },
        { Layers.IgnoreRaycast, Layers.All, true },
        { GameLayers.NPCs, 1 << GameLayers.NPCs, true },
        { Layers.Default, 1 << GameLayers.NPCs, false },
        { 31, Layers.DefaultRaycastMask, true },
        { GameLayers.NPCs, ~(1 << GameLayers.NPCs), false },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void A_ray_hits_a_collider_only_when_the_mask_includes_its_layer(int layer, int mask, bool expected)
    {
        using var h = new HeadlessRunner();
        h.Runtime.Build(() => Box("target", new Vector3(0, 0, -5), Vector3.One, layer));
        Assert.Equal(expected, Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 100f, mask));
        // The name is read only on an expected hit, because a miss has no collider to ask.
        if (expected) Assert.Equal("target", hit.Collider.Name);
    }

    /// <summary>
    /// Three boxes stand in line with near faces at 2, 5.5 and 8.5 m. The same ray is cast three
    /// times with different filters, and each filter should bring a different box to the front.
    /// </summary>
    [Fact]
    public void A_ray_passes_through_triggers_unless_asked_and_behind_layers_it_masks_out()
    {
        using var h = new HeadlessRunner();
        h.Runtime.Build(() =>
        {
            Box("zone", new Vector3(0, 0, -3), new Vector3(2, 2, 2)).IsTrigger = true;
            Box("npc", new Vector3(0, 0, -6), Vector3.One, GameLayers.NPCs);
            Box("wall", new Vector3(0, 0, -9), Vector3.One);
        });
        // With the default arguments the trigger zone is skipped, although it is the nearest box.
        Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit);
        Assert.Equal("npc", hit.Collider.Name);
        Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, hitTriggers: true);
        Assert.Equal("zone", hit.Collider.Name);
        // hitTriggers is back at its default here, so both the zone and the npc drop out. The
        // wall's centre is at 9 and its half depth 0.5, which gives 8.5.
        Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, layerMask: ~(1 << GameLayers.NPCs));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.Equal(8.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The ray starts at the centre of "own body", as it would when a character looks out from
    /// within its own collider. That box must not be reported at distance 0, even though the
    /// default mask includes its layer.
    /// </summary>
    [Fact]
    public void A_ray_that_starts_inside_a_collider_reports_the_next_one_instead()
    {
        using var h = new HeadlessRunner();
        h.Runtime.Build(() =>
        {
            Box("own body", Vector3.Zero, new Vector3(1, 2, 1), GameLayers.NPCs);
            Box("player", new Vector3(0, 0, -10), Vector3.One, GameLayers.Player, "Player");
        });
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("player", hit.Collider.Name);
        Assert.Equal("Player", hit.Collider.Tag);
    }

    [Fact]
    public void RaycastAll_lists_every_collider_along_the_ray_nearest_first_and_keeps_the_nearest_when_the_array_is_short()
    {
        using var h = new HeadlessRunner();
        h.Runtime.Build(() =>
        {
            // Inserted out of order on purpose.
            foreach (var z in new[] { 7, 2, 9, 4 }) Box("box" + z, new Vector3(0, 0, -z), new Vector3(1, 1, 0.5f));
            Box("aside", new Vector3(3, 0, -5), Vector3.One);
        });
        var hits = new RaycastHit[8];
        // The boxes are 0.5 deep, so box2 is met at 2 - 0.25 = 1.75. The near face of box9 is at
        // 8.75, just past the limit of 8.5, and "aside" spans x from 2.5 to 3.5, clear of the ray.
        // Only the first n entries are read, since the rest of the array was not filled.
        int n = Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ, hits, 8.5f);
        Assert.Equal(new[] { "box2", "box4", "box7" }, hits.Take(n).Select(x => x.Collider.Name));
        Assert.Equal(new[] { 1.75f, 3.75f, 6.75f }, hits.Take(n).Select(x => MathF.Round(x.Distance, 3)));

        // Four boxes lie on the ray but there is room for two. As box7 was created first, an
        // implementation that stops once the array is full could keep it; the nearest two must win
        // whatever the order in which they are found.
        var two = new RaycastHit[2];
        n = Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ, two);
        Assert.Equal(2, n);
        Assert.Equal(new[] { "box2", "box4" }, two.Select(x => x.Collider.Name));
    }

    /// <summary>
    /// The wall covers y from 0 to 2 and its near face is at z = -4.9. The second segment ends at z
    /// = -4, short of it, and the third passes 1 m over the top.
    /// </summary>
    [Fact]
    public void Linecast_reports_what_blocks_the_segment_and_nothing_beyond_its_end()
    {
        using var h = new HeadlessRunner();
        h.Runtime.Build(() => Box("wall", new Vector3(0, 1, -5), new Vector3(4, 2, 0.2f)));
        Assert.True(Physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, -10), out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.False(Physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, -4)));
        Assert.False(Physics.Linecast(new Vector3(0, 3, 0), new Vector3(0, 3, -10)));
    }

    [Fact]
    public void SphereCast_stops_a_radius_short_of_the_wall_and_reports_the_point_on_it()
    {
        using var h = new HeadlessRunner();
        h.Runtime.Build(() => Box("wall", new Vector3(0, 0, -10), new Vector3(10, 10, 1)));
        // The distance is how far the sphere's centre travels, not how far away the contact is.
        // The wall's face is at z = -9.5 and the radius is 0.5, so the centre stops at -9 while
        // the reported point stays on the face.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, -Vector3.UnitZ, out var hit, 50f));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.Equal(9f, hit.Distance, 2);
        Assert.Equal(-9.5f, hit.Point.Z, 2);
        Assert.True(hit.Normal.Z > 0.99f);
        // A ray past the edge misses, a fat sphere along the same line does not.
        Assert.False(Physics.Raycast(new Vector3(5.3f, 0, 0), -Vector3.UnitZ, 50f));
        // The wall ends at x = 5, so a line at 5.3 misses by 0.3, which is less than the radius of
        // 0.5.
        Assert.True(Physics.SphereCast(new Vector3(5.3f, 0, 0), 0.5f, -Vector3.UnitZ, out _, 50f));
    }

    /// <summary>
    /// Expected names are in alphabetical order because the test sorts what it finds; a new row has
    /// to keep to that. The zone is a trigger and is still expected, so overlaps include triggers
    /// where rays skip them by default.
    /// </summary>
    public static TheoryData<int, string[]> OverlapCases => new()
    {
        { Layers.All, new[] { "near npc", "near wall", "zone" } },
        { 1 << GameLayers.NPCs, new[] { "near npc" } },
        { (1 << GameLayers.NPCs) | (1 << Layers.Default), new[] { "near npc", "near wall", "zone" } },
        { 1 << GameLayers.Player, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void OverlapSphere_finds_the_colliders_within_reach_on_the_masked_layers(int mask, string[] expected)
    {
        using var h = new HeadlessRunner();
        h.Runtime.Build(() =>
        {
            Box("near npc", new Vector3(3, 0, 0), Vector3.One, GameLayers.NPCs);
            // The nearest face is at 11.5, outside the radius of 10, so this box must be missing
            // even when its layer is in the mask.
            Box("far npc", new Vector3(12, 0, 0), Vector3.One, GameLayers.NPCs);
            Box("near wall", new Vector3(0, 0, 9.6f), Vector3.One); // its face is inside the 10 m sphere
            Box("zone", new Vector3(-4, 0, 0), new Vector3(2, 2, 2)).IsTrigger = true;
        });
        var found = Physics.OverlapSphere(Vector3.Zero, 10f, mask).Select(c => c.Name).OrderBy(x => x);
        Assert.Equal(expected, found);

        // The version that fills a caller's buffer must agree with the allocating one. Its return
        // value is the number of entries written, and what lies beyond it must not be read.
        var buffer = new Collider[8];
        int n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, buffer, mask);
        Assert.Equal(expected, buffer.Take(n).Select(c => c.Name).OrderBy(x => x));
    }

    /// <summary>
    /// All five boxes lie within the 20 m sphere but the buffer holds three. The result is the
    /// number stored, not the number that overlap, so a caller cannot tell from it how many were
    /// left out.
    /// </summary>
    [Fact]
    public void OverlapSphereNonAlloc_stops_at_the_length_of_the_array()
    {
        using var h = new HeadlessRunner();
        h.Runtime.Build(() => { for (int i = 0; i < 5; i++) Box("b" + i, new Vector3(i, 0, 0), new Vector3(0.5f)); });
        var buffer = new Collider[3];
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 20f, buffer));
        Assert.All(buffer, Assert.NotNull);
    }

    [Fact]
    public void Colliders_take_the_rotation_and_lossy_scale_of_their_transform_and_parents()
    {
        using var h = new HeadlessRunner();
        h.Runtime.Build(() =>
        {
            var parent = new SceneObject("parent");
            // The parent's scale acts on both the child's offset and its size: the centre goes to
            // 10 * 2 = 20 and the half width to 0.5 * 2 = 1. The ray from x = 30 therefore meets
            // the face at 21 after 9 m.
            parent.Transform.LocalScale = new Vector3(2, 1, 1);
            var box = new SceneObject("scaled", parent.Transform);
            box.Transform.LocalPosition = new Vector3(10, 0, 0); // 20 m out once scaled
            box.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            var turned = Box("turned", new Vector3(0, 0, -10), new Vector3(2, 2, 2));
            // Turned by 45 degrees, the 2 x 2 footprint shows a corner to the ray. That corner is
            // half a diagonal, the square root of 2, from the centre, so the hit comes at about
            // 8.59 instead of 9.
            turned.Transform.Rotation = MathX.Euler(0, 45, 0);
        });
        Assert.True(Physics.Raycast(new Vector3(30, 0, 0), -Vector3.UnitX, out var hit));
        Assert.Equal("scaled", hit.Collider.Name);
        Assert.Equal(9f, hit.Distance, 2); // face at x = 20 + 1
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit));
        Assert.Equal("turned", hit.Collider.Name);
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 2); // the corner points at the ray
    }

    [Fact]
    public void Moving_disabling_and_destroying_a_static_collider_is_seen_by_the_next_query()
    {
        using var h = new HeadlessRunner();
        BoxCollider box = null;
        h.Runtime.Build(() => box = Box("crate", new Vector3(0, 0, -5), Vector3.One));
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));

        // The crate is moved away and the move is applied by an explicit sync. It must be gone
        // from the old place and present at the new one; checking just one of them would miss a
        // stale or duplicated box.
        box.Transform.Position = new Vector3(10, 0, -5);
        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
        Assert.True(Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitZ, 100f));

        box.Transform.Position = new Vector3(0, 0, -5);
        // This time a frame takes the place of the explicit sync.
        h.Frame();
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));

        // Switching the component or its object off and on is queried at once, with no sync or
        // frame in between.
        box.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
        box.Enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
        box.SceneObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
        // The object is made active again before it is destroyed, so the final miss can only come
        // from the destruction.
        box.SceneObject.SetActive(true);
        SceneObject.Destroy(box.SceneObject);
        h.Frame();
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
    }

    /// <summary>
    /// The ray starts at z = 10. With depth 1 the face is at 0.5 and the distance 9.5; with depth 4
    /// the face is at 2 and the distance 8. No sync or frame follows the changes, so setting the
    /// property must be enough.
    /// </summary>
    [Fact]
    public void Changing_a_box_size_or_making_it_a_trigger_reshapes_it_in_the_world()
    {
        using var h = new HeadlessRunner();
        BoxCollider box = null;
        h.Runtime.Build(() => box = Box("crate", Vector3.Zero, Vector3.One));
        Physics.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, out var hit);
        Assert.Equal(9.5f, hit.Distance, 3);
        box.Size = new Vector3(1, 1, 4);
        Physics.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, out hit);
        Assert.Equal(8f, hit.Distance, 3);
        box.IsTrigger = true;
        Assert.False(Physics.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, 100f));
    }

    [Fact]
    public void Mesh_and_height_field_colliders_are_hit_on_their_triangles()
    {
        using var h = new HeadlessRunner();
        HeightFieldCollider terrain = null;
        h.Runtime.Build(() =>
        {
            var ramp = new SceneObject("ramp");
            ramp.Transform.Position = new Vector3(100, 0, 0);
            var mesh = ramp.AddComponent<MeshCollider>();
            // The ramp climbs from y = 0 at z = -5 to y = 5 at z = 5, so its height is (z + 5) /
            // 2. The index list below splits it into two triangles along the diagonal from vertex
            // 0 to vertex 2.
            mesh.Vertices = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 5, 5), new Vector3(-5, 5, 5) };
            mesh.Triangles = new[] { 0, 2, 1, 0, 3, 2 };

            var t = new SceneObject("terrain");
            t.Transform.Position = new Vector3(-50, 0, -50);
            terrain = t.AddComponent<HeightFieldCollider>();
            var heights = new float[11, 11];
            // Sample [x, z] sits at (x * 10 - 50, z * 10 - 50) in the world. The ground rises 0.5
            // per sample along x, with a 3 m ridge along z index 5. The slopes differ between the
            // axes, so swapping the two indexes would show up.
            for (int x = 0; x <= 10; x++) for (int z = 0; z <= 10; z++) heights[x, z] = x * 0.5f + (z == 5 ? 3f : 0f);
            terrain.SetHeights(heights, 10f);
        });
        // Straight down the edge the two ramp triangles share, then up from underneath.
        Assert.True(Physics.Raycast(new Vector3(100, 20, 0), Down, out var hit));
        Assert.Equal("ramp", hit.Collider.Name);
        // At z = 0 the ramp is 2.5 high, so the ray from y = 20 travels 17.5.
        Assert.Equal(17.5f, hit.Distance, 2);
        Assert.True(hit.Normal.Y > 0.8f);
        // At z = 1 the ramp is 3 high, so the ray from y = -20 travels 23. The triangles are solid
        // from both sides, and the normal turns to face the ray, which is why its Y is negative
        // here.
        Assert.True(Physics.Raycast(new Vector3(100, -20, 1), Vector3.UnitY, out hit));
        Assert.Equal(23f, hit.Distance, 2);
        Assert.True(hit.Normal.Y < -0.8f);
        var all = new RaycastHit[4];
        // The ray runs down the shared edge and could touch both triangles, yet the collider must
        // be listed once.
        Assert.Equal(1, Physics.RaycastAll(new Vector3(100, 20, 0), Down, all));

        // The first point lies on a sample and the others fall between samples, so the collision
        // triangles and SampleHeight must split and interpolate the cells alike.
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(12, 0, -31), new Vector3(-47, 0, 3), new Vector3(33, 0, 44) })
        {
            Assert.True(Physics.Raycast(p + new Vector3(0, 100, 0), Down, out hit), $"at {p}");
            Assert.Equal("terrain", hit.Collider.Name);
            Assert.Equal(terrain.SampleHeight(p), hit.Point.Y, 2);
        }
        // World (0, 0) is sample [5, 5], on the ridge: 2.5 + 3 = 5.5. The field ends at x = 50,
        // and beyond it the height is NaN rather than 0, which callers have to test for.
        Assert.Equal(5f * 0.5f + 3f, terrain.SampleHeight(new Vector3(0, 0, 0)), 3);
        Assert.True(float.IsNaN(terrain.SampleHeight(new Vector3(60, 0, 0))));
    }

    /// <summary>
    /// A 10 × 10 grid of 2 m cells a little over a flat floor box, flat but for a mound in its middle
    /// (a 4 m plateau 2 m high whose sides fall to 1 m, then to the flat).
    /// </summary>
    static HeightFieldCollider MoundOverFloor(float omitAtOrBelow)
    {
        PhysicsFixture.Ground(60f);
        var t = new SceneObject("relief") { Layer = GameLayers.Terrain };
        // The lift of 0.02 keeps the flat part just above the floor, so a ray from above meets the
        // relief first unless that part is left out. It also explains the heights of 1.98 and 0.98
        // below, which come to 2 and 1 in the world.
        t.Transform.Position = new Vector3(-10, 0.02f, -10);
        var relief = t.AddComponent<HeightFieldCollider>();
        relief.OmitAtOrBelow = omitAtOrBelow;
        var heights = new float[11, 11];
        // Rings are counted from the middle sample [5, 5] by the larger of the two index offsets.
        // Offsets 0 and 1 form the plateau, offset 2 the 1 m step, and the remaining samples keep
        // the array's 0.
        for (int x = 3; x <= 7; x++) for (int z = 3; z <= 7; z++) heights[x, z] = MathF.Max(MathF.Abs(x - 5), MathF.Abs(z - 5)) <= 1 ? 1.98f : 0.98f;
        relief.SetHeights(heights, 2f);
        return relief;
    }

    /// <summary>
    /// Negative infinity leaves nothing out. With 0 the flat samples go, although they stand at
    /// 0.02 in the world, so the limit is compared with the field's own heights and not with world
    /// heights.
    /// </summary>
    [Theory]
    [InlineData(float.NegativeInfinity, "relief")]
    [InlineData(0f, "ground")]
    public void A_height_field_can_leave_its_flat_part_to_the_floor_under_it(float omit, string flatHitBy)
    {
        using var h = new HeadlessRunner();
        HeightFieldCollider relief = null;
        h.Runtime.Build(() => relief = MoundOverFloor(omit));
        // The mound is solid either way, the flat rim belongs to the floor once left out.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Down, out var top));
        Assert.Equal("relief", top.Collider.Name);
        Assert.Equal(2f, top.Point.Y, 2);
        Assert.True(Physics.Raycast(new Vector3(-8.5f, 10, -8.5f), Down, out var rim));
        Assert.Equal(flatHitBy, rim.Collider.Name);
        // The range takes in both the floor at 0 and the relief at 0.02, since either may be the
        // one hit.
        Assert.InRange(rim.Point.Y, -0.01f, 0.03f);
        // The slope's foot, a triangle with one corner raised, is still the relief's.
        Assert.True(Physics.Raycast(new Vector3(-4.6f, 10, -4.2f), Down, out var foot));
        Assert.Equal("relief", foot.Collider.Name);
        Assert.Equal(relief.SampleHeight(foot.Point), foot.Point.Y, 2);
        // Leaving cells out affects collisions only: SampleHeight still answers 0.02 on the
        // omitted rim.
        Assert.Equal(0.02f, relief.SampleHeight(new Vector3(-8.5f, 0, -8.5f)), 3);
    }

    [Fact]
    public void A_body_dropped_on_a_height_field_comes_to_rest_on_it()
    {
        using var h = new HeadlessRunner();
        HeightFieldCollider relief = null;
        Rigidbody ball = null;
        h.Runtime.Build(() =>
        {
            relief = MoundOverFloor(0f);
            ball = PhysicsFixture.Ball("grenade", new Vector3(0.5f, 6, -0.5f), 0.2f);
        });
        h.RunGameSeconds(1.5f);
        var p = ball.Transform.Position;
        float ground = relief.SampleHeight(p);
        // A height of 2 under the ball shows that it stayed on the plateau and did not roll down a
        // side. Its centre should then rest about one radius, 0.2, above that.
        Assert.Equal(2f, ground, 2);
        Assert.InRange(p.Y, ground + 0.15f, ground + 0.25f);
    }

    /// <summary>
    /// The box reaches 1 m from its centre along each axis, and the second row, which starts inside
    /// it, gets its own point back. The capsule's Height of 4 includes the round ends: its top is
    /// at y = 2, not 2.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPointCases => new()
    {
        // collider, query point, expected closest point (colliders sit at (10, 0, 0))
        { "box", new Vector3(20, 0, 0), new Vector3(11, 0, 0) },
        { "box", new Vector3(10.2f, 0.3f, 0), new Vector3(10.2f, 0.3f, 0) },
        { "box", new Vector3(20, 5, 5), new Vector3(11, 1, 1) },
        { "sphere", new Vector3(10, 10, 0), new Vector3(10, 1, 0) },
        { "capsule", new Vector3(10, 10, 0), new Vector3(10, 2, 0) },
        { "capsule", new Vector3(13, 0.5f, 0), new Vector3(10.5f, 0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestPointCases))]
    public void ClosestPoint_lies_on_the_surface_or_is_the_point_itself_inside(string kind, Vector3 query, Vector3 expected)
    {
        using var h = new HeadlessRunner();
        Collider c = null;
        h.Runtime.Build(() =>
        {
            var o = new SceneObject(kind);
            o.Transform.Position = new Vector3(10, 0, 0);
            c = kind switch
            {
                "box" => Set(o.AddComponent<BoxCollider>(), b => b.Size = new Vector3(2, 2, 2)),
                "sphere" => Set(o.AddComponent<SphereCollider>(), s => s.Radius = 1f),
                _ => Set(o.AddComponent<CapsuleCollider>(), k => { k.Radius = 0.5f; k.Height = 4f; }),
            };
        });
        Assert.True(Vector3.Distance(expected, c.ClosestPoint(query)) < 1e-4f, $"{c.ClosestPoint(query)}");
    }

    [Fact]
    public void Bounds_cover_the_shape_in_world_space()
    {
        using var h = new HeadlessRunner();
        BoxCollider box = null;
        CapsuleCollider capsule = null;
        h.Runtime.Build(() =>
        {
            box = Box("box", new Vector3(1, 2, 3), new Vector3(2, 4, 6));
            // Center is an offset from the transform, so the bounds centre moves from (1, 2, 3) to
            // (1, 3, 3). The extents are half sizes, which makes the box reach from y = 1 to y =
            // 5; the points at 4.9 and 5.1 test that edge.
            box.Center = new Vector3(0, 1, 0);
            var o = new SceneObject("capsule");
            capsule = o.AddComponent<CapsuleCollider>();
            // Direction 0 lays the capsule along X, so the half height of 3 appears in the X
            // extent and the radius in the other two.
            capsule.Direction = 0;
            capsule.Height = 6f;
            capsule.Radius = 1f;
        });
        Assert.Equal(new Vector3(1, 3, 3), box.Bounds.Center);
        Assert.Equal(new Vector3(1, 2, 3), box.Bounds.Extents);
        Assert.True(box.Bounds.Contains(new Vector3(1.9f, 4.9f, 5.9f)));
        Assert.False(box.Bounds.Contains(new Vector3(1, 5.1f, 3)));
        Assert.True(Vector3.Distance(new Vector3(3, 1, 1), capsule.Bounds.Extents) < 1e-4f);
        Assert.True(capsule.Bounds.Intersects(new Bounds(new Vector3(3.5f, 0, 0), Vector3.One)));
        Assert.False(capsule.Bounds.Intersects(new Bounds(new Vector3(4.6f, 0, 0), Vector3.One)));
    }

    [Fact]
    public void A_collider_whose_size_or_place_is_not_a_number_is_reported_and_the_world_goes_on()
    {
        using var h = new HeadlessRunner();
        var errors = new List<string>();
        void OnLine(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        // Subscribed before the build, because the broken box is reported while the scene is being
        // built. Log.Line is shared by the whole process, so the handler is removed in the finally
        // block even when an assertion fails.
        Log.Line += OnLine;
        try
        {
            BoxCollider broken = null, drifting = null;
            h.Runtime.Build(() =>
            {
                Ground();
                broken = Box("broken", new Vector3(0, 1, 0), new Vector3(float.NaN, 1, 1));
                drifting = Box("drifting", new Vector3(5, 1, 0), Vector3.One);
                Ball("ball", new Vector3(-5, 3, 0));
            });
            Assert.False(broken.IsInWorld);
            Assert.Contains(errors, e => e.Contains("'broken'"));
            // The position stays NaN through a full second of game time, but the error must be
            // logged once and not on each step.
            drifting.Transform.Position = new Vector3(float.NaN, 0, 0);
            h.RunGameSeconds(1f);
            Assert.Single(errors, e => e.Contains("'drifting'"));
            Assert.True(Physics.Raycast(new Vector3(5, 10, 0), Down, out var hit));
            Assert.Equal("drifting", hit.Collider.Name); // kept its last good place
            Assert.True(Physics.Raycast(new Vector3(-5, 10, 0), Down, out hit));
            Assert.Equal("ball", hit.Collider.Name);
        }
        finally { Log.Line -= OnLine; }
    }

    /// <summary>
    /// Configures a new component inside an expression and hands it back, so that each arm of the
    /// switch in the ClosestPoint test can yield a finished collider.
    /// </summary>
    static T Set<T>(T value, Action<T> set) { set(value); return value; }

    [Fact]
    public void A_collider_nudged_a_little_at_a_time_is_hit_where_it_is_now_and_not_where_it_was()
    {
        using var h = new HeadlessRunner();
        BoxCollider target = null;
        h.Runtime.Build(() =>
        {
            target = Box("target", new Vector3(0, 1, -5), new Vector3(0.2f, 0.2f, 0.2f));
            // Neighbours, so the broad phase has inner boxes to descend through.
            for (int i = 0; i < 6; i++) Box("crate" + i, new Vector3(-20 + i * 8, 1, -30), Vector3.One);
        });
        // Lets the newly built scene settle first, so the moves below start from a world that is
        // already in place.
        h.Frames(2);
        // Steps smaller than the slack of its box in the broad phase, then one past it, queried between frames.
        for (int i = 1; i <= 12; i++)
        {
            float x = i * 0.03f;
            // No sync is called before the rays, so the queries themselves must take account of
            // the move.
            target.Transform.Position = new Vector3(x, 1, -5);
            Assert.True(Physics.Raycast(new Vector3(x, 1, 0), -Vector3.UnitZ, out var hit, 10f));
            Assert.Same(target, hit.Collider);
            // The target's half width is 0.1, so this ray passes 0.15 beside it. During steps 6 to
            // 11 it runs through the place where the target started (at step 8, x = 0.24 - 0.25 =
            // -0.01), so a collider left behind there would be hit.
            Assert.False(Physics.Raycast(new Vector3(x - 0.25f, 1, 0), -Vector3.UnitZ, 10f));
            // A frame only on every third step leaves some queries right after a frame and others
            // with several moves since the last one.
            if (i % 3 == 0) h.Frame();
        }
    }

    [Fact]
    public void A_sync_visits_the_transforms_that_changed_not_every_collider()
    {
        using var h = new HeadlessRunner();
        SceneObject carrier = null;
        h.Runtime.Build(() =>
        {
            for (int i = 0; i < 50; i++) Box("crate" + i, new Vector3(-25 + i, 0.5f, -30), Vector3.One);
            carrier = new SceneObject("carrier");
            var part = new SceneObject("part", carrier.Transform);
            part.Transform.LocalPosition = new Vector3(0, 1, 0);
            part.AddComponent<SphereCollider>().Radius = 0.3f;
            new SceneObject("no collider", carrier.Transform);
        });
        h.Frames(2);
        var physics = h.Runtime.GetSystem<PhysicsSystem>();
        Assert.Equal(0, physics.PendingMoves);
        // Moving the carrier (which has no collider) changes the part's pose: that one transform waits for the sync.
        carrier.Transform.Position = new Vector3(3, 0, -5);
        carrier.Transform.Position = new Vector3(4, 0, -5);
        // The carrier moved twice, yet one entry waits: the part is queued once, and neither the
        // carrier, the child without a collider nor the 50 crates are counted.
        Assert.Equal(1, physics.PendingMoves);
        Physics.SyncTransforms();
        Assert.Equal(0, physics.PendingMoves);
        // The part hangs 1 m above the carrier, so it is now at (4, 1, -5), straight ahead of this
        // ray.
        Assert.True(Physics.Raycast(new Vector3(4, 1, 0), -Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("part", hit.Collider.Name);
    }

    /// <summary>Distance from a point to the segment along Y from -half to +half.</summary>
    static float ToAxis(Vector3 p, float half) => Vector3.Distance(p, new Vector3(0, Math.Clamp(p.Y, -half, half), 0));

    [Theory]
    [InlineData(0.08f, 0.17f)]
    [InlineData(0.12f, 0.0f)]
    [InlineData(0.35f, 0.55f)]
    public void A_ray_meets_a_capsule_where_the_general_shape_search_finds_it(float radius, float half)
    {
        // The shape's second argument is the distance between the centres of the round ends, hence
        // twice the half length. The fixed seed below makes a failing ray number repeatable.
        var capsule = new Jitter2.Collision.Shapes.CapsuleShape(radius, 2f * half);
        var rnd = new Random(9);
        int hits = 0, misses = 0;
        for (int i = 0; i < 3000; i++)
        {
            var from = new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() * 2f - 1f, (float)rnd.NextDouble() - 0.5f) * 3f;
            // Targets are spread over a cube somewhat larger than the capsule, so that many rays
            // hit and many pass close by.
            var to = new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f) * (2f * (radius + half));
            // Rays parallel to the axis are a special case, since they have no sideways motion
            // with which to meet the capsule's side, and random directions would practically never
            // produce one.
            if (i % 7 == 0) to = from + new Vector3(0, -1, 0); // along the axis
            var dir = Vector3.Normalize(to - from);
            bool exact = PhysicsSystem.RayCapsule(from, dir, radius, half, out float t, out var n);
            bool general = capsule.LocalRayCast(from, dir, out var gn, out float gt);
            // A ray that only grazes the surface is left to either answer.
            float closest = float.MaxValue;
            // Walks 4 m of the ray in 1 cm steps to find how near it comes to the axis. A sample
            // can be 5 mm off the nearest spot, which at radius 0.08 adds only about 0.16 mm, well
            // inside the 2 mm band skipped below.
            for (int k = 0; k <= 400; k++) closest = MathF.Min(closest, ToAxis(from + dir * (k * 0.01f), half));
            if (MathF.Abs(closest - radius) < 2e-3f) continue;
            Assert.Equal(general, exact);
            if (!exact) { misses++; continue; }
            hits++;
            // The general search stops within a millimetre or so; this one lands on the surface itself.
            Assert.True(MathF.Abs(gt - t) < 1.5e-3f, $"ray {i}: {t} against {gt}");
            if (t > 0f)
            {
                var at = from + dir * t;
                Assert.Equal(radius, ToAxis(at, half), 4);
                // Straight out from the axis, toward the ray (the general search's normal is only roughly so).
                var outward = Vector3.Normalize(at - new Vector3(0, Math.Clamp(at.Y, -half, half), 0));
                Assert.True(Vector3.Distance(outward, n) < 1e-3f, $"normal {n}, outward {outward}, general {gn}");
                // The normal must never point along the ray, or a caller would be pushed on into
                // the capsule.
                Assert.True(Vector3.Dot(n, dir) <= 0f);
            }
        }
        // Guards the test itself: if nearly all rays were skipped or ended the same way, the loop
        // would pass without proving much.
        Assert.True(hits > 300 && misses > 300, $"{hits} hits, {misses} misses");
    }

    [Theory]
    [InlineData(0.08f, 0.17f, 0f)]   // a limb, upright
    [InlineData(0.12f, 0.25f, 90f)]  // a limb lying across
    [InlineData(0.1f, 0.2f, 35f)]
    [InlineData(0.11f, 0f, 0f)]      // a head: a sphere
    public void A_mover_is_pushed_out_of_a_capsule_by_the_shortest_move_that_frees_it(float radius, float half, float tiltDegrees)
    {
        const float moverRadius = 0.35f, moverHalf = 0.55f;
        var mover = Jitter2.Collision.SupportPrimitives.CreateCapsule(moverRadius, moverHalf);
        // A half length of 0 is handed to the general search as a sphere, while the routine under
        // test gets the same case as a capsule with no straight part.
        Jitter2.Collision.Shapes.RigidBodyShape other = half > 0f
            ? new Jitter2.Collision.Shapes.CapsuleShape(radius, 2f * half)
            : new Jitter2.Collision.Shapes.SphereShape(radius);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0f, 0.4f)), tiltDegrees * MathF.PI / 180f);
        // The same tilt in the two forms needed: the routine under test takes the direction of the
        // axis, the general search takes the rotation.
        var axis = Vector3.Transform(Vector3.UnitY, tilt);
        // Asks the general search whether the upright mover overlaps the other shape, and how
        // deeply. A contact with no depth counts as apart.
        bool Sunk(Vector3 moverAt, Vector3 otherAt, out Vector3 normal, out float depth)
        {
            bool hit = Jitter2.Collision.NarrowPhase.MprEpa(mover, other, Jitter2.LinearMath.JQuaternion.Identity, (Jitter2.LinearMath.JQuaternion)tilt,
                (Jitter2.LinearMath.JVector)moverAt, (Jitter2.LinearMath.JVector)otherAt, out _, out _, out var n, out depth, 1e-5f) && depth > 0f;
            normal = n;
            return hit;
        }
        var rnd = new Random(17);
        int deep = 0, apart = 0;
        for (int i = 0; i < 2000; i++)
        {
            var at = new Vector3(((float)rnd.NextDouble() - 0.5f) * 2f, ((float)rnd.NextDouble() * 2f - 1f) * 1.4f, ((float)rnd.NextDouble() - 0.5f) * 2f);
            bool exact = PhysicsSystem.CapsulePenetration(Vector3.Zero, moverRadius, moverHalf, at, axis, radius, half, out var push, out float depth);
            bool general = Sunk(Vector3.Zero, at, out _, out float gDepth);
            // Grazing contacts are left to either answer.
            if ((exact && depth < 3e-3f) || (general && gDepth < 3e-3f)) continue;
            Assert.Equal(general, exact);
            if (!exact) { apart++; continue; }
            deep++;
            // The general search may settle on a longer way out (it lifts a mover off a shin it could step
            // aside from); the move taken is never longer, and it frees the mover.
            Assert.True(depth <= gDepth + 3e-3f, $"case {i}: depth {depth} against {gDepth}");
            // Moves the mover by the push plus 2 mm and asks the general search again. Up to 1 mm
            // of remaining overlap is accepted as search tolerance.
            Assert.False(Sunk(push * (depth + 2e-3f), at, out _, out float left) && left > 1e-3f, $"case {i}: still {left} in after the push {push}");
        }
        Assert.True(deep > 100 && apart > 100, $"{deep} sunk in, {apart} apart");
    }

    [Fact]
    public void A_mover_whose_axis_crosses_a_capsules_is_pushed_sideways_away_from_it()
    {
        // The limb runs from the mover's own axis out along +Z: no closest-points direction, so sideways, away from it.
        Assert.True(PhysicsSystem.CapsulePenetration(Vector3.Zero, 0.35f, 0.55f, new Vector3(0f, 0.2f, 0.3f), Vector3.UnitZ, 0.1f, 0.3f,
            out var push, out float depth));
        // The axes touch, so the distance between them is 0 and the depth is the sum of the radii,
        // 0.35 + 0.1 = 0.45.
        Assert.Equal(0.45f, depth, 3);
        Assert.True(Vector3.Dot(push, -Vector3.UnitZ) > 0.999f, $"push {push}");
    }
}
