/*
 * Works the jump and parachute buttons through the input system, with screen taps, keys and a
 * gamepad, and checks their layout at several window sizes. Most tests run to 41.1 s, just after
 * the jump button appears, press, and let the fall go on before the second press. Input is only
 * queued; it takes effect when the runner plays frames, so each press or release is followed by
 * some.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Cutscene;

/// <summary>The two buttons as a player meets them: by finger, by key or pad, and on a small window.</summary>
public class CutSceneControlsTests
{
    /// <summary>
    /// Looked up at each use, because every test builds its own runner.
    /// </summary>
    static InputSystem Devices => Runtime.Current.GetSystem<InputSystem>();

    /// <summary>The button inside a caption-and-button group.</summary>
    static SceneObject ButtonIn(SceneObject group) => group.Transform.Find("Button").SceneObject;

    /// <summary>
    /// Plays a full press: down, one frame, up, two frames. The release must be played too, as the
    /// buttons act on letting go. Any name other than "pad" has to be a Key member, or Enum.Parse
    /// throws.
    /// </summary>
    static void Press(CutSceneRun run, string control)
    {
        switch (control)
        {
            case "pad":
                Devices.SetGamepad(true);
                Devices.QueueGamepadButton(GamepadButton.South, true);
                run.RunFor(run.Runner.FrameTime);
                Devices.QueueGamepadButton(GamepadButton.South, false);
                break;
            default:
                var key = Enum.Parse<Key>(control);
                Devices.QueueKey(key, true);
                run.RunFor(run.Runner.FrameTime);
                Devices.QueueKey(key, false);
                break;
        }
        run.RunFor(run.Runner.FrameTime * 2);
    }

    [Fact]
    public void Tapping_jump_and_then_open_parachute_on_the_screen_lands_the_player()
    {
        using var run = new CutSceneRun();
        run.RunTo(41.1f);
        var c = run.Controller;
        run.Tap(ButtonIn(c.jumpButton));
        Assert.False(c.jumpButton.ActiveSelf);
        Assert.True(CutSceneRun.Crew.GetBool("jump"));
        // The swap to the falling body comes 1.4 s after the jump, so two seconds put the player
        // in free fall.
        run.RunFor(2f);
        run.Tap(ButtonIn(c.openParachuteBtn));
        Assert.Null(CutSceneRun.Helicopter);
        Assert.True(run.RunUntilLanded());
        Assert.Equal(1, run.NextSceneLoads);
    }

    [Theory]
    [InlineData("Space", true, true)]
    [InlineData("Enter", true, true)]
    [InlineData("pad", true, true)]
    [InlineData("E", false, true)]
    [InlineData("F", false, false)]
    public void Keys_and_the_pad_press_the_shown_button(string control, bool jumps, bool opens)
    {
        using var run = new CutSceneRun();
        run.RunTo(41.1f);
        var c = run.Controller;
        Press(run, control);
        // Compares both ways: a control that should not jump must leave the button showing.
        Assert.Equal(jumps, !c.jumpButton.ActiveSelf);
        // E opens the parachute but does not jump, so the test jumps by itself to bring up the
        // second button.
        if (!jumps) c.jumpNow();
        run.RunFor(2f);
        Press(run, control);
        Assert.Equal(opens, !c.openParachuteBtn.ActiveSelf);
        Assert.Equal(opens, CutSceneRun.Helicopter == null);
    }

    [Fact]
    public void Holding_space_through_the_jump_does_not_open_the_parachute_as_well()
    {
        using var run = new CutSceneRun();
        run.RunTo(41.1f);
        Devices.QueueKey(Key.Space, true);
        run.RunFor(0.5f);
        Assert.True(run.Controller.jumpButton.ActiveSelf, "a held key acts when it is let go, like a finger");
        Devices.QueueKey(Key.Space, false);
        // The one release must press jump only, and not the parachute button that takes its place.
        run.RunFor(0.5f);
        Assert.False(run.Controller.jumpButton.ActiveSelf);
        Assert.True(run.Controller.openParachuteBtn.ActiveSelf);
        Assert.NotNull(CutSceneRun.Helicopter);
    }

    [Fact]
    public void Autoplay_runs_the_whole_insertion_without_a_player()
    {
        using var run = new CutSceneRun();
        SceneObject.FindFirst<CutSceneKeys>().autoplay = true;
        run.RunTo(41.1f);
        // The 50 s are counted from 41.1 s, not from the take-off.
        Assert.True(run.RunUntilLanded(50f));
        Assert.Equal(1, run.NextSceneLoads);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(1024, 768)]
    public void Captions_and_buttons_stay_on_screen_and_apart_at_any_window_size(int width, int height)
    {
        using var run = new CutSceneRun();
        // Must follow the constructor, which sets the screen to 1280x720.
        Screen.SetSize(width, height);
        run.RunTo(41.1f);
        var c = run.Controller;
        foreach (var group in new[] { c.jumpButton, c.openParachuteBtn })
        {
            // The groups are shown one at a time, and a frame is run so the layout is up to date
            // before the rectangles are read.
            group.SetActive(true);
            run.RunFor(run.Runner.FrameTime);
            var button = ButtonIn(group).GetComponent<UIRect>().ScreenRect;
            var caption = group.Transform.Find("Caption").SceneObject.GetComponent<UIRect>().ScreenRect;
            foreach (var r in new[] { button, caption })
            {
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{r} off a {width}x{height} screen");
            }
            // Y grows downwards, so the caption's lower edge must have the smaller value.
            Assert.True(caption.Y + caption.Height < button.Y, "the caption sits above the button");
            Assert.True(button.Height >= 40f, "big enough to hit with a thumb");
            group.SetActive(false);
        }
    }
}
