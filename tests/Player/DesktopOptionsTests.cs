/*
 * Runs the whole game scene without a display and checks that stored player options take effect in
 * play. Each test builds a Scene, whose constructor fills an in-memory preference store, loads the
 * game and closes the objective panel. Input then goes in through the queued device calls, frames
 * are stepped by hand, and the results are read from the live components. Preferences, bindings,
 * focus and object lookup are static and shared, so an option has to be set before the load and
 * only one Scene may be alive at a time.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Tests.Player;

/// <summary>The player's options in play: aim hold or toggle, rebound keys, focus loss, the on-screen controls' modes, assists.</summary>
public class DesktopOptionsTests
{
    /// <summary>
    /// Owns one loaded game for the length of a test. Dispose it before building another, because
    /// FindFirst searches globally and could return a component of the wrong scene.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly HeadlessRunner H = new();
        public readonly InputControl Input;
        public readonly GameplayController Controller;
        public readonly DesktopControls Desktop;
        public InputSystem Devices => Zolta.Engine.Input.System;

        /// <summary>
        /// The callback is the place to set options: it runs after the store is opened and before
        /// the bindings and the scene read it. Its argument is a constant 0 that callers ignore.
        /// </summary>
        public Scene(Action<int> before = null)
        {
            Prefs.OpenInMemory();
            Prefs.SetInt("SelectedLevel", 0);
            before?.Invoke(0);
            // Reloading after the callback makes the bindings come from the fresh store instead of
            // from whatever an earlier test left in memory.
            Bindings.Reload();
            Display.SetFocused(true);
            GameEntry.Register();
            H.LoadScene(ZoltaGameScene.Name);
            H.Frame();
            Input = SceneObject.FindFirst<InputControl>();
            Controller = SceneObject.FindFirst<GameplayController>();
            Desktop = SceneObject.FindFirst<DesktopControls>();
            // Closes the objective panel through its own button's click event, so that the tests
            // start in running play, then gives the change a frame to settle.
            Controller._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
            H.Frame();
        }

        /// <summary>
        /// Steps one frame per call, so a press and its release land in different frames. Queuing
        /// both before a single frame could hide the press from code that samples held keys.
        /// </summary>
        public void Key(Key key, bool down)
        {
            Devices.QueueKey(key, down);
            H.Frame();
        }

        /// <summary>
        /// Puts the static state back for the next test. The bindings are reloaded last, once the
        /// store has been reopened, so a key rebound here does not leak.
        /// </summary>
        public void Dispose()
        {
            Display.SetFocused(true);
            H.Dispose();
            Prefs.OpenInMemory();
            Bindings.Reload();
        }
    }

    [Fact]
    public void In_toggle_mode_each_press_of_the_aim_button_flips_the_aim()
    {
        using var s = new Scene(_ => GameSettings.AimHold = false);
        s.Devices.QueueMouseButton(1, true);
        // The release follows two frames later. In hold mode it would end the aim, so the aim
        // still being on afterwards is what tells the two modes apart.
        s.H.Frames(2);
        s.Devices.QueueMouseButton(1, false);
        s.H.Frames(2);
        Assert.True(s.Input.zoomHold);
        s.Devices.QueueMouseButton(1, true);
        s.H.Frame();
        s.Devices.QueueMouseButton(1, false);
        s.H.Frame();
        Assert.False(s.Input.zoomHold);
    }

    [Fact]
    public void A_held_aim_ends_when_the_game_pauses()
    {
        // The default options are used here, and the mouse button is never released, so only the
        // pause can have ended the aim.
        using var s = new Scene();
        s.Devices.QueueMouseButton(1, true);
        s.H.Frames(2);
        Assert.True(s.Input.zoomHold);
        s.Key(Key.Escape, true);
        s.Key(Key.Escape, false);
        Assert.True(s.Controller._levelPaused.ActiveSelf);
        Assert.False(s.Input.zoomHold);
    }

    [Fact]
    public void A_rebound_key_drives_its_action_the_old_key_no_longer_does_and_the_badge_shows_the_new_key()
    {
        // The rebind happens before the constructor calls Bindings.Reload, so T working below also
        // shows that the binding was written to the store and read back.
        using var s = new Scene(_ => Assert.True(Bindings.TryBind(PlayAction.Reload, (int)Key.T, out PlayAction? _)));
        s.Key(Key.R, true);
        // R is tested first, while nothing has yet requested a reload, so a true value here could
        // only come from the old key.
        Assert.False(s.Input.canReload);
        s.Key(Key.R, false);
        s.Key(Key.T, true);
        s.H.Frame();
        Assert.True(s.Input.canReload);
        s.Key(Key.T, false);
        Assert.Equal("T", s.Desktop.reloadButton.KeyHint);

        // Rebinding in the middle of play reaches the badge at once.
        Assert.True(Bindings.TryBind(PlayAction.Fire, Bindings.MouseBase + 2, out PlayAction? _));
        s.H.Frame();
        Assert.Equal("MMB", s.Desktop.fireButton.KeyHint);
    }

    [Fact]
    public void Losing_focus_in_play_opens_the_pause_panel_and_coming_back_leaves_it_open()
    {
        using var s = new Scene();
        Assert.False(s.Controller._levelPaused.ActiveSelf);
        Display.SetFocused(false);
        s.H.Frame();
        Assert.True(s.Controller._levelPaused.ActiveSelf);
        // The pause is checked at three levels: the panel, the stopped clock and the manager's
        // state.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(GameState.Paused, GameManager.instance.gameState);
        Display.SetFocused(true);
        // Regaining focus must not undo the pause, so a few frames pass to let a wrong automatic
        // resume show itself.
        s.H.Frames(3);
        Assert.True(s.Controller._levelPaused.ActiveSelf, "the player resumes by hand");
    }

    [Fact]
    public void Losing_focus_over_an_open_panel_does_not_toggle_the_pause()
    {
        using var s = new Scene();
        s.Key(Key.Escape, true);
        s.Key(Key.Escape, false);
        Assert.True(s.Controller._levelPaused.ActiveSelf);
        // Escape already opened the panel. If focus loss ran the same toggle as the key, it would
        // close the panel and resume play in the background.
        Display.SetFocused(false);
        s.H.Frames(2);
        Assert.True(s.Controller._levelPaused.ActiveSelf, "an open pause stays open");
    }

    [Theory]
    [InlineData(TouchControlsMode.Shown, 1f)]
    [InlineData(TouchControlsMode.Hidden, 0f)]
    public void The_on_screen_controls_show_or_hide_as_chosen(TouchControlsMode mode, float alpha)
    {
        using var s = new Scene(_ => GameSettings.TouchControls = mode);
        // No frame is run between construction and this read, so the mode must already have been
        // applied during the load.
        var group = s.Desktop.touchHud.Canvas.SceneObject.GetComponent<CanvasGroup>();
        Assert.Equal(alpha, group.Alpha);
        // Hidden controls still work from the keys.
        s.Key(Key.Space, true);
        s.H.Frame();
        Assert.True(s.Input.canJump);
    }

    [Fact]
    public void Automatic_controls_hide_with_the_keyboard_and_show_when_a_control_is_touched()
    {
        using var s = new Scene(_ => GameSettings.TouchControls = TouchControlsMode.Automatic);
        var group = s.Desktop.touchHud.Canvas.SceneObject.GetComponent<CanvasGroup>();
        // Automatic mode starts with the controls shown. The first key press hides them within the
        // same frame, and the canvas alpha follows.
        Assert.True(s.Desktop.TouchControlsShown);
        s.Key(Key.W, true);
        Assert.False(s.Desktop.TouchControlsShown);
        Assert.Equal(0f, group.Alpha);
        s.Key(Key.W, false);

        // A touch away from every control (mid-screen, on the look pad) leaves them hidden.
        s.Devices.Tap(new Vector2(Screen.Width * 0.6f, Screen.Height * 0.3f), 101);
        s.H.Frames(2);
        Assert.False(s.Desktop.TouchControlsShown);

        // A touch on the jump button shows them, and the button takes it.
        var jump = s.Desktop.jumpButton.SceneObject.GetComponent<UIRect>().ScreenRect.Center;
        // The controls are hidden at this point, yet the button still has its screen rectangle and
        // receives the touch. One frame has to both reveal them and register the jump, so the
        // first touch is not wasted.
        s.Devices.QueueTouch(102, TouchPhase.Began, jump);
        s.H.Frame();
        Assert.True(s.Desktop.TouchControlsShown);
        Assert.Equal(1f, group.Alpha);
        Assert.True(s.Input.canJump);
        s.Devices.QueueTouch(102, TouchPhase.Ended, jump);
        s.H.Frame();
    }

    [Fact]
    public void The_auto_fire_assist_is_off_by_default_and_on_when_chosen()
    {
        // The block form disposes the first scene before the second is built, which keeps
        // FindFirst from finding the component with the other setting.
        using (var off = new Scene())
            Assert.False(SceneObject.FindFirst<AutoShootScript>().autoshoot);
        using var on = new Scene(_ => GameSettings.AutoFire = true);
        Assert.True(SceneObject.FindFirst<AutoShootScript>().autoshoot);
    }

    [Fact]
    public void The_field_of_view_option_sets_the_view_of_play()
    {
        using (var d = new Scene())
            Assert.Equal(GameSettings.FieldOfViewDefault, SceneObject.FindFirst<CameraControl>().normalFieldOfView);
        using var s = new Scene(_ => GameSettings.FieldOfView = 90f);
        var control = SceneObject.FindFirst<CameraControl>();
        Assert.Equal(90f, control.normalFieldOfView);
        // Gives the camera time to reach the configured angle. The comparison is to one decimal
        // place, since the live value need not match exactly.
        s.H.RunGameSeconds(1.5f);
        Assert.Equal(90f, control.GetComponent<Camera>().FieldOfView, 1);
    }

    [Fact]
    public void Inverted_look_turns_the_view_the_other_way_up()
    {
        // Measures how far the pitch moves for one fixed mouse movement. Each call loads and
        // disposes its own scene, so the two measurements do not affect each other.
        float Pitch(bool invert)
        {
            using var s = new Scene(_ => GameSettings.InvertY = invert);
            var look = s.Input.SceneObject.GetComponentInChildren<SmoothLook>();
            // Lets the view settle first, so the baseline holds no movement left over from
            // loading.
            s.H.Frames(4);
            float before = look.pitch;
            s.Devices.AddMouseDelta(new Vector2(0f, -60f));
            s.H.Frames(3);
            return look.pitch - before;
        }
        float normal = Pitch(false), inverted = Pitch(true);
        Assert.NotEqual(0f, normal);
        // Only the directions are compared, not the sizes. As normal is known to be non-zero, an
        // inverted result of 0 fails too.
        Assert.True(MathF.Sign(normal) == -MathF.Sign(inverted), $"normal {normal}, inverted {inverted}");
    }

    [Fact]
    public void Marker_shapes_follow_the_option()
    {
        using (var on = new Scene())
            Assert.True(SceneObject.FindFirst<Zolta.TouchControls.OffScreenIndicator>().ShapeByKind);
        using var off = new Scene(_ => GameSettings.MarkerShapes = false);
        Assert.False(SceneObject.FindFirst<Zolta.TouchControls.OffScreenIndicator>().ShapeByKind);
    }
}
