/*
 * Checks the on-screen stick, buttons and look pad by queuing finger events on a TouchFixture.
 * Queued touches take effect in the next frame, so a test runs a frame before it reads the result.
 * Keyboard input is different: SetExternalAxis and PressFromKey act at once, while
 * AddExternalDelta shows in the following frame. Window coordinates grow downward, but the stick
 * and the pad report up as positive, so finger offsets change sign in y. At 1280×720 one window
 * pixel is one canvas unit.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.TouchControls;

namespace Zolta.Tests.Kit;

public class TouchControlsTests
{
    // A point well inside the joystick's zone, away from its resting base.
    static readonly Vector2 StickPress = new(300f, 450f);

    /// <summary>
    /// The stick's radius is 80, so 40 pixels read 0.5. Beyond the rim the offset is cut to length
    /// 1 with its direction kept: (300, -300) becomes (0.7071, 0.7071), not (1, 1).
    /// </summary>
    [Theory]
    [InlineData(80f, 0f, 1f, 0f)]
    [InlineData(-40f, 0f, -0.5f, 0f)]
    [InlineData(0f, -80f, 0f, 1f)] // finger up the screen is forward
    [InlineData(0f, 40f, 0f, -0.5f)]
    [InlineData(400f, 0f, 1f, 0f)] // past the rim the stick stays at full deflection
    [InlineData(300f, -300f, 0.7071f, 0.7071f)]
    public void The_stick_reads_the_finger_offset_from_where_it_landed_over_its_radius(float dx, float dy, float x, float y)
    {
        using var f = new TouchFixture();
        var j = f.Hud.Joystick;
        f.Down(1, StickPress);
        f.Frame();
        // Landing alone gives no deflection, because the floating base moves under the finger.
        Assert.Equal(0f, j.HorizontalValue, 3);
        f.Move(1, StickPress + new Vector2(dx, dy));
        f.Frame();
        Assert.Equal(x, j.HorizontalValue, 3);
        Assert.Equal(y, j.VerticalValue, 3);
    }

    [Fact]
    public void A_floating_base_follows_the_thumb_and_goes_home_when_it_lifts_with_the_values_back_at_zero()
    {
        using var f = new TouchFixture();
        var j = f.Hud.Joystick;
        var home = TouchFixture.Centre(j.BaseRect);
        f.Down(1, StickPress);
        f.Frame();
        Assert.Equal(StickPress.X, TouchFixture.Centre(j.BaseRect).X, 2);
        Assert.Equal(StickPress.Y, TouchFixture.Centre(j.BaseRect).Y, 2);
        f.Move(1, StickPress + new Vector2(60f, 0f));
        f.Frame();
        // 60 is inside the radius of 80, so the knob sits exactly under the finger.
        Assert.Equal(60f, j.KnobRect.AnchoredPosition.X, 2);
        f.Up(1, StickPress + new Vector2(60f, 0f));
        f.Frame();
        Assert.Equal(Vector2.Zero, j.Value);
        Assert.Equal(home.X, TouchFixture.Centre(j.BaseRect).X, 2);
        Assert.Equal(home.Y, TouchFixture.Centre(j.BaseRect).Y, 2);
    }

    [Fact]
    public void A_fixed_stick_measures_from_its_resting_centre()
    {
        using var f = new TouchFixture(hud => hud.Joystick.Floating = false);
        var j = f.Hud.Joystick;
        var centre = TouchFixture.Centre(j.BaseRect);
        // With the base fixed, a press 40 right of centre reads 40 / 80 = 0.5 straight away, with
        // no move needed.
        f.Down(1, centre + new Vector2(40f, 0f));
        f.Frame();
        Assert.Equal(0.5f, j.HorizontalValue, 3);
    }

    /// <summary>
    /// The rest of the range is stretched to start from zero at the edge of the zone: (0.6 - 0.2) /
    /// (1 - 0.2) = 0.5. A deflection of exactly 0.2 still reads 0, and full deflection still reads
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_dead_zone_swallows_small_deflections_and_rescales_the_rest(float deflection, float expected)
    {
        using var f = new TouchFixture(hud => hud.Joystick.DeadZone = 0.2f);
        var j = f.Hud.Joystick;
        f.Down(1, StickPress);
        f.Frame();
        f.Move(1, StickPress + new Vector2(deflection * j.Radius, 0f));
        f.Frame();
        Assert.Equal(expected, j.HorizontalValue, 3);
        // The keyboard axis goes through the same dead zone.
        f.Up(1, StickPress);
        // The lift has to be processed first, since a held finger wins over the keyboard axis.
        f.Frame();
        j.SetExternalAxis(new Vector2(0f, deflection));
        Assert.Equal(expected, j.VerticalValue, 3);
    }

    [Fact]
    public void A_deactivated_stick_is_hidden_ignores_fingers_and_keys_and_reads_zero()
    {
        using var f = new TouchFixture();
        var j = f.Hud.Joystick;
        f.Down(1, StickPress);
        f.Frame();
        f.Move(1, StickPress + new Vector2(80f, 0f));
        f.Frame();
        // Switching off works at once on a stick that is being held: value, hold and visibility
        // are all read without a frame in between.
        j.Activated = false;
        Assert.Equal(Vector2.Zero, j.Value);
        Assert.False(j.IsHeld);
        Assert.Equal(0f, j.GetComponent<CanvasGroup>().Alpha);

        f.Up(1, StickPress);
        f.Frame();
        // A new finger and a fed axis both arrive while the stick is off, so neither source may
        // leak into the value.
        f.Down(2, StickPress);
        f.Frame();
        f.Move(2, StickPress + new Vector2(80f, 0f));
        j.SetExternalAxis(Vector2.UnitY);
        f.Frame();
        Assert.Equal(Vector2.Zero, j.Value);

        j.Activated = true;
        Assert.Equal(1f, j.GetComponent<CanvasGroup>().Alpha);
    }

    [Fact]
    public void The_keyboard_axis_lasts_while_it_is_fed_a_finger_wins_over_it_and_long_diagonals_are_cut_to_one()
    {
        using var f = new TouchFixture();
        var j = f.Hud.Joystick;
        // (1, 1) is about 1.414 long and is cut to 1, so a keyboard diagonal is no faster than a
        // straight push.
        j.SetExternalAxis(new Vector2(1f, 1f));
        Assert.Equal(1f, j.Value.Length(), 3);
        f.Frame();
        Assert.Equal(1f, j.Value.Length(), 3); // set in the previous frame's update, still read this frame
        f.Frame();
        Assert.Equal(Vector2.Zero, j.Value); // nobody fed it since

        f.Down(1, StickPress);
        f.Frame();
        f.Move(1, StickPress + new Vector2(-80f, 0f));
        f.Frame();
        // The finger reads -1 and the keys ask for +1. The result stays -1; adding the two would
        // give 0.
        j.SetExternalAxis(Vector2.UnitX);
        Assert.Equal(-1f, j.HorizontalValue, 3);
    }

    [Fact]
    public void Stick_fire_and_look_pad_work_together_each_with_its_own_finger()
    {
        using var f = new TouchFixture();
        var fire = new List<bool>();
        f.Hud.Fire.Bind(fire.Add);
        var pad = f.Hud.LookPad;
        var padPoint = new Vector2(900f, 250f);

        f.Down(1, StickPress);
        f.Down(2, TouchFixture.Centre(f.Hud.Fire));
        f.Down(3, padPoint);
        f.Frame();
        f.Move(1, StickPress + new Vector2(0f, -80f));
        f.Move(3, padPoint + new Vector2(30f, -10f));
        f.Frame();

        Assert.Equal(1f, f.Hud.Joystick.VerticalValue, 3);
        Assert.Equal(new[] { true }, fire);
        Assert.True(pad.IsDragging);
        // The pad reports pixels moved, not a fraction of a radius, and the finger's -10 in y
        // comes out as +10.
        Assert.Equal(30f, pad.HorizontalValue, 3);
        Assert.Equal(10f, pad.VerticalValue, 3);

        f.Up(2, TouchFixture.Centre(f.Hud.Fire));
        f.Frame();
        Assert.Equal(new[] { true, false }, fire);
        // Lifting the fire finger must not disturb the other two: the stick keeps its deflection
        // and the pad its drag.
        Assert.Equal(1f, f.Hud.Joystick.VerticalValue, 3);
        Assert.True(pad.IsDragging);
        Assert.Equal(0f, pad.HorizontalValue); // held still this frame
    }

    [Fact]
    public void A_button_held_by_two_fingers_reports_one_press_and_one_release_after_the_last_finger()
    {
        using var f = new TouchFixture();
        var calls = new List<bool>();
        int downs = 0, ups = 0, clicks = 0;
        var b = f.Hud.Jump;
        b.Bind(calls.Add);
        b.OnDown.AddListener(() => downs++);
        b.OnUp.AddListener(() => ups++);
        b.BindTap(() => clicks++);
        var c = TouchFixture.Centre(b);

        f.Down(1, c);
        f.Frame();
        // Ten pixels to the side is still on the button, so this is a second finger on the same
        // hold and not a new press.
        f.Down(2, c + new Vector2(10f, 0f));
        f.Frame();
        Assert.Equal(new[] { true }, calls);
        Assert.True(b.IsPressed);
        f.Up(1, c);
        f.Frame();
        Assert.Equal(new[] { true }, calls);
        f.Up(2, c);
        f.Frame();
        Assert.Equal(new[] { true, false }, calls);
        // Down and up mark the start and end of the whole hold, however many fingers take part,
        // whereas taps are counted for each finger.
        Assert.Equal((1, 1), (downs, ups));
        Assert.Equal(2, clicks); // each finger lifted over the button
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void A_finger_that_slides_off_releases_without_a_tap()
    {
        using var f = new TouchFixture();
        var calls = new List<bool>();
        int clicks = 0;
        var b = f.Hud.Reload;
        b.Bind(calls.Add);
        b.BindTap(() => clicks++);
        f.Down(1, TouchFixture.Centre(b));
        f.Frame();
        // This point is off the button. The calls are read only after the lift, so the test does
        // not fix whether the release comes on sliding off or on lifting.
        f.Move(1, new Vector2(640f, 100f));
        f.Frame();
        f.Up(1, new Vector2(640f, 100f));
        f.Frame();
        Assert.Equal(new[] { true, false }, calls);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_key_presses_the_button_like_a_finger_and_taps_it_on_release()
    {
        using var f = new TouchFixture();
        var calls = new List<bool>();
        int clicks = 0;
        var b = f.Hud.Fire;
        b.Bind(calls.Add);
        b.BindTap(() => clicks++);

        b.PressFromKey(true);
        b.PressFromKey(true); // key repeat
        Assert.True(b.IsPressed);
        // The pressed look is applied in the frame update, so the scale can't be read straight
        // after the key.
        f.Frame();
        Assert.True(b.Transform.LocalScale.X < 1f); // drawn pressed
        f.Down(1, TouchFixture.Centre(b));
        f.Frame();
        // Letting go of the key taps at once, but the release waits until the last holder, here
        // the finger, is gone.
        b.PressFromKey(false);
        Assert.Equal(new[] { true }, calls); // the finger still holds it
        Assert.Equal(1, clicks);
        f.Up(1, TouchFixture.Centre(b));
        f.Frame();
        f.Frame();
        Assert.Equal(new[] { true, false }, calls);
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Hiding_a_held_button_releases_it_and_a_disabled_button_ignores_fingers_and_keys()
    {
        using var f = new TouchFixture();
        var calls = new List<bool>();
        var b = f.Hud.Fire;
        b.Bind(calls.Add);
        f.Down(1, TouchFixture.Centre(b));
        f.Frame();
        // The release comes inside SetActive, with no frame run. Without it, whatever is bound to
        // the button would stay held after the button vanished.
        b.SceneObject.SetActive(false);
        Assert.Equal(new[] { true, false }, calls);

        b.SceneObject.SetActive(true);
        // The first finger is still down here. Neither its lift, nor a new finger, nor a key may
        // add a call while the button is not interactable.
        b.Interactable = false;
        f.Up(1, TouchFixture.Centre(b));
        f.Frame();
        f.Down(2, TouchFixture.Centre(b));
        b.PressFromKey(true);
        f.Frame();
        Assert.Equal(new[] { true, false }, calls);
    }

    [Fact]
    public void A_throwing_operation_does_not_stop_the_others_bound_to_the_button()
    {
        using var f = new TouchFixture();
        var seen = new List<bool>();
        var b = f.Hud.Grenade;
        // Bound first on purpose of the check: if its exception escaped, the second operation
        // would never be called and the list would stay empty.
        b.Bind(_ => throw new InvalidOperationException("broken"));
        b.Bind(seen.Add);
        b.PressFromKey(true);
        b.PressFromKey(false);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void The_look_pad_gives_movement_only_in_the_frame_it_happened_and_ignores_a_second_finger()
    {
        using var f = new TouchFixture();
        var pad = f.Hud.LookPad;
        var p = new Vector2(800f, 300f);
        Assert.False(pad.IsDragging);
        f.Down(1, p);
        f.Frame();
        Assert.True(pad.IsDragging);
        // Touching down starts a drag but is not itself movement.
        Assert.Equal(Vector2.Zero, pad.Delta);
        // The second finger lands while the first is dragging, so the pad keeps following the
        // first: only its (-20, 15) shows, with y turned round.
        f.Down(2, p + new Vector2(100f, 0f));
        f.Move(1, p + new Vector2(-20f, 15f));
        f.Frame();
        Assert.Equal(new Vector2(-20f, -15f), pad.Delta);
        // Finger 2 moves 200 pixels while finger 1 rests, and the pad must still read zero.
        f.Move(2, p + new Vector2(300f, 0f));
        f.Frame();
        Assert.Equal(Vector2.Zero, pad.Delta);
        f.Up(1, p);
        f.Frame();
        Assert.False(pad.IsDragging);
    }

    [Fact]
    public void The_look_pad_scales_with_the_canvas_so_a_drag_across_the_same_share_of_the_screen_looks_the_same()
    {
        using var f = new TouchFixture();
        // Half the usual size in each direction. The frame lets the canvas take the new scale
        // before a finger lands.
        f.Input.SetScreenSize(640, 360);
        f.Frame();
        var pad = f.Hud.LookPad;
        f.Down(1, new Vector2(400f, 150f));
        f.Frame();
        f.Move(1, new Vector2(415f, 150f));
        f.Frame();
        Assert.Equal(30f, pad.HorizontalValue, 3); // 15 window pixels at half scale
    }

    [Fact]
    public void Mouse_look_added_during_a_frame_shows_in_the_next_frame_once()
    {
        using var f = new TouchFixture();
        var pad = f.Hud.LookPad;
        // Additions within one frame are summed: (3, 1) + (2, 0) = (5, 1). The y sign is kept, as
        // this delta already counts up as positive.
        pad.AddExternalDelta(new Vector2(3f, 1f));
        pad.AddExternalDelta(new Vector2(2f, 0f));
        f.Frame();
        Assert.True(pad.IsDragging);
        Assert.Equal(new Vector2(5f, 1f), pad.Delta);
        f.Frame();
        Assert.Equal(Vector2.Zero, pad.Delta);
        Assert.False(pad.IsDragging);
        // One NaN component discards the whole delta, including the valid 1 in y, so it can't
        // spoil the view direction.
        pad.AddExternalDelta(new Vector2(float.NaN, 1f));
        f.Frame();
        Assert.Equal(Vector2.Zero, pad.Delta);
    }

    /// <summary>
    /// In UI mode the button keeps the finger to itself and the pad reads 0. Out of it the same
    /// finger also reaches the pad, so its 25 pixels turn the view while fire stays pressed.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 25f)]
    public void Out_of_ui_mode_a_thumb_on_a_button_over_the_pad_also_turns_the_view(bool uiMode, float expectedLook)
    {
        using var f = new TouchFixture();
        // This mode is static and would outlive the test; the fixture sets it back to true on
        // disposal.
        TouchControlsKit.SetUiMode(uiMode);
        var fire = new List<bool>();
        f.Hud.Fire.Bind(fire.Add);
        var c = TouchFixture.Centre(f.Hud.Fire);
        f.Down(1, c);
        f.Frame();
        f.Move(1, c + new Vector2(25f, 0f));
        f.Frame();
        Assert.Equal(expectedLook, f.Hud.LookPad.HorizontalValue, 3);
        Assert.Equal(new[] { true }, fire);
        f.Up(1, c);
        f.Frame();
        f.Frame();
        Assert.False(f.Hud.LookPad.IsDragging);
    }

    [Fact]
    public void Buttons_show_their_key_hints_and_icons_and_a_changed_hint_is_shown_next_frame()
    {
        using var f = new TouchFixture();
        var b = f.Hud.Reload;
        var hint = b.Transform.Find("KeyHint/Text").SceneObject.GetComponent<Label>();
        Assert.Equal("R", hint.Text);
        Assert.Same(Sprite.Named("icon_reload"), b.Transform.Find("Icon").SceneObject.GetComponent<UIImage>().Sprite);
        b.KeyHint = "F";
        f.Frame();
        Assert.Equal("F", hint.Text);
        // An empty hint hides the whole badge, not just its text.
        b.KeyHint = "";
        f.Frame();
        Assert.False(b.Transform.Find("KeyHint").SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_button_built_by_hand_makes_its_own_icon_and_badge()
    {
        using var h = new Zolta.Engine.Testing.HeadlessRunner();
        TouchButton b = null;
        h.Runtime.Build(() =>
        {
            var canvas = TouchLayout.CreateCanvas();
            var o = new SceneObject("Custom", canvas.Transform);
            o.AddComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
            o.AddComponent<UIImage>();
            // The icon and the hint are set after the component is added, so the button must take
            // them up later, by the end of the first frame.
            b = o.AddComponent<TouchButton>();
            b.Icon = "icon_zoom";
            b.KeyHint = "Z";
        });
        h.Frame();
        Assert.NotNull(b.Transform.Find("Icon"));
        Assert.Equal("Z", b.Transform.Find("KeyHint/Text").SceneObject.GetComponent<Label>().Text);
    }
}
