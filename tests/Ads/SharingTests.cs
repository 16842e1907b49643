/*
 * Tests what the share, rate, more-apps and privacy buttons do through FbLogger, and how a
 * promoted package name becomes a store page address. Each test makes its own AdsFixture where it
 * needs a runtime, then compares the clipboard text or the list of opened links.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Ads;

public class SharingTests
{
    [Fact]
    public void The_share_message_names_the_app_with_no_space_before_the_question_mark_then_breaks_the_line_before_the_link()
    {
        // The space sits after the question mark, before the line break, and is part of the
        // expected text.
        Assert.Equal("Check out Example? \n" + App.StoreWebPage + "com.example.app",
            FbLogger.ShareMessage("Example", "com.example.app"));
    }

    [Fact]
    public void Sharing_on_the_desktop_puts_the_message_on_the_clipboard_and_shows_a_short_notice()
    {
        using var f = new AdsFixture();
        FbLogger.Instance().ShareAapp();
        Assert.Equal(FbLogger.ShareMessage(App.DisplayName, App.PackageIdentifier), App.LastClipboardText);
        var notice = SceneObject.FindFirst<ScreenNotice>();
        Assert.True(notice.IsShowing);
        Assert.Equal(FbLogger.ShareNotice, notice.label.Text);
        // With game time stopped, the notice can only vanish if it counts real seconds.
        Time.TimeScale = 0f; // it goes away while paused too
        // The extra 0.1 second carries the run past the moment of hiding.
        f.Runner.RunRealSeconds(ScreenNotice.ShowSeconds + 0.1f);
        Assert.False(notice.IsShowing);
        Assert.Empty(f.Opened);
    }

    [Fact]
    public void Rate_and_more_apps_open_the_game_s_own_store_page_and_privacy_opens_the_policy()
    {
        using var f = new AdsFixture();
        var logger = FbLogger.Instance();
        // Instance must hand back the same object on repeated calls.
        Assert.Same(logger, FbLogger.Instance());
        logger.RateUS();
        logger.MoreApps();
        logger.PrivacyPolicy();
        var store = App.StoreWebPage + App.PackageIdentifier;
        Assert.Equal(new[] { store, store, AdsConfig.privacyLink }, f.Opened);
    }

    [Theory]
    [InlineData("com.zolta.other", "com.zolta.other")]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("com.x&id=evil", null)]
    [InlineData("com.x id=evil", null)]
    [InlineData("../../etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    public void A_promoted_package_from_the_web_reaches_the_opener_only_as_an_escaped_store_page(string package, string opened)
    {
        using var f = new AdsFixture();
        crosspromoHelper.OpenStorePage(package);
        // Null in the opened column means that nothing may be opened; a well-formed name is
        // appended to the store address unchanged.
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { App.StoreWebPage + opened }, f.Opened);
    }
}
