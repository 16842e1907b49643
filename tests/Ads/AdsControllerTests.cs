/*
 * Sends the game's ad requests through the static Monotization calls to an AdsController in a
 * headless scene and checks which network answers. The controller goes through a queue of networks
 * in priority order, and the first that has an ad serves. It then writes "simple" and the
 * network's name to its label, or to the debug log when it has no label. The queues are static and
 * outlast a scene, so AdsFixture clears them between tests. Mediation is the SDK side and
 * N_CustomAds the in-house one; tests advance the runner to let SDK loads finish.
 */
using Zolta.AdsSdk;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Ads;

public class AdsControllerTests
{
    /// <summary>
    /// Follows each served line in the label, so one SDK show reads
    /// "\nsimpleIronsorce\n##################".
    /// </summary>
    const string Separator = "\n##################";

    /// <summary>
    /// Builds a controller, by default with a stretched canvas for its label, and runs one frame so
    /// that its start-up is over before the test makes a request.
    /// </summary>
    static AdsController Place(AdsFixture f, bool withLabel = true)
    {
        AdsController c = null;
        f.Runner.Runtime.Build(() =>
        {
            var canvas = withLabel ? new SceneObject("Canvas") : null;
            if (canvas != null) { canvas.AddComponent<Canvas>(); canvas.AddComponent<UIRect>().Stretch(); }
            c = AdsSceneKit.AddAdsController(null, canvas?.Transform);
        });
        f.Runner.Frame();
        return c;
    }

    /// <summary>
    /// The rows cover each combination of the two sources. With both ready the SDK wins because
    /// Ironsorce is first in the queue; with neither, served is null and the label stays empty.
    /// </summary>
    [Theory]
    [InlineData(true, true, "simpleIronsorce")]
    [InlineData(true, false, "simpleIronsorce")]
    [InlineData(false, true, "simpleCustomeAds")]
    [InlineData(false, false, null)]
    public void A_show_is_served_by_the_first_network_in_priority_order_that_has_an_ad(bool sdkReady, bool inHouseLoaded, string served)
    {
        using var f = new AdsFixture();
        var c = Place(f);
        if (sdkReady)
        {
            Mediation.LoadInterstitial();
            f.Runner.RunRealSeconds(1.1f);
        }
        if (inHouseLoaded) N_CustomAds.Instance().LoadAds();

        Monotization.ShowAds(true);

        Assert.Equal(served == null ? "" : "\n" + served + Separator, c.text.Text);
        Assert.Equal(sdkReady, Mediation.IsAdShowing);
        // The in-house entry keeps its flag unless it was the one that served.
        Assert.Equal(inHouseLoaded && sdkReady, N_CustomAds.Instance().hasAd);
    }

    [Fact]
    public void After_a_load_with_no_sdk_ad_the_in_house_entry_serves_once_and_the_next_show_finds_nothing()
    {
        using var f = new AdsFixture();
        // Set before the load so that the SDK's interstitial cannot arrive between the shows,
        // which leaves the first one to the in-house entry.
        Mediation.Settings.InterstitialLoadSeconds = 5f;
        var c = Place(f);
        Monotization.LoadAds();
        Monotization.ShowAds();
        Monotization.ShowAds();
        // One line for two shows: the second found the in-house flag spent and the SDK still
        // loading, so it wrote nothing.
        Assert.Equal("\nsimpleCustomeAds" + Separator, c.text.Text);
        Assert.False(Mediation.IsAdShowing);
        // The SDK's interstitial was asked for too and arrives later.
        f.Runner.RunRealSeconds(5.1f);
        Monotization.ShowAds();
        Assert.EndsWith("\nsimpleIronsorce" + Separator, c.text.Text);
    }

