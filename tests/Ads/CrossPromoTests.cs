/*
 * Tests the cross-promotion cards (icon, panel and splash) against fake downloads. The constructor
 * replaces the static GetText and GetTexture hooks of crosspromoHelper: texts are answered from
 * _texts, pictures from _pending or made on the spot, and both kinds of request are noted in
 * _requested. A test fills _texts first and then adds a card, because the card asks for its data
 * during the frame that Add runs. The app list and the counter that picks the next record are
 * static, so cards in one test share them.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Ads;

public class CrossPromoTests : IDisposable
{
    readonly AdsFixture _f = new();
    /// <summary>
    /// Texts and pictures go into the same list, so a test can check the order of requests across
    /// both.
    /// </summary>
    readonly List<string> _requested = new();
    readonly Dictionary<string, string> _texts = new();
    /// <summary>
    /// Downloads that a test finishes by hand; a picture address not found here is settled at once.
    /// </summary>
    readonly Dictionary<string, PromoDownload> _pending = new();
    SceneObject _canvas;

    const string ThreeApps =
        "[{\"Package\":\"com.a\",\"HeaderImage\":\"http://h/a.png\",\"icon\":\"http://i/a.png\",\"extra\":1}," +
        "{\"Package\":\"com.b\",\"HeaderImage\":\"http://h/b.png\",\"icon\":\"http://i/b.png\"}," +
        "{\"Package\":\"com.c\",\"HeaderImage\":\"http://h/c.png\",\"icon\":\"http://i/c.png\"}]";

    public CrossPromoTests()
    {
        crosspromoHelper.GetText = url =>
        {
            _requested.Add(url);
            // An address with no entry fails, so a test plays an unreachable service just by
            // leaving _texts empty.
            return _texts.TryGetValue(url, out var body) ? PromoDownload.WithText(body) : PromoDownload.Failed();
        };
        crosspromoHelper.GetTexture = url =>
        {
            _requested.Add(url);
            if (_pending.TryGetValue(url, out var p)) return p;
            // Each texture is named after its address, which lets Picture tell which download a
            // button is showing.
            return url.Contains("missing") ? PromoDownload.Failed() : PromoDownload.WithTexture(new Texture2D(4, 4, url));
        };
        _f.Runner.Runtime.Build(() => _canvas = Ui.Canvas("Canvas", 0).SceneObject);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a card under the shared canvas and runs one frame, so that its start-up and any
    /// downloads that complete at once are over before the test looks at it.
    /// </summary>
    T Add<T>(Func<Transform, T> build) where T : Component
    {
        T c = null;
        _f.Runner.Runtime.Build(() => c = build(_canvas.Transform));
        _f.Runner.Frame();
        return c;
    }

    crossPromo_IconAd AddIcon() => Add(t => AdsSceneKit.AddCrossPromoIcon(t, new Vector2(1, 0), Vector2.Zero));

    /// <summary>
    /// Gives null when the image has no sprite or the sprite has no texture, so a comparison fails
    /// cleanly instead of throwing.
    /// </summary>
    static string Picture(Button b) => b.GetComponent<UIImage>().Sprite?.Texture?.Name;

    /// <summary>
    /// True only if there is at least one child and each one is switched on. A card counts as
    /// hidden by the state of its children, not of its own object.
    /// </summary>
    static bool KidsShown(Component c)
    {
        var t = c.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (!t.GetChild(i).SceneObject.ActiveSelf) return false;
        return t.ChildCount > 0;
    }

    [Fact]
    public void The_icon_rotates_through_the_list_every_seven_seconds_starting_from_the_second_app()
    {
        _texts[crosspromoHelper.ListAddress()] = ThreeApps;
        var icon = AddIcon();
        // The first frame asks for two pictures: record 0 (com.a), then record 1 (com.b), which
        // replaces it. The counter goes up once per record and so stands at 2.
        Assert.Equal(new[] { crosspromoHelper.ListAddress(), "http://i/a.png", "http://i/b.png" }, _requested);
        Assert.Equal("com.b", icon.model.Package);
        Assert.Equal("http://i/b.png", Picture(icon.button));
        Assert.Equal(2, crosspromoHelper.counter);
        Assert.True(KidsShown(icon));

        _f.Runner.RunGameSeconds(6.9f);
        Assert.Equal("com.b", icon.model.Package);
        // Together with the 6.9 seconds above this makes 7.1, just past the first turn. The record
        // is the counter modulo the list length: 2 % 3 = 2 gives com.c.
        _f.Runner.RunGameSeconds(0.2f);
        Assert.Equal("com.c", icon.model.Package);
        Assert.Equal("http://i/c.png", Picture(icon.button));
        // The next turn wraps round: 3 % 3 = 0 gives com.a and leaves the counter at 4.
        _f.Runner.RunGameSeconds(7f);
        Assert.Equal("com.a", icon.model.Package);
        Assert.Equal(4, crosspromoHelper.counter);

        icon.BannerClick();
        Assert.Equal(new[] { App.StoreWebPage + "com.a" }, _f.Opened);
        Assert.Contains("clicks", _f.Lines);
    }

    [Fact]
    public void A_later_card_reuses_the_list_and_two_cards_take_alternate_records()
    {
        _texts[crosspromoHelper.ListAddress()] = ThreeApps;
        var icon = AddIcon();
        var panel = Add(t => AdsSceneKit.AddCrossPromoPanel(t, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 200)));
        // One list request serves both cards; the panel finds the list that the icon has already
        // fetched.
        Assert.Single(_requested, crosspromoHelper.ListAddress());
        Assert.Equal("com.b", icon.model.Package);
        Assert.Equal("com.a", panel.model.Package); // counter 2 → c, then 3 → a
        // The panel shows a record's HeaderImage, where the icon card shows its icon.
        Assert.Equal("http://h/a.png", Picture(panel.button));
        Assert.Equal(4, crosspromoHelper.counter);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"Package\":\"com.a\"}")]
    [InlineData("[1, 2]")]
    [InlineData("[null]")]
    [InlineData("]")]
    [InlineData("[{\"Package\":\"com.a\"}], \"apps\": [")]
    [InlineData(null)]
    public void A_list_that_is_not_at_least_one_app_leaves_the_card_hidden_with_no_rotation(string body)
    {
        // Null leaves the address without an entry, so the download itself fails; the other bodies
        // arrive but hold no usable app list.
        if (body != null) _texts[crosspromoHelper.ListAddress()] = body;
        var icon = AddIcon();
        // Eight seconds goes past the seven-second turn, so a rotation that had started would show
        // up as further requests.
        _f.Runner.RunGameSeconds(8f);
        Assert.False(KidsShown(icon));
        Assert.Single(_requested);
        Assert.Null(crosspromoHelper.allapps);
        icon.BannerClick(); // no record shown yet: nothing to open
        Assert.Empty(_f.Opened);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void The_panel_does_nothing_on_a_tap_before_the_list_has_arrived()
    {
        var panel = Add(t => AdsSceneKit.AddCrossPromoPanel(t, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 200)));
        // _texts is empty here, so the panel has no record when it is tapped.
        panel.BannerClick();
        Assert.Empty(_f.Opened);
    }

    [Fact]
    public void A_picture_that_fails_to_download_leaves_the_old_one_and_the_rotation_goes_on()
    {
        _texts[crosspromoHelper.ListAddress()] =
            "[{\"Package\":\"com.a\",\"icon\":\"http://i/a.png\"},{\"Package\":\"com.b\",\"icon\":\"http://i/missing.png\"}]";
        var icon = AddIcon();
        // The model moves on to com.b although its picture failed, while the button keeps the
        // picture of com.a.
        Assert.Equal("com.b", icon.model.Package);
        Assert.Equal("http://i/a.png", Picture(icon.button));
        _f.Runner.RunGameSeconds(7.1f);
        // With two records, 2 % 2 = 0 brings back com.a, which shows that the failed download did
        // not stop the rotation.
        Assert.Equal("com.a", icon.model.Package);
    }

    /// <summary>
    /// A placeholder needs all three: a sprite, a tint other than white, and a button that ignores
    /// taps.
    /// </summary>
    static void AssertPlaceholder(Button b)
    {
        var image = b.GetComponent<UIImage>();
        Assert.NotNull(image.Sprite); // drawn, not a blank white square
        Assert.NotEqual(Color.White, image.Color);
        Assert.False(b.Interactable);
    }

    [Fact]
    public void A_card_whose_picture_never_arrives_shows_a_drawn_placeholder_that_takes_no_taps_until_a_picture_lands()
    {
        _texts[crosspromoHelper.ListAddress()] =
            "[{\"Package\":\"com.a\",\"icon\":\"http://i/missing-a.png\"},{\"Package\":\"com.b\",\"icon\":\"http://i/missing-b.png\"}," +
            "{\"Package\":\"com.c\",\"icon\":\"http://i/c.png\"}]";
        var icon = AddIcon();
        // The card still opens, because the list arrived; only the pictures of its first two
        // records failed.
        Assert.True(KidsShown(icon));
        AssertPlaceholder(icon.button);

        _f.Runner.RunGameSeconds(7.1f); // com.c, whose picture downloads
        Assert.Equal("http://i/c.png", Picture(icon.button));
        // A picture that lands must also clear the placeholder's tint, or it would be drawn in the
        // wrong colour.
        Assert.Equal(Color.White, icon.button.GetComponent<UIImage>().Color);
        Assert.True(icon.button.Interactable);
    }

    [Fact]
    public void A_splash_card_whose_pictures_fail_shows_placeholders_not_blank_squares()
    {
        _texts[crosspromoHelper.FeaturedAddress()] =
            "{\"pakagenname\":\"com.feat\",\"header\":\"http://h/missing.png\",\"icon\":\"http://i/missing.png\",\"name\":\"Feature\"}";
        var splash = Add(t => AdsSceneKit.AddCrossPromoSplash(t));
        _f.Runner.Frames(3);
        Assert.True(KidsShown(splash));
        AssertPlaceholder(splash.button);
        // Checked by hand because AssertPlaceholder takes a Button and Game_Icon is an image.
        Assert.NotNull(splash.Game_Icon.Sprite);
        Assert.NotEqual(Color.White, splash.Game_Icon.Color);
    }

    [Fact]
    public void A_picture_that_is_replaced_is_let_go()
    {
        _texts[crosspromoHelper.ListAddress()] = ThreeApps;
        var icon = AddIcon();
        // Only a weak reference is kept, so the test itself does not hold the texture of com.b.
        var first = WeakPicture(icon.button);
        _f.Runner.RunGameSeconds(7.1f);
        Assert.Equal("http://i/c.png", Picture(icon.button));
        _f.Runner.Frames(2);
        // The second collection frees objects whose finalizers ran in between, which a single pass
        // could leave in memory.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.IsAlive, "the replaced picture is still held");
    }

    /// <summary>
    /// Kept out of line so that the strong reference to the texture dies with this method's stack
    /// frame. If it were inlined, the caller could hold the texture and IsAlive would stay true.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference WeakPicture(Button b) => new(b.GetComponent<UIImage>().Sprite.Texture);

    [Fact]
    public void Closing_a_card_destroys_it_and_ends_its_rotation()
    {
        _texts[crosspromoHelper.ListAddress()] = ThreeApps;
        var icon = AddIcon();
        icon.close();
        _f.Runner.Frame();
        // Read after the closing frame and compared 15 seconds later, time enough for two more
        // turns; an unchanged counter shows that the rotation ended with the card.
        int counter = crosspromoHelper.counter;
        _f.Runner.RunGameSeconds(15f);
        Assert.False(icon.IsAlive());
        Assert.Equal(counter, crosspromoHelper.counter);
    }

    [Fact]
    public void The_splash_card_shows_header_then_icon_then_name_each_after_its_own_download()
    {
        _texts[crosspromoHelper.FeaturedAddress()] =
            "{\"pakagenname\":\"com.feat\",\"header\":\"http://h/f.png\",\"icon\":\"http://i/f.png\",\"name\":\"Feature\",\"bit\":3}";
        var header = PromoDownload.Pending();
        var iconDl = PromoDownload.Pending();
        // Held downloads let the test finish the header and the icon one at a time and look at the
        // card in between.
        _pending["http://h/f.png"] = header;
        _pending["http://i/f.png"] = iconDl;
        var splash = Add(t => AdsSceneKit.AddCrossPromoSplash(t));
        Assert.Contains(crosspromoHelper.FeaturedAddress(), _f.Lines);
        Assert.True(KidsShown(splash));
        // The icon may only be requested once the header is done; starting both together would
        // fail here.
        Assert.DoesNotContain("http://i/f.png", _requested);

        header.Complete(null, new Texture2D(4, 4, "header"));
        _f.Runner.Frames(2);
        Assert.Equal("header", Picture(splash.button));
        Assert.Contains("http://i/f.png", _requested);
        // The name came with the same record as the header address, yet it stays empty until the
        // icon has landed.
        Assert.Equal("", splash.Game_Name.Text);

        iconDl.Complete(null, new Texture2D(4, 4, "icon"));
        _f.Runner.Frames(2);
        Assert.Equal("icon", splash.Game_Icon.Sprite.Texture.Name);
        Assert.Equal("Feature", splash.Game_Name.Text);

        splash.BannerClick();
        Assert.Equal(new[] { App.StoreWebPage + "com.feat" }, _f.Opened);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("nonsense")]
    [InlineData("[]")]
    public void A_splash_card_without_a_featured_app_stays_hidden(string body)
    {
        // Null makes the download fail, while "[]" is valid JSON but an array where a single
        // record is needed.
        if (body != null) _texts[crosspromoHelper.FeaturedAddress()] = body;
        var splash = Add(t => AdsSceneKit.AddCrossPromoSplash(t));
        _f.Runner.Frames(3);
        Assert.False(KidsShown(splash));
        splash.BannerClick();
        Assert.Empty(_f.Opened);
    }

    [Fact]
    public void The_native_hand_off_is_logged_and_skipped()
    {
        _f.Runner.Runtime.Build(() => new SceneObject("native").AddComponent<crosspromo_native>());
        _f.Runner.Frames(2);
        Assert.Contains(_f.Lines, l => l.StartsWith("crosspromo_native"));
        Assert.Empty(_f.Errors);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080")]
    [InlineData("http://127.0.0.1:5080/")]
    [InlineData("http://127.0.0.1:5080//")]
    public void A_trailing_slash_on_the_service_address_makes_no_double_slash(string api)
    {
        // Api is static, so finally puts the old value back; otherwise a failed assert would leave
        // the changed address to later tests.
        string old = crosspromoHelper.Api;
        try
        {
            crosspromoHelper.Api = api;
            // The "//" row shows that all trailing slashes are dropped, not just one.
            Assert.Equal("http://127.0.0.1:5080/inapp/" + App.PackageIdentifier, crosspromoHelper.ListAddress());
            Assert.Equal("http://127.0.0.1:5080/scrapee/" + App.PackageIdentifier, crosspromoHelper.FeaturedAddress());
        }
        finally { crosspromoHelper.Api = old; }
    }

    [Fact]
    public void With_promotion_turned_off_the_cards_make_no_request_and_stay_hidden()
    {
        string old = crosspromoHelper.Api;
        try
        {
            // An empty address turns promotion off. The hooks note even failing requests, so an
            // empty _requested proves that none was attempted.
            crosspromoHelper.Api = "";
            var icon = AddIcon();
            var splash = Add(t => AdsSceneKit.AddCrossPromoSplash(t));
            _f.Runner.Frames(3);
            Assert.Empty(_requested);
            Assert.False(KidsShown(icon) || KidsShown(splash));
        }
        finally { crosspromoHelper.Api = old; }
    }
}
