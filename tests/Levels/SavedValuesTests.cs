/*
 * Puts out-of-range or wrongly typed values into Prefs, then runs the menu, the gameplay scene,
 * the flight, the store or one single reader over them. Store picks the typed setter for a boxed
 * value, and Read turns a reader's name from the data rows into a call. The bad value has to be
 * stored before the scene loads or the component runs its first frame, because that is the moment
 * under test. The flow tests also demand that no error is logged on the way.
 */
using Zolta.Engine;
using Zolta.Game;
using Zolta.Tests.Cutscene;
using Zolta.Tests.Menus;

namespace Zolta.Tests.Levels;

/// <summary>Saved numbers no player could have made (a hand-edited or damaged save) meet the game's flows.</summary>
public class SavedValuesTests
{
    /// <summary>
    /// The runtime type of the boxed value picks the setter, so 2.0f under an integer key is really
    /// saved as a float. A value of another type, such as a double, matches no case and stores
    /// nothing.
    /// </summary>
    static void Store(string key, object value)
    {
        switch (value)
        {
            case int i: Prefs.SetInt(key, i); break;
            case float f: Prefs.SetFloat(key, f); break;
            case string s: Prefs.SetString(key, s); break;
        }
    }

    /// <summary>
    /// Returns the lines logged at Error or above while run executes. The handler sits on a static
    /// event, so it is taken off in the finally block even when run throws; otherwise it would go
    /// on collecting from later tests.
    /// </summary>
    static List<string> CaptureErrors(Action run)
    {
        var errors = new List<string>();
        void OnLine(LogLevel level, string text) { if (level >= LogLevel.Error) errors.Add(text); }
        Log.Line += OnLine;
        try { run(); }
        finally { Log.Line -= OnLine; }
        return errors;
    }

    /// <summary>
    /// Numbers are clamped to 1 to 20. A wrong type counts as one open level: 3.5f does not become
    /// 3, nor "7" seven.
    /// </summary>
    public static TheoryData<object, int> BadUnlockedCounts => new()
    {
        // stored "TotalLevels", levels the menu then shows open
        { 0, 1 },
        { -5, 1 },
        { 1000, 20 },
        { int.MinValue, 1 },
        { 3.5f, 1 },
        { "7", 1 },
    };

    [Theory]
    [MemberData(nameof(BadUnlockedCounts))]
    public void An_unlocked_count_out_of_range_or_of_the_wrong_type_leaves_the_menu_whole_and_the_level_it_selects_full_of_targets(object stored, int open)
    {
        using var f = new MenuFixture();
        Store(PrefKeys.TotalLevels, stored);
        var ui = f.LoadMenu();
        f.Runner.Frames(10);
        Assert.Empty(f.Errors);
        // Level indices start at zero, so 20 open levels allow 0 to 19, and the menu stands on the
        // last open one, open - 1.
        int selected = Prefs.GetInt(PrefKeys.SelectedLevel);
        Assert.InRange(selected, 0, open - 1);
        Assert.Equal(open - 1, ui.currentLevel);
        Assert.Equal(open, Enumerable.Range(0, 20).Count(i => ui.LevelButtons[i].GetComponent<UIImage>().Color == UIManager.UnlockedColour));

        // The prefs are carried over untouched, so the scene plays the level the menu has just
        // selected.
        f.Runner.LoadScene(ZoltaGameScene.Name);
        f.Runner.Frames(5);
        Assert.Empty(f.Errors);
        Assert.True(GameManager.instance.totalTarget > 0);
        Assert.True(SceneObject.FindFirst<GameplayController>().AllLevels[selected].LevelObj.ActiveSelf);
    }

    /// <summary>
    /// 20 is the first index past the end of the twenty levels. 2.0f and "4" would be valid indices
    /// if their type were ignored.
    /// </summary>
    public static TheoryData<object> BadSelectedLevels => new() { 999, -3, 20, int.MaxValue, 2.0f, "4" };

    [Theory]
    [MemberData(nameof(BadSelectedLevels))]
    public void A_selected_level_out_of_range_or_of_the_wrong_type_plays_a_real_level(object stored)
    {
        Prefs.OpenInMemory();
        Prefs.SetInt(PrefKeys.TotalLevels, 20);
        Store(PrefKeys.SelectedLevel, stored);
        GameEntry.Register();
        using var h = new Zolta.Engine.Testing.HeadlessRunner();
        // The load itself runs inside the capture, so errors logged while the scene is being built
        // count as well.
        var errors = CaptureErrors(() =>
        {
            h.LoadScene(ZoltaGameScene.Name);
            h.Frames(5);
        });
        Assert.Empty(errors);
        Assert.True(GameManager.instance.totalTarget > 0);
        var controller = SceneObject.FindFirst<GameplayController>();
        Assert.InRange(controller.SelectedLevel, 0, 19);
        Assert.True(controller.AllLevels[controller.SelectedLevel].LevelObj.ActiveSelf);
    }

