/*
 * Runs the two loading screens, loding and its level variant loding1, on hand-built objects
 * instead of their scenes. Build creates the screen together with a recorder for ad messages, and
 * the tests then advance scaled or real time and read the percentage text, the bar and the load
 * operation. The bar first climbs in timed steps, and once the load exists it follows that load's
 * progress from 50% upwards.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Menus;

public class LoadingScreenTests
{
    /// <summary>Stands in for the ads object and writes down the messages the façade sends it.</summary>
    sealed class AdsMessages : Component
    {
        /// <summary>
        /// The type is private to this class, so messages can reach it only through its method
        /// names, which must therefore stay as they are.
        /// </summary>
        public readonly List<string> Received = new();
        public void LoadAd() => Received.Add("LoadAd");
        public void LoadAd_Rewards() => Received.Add("LoadAd_Rewards");
        public void ShowAd() => Received.Add("ShowAd");
    }

    static (loding screen, AdsMessages ads) Build(MenuFixture f, bool level)
    {
        loding screen = null;
        AdsMessages ads = null;
        f.Runner.Runtime.Build(() =>
        {
            // The recorder must carry this exact name to be taken for the ads object.
            ads = new SceneObject(Monotization.AdsControllerName).AddComponent<AdsMessages>();
            var o = new SceneObject("Loading");
            screen = level ? o.AddComponent<loding1>() : o.AddComponent<loding>();
            screen.slider = new SceneObject("Bar", o.Transform).AddComponent<UIImage>();
            screen.slider.FillMethod = FillMethod.Horizontal;
            screen.slider.FillAmount = 0f;
            screen.progressText = new SceneObject("Percent", o.Transform).AddComponent<Label>();
        });
        return (screen, ads);
    }

    [Theory]
    [InlineData(false, "MainMenu")]
    [InlineData(true, "ZoltaGame")]
    public void The_bar_climbs_17_34_51_then_shows_the_load_on_its_second_half(bool level, string next)
    {
        using var f = new MenuFixture();
        var (screen, ads) = Build(f, level);
        f.Runner.Frame();
        Assert.Equal("0%", screen.progressText.Text);
        Assert.Equal(new[] { "LoadAd", "LoadAd_Rewards" }, ads.Received);

        // Steps fall one second apart; the extra 0.01 s carries over to the next check, which
        // reads 34% at 2.01 s.
        f.Runner.RunGameSeconds(1.01f);
        Assert.Equal("17%", screen.progressText.Text);
        f.Runner.RunGameSeconds(1f);
        Assert.Equal("34%", screen.progressText.Text);
        Assert.Null(screen.LoadOperation);
        Assert.DoesNotContain("ShowAd", ads.Received);

        // Stops on the frame that creates the load, so activation can be held back before the new
        // scene replaces the screen under test.
        f.Runner.RunUntil(() => screen.LoadOperation != null, 2f);
        var load = screen.LoadOperation;
        load.AllowSceneActivation = false;
        Assert.Equal(next, load.SceneName);
        Assert.Equal(level ? 1 : 0, ads.Received.Count(m => m == "ShowAd"));
        // The load's first frame reads progress 0, which maps to 50%: lower than the last step's 51%.
        Assert.Equal("50%", screen.progressText.Text);

        f.Runner.RunRealSeconds(1.5f);
        Assert.Equal(0.9f, load.Progress, 3);
        // The load fills the upper half of the bar: 0.5 + 0.9 / 2 = 0.95.
        Assert.Equal("95%", screen.progressText.Text);
        Assert.Equal(0.95f, screen.slider.FillAmount, 3);
    }

    [Fact]
    public void The_steps_wait_in_scaled_time_so_a_stopped_clock_holds_the_bar()
    {
        using var f = new MenuFixture();
        var (screen, _) = Build(f, false);
        Time.TimeScale = 0f;

        // Four real seconds would be enough for all three steps if they ignored the time scale.
        f.Runner.RunRealSeconds(4f);

        Assert.Equal("0%", screen.progressText.Text);
        Assert.Null(screen.LoadOperation);
    }

    [Fact]
    public void The_level_loading_screen_reads_the_selected_level_when_it_starts()
    {
        using var f = new MenuFixture();
        Prefs.SetInt("SelectedLevel", 6);
        var (screen, _) = Build(f, true);
        f.Runner.Frame();

        Assert.Equal(6, ((loding1)screen).selectedLevelNumber);
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so 12.5 and 37.5 are true ties and go to the even
    /// neighbours 12 and 38.
    /// </summary>
    [Theory]
    [InlineData(0.17f, "17%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.995f, "100%")]
    public void Percentages_round_to_the_nearest_whole_number_and_halves_to_even(float fill, string text)
    {
        Assert.Equal(text, loding.Percent(fill));
    }
}
