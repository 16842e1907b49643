/*
 * Drives the options screen headlessly, over a paused level and over the main menu, and checks the
 * results in stored preferences, key bindings and live components. Level() loads the game scene,
 * dismisses the objective panel and presses Escape, so tests that use it start paused. Device
 * input is queued first and seen by the game when a frame runs, so queueing and H.Frame()
 * alternate. Preferences and bindings are static, so they are reset around each test.
 */
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Menus;

/// <summary>The Options screen over the pause panel and over the main menu: shared sensitivity, rebinding by key, Esc.</summary>
public class OptionsScreenTests : IDisposable
{
    readonly HeadlessRunner H = new();
    InputSystem Devices => Input.System;

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one of them. The
    /// in-memory store is opened first, so that the bindings are reloaded against the fresh store.
    /// </summary>
    public OptionsScreenTests()
    {
        Prefs.OpenInMemory();
        Bindings.Reload();
        GameEntry.Register();
    }

    /// <summary>
    /// Bindings outlive the runner and one test leaves Jump on F, so the store and the bindings are
    /// both reset again for whatever runs next.
    /// </summary>
    public void Dispose()
    {
        H.Dispose();
        Prefs.OpenInMemory();
        Bindings.Reload();
    }

    (GameplayController controller, LevelHud hud) Level()
    {
        Prefs.SetInt("SelectedLevel", 0);
        H.LoadScene(ZoltaGameScene.Name);
        H.Frame();
        var controller = SceneObject.FindFirst<GameplayController>();
        controller._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
        H.Frame();
        Key(Zolta.Engine.Key.Escape);
        Assert.True(controller._levelPaused.ActiveSelf);
        var options = SceneObject.FindFirst<OptionsScreen>();
        return (controller, new LevelHud { Options = options, Pause = controller._levelPaused.GetComponent<LevelPause>() });
    }

    /// <summary>
    /// Taps a key over two frames: the first sees it down, the second sees it up.
    /// </summary>
    void Key(Key k)
    {
        Devices.QueueKey(k, true);
        H.Frame();
        Devices.QueueKey(k, false);
        H.Frame();
    }

    static Slider SliderNamed(OptionsScreen s, string name) =>
        s.panel.Transform.FindDeep("Slider " + name).SceneObject.GetComponent<Slider>();

    [Fact]
    public void From_the_pause_panel_the_sensitivity_is_one_value_shown_in_both_places_and_applied_to_the_look()
    {
        var (controller, hud) = Level();
        hud.Options.Show();
        H.Frame();
        var slider = SliderNamed(hud.Options, "Mouse sensitivity");
        // This one assignment must reach four places: the stored SensAim, the pause panel's text
        // and its slider, and the sensitivity of the mouse look.
        slider.Value = 6.5f;
        H.Frame();
        Assert.Equal(6.5f, Prefs.GetFloat("SensAim"));
        Assert.Equal("6.5", hud.Pause.senTxt.Text);
        Assert.Equal(6.5f, hud.Pause.SenSlider.Value);
        Assert.Equal(6.5f, hud.Pause.mouseLook.sensitivity);
    }

    [Fact]
    public void Esc_closes_the_options_and_leaves_the_game_paused_and_a_second_Esc_resumes()
    {
        var (controller, hud) = Level();
        hud.Options.Show();
        H.Frame();
        Key(Zolta.Engine.Key.Escape);
        Assert.False(hud.Options.IsOpen);
        Assert.True(controller._levelPaused.ActiveSelf, "Esc closed only the options");
        Key(Zolta.Engine.Key.Escape);
        Assert.False(controller._levelPaused.ActiveSelf);
    }