    [Fact]
    public void With_ads_purchased_nothing_is_initialised_and_every_request_returns_after_the_analytics_call()
    {
        using var f = new AdsFixture();
        // Stored before Place, because the controller's start-up is what would otherwise
        // initialise the networks.
        Prefs.SetInt("productPurchased", 1);
        var c = Place(f);
        Monotization.LoadAds();
        f.Runner.RunRealSeconds(3f);
        Monotization.ShowAds();
        Monotization.ShowRewardAds();
        Assert.False(Mediation.IsInitialised);
        // The backing fields are read directly, since calling Instance() would create the very
        // adapter whose absence is checked.
        Assert.Null(N_IronSorce._instance);
        Assert.Null(N_CustomAds._instance);
        Assert.Equal("", c.text.Text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_non_facebook_show_passes_over_a_facebook_entry_even_when_it_is_first_and_has_an_ad()
    {
        using var f = new AdsFixture();
        var c = Place(f);
        // Replaces the queue that start-up built. The factory serves Facebook through the same SDK
        // adapter as Ironsorce, so the one interstitial loaded below gives this entry an ad.
        AdsController._NetWorks = new Queue<NetworkType>(new[] { NetworkType.Facebook, NetworkType.CustomeAds });
        Mediation.LoadInterstitial();
        f.Runner.RunRealSeconds(1.1f);
        N_CustomAds.Instance().LoadAds();
        Monotization.ShowAdsNonFB();
        Assert.Equal("\nsimpleCustomeAds" + Separator, c.text.Text);
        Assert.False(Mediation.IsAdShowing);
        // The plain show does not pass over Facebook, and the SDK's interstitial is still unused,
        // so the first entry serves this time.
        Monotization.ShowAds();
        Assert.EndsWith("\nsimpleFacebook" + Separator, c.text.Text);
    }

    [Fact]
    public void A_rewarded_show_plays_the_sdk_video_and_the_payout_reaches_the_reward_listeners()
    {
        using var f = new AdsFixture();
        var c = Place(f);
        var rewards = new List<(RewardType, RewardedVideoResult, int)>();
        AdsManager.rewardedVideoCallBack += (t, r, v) => rewards.Add((t, r, v));
        f.Runner.RunRealSeconds(1.1f);
        Monotization.ShowRewardAds();
        Assert.Equal("\nsimpleIronsorce" + Separator, c.text.Text);
        Assert.Contains(f.Lines, l => l.Contains("integration check"));
        // The rewarded video lasts 1 second under the fixture, so after 1.2 seconds it has played
        // through and can be closed with the reward earned.
        f.Runner.RunRealSeconds(1.2f);
        Assert.True(Mediation.CloseAd());
        f.Runner.Frame();
        // Assert.All passes on an empty list, so this line is what proves that a payout arrived.
        Assert.NotEmpty(rewards);
        Assert.All(rewards, r => Assert.Equal((RewardType.Cash, RewardedVideoResult.Completed, 1), r));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void One_reward_is_paid_out_once_however_many_controllers_have_started()
    {
        using var f = new AdsFixture();
        SceneRegistry.Register("AdsTest.WithController", () => AdsSceneKit.AddAdsController());
        Place(f);
        f.Runner.LoadScene("AdsTest.WithController");
        f.Runner.Frame();
        f.Runner.LoadScene("AdsTest.WithController");
        f.Runner.Frame();
        // Three controllers have started by now, one from Place and one from each scene load. If
        // each had added a reward handler of its own, a single video would pay out three times.
        int rewards = 0;
        AdsManager.rewardedVideoCallBack += (_, _, _) => rewards++;
        f.Runner.RunRealSeconds(1.1f);
        Monotization.ShowRewardAds();
        f.Runner.RunRealSeconds(1.2f);
        Assert.Equal(1, f.Count("RewardedVideoAdRewardedEvent"));
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Without_a_label_the_served_line_goes_to_the_debug_log()
    {
        using var f = new AdsFixture();
        Place(f, withLabel: false);
        N_CustomAds.Instance().LoadAds();
        Monotization.ShowAds();
        Assert.Contains("simpleCustomeAds", f.Lines);
    }

    [Fact]
    public void The_queue_peek_lists_each_interstitial_network_with_its_availability()
    {
        using var f = new AdsFixture();
        var c = Place(f);
        N_CustomAds.Instance().LoadAds();
        c.printQueuePeek();
        // No time has passed for an SDK load to finish, while the in-house flag is set by LoadAds
        // at once.
        Assert.Contains("Ironsorce has ad =False", f.Lines);
        Assert.Contains("CustomeAds has ad =True", f.Lines);
    }

    [Fact]
    public void A_controller_in_a_later_scene_reuses_the_queues_of_the_first()
    {
        using var f = new AdsFixture();
        SceneRegistry.Register("AdsTest.WithController", () => AdsSceneKit.AddAdsController());
        Place(f);
        var first = AdsController._NetWorks;
        f.Runner.LoadScene("AdsTest.WithController");
        f.Runner.Frame();
        // Same compares references, so a later controller that built an equal queue afresh would
        // fail here.
        Assert.Same(first, AdsController._NetWorks);
    }

    [Fact]
    public void A_request_that_arrives_before_the_controller_has_started_is_still_served()
    {
        using var f = new AdsFixture();
        // No frame is run after this, so the controller's start-up has not happened when the two
        // requests arrive.
        f.Runner.Runtime.Build(() => AdsSceneKit.AddAdsController());
        Monotization.LoadAds(); // e.g. from a menu component whose start-up ran first
        Monotization.ShowAds();
        Assert.Contains("simpleCustomeAds", f.Lines);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Going_through_several_scenes_says_already_initialised_once()
    {
        using var f = new AdsFixture();
        SceneRegistry.Register("AdsTest.Again", () => AdsSceneKit.AddAdsController());
        Place(f);
        for (int i = 0; i < 3; i++)
        {
            f.Runner.LoadScene("AdsTest.Again");
            f.Runner.Frame();
        }
        // Four controllers start in this test, one from Place and three from the loop, yet the
        // notice may appear once and not once per scene.
        Assert.Equal(1, f.Lines.Count(l => l.StartsWith("Mediation: already initialised")));
    }

    [Fact]
    public void A_pause_ad_shows_in_the_call_that_asks_for_it_or_not_at_all()
    {
        using var f = new AdsFixture();
        Place(f);
        // Still loading when the pause asks: nothing now, and nothing once the load completes.
        Mediation.LoadInterstitial();
        Monotization.ShowAds(true);
        Assert.False(Mediation.IsAdShowing);
        f.Runner.RunRealSeconds(2f);
        Assert.True(Mediation.IsInterstitialReady());
        Assert.False(Mediation.IsAdShowing);
        // Ready when the pause asks: on screen before the next frame reads any click.
        Monotization.ShowAds(true);
        Assert.True(Mediation.IsAdShowing);
    }
}
