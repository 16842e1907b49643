/*
 * Builds and drives the ad card and banner that MediationSystem asks for. ShowAd and ShowBanner go
 * through Ensure, which builds the whole object tree hidden on first use and again after it was
 * destroyed. While an ad is up, MediationSystem calls UpdateAd each frame to copy the AdOverlay
 * countdown into the progress bar, label and close button. A tap on that button goes back through
 * OnCloseClicked to MediationSystem.CloseAd, which ends the overlay and then calls HideAd. No ad
 * state is decided here; the _shown fields only remember what was last displayed.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.AdsSdk;

/// <summary>
/// The ad card and the banner as UI the player sees, on a canvas above every other and kept across
/// scene loads. While the card shows, its full-screen backdrop takes every touch.
/// </summary>
internal sealed class AdCanvas
{
    public const string RootName = "Mediation Ad Canvas";
    public const int SortOrder = 30000;

    readonly MediationSystem _sdk;
    SceneObject _root, _card, _banner;
    UIImage _picture, _progress;
    Label _title, _tagline, _kind, _countdown, _bannerText;
    Button _close;
    /// <summary>
    /// What the close button last displayed. UpdateAd compares these with the overlay and leaves
    /// the label alone while all three match.
    /// </summary>
    int _shownSeconds = -1;
    bool _shownClosable, _shownGrace;

    /// <summary>
    /// Holds "0" to "120"; a countdown longer than that displays "120" until it comes into range.
    /// </summary>
    static readonly string[] Seconds = BuildSeconds(120);

    public AdCanvas(MediationSystem sdk) { _sdk = sdk; }

    public SceneObject Root => _root;
    public SceneObject Card => _card;
    public SceneObject Banner => _banner;
    public Button CloseButton => _close;

    static string[] BuildSeconds(int n)
    {
        var s = new string[n + 1];
        for (int i = 0; i <= n; i++) s[i] = i.ToString();
        return s;
    }

    /// <summary>
    /// False only when there is no live canvas and no running Runtime to build one in; the show
    /// methods then do nothing, while the overlay state in MediationSystem still runs.
    /// </summary>
    bool Ensure()
    {
        if (_root.IsAlive()) return true;
        if (Runtime.Current == null) return false;
        Build();
        return true;
    }

    /// <summary>Rebuilds after something destroyed the canvas (it is persistent, so only a deliberate destroy does).</summary>
    public void Revive()
    {
        // Only the dead reference is dropped here. The new tree is built by Ensure at the next
        // ShowAd or ShowBanner, and Build then replaces the other references too.
        if (_root != null && !_root.IsAlive()) _root = null;
    }

    public void ShowAd(AdOverlay overlay)
    {
        if (!Ensure()) return;
        var card = HouseAds.Cards[overlay.CardIndex];
        _picture.Sprite = Sprite.Create(HouseAds.Picture(overlay.CardIndex));
        _title.Text = card.Title;
        _tagline.Text = card.Tagline;
        _kind.Text = overlay.Kind == AdKind.RewardedVideo
            ? "ADVERTISEMENT  -  rewarded video placeholder"
            : "ADVERTISEMENT  -  placeholder";
        _progress.SceneObject.SetActive(overlay.Kind == AdKind.RewardedVideo);
        _progress.FillAmount = 0f;
        _shownSeconds = -1;
        // Set to the opposite of the real value so the UpdateAd call below cannot take its early
        // exit and leave the previous ad's label on the button.
        _shownClosable = !overlay.CanClose;
        // Must come before UpdateAd, which ignores an inactive card.
        _card.SetActive(true);
        UpdateAd(overlay);
    }

    public void UpdateAd(AdOverlay overlay)
    {
        if (!_card.IsAlive() || !_card.ActiveSelf) return;
        if (overlay.Kind == AdKind.RewardedVideo && overlay.CloseAfterSeconds > 0f)
        {
            // Share of the video played, moved every frame: 2.5 s into a 5 s video gives 0.5. The
            // bar is full when the close button unlocks.
            float played = (float)(_sdk.Runtime.TimeState.RealTime - overlay.ShownAt) / overlay.CloseAfterSeconds;
            _progress.FillAmount = played;
        }
        bool inGrace = InGrace(overlay);
        // Text changes once a second at most, from cached strings: no per-frame garbage.
        if (overlay.CanClose == _shownClosable && overlay.SecondsLeft == _shownSeconds && inGrace == _shownGrace) return;
        _shownGrace = inGrace;
        _shownClosable = overlay.CanClose;
        _shownSeconds = overlay.SecondsLeft;
        // Both conditions count. An ad with no countdown already displays "X", yet its button
        // stays dead until the grace time has passed.
        _close.Interactable = overlay.CanClose && !inGrace;
        _countdown.Text = overlay.CanClose ? "X" : Seconds[Math.Clamp(overlay.SecondsLeft, 0, Seconds.Length - 1)];
    }

    public void HideAd()
    {
        if (_card.IsAlive()) _card.SetActive(false);
    }

    /// <summary>The standard banner in reference pixels: the width between a screen's title and its top-right badges.</summary>
    public static readonly Vector2 StandardBanner = new(468f, 60f);

    /// <summary>
    /// Safe to call again with another size or position: the one banner object is resized,
    /// re-anchored and shown. Its text comes from the first house card, independent of the card
    /// rotation used for full-screen ads.
    /// </summary>
    public void ShowBanner(BannerSize size, BannerPosition position)
    {
        if (!Ensure()) return;
        var r = _banner.GetComponent<UIRect>();
        Vector2 box = size switch
        {
            BannerSize.Large => new Vector2(640f, 180f),
            BannerSize.Rectangle => new Vector2(600f, 500f),
            _ => StandardBanner,
        };
        // Vertical anchors run downwards, 0 at the top edge and 1 at the bottom, and the same
        // holds for the offsets in Build.
        var anchor = position == BannerPosition.Top ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
        r.SetAnchored(anchor, Vector2.Zero, box);
        var card = HouseAds.Cards[0];
        _bannerText.Text = "AD  |  " + card.Title + " - " + card.Tagline;
        _banner.SetActive(true);
    }

    public void HideBanner()
    {
        if (_banner.IsAlive()) _banner.SetActive(false);
    }

    // ---- construction ----

    void Build()
    {
        _root = new SceneObject(RootName);
        // Keeps the tree across scene loads, so an ad or banner on show outlives a change of
        // scene.
        SceneObject.Persist(_root);
        var canvas = _root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        _root.AddComponent<UIRect>().Stretch();

        // The card: a backdrop that swallows every touch, and a panel in the middle.
        _card = Node("Ad Card", _root.Transform).SceneObject;
        _card.GetComponent<UIRect>().Stretch();
        // Unlike the picture, progress bar and banner below, this image keeps its default
        // RaycastTarget, since it has to catch the taps.
        var backdrop = _card.AddComponent<UIImage>();
        backdrop.Color = new Color(0f, 0f, 0f, 0.88f);

        var panel = Node("Ad Panel", _card.Transform);
        panel.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 560f));
        var panelImage = panel.SceneObject.AddComponent<UIImage>();
        panelImage.Sprite = Sprite.Named("rounded");
        panelImage.Color = new Color(0.12f, 0.13f, 0.16f, 1f);

        var pic = Node("Ad Picture", panel.Transform);
        pic.Stretch(20f, 60f, 20f, 150f);
        _picture = pic.SceneObject.AddComponent<UIImage>();
        _picture.RaycastTarget = false;

        _kind = Text("Ad Kind", panel.Transform, 18f, TextAnchor.MiddleLeft, new Color(1f, 0.85f, 0.3f));
        _kind.GetComponent<UIRect>().SetAnchored(new Vector2(0f, 0f), new Vector2(24f, 12f), new Vector2(640f, 36f));

        // Parented to the picture rather than the panel, so its margins are measured inside the
        // picture and it moves with it.
        _title = Text("Ad Title", _picture.Transform, 56f, TextAnchor.UpperLeft, Color.White);
        _title.Bold = true;
        _title.Shadow = true;
        _title.GetComponent<UIRect>().Stretch(24f, 18f, 24f, 120f);

        _tagline = Text("Ad Tagline", panel.Transform, 26f, TextAnchor.MiddleCenter, new Color(0.9f, 0.92f, 0.95f));
        _tagline.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 1f), new Vector2(0f, -78f), new Vector2(760f, 48f));

        var note = Text("Ad Note", panel.Transform, 18f, TextAnchor.MiddleCenter, new Color(0.6f, 0.63f, 0.7f));
        // Fixed text, written once per build; ShowAd replaces only the title, tagline and kind.
        note.Text = "This is a placeholder advertisement from our own studio.";
        note.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(760f, 30f));

        var bar = Node("Video Progress", panel.Transform);
        bar.SetAnchored(new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(780f, 8f));
        _progress = bar.SceneObject.AddComponent<UIImage>();
        _progress.Color = new Color(1f, 0.85f, 0.3f);
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.RaycastTarget = false;

        var close = Node("Close Button", panel.Transform);
        close.SetAnchored(new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(48f, 48f));
        var closeImage = close.SceneObject.AddComponent<UIImage>();
        closeImage.Sprite = Sprite.Named("circle");
        closeImage.Color = new Color(0.25f, 0.26f, 0.3f);
        _close = close.SceneObject.AddComponent<Button>();
        // Added once per build, to a button made in that build, so showing many ads does not pile
        // up listeners.
        _close.OnClick.AddListener(OnCloseClicked);
        _countdown = Text("Close Label", close.Transform, 24f, TextAnchor.MiddleCenter, Color.White);
        _countdown.Bold = true;
        _countdown.GetComponent<UIRect>().Stretch();
        // Starts hidden, and UpdateAd stays idle until ShowAd activates the card.
        _card.SetActive(false);

        // The banner strip; it does not take touches, so the game's controls under it keep working.
        _banner = Node("Ad Banner", _root.Transform).SceneObject;
        var bannerImage = _banner.AddComponent<UIImage>();
        bannerImage.Sprite = Sprite.Named("rounded");
        bannerImage.Color = new Color(0.1f, 0.1f, 0.12f, 0.92f);
        bannerImage.RaycastTarget = false;
        _bannerText = Text("Banner Text", _banner.Transform, 16f, TextAnchor.MiddleCenter, new Color(1f, 0.9f, 0.6f));
        _bannerText.GetComponent<UIRect>().Stretch(12f, 4f, 12f, 4f);
        // A starting placement only; ShowBanner sets anchor and size again before the strip is
        // seen.
        _banner.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0f), Vector2.Zero, StandardBanner);
        _banner.SetActive(false);
    }

    // A tap that lands just after the ad came up was meant for what it covered: the backdrop swallows it.
    bool InGrace(AdOverlay overlay) => _sdk.Runtime.TimeState.RealTime - overlay.ShownAt < _sdk.Settings.ClickGraceSeconds;

    void OnCloseClicked()
    {
        // Interactable is refreshed only in UpdateAd, so the grace time is checked again at the
        // moment of the tap. CloseAd itself checks the countdown but not the grace time.
        if (InGrace(_sdk.Overlay)) return;
        _sdk.CloseAd();
    }

    /// <summary>
    /// Parents the new object and gives it the UIRect that callers then place; Text builds on it,
    /// which is why a label's UIRect can be fetched straight away.
    /// </summary>
    static UIRect Node(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<UIRect>();
    }

    static Label Text(string name, Transform parent, float size, TextAnchor align, Color color)
    {
        var r = Node(name, parent);
        var l = r.SceneObject.AddComponent<Label>();
        l.FontSize = size;
        l.Alignment = align;
        l.Color = color;
        return l;
    }
}
