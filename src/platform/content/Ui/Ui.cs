using System.Numerics;
using static Zolta.Content.UiPalette;

namespace Zolta.Content;

/// <summary>
/// The one set of UI builders: canvases at the game's reference size, rects, images, text and the game's
/// buttons, cards and bars. Colours come from <see cref="UiPalette"/>. Three button looks exist: the menus'
/// (<see cref="Button"/>), the level panels' (<see cref="PanelButton"/>) and the ad screens' (<see cref="FlatButton"/>).
/// </summary>
public static class Ui
{
    public static readonly Vector2 TopLeft = new(0f, 0f), TopCentre = new(0.5f, 0f), TopRight = new(1f, 0f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f), Centre = new(0.5f, 0.5f), MiddleRight = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f), BottomCentre = new(0.5f, 1f), BottomRight = new(1f, 1f);

    /// <summary>A canvas at 1280×720 reference pixels, matching width and height equally, with a full-screen rect.</summary>
    public static Canvas Canvas(string name, int sortOrder, Transform parent = null)
    {
        var o = new SceneObject(name, parent);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.ReferenceResolution = new Vector2(1280f, 720f);
        c.MatchWidthOrHeight = 0.5f;
        o.AddComponent<UIRect>().Stretch();
        return c;
    }

    /// <summary>A rect the caller places.</summary>
    public static UIRect Node(string name, Transform parent) => new SceneObject(name, parent).AddComponent<UIRect>();

    public static UIRect Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        new SceneObject(name, parent).AddComponent<UIRect>().SetAnchored(anchor, position, size, pivot);

    public static UIRect Fill(string name, Transform parent, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f) =>
        new SceneObject(name, parent).AddComponent<UIRect>().Stretch(left, top, right, bottom);

    public static UIImage Image(UIRect at, Color color, Sprite sprite = null, bool touchable = false)
    {
        var img = at.SceneObject.AddComponent<UIImage>();
        img.Color = color;
        img.Sprite = sprite;
        img.RaycastTarget = touchable;
        return img;
    }

    /// <summary>An image on a new rect the caller places (left touchable).</summary>
    public static UIImage Image(string name, Transform parent, Color color, string sprite = null)
    {
        var img = Node(name, parent).SceneObject.AddComponent<UIImage>();
        img.Color = color;
        if (sprite != null) img.Sprite = Sprite.Named(sprite);
        return img;
    }

    /// <summary>A placed image with a named sprite (null: a plain rectangle).</summary>
    public static UIImage Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string sprite) =>
        Image(Node(name, parent, anchor, position, size), color, sprite == null ? null : Sprite.Named(sprite));

    public static UIImage Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite sprite) =>
        Image(Node(name, parent, anchor, position, size), color, sprite);

    public static UIImage Icon(string name, Transform parent, string sprite, Vector2 anchor, Vector2 position, float size, Color? color = null) =>
        Image(Node(name, parent, anchor, position, new Vector2(size, size)), color ?? Color.White, Sprite.Named(sprite));

    /// <summary>Placed text with a drop shadow.</summary>
    public static Label Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        TextAnchor align, Color color, bool bold = false)
    {
        var l = Node(name, parent, anchor, position, size).SceneObject.AddComponent<Label>();
        Style(l, text, fontSize, align, color, bold, shadow: true);
        return l;
    }

    /// <summary>Text filling its parent, with a drop shadow.</summary>
    public static Label FillText(string name, Transform parent, string text, float fontSize, TextAnchor align, Color color, bool bold = false)
    {
        var l = Fill(name, parent).SceneObject.AddComponent<Label>();
        Style(l, text, fontSize, align, color, bold, shadow: true);
        return l;
    }

    /// <summary>Text without a shadow on a new rect the caller places.</summary>
    public static Label PlainText(string name, Transform parent, string text, float fontSize, TextAnchor align, Color color, bool bold = false)
    {
        var l = Node(name, parent).SceneObject.AddComponent<Label>();
        Style(l, text, fontSize, align, color, bold, shadow: false);
        return l;
    }

    static void Style(Label l, string text, float fontSize, TextAnchor align, Color color, bool bold, bool shadow)
    {
        l.Text = text;
        l.FontSize = fontSize;
        l.Alignment = align;
        l.Color = color;
        l.Bold = bold;
        if (shadow) l.Shadow = true;
    }

    /// <summary>A menu button with a caption and, optionally, an icon at its left; the caller adds the operation.</summary>
    public static Button Button(string name, Transform parent, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        string icon = null, float fontSize = 28f, Color? textColor = null)
    {
        var rect = Node(name, parent, anchor, position, size);
        Image(rect, color, Sprite.Named("button"), touchable: true);
        var b = rect.SceneObject.AddComponent<Button>();
        var tc = textColor ?? Color.White;
        if (icon != null)
        {
            float s = MathF.Min(size.Y - 22f, 48f);
            Image(Node("Icon", rect.Transform, MiddleLeft, new Vector2(18f, 0f), new Vector2(s, s)), tc, Sprite.Named(icon));
            var label = FillText("Caption", rect.Transform, caption, fontSize, TextAnchor.MiddleCenter, tc, bold: true);
            label.GetComponent<UIRect>().Stretch(s + 18f, 0f, 10f, 0f);
        }
        else FillText("Caption", rect.Transform, caption, fontSize, TextAnchor.MiddleCenter, tc, bold: true);
        return b;
    }

    /// <summary>A level panel's rounded button with a caption and an optional icon; the caller adds the operation.</summary>
    public static Button PanelButton(string name, Transform parent, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        Sprite icon = null)
    {
        var rect = Node(name, parent, anchor, position, size);
        Image(rect, color, Sprite.Named("rounded"), touchable: true);
        var b = rect.SceneObject.AddComponent<Button>();
        if (icon != null)
        {
            var ir = Node("Icon", rect.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(size.Y - 24f, size.Y - 24f), new Vector2(0f, 0.5f));
            Image(ir, Color.White, icon);
            var label = FillText("Caption", rect.Transform, caption, 28f, TextAnchor.MiddleCenter, Color.White, bold: true);
            label.GetComponent<UIRect>().Stretch(size.Y - 6f, 0f, 8f, 0f);
        }
        else FillText("Caption", rect.Transform, caption, 28f, TextAnchor.MiddleCenter, Color.White, bold: true);
        return b;
    }

    /// <summary>An ad screen's rounded button with an unshadowed caption.</summary>
    public static Button FlatButton(string name, Transform parent, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = Image(name, parent, color, "rounded");
        img.GetComponent<UIRect>().SetAnchored(anchor, position, size);
        var b = img.SceneObject.AddComponent<Button>();
        var label = PlainText("Caption", img.Transform, caption, 26f, TextAnchor.MiddleCenter, Color.White, bold: true);
        label.GetComponent<UIRect>().Stretch();
        return b;
    }

    /// <summary>A round icon button (settings, back, close).</summary>
    public static Button RoundButton(string name, Transform parent, string icon, Color color, Vector2 anchor, Vector2 position, float size = 76f)
    {
        var rect = Node(name, parent, anchor, position, new Vector2(size, size));
        Image(rect, color, Sprite.Named("circle"), touchable: true);
        var b = rect.SceneObject.AddComponent<Button>();
        Image(Node("Icon", rect.Transform, Centre, Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f)), Color.White, Sprite.Named(icon));
        return b;
    }

    /// <summary>A full-screen screen of the menu: a canvas group that starts hidden and inert.</summary>
    public static CanvasGroup Screen(string name, Transform parent)
    {
        var rect = Fill(name, parent);
        var g = rect.SceneObject.AddComponent<CanvasGroup>();
        g.Alpha = 0f;
        g.Interactable = false;
        g.BlocksRaycasts = false;
        return g;
    }

    /// <summary>A band across the top of its parent, <paramref name="height"/> reference pixels tall.</summary>
    public static UIRect TopStrip(string name, Transform parent, float height, float top = 0f)
    {
        var r = new SceneObject(name, parent).AddComponent<UIRect>();
        r.AnchorMin = new Vector2(0f, 0f);
        r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.AnchoredPosition = new Vector2(0f, top);
        r.SizeDelta = new Vector2(0f, height);
        return r;
    }

    /// <summary>A screen's top bar: a back button at the left and the title.</summary>
    public static Button TopBar(Transform screen, string title)
    {
        var bar = TopStrip("Top Bar", screen, 96f);
        Image(bar, new Color(0f, 0f, 0f, 0.6f));
        Image(TopStrip("Edge", bar.Transform, 4f, 92f), Gold);
        var back = RoundButton("Back Button", bar.Transform, "icon_back", Dark, MiddleLeft, new Vector2(24f, 0f), 68f);
        // Beside the back button, so the top banner in the middle of the strip never hides it.
        Text("Title", bar.Transform, MiddleLeft, new Vector2(112f, 0f), new Vector2(300f, 80f), title, 40f, TextAnchor.MiddleLeft, Gold, bold: true)
            .Outline = true;
        return back;
    }

    /// <summary>A coin and a number at the top-right of a screen.</summary>
    public static Label CashBadge(Transform parent, Vector2 anchor, Vector2 position)
    {
        var pill = Box("Cash Badge", parent, anchor, position, new Vector2(230f, 60f), new Color(0f, 0f, 0f, 0.6f), "pill");
        Icon("Coin", pill.Transform, "icon_cash", MiddleLeft, new Vector2(10f, 0f), 44f, Gold);
        var l = Text("Cash", pill.Transform, MiddleLeft, new Vector2(62f, 0f), new Vector2(160f, 56f), "0", CashTextSize, TextAnchor.MiddleLeft, Color.White, bold: true);
        return l;
    }

    const float CashTextSize = 32f;

    /// <summary>Writes an amount into a <see cref="CashBadge"/>; a long one is drawn smaller so it stays inside the pill.</summary>
    public static void ShowCash(Label badge, int cash)
    {
        badge.Text = cash.ToString();
        badge.FontSize = CashTextSize;
        float room = badge.GetComponent<UIRect>()?.Size.X ?? 0f;
        float needed = UISystem.TextMeasurer.MeasureWidth(badge.Text, CashTextSize, badge.Font, badge.Bold);
        if (room > 0f && needed > room) badge.FontSize = CashTextSize * room / needed;
    }

    /// <summary>A menu's dimmed full-screen layer that swallows touches, with a card in the middle.</summary>
    public static UIRect Modal(string name, Transform parent, Vector2 cardSize, string title, out SceneObject root)
    {
        var r = Fill(name, parent);
        Image(r, Dim, null, touchable: true);
        root = r.SceneObject;
        var card = Node("Card", r.Transform, Centre, Vector2.Zero, cardSize);
        Image(card, Panel, Sprite.Named("panel"), touchable: true);
        Box("Edge", card.Transform, TopCentre, new Vector2(0f, 0f), new Vector2(cardSize.X - 60f, 6f), Gold, "pill");
        Text("Title", card.Transform, TopCentre, new Vector2(0f, 24f), new Vector2(cardSize.X - 40f, 60f), title, 42f, TextAnchor.MiddleCenter, Gold, bold: true);
        return card;
    }

    /// <summary>A level's full-screen dimmer that also stops touches reaching the controls underneath.</summary>
    public static SceneObject ModalRoot(string name, Transform parent)
    {
        var root = Fill(name, parent);
        Image(root, LevelDim, null, touchable: true);
        return root.SceneObject;
    }

    /// <summary>A level panel: a dark card with a coloured top edge and a title.</summary>
    public static UIRect Card(string name, Transform parent, Vector2 size, string title, Color titleColor)
    {
        var card = Node(name, parent, Centre, Vector2.Zero, size, Centre);
        Image(card, PanelDark, Sprite.Named("rounded"), touchable: true);
        var edge = Node("Edge", card.Transform, TopCentre, new Vector2(0f, 0f), new Vector2(size.X - 40f, 6f));
        Image(edge, titleColor, Sprite.Named("rounded"));
        Text("Title", card.Transform, TopCentre, new Vector2(0f, 22f), new Vector2(size.X - 40f, 60f), title, 46f, TextAnchor.MiddleCenter, titleColor, bold: true);
        return card;
    }
}
