using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The ad pieces a scene builder places: the "AdsController" and "BannerController" objects, the
/// persistent ads manager, the consent gate and the cross-promotion cards.
/// </summary>
public static class AdsSceneKit
{
    /// <summary>
    /// The object every ad-requesting scene needs. With a canvas given, a small on-screen log in its
    /// bottom-left corner lists which network served each show.
    /// </summary>
    public static AdsController AddAdsController(Transform parent = null, Transform logCanvas = null)
    {
        var o = new SceneObject(Monotization.AdsControllerName, parent);
        var controller = o.AddComponent<AdsController>();
        if (logCanvas != null)
        {
            // The log only grows; the box clips it so the newest lines stay at its bottom and older ones scroll out.
            var box = Ui.Node("Ads Log Box", logCanvas);
            box.SetAnchored(new Vector2(0f, 1f), new Vector2(8f, -8f), new Vector2(360f, 220f));
            box.SceneObject.AddComponent<UIMask>();
            var log = Ui.PlainText("Ads Log", box.Transform, "", 14f, TextAnchor.LowerLeft, new Color(1f, 1f, 1f, 0.55f));
            log.GetComponent<UIRect>().Stretch();
            controller.text = log;
        }
        return controller;
    }

    /// <summary>
    /// The banner pair: "BannerController" with its banner template as an inactive child. It is a root
    /// object because it persists across scene loads.
    /// </summary>
    public static BannerController AddBannerController()
    {
        var o = new SceneObject(Monotization.BannerControllerName);
        var controller = o.AddComponent<BannerController>();
        var template = new SceneObject("Banner", o.Transform);
        template.AddComponent<FB_Banner>();
        template.SetActive(false);
        controller.Banner = template;
        return controller;
    }

    /// <summary>
    /// The persistent ads manager with its own canvas and the dialogue box and loading indicator templates.
    /// Placing it in several scenes is fine: the first one wins.
    /// </summary>
    public static AdsManager AddAdsManager()
    {
        var o = new SceneObject("AdsManager");
        var manager = o.AddComponent<AdsManager>();
        var canvas = Ui.Canvas("Ads Manager Canvas", 15000, o.Transform).SceneObject;
        manager.CanvasObj = canvas;
        manager.dialogueBoxTemplate = DialogueBoxTemplate(o.Transform);
        manager.loadingTemplate = LoadingTemplate(o.Transform);
        return manager;
    }

