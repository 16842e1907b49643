/*
 * Examines the list of UIDrawItem records that UISystem hands to a host for drawing, without
 * rendering anything. Each test builds a small scene, calls Draw and checks the order, rectangles,
 * colours, clips or text lines of the items. Draw collects a fresh list on each call, so a test
 * can change a property and compare the next result, often with no frame in between. Expected
 * rectangles are worked out by hand in window pixels, with y growing downwards, and compared
 * through UILayoutTests.AssertRect.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.UITestKit;

namespace Zolta.Tests.Engine;

public class UIDrawListTests
{
    static List<UIDrawItem> Draw()
    {
        var items = new List<UIDrawItem>();
        UISystem.Current.CollectDrawList(items);
        return items;
    }

    /// <summary>
    /// Source is the component behind the item, and its name is that of the scene object, so items
    /// can be matched to the names given in the tests.
    /// </summary>
    static string NameOf(UIDrawItem i) => i.Source.Name;

    [Fact]
    public void Items_come_in_draw_order_with_world_bars_first_and_hidden_things_left_out()
    {
        using var h = new HeadlessRunner();
        // The canvas that sorts last is created first, so creation order alone would give the
        // wrong answer.
        var top = MakeCanvas("top", sortOrder: 3);
        var bottom = MakeCanvas("bottom", sortOrder: -1);
        Image(top, "top-image", 0, 0, 10, 10);
        var panel = Image(bottom, "panel", 0, 0, 100, 100);
        Image(panel, "panel-child", 0, 0, 10, 10);
        Image(bottom, "sibling", 0, 0, 10, 10);
        // From here on each image has a different reason to be skipped: inactive, disabled, clear
        // colour, zero fill, or a canvas group with zero alpha above it. None of their names may
        // appear in the list.
        Image(bottom, "inactive", 0, 0, 10, 10).SceneObject.SetActive(false);
        Image(bottom, "disabled", 0, 0, 10, 10).Enabled = false;
        Image(bottom, "transparent", 0, 0, 10, 10).Color = Color.Clear;
        var emptyFill = Image(bottom, "empty-fill", 0, 0, 10, 10);
        emptyFill.FillMethod = FillMethod.Horizontal;
        emptyFill.FillAmount = 0f;
        var faded = Element(bottom, "faded", 0, 0, 10, 10);
        faded.AddComponent<CanvasGroup>().Alpha = 0f;
        Image(faded.GetComponent<UIRect>(), "in-faded", 0, 0, 10, 10);
        var enemy = new SceneObject("enemy");
        enemy.Transform.Position = new Vector3(1, 0, -5);
        var bar = enemy.AddComponent<WorldBar>();
        bar.Fill = 0.4f;
        // No fill is set, so this bar still has its starting value. It is missing from the list,
        // which shows that a new bar counts as full.
        new SceneObject("full").AddComponent<WorldBar>().HideWhenFull = true;

        var items = Draw();
        // World bars come first, then canvases by rising sort order. Within a canvas a parent
        // comes before its child, and the child before the parent's next sibling.
        Assert.Equal(new[] { "enemy", "panel", "panel-child", "sibling", "top-image" }, items.ConvertAll(NameOf));
        var b = items[0];
        Assert.Equal(UIDrawKind.WorldBar, b.Kind);
        // The enemy stands at height 0, so 2.2 is the bar's default lift above its object.
        Assert.Equal(new Vector3(1, 2.2f, -5), b.WorldPosition);
        Assert.Equal(0.4f, b.FillAmount);
    }

    [Fact]
    public void Alpha_multiplies_down_through_canvas_groups_into_the_colour()
    {
        using var h = new HeadlessRunner();
        var canvas = MakeCanvas();
        var outer = Element(canvas, "outer", 0, 0, 100, 100);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Element(outer.GetComponent<UIRect>(), "inner", 0, 0, 100, 100);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = Image(inner.GetComponent<UIRect>(), "img", 0, 0, 10, 10);
        img.Color = new Color(1, 0, 0, 0.8f);
        var item = Draw().Find(i => i.Source == img);
        // The colour carries everything: 0.8 * 0.5 * 0.5 = 0.2. Alpha holds the groups' share
        // alone, 0.25, so a host that uses Color must not multiply by Alpha again.
        Assert.Equal(0.2f, item.Color.A, 5);
        Assert.Equal(0.25f, item.Alpha, 5);
    }

    /// <summary>
    /// All cases fill half of a 100x40 image showing a 64x64 sprite. Filling from the right moves
    /// both left edges to their midpoints, 50 and 32, so the visible part of the sprite stays in
    /// place and is not squeezed. With FillMethod.None the amount of 0.5 has no effect.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 50f, 40f, 0f, 0f, 32f, 64f)]   // from the left
    [InlineData(FillMethod.Horizontal, 1, 50f, 0f, 50f, 40f, 32f, 0f, 32f, 64f)] // from the right
    [InlineData(FillMethod.Vertical, 0, 0f, 20f, 100f, 20f, 0f, 32f, 64f, 32f)]  // from the bottom
    [InlineData(FillMethod.Vertical, 1, 0f, 0f, 100f, 20f, 0f, 0f, 64f, 32f)]    // from the top
    [InlineData(FillMethod.None, 0, 0f, 0f, 100f, 40f, 0f, 0f, 64f, 64f)]
    public void Linear_fills_crop_both_the_rect_and_the_sprite_region(FillMethod method, int origin,
        float x, float y, float w, float hgt, float sx, float sy, float sw, float sh)
    {
        using var h = new HeadlessRunner();
        var img = Image(MakeCanvas(), "bar", 0, 0, 100, 40);
        img.Sprite = Sprite.Create(new Texture2D(64, 64, "bar"));
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.5f;
        var item = Draw()[0];
        UILayoutTests.AssertRect(new Rect(x, y, w, hgt), item.Rect);
        UILayoutTests.AssertRect(new Rect(sx, sy, sw, sh), item.SourceRect);
    }

    [Fact]
    public void A_radial_fill_and_an_override_sprite_are_passed_on_for_the_host_to_draw()
    {
        using var h = new HeadlessRunner();
        var img = Image(MakeCanvas(), "timer", 0, 0, 100, 100);
        // Named returns the same object for the same name, which the Assert.Same below relies on.
        img.Sprite = Sprite.Named("circle");
        img.OverrideSprite = Sprite.Named("rounded");
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = 2;
        img.FillClockwise = false;
        img.FillAmount = 0.25f;
        var item = Draw()[0];
        Assert.Same(Sprite.Named("rounded"), item.Sprite);
        Assert.Equal((FillMethod.Radial360, 0.25f, 2, false), (item.FillMethod, item.FillAmount, item.FillOrigin, item.FillClockwise));
        // A radial fill can't be expressed by cropping, so the rectangle stays whole and the
        // amount, origin and direction travel with the item.
        UILayoutTests.AssertRect(new Rect(0, 0, 100, 100), item.Rect);
    }

    [Fact]
    public void Preserving_the_aspect_centres_the_sprite_inside_the_rect()
    {
        using var h = new HeadlessRunner();
        var img = Image(MakeCanvas(), "icon", 0, 0, 200, 100);
        img.Sprite = Sprite.Create(new Texture2D(32, 32));
        img.PreserveAspect = true;
        // A square sprite in a 200x100 box is limited by the height: 100x100, with (200 - 100) / 2
        // = 50 left free on each side.
        UILayoutTests.AssertRect(new Rect(50, 0, 100, 100), Draw()[0].Rect);
    }

    [Fact]
    public void A_control_tints_its_graphic_by_state_without_changing_the_graphics_colour()
    {
        using var h = new HeadlessRunner();
        var b = MakeButton(MakeCanvas(), "b", 0, 0, 100, 100);
        var img = b.GetComponent<UIImage>();
        b.Colors = new ColorBlock { Normal = Color.White, Pressed = Color.Gray, Disabled = Color.Red.WithAlpha(0.5f) };
        Assert.Equal(Color.White, Draw()[0].Color);
        // The touch begins and is never released, so the button stays pressed while the colours
        // are read.
        Devices.QueueTouch(0, TouchPhase.Began, new Vector2(50, 50));
        h.Frame();
        Assert.Equal(Color.Gray, Draw()[0].Color);
        // Disabled wins although the touch is still down. The next Draw shows it without a frame,
        // so the tint is worked out when the list is collected.
        b.Interactable = false;
        Assert.Equal(Color.Red.WithAlpha(0.5f), Draw()[0].Color);
        Assert.Equal(Color.White, img.Color);
    }

    [Fact]
    public void Clipping_follows_masks_and_items_entirely_outside_are_dropped()
    {
        using var h = new HeadlessRunner();
        var canvas = MakeCanvas();
        var view = Element(canvas, "view", 100, 100, 200, 100);
        view.AddComponent<UIMask>();
        // Despite its name this image spans x = 250 to 350 and crosses the view's right edge at
        // 300. It is kept whole, and its clip is the mask's full rectangle, not the overlap.
        Image(view.GetComponent<UIRect>(), "inside", 150, 0, 100, 50);
        // Starts at x = 500, beyond the mask, so it never reaches the list.
        Image(view.GetComponent<UIRect>(), "outside", 400, 0, 100, 50);
        var items = Draw();
        Assert.Single(items);
        UILayoutTests.AssertRect(new Rect(100, 100, 200, 100), items[0].Clip);
    }

    /// <summary>
    /// Positions follow from the line sizes. Centred: three lines are 72 high, so y starts at (100
    /// - 72) / 2 = 14, and "hello" is 55 wide, so x is 27.5. Lower right: a word longer than 10
    /// characters is split, and the remaining 6 take 66 px, giving x = 44. Trailing spaces don't
    /// count towards the width, and an empty line still takes up its 24 px.
    /// </summary>
    public static IEnumerable<object[]> Texts() => new[]
    {
        // text, alignment, wrap, expected lines as "text@x,y"
        new object[] { "hello world again", TextAnchor.UpperLeft, true, new[] { "hello@0,0", "world@0,24", "again@0,48" } },
        new object[] { "hello world again", TextAnchor.MiddleCenter, true, new[] { "hello@27.5,14", "world@27.5,38", "again@27.5,62" } },
        new object[] { "abcdefghijklmnop", TextAnchor.LowerRight, true, new[] { "abcdefghij@0,52", "klmnop@44,76" } },
        new object[] { "one\n\ntwo  ", TextAnchor.UpperRight, false, new[] { "one@77,0", "@110,24", "two@77,48" } },
        new object[] { "no wrap at all here", TextAnchor.UpperLeft, false, new[] { "no wrap at all here@0,0" } },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Labels_wrap_at_spaces_and_align_each_line(string text, TextAnchor align, bool wrap, string[] expected)
    {
        using var h = new HeadlessRunner();
        // 20 px text measures 11 px a character and 24 px a line: the 110 px box takes 10 characters.
        var label = Element(MakeCanvas(), "label", 0, 0, 110, 100).AddComponent<Label>();
        label.FontSize = 20;
        label.Text = text;
        label.Alignment = align;
        label.Wrap = wrap;
        var item = Draw()[0];
        Assert.Equal(UIDrawKind.Label, item.Kind);
        Assert.Equal(20f, item.FontSize);
        var lines = new List<string>();
        // Invariant formatting keeps 27.5 from turning into 27,5 on a machine with another
        // culture.
        foreach (var l in item.Lines) lines.Add(FormattableString.Invariant($"{l.Text}@{l.X},{l.Y}"));
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Label_text_scales_with_the_window_and_is_laid_out_again_only_when_something_changes()
    {
        using var h = new HeadlessRunner();
        var label = Element(MakeCanvas(), "label", 0, 0, 110, 50).AddComponent<Label>();
        label.FontSize = 20;
        // 11 characters need 121 px and the box has 110, so the text wraps and the first line is
        // "hello".
        label.Text = "hello world";
        var firstLine = Draw()[0].Lines[0].Text;
        Assert.Equal("hello", firstLine);
        // Compares references, not contents: an unchanged label must return the very same string
        // object, which a new layout would not.
        Assert.Same(firstLine, Draw()[0].Lines[0].Text); // no new layout, no new strings
        Screen.SetSize(640, 360);
        var item = Draw()[0];
        Assert.Equal(10f, item.FontSize);
        // The window is now half size, so the font is 10 px and five characters take 5 * 0.55 * 10
        // = 27.5 px.
        Assert.Equal(5 * 0.55f * 10f, item.Lines[0].Width, 3);
        // Changing the text must drop the kept layout; otherwise the old first line would be
        // returned.
        label.Text = "goodbye world";
        Assert.Equal("goodbye", Draw()[0].Lines[0].Text);
    }
}
