/*
 * Feeds the desktop input pump from a fake device and checks what game code then sees through
 * Input. Each test sets device state, calls Frame and asserts, and Frame fixes the order: pump,
 * clear the device's one-frame values, run the engine. xUnit creates a new instance for each test
 * case, so the runner, the device and the pump start fresh every time.
 */
using System.Numerics;
using Raylib_cs;
using Zolta.Desktop;
using Zolta.Engine;
using Zolta.Engine.Testing;
using EngineAxis = Zolta.Engine.GamepadAxis;
using EngineButton = Zolta.Engine.GamepadButton;

namespace Zolta.Tests.Desktop;

public class HostIoInputTests : IDisposable
{
    readonly HeadlessRunner _h = new();
    readonly FakeInputDevice _dev = new();
    readonly DesktopInputPump _pump;
    readonly InputSystem _input;
    /// <summary>
    /// The pump reads this through its AdShowing delegate, so a change made by a test counts from
    /// the next pump.
    /// </summary>
    bool _ad;

    public HostIoInputTests()
    {
        _pump = new DesktopInputPump(_dev) { AdShowing = () => _ad };
        _input = _h.Runtime.GetSystem<InputSystem>();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>One host frame: devices into the engine, then the engine's frame.</summary>
    void Frame()
    {
        // The pump has to read the device before EndFrame wipes its presses, releases, movement
        // and wheel; the other way round, taps and clicks would be lost.
        _pump.Pump(_input);
        _dev.EndFrame();
        _h.Frame();
    }

    /// <summary>
    /// Null means that no touch carries the mouse's id, which is how the tests say that no finger
    /// is down.
    /// </summary>
    TouchPhase? MouseTouch => Input.TryGetTouchById(InputSystem.MouseTouchId, out var t) ? t.Phase : null;

    [Fact]
    public void A_click_that_went_down_and_up_between_two_frames_still_arrives_as_a_began_then_an_ended_touch()
    {
        // Press and release reach the pump in the same frame, so it has to hold the release back
        // for one frame; otherwise the game would never see the touch begin.
        _dev.QuickClick();
        Frame();
        Assert.Equal(TouchPhase.Began, MouseTouch);
        Assert.True(Input.GetMouseButtonDown(0));
        Frame();
        Assert.Equal(TouchPhase.Ended, MouseTouch);
        Assert.True(Input.GetMouseButtonUp(0));
        Frame();
        Assert.Null(MouseTouch);
    }

    [Fact]
    public void Pressing_dragging_and_releasing_the_mouse_is_a_whole_touch()
    {
        _dev.Press();
        Frame();
        Assert.Equal(TouchPhase.Began, MouseTouch);
        _dev.Mouse = new Vector2(140, 90);
        Frame();
        Assert.Equal(TouchPhase.Moved, MouseTouch);
        Assert.True(Input.TryGetTouchById(0, out var t));
        // The pointer went from the fake's starting point (100, 100) to (140, 90), and Y keeps the
        // device's direction.
        Assert.Equal(new Vector2(40, -10), t.DeltaPosition);
        Frame();
        Assert.Equal(TouchPhase.Stationary, MouseTouch);
        _dev.Release();
        Frame();
        Assert.Equal(TouchPhase.Ended, MouseTouch);
    }

    [Fact]
    public void Leaving_the_window_ends_the_touch_and_the_button_must_be_let_go_before_it_presses_again()
    {
        _dev.Press();
        Frame();
        // The button stays held on the device, so the touch can end only because the cursor left
        // the window.
        _dev.OnScreen = false;
        Frame();
        Assert.Equal(TouchPhase.Ended, MouseTouch);
        _dev.OnScreen = true; // back in, button still held
        // Two frames, so that a press brought back one frame late would be noticed as well.
        Frame();
        Frame();
        Assert.Null(MouseTouch);
        _dev.Release();
        Frame();
        _dev.Press();
        Frame();
        Assert.Equal(TouchPhase.Began, MouseTouch);
    }

    [Fact]
    public void Losing_focus_cancels_the_touch_and_releases_held_keys()
    {
        _dev.Press();
        _dev.KeysDown.Add(KeyboardKey.W);
        Frame();
        Assert.True(Input.GetKey(Key.W));
        // The frame is put together by hand here because Frame would pump the device, whose button
        // and key are still held, in place of the focus loss.
        _pump.FocusLost(_input);
        _dev.EndFrame();
        _h.Frame();
        Assert.Equal(TouchPhase.Canceled, MouseTouch);
        Assert.False(Input.GetKey(Key.W));
        _dev.KeysDown.Remove(KeyboardKey.W);
        // The mouse button is still held on the device during these frames, and the cancelled
        // touch must stay gone all the same.
        Frame();
        Frame();
        Assert.Null(MouseTouch); // the old press does not come back
        Assert.False(Input.GetKey(Key.W));
    }

    /// <summary>
    /// None of these keys is ever put in KeysDown, so the press queue is the only evidence of the
    /// tap. The rows also pin the mapping: left shift and right control become keys without a side,
    /// while keypad Enter stays a key of its own.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Seven, Key.Digit7)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.LeftShift, Key.Shift)]
    [InlineData(KeyboardKey.RightControl, Key.Ctrl)]
    [InlineData(KeyboardKey.KpEnter, Key.KeypadEnter)]
    public void A_key_tapped_between_frames_is_down_one_frame_and_up_the_next(KeyboardKey raylibKey, Key key)
    {
        _dev.Pressed.Enqueue(raylibKey); // in the press queue, already up again
        Frame();
        Assert.True(Input.GetKeyDown(key));
        Assert.True(Input.GetKey(key));
        Frame();
        Assert.True(Input.GetKeyUp(key));
        Frame();
        Assert.False(Input.GetKey(key));
    }

    // The window's own keys read Raylib's key state, which never sees a tap that went down and up between two frames.
    [Theory]
    [InlineData(KeyboardKey.F11, false, false, true)]
    [InlineData(KeyboardKey.F11, false, true, true)]
    [InlineData(KeyboardKey.Enter, true, false, true)]
    [InlineData(KeyboardKey.KpEnter, true, false, true)]
    [InlineData(KeyboardKey.Enter, false, false, false)]
    [InlineData(KeyboardKey.F10, false, false, false)]
    public void A_full_screen_key_tapped_between_frames_is_told_to_the_window_once(KeyboardKey tapped, bool altHeld, bool adShowing, bool toggles)
    {
        // The rows cover three rules: F11 toggles with or without an ad, either Enter needs Alt,
        // and another function key does nothing.
        _ad = adShowing;
        if (altHeld) _dev.KeysDown.Add(KeyboardKey.LeftAlt);
        _dev.Pressed.Enqueue(tapped);
        Frame();
        Assert.Equal(toggles, _pump.FullscreenKeyPressed);
        Frame();
        // The flag lasts one frame: the tap is gone from the queue, and an Alt that is still held
        // does not raise it again.
        Assert.False(_pump.FullscreenKeyPressed);
    }

    [Fact]
    public void An_alt_enter_chord_quicker_than_a_frame_is_told_to_the_window()
    {
        // Neither key is in KeysDown, so the chord has to be recognised from the queue alone, with
        // Alt arriving before Enter.
        _dev.Pressed.Enqueue(KeyboardKey.RightAlt);
        _dev.Pressed.Enqueue(KeyboardKey.Enter);
        Frame();
        Assert.True(_pump.FullscreenKeyPressed);
    }

    [Fact]
    public void A_held_key_stays_down_without_repeating_its_press()
    {
        // A real press shows up both in the queue and as held, and the two together must count as
        // one press.
        _dev.Pressed.Enqueue(KeyboardKey.D);
        _dev.KeysDown.Add(KeyboardKey.D);
        Frame();
        _dev.Pressed.Enqueue(KeyboardKey.D); // a late repeat in the queue
        Frame();
        Assert.True(Input.GetKey(Key.D));
        Assert.False(Input.GetKeyDown(Key.D));
    }

    [Fact]
    public void The_cursor_locks_when_the_game_asks_and_esc_frees_it()
    {
        _input.PointerLocked = true;
        Frame();
        Assert.True(_dev.Locked);
        _dev.Mouse = new Vector2(500, 500);
        _dev.Press(); // a locked cursor is not a finger
        Frame();
        Assert.Null(MouseTouch);
        // The press still reaches the game as a mouse button, even though it makes no touch while
        // the cursor is locked.
        Assert.True(Input.GetMouseButton(0));
        _dev.Release();
        _dev.Pressed.Enqueue(KeyboardKey.Escape);
        Frame();
        // Esc undoes both sides: the device's lock and the game's own PointerLocked flag.
        Assert.False(_dev.Locked);
        Assert.False(Input.PointerLocked);

        // A game that asks again straight away does not get the cursor back until a click.
        _input.PointerLocked = true;
        Frame();
        Assert.False(_dev.Locked);
        // The same request as before, now in the same frame as a click, which is what lets the
        // lock through.
        _input.PointerLocked = true;
        _dev.QuickClick();
        Frame();
        Assert.True(_dev.Locked);
    }

    /// <summary>
    /// Differs from the test above in one frame that passes without a request. That frame is enough
    /// to lift the refusal left by Esc, so the next request needs no click.
    /// </summary>
    [Fact]
    public void After_esc_a_game_that_stops_asking_gets_the_lock_at_its_next_request()
    {
        _input.PointerLocked = true;
        Frame();
        _dev.Pressed.Enqueue(KeyboardKey.Escape);
        Frame();
        Frame(); // the game left the flag off: its pause is open
        _input.PointerLocked = true;
        Frame();
        Assert.True(_dev.Locked);
    }

    [Fact]
    public void While_an_ad_shows_the_game_gets_no_keys_look_or_wheel_and_the_cursor_is_free_for_the_ad()
    {
        _input.PointerLocked = true;
        // W stays held on the device to the end of this test; only the ad decides whether the game
        // sees it.
        _dev.KeysDown.Add(KeyboardKey.W);
        Frame();
        Assert.True(Input.GetKey(Key.W));
        _ad = true;
        _dev.Delta = new Vector2(30, 0);
        _dev.Wheel = 1f;
        _dev.Pressed.Enqueue(KeyboardKey.R);
        Frame();
        // The game asked for the lock before the ad opened, and the ad overrides that request.
        Assert.False(_dev.Locked);
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
        Assert.Equal(0f, Input.MouseWheel);
        Assert.False(Input.GetKey(Key.W));
        Assert.False(Input.GetKeyDown(Key.R));
        _dev.QuickClick(); // the ad's close button still gets its click
        Frame();
        Assert.Equal(TouchPhase.Began, MouseTouch);
        _ad = false;
        // No new press of W is queued after the ad, so the key has to come back from its held
        // state.
        Frame();
        Frame();
        Assert.True(Input.GetKey(Key.W));
    }

    /// <summary>
    /// Raylib reports a stick pushed forward as -1, which must be flipped to 1, while sideways
    /// values pass unchanged. Triggers run from -1 at rest to 1 when pulled and must arrive as 0 to
    /// 1.
    /// </summary>
    [Fact]
    public void Gamepad_sticks_point_up_for_forward_triggers_rest_at_zero_and_unplugging_lets_go()
    {
        _dev.Pad = true;
        _dev.Axes[Raylib_cs.GamepadAxis.LeftY] = -1f; // pushed forward
        _dev.Axes[Raylib_cs.GamepadAxis.RightX] = 0.5f;
        _dev.Axes[Raylib_cs.GamepadAxis.LeftTrigger] = -1f;
        _dev.Axes[Raylib_cs.GamepadAxis.RightTrigger] = 1f;
        _dev.PadDown.Add(Raylib_cs.GamepadButton.RightFaceDown);
        Frame();
        Assert.True(Input.GamepadConnected);
        Assert.Equal(1f, Input.GetGamepadAxis(EngineAxis.LeftY));
        Assert.Equal(0.5f, Input.GetGamepadAxis(EngineAxis.RightX));
        Assert.Equal(0f, Input.GetGamepadAxis(EngineAxis.LeftTrigger));
        Assert.Equal(1f, Input.GetGamepadAxis(EngineAxis.RightTrigger));
        Assert.True(Input.GetGamepadButtonDown(EngineButton.South));
        // The fake keeps its button and stick values, so the zeros below have to come from the
        // pump ignoring a pad that is no longer there.
        _dev.Pad = false;
        Frame();
        Assert.False(Input.GamepadConnected);
        Assert.False(Input.GetGamepadButton(EngineButton.South));
        Assert.Equal(0f, Input.GetGamepadAxis(EngineAxis.LeftY));
    }

    /// <summary>
    /// Device touch ids are shifted by FirstTouchId: the fake's touch 1 reaches the game as
    /// FirstTouchId + 1.
    /// </summary>
    [Fact]
    public void Real_touches_get_their_own_fingers_and_lifting_one_leaves_the_other()
    {
        _dev.RealTouches = true;
        _dev.Touches.Add((0, new Vector2(100, 600)));
        _dev.Touches.Add((1, new Vector2(1100, 600)));
        Frame();
        Assert.Equal(2, Input.TouchCount);
        Assert.True(Input.TryGetTouchById(DesktopInputPump.FirstTouchId + 1, out var right));
        Assert.Equal(TouchPhase.Began, right.Phase);
        // A lifted finger just vanishes from the device's list; the pump has to notice the missing
        // id and report the touch as ended.
        _dev.Touches.RemoveAt(1);
        _dev.Touches[0] = (0, new Vector2(120, 590));
        Frame();
        Assert.True(Input.TryGetTouchById(DesktopInputPump.FirstTouchId, out var left));
        Assert.Equal(TouchPhase.Moved, left.Phase);
        Assert.True(Input.TryGetTouchById(DesktopInputPump.FirstTouchId + 1, out right));
        Assert.Equal(TouchPhase.Ended, right.Phase);
    }
}
