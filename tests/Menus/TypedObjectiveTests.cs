/*
 * Checks how the menu types out a level's objective and when it offers the start panel. Menu loads
 * the real menu, then swaps in a four-level mission and a pace of half a second per character.
 * SelectLevel shows the first character immediately and the rest follow as game time runs. The
 * level number, the reward and the panel wait until typing has finished, and a locked level gets a
 * fixed message instead.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Menus;

public class TypedObjectiveTests
{
    /// <summary>The menu over a small mission: "Go!" (reward 500), an empty objective (reward 7), "Hold" (reward 9).</summary>
    static UIManager Menu(MenuFixture f, int unlocked = 3)
    {
        // With three levels unlocked, indexes 0 to 2 are open and index 3 is locked.
        Prefs.SetInt("TotalLevels", unlocked);
        var ui = f.LoadMenu();
        ui.typingSpeed = 0.5f; // the component's own pace; the shipped menu types faster
        GameData.Instance.Missions = new[]
        {
            new Mission
            {
                name = "Test", description = "Small",
                Levels = new[]
                {
                    new Level { objective = "Go!", reward = 500 },
                    new Level { objective = "", reward = 7 },
                    new Level { objective = "Hold", reward = 9 },
                    new Level { objective = "Never", reward = 1 },
                },
            },
        };
        return ui;
    }

    [Fact]
    public void The_objective_appears_one_character_every_half_second_and_the_start_panel_only_after_the_last_wait()
    {
        using var f = new MenuFixture();
        var ui = Menu(f);

        ui.SelectLevel(0);
        Assert.Equal("G", ui.DescriptionTxt.Text);
        Assert.Equal("", ui.LevelTxt.Text);
        Assert.Equal("", ui.RewardTxt.Text);
        Assert.False(ui.GameStartPanel.ActiveSelf);

        // From the selection, "G" shows at 0 s, "Go" at 0.5 s, "Go!" at 1.0 s and the panel at 1.5
        // s. The extra 0.05 s keeps each check just past its step, at 0.55, 1.05 and 1.55 s.
        f.Runner.RunGameSeconds(0.55f);
        Assert.Equal("Go", ui.DescriptionTxt.Text);
        f.Runner.RunGameSeconds(0.5f);
        Assert.Equal("Go!", ui.DescriptionTxt.Text);
        Assert.False(ui.GameStartPanel.ActiveSelf);

        // The wait after the last character comes before the level, the reward and the panel.
        f.Runner.RunGameSeconds(0.5f);
        Assert.Equal("Level: 1", ui.LevelTxt.Text);
        Assert.Equal("500", ui.RewardTxt.Text);
        Assert.True(ui.GameStartPanel.ActiveSelf);
        Assert.Equal("Go!", ui.levelDescription);
    }

    [Fact]
    public void A_new_selection_cuts_the_typing_short_and_starts_again_from_an_empty_text()
    {
        using var f = new MenuFixture();
        var ui = Menu(f);
        ui.SelectLevel(0);
        f.Runner.RunGameSeconds(0.75f);
        Assert.Equal("Go", ui.DescriptionTxt.Text);

        ui.SelectLevel(2);
        Assert.Equal("H", ui.DescriptionTxt.Text);
        // "Hold" is complete at 1.5 s and its last wait ends at 2.0 s, so the checks at 1.8 s and
        // 2.1 s fall on either side of the panel. Typing left over from "Go!" would have shown up
        // in the text by then.
        f.Runner.RunGameSeconds(1.8f);
        Assert.Equal("Hold", ui.DescriptionTxt.Text);
        Assert.False(ui.GameStartPanel.ActiveSelf);
        f.Runner.RunGameSeconds(0.3f);
        Assert.Equal("Level: 3", ui.LevelTxt.Text);
        Assert.Equal("9", ui.RewardTxt.Text);
        Assert.True(ui.GameStartPanel.ActiveSelf);
    }

    [Fact]
    public void Starting_a_new_message_hides_a_start_panel_that_is_showing()
    {
        using var f = new MenuFixture();
        var ui = Menu(f);
        // The empty objective is the quick way to a visible panel, as it needs no typing time.
        ui.SelectLevel(1);
        Assert.True(ui.GameStartPanel.ActiveSelf);

        ui.SelectLevel(0);

        Assert.False(ui.GameStartPanel.ActiveSelf);
    }

    [Fact]
    public void An_empty_objective_shows_the_level_the_reward_and_the_start_panel_at_once()
    {
        using var f = new MenuFixture();
        var ui = Menu(f);

        // No frame runs after this call: with no characters there are no waits, so everything must
        // be set before it returns.
        ui.SelectLevel(1);

        Assert.Equal("", ui.DescriptionTxt.Text);
        Assert.Equal("Level: 2", ui.LevelTxt.Text);
        Assert.Equal("7", ui.RewardTxt.Text);
        Assert.True(ui.GameStartPanel.ActiveSelf);
    }

    [Fact]
    public void A_locked_level_types_the_locked_message_and_never_offers_the_start_panel()
    {
        using var f = new MenuFixture();
        var ui = Menu(f);
        ui.SelectLevel(2);
        Assert.Equal(2, Prefs.GetInt("SelectedLevel"));

        ui.SelectLevel(3);
        // Each character is followed by a half-second wait, so n characters take n * 0.5 s, and
        // the extra 0.1 s passes the last one. The level number still appears, but the stored
        // selection stays at 2.
        f.Runner.RunGameSeconds(UIManager.LockedMessage.Length * 0.5f + 0.1f);

        Assert.Equal(UIManager.LockedMessage, ui.DescriptionTxt.Text);
        Assert.Equal("Level: 4", ui.LevelTxt.Text);
        Assert.False(ui.GameStartPanel.ActiveSelf);
        Assert.Equal(2, Prefs.GetInt("SelectedLevel"));
    }
}
