/*
 * Feeds device events into InputSystem as a host would and checks what game code then reads
 * through the static Input class. Events are queued between frames and take effect when the next
 * frame begins, with at most one press or release of a key, button or finger shown per frame. So
 * each test queues, runs a frame and looks, and a burst of events needs several frames to play
 * out. TouchProbe does the looking from inside Update where the whole run of phases matters.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.Engine;

public class InputTests
{
    static InputSystem Devices(HeadlessRunner h) => h.Runtime.GetSystem<InputSystem>();

    /// <summary>Records what a component sees of the first touch in its Update.</summary>
    sealed class TouchProbe : Component
    {
        public readonly List<string> Seen = new();
        public override void Update()
        {
            // Writes a dash when there is no touch, so the list gets exactly one entry a frame and
            // gaps are visible.
            if (Input.TouchCount == 0) { Seen.Add("-"); return; }
            var t = Input.GetTouch(0);
            Seen.Add($"{t.Phase}@{t.Position.X},{t.Position.Y}");
        }
    }

    [Fact]
    public void A_key_press_shows_down_for_one_frame_and_up_for_one_frame()
    {
        using var h = new HeadlessRunner();
        var dev = Devices(h);
        dev.QueueKey(Key.Space, true);
        h.Frame();
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        Assert.True(Input.AnyKeyDown);
        // The down flag lasts one frame, while the held state stays until a release is queued.
        h.Frame();
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        dev.QueueKey(Key.Space, false);
        h.Frame();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
        h.Frame();
        Assert.False(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_gives_down_then_up_on_consecutive_frames()
    {
        using var h = new HeadlessRunner();
        // Queues both the press and the release. The release is held back a frame, since showing
        // both at once would leave no frame in which the key is held.
        Devices(h).PressKey(Key.Escape);
        h.Frame();
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKey(Key.Escape));
        Assert.False(Input.GetKeyUp(Key.Escape));
        h.Frame();
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.GetKey(Key.Escape));
    }

    [Fact]
    public void Key_repeats_while_held_do_not_give_a_second_down()
    {
        using var h = new HeadlessRunner();
        var dev = Devices(h);
        dev.QueueKey(Key.W, true);
        h.Frame();
        // Operating systems send repeated presses for a held key. They change nothing, so no
        // second down may appear.
        dev.QueueKey(Key.W, true);
        dev.QueueKey(Key.W, true);
        h.Frame();
        Assert.False(Input.GetKeyDown(Key.W));
        Assert.True(Input.GetKey(Key.W));
    }

    [Fact]
    public void The_either_side_modifier_stays_held_until_both_sides_are_released()
    {
        using var h = new HeadlessRunner();
        var dev = Devices(h);
        dev.QueueKey(Key.LeftShift, true);
        h.Frame();
        Assert.True(Input.GetKeyDown(Key.Shift));
        // Right goes down before left comes up, both within one frame, so at no point are both
        // sides released and the shared key must show no up.
        dev.QueueKey(Key.RightShift, true);
        dev.QueueKey(Key.LeftShift, false);
        h.Frame();
        Assert.True(Input.GetKey(Key.Shift));
        Assert.False(Input.GetKeyUp(Key.Shift));
        dev.QueueKey(Key.RightShift, false);
        h.Frame();
        Assert.True(Input.GetKeyUp(Key.Shift));
        Assert.False(Input.GetKey(Key.Shift));
    }

    [Fact]
    public void Mouse_buttons_follow_the_same_one_change_per_frame_rule()
    {
        using var h = new HeadlessRunner();
        var dev = Devices(h);
        dev.QueueMouseButton(1, true);
        dev.QueueMouseButton(1, false);
        // Both changes were queued together, so this frame shows the press and the next one the
        // release. Button 0 is checked as well, to show that the buttons are kept apart.
        h.Frame();
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.False(Input.GetMouseButtonDown(0));
        h.Frame();
        Assert.True(Input.GetMouseButtonUp(1));
        Assert.False(Input.GetMouseButton(1));
    }

    [Fact]
    public void Mouse_delta_and_wheel_add_up_within_a_frame_and_reset_after_it()
    {
        using var h = new HeadlessRunner();
        var dev = Devices(h);
        // Movement is summed over the frame, (3, -1) + (2, 4) = (5, 3), and so is the wheel. The
        // position is a plain value that is replaced, and it survives into the next frame.
        dev.AddMouseDelta(new Vector2(3, -1));
        dev.AddMouseDelta(new Vector2(2, 4));
        dev.AddWheel(1f);
        dev.AddWheel(0.5f);
        dev.SetMousePosition(new Vector2(100, 50));
        h.Frame();
        Assert.Equal(new Vector2(5, 3), Input.MouseDelta);
        Assert.Equal(1.5f, Input.MouseWheel);
        Assert.Equal(new Vector2(100, 50), Input.MousePosition);
        h.Frame();
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
        Assert.Equal(0f, Input.MouseWheel);
        Assert.Equal(new Vector2(100, 50), Input.MousePosition);
    }

    [Fact]
    public void A_tap_between_two_frames_gives_a_began_touch_then_an_ended_touch()
    {
        using var h = new HeadlessRunner();
        var probe = new SceneObject("probe").AddComponent<TouchProbe>();
        Devices(h).Tap(new Vector2(10, 20));
        // The third frame is there to show that an ended touch is listed for one frame and then
        // gone.
        h.Frames(3);
        Assert.Equal(new[] { "Began@10,20", "Ended@10,20", "-" }, probe.Seen);
    }

    [Fact]
    public void A_held_finger_is_stationary_between_moves_and_moves_within_a_frame_fold_into_one()
    {
        using var h = new HeadlessRunner();
        var dev = Devices(h);
        var probe = new SceneObject("probe").AddComponent<TouchProbe>();
        dev.QueueTouch(3, TouchPhase.Began, new Vector2(0, 0));
        h.Frame();
        // A frame without an event for the finger turns its phase from Began to Stationary.
        h.Frame();
        dev.QueueTouch(3, TouchPhase.Moved, new Vector2(5, 0));
        dev.QueueTouch(3, TouchPhase.Moved, new Vector2(9, 2));
        h.Frame();
        var t = Input.GetTouch(0);
        // The two moves are taken together, from (0, 0) to (9, 2). Keeping only the last one would
        // give (4, 2) and lose part of the drag.
        Assert.Equal(new Vector2(9, 2), t.DeltaPosition);
        Assert.Equal(3, t.FingerId);
        Assert.Equal(Vector2.Zero, t.StartPosition);
        dev.QueueTouch(3, TouchPhase.Moved, new Vector2(9, 2)); // no real movement
        h.Frame();
        Assert.Equal(Vector2.Zero, Input.GetTouch(0).DeltaPosition);
        // The last entry is Stationary although a move was queued, because that move led to the
        // place where the finger already was.
        Assert.Equal(new[] { "Began@0,0", "Stationary@0,0", "Moved@9,2", "Stationary@9,2" }, probe.Seen);
    }

    [Fact]
    public void A_lift_queued_after_moves_shows_in_the_frame_after_the_moves()
    {
        using var h = new HeadlessRunner();
        var dev = Devices(h);
        var probe = new SceneObject("probe").AddComponent<TouchProbe>();
        dev.QueueTouch(0, TouchPhase.Began, new Vector2(0, 0));
        dev.QueueTouch(0, TouchPhase.Moved, new Vector2(4, 0));
        dev.QueueTouch(0, TouchPhase.Ended, new Vector2(6, 0));
        // All three events wait in the queue at once and come out one phase a frame. The lift
        // brings its own position, so Ended reports 6 and not the 4 of the last move.
        h.Frames(4);
        Assert.Equal(new[] { "Began@0,0", "Moved@4,0", "Ended@6,0", "-" }, probe.Seen);
    }

    [Fact]
    public void Touches_are_listed_oldest_finger_first_and_each_keeps_its_own_phase()
    {
        using var h = new HeadlessRunner();
        var dev = Devices(h);
        // The older finger has the higher id, so a list sorted by id would fail the order checks
        // below.
        dev.QueueTouch(7, TouchPhase.Began, new Vector2(1, 1));
        h.Frame();
        dev.QueueTouch(2, TouchPhase.Began, new Vector2(2, 2));
        dev.QueueTouch(7, TouchPhase.Moved, new Vector2(3, 3));
        h.Frame();
        var ts = Input.Touches;
        Assert.Equal(2, ts.Length);
        Assert.Equal((7, TouchPhase.Moved), (ts[0].FingerId, ts[0].Phase));
        Assert.Equal((2, TouchPhase.Began), (ts[1].FingerId, ts[1].Phase));
        // Finding a touch by finger id does not depend on its place in the list, which changes as
        // older fingers lift.
        Assert.True(Input.TryGetTouchById(2, out var second));
        Assert.Equal(new Vector2(2, 2), second.Position);
        dev.QueueTouch(7, TouchPhase.Ended, new Vector2(3, 3));
        // Two frames are needed: the first still lists finger 7 as Ended, and the second has
        // dropped it, which moves finger 2 up to index 0.
        h.Frame();
        h.Frame();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(2, Input.GetTouch(0).FingerId);
        // An index equal to the count is already out of range and throws, so callers must check
        // TouchCount first.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void Events_without_a_matching_press_are_repaired_or_dropped()
    {
        using var h = new HeadlessRunner();
        var dev = Devices(h);
        dev.QueueTouch(1, TouchPhase.Ended, new Vector2(5, 5)); // nothing to end
        h.Frame();
        Assert.Equal(0, Input.TouchCount);
        dev.QueueTouch(1, TouchPhase.Moved, new Vector2(6, 6)); // a move without a press starts the finger
        h.Frame();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        dev.QueueTouch(1, TouchPhase.Began, new Vector2(8, 8)); // a second press without a lift cancels the first
        // The repair takes two frames. The old touch is closed as Canceled first, and the new
        // press shows as Began at its own position one frame later.
        h.Frame();
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
        h.Frame();
        Assert.Equal((TouchPhase.Began, new Vector2(8, 8)), (Input.GetTouch(0).Phase, Input.GetTouch(0).Position));
    }

    [Theory]
    [InlineData(0.1f, 5f, 2)]   // quick and close: a double tap
    [InlineData(0.5f, 5f, 1)]   // too slow
    [InlineData(0.1f, 100f, 1)] // too far
    public void A_quick_second_tap_near_the_first_counts_as_a_double_tap(float gapSeconds, float distance, int expected)
    {
        using var h = new HeadlessRunner(frameTime: 0.05f);
        var dev = Devices(h);
        dev.Tap(new Vector2(50, 50));
        // One frame for the tap's Began and one for its Ended, so the first tap is over before the
        // gap starts.
        h.Frames(2);
        // One frame of 0.05 s is left out here because the Frame call after the queued press adds
        // it back; a gap of 0.1 s runs a single frame at this point.
        h.RunRealSeconds(gapSeconds - 0.05f);
        dev.QueueTouch(0, TouchPhase.Began, new Vector2(50 + distance, 50));
        h.Frame();
        Assert.Equal(expected, Input.GetTouch(0).TapCount);
    }

    [Fact]
    public void With_mouse_emulation_the_left_button_drives_touch_zero()
    {
        using var h = new HeadlessRunner();
        var dev = Devices(h);
        dev.MouseEmulatesTouch = true;
        dev.SetMousePosition(new Vector2(40, 30));
        dev.QueueMouseButton(0, true);
        h.Frame();
        // The emulated touch has finger id 0 and starts where the pointer was when the button went
        // down.
        Assert.Equal((0, TouchPhase.Began, new Vector2(40, 30)), (Input.GetTouch(0).FingerId, Input.GetTouch(0).Phase, Input.GetTouch(0).Position));
        dev.SetMousePosition(new Vector2(60, 30));
        h.Frame();
        // Moving the pointer is enough while the button is held: no touch event is queued, and the
        // move from 40 to 60 becomes a delta of 20.
        Assert.Equal((TouchPhase.Moved, new Vector2(20, 0)), (Input.GetTouch(0).Phase, Input.GetTouch(0).DeltaPosition));
        dev.QueueMouseButton(0, false);
        h.Frame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        dev.SetMousePosition(new Vector2(90, 90)); // hovering moves no finger
        h.Frame();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Locking_the_pointer_for_mouse_look_lifts_the_emulated_finger_and_stops_making_touches()
    {
        using var h = new HeadlessRunner();
        var dev = Devices(h);
        dev.MouseEmulatesTouch = true;
        dev.QueueMouseButton(0, true);
        h.Frame();
        // Locked while the emulated finger is still down, so that finger has to be closed. It ends
        // as Canceled and not as Ended, so game code can tell it from a real lift.
        Input.PointerLocked = true;
        h.Frame();
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
        dev.QueueMouseButton(0, false);
        dev.QueueMouseButton(0, true);
        // The release and the new press each take a frame. Afterwards the button is held, yet no
        // touch exists: locking cuts off the emulation, not the mouse buttons.
        h.Frames(2);
        Assert.Equal(0, Input.TouchCount);
        Assert.True(Input.GetMouseButton(0));
    }

    [Fact]
    public void Releasing_everything_cancels_fingers_and_lifts_held_keys()
    {
        using var h = new HeadlessRunner();
        var dev = Devices(h);
        dev.QueueKey(Key.A, true);
        dev.QueueTouch(0, TouchPhase.Began, new Vector2(1, 1));
        h.Frame();
        // No release is queued for the key or the finger; the call itself must produce both
        // endings, and they show in the next frame like any other event.
        dev.ReleaseAll();
        h.Frame();
        Assert.True(Input.GetKeyUp(Key.A));
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
    }

    [Fact]
    public void Gamepad_state_applies_at_the_next_frame_and_clears_when_disconnected()
    {
        using var h = new HeadlessRunner();
        var dev = Devices(h);
        dev.SetGamepad(true);
        // Out of range, to show that an axis value is limited: 3 is read back as 1.
        dev.SetGamepadAxis(GamepadAxis.LeftY, 3f);
        dev.QueueGamepadButton(GamepadButton.South, true);
        // Even the connection waits for the next frame, so the state cannot change under game code
        // halfway through one.
        Assert.False(Input.GamepadConnected);
        h.Frame();
        Assert.True(Input.GamepadConnected);
        Assert.Equal(1f, Input.GetGamepadAxis(GamepadAxis.LeftY));
        Assert.True(Input.GetGamepadButtonDown(GamepadButton.South));
        // Disconnecting has to zero the axis and let go of the held button, as no further event
        // will come from the device to do it.
        dev.SetGamepad(false);
        h.Frame();
        Assert.False(Input.GamepadConnected);
        Assert.Equal(0f, Input.GetGamepadAxis(GamepadAxis.LeftY));
        Assert.True(Input.GetGamepadButtonUp(GamepadButton.South));
    }

    [Fact]
    public void The_screen_is_1280_by_720_until_the_host_sets_it()
    {
        using var h = new HeadlessRunner();
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Screen.SetSize(640, 360);
        // The size applies at once; unlike the queued input, it waits for no frame.
        Assert.Equal((640, 360), (Screen.Width, Screen.Height));
        Screen.SetSize(0, -5); // a minimised window must not divide layout by zero
        // Width and height are each raised to at least 1, so zero and negative sizes both give 1.
        Assert.Equal((1, 1), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void Each_runtime_has_its_own_input_state()
    {
        // The first runner is disposed before the second is made. Q was never released, so if its
        // state were kept outside the runtime it would still read as held in the second one.
        using (var a = new HeadlessRunner())
        {
            Devices(a).QueueKey(Key.Q, true);
            a.Frame();
            Assert.True(Input.GetKey(Key.Q));
        }
        using var b = new HeadlessRunner();
        b.Frame();
        Assert.False(Input.GetKey(Key.Q));
    }
}
