/*
 * Tests the simulated ad mediation through its static interface: loading, showing, closing,
 * pacing, failures, banners and the handling of the app key. Runner creates a headless runtime and
 * sets known load and countdown times; tests then advance real time and compare readiness flags
 * and events. SdkRecorder collects the events as text, and Take empties it so that the next check
 * sees only new ones. Outcomes of a show are raised on a later frame, which is why a frame usually
 * runs before they are read.
 */
using Zolta.AdsSdk;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.AdsSdk;

public class MediationTests
{
    const string Key = "a1b2c3d4";

    /// <summary>
    /// The settings are changed after the runner is created and before Init, and configure runs
    /// last so a test can override any of these times.
    /// </summary>
    static HeadlessRunner Runner(Action<MediationSettings> configure = null)
    {
        var h = new HeadlessRunner();
        var s = Mediation.Settings;
        s.InterstitialLoadSeconds = 1f;
        s.RewardedLoadSeconds = 2f;
        s.BannerLoadSeconds = 0.5f;
        s.InterstitialCloseSeconds = 3f;
        s.RewardedVideoSeconds = 5f;
        s.PacingSeconds = 45f;
        configure?.Invoke(s);
        return h;
    }

    [Fact]
    public void An_interstitial_is_ready_only_after_its_load_time_and_a_show_opens_the_ad_card()
    {
        using var h = Runner();
        var rec = new SdkRecorder();
        Mediation.Init(Key);
        Mediation.LoadInterstitial();
        h.RunRealSeconds(0.9f);
        Assert.False(Mediation.IsInterstitialReady());
        // 0.9 and 0.2 seconds add up to 1.1, just past the one-second load time.
        h.RunRealSeconds(0.2f);
        Assert.True(Mediation.IsInterstitialReady());
        Assert.Equal(new[] { "interstitial ready" }, rec.Take());

        Mediation.ShowInterstitial();
        Assert.True(Mediation.IsAdShowing);
        Assert.Equal(AdKind.Interstitial, Mediation.Overlay.Kind);
        Assert.Empty(rec.Events); // outcomes arrive later, never inside the call
        h.Frame();
        Assert.Equal(new[] { "interstitial opened", "interstitial shown" }, rec.Take());
        // Showing uses up the loaded ad, so another load is needed before the next one.
        Assert.False(Mediation.IsInterstitialReady());
    }

    [Fact]
    public void The_close_button_works_only_after_the_countdown_and_closing_fires_the_closed_event()
    {
        using var h = Runner();
        var rec = new SdkRecorder();
        Mediation.Init(Key);
        Mediation.LoadInterstitial();
        h.RunRealSeconds(1.1f);
        Mediation.ShowInterstitial();
        h.Frame();
        Assert.Equal(3, Mediation.Overlay.SecondsLeft);
        h.RunRealSeconds(1.5f);
        // 1.5 of the 3 seconds are left, and the display rounds up to 2.
        Assert.Equal(2, Mediation.Overlay.SecondsLeft);
        // A refused close returns false and leaves the ad on screen.
        Assert.False(Mediation.CloseAd());
        Assert.True(Mediation.IsAdShowing);
        h.RunRealSeconds(1.6f);
        Assert.True(Mediation.Overlay.CanClose);
        // Empties the recorder of the opening events, so that only the close is compared below.
        rec.Take();
        Assert.True(Mediation.CloseAd());
        Assert.False(Mediation.IsAdShowing);
        h.Frame();
        Assert.Equal(new[] { "interstitial closed" }, rec.Take());
    }

    [Fact]
    public void After_an_interstitial_closes_none_is_ready_again_until_the_pacing_time_has_passed()
    {
        // Closing is allowed at once, so the ten seconds of pacing are the only long wait.
        using var h = Runner(s => { s.PacingSeconds = 10f; s.InterstitialCloseSeconds = 0f; });
        var rec = new SdkRecorder();
        Mediation.Init(Key);
        Mediation.LoadInterstitial();
        h.RunRealSeconds(1.1f);
        Mediation.ShowInterstitial();
        h.Frame();
        Mediation.CloseAd();
        Mediation.LoadInterstitial();
        h.RunRealSeconds(2f);
        // The new load has had twice its one second, so only pacing keeps the ad from being ready.
        Assert.False(Mediation.IsInterstitialReady());
        rec.Take();
        Mediation.ShowInterstitial();
        h.Frame();
        Assert.Equal(new[] { "interstitial show failed 524" }, rec.Take());
        // 2 + 8.2 seconds passes the ten of pacing. The load asked for earlier is still good, so
        // no second request is needed.
        h.RunRealSeconds(8.2f);
        Assert.True(Mediation.IsInterstitialReady());
    }

