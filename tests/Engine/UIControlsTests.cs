/*
 * Checks the value rules and touch handling of sliders, toggles, fill amounts and canvas groups.
 * Each test opens a HeadlessRunner, builds a few scene objects, and then either sets properties
 * directly or sends touches through Devices. Listeners add to a list named seen, so a test can
 * verify both which changes were reported and that nothing extra was. Positions are in window
 * pixels, and a slider value follows from where the touch falls along its track.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.UITestKit;

namespace Zolta.Tests.Engine;

public class UIControlsTests
{
    /// <summary>
    /// The 4.5 case pins halves to round up; .NET's default rounding goes to the even number and
    /// would give 4. NaN falls back to the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 4.3f, 4.3f)]
    [InlineData(0f, 10f, false, -2f, 0f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, true, 4.5f, 5f)]
    [InlineData(0f, 10f, true, 4.49f, 4f)]
    [InlineData(1f, 5f, false, float.NaN, 1f)]
    [InlineData(5f, 1f, false, 7f, 5f)]     // min above max still keeps the value between them
    [InlineData(0.5f, 2.5f, true, 0f, 1f)]  // whole numbers stay inside a fractional range
    public void A_slider_value_is_clamped_and_rounded_as_configured(float min, float max, bool whole, float set, float expected)
    {
        using var h = new HeadlessRunner();
        var s = new SceneObject("s").AddComponent<Slider>();
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        // Set last, after the range and rounding mode, so the assert sees one value pushed through
        // the finished configuration.
        s.Value = set;
        Assert.Equal(expected, s.Value, 4);
    }

    [Fact]
    public void A_slider_reports_changes_only_and_stays_quiet_when_set_without_notify()
    {
        using var h = new HeadlessRunner();
        var s = new SceneObject("s").AddComponent<Slider>();
        s.MaxValue = 10f;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.Value = 3f;
        s.Value = 3f;
        s.Value = 20f;
        s.SetValueWithoutNotify(5f);
        s.MaxValue = 4f; // narrowing the range moves the value, and says so
        // The repeated 3 is silent, 20 is reported as the clamped 10, and the quiet 5 is missing.
        // Lowering the maximum to 4 then pulls 5 down to 4, which is reported.
        Assert.Equal(new[] { 3f, 10f, 4f }, seen);
        Assert.Equal(1f, s.NormalizedValue);
    }

    [Fact]
    public void Pressing_and_dragging_along_the_track_sets_the_value_and_moves_the_fill_and_handle()
    {
        using var h = new HeadlessRunner();
        var canvas = MakeCanvas();
        var track = Element(canvas, "slider", 100, 100, 400, 40);
        track.AddComponent<UIImage>();
        // Fill and handle area stretch over the track, so a normalized value can be written
        // straight into their anchors, with 0 at the left end and 1 at the right.
        var fill = new SceneObject("fill", track.Transform).AddComponent<UIRect>().Stretch();
        var handleArea = new SceneObject("area", track.Transform).AddComponent<UIRect>().Stretch();
        var handle = new SceneObject("handle", handleArea.Transform).AddComponent<UIRect>();
        var s = track.AddComponent<Slider>();
        s.FillRect = fill;
        s.HandleRect = handle;
        s.MinValue = 1f;
        s.MaxValue = 5f;
        var seen = new List<float>();
        // Added after the range is set, because moving the minimum to 1 can itself shift the value
        // and would put an extra entry in the list.
        s.OnValueChanged.AddListener(seen.Add);

        Devices.Drag(new Vector2(200, 120), new Vector2(700, 120), frames: 2);
        Assert.Equal(5f, s.Value); // dragged past the end: clamped
        // The track runs from x = 100 to 500. The press at 200 is a quarter along: 1 + 0.25 * 4 =
        // 2. The first drag frame reaches 450, or 0.875, which gives 4.5, and 700 is past the end.
        Assert.Equal(new[] { 2f, 4.5f, 5f }, seen);
        Assert.Equal(new Vector2(1f, 1f), fill.AnchorMax);
        Assert.Equal(1f, handle.AnchorMin.X);

        s.Value = 2f;
        // (2 - 1) / (5 - 1) = 0.25. Setting the value from code moves the visuals just as dragging
        // does.
        Assert.Equal(0.25f, fill.AnchorMax.X);
        Assert.Equal(0.25f, handle.AnchorMin.X);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_touches()
    {
        using var h = new HeadlessRunner();
        var track = Element(MakeCanvas(), "slider", 0, 0, 400, 40);
        track.AddComponent<UIImage>();
        var s = track.AddComponent<Slider>();
        s.Interactable = false;
        // The press at x = 100 is a quarter along the track, so a slider that reacted would leave
        // zero at once.
        Devices.Drag(new Vector2(100, 20), new Vector2(300, 20), frames: 2);
        Assert.Equal(0f, s.Value);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amounts_and_alphas_are_kept_between_zero_and_one(float set, float expected)
    {
        using var h = new HeadlessRunner();
        var o = new SceneObject("o");
        var image = o.AddComponent<UIImage>();
        var bar = o.AddComponent<WorldBar>();
        var group = o.AddComponent<CanvasGroup>();
        // Three separate properties are held to one rule. NaN needs its own handling, since
        // Math.Clamp returns NaN for it, while infinity clamps to 1 as usual.
        image.FillAmount = set;
        bar.Fill = set;
        group.Alpha = set;
        Assert.Equal((expected, expected, expected), (image.FillAmount, bar.Fill, group.Alpha));
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark_only_while_on()
    {
        using var h = new HeadlessRunner();
        var o = Element(MakeCanvas(), "toggle", 0, 0, 50, 50);
        o.AddComponent<UIImage>();
        var check = Image(o.GetComponent<UIRect>(), "check", 0, 0, 50, 50);
        // Covers the whole toggle, so it is taken out of hit testing to let the tap reach the
        // toggle beneath.
        check.RaycastTarget = false;
        var t = o.AddComponent<Toggle>();
        t.Checkmark = check;
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        Devices.Tap(new Vector2(25, 25));
        h.Frames(2);
        // One tap leads to off, so a new toggle starts on.
        Assert.False(t.IsOn);
        Assert.False(check.Enabled);
        t.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        // Setting the state quietly still updates the checkmark, but the list holds only the
        // change made by the tap.
        Assert.Equal(new[] { false }, seen);
    }

    [Fact]
    public void Canvas_group_settings_reach_every_control_below_unless_a_group_ignores_its_parents()
    {
        using var h = new HeadlessRunner();
        var canvas = MakeCanvas();
        var outer = Element(canvas, "outer", 0, 0, 500, 500);
        var g1 = outer.AddComponent<CanvasGroup>();
        g1.Alpha = 0.5f;
        g1.Interactable = false;
        var inner = Element(outer.GetComponent<UIRect>(), "inner", 0, 0, 500, 500);
        var g2 = inner.AddComponent<CanvasGroup>();
        g2.Alpha = 0.5f;
        var b = MakeButton(inner.GetComponent<UIRect>(), "b", 0, 0, 100, 100);
        Assert.False(b.IsInteractable());
        // Alpha multiplies through nested groups, 0.5 * 0.5, and a single non-interactable
        // ancestor is enough to block the button.
        Assert.Equal(0.25f, g2.EffectiveAlpha);
        // Cuts the chain above the inner group: only its own alpha of 0.5 counts, and the outer
        // group's block no longer reaches the button.
        g2.IgnoreParentGroups = true;
        Assert.True(b.IsInteractable());
        Assert.Equal(0.5f, g2.EffectiveAlpha);
    }
}
