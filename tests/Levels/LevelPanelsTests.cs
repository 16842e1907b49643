/*
 * Drives a level's result panels, pause panel and ammo label through a LevelFixture, then checks
 * label texts, active flags, stored prefs and the recorded ad calls. A test switches a panel on or
 * calls the controller, then moves time on through the fixture's runner in game seconds, real
 * seconds or single frames. Prefs are static shared state, so a value the level must find at its
 * start goes in through the fixture's savedBefore callback, while later changes are written once
 * the fixture stands.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Levels;

/// <summary>The result panels' delayed ad and buttons, the pause panel's sensitivity and the ammo label.</summary>
public class LevelPanelsTests
{
    /// <summary>
    /// A completed level shows the whole reward and a failed one half of it by integer division, so
    /// 75 gives 37 and 1 gives 0.
    /// </summary>
    public static IEnumerable<object[]> ResultPanels() => new[]
    {
        new object[] { true, 250, "250" },
        new object[] { false, 250, "125" },
        new object[] { false, 75, "37" },
        new object[] { false, 1, "0" },
    };

    [Theory]
    [MemberData(nameof(ResultPanels))]
    public void A_result_panel_shows_its_cash_then_asks_for_an_ad_at_two_seconds_and_shows_its_buttons_at_four(bool complete, int reward, string shown)
    {
        var mission = LevelFixture.TestMission(i => new Level { objective = "o", reward = reward, target = 1 });
        using var f = new LevelFixture(mission: mission);
        var panel = complete ? f.CompletePanel : f.FailedPanel;
        var b1 = complete ? f.CompleteButton1 : f.FailedButton1;
        var b2 = complete ? f.CompleteButton2 : f.FailedButton2;
        // Switching the panel on starts its delays. The cash text is checked before a frame has
        // run, so it has to be written during activation.
        panel.SetActive(true);
        Assert.Equal(shown, (complete ? f.CompleteCash : f.FailedCash).Text);

        // The steps add up to 1.9, 2.1, 3.9 and 4.1 seconds, which leaves 0.1 s on each side of
        // both marks for the frame step.
        f.H.RunGameSeconds(1.9f);
        Assert.DoesNotContain("ShowAd", f.Ads.Calls);
        f.H.RunGameSeconds(0.2f);
        Assert.Contains("ShowAd", f.Ads.Calls);
        Assert.False(b1.ActiveSelf);
        f.H.RunGameSeconds(1.8f);
        Assert.False(b2.ActiveSelf);
        f.H.RunGameSeconds(0.2f);
        Assert.True(b1.ActiveSelf);
        Assert.True(b2.ActiveSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_failed_panel_replaced_by_the_win_asks_for_no_ad_of_its_own(float replacedAfter)
    {
        using var f = new LevelFixture();
        f.FailedPanel.SetActive(true);
        f.H.RunGameSeconds(replacedAfter);
        // After 1 s the failed panel has not reached its ad, so this is 0; after 3 s it has, so
        // this is 1. The win must add exactly one in both cases.
        int before = f.Ads.Calls.Count(c => c == "ShowAd");
        f.Controller.LevelCompleted();
        Assert.False(f.FailedPanel.ActiveSelf);
        f.H.RunGameSeconds(6f);
        Assert.Equal(before + 1, f.Ads.Calls.Count(c => c == "ShowAd"));
        Assert.False(f.FailedButton1.ActiveSelf);
        Assert.True(f.CompleteButton1.ActiveSelf);
    }

    [Fact]
    public void Result_panel_delays_do_not_run_while_time_is_stopped()
    {
        using var f = new LevelFixture();
        // Six real seconds outlast both delays, so a delay counted in real time would show up as
        // an ad call or a visible button.
        Time.TimeScale = 0f;
        f.FailedPanel.SetActive(true);
        f.H.RunRealSeconds(6f);
        Assert.Empty(f.Ads.Calls);
        Assert.False(f.FailedButton1.ActiveSelf);
    }

    [Fact]
    public void A_result_panel_with_a_selected_level_beyond_the_mission_reads_the_last_level_and_shows_its_buttons()
    {
        using var f = new LevelFixture();
        // Stored after the level is built, so the index past the end meets the panel's own lookup
        // and not the level's start.
        Prefs.SetInt("SelectedLevel", 42);
        f.CompletePanel.SetActive(true);
        f.H.RunGameSeconds(5f);
        Assert.Equal("2000", f.CompleteCash.Text);
        Assert.True(f.CompleteButton1.ActiveSelf);
        Assert.Contains("ShowAd", f.Ads.Calls);
    }

    [Fact]
    public void The_first_pause_stores_sensitivity_three_and_leaves_the_look_alone()
    {
        using var f = new LevelFixture();
        // 4.5 differs from the 3 that the pause stores, so a pause that also applied its stored
        // value would be caught.
        f.Look.SetSensitivity(4.5f);
        f.Controller.GamePause();
        Assert.Equal(3f, Prefs.GetFloat("SensAim"));
        Assert.Equal("3.0", f.SensLabel.Text);
        Assert.Equal(4.5f, f.Look.sensitivity);
    }

    [Fact]
    public void Moving_the_slider_stores_shows_and_applies_the_sensitivity()
    {
        using var f = new LevelFixture();
        f.Controller.GamePause();
        f.SensSlider.Value = 5f;
        Assert.Equal(5f, Prefs.GetFloat("SensAim"));
        Assert.Equal("5.0", f.SensLabel.Text);
        Assert.Equal(5f, f.Look.sensitivity);
        Assert.Equal(5f, f.Look.sensitivityAmt);
    }

    /// <summary>
    /// 7.25 is applied in full but shown to one decimal, as 7.3. 40 and NaN are both replaced by 3.
    /// </summary>
    [Theory]
    [InlineData(7.25f, 7.25f, "7.3")]
    [InlineData(0.5f, 0.5f, "0.5")]
    // A value no slider could have saved plays, and shows, as the default (as on the options screen).
    [InlineData(40f, 3f, "3.0")]
    [InlineData(float.NaN, 3f, "3.0")]
    public void A_saved_sensitivity_turns_the_look_from_the_start_of_the_next_level_and_the_pause_shows_it(float saved, float applied, string shown)
    {
        using var f = new LevelFixture(savedBefore: () => Prefs.SetFloat("SensAim", saved));
        // Checked before the pause, so the value must come from the level's start and not from
        // opening the pause panel.
        Assert.Equal(applied, f.Look.sensitivity);
        Assert.Equal(applied, f.Look.sensitivityAmt);
        f.Controller.GamePause();
        Assert.Equal(shown, f.SensLabel.Text);
        Assert.Equal(applied, f.Look.sensitivity);
    }

    [Fact]
    public void With_nothing_saved_a_level_starts_with_the_authored_look()
    {
        using var f = new LevelFixture();
        // Starting a level must not write the key itself; the first pause does that.
        Assert.False(Prefs.HasKey("SensAim"));
        Assert.Equal(3f, f.Look.sensitivity);
    }

    [Theory]
    [InlineData(false, "Ammo : 12")]
    [InlineData(true, "authored")]
    public void The_ammo_label_writes_the_second_figure_unless_magazines_are_shown(bool showMags, string expected)
    {
        using var f = new LevelFixture();
        var o = new SceneObject("Ammo");
        var label = o.AddComponent<Label>();
        label.Text = "authored";
        var ammo = o.AddComponent<AmmoText1>();
        ammo.showMags = showMags;
        ammo.ammoGui2 = 12;
        f.H.Frame();
        Assert.Equal(expected, label.Text);
        // These two hold in both cases: with magazines shown the text is left alone, yet the
        // offset and the remembered figure are still brought up to date.
        Assert.Equal(ammo.horizontalOffset, ammo.horizontalOffsetAmt);
        Assert.Equal(12, ammo.oldAmmo2);
    }

    [Fact]
    public void The_ammo_label_is_rewritten_when_the_screen_width_changes()
    {
        using var f = new LevelFixture();
        var o = new SceneObject("Ammo");
        var label = o.AddComponent<Label>();
        var ammo = o.AddComponent<AmmoText1>();
        ammo.showMags = false;
        f.H.Frame();
        Assert.Equal("Ammo : 0", label.Text);
        // The foreign text is a probe. It survives a frame in which nothing changed, so the label
        // is not rewritten every frame, and it is replaced after the width grows by 100 although
        // the figure is still 0.
        label.Text = "scribbled";
        f.H.Frame();
        Assert.Equal("scribbled", label.Text);
        Screen.SetSize(Screen.Width + 100, Screen.Height);
        f.H.Frame();
        Assert.Equal("Ammo : 0", label.Text);
    }
}
