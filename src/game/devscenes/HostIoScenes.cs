/*
 * Builds two scenes for checking the host's input and drawing: a full-window click counter and a
 * sheet of UI pieces laid over the render test outpost. Register adds both to SceneRegistry. The
 * private Image, Text and Button helpers create each piece as an object with a UIRect plus its
 * visual component, and the builders then stretch, fill or colour what they return. Two small
 * nested components act once the scene runs: ReadyLine logs a start signal and HoldOnStart presses
 * a button.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>"UiWidgets": every kind of UI piece over the render test scene, for looking at the UI renderer.</summary>
public static class HostIoScenes
{
    public const string UiWidgets = "UiWidgets";
    /// <summary>One full-window button that logs every click it gets ("Click N"), for driving the window from outside.</summary>
    public const string ClickTest = "ClickTest";

    public static void Register()
    {
        // An existing registration under either name wins, so this can run more than once.
        if (!SceneRegistry.Has(UiWidgets)) SceneRegistry.Register(UiWidgets, BuildUiWidgets);
        if (!SceneRegistry.Has(ClickTest)) SceneRegistry.Register(ClickTest, BuildClickTest);
    }

    public static void BuildClickTest()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var canvasObj = new SceneObject("Clicks");
        canvasObj.AddComponent<Canvas>();
        // The zero position and size are only placeholders, because Stretch on the next line makes
        // the target fill the canvas. The same pattern is used for the fills further down.
        var img = Image(canvasObj.Transform, "Target", "panel", Dark, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        img.GetComponent<UIRect>().Stretch();
        var label = Text(img.Transform, "Count", "CLICK ANYWHERE", 40f, TextAnchor.MiddleCenter, true);
        label.GetComponent<UIRect>().Stretch();
        var button = img.SceneObject.AddComponent<Button>();
        // Captured by the listener, so the count lives as long as the button and starts at zero
        // each time the scene is built.
        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            label.Text = $"CLICKS: {clicks}";
            // The logged number lets an outside driver tell a missed click from a doubled one.
            Log.Debug($"Click {clicks}");
        });
        canvasObj.AddComponent<ReadyLine>();
    }

    static readonly Color Dark = new(0.07f, 0.09f, 0.11f, 0.82f);
    static readonly Color Accent = new(0.98f, 0.72f, 0.16f);
    static readonly Color Green = new(0.3f, 0.75f, 0.3f);

    public static void BuildUiWidgets()
    {
        // Comes first because the bars and one indicator target below use the positions of the
        // soldiers this call creates.
        DemoScenes.BuildRenderTest();

        // World bars over the three soldiers, and targets for the indicator.
        Bar(new Vector3(-1.5f, 0f, 1f), 1f);
        Bar(new Vector3(1.6f, 0f, -2.5f), 0.6f);
        Bar(new Vector3(5.5f, 0f, -0.5f), 0.25f);
        var ind = new SceneObject("Indicator").AddComponent<OffScreenIndicator>();
        // Switched on so that the two kinds registered below, 0 for enemies and 1 for pickups, can
        // be told apart by shape.
        ind.ShapeByKind = true;
        ind.Register(new SceneObject("Visible enemy") { Transform = { Position = new Vector3(-1.5f, 0f, 1f) } }.Transform, 0);
        // The targets are spread out on purpose: one in view, and others to the right, behind and
        // to the left of the render test camera, which stands near z = 15 and looks towards
        // negative z.
        ind.Register(new SceneObject("Enemy right") { Transform = { Position = new Vector3(60f, 0f, 10f) } }.Transform, 0);
        ind.Register(new SceneObject("Pickup behind") { Transform = { Position = new Vector3(-10f, 0f, 40f) } }.Transform, 1);
        ind.Register(new SceneObject("Pickup left") { Transform = { Position = new Vector3(-60f, 3f, 0f) } }.Transform, 1);

        var canvasObj = new SceneObject("Widgets");
        var canvas = canvasObj.AddComponent<Canvas>();
        var root = canvasObj.Transform;

        // HUD: health and ammo.
        var hp = Image(root, "Health", "pill", new Color(0f, 0f, 0f, 0.55f), new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(300f, 26f));
        var hpFill = Image(hp.Transform, "Fill", "pill", Green, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Inset by 3 on each side, which leaves 294 by 20 inside the 300 by 26 bar.
        hpFill.GetComponent<UIRect>().Stretch(3f, 3f, 3f, 3f);
        hpFill.FillMethod = FillMethod.Horizontal;
        // Nothing links the fill to the caption, so 0.72 and "HEALTH 72" have to be kept in step
        // by hand. The radial timer's 0.65 and "65%" are the same.
        hpFill.FillAmount = 0.72f;
        Text(hp.Transform, "HP", "HEALTH 72", 16f, TextAnchor.MiddleCenter, true).GetComponent<UIRect>().Stretch();
        var ammo = Text(root, "Ammo", "30 / 120", 40f, TextAnchor.UpperLeft, true);
        ammo.GetComponent<UIRect>().SetAnchored(Vector2.Zero, new Vector2(24f, 58f), new Vector2(260f, 50f));
        ammo.Outline = true;
        ammo.Color = Accent;

        // A panel with text, buttons, a slider and fills.
        var panel = Image(root, "Panel", "panel", Dark, Vector2.Zero, new Vector2(24f, 120f), new Vector2(420f, 330f));
        var pt = panel.Transform;
        Text(pt, "Title", "MISSION 3: DESERT STORM", 24f, TextAnchor.UpperLeft, true).GetComponent<UIRect>().SetAnchored(Vector2.Zero, new Vector2(20f, 16f), new Vector2(380f, 32f));
        var body = Text(pt, "Body", "Kill 12 terrorists hiding in the old fort. Snipers watch the gate, so keep to the walls and use cover. Grenades work well on groups.", 17f, TextAnchor.UpperLeft, false);
        body.GetComponent<UIRect>().SetAnchored(Vector2.Zero, new Vector2(20f, 56f), new Vector2(380f, 90f));
        body.Color = new Color(0.85f, 0.88f, 0.9f);

        // The three buttons cover the normal, pressed and disabled looks, 130 apart so that 10 is
        // left between their 120 wide faces.
        Button(pt, "PLAY", "button", Green, new Vector2(20f, 160f), true, false, "icon_play");
        Button(pt, "HELD", "button", new Color(0.25f, 0.5f, 0.9f), new Vector2(150f, 160f), true, true, "icon_settings");
        Button(pt, "LOCKED", "button", new Color(0.8f, 0.3f, 0.25f), new Vector2(280f, 160f), false, false, "icon_lock");

        // Slider: track, fill, handle.
        var track = Image(pt, "Slider", "pill", new Color(1f, 1f, 1f, 0.2f), Vector2.Zero, new Vector2(20f, 236f), new Vector2(230f, 14f));
        var area = new SceneObject("Fill Area", track.Transform);
        area.AddComponent<UIRect>().Stretch();
        var fill = Image(area.Transform, "Fill", "pill", Accent, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.GetComponent<UIRect>().Stretch();
        var handle = Image(track.Transform, "Handle", "knob", Color.White, Vector2.Zero, Vector2.Zero, new Vector2(30f, 30f));
        handle.Sprite = Sprite.Named("joystick_knob");
        var slider = track.SceneObject.AddComponent<Slider>();
        // The slider is given its fill and handle before its value, so both are already known when
        // 0.6 is set.
        slider.FillRect = fill.GetComponent<UIRect>();
        slider.HandleRect = handle.GetComponent<UIRect>();
        slider.Value = 0.6f;
        Text(pt, "SliderLabel", "Sensitivity", 15f, TextAnchor.UpperLeft, false).GetComponent<UIRect>().SetAnchored(Vector2.Zero, new Vector2(20f, 258f), new Vector2(200f, 22f));

        // Radial timer and a vertical gauge.
        var ringBack = Image(pt, "RadialBack", "circle", new Color(1f, 1f, 1f, 0.15f), Vector2.Zero, new Vector2(280f, 220f), new Vector2(80f, 80f));
        var radial = Image(ringBack.Transform, "Radial", "circle", Accent, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        radial.GetComponent<UIRect>().Stretch();
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.FillAmount = 0.65f;
        Text(ringBack.Transform, "Pct", "65%", 20f, TextAnchor.MiddleCenter, true).GetComponent<UIRect>().Stretch();
        var gauge = Image(pt, "Gauge", "rounded", new Color(1f, 1f, 1f, 0.15f), Vector2.Zero, new Vector2(380f, 210f), new Vector2(22f, 100f));
        var gaugeFill = Image(gauge.Transform, "Fill", "rounded", new Color(0.35f, 0.7f, 1f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        gaugeFill.GetComponent<UIRect>().Stretch();
        gaugeFill.FillMethod = FillMethod.Vertical;
        gaugeFill.FillAmount = 0.4f;

        // Every icon the renderer draws by name, faded by a canvas group.
        var sheet = Image(root, "Icons", "panel", Dark, Vector2.Zero, new Vector2(470f, 24f), new Vector2(500f, 280f));
        // Position in a grid of eight columns, counted by hand because names without the icon
        // prefix are skipped and must not leave gaps.
        int col = 0, row = 0;
        foreach (var name in UiSprites.Names)
        {
            if (!name.StartsWith("icon_", StringComparison.Ordinal)) continue;
            // The tenth icon has col 1 and row 1, so it sits at x = 14 + 60 = 74 and y = 12 + 66 =
            // 78.
            var icon = Image(sheet.Transform, name, name, Color.White, Vector2.Zero, new Vector2(14f + col * 60f, 12f + row * 66f), new Vector2(44f, 44f));
            icon.PreserveAspect = true;
            // Drops the five characters of "icon_", so "icon_play" is labelled "play".
            var label = Text(sheet.Transform, name + " label", name.Substring(5), 11f, TextAnchor.UpperCenter, false);
            label.GetComponent<UIRect>().SetAnchored(Vector2.Zero, new Vector2(4f + col * 60f, 56f + row * 66f), new Vector2(64f, 16f));
            label.Color = new Color(0.8f, 0.85f, 0.9f);
            // Wraps after the eighth icon; with cells 60 wide, the last column ends at 14 + 7 * 60
            // + 44 = 478, inside the 500 wide sheet.
            if (++col == 8) { col = 0; row++; }
        }

        var touch = TouchLayout.CreateCanvas();
        var hud = TouchLayout.AddShooterControls(touch);
        // Zoom is disabled and Fire is held down, so the touch controls show both of those looks
        // beside the normal one.
        hud.Zoom.Interactable = false;
        new SceneObject("Hold").AddComponent<HoldOnStart>().Button = hud.Fire;
    }

    static void Bar(Vector3 at, float fill)
    {
        // The bar object stands at the soldier's feet position, since no height is added here.
        var o = new SceneObject("Bar");
        o.Transform.Position = at;
        var b = o.AddComponent<WorldBar>();
        b.Fill = fill;
    }

    static UIImage Image(Transform parent, string name, string sprite, Color color, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        // Position and size apply as given only if the caller leaves the rect alone; a later
        // Stretch takes over.
        o.AddComponent<UIRect>().SetAnchored(anchor, pos, size);
        var i = o.AddComponent<UIImage>();
        i.Sprite = Sprite.Named(sprite);
        i.Color = color;
        return i;
    }

    static Label Text(Transform parent, string name, string text, float size, TextAnchor align, bool bold)
    {
        var o = new SceneObject(name, parent);
        // The rect is added but not placed, so every caller has to follow up with Stretch or
        // SetAnchored. Bold text also gets a shadow.
        o.AddComponent<UIRect>();
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Alignment = align;
        l.Bold = bold;
        l.Shadow = bold;
        return l;
    }

    static void Button(Transform parent, string text, string sprite, Color color, Vector2 pos, bool interactable, bool held, string icon)
    {
        var img = Image(parent, text, sprite, color, Vector2.Zero, pos, new Vector2(120f, 48f));
        var b = img.SceneObject.AddComponent<TouchButton>();
        b.Interactable = interactable;
        // The holder is a separate object, and its Start presses the button once the scene runs,
        // not while it is being built.
        if (held) new SceneObject("Hold").AddComponent<HoldOnStart>().Button = b;
        var ic = Image(img.Transform, "Icon", icon, Color.White, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(26f, 26f));
        // With the pivot at the left middle, matching the anchor, the icon's left edge sits 12 in
        // from the button's edge and it is centred vertically.
        ic.GetComponent<UIRect>().Pivot = new Vector2(0f, 0.5f);
        // Keeps the icon from catching touches meant for the button beneath it.
        ic.RaycastTarget = false;
        var l = Text(img.Transform, "Text", text, 18f, TextAnchor.MiddleCenter, true);
        l.GetComponent<UIRect>().Stretch(34f, 0f, 4f, 0f);
    }

    /// <summary>Logs "ClickTest ready" on the first frame the scene runs, so a driver knows when to click.</summary>
    sealed class ReadyLine : Component
    {
        public override void Update()
        {
            Log.Debug("ClickTest ready");
            // Disabling itself stops further updates, so the line is logged once.
            Enabled = false;
        }
    }

    /// <summary>Keeps a button pressed so the screenshot shows its pressed look.</summary>
    sealed class HoldOnStart : Component
    {
        public TouchButton Button;
        /// <summary>
        /// Does nothing if no button was assigned. There is no matching release, so the button
        /// stays pressed as far as this component is concerned.
        /// </summary>
        public override void Start() => Button?.PressFromKey(true);
    }
}
