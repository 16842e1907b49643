/*
 * Plays through the ad test bench as a player would: it finds buttons by name, taps them, and
 * reads the outcome from the labels, the overlay and the log. The steps build on one another,
 * since both shows use the ads loaded by the first tap.
 */
using System.Numerics;
using Zolta.AdsSdk;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Ads;

public class AdsJourneyTests
{
    /// <summary>
    /// Taps the middle of the object's rectangle, so X 100 and width 50 give x 125, then runs three
    /// frames for the tap to take effect. The object needs a UIRect.
    /// </summary>
    static void Tap(AdsFixture f, SceneObject o)
    {
        var r = o.GetComponent<UIRect>().ScreenRect;
        f.Runner.Runtime.GetSystem<InputSystem>().Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        f.Runner.Frames(3);
    }

    [Fact]
    public void On_the_test_bench_a_player_loads_and_watches_an_interstitial_and_a_rewarded_video_and_switches_the_banner_by_touch()
    {
        using var f = new AdsFixture();
        // Replaces the fixture's 0, and the 2.1 seconds run below outlast it before the close
        // button is tapped.
        Mediation.Settings.InterstitialCloseSeconds = 2f;
        SceneRegistry.Register(AdsDemoScene.Name, AdsDemoScene.Build);
        f.Runner.LoadScene(AdsDemoScene.Name);
        f.Runner.Frames(2);

        Tap(f, SceneObject.Find("LOAD ADS"));
        f.Runner.RunRealSeconds(1.2f);
        Assert.Equal("interstitial: READY   |   rewarded video: READY", SceneObject.Find("Status").GetComponent<Label>().Text);

        Tap(f, SceneObject.Find("SHOW INTERSTITIAL"));
        Assert.Equal(AdKind.Interstitial, Mediation.Overlay.Kind);
        f.Runner.RunRealSeconds(2.1f);
        Tap(f, SceneObject.Find("Close Button"));
        Assert.False(Mediation.IsAdShowing);

        Tap(f, SceneObject.Find("SHOW REWARDED VIDEO"));
        Assert.Equal(AdKind.RewardedVideo, Mediation.Overlay.Kind);
        f.Runner.RunRealSeconds(1.2f);
        Tap(f, SceneObject.Find("Close Button"));
        Assert.False(Mediation.IsAdShowing);
        Assert.Contains("RewardedVideoAdRewardedEvent", f.Lines);

        Tap(f, SceneObject.Find("BANNER ON"));
        f.Runner.RunRealSeconds(0.6f);
        Assert.True(Mediation.IsBannerVisible);
        Tap(f, SceneObject.Find("BANNER OFF"));
        Assert.False(Mediation.IsBannerLoaded);

        var log = SceneObject.Find("Ads Log").GetComponent<Label>().Text;
        Assert.Equal("\nsimpleIronsorce\n##################\nsimpleIronsorce\n##################", log);
        Assert.Empty(f.Errors);
    }
}
