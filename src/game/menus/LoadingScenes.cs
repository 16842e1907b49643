/*
 * Builds three loading scenes from one shared layout. Each SceneBuilder method first adds the ad
 * objects its scene needs, then calls Screen with a caption, a tip number and the component type
 * that drives the bar. Screen makes the camera, the canvas and the pictures, and finally attaches
 * that component and gives it the bar and the percentage label. The level's loading scene also
 * writes the chosen level's number and objective onto the canvas it gets back.
 */
using System.Numerics;
using Zolta.Engine;
using static Zolta.Content.Ui;
using static Zolta.Content.UiPalette;

namespace Zolta.Game;

/// <summary>
/// The start-up splash (build index 0: the consent gate and a loading bar into the menu), the loading screen
/// that follows the consent answer (build index 1), and "Loading 1" between the insertion and the level.
/// </summary>
public static class LoadingScenes
{
    public const string Splash = "Splash";
    public const string Loading = "Loading";
    public const string LevelLoading = "Loading 1";

    static readonly string[] Tips =
    {
        "Head shots drop a terrorist at once.",
        "Finish a level to earn its cash reward and unlock the next one.",
        "Short of cash? Levels can also be unlocked for 200 cash in the level list.",
        "Stay behind cover while you reload.",
        "Guns you own in the store are issued when a level starts.",
    };

    [SceneBuilder(Splash)]
    static void BuildSplash()
    {
        AdsSceneKit.AddAdsManager();
        AdsSceneKit.AddAdsController();
        AdsSceneKit.AddConsentGate();
        Screen<loding>("Splash Screen", "GETTING READY", 0);
    }

    [SceneBuilder(Loading)]
    static void BuildLoading()
    {
        AdsSceneKit.AddAdsManager();
        AdsSceneKit.AddAdsController();
        Screen<loding>("Loading Screen", "LOADING", 1);
    }

    [SceneBuilder(LevelLoading)]
    static void BuildLevelLoading()
    {
        AdsSceneKit.AddAdsController();
        AdsSceneKit.AddBannerController();
        var screen = Screen<loding1>("Level Loading Screen", "DEPLOYING", 2);
        int index = SavedProgress.SelectedLevel;
        var missions = GameData.Create().Missions;
        // SelectedLevel counts from 0 and may not match a level, so the index is checked against
        // the first mission before use. With no missions or an index out of range the screen
        // simply lacks these two texts. Index 4 shows as "LEVEL 5".
        if (missions != null && missions.Length > 0 && index >= 0 && index < missions[0].Levels.Length)
        {
            Text("Level", screen.Transform, TopCentre, new Vector2(0f, 300f), new Vector2(1000f, 50f), "LEVEL " + (index + 1), 40f, TextAnchor.MiddleCenter, Gold, bold: true);
            Text("Objective", screen.Transform, TopCentre, new Vector2(0f, 356f), new Vector2(900f, 90f), missions[0].Levels[index].objective, 28f,
                TextAnchor.UpperCenter, Color.White);
        }
    }

    /// <summary>A full-screen loading picture with its bar and percentage, driven by a component of type T.</summary>
    static Canvas Screen<T>(string name, string caption, int tip) where T : loding, new()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Sky = false;
        cam.ClearColor = new Color(0.04f, 0.05f, 0.06f);
        var canvas = Canvas(name, 10);
        canvas.SceneObject.AddComponent<CanvasFit>();
        var t = canvas.Transform;
        Image(Fill("Backdrop", t), new Color(0.06f, 0.07f, 0.07f, 1f));
        var glow = Node("Glow", t, Centre, new Vector2(0f, -80f), new Vector2(1100f, 700f));
        Image(glow, new Color(0.75f, 0.52f, 0.14f, 0.3f), MenuArt.Glow);
        var bottom = Fill("Bottom Shade", t);
        // The shade reaches from 0.55 to 1.45 of the height, so its middle lies on the bottom edge
        // and its lower half falls outside the screen.
        bottom.AnchorMin = new Vector2(0f, 0.55f);
        bottom.AnchorMax = new Vector2(1f, 1.45f);
        Image(bottom, Color.White, MenuArt.ShadeBottom);

        var title = Text("Title", t, TopCentre, new Vector2(0f, 110f), new Vector2(1000f, 120f), "ZOLTA", 112f, TextAnchor.MiddleCenter, Gold, bold: true);
        title.Outline = true;
        title.OutlineColor = new Color(0.2f, 0.12f, 0f, 1f);
        Text("Subtitle", t, TopCentre, new Vector2(0f, 216f), new Vector2(1000f, 70f), "COMMANDO", 58f, TextAnchor.MiddleCenter, Color.White, bold: true).Outline = true;

        // Caption and percentage are each 400 wide and centred at -230 and 230. Together they span
        // -430 to 430, the 860 width of the bar below them, so their outer ends line up with it.
        Text("Caption", t, BottomCentre, new Vector2(-230f, -150f), new Vector2(400f, 44f), caption, 30f, TextAnchor.MiddleLeft, Muted, bold: true);
        var percent = Text("Percent", t, BottomCentre, new Vector2(230f, -150f), new Vector2(400f, 44f), "0%", 34f, TextAnchor.MiddleRight, Gold, bold: true);
        var track = Box("Bar", t, BottomCentre, new Vector2(0f, -104f), new Vector2(860f, 34f), new Color(0f, 0f, 0f, 0.7f), "pill");
        // The inset of 5 on each side leaves 850 by 24 inside the 860 by 34 track. The fill starts
        // at 0 to agree with the "0%" label.
        var fill = Image(Fill("Fill", track.Transform, 5f, 5f, 5f, 5f), Gold, Sprite.Named("pill"));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // The remainder keeps a large tip number within the list: 7 with five tips gives entry 2.
        // A negative number would still fall outside the array.
        Text("Tip", t, BottomCentre, new Vector2(0f, -40f), new Vector2(1100f, 44f), "TIP: " + Tips[tip % Tips.Length], 24f, TextAnchor.MiddleCenter, Muted);

        // The bar and the label are assigned after AddComponent returns, so code of T that runs
        // during that call finds both fields still unset.
        var screen = canvas.SceneObject.AddComponent<T>();
        screen.slider = fill;
        screen.progressText = percent;
        return canvas;
    }
}
