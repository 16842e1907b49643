/*
 * Runs the gameplay scene headlessly and checks that keyboard, mouse, touch and gamepad input
 * reaches InputControl, the player and the weapons, often within the very frame of the press. The
 * nested Scene prepares preferences, loads the level and exposes the components that the tests
 * read. A test queues device changes, runs frames and then looks at input flags, ammunition, view
 * angles or pause state. Who owns the pointer matters throughout: play locks it, while the
 * objective, pause and result panels free it.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Tests.Player;

/// <summary>Keyboard, mouse and gamepad in the gameplay scene, reaching the game through the on-screen controls' operations.</summary>
public class DesktopControlsTests
{
    public sealed class Scene : IDisposable
    {
        public readonly HeadlessRunner H = new();
        public readonly InputControl Input;
        public readonly GameplayController Controller;
        public readonly SmoothLook Look;
        /// <summary>
        /// Searched for on each access, so a caller sees the component that is in the scene at that
        /// moment.
        /// </summary>
        public PlayerWeapons Weapons => SceneObject.FindFirst<PlayerWeapons>();
        public FpsPlayer Player => Input.playerComponent;
        /// <summary>
        /// Height of the player before the key press, written by the action-key test and read by
        /// its jump condition. It stays zero until a test sets it.
        /// </summary>
        public float GroundY;
        public InputSystem Devices => Zolta.Engine.Input.System;

        /// <summary>The carried gun raised, settled and ready for its next shot.</summary>
        public WeaponBehavior ReadyGun()
        {
            // The pattern is also false while there is no current weapon, so the wait covers that
            // case too. The further second of game time lets the gun become ready to fire once it
            // is up.
            H.RunUntil(() => Weapons.CurrentWeaponBehavior is { haveWeapon: true, lowerAmount: <= 0.01f });
            H.RunGameSeconds(1f);
            return Weapons.CurrentWeaponBehavior;
        }

        public Vector2 Centre(Component c) => c.SceneObject.GetComponent<UIRect>().ScreenRect.Center;

        /// <summary>
        /// Preferences are written before the scene loads, because the level and the sensitivity
        /// must already be stored when its components start. A null savedSensitivity leaves SensAim
        /// unset, so the scene uses its own value. With closeObjective false the objective panel
        /// stays open and the pointer stays free.
        /// </summary>
        public Scene(bool closeObjective = true, int level = 0, float? savedSensitivity = null)
        {
            Prefs.OpenInMemory();
            Prefs.SetInt("SelectedLevel", level);
            if (savedSensitivity.HasValue) Prefs.SetFloat("SensAim", savedSensitivity.Value);
            GameEntry.Register();
            H.LoadScene(ZoltaGameScene.Name);
            H.Frame();
            Input = SceneObject.FindFirst<InputControl>();
            Controller = SceneObject.FindFirst<GameplayController>();
            Look = Input.SceneObject.GetComponentInChildren<SmoothLook>();
            if (closeObjective) Controller._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
            H.Frame();
        }

        /// <summary>
        /// Sends a single change and runs one frame. A key pressed here stays down until a second
        /// call releases it, which the tests for held keys rely on.
        /// </summary>
        public void Key(Key key, bool down)
        {
            Devices.QueueKey(key, down);
            H.Frame();
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Pairs each key with the flag it must hold. The casts give the lambdas a delegate type,
    /// without which they could not be stored in an object array.
    /// </summary>
    public static IEnumerable<object[]> HeldKeys() => new[]
    {
        new object[] { Key.W, (Func<InputControl, bool>)(i => i.forwardHold) },
        new object[] { Key.A, (Func<InputControl, bool>)(i => i.leftHold) },
        new object[] { Key.S, (Func<InputControl, bool>)(i => i.backHold) },
        new object[] { Key.D, (Func<InputControl, bool>)(i => i.rightHold) },
        new object[] { Key.R, (Func<InputControl, bool>)(i => i.canReload) },
        new object[] { Key.Space, (Func<InputControl, bool>)(i => i.canJump) },
        new object[] { Key.C, (Func<InputControl, bool>)(i => i.canCrouch) },
        new object[] { Key.Q, (Func<InputControl, bool>)(i => i.selectNextPress) },
    };

    [Theory]
    [MemberData(nameof(HeldKeys))]
    public void A_held_key_holds_its_control_and_letting_go_releases_it(Key key, Func<InputControl, bool> held)
    {
        using var s = new Scene();
        s.Key(key, true);
        s.H.Frame();
        Assert.True(held(s.Input));
        // Release is checked after a single frame, so a flag that lingers for one more frame
        // fails.
        s.Key(key, false);
        Assert.False(held(s.Input));
    }

    [Fact]
    public void The_mouse_fires_zooms_and_looks_while_the_pointer_is_locked_in_play()
    {
        using var s = new Scene();
        Assert.True(Input.PointerLocked);
        s.Devices.QueueMouseButton(0, true);
        s.H.Frame();
        Assert.True(s.Input.canFire);
        s.Devices.QueueMouseButton(0, false);
        s.H.Frame();
        Assert.False(s.Input.canFire);

        // Aim is held by default on the desktop: on while the button is down, off when it is let go.
        Assert.False(s.Input.zoomHold);
        s.Devices.QueueMouseButton(1, true);
        s.H.Frames(3);
        Assert.True(s.Input.zoomHold);
        s.Devices.QueueMouseButton(1, false);
        s.H.Frame();
        Assert.False(s.Input.zoomHold);

        // The yaw is read before the movement, and DeltaAngle then gives the signed turn even if
        // the angle wraps past a full circle.
        float yaw = s.Look.yaw;
        s.Devices.AddMouseDelta(new Vector2(40f, 0f));
        s.H.Frame();
        Assert.True(MathX.DeltaAngle(yaw, s.Look.yaw) > 1f, "moving the mouse right turns right in the same frame");
    }

    [Fact]
    public void The_sensitivity_saved_in_an_earlier_level_turns_the_view_that_much_faster_from_the_start()
    {
        // Each call builds and disposes its own scene, so the two measurements share no state
        // except what the constructor stores.
        float Turn(float? saved)
        {
            using var s = new Scene(savedSensitivity: saved);
            s.H.Frames(3); // past the pointer-lock settling frames
            float yaw = s.Look.yaw;
            s.Devices.AddMouseDelta(new Vector2(20f, 0f));
            s.H.Frame();
            return MathX.DeltaAngle(yaw, s.Look.yaw);
        }
        float authored = Turn(null), doubled = Turn(6f);
        // Guards the ratio below: with almost no turn, the division would say nothing. A saved 6
        // must turn the view twice as far as the scene's own setting for the same 20 units of
        // mouse movement.
        Assert.True(authored > 0.5f, $"the mouse turned the view {authored} degrees");
        Assert.Equal(2f, doubled / authored, 2);
    }

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_still_fires_one_shot_in_its_frame()
    {
        // Touchpad taps send the press and the release back to back.
        using var s = new Scene();
        var gun = s.ReadyGun();
        int before = gun.bulletsLeft;
        // Both changes are queued before any frame runs, so the button is already up again when
        // the frame ends. The shot must still happen, and the five further frames show that it
        // happens only once.
        s.Devices.QueueMouseButton(0, true);
        s.Devices.QueueMouseButton(0, false);
        s.H.Frame();
        Assert.Equal(before - 1, gun.bulletsLeft);
        s.H.Frames(5);
        Assert.Equal(before - 1, gun.bulletsLeft);
    }

    /// <summary>
    /// Three ways to press fire, each with a name for the failure message. The gamepad has to be
    /// connected before its trigger is set, and the touch is aimed at the centre of the fire
    /// button's rectangle on screen.
    /// </summary>
    public static IEnumerable<object[]> FirePresses() => new[]
    {
        new object[] { "left mouse button", (Action<Scene>)(s => s.Devices.QueueMouseButton(0, true)) },
        new object[] { "gamepad right trigger", (Action<Scene>)(s =>
        {
            s.Devices.SetGamepad(true);
            s.Devices.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        }) },
        new object[] { "finger on the on-screen fire button", (Action<Scene>)(s =>
            s.Devices.QueueTouch(3, TouchPhase.Began, s.Centre(SceneObject.FindFirst<DesktopControls>().fireButton))) },
    };

    [Theory]
    [MemberData(nameof(FirePresses))]
    public void A_fire_press_shoots_in_the_frame_it_is_pressed(string press, Action<Scene> pressFire)
    {
        using var s = new Scene();
        var gun = s.ReadyGun();
        int before = gun.bulletsLeft;
        pressFire(s);
        s.H.Frame();
        Assert.True(before - 1 == gun.bulletsLeft, $"{press}: {before - gun.bulletsLeft} shots in the press frame");
    }

    /// <summary>
    /// These conditions look at what the weapon or the player is doing, not at input flags, so they
    /// prove that the action itself has begun.
    /// </summary>
    public static IEnumerable<object[]> ActionKeys() => new[]
    {
        new object[] { Key.R, "starts reloading", (Func<Scene, bool>)(s => s.Weapons.CurrentWeaponBehavior.IsReloading) },
        new object[] { Key.Q, "starts switching weapon", (Func<Scene, bool>)(s => s.Weapons.IsSwitching) },
        new object[] { Key.C, "starts crouching", (Func<Scene, bool>)(s => s.Player.IsCrouching) },
        new object[] { Key.Space, "leaves the ground", (Func<Scene, bool>)(s => s.Player.Transform.Position.Y > s.GroundY + 0.01f) },
    };

    [Theory]
    [MemberData(nameof(ActionKeys))]
    public void An_action_key_acts_in_the_frame_it_is_pressed(Key key, string acts, Func<Scene, bool> happened)
    {
        using var s = new Scene();
        var gun = s.ReadyGun();
        gun.bulletsLeft--; // something to reload
        s.H.Frame();
        // Recorded after the gun has settled and before the key goes down. The check that follows
        // rules out an action that was already under way.
        s.GroundY = s.Player.Transform.Position.Y;
        Assert.False(happened(s), $"{key} {acts} before it is pressed");
        s.Devices.QueueKey(key, true);
        s.H.Frame();
        Assert.True(happened(s), $"{key} {acts} in the press frame");
    }

    [Fact]
    public void The_cursor_jump_as_the_pointer_locks_is_not_taken_as_a_turn()
    {
        using var s = new Scene(closeObjective: false);
        Assert.False(Input.PointerLocked);
        s.Controller._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
        // The view is recorded before the frame that locks the pointer. The large movement sent
        // right after the lock must then leave both angles unchanged over two frames; movement
        // sent later does turn the view, which is why the sensitivity test first runs three
        // frames.
        float yaw = s.Look.yaw, pitch = s.Look.pitch;
        s.H.Frame();
        Assert.True(Input.PointerLocked);
        s.Devices.AddMouseDelta(new Vector2(640f, 360f));
        s.H.Frames(2);
        Assert.Equal(yaw, s.Look.yaw, 3);
        Assert.Equal(pitch, s.Look.pitch, 3);
    }

    [Fact]
    public void One_wheel_notch_asks_for_the_next_weapon_once()
    {
        using var s = new Scene();
        s.Devices.AddWheel(1f);
        s.H.Frame();
        Assert.True(s.Input.selectNextPress);
        // A wheel has no release to queue, so the flag must fall back by itself.
        s.H.Frames(3);
        Assert.False(s.Input.selectNextPress);
    }

    [Fact]
    public void Shift_with_forward_sprints_the_way_a_full_stick_push_does()
    {
        using var s = new Scene();
        // Queued without a frame of its own, so Shift and W arrive together. Sprinting replaces
        // the forward flag: sprintHold is set, forwardHold is clear and moveY is at its full 1.
        s.Devices.QueueKey(Key.LeftShift, true);
        s.Key(Key.W, true);
        s.H.Frame();
        Assert.True(s.Input.sprintHold);
        Assert.False(s.Input.forwardHold);
        Assert.Equal(1f, s.Input.moveY, 3);
    }

    [Fact]
    public void On_a_sniper_level_the_keys_do_not_walk()
    {
        // Finds the level by its flag in the first mission, so the test does not depend on where
        // the sniper level stands in the table.
        int sniper = Array.FindIndex(MissionTable.Load()[0].Levels, l => l.isSniperLevel);
        using var s = new Scene(level: sniper);
        s.Key(Key.W, true);
        s.Key(Key.A, true);
        s.H.Frame();
        Assert.False(s.Input.forwardHold || s.Input.leftHold);
        Assert.Equal(0f, s.Input.moveX);
        Assert.Equal(0f, s.Input.moveY);
    }

    [Fact]
    public void The_left_stick_walks_through_the_movement_joystick()
    {
        using var s = new Scene();
        s.Devices.SetGamepad(true);
        // The stick value is reshaped on its way in: 0.625 arrives as 0.5, which walks but is not
        // enough to sprint.
        s.Devices.SetGamepadAxis(GamepadAxis.LeftY, 0.625f);
        s.H.Frames(2);
        Assert.Equal(0.5f, s.Input.moveY, 3);
        Assert.False(s.Input.sprintHold);
    }

    [Fact]
    public void Keys_for_hidden_buttons_do_nothing_until_the_button_shows()
    {
        using var s = new Scene();
        s.Key(Key.G, true);
        Assert.False(s.Input.grenadeHold);
        s.Key(Key.G, false);
        // Showing the pick-up control is what makes E work; G was ignored above because the
        // grenade button was not showing.
        s.Input.ShowPickUpControls(true, "AK47");
        s.Key(Key.E, true);
        Assert.True(s.Input.usePress);
        s.Key(Key.E, false);
        Assert.False(s.Input.usePress);
    }

    [Fact]
    public void Escape_pauses_and_resumes_frees_the_pointer_and_lets_go_of_held_keys()
    {
        using var s = new Scene();
        // W is never released in this test, so a clear forwardHold during the pause shows that
        // pausing itself let go of it. Frames keep running while the time scale is 0, which is how
        // the second Escape is noticed.
        s.Key(Key.W, true);
        s.Key(Key.Escape, true);
        s.Key(Key.Escape, false);
        Assert.True(s.Controller.gamePaused);
        Assert.Equal(0f, Time.TimeScale);
        s.H.Frame();
        Assert.False(Input.PointerLocked);
        Assert.False(s.Input.forwardHold);
        s.Key(Key.Escape, true);
        s.Key(Key.Escape, false);
        Assert.False(s.Controller.gamePaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Escape_resumes_a_pause_opened_in_the_last_kills_slow_motion_once_the_win_shows_beneath_it()
    {
        using var s = new Scene();
        var manager = GameManager.instance;
        // With a target of one, the single kill reported next is the last one and starts the slow
        // motion.
        manager.totalTarget = 1;
        manager.updateTerroristKills();
        s.H.Frame();
        s.Key(Key.Escape, true);
        s.Key(Key.Escape, false);
        Assert.True(s.Controller.gamePaused);
        // Waits in real seconds, because game time stands still while paused. The win panel has to
        // appear during the pause, leaving both panels active before the next Escape.
        s.H.RunRealSeconds(3.5f);
        Assert.True(s.Controller._levelComplete.ActiveSelf, "the slow-motion window closed on the win while paused");

        s.Key(Key.Escape, true);
        s.Key(Key.Escape, false);
        Assert.False(s.Controller.gamePaused);
        Assert.False(s.Controller._levelPaused.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(s.Controller._levelComplete.ActiveSelf);
        // With the pause gone the result panel stands, and Esc does not pause over it.
        s.Key(Key.Escape, true);
        s.Key(Key.Escape, false);
        Assert.False(s.Controller.gamePaused);
    }

    [Fact]
    public void Escape_does_not_pause_over_a_result_panel_and_the_pointer_stays_free_for_its_buttons()
    {
        using var s = new Scene();
        s.Controller.LevelFailed();
        s.Key(Key.Escape, true);
        Assert.False(s.Controller.gamePaused);
        Assert.False(Input.PointerLocked);
        // The pointer is free here, so this click belongs to the panel's buttons and must not set
        // canFire.
        s.Devices.QueueMouseButton(0, true);
        s.H.Frame();
        Assert.False(s.Input.canFire);
    }

    [Fact]
    public void The_pointer_is_free_while_the_objective_panel_is_open()
    {
        using var s = new Scene(closeObjective: false);
        Assert.False(Input.PointerLocked);
    }
}
