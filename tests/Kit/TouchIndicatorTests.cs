/*
 * Tests the off-screen indicator in two ways. The first tests call EdgePoint directly with
 * projected points, where x and y are window pixels and a negative z means behind the camera. The
 * rest register targets in a small scene, run a frame and look at which images are active under
 * the indicator's canvas.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.TouchControls;

namespace Zolta.Tests.Kit;

public class TouchIndicatorTests
{
    static readonly Rect View = new(0, 0, 1280, 720);

    /// <summary>
    /// The edge lies 40 inside the view, so from the centre (640, 360) a point can go 600 sideways
    /// and 320 up or down. For x = 2000 the offset of 1360 is cut to 600, giving 1240. Behind the
    /// camera the projection is mirrored, so x = 1000, or +360, is turned to the left edge at 40.
    /// Straight behind leaves no direction at all, and the bottom edge is used: 360 + 320 = 680.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 10f, true, 640f, 360f)]
    [InlineData(2000f, 360f, 10f, false, 1240f, 360f)] // right of the screen: arrow on the right edge
    [InlineData(640f, -500f, 10f, false, 640f, 40f)]   // above: top edge
    [InlineData(1000f, 360f, -10f, false, 40f, 360f)]  // behind and right in the mirrored image: left edge
    [InlineData(640f, 360f, -10f, false, 640f, 680f)]  // straight behind: bottom edge
    public void Targets_get_a_marker_over_them_on_screen_or_an_edge_point_toward_them(float x, float y, float z, bool onScreen, float ex, float ey)
    {
        OffScreenIndicator.EdgePoint(new Vector3(x, y, z), View, 40f, out var p, out _, out bool visible);
        Assert.Equal(onScreen, visible);
        Assert.Equal(ex, p.X, 1);
        Assert.Equal(ey, p.Y, 1);
    }

    /// <summary>
    /// Angles start at 0 for right. Because window y grows downward, a target below the centre
    /// gives +90 and one above gives -90.
    /// </summary>
    [Theory]
    [InlineData(2000f, 360f, 0f)]
    [InlineData(640f, 2000f, 90f)]
    [InlineData(-900f, 360f, 180f)]
    [InlineData(640f, -900f, -90f)]
    public void Edge_arrows_point_from_the_centre_toward_the_target_clockwise_on_screen(float x, float y, float angle)
    {
        OffScreenIndicator.EdgePoint(new Vector3(x, y, 5f), View, 40f, out _, out float a, out _);
        Assert.Equal(angle, a, 2);
    }

    /// <summary>
    /// The caller owns the returned runner and must dispose it, which the tests do with a using
    /// block around their body.
    /// </summary>
    static (HeadlessRunner h, OffScreenIndicator ind, SceneObject enemy, SceneObject pickup) Scene()
    {
        var h = new HeadlessRunner();
        OffScreenIndicator ind = null;
        SceneObject enemy = null, pickup = null;
        h.Runtime.Build(() =>
        {
            var cam = new SceneObject("Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            ind = new SceneObject("Indicator").AddComponent<OffScreenIndicator>();
            enemy = new SceneObject("Enemy");
            enemy.Transform.Position = new Vector3(0f, 0f, -20f); // in front (forward is -Z)
            pickup = new SceneObject("Pickup");
            pickup.Transform.Position = new Vector3(-50f, 0f, 0f); // far to the left
        });
        h.Frame();
        return (h, ind, enemy, pickup);
    }

    /// <summary>
    /// Collects only the active children, so an image that is kept but switched off counts as not
    /// shown. The canvas child must already exist, which is why the tests run a frame first.
    /// </summary>
    static List<UIImage> Shown(OffScreenIndicator ind)
    {
        var list = new List<UIImage>();
        var canvas = ind.Transform.Find("OffScreenIndicators");
        for (int i = 0; i < canvas.ChildCount; i++)
            if (canvas.GetChild(i).SceneObject.ActiveSelf) list.Add(canvas.GetChild(i).SceneObject.GetComponent<UIImage>());
        return list;
    }

    [Fact]
    public void Registering_twice_keeps_one_entry_with_the_new_kind_and_unregistering_removes_it()
    {
        var (h, ind, enemy, _) = Scene();
        using (h)
        {
            Assert.False(ind.IsRegistered(enemy.Transform));
            ind.Register(enemy.Transform, 1);
            // The second call replaces the kind, from 1 to 0, and adds no entry.
            ind.Register(enemy.Transform, 0);
            Assert.True(ind.IsRegistered(enemy.Transform));
            Assert.Equal(1, ind.Count);
            Assert.Equal(0, ind.KindOf(enemy.Transform));
            ind.Unregister(enemy.Transform);
            // Removing a target that is no longer there does nothing, and neither does registering
            // null below.
            ind.Unregister(enemy.Transform);
            Assert.False(ind.IsRegistered(enemy.Transform));
            ind.Register(null, 0);
            Assert.Equal(0, ind.Count);
        }
    }

    [Fact]
    public void A_visible_enemy_gets_a_red_marker_and_a_pickup_off_to_the_left_a_yellow_arrow_on_the_left_edge()
    {
        var (h, ind, enemy, pickup) = Scene();
        using (h)
        {
            ind.Register(enemy.Transform, OffScreenIndicator.Enemy);
            ind.Register(pickup.Transform, OffScreenIndicator.Pickup);
            h.Frame();
            var shown = Shown(ind);
            Assert.Equal(2, shown.Count);
            // Single also fails on a duplicate, so this proves there is exactly one marker and one
            // arrow.
            var marker = shown.Single(i => i.Sprite == Sprite.Named("indicator_marker"));
            var arrow = shown.Single(i => i.Sprite == Sprite.Named("indicator_arrow"));
            Assert.Equal(ind.EnemyColor, marker.Color);
            Assert.Equal(ind.PickupColor, arrow.Color);
            // Angles wrap at ±180, so an arrow pointing left and slightly up has a value just
            // above -180. The absolute value accepts a lean to either side.
            Assert.InRange(MathF.Abs(arrow.Rotation), 170f, 180f); // left, a little up toward the marker height
            Assert.True(arrow.GetComponent<UIRect>().ScreenRect.Center.X < 100f);
        }
    }

    [Fact]
    public void Destroyed_or_unregistered_targets_stop_showing()
    {
        var (h, ind, enemy, pickup) = Scene();
        using (h)
        {
            ind.Register(enemy.Transform, 0);
            ind.Register(pickup.Transform, 1);
            h.Frame();
            // The enemy is destroyed without being unregistered, so the indicator has to notice
            // and drop the entry by itself. Asking about its transform afterwards must answer
            // false and not throw.
            SceneObject.Destroy(enemy);
            ind.Unregister(pickup.Transform);
            h.Frames(2);
            Assert.Empty(Shown(ind));
            Assert.Equal(0, ind.Count);
            Assert.False(ind.IsRegistered(enemy.Transform));
        }
    }
}