    [Fact]
    public void A_rewarded_video_reports_its_events_in_order_and_is_fetched_again_after_closing()
    {
        using var h = Runner();
        var rec = new SdkRecorder();
        Mediation.Init(Key);
        // Nothing asks for the video: it is fetched after Init and takes its two seconds.
        h.RunRealSeconds(2.1f);
        Assert.True(Mediation.IsRewardedVideoAvailable());
        Assert.Equal(new[] { "video available True" }, rec.Take());

        Mediation.ShowRewardedVideo();
        h.RunRealSeconds(4f);
        Assert.False(Mediation.CloseAd()); // the video is still playing
        // 4 + 1.2 seconds goes past the five-second video, after which closing is allowed.
        h.RunRealSeconds(1.2f);
        Assert.True(Mediation.CloseAd());
        h.Frame();
        // Availability drops once the video has started, and the reward comes before the close, so
        // a game can count on having it by then.
        Assert.Equal(new[]
        {
            "video opened", "video started", "video available False", "video ended",
            "video rewarded DefaultRewardedVideo", "video closed",
        }, rec.Take());
        // Closing starts the next fetch by itself, with the same two-second load.
        h.RunRealSeconds(2.1f);
        Assert.Equal(new[] { "video available True" }, rec.Take());
    }

    /// <summary>
    /// The last row has no forced failure but a fill rate of 0, which must give the same code as
    /// NoFill.
    /// </summary>
    public static TheoryData<SimulatedFailure, float, int> FailingLoads => new()
    {
        { SimulatedFailure.NoFill, 1f, 509 },
        { SimulatedFailure.LoadError, 1f, 510 },
        { SimulatedFailure.None, 0f, 509 },
    };

    [Theory]
    [MemberData(nameof(FailingLoads))]
    public void A_load_that_finds_no_ad_reports_its_error_through_events_only(SimulatedFailure failure, float fillRate, int code)
    {
        using var h = Runner(s => { s.Failure = failure; s.FillRate = fillRate; });
        var rec = new SdkRecorder();
        Mediation.Init(Key);
        Mediation.LoadInterstitial();
        Mediation.LoadBanner(BannerSize.Banner, BannerPosition.Top);
        // Three seconds outlasts all the loads: 0.5 for the banner, 1 for the interstitial and 2
        // for the video.
        h.RunRealSeconds(3f);
        Assert.False(Mediation.IsInterstitialReady());
        Assert.False(Mediation.IsRewardedVideoAvailable());
        Assert.False(Mediation.IsBannerVisible);
        Assert.Contains($"interstitial load failed {code}", rec.Events);
        Assert.Contains($"banner load failed {code}", rec.Events);
        Assert.DoesNotContain("video available True", rec.Events);

        // The interstitial can be asked again once the failure clears.
        Mediation.Settings.Failure = SimulatedFailure.None;
        Mediation.Settings.FillRate = 1f;
        Mediation.LoadInterstitial();
        h.RunRealSeconds(1.1f);
        Assert.True(Mediation.IsInterstitialReady());
    }

    [Fact]
    public void A_partial_fill_rate_fills_about_that_share_of_loads()
    {
        // With these times at zero, each load is settled within the single frame of its loop pass.
        using var h = Runner(s => { s.FillRate = 0.3f; s.InterstitialLoadSeconds = 0f; s.InterstitialCloseSeconds = 0f; s.PacingSeconds = 0f; });
        int filled = 0, failed = 0;
        Mediation.InterstitialReady += () => filled++;
        Mediation.InterstitialLoadFailed += _ => failed++;
        // Only the interstitial unit is started, so no video or banner takes part.
        Mediation.Init(Key, AdUnits.Interstitial);
        for (int i = 0; i < 400; i++)
        {
            Mediation.LoadInterstitial();
            h.Frame();
            if (Mediation.IsInterstitialReady())
            {
                // A filled ad is shown and closed at once, so that the next pass can load again.
                Mediation.ShowInterstitial();
                Assert.True(Mediation.CloseAd());
            }
        }
        // Each of the 400 loads must raise exactly one of the two events in total.
        Assert.Equal(400, filled + failed);
        // The expected count is 0.3 × 400 = 120. The standard deviation is about 9, so the 40
        // either way leaves over four of them before chance alone would fail the test.
        Assert.InRange(filled, 80, 160);
    }

    /// <summary>
    /// None stands for skipping Init altogether; Banner starts the SDK without the two units that
    /// are then shown.
    /// </summary>
    public static TheoryData<string, AdUnits, string> RefusedShows => new()
    {
        { "not initialised", AdUnits.None, "501" },
        { "unit left out", AdUnits.Banner, "502" },
        { "nothing loaded", AdUnits.All, "509" },
    };

