/*
 * Tests what the ad overlay draws and how it takes input: the full-screen card with its close
 * button, and the banner strip. Taps go through the InputSystem at screen positions, so they show
 * which element really receives them. A typical test changes Mediation.Settings after creating the
 * runner, brings up an interstitial with ShowReadyInterstitial, then taps and runs frames before
 * looking at the view or at a click count.
 */
using System.Numerics;
using Zolta.AdsSdk;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.AdsSdk;

public class AdCanvasTests
{
    const string Key = "a1b2c3d4";

    /// <summary>
    /// Looked up on each use instead of being kept, so a test never holds a view from an earlier
    /// runtime.
    /// </summary>
    static AdCanvas View => Runtime.Current.GetSystem<MediationSystem>().View;

    static Vector2 Centre(Component c)
    {
        var r = c.GetComponent<UIRect>().ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>A game button covering the whole screen, under where the ad card will come up.</summary>
    static void BuildFullScreenGameButton(HeadlessRunner h, Action onClick)
    {
        h.Runtime.Build(() =>
        {
            var canvas = new SceneObject("Game Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>().Stretch();
            var button = new SceneObject("Game Button", canvas.Transform);
            button.AddComponent<UIRect>().Stretch();
            button.AddComponent<UIImage>();
            button.AddComponent<Button>().OnClick.AddListener(() => onClick());
        });
        // Gives the new button a frame before any test taps the screen.
        h.Frame();
    }

    /// <summary>
    /// Init, load, wait and show must come in this order. The settings in force are those the
    /// caller made beforehand, so tests change them first.
    /// </summary>
    static void ShowReadyInterstitial(HeadlessRunner h)
    {
        Mediation.Init(Key);
        Mediation.LoadInterstitial();
        // Must outlast the interstitial load time, which this class leaves at its default; a show
        // before that would fail.
        h.RunRealSeconds(1.1f);
        Mediation.ShowInterstitial();
        h.Frame();
    }

    [Fact]
    public void The_ad_card_covers_the_screen_and_a_tap_on_the_game_underneath_does_not_reach_the_game()
    {
        using var h = new HeadlessRunner();
        Mediation.Settings.InterstitialCloseSeconds = 3f;
        int gameClicks = 0;
        BuildFullScreenGameButton(h, () => gameClicks++);
        ShowReadyInterstitial(h);
        Assert.True(View.Card.ActiveInHierarchy);
        // The canvas root has to be persistent, or a scene load would destroy it.
        Assert.True(View.Root.IsPersistent);

        var input = h.Runtime.GetSystem<InputSystem>();
        // Away from the centre but still over the full-screen game button, so only the card can
        // keep this tap from being counted.
        input.Tap(new Vector2(100, 100));
        h.Frames(2);
        Assert.Equal(0, gameClicks);
    }

    [Fact]
    public void The_close_button_counts_down_and_a_tap_on_it_closes_the_ad_only_once_the_countdown_is_over()
    {
        using var h = new HeadlessRunner();
        Mediation.Settings.InterstitialCloseSeconds = 3f;
        bool closed = false;
        Mediation.InterstitialClosed += () => closed = true;
        ShowReadyInterstitial(h);
        var input = h.Runtime.GetSystem<InputSystem>();
        var label = View.CloseButton.GetComponentInChildren<Label>();
        Assert.Equal("3", label.Text);
        Assert.False(View.CloseButton.Interactable);

        // The button is not interactable yet, so this tap must leave the ad open.
        input.Tap(Centre(View.CloseButton));
        h.Frames(2);
        Assert.True(Mediation.IsAdShowing);

        // At least three seconds have now passed, so the label turns from a number to "X" and the
        // button starts to work.
        h.RunRealSeconds(3f);
        Assert.Equal("X", label.Text);
        Assert.True(View.CloseButton.Interactable);
        input.Tap(Centre(View.CloseButton));
        h.Frames(3);
        Assert.False(Mediation.IsAdShowing);
        Assert.False(View.Card.ActiveInHierarchy);
        Assert.True(closed);
    }

    [Fact]
    public void A_tap_just_after_an_ad_appears_neither_closes_it_nor_reaches_the_game_even_when_it_may_close_at_once()
    {
        using var h = new HeadlessRunner();
        // No countdown at all, which leaves the click grace period as the only thing holding the
        // button back.
        Mediation.Settings.InterstitialCloseSeconds = 0f;
        int gameClicks = 0;
        BuildFullScreenGameButton(h, () => gameClicks++);
        ShowReadyInterstitial(h);
        var input = h.Runtime.GetSystem<InputSystem>();
        Assert.False(View.CloseButton.Interactable);
        input.Tap(Centre(View.CloseButton));
        h.Frames(2);
        Assert.True(Mediation.IsAdShowing);
        Assert.Equal(0, gameClicks);

        // Waits just past the grace period; the same tap that was ignored before now closes the
        // ad.
        h.RunRealSeconds(Mediation.Settings.ClickGraceSeconds + 0.05f);
        Assert.True(View.CloseButton.Interactable);
        input.Tap(Centre(View.CloseButton));
        h.Frames(2);
        Assert.False(Mediation.IsAdShowing);
        // The tap that closes the ad must not fall through to the game button either.
        Assert.Equal(0, gameClicks);
    }

    [Fact]
    public void The_ad_canvas_survives_a_scene_load_and_is_reused_by_the_next_ad()
    {
        using var h = new HeadlessRunner();
        Mediation.Settings.InterstitialCloseSeconds = 0f;
        // Without pacing, the second interstitial can be ready after its load time alone.
        Mediation.Settings.PacingSeconds = 0f;
        SceneRegistry.Register("AdsSdkTest.Empty", () => new SceneObject("thing"));
        ShowReadyInterstitial(h);
        var root = View.Root;
        // Closes the ad in code, which the zero countdown allows without waiting for the button.
        Mediation.CloseAd();
        h.LoadScene("AdsSdkTest.Empty");
        Assert.True(root.IsAlive());
        Mediation.LoadInterstitial();
        h.RunRealSeconds(1.1f);
        Mediation.ShowInterstitial();
        // The same root object must serve the second ad, and the card is up as soon as the show
        // call returns, with no frame in between.
        Assert.Same(root, View.Root);
        Assert.True(View.Card.ActiveInHierarchy);
    }

    [Fact]
    public void The_banner_strip_shows_at_the_top_while_the_banner_is_displayed()
    {
        using var h = new HeadlessRunner();
        Mediation.Settings.BannerLoadSeconds = 0.5f;
        Mediation.Init(Key);
        Mediation.LoadBanner(BannerSize.Banner, BannerPosition.Top);
        h.RunRealSeconds(0.6f);
        Assert.True(View.Banner.ActiveInHierarchy);
        // A top banner has its upper edge at Y = 0, compared to three decimals.
        Assert.Equal(0f, View.Banner.GetComponent<UIRect>().ScreenRect.Y, 3);
        Mediation.HideBanner();
        Assert.False(View.Banner.ActiveInHierarchy);
        Mediation.DisplayBanner();
        Assert.True(View.Banner.ActiveInHierarchy);
        Mediation.DestroyBanner();
        // Destroying the banner switches the strip off; the object can still be asked for its
        // state.
        Assert.False(View.Banner.ActiveInHierarchy);
    }
}
