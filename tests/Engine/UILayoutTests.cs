/*
 * Checks where UI elements end up in the window for different window sizes, anchors, parents and
 * grids. Layout is written in design units of a 1280x720 canvas, and the canvas scale factor turns
 * these into window pixels. Expected rectangles are therefore written at design size and
 * multiplied with Scaled. Tests set the screen size, build elements and read ScreenRect, which is
 * up to date without a frame; only the grid test runs one first. AssertRect is shared with the
 * draw list tests.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.UITestKit;

namespace Zolta.Tests.Engine;

public class UILayoutTests
{
    /// <summary>
    /// Match 0 uses the width ratio and 1 the height ratio. In between they blend by powers:
    /// 1920x720 has ratios 1.5 and 1, and at 0.5 gives the square root of 1.5, about 1.2247, where
    /// a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(2560, 1440, 0f, 2f)]
    [InlineData(1920, 720, 0f, 1.5f)]   // wide window matched on width
    [InlineData(1920, 720, 1f, 1f)]     // ... and on height
    [InlineData(1920, 720, 0.5f, 1.2247449f)] // geometric blend of 1.5 and 1
    public void The_scale_factor_follows_the_window_and_the_match_setting(int w, int h, float match, float expected)
    {
        using var run = new HeadlessRunner();
        Screen.SetSize(w, h);
        var c = MakeCanvas(match: match);
        Assert.Equal(expected, c.ScaleFactor, 4);
    }

    /// <summary>
    /// Each placement runs at full and at half size with the same design numbers, so an offset that
    /// failed to scale with the window would show in the second round.
    /// </summary>
    public static IEnumerable<object[]> Placements()
    {
        // screen, how the element is placed, expected window rect
        foreach (var (w, h, k) in new[] { (1280, 720, 1f), (640, 360, 0.5f) })
        {
            // The element is 200 wide and ends 20 before the right edge, so its left edge is at
            // 1280 - 220 = 1060.
            yield return new object[] { w, h, "top-right 20px in", new Rect(1280 - 220, 20, 200, 100).Scaled(k) };
            yield return new object[] { w, h, "stretch inset 10", new Rect(10, 10, 1260, 700).Scaled(k) };
            yield return new object[] { w, h, "centre", new Rect(640 - 50, 360 - 25, 100, 50).Scaled(k) };
            yield return new object[] { w, h, "bottom band", new Rect(0, 720 - 80, 1280, 80).Scaled(k) };
        }
    }

    /// <summary>
    /// The names must match those in Placements exactly. An unknown name changes nothing, and the
    /// element would keep its default layout.
    /// </summary>
    static void Place(UIRect r, string how)
    {
        switch (how)
        {
            case "top-right 20px in": r.SetAnchored(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 100)); break;
            case "stretch inset 10": r.Stretch(10, 10, 10, 10); break;
            case "centre": r.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50)); break;
            case "bottom band":
                r.AnchorMin = new Vector2(0, 1);
                r.AnchorMax = new Vector2(1, 1);
                // Anchors and pivot all sit on the bottom edge, so the 80 units of height grow
                // upwards from it. A SizeDelta of 0 in x means exactly as wide as the parent.
                r.Pivot = new Vector2(0.5f, 1);
                r.AnchoredPosition = Vector2.Zero;
                r.SizeDelta = new Vector2(0, 80);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchored_elements_land_in_the_same_place_relative_to_the_window_at_any_size(int w, int h, string how, Rect expected)
    {
        using var run = new HeadlessRunner();
        Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        var r = new SceneObject("e", canvas.Transform).AddComponent<UIRect>();
        Place(r, how);
        AssertRect(expected, r.ScreenRect);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_scale_with_its_transform_and_the_window()
    {
        using var run = new HeadlessRunner();
        Screen.SetSize(640, 360);
        var canvas = MakeCanvas();
        var panel = Element(canvas, "panel", 100, 100, 400, 200);
        var child = new SceneObject("child", panel.Transform).AddComponent<UIRect>();
        child.SetAnchored(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(40, 20));
        AssertRect(new Rect(50, 50, 200, 100), panel.GetComponent<UIRect>().ScreenRect);
        // In design units the child starts at 400 - 10 - 40 = 350 and 200 - 10 - 20 = 170 inside
        // the panel. Adding the panel's 100 and halving gives 225 and 135.
        AssertRect(new Rect(225, 135, 20, 10), child.ScreenRect);

        // Doubling the panel about its corner pivot doubles the child's size and offset too.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(50, 50, 400, 200), panel.GetComponent<UIRect>().ScreenRect);
        // The child's offset inside the panel doubles to 700 and 340, so it lands at (100 + 700) /
        // 2 = 400 and (100 + 340) / 2 = 220.
        AssertRect(new Rect(400, 220, 40, 20), child.ScreenRect);
        // Size is in the element's own units, so neither the parent's scale nor the window changes
        // it.
        Assert.Equal(new Vector2(40, 20), child.Size);
    }

    [Fact]
    public void An_object_without_a_rect_takes_its_parents_rect()
    {
        using var run = new HeadlessRunner();
        var canvas = MakeCanvas();
        var panel = Element(canvas, "panel", 10, 20, 300, 40);
        // Only the image is added, with no UIRect, so its rectangle has to come from the nearest
        // parent that has one.
        var plain = new SceneObject("plain", panel.Transform).AddComponent<UIImage>();
        AssertRect(new Rect(10, 20, 300, 40), plain.ScreenRect);
    }

    [Fact]
    public void Offsets_describe_the_same_rect_as_position_and_size()
    {
        using var run = new HeadlessRunner();
        var canvas = MakeCanvas();
        var r = new SceneObject("e", canvas.Transform).AddComponent<UIRect>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        // An off-centre pivot, different in x and y, so a conversion between offsets and position
        // that ignored the pivot would miss the expected rectangle.
        r.Pivot = new Vector2(0.25f, 0.75f);
        r.OffsetMin = new Vector2(30, 40);
        r.OffsetMax = new Vector2(-50, -60);
        // The insets are 30 left, 40 top, 50 right and 60 bottom, so 80 is lost in width and 100
        // in height.
        AssertRect(new Rect(30, 40, 1280 - 80, 720 - 100), r.ScreenRect);
        // Read again after OffsetMax was set: moving one corner must leave the other where it was.
        Assert.Equal(new Vector2(30, 40), r.OffsetMin);
        Assert.Equal(new Vector2(-50, -60), r.OffsetMax);
    }

    [Fact]
    public void A_grid_places_active_children_in_rows_and_skips_hidden_and_opted_out_ones()
    {
        using var run = new HeadlessRunner();
        Screen.SetSize(640, 360);
        var canvas = MakeCanvas();
        // 330 units hold three cells, 3 * 100 + 2 * 10 = 320; a fourth would need 430.
        var page = Element(canvas, "page", 0, 0, 330, 400);
        var grid = page.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        var cells = new List<UIRect>();
        for (int i = 0; i < 7; i++) cells.Add(Element(page.GetComponent<UIRect>(), "cell" + i, 0, 0, 1, 1).GetComponent<UIRect>());
        cells[1].SceneObject.SetActive(false);
        cells[6].IgnoreLayout = true;
        cells[6].AnchoredPosition = new Vector2(300, 300);
        // The grid positions its children during a frame, so the rectangles are read only after
        // one has run.
        run.Frame();

        // The hidden cell 1 leaves no gap: cell 2 takes the second column, and cell 4 starts the
        // next row at y = 50 + 10 = 60. Cells were created 1x1, so the 100x50 size comes from the
        // grid.
        var expected = new (int cell, float x, float y)[] { (0, 0, 0), (2, 110, 0), (3, 220, 0), (4, 0, 60), (5, 110, 60) };
        foreach (var (cell, x, y) in expected)
            AssertRect(new Rect(x, y, 100, 50).Scaled(0.5f), cells[cell].ScreenRect);
        // The grid must not touch a cell that opted out, so its hand-set position survives the
        // frame.
        Assert.Equal(new Vector2(300, 300), cells[6].AnchoredPosition);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        // Allows 0.01 per component for float rounding. A NaN anywhere makes its comparison false,
        // so it fails the assert.
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
                    MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}

static class RectTestExtensions
{
    /// <summary>
    /// Scales position as well as size about the window's origin, as the canvas scale factor does.
    /// </summary>
    public static Rect Scaled(this Rect r, float k) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);
}