    [Fact]
    public void A_key_button_takes_the_next_key_refuses_one_in_use_with_its_name_and_Esc_cancels()
    {
        var (_, hud) = Level();
        var s = hud.Options;
        s.Show();
        s.ShowTab(2);
        H.Frame();
        s.keyButtons[(int)PlayAction.Jump].OnClick.Invoke();
        H.Frame();
        Assert.Equal(PlayAction.Jump, s.WaitingForKey);
        Assert.Equal("PRESS A KEY", s.keyLabels[(int)PlayAction.Jump].Text);
        // R already belongs to Reload, so Jump stays on Space and the message names RELOAD. A
        // refusal also ends the wait, which is why the button is clicked again before each further
        // key is tried.
        Key(Zolta.Engine.Key.R);
        Assert.Null(s.WaitingForKey);
        Assert.Equal((int)Zolta.Engine.Key.Space, Bindings.Code(PlayAction.Jump));
        Assert.Contains("RELOAD", s.message.Text);

        s.keyButtons[(int)PlayAction.Jump].OnClick.Invoke();
        H.Frame();
        Key(Zolta.Engine.Key.LeftShift);
        Assert.Contains("SPRINT", s.message.Text);

        s.keyButtons[(int)PlayAction.Jump].OnClick.Invoke();
        H.Frame();
        Key(Zolta.Engine.Key.F);
        Assert.Equal((int)Zolta.Engine.Key.F, Bindings.Code(PlayAction.Jump));
        Assert.Equal("F", s.keyLabels[(int)PlayAction.Jump].Text);

        s.keyButtons[(int)PlayAction.Crouch].OnClick.Invoke();
        H.Frame();
        Key(Zolta.Engine.Key.Escape);
        Assert.True(s.IsOpen, "Esc while waiting cancels the wait, not the screen");
        Assert.Null(s.WaitingForKey);
        Assert.Equal((int)Zolta.Engine.Key.C, Bindings.Code(PlayAction.Crouch));
    }

    [Fact]
    public void A_mouse_button_binds_only_after_the_click_that_chose_the_key_button_is_let_go()
    {
        var (_, hud) = Level();
        var s = hud.Options;
        s.Show();
        s.ShowTab(2);
        Devices.QueueMouseButton(0, true);
        H.Frame();
        // The wait begins while button 0 is still down from the frame before, and that held button
        // must not be captured. Once it is released, a press of button 2 is stored as MouseBase +
        // 2.
        s.BeginRebind(PlayAction.PickUp);
        H.Frame();
        Assert.Equal(PlayAction.PickUp, s.WaitingForKey);
        Devices.QueueMouseButton(0, false);
        H.Frame();
        Devices.QueueMouseButton(2, true);
        H.Frame();
        Devices.QueueMouseButton(2, false);
        H.Frame();
        Assert.Equal(Bindings.MouseBase + 2, Bindings.Code(PlayAction.PickUp));
    }

    [Fact]
    public void The_main_menu_settings_open_the_options_and_Esc_there_does_not_also_go_back_a_screen()
    {
        H.LoadScene("MainMenu");
        H.Frames(3);
        var menu = SceneObject.FindFirst<UIManager>();
        menu.OpenMenu("Settings");
        H.Frames(40);
        menu.optionsPanel_On();
        H.Frame();
        Assert.True(menu.optionsScreen.IsOpen);
        // Binds directly, not through the screen's key buttons, while the screen is open. The key
        // list checked at the end must therefore have been refreshed after the menu loaded.
        Bindings.TryBind(PlayAction.Grenade, (int)Zolta.Engine.Key.H, out _);
        Key(Zolta.Engine.Key.Escape);
        Assert.False(menu.optionsScreen.IsOpen);
        Assert.Equal("Settings", menu.currentMenu);
        // The settings screen's key list shows the new key.
        var list = SceneObject.Find("Controls").Transform.Find("Body").SceneObject.GetComponent<Label>();
        Assert.Contains("Grenade: H", list.Text);
    }

    [Fact]
    public void Toggles_and_choices_save_at_once()
    {
        H.LoadScene("MainMenu");
        H.Frames(3);
        var menu = SceneObject.FindFirst<UIManager>();
        menu.optionsPanel_On();
        var s = menu.optionsScreen;
        s.ShowTab(4);
        var next = s.panel.Transform.FindDeep("Next On-screen controls").SceneObject.GetComponent<Button>();
        // No frame runs between the clicks and the assertions in this test, so a setting has to be
        // written within the click itself.
        next.OnClick.Invoke();
        Assert.Equal(TouchControlsMode.Hidden, GameSettings.TouchControls);
        next.OnClick.Invoke();
        Assert.Equal(TouchControlsMode.Automatic, GameSettings.TouchControls);
        s.ShowTab(0);
        s.panel.Transform.FindDeep("Toggle Invert look up/down").SceneObject.GetComponent<Button>().OnClick.Invoke();
        Assert.True(GameSettings.InvertY);
        s.ShowTab(1);
        // The slider's 42 is stored as 40, so the value is snapped to a coarser step, and the
        // audio system receives 40 / 100 = 0.4.
        SliderNamed(s, "Music volume").Value = 42f;
        Assert.Equal(40, GameSettings.MusicVolume);
        Assert.Equal(0.4f, Runtime.Current.GetSystem<AudioSystem>().MusicVolume, 3);
    }
}