    [Theory]
    [MemberData(nameof(RefusedShows))]
    public void A_show_that_cannot_happen_fails_through_its_event_and_puts_nothing_on_screen(string why, AdUnits units, string code)
    {
        // A 100-second load keeps the video from being ready in the "nothing loaded" row.
        using var h = Runner(s => s.RewardedLoadSeconds = 100f);
        var rec = new SdkRecorder();
        if (units != AdUnits.None) Mediation.Init(Key, units);
        Mediation.ShowInterstitial();
        Mediation.ShowRewardedVideo();
        h.Frame();
        Assert.False(Mediation.IsAdShowing, why);
        Assert.Equal(new[] { $"interstitial show failed {code}", $"video show failed {code}" }, rec.Take());
    }

    [Fact]
    public void A_second_ad_cannot_open_over_the_one_on_screen()
    {
        using var h = Runner();
        var rec = new SdkRecorder();
        Mediation.Init(Key);
        Mediation.LoadInterstitial();
        // 2.1 seconds is enough for both loads, so the video is only unavailable because an ad is
        // on screen.
        h.RunRealSeconds(2.1f);
        Mediation.ShowInterstitial();
        Assert.False(Mediation.IsRewardedVideoAvailable());
        Mediation.ShowRewardedVideo();
        h.Frame();
        Assert.Contains("video show failed 520", rec.Events);
        // The refused show must leave the first ad in place.
        Assert.Equal(AdKind.Interstitial, Mediation.Overlay.Kind);
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_the_other_handlers_still_hear_the_event()
    {
        using var h = Runner();
        using var log = new LogCapture();
        bool heard = false;
        // The throwing handler is added first; the second would not be reached if one exception
        // ended the whole event.
        Mediation.InterstitialReady += () => throw new InvalidOperationException("bad handler");
        Mediation.InterstitialReady += () => heard = true;
        Mediation.Init(Key);
        Mediation.LoadInterstitial();
        h.RunRealSeconds(1.1f);
        Assert.True(heard);
        Assert.Contains(log.Of(LogLevel.Error), e => e.Contains("bad handler"));
    }

    [Fact]
    public void Loads_and_countdowns_run_on_while_the_game_is_paused()
    {
        using var h = Runner(s => s.InterstitialCloseSeconds = 2f);
        // Stops game time, so the load and the countdown below can only finish if they follow real
        // time.
        Time.TimeScale = 0f;
        Mediation.Init(Key);
        Mediation.LoadInterstitial();
        h.RunRealSeconds(1.1f);
        Assert.True(Mediation.IsInterstitialReady());
        Mediation.ShowInterstitial();
        h.RunRealSeconds(2.1f);
        Assert.True(Mediation.CloseAd());
    }

    [Fact]
    public void The_banner_shows_once_loaded_and_can_be_hidden_shown_and_destroyed()
    {
        using var h = Runner();
        var rec = new SdkRecorder();
        Mediation.Init(Key);
        Mediation.LoadBanner(BannerSize.Banner, BannerPosition.Top);
        Assert.False(Mediation.IsBannerVisible);
        h.RunRealSeconds(0.6f);
        Assert.True(Mediation.IsBannerVisible);
        Mediation.HideBanner();
        Assert.False(Mediation.IsBannerVisible);
        Mediation.DisplayBanner();
        Assert.True(Mediation.IsBannerVisible);
        Mediation.DestroyBanner();
        Assert.False(Mediation.IsBannerLoaded);
        Mediation.DestroyBanner(); // destroying nothing is harmless
        // Hiding, displaying and destroying raise no recorded event; only the load does.
        Assert.Equal(new[] { "banner loaded" }, rec.Take());
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("key with spaces")]
    [InlineData("semi;colon")]
    public void A_missing_or_malformed_app_key_leaves_the_sdk_uninitialised(string key)
    {
        using var h = Runner();
        Mediation.Init(key);
        Assert.False(Mediation.IsInitialised);
    }

    [Fact]
    public void The_app_key_never_reaches_the_log_in_full()
    {
        using var h = Runner();
        using var log = new LogCapture();
        Mediation.Init(Key);
        // The second call covers the repeated start, whose log lines must not show the key either.
        Mediation.Init(Key);
        Mediation.ValidateIntegration();
        Assert.NotEmpty(log.All);
        Assert.DoesNotContain(log.Lines, l => l.Contains(Key));
        // The key may appear only as its first four characters followed by four asterisks.
        Assert.Contains(log.Lines, l => l.Contains("a1b2****"));
    }

    [Fact]
    public void The_integration_check_warns_when_nothing_listens_for_rewards()
    {
        using var h = Runner();
        using var log = new LogCapture();
        // First of three checks: before Init it warns about the missing start, after Init about
        // the missing reward handler, and once a handler is added it adds no warning, which makes
        // two in total.
        Mediation.ValidateIntegration();
        Mediation.Init(Key);
        Mediation.ValidateIntegration();
        Mediation.RewardedVideoAdRewarded += _ => { };
        Mediation.ValidateIntegration();
        var warnings = log.Of(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("never initialised", warnings[0]);
        Assert.Contains("no rewarded video handler", warnings[1]);
    }
}
