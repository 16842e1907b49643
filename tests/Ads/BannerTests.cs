/*
 * Checks that BannerController keeps no more than one FB_Banner alive while show and hide messages
 * arrive, through repeated shows, a hide and show in one frame, and scene loads. Place creates the
 * controller, gives it a frame to start and then initialises Mediation, so banner requests come
 * after it. Banners take 0.5 seconds to load under AdsFixture, which is why tests run 0.6 before
 * they expect one on screen.
 */
using Zolta.AdsSdk;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Ads;

public class BannerTests
{
    /// <summary>
    /// Counts active banners in Runtime.Current, so a fixture has to be alive when it is called.
    /// </summary>
    static int LiveBanners()
    {
        var list = new List<FB_Banner>();
        Runtime.Current.CollectAll(list, includeInactive: false);
        return list.Count;
    }

    static BannerController Place(AdsFixture f)
    {
        BannerController c = null;
        f.Runner.Runtime.Build(() => c = AdsSceneKit.AddBannerController());
        f.Runner.Frame();
        Mediation.Init("a1b2c3d4");
        return c;
    }

    [Fact]
    public void Two_show_messages_in_a_row_put_up_one_banner()
    {
        using var f = new AdsFixture();
        Place(f);
        Monotization.ShowBannerAd();
        Monotization.ShowBannerAd();
        f.Runner.RunRealSeconds(0.6f);
        Assert.Equal(1, LiveBanners());
        Assert.True(Mediation.IsBannerVisible);
    }

    /// <summary>
    /// With sameFrame true, the new show comes before any frame has run since the hide, and the
    /// controller must not take the outgoing banner for one it can keep.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hiding_removes_the_banner_and_the_next_show_spawns_a_fresh_one(bool sameFrame)
    {
        using var f = new AdsFixture();
        var c = Place(f);
        Monotization.ShowBannerAd();
        f.Runner.RunRealSeconds(0.6f);
        var first = c.newBanner;
        Monotization.HideBannerAd();
        if (!sameFrame)
        {
            f.Runner.Frame();
            Assert.False(first.IsAlive());
            Assert.False(Mediation.IsBannerLoaded);
        }
        Monotization.ShowBannerAd();
        f.Runner.RunRealSeconds(0.6f);
        Assert.False(first.IsAlive());
        Assert.True(c.newBanner.IsAlive());
        Assert.Equal(1, LiveBanners());
        Assert.True(Mediation.IsBannerVisible);
    }

    [Fact]
    public void Hiding_with_no_banner_does_nothing()
    {
        using var f = new AdsFixture();
        Place(f);
        Monotization.HideBannerAd();
        f.Runner.Frame();
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_banner_and_its_controller_outlive_scene_loads_and_a_later_scene_s_controller_gives_way()
    {
        using var f = new AdsFixture();
        SceneRegistry.Register("AdsTest.BannerScene", () => AdsSceneKit.AddBannerController());
        var first = Place(f);
        Monotization.ShowBannerAd();
        f.Runner.RunRealSeconds(0.6f);
        f.Runner.LoadScene("AdsTest.BannerScene");
        f.Runner.Frames(2);
        Assert.True(first.IsAlive());
        Assert.True(first.newBanner.IsAlive());
        var controllers = new List<BannerController>();
        f.Runner.Runtime.CollectAll(controllers, includeInactive: true);
        // Inactive controllers were collected too, so the later scene's copy has to be destroyed,
        // not just disabled.
        Assert.Single(controllers);
        // The surviving controller answers this and still has its banner, so the count stays at 1.
        Monotization.ShowBannerAd();
        f.Runner.Frame();
        Assert.Equal(1, LiveBanners());
        Monotization.HideBannerAd();
        f.Runner.Frame();
        Assert.Equal(0, LiveBanners());
    }

    [Fact]
    public void The_unwired_banner_source_reports_nothing_and_refuses_the_plain_load()
    {
        var b = new Kestrel_Banner();
        Assert.Equal("banner", b.bannerPlacement);
        Assert.False(b.hasBanner());
        // The overload with a parameter accepts null quietly, while the one without throws.
        b.loadBanner(null);
        Assert.Throws<NotImplementedException>(() => b.loadBanner());
    }
}
