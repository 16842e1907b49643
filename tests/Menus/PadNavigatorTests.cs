/*
 * Checks that a gamepad can work the main menu and the pause panel through PadNavigator, whose
 * Focus is the object the next A press acts on. Buttons are tapped with Pad, while the stick is
 * set as an axis value that persists until it is changed. The tests connect the gamepad only after
 * the scene has loaded, and focus is null until a direction is pressed where the navigator is
 * active.
 */
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Menus;

/// <summary>A gamepad drives the menus: focus by d-pad and stick, A presses, B goes back; idle in play.</summary>
public class PadNavigatorTests : IDisposable
{
    readonly HeadlessRunner H = new();
    InputSystem Devices => Input.System;

    /// <summary>
    /// The level is stored after the in-memory store is opened, so that it lands in the store the
    /// scene will read.
    /// </summary>
    public PadNavigatorTests()
    {
        Prefs.OpenInMemory();
        Prefs.SetInt("SelectedLevel", 0);
        Bindings.Reload();
        GameEntry.Register();
    }

    /// <summary>
    /// The pad is disconnected while the runner still exists, before the runner is disposed.
    /// </summary>
    public void Dispose()
    {
        Devices.SetGamepad(false);
        H.Dispose();
        Prefs.OpenInMemory();
    }

    void Pad(GamepadButton b)
    {
        Devices.QueueGamepadButton(b, true);
        H.Frame();
        Devices.QueueGamepadButton(b, false);
        H.Frame();
    }

    /// <summary>
    /// Gives null when nothing has the focus, so the walking loop can compare names before any
    /// focus exists.
    /// </summary>
    static string FocusName(PadNavigator n) => n.Focus?.Name;

    [Fact]
    public void In_the_main_menu_the_d_pad_moves_the_focus_A_opens_the_focused_screen_and_B_comes_back()
    {
        H.LoadScene("MainMenu");
        H.Frames(60);
        var menu = SceneObject.FindFirst<UIManager>();
        var nav = SceneObject.FindFirst<PadNavigator>();
        Devices.SetGamepad(true);
        H.Frame();
        Pad(GamepadButton.DpadDown);
        Assert.NotNull(nav.Focus);
        // Walk down until the settings button has the focus, then press it.
        for (int i = 0; i < 12 && FocusName(nav) != "Settings Button"; i++) Pad(GamepadButton.DpadDown);
        // The walk gives up after 12 presses, so this tells a button that was reached from a loop
        // that ran out.
        Assert.Equal("Settings Button", FocusName(nav));
        Pad(GamepadButton.South);
        Assert.Equal("Settings", menu.currentMenu);
        H.Frames(40);
        Pad(GamepadButton.East);
        Assert.Equal("MainMenu", menu.currentMenu);
    }

    [Fact]
    public void The_left_stick_moves_the_focus_too_and_a_held_stick_repeats()
    {
        H.LoadScene("MainMenu");
        H.Frames(60);
        var nav = SceneObject.FindFirst<PadNavigator>();
        Devices.SetGamepad(true);
        Pad(GamepadButton.DpadDown);
        var first = nav.Focus;
        Devices.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        H.Frame();
        var second = nav.Focus;
        Assert.NotSame(first, second);
        // The first frame of the push moves the focus once. Holding on for the delay plus two
        // repeat intervals must move it again without the stick returning to centre.
        H.RunRealSeconds(PadNavigator.RepeatDelay + PadNavigator.RepeatEvery * 2f);
        Assert.NotSame(second, nav.Focus);
        Devices.SetGamepadAxis(GamepadAxis.LeftY, 0f);
    }

    [Fact]
    public void Controls_behind_an_open_pop_up_cannot_take_the_focus()
    {
        H.LoadScene("MainMenu");
        H.Frames(60);
        var menu = SceneObject.FindFirst<UIManager>();
        var nav = SceneObject.FindFirst<PadNavigator>();
        menu.exitPanel_On();
        H.Frame();
        Devices.SetGamepad(true);
        for (int i = 0; i < 6; i++)
        {
            // Even turns press down and odd turns press right, so both directions are tried three
            // times. No focus at all is accepted; focus outside the pop-up is not.
            Pad(i % 2 == 0 ? GamepadButton.DpadDown : GamepadButton.DpadRight);
            Assert.True(nav.Focus == null || nav.Focus.Transform.IsChildOf(menu.exitPanel.Transform), $"focus on {FocusName(nav)} behind the pop-up");
        }
    }

    [Fact]
    public void In_a_level_the_navigator_is_idle_in_play_and_works_the_pause_panel()
    {
        H.LoadScene(ZoltaGameScene.Name);
        H.Frame();
        var controller = SceneObject.FindFirst<GameplayController>();
        controller._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
        H.Frame();
        var nav = SceneObject.FindFirst<PadNavigator>();
        Devices.SetGamepad(true);
        // The same press is made twice: in play it must leave the focus null, and after Start has
        // paused the game it must land inside the pause panel.
        Pad(GamepadButton.DpadDown);
        Assert.Null(nav.Focus);
        Pad(GamepadButton.Start);
        Assert.True(controller._levelPaused.ActiveSelf);
        Pad(GamepadButton.DpadDown);
        Assert.NotNull(nav.Focus);
        Assert.True(nav.Focus.Transform.IsChildOf(controller._levelPaused.Transform));
        Pad(GamepadButton.East);
        Assert.False(controller._levelPaused.ActiveSelf);
    }
}
