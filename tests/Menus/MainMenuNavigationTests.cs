/*
 * Checks how UIManager moves between menu screens: opening by name, going back, the Escape key,
 * the fade, the link buttons and the state right after loading. The current screen is held twice,
 * as the name in currentMenu and as the canvas group in CurrentMenuCG, and the tests compare both
 * with the Alpha of the groups in Menues. A fade runs over later frames, so tests that touch a
 * button first run frames until the screen accepts input.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Menus;

public class MainMenuNavigationTests
{
    /// <summary>
    /// canChange is true while a fade is running and turns false when it ends. The wait gives up
    /// after 2 seconds without failing, so the caller's own asserts must catch a fade that never
    /// finishes.
    /// </summary>
    static void FadeIn(MenuFixture f, UIManager ui)
    {
        f.Runner.RunUntil(() => !ui.canChange, 2f);
        f.Runner.Frame();
    }

    [Theory]
    [InlineData("MainMenu", "ExitMenu")]
    [InlineData("ExitMenu", "MainMenu")]
    [InlineData("LevelSelection", "MainMenu")]
    [InlineData("Settings", "MainMenu")]
    [InlineData("Store", "MainMenu")]
    public void Back_from_each_screen_shows_the_screen_the_table_gives(string from, string to)
    {
        using var f = new MenuFixture();
        var ui = f.LoadMenu();
        ui.OpenMenu(from);
        FadeIn(f, ui);

        ui.Back();

        Assert.Equal(to, ui.currentMenu);
        // The name and the canvas group are separate fields, so both are checked to have moved
        // together.
        Assert.Equal(to, ui.CurrentMenuCG.SceneObject.Name);
        foreach (var cg in ui.Menues)
            if (cg != ui.CurrentMenuCG) Assert.Equal(0f, cg.Alpha);
    }

    [Fact]
    public void Back_inside_the_store_returns_to_its_categories_first_and_leaves_the_store_only_from_there()
    {
        using var f = new MenuFixture();
        var ui = f.LoadMenu();
        var store = SceneObject.FindFirst<StoreUIManager>();
        ui.OpenMenu("Store");
        store.OpenSubmenu("Guns");

        // The first call is used up by the store, which drops from Guns to its categories while
        // the menu stays on Store.
        ui.Back();
        Assert.Equal("Store", ui.currentMenu);
        Assert.Equal("Categories", store.currentSubmenu);

        ui.Back();
        Assert.Equal("MainMenu", ui.currentMenu);
    }

    [Fact]
    public void Back_on_a_screen_the_table_does_not_know_does_nothing()
    {
        using var f = new MenuFixture();
        var ui = f.LoadMenu();
        // Setting the field directly changes the name but not the canvas group, so the test can
        // show that Back leaves both alone.
        ui.currentMenu = "Briefing";
        var shown = ui.CurrentMenuCG;

        ui.Back();

        Assert.Equal("Briefing", ui.currentMenu);
        Assert.Same(shown, ui.CurrentMenuCG);
    }

    [Fact]
    public void A_screen_fades_in_over_half_a_second_and_takes_touches_only_from_the_frame_after_it_is_fully_shown()
    {
        using var f = new MenuFixture();
        var ui = f.LoadMenu();
        FadeIn(f, ui);
        ui.OpenMenu("Settings");
        var settings = ui.CurrentMenuCG;
        var audioButton = MenuFixture.Under(settings.SceneObject, "Audio Button");

        // Half-way through the fade a touch on its button is ignored.
        f.Runner.RunGameSeconds(0.25f);
        // Half of a 0.5 s fade gives about 0.5; the range allows for a frame or so of rounding.
        Assert.InRange(settings.Alpha, 0.45f, 0.55f);
        Assert.False(settings.Interactable);
        f.Tap(audioButton);
        Assert.False(ui.settingsPanel.ActiveSelf);

        int frames = 0;
        while (settings.Alpha < 1f && frames < 100) { f.Runner.Frame(); frames++; }
        // At 60 frames a second the second half of the fade takes 15 frames, and the tap above has
        // already used 2 of them, leaving about 13. The cap of 100 in the loop keeps a stuck fade
        // from hanging the test.
        Assert.InRange(frames, 13, 16);
        // Full opacity and input arrive one frame apart, so a screen that is fully visible can
        // still refuse a touch.
        Assert.False(settings.Interactable);
        Assert.False(settings.BlocksRaycasts);

        f.Runner.Frame();
        Assert.True(settings.Interactable);
        Assert.True(settings.BlocksRaycasts);
        Assert.False(ui.canChange);
        f.Tap(audioButton);
        Assert.True(ui.settingsPanel.ActiveSelf);
    }

    [Fact]
    public void Opening_a_screen_while_another_fades_in_hides_that_one_at_once_and_fades_the_new_one_from_where_it_is()
    {
        using var f = new MenuFixture();
        var ui = f.LoadMenu();
        FadeIn(f, ui);
        var main = ui.CurrentMenuCG;
        ui.OpenMenu("Settings");
        var settings = ui.CurrentMenuCG;
        f.Runner.RunGameSeconds(0.2f);

        ui.OpenMenu("Store");

        // Settings was about 40% visible after 0.2 s and must drop to 0 in the same call, with no
        // fade out.
        Assert.Equal(0f, settings.Alpha);
        Assert.False(settings.Interactable);
        Assert.Equal(0f, main.Alpha);
        Assert.Equal("Store", ui.currentMenu);
        f.Runner.Frame();
        // One frame of 1/60 s in a 0.5 s fade adds about 0.033.
        Assert.InRange(ui.CurrentMenuCG.Alpha, 0.01f, 0.05f);
    }

    [Fact]
    public void Opening_a_screen_that_does_not_exist_hides_every_screen_and_keeps_the_current_one()
    {
        using var f = new MenuFixture();
        var ui = f.LoadMenu();
        FadeIn(f, ui);
        var main = ui.CurrentMenuCG;

        ui.OpenMenu("Armoury");

        // The current name and group are kept although nothing is visible, so neither field tells
        // whether a screen is on display.
        Assert.Equal("MainMenu", ui.currentMenu);
        Assert.Same(main, ui.CurrentMenuCG);
        Assert.All(ui.Menues, cg => Assert.Equal(0f, cg.Alpha));
    }

    [Fact]
    public void Escape_closes_an_open_pop_up_first_and_otherwise_goes_back_a_screen()
    {
        using var f = new MenuFixture();
        var ui = f.LoadMenu();
        FadeIn(f, ui);
        // The pop-up lies over the main menu without changing currentMenu, which is why the first
        // Escape must leave that name as it was.
        ui.settingsPanel_On();

        f.Press(Key.Escape);
        Assert.False(ui.settingsPanel.ActiveSelf);
        Assert.Equal("MainMenu", ui.currentMenu);

        f.Press(Key.Escape);
        Assert.Equal("ExitMenu", ui.currentMenu);
    }

    [Theory]
    [InlineData("Rateus", "market://details?id=com.zolta.commando")]
    [InlineData("MoreGames", null)]
    [InlineData("Privacy", null)]
    [InlineData("Share", null)]
    [InlineData("Facebook", null)]
    public void Link_buttons_open_only_the_rate_link(string button, string opened)
    {
        using var f = new MenuFixture();
        var ui = f.LoadMenu();

        ui.OnButtonClick(button);

        // The market link may be turned into another address before it is opened, so the expected
        // value goes through the same resolver and falls back to the raw link.
        if (opened == null) Assert.Empty(f.Opened);
        else Assert.Equal(new[] { App.TryResolveUrl(opened, out var target, out _) ? target : opened }, f.Opened);
    }

    [Fact]
    public void The_menu_starts_at_full_speed_with_its_music_the_mission_texts_and_the_saved_defaults()
    {
        using var f = new MenuFixture();
        // Stops the clock before loading, so the speed of 1 below can only come from the menu
        // itself.
        Time.TimeScale = 0f;

        var ui = f.LoadMenu();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, Prefs.GetInt("TotalLevels"));
        Assert.True(Prefs.HasKey("SelectedLevel"));
        Assert.Equal(GameData.Instance.Missions[0].name, ui.MissionTitleTxt.Text);
        Assert.Equal(GameData.Instance.Missions[0].description, ui.MissionDescriptionTxt.Text);
        Assert.Equal("MainMenu", ui.currentMenu);
        var recorder = f.Runner.Runtime.GetSystem<AudioSystem>().Recorder;
        Assert.Contains(recorder.Played, p => p.ClipName == "menu_music" && p.Loop);
    }
}