    [Theory]
    [InlineData(999)]
    [InlineData(-3)]
    public void A_selected_level_out_of_range_still_flies_to_the_jump(int stored)
    {
        using var run = new CutSceneRun(stored);
        run.RunTo(41.1f);
        Assert.True(run.Controller.jumpButton.ActiveSelf);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_reward_on_top_of_nearly_all_the_cash_there_is_saturates_instead_of_wrapping_and_the_menu_shows_it_inside_its_badge()
    {
        // The cash is 47 short of int.MaxValue (2147483647), so with plain int addition a reward
        // above 47 would wrap to a negative amount. The inner block disposes the level before the
        // menu fixture is made.
        using (var level = new LevelFixture(selected: 0, totalLevels: 1, prefs: (PrefKeys.TotalCash, 2147483600)))
        {
            level.Kill(3);
            level.Manager.CheckGameStatus();
            Assert.True(level.CompletePanel.ActiveSelf);
            Assert.Equal(int.MaxValue, Prefs.GetInt(PrefKeys.TotalCash));
        }

        using var f = new MenuFixture();
        // Stored again, so the menu half does not depend on what the level left in the prefs.
        Prefs.SetInt(PrefKeys.TotalCash, int.MaxValue);
        f.LoadMenu();
        f.Runner.Frames(2);
        var badge = SceneObject.FindFirst<CashCounter>().label;
        Assert.Equal(int.MaxValue.ToString(), badge.Text);
        // Measures the text at the size it has on screen, the font size times the resolved
        // vertical scale, against the resolved badge width, with half a pixel of tolerance. The
        // largest int has ten digits, the longest a cash amount can get.
        UILayout.Resolve(badge.Transform, out var rect, out var scale);
        float width = UISystem.TextMeasurer.MeasureWidth(badge.Text, badge.FontSize * scale.Y, badge.Font, badge.Bold);
        Assert.True(width <= rect.Width + 0.5f, $"{width} px of text in a {rect.Width} px badge");
    }

    [Theory]
    [InlineData("cash pack")]
    [InlineData("add cash")]
    public void The_store_adds_cash_up_to_the_largest_amount_and_no_further(string how)
    {
        using var f = new MenuFixture();
        // Only 50 below the limit, so adding 10000 would overflow a plain int.
        Prefs.SetInt(PrefKeys.TotalCash, int.MaxValue - 50);
        var ui = f.LoadMenu();
        ui.OpenMenu("Store");
        // Opening a menu takes time: the test waits up to 2 s for canChange to drop, then gives
        // one more frame before it looks for the store's manager.
        f.Runner.RunUntil(() => !ui.canChange, 2f);
        f.Runner.Frame();
        var store = SceneObject.FindFirst<StoreUIManager>();
        if (how == "cash pack") store.OnPurchasedInapp(true, "cp_3");
        else store.UpdateCash(10000);
        Assert.Equal(int.MaxValue, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Empty(f.Errors);
    }

    /// <summary>Each saved count, index or amount, read the way the game reads it.</summary>
    static int Read(string reader)
    {
        switch (reader)
        {
            case "unlocked count": return SavedProgress.UnlockedCount();
            case "selected level": return SavedProgress.SelectedLevel;
            case "cash": return SavedProgress.Cash();
            case "store cash": return SavedProgress.Cash(StoreUIManager.StartingCash);
            case "unlock counter": return Constant.GetTotalLevelsUnlock();
            case "stars": return Constant.GetTotalStars();
        }
        // The remaining readers are components that take in their pref as frames run, so they need
        // a runner; the names above return before one is made. An unknown name also gets this far
        // and ends in the ArgumentException.
        using var h = new Zolta.Engine.Testing.HeadlessRunner();
        switch (reader)
        {
            case "first open entry":
            {
                var locks = Enumerable.Range(0, 20).Select(i => new SceneObject($"lock {i}")).ToArray();
                new SceneObject("Levels").AddComponent<LockedLevels>().locks = locks;
                h.Frame();
                // Entries are open while their lock is inactive, so the number of leading inactive
                // locks minus one is the last open index. A stored 25 opens all 20 and gives 19;
                // -1 still opens one and gives 0.
                return locks.TakeWhile(l => !l.ActiveSelf).Count() - 1;
            }
            case "videos watched":
            {
                var tasks = new SceneObject("Tasks").AddComponent<VideoTasks>();
                h.Frame();
                return tasks.counterValue;
            }
        }
        throw new ArgumentException(reader);
    }

    /// <summary>
    /// Out of range and wrong type can differ: an unlocked count of 0 reads as 1, but 2.5f reads as
    /// 0. The selected level is also held to the unlocked count: 7 with 3 unlocked gives 2, while
    /// 999 with no count stored gives 19. Store cash of the wrong type falls back to StartingCash,
    /// but -50 gives 0.
    /// </summary>
    public static TheoryData<string, object, int?, string, int> BadValues => new()
    {
        // key, stored, "TotalLevels" stored beside it, reader, value read
        { PrefKeys.TotalLevels, 0, null, "unlocked count", 1 },
        { PrefKeys.TotalLevels, -5, null, "unlocked count", 1 },
        { PrefKeys.TotalLevels, 1000, null, "unlocked count", 20 },
        { PrefKeys.TotalLevels, 2.5f, null, "unlocked count", 0 },
        { PrefKeys.TotalLevels, "20", null, "unlocked count", 0 },
        { PrefKeys.SelectedLevel, 999, 20, "selected level", 19 },
        { PrefKeys.SelectedLevel, 7, 3, "selected level", 2 },
        { PrefKeys.SelectedLevel, 7, 0, "selected level", 0 },
        { PrefKeys.SelectedLevel, -3, 20, "selected level", 0 },
        { PrefKeys.SelectedLevel, 999, null, "selected level", 19 },
        { PrefKeys.SelectedLevel, 2f, 20, "selected level", 0 },
        { PrefKeys.TotalCash, -50, null, "cash", 0 },
        { PrefKeys.TotalCash, int.MinValue, null, "cash", 0 },
        { PrefKeys.TotalCash, "lots", null, "cash", 0 },
        { PrefKeys.TotalCash, -50, null, "store cash", 0 },
        { PrefKeys.TotalCash, 12.5f, null, "store cash", StoreUIManager.StartingCash },
        { PrefKeys.UnlockNum, 25, null, "first open entry", 19 },
        { PrefKeys.UnlockNum, -1, null, "first open entry", 0 },
        { PrefKeys.AdsCounter, -4, null, "videos watched", 0 },
        { PrefKeys.AdsCounter, "x", null, "videos watched", 0 },
        { PrefKeys.TotalLevelsUnlock, 0, null, "unlock counter", 1 },
        { PrefKeys.TotalLevelsUnlock, 99, null, "unlock counter", 20 },
        { PrefKeys.TotalLevelsUnlock, "x", null, "unlock counter", 1 },
        { PrefKeys.TotalStars, -10, null, "stars", 0 },
        { PrefKeys.TotalStars, 1f, null, "stars", 0 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_count_index_or_amount_no_player_could_have_saved_reads_as_the_nearest_value_the_content_holds(
        string key, object stored, int? totalLevels, string reader, int expected)
    {
        Prefs.OpenInMemory();
        // Static, so an instance left by an earlier test is dropped before the reader runs.
        GameData.Instance = null;
        // Rows that test TotalLevels itself pass null here, so the two writes never compete for
        // one key.
        if (totalLevels.HasValue) Prefs.SetInt(PrefKeys.TotalLevels, totalLevels.Value);
        Store(key, stored);
        Assert.Equal(expected, Read(reader));
    }

    /// <summary>
    /// The int 7 lies within the range but has the wrong type, so it gives the default too. 4.5f is
    /// the control row: a valid value must come through unchanged.
    /// </summary>
    public static TheoryData<object, string> BadSensitivities => new()
    {
        // stored "SensAim", shown on the pause panel
        { float.NaN, "3.0" },
        { float.PositiveInfinity, "3.0" },
        { -5f, "3.0" },
        { 1000f, "3.0" },
        { 7, "3.0" },
        { "fast", "3.0" },
        { 4.5f, "4.5" },
    };

    [Theory]
    [MemberData(nameof(BadSensitivities))]
    public void A_sensitivity_no_slider_could_have_saved_shows_and_plays_as_the_default(object stored, string shown)
    {
        using var f = new LevelFixture(savedBefore: () => Store(PrefKeys.SensAim, stored));
        f.Controller.GamePause();
        Assert.Equal(shown, f.SensLabel.Text);
        Assert.InRange(f.Look.sensitivity, 0.5f, 10f);
    }

    [Fact]
    public void Switch_and_ownership_keys_of_the_wrong_type_read_as_missing_and_get_their_start_values()
    {
        using var f = new MenuFixture();
        // If the texts were parsed, ads would read 0 and the guns 1, the opposite of the start
        // values expected below.
        Prefs.SetString(PrefKeys.ShowAds, "0");
        Prefs.SetFloat(PrefKeys.Grenades, 1f);
        Prefs.SetString(PrefKeys.UnlockAllGuns, "1");
        Prefs.SetFloat(PrefKeys.TotalCash, 900f);
        var ui = f.LoadMenu();
        ui.OpenMenu("Store");
        f.Runner.RunUntil(() => !ui.canChange, 2f);
        f.Runner.Frame();
        // TryGetInt also reports whether an integer is there, so these checks prove that the start
        // values were written back to the store and not just returned as fallbacks.
        Assert.True(Prefs.TryGetInt(PrefKeys.ShowAds, out int ads) && ads == 1);
        Assert.True(Prefs.TryGetInt(PrefKeys.Grenades, out int grenades) && grenades == 1);
        Assert.True(Prefs.TryGetInt(PrefKeys.UnlockAllGuns, out int all) && all == 0);
        Assert.True(Prefs.TryGetInt(PrefKeys.TotalCash, out int cash) && cash == StoreUIManager.StartingCash);
        Assert.Empty(f.Errors);
    }
}