    static SceneObject DialogueBoxTemplate(Transform parent)
    {
        var panel = Ui.Image("Dialogue Box", parent, UiPalette.NoticePanel, "rounded");
        panel.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 300f));
        var title = Ui.PlainText("Title", panel.Transform, "NOTICE", 34f, TextAnchor.MiddleCenter, UiPalette.Accent, bold: true);
        title.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(500f, 50f));
        var text = Ui.PlainText("Description", panel.Transform, "Please try again later.", 24f, TextAnchor.MiddleCenter, Color.White);
        text.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 100f));
        var ok = Ui.FlatButton("OK Button", panel.Transform, "OK", UiPalette.Accent, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(200f, 64f));
        panel.SceneObject.AddComponent<AdsDialogueBox>().okButton = ok;
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    static SceneObject LoadingTemplate(Transform parent)
    {
        var panel = Ui.Image("Loading Indicator", parent, new Color(0f, 0f, 0f, 0.75f));
        panel.GetComponent<UIRect>().Stretch();
        var text = Ui.PlainText("Loading Text", panel.Transform, "LOADING...", 36f, TextAnchor.MiddleCenter, Color.White, bold: true);
        text.GetComponent<UIRect>().Stretch();
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>The first scene's consent gate: sends a player who has not answered to "UserContest".</summary>
    public static userscript AddConsentGate(Transform parent = null) =>
        new SceneObject("Consent Gate", parent).AddComponent<userscript>();

    /// <summary>A rotating icon button of the maker's other apps, hidden until the list has arrived.</summary>
    public static crossPromo_IconAd AddCrossPromoIcon(Transform canvas, Vector2 anchor, Vector2 position, float size = 140f)
    {
        var root = Ui.Node("Cross Promo Icon", canvas);
        root.SetAnchored(anchor, position, new Vector2(size, size + 30f));
        var card = root.SceneObject.AddComponent<crossPromo_IconAd>();
        var icon = Ui.Image("Icon", root.Transform, Color.White, "rounded");
        icon.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size, size));
        card.button = icon.SceneObject.AddComponent<Button>();
        card.button.OnClick.AddListener(card.BannerClick);
        var tag = Ui.PlainText("Tag", root.Transform, "MORE GAMES", 18f, TextAnchor.MiddleCenter, UiPalette.Accent, bold: true);
        tag.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size + 40f, 30f));
        return card;
    }

    /// <summary>A rotating header-picture panel of the maker's other apps, with a close button.</summary>
    public static crossPromo_pannel AddCrossPromoPanel(Transform canvas, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var root = Ui.Node("Cross Promo Panel", canvas);
        root.SetAnchored(anchor, position, size);
        var card = root.SceneObject.AddComponent<crossPromo_pannel>();
        var picture = Ui.Image("Header", root.Transform, Color.White);
        picture.GetComponent<UIRect>().Stretch();
        card.button = picture.SceneObject.AddComponent<Button>();
        card.button.OnClick.AddListener(card.BannerClick);
        var close = Ui.FlatButton("Close", root.Transform, "X", UiPalette.ButtonDark, new Vector2(1f, 0f), new Vector2(-6f, 6f), new Vector2(44f, 44f));
        close.OnClick.AddListener(card.close);
        return card;
    }

    /// <summary>
    /// The featured-app card over a dimmed screen (which takes the clicks meant for what is behind):
    /// header picture, icon, name, a play button and a close button.
    /// </summary>
    public static crossPromo_splashAd AddCrossPromoSplash(Transform canvas)
    {
        var screen = Ui.Fill("Cross Promo Splash", canvas);
        var splash = screen.SceneObject.AddComponent<crossPromo_splashAd>();
        Ui.Image(Ui.Fill("Shade", screen.Transform), UiPalette.Dim, touchable: true);
        var root = Ui.Node("Card", screen.Transform);
        root.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 480f));
        root.SceneObject.AddComponent<ClickGrace>();
        var card = splash;
        var back = Ui.Image("Backing", root.Transform, UiPalette.NoticePanel, "rounded");
        back.GetComponent<UIRect>().Stretch();
        var header = Ui.Image("Header", root.Transform, Color.White);
        header.GetComponent<UIRect>().Stretch(16f, 16f, 16f, 130f);
        card.button = header.SceneObject.AddComponent<Button>();
        card.button.OnClick.AddListener(card.BannerClick);
        card.Game_Icon = Ui.Image("Icon", root.Transform, Color.White, "rounded");
        card.Game_Icon.GetComponent<UIRect>().SetAnchored(new Vector2(0f, 1f), new Vector2(20f, -16f), new Vector2(96f, 96f));
        card.Game_Name = Ui.PlainText("Name", root.Transform, "", 32f, TextAnchor.MiddleLeft, Color.White, bold: true);
        card.Game_Name.GetComponent<UIRect>().SetAnchored(new Vector2(0f, 1f), new Vector2(136f, -40f), new Vector2(400f, 50f));
        var install = Ui.FlatButton("Install", root.Transform, "PLAY", UiPalette.Accent, new Vector2(1f, 1f), new Vector2(-20f, -30f), new Vector2(160f, 64f));
        install.OnClick.AddListener(card.BannerClick);
        var close = Ui.FlatButton("Close", root.Transform, "X", UiPalette.ButtonDark, new Vector2(1f, 0f), new Vector2(-8f, 8f), new Vector2(52f, 52f));
        close.OnClick.AddListener(card.close);
        return card;
    }

    /// <summary>Shows (menu screens) or hides (play) the top banner when the scene starts.</summary>
    public static BannerOnScreen AddBannerOnScreen(bool show)
    {
        var b = new SceneObject(show ? "Banner On" : "Banner Off").AddComponent<BannerOnScreen>();
        b.show = show;
        return b;
    }
}
