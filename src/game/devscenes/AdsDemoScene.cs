/*
 * Builds a one-canvas bench from which ad, share and link calls can be fired by hand. Build lays
 * out the backdrop and title, adds the ads objects through AdsSceneKit, then a status line that
 * polls the SDK on its own, and last a two-column grid of buttons. The ad buttons share one
 * AdsCalling component on the canvas, while the share, rating and privacy buttons look up FbLogger
 * at the moment of the click.
 */
using System.Numerics;
using Zolta.AdsSdk;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A scene to try every ad path by hand: interstitial, rewarded video, banner, share and links.</summary>
public static class AdsDemoScene
{
    public const string Name = "AdsDemo";

    [SceneBuilder(Name)]
    public static void Build()
    {
        var canvas = Ui.Canvas("Ads Demo Canvas", 0).SceneObject;
        var backdrop = Ui.Image("Backdrop", canvas.Transform, new Color(0.16f, 0.2f, 0.24f));
        backdrop.GetComponent<UIRect>().Stretch();
        var title = Ui.PlainText("Title", canvas.Transform, "ADS TEST BENCH", 40f, TextAnchor.MiddleCenter, UiPalette.Accent, bold: true);
        title.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(800f, 60f));

        AdsSceneKit.AddAdsManager();
        AdsSceneKit.AddAdsController(null, canvas.Transform);
        AdsSceneKit.AddBannerController();
        var status = new SceneObject("Ads Demo Status").AddComponent<AdsDemoStatus>();
        status.label = Ui.PlainText("Status", canvas.Transform, "", 22f, TextAnchor.MiddleCenter, UiPalette.NoticeMuted);
        status.label.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(900f, 40f));

        var calls = canvas.AddComponent<AdsCalling>();
        // The order here sets the grid position and, through the index test in the loop, which two
        // buttons get the accent colour. An entry inserted above SHOW INTERSTITIAL would shift the
        // highlight to the wrong captions.
        var buttons = new (string caption, Action action)[]
        {
            ("LOAD ADS", calls.LoadAd),
            ("SHOW INTERSTITIAL", calls.ShowAd),
            ("SHOW REWARDED VIDEO", calls.ShowReward),
            ("BANNER ON", calls.ShowBanner),
            ("BANNER OFF", calls.HideBanner),
            ("SHARE", () => FbLogger.Instance().ShareAapp()),
            ("RATE US", () => FbLogger.Instance().RateUS()),
            ("PRIVACY POLICY", () => FbLogger.Instance().PrivacyPolicy()),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            // Fills two buttons per row: i = 5 gives col 1 and row 2, so x is 190 and y is 250 + 2
            // * 96 = 442.
            int col = i % 2, row = i / 2;
            var b = Ui.FlatButton(buttons[i].caption, canvas.Transform, buttons[i].caption, i == 1 || i == 2 ? UiPalette.Accent : UiPalette.ButtonDark,
                new Vector2(0.5f, 0f), new Vector2(col == 0 ? -190f : 190f, 250f + row * 96f), new Vector2(340f, 76f));
            b.OnClick.AddListener(buttons[i].action);
        }
        AdsSceneKit.AddCrossPromoIcon(canvas.Transform, new Vector2(1f, 1f), new Vector2(-30f, -30f));
    }
}
