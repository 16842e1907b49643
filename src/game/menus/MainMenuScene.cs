/*
 * Assembles the main menu in code and wires it to one UIManager. Build creates the shared
 * services, then the manager, then the five screens on one canvas and the pop-ups on a higher one.
 * The Build methods for the parts attach the manager's methods to their buttons and store the
 * labels and objects it works on in its fields. Order matters: the promotion step looks for the
 * briefing panel inside the level screen, and the options screen's callback needs the key list
 * that the settings screen returned.
 */
using System.Numerics;
using Zolta.Engine;
using static Zolta.Content.Ui;
using static Zolta.Content.UiPalette;

namespace Zolta.Game;

/// <summary>
/// The scene "MainMenu": the diorama backdrop with its orbiting camera, the five screens (main, level
/// selection, settings, store, exit), the audio and quit pop-ups, and the ad objects.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    /// <summary>
    /// The level grid is laid out as 5 columns by 4 rows, which holds exactly 20 tiles. A different
    /// count also needs a new grid size, and the main screen's tagline spells out "TWENTY LEVELS".
    /// </summary>
    public const int LevelCount = 20;
    /// <summary>
    /// Names the one child of the level grid that is not a level tile, so code going through the
    /// grid's children can tell it apart.
    /// </summary>
    public const string GridFooterName = "Selected Frame";

    [SceneBuilder(Name)]
    static void BuildScene() => Build();

    public static UIManager Build()
    {
        GameData.Create();
        SoundController.Create();
        AdsSceneKit.AddAdsManager();
        AdsSceneKit.AddAdsController();
        AdsSceneKit.AddBannerController();
        AdsSceneKit.AddBannerOnScreen(show: true);
        MenuBackdrop.Build();

        // Created before any screen, because the builders below take it as an argument, bind
        // buttons to its methods and fill its fields.
        var ui = new SceneObject("UIManager").AddComponent<UIManager>();
        // The briefing is typed quickly enough to read along; the component's default is a slow crawl.
        ui.typingSpeed = 0.03f;
        var canvas = Canvas("Menu Canvas", 10);
        canvas.SceneObject.AddComponent<CanvasFit>();
        ui.canvasObjRef = canvas.SceneObject;
        var t = canvas.Transform;

        // The main screen's buttons pass "LevelSelection", "Settings" and "Store" to OpenMenu, so
        // keep these names in step with those calls.
        var main = Screen("MainMenu", t);
        var levels = Screen("LevelSelection", t);
        var settings = Screen("Settings", t);
        var store = Screen("Store", t);
        var exit = Screen("ExitMenu", t);
        ui.Menues = new[] { main, levels, settings, store, exit };

        // Some buttons are bound here to methods that open pop-ups, although settingsPanel and
        // exitPanel are assigned further down. That works because a click can't arrive until Build
        // has finished.
        BuildMain(main.Transform, ui);
        BuildLevelSelection(levels.Transform, ui);
        var keyList = BuildSettings(settings.Transform, ui);
        StoreCatalog catalog;
        // The filter lets through just file, access and format errors. Any other exception still
        // leaves Build, so a programming mistake in the loader is not hidden behind an empty
        // store.
        try { catalog = StoreCatalog.Load(); }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            // A broken catalogue leaves an empty store; the rest of the menu still works.
            Log.Error($"{StoreCatalog.DefaultFile} unreadable: {e.Message}");
            catalog = new StoreCatalog();
        }
        // Added before the store's own controls so that it lies beneath them and darkens just the
        // backdrop.
        Image(Fill("Shade", store.Transform), new Color(0f, 0f, 0f, 0.5f));
        StoreScreen.Build(store.Transform, ui, catalog);
        BuildExit(exit.Transform, ui);

        // Sort order 20 puts the pop-ups above the menu canvas at 10; the featured-app card uses
        // 30 and so covers both.
        var popups = Canvas("Menu Pop-ups", 20);
        popups.SceneObject.AddComponent<CanvasFit>();
        ui.settingsPanel = BuildAudioPopUp(popups.Transform);
        ui.exitPanel = BuildQuitPopUp(popups.Transform, ui);
        // Must follow BuildLevelSelection, which creates the "Briefing" node searched for there.
        // The result is null when the card was already offered in this run.
        var splash = AddCrossPromotion(main.Transform, levels.Transform);
        ui.optionsScreen = OptionsScreenBuilder.Build();
        // The key list follows a rebinding made there.
        ui.optionsScreen.closed = () => keyList.Text = ControlsSummary();

        var backKey = new SceneObject("Back Key").AddComponent<MenuBackKey>();
        backKey.menu = ui;
        backKey.splash = splash;
        // The pad's back action calls the same Press as the back key, so both inputs take the same
        // path through the menu, the splash included.
        new SceneObject("Pad Navigator").AddComponent<PadNavigator>().back = backKey.Press;
        // With the environment variable unset or empty no preview object is made; otherwise its
        // value is passed on unchanged as the screen to show.
        var preview = Environment.GetEnvironmentVariable(MenuScreenPreview.Variable);
        if (!string.IsNullOrEmpty(preview))
        {
            var p = new SceneObject("Screen Preview").AddComponent<MenuScreenPreview>();
            p.menu = ui;
            p.screen = preview;
        }
        return ui;
    }

    /// <summary>
    /// The rotating icon in the main screen's free bottom-right corner, the rotating header panel in the
    /// level briefing (between the objective and the reward), and once per run the featured-app card over
    /// everything. Each stays hidden until the service has answered.
    /// </summary>
    static crossPromo_splashAd AddCrossPromotion(Transform main, Transform levels)
    {
        AdsSceneKit.AddCrossPromoIcon(main, BottomRight, new Vector2(-40f, -72f));
        var brief = levels.Find("Briefing");
        // The panel is skipped if the level screen has no child named "Briefing". It covers 212 to
        // 402 from the top of the 580 high card, so anything moved in the briefing should be
        // checked against that band.
        if (brief != null) AdsSceneKit.AddCrossPromoPanel(brief, TopCentre, new Vector2(0f, 212f), new Vector2(380f, 190f));
        // The flag is static and outlives the scene. It is set before the card is built, so
        // returning to the menu from a level gives null here and no second card.
        if (crosspromoHelper.splashOffered) return null;
        crosspromoHelper.splashOffered = true;
        var top = Canvas("Cross Promo Canvas", 30);
        top.SceneObject.AddComponent<CanvasFit>();
        return AdsSceneKit.AddCrossPromoSplash(top.Transform);
    }

    static void BuildMain(Transform s, UIManager ui)
    {
        var shade = Fill("Shade", s);
        // Running from -0.62 to 0.62 of the width centres the picture on the left edge. Its right
        // half then covers the left 62% of the screen, behind the title and the buttons.
        shade.AnchorMin = new Vector2(-0.62f, 0f);
        shade.AnchorMax = new Vector2(0.62f, 1f);
        Image(shade, Color.White, MenuArt.ShadeLeft);

        var title = Text("Title", s, TopLeft, new Vector2(70f, 46f), new Vector2(620f, 110f), "ZOLTA", 104f, TextAnchor.MiddleLeft, Gold, bold: true);
        title.Outline = true;
        title.OutlineColor = new Color(0.2f, 0.12f, 0f, 1f);
        Text("Subtitle", s, TopLeft, new Vector2(74f, 146f), new Vector2(620f, 70f), "COMMANDO", 62f, TextAnchor.MiddleLeft, Color.White, bold: true).Outline = true;
        Text("Tagline", s, TopLeft, new Vector2(76f, 216f), new Vector2(620f, 40f), "ONE MISSION  ·  TWENTY LEVELS  ·  NO BACKUP", 22f, TextAnchor.MiddleLeft, Muted, bold: true);

        var play = Button("Play Button", s, "PLAY", Gold, TopLeft, new Vector2(70f, 288f), new Vector2(420f, 96f), "icon_play", 44f, new Color(0.18f, 0.11f, 0f, 1f));
        play.OnClick.AddListener(() => ui.OpenMenu("LevelSelection"));
        Button("Store Button", s, "GUN STORE", Olive, TopLeft, new Vector2(70f, 402f), new Vector2(420f, 76f), "icon_cart", 32f)
            .OnClick.AddListener(() => ui.OpenMenu("Store"));
        Button("Settings Button", s, "SETTINGS", Dark, TopLeft, new Vector2(70f, 494f), new Vector2(420f, 76f), "icon_settings", 32f)
            .OnClick.AddListener(() => ui.OpenMenu("Settings"));
        Button("Exit Button", s, "EXIT", Dark, TopLeft, new Vector2(70f, 586f), new Vector2(420f, 76f), "icon_close", 32f)
            .OnClick.AddListener(ui.exitPanel_On);

        // The counter is added before its label exists. CashCounter does nothing while the label
        // is null, and writes the balance on its first update after the next line has set it.
        var cash = new SceneObject("Cash", s).AddComponent<CashCounter>();
        cash.label = CashBadge(s, TopRight, new Vector2(-24f, 24f));
        // Under the cash badge: the top banner takes the middle of the top edge.
        var audio = RoundButton("Audio Button", s, "icon_sound", Dark, TopRight, new Vector2(-24f, 100f));
        audio.OnClick.AddListener(ui.settingsPanel_On);
        // RoundButton's picture is found by its child name "Icon". If that child were renamed,
        // Find would have nothing to return and building the menu would fail here.
        audio.SceneObject.AddComponent<AudioStateIcon>().icon = audio.Transform.Find("Icon").SceneObject.GetComponent<UIImage>();
        RoundButton("Rate Button", s, "icon_star", Dark, TopRight, new Vector2(-114f, 100f)).OnClick.AddListener(() => ui.OnButtonClick("Rateus"));
        Text("Look Hint", s, BottomRight, new Vector2(-30f, -24f), new Vector2(500f, 36f), "DRAG TO LOOK AROUND", 22f, TextAnchor.MiddleRight, Muted);
    }

    static void BuildLevelSelection(Transform s, UIManager ui)
    {
        Image(Fill("Shade", s), new Color(0f, 0f, 0f, 0.45f));
        TopBar(s, "SELECT LEVEL").OnClick.AddListener(ui.Back);
        var cash = new SceneObject("Cash", s).AddComponent<CashCounter>();
        cash.label = CashBadge(s, TopRight, new Vector2(-24f, 18f));

        // The mission and briefing texts are created empty and stored in the manager, which has to
        // fill them in.
        ui.MissionTitleTxt = Text("Mission Title", s, TopLeft, new Vector2(40f, 110f), new Vector2(680f, 44f), "", 34f, TextAnchor.MiddleLeft, Gold, bold: true);
        ui.MissionDescriptionTxt = Text("Mission Description", s, TopLeft, new Vector2(40f, 156f), new Vector2(690f, 100f), "", 22f, TextAnchor.UpperLeft, Muted);

        const float w = 124f, h = 96f, gap = 12f;
        // With these sizes the grid is 5 * 124 + 4 * 12 = 668 wide and 4 * 96 + 3 * 12 = 420 high.
        var grid = Node("Levels", s, TopLeft, new Vector2(40f, 262f), new Vector2(5 * w + 4 * gap, 4 * h + 3 * gap));
        ui.LevelParent = grid.SceneObject;
        var covers = new SceneObject[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            // The click handlers need their own copy of the index. A for loop has a single i, so
            // handlers capturing it would all see its final value, 20. The level counts from 0 for
            // the code, the number from 1 for the player.
            int level = i, number = i + 1;
            // The remainder gives the column and the division the row. For i = 7 that is column 2,
            // row 1, so the tile stands at x = 2 * 136 = 272 and y = 1 * 108 = 108.
            var tile = Node("Level " + number, grid.Transform, TopLeft, new Vector2((i % 5) * (w + gap), (i / 5) * (h + gap)), new Vector2(w, h));
            Image(tile, Color.White, MenuArt.LevelTile, touchable: true);
            tile.SceneObject.AddComponent<Button>().OnClick.AddListener(() => ui.SelectLevel(level));
            var n = FillText("Number", tile.Transform, number.ToString(), 46f, TextAnchor.MiddleCenter, new Color(0.2f, 0.12f, 0.02f, 1f), bold: true);
            n.Shadow = false;

            // The cover is a child of the tile and added after its number, so it hides the number
            // while active, and switching it off reveals the tile.
            var cover = Fill("Lock", tile.Transform);
            // Opaque, so the big number of a locked tile does not show through under the padlock.
            Image(cover, new Color(0.09f, 0.1f, 0.11f, 1f), Sprite.Named("rounded"));
            // The tag holds the number counted from 1, while the cover's place in the covers array
            // counts from 0: the cover tagged "1" is covers[0].
            cover.SceneObject.Tag = number.ToString();
            Icon("Padlock", cover.Transform, "icon_lock", TopCentre, new Vector2(0f, 6f), 40f, Muted);
            Text("Number", cover.Transform, TopLeft, new Vector2(10f, 4f), new Vector2(40f, 30f), number.ToString(), 22f, TextAnchor.MiddleLeft, Muted, bold: true);
            var buy = Node("Buy Button", cover.Transform, BottomCentre, new Vector2(0f, -6f), new Vector2(w - 18f, 36f));
            Image(buy, Gold, Sprite.Named("pill"), touchable: true);
            // UnlockOperation is called once per tile while building and takes the number from 1;
            // the operation it returns is run on each click and takes the level from 0. Swapping
            // the two would act on a neighbouring level.
            var unlock = ui.UnlockOperation(number);
            buy.SceneObject.AddComponent<Button>().OnClick.AddListener(() => unlock(level));
            Icon("Coin", buy.Transform, "icon_cash", MiddleLeft, new Vector2(10f, 0f), 26f, new Color(0.3f, 0.2f, 0.02f, 1f));
            // The price text comes from the same constant the manager exposes, so the label
            // follows when LevelPrice changes. The left inset of 26 moves the text away from the
            // coin.
            var price = FillText("Price", buy.Transform, UIManager.LevelPrice.ToString(), 24f, TextAnchor.MiddleCenter, new Color(0.2f, 0.12f, 0.02f, 1f), bold: true);
            price.Shadow = false;
            price.GetComponent<UIRect>().Stretch(26f, 0f, 0f, 0f);
            covers[i] = cover.SceneObject;
        }
        ui.levelHide = covers;
        // The grid's last child is not a level: the frame that marks the selected one.
        var frame = Node(GridFooterName, grid.Transform, TopLeft, Vector2.Zero, new Vector2(w + 14f, h + 14f));
        Image(frame, Color.White, MenuArt.SelectFrame);
        frame.SceneObject.AddComponent<LevelSelectHighlight>().menu = ui;

        // AddCrossPromotion finds this node by the name "Briefing"; under another name the
        // promotion panel would silently be left out.
        var brief = Node("Briefing", s, TopRight, new Vector2(-36f, 112f), new Vector2(470f, 580f));
        Image(brief, Panel.WithAlpha(0.97f), Sprite.Named("panel"));
        Image(Node("Edge", brief.Transform, TopCentre, Vector2.Zero, new Vector2(410f, 6f)), Gold, Sprite.Named("pill"));
        Text("Header", brief.Transform, TopLeft, new Vector2(28f, 22f), new Vector2(300f, 44f), "BRIEFING", 30f, TextAnchor.MiddleLeft, Muted, bold: true);
        ui.LevelTxt = Text("Level", brief.Transform, TopRight, new Vector2(-28f, 22f), new Vector2(200f, 44f), "", 32f, TextAnchor.MiddleRight, Gold, bold: true);
        ui.DescriptionTxt = Text("Objective", brief.Transform, TopLeft, new Vector2(28f, 84f), new Vector2(414f, 250f), "", 30f, TextAnchor.UpperLeft, Color.White);
        var reward = Node("Reward", brief.Transform, BottomLeft, new Vector2(28f, -124f), new Vector2(414f, 50f));
        Text("Label", reward.Transform, MiddleLeft, Vector2.Zero, new Vector2(160f, 50f), "REWARD", 26f, TextAnchor.MiddleLeft, Muted, bold: true);
        Icon("Coin", reward.Transform, "icon_cash", MiddleLeft, new Vector2(150f, 0f), 40f, Gold);
        ui.RewardTxt = Text("Amount", reward.Transform, MiddleLeft, new Vector2(198f, 0f), new Vector2(200f, 50f), "", 34f, TextAnchor.MiddleLeft, Gold, bold: true);

        var start = Node("Start Panel", brief.Transform, BottomCentre, new Vector2(0f, -22f), new Vector2(414f, 90f));
        // The manager gets the panel around the button, not the button itself. The panel is
        // switched off at the end of this method, so START MISSION can't be pressed until
        // something activates it.
        ui.GameStartPanel = start.SceneObject;
        var go = Button("Play Button", start.Transform, "START MISSION", Gold, Centre, Vector2.Zero, new Vector2(414f, 90f), "icon_play", 36f,
            new Color(0.18f, 0.11f, 0f, 1f));
        go.GetComponent<UIRect>().Pivot = Centre;
        go.OnClick.AddListener(ui.PlayGame);
        start.SceneObject.SetActive(false);
    }

    /// <summary>The settings screen; returns its key list, which follows the bindings.</summary>
    static Label BuildSettings(Transform s, UIManager ui)
    {
        Image(Fill("Shade", s), new Color(0f, 0f, 0f, 0.55f));
        TopBar(s, "SETTINGS").OnClick.AddListener(ui.Back);
        // Each row holds an object name, a caption, an icon and the operation to run. The FbLogger
        // entries are lambdas, so Instance() is called at the click and not while the menu is
        // being built.
        var links = new (string name, string caption, string icon, Action op)[]
        {
            ("Options", "OPTIONS", "icon_settings", ui.optionsPanel_On),
            ("Audio", "SOUND & MUSIC", "icon_sound", ui.settingsPanel_On),
            ("Rate", "RATE US", "icon_star", () => ui.OnButtonClick("Rateus")),
            ("More Games", "MORE GAMES", "icon_play", () => FbLogger.Instance().MoreApps()),
            ("Share", "SHARE THE GAME", "icon_share", () => FbLogger.Instance().ShareAapp()),
            ("Privacy", "PRIVACY POLICY", "icon_info", () => FbLogger.Instance().PrivacyPolicy()),
        };
        // Rows are 92 apart and 78 high, which leaves a gap of 14. The sixth and last starts at
        // 128 + 5 * 92 = 588 and ends at 666. The first row, OPTIONS, is set apart by its olive
        // colour.
        for (int i = 0; i < links.Length; i++)
            Button(links[i].name + " Button", s, links[i].caption, i == 0 ? Olive : Dark, TopLeft, new Vector2(90f, 128f + i * 92f),
                new Vector2(460f, 78f), links[i].icon, 30f).OnClick.AddListener(links[i].op);

        var card = Node("Controls", s, TopRight, new Vector2(-90f, 140f), new Vector2(560f, 396f));
        Image(card, Panel, Sprite.Named("panel"));
        Text("Header", card.Transform, TopLeft, new Vector2(30f, 24f), new Vector2(500f, 44f), "CONTROLS", 32f, TextAnchor.MiddleLeft, Gold, bold: true);
        // This label is returned so that Build can rewrite its text when the options screen
        // closes; the text set here reflects the bindings at build time.
        var body = Text("Body", card.Transform, TopLeft, new Vector2(30f, 84f), new Vector2(500f, 400f),
            ControlsSummary(),
            24f, TextAnchor.UpperLeft, Color.White);
        body.LineSpacing = 1.25f;
        return body;
    }

    /// <summary>The keys as bound now (they are changed in OPTIONS).</summary>
    static string ControlsSummary()
    {
        // Labels are looked up on every call and nothing is cached, so calling ControlsSummary
        // again is enough to show changed keys. "Esc" for pause and the mouse wheel are plain text
        // and don't follow the bindings.
        string K(PlayAction a) => Bindings.Label(a);
        return $"Move: left stick or {K(PlayAction.MoveForward)} {K(PlayAction.MoveLeft)} {K(PlayAction.MoveBack)} {K(PlayAction.MoveRight)}\n" +
            $"Look: drag the right side or the mouse\nFire: FIRE button or {K(PlayAction.Fire)}     Aim: {K(PlayAction.Aim)}\n" +
            $"Reload: {K(PlayAction.Reload)}     Jump: {K(PlayAction.Jump)}     Crouch: {K(PlayAction.Crouch)}\n" +
            $"Grenade: {K(PlayAction.Grenade)}     Next weapon: {K(PlayAction.NextWeapon)} or wheel\n" +
            $"Pick up: {K(PlayAction.PickUp)}     Pause: Esc\nChange keys in OPTIONS.";
    }

    static void BuildExit(Transform s, UIManager ui)
    {
        Image(Fill("Shade", s), new Color(0f, 0f, 0f, 0.6f));
        var card = Node("Card", s, Centre, Vector2.Zero, new Vector2(640f, 360f));
        Image(card, Panel, Sprite.Named("panel"));
        Image(Node("Edge", card.Transform, TopCentre, Vector2.Zero, new Vector2(580f, 6f)), Red, Sprite.Named("pill"));
        Text("Title", card.Transform, TopCentre, new Vector2(0f, 36f), new Vector2(600f, 64f), "LEAVING, COMMANDO?", 46f, TextAnchor.MiddleCenter, Color.White, bold: true);
        Text("Body", card.Transform, TopCentre, new Vector2(0f, 112f), new Vector2(560f, 80f), "Your progress and cash are saved.", 28f, TextAnchor.MiddleCenter, Muted);
        // The two buttons are 250 wide and centred at -150 and 150, so they span -275 to -25 and
        // 25 to 275, with 50 between them.
        Button("Quit Button", card.Transform, "QUIT", Red, BottomCentre, new Vector2(-150f, -40f), new Vector2(250f, 84f), "icon_close", 34f)
            .OnClick.AddListener(ui.quitApplication);
        // STAY uses the same ui.Back as the top bars of the level and settings screens. The dark
        // text colour is given explicitly to stand out on the gold.
        Button("Stay Button", card.Transform, "STAY", Gold, BottomCentre, new Vector2(150f, -40f), new Vector2(250f, 84f), "icon_check", 34f,
            new Color(0.18f, 0.11f, 0f, 1f)).OnClick.AddListener(ui.Back);
    }

    static SceneObject BuildAudioPopUp(Transform parent)
    {
        // Modal returns the card to build on and, through root, the object that encloses it. The
        // pop-up component goes on the root, and the root is what gets shown and hidden.
        var card = Modal("Settings Pop-up", parent, new Vector2(600f, 400f), "AUDIO", out var root);
        var popup = root.AddComponent<SettingsPopUp>();
        // The entries are told apart by position alone: sound, sound off, music, music off. Keep
        // this order when changing a picture.
        popup.btnImgList = new[] { Sprite.Named("icon_sound"), Sprite.Named("icon_sound_off"), Sprite.Named("icon_music"), Sprite.Named("icon_music_off") };
        var sound = RoundButton("Sound Button", card.Transform, "icon_sound", Olive, Centre, new Vector2(-120f, 10f), 150f);
        sound.GetComponent<UIRect>().Pivot = Centre;
        sound.OnClick.AddListener(popup.SoundBtnClick);
        // Gives the component the picture inside the button, not the button's own background, so
        // that a change of state can swap the icon.
        popup.soundImg = sound.Transform.Find("Icon").SceneObject.GetComponent<UIImage>();
        Text("Sound Label", card.Transform, Centre, new Vector2(-120f, 124f), new Vector2(220f, 44f), "SOUND", 30f, TextAnchor.MiddleCenter, Color.White, bold: true);
        var music = RoundButton("Music Button", card.Transform, "icon_music", Olive, Centre, new Vector2(120f, 10f), 150f);
        music.GetComponent<UIRect>().Pivot = Centre;
        music.OnClick.AddListener(popup.MusicBtnClick);
        popup.musicImg = music.Transform.Find("Icon").SceneObject.GetComponent<UIImage>();
        Text("Music Label", card.Transform, Centre, new Vector2(120f, 124f), new Vector2(220f, 44f), "MUSIC", 30f, TextAnchor.MiddleCenter, Color.White, bold: true);
        RoundButton("Close Button", card.Transform, "icon_close", Red, TopRight, new Vector2(18f, -18f), 72f).OnClick.AddListener(popup.CloseBtnClick);
        // Switched off last, once the component has its pictures and the buttons their handlers;
        // the caller stores the hidden root in ui.settingsPanel.
        root.SetActive(false);
        return root;
    }

    static SceneObject BuildQuitPopUp(Transform parent, UIManager ui)
    {
        var card = Modal("Quit Pop-up", parent, new Vector2(580f, 320f), "QUIT GAME?", out var root);
        Text("Body", card.Transform, TopCentre, new Vector2(0f, 100f), new Vector2(520f, 60f), "Your progress and cash are saved.", 26f, TextAnchor.MiddleCenter, Muted);
        // YES runs the same quitApplication as the exit screen's QUIT button, so a change to
        // quitting reaches both.
        Button("Yes Button", card.Transform, "YES", Red, BottomCentre, new Vector2(-135f, -34f), new Vector2(230f, 80f), fontSize: 34f)
            .OnClick.AddListener(ui.quitApplication);
        Button("No Button", card.Transform, "NO", Gold, BottomCentre, new Vector2(135f, -34f), new Vector2(230f, 80f), fontSize: 34f,
            textColor: new Color(0.18f, 0.11f, 0f, 1f)).OnClick.AddListener(ui.exitPanel_Off);
        // The root is hidden, not the card, so the full-screen part of the modal goes away with it
        // and doesn't cover the menu at the start.
        root.SetActive(false);
        return root;
    }
}
