/*
 * Checks the cross-promotion cards and the ad banner inside the real menu scene. Answering
 * replaces the two download delegates with canned replies, so the cards fill within a few frames
 * and no network is used. The tests then load the menu, look the cards up by type and check their
 * layout, how they share touches and Escape with the menu behind them, and which store page a tap
 * opens.
 */
using System.Numerics;
using Zolta.AdsSdk;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Menus;

/// <summary>The promotion cards and the banner where a player meets them: the main menu and play.</summary>
public class MenuPromotionTests
{
    const string List =
        "[{\"Package\":\"com.zolta.a\",\"HeaderImage\":\"http://p/a_h.png\",\"icon\":\"http://p/a_i.png\"}," +
        "{\"Package\":\"com.zolta.b\",\"HeaderImage\":\"http://p/b_h.png\",\"icon\":\"http://p/b_i.png\"}]";
    const string Featured = "{\"pakagenname\":\"com.zolta.f\",\"header\":\"http://p/f_h.png\",\"icon\":\"http://p/f_i.png\",\"name\":\"Feature\",\"bit\":0}";

    /// <summary>
    /// The delegates are static and must be in place before the menu loads and its cards ask for
    /// data. An address other than the two known ones gets a failed download, so an unexpected
    /// request cannot pass as an answer.
    /// </summary>
    static MenuFixture Answering()
    {
        var f = new MenuFixture();
        crosspromoHelper.GetText = url =>
            url == crosspromoHelper.ListAddress() ? PromoDownload.WithText(List)
            : url == crosspromoHelper.FeaturedAddress() ? PromoDownload.WithText(Featured)
            : PromoDownload.Failed();
        // The texture is named after its address, which lets a test tell which picture a card
        // ended up with.
        crosspromoHelper.GetTexture = url => PromoDownload.WithTexture(new Texture2D(4, 4, url));
        return f;
    }

    /// <summary>
    /// A card counts as shown when all its direct children are active and it is active in the scene
    /// itself; a card without children counts as hidden.
    /// </summary>
    static bool Shown(Component card)
    {
        var t = card.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (!t.GetChild(i).SceneObject.ActiveSelf) return false;
        return t.ChildCount > 0 && card.SceneObject.ActiveInHierarchy;
    }

    /// <summary>
    /// The comparisons are strict, so edges that only touch do not overlap: spans 0 to 10 and 10 to
    /// 20 give false, because 10 &lt; 10 fails.
    /// </summary>
    static bool Overlaps(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void The_main_menu_shows_the_icon_card_clear_of_every_button_the_briefing_panel_and_the_splash_once_per_run()
    {
        using var f = Answering();
        f.LoadMenu();
        f.Runner.Frames(3);
        var icon = SceneObject.FindFirst<crossPromo_IconAd>();
        var panel = SceneObject.FindFirst<crossPromo_pannel>();
        var splash = SceneObject.FindFirst<crossPromo_splashAd>();
        Assert.True(Shown(icon) && Shown(splash));
        Assert.Equal("Feature", splash.Game_Name.Text);
        // The name proves that the splash uses the wide header picture and not the icon from the
        // same reply.
        Assert.Equal("http://p/f_h.png", splash.button.GetComponent<UIImage>().Sprite.Texture.Name);
        Assert.NotNull(icon.button.GetComponent<UIImage>().Sprite);
        Assert.Equal("Briefing", panel.Transform.Parent.SceneObject.Name);

        var main = SceneObject.FindFirst<UIManager>().Menues.First(m => m.SceneObject.Name == "MainMenu");
        var iconRect = icon.GetComponent<UIRect>().ScreenRect;
        // The card's own button lies inside its rect and would always overlap, so buttons below
        // the card are left out.
        foreach (var b in main.SceneObject.GetComponentsInChildren<Button>())
            if (!b.Transform.IsChildOf(icon.Transform))
                Assert.False(Overlaps(iconRect, b.GetComponent<UIRect>().ScreenRect), $"the icon card covers {b.SceneObject.Name}");

        // Closed, it stays closed: the next visit to the menu in this run brings no splash.
        splash.close();
        f.LoadMenu();
        f.Runner.Frames(3);
        // The splash object must be gone altogether, while the icon card returns on every visit
        // tested here.
        Assert.Null(SceneObject.FindFirst<crossPromo_splashAd>());
        Assert.True(Shown(SceneObject.FindFirst<crossPromo_IconAd>()));
    }

    [Fact]
    public void A_tap_as_the_splash_appears_presses_neither_its_buttons_nor_the_menu_behind()
    {
        using var f = Answering();
        var ui = f.LoadMenu();
        f.Runner.Frame();
        var splash = SceneObject.FindFirst<crossPromo_splashAd>();
        Assert.True(Shown(splash));
        var play = splash.Transform.Find("Card/Install").SceneObject;
        // Both taps fall within a few frames of the splash appearing, so they test the grace
        // period: the first aims at the card's own button, the second at the menu button behind
        // it.
        f.Tap(play);
        f.Tap(MenuFixture.Under(ui.Menues[0].SceneObject, "Play Button"));
        Assert.Empty(f.Opened);
        Assert.Equal("MainMenu", ui.currentMenu);

        // The grace period runs in real time. Repeating the same tap just after it shows that only
        // the timing blocked the first one.
        f.Runner.RunRealSeconds(ClickGrace.DefaultSeconds + 0.05f);
        f.Tap(play);
        Assert.Equal(new[] { App.StoreWebPage + "com.zolta.f" }, f.Opened);
    }

    [Fact]
    public void Back_closes_the_featured_card_first_and_then_works_as_before()
    {
        using var f = Answering();
        var ui = f.LoadMenu();
        // With the menu's fade over, the Escape presses below meet a settled screen and only the
        // splash stands before it.
        f.Runner.RunUntil(() => !ui.canChange, 2f);
        Assert.True(SceneObject.FindFirst<crossPromo_splashAd>().Showing);
        f.Press(Key.Escape);
        Assert.Null(SceneObject.FindFirst<crossPromo_splashAd>());
        Assert.Equal("MainMenu", ui.currentMenu);
        f.Press(Key.Escape);
        Assert.Equal("ExitMenu", ui.currentMenu);
    }

    [Fact]
    public void A_tap_on_the_icon_card_opens_the_store_page_of_the_app_it_shows()
    {
        using var f = Answering();
        var ui = f.LoadMenu();
        f.Runner.RunUntil(() => !ui.canChange, 2f);
        SceneObject.FindFirst<crossPromo_splashAd>().close();
        f.Runner.Frame();
        var icon = SceneObject.FindFirst<crossPromo_IconAd>();
        f.Tap(icon.button);
        // The list offers two apps and the test does not fix which one is shown, so the expected
        // page is built from the card's own model.
        Assert.Equal(new[] { App.StoreWebPage + icon.model.Package }, f.Opened);
    }

    [Fact]
    public void The_banner_is_up_on_the_menu_and_down_in_play()
    {
        using var f = Answering();
        f.LoadMenu();
        f.Runner.RunRealSeconds(1f);
        Assert.True(Mediation.IsBannerVisible);
        // Loads play directly from the menu while the banner is up, so the change to hidden must
        // come from entering that scene.
        f.Runner.LoadScene("ZoltaGame");
        f.Runner.RunRealSeconds(1f);
        Assert.False(Mediation.IsBannerVisible);
    }
}
