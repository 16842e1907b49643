/*
 * Checks that a blob shadow finds the ground below the point it follows, fades as that point
 * rises, and is listed with the render world only while its object is active. The first two tests
 * build their scene through Fixture, which steps five frames before handing back the shadow, so a
 * test that then moves the point must step frames again before reading Center or Alpha.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.Engine.Rendering;

public class BlobShadowTests
{
    /// <summary>
    /// Builds a figure at (2, 0, 3) with hips offset by (0.3, 1, 0), so the followed point starts
    /// at (2.3, 1, 3). The optional slab is 1 high and centred at -0.5, which puts its top at 0.
    /// </summary>
    static (BlobShadow shadow, Transform point) Fixture(HeadlessRunner h, bool ground)
    {
        BlobShadow shadow = null;
        Transform point = null;
        h.Runtime.Build(() =>
        {
            if (ground)
            {
                var g = new SceneObject("Ground") { Layer = GameLayers.Terrain };
                var box = g.AddComponent<BoxCollider>();
                box.Size = new Vector3(40f, 1f, 40f);
                box.Center = new Vector3(0f, -0.5f, 0f);
            }
            var figure = new SceneObject("Figure");
            figure.Transform.Position = new Vector3(2f, 0f, 3f);
            // A body collider of its own must not count as ground.
            var hips = new SceneObject("Hips", figure.Transform) { Layer = GameLayers.NPCs };
            hips.Transform.LocalPosition = new Vector3(0.3f, 1f, 0f);
            hips.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.3f);
            shadow = figure.AddComponent<BlobShadow>();
            shadow.GroundMask = GameLayers.GroundMask;
            shadow.Follow = hips.Transform;
            point = hips.Transform;
        });
        h.Frames(5);
        return (shadow, point);
    }

    [Fact]
    public void The_patch_lies_on_the_ground_under_the_followed_point_and_fades_as_it_rises()
    {
        using var h = new HeadlessRunner();
        var (shadow, hips) = Fixture(h, ground: true);
        Assert.Equal(2.3f, shadow.Center.X, 3);
        Assert.Equal(3f, shadow.Center.Z, 3);
        Assert.InRange(shadow.Center.Y, 0f, 0.1f);
        float low = shadow.Alpha;
        Assert.True(low > 0.2f, $"alpha {low}");

        // The hips go from 1 to 2 above the ground, where the patch must be weaker yet still
        // visible, and then to 12, where alpha must be exactly 0.
        hips.Position += new Vector3(0f, 1f, 0f);
        h.Frames(5);
        Assert.InRange(shadow.Alpha, 0.01f, low - 0.05f);

        hips.Position += new Vector3(0f, 10f, 0f);
        h.Frames(5);
        Assert.Equal(0f, shadow.Alpha);
    }

    [Fact]
    public void With_nothing_solid_below_there_is_no_patch()
    {
        using var h = new HeadlessRunner();
        var (shadow, _) = Fixture(h, ground: false);
        Assert.Equal(0f, shadow.Alpha);
    }

    [Fact]
    public void A_spawned_soldier_lists_its_own_patch_and_drops_it_when_hidden()
    {
        using var h = new HeadlessRunner();
        SceneObject template = null, copy = null;
        h.Runtime.Build(() => template = Models.Soldier());
        var world = RenderWorld.For(h.Runtime);
        Assert.Single(world.Shadows);
        copy = SceneObject.Spawn(template, new Vector3(5f, 0f, 0f), Quaternion.Identity, null);
        h.Frame();
        Assert.Equal(2, world.Shadows.Count);
        Assert.Contains(copy.GetComponent<BlobShadow>(), world.Shadows);
        copy.SetActive(false);
        // No frame runs after SetActive(false), so the patch has to leave the list at once.
        Assert.Single(world.Shadows);
        Assert.Same(template.GetComponent<BlobShadow>(), world.Shadows[0]);
    }
}
