/*
 * Tests that each static Monotization call turns into messages sent by name to a scene object
 * called AdsController or BannerController. The Requests table drives two theories: with both
 * objects present, the messages must reach the right one in order; with neither present, the call
 * must report one error and return. Probe plays both controllers, and a last theory checks the
 * debug line that some calls write first.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Ads;

public class MonotizationTests
{
    /// <summary>Stands in for both controllers and writes down every message it gets.</summary>
    sealed class Probe : Component
    {
        /// <summary>
        /// Keeps messages in order of arrival, since LoadAds must send LoadAd before
        /// LoadAd_Rewards.
        /// </summary>
        public readonly List<string> Got = new();
        public void LoadAd() => Got.Add("LoadAd");
        public void LoadAd_Rewards() => Got.Add("LoadAd_Rewards");
        public void ShowAd() => Got.Add("ShowAd");
        public void ShowAdNonFB() => Got.Add("ShowAdNonFB");
        public void ShowAd_Reward() => Got.Add("ShowAd_Reward");
        public void HandleShowResult() => Got.Add("HandleShowResult");
        public void showBanner() => Got.Add("showBanner");
        public void hideBanner() => Got.Add("hideBanner");
    }

    /// <summary>
    /// Each row holds a label, the call, the object it should reach and the messages expected
    /// there. The calls are delegates, so nothing is sent until a test has set up its fixture.
    /// ShowAds has three rows because its argument must not change the message.
    /// </summary>
    public static TheoryData<string, Action, string, string[]> Requests => new()
    {
        { "LoadAds", () => Monotization.LoadAds(), "AdsController", new[] { "LoadAd", "LoadAd_Rewards" } },
        { "LoadRewardAds", () => Monotization.LoadRewardAds(), "AdsController", new[] { "LoadAd_Rewards" } },
        { "ShowAds", () => Monotization.ShowAds(), "AdsController", new[] { "ShowAd" } },
        { "ShowAds(true)", () => Monotization.ShowAds(true), "AdsController", new[] { "ShowAd" } },
        { "ShowAds(false)", () => Monotization.ShowAds(false), "AdsController", new[] { "ShowAd" } },
        { "ShowAdsNonFB", () => Monotization.ShowAdsNonFB(), "AdsController", new[] { "ShowAdNonFB" } },
        { "ShowRewardAds", () => Monotization.ShowRewardAds(), "AdsController", new[] { "ShowAd_Reward" } },
        { "BroadcastReward", () => Monotization.BroadcastReward(), "AdsController", new[] { "HandleShowResult" } },
        { "ShowBannerAd", () => Monotization.ShowBannerAd(), "BannerController", new[] { "showBanner" } },
        { "HideBannerAd", () => Monotization.HideBannerAd(), "BannerController", new[] { "hideBanner" } },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_is_a_message_by_name_to_its_well_known_object(string request, Action call, string target, string[] messages)
    {
        using var f = new AdsFixture();
        Probe ads = null, banner = null;
        f.Runner.Runtime.Build(() =>
        {
            // The object names are the addresses, so they must match the target column exactly.
            ads = new SceneObject("AdsController").AddComponent<Probe>();
            banner = new SceneObject("BannerController").AddComponent<Probe>();
        });
        call();
        var receiver = target == "AdsController" ? ads : banner;
        var other = target == "AdsController" ? banner : ads;
        Assert.Equal(messages, receiver.Got);
        // The other probe must stay empty, which catches a message sent to both objects.
        Assert.Empty(other.Got);
        Assert.True(f.Errors.Count == 0, request);
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_missing_controller_object_is_an_error_report_and_the_caller_goes_on(string request, Action call, string target, string[] messages)
    {
        using var f = new AdsFixture();
        var ex = Record.Exception(call);
        Assert.Null(ex);
        // One report per request: a load that found no controller does not go on to the rewarded load.
        var error = Assert.Single(f.Errors);
        Assert.Contains($"no object named '{target}'", error);
        // For LoadAds this is LoadAd, the first of its two messages, so the single report must
        // name the one that failed first.
        Assert.Contains(messages[0], error);
        Assert.False(string.IsNullOrEmpty(request));
    }

    [Theory]
    [InlineData("ShowRewardAds", "ShowRewardAds")]
    [InlineData("ShowBannerAd", "Banner - Show")]
    [InlineData("HideBannerAd", "Banner - Hide")]
    public void Some_requests_write_their_debug_line_before_sending(string request, string line)
    {
        using var f = new AdsFixture();
        // Type.EmptyTypes picks the overload without parameters, and the null target fits because
        // the methods are static.
        typeof(Monotization).GetMethod(request, Type.EmptyTypes)!.Invoke(null, null);
        // No controller exists here, so the send fails; the debug line must still be the first one
        // captured.
        Assert.Equal(line, f.Lines[0]);
    }
}
