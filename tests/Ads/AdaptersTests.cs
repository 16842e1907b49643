/*
 * Checks the singletons that stand between the game and its ad sources: which one the factory
 * returns for a network, and how availability follows loading and showing. Tests that touch an
 * adapter open an AdsFixture first, because the adapters live in static fields that the fixture
 * clears. Creating N_IronSorce initialises Mediation, so the rewarded tests call its Instance()
 * before they use R_IronSource.
 */
using Zolta.AdsSdk;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Ads;

public class AdaptersTests
{
    public static TheoryData<NetworkType> AllNetworks()
    {
        var d = new TheoryData<NetworkType>();
        foreach (NetworkType t in Enum.GetValues<NetworkType>()) d.Add(t);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllNetworks))]
    public void The_factory_serves_the_in_house_entry_for_custom_ads_and_the_sdk_adapter_for_every_other_network(NetworkType type)
    {
        using var f = new AdsFixture();
        // Facebook, for example, also expects N_IronSorce, since CustomeAds alone has an entry of
        // its own. Rewards come from R_IronSource even for CustomeAds.
        IAds expected = type == NetworkType.CustomeAds ? N_CustomAds.Instance() : N_IronSorce.Instance();
        Assert.Same(expected, NetworkFactory.Network(type, null));
        Assert.Same(R_IronSource.Instance(), NetworkFactory.Network_Rewards(type, null));
    }

    [Fact]
    public void The_in_house_flag_is_not_a_counter_two_loads_are_consumed_by_one_show()
    {
        using var f = new AdsFixture();
        var ads = N_CustomAds.Instance();
        Assert.False(ads.IsAviableIntersitial());
        ads.LoadAds();
        ads.LoadAds();
        Assert.True(ads.IsAviableIntersitial());
        ads.ShowAds();
        Assert.False(ads.IsAviableIntersitial());
    }

    [Fact]
    public void The_sdk_adapter_initialises_the_sdk_with_the_configured_key_and_loads_only_when_nothing_is_ready()
    {
        using var f = new AdsFixture();
        var ads = N_IronSorce.Instance();
        Assert.True(Mediation.IsInitialised);
        ads.LoadAds();
        f.Runner.RunRealSeconds(1.1f);
        Assert.True(ads.IsAviableIntersitial());
        // Taken once an interstitial is ready, so an equal count after the second LoadAds proves
        // that it sent no new request.
        int asked = Mediation.InterstitialLoadRequests;
        ads.LoadAds();
        Assert.Equal(asked, Mediation.InterstitialLoadRequests);
        ads.ShowAds();
        Assert.True(Mediation.IsAdShowing);
        Assert.DoesNotContain(f.Lines, l => l.Contains(AdsConfig.IronSource));
    }

    [Fact]
    public void The_rewarded_flag_follows_the_sdk_so_a_video_can_be_offered_and_a_clear_flag_shows_nothing()
    {
        using var f = new AdsFixture();
        N_IronSorce.Instance();
        var rewarded = R_IronSource.Instance();
        // The fixture's one-second rewarded load has not run yet, so hasAd is still clear and
        // nothing may open.
        rewarded.ShowAds();
        Assert.False(Mediation.IsAdShowing);
        Assert.False(rewarded.IsAviableIntersitial());
        Assert.Contains("False", f.Lines);

        f.Runner.RunRealSeconds(1.1f);
        Assert.True(rewarded.hasAd); // set by the availability event
        Assert.Contains("RewardedVideoAvailabilityChangedEvent +True", f.Lines);
        Assert.True(rewarded.IsAviableIntersitial());
        rewarded.ShowAds();
        // No frame runs between the show and this check, so the flag has to be clear by the time
        // ShowAds returns.
        Assert.False(rewarded.hasAd);
        Assert.Equal(AdKind.RewardedVideo, Mediation.Overlay.Kind);
    }

    [Fact]
    public void A_show_failure_is_logged_with_the_sdk_error_text()
    {
        using var f = new AdsFixture();
        N_IronSorce.Instance();
        var rewarded = R_IronSource.Instance();
        rewarded.hasAd = true; // stale: the SDK has nothing yet
        rewarded.ShowAds();
        f.Runner.Frame();
        Assert.Contains("RewardedVideoAdShowFailedEvent" + AdError.NoFill, f.Lines);
    }

    [Fact]
    public void The_configuration_lists_are_new_on_every_call_in_the_shipped_order()
    {
        var a = AdsConfig.NetWorks();
        // If NetWorks handed out one shared list, this would empty the result of the next call
        // too.
        a.Clear();
        Assert.Equal(new[] { NetworkType.Ironsorce, NetworkType.CustomeAds }, AdsConfig.NetWorks());
        Assert.Equal(new[] { NetworkType.Ironsorce }, AdsConfig.RewardsNetWorks());
        Assert.Equal("4e2c9f71", AdsConfig.DefaultAppKey);
    }
}
