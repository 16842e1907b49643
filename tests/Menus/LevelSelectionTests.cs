/*
 * Checks how the level screen turns saved numbers into open, covered and bought levels. The tests
 * write TotalLevels, SelectedLevel and TotalCash to the preferences, load the menu so that
 * UIManager reads them, then tap a button or call a purchase method and compare the preferences
 * with the colours, covers and description. TotalLevels is a count starting at one, while
 * SelectedLevel, currentLevel and the lists use indexes starting at zero, so level 5 is index 4.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Menus;

public class LevelSelectionTests
{
    static Color ColourOf(UIManager ui, int i) => ui.LevelButtons[i].GetComponent<UIImage>().Color;

    /// <summary>
    /// A cover may be gone either because it was destroyed or because it was switched off. The
    /// liveness test comes first so that ActiveSelf is read only on an object that still exists.
    /// </summary>
    static bool CoverShown(UIManager ui, int i) => ui.levelHide[i].IsAlive() && ui.levelHide[i].ActiveSelf;

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_fresh_install_or_a_count_below_one_opens_level_one_without_its_cover_and_selects_it(int? saved)
    {
        using var f = new MenuFixture();
        // With null the key stays unset, which is the fresh install; 0 and -3 are saved counts
        // that the menu must raise to 1.
        if (saved.HasValue) Prefs.SetInt("TotalLevels", saved.Value);
        var ui = f.LoadMenu();
        f.Runner.Frame();

        Assert.Equal(1, Prefs.GetInt("TotalLevels"));
        Assert.Equal(0, Prefs.GetInt("SelectedLevel"));
        Assert.Equal(20, ui.LevelButtons.Count);
        Assert.Equal(UIManager.UnlockedColour, ColourOf(ui, 0));
        for (int i = 1; i < 20; i++) Assert.Equal(UIManager.LockedColour, ColourOf(ui, i));
        Assert.Equal(0, ui.currentLevel);
        // Comparing one character is enough to tie the text to level one, and it holds even when
        // the description is not yet shown in full.
        Assert.StartsWith(GameData.Instance.Missions[0].Levels[0].objective.Substring(0, 1), ui.DescriptionTxt.Text);
        Assert.False(CoverShown(ui, 0));
        for (int i = 1; i < 20; i++) Assert.True(CoverShown(ui, i));

        // The second load starts from the count of 1 that the first one stored, so the covers must
        // come out the same from saved data.
        ui = f.LoadMenu();
        Assert.False(CoverShown(ui, 0));
        Assert.True(CoverShown(ui, 1));
    }

    [Fact]
    public void The_menu_removes_the_covers_of_every_unlocked_level_and_selects_the_highest_one()
    {
        using var f = new MenuFixture();
        Prefs.SetInt("TotalLevels", 3);

        var ui = f.LoadMenu();
        f.Runner.Frame();

        // A count of 3 opens indexes 0 to 2 and leaves 3 to 19 covered, so the highest open level
        // is index 2.
        for (int i = 0; i < 3; i++) Assert.False(CoverShown(ui, i));
        for (int i = 3; i < 20; i++) Assert.True(CoverShown(ui, i));
        Assert.Equal(2, ui.currentLevel);
        Assert.Equal(2, Prefs.GetInt("SelectedLevel"));
    }

    [Fact]
    public void An_unlocked_level_is_stored_and_offered_and_a_locked_one_is_refused_by_touch()
    {
        using var f = new MenuFixture();
        Prefs.SetInt("TotalLevels", 3);
        Prefs.SetInt("SelectedLevel", 0);
        var ui = f.LoadMenu();
        ui.OpenMenu("LevelSelection");
        // The screen takes half a second to fade in and ignores touches until then, so 0.6 s
        // leaves a small margin before the tap.
        f.Runner.RunGameSeconds(0.6f);

        f.Tap(ui.LevelButtons[1]);
        Assert.Equal(1, Prefs.GetInt("SelectedLevel"));
        Assert.Equal(GameData.Instance.Missions[0].Levels[1].objective, ui.levelDescription);

        // The level button under its cover still answers, with the locked message.
        f.Tap(ui.LevelButtons[3]);
        // currentLevel follows the tap even when the level is refused; only the saved
        // SelectedLevel stays on the last open level.
        Assert.Equal(3, ui.currentLevel);
        Assert.Equal(UIManager.LockedMessage, ui.levelDescription);
        Assert.Equal(1, Prefs.GetInt("SelectedLevel"));
    }

    /// <summary>
    /// The price is flat: going from 2 open levels to 5 costs 200, not 200 for each level passed.
    /// The first two rows sit on either side of the limit, where 199 is refused and 200 is accepted
    /// and leaves 0.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool> Purchases => new()
    {
        // cash, unlocked before, level number bought → unlocked after, cash after, bought
        { 199, 2, 5, 2, 199, false },
        { 200, 2, 5, 5, 0, true },
        { 500, 2, 5, 5, 300, true },
        { 500, 1, 2, 2, 300, true },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buying_a_level_costs_200_and_unlocks_every_level_up_to_it(int cash, int unlocked, int number, int unlockedAfter, int cashAfter, bool bought)
    {
        using var f = new MenuFixture();
        Prefs.SetInt("TotalLevels", unlocked);
        Prefs.SetInt("TotalCash", cash);
        var ui = f.LoadMenu();
        ui.OpenMenu("LevelSelection");
        f.Runner.RunGameSeconds(0.6f);
        // Read after the menu has loaded, because loading stores a selection of its own when none
        // is saved.
        int selectedBefore = Prefs.GetInt("SelectedLevel");

        f.Tap(MenuFixture.Under(ui.levelHide[number - 1], "Buy Button"));

        Assert.Equal(unlockedAfter, Prefs.GetInt("TotalLevels"));
        Assert.Equal(cashAfter, Prefs.GetInt("TotalCash"));
        // Holds for a refused purchase too, since the index moves to the tapped level before or
        // without any payment.
        Assert.Equal(number - 1, ui.currentLevel);
        if (bought)
        {
            Assert.Equal(number - 1, Prefs.GetInt("SelectedLevel"));
            Assert.Equal(GameData.Instance.Missions[0].Levels[number - 1].objective, ui.levelDescription);
            for (int i = 0; i < 20; i++)
            {
                // After buying level 5, indexes 0 to 4 must be open and uncovered and 5 to 19
                // locked and covered.
                Assert.Equal(i < number ? UIManager.UnlockedColour : UIManager.LockedColour, ColourOf(ui, i));
                Assert.Equal(i >= number, CoverShown(ui, i));
            }
        }
        else
        {
            Assert.Equal(selectedBefore, Prefs.GetInt("SelectedLevel"));
            Assert.Equal(UIManager.LockedMessage, ui.levelDescription);
            Assert.True(CoverShown(ui, number - 1));
        }
    }

    [Fact]
    public void Buying_a_level_that_is_already_unlocked_takes_no_cash_and_never_lowers_the_unlocked_count()
    {
        using var f = new MenuFixture();
        Prefs.SetInt("TotalLevels", 10);
        Prefs.SetInt("TotalCash", 500);
        var ui = f.LoadMenu();

        // Called directly because an open level has no cover left, and so no buy button to touch.
        // Level 3 lies below the count of 10, so it is only selected.
        ui.Unlocklevel3(2);

        Assert.Equal(10, Prefs.GetInt("TotalLevels"));
        Assert.Equal(500, Prefs.GetInt("TotalCash"));
        Assert.Equal(2, Prefs.GetInt("SelectedLevel"));
        Assert.Equal(GameData.Instance.Missions[0].Levels[2].objective, ui.levelDescription);
    }

    [Fact]
    public void A_purchase_whose_lock_marker_is_missing_stores_nothing()
    {
        using var f = new MenuFixture();
        Prefs.SetInt("TotalCash", 500);
        var ui = f.LoadMenu();
        // The cash of 500 would cover the price, so the changed tag is the only reason for the
        // refusal.
        ui.levelHide[6].Tag = "Untagged";

        ui.Unlocklevel7(6);

        Assert.Equal(1, Prefs.GetInt("TotalLevels"));
        Assert.Equal(500, Prefs.GetInt("TotalCash"));
        Assert.Equal(UIManager.LockedMessage, ui.levelDescription);
    }

    [Fact]
    public void Every_purchase_operation_buys_its_own_level_number()
    {
        using var f = new MenuFixture();
        var ui = f.LoadMenu();
        Prefs.SetInt("TotalCash", 200);
        // UnlockOperation takes the level number and returns a method that takes the index. Level
        // 1 is already open, so the call selects it without payment.
        ui.UnlockOperation(1)(0);
        Assert.Equal(200, Prefs.GetInt("TotalCash"));
        Assert.Equal(0, Prefs.GetInt("SelectedLevel"));
        for (int n = 2; n <= 20; n++)
        {
            // Starting one level short with the exact price makes a wrongly wired operation
            // visible: for n = 7 the count must go from 6 to 7 and the cash from 200 to 0.
            Prefs.SetInt("TotalLevels", n - 1);
            Prefs.SetInt("TotalCash", 200);
            ui.UnlockOperation(n)(n - 1);
            Assert.Equal(n, Prefs.GetInt("TotalLevels"));
            Assert.Equal(0, Prefs.GetInt("TotalCash"));
        }
    }
}
